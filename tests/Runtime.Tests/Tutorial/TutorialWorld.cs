using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Runtime.Tests.Tutorial;

/// <summary>
/// A started first game whose tutorial has not begun, with recording stand-ins for every screen the tutorial
/// reaches: each control the tutorial frames is a small named button under the UI camera, and each highlight or
/// switch a screen draws itself is written to <see cref="Calls"/>.
/// </summary>
public sealed class TutorialWorld : IDisposable
{
    public GameHarness Game { get; }
    public List<string> Calls { get; } = new();
    public Dictionary<string, Node> Controls { get; } = new();
    public MetaPlayer Player { get; }

    public static TutorialManager Lessons => TutorialManager.Instance;
    public static Spotlight Spot => Spotlight.Instance;

    TutorialWorld(GameHarness game, MetaPlayer player)
    {
        Game = game;
        Player = player;
        Control("main", new Vector2(430f, 290f));
        Control("cleaning", new Vector2(-380f, -250f));
        Control("background", new Vector2(0f, 0f), new Vector2(900f, 560f));
        Control("plus", new Vector2(200f, -120f));
        Control("brew", new Vector2(350f, -260f));

        var targets = Vorn.Tests.Support.TutorialTargetsStandIn.Wire(Calls);
        targets.MainButton = Controls["main"];
        targets.CleaningJob = Controls["cleaning"];
        targets.Background = Controls["background"];
        targets.CraftYieldPlus = Controls["plus"];
        targets.BrewButton = Controls["brew"];
        new ScreensNoted(Calls).Install();
    }

    /// <summary>Boots and starts a first game with its four staff whose tutorial has not begun (content changed first).</summary>
    public static TutorialWorld Start(Action<HarnessContent> content = null)
    {
        var set = HarnessContent.Standard();
        content?.Invoke(set);
        var game = GameHarness.Boot(new HarnessOptions { Content = set });
        var player = game.CreateGame("Lessons", 1, HarnessContent.FirstEmployees);
        var world = new TutorialWorld(game, player);
        game.Seconds(1f);
        return world;
    }

    /// <summary>The same game after a save, a quit and a new start, loaded with its tutorial resumed.</summary>
    public TutorialWorld Reload(Action<MetaPlayer> beforeStart = null)
    {
        Assert.True(Game.Save());
        var next = Game.Reboot();
        Assert.True(next.LoadGame(Player.id, start: false));
        beforeStart?.Invoke(MetaPlayerManager.User);
        var world = new TutorialWorld(next, MetaPlayerManager.User);
        next.Main.StartGame(true);
        next.Seconds(1f);
        return world;
    }

    Node Control(string name, Vector2 at, Vector2? size = null)
    {
        var s = size ?? new Vector2(120f, 50f);
        var node = new Node(name, Game.Host.Camera) { LocalPosition = new Vector3(at, 0f), LocalScale = new Vector3(s, 1f) };
        node.Add<Sprite>();
        UiEvents.Get(node).Click += _ => Calls.Add("tapped " + name);
        Controls[name] = node;
        return node;
    }

    /// <summary>The name of the control the spotlight frames ("panel button" for the tutorial's own), or null when hidden.</summary>
    public string Framed
    {
        get
        {
            if (!Spot.IsShown || Spot.Target == null)
                return null;
            if (Spot.Target == Lessons.ButtonGo)
                return "panel button";
            return Controls.FirstOrDefault(c => c.Value == Spot.Target).Key ?? Spot.Target.Name;
        }
    }

    /// <summary>The stored step as the players file on disk has it.</summary>
    public ETutorialStep StepOnDisk
    {
        get
        {
            Loom.Flush();
            var plain = new SimpleAES().DecryptBytes(File.ReadAllBytes(Game.PathOf(MetaHelper.PlayersFileName)));
            return MetaHelper.DecodeContainer<MetaPlayer>(plain).array.Single(p => p.id == Player.id).tutorialStep;
        }
    }

    /// <summary>Taps the tutorial panel's button as the player would, once the panel has grown in.</summary>
    public void TapPanelButton()
    {
        Game.Seconds(0.3f);
        Game.Tap(Lessons.ButtonGo);
    }

    public void Dispose() => Game.Dispose();

    /// <summary>The marketplaces screen and the batch detail dialog the tutorial opens, noted instead.</summary>
    sealed class ScreensNoted : Vorn.Tests.Support.RulesRelay
    {
        readonly List<string> _calls;

        public ScreensNoted(List<string> calls) => _calls = calls;

        public override void OpenMarketplacesScreen(MetaMarketplace marketplace, MarketplaceTab tab) => _calls.Add("marketplaces opened on " + tab);
        public override void ShowBatchSalesInfo(MetaBeerBatch batch) => _calls.Add("batch detail on sales of " + batch?.Name);
    }
}
