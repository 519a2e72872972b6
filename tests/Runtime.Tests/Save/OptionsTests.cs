/*
 * Exercises the options store of a booted game against real files in the harness's storage folder,
 * one file per game with the game id in its name. The tests create a game, change fields on
 * `Options`, save, then look at the bytes on disk or reboot the harness to read them back as a new
 * process would. An ordinary save writes the store only when `Dirty` is set, and the tests set
 * that flag by hand after changing a field. Later tests damage, block or delete the file and check
 * what is reported and which state the store is left in.
 */
using Qel;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Save;

/// <summary>The per-game options file: defaults, dirty-driven saving, round trip, unload, damage and write failures.</summary>
public sealed class OptionsTests
{
    /// <summary>
    /// The name is the id followed by a fixed suffix, so the leading dash of "-2-options.bytes" is
    /// the minus sign of the id -2. Without a loaded game only the suffix is left.
    /// </summary>
    [Theory]
    [InlineData(-2, "-2-options.bytes")]
    [InlineData(-3, "-3-options.bytes")]
    [InlineData(-1002, "-1002-options.bytes")]
    public void The_options_file_is_named_by_the_game_id(int pid, string name)
    {
        Assert.Equal(name, OptionsManager.GetKeyNameForPid(pid));
        Assert.Equal("-options.bytes", OptionsManager.GetKeyNameWithoutLoadedPid());
    }

    [Fact]
    public void A_new_game_starts_with_the_defaults_and_its_forced_save_writes_the_file()
    {
        using var game = GameHarness.Boot();
        // Saving is off so that creating and loading the game cannot write the options file; the
        // check that the file is absent depends on it.
        game.Saves.SwitchSavingOff();
        var player = game.Main.CreateGame(null);
        Assert.True(game.LoadOnce(player.id));
        var o = game.Options;
        // There was no file to read, so the load succeeds while the store does not count as
        // loaded.
        Assert.False(o.Loaded);
        Assert.Equal((0.5f, 0.8f), (o.musicVolume, o.sfxVolume));
        Assert.True(o.useScrollingBackground && o.notificationsOnBottom && o.backButtonGoesHome && o.showOptionalAds);
        // The new-game set-up switched analytics on; every other option is off.
        Assert.True(o.analyticsEnabled);
        Assert.False(o.showExtraCraftInfo || o.quickModeEnabled || o.skipEnqueueBatchPrompt || o.automaticallyPause || o.cloudSavingEnabled || o.slowMice);
        Assert.False(File.Exists(game.PathOf("-2-options.bytes")));

        game.Saves.SwitchSavingOn();
        // Forced, so the file is written whatever the dirty flag says.
        Assert.True(game.Save(force: true));
        Assert.True(File.Exists(game.PathOf(player.id + "-options.bytes")));
    }

    [Fact]
    public void Only_a_dirty_store_is_written_by_an_ordinary_save_and_the_values_come_back_with_the_game()
    {
        var first = GameHarness.Boot();
        var player = first.CreateGame("Options", 1, HarnessContent.FirstEmployees);
        string file = first.PathOf(player.id + "-options.bytes");
        byte[] written = File.ReadAllBytes(file);

        // Changed without setting `Dirty`: the save succeeds but leaves the file byte for byte as
        // it was.
        first.Options.sfxVolume = 0.25f;
        Assert.True(first.Save());
        Assert.Equal(written, File.ReadAllBytes(file));

        first.Options.musicVolume = 0.1f;
        first.Options.slowMice = true;
        // The flag covers the whole store, not single fields, so this save also writes the 0.25
        // set earlier. That is why both volumes are expected after the reboot.
        first.Options.Dirty = true;
        Assert.True(first.Save());
        Assert.NotEqual(written, File.ReadAllBytes(file));

        using var game = first.Reboot();
        // Between games the store keeps what it has: a fresh process starts on the defaults.
        Assert.Equal(0.8f, game.Options.sfxVolume);
        Assert.True(game.LoadGame(player.id));
        Assert.True(game.Options.Loaded);
        Assert.Equal((0.1f, 0.25f, true), (game.Options.musicVolume, game.Options.sfxVolume, game.Options.slowMice));

        // The first call has a loaded store to let go of and the second has none, hence true and
        // then false. Unloading does not reset the values.
        Assert.True(game.Options.Unload());
        Assert.False(game.Options.Unload());
        Assert.Equal(0.1f, game.Options.musicVolume);
    }

    [Fact]
    public void A_damaged_options_file_gives_the_defaults_tells_the_player_and_the_game_still_loads()
    {
        var first = GameHarness.Boot();
        var player = first.CreateGame("Damaged", 1, HarnessContent.FirstEmployees);
        // Differs from the default of 0.5, so the check after the damaged load can tell the
        // default from the saved value.
        first.Options.musicVolume = 0.2f;
        first.Options.Dirty = true;
        Assert.True(first.Save());
        string file = first.PathOf(player.id + "-options.bytes");

        using var game = first.Reboot(o => o.BeforeBoot = () => File.WriteAllBytes(file, new byte[] { 0xff, 0xff, 0xff, 0x07, 0x01 }));
        Assert.True(game.LoadOnce(player.id));

        // The bytes no longer match the digest written with them: read as damaged, kept aside, the player told.
        Assert.Contains(game.Warnings, w => w.Contains(player.id + "-options.bytes", StringComparison.Ordinal) && w.EndsWith("using the default options.", StringComparison.Ordinal));
        Assert.Equal(0.5f, game.Options.musicVolume);
        // Damaged options must not count as a failed store, or the whole game would be refused for
        // the sake of a few settings.
        Assert.DoesNotContain(game.Errors, e => e.Contains("returned false after Load()ing", StringComparison.Ordinal));
        Assert.True(game.DialogShown(OptionsManager.kOptionsResetModal));
        Assert.False(File.Exists(file));
        // The digest is set aside under the same prefix, so it is filtered out to leave exactly
        // one copy of the data.
        Assert.Single(Directory.GetFiles(game.StorageFolder, Path.GetFileName(file) + MetaHelper.UnreadableMarker + "*"), f => !f.EndsWith(AtomicFile.DigestSuffix, StringComparison.Ordinal));

        // Without a digest (a file of an earlier version) the undecodable bytes are what give it away.
        game.Saves.Unload();
        File.WriteAllBytes(file, new byte[] { 0xff, 0xff, 0xff, 0x07, 0x01 });
        // Cleared so that the warning checked next can only come from the second load.
        game.Log.Clear();
        Assert.True(game.LoadOnce(player.id));
        Assert.Contains(game.Warnings, w => w.Contains(player.id + "-options.bytes is damaged; using the default options.", StringComparison.Ordinal));
    }

    [Fact]
    public void An_options_file_that_cannot_be_written_is_logged_stays_dirty_and_is_written_by_the_next_save()
    {
        using var game = GameHarness.Boot();
        var player = game.CreateGame("Unwritable", 1, HarnessContent.FirstEmployees);
        string file = game.PathOf(player.id + "-options.bytes");
        // A directory under the file's own name makes the write fail. The file has to go first, as
        // the two cannot share a name.
        File.Delete(file);
        Directory.CreateDirectory(file);

        game.Options.Dirty = true;
        // Written in the background like every store's file: the failure comes back after the save.
        Assert.True(game.Save());
        Assert.Contains(game.Errors, e => e.StartsWith("DOOptions WriteDataToLocalFile error: ", StringComparison.Ordinal));
        // The failed write must leave the flag set, since the next ordinary save would otherwise
        // skip the store and the change would be lost.
        Assert.True(game.Options.Dirty);

        Directory.Delete(file);
        Assert.True(game.Save());
        Assert.True(File.Exists(file));
        Assert.False(game.Options.Dirty);
    }

    [Fact]
    public void Deleting_a_game_deletes_its_options_file_and_reports_a_missing_one()
    {
        using var game = GameHarness.Boot();
        var player = game.CreateGame("Delete Me", 1, HarnessContent.FirstEmployees);
        string file = game.PathOf(player.id + "-options.bytes");
        game.Saves.Unload();
        // `Delete` takes no id and works on the loaded one, so the id is set by hand without
        // loading the game.
        game.Saves.LoadedPid = player.id;
        Assert.True(game.Options.Delete());
        Assert.False(File.Exists(file));
        Assert.False(game.Options.Delete());
        game.Saves.LoadedPid = -1;
    }
}
