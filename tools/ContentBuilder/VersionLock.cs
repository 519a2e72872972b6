using System.Globalization;
using System.Text;

namespace Vorn.ContentBuilder;

/// <summary>
/// content/versions.lock: for every store, its content version and the fingerprint of the rows that version was
/// given to. Saved games are brought up to newer content only when a store's version rises, so rows that change
/// under an unchanged version would never reach existing games: the build refuses that, and <c>--bump</c> raises
/// the versions of the stores whose rows changed and records their new fingerprints.
/// </summary>
public sealed class VersionLock
{
    public const string FileName = "versions.lock";

    public sealed record Entry(string Stem, int Version, string Hash, int Line);

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Entry> Entries => _entries;

    public static VersionLock Read(string path, string shownPath, DiagnosticBag diagnostics)
    {
        var result = new VersionLock();
        if (!File.Exists(path))
            return result;
        int lineNo = 0;
        foreach (var raw in File.ReadAllLines(path))
        {
            lineNo++;
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var parts = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 3 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int version)
                || parts[2].Length != 64)
            {
                diagnostics.Error("VC400", new SourceMark(shownPath, lineNo, 1), "a line of the lock is: store stem, version, SHA-256 of its rows");
                continue;
            }
            if (StoreCatalog.ByStem(parts[0]) == null)
            {
                diagnostics.Error("VC400", new SourceMark(shownPath, lineNo, 1), "'" + parts[0] + "' is not a content store");
                continue;
            }
            if (!result._entries.TryAdd(parts[0], new Entry(parts[0], version, parts[2], lineNo)))
                diagnostics.Error("VC400", new SourceMark(shownPath, lineNo, 1), "'" + parts[0] + "' is listed twice");
        }
        return result;
    }

    /// <summary>
    /// The version to ship for every store. Without <paramref name="bump"/>, a store whose rows no longer match its
    /// recorded fingerprint (or that has no entry) is an error; with it, such a store gets the next version.
    /// </summary>
    public Dictionary<string, int> Resolve(IReadOnlyDictionary<string, string> hashes, bool bump, string shownPath,
                                           DiagnosticBag diagnostics, out bool changed)
    {
        changed = false;
        var versions = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var info in StoreCatalog.All)
        {
            string hash = hashes[info.Stem];
            if (_entries.TryGetValue(info.Stem, out var entry))
            {
                if (entry.Hash == hash)
                {
                    versions[info.Stem] = entry.Version;
                    continue;
                }
                if (bump)
                {
                    versions[info.Stem] = entry.Version + 1;
                    _entries[info.Stem] = entry with { Version = entry.Version + 1, Hash = hash };
                    changed = true;
                    continue;
                }
                diagnostics.Add(new Diagnostic
                {
                    Severity = Severity.Error, Code = "VC401", Mark = new SourceMark(shownPath, entry.Line, 1), Store = info.Stem,
                    Message = "the rows changed but the content version is still " + entry.Version.ToString(CultureInfo.InvariantCulture)
                              + ", so saved games would never receive the change; raise it with "
                              + "`dotnet run --project tools/ContentBuilder -- --bump` and commit " + FileName,
                });
                versions[info.Stem] = entry.Version;
                continue;
            }
            if (bump)
            {
                versions[info.Stem] = 1;
                _entries[info.Stem] = new Entry(info.Stem, 1, hash, 0);
                changed = true;
                continue;
            }
            diagnostics.Add(new Diagnostic
            {
                Severity = Severity.Error, Code = "VC402", Mark = new SourceMark(shownPath, 0, 0), Store = info.Stem,
                Message = "the store has no content version yet; record it with `dotnet run --project tools/ContentBuilder -- --bump`",
            });
            versions[info.Stem] = 1;
        }
        return versions;
    }

    public string Render()
    {
        var sb = new StringBuilder();
        sb.Append("# Content versions of the shipped stores: stem, version, SHA-256 of the stored rows.\n");
        sb.Append("# Saved games take newer content only when a store's version rises, so the build fails when rows\n");
        sb.Append("# change under an unchanged version. After editing content run:\n");
        sb.Append("#   dotnet run --project tools/ContentBuilder -- --bump\n");
        sb.Append("# which raises the version of every changed store and records its fingerprint here. Commit this file.\n");
        foreach (var info in StoreCatalog.All)
        {
            if (_entries.TryGetValue(info.Stem, out var e))
                sb.Append(e.Stem.PadRight(18)).Append(' ').Append(e.Version.ToString(CultureInfo.InvariantCulture).PadLeft(4))
                  .Append("  ").Append(e.Hash).Append('\n');
        }
        return sb.ToString();
    }
}
