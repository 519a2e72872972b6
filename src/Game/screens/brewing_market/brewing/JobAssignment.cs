using System.Numerics;
using Qel;
using Vorn.Platform.Input;
using Vorn.Platform.Rendering;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

/// <summary>
/// One square of the brewing wizard's job page: a tappable square with a coloured frame (the glow) that pulses while
/// a job hovers over it, a picture of a brewing job, and, for employees, the character standing above it. Made from
/// its template under the row's grid. The job squares and the employee squares derive from it.
/// </summary>
[Template(kPrefabPath)]
public abstract partial class BrewMenuJobAssignmentItem
{
    public const string kPrefabPath = "Prefabs/Components/JobEmployeeItem";
    public const string kSelectedColor = "fff668";
    /// <summary>How a job picture looks while its job is taken or being dragged.</summary>
    public const float kUnavailableAlpha = 0.35f;
    /// <summary>Half a flash of the selected job square (yellow, then white).</summary>
    public const float kFlashSeconds = 0.5f;

    // The character stands on the square's top edge.
    static readonly Vector3 kCharacterPosition = new(0f, 44f, -1f);
    const float kCharacterScale = 2f;
    const float kCharacterMaxHeight = 0.25f;

    public readonly Node PrefabGo;
    [Bind("glow")] protected Sprite _glow;
    [Bind("square")] protected Sprite _square;
    [Bind("sprite")] protected Sprite _sprite;
    protected ColorFlash _spriteFlash;
    [Bind("highlight")] protected Sprite _highlight;
    protected AlphaPulse _pulse;
    protected TouchButton _touchButton;
    protected CharacterSprite _characterSprite;
    bool _selected;
    public bool isJobItem;

    protected BrewMenuJobAssignmentItem(Node parent)
    {
        UIComponents.EnsureRegistered();
        PrefabGo = Utils.InstantiateObject(kPrefabPath, parent);
        if (PrefabGo == null)
            return;
        BindParts(PrefabGo);
        if (_glow != null)
        {
            _glow.Alpha = 0f;
            _pulse = _glow.Node.GetOrAdd<AlphaPulse>();
            _pulse.Enabled = false;
        }
        if (_sprite != null)
            _sprite.Enabled = false;
        if (_square != null)
        {
            _touchButton = _square.Node.GetOrAdd<TouchButton>();
            _spriteFlash = _square.Node.GetOrAdd<ColorFlash>();
            _spriteFlash.target = _square;
            _spriteFlash.fromColor = ColorF.FromHex(kSelectedColor);
            _spriteFlash.toColor = ColorF.White;
            // Flashes for as long as it stays on (the job squares switch it on while selected).
            _spriteFlash.flashes = int.MaxValue;
            _spriteFlash.flashDuration = kFlashSeconds;
            _spriteFlash.Enabled = false;
            UiEvents.Get(_square.Node).Press += (go, pressed) => OnPressed(go, pressed);
        }
    }

    /// <summary>The square's touch button (the wizard starts drags from its holds).</summary>
    public TouchButton TouchButton => _touchButton;
    public Sprite Square => _square;
    public Sprite JobSprite => _sprite;
    public Sprite Highlight => _highlight;
    public AlphaPulse Pulse => _pulse;
    public CharacterSprite CharacterSprite => _characterSprite;
    public Node GlowGo => _glow?.Node;

    /// <summary>Selected: the square turns yellow (and its highlight shows where it has one).</summary>
    public virtual bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            if (_square != null)
                _square.Color = value ? ColorF.FromHex(kSelectedColor) : ColorF.White;
            if (_highlight != null && !_highlight.Node.IsDestroyed)
                _highlight.Alpha = value ? 1f : 0f;
        }
    }

    public abstract void OnPressed(Node go, bool pressed);

    public void SetGlowColor(string hex) => SetGlowColor(ColorF.FromHex(hex));

    /// <summary>The frame's colour; its opacity stays as it is.</summary>
    public void SetGlowColor(ColorF color)
    {
        if (_glow == null)
            return;
        float a = _glow.Alpha;
        _glow.Color = color;
        _glow.Alpha = a;
    }

    public ColorF GlowColor => _glow?.Color ?? ColorF.White;

    public float GlowAlpha
    {
        get => _glow?.Alpha ?? 0f;
        set
        {
            if (_glow != null)
                _glow.Alpha = value;
        }
    }

    /// <summary>On: the frame shows and pulses; off: it stops and disappears.</summary>
    public bool PulseEnabled
    {
        set
        {
            if (_glow != null)
                _glow.Alpha = value ? 1f : 0f;
            if (_pulse != null)
                _pulse.Enabled = value;
        }
    }

    public bool PulseOn => _pulse != null && _pulse.Enabled;

    /// <summary>The employee's character above the square (made the first time); nothing for no employee.</summary>
    public void ShowEmployeeSprite(MetaEmployee employee)
    {
        if (employee == null || PrefabGo == null)
            return;
        if (_characterSprite == null)
        {
            _characterSprite = new CharacterSprite();
            _characterSprite.go?.SetParent(PrefabGo);
            _characterSprite.AlignTo(kCharacterPosition);
        }
        _characterSprite.Populate(employee);
        _characterSprite.ScaleAbsolute(kCharacterScale, true, kCharacterMaxHeight);
    }

    /// <summary>The job's picture at full opacity; any other value switches the picture off.</summary>
    public virtual void ShowSpriteForJob(EBatchState job)
    {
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
}

/// <summary>A job square: one of the four brewing jobs, and the employee doing it (none while it is free).</summary>
public sealed class BrewMenuJobItem : BrewMenuJobAssignmentItem
{
    public EBatchState JobType;
    public MetaEmployee EmployeeDoingJob;

    public BrewMenuJobItem(Node parent) : base(parent)
    {
        isJobItem = true;
        // Job squares have no highlight behind them.
        _highlight?.Node.Destroy();
        _highlight = null;
    }

    /// <summary>Selected, the square flashes between yellow and white for as long as it stays selected.</summary>
    public override bool Selected
    {
        get => base.Selected;
        set
        {
            base.Selected = value;
            if (_spriteFlash == null)
                return;
            if (value)
            {
                // Re-enabling starts the flashing from yellow again.
                _spriteFlash.Enabled = false;
                _spriteFlash.Enabled = true;
            }
            else
            {
                _spriteFlash.Enabled = false;
                if (_square != null)
                    _square.Color = ColorF.White;
            }
        }
    }

    public bool FlashOn => _spriteFlash != null && _spriteFlash.Enabled;

    public override void OnPressed(Node go, bool pressed)
    {
        if (pressed)
            BrewMenu.Instance.JobItemClicked(this);
    }

    public void PopulateJob(EBatchState job)
    {
        JobType = job;
        ShowSpriteForJob(job);
    }

    /// <summary>The job's picture full (free) or faint (taken, or being dragged).</summary>
    public bool JobIsAvailable
    {
        set
        {
            if (_sprite != null)
                _sprite.Alpha = value ? 1f : kUnavailableAlpha;
        }
    }

    public float JobSpriteAlpha => _sprite?.Alpha ?? 0f;
}

/// <summary>An employee square: one of the staff, with the job assigned to them (none at first) and the drop zone that takes a dragged job.</summary>
public sealed class BrewMenuEmployeeItem : BrewMenuJobAssignmentItem
{
    /// <summary>Off while the same-jobs button assigns every job, so that one sound plays for all of them.</summary>
    public static bool sfxEnabled = true;

    static readonly Vector3 kHighlightScale = new(100f, 160f, 1f);
    static readonly Vector3 kHighlightPosition = new(0f, 56f, 0f);
    // The touch area of the square reaches up over the character (in units of the square's size).
    static readonly Vector2 kColliderSize = new(1f, 2.2f);
    static readonly Vector2 kColliderCenter = new(0f, 0.6f);

    public MetaEmployee Employee;
    public readonly JobDragIconDropZone DropZone;
    public BrewMenuJobItem AssignedJobItem;

    static BrewMenuEmployeeItem() => FrameworkReset.Register(() => sfxEnabled = true);

    public BrewMenuEmployeeItem(Node parent) : base(parent)
    {
        if (_square != null)
        {
            DropZone = _square.Node.GetOrAdd<JobDragIconDropZone>();
            DropZone.glowSprite = _glow;
            var collider = _square.Node.GetOrAdd<Collider>();
            collider.Size = kColliderSize;
            collider.Center = kColliderCenter;
        }
        if (_highlight != null)
        {
            _highlight.Node.LocalScale = kHighlightScale;
            _highlight.Node.LocalPosition = kHighlightPosition;
            _highlight.Color = ColorF.FromHex(kSelectedColor);
            _highlight.Alpha = 0f;
            UiEvents.Get(_highlight.Node).Press += (go, pressed) => OnPressed(go, pressed);
        }
    }

    public override void OnPressed(Node go, bool pressed)
    {
        if (!pressed)
            return;
        var menu = BrewMenu.Instance;
        menu.EmployeeItemClicked(this);
        if (AssignedJobItem != null)
            menu.JobItemClicked(AssignedJobItem);
    }

    /// <summary>Shows the employee with that id (nobody for an id without a record).</summary>
    public void PopulateEmployee(int id)
    {
        Employee = MetaEmployeeManager.Instance.Get(id);
        ShowEmployeeSprite(Employee);
    }

    /// <summary>
    /// Gives the employee a job (freeing the job they had), or takes their job away (none). The wizard's NEXT button
    /// follows, since the page can be left only with all four jobs given out.
    /// </summary>
    public void AssignJobFromJobItem(BrewMenuJobItem job)
    {
        var menu = BrewMenu.Instance;
        if (job != null)
        {
            menu.TakeJobFromOtherHolders(job, this);
            if (AssignedJobItem != null)
            {
                AssignedJobItem.JobIsAvailable = true;
                AssignedJobItem.EmployeeDoingJob = null;
            }
            ShowSpriteForJob(job.JobType);
            GlowAlpha = 1f;
            AssignedJobItem = job;
            job.EmployeeDoingJob = Employee;
            if (sfxEnabled)
            {
                int n = menu.NumEmployeeItemsAssigned;
                if (n < 3)
                    Audio.Instance.PlaySfx("notification_1", 0.25f * n + 0.5f, 0f, false);
                else
                    Audio.Instance.PlaySfx("notification_2", 0.25f * n, 0f, false);
            }
            if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.AssignJob)
                TutorialManager.Instance.Advance();
        }
        else
        {
            if (AssignedJobItem != null)
                AssignedJobItem.EmployeeDoingJob = null;
            ShowSpriteForJob(EBatchState.Unknown);
            GlowAlpha = 0f;
            AssignedJobItem = null;
        }
        menu.UpdateNextButtonState();
    }

    /// <summary>Hovering: the frame pulses. Not: it stops, and stays lit when the employee has a job.</summary>
    public void DragIconHoveringStateChange(bool hovering)
    {
        PulseEnabled = hovering;
        if (!hovering && AssignedJobItem != null)
            GlowAlpha = 1f;
    }

    public bool EmployeeIsAvailable
    {
        set
        {
            if (_characterSprite?.Sprite != null)
                _characterSprite.Sprite.Alpha = value ? 1f : kUnavailableAlpha;
        }
    }
}

/// <summary>
/// The icon of a job being dragged: its picture on a tinted square, 40 pixels right of and above the finger. It
/// carries the job square it was taken from, or the employee square whose job it is.
/// </summary>
[Template(kPrefabPath)]
public sealed partial class JobDragIcon : DragIconBase
{
    public const string kPrefabPath = "Prefabs/Components/JobDragIcon";

    BrewMenuJobItem _jobItemBeingDragged;
    public ColorF dropZoneHighlightColor = ColorF.White;
    [Bind("label")] Label _label;
    [Bind("sprite")] Sprite _sprite;
    [Bind("background")] Sprite _background;

    public JobDragIcon(Node parent) : base(parent)
    {
        dragOffset = new Vector2(40f, 40f);
    }

    protected override string PrefabPath => kPrefabPath;

    public BrewMenuJobItem JobItemBeingDragged => _jobItemBeingDragged;
    public Sprite Sprite => _sprite;

    protected override void Init(Node parent)
    {
        base.Init(parent);
        if (go == null)
            return;
        BindParts(go);
        // The icon shows the job's picture only.
        _label?.Destroy();
        _label = null;
    }

    public void ShowSpriteForJob(EBatchState job)
    {
        if (_sprite == null)
            return;
        string name = BrewMenuJobAssignmentItem.JobSpriteName(job);
        _sprite.Enabled = name != null;
        if (name == null)
            return;
        _sprite.SpriteName = name;
        _sprite.SetAbsoluteScale(1f, false, 0f);
    }

    /// <summary>
    /// Takes the job into the drag: from an employee square that employee loses it, from a job square it is that
    /// square's job. Its picture on the job row goes faint until the job is placed or let go.
    /// </summary>
    public override void StartDrag(object data, Touch touch, DragIconDropZoneBase lastDropZone)
    {
        if (Dragging)
            return;
        if (data is BrewMenuEmployeeItem employee)
        {
            _jobItemBeingDragged = employee.AssignedJobItem;
            employee.AssignJobFromJobItem(null);
        }
        else
            _jobItemBeingDragged = data as BrewMenuJobItem;
        if (_jobItemBeingDragged != null)
            _jobItemBeingDragged.JobIsAvailable = false;
        if (_background != null)
            _background.Color = dropZoneHighlightColor;
        base.StartDrag(data, touch, lastDropZone);
    }

    protected override void Drop()
    {
        var job = _jobItemBeingDragged;
        _jobItemBeingDragged = null;
        var menu = BrewMenu.Instance;
        if (ActiveDropZone is JobDragIconDropZone zone)
            zone.OnDragIconDrop(job);
        else
        {
            if (job != null)
                job.JobIsAvailable = true;
            if (TutorialManager.Instance.SessionTutorialStep == ETutorialStep.AssignJob)
                Spotlight.Instance.Highlight(menu.CleaningJobItem?.Square?.Node, true, false);
        }
        menu.ClearJobDropZoneHovers();
    }
}

/// <summary>The drop zone of an employee square: a job let go over it becomes that employee's job.</summary>
public sealed class JobDragIconDropZone : DragIconDropZoneBase
{
    public BrewMenuEmployeeItem EmployeeItem;
    ColorF _activeDropZonePreviousColor = ColorF.White;

    public void SetJobEmployeeItem(BrewMenuEmployeeItem item) => EmployeeItem = item;

    public JobDragIcon DragIcon => AssociatedDragIcon as JobDragIcon;

    bool _inited;

    /// <summary>Set up once: by the wizard as soon as its squares exist, so that a first start later changes nothing.</summary>
    public override void Init()
    {
        if (_inited)
            return;
        _inited = true;
        base.Init();
    }

    /// <summary>
    /// Forgets that the finger was over the zone once a drag has ended (the base only notices a change during a
    /// drag), so that the next drag starting over this square counts it as entered.
    /// </summary>
    public void ClearHover()
    {
        if (!IsHovering)
            return;
        base.OnDragHover(false);
        if (EmployeeItem?.AssignedJobItem != null)
            EmployeeItem.SetGlowColor(EmployeeItem.AssignedJobItem.GlowColor);
    }

    protected override bool OnDragHover(bool hovering)
    {
        if (!base.OnDragHover(hovering))
            return false;
        var menu = BrewMenu.Instance;
        if (hovering)
            menu.EmployeeItemClicked(EmployeeItem);
        else
        {
            EmployeeItem?.DragIconHoveringStateChange(false);
            if (EmployeeItem?.AssignedJobItem != null)
                EmployeeItem.SetGlowColor(EmployeeItem.AssignedJobItem.GlowColor);
        }
        return true;
    }

    /// <summary>Lit, the frame takes the dragged job's colour; unlit, it gets its own colour back.</summary>
    public override bool GlowVisible
    {
        set
        {
            if (EmployeeItem == null)
                return;
            if (value)
            {
                _activeDropZonePreviousColor = EmployeeItem.GlowColor;
                EmployeeItem.SetGlowColor(DragIcon?.dropZoneHighlightColor ?? ColorF.White);
            }
            else
                EmployeeItem.SetGlowColor(_activeDropZonePreviousColor);
            EmployeeItem.DragIconHoveringStateChange(value);
        }
    }

    public override object GetData() => EmployeeItem;

    public override void OnDragIconDrop(object data)
    {
        if (data is not BrewMenuJobItem job || EmployeeItem == null)
            return;
        EmployeeItem.DragIconHoveringStateChange(false);
        EmployeeItem.AssignJobFromJobItem(job);
    }
}
