using System.Numerics;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.UI;

/// <summary>
/// The building-upgrade panel: a card in the lower right corner, clear of the middle of the screen where
/// the camera frames the building, with a header and one row per upgrade.
/// </summary>
public static class BuildingUpgradePanelBuilder
{
    /// <summary>Below the HUD while closed; the panel raises its canvas when it opens.</summary>
    public const int SortOrder = 5;

    public const float Width = 560f;
    public const float Height = 420f;
    public const float Margin = 24f;
    public const float HeaderHeight = 64f;
    public const float RowHeight = 78f;
    public const float RowSpacing = 8f;
    public const float Padding = 14f;

    // Dark, so that both the white and the red price read on it.
    private static readonly Rgba BuyColor = Rgba.FromHex("#2C3E50");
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
        // The card stands on the container's floor and is cut to its rows at each opening.
        var card = UiBuild.Rect("Card", container.Transform, UiBuild.Bottom, Vector2.Zero, new Vector2(Width, Height), UiBuild.Bottom);
        var shadow = UiBuild.Stretch("Shadow", card.Transform);
        shadow.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(0f, -8f);
        UiBuild.Image(shadow, Palette.Shadow, 30f).RaycastTarget = false;
        // The card takes the presses that land on it, so they never reach the stick beneath.
        UiBuild.Image(UiBuild.Stretch("Face", card.Transform), Palette.Cream, 30f);

        var headerGo = UiBuild.Rect("Header", card.Transform, UiBuild.Top, Vector2.Zero, new Vector2(Width, HeaderHeight), UiBuild.Top);
        UiBuild.Image(headerGo, Palette.Night, 30f).RaycastTarget = false;
        UiBuild.Image(UiBuild.Rect("HeaderBase", headerGo.Transform, UiBuild.Bottom, Vector2.Zero, new Vector2(Width, 30f), UiBuild.Bottom), Palette.Night)
            .RaycastTarget = false;
        var header = UiBuild.Text(UiBuild.Stretch("Title", headerGo.Transform), "", 34, Palette.Gold);
        header.RaycastTarget = false;

        var rows = UiBuild.Rect("Rows", card.Transform, UiBuild.Top, new Vector2(0f, -HeaderHeight - Padding),
            new Vector2(Width - 2f * Padding, Height - HeaderHeight - 2f * Padding), UiBuild.Top);
        var layout = rows.AddComponent(new VerticalLayoutGroup { ChildAlignment = ChildAlignment.UpperCenter, ControlChildWidth = true, Spacing = RowSpacing });

        return root.AddComponent(new BuildingUpgradePanel
        {
            container = container.GetComponent<UIRect>()!,
            canvas = canvas.GetComponent<Canvas>(),
            partsParent = layout,
            header = header,
            card = card.GetComponent<UIRect>(),
            partTemplate = CreateRow,
        });
    }

    /// <summary>Icon, title and level on the left, current and next value in the middle, the price on the right.</summary>
    public static BuildingUpgradeUIPart CreateRow(Transform parent)
    {
        float width = Width - 2f * Padding;
        var row = UiBuild.Rect("UpgradeRow", parent, UiBuild.Top, Vector2.Zero, new Vector2(width, RowHeight), UiBuild.Top);
        UiBuild.Image(row, Palette.Wall, 18f).RaycastTarget = false;

        var iconBack = UiBuild.Rect("IconBack", row.Transform, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(52f), new Vector2(0f, 0.5f));
        UiBuild.Image(iconBack, Palette.Night, 26f).RaycastTarget = false;
        var icon = UiBuild.Image(UiBuild.Rect("Icon", iconBack.Transform, UiBuild.Center, Vector2.Zero, new Vector2(36f)), Palette.Gold);
        icon.RaycastTarget = false;

        var title = Label(row.Transform, "Title", new Vector2(72f, 13f), new Vector2(150f, 32f), 24, Palette.Ink, TextAlign.Left);
        var level = Label(row.Transform, "Level", new Vector2(72f, -17f), new Vector2(150f, 26f), 20, Palette.Ink.WithAlpha(0.65f), TextAlign.Left);

        // Between the title and the price: the current value, an arrow and the next value.
        var values = UiBuild.Rect("Values", row.Transform, new Vector2(0f, 0.5f), new Vector2(290f, 0f), new Vector2(136f, 40f), UiBuild.Center);
        var value = ValueText(values.Transform, "Value", -12f, new Vector2(1f, 0.5f), Palette.Ink, TextAlign.Right);
        var arrow = UiBuild.Rect("Arrow", values.Transform, UiBuild.Center, Vector2.Zero, new Vector2(24f, 40f));
        UiBuild.Text(arrow, ">", 28, NextColor).RaycastTarget = false;
        var next = ValueText(values.Transform, "NextValue", 12f, new Vector2(0f, 0.5f), NextColor, TextAlign.Left);

        var button = PriceSlot(row.Transform, out var fx);
        // Over everything else in the row, the button included: a covered row takes no press.
        var cover = UiBuild.Stretch("Cover", row.Transform);
        UiBuild.Image(cover, Cover, 18f);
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

    internal static UIText ValueText(Transform values, string name, float x, Vector2 pivot, Rgba color, TextAlign align)
    {
        var go = UiBuild.Rect(name, values, UiBuild.Center, new Vector2(x, 0f), new Vector2(56f, 40f), pivot);
        var text = UiBuild.Text(go, "", 24, color, align);
        text.RaycastTarget = false;
        text.AutoSize = true;
        text.MaxFontSize = 24;
        return text;
    }

    internal static UIText Label(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, Rgba color, TextAlign align)
    {
        var go = UiBuild.Rect(name, parent, new Vector2(0f, 0.5f), at, size, new Vector2(0f, 0.5f));
        var text = UiBuild.Text(go, "", fontSize, color, align);
        text.RaycastTarget = false;
        text.AutoSize = true;
        text.MaxFontSize = fontSize;
        return text;
    }

    /// <summary>The buy-or-watch slot: two buttons sharing it, and their captions on a layer above both.</summary>
    public static SwitchableButton PriceSlot(Transform row, out UICurrencyClickParticleHandler fx)
    {
        var slot = UiBuild.Rect("PriceSlot", row, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(160f, 56f), new Vector2(1f, 0.5f));
        var buttons = UiBuild.Stretch("Buttons", slot.Transform);
        var texts = UiBuild.Stretch("Texts", slot.Transform);
        var rewarded = Side("Rewarded", buttons.Transform, texts.Transform, RewardedColor);
        var buy = Side("Buy", buttons.Transform, texts.Transform, BuyColor);

        var pop = UiBuild.Rect("ClickFx", slot.Transform, UiBuild.Center, new Vector2(0f, 40f), new Vector2(44f));
        var popImage = UiBuild.Image(pop, Palette.Gold);
        popImage.RaycastTarget = false;
        pop.SetActive(false);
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

    private static SmartButtonWithDynamicText Side(string name, Transform buttons, Transform texts, Rgba color)
    {
        var go = UiBuild.Stretch(name, buttons);
        var background = UiBuild.Image(go, color, 20f);
        var text = UiBuild.Text(UiBuild.Stretch(name + "Text", texts, 4f), "", 26, PriceColors.Affordable);
        text.RaycastTarget = false;
        // A price sharing the slot with the ad side gets half of it.
        text.AutoSize = true;
        text.MaxFontSize = 26;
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
