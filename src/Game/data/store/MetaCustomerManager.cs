namespace VornData;

/// <summary>
/// The store of simulated customers. Customers live only for the length of a marketplace visit or an
/// event's judging, so the store is never registered with the save manager: nothing loads, saves, backs
/// up or deletes a customer file, and a customer row cannot be written at all (its class is not a
/// stored record). Were it ever loaded, it would read only a game's own slot file, never content.
/// </summary>
public partial class MetaCustomerManager : MetaManager<MetaCustomer>
{
    static MetaCustomerManager _sInstance;
    public static MetaCustomerManager Instance => _sInstance ??= new MetaCustomerManager();

    protected override string GetFilename() => "metaCustomers.xml";

    protected override bool LoadsFromDeviceOnly() => true;
}
