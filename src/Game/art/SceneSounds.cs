/*
 * Computes each sound as an array of float samples, using arithmetic alone. BuildAll calls one
 * generator per clip; the generator allocates a buffer, fills it from the time t of each sample,
 * and hands it to Finish, which levels and fades it in place before Clip wraps it with its name.
 * The noise source and the filter are structs local to a generator, so no state passes between
 * sounds and their order in the list doesn't affect them.
 */
using Vorn.Platform.Backend;

namespace Vorn.Game.Art;

/// <summary>
/// The sounds of the brewery scene, synthesised at start-up: one for the work at each station (a scrub, a stir, a
/// boil, the blup of an airlock, the clink of bottles), the mouse's squeak and the two chimes of a special ability.
/// Deterministic (fixed seeds), mono 44.1 kHz, peaking below full scale.
/// </summary>
public static class SceneSounds
{
    public const int Rate = 44100;

    public const string Cleaning = "cleaning", Mashing = "mashing", Boil = "boil", Fermenting = "fermenting",
        Packaging = "packaging", Squeak = "squeak", Notification2 = "notification_2", Notification3 = "notification_3";

    /// <summary>
    /// Each call synthesises every clip again into new arrays.
    /// </summary>
    public static IReadOnlyList<AudioClip> BuildAll() => new[]
    {
        Clip(Cleaning, Scrub()), Clip(Mashing, Stir()), Clip(Boil, Bubbles()), Clip(Fermenting, Blups()),
        Clip(Packaging, Clinks()), Clip(Squeak, MakeSqueak()), Clip(Notification2, Chime(new[] { 784f, 1175f }, 0.09f)),
        Clip(Notification3, Chime(new[] { 659f }, 0f)),
    };

    static AudioClip Clip(string name, float[] s) => new() { Name = name, SampleRate = Rate, Channels = 1, Samples = s };

    struct Rng
    {
        /// <summary>
        /// Must not be zero, since shifts and xors would then yield zero for ever; the constructor
        /// swaps a zero seed for 1.
        /// </summary>
        uint _s;
        public Rng(uint seed) { _s = seed == 0 ? 1u : seed; }
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            // The low 24 bits fit a float exactly, and are mapped from 0..0xFFFFFF onto -1..1,
            // both ends included.
            return (_s & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
        }
    }

    // A state-variable band-pass: shapes noise into scrubs and swishes.
    struct Band
    {
        /// <summary>
        /// Filter memory carried from sample to sample, so a sound needs one Band kept in a mutable
        /// local; a copy would go its own way.
        /// </summary>
        float _low, _band;
        public float Step(float x, float hz, float q)
        {
            // Capping the centre at Rate / 6 (7350 Hz) holds f to at most 2 * sin(pi / 6) = 1,
            // which keeps the feedback from running away.
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(hz, Rate / 6f) / Rate);
            float high = x - _low - _band / q;
            _band += f * high;
            _low += f * _band;
            return _band;
        }
    }

    static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    static float[] Finish(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        // A silent buffer skips the scaling, which would otherwise divide by zero.
        if (max > 0f)
            for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        // About 352 samples at each end. Fading comes after scaling, so a sound that is loudest
        // near its start can end up below the requested peak.
        int fade = Math.Min(s.Length, (int)(0.008f * Rate));
        for (int i = 0; i < fade; i++)
        {
            s[i] *= i / (float)fade;
            s[s.Length - 1 - i] *= i / (float)fade;
        }
        return s;
    }

    // Three strokes of a stiff brush.
    static float[] Scrub()
    {
        var s = Buffer(0.75f);
        var rng = new Rng(3);
        var band = new Band();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Runs 0 to 1 every 0.25 s, giving three strokes in 0.75 s: 175 ms of sound, then 75
            // ms of silence.
            float stroke = (t * 4f) % 1f;
            float env = stroke < 0.7f ? MathF.Sin(MathF.PI * stroke / 0.7f) : 0f;
            s[i] = band.Step(rng.Next(), 2600f + 900f * MathF.Sin(t * 25f), 2.2f) * env;
        }
        return Finish(s, 0.45f);
    }

    // A paddle through thick mash: two slow swishes with a low wooden knock.
    static float[] Stir()
    {
        var s = Buffer(0.9f);
        var rng = new Rng(5);
        var band = new Band();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float swish = MathF.Pow(MathF.Sin(MathF.PI * ((t * 2.2f) % 1f)), 2f);
            // At the second knock, t = 0.45, the 140 Hz sine has done 63 whole cycles, so it
            // starts near zero again.
            float knock = t % 0.45f < 0.04f ? MathF.Sin(2 * MathF.PI * 140f * t) * MathF.Exp(-(t % 0.45f) * 80f) : 0f;
            s[i] = band.Step(rng.Next(), 500f + 400f * swish, 1.4f) * swish * 0.8f + knock;
        }
        return Finish(s, 0.45f);
    }

    // A rolling boil: many short bubbles rising in pitch.
    static float[] Bubbles()
    {
        var s = Buffer(1.0f);
        var rng = new Rng(9);
        int at = 0;
        while (at < s.Length)
        {
            float f0 = 260f + 220f * (rng.Next() * 0.5f + 0.5f);
            int len = (int)(0.05f * Rate);
            for (int i = 0; i < len && at + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                // Because the rising frequency is multiplied by t, the heard pitch climbs at 5000
                // Hz per second: about 250 Hz over a 50 ms bubble.
                s[at + i] += MathF.Sin(2 * MathF.PI * (f0 + 2500f * t) * t) * MathF.Exp(-t * 60f) * 0.6f;
            }
            // Steps of 30 to 80 ms let some 50 ms bubbles overlap, hence the += above. The step is
            // never zero, so the loop ends.
            at += (int)((0.03f + 0.05f * (rng.Next() * 0.5f + 0.5f)) * Rate);
        }
        return Finish(s, 0.42f);
    }

    // An airlock: two round blups.
    static float[] Blups()
    {
        var s = Buffer(0.7f);
        foreach (float start in new[] { 0.02f, 0.36f })
        {
            int a = (int)(start * Rate), len = (int)(0.22f * Rate);
            for (int i = 0; i < len && a + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                // As a factor of t this sweeps twice as far as it reads: the heard pitch ends near
                // 1220 Hz, not 700.
                float f = 180f + 520f * t / 0.22f;
                s[a + i] += MathF.Sin(2 * MathF.PI * f * t) * MathF.Sin(MathF.PI * t / 0.22f);
            }
        }
        return Finish(s, 0.5f);
    }

    // Bottles clinking: bright, quickly decaying partials.
    static float[] Clinks()
    {
        var s = Buffer(0.8f);
        float[] starts = { 0.0f, 0.18f, 0.42f };
        // Matched to starts by index, so both arrays need the same length.
        float[] pitch = { 2637f, 3136f, 2794f };
        for (int k = 0; k < starts.Length; k++)
        {
            int a = (int)(starts[k] * Rate);
            for (int i = 0; a + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                float env = MathF.Exp(-t * 26f);
                // The envelope only falls, so the rest can be skipped; this happens after about
                // 0.27 s.
                if (env < 0.001f) break;
                s[a + i] += (MathF.Sin(2 * MathF.PI * pitch[k] * t) + 0.5f * MathF.Sin(2 * MathF.PI * pitch[k] * 2.76f * t)) * env;
            }
        }
        return Finish(s, 0.4f);
    }

    // A mouse: a quick chirp that rises and falls.
    static float[] MakeSqueak()
    {
        var s = Buffer(0.16f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float u = i / (float)s.Length;
            float f = 2600f + 1400f * MathF.Sin(MathF.PI * u) + 120f * MathF.Sin(u * 90f);
            // Summing the phase step by step makes the heard pitch exactly f, even while f rises
            // and falls.
            phase += 2 * MathF.PI * f / Rate;
            s[i] = MathF.Sin(phase) * MathF.Sin(MathF.PI * u);
        }
        return Finish(s, 0.42f);
    }

    // Bell-like notes, one after the other.
    static float[] Chime(float[] notes, float gap)
    {
        // Two notes with a 0.09 s gap give 0.73 s, leaving the last note 0.64 s to ring. Earlier
        // notes ring on beneath it to the end of the buffer.
        var s = Buffer(0.55f + gap * notes.Length);
        for (int n = 0; n < notes.Length; n++)
        {
            int a = (int)(n * gap * Rate);
            for (int i = 0; a + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                // The second factor is a 2.5 ms attack, which spares later notes a click that the
                // fade in Finish wouldn't reach.
                float env = MathF.Exp(-t * 7f) * MathF.Min(1f, t * 400f);
                s[a + i] += (MathF.Sin(2 * MathF.PI * notes[n] * t) + 0.3f * MathF.Sin(2 * MathF.PI * notes[n] * 3f * t)) * env;
            }
        }
        return Finish(s, 0.45f);
    }
}
