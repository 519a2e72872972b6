using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// One effect of a batch or a recipe in a list: its picture and its description, never expanding. Pooled. The batch
/// detail dialog lists the effects that fired; the brewing wizard's recipe and review pages list the possible ones.
/// </summary>
public sealed class EffectListItem : ExpandableListItem, IPoolable
{
    static readonly Vector2 kDimensions = new(336f, 74f);
    static readonly Vector2 kColliderSize = new(340f, 80f);
    static readonly Vector2 kColliderCenter = new(-35f, -40f);
    const float kIconX = -168f, kIconY = -37f;
    const float kNameFontSize = 26f;
    const float kNameY = -34f;
    const float kNameWidth = 240f;
    const int kNameLines = 2;

    string _defaultIconSprite;

    /// <summary>The effect shown; null while the row is free.</summary>
    public MetaEffect Effect { get; private set; }

    /// <summary>The scroll panel the row sits in.</summary>

    public bool Available => Effect == null;

    public Label NameLabel => _nameLabel;
    public Sprite Icon => _icon;

    public override bool Init(Node parent, Table parentTable)
    {
        if (!base.Init(parent, parentTable))
            return false;
        _icon?.Node.SetLocalPositionX(kIconX);
        _icon?.Node.SetLocalPositionY(kIconY);
        _iconBg?.Node.SetLocalPositionX(kIconX);
        _iconBg?.Node.SetLocalPositionY(kIconY);
        _defaultIconSprite = _icon?.SpriteName;
        if (_nameLabel != null)
        {
            _nameLabel.FontSize = kNameFontSize;
            _nameLabel.RecordOriginalFontSize();
            _nameLabel.Node.SetLocalPositionY(kNameY);
            _nameLabel.Width = kNameWidth;
            // Two lines that shrink to fit instead of the single cut line of an ordinary row.
            _nameLabel.MaxLines = 0;
            _nameLabel.Overflow = TextOverflow.ShrinkToFit;
        }
        if (_iconBg != null)
            _iconBg.Color = Vorn.Platform.Rendering.ColorF.White;
        return true;
    }

    public void Populate(MetaEffect effect)
    {
        Effect = effect;
        if (effect == null || _icon == null)
            return;
        _icon.SpriteName = string.IsNullOrEmpty(effect.spriteName) ? _defaultIconSprite : effect.spriteName;
        _icon.SetAbsoluteScale(2f, false, 0f);
    }

    public override void Update()
    {
        if (go == null)
            return;
        bool show = Effect != null;
        if (go.ActiveSelf != show)
            go.SetActive(show);
        if (!show)
            return;
        if (_nameLabel != null)
        {
            _nameLabel.Text = Effect.description ?? "";
            Utils.ShrinkLabelToFit(_nameLabel, kNameLines);
        }
        if (_priceLabel != null)
            _priceLabel.Text = "";
        UpdateExpandedVisualState();
        var collider = go.Get<Collider>() ?? go.Add<Collider>();
        collider.Size = kColliderSize;
        collider.Center = kColliderCenter;
    }

    protected override Vector2 Dimensions
    {
        get
        {
            if (_dimensions == Vector2.Zero)
                _dimensions = kDimensions;
            return _dimensions;
        }
    }

    public override Vector2 DimensionsExpanded
    {
        get
        {
            var d = Dimensions;
            float extra = _descriptionLabel == null ? 0f : _descriptionLabel.PrintedSize.Y * (_descriptionLabelTransform?.LocalScale.Y ?? 1f);
            return new Vector2(d.X, d.Y + extra + 6f);
        }
    }

    protected override bool ButtonEnabled => false;

    // Effect rows never expand.
    protected override void OnClicked(Node clicked) { }

    public void Release()
    {
        Effect = null;
        Update();
    }
}
