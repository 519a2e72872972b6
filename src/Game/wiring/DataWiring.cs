using VornData;

namespace Qel;

/// <summary>
/// Where the stores meet the game: the save manager and the run's settings host them, the runtime's dialogs tell the
/// player about damaged saves, and the rules and runtimes take over after a store's load or patch.
/// </summary>
public static class DataWiring
{
    public static void Wire(VornSettings settings)
    {
        DataSeams.Host.Set(new GameDataHost(settings));
        // A new host names the folders afresh.
        SerializationUtils.ResetCachedPaths();
        DataSeams.Presenter.Set(new SaveProblemDialogs(settings));
        DataSeams.Rules.Set(new DataRules());
    }
}
