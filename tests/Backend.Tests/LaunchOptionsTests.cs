using Vorn.Desktop;

namespace Vorn.Backend.Tests;

public class LaunchOptionsTests
{
    static string[] Args(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [InlineData("", 0, null, false)]
    [InlineData("--smoke 120 --screenshot out.png", 120, "out.png", false)]
    [InlineData("--screenshot a/b.png", 0, "a/b.png", false)]
    [InlineData("--gallery", 0, null, true)]
    [InlineData("--smoke 3 --gallery --screenshot g.png", 3, "g.png", true)]
    public void Good_command_lines(string line, int frames, string shot, bool gallery)
    {
        Assert.True(LaunchOptions.TryParse(Args(line), out var o, out string error), error);
        Assert.Equal(frames, o.SmokeFrames);
        Assert.Equal(shot, o.ScreenshotPath);
        Assert.Equal(gallery, o.Gallery);
    }

    [Theory]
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
