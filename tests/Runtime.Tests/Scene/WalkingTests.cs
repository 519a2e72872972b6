using System.Numerics;
using Qel;
using Vorn.Platform;
using VornData;

namespace Vorn.Runtime.Tests.Scene;

/// <summary>Finding paths over a scene's nodes, claiming and freeing nodes, and the walk itself.</summary>
public sealed class WalkingTests
{
    // A -- B -- C along the top (200 units), A -- D -- C round the bottom (360); X stands alone; P and Q are the
    // same distance from (300, 20); H is a mouse hole off B.
    static readonly (string, float, float)[] Nodes =
    {
        ("A", 0, 0), ("B", 100, 0), ("C", 200, 0), ("D", 100, -150), ("X", 500, 500), ("P", 300, 0), ("Q", 300, 40), ("H", 100, 60),
    };
    static readonly (string, string)[] Links = { ("A", "B"), ("B", "C"), ("A", "D"), ("D", "C"), ("C", "P"), ("P", "Q"), ("B", "H") };

    static (Harness.GameHarness Game, GraphScene Scene, CharacterBase Walker) World()
    {
        var game = SceneWorld.Start();
        var scene = SceneWorld.Graph(game, Nodes, Links, new[] { "H" });
        var walker = SceneWorld.Character(0);
        walker.controller.AlignTo(scene.At("A"));
        return (game, scene, walker);
    }

    [Fact]
    public void The_search_takes_the_shortest_way_and_the_walk_ends_on_the_goal_with_its_arrival_action_once()
    {
        var (game, scene, walker) = World();
        using var _ = game;
        var c = walker.controller;
        int arrivals = 0;

        c.MoveTo(scene["C"].Node, false, () => arrivals++, false, false);

        Assert.Equal(new[] { "A", "B", "C" }, c.NodePath.Select(n => n.Node.Name));
        Assert.False(c.inPlace);
        Assert.True(game.RunUntil(() => c.NodePath.Count == 0, 600));
        // Within the arrival distance (squared 2) counts as there.
        Assert.InRange(Vector3.DistanceSquared(scene.At("C"), walker.go.LocalPosition), 0f, CharacterAnimationController.kDistanceThresholdSq);
        Assert.True(c.inPlace);
        Assert.Equal(EAnimationState.Idle, c.SpriteAnimation.State);
        game.Seconds(0.5f);
        Assert.Equal(1, arrivals);

        // A walk to the node it stands on ends on the next frame, with the arrival action.
        c.MoveTo(scene["C"].Node, false, () => arrivals++, false, false);
        game.Frame();
        Assert.Equal(2, arrivals);
    }

    [Fact]
    public void A_goal_that_cannot_be_reached_keeps_the_old_path_but_is_claimed_anyway()
    {
        var (game, scene, walker) = World();
        using var _ = game;
        var c = walker.controller;
        c.MoveTo(scene["C"].Node, false, null, false, false);
        var before = c.NodePath.ToArray();

        c.MoveAlongPathTo(scene["X"]);

        Assert.Contains("Could not find path for characterAnimationController from node A to node X", game.Warnings);
        Assert.Equal(before, c.NodePath);
        Assert.True(scene["X"].occupied);
        Assert.False(scene["C"].occupied);
    }

    [Fact]
    public void A_character_claims_the_node_it_walks_to_and_gives_it_back_for_the_next_walk_or_when_told()
    {
        var (game, scene, walker) = World();
        using var _ = game;
        var c = walker.controller;

        c.MoveTo(scene["C"].Node, false, null, false, false);
        Assert.Same(scene["C"], c.OccupiedNode);
        Assert.True(scene["C"].occupied);

        c.MoveTo(scene["B"].Node, false, null, false, false);
        Assert.False(scene["C"].occupied);
        Assert.True(scene["B"].occupied);

        c.ClearOccupiedNode();
        Assert.False(scene["B"].occupied);
        Assert.Null(c.OccupiedNode);

        // Another walker sent to C, asking for a free node, takes the next nearest (B and P tie: B comes first).
        c.MoveTo(scene["C"].Node, false, null, false, false);
        var other = SceneWorld.Character(1).controller;
        other.MoveTo(scene.At("C"), true, false);
        Assert.Same(scene["B"], other.OccupiedNode);

        // Leaving the scene frees every node of it.
        game.Main.ChangeScene(EScene.Unknown);
        Assert.All(scene.PathNodes, n => Assert.False(n.occupied));
    }

    [Fact]
    public void The_nearest_node_is_the_earlier_on_a_tie_and_skips_claimed_nodes_and_mouse_holes_when_asked()
    {
        var (game, scene, _) = World();
        using var __ = game;

        Assert.Same(scene["P"], scene.GetNearestNode(new Vector3(300, 20, 0), false, false));
        scene["P"].occupied = true;
        Assert.Same(scene["P"], scene.GetNearestNode(new Vector3(300, 20, 0), false, false));
        Assert.Same(scene["Q"], scene.GetNearestNode(new Vector3(300, 20, 0), true, false));

        Assert.Same(scene["B"], scene.GetNearestNode(new Vector3(100, 55, 0), false, false));
        Assert.Same(scene["H"], scene.GetNearestNode(new Vector3(100, 55, 0), false, true));
        Assert.Null(scene.GetNodeByName("nowhere"));
    }

    [Fact]
    public void A_node_reached_while_standing_is_passed_rather_than_stopping_the_walk_for_good()
    {
        // Nodes so close that one frame's step reaches the second from the first, as a long frame or a fast mouse does.
        var game = SceneWorld.Start();
        using var _ = game;
        var scene = SceneWorld.Graph(game, new[] { ("A", 0f, 0f), ("B", 1.5f, 0f), ("C", 120f, 0f) }, new[] { ("A", "B"), ("B", "C") });
        var c = SceneWorld.Character(0).controller;
        c.AlignTo(scene.At("A"));
        c.SetMovementCapabilities(100f, 1e6f);

        c.MoveAlongPathTo(scene["C"]);

        Assert.True(game.RunUntil(() => c.NodePath.Count == 0, 300));
        Assert.InRange(Vector3.DistanceSquared(scene.At("C"), c.Node.LocalPosition), 0f, CharacterAnimationController.kDistanceThresholdSq);
    }

    [Theory]
    // Month length, distance from the last node, and the step one 0.1 s frame takes at full speed (top speed 100).
    [InlineData(40f, 300f, 10f)]
    [InlineData(25f, 300f, 16f)]
    // Braking inside 40 units: 1.35 x 0.8 x top speed x (d^2 / 1600), never below 0.35 of the top speed.
    [InlineData(40f, 30f, 6.075f)]
    [InlineData(40f, 10f, 3.5f)]
    [InlineData(25f, 10f, 3.5f)]
    public void Walking_speeds_up_with_shorter_months_and_brakes_near_the_goal_to_a_floor(float month, float distance, float step)
    {
        var game = SceneWorld.Start();
        using var _ = game;
        var scene = SceneWorld.Graph(game, new[] { ("A", 0f, 0f), ("B", 1000f, 0f) }, new[] { ("A", "B") });
        game.User.monthInSeconds = month;
        var c = SceneWorld.Character(0).controller;
        c.AlignTo(new Vector3(1000f - distance, 0f, 0f));
        c.MoveAlongPathTo(scene["B"]);
        c.SetMovementCapabilities(100f, 1e6f);
        // The path starts at the node nearest the walker; drop it so the walk heads for B alone.
        while (c.NodePath.Count > 1)
            c.Walk(0f);

        c.Walk(0.1f);

        Assert.Equal(1000f - distance + step, c.Node.LocalPosition.X, 3);
    }

    [Fact]
    public void Idle_characters_spread_over_free_nodes_while_workers_sent_to_one_station_share_its_node()
    {
        var game = SceneWorld.Start();
        using var _ = game;
        var scene = SceneWorld.Scene;
        game.Seconds(1f);
        var claimed = VornMain.staff.Cast<CharacterBase>().Select(c => c.controller.OccupiedNode).ToArray();
        Assert.All(claimed, Assert.NotNull);
        Assert.Equal(claimed.Length, claimed.Distinct().Count());
        var idle = scene.GetNearestNode(scene.idle01.LocalPosition, false, false);
        Assert.Contains(idle, claimed);

        var first = SceneWorld.Character(0);
        var second = SceneWorld.Character(1);
        first.controller.MoveTo(scene.cleaningStation, false, null, false, false);
        second.controller.MoveTo(scene.cleaningStation, false, null, false, false);
        Assert.Same(first.controller.OccupiedNode, second.controller.OccupiedNode);
    }

    [Fact]
    public void After_a_scene_change_idle_characters_are_placed_by_the_idle_spot_and_workers_at_their_stations()
    {
        using var game = SceneWorld.Start();
        var scene = SceneWorld.Scene;
        var idler = SceneWorld.Character(0);
        var worker = SceneWorld.Character(1);
        // The worker brews (every job of the batch is theirs); another still has the station of an earlier batch.
        BrewingLine.Instance.BrewRecipe(SceneWorld.Review(worker.metaEmployee.id));
        game.Frame();
        worker.metaEmployee.station = EWorkStation.Fermenting;
        var former = SceneWorld.Character(2);
        former.metaEmployee.station = EWorkStation.Cleaning;
        // A character that has never walked yet gets a spot of its own too, not the origin nor another's spot.
        var newcomer = new CharacterBase(idler.metaEmployee);

        game.Main.ChangeScene(EScene.Garage);
        newcomer.AlignToStation();

        Assert.Equal(scene.fermentingStation.LocalPosition, worker.go.LocalPosition);
        // Not a worker of the batch now brewing: placed with the idle staff, not at the station it last had.
        Assert.Equal(former.controller.OccupiedNode.Node.LocalPosition, former.go.LocalPosition);
        Assert.True(former.controller.inPlace);
        Assert.True(idler.controller.wanderEnabled);
        Assert.Equal(idler.controller.OccupiedNode.Node.LocalPosition, idler.go.LocalPosition);
        Assert.Equal(newcomer.controller.OccupiedNode.Node.LocalPosition, newcomer.go.LocalPosition);
        Assert.NotEqual(idler.go.LocalPosition, newcomer.go.LocalPosition);
        Assert.True(newcomer.controller.inPlace);
        newcomer.Destroy();
    }
}
