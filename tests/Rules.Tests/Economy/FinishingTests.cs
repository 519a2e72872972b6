/*
 * Runs FinalizeBatch on batches put together by hand and checks the quality, units, costs and
 * experience it writes back. Brewed makes a batch that looks fully brewed, and AddEffect registers
 * the effects whose ids the batch carries; both must be done before FinalizeBatch, which looks the
 * effects up by id. The quality cap starts at 0, so a test that wants to see a quality first adds
 * an effect that raises it. Halves are rounded to the even neighbour throughout. The last test
 * goes through the real brewing stages instead.
 */
using Qel;
using Vorn.Simulation;
using VornData;

namespace Vorn.Rules.Tests.Economy;

/// <summary>Finishing a brewed batch: quality and its cap, yield and units, costs, experience.</summary>
public class FinishingTests : EconomyTestBase
{
    /// <summary>
    /// The rolled quality is split evenly over four workers, so their sum is rolledQuality again.
    /// The roll count is set to its limit, which keeps FinalizeBatch from drawing more rolls and
    /// changing that sum. Leaving out the effects gives an empty array, not null.
    /// </summary>
    MetaBeerBatch Brewed(int recipeId = SimContent.PaleRecipe, float rolledQuality = 100f, params int[] effects)
    {
        var b = MetaBeerBatchManager.Instance.AddNewPlayerItem();
        b.metaRecipeId = recipeId;
        b.state = EBatchState.PromptForAction;
        b.numTimesRolledForQuality = MetaBeerBatch.kNumQualityRollsAllowed;
        for (int i = 0; i < 4; i++)
            b.workers[i] = new BatchWorker { metaEmployeeId = i + 1, quality = rolledQuality / 4f };
        b.triggeredEffectIds = effects;
        return b;
    }

    /// <summary>
    /// The effect is filled in before it joins the shared store, where FinalizeBatch finds it by
    /// id.
    /// </summary>
    void AddEffect(int id, Action<MetaEffect> set)
    {
        var e = new MetaEffect { id = id, Name = "Effect " + id };
        set(e);
        MetaEffectManager.Instance.Data.Add(e);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(new int[0])]
    public void Without_a_cap_effect_any_quality_ends_at_zero_and_the_cap_tip_follows(int[] fired)
    {
        // The batch rolled a quality of 100, but with nothing to lift the cap from 0 it ends at 0.
        // A null list and an empty list of fired effects must behave alike.
        var b = Brewed();
        b.triggeredEffectIds = fired;
        var none = UseRandom(new ScriptedRandom());
        b.FinalizeBatch();
        Assert.Equal(0, none.Draws); // already at 100 rolls: no draw
        Assert.Equal(0, b.quality);
        // The tip comes about two seconds later: nothing at 1.9, there at 2.1.
        LevelClock.Advance(1.9f);
        Utils.Update();
        Assert.Empty(Rec.Tips);
        LevelClock.Advance(0.2f);
        Utils.Update();
        Assert.Equal(new[] { "qualityCap" }, Rec.Tips);
    }

    [Fact]
    public void The_tutorial_recipe_is_capped_without_the_tip()
    {
        var b = Brewed(MetaRecipeManager.kTutorialRecipeId);
        b.triggeredEffectIds = null;
        b.FinalizeBatch();
        // Three seconds are well past the delay of the tip, so an empty list means it was never
        // scheduled, not that it is still waiting.
        LevelClock.Advance(3f);
        Utils.Update();
        Assert.Equal(0, b.quality);
        Assert.Empty(Rec.Tips);
    }

    [Theory]
    // Two caps compose as (0 + a1) * f1, then (that + a2) * f2; the quality keeps below the rounded cap.
    [InlineData(40, 1.5f, 10, 0.5f, 100f, 35)]   // (40 * 1.5 + 10) * 0.5 = 35
    [InlineData(40, 1f, 30, 2f, 100f, 100)]      // cap 140 leaves the rolled 100
    [InlineData(51, 1f, 0, 0.5f, 100f, 26)]      // 25.5 rounds to even 26
    [InlineData(53, 1f, 0, 0.5f, 100f, 26)]      // 26.5 rounds to even 26
    public void Quality_caps_compose_in_firing_order(int add1, float factor1, int add2, float factor2, float rolled, int expected)
    {
        // Order counts. In the first row the reverse order would give (10 * 0.5 + 40) * 1.5 = 67.5
        // instead of 35. The cap only limits: in the second row it is (40 + 30) * 2 = 140 and the
        // rolled 100 stands.
        AddEffect(701, e => { e.addMaxQualityAllowed = add1; e.factorMaxQualityAllowed = factor1; });
        AddEffect(702, e => { e.addMaxQualityAllowed = add2; e.factorMaxQualityAllowed = factor2; });
        var b = Brewed(SimContent.PaleRecipe, rolled, 701, 702);
        b.FinalizeBatch();
        Assert.Equal(expected, b.quality);
    }

    [Fact]
    public void Effects_apply_in_firing_order_to_quality_yield_experience_and_shelf_life()
    {
        // The 500 lifts the cap far enough that it plays no part in the result, so the other
        // factors can be checked on their own.
        AddEffect(711, e => { e.addMaxQualityAllowed = 500; e.addQuality = 11; e.factorQuality = 1.5f; e.addXp = 10; e.factorXp = 2f; e.factorYield = 1.5f; e.factorShelfLife = 1.5f; });
        AddEffect(712, e => { e.addQuality = -1; e.factorQuality = 0.5f; e.addXp = 5; e.factorXp = 1.5f; e.factorShelfLife = 2f; });
        // Id 999 is not registered. It must be passed over without breaking the two effects before
        // it.
        var b = Brewed(SimContent.PaleRecipe, 89f, 711, 712, 999);
        b.craftQuality = 3;       // +9
        b.craftYield = 1;         // 67 units
        // Rounding after each effect shows in the result: without it, 163.5 - 1 = 162.5 halves to
        // 81.25 and the quality would end at 81, not 82.
        b.FinalizeBatch();
        // quality: 89 + 9 = 98; round(1.5 * (98 + 11)) = round(163.5) = 164; round(0.5 * 163) = round(81.5) = 82
        Assert.Equal(82, b.quality);
        Assert.Equal(38f, b.xp);     // ((0 + 10) * 2 + 5) * 1.5 = 37.5 rounds to even
        Assert.Equal(100f, b.units); // 67 * 1.5 = 100.5 rounds to even
        Assert.Equal(100f, b.unitsYield);
        Assert.Equal(b.units, b.unitsRemaining);
        // The recipe's 2 months times 1.5 times 2.
        Assert.Equal(6f, b.shelfLifeMonths);
        Assert.Equal(MetaBeerBatch.kStorageSlotHolding, b.storageSlot);
    }

    [Theory]
    // yield points, reduced yield, expected units: halved after the effects and before rounding
    [InlineData(0, false, 66f)]   // 65.5 -> 66
    [InlineData(0, true, 33f)]    // 32.75 -> 33
    [InlineData(1, true, 34f)]    // 33.5 -> 34 (had it been rounded first: 67 / 2 = 33.5 stays unrounded)
    [InlineData(3, true, 36f)]    // 73 / 2 = 36.5 -> 36
    public void Reduced_yield_halves_the_units_before_they_are_rounded(int yieldPoints, bool reduced, float expected)
    {
        AddEffect(721, e => e.addMaxQualityAllowed = 200);
        // The switch sits on the player, not on the batch, and has to be set before FinalizeBatch
        // runs. Units, remaining units and yield must come out equal, because nothing has been
        // sold yet.
        Player.reducedYieldEnabled = reduced;
        var b = Brewed(SimContent.PaleRecipe, 50f, 721);
        b.craftYield = yieldPoints;
        b.FinalizeBatch();
        Assert.Equal(expected, b.units);
        Assert.Equal(expected, b.unitsRemaining);
        Assert.Equal(expected, b.unitsYield);
    }

    [Fact]
    public void The_namesake_recipe_always_finishes_at_quality_108_with_one_unit()
    {
        // No effect fires here, so the usual rules would cap the quality at 0, and nine yield
        // points would add units. The fixed 108 and the single unit override both.
        var b = Brewed(MetaRecipeManager.kVornRecipeId, 20f);
        b.craftYield = 9;
        b.FinalizeBatch();
        Assert.Equal((108, 1f, 1f, 1f), (b.quality, b.units, b.unitsRemaining, b.unitsYield));
    }

    [Fact]
    public void Finishing_makes_the_missing_rolls_and_reports_the_batch()
    {
        AddEffect(731, e => e.addMaxQualityAllowed = 300);
        var b = Brewed(SimContent.PaleRecipe, 0f, 731);
        // Three rolls short of the 100 allowed, so FinalizeBatch has to make them itself. The
        // random source has no range script and no fallback, so a range draw here would throw.
        b.numTimesRolledForQuality = 97;
        UseRandom(new SplitRandom(defaultValue: 1f)); // three rolls, all failing
        b.FinalizeBatch();
        Assert.Equal(100, b.numTimesRolledForQuality);
        Assert.Equal(new[] { false }, Rec.ChallengeAlertEnabled);
        // Evaluated once, with the batch.
        Assert.Equal(1, Rec.EvaluationsOf<MetaChallengeBeerBatch>());
        Assert.Equal(1, Rec.QualityScores);
    }

    [Fact]
    public void The_whole_staff_is_paid_for_the_brewing_months_and_the_recipe_prices_the_supplies()
    {
        AddEffect(731, e => e.addMaxQualityAllowed = 300);
        var b = Brewed(SimContent.PaleRecipe, 50f, 731);
        // Brewing runs from month 1 to the clock's 3.5, and FinalizeBatch stamps that end itself,
        // so the clock must be set first. Labour is 2.5 * 390 = 975.
        b.monthsAtBrewStart = 1f;
        Player.gameTimeSecondsAtCurrentMonthInSecondsRate = 3.5f * Player.monthInSeconds;
        b.FinalizeBatch();
        Assert.Equal(3.5f, b.monthsAtBrewEnd);
        Assert.Equal(2.5f * (120 + 100 + 90 + 80), b.laborCost, 3);
        Assert.Equal(9 * 4, b.supplyCost);
        Assert.Equal(2f, b.shelfLifeMonths);
    }

    [Theory]
    // attributes before, points added: the old sum less 8, never taken away
    [InlineData(6, 7, 5, 4, 14)]
    [InlineData(1, 1, 2, 1, 0)]
    public void Resetting_the_main_employee_gives_back_the_points_above_the_twos(int pat, int intel, int dex, int ing, int gained)
    {
        // The first row gives 22 - 8 = 14 points. The second gives 5 - 8 = -3, which counts as 0,
        // so the employee keeps the one point already held while every attribute still becomes 2.
        var main = MetaEmployeeManager.Instance.Get(SimContent.Brewer1);
        main.attributes = new EmployeeAttributes { patience = pat, intelligence = intel, dexterity = dex, ingenuity = ing };
        main.pointsToSpend = 1;
        // The second flag spawns nothing at once; it adds one to the count that the brewing line
        // works off after it hides.
        AddEffect(741, e => { e.addMaxQualityAllowed = 100; e.resetMainEmployeeStats = true; e.spawnDynamicEvent = true; });
        Brewed(SimContent.PaleRecipe, 40f, 741).FinalizeBatch();
        var a = main.attributes;
        Assert.Equal((2, 2, 2, 2), (a.patience, a.intelligence, a.dexterity, a.ingenuity));
        Assert.Equal(1 + gained, main.pointsToSpend);
        Assert.Contains("Main Employee Attributes Reset!", Rec.BannerTexts);
        Assert.Equal(1, BrewingLine.Instance.numDynamicEventsToSpawnAfterHide);
    }

    [Fact]
    public void A_batch_brewed_through_its_stages_gets_25_rolls_per_station()
    {
        var workers = new[] { SimContent.Brewer1, SimContent.Brewer2, SimContent.Brewer3, SimContent.Brewer4 };
        // Each successful roll leaves one floating text with its employee, so when all succeed the
        // texts count the rolls: 4 stations * 25 = 100. Range draws made on the way take their
        // lower bound instead of throwing.
        UseRandom(new SplitRandom(defaultValue: 0f) { RangeFallsBackToMin = true }); // every roll succeeds
        var b = Game.Brew(SimContent.PaleRecipe, workers);
        Assert.Equal(new[] { 25, 25, 25, 25 }, workers.Select(id => Rec.FloatingTexts.Count(t => t.EmployeeId == id)));
        Assert.Equal(100, Rec.FloatingTexts.Count);
        Assert.Equal(EBatchState.PromptForAction, b.state);
        Assert.Equal(2f, b.monthsAtBrewEnd - b.monthsAtBrewStart, 2);
    }
}
