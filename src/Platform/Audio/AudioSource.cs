using Vorn.Platform.Backend;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Audio;

/// <summary>
/// Plays one clip. The source keeps its own state (playing, position) advanced by the frame time, so the game sees
/// the same thing with or without a sound device, and mirrors it to the output to be heard. A negative pitch plays
/// the clip backwards (its <see cref="AudioClip.Reversed"/> copy). Stopped when disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip _clip;
    float _volume = 1, _pitch = 1;
    bool _loop, _playing, _paused;
    double _frame;          // position in frames of the clip as it is (not reversed)
    int _voice;

    public AudioClip Clip
    {
        get => _clip;
        set { if (_clip == value) return; Stop(); _clip = value; _frame = 0; }
    }

    public float Volume
    {
        get => _volume;
        set { float v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1); if (v == _volume) return; _volume = v; Mirror(); }
    }

    /// <summary>Speed factor; negative plays backwards.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsNaN(value) ? 1 : Math.Clamp(value, -8, 8);
            if (p == _pitch) return;
            bool turned = MathF.Sign(p) != MathF.Sign(_pitch) && p != 0 && _pitch != 0;
            _pitch = p;
            if (turned && _voice != 0) Restart(); else Mirror();
        }
    }

    public bool Loop { get => _loop; set { if (_loop == value) return; _loop = value; Mirror(); } }

    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _paused;

    /// <summary>Play position in sample frames of the clip (0 at its start, whichever way it plays).</summary>
    public int TimeSamples
    {
        get => (int)Math.Clamp(_frame, 0, Math.Max(0, (_clip?.Frames ?? 1) - 1));
        set { _frame = Math.Clamp(value, 0, Math.Max(0, (_clip?.Frames ?? 1) - 1)); if (_voice != 0) Restart(); }
    }

    /// <summary>Play position in seconds.</summary>
    public float Time
    {
        get => _clip == null ? 0 : (float)(_frame / _clip.SampleRate);
        set { if (_clip != null) TimeSamples = (int)(value * _clip.SampleRate); }
    }

    /// <summary>
    /// Plays from the current position (the start after <see cref="Stop"/> or a clip that ran out; set
    /// <see cref="TimeSamples"/> first to start elsewhere). A negative pitch at the very start begins at the last frame.
    /// </summary>
    public void Play()
    {
        if (_clip?.Samples == null || _clip.Frames == 0 || IsDestroyed) return;
        int frames = _clip.Frames;
        if (_frame >= frames || _frame < 0) _frame = _pitch < 0 ? frames - 1 : 0;
        if (_pitch < 0 && _frame <= 0) _frame = frames - 1;
        _playing = true;
        _paused = false;
        AudioSystem.Add(this);
        Restart();
    }

    /// <summary>Stops and goes back to the start.</summary>
    public void Stop()
    {
        StopVoice();
        _playing = _paused = false;
        _frame = 0;
    }

    /// <summary>Holds the position; <see cref="Play"/> or <see cref="UnPause"/> carries on from it.</summary>
    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        StopVoice();
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        Restart();
    }

    void Restart()
    {
        StopVoice();
        if (!_playing || _paused || _clip == null) return;
        try { _voice = AudioSystem.Output.Start(_clip, (int)_frame, Audible, _pitch, _loop); }
        catch (Exception e) { PlatformLog.Warning($"sound output failed for '{_clip.Name}': {e.Message}"); _voice = 0; }
    }

    void StopVoice()
    {
        if (_voice == 0) return;
        try { AudioSystem.Output.Stop(_voice); } catch (Exception e) { PlatformLog.Warning("sound output failed: " + e.Message); }
        _voice = 0;
    }

    float Audible => _volume * AudioSystem.MasterVolume;

    void Mirror()
    {
        if (_voice == 0) return;
        try { AudioSystem.Output.Set(_voice, Audible, _pitch, _loop); }
        catch (Exception e) { PlatformLog.Warning("sound output failed: " + e.Message); }
    }

    internal void RefreshVolume() => Mirror();

    /// <summary>Moves the position on by one frame's time; ends a clip that ran out.</summary>
    internal void Advance(float dt)
    {
        if (!_playing || _paused || _clip == null) return;
        int frames = _clip.Frames;
        _frame += dt * _pitch * _clip.SampleRate;
        if (_frame >= frames || _frame < 0)
        {
            if (_loop && frames > 0)
            {
                _frame %= frames;
                if (_frame < 0) _frame += frames;
            }
            else
            {
                StopVoice();
                _playing = false;
                _frame = 0;
            }
        }
    }

    protected override void OnDisable() => Stop();
}

/// <summary>The sound side of the frame: the output device and every playing source.</summary>
public static class AudioSystem
{
    static readonly List<AudioSource> _playing = new();
    static IAudioOutput _output = new SilentAudioOutput();
    static float _master = 1;

    /// <summary>Where sources are heard; silent headless and without a device.</summary>
    public static IAudioOutput Output
    {
        get => _output;
        set => _output = value ?? new SilentAudioOutput();
    }

    /// <summary>Multiplies every source's volume.</summary>
    public static float MasterVolume
    {
        get => _master;
        set { _master = Math.Clamp(value, 0, 1); foreach (var s in _playing) s.RefreshVolume(); }
    }

    /// <summary>Sources that are playing or paused.</summary>
    public static int ActiveSources => _playing.Count;

    internal static void Add(AudioSource s) { if (!_playing.Contains(s)) _playing.Add(s); }

    internal static void Advance(float dt)
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (s.IsDestroyed) { _playing.RemoveAt(i); continue; }
            s.Advance(dt);
            if (!s.IsPlaying && !s.IsPaused) _playing.RemoveAt(i);
        }
    }

    internal static void UpdateOutput()
    {
        try { _output.Update(); }
        catch (Exception e) { PlatformLog.Warning("sound output failed: " + e.Message); }
    }

    internal static void Reset()
    {
        foreach (var s in _playing.ToArray()) s.Stop();
        _playing.Clear();
        _output = new SilentAudioOutput();
        _master = 1;
    }
}
