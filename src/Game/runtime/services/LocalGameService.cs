using System.Globalization;
using System.Text;
using System.Text.Json;
using Vorn.Platform.Services;
using Vorn.Platform.Text;
using VornData;

namespace Qel;

/// <summary>
/// The game service of the desktop, where no platform service exists: signing in always works and lasts until the
/// player signs out or the program ends, and what the game reports (achievements revealed, advanced and unlocked,
/// the best score of each leaderboard) is kept in "gameService.json" in the storage folder, so the player finds it
/// again on the next start. Nothing leaves the machine. Its achievements and leaderboards screens list what it
/// holds.
/// <para>
/// Changes are written once per pass of the deferred calls (a resubmission that unlocks thirty achievements in one
/// frame writes the file once), and at once when the program goes to the background or quits. A damaged file is set
/// aside and the service starts empty; reports made while signed out are dropped, as a real service would.
/// </para>
/// </summary>
public sealed class LocalGameService : IGameService
{
    public const string kFileName = "gameService.json";
    /// <summary>The service's name in the game's texts: what it is, since no outside service is involved.</summary>
    public const string kDisplayName = "this computer";
    const int kFileVersion = 1;

    /// <summary>What the service holds of one achievement.</summary>
    public struct AchievementState
    {
        public bool Revealed;
        public bool Unlocked;
        public int Steps;
    }

    readonly GameServiceSettings _settings;
    readonly Func<string, string> _achievementTitle;
    readonly Func<string> _folder;
    readonly Dictionary<string, AchievementState> _achievements = new(StringComparer.Ordinal);
    readonly Dictionary<string, long> _best = new(StringComparer.Ordinal);
    bool _loaded;
    bool _dirty;
    bool _writesRefused;
    bool _debugLog;
    DeferredMethod _pendingWrite;

    /// <param name="settings">The build's identifiers (leaderboard order and display, the achievement list).</param>
    /// <param name="achievementTitle">The name shown for an achievement identifier, or null to show the identifier.</param>
    /// <param name="folder">The folder of the record file; the storage folder when null.</param>
    public LocalGameService(GameServiceSettings settings, Func<string, string> achievementTitle = null, Func<string> folder = null)
    {
        _settings = settings ?? new GameServiceSettings();
        _achievementTitle = achievementTitle;
        _folder = folder ?? (() => SerializationUtils.GetInternalStoragePath(true));
        App.WentToBackground.Add(Flush);
        App.Quitting.Add(Flush);
    }

    /// <summary>Shows one of the service's screens (a title and a text); the scrolling text dialog unless replaced.</summary>
    public Action<string, string> ShowScreen = ShowInScrollableText;

    public bool IsAuthenticated { get; private set; }

    public string DisplayName => kDisplayName;

    /// <summary>Saved games stay in the storage folder; nothing is kept anywhere else.</summary>
    public bool KeepsCloudSaves => false;

    public string FilePath => Path.Combine(_folder(), kFileName);

    public void Activate(bool debugLog) => _debugLog = debugLog;

    public void Authenticate(Action<bool> onResult)
    {
        EnsureLoaded();
        IsAuthenticated = true;
        Note("signed in");
        onResult?.Invoke(true);
    }

    public void SignOut()
    {
        IsAuthenticated = false;
        Note("signed out");
    }

    public void RevealAchievement(string achievementId)
    {
        if (!Accepts(achievementId))
            return;
        var state = Get(achievementId);
        if (state.Revealed)
            return;
        state.Revealed = true;
        Set(achievementId, state, "revealed");
    }

    public void IncrementAchievement(string achievementId, int steps)
    {
        if (!Accepts(achievementId) || steps <= 0)
            return;
        var state = Get(achievementId);
        state.Revealed = true;
        state.Steps = (int)Math.Min(int.MaxValue, (long)state.Steps + steps);
        Set(achievementId, state, "advanced by " + steps);
    }

    public void UnlockAchievement(string achievementId)
    {
        if (!Accepts(achievementId))
            return;
        var state = Get(achievementId);
        if (state.Unlocked)
            return;
        state.Revealed = true;
        state.Unlocked = true;
        Set(achievementId, state, "unlocked");
    }

    public void SubmitScore(string leaderboardId, long score)
    {
        if (!Accepts(leaderboardId))
            return;
        bool lowerIsBetter = _settings.DisplayOf(leaderboardId).LowerIsBetter;
        if (_best.TryGetValue(leaderboardId, out long best) && (lowerIsBetter ? score >= best : score <= best))
            return;
        _best[leaderboardId] = score;
        Note("new best score " + score.ToString(CultureInfo.InvariantCulture) + " on " + leaderboardId);
        MarkChanged();
    }

    // ---------------------------------------------------------------- what it holds

    /// <summary>The state of an achievement (all false for one never reported).</summary>
    public AchievementState GetAchievement(string achievementId)
    {
        EnsureLoaded();
        return Get(achievementId);
    }

    /// <summary>The best score submitted to a leaderboard; false when none was.</summary>
    public bool TryGetBestScore(string leaderboardId, out long score)
    {
        EnsureLoaded();
        score = 0;
        return leaderboardId != null && _best.TryGetValue(leaderboardId, out score);
    }

    // ---------------------------------------------------------------- screens

    public void ShowAchievementsUI()
    {
        EnsureLoaded();
        var ids = new List<string>();
        foreach (var pair in _settings.Achievements.OrderBy(p => p.Key))
            AddOnce(ids, pair.Value);
        foreach (string id in _achievements.Keys.OrderBy(k => k, StringComparer.Ordinal))
            AddOnce(ids, id);

        int unlocked = ids.Count(id => Get(id).Unlocked);
        var text = new StringBuilder();
        text.Append(string.Format(CultureInfo.InvariantCulture, "[175aad]{0} of {1} unlocked[-]\n", unlocked, ids.Count));
        foreach (string id in ids)
        {
            var state = Get(id);
            string title = Markup.Escape(TitleOf(id));
            if (state.Unlocked)
                text.Append("\n[e79e00]").Append(title).Append("[-]  Unlocked");
            else if (state.Revealed)
                text.Append('\n').Append(title).Append(state.Steps > 0
                    ? string.Format(CultureInfo.InvariantCulture, "  Locked ({0} steps)", state.Steps)
                    : "  Locked");
            else
                text.Append("\n[8a7a6a]Hidden achievement[-]");
        }
        ShowScreen?.Invoke("Achievements", text.ToString());
    }

    public void ShowLeaderboardsUI()
    {
        EnsureLoaded();
        var ids = new List<string>();
        AddOnce(ids, _settings.LeaderboardGameCompletionNormal);
        AddOnce(ids, _settings.LeaderboardGameCompletionNewGamePlus);
        AddOnce(ids, _settings.LeaderboardHighestBatchQuality);
        AddOnce(ids, _settings.LeaderboardHighestBatchProfit);
        foreach (string id in _best.Keys.OrderBy(k => k, StringComparer.Ordinal))
            AddOnce(ids, id);

        var text = new StringBuilder();
        foreach (string id in ids)
        {
            var display = _settings.DisplayOf(id);
            if (text.Length > 0)
                text.Append('\n');
            text.Append("[175aad]").Append(Markup.Escape(display.Title)).Append("[-]  ");
            text.Append(_best.TryGetValue(id, out long best) ? Markup.Escape(display.FormatScore(best)) : "no score yet");
        }
        ShowScreen?.Invoke("Leaderboards", text.Length > 0 ? text.ToString() : "No leaderboards.");
    }

    static void AddOnce(List<string> ids, string id)
    {
        if (!string.IsNullOrEmpty(id) && !ids.Contains(id))
            ids.Add(id);
    }

    string TitleOf(string id)
    {
        string title = null;
        try
        {
            title = _achievementTitle?.Invoke(id);
        }
        catch (Exception e) when (Guard.LogsFailures)
        {
            Log.Warning("The name of achievement " + id + " cannot be found: " + e.Message);
        }
        return string.IsNullOrEmpty(title) ? id : title;
    }

    static void ShowInScrollableText(string title, string text)
    {
        var modal = ScrollableTextModal.Instance;
        if (modal?.PrefabGo == null)
            return;
        modal.SetText(title, "");
        modal.Populate(text);
        modal.Show();
        RuntimeDialogs.RaiseShown(modal);
    }

    // ---------------------------------------------------------------- the record file

    bool Accepts(string id)
    {
        if (string.IsNullOrEmpty(id))
            return false;
        if (!IsAuthenticated)
        {
            Note("not signed in; dropped a report for " + id);
            return false;
        }
        EnsureLoaded();
        return true;
    }

    AchievementState Get(string id) =>
        id != null && _achievements.TryGetValue(id, out var state) ? state : default;

    void Set(string id, AchievementState state, string what)
    {
        _achievements[id] = state;
        Note("achievement " + id + " " + what);
        MarkChanged();
    }

    void Note(string text)
    {
        if (_debugLog)
            Log.Info("Local game service: " + text);
    }

    void MarkChanged()
    {
        _dirty = true;
        if (_pendingWrite == null)
            _pendingWrite = Utils.CallLater(Flush);
    }

    /// <summary>Writes what changed since the last write (atomically: the old file stays whole until the new one is in place).</summary>
    public void Flush()
    {
        _pendingWrite?.Cancel();
        _pendingWrite = null;
        if (!_dirty || _writesRefused)
            return;
        string path = FilePath;
        try
        {
            AtomicFile.WriteAllBytes(path, Encode());
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept in memory and tried again with the next change or at quit.
            Log.Error("The local game service cannot write " + path + ": " + e.Message);
        }
    }

    byte[] Encode()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", kFileVersion);
            w.WriteStartObject("achievements");
            foreach (var pair in _achievements.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(pair.Key);
                w.WriteBoolean("revealed", pair.Value.Revealed);
                w.WriteBoolean("unlocked", pair.Value.Unlocked);
                w.WriteNumber("steps", pair.Value.Steps);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteStartObject("leaderboards");
            foreach (var pair in _best.OrderBy(p => p.Key, StringComparer.Ordinal))
                w.WriteNumber(pair.Key, pair.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    void EnsureLoaded()
    {
        if (_loaded)
            return;
        _loaded = true;
        string path = FilePath;
        if (!File.Exists(path))
            return;
        try
        {
            Decode(AtomicFile.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _achievements.Clear();
            _best.Clear();
            Log.Warning("The local game service's record " + path + " cannot be read (" + e.Message + "); starting empty.");
            // The damaged file is kept aside so nothing in it is overwritten; when it cannot be moved, nothing is written.
            if (File.Exists(path) && MetaHelper.SetAside(path) == null)
                _writesRefused = true;
        }
    }

    void Decode(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException("the record is not a JSON object");
        var achievements = ServiceSettingsFile.Object(root, "achievements");
        if (achievements.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in achievements.EnumerateObject())
            {
                if (p.Name.Length == 0 || p.Value.ValueKind != JsonValueKind.Object)
                    continue;
                double steps = ServiceSettingsFile.Number(p.Value, "steps", 0);
                _achievements[p.Name] = new AchievementState
                {
                    Revealed = ServiceSettingsFile.Bool(p.Value, "revealed", false),
                    Unlocked = ServiceSettingsFile.Bool(p.Value, "unlocked", false),
                    Steps = steps > 0 ? (int)Math.Min(int.MaxValue, steps) : 0,
                };
            }
        }
        var boards = ServiceSettingsFile.Object(root, "leaderboards");
        if (boards.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in boards.EnumerateObject())
            {
                if (p.Name.Length > 0 && p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out long score))
                    _best[p.Name] = score;
            }
        }
    }
}
