namespace Vorn.Platform.Backend;

/// <summary>Keys the game listens to. The backend maps its own key codes onto these.</summary>
public enum Key
{
    None, Escape, Tab, Enter, Backspace, Delete, Left, Right, Up, Down, Home, End, Space, F1, F12,
}

/// <summary>
/// What the backend read from the window this frame. Positions are render pixels with the origin at the
/// bottom-left and y pointing up (the touch convention the game's arithmetic expects).
/// </summary>
public sealed class InputFrame
{
    public float PointerX, PointerY;
    /// <summary>True while the primary button (the single touch) is held.</summary>
    public bool PointerDown;
    /// <summary>
    /// The button went down and came up again since the last frame (a quick tap, as a trackpad sends), which the
    /// held state alone never shows. It counts as a touch that begins this frame and ends in the next.
    /// </summary>
    public bool PointerTapped;
    /// <summary>True when the pointer is over the window at all (hover colours ignore a pointer outside).</summary>
    public bool PointerInside = true;
    /// <summary>Wheel movement this frame, positive away from the user (scrolls content down the page).</summary>
    public float Wheel;
    /// <summary>Keys pressed this frame, in order.</summary>
    public readonly List<Key> KeysPressed = new();
    /// <summary>Characters typed this frame, in order (already composed by the system).</summary>
    public readonly List<int> Typed = new();
    /// <summary>The window asked to close (the player is quitting).</summary>
    public bool CloseRequested;
    /// <summary>The window went to the background (minimised) / came back this frame.</summary>
    public bool WentToBackground, CameToForeground;

    public void ClearEvents()
    {
        Wheel = 0;
        PointerTapped = false;
        KeysPressed.Clear();
        Typed.Clear();
        CloseRequested = WentToBackground = CameToForeground = false;
    }
}
