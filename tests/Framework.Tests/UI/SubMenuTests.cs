/*
 * Tests of screens made of a grid of tiles, and of the long text dialog. ExtrasScreen is a small
 * screen with two tiles of its own; SubMenuTests shows it, adds more tiles and follows them
 * through the pool that reuses them. ScrollableTextTests shows one shared dialog twice, because
 * scroll position and title must not carry over from one showing to the next.
 */
using Qel;
using Vorn.Platform.Ui;

namespace Vorn.Framework.Tests.UI;

public sealed class ExtrasScreen : SubMenuBase<ExtrasScreen, SubMenuOptionButton>
{
    ExtrasScreen() { }
    public override string TopBarTitleText => "Extras";
    public override string ScrollingBackgroundColor => "ffcc88";
    /// <summary>
    /// Opens the inherited pool to the tests, which count its tiles to tell a reused one from a new
    /// one.
    /// </summary>
    public InstancePool<SubMenuOptionButton> Pool => _buttonPool;

    public override void Init()
    {
        // The base sets itself up before any tile is added. The two tiles below are the starting
        // point for the counts in the tests: 2 in the grid, 3 in the pool after one more.
        base.Init();
        AddButton("Credits", "", null);
        AddButton("Stats", "", null);
    }
}

public class SubMenuTests : UITest
{
    [Fact]
    public void Showing_sets_the_top_bars_title_and_tints_the_backdrop_and_adds_no_tiles()
    {
        var screen = ExtrasScreen.Instance;
        screen.Show();
        screen.Hide();
        // A second showing would leave four tiles in the grid if the tiles were added per showing
        // instead of once.
        screen.Show();
        Assert.Equal("Extras", StandIns.Shell.Title);
        Assert.Equal(2, screen.grid.Node.ChildCount);
        Assert.True(ScrollingBackgroundMenu.Instance.Visible);
        // The backdrop fades to its new tint, so the colour is read after the fade. Comparing in
        // whole bytes ignores tiny float differences.
        Seconds(1.1f);
        Assert.Equal(Vorn.Platform.Rendering.ColorF.FromHex("ffcc88").ToColor32(), ScrollingBackgroundMenu.Instance.ActiveSprite.Color.ToColor32());
    }

    [Fact]
    public void A_tile_runs_its_action_and_a_released_tile_is_taken_again()
    {
        var screen = ExtrasScreen.Instance;
        int clicks = 0;
        var tile = screen.AddButton("Promo Code", "", _ => clicks++);
        screen.Show();
        Frames(3);
        Tap(tile.PrefabGo);
        Assert.Equal(1, clicks);
        Assert.Equal(3, screen.Pool.Count);

        // Release takes the tile off the grid and marks it free, and the next AddButton hands out
        // the same object with a new caption. A reference kept after Release therefore points at
        // whatever the tile becomes next.
        tile.Release();
        Assert.True(tile.Available);
        Assert.Null(tile.PrefabGo.Parent);
        var again = screen.AddButton("Links", "", null);
        Assert.Same(tile, again);
        Assert.Equal(3, screen.Pool.Count);
        Assert.Same(screen.grid.Node, again.PrefabGo.Parent);
        Assert.True(again.PrefabGo.ActiveInHierarchy);   // put away inactive, shown again when handed out
        Assert.Equal("Links", again.PrefabGo.Find("label").Get<Label>().Text);
    }

    [Fact]
    public void A_tiles_colour_is_its_backgrounds_and_the_start_of_its_hover_tint()
    {
        var tile = ExtrasScreen.Instance.AddButton("Debug", "", null);
        // One call has to set both the background and the hover's base colour, or the tile would
        // go back to its old colour after a hover.
        tile.SetColor("336699");
        var bg = tile.PrefabGo.Find("bg").Get<Sprite>();
        Assert.Equal(Vorn.Platform.Rendering.ColorF.FromHex("336699"), bg.Color);
        Assert.Equal(bg.Color, tile.PrefabGo.Get<HoverColor>().BaseColor);
    }
}

public class ScrollableTextTests : UITest
{
    [Fact]
    public void The_long_text_dialog_starts_at_the_top_each_time_it_shows()
    {
        var modal = ScrollableTextModal.Instance;
        Assert.False(modal.PrefabGo.ActiveSelf);
        // Eighty lines overflow the panel, so the drag to the end below really moves it.
        modal.Populate(string.Join("\n", Enumerable.Range(1, 80).Select(i => "Line " + i)));
        modal.Show();
        Assert.True(Pauses.IsRaised(modal.ClockPauseId));
        Frames(2);
        var panel = modal.PrefabGo.Find("ScrollableTextModalContents/ScrollView").Get<ScrollPanel>();
        panel.SetDragAmount(0, 1);
        Frames(1);
        modal.Hide();
        modal.Show();
        Frames(1);
        Assert.Equal(0f, panel.DragAmount.Y, 2);
        Assert.Equal(new System.Numerics.Vector2(960, 640), modal.Dimensions);
    }

    [Fact]
    public void A_title_given_for_one_showing_does_not_stay_for_the_next()
    {
        var modal = ScrollableTextModal.Instance;
        var title = modal.PrefabGo.Find("Title").Get<Label>();
        // The title is set before Populate and Show, and both must leave it alone for this
        // showing.
        modal.SetText("Leaderboards", "");
        modal.Populate("Best batch: 120");
        modal.Show();
        Frames(1);
        Assert.Equal("Leaderboards", title.Text);
        modal.Hide();

        // A report that names no title of its own.
        modal.Populate("Months: 3");
        modal.Show();
        Frames(1);
        Assert.Equal("", title.Text);
        Assert.Equal("Months: 3", modal.TextLabel.Text);
    }
}
