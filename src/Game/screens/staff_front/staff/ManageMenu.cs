using Qel;
using VornData;

/// <summary>
/// "Manage Brewery": the hub behind the top bar's navigation with tiles for the staff (view and hire), the
/// marketplaces, the equipment and the storage. The two staff tiles open the one-employee-per-page staff screen on
/// the current staff or on the employees that can be hired; reward banners open it the same way.
/// </summary>
public sealed class ManageMenu : SubMenuBase<ManageMenu, SubMenuOptionButton>
{
    public const string kTitle = "Manage Brewery";
    public const string kBackdropColor = "7ac870";

    ManageMenu() { }

    public override string TopBarTitleText => kTitle;
    public override string ScrollingBackgroundColor => kBackdropColor;

    /// <summary>The tiles, in order.</summary>
    public IReadOnlyList<SubMenuOptionButton> Tiles
    {
        get
        {
            var tiles = new List<SubMenuOptionButton>();
            _buttonPool.ForEach(tiles.Add);
            return tiles;
        }
    }

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        go.Name = "ManageMenu";
        AddButton("View Staff", "ViewEmployees", _ => ShowViewStaffMenu());
        AddButton("Hire Staff", "AddEmployees", _ => ShowHireMenu());
        AddButton("Marketplaces", "Marketplaces", _ => RulesSeams.Presenter.Value.OpenMarketplacesScreen(null, MarketplaceTab.None));
        AddButton("Equipment", "Equipment", _ => UIManager.ChangeMenu(EquipmentMenu.Instance));
        AddButton("Storage", "Storage", _ => RulesSeams.Presenter.Value.OpenStorageScreen());
        go.SetActive(false);
    }

    /// <summary>The staff screen on the current staff.</summary>
    public void ShowViewStaffMenu()
    {
        var hire = HireMenu.Instance;
        hire.Populate(false, MetaPlayerManager.User?.staffIds ?? Array.Empty<int>());
        UIManager.ChangeMenu(hire);
    }

    /// <summary>
    /// The staff screen on the employees that can be hired: the known ones by their sort order, then the ones not
    /// met yet, by theirs.
    /// </summary>
    public void ShowHireMenu()
    {
        var hire = HireMenu.Instance;
        hire.HireOnlyOnce = false;
        hire.Populate(true, HireList());
        UIManager.ChangeMenu(hire);
    }

    /// <summary>The ids of every hireable employee: visible ones first, each group by <c>sortOrderZeroIsFirst</c>.</summary>
    public static List<int> HireList()
    {
        var rows = MetaEmployeeManager.Instance.Data;
        var visible = rows.Where(e => e.hireable && e.Visible).OrderBy(e => e.sortOrderZeroIsFirst);
        var unknown = rows.Where(e => e.hireable && !e.Visible).OrderBy(e => e.sortOrderZeroIsFirst);
        return visible.Concat(unknown).Select(e => e.id).ToList();
    }
}
