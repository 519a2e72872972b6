/*
 * Checks the life of a Singleton instance: made lazily on the first read, kept for later reads,
 * and dropped by FrameworkReset.ResetAll. The nested classes have private constructors and record
 * what happened while they were built.
 */
using Qel;

namespace Vorn.Framework.Tests.Core;

public class SingletonTests : FrameworkStateTest
{
    sealed class Manager
    {
        /// <summary>
        /// Static, so it keeps counting across tests and resets; compare it with a value read
        /// beforehand, not with a fixed number.
        /// </summary>
        public static int Made;
        public readonly int Serial;
        Manager() => Serial = ++Made;
    }

    sealed class SelfReader
    {
        public readonly SelfReader SeenDuringConstruction;
        /// <summary>
        /// This read happens before the outer read has stored anything, so it must return null
        /// rather than start a second construction, which would recurse without end.
        /// </summary>
        SelfReader() => SeenDuringConstruction = Singleton<SelfReader>.Instance;
    }

    [Fact]
    public void The_instance_is_made_on_first_read_through_a_private_constructor_and_kept()
    {
        int before = Manager.Made;
        var first = Singleton<Manager>.Instance;

        Assert.Equal(before + 1, Manager.Made);
        Assert.Same(first, Singleton<Manager>.Instance);
        Assert.Equal(before + 1, Manager.Made);
    }

    [Fact]
    public void A_constructor_that_reads_its_own_instance_sees_none_yet()
    {
        var instance = Singleton<SelfReader>.Instance;

        Assert.NotNull(instance);
        Assert.Null(instance.SeenDuringConstruction);
        Assert.Same(instance, Singleton<SelfReader>.Instance);
    }

    [Fact]
    public void A_reset_forgets_the_instance_so_the_next_read_makes_a_fresh_one()
    {
        var before = Singleton<Manager>.Instance;
        FrameworkReset.ResetAll();
        var after = Singleton<Manager>.Instance;

        Assert.NotSame(before, after);
        Assert.Same(after, Singleton<Manager>.Instance);
    }
}
