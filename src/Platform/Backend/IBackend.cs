using Vorn.Platform.Rendering;

namespace Vorn.Platform.Backend;

/// <summary>How the window opens: its title, logical size, frame pacing (0 for none), and its icon (null for the system's).</summary>
public sealed record WindowSettings(string Title, int Width, int Height, int TargetFps = 60, bool Resizable = true, Image Icon = null);

/// <summary>
/// A window with a drawing surface, input and sound. The platform runs the frame; a backend only polls,
/// blits and plays. The headless host runs the same frames without one.
/// </summary>
public interface IBackend : IDisposable
{
    void Open(WindowSettings settings);
    /// <summary>The drawing surface in real pixels (larger than the window's logical size on HiDPI screens).</summary>
    int RenderWidth { get; }
    int RenderHeight { get; }
    /// <summary>Seconds since the previous frame, as the backend measured it.</summary>
    float FrameTime { get; }
    /// <summary>Fills <paramref name="into"/> with this frame's input (events cleared first by the caller).</summary>
    void Poll(InputFrame into);
    /// <summary>Draws one frame's commands with the textures and fonts they name, then presents it.</summary>
    void Render(DrawList list, TextureStore textures, FontStore fonts);
    /// <summary>Writes the last presented frame as a PNG; false (and logged) when it cannot.</summary>
    bool SaveScreenshot(string path);
    /// <summary>The sound output; a silent one when there is no audio device.</summary>
    IAudioOutput Audio { get; }
    /// <summary>
    /// Opens an http or https link in the system browser: false when the system has no way to open it now;
    /// <paramref name="failedLater"/> (any thread) when the system reports a failure after accepting it.
    /// </summary>
    bool OpenUrl(string url, Action failedLater);
    /// <summary>
    /// Takes the window off the screen at once: the program is closing, and what is left to do (the last save and
    /// the wait for its writes) goes on unseen. The default does nothing.
    /// </summary>
    void Hide() { }
}
