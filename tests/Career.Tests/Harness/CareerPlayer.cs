using System.Diagnostics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using Vorn.Runtime.Tests.Harness;
using VornData;

namespace Vorn.Career;

/// <summary>How one career is played.</summary>
public sealed class CareerOptions
{
    public int Seed = 1;
    /// <summary>The player gives up after this many game years.</summary>
    public float MaxYears = 12f;
    /// <summary>The folder whose "Meta/" holds the compiled content (the shipped records beside the program).</summary>
    public string ContentFolder = Path.Combine(AppContext.BaseDirectory, "assets");
    /// <summary>The starting character (one of the four offered); by the seed when -1.</summary>
    public int Starter = -1;
    /// <summary>Switches fast mode on in the options as soon as the game offers it.</summary>
    public bool UseFastMode = true;
    /// <summary>Told a line now and then while the career runs (may be null).</summary>
    public Action<string> Progress;
}

/// <summary>
/// A scripted player that plays one whole career on the shipped content and the real game: the root object boots
/// headless, a new game is made through the title screen's flow, the intro plays, a character is chosen on the hire
/// screen, the tutorial is played lesson by lesson, and from there every frame is the game's own frame at
/// its own time step. The player looks at the game twice a second of play and acts through the calls the screens make
/// into the rules and the runtime (brewing wizard, purchase dialog, terms of sale, storage, events, hire, level-up,
/// equipment, marketplaces, recipes, item shop, options); it answers every dialog the game shows and taps the mice.
/// It never advances the clock or any runtime itself.
/// </summary>
public sealed partial class CareerPlayer : IDisposable
{
    /// <summary>Seconds of play between two looks at the game.</summary>
    public const float kThinkSeconds = 0.5f;
    /// <summary>Frames of a clock that stands still, with no dialog open, after which the player gives up.</summary>
    const int kStuckFrames = 60 * 120;
    /// <summary>Frames a dialog is left to settle between two answers.</summary>
    const int kDialogFrames = 4;

    readonly CareerOptions _options;
    readonly CareerRecord _rec = new();
    GameHarness _game;
    float _thinkTimer;
    int _dialogWait;
    float _nextCoinSample, _nextStaffSample;
    string _lastDialogKey;
    int _sameDialogCount;

    CareerPlayer(CareerOptions options)
    {
        _options = options;
        _rec.Seed = options.Seed;
    }

    static MetaPlayer User => MetaPlayerManager.User;
    static float Months => User?.GetMonths() ?? 0f;

    /// <summary>Plays one career to its end (or to the years allowed) and returns what happened.</summary>
    public static CareerRecord Play(CareerOptions options)
    {
        using var player = new CareerPlayer(options);
        return player.Run();
    }

    CareerRecord Run()
    {
        var clock = Stopwatch.StartNew();
        _game = GameHarness.Boot(new HarnessOptions { ContentFolder = _options.ContentFolder, RandomSeed = _options.Seed });
        // The new game's recipe shuffle seeds itself from the clock; a seed of its own makes a career repeatable.
        int shuffles = _options.Seed;
        RulesClock.MillisecondTicks = () => shuffles++;
        _game.CreateGame("Career " + _options.Seed, 1);
        ChooseCharacter();
        TakeSnapshot();
        PlayTutorial();

        float maxMonths = _options.MaxYears * 12f;
        int reportedYear = 0;
        float lastMonths = -1f;
        int stillFrames = 0;
        while (!User.careerComplete && Months < maxMonths)
        {
            Step();
            // The clock stands still only while a dialog is read; a game paused with nothing to answer is stuck.
            if (Months != lastMonths || UIManager.ModalShown)
            {
                lastMonths = Months;
                stillFrames = 0;
            }
            else if (++stillFrames > kStuckFrames)
            {
                _rec.Issues.Add(string.Format("month {0:F1}: the game stayed paused ({1}) with no dialog to answer; the player gave up",
                    Months, string.Join(", ", _game.Main.ActivePauseRequests)));
                break;
            }
            int year = (int)(Months / 12f) + 1;
            if (year != reportedYear)
            {
                reportedYear = year;
                _options.Progress?.Invoke(string.Format("seed {0}: year {1}, {2:F0} coins, {3:F0} s; {4}", _options.Seed, year, User.softCash, clock.Elapsed.TotalSeconds, StateLine()));
            }
        }

        if (User.careerComplete)
        {
            _rec.Completed = true;
            _rec.SpecialEnding = User.se;
            Note("final contest", "The Vaded Invitational won (career complete)");
            // The end of the career plays on: the winning pages, the credits or the game-over summary.
            for (int i = 0; i < 60 * 60 && !EndShown(); i++)
                Step(actions: false);
            if (!EndShown())
                _rec.Issues.Add("the career ended but neither the game-over summary nor the credits came up");
        }
        Observe();
        _rec.MonthsPlayed = Months;
        _rec.RealSeconds = clock.Elapsed.TotalSeconds;
        _rec.FrameSeconds = _frameClock.Elapsed.TotalSeconds;
        _rec.PlayerSeconds = _thinkClock.Elapsed.TotalSeconds;
        _rec.Frames = _game.Host.FramesRun;
        _rec.MiceCaught = Math.Max(0, User.miceCaught);
        foreach (var e in _game.Errors.Distinct().Take(20))
            _rec.Issues.Add("error logged: " + e);
        foreach (var w in _game.Warnings.GroupBy(w => w).OrderByDescending(g => g.Count()).Take(12))
            _rec.Issues.Add(string.Format("warning logged {0} times: {1}", w.Count(), w.Key));
        return _rec;
    }

    /// <summary>A line on what the brewery is doing, for the progress log.</summary>
    string StateLine()
    {
        var current = BrewingLine.Instance.currentBatch;
        var held = MetaBeerBatchManager.HoldingAreaBatch;
        int stored = MetaBeerBatchManager.Instance.Data.Count(b => b.state == EBatchState.InStorage);
        int selling = MetaBeerBatchManager.Instance.Data.Count(b => b.state == EBatchState.AtMarket);
        return string.Format("brewing {0} {1} {2:F2}; held {3}; queued {4}; stored {5}; at market {6}; paused [{7}]; menu {8}; modal {9}",
            current?.Name ?? "-", current?.state, current?.workedTime ?? 0f, held?.Name ?? "-", User.queuedBatch != null, stored, selling,
            string.Join(",", _game.Main.ActivePauseRequests), UIManager.CurrentMenu?.GetType().Name, UIManager.CurrentModal?.PrefabGo?.Name);
    }

    static bool EndShown() =>
        UIManager.Modals.Any(m => m is GameOverModal) || UIManager.CurrentMenu is CreditsMenu;

    /// <summary>One frame of the game, the player's look at it when due, and the notes of what changed.</summary>
    readonly Stopwatch _frameClock = new(), _thinkClock = new();

    void Step(bool actions = true)
    {
        _frameClock.Start();
        // The host's frame alone: the harness's own bookkeeping of sounds and dialogs is for tests that read it.
        _game.Host.Frame();
        _frameClock.Stop();
        Sample();
        if (AnswerDialog())
            return;
        _thinkTimer += _game.Host.Step;
        if (_thinkTimer < kThinkSeconds)
            return;
        _thinkTimer = 0f;
        Observe();
        _thinkClock.Start();
        if (actions)
            Think();
        _thinkClock.Stop();
    }

    /// <summary>The coins (every frame for the trough, four times a month for the curve) and the staff once a month.</summary>
    void Sample()
    {
        var user = User;
        if (user.softCash < _rec.LowestCoins)
        {
            _rec.LowestCoins = user.softCash;
            _rec.LowestCoinsMonth = user.GetMonths();
        }
        float now = user.GetMonths();
        if (now >= _nextCoinSample)
        {
            _rec.Coins.Add(new CareerRecord.Sample(now, user.softCash));
            _nextCoinSample = now + 0.25f;
        }
        if (now >= _nextStaffSample)
        {
            SampleStaff(now);
            _nextStaffSample = now + 1f;
        }
    }

    void SampleStaff(float now)
    {
        var staff = StaffMembers();
        int best = MetaBeerBatchManager.Instance.Data.Where(b => b.PlayerCreated && b.metaRecipeId != MetaRecipeManager.kVornRecipeId && b.unitsYield > 0f)
            .Select(b => b.quality).DefaultIfEmpty(0).Max();
        _rec.Staff.Add(new CareerRecord.StaffSample(now, staff.Select(e => e.Name).ToArray(), staff.Select(e => e.level).ToArray(), best));
    }

    static List<MetaEmployee> StaffMembers() =>
        (User.staffIds ?? Array.Empty<int>()).Select(id => MetaEmployeeManager.Instance.Get(id)).Where(e => e != null).ToList();

    // ---------------------------------------------------------------- the start of a game

    /// <summary>The intro plays and ends on the hire screen's character choice; the player turns a page and picks.</summary>
    void ChooseCharacter()
    {
        var menu = HireMenu.Instance;
        if (!_game.RunUntil(() => UIManager.CurrentMenu == menu && menu.ChooseCharacter, 60 * 90))
            throw new InvalidOperationException("The intro never ended in the character choice.");
        _game.Seconds(0.5f);
        var offered = MetaEmployeeManager.kDefaultEmployeesToChooseFrom;
        int starter = _options.Starter >= 0 ? _options.Starter : offered[Math.Abs(_options.Seed) % offered.Length];
        menu.ChangePage(+1);
        for (int i = 0; i < offered.Length && menu.CurrentEmployee?.id != starter; i++)
            menu.ChangePage(+1);
        _rec.Starter = menu.CurrentEmployee?.Name ?? "?";
        menu.HireClicked();
        if (!_game.RunUntil(() => (User.staffIds?.Length ?? 0) == VornMain.kCompleteStaff, 600))
            throw new InvalidOperationException("The character choice did not hire a staff of four.");
    }

    // ---------------------------------------------------------------- dialogs

    /// <summary>
    /// Answers the top dialog the way a player taps through it: story pages are read to the end and moved on, the
    /// finished-batch dialog is closed (the batch is then handled from the holding area), tips are acknowledged, the
    /// shop is browsed, the low-funds rescue is taken ("Later" gives the ingredients). True while a dialog is open.
    /// </summary>
    bool AnswerDialog()
    {
        var modal = UIManager.CurrentModal;
        if (modal == null)
        {
            _dialogWait = 0;
            return false;
        }
        if (_dialogWait > 0)
        {
            _dialogWait--;
            return true;
        }
        _dialogWait = kDialogFrames;
        string name = modal.PrefabGo?.Name ?? modal.GetType().Name;
        string key = name + "|" + (modal.MessageLabel?.Text ?? "");
        if (key == _lastDialogKey)
        {
            if (++_sameDialogCount == 200)
                _rec.Issues.Add("a dialog would not close: " + name);
            if (_sameDialogCount > 200)
            {
                modal.Hide();
                return true;
            }
        }
        else
        {
            _lastDialogKey = key;
            _sameDialogCount = 0;
        }

        switch (modal)
        {
            case MessageModal page:
                if (!page.PageShown)
                    return true;
                if (page.ButtonShown)
                    Click(page.Button);
                else
                    page.BackgroundClicked(null);
                return true;
            case BatchCompleteModal done:
                Click(done.CloseButton);
                return true;
            case TipModal tip:
                tip.OkayClicked();
                return true;
            case ItemShopModal shop:
                BrowseShop(shop);
                return true;
            case GameOverModal over:
                over.ButtonClicked();
                return true;
            case InsufficientFundsModal funds:
                _rec.Issues.Add("insufficient funds: " + funds.MessageText);
                modal.Hide();
                return true;
        }

        switch (name)
        {
            case "LowFundsModal":
                _rec.LowFundsRescues++;
                Note("low funds", "the low-funds rescue gave the ingredients of the cheapest recipe");
                PressButton(modal, "Later", "Okay");
                return true;
            case "NoFundsWarningModal":
            case "NoFundsFiringModal":
                _rec.UnpaidPayrolls++;
                Note("payroll unpaid", name == "NoFundsFiringModal" ? "an unpaid employee quit" : "salaries could not be paid");
                PressButton(modal, "Okay");
                return true;
            case "CoinTossModal":
                PressButton(modal, "Heads");
                return true;
            case "StockBatchMultiBatchWarningModal":
            case "StockBatchShelfLifeWarningModal":
                PressButton(modal, "Yes");
                return true;
            case "ShowGhostlyTearsHintModal":
                // The player has read the banshee's story already.
                PressButton(modal, "No Thanks");
                return true;
            case "careerCompleteBugModal":
                _rec.Issues.Add("the game repaired a completed career on start");
                PressButton(modal, "Okay");
                return true;
        }
        _rec.Issues.Add("unexpected dialog " + name);
        if (!PressButton(modal, "Okay", "Done", "Yes", "Later", "Close"))
            modal.Hide();
        return true;
    }

    /// <summary>Taps the first button of the dialog's button row whose caption is one of these; false when none is.</summary>
    bool PressButton(ModalBase modal, params string[] captions)
    {
        var row = modal.PrefabGo?.Find("ButtonContainer");
        if (row == null)
            return false;
        foreach (string caption in captions)
        {
            for (int i = 0; i < row.ChildCount; i++)
            {
                var button = row.GetChild(i);
                if (button.ActiveSelf && button.Find("Label")?.Get<Label>()?.Text == caption)
                {
                    Click(button);
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>A tap on a control, as the input system delivers it to the control's listeners.</summary>
    static void Click(Node node)
    {
        if (node == null || node.IsDestroyed)
            return;
        ((IPointerHandler)UiEvents.Get(node)).OnClick();
    }

    // ---------------------------------------------------------------- the notes

    readonly HashSet<int> _unlockedChallenges = new(), _ownedMarkets = new(), _ownedRecipes = new(), _ownedEquipment = new();
    readonly HashSet<int> _bookedBatches = new(), _hiredIds = new();
    EScene _scene;
    int _wins, _hires, _bestCap;

    void TakeSnapshot()
    {
        foreach (var c in MetaChallengeManager.Instance.Data.Where(c => !c.Locked)) _unlockedChallenges.Add(c.id);
        foreach (var m in MetaMarketplaceManager.Instance.Data.Where(m => !m.Locked && m.Visible)) _ownedMarkets.Add(m.id);
        foreach (var r in MetaRecipeManager.Instance.Data.Where(r => !r.Locked))
        {
            _ownedRecipes.Add(r.id);
            _bestCap = Math.Max(_bestCap, RecipeCap(r));
        }
        foreach (var e in MetaEquipmentManager.Instance.Data.Where(e => !e.Locked)) _ownedEquipment.Add(e.id);
        foreach (int id in User.staffIds ?? Array.Empty<int>()) _hiredIds.Add(id);
        _scene = User.mainScene;
        _hires = User.numHires;
    }

    void Note(string kind, string text) => _rec.Note(Months, kind, text);

    /// <summary>What changed since the last look: unlocks, hires, scene moves, event wins and finished sales.</summary>
    void Observe()
    {
        var user = User;
        foreach (var c in MetaChallengeManager.Instance.Data)
        {
            if (c.Locked || !_unlockedChallenges.Add(c.id))
                continue;
            var reward = MetaRewardManager.Instance.Get(c.rewardId);
            _rec.ChallengeCoins += reward?.softCash ?? 0;
            Note(c.category == EChallengeCategory.Story ? "story" : "challenge", c.Name);
        }
        foreach (var m in MetaMarketplaceManager.Instance.Data)
        {
            if (m.Locked || !m.Visible || !_ownedMarkets.Add(m.id))
                continue;
            if (m.IsParentOnly())
                Note("market group", m.Name);
            else if (m.parentMarketplaceId == -1)
                Note("marketplace", m.Name);
        }
        int scraps = 0;
        foreach (var r in MetaRecipeManager.Instance.Data)
        {
            scraps += r.numScraps;
            if (r.Locked || !_ownedRecipes.Add(r.id))
                continue;
            int cap = RecipeCap(r);
            Note("recipe", string.Format("{0} (ceiling {1}{2})", r.Name, cap, r.numScraps >= MetaScrapSetManager.kScrapsPerRecipe ? ", from scraps" : ""));
            if (cap > _bestCap && r.id != MetaRecipeManager.kVornRecipeId)
            {
                _bestCap = cap;
                Note("recipe tier", string.Format("first recipe with ceiling {0}: {1}", cap, r.Name));
            }
        }
        _rec.Scraps = scraps;
        foreach (var e in MetaEquipmentManager.Instance.Data)
        {
            if (!e.Locked && _ownedEquipment.Add(e.id))
                Note("equipment", e.Name);
        }
        if (user.numHires > _hires)
        {
            if (_hires == 0)
                Note("first hire", StaffMembers().LastOrDefault()?.Name ?? "");
            _hires = user.numHires;
        }
        foreach (var e in StaffMembers())
        {
            if (_hiredIds.Add(e.id))
                Note("staff", "joined: " + e.Name + (MetaPlayerExtensionsClient.IsVolunteerId(e.copiedFromId) ? " (volunteer)" : ""));
        }
        if (user.mainScene != _scene)
        {
            _scene = user.mainScene;
            Note("scene", _scene + " brewhouse");
        }
        int wins = MetaEventManager.Instance.Data.Sum(ev => ev.entries?.Count(x => x.successful) ?? 0);
        if (wins > _wins)
        {
            if (_wins == 0)
                Note("first event won", LastWinName());
            _wins = wins;
        }
        foreach (var b in MetaBeerBatchManager.Instance.Data)
        {
            if (!b.PlayerCreated || !b.IsDoneForever() || !_bookedBatches.Add(b.id))
                continue;
            if (b.state == EBatchState.EnteredInEvent)
            {
                _rec.PrizeCoins += b.eventRevenue;
                continue;
            }
            if (b.salePrice <= 0 && b.salesRevenue <= 0f)
                continue;
            float profit = b.GetProfit();
            float sold = b.GetUnitsSold();
            Book(_rec.ByRecipe, b.GetRecipe()?.Name ?? "?", profit, sold);
            var market = b.GetOriginalMarketplace();
            var parent = market != null && market.parentMarketplaceId != -1 ? MetaMarketplaceManager.Instance.Get(market.parentMarketplaceId) : null;
            Book(_rec.ByMarketplace, (parent ?? market)?.Name ?? "?", profit, sold);
        }
    }

    static string LastWinName()
    {
        MetaEvent last = null;
        float at = float.MinValue;
        foreach (var ev in MetaEventManager.Instance.Data)
        {
            foreach (var entry in ev.entries ?? Array.Empty<EventEntry>())
            {
                if (entry.successful && entry.monthsAtSubmission > at)
                {
                    at = entry.monthsAtSubmission;
                    last = ev;
                }
            }
        }
        return last?.Name ?? "";
    }

    static void Book(Dictionary<string, (int, float, float)> table, string name, float profit, float units)
    {
        table.TryGetValue(name, out var row);
        table[name] = (row.Item1 + 1, row.Item2 + profit, row.Item3 + units);
    }

    public void Dispose() => _game?.Dispose();
}
