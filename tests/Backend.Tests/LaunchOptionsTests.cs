/*
 * Runs LaunchOptions.TryParse over small tables of command lines. Args turns each line into the
 * array a process would receive, and the parser gives back either an options object or an error
 * text. Accepted rows compare the resulting properties, while refused rows need only a false
 * result and some message. No state is shared between rows.
 */
using Vorn.Desktop;

namespace Vorn.Backend.Tests;

public class LaunchOptionsTests
{
    /// <summary>
    /// Dropping empty entries turns "" into an empty array, which stands for a start without
    /// arguments. A value with a space in it cannot be written in these rows.
    /// </summary>
    static string[] Args(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("", 0, null, false, false)]
    [InlineData("--smoke 120 --screenshot out.png", 120, "out.png", false, false)]
    [InlineData("--screenshot a/b.png", 0, "a/b.png", false, false)]
    [InlineData("--gallery", 0, null, true, false)]
    [InlineData("--smoke 3 --gallery --screenshot g.png", 3, "g.png", true, false)]
    [InlineData("--debug", 0, null, false, true)]
    [InlineData("--smoke 5 --debug", 5, null, false, true)]
    public void Good_command_lines(string line, int frames, string shot, bool gallery, bool debug)
    {
        Assert.True(LaunchOptions.TryParse(Args(line), out var o, out string error), error);
        Assert.Equal(frames, o.SmokeFrames);
        Assert.Equal(shot, o.ScreenshotPath);
        Assert.Equal(gallery, o.Gallery);
        Assert.Equal(debug, o.Debug);
    }

    /// <summary>
    /// Either --play or --fixed-step is enough for Unattended: "--play a.play" sets it while
    /// FixedStep stays false.
    /// </summary>
    [Theory]
    [InlineData("--play new-game.play --fixed-step --screenshot g.png", "new-game.play", true, true)]
    [InlineData("--fixed-step --smoke 10", null, true, true)]
    [InlineData("--play a.play", "a.play", false, true)]
    [InlineData("", null, false, false)]
    public void A_play_script_and_a_fixed_step_make_an_unattended_run(string line, string script, bool fixedStep, bool unattended)
    {
        Assert.True(LaunchOptions.TryParse(Args(line), out var o, out string error), error);
        Assert.Equal(script, o.PlayScriptPath);
        Assert.Equal(fixedStep, o.FixedStep);
        Assert.Equal(unattended, o.Unattended);
    }

    /// <summary>
    /// "--play --fixed-step" and "--screenshot --smoke 3" pin that a following option is not
    /// swallowed as the missing value.
    /// </summary>
    [Theory]
    [InlineData("--play")]
    [InlineData("--play --fixed-step")]
    [InlineData("--smoke")]
    [InlineData("--smoke 0")]
    [InlineData("--smoke -5")]
    [InlineData("--smoke lots")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot --smoke 3")]
    [InlineData("--fullscreen")]
    public void Bad_command_lines_are_refused_with_a_message(string line)
    {
        Assert.False(LaunchOptions.TryParse(Args(line), out _, out string error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
