using System.Runtime.InteropServices;

namespace Platform.Input;

/// <summary>
/// Every press and release of the primary pointer button that the X server reports, in order. Raylib keeps only the
/// button's state when a frame polls its events, so a click whose press and release both come between two frames (a
/// quick click, a touch pad's tap, a touch screen's touch) would never be seen as down. This reads the server's raw
/// button events on a connection of its own, without waiting, on the thread that calls <see cref="Read"/> (the
/// main thread, once a frame): nothing else uses the connection, so it needs no locking.
/// Where there is no X server (Wayland without XWayland, another system) or no input extension, it is off and the
/// window's sampled state is all there is.
/// </summary>
internal sealed unsafe class X11ButtonEvents : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int PrimaryButton = 1;
    // An XEvent is a union of 24 longs; the generic event cookie and the raw event are read at their offsets (LP64).
    private const int EventSize = 24 * 8;
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(EventSize);

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>
    /// Connects to the display (by default the one in DISPLAY, where the window opens) and asks for the raw button
    /// events; null where it cannot.
    /// </summary>
    public static X11ButtonEvents? Open(string? displayName = null)
    {
        displayName ??= Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(displayName)) return null;
        try
        {
            var nameText = Marshal.StringToHGlobalAnsi(displayName);
            var display = XOpenDisplay(nameText);
            Marshal.FreeHGlobal(nameText);
            if (display == IntPtr.Zero) return null;
            var name = Marshal.StringToHGlobalAnsi("XInputExtension");
            int opcode, firstEvent, firstError;
            var has = XQueryExtension(display, name, &opcode, &firstEvent, &firstError) != 0;
            Marshal.FreeHGlobal(name);
            // Raw events reach every client that asks for them on the root window from version 2.1 on.
            int major = 2, minor = 1;
            if (!has || XIQueryVersion(display, &major, &minor) != 0 || (major == 2 && minor < 1))
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[3];
            bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 3, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Adds the primary button's presses (true) and releases (false) that came since the last call, in order.
    /// </summary>
    public void Read(List<bool> changes)
    {
        while (_display != IntPtr.Zero && XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            var e = (byte*)_event;
            if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            var type = *(int*)(e + CookieEvType);
            var raw = *(byte**)(e + CookieData);
            if ((type == RawButtonPress || type == RawButtonRelease) && *(int*)(raw + RawDetail) == PrimaryButton)
                changes.Add(type == RawButtonPress);
            XFreeEventData(_display, _event);
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, IntPtr name, int* opcode, int* firstEvent, int* firstError);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, IntPtr e);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, int* major, int* minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);
}
