using System.Numerics;
using System.Runtime.CompilerServices;
using Qel;
using Vorn.Framework.Tests.Core;
using Vorn.Game.Art;
using Vorn.Platform.Assets;
using Vorn.Platform.Hosting;
using Vorn.Platform.Scene;
using Vorn.Tests.Support;

namespace Vorn.Framework.Tests.UI;

/// <summary>Stands in for the root object's frame step: the deferred-call pump, paused or not.</summary>
public sealed class DeferredCallPump : Component
{
    protected override void Update() => Utils.Update();
}

/// <summary>
/// A headless world for the framework's screens and dialogs: the game's templates, art and sounds, level time
/// from the frame clock, the pause requests recorded by the framework host's stand-in, the deferred calls pumped every frame and a UI manager.
/// Every test starts and ends with the platform's and the framework's state reset.
/// </summary>
[Collection(FrameworkStateCollection.Name)]
public abstract class UITest : IDisposable
{
    protected readonly HeadlessHost Host;
    /// <summary>The stand-ins the framework's seams are wired to for this test.</summary>
    protected readonly FrameworkStandIns StandIns;
    /// <summary>The root object's pause requests as the test sees them.</summary>
    protected FrameworkHostStandIn Pauses => StandIns.Host;
    protected readonly LogRecorder Log;

    protected UITest(int width = 960, int height = 640)
    {
        FrameworkReset.ResetAll();
        Host = new HeadlessHost(width, height);
        Resources.AddFolder(AssetsFolder());
        ArtRegistration.RegisterAll(AssetsFolder());
        Log = LogRecorder.Install();
        StandIns = FrameworkStandIns.Wire();
        StandIns.Host.Clock = () => Time.Level;
        World.FrameRoot = Host.Root.Add<DeferredCallPump>();
        UIManager.Create();
    }

    public virtual void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        FrameworkReset.ResetAll();
    }

    /// <summary>The repository's assets folder (found from this source file, wherever the build output lives).</summary>
    public static string AssetsFolder([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "assets"));

    protected void Frames(int n) => Host.RunFrames(n);

    protected void Seconds(float s) => Host.RunSeconds(s);

    /// <summary>A tap on an object's place (its world position).</summary>
    protected void Tap(Node node)
    {
        var p = node.WorldPosition;
        Host.Click(new Vector2(p.X, p.Y));
    }

    protected IReadOnlyList<string> Warnings => Log.Messages(LogLevel.Warning);

    /// <summary>Screen views reported under a name (analytics is off in fresh options, so they wait in the queue).</summary>
    protected static int Views(string screen) =>
        Analytics.RequestQueue.Count(r => r.type == QueuedAnalyticsRequest.ERequestType.View && r.categoryOrScreen == screen);
}
