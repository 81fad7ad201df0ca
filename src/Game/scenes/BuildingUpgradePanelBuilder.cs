/*
 * Builds the building-upgrade panel in code. Build makes the canvas, the card with its shadow, the
 * header and the rows area, then hands references to a BuildingUpgradePanel component together
 * with CreateRow, which serves as its row template. CreateRow lays out one row with empty texts,
 * using Label for title and level and PriceSlot for the two buttons, which Side builds alike.
 * Sizes come from shared constants, so the rows area and the rows agree on their width. Nothing
 * here fills in values or opens the panel.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Foundation;
using Drovane.Game.UI;

namespace Drovane.Game.Scenes;

/// <summary>
/// The building-upgrade panel: a card in the lower right corner, clear of the middle of the screen where
/// the camera frames the building, with a header and one row per upgrade.
/// </summary>
public static class BuildingUpgradePanelBuilder
{
    /// <summary>Below the HUD while closed; the panel raises its canvas when it opens.</summary>
    public const int SortOrder = 5;

    /// <summary>
    /// The rows area is what the header and padding leave of the card: 600 - 2 * 14 = 572 wide and
    /// 420 - 64 - 2 * 14 = 328 high.
    /// </summary>
    public const float Width = 600f;
    public const float Height = 420f;
    /// <summary>
    /// Gap to the screen's right and lower edges. The container hangs from its top edge at y 420 +
    /// 24 = 444, so its bottom lies 24 above the screen's edge.
    /// </summary>
    public const float Margin = 24f;
    public const float HeaderHeight = 64f;
    /// <summary>
    /// Rows start 64 + 14 = 78 below the card's top. Four rows with three gaps take 4 * 78 + 3 * 8
    /// = 336 and end at 414, still on the card; a fifth would run past it.
    /// </summary>
    public const float RowHeight = 78f;
    public const float RowSpacing = 8f;
    public const float Padding = 14f;

    private static readonly Rgba Shadow = Rgba.FromHex("#0F1A24").WithAlpha(0.45f);
    private static readonly Rgba BuyColor = Rgba.FromHex("#43A047");
    private static readonly Rgba RewardedColor = Rgba.FromHex("#8E5BD0");
    private static readonly Rgba NextColor = Rgba.FromHex("#2E7D32");
    private static readonly Rgba Cover = Rgba.FromHex("#F1EBDD").WithAlpha(0.7f);

    public static BuildingUpgradePanel Build()
    {
        var canvas = UiBuild.Canvas("BuildingUpgradeCanvas", SortOrder);
        var root = UiBuild.Stretch("BuildingUpgradePanel", canvas.Transform);

        // Pivoted at its top: at y 0 it lies wholly below the screen's lower edge.
        var container = UiBuild.Rect("Container", root.Transform, new Vector2(1f, 0f), new Vector2(-Margin, Height + Margin),
            new Vector2(Width, Height), new Vector2(1f, 1f));
        // Made before the card so that it is drawn beneath it; with the same size but 8 lower, it
        // shows as a strip under the card.
        UiBuild.Image(UiBuild.Rect("Shadow", container.Transform, UiBuild.Center, new Vector2(0f, -8f), new Vector2(Width, Height)), Shadow, 30f)
            .RaycastTarget = false;
        // The card takes the presses that land on it, so they never reach the stick beneath.
        UiBuild.Image(UiBuild.Stretch("Card", container.Transform), Palette.Cream, 30f);

        var headerGo = UiBuild.Rect("Header", container.Transform, UiBuild.Top, Vector2.Zero, new Vector2(Width, HeaderHeight), UiBuild.Top);
        UiBuild.Image(headerGo, Palette.Night, 30f).RaycastTarget = false;
        // The radius of 30 rounds the header's lower corners too; this square strip, also 30 high,
        // fills them so that the header meets the card in a straight line.
        UiBuild.Image(UiBuild.Rect("HeaderBase", headerGo.Transform, UiBuild.Bottom, Vector2.Zero, new Vector2(Width, 30f), UiBuild.Bottom), Palette.Night)
            .RaycastTarget = false;
        var header = UiBuild.Text(UiBuild.Stretch("Title", headerGo.Transform), "", 34, Palette.Gold);
        header.RaycastTarget = false;

        var rows = UiBuild.Rect("Rows", container.Transform, UiBuild.Top, new Vector2(0f, -HeaderHeight - Padding),
            new Vector2(Width - 2f * Padding, Height - HeaderHeight - 2f * Padding), UiBuild.Top);
        // The layout group stacks the rows and sets their width, which is why CreateRow can leave
        // their position at zero.
        var layout = rows.AddComponent(new VerticalLayoutGroup { ChildAlignment = ChildAlignment.UpperCenter, ControlChildWidth = true, Spacing = RowSpacing });

        // The template is the CreateRow method itself: a row is made by calling it with a parent,
        // and no sample row has to sit hidden in the scene.
        return root.AddComponent(new BuildingUpgradePanel
        {
            container = container.GetComponent<UIRect>()!,
            canvas = canvas.GetComponent<Canvas>(),
            partsParent = layout,
            header = header,
            partTemplate = CreateRow,
        });
    }

    /// <summary>Icon, title and level on the left, current and next value in the middle, the price on the right.</summary>
    public static BuildingUpgradeUIPart CreateRow(Transform parent)
    {
        float width = Width - 2f * Padding;
        var row = UiBuild.Rect("UpgradeRow", parent, UiBuild.Top, Vector2.Zero, new Vector2(width, RowHeight), UiBuild.Top);
        // Takes no presses, so one that lands beside the button goes on to the card behind.
        UiBuild.Image(row, Palette.Wall, 18f).RaycastTarget = false;

        // A radius of 29 is half of 58, which turns the square into a disc.
        var iconBack = UiBuild.Rect("IconBack", row.Transform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(58f), new Vector2(0f, 0.5f));
        UiBuild.Image(iconBack, Palette.Night, 29f).RaycastTarget = false;
        var icon = UiBuild.Image(UiBuild.Rect("Icon", iconBack.Transform, UiBuild.Center, Vector2.Zero, new Vector2(40f)), Palette.Gold);
        icon.RaycastTarget = false;

        // The icon disc ends at 12 + 58 = 70, so labels starting at x 84 stand 14 clear of it. The
        // offsets 13 and -17 from the row's middle put the title above the level.
        var title = Label(row.Transform, "Title", new Vector2(84f, 13f), new Vector2(190f, 32f), 25, Palette.Ink, TextAlign.Left);
        var level = Label(row.Transform, "Level", new Vector2(84f, -17f), new Vector2(190f, 26f), 20, Palette.Ink.WithAlpha(0.65f), TextAlign.Left);

        var values = UiBuild.Rect("Values", row.Transform, new Vector2(0f, 0.5f), new Vector2(372f, 0f), new Vector2(190f, 40f), UiBuild.Center);
        // The value ends 16 left of the middle and the next value starts 16 right of it, aligned
        // towards each other. The arrow reaches 12 to either side, so the gap stays 4 however long
        // the numbers are.
        var value = UiBuild.Text(UiBuild.Rect("Value", values.Transform, UiBuild.Center, new Vector2(-16f, 0f), new Vector2(80f, 40f), new Vector2(1f, 0.5f)),
            "", 26, Palette.Ink, TextAlign.Right);
        value.RaycastTarget = false;
        var arrow = UiBuild.Rect("Arrow", values.Transform, UiBuild.Center, Vector2.Zero, new Vector2(24f, 40f));
        UiBuild.Text(arrow, ">", 28, NextColor).RaycastTarget = false;
        var next = UiBuild.Text(UiBuild.Rect("NextValue", values.Transform, UiBuild.Center, new Vector2(16f, 0f), new Vector2(80f, 40f), new Vector2(0f, 0.5f)),
            "", 26, NextColor, TextAlign.Left);
        next.RaycastTarget = false;

        // The click effect sits on the price slot, but the row component needs it as well, so it
        // comes back through the out parameter.
        var button = PriceSlot(row.Transform, out var fx);
        // Over everything else in the row, the button included: a covered row takes no press.
        var cover = UiBuild.Stretch("Cover", row.Transform);
        UiBuild.Image(cover, Cover, 18f);
        // Hidden at first so that the button can be pressed; the row component receives it as
        // maxContainer.
        cover.SetActive(false);

        return row.AddComponent(new BuildingUpgradeUIPart
        {
            title = title,
            level = level,
            value = value,
            nextValue = next,
            arrowGo = arrow,
            icon = icon,
            switchableButton = button,
            maxContainer = cover,
            uiCurrencyClickParticleHandler = fx,
        });
    }

    /// <summary>
    /// Makes a text anchored to the parent's left edge at mid-height, with the offset measured from
    /// there. Auto-sizing is capped at the given font size, so a long text can shrink to fit but a
    /// short one does not grow.
    /// </summary>
    private static UIText Label(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, Rgba color, TextAlign align)
    {
        var go = UiBuild.Rect(name, parent, new Vector2(0f, 0.5f), at, size, new Vector2(0f, 0.5f));
        var text = UiBuild.Text(go, "", fontSize, color, align);
        text.RaycastTarget = false;
        text.AutoSize = true;
        text.MaxFontSize = fontSize;
        return text;
    }

    /// <summary>The buy-or-watch slot: two buttons sharing it, and their captions on a layer above both.</summary>
    private static SwitchableButton PriceSlot(Transform row, out UICurrencyClickParticleHandler fx)
    {
        var slot = UiBuild.Rect("PriceSlot", row, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(172f, 58f), new Vector2(1f, 0.5f));
        // Buttons is made before Texts, so both captions are drawn over both buttons. Within a
        // layer the buy side comes after the rewarded side and lies on top of it.
        var buttons = UiBuild.Stretch("Buttons", slot.Transform);
        var texts = UiBuild.Stretch("Texts", slot.Transform);
        var rewarded = Side("Rewarded", buttons.Transform, texts.Transform, RewardedColor);
        var buy = Side("Buy", buttons.Transform, texts.Transform, BuyColor);

        // The slot reaches 29 above its middle, and this picture spans 18 to 62, so it straddles
        // the upper edge. It starts hidden.
        var pop = UiBuild.Rect("ClickFx", slot.Transform, UiBuild.Center, new Vector2(0f, 40f), new Vector2(44f));
        var popImage = UiBuild.Image(pop, Palette.Gold);
        popImage.RaycastTarget = false;
        pop.SetActive(false);
        // One entry is made per CurrencyType value, with the enum name as the texture name. A
        // currency added to the enum gets its entry here without a change, but needs a texture
        // under that same name.
        fx = slot.AddComponent(new UICurrencyClickParticleHandler
        {
            fx = popImage,
            clickCurrencyFxDataMatchers = Enum.GetValues<CurrencyType>()
                .Select(c => new ClickCurrencyFxDataMatcher { currencyType = c, data = new ClickFxData { texture = c.ToString() } })
                .ToList(),
        });

        return slot.AddComponent(new SwitchableButton
        {
            parentTrans = slot.GetComponent<UIRect>(),
            buyButton = buy,
            rewardedButton = rewarded,
        });
    }

    /// <summary>
    /// Builds one of the two overlapping buttons. The background stays a press target for the
    /// button, while the caption, which lies above it on the other layer, lets presses through. The
    /// non-clickable look is the same colour scaled by 0.75.
    /// </summary>
    private static SmartButtonWithDynamicText Side(string name, Transform buttons, Transform texts, Rgba color)
    {
        var go = UiBuild.Stretch(name, buttons);
        var background = UiBuild.Image(go, color, 20f);
        var text = UiBuild.Text(UiBuild.Stretch(name + "Text", texts, 4f), "", 26, PriceColors.Affordable);
        text.RaycastTarget = false;
        var button = go.AddComponent(new UIButton());
        go.AddComponent(new ButtonAnimator());
        return go.AddComponent(new SmartButtonWithDynamicText
        {
            button = button,
            buttonBg = background,
            text = text,
            clickAbleSprite = new UISprite(color),
            nonClickAbleSprite = new UISprite(color.Scale(0.75f)),
        });
    }
}
