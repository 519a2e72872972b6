using Qel;
using Vorn.Simulation;
using VornData;

namespace Vorn.Rules.Tests.Economy;

/// <summary>The quality rolls of the four stations while a batch brews.</summary>
public class QualityRollTests : EconomyTestBase
{
    // Four workers whose attributes tell the stations apart: the cleaner counts patience, the two middle
    // stations intelligence + dexterity, the packager dexterity.
    MetaBeerBatch BatchWithWorkers()
    {
        var b = MetaBeerBatchManager.Instance.AddNewPlayerItem();
        b.metaRecipeId = SimContent.PaleRecipe;
        b.state = EBatchState.Cleaning;
        int[] patience = { 10, 1, 1, 1 };
        int[] intelligence = { 1, 3, 6, 1 };
        int[] dexterity = { 1, 3, 6, 5 };
        for (int i = 0; i < 4; i++)
        {
            b.workers[i] = new BatchWorker { metaEmployeeId = i + 1 };
            b.workers[i].attributes = new EmployeeAttributes { patience = patience[i], intelligence = intelligence[i], dexterity = dexterity[i] };
        }
        return b;
    }

    [Theory]
    // roll number, slot that rolls, its chance: index round(10 / possible * points) into the accuracy table
    [InlineData(1, 0, 0.93f)]   // patience 10 of 10 -> index 10
    [InlineData(25, 0, 0.93f)]
    [InlineData(26, 1, 0.37f)]  // 6 of 20 -> index 3
    [InlineData(50, 1, 0.37f)]
    [InlineData(51, 2, 0.64f)]  // 12 of 20 -> index 6
    [InlineData(75, 2, 0.64f)]
    [InlineData(76, 3, 0.55f)]  // dexterity 5 of 10 -> index 5
    [InlineData(100, 3, 0.55f)]
    public void Each_roll_number_belongs_to_its_station_with_that_stations_chance(int roll, int slot, float chance)
    {
        var b = BatchWithWorkers();
        b.numTimesRolledForQuality = roll - 1;
        var w = b.workers[slot];
        int power = (int)MathF.Round((w.attributes.intelligence + w.attributes.dexterity + w.attributes.patience) / 3f, MidpointRounding.ToEven);
        float lower = BatchWorkerHelper.GetQualityAddedLowerBound(power);

        // A draw just under the chance succeeds; the amount is then drawn from the power band.
        UseRandom(new ScriptedRandom(chance - 0.0001f, lower));
        b.RollForQuality();
        Assert.Equal(roll, b.numTimesRolledForQuality);
        for (int i = 0; i < 4; i++)
            Assert.Equal(i == slot ? lower : 0f, b.workers[i].quality);

        // A draw equal to the chance fails: success needs the draw strictly below it.
        b.numTimesRolledForQuality = roll - 1;
        UseRandom(new ScriptedRandom(chance));
        b.RollForQuality();
        Assert.Equal(lower, w.quality);
    }

    [Theory]
    [InlineData(0, 10, 0.17f)]   // index 0 is raised to 1
    [InlineData(1, 10, 0.17f)]
    [InlineData(5, 10, 0.55f)]
    [InlineData(10, 10, 0.93f)]
    [InlineData(11, 20, 0.64f)]  // 5.5 rounds to even: 6
    [InlineData(13, 20, 0.64f)]  // 6.5 rounds to even: 6
    [InlineData(15, 20, 0.8f)]   // 7.5 rounds to even: 8
    [InlineData(25, 20, 0.93f)]  // 12.5 -> 12, lowered to 10
    public void The_chance_index_rounds_half_to_even_and_stays_within_the_table(int points, int possible, float expected)
    {
        Assert.Equal(expected, BatchWorkerHelper.GetChanceToAddQuality(points, possible));
    }

    [Theory]
    [InlineData(0, 3f, 4f)]
    [InlineData(1, 3f, 4f)]
    [InlineData(5, 12.5f, 20.9f)]
    [InlineData(10, 17f, 43.5f)]
    [InlineData(14, 17f, 43.5f)]
    public void The_power_bands_are_read_with_the_power_clamped(int power, float lower, float upper)
    {
        Assert.Equal(lower, BatchWorkerHelper.GetQualityAddedLowerBound(power));
        Assert.Equal(upper, BatchWorkerHelper.GetQualityAddedUpperBound(power));
    }

    [Fact]
    public void A_successful_roll_floats_its_amount_above_the_workers_character()
    {
        var b = BatchWithWorkers();
        // Cleaner: power round(12 / 3) = 4, band 10.6 to 16.72.
        UseRandom(new ScriptedRandom(0, 13.66));
        b.RollForQuality();
        var text = Assert.Single(Rec.FloatingTexts);
        Assert.Equal(1, text.EmployeeId);
        Assert.Equal("+14", text.Text);
        Assert.Equal(40f, text.Rise);
        Assert.Equal(240f, text.SpreadX);
        Assert.Equal(50f, text.SpreadY);
        Assert.Equal((13.66f - 10.6f) / (16.72f - 10.6f) * 16f + 22f, text.Scale, 3);
    }

    [Fact]
    public void A_long_frame_makes_several_rolls_and_nothing_is_drawn_after_the_hundredth()
    {
        var b = BatchWithWorkers();
        b.totalMonths = 2f;
        BrewingLine.Instance.SetJobTimes(b); // cleaning 1/3 month: a roll every 1/75 month
        Rec.Frame = Player.monthInSeconds * (3.5f / 75f);
        Player.tutorialStep = ETutorialStep.ClickMenu; // no mice draws
        UseRandom(new SplitRandom(defaultValue: 1f)); // every chance draw fails
        b.UpdateClient();
        Assert.Equal(3, b.numTimesRolledForQuality);
        Assert.Equal(0.5f / 75f, b.qualityTimeAccumulation, 5);

        // At 100 rolls one more pass counts a 101st roll without drawing, and the loop stops there.
        b.numTimesRolledForQuality = 100;
        var none = UseRandom(new ScriptedRandom());
        Rec.Frame = Player.monthInSeconds * 10f;
        b.UpdateClient();
        Assert.Equal(101, b.numTimesRolledForQuality);
        Assert.Equal(0, none.Draws);
    }

    [Fact]
    public void A_station_nobody_works_makes_no_draw()
    {
        var b = BatchWithWorkers();
        b.workers[1] = null;
        b.numTimesRolledForQuality = 30;
        var none = UseRandom(new ScriptedRandom());
        b.RollForQuality();
        Assert.Equal((31, 0), (b.numTimesRolledForQuality, none.Draws));
    }

    [Fact]
    public void Only_brewing_states_roll_and_a_stage_without_time_rolls_at_the_fallback_interval()
    {
        var b = BatchWithWorkers();
        Rec.Frame = Player.monthInSeconds;
        b.state = EBatchState.PromptForAction;
        b.UpdateClient();
        Assert.Equal(0f, b.workedTime);

        b.state = EBatchState.Fermenting;
        BrewingLine.Instance.fermentTime = 0f;
        Rec.Frame = Player.monthInSeconds * 0.13f;
        Player.tutorialStep = ETutorialStep.ClickMenu;
        UseRandom(new SplitRandom(defaultValue: 1f));
        b.UpdateClient();
        Assert.Equal(2, b.numTimesRolledForQuality); // 0.13 months at 0.06 a roll
        Assert.True(Log.Contains(LogLevel.Error, "qualityAddInterval is 0!  Forcing it to a reasonable value."));
    }

    [Fact]
    public void Mice_come_out_by_chance_while_fewer_than_ninety_rolls_are_made_and_the_tip_shows_once()
    {
        var b = BatchWithWorkers();
        b.chanceToSpawnMice = 0.3f;
        var line = BrewingLine.Instance;
        line.cleanTime = line.mashBoilTime = line.fermentTime = line.packageTime = 25f; // one roll per month
        Rec.Frame = Player.monthInSeconds;
        // Each roll: chance draw (fails at 1), then the mice draw.
        UseRandom(new ScriptedRandom(1, 0.3, 1, 0.31, 1, 0.1, 1, 0.2, 1, 0.2));
        b.UpdateClient();
        Assert.Equal(1, Rec.MiceSpawned);
        // The tip waits a second and then asks for the brewery view: a screen opened meanwhile keeps it back.
        Rec.Menu = RulesMenu.BrewMenu;
        LevelClock.Advance(1f);
        Utils.Update();
        Assert.Empty(Rec.Tips);
        Assert.False(BrewingLine.Instance.miceTipShownThisBatch);

        Rec.Menu = RulesMenu.InGameView;
        for (int i = 0; i < 3; i++)
            b.UpdateClient();
        Assert.Equal(3, Rec.MiceSpawned); // 0.31 stays in the walls
        LevelClock.Advance(1f);
        Utils.Update();
        Assert.Equal(new[] { "mice" }, Rec.Tips); // two mice within the second: one tip
        b.UpdateClient();
        LevelClock.Advance(1f);
        Utils.Update();
        Assert.Equal((4, 1), (Rec.MiceSpawned, Rec.Tips.Count)); // once per batch

        b.numTimesRolledForQuality = 89; // the 90th roll makes no mice draw
        var none = UseRandom(new ScriptedRandom(1));
        b.UpdateClient();
        Assert.Equal(1, none.Draws);
    }
}

/// <summary>Setting a batch up: brewing time, equipment and the effects fired by chance.</summary>
public class BatchSetupTests : EconomyTestBase
{
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(9, 0.89575f)]
    [InlineData(10, 0.8884f)]
    public void Craft_speed_shortens_brewing(int speed, float multiplier)
    {
        var b = new MetaBeerBatch { craftSpeed = speed };
        Assert.Equal(multiplier, b.GetCraftSpeedMultiplier(), 0.00001f);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(3, 9f)]
    [InlineData(5, 20f)]
    [InlineData(10, 58.44f)]
    public void Craft_quality_adds_quality(int points, float added)
    {
        Assert.Equal(added, new MetaBeerBatch { craftQuality = points }.GetCraftAddedQuality(), 2);
    }

    [Theory]
    [InlineData(0, 65.5f)]
    [InlineData(9, 115f)]
    [InlineData(10, 125.5f)]
    public void Craft_yield_sets_the_units(int points, float units)
    {
        Assert.Equal(units, new MetaBeerBatch { craftYield = points }.GetYield());
    }

    void AddEffect(int id, int sortOrder, float chance = 1f, Action<MetaEffect> set = null)
    {
        var e = new MetaEffect { id = id, Name = "Effect " + id, sortOrderZeroIsFirst = sortOrder, chance = chance };
        set?.Invoke(e);
        MetaEffectManager.Instance.Data.Add(e);
    }

    [Fact]
    public void Candidate_effects_come_from_recipe_ingredients_workers_and_equipment_sorted_with_duplicates_kept()
    {
        AddEffect(501, 5);
        AddEffect(502, 1);
        AddEffect(503, 5);
        AddEffect(504, 0);
        var recipe = MetaRecipeManager.Instance.Get(SimContent.PaleRecipe);
        recipe.inherentEffects = new[] { 501, 999 };
        MetaItemManager.Instance.Get(11).effectIds = new[] { 502 };
        MetaEmployeeManager.Instance.Get(SimContent.Brewer2).effectId = 503;
        MetaEquipmentManager.Instance.Data.Add(new MetaEquipment { id = 7, Name = "Kettle", type = EWorkStation.Boiling, effectId = 504, Locked = false });

        var b = MetaBeerBatchManager.Instance.AddNewPlayerItem();
        b.metaRecipeId = SimContent.PaleRecipe;
        b.equipmentUsed = new[] { 7, 8 };
        int[] staff = { SimContent.Brewer1, SimContent.Brewer2, SimContent.Brewer2, SimContent.Brewer3 };
        for (int i = 0; i < 4; i++)
        {
            b.workers[i] = new BatchWorker();
            BatchWorkerHelper.InitWorker(b.workers[i], staff[i]);
        }

        var ids = b.GetPossibleEffectsSorted().Select(e => e.id).ToArray();
        // Gathered 501 (recipe), 502 (ingredient), 503 twice (one employee in two slots), 504 (equipment);
        // sorted by sort order, equal ones in gathering order; unknown ids 999 and equipment 8 skipped.
        Assert.Equal(new[] { 504, 502, 501, 503, 503 }, ids);
    }

    [Fact]
    public void Fired_effects_scale_brewing_time_add_flavours_and_mice_chance_and_scale_worker_attributes()
    {
        MetaRecipeManager.Instance.Get(SimContent.PaleRecipe).inherentEffects = new[] { 601, 602, 603 };
        AddEffect(601, 0, 0.5f, e => { e.factorBrewTime = 0.5f; e.addFlavorId = SimContent.Citrus; e.addChanceToSpawnMice = 0.1f; });
        AddEffect(602, 1, 0.2f, e => { e.factorBrewTime = 3f; });
        AddEffect(603, 2, 1f, e => { e.factorBrewTime = 1.5f; e.factorEmployeeStats = 1.5f; e.addChanceToSpawnMice = -1f; e.addFlavorId = SimContent.Roast; });
        Player.equipment = new[] { 3 };

        var b = MetaBeerBatchManager.Instance.AddNewPlayerItem();
        b.metaRecipeId = SimContent.PaleRecipe;
        b.craftSpeed = 9;
        b.workers[0] = new BatchWorker();
        BatchWorkerHelper.InitWorker(b.workers[0], SimContent.Brewer1); // patience 6, intelligence 7, dexterity 5

        // 601 fires at a draw equal to its chance, 602 misses, 603 fires.
        UseRandom(new ScriptedRandom(0.5, 0.21, 0.99));
        b.InitializeBatch(false);

        Assert.Equal(new[] { 601, 603 }, b.triggeredEffectIds);
        Assert.Equal(2f * 0.89575f * 0.5f * 1.5f, b.totalMonths, 4);
        Assert.Equal(new[] { SimContent.Citrus, SimContent.Roast }, b.flavors);
        Assert.Equal(0.15f, b.chanceToSpawnMice, 5); // the negative addition is ignored
        Assert.Equal(new[] { 3 }, b.equipmentUsed);
        Assert.NotSame(Player.equipment, b.equipmentUsed);
        var a = b.workers[0].attributes;
        Assert.Equal((9, 10, 8, 4), (a.patience, a.intelligence, a.dexterity, a.ingenuity)); // 10.5 -> 10, ingenuity stays
        Assert.Equal(b.totalMonths / 6f, BrewingLine.Instance.GetStageTime(EBatchState.Cleaning), 5);
    }

    [Fact]
    public void A_preview_fires_effects_too_but_repeated_set_ups_do_not_pile_up_flavours_or_mice_chance()
    {
        MetaRecipeManager.Instance.Get(SimContent.PaleRecipe).inherentEffects = new[] { 601 };
        AddEffect(601, 0, 1f, e => { e.addFlavorId = SimContent.Honey; e.addChanceToSpawnMice = 0.2f; });
        var b = MetaBeerBatchManager.Instance.AddNewPlayerItem();
        b.metaRecipeId = SimContent.PaleRecipe;
        UseRandom(new SplitRandom(defaultValue: 0f));

        b.InitializeBatch(true);
        Assert.Equal(0f, BrewingLine.Instance.GetStageTime(EBatchState.Cleaning)); // a preview sets no stage times
        b.InitializeBatch(true);
        b.InitializeBatch(false);
        Assert.Equal(new[] { SimContent.Honey }, b.flavors);
        Assert.Equal(0.25f, b.chanceToSpawnMice, 5);
    }

    [Fact]
    public void Filling_a_worker_slot_copies_the_employee_and_reports_an_unknown_one()
    {
        var w = new BatchWorker { quality = 12f };
        BatchWorkerHelper.InitWorker(w, SimContent.Brewer4);
        Assert.Equal((SimContent.Brewer4, 0f, 7, 4, 5, 2), (w.metaEmployeeId, w.quality, w.attributes.patience, w.attributes.intelligence, w.attributes.dexterity, w.attributes.ingenuity));
        Assert.NotSame(MetaEmployeeManager.Instance.Get(SimContent.Brewer4).attributes, w.attributes);

        BatchWorkerHelper.InitWorker(w, 77);
        Assert.Equal(0, w.attributes.patience);
        Assert.True(Log.Contains(LogLevel.Error, "Could not find employee with id 77"));
        Log.Clear();
        BatchWorkerHelper.InitWorker(w, -1);
        Assert.Empty(Log.Messages(LogLevel.Error));
    }
}
