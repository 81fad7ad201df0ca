/*
 * Checks when a bank building counts as unlocked, when it reports that, and how a hired worker
 * takes over a ticket machine. Tests that need real zones, quests or a player start the whole game
 * through DropZoneKit; the service and upgrade rules run on a lone machine from NewTicketMachine.
 * The unlock event and the quest reports are static, so tests clear the reports after the game has
 * started, count from there, and remove their listener in a finally block.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class BuildingTests
{
    /// <summary>A building placed live beside the scene's zone of <paramref name="type"/>.</summary>
    private static BankBuilding Place(BuildingType type)
    {
        // The probe shares the scene's own zone, so it finds the bought state that zone already
        // has without anything being paid.
        var zone = DropZoneKit.Zone(type);
        var go = new GameObject("Probe" + type);
        return go.AddComponent(new BankBuilding { buildingType = type, dropZone = zone });
    }

    /// <summary>
    /// Counts the received unlock reports for this building alone; other quests and other buildings
    /// do not disturb the number.
    /// </summary>
    private static int UnlockReports(BuildingType type) =>
        QuestManager.ReceivedReports.Count(r => r.Key.QuestType == QuestType.Unlock && r.Key.BuildingType == type);

    [Fact]
    public void Paying_the_drop_zone_reports_the_unlock_once()
    {
        using var kit = DropZoneKit.Start();
        // Drops what was reported while the game started, so the count below comes from the
        // payment alone.
        QuestManager.ClearReports();
        var building = DropZoneKit.Building(BuildingType.Atm1);
        var reported = new List<BuildingType>();
        Action<BuildingType> listener = reported.Add;
        GlobalBuildingManager.onBuildingUnlocked += listener;
        try
        {
            var zone = DropZoneKit.Zone(BuildingType.Atm1);
            DropZoneKit.SetMoney(100);
            kit.StandOn(zone);
            Assert.True(kit.Game.RunUntil(() => reported.Count > 0, maxFrames: 600));
            // Runs on after the first report, so that a second one would have time to show up in
            // the list.
            kit.Game.RunFor(1.5f);
            Assert.True(building.IsUnlocked);
            Assert.Equal([BuildingType.Atm1], reported);
            Assert.Equal(1, UnlockReports(BuildingType.Atm1));
        }
        finally { GlobalBuildingManager.onBuildingUnlocked -= listener; }
    }

    [Theory]
    [InlineData(BuildingType.Checkout1)]
    [InlineData(BuildingType.TicketMachine1)]
    public void A_building_found_bought_reports_nothing(BuildingType type)
    {
        using var kit = DropZoneKit.Start();
        QuestManager.ClearReports();
        int reported = 0;
        Action<BuildingType> listener = _ => reported++;
        GlobalBuildingManager.onBuildingUnlocked += listener;
        try
        {
            // Placed only after the listener is on, so a report made while the building comes
            // alive would be caught.
            var building = Place(type);
            kit.Game.RunFor(0.5f);
            Assert.True(building.IsUnlocked);
            Assert.Equal(0, reported);
            Assert.Equal(0, UnlockReports(type));
        }
        finally { GlobalBuildingManager.onBuildingUnlocked -= listener; }
    }

    [Fact]
    public void A_building_without_a_zone_is_locked()
    {
        using var kit = DropZoneKit.Start();
        var go = new GameObject("Bare");
        // With no dropZone set, IsUnlocked must answer false rather than fail.
        var building = go.AddComponent(new BankBuilding { buildingType = BuildingType.Atm2 });
        kit.Game.RunFor(0.2f);
        Assert.False(building.IsUnlocked);
    }

    /// <summary>
    /// The least a machine needs of a customer: each request for money yields a new note.
    /// </summary>
    private sealed class Walker : Component, IServable
    {
        public WorldMoney GetOneMoney() => new GameObject("Note").AddComponent(new WorldMoney());
    }

    /// <summary>
    /// Builds one machine with its ring, seat and a worker model that starts inactive. The scene
    /// must be loaded before the locals are returned, because the callback fills them; the caller
    /// disposes the world.
    /// </summary>
    private static (SceneWorld W, TicketBuilding Ticket, SnapZone Seat, GameObject Worker) NewTicketMachine()
    {
        TicketBuilding ticket = null!;
        SnapZone seat = null!;
        GameObject worker = null!;
        var w = new SceneWorld(("Bank", _ =>
        {
            var root = new GameObject("Ticket");
            var ring = RingKit.NewRing(root.Transform);
            seat = new GameObject("Seat", root.Transform).AddComponent(new SnapZone());
            worker = new GameObject("Worker", root.Transform);
            worker.SetActive(false);
            ticket = root.AddComponent(new TicketBuilding { buildingType = BuildingType.TicketMachine1, circleFiller = ring, snapZone = seat, workerModel = worker });
        }));
        w.Load(0);
        w.StepFrames(1);
        // Half a second per service lets the 60 frames the tests step hold a whole one.
        ticket.SetCircleFillerDuration(0.5f);
        return (w, ticket, seat, worker);
    }

    [Fact]
    public void A_ticket_machine_serves_its_customer_only_while_worked()
    {
        var (w, ticket, _, _) = NewTicketMachine();
        // A deconstructed variable cannot be declared with using, so a second name for the same
        // world takes care of disposing it.
        using var _w = w;
        int served = 0;
        ticket.onServed += () => served++;
        var customer = new GameObject("Customer").AddComponent(new Walker());
        ticket.OnCustomerReached(customer);
        // Twice the frames that suffice once the machine runs, and still the customer must be
        // waiting.
        w.StepFrames(120);
        Assert.Equal(0, served);
        Assert.True(ticket.HasCustomer);

        ticket.StartMachine();
        w.StepFrames(60);
        Assert.Equal(1, served);
        Assert.False(ticket.HasCustomer);
    }

    [Fact]
    public void Hiring_a_worker_runs_the_machine_alone_and_closes_the_seat()
    {
        var (w, ticket, seat, worker) = NewTicketMachine();
        using var _w = w;
        Assert.False(ticket.isMachineStarted);
        ticket.HandleUpgrades(BuildingUpgradeType.BuyWorker, 1f);
        Assert.True(ticket.hasWorker);
        Assert.True(worker.ActiveSelf);
        Assert.True(ticket.isMachineStarted);
        // The seat is closed under the machine's own instance id, one key among those the seat may
        // hold.
        Assert.Contains(ticket.GameObject.InstanceId, seat.closedKeys);
        Assert.Equal(GlobalUpgradeType.WorkerWorkDurationPercentage, ticket.GetCurrentGlobalUpgradeType());

        int served = 0;
        ticket.onServed += () => served++;
        // Set again after the hire, so the 60 frames below suffice whatever the upgrade did to the
        // duration.
        ticket.SetCircleFillerDuration(0.5f);
        ticket.OnCustomerReached(new GameObject("Customer").AddComponent(new Walker()));
        w.StepFrames(60);
        Assert.Equal(1, served);
    }

    [Fact]
    public void Hiring_a_worker_while_the_player_works_the_machine_lets_the_player_go_and_the_worker_keeps_serving()
    {
        using var kit = DropZoneKit.Start();
        var ticket = BuildingManager.Instance!.GetBuilding<TicketBuilding>(BuildingType.TicketMachine1)!;
        var seat = ticket.snapZone!;
        var interactor = kit.Player.GetComponent<ZoneInteractor>()!;
        kit.Player.Transform.Position = seat.Transform.Position;
        // Waits until machine and player agree that the seat is taken; hiring sooner would not
        // test the handover.
        Assert.True(kit.Game.RunUntil(() => ticket.isMachineStarted && interactor.isPlayerInteractedWithSnappedBuilding, maxFrames: 120));

        BuildingUpgradeManager.MakeUpgrade(BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker);
        kit.Game.RunFor(1f);
        Assert.True(ticket.hasWorker);
        Assert.False(seat.isInteracted);
        Assert.False(interactor.isPlayerInteractedWithSnappedBuilding);
        Assert.True(ticket.isMachineStarted);

        kit.StepAway();
        int served = 0;
        ticket.onServed += () => served++;
        // With the player gone only the worker can serve. Two services are asked for, because the
        // first may have been begun while the player was near.
        Assert.True(kit.Game.RunUntil(() => served >= 2, maxFrames: 60 * 60), $"served {served}");
        Assert.True(ticket.isMachineStarted);
    }

    [Theory]
    [InlineData(BuildingType.TicketMachine2)]
    [InlineData(BuildingType.Checkout1)]
    public void Another_buildings_upgrade_is_ignored(BuildingType other)
    {
        var (w, ticket, _, worker) = NewTicketMachine();
        using var _w = w;
        // OnUpgraded hears of upgrades to other buildings and has to compare the type. The same
        // call with the machine's own type then hires, which shows that the type alone made the
        // difference.
        ticket.OnUpgraded(other, BuildingUpgradeType.BuyWorker, 1f);
        Assert.False(ticket.hasWorker);
        Assert.False(worker.ActiveSelf);
        ticket.OnUpgraded(BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker, 1f);
        Assert.True(ticket.hasWorker);
    }
}
