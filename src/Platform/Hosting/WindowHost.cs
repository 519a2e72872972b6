using Vorn.Platform.Audio;
using Vorn.Platform.Backend;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;

namespace Vorn.Platform.Hosting;

/// <summary>
/// Runs the game in a window: each frame polls the backend, runs the same frame as the headless host, and hands the
/// draw list to the backend. Closing the window raises <see cref="App.Quitting"/> and ends the loop after that
/// frame; minimising raises <see cref="App.WentToBackground"/>.
/// </summary>
public sealed class WindowHost : IDisposable
{
    readonly IBackend _backend;
    readonly InputFrame _frame = new();

    public WindowHost(IBackend backend, WindowSettings settings)
    {
        _backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Platform.Reset();
        World.Exceptions = ExceptionPolicy.Log;
        // The generated art is kept between runs of the program.
        Art.ArtCache.Folder = AppStorage.CacheDirectory;
        backend.Open(settings);
        AudioSystem.Output = backend.Audio;
        App.UrlOpener = backend.OpenUrl;
        Ui.Screen.Set(backend.RenderWidth, backend.RenderHeight);
        (Root, Camera) = Frame.CreateUiRoot();
    }

    public Node Root { get; }
    public Node Camera { get; }
    public IBackend Backend => _backend;
    public DrawList DrawList { get; } = new();
    public int FramesRun { get; private set; }

    /// <summary>Runs one frame; false once the app is quitting.</summary>
    public bool RunFrame()
    {
        _frame.ClearEvents();
        _backend.Poll(_frame);
        Frame.Run(_frame, _backend.FrameTime, _backend.RenderWidth, _backend.RenderHeight, DrawList);
        _backend.Render(DrawList, Graphics.Textures, Graphics.Fonts);
        FramesRun++;
        return !App.QuitRequested;
    }

    /// <summary>Runs frames until the app quits (or <paramref name="maxFrames"/> frames, when above 0).</summary>
    public void Run(int maxFrames = 0)
    {
        while (RunFrame())
            if (maxFrames > 0 && FramesRun >= maxFrames) break;
    }

    public bool SaveScreenshot(string path) => _backend.SaveScreenshot(path);

    public void Dispose()
    {
        Preferences.SaveIfChanged();
        _backend.Dispose();
    }
}
