using Vorn.Platform;
using Vorn.Platform.Art;
using Vorn.Platform.Rendering;
using P = Vorn.Game.Art.ArtPalette;

namespace Vorn.Game.Art;

/// <summary>
/// The program's icon (the window's, and the taskbar's where the system takes it from the window): the mug of the
/// interface icons on a rounded wood tile, drawn from our own art at start-up like the rest of it.
/// </summary>
public static class AppIcon
{
    public const int kSize = 64;
    /// <summary>The icon grid whose sprite stands on the tile.</summary>
    public const string kGridFile = "icons.txt";
    public const string kSpriteName = "mug";

    /// <summary>
    /// The icon, <see cref="kSize"/> pixels square. <paramref name="assetsFolder"/> holds sprites/; without the mug
    /// there (a broken install) the tile alone is the icon, with a warning.
    /// </summary>
    public static Image Build(string assetsFolder)
    {
        var canvas = new Canvas(kSize, kSize);
        canvas.Fill(Shapes.RoundRect(1, 1, kSize - 2, kSize - 2, 12), P.Ink);
        canvas.Fill(Shapes.RoundRect(4, 4, kSize - 8, kSize - 8, 9), (_, y) => y < kSize / 2f ? P.WoodLight : P.Wood);

        var mug = FindMug(assetsFolder);
        if (mug == null)
        {
            PlatformLog.Warning($"art: the icon's '{kSpriteName}' sprite is missing from {kGridFile}; the icon is a plain tile");
            return canvas.ToImage();
        }
        canvas.Draw(mug, (kSize - mug.Width) / 2, (kSize - mug.Height) / 2);
        return canvas.ToImage();
    }

    static Canvas FindMug(string assetsFolder)
    {
        if (assetsFolder == null)
            return null;
        string path = Path.Combine(assetsFolder, BreweryArt.GridFolder, kGridFile);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var errors = new List<string>();
        return SpriteGrid.Parse(text, kGridFile, errors).Find(s => s.Name == kSpriteName)?.Canvas;
    }
}
