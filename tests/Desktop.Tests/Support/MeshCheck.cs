using System.Numerics;
using Drovane.Desktop.Rendering;

namespace Drovane.Desktop.Tests.Support;

/// <summary>What a mesh's triangles add up to: its edges, its winding, its volume.</summary>
internal static class MeshCheck
{
    public static Vector3 Corner(this MeshData mesh, int triangle, int corner) => mesh.Positions[mesh.Indices[3 * triangle + corner]];

    /// <summary>Counter-clockwise seen from outside: the normal points out. Not normalised.</summary>
    public static Vector3 Normal(this MeshData mesh, int triangle)
    {
        var a = mesh.Corner(triangle, 0);
        return Vector3.Cross(mesh.Corner(triangle, 1) - a, mesh.Corner(triangle, 2) - a);
    }

    public static Vector3 Middle(this MeshData mesh, int triangle) =>
        (mesh.Corner(triangle, 0) + mesh.Corner(triangle, 1) + mesh.Corner(triangle, 2)) / 3f;

    public static float Area(this MeshData mesh, int triangle) => 0.5f * mesh.Normal(triangle).Length();

    /// <summary>
    /// Every index in range, every corner used, no triangle folded flat, and no two corners at one
    /// place: neighbouring faces share their corners.
    /// </summary>
    public static void AssertWellFormed(MeshData mesh)
    {
        Assert.Equal(0, mesh.Indices.Length % 3);
        var used = new bool[mesh.Positions.Length];
        foreach (var i in mesh.Indices)
        {
            Assert.InRange(i, 0, mesh.Positions.Length - 1);
            used[i] = true;
        }
        Assert.All(used, Assert.True);
        for (int t = 0; t < mesh.TriangleCount; t++) Assert.True(mesh.Area(t) > 1e-6f, $"triangle {t} has no area");
        for (int a = 0; a < mesh.Positions.Length; a++)
            for (int b = a + 1; b < mesh.Positions.Length; b++)
                Assert.True(Vector3.Distance(mesh.Positions[a], mesh.Positions[b]) > 1e-4f, $"corners {a} and {b} are at one place");
    }

    /// <summary>
    /// The edges only one triangle has, as (from, to) in that triangle's winding. Fails when an edge is
    /// had by more than two, or by two that run it the same way (their windings disagree).
    /// </summary>
    public static List<(int From, int To)> OpenEdges(MeshData mesh)
    {
        var directed = new HashSet<(int, int)>();
        for (int t = 0; t < mesh.TriangleCount; t++)
            for (int c = 0; c < 3; c++)
            {
                var edge = (mesh.Indices[3 * t + c], mesh.Indices[3 * t + (c + 1) % 3]);
                Assert.True(directed.Add((edge.Item1, edge.Item2)), $"edge {edge} is run the same way twice");
            }
        var open = new List<(int, int)>();
        foreach (var (from, to) in directed)
            if (!directed.Contains((to, from))) open.Add((from, to));
        return open;
    }

    /// <summary>For a closed mesh wound outwards: the volume it holds (negative when wound inwards).</summary>
    public static float Volume(MeshData mesh)
    {
        double sum = 0;
        for (int t = 0; t < mesh.TriangleCount; t++)
            sum += Vector3.Dot(mesh.Corner(t, 0), Vector3.Cross(mesh.Corner(t, 1), mesh.Corner(t, 2)));
        return (float)(sum / 6);
    }

    /// <summary>Every face of a convex shape turns away from a point inside it.</summary>
    public static void AssertFacesAwayFrom(MeshData mesh, Vector3 inside)
    {
        for (int t = 0; t < mesh.TriangleCount; t++)
            Assert.True(Vector3.Dot(mesh.Normal(t), mesh.Middle(t) - inside) > 0f, $"triangle {t} faces inwards");
    }

    /// <summary>The area of a regular polygon of <paramref name="sides"/> with its corners at <paramref name="radius"/>.</summary>
    public static float PolygonArea(int sides, float radius) => 0.5f * sides * radius * radius * MathF.Sin(2f * MathF.PI / sides);
}
