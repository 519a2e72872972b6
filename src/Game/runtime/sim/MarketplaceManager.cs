using Qel;
using VornData;

/// <summary>
/// The marketplace runtime: once per unpaused frame it runs the rules' marketplace step
/// (<see cref="MarketplaceTrading"/>: calendars, customers, the batches-for-sale cache), which tells the screens when a
/// marketplace opened or closed.
/// </summary>
public sealed class MarketplaceManager
{
    public static MarketplaceManager Instance => Singleton<MarketplaceManager>.Instance;

    MarketplaceManager() { }

    /// <summary>The per-frame step (also run once by the marketplace store's load and by the screens after a change).</summary>
    public void Update() => MarketplaceTrading.Instance.Update();
}
