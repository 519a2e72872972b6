using System.Globalization;
using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// Changes the outfit of one staff member: a tile per outfit the employee may wear (their own default first), green
/// for the one worn, red for those another employee wears, white for the free ones. A tap on a free one dresses the
/// employee at once; leaving the screen re-dresses their character in the brewery and saves, when anything changed.
/// </summary>
public sealed class OutfitsMenu : SubMenuBase<OutfitsMenu, OutfitsSubMenuOptionButton>
{
    public const string kBackdropColor = "ffbd61";
    // The grid: two rows of six tall tiles, so a whole wardrobe fits below the top bar with each portrait whole.
    const int kTilesPerLine = 6;
    static readonly Vector2 kCellSize = new(150f, 250f);
    static readonly Vector2 kGridOrigin = new(-375f, 125f);
    static readonly Vector2 kTileSize = new(140f, 236f);
    const float kTileLabelY = -88f;
    const float kTilePortraitFeetY = -56f;
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    string _topBarTitleText = "Outfits";
    MetaEmployee _employee;
    int _outfitIdWhenPopulated = -1;
    OutfitsSubMenuOptionButton _currentButton;

    OutfitsMenu() { }

    public override string TopBarTitleText => _topBarTitleText;
    public override string ScrollingBackgroundColor => kBackdropColor;

    public MetaEmployee Employee => _employee;
    public OutfitsSubMenuOptionButton CurrentButton => _currentButton;

    /// <summary>The tiles in use, in grid order.</summary>
    public IReadOnlyList<OutfitsSubMenuOptionButton> Tiles
    {
        get
        {
            var tiles = new List<OutfitsSubMenuOptionButton>();
            _buttonPool.ForEachUnavailable(tiles.Add);
            return tiles;
        }
    }

    public override void Init()
    {
        base.Init();
        if (PrefabGo == null)
            return;
        PrefabGo.Name = "OutfitsMenu";
        if (_grid != null)
        {
            _grid.CellSize = kCellSize;
            _grid.MaxPerLine = kTilesPerLine;
            _grid.Node.LocalPosition = new Vector3(kGridOrigin.X, kGridOrigin.Y, _grid.Node.LocalPosition.Z);
        }
    }

    // A tall tile: the portrait stands above the caption instead of filling the standard tile.
    static void ShapeTile(OutfitsSubMenuOptionButton tile)
    {
        var go = tile.PrefabGo;
        if (go == null)
            return;
        var bg = tile.Background?.Node;
        if (bg != null)
            bg.LocalScale = new Vector3(kTileSize.X, kTileSize.Y, 1f);
        var collider = go.Get<Collider>();
        if (collider != null)
            collider.Size = kTileSize;
        var label = tile.Label;
        if (label != null)
        {
            label.Node.SetLocalPositionY(kTileLabelY);
            label.Width = kTileSize.X - 12f;
            label.FontSize = 21f;
        }
        tile.CharSprite?.Sprite?.Node?.SetLocalPositionY(kTilePortraitFeetY);
    }

    /// <summary>Fills the grid for the employee: their default outfit, then every visible outfit they may wear.</summary>
    public void Populate(MetaEmployee employee)
    {
        _employee = employee;
        _buttonPool.ReleaseAll();
        _currentButton = null;
        _topBarTitleText = string.Format(C, "Change Outfit for {0}", Markup.Escape(employee?.Name ?? ""));
        if (employee == null)
            return;

        var outfits = new List<MetaOutfit>();
        var own = MetaOutfitManager.Instance.Get(employee.defaultOutfitId);
        if (own != null)
            outfits.Add(own);
        foreach (var o in MetaOutfitManager.Instance.Data)
        {
            if (o.Visible && !o.isDefault && (o.exclusiveToEmployeeId == -1 || o.exclusiveToEmployeeId == employee.copiedFromId))
                outfits.Add(o);
        }

        foreach (var outfit in outfits)
        {
            var tile = AddButton(outfit.Name, null, OutfitButtonClicked);
            ShapeTile(tile);
            tile.Populate(outfit);
            if (outfit.id == employee.outfitId)
            {
                tile.SetStatus(true, false);
                _currentButton = tile;
            }
            else
                tile.SetStatus(false, outfit.inUse);
        }
        _outfitIdWhenPopulated = employee.outfitId;
    }

    /// <summary>A tap on a tile: a free outfit goes on (and the one worn comes off) at once; nothing is saved yet.</summary>
    public void OutfitButtonClicked(Node go)
    {
        OutfitsSubMenuOptionButton tapped = null;
        _buttonPool.ForEachUnavailable(t =>
        {
            if (tapped == null && t.PrefabGo == go)
                tapped = t;
        });
        var e = _employee;
        var outfit = tapped?.Outfit;
        if (e == null || outfit == null || outfit.id == e.outfitId || outfit.inUse)
            return;

        _currentButton?.SetStatus(false, false);
        // The outfit taken off is free again, also when it has no tile here (it was hidden since it was put on).
        var worn = MetaOutfitManager.Instance.Get(e.outfitId);
        if (worn != null)
            worn.inUse = false;
        e.outfitId = outfit.id;
        _currentButton = tapped;
        tapped.SetStatus(true, false);
        outfit.inUse = true;
    }

    /// <summary>Leaving: after a change the employee's brewery character wears the new outfit and the change is saved.</summary>
    public override void Hide(EAnimationStyle style)
    {
        var e = _employee;
        if (Visible && e != null && e.outfitId != _outfitIdWhenPopulated)
        {
            foreach (var c in VornMain.staff)
            {
                if (c is CharacterBase character && character.metaEmployee?.id == e.id)
                {
                    character.controller?.SpriteAnimation?.PopulateCharacter(character);
                    break;
                }
            }
            MetaEmployeeManager.Instance.Dirty = true;
            MetaOutfitManager.Instance.Dirty = true;
            SaveManager.Instance.SaveWhenAppropriate();
            _outfitIdWhenPopulated = e.outfitId;
        }
        base.Hide(style);
    }
}
