using System.Globalization;
using System.Numerics;
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// One piece of the equipment list, always open: its icon on a pale square, name, status ("To Purchase", "Requires
/// {0}"), description with its effect, price or "IN USE", and the BUY or USE button. The row's colour follows the
/// station the piece serves.
/// </summary>
public sealed class EquipmentListItem : ExpandableListItem, IPoolable
{
    public const string kIconFolder = "Prefabs/Icons/Equipment/";
    const float kWidth = 940f;
    const float kCollapsedHeight = 80f;
    const float kMinTextHeight = 82f;
    const float kBottomMargin = 6f;
    const float kLineWidth = 620f;
    // The inset under the description runs from beside the icon square to just inside the row's right edge.
    const float kInsetWidth = 748f;
    const float kDescriptionFontSize = 26f;
    const float kSmallDescriptionFontSize = 21f;
    const int kDescriptionMaxLines = 3;
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>The pieces whose long descriptions are set smaller.</summary>
    static readonly int[] kSmallDescriptionIds = { 4, 6, 14, 21, 52, 53, 54 };

    /// <summary>The row open last; rows here are always open, so it is kept only for the list rows' common shape.</summary>
    public static EquipmentListItem ExpandedItem;

    public MetaEquipment Equipment;
    public Node iconPrefab;
    Vector2 _collapsed;

    static EquipmentListItem() => FrameworkReset.Register(() => ExpandedItem = null);

    public EquipmentListItem() { }

    // What tests read.
    public string NameText => _nameLabel?.Text ?? "";
    public string StatusText => _statusLabel?.Text ?? "";
    public string PriceText => _priceLabel?.Text ?? "";
    public string DescriptionText => _descriptionLabel?.Text ?? "";
    public float DescriptionFontSize => _descriptionLabel?.FontSize ?? 0f;
    public string ButtonText => _buttonLabel?.Text ?? "";
    public bool ButtonShown => _button != null && _button.ActiveSelf;
    public bool LockShown => _lock?.Node != null && _lock.Node.ActiveSelf;
    public ColorF BackgroundColor => _bg?.Color ?? default;
    public Node Button => _button;
    public bool Available => Equipment == null;

    public override bool Init(Node parent, Table table)
    {
        if (!base.Init(parent, table))
            return false;
        WideListRow.Layout(_bg, _bg2, _nameLabel, _statusLabel, _priceLabel, _descriptionLabel, _icon, _lock, _button, _buttonBg, _buttonLabel);
        if (_button != null)
            UiEvents.Get(_button).Click += ButtonClicked;
        if (_nameLabel != null)
            _nameLabel.Width = kLineWidth;
        if (_descriptionLabel != null)
        {
            _descriptionLabel.Width = kLineWidth;
            _descriptionLabel.MaxLines = kDescriptionMaxLines;
            _descriptionLabel.Overflow = TextOverflow.ShrinkToFit;
            _descriptionLabel.FontSize = kDescriptionFontSize;
            _descriptionLabel.RecordOriginalFontSize();
        }
        _button?.SetLocalPositionX(688f);
        _icon?.Node.SetActive(false);
        if (_iconBg?.Node != null)
        {
            _iconBg.Color = ColorF.White.WithAlpha(0.5f);
            _iconBg.Node.LocalPosition = new Vector3(-120f, -84f, 0f);
            _iconBg.Node.LocalScale = new Vector3(160f, 160f, 1f);
        }
        _lock?.Node.SetLocalPositionX(688f);
        _lock?.Node.SetLocalPositionY(-120f);
        _nameLabel?.Node.SetLocalPositionX(-20f);
        _descriptionLabel?.Node.SetLocalPositionX(-20f);
        if (_bg2 != null)
        {
            _bg2.Pivot = Pivot.TopLeft;
            _bg2.Node.SetLocalPositionX(-36f);
        }
        _priceLabel?.Node.SetLocalPositionX(717.5f);
        _statusLabel?.Node.SetLocalPositionX(717.5f);
        SetExpanded(true);
        return true;
    }

    protected override Vector2 Dimensions
    {
        get
        {
            if (_collapsed == Vector2.Zero)
                _collapsed = new Vector2(kWidth, kCollapsedHeight);
            _dimensions = _collapsed;
            return _collapsed;
        }
    }

    public override Vector2 DimensionsExpanded
    {
        get
        {
            var d = Dimensions;
            float text = _descriptionLabel != null ? _descriptionLabel.PrintedSize.Y * (_descriptionLabelTransform?.LocalScale.Y ?? 1f) : 0f;
            return new Vector2(d.X, d.Y + MathF.Max(text, kMinTextHeight) + kBottomMargin);
        }
    }

    bool InUse => Equipment != null && Array.IndexOf(MetaPlayerManager.User?.equipment ?? Array.Empty<int>(), Equipment.id) >= 0;

    /// <summary>BUY for a piece not bought whose required piece is owned, USE for one owned and not in use; none in use.</summary>
    protected override bool ButtonEnabled
    {
        get
        {
            var e = Equipment;
            if (e == null || InUse || !Expanded)
                return false;
            return !e.Locked || e.PlayerHasRequiredEquipment();
        }
    }

    /// <summary>The lock: a piece not bought that cannot be bought yet.</summary>
    protected override bool LockVisible => Equipment != null && Equipment.Locked && !ButtonEnabled;

    // Rows open themselves when made; that is no tap of the player's, so no tick.
    protected override bool SfxEnabled => false;

    /// <summary>Rows stay open: every change of state expands.</summary>
    public override bool SetExpanded(bool expanded) => base.SetExpanded(true);

    /// <summary>A tap on the row does nothing: it does not close.</summary>
    protected override void OnClicked(Node clicked) { }

    /// <summary>The row's look is laid out when it is filled (<see cref="Populate"/>, <see cref="Update"/>).</summary>
    protected override void UpdateExpandedVisualState() { }

    /// <summary>Remembers the piece and dresses the row for it: its station's colour and its icon.</summary>
    public void Populate(MetaEquipment equipment)
    {
        Equipment = equipment;
        if (equipment == null)
            return;
        SetBgColor(equipment.type switch
        {
            EWorkStation.Cleaning => "2FCAD8",
            EWorkStation.Mashing => "fff53f",
            EWorkStation.Boiling => "D45354",
            EWorkStation.Fermenting => "A9DC3A",
            EWorkStation.Packaging => "f79f5a",
            _ => "ffffff",
        });
        if (iconPrefab != null && !iconPrefab.IsDestroyed)
            iconPrefab.Destroy();
        iconPrefab = null;
        if (!string.IsNullOrEmpty(equipment.iconPrefabName) && go != null)
        {
            iconPrefab = Utils.InstantiateObject(kIconFolder + equipment.iconPrefabName, go);
            if (iconPrefab != null && _iconBg?.Node != null)
            {
                var at = _iconBg.Node.LocalPosition;
                iconPrefab.LocalPosition = new Vector3(at.X, at.Y, at.Z - 1f);
            }
        }
        LayOut();
    }

    /// <summary>Fills the row from its piece; a free row, or one whose piece is hidden, is inactive.</summary>
    public override void Update()
    {
        if (go == null)
            return;
        var e = Equipment;
        if (e == null || !e.Visible)
        {
            go.SetActive(false);
            return;
        }
        go.SetActive(true);

        if (_nameLabel != null)
        {
            _nameLabel.Text = e.Name ?? "";
            Utils.ShrinkLabelToFit(_nameLabel, 1);
        }

        string status = e.Locked ? "To Purchase" : "";
        if (!e.PlayerHasRequiredEquipment())
            status = string.Format(C, "Requires {0}", MetaEquipmentManager.Instance.Get(e.requiredEquipmentId)?.Name ?? "");
        if (_statusLabel != null)
            _statusLabel.Text = status;

        if (_descriptionLabel != null)
        {
            string text = e.description ?? "";
            var effect = MetaEffectManager.Instance.Get(e.effectId);
            if (effect != null)
                text += "\n" + (effect.description ?? "");
            float size = Array.IndexOf(kSmallDescriptionIds, e.id) >= 0 ? kSmallDescriptionFontSize : kDescriptionFontSize;
            _descriptionLabel.SetOriginalFontSize(size);
            _descriptionLabel.FontSize = size;
            _descriptionLabel.Text = text;
            Utils.ShrinkLabelToFit(_descriptionLabel, kDescriptionMaxLines);
        }

        string price;
        string buttonText;
        if (InUse)
        {
            price = "IN USE";
            buttonText = "";
        }
        else if (e.Locked)
        {
            price = MetaRewardManager.Instance.Get(e.rewardId)?.GetPriceString() ?? "";
            buttonText = "BUY";
        }
        else
        {
            price = "";
            buttonText = "USE";
        }
        if (_priceLabel != null)
            _priceLabel.Text = price;
        if (_buttonLabel != null)
            _buttonLabel.Text = buttonText;

        LayOut();
    }

    // The open row's backgrounds around its text, the inset under the description, the button and the lock.
    void LayOut()
    {
        if (!Expanded)
            base.SetExpanded(true);
        var size = DimensionsExpanded;
        if (_bgTransform != null)
            _bgTransform.LocalScale = new Vector3(size.X, size.Y, _bgTransform.LocalScale.Z);
        if (_bg2Transform != null)
        {
            _bg2Transform.LocalScale = new Vector3(kInsetWidth, size.Y - Dimensions.Y, _bg2Transform.LocalScale.Z);
            _bg2Transform.SetActive(true);
        }
        _descriptionLabelTransform?.SetActive(true);
        _button?.SetActive(ButtonEnabled);
        _lock?.Node.SetActive(LockVisible);
        UpdateCollider();
        _parentTable?.RepositionLater();
    }

    /// <summary>USE puts an owned piece to use; BUY buys a piece whose required piece is owned and puts it to use.</summary>
    public void ButtonClicked(Node clicked)
    {
        var e = Equipment;
        var player = MetaPlayerManager.User;
        if (e == null || player == null)
            return;
        if (!e.Locked)
        {
            player.UseEquipment(e);
            EquipmentMenu.Existing?.UpdateListItems();
            return;
        }
        if (!e.PlayerHasRequiredEquipment())
            return;
        var reward = MetaRewardManager.Instance.Get(e.rewardId);
        MetaRewardManager.GetReward(reward, () =>
        {
            player.UseEquipment(e);
            EquipmentMenu.Existing?.UpdateListItems();
            MetaChallengeManager.EvaluateChallengesOfKind(typeof(MetaChallengeMisc), player);
        }, null);
    }

    /// <summary>The row forgets its piece and hides.</summary>
    public void Release()
    {
        Equipment = null;
        Update();
    }
}
