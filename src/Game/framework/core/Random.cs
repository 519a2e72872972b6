namespace Qel;

/// <summary>
/// A source of uniform random numbers. Every bound is inclusive: an integer range from 1 to 6 can give
/// 6, a float range from 0 to 1 can give 1. When a range's first bound is above its second, the numbers
/// between the two are drawn all the same.
/// </summary>
public interface IRandom
{
    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    int NextInt(int min, int max);

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    float NextFloat(float min, float max);

    /// <summary>A uniform float from 0 to 1, both included.</summary>
    float NextValue();
}

/// <summary>
/// The game's one global generator. The game never seeds it; tests replace it with a seeded
/// <see cref="SystemRandom"/> or a <see cref="ScriptedRandom"/>, ideally through <see cref="Use"/>.
/// Main thread only.
/// </summary>
public static class RandomSource
{
    static IRandom _current;

    /// <summary>The generator every random helper of <see cref="Utils"/> draws from; setting null restores an unseeded one.</summary>
    public static IRandom Current
    {
        get => _current ??= new SystemRandom();
        set => _current = value;
    }

    /// <summary>Installs <paramref name="random"/> until the result is disposed, then puts back what was there before.</summary>
    public static IDisposable Use(IRandom random)
    {
        var previous = _current;
        _current = random;
        return new Restore(previous);
    }

    internal static void Reset() => _current = null;

    sealed class Restore(IRandom previous) : IDisposable
    {
        bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            _current = previous;
        }
    }
}

/// <summary>An <see cref="IRandom"/> over the runtime's pseudo-random generator, unseeded or seeded.</summary>
public sealed class SystemRandom : IRandom
{
    // Floats are drawn as k / 2^24 for k from 0 to 2^24, so both 0 and 1 can come out and every step is exact in float.
    const int kUnitSteps = 1 << 24;

    readonly Random _random;

    /// <summary>A generator seeded from the system, as the game uses.</summary>
    public SystemRandom() => _random = new Random();

    /// <summary>A repeatable generator (tests, and the recipe shuffle's per-grid generator).</summary>
    public SystemRandom(int seed) => _random = new Random(seed);

    public int NextInt(int min, int max)
    {
        if (min > max)
            (min, max) = (max, min);
        // Through long, so a range up to int.MaxValue includes its upper bound without overflowing.
        return (int)_random.NextInt64(min, (long)max + 1);
    }

    public float NextFloat(float min, float max)
    {
        if (float.IsNaN(min) || float.IsNaN(max))
            return min;
        float u = NextValue();
        if (u <= 0f)
            return min;
        if (u >= 1f)
            return max;
        float value = min + (max - min) * u;
        // Rounding must not carry the result past either bound.
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        return Math.Clamp(value, lo, hi);
    }

    public float NextValue() => _random.Next(0, kUnitSteps + 1) / (float)kUnitSteps;
}

/// <summary>
/// An <see cref="IRandom"/> for tests that hands out given values in order: each draw takes the next
/// value, which must lie in the range asked for (an integer draw needs a whole number). When the values
/// run out the next draw fails loudly with an <see cref="InvalidOperationException"/>, unless a fallback
/// generator was given with <see cref="ThenUse"/>, which then serves every further draw.
/// </summary>
/// <example><c>using (RandomSource.Use(new ScriptedRandom(0.25, 3))) { ... }</c></example>
public sealed class ScriptedRandom : IRandom
{
    readonly Queue<double> _values = new();
    IRandom _fallback;

    public ScriptedRandom(params double[] values) => Enqueue(values);

    /// <summary>Values still to be handed out.</summary>
    public int Remaining => _values.Count;

    /// <summary>Draws made so far, scripted or by the fallback.</summary>
    public int Draws { get; private set; }

    /// <summary>Adds values behind those still waiting.</summary>
    public ScriptedRandom Enqueue(params double[] values)
    {
        if (values != null)
        {
            foreach (var v in values)
                _values.Enqueue(v);
        }
        return this;
    }

    /// <summary>Serves draws from <paramref name="fallback"/> once the script has run out, instead of failing.</summary>
    public ScriptedRandom ThenUse(IRandom fallback)
    {
        _fallback = fallback;
        return this;
    }

    public int NextInt(int min, int max)
    {
        Draws++;
        if (_values.Count == 0 && _fallback != null)
            return _fallback.NextInt(min, max);
        double v = Take("NextInt", min, max);
        if (v != Math.Floor(v))
            throw new InvalidOperationException($"Scripted value {v} is not a whole number, but NextInt({min}, {max}) was asked for.");
        return (int)v;
    }

    public float NextFloat(float min, float max)
    {
        Draws++;
        if (_values.Count == 0 && _fallback != null)
            return _fallback.NextFloat(min, max);
        return (float)Take("NextFloat", min, max);
    }

    public float NextValue()
    {
        Draws++;
        if (_values.Count == 0 && _fallback != null)
            return _fallback.NextValue();
        return (float)Take("NextValue", 0, 1);
    }

    double Take(string what, double a, double b)
    {
        if (_values.Count == 0)
            throw new InvalidOperationException($"The scripted random values ran out: {what}({a}, {b}) was asked for.");
        double v = _values.Dequeue();
        double lo = Math.Min(a, b), hi = Math.Max(a, b);
        // Compare in float for float draws, so a scripted 0.1 fits a range whose bound is the float 0.1.
        bool inRange = what == "NextInt" ? v >= lo && v <= hi : (float)v >= (float)lo && (float)v <= (float)hi;
        if (!inRange)
            throw new InvalidOperationException($"Scripted value {v} lies outside {what}({a}, {b}).");
        return v;
    }
}
