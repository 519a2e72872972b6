namespace VornData;

/// <summary>
/// File names of the game's device files and the small file operations every store shares.
/// A store's <c>Filename</c> ("metaRecipes.xml") gives its stem (the text before the first ".");
/// game ids are -2 or lower.
/// </summary>
public static partial class MetaHelper
{
    public const string BytesEnding = ".bytes";
    public const string BackupEnding = "_bak.bytes";
    public const string PlayersFileName = "metaPlayers.bytes";
    public const string StaticPrefix = "static_";
    public const string UnreadableMarker = ".unreadable-";

    /// <summary>The stem of a store's file name: the text before the first ".".</summary>
    public static string Stem(string filename)
    {
        if (string.IsNullOrEmpty(filename))
            return "";
        int dot = filename.IndexOf('.');
        return dot < 0 ? filename : filename.Substring(0, dot);
    }

    /// <summary>"{pid}-{stem}.bytes" for a game id (below -1); the content name "{stem}.bytes" otherwise.</summary>
    public static string ProtoFileName(int pid, string stem) =>
        pid < -1 ? pid + "-" + stem + BytesEnding : stem + BytesEnding;

    /// <summary>The content resource of a stem, as the resource store names it ("Meta/metaRecipes").</summary>
    public static string ContentResourcePath(string stem) => SerializationUtils.GetPlatformSpecificPrefix() + stem;

    /// <summary>The full path of a device file in the storage folder.</summary>
    public static string DevicePath(string name) => Path.Combine(SerializationUtils.GetInternalStoragePath(false), name);

    /// <summary>The batch archive's file name for a slot file name: "static_" before it.</summary>
    public static string StaticFileName(string slotFileName) => StaticPrefix + slotFileName;

    /// <summary>The per-game options file name.</summary>
    public static string OptionsFileName(int pid) => pid + "-options" + BytesEnding;

    /// <summary>The backup of a device file: its ".bytes" ending replaced by "_bak.bytes".</summary>
    public static string BackupPath(string path)
    {
        if (path != null && path.EndsWith(BytesEnding, StringComparison.Ordinal))
            return path.Substring(0, path.Length - BytesEnding.Length) + BackupEnding;
        return path + BackupEnding;
    }

    /// <summary>
    /// Moves a file that could not be read out of the way under a dated name beside it, so whatever is
    /// written in its place never overwrites what may still be recovered from it. Returns the new
    /// path, or none when the file could not be moved (logged).
    /// </summary>
    public static string SetAside(string path)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            string target = path + UnreadableMarker + stamp;
            for (int n = 2; File.Exists(target); n++)
                target = path + UnreadableMarker + stamp + "-" + n;
            File.Move(path, target);
            Qel.Log.Warning("Kept the unreadable file " + path + " aside as " + Path.GetFileName(target) + ".");
            return target;
        }
        catch (Exception e)
        {
            Qel.Log.Error("Cannot set the unreadable file " + path + " aside: " + ErrorText(e));
            return null;
        }
    }

    /// <summary>A failure's text, followed by a blank and its inner cause's text when there is one.</summary>
    public static string ErrorText(Exception e)
    {
        if (e == null)
            return "";
        return e.InnerException == null ? e.Message : e.Message + " " + e.InnerException.Message;
    }
}
