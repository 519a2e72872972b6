/*
 * Fills TemplateComponents with the built-in widget keys and component types, doing the work only
 * on the first call to Ensure. A key goes in with its component type and, for some, the name of
 * one property and a callback that adjusts the component.
 */
using Vorn.Platform.Assets;
using Vorn.Platform.Input;

namespace Vorn.Platform.Ui;

/// <summary>The widget keys templates know (see <see cref="TemplateLoader"/> for the schema).</summary>
internal static class BuiltinTemplateKeys
{
    static bool _done;

    public static void Ensure()
    {
        if (_done) return;
        // Set before the registrations, so a nested call to Ensure returns at once instead of
        // registering twice.
        _done = true;
        TemplateComponents.RegisterKey("sprite", typeof(Sprite), nameof(Sprite.SpriteName));
        // The sprite keys share one component type and differ by callback: "sliced" sets
        // SpriteType.Sliced, while plain "sprite" leaves Type alone. The cast relies on the typeof
        // beside it, so change both together.
        TemplateComponents.RegisterKey("sliced", typeof(Sprite), nameof(Sprite.SpriteName), c => ((Sprite)c).Type = SpriteType.Sliced);
        TemplateComponents.RegisterKey("tiled", typeof(Sprite), nameof(Sprite.SpriteName), c => ((Sprite)c).Type = SpriteType.Tiled);
        TemplateComponents.RegisterKey("filled", typeof(Sprite), nameof(Sprite.SpriteName), c => ((Sprite)c).Type = SpriteType.Filled);
        TemplateComponents.RegisterKey("label", typeof(Label), nameof(Label.Text));
        TemplateComponents.RegisterKey("panel", typeof(Panel));
        TemplateComponents.RegisterKey("group", typeof(WidgetGroup));
        TemplateComponents.RegisterKey("table", typeof(Table));
        TemplateComponents.RegisterKey("grid", typeof(Grid));
        // nameof ties the string to the property, so a rename of Side can't leave it stale.
        TemplateComponents.RegisterKey("anchor", typeof(Anchor), nameof(Anchor.Side));
        TemplateComponents.RegisterKey("scroll", typeof(ScrollPanel));
        TemplateComponents.RegisterKey("drag-scroll", typeof(DragScrollContents));
        TemplateComponents.RegisterKey("slider", typeof(Slider));
        TemplateComponents.RegisterKey("checkbox", typeof(Checkbox));
        TemplateComponents.RegisterKey("input", typeof(TextInput));
        TemplateComponents.RegisterKey("typewriter", typeof(Typewriter));
        TemplateComponents.RegisterKey("hover", typeof(HoverColor));
        TemplateComponents.RegisterKey("touch-button", typeof(TouchButton));
        TemplateComponents.RegisterKey("events", typeof(UiEvents));
        TemplateComponents.RegisterKey("audio", typeof(Audio.AudioSource));
        // These types are passed without a key string or a property name.
        foreach (var t in new[] { typeof(Collider), typeof(ClipPlayer), typeof(TweenColor), typeof(TweenAlpha),
                     typeof(TweenPosition), typeof(TweenScale), typeof(UiRoot), typeof(UiCamera) })
            TemplateComponents.Register(t);
    }
}
