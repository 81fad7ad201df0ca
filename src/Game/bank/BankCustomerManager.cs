/*
 * Brings customers into the bank, moves them between roads and sends them out again. A routine
 * spawns walk-ins while the cap and the start roads have room, and the transfer methods later move
 * each one to a ticket or checkout road, or to an idle road when those are full. Make takes
 * customers from a pool and lists them in _customers; ReleaseCustomer puts them back.
 * _currentCustomerCount is held against the cap and falls when a served customer starts to leave,
 * not when it reaches the exit. DestroyAllCustomer stops the spawning and SpawnCustomerAgain
 * restarts it.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Map;
using Drovane.Game.UI;

namespace Drovane.Game.Bank;

/// <summary>Spawns walk-in customers at the entrance and sends them from road to road.</summary>
public sealed partial class BankCustomerManager : Component, IGameService, IRemoteSettable
{
    public static BankCustomerManager? Instance => World.Service<BankCustomerManager>();

    public const float FirstSpawnDelay = 2f;
    public const float RetryDelay = 1f;
    private static readonly GameSecondsWait RetryWait = Wait.Seconds(RetryDelay);

    public CustomerRoadsHandler? customerRoadsHandler;
    public CustomerSettings customerSettings = CustomerSettings.LoadDefaults();

    /// <summary>Makes a walk-in customer under the given parent.</summary>
    public Func<Transform, Customer> customerTemplate = CustomerFactory.Create;

    public event Action? OnBeforeAllCustomersDestroyed;
    public event Action? AllCustomersDestroyed;
    public event Action? OnSpawnCustomerAgain;

    private int _maxCustomerCount;
    /// <summary>
    /// Goes up in SpawnCustomer and down in RemoveCustomer or when a transfer finds no road. It can
    /// be smaller than _customers, which still lists those walking to the exit.
    /// </summary>
    private int _currentCustomerCount;
    private readonly List<CustomerRoad> _firstCustomerSpawnedMachines = new();
    /// <summary>
    /// Arrivals per road, counted until the road reaches ticketMachineMaxCustomerCount; the road
    /// then joins the list above and is counted no more.
    /// </summary>
    private readonly Dictionary<CustomerRoad, int> _customerCountTillAllFirstCustomersSpawned = new();
    private Routine? _spawnRoutine;
    private readonly List<Vector3> _positions = new();
    private readonly List<Customer> _customers = new();

    /// <summary>The customers this manager made that are not yet destroyed.</summary>
    public IReadOnlyList<Customer> Customers
    {
        get
        {
            // Each read drops customers destroyed elsewhere and hands out the list itself, so it
            // shrinks under a reader who releases customers while walking it.
            _customers.RemoveAll(c => !c.Exists());
            return _customers;
        }
    }

    private ObjectPool<Customer>? _customerPool;
    private ObjectPool<AtmCustomer>? _atmCustomerPool;

    /// <summary>Walk-in customers who have left, waiting under the manager to come in again.</summary>
    public ObjectPool<Customer> CustomerPool => _customerPool ??= new ObjectPool<Customer>(Transform, parent => customerTemplate(parent));

    /// <summary>Cash machine customers who have left, waiting under the manager.</summary>
    public ObjectPool<AtmCustomer> AtmCustomerPool => _atmCustomerPool ??= new ObjectPool<AtmCustomer>(Transform, parent => atmCustomerTemplate(parent));

    private Customer Make()
    {
        var c = CustomerPool.Get(Transform);
        // ReleaseCustomer pools only customers found in this list; one that is not listed is
        // destroyed.
        _customers.Add(c);
        return c;
    }

    /// <summary>
    /// A customer who has reached the exit (or is cleared away) leaves the bank: back into the pool it came
    /// from; one this manager did not make is destroyed.
    /// </summary>
    public static void ReleaseCustomer(Customer customer)
    {
        if (!customer.Exists()) return;
        // Release a customer once per visit: Remove takes it off the list, so a second call would
        // no longer find it and would go on to Destroy.
        if (Instance is { } manager && manager.Exists() && manager._customers.Remove(customer))
        {
            // The exact type is compared, so a customer of a subclass is destroyed instead of
            // joining a pool for the plain type.
            if (customer is AtmCustomer atm && atm.GetType() == typeof(AtmCustomer))
            {
                manager.AtmCustomerPool.Return(atm);
                return;
            }
            if (customer.GetType() == typeof(Customer))
            {
                manager.CustomerPool.Return(customer);
                return;
            }
        }
        customer.GameObject.Destroy();
    }

    private sealed class Fallback
    {
        public readonly CustomerSettings Settings = CustomerSettings.LoadDefaults();
    }

    /// <summary>The settings in force: the live manager's, else the run's copy of the local table.</summary>
    public static CustomerSettings CurrentSettings => Instance?.customerSettings ?? RunServices.Current.Get<Fallback>().Settings;

    public string RemoteDataKey => BankKeys.CustomerSettings(BankTransitionManager.GetCurrentBank());

    public int MaxCustomerCount => _maxCustomerCount;
    public int CurrentCustomerCount => _currentCustomerCount;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        // Settings come first because the roads and the cap are set up from them; the cap comes
        // last because it counts the roads open by then.
        LoadRemoteData();
        if (customerRoadsHandler.Exists())
        {
            customerRoadsHandler.TryToInitLines();
            // Roads made before the manager opened their dots with the local table; open them again with the settings in force.
            customerRoadsHandler.ResetAllLines();
        }
        RefreshMaxCustomerCount();
    }

    /// <summary>
    /// The cap follows the roads open now: a road opened later, by a purchase or by its building found bought
    /// at load, makes room for its customers instead of leaving the cap where the first roads put it.
    /// </summary>
    public void RefreshMaxCustomerCount() =>
        _maxCustomerCount = Math.Min(customerSettings.maxCustomerCount, customerRoadsHandler?.GetAllActiveLinesCapacity() ?? 0);

    protected override void OnFirstFrame() => _spawnRoutine = StartRoutine(SpawnLoop());

    public void LoadRemoteData()
    {
        if (RemoteManager.TryGetRemoteSoObject<CustomerSettings>(RemoteDataKey, out var remote, CustomerSettings.FindProblem) && remote is not null) customerSettings = remote;
    }

    private IEnumerator SpawnLoop()
    {
        yield return Wait.Seconds(FirstSpawnDelay);
        var interval = new VariableSecondsWait();
        while (true)
        {
            if (CanSpawnCustomer())
            {
                SpawnCustomer();
                var s = customerSettings.customerSpawnInterval;
                // The pause is drawn afresh after each customer, from x to y seconds; a blocked
                // spawn is tried again after 1 s.
                yield return interval.Of(World.Random.Range(s.x, s.y));
            }
            else yield return RetryWait;
        }
    }

    public static CustomerRoadType GetStartRoadType() =>
        BuildingManager.Instance?.HasBuilding(BuildingType.XRay1) == true ? CustomerRoadType.XRay : CustomerRoadType.TicketMachine;

    public bool CanSpawnCustomer() =>
        customerRoadsHandler.Exists() && _currentCustomerCount < _maxCustomerCount && !customerRoadsHandler.IsAllRoadsFull(GetStartRoadType());

    /// <summary>
    /// Does not test the cap or the free places itself; SpawnLoop asks CanSpawnCustomer first.
    /// </summary>
    public Customer? SpawnCustomer()
    {
        if (!customerRoadsHandler.Exists()) return null;
        _currentCustomerCount++;
        var customer = Make();
        var road = customerRoadsHandler.GetMostAvailableRoad(GetStartRoadType());
        customer.customerBrain?.SetLine(road);
        // Must come before MoveToCurrentDot, so the walk starts at the entrance and not where a
        // pooled customer last stood.
        PlaceAtSpawn(customer);
        bool isFirst = false;
        if (road is not null && !_firstCustomerSpawnedMachines.Contains(road))
        {
            isFirst = true;
            int n = _customerCountTillAllFirstCustomersSpawned.GetValueOrDefault(road) + 1;
            _customerCountTillAllFirstCustomersSpawned[road] = n;
            // With a limit of 3, the first three customers of a road are sent with isFirst true.
            // The third also puts the road on the list, so the fourth gets false.
            if (n >= customerSettings.ticketMachineMaxCustomerCount) _firstCustomerSpawnedMachines.Add(road);
        }
        customer.customerBrain?.MoveToCurrentDot(isFirst);
        return customer;
    }

    private void PlaceAtSpawn(Customer customer)
    {
        if (customerRoadsHandler?.GetSpawnTrans() is not { } spawn) return;
        customer.Transform.Rotation = spawn.Rotation;
        if (customer.Movement?.agent is { } agent && agent.Exists()) agent.Warp(spawn.Position);
        else customer.Transform.Position = spawn.Position;
    }

    public void TransferCustomerToTicket(Customer customer) => Transfer(customer, CustomerRoadType.TicketMachine);

    public void TransferCustomerToCheckout(Customer customer)
    {
        if (!Transfer(customer, CustomerRoadType.Checkout)) return;
        // The customer may have freed a ticket place, so one idle customer waiting for a ticket
        // can take it.
        TryMoveCustomerIdleToSpecificRoadType(CustomerRoadType.TicketMachine);
    }

    /// <summary>
    /// Tries a road of the type, then an idle road if those are full, then a full road of the type
    /// if there is no idle one, and otherwise sends the customer out. False means the customer, the
    /// roads or the line controller was missing; sending the customer out still gives true.
    /// </summary>
    private bool Transfer(Customer customer, CustomerRoadType type)
    {
        if (!customer.Exists() || !customerRoadsHandler.Exists() || customer.customerLineController is not { } rc) return false;
        // Kept for the last step, which moves the others up once this customer has its new place.
        var old = rc.Road;
        old?.RemoveCustomer(customer);
        rc.RemoveLine();
        var target = customerRoadsHandler.IsAllRoadsFull(type) ? CustomerRoadType.Idle : type;
        var road = customerRoadsHandler.GetMostAvailableRoad(target) ?? customerRoadsHandler.GetMostAvailableRoad(type);
        if (road is null)
        {
            // Nowhere to wait: the customer leaves rather than stand in the hall for ever.
            LeaveBank(customer);
            _currentCustomerCount = Math.Max(0, _currentCustomerCount - 1);
        }
        else
        {
            customer.customerBrain?.SetLine(road);
            customer.customerBrain?.MoveToCurrentDot(false);
        }
        old?.MoveAllCustomersFront();
        return true;
    }

    public void TryMoveCustomerIdleToSpecificRoadType(CustomerRoadType type)
    {
        if (!customerRoadsHandler.Exists()) return;
        var target = customerRoadsHandler.GetMostAvailableRoad(type);
        var idle = customerRoadsHandler.GetMostAvailableRoad<IdleRoad>(CustomerRoadType.Idle);
        // Nobody moves unless a road of the type has room and the idle road holds someone waiting
        // for that type. The tests run left to right, so null roads are caught before IsFull is
        // called.
        if (target is null || idle is null || target.IsFull() || !idle.TryGetFirstCustomerForThisType(out var customer, type) || customer is null) return;
        idle.RemoveCustomer(customer);
        customer.customerLineController?.RemoveLine();
        customer.customerBrain?.SetLine(target);
        customer.customerBrain?.MoveToCurrentDot(false);
    }

    public void TryTransportAllIdleRoadsForThisType(CustomerRoadType type) => StartRoutine(TransportIdle(type));

    private IEnumerator TransportIdle(CustomerRoadType type)
    {
        yield return StaticWaits.OneSecond;
        var idle = customerRoadsHandler?.GetMostAvailableRoad<IdleRoad>(CustomerRoadType.Idle);
        if (idle is null) yield break;
        // Counted once, after the first second. Each pass moves at most one customer and does
        // nothing while the roads are full: with 5 waiting and room for 3, two passes move nobody
        // unless a place opens.
        int count = idle.GetCurrentCapacityForWaitingThisType(type);
        for (int i = 0; i < count; i++)
        {
            TryMoveCustomerIdleToSpecificRoadType(type);
            yield return StaticWaits.OneSecond;
        }
    }

    /// <summary>A served checkout customer leaves the bank.</summary>
    public void RemoveCustomer(Customer customer)
    {
        if (!customer.Exists()) return;
        // The line moves up before an idle customer is brought in, so the newcomer joins behind
        // those already waiting.
        HandleRemoveCustomer(customer, true);
        TryMoveCustomerIdleToSpecificRoadType(CustomerRoadType.Checkout);
        _currentCustomerCount = Math.Max(0, _currentCustomerCount - 1);
    }

    /// <summary>
    /// The others keep their places in the road, and _currentCustomerCount does not change.
    /// </summary>
    public void RemoveCustomerWithoutMovingLine(Customer customer)
    {
        if (customer.Exists()) HandleRemoveCustomer(customer, false);
    }

    private void HandleRemoveCustomer(Customer customer, bool moveAll)
    {
        var road = customer.customerLineController?.Road;
        road?.RemoveCustomer(customer);
        customer.customerLineController?.RemoveLine();
        if (moveAll) road?.MoveAllCustomersFront();
        LeaveBank(customer);
    }

    private void LeaveBank(Customer customer)
    {
        // Without a movement or an exit point the customer stays where it is. destroyOnReach is
        // set before the walk so that it already holds on arrival.
        if (customer.Movement is not { } movement || customerRoadsHandler?.GetEndTrans() is not { } end) return;
        movement.destroyOnReach = true;
        movement.Move(end.Position);
    }

    /// <summary>The head customer of the least busy road of the type.</summary>
    public bool TryGetFirstCustomer(CustomerRoadType roadType, out Customer? customer)
    {
        customer = null;
        var road = customerRoadsHandler?.GetMostAvailableRoad(roadType);
        return road is not null && road.TryGetFirstCustomer(out customer);
    }

    /// <summary>
    /// Swaps each active customer for a scared runner that flees to the exit. The runners are made
    /// after the roads and the count are reset, so they hold no road and take no place under the
    /// cap.
    /// </summary>
    public void DestroyAllCustomer()
    {
        StopRoutine(_spawnRoutine);
        _spawnRoutine = null;
        OnBeforeAllCustomersDestroyed?.Invoke();
        _positions.Clear();
        var live = Customers;
        // Walked from the end because ReleaseCustomer removes customers from this same list.
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var c = live[i];
            if (!c.Exists() || !c.GameObject.ActiveInHierarchy) continue;
            _positions.Add(c.Transform.Position);
            ReleaseCustomer(c);
        }
        _customers.Clear();
        SoundManager.Instance?.PlaySound(SoundType.Scream);
        customerRoadsHandler?.ResetAllLines();
        _currentCustomerCount = 0;
        AllCustomersDestroyed?.Invoke();
        foreach (var at in _positions)
        {
            var runner = Make();
            if (runner.Movement?.agent is { } agent && agent.Exists()) agent.Warp(at);
            else runner.Transform.Position = at;
            runner.Transform.Rotation = Quaternion.Identity;
            runner.Animator?.SetScaredAnimation(true);
            LeaveBank(runner);
        }
    }

    public void SpawnCustomerAgain()
    {
        OnSpawnCustomerAgain?.Invoke();
        // Stopping the old routine first keeps two spawn loops from running side by side; the new
        // one begins with the 2 s delay again.
        StopRoutine(_spawnRoutine);
        _spawnRoutine = StartRoutine(SpawnLoop());
    }

    public Transform? GetEndTrans() => customerRoadsHandler?.GetEndTrans();
    public static Transform? CustomerSpawnTrans => Instance?.customerRoadsHandler?.GetSpawnTrans();
    public static Transform? CustomerEndTrans => Instance?.customerRoadsHandler?.GetEndTrans();
}
