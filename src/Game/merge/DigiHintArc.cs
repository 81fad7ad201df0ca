using System.Numerics;

namespace Drovane.Game.Merge;

/// <summary>
/// The tutorial hand's path: a shallow arc from start to end that bulges to one side of the straight line, eased
/// out, faster over longer ways. Canvas units, y up.
/// </summary>
public static class DigiHintArc
{
    public const float Epsilon = 0.00001f;

    /// <summary>How far the arc's centre lies off the middle of the line: longer ways bend more.</summary>
    public static float ArcOffset(Vector2 start, Vector2 end)
    {
        float d = Vector2.Distance(start, end);
        float a = d * d.ReMap(350f, 1500f, 0.01f, 0.6f);
        return end.X > start.X ? a : -a;
    }

    /// <summary>The speed factor: 1 over short ways up to 6 over long ones.</summary>
    public static float SpeedFactor(float distance) => distance.ReMap(135f, 1500f, 1f, 6f);

    /// <summary>The progress after <paramref name="deltaTime"/>: the same speed in canvas units whatever the way, clamped to 0..1.</summary>
    public static float Advance(float t, Vector2 start, Vector2 end, float deltaTime, float lerpSpeed)
    {
        float d = Vector2.Distance(start, end);
        t = d > 0.01f ? t + SpeedFactor(d) * deltaTime * lerpSpeed / d : 1f;
        return Math.Clamp(t, 0f, 1f);
    }

    public static float Ease(float t) => 1f - MathF.Pow(1f - t, 4f);

    /// <summary>The centre the arc turns about: the line's middle moved sideways (the way's direction crossed with the forward axis).</summary>
    public static Vector2 Centre(Vector2 start, Vector2 end)
    {
        float d = Vector2.Distance(start, end);
        var dir = d <= Epsilon ? Vector2.Zero : (end - start) / d;
        // (dir, 0) × (0, 0, 1) = (dir.y, −dir.x, 0)
        var side = new Vector2(dir.Y, -dir.X);
        return (start + end) / 2f + side * ArcOffset(start, end);
    }

    /// <summary>The point at progress <paramref name="t"/> (eased here): direction and length each interpolated about the centre.</summary>
    public static Vector2 Point(Vector2 start, Vector2 end, float t)
    {
        var c = Centre(start, end);
        return c + Slerp(start - c, end - c, Ease(Math.Clamp(t, 0f, 1f)));
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by the share <paramref name="t"/> of the angle between them, its length blended likewise.</summary>
    public static Vector2 Slerp(Vector2 from, Vector2 to, float t)
    {
        float la = from.Length(), lb = to.Length();
        float length = la + (lb - la) * t;
        if (la <= Epsilon || lb <= Epsilon) return Vector2.Lerp(from, to, t);
        float angle = MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to)) * t;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        var u = from / la;
        return new Vector2(u.X * cos - u.Y * sin, u.X * sin + u.Y * cos) * length;
    }

    /// <summary>The share of its way the hand closes on the travelling point this frame: quick when near, gentler when far.</summary>
    public static float ChaseFraction(float gap, float deltaTime) => Math.Clamp(gap.ReMap(1f, 400f, 13.5f, 3.5f) * deltaTime, 0f, 1f);

    /// <summary>How far along a new way a point already is, so the hint goes on from there after its targets change.</summary>
    public static float ProgressOf(Vector2 point, Vector2 start, Vector2 end)
    {
        float d = Vector2.Distance(start, end);
        if (d <= Epsilon) return 1f;
        return (d - Vector2.Distance(point, end)) / d;
    }
}
