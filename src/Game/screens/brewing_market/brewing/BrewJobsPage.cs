/*
 * Lets the player match four staff to four brewing jobs. The constructor binds the scene nodes,
 * makes one shared drag icon and builds the squares in pairs, and Prepare resets them for a new
 * round. Holding a square and moving far enough starts a drag on that icon, while releases go to
 * the wizard's menu. Assignments live on the squares: an employee square points to its job, a job
 * square to its employee, and the id properties read the latter by position. A small bar class
 * groups one attribute's widgets, so selecting a job can emphasise or dim them together.
 */
using System.Numerics;
using Qel;
using Vorn.Platform.Input;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// The brewing wizard's job page ("Assign Jobs"): the four staff put on the four brewing jobs by dragging a job from its
/// square onto an employee. A job square shows its job's name and description and which attributes it needs; an
/// employee square shows the employee's attribute bars.
/// </summary>
[Template(BrewMenu.kTemplate)]
public sealed partial class BrewJobsPage
{
    public const string kJobDescriptionCleaning =
        "Cleaning your equipment is arguably the most important step of brewing.  Unsterile equipment results in contamination and defects in the beer.";
    public const string kJobDescriptionMashingBoiling =
        "Mashing prepares the grains for use in brewing.  Boiling is the process of boiling all the grain and hop content into a water-based solution called wort.  Wort is later transformed into beer by yeast.";
    public const string kJobDescriptionFermenting =
        "Fermentation occurs when yeast naturally feed off the sugars in wort, producing carbonation and ethanol alcohol, in addition to other flavors.";
    public const string kJobDescriptionPackaging =
        "Time to put your beer into bottles, kegs, casks, cases, and any other container you might want.  After this, the beer is ready to be sold!";

    public const string kDexterityColor = "A0E0A9", kIntelligenceColor = "00ADA7", kPatienceColor = "FFEB79";
    /// <summary>Squared distance in pixels the finger moves before a job drag starts (10 pixels).</summary>
    public const float kJobDragMoveSq = 100f;
    /// <summary>
    /// Alpha of the number and caption of an attribute the selected job does not need; Emphasise
    /// puts them back to 1 when it does.
    /// </summary>
    const float kDimmedAlpha = 0.35f;

    /// <summary>
    /// The position here is the job's index throughout: 0 cleaning, 1 mashing and boiling, 2
    /// fermenting, 3 packaging. The glow colours, the job squares, the named job properties and the
    /// id properties rely on the same index, so a reorder has to be carried into each of them.
    /// </summary>
    static readonly EBatchState[] kJobsInOrder =
    {
        EBatchState.Cleaning, EBatchState.MashingBoiling, EBatchState.Fermenting, EBatchState.Packaging,
    };
    static readonly string[] kJobGlowColors = { "0293fb", "ffcb00", "ff0000", "55a700" };

    /// <summary>
    /// BuildJobSquares adds a job before its employee, so this list is never shorter than the
    /// employee list. Both stay empty when a grid is missing, which is why lookups by position
    /// check the count first.
    /// </summary>
    readonly List<BrewMenuJobItem> _jobItems = new();
    readonly List<BrewMenuEmployeeItem> _employeeItems = new();

    /// <summary>The job square last selected.</summary>
    public BrewMenuJobItem SelectedJobItem;

    [Bind("JobAssignment")] Node _jobAssignmentGroup;
    [Bind("JobAssignment/Jobs/Grid")] Grid _jobsGrid;
    [Bind("JobAssignment/Jobs/NameLabel")] Label _jobsNameLabel;
    [Bind("JobAssignment/Jobs/DescriptionLabel")] Label _jobsDescriptionLabel;
    [Bind("JobAssignment/Jobs/JobsGridHighlight")] Node _jobsGridHighlight;
    [Bind("JobAssignment/Jobs/SameJobsButton")] Node _sameJobsButton;
    [Bind("JobAssignment/Employees/Grid")] Grid _employeesGrid;
    [Bind("JobAssignment/Employees/NameLabel")] Label _employeesNameLabel;
    [Bind("JobAssignment/Employees/StatsTable")] Table _statsTable;
    [Bind("JobAssignment/Employees/StatsTableHighlight")] Node _statsTableHighlight;
    /// <summary>
    /// Bars 1 to 3 are intelligence, dexterity and patience, the same order as the tuple from
    /// EmphasisedAttributes.
    /// </summary>
    [Bind("JobAssignment/Employees/StatsTable/StatBar1")] BrewStatBar _intelligence;
    [Bind("JobAssignment/Employees/StatsTable/StatBar2")] BrewStatBar _dexterity;
    [Bind("JobAssignment/Employees/StatsTable/StatBar3")] BrewStatBar _patience;

    readonly BrewMenu _menu;
    readonly JobDragIcon _jobDragIcon;

    /// <summary>Binds the page in the wizard's object and makes its drag icon and its eight squares.</summary>
    public BrewJobsPage(Node root, BrewMenu menu)
    {
        // The order matters: wiring the squares reads _menu, building them needs the bound grids,
        // and each drop zone is handed the drag icon, so all three must exist before
        // BuildJobSquares runs.
        _menu = menu;
        BindParts(root);
        _jobDragIcon = new JobDragIcon(root);
        BuildJobSquares();
        BrewMenu.Click(_sameJobsButton, SameJobsButtonClicked);
    }

    public JobDragIcon JobDragIcon => _jobDragIcon;
    public Node JobAssignmentGroup => _jobAssignmentGroup;
    public Label JobsNameLabel => _jobsNameLabel;
    public Label JobsDescriptionLabel => _jobsDescriptionLabel;
    public Label EmployeesNameLabel => _employeesNameLabel;
    public Node SameJobsButton => _sameJobsButton;
    public Node EmployeesGrid => _employeesGrid?.Node;
    public Node JobsGrid => _jobsGrid?.Node;
    public Node StatsTable => _statsTable?.Node;
    public bool StatsTableHighlightVisible { set => _statsTableHighlight?.SetActive(value); }
    public bool JobsGridHighlightVisible { set => _jobsGridHighlight?.SetActive(value); }
    public bool StatsTableHighlightShown => _statsTableHighlight != null && _statsTableHighlight.ActiveSelf;
    public bool JobsGridHighlightShown => _jobsGridHighlight != null && _jobsGridHighlight.ActiveSelf;

    /// <summary>
    /// Can be null; the readers here then fall back to an empty staff list and a hidden same-jobs
    /// button.
    /// </summary>
    static MetaPlayer User => MetaPlayerManager.User;

    public IReadOnlyList<BrewMenuJobItem> JobItems => _jobItems;
    public IReadOnlyList<BrewMenuEmployeeItem> EmployeeItems => _employeeItems;
    public BrewMenuJobItem CleaningJobItem => _jobItems.Count > 0 ? _jobItems[0] : null;
    public BrewMenuJobItem MashingBoilingJobItem => _jobItems.Count > 1 ? _jobItems[1] : null;
    public BrewMenuJobItem FermentingJobItem => _jobItems.Count > 2 ? _jobItems[2] : null;
    public BrewMenuJobItem PackagingJobItem => _jobItems.Count > 3 ? _jobItems[3] : null;
    public RecipePreviewBar StatBarIntelligence => _intelligence?.Bar;
    public RecipePreviewBar StatBarDexterity => _dexterity?.Bar;
    public RecipePreviewBar StatBarPatience => _patience?.Bar;
    public Label StatLabelIntelligence => _intelligence?.Number;
    public Label StatLabelDexterity => _dexterity?.Number;
    public Label StatLabelPatience => _patience?.Number;
    public Sprite StatBarCoverIntelligence => _intelligence?.Cover;
    public Sprite StatBarCoverDexterity => _dexterity?.Cover;
    public Sprite StatBarCoverPatience => _patience?.Cover;

    /// <summary>The page shows (it is the wizard's current page) or not.</summary>
    public void SetShown(bool shown)
    {
        BrewMenu.SetActive(_statsTable?.Node, shown);
        BrewMenu.SetActive(_jobAssignmentGroup, shown);
    }

    /// <summary>The wizard turns to this page.</summary>
    public void Entered()
    {
        _statsTable?.RepositionLater();
        // Read again on each entry, so a change of the player's flag shows the next time the page
        // opens. Without a user the button is hidden.
        _sameJobsButton?.SetActive(User?.hasSameJobsAsLastBatchButton ?? false);
    }

    /// <summary>The wizard shows: every employee gets their square again, every job is free, the first of each is selected.</summary>
    public void Prepare()
    {
        // Old assignments are cleared before the jobs are filled, and the selections come last
        // because they copy the job's type and the employee's attributes into the labels and bars.
        PopulateEmployeeTable();
        for (int i = 0; i < _jobItems.Count; i++)
            _jobItems[i].PopulateJob(kJobsInOrder[i]);
        if (_jobItems.Count > 0)
            JobItemClicked(_jobItems[0]);
        if (_employeeItems.Count > 0)
            EmployeeItemClicked(_employeeItems[0]);
    }

    void BuildJobSquares()
    {
        var jobsParent = _jobsGrid?.Node;
        var employeesParent = _employeesGrid?.Node;
        // Without both grids no squares are made. The page still answers: the job properties give
        // null, the ids give -1 and AllJobsAssigned is false.
        if (jobsParent == null || employeesParent == null)
            return;
        for (int i = 0; i < kJobsInOrder.Length; i++)
        {
            var job = new BrewMenuJobItem(jobsParent);
            if (job.PrefabGo == null)
                continue;
            job.PrefabGo.Name = string.Format("JobItem{0}", i);
            job.SetGlowColor(kJobGlowColors[i]);
            job.JobType = kJobsInOrder[i];
            WireSquareButton(job.TouchButton, job, OnJobVCButtonHold);
            _jobItems.Add(job);

            var employee = new BrewMenuEmployeeItem(employeesParent);
            // The job of this pass is already in its list and stays there even when its employee
            // square has no prefab.
            if (employee.PrefabGo == null)
                continue;
            employee.PrefabGo.Name = string.Format("EmployeeItem{0}", i);
            // The drop zone gets the shared drag icon and its own square before Init is called.
            employee.DropZone?.SetDragIcon(_jobDragIcon);
            employee.DropZone?.SetJobEmployeeItem(employee);
            employee.DropZone?.Init();
            WireSquareButton(employee.TouchButton, employee, OnEmployeeVCButtonHold);
            _employeeItems.Add(employee);
        }
        _jobsGrid.Reposition();
        _employeesGrid.Reposition();
    }

    void WireSquareButton(TouchButton button, object square, Action<TouchButton> onHold)
    {
        if (button == null)
            return;
        // A drag needs more than 10 pixels of movement, which can take the finger off the square,
        // so the button has to stay pressed outside its bounds for the hold to go on.
        button.StayPressedOutside = true;
        // The hold handlers get only the button and read the square back from here; a value of
        // another type makes them return without dragging.
        button.Data = square;
        button.Held += onHold;
        button.Released += _menu.OnVCButtonRelease;
    }

    /// <summary>Forgets the finger over every employee square after a job drag has ended.</summary>
    public void ClearJobDropZoneHovers()
    {
        foreach (var e in _employeeItems)
            e.DropZone?.ClearHover();
    }

    // ---------------------------------------------------------------- filling and selecting

    /// <summary>Each employee square gets its staff member and loses any job; every job is free again.</summary>
    public void PopulateEmployeeTable()
    {
        var ids = User?.staffIds ?? Array.Empty<int>();
        for (int i = 0; i < _employeeItems.Count; i++)
        {
            var square = _employeeItems[i];
            // Squares beyond the staff list get id -1. With three staff ids, squares 0 to 2 get
            // theirs and square 3 gets -1.
            square.PopulateEmployee(i < ids.Length ? ids[i] : -1);
            if (square.Employee == null && square.CharacterSprite != null)
                square.CharacterSprite.Visible = false;
            square.AssignJobFromJobItem(null);
            if (i < _jobItems.Count)
            {
                // Both sides of the link are reset: the square has just dropped its job, and here
                // the job forgets its employee. Leaving the second out would keep the old id in
                // CleanerId and its siblings.
                _jobItems[i].JobIsAvailable = true;
                _jobItems[i].EmployeeDoingJob = null;
            }
        }
    }

    /// <summary>Selects a job: its name and description show, and the attribute bars that matter for it stand out.</summary>
    public void JobItemClicked(BrewMenuJobItem job)
    {
        if (job == null)
            return;
        // Clearing every square before marking one keeps a single job selected, also when the same
        // job is clicked twice.
        foreach (var j in _jobItems)
            j.Selected = false;
        job.Selected = true;
        SelectedJobItem = job;
        var (title, description) = JobTexts(job.JobType);
        BrewMenu.SetText(_jobsNameLabel, title);
        BrewMenu.SetText(_jobsDescriptionLabel, description);
        // Here and in JobTexts, a state other than the first three jobs falls through to the
        // packaging answer.
        var (intelligence, dexterity, patience) = EmphasisedAttributes(job.JobType);
        Emphasise(intelligence, _intelligence);
        Emphasise(dexterity, _dexterity);
        Emphasise(patience, _patience);
    }

    /// <summary>A job's title and description.</summary>
    public static (string Title, string Description) JobTexts(EBatchState job) => job switch
    {
        EBatchState.Cleaning => ("Cleaning", kJobDescriptionCleaning),
        EBatchState.MashingBoiling => ("Mashing and Boiling", kJobDescriptionMashingBoiling),
        EBatchState.Fermenting => ("Fermenting", kJobDescriptionFermenting),
        _ => ("Packaging", kJobDescriptionPackaging),
    };

    /// <summary>Which attributes a job needs: (intelligence, dexterity, patience).</summary>
    public static (bool Intelligence, bool Dexterity, bool Patience) EmphasisedAttributes(EBatchState job) => job switch
    {
        EBatchState.Cleaning => (false, false, true),
        EBatchState.MashingBoiling => (true, true, false),
        EBatchState.Fermenting => (true, false, true),
        _ => (false, true, false),
    };

    /// <summary>
    /// For cleaning only patience is on: its cover goes off, its highlight comes on and its texts
    /// have alpha 1. Intelligence and dexterity get their covers, no highlight and alpha 0.35.
    /// </summary>
    static void Emphasise(bool on, BrewStatBar bar)
    {
        if (bar == null)
            return;
        bar.Cover?.Node.SetActive(!on);
        if (bar.Number != null)
            bar.Number.Alpha = on ? 1f : kDimmedAlpha;
        if (bar.LeftText != null)
            bar.LeftText.Alpha = on ? 1f : kDimmedAlpha;
        bar.Highlight?.Node.SetActive(on);
    }

    public void EmployeeItemClicked(BrewMenuEmployeeItem square)
    {
        if (square == null)
            return;
        foreach (var e in _employeeItems)
            e.Selected = false;
        square.Selected = true;
        ShowEmployeeDetails(square.Employee);
    }

    /// <summary>The employee's name and three attribute bars.</summary>
    public void ShowEmployeeDetails(MetaEmployee employee)
    {
        BrewMenu.SetText(_employeesNameLabel, employee?.Name ?? "");
        // An empty square has no employee, so the name becomes blank and all three values become 0
        // instead of keeping those of the previous selection.
        var a = employee?.attributes;
        float range = MetaEmployeeManager.StatRange;
        SetBar(_dexterity, a?.dexterity ?? 0, range, kDexterityColor);
        SetBar(_intelligence, a?.intelligence ?? 0, range, kIntelligenceColor);
        SetBar(_patience, a?.patience ?? 0, range, kPatienceColor);
    }

    static void SetBar(BrewStatBar bar, int value, float range, string hex)
    {
        // The range is a float, so the division keeps its fraction: a value of 5 in a range of 20
        // fills 0.25 of the bar, while the number shows the plain 5.
        bar?.Bar?.Set(value / range, hex);
        if (bar?.Number != null)
            bar.Number.Text = value.ToString();
    }

    // ---------------------------------------------------------------- assignments

    public int NumEmployeeItemsAssigned => _employeeItems.Count(e => e.AssignedJobItem != null);

    /// <summary>
    /// The count check is needed because All is true for an empty list, which would report a page
    /// without squares as complete.
    /// </summary>
    public bool AllJobsAssigned => _jobItems.Count == kJobsInOrder.Length && _jobItems.All(j => j.EmployeeDoingJob != null);

    public int CleanerId => EmployeeIdOn(0);
    public int MasherBoilerId => EmployeeIdOn(1);
    public int FermenterId => EmployeeIdOn(2);
    public int PackagerId => EmployeeIdOn(3);

    /// <summary>
    /// Gives -1 both when the job has no square and when nobody is on it.
    /// </summary>
    int EmployeeIdOn(int job) => job < _jobItems.Count ? _jobItems[job].EmployeeDoingJob?.id ?? -1 : -1;

    /// <summary>A job goes to one employee at a time: the square holding it before gives it up.</summary>
    internal void TakeJobFromOtherHolders(BrewMenuJobItem job, BrewMenuEmployeeItem newHolder)
    {
        if (job == null)
            return;
        foreach (var e in _employeeItems)
        {
            if (e != newHolder && e.AssignedJobItem == job)
            {
                // Clears just the old holder's side. The job's own EmployeeDoingJob and
                // JobIsAvailable are left alone here, so whoever hands the job over must set them.
                e.AssignedJobItem = null;
                e.ShowSpriteForJob(EBatchState.Unknown);
                e.GlowAlpha = 0f;
            }
        }
    }

    /// <summary>Everyone gets the job they did on the last batch (one sound for the lot).</summary>
    public void SameJobsButtonClicked(Node go)
    {
        // The switch is static and so covers all employee squares; the finally block turns it back
        // on even if an assignment throws, or the squares would stay silent.
        BrewMenuEmployeeItem.sfxEnabled = false;
        int assigned = 0;
        try
        {
            foreach (var square in _employeeItems)
            {
                // An employee last on fermenting gives index 2 and so the third job square. An
                // empty square counts as Unknown, which is not in the list, gives -1 and is
                // skipped.
                int index = Array.IndexOf(kJobsInOrder, square.Employee?.lastJob ?? EBatchState.Unknown);
                if (index < 0 || index >= _jobItems.Count)
                    continue;
                var job = _jobItems[index];
                square.AssignJobFromJobItem(job);
                // The square takes the job's colour because a later drag off this employee uses
                // the square's colour for the drop zones.
                square.SetGlowColor(job.GlowColor);
                job.JobIsAvailable = false;
                assigned++;
            }
        }
        finally
        {
            BrewMenuEmployeeItem.sfxEnabled = true;
        }
        // With four squares, four assignments play the first sound, one to three the second, and
        // none stays silent.
        if (assigned > 0 && assigned == _employeeItems.Count)
            Audio.Instance.PlaySfx("notification_2", 1f, 0f, false);
        else if (assigned > 0)
            Audio.Instance.PlaySfx("notification_1", 0.75f, 0f, false);
    }

    // ---------------------------------------------------------------- dragging jobs

    static bool JobDragStepAllows(ETutorialStep step) =>
        step is ETutorialStep.AssignJob or ETutorialStep.AssignAllJobs or ETutorialStep.DoneNewUserTutorial;

    /// <summary>
    /// Compares squares to avoid a root, and strictly: a move of (6, 8) gives exactly 100 and does
    /// not count, (6, 9) gives 117 and does. A missing touch counts as not moved.
    /// </summary>
    static bool MovedEnough(Touch touch) =>
        touch != null && Vector2.DistanceSquared(touch.Position, touch.StartPosition) > kJobDragMoveSq;

    /// <summary>A job square is held: once the finger has moved, its job is dragged (taken from whoever had it).</summary>
    public void OnJobVCButtonHold(TouchButton button)
    {
        var step = TutorialManager.Instance.SessionTutorialStep;
        // The Dragging check keeps a continuing hold from starting a second drag. A null button
        // has no touch and fails MovedEnough, so the code below can use both without checks.
        if (!JobDragStepAllows(step) || _jobDragIcon == null || _jobDragIcon.Dragging || !MovedEnough(button?.Touch))
            return;
        if (button.Data is not BrewMenuJobItem job)
            return;
        if (step == ETutorialStep.AssignJob)
        {
            // In this tutorial step only the cleaning job can be dragged, and the spotlight then
            // moves to the first employee square as the target.
            if (job != CleaningJobItem)
                return;
            Spotlight.Instance.Highlight(_employeeItems.Count > 0 ? _employeeItems[0].GlowGo : null, true, false);
            Spotlight.Instance.SetSpotlightScale(118f, 118f);
            TutorialManager.Instance.HideText();
        }
        else if (step == ETutorialStep.AssignAllJobs)
        {
            Spotlight.Instance.Highlight(_menu.Bg, true, false);
            Spotlight.Instance.SetSpotlightInvisible();
            TutorialManager.Instance.HideText();
        }
        // Colour and picture are set before StartDrag, so the icon already matches the job when
        // the drag begins.
        _jobDragIcon.dropZoneHighlightColor = job.GlowColor;
        _jobDragIcon.ShowSpriteForJob(job.JobType);
        _jobDragIcon.StartDrag(job, button.Touch, null);
        // The job leaves its current employee as soon as the drag starts; a free job has no holder
        // and nothing happens.
        var holder = _employeeItems.FirstOrDefault(e => e.AssignedJobItem == job);
        holder?.AssignJobFromJobItem(null);
    }

    /// <summary>An employee square with a job is held: once the finger has moved, the job is dragged off them.</summary>
    public void OnEmployeeVCButtonHold(TouchButton button)
    {
        var step = TutorialManager.Instance.SessionTutorialStep;
        if (!JobDragStepAllows(step) || _jobDragIcon == null || _jobDragIcon.Dragging || !MovedEnough(button?.Touch))
            return;
        if (button.Data is not BrewMenuEmployeeItem square || square.AssignedJobItem == null)
            return;
        if (step is ETutorialStep.AssignJob or ETutorialStep.AssignAllJobs)
            TutorialManager.Instance.HideText();
        _jobDragIcon.dropZoneHighlightColor = square.GlowColor;
        _jobDragIcon.ShowSpriteForJob(square.AssignedJobItem.JobType);
        // The drag source is the employee square here but the job square in OnJobVCButtonHold, so
        // code that handles the drop must accept both. The square still holds its job when this
        // method ends its own work.
        _jobDragIcon.StartDrag(square, button.Touch, null);
    }
}

/// <summary>
/// One attribute bar of the job page: its caption on the left, the bar and its number, a cover that dims it and a
/// highlight that marks it while the selected job needs the attribute.
/// </summary>
public sealed partial class BrewStatBar
{
    [Bind(".")] RecipePreviewBar _bar;
    [Bind("StatNumber")] Label _number;
    [Bind("LeftText")] Label _leftText;
    [Bind("Cover")] Sprite _cover;
    [Bind("Highlight")] Sprite _highlight;

    public BrewStatBar(Node go)
    {
        BindParts(go);
        // Must follow BindParts, which fills _bar; a node without a bar skips the call.
        _bar?.SetRange(0f, 0f, "ff00ff", "ff00ff");
    }

    public RecipePreviewBar Bar => _bar;
    public Label Number => _number;
    public Label LeftText => _leftText;
    public Sprite Cover => _cover;
    public Sprite Highlight => _highlight;
}
