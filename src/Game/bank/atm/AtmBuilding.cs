using System.Collections;
using Drovane.Engine;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Bank;

/// <summary>
/// A cash machine with its own queue: it calls its own customers, serves them without the player and pays
/// their notes onto its stack until the stack is full; a full machine turns its queue away and waits for
/// notes to be taken, while a customer at it that still owes notes stays and pays them as room is made.
/// </summary>
public class AtmBuilding : UpgradeAbleBuilding, INoteDropTarget
{
    public const float TintDuration = 0.35f;
    /// <summary>Added to the angry clip before the angry customers leave and the not-full check runs.</summary>
    public const float AngryLeaveExtra = 0.35f;
    public const string AngryClip = AtmCustomerFactory.AngryClip;
    public const float FullLookWait = 3f;
    public const float FullLookBlend = 1f;
    /// <summary>The first-full look is shown while the saved count is at most this.</summary>
    public const int FullLookShows = 1;

    /// <summary>The machine's own queue.</summary>
    public CustomerRoad? road;
    /// <summary>The dot at the machine where a customer is served.</summary>
    public CustomerRoadDot? firstDot;
    public AtmCircleFiller? atmCircleFiller;
    public MoneyStack? moneyStack;
    public AtmAnimatorController? atmAnimatorController;
    /// <summary>The model, tinted while full.</summary>
    public TintedModel? meshRenderer;

    private IServable? _currentCustomer;
    private int _moneySpawnCount = 10;
    private bool _isFull;
    private bool _isFirstFullLooking;
    private readonly NoteDrop _noteDrop;

    private CustomerRoadDot? _subscribedDot;
    private CircleFiller? _subscribedCircle;
    private LayoutedStack<WorldMoney>? _subscribedPile;
    private BankCustomerManager? _customers;

    /// <summary>Raised when a customer has paid all its notes and walks out.</summary>
    public event Action<IServable>? onAtmCustomerPaid;
    /// <summary>Raised when the full state begins: the queue is sent away.</summary>
    public event Action? onFull;

    public bool IsFull => _isFull;
    public bool HasCustomer => _currentCustomer is not null;
    public int MoneySpawnCount => _moneySpawnCount;

    public AtmBuilding() => _noteDrop = new NoteDrop(this, this);

    private int TweenId => GameObject.InstanceId;
    private LayoutedStack<WorldMoney>? Pile => moneyStack.Exists() && moneyStack.moneys.Exists() ? moneyStack.moneys : null;
    private bool IsPileFull => Pile is not { } m || m.IsFull;

    protected override void OnUnlocked()
    {
        base.OnUnlocked();
        Init();
    }

    protected override void IfUnlocked() => Init();

    private void Init()
    {
        TrySpawnCustomer();
        if (atmCircleFiller is { } circle) circle.initializer.OnInitialized += OpenCircle;
        HandleCapacityText();
    }

    protected override void OnFirstFrame()
    {
        // The upgrades set the pile's capacity first.
        base.OnFirstFrame();
        if (moneyStack?.RestoreAndKeep(buildingType) is not > 0) return;
        HandleCapacityText();
        // No first-full look for notes that were already there: the machine is simply full.
        if (IsPileFull) HandleFullState();
    }

    private void OpenCircle()
    {
        if (atmCircleFiller.Exists()) atmCircleFiller.OpenCircle();
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        _subscribedDot = firstDot;
        if (_subscribedDot is { } d) d.OnCustomerReached += OnCustomerReached;
        _subscribedCircle = atmCircleFiller;
        if (_subscribedCircle is { } c) c.onFillFinished += OnFillFinished;
        _subscribedPile = Pile;
        if (_subscribedPile is { } p) p.onItemRemoved += OnNoteTaken;
        _customers = BankCustomerManager.Instance;
        if (_customers is { } m)
        {
            m.AllCustomersDestroyed += OnAllCustomersDestroyed;
            m.OnSpawnCustomerAgain += TrySpawnCustomer;
        }
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (_subscribedDot is { } d) d.OnCustomerReached -= OnCustomerReached;
        if (_subscribedCircle is { } c) c.onFillFinished -= OnFillFinished;
        if (_subscribedPile is { } p) p.onItemRemoved -= OnNoteTaken;
        if (_customers is { } m)
        {
            m.AllCustomersDestroyed -= OnAllCustomersDestroyed;
            m.OnSpawnCustomerAgain -= TrySpawnCustomer;
        }
        _subscribedDot = null;
        _subscribedCircle = null;
        _subscribedPile = null;
        _customers = null;
        // Timed routines end with the deactivation.
        _noteDrop.Stop();
    }

    public override void InitUpgrades()
    {
        foreach (var type in new[] { BuildingUpgradeType.Income, BuildingUpgradeType.Capacity, BuildingUpgradeType.Duration })
            Apply(type, BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(buildingType, type));
    }

    public override void HandleUpgrades(BuildingUpgradeType buildingUpgradeType, float value)
    {
        Apply(buildingUpgradeType, value);
        if (buildingUpgradeType == BuildingUpgradeType.Capacity) OnNoteTaken();
    }

    private void Apply(BuildingUpgradeType type, float value)
    {
        switch (type)
        {
            case BuildingUpgradeType.Income:
                _moneySpawnCount = (int)MathF.Round(value, MidpointRounding.ToEven);
                break;
            case BuildingUpgradeType.Capacity:
                Pile?.SetCapacity((int)value);
                break;
            case BuildingUpgradeType.Duration:
                atmCircleFiller?.SetDuration(value);
                break;
        }
    }

    // ---- calling customers ----

    /// <summary>Calls one customer onto the road when the machine is bought, not full and its road has room, and calls again after the spawn interval.</summary>
    public void TrySpawnCustomer()
    {
        if (!IsUnlocked || _isFull || road is null || !road.Exists() || BankCustomerManager.Instance is not { } manager) return;
        road.TryToInit();
        if (road.IsFull()) return;
        manager.SpawnAtmCustomer(road);
        var s = BankCustomerManager.CurrentSettings.customerSpawnInterval;
        if (!GameObject.ActiveInHierarchy) return;
        _spawnDelay.Of(World.Random.Range(s.x, s.y));
        (_spawnTimers ??= new ParkedRoutines(this, SpawnLater)).Run();
    }

    private readonly VariableRealSecondsWait _spawnDelay = new();
    private ParkedRoutines? _spawnTimers;

    // One call per run; the delay is read when the run yields it, in its first step.
    private IEnumerator SpawnLater()
    {
        while (true)
        {
            yield return _spawnDelay;
            TrySpawnCustomer();
            yield return Wait.Park;
        }
    }

    // ---- serving ----

    /// <summary>A customer reached the machine: it starts using it and the circle fills for it.</summary>
    public void OnCustomerReached(IServable customer)
    {
        if (_isFull) return;
        _currentCustomer = customer;
        if (customer is Customer c) c.Animator?.SetBuildingAnimationType(BuildingAnimationType.Atm);
        atmAnimatorController?.SetInsertingState(true);
        atmCircleFiller?.MakeFill();
    }

    private void OnCustomerReached(Customer customer) => OnCustomerReached((IServable)customer);

    private void OnFillFinished()
    {
        // A customer cleared or destroyed during the fill pays nothing.
        if (!NoteDrop.IsPresent(_currentCustomer) || Pile is not { } pile) return;
        atmCircleFiller?.ResetFillAfterShake();
        _noteDrop.Start(_currentCustomer!, pile, _moneySpawnCount, BankManager.BuildingMoneyDropDurationsContainer.atmTotalMoneyDropDuration);
    }

    void INoteDropTarget.DropNote(IServable customer)
    {
        Pile!.TryAddItem(customer.GetOneMoney());
        HandleCapacityText();
        // The last note owed lands: the customer is served, whether the drop then ends or the pile fills with it.
        if (_noteDrop.Owed == 0) QuestManager.ProgressQuest(QuestType.ServeCustomer, 1, buildingType);
        if (!IsPileFull) return;
        // Paid up with the note that fills the pile: the full state sends the customer away with the queue.
        if (_noteDrop.Owed == 0 && !_isFull) _noteDrop.Stop();
        HandleFirstFullState();
    }

    void INoteDropTarget.OnWaitingForRoom() => HandleFirstFullState();

    void INoteDropTarget.OnDropFinished(IServable customer) => FinishCustomer(customer);

    private void FinishCustomer(IServable customer)
    {
        if (customer is Customer c && c.Exists())
        {
            BankCustomerManager.Instance?.RemoveAtmCustomer(c);
            c.Animator?.SetBuildingAnimationType(BuildingAnimationType.None);
        }
        atmAnimatorController?.SetInsertingState(false);
        _currentCustomer = null;
        onAtmCustomerPaid?.Invoke(customer);
        if (_isFull) HandleNotFullState();
        else TrySpawnCustomer();
    }

    // ---- the pile's count ----

    public void HandleCapacityText() => atmCircleFiller?.HandleCapacityText(IsPileFull, Pile?.BarCount ?? 0);

    private void OnNoteTaken()
    {
        HandleCapacityText();
        if (_isFull) HandleNotFullState();
    }

    // ---- full ----

    /// <summary>The first two times any machine fills, the camera shows it before the full state; later the full state starts at once.</summary>
    public void HandleFirstFullState()
    {
        if (_isFull || _isFirstFullLooking) return;
        var prefs = World.Prefs;
        if (prefs.HasKey(SaveKeys.AtmFullShowCount) && prefs.GetInt(SaveKeys.AtmFullShowCount) > FullLookShows)
        {
            HandleFullState();
            return;
        }
        // Without a camera service there is nothing to show, and the look is not counted.
        if (CameraManager.Instance is null)
        {
            HandleFullState();
            return;
        }
        prefs.SetInt(SaveKeys.AtmFullShowCount, prefs.GetInt(SaveKeys.AtmFullShowCount) + 1);
        prefs.Save();
        _isFirstFullLooking = true;
        moneyStack?.SetInteractAbility(false);
        CameraManager.LookTarget(new LookData(Transform), FullLookWait, FullLookBlend,
            onBlendFinished: OnFullLookShown, onComplete: OnFullLookDone);
    }

    private void OnFullLookShown()
    {
        if (this.Exists()) HandleFullState();
    }

    private void OnFullLookDone()
    {
        if (!this.Exists()) return;
        _isFirstFullLooking = false;
        moneyStack?.SetInteractAbility(true);
        // A look dropped before it was shown still leaves the machine in its full state.
        if (!_isFull && IsPileFull) HandleFullState();
    }

    /// <summary>Tints the machine and turns its queue away: walkers leave at once, standing customers get angry first.</summary>
    public void HandleFullState()
    {
        if (_isFull) return;
        _isFull = true;
        SetPassiveModel(true);
        atmAnimatorController?.SetInsertingState(false);
        atmAnimatorController?.SetFullState(true);
        HandleCapacityText();

        float clip = 0f;
        bool anyStanding = false;
        // A customer still owed room keeps its place and pays the rest once notes are taken.
        var paying = _noteDrop.Owed > 0 ? _noteDrop.Customer : null;
        if (road.Exists())
        {
            var customers = new List<Customer>(road.GetCustomers());
            customers.Reverse();
            foreach (var customer in customers)
            {
                if (!customer.Exists() || ReferenceEquals(customer, paying)) continue;
                if (customer.Movement is { isMoving: true })
                {
                    BankCustomerManager.Instance?.RemoveCustomerWithoutMovingLine(customer);
                    continue;
                }
                float length = AngryClipLength(customer);
                clip = anyStanding ? Math.Max(clip, length) : length;
                anyStanding = true;
                (customer.Animator as AtmCustomerAnimatorController)?.SetAngry(true);
                customer.Animator?.SetBuildingAnimationType(BuildingAnimationType.None);
                StartRoutine(LeaveAngry(customer, length + AngryLeaveExtra));
            }
        }
        if (paying is null) _currentCustomer = null;
        onFull?.Invoke();
        StartRoutine(NotFullCheckLater((anyStanding ? clip : TintDuration) + AngryLeaveExtra));
    }

    private static float AngryClipLength(Customer customer) =>
        customer.Animator?.animator is { } a && a.Exists() ? a.GetClipLength(AngryClip) : 0f;

    private IEnumerator LeaveAngry(Customer customer, float seconds)
    {
        // Real time like the not-full check, which then finds these customers' dots free.
        yield return Wait.RealSeconds(seconds);
        if (!customer.Exists()) yield break;
        (customer.Animator as AtmCustomerAnimatorController)?.SetAngry(false);
        BankCustomerManager.Instance?.RemoveCustomerWithoutMovingLine(customer);
    }

    private IEnumerator NotFullCheckLater(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        HandleNotFullState();
    }

    /// <summary>Once the pile has room beyond what the customer at the machine still owes, the machine is white again and calls customers.</summary>
    public void HandleNotFullState()
    {
        if (IsPileFull || Pile!.GetCapacity() - Pile.BarCount <= _noteDrop.Owed) return;
        _isFull = false;
        SetPassiveModel(false);
        atmAnimatorController?.SetFullState(false);
        TrySpawnCustomer();
    }

    public void SetPassiveModel(bool passive)
    {
        Tween.Kill(TweenId);
        if (!meshRenderer.Exists()) return;
        meshRenderer.DoTint(passive ? Colors.DisabledAtm : Rgba.White, TintDuration).SetId(TweenId).SetLink(GameObject);
    }

    // ---- clearing the bank ----

    /// <summary>Raised after every customer of the bank is gone: the drop stops and the machine starts over on the next spawn call.</summary>
    public void OnAllCustomersDestroyed()
    {
        _noteDrop.Stop();
        _currentCustomer = null;
        atmCircleFiller?.ResetFill();
        atmAnimatorController?.SetInsertingState(false);
        // A road of its own is not among the roads the bank resets: free the dots of the destroyed customers.
        if (road.Exists()) road.ResetLine();
        GameObject.SetActive(false);
        GameObject.SetActive(true);
    }
}
