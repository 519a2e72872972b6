/*
 * Feeds text sprite sheets to SpriteGrid.Parse and checks both of its results: the returned
 * sprites and the messages added to the caller's error list. Good input is checked down to single
 * pixels, borders and transparency. Faulty input must cost only the sprite it belongs to, and must
 * be reported with file name and line. Most cases put the shared Palette header in front of their
 * body, which fixes the line numbers they expect.
 */
using Vorn.Platform.Art;
using Vorn.Platform.Rendering;
using Vorn.Platform.Assets;

namespace Vorn.Backend.Tests;

public class SpriteGridTests
{
    const string Palette = "palette: .=none k=3b2414 y=ffc845\nscale: 2\n\n";

    [Fact]
    public void A_grid_becomes_scaled_pixels_with_scaled_borders()
    {
        var errors = new List<string>();
        var sprites = SpriteGrid.Parse(Palette + "[box border=1,1,1,1]\nkkk\nkyk\nkkk\n\n[dot scale=1]\ny\n", "t.txt", errors);

        Assert.Empty(errors);
        Assert.Equal(new[] { "box", "dot" }, sprites.Select(s => s.Name));
        var box = sprites[0];
        // Three cells at the header's scale of 2 give 6 pixels, and a border of 1 cell becomes 2.
        // The dot overrides the scale with 1 and stays a single pixel.
        Assert.Equal((6, 6), (box.Canvas.Width, box.Canvas.Height));
        Assert.Equal(new Borders(2, 2, 2, 2), box.Border);
        // The centre cell covers pixels 2 and 3 on both axes, so both probes land in it, while (1,
        // 5) lies in the bottom left cell.
        Assert.Equal(new Color32(0xff, 0xc8, 0x45), box.Canvas[2, 3].ToColor32());
        Assert.Equal(new Color32(0xff, 0xc8, 0x45), box.Canvas[3, 2].ToColor32());
        Assert.Equal(new Color32(0x3b, 0x24, 0x14), box.Canvas[1, 5].ToColor32());
        Assert.Equal((1, 1), (sprites[1].Canvas.Width, sprites[1].Canvas.Height));
    }

    [Fact]
    public void None_in_the_palette_is_transparent()
    {
        var sprites = SpriteGrid.Parse(Palette + "[s]\n.k\n", "t.txt", new List<string>());
        Assert.Equal(0, sprites[0].Canvas[0, 0].A);
        // At scale 2 the transparent cell covers x 0 and 1, so x 2 is the first pixel of the next
        // cell.
        Assert.Equal(1f, sprites[0].Canvas[2, 0].A);
    }

    [Theory]
    [InlineData("[bad]\nkk\nk\n", "t.txt:6:", "row is 1 pixels wide")]
    [InlineData("[bad]\nkq\n", "t.txt:5:", "'q' is not in the palette")]
    [InlineData("[bad border=2,0,2,0]\nkkk\n", "t.txt:4:", "do not fit")]
    [InlineData("[bad size=3]\nk\n", "t.txt:4:", "option 'size=3'")]
    [InlineData("[good]\nk\n\n[good]\ny\n", "t.txt:7:", "defined twice")]
    [InlineData("[bad]\n", "t.txt:4:", "has no rows")]
    public void A_mistake_is_reported_with_its_line_and_only_that_sprite_is_lost(string body, string where, string message)
    {
        var errors = new List<string>();
        var sprites = SpriteGrid.Parse(Palette + body + "\n[fine]\ny\n", "t.txt", errors);

        var error = Assert.Single(errors);
        Assert.StartsWith(where, error);
        Assert.Contains(message, error);
        // "fine" comes after the mistake, so finding it shows that parsing picked up again.
        Assert.Contains(sprites, s => s.Name == "fine");
        Assert.DoesNotContain(sprites, s => s.Name == "bad");
    }

    [Theory]
    [InlineData("palette: k=12345\n[s]\nk\n", "not rrggbb")]
    [InlineData("scale: 40\n[s]\nk\n", "scale must be")]
    [InlineData("kk\n", "pixels outside a sprite")]
    public void Header_mistakes_are_reported(string text, string message)
    {
        var errors = new List<string>();
        SpriteGrid.Parse(text, "h.txt", errors);
        Assert.Contains(errors, e => e.StartsWith("h.txt:") && e.Contains(message));
    }

    /// <summary>
    /// Null, empty text and a bare "palette:" count as having nothing to report; the other rows
    /// must leave at least one message.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("palette:", false)]
    [InlineData("[", true)]
    [InlineData("[]", true)]
    [InlineData("palette: =", true)]
    [InlineData("[x]\n\u0000\u0001", true)]
    [InlineData("[x border=a,b,c,d]\nk", true)]
    public void Damaged_text_never_throws_gives_no_sprite_and_reports_its_mistakes(string text, bool mistaken)
    {
        var errors = new List<string>();
        var sprites = SpriteGrid.Parse(text, "d.txt", errors);
        Assert.Empty(sprites);
        Assert.Equal(mistaken, errors.Count > 0);
        Assert.All(errors, e => Assert.StartsWith("d.txt:", e));
    }
}
