/*
 * Checks that FrameListeners survives a listener that removes itself and one that throws, both in
 * the middle of a frame's run.
 */
using Qel;

namespace Vorn.Framework.Tests.UI;

public class FrameListenersTests : UITest
{
    [Fact]
    public void A_listener_that_leaves_or_fails_while_running_keeps_the_others_running()
    {
        var listeners = FrameListeners.Create();
        var ran = new List<string>();
        Action leaver = null;
        leaver = () =>
        {
            ran.Add("leaver");
            listeners.Remove(leaver);
        };
        listeners.Add(leaver);
        listeners.Add(() => throw new InvalidOperationException("broken listener"));
        Action steady = () => ran.Add("steady");
        listeners.Add(steady);
        listeners.Add(steady);

        Frames(2);

        // Steady was added twice yet runs once per frame: frame one gives leaver and steady, frame
        // two steady alone. The throwing listener stays registered, hence two errors.
        Assert.Equal(new[] { "leaver", "steady", "steady" }, ran);
        Assert.Equal(2, Log.Messages(LogLevel.Error).Count(m => m.Contains("broken listener")));
    }
}
