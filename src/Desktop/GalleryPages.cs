using System.Numerics;
using Qel;
using Vorn.Platform.Assets;
using Vorn.Platform.Scene;
using Vorn.Platform.Text;
using Vorn.Platform.Ui;

namespace Vorn.Desktop;

/// <summary>The gallery's first page: the widget showcase (<see cref="GalleryScreen"/>) as a screen of the framework.</summary>
public sealed class GalleryWidgetsMenu : MenuBaseSingleton<GalleryWidgetsMenu>
{
    GalleryWidgetsMenu() { }

    public GalleryScreen Screen { get; private set; }

    public override string PathPrefix => "Prefabs/Gallery/";
    public override string PrefabPath => "Gallery";

    public override void Init()
    {
        base.Init();
        if (PrefabGo == null)
            return;
        Screen = GalleryScreen.Attach(PrefabGo);
        Screen.OwnsKeys = false;
        GalleryPageTab.Add(PrefabGo, "Framework  ›");
    }
}

/// <summary>The tab at the right end of a page's header that changes the page.</summary>
static class GalleryPageTab
{
    public const string TemplatePath = "Prefabs/Gallery/PageTab";

    public static Node Add(Node page, string text)
    {
        var tab = Utils.InstantiateObject(TemplatePath, page);
        if (tab == null)
            return null;
        tab.LocalPosition = new Vector3(400f, 284f, -1f);
        var label = tab.Find("Label")?.Get<Label>();
        if (label != null)
            label.Text = text;
        UiEvents.Get(tab).Click += _ => GalleryApp.ChangePage();
        return tab;
    }
}
