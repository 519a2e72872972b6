using Vorn.Platform.Assets;
using VornData;

namespace Qel;

/// <summary>
/// Where the progression screens meet the rules: the tip dialog, the challenge alert, the challenges and events
/// screens, the insufficient-funds dialog and the end of a career; and the components their templates name.
/// </summary>
public static class ProgressionWiring
{
    public static void Wire()
    {
        TemplateComponents.Register<CreditsScroller>();
        TemplateComponents.Register<DebugInfo>();

        RulesHooks.TipModalVisible = () => TipModal.IsShowing;
        // A career's end has the screen to itself: no tip opens over the credits.
        RulesHooks.ShowTipModal = tip =>
        {
            if (UIManager.CurrentMenu is not global::CreditsMenu)
                TipModal.Instance.Show(tip);
        };

        RulesHooks.ShowChallengeAlert = (challenge, onFinish) => global::ChallengeAlert.Instance.Show(challenge, onFinish);
        RulesHooks.ChallengeAlertAddOnQueueEmpty = action => global::ChallengeAlert.Instance.AddOnQueueEmpty(action);
        RulesHooks.SetChallengeAlertEnabled = on => global::ChallengeAlert.Instance.Enabled = on;

        RulesHooks.OpenChallengesScreen = () => UIManager.ChangeMenu(global::ChallengesMenu.Instance);
        RulesHooks.OpenEventsScreen = () => UIManager.ChangeMenu(EventsMenu.Instance);

        RulesHooks.ShowInsufficientFunds = (text, skipLowFundsModal) =>
        {
            var modal = InsufficientFundsModal.Instance;
            modal.skipShowingLowFundsModal = skipLowFundsModal;
            modal.Show(text);
        };

        RulesHooks.SetShowSpecialEnding = on => CreditsScroller.showSpecialEnding = on;
        RulesHooks.ShowCareerEnd = () =>
        {
            // A tip the win brought (new outfits, a new set in the shop) belongs to the game being finished: it does
            // not stand over the credits, nor wait for its turn behind them.
            MetaTipManager.Instance.ClearQueue();
            TipModal.CloseIfShowing();
            UIManager.ChangeMenu(global::CreditsMenu.Instance);
            global::GameOverModal.Instance.Show();
        };
    }
}
