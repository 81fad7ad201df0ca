/*
 * Assembles the stock market's object tree in code and hands the finished pieces to the components
 * that run it. Build is the entry: it has BuildPanel make the modal card, the wallet strip and one
 * row per StockType, then stores the resulting StockPanel on the UI manager. Work runs from the
 * leaves up, because each component is created with references to objects that must already exist:
 * labels and images first, then the button, row and wallet parts, and StockPanel last. Nothing
 * built is remembered here, so a second Build call would construct a second tree.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Stocks;

/// <summary>The stock market's screens: the panel with its wallet strip and five rows, and the market's unlock handler.</summary>
public static class StockScreensBuilder
{
    public const int PanelSortOrder = 44;
    public const float Width = 900f;
    public const float Height = 640f;
    /// <summary>
    /// Rows repeat every 94 units (86 + 8). With the first at -176, the five stocks start at -176,
    /// -270, -364, -458 and -552, and the last ends at -638, just inside the card's height of 640.
    /// A sixth would start at -646, so a new StockType value needs a taller card or tighter rows.
    /// </summary>
    public const float RowHeight = 86f;
    public const float RowSpacing = 8f;

    private static readonly Rgba RowFace = Rgba.FromHex("#FFFDF7");
    private static readonly Rgba Lock = Rgba.FromHex("#2B3440");

    public static void Build(UIManager uiManager)
    {
        uiManager.stockPanel = BuildPanel();
        // Hangs under the UI manager and not inside the panel, so switching the panel's own
        // objects on or off does not affect it.
        new GameObject("StockTutorialHandler", uiManager.Transform).AddComponent<StockTutorialHandler>();
    }

    private static StockPanel BuildPanel()
    {
        var frame = ModalCard.Build("StockPanel", PanelSortOrder, new Vector2(Width, Height), "STOCK MARKET");
        var (root, group, content, card, closeButton) = (frame.Root, frame.Group, frame.Content, frame.Card, frame.CloseButton);

        var wallet = BuildWallet(card.Transform);
        var rows = new List<StockUIPart>();
        var types = Enum.GetValues<StockType>();
        // Enum.GetValues sorts by numeric value, so the numbers in StockType decide the order of
        // the rows from top to bottom.
        for (int i = 0; i < types.Length; i++)
            rows.Add(BuildRow(card.Transform, types[i], -176f - i * (RowHeight + RowSpacing)));

        // The object initializer runs before AddComponent is called, so the component has its
        // references by the time it joins the object. The wallet, row and button parts rely on the
        // same order.
        return root.AddComponent(new StockPanel
        {
            content = content,
            canvasGroup = group,
            actionDuration = 0.25f,
            closeButton = closeButton,
            stockWalletUIPart = wallet,
            stockUIParts = rows,
        });
    }

    /// <summary>
    /// Positions run along one line of an 860-unit strip: balance 170 to 400, first arrow 425 to
    /// 455, earned amount 470 to 640, second arrow 645 to 675, percentage 690 to 840. Widening one
    /// of them means moving those to its right.
    /// </summary>
    private static StockWalletUIPart BuildWallet(Transform card)
    {
        var strip = UiBuild.Rect("Wallet", card, UiBuild.Top, new Vector2(0f, -86f), new Vector2(Width - 40f, 70f), UiBuild.Top);
        UiBuild.Image(strip, Palette.Night.WithAlpha(0.9f), 20f).RaycastTarget = false;
        Label(strip.Transform, "WalletLabel", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(150f, 40f), "WALLET", 24, Palette.Gold, TextAlign.Left);
        var balance = Label(strip.Transform, "Balance", new Vector2(0f, 0.5f), new Vector2(170f, 0f), new Vector2(230f, 50f), "$0", 34, Palette.Cream, TextAlign.Left);
        var earnedArrow = Arrow(strip.Transform, "EarnedArrow", new Vector2(440f, 0f));
        var earned = Label(strip.Transform, "Earned", new Vector2(0f, 0.5f), new Vector2(470f, 0f), new Vector2(170f, 44f), "+$0", 28, StockWalletUIPart.GainColor, TextAlign.Left);
        var percentArrow = Arrow(strip.Transform, "PercentageArrow", new Vector2(660f, 0f));
        var percent = Label(strip.Transform, "Percentage", new Vector2(0f, 0.5f), new Vector2(690f, 0f), new Vector2(150f, 44f), "+0%", 28, StockWalletUIPart.GainColor, TextAlign.Left);
        return strip.AddComponent(new StockWalletUIPart
        {
            balanceText = balance,
            earnedValue = earned,
            earnedValuePercentage = percent,
            earnedArrow = earnedArrow,
            percentageArrow = percentArrow,
        });
    }

    private static UIImage Arrow(Transform parent, string name, Vector2 at)
    {
        var go = UiBuild.Rect(name, parent, new Vector2(0f, 0.5f), at, new Vector2(30f), UiBuild.Center);
        var image = UiBuild.Image(go, StockWalletUIPart.GainColor);
        image.Icon = "upgrade";
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The pivot follows the alignment: a left-aligned label starts at its x, while another is
    /// centred on it. Balance at 170 with width 230 spans 170 to 400, but Duration at 560 with
    /// width 120 spans 500 to 620. The vertical pivot stays in the middle, so y is the text's
    /// centre line. Raycasts are off so that a caption does not take the press meant for its
    /// button.
    /// </summary>
    private static UIText Label(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, string text, float fontSize, Rgba color, TextAlign align = TextAlign.Center)
    {
        var t = UiBuild.Text(UiBuild.Rect(name, parent, anchor, at, size, new Vector2(align == TextAlign.Left ? 0f : 0.5f, 0.5f)), text, fontSize, color, align);
        t.RaycastTarget = false;
        return t;
    }

    private static StockUIPart BuildRow(Transform card, StockType type, float y)
    {
        float w = Width - 40f;
        // The object is named from the enum identifier ("TipTopRow"), while the visible label
        // comes from the data name through NameOf ("tip top").
        var row = UiBuild.Rect(type + "Row", card, UiBuild.Top, new Vector2(0f, y), new Vector2(w, RowHeight), UiBuild.Top);
        UiBuild.Image(row, RowFace, 18f).RaycastTarget = false;
        Label(row.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(170f, 40f), SignText.AsName(NameOf(type)), 28, Palette.Ink, TextAlign.Left);

        // The risk gauge: a dial with a needle turned toward its colour.
        var dial = UiBuild.Rect("Risk", row.Transform, new Vector2(0f, 0.5f), new Vector2(230f, 0f), new Vector2(60f), UiBuild.Center);
        UiBuild.Image(dial, Palette.Night, 30f).RaycastTarget = false;
        // The needle has no size and no image: it only supplies a transform for StockUIPart. The
        // tip is its sibling, not its child, so turning the needle does not carry the tip along;
        // the part gets a separate reference for that.
        var needle = UiBuild.Rect("Needle", dial.Transform, UiBuild.Center, Vector2.Zero, new Vector2(0f), UiBuild.Center);
        UiBuild.Image(UiBuild.Rect("Hub", dial.Transform, UiBuild.Center, Vector2.Zero, new Vector2(12f)), Palette.Cream, 6f).RaycastTarget = false;
        var tip = UiBuild.Rect("Tip", dial.Transform, UiBuild.Center, Vector2.Zero, new Vector2(18f), UiBuild.Center);
        UiBuild.Image(tip, Palette.Gold, 9f).RaycastTarget = false;

        // Building reads no settings, so return, duration, cost and level texts start empty and
        // their labels go to the row's components.
        var returns = Label(row.Transform, "Return", new Vector2(0f, 0.5f), new Vector2(280f, 0f), new Vector2(260f, 44f), "", 28, Palette.Ink, TextAlign.Left);
        var duration = Label(row.Transform, "Duration", new Vector2(0f, 0.5f), new Vector2(560f, 0f), new Vector2(120f, 40f), "", 26, Palette.Ink);

        // Shares its centre, x 560, with the duration label, so the two occupy the same spot. It
        // is switched off once its children are built.
        var timer = UiBuild.Rect("CountDown", row.Transform, new Vector2(0f, 0.5f), new Vector2(560f, 0f), new Vector2(130f, 56f), new Vector2(0.5f, 0.5f));
        // Each corner radius is half the side, which makes circles: 44 with 22 for the track, and
        // 36 with 18 for the fill after its inset of 4 per side. The time text starts at 54, clear
        // of the track's end at 48.
        var ring = UiBuild.Rect("Fill", timer.Transform, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(44f), new Vector2(0f, 0.5f));
        UiBuild.Image(ring, Palette.BarTrack, 22f).RaycastTarget = false;
        var fill = UiBuild.Image(UiBuild.Stretch("Radial", ring.Transform, 4f), StockButton.BlueSprite.Color, 18f);
        fill.RaycastTarget = false;
        fill.Fill = FillMethod.Radial360;
        fill.FillAmount = 0f;
        var countText = Label(timer.Transform, "Time", new Vector2(0f, 0.5f), new Vector2(54f, 0f), new Vector2(76f, 40f), "", 24, Palette.Ink, TextAlign.Left);
        // On the row itself, made before the row's part: it is active when the row refreshes on its activation.
        var countDown = row.AddComponent(new CountDown { text = countText });
        timer.SetActive(false);

        var button = BuildButton(row.Transform);

        // Stretches over the whole row, button included, and starts hidden. Its background keeps
        // the raycast setting it was created with, unlike the padlock and labels on it, which opt
        // out.
        var cover = UiBuild.Stretch("Locked", row.Transform);
        UiBuild.Image(cover, Lock.WithAlpha(0.92f), 18f);
        var padlock = UiBuild.Rect("Padlock", cover.Transform, UiBuild.Center, new Vector2(-120f, 0f), new Vector2(40f));
        var lockIcon = UiBuild.Image(padlock, Palette.Gold);
        lockIcon.Icon = "padlock";
        lockIcon.RaycastTarget = false;
        Label(cover.Transform, "ReachLevel", UiBuild.Center, new Vector2(20f, 0f), new Vector2(200f, 40f), "Reach level", 26, Palette.Cream);
        var level = Label(cover.Transform, "Level", UiBuild.Center, new Vector2(150f, 0f), new Vector2(60f, 40f), "", 30, Palette.Gold);
        cover.SetActive(false);

        // A child of the button, centred on it, so its transform follows the button wherever the
        // row is placed. It stays inactive here and the row's part receives only the transform.
        var source = UiBuild.Rect("FlySource", button.Transform, UiBuild.Center, Vector2.Zero, new Vector2(36f));
        var note = UiBuild.Image(source, Palette.Gold);
        note.Icon = "Money";
        note.RaycastTarget = false;
        source.SetActive(false);

        return row.AddComponent(new StockUIPart
        {
            stockType = type,
            returnText = returns,
            durationText = duration,
            stockButton = button,
            countDownFillCounterParent = timer,
            countDownFillImage = fill,
            countDown = countDown,
            riskImage = needle.Transform,
            riskTip = tip.GetComponent<UIRect>(),
            unAvailableGo = cover,
            reachLevelText = level,
            flySource = source.Transform,
        });
    }

    /// <summary>
    /// Anchored and pivoted on the row's right edge, 16 units in, so it spans 654 to 844 of the 860
    /// and clears the countdown, which ends at 625.
    /// </summary>
    private static StockButton BuildButton(Transform row)
    {
        var go = UiBuild.Rect("Button", row, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(190f, 66f), new Vector2(1f, 0.5f));
        var bg = UiBuild.Image(go, StockButton.OrangeSprite.Color, 16f);
        var uiButton = go.AddComponent(new UIButton());
        go.AddComponent(new ButtonAnimator());
        var normal = UiBuild.Stretch("Default", go.Transform);
        var header = Label(normal.Transform, "Header", UiBuild.Top, new Vector2(0f, -16f), new Vector2(180f, 28f), "INVEST", 24, Palette.Cream);
        var cost = Label(normal.Transform, "Cost", UiBuild.Bottom, new Vector2(0f, 18f), new Vector2(180f, 30f), "", 26, Palette.Cream);
        // A second face filling the same area as the default one. Only the default starts active;
        // StockButton holds both containers, and showing one without hiding the other would
        // overlap their texts.
        var rewarded = UiBuild.Stretch("Rewarded", go.Transform);
        var adIcon = UiBuild.Rect("AdIcon", rewarded.Transform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(36f), new Vector2(0f, 0.5f));
        var icon = UiBuild.Image(adIcon, Palette.Cream);
        icon.Icon = "Rewarded";
        icon.RaycastTarget = false;
        Label(rewarded.Transform, "Skip", new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(126f, 50f), "SKIP", 26, Palette.Cream, TextAlign.Left);
        rewarded.SetActive(false);
        return go.AddComponent(new StockButton
        {
            bg = bg,
            button = uiButton,
            headerText = header,
            costText = cost,
            rewardedContainer = rewarded,
            defaultContainer = normal,
        });
    }

    /// <summary>The stock's name as shown: its data name in words.</summary>
    public static string NameOf(StockType type) => type.GetEnumMemberValue().Replace('_', ' ');
}
