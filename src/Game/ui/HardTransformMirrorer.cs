/*
 * Copies a target's world placement onto this object: Mirror stores the target and a snapshot of
 * it, LateTick reads the target afresh and writes it here, and OnDestroyed writes the snapshot
 * taken by Mirror.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>A world position, rotation and scale taken from a transform.</summary>
public readonly struct SimpleTransformData
{
    private readonly Vector3 _position;
    private readonly Quaternion _rotation;
    private readonly Vector3 _scale;

    public SimpleTransformData(Transform transform)
    {
        _position = transform.Position;
        _rotation = transform.Rotation;
        _scale = transform.LossyScale;
    }

    public Vector3 Position => _position;
    public Quaternion Rotation => _rotation;
    public Vector3 Scale => _scale;

    public void ApplyTo(Transform transform)
    {
        transform.Position = _position;
        transform.Rotation = _rotation;
        transform.SetLossyScale(_scale);
    }
}

/// <summary>Keeps this object on another one's world placement, after every per-frame update.</summary>
public sealed class HardTransformMirrorer : Component
{
    private Transform? _currentTarget;
    private SimpleTransformData? startTransformData;

    public void Mirror(Transform target)
    {
        startTransformData = new SimpleTransformData(target);
        _currentTarget = target;
    }

    protected override void LateTick()
    {
        // Without a target, or once its game object is gone, this object stays where the last copy
        // left it.
        if (_currentTarget is null || !_currentTarget.GameObject.Exists()) return;
        new SimpleTransformData(_currentTarget).ApplyTo(Transform);
    }

    /// <summary>
    /// The snapshot is null until Mirror has run, and then nothing is written.
    /// </summary>
    protected override void OnDestroyed() => startTransformData?.ApplyTo(Transform);
}
