using System.Collections;
using Drovane.Engine;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Bank;

/// <summary>A machine that serves the customer at its first dot while the player or a hired worker works it.</summary>
public abstract class ServeBuilding : AutomatableBuilding, IGlobalUpgradeable
{
    public const float ServeDistance = 5f;

    /// <summary>The dot of the road at which the customer is served.</summary>
    public CustomerRoadDot? firstDot;
    public bool isMachineStarted;
    public IServable? currentCustomer;
    /// <summary>Raised after each served customer.</summary>
    public event Action? onServed;

    protected bool _isTryingToServe;

    /// <summary>Tag of the building's serve tweens.</summary>
    protected int ServeTweenId => GameObject.InstanceId;

    public bool HasCustomer => currentCustomer is not null;
    public IServable? GetCustomer() => currentCustomer;

    /// <summary>The building's tiredness, which counts the hired worker's services.</summary>
    public CoffeeNeedingBuildingHandler? coffeeNeedingBuildingHandler;
    public bool IsTired => coffeeNeedingBuildingHandler is { IsTired: true };
    public void MakeTiredManually() => coffeeNeedingBuildingHandler?.MakeTired();

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        HandleUpgrade(GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(GetCurrentGlobalUpgradeType()));
    }

    private BankCustomerManager? _customers;
    private CustomerRoadDot? _subscribedDot;

    protected override void OnActivate()
    {
        base.OnActivate();
        SubscribeWhileActive(GlobalUpgradesManager.Upgraded, OnUpgraded);
        _customers = BankCustomerManager.Instance;
        if (_customers is { } m) m.OnBeforeAllCustomersDestroyed += OnAllCustomersDestroyed;
        _subscribedDot = firstDot;
        if (_subscribedDot is { } dot) dot.OnCustomerReached += OnCustomerReached;
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (_customers is { } m) m.OnBeforeAllCustomersDestroyed -= OnAllCustomersDestroyed;
        _customers = null;
        if (_subscribedDot is { } dot) dot.OnCustomerReached -= OnCustomerReached;
        _subscribedDot = null;
    }

    /// <summary>
    /// A building bought during play calls in the idle customers who wait for its kind of road once
    /// its zone has shown it.
    /// </summary>
    protected void CallIdleCustomersWhenOpened(CustomerRoadType type)
    {
        if (IsUnlocked || dropZone is not { } zone) return;
        void Opened()
        {
            zone.onOpeningObjectsEnabled -= Opened;
            BankCustomerManager.Instance?.TryTransportAllIdleRoadsForThisType(type);
        }
        zone.onOpeningObjectsEnabled += Opened;
    }

    /// <summary>Raised before every customer of the bank is destroyed.</summary>
    public abstract void OnAllCustomersDestroyed();

    public GlobalUpgradeType GetCurrentGlobalUpgradeType() =>
        hasWorker ? GlobalUpgradeType.WorkerWorkDurationPercentage : GlobalUpgradeType.PlayerWorkDuration;

    public virtual void OnUpgraded(GlobalUpgradeType type, float value)
    {
        if (!GetNonAcceptableGlobalUpgradeCondition(type)) HandleUpgrade(value);
    }

    /// <summary>True for player-wide upgrades that do not concern the building.</summary>
    protected virtual bool GetNonAcceptableGlobalUpgradeCondition(GlobalUpgradeType type) => type != GetCurrentGlobalUpgradeType();

    /// <summary>A customer arrived at the first dot: serve it once the machine can.</summary>
    public virtual void OnCustomerReached(IServable customer)
    {
        currentCustomer = customer;
        TryStartPoll();
    }

    public override void StartMachine()
    {
        isMachineStarted = true;
        TryStartPoll();
    }

    public override void StopMachine()
    {
        isMachineStarted = false;
        KillServeTweens();
        circleFiller?.CloseCircle();
    }

    private Routine? _servePoll;

    private void TryStartPoll()
    {
        // One poll per building: while one runs, a second would end at once, after allocating.
        if (_isTryingToServe || !GameObject.ActiveInHierarchy) return;
        // The last poll is resumed, so serving allocates nothing.
        if (TryResumeRoutine(_servePoll)) return;
        _servePoll = StartRoutine(TryToServeCustomerTillItsDone());
    }

    private IEnumerator TryToServeCustomerTillItsDone()
    {
        while (true)
        {
            // One poll per building.
            if (!_isTryingToServe)
            {
                _isTryingToServe = true;
                KillServeTweens();
                while (!CanServe()) yield return StaticWaits.QuarterSecond;
                _isTryingToServe = false;
                ServeCustomer();
            }
            yield return Wait.Park;
        }
    }

    public virtual bool CanServe() => isMachineStarted && currentCustomer is not null;

    protected void KillServeTweens() => Tween.Kill(ServeTweenId);

    public virtual void ServeCustomer()
    {
        OpenCircleIfCustomerCloseEnough();
        if (circleFiller is { } c) c.MakeFill().SetId(ServeTweenId);
        else OnFillFinished();
    }

    protected override void OnFillFinished() => HandleFillFinished();

    protected void HandleFillFinished()
    {
        KillServeTweens();
        circleFiller?.ResetFillAfterShake();
        // Handled at once, so stopping the machine afterwards cannot lose the customer.
        HandleCustomer();
        CloseCircleIfCustomerFarAway();
    }

    protected virtual void HandleCustomer()
    {
        if (currentCustomer is { } customer) TransferCustomer(customer);
        QuestManager.ProgressQuest(QuestType.ServeCustomer, 1, buildingType);
        currentCustomer = null;
        onServed?.Invoke();
    }

    /// <summary>Sends the served customer on.</summary>
    protected abstract void TransferCustomer(IServable customer);

    private bool IsCustomerCloseEnough() =>
        currentCustomer is { } c && (firstDot is null
            || System.Numerics.Vector3.Distance(c.Transform.Position, firstDot.Transform.Position) <= ServeDistance);

    public virtual void OpenCircleIfCustomerCloseEnough()
    {
        if (currentCustomer is null) circleFiller?.CloseCircle();
        else if (IsCustomerCloseEnough()) circleFiller?.OpenCircle();
    }

    public virtual void CloseCircleIfCustomerFarAway()
    {
        if (!IsCustomerCloseEnough()) circleFiller?.CloseCircle();
    }
}
