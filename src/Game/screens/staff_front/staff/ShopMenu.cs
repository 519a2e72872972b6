using Qel;

/// <summary>
/// "Shop": an older storefront of eight option tiles whose taps do nothing. Nothing in the game opens it.
/// </summary>
public sealed class ShopMenu : SubMenuBase<ShopMenu, SubMenuOptionButton>
{
    public const string kBackdropColor = "00bbe4";

    /// <summary>The tiles' captions, in order.</summary>
    public static readonly IReadOnlyList<string> kButtonTitles = new[]
    {
        "Flash Sale", "Game Upgrades", "Recipes & Ingredients", "Employees & Equipment", "Flash Sale", "Marketplaces",
        "Outfits", "Get Cash",
    };

    ShopMenu() { }

    public override string TopBarTitleText => "Shop";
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
        if (PrefabGo == null)
            return;
        PrefabGo.Name = "ShopMenu";
        foreach (string title in kButtonTitles)
            AddButton(title, null, _ => { });
    }
}
