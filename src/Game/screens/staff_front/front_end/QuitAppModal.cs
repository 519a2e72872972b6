using Vorn.Platform.Scene;
using Vorn.Platform.Services;

namespace Qel;

/// <summary>The back key's question on the title screen: quit the app (saving first) or stay.</summary>
public sealed class QuitAppModal : ModalBase
{
    QuitAppModal() { }

    // A low dialog: the buttons stand near its bottom edge, clear of the question.
    protected override float ButtonRowAboveBottom => 60f;

    public static QuitAppModal Instance => Singleton<QuitAppModal>.Instance;

    public string TitleText => _title?.Text ?? "";
    public string MessageText => _message?.Text ?? "";

    public override void Init()
    {
        base.Init();
        var go = PrefabGo;
        if (go == null)
            return;
        go.Name = "QuitAppModal";
        SetDimensions(600f, 260f);
        AddButton("Quit", QuitClicked);
        AddButton("Cancel", _ => Hide());
        SetText("Quit Vorn", "Would you like to quit the app?");
    }

    /// <summary>Saves what changed and quits; quitting itself saves every dirty store within the call.</summary>
    public void QuitClicked(Node go)
    {
        SaveManager.Instance.Save();
        App.Quit();
    }
}
