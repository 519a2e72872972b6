using System.Reflection;
using Qel;
using Vorn.Runtime.Tests.Harness;

namespace Vorn.PlayThrough.Tests.Wiring;

/// <summary>
/// The layers of the game meet through seams that the wiring sets at start-up: a way up that the real game never
/// fills leaves a feature dead while every test that fills it with a recorder passes. This boots the real game (its
/// real wiring, the shipped content) and fails on any seam left unwired or answered by anything but the game's own
/// parts, and on any settable delegate left in the game besides the few named here, whose value is the real thing.
/// </summary>
public class WiringTests
{
    /// <summary>The settable delegates the game keeps on purpose; none of them connects two layers.</summary>
    static readonly HashSet<string> Allowed = new(StringComparer.Ordinal)
    {
        // The clock that seeds recipe shuffles: the system's, counted instead by runs that must repeat.
        "RulesClock.MillisecondTicks",
        // The platform's on-screen keyboard; a desktop types on its own keyboard and leaves it empty.
        "QelUIInput.OpenKeyboard",
        // The storage screen tells its tiles whether it shows (one screen and its own rows).
        "StorageTile.additionalVisibleRequirements",
    };

    static IEnumerable<FieldInfo> SettableDelegates() =>
        typeof(VornMain).Assembly.GetTypes()
            .Where(t => !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsInitOnly && !f.IsLiteral);

    /// <summary>Every seam the game declares: the static read-only <see cref="Seam{T}"/> fields of its assembly.</summary>
    static IEnumerable<FieldInfo> SeamFields() =>
        typeof(VornMain).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(Seam<>));

    static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    [Fact]
    public void The_real_game_wires_every_seam_to_a_part_of_the_game()
    {
        using var game = GameHarness.Boot(new HarnessOptions { ContentFolder = Driver.Player.ShippedContent });
        var seams = SeamFields().ToList();
        Assert.True(seams.Count >= 10, $"only {seams.Count} seams found");
        Assert.Empty(Seams.Unset());
        foreach (var field in seams)
        {
            dynamic seam = field.GetValue(null)!;
            Assert.True((bool)seam.IsSet, Name(field) + " is not wired");
            Assert.Contains((string)seam.Name, Seams.All());
            object answer = seam.Value;
            // The harness notes the rules' banners through a relay that passes every call on to the part beneath it.
            while (answer is Vorn.Tests.Support.RulesRelay relay)
                answer = field.FieldType == typeof(Seam<VornData.IRulesHost>) ? relay.HostBeneath : relay.PresenterBeneath;
            Assert.True(answer.GetType().Assembly == typeof(VornMain).Assembly,
                Name(field) + " is answered by " + answer.GetType().FullName + ", not by the game");
        }
    }

    [Fact]
    public void No_layer_reaches_another_through_a_settable_delegate()
    {
        var names = SettableDelegates().Select(Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        var unexpected = names.Where(n => !Allowed.Contains(n)).ToList();
        Assert.True(unexpected.Count == 0, "settable delegates outside the wiring: " + string.Join(", ", unexpected));
        Assert.DoesNotContain(typeof(VornMain).Assembly.GetTypes(), t => t.Name.EndsWith("Hooks", StringComparison.Ordinal));
        // The list of exceptions stays honest: each still names a field that exists.
        Assert.All(Allowed, n => Assert.Contains(n, names));
    }
}
