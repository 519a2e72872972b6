namespace Qel;

/// <summary>
/// One call scheduled with <see cref="Utils.CallLater(Action, float)"/>. The caller keeps it to cancel
/// the call; the pump drops a cancelled entry at its next pass without running it.
/// </summary>
public class DeferredMethod
{
    /// <summary>What runs when the call is due.</summary>
    public Action action;

    /// <summary>Level time, in seconds, from which the call is due.</summary>
    public float callTime;

    /// <summary>Set by <see cref="Cancel"/>; a cancelled entry is dropped without running.</summary>
    public bool Canceled { get; set; }

    public DeferredMethod(Action action, float callTime)
    {
        this.action = action;
        this.callTime = callTime;
    }

    /// <summary>Runs the call now.</summary>
    public void Fire() => action?.Invoke();

    /// <summary>Cancels the call. Its time is set to 0 so the next pass of the pump drops it; an entry that already ran is unaffected.</summary>
    public void Cancel()
    {
        Canceled = true;
        callTime = 0f;
    }
}
