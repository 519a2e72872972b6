using Vorn.Platform.Backend;

namespace Vorn.Game.Art;

/// <summary>
/// The sounds of the batch screens, synthesised like the others: "page_turn_short" (a dry paper swish for a tab
/// change), "box" (a cardboard thump when a batch is recycled or pulled from market) and "cap_pop_off" (a bottle cap
/// popping, with a little fizz, when a batch is finished). Deterministic, mono 44.1 kHz, peaking below full scale.
/// </summary>
public static class BatchSounds
{
    public const string PageTurn = "page_turn_short", Box = "box", CapPop = "cap_pop_off";

    const int Rate = SoundSynth.Rate;

    public static IReadOnlyList<AudioClip> BuildAll() => new[]
    {
        Clip(PageTurn, MakePageTurn()), Clip(Box, MakeBox()), Clip(CapPop, MakeCapPop()),
    };

    static AudioClip Clip(string name, float[] samples) => new() { Name = name, SampleRate = Rate, Channels = 1, Samples = samples };

    /// <summary>A small random source of our own, so the sounds never change between runs.</summary>
    struct Noise
    {
        uint _s;
        public Noise(uint seed) { _s = seed == 0 ? 1u : seed; }
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s & 0xFFFFFF) / (float)0xFFFFFF * 2f - 1f;
        }
    }

    static float LowPassFactor(float cutoffHz) => 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);

    /// <summary>Noise swept from dull to bright and back, swelling and fading over 0.2 s: a sheet of paper turning.</summary>
    static float[] MakePageTurn()
    {
        var s = new float[(int)(0.2f * Rate)];
        var n = new Noise(0x5eed1);
        float low = 0f, lower = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / s.Length;
            float cutoff = 900f + 4200f * MathF.Sin(MathF.PI * t);
            float a = LowPassFactor(cutoff);
            low += a * (n.Next() - low);
            lower += LowPassFactor(250f) * (low - lower);
            float envelope = MathF.Sin(MathF.PI * MathF.Pow(t, 0.7f));
            s[i] = 0.5f * envelope * (low - lower);
        }
        return s;
    }

    /// <summary>A low thump with a soft papery knock on top, dying away in a quarter of a second.</summary>
    static float[] MakeBox()
    {
        var s = new float[(int)(0.26f * Rate)];
        var n = new Noise(0xb0c5);
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float hz = 95f + 60f * MathF.Exp(-t * 30f);
            float thump = MathF.Sin(2f * MathF.PI * hz * t) * MathF.Exp(-t * 18f);
            low += LowPassFactor(1400f) * (n.Next() - low);
            float knock = low * MathF.Exp(-t * 45f);
            s[i] = 0.55f * thump + 0.35f * knock;
        }
        return s;
    }

    /// <summary>A quick pitch drop (the pop) followed by a short bright fizz.</summary>
    static float[] MakeCapPop()
    {
        var s = new float[(int)(0.42f * Rate)];
        var n = new Noise(0xc4b9);
        float phase = 0f, fizz = 0f, fizzLow = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Rate;
            float hz = 320f + 980f * MathF.Exp(-t * 90f);
            phase += 2f * MathF.PI * hz / Rate;
            float pop = MathF.Sin(phase) * MathF.Exp(-t * 38f) * MathF.Min(1f, t * 2000f);
            fizz += LowPassFactor(7000f) * (n.Next() - fizz);
            fizzLow += LowPassFactor(2500f) * (fizz - fizzLow);
            // The bubbles crackle: the fizz comes in little bursts that fade out.
            float crackle = n.Next() > 0.6f ? 1f : 0.35f;
            float fizzEnvelope = t < 0.03f ? 0f : MathF.Exp(-(t - 0.03f) * 9f);
            s[i] = 0.6f * pop + 0.22f * (fizz - fizzLow) * crackle * fizzEnvelope;
        }
        return s;
    }
}
