using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>
/// A screen that is a grid of labelled option tiles (extras, manage, outfits, shop, debug). Tiles come from a
/// pool of <typeparamref name="U"/>, so a screen that refills its grid reuses the tiles it released.
/// </summary>
[Template(UITemplates.SubMenuBase)]
public abstract partial class SubMenuBase<T, U> : MenuBaseSingleton<T>
    where T : SubMenuBase<T, U>
    where U : SubMenuOptionButton, new()
{
    [Bind("Grid")] protected Grid _grid;
    // Made before the menu constructor runs, because Init may already add buttons.
    protected readonly InstancePool<U> _buttonPool = new();

    /// <summary>An extra template made inside the screen's object (see <see cref="ChildPrefabPath"/>).</summary>
    public Node ChildPrefabGo;

    public override string PrefabPath => "SubMenuBase";

    /// <summary>The resource path of an extra template made inside the screen; empty for none.</summary>
    public virtual string ChildPrefabPath => "";

    /// <summary>The top bar's title while the screen shows.</summary>
    public virtual string TopBarTitleText => "";

    /// <summary>The backdrop's tint behind the screen (six hex digits).</summary>
    public virtual string ScrollingBackgroundColor => "dddddd";

    public Grid grid => _grid;

    public override void Init()
    {
        base.Init();
        if (PrefabGo == null)
            return;
        BindParts(PrefabGo);
        if (!string.IsNullOrEmpty(ChildPrefabPath))
            ChildPrefabGo = Utils.InstantiateObject(ChildPrefabPath, PrefabGo);
    }

    /// <summary>Adds a tile with a title, an optional icon ("Prefabs/Icons/" + path) and a click action; returns it.</summary>
    public virtual U AddButton(string title, string iconPrefabPath, Action<Node> onClick)
    {
        var tile = _buttonPool.GetItem();
        tile.Init(_grid?.Node);
        tile.Populate(title, onClick);
        // A released tile was put away inactive: one handed out again must show.
        tile.PrefabGo?.SetActive(true);
        if (!string.IsNullOrEmpty(iconPrefabPath) && tile.PrefabGo != null)
            Utils.InstantiateObject("Prefabs/Icons/" + iconPrefabPath, tile.PrefabGo);
        _grid?.RepositionLater();
        return tile;
    }

    public override void Show(EAnimationStyle style)
    {
        base.Show(style);
        FrameworkSeams.Shell.Value.SetTopBarTitle(TopBarTitleText);
        ScrollingBackgroundMenu.Instance.SetTint(ScrollingBackgroundColor, 1f);
    }
}
