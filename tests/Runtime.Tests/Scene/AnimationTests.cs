/*
 * Checks the timing of CharacterSpriteAnimation by feeding it seconds by hand and reading back its
 * frame, state and sprite name. Outfit supplies small frame lists, and Animation puts the
 * component on a new node with a scripted starting phase, so the expected frames can be worked out
 * on paper. Each test starts a SceneWorld game before it makes nodes, because they hang under
 * CharacterBase.CharacterContainer. The tests of pausing and of the shadow take a real staff
 * character instead, and the pausing test lets the game loop supply the time.
 */
using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Vorn.Runtime.Tests.Scene;

/// <summary>Frame timing of the outfit animations, their states, pausing, and the whole-pixel sizing of the sprites.</summary>
public sealed class AnimationTests
{
    /// <summary>
    /// The assertions below are computed from these numbers: a walking frame lasts 1 / 4 = 0.25 s
    /// and the list 0.75 s, while celebrate lasts 3 / 6 = 0.5 s. The working list is empty because
    /// the warning test needs a state without frames.
    /// </summary>
    static MetaOutfit Outfit() => new()
    {
        Name = "Test Look",
        idle = new CharacterAnimation { framesPerSecond = 2, frameSpriteNames = new[] { "rowan_idle_0", "rowan_idle_1" } },
        walking = new CharacterAnimation { framesPerSecond = 4, frameSpriteNames = new[] { "rowan_walk_0", "rowan_walk_1", "rowan_walk_2" } },
        working = new CharacterAnimation { framesPerSecond = 4, frameSpriteNames = Array.Empty<string>() },
        celebrate = new CharacterAnimation { loop = false, framesPerSecond = 6, frameSpriteNames = new[] { "rowan_cheer_0", "rowan_cheer_1", "rowan_cheer_2" } },
    };

    static CharacterSpriteAnimation Animation(MetaOutfit outfit, EAnimationState state, double phase = 0)
    {
        var node = new Node("anim", CharacterBase.CharacterContainer);
        var sprite = new Node("sprite", node).Add<Sprite>();
        var anim = node.Add<CharacterSpriteAnimation>();
        // The starting phase is drawn while the animation is populated, so the scripted number has
        // to be in place around this call and is withdrawn right after it.
        using (RandomSource.Use(new ScriptedRandom(phase)))
            anim.PopulateSimpleAnimationOnly(outfit, state, sprite, 1f);
        return anim;
    }

    [Fact]
    public void A_looping_list_steps_at_its_frame_rate_and_wraps_and_a_list_that_does_not_loop_ends_standing()
    {
        using var game = SceneWorld.Start();
        var anim = Animation(Outfit(), EAnimationState.Walking);
        Assert.Equal("rowan_walk_0", anim.Sprite.SpriteName);

        // From phase 0 the clock reads 0.2 s, still in frame 0, then 0.3 s, in frame 1. At 0.8 s
        // it has passed the 0.75 s length of the list and is back in frame 0.
        anim.Advance(0.2f);
        Assert.Equal(0, anim.Frame);
        anim.Advance(0.1f);
        Assert.Equal(1, anim.Frame);
        Assert.Equal("rowan_walk_1", anim.Sprite.SpriteName);
        anim.Advance(0.5f);
        Assert.Equal(0, anim.Frame);

        // Asking for the state it is in does not restart it; forcing does.
        anim.Advance(0.25f);
        // The clock stands 0.3 s into the list here, so frame 1 shows that the call left it alone;
        // a restart would give frame 0.
        anim.ChangeState(EAnimationState.Walking);
        Assert.Equal(1, anim.Frame);
        anim.ChangeState(EAnimationState.Walking, true);
        Assert.Equal(0, anim.Frame);

        // At 0.4 s the frame is 0.4 * 6 = 2.4, so the last one, 2. At 0.6 s the 0.5 s list is
        // over, and since it does not loop the animation changes to Idle by itself.
        anim.ChangeState(EAnimationState.Celebrate);
        anim.Advance(0.4f);
        Assert.Equal(EAnimationState.Celebrate, anim.State);
        Assert.Equal(2, anim.Frame);
        anim.Advance(0.2f);
        Assert.Equal(EAnimationState.Idle, anim.State);
        Assert.Equal("rowan_idle_0", anim.Sprite.SpriteName);
    }

    [Fact]
    public void Looping_lists_start_at_a_random_phase_so_characters_switched_together_step_apart()
    {
        using var game = SceneWorld.Start();
        var outfit = Outfit();
        var first = Animation(outfit, EAnimationState.Walking, phase: 0.0);
        var second = Animation(outfit, EAnimationState.Walking, phase: 0.2);

        // A walking frame takes 0.25 s, so 0.1 s alone leaves the first character in frame 0. The
        // second reaches frame 1 only because its phase of 0.2 put it at least 0.15 s ahead.
        first.Advance(0.1f);
        second.Advance(0.1f);

        Assert.Equal(0, first.Frame);
        Assert.Equal(1, second.Frame);
    }

    [Fact]
    public void A_missing_outfit_or_an_empty_list_is_reported_once_not_in_every_frame()
    {
        using var game = SceneWorld.Start();
        var outfit = Outfit();
        var anim = Animation(outfit, EAnimationState.Idle);
        anim.ChangeState(EAnimationState.Working);
        for (int i = 0; i < 30; i++)
            anim.Advance(0.1f);
        // Single with a condition demands exactly one match, so it fails both when the warning is
        // absent and when the 30 advances repeat it.
        Assert.Single(game.Warnings, w => w == $"Outfit {outfit} has no frameSpriteNames for anim state Working.");

        // This component was never populated and so has no outfit. The change is refused, the
        // state stays Unknown, and five attempts still log one error.
        var bare = new Node("bare", CharacterBase.CharacterContainer).Add<CharacterSpriteAnimation>();
        for (int i = 0; i < 5; i++)
            bare.ChangeState(EAnimationState.Walking);
        Assert.Single(game.Errors, e => e == "Trying to change to a state other than Unknown on a CharacterSpriteAnimation that has no costume.");
        Assert.Equal(EAnimationState.Unknown, bare.State);
    }

    [Fact]
    public void While_the_game_is_paused_scene_characters_freeze_and_menu_portraits_keep_moving()
    {
        using var game = SceneWorld.Start();
        var character = SceneWorld.Character(0);
        var walker = character.controller;
        // The walk is asked for before the pause, so that a character standing still afterwards is
        // held by the pause and not merely without an order.
        walker.MoveToIdleLocation();
        var portrait = new CharacterSprite();
        portrait.Populate(character.metaEmployee);
        game.Main.SetPause("test", true);
        var position = character.go.LocalPosition;
        var sceneFrames = new HashSet<string>();
        var portraitFrames = new HashSet<string>();

        for (int i = 0; i < 60; i++)
        {
            game.Frame();
            sceneFrames.Add(character.sprite.SpriteName);
            portraitFrames.Add(portrait.Sprite.SpriteName);
        }

        Assert.Single(sceneFrames);
        // Idle lists in SceneWorld have two names, so a third distinct one means the portrait also
        // played another list before it settled in Idle.
        Assert.True(portraitFrames.Count >= 3);
        Assert.Equal(position, character.go.LocalPosition);
        Assert.Equal(EAnimationState.Idle, portrait.Animation.State);
    }

    [Theory]
    // Screen, size asked for, and the screen pixels each art pixel of a 32 pixel high figure takes under a 0.24 cap.
    [InlineData(1920, 1080, 1f, 8)]
    [InlineData(1280, 720, 1f, 5)]
    [InlineData(960, 640, 1f, 4)]
    [InlineData(960, 640, 10f, 4)]
    public void Figures_are_sized_in_whole_screen_pixels_under_their_height_cap(int width, int height, float size, int pixels)
    {
        using var game = SceneWorld.Start(o => { o.Width = width; o.Height = height; });
        var anim = Animation(Outfit(), EAnimationState.Idle);

        float u = anim.SetScale(size, true, CharacterSpriteAnimation.kCharacterMaximumHeightPercentage);

        // SetScale returns design units per art pixel; multiplying by screen height over design
        // height turns that into screen pixels, which must come out whole.
        float perArtPixel = u * height / UiCamera.Current.DesignHeight;
        Assert.Equal(pixels, perArtPixel, 3);
        Assert.Equal(new Vector3(MathF.Round(20 * u), MathF.Round(32 * u), 1f), anim.Sprite.Node.LocalScale);
    }

    [Fact]
    public void A_scene_character_stands_eight_art_pixels_below_its_place_with_its_shadow_at_its_feet()
    {
        using var game = SceneWorld.Start();
        var c = SceneWorld.Character(0);
        // One art pixel is 4 units here, as the 32 pixel high figure is 128 units tall, so eight
        // art pixels make 32 units.
        Assert.Equal(-32f, c.sprite.Node.LocalPosition.Y);
        Assert.Equal(-32f, c.shadow.Node.LocalPosition.Y);
        Assert.Equal(new Vector3(80f, 128f, 1f), c.sprite.Node.LocalScale);
    }
}
