using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Sim;

/// <summary>
/// A dynamic event made from a long history (thousands of batches, many with equal sizes, qualities and revenues)
/// asks for what the rule says: the batches ordered largest first, equal ones in the order they were brewed, and
/// the mean taken over the middle of that order. The expected values are worked out here by sorting the whole
/// history, as the rule reads.
/// </summary>
public sealed class DynamicEventHistoryTests
{
    static MetaEvent Template(float goldFactor) => new()
    {
        id = 90,
        Name = "Harvest Cup",
        messageTitle = "Harvest Cup",
        availableMessages = new[] { "The cup wants [unitsreq] units." },
        isDynamicEvent = true,
        notifyOnOpen = false,
        Visible = false,
        Locked = false,
        chanceToOpen = 1f,
        dynamicOpenDurationMonths = 6f,
        dynamicUnitsRequiredFactor = 1.3f,
        dynamicQualityRangeMinFactor = 0.7f,
        dynamicQualityRangeMaxFactor = 1.1f,
        dynamicUseRangeToSetBothLowAndHigh = false,
        dynamicGoldRewardFactor = goldFactor,
        dynamicEntryFeeFactor = 0.15f,
    };

    static float Middle(IEnumerable<float> orderedValues, int upTo)
    {
        var v = orderedValues.ToList();
        int last = Math.Min(upTo, v.Count - 2);
        float sum = 0f;
        for (int i = 1; i <= last; i++)
            sum += v[i];
        return sum / last;
    }

    [Theory]
    [InlineData(2, 1f)]
    [InlineData(3, 1f)]
    [InlineData(7, 1.4f)]
    [InlineData(40, 1f)]
    [InlineData(4000, 0.9f)]
    public void A_long_history_gives_what_sorting_all_of_it_gives(int batches, float goldFactor)
    {
        var content = HarnessContent.Standard();
        var template = Template(goldFactor);
        content.Events.Add(template);
        var (game, _) = SimWorld.Start(content);
        using var _g = game;
        var r = new Random(batches);
        var states = new[] { EBatchState.SoldOut, EBatchState.Expired, EBatchState.InStorage, EBatchState.Fermenting, EBatchState.AtMarket };
        for (int i = 0; i < batches; i++)
        {
            // Few distinct values, so ties are everywhere; equal revenues hide different takings.
            var b = SimWorld.AddFinishedBatch(states[r.Next(states.Length)], 10f * r.Next(1, 6), 50 * r.Next(1, 5));
            b.eventRevenue = 1000f * r.Next(0, 10);
            b.recyclingRevenue = r.Next(2) * 2500f;
            b.salesRevenue = (r.Next(4) == 0 ? 10000f : 20000f) - b.eventRevenue - b.recyclingRevenue;
            b.stockFeeCost = r.Next(0, 3) * 10;
            b.comissionCost = r.Next(0, 3) * 5f;
            if (r.Next(9) == 0)
                b.units = b.unitsYield / 2f; // split: not a reference
        }

        var rows = MetaBeerBatchManager.Instance.Data;
        var references = rows.Where(b => !(b.state >= EBatchState.WaitingToBegin && b.state <= EBatchState.Packaging) && Utils.Approx(b.units, b.unitsYield)).ToList();
        float Typical(Func<MetaBeerBatch, float> value, float none) => references.Count == 0 ? none
            : references.Count <= 2 ? references.Average(value)
            : Middle(references.OrderByDescending(value).Select(value), 4);
        var profitable = rows.Where(b => (b.state == EBatchState.SoldOut || b.state == EBatchState.Expired) && b.GetProfit() > 0f).ToList();
        float prize = profitable.Count == 0 ? 1000f
            : profitable.Count <= 2 ? profitable.Average(b => b.salesRevenue + b.recyclingRevenue - b.stockFeeCost - b.comissionCost) * goldFactor
            : Middle(profitable.OrderByDescending(b => b.salesRevenue + b.recyclingRevenue + b.eventRevenue).Select(b => b.salesRevenue + b.recyclingRevenue), 5) * goldFactor;
        float units = Typical(b => b.units, 80f), quality = Typical(b => b.quality, 400f);

        Assert.True(EventCalendar.Instance.CreateDynamicEvent());

        var ev = MetaEventManager.Instance.Get(90);
        Assert.Equal((int)MathF.Round(units * 1.3f, MidpointRounding.ToEven), ev.unitsRequired);
        Assert.Equal(quality * 0.7f, ev.scoreToWinMin);
        Assert.Equal(quality * 1.1f, ev.scoreToWinMax);
        var reward = MetaRewardManager.Instance.Get(ev.rewardId);
        Assert.Equal(Math.Max(1000, (int)MathF.Round(prize, MidpointRounding.ToEven)), reward.softCash);
        Assert.Equal((int)MathF.Round(prize * 0.15f, MidpointRounding.ToEven), ev.entryFee);
    }
}
