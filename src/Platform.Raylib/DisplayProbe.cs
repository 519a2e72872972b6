using System.Runtime.InteropServices;

namespace Vorn.Platform.Raylib;

/// <summary>
/// Checks that a window can be opened before raylib tries: on Linux its window layer talks to an X server, and
/// when none answers raylib goes on with no context and the process dies. Asking the X library first turns that
/// into a clean "no display" message.
/// <para>
/// The probe's connection is held until the window is open (<see cref="Hold"/>): an X server that sees its last
/// client leave resets itself and refuses connections for a moment, so a probe that closed at once could itself make
/// the window's connection fail (a virtual display with no other client, as in unattended runs).
/// </para>
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>A connection to the X server kept open while the window opens; disposing closes it.</summary>
    public sealed class Hold : IDisposable
    {
        IntPtr _display;

        internal Hold(IntPtr display) => _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    /// <summary>A hold on the display, or null with the reason when no window can be opened.</summary>
    public static Hold CanOpenWindow(out string reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux()) return new Hold(IntPtr.Zero);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            reason = "no X display is set (DISPLAY is empty); on a machine without a screen run under xvfb-run -a";
            return null;
        }
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                reason = $"the X display '{Environment.GetEnvironmentVariable("DISPLAY")}' does not answer";
                return null;
            }
            return new Hold(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "the X11 library (libX11.so.6) is not installed";
            return null;
        }
    }
}
