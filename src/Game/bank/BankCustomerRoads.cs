using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>A bank's customer manager and the road in front of each building that has one.</summary>
public sealed record BankRoads(BankCustomerManager Manager, IReadOnlyDictionary<BuildingType, CustomerRoad> Roads);

/// <summary>
/// A bank's walk-in roads (ticket machines and checkouts), idle area, spawn and exit, and its customer
/// manager. Cash machines bring their own queues.
/// </summary>
public static class BankCustomerRoads
{
    public const int TicketDots = 8;
    public const int CheckoutDots = 6;
    public const float Spacing = 0.8f;
    public static readonly Rgba ChairColor = Rgba.FromHex("#8E5B3A");

    /// <summary>Roads of buildings that stand from the start; the others open with their zone.</summary>
    private static readonly BuildingType[] AlwaysOpen = [BuildingType.TicketMachine1, BuildingType.Checkout1];

    public static BankRoads Build(BankFloorPlan plan, IReadOnlyDictionary<BuildingType, DropZone>? zones = null, CustomerSettings? settings = null)
    {
        var root = new GameObject("CustomerRoads");
        var handler = root.AddComponent<CustomerRoadsHandler>();
        handler.spawnDot = Dot(root.Transform, "SpawnDot", plan.SpawnPoint, 0f);
        handler.endDot = Dot(root.Transform, "EndDot", plan.ExitPoint, 0f);

        var roads = new Dictionary<BuildingType, CustomerRoad>();
        var ticket = new CustomerRoadTypeData { customerRoadType = CustomerRoadType.TicketMachine };
        var checkout = new CustomerRoadTypeData { customerRoadType = CustomerRoadType.Checkout };
        foreach (var (type, at) in plan.Spots)
        {
            var roadType = RoadTypeOf(type);
            if (roadType is null) continue;
            float yaw = plan.FacingOf(type);
            var front = BankMachines.FrontOf(Vector3.Zero, yaw, 1f);
            int count = roadType == CustomerRoadType.TicketMachine ? TicketDots : CheckoutDots;
            // Customers face the building and queue straight out from its front.
            var road = Road(root.Transform, type, roadType.Value, at + front * BankMachines.CustomerDistance, front * Spacing, yaw + 180f, count);
            roads[type] = road;
            (road.customerRoadType == CustomerRoadType.TicketMachine ? ticket : checkout).customerRoads.Add(road);
            if (Array.IndexOf(AlwaysOpen, type) >= 0) continue;
            if (zones is not null && zones.TryGetValue(type, out var zone)) OpenWith(road, zone);
            else road.GameObject.SetActive(false);
        }

        var idle = IdleArea(root.Transform, plan.IdleArea);
        handler.customerRoadTypeData = [ticket, checkout, new CustomerRoadTypeData { customerRoadType = CustomerRoadType.Idle, customerRoads = [idle] }];

        var manager = new GameObject("BankCustomerManager", root.Transform).AddComponent(new BankCustomerManager
        {
            customerRoadsHandler = handler,
            customerSettings = settings ?? CustomerSettings.LoadDefaults(),
        });
        return new BankRoads(manager, roads);
    }

    private static CustomerRoadType? RoadTypeOf(BuildingType type) => type switch
    {
        BuildingType.TicketMachine1 or BuildingType.TicketMachine2 => CustomerRoadType.TicketMachine,
        BuildingType.Checkout1 or BuildingType.Checkout2 or BuildingType.Checkout3 => CustomerRoadType.Checkout,
        _ => null,
    };

    public static void OpenWith(CustomerRoad road, DropZone zone)
    {
        // Shown and hidden with its building, whichever way the zone shows it: bought now, found bought at
        // load, or opened later in the chain.
        road.GameObject.SetActive(false);
        zone.openingSceneObjects.Add(road.GameObject);
    }

    public static CustomerRoad Road(Transform parent, BuildingType type, CustomerRoadType roadType, Vector3 first, Vector3 step, float yaw, int count)
    {
        var go = new GameObject(type + "Road", parent);
        var road = new CustomerRoad { customerRoadType = roadType };
        for (int i = 0; i < count; i++) road.dotsByOrder.Add(Dot(go.Transform, "Dot" + i, first + step * i, yaw));
        return go.AddComponent(road);
    }

    /// <summary>Chairs along the west wall facing the hall from <paramref name="first"/> on, standing dots in front of them.</summary>
    private static IdleRoad IdleArea(Transform parent, Vector3 first)
    {
        var go = new GameObject("IdleArea", parent);
        var idle = new IdleRoad { maxCapacity = 8 };
        for (int i = 0; i < 4; i++)
        {
            var at = first + new Vector3(0f, 0f, i * 1.1f);
            var chairGo = new GameObject("Chair" + i, at, go.Transform);
            chairGo.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
            ShapeRenderer.Add(chairGo, ShapeKind.Cube, ChairColor, new Vector3(0.6f, 0.45f, 0.6f), new Vector3(0f, 0.225f, 0f));
            ShapeRenderer.Add(chairGo, ShapeKind.Cube, ChairColor, new Vector3(0.1f, 0.6f, 0.6f), new Vector3(-0.3f, 0.7f, 0f));
            var sit = new GameObject("SitPoint", new Vector3(0f, 0.25f, 0f), chairGo.Transform);
            idle.chairDotsByOrder.Add(chairGo.AddComponent(new CustomerChairDot { sitPoint = sit.Transform }));
        }
        for (int i = 0; i < 4; i++) idle.dotsByOrder.Add(Dot(go.Transform, "Stand" + i, first + new Vector3(1.4f, 0f, i * 1.1f), 90f));
        return go.AddComponent(idle);
    }

    private static CustomerRoadDot Dot(Transform parent, string name, Vector3 at, float yaw)
    {
        var go = new GameObject(name, at, parent);
        go.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        return go.AddComponent<CustomerRoadDot>();
    }
}
