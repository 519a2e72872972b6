/*
 * Sets down the rules of the scene tree: activation, component callbacks, destruction,
 * re-parenting, lookup, routines, frame time and reset. Each test makes a HeadlessHost, builds
 * nodes under its Camera or Root and steps the frames by hand. Probe components write their
 * callbacks into a shared journal, and the expected arrays give the exact order of calls. World,
 * Time and Routines are static, so a host has to be disposed before the next test; creating and
 * disposing one both reset that state.
 */
using System.Collections;
using System.Numerics;
using Vorn.Platform.Hosting;
using Vorn.Platform.Scene;
using Vorn.Platform.Ui;

namespace Vorn.Platform.Tests.Core;

/// <summary>Records its callbacks into a shared journal.</summary>
sealed class Probe : Component
{
    /// <summary>
    /// Callbacks that run before a test sets this are not recorded. On an active node Awake and
    /// OnEnable run inside Add, so those journals begin with Start.
    /// </summary>
    public List<string> Journal;
    public string Id = "";
    public Action OnUpdate;
    void Log(string s) => Journal?.Add(Id + "." + s);
    protected override void Awake() => Log("Awake");
    protected override void OnEnable() => Log("OnEnable");
    protected override void Start() => Log("Start");
    /// <summary>
    /// The entry is written before OnUpdate runs, so whatever the action logs comes after "Update".
    /// </summary>
    protected override void Update() { Log("Update"); OnUpdate?.Invoke(); }
    protected override void OnDisable() => Log("OnDisable");
    protected override void OnDestroy() => Log("OnDestroy");
}

public class SceneTreeTests
{
    [Fact]
    public void ActivatingActivatesDescendantsButDeactivatingTouchesOnlyTheObject()
    {
        using var host = new HeadlessHost();
        var a = new Node("A", host.Camera);
        var b = new Node("B", a);
        var c = new Node("C", b);
        // C gets its own flag turned off first, so that the later activation of A can be seen to
        // reach it.
        c.SetActive(false);
        a.SetActive(false);
        Assert.True(b.ActiveSelf);           // deactivating A left B's own flag alone
        // B's own flag is still on; it counts as inactive because its parent is off.
        Assert.False(b.ActiveInHierarchy);
        Assert.False(c.ActiveSelf);

        a.SetActive(true);                   // activating A turns on every descendant, C included
        Assert.True(c.ActiveSelf);
        Assert.True(c.ActiveInHierarchy);

        c.SetActiveSelf(false);
        a.SetActiveSelf(false);
        a.SetActiveSelf(true);               // the raw flag does not reach down
        Assert.False(c.ActiveSelf);
        Assert.True(b.ActiveInHierarchy);
    }

    [Fact]
    public void LifecycleRunsInOrderAndAwakeWaitsForActivation()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var hidden = new Node("Hidden", host.Camera);
        hidden.SetActive(false);
        // Adding to an inactive node leaves time to set the journal before Awake, which is why
        // Awake and OnEnable appear in this list.
        var p = hidden.Add<Probe>();
        p.Journal = journal; p.Id = "p";
        Assert.Empty(journal);               // no Awake on an inactive object

        hidden.SetActive(true);
        host.Frame();
        host.Frame();
        // OnDisable comes from here and not from Destroy: the third frame brings no Update, and
        // destroying an already disabled component adds OnDestroy alone.
        p.Enabled = false;
        host.Frame();
        hidden.Destroy();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.Update", "p.OnDisable", "p.OnDestroy" }, journal);
    }

    [Fact]
    public void DestroyFromOwnHandlerIsDeferredAndStaleReferencesAreSafe()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var dialog = new Node("Dialog", host.Camera);
        var child = new Node("Child", dialog);
        var p = dialog.Add<Probe>();
        p.Journal = journal; p.Id = "d";
        var other = new Node("Other", host.Camera).Add<Probe>();
        other.Journal = journal; other.Id = "o";
        // Runs inside the update pass, so the journal shows which effects of Destroy come at once
        // and which wait for the end of the pass.
        p.OnUpdate = () =>
        {
            dialog.Destroy();
            journal.Add("destroyed=" + dialog.IsDestroyed + ",found=" + (host.Camera.Find("Dialog") != null));
        };
        host.Frame();
        // The dialog left the tree at once, its last callbacks ran after the update pass, the other component still ran.
        Assert.Equal(new[] { "d.Start", "d.Update", "destroyed=True,found=False",
            "o.Start", "o.Update", "d.OnDisable", "d.OnDestroy" }, journal);
        // Destroying a node takes its children with it.
        Assert.True(child.IsDestroyed);
        // Calls on the stale object do nothing.
        dialog.SetActive(true);
        dialog.LocalPosition = new Vector3(5, 5, 5);
        // Adding to a destroyed node gives null and not a component, so callers that keep old
        // references must expect that.
        Assert.Null(dialog.Add<Probe>());
        Assert.Null(dialog.Find("Child"));
        // Still the starting position: the assignment of (5, 5, 5) was ignored.
        Assert.Equal(Vector3.Zero, dialog.LocalPosition);
        host.Frame();
        // Two frames have run, so the surviving component was updated once in each, including the
        // one in which its neighbour was destroyed.
        Assert.Equal(2, journal.Count(j => j == "o.Update"));
    }

    [Fact]
    public void TreeChangesFromCallbacksNeverSkipAnObjectOrAComponent()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new Node("Parent", host.Camera);
        var a = new Node("A", parent);
        var b = new Node("B", parent);
        var c = new Node("C", parent);
        // With the parent off, the components added below wake during SetActive(true), in the
        // middle of the walk over the children.
        parent.SetActive(false);
        var pc = c.Add<Probe>();
        pc.Journal = journal; pc.Id = "c";
        // While the parent is being activated, B's component destroys its earlier sibling A and adds a child.
        Node added = null;
        // Removing A moves B and C one place down in the child list, so a plain walk by index
        // would step over C. D joins the list during the same walk and must be activated too.
        b.Add<CallbackProbe>().OnAwake = () => { a.Destroy(); added = new Node("D", parent); };
        parent.SetActive(true);
        Assert.True(a.IsDestroyed);
        Assert.Contains("c.OnEnable", journal);                      // C was not skipped when A left the list
        Assert.True(c.ActiveInHierarchy);
        Assert.True(added.ActiveInHierarchy);

        // During an update: adding components and children, moving and destroying objects.
        var n = new Node("N", host.Camera);
        var first = n.Add<Probe>();
        // Created after N, so its turn in the update pass comes after that of first, which
        // destroys it.
        var victim = new Node("Victim", host.Camera).Add<Probe>();
        victim.Journal = journal; victim.Id = "victim";
        first.OnUpdate = () =>
        {
            // The added probes have no OnUpdate, so the number grows by one a frame and does not
            // double.
            n.Add<Probe>();
            new Node("Child", n).SetParent(host.Root);
            // The second frame repeats this on a node that is already destroyed, which must do
            // nothing.
            victim.Node.Destroy();
        };
        journal.Clear();
        host.Frame();
        Assert.DoesNotContain("victim.Update", journal);             // destroyed before its turn: never updated
        Assert.Contains("victim.OnDestroy", journal);
        host.Frame();
        // The first probe plus one for each of the two frames.
        Assert.Equal(3, n.Components.Count);                          // one more each frame, none lost
        Assert.Equal(2, host.Root.Children.Count(k => k.Name == "Child"));
    }

    sealed class CallbackProbe : Component
    {
        /// <summary>
        /// Has to be set while the node is inactive; on an active one Awake has already run by the
        /// time Add returns.
        /// </summary>
        public Action OnAwake;
        protected override void Awake() => OnAwake?.Invoke();
    }

    [Fact]
    public void ReparentingKeepsLocalOrWorldTransformAndDetaches()
    {
        using var host = new HeadlessHost();
        var a = new Node("A", host.Camera) { LocalPosition = new Vector3(100, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        var b = new Node("B", host.Camera) { LocalPosition = new Vector3(-50, 20, 0) };
        var n = new Node("N", a) { LocalPosition = new Vector3(10, 10, -3) };
        // The parent's scale applies before its position: 100 + 2 * 10 = 120 and 0 + 2 * 10 = 20.
        // Z is scaled by 1 and stays at -3.
        Assert.Equal(new Vector3(120, 20, -3), n.WorldPosition);

        n.SetParent(b);                              // keep local
        Assert.Equal(new Vector3(10, 10, -3), n.LocalPosition);
        // The same local position under B, which has no scaling: -50 + 10 = -40 and 20 + 10 = 30.
        Assert.Equal(new Vector3(-40, 30, -3), n.WorldPosition);

        n.SetParent(a, keepWorldPosition: true);     // keep world
        Assert.Equal(new Vector3(-40, 30, -3), n.WorldPosition);
        // The local position is worked back from the world one: (-40 - 100) / 2 = -70 and (30 - 0)
        // / 2 = 15.
        Assert.Equal(new Vector3(-70, 15, -3), n.LocalPosition);

        n.SetParent(null);                           // detach to the top level
        Assert.Null(n.Parent);
        Assert.Contains(n, World.Roots);

        // A cycle is refused and logged: nothing moves.
        var child = new Node("Child", a);
        a.SetParent(child);
        // A node under itself is refused like a node under its own child, so the two calls log two
        // errors.
        n.SetParent(n);
        Assert.Same(host.Camera, a.Parent);
        Assert.Same(a, child.Parent);
        Assert.Null(n.Parent);
        Assert.Equal(new Vector3(100, 0, 0), a.LocalPosition);
        Assert.Equal(2, host.LogLines.Count(l => l.StartsWith("Error") && l.Contains("own descendant")));
    }

    [Fact]
    public void FindsByPathAndGlobally()
    {
        using var host = new HeadlessHost();
        var panel = new Node("Panel", host.Camera);
        var active = new Node("ActiveSprite", panel);
        var hidden = new Node("TutorialContainer", host.Root);
        hidden.SetActive(false);
        Assert.Same(active, host.Camera.Find("Panel/ActiveSprite"));
        Assert.Null(host.Camera.Find("Panel/Missing"));
        // The global search finds inactive nodes as well.
        Assert.Same(hidden, Node.FindGlobal("TutorialContainer"));
        // A global path starts with the name of a top-level node, while Find on a node starts
        // below that node.
        Assert.Same(active, Node.FindGlobal("UIRoot/UICamera/Panel/ActiveSprite"));
        Assert.Null(Node.FindGlobal("Nope"));
    }

    /// <summary>
    /// Goes through the kinds of wait a routine can yield: null for one frame, a number of frames,
    /// a span of time, and another routine that has to end first.
    /// </summary>
    static IEnumerator Steps(List<string> log)
    {
        log.Add("start@" + Time.FrameCount);
        yield return null;
        log.Add("next@" + Time.FrameCount);
        yield return Wait.Frames(2);
        log.Add("frames@" + Time.FrameCount);
        yield return Wait.Seconds(0.5f);
        log.Add("seconds@" + Time.FrameCount);
        yield return Inner(log);
        log.Add("end@" + Time.FrameCount);
    }

    static IEnumerator Inner(List<string> log)
    {
        log.Add("inner@" + Time.FrameCount);
        yield return null;
    }

    [Fact]
    public void RoutinesResumeOncePerFrameAndWait()
    {
        using var host = new HeadlessHost(step: 0.1f);
        var log = new List<string>();
        var owner = new Node("Owner", host.Camera).Add<Probe>();
        host.Frame();                              // frame 1
        owner.StartRoutine(Steps(log));            // runs to its first yield now
        host.RunFrames(12);
        // Each step lasts 0.1 s. After start@1, null resumes in frame 2, two frames later is 4,
        // and 0.5 s takes five more frames to 9. Inner begins in that same frame, waits one, and
        // the outer routine goes on in frame 10, as soon as Inner ends.
        Assert.Equal(new[] { "start@1", "next@2", "frames@4", "seconds@9", "inner@9", "end@10" }, log);
    }

    [Fact]
    public void RoutinePausesWhileHiddenAndEndsWithItsOwner()
    {
        using var host = new HeadlessHost();
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var owner = new Node("Owner", host.Camera).Add<Probe>();
        owner.StartRoutine(Count());
        host.RunFrames(3);
        // One tick when the routine starts, up to its first yield, and one in each of the three
        // frames.
        Assert.Equal(4, ticks);
        owner.Node.SetActive(false);
        host.RunFrames(3);
        Assert.Equal(4, ticks);
        owner.Node.SetActive(true);
        host.Frame();
        // Showing the node again continues the same routine: a single new tick in the next frame
        // and no restart.
        Assert.Equal(5, ticks);
        // Destroys the component and leaves its node alive, so a routine belongs to the component
        // that started it.
        owner.Destroy();
        host.RunFrames(2);
        Assert.Equal(5, ticks);
        Assert.Equal(0, Routines.Count);
    }

    [Fact]
    public void FrameTimeIsCappedWhileRealTimeIsNot()
    {
        using var host = new HeadlessHost(step: 2f);
        host.RunFrames(3);
        // Each frame of 2 s counts as at most a third of a second, so three frames make 1 s of
        // level time against 6 s of real time.
        Assert.Equal(1f, Time.Level, 3);
        Assert.Equal(6f, Time.Real, 3);
        Assert.Equal(1f / 3f, Time.Delta, 4);
    }

    [Fact]
    public void FrameRootUpdatesBeforeEveryOtherComponent()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var first = new Node("A", host.Camera).Add<Probe>();
        first.Journal = journal; first.Id = "a";
        var root = new Node("Main", host.Root).Add<Probe>();
        root.Journal = journal; root.Id = "root";
        // The other probe was created first, so without this assignment the creation order would
        // put "a" ahead of "root".
        World.FrameRoot = root;
        journal.Clear();
        host.Frame();
        Assert.Equal(new[] { "root.Start", "root.Update", "a.Start", "a.Update" }, journal);
    }

    [Fact]
    public void ResetEmptiesTheWorldAndRunsGameHooks()
    {
        int hook = 0;
        void Hook() => hook++;
        Platform.AddResetHook(Hook);
        try
        {
            using (var host = new HeadlessHost())
            {
                new Node("Leftover", host.Camera);
                // The hook has already run once here, because creating a host resets the platform;
                // disposing it brings the count to 2.
                Assert.Equal(1, hook);
            }
            Assert.Empty(World.Roots);
            // Read after the using block, as disposal is what empties the world and runs the hook
            // again.
            Assert.Equal(2, hook);
        }
        finally { Platform.RemoveResetHook(Hook); }
    }
}
