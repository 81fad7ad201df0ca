using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// The unit meshes, built once: centred on the origin and one unit across. Each has a base
/// matrix (game space, applied first) that moves the generated mesh into that frame.
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    // Flat-shaded round shapes read well at this count; finer ones cost a busy bank a third of its frame.
    private const int Slices = 16;
    private const int Rings = 10;

    /// <summary>Raylib's cylinder and cone stand on y = 0.</summary>
    public static readonly Matrix4x4 StandingToCentred = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    private static readonly int KindCount = Enum.GetValues<ShapeKind>().Length;

    private readonly Mesh[] _meshes = new Mesh[KindCount];
    private readonly Matrix4x4[] _bases = new Matrix4x4[KindCount];
    // Shapes at each level of Tessellation, indexed; null where the library's mesh is used.
    private readonly Mesh?[] _lean = new Mesh?[KindCount * Tessellation.Levels];
    // Spheres without the top cap, by level; null where the level leaves nothing out.
    private readonly Mesh?[] _openTop = new Mesh?[Tessellation.Levels];
    // Cylinders with a ring for a top, by level and inner radius in sixteenths; made when first asked for.
    public const int RingSteps = 16;
    private readonly Mesh?[] _ringTops = new Mesh?[Tessellation.Levels * RingSteps];
    // Boxes with some faces left out, by the faces kept; made when first asked for.
    private readonly Mesh?[] _boxes = new Mesh?[(int)BoxFaces.All + 1];
    // The corners and triangles of the meshes built here, by vertex array, for drawing them in batches.
    private readonly Dictionary<uint, MeshData> _data = new();

    public ShapeMeshes()
    {
        Set(ShapeKind.Cube, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Set(ShapeKind.Sphere, Raylib.GenMeshSphere(0.5f, Rings, Slices), Matrix4x4.Identity);
        Set(ShapeKind.Cylinder, Raylib.GenMeshCylinder(0.5f, 1f, Slices), StandingToCentred);
        Set(ShapeKind.Cone, Raylib.GenMeshCone(0.5f, 1f, Slices), StandingToCentred);
        Set(ShapeKind.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
        // The capsule is drawn as a body and two caps, sized per shape; see CapsuleParts.
        Set(ShapeKind.Capsule, Raylib.GenMeshHemiSphere(0.5f, Rings / 2, Slices), Matrix4x4.Identity);
        var box = Tessellation.Box();
        for (int level = 0; level < Tessellation.Levels; level++)
        {
            SetLean(ShapeKind.Cube, level, box);
            var (rings, slices) = Tessellation.SphereCut(level);
            SetLean(ShapeKind.Sphere, level, Tessellation.Sphere(rings, slices));
            if (Tessellation.CoveredTopBands(level) is > 0 and var open) _openTop[level] = Upload(Tessellation.Sphere(rings, slices, open));
            SetLean(ShapeKind.Capsule, level, Tessellation.Hemisphere(Math.Max(2, (rings + 1) / 2), slices));
            SetLean(ShapeKind.Cylinder, level, Tessellation.Cylinder(Tessellation.Slices(level)));
            SetLean(ShapeKind.Cone, level, Tessellation.Cone(Tessellation.Slices(level)));
        }
    }

    /// <summary>
    /// The shape's mesh at a level of <see cref="Tessellation"/>: as few faces as reads the same at
    /// that size. Same frame and base matrix as <see cref="Mesh"/>; a capsule's is its cap.
    /// </summary>
    public Mesh Lean(ShapeKind kind, int level) => _lean[(int)kind * Tessellation.Levels + level] ?? _meshes[(int)kind];

    private void SetLean(ShapeKind kind, int level, MeshData data) => _lean[(int)kind * Tessellation.Levels + level] = Upload(data);

    /// <summary>The corners and triangles of a mesh built here; null for the library's own meshes.</summary>
    public MeshData? DataOf(in Mesh mesh) => _data.GetValueOrDefault(mesh.VaoId);

    private Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Length, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocIndices();
        data.Positions.CopyTo(mesh.VerticesAs<Vector3>());
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        _data[mesh.VaoId] = data;
        return mesh;
    }

    public Mesh Mesh(ShapeKind kind) => _meshes[(int)kind];

    /// <summary>The sphere at <paramref name="level"/> without the cap another shape covers (see <see cref="Tessellation.CoveredTopBands"/>).</summary>
    public Mesh OpenTopSphere(int level) => _openTop[level] ?? Lean(ShapeKind.Sphere, level);

    /// <summary>
    /// The cylinder at <paramref name="level"/> whose top is a ring round a hole <paramref name="step"/>
    /// sixteenths of its width across; same frame and base matrix as <see cref="Mesh"/>'s cylinder.
    /// </summary>
    public Mesh RingTopCylinder(int level, int step) =>
        _ringTops[level * RingSteps + step] ??= Upload(Tessellation.RingTopCylinder(Tessellation.Slices(level), step / (float)RingSteps));

    /// <summary>The unit box with only <paramref name="faces"/>, in the frame of <see cref="Mesh"/>'s cube.</summary>
    public Mesh Box(BoxFaces faces)
    {
        int i = (int)(faces & BoxFaces.All);
        return _boxes[i] ??= Upload(Tessellation.Box(faces));
    }
    public Matrix4x4 Base(ShapeKind kind) => _bases[(int)kind];

    /// <summary>The half sphere (radius 0.5, flat side on y = 0) the capsule caps are made of.</summary>
    public Mesh Cap => _meshes[(int)ShapeKind.Capsule];

    private void Set(ShapeKind kind, Mesh mesh, Matrix4x4 baseMatrix)
    {
        _meshes[(int)kind] = mesh;
        _bases[(int)kind] = baseMatrix;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes) Raylib.UnloadMesh(mesh);
        foreach (var mesh in _lean)
            if (mesh is { } m) Raylib.UnloadMesh(m);
        foreach (var mesh in _boxes)
            if (mesh is { } m) Raylib.UnloadMesh(m);
        foreach (var mesh in _openTop)
            if (mesh is { } m) Raylib.UnloadMesh(m);
        foreach (var mesh in _ringTops)
            if (mesh is { } m) Raylib.UnloadMesh(m);
    }
}

/// <summary>
/// A capsule that fills its size box: round caps as wide as the thinner side, a straight
/// body between them. At unit size it is a sphere.
/// </summary>
internal readonly struct CapsuleParts
{
    public readonly bool HasBody;
    public readonly Matrix4x4 Body;
    public readonly Matrix4x4 Top;
    public readonly Matrix4x4 Bottom;

    /// <param name="size">The shape's size box.</param>
    /// <param name="placement">Everything after the size: the shape's rotation, offset and the object's world matrix.</param>
    public CapsuleParts(Vector3 size, Matrix4x4 placement)
    {
        float capHeight = MathF.Min(MathF.Min(size.X, size.Z) * 0.5f, size.Y * 0.5f);
        float bodyHeight = size.Y - 2f * capHeight;
        HasBody = bodyHeight > 0f;
        var capScale = Matrix4x4.CreateScale(size.X, 2f * capHeight, size.Z);
        Body = ShapeMeshes.StandingToCentred * Matrix4x4.CreateScale(size.X, bodyHeight, size.Z) * placement;
        Top = capScale * Matrix4x4.CreateTranslation(0f, bodyHeight * 0.5f, 0f) * placement;
        // Turned over rather than mirrored, so the cap keeps its winding.
        Bottom = Matrix4x4.CreateRotationX(MathF.PI) * capScale * Matrix4x4.CreateTranslation(0f, -bodyHeight * 0.5f, 0f) * placement;
    }
}
