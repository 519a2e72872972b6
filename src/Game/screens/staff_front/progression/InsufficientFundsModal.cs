using Vorn.Platform.Scene;
using VornData;

namespace Qel;

/// <summary>
/// "Insufficient Funds": the player cannot pay for something. Closing it points to the low-funds tip when the caller
/// asked for that, or otherwise opens the low-funds rescue when the player cannot even afford the cheapest batch.
/// </summary>
public sealed class InsufficientFundsModal : ModalBase
{
    public const string kTitle = "Insufficient Funds";
    public const string kRewardText = "You don't have enough coins for this purchase!  Please try again once you have more funds.";
    const float kWidth = 600f;
    const float kHeight = 300f;

    readonly List<Node> _buttons = new();

    /// <summary>Set by a caller before showing: closing then shows the "lowFunds" tip instead of the low-funds check. Cleared on hide.</summary>
    public bool skipShowingLowFundsModal;

    InsufficientFundsModal() { }

    public static InsufficientFundsModal Instance => Singleton<InsufficientFundsModal>.Instance;

    /// <summary>The buttons of the current showing.</summary>
    public IReadOnlyList<Node> Buttons => _buttons;
    public string TitleText => _title?.Text ?? "";
    public string MessageText => _message?.Text ?? "";

    public override void Init()
    {
        base.Init();
        if (PrefabGo == null)
            return;
        SetDimensions(kWidth, kHeight);
        PrefabGo.SetActive(false);
    }

    /// <summary>The dialog with a text of the caller's.</summary>
    public void Show(string message)
    {
        AddOkayButton();
        SetText(kTitle, message);
        FitToMessage();
        Show();
    }

    /// <summary>The dialog for a reward the player cannot pay for: the failure action runs at once. The success action is not used.</summary>
    public void Show(MetaReward reward, Action onSuccess, Action onFailure)
    {
        onFailure?.Invoke();
        if (reward != null)
            Analytics.TrackEvent("Get Reward", "Not Enough Coins", string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}:{1}", reward.id, reward.Name));
        AddOkayButton();
        SetText(kTitle, kRewardText);
        FitToMessage();
        Show();
    }

    /// <summary>The same for the reward with that id.</summary>
    public void Show(int rewardId, Action onSuccess, Action onFailure) =>
        Show(MetaRewardManager.Instance.Get(rewardId), null, onFailure);

    // A message of more than a line or two would run into the button: the dialog grows just enough to keep
    // kMessageGap between them (and never shrinks below its own size).
    const float kMessageGap = 16f;
    const float kButtonHalfHeight = 32f;

    void FitToMessage()
    {
        if (_message == null)
            return;
        float message = _message.PrintedSize.Y * MathF.Abs(_message.Node.LocalScale.Y);
        float needed = 2f * (ButtonRowAboveBottom + kButtonHalfHeight + kMessageGap - MessageY) + message;
        SetDimensions(kWidth, MathF.Max(kHeight, MathF.Ceiling(needed)));
    }

    // One "Okay" per showing: a second request while the dialog is up only changes its text.
    void AddOkayButton()
    {
        if (Visible && _buttons.Count > 0)
            return;
        var button = AddButton("Okay", _ => Hide());
        if (button != null)
            _buttons.Add(button);
    }

    public override void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        base.Hide(style);
        if (skipShowingLowFundsModal)
            MetaTipManager.Instance.ShowTip("lowFunds");
        else
        {
            var user = MetaPlayerManager.User;
            var cheapest = MetaRecipeManager.Instance.Get(MetaRecipeManager.kLowestCostRecipeId);
            if (user != null && cheapest != null && user.softCash < cheapest.GetEstimatedCost())
                MetaPlayerManager.ShowLowFundsModal();
        }
        foreach (var button in _buttons)
            button?.Destroy();
        _buttons.Clear();
        _buttonsAdded = 0;
        skipShowingLowFundsModal = false;
    }
}
