using Vorn.Platform.Assets;
using VornData;

namespace Qel;

/// <summary>
/// Where the progression screens meet the rules: the challenges and events screens' lists; and the components their
/// templates name.
/// </summary>
public static class ProgressionWiring
{
    public static void Wire()
    {
        TemplateComponents.Register<CreditsScroller>();
        TemplateComponents.Register<DebugInfo>();

        RulesHooks.ChallengesMenuIsCurrent = () => UIManager.CurrentMenu is ChallengesMenu;
        RulesHooks.ChallengesMenuUpdateListItems = () => global::ChallengesMenu.Existing?.UpdateListItems();
        RulesHooks.EventsMenuUpdateListItems = () => EventsMenu.Existing?.UpdateListItems();
    }
}
