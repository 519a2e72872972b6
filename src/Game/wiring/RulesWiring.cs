using VornData;

namespace Qel;

/// <summary>
/// Where the rules meet the game above them: the runtime answers what the rules ask of the game that runs them (the
/// root object, the options, the save manager, the scenes, the game service and the event runtime), the screens answer
/// what the rules show or open, and the brewing runtime answers the brewing line.
/// </summary>
public static class RulesWiring
{
    public static void Wire()
    {
        RulesSeams.Host.Set(new RulesHost());
        RulesSeams.Presenter.Set(new ScreensRulesPresenter());
        BrewingLine.Runtime.Set(BrewingManager.Instance);
    }
}
