using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Bank;

/// <summary>
/// A cash machine on a bank floor: its box model with the pile of notes at its side, the progress circle
/// with the pile's count above it, and the road its own customers queue on in front of it. The machine's
/// front is its local +z axis, turned by the yaw. The component sits on an active root so that it hears
/// its zone from the start; the model is a child that the zone shows once the machine is bought.
/// </summary>
public static class AtmBuilder
{
    public const int RoadDots = 4;
    /// <summary>From the machine's spot to the dot where its customer stands.</summary>
    public const float CustomerDistance = 1.4f;
    public const float DotSpacing = 0.8f;
    public const int PileColumns = 2;
    public const int PileRows = 3;
    public static readonly Vector3 PileAt = new(1.05f, 0f, 0.1f);
    public static readonly Vector3 PileTrigger = new(1.2f, 1.5f, 1.3f);

    public static readonly Rgba Body = Rgba.FromHex("#CFD8DC");
    public static readonly Rgba Screen = Rgba.FromHex("#7FDBFF");
    public static readonly Rgba Keypad = Rgba.FromHex("#BDC3C7");
    public static readonly Rgba Sign = Rgba.FromHex("#27AE60");
    public static readonly Rgba Warning = Rgba.FromHex("#E74C3C");

    public static readonly AnimatorController AnimatorController = CreateAnimatorController();

    public static AtmBuilding Create(Transform? parent, BuildingType type, Vector3 at, float yaw, DropZone? zone, CustomerRoad? road)
    {
        var root = new GameObject(type + "Building", parent);
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0f, yaw, 0f);

        var model = new GameObject("Model", root.Transform);
        var tint = model.AddComponent<TintedModel>();
        tint.renderers.Add(ShapeRenderer.Add(model, ShapeKind.Cube, Body, new Vector3(1.1f, 1.9f, 0.7f), new Vector3(0f, 0.95f, 0f)));
        tint.renderers.Add(ShapeRenderer.Add(model, ShapeKind.Cube, Screen, new Vector3(0.6f, 0.4f, 0.04f), new Vector3(0f, 1.35f, 0.36f)));
        tint.renderers.Add(ShapeRenderer.Add(model, ShapeKind.Cube, Keypad, new Vector3(0.5f, 0.06f, 0.25f), new Vector3(0f, 0.95f, 0.45f)));
        tint.renderers.Add(ShapeRenderer.Add(model, ShapeKind.Cube, Palette.Gold, new Vector3(0.3f, 0.04f, 0.04f), new Vector3(0f, 1.1f, 0.37f)));
        tint.renderers.Add(ShapeRenderer.Add(model, ShapeKind.Cube, Sign, new Vector3(1.15f, 0.25f, 0.75f), new Vector3(0f, 2.02f, 0f)));
        // Walkers go round the machine and its pile once they stand.
        model.AddComponent(new NavBlock { size = new Vector3(1.1f, 0f, 0.7f) });
        model.AddComponent(new WorldLabel { Text = SignText.NameOf(type), FontSize = 14, Color = Palette.Cream, Offset = new Vector3(0f, 3.75f, 0f) });
        var animator = model.AddComponent(new Animator { Controller = AnimatorController });
        var atmAnimator = model.AddComponent(new AtmAnimatorController { animator = animator });

        var stack = Pile(model.Transform);
        var circle = Circle(model.Transform, new Vector3(0f, 2.6f, 0f));
        road ??= Road(root.Transform, type);
        var look = new GameObject("LookPoint", root.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 1f, 0f);

        if (zone is not null)
        {
            // Hidden until its zone reports it bought.
            model.SetActive(false);
            zone.openingSceneObjects.Add(model);
        }
        return root.AddComponent(new AtmBuilding
        {
            buildingType = type,
            dropZone = zone,
            lookPoint = look.Transform,
            road = road,
            firstDot = road.dotsByOrder.Count > 0 ? road.dotsByOrder[0] as CustomerRoadDot : null,
            atmCircleFiller = circle,
            moneyStack = stack,
            atmAnimatorController = atmAnimator,
            meshRenderer = tint,
        });
    }

    /// <summary>The machine's pile at its side, with the point a carrier stands at to empty it.</summary>
    private static MoneyStack Pile(Transform model)
    {
        var stack = BankMachines.Pile(model, PileAt, new Vector3(0.7f, 0.5f, 0.7f), PileTrigger, PileColumns, PileRows, new Vector2(0.32f, 0.2f));
        var worker = new GameObject("WorkerStackPosition", stack.Transform);
        worker.Transform.LocalPosition = new Vector3(0.9f, 0f, 0f);
        stack.workerStackPosition = worker.Transform;
        return stack;
    }

    /// <summary>A world-space ring over the machine: the radial fill, the pile's count under it and a warning sign in its place while full.</summary>
    private static AtmCircleFiller Circle(Transform model, Vector3 localAt)
    {
        var canvasGo = new GameObject("AtmCircle", model);
        canvasGo.Transform.LocalPosition = localAt;
        canvasGo.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, ReferenceResolution = new Vector2(120, 160), WorldUnitsPerCanvasUnit = 0.01f });
        canvasGo.AddComponent<UIRect>().SizeDelta = new Vector2(120, 160);

        var fillParent = UiBuild.Rect("FillParent", canvasGo.Transform, UiBuild.Top, Vector2.Zero, new Vector2(100, 100), UiBuild.Top);
        var (shake, fill) = BankMachines.RingFace(fillParent, Sign);

        var label = UiBuild.Rect("Count", canvasGo.Transform, UiBuild.Bottom, Vector2.Zero, new Vector2(120, 50), UiBuild.Bottom);
        UiBuild.Image(label, Palette.Ink.WithAlpha(0.75f), cornerRadius: 10f);
        var text = UiBuild.Text(UiBuild.Stretch("Text", label.Transform, 4f), AtmCircleFiller.MoneyIcon + "0", 30f, Palette.Cream);
        var warning = UiBuild.Rect("Warning", label.Transform, UiBuild.Center, Vector2.Zero, new Vector2(44, 44));
        UiBuild.Image(warning, Warning, cornerRadius: 8f);
        UiBuild.Text(UiBuild.Stretch("Mark", warning.Transform), "!", 36f, Palette.Cream);
        warning.SetActive(false);

        return canvasGo.AddComponent(new AtmCircleFiller
        {
            fillParent = fillParent.Transform,
            shakeParent = shake,
            fillImage = fill,
            text = text,
            warningSign = warning,
        });
    }

    /// <summary>The queue straight out from the machine's front, each dot facing the machine.</summary>
    private static CustomerRoad Road(Transform root, BuildingType type)
    {
        var go = new GameObject(type + "Road", root);
        var road = new CustomerRoad { customerRoadType = CustomerRoadType.Atm };
        for (int i = 0; i < RoadDots; i++)
        {
            var dotGo = new GameObject("Dot" + i, go.Transform);
            dotGo.Transform.LocalPosition = new Vector3(0f, 0f, CustomerDistance + DotSpacing * i);
            dotGo.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            road.dotsByOrder.Add(dotGo.AddComponent<CustomerRoadDot>());
        }
        return go.AddComponent(road);
    }

    /// <summary>Idle, a card going in, and the full look.</summary>
    public static AnimatorController CreateAnimatorController()
    {
        var c = new AnimatorController("Atm");
        c.AddBool("IsInserting").AddBool("IsFull");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("AtmIdle", 1f));
        var inserting = layer.AddState("Inserting", new AnimationClip("AtmInserting", 1.5f));
        var full = layer.AddState("Full", new AnimationClip("AtmFull", 1f));
        layer.AddTransition(idle, inserting, 0.1f).WhenTrue("IsInserting");
        layer.AddTransition(inserting, idle, 0.1f).WhenFalse("IsInserting");
        layer.AddAnyStateTransition(full, 0.1f).WhenTrue("IsFull");
        layer.AddTransition(full, idle, 0.1f).WhenFalse("IsFull");
        return c;
    }
}
