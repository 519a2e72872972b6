/*
 * Passes the rules' calls on to the singletons and static classes that own the data, and keeps no
 * fields of its own, so a property read gives the owner's value at that moment. Members that go
 * through the root object or the current scene check for null and then do nothing or return false.
 * Those that go through a manager's Instance make no such check, so these managers must be
 * available before the rules run.
 */
using Vorn.Platform.Scene;
using VornData;

namespace Qel;

/// <summary>
/// The game as the rules see it: the root object (frame time, staff, characters, scene), the session's tutorial step,
/// the options, the save manager, the scenes (mice, equipment, the staff's lines and floating texts), the game service
/// (achievements, scores) and the event runtime.
/// </summary>
public sealed class RulesHost : IRulesHost
{
    public float FrameTime => Time.Delta;
    public IReadOnlyList<MetaEmployee> StaffEmployees() => VornMain.StaffEmployees();
    public ETutorialStep SessionTutorialStep => TutorialManager.Instance.SessionTutorialStep;
    public bool OptionAutomaticallyPause => OptionsManager.Instance.automaticallyPause;
    public bool OptionQuickModeEnabled => OptionsManager.Instance.quickModeEnabled;
    public bool OptionSlowMice => OptionsManager.Instance.slowMice;

    /// <summary>
    /// Marks the options dirty even when the value is unchanged, and asks for no save itself.
    /// </summary>
    public void SetOptionSlowMice(bool on)
    {
        OptionsManager.Instance.slowMice = on;
        OptionsManager.Instance.Dirty = true;
    }

    public void SaveWhenAppropriate() => SaveManager.Instance.SaveWhenAppropriate();
    public void SaveDirtyStores() => SaveManager.Instance.Save();
    public void SaveAllStoresNow() => SaveManager.Instance.SaveWithinCall(true, null);
    public bool SaveEnabled => SaveManager.Instance.SaveEnabled;

    /// <summary>
    /// While saving is off even a forced Save request is refused, so switch it on again before a
    /// save that must land.
    /// </summary>
    public void SetSaveEnabled(bool on)
    {
        if (on)
            SaveManager.Instance.SwitchSavingOn();
        else
            SaveManager.Instance.SwitchSavingOff();
    }

    public void AddStaffCharacter(MetaEmployee employee) => VornMain.Instance?.AddStaffCharacter(employee);
    /// <summary>
    /// False also comes back when there is no root object, so it does not prove that the employee
    /// had no character.
    /// </summary>
    public bool RemoveStaffCharacter(int employeeId) => VornMain.Instance != null && VornMain.Instance.RemoveStaffCharacter(employeeId);
    public IReadOnlyList<int> StaffCharacterEmployeeIds() => VornMain.StaffCharacterEmployeeIds();
    public void ChangeScene(EScene scene) => VornMain.Instance?.ChangeScene(scene);

    /// <summary>
    /// With no current scene the request is dropped, not kept for the next one.
    /// </summary>
    public void SpawnMouse() => SceneBase.Current?.SpawnMouse();
    public void UpdateEquipment() => SceneBase.Current?.UpdateEquipment();
    public void ShowStaffFloatingText(int employeeId, string text, float rise, float spreadX, float spreadY, float scale) =>
        BreweryScenes.ShowStaffFloatingText(employeeId, text, rise, spreadX, spreadY, scale);
    /// <summary>
    /// Takes an index, unlike ShowStaffFloatingText, which takes an employee id; ids can be
    /// negative, such as -2 for the first employee made during play.
    /// </summary>
    public void StaffSpeak(int index, string text, float seconds) => BreweryScenes.StaffSpeak(index, text, seconds);

    public void RevealAchievement(MetaChallenge challenge) => SocialManager.Instance.RevealAchievement(challenge);
    public void UnlockAchievement(MetaChallenge challenge) => SocialManager.Instance.UnlockAchievement(challenge);
    public void SubmitHighScoreBatchQuality(int quality) => SocialManager.Instance.SubmitHighScoreBatchQuality(quality);
    public void SubmitHighScoreBatchProfit(float profit) => SocialManager.Instance.SubmitHighScoreBatchProfit(profit);

    public void ShowMessages(IMessageIssuer issuer, string[] pages, Action onEnd) => EventManager.Instance.ShowMessages(issuer, pages, onEnd);
    public int MessageQueueCount => EventManager.Instance.QueueCount;
    /// <summary>
    /// Hands over the event alone, with no pages or end callback.
    /// </summary>
    public void AnnounceEvent(MetaEvent ev) => EventManager.Instance.ShowMessages(ev);
    public void RunEventsUpdate() => EventManager.Instance.Update();
}
