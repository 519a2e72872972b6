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
        // Quitting, the window goes first (before the game's quit save and its wait for the writes), so closing it
        // never shows a frame that hangs.
        App.Quitting.Add(backend.Hide);
    }

    public Node Root { get; }
    public Node Camera { get; }
    public IBackend Backend => _backend;
    public DrawList DrawList { get; } = new();
    public int FramesRun { get; private set; }

    /// <summary>A scripted session played into the window's input each frame; the run ends when it ends. Null for none.</summary>
    public PlayScript Script { get; set; }

    /// <summary>
    /// Seconds every frame advances by, whatever the clock measured (an unattended run that must not depend on how
    /// fast the machine draws); null for the measured frame time.
    /// </summary>
    public float? FixedStep { get; set; }

    /// <summary>Runs one frame; false once the app is quitting (or the script has ended).</summary>
    public bool RunFrame()
    {
        _frame.ClearEvents();
        _backend.Poll(_frame);
        float delta = FixedStep ?? _backend.FrameTime;
        Script?.Apply(_frame, delta);
        Frame.Run(_frame, delta, _backend.RenderWidth, _backend.RenderHeight, DrawList);
        _backend.Render(DrawList, Graphics.Textures, Graphics.Fonts);
        FramesRun++;
        return !App.QuitRequested && !(Script?.Ended ?? false);
    }

    /// <summary>Runs frames until the app quits or the script ends (or <paramref name="maxFrames"/> frames, when above 0).</summary>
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
