using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.Progression;

/// <summary>
/// A started game (four staff, tutorial done) in the headless harness, the clock and the runtimes held still by a
/// pause of the test's own, with a recorder on the tips asked for. Content rows are changed before the boot.
/// </summary>
public sealed class ProgressionWorld : IDisposable
{
    public const string kTestPause = "progressionTest";

    public GameHarness Game { get; }

    public ProgressionWorld(Action<HarnessContent> content = null)
    {
        var c = HarnessContent.Standard();
        c.Tips.Add(new MetaTip { id = 20, Name = "Low on coins", key = "lowFunds", description = "Sell a batch to earn more.", Visible = true, Locked = false });
        c.Tips.Add(new MetaTip { id = 21, Name = "Challenges", key = "challenges", description = "Complete [key]challenges[-] for rewards.", Visible = true, Locked = false });
        content?.Invoke(c);
        Game = GameHarness.Boot(new HarnessOptions { Content = c });
        Game.CreateGame(staff: HarnessContent.FirstEmployees, tutorialDone: true);
        Game.Seconds(1f);
        Game.Main.SetPause(kTestPause, true);
    }

    public MetaPlayer User => Game.User;

    public void Frames(int n) => Game.Frames(n);

    public void Seconds(float s) => Game.Seconds(s);

    /// <summary>Changes to a screen and runs past its slide.</summary>
    public void Open(MenuBase menu)
    {
        UIManager.ChangeMenu(menu);
        Game.Seconds(0.5f);
    }

    /// <summary>A finished batch of the store.</summary>
    public MetaBeerBatch AddBatch(string name, int recipeId = HarnessContent.PaleRecipe, EBatchState state = EBatchState.InStorage,
        int quality = 50, float units = 100f)
    {
        var store = MetaBeerBatchManager.Instance;
        var b = store.AddNewPlayerItem();
        b.Name = name;
        b.metaRecipeId = recipeId;
        b.state = state;
        b.quality = quality;
        b.units = units;
        b.unitsYield = units;
        b.unitsRemaining = units;
        b.monthsAtBrewEnd = 1f;
        store.Dirty = true;
        return b;
    }

    /// <summary>A tap in the middle of an object's collider, where a finger would go.</summary>
    public void Tap(Node node)
    {
        var collider = node.Get<Collider>();
        var p = collider != null ? collider.WorldBox.Center : new Vector2(node.WorldPosition.X, node.WorldPosition.Y);
        Game.Tap(p);
    }

    /// <summary>The text-entry dialog on top accepts this text.</summary>
    public void Enter(string text)
    {
        var modal = UIManager.Modals.OfType<EnterTextModal>().LastOrDefault();
        Assert.True(modal != null, "no text-entry dialog is open");
        modal.Finish(text);
        Frames(1);
    }

    public int SoundMark => Game.Sounds.Count;

    public IReadOnlyList<string> SoundsSince(int mark) => Game.Sounds.Skip(mark).ToList();

    public void Dispose() => Game.Dispose();
}
