/*
 * Checks the shapes Tessellation builds against plain geometry. Size on the screen picks a level
 * from 0 to 3, the level gives the numbers of rings and slices, and those give a mesh; the tests
 * follow the same path. MeshCheck judges the meshes from positions and indices alone: directed
 * edges tell whether a shape is sealed, normals whether it is wound outwards, and signed
 * tetrahedra what volume it holds. The tests share no changing state, need no world and can run in
 * any order.
 */
using System.Numerics;
using Drovane.Desktop.Rendering;
using Drovane.Desktop.Tests.Support;
using Drovane.Engine;

namespace Drovane.Desktop.Tests;

public class TessellationTests
{
    /// <summary>
    /// Has to list each level, because the theories fed from here would pass over one that is
    /// missing. Tessellation.Levels is 4, as the tests of LevelFor show.
    /// </summary>
    public static TheoryData<int> AllLevels => [0, 1, 2, 3];

    /// <summary>
    /// The pairs sit on either side of the thresholds 4, 10 and 24, and a threshold belongs to the
    /// finer level: 3.99 gives 0, 4 gives 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(3.99f, 0)]
    [InlineData(4f, 1)]
    [InlineData(9.99f, 1)]
    [InlineData(10f, 2)]
    [InlineData(23.99f, 2)]
    [InlineData(24f, 3)]
    [InlineData(4000f, 3)]
    [InlineData(float.MaxValue, 3)]
    public void The_pixels_across_choose_the_level(float pixels, int level)
    {
        Assert.Equal(level, Tessellation.LevelFor(pixels));
    }

    [Fact]
    public void A_larger_shape_is_never_cut_more_coarsely()
    {
        int last = 0;
        // A step of 0.25 is exact in binary, so the sum does not drift and lands on 4, 10 and 24
        // themselves.
        for (float pixels = 0f; pixels < 100f; pixels += 0.25f)
        {
            int level = Tessellation.LevelFor(pixels);
            Assert.InRange(level, last, Tessellation.Levels - 1);
            last = level;
        }
        Assert.Equal(Tessellation.Levels - 1, last);
    }

    [Fact]
    public void Pixels_across_shrink_with_depth_in_perspective_only()
    {
        // The figures fit 2 x radius x scale / depth: 2 x 0.5 x 80 / 2 = 40, and 20 at twice the
        // depth. In an orthographic view the division falls away, leaving 80 at depth 2 and at
        // 400.
        Assert.Equal(40f, Tessellation.PixelsAcross(0.5f, 2f, 80f, orthographic: false), 4);
        Assert.Equal(20f, Tessellation.PixelsAcross(0.5f, 4f, 80f, orthographic: false), 4);
        Assert.Equal(80f, Tessellation.PixelsAcross(0.5f, 2f, 80f, orthographic: true), 4);
        Assert.Equal(80f, Tessellation.PixelsAcross(0.5f, 400f, 80f, orthographic: true), 4);
        // At the eye or behind it a shape counts as huge: it is cut fully, never coarsely.
        Assert.Equal(float.MaxValue, Tessellation.PixelsAcross(0.5f, 0f, 80f, orthographic: false));
        Assert.Equal(float.MaxValue, Tessellation.PixelsAcross(0.5f, -3f, 80f, orthographic: false));
        Assert.Equal(Tessellation.Levels - 1, Tessellation.LevelFor(Tessellation.PixelsAcross(0.5f, -3f, 80f, orthographic: false)));
    }

    // Per level: sphere cut, its corners and triangles; the capsule's half sphere; cylinder and cone slices and theirs.
    [Theory]
    [InlineData(0, 4, 6, 20, 36, 13, 18, 6, 12, 20, 7, 10)]
    [InlineData(1, 5, 8, 34, 64, 25, 40, 8, 16, 28, 9, 14)]
    [InlineData(2, 7, 12, 74, 144, 49, 84, 12, 24, 44, 13, 22)]
    [InlineData(3, 10, 16, 146, 288, 81, 144, 16, 32, 60, 17, 30)]
    public void Each_level_has_its_corner_and_triangle_counts(int level, int rings, int sphereSlices, int sphereVertices, int sphereTriangles,
        int halfVertices, int halfTriangles, int slices, int cylinderVertices, int cylinderTriangles, int coneVertices, int coneTriangles)
    {
        Assert.Equal((rings, sphereSlices), Tessellation.SphereCut(level));
        Assert.Equal(slices, Tessellation.Slices(level));
        // A sphere has one corner at each pole and a circle of corners between each two bands: 6 x
        // 3 + 2 = 20 at level 0. The two end bands are fans with one triangle a slice and the
        // others have two, so 6 + 12 + 12 + 6 = 36.
        AssertCounts(Tessellation.Sphere(rings, sphereSlices), sphereVertices, sphereTriangles);
        // The capsule's ends: half as many bands, at least two.
        AssertCounts(Tessellation.Hemisphere(Math.Max(2, (rings + 1) / 2), sphereSlices), halfVertices, halfTriangles);
        // The counts leave no room for a corner in the middle of a flat end, so n slices need n -
        // 2 triangles there: a cylinder has 2n + 2(n - 2), or 20 for six slices, and a cone n + (n
        // - 2), or 10.
        AssertCounts(Tessellation.Cylinder(slices), cylinderVertices, cylinderTriangles);
        AssertCounts(Tessellation.Cone(slices), coneVertices, coneTriangles);
        AssertCounts(Tessellation.Box(), 8, 12);
    }

    private static void AssertCounts(MeshData mesh, int vertices, int triangles)
    {
        Assert.Equal(vertices, mesh.Positions.Length);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(3 * triangles, mesh.Indices.Length);
    }

    [Fact]
    public void Finer_levels_have_more_faces()
    {
        for (int level = 1; level < Tessellation.Levels; level++)
        {
            var (rings, slices) = Tessellation.SphereCut(level);
            var (coarserRings, coarserSlices) = Tessellation.SphereCut(level - 1);
            Assert.True(Tessellation.Sphere(rings, slices).TriangleCount > Tessellation.Sphere(coarserRings, coarserSlices).TriangleCount);
            Assert.True(Tessellation.Slices(level) > Tessellation.Slices(level - 1));
        }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_closed_shapes_are_sealed_and_wound_outwards(int level)
    {
        var (rings, sphereSlices) = Tessellation.SphereCut(level);
        int slices = Tessellation.Slices(level);
        // Cylinder and cone stand on y = 0 and reach y = 1, so their inside points are raised. The
        // origin lies in the plane of their base, where the dot product would be 0 and the strict
        // check for outward faces would fail.
        var shapes = new (string Name, MeshData Mesh, Vector3 Inside)[]
        {
            ("box", Tessellation.Box(), Vector3.Zero),
            ("sphere", Tessellation.Sphere(rings, sphereSlices), Vector3.Zero),
            ("cylinder", Tessellation.Cylinder(slices), new Vector3(0f, 0.5f, 0f)),
            ("cone", Tessellation.Cone(slices), new Vector3(0f, 0.25f, 0f)),
        };
        foreach (var (name, mesh, inside) in shapes)
        {
            MeshCheck.AssertWellFormed(mesh);
            Assert.True(MeshCheck.OpenEdges(mesh).Count == 0, $"the {name} has open edges");
            MeshCheck.AssertFacesAwayFrom(mesh, inside);
        }
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_closed_shapes_hold_the_volume_of_their_cut(int level)
    {
        var (rings, sphereSlices) = Tessellation.SphereCut(level);
        int slices = Tessellation.Slices(level);
        // Both shapes are 1 high, so the cylinder's volume equals its base area and the cone's is
        // a third of it. With 6 slices that is 0.5 x 6 x 0.25 x sin 60° = 0.6495, and 0.2165 for
        // the cone.
        float @base = MeshCheck.PolygonArea(slices, 0.5f);
        Assert.Equal(1f, MeshCheck.Volume(Tessellation.Box()), 4);
        Assert.Equal(@base, MeshCheck.Volume(Tessellation.Cylinder(slices)), 4);
        Assert.Equal(@base / 3f, MeshCheck.Volume(Tessellation.Cone(slices)), 4);
        // A cut sphere lies inside the round one, and the finer the cut the nearer it comes.
        float sphere = MeshCheck.Volume(Tessellation.Sphere(rings, sphereSlices));
        Assert.InRange(sphere, 0.6f * MathF.PI / 6f, MathF.PI / 6f);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Round_shapes_keep_to_the_unit_size(int level)
    {
        var (rings, sphereSlices) = Tessellation.SphereCut(level);
        int slices = Tessellation.Slices(level);
        Assert.All(Tessellation.Sphere(rings, sphereSlices).Positions, p => Assert.Equal(0.5f, p.Length(), 4));
        Assert.All(Tessellation.Hemisphere(3, sphereSlices).Positions, p =>
        {
            Assert.Equal(0.5f, p.Length(), 4);
            Assert.True(p.Y >= -1e-5f);
        });
        Assert.All(Tessellation.Cylinder(slices).Positions, p =>
        {
            Assert.Equal(0.5f, new Vector2(p.X, p.Z).Length(), 4);
            // No tolerance here: rim heights must be exactly 0 or 1, while the radius above is
            // compared to four decimals.
            Assert.True(p.Y is 0f or 1f);
        });
        var cone = Tessellation.Cone(slices);
        Assert.Single(cone.Positions, p => p == new Vector3(0f, 1f, 0f));
        Assert.All(cone.Positions.Where(p => p.Y == 0f), p => Assert.Equal(0.5f, new Vector2(p.X, p.Z).Length(), 4));
        Assert.All(Tessellation.Box().Positions, p => Assert.Equal(new Vector3(0.5f), Vector3.Abs(p)));
    }

    [Theory]
    [InlineData(2, 6)]
    [InlineData(3, 8)]
    [InlineData(5, 16)]
    public void A_half_sphere_is_open_only_round_its_flat_side(int rings, int slices)
    {
        var mesh = Tessellation.Hemisphere(rings, slices);
        MeshCheck.AssertWellFormed(mesh);
        var open = MeshCheck.OpenEdges(mesh);
        // One open edge a slice, along the equator; a gap anywhere else would add to the count.
        Assert.Equal(slices, open.Count);
        Assert.All(open, e =>
        {
            Assert.Equal(0f, mesh.Positions[e.From].Y, 5);
            Assert.Equal(0f, mesh.Positions[e.To].Y, 5);
        });
        MeshCheck.AssertFacesAwayFrom(mesh, Vector3.Zero);
    }

    [Theory]
    [InlineData(BoxFaces.Right, 1f, 0f, 0f)]
    [InlineData(BoxFaces.Left, -1f, 0f, 0f)]
    [InlineData(BoxFaces.Top, 0f, 1f, 0f)]
    [InlineData(BoxFaces.Bottom, 0f, -1f, 0f)]
    // The renderer mirrors z: the game's back is the mesh's +z.
    [InlineData(BoxFaces.Back, 0f, 0f, 1f)]
    [InlineData(BoxFaces.Front, 0f, 0f, -1f)]
    public void A_box_side_alone_is_two_triangles_facing_its_way(BoxFaces side, float x, float y, float z)
    {
        var mesh = Tessellation.Box(side);
        // All eight corners stay though one side uses four, so AssertWellFormed, which wants every
        // corner used, does not fit here.
        Assert.Equal(8, mesh.Positions.Length);
        Assert.Equal(2, mesh.TriangleCount);
        for (int t = 0; t < 2; t++)
        {
            Assert.Equal(new Vector3(x, y, z), Vector3.Normalize(mesh.Normal(t)));
            Assert.Equal(0.5f, mesh.Area(t), 5);
        }
    }

    [Fact]
    public void A_box_with_some_sides_draws_those_and_no_others()
    {
        var mesh = Tessellation.Box(BoxFaces.Top | BoxFaces.Front | BoxFaces.Left);
        Assert.Equal(6, mesh.TriangleCount);
        // The two triangles of a side share a normal, so six triangles come down to three
        // directions. Front is -z because of the mirrored z.
        var normals = Enumerable.Range(0, 6).Select(t => Vector3.Normalize(mesh.Normal(t))).Distinct().ToHashSet();
        Assert.True(normals.SetEquals([Vector3.UnitY, -Vector3.UnitZ, -Vector3.UnitX]), string.Join(", ", normals));
        Assert.Equal(0, Tessellation.Box(BoxFaces.None).TriangleCount);
        // Bits outside the six sides are no sides.
        Assert.Equal(2, Tessellation.Box(BoxFaces.Top | (BoxFaces)64).TriangleCount);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_sphere_leaves_out_only_what_the_covered_cap_hides(int level)
    {
        var (rings, slices) = Tessellation.SphereCut(level);
        int open = Tessellation.CoveredTopBands(level);
        Assert.InRange(open, 0, rings - 2);
        var full = Tessellation.Sphere(rings, slices);
        var mesh = Tessellation.Sphere(rings, slices, open);
        var edges = MeshCheck.OpenEdges(mesh);
        if (open == 0)
        {
            Assert.Equal(full.Indices, mesh.Indices);
            Assert.Empty(edges);
            return;
        }
        // The band at the pole is a fan of one triangle a slice and each further one a strip of
        // two a slice. Two bands left out of 10 rings by 16 slices would take away 16 + 32,
        // leaving 240 of 288.
        Assert.Equal(full.TriangleCount - slices - 2 * slices * (open - 1), mesh.TriangleCount);
        // Open round one ring, the last of those left out, and every corner of it within the cap.
        Assert.Equal(slices, edges.Count);
        // With radius 0.5, y / 0.5 is the cosine of a corner's angle from the top pole. It falls
        // as the angle grows, so lying within the cap means being at or above the cap's cosine.
        float capCos = MathF.Cos(Tessellation.CoveredCapDegrees * MathF.PI / 180f);
        Assert.All(edges, e => Assert.True(mesh.Positions[e.From].Y / 0.5f >= capCos - 1e-5f));
        // What is left faces outwards as the whole sphere does, and covers everything below the cap.
        MeshCheck.AssertFacesAwayFrom(mesh, Vector3.Zero);
        float openY = mesh.Positions[edges[0].From].Y;
        Assert.All(edges, e => Assert.Equal(openY, mesh.Positions[e.From].Y, 5));
        for (int t = 0; t < full.TriangleCount; t++)
        {
            // A triangle with a corner below the open ring has to survive. Those above can only
            // touch the ring, and the small margin keeps rounding from counting them. Middles are
            // compared rather than indices, so the order of triangles does not matter.
            bool belowRing = Enumerable.Range(0, 3).Any(c => full.Corner(t, c).Y < openY - 1e-5f);
            if (belowRing) Assert.Contains(full.Middle(t), Enumerable.Range(0, mesh.TriangleCount).Select(mesh.Middle));
        }
    }

    [Theory]
    [InlineData(6, 0.25f)]
    [InlineData(12, 0.5f)]
    [InlineData(16, 0.875f)]
    public void A_ring_topped_cylinder_is_open_only_inside_its_ring(int slices, float inner)
    {
        var mesh = Tessellation.RingTopCylinder(slices, inner);
        AssertCounts(mesh, Tessellation.RingTopCylinderVertices(slices), Tessellation.RingTopCylinderTriangles(slices));
        MeshCheck.AssertWellFormed(mesh);
        var open = MeshCheck.OpenEdges(mesh);
        Assert.Equal(slices, open.Count);
        Assert.All(open, e =>
        {
            var p = mesh.Positions[e.From];
            Assert.Equal(1f, p.Y);
            Assert.Equal(0.5f * inner, new Vector2(p.X, p.Z).Length(), 4);
        });
        MeshCheck.AssertFacesAwayFrom(mesh, new Vector3(0f, 0.5f, 0f));
        // The top is the ring alone: the full disc less the inner one.
        float top = Enumerable.Range(0, mesh.TriangleCount).Where(t => mesh.Normal(t).Y > 1e-4f).Sum(mesh.Area);
        // For 12 slices and an inner share of 0.5, the full disc is 0.75 and the inner one a
        // quarter of that, 0.1875, so the ring is 0.5625. The walls are upright, so their normals
        // have no upward part to pass the threshold.
        Assert.Equal(MeshCheck.PolygonArea(slices, 0.5f) - MeshCheck.PolygonArea(slices, 0.5f * inner), top, 4);
        float bottom = Enumerable.Range(0, mesh.TriangleCount).Where(t => mesh.Normal(t).Y < -1e-4f).Sum(mesh.Area);
        Assert.Equal(MeshCheck.PolygonArea(slices, 0.5f), bottom, 4);
    }
}
