using System.Numerics;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Qel;

/// <summary>
/// A short text that pops up over the brewery scene, rises and fades (moved by its <see cref="global::Float"/>
/// component). Pooled by the root object; free again once its float has ended.
/// </summary>
[Template(UITemplates.FloatingText), Clip(".", kAnimationName)]
public partial class FloatingText : IPoolable
{
    public const string kAnimationName = "TutorialTextIn";
    // Share of the screen's width either side of the centre that a text's position is kept within.
    const float kScreenMargin = 0.45f;
    const float kDepth = -10f;

    public Node go;
    [Bind("Label")] Label _label;
    [Bind(".")] global::Float _float;
    bool _inUse;

    public FloatingText()
    {
        UIComponents.EnsureRegistered();
        go = Utils.InstantiateObject(UITemplates.FloatingText, Container());
        if (go == null)
            return;
        BindParts(go);
        _float ??= go.Add<global::Float>();
        _float.floatingText = this;
        go.SetActive(false);
    }

    /// <summary>The container of the floating texts over the brewery scene (the UI camera when the scene has none).</summary>
    static Node Container() => Node.FindGlobal("FloatingTextContainer") ?? UIManager.UICameraNode;

    public bool Available => !_inUse;

    /// <summary>The label's alpha.</summary>
    public float Alpha
    {
        get => _label?.Alpha ?? 0f;
        set { if (_label != null) _label.Alpha = value; }
    }

    public Label Label => _label;

    /// <summary>Sets how long the text floats and how far it moves per second.</summary>
    public void Set(float duration, Vector3 distancePerSecond)
    {
        if (_float == null)
            return;
        _float.duration = duration;
        _float.distancePerSecond = distancePerSecond;
    }

    public void Go(string text, Vector3 pos, float randomX, float randomY) =>
        Go(text, pos, randomX, randomY, Utils.RandomRange(20f, 32f));

    /// <summary>
    /// Shows the text at <paramref name="pos"/>, jittered by up to half of <paramref name="randomX"/> and
    /// <paramref name="randomY"/> either way, at a text size of <paramref name="scale"/>, kept on the screen across.
    /// </summary>
    public void Go(string text, Vector3 pos, float randomX, float randomY, float scale)
    {
        if (go == null || go.IsDestroyed)
            return;
        go.LocalScale = Vector3.Zero;
        go.SetParent(Container());
        if (_label != null)
        {
            _label.FontSize = MathF.Round(scale, MidpointRounding.ToEven);
            _label.Alpha = 1f;
        }
        _float?.Restart();
        go.SetActive(true);
        if (_label != null)
            _label.Text = text ?? "";

        float rx = Utils.RandomRange(0f, randomX);
        float ry = Utils.RandomRange(0f, randomY);
        float x = pos.X + rx - randomX / 2f;
        // The bounds are taken while the object's scale is zero, so they sit at its origin: the rule keeps the
        // position itself within 45 % of the screen's width either side, in the same UI units as the position.
        var bounds = WidgetBounds.Calculate(go, go);
        float left = bounds.IsEmpty ? 0f : bounds.MinX, right = bounds.IsEmpty ? 0f : bounds.MaxX;
        float half = kScreenMargin * UiCamera.Current.DesignWidth;
        if (x + right - half > 0f)
            x -= x + right - half;
        else if (x + left + half < 0f)
            x -= x + left + half;
        go.LocalPosition = new Vector3(x, pos.Y + ry - randomY / 2f, kDepth);
        go.Get<ClipPlayer>()?.Play(kAnimationName);
        _inUse = true;
    }

    public void Release()
    {
        _inUse = false;
        if (go != null && !go.IsDestroyed)
        {
            go.SetParent(null);
            go.SetActive(false);
        }
        if (_float != null)
            _float.floatEnabled = false;
    }

    public void OnFloatFinished() => Release();
}
