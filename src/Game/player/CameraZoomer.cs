/*
 * Eases a virtual camera's follow offset or lens angle to a scaled value and back. Zoom picks the
 * target from a per-type record of the values held before zooming in, then passes it to
 * ZoomWithBody or ZoomWithFov, which leave that record untouched when called directly. Both run
 * through Animate, which feeds eased progress to the setters.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Player;

public enum ZoomType
{
    /// <summary>Scales the follow offset: the camera moves closer or further.</summary>
    Body = 0,

    /// <summary>Scales the lens angle.</summary>
    Fov = 1,
}

/// <summary>Zooms the virtual camera on its object in and out, remembering the value to come back to.</summary>
public sealed class CameraZoomer : Component
{
    private const float DefaultDuration = 0.35f;

    private readonly Dictionary<ZoomType, ZoomState> _hasZoomedMap = new();
    private VirtualCamera? _vCam;
    private bool _hasInit;

    private readonly record struct ZoomState(bool IsZoomed, Vector3 BodyOffset, float Fov);

    protected override void OnCreate() => Init();

    /// <summary>
    /// Looks the camera up on first need, so a call made before OnCreate can still work. Only
    /// success is remembered: without a camera, the next call looks again.
    /// </summary>
    private bool Init()
    {
        if (_hasInit) return true;
        _vCam = GetComponent<VirtualCamera>();
        _hasInit = _vCam is not null;
        return _hasInit;
    }

    /// <summary>
    /// In (<paramref name="state"/> true) scales the current value by <paramref name="zoomMultiplier"/> and
    /// remembers it, once until the next zoom out; out returns to the remembered value.
    /// </summary>
    public void Zoom(bool state, float duration = DefaultDuration, float zoomMultiplier = 1f, ZoomType zoomType = ZoomType.Body)
    {
        if (!Init()) return;
        var cam = _vCam!;
        bool known = _hasZoomedMap.TryGetValue(zoomType, out var stored);
        Ease ease;
        Vector3 bodyTarget;
        float fovTarget;
        if (state)
        {
            if (known && stored.IsZoomed) return;
            // Both values are stored before scaling, whichever type is zoomed. With a lens of 45
            // and a multiplier of 0.8, 45 is kept and 36 becomes the target.
            _hasZoomedMap[zoomType] = new ZoomState(true, cam.FollowOffset, cam.FieldOfView);
            bodyTarget = cam.FollowOffset * zoomMultiplier;
            fovTarget = cam.FieldOfView * zoomMultiplier;
            ease = Ease.OutQuart;
        }
        else
        {
            if (known && !stored.IsZoomed) return;
            _hasZoomedMap[zoomType] = stored with { IsZoomed = false };
            // Without an earlier entry, stored holds only zeros, so the current value serves as
            // the target and the camera stays put.
            bodyTarget = known ? stored.BodyOffset : cam.FollowOffset;
            fovTarget = known ? stored.Fov : cam.FieldOfView;
            ease = Ease.InQuart;
        }
        if (zoomType == ZoomType.Body) ZoomWithBody(bodyTarget, duration, ease);
        else ZoomWithFov(fovTarget, duration, ease);
    }

    public void ZoomWithBody(Vector3 target, float duration, Ease ease)
    {
        if (!Init()) return;
        var from = _vCam!.FollowOffset;
        Animate(t => SetBodyOffset(Vector3.Lerp(from, target, t)), duration, ease);
    }

    public void ZoomWithFov(float target, float duration, Ease ease)
    {
        if (!Init()) return;
        float from = _vCam!.FieldOfView;
        Animate(t => SetFov(from + (target - from) * t), duration, ease);
    }

    public void SetBodyOffset(Vector3 offset)
    {
        if (Init()) _vCam!.FollowOffset = offset;
    }

    public void SetFov(float fov)
    {
        if (Init()) _vCam!.FieldOfView = fov;
    }

    private void Animate(Action<float> write, float duration, Ease ease)
    {
        // Both zoom types share the object's id, so a new zoom stops the running one and starts
        // from the value reached so far.
        int id = GameObject.InstanceId;
        Tween.Kill(id);
        float progress = 0f;
        Tween.To(() => progress, t => write(progress = t), 1f, duration).SetEase(ease).SetId(id).SetLink(GameObject);
    }
}
