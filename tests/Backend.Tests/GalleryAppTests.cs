/*
 * Drives the gallery app without a window: the constructor builds a fresh app for each test, and
 * input goes in through the host's simulated keys and drags. Menus are reached through static
 * members, so the framework is reset before setup and again on disposal. Tests start on the
 * widgets page, and ToFrameworkPage switches to the other one and asserts that the switch took
 * place.
 */
using System.Numerics;
using Qel;
using Vorn.Desktop;
using Vorn.Game.Art;
using Vorn.Platform.Assets;
using Vorn.Platform.Backend;
using Vorn.Platform.Hosting;

namespace Vorn.Backend.Tests;

/// <summary>The two-page gallery on the framework, run headless: both pages bind, the keys change pages, the cellar drag works.</summary>
public class GalleryAppTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly LogRecorder _log;
    readonly GalleryApp _app;

    public GalleryAppTests()
    {
        FrameworkReset.ResetAll();
        _host = new HeadlessHost(1136, 640);
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Resources.AddFolder(assets);
        ArtRegistration.RegisterAll(assets);
        // Installed before the app is created, so that complaints made while the pages build are
        // recorded too.
        _log = LogRecorder.Install();
        _app = GalleryApp.Create(_host.Root);
        _host.RunFrames(3);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        FrameworkReset.ResetAll();
    }

    /// <summary>
    /// Read anew at each use, because each test creates its own app and a stored page could belong
    /// to an earlier one.
    /// </summary>
    static GalleryFrameworkMenu Page => GalleryFrameworkMenu.Instance;

    void ToFrameworkPage()
    {
        _host.PressKey(Key.Tab);
        _host.RunSeconds(1f);   // the slide has ended
        Assert.Same(Page, UIManager.CurrentMenu);
    }

    [Fact]
    public void Both_pages_build_from_their_templates_without_a_complaint()
    {
        Assert.NotNull(_app);
        Assert.Same(GalleryWidgetsMenu.Instance, UIManager.CurrentMenu);
        Assert.Equal(8, Page.Rows.Count);
        Assert.NotNull(Page.Sack);
        Assert.NotNull(Page.Kettle);
        Assert.NotNull(Page.Icon?.go);
        Assert.NotNull(Page.Bitterness);
        // Visit the second page before reading the logs, so that what it logs on opening counts as
        // well.
        ToFrameworkPage();
        Assert.Empty(_log.Messages(LogLevel.Warning));
        Assert.Empty(_log.Messages(LogLevel.Error));
        Assert.DoesNotContain(_host.LogLines, l => l.StartsWith("Warning") || l.StartsWith("Error"));
    }

    [Fact]
    public void Tab_changes_the_page_and_the_back_key_returns()
    {
        ToFrameworkPage();
        _host.PressKey(Key.Escape);
        _host.RunSeconds(1f);
        Assert.Same(GalleryWidgetsMenu.Instance, UIManager.CurrentMenu);
        Assert.False(Page.PrefabGo.ActiveSelf);
    }

    [Fact]
    public void Hops_dragged_from_the_sack_land_in_the_kettle_and_raise_the_bitterness()
    {
        ToFrameworkPage();
        var sack = Page.Sack.Node.WorldPosition;
        var kettle = Page.Kettle.Node.WorldPosition;
        // The zones test the finger plus the icon's offset (one pixel is one unit at this size): aim that much beside.
        var offset = Page.Icon.dragOffset;
        // With an offset of (0, 40) and the kettle at y 100, the finger stops at y 60 and the
        // tested point lands on 100.
        _host.Drag(new Vector2(sack.X, sack.Y), new Vector2(kettle.X - offset.X, kettle.Y - offset.Y), frames: 12);
        _host.RunFrames(2);

        Assert.Equal("hop", Page.Kettle.GetData());
        // The hop has moved, not been copied: the sack is empty once the kettle holds it.
        Assert.Null(Page.Sack.GetData());
        Assert.Equal(0.55f, Page.Bitterness.Value, 3);
        Assert.Contains("kettle", Page.StatusText);
        Assert.False(Page.Icon.Dragging);
    }
}
