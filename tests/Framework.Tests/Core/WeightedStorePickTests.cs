/*
 * Checks the overload of SelectWeightedItem that takes id and quantity pairs and looks the chosen
 * id up in the loaded MetaStyle store. The constructor fills that store with three styles and
 * Dispose empties it again, since it is shared static state.
 */
using Qel;
using VornData;

namespace Vorn.Framework.Tests.Core;

/// <summary>The pick over stored weighted references: rows come from the loaded store of their class.</summary>
public class WeightedStorePickTests : FrameworkStateTest
{
    public WeightedStorePickTests()
    {
        DataReset.ResetAll();
        foreach (var (id, name) in new[] { (3, "Stout"), (5, "Porter"), (8, "Lager") })
            MetaStyleManager.Instance.Add(new MetaStyle { id = id, Name = name });
        // The manager has to be registered with the factory as well as filled, so that the store
        // can be found from the row class.
        MetaFactory.Instance.Add(MetaStyleManager.Instance);
    }

    public override void Dispose()
    {
        DataReset.ResetAll();
        base.Dispose();
    }

    static List<MetaStyleQuantityPair> Pairs(params (int id, float weight)[] pairs) =>
        pairs.Select(p => new MetaStyleQuantityPair { Id = p.id, quantity = p.weight }).ToList();

    /// <summary>
    /// Weights 1, 2, 1 give running sums 1, 3, 4, so a draw of 1.5 lands on the second pair, id 5.
    /// </summary>
    [Theory]
    [InlineData(0.0, "Stout")]
    [InlineData(1.0, "Stout")]
    [InlineData(1.5, "Porter")]
    [InlineData(4.0, "Lager")]
    public void The_drawn_pair_names_its_row_in_the_store(double draw, string expected)
    {
        using var _ = RandomSource.Use(new ScriptedRandom(draw));

        MetaStyle picked = Utils.SelectWeightedItem(Pairs((3, 1f), (5, 2f), (8, 1f)));

        Assert.Equal(expected, picked.Name);
    }

    [Fact]
    public void A_pair_naming_a_missing_row_falls_back_to_the_last_pair_with_an_error()
    {
        using var _ = RandomSource.Use(new ScriptedRandom(0.5, 1.5));
        using var log = LogRecorder.Install();

        // The draw of 0.5 picks id 99, which has no row, so the last pair's id 8 is used.
        Assert.Equal("Lager", Utils.SelectWeightedItem(Pairs((99, 1f), (8, 1f))).Name);
        // Here 1.5 picks id 42, which is already the last pair, so the fallback finds nothing
        // either and the result is null.
        Assert.Null(Utils.SelectWeightedItem(Pairs((3, 1f), (42, 1f))));
        Assert.Equal(2, log.Messages(LogLevel.Error).Count);
        Assert.StartsWith("Failed to select weighted random from an array of List<MetaStyleQuantityPair>", log.Messages(LogLevel.Error)[0]);
    }
}
