using System.Numerics;
using Qel;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The events screen: the competitions the player can enter, as expandable rows with their window, fee, reward,
/// requirements, limits and past results; open ones first (soonest closing first), then closed ones, then those
/// that are done with. A row's GO button hands over to the batch picker, whose choice is entered by the rules.
/// </summary>
public sealed class EventsMenu : ListMenuBase<EventsMenu, EventListItem>
{
    public const string kBackdropColor = "77daee";
    public const string kEmptyText = "No available or upcoming events at this time.";

    EventsMenu() { }

    protected override string ObjectName => "EventsMenu";
    protected override string BackdropColor => kBackdropColor;
    protected override string TopBarTitle => "Events";

    public override void Init()
    {
        base.Init();
        WhileShown(RulesEvents.EventsChanged, UpdateListItems);
        WhileShown(RulesEvents.EventCalendarChanged, PopulateList);
    }

    /// <summary>Rebuilds the list from the event store (every row collapsed) and scrolls back to its start.</summary>
    public override void PopulateList()
    {
        if (_table == null)
            return;
        _itemPool.ReleaseAll();

        var user = MetaPlayerManager.User;
        float yearMonths = user != null ? user.GetCurrentYearMonths() : 1f;
        var open = new List<MetaEvent>();
        var closed = new List<MetaEvent>();
        var done = new List<MetaEvent>();
        foreach (var ev in MetaEventManager.Instance.VisibleData)
        {
            if (ev.WinsMaxed() || ev.EntriesMaxed())
                done.Add(ev);
            else if (ev.isOpen)
                open.Add(ev);
            else
                closed.Add(ev);
        }
        var ordered = open.OrderBy(e => e.closeMonth - yearMonths)
            .Concat(closed.OrderBy(e => e.closeMonth - yearMonths))
            .Concat(done.OrderBy(e => e.GetLastEntryMonths()))
            .ToList();

        if (_centerLabel != null)
            _centerLabel.Text = ordered.Count == 0 ? kEmptyText : "";

        foreach (var ev in ordered)
        {
            if (!IsListed(ev))
                continue;
            var row = NextRow();
            row.Populate(ev);
            row.Update();
        }

        ListFilled();
        _dragPanel?.ResetPosition();
    }

    /// <summary>
    /// An event may be listed: a never-opened one only when it may be seen before it opens, a closed one that has
    /// been open only when it may be seen after it closes; an open one always.
    /// </summary>
    public static bool IsListed(MetaEvent ev) =>
        (ev.visibleBeforeOpen || ev.isOpen || ev.numTimesOpened != 0)
        && (ev.visibleAfterClose || ev.isOpen || ev.numTimesOpened <= 0);
}

/// <summary>
/// One event of the events list. Collapsed it shows the name, the state (open until, closed until, completed) and the
/// fee; expanded it adds the description with an optional note box below it (which may carry a link), the reward,
/// requirements, limits and past results, and the GO button while the event takes an entry.
/// </summary>
// The row itself is the list row its base binds; the parts bound here are those of its note box.
[Template(kNoteBoxPath)]
public sealed partial class EventListItem : WideListItem, IPoolable
{
    const string kNoteBoxPath = "Prefabs/Components/ExpandableListItemNBContent";
    protected override float MinTextHeight => 82f;
    const string kHighlight = "[fff668]";

    public MetaEvent Ev;
    Node _nbContent;
    [Bind("descriptionLabel")] Label _nbContentLabel;
    [Bind("bg")] Sprite _nbContentBg;
    DragScrollContents _nbDragPanelContents;
    bool _eventHasNBContent;
    string _nbURL = "";

    public EventListItem() { }

    public bool HasNoteBox => _eventHasNBContent;
    public string NoteUrl => _nbURL;
    public Node NoteBox => _nbContent;
    public string NoteText => _nbContentLabel?.Text ?? "";
    public string NameText => _nameLabel?.Text ?? "";
    public string StatusText => _statusLabel?.Text ?? "";
    public string PriceText => _priceLabel?.Text ?? "";
    public string DescriptionText => _descriptionLabel?.Text ?? "";
    public string ButtonText => _buttonLabel?.Text ?? "";
    public bool IconShown => _icon?.Node != null && _icon.Node.ActiveSelf;
    public bool LockShown => LockVisible;
    public bool GoShown => ButtonEnabled;
    public Vorn.Platform.Rendering.ColorF BackgroundColor => _bg?.Color ?? default;
    public float NameX => _nameLabel?.Node.LocalPosition.X ?? 0f;

    public override bool Init(Node parent, Table table)
    {
        if (!base.Init(parent, table))
            return false;
        WideListRow.Layout(_bg, _bg2, _nameLabel, _statusLabel, _priceLabel, _descriptionLabel, _icon, _lock, _button, _buttonBg, _buttonLabel);
        if (_nameLabel != null)
            _nameLabel.Width = 560f;
        if (_descriptionLabel != null)
            _descriptionLabel.Width = 764f;
        _button?.SetLocalPositionX(688f);
        if (_icon != null)
        {
            _icon.SpriteName = "check";
            ProgressionArt.SetAbsoluteScale(_icon, 2f);
        }
        _iconBg?.Node.Destroy();
        _iconBg = null;
        _lock?.Node.SetLocalPositionX(-162f);
        _nameLabel?.Node.SetLocalPositionX(-120f);
        _descriptionLabel?.Node.SetLocalPositionX(-190f);
        _priceLabel?.Node.SetLocalPositionX(717.5f);
        _statusLabel?.Node.SetLocalPositionX(717.5f);

        _nbContent = Utils.InstantiateObject(kNoteBoxPath, go);
        if (_nbContent != null)
        {
            _nbContent.LocalPosition = new Vector3(-203f, 0f, 0f);
            BindParts(_nbContent);
            _nbDragPanelContents = _nbContent.GetOrAdd<DragScrollContents>();
            UiEvents.Get(_nbContent).Click += _ => LoadNBURL();
            _nbContent.SetActive(false);
        }
        if (_button != null)
            UiEvents.Get(_button).Click += _ => ButtonClicked();
        return true;
    }

    public override void ParentTo(Node parent, Table table)
    {
        base.ParentTo(parent, table);
        _nbDragPanelContents?.FindTarget();
    }

    /// <summary>GO: expanded, unlocked, and the event can still be won and entered.</summary>
    protected override bool ButtonEnabled => Expanded && !LockVisible && Ev != null && !Ev.WinsMaxed() && !Ev.EntriesMaxed();

    /// <summary>The lock: a closed event that can still be won.</summary>
    protected override bool LockVisible => Ev != null && !Ev.isOpen && !Ev.WinsMaxed();

    public bool Available => Ev == null;

    public void Release()
    {
        Ev = null;
        Update();
    }

    public void Populate(MetaEvent ev) => Ev = ev;

    public void Tap() => OnClicked(go);

    protected override void UpdateExpandedVisualState()
    {
        _nbContent?.SetActive(Expanded && _eventHasNBContent);
        base.UpdateExpandedVisualState();
        if (Expanded)
            _bg2Transform?.SetLocalScaleX(WideListRow.kInsetWidth);
    }

    /// <summary>Fills the row from its event (a refresh; the screen calls it, nothing runs it per frame).</summary>
    public override void Update()
    {
        if (go == null)
            return;
        var ev = Ev;
        if (ev == null || !ev.Visible)
        {
            go.SetActive(false);
            SetExpanded(false);
            return;
        }
        go.SetActive(true);

        if (_nameLabel != null)
        {
            _nameLabel.Text = ev.Name ?? "";
            Utils.ShrinkLabelToFit(_nameLabel, 1);
        }
        _icon?.Node.SetActive(false);

        bool winsMaxed = ev.WinsMaxed();
        bool entriesMaxed = ev.EntriesMaxed();
        string status;
        if (ev.isOpen)
            status = ev.closeMonth >= 13f ? "Always Open" : ProgressionText.Format("Open until {0}", ev.GetCloseMonthString());
        else if (winsMaxed)
        {
            status = "";
            _icon?.Node.SetActive(true);
        }
        else if (entriesMaxed)
            status = "Max. entries reached";
        else
            status = ProgressionText.Format("Closed until {0}", ev.GetOpenMonthString());
        if (_statusLabel != null)
            _statusLabel.Text = status;

        if (_descriptionLabel != null)
            _descriptionLabel.Text = BuildDescription(ev);

        string price = entriesMaxed ? "Max. Entries Submitted" : ProgressionText.Format("Entry Fee: {0}", ev.GetEntryFeeText());
        if (winsMaxed)
            price = "Completed";
        if (_priceLabel != null)
            _priceLabel.Text = price;

        if (_buttonLabel != null)
            _buttonLabel.Text = "GO";
        UpdateExpandedVisualState();

        bool marked = IconShown || LockVisible;
        _nameLabel?.Node.SetLocalPositionX(marked ? -120f : -186f);
        SetBgColor(LockVisible || winsMaxed || entriesMaxed ? "a9bdaf" : "79bd8f");
    }

    string BuildDescription(MetaEvent ev)
    {
        var parts = (ev.description ?? "").Split('|');
        string text = parts[0].Replace("[key]", kHighlight);
        _eventHasNBContent = true;
        if (parts.Length > 1 && !string.IsNullOrEmpty(ev.description))
        {
            _nbContent?.SetActive(true);
            string second = parts[1];
            string note;
            int url = second.IndexOf("[url]", StringComparison.Ordinal);
            if (url >= 0)
            {
                note = second.Substring(0, url).Replace("[key]", kHighlight);
                _nbURL = second.Substring(url + 5);
            }
            else
            {
                note = second.Replace("[key]", kHighlight);
                _nbURL = "";
            }
            if (_nbContentLabel != null)
                _nbContentLabel.Text = note;
            PlaceNoteBox(parts[0].Replace("[key]", kHighlight));
            int noteLines = _nbContentLabel != null ? _nbContentLabel.Measure(note).Lines : 1;
            text += new string('\n', noteLines + 1);
        }
        else
        {
            _nbContent?.SetActive(false);
            _eventHasNBContent = false;
            _nbURL = "";
        }

        if (MetaRewardManager.Instance.Get(ev.rewardId) != null)
            text += ProgressionText.Format("\n[fcff85]Reward:[-][262626] {0}[-]", ev.GetRewardDescription());
        text += ProgressionText.Format(ev.unitsRequired == 1
            ? "\n[fcff85]Requires:[-][262626] {0} Unit."
            : "\n[fcff85]Requires:[-][262626] {0} Units.", ev.unitsRequired);
        if (ev.numTimesWinnable != 1)
            text += ProgressionText.Format("\nYou may win this event {0}.", ev.GetNumTimesWinnableString());
        text += ProgressionText.Format("\nYou may attempt this event {0}.", ev.GetNumTimesEnterableString());
        text += "\n[fcff85]Results:[-]";
        var entries = ev.entries;
        if (entries == null || entries.Length == 0)
            text += "\nNot yet attempted.";
        else
        {
            foreach (var entry in entries)
            {
                if (entry == null)
                    continue;
                var batch = MetaBeerBatchManager.Instance.Get(entry.batchId);
                var recipe = batch?.GetRecipe();
                // Batch and recipe names may have been typed by the player: shown as typed, never as markup.
                text += ProgressionText.Format("\n{0}: {1} {2} Quality {3}",
                    entry.successful ? "[22ff22]Success[-]" : "[880011]Failure[-]",
                    Vorn.Platform.Text.Markup.Escape(batch?.Name ?? ""),
                    Vorn.Platform.Text.Markup.Escape(recipe?.Name ?? ""),
                    batch?.quality ?? 0);
            }
        }
        return text;
    }

    // The note box sits under the description's first part, inside the expanded row.
    void PlaceNoteBox(string firstPart)
    {
        if (_nbContent == null || _descriptionLabel == null)
            return;
        var measured = _descriptionLabel.Measure(firstPart);
        float y = _descriptionLabelTransform.LocalPosition.Y - _descriptionLabelTransform.LocalScale.Y * measured.Height - 4f;
        _nbContent.SetLocalPositionY(y);
        if (_nbContentBg?.Node != null && _nbContentLabel != null)
        {
            float h = _nbContentLabel.PrintedSize.Y + 12f;
            _nbContentBg.Node.LocalScale = new Vector3(_nbContentBg.Node.LocalScale.X, h, 1f);
        }
    }

    /// <summary>A tap on the note box opens its link in the browser, when it has one.</summary>
    public void LoadNBURL()
    {
        if (!string.IsNullOrEmpty(_nbURL))
            Vorn.Platform.Services.App.OpenUrl(_nbURL);
    }

    /// <summary>GO: refused without the entry fee; otherwise the batch picker lists the batches this event takes.</summary>
    public void ButtonClicked()
    {
        var ev = Ev;
        if (ev == null)
            return;
        var user = MetaPlayerManager.User;
        if (ev.entryFee > 0 && (user == null || user.softCash < ev.entryFee))
        {
            var funds = InsufficientFundsModal.Instance;
            funds.skipShowingLowFundsModal = true;
            funds.Show("You don't have enough coins to pay the entry fee for this event!  Please try again once you have more funds.");
            return;
        }

        var style = ev.styleRequired != -1 ? MetaStyleManager.Instance.Get(ev.styleRequired) : null;
        var picker = BatchesMenu.Instance;
        picker.SetFilterDelegate(batch => batch != null && batch.CanBeUsedInEvent(ev));
        picker.TitleTextOverride = "Select Batch for " + ev.Name;
        picker.InstructionsTextIfEmpty = style != null
            ? ProgressionText.Format("There are no {0} Style batches with enough Units for {1}.", style.Name, ev.Name)
            : ProgressionText.Format("There are no batches with enough Units for {0}.", ev.Name);
        // The event is the one this row showed when GO was tapped, whatever the row shows by the time a batch is picked.
        picker.OnItemClickedOverride = batch =>
        {
            UIManager.PreviousMenu();
            ev.Enter(batch);
        };
        picker.SelectingEventBatch = true;
        // The picker lifts it when it hides.
        VornMain.Instance?.SetPause(BatchesMenu.kSelectingBatchForEventPause, true);
        UIManager.ChangeMenu(picker, true);
        picker.ChangeHeadersForEventBatchSelection();
    }
}
