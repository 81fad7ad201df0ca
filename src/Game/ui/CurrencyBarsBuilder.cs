/*
 * Builds two canvases: one holds the row of balance bars and their controller, the other, with a
 * higher sort order, holds the two components that move icons and objects. Build hands the bar
 * list and the object mover to the UIManager. MakeBar assembles one pill with its icon and amount
 * and returns the CurrencyBar wired to them, while FlyingIcon is passed along as the sender's
 * template.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.UI;

/// <summary>
/// The currency bars along the top of the screen (the top-right corner stays free for the settings
/// button), and the canvas above every screen on which rewards fly to them.
/// </summary>
public static class CurrencyBarsBuilder
{
    public const int SortOrder = 20;
    public const int FlyingSortOrder = 85;

    private const float BarHeight = 56f;
    private const float BarWidth = 196f;
    private const float IconSize = 46f;

    /// <summary>Left to right; the number-merge and mafia bars start hidden.</summary>
    private static readonly CurrencyType[] Bars =
    [
        CurrencyType.Money, CurrencyType.GoldBar, CurrencyType.Ticket, CurrencyType.DigiMoney,
        CurrencyType.MafiaDirtyMoney, CurrencyType.MafiaCleanMoney,
    ];

    public static void Build(UIManager uiManager)
    {
        var canvas = UiBuild.Canvas("CurrencyBarsCanvas", SortOrder);
        var strip = UiBuild.Rect("CurrencyBars", canvas.Transform, UiBuild.Top, new Vector2(0, -12), new Vector2(900, BarHeight));
        strip.AddComponent(new HorizontalLayoutGroup { Spacing = 16f, ChildAlignment = ChildAlignment.MiddleCenter });
        var bars = new List<CurrencyBar>();
        foreach (var type in Bars) bars.Add(MakeBar(strip.Transform, type));
        // The list is filled and assigned before the component is added, because the controller
        // builds its lookup by type from it in OnCreate; a bar added to the list later would be
        // missing from that lookup.
        strip.AddComponent(new CurrencyBarsController { currencyBars = bars });
        uiManager.defaultCurrencyBars = bars;

        var flying = UiBuild.Canvas("FlyingUICanvas", FlyingSortOrder);
        UiBuild.Stretch("UIToUICurrencySender", flying.Transform).AddComponent(new UIToUICurrencySender { iconTemplate = FlyingIcon });
        uiManager.uiToUIObjectMover = UiBuild.Stretch("UIToUIObjectMover", flying.Transform).AddComponent(new UIToUIObjectMover());
    }

    private static CurrencyBar MakeBar(Transform parent, CurrencyType type)
    {
        var pill = UiBuild.Rect($"{type}Bar", parent, UiBuild.Center, Vector2.Zero, new Vector2(BarWidth, BarHeight));
        UiBuild.Image(pill, Palette.Night.WithAlpha(0.85f), cornerRadius: BarHeight / 2f);

        // The centre lies at x 8 + 23 = 31, so the icon spans 8 to 54 from the pill's left edge.
        // CurrencyBar pulses this holder's scale, and the centre pivot makes it swell evenly
        // around that point.
        var holder = UiBuild.Rect("Icon", pill.Transform, new Vector2(0f, 0.5f), new Vector2(8f + IconSize / 2f, 0f), new Vector2(IconSize, IconSize), UiBuild.Center);
        var iconGo = UiBuild.Stretch("Sprite", holder.Transform);
        var icon = UiBuild.Image(iconGo, Rgba.White);
        icon.Icon = CurrencyManager.GetSprite(type) ?? type.ToString();
        icon.RaycastTarget = false;

        // The amount starts at 46 + 18 = 64, ten units past the icon, and is 196 - 46 - 30 = 120
        // wide, so it ends at 184 and leaves 12 before the pill's right edge.
        var amount = UiBuild.Rect("Amount", pill.Transform, new Vector2(0f, 0.5f), new Vector2(IconSize + 18f, 0f), new Vector2(BarWidth - IconSize - 30f, 40f), new Vector2(0f, 0.5f));
        var text = UiBuild.Text(amount, "0", 30, Palette.Cream, TextAlign.Left);
        text.RaycastTarget = false;
        text.AutoSize = true;
        text.MaxFontSize = 30;

        if (type is CurrencyType.MafiaDirtyMoney or CurrencyType.MafiaCleanMoney) pill.SetActive(false);
        return pill.AddComponent(new CurrencyBar
        {
            currencyType = type,
            text = text,
            iconTrans = holder.Transform,
            icon = icon,
            spotlightArea = pill.GetComponent<UIRect>(),
        });
    }

    private static UIImage FlyingIcon(Transform parent)
    {
        var go = UiBuild.Rect("FlyingCurrency", parent, Vector2.Zero, Vector2.Zero, new Vector2(IconSize, IconSize), UiBuild.Center);
        var image = UiBuild.Image(go, Rgba.White);
        image.RaycastTarget = false;
        return image;
    }
}
