namespace Vorn.ContentBuilder;

public sealed class ContentBuildOptions
{
    /// <summary>The content folder (content/ of the repository).</summary>
    public string ContentDir { get; init; }
    /// <summary>Where the compiled Meta files go; none to only check the sources.</summary>
    public string OutDir { get; init; }
    /// <summary>The version lock; content/versions.lock when not given.</summary>
    public string LockPath { get; init; }
    /// <summary>Raise the version of every store whose rows changed and record it in the lock.</summary>
    public bool Bump { get; init; }
}

public sealed class ContentBuildResult
{
    public DiagnosticBag Diagnostics { get; init; }
    public ContentSet Content { get; init; }
    /// <summary>The content version shipped for each store stem.</summary>
    public IReadOnlyDictionary<string, int> Versions { get; init; }
    /// <summary>The fingerprint of each store's rows.</summary>
    public IReadOnlyDictionary<string, string> Hashes { get; init; }
    /// <summary>The compiled files that were (re)written.</summary>
    public IReadOnlyList<string> Written { get; init; }
    public bool LockUpdated { get; init; }
    public bool Succeeded => !Diagnostics.HasErrors;
}

/// <summary>Reads, checks and compiles the content: sources → validation → version lock → enciphered Meta files.</summary>
public static class ContentBuild
{
    public static ContentBuildResult Run(ContentBuildOptions options)
    {
        var diagnostics = new DiagnosticBag();
        var set = SourceLoader.Load(options.ContentDir, diagnostics);
        bool readable = !diagnostics.HasErrors;
        if (readable)
        {
            // Values first: the other checks should see the rows the game will see.
            foreach (var store in set.Stores)
                ContentCompiler.CheckRoundTrip(store, diagnostics);
            ContentValidator.Validate(set, diagnostics);
        }

        var hashes = set.Stores.ToDictionary(s => s.Stem, ContentCompiler.RowsHash, StringComparer.Ordinal);
        string lockPath = options.LockPath ?? Path.Combine(options.ContentDir, VersionLock.FileName);
        string shownLock = ShownPath(options.ContentDir, lockPath);
        var versionLock = VersionLock.Read(lockPath, shownLock, diagnostics);
        bool lockChanged = false;
        Dictionary<string, int> versions;
        if (readable)
        {
            // A bump records versions only for content that is otherwise sound.
            bool bump = options.Bump && !diagnostics.HasErrors;
            versions = versionLock.Resolve(hashes, bump, shownLock, diagnostics, out lockChanged);
        }
        else
        {
            versions = StoreCatalog.All.ToDictionary(s => s.Stem, _ => 0, StringComparer.Ordinal);
        }

        var written = new List<string>();
        if (!diagnostics.HasErrors)
        {
            if (lockChanged)
                File.WriteAllText(lockPath, versionLock.Render());
            if (options.OutDir != null)
            {
                Directory.CreateDirectory(options.OutDir);
                foreach (var store in set.Stores)
                {
                    string path = Path.Combine(options.OutDir, store.Stem + ".bytes");
                    byte[] plain = ContentCompiler.Encode(store, versions[store.Stem]);
                    // The cipher is deterministic (fixed key and vector), so unchanged rows give unchanged files and
                    // their timestamps stay, which keeps the copy into the program's folder incremental.
                    byte[] sealedBytes = ContentCompiler.Seal(plain);
                    if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(sealedBytes))
                        continue;
                    File.WriteAllBytes(path, sealedBytes);
                    written.Add(path);
                }
            }
        }

        return new ContentBuildResult
        {
            Diagnostics = diagnostics,
            Content = set,
            Versions = versions,
            Hashes = hashes,
            Written = written,
            LockUpdated = lockChanged && !diagnostics.HasErrors,
        };
    }

    static string ShownPath(string contentDir, string path)
    {
        string root = Path.GetFullPath(contentDir).TrimEnd(Path.DirectorySeparatorChar);
        string parent = Path.GetDirectoryName(root) ?? root;
        return Path.GetRelativePath(parent, Path.GetFullPath(path)).Replace('\\', '/');
    }
}
