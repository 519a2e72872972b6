/*
 * Follows a mouse from SpawnMouse through its run, a tap and its return to the pool, and checks
 * the reward table separately through CharacterMouse.ChooseReward. Mice are pooled objects marked
 * by Available, so the tests hold on to one instance and watch it being released and used again.
 * Where a result depends on chance, the number is either scripted through RandomSource or passed
 * in directly as the draw. The reward tests rely on the recipes, the reward and the scrap set that
 * SceneWorld adds to the content.
 */
using Qel;
using VornData;

namespace Vorn.Runtime.Tests.Scene;

/// <summary>Mice coming out of their holes, running, being tapped for rewards, and going back to the pool.</summary>
public sealed class MiceTests
{
    [Fact]
    public void A_mouse_runs_between_two_different_holes_and_goes_back_to_the_pool_when_it_arrives()
    {
        using var game = SceneWorld.Start();
        var scene = SceneWorld.Scene;
        var holes = scene.info.mouseSpawnLocationNodes;
        // Spawning and releasing once leaves a single free mouse in the pool, which gives the test
        // a reference to the instance the scripted spawn will use.
        scene.SpawnMouse();
        scene.ReleaseMiceInstances();
        var mouse = scene.Mice.GetItem();

        // The end is drawn again until it differs from the start.
        using (RandomSource.Use(new ScriptedRandom(1, 1, 2, 400)))
            scene.SpawnMouse();

        // A count still at 1 shows that the released mouse was taken again and no new one was
        // made.
        Assert.Equal(1, scene.Mice.Count);
        Assert.False(mouse.Available);
        Assert.Same(CharacterBase.CharacterContainer, mouse.go.Parent);
        // The scripted numbers are used up in order: start hole 1, end hole 1, which is refused,
        // end hole 2, then a top speed of 400.
        Assert.Equal(holes[1].Node.LocalPosition, mouse.go.LocalPosition);
        Assert.Same(holes[2], mouse.controller.OccupiedNode);
        Assert.Equal(400f, mouse.controller.MaxSpeed);
        Assert.Equal(5000f, mouse.controller.Acceleration);
        Assert.True(mouse.controller.rotateTowardMovementDirection);
        Assert.Null(mouse.shadow);

        // A second mouse while the first runs comes new from the pool.
        scene.SpawnMouse();
        Assert.Equal(2, scene.Mice.Count);

        // Running from hole 1 to hole 2 is running to the right: the mouse turns to face that way.
        Assert.True(game.RunUntil(() => mouse.go.LocalPosition.X > holes[1].Node.LocalPosition.X + 100f, 600));
        Assert.True(mouse.spriteContainer.FlipX);
        Assert.True(game.RunUntil(() => mouse.Available, 600));
        Assert.Null(mouse.go.Parent);
        Assert.False(mouse.go.ActiveSelf);

        // This releases the second mouse too, so both are free. The next spawn takes the first one
        // again, and the pool stays at 2.
        scene.ReleaseMiceInstances();
        scene.SpawnMouse();
        Assert.Equal(2, scene.Mice.Count);
        Assert.False(mouse.Available);
    }

    [Fact]
    public void Slow_mice_run_at_most_350_and_the_player_s_mouse_costume_is_worn()
    {
        using var game = SceneWorld.Start();
        var scene = SceneWorld.Scene;
        RulesSeams.Host.Value.SetOptionSlowMice(true);
        game.User.mouseOutfitId = SceneWorld.MouseHatOutfit;

        for (int i = 0; i < 20; i++)
        {
            scene.SpawnMouse();
            // The release at the end of each round leaves just one busy mouse here, so Last picks
            // the one spawned a moment ago.
            var mouse = scene.Mice.GetItems(m => !m.Available).Last();
            // The speed is random, so twenty spawns test the range instead of one value. The
            // acceleration is fixed, at 3000 instead of the 5000 of normal mice.
            Assert.InRange(mouse.controller.MaxSpeed, 120f, 350f);
            Assert.Equal(3000f, mouse.controller.Acceleration);
            Assert.Equal(SceneWorld.MouseHatOutfit, mouse.controller.SpriteAnimation.Outfit.id);
            scene.ReleaseMiceInstances();
        }
    }

    [Fact]
    public void A_tap_catches_a_running_mouse_once_and_a_released_mouse_can_reward_again()
    {
        using var game = SceneWorld.Start();
        var scene = SceneWorld.Scene;
        float coins = game.User.softCash;
        scene.SpawnMouse();
        var mouse = scene.Mice.GetItem(m => !m.Available);

        game.Tap(mouse.sprite.Node);

        Assert.Equal(1, game.User.miceCaught);
        Assert.True(mouse.rewardGiven);
        Assert.Equal("Eek!", mouse.SpeechText);
        Assert.Contains("squeak", game.Sounds);
        // Not a strict increase, because the reward is drawn at random and may be something other
        // than coins.
        Assert.True(game.User.softCash >= coins);

        // The mouse is still running, so it is rewardGiven that stops a second press from
        // counting.
        mouse.OnPress(mouse.sprite.Node, true);
        Assert.Equal(1, game.User.miceCaught);

        // While paused, taps do nothing.
        mouse.Release();
        Assert.False(mouse.rewardGiven);
        scene.SpawnMouse();
        game.Main.SetPause("test", true);
        mouse.OnPress(mouse.sprite.Node, true);
        Assert.Equal(1, game.User.miceCaught);
        game.Main.SetPause("test", false);
        // The false argument is the end of a press; only its beginning catches a mouse.
        mouse.OnPress(mouse.sprite.Node, false);
        Assert.Equal(1, game.User.miceCaught);
        mouse.OnPress(mouse.sprite.Node, true);
        Assert.Equal(2, game.User.miceCaught);
    }

    /// <summary>
    /// The draw r alone selects the band in a new game. The last row, 0.797, falls in the band that
    /// turns lucky after three years, and until then it pays the same 200 coins as 0.74.
    /// </summary>
    [Theory]
    [InlineData(0.10f, 25, "Small Coins", "`25!")]
    [InlineData(0.54f, 50, "Medium Coins", "`50!")]
    [InlineData(0.74f, 200, "Large Coins", "`200!")]
    [InlineData(0.797f, 200, "Large Coins", "`200!")]
    public void A_tap_mostly_gives_coins(float r, int coins, string name, string description)
    {
        using var game = SceneWorld.Start();
        var reward = CharacterMouse.ChooseReward(game.User, r);
        Assert.Equal(coins, reward.softCash);
        Assert.Equal(name, reward.Name);
        Assert.Equal(description, reward.overrideDescription);
        Assert.Equal(-3, reward.id);
    }

    [Fact]
    public void After_three_years_the_lucky_band_gives_the_mouse_s_recipe_once_and_then_coins()
    {
        using var game = SceneWorld.Start();
        // 40 months is past the 36 that make three years, so the draw of 0.797 no longer yields
        // plain coins.
        game.User.baseMonth = 40f;

        var first = CharacterMouse.ChooseReward(game.User, 0.797f);
        Assert.Same(MetaRewardManager.Instance.Get(CharacterMouse.kSpecialRecipeRewardId), first);
        // Choosing returns the reward and leaves the recipe locked; handing it out unlocks the
        // recipe, and that changes what the same draw gives next.
        MetaRewardManager.GetReward(first, null, null);
        Assert.False(MetaRecipeManager.Instance.Get(CharacterMouse.kSpecialRecipeId).Locked);

        var again = CharacterMouse.ChooseReward(game.User, 0.797f);
        Assert.Equal(1000, again.softCash);
        Assert.Equal("Mousetrap Maibock already owned", again.Name);
    }

    [Fact]
    public void Every_third_scrap_of_a_locked_recipe_reveals_it()
    {
        using var game = SceneWorld.Start();
        var recipe = MetaRecipeManager.Instance.Get(SceneWorld.ScrapRecipe);

        // Choosing a scrap already counts it on the recipe. ToArray makes the three draws happen
        // once, here; a lazy sequence would draw again in each of the two checks below and spoil
        // the count.
        var scraps = Enumerable.Range(0, 3).Select(_ => CharacterMouse.ChooseReward(game.User, 0.9f)).ToArray();

        Assert.All(scraps, s => Assert.Equal("Scrap: Crumb Porter", s.Name));
        Assert.All(scraps, s => Assert.Equal("Recipe #" + SceneWorld.ScrapRecipe + " Scrap!", s.overrideDescription));
        Assert.Equal(3, recipe.numScraps);
        Assert.True(recipe.Visible && !recipe.Locked && recipe.isNewToUser);
        Assert.Single(game.Banners, b => b == "New Recipe: Crumb Porter Discovered!");

        // The only recipe in the scrap set is unlocked by now, so the same draw falls back to 50
        // coins.
        var after = CharacterMouse.ChooseReward(game.User, 0.9f);
        Assert.Equal("No Scrap-able Recipes", after.Name);
        Assert.Equal(50, after.softCash);
    }
}
