using Vorn.Platform.Assets;
using Vorn.Platform.Audio;

namespace Qel;

/// <summary>
/// One pooled audio source, kept on the root object's scene object for the life of the process. It is free
/// while it is not playing, so a finished sound frees it by itself.
/// </summary>
public class AudioSourceWrapper : IPoolable
{
    readonly AudioSource _audioSource;

    /// <summary>The source plays the music (true) or a sound effect (false); set by every <see cref="Play"/>.</summary>
    public bool IsMusic;

    public AudioSourceWrapper()
    {
        _audioSource = Audio.SourceHost().Add<AudioSource>();
    }

    public AudioSource AudioSrc => _audioSource;

    /// <summary>Free for another sound: the source exists and is not playing.</summary>
    public bool Available => _audioSource != null && !_audioSource.IsDestroyed && !_audioSource.IsPlaying;

    /// <summary>
    /// Plays the sound "Audio/{path}". A negative pitch plays it backwards, from its last sample. Null when there is
    /// no such sound (the wrapper stays free).
    /// </summary>
    public AudioSourceWrapper Play(string path, float volume, float pitch, bool loop, bool isMusic)
    {
        var clip = Resources.LoadAudio("Audio/" + path);
        if (clip == null)
        {
            Log.Warning("Resources.Load failed on AudioClip at path: Audio/" + path);
            return null;
        }
        if (_audioSource == null || _audioSource.IsDestroyed)
            return null;
        _audioSource.Stop();
        _audioSource.Clip = clip;
        _audioSource.Volume = volume;
        _audioSource.Pitch = pitch;
        _audioSource.Loop = loop;
        _audioSource.TimeSamples = pitch < 0f ? Math.Max(0, clip.Frames - 1) : 0;
        _audioSource.Play();
        IsMusic = isMusic;
        return this;
    }

    /// <summary>Stops the source when it is playing.</summary>
    public void Release()
    {
        if (_audioSource != null && !_audioSource.IsDestroyed && _audioSource.IsPlaying)
            _audioSource.Stop();
    }

    public void Stop() => Release();
}
