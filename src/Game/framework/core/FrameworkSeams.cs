using Vorn.Platform.Scene;

namespace Qel;

/// <summary>
/// The framework's ways up to the game built on it, one per party that answers. The game's wiring sets each once at
/// start-up (the gallery and the test worlds set their own); none has a default, so a framework part that asks before
/// the wiring ran fails with the seam's name. <see cref="FrameworkReset.ResetAll"/> empties them.
/// </summary>
public static class FrameworkSeams
{
    /// <summary>The root object: level time, pause requests, the analytics switch.</summary>
    public static readonly Seam<IFrameworkHost> Host = new("framework host");

    /// <summary>The root object and the loaded game's options, as the menus, dialogs and sounds need them.</summary>
    public static readonly Seam<IUiHost> Ui = new("UI host");

    /// <summary>The loaded game's names that story messages put in their placeholders.</summary>
    public static readonly Seam<IStoryValues> Story = new("story values");

    /// <summary>The screens that frame the others: the top bar, the front end, the tip dialog.</summary>
    public static readonly Seam<IScreenShell> Shell = new("screen shell");
}

/// <summary>What the framework's core asks of the root object that runs it.</summary>
public interface IFrameworkHost
{
    /// <summary>Seconds of level time now. Read once per pass of the deferred-call pump and by every <c>CallLater</c>.</summary>
    float LevelTime { get; }

    /// <summary>
    /// The per-game option <c>analyticsEnabled</c> of the loaded game. Read at every analytics call, and from
    /// background-save workers too (a failed write logs an error), so it must be safe to read from any thread.
    /// </summary>
    bool AnalyticsEnabled { get; }

    /// <summary>Raises (true) or clears (false) the pause request under a text id, as the root object's <c>SetPause</c>.</summary>
    void SetPause(string id, bool pause);

    /// <summary>True while at least one pause request is active, as the root object's <c>Paused</c>.</summary>
    bool Paused { get; }
}

/// <summary>
/// What the UI framework's screens, dialogs and sounds ask of the root object: the per-game options they read, its
/// pause indicators and music, its per-frame listeners, the save that follows a story message.
/// </summary>
public interface IUiHost
{
    /// <summary>The option <c>sfxVolume</c> (0..1): the volume of every sound effect.</summary>
    float SfxVolume { get; }
    /// <summary>The option <c>musicVolume</c> (0..1).</summary>
    float MusicVolume { get; }
    /// <summary>The option <c>automaticallyPause</c>: screens and dialogs pause the game while nothing brews.</summary>
    bool AutomaticallyPause { get; }
    /// <summary>The option <c>backButtonGoesHome</c>: the back action returns to the brewery view.</summary>
    bool BackButtonGoesHome { get; }
    /// <summary>The option <c>notificationsOnBottom</c>: banners slide in at the bottom (else at the top).</summary>
    bool NotificationsOnBottom { get; }

    /// <summary>Refreshes the pause indicator and the pause button (the root object's <c>UpdatePauseIndicators</c>).</summary>
    void UpdatePauseIndicators();
    /// <summary>The root object's <c>autoPauseCurrentlyAllowed</c>.</summary>
    bool AutoPauseCurrentlyAllowed { get; set; }
    /// <summary>True while a batch is in the works (automatic pausing then stays off).</summary>
    bool BatchBrewing { get; }
    /// <summary>The music wrapper the root object holds (<c>VornMain.music</c>), or null; setting null clears it.</summary>
    AudioSourceWrapper Music { get; set; }
    /// <summary>The scene object that carries every pooled audio source; null when there is none (the framework then keeps its own).</summary>
    Node AudioHost { get; }
    /// <summary>Adds one of the root object's per-frame listeners (run every frame, also while paused).</summary>
    void SubscribeOnUpdate(Action listener);
    /// <summary>Moves the pause button above the dialogs (under the tutorial container) while one is open.</summary>
    void PauseButtonToTutorialContainer();
    /// <summary>Moves the pause button back under the top bar when the last dialog closes.</summary>
    void PauseButtonToTopBar();
    /// <summary>Switches the brewery scene off (the root object's <c>ChangeScene(Unknown)</c>).</summary>
    void ChangeSceneToNone();
    /// <summary>The loaded game's tutorial step (0 not begun, 1 the menu step, 24 done); -1 while no game is loaded.</summary>
    int TutorialStep { get; }
    /// <summary>Runs on every menu change (the low-funds dialog may show once more).</summary>
    void MenuChanged();
    /// <summary>The root object's flag <c>SaveWhenAppropriateNeeded</c>.</summary>
    bool SaveWhenAppropriateNeeded { get; }
    /// <summary>Requests an end-of-frame save whose completion backs the game up.</summary>
    void SaveAtEndOfFrameThenBackup();
}

/// <summary>The values of the story placeholders, from the loaded game.</summary>
public interface IStoryValues
{
    /// <summary>The loaded game's name ("" when none), as the player typed it.</summary>
    string GameName { get; }
    /// <summary>The recipe name of the game's best batch ("" when the game has none).</summary>
    string TopBrewName { get; }
    /// <summary>The first name of the employee in a staff slot 0..3 ("" when the slot is empty).</summary>
    string StaffFirstName(int slot);
    /// <summary>The possessive pronoun ("her", "his", "their") of a staff slot's employee ("" when empty).</summary>
    string StaffPossessivePronoun(int slot);
    /// <summary>The direct pronoun ("her", "him", "them") of a staff slot's employee ("" when empty).</summary>
    string StaffDirectPronoun(int slot);
}

/// <summary>What the UI manager and the banners ask of the screens that frame the others.</summary>
public interface IScreenShell
{
    /// <summary>Shows the top bar (ignored by the top bar while it is shown).</summary>
    void ShowTopBar();
    /// <summary>Hides the top bar.</summary>
    void HideTopBar();
    /// <summary>The top bar's title becomes the loaded game's name.</summary>
    void UpdateTopBarName();
    /// <summary>Shows or hides the top bar's back button.</summary>
    void SetTopBarBackButtonVisible(bool visible);
    /// <summary>Sets the top bar's title text.</summary>
    void SetTopBarTitle(string title);
    /// <summary>True for the title, splash and credits screens, which show no top bar.</summary>
    bool IsFrontEndMenu(MenuBase menu);
    /// <summary>The title screen, for <see cref="UIManager.GoToTitleScreenMenu"/>; null while there is none.</summary>
    MenuBase TitleScreenMenu { get; }
    /// <summary>True while the tip dialog is shown; a banner waits for it to close.</summary>
    bool TipModalVisible { get; }
}
