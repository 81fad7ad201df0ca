/*
 * Runs a cash machine that serves a queue without the player. An arriving customer starts the
 * circle filling, and when the fill ends a routine moves that customer's notes onto the pile over
 * a set time, then raises onAtmCustomerPaid. If the pile reaches its capacity, the machine closes
 * its circle, raises onFull and ignores arrivals until a note is taken or the capacity grows. The
 * current customer, the full flag and the payment routine are the state these steps share.
 */
using System.Collections;
using Drovane.Engine;
using Drovane.Game.Foundation;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Bank;

/// <summary>A cash machine with its own queue: it serves without the player and pays notes onto its stack until full.</summary>
public class AtmBuilding : UpgradeAbleBuilding
{
    public MoneyStack? moneyStack;
    public CircleFiller? atmCircleFiller;

    private IServable? _currentCustomer;
    private int _moneySpawnCount = 10;
    private bool _isFull;
    private Routine? onFillRoutine;
    private LayoutedStack<WorldMoney>? _subscribedPile;

    /// <summary>Raised when a customer has paid all its notes and walks out.</summary>
    public event Action<IServable>? onAtmCustomerPaid;
    /// <summary>Raised when the pile fills: the queue is sent away.</summary>
    public event Action? onFull;

    public bool IsFull => _isFull;
    public bool HasCustomer => _currentCustomer is not null;
    public int MoneySpawnCount => _moneySpawnCount;

    /// <summary>
    /// A missing pile counts as full, so a machine without a stack stops at the first note.
    /// </summary>
    private bool IsPileFull => moneyStack?.moneys is not { } m || m.BarCount >= m.GetCapacity();

    protected override void OnActivate()
    {
        base.OnActivate();
        if (atmCircleFiller is { } c) c.onFillFinished += OnFillFinished;
        // Keeps the pile it subscribed to, so OnDeactivate unsubscribes from that same pile even
        // if moneyStack has changed since.
        _subscribedPile = moneyStack?.moneys;
        if (_subscribedPile is { } p) p.onItemRemoved += OnNoteTaken;
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (atmCircleFiller is { } c) c.onFillFinished -= OnFillFinished;
        if (_subscribedPile is { } p) p.onItemRemoved -= OnNoteTaken;
        _subscribedPile = null;
    }

    public override void InitUpgrades()
    {
        foreach (var type in new[] { BuildingUpgradeType.Income, BuildingUpgradeType.Capacity, BuildingUpgradeType.Duration })
            Apply(type, BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(buildingType, type));
    }

    public override void HandleUpgrades(BuildingUpgradeType buildingUpgradeType, float value)
    {
        Apply(buildingUpgradeType, value);
        // A larger capacity can make room on a full pile without a note being taken, so the
        // reopening check runs here too.
        if (buildingUpgradeType == BuildingUpgradeType.Capacity) OnNoteTaken();
    }

    private void Apply(BuildingUpgradeType type, float value)
    {
        switch (type)
        {
            case BuildingUpgradeType.Income:
                // Halves go to the even number: 12.5 gives 12 notes and 13.5 gives 14.
                _moneySpawnCount = (int)MathF.Round(value, MidpointRounding.ToEven);
                break;
            case BuildingUpgradeType.Capacity:
                moneyStack?.moneys?.SetCapacity((int)value);
                break;
            case BuildingUpgradeType.Duration:
                atmCircleFiller?.SetDuration(value);
                break;
        }
    }

    /// <summary>A customer reached the machine: the circle fills for it.</summary>
    public void OnCustomerReached(IServable customer)
    {
        if (_isFull) return;
        _currentCustomer = customer;
        atmCircleFiller?.OpenCircle();
        atmCircleFiller?.MakeFill();
    }

    private void OnFillFinished()
    {
        // A customer cleared during the fill pays nothing.
        if (_currentCustomer is not { } customer) return;
        onFillRoutine = StartRoutine(HandleAtmRequest(customer));
    }

    private IEnumerator HandleAtmRequest(IServable customer)
    {
        atmCircleFiller?.ResetFillAfterShake();
        int amount = _moneySpawnCount;
        float total = BankManager.BuildingMoneyDropDurationsContainer.atmTotalMoneyDropDuration;
        float interval = total / Math.Max(amount, 1);
        float elapsed = 0f;
        int added = 0;
        // With nothing to pay, the customer still waits the whole drop time, as the interval is
        // then total / 1, and leaves as paid.
        if (amount <= 0) yield return Wait.Seconds(interval);
        while (added < amount)
        {
            // Sets how many notes should have dropped by now. 10 notes in 1 s give an interval of
            // 0.1 s, longer than a 0.02 s frame, so one drops per wait. 100 notes in 1 s with
            // 0.025 s frames go by the elapsed share: 2 by 0.025 s and 7 by 0.075 s.
            int due = interval >= World.Clock.DeltaTime
                ? added + 1
                : Math.Min(amount, total > 0f ? (int)MathF.Floor(elapsed / total * amount) : amount);
            for (; added < due; added++)
            {
                moneyStack?.moneys?.TryAddItem(customer.GetOneMoney());
                if (IsPileFull)
                {
                    // The payment ends here even with notes still due, and onAtmCustomerPaid is
                    // not raised; onFull reports instead.
                    onFillRoutine = null;
                    HandleFullState();
                    yield break;
                }
            }
            if (added >= amount) break;
            if (interval >= World.Clock.DeltaTime) yield return Wait.Seconds(interval);
            else
            {
                yield return null;
                elapsed += World.Clock.DeltaTime;
            }
        }
        onFillRoutine = null;
        // Cleared before the event, so a handler that brings up the next customer at once does not
        // have it wiped.
        _currentCustomer = null;
        onAtmCustomerPaid?.Invoke(customer);
    }

    /// <summary>The pile is full: the machine stops and its queue leaves.</summary>
    private void HandleFullState()
    {
        if (_isFull) return;
        _isFull = true;
        _currentCustomer = null;
        atmCircleFiller?.CloseCircle();
        onFull?.Invoke();
    }

    private void OnNoteTaken()
    {
        if (_isFull) HandleNotFullState();
    }

    private void HandleNotFullState()
    {
        if (IsPileFull) return;
        _isFull = false;
        // This only opens the circle; a new fill starts with the next OnCustomerReached.
        atmCircleFiller?.OpenCircle();
    }

    /// <summary>Raised after every customer of the bank is gone.</summary>
    public void OnAllCustomersDestroyed()
    {
        // Stops a payment halfway; notes already on the pile and the full flag stay as they are.
        StopRoutine(onFillRoutine);
        onFillRoutine = null;
        _currentCustomer = null;
        atmCircleFiller?.ResetFill();
    }
}
