/*
 * Plays the start of a new game up to the choice of a character on the hire screen. The world
 * begins with no staff and the tutorial not done; one test lets the intro run to its end, the
 * others abandon it, change to the garage and open the choice directly. Order matters in HireMenu:
 * until a page has been turned, Select gives a hint, and after a turn it hires the shown character
 * with three companions and starts the tutorial.
 */
using Qel;
using VornData;

namespace Vorn.Screens.Tests.Staff;

/// <summary>A new game's character choice on the hire screen.</summary>
public class CharacterChoiceTests
{
    [Fact]
    public void The_intro_ends_in_the_choice_where_select_before_a_page_turn_only_points_at_the_other_characters()
    {
        using var world = new StaffWorld(staff: Array.Empty<int>(), tutorialDone: false);
        var menu = HireMenu.Instance;
        Assert.True(world.Game.RunUntil(() => UIManager.CurrentMenu == menu, 60 * 60));
        world.Seconds(0.5f);
        Assert.Equal(EScene.Garage, world.Game.Main.SceneType);
        Assert.True(menu.ChooseCharacter);
        Assert.True(menu.HireOnlyOnce);
        Assert.Equal(MetaEmployeeManager.kDefaultEmployeesToChooseFrom, menu.EmployeeIds);
        Assert.False(TutorialManager.Instance.TextVisible);
        Assert.False(Spotlight.Instance.IsShown);
        Assert.True(TopBarMenu.Instance.Logo.ActiveSelf);   // the back button gives way to the logo
        Assert.False(StaffWorld.MainButtonShown);
        Assert.Equal("Choose Your Character 1 / 4", world.TopBarTitle);
        Assert.Equal("Select", menu.HireButtonLabel.Text);

        // No page has been turned yet, so this tap hires nobody. It puts up the hint text and aims
        // the spotlight at the next button, blocking other input.
        world.Tap(menu.HireButton);
        Assert.Equal(HireMenu.kMultipleChoiceTitle, TutorialManager.Instance.TitleText);
        Assert.Equal(HireMenu.kMultipleChoiceText, TutorialManager.Instance.DescriptionText);
        var spot = Spotlight.Instance;
        Assert.Same(menu.NextButton, spot.Target);
        Assert.True(spot.BlockingInput && spot.Tracking);
        Assert.Empty(world.User.staffIds ?? Array.Empty<int>());
    }

    /// <summary>
    /// Each row gives the chosen id and the companions in the order they join. Choosing 0, for
    /// example, must give a staff copied from 0, 50, 35 and 21.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 50, 35, 21 })]
    [InlineData(1, new[] { 51, 21, 35 })]
    [InlineData(52, new[] { 50, 51, 21 })]
    [InlineData(53, new[] { 35, 50, 51 })]
    public void After_a_page_turn_the_choice_hires_the_character_and_its_three_companions(int chosen, int[] companions)
    {
        using var world = new StaffWorld(staff: Array.Empty<int>(), tutorialDone: false);
        // Straight to the end of the intro: the garage, where the character choice opens.
        world.Game.Main.Intro?.Abandon();
        world.Game.Main.ChangeScene(EScene.Garage);
        HireMenu.ChooseCharacterForNewGame();
        world.Seconds(0.5f);
        var menu = HireMenu.Instance;
        // Without this turn the tap below would bring up the hint, even for a character who is on
        // the first page.
        menu.ChangePage(+1);
        world.TurnTo(menu, chosen);
        int hiresBefore = world.User.numHires;
        world.Tap(menu.HireButton);
        world.Seconds(0.5f);

        // Hired employees are copies with ids of their own, so they are compared by the id they
        // were copied from.
        var hiredFrom = world.User.staffIds.Select(id => world.Employee(id).copiedFromId).ToArray();
        Assert.Equal(new[] { chosen }.Concat(companions), hiredFrom);
        // The four starting employees are not counted as hires and bring no "Hired" banner.
        Assert.Equal(hiresBefore, world.User.numHires);
        Assert.DoesNotContain(world.Game.Banners, b => b.StartsWith("Hired", StringComparison.Ordinal));
        Assert.False(menu.ChooseCharacter);
        // The new game's tutorial starts, and the top bar's main button is back.
        Assert.NotEqual(ETutorialStep.NotBegun, TutorialManager.Instance.SessionTutorialStep);
        Assert.True(StaffWorld.MainButtonShown);

        // The characters stand in staff order, the one at index i on the node named at the same
        // index, and they keep animating while the game is paused.
        var scene = SceneBase.Current;
        var characters = VornMain.staff.OfType<CharacterBase>().ToList();
        Assert.Equal(4, characters.Count);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(characters[i].controller.SpriteAnimation.animateDuringPause);
            var node = scene.GetNodeByName(HireMenu.kCharacterChoiceNodes[i]);
            Assert.Equal(node.Node.LocalPosition, characters[i].go.LocalPosition);
        }
    }

    [Fact]
    public void With_the_real_tutorial_the_hint_shows_its_panel_and_the_choice_starts_the_lessons()
    {
        using var world = new StaffWorld(staff: Array.Empty<int>(), tutorialDone: false);
        world.Game.Main.Intro?.Abandon();
        world.Game.Main.ChangeScene(EScene.Garage);
        HireMenu.ChooseCharacterForNewGame();
        world.Seconds(0.5f);
        var menu = HireMenu.Instance;
        var tutorial = TutorialManager.Instance;
        Assert.Equal(ETutorialStep.NotBegun, tutorial.SessionTutorialStep);
        // The first click shows the hint and leaves the tutorial at NotBegun. The page turn hides
        // the hint, and the same click then hires four and moves the tutorial to ClickMenu.
        menu.HireClicked();
        world.Frames(2);
        Assert.True(tutorial.TextVisible);
        Assert.Equal(HireMenu.kMultipleChoiceTitle, tutorial.TitleText);
        Assert.Equal(HireMenu.kMultipleChoiceText, tutorial.DescriptionText);

        menu.ChangePage(+1);
        Assert.False(tutorial.TextVisible);
        menu.HireClicked();
        world.Seconds(0.5f);
        Assert.Equal(4, world.User.staffIds.Length);
        Assert.Equal(ETutorialStep.ClickMenu, tutorial.SessionTutorialStep);
    }
}
