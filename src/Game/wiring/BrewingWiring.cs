using VornData;

namespace Qel;

/// <summary>
/// Where the brewing wizard meets the rules and the tutorial: the rules open it and fill it with a recipe (the
/// low-funds rescue) and close its purchase dialog; the wizard moves the tutorial on and frames its own controls.
/// </summary>
public static class BrewingWiring
{
    public static void Wire()
    {
        RulesHooks.OpenBrewMenu = () => UIManager.ChangeMenu(BrewMenu.Instance);
        RulesHooks.BrewMenuForceViewAndFillOfRecipe = recipe => BrewMenu.Instance.ForceViewAndFillOfRecipe(recipe);
        RulesHooks.PurchaseIngredientsModalVisible = () => PurchaseIngredientsModal.IsShowing;
        RulesHooks.HidePurchaseIngredientsModal = () =>
        {
            if (PurchaseIngredientsModal.IsShowing)
                PurchaseIngredientsModal.Instance.Hide();
        };

        BrewMenuHooks.TutorialAdvance = () => TutorialManager.Instance.Advance();
        BrewMenuHooks.TutorialHighlight = (target, blockInput, track) => Spotlight.Instance.Highlight(target, blockInput, track);
        BrewMenuHooks.TutorialHideText = () => TutorialManager.Instance.HideText();
        BrewMenuHooks.TutorialHideTextAndSpotlight = () => TutorialManager.Instance.HideTextAndSpotlight();
        BrewMenuHooks.TutorialSetSpotlightScale = (x, y) => Spotlight.Instance.SetSpotlightScale(x, y);
        BrewMenuHooks.TutorialSetSpotlightInvisible = () => Spotlight.Instance.SetSpotlightInvisible();
        BrewMenuHooks.TutorialShowCenteredText = (title, text, button, onClick) =>
            TutorialManager.Instance.ShowText(title, text, EAnchorSide.Center, 0f, 0f, button, onClick);
    }
}
