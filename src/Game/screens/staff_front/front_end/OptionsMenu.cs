/*
 * Init builds the rows and gives each a getter and setter over OptionsManager, so the screen holds
 * no option values of its own. Show decides whether the Fast Mode row appears, recolours the rows
 * below it, then calls Refresh, which loads the controls and records their values as the baseline.
 * Hide compares the controls with that baseline, so the order Init, Show, Hide matters. Setters
 * apply their side effects at once, such as volume or pausing, while the options are marked dirty
 * in Hide. Renaming and resubmitting run from buttons, outside that comparison.
 */
using System.Globalization;
using System.Numerics;
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The options of the loaded game: a scrolling list of rows with a slider, a checkbox or a button each. A row
/// writes its option as soon as its control moves; when the screen hides, the rows that moved are reported to
/// analytics and the options go out with the next save.
/// </summary>
[Template("Prefabs/Menus/OptionsMenu")]
public sealed partial class OptionsMenu : MenuBaseSingleton<OptionsMenu>
{
    /// <summary>The preference that switches cloud saving off for one game (read by the game's start).</summary>
    public const string kDisableCloudSavingPrefsKey = "DisableCloudSaving";
    public const string kBackdropColor = "959e8d";
    public const float kFastModeMonthSeconds = 25f;
    public const float kNormalMonthSeconds = 40f;

    [Bind("Scrollview/UITable")] Table _table;
    [Bind("Scrollview")] ScrollPanel _dragPanel;
    readonly string _highlightColorHex = "eaeaea";
    readonly string _highlightColorAltHex = "ecf9b6";
    ColorF _highlightColor;
    ColorF _highlightColorAlt;
    bool _useAltHighlight;
    /// <summary>
    /// Kept apart from the pool because Show hides or recolours them by row. They stay null when
    /// Init finds no prefab, hence the null checks in Show.
    /// </summary>
    OptionsLineItem _quickModeItem, _renameItem, _resyncItem;
    // A row for cloud saving has no place on this screen; the slot stays empty.
    OptionsLineItem _cloudSaveItem = null;
    readonly InstancePool<OptionsLineItem> _lineItemPool = new();

    OptionsMenu() { }

    public override string PrefabPath => "OptionsMenu";

    public Table Table => _table;
    public ScrollPanel DragPanel => _dragPanel;
    public OptionsLineItem QuickModeItem => _quickModeItem;
    public OptionsLineItem RenameItem => _renameItem;
    public OptionsLineItem ResyncItem => _resyncItem;
    public OptionsLineItem CloudSaveItem => _cloudSaveItem;

    /// <summary>The rows, top to bottom.</summary>
    public IReadOnlyList<OptionsLineItem> Rows
    {
        get
        {
            var rows = new List<OptionsLineItem>();
            _lineItemPool.ForEach(rows.Add);
            return rows;
        }
    }

    /// <summary>The row with this name, or null.</summary>
    public OptionsLineItem Row(string name) => Rows.FirstOrDefault(r => r.NameLabelText == name);

    static OptionsManager Options => OptionsManager.Instance;

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        BindParts(go);
        // Must be parsed before the first AddItem, which paints its row with one of these two
        // colours.
        _highlightColor = ColorF.FromHex(_highlightColorHex);
        _highlightColorAlt = ColorF.FromHex(_highlightColorAltHex);

        AddItem("Music Volume").UseSlider(() => Options.musicVolume, v =>
        {
            Options.musicVolume = v;
            ApplyVolumes();
        });
        AddItem("Sfx Volume").UseSlider(() => Options.sfxVolume, v =>
        {
            Options.sfxVolume = v;
            ApplyVolumes();
        });
        AddItem("Scrolling Background Enabled").UseCheckbox(() => Options.useScrollingBackground, on =>
        {
            Options.useScrollingBackground = on;
            ScrollingBackgroundMenu.Instance.ScrimOnly = !on;
            VornMain.Instance?.CurrentScene?.Show();
            ScrollingBackgroundMenu.SetCharacterPanelEnabled(!on);
        });
        AddItem("Show Notifications on Bottom Instead Of Top").UseCheckbox(() => Options.notificationsOnBottom, on =>
        {
            Options.notificationsOnBottom = on;
            NotificationBanner.Instance.Show("Notifications shown on " + (on ? "bottom." : "top."));
        });
        AddItem("[<] Button Goes to Home Screen Instead of Back One Step").UseCheckbox(() => Options.backButtonGoesHome,
            on => Options.backButtonGoesHome = on);
        AddItem("Automatically Pause While Viewing Menus and Not Brewing").UseCheckbox(() => Options.automaticallyPause, on =>
        {
            Options.automaticallyPause = on;
            // Turning the option on with no current batch pauses immediately. Turning it off does
            // not lift a pause here.
            if (on && BrewingLine.Instance.currentBatch == null)
                VornMain.Instance?.SetPause(VornMain.kPauseAuto, true);
        });
        AddItem("Show Extra Brew Info When Spending Craft Points").UseCheckbox(() => Options.showExtraCraftInfo,
            on => Options.showExtraCraftInfo = on);
        AddItem("Enqueue Batches Without Prompting").UseCheckbox(() => Options.skipEnqueueBatchPrompt,
            on => Options.skipEnqueueBatchPrompt = on);
        // The ninth row, so AddItem gives it the plain colour, Rename the alternate and Resubmit
        // the plain. Show relies on this position when it recolours the last two; adding or moving
        // a row above it shifts the alternation and needs a matching change there.
        _quickModeItem = AddItem("Fast Mode");
        _quickModeItem.UseCheckbox(() => Options.quickModeEnabled, on =>
        {
            Options.quickModeEnabled = on;
            var user = MetaPlayerManager.User;
            if (user == null)
                return;
            user.ChangeMonthInSeconds(on ? kFastModeMonthSeconds : kNormalMonthSeconds);
            // The month length belongs to the player's data, not to the options, so that store
            // gets its own dirty mark.
            MetaPlayerManager.Instance.Dirty = true;
        });
        _renameItem = AddItem("Rename Brewery");
        _renameItem.UseButton("Rename", RenameBrewery);
        _resyncItem = AddItem(string.Format(CultureInfo.InvariantCulture, "Resubmit Achievements and High Scores to {0}", SocialManager.Instance.ServiceName));
        _resyncItem.UseButton("Resubmit", ResubmitScores);
        _table?.RepositionLater();
    }

    /// <summary>
    /// Reads both volumes back from the options, so a slider's setter must store its new value
    /// before calling this.
    /// </summary>
    static void ApplyVolumes() => Audio.Instance.UpdateVolume(Options.sfxVolume, Options.musicVolume);

    public override void AdjustForVariableHeight(float difference)
    {
        if (_dragPanel != null)
        {
            // Vector2 is a value type, so the size is copied, changed and assigned back whole.
            var size = _dragPanel.ViewSize;
            _dragPanel.ViewSize = new Vector2(size.X, size.Y + difference);
        }
        // The table shifts by half of what the view gains: a difference of 100 makes the view 100
        // taller and raises the table's local Y by 50.
        _table?.Node.SetLocalPositionY(_table.Node.LocalPosition.Y + difference * 0.5f);
    }

    /// <summary>A row with its name, in the next of the two alternating background colours.</summary>
    public OptionsLineItem AddItem(string name)
    {
        var item = _lineItemPool.GetItem();
        item.Init(_table?.Node, name, _useAltHighlight ? _highlightColorAlt : _highlightColor);
        _useAltHighlight = !_useAltHighlight;
        return item;
    }

    public override void Show(EAnimationStyle style)
    {
        base.Show(style);
        ScrollingBackgroundMenu.Instance.SetTint(kBackdropColor, 1f);
        TopBarMenu.Instance.TitleText = "Options";
        // With no user loaded the row is hidden, the same as when the user has not been offered
        // the mode.
        bool fastModeOffered = MetaPlayerManager.User?.quickModeOptionEnabled ?? false;
        _quickModeItem?.Go?.SetActive(fastModeOffered);
        // The colours keep alternating down the rows that show.
        _renameItem?.SetBgColor(fastModeOffered ? _highlightColorAlt : _highlightColor);
        _resyncItem?.SetBgColor(fastModeOffered ? _highlightColor : _highlightColorAlt);
        _table?.Reposition();
        // Comes last in Show and also resets the baseline: calling Refresh while the screen is
        // open makes Hide ignore changes made before that call.
        Refresh();
    }

    /// <summary>Every row takes its option's current value.</summary>
    public void Refresh() => _lineItemPool.ForEach(item => item.UpdateValue());

    public override void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        base.Hide(style);
        bool anyChanged = false;
        _lineItemPool.ForEach(item =>
        {
            // Compares end values, not movements: a checkbox switched twice is back at its
            // baseline and is neither reported nor a reason to save.
            if (!item.Changed)
                return;
            anyChanged = true;
            // Sliders are reported in tenths, with halves rounded away from zero, so 0.75 becomes
            // "8".
            Analytics.TrackEvent("Options", item.NameLabelText, item.AnalyticsLabel);
        });
        if (!anyChanged)
            return;
        Options.Dirty = true;
        SaveManager.Instance.SaveWhenAppropriate();
    }

    void RenameBrewery()
    {
        var user = MetaPlayerManager.User;
        if (user == null)
            return;
        var prompt = new EnterTextModal();
        if (prompt.PrefabGo != null)
            prompt.PrefabGo.Name = "RenameBreweryModal";
        prompt.Show("Rename Your Brewery", user.Name ?? "", text =>
        {
            // The text arrives after the prompt was opened, so the user is looked up again instead
            // of reusing the one captured earlier, who may no longer be loaded.
            var player = MetaPlayerManager.User;
            if (player == null)
                return;
            player.Name = text;
            MetaPlayerManager.Instance.Dirty = true;
            var title = TitleScreenMenu.Instance;
            title.Populate();
            // Populate runs even when the title screen is not showing; its object is then set
            // inactive so that it cannot appear over the current screen.
            if (!title.Visible)
                title.PrefabGo?.SetActive(false);
            // Escaped because labels read square brackets as markup; the stored name keeps the
            // text as typed.
            NotificationBanner.Instance.Show(string.Format(CultureInfo.InvariantCulture, "Renamed brewery: {0}", Markup.Escape(text ?? "")));
        });
    }

    void ResubmitScores()
    {
        var user = MetaPlayerManager.User;
        if (user == null)
            return;
        // Marked before the resync is tried, and not cleared here when that fails, so the request
        // outlasts the sign-in dialog.
        SocialManager.Instance.SetPlayerScoresAndAchievementsNeedSubmitting(user.id, true);
        if (VornMain.Instance != null && VornMain.Instance.ResyncLeaderboardsAndAchievements())
        {
            NotificationBanner.Instance.Show("Achievements and Scores submitted.");
            return;
        }
        // Reached when the resync returns false and also when there is no VornMain instance.
        FrontEndDialogs.ShowModal("SignInToSubmitAchievementsAndScoresModal", "Sign In Required",
            string.Format(CultureInfo.InvariantCulture,
                "You are not currently signed into {0}.\n\nPlease exit to the Title Screen via [{1}]Menu > Save & Exit[-] and sign in using the button located in the bottom left area of the screen.",
                SocialManager.Instance.ServiceName, "e79e00"),
            false, "Okay");
    }
}
