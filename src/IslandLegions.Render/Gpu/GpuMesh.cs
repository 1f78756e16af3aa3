namespace IslandLegions.Render;

/// <summary>
/// An uploaded mesh laid out as <see cref="copies"/> back-to-back copies of one shape, each copy's vertices
/// tagged with its number, so one draw places up to that many instances (see <see cref="LitShader"/>).
/// </summary>
public readonly struct GpuMesh
{
    public readonly Raylib_cs.Mesh mesh;
    public readonly int copies;
    public readonly int indicesPerCopy;
    public readonly int verticesPerCopy;

    public GpuMesh(Raylib_cs.Mesh mesh, int copies, int indicesPerCopy, int verticesPerCopy)
    {
        this.mesh = mesh;
        this.copies = copies;
        this.indicesPerCopy = indicesPerCopy;
        this.verticesPerCopy = verticesPerCopy;
    }

    public int trianglesPerCopy => indicesPerCopy / 3;
}
