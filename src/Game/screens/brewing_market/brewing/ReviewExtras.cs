/*
 * Supplies a save-as prompt for a modified recipe and a summary column for one batch job, two
 * pieces of UI that do not call each other. The prompt does no saving itself: its buttons report
 * the choice through callbacks given to the constructor and then hide it, with "Yes" going through
 * a second modal for the name. The column binds its widgets when constructed and is then filled by
 * Populate, which can be called again for another job or worker. Review mode is a flag that
 * Populate reads, so it has to be set before filling.
 */
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel
{
    /// <summary>
    /// Asks whether to keep a modified recipe under a name of the player's choosing ("Yes" asks for the name). The
    /// wizard turns a modified grid into a recipe without asking, so no screen opens this dialog.
    /// </summary>
    public sealed class SaveRecipeModal : ModalBase
    {
        public const float kWidth = 800f, kHeight = 560f;

        readonly string _name;
        /// <summary>
        /// Receives the text entered in the name modal, not the name passed to the constructor,
        /// which only goes to that modal as an argument.
        /// </summary>
        readonly Action<string> _onName;
        readonly Action _onNo, _onCancel;

        /// <summary>
        /// Any callback may be null; its button then only closes the dialog, or for "Yes" still
        /// asks for a name first.
        /// </summary>
        public SaveRecipeModal(string name, Action<string> onName, Action onNo, Action onCancel)
        {
            _name = name;
            _onName = onName;
            _onNo = onNo;
            _onCancel = onCancel;
            SetDimensions(kWidth, kHeight);
            AddButton("Yes", _ => YesClicked());
            AddButton("No", _ =>
            {
                _onNo?.Invoke();
                Hide();
            });
            AddButton("Cancel", _ =>
            {
                _onCancel?.Invoke();
                Hide();
            });
            SetText("Save Recipe As", "Would you like to save this modified recipe?", true);
            DestroyOnHide = true;
        }

        public override void Show(EAnimationStyle style)
        {
            // Read before the base call, which may change it, so that only a change from hidden to
            // shown schedules the layout.
            bool wasVisible = Visible;
            base.Show(style);
            if (!wasVisible)
                Utils.CallLater(RepositionTable);
        }

        void YesClicked()
        {
            // This dialog stays open behind the name entry, because Hide runs only in the callback
            // that delivers the text.
            var entry = new EnterTextModal();
            entry.Show("Enter New Recipe Name", _name, text =>
            {
                _onName?.Invoke(text);
                Hide();
            });
        }
    }
}

/// <summary>
/// One job's column of a batch summary: the job, the worker's portrait and four attributes (those the job does not
/// need drawn grey) and the quality they added. No screen makes one at present.
/// </summary>
[Template(kPrefabPath)]
public sealed partial class BrewSummaryColumn
{
    public const string kPrefabPath = "Prefabs/Components/BrewSummaryColumn";
    const string kAlternateHighlight = "ecf9b6", kHighlight = "ebebeb";
    const string kNeededColor = "3b2414", kNotNeededColor = "9a8f80";
    const float kReviewHighlightHeight = 300f;

    /// <summary>
    /// Null when the prefab yields no node. The constructor then returns before binding, which is
    /// why the other members check each widget for null.
    /// </summary>
    public readonly Node PrefabGo;
    [Bind("JobLabel")] Label _jobLabel;
    [Bind("Intelligence")] Label _intelligence;
    [Bind("Dexterity")] Label _dexterity;
    [Bind("Patience")] Label _patience;
    [Bind("Ingenuity")] Label _ingenuity;
    /// <summary>
    /// Despite its name, this label displays the worker's quality.
    /// </summary>
    [Bind("Weeks")] Label _weeks;
    [Bind("highlight1")] Sprite _highlight1;
    [Bind("highlight2")] Sprite _highlight2;
    [Bind("Character")] Sprite _character;
    [Bind("QuestionMark")] Sprite _questionMark;
    bool _isReviewColumn;

    public BrewSummaryColumn(Node parent)
    {
        PrefabGo = Utils.InstantiateObject(kPrefabPath, parent);
        if (PrefabGo == null)
            return;
        BindParts(PrefabGo);
    }

    public Sprite CharacterSprite => _character;
    public Label JobLabel => _jobLabel;
    public Label IntelligenceLabel => _intelligence;
    public Label DexterityLabel => _dexterity;
    public Label PatienceLabel => _patience;
    public Label IngenuityLabel => _ingenuity;
    public Label QualityLabel => _weeks;
    public Sprite QuestionMark => _questionMark;

    /// <summary>A column of the review page: a tall first highlight and no quality figure.</summary>
    public void DisplayForBrewMenuReview()
    {
        // Only Populate reads this flag, so a column already filled keeps its quality figure until
        // it is filled again.
        _isReviewColumn = true;
        _highlight1?.Node.SetLocalScaleY(kReviewHighlightHeight);
    }

    public bool UseAlternateHighlight { set => HighlightColor = ColorF.FromHex(value ? kAlternateHighlight : kHighlight); }

    public ColorF HighlightColor
    {
        set
        {
            if (_highlight1 != null)
                _highlight1.Color = value;
            if (_highlight2 != null)
                _highlight2.Color = value;
        }
    }

    /// <summary>Shows a worker's job, portrait and attributes (a question mark for a worker without an employee).</summary>
    public void Populate(EBatchState job, float weeks, float xp, BatchWorker worker)
    {
        // A null worker and an id with no matching employee both end in the question mark branch.
        var employee = worker == null ? null : MetaEmployeeManager.Instance.Get(worker.metaEmployeeId);
        if (employee == null)
        {
            _questionMark?.Node.SetActive(true);
            _character?.Node.SetActive(false);
            foreach (var label in new[] { _intelligence, _dexterity, _patience, _ingenuity })
                SetText(label, "?");
            SetText(_weeks, "");
        }
        else
        {
            _questionMark?.Node.SetActive(false);
            string still = employee.GetOutfit()?.StillFrameName;
            if (_character != null && !string.IsNullOrEmpty(still))
            {
                // The frame is requested before its name is assigned to the sprite below.
                Vorn.Game.Art.CharacterArt.EnsureFrame(still);
                _character.Node.SetActive(true);
                _character.SpriteName = still;
                _character.SetAbsoluteScale(2f, false, 0f);
            }
            // A worker without attributes shows the default values of a new EmployeeAttributes
            // instead of failing.
            var a = worker.attributes ?? new EmployeeAttributes();
            SetText(_intelligence, string.Format("{0}", a.intelligence));
            SetText(_dexterity, string.Format("{0}", a.dexterity));
            SetText(_patience, string.Format("{0}", a.patience));
            SetText(_ingenuity, string.Format("{0}", a.ingenuity));
            // F0 prints no decimals, so a quality of 87.6 reads "88".
            SetText(_weeks, _isReviewColumn ? "" : string.Format("{0:F0}", worker.quality));
        }
        SetText(_jobLabel, JobName(job));
        // Runs for both branches, so question marks are tinted too. Only three flags come back,
        // and the ingenuity label keeps the colour it already has.
        var (intelligence, dexterity, patience) = BrewJobsPage.EmphasisedAttributes(job);
        Tint(_intelligence, intelligence);
        Tint(_dexterity, dexterity);
        Tint(_patience, patience);
    }

    /// <summary>
    /// Any state other than the three named falls through to "Packaging", so a new state needs its
    /// own case here.
    /// </summary>
    public static string JobName(EBatchState job) => job switch
    {
        EBatchState.Cleaning => "Cleaning",
        EBatchState.MashingBoiling => "Mashing / Boiling",
        EBatchState.Fermenting => "Fermenting",
        _ => "Packaging",
    };

    static void Tint(Label label, bool needed)
    {
        if (label != null)
            label.Color = ColorF.FromHex(needed ? kNeededColor : kNotNeededColor);
    }

    static void SetText(Label label, string text)
    {
        if (label != null)
            label.Text = text ?? "";
    }
}
