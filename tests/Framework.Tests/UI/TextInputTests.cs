/*
 * Tests of the text field QelUIInput and of EnterTextModal, the dialog built around one. MakeField
 * builds a field from a small template, Focus taps it, and Host then sends characters or keys as a
 * player would. The field keeps what was typed in text and shows it through label, with a caret
 * while focused, so many tests check the two separately. Submitting, validating and focus changes
 * reach the owner through callbacks.
 */
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Framework.Tests.UI;

public class TextInputTests : UITest
{
    /// <summary>
    /// A maxChars of 0 means no limit. The label holds one line of 380, which the long text test
    /// needs in order to overflow.
    /// </summary>
    const string kField = """
        collider: [400, 50]
        components:
          QelUIInput: { maxChars: 0 }
        children:
          Label: { label: { text: "", font-size: 24, width: 380, max-lines: 1 } }
        """;

    QelUIInput MakeField(int maxChars = 0, string template = kField)
    {
        Resources.RegisterTemplate("Prefabs/Test/Field", template);
        var go = Resources.Instantiate("Prefabs/Test/Field", Host.Camera);
        var field = go.Get<QelUIInput>();
        // Replaces the template's limit after the field is built but before its first frame runs.
        field.maxChars = maxChars;
        Frames(1);
        return field;
    }

    void Focus(QelUIInput f)
    {
        Tap(f.Node);
        // Typed characters go to the focused field, so a tap that missed should fail here and not
        // later as a puzzling text mismatch.
        Assert.True(f.Focused);
    }

    [Fact]
    public void Typing_appends_and_backspace_deletes_with_the_caret_at_the_end()
    {
        var f = MakeField();
        Focus(f);
        // The text goes a, ab, a, ac. The caret is added to the label only and never enters text.
        // Markup is off on the label, so typed brackets show as they are.
        Host.Type("ab\bc");
        Assert.Equal("ac", f.text);
        Assert.Equal("ac|", f.label.Text);
        Assert.False(f.label.Markup);
    }

    [Fact]
    public void Return_submits_the_text_so_far_and_drops_the_rest()
    {
        var f = MakeField();
        string submitted = null;
        QelUIInput during = null;
        // Records which field is current while the callback runs: focus is given up only after
        // onSubmit, so the handler can still reach the field through current.
        f.onSubmit = s => { submitted = s; during = QelUIInput.current; };
        Focus(f);
        Host.Type("a\rb");
        Assert.Equal("a", submitted);
        Assert.Same(f, during);
        Assert.Null(QelUIInput.current);
        Assert.False(f.Focused);
        Assert.Equal("a", f.text);
        Assert.Equal("a", f.label.Text);   // no caret once the focus is gone
    }

    [Fact]
    public void The_window_s_Enter_and_Backspace_keys_work_as_typed_characters()
    {
        var f = MakeField();
        string submitted = null;
        f.onSubmit = s => submitted = s;
        Focus(f);
        Host.Type("xyz");
        Host.PressKey(Vorn.Platform.Backend.Key.Backspace);
        Assert.Equal("xy", f.text);
        Host.PressKey(Vorn.Platform.Backend.Key.Enter);
        Assert.Equal("xy", submitted);
    }

    [Fact]
    public void A_full_field_cuts_what_is_typed_and_plays_the_full_sound_at_most_every_quarter_second()
    {
        // Lets a second pass first, so that the quarter-second limit cannot already be holding
        // back the first sound.
        Seconds(1f);
        var f = MakeField(maxChars: 3);
        Focus(f);
        // A "full" sound that started this frame is still at its very beginning.
        bool JustPlayed() => Audio.Instance.Pool.GetItems(w => w.AudioSrc.IsPlaying && w.AudioSrc.Clip?.Name == "cancel" && w.AudioSrc.Time < 0.01f).Any();

        Host.Type("abcd");
        Assert.Equal("abc", f.text);
        Assert.True(JustPlayed());
        // Step sets how much time each of the next Type calls takes. The silent cut at 0.1 s must
        // not restart the wait: counted from there, the next attempt comes after only 0.2 s and
        // would be silent too, but from the last sound it is 0.3 s.
        Host.Step = 0.1f;
        Host.Type("e");
        Assert.Equal("abc", f.text);
        Assert.False(JustPlayed());   // 0.1 s after the last sound: cut again, silently
        Host.Step = 0.2f;
        Host.Type("f");
        Assert.Equal("abc", f.text);
        Assert.True(JustPlayed());    // 0.3 s after it: the sound again
    }

    [Fact]
    public void A_validator_drops_what_it_refuses_from_typing_and_from_the_on_screen_keyboard()
    {
        var f = MakeField();
        // A validator gets the text so far and the new character, and returns the character to
        // insert or '\0' to refuse it.
        f.validator = (text, c) => char.IsDigit(c) ? '\0' : c;
        Focus(f);
        Host.Type("a1b2");
        Assert.Equal("ab", f.text);

        var keyboard = new FakeKeyboard();
        // Focusing a field calls this hook, so it has to be set before the tap on g.
        QelUIInput.OpenKeyboard = _ => keyboard;
        var g = MakeField();
        g.validator = (text, c) => char.IsDigit(c) ? '\0' : c;
        Focus(g);
        // An on-screen keyboard delivers its whole text rather than single characters. The field
        // takes it up on the next frame, runs it through the validator and gives the shortened
        // text back, so the two stay equal.
        keyboard.text = "c3d4";
        Frames(1);
        Assert.Equal("cd", g.text);
        Assert.Equal("cd", keyboard.text);   // written back to the keyboard

        string submitted = null;
        g.onSubmit = s => submitted = s;
        keyboard.done = true;
        Frames(1);
        Assert.Equal("cd", submitted);
    }

    /// <summary>
    /// Plays the platform's side: the test writes text and done as a real keyboard would, and the
    /// field reads them frame by frame. It starts out active, because the field has just opened it.
    /// </summary>
    sealed class FakeKeyboard : QelUIInput.IOnScreenKeyboard
    {
        public string text { get; set; } = "";
        public bool active { get; set; } = true;
        public bool done { get; set; }
    }

    [Fact]
    public void Emptying_a_focused_field_shows_only_the_caret_and_losing_focus_keeps_the_label()
    {
        var f = MakeField();
        bool? focus = null;
        f.onFocus = on => focus = on;
        Focus(f);
        Assert.True(focus);
        Host.Type("hop");
        f.text = "";
        Assert.Equal("|", f.label.Text);

        UiInput.Selected = null;
        Assert.False(focus);
        Assert.Equal("|", f.label.Text);   // the field leaves its label as it was...
        // The owner's handler runs after focus is lost, so the text it sets appears without a
        // caret. The placeholder becomes the field's real text, and whoever reads text must tell
        // it from a typed name.
        f.onFocus = on => { if (!on && f.text.Length == 0) f.text = "Your name"; };
        Focus(f);
        UiInput.Selected = null;
        Assert.Equal("Your name", f.label.Text);   // ...and an owner's placeholder shows
    }

    [Fact]
    public void A_long_text_shows_its_last_line_and_keeps_all_of_it_when_focused_again()
    {
        var f = MakeField();
        const string longName = "The Very Old and Rather Famous Riverside Brewing Company of the Valley";
        Focus(f);
        Host.Type(longName);
        UiInput.Selected = null;
        Assert.NotEqual(longName, f.label.Text);   // only the last wrapped line fits the field
        Assert.EndsWith(f.label.Text, longName);

        // Typing must go on from the full text and not from the shortened line in the label, or
        // focusing again would lose the beginning of the name.
        Focus(f);
        Host.Type("!");
        Assert.Equal(longName + "!", f.text);
    }

    [Fact]
    public void The_text_entry_dialog_hands_over_the_default_text_unless_something_was_typed()
    {
        string result = null;
        var modal = new EnterTextModal();
        modal.Show("Enter Promo Code", "8 DIGIT ALPHANUMERIC CODE", s => result = s);
        Frames(2);
        var input = modal.Input;
        Assert.Equal(Vorn.Platform.Rendering.ColorF.Grey, input.label.Color);
        // The dialog stands 140 above the centre.
        Assert.Equal(140f, modal.PrefabGo.LocalPosition.Y);

        Focus(input);
        Assert.Equal("", input.text);          // the default text clears on focus
        // What counts is whether the field is empty at the end, not whether a key was ever
        // pressed: two characters typed and deleted still yield the default text.
        Host.Type("ab\b\b");                   // typed, then cleared again
        Host.Type("\r");
        Assert.Equal("8 DIGIT ALPHANUMERIC CODE", result);
        Assert.True(modal.PrefabGo == null);   // gone once accepted

        // Needs a new dialog, since the first is destroyed once accepted. This one is accepted
        // with the button, which must give the same result as Return.
        var named = new EnterTextModal();
        named.Show("Name Your Recipe", "Recipe", s => result = s);
        Frames(2);
        Focus(named.Input);
        Host.Type("Stout");
        Tap(named.PrefabGo.Find("ButtonContainer").GetChild(0));   // "Accept"
        Assert.Equal("Stout", result);
    }

    [Fact]
    public void The_close_button_ends_a_text_entry_without_a_result()
    {
        bool called = false;
        var modal = new EnterTextModal();
        modal.Show("Your name?", "Anonymous", _ => called = true);
        // Closing with the X must not call the callback at all, not even with the default text, so
        // the caller can tell a cancel from an accepted default.
        modal.XClicked(null);
        Assert.False(called);
        Assert.False(UIManager.ModalShown);
    }
}
