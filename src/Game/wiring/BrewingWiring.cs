using VornData;

namespace Qel;

/// <summary>
/// Where the brewing wizard meets the rules: the rules open it and fill it with a recipe (the low-funds rescue) and
/// close its purchase dialog.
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
    }
}
