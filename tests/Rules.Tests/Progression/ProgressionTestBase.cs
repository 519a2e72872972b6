using Qel;
using Vorn.Simulation;
using VornData;

namespace Vorn.Rules.Tests.Progression;

/// <summary>A fresh headless career per test (the standard career content unless a test makes its own), with a recording log.</summary>
public abstract class ProgressionTestBase : IDisposable
{
    protected CareerGame Game { get; private set; }
    protected LogRecorder Log { get; private set; }

    protected ProgressionTestBase() => NewGame();

    /// <summary>Starts over with the standard career content, changed first by <paramref name="change"/>.</summary>
    protected CareerGame NewGame(Action<CareerContent> change = null, float coins = 1000f)
    {
        Log?.Dispose();
        var content = CareerContent.Standard();
        change?.Invoke(content);
        Game = CareerGame.Create(content, coins);
        Log = LogRecorder.Install();
        return Game;
    }

    protected MetaPlayer Player => Game.Player;
    protected SimRecorder Rec => Game.Rec;
    protected CareerRecorder Career => Game.Career;

    protected static T UseRandom<T>(T random) where T : IRandom
    {
        RandomSource.Current = random;
        return random;
    }

    /// <summary>A finished batch in the holding area, made directly: recipe, units, quality.</summary>
    protected static MetaBeerBatch FinishedBatch(int recipeId = SimContent.PaleRecipe, float units = 60f, int quality = 80, string name = null) =>
        SimGame.AddFinishedBatch(recipeId, units, quality, name: name);

    /// <summary>Clears every dirty flag the progression rules may set, so a test sees only what its step marks.</summary>
    protected static void ClearDirty()
    {
        foreach (var store in DataReset.Stores)
            store.Dirty = false;
    }

    public virtual void Dispose()
    {
        Log?.Dispose();
        RulesReset.ResetAll();
        FrameworkReset.ResetAll();
    }
}
