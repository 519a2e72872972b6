using Vorn.Platform.Assets;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Qel;

/// <summary>
/// The object templates and the slide clips the framework loads. What each class binds in a template is said where
/// the class declares it (<see cref="BindAttribute"/>) and listed in <see cref="UIBindings.All"/>.
/// </summary>
public static class UITemplates
{
    public const string ModalBase = "Prefabs/Menus/ModalBase";
    public const string Button = "Prefabs/Components/Common/Button";
    public const string MessageModal = "Prefabs/Menus/MessageModal";
    public const string NotificationBanner = "Prefabs/Menus/NotificationBanner";
    public const string Letterbox = "Prefabs/Menus/Letterbox";
    public const string ScrollingBackground = "Prefabs/Menus/ScrollingBackground";
    public const string SubMenuBase = "Prefabs/Menus/SubMenuBase";
    public const string Tooltip = "Prefabs/Components/Tooltip";
    public const string SubMenuOption = "Prefabs/Components/SubMenuOption";
    public const string ExpandableListItem = "Prefabs/Components/ExpandableListItem";
    public const string DragIcon = "Prefabs/Components/DragIcon";
    public const string ScrollableTextModalContents = "Prefabs/Modals/ScrollableTextModalContents";
    public const string EnterTextModalContents = "Prefabs/Modals/EnterTextModalContents";
    public const string FloatingText = "Prefabs/Game/FloatingText";

    /// <summary>The slide clips every screen gets.</summary>
    public static readonly IReadOnlyList<string> SlideClips = new[]
    {
        "Animations/" + UIManager.kSlideInLeft, "Animations/" + UIManager.kSlideOutLeft,
        "Animations/" + UIManager.kSlideInRight, "Animations/" + UIManager.kSlideOutRight,
    };
}

/// <summary>The framework's own components that templates may name, registered once per process.</summary>
public static class UIComponents
{
    static bool _registered;
    static readonly object _gate = new();

    public static void EnsureRegistered()
    {
        lock (_gate)
        {
            if (_registered)
                return;
            _registered = true;
        }
        TemplateComponents.Register<QELUIButtonSound>();
        TemplateComponents.Register<QelUIInput>();
        TemplateComponents.Register<CenterUITable>();
        TemplateComponents.Register<TypewriterText>();
        TemplateComponents.Register<AlphaPulse>();
        TemplateComponents.Register<ColorFlash>();
        TemplateComponents.Register<MoveToLocation>();
        TemplateComponents.Register<Float>();
        TemplateComponents.Register<InfiniteScroll>();
        TemplateComponents.Register<TransitionBlitEffect>();
        TemplateComponents.Register<DragIconUpdater>();
    }
}
