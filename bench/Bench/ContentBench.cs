using System.Diagnostics;
using Vorn.ContentBuilder;
using VornData;

namespace Vorn.Bench;

/// <summary>
/// The content build and the game's load of its output, on the shipped sources: reading and mapping the YAML,
/// the validator (with the write-and-read check of every row), compiling and enciphering the store files, and the
/// seventeen content stores loading them as a new game does.
/// <c>dotnet run -c Release --project bench/Bench -- content [iterations]</c> (run from the repository)
/// </summary>
public static class ContentBench
{
    [Measurement("content")]
    public static int Run(string[] args)
    {
        int iterations = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20;
        string content = FindContent();
        if (content == null)
        {
            Console.Error.WriteLine("run from the repository: the content folder was not found");
            return 1;
        }

        // Warm up once (JIT, first reflection over the model) and keep the files for the load measurement.
        string outDir = Directory.CreateTempSubdirectory("vorn-bench-content-").FullName;
        var first = ContentBuild.Run(new ContentBuildOptions { ContentDir = content, OutDir = outDir });
        if (!first.Succeeded)
        {
            foreach (var d in first.Diagnostics.Errors)
                Console.Error.WriteLine(d);
            return 1;
        }

        var read = new List<double>();
        var check = new List<double>();
        var compile = new List<double>();
        var load = new List<double>();
        for (int i = 0; i < iterations; i++)
        {
            var sw = Stopwatch.StartNew();
            var bag = new DiagnosticBag();
            var set = SourceLoader.Load(content, bag);
            read.Add(sw.Elapsed.TotalMilliseconds);

            sw.Restart();
            foreach (var store in set.Stores)
                ContentCompiler.CheckRoundTrip(store, bag);
            ContentValidator.Validate(set, bag);
            check.Add(sw.Elapsed.TotalMilliseconds);

            sw.Restart();
            long bytes = 0;
            foreach (var store in set.Stores)
                bytes += ContentCompiler.Seal(ContentCompiler.Encode(store, 1)).Length;
            compile.Add(sw.Elapsed.TotalMilliseconds);

            sw.Restart();
            LoadStores(outDir);
            load.Add(sw.Elapsed.TotalMilliseconds);
            if (i == 0)
                Console.WriteLine($"{set.Stores.Sum(s => s.Rows.Count)} rows in {set.Stores.Count()} stores, {bytes / 1024.0:F1} KiB compiled");
        }
        Directory.Delete(outDir, true);

        Report("read and map the YAML sources", read);
        Report("validate (checks and write-read of every row)", check);
        Report("encode and encipher 17 store files", compile);
        Report("load the 17 content stores (a new game)", load);
        return 0;
    }

    static void LoadStores(string metaDir)
    {
        DataReset.ResetAll();
        string storage = Directory.CreateTempSubdirectory("vorn-bench-game-").FullName;
        var data = Vorn.Tests.Support.DataStandIns.Wire();
        data.Host.Folder = storage;
        data.Host.Pid = -2;
        Vorn.Platform.Platform.Reset();
        foreach (string file in Directory.GetFiles(metaDir, "*.bytes"))
            Vorn.Platform.Assets.Resources.RegisterBytes("Meta/" + Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
        foreach (var store in DataReset.Stores)
            if (store is IMetaManager m && StoreCatalog.ByStem(MetaHelper.Stem(m.Filename)) != null)
                store.Load();
        DataReset.ResetAll();
        Directory.Delete(storage, true);
    }

    static void Report(string what, List<double> ms)
    {
        ms.Sort();
        Console.WriteLine($"{what,-48} median {ms[ms.Count / 2],7:F2} ms   min {ms[0],7:F2} ms   max {ms[^1],7:F2} ms");
    }

    static string FindContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vorn.slnx")))
                return Path.Combine(dir.FullName, "content");
        return null;
    }
}
