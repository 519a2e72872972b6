/*
 * Checks or compiles the content sources from the command line and reports the outcome as text and
 * an exit code. Main turns the arguments into a ContentBuildOptions, asks FindContentFolder for
 * the sources when --content is absent, and hands the work to ContentBuild.Run. It then prints the
 * diagnostics, a summary line and, after success, writes the stamp file.
 */
using System.Globalization;

namespace Vorn.ContentBuilder;

public static class Program
{
    const string Usage =
        "usage: Vorn.ContentBuilder [--content <folder>] [--out <folder>] [--stamp <file>] [--bump]\n"
        + "  --content  the content sources (default: the content folder of the repository around the current folder)\n"
        + "  --out      where to write the compiled Meta/*.bytes files (default: only check the sources)\n"
        + "  --stamp    a file touched after a successful build (for incremental builds)\n"
        + "  --bump     raise the version of every store whose rows changed and record it in content/versions.lock";

    /// <summary>
    /// Returns 0 after a successful build or a help request, 1 when the build reports errors, and 2
    /// when the arguments are wrong or no content folder is found.
    /// </summary>
    public static int Main(string[] args)
    {
        string content = null, outDir = null, stamp = null;
        bool bump = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a == "--bump") { bump = true; continue; }
            if (a == "--help" || a == "-h") { Console.WriteLine(Usage); return 0; }
            if (a != "--content" && a != "--out" && a != "--stamp")
            {
                Console.Error.WriteLine("unknown argument '" + a + "'");
                Console.Error.WriteLine(Usage);
                return 2;
            }
            if (i + 1 >= args.Length)
            {
                Console.Error.WriteLine(a + " needs a value");
                return 2;
            }
            // Moves i past the value, so the loop does not read it again as an option. When an
            // option is repeated, the last value stands.
            string value = args[++i];
            if (a == "--content") content = value;
            else if (a == "--out") outDir = value;
            else stamp = value;
        }
        content ??= FindContentFolder();
        if (content == null)
        {
            Console.Error.WriteLine("cannot find the content folder; give it with --content");
            return 2;
        }

        var result = ContentBuild.Run(new ContentBuildOptions { ContentDir = content, OutDir = outDir, Bump = bump });
        // OrderBy is stable: warnings come first and errors last, each group in the order it was
        // reported.
        foreach (var d in result.Diagnostics.Items.OrderBy(d => d.IsError ? 1 : 0))
            (d.IsError ? Console.Error : Console.Out).WriteLine(d.ToString());
        if (!result.Succeeded)
        {
            Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "content: {0} error(s); nothing was written",
                result.Diagnostics.Errors.Count()));
            return 1;
        }

        int rows = result.Content.Stores.Sum(s => s.Rows.Count);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "content: {0} stores, {1} rows, {2} warning(s){3}{4}",
            result.Content.Stores.Count(), rows, result.Diagnostics.Warnings.Count(),
            outDir == null ? "" : "; " + result.Written.Count + " file(s) written to " + outDir,
            result.LockUpdated ? "; " + VersionLock.FileName + " updated" : ""));
        // Reached only after success, so a failed build leaves an earlier stamp as it was.
        // GetFullPath comes first because a bare name such as "build.stamp" has an empty directory
        // part, which CreateDirectory rejects.
        if (stamp != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(stamp)));
            File.WriteAllText(stamp, DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        }
        return 0;
    }

    /// <summary>The content folder beside the solution file, searched upwards from the current folder.</summary>
    static string FindContentFolder()
    {
        // Parent is null above the drive or file system root, which ends the search.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vorn.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "content");
        }
        return null;
    }
}
