using System.Numerics;
using Raylib_cs;

namespace IslandLegions.Render;

/// <summary>The current OpenGL viewport (x, y, width, height) from the system's OpenGL library; raylib's framebuffer size where it cannot be found.</summary>
public static unsafe class GlViewport
{
    const int GL_VIEWPORT = 0x0BA2;
    static readonly delegate* unmanaged<int, int*, void> _getIntegerv = Find();

    public static Vector4 Current()
    {
        int* v = stackalloc int[4];
        if (_getIntegerv != null)
        {
            _getIntegerv(GL_VIEWPORT, v);
            if (v[2] > 0 && v[3] > 0) return new Vector4(v[0], v[1], v[2], v[3]);
        }
        return new Vector4(0, 0, Math.Max(1, Rlgl.GetFramebufferWidth()), Math.Max(1, Rlgl.GetFramebufferHeight()));
    }

    static delegate* unmanaged<int, int*, void> Find() => (delegate* unmanaged<int, int*, void>)GlLibrary.Export("glGetIntegerv");
}
