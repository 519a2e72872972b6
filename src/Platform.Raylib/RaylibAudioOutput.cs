using Raylib_cs;
using Vorn.Platform.Backend;

namespace Vorn.Platform.Raylib;

/// <summary>
/// Plays voices through raylib audio streams that we refill once per frame. Streams (rather than whole sounds)
/// let a voice start at any frame, loop without a gap and turn round when its pitch goes negative.
/// Streams are pooled by format because opening one is costly and effects start often (every typed key).
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames per stream sub-buffer: about 90 ms at 44.1 kHz, so a frame hitch does not starve a voice.</summary>
    internal const int ChunkFrames = 4096;

    sealed class Voice
    {
        public int Id;
        public AudioStream Stream;
        public (int Rate, int Channels) Format;
        public readonly VoiceCursor Cursor = new();
        public bool Reversed;
        /// <summary>Buffers handed back after the one-shot's last frames were queued: at 2 the sound has played out.</summary>
        public int Drained;
    }

    readonly Dictionary<int, Voice> _voices = new();
    readonly List<int> _finished = new();
    readonly Dictionary<(int, int), Stack<AudioStream>> _pool = new();
    readonly float[] _buffer = new float[ChunkFrames * 2];
    int _nextId = 1;

    public bool Available => true;

    public RaylibAudioOutput()
    {
        Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
    }

    public int Start(AudioClip clip, int startFrame, float volume, float pitch, bool loop)
    {
        if (clip?.Samples == null || clip.Frames == 0 || clip.Channels is < 1 or > 2 || clip.SampleRate <= 0)
        {
            PlatformLog.Warning($"audio: clip '{clip?.Name}' has no playable samples");
            return 0;
        }
        var format = (clip.SampleRate, clip.Channels);
        var v = new Voice { Id = _nextId++, Format = format, Stream = Rent(format) };
        if (!Raylib_cs.Raylib.IsAudioStreamValid(v.Stream))
        {
            PlatformLog.Warning($"audio: could not open a stream for '{clip.Name}'");
            return 0;
        }
        bool reversed = pitch < 0;
        v.Reversed = reversed;
        var source = reversed ? clip.Reversed : clip;
        // A reversed voice starting at frame f of the clip starts at the mirrored frame of the reversed copy.
        v.Cursor.Reset(source, reversed ? clip.Frames - startFrame : startFrame, loop);
        Raylib_cs.Raylib.SetAudioStreamVolume(v.Stream, Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.SetAudioStreamPitch(v.Stream, PitchMagnitude(pitch));
        _voices[v.Id] = v;
        Refill(v);
        Raylib_cs.Raylib.PlayAudioStream(v.Stream);
        return v.Id;
    }

    public void Set(int voice, float volume, float pitch, bool loop)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Raylib_cs.Raylib.SetAudioStreamVolume(v.Stream, Math.Clamp(volume, 0f, 1f));
        Raylib_cs.Raylib.SetAudioStreamPitch(v.Stream, PitchMagnitude(pitch));
        if ((pitch < 0) != v.Reversed)
        {
            v.Reversed = pitch < 0;
            v.Cursor.Reverse();
        }
        v.Cursor.Loop = loop;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) Return(v);
    }

    public void Update()
    {
        foreach (var v in _voices.Values)
            if (!Refill(v)) _finished.Add(v.Id);
        foreach (int id in _finished) Stop(id);
        _finished.Clear();
    }

    /// <summary>Tops up every free sub-buffer; false once a one-shot has played out.</summary>
    bool Refill(Voice v)
    {
        int guard = 0;
        while (Raylib_cs.Raylib.IsAudioStreamProcessed(v.Stream) && guard++ < 4)
        {
            if (v.Cursor.Ended && ++v.Drained >= 2) return false;
            v.Cursor.Fill(_buffer, ChunkFrames);
            fixed (float* p = _buffer) Raylib_cs.Raylib.UpdateAudioStream(v.Stream, p, ChunkFrames);
        }
        return true;
    }

    /// <summary>The stream only plays forwards: the sign picks the copy, the magnitude the speed.</summary>
    static float PitchMagnitude(float pitch) => Math.Clamp(MathF.Abs(pitch), 0.05f, 4f);

    AudioStream Rent((int Rate, int Channels) format)
    {
        if (_pool.TryGetValue(format, out var stack) && stack.Count > 0) return stack.Pop();
        return Raylib_cs.Raylib.LoadAudioStream((uint)format.Rate, 32, (uint)format.Channels);
    }

    void Return(Voice v)
    {
        Raylib_cs.Raylib.StopAudioStream(v.Stream);
        if (!_pool.TryGetValue(v.Format, out var stack)) _pool[v.Format] = stack = new Stack<AudioStream>();
        stack.Push(v.Stream);
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values) Raylib_cs.Raylib.UnloadAudioStream(v.Stream);
        _voices.Clear();
        foreach (var stack in _pool.Values)
            while (stack.Count > 0) Raylib_cs.Raylib.UnloadAudioStream(stack.Pop());
    }
}
