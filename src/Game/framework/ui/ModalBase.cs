using System.Numerics;
using Vorn.Platform.Input;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;

namespace Qel;

/// <summary>
/// A dialog: a screen drawn over the others, stacked 10 units nearer the camera than the dialogs already open,
/// that switches the world's touches off while any dialog is up. Its generic template has a title, a message, a
/// row of buttons, a close button and a scrim, and a panel sized in code. One-off dialogs are built with the
/// constructor, named, sized, given buttons and shown; with <see cref="DestroyOnHide"/> their object goes when
/// they close. Subclasses with a template of their own bind their own children.
/// </summary>
[Template(UITemplates.ModalBase)]
public partial class ModalBase : MenuBase
{
    public const string kGenericPrefabPath = "ModalBase";

    // Height of a dialog without its message text, with and without a row of buttons.
    const float kBaseHeightWithButtons = 300f;
    const float kBaseHeightWithoutButtons = 220f;

    [Bind("Background")] protected Sprite _background;
    [Bind("Title")] protected Label _title;
    [Bind("Message")] protected Label _message;
    [Bind("ButtonContainer")] protected Table _buttonContainer;
    [Bind("Scrim")] protected Sprite _scrim;
    [Bind("X")] protected Node _x;
    protected Vector2 _dimensions;
    protected int _buttonsAdded;

    public ModalBase() { }

    /// <summary>The object is destroyed when the dialog is hidden (one-off dialogs).</summary>
    public bool DestroyOnHide { get; set; }

    public override string PrefabPath => kGenericPrefabPath;

    public Label MessageLabel => _message;

    /// <summary>The row the buttons stand in.</summary>
    public Table ButtonRow => _buttonContainer;

    /// <summary>The size last set by <see cref="SetDimensions"/>.</summary>
    public Vector2 Dimensions => _dimensions;

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        go.Name = GetType().Name;
        if (PrefabPath != kGenericPrefabPath)
            return;
        BindParts(go);
        if (_x != null)
            UiEvents.Get(_x).Click += XClicked;
    }

    /// <summary>The height of the dialog without its message text.</summary>
    public virtual float GetBaseHeight() => _buttonsAdded > 0 ? kBaseHeightWithButtons : kBaseHeightWithoutButtons;

    /// <summary>Where the message sits: its y from the dialog's centre.</summary>
    protected virtual float MessageY => 30f;

    /// <summary>How far above the bottom edge the button row sits.</summary>
    protected virtual float ButtonRowAboveBottom => 104f;

    /// <summary>
    /// Sizes the panel and places its parts: the title 40 units below the top edge, the message at
    /// <see cref="MessageY"/> (30), the buttons <see cref="ButtonRowAboveBottom"/> (104) units above the bottom edge,
    /// the close button 42 units in from the top-right corner; title and message wrap at 80 % of the width.
    /// </summary>
    public virtual void SetDimensions(float w, float h)
    {
        _dimensions = new Vector2(w, h);
        if (_background?.Node != null)
            _background.Node.LocalScale = new Vector3(w, h, 1f);
        float lineWidth = (int)(0.8f * w);
        if (_title != null) _title.Width = lineWidth;
        if (_message != null) _message.Width = lineWidth;
        _title?.Node.SetLocalPositionY(h / 2f - 40f);
        _message?.Node.SetLocalPositionY(MessageY);
        _buttonContainer?.Node.SetLocalPositionY(ButtonRowAboveBottom - h / 2f);
        if (_x != null)
            _x.LocalPosition = new Vector3(w / 2f - 42f, h / 2f - 42f, _x.LocalPosition.Z);
    }

    public void SetText(string title, string message) => SetText(title, message, false);

    /// <summary>
    /// Sets the title and the message; with <paramref name="resizeHeightForText"/> the dialog's height is fitted to
    /// the message: (font size + 3) per printed line plus <see cref="GetBaseHeight"/>, the width kept.
    /// </summary>
    public void SetText(string title, string message, bool resizeHeightForText)
    {
        if (_title != null) _title.Text = title ?? "";
        if (_message != null) _message.Text = message ?? "";
        if (!resizeHeightForText || _message == null)
            return;
        int lines = MeasureLines(_message, message ?? "");
        float lineHeight = _message.FontSize * _message.Node.LocalScale.Y + 3f;
        SetDimensions(_dimensions.X, lineHeight * lines + GetBaseHeight());
    }

    /// <summary>
    /// The printed height in lines of a text in the message label, counting the lines the label's width wraps as
    /// well as the line breaks, so that a long text stays inside the fitted panel.
    /// </summary>
    internal static int MeasureLines(Label label, string text)
    {
        var settings = label.LayoutSettings(label.Markup);
        return TextLayout.Measure(settings.Font ?? FontMetrics.Fallback, text, settings).Lines;
    }

    public Node AddButton(string label, Action<Node> onClick) => AddButton(label, 0f, onClick);

    /// <summary>
    /// Adds a button to the row (after the ones already there) and returns its object. A width other than 0
    /// stretches its background and its caption's line width (width - 12).
    /// </summary>
    public virtual Node AddButton(string label, float width, Action<Node> onClick) => AddButton(label, width, onClick, out _);

    /// <summary>Adds a button to the row as <see cref="AddButton(string, float, Action{Node})"/> does, handing back its caption.</summary>
    protected Node AddButton(string label, float width, Action<Node> onClick, out Label caption)
    {
        caption = null;
        _buttonsAdded++;
        var parent = _buttonContainer?.Node;
        if (parent == null)
        {
            Log.Warning(GetType().Name + " has no button row; the button " + label + " is left out.");
            return null;
        }
        var go = Utils.InstantiateObject(UITemplates.Button, parent);
        if (go == null)
            return null;
        go.SetLocalPositionZ(-1f);
        var parts = new RowButton(go);
        caption = parts.Caption;
        if (caption != null)
            caption.Text = label ?? "";
        if (!Utils.Approx(width, 0f))
        {
            parts.Background?.Node.SetLocalScaleX(width);
            if (caption != null)
                caption.Width = MathF.Round(width - 12f, MidpointRounding.ToEven);
        }
        if (onClick != null)
            UiEvents.Get(go).Click += n => onClick(n);
        _buttonContainer.Reposition();
        return go;
    }

    /// <summary>The parts of a button of the row.</summary>
    [Template(UITemplates.Button)]
    sealed partial class RowButton
    {
        [Bind("Label")] public Label Caption;
        [Bind("Background")] public Sprite Background;

        public RowButton(Node go) => BindParts(go);
    }

    /// <summary>Hides the close button: neither it nor the back key can close the dialog from now on.</summary>
    public void HideX() => _x?.SetActive(false);

    /// <summary>True while the close button exists and shows (the back key may then close the dialog).</summary>
    public bool CanBeHidden => _x != null && !_x.IsDestroyed && _x.ActiveSelf && _x.ActiveInHierarchy;

    public void XClicked(Node go) => Hide();

    /// <summary>Lays the button row out again (after buttons were changed).</summary>
    public void RepositionTable() => _buttonContainer?.Reposition();

    public void RemoveScrim()
    {
        _scrim?.Node?.Destroy();
        _scrim = null;
    }

    /// <summary>True when this is the dialog opened last.</summary>
    public bool IsHighestModal => PrefabGo != null && Utils.Approx(PrefabGo.LocalPosition.Z, UIManager.NextModalDepth + 10f);

    public override void Show(EAnimationStyle style)
    {
        if (Visible)
            return;
        if (PrefabGo == null)
        {
            Log.Warning(GetType().Name + " cannot be shown: its template is missing.");
            return;
        }
        WorldTouch.Enabled = false;
        base.Show(style);
        PrefabGo?.SetLocalPositionZ(UIManager.NextModalDepth);
        UIManager.AddModal(this);
        Audio.Instance.PlaySfx("pok");
        FrameworkSeams.Ui.Value.UpdatePauseIndicators();
    }

    public override void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        base.Hide(style);
        if (DestroyOnHide)
            _prefabGo?.Destroy();
        UIManager.RemoveModal(this);
        // The world's touches come back only with the last dialog: while another is still open a tap on it must
        // not reach the brewery behind.
        if (!UIManager.ModalShown)
            WorldTouch.Enabled = true;
        if (!UIManager.ModalShown && UIManager.CurrentMenu is NoMenu)
            FrameworkSeams.Host.Value.SetPause("autoPause", false);
        else
            FrameworkSeams.Ui.Value.UpdatePauseIndicators();
    }
}
