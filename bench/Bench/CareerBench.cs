using System.Globalization;
using Vorn.Career;

namespace Vorn.Bench;

/// <summary>
/// The career report: the scripted player plays whole careers on the shipped content and the real game, one per
/// seed, and prints each career's table (milestones with their game months, money troughs, coins and staff levels
/// by quarter, what carried the income, quiet stretches), a summary line per seed, and draws the coins over time as
/// PNGs (one per seed and one with every seed).
/// <c>dotnet run -c Release --project bench/Bench -- career [seed ...] [--out folder] [--years n] [--content folder]</c>
/// (the content folder holds a compiled "Meta/", for comparing a content change with the shipped set).
/// </summary>
public static class CareerBench
{
    [Measurement("career")]
    public static int Run(string[] args)
    {
        var seeds = new List<int>();
        string folder = "career-report";
        float years = 12f;
        string content = Path.Combine(AppContext.BaseDirectory, "assets");
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length)
                folder = args[++i];
            else if (args[i] == "--content" && i + 1 < args.Length)
                content = Path.GetFullPath(args[++i]);
            else if (args[i] == "--years" && i + 1 < args.Length)
                years = float.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                seeds.Add(seed);
        }
        if (seeds.Count == 0)
            seeds.AddRange(new[] { 1, 2, 3 });
        Directory.CreateDirectory(folder);

        var careers = new List<CareerRecord>();
        foreach (int seed in seeds)
        {
            var record = CareerPlayer.Play(new CareerOptions
            {
                Seed = seed,
                MaxYears = years,
                ContentFolder = content,
                Progress = line => Console.Error.WriteLine(line),
            });
            careers.Add(record);
            string report = record.Report();
            Console.WriteLine(report);
            File.WriteAllText(Path.Combine(folder, $"career-seed{seed}.txt"), report);
            string png = Path.Combine(folder, $"career-seed{seed}.png");
            CareerChart.Write(png, new[] { record }, $"Coins over game time, seed {seed}");
            Console.WriteLine("coins over time: " + Path.GetFullPath(png));
            Console.WriteLine();
        }

        string summary = "Careers\n" + CareerRecord.SummaryHeader + string.Concat(careers.Select(c => c.SummaryLine()));
        Console.WriteLine(summary);
        File.WriteAllText(Path.Combine(folder, "careers.txt"), summary);
        string all = Path.Combine(folder, "careers.png");
        CareerChart.Write(all, careers, "Coins over game time");
        Console.WriteLine("coins over time, every seed: " + Path.GetFullPath(all));
        return careers.All(c => c.Completed) ? 0 : 1;
    }
}
