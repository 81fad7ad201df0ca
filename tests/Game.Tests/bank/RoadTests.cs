/*
 * Tests how customer lines hand out their dots and how customers move along them. A line opens a
 * limited number of dots, GetDot gives out the first free one or null, and GiveDot makes one free
 * again. On top of that stand the handler that picks the least busy road and the customers, whose
 * brain joins a line and whose line controller holds the current dot. Most tests run through
 * InWorld, which supplies an empty loaded scene, and build their roads with NewRoad.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class RoadTests
{
    private static CustomerRoadDot NewDot(Transform parent, int i) =>
        new GameObject("Dot" + i, new Vector3(i, 0f, 0f), parent).AddComponent<CustomerRoadDot>();

    /// <summary>
    /// The capacity passed in does not last: TryToInit replaces it with the one for the road type,
    /// capped at the number of dots. A checkout road given 5 ends at 4 with six dots and at 2 with
    /// two.
    /// </summary>
    private static CustomerRoad NewRoad(CustomerRoadType type, int dots, int capacity = 5)
    {
        var go = new GameObject(type + "Road");
        var road = new CustomerRoad { customerRoadType = type, maxCapacity = capacity };
        for (int i = 0; i < dots; i++) road.dotsByOrder.Add(NewDot(go.Transform, i));
        // The dots are listed before this call, because initialising opens them and limits the
        // capacity by their number.
        go.AddComponent(road).TryToInit();
        return road;
    }

    /// <summary>
    /// The body runs after the scene is loaded, and the world is disposed even when an assertion
    /// throws.
    /// </summary>
    private static void InWorld(Action body)
    {
        using var w = new SceneWorld(("Roads", _ => { }));
        w.Load(0);
        body();
    }

    /// <summary>
    /// Takes dots until the line returns null and gives none back, so the line is left full and
    /// needs a reset before it can be drained again.
    /// </summary>
    private static List<int> DrainIndices(BasicLine line)
    {
        var got = new List<int>();
        while (line.GetDot() is { } d) got.Add(d.index);
        return got;
    }

    [Theory]
    [InlineData(CustomerRoadType.TicketMachine, 8, 5)]   // the local table's ticket capacity
    [InlineData(CustomerRoadType.Checkout, 6, 4)]
    [InlineData(CustomerRoadType.Checkout, 2, 2)]        // capped at the dots there are
    [InlineData(CustomerRoadType.Atm, 4, 3)]
    public void A_road_opens_only_its_capacity_of_front_dots_also_after_a_reset(CustomerRoadType type, int dots, int expected) => InWorld(() =>
    {
        var road = NewRoad(type, dots);
        Assert.Equal(expected, road.maxCapacity);
        Assert.Equal(Enumerable.Range(0, expected), DrainIndices(road));
        Assert.True(road.IsFull());
        // None of the drained dots was returned, so the reset alone has to make them free again,
        // and still no more than the capacity.
        road.ResetLine();
        Assert.Equal(Enumerable.Range(0, expected), DrainIndices(road));
    });

    [Fact]
    public void A_returned_dot_is_handed_out_before_later_ones() => InWorld(() =>
    {
        var road = NewRoad(CustomerRoadType.TicketMachine, 8);
        var d0 = road.GetDot()!;
        var d1 = road.GetDot()!;
        // Dot 1 is still out, so the free dots are now 0, 2, 3 and 4. The lowest goes first: 0,
        // then 2.
        road.GiveDot(d0);
        Assert.Same(d0, road.GetDot());
        Assert.Equal(2, road.GetDot()!.index);
        Assert.NotSame(d1, d0);
    });

    [Fact]
    public void The_idle_area_opens_chairs_first_then_its_first_standing_dots() => InWorld(() =>
    {
        var go = new GameObject("Idle");
        // The capacity covers chairs and standing dots together: three chairs leave two places, so
        // four of the six standing dots stay closed.
        var idle = new IdleRoad { maxCapacity = 5 };
        for (int i = 0; i < 3; i++) idle.chairDotsByOrder.Add(new GameObject("Chair" + i, go.Transform).AddComponent<CustomerChairDot>());
        for (int i = 0; i < 6; i++) idle.dotsByOrder.Add(NewDot(go.Transform, i));
        go.AddComponent(idle).TryToInit();

        var handed = new List<BasicLineDot>();
        while (idle.GetDot() is { } d) handed.Add(d);
        Assert.Equal(5, handed.Count);
        Assert.All(handed.Take(3), d => Assert.IsType<CustomerChairDot>(d));
        Assert.Equal([idle.dotsByOrder[0], idle.dotsByOrder[1]], handed.Skip(3));
        Assert.True(idle.IsFull());

        // A freed standing dot does not jump ahead of a freed chair.
        idle.GiveDot(handed[3]);
        idle.GiveDot(handed[1]);
        // One of the three chairs is free again, which is enough for this to turn false.
        Assert.False(idle.IsAllChairsFull);
        Assert.Same(handed[1], idle.GetDot());
        Assert.Same(handed[3], idle.GetDot());
    });

    [Fact]
    public void The_least_busy_road_skips_switched_off_roads_and_ties_go_to_the_earlier() => InWorld(() =>
    {
        var handlerGo = new GameObject("Roads");
        var a = NewRoad(CustomerRoadType.Checkout, 6);
        var b = NewRoad(CustomerRoadType.Checkout, 6);
        var c = NewRoad(CustomerRoadType.Checkout, 6);
        var handler = handlerGo.AddComponent(new CustomerRoadsHandler
        {
            customerRoadTypeData = [new CustomerRoadTypeData { customerRoadType = CustomerRoadType.Checkout, customerRoads = [a, b, c] }],
        });
        handler.TryToInitLines();
        Assert.Same(a, handler.GetMostAvailableRoad(CustomerRoadType.Checkout));
        // A type without any road gives null and counts as full, so a caller asking either way
        // sends nobody there.
        Assert.Null(handler.GetMostAvailableRoad(CustomerRoadType.Atm));
        Assert.True(handler.IsAllRoadsFull(CustomerRoadType.Atm));

        var customers = new List<Customer>();
        for (int i = 0; i < 3; i++) customers.Add(CustomerFactory.Create(handlerGo.Transform));
        // The roads now hold two, one and no customers, which makes c the least busy.
        a.AddCustomer(customers[0]);
        a.AddCustomer(customers[1]);
        b.AddCustomer(customers[2]);
        Assert.Same(c, handler.GetMostAvailableRoad(CustomerRoadType.Checkout));
        c.GameObject.SetActive(false);
        Assert.Same(b, handler.GetMostAvailableRoad(CustomerRoadType.Checkout));
        // Two checkout roads are still on, with four places each.
        Assert.Equal(8, handler.GetCapacityOfActiveLines(CustomerRoadType.Checkout));

        a.GameObject.SetActive(false);
        b.GameObject.SetActive(false);
        // With every road off the type counts as full, although the roads themselves still have
        // free places.
        Assert.True(handler.IsAllRoadsFull(CustomerRoadType.Checkout));
        Assert.Null(handler.GetMostAvailableRoad(CustomerRoadType.Checkout));
    });

    [Fact]
    public void Customers_queue_in_order_of_joining_and_step_forward_when_the_head_leaves() => InWorld(() =>
    {
        var road = NewRoad(CustomerRoadType.TicketMachine, 8);
        var parent = new GameObject("Customers").Transform;
        var queue = new List<Customer>();
        for (int i = 0; i < 3; i++)
        {
            var c = CustomerFactory.Create(parent);
            // The line is joined first, since the move goes to the dot the customer holds in it.
            c.customerBrain!.SetLine(road);
            c.customerBrain.MoveToCurrentDot(false);
            queue.Add(c);
        }
        Assert.Equal([0, 1, 2], queue.Select(c => c.customerLineController!.CurrentDot!.index));
        Assert.True(road.TryGetFirstCustomer(out var head));
        Assert.Same(queue[0], head);

        // Leaving has two sides: the road drops the customer from its queue, then the customer
        // lets go of its line. The others stay where they are until MoveAllCustomersFront shifts
        // them, from dots 1 and 2 to 0 and 1.
        road.RemoveCustomer(queue[0]);
        queue[0].customerLineController!.RemoveLine();
        road.MoveAllCustomersFront();
        Assert.Equal([0, 1], queue.Skip(1).Select(c => c.customerLineController!.CurrentDot!.index));
        Assert.Same(queue[1], ((CustomerRoadDot)road.dotsByOrder[0]).customerInside);
        Assert.Null(((CustomerRoadDot)road.dotsByOrder[2]).customerInside);
        Assert.True(road.TryGetFirstCustomer(out head));
        Assert.Same(queue[1], head);
    });

    [Fact]
    public void A_standing_idle_customer_takes_a_chair_that_frees_up_and_stops_looking_once_seated()
    {
        using var w = new SceneWorld(("Idle", _ => { }));
        w.Load(0);
        var go = new GameObject("Idle");
        // Room for the one chair and both standing dots.
        var idle = new IdleRoad { maxCapacity = 3 };
        idle.chairDotsByOrder.Add(new GameObject("Chair", go.Transform).AddComponent<CustomerChairDot>());
        for (int i = 0; i < 2; i++) idle.dotsByOrder.Add(NewDot(go.Transform, i));
        go.AddComponent(idle).TryToInit();
        var parent = new GameObject("Customers").Transform;
        var sitter = CustomerFactory.Create(parent);
        var stander = CustomerFactory.Create(parent);
        w.StepFrames(1);
        foreach (var c in new[] { sitter, stander })
        {
            c.customerBrain!.SetLine(idle);
            c.customerBrain.MoveToCurrentDot(false);
        }
        Assert.IsType<CustomerChairDot>(sitter.customerLineController!.CurrentDot);
        Assert.Same(idle.dotsByOrder[0], stander.customerLineController!.CurrentDot);

        idle.RemoveCustomer(sitter);
        sitter.customerLineController.RemoveLine();
        // The local table waits 2 to 4 s between looks.
        w.StepFrames((int)(1.9f / TestGame.Frame));
        Assert.Same(idle.dotsByOrder[0], stander.customerLineController.CurrentDot);
        // Together with the 1.9 s above this makes 4.1 s, past the longest wait of 4 s, so a look
        // has taken place whatever delay was drawn.
        w.StepFrames((int)(2.2f / TestGame.Frame));
        Assert.IsType<CustomerChairDot>(stander.customerLineController.CurrentDot);
        Assert.Same(stander, ((CustomerChairDot)stander.customerLineController.CurrentDot).customerInside);

        // Coming back re-arms one look; leaving ends it: the freed chair stays free.
        idle.RemoveCustomer(stander);
        stander.customerLineController.RemoveLine();
        // Longer than the longest wait, so a look that was still running would have claimed the
        // chair by now.
        w.StepFrames((int)(5f / TestGame.Frame));
        Assert.False(idle.IsAllChairsFull);
        Assert.Null(stander.customerLineController.CurrentDot);
    }
}
