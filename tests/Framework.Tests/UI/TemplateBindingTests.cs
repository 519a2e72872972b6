/*
 * Tests of UIBindings, the lookup that joins screen classes to the parts of their templates, and
 * of its table. The first test builds a two-node tree by hand and compares the exact warnings that
 * failed lookups leave in Warnings. The others read the table's entries, load the slide clips and
 * construct the dialogs, where silence is the result wanted.
 */
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Framework.Tests.UI;

/// <summary>How a missing part is reported, what the binding table holds, and that the framework's own dialogs build quietly (the table itself is walked in the screens' tests).</summary>
public class TemplateBindingTests : UITest
{
    [Fact]
    public void A_missing_part_is_reported_with_its_screen_its_path_and_its_type()
    {
        var root = new Node("Panel");
        var child = new Node("Caption");
        child.SetParent(root);
        child.Add<Label>();

        // The owner may be an instance, a name or a Type; an instance or a Type appears in the
        // warning as its class name. The path "." stands for the root itself.
        Assert.Same(child, UIBindings.GetNode(root, "Caption", new ModalBase()));
        Assert.NotNull(UIBindings.Get<Label>(root, "Caption", "SomeScreen"));
        Assert.Same(root, UIBindings.GetNode(root, ".", "SomeScreen"));
        Assert.Empty(Warnings);

        // A lookup can fail in two ways, each with its own wording: no object at the path, or an
        // object without the component. The second gives the full path, Panel/Caption, as the
        // object is known. Both return null and do not throw.
        Assert.Null(UIBindings.Get<Label>(root, "Wrapper/Title", "SomeScreen"));
        Assert.Equal("SomeScreen binds a Label at Wrapper/Title, but Panel has no child Wrapper/Title.", Warnings[^1]);
        Assert.Null(UIBindings.Get<Sprite>(root, "Caption", new ModalBase()));
        Assert.Equal("ModalBase binds a Sprite at Caption, but Panel/Caption has no Sprite.", Warnings[^1]);
        Assert.Null(UIBindings.GetNode(root, "X", typeof(ModalBase)));
        Assert.Equal("ModalBase binds a Node at X, but Panel has no child X.", Warnings[^1]);
        // No template instance, nothing to say: the class has already said its template is missing.
        int said = Warnings.Count;
        Assert.Null(UIBindings.Get<Label>(null, "Caption", "SomeScreen"));
        Assert.Equal(said, Warnings.Count);
    }

    [Fact]
    public void The_binding_table_names_every_bound_class_once_per_template_with_its_parts()
    {
        // Find looks entries up by "class: template path", so a key that occurred twice would make
        // its answer ambiguous.
        Assert.Equal(UIBindings.All.Count, UIBindings.All.Select(e => e.Key).Distinct().Count());
        var dialog = UIBindings.Find("ModalBase: " + UITemplates.ModalBase);
        Assert.Contains(new UIBindings.Part("Title", typeof(Label)), dialog.Parts);
        // A part with a null type is bound as an object only, with no component asked of it.
        Assert.Contains(new UIBindings.Part("X", null), dialog.Parts);
        var message = UIBindings.Find("MessageModal: " + UITemplates.MessageModal);
        Assert.Contains(new UIBindings.ClipUse(MessageModal.kWrapperPath, MessageModal.kAnimationName), message.Clips);
        // A part group counts under the object it is made around.
        var staffBar = UIBindings.Find("StaffStatBar: Prefabs/Components/StaffStatBar");
        Assert.Contains(new UIBindings.Part(RecipePreviewBar.kBarPath, typeof(Slider)), staffBar.Parts);
        // A group used inside a larger template is listed with the prefix of the object it sits
        // under, here StatBar1/, so its paths count from that template's root.
        Assert.Contains(UIBindings.All, e => e.Parts.Contains(new UIBindings.Part("StatBar1/" + RecipePreviewBar.kShadowPath, typeof(Sprite))));
    }

    [Fact]
    public void The_slide_clips_exist_and_every_screen_gets_them()
    {
        foreach (var path in UITemplates.SlideClips)
            Assert.True(Resources.LoadClip(path) != null, path);
        // A plain dialog serves as the sample: its player must hold all four clips under the names
        // UIManager uses to play them.
        var modal = new ModalBase();
        var player = modal.PrefabGo.Get<ClipPlayer>();
        foreach (var name in new[] { UIManager.kSlideInLeft, UIManager.kSlideOutLeft, UIManager.kSlideInRight, UIManager.kSlideOutRight })
            Assert.NotNull(player.GetClip(name));
    }

    [Fact]
    public void Every_framework_dialog_and_overlay_builds_without_a_warning()
    {
        // Constructing a dialog, or first asking for its Instance, is what binds its parts. The
        // objects are thrown away because only the warnings they cause matter.
        _ = new ModalBase();
        _ = MessageModal.Instance;
        _ = ScrollableTextModal.Instance;
        _ = new EnterTextModal();
        _ = NotificationBanner.Instance;
        _ = Tooltip.Instance;
        _ = Letterbox.Instance;
        _ = ScrollingBackgroundMenu.Instance;
        _ = new FloatingText();
        // Lets the new objects run for two frames, so that trouble in their first updates is
        // caught as well as trouble in construction.
        Frames(2);
        Assert.Empty(Warnings);
        Assert.DoesNotContain(Host.LogLines, l => l.StartsWith("Warning") || l.StartsWith("Error"));
    }
}
