using System.Runtime.InteropServices;

namespace Solemate.Desktop.Input;

/// <summary>
/// Hears every press and release of the left mouse button on the X server, through a connection of its own
/// (raw input events on the root window), so a click shorter than a frame is not lost. Null where there is no X
/// server or no input extension: the window library's own reading is all there is then.
/// </summary>
internal sealed partial class X11RawButtons : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;
    // 64-bit layouts: the cookie's extension, evtype and data; the raw event's detail (the button).
    const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56, EventSize = 192;

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, nint ev);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, nint cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, nint cookie);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nuint window, nint masks, int count);

    nint display;
    readonly nint ev;
    readonly int opcode;

    X11RawButtons(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        ev = Marshal.AllocHGlobal(EventSize);
    }

    public static X11RawButtons? Open()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        nint display = 0;
        try
        {
            display = XOpenDisplay(0);
            if (display == 0) return null;
            int major = 2, minor = 1;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = Marshal.AllocHGlobal(16 + 4);
            try
            {
                // XIEventMask { int deviceid; int mask_len; unsigned char *mask; } and its four mask bytes after it.
                Marshal.WriteInt32(mask, 0, AllMasterDevices);
                Marshal.WriteInt32(mask, 4, 4);
                Marshal.WriteIntPtr(mask, 8, mask + 16);
                Marshal.WriteInt32(mask, 16, (1 << RawButtonPress) | (1 << RawButtonRelease));
                XISelectEvents(display, XDefaultRootWindow(display), mask, 1);
            }
            finally
            {
                Marshal.FreeHGlobal(mask);
            }
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (display != 0) XCloseDisplay(display);
            return null;
        }
    }

    /// <summary>Left-button presses (true) and releases (false) heard since the last read, oldest first; returns how many.</summary>
    public int Read(Span<bool> into)
    {
        int count = 0;
        while (display != 0 && XPending(display) > 0)
        {
            XNextEvent(display, ev);
            if (Marshal.ReadInt32(ev) != GenericEvent || Marshal.ReadInt32(ev, CookieExtension) != opcode) continue;
            if (XGetEventData(display, ev) == 0) continue;
            int type = Marshal.ReadInt32(ev, CookieEvType);
            var data = Marshal.ReadIntPtr(ev, CookieData);
            if ((type == RawButtonPress || type == RawButtonRelease) && data != 0 && Marshal.ReadInt32(data, RawDetail) == 1
                && count < into.Length)
                into[count++] = type == RawButtonPress;
            XFreeEventData(display, ev);
        }
        return count;
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
        Marshal.FreeHGlobal(ev);
    }
}
