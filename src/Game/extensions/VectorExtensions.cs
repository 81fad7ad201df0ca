using System.Numerics;

namespace Drovane.Game.Extensions;

/// <summary>Vectors with one component changed, and the parabola of jumping items. Each returns a new value.</summary>
public static class VectorExtensions
{
    public static Vector3 WithX(this Vector3 v, float x) => v with { X = x };
    public static Vector3 WithY(this Vector3 v, float y) => v with { Y = y };
    public static Vector3 WithZ(this Vector3 v, float z) => v with { Z = z };

    public static Vector2 WithX(this Vector2 v, float x) => v with { X = x };
    public static Vector2 WithY(this Vector2 v, float y) => v with { Y = y };

    public static Vector4 WithX(this Vector4 v, float x) => v with { X = x };
    public static Vector4 WithZ(this Vector4 v, float z) => v with { Z = z };

    public static Vector3 WithAddX(this Vector3 v, float amount) => v with { X = v.X + amount };
    public static Vector3 WithAddY(this Vector3 v, float amount) => v with { Y = v.Y + amount };
    public static Vector3 WithAddZ(this Vector3 v, float amount) => v with { Z = v.Z + amount };

    public static Vector2 WithAddY(this Vector2 v, float amount) => v with { Y = v.Y + amount };

    /// <summary>The ground-plane vector (x, 0, y) of a 2D direction.</summary>
    public static Vector3 ConvertToVector3(this Vector2 v) => new(v.X, 0f, v.Y);

    /// <summary>
    /// The straight line from <paramref name="start"/> to <paramref name="end"/> at <paramref name="t"/>
    /// (held to 0..1), raised on y by 4 × height × t × (1 − t) of the unclamped t.
    /// </summary>
    public static Vector3 Parabola(Vector3 start, Vector3 end, float height, float t)
    {
        var p = Vector3.Lerp(start, end, Math.Clamp(t, 0f, 1f));
        return p with { Y = p.Y + 4f * height * t * (1f - t) };
    }
}
