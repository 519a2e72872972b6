using Qel;
using Vorn.Platform.Scene;

namespace Vorn.Desktop;

/// <summary>
/// The game's start on the desktop: the root object on the window's UI root, with the desktop's settings (the
/// per-user data folder, or VORN_DATA_DIR; an older private folder only when VORN_LEGACY_DIR names one; the developer
/// menu's key only when asked for).
/// </summary>
public static class GameBoot
{
    public const string LegacyFolderVariable = "VORN_LEGACY_DIR";

    public static VornMain Start(Node uiRoot, bool debugMenu = false)
    {
        var settings = new VornSettings { DebugMenuEnabled = debugMenu };
        string legacy = Environment.GetEnvironmentVariable(LegacyFolderVariable);
        if (!string.IsNullOrWhiteSpace(legacy))
            settings.LegacyFolder = Path.GetFullPath(legacy);
        return VornMain.Boot(uiRoot, settings);
    }
}
