using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// The visible pieces of the slabs' tops, each slab's pieces in one mesh, so that cutting a floor
/// costs one draw call rather than one per piece. The meshes are kept and refilled every frame.
/// </summary>
internal sealed class FloorTops : IDisposable
{
    private const int Quads = FloorOcclusion.MaxPieces;

    private readonly List<Mesh> _meshes = new();
    private readonly Vector3[] _corners = new Vector3[Quads * 4];
    private int _used;

    /// <summary>Makes every mesh free again; call at the start of a view's drawing.</summary>
    public void Reset() => _used = 0;

    /// <summary>
    /// A mesh of the pieces' tops at height <paramref name="top"/>, in world space (draw it with the identity
    /// model); valid until the next <see cref="Reset"/>.
    /// </summary>
    public Mesh Fill(List<GroundRect> pieces, float top)
    {
        if (_used == _meshes.Count) _meshes.Add(Create());
        var mesh = _meshes[_used++];
        int n = Math.Min(pieces.Count, Quads);
        for (int i = 0; i < n; i++)
        {
            var p = pieces[i];
            // Corners in the renderer's space (z mirrored), wound to face up: see Create.
            _corners[4 * i] = Space.ToRaylib(new Vector3(p.MinX, top, p.MinZ));
            _corners[4 * i + 1] = Space.ToRaylib(new Vector3(p.MinX, top, p.MaxZ));
            _corners[4 * i + 2] = Space.ToRaylib(new Vector3(p.MaxX, top, p.MaxZ));
            _corners[4 * i + 3] = Space.ToRaylib(new Vector3(p.MaxX, top, p.MinZ));
        }
        Raylib.UpdateMeshBuffer<Vector3>(mesh, 0, _corners.AsSpan(0, 4 * n), 0);
        mesh.TriangleCount = 2 * n;
        mesh.VertexCount = 4 * n;
        return mesh;
    }

    private static Mesh Create()
    {
        var mesh = new Mesh(Quads * 4, Quads * 2);
        mesh.AllocVertices();
        mesh.AllocIndices();
        var indices = mesh.IndicesAs<ushort>();
        for (int q = 0; q < Quads; q++)
        {
            int v = 4 * q, i = 6 * q;
            // a, c, b and a, d, c face +y with z mirrored.
            indices[i] = (ushort)v;
            indices[i + 1] = (ushort)(v + 2);
            indices[i + 2] = (ushort)(v + 1);
            indices[i + 3] = (ushort)v;
            indices[i + 4] = (ushort)(v + 3);
            indices[i + 5] = (ushort)(v + 2);
        }
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
    }
}
