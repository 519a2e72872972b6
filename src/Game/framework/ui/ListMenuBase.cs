using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>
/// A screen that lists records as expandable rows in a scroll panel, with a line in the middle when the list is empty
/// (the equipment, challenges and events screens share its template). Rows come from a pool of
/// <typeparamref name="TRow"/>, so a screen that fills its list again reuses the rows it released. A taller UI shows
/// more rows: the clip grows and the table moves up by half of it.
/// </summary>
[Template(kTemplate)]
public abstract partial class ListMenuBase<T, TRow> : MenuBaseSingleton<T>
    where T : ListMenuBase<T, TRow>
    where TRow : ExpandableListItem, IPoolable, new()
{
    public const string kTemplate = "Prefabs/Menus/EquipmentMenu";

    [Bind("Scrollview")] protected ScrollPanel _dragPanel;
    [Bind("Scrollview/Table")] protected Table _table;
    [Bind("CenterLabel")] protected Label _centerLabel;
    protected readonly InstancePool<TRow> _itemPool = new();
    Collider _tableCollider;

    public override string PrefabPath => "EquipmentMenu";

    /// <summary>The name the screen's object goes by.</summary>
    protected abstract string ObjectName { get; }

    /// <summary>The backdrop's tint behind the screen (six hex digits).</summary>
    protected abstract string BackdropColor { get; }

    /// <summary>The top bar's title while the screen shows.</summary>
    protected abstract string TopBarTitle { get; }

    public ScrollPanel DragPanel => _dragPanel;
    public Table Table => _table;
    public string CenterText => _centerLabel?.Text ?? "";

    /// <summary>The rows in use, in list order.</summary>
    public IReadOnlyList<TRow> Rows
    {
        get
        {
            var rows = new List<TRow>();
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
        go.Name = ObjectName;
        BindParts(go);
    }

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
        ScrollingBackgroundMenu.Instance.SetTint(BackdropColor);
        FrameworkSeams.Shell.Value.SetTopBarTitle(TopBarTitle);
        BeforeFilling();
        PopulateList();
    }

    /// <summary>What a screen does each time it shows, after its title and before its list is filled.</summary>
    protected virtual void BeforeFilling() { }

    /// <summary>Fills the list again from the screen's records.</summary>
    public abstract void PopulateList();

    /// <summary>A row from the pool, made (the first time) in the list's table and given its scroll panel.</summary>
    protected TRow NextRow()
    {
        var row = _itemPool.GetItem();
        row.Init(_table.Node, _table);
        row.Scrollview = _dragPanel;
        return row;
    }

    /// <summary>Lays the filled list out and, once the rows are placed, lets drags on the gaps between them scroll it.</summary>
    protected void ListFilled()
    {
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

    /// <summary>Fills every row again from its record, keeping each row's expansion.</summary>
    public void UpdateListItems() => _itemPool.ForEach(r => r.Update());

    /// <summary>Back to the top of the list (a game was left and another loaded).</summary>
    public void ResetScrollviewPositions() => _dragPanel?.SetDragAmount(0f, 0f);
}
