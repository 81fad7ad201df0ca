using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;
using Transform = Drovane.Engine.Transform;

namespace Drovane.Game.Rewards;

/// <summary>A part of the investor, handed its investor once, when the investor is created.</summary>
public interface IMoneyInvestorAttachment
{
    MoneyInvestor? MoneyInvestor { get; set; }
}

/// <summary>The visitor with the money case: its walk, its animator, its case and the ring around the case.</summary>
public sealed class MoneyInvestor : Character
{
    public MoneyInvestorCase moneyCase = null!;
    public MoneyInvestorZoneHandler moneyInvestorZoneHandler = null!;

    public MoneyInvestorMovement Movement => (MoneyInvestorMovement)characterMovement!;
    public MoneyInvestorAnimatorController AnimatorController => (MoneyInvestorAnimatorController)characterAnimatorController!;

    public bool IsVisiting { get; private set; }
    public bool IsZoneOpen => moneyInvestorZoneHandler.isActive;

    protected override void OnCreate()
    {
        base.OnCreate();
        Hide();
    }

    public override void SetAttachmentRefs()
    {
        base.SetAttachmentRefs();
        moneyCase.MoneyInvestor = this;
        moneyInvestorZoneHandler.MoneyInvestor = this;
    }

    // Kept active and shrunk away between visits: waking it again would start its ring's routine anew.
    private void Hide()
    {
        Transform.LocalScale = Vector3.Zero;
        Movement.agent.IsStopped = true;
    }

    public void Enter(Vector3 at, Quaternion rotation)
    {
        Transform.LocalScale = Vector3.One;
        IsVisiting = true;
        // Back before it reached the way out: that walk's end no longer sends it away.
        Movement.Stop();
        Movement.agent.Warp(at);
        Transform.Rotation = rotation;
        moneyCase.ResetToHand();
    }

    public void Face(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Out of the bank: hidden until the next visit.</summary>
    public void Leave()
    {
        IsVisiting = false;
        Movement.Stop();
        moneyInvestorZoneHandler.CloseAtOnce();
        Hide();
    }
}

/// <summary>Walks the investor over the bank's walkable floor and tells when it has arrived.</summary>
public sealed class MoneyInvestorMovement : CharacterMovement
{
    public NavAgent agent = null!;
    public Action? onDestinationReached;

    private MoneyInvestor? _investor;
    private Action? _onCompleted;

    public override void SetCharacterRef(Character character) => _investor = character as MoneyInvestor;

    protected override void OnCreate() => HandleSpeed();

    /// <summary>Walks to <paramref name="target"/> and calls <paramref name="onCompleted"/> once on arrival (not when stopped first).</summary>
    public void Move(Vector3 target, Action onCompleted)
    {
        _onCompleted = onCompleted;
        Move(target);
    }

    public override void Move(Vector3 target)
    {
        agent.IsStopped = false;
        _investor?.AnimatorController.SetMoving(true);
        isMoving = true;
        agent.SetDestination(target);
    }

    public override void Stop()
    {
        _investor?.AnimatorController.SetMoving(false);
        isMoving = false;
        agent.IsStopped = true;
        _onCompleted = null;
    }

    public override void HandleSpeed()
    {
        if (agent.Exists()) agent.Speed = moveSpeed;
    }

    // The arrival watch.
    protected override void Tick()
    {
        if (!isMoving || agent.PathPending || agent.RemainingDistance > agent.StoppingDistance + 0.05f) return;
        var completed = _onCompleted;
        Stop();
        onDestinationReached?.Invoke();
        completed?.Invoke();
    }
}

/// <summary>The investor's animator: walking while "IsMoving", and the "Throw" of the case.</summary>
public sealed class MoneyInvestorAnimatorController : CharacterAnimatorController
{
    public const string IsMovingBool = "IsMoving", ThrowTrigger = "Throw";
    private static readonly int IsMovingId = Animator.NameToId(IsMovingBool);
    private static readonly int ThrowId = Animator.NameToId(ThrowTrigger);

    public void Throw()
    {
        if (animator.Exists()) animator.SetTrigger(ThrowId);
    }

    public void SetMoving(bool state)
    {
        if (animator.Exists()) animator.SetBool(IsMovingId, state);
    }
}

/// <summary>The case the investor carries, throws on the floor in front of it and picks up again.</summary>
public sealed class MoneyInvestorCase : Component, IMoneyInvestorAttachment
{
    public Transform handTransform = null!;
    public MoneyInvestorCaseAnimatorController moneyInvestorCaseAnimatorController = null!;

    public MoneyInvestor? MoneyInvestor { get; set; }

    /// <summary>Thrown and not picked up again (it may still be in the air).</summary>
    public bool IsInFloor { get; private set; }

    /// <summary>Thrown to the floor, or picked up again: from the floor, or caught in the air.</summary>
    public void SetIsInFloor(bool state)
    {
        IsInFloor = state;
        if (!state) moneyInvestorCaseAnimatorController.BackToHand(handTransform);
        moneyInvestorCaseAnimatorController.SetIsInFloor(state);
    }

    /// <summary>In the hand at once, as a visit starts.</summary>
    public void ResetToHand()
    {
        IsInFloor = false;
        Transform.SetParent(handTransform, false);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        moneyInvestorCaseAnimatorController.Rest();
    }
}

/// <summary>
/// The case's animator: held, thrown, lying on the floor, lifted back. The clips carry no keys, so the
/// case is moved along its arc here, from the state playing; the landed state's behaviour reports the landing.
/// </summary>
public sealed class MoneyInvestorCaseAnimatorController : Component
{
    public const string IsInFloorBool = "IsInFloor";
    public const string HeldState = "Held", ThrowState = "Thrown", InFloorState = "InFloor", LiftState = "Lifted";
    public const float ArcHeight = 0.6f;
    private static readonly int IsInFloorId = Animator.NameToId(IsInFloorBool);
    private static readonly int ThrowStateId = Animator.NameToId(ThrowState);
    private static readonly int LiftStateId = Animator.NameToId(LiftState);
    private static readonly int HeldStateId = Animator.NameToId(HeldState);

    public Animator animator = null!;
    /// <summary>Where the thrown case lands.</summary>
    public Transform floorSpot = null!;
    public Action? onCaseDropped;

    private Vector3 _from;
    private bool _lifting;

    public void SetIsInFloor(bool state)
    {
        _from = Transform.Position;
        animator.SetBool(IsInFloorId, state);
        // Taken at once: the throw's time runs from this frame.
        animator.Advance(0f);
    }

    /// <summary>Back under the hand, still where it is in the world: the lift carries it to the hand.</summary>
    public void BackToHand(Transform hand)
    {
        _from = Transform.Position;
        _lifting = true;
        Transform.SetParent(hand, true);
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>Held, with nothing in the air.</summary>
    public void Rest()
    {
        _lifting = false;
        animator.SetBool(IsInFloorId, false);
        animator.Play(HeldState);
    }

    /// <summary>Called by the landed state's behaviour.</summary>
    public void OnCaseDropped()
    {
        Transform.Position = floorSpot.Position;
        onCaseDropped?.Invoke();
        // It stays where it fell, whatever the investor does next.
        if (GetComponent<MoneyInvestorCase>()?.MoneyInvestor?.Transform.Parent is { } bank) Transform.SetParent(bank, true);
    }

    /// <summary>After the animator has stepped: the arc of the throw or of the lift.</summary>
    protected override void LateTick()
    {
        var state = animator.GetCurrentState(0);
        bool throwing = state.NameHash == ThrowStateId;
        if (!throwing && state.NameHash != LiftStateId)
        {
            // The lift has ended: in the hand.
            if (_lifting && state.NameHash == HeldStateId)
            {
                _lifting = false;
                Transform.LocalPosition = Vector3.Zero;
            }
            return;
        }
        float t = Math.Clamp(state.NormalizedTime, 0f, 1f);
        var to = throwing ? floorSpot.Position : Transform.Parent?.Position ?? _from;
        Transform.Position = Vector3.Lerp(_from, to, t) + new Vector3(0f, ArcHeight * MathF.Sin(t * MathF.PI), 0f);
    }
}

/// <summary>On the case's landed state: tells the case's animator controller on the same object that the case is down.</summary>
public sealed class CaseStateBehaviour : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layer) =>
        animator.GetComponent<MoneyInvestorCaseAnimatorController>()?.OnCaseDropped();
}

/// <summary>The ring around the thrown case: filled, it opens the investor's rewarded popup.</summary>
public sealed class MoneyInvestorZoneHandler : Component, IMoneyInvestorAttachment
{
    public const float OpenScale = 1.2f;

    public PickupZone zone = null!;
    public GameObject? title;
    public bool isActive;

    public MoneyInvestor? MoneyInvestor { get; set; }

    private float _zoneTime = -1f;

    protected override void OnCreate()
    {
        zone.Transform.LocalScale = Vector3.Zero;
        zone.SetOn(false);
        zone.onZoneInteracted += OnZoneInteracted;
        title?.SetActive(false);
    }

    protected override void OnDestroyed() => zone.onZoneInteracted -= OnZoneInteracted;

    private void OnZoneInteracted()
    {
        if (isActive) UIManager.GetRewardedPopUp<RewardedPopUp>(RewardedType.Investor)?.OpenPopUp(RewardedPlaceType.Offer, false);
    }

    /// <summary>Grows the ring in or out; it takes the player once grown in.</summary>
    public void SetZone(bool state)
    {
        if (state == isActive) return;
        isActive = state;
        zone.SetOn(false);
        title?.SetActive(state);
        _zoneTime = 0f;
        if (state) AnalyticsManager.SendRewardedEvent(RewardedType.Investor, BasicEventType.Show, null, RewardedPlaceType.Offer);
    }

    public void CloseAtOnce()
    {
        SetZone(false);
        zone.Transform.LocalScale = Vector3.Zero;
        _zoneTime = -1f;
    }

    // After the animators: the case lands in their step, and the ring starts growing in that same frame.
    protected override void LateTick()
    {
        if (_zoneTime < 0f) return;
        _zoneTime += World.Clock.DeltaTime;
        float t = Math.Clamp(_zoneTime / MoneyInvestorHandler.CaseSeconds, 0f, 1f);
        float scale = isActive ? OpenScale * Easing.Evaluate(Ease.OutBack, t) : OpenScale * (1f - Easing.Evaluate(Ease.InBack, t));
        zone.Transform.LocalScale = new Vector3(scale);
        if (t < 1f) return;
        _zoneTime = -1f;
        if (isActive) zone.SetOn(true);
    }
}
