using System.Runtime.InteropServices;

using static Tallora.Toolkit.Tests.Window.Xlib;

namespace Tallora.Toolkit.Tests.Window;

/// <summary>
/// Input made the way the X server makes a user's, through the XTEST extension on a connection of
/// its own: pointer moves, button presses and key presses with no time between press and release.
/// Only for the tests' own X server, never a desktop's.
/// </summary>
public sealed class FakeInput : IDisposable
{
    private readonly nint _display;

    public FakeInput()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) throw new InvalidOperationException("The X display cannot be opened.");
    }

    /// <summary>Moves the pointer to a screen point.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    /// <summary>Presses and releases the left button <paramref name="times"/> times, all sent at once.</summary>
    public void Click(int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            XTestFakeButtonEvent(_display, 1, true, 0);
            XTestFakeButtonEvent(_display, 1, false, 0);
        }
        XFlush(_display);
    }

    /// <summary>Presses and releases each key (X key symbols) in turn, all sent at once; a key symbol with Shift held when <paramref name="shift"/>.</summary>
    public void Tap(bool shift, params ulong[] keysyms)
    {
        uint shiftKey = XKeysymToKeycode(_display, 0xffe1);
        if (shift) XTestFakeKeyEvent(_display, shiftKey, true, 0);
        foreach (var keysym in keysyms)
        {
            uint code = XKeysymToKeycode(_display, keysym);
            if (code == 0) throw new InvalidOperationException($"No key types the symbol 0x{keysym:x}.");
            XTestFakeKeyEvent(_display, code, true, 0);
            XTestFakeKeyEvent(_display, code, false, 0);
        }
        if (shift) XTestFakeKeyEvent(_display, shiftKey, false, 0);
        XFlush(_display);
    }

    /// <summary>Presses and releases each key in turn, all sent at once.</summary>
    public void Tap(params ulong[] keysyms) => Tap(false, keysyms);

    /// <summary>
    /// Presses and releases a key, the press at least a millisecond after what was sent before, as a
    /// person's presses of one key always are: X times events in milliseconds, and the window library
    /// takes a second press of a key within the same millisecond for an input method's copy of the first.
    /// </summary>
    public void TapApart(ulong keysym)
    {
        uint code = XKeysymToKeycode(_display, keysym);
        if (code == 0) throw new InvalidOperationException($"No key types the symbol 0x{keysym:x}.");
        // The server makes the press a millisecond after it reads it.
        XTestFakeKeyEvent(_display, code, true, 1);
        XTestFakeKeyEvent(_display, code, false, 0);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, bool press, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(nint display, uint keycode, bool press, ulong delay);
}
