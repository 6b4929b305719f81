using System.Runtime.InteropServices;

namespace DigRace.Platform.Raylib;

/// <summary>
/// Every press and release of the mouse's primary button, in order, however short. The window library only
/// tells the button's state once a frame, so a click whose press and release both fall between two frames
/// would not exist for it. The X server's raw button events (XInput 2) are read here on a connection of our own.
/// </summary>
/// <remarks>
/// Raw events come from every window, ours or not, and carry no position: the caller decides whether a press
/// was meant for the game. Where there is no X library, no XInput 2 or no display, <see cref="Open"/> gives null
/// and the frame states are all there is.
/// </remarks>
internal sealed unsafe class RawButtonEvents : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int XEventBytes = 24 * 8;

    private readonly IntPtr _display;
    private readonly int _opcode;

    /// <summary>The physical button that acts as the primary one, after the pointer's button mapping.</summary>
    private readonly int _primary;

    private RawButtonEvents(IntPtr display, int opcode, int primary)
    {
        _display = display;
        _opcode = opcode;
        _primary = primary;
    }

    /// <summary>Starts listening on the display the window is on; null where raw button events cannot be had.</summary>
    public static RawButtonEvents? Open()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || !HasXInput2(display) || !Select(display))
            {
                XCloseDisplay(display);
                return null;
            }
            return new RawButtonEvents(display, opcode, PrimaryPhysicalButton(display));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>From version 2.1 on raw events come during grabs too: the release of a press on a window is one.</summary>
    private static bool HasXInput2(IntPtr display)
    {
        int major = 2, minor = 2;
        return XIQueryVersion(display, ref major, ref minor) == 0 && (major, minor) is ( > 2, _) or (2, >= 1);
    }

    private static bool Select(IntPtr display)
    {
        var mask = stackalloc byte[4];
        mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        mask[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var eventMask = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
        var selected = XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1) == 0;
        XFlush(display);
        return selected;
    }

    /// <summary>Raw events name the button as the device does; a swapped (left-handed) mapping is applied here.</summary>
    private static int PrimaryPhysicalButton(IntPtr display)
    {
        var map = stackalloc byte[256];
        var count = XGetPointerMapping(display, map, 256);
        for (var i = 0; i < count; i++)
            if (map[i] == 1) return i + 1;
        return 1;
    }

    /// <summary>Adds the primary button's presses (true) and releases (false) since the last call, in order.</summary>
    public void Read(List<bool> presses)
    {
        var buffer = stackalloc byte[XEventBytes];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, buffer);
            var cookie = (XGenericEventCookie*)buffer;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || !XGetEventData(_display, cookie)) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->Data;
                if (raw->Detail == _primary && cookie->EvType is RawButtonPress or RawButtonRelease)
                    presses.Add(cookie->EvType == RawButtonPress);
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XGetPointerMapping(IntPtr display, byte* map, int count);

    [DllImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
