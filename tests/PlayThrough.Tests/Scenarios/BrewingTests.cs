using Vorn.PlayThrough.Tests.Driver;
using VornData;

namespace Vorn.PlayThrough.Tests.Scenarios;

public class BrewingTests
{
    [Fact]
    public void An_ingredient_leaves_its_grid_square_as_soon_as_the_finger_moves()
    {
        using var p = new Player();
        Journeys.NewGame(p, "Quick Hands");
        Journeys.Tutorial(p);
        p.ClosesTips = true;
        p.Tap("TopBarMenu/RightAnchor/MainButton");
        p.TapText("TopBarMenu/RightAnchor/Dropdown", "Brew");
        p.Until(() => p.Shows("BrewMenu/RecipesScrollview"), "the brewing wizard", 5);
        var row = Journeys.RecipeRow(p, "Backyard Blonde");
        if (row.Find("button") is not { ActiveInHierarchy: true })
            p.Tap(row);
        p.Until(() => row.Find("button")?.ActiveInHierarchy == true, "the recipe's buttons", 3);
        p.Tap(row.Find("button"));
        p.Tap(row.Find("button"));
        if (p.Shows("PurchaseIngredientsModal"))
            p.Tap("PurchaseIngredientsModal/PurchaseIngredientsModalContents/PurchaseButton");
        var menu = BrewMenu.Instance;
        var first = Zone(menu, "1");
        var last = Zone(menu, "9");
        p.Until(() => first.Item != null, "the grid filled", 3);
        var item = first.Item;

        var other = last.Item;

        // A few pixels of movement start the drag at once, long before the hold that also starts one.
        p.Game.Host.Input.Press(p.TouchPoint(p.Need("BrewMenu/RecipeGrid/1/square")));
        p.Frame();
        p.Game.Host.Input.MoveTo(p.TouchPoint(p.Need("BrewMenu/RecipeGrid/1/square")) + new System.Numerics.Vector2(12f, 0f));
        p.Frame();
        p.Frame();
        Assert.True(menu.IngredientDragIconInstance.Dragging, "a drag of 12 units did not start within two frames");
        Assert.Null(first.Item);
        p.Game.Host.Input.Release();
        p.Frame();
        p.Seconds(0.3f);
        Assert.Same(item, first.Item);

        // A quick drag (a tenth of a second) onto another square trades the two ingredients.
        p.Drag(p.Need("BrewMenu/RecipeGrid/1/square"), p.Need("BrewMenu/RecipeGrid/9/square"), frames: 6);
        p.Seconds(0.5f);
        Assert.Same(item, last.Item);
        Assert.Same(other, first.Item);
    }

    /// <summary>The grid square of this name ("1" at the top left to "9").</summary>
    static IngredientDragIconDropZone Zone(BrewMenu menu, string square) =>
        menu.DropZones.Single(z => z.Node.Name == square || z.Node.Parent?.Name == square);
}
