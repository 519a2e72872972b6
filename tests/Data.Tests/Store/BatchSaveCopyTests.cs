/*
 * Checks MetaBeerBatch.CopyStored, SavedCopy and StoresTheSameAs, and the manager's EncodeSaved.
 * Batches come from a seeded filler, are changed in place, and are then judged two ways: by
 * reference, which tells whether a new copy was made, and by encoded bytes, which tell whether it
 * holds the right values. The last two tests go through the store and its files instead. They
 * share the one MetaBeerBatchManager.Instance, which is why the class sits in the store collection
 * and disposes its fixture after each test.
 */
using System.Collections;
using Vorn.Data.Tests.Format;
using VornData;

namespace Vorn.Data.Tests.Store;

/// <summary>
/// The copies a batch-store save hands to its background write: they hold every stored member, share nothing the
/// game changes in place, are made again exactly when something stored changed, and are written as the very bytes
/// the record codec makes of the batches themselves.
/// </summary>
[Collection(StoreCollection.Name)]
public class BatchSaveCopyTests : IDisposable
{
    readonly StoreFixture _f = new();
    readonly MetaBeerBatchManager _batches = MetaBeerBatchManager.Instance;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The tests index the arrays and take the first gossip key and the first non-null worker
    /// unchecked, so a filled batch must have at least one of each.
    /// </summary>
    static MetaBeerBatch Filled(int seed) => (MetaBeerBatch)new ModelWalk.Filler(seed).Make(typeof(MetaBeerBatch), 0);

    /// <summary>
    /// Gives the reference bytes: the rows go into a plain container and through
    /// MetaHelper.EncodeContainer, with no saved copy involved unless the caller passes one as a
    /// row.
    /// </summary>
    static byte[] Codec(IEnumerable<MetaBeerBatch> rows, int version, int next) =>
        MetaHelper.EncodeContainer(new DOMetaManager<MetaBeerBatch> { array = rows.ToList(), versionNumber = version, nextUniqueId = next });

    /// <summary>
    /// Version and next id are fixed at 0, so two results can differ only through the batch itself.
    /// </summary>
    static byte[] Encoded(MetaBeerBatch b) => Codec(new[] { b }, 0, 0);

    [Fact]
    public void ACopyHoldsEveryStoredMemberAndNothingTheBatchKeepsChanging()
    {
        var batch = Filled(3);
        var copy = batch.CopyStored();
        Assert.Null(ModelWalk.Difference(batch, copy));
        // Taken before the changes below; if the copy shared an array, worker or dictionary with
        // the batch, encoding it again would give other bytes.
        var before = Encoded(copy);

        // Everything the batch holds by reference changed in place, as the rules do.
        batch.equipmentUsed[0]++;
        batch.flavors[0]++;
        batch.triggeredEffectIds[0]++;
        var worker = batch.workers.First(w => w != null);
        worker.quality += 1f;
        worker.attributes.dexterity++;
        batch.gossipCountsByGossipId[batch.gossipCountsByGossipId.Keys.First()]++;
        batch.gossipCountsByGossipId[999] = 1;

        Assert.Equal(before, Encoded(copy));
        Assert.False(batch.StoresTheSameAs(copy));
    }

    /// <summary>Every stored member of the batch and of what it holds, with a way to give it another value in place.</summary>
    public static TheoryData<string> StoredMembers()
    {
        var data = new TheoryData<string>();
        foreach (var path in ChangePaths())
            data.Add(path);
        return data;
    }

    /// <summary>
    /// A bare name is a member of the batch, "workers/x" one of its first non-null worker, and
    /// "workers/attributes/x" one of that worker's attributes. The names come from
    /// ModelWalk.Members, so a member it newly lists is tested without an edit here. The last group
    /// covers changes inside collections, which assigning a member does not reach; each name there
    /// needs its own case in Change.
    /// </summary>
    static IEnumerable<string> ChangePaths()
    {
        foreach (var m in ModelWalk.Members(typeof(MetaBeerBatch)))
            yield return m.Info.Name;
        foreach (var m in ModelWalk.Members(typeof(BatchWorker)))
            yield return "workers/" + m.Info.Name;
        foreach (var m in ModelWalk.Members(typeof(EmployeeAttributes)))
            yield return "workers/attributes/" + m.Info.Name;
        foreach (var what in new[] { "equipmentUsed[]", "flavors[]", "triggeredEffectIds[]", "gossip value", "gossip added", "gossip removed", "worker gone" })
            yield return what;
    }

    [Theory]
    [MemberData(nameof(StoredMembers))]
    public void AChangeOfAnyStoredMemberIsNoticedAndTheNewCopyWritesIt(string path)
    {
        var batch = Filled(7);
        var first = batch.SavedCopy();
        // Without this check the NotSame below would also pass if SavedCopy made a new copy on
        // every call.
        Assert.Same(first, batch.SavedCopy());

        Change(batch, path);

        var second = batch.SavedCopy();
        Assert.NotSame(first, second);
        Assert.Equal(Encoded(batch), Encoded(second));
        // Proves that Change altered something stored; a path without effect fails here instead of
        // passing unnoticed.
        Assert.NotEqual(Encoded(first), Encoded(second));
    }

    /// <summary>
    /// Makes the one change that the path names. Collection changes are done in the switch and
    /// return; other paths are walked to the owning object, whose member is then assigned through
    /// ModelWalk.
    /// </summary>
    static void Change(MetaBeerBatch batch, string path)
    {
        var worker = batch.workers.First(w => w != null);
        switch (path)
        {
            case "equipmentUsed[]": batch.equipmentUsed[0]++; return;
            case "flavors[]": batch.flavors[0]++; return;
            case "triggeredEffectIds[]": batch.triggeredEffectIds[0]++; return;
            case "gossip value": batch.gossipCountsByGossipId[batch.gossipCountsByGossipId.Keys.First()]++; return;
            case "gossip added": batch.gossipCountsByGossipId[12345] = 6; return;
            case "gossip removed": batch.gossipCountsByGossipId.Remove(batch.gossipCountsByGossipId.Keys.First()); return;
            case "worker gone": batch.workers[Array.IndexOf(batch.workers, worker)] = null; return;
        }
        object owner = batch;
        // For "workers/attributes/dexterity" the loop goes from the batch to the worker, then
        // through Get to its attributes object, and the last part, dexterity, is set on that. The
        // loop stops one short because the last part names the member, not an owner; a bare name
        // leaves the batch as owner.
        var parts = path.Split('/');
        for (int i = 0; i < parts.Length - 1; i++)
            owner = parts[i] == "workers" ? worker : ModelWalk.Members(owner.GetType()).Single(m => m.Info.Name == parts[i]).Get(owner);
        var member = ModelWalk.Members(owner.GetType()).Single(m => m.Info.Name == parts[^1]);
        var current = member.Get(owner);
        // The new value must differ from the current one, or the caller's checks fail. An enum
        // takes its first defined value unlike the current one, so it needs at least two. Arrays,
        // dictionaries and null match none of the typed arms and fall to the last.
        object value = current switch
        {
            int i => i + 1,
            float f => f + 1f,
            bool b => !b,
            string text => text + "x",
            Enum e => Enum.GetValues(member.Type).Cast<object>().First(v => !Equals(v, e)),
            // Another filled record's value: a filler's values all differ from each other, and from the first record's.
            _ => member.Get(SecondFilled(owner.GetType())),
        };
        member.Set(owner, value);
    }

    static object SecondFilled(Type type)
    {
        var filler = new ModelWalk.Filler(99);
        // The result is dropped; the call matters only for moving the filler on, so that the
        // record made next gets later values.
        filler.Make(typeof(MetaBeerBatch), 0);
        return filler.Make(type, 0);
    }

    [Fact]
    public void ANewCopySharesWithThePreviousOneWhatDidNotChangeAndNeitherSeesLaterChanges()
    {
        var batch = Filled(21);
        var first = batch.SavedCopy();
        var firstBytes = Encoded(first);
        batch.numTimesChosenByCustomer++;
        var second = batch.SavedCopy();
        Assert.NotSame(first, second);
        // Only a plain number changed, so the second copy reuses the first one's dictionary and
        // workers. That holds only as long as no copy is ever changed in place.
        Assert.Same(first.gossipCountsByGossipId, second.gossipCountsByGossipId);
        Assert.Same(first.workers, second.workers);
        var secondBytes = Encoded(second);

        // Both copies now hold the same dictionary and workers, so a live change leaking into
        // those parts would show in both byte comparisons below.
        batch.gossipCountsByGossipId[batch.gossipCountsByGossipId.Keys.First()] += 5;
        batch.workers.First(w => w != null).attributes.patience++;
        batch.flavors[0]++;

        Assert.Equal(firstBytes, Encoded(first));
        Assert.Equal(secondBytes, Encoded(second));
        var third = batch.SavedCopy();
        // The gossip counts did change this time, so the third copy needs a dictionary of its own;
        // updating the shared one would alter the first two copies.
        Assert.NotSame(second.gossipCountsByGossipId, third.gossipCountsByGossipId);
        Assert.Equal(Encoded(batch), Encoded(third));
    }

    [Fact]
    public void FloatsAreComparedBitForBitAsTheyAreWritten()
    {
        var batch = Filled(11);
        batch.salesRevenue = 0f;
        var first = batch.SavedCopy();
        // 0f == -0f is true although the sign bit differs, so a comparison with == would keep the
        // old copy and write the wrong bytes.
        batch.salesRevenue = -0f;
        Assert.NotSame(first, batch.SavedCopy());
        batch.xp = float.NaN;
        var nan = batch.SavedCopy();
        // The opposite case: NaN == NaN is false, so comparing with == would make a new copy at
        // each save though the bits are the same.
        batch.xp = float.NaN;
        Assert.Same(nan, batch.SavedCopy());
    }

    public static TheoryData<int, int, int> Containers => new()
    {
        // rows, version, next id
        { 0, 0, 0 },
        { 1, 0, 0 },
        { 3, 7, 0 },
        { 40, 0, 12 },
        { 200, 300, -5 },
        { 1500, 2, 9 }, // enough to be encoded side by side
    };

    [Theory]
    [MemberData(nameof(Containers))]
    public void TheWriteGivesTheCodecsOwnBytesOfTheBatches(int count, int version, int next)
    {
        // The remainders spread the variations over the rows: of the first three, row 0 has no
        // gossip counts, row 1 loses an entry and row 2 loses its last worker.
        var rows = Enumerable.Range(0, count).Select(i =>
        {
            var b = Filled(100 + i);
            if (i % 5 == 1)
                b.gossipCountsByGossipId.Remove(b.gossipCountsByGossipId.Keys.First()); // entries out of their first order
            if (i % 7 == 2)
                b.workers[^1] = null;
            // Must stay after the removal above: row 6 meets both conditions (6 % 5 is 1, 6 % 3 is
            // 0), and in the other order Keys would be read on null.
            if (i % 3 == 0)
                b.gossipCountsByGossipId = null;
            return b;
        }).ToList();
        var copies = rows.Select(r => r.SavedCopy()).ToList();

        Assert.Equal(Codec(rows, version, next), MetaBeerBatchManager.EncodeSaved(copies, version, next));
        // Again, from the records each copy keeps.
        Assert.Equal(Codec(rows, version, next), MetaBeerBatchManager.EncodeSaved(copies, version, next));
    }

    [Fact]
    public void WhatTheGameChangesAfterTheSaveNeverReachesItsWrite()
    {
        Assert.True(_f.Load(_batches, -2));
        var batch = _batches.AddNewPlayerItem();
        batch.state = EBatchState.AtMarket;
        batch.unitsRemaining = 10;
        string live = _f.SlotPath(_batches, -2);
        using var hold = new ManualResetEventSlim();
        Loom.RunAsync(MetaHelper.WriteLane, () => hold.Wait()); // the write waits behind this job

        // Has to return while the lane is blocked; a save that waited for its own write would hang
        // here, since hold is set only further down.
        Assert.True(_batches.Save());
        batch.unitsRemaining = 3;
        batch.gossipCountsByGossipId = new Dictionary<int, int> { [4] = 1 };
        batch.workers[0] = new BatchWorker { metaEmployeeId = 52 };
        // Released only after the three changes, so the write runs when the live batch already
        // differs. The values expected below are those at the time of Save.
        hold.Set();

        var stored = _f.ReadSlot(_batches, -2).array.Single();
        Assert.Equal(10f, stored.unitsRemaining);
        Assert.Null(stored.gossipCountsByGossipId);
        Assert.Null(stored.workers[0]);
    }

    [Fact]
    public void BatchesReadFromTheFilesAreNotCopiedAgainByTheFirstSave()
    {
        var rows = Enumerable.Range(0, 5).Select(i =>
        {
            var b = Filled(200 + i);
            // Replaces filled values that loading and saving act on: ids run from -2 to -6, and
            // InStorage is a state that stays in the live file.
            b.id = -2 - i;
            b.state = EBatchState.InStorage;
            b.isMarkedStatic = false;
            b.ShouldBeDeleted = false;
            return b;
        }).ToArray();
        _f.WriteSlot(_batches, -2, 0, rows);
        Assert.True(_f.Load(_batches, -2));
        var loaded = _batches.Data.ToList();
        Assert.Equal(5, loaded.Count);
        // Has to be asked before SavedCopy is called, as that call would make a missing copy and
        // hide a load that had left none.
        Assert.All(loaded, b => Assert.True(b.HasSavedCopy));
        var copies = loaded.Select(b => b.SavedCopy()).ToList();
        Assert.All(loaded.Zip(copies), p => Assert.Same(p.Second, p.First.SavedCopy()));

        // Only row 2 changes, so after the save its copy must be a new one while row 3 still
        // returns the instance it had.
        loaded[2].unitsRemaining += 1;
        _batches.Dirty = true;
        Assert.True(_batches.Save());
        Assert.NotSame(copies[2], loaded[2].SavedCopy());
        Assert.Same(copies[3], loaded[3].SavedCopy());
        Assert.Equal(loaded[2].unitsRemaining, _f.ReadSlot(_batches, -2).array[2].unitsRemaining);
    }
}
