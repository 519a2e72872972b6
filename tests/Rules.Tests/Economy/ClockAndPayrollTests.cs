/*
 * Checks the month clock and the money rules that hang on it by driving a fresh headless game and
 * reading what its recorder caught. Time moves in two ways: SetMonths writes the clock field and
 * does nothing more, while Player.AddGameTime plays a frame and so brings payroll, hints and the
 * travelling shop. Payroll tests call PayStaff directly, and noFundsWarningCount decides which
 * shortfall step comes next. Lines and work put off to later show up after LevelClock.Advance
 * followed by Utils.Update. The expected numbers rest on 1000 starting coins, four salaried
 * employees and a month of 40 seconds.
 */
using Qel;
using Vorn.Simulation;
using VornData;

namespace Vorn.Rules.Tests.Economy;

/// <summary>The game clock, the monthly payroll with its shortfall steps, coins and the low-funds rescue.</summary>
public class ClockAndPayrollTests : EconomyTestBase
{
    /// <summary>
    /// One month's salaries of the four standard employees, 390 in total; the same figure must
    /// appear in the warning text below.
    /// </summary>
    const int Payroll = 120 + 100 + 90 + 80;

    /// <summary>
    /// The clock is stored in seconds at the current month length, so months are multiplied by it:
    /// 3.5 months at 40 seconds is 140. Call it before ChangeMonthInSeconds or again after it,
    /// since the product is only right for the length in force.
    /// </summary>
    void SetMonths(float months) => Player.gameTimeSecondsAtCurrentMonthInSecondsRate = months * Player.monthInSeconds;

    [Theory]
    // months on the clock, whole month count, month of the year, years, date text
    [InlineData(0f, 1, 1f, 1f, "Y1 M1")]
    [InlineData(0.99f, 1, 1.99f, 1.0825f, "Y1 M1")]
    [InlineData(11.99f, 12, 12.99f, 1.99917f, "Y1 M12")]
    [InlineData(12f, 13, 1f, 2f, "Y2 M1")]
    [InlineData(25.5f, 26, 2.5f, 3.125f, "Y3 M2")]
    public void The_clock_reads_months_years_and_dates(float months, int wholeMonths, float monthOfYear, float years, string date)
    {
        // GetMonths counts from 0 while the other readings count from 1. For 25.5 months the year
        // is 1 + 25.5 / 12 = 3.125 and the month of the year is 1 + 25.5 mod 12 = 2.5, which the
        // date text cuts down to Y3 M2.
        SetMonths(months);
        Assert.Equal(months, Player.GetMonths(), 4);
        Assert.Equal(wholeMonths, Player.GetMonthsAsInt());
        Assert.Equal(monthOfYear, Player.GetCurrentYearMonths(), 3);
        Assert.Equal(years, Player.GetYears(), 4);
        Assert.Equal(date, Utils.GetPrettyDateString(Player.GetMonths()));
    }

    [Fact]
    public void Forty_seconds_make_a_month_and_a_faster_clock_keeps_its_position()
    {
        Player.AddGameTime(40f, false);
        Assert.Equal(1f, Player.GetMonths());
        Player.AddGameTime(100f, true); // paused: play time only
        Assert.Equal((1f, 140f), (Player.GetMonths(), Player.timePlayedSeconds));

        // 3.5 months are 140 seconds at the old rate but 87.5 at 25 seconds a month, so the stored
        // seconds must be rescaled for the reading to stay put. After that, 25 seconds make a full
        // month and the clock reads 4.5.
        SetMonths(3.5f);
        Player.ChangeMonthInSeconds(25f);
        Assert.Equal(3.5f, Player.GetMonths());
        Player.AddGameTime(25f, false);
        Assert.Equal(4.5f, Player.GetMonths(), 5);
    }

    [Fact]
    public void A_frame_that_crosses_a_month_pays_once_however_long()
    {
        // 39 seconds are 0.975 months, just short of the first boundary. The 200 that follow reach
        // 239 seconds, or 5.975 months, so one frame jumps over the boundaries 1 to 5.
        Player.AddGameTime(39f, false);
        Assert.False(MetaPlayerExtensionsClient.MonthChangedThisFrame);
        Player.AddGameTime(200f, false); // five months in one frame
        Assert.True(MetaPlayerExtensionsClient.MonthChangedThisFrame);
        // 1000 - 390 = 610: a single payroll, although five month boundaries were crossed.
        Assert.Equal(1000f - Payroll, Player.softCash);
        Assert.Equal(1, Rec.EvaluationsOf<MetaChallengeMisc>());
        // The flag describes one frame only. At 239.5 seconds the clock is still in the same
        // month, so this frame has to clear it.
        Player.AddGameTime(0.5f, false);
        Assert.False(MetaPlayerExtensionsClient.MonthChangedThisFrame);
    }

    [Theory]
    [InlineData(Payroll, 0f)]          // exactly enough: paid, nothing left, no low-funds rescue
    [InlineData(Payroll + 5, 5f)]
    public void Salaries_are_paid_in_full_when_the_coins_cover_them(int coins, float left)
    {
        // The coins left, 0 or 5, are both under the 36 at which an ordinary spend brings up the
        // low-funds rescue, so the empty dialog list also shows that payroll does not trigger it.
        Player.softCash = coins;
        MetaPlayerExtensionsClient.PayStaff(Player);
        Assert.Equal(left, Player.softCash);
        Assert.Empty(Rec.Dialogs);
        Assert.Equal(0, Player.noFundsWarningCount);
    }

    [Fact]
    public void Volunteers_alone_draw_no_payroll()
    {
        // The negative ids are volunteers. With 0 coins, even the smallest salary due would count
        // as a shortfall and raise a dialog.
        Player.staffIds = new[] { -3, -4 };
        Player.softCash = 0f;
        MetaPlayerExtensionsClient.PayStaff(Player);
        Assert.Empty(Rec.Dialogs);
        Assert.Equal(0, Player.noFundsWarningCount);
    }

    [Fact]
    public void The_first_shortfall_is_forgiven_with_a_warning()
    {
        Player.softCash = 100f;
        MetaPlayerExtensionsClient.PayStaff(Player);
        var d = Assert.Single(Rec.Dialogs);
        Assert.Equal(("NoFundsWarningModal", "Out Of Funds!", 700f, 460f, true, true), (d.Name, d.Title, d.Width, d.Height, d.PausesClock, d.CloseButtonHidden));
        Assert.StartsWith("It's time to pay your employees' salary of [ffffff]`[-]390, but you can't afford it!  Since this is the first time", d.Text);
        Assert.Contains("[e79e00]If it happens again", d.Text);
        Assert.Equal(new[] { "Okay" }, d.Buttons.Select(b => b.Label));
        // Nothing is paid in part: the 100 coins stay, all four employees stay, and only the
        // warning count moves from 0 to 1, which makes the next shortfall cost an employee.
        Assert.Equal((100f, 1, 4), (Player.softCash, Player.noFundsWarningCount, Player.staffIds.Length));
    }

    [Fact]
    public void A_later_shortfall_sends_a_salaried_employee_away_for_a_volunteer_and_cancels_the_queue()
    {
        Player.softCash = 100f;
        // A count of 1 means the forgiving first warning is already used up. 100 coins fall short
        // even of the two smallest salaries, 80 + 90.
        Player.noFundsWarningCount = 1;
        // The order matters. A volunteer stands first and must be passed over, so the first
        // salaried employee in the list, Brewer2, is the one who quits.
        Game.SetStaff(-3, SimContent.Brewer2, SimContent.Brewer1);
        Player.queuedBatch = new MetaBeerBatch { metaRecipeId = SimContent.StoutRecipe };
        Rec.Menu = RulesMenu.BrewMenu;
        MetaPlayerExtensionsClient.PayStaff(Player);

        // The volunteer joins as a copy of its own.
        Assert.Equal(new[] { -3, SimContent.Brewer1 }, Player.staffIds.Take(2));
        // The copy is found through the last staff slot rather than by a fixed id: the quitter's
        // entry is removed, the others move up, and the replacement is added at the end.
        var volunteer = MetaEmployeeManager.Instance.Get(Player.staffIds[2]);
        Assert.Equal(("Volunteer Two", true), (volunteer.Name, volunteer.PlayerCreated));
        Assert.Null(Player.queuedBatch);
        Assert.Equal(new[] { "Bram Holt quit and Volunteer Two took his place.", "Queued Batch of Cellar Stout canceled." }, Rec.BannerTexts);
        var d = Assert.Single(Rec.Dialogs);
        Assert.Equal("NoFundsFiringModal", d.Name);
        Assert.Contains("Bram Holt isn't happy about it and has decided to quit!\n\nVolunteer Two will work in his place for free in the mean time.  Once you can afford it, you can hire Bram back from the [e79e00]Hire Staff[-] menu", d.Text);
        // Banners are held back while the dialog is open and come back when it is answered. If the
        // button did not restore them, later notices would stay hidden.
        Assert.Equal(new[] { false }, Rec.BannersEnabled);
        d.Press("Okay");
        Assert.Equal(new[] { false, true }, Rec.BannersEnabled);
        // Answering also leaves the brew menu for the game view. The coins are still 100, since a
        // shortfall takes no money at this step either.
        Assert.Equal((RulesMenu.InGameView, 2, 100f), (Rec.Menu, Player.noFundsWarningCount, Player.softCash));
    }

    [Fact]
    public void While_a_batch_brews_the_quitter_stays_until_it_is_done_and_the_next_shortfall_takes_another()
    {
        Player.softCash = 10f;
        Player.noFundsWarningCount = 1;
        // A running batch still needs its workers, so from here on a shortfall can only mark an
        // employee to leave later; the staff list keeps its four entries.
        Game.StartBrew(SimContent.PaleRecipe);
        MetaPlayerExtensionsClient.PayStaff(Player);
        var ada = MetaEmployeeManager.Instance.Get(SimContent.Brewer1);
        Assert.True(ada.isQuittingAfterBrew);
        Assert.Equal(4, Player.staffIds.Length);
        Assert.Contains("Ada Quill isn't happy about it and has decided to quit as soon as this batch is done!\n\nA volunteer will work in her place for free, and once you can afford it, you can hire Ada back", Rec.LastDialog.Text);

        // The second shortfall falls in the same brew. Ada is already marked, so the choice must
        // skip her and fall on Brewer2; otherwise one employee would absorb every shortfall. The
        // count goes from 1 to 3 over the two calls.
        MetaPlayerExtensionsClient.PayStaff(Player);
        Assert.True(MetaEmployeeManager.Instance.Get(SimContent.Brewer2).isQuittingAfterBrew);
        Assert.Equal(3, Player.noFundsWarningCount);
    }

    [Theory]
    // coins before, change, low-funds rescue shown (recipe 1's ingredients cost 36)
    [InlineData(100f, -64f, true)]    // lands exactly on the cost
    [InlineData(100f, -63f, false)]
    [InlineData(10f, 5f, false)]      // an income never shows it
    [InlineData(100f, 0f, false)]
    public void A_spend_that_leaves_too_little_for_a_batch_shows_the_rescue(float coins, float change, bool shown)
    {
        // The rescue needs a spend and a balance at or below the cost: 100 - 64 = 36 shows it and
        // 37 does not. The income case ends at 15, well under 36, and still shows nothing.
        Player.softCash = coins;
        Player.AddCoins(change);
        Assert.Equal(coins + change, Player.softCash);
        Assert.Equal(shown, Rec.DialogsNamed("LowFundsModal").Any());
        // A change of 0 has no side effects: no currency challenges are evaluated and the coin
        // display is not reset.
        Assert.Equal(change == 0f ? 0 : 1, Rec.EvaluationsOf<MetaChallengeCurrency>());
        Assert.Equal(change == 0f ? 0 : 1, Rec.CoinResets);
    }

    [Fact]
    public void The_rescue_shows_once_until_a_screen_change_allows_it_and_gives_the_missing_ingredients()
    {
        MetaItemManager.Instance.Get(10).quantityOwned = 0;
        MetaItemManager.Instance.Get(13).quantityOwned = 0;
        // The balance runs 40, 30, 20, 10. Each step ends below 36, yet one dialog is all that may
        // appear.
        Player.softCash = 40f;
        Player.AddCoins(-10f);
        Player.AddCoins(-10f, true);
        Player.AddCoins(-10f);
        var d = Assert.Single(Rec.Dialogs);
        Assert.Equal(("Low On Funds!", 860f, 460f, true), (d.Title, d.Width, d.Height, d.CloseButtonHidden));
        Assert.Contains("to brew [e79e00]Porch Pale.[-]", d.Text);
        Assert.Equal(new[] { "Go Now", "Later" }, d.Buttons.Select(b => b.Label));

        // Pretends the purchase dialog is open, so that Go Now has to close it before it opens the
        // brew menu.
        Rec.PurchaseModalShown = true;
        d.Press("Go Now");
        // The gift of the missing ingredients, with its notice.
        Assert.Equal((1, 1), (MetaItemManager.Instance.Get(10).quantityOwned, MetaItemManager.Instance.Get(13).quantityOwned));
        Assert.Contains("Ingredients added to your stock!", Rec.BannerTexts);
        Assert.Equal((1, 1), (Rec.PurchaseModalHidden, Rec.BrewMenuOpened));
        // The recipe is looked for after one update has run, because filling it in is put off
        // until the brew menu is open.
        Utils.Update();
        Assert.Equal(SimContent.PaleRecipe, Assert.Single(Rec.RecipesFilled).id);

        // Sets by hand the flag that a screen change would set. With the brew menu already open
        // there is nowhere to go, so the dialog offers Okay alone.
        MetaPlayerManager.showLowFundsModalEnabled = true;
        Rec.Menu = RulesMenu.BrewMenu;
        Player.AddCoins(-1f);
        Assert.Equal(new[] { "Okay" }, Rec.LastDialog.Buttons.Select(b => b.Label));
    }

    [Fact]
    public void The_rescue_gives_what_the_grid_lacks_of_an_ingredient_it_names_twice()
    {
        var cheapest = MetaRecipeManager.Instance.Get(MetaRecipeManager.kLowestCostRecipeId);
        // Ingredient 10 is needed twice and 13 three times. With 0 and 1 owned the gift is 2 of
        // each, giving 2 and 3. The wildcard slot names no particular ingredient and must not
        // disturb the count.
        cheapest.requiredIngredients = new[] { 10, 10, 13, 13, 13, MetaItemManager.kWildcardId };
        MetaItemManager.Instance.Get(10).quantityOwned = 0;
        MetaItemManager.Instance.Get(13).quantityOwned = 1;
        MetaPlayerManager.GiveLowFundsRecipeIngredients();
        Assert.Equal((2, 3), (MetaItemManager.Instance.Get(10).quantityOwned, MetaItemManager.Instance.Get(13).quantityOwned));
    }

    [Fact]
    public void Equipment_replaces_the_piece_of_its_kind_and_locked_pieces_are_refused()
    {
        // Below, store[n] holds the piece with id n + 1, which holds only because these pieces are
        // the first in the list.
        var store = MetaEquipmentManager.Instance.Data;
        store.Add(new MetaEquipment { id = 1, Name = "Old Kettle", type = EWorkStation.Boiling, Locked = false });
        store.Add(new MetaEquipment { id = 2, Name = "New Kettle", type = EWorkStation.Boiling, Locked = false, requiredEquipmentId = 1 });
        store.Add(new MetaEquipment { id = 3, Name = "Mop", type = EWorkStation.Cleaning, Locked = false });
        store.Add(new MetaEquipment { id = 4, Name = "Gold Kettle", type = EWorkStation.Boiling, Locked = true });
        store.Add(new MetaEquipment { id = 5, Name = "Gold Mop", type = EWorkStation.Cleaning, Locked = false, requiredEquipmentId = 4 });
        Player.equipment = new[] { 1, 3 };

        // The new kettle takes the place of the other Boiling piece by removing id 1 and adding id
        // 2 at the end, hence 3, 2. Using it again must not add it twice.
        Player.UseEquipment(store[1]);
        Assert.Equal(new[] { 3, 2 }, Player.equipment);
        Player.UseEquipment(store[1]);
        Assert.Equal(new[] { 3, 2 }, Player.equipment);
        // Two different refusals: the Gold Kettle is locked itself, while the Gold Mop is unlocked
        // but requires the Gold Kettle, which the player lacks.
        Player.UseEquipment(store[3]);
        Player.UseEquipment(store[4]);
        Assert.Equal(new[] { 3, 2 }, Player.equipment);
        // Four calls bring just two redraws, so a redraw does not follow every call.
        Assert.Equal(2, Rec.EquipmentRedraws);
        Assert.Equal("Prefabs/Game/Equipment/kettle", new MetaEquipment { prefabName = "kettle" }.GetFullPrefabPath());
        Assert.False(store[4].PlayerHasRequiredEquipment());
        // The New Kettle requires piece 1, which it has replaced and which is gone from the
        // equipment, and the check must still pass.
        Assert.True(store[1].PlayerHasRequiredEquipment());
    }

    [Fact]
    public void Idle_time_and_a_waiting_holding_area_bring_their_hints()
    {
        SetMonths(13f);
        // The clock goes from 520 to 581 seconds, so one payroll falls due at 560 and is covered
        // by the 1000 coins. The 16 further seconds end at 597, just before the next one.
        for (int i = 0; i < 61; i++)
            Player.AddGameTime(1f, false);
        Assert.Equal(new[] { "pauseWhenIdle" }, Rec.Tips);

        var held = FinishedBatch(name: "009-A");
        Player.queuedBatch = new MetaBeerBatch { metaRecipeId = SimContent.PaleRecipe };
        for (int i = 0; i < 16; i++)
            Player.AddGameTime(1f, false);
        Assert.Equal("Hey, there's a Batch queued... Why aren't we brewing?", Assert.Single(Rec.Speech).Text);
        // The later lines run on LevelClock, not on game time, and each is said by an update after
        // its delay has passed.
        LevelClock.Advance(6f);
        Utils.Update();
        LevelClock.Advance(7f);
        Utils.Update();
        Assert.Equal(new[] { 0, 2, 1 }, Rec.Speech.Select(s => s.Index));
        Assert.Contains("009-A is listed next to 'Held'", Rec.Speech[2].Text);
        held.state = EBatchState.InStorage; // moved: the last line is not said
        LevelClock.Advance(9f);
        Utils.Update();
        Assert.Equal(3, Rec.Speech.Count);
    }

    [Fact]
    public void The_travelling_shop_comes_when_its_time_has_passed_and_then_every_12_to_16_months()
    {
        MetaItemShopSetManager.Instance.Data.Add(new MetaItemShopSet { id = 0, Name = "First", Visible = true });
        // 0.5 months are 20 seconds. At exactly 20 the shop stays away and at 21 it comes, so the
        // time must be passed, not just reached.
        Player.nextItemShopAppearanceMonths = 0.5f;
        Rec.ItemShopHasWares = true;
        // Makes the draw for the next gap give its lower bound, 12 months, counted from the visit
        // at 21 / 40 = 0.525 rather than from the time it was due.
        UseRandom(new SplitRandom { RangeFallsBackToMin = true });
        Player.AddGameTime(20f, false);
        Assert.Empty(Rec.Stories);
        Player.AddGameTime(1f, false);
        var story = Assert.Single(Rec.Stories);
        Assert.Equal("Z Appears!", story.Issuer.messageTitle);
        Assert.Equal(1, Rec.ItemShopsShown);
        Assert.Equal(21f / 40f + 12f, Player.nextItemShopAppearanceMonths, 4);
    }

    [Fact]
    public void The_standings_text_names_the_best_batches()
    {
        Assert.StartsWith("Seconds played: 0, Game time: Y1 M1, Soft cash: 1000, Profit: 0, HighestQuality: None, HighestProfit: None, QuickMode: False", Player.GetGameplayStandingsString());
        // Both batches have quality 75 and the earlier one keeps the title. Profits are 100 - 10 =
        // 90 and 200 - 10 = 190, 280 together. The best quality is named by batch, the best profit
        // by recipe.
        var a = FinishedBatch(name: "001-A", quality: 75, supplyCost: 10);
        a.salesRevenue = 100f;
        var b = FinishedBatch(SimContent.StoutRecipe, name: "002-A", quality: 75, supplyCost: 10);
        b.salesRevenue = 200f;
        Assert.Equal("Seconds played: 0, Game time: Y1 M1, Soft cash: 1000, Profit: 280, HighestQuality: 001-A (75), HighestProfit: Cellar Stout (190), QuickMode False", Player.GetGameplayStandingsString());
    }
}
