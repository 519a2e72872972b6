using Qel;
using Vorn.Platform.Backend;
using Vorn.PlayThrough.Tests.Driver;
using Vorn.Platform.Ui;
using VornData;

namespace Vorn.PlayThrough.Tests.Scenarios;

/// <summary>
/// Every screen and dialog a player can reach from the top bar and the title screen, from a game whose tutorial is
/// done: each opens, shows its title, closes with the back key and with its own close, and every list on it that is
/// longer than its view scrolls to its last row by the wheel and by a finger.
/// </summary>
[Collection(SavedGameScenarios.Name)]
public class ScreensTests
{
    readonly SavedGame _saved;

    public ScreensTests(SavedGame saved) => _saved = saved;

    /// <summary>
    /// A screen: its object, the top bar's title while it shows (null: the screen hides the top bar), how a player
    /// opens it, and the screen it was opened from (null: the brewery itself).
    /// </summary>
    sealed record Screen(string Object, string Title, Action<Player> Open, string From = null);

    static readonly Dictionary<string, Screen> Screens = new()
    {
        ["Brew"] = new("BrewMenu", "Brew Incomplete Recipe    1 / 3", p => p.Menu("Brew")),
        ["Manage"] = new("ManageMenu", "Manage Brewery", p => p.Menu("Manage")),
        ["View Staff"] = new("HireMenu", "View Employees 1 / 4", p => p.Tile("Manage", "View Staff"), "ManageMenu"),
        ["Hire Staff"] = new("HireMenu", null, p => p.Tile("Manage", "Hire Staff"), "ManageMenu"),
        ["Marketplaces"] = new("MarketplaceMenu", "Marketplaces", p => p.Tile("Manage", "Marketplaces"), "ManageMenu"),
        ["Equipment"] = new("EquipmentMenu", "Upgrade Equipment", p => p.Tile("Manage", "Equipment"), "ManageMenu"),
        ["Storage"] = new("StorageMenu", "Storage", p => p.Tile("Manage", "Storage"), "ManageMenu"),
        ["Outfits"] = new("OutfitsMenu", null, p => { p.Tile("Manage", "View Staff"); p.Tap("HireMenu/HangerButton"); }, "HireMenu"),
        ["Batches"] = new("BatchesMenu", "Batches", p => p.Menu("Batches")),
        ["Challenges"] = new("ChallengesMenu", "Challenges", p => p.Menu("Challenges")),
        ["Events"] = new("EventsMenu", "Events", p => p.Menu("Events")),
        ["Options"] = new("OptionsMenu", "Options", p => p.Menu("Options")),
        ["Extras"] = new("ExtrasMenu", "Extras", p => p.Menu("Extras")),
        ["Stats"] = new("StatsMenu", "Stats", p => p.Tile("Extras", "Stats"), "ExtrasMenu"),
    };

    /// <summary>Where the back of a screen leads: with the option on, home, unless the screen was opened to come back.</summary>
    static string BackLeadsTo(Screen s, bool backGoesHome) =>
        !backGoesHome || s.Object == "OutfitsMenu" ? s.From : null;

    public static TheoryData<string, bool> ScreenCases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var (name, s) in Screens)
        {
            data.Add(name, true);
            if (s.From != null) data.Add(name, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ScreenCases))]
    public void A_screen_opens_and_closes_with_the_back_key_and_with_its_back_button(string name, bool backGoesHome)
    {
        var s = Screens[name];
        using var p = _saved.Open();
        if (!backGoesHome)
            p.SetOption("[<] Button Goes to Home Screen Instead of Back One Step", false);

        OpenScreen(p, s);
        p.Key(Key.Escape);
        AssertBackAt(p, s, BackLeadsTo(s, backGoesHome), "the back key");

        OpenScreen(p, s);
        p.Tap("TopBarMenu/LeftAnchor/BackButton");
        AssertBackAt(p, s, BackLeadsTo(s, backGoesHome), "the back button");
    }

    /// <summary>
    /// A dialog: how a player opens it (in a game, or on the title screen), its object, and its own close (the X,
    /// or the caption of the button that closes it).
    /// </summary>
    sealed record Dialog(Action<Player> Open, string Object, string Close = "X", bool OnTitle = false);

    static readonly Dictionary<string, Dialog> Dialogs = new()
    {
        ["Batch detail"] = new(OpenFirstBatch, "BatchDetailModal"),
        ["Ingredients to buy"] = new(p => p.FillRecipe(2), "PurchaseIngredientsModal"),
        ["Market research"] = new(p => { p.Tile("Manage", "Marketplaces"); p.Tap("MarketplaceMenu/ResearchButton"); }, "MarketResearchModal"),
        ["Purchase storage"] = new(p => { p.Tile("Manage", "Storage"); p.ReadAnyTip(); p.Tap("StorageMenu/Grid/z_PurchaseTile"); }, "PurchaseStorageModal", "Cancel"),
        ["Insufficient funds"] = new(p =>
        {
            p.Tile("Manage", "Storage");
            p.ReadAnyTip();
            p.Tap("StorageMenu/Grid/z_PurchaseTile");
            p.TapDialogButton("Buy [ffffff]`[-]4000");
        }, "InsufficientFundsModal", "Okay"),
        ["Fire required"] = new(p => { p.Tile("Manage", "Hire Staff"); p.Tap("HireMenu/HireButton"); }, "MustFireBeforeHiringModal", "Cancel"),
        ["Level up"] = new(p => { p.Tile("Manage", "View Staff"); p.Tap("HireMenu/LevelUpButton"); }, "LevelUpModal"),
        ["Tip"] = new(p => p.Menu("Challenges"), "TipModal", "TipModal/TipModalContents/Button"),
        ["Rename brewery"] = new(p => { p.Menu("Options"); p.TapOptionButton("Rename Brewery"); }, "RenameBreweryModal"),
        ["Sign in to resubmit"] = new(p => { p.Menu("Options"); p.TapOptionButton("Resubmit Achievements and High Scores to " + Qel.SocialManager.Instance.ServiceName); },
            "SignInToSubmitAchievementsAndScoresModal", "Okay"),
        ["Sign in for leaderboards"] = new(p => p.Tile("Extras", "Leaderboards"), "SocialSignInRequiredModal", "Okay"),
        ["Leaderboards"] = new(p => { p.SignInFromTheTitle(); p.Tile("Extras", "Leaderboards"); }, "ScrollableTextModal"),
        // This build names no promo-code service: the player is told so.
        ["Promo code"] = new(p => p.Tile("Extras", "Promo Code"), "PromoCodesUnavailableModal", "Okay"),
        ["Feedback"] = new(p => { p.Menu("Extras"); p.Tap("ExtrasMenu/ExtrasMenuContent/FeedbackButton"); }, "FeedbackModal", "FeedbackModal/CancelButton"),
        ["Quit"] = new(p => p.Key(Key.Escape), "QuitAppModal", "Cancel", OnTitle: true),
        ["Delete a game"] = new(p => { p.Tap("TitleScreen/Panel/Buttons/DeleteAGameButton"); p.Tap("TitleScreen/Panel/Buttons/Game1"); },
            "DeleteGameModal", "Cancel", OnTitle: true),
        ["Name a new game"] = new(p => p.Tap("TitleScreen/Panel/Buttons/Game2"), "EnterTextModal", OnTitle: true),
    };

    public static TheoryData<string> DialogCases() => new(Dialogs.Keys);

    [Theory]
    [MemberData(nameof(DialogCases))]
    public void A_dialog_opens_readable_and_closes_with_the_back_key_and_with_its_own_close(string name)
    {
        var d = Dialogs[name];
        using var p = d.OnTitle ? _saved.OpenTitle() : _saved.Open();
        for (int round = 0; round < 2; round++)
        {
            if (round == 0)
                d.Open(p);
            else
                Reopen(p, d);
            p.Until(() => p.Shows(d.Object) && (p.Game.OpenDialogs.LastOrDefault() ?? d.Object) == d.Object, $"the dialog {d.Object}", 3);
            p.Seconds(0.5f);
            var under = UIManager.CurrentMenu;
            string title = p.Shows("TopBarMenu/LeftAnchor/Name") ? p.Text("TopBarMenu/LeftAnchor/Name") : null;
            p.AssertDialogReadable(d.Object);
            if (round == 0)
                p.Key(Key.Escape);
            else if (d.Close.Contains('/'))
                p.Tap(d.Close);
            else if (d.Close == "X")
                p.Tap(d.Object + "/X");
            else
                p.TapDialogButton(d.Close);
            string how = round == 0 ? "the back key" : d.Close;
            p.Until(() => !p.Shows(d.Object), $"{how} to close {d.Object}", 3);
            p.ReadAnyTip();
            p.Seconds(0.5f);
            if (UIManager.CurrentMenu != under)
                p.Fail($"closing {d.Object} with {how} left {UIManager.CurrentMenu?.PrefabGo?.Name}, not {under?.PrefabGo?.Name}");
            if (title != null)
                Assert.Equal(title, p.Text("TopBarMenu/LeftAnchor/Name"));
        }
    }

    /// <summary>The same dialog again, from where the first one left the player.</summary>
    static void Reopen(Player p, Dialog d)
    {
        if (d.OnTitle)
        {
            d.Open(p);
            return;
        }
        p.Tap("TopBarMenu/LeftAnchor/BackButton");
        p.Until(() => UIManager.CurrentMenu is NoMenu, "the brewery", 3);
        d.Open(p);
    }

    /// <summary>A list: how a player brings it on screen, and its scroll panel.</summary>
    sealed record List(Action<Player> Open, string Panel);

    static readonly Dictionary<string, List> Lists = new()
    {
        ["Recipes"] = new(p => p.Menu("Brew"), "BrewMenu/RecipesScrollview"),
        ["Ingredients"] = new(p => { p.Menu("Brew"); p.Tap("BrewMenu/EditorBackground/RightTab"); }, "BrewMenu/IngredientsScrollview"),
        ["Ingredients to buy"] = new(p => p.FillRecipe(2), "PurchaseIngredientsModal/PurchaseIngredientsModalContents/IngredientsScrollview"),
        ["Marketplaces"] = new(p => p.Tile("Manage", "Marketplaces"), "MarketplaceMenu/LeftSide/ScrollViewLeft"),
        ["Customers"] = new(p => { p.Tile("Manage", "Marketplaces"); p.Tap("MarketplaceMenu/MiddleTab"); }, "MarketplaceMenu/CustomersTabContainer/Scrollview"),
        ["Equipment"] = new(p => p.Tile("Manage", "Equipment"), "EquipmentMenu/Scrollview"),
        ["Batches"] = new(p => p.Menu("Batches"), "BatchesMenu/Wrapper/Scrollview"),
        ["Challenges"] = new(p => p.Menu("Challenges"), "ChallengesMenu/Scrollview"),
        ["Events"] = new(p => p.Menu("Events"), "EventsMenu/Scrollview"),
        ["Options"] = new(p => p.Menu("Options"), "OptionsMenu/Scrollview"),
        ["Stats"] = new(p => p.Tile("Extras", "Stats"), "StatsMenu/Scrollview"),
    };

    public static TheoryData<string> ListCases() => new(Lists.Keys);

    /// <summary>Menu › Batches and the first batch of the list opened.</summary>
    static void OpenFirstBatch(Player p)
    {
        p.Menu("Batches");
        p.ReadAnyTip();
        p.Tap(Player.Rows(p.ListAt("BatchesMenu/Wrapper/Scrollview"))[0]);
        p.Until(() => p.Shows("BatchDetailModal/X"), "the batch's detail", 3);
    }

    [Theory]
    [MemberData(nameof(ListCases))]
    public void A_list_shows_its_last_row_by_the_wheel_and_by_a_finger(string name)
    {
        var list = Lists[name];
        using var p = _saved.Open();
        list.Open(p);
        p.ReadAnyTip();
        p.Until(() => p.Shows(list.Panel) && Player.Rows(p.ListAt(list.Panel)).Count > 0, $"the rows of {list.Panel}", 3);
        p.Seconds(0.5f);
        foreach (var row in Player.Rows(p.ListAt(list.Panel)))
            p.AssertRowReadable(row, $"the row {row.Name} of {list.Panel}");
        p.WheelThrough(list.Panel);
        p.DragThrough(list.Panel);
    }

    [Fact]
    public void A_batch_sold_from_the_manage_screen_comes_back_to_it_under_its_own_title()
    {
        using var p = _saved.Open();
        p.BrewRecipe(1);
        p.UntilReadingTips(() => p.Shows("BatchCompleteModal/X") && !p.Shows("TipModal"), "the finished batch", 300);
        p.Tap("BatchCompleteModal/X");
        p.ReadAnyTip();
        p.Tile("Manage", "Marketplaces");
        p.ReadAnyTip();
        const string sell = "MarketplaceMenu/LeftSide/ScrollViewLeft/UITable/0000/button";

        // Terms of sale opened and cancelled: the marketplaces keep their title.
        p.Tap(sell);
        p.Until(() => Shown(p, "BatchesMenu"), "the batches to pick from", 3);
        p.Tap(Player.Rows(p.ListAt("BatchesMenu/Wrapper/Scrollview"))[0]);
        p.Until(() => p.Shows("TermsOfSaleMenu/Wrapper/BeginButton"), "the terms of sale", 3);
        p.ReadAnyTip();
        string info = p.Text("TermsOfSaleMenu/Wrapper/PriceInfoLabel");
        string markup = info.Split('\n').Single(l => l.StartsWith("Markup is", StringComparison.Ordinal));
        Assert.DoesNotContain("`", markup);
        p.Tap("TermsOfSaleMenu/Wrapper/CancelButton");
        p.Until(() => !p.Shows("TermsOfSaleMenu"), "the terms of sale to close", 3);
        Assert.Equal("Marketplaces", p.Text("TopBarMenu/LeftAnchor/Name"));

        // Sold: the batch's detail opens over the manage screen, which keeps its title once the detail closes. The
        // batch stays chosen after the cancel, so the short list above it sells it at once.
        p.Tap("MarketplaceMenu/LeftSide/ScrollViewLeftSmall/UITable/0000/button");
        p.Until(() => p.Shows("TermsOfSaleMenu/Wrapper/BeginButton"), "the terms of sale", 3);
        p.ReadAnyTip();
        p.Tap("TermsOfSaleMenu/Wrapper/BeginButton");
        p.Until(() => p.Shows("BatchDetailModal/X"), "the batch's detail", 3);
        p.ReadAnyTip();
        p.Seconds(1);
        p.Tap("BatchDetailModal/X");
        p.ReadAnyTip();
        p.Until(() => Shown(p, "ManageMenu"), "the manage screen", 3);
        Assert.Equal("Manage Brewery", p.Text("TopBarMenu/LeftAnchor/Name"));
    }

    /// <summary>
    /// The options below the first view, reached by scrolling: Fast Mode (offered once a career was completed; a
    /// first game has none, so the offer is switched on in the loaded game) and Rename Brewery.
    /// </summary>
    [Fact]
    public void Fast_mode_and_rename_brewery_lie_below_the_first_view_and_answer_their_taps()
    {
        using var p = _saved.Open();
        p.User.quickModeOptionEnabled = true;
        p.SetOption("Fast Mode", true);
        Assert.True(OptionsManager.Instance.quickModeEnabled);
        Assert.Equal(25f, p.User.monthInSeconds);

        p.Menu("Options");
        p.TapOptionButton("Rename Brewery");
        p.Until(() => p.Shows("RenameBreweryModal/EnterTextModalContents/Input"), "the rename dialog", 3);
        p.Tap("RenameBreweryModal/EnterTextModalContents/Input");
        p.Type(new string('\b', 30) + "Kettle Works");
        p.TapDialogButton("Accept");
        p.Until(() => p.User.Name == "Kettle Works", "the new name", 3);
        p.Until(() => NotificationBanner.Instance.Visible && NotificationBanner.Instance.Text == "Renamed brewery: Kettle Works", "the banner of the new name", 3);
    }

    /// <summary>
    /// Z's visit, as the game clock brings it. A first year's game is months from her first visit, so the visit is
    /// made due on the loaded game (her wares switched on, her next visit now); the clock, the story message and the
    /// shop then run as they do in play.
    /// </summary>
    [Fact]
    public void The_travelling_shop_shows_each_offer_with_its_own_icon_and_closes_like_any_dialog()
    {
        using var p = _saved.Open();
        MetaItemShopSetManager.Instance.Get(MetaItemShopSetManager.kFirstSetId).Visible = true;
        p.User.nextItemShopAppearanceMonths = p.User.GetMonths();
        p.UntilReadingTips(() => p.Shows("MessageModal/Wrapper/Title") && p.Text("MessageModal/Wrapper/Title") == "Z Appears!", "Z's visit", 10);
        const string buttons = "MessageModal/Wrapper/ButtonContainer";
        p.Until(() => p.Shows(buttons) && Player.WithText(p.Need(buttons), "Done") != null, "the end of Z's message", 20);
        p.TapText(buttons, "Done");
        p.Until(() => p.Shows("ItemShopModal"), "Z's shop", 3);
        p.Seconds(0.5f);
        p.AssertDialogReadable("ItemShopModal");

        const string list = "ItemShopModal/ItemShopModalContents/IngredientsScrollview";
        var rows = Player.Rows(p.ListAt(list));
        Assert.True(rows.Count >= 2, $"Z offers {rows.Count} items");
        var icons = rows.Select(r => r.Find("icon").Get<Sprite>().SpriteName).ToList();
        Assert.Equal(icons.Count, icons.Distinct().Count());
        foreach (var (row, icon) in rows.Zip(icons))
        {
            var offer = ItemShop.Offer(row);
            Assert.Equal(offer.GetAdjustedSpriteName(), icon);
        }
        p.WheelThrough(list);
        p.DragThrough(list);

        p.Key(Key.Escape);
        p.Until(() => !p.Shows("ItemShopModal"), "the back key to close Z's shop", 3);
        Assert.Equal(UIManager.CurrentMenu, NoMenu.Instance);
    }

    /// <summary>What a row of Z's shop offers (the item its reward gives), for the test's own check.</summary>
    static class ItemShop
    {
        public static MetaItem Offer(Vorn.Platform.Scene.Node row) =>
            ItemShopModal.Instance.Rows.Single(r => r.go == row).ItemFromReward;
    }

    [Fact]
    public void The_credits_roll_from_extras_to_their_end_and_the_back_key_ends_them_early()
    {
        using var p = _saved.Open();
        p.Tile("Extras", "Credits");
        p.Until(() => Shown(p, "CreditsMenu"), "the credits", 3);
        p.Seconds(3);
        // A finger on the credits holds them.
        var wrapper = p.Need("CreditsMenu/Wrapper");
        float y = wrapper.LocalPosition.Y;
        p.Hold(wrapper, 1f);
        Assert.Equal(y, wrapper.LocalPosition.Y, 1f);
        p.Until(() => Shown(p, "ExtrasMenu"), "the credits to end and lead back to the extras", 60);
        Assert.Equal("Extras", p.Text("TopBarMenu/LeftAnchor/Name"));

        p.TapText("ExtrasMenu/Grid", "Credits");
        p.Until(() => Shown(p, "CreditsMenu"), "the credits again", 3);
        p.Seconds(1);
        p.Key(Key.Escape);
        p.Until(() => Shown(p, "ExtrasMenu"), "the back key to end the credits", 2);
        Assert.Equal("Extras", p.Text("TopBarMenu/LeftAnchor/Name"));
    }

    static void OpenScreen(Player p, Screen s)
    {
        if (Shown(p, s.Object))
            p.Fail($"{s.Object} shows before it was opened");
        s.Open(p);
        p.Until(() => Shown(p, s.Object), $"{s.Object} to open", 3);
        p.ReadAnyTip();
        if (p.Game.OpenDialogs.Any())
            p.Fail($"{s.Object} opened under the dialog {p.Game.OpenDialogs[^1]}");
        if (s.Title != null)
            Assert.Equal(s.Title, p.Text("TopBarMenu/LeftAnchor/Name"));
        p.AssertTopBarReadable();
    }

    static void AssertBackAt(Player p, Screen s, string at, string how)
    {
        p.Until(() => !Shown(p, s.Object) || (at == s.Object), $"{s.Object} to close with {how}", 3);
        p.Seconds(0.5f);
        if (at == null)
        {
            if (UIManager.CurrentMenu is not NoMenu)
                p.Fail($"{how} on {s.Object} led to {UIManager.CurrentMenu?.PrefabGo?.Name}, not to the brewery");
            return;
        }
        if (!Shown(p, at))
            p.Fail($"{how} on {s.Object} did not lead back to {at}");
        var back = Screens.Values.FirstOrDefault(x => x.Object == at && x.From == null) ?? Screens.Values.FirstOrDefault(x => x.Object == at);
        if (back?.Title != null)
            Assert.Equal(back.Title, p.Text("TopBarMenu/LeftAnchor/Name"));
    }

    /// <summary>The screen's object shows and is the screen the top bar belongs to.</summary>
    static bool Shown(Player p, string screen) => p.Shows(screen) && UIManager.CurrentMenu?.PrefabGo?.Name == screen;
}
