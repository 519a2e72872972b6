using System.Reflection;
using Vorn.Runtime.Tests.Harness;

namespace Vorn.PlayThrough.Tests.Wiring;

/// <summary>
/// The layers of the game meet through settable seams whose defaults do nothing, or only warn: a seam the real game
/// never fills leaves a feature dead while every test that fills it with a recorder passes. This boots the real
/// game (its real installers, the shipped content) and fails on any seam still holding the value it had before
/// the game started, except the few whose default is itself the real implementation.
/// </summary>
public class HookWiringTests
{
    /// <summary>Seams whose default already is the real thing (a call into the same or a lower layer).</summary>
    static readonly HashSet<string> RealDefaults = new(StringComparer.Ordinal)
    {
        "BrewMenuHooks.OpenStorageMenu", "BrewMenuHooks.TutorialStep",
        "FrontEndHooks.SkipTutorial",
        "MarketScreenHooks.OpenBrewMenu", "MarketScreenHooks.OpenManageMenu", "MarketScreenHooks.OpenShopMenu",
        "MarketScreenHooks.TutorialAdvance", "MarketScreenHooks.TutorialHighlight",
        "RulesHooks.EvaluateChallenges", "RulesHooks.FireStaffMember", "RulesHooks.GetCurrentSalary",
        "RulesHooks.GetEstimatedCost", "RulesHooks.GetFirstName", "RulesHooks.GetOriginalRecipe",
        "RulesHooks.GetPossessivePronoun", "RulesHooks.GetReward", "RulesHooks.GetVolunteerToHire",
        "RulesHooks.HireStaffMember", "RulesHooks.MillisecondTicks", "RulesHooks.ResetExtra", "RulesHooks.ShowTip",
        "SocialHooks.TitleScreenIsCurrent",
        "StaffScreenHooks.TutorialAdvance", "StaffScreenHooks.TutorialHideTextAndSpotlight",
        "StaffScreenHooks.TutorialHighlight", "StaffScreenHooks.TutorialShowCentredText",
        // The debug menu's report has no service to go to on this build; the menu says so itself.
        "ProgressionHooks.SendBetaFeedback",
    };

    static IEnumerable<FieldInfo> Seams() =>
        typeof(VornMain).Assembly.GetTypes()
            .Where(t => t.IsAbstract && t.IsSealed && t.Name.EndsWith("Hooks", StringComparison.Ordinal))
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType) && !f.IsInitOnly && !f.IsLiteral);

    static string Name(FieldInfo f) => f.DeclaringType!.Name + "." + f.Name;

    /// <summary>Every seam's value as the game assembly left it before any game started in this process.</summary>
    static readonly Dictionary<FieldInfo, object> AtStart = new();

#pragma warning disable CA2255 // the defaults must be noted before any test boots a game
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void NoteDefaults()
    {
        foreach (var f in Seams())
            AtStart[f] = f.GetValue(null);
    }
#pragma warning restore CA2255

    [Fact]
    public void The_real_game_fills_every_seam_that_would_otherwise_do_nothing()
    {
        using var game = GameHarness.Boot(new HarnessOptions { ContentFolder = Driver.Player.ShippedContent });
        Assert.True(AtStart.Count > 200, $"only {AtStart.Count} seams found");
        var unfilled = Seams()
            .Where(f => ReferenceEquals(f.GetValue(null), AtStart[f]) && !RealDefaults.Contains(Name(f)))
            .Select(Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(unfilled.Count == 0, "seams the real game leaves at their do-nothing default: " + string.Join(", ", unfilled));
        // The list of exceptions stays honest: each still names a seam that exists.
        var names = Seams().Select(Name).ToHashSet();
        Assert.All(RealDefaults, n => Assert.Contains(n, names));
    }
}
