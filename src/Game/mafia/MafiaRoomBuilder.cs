/*
 * Builds the mafia room in code from the bank's layout and returns the MafiaSpawner wired to it.
 * Build calls the part builders in an order set by their needs: the clean stack before the
 * laundry, whose pipe ends there, then the glass, the men measured from it, and the fail sequence
 * that takes the last man as shooter. The spawner is created first, filled along the way and added
 * to the root at the end, so its component callbacks meet a finished room. CarrierReach passes
 * trigger touches from a child volume to the carrier.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Mafia;

/// <summary>
/// The mafia room of a bank, behind the hall: the escalator down from the hall, the helicopter pad, the dirty
/// stack the mafia fill, the laundry with its four machines and money pipe, the clean stack, the mafia men,
/// the glass pane they shoot through, and the raid's timer, danger overlay and guide.
/// </summary>
public static class MafiaRoomBuilder
{
    public static readonly Rgba Suit = Rgba.FromHex("#1E1E24");
    public static readonly Rgba Shirt = Rgba.FromHex("#2B2B33");
    public static readonly Rgba Hat = Rgba.FromHex("#111114");
    public static readonly Rgba HeliBody = Rgba.FromHex("#27313B");
    public static readonly Rgba HeliTrim = Rgba.FromHex("#C0392B");
    public static readonly Rgba MachineWhite = Rgba.FromHex("#E8EEF2");
    public static readonly Rgba Drum = Rgba.FromHex("#5DADE2");
    public static readonly Rgba PipeColor = Rgba.FromHex("#95A5A6").WithAlpha(0.55f);
    public static readonly Rgba StepColor = Rgba.FromHex("#3A3F44");
    public static readonly Rgba Rail = Rgba.FromHex("#F1C40F");
    public static readonly Rgba Glass = Rgba.FromHex("#AED6F1").WithAlpha(0.45f);
    public static readonly Rgba Danger = Rgba.FromHex("#E74C3C");

    /// <summary>
    /// Divided by ThrowClipSeconds it gives the event's place in the clip, so the release stays at
    /// 0.45 s when the clip's length is changed.
    /// </summary>
    public const float ThrowReleaseSeconds = 0.45f;
    public const float ThrowClipSeconds = 0.9f;
    public const int StackSlotsPerLayer = 4;
    public const int StackLayerLimit = 30;
    /// <summary>
    /// Four slots in each of 30 layers make exactly these 120 places on the raid's own two stacks;
    /// the three constants belong together.
    /// </summary>
    public const int LaundryStackCapacity = 120;
    /// <summary>
    /// Each lane's distance from the door's middle: down to the mafia room on the minus side, up to
    /// the hall on the plus side, 1.4 between them.
    /// </summary>
    public const float LaneOffset = 0.7f;

    /// <summary>
    /// Built once, when the class is first used, and shared by the Animators of the men made here,
    /// so a change to it shows on each of them.
    /// </summary>
    public static readonly AnimatorController CharacterAnimator = CreateCharacterAnimator();

    /// <summary>
    /// Idle and Walk follow Speed back and forth; the jump, the throw and the shot can cut into any
    /// state and fall back to Idle by themselves. Each call makes a new controller.
    /// </summary>
    public static AnimatorController CreateCharacterAnimator()
    {
        var c = new AnimatorController("Mafia");
        c.AddFloat("Speed").AddTrigger(MafiaAnimatorController.ShootTrigger).AddTrigger(MafiaAnimatorController.JumpTrigger)
            .AddTrigger(MafiaAnimatorController.ThrowTrigger).AddBool(MafiaAnimatorController.EntranceBool);
        var body = c.AddLayer("Base");
        var idle = body.AddState("Idle", new AnimationClip("Idle", 3.4f));
        var walk = body.AddState("Walk", new AnimationClip("Walk", 1f));
        var jump = body.AddState("Jump", new AnimationClip("MafiaJump", 0.6f, loop: false));
        // The event's time is a fraction of the clip: 0.45 / 0.9 = 0.5, the middle. Without this
        // event the bag would stay in his hand and never fly.
        var throwing = body.AddState("Throw", new AnimationClip("MafiaThrow", ThrowClipSeconds, loop: false)
            .AddEvent(ThrowReleaseSeconds / ThrowClipSeconds, nameof(MafiaAnimatorController.Throw)));
        // The fractions count against 0.8 s: the muzzle flash comes 0.08 s in and OnShootComplete
        // 0.48 s in.
        var shoot = body.AddState("Shoot", new AnimationClip("MafiaShoot", 0.8f, loop: false)
            .AddEvent(0.1f, nameof(MafiaAnimatorController.ShootEffect))
            .AddEvent(0.6f, nameof(MafiaAnimatorController.OnShootComplete)));
        // The movement sets a speed of 1 or 0, so 0.05 parts the two clearly. A value of exactly
        // 0.05 meets neither condition and leaves the state as it is.
        body.AddTransition(idle, walk, 0.15f).When("Speed", ConditionMode.Greater, 0.05f);
        body.AddTransition(walk, idle, 0.15f).When("Speed", ConditionMode.Less, 0.05f);
        body.AddAnyStateTransition(jump, 0.05f).WhenTrue(MafiaAnimatorController.JumpTrigger);
        body.AddAnyStateTransition(throwing, 0.05f).WhenTrue(MafiaAnimatorController.ThrowTrigger);
        body.AddAnyStateTransition(shoot, 0.05f).WhenTrue(MafiaAnimatorController.ShootTrigger);
        // An exit time of 1 lets the clip play to its end. These three clips do not loop, so
        // without the way back he would stay in the last pose.
        body.AddTransition(jump, idle, 0.1f).AfterExitTime(1f);
        body.AddTransition(throwing, idle, 0.1f).AfterExitTime(1f);
        body.AddTransition(shoot, idle, 0.1f).AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// Measures from the room's low corner, not its middle: At(room, 6f, 6.5f) lies 6 along X and
    /// 6.5 along Z from MinX and MinZ. A room that grows on its far sides leaves the furniture
    /// where it is.
    /// </summary>
    private static Vector3 At(FloorRect m, float dx, float dz, float y = 0f) => new(m.MinX + dx, y, m.MinZ + dz);

    /// <summary>An object at a world point under <paramref name="parent"/>.</summary>
    private static GameObject Place(string name, Vector3 world, Transform parent, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        // Set as a world position after the parenting, so callers can pass room coordinates
        // whatever the parent's own place is.
        go.Transform.Position = world;
        return go;
    }

    public static MafiaSpawner Build(Scene scene, BankLayout layout)
    {
        // First throws when nothing matches, here and for the door below, so Build may be called
        // only for a layout that has a mafia room with a door to the hall.
        var room = layout.Rooms.First(r => r.Room == RoomType.Mafia).Area;
        // Looks for a door in the wall at the room's MinZ edge that lies wholly within the room's
        // width; the 0.01 allows for float rounding in the wall's position.
        var door = layout.Doors.First(d => !d.AlongZ && MathF.Abs(d.At - room.MinZ) < 0.01f && d.From >= room.MinX && d.To <= room.MaxX);
        float doorMid = (door.From + door.To) / 2f;
        // May be null; the escalator and the laundry are then built all the same but not listed
        // among the bank's buildings.
        var registry = BankDropZones.FindRegistry(scene);

        var root = new GameObject("MafiaRoom");
        var spawner = new MafiaSpawner();
        var escalator = BuildEscalator(root.Transform, room, door, doorMid);
        registry?.bankBuildings.Add(escalator);
        spawner.escalatorBuilding = escalator;

        // The stacks of the raid.
        spawner.dirtyMoneyStack = Stack<MafiaDirtyMoneyStack>(root.Transform, "DirtyStack", At(room, 6f, 6.5f), giving: true, StackLayerLimit);
        spawner.cleanMoneyStack = Stack<MafiaCleanMoneyStack>(root.Transform, "CleanStack", At(room, 12.3f, 4f), giving: false, StackLayerLimit);
        var laundry = BuildLaundry(root.Transform, room, spawner.cleanMoneyStack);
        registry?.bankBuildings.Add(laundry);
        spawner.laundryMachineBuilding = laundry;
        spawner.moneyPipe = laundry.moneyPipe;

        spawner.mafiaMoneyCarrier = BuildCarrier(root.Transform);
        var idle = new GameObject("CarrierIdlePoint", new Vector3(doorMid - 2.6f, 0f, room.MinZ + 1.6f), root.Transform);
        spawner.idlePoint = idle.Transform;
        // With keepWorldPose false the carrier drops onto the idle point instead of keeping the
        // place where it was built.
        spawner.mafiaMoneyCarrier.Transform.SetParent(idle.Transform, keepWorldPose: false);
        spawner.mafiaMoneyCarrier.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        ShapeRenderer.Add(idle, ShapeKind.Cylinder, Palette.Steel, new Vector3(0.9f, 0.04f, 0.9f), new Vector3(0f, 0.02f, 0f));

        // The helicopter and its men.
        var pad = At(room, 3.2f, 8.5f);
        BuildPad(root.Transform, pad);
        var heli = BuildHelicopter(root.Transform, pad, out var heliAnimator);
        spawner.helicopter = heli.Transform;
        // The helicopter itself flies, so its landing place is kept as a separate object that
        // stays on the pad.
        var landing = new GameObject("HelicopterLanding", pad, root.Transform);
        // Built before the men, because the last man's shooting point is measured from the pane.
        var glass = BuildGlass(root.Transform, room, door);
        spawner.glassShatter = glass;
        // The order carries meaning: the first two men throw the money and the last one is the
        // shooter. Adding a place at the end therefore moves the shooting to the new man.
        Vector3[] places = [At(room, 5f, 4.6f), At(room, 7.3f, 5.2f), At(room, 3.2f, 4.2f)];
        for (int i = 0; i < places.Length; i++)
        {
            // Puts the shooter 0.4 to the side of the pane and 1.8 into the room. The -1.3 takes
            // away the height of the pane's centre; the other men get null and so no shooting
            // point.
            var shootAt = i == places.Length - 1 ? glass.Transform.Position + new Vector3(0.4f, -1.3f, 1.8f) : (Vector3?)null;
            spawner.mafiaCharacters.Add(BuildCharacter(root.Transform, $"Mafia{i}", pad, places[i], shootAt, spawner));
        }

        var lookTarget = new GameObject("EntranceLookTarget", root.Transform);
        // The path runs at height 1 from just inside the door, past the pad, to the dirty stack.
        // The two throwers are read from the list by index, so the men have to be in it already.
        var entrance = root.AddComponent(new MafiaEntranceSequence
        {
            lookTarget = lookTarget.Transform,
            helicopterAnimator = heliAnimator,
            splinePath = new SplinePath([new Vector3(doorMid, 1f, room.MinZ + 1f), At(room, 8f, 4f, 1f), pad + new Vector3(1f, 1f, -1f), At(room, 6f, 6.5f, 1f)]),
            mafiaSpawner = spawner,
            defaultHelicopterPos = landing.Transform,
            moneyThrowingMafiaCharacters = [spawner.mafiaCharacters[0], spawner.mafiaCharacters[1]],
            moneyThrowParticle = Particles(spawner.dirtyMoneyStack.Transform, MafiaBills.DirtyColor, 1.2f),
        });
        // The sequence and the helicopter's animator refer to each other, so this side is set once
        // both exist.
        heliAnimator.mafiaEntranceSequence = entrance;
        spawner.mafiaEntranceSequence = entrance;
        spawner.mafiaSuccessSequence = root.AddComponent(new MafiaSuccessSequence { helicopterAnimator = heliAnimator, mafiaSpawner = spawner });
        spawner.mafiaFailSequence = BuildFail(root.Transform, layout, room, pad, glass, spawner, heliAnimator);

        var hud = BuildHud(root.Transform, out var danger);
        // The overlay is made with the screen but driven by the fail sequence, which has to exist
        // before the two can be joined here.
        spawner.mafiaFailSequence.screenDangerEffectHandler.canvasGroup = danger;
        spawner.mafiaTimer = hud;
        var look = new GameObject("QuestLookPoint", room.Center + new Vector3(0f, 1f, 0f), root.Transform);
        spawner.questLookPoint = look.Transform;

        var tutorialGo = new GameObject("MafiaTutorial", root.Transform);
        var guide = TutorialArrowBuilder.Create<UIArrowOnboarding>("MafiaGuideArrow", tutorialGo.Transform, TutorialArrowBuilder.SortOrder);
        spawner.mafiaTutorial = tutorialGo.AddComponent(new MafiaTutorial { uiArrowOnboarding = guide, mafiaSpawner = spawner });

        var stacks = new List<MafiaMoneyStack>();
        // Gathers the raid's stacks and the laundry's in one go. The laundry's pair hangs under a
        // model that starts inactive, so without includeInactive those two would be left with no
        // spawner.
        root.GetComponentsInChildren(stacks, includeInactive: true);
        foreach (var stack in stacks) stack.mafiaSpawner = spawner;
        root.AddComponent(spawner);
        return spawner;
    }

    // ---- escalator -----------------------------------------------------------------------------------

    private static EscalatorBuilding BuildEscalator(Transform parent, FloorRect room, DoorLayout door, float mid)
    {
        // Stands on the wall line at the door's middle, so the shapes below can use local X as the
        // distance from the middle.
        var go = new GameObject("EscalatorBuilding", new Vector3(mid, 0f, room.MinZ), parent);
        // The doorway is the escalator's: nobody walks through it, the player rides.
        var blocker = new GameObject("DoorBlock", go.Transform);
        // As wide as the door and 1.2 deep; the lanes start 1.6 and 1.8 from the wall line and
        // stay clear of it.
        blocker.AddComponent(new NavBlock { size = new Vector3(door.To - door.From, 1f, 1.2f) });
        float width = door.To - door.From;

        var closed = new GameObject("Closed", go.Transform);
        ShapeRenderer.Add(closed, ShapeKind.Cube, Palette.Steel, new Vector3(width, 2f, 0.2f), new Vector3(0f, 1f, 0f));
        // Bars at heights 0.35, 0.8, 1.25 and 1.7 on a gate 2 high. They are 0.02 wider and deeper
        // than the gate, so their faces do not coincide with its own and flicker.
        for (int i = 0; i < 4; i++)
            ShapeRenderer.Add(closed, ShapeKind.Cube, Danger, new Vector3(width + 0.02f, 0.12f, 0.22f), new Vector3(0f, 0.35f + 0.45f * i, 0f));
        closed.AddComponent(new WorldLabel { Text = "Mafia Room: closed", FontSize = 13, Color = Palette.Cream, Offset = new Vector3(0f, 2.5f, 0f) });

        var open = new GameObject("Open", go.Transform);
        foreach (float side in (float[])[-LaneOffset, LaneOffset])
        {
            var lane = new GameObject("Lane", open.Transform);
            lane.Transform.LocalPosition = new Vector3(side, 0f, 0f);
            ShapeRenderer.Add(lane, ShapeKind.Cube, StepColor, new Vector3(1.1f, 0.06f, 4.2f), new Vector3(0f, 0.03f, 0.2f));
            // Nine steps 0.45 apart run from -1.7 to 1.9 along a belt that reaches from -1.9 to
            // 2.3.
            for (int s = 0; s < 9; s++)
                ShapeRenderer.Add(lane, ShapeKind.Cube, Rail.WithAlpha(0.8f), new Vector3(1.0f, 0.065f, 0.05f), new Vector3(0f, 0.035f, -1.7f + 0.45f * s));
            // The sign of the side puts each handrail on the lane's outer edge, at -0.55 for the
            // left lane and 0.55 for the right.
            ShapeRenderer.Add(lane, ShapeKind.Cube, Rail, new Vector3(0.06f, 0.9f, 4.2f), new Vector3(0.55f * MathF.Sign(side), 0.45f, 0.2f));
        }

        var link = new GameObject("Link", go.Transform);
        var building = go.AddComponent(new EscalatorBuilding { buildingType = BuildingType.Escalator, openEscalator = open, closedEscalator = closed, navMeshLinkGo = link });
        // Steps on 1.6 before the wall and off 2.2 behind it; the way up goes from 1.8 behind to
        // 2.0 before. The sideways distance of 1.4 keeps each lane's end outside the other's
        // trigger, whose radius is 0.55, so a ride does not lead straight into the ride back.
        var down = Lane(link.Transform, "ToMafiaRoom", new Vector3(mid - LaneOffset, 0f, room.MinZ - 1.6f), new Vector3(mid - LaneOffset, 0f, room.MinZ + 2.2f));
        var up = Lane(link.Transform, "ToBankHall", new Vector3(mid + LaneOffset, 0f, room.MinZ + 1.8f), new Vector3(mid + LaneOffset, 0f, room.MinZ - 2.0f));
        // The player counts as arrived when the ride down ends, and as gone when the ride up
        // begins, with a second signal at its end. During both rides he is thus outside the mafia
        // area.
        down.onTraverseEnd += building.InvokeEnteredMafiaArea;
        up.onTraverseStart += building.InvokeExitedMafiaArea;
        up.onTraverseEnd += building.InvokeOnExitedMafiaAreaComplete;

        // In the hall, 3.4 before the wall and so ahead of the lane's start: the player has to
        // reach it while the doorway is still shut.
        var zone = BankDropZones.CreateZone(parent, BuildingType.Escalator, new Vector3(mid, 0f, room.MinZ - 3.4f), isDefaultEnabled: true);
        building.dropZone = zone;
        var look = Place("LookPoint", new Vector3(mid, 1f, room.MinZ), go.Transform);
        building.lookPoint = look.Transform;
        return building;
    }

    private static EscalatorLinkTrigger Lane(Transform parent, string name, Vector3 from, Vector3 to)
    {
        var go = Place(name, from, parent);
        go.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.55f, Center = new Vector3(0f, 0.5f, 0f) });
        // Both ends are given in world coordinates though they hang under the trigger, whose own
        // place is the start.
        var start = Place("Start", from, go.Transform);
        var end = Place("End", to, go.Transform);
        // A ring on the floor shows where to step on.
        ShapeRenderer.Add(go, ShapeKind.Cylinder, Rail, new Vector3(0.9f, 0.03f, 0.9f), new Vector3(0f, 0.02f, 0f));
        return go.AddComponent(new EscalatorLinkTrigger { start = start.Transform, end = end.Transform, snapRadius = 0.75f });
    }

    // ---- stacks, carrier, laundry ----------------------------------------------------------------------

    private static T Stack<T>(Transform parent, string name, Vector3 at, bool giving, int layerLimit) where T : MafiaMoneyStack, new()
    {
        var go = Place(name, at, parent);
        var col = go.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.5f, 1f, 1.5f), Center = new Vector3(0f, 0.5f, 0f) });
        // Any type other than the dirty stack is drawn in the clean colour, so a third kind of
        // stack would need a case of its own here.
        bool dirty = typeof(T) == typeof(MafiaDirtyMoneyStack);
        ShapeRenderer.Add(go, ShapeKind.Cube, dirty ? MafiaBills.DirtyColor.WithAlpha(0.5f) : MafiaBills.CleanColor.WithAlpha(0.5f), new Vector3(1.1f, 0.05f, 0.8f), new Vector3(0f, 0.025f, 0f));
        // The step between layers is a bill's height plus a gap of 0.01, so that bills lying on
        // each other do not share a face.
        var pile = go.AddComponent(new LayoutedStack<MafiaMoney> { itemYOffset = MafiaBills.BillSize.Y + 0.01f });
        pile.SetLayerLimit(layerLimit);
        pile.SetCapacity(LaundryStackCapacity);
        for (int i = 0; i < StackSlotsPerLayer; i++)
        {
            var slot = new GameObject("Slot" + i, go.Transform);
            // Spreads the slots two by two: X changes with each index and Z after two, giving
            // (-0.2, -0.12), (0.2, -0.12), (-0.2, 0.12) and (0.2, 0.12). The height of 0.06 clears
            // the plate, whose top is at 0.05.
            slot.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.2f : 0.2f, 0.06f, i < 2 ? -0.12f : 0.12f);
            _ = new GameObject("Mark", slot.Transform);
            pile.itemPositions.Add(slot.Transform);
        }
        var spawn = new GameObject("WorkerStackPosition", new Vector3(0f, 0.3f, 0f), go.Transform);
        var labelGo = new GameObject("Percentage", go.Transform);
        var label = labelGo.AddComponent(new WorldLabel { Text = "0%", FontSize = 18, Color = Palette.Cream, Background = (dirty ? MafiaBills.DirtyColor : MafiaBills.CleanColor).WithAlpha(0.85f), Offset = new Vector3(0f, 2.2f, 0f) });
        // The flag is the opposite of the parameter: the laundry's input, made with giving false,
        // gets isFlowingInside true. The component comes last, when pile, collider and label are
        // there to be handed over.
        return go.AddComponent(new T { moneys = pile, col = col, workerStackPosition = spawn.Transform, percentageText = label, isFlowingInside = !giving });
    }

    private static MafiaMoneyCarrier BuildCarrier(Transform parent)
    {
        var go = new GameObject("MafiaCarrier", parent);
        ShapeRenderer.Add(go, ShapeKind.Cube, Palette.Wood, new Vector3(0.5f, 0.05f, 0.34f));
        var load = new GameObject("Load", go.Transform);
        load.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var bills = load.AddComponent(new AnimatedLayoutedStack<MafiaMoney> { itemYOffset = MafiaBills.BillSize.Y + 0.01f });
        // Two slots a layer, 0.12 apart, where the floor stacks have four, so the same number of
        // bills stands twice as high on the carrier.
        for (int i = 0; i < 2; i++)
        {
            var slot = new GameObject("Slot" + i, load.Transform);
            slot.Transform.LocalPosition = new Vector3(0f, 0f, i == 0 ? -0.06f : 0.06f);
            _ = new GameObject("Mark", slot.Transform);
            bills.itemPositions.Add(slot.Transform);
        }
        // The trigger sits round the player, not on the back.
        var reach = new GameObject("Reach", go.Transform);
        reach.Transform.LocalPosition = new Vector3(0f, -0.5f, -0.42f);
        reach.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.9f });
        var carrier = go.AddComponent(new MafiaMoneyCarrier { moneys = bills });
        // The collider sits on this child, while the code that answers its touches is on the
        // carrier above; this component bridges the two.
        reach.AddComponent(new CarrierReach { carrier = carrier });
        return carrier;
    }

    private static LaundryMachineBuilding BuildLaundry(Transform parent, FloorRect room, MafiaCleanMoneyStack cleanStack)
    {
        var root = new GameObject("LaundryBuilding", At(room, 10.6f, 9.6f), parent);
        var zone = BankDropZones.CreateZone(parent, BuildingType.LaundryMachine, At(room, 10.6f, 6.8f), isDefaultEnabled: true);
        // Stacks, machines, pipe and upgrade zone hang under this object, so none of them works
        // before it is switched on. It is listed with the drop zone for that, while the building
        // component sits on the root outside it.
        var model = new GameObject("Model", root.Transform, active: false);
        zone.openingSceneObjects.Add(model);
        model.AddComponent(new WorldLabel { Text = "Laundry", FontSize = 14, Color = Palette.Cream, Offset = new Vector3(0f, 2.6f, 0f) });

        // Seen from the player: he puts dirty bills on the input and takes clean ones from the
        // output.
        var input = Stack<MafiaDirtyMoneyStack>(model.Transform, "LaundryInput", At(room, 7.6f, 7.6f), giving: false, 20);
        var output = Stack<MafiaCleanMoneyStack>(model.Transform, "LaundryOutput", At(room, 9.4f, 7.4f), giving: true, 20);
        var building = root.AddComponent(new LaundryMachineBuilding { buildingType = BuildingType.LaundryMachine, dropZone = zone, inputStack = input, outputStack = output });
        // Makes four machines, the very count at which LaundryMachineBuilding switches the pipe
        // on; with fewer the pipe would never run.
        for (int i = 0; i < 4; i++)
        {
            var at = At(room, 8.8f + 1.45f * i, 9.8f);
            // Entry i serves i + 1 machines. The output stack moves 0.95 along X with each
            // purchase, to 9.4, 10.35, 11.3 and 12.25 from the room's corner.
            building.outputStackPositions.Add(Place("OutputAt" + (i + 1), At(room, 9.4f + 0.95f * i, 7.4f), model.Transform).Transform);
            // Stays off until MachineModel.Activate switches the object on.
            var m = Place("Machine" + i, at, model.Transform, active: false);
            // Left at local zero, the rest pose to which HandleFx returns it. Heights and offsets
            // are given to the shapes instead; an offset on this object would be lost after the
            // first cleaning.
            var body = new GameObject("Body", m.Transform);
            ShapeRenderer.Add(body, ShapeKind.Cube, MachineWhite, new Vector3(1.2f, 1.3f, 1.1f), new Vector3(0f, 0.65f, 0f));
            ShapeRenderer.Add(body, ShapeKind.Cube, Drum, new Vector3(0.7f, 0.7f, 0.06f), new Vector3(0f, 0.72f, -0.56f));
            ShapeRenderer.Add(body, ShapeKind.Cube, Palette.Steel, new Vector3(1.22f, 0.12f, 1.12f), new Vector3(0f, 1.3f, 0f));
            var jump = new GameObject("JumpTarget", new Vector3(0f, 0.9f, -0.5f), m.Transform);
            jump.Transform.LocalPosition = new Vector3(0f, 0.9f, -0.5f);
            building.machineModels.Add(m.AddComponent(new MachineModel
            {
                laundryMachineBuilding = building,
                jumpTarget = jump.Transform,
                body = body.Transform,
                _workParticleSystem = Particles(m.Transform, Rgba.FromHex("#FFFFFF"), 1.5f),
            }));
        }
        // Off until HandleMachineModels counts four working machines.
        var pipeGo = new GameObject("MoneyPipe", model.Transform, active: false);
        // Its path is drawn in world space.
        pipeGo.Transform.Position = Vector3.Zero;
        // Entry 3 is the output stack's place with four machines, the one count at which the pipe
        // runs. It exists only after the loop above.
        var from = building.outputStackPositions[3].Position + new Vector3(0f, 1.4f, 0f);
        var to = cleanStack.Transform.Position + new Vector3(0f, 1.4f, 0f);
        // Climbs 1.6 from above the output stack, arches over the midpoint and comes down on the
        // clean stack from 1.4 above its last point.
        var path = new SplinePath([from, from + new Vector3(0f, 1.6f, -0.6f), (from + to) / 2f + new Vector3(0f, 2.6f, 0f), to + new Vector3(0f, 1.4f, 0.6f), to]);
        // Steps of 0.04 give 26 spheres. Rounding can carry the sum slightly past 1, and the limit
        // of 1.0001 keeps the last sphere at the pipe's end.
        for (float u = 0f; u <= 1.0001f; u += 0.04f)
            ShapeRenderer.Add(pipeGo, ShapeKind.Sphere, PipeColor, new Vector3(0.42f), path.PositionAt(u));
        var pipe = pipeGo.AddComponent(new MoneyPipe { splineContainer = path, laundryMachineBuilding = building, laundryOutputStack = output, mafiaCleanMoneyStack = cleanStack });
        // The spline is given in world space.
        pipe.outputLocalSpace = new GameObject("PipeSpace", parent).Transform;
        building.moneyPipe = pipe;
        building.upgradePopupZone = BankUpgradeZones.Create(model.Transform, At(room, 12.8f, 6.6f));
        var look = new GameObject("LookPoint", new Vector3(0f, 1f, 0f), root.Transform);
        building.lookPoint = look.Transform;
        return building;
    }

    private static ParticleSystem Particles(Transform parent, Rgba color, float height)
    {
        var go = new GameObject("Particles", new Vector3(0f, height, 0f), parent);
        // The height counts from the parent: 1.2 over the dirty stack, 1.5 at a machine, 3 at the
        // room's root.
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        // At 25 a second and 0.7 s of life about 17 particles are in the air together. The end
        // colour has no alpha, so they fade instead of vanishing.
        return go.AddComponent(new ParticleSystem { EmissionRate = 25f, Lifetime = 0.7f, StartSize = 0.14f, StartColor = color, EndColor = color.WithAlpha(0f), StartVelocity = new Vector3(0f, 1.6f, 0f), DiscRadius = 0.35f });
    }

    // ---- helicopter, men, glass ----------------------------------------------------------------------

    private static void BuildPad(Transform parent, Vector3 at)
    {
        var go = new GameObject("HelicopterPad", at, parent);
        ShapeRenderer.Add(go, ShapeKind.Cylinder, Palette.Ink.WithAlpha(0.8f), new Vector3(4.4f, 0.03f, 4.4f), new Vector3(0f, 0.015f, 0f));
        // Two long bars and a cross bar form an H. Their tops lie at 0.05, above the disc's 0.03,
        // so the disc does not cover them.
        ShapeRenderer.Add(go, ShapeKind.Cube, Rail, new Vector3(0.3f, 0.04f, 2f), new Vector3(-0.6f, 0.03f, 0f));
        ShapeRenderer.Add(go, ShapeKind.Cube, Rail, new Vector3(0.3f, 0.04f, 2f), new Vector3(0.6f, 0.03f, 0f));
        ShapeRenderer.Add(go, ShapeKind.Cube, Rail, new Vector3(1.2f, 0.04f, 0.3f), new Vector3(0f, 0.03f, 0f));
    }

    private static GameObject BuildHelicopter(Transform parent, Vector3 at, out HelicopterAnimator animator)
    {
        // Starts hidden, like the men, so the room stands empty when it is built.
        var go = new GameObject("Helicopter", at, parent, active: false);
        var body = new GameObject("Body", go.Transform);
        ShapeRenderer.Add(body, ShapeKind.Sphere, HeliBody, new Vector3(2.2f, 1.5f, 3f), new Vector3(0f, 1.1f, 0f));
        // The tail reaches towards -Z and the window sits at +Z, so the helicopter's nose is its
        // forward.
        ShapeRenderer.Add(body, ShapeKind.Cube, HeliBody, new Vector3(0.35f, 0.35f, 2.6f), new Vector3(0f, 1.4f, -2.4f));
        ShapeRenderer.Add(body, ShapeKind.Cube, HeliTrim, new Vector3(0.08f, 0.8f, 0.6f), new Vector3(0f, 1.7f, -3.6f));
        ShapeRenderer.Add(body, ShapeKind.Cube, Glass, new Vector3(1.6f, 0.6f, 0.8f), new Vector3(0f, 1.4f, 1.1f));
        ShapeRenderer.Add(body, ShapeKind.Cube, Palette.Steel, new Vector3(0.1f, 0.1f, 2.6f), new Vector3(-0.8f, 0.15f, 0f));
        ShapeRenderer.Add(body, ShapeKind.Cube, Palette.Steel, new Vector3(0.1f, 0.1f, 2.6f), new Vector3(0.8f, 0.15f, 0f));
        var rotor = new GameObject("Rotor", body.Transform);
        rotor.Transform.LocalPosition = new Vector3(0f, 2.0f, 0f);
        // Two crossed blades 5.5 long, on an object of their own so that HelicopterAnimator can
        // move the rotor apart from the body.
        ShapeRenderer.Add(rotor, ShapeKind.Cube, Palette.Ink, new Vector3(5.5f, 0.05f, 0.28f));
        ShapeRenderer.Add(rotor, ShapeKind.Cube, Palette.Ink, new Vector3(0.28f, 0.05f, 5.5f));
        animator = go.AddComponent(new HelicopterAnimator { body = body.Transform, rotor = rotor.Transform });
        return go;
    }

    private static MafiaCharacter BuildCharacter(Transform parent, string name, Vector3 at, Vector3 place, Vector3? shootAt, MafiaSpawner spawner)
    {
        // He begins on the pad by the helicopter, hidden; his place in the room is a separate
        // marker below.
        var go = new GameObject(name, at, parent, active: false);
        var model = new GameObject("Model", go.Transform);
        model.AddComponent(new CharacterRig { ShirtColor = Shirt, TrouserColor = Suit, HairColor = null, HatColor = Hat });
        var animator = model.AddComponent(new Animator { Controller = CharacterAnimator });
        var gun = new GameObject("Gun", new Vector3(0.28f, 1.05f, 0.4f), model.Transform);
        gun.Transform.LocalPosition = new Vector3(0.28f, 1.05f, 0.4f);
        ShapeRenderer.Add(gun, ShapeKind.Cube, Palette.Ink, new Vector3(0.08f, 0.12f, 0.35f));
        var flash = new GameObject("Muzzle", gun.Transform);
        flash.Transform.LocalPosition = new Vector3(0f, 0f, 0.25f);
        var muzzle = flash.AddComponent(new ParticleSystem { EmissionRate = 60f, Lifetime = 0.15f, StartSize = 0.2f, StartColor = Rgba.FromHex("#F9E79F"), EndColor = Rgba.FromHex("#E67E22").WithAlpha(0f), StartVelocity = new Vector3(0f, 0f, 2f), DiscRadius = 0.05f });
        var bag = new GameObject("MoneyBag", model.Transform);
        bag.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.45f);
        ShapeRenderer.Add(bag, ShapeKind.Sphere, MafiaCharacter.BagColor, new Vector3(0.5f, 0.45f, 0.5f));
        var anim = model.AddComponent(new MafiaAnimatorController { animator = animator, gunPoint = gun, moneyBag = bag, muzzleFlashEffect = muzzle });
        // The pace of his ordinary walking; MafiaCharacter.Shooting raises it to 3.2 for the run
        // to the glass.
        var agent = go.AddComponent(new NavAgent { StoppingDistance = WorkerFactory.StoppingDistance, Speed = 1.8f });
        var movement = go.AddComponent(new MafiaCharacterMovement { agent = agent, dynamicObject = model.Transform });
        // Placed under the room and not under him, so that it stays put while he walks about it.
        var target = new GameObject(name + "Place", place, parent);
        // Each faces the room's door, where the player comes from.
        target.Transform.LocalEulerAngles = new Vector3(0f, 160f, 0f);
        Transform? shooting = null;
        if (shootAt is { } s)
        {
            // The point is a spot on the floor, so the height that came with the pane's position
            // is dropped.
            var point = new GameObject(name + "ShootingPoint", s with { Y = 0f }, parent);
            // A yaw of 180 looks along -Z, through the wall into the hall; Shooting turns him to
            // exactly this angle before he fires.
            point.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            shooting = point.Transform;
        }
        return go.AddComponent(new MafiaCharacter
        {
            mafiaAnimatorController = anim,
            mafiaCharacterMovement = movement,
            targetPoint = target.Transform,
            shootingPoint = shooting,
            mafiaSpawner = spawner,
        });
    }

    /// <summary>A pane in the hall wall beside the escalator, of twelve shards.</summary>
    private static GlassShatter BuildGlass(Transform parent, FloorRect room, DoorLayout door)
    {
        // Half the pane's width is 0.7, so at 0.85 from the door's edge it ends 0.15 short of the
        // doorway. Centred at 1.3 and 2.4 high, it stands from 0.1 to 2.5.
        var center = new Vector3(door.From - 0.85f, 1.3f, room.MinZ);
        var go = new GameObject("Glass", center, parent);
        var intact = new GameObject("Intact", go.Transform);
        ShapeRenderer.Add(intact, ShapeKind.Cube, Glass, new Vector3(1.4f, 2.4f, 0.36f));
        ShapeRenderer.Add(intact, ShapeKind.Cube, Palette.Steel, new Vector3(1.5f, 0.08f, 0.4f), new Vector3(0f, 1.2f, 0f));
        var shards = new GameObject("Shards", go.Transform);
        // Four rows of three. Columns lie 0.47 apart and rows 0.6, against shards of 0.44 by 0.56,
        // which leaves narrow gaps of 0.03 and 0.04.
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 3; c++)
            {
                var shard = new GameObject($"Shard{r * 3 + c}", shards.Transform);
                shard.Transform.LocalPosition = new Vector3(-0.47f + 0.47f * c, -0.9f + 0.6f * r, 0f);
                // Gives tilts from -20 to just under 20 that look irregular but come out alike in
                // each build: shard 0 gets -20, shard 1 gets 3, and shard 2 gets 46 % 40 - 20 =
                // -14.
                shard.Transform.LocalEulerAngles = new Vector3(0f, 0f, (r * 3 + c) * 23f % 40f - 20f);
                ShapeRenderer.Add(shard, ShapeKind.Cube, Glass.WithAlpha(0.7f), new Vector3(0.44f, 0.56f, 0.04f));
                shard.AddComponent(new DebrisBody { floorHeight = 0.02f });
            }
        var origin = new GameObject("BlastPoint", go.Transform);
        // Lies 0.6 on the room's side of the pane, the side the shooter stands on.
        origin.Transform.LocalPosition = new Vector3(0f, -0.2f, 0.6f);
        return go.AddComponent(new GlassShatter
        {
            intactGlass = intact,
            shardsRoot = shards.Transform,
            explosionOrigin = origin.Transform,
            // Tuned for the shards' size here: a few units a second outwards.
            explosionForce = 0.35f,
            randomTorque = 0.4f,
        });
    }

    private static MafiaFailSequence BuildFail(Transform parent, BankLayout layout, FloorRect room, Vector3 pad, GlassShatter glass, MafiaSpawner spawner, HelicopterAnimator heli)
    {
        // A layout without a room named "Vault" sends the escape over the mafia room's own centre.
        var vault = layout.Rooms.FirstOrDefault(r => r.Name == "Vault")?.Area.Center ?? room.Center;
        // Lifts 3 straight up from the pad before it turns, passes the halfway point at 7 and ends
        // 9 above the vault.
        var escape = new SplinePath([pad, pad + new Vector3(0f, 3f, 0f), (pad + vault) / 2f + new Vector3(0f, 7f, 0f), vault + new Vector3(0f, 9f, 0f)]);
        var camGo = new GameObject("RobberyCamera", parent);
        // Starts at the disabled priority, so that it does not take the view before the robbery.
        var cam = camGo.AddComponent(new VirtualCamera { Priority = CameraManager.DisabledPriority, FieldOfView = 50f });
        var g = glass.Transform.Position;
        // From the hall, through the pane at the shooter, sliding along the wall as the helicopter escapes.
        var track = new SplinePath([g + new Vector3(2.5f, 1.6f, -5f), g + new Vector3(0.5f, 2.4f, -6f), g + new Vector3(-2f, 3.5f, -6.5f)]);
        var target = new GameObject("RobberyLookAt", parent);
        // Sits on the room's root beside the other two sequences. Its shooter is the last man in
        // the list, the one who was given a shooting point, and the curve runs straight from 0 to
        // 1, which moves the camera evenly along its track.
        return parent.GameObject.AddComponent(new MafiaFailSequence
        {
            helicopterAnimator = heli,
            splinePath = escape,
            mafiaSpawner = spawner,
            _virtualCamera = cam,
            _trackedDolly = track,
            shotMafiaCharacter = spawner.mafiaCharacters[^1],
            mafiaCharLookAtTarget = target.Transform,
            trackAnimationCurve = new Curve(new CurveKey(0f, 0f), new CurveKey(1f, 1f)),
            moneyGrabParticle = Particles(parent, MafiaBills.CleanColor, 3f),
        });
    }

    // ---- screen ------------------------------------------------------------------------------------

    private static MafiaTimer BuildHud(Transform parent, out CanvasGroup danger)
    {
        var canvas = UiBuild.Canvas("MafiaHud", 6, parent);
        var overlay = UiBuild.Stretch("Danger", canvas.Transform);
        // Unseen at first, and without raycasts, so that an overlay stretched over the screen does
        // not swallow the player's touches.
        danger = overlay.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false, Interactable = false });
        // Four strips 70 thick, one anchored to each side of the screen, which leaves the middle
        // free to play in.
        foreach (var (anchor, size) in new[] { (UiBuild.Top, new Vector2(2400, 70)), (UiBuild.Bottom, new Vector2(2400, 70)), (new Vector2(0f, 0.5f), new Vector2(70, 1600)), (new Vector2(1f, 0.5f), new Vector2(70, 1600)) })
        {
            var edge = UiBuild.Rect("Edge", overlay.Transform, anchor, Vector2.Zero, size);
            UiBuild.Image(edge, Danger.WithAlpha(0.55f)).RaycastTarget = false;
        }
        var pill = UiBuild.Rect("RaidTimer", canvas.Transform, UiBuild.Top, new Vector2(0f, -120f), new Vector2(260f, 64f), UiBuild.Top);
        // The timer starts invisible too; MafiaTimer receives this group along with the text.
        var group = pill.AddComponent(new CanvasGroup { Alpha = 0f, BlocksRaycasts = false, Interactable = false });
        UiBuild.Image(pill, Palette.Ink.WithAlpha(0.85f), cornerRadius: 20f).RaycastTarget = false;
        var label = UiBuild.Rect("Label", pill.Transform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(80f, 50f), new Vector2(0f, 0.5f));
        UiBuild.Text(label, "RAID", 24, Danger);
        var text = UiBuild.Text(UiBuild.Rect("Time", pill.Transform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(150f, 50f), new Vector2(1f, 0.5f)), "00m 00s", 30, Palette.Cream);
        return canvas.AddComponent(new MafiaTimer { timerText = text, timerCanvasGroup = group });
    }
}

/// <summary>Hands the carrier's reach volume's touches to the carrier.</summary>
public sealed class CarrierReach : Component, ITriggerStayHandler
{
    /// <summary>
    /// Must be set before the first touch, as OnTriggerStay uses it without a null check;
    /// BuildCarrier does so when it adds the component.
    /// </summary>
    public MafiaMoneyCarrier carrier = null!;

    public void OnTriggerStay(Collider other) => carrier.OnTriggerStay(other);
}
