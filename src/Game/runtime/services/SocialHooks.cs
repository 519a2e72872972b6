using VornData;

namespace Qel;

/// <summary>
/// What the game-service link and its cloud save ask of the title screen and its cloud-download dialog, which are
/// built on top of the runtime. The title screen fills these when it is made; the defaults keep the link working
/// alone (no title screen: nothing to refresh, no dialog). <see cref="FrameworkReset.ResetAll"/> puts them back.
/// </summary>
public static class SocialHooks
{
    static SocialHooks()
    {
        Reset();
        FrameworkReset.Register(Reset);
    }

    /// <summary>Whether the title screen is the current screen.</summary>
    public static Func<bool> TitleScreenIsCurrent;

    /// <summary>The title screen refreshes its sign-in buttons, its cloud-save badge and its status line.</summary>
    public static Action UpdateSocialButtons;

    /// <summary>The title screen writes a name on the button of a game slot.</summary>
    public static Action<int, string> SetGameLabel;

    /// <summary>The title screen builds its game slots again (a game record was added).</summary>
    public static Action RebuildGameSlots;

    /// <summary>The cloud-download dialog shows for the cloud game's header.</summary>
    public static Action<VornCloudSaveHeader> ShowCloudDownloadDialog;

    /// <summary>The cloud-download dialog closes (the download ended, either way).</summary>
    public static Action FinishCloudDownloadDialog;

    public static void Reset()
    {
        TitleScreenIsCurrent = () =>
        {
            var title = FrameworkSeams.Shell.Value.TitleScreenMenu;
            return title != null && UIManager.CurrentMenu == title;
        };
        UpdateSocialButtons = () => { };
        SetGameLabel = (slot, name) => { };
        RebuildGameSlots = () => RuntimeHooks.PopulateTitleScreen?.Invoke();
        ShowCloudDownloadDialog = _ => { };
        FinishCloudDownloadDialog = () => { };
    }
}
