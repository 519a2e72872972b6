using System.Numerics;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Ui;

/// <summary>
/// A change of one property over time (level time). Start one with the static <c>Begin</c> of a kind: a new tween of
/// the same kind on the same object replaces the running one, its target and its finish callback (the old callback
/// never runs). The callback runs once when the tween reaches its end.
/// </summary>
public abstract class Tween : Component
{
    float _elapsed;
    bool _playing;

    public float Duration { get; set; } = 1;
    public float Delay { get; set; }
    public Ease Ease { get; set; } = Ease.Linear;
    /// <summary>Runs once when the tween ends (cleared then).</summary>
    public Action Finished { get; set; }
    public bool IsPlaying => _playing;

    /// <summary>Progress from 0 to 1 (after easing).</summary>
    protected abstract void Apply(float t);

    /// <summary>Starts from the beginning (From to To).</summary>
    public void PlayFromStart()
    {
        _elapsed = 0;
        _playing = true;
        Enabled = true;
        if (Duration <= 0 && Delay <= 0) { Apply(1); End(); }
        else if (Delay <= 0) Apply(0);
    }

    /// <summary>Stops where it stands without the callback.</summary>
    public void Stop() { _playing = false; Finished = null; }

    protected override void Update()
    {
        if (!_playing) return;
        _elapsed += Time.Delta;
        if (_elapsed < Delay) return;
        float t = Duration <= 0 ? 1 : (_elapsed - Delay) / Duration;
        Apply(Easing.Apply(Ease, t));
        if (t >= 1) End();
    }

    void End()
    {
        _playing = false;
        var cb = Finished;
        Finished = null;
        cb?.Invoke();
    }

    protected static T Prepare<T>(Node node, float duration, Action onFinished) where T : Tween, new()
    {
        if (node == null || node.IsDestroyed) return null;
        var t = node.GetOrAdd<T>();
        t.Duration = duration;
        t.Delay = 0;
        t.Finished = onFinished;
        return t;
    }
}

/// <summary>
/// A tween of one value from <see cref="From"/> to <see cref="To"/>. Each kind says how to read the value from its
/// object, how to blend two values and how to write the result back; <see cref="Start{TTween}"/> is the shared
/// body of every kind's <c>Begin</c>.
/// </summary>
public abstract class Tween<TValue> : Tween
{
    public TValue From { get; set; }
    public TValue To { get; set; }

    /// <summary>The value the object shows now (where a new tween starts from).</summary>
    protected abstract TValue Read();
    protected abstract TValue Lerp(TValue from, TValue to, float t);
    protected abstract void Write(TValue value);

    protected sealed override void Apply(float t) { if (Node != null) Write(Lerp(From, To, t)); }

    /// <summary>Starts (or restarts) the kind's tween on the object, from what it shows now to <paramref name="to"/>.</summary>
    protected static TTween Start<TTween>(Node node, float duration, TValue to, Action onFinished, Ease ease) where TTween : Tween<TValue>, new()
    {
        var t = Prepare<TTween>(node, duration, onFinished);
        if (t == null) return null;
        t.To = to;
        t.From = t.Read();
        t.Ease = ease;
        t.PlayFromStart();
        return t;
    }
}

/// <summary>Tweens a widget's colour (all four channels).</summary>
public sealed class TweenColor : Tween<ColorF>
{
    public Widget Target { get; set; }

    Widget Widget => Target ?? Node?.Get<Widget>();

    // An object without a widget has no colour to start from: it starts at the end.
    protected override ColorF Read() => Widget?.Color ?? To;
    protected override ColorF Lerp(ColorF from, ColorF to, float t) => ColorF.Lerp(from, to, t);
    protected override void Write(ColorF value) { var w = Widget; if (w != null) w.Color = value; }

    public static TweenColor Begin(Node node, float duration, ColorF to, Action onFinished = null, Ease ease = Ease.Linear) =>
        Start<TweenColor>(node, duration, to, onFinished, ease);
}

/// <summary>Tweens the alpha of an object's widget group, panel or widget (in that order of preference).</summary>
public sealed class TweenAlpha : Tween<float>
{
    protected override float Read() => AlphaTarget.Get(Node);
    protected override float Lerp(float from, float to, float t) => from + (to - from) * t;
    protected override void Write(float value) => AlphaTarget.Set(Node, value);

    public static TweenAlpha Begin(Node node, float duration, float to, Action onFinished = null, Ease ease = Ease.Linear) =>
        Start<TweenAlpha>(node, duration, to, onFinished, ease);
}

/// <summary>Tweens the local position.</summary>
public sealed class TweenPosition : Tween<Vector3>
{
    protected override Vector3 Read() => Node.LocalPosition;
    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);
    protected override void Write(Vector3 value) => Node.LocalPosition = value;

    public static TweenPosition Begin(Node node, float duration, Vector3 to, Action onFinished = null, Ease ease = Ease.Linear) =>
        Start<TweenPosition>(node, duration, to, onFinished, ease);
}

/// <summary>Tweens the local scale.</summary>
public sealed class TweenScale : Tween<Vector3>
{
    protected override Vector3 Read() => Node.LocalScale;
    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);
    protected override void Write(Vector3 value) => Node.LocalScale = value;

    public static TweenScale Begin(Node node, float duration, Vector3 to, Action onFinished = null, Ease ease = Ease.Linear) =>
        Start<TweenScale>(node, duration, to, onFinished, ease);
}
