/*
 * Checks how the framework's stat bars, small animated widgets, list rows, overlays and scrolling
 * backdrop look and behave as frames pass in a headless world. The test classes derive from
 * UITest, whose constructor resets the shared state and builds a host and UI manager, so a test
 * can use singletons such as Tooltip.Instance without leftovers from another. A test typically
 * makes a widget, moves time on with Frames or Seconds, and then reads positions, scales, colours
 * or the audio pool. Waits are picked to fall just before or after a widget's own duration, so
 * changing a duration in a widget means changing the waits here too.
 */
using System.Numerics;
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Framework.Tests.UI;

public class StatBarTests : UITest
{
    /// <summary>
    /// The foreground's width of 200 is the full length that the expected numbers below are worked
    /// from. The markers and the shadow start at width 0 because the bar's code sizes them, and
    /// their left pivot makes them grow to the right from their position.
    /// </summary>
    const string kBar = """
        children:
          BarGroup:
            children:
              RangeSwatch: { sprite: { pivot: left }, size: [0, 20] }
              RangeSwatch2: { sprite: { pivot: left }, size: [0, 4] }
              Bar:
                slider: { foreground: BarGroup/Bar/Foreground }
                children:
                  Shadow: { sprite: { pivot: left }, size: [0, 16] }
                  Foreground: { sliced: { sprite-name: bar_fill, pivot: left }, size: [200, 16] }
        """;

    /// <summary>
    /// Registers the template before instantiating it, since the bar is built from the registered
    /// path. The node names must match the path constants of RecipePreviewBar, through which the
    /// tests look the parts up.
    /// </summary>
    RecipePreviewBar MakeBar()
    {
        Resources.RegisterTemplate("Prefabs/Test/Bar", kBar);
        return new RecipePreviewBar(Resources.Instantiate("Prefabs/Test/Bar", Host.Camera));
    }

    /// <summary>
    /// A sprite's size is held in its node's scale, so the X scale is the width in units.
    /// </summary>
    static float ShadowWidth(RecipePreviewBar bar) => bar.Go.Find(RecipePreviewBar.kShadowPath).LocalScale.X;

    /// <summary>
    /// The shadow is 2 units longer than the value's share of the 200-unit bar: 0.5 gives 0.5 * 200
    /// + 2 = 102, and 1.4 is cut to 1 and gives 202. At zero the extra 2 units go as well, so an
    /// empty bar shows no sliver of shadow.
    /// </summary>
    [Theory]
    [InlineData(1.4f, 1f, 202f)]
    [InlineData(0.5f, 0.5f, 102f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.Epsilon, float.Epsilon, 0f)]   // within the approximate-equality tolerance of 0
    [InlineData(-0.2f, 0f, 0f)]
    public void The_value_is_kept_within_0_and_1_and_the_shadow_follows_it(float given, float shown, float shadow)
    {
        var bar = MakeBar();
        bar.Value = given;
        Assert.Equal(shown, bar.Value, 4);
        Assert.Equal(shadow, ShadowWidth(bar), 3);
    }

    /// <summary>
    /// A marker starts at the low end with the same 2-unit offset, 0.25 * 200 + 2 = 52. Its width
    /// is the plain difference, (0.75 - 0.25) * 200 = 100, without the offset.
    /// </summary>
    [Fact]
    public void The_range_markers_lie_over_the_same_stretch_of_the_bar()
    {
        var bar = MakeBar();
        bar.SetRange(0.25f, 0.75f, "4e8a2e", "2f6a1a");
        foreach (var path in new[] { RecipePreviewBar.kRangeSwatchPath, RecipePreviewBar.kRangeSwatch2Path })
        {
            var n = bar.Go.Find(path);
            Assert.Equal(52f, n.LocalPosition.X);
            Assert.Equal(100f, n.LocalScale.X);
        }
        // The colour is read only after 0.3 s have run, and compared as Color32 so that float
        // differences too small to show do not count.
        Seconds(0.3f);
        Assert.Equal(ColorF.FromHex("2f6a1a").ToColor32(), bar.Go.Find(RecipePreviewBar.kRangeSwatch2Path).Get<Sprite>().Color.ToColor32());
        var fill = bar.Go.Find(RecipePreviewBar.kForegroundPath).Get<Sprite>();
        // The fill must stay five depths above the shadow, or the shadow, which is up to 2 units
        // longer, could cover it.
        Assert.Equal(bar.Go.Find(RecipePreviewBar.kShadowPath).Get<Sprite>().Depth + 5, fill.Depth);
    }

    [Fact]
    public void A_hidden_bar_shows_again_when_given_a_value()
    {
        var bar = MakeBar();
        bar.Active = false;
        // Hiding is checked by position: the bar is moved far off to the left, and Set brings it
        // back to X 0 without Active being touched.
        Assert.True(bar.Go.LocalPosition.X < -10000);
        bar.Set(0.3f, "e79e00");
        Assert.Equal(0f, bar.Go.LocalPosition.X);
    }
}

public class SmallWidgetTests : UITest
{
    /// <summary>
    /// Adds and sets up the component while its node is inactive, so the values from setup are in
    /// place before the node goes active. The sprite is added first, so setup and the component can
    /// both find it on the node.
    /// </summary>
    T Component<T>(Action<T> setup = null) where T : Component, new()
    {
        var node = new Node(typeof(T).Name, Host.Camera);
        node.SetActive(false);
        var sprite = node.Add<Sprite>();
        var c = node.Add<T>();
        setup?.Invoke(c);
        node.SetActive(true);
        return c;
    }

    [Fact]
    public void An_alpha_pulse_swings_between_its_bounds()
    {
        var pulse = Component<AlphaPulse>(p => p.Set(0.6f, 0.1f, 0.6f));
        var sprite = pulse.Node.Get<Sprite>();
        Frames(1);
        Assert.Equal(0.6f, sprite.Alpha, 4);   // from 1 it falls straight to the top bound
        // The start values lie outside the pulse's range, so the first sample replaces both.
        float lowest = 1, highest = 0;
        for (int i = 0; i < 200; i++)
        {
            Frames(1);
            lowest = MathF.Min(lowest, sprite.Alpha);
            highest = MathF.Max(highest, sprite.Alpha);
        }
        // Matching to four decimals means the alpha really reaches its bounds and does not
        // overshoot them in any sampled frame.
        Assert.Equal(0.1f, lowest, 4);
        Assert.Equal(0.6f, highest, 4);
    }

    [Fact]
    public void A_colour_flash_flashes_twice_then_fades_to_the_second_colour_and_stops()
    {
        var red = new ColorF(1, 0, 0);
        var flash = Component<ColorFlash>(f =>
        {
            f.target = f.Node.Get<Sprite>();
            f.fromColor = ColorF.White;
            f.toColor = red;
        });
        var sprite = flash.Node.Get<Sprite>();
        // Two frames make up one 0.1 s phase, so the eight frames below cover the two flashes
        // exactly.
        Host.Step = 0.05f;
        var seen = new List<ColorF>();
        for (int i = 0; i < 8; i++) { Frames(1); seen.Add(sprite.Color); }
        // 0.1 s per phase: red from 0.1 to 0.2 s and from 0.3 to 0.4 s.
        Assert.Equal(new[] { ColorF.White, red, red, ColorF.White, ColorF.White, red, red, ColorF.White }, seen);
        // Long enough for the closing fade to end, after which the component must have disabled
        // itself with the sprite left on toColor.
        Seconds(1.2f);
        Assert.False(flash.Enabled);
        Assert.Equal(red, sprite.Color);
    }

    [Fact]
    public void Move_to_location_waits_to_be_told_and_then_arrives_on_time()
    {
        var move = Component<MoveToLocation>();
        Frames(2);
        Assert.False(move.Enabled);
        move.Go(new Vector3(100, 50, 0), 0.5f);
        // Half of the 0.5 s gives half of the way, X 50 to the nearest whole unit. The next 0.3 s
        // pass the end, where the position must equal the target exactly.
        Seconds(0.25f);
        Assert.Equal(50f, move.Node.LocalPosition.X, 0);
        Seconds(0.3f);
        Assert.Equal(new Vector3(100, 50, 0), move.Node.LocalPosition);
        Assert.False(move.Enabled);
    }

    [Fact]
    public void A_centre_table_centres_its_row_and_without_a_table_removes_itself()
    {
        var tableNode = new Node("Row", Host.Camera) { LocalPosition = new Vector3(0, 77, 0) };
        var table = tableNode.Add<Table>();
        // Two cells of 100 make a row 200 wide, so centring shifts it by -100. Only X may change,
        // which is why the row starts at Y 77.
        for (int i = 0; i < 2; i++)
            new Node("Cell" + i, tableNode) { LocalScale = new Vector3(100, 40, 1) }.Add<Sprite>();
        tableNode.Add<CenterUITable>();
        Frames(2);
        Assert.Equal(-100f, tableNode.LocalPosition.X, 2);   // widgets from 0 to 200
        Assert.Equal(77f, tableNode.LocalPosition.Y);

        var lone = new Node("Lone", Host.Camera).Add<CenterUITable>();
        Frames(2);
        Assert.True(lone.IsDestroyed);
        Assert.Single(Warnings, "uiTableGameObject does not have a UITable Component at Start() time!  Destroying.");
    }
}

public class ListRowTests : UITest
{
    /// <summary>
    /// Opens up the protected members of ExpandableListItem: Buyable drives ButtonEnabled, and Size
    /// lets the tests read Dimensions.
    /// </summary>
    sealed class Row : ExpandableListItem
    {
        public bool Buyable;
        protected override bool ButtonEnabled => Buyable;
        public Vector2 Size => Dimensions;
    }

    (Row Row, Table Table) Make()
    {
        // The row is handed back before Init, so a test can check Init's result or set the row up
        // itself.
        var table = new Node("Rows", Host.Camera).Add<Table>();
        table.Columns = 1;
        var row = new Row();
        return (row, table);
    }

    [Fact]
    public void A_row_is_made_once_and_expands_by_80_with_its_lower_part()
    {
        var (row, table) = Make();
        Assert.True(row.Init(table.Node, table));
        // A second Init returns false and adds no second child to the table.
        Assert.False(row.Init(table.Node, table));
        Assert.Equal(1, table.Node.ChildCount);
        Assert.Equal(new Vector2(400, 74), row.Size);
        Assert.Equal(new Vector2(400, 154), row.DimensionsExpanded);

        Assert.True(row.SetExpanded(true));
        Assert.Equal(new Vector3(400, 154, 1), row.go.Find("bg").LocalScale);
        Assert.Equal(80f, row.go.Find("bg2").LocalScale.Y);
        Assert.True(row.go.Find("bg2").ActiveSelf);
        Assert.True(row.go.Find("descriptionLabel").ActiveSelf);
        // SetExpanded returns true only when the state changes, so asking for the same state again
        // gives false.
        Assert.False(row.SetExpanded(true));

        row.SetExpanded(false);
        Assert.False(row.go.Find("descriptionLabel").ActiveSelf);
        Assert.Equal(74f, row.go.Find("bg").LocalScale.Y);
    }

    [Fact]
    public void Expanding_ticks_backwards_only_while_the_row_is_on_screen()
    {
        var (row, table) = Make();
        row.Init(table.Node, table);
        row.SetExpanded(true);
        // Pool entries may have no clip, hence the null-conditional name check. Expanding plays
        // the tick at pitch -0.75 and collapsing at -0.5, which tells the two sounds apart.
        var tick = Audio.Instance.Pool.GetItem(w => w.AudioSrc.IsPlaying && w.AudioSrc.Clip?.Name == "tick");
        Assert.Equal(-0.75f, tick.AudioSrc.Pitch);
        row.SetExpanded(false);
        Assert.Contains(Audio.Instance.Pool.GetItems(w => w.AudioSrc.IsPlaying), w => w.AudioSrc.Pitch == -0.5f);

        // Lets the earlier ticks run out, since the last check accepts no playing sound at all.
        // With the table inactive the row still expands, but silently.
        Seconds(1f);
        table.Node.SetActive(false);
        row.SetExpanded(true);
        Assert.True(row.Expanded);
        Assert.DoesNotContain(Audio.Instance.Pool.GetItems(w => w.AudioSrc.IsPlaying), _ => true);
    }

    [Fact]
    public void A_tap_toggles_the_row_and_the_button_and_lock_follow_the_subclass()
    {
        var (row, table) = Make();
        row.Init(table.Node, table);
        // Set after Init, with two frames to follow before the tap, so the row reads ButtonEnabled
        // while it lives and not just when it is made.
        row.Buyable = true;
        Frames(2);
        Tap(row.go.Find("nameLabel"));
        Assert.True(row.Expanded);
        Assert.True(row.ButtonGo.ActiveSelf);
        Assert.True(row.go.Find("lock").ActiveSelf);
    }
}

public class OverlayTests : UITest
{
    [Fact]
    public void A_floating_text_lands_exactly_where_asked_and_fades_in_its_last_quarter()
    {
        var text = new FloatingText();
        text.Set(2f, new Vector3(0, 10, 0));
        // The asked depth of 99 is replaced by -10, while X and Y are taken as given.
        text.Go("+5", new Vector3(120, 40, 99), 0, 0, 24);
        Assert.Equal(new Vector3(120, 40, -10), text.go.LocalPosition);
        Assert.Equal(24f, text.Label.FontSize);
        Assert.False(text.Available);

        // The fade covers the last quarter of the 2 s, from 1.5 to 2: at 1.6 s, 0.4 of the 0.5 s
        // are left, which gives 0.8.
        Assert.Equal(0.8f, Float.AlphaAt(1.6f, 2f), 4);
        Seconds(1.0f);
        Assert.Equal(1f, text.Alpha);
        // The vector given to Set acts as a speed: 10 units a second lift the text from 40 to 50
        // after one second.
        Assert.Equal(50f, text.go.LocalPosition.Y, 0);
        Seconds(1.1f);
        Assert.True(text.Available);
        Assert.False(text.go.ActiveSelf);
    }

    [Fact]
    public void A_floating_text_is_kept_on_screen_across_and_stands_still_while_paused()
    {
        var text = new FloatingText();
        text.Go("Too far right", new Vector3(5000, 0, 0), 0, 0, 24);
        // The centre of the text may go no further than 45% of the design width to either side of
        // the middle.
        float half = 0.45f * UiCamera.Current.DesignWidth;
        Assert.Equal(half, text.go.LocalPosition.X, 2);
        text.Go("Too far left", new Vector3(-5000, 0, 0), 0, 0, 24);
        Assert.Equal(-half, text.go.LocalPosition.X, 2);

        Pauses.SetPause("player", true);
        var y = text.go.LocalPosition.Y;
        Seconds(0.5f);
        Assert.Equal(y, text.go.LocalPosition.Y);
    }

    [Fact]
    public void A_tooltip_sits_beside_its_element_and_goes_after_three_and_a_half_seconds_or_a_world_touch()
    {
        var element = new Node("Help", new Node("Panel", Host.Camera) { LocalPosition = new Vector3(100, 50, 0) });
        element.LocalPosition = new Vector3(30, 0, 0);
        var tip = Tooltip.Instance;
        tip.Show("Bitterness comes from the hops.", element, 0, 60);
        Assert.True(tip.Visible);
        // Y is the panel's 50 plus the offset of 60. X is the panel's 100, not the element's world
        // X of 130.
        Assert.Equal(new Vector3(100, 110, -150), tip.PrefabGo.WorldPosition);
        var label = tip.PrefabGo.Find("label").Get<Label>();
        Assert.Equal(label.PrintedSize.X + 50, tip.PrefabGo.Find("bg").LocalScale.X, 2);

        // The second Show comes at 2 s, so the next check falls 4 s after the first Show, past its
        // 3.5 s, but only 2 s after the second. Another 1.7 s then pass the second timer's end.
        Seconds(2f);
        tip.Show("Shown again.", element, 0, 60);
        Seconds(2f);
        Assert.True(tip.Visible);   // the first timer does not cut the second show short
        Seconds(1.7f);
        Assert.False(tip.Visible);

        tip.Show("Touch the brewery.", element, 0, 60);
        Host.Click(new Vector2(-400, -250));   // nothing of the UI there: the world's touch
        Assert.False(tip.Visible);
    }

    [Fact]
    public void The_letterbox_comes_in_and_switches_off_once_it_has_left()
    {
        var box = Letterbox.Instance;
        Assert.Equal(-149f, box.PrefabGo.LocalPosition.Z);
        box.Show();
        Seconds(0.4f);
        Assert.True(box.PrefabGo.ActiveSelf);
        Assert.Equal(264f, box.PrefabGo.Find("top").LocalPosition.Y, 1);
        var woosh = Audio.Instance.Pool.GetItem(w => w.AudioSrc.IsPlaying && w.AudioSrc.Clip?.Name == "woosh_2");
        Assert.True(woosh.AudioSrc.Pitch > 0);

        box.Hide();
        // Looks through all playing wooshes rather than taking one, because the forward one from
        // Show may still be in the pool. Leaving plays the same clip backwards.
        Assert.Contains(Audio.Instance.Pool.GetItems(w => w.AudioSrc.IsPlaying && w.AudioSrc.Clip?.Name == "woosh_2"), w => w.AudioSrc.Pitch < 0);
        Seconds(0.1f);
        box.Show();   // back within its 0.3 s: it stays on
        // Runs past the time at which the earlier Hide would have switched the box off, so a
        // switch-off still pending would show here.
        Seconds(0.5f);
        Assert.True(box.PrefabGo.ActiveSelf);
        box.Hide();
        Seconds(0.5f);
        Assert.False(box.PrefabGo.ActiveSelf);
    }
}

public class BackdropTests : UITest
{
    static ScrollingBackgroundMenu B => ScrollingBackgroundMenu.Instance;
    Panel _characters;

    /// <summary>
    /// Runs after the base constructor, which has made the host. The tests pass this panel to the
    /// backdrop nowhere, so its name and its place under the root must stay as they are.
    /// </summary>
    public BackdropTests()
    {
        _characters = new Node("CharacterContainer", Host.Root).Add<Panel>();
    }

    [Fact]
    public void A_tint_at_once_shows_the_backdrop_and_an_opaque_one_hides_the_characters()
    {
        B.SetTint("336699", 0);
        Assert.True(B.Visible);
        Assert.Equal(ColorF.FromHex("336699"), B.ActiveSprite.Color);
        Assert.False(_characters.Enabled);

        // Half-transparent white lets the scene show through, so the characters must come back.
        // Tinting reports no screen view either.
        B.SetTint(new ColorF(1, 1, 1, 0.5f), 0);
        Assert.True(_characters.Enabled);
        Assert.Equal(0, Views("ScrollingBackground"));
    }

    [Fact]
    public void Fading_clear_hides_the_backdrop_when_the_fade_ends()
    {
        B.SetTint("336699", 0);
        B.FadeClear(1f);
        // The characters return as soon as the fade starts, since the backdrop is no longer
        // opaque, while the backdrop itself stays until the full second is over.
        Assert.True(_characters.Enabled);
        Seconds(0.5f);
        Assert.True(B.Visible);
        Seconds(0.6f);
        Assert.False(B.Visible);
        Assert.False(B.PrefabGo.ActiveSelf);
    }

    [Fact]
    public void Scrim_only_mode_keeps_the_tint_for_later_and_never_brings_up_a_hidden_backdrop()
    {
        B.ScrimOnly = true;
        B.SetTint("336699", 1f);
        Assert.True(B.Visible);
        Assert.Equal(ColorF.FromHex("336699"), B.LastColor);
        B.FadeClear(1f);
        Assert.False(B.Visible);   // at once, no fade

        // Leaving the mode while the backdrop is hidden must not apply the remembered tint, or the
        // backdrop would pop up by itself.
        B.ScrimOnly = false;
        Assert.False(B.Visible);

        B.ScrimOnly = true;
        B.SetTint("336699", 1f);
        B.ScrimOnly = false;   // shown: the last tint applies at once
        Assert.True(B.Visible);
        Assert.Equal(ColorF.FromHex("336699"), B.ActiveSprite.Color);
        Assert.True(B.ActiveSprite.Enabled);
    }

    [Fact]
    public void The_pattern_drifts_and_jumps_back_one_unit_short_of_its_distance()
    {
        var node = new Node("Panel", Host.Camera);
        node.SetActive(false);
        var scroll = node.Add<InfiniteScroll>();
        scroll.speed = new Vector2(0, 64);
        scroll.distance = new Vector2(64, 64);
        node.SetActive(true);
        Host.Step = 0.1f;
        var ys = new List<float>();
        // Twelve frames of 6.4 units add up to 76.8, enough to pass the distance of 64 and force a
        // jump.
        for (int i = 0; i < 12; i++) { Frames(1); ys.Add(node.LocalPosition.Y); }
        Assert.All(ys, y => Assert.InRange(y, 0f, 64f));
        // Finds the jump by the first fall in Y rather than by a fixed frame, as rounding near 64
        // could move it by one. First throws if the pattern never jumped.
        int jump = Enumerable.Range(1, ys.Count - 1).First(i => ys[i] < ys[i - 1]);
        // The jump takes off 63, not 64, after the frame's normal step: from 57.6, for example,
        // 57.6 + 6.4 - 63 = 1.
        Assert.Equal(ys[jump - 1] + 6.4f - 63f, ys[jump], 3);
        Assert.Equal(0f, node.LocalPosition.X);
    }
}
