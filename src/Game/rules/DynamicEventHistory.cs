using System.Runtime.CompilerServices;
using Qel;

namespace VornData;

/// <summary>
/// What a dynamic event asks of the batch history, gathered in one walk over it without sorting it: a long career
/// has thousands of batches, and the event is made within one frame. For the batches that show what the player
/// brews now (finished brewing and never split) it keeps their number, the first two and the largest few by units
/// and by quality; for the profitable ones that sold out or expired, their number, the first two and the largest
/// few by revenue. Equal values keep the batches' order, as a stable sort of the whole history would.
/// </summary>
internal sealed class DynamicEventHistory
{
    // A typical value is the mean of the second to the fifth (units, quality) or sixth (prize) largest.
    const int kUnitsAndQualityLeaders = 5, kPrizeLeaders = 6;

    readonly Leaders _units = new(kUnitsAndQualityLeaders), _quality = new(kUnitsAndQualityLeaders), _revenue = new(kPrizeLeaders);
    readonly MetaBeerBatch[] _firstReferences = new MetaBeerBatch[2], _firstProfitable = new MetaBeerBatch[2];
    int _references, _profitable;

    /// <summary>Walks the batch store once; the prize is looked at only when asked for.</summary>
    /// <remarks>
    /// This and <see cref="Leaders.Offer"/> are compiled fully at their first call: they run once in many game
    /// months, so they would otherwise always walk the thousands of batches in the runtime's quick first-tier code.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Gather(bool withPrize)
    {
        _units.Clear();
        _quality.Clear();
        _revenue.Clear();
        _references = _profitable = 0;
        foreach (var b in MetaBeerBatchManager.Instance.Data)
        {
            if (b == null)
                continue;
            if ((b.state < EBatchState.WaitingToBegin || b.state > EBatchState.Packaging) && Utils.Approx(b.units, b.unitsYield))
            {
                if (_references < 2)
                    _firstReferences[_references] = b;
                _references++;
                _units.Offer(b, b.units);
                _quality.Offer(b, b.quality);
            }
            if (withPrize && (b.state == EBatchState.SoldOut || b.state == EBatchState.Expired) && b.GetProfit() > 0f)
            {
                if (_profitable < 2)
                    _firstProfitable[_profitable] = b;
                _profitable++;
                _revenue.Offer(b, b.salesRevenue + b.recyclingRevenue + b.eventRevenue);
            }
        }
    }

    /// <summary>
    /// The player's typical batch size: the mean of all of one or two batches; for three or more, ordered largest
    /// first, the mean of the second to the fifth, never taking the last. <paramref name="whenNone"/> without any.
    /// </summary>
    public float TypicalUnits(float whenNone) => Typical(_units, b => b.units, whenNone);

    /// <summary>The player's typical quality, by the same rule.</summary>
    public float TypicalQuality(float whenNone) => Typical(_quality, b => b.quality, whenNone);

    float Typical(Leaders leaders, Func<MetaBeerBatch, float> value, float whenNone)
    {
        if (_references == 0)
            return whenNone;
        if (_references <= 2)
            return Average(_firstReferences, _references, value);
        return leaders.MeanOfMiddle(_references, 4, value);
    }

    /// <summary>
    /// The prize before its floor and factor, from what the profitable batches earned: <paramref name="whenNone"/>
    /// without any (the caller leaves the factor out then); the mean takings less fees of one or two; for three or
    /// more, ordered by revenue, the mean takings of the second to the sixth, never the last.
    /// </summary>
    public float PrizeBase(float whenNone, out bool none)
    {
        none = _profitable == 0;
        if (none)
            return whenNone;
        if (_profitable <= 2)
            return Average(_firstProfitable, _profitable, b => b.salesRevenue + b.recyclingRevenue - b.stockFeeCost - b.comissionCost);
        return _revenue.MeanOfMiddle(_profitable, 5, b => b.salesRevenue + b.recyclingRevenue);
    }

    // As the library's average of floats does it: summed as doubles, the mean narrowed at the end.
    static float Average(MetaBeerBatch[] rows, int count, Func<MetaBeerBatch, float> value)
    {
        double sum = 0;
        for (int i = 0; i < count; i++)
            sum += value(rows[i]);
        return (float)(sum / count);
    }

    /// <summary>The largest few rows by a key, largest first, equal keys in the order they came.</summary>
    sealed class Leaders(int capacity)
    {
        readonly MetaBeerBatch[] _rows = new MetaBeerBatch[capacity];
        readonly float[] _keys = new float[capacity];
        int _count;

        public void Clear()
        {
            Array.Clear(_rows);
            _count = 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Offer(MetaBeerBatch row, float key)
        {
            // After every kept row that is not smaller (the order a stable descending sort gives).
            int at = _count;
            while (at > 0 && _keys[at - 1].CompareTo(key) < 0)
                at--;
            if (at >= _rows.Length)
                return;
            for (int i = Math.Min(_count, _rows.Length - 1); i > at; i--)
            {
                _rows[i] = _rows[i - 1];
                _keys[i] = _keys[i - 1];
            }
            _rows[at] = row;
            _keys[at] = key;
            if (_count < _rows.Length)
                _count++;
        }

        /// <summary>The mean of the values at places 1 up to min(<paramref name="upTo"/>, total - 2) of the whole order.</summary>
        public float MeanOfMiddle(int total, int upTo, Func<MetaBeerBatch, float> value)
        {
            int last = Math.Min(upTo, total - 2);
            float sum = 0f;
            for (int i = 1; i <= last; i++)
                sum += value(_rows[i]);
            return sum / last;
        }
    }
}
