using System.Numerics;
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>
/// The base of every expandable row of the list screens: makes the row's template under a table, binds its parts
/// by name, and toggles between its collapsed and its expanded look when tapped. Subclasses fill it from their
/// record in <see cref="Update"/>.
/// </summary>
[Template(UITemplates.ExpandableListItem)]
public partial class ExpandableListItem
{
    // How much taller a row is when expanded.
    const float kExpandedExtraHeight = 80f;

    protected Node _transform;
    public Node go;
    [Bind("idLabel")] protected Label _idLabel;
    [Bind("nameLabel")] protected Label _nameLabel;
    [Bind("priceLabel")] protected Label _priceLabel;
    [Bind("statusLabel")] protected Label _statusLabel;
    [Bind("descriptionLabel")] protected Label _descriptionLabel;
    protected Node _descriptionLabelTransform;
    [Bind("bg")] protected Sprite _bg;
    [Bind("bg2")] protected Sprite _bg2;
    protected Node _bgTransform, _bg2Transform;
    [Bind("icon")] protected Sprite _icon;
    [Bind("iconBg")] protected Sprite _iconBg;
    [Bind("lock")] protected Sprite _lock;
    [Bind("button")] protected Node _button;
    [Bind("button/Label")] protected Label _buttonLabel;
    [Bind("button/bg")] protected Node _buttonBg;
    protected Node _buttonLabelTransform;
    [Bind(".")] protected DragScrollContents _dragPanelContents;
    bool _expanded;
    protected Table _parentTable;
    /// <summary>The scroll panel of the row's list (a row scrolls itself into view through it).</summary>
    public ScrollPanel Scrollview;
    protected bool _inited;
    protected Vector2 _dimensions;

    public ExpandableListItem() { }

    public ExpandableListItem(Node parent) : this(parent, parent?.Get<Table>()) { }

    public ExpandableListItem(Node parent, Table parentTable) => Init(parent, parentTable);

    public Node IconTransform => _icon?.Node;
    public Node ButtonGo => _button;
    public Table ParentTable => _parentTable;

    public virtual bool Expanded
    {
        get => _expanded;
        protected set => _expanded = value;
    }

    /// <summary>Makes the row's object under <paramref name="parent"/> the first time (true); later calls do nothing (false).</summary>
    public virtual bool Init(Node parent, Table parentTable)
    {
        if (_inited)
            return false;
        go = Utils.InstantiateObject(UITemplates.ExpandableListItem, parent);
        if (go == null)
            return false;
        _transform = go;
        _parentTable = parentTable;
        BindParts(go);
        _descriptionLabelTransform = _descriptionLabel?.Node;
        _bgTransform = _bg?.Node;
        _bg2Transform = _bg2?.Node;
        _buttonLabelTransform = _buttonLabel?.Node;
        UiEvents.Get(go).Click += OnClicked;
        _inited = true;
        return true;
    }

    /// <summary>Moves the row under another parent and table; drags on it then scroll the scroll panel found above it.</summary>
    public virtual void ParentTo(Node parent, Table parentTable)
    {
        go?.SetParent(parent);
        _parentTable = parentTable;
        _dragPanelContents?.FindTarget();
    }

    /// <summary>The collapsed size (width, height), taken from the background once.</summary>
    protected virtual Vector2 Dimensions
    {
        get
        {
            if (_dimensions == Vector2.Zero && _bgTransform != null)
                _dimensions = new Vector2(_bgTransform.LocalScale.X, _bgTransform.LocalScale.Y);
            return _dimensions;
        }
    }

    public virtual Vector2 DimensionsExpanded => Dimensions + new Vector2(0f, kExpandedExtraHeight);

    protected virtual bool ButtonEnabled => false;

    protected virtual bool LockVisible => ButtonEnabled;

    protected virtual void OnClicked(Node clicked) => SetExpanded(!Expanded);

    protected virtual bool SfxEnabled => true;

    /// <summary>Expands or collapses the row (a backwards tick when the row is on screen); false when it already was.</summary>
    public virtual bool SetExpanded(bool expanded)
    {
        if (expanded == Expanded)
            return false;
        if (go != null && go.ActiveInHierarchy && SfxEnabled)
            Audio.Instance.PlaySfx("tick", expanded ? -0.75f : -0.5f, 0f, false);
        Expanded = expanded;
        UpdateExpandedVisualState();
        return true;
    }

    protected virtual void UpdateExpandedVisualState()
    {
        var size = Expanded ? DimensionsExpanded : Dimensions;
        if (_bgTransform != null)
            _bgTransform.LocalScale = new Vector3(size.X, size.Y, _bgTransform.LocalScale.Z);
        if (_bg2Transform != null)
        {
            _bg2Transform.LocalScale = new Vector3(size.X, size.Y, _bg2Transform.LocalScale.Z);
            if (Expanded)
                _bg2Transform.SetLocalScaleY(size.Y - _dimensions.Y);
            _bg2Transform.SetActive(Expanded);
        }
        _descriptionLabelTransform?.SetActive(Expanded);
        _button?.SetActive(ButtonEnabled);
        _lock?.Node.SetActive(LockVisible);
        UpdateCollider();
        _parentTable?.RepositionLater();
    }

    /// <summary>Fits the row's collider to its widgets, leaving out those the table skips.</summary>
    protected virtual void UpdateCollider()
    {
        if (go == null)
            return;
        var col = go.Get<Collider>() ?? go.Add<Collider>();
        col.FitToWidgets(_parentTable?.SkipTag);
    }

    /// <summary>Fills the row from its record (subclasses); the screens call it after filling a row and every frame.</summary>
    public virtual void Update() { }

    protected virtual void SetBgColor(string hex) => SetBgColor(ColorF.FromHex(hex));

    protected virtual void SetBgColor(ColorF color)
    {
        if (_bg != null)
            _bg.Color = color;
    }
}
