using System.Globalization;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// The finished-batch dialog: the brewing runtime fills it when a batch finishes and shows it once the save that
/// follows has run. It announces the batch, shows its recipe, quality, experience and yield, marks a new best
/// quality and has one button per worker with an experience bar filling from before the batch to what the batch
/// gives; a worker with points to spend opens the level-up dialog. Two buttons send the batch on: to the
/// marketplaces or to storage. Closing it creates the dynamic events the batch's effects asked for. One instance
/// for the process, stopping the game clock while it shows.
/// </summary>
[Template(kPrefabFolder + kPrefabName), Clip("TitleLabel", kAnimationName)]
public sealed partial class BatchCompleteModal : ModalBase
{
    public const string kPrefabFolder = "Prefabs/Modals/";
    public const string kPrefabName = "BatchCompleteModal";
    public const string kAnimationName = "BatchCompleteFloat";
    public const string kNewRecordText = "New Record!";
    public const string kNoEventsLeftText = "There are no Events left to spawn in this playthrough!";
    const float kTweenSeconds = 1f;
    /// <summary>Worker buttons stand this far apart, the first this far in from the table's origin.</summary>
    const float kFirstButtonX = 114f;
    const float kButtonSpacing = 228f;

    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static BatchCompleteModal Instance => Singleton<BatchCompleteModal>.Instance;

    /// <summary>The batch shown.</summary>
    public MetaBeerBatch Batch;

    /// <summary>The dialog's own object (it is not built on the generic dialog).</summary>
    public Node ModalPrefabGo;

    [Bind("TitleLabel")] Label _titleLabel;
    [Bind("XPLabel")] Label _xpLabel;
    [Bind("QualityLabel")] Label _qualityLabel;
    [Bind("YieldLabel")] Label _yieldLabel;
    [Bind("BatchNameLabel")] Label _batchNameLabel;
    [Bind("NewRecordLabel")] Label _newRecordLabel;
    [Bind("EmployeeTable")] Node _employeeTable;
    [Bind("MarketButton")] Node _marketButton;
    [Bind("StorageButton")] Node _storageButton;
    [Bind("X")] Node _closeButton;
    ClipPlayer _titleClips;
    readonly InstancePool<BatchCompleteEmployeeButton> _employeeButtons = new();
    readonly List<BatchWorker> _workersList = new();

    BatchCompleteModal() { }

    public override string PathPrefix => kPrefabFolder;
    public override string PrefabPath => kPrefabName;
    public override Node PrefabGo => ModalPrefabGo != null && !ModalPrefabGo.IsDestroyed ? ModalPrefabGo : null;

    public Label TitleLabel => _titleLabel;
    public Label XpLabel => _xpLabel;
    public Label QualityLabel => _qualityLabel;
    public Label YieldLabel => _yieldLabel;
    public Label BatchNameLabel => _batchNameLabel;
    public Label NewRecordLabel => _newRecordLabel;
    public Node MarketButton => _marketButton;
    public Node StorageButton => _storageButton;
    public Node EmployeeTable => _employeeTable;
    public Node CloseButton => _x;
    public IReadOnlyList<BatchWorker> WorkersList => _workersList;

    /// <summary>The worker buttons in use, left to right.</summary>
    public IReadOnlyList<BatchCompleteEmployeeButton> EmployeeButtons
    {
        get
        {
            var buttons = new List<BatchCompleteEmployeeButton>();
            _employeeButtons.ForEachUnavailable(buttons.Add);
            buttons.Sort((a, b) => (a.PrefabGo?.LocalPosition.X ?? 0f).CompareTo(b.PrefabGo?.LocalPosition.X ?? 0f));
            return buttons;
        }
    }

    // ---------------------------------------------------------------- creation

    public override void Init()
    {
        base.Init();
        ModalPrefabGo = _prefabGo;
        var go = PrefabGo;
        if (go == null)
            return;
        BindParts(go);
        // The dialog's own close button stands in for the generic one.
        _x = _closeButton;
        _titleClips = _titleLabel?.Node.Get<ClipPlayer>();

        if (_marketButton != null)
            UiEvents.Get(_marketButton).Click += MarketButtonClicked;
        if (_storageButton != null)
            UiEvents.Get(_storageButton).Click += StorageButtonClicked;
        if (_x != null)
            UiEvents.Get(_x).Click += XClicked;

        DestroyOnHide = false;
        DisableGameClockOnShow = true;
    }

    // ---------------------------------------------------------------- filling

    /// <summary>Fills the dialog for a finished batch (before its workers' experience is applied).</summary>
    public void Populate(MetaBeerBatch batch)
    {
        if (batch == null)
        {
            Log.Warning("BatchCompleteModal.Populate was given no batch.");
            return;
        }
        Batch = batch;
        SetText(_titleLabel, string.Format(C, "Batch {0} Complete!", batch.Name));
        SetText(_batchNameLabel, batch.GetRecipe()?.Name ?? "");
        SetText(_qualityLabel, string.Format(C, "Quality: {0}", batch.quality));
        SetText(_xpLabel, string.Format(C, "XP: {0}", batch.xp));
        bool one = MathF.Round(batch.unitsYield, MidpointRounding.ToEven) == 1f;
        SetText(_yieldLabel, string.Format(C, one ? "Yield: {0:F0} Unit" : "Yield: {0:F0} Units", batch.unitsYield));
        SetText(_newRecordLabel, MetaBeerBatchManager.Instance.HighestQualityBatch?.id == batch.id ? kNewRecordText : "");

        _employeeButtons.ReleaseAll();
        BatchCompleteEmployeeItem.soundPlayed = false;

        _workersList.Clear();
        foreach (var worker in batch.workers ?? Array.Empty<BatchWorker>())
        {
            if (worker != null)
                _workersList.Add(worker);
        }
        // Highest employee id first (the starting staff before hired ones); a worker without a record leads.
        _workersList.Sort((a, b) =>
        {
            bool aMissing = MetaEmployeeManager.Instance.Get(a.metaEmployeeId) == null;
            bool bMissing = MetaEmployeeManager.Instance.Get(b.metaEmployeeId) == null;
            if (aMissing != bMissing)
                return aMissing ? -1 : 1;
            return b.metaEmployeeId.CompareTo(a.metaEmployeeId);
        });

        for (int i = 0; i < _workersList.Count; i++)
        {
            int id = _workersList[i].metaEmployeeId;
            var button = _employeeButtons.GetItem();
            button.Init(_employeeTable);
            button.Populate(id, batch.GetXpForCharacter(id), 0f);
            button.PrefabGo?.SetLocalPositionX(kFirstButtonX + kButtonSpacing * i);
        }
    }

    static void SetText(Label label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    // ---------------------------------------------------------------- showing and hiding

    public override void Show(EAnimationStyle style)
    {
        if (Visible)
            return;
        base.Show(style);
        if (!Visible)
            return;
        Audio.Instance.PlaySfx("notification_3", 1f, 0f, false);
        Utils.CallLater(() => Audio.Instance.PlaySfx("cap_pop_off", 1f, 0f, false), 0.5f);

        if (_titleLabel != null)
        {
            _titleLabel.Node.SetActive(true);
            _titleClips?.Play(kAnimationName);
        }
        foreach (var label in new[] { _batchNameLabel, _qualityLabel, _xpLabel })
        {
            if (label == null)
                continue;
            label.Color = new ColorF(0f, 0f, 0f, 0f);
            TweenColor.Begin(label.Node, kTweenSeconds, ColorF.White);
        }

        if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.WaitForBrewingToFinish)
            TutorialManager.Instance.Advance();
        PauseIndicator.Instance.Hide();
    }

    public override void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        base.Hide(style);
        if (VornMain.IsPaused)
            VornMain.Instance?.UpdatePauseIndicators();

        // The brewing runtime held banners and alerts back when the batch finished: they may show now.
        RulesSeams.Presenter.Value.SetChallengeAlertEnabled(true);
        NotificationBanner.Instance.Enabled = true;

        // The dynamic events the finished batch's effects asked for.
        var line = BrewingLine.Instance;
        for (int i = 0; i < line.numDynamicEventsToSpawnAfterHide; i++)
        {
            if (!EventCalendar.Instance.CreateDynamicEvent())
            {
                RulesSeams.Presenter.Value.ShowBanner(kNoEventsLeftText, IRulesPresenter.kDefaultBannerSeconds, null);
                break;
            }
        }
        line.numDynamicEventsToSpawnAfterHide = 0;
    }

    // ---------------------------------------------------------------- the two ways on

    /// <summary>The batch is chosen for sale and the marketplaces open (or, when they are open, show it).</summary>
    public void MarketButtonClicked(Node go)
    {
        Hide();
        if (MetaPlayerManager.User?.tutorialStep == ETutorialStep.SendToMarket)
            TutorialManager.Instance.Advance();
        TermsOfSale.Instance.Batch = Batch;
        if (RulesSeams.Presenter.Value.CurrentMenu == RulesMenu.Marketplaces)
            MarketplaceMenu.Existing?.UpdateBatchInfo();
        else
            RulesSeams.Presenter.Value.OpenMarketplacesScreen(null, MarketplaceTab.None);
        if (RulesSeams.Presenter.Value.PurchaseIngredientsModalVisible)
            RulesSeams.Presenter.Value.HidePurchaseIngredientsModal();
    }

    /// <summary>The storage screen opens (or refreshes, when it is open); the batch stays in the holding area.</summary>
    public void StorageButtonClicked(Node go)
    {
        Hide();
        if (UIManager.CurrentMenu is StorageMenu)
            StorageMenu.Existing?.Refresh();
        else
            UIManager.ChangeMenu(StorageMenu.Instance);
        if (RulesSeams.Presenter.Value.PurchaseIngredientsModalVisible)
            RulesSeams.Presenter.Value.HidePurchaseIngredientsModal();
    }

    /// <summary>Refreshes every worker button in use without a new gain (the level-up dialog closed over this one).</summary>
    public void UpdateEmployees() => _employeeButtons.ForEachUnavailable(b => b.Update());

    /// <summary>The tutorial's spotlight on the market button, blocking other taps and following the button.</summary>
    public void HighlightMarketButton() => Spotlight.Instance.Highlight(_marketButton, true, true);
}
