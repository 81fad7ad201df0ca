using System.Runtime.InteropServices;
using Drovane.Engine;

namespace Drovane.Desktop;

/// <summary>
/// The primary pointer button's presses and releases, in order, as the X server sends them, read on a
/// connection of our own. The window library keeps only the button's state at each poll, so a press and
/// its release that arrive together (a touchpad tap, a synthetic click) leave no trace there.
/// Null from <see cref="TryOpen"/> where there is no X server or it lacks the input extension.
/// </summary>
internal sealed unsafe partial class X11PointerButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int EventBytes = 192; // sizeof(XEvent) on 64-bit

    // Offsets in XGenericEventCookie and XIRawEvent on 64-bit.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event;
    // Physical buttons (indices) that act as the primary button after the pointer's mapping.
    private readonly bool[] _primary;

    /// <summary>One button edge: true a press.</summary>
    public delegate void EdgeHandler(bool press);

    private X11PointerButtons(IntPtr display, int opcode, bool[] primary)
    {
        _display = display;
        _opcode = opcode;
        _primary = primary;
        _event = Marshal.AllocHGlobal(EventBytes);
    }

    public static X11PointerButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is null) return null;
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Unavailable(e);
        }
        if (display == IntPtr.Zero) return null;
        try
        {
            if (Select(display, out int opcode)) return new X11PointerButtons(display, opcode, PrimaryButtons(display));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Unavailable(e);
        }
        XCloseDisplay(display);
        return null;
    }

    private static X11PointerButtons? Unavailable(Exception e)
    {
        Log.Info($"Pointer buttons come from the window's polls only: {e.Message}");
        return null;
    }

    private static bool Select(IntPtr display, out int opcode)
    {
        if (!XQueryExtension(display, "XInputExtension", out opcode, out _, out _)) return false;
        // Raw events reach every client from version 2.1 on.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || (major == 2 && minor < 1)) return false;
        byte* mask = stackalloc byte[4];
        new Span<byte>(mask, 4).Clear();
        mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
        if (XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1) != 0) return false;
        XFlush(display);
        return true;
    }

    private static bool[] PrimaryButtons(IntPtr display)
    {
        var map = new byte[32];
        int n = XGetPointerMapping(display, map, map.Length);
        var primary = new bool[map.Length + 1];
        if (n <= 0) primary[1] = true;
        for (int i = 0; i < n; i++)
            if (map[i] == 1) primary[i + 1] = true;
        return primary;
    }

    /// <summary>Hands every primary-button edge that arrived since the last call to <paramref name="onEdge"/>, oldest first.</summary>
    public void Drain(EdgeHandler onEdge)
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (*(int*)_event != GenericEvent || *(int*)(_event + CookieExtension) != _opcode) continue;
            if (!XGetEventData(_display, _event)) continue;
            try
            {
                int type = *(int*)(_event + CookieEvType);
                var data = *(IntPtr*)(_event + CookieData);
                if ((type == XIRawButtonPress || type == XIRawButtonRelease) && data != IntPtr.Zero)
                {
                    int button = *(int*)(data + RawDetail);
                    if (button > 0 && button < _primary.Length && _primary[button]) onEdge(type == XIRawButtonPress);
                }
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11)] private static partial int XNextEvent(IntPtr display, IntPtr e);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, IntPtr cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(IntPtr display, IntPtr cookie);
    [LibraryImport(X11)] private static partial int XGetPointerMapping(IntPtr display, [Out] byte[] map, int count);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
