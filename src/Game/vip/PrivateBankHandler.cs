/*
 * Chains a VIP visit through events, so each step starts when the one before it reports
 * completion. The bank's cooldown event creates the VIP, the car drives it in and raises
 * onCustomerJumped, the VIP walks to the stand, and filling the stand's zone starts the escort.
 * The VIP's room checker then triggers the hand-over to the bank, whose onCustomerGetUp event ends
 * the visit. PrivateBankHandler holds the visit's state in currentCustomer and a few flags, while
 * the car, stand and carpet only animate and report back. One saved flag selects the guided branch
 * or the ordinary one.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Vip;

/// <summary>
/// Runs a VIP visit from the car to the room and back out: the ride, the stand, the escort over the carpet,
/// the hand-over to the room and the departure. The first visit ever is guided by camera looks, and the player
/// walks only on the carpet until the VIP is in the room.
/// </summary>
public sealed class PrivateBankHandler : Component, IRunService, ISaveData
{
    public const string SaveKey = "private_bank";
    /// <summary>
    /// Counted in unscaled time, as is GuidedStandDelay, so changes to the game's time scale do not
    /// stretch these waits.
    /// </summary>
    public const float GuidedStartDelay = 2f;
    public const float LookBlend = 1f;
    public const float LookHold = 1f;
    public const float StandTurnDelay = 0.2f;
    public const float StandTurnDuration = 0.2f;
    public const float GuidedStandDelay = 0.5f;
    public const float CarpetGrowDuration = 0.25f;

    public PrivateBank? privateBank;
    public PrivateCar? privateCar;
    /// <summary>Makes a VIP under the given parent.</summary>
    public Func<Transform?, PrivateCustomer>? privateCustomerTemplate;
    public PrivateCustomerWelcomeStand? privateCustomerWelcomeStand;
    public PrivateBankCarpet? privateBankCarpet;
    public Transform? customersParent;
    /// <summary>Where a leaving VIP goes when the bank has no customer exit.</summary>
    public Transform? exitPoint;
    /// <summary>The room's floor: a player confined to the carpet is let go once inside it.</summary>
    public Bounds2? roomArea;

    /// <summary>
    /// Doubles as the busy marker: no new VIP is made while this one exists. It stays set while the
    /// VIP is in the room and is cleared when the VIP gets up.
    /// </summary>
    public PrivateCustomer? currentCustomer;

    /// <summary>
    /// The one saved value. False selects the guided branch at the start, the stand, the filled
    /// zone and the carpet's edge.
    /// </summary>
    private bool _isPrivateBankSequenceCompleted;
    /// <summary>
    /// Releases the camera look on the arriving VIP. StandAction sets it and OnCustomerGetUp clears
    /// it.
    /// </summary>
    private bool _isFirstCamSeqCompleted;
    private bool _isCarpetCamSeqCompleted;
    /// <summary>
    /// Not saved, so the first VIP after a load gets a random kind and later ones take turns.
    /// </summary>
    private PrivateCustomerType? _lastSelectedPrivateCustomerType;
    /// <summary>
    /// Covers the guided delay, when a visit is already promised but currentCustomer is still null.
    /// </summary>
    private bool _startPending;
    /// <summary>
    /// Lets the hand-over happen once per visit, because the room checker can report the same entry
    /// by trigger and by position.
    /// </summary>
    private bool _delivered;
    private bool _confined;
    /// <summary>
    /// Before the ride ends the VIP is not yet picked, which must not count as dropped. Tick tests
    /// for a drop only after this turns true.
    /// </summary>
    private bool _carpetRideDone;
    /// <summary>
    /// Kept from activation so that OnDeactivate unsubscribes from the same checker it subscribed
    /// to.
    /// </summary>
    private PlayerGroundChecker? _groundChecker;

    public static PrivateBankHandler? Instance => World.Service<PrivateBankHandler>();

    public string DataKey => SaveKey;
    public bool IsGuidedVisitDone => _isPrivateBankSequenceCompleted;
    public bool IsPlayerConfined => _confined;
    public bool IsVisitRunning => currentCustomer.Exists() || _startPending;

    private static Player.Player? ThePlayer => GlobalObjectManager.Player;
    private static PlayerCustomerEscorter? Escorter => ThePlayer?.GetComponent<PlayerCustomerEscorter>();

    /// <summary>
    /// A missing save reads as false, so a new player gets the guided visit.
    /// </summary>
    public void LoadData() => _isPrivateBankSequenceCompleted = World.Saves.TryLoad<bool>(SaveKey, out var done) && done;
    public void SaveData() => World.Saves.Save(SaveKey, _isPrivateBankSequenceCompleted);

    protected override void OnCreate()
    {
        LoadData();
        // The carpet lies ready from the start once the guided visit is done; until then it stays
        // hidden for the roll-out.
        privateBankCarpet?.SetStaticCarpet(_isPrivateBankSequenceCompleted);
    }

    protected override void OnActivate()
    {
        if (privateBank is not null)
        {
            privateBank.onSpawnCustomerCooldownFinished += OnVisitDue;
            privateBank.onCustomerGetUp += OnCustomerGetUp;
        }
        if (privateCar is not null) privateCar.onCustomerJumped += OnCustomerJumped;
        if (privateCustomerWelcomeStand is not null) privateCustomerWelcomeStand.onZoneFilled += OnStandFilled;
        if (privateBankCarpet?.carpetCamSplineAnimate is { } path) path.Completed += OnCarpetPathCompleted;
        _groundChecker = ThePlayer?.GetComponent<PlayerGroundChecker>();
        if (_groundChecker is not null) _groundChecker.onPlayerLeftPrivateBankArea += OnPlayerLeftCarpet;
        // A visit announced before this listened (the room checks at creation) is heard now.
        if (privateBank is { ScheduleStarted: true, IsCustomerInCoolDown: false, HasCustomerInside: false }) OnVisitDue();
    }

    protected override void OnDeactivate()
    {
        if (privateBank is not null)
        {
            privateBank.onSpawnCustomerCooldownFinished -= OnVisitDue;
            privateBank.onCustomerGetUp -= OnCustomerGetUp;
        }
        if (privateCar is not null) privateCar.onCustomerJumped -= OnCustomerJumped;
        if (privateCustomerWelcomeStand is not null) privateCustomerWelcomeStand.onZoneFilled -= OnStandFilled;
        if (privateBankCarpet?.carpetCamSplineAnimate is { } path) path.Completed -= OnCarpetPathCompleted;
        if (_groundChecker is not null) _groundChecker.onPlayerLeftPrivateBankArea -= OnPlayerLeftCarpet;
        _groundChecker = null;
        // Only the subscriptions are dropped here; currentCustomer keeps its value.
        UnlistenCustomer(currentCustomer);
        // Leaving the bank mid-visit must not leave the player on the carpet alone.
        Escorter?.Reset();
        SetConfined(false);
    }

    protected override void OnDestroyed() => SetConfined(false);

    // The player is never left confined: not once the VIP is gone, nor once inside the room whatever the trigger did.
    protected override void Tick()
    {
        if (!_confined) return;
        bool vipGone = !currentCustomer.Exists();
        bool inRoom = roomArea is { } area && ThePlayer is { } p && area.Contains(p.Transform.Position);
        // Once the ride is over the carpet only holds the player while the VIP is in tow.
        bool dropped = _carpetRideDone && currentCustomer?.privateCustomerPickHandler is { IsPicked: false };
        // Any one of the three conditions is enough. For example, with the ride done and IsPicked
        // false the player is released even though the VIP still exists and stands outside the
        // room.
        if (vipGone || inRoom || dropped) SetConfined(false);
    }

    private void SetConfined(bool state)
    {
        // The flag is set even when there is no player or agent, so Tick and IsPlayerConfined
        // still see the requested state. Releasing sets the mask to all areas rather than
        // restoring an earlier mask.
        _confined = state;
        if (ThePlayer?.PlayerMovement?.agent is { } agent && agent.Exists())
            agent.AreaMask = state ? PlayerGroundChecker.CarpetArea : NavSurface.AllAreas;
    }

    // ---- the start ----

    private void OnVisitDue()
    {
        // A second announcement during the delay or a running visit is ignored.
        if (IsVisitRunning) return;
        if (_isPrivateBankSequenceCompleted)
        {
            StartCustomerComingSequence();
            return;
        }
        _startPending = true;
        Tween.DelayedCall(GuidedStartDelay, () =>
        {
            _startPending = false;
            StartCustomerComingSequence();
        }, unscaled: true).SetLink(GameObject);
    }

    /// <summary>
    /// Does nothing while a VIP exists or when no template is set. The per-visit flags are cleared
    /// and the events connected before the car starts, so the first report already finds a
    /// consistent state.
    /// </summary>
    public void StartCustomerComingSequence()
    {
        if (currentCustomer.Exists() || privateCustomerTemplate is null) return;
        var vip = privateCustomerTemplate(customersParent);
        currentCustomer = vip;
        _delivered = false;
        _carpetRideDone = false;
        // With a remembered kind the next one follows in enum order, otherwise the kind is drawn
        // at random.
        var type = _lastSelectedPrivateCustomerType is { } last
            ? NextType(last)
            : (PrivateCustomerType)World.Random.Range(0, Enum.GetValues<PrivateCustomerType>().Length);
        _lastSelectedPrivateCustomerType = type;
        vip.privateCustomerTypeHandler?.SetType(type);
        // Gives the checker the same floor rectangle that Tick uses for the player, so entry can
        // be detected by position as well as by trigger.
        if (vip.privateCustomerRoomChecker is { } checker) checker.roomArea = roomArea;
        ListenCustomer(vip);
        privateCar?.DriveCustomer(vip);
        if (!_isPrivateBankSequenceCompleted)
        {
            SetJingle(true);
            // The camera stays on the VIP until StandAction sets _isFirstCamSeqCompleted, which
            // covers the ride, the jump and the walk to the stand. The jingle ends with that wait.
            CameraManager.LookTarget(new LookData(vip.Transform), LookHold, LookBlend,
                waitOnBlendTillThisCondition: () => _isFirstCamSeqCompleted,
                onWaitFinished: () => SetJingle(false));
        }
        AnalyticsManager.SendPrivateBankEvent(BasicEventType.Show);
    }

    /// <summary>The kind after <paramref name="last"/>, wrapping round.</summary>
    public static PrivateCustomerType NextType(PrivateCustomerType last)
    {
        // With two kinds, the one after Lady (1) is (1 + 1) % 2 = 0, FatAss. This needs enum
        // values that run from 0 without gaps.
        int count = Enum.GetValues<PrivateCustomerType>().Length;
        return (PrivateCustomerType)(((int)last + 1) % count);
    }

    private static void SetJingle(bool on)
    {
        // Music fades to silence while the jingle plays and back to its current setting
        // afterwards, over 0.35 seconds. The getter returns 0 if the source disappears during the
        // fade.
        if (MusicManager.Instance is { } music)
            Tween.To(() => music.source.Exists() ? music.source.Volume : 0f, music.SetVolume, on ? 0f : music.GetCurrentMusicVolume(), 0.35f);
        SoundManager.Instance?.SetContinuousSound(on, SoundType.VipFirstShow);
    }

    private void ListenCustomer(PrivateCustomer vip)
    {
        if (vip.privateCustomerZoneHandler is { } zone) zone.onZoneInteracted += OnRepickZone;
        if (vip.privateCustomerRoomChecker is { } checker) checker.onRoomEntered += OnRoomEntered;
    }

    private void UnlistenCustomer(PrivateCustomer? vip)
    {
        // Accepts null or a VIP that no longer exists, since deactivation can come between visits.
        if (!vip.Exists()) return;
        if (vip.privateCustomerZoneHandler is { } zone) zone.onZoneInteracted -= OnRepickZone;
        if (vip.privateCustomerRoomChecker is { } checker) checker.onRoomEntered -= OnRoomEntered;
    }

    // ---- to the stand ----

    private void OnCustomerJumped()
    {
        if (currentCustomer is not { } vip || !vip.Exists() || privateCustomerWelcomeStand?.customerStandTrans is not { } stand) return;
        if (vip.Movement?.agent is { } agent)
        {
            // DriveCustomer switched the agent off for the ride. It must be on and warped to where
            // the jump ended before Move asks it for a route.
            agent.Enabled = true;
            agent.Warp(vip.Transform.Position);
        }
        // Without a movement part the VIP counts as arrived at once, so the visit does not stall
        // here.
        if (vip.Movement is { } movement) movement.Move(stand.Position, OnReachedStand);
        else OnReachedStand();
    }

    private void OnReachedStand()
    {
        if (currentCustomer is not { } vip || !vip.Exists() || privateCustomerWelcomeStand is not { } stand) return;
        if (stand.customerStandTrans is { } at)
            vip.Transform.DoLocalRotate(Angles.ToEuler(at.Rotation), StandTurnDuration).SetDelay(StandTurnDelay).SetLink(vip.GameObject);
        // On the guided visit the camera is already held on the VIP, so a short pause is enough.
        // Otherwise a new look starts and the zone opens when its blend finishes.
        if (!_isPrivateBankSequenceCompleted)
            Tween.DelayedCall(GuidedStandDelay, StandAction, unscaled: true).SetLink(GameObject);
        else
            CameraManager.LookTarget(new LookData(vip.Transform), LookHold, LookBlend, onBlendFinished: StandAction);
    }

    private void StandAction()
    {
        // Checked again because this runs after a delay or a camera blend, during which the VIP
        // may have gone.
        if (currentCustomer is not { } vip || !vip.Exists()) return;
        vip.privateCustomerUIHandler?.SetServeMePopup(true);
        privateCustomerWelcomeStand?.OnCustomerReachedStand();
        // Set last, after the sign and the zone have been started, because it lets the camera go.
        _isFirstCamSeqCompleted = true;
    }

    private void OnStandFilled()
    {
        if (!currentCustomer.Exists()) return;
        // An ordinary visit goes straight to the escort. The guided one first looks along the
        // carpet and starts the escort in AfterCarpetRide; without a camera path it skips the ride
        // and goes there directly.
        if (_isPrivateBankSequenceCompleted) SetEscortState(true);
        else if (privateBankCarpet?.carpetCamSplineAnimate is { } path)
            CameraManager.LookTarget(new LookData(path.Transform), LookHold, LookBlend,
                onBlendFinished: RollOutCarpet,
                waitOnBlendTillThisCondition: () => _isCarpetCamSeqCompleted,
                onComplete: AfterCarpetRide);
        else AfterCarpetRide();
        AnalyticsManager.SendPrivateBankEvent(BasicEventType.Taken);
    }

    private void RollOutCarpet()
    {
        if (!currentCustomer.Exists()) return;
        // Confinement begins only when the camera has reached the carpet, not when the zone is
        // filled.
        SetConfined(true);
        if (privateBankCarpet is not { } carpet) return;
        carpet.StartAnim();
        if (carpet.animatedCarpet is { } rolled)
        {
            // The laid carpet is flat: it grows across the floor from the stand.
            var t = rolled.Transform;
            // X and Z start at zero and Y stays 1, so only the footprint grows.
            t.LocalScale = new Vector3(0f, 1f, 0f);
            // The camera path starts after the 0.25 second growth. Its Completed event sets
            // _isCarpetCamSeqCompleted, which ends the look and leads to AfterCarpetRide.
            Tween.To(() => t.LocalScale.X, v => t.LocalScale = new Vector3(v, 1f, v), 1f, CarpetGrowDuration)
                .SetEase(Ease.OutBack).SetLink(GameObject)
                .OnComplete(() => carpet.carpetCamSplineAnimate?.Play());
        }
        else carpet.carpetCamSplineAnimate?.Play();
    }

    private void OnCarpetPathCompleted() => _isCarpetCamSeqCompleted = true;

    private void AfterCarpetRide()
    {
        // The escort starts later in this same call, so with a pick handler present Tick does not
        // mistake the VIP for dropped in between.
        _carpetRideDone = true;
        // Rewinds the camera path, and the laid carpet then replaces the animated one.
        privateBankCarpet?.carpetCamSplineAnimate?.Restart();
        privateBankCarpet?.SetStaticCarpet(true);
        if (currentCustomer.Exists()) SetEscortState(true);
    }

    // ---- the escort ----

    public void SetEscortState(bool state)
    {
        // Both sides change together: the VIP's pick handler and the player's escorter. The pick
        // handler ignores a state it already has.
        if (currentCustomer is { } vip && vip.Exists()) vip.privateCustomerPickHandler?.SetPick(state);
        Escorter?.SetEscorting(state);
    }

    private void OnRepickZone() => SetEscortState(true);

    private void OnPlayerLeftCarpet()
    {
        // The guided visit keeps the player on the carpet instead.
        if (_isPrivateBankSequenceCompleted) SetEscortState(false);
    }

    private void OnRoomEntered()
    {
        if (_delivered || currentCustomer is not { } vip || !vip.Exists()) return;
        // Set before the calls below, so a repeated report during them returns early.
        _delivered = true;
        SetConfined(false);
        vip.privateCustomerPickHandler?.HandleRoomEntering();
        Escorter?.HandleRoomEntered();
        // The bank takes over from here. This handler next hears of the VIP through
        // onCustomerGetUp.
        privateBank?.OnCustomerEnteredRoom(vip);
    }

    // ---- the departure ----

    private void OnCustomerGetUp(PrivateCustomer vip)
    {
        AnalyticsManager.SendPrivateBankEvent(BasicEventType.Complete);
        var end = BankCustomerManager.Instance?.GetEndTrans() ?? exitPoint;
        // The VIP is destroyed when it arrives at the exit, or at once if it cannot walk or has
        // nowhere to go.
        if (vip.Movement is { } movement && end is not null) movement.Move(end.Position, () => vip.GameObject.Destroy());
        else vip.GameObject.Destroy();
        // Finishing any visit marks the guided one as done, and it is saved immediately.
        _isPrivateBankSequenceCompleted = true;
        SaveData();
        UnlistenCustomer(vip);
        vip.privateCustomerPickHandler?.Reset();
        Escorter?.Reset();
        // Frees the place for the next visit while this VIP may still be walking out; the move's
        // callback holds its own reference.
        currentCustomer = null;
        // Both camera flags must be false again, or the next wait that reads them would end at
        // once.
        _isFirstCamSeqCompleted = false;
        _isCarpetCamSeqCompleted = false;
    }
}

/// <summary>The VIP's car: drives up to the stand, lets the VIP jump out, drives away.</summary>
public sealed class PrivateCar : Component
{
    public GameObject? carContainer;
    public SplineAnimator? splineAnimate;
    public SplinePath? firstRoad;
    public SplinePath? secondRoad;
    public Transform? customerRideParent;
    public Transform? customerJumpParent;
    public DriverAnimatorController? driverAnimatorController;
    public Transform? customersParent;
    /// <summary>
    /// Stays true from the start of the ride until Park, including the stop at the stand.
    /// </summary>
    public bool isCarDriving;
    /// <summary>
    /// Set for the way in and cleared when the jump lands; a first road finished with no passenger
    /// starts no drop-off.
    /// </summary>
    private PrivateCustomer? _customerInside;

    public event Action? onCustomerDropPointReached;
    public event Action? onCustomerJumped;

    protected override void OnCreate() => carContainer?.SetActive(false);

    protected override void OnActivate()
    {
        if (splineAnimate is not null) splineAnimate.Completed += OnPathCompleted;
    }

    protected override void OnDeactivate()
    {
        if (splineAnimate is not null) splineAnimate.Completed -= OnPathCompleted;
    }

    public void DriveCustomer(PrivateCustomer vip)
    {
        _customerInside = vip;
        // The agent is off during the ride so that it does not steer a body carried by the car.
        // OnCustomerJumped turns it on again.
        if (vip.Movement?.agent is { } agent) agent.Enabled = false;
        if (customerRideParent is not null)
        {
            // Dropping the world pose and zeroing the local one puts the VIP exactly on the seat.
            vip.Transform.SetParent(customerRideParent, keepWorldPose: false);
            vip.Transform.LocalPosition = Vector3.Zero;
            vip.Transform.LocalRotation = Quaternion.Identity;
        }
        isCarDriving = true;
        carContainer?.SetActive(true);
        driverAnimatorController?.SetDriving(true);
        vip.PrivateAnimator?.SetDriving(true);
        if (splineAnimate is null) return;
        // The assigned road also tells OnPathCompleted what to do when the drive ends.
        splineAnimate.Path = firstRoad;
        splineAnimate.Restart();
        splineAnimate.Play();
    }

    private void OnPathCompleted()
    {
        // Both roads report through the same event and are told apart by the current Path: the
        // first leads to the drop-off, the second to parking.
        driverAnimatorController?.SetDriving(false);
        if (splineAnimate?.Path == firstRoad && _customerInside is { } vip) DropOff(vip);
        else if (splineAnimate?.Path == secondRoad) Park();
    }

    private void DropOff(PrivateCustomer vip)
    {
        var body = vip.Transform;
        // Counted from the stop, the jump starts at 0.5 seconds and lands at 1.0, onCustomerJumped
        // is raised at 1.25 and the car leaves at 1.5. The VIP is therefore already walking when
        // the car moves off.
        Tween.Sequence().SetLink(GameObject)
            .AppendInterval(0.5f)
            .AppendCallback(() =>
            {
                onCustomerDropPointReached?.Invoke();
                vip.PrivateAnimator?.SetDriving(false);
                vip.PrivateAnimator?.IsJumping(true);
                // The jump aims at local zero, so the new parent is the landing spot.
                if (customerJumpParent is not null) body.SetParent(customerJumpParent);
            })
            .Append(body.DoLocalJump(Vector3.Zero, 2f, 1, 0.5f).SetEase(Ease.Linear))
            .Join(body.DoLocalRotate(Vector3.Zero, 0.1f))
            .AppendCallback(() =>
            {
                vip.PrivateAnimator?.IsJumping(false);
                body.SetParent(customersParent);
                _customerInside = null;
            })
            .AppendInterval(0.25f)
            .AppendCallback(() => onCustomerJumped?.Invoke())
            .AppendInterval(0.25f)
            .AppendCallback(() =>
            {
                if (splineAnimate is null) return;
                driverAnimatorController?.SetDriving(true);
                splineAnimate.Path = secondRoad;
                splineAnimate.Restart();
                splineAnimate.Play();
            });
    }

    private void Park()
    {
        isCarDriving = false;
        carContainer?.SetActive(false);
        if (splineAnimate is null) return;
        // Put back at the start of the first road without playing, ready for the next
        // DriveCustomer.
        splineAnimate.Path = firstRoad;
        splineAnimate.Restart();
    }
}

/// <summary>The stand in front of the bank where the VIP waits to be met.</summary>
public sealed class PrivateCustomerWelcomeStand : Component
{
    public FillingZone? zone;
    public Transform? customerStandTrans;

    public event Action? onZoneFilled;

    protected override void OnCreate()
    {
        if (zone is null) return;
        zone.onZoneInteracted += OnZoneInteracted;
        // The zone stays closed and hidden until the VIP stands here.
        zone.Enabled = false;
        zone.GameObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (zone is not null) zone.onZoneInteracted -= OnZoneInteracted;
    }

    /// <summary>
    /// False while the zone scales in or out, because ScaleZone disables it for the length of the
    /// animation.
    /// </summary>
    public bool IsZoneOpen => zone is { Enabled: true, GameObject.ActiveSelf: true };

    public void OnCustomerReachedStand()
    {
        if (zone is not null) PrivateCustomerZoneHandler.ScaleZone(zone, true, GameObject);
    }

    private void OnZoneInteracted()
    {
        // Closing comes first and disables the zone at once, so it is already shut when listeners
        // react.
        if (zone is not null) PrivateCustomerZoneHandler.ScaleZone(zone, false, GameObject);
        onZoneFilled?.Invoke();
    }
}

/// <summary>The red carpet from the stand to the room: rolled out once on the guided visit, laid for good after.</summary>
public sealed class PrivateBankCarpet : Component
{
    public GameObject? animatedCarpet;
    public GameObject? staticCarpet;
    public SplineAnimator? carpetCamSplineAnimate;

    public void SetStaticCarpet(bool state)
    {
        staticCarpet?.SetActive(state);
        // Laying the static carpet hides the animated one so the two do not overlap. Passing false
        // leaves the animated one as it is.
        if (state) animatedCarpet?.SetActive(false);
    }

    public void StartAnim() => animatedCarpet?.SetActive(true);

    public SplineAnimator? GetSplineRoad() => carpetCamSplineAnimate;
}
