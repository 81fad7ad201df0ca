/*
 * Assembles the UI objects of the merge scene's inventory, number adder and add-number offer in
 * code, and wires up the components on them. Build makes the popup and its slots, stores the popup
 * and the slot controller on the DigiUIManager, then adds the side button, the adder and finally
 * the offer showers. AddNumberPopup stands apart from that and works on a canvas its caller
 * supplies. The board is read from the DigiUIManager, so digiNumberSlotsController has to be set
 * before Build is called.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Rewards;

namespace Drovane.Game.Merge;

/// <summary>
/// Builds the merge scene's extra ways to keep and get numbers: the inventory (its side button and popup over the
/// chip field), the rewarded number adder in the right-hand column, and the milestones that put offers up.
/// </summary>
public static class DigiOffersBuilder
{
    /// <summary>Over the merge scene and its carrier; the board and the carrier are lifted over it while it is open.</summary>
    public const int InventorySortOrder = MergeSceneBuilder.CarrierSortOrder + 2;
    public const int InventoryColumns = 3;
    public const int InventoryRows = 2;
    /// <summary>
    /// Measured from the parent's right edge, since both users anchor at x = 1: negative values go
    /// inwards, and the adder and the side button share this centre line.
    /// </summary>
    public const float ColumnX = -80f;
    private const float ButtonSize = 96f;

    /// <summary>
    /// Colours the adder's inner disc as well as the panels: the disc has to match the panel behind
    /// it, or the ring would not look hollow.
    /// </summary>
    private static readonly Rgba PanelColor = Rgba.FromHex("#1B3A42");
    private static readonly Rgba ButtonColor = Rgba.FromHex("#7B5EA7");

    public static void Build(GameObject root, Transform stage, DigiUIManager ui, DigiBallCarrier carrier)
    {
        var (popup, slots) = InventoryPopup(root.Transform, ui.digiNumberSlotsController, carrier);
        ui.digiNumberInventoryPopup = popup;
        // On the popup's root, which stays active while the popup is closed: the slots are priced and filled at once.
        ui.digiInventorySlotsController = popup.GameObject.AddComponent(new DigiInventoryNumberSlotsController
        {
            slots = slots,
            localInventoryNumberSlotsCostList = LocalInventoryNumberSlotsCostList.LoadDefaults(),
        });
        InventoryButton(stage);
        Adder(stage, ui.digiNumberSlotsController);
        // Last, so that the balls loaded with the row are not taken for placements.
        var showers = new GameObject("RewardedOfferShowers", root.Transform);
        showers.AddComponent<BuyDigiNumberRewardedOfferShower>();
        showers.AddComponent<MergeDigiRewardedOfferShower>();
        showers.AddComponent<PlaceBallOnSlotRewardedOfferShower>();
    }

    private static readonly Rgba FillColor = Rgba.FromHex("#F5C542");

    /// <summary>The adder in the right-hand column: its number in a ring that empties over the stay time, its price below.</summary>
    private static RewardedDigiNumberAdder Adder(Transform parent, DigiNumberSlotsController board)
    {
        var go = UiBuild.Rect("RewardedDigiNumberAdder", parent, new Vector2(1f, 0.5f), new Vector2(ColumnX, -60f), new Vector2(156f, 236f), UiBuild.Center);
        UiBuild.Image(go, PanelColor, 24f).RaycastTarget = false;
        UiBuild.Text(UiBuild.Rect("Caption", go.Transform, UiBuild.Top, new Vector2(0f, -20f), new Vector2(146f, 26f)), "FREE NUMBER", 20, Palette.Gold).RaycastTarget = false;
        // Stacked discs make the ring: a dark track of 112, the fill over it, and a 98 disc in the
        // panel colour on top, which leaves a band (112 - 98) / 2 = 7 units wide. Each corner
        // radius is half its disc's size, which keeps it round.
        var ring = UiBuild.Rect("Ring", go.Transform, UiBuild.Center, new Vector2(0f, 10f), new Vector2(112f));
        UiBuild.Image(ring, Palette.Night, 56f).RaycastTarget = false;
        var fill = UiBuild.Image(UiBuild.Stretch("Fill", ring.Transform), FillColor, 56f);
        fill.RaycastTarget = false;
        // The adder animates only FillAmount, from 1 to 0; the radial mode turns that into a sweep
        // round the ring.
        fill.Fill = FillMethod.Radial360;
        var inner = UiBuild.Rect("Inner", ring.Transform, UiBuild.Center, Vector2.Zero, new Vector2(98f));
        UiBuild.Image(inner, PanelColor, 49f).RaycastTarget = false;
        var view = MergeSceneBuilder.NumberView(inner.Transform);
        view.GetComponent<UIRect>()!.SizeDelta = new Vector2(76f);
        // Hidden until the adder's first PopNewNumber, where HandleAddDigi gives the view a record
        // and then switches it on.
        view.GameObject.SetActive(false);

        var price = BuildingUpgradePanelBuilder.PriceSlot(go.Transform, out _);
        price.GetComponent<UIRect>()!.Anchor(UiBuild.Bottom, new Vector2(0f, 10f), new Vector2(140f, 52f), UiBuild.Bottom);
        // The references are set before the component is attached, because OnActivate already uses
        // switchableButton. digiParent is the view's own parent, so snapping the number to zero
        // centres it in the ring.
        return go.AddComponent(new RewardedDigiNumberAdder
        {
            switchableButton = price,
            fillImage = fill,
            digiParent = inner.Transform,
            digiInside = view,
            board = board,
            localRewardedDigiNumberAdderData = LocalRewardedDigiNumberAdderData.LoadDefaults(),
        });
    }

    /// <summary>The add-number offer, on the rewarded popups' canvas: the offered number shown as a tile in its preview.</summary>
    public static AddDigiNumberRewardedPopup AddNumberPopup(Transform canvas, WorldUIObjectsHandler handler)
    {
        // HandleUIs writes worldText unconditionally, so it has to be assigned before the popup is
        // shown. No number is on offer yet, and BaseCanOpen refuses until SetRewardBall supplies
        // one.
        var popup = RewardedPopupsBuilder.Popup<AddDigiNumberRewardedPopup>(canvas, handler, "NEW NUMBER");
        popup.description.FontSize = 30;
        // Falls back to the popup's root when either name is not found, so the tile still gets a
        // parent.
        var back = popup.Transform.Find("Content")?.Find("PreviewBack") ?? popup.Transform;
        var tile = UiBuild.Rect("NumberTile", back, UiBuild.Center, Vector2.Zero, new Vector2(150f));
        popup.numberImage = UiBuild.Image(tile, DigiLook.Increase, 28f);
        popup.numberImage.RaycastTarget = false;
        popup.worldText = UiBuild.Text(UiBuild.Stretch("Value", tile.Transform), "", 56, Palette.Cream);
        popup.worldText.RaycastTarget = false;
        return popup;
    }

    /// <summary>
    /// The x is -80 - 48 = -128 with the pivot on the left edge, so the button spans -128 to -32
    /// and its centre falls on ColumnX. Mirrored to +128, it starts beyond the parent's right edge.
    /// </summary>
    private static void InventoryButton(Transform parent)
    {
        // A side button: its pivot edge stands inside the screen, so the mirrored x of its closed state lies outside.
        var root = UiBuild.Rect("DigiInventoryButton", parent, new Vector2(1f, 0.5f), new Vector2(ColumnX - ButtonSize / 2f, 130f), new Vector2(ButtonSize), new Vector2(0f, 0.5f));
        // Invisible but needed: presses land on this root image, where the button components sit,
        // because the visible layers give up their raycasts.
        UiBuild.Image(root, Rgba.Clear);
        UiBuild.Image(UiBuild.Rect("Shadow", root.Transform, UiBuild.Center, new Vector2(0f, -6f), new Vector2(ButtonSize)), Palette.Shadow, 24f).RaycastTarget = false;
        var face = UiBuild.Image(UiBuild.Stretch("Face", root.Transform), ButtonColor, 24f);
        face.RaycastTarget = false;
        var icon = UiBuild.Image(UiBuild.Rect("Icon", root.Transform, UiBuild.Center, new Vector2(0f, 8f), new Vector2(52f)), Palette.Cream);
        icon.Icon = "inventory";
        icon.RaycastTarget = false;
        UiBuild.Text(UiBuild.Rect("Label", root.Transform, UiBuild.Bottom, new Vector2(0f, 14f), new Vector2(ButtonSize, 22f)), "BAG", 18, Palette.Cream).RaycastTarget = false;
        var animated = root.AddComponent(new AnimatedButton
        {
            imageToChangeSprite = face,
            unLockedSprite = new UISprite(ButtonColor),
            lockedSprite = new UISprite(ButtonColor.Scale(0.6f)),
        });
        root.AddComponent(new DigiInventoryButton
        {
            animatedButton = animated,
            rectTrans = root.GetComponent<UIRect>()!,
            icon = icon,
            nonPressedSprite = new UISprite(Palette.Cream, "inventory"),
            pressedSprite = new UISprite(Palette.Gold, "inventory"),
        });
    }

    private static (DigiNumberInventoryPopup Popup, List<DigiInventoryNumberSlot> Slots) InventoryPopup(Transform root, DigiNumberSlotsController board, DigiBallCarrier carrier)
    {
        var canvas = UiBuild.Canvas("DigiInventoryCanvas", InventorySortOrder, root);
        var popupGo = UiBuild.Stretch("DigiNumberInventoryPopup", canvas.Transform);
        var group = popupGo.AddComponent<CanvasGroup>();
        // Unlike the shadows and labels, this stays a raycast target, so a press beside the panel
        // ends here and not on the scene below.
        UiBuild.Image(UiBuild.Stretch("Dim", popupGo.Transform), Rgba.Black.WithAlpha(0.55f));
        // 112 is the slot pitch: 3 * 112 + 64 = 400 wide and 2 * 112 + 170 = 394 high, the extra
        // height making room for the title and the hint.
        var size = new Vector2(InventoryColumns * 112f + 64f, InventoryRows * 112f + 170f);
        // Over the chip field, beside the board that stays lit above it.
        var stage = UiBuild.Rect("Stage", popupGo.Transform, UiBuild.Center, Vector2.Zero, DigiStageFitter.Design);
        stage.AddComponent(new DigiStageFitter { stage = stage.GetComponent<UIRect>()! });
        var content = UiBuild.Rect("Content", stage.Transform, UiBuild.Center, MergeSceneBuilder.FieldCentre + new Vector2(0f, 20f), size);
        UiBuild.Image(UiBuild.Rect("Shadow", content.Transform, UiBuild.Center, new Vector2(0f, -10f), size), Palette.Shadow, 30f).RaycastTarget = false;
        UiBuild.Image(UiBuild.Stretch("Panel", content.Transform), PanelColor, 30f);
        // Narrowed to 400 - 140 = 260 and moved 24 to the left to leave the top right corner to
        // the close button.
        var title = UiBuild.Rect("Title", content.Transform, UiBuild.Top, new Vector2(-24f, -40f), new Vector2(size.X - 140f, 50f));
        UiBuild.Text(title, "INVENTORY", 32, Palette.Gold).RaycastTarget = false;
        var hint = UiBuild.Rect("Hint", content.Transform, UiBuild.Bottom, new Vector2(0f, 36f), new Vector2(size.X - 40f, 40f));
        UiBuild.Text(hint, "Drag numbers in and out", 22, Palette.Cream.WithAlpha(0.8f)).RaycastTarget = false;

        var slots = new List<DigiInventoryNumberSlot>();
        for (int r = 0; r < InventoryRows; r++)
            for (int c = 0; c < InventoryColumns; c++)
            {
                // Centres the grid on the panel, 5 units low. Column 0 gives (0 - 1) * 112 = -112
                // and column 2 gives 112; row 0 gives 0.5 * 112 - 5 = 51 and row 1 gives -61. With
                // y up, the list runs row by row from the top left.
                var at = new Vector2((c - (InventoryColumns - 1) / 2f) * 112f, ((InventoryRows - 1) / 2f - r) * 112f - 5f);
                slots.Add(InventorySlot(content.Transform, at));
            }

        var close = UiBuild.Rect("CloseButton", content.Transform, new Vector2(1f, 1f), new Vector2(-38f, -38f), new Vector2(56f));
        UiBuild.Image(close, Rgba.FromHex("#E8505B"), 28f);
        var glyph = UiBuild.Image(UiBuild.Rect("Icon", close.Transform, UiBuild.Center, Vector2.Zero, new Vector2(34f)), Palette.Cream);
        glyph.Icon = "close";
        glyph.RaycastTarget = false;
        var closeButton = close.AddComponent(new UIButton());

        var popup = popupGo.AddComponent(new DigiNumberInventoryPopup
        {
            content = content,
            canvasGroup = group,
            actionDuration = 0.3f,
            canvas = canvas.GetComponent<Canvas>()!,
            board = board,
            carrier = carrier,
        });
        // Hooked up only now because the button is built before the popup component exists.
        closeButton.onClick += popup.Close;
        return (popup, slots);
    }

    private static DigiInventoryNumberSlot InventorySlot(Transform parent, Vector2 at)
    {
        // The root image keeps its raycasts while the tint and the buy cover give theirs up, so
        // they do not take presses from the slot component on the root.
        var go = UiBuild.Rect("InventorySlot", parent, UiBuild.Center, at, MergeSceneBuilder.SlotSize);
        UiBuild.Image(go, MergeSceneBuilder.SlotColor, 18f);
        var bought = UiBuild.Stretch("Bought", go.Transform);
        UiBuild.Image(bought, Palette.Night.WithAlpha(0.25f), 18f).RaycastTarget = false;
        var view = MergeSceneBuilder.NumberView(go.Transform);
        // Created after the number view so that the cover lies over it; the cost text stays empty
        // until a price is written to costText.
        var buy = UiBuild.Stretch("Buy", go.Transform);
        UiBuild.Image(buy, Palette.Night.WithAlpha(0.8f), 18f).RaycastTarget = false;
        var cost = UiBuild.Text(UiBuild.Stretch("Cost", buy.Transform, 6f), "", 22, Palette.Cream);
        cost.RaycastTarget = false;
        return go.AddComponent(new DigiInventoryNumberSlot { digiInside = view, costText = cost, buyGo = buy, boughtGo = bought });
    }
}
