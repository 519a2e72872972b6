/*
 * Checks how the players store, whose single file is shared by all game ids, treats rows on load,
 * unload, delete and backup. Each test gets a fresh fixture that resets the process-wide stores
 * and points them at a temp folder. One test seals a file by hand and loads it; the other adds
 * rows and reads the file back.
 */
using VornData;

namespace Vorn.Data.Tests.Store;

[Collection(StoreCollection.Name)]
public class PlayersStoreTests : IDisposable
{
    readonly StoreFixture _f = new();
    readonly MetaPlayerManager _players = MetaPlayerManager.Instance;

    public void Dispose() => _f.Dispose();

    string PlayersFile => _f.PathOf("metaPlayers.bytes");

    [Fact]
    public void ARandomIdIsDrawnOnlyWhereMissingAndTheStoreStaysClean()
    {
        File.WriteAllBytes(PlayersFile, StoreFixture.Seal(0, 0, new[]
        {
            new MetaPlayer { id = -2, randomId = 0 }, new MetaPlayer { id = -3, randomId = 77 },
        }));
        using (Qel.RandomSource.Use(new Qel.SystemRandom(3)))
            Assert.True(_f.Load(_players, -1));
        // The bounds leave out 0, which marks a missing id, and int.MaxValue.
        Assert.InRange(_players.Get(-2).randomId, 1, 2147483646);
        Assert.Equal(77, _players.Get(-3).randomId);
        Assert.False(_players.Dirty);
    }

    [Fact]
    public void TheOnePlayersFileOutlivesGamesAndUnloads()
    {
        Assert.True(_f.Load(_players, -1));
        _players.AddNewPlayerItem().Name = "Brewery One";
        _players.AddNewPlayerItem().Name = "Brewery Two";

        Assert.True(_players.Unload()); // dirty: saved, rows kept
        Assert.True(_players.Loaded);
        Assert.Equal(2, _players.Count);
        // ReadSlot flushes the writer first, so the write queued by Unload has landed.
        Assert.Equal(new[] { -2, -3 }, _f.ReadSlot(_players, -2).array.Select(p => p.id));

        _f.Pid = -3;
        Assert.True(_players.Delete());
        Assert.True(File.Exists(PlayersFile));

        _players.Backup(-3);
        _players.Backup(-2);
        Assert.Equal(File.ReadAllBytes(PlayersFile), File.ReadAllBytes(_f.PathOf("metaPlayers_bak.bytes")));
    }
}
