using System.Numerics;
using Vorn.Platform.Backend;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Platform.Hosting;

/// <summary>
/// Scripted input for the headless host. The pointer (position and button) stays as set until changed; keys,
/// typed text, the wheel and window events go into the next frame only. Points are UI units (world) unless the
/// method says pixels.
/// </summary>
public sealed class ScriptedInput
{
    Vector2 _pointer;
    bool _down, _inside = true, _tapped;
    readonly List<Key> _keys = new();
    readonly List<int> _typed = new();
    float _wheel;
    bool _close, _background, _foreground;

    /// <summary>The pointer in screen pixels (y up).</summary>
    public Vector2 PointerPixels => _pointer;
    public bool Down => _down;

    public void MoveTo(Vector2 uiPoint) => _pointer = UiCamera.Current.WorldToScreen(new Vector3(uiPoint, 0));
    public void MoveToPixels(Vector2 screenPixels) => _pointer = screenPixels;
    /// <summary>Presses the pointer (at a point when given).</summary>
    public void Press(Vector2? uiPoint = null) { if (uiPoint.HasValue) MoveTo(uiPoint.Value); _down = true; }
    public void Release() => _down = false;
    /// <summary>
    /// A press and release both between this frame and the next (a quick trackpad tap): the next frame sees the
    /// button up, with the tap reported.
    /// </summary>
    public void QuickTap(Vector2? uiPoint = null) { if (uiPoint.HasValue) MoveTo(uiPoint.Value); _tapped = true; }
    /// <summary>The pointer leaves the window (no hover) or comes back.</summary>
    public void SetInside(bool inside) => _inside = inside;

    public void Key(Key key) => _keys.Add(key);
    /// <summary>Types text; '\b' is a backspace and '\n' or '\r' a return, in order with the other characters.</summary>
    public void Type(string text)
    {
        if (text == null) return;
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { _typed.Add(char.ConvertToUtf32(text[i], text[i + 1])); i++; }
            else _typed.Add(text[i]);
        }
    }
    public void Scroll(float steps) => _wheel += steps;
    public void RequestClose() => _close = true;
    public void Minimise() => _background = true;
    public void Restore() => _foreground = true;

    internal void Fill(InputFrame f)
    {
        f.ClearEvents();
        f.PointerX = _pointer.X;
        f.PointerY = _pointer.Y;
        f.PointerDown = _down;
        f.PointerTapped = _tapped;
        f.PointerInside = _inside;
        f.Wheel = _wheel;
        f.KeysPressed.AddRange(_keys);
        f.Typed.AddRange(_typed);
        f.CloseRequested = _close;
        f.WentToBackground = _background;
        f.CameToForeground = _foreground;
        _keys.Clear();
        _typed.Clear();
        _wheel = 0;
        _close = _background = _foreground = _tapped = false;
    }
}

/// <summary>
/// Runs the game's frames without a window or a sound device, at a fixed time step, with scripted input: what a
/// test sees in <see cref="DrawList"/> is what the window would show. Making a host resets every static of the
/// platform (and runs the game's reset hooks), builds the UI root and its camera, and catches the log.
/// Game code that throws inside a frame fails the frame (the test) instead of being logged.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly InputFrame _frame = new();
    readonly List<string> _log = new();

    public HeadlessHost(int width = 960, int height = 640, float step = 1f / 60f)
    {
        Platform.Reset();
        World.Exceptions = ExceptionPolicy.Throw;
        PlatformLog.Sink = (level, message) => { lock (_log) _log.Add(level + ": " + message); };
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Step = step;
        Screen.Set(Width, Height);
        (Root, Camera) = Hosting.Frame.CreateUiRoot();
    }

    /// <summary>The UI root object ("UIRoot").</summary>
    public Node Root { get; }
    /// <summary>The UI camera's object ("UICamera"); screens go under it.</summary>
    public Node Camera { get; }
    public ScriptedInput Input { get; } = new();
    /// <summary>A scripted session played over <see cref="Input"/> each frame, as the window host plays one; null for none.</summary>
    public PlayScript Script { get; set; }
    /// <summary>The last frame's draw list.</summary>
    public DrawList DrawList { get; } = new();
    public int Width { get; private set; }
    public int Height { get; private set; }
    /// <summary>Seconds per frame.</summary>
    public float Step { get; set; }
    public int FramesRun { get; private set; }

    /// <summary>Log lines written since the host was made ("Warning: ..."), unless the game pointed the log elsewhere.</summary>
    public IReadOnlyList<string> LogLines { get { lock (_log) return _log.ToArray(); } }

    public void ClearLog() { lock (_log) _log.Clear(); }

    /// <summary>A new render size (a resized window; the UI keeps its design height and scales).</summary>
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Screen.Set(Width, Height);
    }

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        Input.Fill(_frame);
        Script?.Apply(_frame, Step);
        Hosting.Frame.Run(_frame, Step, Width, Height, DrawList);
        FramesRun++;
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        int n = Step > 0 ? (int)MathF.Ceiling(seconds / Step - 1e-4f) : 1;
        RunFrames(Math.Max(1, n));
    }

    /// <summary>Runs frames until the condition holds (tested before each frame); false when it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs frames until a condition holds or real time runs out (for replies from a real server).</summary>
    public bool RunUntilReal(Func<bool> condition, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Frame();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>A tap at a UI point: press in one frame, release in the next (the click arrives then).</summary>
    public void Click(Vector2 uiPoint)
    {
        Input.Press(uiPoint);
        Frame();
        Input.Release();
        Frame();
    }

    /// <summary>Presses at one point, moves to another over a number of frames, and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Input.Press(from);
        Frame();
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++)
        {
            Input.MoveTo(Vector2.Lerp(from, to, (float)i / frames));
            Frame();
        }
        Input.Release();
        Frame();
    }

    /// <summary>Types text in one frame (see <see cref="ScriptedInput.Type"/>).</summary>
    public void Type(string text)
    {
        Input.Type(text);
        Frame();
    }

    public void PressKey(Key key)
    {
        Input.Key(key);
        Frame();
    }

    public void Dispose() => Platform.Reset();
}
