/*
 * Boots a real game in the headless harness and checks the staff screens against it. A theory
 * takes the bindings in StaffScreenTemplates.All, instantiates each template by its path and looks
 * for the nodes and components the binding lists. Two facts then reach the screens through their
 * Instance properties and through the rules' hooks. Each test makes its own StaffWorld first,
 * because that starts the game the resources and screens are read from, and disposes it at the
 * end.
 */
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Ui;
using VornData;

namespace Vorn.Screens.Tests.Staff;

/// <summary>Every template of the staff screens carries what its class binds; every screen builds quietly; the game reaches them.</summary>
public class StaffTemplateTests
{
    /// <summary>
    /// Passes the path alone, and the test finds the binding again with Single, so two bindings
    /// with the same path would make that lookup throw.
    /// </summary>
    public static IEnumerable<object[]> Templates() => StaffScreenTemplates.All.Select(b => new object[] { b.Template });

    [Theory]
    [MemberData(nameof(Templates))]
    public void Template_has_every_bound_part(string path)
    {
        using var world = new StaffWorld();
        var binding = StaffScreenTemplates.All.Single(b => b.Template == path);
        var go = Resources.Instantiate(path, null);
        Assert.NotNull(go);
        var missing = new List<string>();
        // Gathers the gaps so that one failure lists them together. A part "label" that needs a
        // Label gives "label" when the node is absent and "label (Label)" when the node lacks the
        // component; a part with a null Component needs just its node.
        foreach (var part in binding.Parts)
        {
            var node = part.Path == "." ? go : go.Find(part.Path);
            if (node == null)
                missing.Add(part.Path);
            else if (part.Component != null && !node.Components.Any(c => part.Component.IsInstanceOfType(c)))
                missing.Add(part.Path + " (" + part.Component.Name + ")");
        }
        Assert.Empty(missing);
        // This frame runs before the sprites and warnings are read, so a warning it raises about
        // the template counts too.
        world.Frames(1);
        // Every sprite the template names is drawn by the atlases.
        var sprites = new List<Sprite>();
        go.GetAllInChildren(sprites);
        Assert.All(sprites.Where(s => !string.IsNullOrEmpty(s.SpriteName)), s => Assert.True(s.Frame != null, path + ": " + s.SpriteName));
        Assert.DoesNotContain(world.Game.Warnings, w => w.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_screen_builds_quietly_the_load_built_the_hire_screen_and_the_sprites_and_sounds_exist()
    {
        using var world = new StaffWorld();
        // Read ahead of the first HireMenu.Instance, so the screen is shown to exist from the load
        // and not because this test asked for it.
        Assert.NotNull(HireMenu.Existing);
        Assert.Equal("HireMenu", HireMenu.Instance.PrefabGo.Name);
        Assert.Equal("ManageMenu", ManageMenu.Instance.PrefabGo.Name);
        Assert.Equal("OutfitsMenu", OutfitsMenu.Instance.PrefabGo.Name);
        Assert.Equal("EquipmentMenu", EquipmentMenu.Instance.PrefabGo.Name);
        Assert.Equal("ShopMenu", ShopMenu.Instance.PrefabGo.Name);
        Assert.Equal(ShopMenu.kButtonTitles, ShopMenu.Instance.Tiles.Select(t => t.PrefabGo.Find("label").Get<Label>().Text));
        Assert.Equal("LevelUpModal", LevelUpModal.Instance.PrefabGo.Name);
        Assert.NotNull(LevelUpModal.Instance.Contents);
        Assert.Equal("ItemShopModal", ItemShopModal.Instance.PrefabGo.Name);
        Assert.NotNull(ItemShopModal.Instance.Contents);
        world.Frames(2);
        Assert.Empty(world.Game.Errors);
        // Any error fails the test, but a warning counts here when it names one of these screens.
        var ours = new[] { "HireMenu", "ManageMenu", "OutfitsMenu", "EquipmentMenu", "ShopMenu", "LevelUpModal", "ItemShopModal" };
        Assert.DoesNotContain(world.Game.Warnings, w => ours.Any(o => w.Contains(o, StringComparison.Ordinal)));

        foreach (string sprite in StaffScreenTemplates.Sprites)
            Assert.True(Resources.FindSprite(sprite) != null, sprite);
        foreach (string sound in new[] { HireMenu.kPageSound, "tick", "cancel", "pok", "woosh", "coins" })
            Assert.True(Resources.LoadAudio("Audio/" + sound) != null, sound);
        // The content names only equipment icons that exist.
        Assert.All(MetaEquipmentManager.Instance.Data.Where(e => !string.IsNullOrEmpty(e.iconPrefabName)),
            e => Assert.NotNull(Resources.LoadTemplate(StaffScreenTemplates.EquipmentIconFolder + e.iconPrefabName)));
    }

    [Fact]
    public void The_installer_sends_the_rules_banners_and_the_finished_batch_dialog_to_these_screens()
    {
        using var world = new StaffWorld();
        RulesHooks.ShowHireMenu();
        // Half a second runs past the slide, as StaffWorld.Open does.
        world.Seconds(0.5f);
        Assert.Same(HireMenu.Instance, UIManager.CurrentMenu);
        Assert.True(HireMenu.Instance.Hiring);

        RulesHooks.ShowViewStaffMenu();
        world.Seconds(0.5f);
        Assert.False(HireMenu.Instance.Hiring);
        Assert.Equal(world.User.staffIds, HireMenu.Instance.EmployeeIds);

        RulesHooks.OpenEquipmentScreen();
        world.Seconds(0.5f);
        Assert.Same(EquipmentMenu.Instance, UIManager.CurrentMenu);

        // The id comes from the player's staff list because hired staff are copies with ids of
        // their own, linked to the content by copiedFromId.
        var staff = world.Employee(world.User.staffIds[0]);
        BatchScreenHooks.ShowLevelUpModal(staff);
        Assert.True(LevelUpModal.Instance.Visible);
        Assert.Same(staff, LevelUpModal.Instance.Employee);
        LevelUpModal.Instance.Hide();

        Assert.False(RulesHooks.HireMenuChooseCharacter());
        HireMenu.Instance.ChooseCharacter = true;
        Assert.True(RulesHooks.HireMenuChooseCharacter());
    }
}
