/*
 * Assembles a bank's coffee objects from primitives and wires them together by hand. Build is the
 * way in: it creates the manager, swaps the machine in for its placeholder, sets the can relative
 * to the machine, then walks the registry and gives matching serving buildings a handler. The
 * Create methods and AddHandler share one pattern: child objects first, then the component that
 * receives references to them. The class keeps no state of its own; what links the parts at run
 * time is the registry, the manager and the reference that Init stores on the building.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Bank;

/// <summary>
/// A bank's coffee: the coffee manager, the coffee machine in place of its zone's placeholder, the
/// trash can beside it, a tiredness handler on every staffed serving building and the coffee tutorial.
/// Runs after the serving buildings have taken their places in the registry.
/// </summary>
public static class BankCoffee
{
    /// <summary>
    /// The slot layout has room for eight: from a ninth slot on, positions would repeat those of
    /// the second row.
    /// </summary>
    public const int CupSlots = 6;
    public const float MachineZoneRadius = 0.8f;
    public const float ZoneFillSeconds = 0.3f;
    /// <summary>
    /// Added to the machine's world position, so the machine's half turn does not swing the can to
    /// its other side.
    /// </summary>
    public static readonly Vector3 TrashCanOffset = new(2f, 0f, 1.2f);
    public static readonly Vector3 HandlerTriggerSize = new(2.6f, 2f, 3.4f);

    public static readonly Rgba MachineBody = Rgba.FromHex("#3B2A20");
    public static readonly Rgba MachineFront = Rgba.FromHex("#B87333");
    public static readonly Rgba CanColor = Rgba.FromHex("#5E6B73");
    public static readonly Rgba TiredGlow = Rgba.FromHex("#E67E22");
    public static readonly Rgba EnergyColor = Rgba.FromHex("#F4D03F");

    /// <summary>
    /// When no machine comes back from Replace, the can is skipped but handlers and tutorial are
    /// still made; the handlers then count no services, since the manager reports the coffee system
    /// as inactive.
    /// </summary>
    public static void Build(Scene scene)
    {
        new GameObject("CoffeeManager").AddComponent<CoffeeManager>();
        var machine = BankDropZones.Replace(scene, BuildingType.CoffeeMachine, CreateMachine);
        if (machine is not null) CreateTrashCan(machine.Transform.Parent, machine.Transform.Position + TrashCanOffset);
        // Buildings get a handler whether or not they are bought or staffed yet, because the
        // handler checks for a worker at each service. Without a registry this step is skipped.
        if (BankDropZones.FindRegistry(scene) is { } registry)
            foreach (var building in registry.bankBuildings)
                if (building is ServeBuilding serve && IsCoffeeNeeding(serve.buildingType)) AddHandler(serve);
        CreateTutorial();
    }

    public static bool IsCoffeeNeeding(BuildingType type)
    {
        // Each entry stands for a whole family, so it is widened to its similar types before the
        // test. The manager builds its candidate list from the same array, which keeps the two in
        // agreement.
        foreach (var family in CoffeeManager.CoffeeNeedingFamilies)
            if (family.GetSimilarBuildingTypeList().Contains(type)) return true;
        return false;
    }

    /// <summary>The machine on an active root, its body shown by its zone; it faces the hall, its counter of cups in front.</summary>
    public static CoffeeMachine CreateMachine(Transform? parent, Vector3 at, DropZone? zone)
    {
        var root = new GameObject("CoffeeMachineBuilding", parent);
        root.Transform.Position = at;
        // After the half turn local +z points to world -z, so the counter at 0.3 and the collect
        // zone at 1.3 lie on that side of the machine.
        root.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var model = new GameObject("Model", root.Transform);
        // Counter, cup slots and collect zone all hang under the model, so they are hidden along
        // with the body. With a null zone nothing in this method shows the model again.
        model.SetActive(false);
        zone?.openingSceneObjects.Add(model);

        // This is the part handed over as animatingObject: the label and the spawn point move with
        // it, while the counter and its cups stay still.
        var body = new GameObject("Body", model.Transform);
        body.Transform.LocalPosition = new Vector3(0f, 0f, -0.4f);
        ShapeRenderer.Add(body, ShapeKind.Cube, MachineBody, new Vector3(1.2f, 1.4f, 0.7f), new Vector3(0f, 0.7f, 0f));
        ShapeRenderer.Add(body, ShapeKind.Cube, MachineFront, new Vector3(0.8f, 0.5f, 0.05f), new Vector3(0f, 1.0f, 0.36f));
        ShapeRenderer.Add(body, ShapeKind.Cylinder, Palette.Steel, new Vector3(0.12f, 0.25f, 0.12f), new Vector3(0f, 0.62f, 0.3f));
        model.AddComponent(new NavBlock { size = new Vector3(1.2f, 0f, 1.5f) });
        body.AddComponent(new WorldLabel { Text = "Coffee", FontSize = 14, Color = Palette.Cream, Offset = new Vector3(0f, 1.8f, 0f) });

        var counter = new GameObject("Counter", model.Transform);
        counter.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        ShapeRenderer.Add(counter, ShapeKind.Cube, Palette.Wood, new Vector3(1.3f, 0.6f, 0.5f), new Vector3(0f, 0.3f, 0f));
        var stack = counter.AddComponent(new AnimatedLayoutedStack<WorldCoffee> { itemYOffset = PlayerCarryBuilder.CupHeight });
        for (int i = 0; i < CupSlots; i++)
        {
            var slot = new GameObject("CupSlot" + i, counter.Transform);
            // Four slots to a row, 0.3 apart, at the counter's top of 0.6. Slot 0 is at x -0.45, z
            // -0.1 and slot 3 at x 0.45; slot 4 starts the second row at x -0.45, z 0.12, and slot
            // 5 follows at x -0.15.
            slot.Transform.LocalPosition = new Vector3(-0.45f + 0.3f * (i % 4), 0.6f, i < 4 ? -0.1f : 0.12f);
            stack.itemPositions.Add(slot.Transform);
        }
        var spawn = new GameObject("SpawnPoint", body.Transform);
        spawn.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.3f);

        var zoneGo = new GameObject("CollectZone", model.Transform) { Layer = Layers.Zone };
        zoneGo.Transform.LocalPosition = new Vector3(0f, 0f, 1.3f);
        var collect = zoneGo.AddComponent(new FillingZone { zoneRadius = MachineZoneRadius, zoneCompleteDuration = ZoneFillSeconds });
        var look = new GameObject("LookPoint", root.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        return root.AddComponent(new CoffeeMachine
        {
            buildingType = BuildingType.CoffeeMachine,
            dropZone = zone,
            lookPoint = look.Transform,
            spawningItemTemplate = PlayerCarryBuilder.NewCup,
            snapZone = collect,
            spawnPoint = spawn.Transform,
            animatingObject = body.Transform,
            stack = stack,
        });
    }

    /// <summary>The can and its zone, hidden until the coffee machine is bought.</summary>
    public static TrashCan CreateTrashCan(Transform? parent, Vector3 at)
    {
        var root = new GameObject("TrashCan", parent);
        root.Transform.Position = at;
        var model = new GameObject("Model", root.Transform);
        ShapeRenderer.Add(model, ShapeKind.Cylinder, CanColor, new Vector3(0.55f, 0.8f, 0.55f), new Vector3(0f, 0.4f, 0f));
        ShapeRenderer.Add(model, ShapeKind.Cylinder, Palette.Steel, new Vector3(0.6f, 0.06f, 0.6f), new Vector3(0f, 0.82f, 0f));
        var sink = new GameObject("Sink", model.Transform);
        sink.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        var stack = sink.AddComponent(new DestroyingItemStack<WorldCoffee>());
        stack.itemPositions.Add(sink.Transform);
        // Placed on the root rather than the model, so switching the model alone leaves the zone
        // as it is; TrashCan is given both.
        var zoneGo = new GameObject("ThrowZone", root.Transform) { Layer = Layers.Zone };
        zoneGo.Transform.LocalPosition = new Vector3(0f, 0f, -0.9f);
        var zone = zoneGo.AddComponent(new SnapZone { zoneRadius = 0.6f, zoneCompleteDuration = ZoneFillSeconds });
        return root.AddComponent(new TrashCan { stack = stack, snapZone = zone, model = model.Transform });
    }

    /// <summary>
    /// The building's tiredness, beside it rather than under it so that its trigger is never taken for the
    /// building's own pile: the trigger, the coffee bubble, the effects and the worker's hand-over point.
    /// </summary>
    public static CoffeeNeedingBuildingHandler AddHandler(ServeBuilding building)
    {
        var go = new GameObject(building.buildingType + "Coffee", building.Transform.Parent);
        // Position and rotation are copied once, as the handler is a sibling of the building: a
        // building moved later would leave it behind. The local offsets below turn with the
        // building.
        go.Transform.Position = building.Transform.Position;
        go.Transform.Rotation = building.Transform.Rotation;
        go.AddComponent(new BoxCollider { IsTrigger = true, Size = HandlerTriggerSize, Center = new Vector3(0f, 1f, 0f) });
        var sink = new GameObject("Sink", go.Transform);
        sink.Transform.LocalPosition = new Vector3(0f, 1.6f, -1.2f);
        var stack = sink.AddComponent(new DestroyingItemStack<WorldCoffee>());
        // One landing place is enough, since the handler sets this stack's capacity to 1.
        stack.itemPositions.Add(sink.Transform);

        var tired = new GameObject("TirednessFx", go.Transform);
        tired.Transform.LocalPosition = new Vector3(0f, 0.03f, -1.2f);
        ShapeRenderer.Add(tired, ShapeKind.Cylinder, TiredGlow.WithAlpha(0.55f), new Vector3(1.1f, 0.02f, 1.1f));
        var energized = new GameObject("EnergizedFx", go.Transform);
        energized.Transform.LocalPosition = new Vector3(0f, 2.2f, -1.2f);
        ShapeRenderer.Add(energized, ShapeKind.Sphere, EnergyColor, new Vector3(0.5f, 0.5f, 0.5f));
        // Hidden here because the handler only plays it when a cup lands; the tiredness effect is
        // instead switched off by the handler on its first frame.
        energized.SetActive(false);
        var drop = new GameObject("WorkerDropCoffeePoint", go.Transform);
        drop.Transform.LocalPosition = new Vector3(1.2f, 0f, -1.2f);

        var handler = go.AddComponent(new CoffeeNeedingBuildingHandler
        {
            stack = stack,
            tirednessFx = tired,
            uiPopup = Bubble(go.Transform),
            energizedFx = energized,
            workerDropCoffeePoint = drop.Transform,
        });
        // Must come before the handler's first frame, which reads the worker-energy value only if
        // the building is known; otherwise the maximum would stay 0 and the first counted service
        // would tire the building. It also sets the building's link to the handler, through which
        // the manager finds who can take a cup.
        handler.Init(building);
        return handler;
    }

    /// <summary>The bubble over the building that asks for coffee.</summary>
    private static UIPopup Bubble(Transform parent)
    {
        var canvasGo = new GameObject("CoffeeBubble", parent);
        canvasGo.Transform.LocalPosition = new Vector3(0f, 3.1f, 0f);
        // At 0.01 world units per canvas unit, the 160 by 70 bubble measures 1.6 by 0.7 in the
        // world.
        canvasGo.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, ReferenceResolution = new Vector2(160, 70), WorldUnitsPerCanvasUnit = 0.01f });
        canvasGo.AddComponent<UIRect>().SizeDelta = new Vector2(160, 70);
        var content = UiBuild.Stretch("Content", canvasGo.Transform);
        UiBuild.Image(content, Palette.Cream, cornerRadius: 24f);
        UiBuild.Text(UiBuild.Stretch("Text", content.Transform, 6f), "COFFEE!", 34f, PlayerCarryBuilder.CoffeeBrown);
        // A world bubble is no screen: it shows at once, even during a camera look.
        return canvasGo.AddComponent(new UIPopup { content = content, byPassOpeningLock = true, hasCanvasGroup = false });
    }

    /// <summary>The coffee tutorial and its guide arrow.</summary>
    public static CoffeeTutorial CreateTutorial()
    {
        var root = new GameObject("CoffeeTutorial");
        // The arrow is a child of the tutorial's root, so destroying the root removes both.
        var guide = TutorialArrowBuilder.Create<UIArrowOnboarding>("GuideArrow", root.Transform, TutorialArrowBuilder.SortOrder);
        return root.AddComponent(new CoffeeTutorial { uiArrowOnboarding = guide });
    }
}
