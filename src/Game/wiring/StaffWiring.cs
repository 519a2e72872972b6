using VornData;

namespace Qel;

/// <summary>
/// Where the staff screens and shops meet the rules: the reward banners' targets (hire list, staff view, equipment
/// screen), the flag the hiring rule reads, and the travelling item shop's draw and dialog.
/// </summary>
public static class StaffWiring
{
    public static void Wire()
    {
        RulesHooks.ShowHireMenu = () => ManageMenu.Instance.ShowHireMenu();
        RulesHooks.ShowViewStaffMenu = () => ManageMenu.Instance.ShowViewStaffMenu();
        RulesHooks.OpenEquipmentScreen = () => UIManager.ChangeMenu(EquipmentMenu.Instance);
        RulesHooks.HireMenuChooseCharacter = () => HireMenu.Existing?.ChooseCharacter ?? false;
        RulesHooks.ItemShopPopulate = () => ItemShopModal.Instance.Populate();
        RulesHooks.ShowItemShop = () => ItemShopModal.Instance.Show();
    }
}
