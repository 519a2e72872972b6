using Qel;
using VornData;

namespace Vorn.Data.Tests.Store;

/// <summary>
/// Reading the files of a game that is not the loaded one: the title screen looks into a game before
/// offering it, and "New Game +" takes rows from the completed game's files.
/// </summary>
[Collection(StoreCollection.Name)]
public class OtherGameFilesTests : IDisposable
{
    readonly StoreFixture _f = new();
    readonly MetaEquipmentManager _gear = MetaEquipmentManager.Instance;

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("intact")]
    [InlineData("damaged")]
    [InlineData("missing")]
    public void LookingIntoAGameLeavesItsFileWhereItIsAndLetsItsOwnLoadJudgeIt(string state)
    {
        string slot = _f.SlotPath(_gear, -2);
        var damaged = Enumerable.Range(0, 48).Select(i => (byte)(i * 5 + 1)).ToArray();
        if (state == "intact")
            _f.WriteSlot(_gear, -2, 3, new MetaEquipment { id = 4, Name = "Kettle" });
        else if (state == "damaged")
            File.WriteAllBytes(slot, damaged);

        using var log = LogRecorder.Install();
        var peek = _gear.GetDOMetaManagerFromProto(false, -2);

        Assert.Equal(state == "intact", peek != null);
        if (state == "intact")
            Assert.Equal("Kettle", peek.array.Single().Name);
        Assert.Equal(state == "damaged", log.Messages(LogLevel.Error).Any(m => m.Contains(slot)));
        // Nothing was moved: the game's own load still finds the damage, fails, and is loaded from its backups.
        Assert.Equal(state != "missing", File.Exists(slot));
        Assert.Empty(Directory.GetFiles(_f.Dir, "*" + MetaHelper.UnreadableMarker + "*"));
        Assert.Equal(state != "damaged", _f.Load(_gear, -2));
        if (state == "damaged")
            Assert.Single(Directory.GetFiles(_f.Dir, "*" + MetaHelper.UnreadableMarker + "*"));
    }

    [Fact]
    public void NewGamePlusTakesTheCompletedGamesRowsAndNumbersWithoutMarkingTheStoreDirty()
    {
        _f.SetContent(_gear, 5, new MetaEquipment { id = 1, Name = "Shipped pot" });
        var oldFile = StoreFixture.Seal(3, 9, new[]
        {
            new MetaEquipment { id = 1, Name = "Bought pot", Locked = false, Visible = true },
            new MetaEquipment { id = 8, Name = "Copper still", Locked = false },
        });
        File.WriteAllBytes(_f.SlotPath(_gear, -2), oldFile);

        Assert.True(_f.Load(_gear, -3)); // the new game, from shipped content
        var completed = _gear.GetDOMetaManagerFromProto(false, -2);
        _gear.AssignFrom(completed);

        Assert.Equal(new[] { "Bought pot", "Copper still" }, _gear.Data.Select(e => e.Name));
        Assert.NotSame(completed.array, _gear.Data);
        Assert.Equal((3, 9), (_gear.VersionNumber, _gear.NextUniqueId));
        Assert.False(_gear.Dirty);
        Assert.True(_gear.Loaded);

        // Nothing to take keeps the rows; a file without rows empties the store.
        _gear.AssignFrom(null);
        Assert.Equal(2, _gear.Count);
        _gear.AssignFrom(new DOMetaManager<MetaEquipment> { versionNumber = 4 });
        Assert.Empty(_gear.Data);
        Assert.Equal((4, 0), (_gear.VersionNumber, _gear.NextUniqueId));

        // The completed game's file is only read.
        Assert.Equal(oldFile, File.ReadAllBytes(_f.SlotPath(_gear, -2)));
    }
}
