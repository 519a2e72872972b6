using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// Asks whether to queue the planned batch when the brewery is busy (a batch brewing, or a finished one waiting in
/// the holding area). Its box, once ticked, makes later brews queue without asking. The game clock stops while it
/// is open.
/// </summary>
[Template(kContentsPath)]
public sealed partial class EnqueueBatchModal : ModalBase
{
    public const string kContentsPath = "Prefabs/Modals/EnqueueBatchModalContents";
    public const float kWidth = 800f, kHeight = 500f;
    public const string kHoldingAreaText =
        "You can't brew until your most recent batch is either put into storage or put into a marketplace.  Move it out of the Holding Area from the Storage Menu.\n\nWould you like to enqueue this batch so that it brews as soon as the Holding Area batch is moved?";
    public const string kBrewingText =
        "You can only brew one batch at a time.\n\nWould you like to enqueue this batch so that it brews as soon as the current one is finished?";

    // The longer of the two texts takes eight lines: a little smaller and higher than a dialog's usual text, so
    // that it stays clear of the tick box.
    const float kMessageFontSize = 24f;

    Node _subPrefabGo;
    [Bind("Checkbox")] Checkbox _checkbox;
    MetaBeerBatch _batchToEnqueue;

    EnqueueBatchModal()
    {
        DestroyOnHide = false;
        DisableGameClockOnShow = true;
    }

    public static EnqueueBatchModal Instance => Singleton<EnqueueBatchModal>.Instance;

    public Checkbox Checkbox => _checkbox;
    public MetaBeerBatch BatchToEnqueue
    {
        get => _batchToEnqueue;
        set => _batchToEnqueue = value;
    }
    public string MessageText => _message?.Text ?? "";

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        if (_message != null)
            _message.FontSize = kMessageFontSize;
        SetDimensions(kWidth, kHeight);
        if (_title != null)
            _title.Text = "Enqueue Batch";
        AddButton("Enqueue", _ => EnqueueClicked());
        AddButton("Cancel", _ => Hide());
        _subPrefabGo = Utils.InstantiateObject(kContentsPath, go);
        if (_subPrefabGo != null)
            BindParts(_subPrefabGo);
        go.SetActive(false);
    }

    protected override float MessageY => 56f;

    public void Populate(MetaBeerBatch batch) => _batchToEnqueue = batch;

    public override void Show(EAnimationStyle style)
    {
        if (_batchToEnqueue == null)
        {
            Log.Warning("Trying to Show EnqueueBatchModal but _batchToEnqueue is null.");
            return;
        }
        bool wasVisible = Visible;
        base.Show(style);
        if (_message != null)
            _message.Text = MetaBeerBatchManager.HoldingAreaBatch != null ? kHoldingAreaText : kBrewingText;
        if (!wasVisible)
            Utils.CallLater(RepositionTable);
    }

    public void EnqueueClicked()
    {
        var batch = _batchToEnqueue;
        if (batch != null)
            BrewingLine.Instance.EnqueueBatch(batch, OnEnqueued);
        Hide();
    }

    /// <summary>The batch is queued: the wizard closes, and a batch waiting in the holding area is shown on the storage screen.</summary>
    public void OnEnqueued()
    {
        UIManager.PreviousMenu();
        if (MetaBeerBatchManager.HoldingAreaBatch != null)
            UIManager.ChangeMenu(StorageMenu.Instance);
    }

    public override void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        base.Hide(style);
        var options = OptionsManager.Instance;
        bool ticked = _checkbox != null && _checkbox.Checked;
        if (_checkbox != null && ticked != options.skipEnqueueBatchPrompt)
        {
            options.skipEnqueueBatchPrompt = ticked;
            options.Dirty = true;
            SaveManager.Instance.SaveWhenAppropriate();
        }
        _batchToEnqueue = null;
    }
}
