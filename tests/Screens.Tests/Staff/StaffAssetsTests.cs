/*
 * Checks that the staff screens build without logged errors, that the sprites, sounds and icons
 * they name can be loaded, and that the rules' presenter leads to the right screens. The first
 * test touches each screen's Instance, runs two frames, reads the log and then walks the template
 * name lists through Resources. The second calls RulesSeams.Presenter and looks at which menu
 * becomes current and in which mode.
 */
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Ui;
using VornData;

namespace Vorn.Screens.Tests.Staff;

/// <summary>Every staff screen builds quietly, the icons, pictures and sounds they name exist, and the game reaches them.</summary>
public class StaffAssetsTests
{
    [Fact]
    public void Every_screen_builds_quietly_the_load_built_the_hire_screen_and_the_sprites_and_sounds_exist()
    {
        using var world = new StaffWorld();
        // Read before Instance is touched, so that a screen found here was built by the load and
        // not by this test.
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
        // Runs the new screens for two frames, so errors from their first updates are logged
        // before the lists are read.
        world.Frames(2);
        Assert.Empty(world.Game.Errors);
        // Errors must be empty altogether, but a warning counts only if it names one of these
        // screens.
        var ours = new[] { "HireMenu", "ManageMenu", "OutfitsMenu", "EquipmentMenu", "ShopMenu", "LevelUpModal", "ItemShopModal" };
        Assert.DoesNotContain(world.Game.Warnings, w => ours.Any(o => w.Contains(o, StringComparison.Ordinal)));

        // Passing the name as the message makes a failure say which picture is missing.
        foreach (string sprite in StaffScreenTemplates.Sprites)
            Assert.True(Resources.FindSprite(sprite) != null, sprite);
        foreach (string sound in new[] { HireMenu.kPageSound, "tick", "cancel", "pok", "woosh", "coins" })
            Assert.True(Resources.LoadAudio("Audio/" + sound) != null, sound);
        // The content names only equipment icons that exist.
        Assert.All(MetaEquipmentManager.Instance.Data.Where(e => !string.IsNullOrEmpty(e.iconPrefabName)),
            e => Assert.NotNull(Resources.LoadTemplate(StaffScreenTemplates.EquipmentIconFolder + e.iconPrefabName)));
        // Every icon of the hub's tiles and of the equipment carries its picture.
        var icons = StaffScreenTemplates.HubIcons.Select(i => StaffScreenTemplates.IconFolder + i)
            .Concat(StaffScreenTemplates.EquipmentIcons.Select(i => StaffScreenTemplates.EquipmentIconFolder + i));
        foreach (string icon in icons)
        {
            // The null-conditional chain in the check turns a missing template, Icon child, sprite
            // or frame into one failure that names the icon, instead of a null reference. Each
            // copy is destroyed before the next is made.
            var go = Resources.Instantiate(icon, null);
            Assert.True(go?.Find("Icon")?.Get<Sprite>()?.Frame != null, icon + " has no picture");
            go.Destroy();
        }
    }

    [Fact]
    public void The_wiring_sends_the_rules_banners_and_the_finished_batch_dialog_to_these_screens()
    {
        using var world = new StaffWorld();
        RulesSeams.Presenter.Value.ShowHireMenu();
        world.Seconds(0.5f);
        Assert.Same(HireMenu.Instance, UIManager.CurrentMenu);
        Assert.True(HireMenu.Instance.Hiring);

        // The hire screen serves both purposes: the same instance leaves hiring mode and lists the
        // user's staff in their stored order.
        RulesSeams.Presenter.Value.ShowViewStaffMenu();
        world.Seconds(0.5f);
        Assert.False(HireMenu.Instance.Hiring);
        Assert.Equal(world.User.staffIds, HireMenu.Instance.EmployeeIds);

        RulesSeams.Presenter.Value.OpenEquipmentScreen();
        world.Seconds(0.5f);
        Assert.Same(EquipmentMenu.Instance, UIManager.CurrentMenu);

        var staff = world.Employee(world.User.staffIds[0]);
        LevelUpModal.Instance.PopulateAndShow(staff);
        Assert.True(LevelUpModal.Instance.Visible);
        Assert.Same(staff, LevelUpModal.Instance.Employee);
        LevelUpModal.Instance.Hide();

        // The presenter reads the hire screen's flag at each call, so setting it on the screen
        // shows here at once.
        Assert.False(RulesSeams.Presenter.Value.HireMenuChooseCharacter);
        HireMenu.Instance.ChooseCharacter = true;
        Assert.True(RulesSeams.Presenter.Value.HireMenuChooseCharacter);
    }
}
