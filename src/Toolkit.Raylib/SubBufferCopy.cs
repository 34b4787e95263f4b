using System.Runtime.InteropServices;
using System.Text;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// Shows parts of the back buffer in the window without a swap (GLX_MESA_copy_sub_buffer, which
/// Mesa's software GL offers): a frame that changed a few small regions of the kept picture sends
/// only those pixels to the X server, not the whole window. Null where the extension is missing
/// (another GL, EGL, Wayland), and frames are then swapped whole.
/// </summary>
internal sealed unsafe class SubBufferCopy
{
    private readonly nint _display;
    private readonly nint _drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> _copy;

    private SubBufferCopy(nint display, nint drawable, delegate* unmanaged<nint, nint, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = copy;
    }

    /// <summary>The copier for the window whose GL context is current on this thread, or null.</summary>
    public static SubBufferCopy? ForCurrentContext()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            nint display = glXGetCurrentDisplay(), drawable = glXGetCurrentDrawable();
            if (display == 0 || drawable == 0) return null;
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return null;
            var name = Encoding.ASCII.GetBytes("glXCopySubBufferMESA\0");
            nint copy;
            fixed (byte* p = name) copy = glXGetProcAddressARB(p);
            return copy == 0 ? null : new SubBufferCopy(display, drawable, (delegate* unmanaged<nint, nint, int, int, int, int, void>)copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Shows the back buffer's rectangle (window pixels, top-left origin) in the window.</summary>
    public void Copy(int x, int y, int width, int height, int windowHeight)
    {
        if (width <= 0 || height <= 0) return;
        // GL counts rows from the bottom.
        _copy(_display, _drawable, x, windowHeight - y - height, width, height);
    }

    [DllImport("libGL.so.1")]
    private static extern nint glXGetCurrentDisplay();

    [DllImport("libGL.so.1")]
    private static extern nint glXGetCurrentDrawable();

    [DllImport("libGL.so.1")]
    private static extern nint glXQueryExtensionsString(nint display, int screen);

    [DllImport("libGL.so.1")]
    private static extern nint glXGetProcAddressARB(byte* name);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(nint display);
}
