using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Framework.Tests.UI;

public class TypewriterTests : UITest
{
    (TypewriterText Writer, Label Label) Make(string text, int cps = 40)
    {
        // Built inactive, as a template is, so the component wakes with its settings in place.
        var node = new Node("Line", Host.Camera);
        node.SetActive(false);
        var label = node.Add<Label>();
        label.Text = text;
        var writer = node.Add<TypewriterText>();
        writer.charsPerSecond = cps;
        node.SetActive(true);
        return (writer, label);
    }

    /// <summary>The level time at which each new length of the shown text first appeared.</summary>
    Dictionary<int, float> Watch(Label label, int frames)
    {
        var seen = new Dictionary<int, float>();
        for (int i = 0; i < frames; i++)
        {
            Frames(1);
            seen.TryAdd(label.Text.Length, Time.Level);
        }
        return seen;
    }

    [Fact]
    public void Punctuation_holds_the_next_character_back()
    {
        Host.Step = 0.005f;
        var (_, label) = Make("Hi, you.");
        var seen = Watch(label, 120);
        float d = 1f / 40f;
        // A step comes on the first frame at or after its time: within one frame (5 ms) of it.
        void Gap(float expected, int from, int to) => Assert.InRange(seen[to] - seen[from], expected - 1e-4f, expected + 0.005f + 1e-4f);
        Gap(d, 1, 2);        // "i" after "H"
        Gap(d, 2, 3);        // the comma after "i"
        Gap(6 * d, 3, 4);    // the blank only after six steps
        Gap(d, 4, 5);
    }

    [Fact]
    public void It_finishes_on_the_frame_after_the_last_character_and_again_at_once_when_enabled_again()
    {
        var (writer, label) = Make("Go.");
        int finished = 0;
        writer.onFinish = () => finished++;
        Frames(1);
        Assert.Equal("G", label.Text);
        Host.RunUntil(() => label.Text == "Go.", 600);
        Assert.Equal(0, finished);
        Frames(1);   // no waiting after the full stop
        Assert.Equal(1, finished);
        Assert.False(writer.Enabled);
        Assert.Null(writer.TypingAudio);

        int pool = Audio.Instance.Pool.Count;
        writer.Enabled = true;
        Frames(1);
        Assert.Equal(2, finished);
        Assert.False(writer.Enabled);
        Assert.Equal(pool, Audio.Instance.Pool.Count);   // no sound this time
    }

    [Fact]
    public void Colour_tags_come_whole_with_the_character_after_them()
    {
        var (_, label) = Make("[e79e00]K[-]ey");
        var lengths = Watch(label, 120).Keys.Where(n => n > 0).OrderBy(n => n).ToArray();
        // The tag with "K", then the closing tag with "e" and "y".
        Assert.Equal(new[] { 9, 14 }, lengths);
    }

    [Fact]
    public void An_escaped_bracket_from_a_players_name_types_as_one_character()
    {
        string escaped = Vorn.Platform.Text.Markup.Escape("[x");
        var (_, label) = Make(escaped);
        var lengths = Watch(label, 120).Keys.Where(n => n > 0).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { 3, 4 }, lengths);   // "[[]" in one step (one printed bracket), never half of it
    }

    [Fact]
    public void Typing_plays_a_loop_that_stops_with_the_text_or_when_the_label_is_hidden()
    {
        var (writer, label) = Make("A somewhat longer line of story text.");
        Frames(2);
        var typing = writer.TypingAudio;
        Assert.True(typing.AudioSrc.IsPlaying);
        Assert.Equal(1.2f, typing.AudioSrc.Pitch);

        writer.Skip();
        Assert.Equal(4f, typing.AudioSrc.Pitch);
        label.Node.SetActive(false);
        Frames(1);
        Assert.False(typing.AudioSrc.IsPlaying);   // no loop left playing behind a hidden text
    }

    [Fact]
    public void Playing_again_restarts_from_the_first_character_at_the_template_speed()
    {
        var (writer, label) = Make("First line.", 30);
        Frames(1);
        writer.Skip();
        Frames(1);
        writer.Play("Second line.");
        Assert.Equal(30, writer.charsPerSecond);
        Frames(1);
        Assert.Equal("S", label.Text);
        writer.Play("Third line.");
        Assert.Single(Audio.Instance.Pool.GetItems(w => w.AudioSrc.IsPlaying && w.AudioSrc.Clip?.Name == "typing"));
    }
}
