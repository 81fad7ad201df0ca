/*
 * Assembles the merge scene's booster and upgrade interface in code, with fixed sizes and offsets.
 * Build adds the two managers to the root, then lays out the top buttons, the booster drawer and
 * the upgrade panel, and hands the panel to the scene's DigiUIManager if there is one. Popups is a
 * separate entry point that makes the three rewarded offers on a canvas given by the caller. Two
 * tables decide which rows appear and in what order, and small helpers build the parts that
 * repeat. Components get their references in the initializer, before they are added to their
 * object.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Rewards;

namespace Drovane.Game.Merge;

/// <summary>
/// The merge scene's boosters and dropper upgrades: their managers, the two buttons above the field, the booster
/// drawer at the left edge and the upgrade panel that slides up from the bottom.
/// </summary>
public static class DigiBoostersBuilder
{
    /// <summary>
    /// The height is tied to the number of rows: a 64 offset for the header, three rows of 116 and
    /// two gaps of 8 make 428, which leaves 16 at the bottom.
    /// </summary>
    public static readonly Vector2 DrawerSize = new(430f, 444f);
    public const float DrawerRowHeight = 116f;
    public static readonly Vector2 UpgradePanelSize = new(660f, 372f);
    public const float UpgradeRowHeight = 92f;
    private const float Margin = 16f;

    private static readonly Rgba BoostColor = Rgba.FromHex("#E0A526");
    private static readonly Rgba UpgradeColor = Rgba.FromHex("#43A047");
    private static readonly Rgba CardColor = Rgba.FromHex("#F1EBDD");
    private static readonly Rgba RowColor = Rgba.FromHex("#E2D8C3");
    private static readonly Rgba NextColor = Rgba.FromHex("#2E7D32");

    /// <summary>
    /// One drawer row per entry, from top to bottom. A fourth entry would end at 64 + 4 * 116 + 3 *
    /// 8 = 552, below the 444 high card, so DrawerSize has to grow with this table.
    /// </summary>
    private static readonly (DigiBoosterType Type, string Name)[] Boosters =
    [
        (DigiBoosterType.EarnMoneyMult, "Money"),
        (DigiBoosterType.SpeedMult, "Speed"),
        (DigiBoosterType.StartingMoneyMult, "Start Money"),
    ];

    /// <summary>
    /// One panel row per entry, in this order. A fourth would need 4 * 92 + 3 * 8 = 392 of height
    /// where the rows area has 296, so UpgradePanelSize has to grow with this table.
    /// </summary>
    private static readonly (DigiUpgradeType Type, string Name)[] Upgrades =
    [
        (DigiUpgradeType.StartValue, "Start Value"),
        (DigiUpgradeType.DropInterval, "Drop Time"),
        (DigiUpgradeType.DropSpeed, "Drop Speed"),
    ];

    public static void Build(GameObject root, Transform parent)
    {
        // The managers go in before any interface, because the booster rows look theirs up through
        // Instance when they refresh.
        root.AddComponent(new DigiUpgradeManager());
        root.AddComponent(new DigiBoosterManager());

        var layer = UiBuild.Stretch("BoostersAndUpgrades", parent);
        var boostButton = TopButton(layer.Transform, "BoostersButton", new Vector2(20f, -12f), BoostColor, "BOOSTERS");
        // The first button starts at x 20 and is 196 wide, so it ends at 216 and leaves a gap of
        // 14 before this one at 230. A wider button in TopButton means moving this offset too.
        var upgradeButton = TopButton(layer.Transform, "UpgradesButton", new Vector2(230f, -12f), UpgradeColor, "UPGRADES");
        upgradeButton.GameObject.AddComponent(new DigiUpgradePanelOpenButton { button = upgradeButton });

        Drawer(layer.Transform, boostButton);
        var panel = UpgradePanel(layer.Transform);
        // The panel is built either way; without a DigiUIManager on the root it is just not handed
        // on.
        if (root.GetComponent<DigiUIManager>() is { } ui) ui.digiUpgradePanel = panel;
    }

    private static UIButton TopButton(Transform parent, string name, Vector2 at, Rgba color, string caption)
    {
        // Anchor and pivot are both the top left corner, so the offset runs right and, being
        // negative in y, down from that corner.
        var go = UiBuild.Rect(name, parent, new Vector2(0f, 1f), at, new Vector2(196f, 64f), new Vector2(0f, 1f));
        UiBuild.Image(go, color, 24f);
        // The caption covers the whole button, so it is taken out of hit testing and the press
        // lands on the button's own image.
        UiBuild.Text(UiBuild.Stretch("Caption", go.Transform), caption, 26, Palette.Cream).RaycastTarget = false;
        go.AddComponent(new ButtonAnimator());
        return go.AddComponent(new UIButton());
    }

    /// <summary>
    /// Makes a sheet over the whole parent that dims what lies behind it and reports taps. The
    /// image is what gives the sheet an area to tap, so it stays a raycast target, unlike the
    /// decorative images here.
    /// </summary>
    private static ClickCheckerPanel Catcher(Transform parent)
    {
        var go = UiBuild.Stretch("ClickChecker", parent);
        UiBuild.Image(go, Rgba.Black.WithAlpha(0.25f));
        return go.AddComponent(new ClickCheckerPanel());
    }

    private static void Drawer(Transform parent, UIButton toggle)
    {
        // Created before the holder, so the drawer comes later among the siblings and taps on its
        // card are not meant for the catcher.
        var catcher = Catcher(parent);
        // Just outside the left edge while closed: the drawer slides its own width plus a margin into view.
        var holder = UiBuild.Rect("DigiBoosterPanel", parent, new Vector2(0f, 0.5f), new Vector2(0f, -10f), DrawerSize, new Vector2(1f, 0.5f));
        var card = UiBuild.Stretch("Card", holder.Transform);
        UiBuild.Image(card, CardColor, 28f);
        var header = UiBuild.Rect("Header", card.Transform, UiBuild.Top, Vector2.Zero, new Vector2(DrawerSize.X, 56f), UiBuild.Top);
        UiBuild.Image(header, Palette.Night, 28f).RaycastTarget = false;
        UiBuild.Text(UiBuild.Stretch("Title", header.Transform), "BOOSTERS", 30, Palette.Gold).RaycastTarget = false;
        for (int i = 0; i < Boosters.Length; i++)
        {
            var (type, name) = Boosters[i];
            // Each row starts 124 below the one before, at -64, -188 and -312; the last ends at
            // -428 inside the 444 high card.
            BoosterRow(card.Transform, type, name, new Vector2(0f, -64f - i * (DrawerRowHeight + 8f)));
        }
        // Only the card moves, while the holder stays off screen. The holder spans -430 to 0, so
        // moving the card by 430 + 16 = 446 puts it at 16 to 446, one margin from the screen's
        // edge. The references must be set before the component is added, because its OnCreate
        // already uses the catcher and the toggle button.
        holder.AddComponent(new DigiBoosterPanel
        {
            movingObject = card.GetComponent<UIRect>()!,
            container = card,
            openedAnchorPos = DrawerSize.X + Margin,
            clickCheckerPanel = catcher,
            toggleButton = toggle,
        });
    }

    private static void BoosterRow(Transform card, DigiBoosterType type, string name, Vector2 at)
    {
        var row = UiBuild.Rect($"{type}Row", card, UiBuild.Top, at, new Vector2(DrawerSize.X - 24f, DrawerRowHeight), UiBuild.Top);
        UiBuild.Image(row, RowColor, 18f).RaycastTarget = false;
        var value = Label(row.Transform, "Value", new Vector2(16f, 18f), new Vector2(110f, 56f), 44, BoostColor.Scale(0.8f));
        var withName = Label(row.Transform, "ValueWithName", new Vector2(16f, -30f), new Vector2(220f, 34f), 24, Palette.Ink);

        // The second result is dropped, since a booster row has no field for it; UpgradeRow keeps
        // it for its particle handler.
        var button = BuildingUpgradePanelBuilder.PriceSlot(row.Transform, out _);
        var countGo = UiBuild.Rect("CountDown", row.Transform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(160f, 56f), new Vector2(1f, 0.5f));
        UiBuild.Image(countGo, Palette.Night, 20f).RaycastTarget = false;
        var countText = UiBuild.Text(UiBuild.Stretch("Text", countGo.Transform), "", 30, Palette.Gold);
        countText.RaycastTarget = false;
        var countDown = countGo.AddComponent(new CountDown { text = countText });
        // Starts hidden; HandleUIs of the row's part then shows either the countdown or the
        // button, never both.
        countGo.SetActive(false);

        row.AddComponent(new DigiRwrBoosterPart
        {
            digiBoosterType = type,
            switchableButton = button,
            countDown = countDown,
            boostedValueText = value,
            boostedValueTextWithName = withName,
            valueName = name,
        });
    }

    /// <summary>
    /// Builds the panel in its open position: the container's top is 372 + 16 = 388 above the lower
    /// edge, so its bottom sits one margin above that edge. The catcher is a child of the panel's
    /// root here, where the drawer's is a sibling of its holder.
    /// </summary>
    private static DigiUpgradePanel UpgradePanel(Transform parent)
    {
        var root = UiBuild.Stretch("DigiUpgradePanel", parent);
        var catcher = Catcher(root.Transform);
        // Pivoted at its top: at y 0 it lies wholly below the screen's lower edge.
        var container = UiBuild.Rect("Container", root.Transform, UiBuild.Bottom, new Vector2(0f, UpgradePanelSize.Y + Margin), UpgradePanelSize, UiBuild.Top);
        UiBuild.Image(container, CardColor, 28f);
        var header = UiBuild.Rect("Header", container.Transform, UiBuild.Top, Vector2.Zero, new Vector2(UpgradePanelSize.X, 56f), UiBuild.Top);
        UiBuild.Image(header, Palette.Night, 28f).RaycastTarget = false;
        UiBuild.Text(UiBuild.Stretch("Title", header.Transform), "DROPPER UPGRADES", 30, Palette.Gold).RaycastTarget = false;
        // The area is 372 - 76 = 296 high; three rows of 92 and two gaps of 8 take 292 of it. It
        // starts 64 down, clear of the 56 high header, and ends 12 above the container's bottom.
        var rows = UiBuild.Rect("Rows", container.Transform, UiBuild.Top, new Vector2(0f, -64f), new Vector2(UpgradePanelSize.X - 24f, UpgradePanelSize.Y - 76f), UiBuild.Top);
        var layout = rows.AddComponent(new VerticalLayoutGroup { ChildAlignment = ChildAlignment.UpperCenter, ControlChildWidth = true, Spacing = 8f });
        // ToList runs the lazy Select once, right here. Left lazy, the rows would not exist until
        // something enumerated the sequence, and each further pass would build another set.
        var parts = Upgrades.Select(u => UpgradeRow(rows.Transform, u.Type, u.Name)).ToList();
        return root.AddComponent(new DigiUpgradePanel
        {
            container = container.GetComponent<UIRect>()!,
            parts = parts,
            partsParent = layout,
            clickCheckerPanel = catcher,
        });
    }

    private static DigiUpgradeUIPart UpgradeRow(Transform parent, DigiUpgradeType type, string name)
    {
        // The position stays zero because the layout group on the parent places the rows.
        var row = UiBuild.Rect($"{type}Row", parent, UiBuild.Top, Vector2.Zero, new Vector2(UpgradePanelSize.X - 24f, UpgradeRowHeight), UiBuild.Top);
        UiBuild.Image(row, RowColor, 18f).RaycastTarget = false;
        Label(row.Transform, "Title", new Vector2(16f, 16f), new Vector2(180f, 34f), 26, Palette.Ink).Text = name;
        var level = Label(row.Transform, "Level", new Vector2(16f, -20f), new Vector2(180f, 28f), 22, Palette.Ink.WithAlpha(0.65f));

        var values = UiBuild.Rect("Values", row.Transform, new Vector2(0f, 0.5f), new Vector2(330f, 0f), new Vector2(200f, 44f), UiBuild.Center);
        // The current value has its pivot on the right and the next one on the left, each 16 from
        // the middle. Longer numbers therefore grow outwards and keep the 32 between them free for
        // the 28 wide arrow.
        var value = ValueText(values.Transform, "Value", -16f, new Vector2(1f, 0.5f), Palette.Ink, TextAlign.Right);
        var arrow = UiBuild.Rect("Arrow", values.Transform, UiBuild.Center, Vector2.Zero, new Vector2(28f, 44f));
        UiBuild.Text(arrow, ">", 30, NextColor).RaycastTarget = false;
        var next = ValueText(values.Transform, "NextValue", 16f, new Vector2(0f, 0.5f), NextColor, TextAlign.Left);

        var button = BuildingUpgradePanelBuilder.PriceSlot(row.Transform, out var fx);
        var max = UiBuild.Rect("MaxContainer", row.Transform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(160f, 56f), new Vector2(1f, 0.5f));
        UiBuild.Image(max, UpgradeColor, 20f).RaycastTarget = false;
        UiBuild.Text(UiBuild.Stretch("Text", max.Transform), SwitchableButton.MaxText, 28, Palette.Cream).RaycastTarget = false;
        // Hidden at first and passed to the row's part, which also gets the price button that sits
        // in the same row.
        max.SetActive(false);

        return row.AddComponent(new DigiUpgradeUIPart
        {
            digiUpgradeType = type,
            switchableButton = button,
            value = value,
            nextValue = next,
            level = level,
            arrowGo = arrow,
            maxContainer = max,
            uiCurrencyClickParticleHandler = fx,
        });
    }

    private static UIText Label(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, Rgba color) =>
        BuildingUpgradePanelBuilder.Label(parent, name, at, size, fontSize, color, TextAlign.Left);

    private static UIText ValueText(Transform values, string name, float x, Vector2 pivot, Rgba color, TextAlign align) =>
        BuildingUpgradePanelBuilder.ValueText(values, name, x, pivot, color, align);

    /// <summary>The three booster offers, on the rewarded popups' canvas; their descriptions carry the placeholders.</summary>
    public static IEnumerable<RewardedPopUp> Popups(Transform canvas, WorldUIObjectsHandler handler)
    {
        var earn = RewardedPopupsBuilder.Popup<DigiEarnMoneyBoosterRewardedPopup>(canvas, handler, "MONEY BOOSTER");
        earn.description.Text = "{value1} cash for {value2}";
        // Left empty here; the popup's HandleUIs writes the factor into it. The speed popup shows
        // a fixed sprite instead and needs no such field.
        earn.worldText = PreviewLabel(earn, 90);

        var speed = RewardedPopupsBuilder.Popup<DigiSpeedBoosterRewardedPopup>(canvas, handler, "SPEED BOOSTER");
        speed.description.Text = "{value1} speed for {value2}";
        PreviewLabel(speed, 90).Text = "<sprite name=speed>";

        var start = RewardedPopupsBuilder.Popup<DigiStartingMoneyBoosterRewardedPopup>(canvas, handler, "START BOOSTER");
        start.description.Text = "{value1} start for {value2}";
        var pair = PreviewLabel(start, 56);
        // PreviewLabel puts each label in the centre, so the two amounts are moved 70 to either
        // side and the arrow keeps the middle. Both amounts are filled in by the popup's
        // HandleUIs.
        pair.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(-70f, 0f);
        start.oldMoney = pair;
        start.newMoney = PreviewLabel(start, 56);
        start.newMoney.Color = NextColor;
        start.newMoney.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(70f, 0f);
        var arrow = PreviewLabel(start, 40);
        arrow.Text = ">";
        arrow.Color = NextColor;
        return [earn, speed, start];
    }

    private static UIText PreviewLabel(RewardedPopUp popup, float size)
    {
        // If either Content or PreviewBack is not found, the label is hung on the popup itself, so
        // a layout without that backing still gets its preview.
        var back = popup.Transform.Find("Content")?.Find("PreviewBack") ?? popup.Transform;
        var go = UiBuild.Rect("PreviewText", back, UiBuild.Center, Vector2.Zero, new Vector2(150f, 120f));
        var text = UiBuild.Text(go, "", size, BoostColor.Scale(0.8f));
        text.RaycastTarget = false;
        return text;
    }
}
