/*
 * Tests of the plain dialog, ModalBase, and of the UIManager list that stacks dialogs. The first
 * group checks how size, text and buttons determine the layout. The second opens and closes
 * dialogs and watches what they share: their depth, whether the world takes touches, and the
 * "autoPause" request. Dialogs join the list in Show and leave it in Hide, so the results depend
 * on the order of those calls and on which screen lies beneath.
 */
using System.Numerics;
using Qel;
using Vorn.Platform.Input;
using Vorn.Platform.Ui;

namespace Vorn.Framework.Tests.UI;

public class ModalTests : UITest
{
    /// <summary>
    /// Title, Message, ButtonContainer and X are direct children of the dialog, so these positions
    /// are measured from its centre.
    /// </summary>
    static Vector3 Local(ModalBase m, string path) => m.PrefabGo.Find(path).LocalPosition;

    /// <summary>
    /// For 740 by 500 the title is at 250 - 40 = 210, the buttons at -250 + 104 = -146, and the X
    /// 42 in from both edges at 328 and 208. The message stays at 30 whatever the height. Lines
    /// take 80 percent of the width with the fraction cut: 601 gives 480.8 and so 480.
    /// </summary>
    [Theory]
    // width, height: title y, message y, buttons y, X (x, y), line width
    [InlineData(740f, 500f, 210f, 30f, -146f, 328f, 208f, 592f)]
    [InlineData(601f, 300f, 110f, 30f, -46f, 258.5f, 108f, 480f)]
    [InlineData(800f, 300f, 110f, 30f, -46f, 358f, 108f, 640f)]
    public void The_layout_places_title_message_buttons_and_close_button(float w, float h, float titleY, float messageY,
        float buttonsY, float xX, float xY, float lineWidth)
    {
        var m = new ModalBase();
        m.SetDimensions(w, h);
        Assert.Equal(new Vector3(w, h, 1), m.PrefabGo.Find("Background").LocalScale);
        Assert.Equal(titleY, Local(m, "Title").Y);
        Assert.Equal(messageY, Local(m, "Message").Y);
        Assert.Equal(buttonsY, Local(m, "ButtonContainer").Y);
        Assert.Equal(new Vector2(xX, xY), new Vector2(Local(m, "X").X, Local(m, "X").Y));
        Assert.Equal(lineWidth, m.PrefabGo.Find("Title").Get<Label>().Width);
        Assert.Equal(lineWidth, m.MessageLabel.Width);
    }

    [Fact]
    public void Height_fitting_counts_the_lines_and_the_buttons()
    {
        var m = new ModalBase();
        m.SetDimensions(740, 500);
        m.MessageLabel.FontSize = 26;
        m.SetText("Two lines", "First line\nsecond line", true);
        // Each line costs the font size plus 3, and 220 is added for the rest of the panel: 29 * 2
        // + 220 = 278. The width is left as it was.
        Assert.Equal(new Vector2(740, (26 + 3) * 2 + 220), m.Dimensions);

        m.AddButton("Okay", null);
        // The text is set again so that the fit runs with the button in place. A button row raises
        // the fixed part from 220 to 300, giving 58 + 300 = 358.
        m.SetText("Two lines", "First line\nsecond line", true);
        Assert.Equal(358f, m.Dimensions.Y);
    }

    [Fact]
    public void Height_fitting_counts_lines_the_width_wraps_so_a_long_text_stays_inside_the_panel()
    {
        var m = new ModalBase();
        // A width of 600 leaves lines of 480, so the text below wraps although it holds no line
        // break. Counting breaks alone would give one line and a panel far too low.
        m.SetDimensions(600, 400);
        m.AddButton("Okay", null);
        const string text = "A batch of Golden Hour Ale has been waiting in the holding area for three months. " +
            "Stock it at a marketplace, move it to storage or recycle it before it spoils, or the customers will notice.";

        m.SetText("Holding Area", text, true);

        int printed = m.MessageLabel.PrintedLines;
        // Guards the test itself: with only a line or two, the height check would say little about
        // wrapping.
        Assert.True(printed >= 4, $"the text wraps to {printed} lines");
        Assert.Equal((m.MessageLabel.FontSize + 3) * printed + 300, m.Dimensions.Y);
        // The printed text lies between the title and the button row.
        var box = m.MessageLabel.WorldBox;
        // Compares a world box with local heights, which works only while the dialog stands
        // unscaled at world height 0.
        Assert.True(box.MaxY < Local(m, "Title").Y - 10);
        Assert.True(box.MinY > Local(m, "ButtonContainer").Y + 20);
    }

    [Fact]
    public void Buttons_come_in_order_and_a_width_stretches_background_and_caption()
    {
        var m = new ModalBase();
        var a = m.AddButton("Heads", null);
        var b = m.AddButton("Tails", 240, null);
        m.Show();
        Frames(2);
        Assert.True(a.WorldPosition.X < b.WorldPosition.X);
        Assert.Equal(-1f, a.LocalPosition.Z);
        Assert.Equal(180f, a.Find("Background").LocalScale.X);   // width 0 keeps the template's
        Assert.Equal(240f, b.Find("Background").LocalScale.X);
        // The caption is 12 narrower than its background (240 - 12). The half widths, 90 and 120,
        // give the row's outer edges in the centring check that follows.
        Assert.Equal(228f, b.Find("Label").Get<Label>().Width);
        // The row is centred on the dialog.
        Assert.Equal(0f, (a.WorldPosition.X - 90 + b.WorldPosition.X + 120) / 2, 1);
    }

    [Fact]
    public void Dialogs_stack_ten_units_nearer_and_keep_the_world_off_until_the_last_closes()
    {
        // The home screen has to be current, because the last dialog to close withdraws
        // "autoPause" only there.
        UIManager.GoToHomeScreen();
        Pauses.SetPause("autoPause", true);
        var first = new ModalBase { DestroyOnHide = true };
        var second = new ModalBase { DestroyOnHide = true };
        first.Show();
        second.Show();
        Assert.Equal(-150f, first.PrefabGo.LocalPosition.Z);
        Assert.Equal(-160f, second.PrefabGo.LocalPosition.Z);
        Assert.Equal(-170f, UIManager.NextModalDepth);
        Assert.False(WorldTouch.Enabled);

        first.Hide();
        // The second is still open: a tap must not reach the brewery through it.
        Assert.False(WorldTouch.Enabled);
        Assert.True(Pauses.IsRaised("autoPause"));
        var third = new ModalBase();
        third.Show();
        // One dialog is open at this point, at -160. The new one goes ten nearer than that one; a
        // depth worked out from the count of open dialogs would put both at -160.
        Assert.Equal(-170f, third.PrefabGo.LocalPosition.Z);
        Assert.Equal(new[] { second, third }, UIManager.Modals);

        second.Hide();
        third.Hide();
        Assert.True(WorldTouch.Enabled);
        Assert.False(Pauses.IsRaised("autoPause"));   // the last dialog over the brewery view withdraws it
        Assert.Equal(-150f, UIManager.NextModalDepth);
    }

    [Fact]
    public void The_last_dialog_over_another_screen_leaves_auto_pause_alone()
    {
        Resources_TestScreen();
        UIManager.ChangeMenu(ScreenA.Instance);
        Pauses.SetPause("autoPause", true);
        // The same opening and closing as over the home screen, but with ScreenA current, so the
        // request raised by hand must still stand after Hide.
        var m = new ModalBase();
        m.Show();
        m.Hide();
        Assert.True(Pauses.IsRaised("autoPause"));
    }

    static void Resources_TestScreen() =>
        Vorn.Platform.Assets.Resources.RegisterTemplate("Prefabs/Menus/TestScreen", "children:\n  Panel: { sliced: panel, size: [400, 300] }\n");

    [Fact]
    public void A_one_off_dialog_closes_by_its_buttons_and_is_gone_after()
    {
        // Nullable so that an action that never ran is told apart from one that saw no dialog:
        // Assert.False fails on null as well as on true.
        bool? openDuringAction = null;
        var m = UIManager.ShowModal("OrderModal", "Order More Malt?", "A sack costs 120.", false, "Not now", "Order", () => openDuringAction = UIManager.ModalShown);
        Assert.Equal("OrderModal", m.PrefabGo.Name);
        Assert.Equal(new Vector2(740, 500), m.Dimensions);
        var row = m.PrefabGo.Find("ButtonContainer");
        // The action button comes first in the row and the dismissing one last, although their
        // captions are passed to ShowModal in the other order.
        Assert.Equal("Order", row.GetChild(0).Find("Label").Get<Label>().Text);
        Assert.Equal("Not now", row.GetChild(1).Find("Label").Get<Label>().Text);
        Frames(2);

        Tap(row.GetChild(0));

        Assert.False(openDuringAction);   // the action ran, once the dialog had closed
        Assert.True(m.PrefabGo == null);
        Assert.False(UIManager.ModalShown);
        // Hide on a dialog that is already gone must return before it reaches the manager's list,
        // since removing an unlisted dialog logs a warning.
        m.Hide();   // a stale handle does nothing
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Without_buttons_only_the_close_button_closes_and_after_HideX_nothing_does()
    {
        // An empty caption adds no button. The X remains, so CanBeHidden is true and HideTopModal
        // may close the dialog.
        var m = UIManager.ShowModal("InfoModal", "Note", "Just so you know.", false, "");
        Assert.Equal(0, m.PrefabGo.Find("ButtonContainer").ChildCount);
        Assert.True(m.CanBeHidden);
        UIManager.HideTopModal();
        Assert.False(m.Visible);

        var locked = UIManager.ShowModal("LockedModal", "Wait", "Choose a side.", true, "");
        Assert.False(locked.CanBeHidden);
        // HideTopModal respects CanBeHidden: with neither X nor button, this dialog stays open
        // until code calls Hide on it.
        UIManager.HideTopModal();
        Assert.True(locked.Visible);
    }

    [Fact]
    public void Hiding_a_dialog_the_manager_does_not_list_is_logged_and_survived()
    {
        var m = new ModalBase();
        // The dialog was never shown, so it is not in the list. The removal must log and return
        // without throwing.
        UIManager.RemoveModal(m);
        Assert.Contains("Could not find modal ModalBase in modal queue!", Warnings);
    }
}
