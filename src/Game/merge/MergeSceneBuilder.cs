/*
 * Assembles the merge scene's objects in code and wires their components to each other. Build
 * makes the canvas and a 1280 by 720 stage, then the field, board and buttons, and passes what
 * those helpers return to the controllers, so the order of its steps follows who needs whom.
 * Pictures and physics bodies are placed from the same field coordinates and must be changed
 * together. The small components at the end keep the scene current on every late tick: ball bodies
 * follow their slots, the money text follows the balance, and the stage follows the canvas size.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Merge;

/// <summary>
/// Builds the merge scene over the bank: the chip field (pipe, balls, saw) on the left, the number board and its
/// buy button on the right, the DigiMoney bar and the close button on top, and the drag carrier above it all.
/// </summary>
public static class MergeSceneBuilder
{
    public const int SortOrder = 32;
    /// <summary>
    /// Comes to 34, which puts the carried number's canvas above the scene's own at 32.
    /// </summary>
    public const int CarrierSortOrder = SortOrder + 2;
    public const int NumberColumns = 3;
    public const int NumberRows = 4;
    /// <summary>
    /// Around FieldCentre this covers x from -490 to 30 and y from -320 to 280 on the stage,
    /// leaving the right side to the board, whose left edge is at 110.
    /// </summary>
    public static readonly Vector2 FieldSize = new(520f, 600f);
    public static readonly Vector2 FieldCentre = new(-230f, -20f);
    /// <summary>
    /// Slots are laid out 112 apart in Board, so 96 leaves a gap of 16 between neighbours.
    /// </summary>
    public static readonly Vector2 SlotSize = new(96f, 96f);

    private static readonly Rgba Backdrop = Rgba.FromHex("#17323A");
    internal static readonly Rgba FieldColor = Rgba.FromHex("#21454F");
    internal static readonly Rgba SlotColor = Rgba.FromHex("#2E5C66");
    private static readonly Rgba ChipColor = Rgba.FromHex("#4CAF50");
    private static readonly Rgba SawColor = Rgba.FromHex("#B0B4BA");
    private static readonly Rgba DigiMoneyColor = Rgba.FromHex("#1FA89C");

    /// <summary>Where the ball slots stand in the field (field units, centre origin, y up).</summary>
    public static readonly Vector2[] BallPositions =
    [
        new(0f, 110f), new(-75f, -20f), new(75f, -20f),
        new(-150f, 110f), new(150f, 110f), new(0f, -150f),
    ];

    public static void Build(Scene scene)
    {
        var root = new GameObject("DigiMerge");
        var canvas = UiBuild.Canvas("DigiMergeCanvas", SortOrder, root.Transform);
        var backdrop = UiBuild.Stretch("Backdrop", canvas.Transform);
        UiBuild.Image(backdrop, Backdrop);

        var settings = DigiMergeSettings.LoadDefaults();
        var manager = root.AddComponent(new DigiMergeManager());
        // Digi.GoMerge reaches the calculator through the manager, and skips recording the maximum
        // if this is not set.
        manager.digiMaxNumberCalculator = root.AddComponent(new DigiMaxNumberCalculator());
        root.AddComponent(new DigiSoundManager { audioSource = root.AddComponent(new AudioSource()) });

        // Laid out for a 16:9 window: the stage keeps that layout whole in a narrower one.
        var stageGo = UiBuild.Rect("Stage", backdrop.Transform, UiBuild.Center, Vector2.Zero, DigiStageFitter.Design);
        var stage = stageGo.Transform;
        stageGo.AddComponent(new DigiStageFitter { stage = stageGo.GetComponent<UIRect>()! });
        // Runs before the ball controller is made, because that needs both the field's rectangle
        // and the finished list of slots.
        var physics = Field(root, stage, out var fieldRect, out var balls);
        var board = Board(stage, out var buy);
        var close = CloseButton(stage);
        MoneyBar(stage);

        var ballController = fieldRect.GameObject.AddComponent(new DigiBallSlotsController { slots = balls, localDigiBallCostList = settings.digiBallCostData });
        // Needs the board, the ball controller and the close button, so all three are built above
        // it.
        var ui = root.AddComponent(new DigiUIManager { digiNumberSlotsController = board, digiBallSlotsController = ballController, digiSceneCloseButton = close });
        // The boosters get the backdrop as their UI parent, not the stage, so the stage's scaling
        // does not reach what is placed there.
        DigiBoostersBuilder.Build(root, backdrop.Transform);
        // Set before the offers are built, since they are handed this same carrier. It hangs from
        // the root on its own canvas, outside the stage.
        manager.digiBallCarrier = Carrier(root.Transform);
        DigiOffersBuilder.Build(root, stage, ui, manager.digiBallCarrier);
        // Board creates the button without this link, so it has to be completed here.
        buy.board = board;
        root.AddComponent(new DigiBallPlacer());
        DigiTutorialsBuilder.MergeTutorial(root.Transform);
        _ = physics;
    }

    /// <summary>
    /// Builds the chip field and its physics side by side. Bodies take the same centre-origin
    /// positions and sizes as the rectangles under the field, so moving a picture means moving its
    /// body too.
    /// </summary>
    private static DigiPhysicManager Field(GameObject root, Transform parent, out UIRect fieldRect, out List<DigiBallSlot> balls)
    {
        var field = UiBuild.Rect("Field", parent, UiBuild.Center, FieldCentre, FieldSize);
        UiBuild.Image(field, FieldColor, 24f);
        fieldRect = field.GetComponent<UIRect>()!;
        // Made first because the walls, the saw and the ball slots all register their bodies with
        // it.
        var physics = root.AddComponent(new DigiPhysicManager { field = fieldRect });
        // Half is (260, 300). The walls are 20 wide and centred at 270 to each side, so their
        // inner faces lie exactly on the field's edges, and they reach 100 past its top and
        // bottom.
        var half = FieldSize / 2f;
        // Walls left and right, open at the bottom below the saw.
        physics.Physics.AddStaticBox(new Vector2(-half.X - 10f, 0f), new Vector2(20f, FieldSize.Y + 200f), DigiBodyKind.Wall);
        physics.Physics.AddStaticBox(new Vector2(half.X + 10f, 0f), new Vector2(20f, FieldSize.Y + 200f), DigiBodyKind.Wall);

        // Centred at y -278, the saw spans -292 to -264 in height and -240 to 240 across, leaving
        // 20 units free at each wall.
        var sawGo = UiBuild.Rect("Saw", field.Transform, UiBuild.Center, new Vector2(0f, -half.Y + 22f), new Vector2(FieldSize.X - 40f, 28f));
        UiBuild.Image(sawGo, SawColor, 14f).RaycastTarget = false;
        UiBuild.Text(UiBuild.Stretch("Teeth", sawGo.Transform), "/\\/\\/\\/\\/\\/\\/\\/\\/\\/\\/\\/\\/\\", 20, Palette.Night).RaycastTarget = false;
        var saw = sawGo.AddComponent(new DigiChainsaw());
        // Repeats the position and size of the saw's picture, so keep the two in step. The
        // DigiChainsaw is attached to the body as the object a chip meets there.
        physics.Physics.AddStaticBox(new Vector2(0f, -half.Y + 22f), new Vector2(FieldSize.X - 40f, 28f), DigiBodyKind.Saw, saw);
        // Slopes that lead the chips from the walls onto the saw.
        physics.Physics.AddStaticBox(new Vector2(-half.X + 20f, -half.Y + 70f), new Vector2(40f, 40f), DigiBodyKind.Wall);
        // Each block covers 220 to 260 from the centre and -250 to -210 in height. It therefore
        // sits above the gap between the saw's end at 240 and the wall at 260, where a chip could
        // otherwise slip past.
        physics.Physics.AddStaticBox(new Vector2(half.X - 20f, -half.Y + 70f), new Vector2(40f, 40f), DigiBodyKind.Wall);

        // The pipe's 60 units end flush with the field's top, from y 240 to 300.
        var pipe = UiBuild.Rect("Pipe", field.Transform, UiBuild.Center, new Vector2(0f, half.Y - 30f), new Vector2(70f, 60f));
        var mouth = UiBuild.Image(pipe, Palette.Night, 10f);
        mouth.RaycastTarget = false;
        // Lies at y 220, which is 20 below the pipe's lower edge and well above the highest balls,
        // whose tops are at 148.
        var drop = UiBuild.Rect("DropPoint", field.Transform, UiBuild.Center, new Vector2(0f, half.Y - 80f), new Vector2(4f));
        balls = new List<DigiBallSlot>();
        // The order of BallPositions becomes the order of the slots in the list given to
        // DigiBallSlotsController.
        foreach (var at in BallPositions) balls.Add(BallSlot(field.Transform, at, physics));
        // An empty parent at the field's centre, so that positions under it are the field's own
        // coordinates.
        var chips = UiBuild.Rect("Chips", field.Transform, UiBuild.Center, Vector2.Zero, Vector2.Zero);
        root.AddComponent(new DigiMoneyDropper
        {
            physics = physics,
            dropPoint = drop.GetComponent<UIRect>()!,
            moneysParent = chips.Transform,
            chipTemplate = Chip,
            pipeMouth = mouth,
        });
        var floaters = UiBuild.Rect("Floaters", field.Transform, UiBuild.Center, Vector2.Zero, Vector2.Zero);
        floaters.AddComponent(new DigiFloaters { template = Floater });
        return physics;
    }

    /// <summary>
    /// Passed to the dropper as a method, not as a finished object: each call makes a new chip
    /// under the given parent.
    /// </summary>
    private static DigiMoney Chip(Transform parent)
    {
        // Takes its size from DigiMoney.BoxSize, so the picture follows that constant when it
        // changes.
        var go = UiBuild.Rect("Chip", parent, UiBuild.Center, Vector2.Zero, DigiMoney.BoxSize);
        UiBuild.Image(go, ChipColor, 8f).RaycastTarget = false;
        var text = UiBuild.Text(UiBuild.Stretch("Value", go.Transform), "$1", 24, Palette.Cream);
        text.RaycastTarget = false;
        return go.AddComponent(new DigiMoney { text = text, rect = go.GetComponent<UIRect>()! });
    }

    /// <summary>
    /// Handed to DigiFloaters in the same way, and returns the text itself so that the caller can
    /// set it.
    /// </summary>
    private static UIText Floater(Transform parent)
    {
        var go = UiBuild.Rect("Floater", parent, UiBuild.Center, Vector2.Zero, new Vector2(160f, 40f));
        var text = UiBuild.Text(go, "+1", 30, Palette.Gold);
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// Builds a slot with its layers and the ball in it. The corner radii are half the sizes (42 of
    /// 84, 38 of 76), which makes the squares round.
    /// </summary>
    private static DigiBallSlot BallSlot(Transform field, Vector2 at, DigiPhysicManager physics)
    {
        var go = UiBuild.Rect("BallSlot", field, UiBuild.Center, at, new Vector2(84f));
        // The one image here that stays a raycast target. The layers above it are switched off as
        // targets, so the pointer meets the slot itself.
        UiBuild.Image(go, SlotColor.WithAlpha(0.6f), 42f);
        var bought = UiBuild.Stretch("Bought", go.Transform);
        UiBuild.Image(bought, Palette.Night.WithAlpha(0.35f), 42f).RaycastTarget = false;
        var buy = UiBuild.Stretch("Buy", go.Transform);
        UiBuild.Image(buy, Palette.Night.WithAlpha(0.8f), 42f).RaycastTarget = false;
        var cost = UiBuild.Text(UiBuild.Stretch("Cost", buy.Transform), "", 22, Palette.Cream);
        cost.RaycastTarget = false;
        var ballGo = UiBuild.Rect("Ball", go.Transform, UiBuild.Center, Vector2.Zero, new Vector2(76f));
        var image = UiBuild.Image(ballGo, DigiLook.Increase, 38f);
        image.RaycastTarget = false;
        var glow = UiBuild.Rect("Glow", ballGo.Transform, UiBuild.Center, Vector2.Zero, new Vector2(90f));
        UiBuild.Image(glow, DigiLook.Yellow.WithAlpha(0.4f), 45f).RaycastTarget = false;
        // Hidden until a hit: DigiBall.SetYellow turns it on and off.
        glow.SetActive(false);
        var text = UiBuild.Text(UiBuild.Stretch("Value", ballGo.Transform), "", 24, Palette.Cream);
        text.RaycastTarget = false;
        var ball = ballGo.AddComponent(new DigiBall { text = text, image = image, glowGo = glow });
        var slot = go.AddComponent(new DigiBallSlot { digiInside = ball, costText = cost, buyGo = buy, boughtGo = bought });
        // The radius of 38 is half the ball picture's 76, so chips bounce at its visible edge. The
        // ball is attached to the body, which is how a hit leads to its OnCollide.
        go.AddComponent(new DigiBallBody { slot = slot, body = physics.Physics.AddStaticCircle(at, 38f, DigiBodyKind.Ball, ball) });
        return slot;
    }

    private static DigiNumberSlotsController Board(Transform parent, out BuyDigiButton buy)
    {
        // With a pitch of 112 and 24 of padding this gives 360 by 472 for three columns and four
        // rows.
        var boardGo = UiBuild.Rect("NumberBoard", parent, UiBuild.Center, new Vector2(290f, 40f), new Vector2(NumberColumns * 112f + 24f, NumberRows * 112f + 24f));
        UiBuild.Image(boardGo, FieldColor, 24f).RaycastTarget = false;
        var slots = new List<DigiNumberSlot>();
        for (int r = 0; r < NumberRows; r++)
            for (int c = 0; c < NumberColumns; c++)
            {
                // Centres the grid on the board and starts at the top left: columns fall at -112,
                // 0 and 112, rows at 168, 56, -56 and -168. The outer slots end 20 units inside
                // the board's edge.
                var at = new Vector2((c - (NumberColumns - 1) / 2f) * 112f, ((NumberRows - 1) / 2f - r) * 112f);
                var go = UiBuild.Rect("NumberSlot", boardGo.Transform, UiBuild.Center, at, SlotSize);
                UiBuild.Image(go, SlotColor, 18f);
                // Slots are added row by row, so an index is row times 3 plus column: row 1,
                // column 2 is index 5.
                slots.Add(go.AddComponent(new DigiNumberSlot { digiInside = NumberView(go.Transform) }));
            }
        var controller = boardGo.AddComponent(new DigiNumberSlotsController { slots = slots });

        var buyGo = UiBuild.Rect("BuyDigiButton", parent, UiBuild.Center, new Vector2(290f, -290f), new Vector2(300f, 80f));
        var face = UiBuild.Image(buyGo, Palette.Gold, 20f);
        var label = UiBuild.Text(UiBuild.Rect("Label", buyGo.Transform, UiBuild.Center, new Vector2(0f, 16f), new Vector2(280f, 30f)), "BUY NUMBER", 24, Palette.Night);
        label.RaycastTarget = false;
        var price = UiBuild.Text(UiBuild.Rect("Price", buyGo.Transform, UiBuild.Center, new Vector2(0f, -16f), new Vector2(280f, 30f)), "", 24, Palette.Cream);
        price.RaycastTarget = false;
        // The clickable sprite uses the same gold as the face above, so the button starts out with
        // its clickable look.
        buy = buyGo.AddComponent(new BuyDigiButton
        {
            tmpText = price,
            button = buyGo.AddComponent(new UIButton()),
            buttonBg = face,
            clickAbleSprite = new UISprite(Palette.Gold),
            nonClickAbleSprite = new UISprite(Rgba.FromHex("#8A9099")),
        });
        return controller;
    }

    /// <summary>
    /// Shared by the board slots and the carrier, so a dragged number looks like one at rest. At 84
    /// by 84 it leaves 6 units of the slot visible on each side.
    /// </summary>
    internal static DigiNumber NumberView(Transform parent)
    {
        var go = UiBuild.Rect("Number", parent, UiBuild.Center, Vector2.Zero, SlotSize - new Vector2(12f));
        var image = UiBuild.Image(go, DigiLook.Increase, 16f);
        image.RaycastTarget = false;
        var text = UiBuild.Text(UiBuild.Stretch("Value", go.Transform), "", 30, Palette.Cream);
        text.RaycastTarget = false;
        return go.AddComponent(new DigiNumber { text = text, image = image });
    }

    private static DigiBallCarrier Carrier(Transform root)
    {
        var canvas = UiBuild.Canvas("DigiCarrierCanvas", CarrierSortOrder, root);
        var layer = UiBuild.Stretch("Carrier", canvas.Transform);
        var view = NumberView(layer.Transform);
        // As large as the numbers on the stage it is carried over.
        view.GameObject.AddComponent(new DigiStageFitter { stage = view.GetComponent<UIRect>()!, sizeToCanvas = false });
        // Nothing is being carried at the start, so the view begins hidden.
        view.GameObject.SetActive(false);
        return layer.AddComponent(new DigiBallCarrier { digiInside = view });
    }

    private static DigiSceneCloseButton CloseButton(Transform parent)
    {
        // Anchored to the stage's top right corner, so it moves with that corner when
        // DigiStageFitter changes the stage's height.
        var go = UiBuild.Rect("DigiSceneCloseButton", parent, new Vector2(1f, 1f), new Vector2(-60f, -50f), new Vector2(72f));
        UiBuild.Image(go, Rgba.FromHex("#E8505B"), 36f);
        var glyph = UiBuild.Image(UiBuild.Rect("Icon", go.Transform, UiBuild.Center, Vector2.Zero, new Vector2(44f)), Palette.Cream);
        glyph.Icon = "close";
        // Keeps the icon from taking the pointer, which should meet the button's own image beneath
        // it.
        glyph.RaycastTarget = false;
        // The button sits at the window's top: the guide arrow comes at it from its left, where there is room.
        var point = UiBuild.Rect("ArrowPoint", go.Transform, UiBuild.Center, Vector2.Zero, Vector2.Zero);
        return go.AddComponent(new DigiSceneCloseButton { button = go.AddComponent(new UIButton()), arrowPoint = point });
    }

    private static void MoneyBar(Transform parent)
    {
        // Shares x 290 with the board and the buy button, which lines the three up in one column.
        var go = UiBuild.Rect("DigiMoneyBar", parent, UiBuild.Top, new Vector2(290f, -46f), new Vector2(260f, 56f));
        UiBuild.Image(go, DigiMoneyColor, 28f).RaycastTarget = false;
        var text = UiBuild.Text(UiBuild.Stretch("Amount", go.Transform), "", 28, Palette.Cream);
        text.RaycastTarget = false;
        go.AddComponent(new DigiMoneyBar { text = text });
    }
}

/// <summary>The ball slot's body in the field: there while the slot holds a ball.</summary>
public sealed class DigiBallBody : Component
{
    public DigiBallSlot slot = null!;
    public DigiBody body = null!;

    protected override void LateTick()
    {
        // Compared on every late tick but written only on a change. While the slot is empty the
        // body is off, so chips fall through the place.
        if (body.Enabled != slot.IsOccupied) body.Enabled = slot.IsOccupied;
    }
}

/// <summary>The merge scene's own DigiMoney bar (the bank's bars are hidden under it).</summary>
public sealed class DigiMoneyBar : Component
{
    public UIText text = null!;
    /// <summary>
    /// Starts below any ordinary balance, so that the first tick writes the text even when the
    /// amount is 0.
    /// </summary>
    private int _shown = -1;

    protected override void LateTick()
    {
        int amount = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.DigiMoney);
        // The text is rebuilt only when the amount differs from the one shown, not on every tick.
        if (amount == _shown) return;
        _shown = amount;
        text.Text = "<sprite name=DigiMoney>" + amount.ToKiloFormat();
    }
}

/// <summary>
/// Shrinks the merge scene's 16:9 layout to the width of a narrower canvas, and gives it the canvas's full height,
/// so that nothing in it overlaps whatever the window's shape.
/// </summary>
public sealed class DigiStageFitter : Component
{
    /// <summary>
    /// The layout's reference size. Build gives the stage this size, and Fit measures the canvas
    /// width against it.
    /// </summary>
    public static readonly Vector2 Design = new(1280f, 720f);

    public UIRect stage = null!;

    /// <summary>False for a single element that is only scaled with the stage (the carried number).</summary>
    public bool sizeToCanvas = true;

    /// <summary>
    /// The canvas size last fitted to. It starts at zero, so the first usable size always causes a
    /// fit.
    /// </summary>
    private Vector2 _fitted;

    protected override void OnActivate() => Fit();

    /// <summary>
    /// Checks again each late tick, which is how a resized window is noticed; an unchanged size
    /// ends at the comparison in Fit.
    /// </summary>
    protected override void LateTick() => Fit();

    private void Fit()
    {
        if (stage.Canvas is not { } canvas) return;
        var size = canvas.CanvasSize(World.Input.ScreenSize);
        // A canvas with no width or height yet would give a zero scale and a division by it. As
        // _fitted is not updated then, a later tick tries again.
        if (size == _fitted || size.X <= 0f || size.Y <= 0f) return;
        _fitted = size;
        // A canvas of 960 by 720 gives 0.75. One wider than 1280 gives 1, so the layout is never
        // enlarged.
        float k = MathF.Min(1f, size.X / Design.X);
        // Dividing by the scale cancels it out for the height: at 0.75 a canvas height of 720
        // becomes 960, which shows as 720 again.
        if (sizeToCanvas) stage.SizeDelta = new Vector2(Design.X, size.Y / k);
        stage.Transform.LocalScale = new System.Numerics.Vector3(k, k, 1f);
    }
}
