/*
 * Moves a drop zone through two stages, held in two fields and advanced by CheckRange on each
 * Tick. A zone found underfoot is first asked to prepare and kept in _preparedDropZone; once it
 * reports IsPrepared it becomes _currentDropZone and payment starts. The zone and the thrower do
 * the paying, while this class starts and stops them and drives the throwing pose, the turn and
 * the event. While a zone is current no other can start, so those frames go straight to the break
 * tests.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>
/// Every frame, looks for a drop zone under the player; after the preparation ring has filled
/// on a standing player, pays into it until the interaction breaks.
/// </summary>
public sealed class PlayerDropZoneRangeController : RangeController, IPlayerAttachment
{
    public const int BufferSize = 5;
    public const string CoffeeText = "Drop coffees to interact drop zone";
    public const float TurnDuration = 0.35f;

    public Player? Player { get; set; }
    public CurrencyItemThrower? thrower;
    /// <summary>Whether the player holds coffee; the coffee stack answers it once it exists.</summary>
    public Func<bool>? isCarryingCoffee;

    private readonly Collider[] _results = new Collider[BufferSize];
    private ICurrencyDropZone? _currentDropZone;
    /// <summary>
    /// Stays set while the zone is being paid and is cleared only when the interaction breaks.
    /// </summary>
    private ICurrencyDropZone? _preparedDropZone;

    public bool IsInteracting { get; private set; }
    public event Action<bool>? onDropZoneInteractionChanged;

    public ICurrencyDropZone? CurrentDropZone => _currentDropZone;

    public override void SetCharacterRef(Character character) => Player = character as Player;

    /// <summary>
    /// A fallback for when SetCharacterRef has not supplied a player.
    /// </summary>
    protected override void OnFirstFrame() => Player ??= GetComponent<Player>();

    protected override void Tick() => CheckRange();

    /// <summary>
    /// The offset keeps this key apart from the plain InstanceId that names the turn tween: an id
    /// of 40 gives 43. Showing and hiding the text must use the same key.
    /// </summary>
    private int FeedbackKey => InstanceId + 3;

    public override void CheckRange()
    {
        int count = Physics.OverlapSphereNonAlloc(Transform.Position, radius, _results, targetMask);
        if (CanInteractDropZone(count, out var zone))
        {
            if (!zone.IsPrepared && _preparedDropZone is null)
            {
                _preparedDropZone = zone;
                zone.SetZonePreparation(true);
                return;
            }
            // Either the ring is still filling or another zone holds the preparation slot; both
            // cases wait for a later frame.
            if (!zone.IsPrepared)
            {
                SetFeedback(false);
            }
            else if (GameManager.Instance?.currentRoomType != RoomType.Bank || isCarryingCoffee?.Invoke() != true)
            {
                InteractWithDropZone(zone);
                SetFeedback(false);
            }
            else
            {
                // Coffee blocks payment only in the bank room. The preparation is kept, so payment
                // can start on a later frame once the coffee is gone.
                SetFeedback(true);
            }
            return;
        }
        SetFeedback(false);
        // Failing to start is not yet a break: it also happens while paying, or when the zone
        // found is locked.
        if (_preparedDropZone is { } prepared && IsDropZoneInteractionBroken(count, prepared))
        {
            prepared.SetZonePreparation(false);
            _preparedDropZone = null;
        }
        if (_currentDropZone is { } current && IsDropZoneInteractionBroken(count, current)) UnInteractWithDropZone();
    }

    /// <summary>
    /// The player stands still under their own control: no stick, not moving, and no camera look, tour or
    /// arrival holding the stick, so nothing is paid that the player did not stop on the zone to pay.
    /// </summary>
    private bool IsStandingStill =>
        !InputManager.HasInput && !InputManager.IsJoystickLocked && !CameraManager.IsCameraLooking
        && Player?.characterMovement is not { isMoving: true };

    /// <summary>
    /// The zone is null whenever this returns false, so read it only after true. Only the first hit
    /// is examined, and its count is checked beforehand because the reused buffer keeps old
    /// entries.
    /// </summary>
    private bool CanInteractDropZone(int count, out ICurrencyDropZone zone)
    {
        zone = null!;
        if (thrower is { ThrowLock: true } || !IsStandingStill || count <= 0 || _currentDropZone is not null) return false;
        if (_results[0].GameObject.GetComponentInParent<ICurrencyDropZone>() is not { } found) return false;
        if (found.IsDropAbilityLocked || found.IsLocked || !found.CanCoverAnyCurrency()) return false;
        zone = found;
        return true;
    }

    /// <summary>
    /// IsLocked is not among these tests, so it prevents a start but does not end a running
    /// payment.
    /// </summary>
    private bool IsDropZoneInteractionBroken(int count, ICurrencyDropZone zone) =>
        zone.IsDropAbilityLocked || count == 0 || !zone.CanCoverAnyCurrency() || !IsStandingStill || thrower is { ThrowLock: true };

    private void InteractWithDropZone(ICurrencyDropZone zone)
    {
        _currentDropZone = zone;
        IsInteracting = true;
        RotateToDropZone(zone.GetRotatePoint().Position);
        if (thrower is not null) zone.StartThrowingProgress(thrower);
        Player?.PlayerAnimatorController?.SetThrowing(true);
        onDropZoneInteractionChanged?.Invoke(true);
    }

    private void RotateToDropZone(Vector3 target)
    {
        // Killed before the early returns, so an older turn stops even when no new one begins.
        Tween.Kill(InstanceId);
        if (Player?.characterMovement?.dynamicObject is not { } body) return;
        var flat = new Vector3(target.X, Transform.Position.Y, target.Z) - body.Position;
        // The squared limit equals a distance of 0.001, below which there is no usable direction.
        if (flat.LengthSquared() < 1e-6f) return;
        // A target along +Z gives 0 degrees and one along +X gives 90.
        float yaw = MathF.Atan2(flat.X, flat.Z) * 180f / MathF.PI;
        body.DoLocalRotate(new Vector3(0f, yaw, 0f), TurnDuration).SetId(InstanceId).SetLink(GameObject);
    }

    private void UnInteractWithDropZone()
    {
        if (_currentDropZone is not { } zone) return;
        // A zone that was already prepared when found never enters _preparedDropZone, so its
        // preparation is reset here as well.
        zone.SetZonePreparation(false);
        IsInteracting = false;
        Player?.PlayerAnimatorController?.SetThrowing(false);
        Tween.Kill(InstanceId);
        zone.StopThrowingProgress();
        _currentDropZone = null;
        // Raised after the state is cleared, so listeners see no current zone; on the start event
        // they see the new one.
        onDropZoneInteractionChanged?.Invoke(false);
    }

    private void SetFeedback(bool state) => UIManager.Instance?.uiTextFeedBacker.OrNull()?.SetDynamicFeedback(FeedbackKey, state, CoffeeText);
}
