using System.Runtime.InteropServices;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// Sleeps until the window's X connection has something to read, work is posted, or a time passes:
/// a sleeping window then costs nothing at all, where looking for input once a frame wakes it sixty
/// times a second. Null where the window is not drawn through GLX on an X display, or the system
/// has no eventfd; the pacer then looks for input once a frame.
/// </summary>
/// <remarks>
/// Only the window's thread reads the X connection, so nothing can take its events between the look
/// at Xlib's queue and the sleep. Posted work wakes the sleep through an eventfd, which any thread
/// may write.
/// </remarks>
internal sealed unsafe class XEventWait : IDisposable
{
    private const int QueuedAfterFlush = 2;
    private const short PollIn = 1;
    private const int EventFdNonBlocking = 0x800, EventFdCloseOnExec = 0x80000;

    private readonly nint _display;
    private readonly int _connection;
    private readonly int _wakeFd;
    private readonly object _gate = new();
    private bool _closed;

    private XEventWait(nint display, int connection, int wakeFd)
    {
        _display = display;
        _connection = connection;
        _wakeFd = wakeFd;
    }

    /// <summary>The wait for the window whose GL context is current on this thread, or null.</summary>
    public static XEventWait? ForCurrentWindow()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            nint display = XInputHook.CurrentGlxDisplay();
            if (display == 0) return null;
            int connection = XConnectionNumber(display);
            if (connection < 0) return null;
            int wake = eventfd(0, EventFdNonBlocking | EventFdCloseOnExec);
            return wake < 0 ? null : new XEventWait(display, connection, wake);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Ends the wait under way, or the next one; from any thread.</summary>
    public void Wake()
    {
        lock (_gate)
        {
            if (_closed) return;
            ulong one = 1;
            _ = write(_wakeFd, &one, sizeof(ulong));
        }
    }

    /// <summary>Forgets the wakes so far.</summary>
    public void Reset()
    {
        ulong count;
        // Non-blocking: with no wake pending it fails at once, which is all there is to do.
        _ = read(_wakeFd, &count, sizeof(ulong));
    }

    /// <summary>
    /// Sends what Xlib holds for the server, then sleeps until events can be read, <see cref="Wake"/>
    /// is called or <paramref name="seconds"/> pass, and says which.
    /// </summary>
    public XWake Wait(double seconds)
    {
        // Events Xlib has read already (while the last frame was shown, say) would never make the connection readable.
        if (XEventsQueued(_display, QueuedAfterFlush) > 0) return XWake.Events;
        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { Fd = _connection, Events = PollIn };
        fds[1] = new PollFd { Fd = _wakeFd, Events = PollIn };
        // Rounded up, so that the wait does not end just before what it waits for and spin.
        int ms = (int)Math.Clamp(Math.Ceiling(seconds * 1000), 0, int.MaxValue);
        int ready = poll(fds, 2, ms);
        // An interrupted poll (-1, EINTR) ends the wait early; the caller looks again.
        if (ready < 0) return XWake.Events;
        if (ready == 0) return XWake.Time;
        if ((fds[1].Revents & PollIn) == 0) return XWake.Events;
        Reset();
        return XWake.Work;
    }

    /// <summary>Closes the wake's eventfd; a later <see cref="Wake"/> does nothing.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            _ = close(_wakeFd);
        }
    }

    /// <summary>What ended a <see cref="Wait"/>.</summary>
    public enum XWake
    {
        /// <summary>The window's connection has something to read (or may have).</summary>
        Events,

        /// <summary>Work was posted.</summary>
        Work,

        /// <summary>The time passed with nothing to read.</summary>
        Time,
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int eventfd(uint initial, int flags);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int poll(PollFd* fds, nuint count, int timeout);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern nint read(int fd, void* buffer, nuint count);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern nint write(int fd, void* buffer, nuint count);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libX11.so.6")]
    private static extern int XConnectionNumber(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XEventsQueued(nint display, int mode);
}
