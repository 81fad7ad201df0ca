using System.Numerics;
using Drovane.Engine;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// Indexed unit meshes for flat shading: the shader takes each face's normal from the screen, so
/// neighbouring faces share their corners and a round shape needs no more than one band around
/// its side. Faces wind counter-clockwise seen from outside (the renderer's right-handed space).
/// </summary>
internal static class Tessellation
{
    /// <summary>How finely a round shape is cut, from coarse to full.</summary>
    public const int Levels = 4;

    // Round shapes drawn this many pixels across or fewer show no more faces than the coarser cuts.
    private const float CoarsestBelowPixels = 4f;
    private const float CoarseBelowPixels = 10f;
    private const float MiddleBelowPixels = 24f;

    private static readonly (int Rings, int Slices)[] SphereCuts = [(4, 6), (5, 8), (7, 12), (10, 16)];
    private static readonly int[] RoundSlices = [6, 8, 12, 16];

    /// <summary>The level for a round shape drawn <paramref name="pixels"/> across on the screen.</summary>
    public static int LevelFor(float pixels) =>
        pixels < CoarsestBelowPixels ? 0 : pixels < CoarseBelowPixels ? 1 : pixels < MiddleBelowPixels ? 2 : Levels - 1;

    /// <summary>Pixels across a sphere of <paramref name="radius"/> at <paramref name="depth"/> in front of the eye.</summary>
    /// <param name="pixelsPerUnitAtOne">Screen height over the view's height one unit in front (perspective) or over its whole height (orthographic).</param>
    public static float PixelsAcross(float radius, float depth, float pixelsPerUnitAtOne, bool orthographic) =>
        orthographic ? 2f * radius * pixelsPerUnitAtOne : depth <= 1e-4f ? float.MaxValue : 2f * radius * pixelsPerUnitAtOne / depth;

    public static (int Rings, int Slices) SphereCut(int level) => SphereCuts[level];
    public static int Slices(int level) => RoundSlices[level];

    public const int BoxVertices = 8;
    public const int BoxTriangles = 12;
    public static int SphereVertices(int rings, int slices) => slices * (rings - 1) + 2;
    public static int SphereTriangles(int rings, int slices) => 2 * slices * (rings - 1);
    public static int HemisphereVertices(int rings, int slices) => slices * rings + 1;
    public static int HemisphereTriangles(int rings, int slices) => slices * (2 * rings - 1);
    public static int CylinderVertices(int slices) => 2 * slices;
    public static int CylinderTriangles(int slices) => 2 * slices + 2 * (slices - 2);
    public static int ConeVertices(int slices) => slices + 1;
    public static int ConeTriangles(int slices) => 2 * slices - 2;

    /// <summary>One unit across about the origin: eight corners, shared by the faces that meet there.</summary>
    public static MeshData Box() => Box(BoxFaces.All);

    /// <summary><see cref="Box()"/> with only the <paramref name="faces"/> named (sides in game space).</summary>
    public static MeshData Box(BoxFaces faces)
    {
        int count = System.Numerics.BitOperations.PopCount((uint)(faces & BoxFaces.All));
        var b = new Builder(BoxVertices, 2 * count);
        // Corner i has x, y, z = +0.5 where bit 0, 1, 2 of i is set.
        for (int i = 0; i < BoxVertices; i++) b.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        ReadOnlySpan<int> corners = [1, 3, 7, 5, 0, 4, 6, 2, 2, 6, 7, 3, 0, 1, 5, 4, 4, 5, 7, 6, 0, 2, 3, 1];
        // The mesh's +z is the game's back: the renderer mirrors z.
        ReadOnlySpan<BoxFaces> sides = [BoxFaces.Right, BoxFaces.Left, BoxFaces.Top, BoxFaces.Bottom, BoxFaces.Back, BoxFaces.Front];
        for (int f = 0; f < sides.Length; f++)
        {
            if ((faces & sides[f]) == 0) continue;
            int c = 4 * f;
            b.Triangle(corners[c], corners[c + 1], corners[c + 2], Vector3.Zero);
            b.Triangle(corners[c], corners[c + 2], corners[c + 3], Vector3.Zero);
        }
        return b.Done();
    }

    /// <summary>
    /// How many bands from the top pole a sphere at <paramref name="level"/> may leave out when the cap
    /// within 54 degrees of that pole is covered: those whose corners all lie within it.
    /// </summary>
    public static int CoveredTopBands(int level) => level switch { 0 => 0, 1 => 1, 2 => 2, _ => 3 };

    /// <summary>The polar angle, from the top pole, of the cap <see cref="CoveredTopBands"/> may leave out.</summary>
    public const float CoveredCapDegrees = 54f;

    /// <summary>Radius 0.5 about the origin; <paramref name="rings"/> bands from pole to pole, less the first <paramref name="openTop"/> from the top.</summary>
    public static MeshData Sphere(int rings, int slices, int openTop = 0)
    {
        int dropped = openTop == 0 ? 0 : slices + 2 * slices * (openTop - 1);
        var b = new Builder(SphereVertices(rings, slices), SphereTriangles(rings, slices) - dropped);
        int top = b.Add(new Vector3(0f, 0.5f, 0f));
        for (int r = 1; r < rings; r++) Ring(ref b, slices, 0.5f * MathF.Sin(MathF.PI * r / rings), 0.5f * MathF.Cos(MathF.PI * r / rings));
        int bottom = b.Add(new Vector3(0f, -0.5f, 0f));
        if (openTop == 0) Fan(ref b, top, 1, slices, Vector3.Zero);
        for (int r = Math.Max(0, openTop - 1); r < rings - 2; r++) Band(ref b, 1 + r * slices, 1 + (r + 1) * slices, slices, Vector3.Zero);
        Fan(ref b, bottom, 1 + (rings - 2) * slices, slices, Vector3.Zero);
        return b.Done();
    }

    /// <summary>The upper half of <see cref="Sphere"/>: flat side on y = 0, open there.</summary>
    public static MeshData Hemisphere(int rings, int slices)
    {
        var b = new Builder(HemisphereVertices(rings, slices), HemisphereTriangles(rings, slices));
        int top = b.Add(new Vector3(0f, 0.5f, 0f));
        for (int r = 1; r <= rings; r++)
        {
            float a = 0.5f * MathF.PI * r / rings;
            Ring(ref b, slices, 0.5f * MathF.Sin(a), 0.5f * MathF.Cos(a));
        }
        Fan(ref b, top, 1, slices, Vector3.Zero);
        for (int r = 0; r < rings - 1; r++) Band(ref b, 1 + r * slices, 1 + (r + 1) * slices, slices, Vector3.Zero);
        return b.Done();
    }

    /// <summary>Radius 0.5, standing on y = 0, one unit high, closed at both ends.</summary>
    public static MeshData Cylinder(int slices)
    {
        var b = new Builder(CylinderVertices(slices), CylinderTriangles(slices));
        Ring(ref b, slices, 0.5f, 1f);
        Ring(ref b, slices, 0.5f, 0f);
        Band(ref b, 0, slices, slices, Vector3.Zero);
        Disc(ref b, 0, slices, Vector3.UnitY);
        Disc(ref b, slices, slices, -Vector3.UnitY);
        return b.Done();
    }

    public static int RingTopCylinderVertices(int slices) => 3 * slices;
    public static int RingTopCylinderTriangles(int slices) => 2 * slices + (slices - 2) + 2 * slices;

    /// <summary>
    /// <see cref="Cylinder"/> whose top is only the ring outside radius 0.5 * <paramref name="inner"/>: for a
    /// disc with a smaller one standing on it.
    /// </summary>
    public static MeshData RingTopCylinder(int slices, float inner)
    {
        var b = new Builder(RingTopCylinderVertices(slices), RingTopCylinderTriangles(slices));
        Ring(ref b, slices, 0.5f, 1f);
        Ring(ref b, slices, 0.5f, 0f);
        Ring(ref b, slices, 0.5f * inner, 1f);
        Band(ref b, 0, slices, slices, Vector3.Zero);
        Disc(ref b, slices, slices, -Vector3.UnitY);
        Band(ref b, 0, 2 * slices, slices, -Vector3.UnitY * 1e6f);
        return b.Done();
    }

    /// <summary>Radius 0.5 at its base on y = 0, its tip one unit up.</summary>
    public static MeshData Cone(int slices)
    {
        var b = new Builder(ConeVertices(slices), ConeTriangles(slices));
        int tip = b.Add(new Vector3(0f, 1f, 0f));
        Ring(ref b, slices, 0.5f, 0f);
        Fan(ref b, tip, 1, slices, SideOut);
        Disc(ref b, 1, slices, -Vector3.UnitY);
        return b.Done();
    }

    private static void Ring(ref Builder b, int slices, float radius, float y)
    {
        for (int s = 0; s < slices; s++)
        {
            float a = 2f * MathF.PI * s / slices;
            b.Add(new Vector3(radius * MathF.Sin(a), y, radius * MathF.Cos(a)));
        }
    }

    /// <summary>Triangles from <paramref name="apex"/> to each edge of a ring, facing away from <paramref name="inside"/>.</summary>
    private static void Fan(ref Builder b, int apex, int ring, int slices, Vector3 inside)
    {
        for (int s = 0; s < slices; s++) b.Triangle(apex, ring + s, ring + (s + 1) % slices, inside);
    }

    private static void Band(ref Builder b, int upper, int lower, int slices, Vector3 inside)
    {
        for (int s = 0; s < slices; s++)
        {
            int n = (s + 1) % slices;
            b.Triangle(upper + s, lower + s, lower + n, inside);
            b.Triangle(upper + s, lower + n, upper + n, inside);
        }
    }

    private static void Disc(ref Builder b, int ring, int slices, Vector3 facing)
    {
        for (int s = 1; s < slices - 1; s++) b.Triangle(ring, ring + s, ring + s + 1, -facing * 1e6f);
    }

    // Outward for a cone's side is away from its axis.
    private static readonly Vector3 SideOut = new(float.NaN);

    private struct Builder(int vertices, int triangles)
    {
        private readonly Vector3[] _positions = new Vector3[vertices];
        private readonly ushort[] _indices = new ushort[triangles * 3];
        private int _v;
        private int _i;

        public int Add(Vector3 p)
        {
            _positions[_v] = p;
            return _v++;
        }

        /// <summary>Winds the triangle so that it faces away from <paramref name="inside"/> (NaN: from the y axis).</summary>
        public void Triangle(int a, int b, int c, Vector3 inside)
        {
            var pa = _positions[a];
            var pb = _positions[b];
            var pc = _positions[c];
            var middle = (pa + pb + pc) / 3f;
            var from = float.IsNaN(inside.X) ? new Vector3(0f, middle.Y, 0f) : inside;
            if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), middle - from) < 0f) (b, c) = (c, b);
            _indices[_i++] = (ushort)a;
            _indices[_i++] = (ushort)b;
            _indices[_i++] = (ushort)c;
        }

        public readonly MeshData Done()
        {
            if (_v != _positions.Length || _i != _indices.Length) throw new InvalidOperationException("Mesh counts do not add up.");
            return new MeshData(_positions, _indices);
        }
    }
}

/// <summary>A mesh's corners and its triangles, three indices each.</summary>
internal sealed record MeshData(Vector3[] Positions, ushort[] Indices)
{
    public int TriangleCount => Indices.Length / 3;
}
