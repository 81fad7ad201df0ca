/*
 * Drives the men of the raid. MafiaCharacter takes the orders and runs the shooting as a
 * coroutine; MafiaCharacterMovement steers the nav agent; MafiaAnimatorController sets the
 * triggers and shows the props. The other routines wait on isMoving, which Move sets and the
 * arrival check clears through Stop. Clip events come back through OnAnimationEvent, so a throw
 * travels from the animator to OnThrowComplete and from there to the bag's flight in
 * MafiaCharacter.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Mafia;

/// <summary>
/// A mafia man: jumps out of the helicopter, walks to his place and loiters there, throws the bag of
/// dirty bills, walks back and jumps in; the shooter also breaks the glass in the robbery.
/// </summary>
public sealed class MafiaCharacter : Character
{
    public MafiaAnimatorController? mafiaAnimatorController;
    public MafiaCharacterMovement? mafiaCharacterMovement;
    /// <summary>His place in the room; its forward is the way he faces there.</summary>
    public Transform? targetPoint;
    /// <summary>Where the shooter stands to shoot; its yaw is the shot's direction.</summary>
    public Transform? shootingPoint;
    public MafiaSpawner? mafiaSpawner;
    public bool _isLooking;
    /// <summary>
    /// While true, each Stop turns him to the forward of targetPoint; Idle clears it, so he keeps
    /// his walking direction when he pauses.
    /// </summary>
    public bool isLookingForwardOnComplete = true;
    public bool finishedReturnToHelly;

    public NavAgent? Agent => mafiaCharacterMovement?.agent;

    protected override void OnCreate()
    {
        characterMovement ??= mafiaCharacterMovement;
        characterAnimatorController ??= mafiaAnimatorController;
        base.OnCreate();
        if (mafiaAnimatorController is { } a) a.OnThrowComplete += HandleThrowComplete;
    }

    protected override void OnDeactivate() => _isLooking = false;

    public const float BagFlightSeconds = 0.6f;
    public static readonly Rgba BagColor = Rgba.FromHex("#5A4636");

    public void StopIdlying() => mafiaCharacterMovement?.StopIdlying();

    /// <summary>The released bag flies to the dirty stack and bursts there; the bills themselves come with the raid's start.</summary>
    private void HandleThrowComplete()
    {
        var spawner = mafiaSpawner ?? MafiaSpawner.Instance;
        if (spawner?.DirtyMoneyStackTransform is not { } target) return;
        // Starts at the bag in his hand, or 1.2 above his feet when he has none.
        var from = mafiaAnimatorController?.moneyBag is { } bag ? bag.Transform.Position : Transform.Position + new Vector3(0f, 1.2f, 0f);
        var copy = new GameObject("ThrownBag", from, null);
        ShapeRenderer.Add(copy, ShapeKind.Sphere, BagColor, new Vector3(0.5f, 0.45f, 0.5f));
        copy.Transform.DoJump(target.Position, 1f, 1, BagFlightSeconds).SetLink(copy).OnComplete(() =>
        {
            spawner.mafiaEntranceSequence?.PlayThrowParticle();
            copy.Destroy();
        });
    }

    public void LookForward()
    {
        if (isLookingForwardOnComplete) ForceLookForward();
    }

    public void ForceLookForward()
    {
        if (targetPoint is null) return;
        var forward = targetPoint.Forward;
        // A forward that points straight up or down has no heading on the floor, and the yaw
        // worked out from it would be arbitrary.
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-6f) return;
        // The yaw is measured from +Z towards +X: (1, 0, 0) gives 90 degrees and (0, 0, -1) gives
        // 180.
        TurnTo(MathF.Atan2(forward.X, forward.Z) * Angles.Rad2Deg, 0.35f);
    }

    private void TurnTo(float yaw, float seconds)
    {
        // A turn still running would pull against the new one.
        Tween.KillTarget(Transform);
        Transform.DoLocalRotate(new Vector3(0f, yaw, 0f), seconds).SetLink(GameObject);
    }

    /// <summary>
    /// The callback comes at the very end, after the return to the helicopter when a success
    /// sequence is set.
    /// </summary>
    public void Shoot(Action onComplete) => StartRoutine(Shooting(onComplete));

    private IEnumerator Shooting(Action onComplete)
    {
        var spawner = mafiaSpawner ?? MafiaSpawner.Instance;
        var fail = spawner?.mafiaFailSequence;
        _isLooking = true;
        // Started after _isLooking is set, since its loop tests the flag first.
        StartRoutine(FollowWithCamera(fail));
        if (Agent is { } agent) agent.Speed = 3.2f;
        if (shootingPoint is { } point) mafiaCharacterMovement?.Move(point.Position);
        yield return null;
        mafiaAnimatorController?.ShowGun(true);
        while (mafiaCharacterMovement is { isMoving: true }) yield return null;
        // Arriving may have started a turn towards targetPoint through Stop; TurnTo kills that one
        // before it aims along the shooting point's yaw.
        if (shootingPoint is { } aim) TurnTo(aim.EulerAngles.Y, 0.2f);
        yield return null;
        mafiaAnimatorController?.Shoot();
        SoundManager.Instance?.PlaySound(SoundType.GunShoot);
        yield return StaticWaits.QuarterSecond;
        spawner?.glassShatter?.Shatter();
        yield return StaticWaits.QuarterSecond;
        if (BankCustomerManager.Instance is { } customers)
        {
            customers.DestroyAllCustomer();
            // Tied to the spawner and not to this man, so the customers' return does not hang on
            // his staying active. The manager is looked up again when the delay is over, as the
            // present one may be gone by then.
            if (spawner is not null) CoroutineExecuter.InvokeDelayed(spawner, MafiaFailSequence.CustomersBackSeconds, () => BankCustomerManager.Instance?.SpawnCustomerAgain());
        }
        // Lets the camera routine end before he walks back.
        _isLooking = false;
        yield return StaticWaits.OneSecond;
        yield return StaticWaits.QuarterSecond;
        if (spawner?.mafiaSuccessSequence is { } success) yield return success.ReturnToHellyFast();
        onComplete();
    }

    private IEnumerator FollowWithCamera(MafiaFailSequence? fail)
    {
        while (_isLooking)
        {
            fail?.SetCamTargetPosition(Transform.Position);
            yield return null;
        }
    }
}

/// <summary>A mafia man's walking on the room's walkable area, and his wandering about his place.</summary>
public sealed class MafiaCharacterMovement : CharacterMovement
{
    public NavAgent? agent;
    public bool canIdleMove = true;
    private Routine? _arrivalCheck;
    private Routine? _idleRoutine;
    private bool _isIdleMoving;

    public MafiaCharacter? Worker { get; private set; }
    public bool IsIdleMoving => _isIdleMoving;

    /// <summary>
    /// Any other kind of character leaves Worker null; the walk then works without animation or
    /// turning.
    /// </summary>
    public override void SetCharacterRef(Character character) => Worker = character as MafiaCharacter;

    public override void Move(Vector3 position)
    {
        // Ends the earlier arrival check and path. It also clears isMoving and the animation
        // speed, so both are set after it.
        Stop();
        isMoving = true;
        Worker?.characterAnimatorController?.SetSpeed(1f);
        if (agent.Exists()) agent.SetDestination(position);
        _arrivalCheck = StartRoutine(ArrivalCheck());
    }

    private IEnumerator ArrivalCheck()
    {
        while (true)
        {
            yield return StaticWaits.EndOfFrame;
            // Without an agent the walk counts as done at the first check, so routines waiting on
            // isMoving are not held for good.
            if (!agent.Exists() || WorkerMovement.IsDestinationReached(agent!))
            {
                // Cleared first, so that Stop does not try to stop the very routine it is called
                // from.
                _arrivalCheck = null;
                Stop();
                yield break;
            }
        }
    }

    public override void Stop()
    {
        if (_arrivalCheck is { } check) StopRoutine(check);
        _arrivalCheck = null;
        isMoving = false;
        if (agent.Exists())
        {
            agent.Stop();
            agent.ResetPath();
        }
        Worker?.characterAnimatorController?.SetSpeed(0f);
        if (Worker is { isLookingForwardOnComplete: true } w) w.ForceLookForward();
    }

    public override void HandleSpeed()
    {
        if (agent.Exists()) agent.Speed = moveSpeed;
    }

    public void MoveToIdlePosition()
    {
        if (Worker?.targetPoint is not { } point) return;
        Move(point.Position);
        if (!canIdleMove) return;
        _isIdleMoving = true;
        _idleRoutine = StartRoutine(Idle(point));
    }

    /// <summary>
    /// Ends the wandering alone; a walk under way goes on until it arrives or Stop is called.
    /// </summary>
    public void StopIdlying()
    {
        if (_idleRoutine is { } r) StopRoutine(r);
        _idleRoutine = null;
        _isIdleMoving = false;
    }

    private IEnumerator Idle(Transform point)
    {
        var rng = World.Random;
        while (_isIdleMoving)
        {
            // Twice a value from -0.5 to 0.5 keeps the goal within 1 unit of his place on each
            // axis. While he is still on the way to the place itself, no new goal is set.
            if (!isMoving) Move(point.Position + new Vector3(2f * rng.Range(-0.5f, 0.5f), 0f, 2f * rng.Range(-0.5f, 0.5f)));
            int n = rng.Range(2, 5);
            if (Worker is { } w) w.isLookingForwardOnComplete = false;
            while (isMoving) yield return StaticWaits.QuarterSecond;
            for (int i = 0; i < n; i++) yield return StaticWaits.TwoSeconds;
        }
    }
}

/// <summary>The mafia man's poses and props: the gun, the bag, the jump in and out, the throw and the shot.</summary>
public sealed class MafiaAnimatorController : CharacterAnimatorController, IAnimationEventReceiver
{
    /// <summary>
    /// MafiaRoomBuilder.CreateCharacterAnimator declares its parameters with these same constants,
    /// and the ids below are made from them.
    /// </summary>
    public const string ShootTrigger = "Shoot", JumpTrigger = "Jump", ThrowTrigger = "Throw", EntranceBool = "entrance";
    public const float JumpHeight = 1.1f;

    public static readonly int Shoot1 = Animator.NameToId(ShootTrigger);
    public static readonly int JumpHash = Animator.NameToId(JumpTrigger);
    public static readonly int Throw1 = Animator.NameToId(ThrowTrigger);
    public static readonly int Entrance = Animator.NameToId(EntranceBool);

    public GameObject? gunPoint;
    public GameObject? moneyBag;
    public ParticleSystem? muzzleFlashEffect;
    private MafiaCharacter? _mafiaCharacter;

    public event Action? OnThrowComplete;

    public MafiaCharacter? Character => _mafiaCharacter;

    public override void SetCharacterRef(Character character)
    {
        if (character is MafiaCharacter m) _mafiaCharacter = m;
    }

    protected override void OnCreate()
    {
        ShowGun(false);
        ShowBag(false);
    }

    public void ShowGun(bool state) => gunPoint?.SetActive(state);
    public void ShowBag(bool state) => moneyBag?.SetActive(state);

    public void JumpDown()
    {
        ShowGun(false);
        animator?.SetTrigger(JumpHash);
        // The room builder puts this component on the child model, so the jump shifts the figure
        // and leaves the object with the nav agent where it is.
        var t = Transform;
        t.KillTweens();
        t.LocalPosition = new Vector3(0f, JumpHeight, 0f);
        // With its delay the drop ends 0.8 s after the call.
        t.DoLocalMove(Vector3.Zero, 0.6f).SetDelay(0.2f).SetEase(Ease.InQuad).SetLink(GameObject);
        animator?.SetBool(Entrance, true);
    }

    public void JumpUp()
    {
        Tween.DelayedCall(0.3f, () => animator?.SetTrigger(JumpHash), unscaled: true).SetLink(GameObject);
        var t = Transform;
        t.KillTweens();
        t.LocalPosition = Vector3.Zero;
        t.DoLocalMove(new Vector3(0f, JumpHeight, 0f), 0.2f).SetDelay(0.2f).SetEase(Ease.OutQuad).SetLink(GameObject);
    }

    /// <summary>
    /// Only begins the throw: the bag leaves when the clip's event calls Throw, by the builder's
    /// clip 0.45 s in, shortly before the gun comes back at 0.5 s.
    /// </summary>
    public void ThrowMoney()
    {
        animator?.SetBool(Entrance, false);
        ShowGun(false);
        animator?.SetTrigger(Throw1);
        ShowBag(true);
        Tween.DelayedCall(0.5f, () => ShowGun(true), unscaled: true).SetLink(GameObject);
        SoundManager.Instance?.PlaySound(SoundType.Whoosh);
    }

    /// <summary>The bag leaves the hand.</summary>
    public void Throw()
    {
        // Raised before the bag is hidden; the listener reads the bag's position for the start of
        // the flight.
        OnThrowComplete?.Invoke();
        ShowBag(false);
    }

    public void Shoot()
    {
        animator?.SetTrigger(Shoot1);
        ShowGun(true);
        ShowBag(false);
    }

    public void ShootEffect() => muzzleFlashEffect?.Play();

    public void OnShootComplete()
    {
        muzzleFlashEffect?.Stop();
        Tween.DelayedCall(1f, () => ShowGun(false)).SetLink(GameObject);
    }

    /// <summary>
    /// The builder names its clip events with nameof on the same methods, so a rename carries
    /// through on both sides. An unknown name is ignored.
    /// </summary>
    public void OnAnimationEvent(string handler)
    {
        switch (handler)
        {
            case nameof(Throw): Throw(); break;
            case nameof(ShootEffect): ShootEffect(); break;
            case nameof(OnShootComplete): OnShootComplete(); break;
        }
    }
}
