using System.Runtime.InteropServices;

namespace IslandLegions.Render;

/// <summary>
/// On X11, one connection to the display held for the life of the process, and the GL library kept loaded.
/// An X server with no clients left resets, and turns connections down while it does: a process that closes
/// its window and opens another (the window tests do) could ask in that moment. raylib does not stop when
/// its window fails to open and goes on calling OpenGL through entry points from the last window, into a
/// library closing the window unloaded; with the library kept, such a failure is a window that is not ready.
/// Elsewhere, and when libX11 is not found, nothing is held and every check passes.
/// </summary>
internal static class DisplayConnection
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr OpenDisplay(IntPtr name);

    static readonly object _gate = new();
    static IntPtr _display;

    /// <summary>Connects once; false while the display named by DISPLAY takes no clients.</summary>
    public static bool Hold()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        lock (_gate)
        {
            if (_display != IntPtr.Zero) return true;
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open))
                return true;
            // Null: the name in the environment, as the window itself will read it.
            _display = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(IntPtr.Zero);
            if (_display == IntPtr.Zero) return false;
            NativeLibrary.TryLoad("libGL.so.1", out _);
            return true;
        }
    }
}
