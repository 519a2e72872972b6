using Qel;

/// <summary>
/// The plain brewery view with no screen over it. It has no template: showing it fades the backdrop away and
/// hides the top bar's back button; hiding it brings the back button back.
/// </summary>
public sealed class NoMenu : MenuBaseSingleton<NoMenu>
{
    // Tutorial steps during which the brewery view keeps the clock stopped.
    const int kTutorialNotBegun = 0;
    const int kTutorialClickMenu = 1;

    NoMenu() { }

    public override string PrefabPath
    {
        get
        {
            Log.Error("Something is attempting access NoMenu PrefabPath");
            return "";
        }
    }

    public override void Init() { }

    public override void GoBack() { }

    public override void Show(EAnimationStyle style)
    {
        ScrollingBackgroundMenu.Instance.FadeClear(1f);
        FrameworkSeams.Shell.Value.SetTopBarBackButtonVisible(false);
        int step = FrameworkSeams.Ui.Value.TutorialStep;
        if (step == kTutorialNotBegun || step == kTutorialClickMenu)
            FrameworkSeams.Host.Value.SetPause("system", true);
        FrameworkSeams.Host.Value.SetPause("autoPause", false);
        Utils.CallLater(() => FrameworkSeams.Ui.Value.UpdatePauseIndicators());
    }

    public override void Hide(EAnimationStyle style)
    {
        FrameworkSeams.Shell.Value.SetTopBarBackButtonVisible(true);
        FrameworkSeams.Ui.Value.AutoPauseCurrentlyAllowed = true;
        Utils.CallLater(() => FrameworkSeams.Ui.Value.UpdatePauseIndicators());
    }
}
