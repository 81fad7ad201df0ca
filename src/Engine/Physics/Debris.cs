using System.Numerics;

namespace Drovane.Engine;

/// <summary>
/// A loose piece of debris (a glass shard): a point mass with a spin that falls under gravity, is slowed
/// by linear and angular damping, and comes to rest on a flat floor. No contacts between pieces.
/// Stepped at the fixed rate, so a run repeats exactly.
/// </summary>
public sealed class DebrisBody : Component
{
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>No piece flies faster than this, whatever the impulse: tuning mistakes stay on screen.</summary>
    public const float MaxSpeed = 40f;

    /// <summary>Below both speeds on the floor the piece goes to sleep.</summary>
    public const float SleepSpeed = 0.05f;

    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    /// <summary>World height of the floor the piece lands on.</summary>
    public float floorHeight;
    /// <summary>Share of the downward speed kept on a bounce.</summary>
    public float bounce = 0.25f;
    /// <summary>Share of the sideways speed lost per floor contact.</summary>
    public float friction = 0.4f;

    public Vector3 Velocity { get; set; }
    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity { get; set; }
    public bool IsSleeping { get; private set; } = true;

    public void Sleep()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        IsSleeping = true;
    }

    public void AddImpulse(Vector3 impulse)
    {
        if (mass <= 0f) return;
        Velocity = ClampSpeed(Velocity + impulse / mass);
        IsSleeping = false;
    }

    public void AddTorqueImpulse(Vector3 torque)
    {
        if (mass <= 0f) return;
        AngularVelocity += torque / mass;
        IsSleeping = false;
    }

    /// <summary>
    /// A blast at <paramref name="origin"/>: the impulse falls off linearly to nothing at <paramref name="radius"/>
    /// and points away from the origin lowered by <paramref name="upwardsModifier"/>, so pieces also rise.
    /// </summary>
    public void AddExplosionImpulse(float force, Vector3 origin, float radius, float upwardsModifier)
    {
        var p = Transform.Position;
        float distance = Vector3.Distance(p, origin);
        if (radius > 0f && distance > radius) return;
        var from = origin - new Vector3(0f, upwardsModifier, 0f);
        var away = p - from;
        away = away.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(away);
        float falloff = radius > 0f ? 1f - distance / radius : 1f;
        AddImpulse(away * (force * falloff));
    }

    protected override void FixedTick()
    {
        if (IsSleeping) return;
        float dt = Clock.FixedDeltaTime;
        var v = Velocity + Gravity * dt;
        v *= MathF.Max(0f, 1f - drag * dt);
        var w = AngularVelocity * MathF.Max(0f, 1f - angularDrag * dt);
        var t = Transform;
        var p = t.Position + v * dt;
        if (p.Y <= floorHeight)
        {
            p.Y = floorHeight;
            if (v.Y < 0f) v.Y = -v.Y * bounce;
            v.X *= 1f - friction;
            v.Z *= 1f - friction;
            w *= 1f - friction;
            if (v.LengthSquared() < SleepSpeed * SleepSpeed && w.LengthSquared() < SleepSpeed * SleepSpeed)
            {
                t.Position = p;
                Sleep();
                return;
            }
        }
        t.Position = p;
        float angle = w.Length() * dt;
        if (angle > 1e-6f) t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * t.Rotation);
        Velocity = ClampSpeed(v);
        AngularVelocity = w;
    }

    private static Vector3 ClampSpeed(Vector3 v)
    {
        float s = v.LengthSquared();
        return s > MaxSpeed * MaxSpeed ? v * (MaxSpeed / MathF.Sqrt(s)) : v;
    }
}
