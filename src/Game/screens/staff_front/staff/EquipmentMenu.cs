using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// "Upgrade Equipment": every visible piece of brewery equipment (the television kind is not listed), one
/// always-open row each, by the content's sort order. A piece not bought shows its price and "BUY" once the piece it
/// needs is owned; a bought one "USE"; the one in use "IN USE". Buying puts the piece to use at once; using replaces
/// the piece of the same kind, which the brewery scene shows.
/// </summary>
public sealed class EquipmentMenu : ListMenuBase<EquipmentMenu, EquipmentListItem>
{
    public const string kPrefabName = "EquipmentMenu";
    public const string kBackdropColor = "818B85";
    public const string kTitle = "Upgrade Equipment";

    EquipmentMenu() { }

    protected override string ObjectName => kPrefabName;
    protected override string BackdropColor => kBackdropColor;
    protected override string TopBarTitle => kTitle;

    public ScrollPanel dragPanel => _dragPanel;
    public Table table => _table;
    public Label centerLabel => _centerLabel;
    public InstancePool<EquipmentListItem> itemPool => _itemPool;

    public override void Init()
    {
        base.Init();
        if (_centerLabel != null)
            _centerLabel.Text = "";
    }

    /// <summary>Rebuilds the rows from the visible equipment, by sort order.</summary>
    public override void PopulateList()
    {
        if (_table == null)
            return;
        _itemPool.ReleaseAll();
        var pieces = MetaEquipmentManager.Instance.VisibleData.ToList();
        pieces.Sort((a, b) => a.sortOrder.CompareTo(b.sortOrder));
        foreach (var piece in pieces)
        {
            var row = NextRow();
            row.Populate(piece);
            row.Update();
        }
        ListFilled();
    }
}
