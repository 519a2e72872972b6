using System.Reflection;
using Qel;
using Vorn.Runtime.Tests.Harness;

namespace Vorn.PlayThrough.Tests.Wiring;

/// <summary>
/// The layers of the game meet through seams that the wiring sets at start-up, and through the rules' hooks that
/// still hold settable delegates: a way up that the real game never fills leaves a feature dead while every test that
/// fills it with a recorder passes. This boots the real game (its real wiring, the shipped content) and fails on any
/// seam left unwired or answered by anything but the game's own parts, and on any hook still holding the value it had
/// before the game started, except the few whose default is itself the real implementation.
/// </summary>
public class WiringTests
{
    /// <summary>Hooks whose default already is the real thing (a call into the same or a lower layer).</summary>
    static readonly HashSet<string> RealDefaults = new(StringComparer.Ordinal)
    {
        "RulesHooks.MillisecondTicks",
    };

    static IEnumerable<FieldInfo> Hooks() =>
        typeof(VornMain).Assembly.GetTypes()
            .Where(t => t.IsAbstract && t.IsSealed && t.Name.EndsWith("Hooks", StringComparison.Ordinal))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsInitOnly && !f.IsLiteral);

    /// <summary>Every seam the game declares: the static read-only <see cref="Seam{T}"/> fields of its assembly.</summary>
    static IEnumerable<FieldInfo> SeamFields() =>
        typeof(VornMain).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(Seam<>));

    static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    /// <summary>Every hook's value as the game assembly left it before any game started in this process.</summary>
    static readonly Dictionary<FieldInfo, object> AtStart = new();

#pragma warning disable CA2255 // the defaults must be noted before any test boots a game
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void NoteDefaults()
    {
        foreach (var f in Hooks())
            AtStart[f] = f.GetValue(null);
    }
#pragma warning restore CA2255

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
            Assert.True(answer.GetType().Assembly == typeof(VornMain).Assembly,
                Name(field) + " is answered by " + answer.GetType().FullName + ", not by the game");
        }
    }

    [Fact]
    public void The_real_game_fills_every_hook_that_would_otherwise_do_nothing()
    {
        using var game = GameHarness.Boot(new HarnessOptions { ContentFolder = Driver.Player.ShippedContent });
        Assert.NotEmpty(AtStart);
        var unfilled = Hooks()
            .Where(f => ReferenceEquals(f.GetValue(null), AtStart[f]) && !RealDefaults.Contains(Name(f)))
            .Select(Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(unfilled.Count == 0, "hooks the real game leaves at their do-nothing default: " + string.Join(", ", unfilled));
        // The list of exceptions stays honest: each still names a hook that exists.
        var names = Hooks().Select(Name).ToHashSet();
        Assert.All(RealDefaults, n => Assert.Contains(n, names));
    }
}
