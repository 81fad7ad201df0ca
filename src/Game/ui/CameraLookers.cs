using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.UI;

/// <summary>
/// A label that takes the main camera's heading and roll but stays upright; it turns when it
/// becomes active and whenever the camera service turns the camera.
/// </summary>
public class CameraLooker : Component
{
    /// <summary>Below this distance between the wanted and the current angles (degrees) the label is left as it is.</summary>
    public const float Tolerance = 5f;

    protected Transform? _target;

    protected override void OnActivate()
    {
        _target = CameraManager.MainCamera?.Transform;
        Rotate();
        SubscribeWhileActive(CameraManager.CameraRotate, Rotate);
    }

    public void Rotate()
    {
        if (_target is null || !_target.GameObject.Exists()) return;
        var e = _target.EulerAngles;
        // Compared with the camera's pitch turned over: under a camera pitched down, as in the bank, it always turns.
        if (Vector3.Distance(new Vector3(-e.X, e.Y, e.Z), Transform.EulerAngles) < Tolerance) return;
        Transform.Rotation = Upright(e);
    }

    /// <summary>The camera's heading and roll, level.</summary>
    internal static Quaternion Upright(Vector3 cameraEuler) => Angles.Euler(0f, cameraEuler.Y, cameraEuler.Z);
}

public sealed class CameraLookerOnce : CameraLooker;

/// <summary>A label that faces as <see cref="CameraLooker"/> does after every update of the camera.</summary>
public sealed class ConstantCameraLooker : Component
{
    private Transform? _target;

    protected override void OnCreate() => _target = CameraManager.MainCamera?.Transform;

    protected override void OnActivate() => SubscribeWhileActive(CameraManager.CameraUpdate, OnCameraUpdate);

    private void OnCameraUpdate()
    {
        if (_target is not null && _target.GameObject.Exists()) Transform.Rotation = CameraLooker.Upright(_target.EulerAngles);
    }
}

/// <summary>
/// A walk-through zone that turns the camera as the player crosses it: from the back arrow's
/// orientation at its back end to the front arrow's at its front end. One way, walking back leaves
/// the camera where it is.
/// </summary>
public sealed class CameraRotator : Component, ITriggerEnterHandler
{
    public const float SmoothTime = 0.2f;

    /// <summary>How far past either end (in zone lengths) the player walks before the zone lets the camera go.</summary>
    public const float ReleaseMargin = 0.5f;

    public Transform frontArrow = null!;
    public Transform backArrow = null!;

    /// <summary>Markers that show the zone while authoring.</summary>
    public ShapeRenderer? model;
    public ShapeRenderer? model2;

    public bool oneWay;

    private static readonly EndOfFrameWait _waitForEndOfFrame = StaticWaits.EndOfFrame;
    private bool _isAlreadyControlling;
    private float? _lastRotateVal;
    private Routine? _control;

    protected override void OnFirstFrame()
    {
        if (model.Exists()) model.Enabled = false;
        if (model2.Exists()) model2.Enabled = false;
        frontArrow.GameObject.SetActive(false);
        backArrow.GameObject.SetActive(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_isAlreadyControlling || !other.GameObject.CompareTag("Player")) return;
        _isAlreadyControlling = true;
        _control = StartRoutine(Control(other.Transform));
    }

    protected override void OnDeactivate()
    {
        _isAlreadyControlling = false;
        // A disabled component keeps its routines; a later entry must not start a second one.
        StopRoutine(_control);
    }

    public void SetOneWay(bool state)
    {
        _lastRotateVal = null;
        oneWay = state;
    }

    private IEnumerator Control(Transform player)
    {
        while (true)
        {
            yield return _waitForEndOfFrame;
            float t = player.Position.GetNormalizedPositionBetween(backArrow.Position, frontArrow.Position);
            if (oneWay && _lastRotateVal is { } last && t <= last) continue;

            _lastRotateVal = t;
            var wanted = Quaternion.Slerp(backArrow.Rotation, frontArrow.Rotation, Math.Clamp(t, 0f, 1f));
            float step = Math.Clamp(World.Clock.DeltaTime / SmoothTime, 0f, 1f);
            var turned = Quaternion.Slerp(CameraManager.GetCameraFollowerRotation(), wanted, step);
            CameraManager.RotateCameraInstantly(Angles.ToEuler(turned));
            if (t > 1f + ReleaseMargin || t < -ReleaseMargin)
            {
                _lastRotateVal = null;
                _isAlreadyControlling = false;
                yield break;
            }
        }
    }
}
