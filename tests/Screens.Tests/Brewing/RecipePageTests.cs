/*
 * Runs the brewing wizard from its recipe page: opening, viewing and filling recipes, buying
 * missing ingredients, matching the grid, and passing the gates to the next page. Viewing only
 * sets what the slots await, filling uses owned units and opens the purchase dialog for the rest,
 * and evaluating the grid decides which recipe it makes. That result opens the Next button,
 * unlocks a discovered recipe or, on leaving the page with a modified grid, creates a copy. Later
 * tests cover swipes, tips and the tutorial's steps, some through the presenter seam and some
 * through the tutorial manager itself.
 */
using Qel;
using Vorn.Platform.Input;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Brewing;

/// <summary>The wizard as a whole and its recipe page: pages and their gates, viewing, filling, matching, discovering.</summary>
public class RecipePageTests
{
    /// <summary>
    /// Fails at once when the recipe has no row or more than one, so a test cannot go on with the
    /// wrong row.
    /// </summary>
    static RecipeListItem Row(BrewMenu menu, int recipeId) => menu.RecipeRows.Single(r => r.Recipe?.id == recipeId);

    /// <summary>
    /// Puts the ids into the slots in order, with 0 emptying a slot; slots beyond the end of the
    /// array keep what they hold. The grid is evaluated after the last slot is set, so a test can
    /// check the result for the whole grid without running a frame.
    /// </summary>
    static void Place(BrewMenu menu, params int[] grid)
    {
        for (int i = 0; i < grid.Length; i++)
            menu.DropZones[i].SetItem(grid[i] == 0 ? null : BrewWorld.Item(grid[i]));
        menu.EvaluateRecipe();
    }

    [Fact]
    public void Opening_shows_an_empty_recipe_page_that_cannot_be_left()
    {
        using var world = new BrewWorld();
        var menu = world.Open();

        // Pages count from 0 in the menu and from 1 in the title, so page 0 reads "1 / 3".
        Assert.Equal(0, menu.CurrentPage);
        Assert.Equal("Brew Incomplete Recipe    1 / 3", TopBarMenu.Instance.TitleText);
        Assert.Equal(BrewMenu.kFillRecipeToContinue, menu.NextButtonLabel.Text);
        Assert.False(menu.NextButtonBg.ActiveSelf);
        Assert.False(menu.PrevButton.ActiveSelf);
        Assert.Equal(BrewRecipePage.kInvalidCombination, menu.StyleLabel.Text);
        Assert.StartsWith("Load a recipe or try", menu.RecipeDetailsEmptyLabel.Text);

        // The button can still be tapped while its background is hidden; the gate has to refuse
        // the page change.
        world.Tap(menu.NextButton);
        Assert.Equal(0, menu.CurrentPage);
        Assert.False(menu.EditorRecipeIsFilled);
    }

    [Fact]
    public void View_then_fill_puts_the_recipe_in_the_grid_and_opens_the_next_page()
    {
        using var world = new BrewWorld();
        var menu = world.Open();
        var row = Row(menu, HarnessContent.PaleRecipe);

        row.ButtonClicked();
        Assert.Same(BrewWorld.Recipe(1), menu.ViewedRecipe);
        Assert.Equal(RecipeListItem.kFillText, row.ButtonLabel.Text);
        // Viewing fills only the templates: the slots await the recipe's ingredients but hold
        // none.
        Assert.All(menu.DropZones, z => Assert.Null(z.Item));
        Assert.Equal(BrewWorld.PaleGrid, menu.DropZones.Select(z => z.TemplateItem.id));

        // Listening starts after the view press, so only sounds of the fill are counted.
        using var sounds = world.ListenForSounds();
        row.ButtonClicked();
        Assert.Equal(BrewWorld.PaleGrid, menu.GridItemIds);
        Assert.True(menu.EditorRecipeIsFilled);
        Assert.Equal("Porch Pale", menu.NameLabel.Text);
        Assert.Equal(BrewMenu.kNextText, menu.NextButtonLabel.Text);
        Assert.True(menu.NextButtonBg.ActiveSelf);
        // One chime for the completed recipe.
        Assert.Single(sounds.Names, "notification_2");
        // Five owned, one in the grid.
        Assert.Equal(4, menu.GetItemNumAvailable(10));

        world.Tap(menu.NextButton);
        Assert.Equal(1, menu.CurrentPage);
        // The job page has its own gate, so Next is closed again here, while Prev leads back
        // freely.
        Assert.Equal(BrewMenu.kAssignAllJobsToContinue, menu.NextButtonLabel.Text);
        Assert.Equal(BrewMenu.kPrevText, menu.PrevButtonLabel.Text);
        world.Tap(menu.PrevButton);
        Assert.Equal(0, menu.CurrentPage);
    }

    [Fact]
    public void Filling_with_missing_units_asks_to_buy_them_and_buying_fills_the_grid()
    {
        using var world = new BrewWorld();
        // Nine slots: 12 twice, 13 once missing; 12 is owned once.
        BrewWorld.SetGrid(HarnessContent.PaleRecipe, 12, 12, 13, 10, 11, 14, 15, 16, 17);
        BrewWorld.Item(12).quantityOwned = 1;
        BrewWorld.Item(13).quantityOwned = 0;
        int coins = (int)world.User.softCash;
        var menu = world.Open();

        menu.ViewRecipe(BrewWorld.Recipe(1));
        // The single unit of 12 goes into slot 1. Slots 2 and 3 find no stock and stay empty,
        // which GridItemIds reports as 0, and the dialog lists what they lack.
        menu.FillRecipe(BrewWorld.Recipe(1));
        var modal = PurchaseIngredientsModal.Instance;
        Assert.True(modal.Visible);
        Assert.Equal(12, menu.GridItemIds[0]);
        Assert.Equal(0, menu.GridItemIds[1]);
        Assert.Equal(0, menu.GridItemIds[2]);
        Assert.Equal("Fill Recipe", modal.TitleText);
        Assert.Equal(new[] { "Needed: 1", "Needed: 1" }, modal.Rows.Select(r => r.StatusLabel.Text));
        Assert.Equal(new[] { 12, 13 }, modal.Rows.Select(r => r.Item.id));
        // One unit of 12 and one of 13 at 4 coins each make 8.
        Assert.Equal(8, modal.Bundle.softPrice);
        Assert.Equal("Buy [ffffff]`[-]8", modal.BuyLabel.Text);
        Assert.Equal(new[] { 12, 13 }, modal.Bundle.metaItemIds);

        // Buying also finishes the fill, with no second request for the recipe.
        world.Tap(modal.PurchaseButton);
        world.Frames(2);
        Assert.False(modal.Visible);
        Assert.Equal(coins - 8, (int)world.User.softCash);
        Assert.Equal(new[] { 12, 12, 13, 10, 11, 14, 15, 16, 17 }, menu.GridItemIds);
        // One unit was owned and one bought, and both are in the grid, so none is left to place.
        Assert.Equal(0, menu.GetItemNumAvailable(12));
        // The flag must not outlast the purchase, or it would carry over to the next reward.
        Assert.False(MetaRewardManager.Instance.skipLowFundsOnNextGetReward);
    }

    [Fact]
    public void Two_units_of_one_item_missing_make_one_row_and_a_price_of_both()
    {
        using var world = new BrewWorld();
        // Items 12 and 13 take two slots each, 1 and 2 for the one, 3 and 9 for the other. With no
        // stock, four units at 4 coins give the price of 16 in just two rows.
        BrewWorld.SetGrid(HarnessContent.PaleRecipe, 12, 12, 13, 10, 11, 14, 15, 16, 13);
        BrewWorld.Item(12).quantityOwned = 0;
        BrewWorld.Item(13).quantityOwned = 0;
        var menu = world.Open();
        menu.FillRecipe(BrewWorld.Recipe(1));
        var modal = PurchaseIngredientsModal.Instance;
        Assert.Equal(new[] { "Needed: 2", "Needed: 2" }, modal.Rows.Select(r => r.StatusLabel.Text));
        Assert.Equal(16, modal.Bundle.softPrice);
        Assert.Equal(new[] { 2, 2 }, modal.Bundle.metaItemQuantities);
    }

    [Fact]
    public void A_purchase_the_player_cannot_pay_fills_what_stock_allows_and_lists_the_rest_again()
    {
        using var world = new BrewWorld();
        BrewWorld.Item(10).quantityOwned = 0;
        // One coin is less than the 4 that the missing unit costs, so the purchase must fail.
        world.User.softCash = 1;
        var menu = world.Open();
        menu.ViewRecipe(BrewWorld.Recipe(1));
        menu.FillRecipe(BrewWorld.Recipe(1));
        var modal = PurchaseIngredientsModal.Instance;

        modal.OnPurchaseClicked();
        world.Frames(2);
        // The dialog is up with the one missing ingredient. The other eight slots were filled from
        // stock, and the coin is not spent.
        Assert.True(modal.Visible);
        Assert.Equal(10, modal.Rows.Single().Item.id);
        Assert.Equal(0, menu.GridItemIds[0]);
        Assert.Equal(BrewWorld.PaleGrid.Skip(1), menu.GridItemIds.Skip(1));
        Assert.Equal(1, (int)world.User.softCash);
    }

    [Fact]
    public void A_grid_that_makes_a_locked_recipe_discovers_it_once()
    {
        // A recipe challenge that is never done: its count of times met counts the evaluations.
        var counter = new MetaChallengeRecipe { id = 90, Name = "Recipes", Visible = true, Locked = true, numTimesRequired = int.MaxValue };
        using var world = new BrewWorld(c => c.Challenges.Add(counter));
        var stout = BrewWorld.Recipe(HarnessContent.StoutRecipe);
        stout.Locked = true;
        stout.Visible = false;
        var menu = world.Open();
        // The baseline is taken after opening, which may evaluate by itself; the check below asks
        // for growth, not an exact number.
        int evaluated = MetaChallengeManager.Instance.Get(90).numTimesMet;

        Place(menu, BrewWorld.StoutGrid);
        Assert.False(stout.Locked);
        Assert.True(stout.Visible);
        Assert.Equal(new[] { "New Recipe: Cellar Stout Discovered!" }, world.Game.Banners);
        Assert.True(MetaChallengeManager.Instance.Get(90).numTimesMet > evaluated);
        Assert.Contains(menu.RecipeRows, r => r.Recipe == stout);

        // Clearing first makes the second placement a fresh match. The recipe is unlocked by now,
        // so the banner list still has one entry.
        menu.ClearRecipeSelection();
        Place(menu, BrewWorld.StoutGrid);
        Assert.Single(world.Game.Banners);
    }

    [Fact]
    public void A_modified_grid_becomes_one_unlisted_copy_when_the_page_is_left()
    {
        using var world = new BrewWorld();
        var malty = BrewWorld.Recipe(MetaRecipeManager.kMaltyMagnateRecipeId);
        var menu = world.Open();
        var store = MetaRecipeManager.Instance;
        // The store's size before the change shows later that exactly one copy was added.
        int before = store.Count;

        // Malty Magnate leaves its last three slots open: filled with other ingredients the grid still makes it.
        var grid = malty.requiredIngredients.Select(id => id == 0 ? 17 : id).ToArray();
        Place(menu, grid);
        // While the page is open the menu still works with the original recipe and only notes that
        // it is modified; the copy comes with the page change.
        Assert.Same(malty, menu.Recipe);
        Assert.True(menu.RecipeIsModified);

        world.Tap(menu.NextButton);
        Assert.Equal(1, menu.CurrentPage);
        Assert.Equal(before + 1, store.Count);
        var copy = menu.Recipe;
        // The copy records the original's id and takes the full grid, including the slots the
        // original leaves open. It is not visible, so it gets no row.
        Assert.True(copy.PlayerCreated);
        Assert.False(copy.Visible);
        Assert.Equal(malty.id, copy.copiedFromId);
        Assert.Equal(grid, copy.requiredIngredients);
        Assert.DoesNotContain(menu.RecipeRows, r => r.Recipe == copy);

        // Going back keeps the copy as the current recipe. The grid is unchanged, so leaving again
        // must reuse it and not add a second one.
        world.Tap(menu.PrevButton);
        Assert.Same(copy, menu.Recipe);
        world.Tap(menu.NextButton);
        Assert.Equal(1, menu.CurrentPage);
        Assert.Equal(before + 1, store.Count);
    }

    [Fact]
    public void Viewing_a_recipe_while_the_grid_makes_another_switches_to_the_one_it_makes()
    {
        using var world = new BrewWorld();
        var menu = world.Open();
        // The viewed recipe and the grid disagree on purpose: the complete grid wins, and the
        // templates change along with the viewed recipe.
        menu.ViewRecipe(BrewWorld.Recipe(HarnessContent.StoutRecipe));
        Place(menu, BrewWorld.PaleGrid);

        Assert.Same(BrewWorld.Recipe(HarnessContent.PaleRecipe), menu.ViewedRecipe);
        Assert.Equal(BrewWorld.PaleGrid, menu.GridItemIds);
        Assert.Equal(BrewWorld.PaleGrid, menu.DropZones.Select(z => z.TemplateItem.id));
    }

    [Fact]
    public void The_low_funds_rescue_views_fills_and_opens_the_recipe_row()
    {
        using var world = new BrewWorld();
        var menu = world.Open();
        // The call goes through the presenter, as the game rules make it, and has to leave the
        // same state as a player's presses: row viewed, filled and expanded.
        RulesSeams.Presenter.Value.BrewMenuForceViewAndFillOfRecipe(BrewWorld.Recipe(HarnessContent.StoutRecipe));

        var row = Row(menu, HarnessContent.StoutRecipe);
        Assert.Same(row, menu.RecipeListItemBeingViewed);
        Assert.Same(row, menu.RecipeListItemFilled);
        Assert.Same(row, RecipeListItem.ExpandedItem);
        Assert.Equal(BrewWorld.StoutGrid, menu.GridItemIds);
        Assert.Equal(RecipeListItem.kFillText, row.ButtonLabel.Text);
        Assert.Equal(RulesMenu.BrewMenu, RulesSeams.Presenter.Value.CurrentMenu);
        // The stock covers the recipe, so no purchase dialog may open.
        Assert.False(RulesSeams.Presenter.Value.PurchaseIngredientsModalVisible);
    }

    /// <summary>
    /// An id of -1 stands for no recipe. Hidden recipes get a substitute title, except a copy,
    /// which shows its name although it is hidden: recipe 2 reads "Recipe #2" until it has a
    /// copiedFromId.
    /// </summary>
    [Theory]
    [InlineData(-1, true, false, "Incomplete Recipe")]
    [InlineData(1, true, false, "Porch Pale")]
    [InlineData(8, false, false, "Raro's Mystery Recipe")]
    [InlineData(2, false, false, "Recipe #2")]
    [InlineData(2, false, true, "Cellar Stout")]
    public void The_recipe_title_names_only_what_the_player_knows(int recipeId, bool visible, bool copy, string title)
    {
        using var world = new BrewWorld();
        var menu = world.Open();
        var recipe = recipeId < 0 ? null : BrewWorld.Recipe(recipeId);
        if (recipe != null)
        {
            recipe.Visible = visible;
            if (copy)
                recipe.copiedFromId = 1;
        }
        menu.ShowRecipeDetails(recipe);
        Assert.Equal(title, menu.GetRecipeTitle());
        Assert.Equal(title, menu.NameLabel.Text);
    }

    [Fact]
    public void Use_counts_never_fall_below_zero()
    {
        using var world = new BrewWorld();
        var menu = world.Open();
        // Nothing of item 10 is in the grid, so this would take the count to -1. The count stays
        // at 0 and the mistake goes to the log.
        menu.DecrementItemUseCount(10);
        Assert.Equal(0, menu.GetItemUseCount(10));
        Assert.Contains(world.Game.Host.LogLines, l => l.Contains("An item with id 10 has a negative quantity", StringComparison.Ordinal));
        // An id that belongs to no item gives 0 and does not throw.
        Assert.Equal(0, menu.GetItemNumAvailable(999));
    }

    [Fact]
    public void Swipes_page_through_the_wizard_under_the_same_gates_as_the_buttons()
    {
        using var world = new BrewWorld();
        var menu = world.Open();
        // The grid is empty, so the swipe is refused just as the Next button would be.
        WorldTouch.LeftSwipe.Fire();
        Assert.Equal(0, menu.CurrentPage);
        Place(menu, BrewWorld.PaleGrid);
        WorldTouch.LeftSwipe.Fire();
        Assert.Equal(1, menu.CurrentPage);
        // The second swipe stops at the job page because no jobs are assigned.
        WorldTouch.LeftSwipe.Fire();
        Assert.Equal(1, menu.CurrentPage);
        WorldTouch.RightSwipe.Fire();
        Assert.Equal(0, menu.CurrentPage);

        // Showing again while shown sets up again without adding a second handler, and without sliding in.
        using var sounds = world.ListenForSounds();
        // Showing again also drops the viewed recipe. A second handler would make one swipe turn
        // two pages.
        menu.Show();
        Assert.DoesNotContain("woosh", sounds.Names);
        Assert.Null(menu.ViewedRecipe);
        Assert.Equal(1, WorldTouch.LeftSwipe.Count);

        // Closing must take the swipe handler off again, since WorldTouch is static and outlives
        // the menu.
        UIManager.GoBack();
        world.Seconds(0.5f);
        Assert.Equal(0, WorldTouch.LeftSwipe.Count);
    }

    [Fact]
    public void During_the_recipe_step_of_the_tutorial_the_first_recipe_button_is_framed_and_swipes_stay_off()
    {
        using var world = new BrewWorld();
        // The step is set before opening, because opening decides both whether swipes are
        // connected and what the spotlight frames.
        world.Step = ETutorialStep.RecipeView;
        var menu = world.Open();
        Assert.Equal(0, WorldTouch.LeftSwipe.Count);
        var spot = Spotlight.Instance;
        Assert.Same(menu.RecipeRows[0].Button, spot.Target);
        Assert.True(spot.BlockingInput && spot.Tracking);

        // Viewing the recipe is what moves the tutorial on to the fill step.
        menu.RecipeRows[0].ButtonClicked();
        Assert.Equal(ETutorialStep.RecipeFill, world.Step);
    }

    [Fact]
    public void Tips_on_opening_follow_the_brewery_state()
    {
        using var world = new BrewWorld();
        // The play time and the waiting batch are set up before opening, when the tips are chosen.
        // The check covers the whole list, so an extra tip or another order fails too.
        world.User.timePlayedSeconds = 1300f;
        var batch = MetaBeerBatchManager.Instance.AddNewPlayerItem();
        batch.state = EBatchState.PromptForAction;
        world.Open();
        Assert.Equal(new[] { "cannotBrewHolding", "recipeSorting" }, world.Tips);
    }

    [Fact]
    public void A_tutorial_that_finds_no_recipe_button_gives_the_broken_game_up_after_thirty_tries()
    {
        using var world = new BrewWorld();
        // The id is kept now because the player is gone from the data by the time it is checked.
        int pid = world.User.id;
        // With each recipe hidden no row offers a button, so every search by the tutorial fails.
        foreach (var r in MetaRecipeManager.Instance.Data)
            r.Visible = false;
        var tutorial = TutorialManager.Instance;
        world.Step = ETutorialStep.RecipeView;
        world.Open();
        Assert.False(tutorial.TextVisible);
        // Three seconds leave time for the thirty tries; right after opening no message is shown
        // yet.
        world.Seconds(3f);

        Assert.Contains("Failed to Find Available Recipe Button during Tutorial 30 times!", world.Game.Errors);
        Assert.True(tutorial.TextVisible);
        Assert.Equal("An Error Occurred", tutorial.TitleText);
        Assert.StartsWith("Sorry, but there was an error with the Tutorial.", tutorial.DescriptionText);
        Assert.EndsWith(new VornSettings().SupportEmail + ".  Sorry for the inconvenience!", tutorial.DescriptionText);
        Assert.Equal("Okay", tutorial.ButtonText);
        // Giving up unloads the save and removes the player.
        Assert.False(SaveManager.Instance.Loaded);
        Assert.DoesNotContain(MetaPlayerManager.Instance.Data, p => p.id == pid);
        // The counter goes back to 0, so a later tutorial starts with its full number of tries.
        Assert.Equal(0, BrewMenu.Instance.FailureToFindAvailableRecipe);
    }

    [Fact]
    public void The_games_tutorial_is_walked_from_viewing_a_recipe_to_the_job_page()
    {
        using var world = new BrewWorld();
        var tutorial = TutorialManager.Instance;
        var recipe = BrewWorld.Recipe(HarnessContent.PaleRecipe);
        // Empty stock forces the walk through the purchase dialog, which a stocked player would
        // skip.
        foreach (var item in recipe.GetIngredientsList())
            item.quantityOwned = 0;
        // This test sets the step on the tutorial manager itself and has it handle the step, so
        // the later steps come from the tutorial's own progress.
        tutorial.SessionTutorialStep = ETutorialStep.RecipeView;
        tutorial.HandleCurrentStep();
        var menu = world.Open();
        var row = Row(menu, recipe.id);
        Assert.Same(menu.RecipeRows[0].Button, Spotlight.Instance.Target);

        row.ButtonClicked();
        Assert.Equal(ETutorialStep.RecipeFill, tutorial.SessionTutorialStep);
        row.ButtonClicked();
        world.Frames(2);
        // Nothing in stock: the purchase dialog opens, and the tutorial frames its Buy button.
        Assert.Equal(ETutorialStep.ClickPurchaseIngredientsBuy, tutorial.SessionTutorialStep);
        Assert.Same(PurchaseIngredientsModal.Instance.PurchaseButton, Spotlight.Instance.Target);

        // The purchase fills the grid, and only then does the tutorial point to the Next button.
        PurchaseIngredientsModal.Instance.OnPurchaseClicked();
        world.Frames(2);
        Assert.Equal(ETutorialStep.ClickBrewMenuNext, tutorial.SessionTutorialStep);
        Assert.Same(menu.NextButton, Spotlight.Instance.Target);
        Assert.Equal(BrewWorld.PaleGrid, menu.GridItemIds);

        menu.ChangePage(+1);
        Assert.Equal(1, menu.CurrentPage);
        Assert.Equal(ETutorialStep.ReadAboutJobs, tutorial.SessionTutorialStep);
        // The highlight on the job grid is checked after two more frames, not straight after the
        // page change.
        world.Frames(2);
        Assert.True(menu.JobsGridHighlightShown);
    }

    [Fact]
    public void A_grid_filled_in_the_frame_the_wizard_opens_stays_filled()
    {
        using var world = new BrewWorld();
        // The low-funds rescue opens the wizard and fills it before the wizard has drawn a frame.
        RulesSeams.Presenter.Value.OpenBrewMenu();
        RulesSeams.Presenter.Value.BrewMenuForceViewAndFillOfRecipe(BrewWorld.Recipe(HarnessContent.PaleRecipe));
        // The wizard's first frames come after the fill and must not reset the grid. The use count
        // is checked as well, because it could be lost or doubled while the slots look right.
        world.Seconds(0.5f);
        Assert.Equal(BrewWorld.PaleGrid, BrewMenu.Instance.GridItemIds);
        Assert.Equal(1, BrewMenu.Instance.GetItemUseCount(10));
    }
}
