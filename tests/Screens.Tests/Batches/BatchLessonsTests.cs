using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Batches;

/// <summary>
/// The lessons that run through the batch dialogs, with the game's own tutorial and spotlight and a finger that taps
/// where the spotlight frames: the finished batch leads to the marketplaces, and the batch detail's X ends the lessons.
/// </summary>
public class BatchLessonsTests
{
    static void TapTheSpotlight(GameHarness game)
    {
        var target = Spotlight.Instance.Target;
        Assert.NotNull(target);
        game.Tap(target.Get<Vorn.Platform.Ui.Collider>().WorldBox.Center);
    }

    static (GameHarness Game, MetaBeerBatch Batch) Lessons(ETutorialStep before)
    {
        var game = GameHarness.Boot();
        game.CreateGame(staff: HarnessContent.FirstEmployees);
        game.Seconds(1f);
        var batch = TutorialManager.Instance.GenerateBatch(80f, MetaRecipeManager.kTutorialRecipeId, 60, true);
        batch.state = EBatchState.PromptForAction;
        batch.storageSlot = MetaBeerBatch.kStorageSlotHolding;
        var lessons = TutorialManager.Instance;
        lessons.SessionTutorialStep = before;
        lessons.Advance();
        game.Frame();
        return (game, batch);
    }

    [Fact]
    public void The_finished_batch_moves_the_brewing_lesson_on_and_its_framed_market_button_opens_the_marketplaces()
    {
        var (game, batch) = Lessons(ETutorialStep.ClickToStartBrewing);
        using var _ = game;
        var lessons = TutorialManager.Instance;
        Assert.Equal(ETutorialStep.WaitForBrewingToFinish, lessons.SessionTutorialStep);

        // What the brewing runtime does when the batch is done and its save has run.
        RuntimeSeams.Screens.Value.PopulateBatchComplete(batch);
        RuntimeSeams.Screens.Value.ShowBatchComplete();
        game.Frames(2);
        Assert.Equal(ETutorialStep.SendToMarket, lessons.SessionTutorialStep);
        Assert.Same(BatchCompleteModal.Instance.MarketButton, Spotlight.Instance.Target);

        TapTheSpotlight(game);
        Assert.Equal(ETutorialStep.ClickDoResearchFromMenu, lessons.SessionTutorialStep);
        Assert.IsType<MarketplaceMenu>(UIManager.CurrentMenu);
        Assert.Same(batch, TermsOfSale.Instance.Batch);
    }

    [Fact]
    public void The_batch_detail_frames_its_close_button_and_closing_it_ends_the_lessons()
    {
        var (game, batch) = Lessons(ETutorialStep.ClickSellBatch);
        using var _ = game;
        var lessons = TutorialManager.Instance;
        // The sale has begun: the terms of sale show the batch's sales and move the lesson on.
        RulesSeams.Presenter.Value.ShowBatchSalesInfo(batch);
        lessons.Advance();
        game.Frames(2);
        Assert.Equal(ETutorialStep.ClickBatchDetailX, lessons.SessionTutorialStep);
        Assert.True(BatchDetailModal.Instance.Visible);

        TapTheSpotlight(game);
        Assert.Equal(ETutorialStep.DoneNewUserTutorial, lessons.SessionTutorialStep);
        Assert.False(BatchDetailModal.Instance.Visible);
    }
}
