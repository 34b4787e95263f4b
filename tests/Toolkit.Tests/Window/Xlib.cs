/*
 * Binds libX11 functions directly, with displays, windows and atoms passed as plain nint handles.
 * A caller opens a display, passes that handle to the other calls and closes it last. C longs are
 * declared as nint, long or ulong, which fit the 8-byte long of 64-bit Linux.
 */
using System.Runtime.InteropServices;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>The libX11 calls the window tests make, declared once (use with <c>using static</c>).</summary>
internal static class Xlib
{
    public const ulong AllPlanes = ulong.MaxValue;
    public const int ZPixmap = 2;

    /// <summary>WM_CLASS as XGetClassHint fills it: two strings the caller frees with <see cref="XFree"/>.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XClassHint
    {
        public nint Name;
        public nint Class;
    }

    /// <summary>
    /// A name of 0 makes Xlib use the DISPLAY environment variable; a result of 0 means that no
    /// connection was made.
    /// </summary>
    [DllImport("libX11.so.6")] public static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] public static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] public static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] public static extern int XResizeWindow(nint display, nint window, uint width, uint height);
    [DllImport("libX11.so.6")] public static extern int XFree(nint data);
    [DllImport("libX11.so.6")] public static extern nint XDefaultRootWindow(nint display);
    /// <summary>
    /// Waits until the server has handled the requests sent so far, where XFlush only sends them;
    /// discard also drops queued events.
    /// </summary>
    [DllImport("libX11.so.6")] public static extern int XSync(nint display, bool discard);
    [DllImport("libX11.so.6")] public static extern int XMapRaised(nint display, nint window);
    [DllImport("libX11.so.6")] public static extern int XDestroyWindow(nint display, nint window);

    [DllImport("libX11.so.6")]
    public static extern nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint borderWidth,
        ulong border, ulong background);

    [DllImport("libX11.so.6")] public static extern byte XKeysymToKeycode(nint display, ulong keysym);

    [DllImport("libX11.so.6")]
    public static extern int XWarpPointer(nint display, nint source, nint destination, int sourceX, int sourceY, uint sourceWidth,
        uint sourceHeight, int x, int y);

    [DllImport("libX11.so.6")]
    public static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [DllImport("libX11.so.6")] public static extern ulong XGetPixel(nint image, int x, int y);
    /// <summary>
    /// Returns 0 when the window has no name; otherwise the caller frees the name with XFree.
    /// </summary>
    [DllImport("libX11.so.6")] public static extern int XFetchName(nint display, nint window, out nint name);

    [DllImport("libX11.so.6")]
    public static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

    [DllImport("libX11.so.6")] public static extern int XGetClassHint(nint display, nint window, ref XClassHint hint);
    [DllImport("libX11.so.6")] public static extern nint XInternAtom(nint display, string name, bool onlyIfExists);

    /// <summary>
    /// The count in elements is of items, not bytes: with format 32 each item is a C long, so 2
    /// elements take 16 bytes of data on 64-bit.
    /// </summary>
    [DllImport("libX11.so.6")]
    public static extern int XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, byte[] data, int elements);

    [DllImport("libX11.so.6")] public static extern int XDeleteProperty(nint display, nint window, nint property);

    /// <summary>
    /// Returns 0 on success, unlike XFetchName, XQueryTree and XGetClassHint, where 0 is failure.
    /// Offset and length count 32-bit units, so a length of 1 &lt;&lt; 20 reads at most 4 MiB.
    /// </summary>
    [DllImport("libX11.so.6")]
    public static extern int XGetWindowProperty(nint display, nint window, nint property, long offset, long length, bool delete, nint type,
        out nint actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out nint data);
}
