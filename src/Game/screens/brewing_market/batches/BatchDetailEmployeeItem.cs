using System.Numerics;
using Qel;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// One worker square of the batch detail dialog: the picture of its brewing station, the employee who worked it
/// standing above, and a highlight while selected. A tap selects it, and the dialog's stat bars then show that
/// worker's attributes. Shaped like the employee square of the job assignment page, but nothing can be dragged to
/// or from it.
/// </summary>
[Template(kPrefabPath)]
public sealed partial class BatchDetailEmployeeItem
{
    public const string kPrefabPath = "Prefabs/Components/BatchDetailEmployeeItem";
    public const string kSelectedColor = "fff668";
    /// <summary>Where the employee's portrait stands, above the square.</summary>
    static readonly Vector3 kCharacterPosition = new(0f, 46f, -1f);
    const float kCharacterScale = 2f;
    const float kCharacterMaxHeight = 0.25f;

    readonly BatchDetailModal _modal;
    [Bind("glow")] Sprite _glow;
    [Bind("square")] Sprite _square;
    [Bind("sprite")] Sprite _sprite;
    [Bind("highlight")] Sprite _highlight;
    CharacterSprite _characterSprite;
    bool _selected;

    public Node PrefabGo { get; }

    /// <summary>The station this square stands for (cleaning, mashing and boiling, fermenting or packaging).</summary>
    public EBatchState JobType { get; private set; }

    /// <summary>The employee who worked the station, or null.</summary>
    public MetaEmployee Employee { get; private set; }

    public Sprite Square => _square;
    public Sprite JobSprite => _sprite;
    public Sprite Highlight => _highlight;
    public CharacterSprite CharacterSprite => _characterSprite;

    public BatchDetailEmployeeItem(Node parent, BatchDetailModal modal)
    {
        _modal = modal;
        PrefabGo = Utils.InstantiateObject(kPrefabPath, parent);
        if (PrefabGo == null)
            return;
        BindParts(PrefabGo);
        if (_glow != null)
            _glow.Alpha = 0f;
        if (_sprite != null)
            _sprite.Enabled = false;
        if (_square != null)
            UiEvents.Get(_square.Node).Click += OnClicked;
        if (_highlight != null)
            UiEvents.Get(_highlight.Node).Click += OnClicked;
    }

    /// <summary>Selected: the square turns yellow and the highlight shows.</summary>
    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            if (_square != null)
                _square.Color = value ? ColorF.FromHex(kSelectedColor) : ColorF.White;
            if (_highlight != null)
                _highlight.Alpha = value ? 1f : 0f;
        }
    }

    public void OnClicked(Node clicked) => _modal?.EmployeeItemClicked(this);

    /// <summary>The station's picture, and the station this square stands for from now on.</summary>
    public void ShowSpriteForJob(EBatchState job)
    {
        JobType = job;
        if (_sprite == null)
            return;
        string name = JobSpriteName(job);
        if (name == null)
        {
            _sprite.Enabled = false;
            return;
        }
        _sprite.Enabled = true;
        _sprite.Alpha = 1f;
        _sprite.SpriteName = name;
        _sprite.SetAbsoluteScale(1f, false, 0f);
    }

    public static string JobSpriteName(EBatchState job) => job switch
    {
        EBatchState.Cleaning => "jobs_cleaning",
        EBatchState.MashingBoiling => "jobs_mashingboiling",
        EBatchState.Fermenting => "jobs_fermenting",
        EBatchState.Packaging => "jobs_packaging",
        _ => null,
    };

    /// <summary>Shows the employee with that id above the square (nobody for an id without a record).</summary>
    public void PopulateEmployee(int id)
    {
        Employee = MetaEmployeeManager.Instance.Get(id);
        ShowEmployeeSprite(Employee);
    }

    void ShowEmployeeSprite(MetaEmployee employee)
    {
        if (employee == null)
        {
            if (_characterSprite != null)
                _characterSprite.Visible = false;
            return;
        }
        if (_characterSprite == null)
        {
            _characterSprite = new CharacterSprite();
            _characterSprite.go?.SetParent(PrefabGo);
            _characterSprite.AlignTo(kCharacterPosition);
        }
        _characterSprite.Populate(employee);
        _characterSprite.ScaleAbsolute(kCharacterScale, true, kCharacterMaxHeight);
    }
}
