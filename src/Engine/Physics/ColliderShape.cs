/*
 * Builds world-space spheres and oriented boxes and decides whether two of them overlap. The
 * factories store axis-aligned bounds beside the exact volume, and PhysicsSystem sorts and sweeps
 * by those bounds along x before asking for an exact answer. Overlap rejects on bounds first, then
 * picks a sphere or box test from the two types. Shapes are plain values with no link back to
 * their collider, so they must be rebuilt after a transform changes.
 */
using System.Numerics;

namespace Drovane.Engine;

internal enum ShapeType : byte
{
    Sphere,
    Box,
}

/// <summary>A collider's volume in world space: a sphere or an oriented box, with its axis-aligned bounds.</summary>
internal struct ColliderShape
{
    // Touching counts as overlapping; the slack keeps the box test steady for parallel edges.
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// Selects which fields count: a sphere leaves the axes and extents at zero, a box leaves
    /// Radius at zero.
    /// </summary>
    public ShapeType Type;
    public Vector3 Center;
    /// <summary>
    /// The box tests project straight onto these axes without dividing by length, so they must be
    /// unit and mutually perpendicular.
    /// </summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Extents;
    public float Radius;
    /// <summary>
    /// Derived from the fields above when a factory runs; moving Center alone would leave stale
    /// bounds, and Overlap could then reject a real hit.
    /// </summary>
    public Vector3 Min;
    public Vector3 Max;

    public static ColliderShape Sphere(Vector3 center, float radius)
    {
        // A negative radius becomes a point; otherwise Min would exceed Max.
        radius = MathF.Max(0f, radius);
        var r = new Vector3(radius);
        return new ColliderShape { Type = ShapeType.Sphere, Center = center, Radius = radius, Min = center - r, Max = center + r };
    }

    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        // A quaternion that is not of unit length would give axes that are not unit length either.
        rotation = Quaternion.Normalize(rotation);
        return Box(center, Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation),
            Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Abs(halfExtents));
    }

    /// <summary>A box with unit axes and half extents along them.</summary>
    public static ColliderShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 extents)
    {
        // Each world axis sums what the three box axes add to it. Extents (2, 1, 1) turned 45
        // degrees about z reach 0.707 * 2 + 0.707 * 1 = 2.12 along both x and y, and 1 along z.
        var reach = Vector3.Abs(axisX) * extents.X + Vector3.Abs(axisY) * extents.Y + Vector3.Abs(axisZ) * extents.Z;
        return new ColliderShape
        {
            Type = ShapeType.Box,
            Center = center,
            AxisX = axisX,
            AxisY = axisY,
            AxisZ = axisZ,
            Extents = extents,
            Min = center - reach,
            Max = center + reach,
        };
    }

    /// <summary>
    /// Inclusive comparisons let bounds that just touch pass on to the exact test.
    /// </summary>
    public readonly bool BoundsOverlap(in ColliderShape other) =>
        Min.X <= other.Max.X && other.Min.X <= Max.X
        && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y
        && Min.Z <= other.Max.Z && other.Min.Z <= Max.Z;

    public static bool Overlap(in ColliderShape a, in ColliderShape b)
    {
        if (!a.BoundsOverlap(b)) return false;
        if (a.Type == ShapeType.Sphere)
            return b.Type == ShapeType.Sphere ? SphereSphere(a, b) : SphereBox(a, b);
        // SphereBox needs the sphere first, so the arguments swap here; overlap is symmetric, so
        // the answer is unchanged.
        return b.Type == ShapeType.Sphere ? SphereBox(b, a) : BoxBox(a, b);
    }

    private static bool SphereSphere(in ColliderShape a, in ColliderShape b)
    {
        float r = a.Radius + b.Radius;
        return Vector3.DistanceSquared(a.Center, b.Center) <= r * r + Epsilon;
    }

    private static bool SphereBox(in ColliderShape sphere, in ColliderShape box)
    {
        var d = sphere.Center - box.Center;
        // Sums the squared distance from the centre to the box, axis by axis. With extents of 1
        // and a centre at (2, 2, 0) in box axes this is 1 + 1 + 0 = 2, so radius 1.5 (2.25) hits
        // and 1.4 (1.96) misses.
        float outside = Outside(Vector3.Dot(d, box.AxisX), box.Extents.X)
            + Outside(Vector3.Dot(d, box.AxisY), box.Extents.Y)
            + Outside(Vector3.Dot(d, box.AxisZ), box.Extents.Z);
        return outside <= sphere.Radius * sphere.Radius + Epsilon;
    }

    /// <summary>Squared distance of a coordinate from the slab [-extent, extent].</summary>
    private static float Outside(float coordinate, float extent)
    {
        float beyond = MathF.Abs(coordinate) - extent;
        // Zero within the slab, so a centre inside the box overlaps even with radius 0.
        return beyond > 0f ? beyond * beyond : 0f;
    }

    /// <summary>Separating axes: the three face normals of each box and the nine cross products of their edges.</summary>
    private static bool BoxBox(in ColliderShape a, in ColliderShape b)
    {
        // b's axes in a's frame, and the centre offset in a's frame.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);

        // The slack stops near-parallel edges from making a cross axis of almost no length decide.
        float q00 = MathF.Abs(r00) + Epsilon, q01 = MathF.Abs(r01) + Epsilon, q02 = MathF.Abs(r02) + Epsilon;
        float q10 = MathF.Abs(r10) + Epsilon, q11 = MathF.Abs(r11) + Epsilon, q12 = MathF.Abs(r12) + Epsilon;
        float q20 = MathF.Abs(r20) + Epsilon, q21 = MathF.Abs(r21) + Epsilon, q22 = MathF.Abs(r22) + Epsilon;
        float a0 = a.Extents.X, a1 = a.Extents.Y, a2 = a.Extents.Z;
        float b0 = b.Extents.X, b1 = b.Extents.Y, b2 = b.Extents.Z;

        // Face normals of a: the boxes are apart if the centre offset exceeds a's extent plus b's
        // projected reach.
        if (MathF.Abs(t0) > a0 + b0 * q00 + b1 * q01 + b2 * q02) return false;
        if (MathF.Abs(t1) > a1 + b0 * q10 + b1 * q11 + b2 * q12) return false;
        if (MathF.Abs(t2) > a2 + b0 * q20 + b1 * q21 + b2 * q22) return false;

        // Face normals of b, with the offset turned into b's frame. For extents of 1, b turned 45
        // degrees about z and an offset of (2, 2, 0), a's axes pass (2 against 2.41) but this one
        // separates (2.83 against 2.41).
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > a0 * q00 + a1 * q10 + a2 * q20 + b0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > a0 * q01 + a1 * q11 + a2 * q21 + b1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > a0 * q02 + a1 * q12 + a2 * q22 + b2) return false;

        // Edge crosses of a's X with b's X, Y and Z; the next two groups do the same for a's Y and
        // Z. The crossed axes themselves drop out of the reach. The products are not normalised,
        // which is harmless because both sides scale alike.
        if (MathF.Abs(t2 * r10 - t1 * r20) > a1 * q20 + a2 * q10 + b1 * q02 + b2 * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > a1 * q21 + a2 * q11 + b0 * q02 + b2 * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > a1 * q22 + a2 * q12 + b0 * q01 + b1 * q00) return false;

        if (MathF.Abs(t0 * r20 - t2 * r00) > a0 * q20 + a2 * q00 + b1 * q12 + b2 * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > a0 * q21 + a2 * q01 + b0 * q12 + b2 * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > a0 * q22 + a2 * q02 + b0 * q11 + b1 * q10) return false;

        if (MathF.Abs(t1 * r00 - t0 * r10) > a0 * q10 + a1 * q00 + b1 * q22 + b2 * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > a0 * q11 + a1 * q01 + b0 * q22 + b2 * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > a0 * q12 + a1 * q02 + b0 * q21 + b1 * q20) return false;
        return true;
    }
}
