/*
 * Boots the game under different screens, devices, preferences and damaged files, and checks what
 * start-up made of them. Boot already runs the first frame, in which start-up happens, so most
 * assertions can follow it directly. Whatever start-up must find has to be passed in
 * HarnessOptions or done in BeforeBoot, which runs before the root object is made. Tests about a
 * second start call Reboot, which quits with a save and carries on with the same folders.
 */
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Game;

/// <summary>Start-up: the UI height rule, orientation, the first-install mark and the players file with its backup.</summary>
public sealed class StartupTests
{
    /// <summary>
    /// The rows agree with a height of 960 * height / width, but at least 640, and a shift of half
    /// of what exceeds 640. For 1024x768 that gives 720 and (720 - 640) / 2 = 40; 1280x800 would
    /// give 600, so it stays at 640 with no shift.
    /// </summary>
    [Theory]
    [InlineData(1280, 800, 640, 0)]
    [InlineData(1024, 768, 720, 40)]
    [InlineData(2048, 1536, 720, 40)]
    [InlineData(960, 640, 640, 0)]
    [InlineData(800, 600, 720, 40)]
    [InlineData(1000, 1000, 960, 160)]
    public void Narrow_screens_get_a_taller_ui_and_the_scene_moves_up_by_half_the_excess(int width, int height, int designHeight, int shift)
    {
        Assert.Equal(designHeight, ScreenRules.DesignHeight(width, height));
        Assert.Equal(shift, ScreenRules.ContainerShift(designHeight));

        // The same numbers are then checked on a booted game, so the rule is also seen to reach
        // the UI root and both containers.
        using var game = GameHarness.Boot(new HarnessOptions { Width = width, Height = height });
        Assert.Equal(designHeight, UiRoot.Current.DesignHeight);
        Assert.Equal(shift, Node.FindGlobal(GameSceneLayout.kSceneContainer).LocalPosition.Y);
        Assert.Equal(shift, Node.FindGlobal(GameSceneLayout.kCharacterContainer).LocalPosition.Y);
    }

    /// <summary>
    /// Held in landscape, the device's side wins over the current one, and the listed models get
    /// the opposite side. Portrait and FaceUp name no landscape side, so the current orientation
    /// stays. The lower-case row is not inverted, so the model name has to match in case.
    /// </summary>
    [Theory]
    [InlineData("Amazon KFTHWI", DeviceOrientation.LandscapeRight, DeviceOrientation.LandscapeRight, DeviceOrientation.LandscapeLeft)]
    [InlineData("Amazon KFAPWA", DeviceOrientation.LandscapeLeft, DeviceOrientation.LandscapeLeft, DeviceOrientation.LandscapeRight)]
    [InlineData("Amazon KFSOWI", DeviceOrientation.LandscapeRight, DeviceOrientation.LandscapeLeft, DeviceOrientation.LandscapeLeft)]
    [InlineData("Amazon KFSOWI", DeviceOrientation.Portrait, DeviceOrientation.LandscapeRight, DeviceOrientation.LandscapeRight)]
    [InlineData("Pixel Tablet", DeviceOrientation.LandscapeRight, DeviceOrientation.LandscapeLeft, DeviceOrientation.LandscapeRight)]
    [InlineData("Desktop", DeviceOrientation.FaceUp, DeviceOrientation.LandscapeLeft, DeviceOrientation.LandscapeLeft)]
    [InlineData("amazon kfthwi", DeviceOrientation.LandscapeRight, DeviceOrientation.LandscapeLeft, DeviceOrientation.LandscapeRight)]
    public void The_screen_follows_the_landscape_side_the_device_is_held_the_listed_tablets_inverted(string model, DeviceOrientation held, DeviceOrientation current, DeviceOrientation expected)
    {
        Assert.Equal(expected, ScreenRules.ScreenOrientationFor(model, held, current));
    }

    [Fact]
    public void Each_frame_sets_the_screen_orientation_and_a_start_held_upright_is_logged()
    {
        using var game = GameHarness.Boot(new HarnessOptions { DeviceModel = "Amazon KFTHWA", Orientation = DeviceOrientation.LandscapeRight });
        Assert.Equal(DeviceOrientation.LandscapeLeft, Device.ScreenOrientation);
        Assert.Empty(game.Errors);

        // A second boot resets state that all harnesses share, so the checks on the first game
        // have to come before it.
        using var upright = GameHarness.Boot(new HarnessOptions { Orientation = DeviceOrientation.Portrait });
        Assert.Contains("VornMain Start() reached while device was not in LandscapeRight or LandscapeLeft orientation!", upright.Errors);
        Assert.False(upright.Main.StartUpStopped);
    }

    [Fact]
    public void The_first_start_marks_the_install_starts_the_music_and_holds_the_system_pause()
    {
        // No using here: Reboot shuts this game down and hands the folders to the second one,
        // which deletes them when disposed.
        var first = GameHarness.Boot();
        Assert.Single(first.Analytics, a => a == "Gameplay/First Install/");
        Assert.Contains("music_track_1", first.Sounds);
        Assert.True(first.Main.IsPauseRequested("system"));
        Assert.False(first.Options.Loaded);
        Assert.NotNull(first.Main.qualityFormulae);
        Assert.Same(first.Main.qualityFormulae, FormulaRecords.Quality);
        Assert.Equal("1.3.1", VornMain.VersionString);

        using var second = first.Reboot();
        // The second harness starts with an empty event list, so a missing entry means the mark
        // survived in the kept folders.
        Assert.DoesNotContain("Gameplay/First Install/", second.Analytics);
    }

    [Theory]
    [InlineData(false, false, 0, false)]
    [InlineData(true, false, 1, true)]
    [InlineData(true, true, 1, false)]
    public void A_player_who_used_the_game_service_before_is_signed_in_and_told_when_that_fails(bool usedBefore, bool signInWorks, int attempts, bool told)
    {
        var service = new Services.RecordingGameService { SignInSucceeds = signInWorks, DisplayName = "Test Service" };
        using var game = GameHarness.Boot(new HarnessOptions
        {
            BeforeBoot = () =>
            {
                // Both settings must be in place before the root object exists, because the
                // sign-in attempt is part of start-up.
                Preferences.SetInt(SocialManager.kSocialUsedKey, usedBefore ? 1 : 0);
                SocialManager.Instance.Service = service;
            },
        });
        Assert.Equal(attempts, service.Calls.Count(c => c == "authenticate"));
        Assert.Equal(told, game.DialogShown("SocialSignInFailedModal"));
        if (told)
            Assert.Contains("Unable to sign into Test Service.", UIManager.CurrentModal.MessageLabel.Text);
    }

    /// <summary>
    /// CreateGame ends with a backup and waits for it, so good copies exist before the files are
    /// damaged.
    /// </summary>
    [Fact]
    public void An_unreadable_players_file_is_read_from_its_backup_and_so_is_the_first_game_loaded()
    {
        var first = GameHarness.Boot();
        var player = first.CreateGame("Backed Up", 1, HarnessContent.FirstEmployees);
        string players = first.PathOf(MetaHelper.PlayersFileName);
        string recipes = first.SlotFile(player.id, "metaRecipes");

        // The damage is done in BeforeBoot because Reboot first quits with a save, which could
        // write over files damaged earlier.
        using var game = first.Reboot(o => o.BeforeBoot = () =>
        {
            File.WriteAllBytes(players, new byte[] { 7, 7, 7 });
            File.WriteAllBytes(recipes, new byte[] { 7, 7, 7 });
        });

        Assert.Contains("SaveManager failed to initialize.", game.Errors);
        Assert.Equal(new[] { "LoadedPlayersFromBackupModal" }, game.OpenDialogs);
        Assert.Equal("Problem Loading!", UIManager.CurrentModal.TitleText());
        Assert.Equal(new[] { "Backed Up" }, MetaPlayerManager.Instance.Data.Select(p => p.Name));
        Assert.True(game.Main.IsPauseRequested("system"));

        // The flag outlasts start-up and applies to one load: LoadOnce asks for a normal load, yet
        // succeeds despite the damaged recipes file, and the flag is then cleared.
        Assert.True(game.Saves.LoadFromBackup);
        Assert.True(game.LoadOnce(player.id));
        Assert.False(game.Saves.LoadFromBackup);
        Assert.Equal(4, VornMain.staff.Count);
    }

    /// <summary>
    /// Damages the players file and its backup, so nothing is left to fall back on. The missing
    /// music and "system" request show that start-up ended early, in contrast to the first-start
    /// test.
    /// </summary>
    [Fact]
    public void Without_a_readable_players_file_or_backup_start_up_stops_with_a_dialog_that_cannot_be_closed()
    {
        var first = GameHarness.Boot();
        first.CreateGame("Lost", 1, HarnessContent.FirstEmployees);
        string players = first.PathOf(MetaHelper.PlayersFileName);

        using var game = first.Reboot(o => o.BeforeBoot = () =>
        {
            File.WriteAllBytes(players, new byte[] { 1 });
            File.WriteAllBytes(MetaHelper.BackupPath(players), new byte[] { 2 });
        });

        Assert.True(game.Main.StartUpStopped);
        Assert.Equal(new[] { "FailedToLoadPlayersFromBackupModal" }, game.OpenDialogs);
        var modal = UIManager.CurrentModal;
        Assert.Equal("Cannot Load Games", modal.TitleText());
        // The harness leaves SupportEmail unset in its settings, so a fresh VornSettings holds the
        // same default as the game.
        Assert.Contains(new VornSettings().SupportEmail + " or by going to the support site.", modal.MessageLabel.Text);
        Assert.False(modal.CanBeHidden);
        Assert.Equal(-400f, modal.PrefabGo.LocalPosition.Z);
        Assert.DoesNotContain("music_track_1", game.Sounds);
        Assert.False(game.Main.IsPauseRequested("system"));

        // Tapping the first button opens the support page but leaves the dialog up, so the player
        // cannot get past it.
        game.Tap(modal.PrefabGo.Find("ButtonContainer").GetChild(0));
        Assert.Contains("https://vorn.games/support", App.OpenedUrls);
        Assert.Equal(new[] { "FailedToLoadPlayersFromBackupModal" }, game.OpenDialogs);
    }
}

static class ModalText
{
    /// <summary>
    /// Reads the Label on the prefab's "Title" child; the body text is reached through MessageLabel
    /// instead.
    /// </summary>
    public static string TitleText(this ModalBase modal) =>
        modal.PrefabGo.Find("Title").Get<Label>().Text;
}
