using System.Numerics;
using Qel;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.NewGamePlus;

/// <summary>The intro of a game without its staff: the host's walk and lines, the scene changes and the character choice.</summary>
public sealed class IntroTests
{
    /// <summary>
    /// Standard has no row for the kCUOutfitId outfit, so it is added before booting. The screens
    /// are wired before a game is created, so the first request for a choice is caught. The caller
    /// receives the live list and can poll it while the game runs.
    /// </summary>
    static GameHarness Boot(out List<int[]> choices)
    {
        var content = HarnessContent.Standard();
        content.Outfits.Add(new MetaOutfit { id = MetaOutfitManager.kCUOutfitId, Name = "Host's Robe", Visible = true, Locked = false });
        var game = GameHarness.Boot(new HarnessOptions { Content = content });
        choices = Vorn.Tests.Support.GameScreensStandIn.Wire().CharacterChoices;
        return game;
    }

    [Fact]
    public void The_host_walks_in_introduces_himself_walks_off_and_the_character_choice_follows()
    {
        using var game = Boot(out var choices);
        game.CreateGame("Newcomer", 1);
        game.Seconds(0.6f);

        var intro = game.Main.Intro;
        Assert.NotNull(intro);
        var host = intro.Host;
        Assert.Equal(EScene.Intro, game.Main.SceneType);
        // The system pause is on while the host performs, so he can walk only because his
        // controller allows movement when paused, as checked below.
        Assert.True(game.Main.IsPauseRequested("system"));
        Assert.Contains("notification_3", game.Sounds);
        // The host hangs in the scene container because the characters' own container is switched
        // off at this point and would hide him with it.
        Assert.Same(SceneBase.SceneContainer, host.go.Parent);
        Assert.False(CharacterBase.CharacterContainer.ActiveSelf);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), host.go.LocalScale);
        Assert.False(host.go.Get<SpriteDepthUpdater>().Enabled);
        Assert.True(host.controller.allowMovementWhenPaused);
        // The host stands in front of the scene's pictures and his bubble in front of him.
        var background = SceneBase.Current.PrefabGo.Find("background").Get<Sprite>();
        // A smaller Z is nearer to the viewer, so both comparisons expect the front object to have
        // the lower value.
        Assert.True(host.sprite.Node.WorldPosition.Z < background.Node.WorldPosition.Z);
        Assert.True(host.speechContainer.WorldPosition.Z < host.go.WorldPosition.Z);

        var lines = new List<string>();
        var states = new List<EAnimationState>();
        Vector3 last = host.go.LocalPosition;
        // A line or state is recorded only when it differs from the last one recorded, so a bubble
        // that stays up for many polls counts once. Empty text and Walking are left out, so Idle,
        // Walking, Idle gives a single Idle. When the intro is gone h is null and last keeps the
        // final position seen. The limit is 60 * 80 = 4800.
        Assert.True(game.RunUntil(() =>
        {
            var h = game.Main.Intro?.Host;
            if (h != null)
            {
                string text = h.SpeechText;
                if (text.Length > 0 && (lines.Count == 0 || lines[^1] != text))
                    lines.Add(text);
                var state = h.controller.SpriteAnimation.State;
                if (state != EAnimationState.Walking && (states.Count == 0 || states[^1] != state))
                    states.Add(state);
                last = h.go.LocalPosition;
            }
            return choices.Count > 0;
        }, 60 * 80));

        Assert.Equal(new[]
        {
            "Greetings!",
            "My name is Zeriv Vaded.",
            "I'm well known in this area as a brewer and host of notable brewing events.",
            "I also help out new brewers such as yourself, but we'll get more acquainted later.",
            "For now it's time to get started in your own brewery!  First choose your Character, then we'll go over the basics.",
            "Have fun!",
        }, lines);
        Assert.Equal(new[] { EAnimationState.Idle, EAnimationState.Working, EAnimationState.Celebrate, EAnimationState.Idle }, states);
        // The last walk ends off the screen's left edge; the garage and the character choice follow at once.
        Assert.True(last.X < -UiCamera.Current.DesignWidth / 2f, "the host stopped at " + last);
        // Single fails on a second request as well as on none, so the choice must be offered
        // exactly once, with the starters in order.
        Assert.Equal(new[] { 0, 1, 52, 53 }, Assert.Single(choices));
        Assert.Equal(EScene.Garage, game.Main.SceneType);
        // Uses the reference taken at the start, since Main.Intro is already null here.
        Assert.True(host.go.IsDestroyed);
        Assert.Null(game.Main.Intro);
        Assert.True(CharacterBase.CharacterContainer.ActiveSelf);
        Assert.True(game.Main.IsPauseRequested("system"));
    }

    [Fact]
    public void An_intro_that_outlives_its_game_does_nothing_more_and_takes_its_host_away()
    {
        using var game = Boot(out var choices);
        game.CreateGame("Left Early", 1);
        game.Seconds(0.6f);
        var host = game.Main.Intro.Host;

        // The game is unloaded while its host is still on stage. The 45 seconds after it give
        // leftover steps time to run, so the empty list shows that none of them asked for a
        // character.
        game.Saves.Unload();
        game.Seconds(45f);
        Assert.Empty(choices);
        Assert.True(host.go.IsDestroyed);
        Assert.Null(game.Main.Intro);
    }

    [Fact]
    public void A_host_with_nowhere_to_walk_still_leads_to_the_character_choice()
    {
        using var game = Boot(out var choices);
        game.CreateGame("No Paths", 1);
        // The intro scene's walking graph is gone (damaged scene data): no walk can start.
        var intro = IntroScene.Instance;
        // The links are cut before the first Seconds call, so the host meets the broken graph from
        // the start. The nodes stay and their connections become empty arrays, not null.
        foreach (var n in intro.PathNodes)
            n.connectedNodes = Array.Empty<CharacterPathNode>();
        game.Seconds(0.6f);
        // Reaching the choice shows that the intro does not wait for an arrival that can never
        // come.
        Assert.True(game.RunUntil(() => choices.Count > 0, 60 * 40));
        Assert.Equal(EScene.Garage, game.Main.SceneType);
    }
}
