using System.Numerics;
using Qel;
using Vorn.Platform.Input;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Brewing;

/// <summary>
/// A started game (four staff, tutorial done unless asked otherwise) in the headless harness, with known recipe
/// grids, recorders on the rules' hooks the brewing wizard calls (tips, challenges) and helpers to open the wizard,
/// tap, hold and drag like a finger, and hear what was played with its pitch. The tutorial is the game's own.
/// </summary>
public sealed class BrewWorld : IDisposable
{
    public const string kTestPause = "brewTest";

    // Ingredients of the standard content: 10 to 18, kinds grain, hop, yeast, water, grain, hop, yeast, water, grain.
    public static readonly int[] PaleGrid = { 10, 11, 12, 13, 14, 15, 16, 17, 18 };
    public static readonly int[] StoutGrid = { 11, 11, 12, 13, 14, 15, 16, 17, 18 };

    public GameHarness Game { get; }
    public List<string> Tips { get; } = new();
    readonly List<SoundProbe> _probes = new();

    /// <summary>The tutorial's step for this run (set by a test to put the wizard in a lesson; no lesson is shown for it).</summary>
    public ETutorialStep Step
    {
        get => TutorialManager.Instance.SessionTutorialStep;
        set => TutorialManager.Instance.SessionTutorialStep = value;
    }

    public BrewWorld(Action<HarnessContent> content = null, int[] staff = null)
    {
        var c = HarnessContent.Standard();
        c.Tips.Add(new MetaTip { id = 50, Name = "Dragging", key = "draggingIngredients", description = "Drag left.", Visible = true, Locked = false });
        c.AddTips("ingredientsTab", "recipeScraps", "maltyMagnateViewed", "extraCraftPointInfo", "cannotBrewHolding",
            "cannotBrewMultiple", "recipeSorting");
        content?.Invoke(c);
        Game = GameHarness.Boot(new HarnessOptions { Content = c });
        Game.CreateGame(staff: staff ?? HarnessContent.FirstEmployees, tutorialDone: true);
        Game.Seconds(1f);
        // The clock and the marketplaces stand still, so the figures a test sets stay as set.
        Game.Main.SetPause(kTestPause, true);
        NotificationBanner.Instance.ClearQueue();
        NotificationBanner.Instance.CancelShowing();
        Game.Banners.Clear();
        Game.Seconds(0.5f);

        // The new game shuffled the grids: the tests use known ones.
        SetGrid(HarnessContent.PaleRecipe, PaleGrid);
        SetGrid(HarnessContent.StoutRecipe, StoutGrid);

        Game.NoteTips(Tips);
    }

    public MetaPlayer User => Game.User;
    public BrewMenu Menu => BrewMenu.Instance;

    public static MetaItem Item(int id) => MetaItemManager.Instance.Get(id);
    public static MetaRecipe Recipe(int id) => MetaRecipeManager.Instance.Get(id);

    public static void SetGrid(int recipeId, params int[] grid) => Recipe(recipeId).requiredIngredients = (int[])grid.Clone();

    /// <summary>The wizard opened as the top bar's brew button does, past its slide.</summary>
    public BrewMenu Open()
    {
        UIManager.ChangeMenu(BrewMenu.Instance);
        Seconds(0.5f);
        return BrewMenu.Instance;
    }

    public void Frame()
    {
        Game.Frame();
        foreach (var p in _probes)
            p.Poll();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    public void Seconds(float seconds) => Frames(Math.Max(1, (int)MathF.Ceiling(seconds * 60f - 1e-3f)));

    /// <summary>Where a finger goes to touch an object: the middle of its collider, else its place.</summary>
    public static Vector2 PointOf(Node node)
    {
        var collider = node.Get<Collider>();
        if (collider != null && collider.Size != Vector2.Zero)
            return collider.WorldBox.Center;
        var p = node.WorldPosition;
        return new Vector2(p.X, p.Y);
    }

    public void Tap(Node node) => Tap(PointOf(node));

    public void Tap(Vector2 p)
    {
        Game.Host.Input.Press(p);
        Frame();
        Game.Host.Input.Release();
        Frame();
    }

    /// <summary>A finger goes down, moves to each point in turn (one frame each), and lifts.</summary>
    public void Drag(Vector2 from, params Vector2[] path)
    {
        Game.Host.Input.Press(from);
        Frame();
        foreach (var p in path)
        {
            Game.Host.Input.MoveTo(p);
            Frame();
        }
        Game.Host.Input.Release();
        Frame();
    }

    /// <summary>A drag from one point to another in even steps of one frame each.</summary>
    public void DragSteps(Vector2 from, Vector2 to, int steps)
    {
        var path = Enumerable.Range(1, steps).Select(i => Vector2.Lerp(from, to, (float)i / steps)).ToArray();
        Drag(from, path);
    }

    /// <summary>The sounds started from now on, with their pitch and volume, until disposed.</summary>
    public SoundProbe ListenForSounds()
    {
        var probe = new SoundProbe(this);
        _probes.Add(probe);
        return probe;
    }

    internal void Remove(SoundProbe probe) => _probes.Remove(probe);

    public void Dispose() => Game.Dispose();
}

/// <summary>Notes each sound effect that starts on the framework's pooled sources: its name, pitch and volume.</summary>
public sealed class SoundProbe : IDisposable
{
    readonly BrewWorld _world;
    readonly HashSet<Vorn.Platform.Audio.AudioSource> _playing = new();

    public List<(string Name, float Pitch, float Volume)> Started { get; } = new();

    internal SoundProbe(BrewWorld world)
    {
        _world = world;
        foreach (var s in Sources())
        {
            if (s.IsPlaying)
                _playing.Add(s);
        }
    }

    static IEnumerable<Vorn.Platform.Audio.AudioSource> Sources()
    {
        var list = new List<Vorn.Platform.Audio.AudioSource>();
        Audio.Instance.Pool.ForEach(w =>
        {
            if (w.AudioSrc != null && !w.AudioSrc.IsDestroyed)
                list.Add(w.AudioSrc);
        });
        return list;
    }

    /// <summary>Looks for sources that started since the last look (call after an action when no frame ran).</summary>
    public void Poll()
    {
        foreach (var s in Sources())
        {
            bool now = s.IsPlaying;
            if (now && !_playing.Contains(s))
            {
                string name = s.Clip?.Name ?? "";
                int slash = name.LastIndexOf('/');
                Started.Add((slash >= 0 ? name[(slash + 1)..] : name, s.Pitch, s.Volume));
                _playing.Add(s);
            }
            else if (!now)
                _playing.Remove(s);
        }
    }

    public IEnumerable<string> Names
    {
        get
        {
            Poll();
            return Started.Select(s => s.Name).ToList();
        }
    }

    public void Dispose() => _world.Remove(this);
}
