using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Qel;

/// <summary>
/// A large dialog (960 × 640) with a long text in a scroll panel. Whoever shows it gives the title for that showing:
/// hiding it empties the title again, so a text shown without one never reads under an earlier caller's.
/// </summary>
[Template(UITemplates.ScrollableTextModalContents)]
public partial class ScrollableTextModal : ModalBase
{
    Node _subPrefabGo;
    [Bind("ScrollView")] ScrollPanel _dragPanel;
    [Bind("ScrollView/Label")] Label _label;

    public static ScrollableTextModal Instance => Singleton<ScrollableTextModal>.Instance;

    ScrollableTextModal() { }

    public Label TextLabel => _label;

    public override void Init()
    {
        base.Init();
        if (PrefabGo == null)
            return;
        SetDimensions(960f, 640f);
        SetText("", "");
        _subPrefabGo = Utils.InstantiateObject(UITemplates.ScrollableTextModalContents, PrefabGo);
        BindParts(_subPrefabGo);
        DestroyOnHide = false;
        DisableGameClockOnShow = true;
        PrefabGo.SetActive(false);
    }

    public void Populate(string text)
    {
        if (_label != null)
            _label.Text = text ?? "";
    }

    public override void Show(EAnimationStyle style)
    {
        base.Show(style);
        _dragPanel?.ResetPosition();
    }

    public override void Hide(EAnimationStyle style)
    {
        if (!Visible)
            return;
        base.Hide(style);
        if (_title != null)
            _title.Text = "";
    }
}
