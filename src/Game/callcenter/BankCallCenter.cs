/*
 * Assembles the call center's objects in code, from shapes, components and animator controllers.
 * Build places everything from the room's corner: two parallel sets of desks under separate roots,
 * then the folder machine, the office worker with its handler, and the tutorials. Each desk or
 * machine pairs with a drop zone that holds its hidden model among the objects to open. NewFolder
 * and NewPaper are handed over as factories and called later, whenever a folder or a sheet is
 * needed. BuildPlayerParts stands apart from Build and equips the player. The two animator
 * controllers are single static instances shared by their users.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;

namespace Drovane.Game.CallCenter;

/// <summary>
/// A bank's call center: the desks of both call-center kinds on the same four spots (the kinds' switches
/// show one of them), the folder machine with its pick-up rectangle, the office worker, a hired worker
/// waiting at every desk and the two tutorials. Runs before the staff, so the desks get call-desk workers.
/// </summary>
public static class BankCallCenter
{
    /// <summary>
    /// CreateFolderMachine lays these out as two rows of three. A larger number needs a new layout
    /// there: slot 6 would get x -0.35 and z 0.18, the very place of slot 3.
    /// </summary>
    public const int FolderSlots = 6;
    /// <summary>
    /// Vertical step between piled folders, used by every folder stack here. It must stay above the
    /// height of a closed folder from NewFolder, whose cover ends at 0.055 + 0.0075 = 0.0625, or
    /// neighbours in a pile would cut into each other.
    /// </summary>
    public const float FolderHeight = 0.07f;
    /// <summary>
    /// Measured from the desk's middle to the seat's middle. The desk top is 0.75 deep, so 1.1
    /// leaves 0.725 between its back edge and the seat's centre.
    /// </summary>
    public const float DeskSeatDistance = 1.1f;
    /// <summary>
    /// In the desk's own frame. The desk top reaches 0.75 to the side, so the pad's centre lies 0.7
    /// beyond its edge.
    /// </summary>
    public static readonly Vector3 UpgradePadOffset = new(1.45f, 0f, 0f);

    public static readonly Rgba DeskTop = Rgba.FromHex("#D9CBB0");
    public static readonly Rgba DeskLegs = Rgba.FromHex("#6B4F3A");
    public static readonly Rgba NewDeskTop = Rgba.FromHex("#BFD7EA");
    public static readonly Rgba Manila = Rgba.FromHex("#E8C170");
    public static readonly Rgba PaperWhite = Rgba.FromHex("#FBFBF7");
    public static readonly Rgba StampRed = Rgba.FromHex("#C0392B");
    public static readonly Rgba MachineBody = Rgba.FromHex("#4A6FA5");
    public static readonly Rgba OfficeShirt = Rgba.FromHex("#5B7DB1");

    /// <summary>The desks' spots in the room, from its south-west corner; the first desk stands nearest the door.</summary>
    public static readonly Vector3[] DeskOffsets = [new(5.4f, 0f, 2.0f), new(2.4f, 0f, 2.0f), new(5.4f, 0f, 5.8f), new(2.4f, 0f, 5.8f)];
    public static readonly Vector3 MachineOffset = new(1.1f, 0f, 9.0f);
    public static readonly Vector3 OfficeWorkerOffset = new(6.8f, 0f, 8.8f);

    /// <summary>The desks and the worker-free call-center animators share these clips' event times.</summary>
    public static readonly AnimatorController DeskWorkerAnimatorController = CreateDeskWorkerAnimatorController();

    public static void Build(Scene scene, BankFloorPlan plan)
    {
        // The plan must contain a call-center room, since First throws when there is none. The
        // offsets are added to the room's lowest X and Z, so the first desk stands at MinX + 5.4,
        // MinZ + 2.0.
        var room = plan.Layout.Rooms.First(r => r.Room == RoomType.CallCenter).Area;
        var corner = new Vector3(room.MinX, 0f, room.MinZ);
        var registry = BankDropZones.FindRegistry(scene);
        var root = new GameObject("CallCenter");
        var oldRoot = new GameObject("OldCallCenter", root.Transform);
        var newRoot = new GameObject("NewCallCenter", root.Transform);
        root.AddComponent(new OldCallCenterSetActivityHandler { objectsToHandle = [oldRoot] });
        root.AddComponent(new NewCallCenterSetActivityHandler { objectsToHandle = [newRoot] });

        // Each kind keeps its own chain of zones, so opening an old desk leads to the next old
        // desk and never to a new one.
        DropZone? previousOld = null, previousNew = null;
        for (int i = 0; i < DeskOffsets.Length; i++)
        {
            var at = corner + DeskOffsets[i];
            // Relies on the enum listing the desks of each kind one after another in the order of
            // DeskOffsets: i = 2 gives the third type after counting from CallDesk1. A value
            // inserted between them would shift the later desks' types.
            var oldType = BuildingType.CallDesk1 + i;
            var newType = BuildingType.NewCallDesk1 + i;
            var oldZone = Zone(oldRoot.Transform, oldType, at, i == 0, previousOld);
            var newZone = Zone(newRoot.Transform, newType, at, i == 0, previousNew);
            registry?.bankBuildings.Add(CreateOldDesk(oldRoot.Transform, oldType, at, oldZone));
            registry?.bankBuildings.Add(CreateNewDesk(newRoot.Transform, newType, at, newZone));
            previousOld = oldZone;
            previousNew = newZone;
        }
        var machineAt = corner + MachineOffset;
        // The machine's zone is enabled from the start and belongs to no chain, so it does not
        // wait for any desk.
        var machineZone = BankDropZones.CreateZone(newRoot.Transform, BuildingType.FolderMachine, machineAt, isDefaultEnabled: true);
        var machine = CreateFolderMachine(newRoot.Transform, machineAt, machineZone);
        registry?.bankBuildings.Add(machine);

        var officeFrame = new GameObject("OfficeWorkerFrame", newRoot.Transform);
        var restAt = corner + OfficeWorkerOffset;
        var worker = CreateOfficeWorker(officeFrame.Transform, restAt);
        // The handler stands at the same spot as the worker, and its own Transform is the zone it
        // is given. It sits beside the worker's frame, not under the worker, because the worker
        // starts inactive and could not be started by something inside itself.
        var handler = new GameObject("OfficeWorkerHandler", restAt, newRoot.Transform);
        handler.AddComponent(new OfficeWorkerHandler { worker = worker, zone = handler.Transform });

        CreateTutorials(root.Transform);
    }

    /// <summary>
    /// Creates a zone and links it behind the previous one. For the first desk previous is null, so
    /// nothing is linked and that zone alone starts active. For desk 3, the zone is created
    /// inactive and added to desk 2's nextDropZones.
    /// </summary>
    private static DropZone Zone(Transform parent, BuildingType type, Vector3 at, bool first, DropZone? previous)
    {
        var zone = BankDropZones.CreateZone(parent, type, at, isDefaultEnabled: first);
        // Later desks wait inactive until the desk before them opens them.
        zone.GameObject.SetActive(first);
        previous?.nextDropZones.Add(zone);
        return zone;
    }

    // ---- desks ----

    private static (GameObject Root, GameObject Model) DeskBody(Transform parent, BuildingType type, Vector3 at, DropZone zone, Rgba top)
    {
        // The enum's name goes into the object's name, so the first old desk is called
        // CallDesk1Building. The root stays active while the model below it starts hidden.
        var root = new GameObject(type + "Building", parent);
        root.Transform.Position = at;
        var model = new GameObject("Model", root.Transform, active: false);
        // This hands the hidden model to the zone. Without it the zone would have no reference for
        // showing the desk once it is opened.
        zone.openingSceneObjects.Add(model);
        ShapeRenderer.AddFading(model, ShapeKind.Cube, top, new Vector3(1.5f, 0.06f, 0.75f), new Vector3(0f, 0.78f, 0f));
        ShapeRenderer.AddFading(model, ShapeKind.Cube, DeskLegs, new Vector3(1.4f, 0.74f, 0.1f), new Vector3(0f, 0.37f, 0.3f));
        // The block and the name sign sit on the model and not on the root, so they belong to the
        // part that is hidden until the desk opens.
        model.AddComponent(new NavBlock { size = new Vector3(1.5f, 0f, 0.8f) });
        model.AddComponent(new WorldLabel { Text = SignText.NameOf(type), FontSize = 11, Color = Palette.Cream, Offset = new Vector3(0f, 3.15f, 0f) });
        return (root, model);
    }

    /// <summary>The seat behind the desk, the ring above it and the camera's look point.</summary>
    private static void Equip(CallDesk desk, GameObject root, GameObject model)
    {
        var seatGo = new GameObject("Seat", model.Transform) { Layer = Layers.Zone };
        // Negative Z is the worker's side of the desk; the positive side is the front, where new
        // desks take folders from the player.
        seatGo.Transform.LocalPosition = new Vector3(0f, 0f, -DeskSeatDistance);
        var facing = new GameObject("SeatFacing", seatGo.Transform);
        desk.snapZone = seatGo.AddComponent(new SnapZone { zoneRadius = BankMachines.SeatRadius, zoneCompleteDuration = BankMachines.SeatFillSeconds, directionObject = facing });
        // SeatedWorker reads this as the parent of the hired worker, so Equip has to run before
        // it. In the other order the worker would fall back to the desk's own Transform and stand
        // in the middle of the desk.
        desk.animatedObjectParent = seatGo.Transform;
        desk.circleFiller = BankMachines.Ring(root.Transform, new Vector3(0f, 2.1f, 0.45f));
        var look = new GameObject("LookPoint", root.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        desk.lookPoint = look.Transform;
        // Beside the desk, the same spot for both kinds: twins are never shown together.
        desk.upgradePopupZone = BankUpgradeZones.Create(model.Transform, root.Transform.TransformPoint(UpgradePadOffset));
        desk.successFx = Burst(root.Transform, Rgba.FromHex("#2ECC71"));
    }

    /// <summary>
    /// Makes the short burst of one colour that a desk uses as feedback. A particle lives 0.6
    /// seconds and climbs 1.6 × 0.6 − 0.5 × 2 × 0.36 = 0.6 units, shrinking and fading to clear. At
    /// 50 a second about 30 would be alive at once, so the limit of 24 is what caps a longer run.
    /// </summary>
    private static ParticleSystem Burst(Transform parent, Rgba color)
    {
        var go = new GameObject("Fx", parent);
        go.Transform.LocalPosition = new Vector3(0f, 2.2f, 0.3f);
        return go.AddComponent(new ParticleSystem
        {
            MaxParticles = 24,
            EmissionRate = 50f,
            Lifetime = 0.6f,
            DiscRadius = 0.2f,
            StartVelocity = new Vector3(0f, 1.6f, 0f),
            Acceleration = new Vector3(0f, -2f, 0f),
            StartSize = 0.14f,
            EndSize = 0.03f,
            StartColor = color,
            EndColor = color.WithAlpha(0f),
        });
    }

    /// <summary>The desk's props, brought in one by one by the unlock show and shown at once when the desk is already bought.</summary>
    private static void OpeningProps(DropZoneOpeningObjectsAnimator animator, GameObject root, GameObject model, DropZone zone)
    {
        // Heights are set for a desk top whose surface is at 0.78 + 0.03 = 0.81. The lamp, 0.3
        // tall and centred at 0.96, starts exactly there and the keyboard just above it, so a
        // change to the desk's height in DeskBody has to be carried over here.
        animator.openingObjects.Add(Piece(model, "Monitor", Palette.Ink, new Vector3(0.5f, 0.32f, 0.04f), new Vector3(-0.2f, 1.0f, 0.28f)));
        animator.openingObjects.Add(Piece(model, "Keyboard", Palette.Night, new Vector3(0.4f, 0.03f, 0.14f), new Vector3(-0.2f, 0.83f, 0.05f)));
        animator.openingObjects.Add(Piece(model, "Lamp", Palette.Gold, new Vector3(0.08f, 0.3f, 0.08f), new Vector3(-0.62f, 0.96f, 0.22f)));
        // The caller chooses the animator's type, which lets new desks pass one with extra lists
        // for the folder tray. The same instance goes to the zone and onto the root, so both work
        // with the three props added above.
        zone.dropZoneOpeningObjectsAnimator = animator;
        root.AddComponent(animator);
    }

    /// <summary>
    /// One fading block in an object of its own, so that it can be shown, hidden or animated apart
    /// from the rest of the desk.
    /// </summary>
    private static GameObject Piece(GameObject model, string name, Rgba color, Vector3 size, Vector3 at)
    {
        var go = new GameObject(name, at, model.Transform);
        ShapeRenderer.AddFading(go, ShapeKind.Cube, color, size);
        return go;
    }

    /// <summary>
    /// Puts together a desk that works without folders. Body and props come first because the zone
    /// needs them, then the desk component, then Equip, which fills the desk's seat and effects,
    /// and last the worker who is placed on that seat. Unlike a new desk, it is also given a red
    /// burst as failFx.
    /// </summary>
    public static OldCallDesk CreateOldDesk(Transform parent, BuildingType type, Vector3 at, DropZone zone)
    {
        var (root, model) = DeskBody(parent, type, at, zone, DeskTop);
        OpeningProps(new DropZoneOpeningObjectsAnimator(), root, model, zone);
        // Drawn straight on the model and left out of openingObjects, so it comes with the desk
        // top and not with the props. Its underside is at 0.84 − 0.03 = 0.81, flush with the
        // surface.
        ShapeRenderer.AddFading(model, ShapeKind.Cube, Palette.Night, new Vector3(0.22f, 0.06f, 0.14f), new Vector3(0.45f, 0.84f, 0f));
        var desk = root.AddComponent(new OldCallDesk { buildingType = type, dropZone = zone });
        Equip(desk, root, model);
        desk.failFx = Burst(root.Transform, Rgba.FromHex("#E74C3C"));
        SeatedWorker(desk, new CallDeskAutomatableMachineWorkerAnimatorController(), out _);
        return desk;
    }

    /// <summary>
    /// Follows the order of CreateOldDesk and adds what folders need: a pile on the desk, a place
    /// for the folder in use, a sign for an empty desk, a hand-over trigger, and a worker with
    /// stamp, phone and flying paper.
    /// </summary>
    public static NewCallDesk CreateNewDesk(Transform parent, BuildingType type, Vector3 at, DropZone zone)
    {
        var (root, model) = DeskBody(parent, type, at, zone, NewDeskTop);
        // A tray of folders when the folder machine is there to fill it, an empty one while it is still to buy.
        var full = Piece(model, "FolderTray", Manila, new Vector3(0.3f, 0.08f, 0.22f), new Vector3(0.55f, 0.85f, 0.25f));
        var empty = Piece(model, "EmptyTray", Palette.Steel, new Vector3(0.3f, 0.03f, 0.22f), new Vector3(0.55f, 0.82f, 0.25f));
        // Both trays start hidden and each goes into its own list of the opening animator, never
        // into openingObjects, so the two are not brought in together with the ordinary props.
        full.SetActive(false);
        empty.SetActive(false);
        OpeningProps(new CallDropZoneOpeningObjectsAnimator { openingObjectsIfFolderUnlocked = [full], openingObjectsIfFolderLocked = [empty] }, root, model, zone);
        var stackGo = new GameObject("FolderStack", model.Transform);
        stackGo.Transform.LocalPosition = new Vector3(0.5f, 0.81f, 0f);
        // The stack has a single position, so folders rise in one pile from the desk's surface at
        // 0.81.
        var stack = stackGo.AddComponent(new AnimatedLayoutedStack<WorldFolder> { itemYOffset = FolderHeight, addDuration = 0.3f });
        stack.itemPositions.Add(stackGo.Transform);
        var label = stackGo.AddComponent(new WorldLabel { Text = "", FontSize = 12, Color = Palette.Cream });
        var place = new GameObject("CurrentFolderPlace", model.Transform);
        place.Transform.LocalPosition = new Vector3(-0.1f, 0.81f, -0.1f);
        var icon = new GameObject("NoFolderIcon", root.Transform);
        icon.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        icon.AddComponent(new WorldLabel { Text = "NO FOLDERS", FontSize = 12, Color = Palette.Cream, Background = StampRed.WithAlpha(0.85f) });
        var desk = root.AddComponent(new NewCallDesk
        {
            buildingType = type,
            dropZone = zone,
            folderStack = stack,
            currentFolderPlace = place.Transform,
            noFolderIconGo = icon,
            folderCapacityText = label,
        });
        Equip(desk, root, model);

        // The player hands folders over standing at the desk's front.
        var trigger = new GameObject("FolderHandOver", model.Transform);
        // The box reaches from 0.6 to 1.6 in front of the desk's middle, while the desk top ends
        // at 0.375, so the player can hand folders over without touching the desk. It is 1.8 wide,
        // a little more than the desk.
        trigger.Transform.LocalPosition = new Vector3(0f, 0f, 1.1f);
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.8f, 1.5f, 1f), Center = new Vector3(0f, 0.75f, 0f) });
        trigger.AddComponent(new NewCallDeskItemReceiverTriggerHandler { newCallDesk = desk });

        // Kept in a variable of its own type because the desk holds it only as the base type,
        // while the flyer, stamp and phone are set on it after SeatedWorker has returned the model
        // they hang from.
        var animator = new NewCallDeskAutomatableMachineWorkerAnimatorController();
        var workerModel = SeatedWorker(desk, animator, out var hand);
        animator.callPaperFlyer = PaperFlyer(workerModel, hand);
        animator.stampObject = Prop(workerModel, "Stamp", ShapeKind.Cylinder, StampRed, new Vector3(0.1f, 0.12f, 0.1f), new Vector3(-0.25f, 1.0f, 0.3f)).Transform;
        // The stamp is inactive and also has zero size, so whoever shows it must both activate it
        // and scale it up.
        animator.stampObject.LocalScale = Vector3.Zero;
        animator.phoneModel = Prop(workerModel, "Phone", ShapeKind.Cube, Palette.Ink, new Vector3(0.05f, 0.11f, 0.02f), new Vector3(0.19f, 1.62f, 0.04f));
        return desk;
    }

    /// <summary>The worker hired at the desk, standing at its seat, with the call-desk animator.</summary>
    private static Transform SeatedWorker(CallDesk desk, CallDeskAutomatableMachineWorkerAnimatorController controller, out Transform hand)
    {
        // Starts inactive, so the seat looks empty until the desk shows the object it receives as
        // workerModel.
        var go = new GameObject("HiredWorker", desk.animatedObjectParent ?? desk.Transform, active: false);
        var model = WorkerFactory.Body(go, WorkerFactory.SeatedShirt, hat: null);
        var animator = model.GetComponent<Animator>()!;
        // Replaces the controller the body came with by the one that has the desk layer; the Stamp
        // trigger and its events are defined there. The instance is shared by the workers of both
        // desk kinds, so a change to it reaches all of them.
        animator.Controller = DeskWorkerAnimatorController;
        controller.animator = animator;
        model.AddComponent(controller);
        desk.workerModel = go;
        desk.automatableMachineWorkerAnimatorController = controller;
        // The hand is the model's own Transform, not a separate bone. Positions given relative to
        // the hand are therefore measured from the body's origin.
        hand = model.Transform;
        return model.Transform;
    }

    // ---- folders ----

    public static FolderMachine CreateFolderMachine(Transform parent, Vector3 at, DropZone zone)
    {
        var root = new GameObject("FolderMachineBuilding", parent);
        root.Transform.Position = at;
        // A quarter turn, after which the machine's front, its local positive Z, points along the
        // room's X axis. The slot, spawn point and pick-up zone are placed in local space and turn
        // with it.
        root.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var model = new GameObject("Model", root.Transform, active: false);
        zone.openingSceneObjects.Add(model);
        var body = new GameObject("Body", model.Transform);
        ShapeRenderer.Add(body, ShapeKind.Cube, MachineBody, new Vector3(1.3f, 1.1f, 0.8f), new Vector3(0f, 0.55f, 0f));
        ShapeRenderer.Add(body, ShapeKind.Cube, Palette.Ink, new Vector3(0.9f, 0.08f, 0.06f), new Vector3(0f, 0.9f, 0.41f));
        model.AddComponent(new NavBlock { size = new Vector3(1.3f, 0f, 0.9f) });
        body.AddComponent(new WorldLabel { Text = SignText.NameOf(BuildingType.FolderMachine), FontSize = 13, Color = Palette.Cream, Offset = new Vector3(0f, 2f, 0f) });

        var top = new GameObject("Tray", model.Transform);
        // This height is the top of the body, 0.55 + 0.55. The tray hangs from the model and not
        // from the body, so folders lying on it do not move when the body is animated.
        top.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var stack = top.AddComponent(new AnimatedLayoutedStack<WorldFolder> { itemYOffset = FolderHeight });
        for (int i = 0; i < FolderSlots; i++)
        {
            var slot = new GameObject("FolderSlot" + i, top.Transform);
            // The remainder picks the column and the comparison picks the row. Slot 4 gets column
            // 1, so x = −0.35 + 0.35 = 0, and the second row at z = 0.18.
            slot.Transform.LocalPosition = new Vector3(-0.35f + 0.35f * (i % 3), 0f, i < 3 ? -0.18f : 0.18f);
            stack.itemPositions.Add(slot.Transform);
        }
        var spawn = new GameObject("SpawnPoint", body.Transform);
        // Just outside the dark slot on the front, which ends at 0.41 + 0.03 = 0.44. As a child of
        // the body it follows the body's animation, so folders keep coming out at the slot.
        spawn.Transform.LocalPosition = new Vector3(0f, 0.9f, 0.45f);

        var zoneGo = new GameObject("PickUpZone", model.Transform) { Layer = Layers.Zone };
        zoneGo.Transform.LocalPosition = new Vector3(0f, 0f, 1.5f);
        var pickUp = zoneGo.AddComponent(new FolderMachineZone { boxSize = new Vector3(0.8f, 1f, 0.6f), boxRotation = new Vector3(0f, 90f, 0f), startHeight = 1f, endHeight = 1.25f });
        var look = new GameObject("LookPoint", root.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // The machine gets NewFolder itself and not a finished folder; each call builds a separate
        // one under the parent it is given.
        return root.AddComponent(new FolderMachine
        {
            buildingType = BuildingType.FolderMachine,
            dropZone = zone,
            lookPoint = look.Transform,
            spawningItemTemplate = NewFolder,
            snapZone = pickUp,
            spawnPoint = spawn.Transform,
            animatingObject = body.Transform,
            stack = stack,
        });
    }

    /// <summary>
    /// Shared by all folders; what differs between them, such as whether one is open, belongs to
    /// each folder's own Animator.
    /// </summary>
    public static readonly AnimatorController FolderAnimator = CreateFolderAnimatorController();

    /// <summary>
    /// Builds a ring of four states: Closed, the opening swing, Opened, the closing swing. Only the
    /// two resting states look at IsOpened, while the swings leave only at their end. If the flag
    /// is cleared halfway through opening, the cover still opens fully and then closes.
    /// </summary>
    private static AnimatorController CreateFolderAnimatorController()
    {
        var c = new AnimatorController("Folder");
        c.AddBool("IsOpened");
        var layer = c.AddLayer("Cover");
        var closed = layer.AddState("Closed", new AnimationClip("Closed", 1f));
        // The swing states take their names and length from FolderAnimatorController's constants,
        // so code that refers to the states by those names keeps matching them.
        var open = layer.AddState(FolderAnimatorController.OpenedStateName, new AnimationClip("Open", FolderAnimatorController.CoverSeconds, loop: false));
        var opened = layer.AddState("Opened", new AnimationClip("Opened", 1f));
        var close = layer.AddState(FolderAnimatorController.ClosedStateName, new AnimationClip("Close", FolderAnimatorController.CoverSeconds, loop: false));
        layer.AddTransition(closed, open, 0f).WhenTrue("IsOpened");
        layer.AddTransition(open, opened, 0f).AfterExitTime(1f);
        layer.AddTransition(opened, close, 0f).WhenFalse("IsOpened");
        layer.AddTransition(close, closed, 0f).AfterExitTime(1f);
        return c;
    }

    /// <summary>A closed manila folder with its papers, the top one ready to take a stamp.</summary>
    public static WorldFolder NewFolder(Transform parent)
    {
        var go = new GameObject("Folder", parent);
        ShapeRenderer.Add(go, ShapeKind.Cube, Manila, new Vector3(0.34f, 0.02f, 0.26f), new Vector3(0f, 0.01f, 0f));
        var last = new GameObject("Papers", go.Transform);
        ShapeRenderer.Add(last, ShapeKind.Cube, PaperWhite, new Vector3(0.3f, 0.03f, 0.23f), new Vector3(0f, 0.035f, 0f));
        // A child of the papers, so hiding the papers hides the stamp mark as well. It lies at
        // 0.054, just over the papers' upper face at 0.05.
        var stamped = new GameObject("Stamped", last.Transform, active: false);
        ShapeRenderer.Add(stamped, ShapeKind.Cube, StampRed, new Vector3(0.09f, 0.005f, 0.07f), new Vector3(0.06f, 0.054f, 0.04f));
        var spine = new GameObject("Spine", go.Transform);
        // The spine is the hinge at the folder's left edge. The cover is drawn 0.17 to its right,
        // half its width, so it lies centred over the folder when closed and swings around the
        // edge when the spine turns.
        spine.Transform.LocalPosition = new Vector3(-0.17f, 0.055f, 0f);
        var cover = new GameObject("Cover", spine.Transform);
        ShapeRenderer.Add(cover, ShapeKind.Cube, Manila, new Vector3(0.34f, 0.015f, 0.26f), new Vector3(0.17f, 0f, 0f));
        var animator = go.AddComponent(new Animator { Controller = FolderAnimator });
        var opener = go.AddComponent(new FolderAnimatorController { animator = animator, cover = spine.Transform });
        return go.AddComponent(new WorldFolder { folderAnimatorController = opener, stampedPaperModels = [stamped], lastPaperModel = last });
    }

    /// <summary>
    /// Factory for one loose sheet. The mark is 0.012 thick against the paper's 0.01 and shares its
    /// centre height, so it shows on both faces while the sheet turns in the air.
    /// </summary>
    public static FlyingFolderPaper NewPaper(Transform parent)
    {
        var go = new GameObject("FlyingPaper", parent);
        ShapeRenderer.Add(go, ShapeKind.Cube, PaperWhite, new Vector3(0.28f, 0.01f, 0.21f));
        ShapeRenderer.Add(go, ShapeKind.Cube, StampRed, new Vector3(0.08f, 0.012f, 0.06f), new Vector3(0.05f, 0f, 0.04f));
        return go.AddComponent(new FlyingFolderPaper());
    }

    /// <summary>
    /// Used for the new desks' workers and for the player alike. Sheets are parented to a holder in
    /// front of the chest, which moves with the hand, while the flyer component sits on the model.
    /// </summary>
    public static CallPaperFlyer PaperFlyer(Transform model, Transform hand)
    {
        var holder = new GameObject("PaperHand", hand);
        holder.Transform.LocalPosition = new Vector3(0.3f, 1.15f, 0.35f);
        return model.GameObject.AddComponent(new CallPaperFlyer { flyingFolderPaperTemplate = NewPaper, flyingFolderPaperParent = holder.Transform });
    }

    /// <summary>
    /// Builds a hidden object for a worker to hold or use; it stays unseen until something
    /// activates it.
    /// </summary>
    private static GameObject Prop(Transform parent, string name, ShapeKind shape, Rgba color, Vector3 size, Vector3 at)
    {
        var go = new GameObject(name, at, parent, active: false);
        ShapeRenderer.Add(go, shape, color, size);
        return go;
    }

    // ---- people ----

    /// <summary>The office worker, hidden until its handler starts it; folders ride on its held-out hands.</summary>
    public static OfficeWorker CreateOfficeWorker(Transform? parent, Vector3 at)
    {
        var go = new GameObject("OfficeWorker", at, parent, active: false);
        var model = WorkerFactory.Body(go, OfficeShirt, Palette.Cream);
        model.AddComponent<HoldingHandsAnimatorBehaviour>();
        var animatorController = model.AddComponent(new OfficeWorkerAnimatorController { animator = model.GetComponent<Animator>() });
        var pile = new GameObject("Folders", model.Transform);
        pile.Transform.LocalPosition = new Vector3(0f, 1.05f, 0.45f);
        var folders = pile.AddComponent(new AnimatedLayoutedStack<WorldFolder> { itemYOffset = FolderHeight, addDuration = 0.3f });
        folders.itemPositions.Add(pile.Transform);
        var movement = WorkerFactory.Movement(go, model);
        // Movement, brain, stacker and animator controller are made before the worker, because its
        // initializer takes references to all of them.
        var brain = go.AddComponent<OfficeWorkerBrain>();
        var stacker = go.AddComponent(new OfficeWorkerFolderStacker { stack = folders, parentOfItems = pile.Transform });
        return go.AddComponent(new OfficeWorker
        {
            characterMovement = movement,
            characterAnimatorController = animatorController,
            officeWorkerBrain = brain,
            stacker = stacker,
        });
    }

    /// <summary>The player's folders in his hands and the paper prop he tears off at a desk.</summary>
    public static void BuildPlayerParts(GameObject player, Transform model, PlayerAnimatorController animator)
    {
        var pile = new GameObject("FolderPile", model);
        pile.Transform.LocalPosition = PlayerCarryBuilder.PileAt;
        var stack = pile.AddComponent(new AnimatedLayoutedStack<WorldFolder> { itemYOffset = FolderHeight });
        stack.itemPositions.Add(pile.Transform);
        // Hidden while the player has no folders yet. The sound source is put on a separate object
        // under the player, so that hiding the pile does not switch it off.
        pile.SetActive(false);
        var pop = new GameObject("FolderPop", player.Transform);
        var source = pop.AddComponent(new AudioSource());
        player.AddComponent(new PlayerFolderStacker
        {
            stack = stack,
            parentOfItems = pile.Transform,
            pitchingAudioHandler = pop.AddComponent(new UI.PitchingAudioHandler { audioSource = source }),
        });
        // The player's model serves as its own hand, as it does for the desk workers, so the paper
        // appears at the same offset from the body.
        animator.callPaperFlyer = PaperFlyer(model, model);
    }

    /// <summary>Idle and walk like every worker, and a desk layer in which "Stamp" plays one stamping with its events.</summary>
    public static AnimatorController CreateDeskWorkerAnimatorController()
    {
        var c = new AnimatorController("CallDeskWorker");
        // Of these parameters only Speed and Stamp drive transitions in this controller. Stamp has
        // to be declared before AddDeskLayer is called, since that layer's transition refers to it
        // by name.
        c.AddFloat("Speed").AddFloat("BuildingAnimationType").AddBool("IsScared").AddBool("IsCarrying")
            .AddBool("IsTired").AddBool("IsHoldingHands").AddBool("IsInit").AddBool("IsCalling").AddTrigger("Stamp");
        var body = c.AddLayer("Base");
        var idle = body.AddState("Idle", new AnimationClip("Idle", 3.4f));
        var walk = body.AddState("Walk", new AnimationClip("Walk", 1f));
        // Both comparisons leave out the limit itself, so at exactly 0.05 the worker stays in
        // whichever state it is in.
        body.AddTransition(idle, walk, 0.15f).When("Speed", ConditionMode.Greater, 0.05f);
        body.AddTransition(walk, idle, 0.15f).When("Speed", ConditionMode.Less, 0.05f);
        AddDeskLayer(c);
        return c;
    }

    /// <summary>
    /// Names the state, not the trigger or the clip, which are both called Stamp.
    /// </summary>
    public const string StampStateName = "Stamping";

    /// <summary>
    /// One stamping: the stamp comes out, the paper is stamped, torn and thrown, the stamp goes away;
    /// the events come once each, in that order.
    /// </summary>
    public static void AddDeskLayer(AnimatorController c)
    {
        var desk = c.AddLayer("Desk");
        var rest = desk.AddState("DeskRest", new AnimationClip("DeskRest", 1f));
        // The clip does not loop and its last event comes before its end, so a full run sends all
        // five events before the state is left. The event names are plain strings and must match
        // the names their receiver handles.
        var clip = new AnimationClip("Stamp", 1.1f, loop: false)
            .AddEvent(0.05f, "OnEnableStamp")
            .AddEvent(0.35f, "OnStamped")
            .AddEvent(0.55f, "OnTeared")
            .AddEvent(0.8f, "OnPaperThrowed")
            .AddEvent(0.9f, "OnDisableStamp");
        var stamp = desk.AddState(StampStateName, clip);
        desk.AddTransition(rest, stamp, 0f).WhenTrue("Stamp");
        desk.AddTransition(stamp, rest, 0f).AfterExitTime(1f);
    }

    // ---- tutorials ----

    private static void CreateTutorials(Transform parent)
    {
        // Both tutorials share one guide arrow. They hang from the common root and not from either
        // kind's root, so switching the kinds' roots does not turn them off.
        var root = new GameObject("CallCenterTutorials", parent);
        var guide = TutorialArrowBuilder.Create<UIArrowOnboarding>("GuideArrow", root.Transform, TutorialArrowBuilder.SortOrder);
        root.AddComponent(new OldCallCenterTutorial { uiArrowOnboarding = guide });
        root.AddComponent(new NewCallCenterTutorial { uiArrowOnboarding = guide });
    }
}
