using Vorn.Platform.Backend;
using Vorn.PlayThrough.Tests.Driver;
using VornData;

namespace Vorn.PlayThrough.Tests.Scenarios;

public class FirstYearTests
{
    static void BuyEquipment(Player p, string piece)
    {
        var row = Player.WithText(p.Need("EquipmentMenu/Scrollview/Table"), piece).Parent;
        if (row.Find("button") is not { ActiveInHierarchy: true })
            p.Tap(row);
        p.Tap(row.Find("button"));
        p.CloseTip();
        var equipment = MetaEquipmentManager.Instance.Data.Single(e => e.Name == piece);
        p.Until(() => p.User.equipment.Contains(equipment.id), $"the {piece} in use", 3);
    }

    /// <summary>Buys the dearest piece of the list that costs at most <paramref name="budget"/>; false when none does.</summary>
    static bool BuyDearestEquipment(Player p, float budget)
    {
        var table = p.Need("EquipmentMenu/Scrollview/Table");
        string best = null;
        int bestPrice = 0;
        for (int i = 0; i < table.ChildCount; i++)
        {
            var row = table.GetChild(i);
            if (!row.ActiveInHierarchy || row.Find("statusLabel")?.Get<Vorn.Platform.Ui.Label>()?.Text != "To Purchase")
                continue;
            string price = row.Find("priceLabel")?.Get<Vorn.Platform.Ui.Label>()?.Text ?? "";
            if (!int.TryParse(price.Replace("[ffffff]`[-]", ""), out int coins) || coins > budget || coins <= bestPrice)
                continue;
            best = row.Find("nameLabel").Get<Vorn.Platform.Ui.Label>().Text;
            bestPrice = coins;
        }
        if (best == null)
            return false;
        BuyEquipment(p, best);
        return true;
    }

    [Fact]
    public void A_first_year_of_brewing_selling_staff_and_events()
    {
        using var p = new Player();
        Journeys.NewGame(p, "Copper Kettle");
        Journeys.Tutorial(p);
        p.ClosesTips = true;

        Journeys.Brew(p, "Backyard Blonde");
        p.PlayUntil(() => p.Shows("BatchCompleteModal"), "the finished Blonde", 240);
        p.CloseTip();
        p.Tap("BatchCompleteModal/StorageButton");
        p.CloseTip();
        p.Tap("StorageMenu/Grid/StorageTile1");
        p.TapDialogButton("Transfer");
        p.Until(() => p.Text("StorageMenu/Grid/StorageTile1/Name").Contains("Backyard Blonde"), "the Blonde in slot 1", 3);
        var blonde = MetaBeerBatchManager.Instance.Data.Single(b => b.GetRecipe()?.Name == "Backyard Blonde");
        Assert.Equal(EBatchState.InStorage, blonde.state);

        // A lager for the corner shop, at a price of our own.
        Journeys.Brew(p, "Daily Lager");
        p.PlayUntil(() => p.Shows("BatchCompleteModal"), "the finished Lager", 240);
        p.Tap("BatchCompleteModal/MarketButton");
        p.Until(() => p.Shows("MarketplaceMenu/LeftSide"), "the marketplaces", 3);
        Markets.Sell(p, "Dedo's Bodega", pricePlus: 2);
        var lager = MetaBeerBatchManager.Instance.Data.Single(b => b.GetRecipe()?.Name == "Daily Lager");
        Assert.Equal(EBatchState.AtMarket, lager.state);

        // The Blonde from storage goes to a second marketplace, bought for it.
        p.Tap("TopBarMenu/RightAnchor/MainButton");
        p.TapText("TopBarMenu/RightAnchor/Dropdown", "Batches");
        p.TapText("BatchesMenu/Wrapper/Scrollview/Grid", "Backyard Blonde");
        p.Until(() => p.Shows("BatchDetailModal/BatchDetailModalContents/MarketButton"), "the Blonde's details", 3);
        p.Tap("BatchDetailModal/BatchDetailModalContents/MarketButton");
        p.Until(() => p.Shows("MarketplaceMenu/LeftSide"), "the marketplaces", 3);
        var teapot = MetaMarketplaceManager.Instance.Data.Single(m => m.Name == "The Tipsy Teapot");
        Assert.True(teapot.Locked);
        Markets.Sell(p, "The Tipsy Teapot");
        Assert.False(teapot.Locked);
        Assert.Equal(EBatchState.AtMarket, blonde.state);
        Assert.Equal(teapot.id, blonde.metaMarketplaceId);

        // Staff: the manage hub, hiring someone new in place of someone else.
        p.Tap("TopBarMenu/RightAnchor/MainButton");
        p.TapText("TopBarMenu/RightAnchor/Dropdown", "Manage");
        p.Seconds(1);
        p.TapText("ManageMenu/Grid", "Marketplaces");
        p.Until(() => p.Shows("MarketplaceMenu/LeftSide"), "the marketplaces", 3);
        p.Tap(Markets.Row(p, "The Tipsy Teapot"));
        p.Tap("MarketplaceMenu/ResearchButton");
        const string research = "MarketResearchModal/MarketResearchModalContents/";
        p.Tap(research + "OptionGroup3/2");
        p.Tap(research + "ResearchButton");
        p.Until(() => !p.Shows("MarketResearchModal"), "the research ordered", 3);
        Assert.True(teapot.pendingResearchLevel > 0 && teapot.pendingResearchCompletionMonths > p.User.GetMonths(), "no research under way");
        // Back goes home (the option a new game starts with), and the manage hub again.
        p.Key(Key.Escape);
        p.Until(() => UIManager.CurrentMenu is NoMenu, "home", 3);

        // Hire someone new in place of someone else.
        p.Tap("TopBarMenu/RightAnchor/MainButton");
        p.TapText("TopBarMenu/RightAnchor/Dropdown", "Manage");
        p.TapText("ManageMenu/Grid", "Hire Staff");
        p.Until(() => p.Shows("HireMenu/HireButton"), "the hire list", 3);
        string newcomer = p.Text("HireMenu/Title");
        p.Tap("HireMenu/HireButton");
        p.TapDialogButton("Fire Someone");
        p.Until(() => p.Text("HireMenu/HireButton/Label").StartsWith("Fire", StringComparison.Ordinal), "the staff to fire from", 3);
        string leaver = p.Text("HireMenu/Title");
        p.Tap("HireMenu/HireButton");
        p.Until(() => p.Shows("FireAndHireModal"), "the fire-and-hire question", 3);
        p.Tap(p.Need("FireAndHireModal/ButtonContainer").GetChild(0), "Do It");
        p.Until(() => UIManager.CurrentMenu is NoMenu || !p.Shows("HireMenu"), "the hire done", 3);
        var names = p.User.staffIds.Select(id => MetaEmployeeManager.Instance.Get(id).Name).ToList();
        Assert.Contains(newcomer, names);
        Assert.DoesNotContain(leaver, names);
        Assert.Equal(4, names.Count);
        // The newcomer comes in at the door and walks over to the others.
        p.PlayUntil(() => Staff.AllStandStill(), "the newcomer walking in", 20);
        Staff.AssertStandApart(p);
        // Levels: a brewer with points to spend gets them, and a new outfit.
        p.Tap("TopBarMenu/RightAnchor/MainButton");
        p.TapText("TopBarMenu/RightAnchor/Dropdown", "Manage");
        p.TapText("ManageMenu/Grid", "View Staff");
        p.Until(() => p.Shows("HireMenu/Title"), "the staff pages", 3);
        for (int page = 0; page < 4 && !p.Shows("HireMenu/LevelUpButton"); page++)
            p.Tap("HireMenu/NextItemButton");
        var climber = MetaEmployeeManager.Instance.Data.Single(e => e.Name == p.Text("HireMenu/Title") && p.User.staffIds.Contains(e.id));
        int points = climber.pointsToSpend;
        Assert.True(points > 0, climber.Name + " has no points to spend");
        p.Tap("HireMenu/LevelUpButton");
        p.Until(() => p.Shows("LevelUpModal/LevelUpModalContents/SaveButton"), "the level-up dialog", 3);
        int patience = climber.attributes.patience;
        for (int i = 0; i < points; i++)
            p.Tap("LevelUpModal/LevelUpModalContents/StatBar3");
        p.Tap("LevelUpModal/LevelUpModalContents/SaveButton");
        p.Until(() => !p.Shows("LevelUpModal"), "the points saved", 3);
        Assert.Equal(0, climber.pointsToSpend);
        Assert.Equal(patience + points, climber.attributes.patience);

        // The hanger lists the outfits the brewer may wear (early on, only their own).
        p.Tap("HireMenu/HangerButton");
        p.Until(() => p.Shows("OutfitsMenu/Grid"), "the outfits", 3);
        Assert.NotNull(Player.WithText(p.Need("OutfitsMenu/Grid"), "Pip's Everyday Look") ?? Player.WithText(p.Need("OutfitsMenu/Grid"), climber.Name.Split(' ')[0] + "'s Everyday Look"));
        // Back from the outfits returns to the brewer's page (it asked for that), and from there home.
        p.Key(Key.Escape);
        p.Until(() => p.Shows("HireMenu/Title") && !p.Shows("OutfitsMenu/Grid"), "the brewer's page again", 3);
        p.Key(Key.Escape);
        p.Until(() => UIManager.CurrentMenu is NoMenu, "home", 3);
        // Equipment.
        p.Tap("TopBarMenu/RightAnchor/MainButton");
        p.TapText("TopBarMenu/RightAnchor/Dropdown", "Manage");
        p.TapText("ManageMenu/Grid", "Equipment");
        p.Until(() => p.Shows("EquipmentMenu/Scrollview/Table"), "the equipment list", 3);
        BuyEquipment(p, "Steam Sanitiser");
        // More of it, the dearest first, while it leaves a few hundred coins.
        while (BuyDearestEquipment(p, p.User.softCash - 300f)) { }
        p.Key(Key.Escape);
        p.Until(() => UIManager.CurrentMenu is NoMenu, "home", 3);

        // Coins run low: single ingredients bought one by one in the wizard until the low-funds rescue steps in;
        // it gives the cheapest recipe's ingredients. After a change of screen it steps in once more.
        int rescues = 0;
        for (int round = 0; round < 2; round++)
        {
            p.Tap("TopBarMenu/RightAnchor/MainButton");
            p.TapText("TopBarMenu/RightAnchor/Dropdown", "Brew");
            p.Until(() => p.Shows("BrewMenu/EditorBackground/RightTab"), "the wizard's tabs", 3);
            p.Tap("BrewMenu/EditorBackground/RightTab");
            const string malt = "BrewMenu/IngredientsScrollview/UITable/IngredientListItem000";
            p.Until(() => p.Shows(malt), "the ingredients", 3);
            if (!p.Shows(malt + "/button"))
                p.Tap(malt);
            for (int guard = 0; guard < 200 && !p.Shows("LowFundsModal"); guard++)
                p.Tap(malt + "/button");
            Assert.True(p.Shows("LowFundsModal"), $"no low-funds rescue at {p.User.softCash} coins (round {round + 1})");
            rescues++;
            // In the wizard the rescue offers Okay, fills the cheapest recipe and gives what it lacks.
            p.TapDialogButton("Okay");
            p.Until(() => !UIManager.ModalShown, "the rescue closed", 3);
            p.Key(Key.Escape);
            p.Until(() => UIManager.CurrentMenu is NoMenu, "home", 3);
        }
        Assert.Equal(2, rescues);

        // The rescue's ingredients make a batch of the cheapest recipe without a coin; it goes to a contest.
        Journeys.Brew(p, "Backyard Blonde");
        // Coins are short when the month's wages fall due: the first shortfall is forgiven, with a warning.
        p.PlayUntil(() => p.Shows("BatchCompleteModal") || p.Shows("NoFundsWarningModal"), "the rescued Blonde", 240);
        if (p.Shows("NoFundsWarningModal"))
        {
            Assert.Equal(1, p.User.noFundsWarningCount);
            Assert.Equal(4, p.User.staffIds.Length);
            p.TapDialogButton("Okay");
            p.PlayUntil(() => p.Shows("BatchCompleteModal"), "the rescued Blonde", 240);
        }
        p.Tap("BatchCompleteModal/StorageButton");
        p.Until(() => p.Shows("StorageMenu/Grid"), "the storage", 3);
        p.Key(Key.Escape);
        p.Until(() => UIManager.CurrentMenu is NoMenu, "home", 3);
        p.Tap("TopBarMenu/RightAnchor/MainButton");
        p.TapText("TopBarMenu/RightAnchor/Dropdown", "Events");
        p.Until(() => p.Shows("EventsMenu/Scrollview/Table"), "the events", 3);
        var cup = MetaEventManager.Instance.Data.Single(e => e.Name == "Hollowmere Homebrew Cup");
        p.Key(Key.Escape);
        p.PlayUntil(() => cup.isOpen, "the Homebrew Cup to open", 300);
        p.ReadWhatWaits();
        p.Tap("TopBarMenu/RightAnchor/MainButton");
        p.TapText("TopBarMenu/RightAnchor/Dropdown", "Events");
        var cupRow = Player.WithText(p.Need("EventsMenu/Scrollview/Table"), "Hollowmere Homebrew Cup").Parent;
        if (cupRow.Find("button") is not { ActiveInHierarchy: true })
            p.Tap(cupRow);
        p.Tap(cupRow.Find("button"));
        p.Until(() => p.Shows("BatchesMenu/Wrapper/Scrollview/Grid"), "the batches to enter", 3);
        var entrant = MetaBeerBatchManager.Instance.Data.Single(b => b.Name == "004-A");
        p.TapText("BatchesMenu/Wrapper/Scrollview/Grid", "004-A");
        // Judged on entry: the story of the result, read to its end.
        p.ReadWhatWaits();
        var entry = Assert.Single(cup.entries);
        Assert.Equal(entrant.id, entry.batchId);
        Assert.Equal(EBatchState.EnteredInEvent, entrant.state);
        // The judges' verdict came as the cup's story (won or lost: the judges' palates are drawn at random).
        Assert.True(p.Game.DialogShown("MessageModal"));

        // Challenges completed on the way, with their rewards.
        p.Tap("TopBarMenu/RightAnchor/MainButton");
        p.TapText("TopBarMenu/RightAnchor/Dropdown", "Challenges");
        p.Until(() => p.Shows("ChallengesMenu/Scrollview/Table"), "the challenges", 3);
        var done = MetaChallengeManager.Instance.Data.Where(c => c.numTimesMet > 0).ToList();
        Assert.True(done.Count >= 5, $"only {done.Count} challenges completed in the first year");
        foreach (var c in done.Where(c => c.Visible).Take(3))
            Assert.NotNull(Player.WithText(p.Need("ChallengesMenu/Scrollview/Table"), c.Name));
        p.Key(Key.Escape);
        p.Until(() => UIManager.CurrentMenu is NoMenu, "home", 3);

        // Save & Exit, close the window, start again: the same year comes back.
        p.Tap("TopBarMenu/RightAnchor/MainButton");
        p.TapText("TopBarMenu/RightAnchor/Dropdown", "Save & Exit");
        p.Until(() => p.Shows("TitleScreen/Panel/Titles/TapToBeginLabel"), "the title screen");
        string before = Snapshot(p.User);
        p.CloseWindow();
        using var again = p.Restart();
        again.Until(() => again.Shows("TitleScreen/Panel/Titles/TapToBeginLabel"), "the title screen");
        again.Tap("TitleScreen/Panel/Titles/TapToBeginLabel");
        again.Tap("TitleScreen/Panel/Buttons/Game1");
        again.Until(() => again.User != null && UIManager.CurrentMenu is NoMenu && !UIManager.ModalShown, "the game to load", 20);
        Assert.Equal(before, Snapshot(again.User));
        again.Seconds(1);
        Staff.AssertStandApart(again);
    }

    /// <summary>What a year of play leaves in the files, as text to compare.</summary>
    static string Snapshot(MetaPlayer user) => string.Join("\n", new[]
    {
        $"coins {user.softCash:F2} month {user.GetMonthsAsInt()} staff {string.Join(",", user.staffIds)} equipment {string.Join(",", user.equipment.OrderBy(i => i))}",
        "batches " + string.Join(",", MetaBeerBatchManager.Instance.Data.Where(b => b.PlayerCreated).OrderBy(b => b.id).Select(b => $"{b.Name}:{b.state}:{b.unitsRemaining:F0}")),
        "markets " + string.Join(",", MetaMarketplaceManager.Instance.Data.Where(m => !m.Locked).Select(m => m.id).OrderBy(i => i)),
        "challenges " + string.Join(",", MetaChallengeManager.Instance.Data.Where(c => c.numTimesMet > 0).Select(c => c.id).OrderBy(i => i)),
        "events " + string.Join(",", MetaEventManager.Instance.Data.Where(e => e.entries?.Length > 0).Select(e => $"{e.id}:{e.entries.Length}")),
        "employees " + string.Join(",", user.staffIds.Select(id => MetaEmployeeManager.Instance.Get(id)).Select(e => $"{e.Name}:{e.level}:{e.attributes.patience}")),
    });
}
