using Vorn.Platform.Rendering;

namespace Vorn.Platform.Assets;

/// <summary>What one track of a clip drives on its object.</summary>
public enum ClipProperty { PositionX, PositionY, PositionZ, ScaleX, ScaleY, ScaleZ, Alpha, ColorR, ColorG, ColorB, ColorA }

/// <summary>Keyframes of one property of one object (the clip's object, or a child of it by path).</summary>
public sealed class ClipTrack
{
    float[] _times = new float[4], _values = new float[4];

    public ClipTrack(ClipProperty property, string path = null, Ease ease = Ease.Linear)
    {
        Property = property;
        Path = string.IsNullOrEmpty(path) ? null : path;
        Ease = ease;
    }

    public ClipProperty Property { get; }
    /// <summary>Child path from the clip's object; null for the object itself.</summary>
    public string Path { get; }
    /// <summary>The curve between two keys.</summary>
    public Ease Ease { get; }
    public int KeyCount { get; private set; }
    public float Time(int i) => _times[i];
    public float Value(int i) => _values[i];
    public float LastTime => KeyCount == 0 ? 0 : _times[KeyCount - 1];

    /// <summary>Adds a key (kept sorted by time; a key at an existing time replaces it).</summary>
    public ClipTrack Key(float time, float value)
    {
        int i = 0;
        while (i < KeyCount && _times[i] < time) i++;
        if (i < KeyCount && _times[i] == time) { _values[i] = value; return this; }
        if (KeyCount == _times.Length) { Array.Resize(ref _times, KeyCount * 2); Array.Resize(ref _values, KeyCount * 2); }
        Array.Copy(_times, i, _times, i + 1, KeyCount - i);
        Array.Copy(_values, i, _values, i + 1, KeyCount - i);
        _times[i] = time; _values[i] = value;
        KeyCount++;
        return this;
    }

    /// <summary>The value at a time; before the first key the first value, after the last the last.</summary>
    public float Evaluate(float t)
    {
        if (KeyCount == 0) return 0;
        if (t <= _times[0]) return _values[0];
        int last = KeyCount - 1;
        if (t >= _times[last]) return _values[last];
        int i = 1;
        while (_times[i] < t) i++;
        float t0 = _times[i - 1], t1 = _times[i];
        float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
        return _values[i - 1] + (_values[i] - _values[i - 1]) * Easing.Apply(Ease, u);
    }
}

/// <summary>
/// A keyframed animation of position, scale, alpha and colour over time, played forwards or backwards by a
/// <see cref="Ui.ClipPlayer"/>. Clips are data: a YAML file (see <see cref="ClipLoader"/>) or built in code.
/// </summary>
public sealed class AnimationClip
{
    readonly List<ClipTrack> _tracks = new();
    float _length = -1;

    public AnimationClip(string name) { Name = name; }

    public string Name { get; set; }
    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>Seconds; by default the time of the last key of any track.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0) return _length;
            float l = 0;
            foreach (var t in _tracks) l = MathF.Max(l, t.LastTime);
            return l;
        }
        set => _length = value;
    }

    public ClipTrack Track(ClipProperty property, string path = null, Ease ease = Ease.Linear)
    {
        var t = new ClipTrack(property, path, ease);
        _tracks.Add(t);
        return t;
    }

    /// <summary>Three tracks of a vector property at once: keys are (time, x, y, z).</summary>
    public AnimationClip Position(string path, Ease ease, params (float Time, float X, float Y, float Z)[] keys) =>
        Vector3Tracks(ClipProperty.PositionX, path, ease, keys);

    public AnimationClip Scale(string path, Ease ease, params (float Time, float X, float Y, float Z)[] keys) =>
        Vector3Tracks(ClipProperty.ScaleX, path, ease, keys);

    public AnimationClip Alpha(string path, Ease ease, params (float Time, float Alpha)[] keys)
    {
        var t = Track(ClipProperty.Alpha, path, ease);
        foreach (var k in keys) t.Key(k.Time, k.Alpha);
        return this;
    }

    public AnimationClip Color(string path, Ease ease, params (float Time, ColorF Color)[] keys)
    {
        var r = Track(ClipProperty.ColorR, path, ease); var g = Track(ClipProperty.ColorG, path, ease);
        var b = Track(ClipProperty.ColorB, path, ease); var a = Track(ClipProperty.ColorA, path, ease);
        foreach (var k in keys) { r.Key(k.Time, k.Color.R); g.Key(k.Time, k.Color.G); b.Key(k.Time, k.Color.B); a.Key(k.Time, k.Color.A); }
        return this;
    }

    AnimationClip Vector3Tracks(ClipProperty first, string path, Ease ease, (float Time, float X, float Y, float Z)[] keys)
    {
        var x = Track(first, path, ease); var y = Track(first + 1, path, ease); var z = Track(first + 2, path, ease);
        foreach (var k in keys) { x.Key(k.Time, k.X); y.Key(k.Time, k.Y); z.Key(k.Time, k.Z); }
        return this;
    }
}
