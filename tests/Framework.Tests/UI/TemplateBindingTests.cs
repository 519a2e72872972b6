using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Ui;

namespace Vorn.Framework.Tests.UI;

/// <summary>Every template the framework loads holds every part the code binds: a renamed node fails here, not in a player's hands.</summary>
public class TemplateBindingTests : UITest
{
    public static IEnumerable<object[]> Templates => UITemplates.All.Select(b => new object[] { b.Template });

    [Theory]
    [MemberData(nameof(Templates))]
    public void Each_bound_part_and_clip_exists_in_its_template(string template)
    {
        var binding = UITemplates.All.Single(b => b.Template == template);
        var root = Resources.Instantiate(template, Host.Camera);
        Assert.True(root != null, $"template {template} is missing");
        foreach (var part in binding.Parts)
        {
            var node = part.Path == "." ? root : root.Find(part.Path);
            Assert.True(node != null, $"{template}: no object at '{part.Path}'");
            if (part.Component != null)
                Assert.True(node.Components.Any(c => part.Component.IsInstanceOfType(c)), $"{template}: '{part.Path}' has no {part.Component.Name}");
        }
        foreach (var use in binding.Clips ?? Array.Empty<UITemplates.ClipUse>())
        {
            var node = use.Path == "." ? root : root.Find(use.Path);
            Assert.True(node?.Get<ClipPlayer>()?.GetClip(use.Clip) != null, $"{template}: '{use.Path}' cannot play {use.Clip}");
        }
        // The template builds without a complaint (an unknown key, a missing sprite or clip is logged).
        Frames(1);
        Assert.DoesNotContain(Host.LogLines, l => l.StartsWith("Warning") || l.StartsWith("Error"));
    }

    [Fact]
    public void The_slide_clips_exist_and_every_screen_gets_them()
    {
        foreach (var path in UITemplates.SlideClips)
            Assert.True(Resources.LoadClip(path) != null, path);
        var modal = new ModalBase();
        var player = modal.PrefabGo.Get<ClipPlayer>();
        foreach (var name in new[] { UIManager.kSlideInLeft, UIManager.kSlideOutLeft, UIManager.kSlideInRight, UIManager.kSlideOutRight })
            Assert.NotNull(player.GetClip(name));
    }

    [Fact]
    public void Every_framework_dialog_and_overlay_builds_without_a_warning()
    {
        _ = new ModalBase();
        _ = MessageModal.Instance;
        _ = ScrollableTextModal.Instance;
        _ = new EnterTextModal();
        _ = NotificationBanner.Instance;
        _ = Tooltip.Instance;
        _ = Letterbox.Instance;
        _ = ScrollingBackgroundMenu.Instance;
        _ = new FloatingText();
        Frames(2);
        Assert.Empty(Warnings);
        Assert.DoesNotContain(Host.LogLines, l => l.StartsWith("Warning") || l.StartsWith("Error"));
    }
}
