using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Bank;

/// <summary>
/// The ticket machines and checkouts of a bank floor. Each building's component sits on an active
/// root so it hears its zone from the start; the body, seat and pile are a child that the zone shows
/// once the building is bought.
/// </summary>
public static class BankMachines
{
    public const float SeatRadius = 0.6f;
    public const float SeatFillSeconds = 0.5f;
    /// <summary>From the building's spot to the first dot of its road, along its front.</summary>
    public const float CustomerDistance = 1.5f;
    public const float SeatDistance = 1.2f;
    /// <summary>A counter's seat stands further back than a machine's, so the counter does not hide whoever sits there.</summary>
    public const float CounterSeatDistance = 1.5f;
    public const int PileColumns = 2;
    public const int PileRows = 4;
    public const float NoteLayerHeight = 0.05f;

    public static readonly Rgba TicketBody = Rgba.FromHex("#2E6F9E");
    public static readonly Rgba Screen = Rgba.FromHex("#A9E4F5");
    public static readonly Rgba CounterTop = Rgba.FromHex("#F6F1E7");
    public static readonly Rgba CounterFront = Rgba.FromHex("#3C7A55");
    public static readonly Rgba PileTable = Rgba.FromHex("#6B4F3A");

    /// <summary>Puts the real ticket machines, checkouts and cash machines in their placeholders' places, each serving its road.</summary>
    public static void Build(Scene scene, BankFloorPlan plan, BankRoads roads)
    {
        var workers = BankDropZones.Find<WorkerManager>(scene);
        if (workers is not null) workers.vault ??= BankDropZones.Find<Vault>(scene);
        foreach (var (type, _) in plan.Spots)
        {
            float yaw = plan.FacingOf(type);
            ServeBuilding? building = type switch
            {
                BuildingType.TicketMachine1 or BuildingType.TicketMachine2 =>
                    BankDropZones.Replace(scene, type, (parent, at, zone) => CreateTicketMachine(parent, type, at, yaw, zone)),
                BuildingType.Checkout1 or BuildingType.Checkout2 or BuildingType.Checkout3 =>
                    BankDropZones.Replace(scene, type, (parent, at, zone) => CreateCheckout(parent, type, at, yaw, zone)),
                _ => null,
            };
            if (type is BuildingType.Atm1 or BuildingType.Atm2)
                BankDropZones.Replace(scene, type, (parent, at, zone) => AtmBuilder.Create(parent, type, at, yaw, zone, road: null));
            if (building is null || !roads.Roads.TryGetValue(type, out var road)) continue;
            if (road.dotsByOrder.Count > 0 && road.dotsByOrder[0] is CustomerRoadDot first) building.firstDot = first;
            if (building is CheckOut checkout && checkout.moneyStack is { } stack) workers?.checkoutMoneyStacks.Add(stack);
        }
    }

    public static TicketBuilding CreateTicketMachine(Transform? parent, BuildingType type, Vector3 at, float yaw, DropZone? zone)
    {
        var root = Root(parent, type, at, yaw);
        var model = Model(root, zone);
        ShapeRenderer.AddFading(model, ShapeKind.Cube, TicketBody, new Vector3(0.9f, 1.5f, 0.7f), new Vector3(0f, 0.75f, 0f));
        ShapeRenderer.AddFading(model, ShapeKind.Cube, Screen, new Vector3(0.6f, 0.45f, 0.04f), new Vector3(0f, 1.1f, 0.36f));
        ShapeRenderer.AddFading(model, ShapeKind.Cube, Palette.Cream, new Vector3(0.3f, 0.05f, 0.06f), new Vector3(0f, 0.7f, 0.37f));
        ShapeRenderer.AddFading(model, ShapeKind.Cube, Palette.Gold, new Vector3(1f, 0.12f, 0.8f), new Vector3(0f, 1.56f, 0f));
        Block(model, new Vector3(1f, 0f, 0.8f));
        var building = root.AddComponent(new TicketBuilding { buildingType = type, dropZone = zone });
        Equip(building, root, model);
        return building;
    }

    public static CheckOut CreateCheckout(Transform? parent, BuildingType type, Vector3 at, float yaw, DropZone? zone)
    {
        var root = Root(parent, type, at, yaw);
        var model = Model(root, zone);
        ShapeRenderer.AddFading(model, ShapeKind.Cube, CounterFront, new Vector3(1.6f, 0.95f, 0.6f), new Vector3(0f, 0.475f, 0f));
        ShapeRenderer.AddFading(model, ShapeKind.Cube, CounterTop, new Vector3(1.7f, 0.08f, 0.7f), new Vector3(0f, 0.99f, 0f));
        ShapeRenderer.AddFading(model, ShapeKind.Cube, Palette.Steel, new Vector3(0.45f, 0.3f, 0.35f), new Vector3(0.35f, 1.18f, -0.05f));
        ShapeRenderer.AddFading(model, ShapeKind.Cube, Palette.Gold, new Vector3(1.7f, 0.06f, 0.06f), new Vector3(0f, 0.8f, 0.33f));
        Block(model, new Vector3(1.7f, 0f, 0.7f));

        // The pile stands on a low table at the counter's end, its reach taking in the seat, so whoever serves
        // there picks up the notes as they land.
        var stack = Pile(model.Transform, new Vector3(1.3f, 0f, 0f), new Vector3(0.75f, 0.5f, 0.9f), new Vector3(2.2f, 1.5f, 2.4f),
            PileColumns, PileRows, new Vector2(0.34f, 0.2f));

        var building = root.AddComponent(new CheckOut { buildingType = type, dropZone = zone, moneyStack = stack });
        Equip(building, root, model, CounterSeatDistance);
        return building;
    }

    /// <summary>
    /// A low table with notes laid out on it in <paramref name="columns"/> by <paramref name="rows"/> slots,
    /// layer upon layer; its trigger lets the gun, carts and carriers find it, and walkers go round it.
    /// </summary>
    public static MoneyStack Pile(Transform parent, Vector3 localAt, Vector3 table, Vector3 trigger, int columns, int rows, Vector2 slotStep)
    {
        var go = new GameObject("MoneyStack", parent);
        go.Transform.LocalPosition = localAt;
        ShapeRenderer.Add(go, ShapeKind.Cube, PileTable, table, new Vector3(0f, table.Y / 2f, 0f));
        go.AddComponent(new NavBlock { size = table with { Y = 0f } });
        var col = go.AddComponent(new BoxCollider { IsTrigger = true, Size = trigger, Center = new Vector3(0f, trigger.Y / 2f, 0f) });
        var pile = go.AddComponent(new AnimatedLayoutedStack<WorldMoney> { itemYOffset = NoteLayerHeight });
        for (int i = 0; i < columns * rows; i++)
        {
            var slot = new GameObject("Slot" + i, go.Transform);
            slot.Transform.LocalPosition = new Vector3(
                slotStep.X * (i % columns - (columns - 1) / 2f), table.Y + 0.02f, slotStep.Y * (i / columns - (rows - 1) / 2f));
            pile.itemPositions.Add(slot.Transform);
        }
        return go.AddComponent(new MoneyStack { moneys = pile, col = col });
    }

    /// <summary>Where the customer served by a building facing <paramref name="yaw"/> stands.</summary>
    public static Vector3 FrontOf(Vector3 at, float yaw, float distance = CustomerDistance) =>
        at + Vector3.Transform(new Vector3(0f, 0f, distance), Angles.Euler(new Vector3(0f, yaw, 0f)));

    public static GameObject Root(Transform? parent, BuildingType type, Vector3 at, float yaw)
    {
        var root = new GameObject(type + "Building", parent);
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        return root;
    }

    public static GameObject Model(GameObject root, DropZone? zone)
    {
        var model = new GameObject("Model", root.Transform);
        // Hidden until its zone reports it bought.
        model.SetActive(false);
        zone?.openingSceneObjects.Add(model);
        return model;
    }

    /// <summary>The seat behind the machine, its progress ring above it and the point cameras look at.</summary>
    public static void Equip(ServeBuilding building, GameObject root, GameObject model, float seatDistance = SeatDistance)
    {
        var seatGo = new GameObject("Seat", model.Transform) { Layer = Layers.Zone };
        seatGo.Transform.LocalPosition = new Vector3(0f, 0f, -seatDistance);
        var facing = new GameObject("SeatFacing", seatGo.Transform);
        var seat = seatGo.AddComponent(new SnapZone { zoneRadius = SeatRadius, zoneCompleteDuration = SeatFillSeconds, directionObject = facing });
        building.snapZone = seat;
        building.animatedObjectParent = seatGo.Transform;
        // Above the front, where it does not hide whoever works the seat behind.
        building.circleFiller = Ring(root.Transform, new Vector3(0f, 2.2f, 0.5f));
        var look = new GameObject("LookPoint", root.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        building.lookPoint = look.Transform;
    }

    /// <summary>A world-space progress ring: a dark disc with the radial fill over it.</summary>
    public static CircleFiller Ring(Transform parent, Vector3 localAt)
    {
        var canvasGo = new GameObject("Ring", parent);
        canvasGo.Transform.LocalPosition = localAt;
        canvasGo.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, ReferenceResolution = new Vector2(100, 100), WorldUnitsPerCanvasUnit = 0.007f });
        canvasGo.AddComponent<UIRect>().SizeDelta = new Vector2(100, 100);
        var fillParent = UiBuild.Stretch("FillParent", canvasGo.Transform);
        var (shake, fill) = RingFace(fillParent, Rgba.FromHex("#3498DB"));
        var (fire, emission) = RingFire(canvasGo.Transform);
        return canvasGo.AddComponent(new CircleFiller
        {
            fillParent = fillParent.Transform,
            shakeParent = shake,
            fillImage = fill,
            fireFx = fire,
            fxEmissionController = emission,
        });
    }

    /// <summary>Flames that lick round the ring and rise over it while the speed-up runs: more of them the higher the bonus.</summary>
    private static (ParticleSystem Fire, FxEmissionController Emission) RingFire(Transform ring)
    {
        var go = new GameObject("FireFx", ring);
        go.Transform.LocalPosition = new Vector3(0f, -0.15f, 0f);
        var fire = go.AddComponent(new ParticleSystem
        {
            MaxParticles = 64,
            EmissionRate = 0f,
            Lifetime = 0.75f,
            DiscRadius = 0.4f,
            StartVelocity = new Vector3(0f, 0.5f, 0f),
            Acceleration = new Vector3(0f, 1.4f, 0f),
            StartSize = 0.26f,
            EndSize = 0.06f,
            StartColor = Rgba.FromHex("#FFB627"),
            EndColor = Rgba.FromHex("#E4572E").WithAlpha(0f),
        });
        var emission = go.AddComponent(new FxEmissionController());
        emission.fxEmissionDatas.Add(new FxEmissionData { particleSystem = fire, minEmission = 10f, maxEmission = 70f });
        return (fire, emission);
    }

    /// <summary>A ring's dark disc on <paramref name="fillParent"/> and the empty radial fill that pulses inside it.</summary>
    public static (Transform Shake, UIImage Fill) RingFace(GameObject fillParent, Rgba color)
    {
        UiBuild.Image(fillParent, Palette.BarTrack.WithAlpha(0.8f), cornerRadius: 50f);
        var shake = UiBuild.Stretch("Shake", fillParent.Transform, 8f);
        var fill = UiBuild.Image(shake, color);
        fill.Fill = FillMethod.Radial360;
        fill.FillAmount = 0f;
        return (shake.Transform, fill);
    }

    /// <summary>Walkers go round the body once it stands.</summary>
    private static void Block(GameObject go, Vector3 size) => go.AddComponent(new NavBlock { size = size });
}

/// <summary>Takes its footprint out of the walkable floor when first shown.</summary>
public sealed class NavBlock : Component
{
    public Vector3 size;
    private bool _blocked;

    protected override void OnActivate()
    {
        if (_blocked || NavSurface.Current is not { } surface) return;
        _blocked = true;
        // Walkers keep their own half width off the body, as off the walls, so nobody stands half inside
        // it or in a cleft between two bodies.
        var area = Footprint(BankFloorBuilder.WalkerRadius);
        surface.AddObstacle(area.MinX, area.MinZ, area.MaxX, area.MaxZ);
        StepOut(surface, GlobalObjectManager.Player);
    }

    /// <summary>The floor the body covers, widened by <paramref name="pad"/>: its corners turned with the object, boxed on the axes.</summary>
    public FloorRect Footprint(float pad = 0f)
    {
        var half = size / 2f + new Vector3(pad, 0f, pad);
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Transform.TransformPoint(new Vector3((i & 1) == 0 ? -half.X : half.X, 0f, (i & 2) == 0 ? -half.Z : half.Z));
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        return new FloorRect(minX, minZ, maxX, maxZ);
    }

    /// <summary>The player who bought the building from its spot steps out of it rather than stand inside the body.</summary>
    private static void StepOut(NavSurface surface, Player.Player? player)
    {
        if (player is null) return;
        var at = player.Transform.Position;
        if (surface.IsWalkable(at) || !surface.SamplePosition(at, out var edge, 4f)) return;
        var away = edge - at;
        away.Y = 0f;
        var clear = away.LengthSquared() > 1e-6f ? edge + Vector3.Normalize(away) * PlayerBuilder.ColliderRadius : edge;
        var target = surface.IsWalkable(clear) ? clear : edge;
        target.Y = at.Y;
        if ((player.characterMovement as PlayerMovement)?.agent is { } agent && agent.Exists()) agent.Warp(target);
        else player.Transform.Position = target;
    }
}
