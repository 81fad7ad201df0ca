/*
 * Drives the first bank's customer manager through spawning, queueing, idling, serving, clearing
 * and pooling. Kit builds the floor and the roads and, when staffed, a working ticket machine and
 * checkout as well. Customers start on the ticket road, go on to the checkout road, or to the idle
 * area when that is full, and finally walk out and return to the pool. Without machines a test
 * moves them along by calling the manager itself. Fixed gives settings with an even spawn
 * interval, so that arrivals can be foretold to the frame or nearly so.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class CustomerTests
{
    /// <summary>The first bank's walkable area and roads with their customer manager.</summary>
    private sealed class Kit : IDisposable
    {
        /// <param name="staffed">The first ticket machine and checkout stand at their roads, worked from the start.</param>
        public Kit(CustomerSettings? settings = null, bool staffed = false)
        {
            W = new SceneWorld(("Bank", _ =>
            {
                BankFloorBuilder.BuildWalkableArea(new GameObject("Floor").Transform, BankLayouts.Bank1);
                var roads = BankCustomerRoads.Build(BankFloorPlan.Bank1, settings: settings);
                Manager = roads.Manager;
                // Without staff the roads stand alone and nobody is served, so customers stay
                // queued until a test moves them.
                if (!staffed) return;
                BankSettingsKit.Add(checkoutNotes: (BuildingType.Checkout1, 2));
                Ticket = Machine(roads, BuildingType.TicketMachine1, (at, yaw) => BankMachines.CreateTicketMachine(null, BuildingType.TicketMachine1, at, yaw, null));
                Checkout = Machine(roads, BuildingType.Checkout1, (at, yaw) => BankMachines.CreateCheckout(null, BuildingType.Checkout1, at, yaw, null));
            }));
            W.Load(0);
            if (!staffed) return;
            // The machines get one frame to start before their fill time is changed and they are
            // set to work. An unstaffed kit has returned by now, so its clock has not been stepped
            // when the test begins.
            W.StepFrames(1);
            foreach (var m in new ServeBuilding[] { Ticket!, Checkout! })
            {
                m.SetCircleFillerDuration(0.5f);
                m.StartMachine();
            }
        }

        /// <summary>
        /// Builds a machine at its place in the floor plan and ties it to the first dot of the road
        /// of the same type, where the head of the queue stands. The model is switched on by hand.
        /// The cast throws if that dot is not a CustomerRoadDot.
        /// </summary>
        private static T Machine<T>(BankRoads roads, BuildingType type, Func<System.Numerics.Vector3, float, T> create) where T : ServeBuilding
        {
            var building = create(BankFloorPlan.Bank1.SpotOf(type), BankFloorPlan.YawOf(type));
            building.firstDot = (CustomerRoadDot)roads.Roads[type].dotsByOrder[0];
            building.Transform.Find("Model")!.GameObject.SetActive(true);
            return building;
        }

        public TicketBuilding? Ticket { get; private set; }
        public CheckOut? Checkout { get; private set; }

        public SceneWorld W { get; }
        public BankCustomerManager Manager { get; private set; } = null!;
        public CustomerRoadsHandler Roads => Manager.customerRoadsHandler!;
        /// <summary>
        /// Gives the first road of a type. Single throws when the type is missing or listed twice,
        /// so a wrong set-up fails here and not in a later assertion.
        /// </summary>
        public CustomerRoad Road(CustomerRoadType type) => Roads.customerRoadTypeData.Single(d => d.customerRoadType == type).customerRoads[0];
        public IdleRoad Idle => (IdleRoad)Road(CustomerRoadType.Idle);

        /// <summary>
        /// Rounds to the nearest whole frame, since a plain cast would lose a frame whenever the
        /// division lands just under a whole number.
        /// </summary>
        public void Seconds(float s) => W.StepFrames((int)MathF.Round(s / TestGame.Frame));

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// The spawn interval has the same lower and upper end, which takes the chance out of it. Tests
    /// can then work out how many customers have come by a given second.
    /// </summary>
    private static CustomerSettings Fixed(int max = 12, float interval = 3f) => new()
    {
        maxCustomerCount = max,
        ticketMachineMaxCustomerCount = 5,
        checkoutMaxCustomerCount = 4,
        atmMaxCustomerCount = 3,
        customerSpawnInterval = new FloatRange(interval, interval),
        customerIdleCheckoutWaitDuration = new IntRange(2, 4),
    };

    [Fact]
    public void The_local_table_is_a_lively_first_bank()
    {
        var s = CustomerSettings.LoadDefaults();
        Assert.Equal(12, s.maxCustomerCount);
        Assert.Equal(1f, s.customerSpawnInterval.x);
        Assert.Equal(2f, s.customerSpawnInterval.y);
    }

    /// <summary>
    /// With an interval of 3 s customers are due at 2, 5 and 8 s. The rows look shortly before and
    /// after those moments, for instance at 4.9 s for one customer and at 5.2 s for two.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 0)]
    [InlineData(2.1f, 1)]
    [InlineData(4.9f, 1)]
    [InlineData(5.2f, 2)]
    [InlineData(8.2f, 3)]
    public void The_first_customer_comes_after_2_s_then_one_per_interval(float seconds, int expected)
    {
        using var k = new Kit(Fixed());
        k.Seconds(seconds);
        Assert.Equal(expected, k.Manager.CurrentCustomerCount);
        Assert.Equal(expected, k.Manager.Customers.Count);
    }

    /// <summary>
    /// Twenty seconds at one customer per 0.5 s leave time for more than 30, so it is the limit
    /// that stops the spawning and not the clock.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(30, 5)] // the one open ticket road holds 5, so no more can start
    public void Spawning_stops_at_the_maximum_or_when_the_start_roads_are_full(int max, int expected)
    {
        using var k = new Kit(Fixed(max, 0.5f));
        k.Seconds(20f);
        Assert.Equal(expected, k.Manager.CurrentCustomerCount);
        Assert.Equal(expected, k.Road(CustomerRoadType.TicketMachine).CurrentCapacity);
    }

    [Fact]
    public void The_maximum_is_capped_by_the_open_roads()
    {
        using var k = new Kit(Fixed(max: 100));
        // One ticket road (5), one checkout road (4) and the idle area (8) stand open.
        Assert.Equal(17, k.Manager.MaxCustomerCount);
    }

    [Fact]
    public void Customers_go_to_the_idle_area_while_checkouts_are_full_and_are_called_back_in_order()
    {
        using var k = new Kit(Fixed(interval: 0.5f));
        // Customers come from 2 s on, every 0.5 s, so the five places of the ticket road are taken
        // by about 4 s and the loop below finds a head each time.
        k.Seconds(6f);
        var ticket = k.Road(CustomerRoadType.TicketMachine);
        var checkout = k.Road(CustomerRoadType.Checkout);
        var moved = new List<Customer>();
        for (int i = 0; i < 5; i++)
        {
            // The head is asked for anew in each round, because the transfer takes it off the road
            // and the next customer becomes the first.
            Assert.True(ticket.TryGetFirstCustomer(out var head));
            moved.Add(head!);
            k.Manager.TransferCustomerToCheckout(head!);
        }
        // The checkout road holds four, so the first four are there in the order they were sent
        // and the fifth waits in the idle area, marked as bound for the checkout.
        Assert.Equal(moved.Take(4), checkout.GetCustomers());
        Assert.Equal([moved[4]], k.Idle.GetCustomers());
        Assert.True(k.Idle.TryGetFirstCustomerForThisType(out var waiting, CustomerRoadType.Checkout));
        Assert.Same(moved[4], waiting);

        // Removing the head frees a place, and the manager fills it from the idle area within the
        // same call. The others move up and the called customer takes index 3, the last of the
        // four dots.
        k.Manager.RemoveCustomer(moved[0]);
        Assert.Equal(moved.Skip(1), checkout.GetCustomers());
        Assert.Empty(k.Idle.GetCustomers());
        Assert.Equal(3, moved[4].customerLineController!.CurrentDot!.index);
    }

    [Fact]
    public void A_customer_sent_to_the_idle_area_sits_on_its_own_chair()
    {
        using var k = new Kit(Fixed(interval: 0.5f));
        k.Seconds(6f);
        var ticket = k.Road(CustomerRoadType.TicketMachine);
        Customer? last = null;
        for (int i = 0; i < 5; i++)
        {
            Assert.True(ticket.TryGetFirstCustomer(out last));
            k.Manager.TransferCustomerToCheckout(last!);
        }
        // Time enough to walk to the chair and sit down. The distance below leaves height out, as
        // only the place on the floor matters.
        k.Seconds(15f);
        var chair = Assert.IsType<CustomerChairDot>(last!.customerLineController!.CurrentDot);
        var flat = (Vector3 v) => v with { Y = 0f };
        Assert.True(Vector3.Distance(flat(last.Transform.Position), flat(chair.Transform.Position)) < 0.3f, $"sits at {last.Transform.Position}, its chair is at {chair.Transform.Position}");
        Assert.True(BankLayouts.Bank1.Rooms[0].Area.Contains(last.Transform.Position));
    }

    [Fact]
    public void The_head_of_the_least_busy_road_is_the_first_customer()
    {
        using var k = new Kit(Fixed());
        Assert.False(k.Manager.TryGetFirstCustomer(CustomerRoadType.TicketMachine, out _));
        // By now two customers have come, at 2 and 5 s, so the head can be told apart from the one
        // behind it. Before any has come the manager must answer false.
        k.Seconds(5.2f);
        Assert.True(k.Manager.TryGetFirstCustomer(CustomerRoadType.TicketMachine, out var first));
        Assert.Same(k.Road(CustomerRoadType.TicketMachine).GetCustomers()[0], first);
    }

    [Fact]
    public void Clearing_the_bank_empties_the_queues_and_spawning_waits_for_the_restart()
    {
        using var k = new Kit(Fixed(interval: 0.5f));
        k.Seconds(4f);
        int before = k.Manager.CurrentCustomerCount;
        Assert.True(before > 0);
        k.Manager.DestroyAllCustomer();
        Assert.Equal(0, k.Manager.CurrentCustomerCount);
        Assert.Equal(0, k.Road(CustomerRoadType.TicketMachine).CurrentCapacity);
        Assert.False(k.Road(CustomerRoadType.TicketMachine).IsFull());
        Assert.Equal(before, k.Manager.Customers.Count); // the scared runners
        // The runners are still listed in Customers but belong to no line and no longer count
        // towards CurrentCustomerCount, so the two numbers differ until they are gone.
        Assert.All(k.Manager.Customers, c => Assert.Null(c.customerLineController!.basicLine));

        // Eight seconds would bring many customers at this interval, so a count of zero shows that
        // the spawner is stopped. After SpawnCustomerAgain the first delay of 2 s runs again: none
        // at 1.9 s, one at 2.2 s.
        k.Seconds(8f);
        Assert.Equal(0, k.Manager.CurrentCustomerCount);
        k.Manager.SpawnCustomerAgain();
        k.Seconds(1.9f);
        Assert.Equal(0, k.Manager.CurrentCustomerCount);
        k.Seconds(0.3f);
        Assert.Equal(1, k.Manager.CurrentCustomerCount);
        // The road's list and the dot's own record of who stands on it must agree after the
        // clearing. A first dot of another kind yields null and fails the check.
        Assert.Same(k.Road(CustomerRoadType.TicketMachine).GetCustomers()[0], k.Road(CustomerRoadType.TicketMachine).dotsByOrder[0] is CustomerRoadDot d ? d.customerInside : null);
    }

    [Fact]
    public void A_customer_who_has_left_comes_back_from_the_pool_as_a_new_customer()
    {
        // With a maximum of one there is a single customer object in play, so the object that
        // comes out of the pool later has to be this one.
        using var k = new Kit(Fixed(max: 1, interval: 1f), staffed: true);
        Assert.True(k.W.RunUntil(() => k.Manager.Customers.Count == 1, maxSeconds: 5f));
        var first = k.Manager.Customers[0];
        // Served at both machines, it walks to the exit with a listener of its own on the way.
        Assert.True(k.W.RunUntil(() => first.Movement!.destroyOnReach, maxSeconds: 60f));
        // From here the customer is given traces of its visit: a listener, the sitting pose, a
        // changed machine speed and a note in its hand. Each is looked for again after the reuse,
        // and none may survive it.
        int heardAtExit = 0;
        first.Movement!.OnDestinationReached += () => heardAtExit++;
        first.Animator!.SetSitting(true);
        first.Animator.SetBuildingAnimationSpeed(3f);
        var leftover = CustomerMoneyBag.NewNote(first.customerMoneyBag!.throwStartTrans!);
        Assert.True(k.W.RunUntil(() => !first.GameObject.ActiveSelf, maxSeconds: 30f));
        Assert.Equal(1, heardAtExit);
        Assert.DoesNotContain(first, k.Manager.Customers);
        Assert.Equal(1, k.Manager.CustomerPool.FreeCount);
        Assert.Same(k.Manager.Transform, first.Transform.Parent);

        // The next one to come in is the same object, on its start road only, and knows nothing of its last visit.
        Assert.Same(first, k.Manager.SpawnCustomer());
        Assert.Equal(0, k.Manager.CustomerPool.FreeCount);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Contains(first, k.Manager.Customers);
        var rc = first.customerLineController!;
        Assert.Same(k.Road(CustomerRoadType.TicketMachine), rc.Road);
        Assert.Single(k.Road(CustomerRoadType.TicketMachine).GetCustomers(), c => c == first);
        Assert.DoesNotContain(first, k.Road(CustomerRoadType.Checkout).GetCustomers());
        Assert.False(rc.TryGetPreviousRoadType(out _));
        Assert.False(first.Movement.destroyOnReach);
        Assert.True(first.Movement.agent!.Enabled);
        var animator = first.Animator.animator!;
        Assert.False(animator.GetBool("IsSitting"));
        Assert.Equal(1f, animator.GetFloat("MachineSpeed"));
        // The note left in its hand went back to the notes' pool (and may be on a pile again by now).
        Assert.NotSame(first.customerMoneyBag.throwStartTrans, leftover.Transform.Parent);
        Assert.Empty(first.customerMoneyBag.throwStartTrans!.Children);

        // It is served again like any customer, and the old listener hears none of it.
        Assert.True(k.W.RunUntil(() => first.Movement.destroyOnReach, maxSeconds: 60f));
        Assert.Equal(1, heardAtExit);
    }

    [Fact]
    public void Customers_walk_in_are_served_at_both_machines_pay_and_leave_and_never_leave_the_walkable_area()
    {
        using var k = new Kit(Fixed(interval: 1f), staffed: true);
        var surface = NavSurface.Current!;
        var seen = new HashSet<Customer>();
        var present = new List<Customer>();
        int left = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            k.W.StepFrames(1);
            // Compares the previous frame's list with the current one. Somebody missing from the
            // list whose object is also switched off has gone back to the pool and counts as
            // having left.
            foreach (var c in present)
                if (!k.Manager.Customers.Contains(c) && !c.GameObject.ActiveSelf) left++;
            present.Clear();
            present.AddRange(k.Manager.Customers);
            foreach (var c in k.Manager.Customers)
            {
                var p = c.Transform.Position;
                // A seated customer sits on its chair, which stands on the floor too.
                if (c.customerLineController!.CurrentDot is CustomerChairDot { sitPoint: { } sit } && c.Movement?.agent is { Enabled: false })
                    p = sit.Position;
                // Straight walks between cell centres may graze the walker-radius margin by a hair; never more than a tenth of a unit.
                Assert.True(surface.SamplePosition(new Vector3(p.X, 0f, p.Z), out _, 0.1f), $"customer off the floor at {p} in frame {frame}");
            }
            // The set holds each customer object once, so one that comes back from the pool does
            // not raise the count.
            seen.UnionWith(k.Manager.Customers);
        }
        // Some were served at both roads, paid, walked out and were gone on reaching the exit, back to the pool.
        Assert.True(left > 0);
        Assert.True(seen.Count > k.Manager.MaxCustomerCount);
        Assert.True(k.Checkout!.moneyStack!.NoteCount > 0);
    }

    [Fact]
    public void A_ticket_machine_nobody_works_keeps_its_head_customer()
    {
        using var k = new Kit(Fixed(interval: 0.5f), staffed: true);
        // The kit has already started the machine, so it is stopped before the first customer
        // arrives. A customer may still step up and become currentCustomer, but must not be sent
        // on.
        k.Ticket!.StopMachine();
        var road = k.Road(CustomerRoadType.TicketMachine);
        Assert.True(RunUntil(k, () => k.Ticket.currentCustomer is not null, 30f));
        var head = Assert.IsType<Customer>(k.Ticket.currentCustomer);
        k.Seconds(5f);
        Assert.True(road.TryGetFirstCustomer(out var first));
        Assert.Same(head, first);
        Assert.Empty(k.Road(CustomerRoadType.Checkout).GetCustomers());

        // Seated again, the machine sends the head on to the checkout.
        k.Ticket.StartMachine();
        Assert.True(RunUntil(k, () => k.Road(CustomerRoadType.Checkout).GetCustomers().Contains(head), 5f));
        // The note taken from the customer must hang under its throw point, since that is where it
        // is thrown from.
        var note = head.GetOneMoney();
        Assert.Equal(CurrencyType.Money, note.currencyType);
        Assert.Same(head.customerMoneyBag!.throwStartTrans, note.Transform.Parent);
    }

    /// <summary>
    /// Looks at the condition before each frame and once more at the end. Time is counted in frames
    /// of TestGame.Frame, so maxSeconds is game time and not the time the test takes.
    /// </summary>
    private static bool RunUntil(Kit k, Func<bool> condition, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds / TestGame.Frame; i++)
        {
            if (condition()) return true;
            k.W.StepFrames(1);
        }
        return condition();
    }
}
