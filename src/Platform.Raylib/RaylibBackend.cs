using System.Numerics;
using Raylib_cs;
using Vorn.Platform.Art;
using Vorn.Platform.Backend;
using Vorn.Platform.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Vorn.Platform.Raylib;

/// <summary>
/// The desktop window: a resizable raylib window that blits the platform's draw list, reads mouse and keys into
/// an <see cref="InputFrame"/>, plays audio when a device exists, and writes screenshots.
/// Everything is drawn in real framebuffer pixels, so a HiDPI screen gets a larger render size, not a blurry one.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend
{
    static readonly (KeyboardKey Raylib, Key Ours)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.F1, Key.F1), (KeyboardKey.F12, Key.F12),
    };

    /// <summary>Keys that repeat while held, as editing keys do in any text field.</summary>
    static readonly (KeyboardKey Raylib, Key Ours)[] RepeatKeys =
    {
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    };

    readonly TextureCache _textures = new();
    readonly FontCache _fonts = new();
    IAudioOutput _audio = new SilentAudioOutput();
    bool _audioDeviceOpen;
    bool _open, _background, _everFocused;

    // The last presented frame, kept so a screenshot can draw it again off screen.
    DrawCommand[] _last = Array.Empty<DrawCommand>();
    int _lastCount;
    Color32 _lastClear;
    TextureStore _lastTextures;
    FontStore _lastFonts;

    RectF _clip;
    bool _scissorOn;

    /// <summary>True once the window exists; false when the system refused one (no display, no GL).</summary>
    public bool IsOpen => _open;

    public int RenderWidth => _open ? Rl.GetRenderWidth() : 0;
    public int RenderHeight => _open ? Rl.GetRenderHeight() : 0;
    public float FrameTime => _open ? Rl.GetFrameTime() : 0f;
    public IAudioOutput Audio => _audio;

    public void Open(WindowSettings settings)
    {
        if (_open) return;
        using var display = DisplayProbe.CanOpenWindow(out string reason);
        if (display == null)
        {
            PlatformLog.Error("window: cannot open a window: " + reason);
            return;
        }
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.HighDpiWindow;
        if (settings.Resizable) flags |= ConfigFlags.ResizableWindow;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Math.Max(1, settings.Width), Math.Max(1, settings.Height), settings.Title ?? "Vorn Brewery");
        if (!Rl.IsWindowReady())
        {
            PlatformLog.Error("window: the system could not open a window (is there a display?)");
            return;
        }
        _open = true;
        if (settings.Icon != null) SetIcon(settings.Icon);
        // Escape is the game's back key, not a way out of the program.
        Rl.SetExitKey(KeyboardKey.Null);
        if (settings.Resizable) Rl.SetWindowMinSize(480, 270);
        // 0 runs uncapped (measurements); otherwise frames are paced to the target here, not inside raylib, so the
        // input is read while a frame waits for its turn (see WaitForNextFrame).
        Rl.SetTargetFPS(0);
        _frameSeconds = settings.TargetFps > 0 ? 1.0 / settings.TargetFps : 0.0;
        _frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _tapWatcher = new X11TapWatcher();
        if (_tapWatcher.Active) PlatformLog.Info("input: quick taps are read from the X server's raw button events");
        _textures.Init();

        Rl.InitAudioDevice();
        if (Rl.IsAudioDeviceReady())
        {
            _audioDeviceOpen = true;
            _audio = new RaylibAudioOutput();
        }
        else PlatformLog.Info("audio: no sound device could be opened; the game runs silent");
    }

    // ---------------------------------------------------------------- input between frames
    //
    // Raylib keeps only the button's state at each read of the system's events, so a press and release that arrive
    // together (a quick trackpad tap) leave no trace. The events are therefore read again and again while a frame
    // waits for its turn, and every change of the button, every key, character and wheel step met on the way is
    // kept for the next frame.

    double _frameSeconds;
    long _frameStart;
    bool _downNow, _downLastFrame;
    int _pressesSinceFrame;
    readonly List<Key> _keysSinceFrame = new();
    readonly List<int> _typedSinceFrame = new();
    float _wheelSinceFrame;
    bool _closeSinceFrame;
    X11TapWatcher _tapWatcher;

    /// <summary>Takes in what the last read of the system's events brought.</summary>
    void Gather()
    {
        _tapWatcher?.Read();
        bool down = Rl.IsMouseButtonDown(MouseButton.Left);
        // A press raylib saw within one read (it reports it even when the release came in the same read).
        if (Rl.IsMouseButtonPressed(MouseButton.Left) || (down && !_downNow)) _pressesSinceFrame++;
        _downNow = down;
        if (Rl.WindowShouldClose()) _closeSinceFrame = true;
        _wheelSinceFrame += Rl.GetMouseWheelMove();
        // First presses in the order they happened, then the repeats of held editing keys.
        for (int k = Rl.GetKeyPressed(); k != 0; k = Rl.GetKeyPressed())
        {
            var ours = MapKey((KeyboardKey)k);
            if (ours != Key.None) _keysSinceFrame.Add(ours);
        }
        foreach (var (rk, ours) in RepeatKeys)
            if (Rl.IsKeyPressedRepeat(rk)) _keysSinceFrame.Add(ours);
        for (int c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
            if (c >= 32 && c != 127) _typedSinceFrame.Add(c);
    }

    /// <summary>Waits out the rest of the frame's time, reading the system's events about every millisecond.</summary>
    void WaitForNextFrame()
    {
        if (_frameSeconds <= 0)
        {
            _frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
            return;
        }
        long frameTicks = (long)(_frameSeconds * System.Diagnostics.Stopwatch.Frequency);
        long deadline = _frameStart + frameTicks;
        while (true)
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            long left = deadline - now;
            if (left <= 0)
            {
                // A frame that ran long does not make the next ones hurry to catch up.
                _frameStart = left < -frameTicks ? now : deadline;
                return;
            }
            Rl.PollInputEvents();
            Gather();
            if (left > System.Diagnostics.Stopwatch.Frequency / 500) Thread.Sleep(1);
            else Thread.Yield();
        }
    }

    static void SetIcon(Vorn.Platform.Rendering.Image icon)
    {
        var image = Rl.GenImageColor(icon.Width, icon.Height, Color.Blank);
        try
        {
            Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            icon.Pixels.AsSpan().CopyTo(new Span<byte>(image.Data, icon.Pixels.Length));
            Rl.SetWindowIcon(image);
        }
        finally { Rl.UnloadImage(image); }
    }

    public void Poll(InputFrame into)
    {
        if (!_open) return;
        Gather();
        if (_closeSinceFrame) into.CloseRequested = true;
        _closeSinceFrame = false;

        bool focused = Rl.IsWindowFocused();
        if (focused) _everFocused = true;
        // A window that never had focus (a virtual display without a window manager) is not "in the background".
        bool background = Rl.IsWindowMinimized() || (_everFocused && !focused);
        if (background != _background)
        {
            _background = background;
            if (background) into.WentToBackground = true;
            else into.CameToForeground = true;
        }

        int rw = Rl.GetRenderWidth(), rh = Rl.GetRenderHeight();
        int sw = Math.Max(1, Rl.GetScreenWidth()), sh = Math.Max(1, Rl.GetScreenHeight());
        Vector2 m = Rl.GetMousePosition();
        into.PointerX = m.X * rw / sw;
        into.PointerY = rh - m.Y * rh / sh;
        into.PointerDown = _downNow;
        // Up at both frames with a press in between: the whole tap fell between two frames. A tap the window's own
        // reading lost entirely counts only over the game's focused window.
        int rawTaps = _tapWatcher?.TakeTaps() ?? 0;
        // (a window that never had focus is the only one there, as on a virtual display without a window manager)
        bool overUs = Rl.IsCursorOnScreen() && (Rl.IsWindowFocused() || !_everFocused);
        into.PointerTapped = !_downLastFrame && !_downNow && (_pressesSinceFrame > 0 || (rawTaps > 0 && overUs));
        _downLastFrame = _downNow;
        _pressesSinceFrame = 0;
        into.PointerInside = Rl.IsCursorOnScreen();
        into.Wheel += _wheelSinceFrame;
        _wheelSinceFrame = 0;
        into.KeysPressed.AddRange(_keysSinceFrame);
        _keysSinceFrame.Clear();
        into.Typed.AddRange(_typedSinceFrame);
        _typedSinceFrame.Clear();
    }

    internal static Key MapKey(KeyboardKey key)
    {
        foreach (var (rk, ours) in KeyMap)
            if (rk == key) return ours;
        return Key.None;
    }

    /// <summary>
    /// The main thread's time for the last frame from the start of drawing until its commands were all handed to
    /// raylib (before the frame is finished and shown): our walk of the draw list with raylib's batching of it.
    /// </summary>
    public double LastSubmitMilliseconds { get; private set; }

    public void Render(DrawList list, TextureStore textures, FontStore fonts)
    {
        if (!_open) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        Rl.BeginDrawing();
        int rw = Rl.GetRenderWidth(), rh = Rl.GetRenderHeight();
        PixelProjection(rw, rh);
        Draw(list.Items, list.ClearColor, textures, fonts, rh);
        LastSubmitMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Rl.EndDrawing();
        Remember(list, textures, fonts);
        Gather();
        WaitForNextFrame();
    }

    /// <summary>
    /// Draws in framebuffer pixels with y down. Raylib would otherwise scale by the screen's DPI factor on
    /// some systems; our commands already are in render pixels.
    /// </summary>
    static void PixelProjection(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, width, height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    void Draw(ReadOnlySpan<DrawCommand> items, Color32 clear, TextureStore textures, FontStore fonts, int framebufferHeight)
    {
        Rl.ClearBackground(ToColor(clear));
        _clip = DrawList.NoClip;
        _scissorOn = false;
        FontStore lastFontStore = null;
        int lastFontId = -1;
        FontCache.Entry font = null;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Clip != _clip) SetClip(c.Clip, framebufferHeight);
            if (c.Kind == DrawKind.Quad)
            {
                if (!_textures.TryGet(c.Texture, textures, out var tex)) continue;
                DrawQuad(tex, c.Texture == 0, in c);
            }
            else
            {
                if (c.Font != lastFontId || fonts != lastFontStore)
                {
                    var face = fonts?.Get(c.Font);
                    if (face == null) continue;
                    font = _fonts.Get(face);
                    lastFontId = c.Font;
                    lastFontStore = fonts;
                }
                float size = c.FontSize * font.SizePerEm;
                if (size <= 0) continue;
                // Our pen sits on the baseline; raylib places a glyph from the top of its line box.
                var pos = new Vector2(c.Dest.X, c.Dest.Y - font.BaselinePerSize * size);
                Rl.DrawTextCodepoint(font.Font, c.Codepoint, pos, size, ToColor(c.Color));
            }
        }
        if (_scissorOn) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableScissorTest(); _scissorOn = false; }
    }

    static void DrawQuad(Texture2D tex, bool white, in DrawCommand c)
    {
        var src = white ? new Rectangle(0, 0, 1, 1) : new Rectangle(c.Source.X, c.Source.Y, c.Source.Width, c.Source.Height);
        float x = c.Dest.X, y = c.Dest.Y, w = c.Dest.Width, h = c.Dest.Height;
        // A mirrored destination becomes a mirrored source: raylib culls back-facing quads.
        if (w < 0) { x += w; w = -w; src.Width = -src.Width; }
        if (h < 0) { y += h; h = -h; src.Height = -src.Height; }
        if (c.Rotation == 0)
            Rl.DrawTexturePro(tex, src, new Rectangle(x, y, w, h), Vector2.Zero, 0, ToColor(c.Color));
        else
            Rl.DrawTexturePro(tex, src, new Rectangle(x + w / 2, y + h / 2, w, h), new Vector2(w / 2, h / 2), c.Rotation, ToColor(c.Color));
    }

    /// <summary>Our clip rectangles come already intersected; the scissor changes only when the rectangle does.</summary>
    void SetClip(RectF clip, int framebufferHeight)
    {
        Rlgl.DrawRenderBatchActive();
        _clip = clip;
        if (clip == DrawList.NoClip)
        {
            if (_scissorOn) Rlgl.DisableScissorTest();
            _scissorOn = false;
            return;
        }
        int x0 = (int)MathF.Floor(clip.X), y0 = (int)MathF.Floor(clip.Y);
        int x1 = (int)MathF.Ceiling(clip.Right), y1 = (int)MathF.Ceiling(clip.Bottom);
        int w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0);
        Rlgl.EnableScissorTest();
        // GL counts scissor rows from the bottom of the framebuffer.
        Rlgl.Scissor(x0, framebufferHeight - (y0 + h), w, h);
        _scissorOn = true;
    }

    static Color ToColor(Color32 c) => new(c.R, c.G, c.B, c.A);

    void Remember(DrawList list, TextureStore textures, FontStore fonts)
    {
        var items = list.Items;
        if (_last.Length < items.Length) _last = new DrawCommand[Math.Max(items.Length, _last.Length * 2)];
        items.CopyTo(_last);
        _lastCount = items.Length;
        _lastClear = list.ClearColor;
        _lastTextures = textures;
        _lastFonts = fonts;
    }

    public bool SaveScreenshot(string path)
    {
        if (!_open) { PlatformLog.Warning("screenshot: no window is open"); return false; }
        if (string.IsNullOrWhiteSpace(path)) { PlatformLog.Warning("screenshot: no file name given"); return false; }
        var image = CaptureLastFrame();
        if (image == null) return false;
        string temp = null;
        try
        {
            string full = Path.GetFullPath(path);
            string dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Written beside the target and moved over it, so a failed write never leaves half a file.
            temp = full + ".tmp";
            File.WriteAllBytes(temp, PngWriter.Encode(image));
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            PlatformLog.Error($"screenshot: could not write '{path}': {ex.Message}");
            try { if (temp != null && File.Exists(temp)) File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Draws the last frame again off screen and reads it back (rows top to bottom, opaque).</summary>
    Vorn.Platform.Rendering.Image CaptureLastFrame()
    {
        int rw = Rl.GetRenderWidth(), rh = Rl.GetRenderHeight();
        if (rw <= 0 || rh <= 0) { PlatformLog.Warning("screenshot: the window has no drawing surface (minimised?)"); return null; }
        var target = Rl.LoadRenderTexture(rw, rh);
        if (target.Id == 0) { PlatformLog.Error("screenshot: could not make an off-screen surface"); return null; }
        try
        {
            Rl.BeginTextureMode(target);
            PixelProjection(rw, rh);
            Draw(_last.AsSpan(0, _lastCount), _lastClear, _lastTextures ?? new TextureStore(), _lastFonts ?? new FontStore(), rh);
            Rl.EndTextureMode();
            var shot = Rl.LoadImageFromTexture(target.Texture);
            try
            {
                // GL rows run bottom-up.
                Rl.ImageFlipVertical(ref shot);
                Rl.ImageFormat(ref shot, PixelFormat.UncompressedR8G8B8A8);
                var image = new Vorn.Platform.Rendering.Image(shot.Width, shot.Height);
                new ReadOnlySpan<byte>(shot.Data, image.Pixels.Length).CopyTo(image.Pixels);
                // Blending leaves alpha below 255 where translucent art was drawn; a screenshot is opaque.
                for (int i = 3; i < image.Pixels.Length; i += 4) image.Pixels[i] = 255;
                return image;
            }
            finally { Rl.UnloadImage(shot); }
        }
        finally { Rl.UnloadRenderTexture(target); }
    }

    public bool OpenUrl(string url, Action failedLater)
    {
        string safe = UrlGuard.Sanitize(url, out string reason);
        if (safe == null)
        {
            PlatformLog.Warning($"link refused ({reason}): {url}");
            return false;
        }
        return SystemBrowser.Open(safe, failedLater);
    }

    public void Hide()
    {
        if (_open) Rl.SetWindowState(ConfigFlags.HiddenWindow);
    }

    public void Dispose()
    {
        if (!_open) return;
        if (_audio is RaylibAudioOutput ra) ra.Dispose();
        _audio = new SilentAudioOutput();
        if (_audioDeviceOpen) Rl.CloseAudioDevice();
        _tapWatcher?.Dispose();
        _audioDeviceOpen = false;
        _fonts.Dispose();
        _textures.Dispose();
        Rl.CloseWindow();
        _open = false;
    }
}
