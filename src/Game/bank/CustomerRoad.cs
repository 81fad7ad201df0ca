/*
 * Tracks which customers stand on which road of the bank and hands out the free dots they stand
 * on. A CustomerRoad keeps its customers in joining order, apart from its list of empty dots;
 * IdleRoad adds chairs and a timed routine per customer. CustomerRoadController is the customer's
 * side: it marks dots as occupied and remembers the last serving road, which IdleRoad reads to
 * tell what a customer waits for. CustomerRoadsHandler groups roads by type and should run
 * TryToInitLines before dots are requested, since Init fills the empty lists.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>A dot of a customer road; serving buildings listen on their road's first dot.</summary>
public class CustomerRoadDot : BasicLineDot
{
    public event Action<Customer>? OnCustomerReached;
    /// <summary>
    /// Written by CustomerRoadController when its customer takes or returns the dot; ResetDot
    /// clears it without touching the listeners.
    /// </summary>
    public Customer? customerInside;

    public bool HasReachListeners => OnCustomerReached is not null;

    public void NotifyCustomerReached(Customer customer) => OnCustomerReached?.Invoke(customer);
    public void ResetDot() => customerInside = null;
}

/// <summary>A chair of the idle area.</summary>
public sealed class CustomerChairDot : CustomerRoadDot
{
    public Transform? sitPoint;
}

/// <summary>A line that also knows its customers, its type and its capacity from the customer settings.</summary>
public class CustomerRoad : BasicLine
{
    public int maxCapacity = 5;
    public CustomerRoadType customerRoadType;
    /// <summary>
    /// Joining order is the queue order: the head is the first entry that still exists, so this
    /// list must not be re-sorted.
    /// </summary>
    protected readonly List<Customer> _customersInside = new();

    public int CurrentCapacity => _customersInside.Count;
    public CustomerRoadType GetRoadType() => customerRoadType;
    public IReadOnlyList<Customer> GetCustomers() => _customersInside;

    protected override void OnActivate()
    {
        base.OnActivate();
        // The capacity sums in CustomerRoadsHandler skip roads that are off, so a road switching
        // on changes them and the manager has to refresh.
        BankCustomerManager.Instance?.RefreshMaxCustomerCount();
    }

    public override void Init()
    {
        var settings = BankCustomerManager.CurrentSettings;
        // Types without a setting, such as Idle, start from the current maxCapacity. A repeated
        // Init therefore starts from the value clamped earlier, and dots added since don't raise
        // it.
        maxCapacity = customerRoadType switch
        {
            CustomerRoadType.TicketMachine or CustomerRoadType.XRay => settings.ticketMachineMaxCustomerCount,
            CustomerRoadType.Checkout => settings.checkoutMaxCustomerCount,
            CustomerRoadType.Atm => settings.atmMaxCustomerCount,
            _ => maxCapacity,
        };
        // Keeps GetDotByIndex in range: a setting of 8 on a road with 5 dots gives 5. With a
        // setting of 3, dots 3 and 4 never enter the empty list and aren't handed out.
        maxCapacity = Math.Clamp(maxCapacity, 0, GetTotalDotCount());
        // Without this, dots beyond a lowered capacity would stay on offer.
        ClearEmptyDots();
        for (int i = 0; i < maxCapacity; i++)
        {
            var dot = GetDotByIndex(i);
            // The index is set before the dot is given, because IdleRoad sorts its chairs as they
            // come in.
            dot.index = i;
            AddToEmptyDots(dot);
        }
    }

    protected virtual void ClearEmptyDots() => emptyDots.Clear();

    public virtual void AddToEmptyDots(BasicLineDot dot) => GiveDot(dot);

    public virtual BasicLineDot GetDotByIndex(int i) => dotsByOrder[i];

    public virtual void AddCustomer(Customer customer)
    {
        // A customer added twice keeps its earlier place in the queue.
        if (!_customersInside.Contains(customer)) _customersInside.Add(customer);
    }

    public virtual void RemoveCustomer(Customer customer) => _customersInside.Remove(customer);

    public virtual void MoveAllCustomersFront()
    {
        // Looping by index tolerates a list that changes during MoveToCurrentDot, where a foreach
        // would throw.
        for (int i = 0; i < _customersInside.Count; i++)
            if (_customersInside[i].Exists()) _customersInside[i].customerBrain?.MoveToCurrentDot(false);
    }

    /// <summary>The customer at the head of the road: the earliest to join.</summary>
    public bool TryGetFirstCustomer(out Customer? customer)
    {
        customer = null;
        foreach (var c in _customersInside)
            if (c.Exists()) { customer = c; return true; }
        return false;
    }

    public override void ResetLine()
    {
        // Clears the list directly, without calling RemoveCustomer, and leaves the customers' own
        // controllers as they are; ResetRoad is what detaches a customer.
        _customersInside.Clear();
        foreach (var d in dotsByOrder) (d as CustomerRoadDot)?.ResetDot();
        Init();
    }
}

/// <summary>The waiting area: chairs first, then standing dots whose customers keep looking for a better place.</summary>
public sealed class IdleRoad : CustomerRoad
{
    public List<CustomerChairDot> chairDotsByOrder = new();
    private readonly List<CustomerChairDot> _emptyChairDots = new();
    private readonly Dictionary<Customer, Routine> _shuffleCorPerCustomer = new();

    public IdleRoad() => customerRoadType = CustomerRoadType.Idle;

    /// <summary>
    /// Init clamps to this, so chairs count towards the capacity.
    /// </summary>
    public override int GetTotalDotCount() => dotsByOrder.Count + chairDotsByOrder.Count;

    /// <summary>
    /// Chairs take the low indices. With 3 chairs and 2 standing dots, 0 to 2 are chairs, 3 is
    /// dotsByOrder[0] and 4 is dotsByOrder[1].
    /// </summary>
    public override BasicLineDot GetDotByIndex(int i) =>
        i < chairDotsByOrder.Count ? chairDotsByOrder[i] : dotsByOrder[i - chairDotsByOrder.Count];

    protected override void ClearEmptyDots()
    {
        base.ClearEmptyDots();
        _emptyChairDots.Clear();
    }

    public override void AddToEmptyDots(BasicLineDot dot) => GiveDot(dot);

    public override void GiveDot(BasicLineDot dot)
    {
        if (dot is CustomerChairDot chair)
        {
            // A chair returned twice must not be listed twice, or two customers could be given the
            // same seat.
            if (_emptyChairDots.Contains(chair)) return;
            _emptyChairDots.Add(chair);
            _emptyChairDots.Sort(ByIndex);
        }
        else base.GiveDot(dot);
    }

    public override BasicLineDot? GetDot()
    {
        // Standing dots are offered only once no chair is free; the list is kept sorted, so its
        // first chair is taken.
        if (_emptyChairDots.Count == 0) return base.GetDot();
        var chair = _emptyChairDots[0];
        _emptyChairDots.RemoveAt(0);
        return chair;
    }

    public bool IsAllChairsFull => _emptyChairDots.Count == 0;
    public override bool IsFull() => IsAllChairsFull && base.IsFull();

    public override void AddCustomer(Customer customer)
    {
        base.AddCustomer(customer);
        // Joining again replaces the old routine, which keeps one routine per customer.
        if (_shuffleCorPerCustomer.Remove(customer, out var old)) StopRoutine(old);
        _shuffleCorPerCustomer[customer] = StartRoutine(ShuffleCor(customer));
    }

    public override void RemoveCustomer(Customer customer)
    {
        base.RemoveCustomer(customer);
        if (_shuffleCorPerCustomer.Remove(customer, out var routine)) StopRoutine(routine);
    }

    /// <summary>
    /// Nobody steps forward together here; ShuffleCor moves each standing customer in its own time.
    /// </summary>
    public override void MoveAllCustomersFront() { }

    public override void ResetLine()
    {
        // The base reset empties the customer list without RemoveCustomer, so the routines have to
        // be stopped here. It also resets only dotsByOrder, hence the separate pass over the
        // chairs before its Init refills both empty lists.
        foreach (var routine in _shuffleCorPerCustomer.Values) StopRoutine(routine);
        _shuffleCorPerCustomer.Clear();
        foreach (var chair in chairDotsByOrder) chair.ResetDot();
        base.ResetLine();
    }

    /// <summary>The earliest idle customer whose next road is <paramref name="roadType"/>.</summary>
    public bool TryGetFirstCustomerForThisType(out Customer? customer, CustomerRoadType roadType)
    {
        foreach (var c in _customersInside)
        {
            if (c.Exists() && IsWaitingFor(c, roadType)) { customer = c; return true; }
        }
        customer = null;
        return false;
    }

    public int GetCurrentCapacityForWaitingThisType(CustomerRoadType roadType)
    {
        int n = 0;
        foreach (var c in _customersInside) if (c.Exists() && IsWaitingFor(c, roadType)) n++;
        return n;
    }

    /// <summary>
    /// A customer with no previous serving road matches no type, because the false result is tested
    /// before the type is used.
    /// </summary>
    private static bool IsWaitingFor(Customer c, CustomerRoadType roadType) =>
        c.customerLineController is { } rc && rc.TryGetPreviousRoadType(out var prev) && prev.GetIdleNextRoadType() == roadType;

    private IEnumerator ShuffleCor(Customer customer)
    {
        var s = BankCustomerManager.CurrentSettings.customerIdleCheckoutWaitDuration;
        var wait = new VariableSecondsWait();
        while (true)
        {
            // The delay is drawn anew each round, so customers who joined together drift apart.
            yield return wait.Of(World.Random.Range((float)s.x, (float)s.y));
            // Ends for a customer that is gone or seated. The finished routine stays in the
            // dictionary until the customer leaves, joins again or the line is reset.
            if (!customer.Exists() || customer.customerLineController?.CurrentDot is CustomerChairDot) yield break;
            customer.customerBrain?.MoveToCurrentDot(false);
        }
    }
}

/// <summary>A customer's place in its road; remembers the serving road it left last.</summary>
public sealed class CustomerRoadController : BasicLineController, ICharacterSetter
{
    public Customer? Customer { get; private set; }
    private CustomerRoadType _previousServeBuildingRoadType = CustomerRoadType.None;

    public void SetCharacterRef(Character character) => Customer = character as Customer;

    public CustomerRoad? Road => basicLine as CustomerRoad;

    public override void SetLine(BasicLine? line)
    {
        // Must run before the base call replaces basicLine. Leaving a road of a non-serving type
        // keeps the earlier memory, and passing null still records the road being left.
        if (basicLine is CustomerRoad old && old.customerRoadType.IsServeBuildingRoadType())
            _previousServeBuildingRoadType = old.customerRoadType;
        base.SetLine(line);
    }

    public override void SetCurrentDot(BasicLineDot? dot)
    {
        if (dot is CustomerRoadDot d) d.customerInside = Customer;
        base.SetCurrentDot(dot);
    }

    public override void HandleReturnDot(BasicLineDot dot)
    {
        Customer?.Animator?.SetBuildingAnimationSpeed(1f);
        // Cleared before the base handles the return, so the dot no longer names this customer by
        // then.
        if (dot is CustomerRoadDot d) d.customerInside = null;
        base.HandleReturnDot(dot);
    }

    public bool TryGetPreviousRoadType(out CustomerRoadType type)
    {
        if (_previousServeBuildingRoadType == CustomerRoadType.None)
        {
            // Only a filler for the out parameter; callers must check the result before using it.
            type = CustomerRoadType.TicketMachine;
            return false;
        }
        type = _previousServeBuildingRoadType;
        return true;
    }

    public Vector3 GetCurrentDotPosition() => CurrentDot?.Transform.Position ?? Transform.Position;

    /// <summary>Off every road, with no serving road behind it: as a customer just made.</summary>
    public void ResetRoad()
    {
        RemoveLine();
        // Comes after RemoveLine, so a serving type recorded while leaving the road is wiped too.
        _previousServeBuildingRoadType = CustomerRoadType.None;
    }
}

/// <summary>The roads of one type.</summary>
public sealed class CustomerRoadTypeData
{
    public CustomerRoadType customerRoadType;
    public List<CustomerRoad> customerRoads = new();
}

/// <summary>Every road of the bank by type, and the spawn and exit dots.</summary>
public sealed class CustomerRoadsHandler : Component
{
    public List<CustomerRoadTypeData> customerRoadTypeData = new();
    public CustomerRoadDot? spawnDot;
    public CustomerRoadDot? endDot;
    private readonly Dictionary<CustomerRoadType, List<CustomerRoad>> _customerRoadsPerType = new();

    public void TryToInitLines()
    {
        // TryAdd makes repeated calls harmless and keeps the first entry of a type, the same one
        // Roads finds by scanning before this has run. The lists are shared, not copied, so roads
        // added to the data later are seen.
        foreach (var data in customerRoadTypeData) _customerRoadsPerType.TryAdd(data.customerRoadType, data.customerRoads);
        foreach (var list in _customerRoadsPerType.Values)
            foreach (var road in list) road.TryToInit();
    }

    private List<CustomerRoad>? Roads(CustomerRoadType type)
    {
        if (_customerRoadsPerType.TryGetValue(type, out var list)) return list;
        foreach (var data in customerRoadTypeData) if (data.customerRoadType == type) return data.customerRoads;
        return null;
    }

    /// <summary>Fewest customers among roads whose own object is on; ties to the earlier road. May be full.</summary>
    public CustomerRoad? GetMostAvailableRoad(CustomerRoadType type)
    {
        var roads = Roads(type);
        if (roads is null) return null;
        CustomerRoad? best = null;
        // The strict comparison settles ties: with 2, 1 and 1 customers the second road wins.
        foreach (var r in roads)
            if (r.Exists() && r.GameObject.ActiveSelf && (best is null || r.CurrentCapacity < best.CurrentCapacity)) best = r;
        return best;
    }

    /// <summary>
    /// Null as well when the chosen road isn't a T; no other road is tried.
    /// </summary>
    public T? GetMostAvailableRoad<T>(CustomerRoadType type) where T : CustomerRoad => GetMostAvailableRoad(type) as T;

    public int GetCapacityOfActiveLines(CustomerRoadType type)
    {
        var roads = Roads(type);
        if (roads is null) return 0;
        int sum = 0;
        // Unlike GetMostAvailableRoad, this needs the parents to be on too.
        foreach (var r in roads) if (r.Exists() && r.GameObject.ActiveInHierarchy) sum += r.maxCapacity;
        return sum;
    }

    /// <summary>
    /// Atm and XRay roads are left out of this total.
    /// </summary>
    public int GetAllActiveLinesCapacity() =>
        GetCapacityOfActiveLines(CustomerRoadType.TicketMachine) + GetCapacityOfActiveLines(CustomerRoadType.Checkout) + GetCapacityOfActiveLines(CustomerRoadType.Idle);

    public bool IsAllRoadsFull(CustomerRoadType type)
    {
        var roads = Roads(type);
        if (roads is null) return true;
        // With no road of the type switched on the answer is true, meaning there is no place to
        // go.
        foreach (var r in roads) if (r.Exists() && r.GameObject.ActiveInHierarchy && !r.IsFull()) return false;
        return true;
    }

    public void ResetAllLines()
    {
        // Walks the data, not the dictionary, so it also works before TryToInitLines; roads that
        // are switched off are reset too.
        foreach (var data in customerRoadTypeData)
            foreach (var r in data.customerRoads) if (r.Exists()) r.ResetLine();
        spawnDot?.ResetDot();
        endDot?.ResetDot();
    }

    public Transform? GetSpawnTrans() => spawnDot?.Transform;
    public Transform? GetEndTrans() => endDot?.Transform;
}
