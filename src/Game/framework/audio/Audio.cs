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

    /// <summary>Every source made so far, free or playing (for the volume pass and for tests).</summary>
    internal InstancePool<AudioSourceWrapper> Pool => _audioSourcePool;

    public AudioSourceWrapper PlaySfx(string path) => PlaySfx(path, 1f, 0f, false);

    public AudioSourceWrapper PlaySfx(string path, float pitchBase, float pitchVariation, bool loop) =>
        PlaySfx(path, pitchBase, pitchVariation, loop, UIHooks.SfxVolume());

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
        return wrapper.Play(path, UIHooks.MusicVolume(), 1f, true, true);
    }

    /// <summary>
    /// Applies new volumes: the music stops below 0.05 and starts again (from the beginning) once the volume is
    /// 0.05 or more; every playing source takes the music or the effects volume.
    /// </summary>
    public void UpdateVolume(float sfxVolume, float musicVolume)
    {
        var music = UIHooks.GetMusic();
        if (music != null && music.AudioSrc != null && music.AudioSrc.IsPlaying && musicVolume < kMusicOffVolume)
        {
            music.Release();
            UIHooks.SetMusic(null);
            music = null;
        }
        // The same line for starting as for stopping: a volume that keeps the music off must not switch it
        // back on at the next identical call.
        if (music == null && musicVolume >= kMusicOffVolume)
            UIHooks.SetMusic(PlayMusic(kMusicTrack));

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
                _sfxVolumeBeforeMute = UIHooks.SfxVolume();
                _musicVolumeBeforeMute = UIHooks.MusicVolume();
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
