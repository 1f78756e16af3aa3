using System.Runtime.InteropServices;

namespace IslandLegions.Render;

/// <summary>Entry points of the system's OpenGL library that raylib does not expose.</summary>
public static class GlLibrary
{
    /// <summary>The address of <paramref name="name"/>, or zero where the library or the function cannot be found.</summary>
    public static nint Export(string name)
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var lib in names)
            if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, name, out var fn))
                return fn;
        return 0;
    }
}
