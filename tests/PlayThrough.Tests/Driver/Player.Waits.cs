using Vorn.Platform.Scene;

namespace Vorn.PlayThrough.Tests.Driver;

public sealed partial class Player
{
    /// <summary>Plays on until the condition holds or the time is up, checking every frame as <see cref="Until"/> does; whether it held.</summary>
    public bool PlayUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)(maxSeconds / _game.Host.Step) + 1;
        for (int i = 0; i < frames; i++)
        {
            if (condition()) { CheckLog(); return true; }
            _game.Frame();
            CheckLog();
        }
        return condition();
    }

    /// <summary>A finger pressed on the middle of the object, held still for a while, and lifted.</summary>
    public void Hold(Node n, float seconds)
    {
        var at = TouchPoint(n);
        var hit = HitAt(at);
        if (hit == null || (hit != n && !hit.IsChildOf(n)))
            Fail($"a finger on \"{n.Path}\" at {at} would land on \"{hit?.Path ?? "nothing"}\"");
        _steps.Add($"hold {n.Path} {seconds} s");
        _game.Host.Input.Press(at);
        Frame();
        Seconds(seconds);
        _game.Host.Input.Release();
        Frame();
    }

    /// <summary>The pointer moved onto the middle of the object and left there (a mouse hovering, nothing pressed).</summary>
    public void PointAt(Node n)
    {
        var at = TouchPoint(n);
        _steps.Add($"point at {n.Path}");
        _game.Host.Input.MoveTo(at);
        Frame();
    }
}
