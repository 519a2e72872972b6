namespace VornData;

/// <summary>Screens the rules ask about or send the player to.</summary>
public enum RulesMenu
{
    /// <summary>Any screen the rules do not name.</summary>
    Other = 0,
    /// <summary>The brewery scene with no screen over it.</summary>
    InGameView = 1,
    /// <summary>The brewing wizard.</summary>
    BrewMenu = 2,
    /// <summary>The marketplaces screen.</summary>
    Marketplaces = 3,
}

/// <summary>A tab of the marketplaces screen.</summary>
public enum MarketplaceTab
{
    /// <summary>Whatever tab the screen opens on.</summary>
    None = 0,
    Customers = 1,
    Competition = 2,
}

/// <summary>One button of a dialog the rules build. Every button closes its dialog before its action runs.</summary>
public sealed class RulesDialogButton
{
    public string Label;
    /// <summary>Runs after the dialog has closed; may be null.</summary>
    public Action OnClick;

    public RulesDialogButton(string label, Action onClick = null)
    {
        Label = label;
        OnClick = onClick;
    }
}

/// <summary>
/// A one-off dialog built by the rules: the framework makes it from the modal base, names its object
/// <see cref="Name"/>, and destroys it when it is hidden.
/// </summary>
public sealed class RulesDialog
{
    public string Name;
    public string Title;
    public string Text;
    public float Width;
    public float Height;
    /// <summary>The game clock stops while the dialog is open.</summary>
    public bool PausesClock = true;
    /// <summary>The dialog's height follows its text (the width stays).</summary>
    public bool FitHeightToText;
    public bool CloseButtonHidden;
    public readonly List<RulesDialogButton> Buttons = new();

    public RulesDialog(string name, string title, string text, float width, float height)
    {
        Name = name;
        Title = title;
        Text = text;
        Width = width;
        Height = height;
    }

    public RulesDialog Button(string label, Action onClick = null)
    {
        Buttons.Add(new RulesDialogButton(label, onClick));
        return this;
    }

    /// <summary>Presses the button with this label (what the player's tap does): the dialog closes, then the action runs.</summary>
    public bool Press(string label)
    {
        foreach (var b in Buttons)
        {
            if (b.Label == label)
            {
                b.OnClick?.Invoke();
                return true;
            }
        }
        return false;
    }
}

/// <summary>
/// Everything the game rules need from the layers above them (root object, save manager, runtimes,
/// scene, screens and dialogs), as settable delegates. The rules call one another directly, and tell the
/// screens of their changes through <see cref="RulesEvents"/>.
/// <para>
/// The runtime and the screens fill these at start-up. Until they do (and in tests) the defaults keep
/// the rules working on their own: the staff come from the player's staff ids and everything that
/// would show something does nothing. The rules' own state (the brewing line, the batches for sale,
/// the event calendar) lives with the rules, not here. Tests put recording stand-ins in place and
/// call <see cref="ResetAll"/> between cases.
/// </para>
/// </summary>
public static partial class RulesHooks
{
    static RulesHooks() => ResetAll();

    // ----------------------------------------------------------------- root object and frame

    /// <summary>The duration of this frame in real seconds (the per-frame steps read it).</summary>
    public static Func<float> FrameTime;

    /// <summary>
    /// The employees of the staff characters in the scene, in character order. The rules only read
    /// the list (salaries, costs, who speaks) and never keep it.
    /// </summary>
    public static Func<IReadOnlyList<MetaEmployee>> StaffEmployees;

    /// <summary>The tutorial step of this run of the program.</summary>
    public static Func<ETutorialStep> SessionTutorialStep;

    /// <summary>The per-game option that pauses the clock automatically.</summary>
    public static Func<bool> OptionAutomaticallyPause;

    /// <summary>The per-game option of the fast clock.</summary>
    public static Func<bool> OptionQuickModeEnabled;

    /// <summary>Asks the save manager to write the dirty data when it is next appropriate.</summary>
    public static Action SaveWhenAppropriate;

    // ----------------------------------------------------------------- event runtime, social

    /// <summary>Plays story pages under the issuer's title; the callback (may be null) runs after the last page.</summary>
    public static Action<IMessageIssuer, string[], Action> ShowMessages;

    public static Action<int> SubmitHighScoreBatchQuality;

    public static Action<float> SubmitHighScoreBatchProfit;

    // ----------------------------------------------------------------- scene

    public static Action SpawnMouse;

    /// <summary>Redraws the equipment in use in the current scene.</summary>
    public static Action UpdateEquipment;

    /// <summary>
    /// A floating text above the staff character of an employee: (employee id, text, y offset above the
    /// character, random spread x, random spread y, scale). No text when no character shows that employee.
    /// </summary>
    public static Action<int, string, float, float, float, float> ShowStaffFloatingText;

    /// <summary>The staff character at a position (0 to 3) says a line for some seconds (below 0: the default time); nothing when there is no such character.</summary>
    public static Action<int, string, float> StaffSpeak;

    // ----------------------------------------------------------------- screens and dialogs

    public const float kDefaultBannerSeconds = 2.6f;

    /// <summary>The notification banner: (text, seconds shown, tap action or null).</summary>
    public static Action<string, float, Action> ShowBanner;

    /// <summary>Holds banners back (false) or lets them show again (true).</summary>
    public static Action<bool> SetBannersEnabled;

    public static Action<bool> SetChallengeAlertEnabled;

    public static Action<RulesDialog> ShowDialog;

    /// <summary>The "Insufficient Funds" dialog with a text; the flag skips its low-funds follow-up when it hides.</summary>
    public static Action<string, bool> ShowInsufficientFunds;

    /// <summary>A sound effect: (name, pitch, pitch variation, loop).</summary>
    public static Action<string, float, float, bool> PlaySfx;

    public static Func<RulesMenu> CurrentMenu;

    public static Action GoToInGameView;

    public static Action OpenBrewMenu;

    /// <summary>The brewing wizard views a recipe and fills its grid with it.</summary>
    public static Action<MetaRecipe> BrewMenuForceViewAndFillOfRecipe;

    public static Func<bool> PurchaseIngredientsModalVisible;

    public static Action HidePurchaseIngredientsModal;

    /// <summary>Changes to the marketplaces screen with a marketplace selected (or none) on a tab.</summary>
    public static Action<MetaMarketplace, MarketplaceTab> OpenMarketplacesScreen;

    public static Action<MarketplaceTab> MarketplaceMenuGoToTab;

    /// <summary>Fills the batch detail dialog with the batch and opens it on its sales tab.</summary>
    public static Action<MetaBeerBatch> ShowBatchSalesInfo;

    /// <summary>Builds the travelling item shop's offers; false when it has none this visit.</summary>
    public static Func<bool> ItemShopPopulate;

    public static Action ShowItemShop;

    // ----------------------------------------------------------------- defaults

    static readonly List<MetaEmployee> _staffScratch = new();

    static IReadOnlyList<MetaEmployee> DefaultStaffEmployees()
    {
        _staffScratch.Clear();
        var ids = MetaPlayerManager.User?.staffIds;
        if (ids == null)
            return _staffScratch;
        foreach (int id in ids)
        {
            var e = MetaEmployeeManager.Instance.Get(id);
            if (e != null)
                _staffScratch.Add(e);
        }
        return _staffScratch;
    }

    /// <summary>Puts every hook back to its default and forgets the rules' state between calls.</summary>
    public static void ResetAll()
    {
        FrameTime = () => 0f;
        StaffEmployees = DefaultStaffEmployees;
        SessionTutorialStep = () => MetaPlayerManager.User?.tutorialStep ?? ETutorialStep.NotBegun;
        OptionAutomaticallyPause = () => false;
        OptionQuickModeEnabled = () => false;
        SaveWhenAppropriate = () => { };
        ShowMessages = (issuer, pages, onEnd) => onEnd?.Invoke();
        SubmitHighScoreBatchQuality = _ => { };
        SubmitHighScoreBatchProfit = _ => { };
        SpawnMouse = () => { };
        UpdateEquipment = () => { };
        ShowStaffFloatingText = (id, text, dy, rx, ry, scale) => { };
        StaffSpeak = (index, text, seconds) => { };
        ShowBanner = (text, seconds, onTap) => { };
        SetBannersEnabled = _ => { };
        SetChallengeAlertEnabled = _ => { };
        ShowDialog = _ => { };
        ShowInsufficientFunds = (text, skip) => { };
        PlaySfx = (name, pitch, variation, loop) => { };
        CurrentMenu = () => RulesMenu.Other;
        GoToInGameView = () => { };
        OpenBrewMenu = () => { };
        BrewMenuForceViewAndFillOfRecipe = _ => { };
        PurchaseIngredientsModalVisible = () => false;
        HidePurchaseIngredientsModal = () => { };
        OpenMarketplacesScreen = (m, tab) => { };
        MarketplaceMenuGoToTab = _ => { };
        ShowBatchSalesInfo = _ => { };
        ItemShopPopulate = () => false;
        ShowItemShop = () => { };

        ResetProgression();
        RulesReset.ResetAll();
    }
}
