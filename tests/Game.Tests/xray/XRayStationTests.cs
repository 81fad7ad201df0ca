/*
 * Plays the x-ray station of the second bank with the player seated, a worker hired, or nobody
 * there. Each test starts its own game, bought or unbought, and finds the machine through XRayKit.
 * Walk-ins queue at a bought machine, are scanned while it is worked, and then move to a ticket
 * machine road, or to the idle area when those are full. Tests that follow one customer keep a
 * reference to it and watch which road it is on.
 */
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>The x-ray station in the second bank, played through the real scene.</summary>
public class XRayStationTests
{
    /// <summary>
    /// Turns one word of a test case into an action on the machine. An unknown word does nothing
    /// and raises no error, so a misspelt step would pass unnoticed here. Hiring also steps two
    /// frames before the next step or check.
    /// </summary>
    private static void Do(string step, XRayMachine machine, TestGame game)
    {
        switch (step)
        {
            case "sit": XRayKit.SitAt(machine, game); break;
            case "leave": XRayKit.StandUp(machine, game); break;
            case "hire": CallCenterKit.Hire(machine.buildingType); game.StepFrames(2); break;
        }
    }

    /// <summary>
    /// The last column shows that the obstacle depends on the player alone: it is off only while
    /// the player sits there, and a worker runs the machine with it on.
    /// </summary>
    [Theory]
    [InlineData("", false, true)]
    [InlineData("sit", true, false)]
    [InlineData("sit leave", false, true)]
    [InlineData("hire", true, true)]
    [InlineData("sit hire leave", true, true)]
    [InlineData("hire leave", true, true)]
    public void The_light_is_green_exactly_while_the_player_or_a_worker_works_the_machine(string steps, bool works, bool obstacleOn)
    {
        using var game = XRayKit.StartInSecondBank(bought: BuildingType.XRay1);
        var machine = XRayKit.Machine();
        Assert.True(machine.IsUnlocked);
        // Empty entries are dropped, so the empty case runs no step and checks the untouched
        // machine, while "sit hire leave" runs three in order.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Do(step, machine, game);

        Assert.Equal(works, machine.isMachineStarted);
        Assert.Equal(works, machine.IsLightGreen);
        Assert.Equal(works, machine.greenLight!.ActiveSelf);
        Assert.Equal(obstacleOn, machine.obstacle!.ActiveSelf);
        // Checked one way only: a stopped machine must not scan, but a working one may simply have
        // no customer yet.
        if (!works) Assert.False(machine.IsScanning);
    }

    [Fact]
    public void Walk_ins_queue_at_the_xray_once_it_is_bought_and_a_scanned_customer_goes_on_to_a_ticket_machine()
    {
        using var game = XRayKit.StartInSecondBank(bought: BuildingType.XRay1);
        Assert.Equal(CustomerRoadType.XRay, BankCustomerManager.GetStartRoadType());
        var machine = XRayKit.Machine();
        XRayKit.SitAt(machine, game);
        Assert.True(game.RunUntil(() => machine.HasCustomer, maxFrames: 60 * 40));
        // The customer is kept in a variable because the machine's current one can change once the
        // scan is over.
        var customer = (Customer)machine.currentCustomer!;
        Assert.True(machine.IsScanning);

        Assert.True(game.RunUntil(() => XRayKit.RoadOf(customer) != CustomerRoadType.XRay, maxFrames: 60 * 10));
        Assert.Equal(CustomerRoadType.TicketMachine, XRayKit.RoadOf(customer));
    }

    [Fact]
    public void A_scanned_customer_waits_in_the_idle_area_while_every_ticket_road_is_full()
    {
        using var game = XRayKit.StartInSecondBank(bought: BuildingType.XRay1);
        var machine = XRayKit.Machine();
        // Nobody works the machine yet, so the customer stays at it while the ticket roads are
        // filled below.
        Assert.True(game.RunUntil(() => machine.HasCustomer, maxFrames: 60 * 40));
        var handler = BankCustomerManager.Instance!.customerRoadsHandler!;
        foreach (var data in handler.customerRoadTypeData)
        {
            if (data.customerRoadType != CustomerRoadType.TicketMachine) continue;
            // The loop body is empty because asking for a dot does the work: it repeats until the
            // road is full or has none to give. Inactive roads are passed over.
            foreach (var road in data.customerRoads)
                while (road.GameObject.ActiveInHierarchy && !road.IsFull() && road.GetDot() is not null) { }
        }
        Assert.True(handler.IsAllRoadsFull(CustomerRoadType.TicketMachine));

        var customer = (Customer)machine.currentCustomer!;
        // The player sits down only now, so the scan cannot end before the roads are full.
        XRayKit.SitAt(machine, game);
        Assert.True(game.RunUntil(() => XRayKit.RoadOf(customer) != CustomerRoadType.XRay, maxFrames: 60 * 10));
        Assert.Equal(CustomerRoadType.Idle, XRayKit.RoadOf(customer));
    }

    [Fact]
    public void A_station_still_for_sale_leaves_walk_ins_going_straight_to_the_ticket_machines()
    {
        using var game = XRayKit.StartInSecondBank();
        // The station was not bought in this start, so walk-ins must skip it although the machine
        // exists in the scene.
        Assert.False(XRayKit.Machine().IsUnlocked);
        Assert.Equal(CustomerRoadType.TicketMachine, BankCustomerManager.GetStartRoadType());
        Assert.True(game.RunUntil(() => BankCustomerManager.Instance!.CurrentCustomerCount > 0, maxFrames: 60 * 10));
    }

    [Fact]
    public void Clearing_the_bank_stops_a_players_machine_and_drops_its_customer()
    {
        using var game = XRayKit.StartInSecondBank(bought: BuildingType.XRay1);
        var machine = XRayKit.Machine();
        XRayKit.SitAt(machine, game);
        Assert.True(game.RunUntil(() => machine.HasCustomer, maxFrames: 60 * 40));
        BankCustomerManager.Instance!.DestroyAllCustomer();
        // No frame is stepped after the clearing, so the customer, the work, the scan and the
        // light must all be reset within that call, even though the player has not got up.
        Assert.False(machine.HasCustomer);
        Assert.False(machine.isMachineStarted);
        Assert.False(machine.IsScanning);
        Assert.False(machine.IsLightGreen);
    }
}
