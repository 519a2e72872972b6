using Vorn.Platform.Backend;

namespace Vorn.Game.Art;

/// <summary>
/// The game's sounds, synthesised at start-up: short interface effects and one gentle music loop. Every sound is
/// deterministic (fixed seeds), mono 44.1 kHz float PCM, and peaks below full scale.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 44100;

    public const string Tick = "tick", Woosh = "woosh", Pok = "pok", Typing = "typing", Cancel = "cancel",
        Coins = "coins", Music1 = "music_track_1", Woosh2 = "woosh_2";

    /// <summary>Every clip the game plays, by name.</summary>
    public static IReadOnlyList<AudioClip> BuildAll() => new[]
    {
        Clip(Tick, MakeTick()), Clip(Woosh, MakeWoosh()), Clip(Pok, MakePok()), Clip(Typing, MakeTyping()),
        Clip(Cancel, MakeCancel()), Clip(Coins, MakeCoins()), Clip(Music1, MakeMusic()),
        Clip(Woosh2, MakeWoosh2()),
    };

    static AudioClip Clip(string name, float[] samples) => new() { Name = name, SampleRate = Rate, Channels = 1, Samples = samples };

    static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>A small random source of our own so sounds never change between runs or .NET versions.</summary>
    struct Rng
    {
        uint _s;
        public Rng(uint seed) { _s = seed == 0 ? 1u : seed; }
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
        }
    }

    /// <summary>A one-pole low-pass, enough to take the hiss off noise.</summary>
    struct LowPass
    {
        float _y;
        public float Step(float x, float cutoffHz)
        {
            float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);
            _y += a * (x - _y);
            return _y;
        }
    }

    /// <summary>A state-variable band-pass with a moving centre (the swish of a woosh).</summary>
    struct BandPass
    {
        float _low, _band;
        public float Step(float x, float centreHz, float q)
        {
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(centreHz, Rate / 6f) / Rate);
            float high = x - _low - _band / q;
            _band += f * high;
            _low += f * _band;
            return _band;
        }
    }

    static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Fades the first and last few milliseconds so a sound never starts or stops with a click.</summary>
    static void Edges(float[] s, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int a = Math.Min(s.Length, (int)(fadeIn * Rate)), b = Math.Min(s.Length, (int)(fadeOut * Rate));
        for (int i = 0; i < a; i++) s[i] *= (float)i / a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= (float)i / b;
    }

    static float[] MakeTick()
    {
        var s = Buffer(0.045f);
        var rng = new Rng(7);
        var bp = new BandPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float env = MathF.Exp(-t * 160f);
            s[i] = (bp.Step(rng.Next(), 3200, 3) * 0.8f + MathF.Sin(2 * MathF.PI * 2100 * t) * 0.6f) * env;
        }
        Normalize(s, 0.55f);
        Edges(s, 0.0005f, 0.005f);
        return s;
    }

    /// <summary>The quick sweep of a screen sliding in.</summary>
    static float[] MakeWoosh() => Sweep(0.38f, seed: 11, attack: 0.6f, lowHz: 500, rangeHz: 2200, sweepShape: 1f, q: 1.6f, peak: 0.5f);

    /// <summary>A slower, darker sweep than the woosh, for the story bars (played backwards when they leave).</summary>
    static float[] MakeWoosh2() => Sweep(0.5f, seed: 29, attack: 0.45f, lowHz: 260, rangeHz: 1100, sweepShape: 0.8f, q: 1.3f, peak: 0.45f);

    /// <summary>
    /// Band-passed noise whose centre sweeps up and back, as air would past the ear: it rises quickly (the smaller
    /// <paramref name="attack"/>, the quicker) and tails off slowly.
    /// </summary>
    static float[] Sweep(float seconds, uint seed, float attack, float lowHz, float rangeHz, float sweepShape, float q, float peak)
    {
        var s = Buffer(seconds);
        var rng = new Rng(seed);
        var bp = new BandPass();
        float len = s.Length / (float)Rate;
        for (int i = 0; i < s.Length; i++)
        {
            float u = (float)i / Rate / len;
            float env = MathF.Sin(MathF.PI * MathF.Pow(u, attack));
            float centre = lowHz + rangeHz * MathF.Sin(MathF.PI * MathF.Pow(u, sweepShape));
            s[i] = bp.Step(rng.Next(), centre, q) * env * env;
        }
        Normalize(s, peak);
        Edges(s);
        return s;
    }

    static float[] MakePok()
    {
        var s = Buffer(0.12f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float freq = 300 + 620 * MathF.Exp(-t * 45f);
            phase += 2 * MathF.PI * freq / Rate;
            float env = MathF.Min(1, t * 900) * MathF.Exp(-t * 38f);
            s[i] = (MathF.Sin(phase) + 0.25f * MathF.Sin(phase * 2)) * env;
        }
        Normalize(s, 0.6f);
        Edges(s, 0.0005f);
        return s;
    }

    static float[] MakeTyping()
    {
        var s = Buffer(0.05f);
        var rng = new Rng(23);
        var bp = new BandPass();
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float click = bp.Step(rng.Next(), 2600, 2.5f) * MathF.Exp(-t * 220f);
            float thump = MathF.Sin(2 * MathF.PI * 170 * t) * MathF.Exp(-t * 90f) * 0.5f;
            s[i] = click + thump;
        }
        Normalize(s, 0.4f);
        Edges(s, 0.0005f, 0.005f);
        return s;
    }

    static float[] MakeCancel()
    {
        var s = Buffer(0.26f);
        // Two soft falling notes (E5 then B4), a little hollow like a wooden whistle.
        AddNote(s, 0.00f, 0.12f, 659.26f);
        AddNote(s, 0.10f, 0.16f, 493.88f);
        Normalize(s, 0.45f);
        Edges(s);
        return s;

        static void AddNote(float[] s, float start, float length, float freq)
        {
            int a = (int)(start * Rate), n = (int)(length * Rate);
            for (int i = 0; i < n && a + i < s.Length; i++)
            {
                float t = (float)i / Rate;
                float env = MathF.Min(1, t * 200) * MathF.Exp(-t * 14f);
                float p = 2 * MathF.PI * freq * t;
                s[a + i] += (MathF.Sin(p) + 0.3f * MathF.Sin(3 * p) + 0.12f * MathF.Sin(5 * p)) * env;
            }
        }
    }

    static float[] MakeCoins()
    {
        var s = Buffer(0.7f);
        // Coins settling: bright pings with the uneven overtones of small metal discs, a little apart.
        (float Start, float Freq, float Gain)[] pings =
        {
            (0.00f, 2350, 1.0f), (0.06f, 2780, 0.8f), (0.13f, 2510, 0.9f), (0.21f, 3020, 0.6f), (0.30f, 2650, 0.5f),
        };
        foreach (var (start, freq, gain) in pings)
        {
            int a = (int)(start * Rate);
            for (int i = 0; a + i < s.Length; i++)
            {
                float t = (float)i / Rate;
                float env = MathF.Min(1, t * 3000) * MathF.Exp(-t * 9f) * gain;
                float p = 2 * MathF.PI * freq * t;
                s[a + i] += (MathF.Sin(p) + 0.5f * MathF.Sin(p * 2.76f) * MathF.Exp(-t * 10f) + 0.3f * MathF.Sin(p * 5.4f) * MathF.Exp(-t * 25f)) * env;
            }
        }
        Normalize(s, 0.5f);
        Edges(s);
        return s;
    }

    // ---- Music -------------------------------------------------------------------------------------------

    const float Bpm = 96, Beat = 60f / Bpm;

    static float Midi(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>
    /// "Cellar Afternoon": eight bars of a slow folk tune in 4/4, in G: plucked chords, a round bass and a
    /// soft whistle tune. Notes that ring past the end are folded onto the start, so the loop joins without a seam.
    /// </summary>
    static float[] MakeMusic()
    {
        const int bars = 8;
        int length = (int)(bars * 4 * Beat * Rate);
        var s = new float[length];
        // G  Em  C  D  G  C  D  G  (root notes and chord tones as MIDI numbers)
        int[][] chords =
        {
            new[] { 55, 59, 62, 67 }, new[] { 52, 55, 59, 64 }, new[] { 48, 55, 60, 64 }, new[] { 50, 54, 57, 62 },
            new[] { 55, 59, 62, 67 }, new[] { 48, 55, 60, 64 }, new[] { 50, 54, 57, 62 }, new[] { 55, 59, 62, 67 },
        };
        var rng = new Rng(1234);
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar];
            float barStart = bar * 4 * Beat;
            // Bass on beats 1 and 3 (the fifth on 3).
            Bass(s, barStart, Beat * 1.8f, Midi(chord[0] - 12), 0.32f);
            Bass(s, barStart + 2 * Beat, Beat * 1.8f, Midi(chord[0] - 12 + 7), 0.26f);
            // Plucked arpeggio in eighths: 1 2 3 4 3 2 3 4.
            int[] pattern = { 0, 1, 2, 3, 2, 1, 2, 3 };
            for (int e = 0; e < 8; e++)
                Pluck(s, barStart + e * Beat / 2, Beat * 2.5f, Midi(chord[pattern[e]]), e % 2 == 0 ? 0.2f : 0.14f, ref rng);
        }
        // The tune: (beat position, length in beats, MIDI note).
        (float At, float Len, int Note)[] tune =
        {
            (0, 1.5f, 71), (1.5f, 0.5f, 74), (2, 2, 74),
            (4, 1, 76), (5, 1, 74), (6, 2, 71),
            (8, 1.5f, 72), (9.5f, 0.5f, 71), (10, 1, 69), (11, 1, 67),
            (12, 3, 69), (15, 1, 66),
            (16, 1.5f, 67), (17.5f, 0.5f, 71), (18, 2, 74),
            (20, 1, 76), (21, 1, 79), (22, 2, 76),
            (24, 1.5f, 74), (25.5f, 0.5f, 72), (26, 1, 71), (27, 1, 69),
            (28, 4, 67),
        };
        foreach (var (at, len, note) in tune) Whistle(s, at * Beat, len * Beat * 0.95f, Midi(note), 0.16f);
        Normalize(s, 0.6f);
        return s;
    }

    /// <summary>Adds a sample at a position folded into the loop.</summary>
    static void Put(float[] s, int i, float v) => s[i % s.Length] += v;

    static void Bass(float[] s, float start, float length, float freq, float gain)
    {
        int a = (int)(start * Rate), n = (int)(length * Rate);
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float env = MathF.Min(1, t * 80) * MathF.Exp(-t * 2.2f) * MathF.Min(1, (n - i) / (0.05f * Rate));
            float p = 2 * MathF.PI * freq * t;
            Put(s, a + i, (MathF.Sin(p) + 0.25f * MathF.Sin(2 * p)) * env * gain);
        }
    }

    /// <summary>A plucked string (Karplus-Strong): a burst of noise circulating in a damped delay line.</summary>
    static void Pluck(float[] s, float start, float length, float freq, float gain, ref Rng rng)
    {
        int period = Math.Max(2, (int)(Rate / freq));
        var line = new float[period];
        for (int i = 0; i < period; i++) line[i] = rng.Next();
        // Soften the burst so the pluck is warm rather than bright.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 1; i < period; i++) line[i] = 0.5f * (line[i] + line[i - 1]);
        int a = (int)(start * Rate), n = (int)(length * Rate), idx = 0;
        for (int i = 0; i < n; i++)
        {
            float v = line[idx];
            int next = (idx + 1) % period;
            line[idx] = 0.996f * 0.5f * (line[idx] + line[next]);
            idx = next;
            // A 2 ms attack takes the click off the onset; the fade lets the string stop quietly.
            float fade = MathF.Min(1, i / (0.002f * Rate)) * MathF.Min(1, (n - i) / (0.03f * Rate));
            Put(s, a + i, v * gain * fade);
        }
    }

    /// <summary>A soft whistle: a sine with a slow vibrato and a breathy attack.</summary>
    static void Whistle(float[] s, float start, float length, float freq, float gain)
    {
        int a = (int)(start * Rate), n = (int)(length * Rate);
        float phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            float vib = 1 + 0.004f * MathF.Sin(2 * MathF.PI * 5.2f * t) * MathF.Min(1, t * 3);
            phase += 2 * MathF.PI * freq * vib / Rate;
            float env = MathF.Min(1, t * 14) * MathF.Min(1, (n - i) / (0.08f * Rate)) * (0.85f + 0.15f * MathF.Exp(-t * 3));
            Put(s, a + i, (MathF.Sin(phase) + 0.08f * MathF.Sin(2 * phase)) * env * gain);
        }
    }
}
