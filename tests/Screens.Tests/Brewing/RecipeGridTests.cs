/*
 * Exercises the brewing menu's ingredient grid with simulated finger strokes, direct slot
 * assignments and taps, then checks the slots, use counts, dialogs and tooltip text. Each test
 * builds its own BrewWorld and opens the menu from it; world content goes in through the
 * constructor callback, while items and recipes fetched from BrewWorld are changed in place. The
 * drag helpers take the finger's end point and not the slot's, so callers shift the slot's centre
 * by (40, -40) to make the icon's point land on it. Tests run a few frames after assigning slots
 * or closing a dialog before they go on.
 */
using System.Numerics;
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Brewing;

/// <summary>The recipe grid's slots and the two ways an ingredient is dragged: out of the ingredient list, and out of a slot.</summary>
public class RecipeGridTests
{
    /// <summary>
    /// Brings the ingredient tab to the front and clears whatever dialogs that raises. Each pass
    /// hides the current modal and runs one frame, so a dialog that follows another is caught as
    /// well; one left open would still be there when a test starts its stroke.
    /// </summary>
    static BrewMenu OpenOnIngredients(BrewWorld world)
    {
        var menu = world.Open();
        menu.TabClicked(menu.RightTab.Node);
        while (UIManager.ModalShown)
        {
            UIManager.CurrentModal.Hide();
            world.Frame();
        }
        world.Frames(2);
        return menu;
    }

    /// <summary>
    /// Slots are numbered 1 to 9 while DropZones counts from 0, so slot 5 is DropZones[4]. Passing
    /// 0 would index -1 and throw, which is why a drop outside the grid needs a point of its own.
    /// </summary>
    static Vector2 SlotPoint(BrewMenu menu, int gridNumber) => BrewWorld.PointOf(menu.DropZones[gridNumber - 1].Node);

    /// <summary>A finger on the row moves quickly left to the slot: a stroke towards the grid starts the drag.</summary>
    static void DragFromList(BrewWorld world, IngredientListItem row, Vector2 to)
    {
        // The press lands 60 right of and 20 below the row's point, which leaves room for the
        // stroke to go left.
        var from = BrewWorld.PointOf(row.go) + new Vector2(60f, -20f);
        // The first two moves go 30 and then 80 to the left with no vertical part, the stroke that
        // starts a drag. The end point is given twice, so the finger rests on the target before it
        // lifts.
        world.Drag(from, from + new Vector2(-30f, 0f), from + new Vector2(-80f, 0f), Vector2.Lerp(from, to, 0.6f), to, to);
    }

    static void DragFromSlot(BrewWorld world, BrewMenu menu, int gridNumber, Vector2 to)
    {
        // A drag out of a slot needs no leftward stroke: these first moves go right and slightly
        // up.
        var from = SlotPoint(menu, gridNumber);
        world.Drag(from, from + new Vector2(8f, 8f), from + new Vector2(20f, 4f), Vector2.Lerp(from, to, 0.5f), to, to);
    }

    [Fact]
    public void An_ingredient_dragged_from_the_list_lands_in_the_slot_under_the_finger()
    {
        using var world = new BrewWorld();
        var menu = OpenOnIngredients(world);
        var row = menu.IngredientRows[0];
        var item = row.Item;
        int owned = item.quantityOwned;

        // The icon is drawn 40 left of and 40 above the finger, and that point picks the slot.
        DragFromList(world, row, SlotPoint(menu, 5) + new Vector2(40f, -40f));
        Assert.Same(item, menu.DropZones[4].Item);
        Assert.Equal(1, menu.GetItemUseCount(item.id));
        // The grid holds one unit, so the row shows one fewer than the count read before the drag.
        Assert.Equal(string.Format("Owned: {0}", owned - 1), row.StatusLabel.Text);
        Assert.False(menu.IngredientDragIconInstance.Dragging);
        // The list must be scrollable again once the finger has lifted.
        Assert.True(menu.IngredientsScrollview.Enabled);
    }

    /// <summary>
    /// With target 2, a starts in slot 1 and b in slot 2, and the drop leaves a in slot 2 and b in
    /// slot 1. With target 3 slot 2 is never filled, so slot 1 ends up empty.
    /// </summary>
    [Theory]
    [InlineData(2, true)]   // onto a filled slot: the two swap
    [InlineData(3, false)]  // onto an empty slot: it moves
    [InlineData(1, false)]  // onto itself: it stays
    [InlineData(0, false)]  // outside the grid: it leaves
    public void A_slot_ingredient_moves_swaps_stays_or_leaves(int target, bool targetFilled)
    {
        using var world = new BrewWorld();
        var menu = world.Open();
        var a = BrewWorld.Item(10);
        var b = BrewWorld.Item(11);
        menu.DropZones[0].SetItem(a);
        if (targetFilled)
            menu.DropZones[target - 1].SetItem(b);
        world.Frames(2);

        // Target 0 has no slot to aim at, so a fixed point off the grid stands for it; the same
        // icon offset is added in either case.
        var to = target == 0 ? new Vector2(300f, -250f) : SlotPoint(menu, target);
        DragFromSlot(world, menu, 1, to + new Vector2(40f, -40f));

        if (target == 0)
            Assert.All(menu.DropZones, z => Assert.Null(z.Item));
        else
            Assert.Same(a, menu.DropZones[target - 1].Item);
        // For target 1 the source and the destination are one slot, which the check above has
        // covered already.
        if (target != 1)
            Assert.Same(targetFilled ? b : null, menu.DropZones[0].Item);
        // Use counts follow what the grid holds: a falls to 0 only when it is dropped outside, and
        // b counts 1 only in the case that placed it.
        Assert.Equal(target == 0 ? 0 : 1, menu.GetItemUseCount(a.id));
        Assert.Equal(targetFilled ? 1 : 0, menu.GetItemUseCount(b.id));
        Assert.False(menu.IngredientDragIconInstance.Dragging);
    }

    [Fact]
    public void Dragging_back_onto_the_slot_dropped_on_last_keeps_the_ingredient()
    {
        using var world = new BrewWorld();
        var menu = world.Open();
        menu.DropZones[0].SetItem(BrewWorld.Item(10));
        world.Frames(2);
        var centre = SlotPoint(menu, 5);
        // This drop makes slot 5 the one dropped on last, the state the second drag depends on.
        DragFromSlot(world, menu, 1, centre + new Vector2(40f, -40f));
        Assert.NotNull(menu.DropZones[4].Item);
        // The second drag starts on that slot with the icon's point over it from the first frame, and lets go there.
        var press = centre + new Vector2(30f, -30f);
        // The icon's point is 40 left of and 40 above the finger, so it starts at the centre plus
        // (-10, 10) and ends at the centre plus (0, 16), over the slot throughout.
        world.Drag(press, press + new Vector2(8f, 8f), press + new Vector2(10f, 6f));
        Assert.Same(BrewWorld.Item(10), menu.DropZones[4].Item);
    }

    [Fact]
    public void Before_the_tutorial_is_done_nothing_can_be_dragged()
    {
        using var world = new BrewWorld();
        var menu = OpenOnIngredients(world);
        menu.DropZones[0].SetItem(BrewWorld.Item(10));
        // The step is set only after the tab is open and slot 1 is filled, so the two strokes are
        // what meets the tutorial's block. They aim at different slots, 5 and 3, so a failure
        // shows which one got through.
        world.Step = ETutorialStep.ClickBrewMenuNext;

        DragFromList(world, menu.IngredientRows[1], SlotPoint(menu, 5) + new Vector2(40f, -40f));
        DragFromSlot(world, menu, 1, SlotPoint(menu, 3) + new Vector2(40f, -40f));
        Assert.Null(menu.DropZones[4].Item);
        Assert.Null(menu.DropZones[2].Item);
        Assert.Same(BrewWorld.Item(10), menu.DropZones[0].Item);
    }

    [Fact]
    public void A_row_with_nothing_left_starts_no_drag_and_asks_for_the_tip_once_per_touch()
    {
        using var world = new BrewWorld();
        var menu = OpenOnIngredients(world);
        var row = menu.IngredientRows[0];
        row.Item.quantityOwned = 0;
        var from = BrewWorld.PointOf(row.go) + new Vector2(60f, -20f);

        // One touch makes three moves to the left, so a tip requested per move would be counted up
        // to three times.
        world.Drag(from, from + new Vector2(-30f, 0f), from + new Vector2(-60f, 0f), from + new Vector2(-90f, 0f));
        // Single with an expected value counts only matching entries, so other tips may be in the
        // list.
        Assert.Single(world.Tips, "draggingIngredients");
        Assert.False(menu.IngredientDragIconInstance.Dragging);
        // The tip's dialog closed, a new touch may ask again.
        UIManager.CurrentModal?.Hide();
        world.Frames(2);
        world.Drag(from, from + new Vector2(-30f, 0f));
        Assert.Equal(2, world.Tips.Count(t => t == "draggingIngredients"));
    }

    [Fact]
    public void A_slow_vertical_movement_on_the_list_never_starts_a_drag()
    {
        using var world = new BrewWorld();
        var menu = OpenOnIngredients(world);
        var from = BrewWorld.PointOf(menu.IngredientRows[1].go);
        // The first stroke rises 120 in 20 steps, 6 at a time, with a slight drift to the left.
        world.DragSteps(from, from + new Vector2(-5f, 120f), 20);
        Assert.All(menu.DropZones, z => Assert.Null(z.Item));
        // The same height in 3 steps moves 40 at a time: even a faster stroke must leave the slots
        // empty while it stays vertical.
        world.DragSteps(from, from + new Vector2(0f, 120f), 3);
        Assert.All(menu.DropZones, z => Assert.Null(z.Item));
    }

    /// <summary>
    /// The flag decides whether the legend challenge is unlocked, and that picks the dialog: locked
    /// gives the "yet" wording, unlocked tells the player which recipe to view first.
    /// </summary>
    [Theory]
    [InlineData(false, "CantUseVornIngredientOnOtherRecipeModal-notyetdiscovered", "You can't use White Bees' Honey in a Recipe yet.  Please try later.")]
    [InlineData(true, "CantUseVornIngredientOnOtherRecipeModal", "You can only use White Bees' Honey with the Vorn Recipe.\n\nFirst View the Recipe from the Recipes tab.")]
    public void A_special_ingredient_is_refused_outside_the_namesake_recipe(bool legendDone, string dialog, string text)
    {
        using var world = new BrewWorld(c =>
        {
            c.Items.Add(new MetaItem { id = MetaItemManager.kWhiteBeesHoneyId, Name = "White Bees' Honey", type = EItemType.RecipeModifier, quantityOwned = 1, canPurchasedFromBrewMenu = false, Visible = true, Locked = false });
            c.Challenges.Add(new MetaChallengeMisc { id = MetaChallengeManager.kLegendOfVornId, Name = "Legend", Visible = true, Locked = !legendDone });
        });
        var menu = world.Open();
        var honey = BrewWorld.Item(MetaItemManager.kWhiteBeesHoneyId);
        // Slot 1 is filled first, so a refusal shows as the old ingredient staying in place.
        menu.DropZones[0].SetItem(BrewWorld.Item(10));

        menu.DropZones[0].SetItem(honey);
        world.Frames(2);
        Assert.Same(BrewWorld.Item(10), menu.DropZones[0].Item);
        Assert.True(world.Game.DialogShown(dialog));
        var modal = UIManager.CurrentModal;
        Assert.Equal(text, modal.MessageLabel.Text);
        Assert.Equal(new System.Numerics.Vector2(780f, 360f), modal.Dimensions);
        // The open dialog asks for a clock pause under its own id.
        Assert.True(world.Game.Main.IsPauseRequested(modal.ClockPauseId));
        world.Game.TapDialogButton("Okay");
        world.Frames(2);
        Assert.False(UIManager.ModalShown);

        // Viewing the recipe is enough for the ingredient to be accepted; the grid does not have
        // to make it yet.
        menu.ViewRecipe(BrewWorld.Recipe(MetaRecipeManager.kVornRecipeId));
        menu.DropZones[4].SetItem(honey);
        Assert.Same(honey, menu.DropZones[4].Item);
        Assert.False(UIManager.ModalShown);
    }

    /// <summary>
    /// Each scrap adds three slots to those already seen: the first shows 1, 2 and 4, the second
    /// adds 3, 5 and 7, and the third adds 6, 8 and 9.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 4 })]
    [InlineData(2, new[] { 1, 2, 3, 4, 5, 7 })]
    [InlineData(3, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void Scraps_reveal_the_grid_corner_first(int scraps, int[] seen)
    {
        using var world = new BrewWorld();
        var recipe = BrewWorld.Recipe(HarnessContent.StoutRecipe);
        recipe.Locked = true;
        recipe.numScraps = scraps;
        var menu = world.Open();
        menu.ViewRecipe(recipe);

        for (int n = 1; n <= 9; n++)
        {
            var zone = menu.DropZones[n - 1];
            bool visible = seen.Contains(n);
            Assert.Equal(visible, zone.IngredientCanBeSeen(recipe));
            Assert.Equal(visible ? zone.TemplateItem.GetAdjustedSpriteName() : IngredientDragIconDropZone.kQuestionMarkSprite, zone.templateSprite.SpriteName);
        }
        // Slot 9 is hidden with one or two scraps, so a tap on it must not give the ingredient
        // away. With three scraps no hidden slot is left to tap.
        if (scraps < 3)
        {
            menu.DropZones[8].OnClick();
            Assert.Equal("Unknown", Tooltip.Instance.PrefabGo.Find("label").Get<Vorn.Platform.Ui.Label>().Text);
        }
    }

    [Fact]
    public void A_tap_names_what_the_slot_holds_or_awaits()
    {
        using var world = new BrewWorld();
        var menu = world.Open();
        // The label is looked up once and read again after each tap, since the tooltip reuses it.
        var label = Tooltip.Instance.PrefabGo.Find("label").Get<Vorn.Platform.Ui.Label>();
        menu.DropZones[0].OnClick();
        Assert.Equal("", label.Text);
        // A viewed recipe gives the empty slot a template, and the tap names that. Once item 12 is
        // placed there, the tap names the placed item instead.
        menu.ViewRecipe(BrewWorld.Recipe(1));
        menu.DropZones[0].OnClick();
        Assert.Equal("Ingredient 10", label.Text);
        menu.DropZones[0].SetItem(BrewWorld.Item(12));
        menu.DropZones[0].OnClick();
        Assert.Equal("Ingredient 12", label.Text);
    }
}
