using Qel;
using Vorn.Simulation;
using VornData;

namespace Vorn.Rules.Tests.Economy;

/// <summary>
/// A random source whose draws of 0 to 1 (chance tests, remark draws) come from one script and whose
/// range draws (budgets, qualities, amounts) from another, so a test scripts the draws it cares about.
/// Either script falls back to a fixed value when it runs dry.
/// </summary>
public sealed class SplitRandom : IRandom
{
    public readonly Queue<float> Values = new();
    public readonly Queue<double> Ranges = new();
    /// <summary>What a 0-to-1 draw gives once <see cref="Values"/> is empty.</summary>
    public float DefaultValue;
    /// <summary>When set, a range draw with an empty script gives the range's lower bound; otherwise it fails.</summary>
    public bool RangeFallsBackToMin;
    public int ValueDraws, RangeDraws;

    public SplitRandom(float defaultValue = 0f) => DefaultValue = defaultValue;

    public SplitRandom WithValues(params float[] values)
    {
        foreach (var v in values)
            Values.Enqueue(v);
        return this;
    }

    public SplitRandom WithRanges(params double[] values)
    {
        foreach (var v in values)
            Ranges.Enqueue(v);
        return this;
    }

    public float NextValue()
    {
        ValueDraws++;
        return Values.Count > 0 ? Values.Dequeue() : DefaultValue;
    }

    public float NextFloat(float min, float max)
    {
        RangeDraws++;
        if (Ranges.Count > 0)
            return (float)Ranges.Dequeue();
        if (RangeFallsBackToMin)
            return min;
        throw new InvalidOperationException($"Unscripted range draw NextFloat({min}, {max}).");
    }

    public int NextInt(int min, int max)
    {
        RangeDraws++;
        if (Ranges.Count > 0)
            return (int)Ranges.Dequeue();
        if (RangeFallsBackToMin)
            return min;
        throw new InvalidOperationException($"Unscripted range draw NextInt({min}, {max}).");
    }
}

/// <summary>A fresh headless game per test, with its recorder and a recording log.</summary>
public abstract class EconomyTestBase : IDisposable
{
    protected readonly SimGame Game;
    protected readonly SimRecorder Rec;
    protected readonly LogRecorder Log;

    protected EconomyTestBase() : this(SimContent.Standard()) { }

    protected EconomyTestBase(SimContent content, float coins = 1000f)
    {
        Game = SimGame.Create(content, coins);
        Rec = Game.Recorder;
        SimRecorder.CountEvaluations();
        SimRecorder.AddTips("mice", "qualityCap", "pauseWhenIdle");
        Log = LogRecorder.Install();
    }

    protected MetaPlayer Player => Game.Player;

    /// <summary>Scripts the random source for the rest of the test.</summary>
    protected static T UseRandom<T>(T random) where T : IRandom
    {
        RandomSource.Current = random;
        return random;
    }

    /// <summary>A finished batch in the holding area, made directly (no brewing): the given recipe, units, quality and costs.</summary>
    protected static MetaBeerBatch FinishedBatch(int recipeId = SimContent.PaleRecipe, float units = 60f, int quality = 80,
        float laborCost = 0f, int supplyCost = 36, string name = null, EBatchState state = EBatchState.PromptForAction) =>
        SimGame.AddFinishedBatch(recipeId, units, quality, laborCost, supplyCost, name, state);

    /// <summary>Puts a batch on sale at a marketplace directly (state, price, cache), without the stocking rules.</summary>
    protected static MetaBeerBatch OnSale(MetaBeerBatch b, MetaMarketplace m, int price)
    {
        b.state = EBatchState.AtMarket;
        b.metaMarketplaceId = m.id;
        b.originalMetaMarketplaceId = m.id;
        b.salePrice = price;
        b.storageSlot = -1;
        MarketplaceTrading.Instance.AddBatchForSale(m.id, b);
        return b;
    }

    public virtual void Dispose()
    {
        Log.Dispose();
        RulesReset.ResetAll();
        FrameworkReset.ResetAll();
    }
}
