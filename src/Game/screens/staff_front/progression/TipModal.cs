using Vorn.Platform.Scene;
using Vorn.Platform.Ui;
using VornData;

namespace Qel;

/// <summary>
/// The tip dialog: one tip of the tip store, with a box to tick so that the tip never shows again. Tips asked for
/// while it is open wait in the tip queue, and each hide lets the next one show; banners wait while it is open.
/// </summary>
[Template(kContentsPath)]
public sealed partial class TipModal : ModalBase
{
    public const string kContentsPath = "Prefabs/Modals/TipModalContents";
    const float kWidth = 660f;
    const float kHeight = 400f;
    const float kBaseHeight = 330f;
    // The contents (the tick box and the button) sit this far below where a button row would.
    const float kContentsBelowButtonRow = 43.5f;

    MetaTip _tip;
    Node _contents;
    [Bind("Checkbox")] Checkbox _checkbox;
    [Bind("Button")] Node _button;

    static TipModal s_built;

    static TipModal() => FrameworkReset.Register(() => s_built = null);

    TipModal()
    {
        DestroyOnHide = false;
        DisableGameClockOnShow = true;
    }

    public static TipModal Instance => Singleton<TipModal>.Instance;

    /// <summary>True while the tip dialog is on screen; never builds it.</summary>
    public static bool IsShowing => s_built != null && s_built.Visible;

    /// <summary>Closes the tip on show, if any (without showing the next one waiting when the queue was emptied first).</summary>
    public static void CloseIfShowing()
    {
        if (IsShowing)
            s_built.Hide();
    }

    public MetaTip Tip => _tip;
    public Checkbox Checkbox => _checkbox;
    public Node Contents => _contents;
    public string TitleText => _title?.Text ?? "";
    public string MessageText => _message?.Text ?? "";

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        _contents = Utils.InstantiateObject(kContentsPath, go);
        if (_contents != null)
        {
            BindParts(_contents);
            if (_button != null)
                UiEvents.Get(_button).Click += _ => OkayClicked();
        }
        SetDimensions(kWidth, kHeight);
        go.SetActive(false);
        s_built = this;
    }

    public override float GetBaseHeight() => kBaseHeight;

    public override void SetDimensions(float w, float h)
    {
        base.SetDimensions(w, h);
        if (_contents != null && _buttonContainer != null)
            _contents.SetLocalPositionY(_buttonContainer.Node.LocalPosition.Y - kContentsBelowButtonRow);
    }

    /// <summary>Shows the tip: its name as the title, its description (the "[key]" marks in the highlight colour) as the text.</summary>
    public void Show(MetaTip tip)
    {
        if (tip == null)
            return;
        _tip = tip;
        SetText(tip.Name, (tip.description ?? "").Replace("[key]", "[e79e00]"), true);
        Show();
    }

    /// <summary>The dialog's button: a ticked box hides the tip for good (saved when appropriate); then the dialog closes.</summary>
    public void OkayClicked()
    {
        if (_checkbox != null && _checkbox.Checked && _tip != null)
        {
            _tip.Visible = false;
            MetaTipManager.Instance.Dirty = true;
            SaveManager.Instance.SaveWhenAppropriate();
        }
        Hide();
    }

    public override void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        _checkbox?.SetQuietly(false);
        base.Hide(style);
        MetaTipManager.Instance.ProcessQueue();
    }
}
