/*
 * Listens to the table's layout event from Start until destruction, and answers each one by moving
 * the table's node so that the centre of its contents falls on the parent's origin along the
 * chosen axes.
 */
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>Centres a table on x (and, when asked, on y) each time it lays its children out.</summary>
public class CenterUITable : Component
{
    public bool centerOnX = true;
    public bool centerOnY;
    public Node uiTableGameObject;
    Table _uiTable;

    protected override void Start()
    {
        uiTableGameObject ??= Node;
        _uiTable = uiTableGameObject.Get<Table>();
        if (_uiTable == null)
        {
            Log.Warning("uiTableGameObject does not have a UITable Component at Start() time!  Destroying.");
            Destroy();
            return;
        }
        _uiTable.Repositioned += Recenter;
    }

    protected override void OnDestroy()
    {
        if (_uiTable != null && !_uiTable.IsDestroyed)
            _uiTable.Repositioned -= Recenter;
    }

    void Recenter()
    {
        var table = _uiTable?.Node;
        if (table == null || table.IsDestroyed)
            return;
        var bounds = WidgetBounds.Calculate(table, table, _uiTable.SkipTag);
        if (bounds.IsEmpty)
            return;
        var p = table.LocalPosition;
        var c = bounds.Center;
        // The negated centre replaces the old coordinate instead of being added to it: a centre at
        // x 30 gives x -30, while z and an axis not chosen keep their values.
        table.LocalPosition = new System.Numerics.Vector3(centerOnX ? -c.X : p.X, centerOnY ? -c.Y : p.Y, p.Z);
    }
}
