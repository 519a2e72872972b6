using System.Numerics;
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
public sealed class EquipmentMenu : MenuBaseSingleton<EquipmentMenu>
{
    public const string kPrefabName = "EquipmentMenu";
    public const string kBackdropColor = "818B85";
    public const string kTitle = "Upgrade Equipment";

    ScrollPanel _dragPanel;
    Table _table;
    Label _centerLabel;
    readonly InstancePool<EquipmentListItem> _itemPool = new();
    Collider _tableCollider;

    static EquipmentMenu s_built;

    static EquipmentMenu() => FrameworkReset.Register(() => s_built = null);

    EquipmentMenu() { }

    /// <summary>The screen when it has been built (null before its first use): refreshes never build it.</summary>
    public static EquipmentMenu BuiltInstance => s_built != null && s_built.PrefabGo != null ? s_built : null;

    public override string PrefabPath => kPrefabName;

    public ScrollPanel dragPanel => _dragPanel;
    public Table table => _table;
    public Label centerLabel => _centerLabel;
    public InstancePool<EquipmentListItem> itemPool => _itemPool;

    /// <summary>The rows in use, in list order.</summary>
    public IReadOnlyList<EquipmentListItem> Rows
    {
        get
        {
            var rows = new List<EquipmentListItem>();
            _itemPool.ForEachUnavailable(rows.Add);
            return rows;
        }
    }

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        go.Name = kPrefabName;
        _dragPanel = UITemplates.Find<ScrollPanel>(go, "Scrollview");
        _table = UITemplates.Find<Table>(go, "Scrollview/Table");
        _centerLabel = UITemplates.Find<Label>(go, "CenterLabel");
        if (_centerLabel != null)
            _centerLabel.Text = "";
        s_built = this;
    }

    /// <summary>A taller UI shows more rows: the clip grows and the table moves up by half of it.</summary>
    public override void AdjustForVariableHeight(float difference)
    {
        if (_dragPanel != null)
        {
            var size = _dragPanel.ViewSize;
            _dragPanel.ViewSize = new Vector2(size.X, size.Y + difference);
        }
        _table?.Node.SetLocalPositionY(_table.Node.LocalPosition.Y + difference * 0.5f);
    }

    public override void Show(EAnimationStyle style)
    {
        base.Show(style);
        ScrollingBackgroundMenu.Instance.SetTint(kBackdropColor);
        TopBarMenu.Instance.TitleText = kTitle;
        PopulateList();
    }

    public override void Hide(EAnimationStyle style) => base.Hide(style);

    /// <summary>Rebuilds the rows from the visible equipment, by sort order.</summary>
    public void PopulateList()
    {
        if (_table == null)
            return;
        _itemPool.ReleaseAll();
        var pieces = MetaEquipmentManager.Instance.VisibleData.ToList();
        pieces.Sort((a, b) => a.sortOrder.CompareTo(b.sortOrder));
        foreach (var piece in pieces)
        {
            var row = _itemPool.GetItem();
            row.Init(_table.Node, _table);
            row.Scrollview = _dragPanel;
            row.Populate(piece);
            row.Update();
        }
        _table.Reposition();
        Utils.CallLater(CoverTableForDrags);
    }

    // Drags on the gaps between rows scroll the list too: a collider over the whole table, behind the rows.
    void CoverTableForDrags()
    {
        var node = _table?.Node;
        if (node == null || node.IsDestroyed)
            return;
        if (_tableCollider == null || _tableCollider.IsDestroyed)
        {
            _tableCollider = node.GetOrAdd<Collider>();
            node.GetOrAdd<DragScrollContents>();
        }
        // Behind every row, so a tap on a row or its button still reaches them.
        _tableCollider.Depth = -10000;
        _tableCollider.FitToWidgets();
    }

    /// <summary>Fills every row again (after a purchase or a use).</summary>
    public void UpdateListItems() => _itemPool.ForEach(r => r.Update());

    /// <summary>Back to the top of the list (a game was left and another loaded).</summary>
    public void ResetScrollviewPositions() => _dragPanel?.SetDragAmount(0f, 0f);
}
