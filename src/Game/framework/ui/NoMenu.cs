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
        UIHooks.SetTopBarBackButtonVisible(false);
        int step = UIHooks.TutorialStep();
        if (step == kTutorialNotBegun || step == kTutorialClickMenu)
            FrameworkHooks.SetPause("system", true);
        FrameworkHooks.SetPause("autoPause", false);
        Utils.CallLater(() => UIHooks.UpdatePauseIndicators());
    }

    public override void Hide(EAnimationStyle style)
    {
        UIHooks.SetTopBarBackButtonVisible(true);
        UIHooks.SetAutoPauseCurrentlyAllowed(true);
        Utils.CallLater(() => UIHooks.UpdatePauseIndicators());
    }
}
