using Qel;
using VornData;

namespace Vorn.Data.Tests.Store;

/// <summary>The customer store: customers are made for a visit and never written.</summary>
[Collection(StoreCollection.Name)]
public class CustomerStoreTests : IDisposable
{
    readonly StoreFixture _f = new(maxThreads: 0);
    readonly MetaCustomerManager _customers = MetaCustomerManager.Instance;

    public void Dispose() => _f.Dispose();

    [Fact]
    public void IsNotAGameStoreAndReadsNoContent()
    {
        Assert.Equal("metaCustomers.xml", _customers.Filename);
        Assert.Equal("-2-metaCustomers.bytes", _customers.GetProtoFileName(-2));
        Assert.DoesNotContain(DataReset.Stores, s => s is MetaCustomerManager);

        // Were it loaded, a shipped resource of that name would not even be looked at (it could not be read).
        _f.Content[MetaHelper.ContentResourcePath("metaCustomers")] = StoreFixture.Seal(1, 0, new[] { new MetaStyle { id = 1 } });
        using var log = LogRecorder.Install();
        Assert.True(_f.Load(_customers, -2));
        Assert.Empty(_customers.Data);
        Assert.Equal(0, _customers.VersionNumber);
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void CustomersCannotBeWrittenYetASaveFailsWithoutHarm()
    {
        Assert.True(_f.Load(_customers, -2));
        var customer = _customers.AddNewPlayerItem();
        customer.budget = 120;
        Assert.Equal(-2, customer.id);

        using var log = LogRecorder.Install();
        Assert.False(_customers.Save());
        Assert.True(_customers.Dirty);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Meta WriteDataToLocalFile error: "));
        Assert.False(File.Exists(_f.SlotPath(_customers, -2)));
        Assert.True(_customers.Unload()); // its save fails again, quietly for the game
        Assert.Empty(_customers.Data);
    }
}
