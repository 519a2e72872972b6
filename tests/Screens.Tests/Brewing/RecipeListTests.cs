/*
 * Checks the recipe and ingredient lists of the brewing menu by pressing row, tab, sort and star
 * buttons and reading back labels, colours, list order, tips and the player's coins. A recipe
 * row's button changes meaning with its state: a first press views the recipe, and later presses
 * buy or fill it. Tests change the shared recipe and item objects directly, before opening the
 * menu when the first listing must reflect it; after later changes they call Update or
 * PopulateRecipes themselves. Each test has its own BrewWorld, which also records the tips,
 * banners, warnings and sounds that are checked.
 */
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Brewing;

/// <summary>The recipe and ingredient lists beside the grid: their rows, buttons, stars, sort and favourites.</summary>
public class RecipeListTests
{
    /// <summary>
    /// Single throws when the recipe is missing or listed twice, so the lookup is a check in
    /// itself. Rows without a recipe are passed over. Look the row up again after the list is
    /// repopulated.
    /// </summary>
    static RecipeListItem Row(BrewMenu menu, int recipeId) => menu.RecipeRows.Single(r => r.Recipe?.id == recipeId);

    [Fact]
    public void The_namesake_recipe_is_viewed_but_never_filled()
    {
        using var world = new BrewWorld();
        var menu = world.Open();
        var row = Row(menu, MetaRecipeManager.kVornRecipeId);
        // The first press only views the recipe and turns the button to Fill; the second asks for
        // the fill, which this recipe refuses with a dialog.
        row.ButtonClicked();
        Assert.Equal(RecipeListItem.kFillText, row.ButtonLabel.Text);
        Assert.Equal(RecipeListItem.kViewedColor, HexOf(row.Background));

        row.ButtonClicked();
        world.Frames(2);
        Assert.True(world.Game.DialogShown("CantFillVornModal"));
        Assert.Equal("You must manually place ingredients for Vorn.\n\nPlease drag and drop items from the Ingredients tab to fill the Recipe.",
            UIManager.CurrentModal.MessageLabel.Text);
        Assert.All(menu.DropZones, z => Assert.Null(z.Item));
    }

    /// <summary>
    /// Gives six lowercase hex digits without alpha, the form the colour constants are compared in.
    /// Channels are rounded and not cut off, so 0.5 becomes 127.5, then 128, then "80", and a value
    /// a hair under a whole byte still gives that byte.
    /// </summary>
    static string HexOf(Vorn.Platform.Ui.Sprite sprite)
    {
        var c = sprite.Color;
        return string.Format("{0:x2}{1:x2}{2:x2}", (int)MathF.Round(c.R * 255f), (int)MathF.Round(c.G * 255f), (int)MathF.Round(c.B * 255f));
    }

    [Fact]
    public void A_locked_recipe_is_bought_from_its_row_and_can_then_be_filled()
    {
        // The link runs both ways: the reward names the recipe it unlocks, and the recipe gets the
        // reward's id below. The price of 50 shows up in the row's label and in the coins spent.
        using var world = new BrewWorld(c => c.Rewards.Add(new MetaReward { id = 400, Name = "Stout licence", softPrice = 50, recipesUnlocked = new[] { HarnessContent.StoutRecipe }, Visible = true, Locked = false }));
        var stout = BrewWorld.Recipe(HarnessContent.StoutRecipe);
        stout.Locked = true;
        stout.rewardId = 400;
        int coins = (int)world.User.softCash;
        var menu = world.Open();
        var row = Row(menu, stout.id);
        Assert.Equal("[ffffff]`[-]50", row.PriceLabel.Text);
        Assert.Equal(RecipeListItem.kBgColor, HexOf(row.Background));

        // Three presses take the row through its states: view, which offers Buy; buy, which
        // unlocks the recipe and takes 50 coins; and fill. No second view press is needed after
        // buying, because the recipe is still the viewed one.
        row.ButtonClicked();
        Assert.Equal(RecipeListItem.kBuyText, row.ButtonLabel.Text);
        row.ButtonClicked();
        Assert.False(stout.Locked);
        Assert.Equal(coins - 50, (int)world.User.softCash);
        Assert.Equal(RecipeListItem.kFillText, row.ButtonLabel.Text);
        row.ButtonClicked();
        Assert.Equal(BrewWorld.StoutGrid, menu.GridItemIds);
    }

    [Fact]
    public void A_recipe_known_by_one_scrap_shows_a_number_and_a_mostly_dashed_description_that_stays()
    {
        using var world = new BrewWorld();
        var malty = BrewWorld.Recipe(MetaRecipeManager.kMaltyMagnateRecipeId);
        malty.Visible = false;
        malty.Locked = true;
        malty.numScraps = 1;
        // This description has 16 words, the number the masked text must still have after its
        // heading.
        malty.overrideDescription = "a rich dark malty brew with toffee notes and a long sweet finish for cold nights";
        var other = BrewWorld.Recipe(HarnessContent.StoutRecipe);
        other.Visible = false;
        other.Locked = true;
        other.numScraps = 2;
        var menu = world.Open();

        var row = Row(menu, malty.id);
        Assert.Equal("Raro's Mystery Recipe", row.NameLabel.Text);
        Assert.Equal("1 of 3 Scraps", row.StatusLabel.Text);
        // A hidden recipe goes by its id here, while the first one has a mystery name of its own.
        Assert.Equal("Recipe #2", Row(menu, other.id).NameLabel.Text);
        Assert.Equal("", row.PriceLabel.Text);
        string text = row.DescriptionLabel.Text;
        Assert.StartsWith(RecipeListItem.kScrapDescriptionHeading, text);
        var words = text.Substring(RecipeListItem.kScrapDescriptionHeading.Length).Split(' ');
        Assert.Equal(16, words.Length);
        // Only the number of fully dashed words is bounded, from 4 to 16, not which words they
        // are.
        Assert.InRange(words.Count(w => w.All(ch => ch == '-')), 4, 16);
        // Updating the row and rebuilding the list must both give the same masked text; a fresh
        // choice of words each time would let a player piece the description together.
        row.Update();
        menu.PopulateRecipes();
        Assert.Equal(text, Row(menu, malty.id).DescriptionLabel.Text);
        Assert.Contains("recipeScraps", world.Tips);

        // Among the locked recipes, those being pieced together list before the ones already seen.
        var seenLocked = BrewWorld.Recipe(MetaRecipeManager.kVornRecipeId);
        seenLocked.Locked = true;
        menu.PopulateRecipes();
        var order = menu.RecipeList.ToList();
        // The expected order is unlocked recipes, then locked ones with scraps, then locked ones
        // already visible.
        Assert.True(order.IndexOf(BrewWorld.Recipe(1)) < order.IndexOf(malty));
        Assert.True(order.IndexOf(malty) < order.IndexOf(seenLocked));

        Row(menu, malty.id).ButtonClicked();
        Assert.Contains("maltyMagnateViewed", world.Tips);
    }

    [Fact]
    public void The_star_shows_on_the_open_row_of_an_unlocked_recipe_and_marks_a_favourite()
    {
        using var world = new BrewWorld();
        BrewWorld.Recipe(HarnessContent.StoutRecipe).Locked = true;
        var menu = world.Open();
        var pale = Row(menu, HarnessContent.PaleRecipe);
        var stout = Row(menu, HarnessContent.StoutRecipe);

        pale.ButtonClicked();
        Assert.True(pale.StarVisible);
        Assert.True(pale.Star.Node.ActiveSelf);
        // The star sets the flag on the shared recipe object and marks the recipe store dirty.
        pale.StarClicked();
        Assert.True(pale.Recipe.favorited);
        Assert.Equal(RecipeListItem.kStarFilled, pale.Star.SpriteName);
        Assert.True(MetaRecipeManager.Instance.Dirty);

        // Opening another row takes the star off the first. The newly opened row gets none either,
        // because its recipe is locked.
        stout.ButtonClicked();
        Assert.False(pale.StarVisible);
        Assert.False(stout.StarVisible);
        Assert.False(stout.Star.Node.ActiveSelf);
    }

    [Fact]
    public void The_sort_button_cycles_back_to_names_after_six_presses_and_locked_recipes_stay_last()
    {
        using var world = new BrewWorld();
        var locked = BrewWorld.Recipe(HarnessContent.PaleRecipe);
        locked.Locked = true;
        var menu = world.Open();
        var labels = new List<string>();
        // Three sort keys with two directions each make six states. The list starts at names
        // ascending, so the first press gives names descending and the sixth comes back to the
        // start.
        for (int i = 0; i < 6; i++)
        {
            menu.SortButtonClicked(null);
            labels.Add(menu.SortLabel.Text);
            // The locked recipe must stay last in descending orders too, so reversing the whole
            // list would fail here.
            Assert.Same(locked, menu.RecipeList[^1]);
        }
        Assert.Equal(new[] { "Name\nZ->A", "Style\nA->Z", "Style\nZ->A", "Date\nA->Z", "Date\nZ->A", "Name\nA->Z" }, labels);
        Assert.Equal(ERecipeListSort.NameAsc, menu.Sort);
        // The last entry is the locked recipe, which stands outside the name order, so it is left
        // out of the comparison.
        var unlocked = menu.RecipeList.Take(menu.RecipeList.Count - 1).Select(r => r.Name).ToList();
        // The names are compared under the current culture, so the menu's sort has to use the same
        // rules.
        Assert.Equal(unlocked.OrderBy(n => n, StringComparer.CurrentCulture), unlocked);
    }

    [Fact]
    public void The_favourites_view_lists_favourites_and_locked_recipes_and_says_so_when_empty()
    {
        using var world = new BrewWorld();
        var menu = world.Open();
        // The first press switches to favourites and the choice is kept on the user. With no
        // favourite and no locked recipe to list, the view is empty and its label appears.
        menu.StarButtonClicked(null);
        Assert.Equal(EBrewMenuRecipeView.Favorites, world.User.brewMenuRecipeView);
        Assert.Equal("Hiding non-favorite recipes.", world.Game.Banners.Last());
        Assert.Empty(menu.RecipeRows);
        Assert.True(menu.NoFavoritesLabel.Node.ActiveSelf);
        Assert.True(menu.ShowingFavoritesIndicator.ActiveSelf);
        Assert.Equal(RecipeListItem.kStarFilled, menu.StarSprite.SpriteName);

        BrewWorld.Recipe(HarnessContent.StoutRecipe).Locked = true;
        BrewWorld.Recipe(HarnessContent.PaleRecipe).favorited = true;
        // The recipes were changed directly, so the list and the star are refreshed by hand before
        // they are read.
        menu.PopulateRecipes();
        menu.UpdateStar();
        // The favourite comes first and the locked recipe after it, though it is no favourite.
        Assert.Equal(new[] { HarnessContent.PaleRecipe, HarnessContent.StoutRecipe }, menu.RecipeRows.Select(r => r.Recipe.id));
        Assert.False(menu.NoFavoritesLabel.Node.ActiveSelf);

        menu.StarButtonClicked(null);
        Assert.Equal("Showing all Recipes.", world.Game.Banners.Last());
        Assert.False(menu.ShowingFavoritesIndicator.ActiveSelf);
    }

    [Fact]
    public void A_recipe_new_to_the_player_gets_its_marker_once()
    {
        using var world = new BrewWorld();
        var menu = world.Open();
        // Every recipe of a new game is new: each row has its marker, and each listed recipe's flag is cleared.
        Assert.Equal(menu.RecipeRows.Count, menu.NewIcons.Count);
        // Listing a recipe clears its flag, yet the marker stays up while the menu is open; the
        // two have separate lifetimes.
        Assert.DoesNotContain(menu.RecipeRows, r => r.Recipe.isNewToUser);
        // A re-sort keeps each marker on its recipe's row.
        var first = menu.RecipeRows[0].Recipe;
        menu.SortButtonClicked(null);
        var rowOfFirst = menu.RecipeRows.Single(r => r.Recipe == first);
        // A marker belongs to a row through its parent node, so it has to follow the recipe when
        // sorting moves it to another row.
        Assert.Contains(menu.NewIcons, icon => icon.Parent == rowOfFirst.go);

        // Closing removes the markers, and the half second lets the closing run out. The flags
        // were cleared at the first opening, so the second one creates none.
        UIManager.GoBack();
        world.Seconds(0.5f);
        Assert.Empty(menu.NewIcons);
        world.Open();
        Assert.Empty(menu.NewIcons);
    }

    [Theory]
    [InlineData(ETutorialStep.RecipeView, true)]
    [InlineData(ETutorialStep.DoneNewUserTutorial, false)]
    public void The_tutorial_recipe_is_offered_only_while_the_tutorial_runs(ETutorialStep step, bool offered)
    {
        using var world = new BrewWorld();
        world.Game.User.tutorialStep = step;
        var menu = world.Open();
        // After the tutorial the grid never makes it again: listing it would sell its ingredients for nothing.
        Assert.Equal(offered, menu.RecipeRows.Any(r => r.Recipe.id == MetaRecipeManager.kTutorialRecipeId));
        // The ingredients passed in are the tutorial recipe's own, so a null result after the
        // tutorial means the recipe is shut out of matching, not that the grid is wrong.
        Assert.Equal(offered, MetaRecipeManager.Instance.MatchRecipe(MetaRecipeManager.Instance.Get(MetaRecipeManager.kTutorialRecipeId).requiredIngredients) != null);
    }

    [Fact]
    public void Tabs_change_only_when_another_is_tapped_and_a_forced_change_is_silent()
    {
        using var world = new BrewWorld();
        var menu = world.Open();
        // The volume is read first because the forced tab change must leave the player's setting
        // as it was.
        float volume = OptionsManager.Instance.sfxVolume;
        using (var sounds = world.ListenForSounds())
        {
            // The left tab is already in front, so this tap changes nothing and makes no sound.
            menu.TabClicked(menu.LeftTab.Node);
            Assert.Empty(sounds.Names);
        }
        using (var sounds = world.ListenForSounds())
        {
            menu.ForceTab(menu.RightTab.Node);
            // Sounds may start during a forced change, but only at zero volume.
            Assert.DoesNotContain(sounds.Started, s => s.Volume > 0f);
            Assert.True(menu.IngredientsTabInFront);
            Assert.DoesNotContain("ingredientsTab", world.Tips);
        }
        Assert.Equal(volume, OptionsManager.Instance.sfxVolume);
        using (var sounds = world.ListenForSounds())
        {
            menu.TabClicked(menu.LeftTab.Node);
            Assert.Single(sounds.Names, "page_turn_short");
            // A tap on the ingredients tab asks for the tip that the forced change held back.
            menu.TabClicked(menu.RightTab.Node);
            Assert.Contains("ingredientsTab", world.Tips);
        }
    }

    [Fact]
    public void The_ingredient_list_goes_by_kind_then_name_and_modifiers_by_id()
    {
        using var world = new BrewWorld(c =>
        {
            // Zest with id 31 is added before Yarrow with id 30, so a list that kept insertion
            // order would fail.
            c.Items.Add(new MetaItem { id = 31, Name = "Zest", type = EItemType.RecipeModifier, rewardId = 200, Visible = true, Locked = false });
            c.Items.Add(new MetaItem { id = 30, Name = "Yarrow", type = EItemType.RecipeModifier, rewardId = 200, Visible = true, Locked = false });
            // Sold elsewhere and none owned: not listed.
            c.Items.Add(new MetaItem { id = 32, Name = "Rare Salt", type = EItemType.RecipeModifier, canPurchasedFromBrewMenu = false, Visible = true, Locked = false });
        });
        // The new name puts item 14 ahead of 10 and 18 but leaves it within its own kind; the
        // modifiers 30 and 31 still come last.
        BrewWorld.Item(14).Name = "Aaron's Grain";
        var menu = world.Open();
        menu.ForceTab(menu.RightTab.Node);
        var ids = menu.IngredientRows.Select(r => r.Item.id).ToList();
        Assert.Equal(new[] { 14, 10, 18, 11, 15, 12, 16, 13, 17, 30, 31 }, ids);
        // The first row starts out expanded, without a press.
        Assert.True(menu.IngredientRows[0].ExpandedState);
        Assert.Same(menu.IngredientRows[0], menu.ExpandedIngredientItem);
    }

    [Fact]
    public void An_ingredient_row_counts_what_the_grid_holds_and_buys_one_unit()
    {
        using var world = new BrewWorld();
        BrewWorld.Item(10).quantityOwned = 2;
        var menu = world.Open();
        menu.ForceTab(menu.RightTab.Node);
        menu.DropZones[0].SetItem(BrewWorld.Item(10));
        var row = menu.IngredientRows.Single(r => r.Item.id == 10);
        // Two are owned and one is in the grid, so the row shows 1. Buying one raises the stock to
        // 3 and the label to 2, and costs 4 coins.
        Assert.Equal("Owned: 1", row.StatusLabel.Text);
        Assert.Equal("[ffffff]`[-]4", row.PriceLabel.Text);

        int coins = (int)world.User.softCash;
        row.ButtonClicked();
        Assert.Equal(3, BrewWorld.Item(10).quantityOwned);
        Assert.Equal(coins - 4, (int)world.User.softCash);
        Assert.Equal("Owned: 2", row.StatusLabel.Text);

        var noReward = menu.IngredientRows.Single(r => r.Item.id == 11);
        // Without a reward there is no price and nothing to buy: the press only logs a warning and
        // the stock stays at 5. Update is called because the item was changed directly.
        noReward.Item.rewardId = -1;
        noReward.Update();
        Assert.Equal(IngredientRowLook.kUnknownPrice, noReward.PriceLabel.Text);
        noReward.ButtonClicked();
        Assert.Contains("Cannot buy, Item Ingredient 11 has no reward.", world.Game.Warnings);
        Assert.Equal(5, BrewWorld.Item(11).quantityOwned);
    }
}
