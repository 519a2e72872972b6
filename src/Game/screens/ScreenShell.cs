namespace Qel;

/// <summary>
/// The screens that frame every other, as the UI framework asks for them: the top bar (shown, hidden, titled, its
/// back button), the front-end screens that show without it (title, splash, credits), and the tip dialog a banner
/// waits for.
/// </summary>
public sealed class ScreenShell : IScreenShell
{
    public void ShowTopBar() => TopBarMenu.Instance.Show();
    public void HideTopBar() => TopBarMenu.Existing?.Hide();
    public void UpdateTopBarName() => TopBarMenu.Existing?.UpdateName();
    public void SetTopBarBackButtonVisible(bool visible) => TopBarMenu.Instance.BackButtonVisible = visible;
    public void SetTopBarTitle(string title) => TopBarMenu.Instance.TitleText = title;
    public bool IsFrontEndMenu(MenuBase menu) => menu is global::TitleScreenMenu or SplashScreenMenu or global::CreditsMenu;
    public MenuBase TitleScreenMenu => global::TitleScreenMenu.Instance;
    public bool TipModalVisible => TipModal.IsShowing;
}
