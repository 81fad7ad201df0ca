/*
 * Gives the VIP its behaviour as small parts that reach each other through the PrivateCustomer
 * they belong to. SetAttachmentRefs fills in that reference, and it has to run before the parts
 * are used, since without it they skip their work on one another. During the escort
 * PrivateCustomerPickHandler is the hub: SetPick switches the animation, the following, the
 * re-pick zone, the room check and the sign together. The zone and the room checker report outward
 * through events, and HandleRoomEntering then locks the pick state until Reset. Separately,
 * SetType selects the body and animation set for the VIP's kind.
 */
using System.Collections;
using System.Numerics;
using System.Runtime.Serialization;
using Drovane.Engine;

namespace Drovane.Game.Vip;

/// <summary>
/// Values must run from 0 without gaps, because choosing and rotating kinds works with the number
/// of members and a cast from int.
/// </summary>
public enum PrivateCustomerType
{
    [EnumMember(Value = "fat_ass")] FatAss = 0,
    [EnumMember(Value = "lady")] Lady = 1,
}

/// <summary>The body and the animation set of one kind of VIP.</summary>
public sealed record PrivateCustomerTypeData(PrivateCustomerType privateCustomerType, PrivateCustomerLook mesh, AnimatorController? animatorOverrideController);

/// <summary>The look of a VIP's body: its clothes, hair, hat and build.</summary>
public sealed record PrivateCustomerLook(Rgba Skin, Rgba Shirt, Rgba Trousers, Rgba? Hair, Rgba? Hat, float Scale);

/// <summary>
/// Parts implementing this receive their VIP from PrivateCustomer.SetAttachmentRefs, which finds
/// them by this interface.
/// </summary>
public interface IPrivateCustomerAttachment
{
    PrivateCustomer? PrivateCustomer { get; set; }
}

/// <summary>The VIP: a customer with the parts of the visit (pick-up, re-pick zone, room check, looks, popup).</summary>
public sealed class PrivateCustomer : Customer
{
    public PrivateCustomerPickHandler? privateCustomerPickHandler;
    public PrivateCustomerZoneHandler? privateCustomerZoneHandler;
    public PrivateCustomerRoomChecker? privateCustomerRoomChecker;
    public PrivateCustomerSkinChanger? privateCustomerSkinChanger;
    public PrivateCustomerTypeHandler? privateCustomerTypeHandler;
    public PrivateCustomerUIHandler? privateCustomerUIHandler;
    public PrivateCustomerMovement? privateCustomerMovement;

    /// <summary>
    /// Null when the animator is of another kind, so callers use a null-conditional call.
    /// </summary>
    public PrivateCustomerAnimatorController? PrivateAnimator => characterAnimatorController as PrivateCustomerAnimatorController;

    public override void SetAttachmentRefs()
    {
        base.SetAttachmentRefs();
        var parts = new List<IPrivateCustomerAttachment>();
        // Inactive children are included so that parts on hidden objects get their reference too.
        GameObject.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var part in parts) part.PrivateCustomer = this;
    }
}

/// <summary>The VIP's animator: the ride, the jump out, the escort and its reaction to each task.</summary>
public sealed class PrivateCustomerAnimatorController : CustomerAnimatorController
{
    private static readonly int IsDrivingId = Engine.Animator.NameToId("IsDriving");
    private static readonly int IsJumpingId = Engine.Animator.NameToId("IsJumping");
    private static readonly int IsEscortingId = Engine.Animator.NameToId("IsEscorting");
    private static readonly int PositiveId = Engine.Animator.NameToId("OnPositiveFeedBackGiven");
    private static readonly int NegativeId = Engine.Animator.NameToId("OnNegativeFeedBackGiven");

    public void SetDriving(bool state) => Set(IsDrivingId, state);
    public void IsJumping(bool state) => Set(IsJumpingId, state);
    public void SetEscorting(bool state) => Set(IsEscortingId, state);

    public void GiveTaskFeedBack(bool isSuccess)
    {
        // Feedback is a one-off trigger, unlike the ride, jump and escort states, which are held
        // as bools until changed.
        if (animator.Exists()) animator.SetTrigger(isSuccess ? PositiveId : NegativeId);
    }

    public void ChangeAnimatorController(AnimatorController? controller)
    {
        // A null controller keeps the current one, which is what a kind without its own animation
        // set relies on.
        if (controller is not null && animator.Exists()) animator.Controller = controller;
    }

    private void Set(int id, bool state)
    {
        if (animator.Exists()) animator.SetBool(id, state);
    }
}

/// <summary>The car's driver: at the wheel while the car moves.</summary>
public sealed class DriverAnimatorController : CharacterAnimatorController
{
    private static readonly int IsDrivingId = Engine.Animator.NameToId("IsDriving");

    public void SetDriving(bool state)
    {
        if (animator.Exists()) animator.SetBool(IsDrivingId, state);
    }
}

/// <summary>Whether the player has the VIP in tow, and whether the VIP has reached the room.</summary>
public sealed class PrivateCustomerPickHandler : Component, IPrivateCustomerAttachment
{
    private bool _isPicked;
    /// <summary>
    /// A latch: once true, SetPick is ignored until Reset, so the player leaving the carpet can no
    /// longer drop a delivered VIP.
    /// </summary>
    private bool _roomEntered;

    public PrivateCustomer? PrivateCustomer { get; set; }
    public bool IsPicked => _isPicked;
    public bool RoomEntered => _roomEntered;

    public void SetPick(bool state)
    {
        // Repeating the current state does nothing, which keeps the follow routine and the
        // animations from restarting.
        if (_isPicked == state || _roomEntered || PrivateCustomer is not { } vip) return;
        _isPicked = state;
        vip.PrivateAnimator?.SetEscorting(state);
        vip.privateCustomerMovement?.SetEscorting(state);
        // The zone and the sign are the opposite of being picked: they show while the VIP waits
        // and vanish while it follows. The room check runs only while it follows, so a dropped VIP
        // is not delivered.
        vip.privateCustomerZoneHandler?.SetZone(!state);
        vip.privateCustomerRoomChecker?.SetCheckingState(state);
        vip.privateCustomerUIHandler?.SetServeMePopup(!state);
    }

    public void HandleRoomEntering()
    {
        if (_roomEntered) return;
        // _isPicked is left true on purpose of state: SetPick(false) would reopen the zone and the
        // sign, so only following and checking are stopped here.
        _roomEntered = true;
        PrivateCustomer?.privateCustomerMovement?.SetEscorting(false);
        PrivateCustomer?.privateCustomerRoomChecker?.SetCheckingState(false);
    }

    public void Reset()
    {
        // Clears the two flags only; the other parts are not touched.
        _isPicked = false;
        _roomEntered = false;
    }
}

/// <summary>Keeps the VIP a step behind the player while escorted.</summary>
public sealed class PrivateCustomerMovement : Component, IPrivateCustomerAttachment
{
    public const float FollowSlack = 0.1f;
    /// <summary>
    /// Movement per frame below this counts as standing still, and StillBeforeIdle is how many
    /// seconds of it are needed before the walk animation stops.
    /// </summary>
    public const float MovedEpsilon = 0.001f;
    public const float StillBeforeIdle = 0.15f;

    public Transform? _followTrans;
    private bool _isEscorting;
    private Routine? _pickCor;

    public PrivateCustomer? PrivateCustomer { get; set; }
    public bool IsEscorting => _isEscorting;

    public void SetEscorting(bool state)
    {
        // A repeated call returns here, so one follow routine runs at a time.
        if (_isEscorting == state) return;
        _isEscorting = state;
        if (state)
        {
            // Ends any walk still in progress, so its route does not compete with the follow
            // routine.
            PrivateCustomer?.Movement?.Stop();
            StopRoutine(_pickCor);
            _pickCor = StartRoutine(Follow());
        }
        else
        {
            StopRoutine(_pickCor);
            _pickCor = null;
            // Clears the remaining route; otherwise the agent would walk on to its last crumb
            // after being dropped.
            if (PrivateCustomer?.Movement?.agent is { } agent) agent.ResetPath();
            PrivateCustomer?.Animator?.SetMoving(false);
        }
    }

    /// <summary>
    /// Distances are measured on the floor plane, so a height difference between player and VIP
    /// does not count.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    // The player's trail: the VIP walks where the player walked, so it never cuts a corner through a wall.
    private readonly Vector3[] _trail = new Vector3[TrailLength];
    /// <summary>
    /// A ring buffer: _trailStart is the oldest crumb and _trailCount the number held. The newest
    /// sits at (_trailStart + _trailCount - 1) % TrailLength.
    /// </summary>
    private int _trailStart, _trailCount;
    /// <summary>
    /// With neighbouring crumbs at least 0.35 apart, a full trail of 48 covers at least 47 × 0.35 =
    /// 16.45 units of walking.
    /// </summary>
    public const int TrailLength = 48;
    public const float CrumbSpacing = 0.35f;
    public const float CrumbReached = 0.3f;
    /// <summary>
    /// Within this distance of the player the VIP stops, even if crumbs remain.
    /// </summary>
    public const float KeepBehind = 1.2f;

    private void ClearTrail() => _trailStart = _trailCount = 0;

    private void DropCrumb(Vector3 at)
    {
        // Skips a crumb too close to the newest one, so a standing player does not fill the trail.
        if (_trailCount > 0 && Vector3.Distance(Flat(_trail[(_trailStart + _trailCount - 1) % TrailLength]), Flat(at)) < CrumbSpacing) return;
        if (_trailCount == TrailLength)
        {
            // A full trail gives up its oldest crumb. With start 0 and count 48, start becomes 1
            // and count 47, and the new crumb goes to (1 + 47) % 48 = 0, the slot just freed.
            _trailStart = (_trailStart + 1) % TrailLength;
            _trailCount--;
        }
        _trail[(_trailStart + _trailCount) % TrailLength] = at;
        _trailCount++;
    }

    private IEnumerator Follow()
    {
        ClearTrail();
        var last = Flat(Transform.Position);
        float still = 0f;
        while (true)
        {
            // The wait comes first in the loop because the branches below use continue; each of
            // them still gives up the frame.
            yield return Wait.EndOfFrame;
            if (!_isEscorting || _followTrans is null || PrivateCustomer?.Movement?.agent is not { } agent) continue;
            var animator = PrivateCustomer.Animator;
            var here = Flat(Transform.Position);
            // Crumbs record the parent of the follow point when it has one, so the trail follows
            // the leader itself and not a point offset from it.
            var leader = _followTrans.Parent ?? _followTrans;
            DropCrumb(leader.Position);
            // Crumbs already reached are behind the VIP.
            while (_trailCount > 0 && Vector3.Distance(here, Flat(_trail[_trailStart])) < CrumbReached)
            {
                _trailStart = (_trailStart + 1) % TrailLength;
                _trailCount--;
            }
            bool closeEnough = Vector3.Distance(here, Flat(leader.Position)) <= KeepBehind;
            // The oldest crumb left is the next stop. With the trail used up, the VIP heads for
            // the follow point.
            var target = _trailCount > 0 ? _trail[_trailStart] : _followTrans.Position;
            // A new route is requested only when there is none or the target has moved by more
            // than 0.05, which avoids planning the same path again each frame.
            if (!closeEnough && Vector3.Distance(here, Flat(target)) > FollowSlack
                && (!agent.HasPath || Vector3.Distance(Flat(agent.Destination), Flat(target)) > 0.05f))
                agent.SetDestination(target);
            else if (closeEnough && agent.HasPath) agent.ResetPath();
            // Still under way: the walk animation stays on and the idle timer restarts, even if
            // the agent has barely moved this frame.
            if (!closeEnough && !WorkerMovement.IsDestinationReached(agent))
            {
                animator?.SetMoving(true);
                last = here;
                still = 0f;
                continue;
            }
            if (Vector3.Distance(here, last) >= MovedEpsilon)
            {
                animator?.SetMoving(true);
                still = 0f;
            }
            else
            {
                // Short halts do not flicker the animation. At 0.02 seconds a frame, the eighth
                // still frame brings the timer to 0.16, past the 0.15 limit.
                still += World.Clock.DeltaTime;
                if (still >= StillBeforeIdle) animator?.SetMoving(false);
            }
            last = here;
        }
    }
}

/// <summary>The zone beside a dropped VIP that picks it up again.</summary>
public sealed class PrivateCustomerZoneHandler : Component, IPrivateCustomerAttachment
{
    public const float ScaleDuration = 0.35f;

    public FillingZone? zone;
    private bool _isZoneOpened;

    public event Action? onZoneInteracted;
    public event Action<bool>? onZoneSet;

    public PrivateCustomer? PrivateCustomer { get; set; }
    public bool IsZoneOpened => _isZoneOpened;

    protected override void OnCreate()
    {
        if (zone is null) return;
        zone.Enabled = false;
        zone.GameObject.SetActive(false);
        zone.onZoneInteracted += RaiseInteracted;
    }

    protected override void OnDestroyed()
    {
        if (zone is not null) zone.onZoneInteracted -= RaiseInteracted;
    }

    private void RaiseInteracted() => onZoneInteracted?.Invoke();

    public void SetZone(bool state)
    {
        // Avoids replaying the scale animation and raising onZoneSet when nothing changes.
        if (_isZoneOpened == state) return;
        _isZoneOpened = state;
        if (zone is { } z) ScaleZone(z, state, GameObject);
        // Raised as soon as the scaling starts, not when it ends.
        onZoneSet?.Invoke(state);
    }

    /// <summary>A zone scales in (back-out) or out (back-in); it takes no one while it moves.</summary>
    public static void ScaleZone(FillingZone z, bool show, GameObject link)
    {
        // Stops an earlier scale first: an unfinished hide would otherwise go on shrinking the
        // zone and compete with the new tween. The welcome stand uses this method for its zone as
        // well.
        Tween.KillTarget(z.Transform);
        z.Enabled = false;
        // Each opening or closing starts with an empty fill, so progress from an earlier visit to
        // the zone does not carry over.
        z.ResetFill();
        if (show) z.GameObject.SetActive(true);
        z.Transform.LocalScale = new Vector3(show ? 0f : 1f);
        z.Transform.DoScale(show ? 1f : 0f, ScaleDuration).SetEase(show ? Ease.OutBack : Ease.InBack).SetLink(link)
            .OnComplete(() =>
            {
                // Only a fully grown zone accepts the player; a hidden one is deactivated once it
                // has shrunk.
                if (show) z.Enabled = true;
                else z.GameObject.SetActive(false);
            });
    }
}

/// <summary>Tells when the escorted VIP is inside the room: by the room entrance's trigger, or by standing in it.</summary>
public sealed class PrivateCustomerRoomChecker : Component, IPrivateCustomerAttachment, ITriggerEnterHandler
{
    public Collider? col;
    private bool _isChecking;

    /// <summary>The room's floor: a VIP found inside it has entered, whether or not a trigger was seen.</summary>
    public Bounds2? roomArea;

    public event Action? onRoomEntered;

    public PrivateCustomer? PrivateCustomer { get; set; }
    public bool IsChecking => _isChecking;

    protected override void OnCreate()
    {
        // Off until the escort begins, so the arriving VIP sets off no entrance trigger.
        if (col is not null) col.Enabled = false;
    }

    public void SetCheckingState(bool state)
    {
        _isChecking = state;
        if (col is not null) col.Enabled = state;
    }

    public void OnTriggerEnter(Collider other)
    {
        // Other triggers are ignored: the collider's own object must carry the entrance marker.
        if (_isChecking && other.GameObject.GetComponent<PrivateBankRoomEntrance>() is not null) onRoomEntered?.Invoke();
    }

    protected override void Tick()
    {
        // Repeats each frame while the VIP is inside and checking is on, so a listener must cope
        // with repeats. PrivateBankHandler does so and has checking switched off through
        // HandleRoomEntering.
        if (_isChecking && roomArea is { } area && area.Contains(Transform.Position)) onRoomEntered?.Invoke();
    }
}

/// <summary>A rectangle of floor.</summary>
public readonly record struct Bounds2(float MinX, float MinZ, float MaxX, float MaxZ)
{
    /// <summary>
    /// Edges count as inside and height is ignored. For the rectangle 0, 0 to 4, 6 the point (4, 9,
    /// 6) is contained.
    /// </summary>
    public bool Contains(Vector3 p) => p.X >= MinX && p.X <= MaxX && p.Z >= MinZ && p.Z <= MaxZ;
}

/// <summary>Marks the VIP room's entrance trigger, the one volume the VIP's room checker answers to.</summary>
public sealed class PrivateBankRoomEntrance : Component;

/// <summary>Puts a type's body on the VIP.</summary>
public sealed class PrivateCustomerSkinChanger : Component, IPrivateCustomerAttachment
{
    public CharacterRig? skinnedMeshRenderer;

    public PrivateCustomer? PrivateCustomer { get; set; }

    public void ChangeMesh(PrivateCustomerLook look)
    {
        if (skinnedMeshRenderer is not { } rig) return;
        rig.SkinColor = look.Skin;
        rig.ShirtColor = look.Shirt;
        rig.TrouserColor = look.Trousers;
        // Hair and hat are assigned even when null, so nothing of a previous look is left on the
        // rig.
        rig.HairColor = look.Hair;
        rig.HatColor = look.Hat;
        rig.Scale = look.Scale;
    }
}

/// <summary>Which kind of VIP this is; the body and animation set follow the kind.</summary>
public sealed class PrivateCustomerTypeHandler : Component, IPrivateCustomerAttachment
{
    public List<PrivateCustomerTypeData> privateCustomerTypeDatas = new();
    private readonly Dictionary<PrivateCustomerType, PrivateCustomerTypeData> _privateCustomerTypeDataMap = new();
    /// <summary>
    /// Null until the first SetType, so a first kind of value 0 is still applied and not mistaken
    /// for the current one.
    /// </summary>
    private PrivateCustomerType? _currentType;

    public PrivateCustomer? PrivateCustomer { get; set; }
    public PrivateCustomerType? CurrentType => _currentType;

    protected override void OnCreate()
    {
        // The first entry for a kind wins and later duplicates are ignored. Entries added to the
        // list after creation do not reach the map.
        foreach (var data in privateCustomerTypeDatas) _privateCustomerTypeDataMap.TryAdd(data.privateCustomerType, data);
    }

    /// <summary>
    /// A kind with no entry gets a plain white and black body at normal scale, and a null
    /// controller that leaves the animator unchanged.
    /// </summary>
    public PrivateCustomerTypeData GetPrivateCustomerTypeData(PrivateCustomerType type) =>
        _privateCustomerTypeDataMap.TryGetValue(type, out var data)
            ? data
            : new PrivateCustomerTypeData(type, new PrivateCustomerLook(Rgba.White, Rgba.White, Rgba.Black, null, null, 1f), null);

    public void SetType(PrivateCustomerType type)
    {
        if (_currentType == type) return;
        _currentType = type;
        var data = GetPrivateCustomerTypeData(type);
        PrivateCustomer?.privateCustomerSkinChanger?.ChangeMesh(data.mesh);
        PrivateCustomer?.PrivateAnimator?.ChangeAnimatorController(data.animatorOverrideController);
    }
}

/// <summary>The "serve me" sign over the VIP.</summary>
public sealed class PrivateCustomerUIHandler : Component, IPrivateCustomerAttachment
{
    public GameObject? serveMePopup;

    public PrivateCustomer? PrivateCustomer { get; set; }
    public bool IsPopupOpen => serveMePopup is { ActiveSelf: true };

    protected override void OnCreate() => serveMePopup?.SetActive(false);

    public void SetServeMePopup(bool state)
    {
        if (serveMePopup is not { } popup) return;
        // Ends a pop-in still running before the sign is shown again or hidden.
        Tween.KillTarget(popup.Transform);
        if (state)
        {
            popup.SetActive(true);
            // Restarts from zero each time it is shown and grows over 0.3 seconds; hiding is
            // immediate.
            popup.Transform.LocalScale = Vector3.Zero;
            popup.Transform.DoScale(1f, 0.3f).SetEase(Ease.OutBack).SetLink(GameObject);
        }
        else popup.SetActive(false);
    }
}
