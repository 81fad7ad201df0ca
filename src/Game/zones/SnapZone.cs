using Drovane.Engine;

namespace Drovane.Game.Zones;

/// <summary>
/// The seat of a machine: while the fill runs, the interactor is turned to the seat's rotation
/// (arriving as the fill completes) and moved onto the seat, keeping its height.
/// </summary>
public class SnapZone : CloseAbleZone
{
    public const float MoveDuration = 0.15f;
    public const float UnlockDelay = 2f;

    /// <summary>Only marks the seat: its position and rotation; hidden once the zone starts.</summary>
    public GameObject? directionObject;

    /// <summary>A locked seat does not poll.</summary>
    public bool zoneLocked;

    /// <summary>The tag of the turn and the move.</summary>
    public int SeatTweenId => InstanceId + 1;

    protected override void OnFirstFrame() => directionObject?.SetActive(false);

    protected override void OnManuelUpdate()
    {
        if (!zoneLocked) base.OnManuelUpdate();
    }

    public override void HandleZoneState(bool state, Action? onComplete = null)
    {
        if (state) RotateTarget();
        base.HandleZoneState(state, onComplete);
    }

    /// <summary>Unlocks the seat after 2 s of real time.</summary>
    public void UnlockZoneWithDelay() =>
        Tween.DelayedCall(UnlockDelay, () => zoneLocked = false, unscaled: true).SetLink(GameObject);

    public void RotateTarget()
    {
        if (currentInteractable is not { } interactable || directionObject is null) return;
        Tween.Kill(SeatTweenId);
        var seat = directionObject.Transform;
        if (interactable.RotateTransform is { } body)
        {
            var local = body.Parent is null ? seat.Rotation : System.Numerics.Quaternion.Inverse(body.Parent.Rotation) * seat.Rotation;
            body.DoLocalRotate(Angles.ToEuler(local), zoneCompleteDuration * MathF.Abs(1f - FillAmount))
                .SetEase(Ease.Linear).SetId(SeatTweenId);
        }
        var mover = interactable.Transform;
        var target = seat.Position with { Y = mover.Position.Y };
        mover.DoMove(target, MoveDuration).SetEase(Ease.Linear).SetId(SeatTweenId);
    }
}
