/*
 * Assembles a bank's mine from code: the objects, their components and the references between
 * them. Build is the way in. It makes the root and its MineManager, then the rocks, the drop zone,
 * the crafter, the transport, the workers and the tutorial's road; the order matters because
 * CreateCrafter needs the zone and hands out the body that the transport and workers are parented
 * to. The rock stages and the crafter's animator are made once, as static fields, and shared by
 * whatever is built from them. Once the room runs, CrafterPress moves the machine's press while
 * its crafter is working.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Mine;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Mine;

/// <summary>
/// The mine room of a bank: six rocks on its west side, the gold crafter on its east side with its
/// seat, cart slot and rewarded pad, and the transport point by the vault's wall, from which the cart
/// rides into the vault. The crafter, its cart and the two mine workers come with the crafter's
/// purchase; the rocks stand from the start.
/// </summary>
public static class MineRoomBuilder
{
    /// <summary>
    /// Static fields are initialised in the order they are written, and RockStages reads RockColor,
    /// RockDark and Vein. These must stay above it, or the stages would be built with unset
    /// colours.
    /// </summary>
    public static readonly Rgba RockColor = Rgba.FromHex("#8D8D8D");
    public static readonly Rgba RockDark = Rgba.FromHex("#5F5F5F");
    public static readonly Rgba Vein = Rgba.FromHex("#F2C14E");
    public static readonly Rgba MachineBody = Rgba.FromHex("#4A5568");
    public static readonly Rgba MachineTrim = Rgba.FromHex("#C0392B");
    public static readonly Rgba CartBody = Rgba.FromHex("#6D4C41");

    public const float CraftClipSeconds = 2.4f;
    /// <summary>
    /// Replaces OrePopper's default radius of 5. Rocks stand 3.5 apart, so the scatter discs of two
    /// neighbours (1.6 + 1.6 = 3.2) do not overlap.
    /// </summary>
    public const float NodePopRadius = 1.6f;
    /// <summary>
    /// Columns times rows gives the six bar positions of a cart. The offsets in CreateMineCart are
    /// centred for exactly two columns and three rows, so a change here needs new offsets there.
    /// </summary>
    public const int CartColumns = 2;
    public const int CartRows = 3;

    /// <summary>The crafter's animator: a press stroke per bar, its end told both by a clip event and by leaving the state.</summary>
    public static readonly AnimatorController CrafterAnimator = CreateCrafterAnimator();

    /// <summary>The rock stages, intact to rubble.</summary>
    public static readonly List<RockMesh> RockStages = CreateRockStages();

    /// <summary>
    /// Offsets count from the room's lowest X and Z corner, at floor height, so what is placed with
    /// them moves with the room but does not stretch with its size. A negative offset lies outside
    /// the room, as the transport's far end does.
    /// </summary>
    public static Vector3 At(FloorRect mine, float dx, float dz) => new(mine.MinX + dx, 0f, mine.MinZ + dz);

    /// <summary>World units a second the tutorial's camera rides the mine road at.</summary>
    public const float MineRoadSpeed = 6f;

    // From the hall, in through the mine's door, past the rocks to the crafter.
    private static void BuildMineRoad(Transform parent, BankLayout layout, FloorRect mine, Vector3 crafterAt)
    {
        // First throws when the layout has no room of exactly this name, so renaming the hall
        // there stops the mine from being built.
        var hall = layout.Rooms.First(r => r.Name == "Bank Hall").Area.Center;
        var path = new SplinePath([hall, new Vector3(mine.Center.X, 0f, mine.MinZ - 1f), At(mine, 6.5f, 4f), At(mine, 10f, 7f), crafterAt + new Vector3(-2f, 0f, -2f)]);
        var rider = new GameObject("MineRoad", path.PositionAt(0f), parent);
        // The duration follows from the path's length, so moving a point keeps the pace: 30 units
        // at 6 a second take 5 seconds. With the in-out easing that speed is the average of the
        // ride, slower at both ends.
        var animator = rider.AddComponent(new SplineAnimator { Path = path, Duration = path.Length / MineRoadSpeed, Ease = Ease.InOutSine });
        parent.GameObject.AddComponent(new TutorialHelper { mineRoadPathAnimator = animator });
    }

    /// <summary>
    /// Throws when the layout has no mine room. The manager is returned with its rocks, crafter and
    /// transport already filled in.
    /// </summary>
    public static MineManager Build(Scene scene, BankType bank, BankLayout layout)
    {
        var mine = layout.Rooms.First(r => r.Room == RoomType.Mine).Area;
        var root = new GameObject("GoldMine");
        var manager = root.AddComponent(new MineManager());
        var nodes = new GameObject("Nodes", root.Transform);
        // Two rows of three, at X offsets 3, 6.5 and 10 and Z offsets 6 and 9.5; row 1, column 1
        // is GoldNode4 at (6.5, 9.5). The order of adding counts: MineManager.TryGetTargetNode
        // scans the list from its start, so workers prefer the low numbers.
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                manager.nodes.Add(CreateNode(nodes.Transform, $"GoldNode{row * 3 + col}", At(mine, 3f + 3.5f * col, 6f + 3.5f * row)));
        var rest = new GameObject("MineWorkerRest", At(mine, 6.5f, 2.5f), root.Transform);

        var crafterAt = At(mine, 16f, 7f);
        // Shown from the start: its own level rule keeps it locked until the player may buy it.
        var zone = BankDropZones.CreateZone(root.Transform, BuildingType.GoldCrafter, crafterAt + new Vector3(0f, 0f, -2.2f), isDefaultEnabled: true);
        // The zone has to exist first, since CreateCrafter adds the machine's body to the objects
        // that zone opens. The body it hands out is the parent of the transport and the workers
        // below, which keeps them hidden along with it.
        var crafter = CreateCrafter(root.Transform, bank, crafterAt, zone, out var body);
        // A scene without a registry is accepted: the crafter is still built, just not listed
        // among the bank's buildings.
        BankDropZones.FindRegistry(scene)?.bankBuildings.Add(crafter);
        manager.goldCrafter = crafter;
        // The cart's ride starts 1.6 inside the room's low Z edge and ends 2.5 beyond it, 4.1
        // units in a straight line along Z.
        manager.mineCarrierRemover = CreateTransport(body, At(mine, 19f, 1.6f), At(mine, 19f, -2.5f));
        MineWorkerBuilder.Build(body, rest.Transform, At(mine, 8f, 2.5f));
        BuildMineRoad(root.Transform, layout, mine, crafterAt);
        return manager;
    }

    // ---- rocks ---------------------------------------------------------------------------------------

    public static GoldNode CreateNode(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name, at, parent) { Layer = MineLayers.Melee };
        go.AddComponent(new BoxCollider { Size = new Vector3(1.3f, 1.2f, 1.3f), Center = new Vector3(0f, 0.6f, 0f) });
        go.AddComponent(new NavBlock { size = new Vector3(1.1f, 1f, 1.1f) });
        // Left empty here: GoldNode.OnCreate adds as many renderers to it as the fullest stage has
        // pieces. GoldNode shakes, shrinks and turns this child alone, so the collider on the root
        // keeps its size and place.
        var model = new GameObject("Model", go.Transform);
        // A sibling of the model, so the dark disc stays still while the rock shakes. GoldNode
        // hides it on demolition and shows it again when the regrowth starts.
        var obstacle = new GameObject("Obstacle", go.Transform);
        ShapeRenderer.Add(obstacle, ShapeKind.Cylinder, RockDark, new Vector3(1.5f, 0.04f, 1.5f), new Vector3(0f, 0.02f, 0f));
        var pop = new GameObject("LootPop", new Vector3(0f, 1.2f, 0f), go.Transform);
        var circle = new GameObject("Circle", go.Transform);
        var popper = go.AddComponent(new OrePopper { popRadius = NodePopRadius, lootPopPosition = pop.Transform, circlePoint = circle.Transform });
        var mining = new GameObject("WorkerMiningPoint", new Vector3(0f, 0f, -1.4f), go.Transform);
        // The references are set in the initialiser because GoldNode.OnCreate already reads
        // meshesPerHit and meshFilter to show stage 0; an empty stage list would fail there. The
        // stage list is one object shared by the rocks, so changing it through one node changes
        // the others too.
        return go.AddComponent(new GoldNode
        {
            meshesPerHit = RockStages,
            meshFilter = model.Transform,
            orePopper = popper,
            hitFx = Fx(go.Transform, "HitFx", Vein, new Vector3(0.25f), new Vector3(0f, 0.9f, -0.5f)),
            dieFx = Fx(go.Transform, "DieFx", RockColor, new Vector3(1.6f, 0.3f, 1.6f), new Vector3(0f, 0.2f, 0f)),
            obstacle = obstacle,
            WorkerMiningPoint = mining.Transform,
        });
    }

    /// <summary>
    /// Made inactive, since GoldNode.PlayFx switches it on for each burst. The size goes to the
    /// renderer and not to the transform's scale, because PlayFx sets that scale to zero and tweens
    /// it to 1.1, which would wipe out a size kept there.
    /// </summary>
    private static GameObject Fx(Transform parent, string name, Rgba color, Vector3 size, Vector3 at)
    {
        var go = new GameObject(name, at, parent, active: false);
        go.Transform.LocalPosition = at;
        ShapeRenderer.Add(go, ShapeKind.Cube, color, size);
        return go;
    }

    /// <summary>
    /// The number of stages decides how many hits a rock takes. With four, the third hit shows
    /// index 3 and, as 3 + 1 &gt;= 4, demolishes the rock; one more stage means one more hit, and
    /// one more pop of ores. Stages may differ in piece count, for GoldNode gives its spare
    /// renderers zero size.
    /// </summary>
    private static List<RockMesh> CreateRockStages()
    {
        // Takes the size first, then the offset. The main body's Y offset is half its height (1.1
        // and 0.55, 0.9 and 0.45, 0.6 and 0.3), so it keeps resting on the floor as it gets lower;
        // a new height needs its offset changed too.
        static RockPiece P(ShapeKind s, float sx, float sy, float sz, float x, float y, float z, Rgba c) => new(s, new Vector3(sx, sy, sz), new Vector3(x, y, z), c);
        return
        [
            new([
                P(ShapeKind.Sphere, 1.3f, 1.1f, 1.2f, 0f, 0.55f, 0f, RockColor),
                P(ShapeKind.Sphere, 0.7f, 0.6f, 0.7f, 0.35f, 1.0f, 0.1f, RockDark),
                P(ShapeKind.Cube, 0.22f, 0.22f, 0.22f, -0.3f, 0.8f, -0.5f, Vein),
                P(ShapeKind.Cube, 0.18f, 0.18f, 0.18f, 0.4f, 0.5f, -0.52f, Vein),
            ]),
            new([
                P(ShapeKind.Sphere, 1.2f, 0.9f, 1.1f, 0f, 0.45f, 0f, RockColor),
                P(ShapeKind.Sphere, 0.55f, 0.45f, 0.55f, 0.3f, 0.85f, 0.1f, RockDark),
                P(ShapeKind.Cube, 0.2f, 0.2f, 0.2f, -0.3f, 0.6f, -0.45f, Vein),
            ]),
            new([
                P(ShapeKind.Sphere, 0.9f, 0.6f, 0.85f, -0.15f, 0.3f, 0f, RockColor),
                P(ShapeKind.Sphere, 0.5f, 0.4f, 0.5f, 0.4f, 0.2f, 0.2f, RockDark),
                P(ShapeKind.Cube, 0.16f, 0.16f, 0.16f, -0.2f, 0.5f, -0.35f, Vein),
            ]),
            new([
                P(ShapeKind.Sphere, 0.4f, 0.18f, 0.4f, -0.3f, 0.09f, 0.1f, RockDark),
                P(ShapeKind.Sphere, 0.35f, 0.15f, 0.3f, 0.3f, 0.07f, -0.2f, RockColor),
                P(ShapeKind.Sphere, 0.3f, 0.12f, 0.3f, 0.05f, 0.06f, 0.35f, RockDark),
            ]),
        ];
    }

    // ---- crafter -------------------------------------------------------------------------------------

    public static AnimatorController CreateCrafterAnimator()
    {
        var c = new AnimatorController("GoldCrafter");
        c.AddTrigger("Craft").AddBool("CanCraft");
        var layer = c.AddLayer("Base");
        var idle = layer.AddState("Idle", new AnimationClip("GoldCrafterIdle", 1f));
        // The state and clip names come from GoldCrafter's constants and the event name from
        // nameof, so renaming them there carries over here. The clip does not loop: one trigger
        // plays it once.
        var crafting = layer.AddState(GoldCrafter.CraftingStateName,
            new AnimationClip(GoldCrafter.CraftClipName, CraftClipSeconds, loop: false).AddEvent(1f, nameof(GoldCrafter.OnCraftingAnimEnded)));
        layer.AddTransition(idle, crafting, 0f).WhenTrue("Craft");
        // Needs no parameter, only the end of the clip, so the machine returns to idle by itself
        // and waits for the next Craft trigger.
        layer.AddTransition(crafting, idle, 0f).AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// The machine on an active root, so that it hears its zone's unlock; <paramref name="body"/>, its model,
    /// which the zone shows once bought, holds all it has, its cart, transport and workers to come.
    /// </summary>
    public static GoldCrafter CreateCrafter(Transform parent, BankType bank, Vector3 at, DropZone zone, out Transform body)
    {
        var root = new GameObject("GoldCrafterBuilding", at, parent);
        // Named as every building's shown part is.
        var go = new GameObject("Model", root.Transform, active: false);
        // This entry is what ties the body to the purchase. The body starts inactive, and without
        // the entry the zone would have nothing of the machine to show.
        zone.openingSceneObjects.Add(go);
        body = go.Transform;
        go.AddComponent(new NavBlock { size = new Vector3(2.2f, 1f, 1.8f) });
        var model = new GameObject("Machine", go.Transform);
        ShapeRenderer.Add(model, ShapeKind.Cube, MachineBody, new Vector3(2f, 1.5f, 1.6f), new Vector3(0f, 0.75f, 0f));
        ShapeRenderer.Add(model, ShapeKind.Cube, MachineTrim, new Vector3(2.05f, 0.12f, 1.65f), new Vector3(0f, 1.5f, 0f));
        ShapeRenderer.Add(model, ShapeKind.Cone, Palette.Steel, new Vector3(0.9f, 0.6f, 0.9f), new Vector3(0f, 1.85f, 0f));
        var press = new GameObject("Press", model.Transform);
        // The height 1.1 is also the rest height written into CrafterPress.Tick, which sets Y on
        // every tick. Change both together, or the press jumps to the other value once it runs.
        press.Transform.LocalPosition = new Vector3(0f, 1.1f, -0.85f);
        ShapeRenderer.Add(press, ShapeKind.Cube, Palette.Gold, new Vector3(0.8f, 0.2f, 0.2f));
        var animator = model.AddComponent(new Animator { Controller = CrafterAnimator });
        model.AddComponent<CrafterAnimatorListener>();
        // Its crafter is filled in further down: the crafter takes the animator in its
        // initialiser, so the animator's object has to be finished before the crafter exists.
        var events = model.AddComponent(new CrafterAnimationEvents());

        var oreJump = new GameObject("OreJumpPoint", go.Transform);
        oreJump.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
        // Just past the machine's side, whose half width is 1, and on the side where the cart slot
        // stands.
        var barSpawn = new GameObject("GoldBarSpawn", go.Transform);
        barSpawn.Transform.LocalPosition = new Vector3(1.15f, 0.8f, -0.5f);
        // On the side away from the cart slot and outside the navigation block, whose half width
        // is 1.1, so that a worker can reach it.
        var workerDrop = new GameObject("WorkerDropPoint", go.Transform);
        workerDrop.Transform.LocalPosition = new Vector3(-1.9f, 0f, 0f);

        var seatGo = new GameObject("Seat", go.Transform) { Layer = Layers.Zone };
        seatGo.Transform.LocalPosition = new Vector3(-0.4f, 0f, -1.7f);
        var facing = new GameObject("SeatFacing", seatGo.Transform);
        // The zone's near edge is at Z -1.1 (-1.7 + 0.6), in front of the navigation block, which
        // ends at -0.9.
        var seat = seatGo.AddComponent(new SnapZone { zoneRadius = 0.6f, zoneCompleteDuration = 0.5f, directionObject = facing });

        var slot = CreateCartSlot(go.Transform, new Vector3(2.5f, 0f, -0.5f));
        var panel = CreatePanel(go.Transform, new Vector3(0f, 2.8f, 0f));
        // The pad's centre is about 2.1 from the seat's and both have a radius of 0.6, so the two
        // circles do not overlap and nobody stands in both at once.
        var button = CreateRewardedButton(go.Transform, new Vector3(1.6f, 0f, -2.4f));
        var look = new GameObject("LookPoint", go.Transform);
        look.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        go.AddComponent(new CrafterPress { press = press.Transform });
        go.AddComponent(new WorldLabel { Text = "Gold Crafter", FontSize = 14, Color = Palette.Cream, Offset = new Vector3(0f, 3.6f, 0f) });

        var crafter = root.AddComponent(new GoldCrafter
        {
            bankType = bank,
            dropZone = zone,
            snapZone = seat,
            oreJumpPoint = oreJump.Transform,
            goldBarSpawnPos = barSpawn.Transform,
            crafterCarrierHandler = slot,
            animator = animator,
            goldCrafterUIHandler = panel,
            crafterRewardedButtonHandler = button,
            workerDropPoint = workerDrop.Transform,
            lookPoint = look.Transform,
        });
        // Closes the loop between the two: the crafter holds the animator, and the listener beside
        // that animator holds the crafter.
        events.crafter = crafter;
        // West of the seat, clear of the seat, the worker's drop spot and the cart slot.
        crafter.upgradePopupZone = BankUpgradeZones.Create(model.Transform, at + new Vector3(-2.3f, 0f, -1.9f));
        // The press was added before the crafter existed. Until this line its crafter is null,
        // which its Tick treats as not crafting. The component was added above, so the lookup
        // finds it.
        go.GetComponent<CrafterPress>()!.crafter = crafter;
        return crafter;
    }

    private static CrafterCarrierHandler CreateCartSlot(Transform parent, Vector3 local)
    {
        var go = new GameObject("CrafterCartSlot", parent) { Layer = Layers.Zone };
        go.Transform.LocalPosition = local;
        var zone = go.AddComponent(new FillingZone { zoneRadius = BankCarts.SpotRadius, zoneCompleteDuration = BankCarts.SpotFillSeconds });
        var park = new GameObject("Park", go.Transform);
        park.Transform.LocalPosition = new Vector3(0f, 0f, 0.9f);
        var slot = go.AddComponent(new CrafterCarrierHandler { zone = zone, snappedCarrierParent = park.Transform });
        // The slot starts out occupied: the cart is built under the park point and then registered
        // with AddCarrier, so a newly bought crafter has a cart without one being brought to it.
        var cart = CreateMineCart(park.Transform);
        slot.passedCarrier = cart;
        slot.AddCarrier(cart);
        return slot;
    }

    /// <summary>A mine cart: a wooden tub on wheels whose bars stand in rows of two.</summary>
    public static MineCarrier CreateMineCart(Transform parent)
    {
        var go = new GameObject("MineCart", parent);
        ShapeRenderer.Add(go, ShapeKind.Cube, CartBody, new Vector3(0.8f, 0.4f, 0.65f), new Vector3(0f, 0.45f, 0f));
        ShapeRenderer.Add(go, ShapeKind.Cube, Palette.Steel, new Vector3(0.85f, 0.05f, 0.7f), new Vector3(0f, 0.67f, 0f));
        // The index's parity picks the X side and its half picks the Z end: 0 is (-0.33, -0.24), 1
        // is (0.33, -0.24), 2 is (-0.33, 0.24) and 3 is (0.33, 0.24).
        for (int i = 0; i < 4; i++)
            ShapeRenderer.Add(go, ShapeKind.Cylinder, BankCarts.Wheel, new Vector3(0.18f, 0.06f, 0.18f),
                new Vector3(i % 2 == 0 ? -0.33f : 0.33f, 0.1f, i < 2 ? -0.24f : 0.24f));
        var load = new GameObject("Load", go.Transform);
        load.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        var bars = load.AddComponent(new AnimatedLayoutedStack<GoldBar> { itemYOffset = 0.12f });
        // Reserved up front, so loading bars does not make the list grow until it holds more than
        // this many.
        bars.readyItems.Capacity = GoldBars.Prewarm;
        for (int r = 0; r < CartRows; r++)
            for (int c = 0; c < CartColumns; c++)
            {
                // Positions are added row by row, so a slot's number equals its index in
                // itemPositions. Slot3 is row 1, column 1, at X 0.18 and Z 0.
                var slot = new GameObject($"Slot{r * CartColumns + c}", load.Transform);
                slot.Transform.LocalPosition = new Vector3(-0.18f + 0.36f * c, 0f, -0.2f + 0.2f * r);
                // A slot keeps a marker child, so the first bar it takes does not have to make its list of children.
                _ = new GameObject("Mark", slot.Transform);
                bars.itemPositions.Add(slot.Transform);
            }
        var cart = go.AddComponent(new MineCarrier { bars = bars });
        // The capacity is set apart from the six positions, so changing the rows or columns does
        // not change how many bars the cart accepts.
        cart.SetCapacity(GoldCrafter.DefaultCartCapacity);
        return cart;
    }

    private static GoldCrafterUIHandler CreatePanel(Transform parent, Vector3 local)
    {
        var canvasGo = new GameObject("CrafterPanel", parent);
        canvasGo.Transform.LocalPosition = local;
        // At 0.01 world units per canvas unit, the 300 by 90 canvas measures 3 by 0.9 in the
        // world.
        canvasGo.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, ReferenceResolution = new Vector2(300, 90), WorldUnitsPerCanvasUnit = 0.01f });
        canvasGo.AddComponent<UIRect>().SizeDelta = new Vector2(300, 90);
        var container = UiBuild.Rect("Container", canvasGo.Transform, UiBuild.Center, Vector2.Zero, new Vector2(100, 80));
        UiBuild.Image(container, Palette.Ink.WithAlpha(0.85f), cornerRadius: 14f);
        // The panel starts closed, by X scale alone. The fill and the texts are children of the
        // canvas and not of this container, so the narrow scale does not squash them.
        container.Transform.LocalScale = new Vector3(GoldCrafterUIHandler.ClosedWidth, 1f, 1f);
        var fillGo = UiBuild.Rect("Fill", canvasGo.Transform, UiBuild.Center, Vector2.Zero, new Vector2(70, 70));
        var fill = UiBuild.Image(fillGo, Palette.Gold.WithAlpha(0.85f));
        fill.Fill = FillMethod.Radial360;
        fill.FillAmount = 0.1f;
        fill.RaycastTarget = false;
        var left = UiBuild.Rect("OresInside", canvasGo.Transform, UiBuild.Center, new Vector2(-70, 0), new Vector2(70, 60));
        var oresInside = UiBuild.Text(left, "0", 34, Palette.Cream);
        var middle = UiBuild.Rect("Middle", canvasGo.Transform, UiBuild.Center, Vector2.Zero, new Vector2(80, 60));
        var middleText = UiBuild.Text(middle, GoldCrafterUIHandler.IdleText, 30, Palette.Cream);
        var right = UiBuild.Rect("OresPerBar", canvasGo.Transform, UiBuild.Center, new Vector2(70, 0), new Vector2(70, 60));
        var perBar = UiBuild.Text(right, "x10", 30, Palette.Gold);
        return canvasGo.AddComponent(new GoldCrafterUIHandler
        {
            costAmountText = oresInside,
            costToCraftText = perBar,
            middleText = middleText,
            container = container.Transform,
            fillImage = fill,
        });
    }

    private static CrafterRewardedButtonHandler CreateRewardedButton(Transform parent, Vector3 local)
    {
        var go = new GameObject("RewardedBars", parent) { Layer = Layers.Zone };
        go.Transform.LocalPosition = local;
        // The radius of 0.6 reaches slightly past the green disc drawn below, which is 1.1 across,
        // so the pad reacts just before its edge is stepped on.
        var pad = go.AddComponent(new LockableZone { zoneRadius = 0.6f, zoneCompleteDuration = 1f });
        ShapeRenderer.Add(go, ShapeKind.Cylinder, Rgba.FromHex("#27AE60"), new Vector3(1.1f, 0.04f, 1.1f), new Vector3(0f, 0.02f, 0f));
        var canvasGo = new GameObject("Label", go.Transform);
        canvasGo.Transform.LocalPosition = new Vector3(0f, 1.1f, 0f);
        canvasGo.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, ReferenceResolution = new Vector2(160, 60), WorldUnitsPerCanvasUnit = 0.01f });
        canvasGo.AddComponent<UIRect>().SizeDelta = new Vector2(160, 60);
        var bgGo = UiBuild.Stretch("Bg", canvasGo.Transform);
        var bg = UiBuild.Image(bgGo, CrafterRewardedButtonHandler.EnabledColor, cornerRadius: 12f);
        var text = UiBuild.Text(UiBuild.Stretch("Text", canvasGo.Transform, 4f), "", 28, Palette.Cream);
        // Above the label, whose top is at 1.4: its centre is at 1.1 and its canvas is 0.6 high.
        var arrow = new GameObject("ArrowPoint", go.Transform);
        arrow.Transform.LocalPosition = new Vector3(0f, 1.8f, 0f);
        return go.AddComponent(new CrafterRewardedButtonHandler { button = pad, text = text, bg = bg, arrowPoint = arrow.Transform });
    }

    // ---- transport -----------------------------------------------------------------------------------

    public static MineCarrierRemover CreateTransport(Transform parent, Vector3 at, Vector3 vaultEnd)
    {
        // Both points are world positions, unlike the local offsets that the crafter's helpers
        // take. They are assigned after parenting, so the parent's own place does not shift them.
        var go = new GameObject("MineCartTransport", parent) { Layer = Layers.Zone };
        go.Transform.Position = at;
        var zone = go.AddComponent(new LockableZone { zoneRadius = BankCarts.SpotRadius, zoneCompleteDuration = BankCarts.SpotFillSeconds });
        // The rails run from 0.2 behind the spot to 3 units along negative Z. Their length and
        // direction are fixed and not worked out from vaultEnd, so moving that end means adjusting
        // them by hand.
        ShapeRenderer.Add(go, ShapeKind.Cube, Palette.Steel, new Vector3(0.15f, 0.05f, 3.2f), new Vector3(-0.35f, 0.03f, -1.4f));
        ShapeRenderer.Add(go, ShapeKind.Cube, Palette.Steel, new Vector3(0.15f, 0.05f, 3.2f), new Vector3(0.35f, 0.03f, -1.4f));
        go.AddComponent(new WorldLabel { Text = "To the vault", FontSize = 12, Color = Palette.Gold, Offset = new Vector3(0f, 1.6f, 0f) });
        var handler = go.AddComponent(new MineCarrierTransportingHandler { zone = zone });
        var end = new GameObject("CarrierRemovePosition", go.Transform);
        end.Transform.Position = vaultEnd;
        var full = go.AddComponent(new CarrierTransporterFullHandler { radius = 3f });
        return go.AddComponent(new MineCarrierRemover { carrierTransportingHandler = handler, carrierRemovePosition = end.Transform, carrierTransporterFullHandler = full });
    }
}

/// <summary>The crafter's press strokes while a bar is being made.</summary>
public sealed class CrafterPress : Component
{
    public Transform press = null!;
    public GoldCrafter? crafter;
    /// <summary>
    /// Advances only while a bar is being made and keeps its value between bars.
    /// </summary>
    private float _time;

    protected override void Tick()
    {
        // The pattern covers a missing crafter as well as an idle one; in both cases the press is
        // held at its rest height.
        if (crafter is not { IsCraftingNow: true } c)
        {
            press.LocalPosition = new Vector3(press.LocalPosition.X, 1.1f, press.LocalPosition.Z);
            return;
        }
        // Scaled by the crafter's speed, so a faster machine also strokes faster: at twice the
        // speed a stroke takes half as long.
        _time += World.Clock.DeltaTime * c.CurrentSpeedMultiplier;
        // The absolute sine keeps the press between 1.1 and 0.8, so it only ever dips below its
        // rest height. One stroke lasts pi / 4, about 0.79 seconds at normal speed, which puts
        // about three into the 2.4 second clip.
        press.LocalPosition = new Vector3(press.LocalPosition.X, 1.1f - 0.3f * MathF.Abs(MathF.Sin(_time * 4f)), press.LocalPosition.Z);
    }
}
