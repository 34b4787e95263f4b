using System.Runtime.InteropServices;

using static Tallora.Toolkit.Tests.Window.Xlib;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>What the X server knows of a top-level window, found by its title: its class and the sizes of its icon.</summary>
public static class XWindowProperties
{
    /// <summary>The window's WM_CLASS (instance and class names) and the icon sizes of its _NET_WM_ICON.</summary>
    public static (string Instance, string Class, List<(int Width, int Height)> IconSizes) Read(string title)
    {
        var display = XOpenDisplay(0);
        if (display == 0) throw new InvalidOperationException("The display cannot be opened.");
        try
        {
            var window = Find(display, XDefaultRootWindow(display), title)
                ?? throw new InvalidOperationException($"No window titled \"{title}\" is on the display.");
            var hint = new XClassHint();
            if (XGetClassHint(display, window, ref hint) == 0) throw new InvalidOperationException("The window has no WM_CLASS.");
            var instance = Marshal.PtrToStringUTF8(hint.Name) ?? "";
            var windowClass = Marshal.PtrToStringUTF8(hint.Class) ?? "";
            XFree(hint.Name);
            XFree(hint.Class);
            return (instance, windowClass, IconSizes(display, window));
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>The window titled <paramref name="title"/> on <paramref name="display"/>'s screen, or null.</summary>
    public static nint? FindWindow(nint display, string title) => Find(display, XDefaultRootWindow(display), title);

    private static nint? Find(nint display, nint window, string title)
    {
        if (XFetchName(display, window, out var name) != 0 && name != 0)
        {
            var found = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (found == title) return window;
        }
        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0) return null;
        try
        {
            for (int i = 0; i < count; i++)
                if (Find(display, Marshal.ReadIntPtr(children, i * IntPtr.Size), title) is { } inside) return inside;
            return null;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    // _NET_WM_ICON is a run of icons, each its width, its height and its pixels, as 32-bit items (C longs in memory).
    private static List<(int, int)> IconSizes(nint display, nint window)
    {
        var sizes = new List<(int, int)>();
        var atom = XInternAtom(display, "_NET_WM_ICON", false);
        if (XGetWindowProperty(display, window, atom, 0, 1 << 20, false, 0, out _, out var format, out var items, out _, out var data) != 0 || data == 0)
            return sizes;
        try
        {
            if (format != 32) return sizes;
            long at = 0;
            while (at + 2 <= (long)items)
            {
                int width = (int)Marshal.ReadIntPtr(data, (int)(at * IntPtr.Size));
                int height = (int)Marshal.ReadIntPtr(data, (int)((at + 1) * IntPtr.Size));
                sizes.Add((width, height));
                at += 2 + (long)width * height;
            }
            return sizes;
        }
        finally
        {
            XFree(data);
        }
    }
}
