namespace Vorn.Platform.Scene;

/// <summary>How an exception thrown by game code inside a frame callback is handled.</summary>
public enum ExceptionPolicy
{
    /// <summary>Logged as an error with its stack; the frame goes on (the window's default).</summary>
    Log,
    /// <summary>Rethrown to whoever runs the frame (the headless host's default, so tests fail loudly).</summary>
    Throw,
}

/// <summary>
/// The scene: its top-level objects, the components that want frame callbacks, and the queue of destructions
/// waiting for a safe point. One per process; <see cref="Platform.Reset"/> empties it.
/// </summary>
public static class World
{
    static readonly List<Node> _roots = new();
    static readonly List<Component> _frame = new();
    static bool _frameHoles;
    static readonly List<object> _teardown = new();
    static int _frameDepth;
    static readonly Queue<Node> _bfs = new();

    /// <summary>
    /// The game's root component: its Update runs first in every frame, before every other component's
    /// (the game's own frame loop lives there). Not part of the ordinary update pass.
    /// </summary>
    public static Component FrameRoot { get; set; }

    public static ExceptionPolicy Exceptions { get; set; } = ExceptionPolicy.Log;

    /// <summary>True while a frame runs: destructions then wait for the next safe point.</summary>
    public static bool InFrame => _frameDepth > 0;

    public static IReadOnlyList<Node> Roots => _roots;

    internal static void AddRoot(Node n) => _roots.Add(n);
    internal static void RemoveRoot(Node n) => _roots.Remove(n);
    internal static int RootIndex(Node n) => _roots.IndexOf(n);
    internal static void MoveRoot(Node n, int index)
    {
        if (!_roots.Remove(n)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), n);
    }

    internal static Node FindGlobal(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        int slash = nameOrPath.IndexOf('/');
        if (slash > 0)
        {
            var first = nameOrPath[..slash];
            for (int i = 0; i < _roots.Count; i++)
                if (_roots[i].Name == first)
                {
                    var found = _roots[i].Find(nameOrPath[(slash + 1)..]);
                    if (found != null) return found;
                }
            return null;
        }
        _bfs.Clear();
        for (int i = 0; i < _roots.Count; i++) _bfs.Enqueue(_roots[i]);
        while (_bfs.Count > 0)
        {
            var n = _bfs.Dequeue();
            if (n.Name == nameOrPath) { _bfs.Clear(); return n; }
            for (int i = 0; i < n.ChildCount; i++) _bfs.Enqueue(n.GetChild(i));
        }
        return null;
    }

    // ---------------------------------------------------------------- callbacks

    internal static void Call(Component c, ComponentCall call)
    {
        try { c.InvokeCallback(call); }
        catch (Exception e) when (Exceptions == ExceptionPolicy.Log) { Report(e, c, call.ToString()); }
    }

    /// <summary>Logs an exception of game code the frame survived.</summary>
    public static void Report(Exception e, object source, string where)
    {
        string who = source is Component c ? $"{c.GetType().Name} on '{c.Node?.Path}'" : source?.ToString() ?? "frame";
        PlatformLog.Error($"{where} of {who} failed: {e}");
    }

    internal static void RegisterFrame(Component c)
    {
        if (c._updateSlot >= 0) return;
        var info = c.Info;
        if (!info.HasUpdate && (!info.HasStart || c._started)) return;
        c._updateSlot = _frame.Count;
        _frame.Add(c);
    }

    internal static void UnregisterFrame(Component c)
    {
        if (c._updateSlot < 0) return;
        if (c._updateSlot < _frame.Count && _frame[c._updateSlot] == c) _frame[c._updateSlot] = null;
        c._updateSlot = -1;
        _frameHoles = true;
    }

    /// <summary>Starts and updates every active component, in the order they were enabled.</summary>
    internal static void UpdateComponents()
    {
        int n = _frame.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _frame[i];
            if (c == null || c == FrameRoot || !c._running || c._destroyed) continue;
            RunOne(c);
        }
        Compact();
    }

    /// <summary>The root component's step, which opens every frame.</summary>
    internal static void UpdateRoot()
    {
        var root = FrameRoot;
        if (root == null || !root._running || root._destroyed) return;
        RunOne(root);
    }

    static void RunOne(Component c)
    {
        if (!c._started)
        {
            c._started = true;
            Call(c, ComponentCall.Start);
            if (!c._running || c._destroyed) return;
        }
        if (c.Info.HasUpdate) Call(c, ComponentCall.Update);
        else UnregisterFrame(c);
    }

    static void Compact()
    {
        if (!_frameHoles) return;
        int w = 0;
        for (int r = 0; r < _frame.Count; r++)
        {
            var c = _frame[r];
            if (c == null) continue;
            c._updateSlot = w;
            _frame[w++] = c;
        }
        _frame.RemoveRange(w, _frame.Count - w);
        _frameHoles = false;
    }

    // ---------------------------------------------------------------- destruction

    internal static void Teardown(object nodeOrComponent)
    {
        if (_frameDepth > 0) _teardown.Add(nodeOrComponent);
        else RunTeardown(nodeOrComponent);
    }

    static void RunTeardown(object o)
    {
        if (o is Node n) n.RunTeardown();
        else if (o is Component c) c.RunTeardown();
    }

    /// <summary>The safe point: runs the last callbacks of everything destroyed since the previous one.</summary>
    internal static void FlushDestroyed()
    {
        // Callbacks may destroy more; those are picked up by the same loop.
        for (int i = 0; i < _teardown.Count; i++) RunTeardown(_teardown[i]);
        _teardown.Clear();
    }

    internal static void BeginFrame() => _frameDepth++;

    internal static void EndFrame()
    {
        FlushDestroyed();
        if (_frameDepth > 0) _frameDepth--;
    }

    internal static void Reset()
    {
        // Destroy what is left so components can let go of what they hold (a failing callback is only logged, and
        // the policy goes back to its default with the rest), then forget everything.
        var roots = _roots.ToArray();
        _frameDepth = 0;
        Exceptions = ExceptionPolicy.Log;
        foreach (var r in roots) r.Destroy();
        FlushDestroyed();
        _roots.Clear();
        _frame.Clear();
        _frameHoles = false;
        _teardown.Clear();
        FrameRoot = null;
    }
}
