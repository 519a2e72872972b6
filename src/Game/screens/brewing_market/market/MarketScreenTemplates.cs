namespace Qel;

/// <summary>The pictures the market screens show by name (a test checks the atlases draw them all).</summary>
public static class MarketScreenTemplates
{
    /// <summary>The names of the sprites the market screens show by name (the navigation list's icons among them).</summary>
    public static IReadOnlyList<string> Sprites => global::TopBarMenu.kEntries.Select(e => e.Icon)
        .Concat(new[] { "logo_stein", "storage_crate", "back", "menu" }).ToArray();
}
