/*
 * Builds the game the scene tests share. Content puts together the data, Start boots a harness
 * with it, creates a game and runs it until the scene view is showing, and the small accessors
 * then read the staff and the current scene from the game's static state. Start must therefore
 * come before Character, Scene, Review without workers, or Graph. Graph goes further and swaps the
 * real scene for a GraphScene, whose nodes and links are written out as a template from the lists
 * a test passes in.
 */
using System.Numerics;
using Qel;
using Vorn.Platform.Assets;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Scene;

/// <summary>
/// A headless game on the real scenes and characters: the standard content plus outfits with frames, the mouse and
/// its costumes, the mouse's recipe and reward and a scrap set; a game with the four first employees, past the
/// tutorial and on the scene view.
/// </summary>
static class SceneWorld
{
    /// <summary>
    /// Ids that tests use to find the added data again, so they must not clash with ids in the
    /// standard content.
    /// </summary>
    public const int MouseOutfit = 50, MouseHatOutfit = 80, LegendOutfit = 37;
    public const int ScrapRecipe = 40;

    public static HarnessContent Content()
    {
        var c = HarnessContent.Standard();
        // The standard outfits are dropped, and the default id is added again below, so employees
        // who refer to it get an outfit with frames.
        c.Outfits.Clear();
        c.Outfits.Add(Outfit(HarnessContent.DefaultOutfit, "rowan"));
        c.Outfits.Add(Outfit(MouseOutfit, "mouse"));
        c.Outfits.Add(Outfit(MouseHatOutfit, "mousehat"));
        c.Outfits.Add(Outfit(LegendOutfit, "legend"));
        var mouse = HarnessContent.Employee(MetaEmployeeManager.kMouseId, "Brewery Mouse", 0);
        // Half size, not hireable and not visible: the mouse is stored as an employee but must not
        // turn up among the people the player can hire.
        mouse.scale = 0.5f;
        mouse.defaultOutfitId = MouseOutfit;
        mouse.outfitId = MouseOutfit;
        mouse.hireable = false;
        mouse.Visible = false;
        c.Employees.Add(mouse);

        var special = HarnessContent.Recipe(CharacterMouse.kSpecialRecipeId, "Mousetrap Maibock", HarnessContent.PaleStyle, 10, 11, 12, 13, 14, 15, 16, 17, 18);
        // It has to start locked, because the lucky draw gives this recipe only until the player
        // owns it.
        special.Locked = true;
        special.Visible = false;
        c.Recipes.Add(special);
        c.Rewards.Add(new MetaReward
        {
            id = CharacterMouse.kSpecialRecipeRewardId,
            Name = "The Mouse's Recipe",
            recipesUnlocked = new[] { CharacterMouse.kSpecialRecipeId },
            overrideDescription = "A recipe the mice left behind!",
            Visible = true,
            Locked = false,
        });
        var scrap = HarnessContent.Recipe(ScrapRecipe, "Crumb Porter", HarnessContent.StoutStyle, 12, 12, 12, 13, 13, 13, 14, 14, 14);
        scrap.Locked = true;
        scrap.Visible = false;
        c.Recipes.Add(scrap);
        // The set holds one recipe, so each scrap drawn belongs to Crumb Porter, and once that is
        // unlocked nothing is left to draw.
        c.ScrapSets.Add(new MetaScrapSet
        {
            id = 1,
            Name = "Crumbs",
            weightedCollectibleRecipes = new[] { new MetaRecipeQuantityPair { Id = ScrapRecipe, quantity = 1f } },
            Visible = true,
            Locked = false,
        });
        return c;
    }

    /// <summary>
    /// Frame names follow the pattern look, animation, number, as in mouse_walk_3, which is how
    /// CharacterArt finds the look to draw. Each idle list has two frames, and the pausing test
    /// counts on that.
    /// </summary>
    static MetaOutfit Outfit(int id, string look) => new()
    {
        id = id,
        Name = look,
        isDefault = true,
        Visible = true,
        Locked = false,
        idle = new CharacterAnimation { framesPerSecond = 2, frameSpriteNames = new[] { look + "_idle_0", look + "_idle_1" } },
        walking = new CharacterAnimation { framesPerSecond = 8, frameSpriteNames = new[] { look + "_walk_0", look + "_walk_1", look + "_walk_2", look + "_walk_3" } },
        working = new CharacterAnimation { framesPerSecond = 4, frameSpriteNames = new[] { look + "_work_0", look + "_work_1" } },
        celebrate = new CharacterAnimation { loop = false, framesPerSecond = 6, frameSpriteNames = new[] { look + "_cheer_0", look + "_cheer_1", look + "_cheer_2" } },
    };

    /// <summary>A game with the four first employees on the scene view, after the tutorial.</summary>
    public static GameHarness Start(Action<HarnessOptions> change = null)
    {
        var options = new HarnessOptions { Content = Content() };
        // The change runs after the content is set and before the boot, so a test can replace the
        // content or the screen size and still have it take effect.
        change?.Invoke(options);
        var game = GameHarness.Boot(options);
        game.CreateGame(staff: HarnessContent.FirstEmployees, tutorialDone: true);
        // Creating the game does not yet show the scene, so frames are run, up to 120, until the
        // current menu is NoMenu. The caller disposes the returned harness.
        game.RunUntil(() => UIManager.CurrentMenu is NoMenu, 120);
        return game;
    }

    public static CharacterBase Character(int index) => (CharacterBase)VornMain.staff[index];

    /// <summary>
    /// Read anew at each use, so after a scene change it gives the new scene; keep a variable to go
    /// on watching the old one.
    /// </summary>
    public static SceneBase Scene => SceneBase.Current;

    /// <summary>The wizard's review batch: the four staff in the four jobs, in staff order.</summary>
    public static MetaBeerBatch Review(params int[] workers)
    {
        // Without arguments the player's whole staff is used. Fewer than four ids are repeated in
        // turn: 7 and 9 fill the four slots as 7, 9, 7, 9. At least one id is needed, as the slot
        // is taken modulo the length.
        var staff = workers.Length > 0 ? workers : VornMain.User.staffIds;
        var review = new MetaBeerBatch { Name = "Porch Pale", metaRecipeId = HarnessContent.PaleRecipe };
        for (int slot = 0; slot < 4; slot++)
        {
            review.workers[slot] = new BatchWorker();
            BatchWorkerHelper.InitWorker(review.workers[slot], staff[slot % staff.Length]);
        }
        return review;
    }

    /// <summary>
    /// A little scene of its own (registered as "Prefabs/Scenes/{name}"): path nodes by name at positions, linked as
    /// given both ways; the listed holes are its mouse holes. It becomes the current scene.
    /// </summary>
    public static GraphScene Graph(GameHarness game, (string Name, float X, float Y)[] nodes, (string A, string B)[] links, string[] holes = null)
    {
        // Node names must be unique, or ToDictionary throws, and a link that names an unknown node
        // throws at the lookup below.
        var linked = nodes.ToDictionary(n => n.Name, _ => new List<string>());
        foreach (var (a, b) in links)
        {
            // Each link is given once and entered at both ends, as the walking graph expects links
            // that go both ways.
            linked[a].Add(b);
            linked[b].Add(a);
        }
        var yaml = new System.Text.StringBuilder();
        holes ??= Array.Empty<string>();
        // The first node in the list becomes the one where characters spawn, so the list must not
        // be empty.
        yaml.Append("components:\n  SceneInfo: { characterSpawnLocationNode: Path/").Append(nodes[0].Name)
            .Append(", mouseSpawnLocationNodes: [").Append(string.Join(", ", holes.Select(h => "Path/" + h))).Append("] }\n");
        yaml.Append("children:\n  idle01: { pos: [0, 0] }\n  station01: { pos: [0, 0] }\n  station03: { pos: [0, 0] }\n  progressBar: { sprite: scene_progress_fill, size: [200, 12] }\n  Path:\n    children:\n");
        // A node A linked to B becomes A: { pos: [0, 0], components: { CharacterPathNode: {
        // connectedNodes: [Path/B] } } }, indented to fall under the children of Path. The
        // invariant culture matters: a decimal comma would turn 1.5 into two list entries.
        foreach (var (name, x, y) in nodes)
            yaml.Append("      ").Append(name).Append(": { pos: [").Append(x.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(", ")
                .Append(y.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("], components: { CharacterPathNode: { connectedNodes: [")
                .Append(string.Join(", ", linked[name].Select(l => "Path/" + l))).Append("] } } }\n");
        // The template has to be registered before ChangeScene builds the scene from it. The path
        // is the same for each graph, and only the contents differ.
        Resources.RegisterTemplate("Prefabs/Scenes/" + GraphScene.kName, yaml.ToString());
        var scene = new GraphScene();
        // Whatever kind is asked for now leads to this scene, so the Garage in the next call does
        // not bring up the real garage.
        game.Main.FindScene = _ => scene;
        game.Main.ChangeScene(EScene.Garage);
        return scene;
    }

    public static Vector3 At(this SceneBase scene, string node) => scene.GetNodeByName(node).Node.LocalPosition;
}

/// <summary>A scene made from the graph template a test registers.</summary>
sealed class GraphScene : SceneBase
{
    /// <summary>
    /// Shared by the registration in Graph and by PrefabPath, so the scene finds the template under
    /// the name it was registered with.
    /// </summary>
    public const string kName = "TestGraph";
    public override string PrefabPath => kName;
    public override string TvPrefabPath => "";

    public CharacterPathNode this[string name] => GetNodeByName(name);
}
