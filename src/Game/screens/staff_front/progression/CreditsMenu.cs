using Qel;

/// <summary>
/// The credits screen: shown without the top bar, the game clock stopped, the challenge alert and the banners held
/// back; the credits stand still until <see cref="Begin"/> starts the roll.
/// </summary>
[Template("Prefabs/Menus/CreditsMenu")]
public sealed partial class CreditsMenu : MenuBaseSingleton<CreditsMenu>
{
    public const string kBackdropColor = "f4d549";

    [Bind("Wrapper")] CreditsScroller _scroller;

    CreditsMenu() { }

    public override string PrefabPath => "CreditsMenu";

    /// <summary>The rolling credits.</summary>
    public CreditsScroller Scroller => _scroller;

    public override void Init()
    {
        base.Init();
        DisableGameClockOnShow = true;
        var go = PrefabGo;
        if (go == null)
            return;
        BindParts(go);
    }

    public override void Show(EAnimationStyle style)
    {
        base.Show(style);
        TopBarMenu.Existing?.Hide();
        var backdrop = ScrollingBackgroundMenu.Instance;
        backdrop.ScrimOnly = false;
        backdrop.SetTint(kBackdropColor);
        if (_scroller != null)
            _scroller.Enabled = false;
        ChallengeAlert.Instance.Enabled = false;
        NotificationBanner.Instance.Enabled = false;
    }

    /// <summary>The credits start again from the top and roll.</summary>
    public void Begin()
    {
        if (_scroller == null)
            return;
        _scroller.Reset();
        _scroller.Enabled = true;
    }

    public override void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        base.Hide(style);
        ChallengeAlert.Instance.Enabled = true;
        NotificationBanner.Instance.Enabled = true;
    }
}
