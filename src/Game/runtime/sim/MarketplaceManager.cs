using Qel;
using VornData;

/// <summary>
/// The marketplace runtime: once per unpaused frame it runs the rules' marketplace step
/// (<see cref="MarketplaceTrading"/>: calendars, customers, the batches-for-sale cache) and tells the marketplaces
/// screen when a marketplace opened or closed, so that its list is rebuilt.
/// </summary>
public sealed class MarketplaceManager
{
    public static MarketplaceManager Instance => Singleton<MarketplaceManager>.Instance;

    readonly Action _listOutOfDate = () => RuntimeSeams.Screens.Value.MarketplacesChanged();

    MarketplaceManager() { }

    /// <summary>The per-frame step (also run once by the marketplace store's load and by the screens after a change).</summary>
    public void Update() => MarketplaceTrading.Instance.Update(_listOutOfDate);
}
