namespace Vorn.Data.Tests.Store;

/// <summary>The stores, the hooks and the writer are process-wide: their tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class StoreCollection
{
    public const string Name = "Stores";
}
