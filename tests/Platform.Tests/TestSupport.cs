using System.Runtime.CompilerServices;
using Vorn.Platform.Assets;
using Vorn.Platform.Rendering;

namespace Vorn.Platform.Tests;

/// <summary>Small fixtures shared by the platform tests.</summary>
static class TestSupport
{
    /// <summary>The repository's assets/ folder (found from this source file, wherever the build output lives).</summary>
    public static string AssetsDir() => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(ThisFile())!, "..", "..", "assets"));

    static string ThisFile([CallerFilePath] string path = "") => path;

    /// <summary>
    /// Registers a tiny atlas: "test-panel" (16 x 16, nine-slice borders of 4), "test-dot" (4 x 4) and "coin" (8 x 8),
    /// each filled with its own colour so draw commands can be told apart.
    /// </summary>
    public static Atlas RegisterTestArt(bool pointFiltered = false)
    {
        var atlas = new AtlasBuilder("test", 1, pointFiltered)
            .Add("test-panel", Solid(16, 16, new Color32(200, 180, 140)), Borders.All(4))
            .Add("test-dot", Solid(4, 4, new Color32(20, 90, 170)))
            .Add("coin", Solid(8, 8, new Color32(240, 190, 40)))
            .Build();
        return Resources.RegisterAtlas(atlas);
    }

    public static Image Solid(int w, int h, Color32 c)
    {
        var img = new Image(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) img[x, y] = c;
        return img;
    }

    public static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "vorn-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
