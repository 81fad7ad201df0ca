using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>What the renderer handed the graphics library this frame, counted where it submits meshes.</summary>
public sealed class DrawStats
{
    public long Calls { get; private set; }
    public long Triangles { get; private set; }
    /// <summary>The vertices the meshes hold: an indexed mesh's shared corners count once.</summary>
    public long Vertices { get; private set; }

    public void Reset()
    {
        Calls = 0;
        Triangles = 0;
        Vertices = 0;
    }

    internal void Count(in Mesh mesh, int instances = 1) =>
        Count((long)mesh.VertexCount * instances, (long)mesh.TriangleCount * instances);

    internal void Count(long vertices, long triangles)
    {
        Calls++;
        Triangles += triangles;
        Vertices += vertices;
    }
}
