using System.Numerics;
using Drovane.Game.Bank;

namespace Drovane.Game.Bank;

/// <summary>Where a bank's carriers rest in the staff room and where its money cart parks, in the hall and in the vault room.</summary>
public sealed record StaffSpots(Vector3 CarrierRest, Vector3 SuperCarrierRest, Vector3 CartHallSpot, Vector3 CartVaultSpot);

/// <summary>
/// Where a bank's buildings, customer entrance and exit, idle area and staff stand, and the order in
/// which its paid zones appear. Each building's zone lies on its spot.
/// </summary>
public sealed record BankFloorPlan(
    BankType Bank,
    BankLayout Layout,
    IReadOnlyList<(BuildingType Type, Vector3 At)> Spots,
    IReadOnlyList<BuildingType> Chain,
    Vector3 SpawnPoint,
    Vector3 ExitPoint,
    Vector3 IdleArea,
    StaffSpots Staff,
    float CounterYaw = 180f)
{
    /// <summary>The coffee worker waits beside the coffee machine, on its hall side.</summary>
    public static readonly Vector3 CoffeeWorkerOffset = new(-1.8f, 0f, 0.4f);

    public Vector3 CoffeeWorkerRest => SpotOf(BuildingType.CoffeeMachine) + CoffeeWorkerOffset;

    /// <summary>The chain after the first paid zone: each one appears when the one before it is bought.</summary>
    public static readonly IReadOnlyList<BuildingType> DefaultChain =
    [
        BuildingType.Atm1, BuildingType.TicketMachine2, BuildingType.Checkout2, BuildingType.Atm2,
        BuildingType.WorkerBuilding, BuildingType.CoffeeMachine, BuildingType.Checkout3,
    ];

    public static readonly BankFloorPlan Bank1 = new(
        BankType.Bank1,
        BankLayouts.Bank1,
        [
            (BuildingType.TicketMachine1, new Vector3(-6f, 0f, -5f)),
            // The counters stand in a column down the hall's middle, their queues running west and their
            // seats on the east side, so the camera looks along them and sees both sides.
            (BuildingType.Checkout1, new Vector3(0f, 0f, 1.5f)),
            // Just inside the vault's door, where a player coming through it meets it.
            (BuildingType.Vault, new Vector3(13f, 0f, 5f)),
            (BuildingType.Atm1, new Vector3(4f, 0f, -3f)),
            (BuildingType.TicketMachine2, new Vector3(-6f, 0f, -2.2f)),
            (BuildingType.Checkout2, new Vector3(0f, 0f, 4.5f)),
            (BuildingType.Atm2, new Vector3(7.5f, 0f, -3f)),
            (BuildingType.WorkerBuilding, new Vector3(14f, 0f, -4f)),
            (BuildingType.CoffeeMachine, new Vector3(7.5f, 0f, 7.5f)),
            (BuildingType.Checkout3, new Vector3(0f, 0f, 7.5f)),
        ],
        DefaultChain,
        SpawnPoint: new Vector3(-7f, 0f, -9.3f),
        ExitPoint: new Vector3(7f, 0f, -9.3f),
        IdleArea: new Vector3(-8.6f, 0f, 0.2f),
        Staff: new StaffSpots(
            CarrierRest: new Vector3(12.2f, 0f, -6.2f), SuperCarrierRest: new Vector3(15.8f, 0f, -6.2f),
            CartHallSpot: new Vector3(7.5f, 0f, 1.5f), CartVaultSpot: new Vector3(12.5f, 0f, 1.5f)),
        CounterYaw: 270f);

    /// <summary>A wider hall: the machines move out with its walls, the vault and staff room sit further east.</summary>
    public static readonly BankFloorPlan Bank2 = new(
        BankType.Bank2,
        BankLayouts.Bank2,
        [
            (BuildingType.TicketMachine1, new Vector3(-8f, 0f, -5f)),
            (BuildingType.Checkout1, new Vector3(0f, 0f, 5f)),
            (BuildingType.Vault, new Vector3(16f, 0f, 8f)),
            (BuildingType.Atm1, new Vector3(5f, 0f, -4f)),
            (BuildingType.TicketMachine2, new Vector3(-8f, 0f, -2.2f)),
            (BuildingType.Checkout2, new Vector3(3.5f, 0f, 5f)),
            (BuildingType.Atm2, new Vector3(8.5f, 0f, -4f)),
            (BuildingType.WorkerBuilding, new Vector3(16f, 0f, -4f)),
            (BuildingType.CoffeeMachine, new Vector3(8f, 0f, 9f)),
            (BuildingType.Checkout3, new Vector3(-3.5f, 0f, 5f)),
        ],
        DefaultChain,
        SpawnPoint: new Vector3(-7f, 0f, -9.3f),
        ExitPoint: new Vector3(7f, 0f, -9.3f),
        IdleArea: new Vector3(-10.6f, 0f, 0.2f),
        Staff: new StaffSpots(
            CarrierRest: new Vector3(14.2f, 0f, -6.2f), SuperCarrierRest: new Vector3(17.8f, 0f, -6.2f),
            CartHallSpot: new Vector3(9.5f, 0f, 2.5f), CartVaultSpot: new Vector3(14.5f, 0f, 3.5f)));

    public static readonly BankFloorPlan Bank3 = new(
        BankType.Bank3,
        BankLayouts.Bank3,
        [
            (BuildingType.TicketMachine1, new Vector3(-10f, 0f, -5f)),
            (BuildingType.Checkout1, new Vector3(0f, 0f, 6f)),
            (BuildingType.Vault, new Vector3(18f, 0f, 9f)),
            (BuildingType.Atm1, new Vector3(6f, 0f, -4f)),
            (BuildingType.TicketMachine2, new Vector3(-10f, 0f, -2.2f)),
            (BuildingType.Checkout2, new Vector3(3.5f, 0f, 6f)),
            (BuildingType.Atm2, new Vector3(9.5f, 0f, -4f)),
            (BuildingType.WorkerBuilding, new Vector3(18f, 0f, -2f)),
            (BuildingType.CoffeeMachine, new Vector3(9f, 0f, 11f)),
            (BuildingType.Checkout3, new Vector3(-3.5f, 0f, 6f)),
        ],
        DefaultChain,
        SpawnPoint: new Vector3(-8f, 0f, -9.3f),
        ExitPoint: new Vector3(8f, 0f, -9.3f),
        IdleArea: new Vector3(-12.6f, 0f, 0.2f),
        Staff: new StaffSpots(
            CarrierRest: new Vector3(16.2f, 0f, -6.2f), SuperCarrierRest: new Vector3(19.8f, 0f, -6.2f),
            CartHallSpot: new Vector3(11.5f, 0f, 3.5f), CartVaultSpot: new Vector3(16.5f, 0f, 5.5f)));

    public static BankFloorPlan Of(BankType bank) => bank switch
    {
        BankType.Bank2 => Bank2,
        BankType.Bank3 => Bank3,
        _ => Bank1,
    };

    public Vector3 SpotOf(BuildingType type)
    {
        foreach (var (t, at) in Spots) if (t == type) return at;
        throw new ArgumentException($"{Bank} has no spot for {type}.", nameof(type));
    }

    /// <summary>
    /// Which way a building's front, where its customers stand, faces: ticket machines face the hall,
    /// counters and cash machines face the entrance.
    /// </summary>
    public static float YawOf(BuildingType type) => type switch
    {
        BuildingType.TicketMachine1 or BuildingType.TicketMachine2 => 90f,
        _ => 180f,
    };

    /// <summary>Which way the building faces on this floor: as <see cref="YawOf"/>, the counters as the plan turns them.</summary>
    public float FacingOf(BuildingType type) => type is BuildingType.Checkout1 or BuildingType.Checkout2 or BuildingType.Checkout3
        ? CounterYaw
        : YawOf(type);
}
