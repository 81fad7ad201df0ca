/*
 * Builds, in code, the scene objects behind a bank's VIP service and hands the references between
 * them. Build is the entry point for a bank: it makes the drop zone and the room, then the carpet,
 * stand and car, and last links bank, carpet and visit handler to each other. Openings finds the
 * street entrance, the room and its doorway, and the other pieces are placed from those, so they
 * move with the layout. CreateCustomer is passed to the handler as a factory. BuildPlayerParts
 * prepares the player, and must have run before a customer is created if that customer is to get a
 * follow point.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Vip;

/// <summary>
/// A bank's VIP room and its visit: the room (chair, three stations, money stack, countdown and skip pad), the car
/// and its two roads, the welcome stand on the sidewalk, and the red carpet from the stand to the room with its
/// walkable area and camera path. Also the VIP template and the player's escort parts.
/// </summary>
public static class VipRoomBuilder
{
    /// <summary>
    /// Half the walkable width, so the carpet is 1.6 wide. The drawn pieces and the navigation
    /// areas both use it, which keeps what is seen and what can be walked the same size.
    /// </summary>
    public const float CarpetHalfWidth = 0.8f;
    /// <summary>
    /// Sets the car's lane and also how far the rider jumps out, so changing it moves both together
    /// and the jump still lands on the sidewalk.
    /// </summary>
    public const float CarLaneFromSidewalk = 1.8f;
    public const float SeatRadius = 0.55f;
    public const float SeatFillSeconds = 0.5f;
    /// <summary>
    /// Resting yaw of the chair's base, which turns the chair's +Z front toward +X, the doorway
    /// side. The stations' chairDegree values are chosen relative to it, so changing it means
    /// changing those three as well.
    /// </summary>
    public const float ChairBaseYaw = 90f;

    public static readonly Rgba CarpetRed = Rgba.FromHex("#B0212E");
    public static readonly Rgba CarpetEdge = Rgba.FromHex("#E0B04A");
    public static readonly Rgba CarBody = Rgba.FromHex("#101216");
    public static readonly Rgba ChairLeather = Rgba.FromHex("#5A1E1E");
    public static readonly Rgba StandWood = Rgba.FromHex("#7A5230");

    /// <summary>
    /// The controllers must stay above TypeDatas: static fields initialize in textual order, and
    /// TypeDatas would capture null if it ran first. The customers built here share these
    /// instances.
    /// </summary>
    public static readonly AnimatorController FatAssAnimator = CreateAnimatorController("FatAss", 1.2f);
    public static readonly AnimatorController LadyAnimator = CreateAnimatorController("Lady", 0.9f);
    public static readonly AnimatorController DriverAnimator = CreateDriverAnimator();

    /// <summary>
    /// One entry per VIP type, pairing its look with its animator. CreateCustomer copies the list
    /// for each customer, but the entries themselves are shared.
    /// </summary>
    public static readonly IReadOnlyList<PrivateCustomerTypeData> TypeDatas =
    [
        new(PrivateCustomerType.FatAss, new PrivateCustomerLook(Rgba.FromHex("#E0AC69"), Rgba.FromHex("#F4F1EA"), Rgba.FromHex("#2B2B2B"), Rgba.FromHex("#8A8A8A"), Rgba.FromHex("#1A1A1A"), 1.15f), FatAssAnimator),
        new(PrivateCustomerType.Lady, new PrivateCustomerLook(Rgba.FromHex("#F1C27D"), Rgba.FromHex("#C2185B"), Rgba.FromHex("#880E4F"), Rgba.FromHex("#D4A017"), null, 0.95f), LadyAnimator),
    ];

    /// <summary>Where the carpet runs: from the stand on the sidewalk, in through the street entrance, along the hall's west wall, into the room.</summary>
    public static IReadOnlyList<Vector3> CarpetPoints(BankLayout layout)
    {
        // The points are derived from two doors. With the entrance at From 10, At 0, the doorway
        // at At 5 and the street's MaxZ at 0, the path runs (11, -1.2), (11, 1), (6, 1), (6, mid),
        // (1.8, mid) in X and Z.
        var (entrance, door, _) = Openings(layout);
        float sidewalkZ = layout.Street.MaxZ - 1.2f;
        // One unit in from the opening's edge leaves 0.2 between that edge and the carpet's side,
        // since the carpet reaches 0.8 to each side.
        float ex = entrance.From + 1f;
        float hallZ = entrance.At + 1f;
        // The room lies on the low X side of its doorway, so adding to door.At moves into the hall
        // and subtracting moves into the room. The last point uses the latter to end 3.2 inside.
        float lane = door.At + 1f;
        float mid = (door.From + door.To) / 2f;
        // Each leg changes only X or only Z. Piece and the navigation areas turn a leg into an
        // axis-aligned rectangle, so a diagonal leg would become a large block instead of a strip.
        return
        [
            new(ex, 0f, sidewalkZ), new(ex, 0f, hallZ), new(lane, 0f, hallZ), new(lane, 0f, mid), new(door.At - 3.2f, 0f, mid),
        ];
    }

    /// <summary>
    /// Finds the openings by geometry, not by name. Each search takes the first match and throws
    /// InvalidOperationException when there is none, so a layout needs a PrivateBank room, a street
    /// entrance and a doorway on that room's high X wall.
    /// </summary>
    private static (DoorLayout Entrance, DoorLayout Door, RoomLayout Room) Openings(BankLayout layout)
    {
        var room = layout.Rooms.First(r => r.Room == RoomType.PrivateBank);
        // The entrance lies across the Z direction at or before the street's far edge. The 0.01
        // absorbs float rounding when the wall sits exactly on that edge.
        var entrance = layout.Doors.First(d => !d.AlongZ && d.At <= layout.Street.MaxZ + 0.01f);
        // The doorway must lie on the room's MaxX wall and fit wholly between the room's Z limits,
        // which rules out doors of neighbouring rooms along the same wall line.
        var door = layout.Doors.First(d => d.AlongZ && MathF.Abs(d.At - room.Area.MaxX) < 0.01f && d.From >= room.Area.MinZ && d.To <= room.Area.MaxZ);
        return (entrance, door, room);
    }

    /// <summary>The room's floor beyond its doorway, where a VIP counts as inside.</summary>
    public static Bounds2 InsideRoom(BankLayout layout)
    {
        var (_, door, room) = Openings(layout);
        // The area stops 0.8 short of the doorway, so someone standing in the opening is not yet
        // inside. The entrance trigger ends 0.9 short of it and therefore lies within this area in
        // X.
        return new Bounds2(room.Area.MinX, room.Area.MinZ, door.At - 0.8f, room.Area.MaxZ);
    }

    /// <summary>
    /// Needs a layout that satisfies Openings. Both the registry and the navigation surface may be
    /// missing: without the first the bank is not registered, without the second the carpet gets no
    /// navigation area.
    /// </summary>
    public static PrivateBank? Build(Scene scene, BankFloorPlan plan, Transform customersParent)
    {
        var layout = plan.Layout;
        var (_, door, room) = Openings(layout);
        var registry = BankDropZones.FindRegistry(scene);
        var root = new GameObject("PrivateBankRoom");
        float mid = (door.From + door.To) / 2f;
        // The room's origin: 4 in from the low X wall and half a unit past the doorway's middle in
        // Z. The chair stands here and the stations are spaced around it.
        var center = new Vector3(room.Area.MinX + 4f, 0f, mid + 0.5f);

        var zone = BankDropZones.CreateZone(root.Transform, BuildingType.PrivateBank, center, isDefaultEnabled: true);
        var bank = CreateRoom(root.Transform, center, zone, layout, customersParent);
        registry?.bankBuildings.Add(bank);

        // The visit objects hang under their own root beside the room's, so they do not depend on
        // the room's Model being active.
        var visit = new GameObject("PrivateBankVisit", root.Transform);
        var carpet = CreateCarpet(visit.Transform, layout, BankDropZones.Find<NavSurface>(scene));
        // The stand and the car's stop both come from the carpet's first point, so the car halts
        // level with the place where the carpet begins.
        var stand = CreateStand(visit.Transform, CarpetPoints(layout)[0]);
        var car = CreateCar(visit.Transform, layout, CarpetPoints(layout)[0].X, customersParent);
        var handler = visit.AddComponent(new PrivateBankHandler
        {
            privateBank = bank,
            privateCar = car,
            privateCustomerWelcomeStand = stand,
            privateBankCarpet = carpet,
            customersParent = customersParent,
            privateCustomerTemplate = CreateCustomer,
            roomArea = InsideRoom(layout),
        });
        var exit = new GameObject("VipExit", visit.Transform);
        // Only X and Z come from the plan's exit; the height is forced to floor level.
        exit.Transform.Position = new Vector3(plan.ExitPoint.X, 0f, plan.ExitPoint.Z);
        handler.exitPoint = exit.Transform;
        // Bank and handler refer to each other. The handler takes the bank when it is constructed,
        // so the bank's side can only be filled in afterwards.
        bank.privateBankCarpet = carpet;
        bank.privateBankHandler = handler;
        return bank;
    }

    // ---- the room ----

    private static PrivateBank CreateRoom(Transform parent, Vector3 center, DropZone zone, BankLayout layout, Transform customersParent)
    {
        var (_, door, room) = Openings(layout);
        var go = new GameObject("PrivateBankBuilding", parent);
        go.Transform.Position = center;
        // Model starts inactive and is listed with the zone's opening objects, so the furniture,
        // stations and pads under it stay hidden until it is activated. The PrivateBank component
        // sits on the parent, outside that switch.
        var model = new GameObject("Model", go.Transform, active: false);
        zone.openingSceneObjects.Add(model);
        model.AddComponent(new WorldLabel { Text = SignText.NameOf(BuildingType.PrivateBank), FontSize = 13, Color = Palette.Cream, Offset = new Vector3(0f, 3.2f, 0f) });

        // A rug under the chair and the stations reads the room's middle.
        ShapeRenderer.Add(new GameObject("Rug", model.Transform), ShapeKind.Cylinder, CarpetEdge.WithAlpha(0.9f), new Vector3(5.6f, 0.02f, 5.6f), new Vector3(0f, 0.01f, 0f));
        // The base holds the fixed yaw while the chair under it keeps its own rotation. The bank
        // gets the chair as chairParent, so a turn of the chair is measured from the base and not
        // from the world.
        var chairBase = new GameObject("ChairBase", model.Transform);
        chairBase.Transform.LocalRotation = Angles.Euler(0f, ChairBaseYaw, 0f);
        var chair = new GameObject("Chair", chairBase.Transform);
        ShapeRenderer.Add(chair, ShapeKind.Cylinder, Palette.Steel, new Vector3(0.5f, 0.35f, 0.5f), new Vector3(0f, 0.17f, 0f));
        ShapeRenderer.Add(chair, ShapeKind.Cube, ChairLeather, new Vector3(0.9f, 0.2f, 0.9f), new Vector3(0f, 0.45f, 0f));
        // The backrest is on the chair's -Z side, which makes +Z its front.
        ShapeRenderer.Add(chair, ShapeKind.Cube, ChairLeather, new Vector3(0.9f, 1.0f, 0.18f), new Vector3(0f, 0.95f, -0.42f));
        chair.AddComponent(new NavBlock { size = new Vector3(1f, 0f, 1f) });
        // A child of the chair, so whoever is seated here turns with it.
        var sit = new GameObject("SitPoint", chair.Transform);
        sit.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        // Belongs to Model and not to the chair, so it stays put when the chair turns. At 1.3
        // toward the door it is clear of the chair's block, which reaches 0.5 from the centre.
        var movePoint = new GameObject("ChairMovePoint", model.Transform);
        movePoint.Transform.LocalPosition = new Vector3(1.3f, 0f, 0f);

        // The stations stand 2.2 from the chair at +Z, -X and -Z. The +X side, facing the doorway,
        // is left open for the way in.
        var tasks = new List<PBankTask>
        {
            CreateChampagne(model.Transform, new Vector3(0f, 0f, 2.2f)),
            CreateSaxophone(model.Transform, new Vector3(-2.2f, 0f, 0f)),
            CreatePresentation(model.Transform, new Vector3(0f, 0f, -2.2f)),
        };

        // In the hall beside the door: the money tool is put away inside the room, so the pile waits where it works.
        var stackAt = new Vector3(door.At + 1.4f, 0f, door.To + 1.1f) - center;
        var stack = BankMachines.Pile(model.Transform, stackAt, new Vector3(1.2f, 0.7f, 0.9f), new Vector3(1.8f, 1.5f, 1.5f), 3, 2, new Vector2(0.36f, 0.3f));
        // A VIP pays a bundle per success: the pile takes the whole pay.
        if (stack.moneys is { } pile) pile.hasUnlimitedCapacity = true;

        // Hangs 2.6 up in the middle of the doorway, 0.3 to the room's side. Both the object and
        // its CountDown go to the bank, since the object starts hidden and has to be shown
        // separately.
        var (countParent, countDown) = CreateCountDown(model.Transform, new Vector3(door.At - 0.3f, 2.6f, (door.From + door.To) / 2f) - center);
        var skip = CreateSkipPad(model.Transform, new Vector3(door.At - 1.3f, 0f, door.To + 1.4f) - center);

        var bank = go.AddComponent(new PrivateBank
        {
            buildingType = BuildingType.PrivateBank,
            dropZone = zone,
            moneyStack = stack,
            countDownParent = countParent,
            countDown = countDown,
            skipZone = skip,
            privateBankTasks = tasks,
            sitPoint = sit.Transform,
            chairMovePoint = movePoint.Transform,
            chairParent = chair.Transform,
            customersParent = customersParent,
            lookPoint = chair.Transform,
        });
        bank.upgradePopupZone = BankUpgradeZones.Create(model.Transform, new Vector3(room.Area.MinX + 1.3f, 0f, room.Area.MaxZ - 1.3f));

        // The doorway's trigger: the one volume the escorted VIP's room check answers to.
        var entrance = new GameObject("RoomEntrance", model.Transform);
        entrance.Transform.Position = new Vector3(door.At - 1.4f, 0f, (door.From + door.To) / 2f);
        // Spans the doorway's full width and the height from 0 to 2, so nobody can pass beside it.
        // A customer's check sphere reaches from 0.2 to 0.8 in height and so crosses it.
        entrance.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1f, 2f, door.To - door.From), Center = new Vector3(0f, 1f, 0f) });
        entrance.AddComponent<PrivateBankRoomEntrance>();
        return bank;
    }

    /// <summary>A station's seat facing it, its ring and its camera.</summary>
    private static T Station<T>(Transform parent, string name, Vector3 seatAt, float facingYaw, float chairDegree, T task) where T : PBankTask
    {
        // Takes a task carrying only its own prop, fills in the shared parts and attaches it last,
        // so the task is complete when it joins the object. The type parameter lets each caller
        // get back its own task type.
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = seatAt;
        // The seat is on the zone layer, while the station's ring, camera and task belong to its
        // parent object.
        var seat = new GameObject("Seat", go.Transform) { Layer = Layers.Zone };
        var facing = new GameObject("SeatFacing", seat.Transform);
        // Sets world rotation, so facingYaw is a world heading whatever the parents' rotation. The
        // callers pass 180, 90 and 0, which point from each seat toward the chair.
        facing.Transform.Rotation = Angles.Euler(0f, facingYaw, 0f);
        task.snapZone = seat.AddComponent(new SnapZone { zoneRadius = SeatRadius, zoneCompleteDuration = SeatFillSeconds, directionObject = facing });
        // The ring must exist before the next lines, because the feedback background is stretched
        // over its fillParent and the handler keeps a reference to it.
        task.circleFiller = BankMachines.Ring(go.Transform, new Vector3(0f, 2.3f, 0f));
        var bgGo = UiBuild.Stretch("FeedbackBg", task.circleFiller.fillParent, -6f);
        var bg = UiBuild.Image(bgGo, Rgba.FromHex("#2ECC71"), cornerRadius: 50f);
        bgGo.SetActive(false);
        task.privateBankCircleFillerHandler = go.AddComponent(new PrivateBankCircleFillerHandler { circleFiller = task.circleFiller, changeBgImage = bg });
        // The camera is off in two ways at first: its object is inactive and its priority is the
        // disabled one.
        var camGo = new GameObject("TaskCam", go.Transform, active: false);
        task.taskCam = camGo.AddComponent(new VirtualCamera { Follow = go.Transform, LookAt = go.Transform, Priority = CameraManager.DisabledPriority });
        // The yaw that turns the chair to this station, counted from ChairBaseYaw. For champagne
        // 90 - 90 = 0 faces +Z, for the saxophone 90 + 180 = 270 faces -X, and for the
        // presentation 90 + 90 = 180 faces -Z.
        task.chairDegree = chairDegree;
        return go.AddComponent(task);
    }

    private static ChampagneTask CreateChampagne(Transform parent, Vector3 at)
    {
        var desk = new GameObject("ChampagneDesk", parent);
        // The desk is to the side of the seat. Its block covers 0.5 to 1.3 in X and 0.2 to 0.8 in
        // Z from the seat's centre, so the centre itself stays walkable.
        desk.Transform.LocalPosition = at + new Vector3(0.9f, 0f, 0.5f);
        ShapeRenderer.Add(desk, ShapeKind.Cube, Palette.Wood, new Vector3(0.8f, 0.8f, 0.6f), new Vector3(0f, 0.4f, 0f));
        ShapeRenderer.Add(desk, ShapeKind.Cylinder, Rgba.FromHex("#1E5631"), new Vector3(0.12f, 0.4f, 0.12f), new Vector3(-0.15f, 1.0f, 0f));
        ShapeRenderer.Add(desk, ShapeKind.Cylinder, Rgba.FromHex("#C0C0C0"), new Vector3(0.3f, 0.25f, 0.3f), new Vector3(0.2f, 0.92f, 0f));
        desk.AddComponent(new NavBlock { size = new Vector3(0.8f, 0f, 0.6f) });
        return Station(parent, "ChampagneTask", at, 180f, -90f, new ChampagneTask { champagneDesk = desk.Transform });
    }

    private static SaxophoneTask CreateSaxophone(Transform parent, Vector3 at)
    {
        var stand = new GameObject("SaxophoneStand", parent);
        stand.Transform.LocalPosition = at + new Vector3(-0.5f, 0f, 0.9f);
        ShapeRenderer.Add(stand, ShapeKind.Cylinder, Palette.Steel, new Vector3(0.3f, 0.5f, 0.3f), new Vector3(0f, 0.25f, 0f));
        // The instrument is its own object under the stand, so the task can hide or move it while
        // the stand stays.
        var sax = new GameObject("Saxophone", stand.Transform);
        ShapeRenderer.Add(sax, ShapeKind.Cylinder, Palette.Gold, new Vector3(0.12f, 0.7f, 0.12f), new Vector3(0f, 0.85f, 0f));
        ShapeRenderer.Add(sax, ShapeKind.Cylinder, Palette.Gold, new Vector3(0.24f, 0.12f, 0.24f), new Vector3(0f, 0.55f, 0.05f));
        return Station(parent, "SaxophoneTask", at, 90f, 180f, new SaxophoneTask { saxophoneModel = sax });
    }

    private static PresentationTask CreatePresentation(Transform parent, Vector3 at)
    {
        var frame = new GameObject("PresentationScreen", parent);
        frame.Transform.LocalPosition = at + new Vector3(0f, 0f, -1.0f);
        ShapeRenderer.Add(frame, ShapeKind.Cube, Palette.Ink, new Vector3(2f, 0.08f, 0.08f), new Vector3(0f, 2.3f, 0f));
        ShapeRenderer.Add(frame, ShapeKind.Cube, Palette.Steel, new Vector3(0.06f, 2.3f, 0.06f), new Vector3(-0.95f, 1.15f, 0f));
        ShapeRenderer.Add(frame, ShapeKind.Cube, Palette.Steel, new Vector3(0.06f, 2.3f, 0.06f), new Vector3(0.95f, 1.15f, 0f));
        var screenGo = new GameObject("Screen", frame.Transform);
        // The screen starts as a strip 0.02 high, from 2.24 to 2.26, touching the underside of the
        // top bar like a rolled-up cloth. The task gets the shape itself, not just its object.
        screenGo.Transform.LocalPosition = new Vector3(0f, 2.25f, 0.02f);
        var screen = ShapeRenderer.Add(screenGo, ShapeKind.Cube, Palette.Cream, new Vector3(1.8f, 0.02f, 0.04f));
        frame.AddComponent(new NavBlock { size = new Vector3(2f, 0f, 0.3f) });
        // The seat is shifted 0.6 sideways, more than SeatRadius, so the seat's circle stays off
        // the straight line from the chair to the screen's middle.
        return Station(parent, "PresentationTask", at + new Vector3(0.6f, 0f, 0f), 0f, 90f, new PresentationTask { screen = screen });
    }

    private static (GameObject Parent, CountDown CountDown) CreateCountDown(Transform parent, Vector3 local)
    {
        var canvasGo = new GameObject("VipCountDown", parent);
        canvasGo.Transform.LocalPosition = local;
        // At 0.01 world units per canvas unit, the 220 by 80 panel is 2.2 wide and 0.8 high in the
        // room.
        canvasGo.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, ReferenceResolution = new Vector2(220, 80), WorldUnitsPerCanvasUnit = 0.01f });
        canvasGo.AddComponent<UIRect>().SizeDelta = new Vector2(220, 80);
        var bg = UiBuild.Stretch("Bg", canvasGo.Transform);
        UiBuild.Image(bg, Palette.Ink.WithAlpha(0.85f), cornerRadius: 14f);
        var title = UiBuild.Rect("Title", canvasGo.Transform, UiBuild.Center, new Vector2(0, 20), new Vector2(200, 30));
        UiBuild.Text(title, "NEXT VIP", 20, Palette.Gold);
        var timeGo = UiBuild.Rect("Time", canvasGo.Transform, UiBuild.Center, new Vector2(0, -14), new Vector2(200, 36));
        var text = UiBuild.Text(timeGo, "", 30, Palette.Cream);
        var countDown = canvasGo.AddComponent(new CountDown { text = text });
        // Hidden only after its children and CountDown are in place. The time text starts empty,
        // so there is nothing to read until a countdown writes to it.
        canvasGo.SetActive(false);
        return (canvasGo, countDown);
    }

    /// <summary>A pad that skips the wait for the next VIP with an ad.</summary>
    private static FillingZone CreateSkipPad(Transform parent, Vector3 local)
    {
        var go = new GameObject("VipSkipPad", parent) { Layer = Layers.Zone };
        go.Transform.LocalPosition = local;
        // The trigger radius of 0.6 is slightly larger than the drawn disc's 0.55, so stepping on
        // the disc's rim already counts.
        var pad = go.AddComponent(new FillingZone { zoneRadius = 0.6f, zoneCompleteDuration = 1f });
        ShapeRenderer.Add(go, ShapeKind.Cylinder, Rgba.FromHex("#8E44AD"), new Vector3(1.1f, 0.04f, 1.1f), new Vector3(0f, 0.02f, 0f));
        go.AddComponent(new WorldLabel { Text = "AD: VIP NOW", FontSize = 11, Color = Palette.Cream, Background = Rgba.FromHex("#8E44AD").WithAlpha(0.85f), Offset = new Vector3(0f, 1.0f, 0f) });
        return pad;
    }

    // ---- the visit ----

    /// <summary>The carpet's pieces along its points, the area the escort keeps to, and the camera's path along it.</summary>
    private static PrivateBankCarpet CreateCarpet(Transform parent, BankLayout layout, NavSurface? surface)
    {
        var points = CarpetPoints(layout);
        var root = new GameObject("PrivateBankCarpet", parent);
        var laid = new GameObject("StaticCarpet", root.Transform);
        // Grows out from the stand as it rolls out.
        var rolled = new GameObject("AnimatedCarpet", points[0], root.Transform);
        // Five points give four pieces. The same pieces are laid twice, once under the static
        // carpet and once under the rolling one, so the two match exactly when one replaces the
        // other.
        for (int i = 0; i + 1 < points.Count; i++)
        {
            Piece(laid.Transform, points[i], points[i + 1]);
            Piece(rolled.Transform, points[i], points[i + 1]);
        }
        // Both versions start hidden; the PrivateBankCarpet component receives them and decides
        // which to show.
        laid.SetActive(false);
        rolled.SetActive(false);
        if (surface is not null)
            for (int i = 0; i + 1 < points.Count; i++)
            {
                var (a, b) = (points[i], points[i + 1]);
                // The leg's bounding rectangle grown by the half width, the same rectangle that
                // Piece draws. Min and Max are needed because some legs run toward lower X. A leg
                // from (11, -1.2) to (11, 1) gives X 10.2 to 11.8 and Z -2 to 1.8.
                surface.AddArea(MathF.Min(a.X, b.X) - CarpetHalfWidth, MathF.Min(a.Z, b.Z) - CarpetHalfWidth,
                    MathF.Max(a.X, b.X) + CarpetHalfWidth, MathF.Max(a.Z, b.Z) + CarpetHalfWidth, PlayerGroundChecker.CarpetArea);
            }
        var camTarget = new GameObject("CarpetCamTarget", root.Transform);
        // The camera path uses the same points as the pieces and areas, so editing CarpetPoints
        // moves all of them together.
        var path = camTarget.AddComponent(new SplineAnimator { Path = new SplinePath(points), Duration = 4f, Ease = Ease.InOutSine });
        path.Restart();
        return root.AddComponent(new PrivateBankCarpet { animatedCarpet = rolled, staticCarpet = laid, carpetCamSplineAnimate = path });
    }

    /// <summary>
    /// Sets a world position, so a piece lands correctly under either parent, though the rolling
    /// carpet's parent is placed at the first point.
    /// </summary>
    private static void Piece(Transform parent, Vector3 a, Vector3 b)
    {
        var c = (a + b) / 2f;
        // Adding the full width to both sides lengthens each piece by 0.8 at either end, so
        // neighbours overlap in a 1.6 square and corners have no gap. A leg 2.2 long in Z gives
        // 1.6 by 3.8.
        float w = MathF.Abs(a.X - b.X) + 2f * CarpetHalfWidth, d = MathF.Abs(a.Z - b.Z) + 2f * CarpetHalfWidth;
        var go = new GameObject("CarpetPiece", parent);
        go.Transform.Position = c;
        ShapeRenderer.Add(go, ShapeKind.Cube, CarpetEdge, new Vector3(w, 0.02f, d), new Vector3(0f, 0.012f, 0f));
        // The red is 0.2 smaller, which leaves a gold border of 0.1 on each side. Its top is at
        // 0.0285 against the gold's 0.022, so red wins where pieces overlap at a corner and the
        // faces do not flicker.
        ShapeRenderer.Add(go, ShapeKind.Cube, CarpetRed, new Vector3(w - 0.2f, 0.025f, d - 0.2f), new Vector3(0f, 0.016f, 0f));
    }

    private static PrivateCustomerWelcomeStand CreateStand(Transform parent, Vector3 at)
    {
        var go = new GameObject("VipWelcomeStand", parent);
        // The desk stands beside the carpet's start, not on it. The children below are therefore
        // placed by world position from the same start point; local offsets would add the desk's
        // own shift.
        go.Transform.Position = at + new Vector3(1.6f, 0f, 0.2f);
        ShapeRenderer.Add(go, ShapeKind.Cube, StandWood, new Vector3(0.6f, 1.0f, 0.4f), new Vector3(0f, 0.5f, 0f));
        ShapeRenderer.Add(go, ShapeKind.Cube, CarpetEdge, new Vector3(0.7f, 0.06f, 0.5f), new Vector3(0f, 1.03f, 0f));
        go.AddComponent(new WorldLabel { Text = "VIP", FontSize = 12, Color = Palette.Gold, Offset = new Vector3(0f, 1.5f, 0f) });
        var standPoint = new GameObject("CustomerStand", go.Transform);
        standPoint.Transform.Position = at + new Vector3(0.9f, 0f, -0.3f);
        standPoint.Transform.Rotation = Angles.Euler(0f, 0f, 0f);
        var zoneGo = new GameObject("StandZone", go.Transform) { Layer = Layers.Zone };
        // The pad lies exactly on the carpet's first point, and its radius of 0.7 keeps it within
        // the carpet's half width of 0.8.
        zoneGo.Transform.Position = at;
        var zone = zoneGo.AddComponent(new FillingZone { zoneRadius = 0.7f, zoneCompleteDuration = 1f });
        return go.AddComponent(new PrivateCustomerWelcomeStand { zone = zone, customerStandTrans = standPoint.Transform });
    }

    private static PrivateCar CreateCar(Transform parent, BankLayout layout, float dropX, Transform customersParent)
    {
        // The lane is 4.3 before the street's far edge: 2.5 to the sidewalk's near side plus the
        // lane distance.
        float laneZ = layout.Street.MaxZ - 2.5f - CarLaneFromSidewalk;
        var mover = new GameObject("PrivateCar", parent);
        // The visible car is a child of the moving object, so it can be handled apart from the
        // path that carries it. Its length runs along Z, the direction that is turned to follow
        // the road.
        var body = new GameObject("CarContainer", mover.Transform);
        ShapeRenderer.Add(body, ShapeKind.Cube, CarBody, new Vector3(1.7f, 0.6f, 4.2f), new Vector3(0f, 0.55f, 0f));
        ShapeRenderer.Add(body, ShapeKind.Cube, CarBody, new Vector3(1.5f, 0.5f, 2.2f), new Vector3(0f, 1.1f, -0.3f));
        ShapeRenderer.Add(body, ShapeKind.Cube, Rgba.FromHex("#7FB3D5"), new Vector3(1.52f, 0.35f, 0.6f), new Vector3(0f, 1.1f, 0.85f));
        // The cylinders are tipped 90 degrees about Z so that their axles lie across the car. A
        // diameter of 0.6 at height 0.3 makes them just touch the ground.
        foreach (var (x, z) in new[] { (-0.85f, 1.3f), (0.85f, 1.3f), (-0.85f, -1.3f), (0.85f, -1.3f) })
            ShapeRenderer.Add(body, ShapeKind.Cylinder, Palette.Night, new Vector3(0.6f, 0.2f, 0.6f), new Vector3(x, 0.3f, z)).LocalRotation = Angles.Euler(0f, 0f, 90f);
        var driverGo = new GameObject("Driver", body.Transform);
        driverGo.Transform.LocalPosition = new Vector3(0.35f, 0.3f, 0.3f);
        driverGo.AddComponent(new CharacterRig { ShirtColor = Palette.Ink, TrouserColor = Palette.Ink, HatColor = Palette.Ink, Scale = 0.7f });
        var driverAnimator = driverGo.AddComponent(new Animator { Controller = DriverAnimator });
        var driver = driverGo.AddComponent(new DriverAnimatorController { animator = driverAnimator });
        var seat = new GameObject("CustomerRide", body.Transform);
        // Low in the seat: only the head shows over the doors.
        seat.Transform.LocalPosition = new Vector3(-0.35f, -0.45f, -0.6f);
        // The sidewalk is on the car's left as it drives east.
        var jump = new GameObject("CustomerJump", body.Transform);
        // Local -X becomes +Z when the car drives toward +X. The landing point is 2.4 from the
        // lane, so at MaxZ - 4.3 + 2.4 = MaxZ - 1.9, on the sidewalk just short of the carpet's
        // first point.
        jump.Transform.LocalPosition = new Vector3(-(CarLaneFromSidewalk + 0.6f), 0f, 0f);
        // The first road ends at the very point where the second begins, so changing roads at the
        // stop causes no jump. Both start or end 4 beyond the street. dropX must be more than 2
        // inside either end of the street, or a road would double back on itself.
        var first = new SplinePath([new Vector3(layout.Street.MinX - 4f, 0f, laneZ), new Vector3(dropX - 6f, 0f, laneZ), new Vector3(dropX, 0f, laneZ)]);
        var second = new SplinePath([new Vector3(dropX, 0f, laneZ), new Vector3(dropX + 6f, 0f, laneZ), new Vector3(layout.Street.MaxX + 4f, 0f, laneZ)]);
        // Only the first road is on the animator at the start; PrivateCar holds both so it can put
        // the second in place.
        var path = mover.AddComponent(new SplineAnimator { Path = first, Duration = 3.5f, Ease = Ease.OutSine, OrientToPath = true });
        path.Restart();
        return mover.AddComponent(new PrivateCar
        {
            carContainer = body,
            splineAnimate = path,
            firstRoad = first,
            secondRoad = second,
            customerRideParent = seat.Transform,
            customerJumpParent = jump.Transform,
            driverAnimatorController = driver,
            customersParent = customersParent,
        });
    }

    /// <summary>A VIP: a customer with the visit's parts, a trigger for the room check and a "serve me" sign.</summary>
    public static PrivateCustomer CreateCustomer(Transform? parent)
    {
        // Makes a new, separate customer on each call. Build passes this method itself as the
        // handler's template, so no prepared object has to exist in the scene.
        var go = new GameObject("PrivateCustomer", parent) { Layer = Layers.Customer };
        var model = new GameObject("Model", go.Transform);
        var rig = model.AddComponent(new CharacterRig());
        // A starting controller only, the same for either type; the type handler below holds the
        // list that pairs each type with its own.
        var animator = model.AddComponent(new Animator { Controller = FatAssAnimator });
        var animatorController = model.AddComponent(new PrivateCustomerAnimatorController { animator = animator });
        // The agent's speed and the movement's moveSpeed are both 3.6 and should be changed
        // together.
        var agent = go.AddComponent(new NavAgent { StoppingDistance = 0.05f, Speed = 3.6f });
        var movement = go.AddComponent(new CustomerMovement { agent = agent, dynamicObject = model.Transform, moveSpeed = 3.6f });
        var hand = new GameObject("ThrowStart", go.Transform);
        hand.Transform.LocalPosition = new Vector3(0.3f, 1.1f, 0.3f);
        var bag = go.AddComponent(new CustomerMoneyBag { throwStartTrans = hand.Transform });

        var zoneGo = new GameObject("RepickZone", go.Transform) { Layer = Layers.Zone };
        var zone = zoneGo.AddComponent(new FillingZone { zoneRadius = 0.8f, zoneCompleteDuration = 0.8f });
        // A small trigger on the root, separate from the repick zone, which has its own object and
        // layer. The room checker receives it to test against the doorway.
        var col = go.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.3f, Center = new Vector3(0f, 0.5f, 0f) });
        var popup = new GameObject("ServeMe", go.Transform);
        popup.AddComponent(new WorldLabel { Text = "SERVE ME!", FontSize = 13, Color = Palette.Cream, Background = CarpetRed.WithAlpha(0.9f), Offset = new Vector3(0f, 2.5f, 0f) });

        // Looked up once, at creation. If there is no player, or the player has no
        // PlayerCustomerEscorter yet, the follow point is null for this customer.
        var follow = go.AddComponent(new PrivateCustomerMovement { _followTrans = GlobalObjectManager.Player?.GetComponent<PlayerCustomerEscorter>()?.customerPos });
        // The initializer runs before the outer AddComponent, so the handlers are already on the
        // object when PrivateCustomer is attached.
        return go.AddComponent(new PrivateCustomer
        {
            characterMovement = movement,
            characterAnimatorController = animatorController,
            customerMoneyBag = bag,
            privateCustomerMovement = follow,
            privateCustomerPickHandler = go.AddComponent<PrivateCustomerPickHandler>(),
            privateCustomerZoneHandler = go.AddComponent(new PrivateCustomerZoneHandler { zone = zone }),
            privateCustomerRoomChecker = go.AddComponent(new PrivateCustomerRoomChecker { col = col }),
            privateCustomerSkinChanger = go.AddComponent(new PrivateCustomerSkinChanger { skinnedMeshRenderer = rig }),
            privateCustomerTypeHandler = go.AddComponent(new PrivateCustomerTypeHandler { privateCustomerTypeDatas = [.. TypeDatas] }),
            privateCustomerUIHandler = go.AddComponent(new PrivateCustomerUIHandler { serveMePopup = popup }),
        });
    }

    /// <summary>The player's escort parts: the follow point behind, the feet on the carpet, the champagne props.</summary>
    public static void BuildPlayerParts(GameObject player, Transform model)
    {
        // A child of the player, so the follow point swings round with the player's heading and
        // stays 1.1 behind.
        var behind = new GameObject("CustomerPos", player.Transform);
        behind.Transform.LocalPosition = new Vector3(0f, 0f, -1.1f);
        var left = new GameObject("LeftFoot", player.Transform);
        left.Transform.LocalPosition = new Vector3(-0.15f, 0f, 0f);
        var right = new GameObject("RightFoot", player.Transform);
        right.Transform.LocalPosition = new Vector3(0.15f, 0f, 0f);
        // Made before the escorter, which needs it. The two points are 0.3 apart, so the carpet
        // can be tested under each foot and not just under the body's centre.
        var checker = player.AddComponent(new PlayerGroundChecker { foots = [left.Transform, right.Transform] });
        player.AddComponent(new PlayerCustomerEscorter { customerPos = behind.Transform, groundChecker = checker });

        // The bottle and glass hang on the model, not on the player root, so they follow the
        // model's own movement. Both are hidden until the champagne handler shows them.
        var bottle = new GameObject("Champagne", model);
        bottle.Transform.LocalPosition = new Vector3(0.22f, 1.15f, 0.3f);
        ShapeRenderer.Add(bottle, ShapeKind.Cylinder, Rgba.FromHex("#1E5631"), new Vector3(0.1f, 0.35f, 0.1f));
        bottle.SetActive(false);
        var glass = new GameObject("Glass", model);
        glass.Transform.LocalPosition = new Vector3(-0.22f, 1.1f, 0.3f);
        ShapeRenderer.Add(glass, ShapeKind.Cylinder, Rgba.FromHex("#F7E7A1"), new Vector3(0.08f, 0.16f, 0.08f));
        glass.SetActive(false);
        // A child of the bottle, so the spray is inactive whenever the bottle is hidden.
        var sprayGo = new GameObject("Spray", bottle.Transform);
        sprayGo.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        // At 60 a second and 0.7 seconds of life about 42 drops would be alive, so the cap of 40
        // is nearly the natural count. A drop rises 2.4 × 0.7 - 1.5 × 0.49, about 0.95, and fades
        // to clear before it falls back.
        var spray = sprayGo.AddComponent(new ParticleSystem
        {
            MaxParticles = 40,
            EmissionRate = 60f,
            Lifetime = 0.7f,
            DiscRadius = 0.05f,
            StartVelocity = new Vector3(0f, 2.4f, 0.6f),
            Acceleration = new Vector3(0f, -3f, 0f),
            StartSize = 0.07f,
            EndSize = 0.02f,
            StartColor = Rgba.FromHex("#FFF3C4"),
            EndColor = Rgba.FromHex("#FFF3C4").WithAlpha(0f),
        });
        player.AddComponent(new PlayerChampagneHandler { champagne = bottle, glass = glass, particleSystem = spray });
    }

    /// <summary>The customer's states with the ride, the jump, the escort and the two reactions; each type its own pace.</summary>
    public static AnimatorController CreateAnimatorController(string name, float walkLength)
    {
        // Builds one layer of states joined by parameter conditions. Parameters are matched by
        // string, so a rename has to be made in the declarations, the transitions and the code
        // that sets them.
        var c = new AnimatorController(name);
        c.AddFloat("Speed").AddFloat("BuildingAnimationType").AddBool("IsScared").AddBool("IsMoving")
            .AddFloat("IdleAnimRandomValue").AddBool("IsSitting").AddFloat("MachineSpeed", 1f)
            .AddBool("IsDriving").AddBool("IsJumping").AddBool("IsEscorting")
            .AddTrigger("OnPositiveFeedBackGiven").AddTrigger("OnNegativeFeedBackGiven");
        var body = c.AddLayer("Base");
        var idle = body.AddState("Idle", new AnimationClip("Idle", 3.4f));
        var walk = body.AddState("Walk", new AnimationClip("Walk", walkLength));
        var sit = body.AddState("Sit", new AnimationClip("Sit", 1f));
        var drive = body.AddState("Drive", new AnimationClip("Drive", 1f));
        var jump = body.AddState("Jump", new AnimationClip("Jump", 0.5f));
        var cheer = body.AddState("Cheer", new AnimationClip("Cheer", 1f));
        var boo = body.AddState("Boo", new AnimationClip("Boo", 1f));
        // Both tests are strict against the same 0.05, so a speed of exactly 0.05 changes nothing
        // and the current state is kept.
        body.AddTransition(idle, walk, 0.15f).When("Speed", ConditionMode.Greater, 0.05f);
        body.AddTransition(walk, idle, 0.15f).When("Speed", ConditionMode.Less, 0.05f);
        // Driving is entered only from Idle, so a walking customer has to stop first.
        body.AddTransition(idle, drive, 0.1f).WhenTrue("IsDriving");
        body.AddTransition(drive, jump, 0.1f).WhenTrue("IsJumping");
        body.AddTransition(drive, idle, 0.1f).WhenFalse("IsDriving");
        // Jump returns to Idle, and Idle goes to Drive while IsDriving is true. IsDriving must
        // therefore be cleared by the time the jump ends, or the customer takes the ride pose
        // again.
        body.AddTransition(jump, idle, 0.1f).WhenFalse("IsJumping");
        body.AddTransition(idle, sit, 0.2f).WhenTrue("IsSitting");
        body.AddTransition(walk, sit, 0.2f).WhenTrue("IsSitting");
        body.AddTransition(sit, idle, 0.2f).WhenFalse("IsSitting");
        // Reactions start only from Sit, and Cheer and Boo lead only back to Sit while IsSitting
        // is true. Keep IsSitting set until the reaction has finished, since neither state has
        // another way out.
        body.AddTransition(sit, cheer, 0.1f).When("OnPositiveFeedBackGiven", ConditionMode.IsTrue);
        body.AddTransition(sit, boo, 0.1f).When("OnNegativeFeedBackGiven", ConditionMode.IsTrue);
        body.AddTransition(cheer, sit, 0.2f).WhenTrue("IsSitting");
        body.AddTransition(boo, sit, 0.2f).WhenTrue("IsSitting");
        return c;
    }

    private static AnimatorController CreateDriverAnimator()
    {
        // The driver needs only two poses, switched by this controller's own IsDriving. It is
        // separate from the customer's parameter of the same name, so the driver can keep driving
        // after the rider has left.
        var c = new AnimatorController("Driver");
        c.AddFloat("Speed").AddBool("IsDriving");
        var body = c.AddLayer("Base");
        var sit = body.AddState("Sit", new AnimationClip("Sit", 1f));
        var drive = body.AddState("Drive", new AnimationClip("Drive", 1f));
        body.AddTransition(sit, drive, 0.1f).WhenTrue("IsDriving");
        body.AddTransition(drive, sit, 0.1f).WhenFalse("IsDriving");
        return c;
    }
}
