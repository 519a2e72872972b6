using Vorn.Platform.Assets;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Qel;

/// <summary>
/// The object templates and animation clips the framework loads, with the parts each class binds by path. The
/// classes bind through these same names, and a test walks every template against this list, so a renamed node
/// fails a test instead of leaving a player with a broken dialog.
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

    /// <summary>One part a class binds: a path from the template's root and the component it needs there (none: the object).</summary>
    public readonly record struct Part(string Path, Type Component = null);

    /// <summary>A clip a class plays by name on the object at a path of the template.</summary>
    public readonly record struct ClipUse(string Path, string Clip);

    /// <summary>A template with what the framework binds in it.</summary>
    public sealed record Binding(string Template, IReadOnlyList<Part> Parts, IReadOnlyList<ClipUse> Clips = null);

    /// <summary>The slide clips every screen gets.</summary>
    public static readonly IReadOnlyList<string> SlideClips = new[]
    {
        "Animations/" + UIManager.kSlideInLeft, "Animations/" + UIManager.kSlideOutLeft,
        "Animations/" + UIManager.kSlideInRight, "Animations/" + UIManager.kSlideOutRight,
    };

    static Part P<T>(string path) => new(path, typeof(T));
    static Part N(string path) => new(path);

    /// <summary>Every template the framework loads.</summary>
    public static readonly IReadOnlyList<Binding> All = new[]
    {
        new Binding(ModalBase, new[]
        {
            P<Label>("Title"), P<Label>("Message"), P<Sprite>("Background"), P<Table>("ButtonContainer"),
            P<Sprite>("Scrim"), N("X"),
        }),
        new Binding(Button, new[] { P<Label>("Label"), P<Sprite>("Background") }),
        new Binding(MessageModal, new[]
        {
            N(Qel.MessageModal.kWrapperPath), P<Sprite>("Wrapper/Background"), P<Table>("Wrapper/ButtonContainer"),
            P<Label>("Wrapper/Title"), P<Label>("Wrapper/Message"), P<Typewriter>("Wrapper/Message"),
        }, new[] { new ClipUse(Qel.MessageModal.kWrapperPath, Qel.MessageModal.kAnimationName) }),
        new Binding(NotificationBanner, new[]
        {
            P<Anchor>("."), N("Wrapper"), P<Label>("Wrapper/Label"), N("Wrapper/X"),
        }, new[]
        {
            new ClipUse("Wrapper", global::NotificationBanner.kInAnimationName),
            new ClipUse("Wrapper", global::NotificationBanner.kInAnimationNameTop),
        }),
        new Binding(Letterbox, new[] { P<Sprite>("top"), P<Sprite>("bottom") }, new[]
        {
            new ClipUse("top", global::Letterbox.kTopInAnimationName),
            new ClipUse("bottom", global::Letterbox.kBottomInAnimationName),
        }),
        new Binding(ScrollingBackground, new[]
        {
            P<InfiniteScroll>("Panel"), P<Sprite>("Panel/Scrim"), P<Sprite>("Panel/ActiveSprite"), P<Sprite>("Panel/BufferSprite"),
        }),
        new Binding(SubMenuBase, new[] { P<Grid>("Grid") }),
        new Binding(Tooltip, new[] { P<Label>("label"), P<Sprite>("bg") }),
        new Binding(SubMenuOption, new[] { P<Label>("label"), P<Sprite>("bg"), P<HoverColor>(".") }),
        new Binding(ExpandableListItem, new[]
        {
            P<Label>("idLabel"), P<Label>("nameLabel"), P<Label>("priceLabel"), P<Label>("statusLabel"),
            P<Label>("descriptionLabel"), P<Sprite>("bg"), P<Sprite>("bg2"), P<Sprite>("icon"), P<Sprite>("iconBg"),
            P<Sprite>("lock"), N("button"), P<Label>("button/Label"), P<DragScrollContents>("."),
        }),
        new Binding(DragIcon, new[] { N(".") }),
        new Binding(ScrollableTextModalContents, new[] { P<ScrollPanel>("ScrollView"), P<Label>("ScrollView/Label") }),
        new Binding(EnterTextModalContents, new[] { P<QelUIInput>("Input") }),
        new Binding(FloatingText, new[] { P<Label>("Label"), P<global::Float>(".") },
            new[] { new ClipUse(".", Qel.FloatingText.kAnimationName) }),
    };

    /// <summary>The object at a path of a template instance ("." is the root); null and a warning when it is missing.</summary>
    public static Node FindNode(Node root, string path)
    {
        if (root == null)
            return null;
        var node = path == "." ? root : root.Find(path);
        if (node == null)
            Log.Warning(string.Format("{0} has no child {1}.", root.Name, path));
        return node;
    }

    /// <summary>The component at a path of a template instance; null and a warning when the object or the component is missing.</summary>
    public static T Find<T>(Node root, string path) where T : class
    {
        var node = FindNode(root, path);
        if (node == null)
            return null;
        var c = node.Get<T>();
        if (c == null)
            Log.Warning(string.Format("{0}/{1} has no {2}.", root.Name, path, typeof(T).Name));
        return c;
    }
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
