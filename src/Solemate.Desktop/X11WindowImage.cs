using System.Runtime.InteropServices;
using Raylib_cs;

namespace Solemate.Desktop;

/// <summary>
/// The game window's pixels as the X server holds them after a swap: what the player sees, for checking that
/// screenshots and kept pictures are that picture. Linux under X only.
/// </summary>
internal static unsafe partial class X11WindowImage
{
    private const string Library = "libX11.so.6";

    [LibraryImport(Library)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(Library)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(Library)] private static partial int XSync(nint display, int discard);
    [LibraryImport(Library)] private static partial nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);
    [LibraryImport(Library)] private static partial int XFree(nint data);
    [LibraryImport(Library)] private static partial nuint XDefaultRootWindow(nint display);

    // The start of Xlib's image record, as its header lays it out on 64-bit machines.
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width, Height, XOffset, Format;
        public byte* Data;
        public int ByteOrder, BitmapUnit, BitmapBitOrder, BitmapPad, Depth, BytesPerLine, BitsPerPixel;
        public nuint RedMask, GreenMask, BlueMask;
    }

    /// <summary>The window's picture as an RGBA image the caller unloads, or null where it cannot be read.</summary>
    public static Image? Read()
    {
        if (!OperatingSystem.IsLinux() || sizeof(nint) != 8) return null;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var at = Raylib.GetWindowPosition();
        if (w <= 0 || h <= 0) return null;
        nint display;
        try { display = XOpenDisplay(0); }
        catch (DllNotFoundException) { return null; }
        if (display == 0) return null;
        try
        {
            XSync(display, 0);
            const int ZPixmap = 2;
            // The screen where the window sits, as the window library has no X window id to give: read on a screen
            // where nothing lies over the window, e.g. a virtual one without a window manager.
            var ximage = (XImage*)XGetImage(display, XDefaultRootWindow(display), (int)at.X, (int)at.Y, (uint)w, (uint)h, ~(nuint)0, ZPixmap);
            if (ximage == null) return null;
            try
            {
                if (ximage->BitsPerPixel != 32 || ximage->ByteOrder != 0 || ximage->RedMask != 0xFF0000 || ximage->GreenMask != 0xFF00 || ximage->BlueMask != 0xFF) return null;
                var image = Raylib.GenImageColor(w, h, Color.Black);
                var to = (byte*)image.Data;
                for (int y = 0; y < h; y++)
                {
                    var row = ximage->Data + (long)y * ximage->BytesPerLine;
                    for (int x = 0; x < w; x++, to += 4)
                    {
                        to[0] = row[x * 4 + 2];
                        to[1] = row[x * 4 + 1];
                        to[2] = row[x * 4];
                        to[3] = 255;
                    }
                }
                return image;
            }
            finally
            {
                XFree((nint)ximage->Data);
                XFree((nint)ximage);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
