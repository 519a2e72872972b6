using Qel;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;

namespace Vorn.Framework.Tests.UI;

public class MessageModalTests : UITest
{
    public MessageModalTests()
    {
        // Index 0 of FirstNames is what [player] prints and indices 1 to 3 serve [emp1] to [emp3].
        // The pronoun arrays use the same index, so slot 1 gives [emp1pp] "his" and slot 2 gives
        // [emp2dp] "her".
        var story = StandIns.Story;
        story.Game = "Ale House";
        story.TopBrew = "Golden Hour Ale";
        new[] { "Mira", "Sam", "Ada", "Otto" }.CopyTo(story.FirstNames, 0);
        story.PossessivePronouns[1] = "his";
        story.DirectPronouns[2] = "her";
    }

    static MessageModal Modal => MessageModal.Instance;
    static Label Message => Modal.MessageLabel;

    /// <summary>The text as the player reads it once typed: markup applied, escapes resolved.</summary>
    static string Printed => Markup.Strip(Message.Text);

    /// <summary>
    /// Relies on ButtonShown turning true only when the typing has ended, so a test can click or
    /// look at after-typing effects straight after this call.
    /// </summary>
    void TypeOut() => Host.RunUntil(() => Modal.ButtonShown, 2000);

    [Theory]
    [InlineData("Welcome to [name], [player]!", "Welcome to Ale House, Mira!")]
    [InlineData("[nameupr] WINS", "ALE HOUSE WINS")]
    [InlineData("[emp1] packed [emp1pp] bag; [emp2] took [emp2dp] coat. [emp3] stayed.", "Sam packed his bag; Ada took her coat. Otto stayed.")]
    [InlineData("Your [topbrew] sold out.", "Your Golden Hour Ale sold out.")]
    public void Placeholders_are_filled_from_the_loaded_game(string page, string expected)
    {
        Modal.Show("News", page, false, null);
        Assert.Equal(expected, Printed);
    }

    [Fact]
    public void Key_and_emphasis_markers_open_the_highlight_colours()
    {
        Modal.Show("News", "The [key]kettle[-] and the [em]barrel[-].", false, null);
        Assert.Equal("The [e79e00]kettle[-] and the [175aad]barrel[-].", Message.Text);
        var layout = Message.Layout;
        // The first k on the page is the one in "kettle", so its glyph must carry the [key]
        // colour. Both colours are built from red, green and blue alone, which keeps alpha out of
        // the comparison.
        var k = layout.Glyphs.ToArray().First(g => g.Codepoint == 'k');
        Assert.Equal(new Vorn.Platform.Rendering.Color32(0xe7, 0x9e, 0x00), new Vorn.Platform.Rendering.Color32(k.Color.R, k.Color.G, k.Color.B));
    }

    [Fact]
    public void A_name_the_player_typed_is_never_read_as_markup()
    {
        // The name holds a colour tag, a backtick and a page marker, all of which must print as
        // plain characters, even though the page wraps the name in its own [key] tag.
        StandIns.Story.Game = "[ff0000]Red`s [cointoss]";
        Modal.Show("News", "Welcome to [key][name][-]!", false, null);
        Assert.Equal("Welcome to [ff0000]Red`s [cointoss]!", Printed);
        // The name's bracket did not arm a coin toss either.
        TypeOut();
        bool clicked = false;
        Modal.Show("News", "Next page", false, () => clicked = true);
        TypeOut();
        // An armed toss would make this click open the toss dialog and hold the page's action
        // back. One click that sets the flag therefore shows that no toss was waiting.
        Modal.OnButtonClicked(Modal.Button);
        Assert.True(clicked);
    }

    [Fact]
    public void Missing_staff_and_batches_leave_their_placeholders_empty_and_the_page_still_shows()
    {
        // Blanks every slot, the player's included. The text around a placeholder stays as
        // written, so the result keeps its leading blank and the one before the full stop.
        Array.Fill(StandIns.Story.FirstNames, "");
        StandIns.Story.TopBrew = "";
        Modal.Show("News", "[emp3] brewed [topbrew].", true, null);
        Assert.Equal(" brewed .", Printed);
        Assert.True(Modal.Visible);
    }

    [Fact]
    public void A_coin_toss_asks_once_and_its_result_reaches_the_next_page_until_the_story_closes()
    {
        int pageActions = 0;
        // Two markers on one page must still lead to a single toss, and neither may leave a trace
        // in the printed text.
        Modal.Show("Pride of the City", "Call it![cointoss] Quick[cointoss]", false, () => pageActions++);
        Assert.Equal("Call it! Quick", Printed);
        TypeOut();

        // With a toss armed, the click opens the toss dialog on top of the story and the page's
        // action waits, which is why the count is still 0 below.
        Modal.OnButtonClicked(Modal.Button);
        var toss = UIManager.CurrentModal;
        Assert.Equal("CoinTossModal", toss.PrefabGo.Name);
        Assert.False(toss.CanBeHidden);
        Assert.Equal(0, pageActions);
        Frames(2);
        Tap(toss.PrefabGo.Find("ButtonContainer").GetChild(1));   // "Tails"

        // Choosing a side closes the toss, stores the caption as the result and only then lets the
        // held-back action run, once. The story is the one dialog left.
        Assert.Equal(1, pageActions);
        Assert.Equal("Tails", Modal.CoinTossResult);
        Assert.Single(UIManager.Modals);
        // The result must outlive a new Show, because [coinresult] is used on the page after the
        // toss. Hide is what empties it.
        Modal.Show("Pride of the City", "[coinresult] it is.", true, null);
        Assert.Equal("Tails it is.", Printed);

        Modal.Hide();
        Assert.Equal("", Modal.CoinTossResult);
    }

    [Fact]
    public void The_button_waits_for_the_typing_and_a_tap_on_the_panel_hurries_it()
    {
        // The page is long enough for the typing to be still under way after ten frames.
        Modal.Show("News", new string('a', 200), false, null);
        Frames(10);
        Assert.False(Modal.ButtonShown);
        var typewriter = Message.Node.Get<Typewriter>();
        Assert.True(typewriter.IsPlaying);
        var typing = Audio.Instance.Pool.GetItem(w => w.AudioSrc.IsPlaying && w.AudioSrc.Clip.Name == "typing");
        Assert.NotNull(typing);

        // The tap speeds the typing up instead of ending it: at 500 characters a second the 200
        // characters need at most 0.4 s, so 0.6 s is enough for the button to appear.
        Modal.BackgroundClicked(null);
        Assert.Equal(4f, typing.AudioSrc.Pitch);
        Seconds(0.6f);   // 500 characters a second

        Assert.True(Modal.ButtonShown);
        Assert.False(typing.AudioSrc.IsPlaying);
    }

    [Fact]
    public void A_second_page_shown_while_typing_restarts_the_typing()
    {
        Modal.Show("News", new string('a', 200), false, null);
        Frames(10);
        // Show on a dialog that is already open and typing must start again from zero visible
        // characters. Passing true as the third argument gives the button its "Done" caption.
        Modal.Show("News", "Short one.", true, null);
        Assert.False(Modal.ButtonShown);
        Assert.Equal(0, Message.VisibleCharacters);
        Assert.Equal("Done", Modal.Button.Find("Label").Get<Label>().Text);
        Assert.Single(UIManager.Modals);   // the open dialog is reused
        TypeOut();
        Assert.True(Modal.ButtonShown);
    }

    [Fact]
    public void A_page_shown_right_after_the_hide_keeps_the_dialog_open()
    {
        Modal.Show("One", "First story.", true, null);
        TypeOut();
        // Hide withdraws the "messageModal" pause at once but finishes the rest later. The next
        // Show comes 0.1 s on, inside that delay, and must keep the pending hide from closing the
        // new story.
        Modal.Hide();
        Assert.False(Pauses.IsRaised("messageModal"));
        Seconds(0.1f);

        Modal.Show("Two", "A second story starts at once.", true, null);
        Seconds(0.5f);   // the first story's delayed hide has come and gone

        Assert.True(Modal.Visible);
        Assert.True(Modal.PageShown);
        Assert.True(Modal.PrefabGo.ActiveInHierarchy);
        Assert.True(Pauses.IsRaised("messageModal"));
        Assert.True(Pauses.IsRaised(Modal.ClockPauseId));
    }

    [Fact]
    public void Closing_the_story_withdraws_every_request_once_the_dialog_is_gone()
    {
        Modal.Show("One", "A story.", true, null);
        Assert.True(Pauses.IsRaised("messageModal"));
        Assert.True(Pauses.IsRaised(Modal.ClockPauseId));
        Modal.Hide();
        // The clock pause and the dialog itself go with the delayed part of the hide, so they are
        // checked only after this wait.
        Seconds(0.3f);
        Assert.False(Modal.Visible);
        Assert.False(UIManager.ModalShown);
        Assert.False(Pauses.IsRaised("messageModal"));
        Assert.False(Pauses.IsRaised(Modal.ClockPauseId));
    }

    [Fact]
    public void A_waiting_save_runs_when_the_typing_ends()
    {
        // The save is already wanted before the page appears. It has to stay pending while the
        // text types and then run exactly once.
        StandIns.Ui.SaveNeeded = true;
        Modal.Show("News", "Saved when typed.", false, null);
        Assert.Equal(0, StandIns.Ui.EndOfFrameSaves);
        TypeOut();
        Assert.Equal(1, StandIns.Ui.EndOfFrameSaves);
    }

    [Fact]
    public void The_story_panel_keeps_its_own_layout_inside_the_dialog_rules()
    {
        var wrapper = Modal.PrefabGo.Find(MessageModal.kWrapperPath);
        // The numbers follow from 800 by 440: the title sits 40 below the top edge (220 - 40), the
        // buttons 40 above the bottom (-220 + 40), and lines take 80 percent of the width (640).
        Assert.Equal(new System.Numerics.Vector2(800, 440), Modal.Dimensions);
        Assert.Equal(new System.Numerics.Vector3(800, 440, 1), wrapper.Find("Background").LocalScale);
        Assert.Equal(180f, wrapper.Find("Title").LocalPosition.Y);
        Assert.Equal(13f, wrapper.Find("Message").LocalPosition.Y);             // lower than a plain dialog's 30
        Assert.Equal(-180f, wrapper.Find("ButtonContainer").LocalPosition.Y);   // 40 above the bottom, not 104
        Assert.Equal(640f, Message.Width);
    }

    [Fact]
    public void The_letterbox_sits_one_unit_behind_the_dialog()
    {
        // The plain dialog takes depth -150 and pushes the story to -160, since smaller values are
        // nearer. The letterbox must follow to -159, between the two, to cover the dialog
        // underneath but not the story.
        var other = new ModalBase();
        other.Show();
        Modal.Show("News", "Over another dialog.", false, null);
        Assert.Equal(-160f, Modal.PrefabGo.LocalPosition.Z);
        Assert.Equal(-159f, Letterbox.Instance.PrefabGo.LocalPosition.Z);
    }
}
