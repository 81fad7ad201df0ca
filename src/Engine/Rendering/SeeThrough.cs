using System.Numerics;

namespace Drovane.Engine;

/// <summary>
/// What the camera keeps in sight: a shape that may fade and stands between the camera and this
/// object is drawn see-through.
/// </summary>
public sealed class SeeThroughTarget : RegisteredComponent<SeeThroughTarget>
{
    /// <summary>The sight lines run to the object's lower body and to its head.</summary>
    public float Height { get; set; } = 1.7f;

    /// <summary>The first active target of the world, or null.</summary>
    public static SeeThroughTarget? First(World world)
    {
        var items = world.Registries.Of<SeeThroughTarget>().Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i].IsActiveAndEnabled) return items[i];
        return null;
    }
}

/// <summary>Which shapes fade for a target, and how far.</summary>
public static class SeeThrough
{
    public const float FadedAlpha = 0.28f;
    private const float LowSight = 0.35f;

    /// <summary>The alpha to draw the shape with, seen from <paramref name="eye"/>: faded when it may fade and hides the target.</summary>
    public static float AlphaOf(ShapeRenderer shape, Vector3 eye, SeeThroughTarget? target)
    {
        float alpha = shape.Color.A;
        if (!shape.FadesWhenBlocking || target is null) return alpha;
        var at = target.Transform.Position;
        bool hides = Blocks(shape, eye, at + new Vector3(0f, LowSight, 0f)) || Blocks(shape, eye, at + new Vector3(0f, target.Height, 0f));
        return hides ? MathF.Min(alpha, FadedAlpha) : alpha;
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the shape's box.</summary>
    public static bool Blocks(ShapeRenderer shape, Vector3 from, Vector3 to)
    {
        if (!Matrix4x4.Invert(shape.ShapeMatrix, out var toUnit)) return false;
        var a = Vector3.Transform(from, toUnit);
        var b = Vector3.Transform(to, toUnit);
        return SegmentHitsUnitBox(a, b);
    }

    /// <summary>Slab test against the box from -0.5 to 0.5 on every axis.</summary>
    private static bool SegmentHitsUnitBox(Vector3 a, Vector3 b)
    {
        var d = b - a;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float delta = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            if (MathF.Abs(delta) < 1e-7f)
            {
                if (start < -0.5f || start > 0.5f) return false;
                continue;
            }
            float t0 = (-0.5f - start) / delta, t1 = (0.5f - start) / delta;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }
}
