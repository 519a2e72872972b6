using System.Numerics;
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>
/// The tutorial's spotlight: a pulsing outline around the one control the player should use, and four invisible
/// blockers around it that catch every tap elsewhere (a tap there only flashes the outline). Built once from its
/// template in the tutorial container, in front of every screen and dialog; a tracked target is framed again every
/// frame, so the frame follows a list row that scrolls or a button that slides in. An untracked target is framed
/// again only when its place changes under it: a control framed before its screen's layout ran (a list that
/// opens, a dialog that pops up) or a window that was resized still gets its hole right over it.
/// </summary>
[Template(kTemplatePath)]
public sealed partial class Spotlight
{
    public const string kTemplatePath = "Prefabs/Components/Spotlight";

    /// <summary>The margin the outline keeps around its target, in UI units.</summary>
    public const float kMargin = 3f;
    public const float kPulseRate = 0.6f, kPulseMin = 0.1f, kPulseMax = 0.6f;
    public const float kFlashRate = 4f, kFlashMin = 0.1f, kFlashMax = 0.8f;
    public const float kFlashSeconds = 0.6f;
    /// <summary>The side blockers reach this many screen widths across and screen heights up and down.</summary>
    public const float kSideWidthScreens = 2f, kSideHeightScreens = 4f;
    /// <summary>The full-screen cover of <see cref="Show"/>: a square this big, its right edge this far right.</summary>
    public const float kCoverSize = 5000f, kCoverX = 2500f;

    public static Spotlight Instance => Singleton<Spotlight>.Instance;

    readonly Node _root;
    [Bind("leftSide")] Sprite _left;
    [Bind("rightSide")] Sprite _right;
    [Bind("topSide")] Sprite _top;
    [Bind("bottomSide")] Sprite _bottom;
    [Bind("spotlight")] Sprite _spotlight;
    [Bind("spotlight")] AlphaPulse _spotlightAlphaPulse;
    UiCamera _camera;
    Node _target;
    bool _blockingInput;
    bool _tracking;
    bool _followSubscribed;
    /// <summary>The target's frame as the spotlight last placed it.</summary>
    Box _framed;
    DeferredMethod _flashReset;
    readonly Action _follow;

    Spotlight()
    {
        _follow = Follow;
        UIComponents.EnsureRegistered();
        _root = Utils.InstantiateObject(kTemplatePath, TutorialManager.TutorialContainer);
        if (_root == null)
        {
            Log.Error("The tutorial spotlight cannot be built: its template " + kTemplatePath + " is missing.");
            return;
        }
        BindParts(_root);
        foreach (var blocker in new[] { _left, _right, _top, _bottom })
            MakeBlocker(blocker);
        _spotlightAlphaPulse ??= _spotlight?.Node.GetOrAdd<AlphaPulse>();
        ResetAlphaPulse();
        _root.SetActive(false);
    }

    // A blocker is invisible and takes the taps that miss the target.
    void MakeBlocker(Sprite sprite)
    {
        if (sprite == null)
            return;
        sprite.Color = ColorF.Clear;
        UiEvents.Get(sprite.Node).Click += _ => BlockerClicked();
    }

    /// <summary>The spotlight's object (tests and the gallery look at its parts).</summary>
    public Node Root => _root;
    public Node Target => _target;
    public bool BlockingInput => _blockingInput;
    public bool Tracking => _tracking;
    public bool IsShown => _root != null && !_root.IsDestroyed && _root.ActiveSelf;
    public Sprite Outline => _spotlight;
    public AlphaPulse OutlinePulse => _spotlightAlphaPulse;
    public Sprite LeftBlocker => _left;
    public Sprite RightBlocker => _right;
    public Sprite TopBlocker => _top;
    public Sprite BottomBlocker => _bottom;

    bool _suspended;

    /// <summary>
    /// Out of the way for a moment (a dialog above the lesson): the spotlight keeps its target and flags and shows
    /// again, framed afresh, when the suspension ends.
    /// </summary>
    public bool Suspended
    {
        get => _suspended;
        set
        {
            if (_suspended == value || _root == null || _root.IsDestroyed)
                return;
            _suspended = value;
            if (value)
            {
                _resumeShown = _root.ActiveSelf;
                _root.SetActive(false);
            }
            else if (_resumeShown && _target != null && !_target.IsDestroyed)
                Highlight(_target, _blockingInput, _tracking);
        }
    }

    bool _resumeShown;

    /// <summary>Shows or hides the whole spotlight.</summary>
    public bool Visible
    {
        set
        {
            if (_root != null && !_root.IsDestroyed)
                _root.SetActive(value);
        }
    }

    /// <summary>
    /// Frames <paramref name="target"/> with the outline and, with <paramref name="blockInput"/>, stops every tap
    /// outside it. With <paramref name="track"/> the frame follows the target every frame; without it an earlier
    /// tracking stops.
    /// </summary>
    public void Highlight(Node target, bool blockInput, bool track)
    {
        if (_root == null || _root.IsDestroyed)
            return;
        if (target == null || target.IsDestroyed)
        {
            // A frame around nothing would leave no place to tap: the spotlight goes instead.
            Log.Warning("The tutorial spotlight was given no target to frame.");
            Hide();
            return;
        }

        if (_spotlightAlphaPulse != null)
            _spotlightAlphaPulse.Enabled = true;
        _camera ??= UiCamera.Current;

        var frame = FrameOf(target);
        _framed = frame;
        var min = new Vector3(frame.MinX, frame.MinY, 0f);
        var max = new Vector3(frame.MaxX, frame.MaxY, 0f);
        float width = frame.Width;
        float height = frame.Height;

        var view = UiCamera.Current.ViewBox;
        var side = new Vector3(view.Width * kSideWidthScreens, view.Height * kSideHeightScreens, 1f);
        Place(_left, min, side);
        Place(_bottom, min, null);
        Place(_right, max, side);
        Place(_top, max, null);
        _top?.Node.SetLocalScaleX(width);
        _bottom?.Node.SetLocalScaleX(width);

        if (_spotlight != null)
        {
            var outline = _spotlight.Node;
            outline.LocalPosition = new Vector3(frame.MinX - kMargin, frame.MinY - kMargin, 0f);
            outline.LocalScale = new Vector3(width + kMargin * 2f, height + kMargin * 2f, 1f);
        }

        _root.SetActive(!_suspended);
        _resumeShown = true;
        SetBlockersCollide(blockInput);

        _target = target;
        _blockingInput = blockInput;
        _tracking = track;
        SubscribeFollow();
    }

    /// <summary>
    /// The target's frame in the spotlight's own space: the box of its widgets, grown to hold its collider when it
    /// has one; a target with neither is a point at its position.
    /// </summary>
    Box FrameOf(Node target)
    {
        var box = WidgetBounds.Calculate(target, _root);
        var collider = target.Get<Collider>();
        if (collider != null && collider.Enabled)
        {
            var world = collider.WorldBox;
            if (!world.IsEmpty)
                box = box.Encapsulate(ToLocal(world));
        }
        if (box.IsEmpty)
        {
            var p = _root.InverseTransformPoint(target.WorldPosition);
            box = new Box(p.X, p.Y, p.X, p.Y);
        }
        return box;
    }

    Box ToLocal(Box world)
    {
        var a = _root.InverseTransformPoint(new Vector3(world.MinX, world.MinY, 0f));
        var b = _root.InverseTransformPoint(new Vector3(world.MaxX, world.MaxY, 0f));
        return new Box(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    static void Place(Sprite blocker, Vector3 corner, Vector3? scale)
    {
        if (blocker == null)
            return;
        var node = blocker.Node;
        node.LocalPosition = corner;
        if (scale.HasValue)
            node.LocalScale = scale.Value;
    }

    void SetBlockersCollide(bool on)
    {
        foreach (var blocker in new[] { _left, _right, _top, _bottom })
        {
            if (blocker == null)
                continue;
            var collider = blocker.Node.GetOrAdd<Collider>();
            if (on)
                collider.FitToWidgets();
            collider.Enabled = on;
        }
    }

    /// <summary>Frames the remembered target again (every frame while tracking).</summary>
    public void TrackTarget()
    {
        if (!_tracking)
            return;
        if (_target == null || _target.IsDestroyed)
        {
            Log.Warning("The tutorial spotlight's target went away while it was followed.");
            Hide();
            return;
        }
        Highlight(_target, _blockingInput, true);
    }

    /// <summary>Each frame while shown: a tracked target is framed again; an untracked one when its place changed.</summary>
    void Follow()
    {
        if (_tracking)
        {
            TrackTarget();
            return;
        }
        if (_target == null || _target.IsDestroyed || !IsShown)
            return;
        if (FrameOf(_target) == _framed)
            return;
        // Framing again keeps an outline that was made invisible invisible.
        bool pulsing = _spotlightAlphaPulse == null || _spotlightAlphaPulse.Enabled;
        float alpha = _spotlight?.Alpha ?? 0f;
        Highlight(_target, _blockingInput, false);
        if (!pulsing)
        {
            _spotlightAlphaPulse.Enabled = false;
            _spotlight.Alpha = alpha;
        }
    }

    void SubscribeFollow()
    {
        var main = VornMain.Instance;
        if (_followSubscribed || main == null)
            return;
        main.onUpdate += _follow;
        _followSubscribed = true;
    }

    void UnsubscribeFollow()
    {
        if (!_followSubscribed)
            return;
        var main = VornMain.Instance;
        if (main != null)
            main.onUpdate -= _follow;
        _followSubscribed = false;
    }

    /// <summary>Takes the spotlight away: no outline, no blockers, no tracking, no target.</summary>
    public void Hide()
    {
        if (_root != null && !_root.IsDestroyed)
            _root.SetActive(false);
        _resumeShown = false;
        UnsubscribeFollow();
        _tracking = false;
        _target = null;
    }

    /// <summary>Only the outline goes (no pulse, transparent); the blockers stay where they are.</summary>
    public void SetSpotlightInvisible()
    {
        if (_spotlightAlphaPulse != null)
            _spotlightAlphaPulse.Enabled = false;
        if (_spotlight != null)
            _spotlight.Alpha = 0f;
    }

    /// <summary>Sizes the outline (x, y) in the units it frames in.</summary>
    public void SetSpotlightScale(float x, float y)
    {
        if (_spotlight == null)
            return;
        _spotlight.Node.LocalScale = new Vector3(x, y, _spotlight.Node.LocalScale.Z);
    }

    /// <summary>Shows the spotlight with its left blocker turned into a cover over the whole screen.</summary>
    public void Show(bool blockInput)
    {
        if (_root == null || _root.IsDestroyed)
            return;
        _root.SetActive(true);
        if (_left == null)
            return;
        var node = _left.Node;
        node.LocalScale = new Vector3(kCoverSize, kCoverSize, 1f);
        node.LocalPosition = new Vector3(kCoverX, 0f, 0f);
        var collider = node.GetOrAdd<Collider>();
        if (blockInput)
            collider.FitToWidgets();
        collider.Enabled = blockInput;
    }

    /// <summary>The outline's colour (its alpha goes on pulsing).</summary>
    public void SetColor(ColorF color)
    {
        if (_spotlight == null)
            return;
        _spotlight.Color = new ColorF(color.R, color.G, color.B, _spotlight.Alpha);
    }

    /// <summary>Back to the gentle pulse.</summary>
    public void ResetAlphaPulse() => _spotlightAlphaPulse?.Set(kPulseRate, kPulseMin, kPulseMax);

    /// <summary>A tap outside the hole: the outline flashes faster and brighter for a moment.</summary>
    public void BlockerClicked()
    {
        _spotlightAlphaPulse?.Set(kFlashRate, kFlashMin, kFlashMax);
        // Taps in a row keep it flashing until the last one's moment is over.
        _flashReset?.Cancel();
        _flashReset = Utils.CallLater(() =>
        {
            _flashReset = null;
            ResetAlphaPulse();
        }, kFlashSeconds);
    }
}
