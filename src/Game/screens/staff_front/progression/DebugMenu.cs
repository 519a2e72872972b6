using System.Globalization;
using System.Text;
using Qel;
using Vorn.Platform.Input;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The developer menu: a column of commands that change the loaded game's data directly or replay texts, dialogs
/// and endings, for testing and for setting up screenshots. No screen of the game opens it: a developer's run
/// (the settings' <c>DebugMenuEnabled</c>) opens and closes it with its key. Dragging a finger anywhere, or the
/// wheel, scrolls the tiles, from the first row at the top to the last row at the bottom and no further; a drag
/// that scrolls does not run the command it started on.
/// </summary>
public sealed class DebugMenu : SubMenuBase<DebugMenu, SubMenuOptionButton>
{
    public const string kGoReportHeading = "Active objects under the UI camera:";
    const int kScreenshotRewardId = 223;
    static readonly int[] kScreenshotEquipmentIds = { 2, 13, 6, 7 };
    const float kScreenshotCoins = 20000f;
    const int kPotcChallengeId = 21;
    const int kPotcEventId = 71;
    const int kPotcPart2LockedChallengeId = 50;
    static readonly int[] kPotcPart2UnrecommendedIds = { 52, 53 };
    const int kPotcPart2EventId = 75;
    const int kReportMonthsChallengeId = 77;
    // The wheel moves the column by this much a step; the last row stops this far above the bottom of the screen.
    const float kWheelStep = 48f;
    const float kBottomMargin = 16f;

    Action _scrollStep;
    float _gridStartY;
    readonly List<string> _titles = new();
    readonly Dictionary<string, Action> _commands = new();

    DebugMenu() { }

    public override string TopBarTitleText => "Debug";
    public override string ScrollingBackgroundColor => "000000";

    /// <summary>The commands' titles in their order.</summary>
    public IReadOnlyList<string> Titles => _titles;

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        go.Name = "DebugMenu";
        if (_grid?.Node != null)
            _gridStartY = _grid.Node.LocalPosition.Y;
        Add("Setup Screenshot", SetupScreenshot);
        Add("Enable Event", () => AskInt("Event ID = ?", "0", id =>
        {
            var ev = MetaEventManager.Instance.Get(id);
            if (ev == null)
                return;
            ev.Visible = true;
            MetaEventManager.Instance.Dirty = true;
        }));
        Add("Generate Batches", GenerateBatches);
        Add("Test Gossip", TestGossip);
        Add("Test potc chal appear", TestPotcChallengeAppear);
        Add("Test potc chal appear pt 2", TestPotcChallengeAppearPart2);
        Add("test save", () =>
        {
            MetaBeerBatchManager.Instance.Dirty = true;
            MetaBeerBatchManager.Instance.Save();
        });
        Add("VisUnlock all Items and Recipes", () =>
        {
            UnlockAll(MetaItemManager.Instance);
            UnlockAll(MetaRecipeManager.Instance);
            NotificationBanner.Instance.Show("all recipes and items unlocked");
        });
        Add("Vis all Equipment", () =>
        {
            foreach (var e in MetaEquipmentManager.Instance.Data)
                e.Visible = true;
            MetaEquipmentManager.Instance.Dirty = true;
            NotificationBanner.Instance.Show("all equip vis");
        });
        Add("Test all Challenge Messages", () =>
        {
            foreach (var c in MetaChallengeManager.Instance.Data)
                PlayIfAny(c, c.successMessages);
        });
        Add("Test all Event Messages", () =>
        {
            foreach (var ev in MetaEventManager.Instance.Data)
            {
                PlayIfAny(ev, ev.availableMessages);
                PlayIfAny(ev, ev.failureMessages);
                PlayIfAny(ev, ev.successMessages);
            }
        });
        Add("Show Batch Complete", () =>
        {
            var first = MetaBeerBatchManager.Instance.Data.FirstOrDefault();
            if (first == null)
                return;
            BatchCompleteModal.Instance.Populate(first);
            BatchCompleteModal.Instance.Show();
        });
        Add("Vis all marketplace", () =>
        {
            foreach (var m in MetaMarketplaceManager.Instance.Data)
                m.Visible = true;
            MetaMarketplaceManager.Instance.Dirty = true;
        });
        Add("Show Item Shop", ShowItemShop);
        Add("Special Ending", () =>
        {
            CreditsScroller.showSpecialEnding = true;
            UIManager.ChangeMenu(CreditsMenu.Instance);
            GameOverModal.Instance.Show();
            var user = MetaPlayerManager.User;
            if (user != null)
            {
                user.careerComplete = true;
                user.se = true;
            }
        });
        Add("Show GameOver", () =>
        {
            UIManager.ChangeMenu(CreditsMenu.Instance);
            GameOverModal.Instance.Show();
            var user = MetaPlayerManager.User;
            if (user != null)
                user.careerComplete = true;
        });
        Add("Send Chal & Event Report", () => ShowReport(ChallengeAndEventReport()));
        Add("Show Challenge Success", () => AskInt("Challenge ID = ?", "0", id =>
        {
            var c = MetaChallengeManager.Instance.Get(id);
            if (c != null)
                Play(c, c.successMessages);
        }));
        Add("Coins Cheat", () => AskFloat("Add How Many Coins?", "0", CoinsCheat));
        Add("Create Dynamic Event", () =>
        {
            EventCalendar.Instance.CreateDynamicEvent();
            EventCalendar.Instance.CreateDynamicEvent();
            NotificationBanner.Instance.Show("Event Created", 0.5f, null);
        });
        Add("Get Reward", () => AskInt("Reward ID = ?", "0", id =>
            MetaRewardManager.GetReward(id, () => NotificationBanner.Instance.Show("Reward Given"), null)));
        Add("Change Seconds per Month", () => AskFloat("Seconds Per Month = ?", "40", ChangeSecondsPerMonth));
        Add("Send Active GO Report", ShowAndSendActiveGOReport);
        Add("Show Event Available", () => AskInt("Event ID = ?", "0", id =>
        {
            var ev = MetaEventManager.Instance.Get(id);
            if (ev != null)
                EventManager.Instance.ShowMessages(ev);
        }));
        Add("Show Event Success", () => AskInt("Event ID = ?", "0", id =>
        {
            var ev = MetaEventManager.Instance.Get(id);
            if (ev != null)
                Play(ev, ev.successMessages);
        }));
        Add("Show Event Failure", () => AskInt("Event ID = ?", "0", id =>
        {
            var ev = MetaEventManager.Instance.Get(id);
            if (ev == null)
                return;
            if (ev.failureMessages != null && ev.failureMessages.Length > 0)
                Play(ev, ev.failureMessages);
            else
                NotificationBanner.Instance.Show(string.Format(CultureInfo.InvariantCulture, "Event {0} failed.", ev.Name));
        }));
        Add("Test dive bar story", () =>
        {
            var user = MetaPlayerManager.User;
            if (user == null)
                return;
            user.reducedYieldEnabled = true;
            MetaPlayerManager.Instance.Dirty = true;
        });
        go.SetActive(false);
    }

    void Add(string title, Action action)
    {
        _titles.Add(title);
        _commands[title] = action;
        var tile = AddButton(title, null, _ => action());
        // A tile that takes drags is not clicked when a drag that began on it ends there (the column moved with it).
        if (tile?.PrefabGo != null)
            UiEvents.Get(tile.PrefabGo).DragStart += _ => { };
    }

    /// <summary>The developer key: opens the menu over the current screen, or goes back from it.</summary>
    public static void Toggle()
    {
        if (UIManager.ModalShown)
            return;
        if (UIManager.CurrentMenu is DebugMenu)
        {
            if (UIManager.BreadCrumbs.Count > 1)
                UIManager.PreviousMenu();
            else
                UIManager.GoToHomeScreen();
            return;
        }
        UIManager.ChangeMenu(Instance, true);
    }

    /// <summary>Runs the command with this title, as a tap on its tile does; false when there is none.</summary>
    public bool Run(string title)
    {
        if (title == null || !_commands.TryGetValue(title, out var action))
            return false;
        action();
        return true;
    }

    public override void Show(EAnimationStyle style)
    {
        base.Show(style);
        _grid?.Node?.SetLocalPositionY(_gridStartY);
        _scrollStep ??= ScrollStep;
        ScreenFrame.Subscribe(_scrollStep);
    }

    public override void Hide(EAnimationStyle style)
    {
        base.Hide(style);
        ScreenFrame.Unsubscribe(_scrollStep);
    }

    // A finger on the screen drags the column of tiles up or down; the wheel moves it a step at a time.
    void ScrollStep()
    {
        var grid = _grid?.Node;
        if (grid == null)
            return;
        float dy = 0f;
        var touch = TouchInput.Current;
        float scale = UIManager.HeightScale;
        if (touch != null && touch.Active && scale > 0f)
            dy += touch.Delta.Y / scale;
        dy -= TouchInput.Wheel * kWheelStep;
        if (dy != 0f)
            ScrollBy(dy);
    }

    /// <summary>How far the column is scrolled from its start (0 with the first row at the top).</summary>
    public float ScrollOffset => _grid?.Node != null ? _grid.Node.LocalPosition.Y - _gridStartY : 0f;

    /// <summary>How far the column can scroll: until its last row stands just above the bottom of the screen.</summary>
    public float ScrollRange
    {
        get
        {
            var grid = _grid;
            var parent = grid?.Node?.Parent;
            var cam = Vorn.Platform.Ui.UiCamera.Current;
            if (grid == null || parent == null || cam == null)
                return 0f;
            int tiles = 0;
            for (int i = 0; i < grid.Node.ChildCount; i++)
            {
                if (grid.Node.GetChild(i).ActiveSelf)
                    tiles++;
            }
            int perLine = Math.Max(1, grid.MaxPerLine);
            int rows = (tiles + perLine - 1) / perLine;
            if (rows == 0)
                return 0f;
            float scale = parent.WorldScale.Y != 0f ? parent.WorldScale.Y : 1f;
            // The bottom of the last row with the column at its start, in world units.
            float bottom = parent.WorldPosition.Y + (_gridStartY - (rows - 0.5f) * grid.CellSize.Y) * scale;
            return Math.Max(0f, (cam.ViewBox.MinY + kBottomMargin - bottom) / scale);
        }
    }

    void ScrollBy(float dy)
    {
        var grid = _grid?.Node;
        if (grid == null)
            return;
        float offset = Math.Clamp(ScrollOffset + dy, 0f, ScrollRange);
        grid.SetLocalPositionY(_gridStartY + offset);
    }

    /// <summary>Does nothing.</summary>
    public void StackOverflow() { }

    // ---------------------------------------------------------------- commands

    static void SetupScreenshot()
    {
        UnlockAll(MetaItemManager.Instance);
        UnlockAll(MetaRecipeManager.Instance);
        UnlockAll(MetaEquipmentManager.Instance);
        UnlockAll(MetaOutfitManager.Instance);
        UnlockAll(MetaEmployeeManager.Instance);
        foreach (var m in MetaMarketplaceManager.Instance.Data)
            m.Visible = true;
        MetaMarketplaceManager.Instance.Dirty = true;
        MetaRewardManager.GetReward(kScreenshotRewardId, null, null);
        var user = MetaPlayerManager.User;
        if (user == null)
            return;
        foreach (int id in kScreenshotEquipmentIds)
            user.UseEquipment(MetaEquipmentManager.Instance.Get(id));
        user.AddCoins(kScreenshotCoins);
    }

    // The rows change in the loaded game and reach its files with the next save, like any change a player makes.
    static void UnlockAll<T>(MetaManager<T> store) where T : Meta, new()
    {
        foreach (var row in store.Data)
        {
            row.Visible = true;
            row.Locked = false;
        }
        store.Dirty = true;
    }

    static void GenerateBatches()
    {
        AskFloat("Set Quality", "0", quality =>
            AskInt("Units = ?", "80", units =>
                AskInt("Set Recipe ID", "1", recipeId =>
                    AskInt("How Many Batches?", "1", count =>
                    {
                        for (int i = 0; i < count; i++)
                            TutorialManager.Instance.GenerateBatch(quality, recipeId, units, true);
                        ChallengeAlert.Instance.Enabled = true;
                    }))));
    }

    static void TestGossip()
    {
        var batch = MetaBeerBatchManager.Instance.Get(-2);
        if (batch == null)
        {
            Log.Warning("Test Gossip needs the batch with id -2.");
            return;
        }
        // Every remark lands, whatever share of remarks this player's customers usually leave.
        var user = MetaPlayerManager.User;
        float chance = user?.gossipChance ?? 0f;
        if (user != null)
            user.gossipChance = 1f;
        try
        {
            foreach (var gossip in MetaGossipManager.Instance.Data)
            {
                MetaGossipManager.Instance.AddGossipEnabled = true;
                batch.AddGossip(gossip.id);
            }
        }
        finally
        {
            if (user != null)
                user.gossipChance = chance;
        }
    }

    static void TestPotcChallengeAppear()
    {
        SaveManager.Instance.SwitchSavingOff();
        var challenge = MetaChallengeManager.Instance.Get(kPotcChallengeId);
        if (challenge != null)
            challenge.Locked = false;
        var ev = MetaEventManager.Instance.Get(kPotcEventId);
        if (ev != null)
            ev.entries = new[] { new EventEntry { successful = true } };
        MetaChallengeManager.Instance.EvaluateChallenges<MetaChallengeCompletion>();
    }

    static void TestPotcChallengeAppearPart2()
    {
        var locked = MetaChallengeManager.Instance.Get(kPotcPart2LockedChallengeId);
        if (locked != null)
            locked.Locked = true;
        foreach (int id in kPotcPart2UnrecommendedIds)
        {
            var c = MetaChallengeManager.Instance.Get(id);
            if (c != null)
                c.recommended = false;
        }
        var ev = MetaEventManager.Instance.Get(kPotcPart2EventId);
        if (ev == null)
            return;
        ev.entries = Array.Empty<EventEntry>();
        var batch = new MetaBeerBatch
        {
            id = 1,
            metaRecipeId = 3,
            unitsYield = 160f,
            units = 160f,
            unitsRemaining = 160f,
            quality = 1000,
            Name = "999-A",
            // The player's own batch, as far as the event is concerned: the units it does not need are split off
            // into a batch of the player's that carries its name on ("999-B").
            PlayerCreated = true,
        };
        batch.AddFlavor(39);
        ev.Enter(batch);
    }

    static void ShowItemShop()
    {
        var set = MetaItemShopSetManager.Instance.Data.FirstOrDefault(s => s.items != null && s.items.Length > 0);
        if (set != null)
            set.Visible = true;
        if (!ItemShopModal.Instance.Populate())
            return;
        var issuer = new MetaEvent { Name = "ItemShopAppearance", messageTitle = "Z Appears!" };
        EventManager.Instance.ShowMessages(issuer,
            new[] { "[em]Your mysterious brewer friend Z has arrived, bringing with her various Recipe Modifiers for you to purchase.[-]" },
            () => ItemShopModal.Instance.Show());
    }

    static void CoinsCheat(float coins)
    {
        var user = MetaPlayerManager.User;
        if (user == null)
            return;
        user.AddCoins(coins);
        MetaBeerBatch latest = null;
        foreach (var b in MetaBeerBatchManager.Instance.Data)
        {
            if (b.monthsAtBrewEnd > 0f && (latest == null || b.monthsAtBrewEnd > latest.monthsAtBrewEnd))
                latest = b;
        }
        if (latest != null)
            latest.salesRevenue += coins;
        MetaChallengeManager.Instance.EvaluateChallenges<MetaChallengeSale>();
    }

    /// <summary>A month must last some time: 0 or less would send the game clock to infinity.</summary>
    static void ChangeSecondsPerMonth(float seconds)
    {
        if (!(seconds > 0f) || !float.IsFinite(seconds))
        {
            Log.Warning("Seconds per month must be above 0; keeping " + (MetaPlayerManager.User?.monthInSeconds ?? 0f).ToString(CultureInfo.InvariantCulture) + ".");
            return;
        }
        MetaPlayerManager.User?.ChangeMonthInSeconds(seconds);
    }

    static void PlayIfAny(IMessageIssuer issuer, string[] pages)
    {
        if (pages != null && pages.Length > 0)
            Play(issuer, pages);
    }

    static void Play(IMessageIssuer issuer, string[] pages)
    {
        if (pages != null && pages.Length > 0)
            EventManager.Instance.ShowMessages(issuer, pages, null);
    }

    // ---------------------------------------------------------------- values asked for

    static void AskInt(string title, string defaultText, Action<int> onValue) =>
        new EnterTextModal().Show(title, defaultText, text => onValue(ParseInt(text)));

    static void AskFloat(string title, string defaultText, Action<float> onValue) =>
        new EnterTextModal().Show(title, defaultText, text => onValue(ParseFloat(text)));

    /// <summary>A whole number, or 0 when the text is none.</summary>
    public static int ParseInt(string text) =>
        int.TryParse((text ?? "").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    /// <summary>A decimal number, or 0 when the text is none.</summary>
    public static float ParseFloat(string text) =>
        float.TryParse((text ?? "").Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;

    // ---------------------------------------------------------------- reports

    static void ShowReport(string text)
    {
        var modal = ScrollableTextModal.Instance;
        modal.Populate(text);
        modal.Show();
    }

    /// <summary>The clock, then every challenge and every event by name with its flags.</summary>
    public static string ChallengeAndEventReport()
    {
        var user = MetaPlayerManager.User;
        var sb = new StringBuilder();
        sb.AppendFormat(CultureInfo.InvariantCulture, "Months: {0:F2} PlayedSeconds: {1:F2}\n", user?.GetMonths() ?? 0f, user?.timePlayedSeconds ?? 0f);
        sb.Append("Challenges\n");
        foreach (var c in MetaChallengeManager.Instance.Data.OrderBy(c => c.Name, StringComparer.Ordinal))
        {
            sb.AppendFormat(CultureInfo.InvariantCulture, "{0}: V: {1} L: {2} R: {3}\n", Markup.Escape(c.Name ?? ""), c.Visible, c.Locked, c.recommended);
            if (c.id == kReportMonthsChallengeId && c is MetaChallengeMisc misc)
                sb.AppendFormat(CultureInfo.InvariantCulture, "{0}: MonthsGreaterThan: {1:F2}", Markup.Escape(c.Name ?? ""), misc.monthsIsGreaterThan);
        }
        sb.Append("\n\nEvents\n");
        foreach (var ev in MetaEventManager.Instance.Data.OrderBy(e => e.Name, StringComparer.Ordinal))
            sb.AppendFormat(CultureInfo.InvariantCulture, "{0}: V: {1} WM: {2} VaM: {3:F2}\n", Markup.Escape(ev.Name ?? ""), ev.Visible, ev.WinsMaxed(), ev.visibleAtMonths);
        return sb.ToString();
    }

    /// <summary>
    /// The banner and the text dialog with the report of the active objects (this build has no beta testers' channel to
    /// send it to).
    /// </summary>
    public void ShowAndSendActiveGOReport()
    {
        string report = ActiveObjectReport();
        NotificationBanner.Instance.Show("Active GO Report sent.");
        ShowReport(report);
    }

    /// <summary>
    /// Every object under the UI camera that is active or holds an active one, depth first, indented three spaces
    /// per level; a "-" marks an object with children.
    /// </summary>
    public static string ActiveObjectReport()
    {
        var sb = new StringBuilder();
        sb.Append(kGoReportHeading).Append('\n');
        var root = UIManager.UICameraNode;
        if (root != null)
            AppendObject(sb, root, 0);
        return sb.ToString();
    }

    static void AppendObject(StringBuilder sb, Node node, int depth)
    {
        if (!node.ActiveSelf && !HasActiveDescendant(node))
            return;
        sb.Append(' ', depth * 3);
        // Object names can come from the player (characters are named after employees): shown as typed.
        sb.AppendFormat(CultureInfo.InvariantCulture, "{2}{0}, {1}\n", Markup.Escape(node.Name ?? ""), node.ActiveSelf, node.ChildCount > 0 ? "-" : "");
        for (int i = 0; i < node.ChildCount; i++)
            AppendObject(sb, node.GetChild(i), depth + 1);
    }

    static bool HasActiveDescendant(Node node)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = node.GetChild(i);
            if (child.ActiveSelf || HasActiveDescendant(child))
                return true;
        }
        return false;
    }
}

/// <summary>A marker component for developer builds; it does nothing.</summary>
public sealed class DebugInfo : Vorn.Platform.Scene.Component { }
