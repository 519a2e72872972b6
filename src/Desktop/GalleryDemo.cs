// TEMP-DEMO: scripted states for looking at screenshots; removed before hand-over.
using Qel;
namespace Vorn.Desktop;
/// <summary>
/// Drives the framework page into a chosen state by scheduling delayed calls on it. Run picks a
/// script by its key, and a key it doesn't know does nothing. Each script first changes the page,
/// then acts on it once its delay has passed. The page's private methods are reached by name
/// through reflection, so renaming one compiles but fails when the delayed call runs.
/// </summary>
static class GalleryDemo
{
    public static void Run(string what)
    {
        var fw = GalleryFrameworkMenu.Instance;
        var t = typeof(GalleryFrameworkMenu);
        // GetMethod returns null for an unknown name, so Invoke would throw here, inside the
        // delayed call.
        void Call(string m) => t.GetMethod(m, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance).Invoke(fw, null);
        switch (what)
        {
            case "page": Utils.CallLater(() => GalleryApp.ChangePage(), 0.1f); break;
            case "slide": Utils.CallLater(() => GalleryApp.ChangePage(), 1.85f); break;
            case "story": Utils.CallLater(() => GalleryApp.ChangePage(), 0.1f); Utils.CallLater(() => Call("TellStory"), 0.6f); break;
            // TellStory at 0.2 s opens its first page 0.3 s later, so the click at 0.9 s lands
            // about 0.4 s into that page.
            case "story2": Utils.CallLater(() => GalleryApp.ChangePage(), 0.1f); Utils.CallLater(() => Call("TellStory"), 0.2f); Utils.CallLater(() => MessageModal.Instance.BackgroundClicked(null), 0.9f); break;
            case "stack": Utils.CallLater(() => GalleryApp.ChangePage(), 0.1f); Utils.CallLater(() => Call("StackDialogs"), 0.6f); break;
            case "stack2": Utils.CallLater(() => GalleryApp.ChangePage(), 0.1f); Utils.CallLater(() => Call("StackDialogs"), 0.6f);
                Utils.CallLater(() => t.GetMethod("AskAda", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static).Invoke(null, null), 0.9f); break;
            case "name": Utils.CallLater(() => GalleryApp.ChangePage(), 0.1f); Utils.CallLater(() => Call("NameTheBrewery"), 0.6f); break;
            case "log": Utils.CallLater(() => GalleryApp.ChangePage(), 0.1f); Utils.CallLater(() => Call("ShowBrewLog"), 0.6f); break;
            case "rows": Utils.CallLater(() => GalleryApp.ChangePage(), 0.1f); Utils.CallLater(() => { fw.Rows[0].SetExpanded(true); fw.Rows[2].SetExpanded(true); }, 0.6f);
                Utils.CallLater(() => Call("TipJar"), 1.5f); Utils.CallLater(() => Tooltip.Instance.Show("Bitterness comes from the hops: the longer they boil, the more of it the beer keeps.", fw.PrefabGo.Find("Cellar/Bitterness/Help"), 40f, 96f), 1.2f); break;
            // Repeats the two zone calls GalleryDragIcon.Drop makes for a move from sack to
            // kettle, without a drag.
            case "kettle": Utils.CallLater(() => GalleryApp.ChangePage(), 0.1f); Utils.CallLater(() => { fw.Kettle.OnDragIconDrop("hop"); fw.Sack.OnDragIconDrop(null); }, 0.6f); break;
        }
    }
}
