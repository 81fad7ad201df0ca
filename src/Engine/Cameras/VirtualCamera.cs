using System.Numerics;

namespace Drovane.Engine;

/// <summary>Where a camera stands, where it looks, its lens and how far off its subject is.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView, float OrthographicSize, float FramingDistance)
{
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Slerp(a.Rotation, b.Rotation, t),
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
        a.OrthographicSize + (b.OrthographicSize - a.OrthographicSize) * t,
        a.FramingDistance + (b.FramingDistance - a.FramingDistance) * t);
}

/// <summary>
/// A view the <see cref="CameraBrain"/> can put the real camera at. The active one with the highest
/// priority is live; among equals, the one activated or given its priority last. While live it moves
/// its own object: to its follow target plus the follow offset, turned to its aim target plus the
/// tracked-object offset, both turned by <see cref="FollowYaw"/>. Without a target it keeps its own
/// position or rotation.
/// </summary>
public sealed class VirtualCamera : RegisteredComponent<VirtualCamera>
{
    private static long _lastStamp;
    private int _priority = 10;

    public int Priority
    {
        get => _priority;
        set
        {
            if (_priority == value) return;
            _priority = value;
            Stamp = Interlocked.Increment(ref _lastStamp);
        }
    }

    public Transform? Follow { get; set; }

    /// <summary>Offset from the follow target, in world space turned by <see cref="FollowYaw"/>.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>
    /// Heading in degrees (clockwise seen from above) that both offsets are given in, so a framing
    /// from behind stays behind when the view turns; 0 leaves them in world space.
    /// </summary>
    public float FollowYaw { get; set; }

    /// <summary>Seconds to close about two thirds of the way to the followed point; 0 keeps up at once.</summary>
    public float FollowDamping { get; set; }

    public Transform? LookAt { get; set; }

    /// <summary>Offset from the aim target to the point looked at, turned by <see cref="FollowYaw"/> like the follow offset.</summary>
    public Vector3 TrackedObjectOffset { get; set; }

    public float FieldOfView { get; set; } = 45f;

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 10f;

    /// <summary>
    /// How far in front the framed subject stands (see <see cref="Camera.FramingDistance"/>); while the camera
    /// has an aim target, the distance to the point it looks at.
    /// </summary>
    public float FramingDistance { get; set; }

    public CameraPose Pose => new(Transform.Position, Transform.Rotation, FieldOfView, OrthographicSize, FramingDistance);

    /// <summary>Orders cameras of equal priority: the latest activated or re-prioritised wins.</summary>
    internal long Stamp { get; private set; }

    /// <summary>Frame of the last update, so a camera that was not live starts from its target, undamped.</summary>
    internal int LastUpdatedFrame { get; private set; } = int.MinValue;

    protected override void OnActivate()
    {
        base.OnActivate();
        Stamp = Interlocked.Increment(ref _lastStamp);
    }

    internal void UpdatePose(float dt, int frame, bool snap)
    {
        snap |= LastUpdatedFrame < frame - 1;
        LastUpdatedFrame = frame;
        var t = Transform;
        var position = t.Position;
        var heading = FollowYaw == 0f ? Quaternion.Identity : Angles.Euler(0f, FollowYaw, 0f);
        if (Follow is { } follow && !follow.GameObject.IsDestroyed)
        {
            var wanted = follow.Position + Vector3.Transform(FollowOffset, heading);
            position = snap || FollowDamping <= 0f
                ? wanted
                : position + (wanted - position) * (1f - MathF.Exp(-dt / FollowDamping));
            t.Position = position;
        }
        if (LookAt is { } aim && !aim.GameObject.IsDestroyed)
        {
            var direction = aim.Position + Vector3.Transform(TrackedObjectOffset, heading) - position;
            if (direction.LengthSquared() > 1e-10f) t.Rotation = Angles.LookRotation(direction);
            FramingDistance = direction.Length();
        }
    }
}
