using Vorn.Platform.Services;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Save;

/// <summary>The three-frame load: its refusals, its failures, the version stamp and the repairs of old games.</summary>
public sealed class LoadTests
{
    static MetaPlayer SavedGame(GameHarness game)
    {
        var player = game.CreateGame("Load Test", 1, HarnessContent.FirstEmployees);
        Assert.True(game.Save());
        return player;
    }

    [Fact]
    public void Loading_while_a_game_is_loaded_is_refused_at_once()
    {
        using var game = GameHarness.Boot();
        var player = SavedGame(game);
        var answers = new List<bool>();

        game.Saves.Load(player.id, answers.Add);
        game.Saves.Load(player.id - 1, answers.Add);

        Assert.Equal(new[] { false, false }, answers);
        Assert.Contains($"Trying to load pid {player.id}, but it is already loaded!  Not Loading.", game.Warnings);
        Assert.Contains($"Trying to load pid {player.id - 1}, but pid {player.id} is currently loaded!  Not Loading.", game.Warnings);
        Assert.Equal(player.id, game.Saves.LoadedPid);
    }

    [Fact]
    public void A_load_takes_three_frames_then_stamps_the_version_saves_and_remembers_the_game()
    {
        using var game = GameHarness.Boot();
        Assert.Equal(-1, game.Saves.LastPlayerId);
        var player = SavedGame(game);
        game.Saves.Unload();
        Preferences.DeleteKey(Qel.SaveManager.kLastPlayerIdKey);
        player.versionMinor = 2;

        bool? loaded = null;
        game.Log.Clear();
        game.Saves.Load(player.id, ok => loaded = ok);
        Assert.Null(loaded);
        Assert.Equal(player.id, game.Saves.LoadedPid);
        Assert.Equal(4, VornMain.staff.Count);
        Assert.Contains("Prefabs/Menus/MessageModal", game.Log.Messages(Qel.LogLevel.Info));
        game.Frame();
        Assert.Null(loaded);
        Assert.Equal(2, player.versionMinor);
        game.Frame();

        Assert.True(loaded);
        Assert.Equal("1.3.1", $"{player.versionMajor}.{player.versionMinor}.{player.versionRevision}");
        Assert.Equal(player.id, game.Saves.LastPlayerId);
        // The ordinary save that ends the load handed the players store over first, within the call.
        Loom.Flush();
        var stored = MetaPlayerManager.Instance.GetDOMetaManagerFromProto(false, game.PathOf(MetaHelper.PlayersFileName));
        Assert.Equal(3, stored.array.Single(p => p.id == player.id).versionMinor);
    }

    [Fact]
    public void A_staff_id_without_employee_fails_the_load_and_leaves_the_game_counted_as_loaded()
    {
        using var game = GameHarness.Boot();
        var player = SavedGame(game);
        player.staffIds = player.staffIds.Append(77).ToArray();
        Assert.True(game.Save());
        game.Saves.Unload();

        Assert.False(game.LoadOnce(player.id));
        Assert.Contains("Could not find employee with id 77", game.Errors);
        Assert.Equal(player.id, game.Saves.LoadedPid);
        Assert.Empty(VornMain.staff);
        Assert.True(game.Saves.Unload());
    }

    [Fact]
    public void A_game_that_is_not_in_the_players_file_fails_to_load_with_a_clear_error()
    {
        using var game = GameHarness.Boot();
        Assert.False(game.LoadOnce(-40));
        Assert.Contains("There is no game with pid -40 in the players file.", game.Errors);
        Assert.True(game.Saves.Unload());
    }

    public static TheoryData<int, int, int, bool, int, int, int, bool> Versions => new()
    {
        // saved version, career complete, then dexterity, patience, points to spend and the completed-games shop set after loading
        { 1, 0, 1, false, 10, 10, 4, false },
        { 1, 0, 0, true, 10, 10, 4, true },
        { 1, 0, 2, false, 13, 11, 0, false },
        { 1, 1, 0, true, 13, 11, 0, false },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void Games_of_the_first_versions_are_brought_up_to_date(int major, int minor, int revision, bool careerComplete,
        int dexterity, int patience, int points, bool shopSetVisible)
    {
        using var game = GameHarness.Boot();
        var player = SavedGame(game);
        var employee = MetaEmployeeManager.Instance.Get(player.staffIds[0]);
        employee.attributes.dexterity = 13;
        employee.attributes.patience = 11;
        employee.pointsToSpend = 0;
        player.versionMajor = major;
        player.versionMinor = minor;
        player.versionRevision = revision;
        player.careerComplete = careerComplete;
        Assert.True(game.Save(force: true));
        game.Saves.Unload();

        Assert.True(game.LoadOnce(player.id));

        employee = MetaEmployeeManager.Instance.Get(player.staffIds[0]);
        Assert.Equal(dexterity, employee.attributes.dexterity);
        Assert.Equal(patience, employee.attributes.patience);
        Assert.Equal(points, employee.pointsToSpend);
        Assert.Equal(shopSetVisible, MetaItemShopSetManager.Instance.Get(MetaItemShopSetManager.kNewSetForCompletedGames).Visible);
        Assert.Equal(points > 0, Qel.SocialManager.Instance.PlayerScoresAndAchievementsNeedSubmitting(player.id));
        Assert.Equal((1, 3, 1), (player.versionMajor, player.versionMinor, player.versionRevision));
    }

    [Fact]
    public void A_failed_load_writes_nothing_over_the_files_of_the_game_when_it_is_unloaded()
    {
        var first = GameHarness.Boot();
        var player = SavedGame(first);
        string recipes = first.SlotFile(player.id, "metaRecipes");
        string employees = first.SlotFile(player.id, "metaEmployees");

        // Newer content (the recipes load patched, so their store is dirty) and a damaged employees file.
        var newer = HarnessContent.Standard();
        newer.Version = 2;
        newer.Recipes[0].Name = "Porch Pale Deluxe";
        using var game = first.Reboot(o =>
        {
            o.Content = newer;
            o.BeforeBoot = () => File.WriteAllBytes(employees, new byte[] { 1, 2, 3, 4, 5 });
        });
        byte[] before = File.ReadAllBytes(recipes);

        Assert.False(game.LoadOnce(player.id));
        Assert.True(MetaRecipeManager.Instance.Dirty);
        Assert.True(game.Saves.Unload());
        Vorn.Runtime.Tests.Save.LoadTests.Flush();

        Assert.Equal(before, File.ReadAllBytes(recipes));
        // The unreadable file was kept aside for recovery; its backup still loads the game.
        Assert.Contains(game.StorageFiles(), n => n.StartsWith(Path.GetFileName(employees) + MetaHelper.UnreadableMarker, StringComparison.Ordinal));
        Assert.True(game.LoadGame(player.id));
        Assert.Equal(4, VornMain.staff.Count);
    }

    internal static void Flush() => Loom.Flush();

    [Fact]
    public void Deleting_is_refused_for_the_loaded_game_and_keeps_a_loaded_game_loaded()
    {
        using var game = GameHarness.Boot();
        var first = SavedGame(game);
        game.Saves.Unload();
        var second = game.CreateGame("Second", 2, HarnessContent.FirstEmployees);
        Assert.True(game.Save());

        Assert.False(game.Saves.Delete(second.id));
        Assert.Contains("Can't delete a game while it's loaded.", game.Errors);

        Assert.True(game.Saves.Delete(first.id));
        Assert.Equal(second.id, game.Saves.LoadedPid);
        Assert.Null(MetaPlayerManager.Instance.Get(first.id));
        Loom.Flush();
        Assert.DoesNotContain(game.StorageFiles(), n => n.StartsWith(first.id + "-", StringComparison.Ordinal));
    }
}
