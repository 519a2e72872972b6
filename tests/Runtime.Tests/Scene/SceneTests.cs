/*
 * Runs the real scene objects in a headless game and looks at the nodes they leave behind:
 * positions, scales, depths and whether they are active. SceneWorld.Start gives a game on the
 * scene view with four staff, and SceneWorld.Scene reads whichever scene is current, so a test
 * that switches scenes keeps its own reference to the old one. Tests that place characters by hand
 * pause the game first, so that the staff do not walk off before the check. The last test goes
 * through RulesSeams.Host, the way the rules reach the scene.
 */
using System.Numerics;
using Qel;
using Vorn.Platform;
using Vorn.Platform.Assets;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Scene;

/// <summary>The scene templates, showing and hiding, the progress bar, equipment, drawing depth and speech.</summary>
public sealed class SceneTests
{
    [Theory]
    [InlineData(EScene.Garage)]
    [InlineData(EScene.Downtown)]
    [InlineData(EScene.Sleek)]
    [InlineData(EScene.Intro)]
    public void Every_scene_builds_with_its_spots_and_a_walking_graph_whose_mouse_holes_are_dead_ends(EScene kind)
    {
        using var game = SceneWorld.Start();
        game.Main.ChangeScene(kind);
        game.Frame();
        var scene = SceneWorld.Scene;

        // No mistakes in the template, and every picture it names is drawn.
        Assert.DoesNotContain(game.Warnings, w => w.Contains("Prefabs/Scenes/", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Warnings, w => w.Contains("not found in any atlas", StringComparison.Ordinal));
        Assert.NotNull(scene.PrefabGo);
        Assert.All(new[]
        {
            scene.station01, scene.cleaningStation, scene.mashingStation, scene.boilingStation, scene.fermentingStation,
            scene.packagingStation, scene.idle01, scene.cleaningEquipmentLocation, scene.mashingEquipmentLocation,
            scene.boilingEquipmentLocation, scene.fermentingEquipmentLocation, scene.packagingEquipmentLocation, scene.tvLocation,
        }, Assert.NotNull);
        Assert.NotNull(scene.ProgressBar);
        Assert.NotNull(scene.info.characterSpawnLocationNode);
        var holes = scene.info.mouseSpawnLocationNodes;
        Assert.True(holes.Length >= 2);
        // Staff only avoid holes as start and goal, so a hole must never lead anywhere but back.
        Assert.All(holes, h => Assert.Single(h.connectedNodes));
        // Every node can be reached from the spawn node, and links go both ways.
        var reached = new HashSet<CharacterPathNode> { scene.info.characterSpawnLocationNode };
        var todo = new Queue<CharacterPathNode>(reached);
        while (todo.Count > 0)
            foreach (var n in todo.Dequeue().connectedNodes)
                if (reached.Add(n))
                    todo.Enqueue(n);
        Assert.Equal(scene.PathNodes.Count, reached.Count);
        // The search follows links in their given direction only, so the way back is checked
        // separately for every link.
        Assert.All(scene.PathNodes, n => Assert.All(n.connectedNodes, m => Assert.Contains(n, m.connectedNodes)));
        // The breweries hold the spots where a new game's four staff stand once the character is chosen, apart.
        if (kind != EScene.Intro)
        {
            var spots = HireMenu.kCharacterChoiceNodes.Select(name => scene.GetNodeByName(name)).ToArray();
            Assert.All(spots, Assert.NotNull);
            // Starting j after i compares each pair once. The limit of 60 units keeps any two
            // staff from standing in each other.
            for (int i = 0; i < spots.Length; i++)
                for (int j = i + 1; j < spots.Length; j++)
                    Assert.True(Vector3.Distance(spots[i].Node.LocalPosition, spots[j].Node.LocalPosition) >= 60f);
        }
    }

    [Fact]
    public void The_progress_bar_shows_the_share_done_hides_at_zero_and_stays_hidden_with_its_scene()
    {
        using var game = SceneWorld.Start();
        var scene = SceneWorld.Scene;
        var bar = scene.ProgressBar.Node;
        // The bar's width when everything is done. A share of 0.25 gives 50, and a share of 3 is
        // held at 200 instead of running past the end.
        float full = 200f;

        scene.SetProgress(0f);
        Assert.False(bar.ActiveSelf);
        scene.SetProgress(0.25f);
        Assert.True(bar.ActiveSelf);
        Assert.Equal(full * 0.25f, bar.LocalScale.X);
        scene.SetProgress(3f);
        Assert.Equal(full, bar.LocalScale.X);

        // A hidden scene keeps its bar hidden; leaving it frees its nodes; returning finds the same objects.
        var garage = scene;
        // Some node must be occupied before the switch, or the next check would pass without
        // proving that leaving frees them.
        Assert.Contains(garage.PathNodes, n => n.occupied);
        game.Main.ChangeScene(EScene.Downtown);
        Assert.All(garage.PathNodes, n => Assert.False(n.occupied));
        // Progress given to a scene that is not showing must not switch its bar on over the scene
        // that is.
        garage.SetProgress(0.5f);
        Assert.False(bar.ActiveSelf);
        game.Main.ChangeScene(EScene.Garage);
        Assert.Same(garage, SceneWorld.Scene);
        Assert.Same(bar, garage.ProgressBar.Node);
    }

    [Fact]
    public void Equipment_in_use_stands_at_its_place_and_a_piece_without_a_template_name_leaves_its_place_empty()
    {
        // The pieces go into the content before the game starts, since Start takes the content as
        // an option when booting. Piece 31 has an empty template name, while the standard kettle
        // names a template that does not exist.
        var content = SceneWorld.Content();
        content.Equipment.Add(new MetaEquipment { id = 30, Name = "Bucket", type = EWorkStation.Cleaning, prefabName = "Cleaning/BucketAndBrush", Visible = true, Locked = false });
        content.Equipment.Add(new MetaEquipment { id = 31, Name = "Nothing", type = EWorkStation.Cleaning, prefabName = "", Visible = true, Locked = false });
        content.Equipment.Add(new MetaEquipment { id = 32, Name = "Old Set", type = EWorkStation.Tv, prefabName = "TV/TV01", Visible = true, Locked = false });
        using var game = SceneWorld.Start(o => o.Content = content);
        var scene = SceneWorld.Scene;
        game.User.equipment = new[] { 30, 32, HarnessContent.Kettle };

        scene.UpdateEquipment();

        // A name that leads to no template is warned about, and the other pieces are still put up.
        Assert.Contains(game.Warnings, w => w.StartsWith("could not instantiate prefab for equipment Dented Kettle with path Prefabs/Game/Equipment/Kettle", StringComparison.Ordinal));
        var bucket = SceneBase.cleaningSprite.go;
        Assert.NotNull(bucket);
        Assert.Same(CharacterBase.CharacterContainer, bucket.Parent);
        Assert.Equal(new Vector3(2f, 2f, 1f), bucket.LocalScale);
        Assert.Equal(scene.cleaningEquipmentLocation.LocalPosition.X, bucket.LocalPosition.X);
        Assert.NotNull(bucket.Get<SpriteDepthUpdater>());
        // The television's bubble starts hidden and a tap closes it.
        Assert.False(scene.TvSpeechBubble.ActiveSelf);
        scene.ShowTVSpeechBubble(5f);
        Assert.True(scene.TvSpeechBubble.ActiveSelf);
        scene.TvSpeechBubbleClicked(scene.TvSpeechBubble);
        Assert.False(scene.TvSpeechBubble.ActiveSelf);

        // Piece 31 takes over the cleaning place with no template, so the bucket is destroyed and
        // the field ends as null instead of keeping the old object.
        game.User.equipment = new[] { 31 };
        scene.UpdateEquipment();
        Assert.Null(SceneBase.cleaningSprite.go);
        Assert.True(bucket.IsDestroyed);
    }

    [Fact]
    public void Lower_on_the_screen_is_drawn_in_front_and_each_character_keeps_its_own_small_depth_offset()
    {
        using var game = SceneWorld.Start();
        var front = SceneWorld.Character(0);
        var back = SceneWorld.Character(1);
        game.Main.SetPause("test", true);
        // Both places are set by hand and one frame is run so that the depths are worked out from
        // them. The lower figure, at -220, must get the larger depth.
        front.controller.AlignTo(new Vector3(0f, -220f, 0f));
        back.controller.AlignTo(new Vector3(20f, -120f, 0f));
        game.Frame();

        Assert.True(front.sprite.Depth > back.sprite.Depth);
        // The characters made first have offsets 1, 0, -1, -2 on top of the depth of their height.
        var offsets = VornMain.staff.Cast<CharacterBase>().Select(c => c.sprite.Depth - SpriteDepthUpdater.BaseDepth(c.go.WorldPosition.Y)).ToArray();
        Assert.Equal(new[] { 1, 0, -1, -2 }, offsets);
        // A character between two heights moves between them in the order.
        front.controller.AlignTo(new Vector3(0f, -60f, 0f));
        game.Frame();
        Assert.True(front.sprite.Depth < back.sprite.Depth);
    }

    [Fact]
    public void A_line_opens_to_the_left_near_the_right_edge_and_a_later_line_outlives_the_timer_of_an_earlier_one()
    {
        using var game = SceneWorld.Start();
        game.Main.SetPause("test", true);
        var c = SceneWorld.Character(0);
        var bubble = c.speechContainer.Find("bubble");

        // Exactly at the limit the bubble already opens to the left. The second line, forced to
        // the right at the same spot, shows that a given direction wins over the position.
        c.controller.AlignTo(new Vector3(CharacterBase.kMaxSpeechX, -120f, 0f));
        c.Speak("Over here!");
        Assert.True(bubble.FlipX);
        Assert.Equal(23f, c.speechContainer.LocalPosition.X);
        c.Speak("Or here.", EForceSpeechDirection.Right);
        Assert.False(bubble.FlipX);
        Assert.Equal(38f, c.speechContainer.LocalPosition.X);
        var label = c.speechContainer.Find("label").Get<Label>();
        // The background is stretched to the printed text plus 20 units in each direction, so it
        // follows the length of the line.
        Assert.Equal(new Vector3(label.PrintedSize.X + 20f, label.PrintedSize.Y + 20f, 1f), bubble.LocalScale);

        c.controller.AlignTo(new Vector3(0f, -120f, 0f));
        // The first line would end at 1 s. The second begins at 0.5 s and ends at 3.5 s, so at 1.5
        // s it must still show, and at 4 s it must be gone. The game is paused throughout, so
        // speech runs on during a pause.
        c.Speak("First", 1f, EForceSpeechDirection.None);
        game.Seconds(0.5f);
        c.Speak("Second", 3f, EForceSpeechDirection.None);
        game.Seconds(1f);
        Assert.Equal("Second", c.SpeechText);
        game.Seconds(2.5f);
        Assert.Equal("", c.SpeechText);
        Assert.False(bubble.Get<Sprite>().Enabled);
        // Hello has five characters, so the default time is the base plus five times the time per
        // character.
        Assert.Equal(CharacterBase.kSpeechBaseSeconds + 5 * CharacterBase.kSpeechSecondsPerCharacter, CharacterBase.DefaultSpeechSeconds("Hello"), 4);
    }

    [Fact]
    public void The_rules_make_staff_speak_and_float_texts_above_the_employee_who_earned_them()
    {
        using var game = SceneWorld.Start();
        var c = SceneWorld.Character(2);

        // StaffSpeak takes the place in the staff list, while the floating text takes the
        // employee's id. Place 7, with four staff, and id 12345 belong to nobody and are passed
        // over without an exception.
        RulesSeams.Host.Value.StaffSpeak(2, "Why aren't we brewing?", 5f);
        RulesSeams.Host.Value.StaffSpeak(7, "Nobody says this.", 5f);
        RulesSeams.Host.Value.ShowStaffFloatingText(c.metaEmployee.id, "+12", 40f, 0f, 0f, 30f);
        RulesSeams.Host.Value.ShowStaffFloatingText(12345, "+1", 40f, 0f, 0f, 30f);

        Assert.Equal("Why aren't we brewing?", c.SpeechText);
        var shown = game.Main.floatingTextPool.GetItems(t => !t.Available).ToArray();
        var text = Assert.Single(shown);
        Assert.Equal("+12", text.Label.Text);
        // No frame has run since the text was shown, so it still stands at its starting height, 40
        // above the employee.
        Assert.Equal(c.go.LocalPosition.Y + 40f, text.go.LocalPosition.Y, 3);
    }
}
