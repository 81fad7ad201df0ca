/*
 * Builds the map's interface in code. Each public method creates a tree of rects, images, labels
 * and buttons, then attaches the component that will run it, with its references filled in, and
 * returns that component. Texts that depend on game state start empty and are left to those
 * components. Order matters while building: siblings made later draw over earlier ones. The
 * private helpers at the end give labels, buttons and card roots one common form.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.UI;

namespace Drovane.Game.Map;

/// <summary>The map's screens: the bank offers, the farm cards and the farm popup.</summary>
public static class MapScreens
{
    private static readonly Rgba Card = Rgba.FromHex("#2E3B4E");
    private static readonly Rgba Buy = Rgba.FromHex("#43A047");
    /// <summary>
    /// Used for the buy card and for the bounds that keep a farm's indicator on screen, so both
    /// change together.
    /// </summary>
    private static readonly Vector2 BuyCardSize = new(230f, 190f);

    /// <summary>
    /// Builds one bank's offer: title, customer line and a buy button that carries its price and
    /// caption.
    /// </summary>
    public static BankIndicator BankIndicator(Transform layer, BankType bank)
    {
        var (root, content, group) = Floating($"{bank}Indicator", layer, new Vector2(300f, 190f));
        UiBuild.Image(content, Card, 24f);
        // Bank values start at 0 while players count from 1, so value 0 reads BANK 1.
        Label(content.Transform, "Title", new Vector2(0f, 62f), new Vector2(280f, 40f), "BANK " + ((int)bank + 1), 32, Palette.Gold);
        var customers = Label(content.Transform, "Customers", new Vector2(0f, 22f), new Vector2(280f, 32f), "", 24, Palette.Cream);
        var button = Button(content.Transform, "BuyButton", new Vector2(0f, -48f), new Vector2(250f, 76f), Buy);
        var price = Label(button.Transform, "Price", new Vector2(0f, 12f), new Vector2(240f, 36f), "", 28, Palette.Cream);
        Label(button.Transform, "Caption", new Vector2(0f, -20f), new Vector2(240f, 26f), "BUY", 22, Palette.Cream);
        // The initialiser fills the fields before AddComponent receives the indicator, so its
        // references are in place when the engine first calls it. The follower was already added
        // by Floating and is fetched from the root.
        return root.AddComponent(new BankIndicator
        {
            bankType = bank,
            content = content,
            canvasGroup = group,
            buyButton = button,
            priceText = price,
            callCenterCustomerText = customers,
            worldObjectFollowerFromUI = root.GetComponent<WorldObjectFollowerFromUI>()!,
        });
    }

    /// <summary>
    /// Builds three cards for one farm, ready to buy, buy and bought, centred on the same small
    /// root. One follower on that root moves all of them, and FarmIndicator receives each card as a
    /// separate part.
    /// </summary>
    public static FarmIndicator FarmIndicator(Transform layer, FarmType farm)
    {
        var root = UiBuild.Rect($"{farm}Indicator", layer, UiBuild.Center, Vector2.Zero, new Vector2(10f));
        // Its largest card, the purchase, stays in sight.
        var follower = root.AddComponent(new WorldObjectFollowerFromUI { keepInside = BuyCardSize });

        var (ready, readyContent, readyGroup) = Part("ReadyToBuy", root.Transform, new Vector2(84f));
        var readyButton = Button(readyContent.Transform, "Tap", Vector2.Zero, new Vector2(84f), Palette.Gold);
        var icon = UiBuild.Image(UiBuild.Rect("Icon", readyButton.Transform, UiBuild.Center, Vector2.Zero, new Vector2(52f)), Palette.Ink);
        // The icon lies over the button, so it must not catch the tap meant for it. The other
        // decorative images here are switched off for the same reason.
        icon.RaycastTarget = false;
        // The card's root serves as arrow point, so the tutorial arrow rests on the middle of its
        // upper edge.
        var readyPart = ready.AddComponent(new FarmMiniUIReadyToBuyPart { content = readyContent, canvasGroup = readyGroup, icon = icon, tapButton = readyButton, arrowPoint = ready.Transform });

        var (buy, buyContent, buyGroup) = Part("Buy", root.Transform, BuyCardSize);
        UiBuild.Image(buyContent, Card, 20f);
        var header = Label(buyContent.Transform, "Header", new Vector2(0f, 68f), new Vector2(220f, 34f), "", 26, Palette.Gold);
        var earning = Label(buyContent.Transform, "Earning", new Vector2(0f, 34f), new Vector2(220f, 30f), "", 24, Palette.Cream);
        var customers = Label(buyContent.Transform, "Customers", new Vector2(0f, 4f), new Vector2(220f, 28f), "", 22, Palette.Cream);
        var buyButton = Button(buyContent.Transform, "BuyButton", new Vector2(0f, -52f), new Vector2(190f, 64f), Buy);
        var price = Label(buyButton.Transform, "Price", Vector2.Zero, new Vector2(180f, 40f), "", 26, Palette.Cream);
        // Both arrow points are the buy button: the tutorial uses arrowPoint for the market and
        // arrowPoint2 for the restaurant.
        var buyPart = buy.AddComponent(new FarmMiniUIBuyPart
        {
            content = buyContent, canvasGroup = buyGroup, headerText = header, earningText = earning, callCenterCustomerText = customers,
            costButton = buyButton, priceText = price, arrowPoint = buyButton.Transform, arrowPoint2 = buyButton.Transform,
        });

        var (bought, boughtContent, boughtGroup) = Part("Bought", root.Transform, new Vector2(150f, 64f));
        var bg = UiBuild.Image(boughtContent, FarmMiniUIBoughtPart.NormalBg, 32f);
        // The whole card is the button, so the button components sit on the content itself. It
        // does without the Button helper, and so without its ButtonAnimator and its two background
        // sprites.
        var tap = boughtContent.AddComponent(new UIButton());
        var tapSmart = boughtContent.AddComponent(new SmartButton { button = tap });
        // Anchored to the card's left edge with a centred pivot: the 40 unit icon sits at 34 and
        // spans 14 to 54.
        var currency = UiBuild.Image(UiBuild.Rect("Currency", boughtContent.Transform, new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(40f), UiBuild.Center), Palette.Gold);
        currency.RaycastTarget = false;
        var earned = Label(boughtContent.Transform, "Earned", new Vector2(18f, 0f), new Vector2(100f, 40f), "0", 28, Palette.Cream);
        var boughtPart = bought.AddComponent(new FarmMiniUIBoughtPart
        {
            content = boughtContent, canvasGroup = boughtGroup, bg = bg, currencyIcon = currency, earnedText = earned, tapButton = tapSmart, arrowPoint = bought.Transform,
        });

        return root.AddComponent(new FarmIndicator
        {
            farmType = farm,
            farmMiniUIReadyToBuyPart = readyPart,
            farmMiniUIBuyPart = buyPart,
            farmMiniUIBoughtPart = boughtPart,
            worldObjectFollowerFromUI = follower,
        });
    }

    /// <summary>
    /// Builds the farm popup on a canvas of its own: a header, a star and quest strip, two upgrade
    /// rows and the money box. The same popup serves whichever farm is opened, so header, levels
    /// and prices start empty.
    /// </summary>
    public static FarmPopUp FarmPopup()
    {
        var canvas = UiBuild.Canvas("FarmPopupCanvas", MapSelectionScene.PopupSortOrder);
        var root = UiBuild.Stretch("FarmPopUp", canvas.Transform);
        var group = root.AddComponent<CanvasGroup>();
        // The dim is a child of the root rather than of the content, so it covers the full canvas
        // and stays behind the panel.
        UiBuild.Image(UiBuild.Stretch("Dim", root.Transform), Rgba.Black.WithAlpha(0.6f));
        var content = UiBuild.Rect("Content", root.Transform, UiBuild.Center, Vector2.Zero, new Vector2(600f, 560f));
        // Built before the panel and 10 units lower, so only its bottom edge shows as a shadow.
        UiBuild.Image(UiBuild.Rect("Shadow", content.Transform, UiBuild.Center, new Vector2(0f, -10f), new Vector2(600f, 560f)), Palette.Shadow, 36f);
        UiBuild.Image(UiBuild.Stretch("Panel", content.Transform), Palette.Cream, 36f);
        // Anchor and pivot are both at the top, so the bar hangs down 90 units from the panel's
        // upper edge.
        var headerBar = UiBuild.Rect("Header", content.Transform, UiBuild.Top, Vector2.Zero, new Vector2(600f, 90f), UiBuild.Top);
        UiBuild.Image(headerBar, Palette.Night, 36f);
        var header = Label(headerBar.Transform, "Title", Vector2.Zero, new Vector2(560f, 60f), "", 38, Palette.Gold);
        // The panel reaches 300 to the right and 280 up from its centre. This 64 unit button spans
        // 238 to 302 across and 218 to 282 up, which puts it right on the corner.
        var close = Button(content.Transform, "CloseButton", new Vector2(270f, 250f), new Vector2(64f), Rgba.FromHex("#E8505B"));
        Label(close.Transform, "X", Vector2.Zero, new Vector2(60f), "<sprite name=close>", 36, Palette.Cream);

        var top = UiBuild.Rect("TopPart", content.Transform, UiBuild.Center, new Vector2(0f, 160f), new Vector2(540f, 60f));
        var farmIcon = UiBuild.Image(UiBuild.Rect("FarmIcon", top.Transform, UiBuild.Center, new Vector2(-236f, 0f), new Vector2(56f)), Palette.Gold);
        farmIcon.RaycastTarget = false;
        // The two faces fill the same strip, and FarmPanelTopPart gets both, so a change of layout
        // in one has to be checked against the other.
        var nonCompleted = UiBuild.Stretch("NonCompleted", top.Transform);
        var completed = UiBuild.Stretch("Completed", top.Transform);
        Label(completed.Transform, "Text", new Vector2(40f, 0f), new Vector2(420f, 44f), "COMPLETED", 32, Palette.Gold);
        // Slots are 46 apart and start at -170, so three of them end at -56, clear of the progress
        // track, which starts at -20.
        var (currentStars, nextStars) = Stars(nonCompleted.Transform, StarSlots(), new Vector2(-170f, 0f));
        var track = UiBuild.Rect("Progress", nonCompleted.Transform, UiBuild.Center, new Vector2(110f, 0f), new Vector2(260f, 28f));
        UiBuild.Image(track, Palette.BarTrack.WithAlpha(0.3f), 14f).RaycastTarget = false;
        var fill = UiBuild.Image(UiBuild.Stretch("Fill", track.Transform), Palette.Gold, 14f);
        // The image is as wide as its track, and the visible length comes from the fill amount, so
        // progress is shown without resizing the rect.
        fill.Fill = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var progress = Label(track.Transform, "Count", Vector2.Zero, new Vector2(260f, 28f), "", 22, Palette.Ink);
        var topPart = top.AddComponent(new FarmPanelTopPart
        {
            currentStars = currentStars, nextStars = nextStars, totalQuestsFillImage = fill, totalQuestText = progress,
            iconImages = [farmIcon], completedPart = completed, nonCompletedPart = nonCompleted,
        });

        // Rows are 86 tall and 100 apart, which leaves a gap of 14. The lower one ends at -73,
        // above the money box, whose top edge is at -105.
        var rows = new List<FarmPanelUIPart>
        {
            UpgradeRow(content.Transform, FarmUpgradeType.Capacity, 70f),
            UpgradeRow(content.Transform, FarmUpgradeType.Income, -30f),
        };

        var money = UiBuild.Rect("MoneyPart", content.Transform, UiBuild.Center, new Vector2(0f, -170f), new Vector2(540f, 130f));
        UiBuild.Image(money, Palette.Wall, 20f).RaycastTarget = false;
        var earningIcon = UiBuild.Image(UiBuild.Rect("Icon", money.Transform, new Vector2(0f, 0.5f), new Vector2(50f, 18f), new Vector2(56f), UiBuild.Center), Palette.Gold);
        earningIcon.RaycastTarget = false;
        // The pivot is at the left middle, so the track begins exactly at 90 and runs to 310,
        // right of the icon, which ends at 78.
        var capTrack = UiBuild.Rect("Capacity", money.Transform, new Vector2(0f, 0.5f), new Vector2(90f, 18f), new Vector2(220f, 30f), new Vector2(0f, 0.5f));
        UiBuild.Image(capTrack, Palette.BarTrack.WithAlpha(0.3f), 15f).RaycastTarget = false;
        var capFill = UiBuild.Image(UiBuild.Stretch("Fill", capTrack.Transform), Buy, 15f);
        capFill.Fill = FillMethod.Horizontal;
        capFill.RaycastTarget = false;
        var capText = Label(money.Transform, "CapacityText", new Vector2(-70f, -34f), new Vector2(260f, 30f), "", 24, Palette.Ink);
        var collect = Button(money.Transform, "CollectButton", new Vector2(160f, 0f), new Vector2(190f, 80f), Buy);
        var collectText = Label(collect.Transform, "Text", Vector2.Zero, new Vector2(180f, 40f), "COLLECT", 28, Palette.Cream);
        var moneyPart = money.AddComponent(new FarmPanelMoneyPart
        {
            earningIcon = earningIcon, collectButton = collect, capacityFill = capFill, capacityText = capText, buttonText = collectText,
        });

        // The two arrow points are the collect and the close button. The tutorial compares the
        // arrow's target with arrowPoint, so it must stay one fixed transform.
        return root.AddComponent(new FarmPopUp
        {
            content = content,
            canvasGroup = group,
            actionDuration = 0.3f,
            header = header,
            closeButton = close,
            panelTopPart = topPart,
            farmPanelUIPart = rows,
            farmPanelMoneyPart = moneyPart,
            arrowPoint = collect.Transform,
            closeButtonArrowPoint = close.Transform,
        });
    }

    /// <summary>The auto-collect offer at the lower left: an ad face with the boost length, a countdown face while it runs.</summary>
    public static AutoCollectRewardedButton AutoCollectButton(Transform canvas)
    {
        // Anchor and pivot are both at the lower left corner, so the 24 unit margin holds at any
        // canvas size.
        var holder = UiBuild.Rect("AutoCollect", canvas, new Vector2(0f, 0f), new Vector2(24f, 24f), new Vector2(254f, 96f), new Vector2(0f, 0f));
        var body = UiBuild.Stretch("Body", holder.Transform);
        var frame = UiBuild.Rect("Frame", body.Transform, new Vector2(0f, 0f), Vector2.Zero, new Vector2(254f, 96f), new Vector2(0f, 0f));
        var button = Button(frame.Transform, "Button", Vector2.Zero, new Vector2(254f, 96f), Rgba.FromHex("#8E5BD0"));
        // The helper makes a centred button of fixed size. Spreading the anchors to the frame's
        // corners makes it follow the frame, and size and position are zeroed so that the fixed
        // 254 by 96 is not added on top of the stretch.
        var buttonRect = button.GetComponent<UIRect>()!;
        buttonRect.AnchorMin = Vector2.Zero;
        buttonRect.AnchorMax = Vector2.One;
        buttonRect.SizeDelta = Vector2.Zero;
        buttonRect.AnchoredPosition = Vector2.Zero;
        var fill = UiBuild.Image(UiBuild.Stretch("Fill", button.Transform, 6f), Palette.Gold.WithAlpha(0.35f), 40f);
        fill.Fill = FillMethod.Horizontal;
        // Starts empty, so no progress shows before the component sets it.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        // Each face has its own CanvasGroup, so the offer and the countdown can be faded apart
        // from each other on the same button.
        var ad = UiBuild.Stretch("WatchAds", button.Transform);
        var adGroup = ad.AddComponent<CanvasGroup>();
        Label(ad.Transform, "Caption", new Vector2(0f, 16f), new Vector2(240f, 32f), "AUTO COLLECT", 24, Palette.Cream);
        var duration = Label(ad.Transform, "Duration", new Vector2(0f, -18f), new Vector2(240f, 30f), "", 24, Palette.Gold);
        var claimed = UiBuild.Stretch("Claimed", button.Transform);
        var claimedGroup = claimed.AddComponent<CanvasGroup>();
        var time = Label(claimed.Transform, "Time", Vector2.Zero, new Vector2(190f, 40f), "", 30, Palette.Cream);
        // Here label is the countdown text on the claimed face, while the boost length on the ad
        // face goes to autoFarmDurationText.
        return holder.AddComponent(new AutoCollectRewardedButton
        {
            button = button,
            label = time,
            fillImage = fill,
            autoFarmDurationText = duration,
            claimedCanvasGroup = claimedGroup,
            watchAdsCanvasGroup = adGroup,
            rectTransform = frame.GetComponent<UIRect>()!,
            body = body,
        });
    }

    public const string StarIcon = "star";
    private static readonly Rgba EmptyStar = Palette.Ink.WithAlpha(0.25f);

    /// <summary>As many star slots as the farm with the most tiers needs.</summary>
    private static int StarSlots()
    {
        // Starting at 1 keeps one slot even if no farm reports a tier. The loop asks for each
        // FarmType value, Any included, so GetMaxStarLevel has to accept them all.
        int most = 1;
        foreach (var farm in Enum.GetValues<FarmType>()) most = Math.Max(most, FarmManager.GetMaxStarLevel(farm));
        return most;
    }

    /// <summary>A row of star slots: an empty star in each, with a filled star over it, the first at <paramref name="first"/>.</summary>
    private static (List<GameObject> Filled, List<GameObject> Empty) Stars(Transform parent, int count, Vector2 first)
    {
        // Both lists run left to right, so index i in one is the same slot as index i in the
        // other.
        var filled = new List<GameObject>(count);
        var empty = new List<GameObject>(count);
        for (int i = 0; i < count; i++)
        {
            // Slots are 44 wide and 46 apart, which leaves a gap of 2. With the first at -170 the
            // third is at -170 + 2 * 46 = -78. The filled stars below use the same sum and must
            // keep to it, or they drift off their slots.
            var at = first + new Vector2(i * 46f, 0f);
            var slot = UiBuild.Rect("NextStar" + i, parent, UiBuild.Center, at, new Vector2(44f));
            slot.AddComponent(new UIImage { Icon = StarIcon, Color = EmptyStar, RaycastTarget = false });
            empty.Add(slot);
        }
        // Built after the empty stars, so each filled one draws over its slot.
        for (int i = 0; i < count; i++)
        {
            var at = first + new Vector2(i * 46f, 0f);
            var star = UiBuild.Rect("CurrentStar" + i, parent, UiBuild.Center, at, new Vector2(44f));
            star.AddComponent(new UIImage { Icon = StarIcon, Color = Palette.Gold, RaycastTarget = false });
            filled.Add(star);
        }
        return (filled, empty);
    }

    /// <summary>
    /// Texts go on the left and the button on the right: the texts end at 80 and the button starts
    /// at 90, inside a row that reaches 270 to each side.
    /// </summary>
    private static FarmPanelUIPart UpgradeRow(Transform content, FarmUpgradeType type, float y)
    {
        var row = UiBuild.Rect($"{type}Row", content, UiBuild.Center, new Vector2(0f, y), new Vector2(540f, 86f));
        UiBuild.Image(row, Palette.Wall, 20f).RaycastTarget = false;
        var description = Label(row.Transform, "Description", new Vector2(-90f, 14f), new Vector2(340f, 32f), "", 24, Palette.Ink);
        var level = Label(row.Transform, "Level", new Vector2(-90f, -20f), new Vector2(340f, 28f), "", 20, Palette.Ink.WithAlpha(0.7f));
        var button = Button(row.Transform, "UpgradeButton", new Vector2(175f, 0f), new Vector2(170f, 64f), Palette.Gold);
        var price = Label(button.Transform, "Price", Vector2.Zero, new Vector2(160f, 40f), "", 26, Palette.Cream);
        return row.AddComponent(new FarmPanelUIPart { farmUpgradeType = type, costButton = button, priceText = price, levelText = level, description = description });
    }

    /// <summary>
    /// Makes the root of a card that tracks a world object by itself. The follower gets the card's
    /// own size as the bounds to keep in sight.
    /// </summary>
    private static (GameObject Root, GameObject Content, CanvasGroup Group) Floating(string name, Transform layer, Vector2 size)
    {
        var root = UiBuild.Rect(name, layer, UiBuild.Center, Vector2.Zero, size);
        root.AddComponent(new WorldObjectFollowerFromUI { keepInside = size });
        var group = root.AddComponent<CanvasGroup>();
        var content = UiBuild.Stretch("Content", root.Transform);
        return (root, content, group);
    }

    /// <summary>
    /// Like Floating but without a follower, for cards whose parent already does the tracking.
    /// </summary>
    private static (GameObject Root, GameObject Content, CanvasGroup Group) Part(string name, Transform parent, Vector2 size)
    {
        var root = UiBuild.Rect(name, parent, UiBuild.Center, Vector2.Zero, size);
        var group = root.AddComponent<CanvasGroup>();
        var content = UiBuild.Stretch("Content", root.Transform);
        return (root, content, group);
    }

    private static UIText Label(Transform parent, string name, Vector2 at, Vector2 size, string text, float fontSize, Rgba color)
    {
        var t = UiBuild.Text(UiBuild.Rect(name, parent, UiBuild.Center, at, size), text, fontSize, color);
        // Labels often lie over buttons, so they let the press through to what is beneath.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>
    /// Makes the common button: background, click handling, press animation and the SmartButton
    /// that callers keep.
    /// </summary>
    private static SmartButton Button(Transform parent, string name, Vector2 at, Vector2 size, Rgba color)
    {
        var go = UiBuild.Rect(name, parent, UiBuild.Center, at, size);
        // Half the shorter side as corner radius gives round ends: 38 for a 250 by 76 button, and
        // a full circle for a square one.
        var background = UiBuild.Image(go, color, MathF.Min(size.X, size.Y) / 2f);
        var button = go.AddComponent(new UIButton());
        go.AddComponent(new ButtonAnimator());
        // The disabled look is the same colour scaled by 0.6, so callers pass only one colour.
        return go.AddComponent(new SmartButton
        {
            button = button,
            buttonBg = background,
            clickAbleSprite = new UISprite(color),
            nonClickAbleSprite = new UISprite(color.Scale(0.6f)),
        });
    }
}
