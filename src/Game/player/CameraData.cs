using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>A framing: where the camera stands from what it follows, and the point it aims at from the target.</summary>
public sealed record CameraData
{
    public Vector3 bodyOffset;
    public Vector3 aimOffset;

    public CameraData()
    {
    }

    public CameraData(Vector3 bodyOffset, Vector3 aimOffset)
    {
        this.bodyOffset = bodyOffset;
        this.aimOffset = aimOffset;
    }
}

/// <summary>
/// What a camera look shows: a target, a point, or the caller's own camera, with an optional framing.
/// Two requests are equal when they name the same target object, framing and point; that is how a
/// look is cancelled.
/// </summary>
public sealed record LookData
{
    public LookData(Transform target)
    {
        Target = target;
    }

    /// <summary>The current bank's body offset with <paramref name="aimOffset"/>.</summary>
    public LookData(Transform target, Vector3 aimOffset)
    {
        Target = target;
        CameraDataToUse = new CameraData(CurrentBank.bodyOffset, aimOffset);
    }

    /// <summary><paramref name="bodyOffset"/> with the current bank's aim offset.</summary>
    public LookData(Vector3 bodyOffset, Transform target)
    {
        Target = target;
        CameraDataToUse = new CameraData(bodyOffset, CurrentBank.aimOffset);
    }

    public LookData(Transform target, CameraData cameraDataToUse)
    {
        Target = target;
        CameraDataToUse = cameraDataToUse;
    }

    /// <summary>Looks at a point rather than an object.</summary>
    public LookData(Vector3 targetPosition)
    {
        TargetPosition = targetPosition;
    }

    /// <summary>Shows the caller's own camera.</summary>
    public LookData(VirtualCamera virtualCamera)
    {
        ownVirtualCamera = virtualCamera;
    }

    public Transform? Target { get; }
    public CameraData? CameraDataToUse { get; }
    public Vector3? TargetPosition { get; }
    public VirtualCamera? ownVirtualCamera { get; }

    private static CameraData CurrentBank => CameraManager.GetCameraDataForCurrentBank() ?? new CameraData();

    public bool Equals(LookData? other) =>
        other is not null
        && ReferenceEquals(Target, other.Target)
        && Equals(CameraDataToUse, other.CameraDataToUse)
        && TargetPosition == other.TargetPosition;

    public override int GetHashCode() =>
        HashCode.Combine(Target is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Target), CameraDataToUse, TargetPosition);
}

/// <summary>One requested look as it waits in the queue, with every setting and callback of the request.</summary>
public sealed record LookTargetData(
    LookData lookData,
    float waitDuration,
    float blendDuration,
    bool zoom,
    float zoomValue,
    Action? onBlendFinished,
    Action? onComplete,
    Func<bool>? waitOnBlendTillThisCondition,
    float comingBackBlendDuration,
    bool shouldWaitBeforeComingBack,
    Action? onWaitFinished,
    bool lockInput,
    bool byPassPopUpControl,
    Action? onBeforeBlendStart,
    float waitingStartDelayDuration,
    bool skipReturnIfQueued,
    Action? onBeforeWaitStart,
    int lookId)
{
    /// <summary>Its end has been reported; a look reports it once, however it ends.</summary>
    internal bool HasReportedEnd { get; set; }
}

/// <summary>One pooled look camera and its zoom.</summary>
public sealed class AvailableCamData
{
    public VirtualCamera virtualCamera = null!;
    public CameraZoomer? cameraZoomer;
}
