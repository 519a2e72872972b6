using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Services;
using VornData;

// The root object fills the seams the layers below it left: the framework's (level time, analytics switch, pause
// requests), the UI framework's (options, pause indicators, music, per-frame hook, saving, story placeholders), the
// stores' (loaded game, backup switch, on-loaded actions, folders, content resources) and the rules' (player, frame
// time, staff, options, saving, staff characters, scene, banners, dialogs, sounds). Hooks that lead to parts built on
// top of the runtime go through RuntimeHooks, which those parts fill.
public sealed partial class VornMain
{
    internal void ConnectHooks()
    {
        ConnectRulesHooks();
    }

    void ConnectRulesHooks()
    {
        RulesHooks.User = () => User;
        RulesHooks.FrameTime = () => Time.Delta;
        RulesHooks.StaffEmployees = StaffEmployees;
        RulesHooks.SessionTutorialStep = () => RuntimeHooks.SessionTutorialStep();
        RulesHooks.OptionAutomaticallyPause = () => OptionsManager.Instance.automaticallyPause;
        RulesHooks.OptionQuickModeEnabled = () => OptionsManager.Instance.quickModeEnabled;
        RulesHooks.SaveWhenAppropriate = () => SaveManager.Instance.SaveWhenAppropriate();

        RulesHooks.ShowBanner = (text, seconds, onTap) => NotificationBanner.Instance.Show(text, seconds, onTap);
        // A banner's sound plays when that banner shows, not when it joins the queue.
        RulesHooks.ShowBannerWithSfx = (text, seconds, onTap, sfx) => NotificationBanner.Instance.Show(text, seconds, onTap, sfx);
        RulesHooks.SetBannersEnabled = on => NotificationBanner.Instance.Enabled = on;
        RulesHooks.ShowDialog = ShowRulesDialog;
        RulesHooks.PlaySfx = (name, pitch, variation, loop) => Audio.Instance.PlaySfx(name, pitch, variation, loop);
        RulesHooks.CurrentMenu = () => UIManager.CurrentMenu is NoMenu ? RulesMenu.InGameView : RulesMenu.Other;
        RulesHooks.GoToInGameView = () => UIManager.GoToHomeScreen();

        RulesHooks.AddStaffCharacter = e => Instance?.AddStaffCharacter(e);
        RulesHooks.RemoveStaffCharacter = id => Instance != null && Instance.RemoveStaffCharacter(id);
        RulesHooks.StaffCharacterEmployeeIds = StaffCharacterEmployeeIds;
        RulesHooks.ChangeScene = scene => Instance?.ChangeScene(scene);
        RulesHooks.RunEventsUpdate = () => RuntimeHooks.UpdateEvents();

        RulesHooks.SaveDirtyStores = () => SaveManager.Instance.Save();
        RulesHooks.SaveAllStoresNow = () => Instance?.SaveAllStoresNow();
        RulesHooks.SaveEnabled = () => SaveManager.Instance.SaveEnabled;
        RulesHooks.SetSaveEnabled = on => SaveManager.Instance.SaveEnabled = on;

        RulesHooks.OptionSlowMice = () => OptionsManager.Instance.slowMice;
        RulesHooks.SetOptionSlowMice = on =>
        {
            OptionsManager.Instance.slowMice = on;
            OptionsManager.Instance.Dirty = true;
        };
    }

    static readonly List<MetaEmployee> _staffEmployees = new();
    static readonly List<int> _staffIds = new();

    static IReadOnlyList<MetaEmployee> StaffEmployees()
    {
        _staffEmployees.Clear();
        foreach (var c in staff)
        {
            if (c?.metaEmployee != null)
                _staffEmployees.Add(c.metaEmployee);
        }
        return _staffEmployees;
    }

    static IReadOnlyList<int> StaffCharacterEmployeeIds()
    {
        _staffIds.Clear();
        foreach (var c in staff)
        {
            if (c?.metaEmployee != null)
                _staffIds.Add(c.metaEmployee.id);
        }
        return _staffIds;
    }

    /// <summary>A dialog the rules describe becomes a one-off dialog: every button closes it before its action runs.</summary>
    static void ShowRulesDialog(RulesDialog d)
    {
        if (d == null)
            return;
        var buttons = d.Buttons.Select(b => new DialogButton(b.Label, m =>
        {
            m.Hide();
            b.OnClick?.Invoke();
        })).ToArray();
        var modal = new ModalBase { DisableGameClockOnShow = d.PausesClock };
        if (modal.PrefabGo != null)
            modal.PrefabGo.Name = d.Name;
        modal.SetDimensions(d.Width, d.Height);
        foreach (var b in buttons)
        {
            var button = b;
            modal.AddButton(button.Label, (Node _) => button.OnClick(modal));
        }
        modal.SetText(d.Title, d.Text);
        modal.DestroyOnHide = true;
        modal.Show();
        if (d.CloseButtonHidden)
            modal.HideX();
        Utils.CallLater(modal.RepositionTable);
        RuntimeDialogs.RaiseShown(modal);
    }
}
