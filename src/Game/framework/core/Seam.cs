namespace Qel;

/// <summary>
/// One way up from a lower layer to the party of a higher layer that answers it (a host, a presenter), named for
/// that party. The higher layer's wiring file sets it at start-up; there is no default: a seam read before it is
/// set fails with its name, and <see cref="Seams.Unset"/> lists the seams a start-up left empty.
/// </summary>
public sealed class Seam<T> : Seams.ISeam where T : class
{
    T _value;

    public Seam(string name)
    {
        Name = name;
        Seams.Add(this);
    }

    /// <summary>The seam's name in messages ("rules host", "data host"...).</summary>
    public string Name { get; }

    public bool IsSet => _value != null;

    /// <summary>The party that answers; throws, naming the seam, when no wiring set it.</summary>
    public T Value => _value ?? throw new InvalidOperationException($"The {Name} is not wired: nothing set it at start-up.");

    /// <summary>Sets the party that answers (a wiring file at start-up, or a test's stand-in).</summary>
    public void Set(T value) => _value = value ?? throw new ArgumentNullException(nameof(value), $"The {Name} cannot be wired to nothing.");

    void Seams.ISeam.Clear() => _value = null;

    public override string ToString() => Name + (IsSet ? " → " + _value.GetType().Name : " (not wired)");
}

/// <summary>Every seam of the game, for the start-up check and for resets between tests.</summary>
public static class Seams
{
    internal interface ISeam
    {
        string Name { get; }
        bool IsSet { get; }
        void Clear();
    }

    static readonly List<ISeam> _all = new();

    internal static void Add(ISeam seam)
    {
        lock (_all)
            _all.Add(seam);
    }

    /// <summary>The names of every seam declared so far.</summary>
    public static IReadOnlyList<string> All()
    {
        lock (_all)
            return _all.Select(s => s.Name).ToList();
    }

    /// <summary>The names of the seams nothing has set.</summary>
    public static IReadOnlyList<string> Unset()
    {
        lock (_all)
            return _all.Where(s => !s.IsSet).Select(s => s.Name).ToList();
    }

    /// <summary>Fails, naming them, when any seam is left unset; the root object calls it once its wiring has run.</summary>
    public static void CheckAllSet()
    {
        var unset = Unset();
        if (unset.Count > 0)
            throw new InvalidOperationException("Start-up left these seams unwired: " + string.Join(", ", unset));
    }

    /// <summary>Empties every seam (between tests, before the next start-up wires them again).</summary>
    public static void ClearAll()
    {
        lock (_all)
            foreach (var seam in _all)
                seam.Clear();
    }
}
