using System.Numerics;
using Vorn.Platform.Backend;
using Vorn.Platform.Scene;

namespace Vorn.Platform.Input;

/// <summary>
/// One touch (the pointer while its button is held), from press to release. Positions are screen pixels with the
/// origin at the bottom-left and y up. A touch object stays valid after its release with <see cref="Active"/> false,
/// so a holder can tell that the finger lifted.
/// </summary>
public sealed class Touch
{
    internal Touch(int id, Vector2 position)
    {
        Id = id;
        Position = StartPosition = position;
        StartTime = Time.Real;
        Active = true;
    }

    public int Id { get; }
    /// <summary>True while the finger (button) is down.</summary>
    public bool Active { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 StartPosition { get; }
    /// <summary>Movement in this frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Real time at the press.</summary>
    public float StartTime { get; }
    /// <summary>Seconds since the press.</summary>
    public float Duration => Time.Real - StartTime;
    /// <summary>The touch began on no UI collider (it belongs to the world).</summary>
    public bool OnWorld { get; internal set; }
    /// <summary>A drag handler took this touch's movement (it is not a tap or a swipe).</summary>
    public bool Dragged { get; internal set; }

    public override string ToString() => $"touch {Id} at {Position} ({(Active ? "down" : "up")})";
}

/// <summary>The single touch of the game (the mouse on the desktop) and the pointer position, updated each frame.</summary>
public static class TouchInput
{
    static Touch _current;
    static readonly List<Touch> _active = new(1);
    static int _nextId;
    // A quick tap began last frame without the button ever showing as held: it ends this frame.
    static bool _endTapNow;

    /// <summary>The active touch; null while nothing is pressed.</summary>
    public static Touch Current => _current;
    /// <summary>The active touches (zero or one here).</summary>
    public static IReadOnlyList<Touch> Active => _active;
    /// <summary>The touch that began this frame (null when none).</summary>
    public static Touch Began { get; private set; }
    /// <summary>The touch that ended this frame (null when none).</summary>
    public static Touch Ended { get; private set; }

    /// <summary>The pointer in screen pixels (y up), pressed or not.</summary>
    public static Vector2 PointerPosition { get; private set; }
    public static Vector2 PointerDelta { get; private set; }
    public static bool PointerInside { get; private set; } = true;
    public static bool PointerDown => _current != null;
    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public static float Wheel { get; private set; }

    internal static void Process(InputFrame f)
    {
        var pos = new Vector2(f.PointerX, f.PointerY);
        PointerDelta = pos - PointerPosition;
        PointerPosition = pos;
        PointerInside = f.PointerInside;
        Wheel = f.Wheel;
        Began = Ended = null;
        if (_endTapNow)
        {
            // The quick tap's release: a frame after its press, as every touch gets.
            _endTapNow = false;
            if (_current != null)
            {
                EndCurrent(pos);
                return;
            }
        }
        if (f.PointerTapped && !f.PointerDown && _current == null)
        {
            _current = new Touch(++_nextId, pos);
            _active.Add(_current);
            Began = _current;
            _endTapNow = true;
            return;
        }
        if (f.PointerDown)
        {
            if (_current == null)
            {
                _current = new Touch(++_nextId, pos);
                _active.Add(_current);
                Began = _current;
            }
            else
            {
                _current.Delta = pos - _current.Position;
                _current.Position = pos;
            }
        }
        else if (_current != null)
            EndCurrent(pos);
    }

    static void EndCurrent(Vector2 pos)
    {
        _current.Delta = pos - _current.Position;
        _current.Position = pos;
        _current.Active = false;
        Ended = _current;
        _active.Clear();
        _current = null;
    }

    internal static void Reset()
    {
        _current = null;
        _active.Clear();
        _nextId = 0;
        _endTapNow = false;
        Began = Ended = null;
        PointerPosition = PointerDelta = Vector2.Zero;
        PointerInside = true;
        Wheel = 0;
    }
}

/// <summary>The keys of this frame: Escape is the back key, Tab the menu key; typed text for the focused input.</summary>
public static class Keys
{
    static readonly List<Key> _pressed = new();
    static readonly List<int> _typed = new();

    public static IReadOnlyList<Key> Pressed => _pressed;
    /// <summary>Characters typed this frame, in order (may hold 8 for a backspace and 13 for a return).</summary>
    public static IReadOnlyList<int> Typed => _typed;
    public static bool WasPressed(Key key) => _pressed.Contains(key);
    /// <summary>The back key (Escape) was pressed this frame.</summary>
    public static bool BackPressed => _pressed.Contains(Key.Escape);
    /// <summary>The menu key (Tab) was pressed this frame.</summary>
    public static bool MenuPressed => _pressed.Contains(Key.Tab);

    internal static void Process(InputFrame f)
    {
        _pressed.Clear();
        _pressed.AddRange(f.KeysPressed);
        _typed.Clear();
        _typed.AddRange(f.Typed);
    }

    internal static void Reset() { _pressed.Clear(); _typed.Clear(); }
}
