/*
 * Boots the harness, creates one game and runs it for a second, then checks that this game is
 * loaded and that game.Errors stayed empty.
 */
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Game;

public class HarnessSmokeTests
{
    [Fact]
    public void Boots_and_creates_a_game()
    {
        using var game = GameHarness.Boot();
        Assert.False(game.Main.StartUpStopped);
        Assert.True(game.Main.IsPauseRequested("system"));
        var player = game.CreateGame("Smoke", 1, HarnessContent.FirstEmployees);
        game.Seconds(1);
        Assert.Equal(player.id, game.Saves.LoadedPid);
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Errors));
    }
}
