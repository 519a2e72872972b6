/*
 * Tests the disk cache of generated art and sounds, mostly by counting how often its draw callback
 * runs. A call passes a set name, a text describing the inputs and the callback; a current file is
 * read back, anything else is drawn and stored. The tests that store something first make a
 * headless host, then point the static ArtCache.Folder at a temporary folder. Files are written in
 * the background, so WaitForWrites has to come before a step that relies on the stored file.
 */
using Vorn.Platform.Art;
using Vorn.Platform.Assets;
using Vorn.Platform.Backend;
using Vorn.Platform.Hosting;
using Vorn.Platform.Rendering;
using Vorn.Platform.Services;

namespace Vorn.Platform.Tests.Core;

/// <summary>The generated art kept on disk between runs: read back when current, drawn again otherwise.</summary>
public class ArtCacheTests
{
    /// <summary>
    /// Counts its calls through draws. The shade becomes the first value of the atlas pixels, which
    /// lets a test tell which drawing it was given.
    /// </summary>
    static IReadOnlyList<Atlas> Draw(ref int draws, byte shade)
    {
        draws++;
        var atlas = new AtlasBuilder("cached", 2f, pointFiltered: true)
            .Add("panel", TestSupport.Solid(16, 12, new Color32(shade, 100, 50)), new Borders(3, 4, 5, 6))
            .Add("dot", TestSupport.Solid(4, 4, new Color32(10, 20, 30)))
            .Build();
        return new[] { atlas };
    }

    [Fact]
    public void ASetIsDrawnOnceThenReadBackUntilItsInputsOrItsFileChange()
    {
        using var host = new HeadlessHost();
        ArtCache.Folder = TestSupport.TempDir();
        int draws = 0;
        var first = ArtCache.Atlases("test", "grid v1", () => Draw(ref draws, 200))[0];
        // Without this wait the next call could come before the file exists and draw a second
        // time.
        ArtCache.WaitForWrites();

        var again = ArtCache.Atlases("test", "grid v1", () => Draw(ref draws, 200))[0];
        Assert.Equal(1, draws);
        // A different object with equal content shows that the set was rebuilt from the file, not
        // handed out again from memory.
        Assert.NotSame(first, again);
        Assert.Equal((first.Name, first.PixelSize, first.PointFiltered), (again.Name, again.PixelSize, again.PointFiltered));
        Assert.Equal(first.Image.Pixels, again.Image.Pixels);
        Assert.Equal(first.Sprites.Select(s => (s.Name, s.X, s.Y, s.Width, s.Height, s.Border)),
            again.Sprites.Select(s => (s.Name, s.X, s.Y, s.Width, s.Height, s.Border)));

        // Changed grids draw again (and the new drawing is what is kept).
        var changed = ArtCache.Atlases("test", "grid v2", () => Draw(ref draws, 90))[0];
        ArtCache.WaitForWrites();
        Assert.Equal(2, draws);
        // Shade 0 would show up here if the callback ran; 90 proves that the stored drawing was
        // used.
        Assert.Equal(90, ArtCache.Atlases("test", "grid v2", () => Draw(ref draws, 0))[0].Image.Pixels[0]);
        Assert.Equal(2, draws);

        // A damaged file is drawn again, quietly.
        string file = Path.Combine(ArtCache.Folder, "test.art");
        var bytes = File.ReadAllBytes(file);
        // Name and inputs stay the same, so the cut in the file is the one reason left to draw
        // again.
        File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
        Assert.Equal(90, ArtCache.Atlases("test", "grid v2", () => Draw(ref draws, 90))[0].Image.Pixels[0]);
        // The redrawn shade is 90 as before, so it is the count going from 2 to 3 that shows the
        // drawing.
        Assert.Equal(3, draws);
        Assert.DoesNotContain(host.LogLines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Warning", StringComparison.Ordinal));
    }

    [Fact]
    public void ASetIsNotReadBackForDrawingCodeOfAnotherBuild()
    {
        // The game's art draws its sets in its own assembly: a set stored by one build of that code (here a draw
        // function from another assembly) must not stand in for what a new build draws, though the painters and
        // the grids are the same.
        using var host = new HeadlessHost();
        ArtCache.Folder = TestSupport.TempDir();
        // This method belongs to the core library, so its assembly differs from that of the
        // lambdas below, while set name and inputs are the same.
        Func<IReadOnlyList<Atlas>> otherBuild = Array.Empty<Atlas>;
        Assert.Empty(ArtCache.Atlases("test", "grid v1", otherBuild));
        ArtCache.WaitForWrites();
        Assert.True(File.Exists(Path.Combine(ArtCache.Folder, "test.art")));

        int draws = 0;
        Assert.Equal(200, ArtCache.Atlases("test", "grid v1", () => Draw(ref draws, 200))[0].Image.Pixels[0]);
        ArtCache.WaitForWrites();
        Assert.Equal(1, draws);
        // The new drawing has replaced the stored empty set: 200 comes back and the count stays at
        // 1.
        Assert.Equal(200, ArtCache.Atlases("test", "grid v1", () => Draw(ref draws, 0))[0].Image.Pixels[0]);
        Assert.Equal(1, draws);
    }

    [Fact]
    public void SoundsComeBackSampleForSample()
    {
        using var host = new HeadlessHost();
        ArtCache.Folder = TestSupport.TempDir();
        // 999 values over two channels do not make whole frames, yet each one has to come back.
        var clip = new AudioClip { Name = "clink", SampleRate = 22050, Channels = 2, Samples = Enumerable.Range(0, 999).Select(i => MathF.Sin(i * 0.1f)).ToArray() };
        ArtCache.Sounds("s", "", () => new[] { clip });
        ArtCache.WaitForWrites();
        // The callback throws, so a set that is not read back fails the test.
        var back = ArtCache.Sounds("s", "", () => throw new InvalidOperationException("drawn again"))[0];
        Assert.Equal((clip.Name, clip.SampleRate, clip.Channels), (back.Name, back.SampleRate, back.Channels));
        Assert.Equal(clip.Samples, back.Samples);
    }

    [Fact]
    public void OnlyAWindowKeepsArtAndARedirectedDataFolderKeepsItsOwnCache()
    {
        using (new HeadlessHost())
            Assert.Null(ArtCache.Folder);
        string data = TestSupport.TempDir();
        AppStorage.Override = data;
        Assert.Equal(Path.Combine(data, "cache"), AppStorage.CacheDirectory);
        // The override is static and would otherwise carry over into later tests.
        AppStorage.Override = null;
    }
}
