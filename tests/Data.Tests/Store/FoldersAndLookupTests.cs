/*
 * Checks how the storage folder is chosen, how resource paths are trimmed before a lookup, and how
 * a row id is resolved through the store that holds its class. The tests work on state shared by
 * the whole process: the host's legacy folder, the static path switch, the cached paths and the
 * singleton stores. After the legacy folder changes, the cached paths have to be reset before a
 * path is asked for again.
 */
using VornData;

namespace Vorn.Data.Tests.Store;

[Collection(StoreCollection.Name)]
public class FoldersAndLookupTests : IDisposable
{
    readonly StoreFixture _f = new();

    public void Dispose()
    {
        // This state outlives the test instance. The cache is reset only after the folder and the
        // switch are cleared, so no later lookup gets a path worked out from them.
        _f.StandIns.Host.LegacyFolder = null;
        SerializationUtils.useLegacyPath = false;
        SerializationUtils.ResetCachedPaths();
        _f.Dispose();
    }

    [Fact]
    public void OlderGamesAreFoundOnlyInADifferentFolderHoldingAPlayersFile()
    {
        string legacy = Directory.CreateDirectory(Path.Combine(_f.Dir, "older")).FullName;
        _f.StandIns.Host.LegacyFolder = legacy;
        SerializationUtils.ResetCachedPaths();
        Assert.False(SerializationUtils.HasLegacyInternalData());

        // No cache reset stands between the two checks, so the file has to be looked for afresh on
        // each call.
        File.WriteAllBytes(Path.Combine(legacy, "metaPlayers.bytes"), new byte[16]);
        Assert.True(SerializationUtils.HasLegacyInternalData());

        SerializationUtils.useLegacyPath = true;
        Assert.Equal(legacy, SerializationUtils.GetInternalStoragePath(false));
        Assert.Equal(_f.Dir, SerializationUtils.GetInternalStoragePath(true));
        Assert.Equal(Path.Combine(legacy, "-2-metaTips.bytes"), MetaHelper.DevicePath("-2-metaTips.bytes"));
    }

    [Fact]
    public void ResourcesAreAskedForWithoutTheirExtension()
    {
        var asked = new List<string>();
        Vorn.Platform.Assets.Resources.AddProvider(new Asked(asked));
        // The dot in the folder "v1.2" must survive: cutting the second path at its last dot would
        // ask for "Meta/v1".
        Assert.Null(SerializationUtils.GetFileAsTextAsset("Meta/metaTips.bytes"));
        Assert.Null(SerializationUtils.GetFileAsTextAsset("Meta/v1.2/metaTips"));
        Assert.Equal(new[] { "Meta/metaTips", "Meta/v1.2/metaTips" }, asked);
    }

    [Fact]
    public void RowsAreFoundThroughTheStoreOfTheirClass()
    {
        _f.SetContent(MetaStyleManager.Instance, 1, new MetaStyle { id = 30, Name = "None" }, new MetaStyle { id = 4, Name = "Lager" });
        // Setting the content is not enough; until the store is loaded the lookup gives null
        // instead of throwing.
        Assert.Null(new MetaStyleQuantityPair { Id = 4 }.GetMetaItem());
        Assert.True(_f.Load(MetaStyleManager.Instance, -2));
        Assert.Same(MetaStyleManager.Instance, MetaFactory.Instance.GetFromMetaType(typeof(MetaStyle)));
        Assert.Same(MetaStyleManager.Instance, MetaFactory.Instance.Get(typeof(MetaStyleManager)));
        Assert.Equal("Lager", new MetaStyleQuantityPair { Id = 4 }.GetMetaItem().Name);
        Assert.Null(new MetaStyleQuantityPair { Id = 5 }.GetMetaItem());

        _f.SetContent(MetaRewardManager.Instance, 1, new MetaReward { id = 7, Name = "Prize" });
        Assert.True(_f.Load(MetaRewardManager.Instance, -2));
        Assert.Equal("Prize", new MetaRecipe { rewardId = 7 }.GetReward().Name);
        Assert.Null(new MetaRecipe().GetReward());
    }

    /// <summary>A resource store that has nothing and notes what it was asked for.</summary>
    sealed class Asked : Vorn.Platform.Assets.IResourceProvider
    {
        readonly List<string> _asked;

        public Asked(List<string> asked) => _asked = asked;

        public byte[] Read(string path, IReadOnlyList<string> extensions)
        {
            _asked.Add(path);
            return null;
        }
    }
}
