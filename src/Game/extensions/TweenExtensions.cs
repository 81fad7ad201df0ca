using System.Collections;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Extensions;

/// <summary>Placeholder tweens and the two hand-made flights of items: the parabola jump and the arc missile.</summary>
public static class TweenExtensions
{
    private const float Epsilon = 0.00001f;

    /// <summary>A paused tween of nothing, for holders of a tween that have nothing to run.</summary>
    public static TweenHandle GetNullTween() => Tween.Placeholder();

    public static TweenHandle GetNullSequance() => Tween.Sequence();

    /// <summary>
    /// Jumps the object in a parabola <paramref name="height"/> high onto <paramref name="target"/>, following it
    /// if it moves, over <paramref name="duration"/> seconds of game time, run on the wallet's object.
    /// <paramref name="onComplete"/> comes on landing, or at once when either object is destroyed on the way;
    /// never when one is missing at the start. Null when nothing was started.
    /// </summary>
    public static Routine? DoGlobalJump(this Transform? transform, Transform? target, float duration, float height, Action? onComplete = null)
    {
        if (transform is null || !transform.GameObject.Exists() || target is null || !target.GameObject.Exists()) return null;
        return CoroutineExtensions.StartMoveOn(CurrencyManager.Instance, "wallet", transform, GlobalJump(transform, target, duration, height, onComplete));
    }

    private static IEnumerator GlobalJump(Transform transform, Transform target, float duration, float height, Action? onComplete)
    {
        var clock = World.Current.Clock;
        var start = transform.Position;
        float timer = 0f;
        do
        {
            yield return StaticWaits.EndOfFrame;
            timer += clock.DeltaTime;
            float t = timer.ReMap(0f, duration, 0f, 1f);
            if (duration <= 0f) t = 1f;
            if (!transform.GameObject.Exists() || !target.GameObject.Exists()) break;
            transform.Position = VectorExtensions.Parabola(start, target.Position, height, t);
        }
        while (timer <= duration);
        onComplete?.Invoke();
    }

    /// <summary>
    /// Flies the object along a noisy arc to <paramref name="target"/>: out along its own
    /// <paramref name="forwardAxis"/> (z by default) and up, bulging <paramref name="arcHeight"/> to a random
    /// side, turning to face its path. The path is laid out when made and again when the tween starts.
    /// The tween dies with the object.
    /// </summary>
    public static TweenHandle DoArcMissileMove(this Transform transform, Vector3 target, float duration, float arcHeight = 3f,
        float noiseStrength = 0.5f, Vector3? up = null, Vector3? forwardAxis = null, float launchDistance = 1f)
    {
        var arc = new ArcPath(transform, target, arcHeight, noiseStrength, up ?? Vector3.UnitY, forwardAxis ?? Vector3.UnitZ, launchDistance);
        arc.Lay();
        return Tween.To(static () => 0f, arc.Place, 1f, duration)
            .OnStart(arc.Lay)
            .SetLink(transform.GameObject);
    }

    private sealed class ArcPath(Transform transform, Vector3 target, float arcHeight, float noiseStrength, Vector3 up, Vector3 forwardAxis, float launchDistance)
    {
        private Vector3 _p0;
        private Vector3 _p1;
        private Vector3 _p2;
        private Vector3 _previous;

        public void Lay()
        {
            var start = transform.Position;
            var forward = transform.TransformDirection(SafeNormalize(forwardAxis));
            float lift = MathF.Max(arcHeight * 0.7f, 1f);
            _p0 = start;
            _p1 = start + forward * launchDistance + up * lift;
            var toTarget = target - start;
            var d = toTarget.Length() < Epsilon ? Vector3.Zero : Vector3.Normalize(toTarget);
            // A target on the start or straight along `up` leaves no side to bulge to: the arc stays unbent
            // there instead of turning every point of the path into NaN.
            var s1 = SafeNormalize(Vector3.Cross(d, up));
            var s2 = SafeNormalize(Vector3.Cross(d, s1));
            float a = World.Current.Random.Range(0f, 2f * MathF.PI);
            var side = s1 * MathF.Cos(a) + s2 * MathF.Sin(a);
            _p2 = (start + target) / 2f + side * arcHeight;
            _previous = start;
        }

        public void Place(float t)
        {
            float s = 1f - t;
            var p = s * s * s * _p0 + 3f * s * s * t * _p1 + 3f * s * t * t * _p2 + t * t * t * target;
            p += noiseStrength * new Vector3(
                2f * Noise.Perlin(2f * t, 0.123f) - 1f,
                2f * Noise.Perlin(0.456f, 2f * t) - 1f,
                2f * Noise.Perlin(2f * t, 0.789f) - 1f);
            p.Y = MathF.Max(p.Y, 0f);
            transform.Position = p;

            var step = p - _previous;
            if (step.Length() > Epsilon)
            {
                var look = LookAlong(step, up);
                if (forwardAxis == Vector3.UnitX) look *= Angles.Euler(0f, -90f, 0f);
                transform.Rotation = look;
            }
            _previous = p;
        }
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length < Epsilon ? Vector3.Zero : v / length;
    }

    /// <summary>The rotation whose forward (z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    private static Quaternion LookAlong(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var right = SafeNormalize(Vector3.Cross(up, f));
        if (right == Vector3.Zero) return Angles.LookRotation(f);
        var u = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
