using System.Runtime.InteropServices;

namespace Vorn.Platform.Raylib;

/// <summary>
/// Sees, on an X11 desktop, the quick taps the window's own event reading loses: a trackpad's tap-to-click sends the
/// button's press and its release together, and the window library keeps only the state after both, so the press
/// never shows. This watcher asks the X server, on a connection of its own, for the raw button events of every
/// device (which any number of clients may receive, unlike the window's own button events) and counts every
/// complete press-and-release of the left button (each tap reaches it from the physical device and from the master
/// pointer: a release only counts after a press, so a pair counts once). Without X11 or its input extension it stays inactive and counts
/// nothing; the caller only trusts it while the pointer is over the game's focused window.
/// </summary>
sealed unsafe class X11TapWatcher : IDisposable
{
    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    const int XIAllDevices = 0;
    const int LeftButton = 1;

    readonly IntPtr _x11, _xi;
    readonly IntPtr _display;
    readonly int _opcode;
    bool _pressed;

    delegate* unmanaged<byte*, IntPtr> _openDisplay;
    delegate* unmanaged<IntPtr, int> _closeDisplay;
    delegate* unmanaged<IntPtr, int> _pending;
    delegate* unmanaged<IntPtr, byte*, int> _nextEvent;
    delegate* unmanaged<IntPtr, byte*, int> _getEventData;
    delegate* unmanaged<IntPtr, byte*, void> _freeEventData;

    /// <summary>True when the X server delivers the raw button events.</summary>
    public bool Active { get; }

    /// <summary>Complete left-button taps (press then release) seen since the last <see cref="TakeTaps"/>.</summary>
    int _taps;

    public X11TapWatcher()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out _x11) || !NativeLibrary.TryLoad("libXi.so.6", out _xi))
            return;
        try
        {
            _openDisplay = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(_x11, "XOpenDisplay");
            _closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(_x11, "XCloseDisplay");
            _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(_x11, "XPending");
            _nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(_x11, "XNextEvent");
            _getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(_x11, "XGetEventData");
            _freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(_x11, "XFreeEventData");
            var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(_x11, "XQueryExtension");
            var defaultRoot = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(_x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(_x11, "XFlush");
            var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(_xi, "XIQueryVersion");
            var selectEvents = (delegate* unmanaged<IntPtr, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(_xi, "XISelectEvents");

            _display = _openDisplay(null);
            if (_display == IntPtr.Zero)
                return;
            int opcode, firstEvent, firstError;
            byte* name = stackalloc byte[] { (byte)'X', (byte)'I', (byte)'n', (byte)'p', (byte)'u', (byte)'t', (byte)'E', (byte)'x', (byte)'t', (byte)'e', (byte)'n', (byte)'s', (byte)'i', (byte)'o', (byte)'n', 0 };
            if (queryExtension(_display, name, &opcode, &firstEvent, &firstError) == 0)
            {
                Dispose();
                return;
            }
            _opcode = opcode;
            int major = 2, minor = 2;
            if (queryVersion(_display, &major, &minor) != 0)
            {
                Dispose();
                return;
            }
            byte* bits = stackalloc byte[4];
            bits[0] = 0; bits[1] = 0; bits[2] = 0; bits[3] = 0;
            bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllDevices, mask_len = 4, mask = bits };
            if (selectEvents(_display, defaultRoot(_display), &mask, 1) != 0)
            {
                Dispose();
                return;
            }
            flush(_display);
            Active = true;
        }
        catch (EntryPointNotFoundException)
        {
            Dispose();
        }
    }

    /// <summary>Reads every event the server sent since the last call (never waits).</summary>
    public void Read()
    {
        if (!Active)
            return;
        byte* ev = stackalloc byte[192];
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != _opcode || _getEventData(_display, ev) == 0)
                continue;
            var raw = (XIRawEvent*)cookie->data;
            if (raw != null && raw->detail == LeftButton)
            {
                if (cookie->evtype == XI_RawButtonPress)
                    _pressed = true;
                else if (cookie->evtype == XI_RawButtonRelease && _pressed)
                {
                    _pressed = false;
                    _taps++;
                }
            }
            _freeEventData(_display, ev);
        }
    }

    /// <summary>The complete taps counted since the last call.</summary>
    public int TakeTaps()
    {
        int taps = _taps;
        _taps = 0;
        return taps;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero && _closeDisplay != null)
            _closeDisplay(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }
}
