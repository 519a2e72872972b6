/*
 * Tests play scripts, short texts with one step per line such as tap, wait or key, against
 * controls in a headless host. Button builds a control that logs its clicks, and Script parses a
 * text and fails the test with the parser's own message. A script assigned to host.Script advances
 * as the host runs frames until Ended is true; Finished then tells success from a stop with a
 * Failure text. The last two tests cover scripts that are refused before they run.
 */
using System.Numerics;
using Vorn.Platform.Backend;
using Vorn.Platform.Hosting;
using Vorn.Platform.Input;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Platform.Tests.Core;

public class PlayScriptTests
{
    /// <summary>
    /// The log gets the name of the node, not its caption, so tapping "Accept" shows up as "click
    /// Dialog".
    /// </summary>
    static Node Button(Node parent, string name, Vector3 pos, List<string> log, string caption = null)
    {
        var n = new Node(name, parent) { LocalPosition = pos };
        var bg = new Node("Background", n) { LocalScale = new Vector3(120, 40, 1) };
        bg.Add<Sprite>().Depth = 1;
        if (caption != null)
            new Node("Label", n).Add<Label>().Text = caption;
        UiEvents.Get(n).Click += go => log.Add("click " + go.Name);
        return n;
    }

    /// <summary>Moves its object along x for a number of frames, then stands still (a control sliding in).</summary>
    sealed class Slide : Component
    {
        public int Frames;
        protected override void Update()
        {
            // The counter keeps falling after the slide is over, so zero or less means the object
            // has come to rest. With 90 frames it travels 450 units, from x -200 to 250.
            if (Frames-- > 0)
                Node.LocalPosition += new Vector3(5, 0, 0);
        }
    }

    sealed class KeyLog : Component
    {
        public readonly List<Key> Seen = new();
        /// <summary>
        /// A key reported in two frames would be listed twice, so the single Escape expected below
        /// also shows that it was pressed for one frame.
        /// </summary>
        protected override void Update() => Seen.AddRange(Keys.Pressed);
    }

    static PlayScript Script(string text)
    {
        var script = PlayScript.Parse(text, out string error);
        Assert.True(script != null, error);
        return script;
    }

    [Fact]
    public void Taps_land_on_the_named_controls_once_they_stand_still_and_nothing_covers_them()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var panel = new Node("Panel", host.Camera);
        var go = Button(new Node("Buttons", panel), "Go", new Vector3(-200, 100, 0), log);
        var slide = go.Add<Slide>();
        slide.Frames = 90;      // still sliding when the scrim goes
        int framesLeftAtPress = -1;
        // Press is raised for down and up; the down moment is the one that counts, as that is
        // where the tap aimed.
        UiEvents.Get(go).Press += (_, down) => { if (down) framesLeftAtPress = slide.Frames; };
        Button(host.Camera, "Dialog", new Vector3(0, -100, 0), log, caption: "Accept");
        // A scrim in front of everything for the first second: the taps wait behind it instead of hitting it.
        var scrim = Button(host.Camera, "Scrim", new Vector3(0, 0, -50), log);
        // Large enough to cover both controls, and its z of -50 puts it in front of them.
        scrim.Find("Background").LocalScale = new Vector3(2000, 2000, 1);
        var keys = new Node("Keys", host.Camera).Add<KeyLog>();
        host.Script = Script("""
            # a comment line
            tap Buttons/Go        # by the end of its path
            tap "Accept" 5
            wait 0.5
            key escape
            """);
        // Two taps, a wait and a key: neither the comment line nor the comment after a step
        // counts.
        Assert.Equal(4, host.Script.StepCount);

        host.RunSeconds(1f);
        // The scrim logs its clicks too, so an empty log means the taps were held back and did not
        // land on the wrong control.
        Assert.Empty(log);
        scrim.SetActive(false);
        // The 200 frames have to cover the rest of the slide, both taps, the half-second wait and
        // the key.
        Assert.True(host.RunUntil(() => host.Script.Ended, 200));

        Assert.True(host.Script.Finished, host.Script.Failure);
        Assert.Equal(new[] { "click Go", "click Dialog" }, log);
        Assert.Equal(new[] { Key.Escape }, keys.Seen);
        // Go was pressed where it came to rest, not on its way there.
        Assert.True(framesLeftAtPress <= 0, "pressed while sliding");
    }

    [Fact]
    public void A_wait_past_its_limit_fails_with_its_line_and_a_wait_for_ends_when_its_object_shows()
    {
        using var host = new HeadlessHost();
        var hidden = new Node("Later", host.Camera);
        hidden.SetActive(false);
        host.Script = Script("wait-for Later\ntap Nowhere 0.5");
        host.RunFrames(30);
        // Lines count from 1, so the script is still waiting for the hidden object after 30
        // frames.
        Assert.Equal(1, host.Script.CurrentLine);
        hidden.SetActive(true);
        Assert.True(host.RunUntil(() => host.Script.Ended, 100));
        // Ended covers failure as well as success, which is why Finished is checked separately.
        Assert.False(host.Script.Finished);
        Assert.Equal("play script line 2: tap Nowhere: nothing matching could be tapped within 0.5 s", host.Script.Failure);
    }

    [Fact]
    public void A_shot_asks_for_its_file_and_a_shot_that_cannot_be_written_fails_the_script()
    {
        using var host = new HeadlessHost();
        var shots = new List<string>();
        host.Script = Script("shot first.png\nwait 0.1\nshot second.png");
        // The callback's result tells the script whether the picture was written; false for the
        // second name makes that step fail.
        host.Script.Screenshot = name => { shots.Add(name); return name == "first.png"; };
        Assert.True(host.RunUntil(() => host.Script.Ended, 100));
        Assert.Equal(new[] { "first.png", "second.png" }, shots);
        Assert.Equal("play script line 3: shot second.png: the screenshot could not be written", host.Script.Failure);
    }

    [Theory]
    [InlineData("jump Panel", "line 1: unknown step 'jump'")]
    [InlineData("\n\nwait soon", "line 3: wait needs a number of seconds")]
    [InlineData("wait -1", "line 1: wait needs a number of seconds")]
    [InlineData("tap", "line 1: the step names no control")]
    [InlineData("tap \"Accept", "line 1: a caption needs its closing quote")]
    [InlineData("tap Go later", "line 1: 'later' is not a limit in seconds")]
    [InlineData("key Hyper", "line 1: unknown key 'Hyper'")]
    [InlineData("key None", "line 1: unknown key 'None'")]
    [InlineData("# only a comment\n", "the play script has no steps")]
    [InlineData("shot", "line 1: shot needs a file name")]
    public void A_script_with_a_mistake_is_refused_with_its_line(string text, string message)
    {
        Assert.Null(PlayScript.Parse(text, out string error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_missing_script_file_is_refused_with_its_name()
    {
        string path = Path.Combine(TestSupport.TempDir(), "absent.play");
        // A missing file gives null and a message, like a script with a mistake, instead of an
        // exception.
        Assert.Null(PlayScript.Load(path, out string error));
        Assert.Contains("absent.play", error);
    }
}
