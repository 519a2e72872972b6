namespace Vorn.Platform.Backend;

/// <summary>
/// Mono or stereo PCM sound, 32-bit float samples interleaved. The platform keeps each source's logical state
/// (position, playing, loop) itself, so a game behaves the same with or without a device; an output only
/// makes it audible.
/// </summary>
public sealed class AudioClip
{
    public string Name { get; init; }
    public int SampleRate { get; init; } = 44100;
    public int Channels { get; init; } = 1;
    public float[] Samples { get; init; }
    /// <summary>Frames (samples per channel).</summary>
    public int Frames => Samples.Length / Channels;
    public float Length => (float)Frames / SampleRate;

    AudioClip _reversed;
    /// <summary>The same sound played backwards, made once on first use (negative pitch plays this copy).</summary>
    public AudioClip Reversed
    {
        get
        {
            if (_reversed != null) return _reversed;
            var r = new float[Samples.Length];
            int frames = Frames;
            for (int f = 0; f < frames; f++)
                for (int c = 0; c < Channels; c++)
                    r[f * Channels + c] = Samples[(frames - 1 - f) * Channels + c];
            _reversed = new AudioClip { Name = Name + "(reversed)", SampleRate = SampleRate, Channels = Channels, Samples = r };
            _reversed._reversed = this;
            return _reversed;
        }
    }
}

public interface IAudioOutput
{
    /// <summary>False when no device could be opened; every call then does nothing.</summary>
    bool Available { get; }
    /// <summary>Starts a voice at a frame position; returns a handle (0 when nothing plays).</summary>
    int Start(AudioClip clip, int startFrame, float volume, float pitch, bool loop);
    void Set(int voice, float volume, float pitch, bool loop);
    void Stop(int voice);
    /// <summary>Called once per frame so streamed voices can be refilled.</summary>
    void Update();
}

/// <summary>The output used headless and when the machine has no audio device.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool Available => false;
    public int Start(AudioClip clip, int startFrame, float volume, float pitch, bool loop) => 0;
    public void Set(int voice, float volume, float pitch, bool loop) { }
    public void Stop(int voice) { }
    public void Update() { }
}
