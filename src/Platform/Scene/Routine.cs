using System.Collections;

namespace Vorn.Platform.Scene;

/// <summary>
/// Something a routine can yield to wait. Yielding null waits one frame; yielding another IEnumerator runs it
/// as a sub-routine to its end; yielding a <see cref="Routine"/> waits until that routine has finished.
/// </summary>
public abstract class WaitFor
{
    internal abstract void Begin();
    internal abstract bool Done();
}

/// <summary>The waits a routine yields.</summary>
public static class Wait
{
    /// <summary>Seconds of level time.</summary>
    public static WaitFor Seconds(float seconds) => new WaitSeconds(seconds, real: false);
    /// <summary>Seconds of real time (not capped by long frames).</summary>
    public static WaitFor RealSeconds(float seconds) => new WaitSeconds(seconds, real: true);
    /// <summary>A number of frames (1 is the same as yielding null).</summary>
    public static WaitFor Frames(int frames) => new WaitFrames(frames);
    /// <summary>Until the condition holds (tested once per frame).</summary>
    public static WaitFor Until(Func<bool> condition) => new WaitUntil(condition);

    sealed class WaitSeconds(float seconds, bool real) : WaitFor
    {
        double _until;
        internal override void Begin() => _until = (real ? Time.Real : Time.Level) + (double)seconds;
        internal override bool Done() => (real ? Time.Real : Time.Level) >= _until - 1e-6;
    }

    sealed class WaitFrames(int frames) : WaitFor
    {
        int _left;
        internal override void Begin() => _left = frames;
        internal override bool Done() => --_left <= 0;
    }

    sealed class WaitUntil(Func<bool> condition) : WaitFor
    {
        internal override void Begin() { }
        internal override bool Done() => condition == null || condition();
    }
}

/// <summary>A routine spread over frames (an iterator resumed once per frame). See <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> _stack = new();
    internal readonly Component Owner;
    WaitFor _wait;
    Routine _waitRoutine;
    bool _waitFrame;

    internal Routine(IEnumerator body, Component owner)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
    }

    /// <summary>Advances the routine by one frame; false once it has ended.</summary>
    internal bool Step(bool firstStep)
    {
        if (!IsRunning) return false;
        if (!firstStep)
        {
            if (_waitFrame) _waitFrame = false;
            else if (_wait != null) { if (!_wait.Done()) return true; _wait = null; }
            else if (_waitRoutine != null) { if (_waitRoutine.IsRunning) return true; _waitRoutine = null; }
        }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) when (World.Exceptions == ExceptionPolicy.Log)
            {
                World.Report(e, (object)Owner ?? "routine", "routine");
                Stop();
                return false;
            }
            if (!IsRunning) return false;
            if (!more) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: _waitFrame = true; return true;
                case WaitFor w: w.Begin(); _wait = w; return true;
                case Routine r: _waitRoutine = r; return true;
                case IEnumerator sub: _stack.Push(sub); continue;
                default: _waitFrame = true; return true;
            }
        }
        IsRunning = false;
        return false;
    }
}

/// <summary>The running routines, resumed once per frame after the components' updates.</summary>
public static class Routines
{
    static readonly List<Routine> _running = new();

    /// <summary>Starts a routine with no owner (it runs until it ends or is stopped).</summary>
    public static Routine Start(IEnumerator body) => Start(body, null);

    internal static Routine Start(IEnumerator body, Component owner)
    {
        if (body == null) return null;
        var r = new Routine(body, owner);
        if (r.Step(firstStep: true)) _running.Add(r);
        return r;
    }

    internal static void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].Stop();
    }

    internal static void StepAll()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (!r.IsRunning) continue;
            var owner = r.Owner;
            if (owner != null)
            {
                if (owner._destroyed) { r.Stop(); continue; }
                if (owner.Node == null || !owner.Node.ActiveInHierarchy) continue; // paused while its object is hidden
            }
            r.Step(firstStep: false);
        }
        _running.RemoveAll(static r => !r.IsRunning);
    }

    public static int Count => _running.Count;

    internal static void Reset()
    {
        foreach (var r in _running) r.Stop();
        _running.Clear();
    }
}
