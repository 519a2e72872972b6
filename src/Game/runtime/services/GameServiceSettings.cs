using System.Globalization;
using System.Text.Json;

namespace Qel;

/// <summary>How the local game service orders and shows one leaderboard.</summary>
public sealed class LeaderboardDisplay
{
    public string Title = "";
    /// <summary>True when a smaller score is the better one (a completion time).</summary>
    public bool LowerIsBetter;
    /// <summary>The stored score is divided by this before it is shown (hundredths of weeks shown as weeks).</summary>
    public double Scale = 1;
    /// <summary>A composite format for the scaled score ("{0:F2} weeks").</summary>
    public string Format = "{0}";

    /// <summary>The score as the leaderboard shows it.</summary>
    public string FormatScore(long score)
    {
        double value = Scale > 0 ? score / Scale : score;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, Format, value);
        }
        catch (FormatException)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>
/// The game-service identifiers of a build: the leaderboards, one achievement per challenge id, how the desktop's
/// local service shows its leaderboards, and the identifiers of a platform this build does not ship on. Read from
/// runtime/services/GameService.json, embedded in the game assembly; an identifier that is not set is empty, and
/// nothing is reported to it.
/// </summary>
public sealed class GameServiceSettings
{
    internal const string ResourceName = "Vorn.services.GameService.json";

    public string LeaderboardGameCompletionNormal = "";
    public string LeaderboardGameCompletionNewGamePlus = "";
    public string LeaderboardHighestBatchQuality = "";
    public string LeaderboardHighestBatchProfit = "";

    /// <summary>Achievement identifiers by challenge id.</summary>
    public readonly Dictionary<int, string> Achievements = new();

    /// <summary>How the local service shows each leaderboard, by leaderboard identifier.</summary>
    public readonly Dictionary<string, LeaderboardDisplay> LeaderboardDisplays = new(StringComparer.Ordinal);

    // The other platform's identifiers are kept with the build's settings; this build never uses them.
    public string OtherPlatformLeaderboardGameCompletionNormal = "";
    public string OtherPlatformLeaderboardGameCompletionNewGamePlus = "";
    public string OtherPlatformLeaderboardHighestBatchQuality = "";
    public string OtherPlatformLeaderboardHighestBatchProfit = "";
    public string OtherPlatformCloudKeyHeader = "";
    public string OtherPlatformCloudKeyData = "";

    /// <summary>The achievement of a challenge id in these settings; empty when it has none.</summary>
    public string AchievementForChallenge(int challengeId) =>
        Achievements.TryGetValue(challengeId, out string id) ? id : "";

    /// <summary>How a leaderboard is shown: its own entry, else its identifier as the title, higher scores first.</summary>
    public LeaderboardDisplay DisplayOf(string leaderboardId)
    {
        if (leaderboardId != null && LeaderboardDisplays.TryGetValue(leaderboardId, out var display))
            return display;
        return new LeaderboardDisplay { Title = leaderboardId ?? "" };
    }

    /// <summary>The build's settings; empty settings (logged) when the file is missing or damaged.</summary>
    public static GameServiceSettings Load()
    {
        string text = ServiceSettingsFile.ReadText(ResourceName);
        if (text == null)
            return new GameServiceSettings();
        var settings = Parse(text, out string problem);
        if (settings == null)
        {
            Log.Error("The game-service settings cannot be read (" + problem + "); nothing is reported to the game service.");
            return new GameServiceSettings();
        }
        return settings;
    }

    /// <summary>Settings from a settings text; null with the reason when the text is not a settings object.</summary>
    public static GameServiceSettings Parse(string json, out string problem)
    {
        problem = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the file is not a JSON object";
                return null;
            }
            var s = new GameServiceSettings();
            var boards = ServiceSettingsFile.Object(root, "leaderboards");
            s.LeaderboardGameCompletionNormal = ServiceSettingsFile.String(boards, "gameCompletionNormal");
            s.LeaderboardGameCompletionNewGamePlus = ServiceSettingsFile.String(boards, "gameCompletionNewGamePlus");
            s.LeaderboardHighestBatchQuality = ServiceSettingsFile.String(boards, "highestBatchQuality");
            s.LeaderboardHighestBatchProfit = ServiceSettingsFile.String(boards, "highestBatchProfit");

            var achievements = ServiceSettingsFile.Object(root, "achievements");
            if (achievements.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in achievements.EnumerateObject())
                {
                    string id = p.Value.ValueKind == JsonValueKind.String ? (p.Value.GetString() ?? "").Trim() : "";
                    if (!int.TryParse(p.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int challengeId) || id.Length == 0)
                    {
                        Log.Warning("Game-service settings: the achievement entry \"" + p.Name + "\" is not a challenge id with an identifier; skipped.");
                        continue;
                    }
                    s.Achievements[challengeId] = id;
                }
            }

            var displays = ServiceSettingsFile.Object(root, "leaderboardDisplay");
            if (displays.ValueKind == JsonValueKind.Object)
            {
                foreach (var p in displays.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Object)
                        continue;
                    double scale = ServiceSettingsFile.Number(p.Value, "scale", 1);
                    string format = ServiceSettingsFile.String(p.Value, "format");
                    s.LeaderboardDisplays[p.Name] = new LeaderboardDisplay
                    {
                        Title = ServiceSettingsFile.String(p.Value, "title") is { Length: > 0 } title ? title : p.Name,
                        LowerIsBetter = ServiceSettingsFile.Bool(p.Value, "lowerIsBetter", false),
                        Scale = scale > 0 ? scale : 1,
                        Format = format.Length > 0 ? format : "{0}",
                    };
                }
            }

            var other = ServiceSettingsFile.Object(root, "otherPlatform");
            s.OtherPlatformLeaderboardGameCompletionNormal = ServiceSettingsFile.String(other, "leaderboardGameCompletionNormal");
            s.OtherPlatformLeaderboardGameCompletionNewGamePlus = ServiceSettingsFile.String(other, "leaderboardGameCompletionNewGamePlus");
            s.OtherPlatformLeaderboardHighestBatchQuality = ServiceSettingsFile.String(other, "leaderboardHighestBatchQuality");
            s.OtherPlatformLeaderboardHighestBatchProfit = ServiceSettingsFile.String(other, "leaderboardHighestBatchProfit");
            s.OtherPlatformCloudKeyHeader = ServiceSettingsFile.String(other, "cloudKeyHeader");
            s.OtherPlatformCloudKeyData = ServiceSettingsFile.String(other, "cloudKeyData");
            return s;
        }
    }
}
