using Qel;
using VornData;

namespace Vorn.Tests.Support;

/// <summary>
/// The save manager and settings as a data test world stands them in: a loaded game id and backup switch the test
/// sets, a storage folder it names (a shared temporary folder until then), no older folder, and a game-loaded notice
/// the test gives itself: actions registered before <see cref="GiveLoadedNotice"/> wait for it, later ones run at once.
/// </summary>
public sealed class DataHostStandIn : IDataHost
{
    public int Pid = -1;
    public bool FromBackup;
    public string Email = VornSettings.kDefaultSupportEmail;
    string _folder = Path.Combine(Path.GetTempPath(), "vorn-tests");
    string _legacy;
    readonly List<Action> _onLoaded = new();
    bool _noticeGiven;

    /// <summary>The storage folder; naming another one makes the stores ask for it afresh.</summary>
    public string Folder
    {
        get => _folder;
        set { _folder = value; SerializationUtils.ResetCachedPaths(); }
    }

    /// <summary>The older private folder (none unless named); naming it makes the stores ask for it afresh.</summary>
    public string LegacyFolder
    {
        get => _legacy;
        set { _legacy = value; SerializationUtils.ResetCachedPaths(); }
    }

    public int LoadedPid => Pid;
    public bool LoadFromBackup => FromBackup;
    public string StorageFolder => _folder;
    public string LegacyStorageFolder => _legacy;
    public string SupportEmail => Email;

    public void RegisterOnLoaded(Action action)
    {
        if (action == null)
            return;
        if (_noticeGiven && Pid != -1)
        {
            action();
            return;
        }
        if (!_onLoaded.Contains(action))
            _onLoaded.Add(action);
    }

    /// <summary>The game-loaded notice: runs the waiting actions in the order they were registered.</summary>
    public void GiveLoadedNotice()
    {
        _noticeGiven = true;
        foreach (var action in _onLoaded.ToArray())
            action();
    }

    /// <summary>Forgets the waiting actions and the notice (a game was unloaded).</summary>
    public void ClearLoadedNotice()
    {
        _onLoaded.Clear();
        _noticeGiven = false;
    }
}

/// <summary>The dialogs about damaged saves, recorded (and logged, as a game without screens would).</summary>
public sealed class DataPresenterStandIn : IDataPresenter
{
    public readonly List<string> CorruptedBatches = new();
    public readonly List<(string Name, string Title, string Text)> SaveProblems = new();

    public void ShowCorruptedBatches(string text)
    {
        CorruptedBatches.Add(text);
        Log.Warning("CorruptedBatchesModal: " + text);
    }

    public void ShowSaveProblem(string name, string title, string text)
    {
        SaveProblems.Add((name, title, text));
        Log.Warning(name + ": " + title + ": " + text);
    }
}

/// <summary>
/// The rules and runtimes a store hands over to, as a data test world stands them in: the runtimes' steps counted and
/// the recipes and events handed over recorded, a batch's profit from the batch books unless the test says otherwise.
/// </summary>
public sealed class DataRulesStandIn : IDataRules
{
    public int CacheBuilds, MarketplaceUpdates;
    public readonly List<MetaRecipe> RecipesToParent = new();
    public readonly List<MetaEvent> EventsPatched = new();
    public Func<MetaBeerBatch, float> Profit = b => b.GetProfit();

    public void BuildBatchesForSaleCache() => CacheBuilds++;
    public void UpdateMarketplaces() => MarketplaceUpdates++;
    public void UpdateRecipeToParent(MetaRecipe recipe) => RecipesToParent.Add(recipe);
    public void UpdateDynamicEventAfterPatching(MetaEvent patched) => EventsPatched.Add(patched);
    public float BatchProfit(MetaBeerBatch batch) => Profit(batch);
}

/// <summary>Every data seam of a test world, wired to a fresh stand-in each.</summary>
public sealed class DataStandIns
{
    public readonly DataHostStandIn Host = new();
    public readonly DataPresenterStandIn Presenter = new();
    public readonly DataRulesStandIn Rules = new();

    /// <summary>Sets the stores' seams to new stand-ins (after a reset emptied them, or over the ones of an earlier test).</summary>
    public static DataStandIns Wire()
    {
        var s = new DataStandIns();
        DataSeams.Host.Set(s.Host);
        DataSeams.Presenter.Set(s.Presenter);
        DataSeams.Rules.Set(s.Rules);
        SerializationUtils.ResetCachedPaths();
        return s;
    }
}
