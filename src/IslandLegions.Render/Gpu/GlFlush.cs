/*
 * Looks up glFlush once, when the static field is initialised, and calls it through the stored
 * function pointer from then on.
 */
using System.Runtime.InteropServices;

namespace IslandLegions.Render;

/// <summary>glFlush from the system's OpenGL library (raylib does not expose it); nothing where it cannot be found.</summary>
public static unsafe class GlFlush
{
    static readonly delegate* unmanaged<void> _flush = Find();

    public static bool available => _flush != null;

    public static void Flush()
    {
        if (_flush != null) _flush();
    }

    static delegate* unmanaged<void> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        // The first library that both loads and exports the function wins. Its handle is never
        // freed, so the pointer stays valid for the life of the process.
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
                return (delegate* unmanaged<void>)fn;
        return null;
    }
}
