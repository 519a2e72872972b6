using Vorn.Platform.Backend;

namespace Vorn.Game.Art;

/// <summary>
/// The chimes of the progression announcements, synthesised like the other sounds: bell-like partials with a quick
/// attack and a long decay, deterministic, mono 44.1 kHz, peaking below full scale. "notification_5" is a two-note
/// call (a contest has opened); "notification_6" is a rising three-note sparkle (a challenge completed, the retiring
/// brewer's change of heart). The scene's sounds bring the other announcement chimes.
/// </summary>
public static class NotificationSounds
{
    public const string EventAvailable = "notification_5";
    public const string Sparkle = "notification_6";

    public static IReadOnlyList<AudioClip> BuildAll() => new[]
    {
        Clip(EventAvailable, Notes(0.7f, 0.5f, (0f, 784f), (0.12f, 1174.7f))),
        Clip(Sparkle, Notes(0.6f, 0.5f, (0f, 1046.5f), (0.07f, 1318.5f), (0.14f, 1568f))),
    };

    static AudioClip Clip(string name, float[] samples) =>
        new() { Name = name, SampleRate = SoundSynth.Rate, Channels = 1, Samples = samples };

    /// <summary>Bell notes (start second, fundamental Hz) mixed into one clip of <paramref name="seconds"/>.</summary>
    static float[] Notes(float seconds, float peak, params (float Start, float Hz)[] notes)
    {
        int rate = SoundSynth.Rate;
        var s = new float[(int)(seconds * rate)];
        foreach (var (start, hz) in notes)
        {
            int from = (int)(start * rate);
            for (int i = from; i < s.Length; i++)
            {
                float t = (float)(i - from) / rate;
                float attack = MathF.Min(1f, t * 600f);
                // Inharmonic upper partials die away faster than the fundamental, as on a small bell.
                s[i] += attack * (MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-t * 7f)
                    + 0.45f * MathF.Sin(2f * MathF.PI * hz * 2.76f * t) * MathF.Exp(-t * 16f)
                    + 0.2f * MathF.Sin(2f * MathF.PI * hz * 5.4f * t) * MathF.Exp(-t * 30f));
            }
        }
        float max = 0f;
        foreach (float v in s)
            max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < s.Length; i++)
                s[i] *= k;
        }
        // Fade the last few milliseconds so the clip never ends with a click.
        int fade = Math.Min(s.Length, rate / 100);
        for (int i = 0; i < fade; i++)
            s[s.Length - 1 - i] *= (float)i / fade;
        return s;
    }
}
