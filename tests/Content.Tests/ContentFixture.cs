using System.Reflection;
using Vorn.ContentBuilder;

namespace Vorn.Content.Tests;

/// <summary>Where the repository's content sources and this test program's compiled content are.</summary>
public static class Repo
{
    public static string Root { get; } = typeof(Repo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "VornRepoRoot").Value;

    public static string Content => Path.Combine(Root, "content");

    /// <summary>The compiled records the build placed beside this test program.</summary>
    public static string CompiledMeta => Path.Combine(AppContext.BaseDirectory, "assets", "Meta");
}

/// <summary>
/// A throw-away copy of the shipped content sources that a test may edit (one targeted change at a time) and build,
/// so every check is shown failing on real content rather than on a toy set.
/// </summary>
public sealed class ContentCopy : IDisposable
{
    public string Dir { get; }
    public string ContentDir => Path.Combine(Dir, "content");

    public ContentCopy()
    {
        Dir = Directory.CreateTempSubdirectory("vorn-content-").FullName;
        Copy(Repo.Content, ContentDir);
    }

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from))
            Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>Replaces the one occurrence of <paramref name="find"/> in a source file (failing when it is not there exactly once).</summary>
    public ContentCopy Edit(string file, string find, string replace)
    {
        string path = Path.Combine(ContentDir, file);
        string text = File.ReadAllText(path);
        int at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, "'" + find + "' is not in " + file);
        Assert.True(text.IndexOf(find, at + 1, StringComparison.Ordinal) < 0, "'" + find + "' is in " + file + " more than once");
        File.WriteAllText(path, text.Substring(0, at) + replace + text.Substring(at + find.Length));
        return this;
    }

    /// <summary>The 1-based line of the (unique) text in a source file.</summary>
    public int LineOf(string file, string text)
    {
        var lines = File.ReadAllLines(Path.Combine(ContentDir, file));
        // A whole line first, so that "salary: 5" does not find "salary: 50".
        for (int i = 0; i < lines.Length; i++)
            if (lines[i] == text)
                return i + 1;
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].Contains(text, StringComparison.Ordinal))
                return i + 1;
        throw new InvalidOperationException("'" + text + "' is not in " + file);
    }

    public ContentBuildResult Build(string outDir = null, bool bump = false) =>
        ContentBuild.Run(new ContentBuildOptions { ContentDir = ContentDir, OutDir = outDir, Bump = bump });

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); }
        catch (IOException) { }
    }
}
