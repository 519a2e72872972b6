using Vorn.Platform.Backend;

namespace Vorn.Game.Art;

/// <summary>
/// The sounds of the brewing wizard, synthesised like the others: "notification_1", a soft wooden knock with a short
/// bell tone on it, played as each job is handed out (its pitch rises with every job given). Deterministic, mono
/// 44.1 kHz, peaking below full scale.
/// </summary>
public static class BrewSounds
{
    public const string JobAssigned = "notification_1";

    const int Rate = SoundSynth.Rate;

    public static IReadOnlyList<AudioClip> BuildAll() => new[]
    {
        new AudioClip { Name = JobAssigned, SampleRate = Rate, Channels = 1, Samples = MakeJobAssigned() },
    };

    /// <summary>A marimba-like note: a fundamental with a fourth harmonic that dies away quickly, over 0.35 s.</summary>
    static float[] MakeJobAssigned()
    {
        var s = new float[(int)(0.35f * Rate)];
        const float hz = 523.25f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float attack = MathF.Min(1f, t * 500f);
            s[i] = attack * (MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-t * 11f)
                + 0.35f * MathF.Sin(2f * MathF.PI * hz * 4f * t) * MathF.Exp(-t * 35f));
        }
        float max = 0f;
        foreach (float v in s)
            max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
        {
            float k = 0.45f / max;
            for (int i = 0; i < s.Length; i++)
                s[i] *= k;
        }
        // Fade the last few milliseconds so the clip never ends with a click.
        int fade = Math.Min(s.Length, Rate / 100);
        for (int i = 0; i < fade; i++)
            s[s.Length - 1 - i] *= (float)i / fade;
        return s;
    }
}
