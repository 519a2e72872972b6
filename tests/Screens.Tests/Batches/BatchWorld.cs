using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Batches;

/// <summary>
/// A started game (four staff, tutorial done) in the headless harness, with recorders on the rules' hooks the batch
/// screens call: tips asked for, the marketplaces screen, the batch info of the terms of sale. The storage screen,
/// the level-up dialog, the tutorial and the dynamic events are the game's own.
/// </summary>
public sealed class BatchWorld : IDisposable
{
    public GameHarness Game { get; }
    public List<string> Tips { get; } = new();
    public List<string> Calls { get; } = new();
    public RulesMenu CurrentMenu = RulesMenu.Other;

    public BatchWorld(Action<HarnessContent> content = null, int width = 960)
    {
        var c = HarnessContent.Standard();
        c.AddTips(BatchesMenu.kDisplayLimitTip, BatchesMenu.kBatchesMenuTip, Qel.BatchDetailModal.kSwipingTip, Qel.BatchDetailModal.kFeedbackTip,
            Qel.BatchDetailModal.kPoorSalesTip, Qel.BatchDetailModal.kAboutMarkupTip, "levelUp");
        content?.Invoke(c);
        Game = GameHarness.Boot(new HarnessOptions { Content = c, Width = width });
        Game.CreateGame(staff: HarnessContent.FirstEmployees, tutorialDone: true);
        Game.Seconds(1f);
        // The marketplaces and the clock stand still, so the figures a test sets stay as set.
        Game.Main.SetPause(kTestPause, true);
        // The banners of the new game's hires would lie over the bottom of the screens.
        NotificationBanner.Instance.ClearQueue();
        NotificationBanner.Instance.CancelShowing();
        Game.Seconds(0.5f);

        Game.NoteTips(Tips);
        new ScreensAnswered(this).Install();
    }

    public const string kTestPause = "screenTest";

    public MetaPlayer User => Game.User;

    public void Frames(int n) => Game.Frames(n);

    /// <summary>A finished batch of the store, named and filled as the tests need.</summary>
    public MetaBeerBatch AddBatch(string name = null, int recipeId = HarnessContent.PaleRecipe,
        EBatchState state = EBatchState.InStorage, int quality = 50, float monthsAtBrewEnd = 3f,
        float units = 100f, int storageSlot = -1)
    {
        var store = MetaBeerBatchManager.Instance;
        var b = store.AddNewPlayerItem();
        b.Name = name ?? string.Format("{0:D3}-A", store.Count);
        b.metaRecipeId = recipeId;
        b.state = state;
        b.quality = quality;
        b.monthsAtBrewStart = monthsAtBrewEnd - 1f;
        b.monthsAtBrewEnd = monthsAtBrewEnd;
        b.units = units;
        b.unitsYield = units;
        b.unitsRemaining = units;
        b.shelfLifeMonths = 6f;
        b.supplyCost = 40;
        b.laborCost = 20f;
        b.storageSlot = storageSlot;
        int[] staff = HarnessContent.FirstEmployees;
        for (int i = 0; i < 4; i++)
        {
            var w = new BatchWorker { metaEmployeeId = staff[i], quality = 5f * (i + 1) };
            w.attributes = new EmployeeAttributes { patience = 2 + i, intelligence = 3 + i, dexterity = 4 + i, ingenuity = 1 + i };
            b.workers[i] = w;
        }
        store.Dirty = true;
        return b;
    }

    /// <summary>The batch stocked at a marketplace (as the rules leave it), with sale figures.</summary>
    public MetaBeerBatch AtMarket(MetaBeerBatch b, int marketplaceId = HarnessContent.Bodega, float unitsLeft = 40f)
    {
        b.state = EBatchState.AtMarket;
        b.metaMarketplaceId = marketplaceId;
        b.originalMetaMarketplaceId = marketplaceId;
        b.unitsRemaining = unitsLeft;
        b.salePrice = 6;
        b.monthsAtSaleStart = b.monthsAtBrewEnd;
        MarketplaceTrading.Instance.AddBatchForSale(marketplaceId, b);
        return b;
    }

    public BatchesMenu OpenBatches()
    {
        UIManager.ChangeMenu(BatchesMenu.Instance);
        // Past the slide in.
        Game.Seconds(0.5f);
        return BatchesMenu.Instance;
    }

    public BatchDetailModal OpenDetail(MetaBeerBatch batch)
    {
        var modal = BatchDetailModal.Instance;
        modal.Populate(batch);
        modal.Show();
        Frames(1);
        return modal;
    }

    /// <summary>A tap in the middle of an object, where the player would put a finger.</summary>
    public void Tap(Node node)
    {
        var collider = node.Get<Collider>();
        var p = collider != null ? collider.WorldBox.Center : new Vector2(node.WorldPosition.X, node.WorldPosition.Y);
        Game.Tap(p);
    }

    /// <summary>The sounds heard from now on.</summary>
    public int SoundMark => Game.Sounds.Count;

    public IEnumerable<string> SoundsSince(int mark) => Game.Sounds.Skip(mark);

    public void Dispose() => Game.Dispose();

    /// <summary>The screen the rules see as current is the world's; the marketplaces screen is noted instead of opened.</summary>
    sealed class ScreensAnswered : Vorn.Tests.Support.RulesRelay
    {
        readonly BatchWorld _world;

        public ScreensAnswered(BatchWorld world) => _world = world;

        public override RulesMenu CurrentMenu => _world.CurrentMenu;
        public override void OpenMarketplacesScreen(MetaMarketplace marketplace, MarketplaceTab tab) => _world.Calls.Add("OpenMarketplaces");
    }
}
