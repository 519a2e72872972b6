using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Ui;

namespace Vorn.Screens.Tests.Brewing;

/// <summary>The pictures and sounds the brewing wizard names exist, and the wizard and its dialogs build without a warning.</summary>
public class BrewAssetsTests
{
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
        var warnings = world.Game.Warnings.Where(w => w.Contains(" has no child ", StringComparison.Ordinal) || w.Contains("Brew", StringComparison.Ordinal)).ToList();
        Assert.True(warnings.Count == 0, string.Join(" | ", warnings));
        Assert.DoesNotContain(world.Game.Errors, e => e.Contains("ingredient icon", StringComparison.Ordinal));
    }
}
