using System.Collections;

namespace Qel;

/// <summary>
/// Routines spread over frames, resumed by the root object once per frame. A routine runs to its first
/// <c>yield return null</c> within <see cref="Start"/>; each later <see cref="Step"/> resumes every routine that was
/// already waiting before that step began, once. So a routine started in frame N takes its second step in frame
/// N + 1 and its third in N + 2, however it was started (from the frame loop, a click, or another routine's step).
/// The save manager's loads and saves count on exactly that.
/// </summary>
public sealed class FrameRoutines
{
    readonly List<IEnumerator> _running = new();
    readonly List<IEnumerator> _stepping = new();

    /// <summary>Routines waiting for a later frame.</summary>
    public int Count => _running.Count;

    /// <summary>Runs the routine up to its first yield now; it waits for the next <see cref="Step"/> when it yields.</summary>
    public void Start(IEnumerator routine)
    {
        if (routine == null)
            return;
        if (Advance(routine))
            _running.Add(routine);
    }

    /// <summary>Resumes, once each, every routine that was waiting when the step began.</summary>
    public void Step()
    {
        if (_running.Count == 0)
            return;
        _stepping.Clear();
        _stepping.AddRange(_running);
        _running.Clear();
        foreach (var routine in _stepping)
        {
            if (Advance(routine))
                _running.Add(routine);
        }
        _stepping.Clear();
    }

    /// <summary>Drops every waiting routine (their remaining steps never run).</summary>
    public void Clear() => _running.Clear();

    static bool Advance(IEnumerator routine)
    {
        try
        {
            return routine.MoveNext();
        }
        catch (Exception e) when (Vorn.Platform.Scene.World.Exceptions == Vorn.Platform.Scene.ExceptionPolicy.Log)
        {
            // In the window a failing routine is logged and dropped; headless runs let it fail the test.
            Log.Error("A routine failed and was stopped: " + e);
            return false;
        }
    }
}
