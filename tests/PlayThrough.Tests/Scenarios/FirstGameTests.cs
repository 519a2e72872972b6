/*
 * Plays a new game at several window sizes, from the title through the tutorial to a first sale,
 * then checks that it survives a save and restart. Journeys runs the opening steps, Player taps
 * and waits on the screen, and the batch manager supplies the stock figures. Coins and stock are
 * captured after the exit and before the window closes, then compared with what the restarted game
 * loads.
 */
using Vorn.Platform.Backend;
using Vorn.PlayThrough.Tests.Driver;
using VornData;

namespace Vorn.PlayThrough.Tests.Scenarios;

public class FirstGameTests
{
    [Theory]
    [InlineData(1136, 640)]   // the window the program opens
    [InlineData(1280, 720)]   // a wider window of the same shape, scaled up
    [InlineData(960, 640)]    // 3:2
    [InlineData(1024, 768)]   // narrower than 3:2: the UI grows taller than 640 units
    public void A_new_player_gets_from_the_title_to_the_first_sale(int width, int height)
    {
        using var p = new Player(width, height);
        Journeys.NewGame(p, "Kettle & Crow");
        Journeys.Tutorial(p);
        Assert.True(p.PauseButtonShows);
        Assert.False(p.Paused, "the clock stands after the tutorial");

        // Customers buy the first batch.
        var first = MetaBeerBatchManager.Instance.Data.Single(b => b.PlayerCreated);
        // Any drop in stock below the batch size counts as the sale, so one unit gone is enough.
        p.Until(() => first.unitsRemaining < first.units, "the first sale", 120);
        float coins = p.User.softCash;

        // Save & Exit, close the window, start again: the same game comes back.
        p.Tap("TopBarMenu/RightAnchor/MainButton");
        p.TapText("TopBarMenu/RightAnchor/Dropdown", "Save & Exit");
        p.Until(() => p.Shows("TitleScreen/Panel/Titles/TapToBeginLabel"), "the title screen after Save & Exit");
        // Read only now, because more units may sell between the first sale and the title screen;
        // coins is overwritten for the same reason.
        float units = first.unitsRemaining;
        coins = p.User.softCash;
        p.CloseWindow();
        // Declared after p, so it is disposed before p when the test ends.
        using var again = p.Restart();
        again.Until(() => again.Shows("TitleScreen/Panel/Titles/TapToBeginLabel"), "the title screen");
        again.Tap("TitleScreen/Panel/Titles/TapToBeginLabel");
        again.Until(() => again.Shows("TitleScreen/Panel/Buttons/Game1"), "the game slots");
        Assert.Contains("Kettle & Crow", again.Text("TitleScreen/Panel/Buttons/Game1/Label"));
        again.Tap("TitleScreen/Panel/Buttons/Game1");
        again.Until(() => again.User != null && again.Shows("TopBarMenu/RightAnchor/MainButton") && again.Game.OpenDialogs.Count == 0 && !again.Shows("LoadingScreen"), "the game to load", 20);
        Assert.Equal("Kettle & Crow", again.User.Name);
        Assert.Equal(ETutorialStep.DoneNewUserTutorial, again.User.tutorialStep);
        Assert.Equal(coins, again.User.softCash, 0.01f);
        // Looked up afresh, since first was fetched before the restart.
        var back = MetaBeerBatchManager.Instance.Data.Single(b => b.PlayerCreated);
        Assert.Equal(EBatchState.AtMarket, back.state);
        Assert.Equal(units, back.unitsRemaining, 0.01f);
        Assert.Equal(4, again.User.staffIds.Length);
        again.Seconds(1);
        Staff.AssertStandApart(again);
        Assert.True(again.PauseButtonShows);
    }
}
