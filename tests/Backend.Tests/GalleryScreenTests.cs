/*
 * Runs the gallery screen on a headless host and checks how its widgets answer simulated clicks,
 * keys, typing and the wheel. Each test gets its own host and screen; the constructor registers
 * the art before it creates the screen, then runs three frames before the test acts. At turns a
 * template path into a point to click, using the node's world position as the pointer position.
 * Results are read back from the status text or from the widgets themselves.
 */
using System.Numerics;
using Vorn.Desktop;
using Vorn.Game.Art;
using Vorn.Platform.Assets;
using Vorn.Platform.Backend;
using Vorn.Platform.Hosting;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Backend.Tests;

/// <summary>The gallery run headless: its template binds, and every widget on it answers.</summary>
public class GalleryScreenTests : IDisposable
{
    readonly HeadlessHost _host = new(1136, 640);
    readonly GalleryScreen _gallery;

    public GalleryScreenTests()
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        Resources.AddFolder(assets);
        ArtRegistration.RegisterAll(assets);
        _gallery = GalleryScreen.Create(_host.Root);
        _host.RunFrames(3);
    }

    public void Dispose() => _host.Dispose();

    Vector2 At(string path)
    {
        var node = _gallery.Node.Find(path);
        // Fails with the path in the message instead of a null reference on the next line.
        Assert.True(node != null, $"'{path}' is not in the gallery template");
        var p = node.WorldPosition;
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_template_binds_and_shows_every_widget_without_complaint()
    {
        Assert.NotNull(_gallery);
        Assert.Equal(GalleryScreen.RowCount, _gallery.RowsShown);
        Assert.True(_gallery.DialogVisible);
        // The host's log lines read "Warning: ..." and "Error: ...".
        Assert.DoesNotContain(_host.LogLines, l => l.StartsWith("Warning") || l.StartsWith("Error"));
        foreach (var path in new[] { "Dialog/Background", "Dialog/Message", "Dialog/X", "Cellar/List", "Cellar/Volume", "Cellar/Pause", "Cellar/Name", "Status" })
            Assert.NotNull(_gallery.Node.Find(path));
        // Sprites resolve in the generated atlases (a missing one would draw nothing).
        var all = new List<Sprite>();
        _gallery.Node.GetAllInChildren(all);
        // Sprites with no name set are skipped, as they have nothing to resolve.
        Assert.All(all.Where(s => !string.IsNullOrEmpty(s.SpriteName)), s => Assert.True(s.Frame != null, $"sprite '{s.SpriteName}' of {s.Node.Path} is not in any atlas"));
    }

    [Fact]
    public void Buttons_rows_and_the_close_button_answer_clicks()
    {
        // The order matters: the Brew button sits in the dialog, so it is clicked before X hides
        // it.
        _host.Click(At("Dialog/ButtonContainer/Brew"));
        Assert.Contains("brewing", _gallery.StatusText);

        _host.Click(At("Cellar/List/Rows/Row01"));
        Assert.Contains("001-A", _gallery.StatusText);

        _host.Click(At("Dialog/X"));
        Assert.False(_gallery.DialogVisible);

        // Escape toggles the dialog: closed by X, it opens on the first press and closes on the
        // second.
        _host.PressKey(Key.Escape);
        Assert.True(_gallery.DialogVisible);
        _host.PressKey(Key.Escape);
        Assert.False(_gallery.DialogVisible);
    }

    [Fact]
    public void The_slider_names_its_value_and_the_checkbox_reports_its_state()
    {
        var volume = _gallery.Node.Find("Cellar/Volume");
        var label = _gallery.Node.Find("Cellar/VolumeLabel").Get<Label>();
        Assert.Equal("Music volume 70%", label.Text);

        var centre = At("Cellar/Volume");
        // The centre is 110 units from the left end; moving 110 - 22 = 88 to the left leaves 22 of
        // 220, which is 0.1.
        _host.Click(centre - new Vector2(110 - 22, 0));  // a tenth of the way along the 220-unit track
        Assert.Equal(0.1f, volume.Get<Slider>().Value, 2);
        // The label fetched before the click is read again, so its text must have followed the
        // slider.
        Assert.Equal("Music volume 10%", label.Text);

        _host.Click(At("Cellar/Pause"));
        Assert.False(_gallery.Node.Find("Cellar/Pause").Get<Checkbox>().Checked);
        Assert.Contains("keeps working", _gallery.StatusText);
    }

    [Fact]
    public void A_typed_name_is_shown_literally_even_when_it_looks_like_markup()
    {
        _host.Click(At("Cellar/Name"));
        _host.Type("[ff0000]Red`s");
        _host.PressKey(Key.Enter);
        var status = _gallery.Node.Find("Status").Get<Label>();
        // The player's brackets and back-quote print as typed, not as a colour or a coin.
        Assert.Contains(Vorn.Platform.Text.Markup.Escape("[ff0000]Red`s"), status.Text);
        // Stripping the markup has to give back the typed characters, brackets and back-quote
        // included.
        Assert.Equal("Welcome to [ff0000]Red`s!", Vorn.Platform.Text.Markup.Strip(status.Text));
    }

    [Fact]
    public void The_list_scrolls_with_the_wheel()
    {
        var rows = _gallery.Node.Find("Cellar/List");
        float before = rows.WorldPosition.Y;
        _host.Input.MoveTo(At("Cellar/List"));
        _host.Input.Scroll(-3);
        // Thirty frames give the list time to move. The check below asks only that it moved, not
        // which way or how far.
        _host.RunFrames(30);
        Assert.NotEqual(before, rows.WorldPosition.Y);
    }
}
