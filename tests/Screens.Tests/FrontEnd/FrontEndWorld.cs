using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Screens.Tests.FrontEnd;

/// <summary>
/// The game booted headless as a player starts it: the splash hands over to the title screen. The network is off
/// unless asked for (no start-up message is fetched), and the game service and its cloud save are a stand-in the
/// test sets up.
/// </summary>
public sealed class FrontEndWorld : IDisposable
{
    public GameHarness Game { get; }
    public FakeSocial Social { get; } = new();
    /// <summary>Every analytics event and view reported since the world was made, with its values.</summary>
    public List<QueuedAnalyticsRequest> Reported { get; } = new();

    public FrontEndWorld(bool network = false, Action<HarnessOptions> options = null, GameHarness game = null)
    {
        if (game != null)
            Game = game;
        else
        {
            var o = new HarnessOptions { BeforeBoot = () => Network.Override(network) };
            options?.Invoke(o);
            Game = GameHarness.Boot(o);
        }
        TitleScreenMenu.Social = Social;
        Qel.Analytics.Reported += r => { lock (Reported) Reported.Add(r); };
        // Past the splash and the title's slide in.
        Game.Seconds(2.2f);
    }

    public TitleScreenMenu Title => TitleScreenMenu.Instance;

    /// <summary>The next boot of the program on the same folders (the stand-in social link stays this one's).</summary>
    public FrontEndWorld Reboot(Action<HarnessOptions> change = null)
    {
        var next = Game.Reboot(o =>
        {
            var before = o.BeforeBoot;
            o.BeforeBoot = () =>
            {
                Network.Override(false);
                before?.Invoke();
            };
            change?.Invoke(o);
        });
        return new FrontEndWorld(game: next);
    }

    /// <summary>Saved games made directly in the players store (no files), then shown on the slots.</summary>
    public MetaPlayer AddPlayer(string name, int slot, bool careerComplete = false, int randomId = 0)
    {
        var p = MetaPlayerManager.Instance.AddNewPlayerItem();
        p.Name = name;
        p.gameslot = slot;
        p.careerComplete = careerComplete;
        p.randomId = randomId != 0 ? randomId : 5000 + slot;
        return p;
    }

    /// <summary>The tap on the tap-to-begin label, past the slide.</summary>
    public void RevealButtons()
    {
        Tap(Title.TapToBeginLabel);
        Game.Seconds(0.4f);
    }

    /// <summary>A tap in the middle of an object's collider, where the player would put a finger.</summary>
    public void Tap(Node node)
    {
        Assert.NotNull(node);
        var collider = node.Get<Collider>();
        var p = collider != null ? collider.WorldBox.Center : new Vector2(node.WorldPosition.X, node.WorldPosition.Y);
        Game.Tap(p);
    }

    /// <summary>Scrolls a list so that the control is in view, then taps it.</summary>
    public void TapRow(ScrollPanel panel, Node control)
    {
        panel.ScrollIntoView(control, 66f);
        Game.Frames(2);
        Tap(control);
    }

    /// <summary>No banner on screen or waiting, so the next one shows at once.</summary>
    public void QuietBanners()
    {
        var banner = NotificationBanner.Instance;
        banner.CancelShowing();
        banner.Enabled = true;
    }

    public void TapSlot(int slot, bool twoColumns = false) => Tap(Title.SlotButton(slot, twoColumns));

    /// <summary>The top dialog, its name and its texts.</summary>
    public ModalBase TopModal => UIManager.CurrentModal;
    public string TopModalName => TopModal?.PrefabGo?.Name;
    public string TopModalTitle => TopModal?.PrefabGo?.Find("Title")?.Get<Label>()?.Text;
    public string TopModalText => TopModal?.PrefabGo?.Find("Message")?.Get<Label>()?.Text;

    /// <summary>The captions of the top dialog's buttons, left to right.</summary>
    public IReadOnlyList<string> TopModalButtons
    {
        get
        {
            var row = TopModal?.PrefabGo?.Find("ButtonContainer");
            var captions = new List<string>();
            for (int i = 0; row != null && i < row.ChildCount; i++)
                captions.Add(row.GetChild(i).Find("Label")?.Get<Label>()?.Text);
            return captions;
        }
    }

    public void TapDialogButton(string caption) => Assert.True(Game.TapDialogButton(caption), "no button " + caption + " on " + TopModalName);

    /// <summary>Types into the text-entry dialog on top and accepts it (untouched when <paramref name="text"/> is null).</summary>
    public void AcceptTextEntry(string text = null)
    {
        var entry = Assert.IsType<EnterTextModal>(TopModal);
        if (text != null)
        {
            entry.Input.text = text;
        }
        TapDialogButton("Accept");
    }

    public int SoundMark => Game.Sounds.Count;
    public IEnumerable<string> SoundsSince(int mark) => Game.Sounds.Skip(mark);
    public int AnalyticsMark => Game.Analytics.Count;
    public IEnumerable<string> AnalyticsSince(int mark) => Game.Analytics.Skip(mark);

    public void Dispose() => Game.Dispose();
}

/// <summary>The game service and its cloud save as a test sets them: signed in or not, a cloud header, errors.</summary>
public sealed class FakeSocial : IFrontEndSocial
{
    public bool SignedIn;
    public bool CloudSaving;
    /// <summary>The build keeps games in the cloud (its texts speak of cloud saving).</summary>
    public bool CloudSavingBuild;
    public VornCloudSaveHeader Header;
    public bool NeedsFreeSlot;
    public float VerifiedMonths;
    public EErrorType Error;
    public bool SignInSucceeds = true;
    /// <summary>The answer of the next cloud download (null: it never answers).</summary>
    public bool? DownloadSucceeds;
    public readonly List<string> Calls = new();
    readonly List<Action<bool>> _headerListeners = new();

    public bool PlayerIsSignedInAchievementsLeaderboards => SignedIn;
    public bool PlayerIsSignedInCloudSaving => CloudSaving;
    public int CloudSavedRandomId => Header?.player?.randomId ?? 0;
    public VornCloudSaveHeader LoadedHeader => Header;
    public bool HeaderNeedsFreeSlot => NeedsFreeSlot;
    public float VerifiedSavedFileMonths => VerifiedMonths;
    public EErrorType LastError => Error;
    public string ServiceName => "Play Hub";
    public bool CloudSavingExists => CloudSavingBuild;

    public void SignIn(Action<bool> onResponse)
    {
        Calls.Add("SignIn");
        SignedIn = SignInSucceeds;
        onResponse?.Invoke(SignInSucceeds);
    }

    public void SignOut()
    {
        Calls.Add("SignOut");
        SignedIn = false;
    }

    public void LoadCloudSave(Action<bool> onComplete)
    {
        Calls.Add("LoadCloudSave");
        if (DownloadSucceeds.HasValue)
            onComplete?.Invoke(DownloadSucceeds.Value);
    }

    public void LoadCloudSaveHeader() => Calls.Add("LoadCloudSaveHeader");

    public void RegisterOnCloudSaveHeaderLoaded(Action<bool> listener)
    {
        if (listener != null)
            _headerListeners.Add(listener);
    }

    /// <summary>A header load ends: every listener waiting runs once.</summary>
    public void FinishHeaderLoad(bool success)
    {
        var waiting = _headerListeners.ToArray();
        _headerListeners.Clear();
        foreach (var l in waiting)
            l(success);
    }

    public int HeaderListeners => _headerListeners.Count;

    public void DeleteCloudSave(bool locallyOnly)
    {
        Calls.Add("DeleteCloudSave " + locallyOnly);
        if (locallyOnly)
            Header = null;
    }

    public void ShowLeaderboards() => Calls.Add("ShowLeaderboards");

    public static VornCloudSaveHeader HeaderFor(string name, int randomId, float months = 0f, float secondsPlayed = 0f, int size = 0) => new()
    {
        size = size,
        player = new MetaPlayer { Name = name, randomId = randomId, timePlayedSeconds = secondsPlayed, baseMonth = months },
    };
}
