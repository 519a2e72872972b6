using Qel;
using Vorn.Tests.Support;

namespace Vorn.Framework.Tests.Core;

/// <summary>
/// The framework's state is static (scheduled calls, analytics, singletons, the random source), so
/// tests that touch it run one at a time in this collection and start and end with a full reset.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkStateCollection
{
    public const string Name = "Framework static state";
}

[Collection(FrameworkStateCollection.Name)]
public abstract class FrameworkStateTest : IDisposable
{
    /// <summary>The stand-ins the framework's seams are wired to for this test.</summary>
    protected readonly FrameworkStandIns StandIns;

    protected FrameworkStateTest()
    {
        FrameworkReset.ResetAll();
        StandIns = FrameworkStandIns.Wire();
    }

    public virtual void Dispose() => FrameworkReset.ResetAll();

    /// <summary>Moves level time on by one frame and runs the pump, as the frame loop does.</summary>
    protected static void Frame(float seconds = 1f / 60f)
    {
        LevelClock.Advance(seconds);
        Utils.Update();
    }
}
