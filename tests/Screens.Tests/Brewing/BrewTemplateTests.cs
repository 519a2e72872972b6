/*
 * Checks the brewing templates against the tables in BrewScreenTemplates. One theory case per
 * template path instantiates the template and looks for the bound paths and component types on it.
 * Two further tests resolve the listed sprites and sounds, and touch the wizard, its dialogs and
 * the summary column before reading the log. Each test boots its own BrewWorld and disposes of it
 * at the end.
 */
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Ui;

namespace Vorn.Screens.Tests.Brewing;

/// <summary>Every template of the brewing wizard carries the parts its class binds, and the pictures and sounds it names exist.</summary>
public class BrewTemplateTests
{
    public static IEnumerable<object[]> Templates() => BrewScreenTemplates.All.Select(b => new object[] { b.Template });

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_has_every_bound_part(string path)
    {
        using var world = new BrewWorld();
        // The test data carries just the path, so the entry is looked up again; Single throws if
        // two entries share a template path.
        var binding = BrewScreenTemplates.All.Single(b => b.Template == path);
        var go = Resources.Instantiate(path, null);
        Assert.NotNull(go);
        var missing = new List<string>();
        foreach (var part in binding.Parts)
        {
            var node = part.Path == "." ? go : go.Find(part.Path);
            if (node == null)
                missing.Add(part.Path);
            else if (part.Component != null && !node.Components.Any(c => part.Component.IsInstanceOfType(c)))
                missing.Add(part.Path + " (" + part.Component.Name + ")");
        }
        Assert.True(missing.Count == 0, "missing: " + string.Join(", ", missing));
        // The log is searched for the last segment of the path, so "A/B/C" looks for "C", and
        // warnings from the boot count too.
        Assert.DoesNotContain(world.Game.Warnings, w => w.Contains(path.Split('/').Last(), StringComparison.Ordinal));
    }

    [Fact]
    public void Every_sprite_and_sound_the_wizard_names_exists()
    {
        using var world = new BrewWorld();
        Assert.DoesNotContain(BrewScreenTemplates.Sprites, s => Resources.FindSprite(s) == null);
        Assert.DoesNotContain(BrewScreenTemplates.Sounds, s => Resources.LoadAudio("Audio/" + s) == null);
    }

    [Fact]
    public void The_wizard_and_its_dialogs_build_without_warnings()
    {
        using var world = new BrewWorld();
        // The load built the wizard (its step 3); a missing node would have logged a warning.
        Assert.NotNull(BrewMenu.Existing?.PrefabGo);
        Assert.NotNull(PurchaseIngredientsModal.Instance.PurchaseButton);
        Assert.NotNull(EnqueueBatchModal.Instance.Checkbox);
        Assert.NotNull(new BrewSummaryColumn(null).PrefabGo);
        // Warnings with neither text are ignored, so unrelated ones from the boot don't fail the
        // test.
        var warnings = world.Game.Warnings.Where(w => w.Contains(" has no child ", StringComparison.Ordinal) || w.Contains("Brew", StringComparison.Ordinal)).ToList();
        Assert.True(warnings.Count == 0, string.Join(" | ", warnings));
        Assert.DoesNotContain(world.Game.Errors, e => e.Contains("ingredient icon", StringComparison.Ordinal));
    }
}
