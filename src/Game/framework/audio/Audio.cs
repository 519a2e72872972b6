namespace Qel;

/// <summary>
/// Sound effects and the music, played on pooled audio sources. A source is free again as soon as it stops
/// playing, so the pool only grows to the largest number of sounds ever heard at once. Sounds are found by name
/// in the resource folder "Audio/".
/// </summary>
public class Audio
{
    /// <summary>The one music track of the game.</summary>
    public const string kMusicTrack = "music_track_1";

    // Below this music volume the track is stopped rather than played inaudibly, and it only starts again above it.
    const float kMusicOffVolume = 0.05f;

    readonly InstancePool<AudioSourceWrapper> _audioSourcePool;
    float _sfxVolumeBeforeMute;
    float _musicVolumeBeforeMute;
    bool _muted;

    public static Audio Instance => Singleton<Audio>.Instance;

    Audio()
    {
        _audioSourcePool = new InstancePool<AudioSourceWrapper>();
    }

    static Vorn.Platform.Scene.Node _ownSourceHost;

    /// <summary>
    /// The object a new audio source goes on: the UI host's, or, while it has none (no root object yet, or it was
    /// destroyed), a top-level object of the framework's own, so a sound never goes without a source.
    /// </summary>
    internal static Vorn.Platform.Scene.Node SourceHost()
    {
        var host = FrameworkSeams.Ui.Value.AudioHost;
        if (host != null && !host.IsDestroyed)
            return host;
        if (_ownSourceHost == null || _ownSourceHost.IsDestroyed)
            _ownSourceHost = new Vorn.Platform.Scene.Node("AudioSources");
        return _ownSourceHost;
    }

    /// <summary>Every source made so far, free or playing (for the volume pass and for tests).</summary>
    internal InstancePool<AudioSourceWrapper> Pool => _audioSourcePool;

    public AudioSourceWrapper PlaySfx(string path) => PlaySfx(path, 1f, 0f, false);

    public AudioSourceWrapper PlaySfx(string path, float pitchBase, float pitchVariation, bool loop) =>
        PlaySfx(path, pitchBase, pitchVariation, loop, FrameworkSeams.Ui.Value.SfxVolume);

    /// <summary>
    /// Plays a sound effect on a free source. The pitch is drawn from pitchBase - variation / 2 up to
    /// pitchBase + 1.5 × variation (the spread our sounds were tuned with); a negative pitch plays the clip
    /// backwards from its end. Null when there is no such sound (logged).
    /// </summary>
    public AudioSourceWrapper PlaySfx(string path, float pitchBase, float pitchVariation, bool loop, float volume)
    {
        float r = Utils.RandomRange(0f, 2f * pitchVariation);
        float pitch = pitchBase - 0.5f * pitchVariation + r;
        var wrapper = _audioSourcePool.GetItem();
        return wrapper.Play(path, volume, pitch, loop, false);
    }

    /// <summary>Plays a music track, looping, at the option's music volume; null when there is no such sound.</summary>
    public AudioSourceWrapper PlayMusic(string path)
    {
        var wrapper = _audioSourcePool.GetItem();
        return wrapper.Play(path, FrameworkSeams.Ui.Value.MusicVolume, 1f, true, true);
    }

    /// <summary>
    /// Applies new volumes: the music stops below 0.05 and starts again (from the beginning) once the volume is
    /// 0.05 or more; every playing source takes the music or the effects volume.
    /// </summary>
    public void UpdateVolume(float sfxVolume, float musicVolume)
    {
        var music = FrameworkSeams.Ui.Value.Music;
        if (music != null && music.AudioSrc != null && music.AudioSrc.IsPlaying && musicVolume < kMusicOffVolume)
        {
            music.Release();
            FrameworkSeams.Ui.Value.Music = null;
            music = null;
        }
        // The same line for starting as for stopping: a volume that keeps the music off must not switch it
        // back on at the next identical call.
        if (music == null && musicVolume >= kMusicOffVolume)
            FrameworkSeams.Ui.Value.Music = PlayMusic(kMusicTrack);

        _audioSourcePool.ForEach(w =>
        {
            var src = w.AudioSrc;
            if (src != null && !src.IsDestroyed && src.IsPlaying)
                src.Volume = w.IsMusic ? musicVolume : sfxVolume;
        });
    }

    /// <summary>
    /// Silences everything (true) or restores the option volumes remembered when muting (false). Writing the value
    /// it already has does nothing.
    /// </summary>
    public bool Mute
    {
        get => _muted;
        set
        {
            if (value == _muted)
                return;
            if (value)
            {
                _sfxVolumeBeforeMute = FrameworkSeams.Ui.Value.SfxVolume;
                _musicVolumeBeforeMute = FrameworkSeams.Ui.Value.MusicVolume;
                UpdateVolume(0f, 0f);
            }
            else
            {
                UpdateVolume(_sfxVolumeBeforeMute, _musicVolumeBeforeMute);
            }
            _muted = value;
        }
    }
}
