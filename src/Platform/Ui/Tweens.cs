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

/// <summary>Tweens a widget's colour (all four channels).</summary>
public sealed class TweenColor : Tween
{
    public ColorF From { get; set; }
    public ColorF To { get; set; }
    public Widget Target { get; set; }

    protected override void Apply(float t)
    {
        var w = Target ?? Node?.Get<Widget>();
        if (w != null) w.Color = ColorF.Lerp(From, To, t);
    }

    public static TweenColor Begin(Node node, float duration, ColorF to, Action onFinished = null, Ease ease = Ease.Linear)
    {
        var t = Prepare<TweenColor>(node, duration, onFinished);
        if (t == null) return null;
        var w = t.Target ?? node.Get<Widget>();
        t.From = w?.Color ?? to;
        t.To = to;
        t.Ease = ease;
        t.PlayFromStart();
        return t;
    }
}

/// <summary>Tweens the alpha of an object's widget group, panel or widget (in that order of preference).</summary>
public sealed class TweenAlpha : Tween
{
    public float From { get; set; }
    public float To { get; set; }

    protected override void Apply(float t) { if (Node != null) AlphaTarget.Set(Node, From + (To - From) * t); }

    public static TweenAlpha Begin(Node node, float duration, float to, Action onFinished = null, Ease ease = Ease.Linear)
    {
        var t = Prepare<TweenAlpha>(node, duration, onFinished);
        if (t == null) return null;
        t.From = AlphaTarget.Get(node);
        t.To = to;
        t.Ease = ease;
        t.PlayFromStart();
        return t;
    }
}

/// <summary>Tweens the local position.</summary>
public sealed class TweenPosition : Tween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    protected override void Apply(float t) { if (Node != null) Node.LocalPosition = Vector3.Lerp(From, To, t); }

    public static TweenPosition Begin(Node node, float duration, Vector3 to, Action onFinished = null, Ease ease = Ease.Linear)
    {
        var t = Prepare<TweenPosition>(node, duration, onFinished);
        if (t == null) return null;
        t.From = node.LocalPosition;
        t.To = to;
        t.Ease = ease;
        t.PlayFromStart();
        return t;
    }
}

/// <summary>Tweens the local scale.</summary>
public sealed class TweenScale : Tween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    protected override void Apply(float t) { if (Node != null) Node.LocalScale = Vector3.Lerp(From, To, t); }

    public static TweenScale Begin(Node node, float duration, Vector3 to, Action onFinished = null, Ease ease = Ease.Linear)
    {
        var t = Prepare<TweenScale>(node, duration, onFinished);
        if (t == null) return null;
        t.From = node.LocalScale;
        t.To = to;
        t.Ease = ease;
        t.PlayFromStart();
        return t;
    }
}
