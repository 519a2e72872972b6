using System.Numerics;
using System.Runtime.CompilerServices;
using Qel;
using Vorn.Framework.Tests.Core;
using Vorn.Game.Art;
using Vorn.Platform.Assets;
using Vorn.Platform.Hosting;
using Vorn.Platform.Scene;

namespace Vorn.Framework.Tests.UI;

/// <summary>The root object's pause requests as the tests see them: a map of ids and the calls in order.</summary>
public sealed class PauseRecorder
{
    readonly Dictionary<string, bool> _requests = new();
    public readonly List<(string Id, bool Pause)> Calls = new();

    public void Set(string id, bool pause)
    {
        Calls.Add((id, pause));
        _requests[id] = pause;
    }

    public bool IsRaised(string id) => _requests.TryGetValue(id, out var on) && on;
    public bool Paused => _requests.Values.Any(v => v);
    public int CountOf(string id, bool pause) => Calls.Count(c => c.Id == id && c.Pause == pause);
}

/// <summary>Stands in for the root object's frame step: the deferred-call pump, paused or not.</summary>
public sealed class DeferredCallPump : Component
{
    protected override void Update() => Utils.Update();
}

/// <summary>
/// A headless world for the framework's screens and dialogs: the game's templates, art and sounds, level time
/// from the frame clock, the pause requests recorded, the deferred calls pumped every frame and a UI manager.
/// Every test starts and ends with the platform's and the framework's state reset.
/// </summary>
[Collection(FrameworkStateCollection.Name)]
public abstract class UITest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly PauseRecorder Pauses = new();
    protected readonly LogRecorder Log;

    protected UITest(int width = 960, int height = 640)
    {
        FrameworkReset.ResetAll();
        Host = new HeadlessHost(width, height);
        Resources.AddFolder(AssetsFolder());
        ArtRegistration.RegisterAll(AssetsFolder());
        Log = LogRecorder.Install();
        FrameworkHooks.LevelTime = () => Time.Level;
        FrameworkHooks.SetPause = Pauses.Set;
        FrameworkHooks.Paused = () => Pauses.Paused;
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
