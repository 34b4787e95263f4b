using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tallora.Toolkit.Raylib;

/// <summary>
/// Sends Raylib's own log lines to standard error: Raylib prints to standard output by default,
/// which belongs to the app (script results, dumps).
/// </summary>
internal static unsafe class RaylibLog
{
    private static int s_installed;
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> s_vsnprintf;

    /// <summary>Routes Raylib's log to standard error, warnings and worse only (idempotent).</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 1) return;
        s_vsnprintf = FindVsnprintf();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* format, sbyte* args)
    {
        try
        {
            // Raylib warns for every glyph taller than the nominal size (accents stacked high,
            // combining marks); they are packed and drawn all the same, so the warning is noise.
            if (StartsWith(format, "FONT: Character [")) return;
            string message;
            if (s_vsnprintf != null)
            {
                // The arguments arrive as a C va_list, which only the C library can format.
                const int size = 1024;
                byte* buffer = stackalloc byte[size];
                int n = s_vsnprintf(buffer, size, format, args);
                message = n < 0 ? Marshal.PtrToStringUTF8((nint)format) ?? "" : Marshal.PtrToStringUTF8((nint)buffer) ?? "";
            }
            else
            {
                message = Marshal.PtrToStringUTF8((nint)format) ?? "";
            }
            Console.Error.WriteLine($"raylib {LevelName(level)}: {message}");
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }

    private static bool StartsWith(sbyte* text, string prefix)
    {
        for (int i = 0; i < prefix.Length; i++)
            if (text[i] != prefix[i]) return false;
        return true;
    }

    private static string LevelName(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Warning => "warning",
        TraceLogLevel.Error => "error",
        TraceLogLevel.Fatal => "fatal",
        _ => "info",
    };

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindVsnprintf()
    {
        string[] candidates = OperatingSystem.IsWindows() ? ["ucrtbase.dll", "msvcrt.dll"]
            : OperatingSystem.IsMacOS() ? ["libSystem.dylib"]
            : ["libc.so.6", "libc"];
        foreach (var name in candidates)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "vsnprintf", out var fn))
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)fn;
        }
        return null;
    }
}
