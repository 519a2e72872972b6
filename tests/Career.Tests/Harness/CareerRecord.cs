/*
 * Gathers the figures of one played career and turns them into text. Whoever plays the career
 * fills the public fields and lists and calls Note for milestones; nothing here checks or sorts
 * what is stored. Report writes the full table and SummaryLine one row under SummaryHeader, both
 * without changing the record. Coin and staff samples have to be added in month order, because
 * Report takes the last one that fits a date. MonthsPlayed has to be set first, since it bounds
 * the quarter rows and closes the last quiet stretch.
 */
using System.Globalization;
using System.Text;

namespace Vorn.Career;

/// <summary>
/// Everything one played career left behind: the coins and the staff over time, the milestones with their game
/// months, what earned the money, the troughs, the stretches in which nothing new happened, and how long it took.
/// </summary>
public sealed class CareerRecord
{
    /// <summary>
    /// Keeps the decimal point and digit grouping the same on every machine, so two reports can be
    /// compared as text.
    /// </summary>
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public int Seed;
    public string Starter = "";
    public bool Completed;
    public bool SpecialEnding;
    public float MonthsPlayed;
    public double RealSeconds;
    /// <summary>Of the real time: the game's own frames, and the player looking at the game and acting.</summary>
    public double FrameSeconds, PlayerSeconds;
    public long Frames;
    /// <summary>
    /// Negative means fast mode was not used, and Report then leaves the remark out; 0 is a real
    /// month.
    /// </summary>
    public float FastModeFromMonth = -1f;

    public readonly record struct Sample(float Month, float Coins);
    /// <summary>
    /// Names and Levels run in parallel: Report reads Levels[i] for Names[i], so a shorter Levels
    /// throws.
    /// </summary>
    public readonly record struct StaffSample(float Month, string[] Names, int[] Levels, int BestQuality);
    public readonly record struct Milestone(float Month, string Kind, string Text);

    public readonly List<Sample> Coins = new();
    public readonly List<StaffSample> Staff = new();
    public readonly List<Milestone> Milestones = new();
    /// <summary>Things the player met that a designer or a developer should look at (stuck dialogs, errors).</summary>
    public readonly List<string> Issues = new();

    /// <summary>
    /// The largest float stands for no balance recorded yet; both reports print 0 in its place.
    /// </summary>
    public float LowestCoins = float.MaxValue;
    public float LowestCoinsMonth;
    public int LowFundsRescues;
    public int UnpaidPayrolls;
    public int BatchesBrewed;
    public int MiceCaught;
    public int EventsEntered, EventsWon;
    /// <summary>Recipe scraps collected (three complete a recipe).</summary>
    public int Scraps;

    /// <summary>Profit of sold and expired batches by recipe name and by marketplace name.</summary>
    public readonly Dictionary<string, (int Batches, float Profit, float Units)> ByRecipe = new();
    public readonly Dictionary<string, (int Batches, float Profit, float Units)> ByMarketplace = new();
    public float PrizeCoins, ChallengeCoins;

    public void Note(float month, string kind, string text) => Milestones.Add(new Milestone(month, kind, text));

    /// <summary>
    /// The cast to a nullable float makes a missing kind come back as null rather than as month 0.
    /// The entry noted first wins, not the one with the smallest month.
    /// </summary>
    public float? MonthOf(string kind) => Milestones.Where(m => m.Kind == kind).Select(m => (float?)m.Month).FirstOrDefault();

    /// <summary>Stretches longer than <paramref name="months"/> in which no milestone of any kind fell.</summary>
    public List<(float From, float To)> QuietStretches(float months)
    {
        // Month 0 and the end of the career count as marks, so a lull before the first or after
        // the last milestone is found too. Milestones at 2 and 10 in a career of 12 months give 0,
        // 2, 10, 12, and with a limit of 6 the one stretch 2 to 10. A gap of exactly 6 would not
        // count.
        var marks = Milestones.Select(m => m.Month).Append(0f).Append(MonthsPlayed).OrderBy(m => m).ToList();
        var quiet = new List<(float, float)>();
        for (int i = 1; i < marks.Count; i++)
        {
            if (marks[i] - marks[i - 1] > months)
                quiet.Add((marks[i - 1], marks[i]));
        }
        return quiet;
    }

    /// <summary>"Y2 M3.4": the game year and the month of that year, its tenths cut (never rounded into the next month).</summary>
    public static string Date(float months) =>
        string.Format(C, "Y{0} M{1:F1}", (int)(months / 12f) + 1, MathF.Floor((months % 12f + 1f) * 10f) / 10f);

    // ---------------------------------------------------------------- the report

    /// <summary>The career as a table a designer reads: milestones, money, staff, income sources and quiet stretches.</summary>
    public string Report()
    {
        var s = new StringBuilder();
        s.AppendFormat(C, "Career, seed {0}, starting as {1}: {2} after {3:F1} game months ({4:F2} years)\n",
            Seed, Starter, Completed ? (SpecialEnding ? "won with the special ending" : "won") : "NOT finished", MonthsPlayed, MonthsPlayed / 12f);
        s.AppendFormat(C, "  {0:N0} frames of 1/60 s{1}; {2:F1} s real time ({3:F1} s in the game's frames, {4:F1} s in the player)\n",
            Frames, FastModeFromMonth >= 0 ? string.Format(C, ", fast mode from month {0:F1}", FastModeFromMonth) : "", RealSeconds, FrameSeconds, PlayerSeconds);

        s.Append("\nMilestones (game months)\n");
        s.Append("  month  date       kind            what\n");
        foreach (var m in Milestones)
        {
            // These kinds are left out of the printed table only; QuietStretches still counts them
            // as something new.
            if (m.Kind is "challenge" or "equipment" or "purchase" or "staff")
                continue;
            s.AppendFormat(C, "  {0,5:F1}  {1,-9}  {2,-14}  {3}\n", m.Month, Date(m.Month), m.Kind, m.Text);
        }

        s.Append("\nMoney\n");
        s.AppendFormat(C, "  lowest balance {0:F0} at month {1:F1}; low-funds rescues {2}; payrolls that could not be paid {3}\n",
            LowestCoins == float.MaxValue ? 0 : LowestCoins, LowestCoinsMonth, LowFundsRescues, UnpaidPayrolls);
        s.AppendFormat(C, "  batches brewed {0}; events entered {1}, won {2}; mice caught {3}; recipe scraps {4}; coins from prizes {5:F0}, from challenges {6:F0}\n",
            BatchesBrewed, EventsEntered, EventsWon, MiceCaught, Scraps, PrizeCoins, ChallengeCoins);

        s.Append("\nCoins, best batch quality so far and staff levels by game year quarter\n");
        s.Append("  month    coins  quality  staff (level)\n");
        // The slack of 0.01 keeps the closing row when the months add up to slightly less than a
        // full quarter, such as 11.995 for 12. A career of 14 months ends with the row for 12.
        for (float q = 0f; q <= MonthsPlayed + 0.01f; q += 3f)
        {
            // With no sample this early the default applies: 0 coins here, and for the staff below
            // quality 0 and null Names, hence the null check.
            var coin = Coins.LastOrDefault(c => c.Month <= q + 0.001f);
            var staff = Staff.LastOrDefault(c => c.Month <= q + 0.001f);
            string team = staff.Names == null ? "" : string.Join(", ", staff.Names.Select((n, i) => string.Format(C, "{0} {1}", FirstName(n), staff.Levels[i])));
            s.AppendFormat(C, "  {0,5:F0}  {1,7:F0}  {2,7}  {3}\n", q, coin.Coins, staff.BestQuality, team);
        }

        Table(s, "Income by recipe (sold and expired batches)", ByRecipe);
        Table(s, "Income by marketplace", ByMarketplace);

        // The limit of 6 is repeated in the heading below, in SummaryHeader and in SummaryLine;
        // change them together.
        var quiet = QuietStretches(6f);
        s.Append("\nStretches of more than 6 months with nothing new\n");
        if (quiet.Count == 0)
            s.Append("  none\n");
        foreach (var (from, to) in quiet)
            s.AppendFormat(C, "  months {0:F1} to {1:F1} ({2:F1} months)\n", from, to, to - from);

        if (Issues.Count > 0)
        {
            s.Append("\nIssues met\n");
            foreach (var i in Issues.Distinct().Take(40))
                s.Append("  ").Append(i).Append('\n');
        }
        return s.ToString();
    }

    /// <summary>
    /// Cuts at the first space, so "Ada Finch" gives "Ada". A name starting with "Dr." stays whole,
    /// as the cut would leave only the title.
    /// </summary>
    static string FirstName(string name)
    {
        if (string.IsNullOrEmpty(name))
            return "?";
        int space = name.IndexOf(' ');
        return space > 0 && !name.StartsWith("Dr.", StringComparison.Ordinal) ? name.Substring(0, space) : name;
    }

    static void Table(StringBuilder s, string title, Dictionary<string, (int Batches, float Profit, float Units)> rows)
    {
        s.Append('\n').Append(title).Append('\n');
        s.Append("  batches  bottles   profit  share  name\n");
        // Losses count as 0 in the total, so they do not inflate the other shares. Profits of 300,
        // 100 and -50 give a total of 400 and shares of 75, 25 and 0 %; the loss still shows in
        // the profit column.
        float total = rows.Values.Sum(r => MathF.Max(0f, r.Profit));
        foreach (var (name, r) in rows.OrderByDescending(r => r.Value.Profit))
        {
            s.AppendFormat(C, "  {0,7}  {1,7:F0}  {2,7:F0}  {3,4:F0}%  {4}\n", r.Batches, r.Units, r.Profit,
                total > 0 ? MathF.Max(0f, r.Profit) / total * 100f : 0f, name);
        }
    }

    /// <summary>One line per career for a summary table of several seeds.</summary>
    public static string SummaryHeader =>
        "  seed  result     years  first hire  downtown  hill  first win  festival  train  final  lowest  rescues  quiet>6m\n";

    public string SummaryLine()
    {
        string M(string kind) => MonthOf(kind) is float f ? f.ToString("F1", C) : "-";
        // Scenes share one kind, so the place is told by how the text begins; if that wording
        // changes, the column falls back to a dash. The month becomes a string before
        // FirstOrDefault so that no match gives null.
        string hill = Milestones.Where(m => m.Kind == "scene" && m.Text.StartsWith("Sleek", StringComparison.Ordinal)).Select(m => m.Month.ToString("F1", C)).FirstOrDefault() ?? "-";
        string down = Milestones.Where(m => m.Kind == "scene" && m.Text.StartsWith("Downtown", StringComparison.Ordinal)).Select(m => m.Month.ToString("F1", C)).FirstOrDefault() ?? "-";
        string group(string name) => Milestones.Where(m => m.Kind == "market group" && m.Text.Contains(name, StringComparison.Ordinal)).Select(m => m.Month.ToString("F1", C)).FirstOrDefault() ?? "-";
        return string.Format(C, "  {0,4}  {1,-9}  {2,5:F2}  {3,10}  {4,8}  {5,4}  {6,9}  {7,8}  {8,5}  {9,5}  {10,6:F0}  {11,7}  {12,8}\n",
            Seed, Completed ? "won" : "unfinished", MonthsPlayed / 12f, M("first hire"), down, hill, M("first event won"),
            group("Festival"), group("Train"), M("final contest"), LowestCoins == float.MaxValue ? 0 : LowestCoins, LowFundsRescues,
            QuietStretches(6f).Count);
    }
}
