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

    static delegate* unmanaged<void> Find() => (delegate* unmanaged<void>)GlLibrary.Export("glFlush");
}
