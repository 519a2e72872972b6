using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

/// <summary>
/// The maker's splash at start-up: the picture over the backdrop as it turns sky blue, fading away after half a
/// second and handing over to the title screen.
/// </summary>
[Template("Prefabs/Menus/SplashScreenMenu")]
public sealed partial class SplashScreenMenu : MenuBaseSingleton<SplashScreenMenu>
{
    public const string kBackdropColor = "00d1ff";
    public const float kBackdropFadeSeconds = 0.5f;
    public const float kHoldSeconds = 0.5f;
    public const float kFadeSeconds = 1f;

    [Bind("sprite")] Sprite _sprite;
    DeferredMethod _fade;

    SplashScreenMenu() { }

    public override string PrefabPath => "SplashScreenMenu";

    /// <summary>The splash picture.</summary>
    public Sprite Picture => _sprite;

    public override void Init()
    {
        base.Init();
        SkipAutoPause = true;
        var go = PrefabGo;
        if (go == null)
            return;
        BindParts(go);
    }

    public override void Show(EAnimationStyle style)
    {
        if (Visible)
            return;
        var backdrop = ScrollingBackgroundMenu.Instance;
        backdrop.SetClear();
        base.Show(style);
        backdrop.SetTint(kBackdropColor, kBackdropFadeSeconds);
        _fade?.Cancel();
        _fade = Utils.CallLater(FadeOut, kHoldSeconds);
    }

    void FadeOut()
    {
        _fade = null;
        if (_sprite?.Node == null)
        {
            Hide();
            return;
        }
        TweenColor.Begin(_sprite.Node, kFadeSeconds, ColorF.White.WithAlpha(0f), () => Hide());
    }

    public override void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        _fade?.Cancel();
        _fade = null;
        base.Hide(style);
        // The title screen takes over only while nothing else has: a game started meanwhile (a test driving the
        // game directly, say) keeps its own screen.
        if (UIManager.CurrentMenu == null && SaveManager.Instance.LoadedPid == -1)
            UIManager.ChangeMenu(TitleScreenMenu.Instance, EAnimationStyle.Left, EAnimationStyle.Right, false);
    }
}
