using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>Keeps its object on a target's position, after every per-frame update.</summary>
public class TargetFollower : Component
{
    public Transform? target;

    protected override void LateTick()
    {
        if (target is not null && target.GameObject.Exists()) Follow();
    }

    public virtual void Follow() => Transform.Position = target!.Position;
}

/// <summary>Keeps its object at an offset given in the target's own space.</summary>
public sealed class OffsetedTargetFollower : TargetFollower
{
    public Vector3 offset;

    public override void Follow() => Transform.Position = target!.TransformPoint(offset);
}

/// <summary>Eases its object toward a target each frame; at the default speed it is there within a frame or two.</summary>
public sealed class LerpFollower : Component
{
    public float lerpSpeed = 100f;

    private Transform? _target;

    public void SetLerpFollowerTarget(Transform target) => _target = target;

    protected override void Tick()
    {
        if (_target is null || !_target.GameObject.Exists()) return;
        var position = Transform.Position;
        Transform.Position = position + (_target.Position - position) * Math.Clamp(lerpSpeed * World.Clock.DeltaTime, 0f, 1f);
    }
}

/// <summary>Eases its object's local position toward a set point each frame.</summary>
public sealed class LocalLerpFollower : Component
{
    public float lerpSpeed = 100f;

    private Vector3? _targetPos;

    public void SetLerpFollowerTarget(Vector3 localPosition) => _targetPos = localPosition;

    protected override void Tick()
    {
        if (_targetPos is not { } target) return;
        var position = Transform.LocalPosition;
        Transform.LocalPosition = position + (target - position) * Math.Clamp(lerpSpeed * World.Clock.DeltaTime, 0f, 1f);
    }
}
