/*
 * Runs whole brewing batches in a started game and checks what the assigned workers say, where
 * they stand and which stage the batch is in. Each test starts a recipe on the brewing line, looks
 * up workers through the current batch, then advances frames until a state or an arrival is
 * reached. To avoid waiting out a stage, a test moves the batch's worked time forward and lets the
 * next frame react to it. The batch has to exist before a worker is looked up, because the lookup
 * goes through its worker slots.
 */
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Scene;

/// <summary>The work cycle of the real characters, driven by the real brewing runtime.</summary>
public sealed class WorkCycleTests
{
    static BrewingLine Brewing => BrewingLine.Instance;

    /// <summary>Sets the worked time to the end of the current stage, so the runtime ends it at its next step.</summary>
    static void WorkOffStage(MetaBeerBatch b)
    {
        // Worked time counts from the start of the batch, not of the stage, so each target is the
        // sum of the stages so far. With a clean time of 10 and a mash-boil time of 20, mashing
        // ends at 30. States without worked time keep their value.
        var m = Brewing;
        b.workedTime = b.state switch
        {
            EBatchState.Cleaning => m.cleanTime,
            EBatchState.MashingBoiling => m.cleanTime + m.mashBoilTime,
            EBatchState.Fermenting => m.cleanTime + m.mashBoilTime + m.fermentTime,
            EBatchState.Packaging => m.TotalTime,
            _ => b.workedTime,
        };
    }

    /// <summary>
    /// Needs a current batch. In these tests slot 0 cleans, 1 mashes and boils, 2 ferments and 3
    /// packs.
    /// </summary>
    static CharacterBase Worker(int slot) => (CharacterBase)VornMain.GetCharacter(Brewing.currentBatch.workers[slot].metaEmployeeId);

    [Fact]
    public void Workers_start_work_on_arrival_only_in_their_own_stage()
    {
        using var game = SceneWorld.Start();
        Brewing.BrewRecipe(SceneWorld.Review());
        var batch = Brewing.currentBatch;
        var cleaner = Worker(0);
        var fermenter = Worker(2);
        Assert.Equal(EBatchState.WaitingToBegin, batch.state);
        Assert.Equal(EWorkStation.Cleaning, cleaner.metaEmployee.station);
        Assert.Equal(EWorkStation.Fermenting, fermenter.metaEmployee.station);

        // Cleaning waits for the cleaner to arrive, so the batch stays in WaitingToBegin during
        // the walk.
        Assert.True(game.RunUntil(() => batch.state == EBatchState.Cleaning, 1500));
        Assert.True(cleaner.InPlace);
        Assert.True(Brewing.currentWorkerInPlace);
        Assert.Equal("Time to clean!", cleaner.SpeechText);
        Assert.Equal(EAnimationState.Working, cleaner.controller.SpriteAnimation.State);
        Assert.Equal(game.User.GetMonths(), batch.monthsAtBrewStart, 2);
        Assert.Contains("cleaning", game.Sounds);

        // The fermenter reaches its station long before fermenting: it only stands there.
        Assert.True(game.RunUntil(() => fermenter.InPlace, 1500));
        // Two more frames give any reaction to the arrival time to happen before checking that
        // there was none.
        game.Frames(2);
        Assert.Equal(EBatchState.Cleaning, batch.state);
        Assert.Equal("", fermenter.SpeechText);
        Assert.NotEqual(EAnimationState.Working, fermenter.controller.SpriteAnimation.State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finished_cleaner_carries_the_goods_to_the_mash_tun_before_mashing_begins_unless_in_quick_mode(bool quick)
    {
        using var game = SceneWorld.Start();
        // Set before the recipe starts. It decides whether mashing begins in the frame that ends
        // cleaning or waits until the goods have been carried over.
        game.Options.quickModeEnabled = quick;
        Brewing.BrewRecipe(SceneWorld.Review());
        var batch = Brewing.currentBatch;
        var cleaner = Worker(0);
        var masher = Worker(1);
        Assert.True(game.RunUntil(() => batch.state == EBatchState.Cleaning, 1500));

        WorkOffStage(batch);
        game.Frame();

        Assert.Equal("Whew!  All Done.", cleaner.SpeechText);
        if (quick)
        {
            Assert.Equal(EBatchState.MashingBoiling, batch.state);
            Assert.Equal(EWorkStation.Mashing, masher.metaEmployee.station);
            return;
        }
        // Cleaning time is used up, but the stage holds until the cleaner arrives. No worker
        // counts as in place during the carrying.
        Assert.Equal(EBatchState.Cleaning, batch.state);
        Assert.False(Brewing.currentWorkerInPlace);
        // The first false keeps claimed nodes in the search. The cleaner has already claimed this
        // one, so skipping claimed nodes would find a different spot.
        var mashSpot = SceneWorld.Scene.GetNearestNode(SceneWorld.Scene.mashingStation.LocalPosition, false, false);
        Assert.Same(mashSpot, cleaner.controller.OccupiedNode);
        Assert.True(game.RunUntil(() => batch.state == EBatchState.MashingBoiling, 1500));
        // A walk ends within the arrival distance of its node, so the position is compared with a
        // tolerance instead of for equality.
        Assert.InRange(System.Numerics.Vector3.DistanceSquared(mashSpot.Node.LocalPosition, cleaner.go.LocalPosition), 0f, CharacterAnimationController.kDistanceThresholdSq);
        Assert.Equal(EWorkStation.Mashing, masher.metaEmployee.station);
    }

    [Fact]
    public void Half_way_through_mashing_the_masher_moves_to_the_kettle_and_the_special_text_shows_once_per_stage_but_not_there()
    {
        using var game = SceneWorld.Start();
        // Quick mode leaves out the carrying walk, so mashing follows as soon as cleaning time is
        // used up.
        game.Options.quickModeEnabled = true;
        var review = SceneWorld.Review();
        Brewing.BrewRecipe(review);
        var batch = Brewing.currentBatch;
        var masher = Worker(1);
        // The special text needs the effect on the worker and among the batch's triggered effects,
        // so both are set before work begins. Its sound, counted below, shows that it appeared.
        masher.metaEmployee.effectId = HarnessContent.CapEffect;
        batch.triggeredEffectIds = new[] { HarnessContent.CapEffect };
        Assert.True(game.RunUntil(() => batch.state == EBatchState.Cleaning, 1500));
        WorkOffStage(batch);
        Assert.True(game.RunUntil(() => Brewing.currentWorkerInPlace && batch.state == EBatchState.MashingBoiling, 1500));
        Assert.Equal("Into the mash tun!", masher.SpeechText);
        game.Seconds(1.2f);
        Assert.Equal(1, game.Sounds.Count(s => s == "notification_2"));

        // Half of the mash-boil time is added to the full clean time, since worked time runs on
        // across stages. With 10 and 20 that gives 20.
        batch.workedTime = Brewing.cleanTime + Brewing.mashBoilTime * 0.5f;
        game.Frame();
        Assert.Equal(EWorkStation.Boiling, masher.metaEmployee.station);
        Assert.Equal("Time to boil...", masher.SpeechText);
        Assert.False(Brewing.currentWorkerInPlace);
        // Moving to the kettle changes the worker's station but not the batch state, as mashing
        // and boiling are one stage.
        Assert.Equal(EBatchState.MashingBoiling, batch.state);

        Assert.True(game.RunUntil(() => Brewing.currentWorkerInPlace, 1500));
        Assert.Equal("Hot hot hot!", masher.SpeechText);
        Assert.Equal(EAnimationState.Working, masher.controller.SpriteAnimation.State);
        game.Seconds(1.5f);
        // The count covers the whole test, so a second special text at the kettle would make it 2.
        Assert.Equal(1, game.Sounds.Count(s => s == "notification_2"));
    }

    [Fact]
    public void A_batch_goes_through_every_station_with_its_lines_and_the_packager_goes_back_to_the_idle_spot()
    {
        using var game = SceneWorld.Start();
        Brewing.BrewRecipe(SceneWorld.Review());
        var batch = Brewing.currentBatch;
        var packager = Worker(3);
        var said = new List<string>();
        var last = new Dictionary<CharacterBase, string>();
        // Notes a line when a character's text changes to something new. Blank text is remembered
        // too, so the readings "", "A", "A", "", "A" add "A" twice. Returns true once the batch
        // waits for the player's action or is gone.
        bool Watch()
        {
            foreach (CharacterBase c in VornMain.staff)
            {
                string text = c.SpeechText;
                if (text.Length > 0 && (!last.TryGetValue(c, out var was) || was != text))
                    said.Add(text);
                last[c] = text;
            }
            return batch.state == EBatchState.PromptForAction || Brewing.currentBatch == null;
        }

        var stagesWorked = new HashSet<EBatchState>();
        Assert.True(game.RunUntil(() =>
        {
            // Time jumps once per stage, and not before its worker is in place, so the walks and
            // arrival lines still happen. Add returns false for a stage already seen. The range
            // test relies on the enum listing the stages in working order.
            if (Brewing.currentWorkerInPlace && batch.state is >= EBatchState.Cleaning and <= EBatchState.Packaging && stagesWorked.Add(batch.state))
                WorkOffStage(batch);
            return Watch();
        }, 8000));

        // The whole sequence must match, so an extra, missing or reordered line fails. The kettle
        // lines appear even though mashing time jumps straight to its end.
        Assert.Equal(new[]
        {
            "Time to clean!", "Whew!  All Done.", "Into the mash tun!", "Time to boil...", "Hot hot hot!", "Finished!",
            "Dance, little yeasties!", "Finally!", "Packing this stuff up...", "LET'S TASTE SOME!",
        }, said);
        Assert.Equal(MetaBeerBatch.kStorageSlotHolding, batch.storageSlot);
        var idleNode = SceneWorld.Scene.GetNearestNode(SceneWorld.Scene.idle01.LocalPosition, false, false);
        Assert.True(game.RunUntil(() => packager.InPlace, 1500));
        // The tolerance is wide because idle characters spread over free nodes, and the packager
        // may get a neighbour of the idle spot's node.
        Assert.InRange(System.Numerics.Vector3.Distance(packager.go.LocalPosition, idleNode.Node.LocalPosition), 0f, 160f);
    }
}
