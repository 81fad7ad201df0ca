using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>Two floats, drawn between.</summary>
public struct FloatRange
{
    public float x;
    public float y;
    public FloatRange(float x, float y) { this.x = x; this.y = y; }
}

/// <summary>Two whole numbers, drawn between.</summary>
public struct IntRange
{
    public int x;
    public int y;
    public IntRange(int x, int y) { this.x = x; this.y = y; }
}

/// <summary>How many customers a bank holds and how often they come.</summary>
public sealed class CustomerSettings : Settings
{
    public int maxCustomerCount = 12;
    public int ticketMachineMaxCustomerCount = 5;
    public int checkoutMaxCustomerCount = 4;
    public int atmMaxCustomerCount = 3;
    public FloatRange customerSpawnInterval = new(3f, 6f);
    public IntRange customerIdleCheckoutWaitDuration = new(2, 4);

    public static CustomerSettings LoadDefaults() => GameData.Load<CustomerSettings>("customer_settings.json");

    /// <summary>A bank or a line that takes no customer earns nothing.</summary>
    public static string? FindProblem(CustomerSettings s) =>
        RemoteRecordChecks.Customers.Check(s.maxCustomerCount, "max_customer_count")
        ?? RemoteRecordChecks.Customers.Check(s.ticketMachineMaxCustomerCount, "ticket_machine_max_customer_count")
        ?? RemoteRecordChecks.Customers.Check(s.checkoutMaxCustomerCount, "checkout_max_customer_count")
        ?? RemoteRecordChecks.Customers.Check(s.atmMaxCustomerCount, "atm_max_customer_count")
        ?? RemoteRecordChecks.Duration.Check(s.customerSpawnInterval.x, "customer_spawn_interval's x")
        ?? RemoteRecordChecks.Duration.Check(s.customerSpawnInterval.y, "customer_spawn_interval's y")
        ?? RemoteRecordChecks.Delay.Check(s.customerIdleCheckoutWaitDuration.x, "customer_idle_checkout_wait_duration's x")
        ?? RemoteRecordChecks.Delay.Check(s.customerIdleCheckoutWaitDuration.y, "customer_idle_checkout_wait_duration's y");
}

/// <summary>
/// A walk-in customer: a character with a brain that moves it from dot to dot. A customer who has left
/// the bank waits in its manager's pool and comes back as a new customer: on no road, standing, with the
/// animator at its defaults, nothing in hand and nobody listening to its walks.
/// </summary>
public class Customer : Character, IServable, IPoolable
{
    public CustomerBrain? customerBrain;
    public CustomerRoadController? customerLineController;
    public CustomerMoneyBag? customerMoneyBag;

    /// <summary>One note out of the money bag, for the building serving this customer.</summary>
    public WorldMoney GetOneMoney() => customerMoneyBag.Exists() ? customerMoneyBag.GetOneMoney() : CustomerMoneyBag.NewNote(Transform);

    public CustomerMovement? Movement => characterMovement as CustomerMovement;
    public CustomerAnimatorController? Animator => characterAnimatorController as CustomerAnimatorController;

    public override void SetAttachmentRefs()
    {
        base.SetAttachmentRefs();
        customerBrain?.SetCharacterRef(this);
        customerLineController?.SetCharacterRef(this);
    }

    public void OnSpawn() { }

    public virtual void OnDespawn()
    {
        Transform.KillTweens();
        if (customerLineController is { } rc)
        {
            rc.Road?.RemoveCustomer(this);
            rc.ResetRoad();
        }
        Movement?.ResetMovement();
        if (characterAnimatorController is { animator: { } animator } && animator.Exists()) animator.Rebind();
        if (customerMoneyBag.Exists()) customerMoneyBag.ReleaseHeldNotes();
    }
}

/// <summary>Where the customer's notes come from.</summary>
public sealed class CustomerMoneyBag : Component
{
    public static readonly Rgba NoteColor = WorldMoney.NoteColor;

    /// <summary>How every note is drawn: all of them in one instanced call.</summary>
    public static readonly InstancePrototype NotePrototype = WorldMoney.NotePrototype;

    public Transform? throwStartTrans;

    /// <summary>A note held at the throw point; the caller adds it to a money stack, which moves it to its slot.</summary>
    public WorldMoney GetOneMoney() => NewNote(throwStartTrans ?? Transform);

    /// <summary>A note from the pool, at the holder's origin, upright, full size.</summary>
    public static WorldMoney NewNote(Transform holder) => WorldMoney.Get(holder);

    // Scratch of one world's step at a time: each thread (each world stepping there) has its own.
    [ThreadStatic] private static List<WorldMoney>? _heldBuffer;
    private static List<WorldMoney> HeldBuffer => _heldBuffer ??= new();

    /// <summary>Notes that found no room on a pile are still at the throw point; they go back to the pool.</summary>
    public void ReleaseHeldNotes()
    {
        HeldBuffer.Clear();
        (throwStartTrans ?? Transform).GameObject.GetComponentsInChildren(HeldBuffer, includeInactive: true);
        foreach (var note in HeldBuffer) WorldMoney.Release(note);
        HeldBuffer.Clear();
    }
}

/// <summary>Moves its customer to its road's dots and reacts on arrival.</summary>
public sealed class CustomerBrain : Component, ICharacterSetter
{
    public const float TurnDuration = 0.2f;
    public Customer? Customer { get; private set; }

    public void SetCharacterRef(Character character)
    {
        OnDeactivate();
        Customer = character as Customer;
        if (IsActiveAndEnabled) OnActivate();
    }

    private Action? _onReached;
    private Action OnReachedAction => _onReached ??= OnReached;

    protected override void OnActivate()
    {
        if (Customer?.Movement is not { } m) return;
        m.OnDestinationReached -= OnReachedAction;
        m.OnDestinationReached += OnReachedAction;
    }

    protected override void OnDeactivate()
    {
        if (Customer?.Movement is { } m) m.OnDestinationReached -= OnReachedAction;
    }

    public void SetLine(CustomerRoad? road)
    {
        if (Customer is null || Customer.customerLineController is not { } rc) return;
        road?.AddCustomer(Customer);
        rc.SetLine(road);
    }

    public void MoveToCurrentDot(bool moveInstantly)
    {
        if (Customer?.customerLineController is not { } rc || !rc.TryMoveToNextDot() || rc.CurrentDot is not { } dot) return;
        Customer.Animator?.SetSitting(false);
        Customer.Movement?.Move(dot.Transform.Position, moveInstantly);
    }

    private void OnReached()
    {
        if (Customer is null || Customer.customerLineController?.CurrentDot is not CustomerRoadDot dot) return;
        Customer.Transform.Rotation = dot.Transform.Rotation;
        if (dot is CustomerChairDot { sitPoint: { } sit })
        {
            if (Customer.Movement?.agent is { } agent) agent.Enabled = false;
            Customer.Transform.Position = sit.Position;
            Customer.Animator?.SetSitting(true);
        }
        dot.NotifyCustomerReached(Customer);
    }
}

/// <summary>Walks the customer over the walkable area and tells when it has arrived.</summary>
public sealed class CustomerMovement : CharacterMovement
{
    public NavAgent? agent;
    public bool destroyOnReach;
    public event Action? OnMovementStarted;
    public event Action? OnMovementStopped;
    public event Action? OnDestinationReached;
    private Vector3? _lastMovePoint;
    private Routine? _destinationCheckCor;
    private bool _isCheckingDestination;
    private Customer? _customer;

    public override void SetCharacterRef(Character character) => _customer = character as Customer;

    protected override void OnCreate() => HandleSpeed();

    public override void HandleSpeed()
    {
        if (agent.Exists()) agent.Speed = moveSpeed;
    }

    public override void Move(Vector3 position)
    {
        _customer?.Animator?.SetMoving(true);
        if (agent.Exists())
        {
            agent.Enabled = true;
            agent.SetDestination(position);
        }
        _lastMovePoint = position;
        isMoving = true;
        OnMovementStarted?.Invoke();
        if (!agent.Exists())
        {
            // Nothing to walk with: there already.
            Arrive();
            return;
        }
        _isCheckingDestination = true;
        if (_destinationCheckCor is not { IsDone: false }) StartDestinationCheck();
    }

    /// <summary>With <paramref name="moveInstantly"/> the walk starts at the last stretch of the path, just outside the dot.</summary>
    public void Move(Vector3 position, bool moveInstantly)
    {
        if (moveInstantly && agent.Exists()) agent.Warp(position + WarpBack);
        Move(position);
    }

    public static readonly Vector3 WarpBack = new(0f, 0f, -1.5f);

    public void Move(Vector3 position, Action onCompleted)
    {
        void Once()
        {
            OnDestinationReached -= Once;
            onCompleted();
        }
        OnDestinationReached += Once;
        Move(position);
    }

    /// <summary>Standing, going nowhere, with no one listening: as a customer just made.</summary>
    public void ResetMovement()
    {
        _isCheckingDestination = false;
        destroyOnReach = false;
        isMoving = false;
        _lastMovePoint = null;
        OnMovementStarted = null;
        OnMovementStopped = null;
        OnDestinationReached = null;
        if (agent.Exists())
        {
            agent.ResetPath();
            agent.IsStopped = false;
            agent.Enabled = true;
        }
    }

    public override void Stop()
    {
        _isCheckingDestination = false;
        HandleStop();
    }

    private void HandleStop()
    {
        _customer?.Animator?.SetMoving(false);
        isMoving = false;
        _lastMovePoint = null;
        OnMovementStopped?.Invoke();
    }

    public Vector3? LastMovePoint => _lastMovePoint;

    // The check of an earlier activation is resumed: a pooled customer coming back allocates nothing.
    private void StartDestinationCheck()
    {
        _checkResumed = true;
        if (TryResumeRoutine(_destinationCheckCor)) return;
        _checkResumed = false;
        _destinationCheckCor = StartRoutine(DestinationCheck());
    }

    private bool _checkResumed;

    /// <summary>
    /// Checks at the end of every frame while the customer walks. One routine serves every walk, so walking
    /// from dot to dot allocates nothing; resumed, it waits for the end of the frame first, as a new one would.
    /// </summary>
    private IEnumerator DestinationCheck()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (_checkResumed)
            {
                _checkResumed = false;
                continue;
            }
            if (_isCheckingDestination && (!agent.Exists() || IsReached(agent))) Arrive();
        }
    }

    private void Arrive()
    {
        _isCheckingDestination = false;
        HandleStop();
        OnDestinationReached?.Invoke();
        if (destroyOnReach && _customer.Exists()) BankCustomerManager.ReleaseCustomer(_customer);
    }


    private static bool IsReached(NavAgent a) =>
        !a.PathPending && a.RemainingDistance <= Math.Max(a.StoppingDistance, 0.001f) + 0.01f
        && (a.Velocity == Vector3.Zero || a.PathComplete);
}

/// <summary>The customer's animator: walking, idle variants, sitting and the building animation's speed.</summary>
public class CustomerAnimatorController : CharacterAnimatorController
{
    private static readonly int IsMovingId = Engine.Animator.NameToId("IsMoving");
    private static readonly int IdleAnimRandomValueId = Engine.Animator.NameToId("IdleAnimRandomValue");
    private static readonly int IsSittingId = Engine.Animator.NameToId("IsSitting");
    private static readonly int MachineSpeedId = Engine.Animator.NameToId("MachineSpeed");

    public virtual void SetMoving(bool moving)
    {
        if (!animator.Exists()) return;
        animator.SetBool(IsMovingId, moving);
        SetSpeed(moving ? 0.5f : 0f);
        if (!moving) ChangeRandomIdleAnimState();
    }

    public void SetSitting(bool sitting)
    {
        if (animator.Exists()) animator.SetBool(IsSittingId, sitting);
    }

    public void SetBuildingAnimationSpeed(float speed)
    {
        if (animator.Exists()) animator.SetFloat(MachineSpeedId, speed);
    }

    public void ChangeRandomIdleAnimState()
    {
        if (animator.Exists()) animator.SetFloat(IdleAnimRandomValueId, World.Random.Range(0, 4));
    }
}
