using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.XRay;

/// <summary>
/// A bank's x-ray station: its two machines with their drop zones (the second opens after the first), their queue
/// roads, which every walk-in customer takes first once the first machine is bought, and the station's tutorial.
/// Runs after the customer roads and before the staff, so the machines get their hired workers.
/// </summary>
public static class XRayStationBuilder
{
    public const int RoadDots = 4;
    /// <summary>The machines' fronts face west, toward the ticket machines; customers queue out from there.</summary>
    public const float Yaw = 270f;
    public const float LightHeight = 1.9f;

    /// <summary>Where each bank's machines stand: east of the entrance's path and by the east wall, their queues reaching toward the ticket machines.</summary>
    public static IReadOnlyList<(BuildingType Type, Vector3 At)>? SpotsOf(BankType bank) => bank switch
    {
        BankType.Bank2 => [(BuildingType.XRay1, new Vector3(2.6f, 0f, -3.9f)), (BuildingType.XRay2, new Vector3(10.2f, 0f, -0.5f))],
        BankType.Bank3 => [(BuildingType.XRay1, new Vector3(2.6f, 0f, -3.9f)), (BuildingType.XRay2, new Vector3(12.2f, 0f, -0.5f))],
        _ => null,
    };

    public static void Build(Scene scene, BankFloorPlan plan, BankRoads roads)
    {
        if (SpotsOf(plan.Bank) is not { } spots) return;
        var registry = BankDropZones.FindRegistry(scene);
        var root = new GameObject("XRayStation");
        var roadsRoot = new GameObject("XRayRoads", root.Transform);
        var data = new CustomerRoadTypeData { customerRoadType = CustomerRoadType.XRay };
        DropZone? previous = null;
        XRayMachine? first = null;
        foreach (var (type, at) in spots)
        {
            bool isFirst = previous is null;
            var zone = BankDropZones.CreateZone(root.Transform, type, at, isDefaultEnabled: isFirst);
            // The second machine's zone waits until the first is bought.
            zone.GameObject.SetActive(isFirst);
            previous?.nextDropZones.Add(zone);
            previous = zone;

            var machine = CreateMachine(root.Transform, type, at, zone);
            var front = BankMachines.FrontOf(Vector3.Zero, Yaw, 1f);
            var road = BankCustomerRoads.Road(roadsRoot.Transform, type, CustomerRoadType.XRay,
                at + front * BankMachines.CustomerDistance, front * BankCustomerRoads.Spacing, Yaw + 180f, RoadDots);
            BankCustomerRoads.OpenWith(road, zone);
            if (road.dotsByOrder.Count > 0 && road.dotsByOrder[0] is CustomerRoadDot dot) machine.firstDot = dot;
            data.customerRoads.Add(road);
            registry?.bankBuildings.Add(machine);
            first ??= machine;
        }
        roads.Manager.customerRoadsHandler?.customerRoadTypeData.Add(data);

        var tutorialGo = new GameObject("XRayTutorial", root.Transform);
        var guide = TutorialArrowBuilder.Create<UIArrowOnboarding>("GuideArrow", tutorialGo.Transform, TutorialArrowBuilder.SortOrder);
        tutorialGo.AddComponent(new XRayTutorial { uiArrowOnboarding = guide, machine = first });
    }

    /// <summary>A walk-through scanner: a tunnel over a belt, a status lamp on top and the scan glow inside.</summary>
    public static XRayMachine CreateMachine(Transform? parent, BuildingType type, Vector3 at, DropZone? zone)
    {
        var root = BankMachines.Root(parent, type, at, Yaw);
        var model = BankMachines.Model(root, zone);
        // The tunnel runs across the machine's front so the queue faces into it.
        ShapeRenderer.AddFading(model, ShapeKind.Cube, XRayColors.Body, new Vector3(0.25f, 1.6f, 1.1f), new Vector3(-0.65f, 0.8f, 0f));
        ShapeRenderer.AddFading(model, ShapeKind.Cube, XRayColors.Body, new Vector3(0.25f, 1.6f, 1.1f), new Vector3(0.65f, 0.8f, 0f));
        ShapeRenderer.AddFading(model, ShapeKind.Cube, XRayColors.Body, new Vector3(1.55f, 0.3f, 1.1f), new Vector3(0f, 1.45f, 0f));
        ShapeRenderer.AddFading(model, ShapeKind.Cube, XRayColors.Tunnel, new Vector3(1.05f, 1.3f, 0.9f), new Vector3(0f, 0.65f, 0f));
        ShapeRenderer.AddFading(model, ShapeKind.Cube, XRayColors.Belt, new Vector3(1.1f, 0.08f, 1.5f), new Vector3(0f, 0.04f, 0.1f));
        // A control desk on the seat's side.
        ShapeRenderer.AddFading(model, ShapeKind.Cube, XRayColors.Body, new Vector3(0.8f, 0.75f, 0.35f), new Vector3(0f, 0.375f, -0.75f));
        ShapeRenderer.AddFading(model, ShapeKind.Cube, Palette.Ink, new Vector3(0.55f, 0.3f, 0.05f), new Vector3(0f, 0.95f, -0.7f));
        model.AddComponent(new NavBlock { size = new Vector3(1.6f, 0f, 1.2f) });
        model.AddComponent(new WorldLabel { Text = SignText.NameOf(type), FontSize = 12, Color = Palette.Cream, Offset = new Vector3(0f, 2.9f, 0f) });

        // The lamp is red; the green one covers it while the machine works.
        var lamp = new GameObject("Lamp", model.Transform);
        lamp.Transform.LocalPosition = new Vector3(0f, LightHeight - 0.25f, 0f);
        ShapeRenderer.Add(lamp, ShapeKind.Cube, XRayColors.Red, new Vector3(0.28f, 0.22f, 0.28f));
        var green = new GameObject("GreenLight", lamp.Transform);
        ShapeRenderer.Add(green, ShapeKind.Cube, XRayColors.Green, new Vector3(0.32f, 0.26f, 0.32f));
        green.SetActive(false);
        var light = Particles(lamp.Transform, "LightParticle", new Vector3(0f, 0.15f, 0f), new ParticleSystem
        {
            MaxParticles = 24, EmissionRate = 10f, Lifetime = 0.8f, DiscRadius = 0.12f,
            StartVelocity = new Vector3(0f, 0.6f, 0f), StartSize = 0.16f, EndSize = 0.02f,
            StartColor = XRayColors.Red, EndColor = Rgba.White.WithAlpha(0f),
        });
        light.Play();
        var scan = Particles(model.Transform, "XRayParticle", new Vector3(0f, 0.7f, 0.1f), new ParticleSystem
        {
            MaxParticles = 48, EmissionRate = 30f, Lifetime = 0.6f, DiscRadius = 0.45f,
            StartVelocity = new Vector3(0f, 0.9f, 0f), StartSize = 0.14f, EndSize = 0.04f,
            StartColor = XRayColors.Scan, EndColor = XRayColors.Scan.WithAlpha(0f),
        });
        var obstacle = new GameObject("SeatObstacle", model.Transform);

        var machine = root.AddComponent(new XRayMachine
        {
            buildingType = type,
            dropZone = zone,
            obstacle = obstacle,
            xrayParticle = scan,
            lightParticle = light,
            greenLight = green,
        });
        BankMachines.Equip(machine, root, model);
        return machine;
    }

    private static ParticleSystem Particles(Transform parent, string name, Vector3 localAt, ParticleSystem system)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localAt;
        return go.AddComponent(system);
    }
}
