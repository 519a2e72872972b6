using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Hosting;
using Vorn.Platform.Input;
using Vorn.Platform.Scene;

namespace Vorn.Desktop;

/// <summary>
/// The widget gallery (`--gallery`) as a small app on the framework, apart from the game: two pages (the widgets, and
/// the framework's dialogs, overlays, list rows and drag and drop) changed with slides through the UI manager.
/// This component stands in for the root object's frame step: it pumps the deferred calls and gives the back key
/// (Escape) and the menu key (Tab) what the frame loop will give them.
/// </summary>
public sealed class GalleryApp : Component
{
    /// <summary>The story names the framework's placeholders read while no game is loaded.</summary>
    public string BreweryName { get; set; } = "Ale House";

    // The welcome banner stays long enough to be read (and to be in the smoke run's screenshot).
    const float kWelcomeSeconds = 8f;

    /// <summary>Builds the gallery (its root component on <paramref name="root"/>, its pages under the UI camera) and shows the first page. Null when its templates are missing.</summary>
    public static GalleryApp Create(Node root)
    {
        TemplateComponents.Register<GalleryDropZone>();
        var app = root.Add<GalleryApp>();
        World.FrameRoot = app;
        new GalleryHost(app).Wire();
        UIManager.Create();

        var widgets = GalleryWidgetsMenu.Instance;
        var framework = GalleryFrameworkMenu.Instance;
        if (widgets.PrefabGo == null || framework.PrefabGo == null)
            return null;
        UIManager.ChangeMenu(widgets, EAnimationStyle.None, EAnimationStyle.None, false);
        NotificationBanner.Instance.Show("Welcome! Press Tab for the framework page.", kWelcomeSeconds, null);
        return app;
    }

    /// <summary>The other page, sliding in from the right.</summary>
    public static void ChangePage()
    {
        MenuBase next = UIManager.CurrentMenu == GalleryWidgetsMenu.Instance ? GalleryFrameworkMenu.Instance : GalleryWidgetsMenu.Instance;
        UIManager.ChangeMenu(next);
    }

    protected override void Update()
    {
        // The deferred calls run every frame, as in the game's frame loop (also while paused).
        Utils.Update();

        if (Keys.BackPressed)
        {
            if (UIManager.ModalShown)
                UIManager.HideTopModal();
            else if (UIManager.BreadCrumbs.Count >= 2)
                UIManager.GoBack();
            else if (UIManager.CurrentMenu is GalleryWidgetsMenu w)
                w.Screen?.BackKey();
        }
        if (Keys.MenuPressed && !UIManager.ModalShown)
            ChangePage();
    }
}
