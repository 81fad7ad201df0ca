using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>
/// A bank's staff: the staff room with its carrier worker, the super carrier, and a worker
/// waiting at every machine that can hire one. Runs after the machines and the vault stand.
/// </summary>
public static class BankStaff
{

    public static readonly Rgba Locker = Rgba.FromHex("#78909C");
    public static readonly Rgba Bench = Rgba.FromHex("#8D6E63");

    public static void Build(Scene scene, BankFloorPlan plan)
    {
        var (carrierRest, superCarrierRest, coffeeWorkerRest) = (plan.Staff.CarrierRest, plan.Staff.SuperCarrierRest, plan.CoffeeWorkerRest);
        var root = new GameObject("Staff");
        var workers = BankDropZones.Find<WorkerManager>(scene);
        if (workers is not null)
        {
            if (workers.carrierWorkerPos is { } c) c.Position = carrierRest;
            if (workers.superCarrierWorkerPos is { } s) s.Position = superCarrierRest;
            foreach (var stack in workers.checkoutMoneyStacks) WorkerFactory.EnsureWorkerStackPosition(stack);
        }

        var carrier = WorkerFactory.CreateCarrierWorker(root.Transform, carrierRest);
        BankDropZones.Replace(scene, BuildingType.WorkerBuilding, (parent, at, zone) => CreateWorkerBuilding(parent, at, zone, carrier));

        var superCarrier = WorkerFactory.CreateSuperCarrierWorker(root.Transform, superCarrierRest);
        new GameObject("SuperCarrierWorkerHandler", root.Transform).AddComponent(new SuperCarrierWorkerHandler { superCarrierWorker = superCarrier });

        // The coffee worker turns to its frame's zero when idle: the frame faces the hall, not the wall behind.
        var coffeeFrame = new GameObject("CoffeeWorkerFrame", root.Transform);
        coffeeFrame.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var coffeeWorker = WorkerFactory.CreateCoffeeWorker(coffeeFrame.Transform, Vector3.Zero);
        coffeeWorker.Transform.Position = coffeeWorkerRest;
        new GameObject("CoffeeWorkerHandler", coffeeWorkerRest, root.Transform).AddComponent(new CoffeeWorkerHandler { worker = coffeeWorker });

        if (BankDropZones.FindRegistry(scene) is { } registry)
            foreach (var building in registry.bankBuildings)
                if (building is AutomatableBuilding machine && machine.workerModel is null) WorkerFactory.CreateSeatedWorker(machine);
    }

    /// <summary>Lockers and a bench, shown once the zone is bought; the building itself listens from the start.</summary>
    public static WorkerBuilding CreateWorkerBuilding(Transform? parent, Vector3 at, DropZone? zone, CarrierWorker carrier)
    {
        var go = new GameObject(BuildingType.WorkerBuilding + "Building", parent);
        go.Transform.Position = at;
        var model = new GameObject("Model", go.Transform, active: false);
        zone?.openingSceneObjects.Add(model);
        for (int i = 0; i < 3; i++)
        {
            var x = -0.55f + 0.55f * i;
            // Doors toward the room's entrance from the hall side, the bench in front of them.
            ShapeRenderer.Add(model, ShapeKind.Cube, Locker, new Vector3(0.5f, 1.8f, 0.5f), new Vector3(x, 0.9f, 0.3f));
            ShapeRenderer.Add(model, ShapeKind.Cube, Palette.Steel, new Vector3(0.06f, 0.2f, 0.02f), new Vector3(x + 0.15f, 1.0f, 0.04f));
        }
        ShapeRenderer.Add(model, ShapeKind.Cube, Bench, new Vector3(1.6f, 0.1f, 0.35f), new Vector3(0f, 0.45f, -0.45f));
        ShapeRenderer.Add(model, ShapeKind.Cube, Bench, new Vector3(0.1f, 0.4f, 0.3f), new Vector3(-0.7f, 0.2f, -0.45f));
        ShapeRenderer.Add(model, ShapeKind.Cube, Bench, new Vector3(0.1f, 0.4f, 0.3f), new Vector3(0.7f, 0.2f, -0.45f));
        model.AddComponent(new NavBlock { size = new Vector3(1.7f, 0f, 1.3f) });
        model.AddComponent(new WorldLabel { Text = SignText.NameOf(BuildingType.WorkerBuilding), FontSize = 14, Color = Palette.Cream, Offset = new Vector3(0, 2.2f, 0) });
        var look = new GameObject("LookPoint", go.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        return go.AddComponent(new WorkerBuilding { buildingType = BuildingType.WorkerBuilding, dropZone = zone, carrierWorker = carrier, lookPoint = look.Transform });
    }
}
