using VornData;

namespace Vorn.Data.Tests.Store;

/// <summary>
/// The answers a store keeps between questions so that a long career is not walked row by row each time: the id of
/// a new player-made row and the batch in the holding area. Each must follow every way the rows can change.
/// </summary>
[Collection(StoreCollection.Name)]
public class RowLookupTests : IDisposable
{
    readonly StoreFixture _f = new();
    readonly MetaBeerBatchManager _batches = MetaBeerBatchManager.Instance;

    public void Dispose() => _f.Dispose();

    static MetaBeerBatch Batch(int id, EBatchState state) => new() { id = id, Name = "b" + id, state = state, PlayerCreated = true };

    int NewId() => _batches.AddNewPlayerItem().id;

    [Fact]
    public void NewPlayerRowsTakeTheFirstFreeIdBelowMinusOneWhateverChangedTheRows()
    {
        _f.Pid = -2;
        _f.WriteSlot(_batches, -2, 0, Batch(-2, EBatchState.SoldOut), Batch(-4, EBatchState.SoldOut));
        Assert.True(_f.Load(_batches, -2));

        // The gap the file left is filled first, then the ids go on below the highest taken.
        Assert.Equal(new[] { -3, -5, -6 }, new[] { NewId(), NewId(), NewId() });

        // A removed row's id is free again.
        _batches.Remove(_batches.Get(-4));
        Assert.Equal(-4, NewId());

        // Rows put in the list directly (not through the store) are seen.
        _batches.Data.Add(Batch(-7, EBatchState.SoldOut));
        _batches.Data.Add(Batch(-8, EBatchState.SoldOut));
        Assert.Equal(-9, NewId());

        // The unload writes every row; loaded again, they all count.
        _batches.Unload();
        Assert.True(_f.Load(_batches, -2));
        Assert.Equal(-10, NewId());
        Assert.Equal(_batches.Count, _batches.Data.Select(b => b.id).Distinct().Count());
    }

    [Fact]
    public void TheHoldingAreaBatchFollowsStatesRemovalsAndLoads()
    {
        _f.Pid = -2;
        _f.WriteSlot(_batches, -2, 0, Batch(-2, EBatchState.AtMarket), Batch(-3, EBatchState.PromptForAction));
        Assert.True(_f.Load(_batches, -2));
        var loaded = _batches.Get(-3);
        Assert.Same(loaded, MetaBeerBatchManager.HoldingAreaBatch);
        Assert.Same(loaded, MetaBeerBatchManager.HoldingAreaBatch);

        // Moved to storage: the holding area is empty; another batch finishes: that one waits.
        loaded.state = EBatchState.InStorage;
        Assert.Null(MetaBeerBatchManager.HoldingAreaBatch);
        var finished = _batches.AddNewPlayerItem();
        Assert.Null(MetaBeerBatchManager.HoldingAreaBatch);
        finished.state = EBatchState.PromptForAction;
        Assert.Same(finished, MetaBeerBatchManager.HoldingAreaBatch);

        // Two waiting: the first in the list answers; removing it hands over to the other.
        loaded.state = EBatchState.PromptForAction;
        Assert.Same(loaded, MetaBeerBatchManager.HoldingAreaBatch);
        _batches.Remove(loaded);
        Assert.Same(finished, MetaBeerBatchManager.HoldingAreaBatch);

        // A waiting batch put in the list directly, and the rows replaced by an unload.
        _batches.Data.Insert(0, Batch(-20, EBatchState.PromptForAction));
        Assert.Equal(-20, MetaBeerBatchManager.HoldingAreaBatch.id);
        _batches.Unload();
        Assert.Null(MetaBeerBatchManager.HoldingAreaBatch);
    }
}
