using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Market;

/// <summary>
/// A started game (four staff, tutorial done, the clock held still) in the headless harness, with a set of
/// marketplaces that covers the market screens' cases, and recorders on the tips, the tutorial's advance and spotlight.
/// </summary>
public sealed class MarketWorld : IDisposable
{
    // The marketplaces of the world, in the order the list shows them.
    public const int Bodega = HarnessContent.Bodega;          // 26, open all year, unlocked, sort 0
    public const int Harbour = 30;                             // open all year, locked, bought for 250
    public const int Festival = 31;                            // seasonal, months 6 to 9, unlocked
    public const int Group = 40;                               // a group's own row (its parent), rotating
    public const int RotatingA = 41;                           // rotating member, open months 1 to 6
    public const int RotatingB = 42;                           // rotating member, open months 6 to 13
    public const int TwelveBells = MetaMarketplaceManager.kTwelveBellsId;
    public const int HarbourReward = 400;
    public const int HarbourPrice = 250;

    public GameHarness Game { get; }
    public List<string> Tips { get; } = new();

    public MarketWorld(Action<HarnessContent> content = null, bool tutorialDone = true, int width = 960, int height = 640)
    {
        var c = HarnessContent.Standard();
        AddMarkets(c);
        c.AddTips(MarketplaceMenu.kSeasonalTip, MarketplaceMenu.kRotatingTip, MarketplaceMenu.kCompetitionTip, StorageMenu.kStorageTip,
            TermsOfSaleMenu.kToughMarketTip, TermsOfSaleMenu.kSpaceAvailableTip, TermsOfSaleMenu.kSplitBatchTip);
        content?.Invoke(c);
        Game = GameHarness.Boot(new HarnessOptions { Content = c, Width = width, Height = height });
        Game.CreateGame(staff: HarnessContent.FirstEmployees, tutorialDone: tutorialDone);
        Game.Seconds(1f);
        Game.Main.SetPause(kTestPause, true);
        NotificationBanner.Instance.ClearQueue();
        NotificationBanner.Instance.CancelShowing();
        Game.Seconds(0.5f);

        Game.NoteTips(Tips);
    }

    public const string kTestPause = "screenTest";

    public MetaPlayer User => Game.User;

    public static MetaMarketplace Market(int id) => MetaMarketplaceManager.Instance.Get(id);

    static void AddMarkets(HarnessContent c)
    {
        c.Marketplaces.Add(Make(Harbour, "Harbour Market", locked: true, sort: 1, reward: HarbourReward));
        c.Rewards.Add(new MetaReward { id = HarbourReward, Name = "Harbour rights", softPrice = HarbourPrice, marketplacesUnlocked = new[] { Harbour }, Visible = true, Locked = false });
        var festival = Make(Festival, "Summer Festival", locked: false, sort: 2);
        festival.openMonth = 6f;
        festival.closeMonth = 9f;
        c.Marketplaces.Add(festival);
        var group = Make(Group, "Travelling Fair", locked: false, sort: 3);
        group.parentMarketplaceId = Group;
        group.isRotatingMarketplace = true;
        group.Visible = false;
        c.Marketplaces.Add(group);
        var a = Make(RotatingA, "Fair at the Mill", locked: false, sort: 4);
        a.parentMarketplaceId = Group;
        a.isRotatingMarketplace = true;
        a.openMonth = 1f;
        a.closeMonth = 6f;
        c.Marketplaces.Add(a);
        var b = Make(RotatingB, "Fair at the Bridge", locked: false, sort: 5);
        b.parentMarketplaceId = Group;
        b.isRotatingMarketplace = true;
        b.openMonth = 6f;
        b.closeMonth = 13f;
        c.Marketplaces.Add(b);
        c.Marketplaces.Add(Make(TwelveBells, "Twelve Bells", locked: false, sort: 6));
    }

    public static MetaMarketplace Make(int id, string name, bool locked, int sort, int reward = -1)
    {
        var m = HarnessContent.Market(id, name, locked);
        m.Visible = true;
        m.sortOrderZeroIsFirst = sort;
        m.description = name + " sells to the town.";
        m.rewardId = reward;
        return m;
    }

    public void Frames(int n) => Game.Frames(n);

    /// <summary>A finished batch of the store, named and filled as the tests need.</summary>
    public MetaBeerBatch AddBatch(string name = null, int recipeId = HarnessContent.PaleRecipe,
        EBatchState state = EBatchState.InStorage, int quality = 50, float units = 100f, int storageSlot = -1)
    {
        var store = MetaBeerBatchManager.Instance;
        var b = store.AddNewPlayerItem();
        b.Name = name ?? string.Format("{0:D3}-A", store.Count);
        b.metaRecipeId = recipeId;
        b.state = state;
        b.quality = quality;
        b.monthsAtBrewStart = 1f;
        b.monthsAtBrewEnd = 2f;
        b.units = units;
        b.unitsYield = units;
        b.unitsRemaining = units;
        b.shelfLifeMonths = 6f;
        b.supplyCost = 40;
        b.laborCost = 20f;
        b.storageSlot = storageSlot;
        store.Dirty = true;
        return b;
    }

    /// <summary>Changes to the marketplaces screen and lets its slide and its first step run.</summary>
    public MarketplaceMenu OpenMarketplaces()
    {
        UIManager.ChangeMenu(MarketplaceMenu.Instance);
        Game.Seconds(0.5f);
        return MarketplaceMenu.Instance;
    }

    public StorageMenu OpenStorage()
    {
        UIManager.ChangeMenu(StorageMenu.Instance);
        Game.Seconds(0.5f);
        return StorageMenu.Instance;
    }

    /// <summary>A tap in the middle of an object's collider, where the player would put a finger.</summary>
    public void Tap(Node node)
    {
        Game.Frame();
        var collider = node.Get<Collider>();
        var p = collider != null ? collider.WorldBox.Center : new Vector2(node.WorldPosition.X, node.WorldPosition.Y);
        Game.Tap(p);
    }

    public int SoundMark => Game.Sounds.Count;

    public IEnumerable<string> SoundsSince(int mark) => Game.Sounds.Skip(mark);

    public void Dispose() => Game.Dispose();
}
