/*
 * Builds the progression screens in code and hands each one to UIManager. Build runs the five
 * builders in turn: the level bar and quest card hang from the HUD transform, while the quest,
 * level-up and upgrade panels each get a canvas of their own. A builder lays out rects, images and
 * texts first and adds its behaviour component at the end, because that component is given
 * references to the finished parts. Repeated items such as quest rows, reward entries and ladder
 * steps are passed as factory delegates, so none exist until a panel calls its template.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.Quests;

/// <summary>
/// The progression screens: the HUD quest card (lower left) and level bar (upper left), the slide-up quest panel,
/// the full-screen level-up panel and the global-upgrade screen.
/// </summary>
public static class QuestScreensBuilder
{
    /// <summary>Below the HUD while closed; the panel raises its canvas when it opens.</summary>
    public const int QuestPanelSortOrder = 6;
    /// <summary>
    /// The highest of the three orders here, so the level-up screen sorts above the upgrades screen
    /// at 45 and the quest panel's starting order of 6.
    /// </summary>
    public const int LevelUpSortOrder = 55;
    public const int GlobalUpgradesSortOrder = 45;

    /// <summary>
    /// Shared by the card's holder, container and shadow, which must stay the same size. The text
    /// widths derive from it too: 320 - 100 = 220, which from x 88 ends at 308, 12 short of the
    /// right edge.
    /// </summary>
    public const float CardWidth = 320f;
    public const float CardHeight = 104f;
    /// <summary>
    /// Quest rows take this width less 40, so 620. The fixed offsets inside CreateQuestRow are laid
    /// out for that width and need checking when it changes.
    /// </summary>
    public const float PanelWidth = 660f;
    public const float PanelHeight = 470f;
    public const float RowHeight = 92f;
    /// <summary>
    /// One step of the upgrade ladder. The step rects, the fill and separator handlers, the panel's
    /// partHeight and the ladder's total height all read it, so they agree only while they share
    /// this constant.
    /// </summary>
    public const float LadderPartHeight = 64f;
    /// <summary>
    /// The gap between ladder steps. It feeds the layout group, the total height and the
    /// separator's offset.
    /// </summary>
    public const float LadderSpacing = 10f;

    /// <summary>
    /// The level colour: the level bar's fill and badge, the XP mark on a quest row, the level-up
    /// badge, and the level badge of an upgrade step that can be bought.
    /// </summary>
    private static readonly Rgba Xp = Rgba.FromHex("#5AB0F0");
    private static readonly Rgba Done = Rgba.FromHex("#43A047");
    private static readonly Rgba Find = Rgba.FromHex("#3D8BD9");
    private static readonly Rgba RedDot = Rgba.FromHex("#E8505B");
    /// <summary>
    /// The inactive look: claimed quest buttons, SmartButtons that cannot be clicked, and upgrade
    /// steps whose level is not reached yet.
    /// </summary>
    private static readonly Rgba Faded = Rgba.FromHex("#9AA3AD");

    /// <summary>
    /// Only the first two builders need the HUD as parent. The last one reads
    /// GlobalUpgradesManager.Instance to size its ladder, so the manager and its settings should
    /// exist before this call; without them the ladder gets its minimum height.
    /// </summary>
    public static void Build(UIManager uiManager, Transform hud)
    {
        uiManager.levelBar = BuildLevelBar(hud);
        uiManager.questScreenButton = BuildQuestCard(hud);
        uiManager.questPanel = BuildQuestPanel();
        uiManager.levelUpPanel = BuildLevelUpPanel();
        uiManager.globalUpgradesPanel = BuildGlobalUpgradesPanel();
    }

    // ---- level bar -----------------------------------------------------------------------------------

    private static LevelBar BuildLevelBar(Transform hud)
    {
        // Anchor and pivot are both the top-left corner, so the offset reads as 24 in from the
        // left and 16 down. The same pairing of anchor and pivot is used for most edge-aligned
        // parts below.
        var root = UiBuild.Rect("LevelBar", hud, new Vector2(0f, 1f), new Vector2(24f, -16f), new Vector2(280f, 56f), new Vector2(0f, 1f));
        // Decorative images and texts turn raycasts off throughout, so that they do not take taps
        // meant for a button or for whatever lies beneath them.
        UiBuild.Image(root, Palette.Night.WithAlpha(0.85f), 28f).RaycastTarget = false;
        // Starts at 64 because the badge covers 4 to 60. Its corner radius of 13 is half its
        // height of 26, which gives round ends.
        var track = UiBuild.Rect("Track", root.Transform, new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2(200f, 26f), new Vector2(0f, 0.5f));
        UiBuild.Image(track, Palette.BarTrack, 13f).RaycastTarget = false;
        // Created before the main fill so that it is drawn underneath: the pale bar shows only
        // where it reaches further than the blue one. The text comes last and stays on top of
        // both.
        var passive = FillImage(track.Transform, "PassiveFill", Palette.Cream.WithAlpha(0.8f));
        var fill = FillImage(track.Transform, "Fill", Xp);
        var xpText = UiBuild.Text(UiBuild.Stretch("XpText", track.Transform), "0/0", 20, Palette.Cream);
        xpText.RaycastTarget = false;
        var badge = UiBuild.Rect("Level", root.Transform, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(56f), new Vector2(0f, 0.5f));
        UiBuild.Image(badge, Xp, 28f).RaycastTarget = false;
        var levelText = UiBuild.Text(UiBuild.Rect("LevelText", badge.Transform, UiBuild.Center, Vector2.Zero, new Vector2(56f)), "1", 30, Palette.Cream);
        levelText.RaycastTarget = false;
        return root.AddComponent(new LevelBar { fill = fill, passiveFill = passive, levelText = levelText, xpText = xpText, xpTarget = badge.Transform });
    }

    /// <summary>
    /// Makes a bar that stretches over its parent and starts empty. Its length is driven through
    /// FillAmount from 0 to 1, not by resizing the rect, so the owner must set that amount before
    /// anything shows.
    /// </summary>
    private static UIImage FillImage(Transform parent, string name, Rgba color)
    {
        var image = UiBuild.Image(UiBuild.Stretch(name, parent), color, 13f);
        image.RaycastTarget = false;
        image.Fill = FillMethod.Horizontal;
        image.FillAmount = 0f;
        return image;
    }

    // ---- quest card ----------------------------------------------------------------------------------

    private static QuestScreenButton BuildQuestCard(Transform hud)
    {
        // The holder carries the canvas group, the disappearer and QuestScreenButton, while the
        // visible card and its click handling sit on the child container. Fading the group
        // therefore affects the whole card without touching the container.
        var holder = UiBuild.Rect("CurrentQuestUI", hud, Vector2.Zero, new Vector2(24f, 24f), new Vector2(CardWidth, CardHeight), Vector2.Zero);
        var group = holder.AddComponent<CanvasGroup>();
        holder.AddComponent(new UIPartDisappearer { uiPartType = UIPartType.CurrentQuestUI, canvasGroup = group });
        var container = UiBuild.Rect("QuestCard", holder.Transform, UiBuild.Center, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        UiBuild.Image(UiBuild.Rect("Shadow", container.Transform, UiBuild.Center, new Vector2(0f, -6f), new Vector2(CardWidth, CardHeight)), Palette.Shadow, 24f)
            .RaycastTarget = false;
        // The only graphic in the card left as a raycast target, so it is what receives the taps.
        // Turning its raycasts off would leave the button with nothing to hit.
        var bg = UiBuild.Image(UiBuild.Stretch("Background", container.Transform), Palette.Cream, 24f);
        // Inset by 4 on each side, hence radius 20 inside the background's 24. It starts hidden
        // and is handed to QuestScreenButton as uiShiny.
        var shine = UiBuild.Stretch("Shine", container.Transform, 4f);
        UiBuild.Image(shine, Palette.Gold.WithAlpha(0.35f), 20f).RaycastTarget = false;
        shine.SetActive(false);
        var iconBack = UiBuild.Rect("IconBack", container.Transform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(64f), new Vector2(0f, 0.5f));
        UiBuild.Image(iconBack, Palette.Night, 32f).RaycastTarget = false;
        var icon = UiBuild.Image(UiBuild.Rect("Icon", iconBack.Transform, UiBuild.Center, Vector2.Zero, new Vector2(44f)), Palette.Gold);
        icon.RaycastTarget = false;
        // Room for a title of two lines at a size that reads.
        var header = UiBuild.Text(UiBuild.Rect("Header", container.Transform, new Vector2(0f, 0.5f), new Vector2(88f, 14f), new Vector2(CardWidth - 100f, 58f),
            new Vector2(0f, 0.5f)), "", 22, Palette.Ink, TextAlign.Left);
        header.RaycastTarget = false;
        // A long title shrinks from 22 down to 16 instead of spilling out of its 58-high box.
        header.AutoSize = true;
        header.MaxFontSize = 22;
        header.MinFontSize = 16;
        // Centred 30 below the card's middle, so it covers -44 to -16. The title above covers -15
        // to 43, which leaves one unit between them; growing either box makes them overlap.
        var value = UiBuild.Text(UiBuild.Rect("Value", container.Transform, new Vector2(0f, 0.5f), new Vector2(88f, -30f), new Vector2(CardWidth - 100f, 28f),
            new Vector2(0f, 0.5f)), "", 22, Palette.Ink, TextAlign.Left);
        value.RaycastTarget = false;
        // Centred 6 inside the top-right corner with a size of 30, so it sticks out 9 past both
        // edges. The cream disc leaves a ring of 4 around the red one of 22.
        var dot = UiBuild.Rect("RedDot", container.Transform, new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(30f), UiBuild.Center);
        UiBuild.Image(dot, Palette.Cream, 15f).RaycastTarget = false;
        UiBuild.Image(UiBuild.Rect("Dot", dot.Transform, UiBuild.Center, Vector2.Zero, new Vector2(22f)), RedDot, 11f).RaycastTarget = false;
        dot.SetActive(false);
        // Placed on the container because the dot itself starts inactive; the handler has to live
        // on an object that is active in order to switch the dot on.
        var redDot = container.AddComponent(new RedDotHandler { redDot = dot });
        var button = container.AddComponent(new UIButton());
        container.AddComponent(new ButtonAnimator());
        // The normal sprite and text colour repeat those used while building, so a fresh card
        // already looks like an uncompleted quest. Change them together, or the look will jump
        // when the normal state is first applied.
        return holder.AddComponent(new QuestScreenButton
        {
            container = container,
            icon = icon,
            header = header,
            valueText = value,
            bgImage = bg,
            normalSprite = new UISprite(Palette.Cream),
            completedSprite = new UISprite(Rgba.FromHex("#E3F4DA")),
            normalTextColor = Palette.Ink,
            completedTextColor = Done,
            uiShiny = shine,
            redDot = redDot,
            button = button,
            // The guide arrow points at the card itself.
            arrowPoint = container.Transform,
        });
    }

    // ---- quest panel ---------------------------------------------------------------------------------

    private static QuestPanel BuildQuestPanel()
    {
        var canvas = UiBuild.Canvas("QuestPanelCanvas", QuestPanelSortOrder);
        var root = UiBuild.Stretch("QuestPanel", canvas.Transform);
        // Pivoted at its top: at y 0 it lies wholly below the screen's lower edge.
        var container = UiBuild.Rect("Container", root.Transform, UiBuild.Bottom, new Vector2(0f, PanelHeight + 24f), new Vector2(PanelWidth, PanelHeight), UiBuild.Top);
        var shadow = UiBuild.Stretch("Shadow", container.Transform);
        // The stretched rect matches the panel's size, so moving it 8 down lets the shadow show
        // along the lower edge.
        shadow.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(0f, -8f);
        UiBuild.Image(shadow, Palette.Shadow, 30f).RaycastTarget = false;
        // Keeps its raycasts, so taps on the panel's body stop here rather than reaching what lies
        // behind it.
        UiBuild.Image(UiBuild.Stretch("Face", container.Transform), Palette.Cream, 30f);

        var head = UiBuild.Rect("Header", container.Transform, UiBuild.Top, Vector2.Zero, new Vector2(PanelWidth, 76f), UiBuild.Top);
        UiBuild.Image(head, Palette.Night, 30f).RaycastTarget = false;
        // The header is rounded on all four corners, but its lower edge must meet the panel's face
        // squarely. This square strip, as high as the corner radius of 30, fills in the two lower
        // corners.
        UiBuild.Image(UiBuild.Rect("HeaderBase", head.Transform, UiBuild.Bottom, Vector2.Zero, new Vector2(PanelWidth, 30f), UiBuild.Bottom), Palette.Night)
            .RaycastTarget = false;
        var bankIcon = UiBuild.Image(UiBuild.Rect("BankIcon", head.Transform, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(48f), new Vector2(0f, 0.5f)), Palette.Gold);
        bankIcon.RaycastTarget = false;
        var bankName = Label(head.Transform, "BankName", new Vector2(0f, 0.5f), new Vector2(78f, 0f), new Vector2(300f, 44f), new Vector2(0f, 0.5f), 30, Palette.Gold, TextAlign.Left);
        // Ends 84 in from the right edge to keep clear of the close button, which is 56 wide and
        // placed near that edge.
        var mainCount = Label(head.Transform, "MainQuestCount", new Vector2(1f, 0.5f), new Vector2(-84f, 0f), new Vector2(200f, 40f), new Vector2(1f, 0.5f), 26, Palette.Cream, TextAlign.Right);
        var close = HudBuilder.PopupButton("CloseButton", head.Transform, new Vector2(PanelWidth / 2f - 42f, 0f), new Vector2(56f), Rgba.FromHex("#E8505B"),
            "<sprite name=close>", 34, Palette.Cream);

        // The main reward and the share of claimed rows.
        var rewardRow = UiBuild.Rect("Reward", container.Transform, UiBuild.Top, new Vector2(0f, -86f), new Vector2(PanelWidth - 40f, 56f), UiBuild.Top);
        // The row is 620 wide: the track takes 0 to 380 and the reward entry, 190 wide and 10 in
        // from the right, takes 420 to 610.
        var track = UiBuild.Rect("Track", rewardRow.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(380f, 28f), new Vector2(0f, 0.5f));
        UiBuild.Image(track, Palette.WallTrim, 14f).RaycastTarget = false;
        var fill = FillImage(track.Transform, "Fill", Done);
        var claimedCount = UiBuild.Text(UiBuild.Stretch("Count", track.Transform), "(0/0)", 20, Palette.Cream);
        claimedCount.RaycastTarget = false;
        var rewardGroup = RewardEntry(rewardRow.Transform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), 28, Palette.Ink);

        // Begins 156 below the panel's top and is 470 - 176 = 294 high, so it ends at 450 and
        // leaves a margin of 20 at the bottom.
        var rows = UiBuild.Rect("Rows", container.Transform, UiBuild.Top, new Vector2(0f, -156f), new Vector2(PanelWidth - 40f, PanelHeight - 176f), UiBuild.Top);
        var layout = rows.AddComponent(new VerticalLayoutGroup { ChildAlignment = ChildAlignment.UpperCenter, ControlChildWidth = true, Spacing = 10f });

        // The container is built in its raised place, with its top at 494 and its lower edge 24
        // above the screen's edge; y 0 is the hidden position. The canvas is passed along so that
        // the panel can change its sort order.
        return root.AddComponent(new QuestPanel
        {
            container = container.GetComponent<UIRect>()!,
            canvas = canvas.GetComponent<Canvas>(),
            questPartUIsParent = layout,
            partTemplate = CreateQuestRow,
            rewardFill = fill,
            reward = rewardGroup,
            remainingQuestText = claimedCount,
            remainingMainQuestText = mainCount,
            bankIconImage = bankIcon,
            bankNameText = bankName,
            closeButton = close.button,
        });
    }

    /// <summary>
    /// The anchor doubles as the pivot, so an entry hangs from the same point it is attached to:
    /// right-middle in the quest panel, centre on the level-up screen. Icon and amount are left
    /// empty for the caller to fill through the returned group.
    /// </summary>
    private static CurrencyUIGroup RewardEntry(Transform parent, Vector2 anchor, Vector2 at, float fontSize, Rgba color)
    {
        var go = UiBuild.Rect("RewardEntry", parent, anchor, at, new Vector2(190f, 52f), anchor);
        var icon = UiBuild.Image(UiBuild.Rect("Icon", go.Transform, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(44f), new Vector2(0f, 0.5f)), Rgba.White);
        icon.RaycastTarget = false;
        var text = UiBuild.Text(UiBuild.Rect("Amount", go.Transform, new Vector2(0f, 0.5f), new Vector2(56f, 0f), new Vector2(130f, 44f), new Vector2(0f, 0.5f)),
            "", fontSize, color, TextAlign.Left);
        text.RaycastTarget = false;
        return go.AddComponent(new CurrencyUIGroup { icon = icon, text = text });
    }

    /// <summary>Icon, title and progress on the left, the XP in the middle, Find or Complete on the right.</summary>
    public static QuestPartUI CreateQuestRow(Transform parent)
    {
        // Must match the width of the "Rows" rect in BuildQuestPanel, since the row is made for
        // that parent.
        float width = PanelWidth - 40f;
        var row = UiBuild.Rect("QuestRow", parent, UiBuild.Top, Vector2.Zero, new Vector2(width, RowHeight), UiBuild.Top);
        UiBuild.Image(row, Palette.Wall, 18f).RaycastTarget = false;
        var iconBack = UiBuild.Rect("IconBack", row.Transform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(64f), new Vector2(0f, 0.5f));
        UiBuild.Image(iconBack, Palette.Night, 32f).RaycastTarget = false;
        var icon = UiBuild.Image(UiBuild.Rect("Icon", iconBack.Transform, UiBuild.Center, Vector2.Zero, new Vector2(44f)), Palette.Gold);
        icon.RaycastTarget = false;
        // Room for a title of two lines at a size that reads.
        var header = Label(row.Transform, "Header", new Vector2(0f, 0.5f), new Vector2(88f, 13f), new Vector2(236f, 56f), new Vector2(0f, 0.5f), 22, Palette.Ink, TextAlign.Left);
        // Label limits only the largest size. This adds the lower limit, so a long title stops
        // shrinking at 16.
        header.MinFontSize = 16;
        var value = Label(row.Transform, "Value", new Vector2(0f, 0.5f), new Vector2(88f, -29f), new Vector2(200f, 26f), new Vector2(0f, 0.5f), 20, Palette.Ink.WithAlpha(0.7f), TextAlign.Left);

        // Measured from the right edge because the buttons are too. On a row of 620 the title ends
        // at 324, this block covers 346 to 438 and the buttons cover 448 to 608.
        var xp = UiBuild.Rect("Xp", row.Transform, new Vector2(1f, 0.5f), new Vector2(-182f, 0f), new Vector2(92f, 44f), new Vector2(1f, 0.5f));
        var xpIcon = UiBuild.Rect("XpIcon", xp.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(36f), new Vector2(0f, 0.5f));
        UiBuild.Image(xpIcon, Xp, 18f).RaycastTarget = false;
        UiBuild.Text(UiBuild.Stretch("Star", xpIcon.Transform), "XP", 18, Palette.Cream).RaycastTarget = false;
        var xpText = Label(xp.Transform, "XpValue", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(52f, 36f), new Vector2(0f, 0.5f), 22, Xp, TextAlign.Left);

        // Find and Complete get the very same rect, so only one of them should be active at a
        // time; with both on, Complete covers Find. QuestPartUI receives both. Only the caption of
        // Complete is kept, since that text is passed on to be changed.
        var find = RowButton(row.Transform, "FindButton", Find, "FIND", out _);
        var complete = RowButton(row.Transform, "CompleteButton", Done, QuestPartUI.CompleteText, out var completeText);
        // Centred on the lower right of the icon's disc, 16 right of and 22 below its centre.
        // Hidden at first and listed in claimedObjects.
        var tick = UiBuild.Rect("Claimed", row.Transform, new Vector2(0f, 0.5f), new Vector2(60f, -22f), new Vector2(26f), UiBuild.Center);
        UiBuild.Image(tick, Done, 13f).RaycastTarget = false;
        tick.SetActive(false);

        // The background of Complete is held twice, here as completeButtonImage and inside its
        // SmartButton as buttonBg. Both components can change the same image, so the one that
        // writes last decides what is seen.
        return row.AddComponent(new QuestPartUI
        {
            icon = icon,
            headerText = header,
            valueText = value,
            expValueText = xpText,
            findButton = find,
            completeButton = complete,
            claimedButtonText = completeText,
            completeButtonImage = complete.buttonBg,
            normalButtonSprite = new UISprite(Done),
            claimedButtonSprite = new UISprite(Faded),
            claimedObjects = [tick],
            xpImage = xpIcon.GetComponent<UIRect>()!,
            arrowPoint = find.Transform,
        });
    }

    /// <summary>
    /// The given colour is both the starting background and the clickable sprite, so the button
    /// looks enabled from the start. The caption comes back through the out parameter for callers
    /// that need to change it later.
    /// </summary>
    private static SmartButton RowButton(Transform row, string name, Rgba color, string caption, out UIText text)
    {
        var go = UiBuild.Rect(name, row, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(160f, 60f), new Vector2(1f, 0.5f));
        var background = UiBuild.Image(go, color, 20f);
        text = UiBuild.Text(UiBuild.Stretch("Text", go.Transform, 4f), caption, 24, Palette.Cream);
        text.RaycastTarget = false;
        var button = go.AddComponent(new UIButton());
        go.AddComponent(new ButtonAnimator());
        return go.AddComponent(new SmartButton
        {
            button = button,
            buttonBg = background,
            clickAbleSprite = new UISprite(color),
            nonClickAbleSprite = new UISprite(Faded),
        });
    }

    /// <summary>
    /// With the maximum set to the requested size, text can only shrink to fit its box, never grow
    /// beyond that size. The text starts empty, so the caller or the owning component must set it.
    /// </summary>
    private static UIText Label(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size, Vector2 pivot, float fontSize, Rgba color, TextAlign align)
    {
        var text = UiBuild.Text(UiBuild.Rect(name, parent, anchor, at, size, pivot), "", fontSize, color, align);
        text.RaycastTarget = false;
        text.AutoSize = true;
        text.MaxFontSize = fontSize;
        return text;
    }

    // ---- level-up panel ------------------------------------------------------------------------------

    private static LevelUpPanel BuildLevelUpPanel()
    {
        var canvas = UiBuild.Canvas("LevelUpCanvas", LevelUpSortOrder);
        var root = UiBuild.Stretch("LevelUpPanel", canvas.Transform);
        // Sits on the root together with LevelUpPanel, while everything visible is under the
        // content child. The content can thus be switched off without disabling the panel
        // component.
        var group = root.AddComponent<CanvasGroup>();
        var content = UiBuild.Stretch("Content", root.Transform);
        // Covers the whole screen and keeps its raycasts, so it dims the game, blocks taps to it,
        // and gives the TapArea a surface for taps that miss the watch button.
        UiBuild.Image(content, Rgba.Black.WithAlpha(0.82f));
        var tap = content.AddComponent(new TapArea());

        var title = Label(content.Transform, "Title", UiBuild.Center, new Vector2(0f, 230f), new Vector2(700f, 80f), UiBuild.Center, 64, Palette.Gold, TextAlign.Center);
        title.Text = "LEVEL UP!";
        var badge = UiBuild.Rect("Badge", content.Transform, UiBuild.Center, new Vector2(0f, 100f), new Vector2(150f));
        UiBuild.Image(badge, Xp, 75f).RaycastTarget = false;
        var level = Label(badge.Transform, "Level", UiBuild.Center, Vector2.Zero, new Vector2(140f, 110f), UiBuild.Center, 84, Palette.Cream, TextAlign.Center);

        // Empty at build time; entries come from rewardTemplate and the layout group centres them.
        // Three entries need 3 * 190 + 2 * 24 = 618 of the 700 available, while four would need
        // 832.
        var rewards = UiBuild.Rect("Rewards", content.Transform, UiBuild.Center, new Vector2(0f, -40f), new Vector2(700f, 70f));
        rewards.AddComponent(new HorizontalLayoutGroup { ChildAlignment = ChildAlignment.MiddleCenter, Spacing = 24f });

        var watch = UiBuild.Rect("WatchButton", content.Transform, UiBuild.Center, new Vector2(0f, -150f), new Vector2(320f, 76f));
        var watchBg = UiBuild.Image(watch, Rgba.FromHex("#8E5BD0"), 38f);
        UiBuild.Text(UiBuild.Stretch("Text", watch.Transform), "<sprite name=Rewarded> CLAIM x2", 30, Palette.Cream).RaycastTarget = false;
        var watchButton = watch.AddComponent(new UIButton());
        // The gate gets a canvas group of its own, apart from the panel's, so it can act on this
        // button without fading the rest of the screen.
        watch.AddComponent(new Rewards.RewardedAdGate { group = watch.AddComponent<CanvasGroup>() });
        watch.AddComponent(new ButtonAnimator());
        var rwr = watch.AddComponent(new SmartButton
        {
            button = watchButton,
            buttonBg = watchBg,
            clickAbleSprite = new UISprite(Rgba.FromHex("#8E5BD0")),
            nonClickAbleSprite = new UISprite(Faded),
        });
        var tapText = UiBuild.Rect("TapToClose", content.Transform, UiBuild.Center, new Vector2(0f, -250f), new Vector2(500f, 50f));
        UiBuild.Text(tapText, "Tap to claim", 32, Palette.Cream).RaycastTarget = false;

        // The reward template fixes the style for this dark screen, size 40 in cream, where the
        // quest panel uses the same helper with size 28 in ink.
        return root.AddComponent(new LevelUpPanel
        {
            content = content,
            canvasGroup = group,
            actionDuration = 0.3f,
            rewardTemplate = parent => RewardEntry(parent, UiBuild.Center, Vector2.Zero, 40, Palette.Cream),
            rewardContainer = rewards.Transform,
            levelText = level,
            imageClickHandler = tap,
            tapToCloseText = tapText,
            rwrButton = rwr,
        });
    }

    // ---- global upgrades -----------------------------------------------------------------------------

    private static GlobalUpgradesPanel BuildGlobalUpgradesPanel()
    {
        // The heights are tied together: the viewport starts 92 below the card's top and ends at
        // 422, while the lower card is 190 high, 20 above the bottom, and so begins at 430. A
        // taller ladder needs a taller card.
        const float width = 620f, height = 640f, ladderHeight = 330f;
        var frame = ModalCard.Build("GlobalUpgradesPanel", GlobalUpgradesSortOrder, new Vector2(width, height), "UPGRADES");
        var (root, group, content, card, closeButton) = (frame.Root, frame.Group, frame.Content, frame.Card, frame.CloseButton);

        // The ladder: a viewport over the scrolled content, a fill track on its left.
        var viewport = UiBuild.Rect("Viewport", card.Transform, UiBuild.Top, new Vector2(0f, -92f), new Vector2(width - 40f, ladderHeight), UiBuild.Top);
        // Left as a raycast target so that drags starting between the steps also have something to
        // hit inside the scroll area.
        UiBuild.Image(viewport, Palette.Wall, 18f);
        // Anchored at the top: a larger y shows lower steps.
        var scrolled = UiBuild.Rect("Scrolled", viewport.Transform, UiBuild.Top, Vector2.Zero, new Vector2(width - 40f, ladderHeight), UiBuild.Top);
        // Shifted 20 right of centre: in the 580-wide content the steps cover 60 to 560, which
        // leaves the left strip free for the fill track at 21 to 35. The heights given here are
        // provisional and are replaced at the end of the method.
        var ladder = UiBuild.Rect("Ladder", scrolled.Transform, UiBuild.Top, new Vector2(20f, -10f), new Vector2(width - 120f, ladderHeight), UiBuild.Top);
        var layout = ladder.AddComponent(new VerticalLayoutGroup { ChildAlignment = ChildAlignment.UpperCenter, ControlChildWidth = true, Spacing = LadderSpacing });
        // Anchored at the bottom and raised by 10 + 64 / 2 = 42: the lower margin plus half a
        // step. When the steps fill the ladder, the track thus begins at the middle of the lowest
        // one.
        var fillTrack = UiBuild.Rect("FillTrack", scrolled.Transform, new Vector2(0f, 0f), new Vector2(28f, 10f + LadderPartHeight / 2f), new Vector2(14f, ladderHeight), new Vector2(0.5f, 0f));
        UiBuild.Image(fillTrack, Palette.WallTrim, 7f).RaycastTarget = false;
        var fillImage = UiBuild.Image(UiBuild.Stretch("Fill", fillTrack.Transform), Done, 7f);
        fillImage.RaycastTarget = false;
        fillImage.Fill = FillMethod.Vertical;
        fillImage.FillAmount = 0f;
        var fillHandler = fillTrack.AddComponent(new GlobalUpgradeFillHandler { squareHeight = LadderPartHeight, rectTransform = fillTrack.GetComponent<UIRect>()!, fillImage = fillImage });
        // Made after the ladder so that the line is drawn over the steps, and pivoted at its
        // centre so that its position marks the middle of the line.
        var separator = UiBuild.Rect("Separator", scrolled.Transform, UiBuild.Top, Vector2.Zero, new Vector2(width - 60f, 4f), UiBuild.Center);
        UiBuild.Image(separator, RedDot, 2f).RaycastTarget = false;
        // The offset comes to 10 / 2 - 10 = -5: half a gap, less the 10 by which the ladder sits
        // below the top of the scrolled content.
        var separatorHandler = separator.AddComponent(new GlobalUpgradeSeparatorHandler
        {
            rectTransformParent = ladder.GetComponent<UIRect>()!,
            rectTransform = separator.GetComponent<UIRect>()!,
            squareHeight = LadderPartHeight,
            offset = LadderSpacing / 2f - 10f,
        });
        var scroll = viewport.AddComponent(new ScrollRect { Content = scrolled.GetComponent<UIRect>(), Viewport = viewport.GetComponent<UIRect>(), Vertical = true });

        var current = BuildCurrentCard(card.Transform, width);
        // Steps are made 500 wide, the same as the ladder rect, so the two width expressions must
        // change together.
        var panel = root.AddComponent(new GlobalUpgradesPanel
        {
            content = content,
            canvasGroup = group,
            actionDuration = 0.25f,
            fillHandler = fillHandler,
            separatorHandler = separatorHandler,
            ladderContainer = layout,
            partTemplate = parent => CreateLadderPart(parent, width - 120f),
            currentGlobalUpgradeUIPart = current,
            closeButton = closeButton,
            scrollRect = scroll,
            scrolledRectTrans = scrolled.GetComponent<UIRect>()!,
            partHeight = LadderPartHeight,
        });
        // The ladder grows with the track; the scrolled content with it.
        int n = GlobalUpgradesManager.Instance?.globalUpgradesSettings.globalUpgradesPerLevel.Count ?? 0;
        // Each step adds 74 and the last has no gap after it: 10 steps give 10 * 74 - 10 = 730.
        // With no manager or no upgrades the formula gives -10, and the minimum of 310 applies.
        // The count is read once here, so upgrades added later do not resize the ladder.
        float ladderFull = MathF.Max(ladderHeight - 20f, n * (LadderPartHeight + LadderSpacing) - LadderSpacing);
        ladder.GetComponent<UIRect>()!.SizeDelta = new Vector2(width - 120f, ladderFull);
        // Adds the margin of 10 above and below the ladder. At the minimum this is 310 + 20 = 330,
        // exactly the viewport's height, so there is nothing to scroll.
        scrolled.GetComponent<UIRect>()!.SizeDelta = new Vector2(width - 40f, ladderFull + 20f);
        fillTrack.GetComponent<UIRect>()!.SizeDelta = new Vector2(14f, ladderFull);
        return panel;
    }

    /// <summary>
    /// The whole step is the button: its background keeps raycasts, while the badge, icon and texts
    /// on top let taps through.
    /// </summary>
    private static GlobalUpgradeUIPart CreateLadderPart(Transform parent, float width)
    {
        var go = UiBuild.Rect("Step", parent, UiBuild.Top, Vector2.Zero, new Vector2(width, LadderPartHeight), UiBuild.Top);
        var bg = UiBuild.Image(go, Palette.Cream, 16f);
        var levelBack = UiBuild.Rect("LevelBack", go.Transform, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(48f), new Vector2(0f, 0.5f));
        var levelBg = UiBuild.Image(levelBack, Xp, 24f);
        levelBg.RaycastTarget = false;
        var level = Label(levelBack.Transform, "Level", UiBuild.Center, Vector2.Zero, new Vector2(44f, 36f), UiBuild.Center, 24, Palette.Cream, TextAlign.Center);
        var icon = UiBuild.Image(UiBuild.Rect("Icon", go.Transform, new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(44f), new Vector2(0f, 0.5f)), Palette.Ink);
        icon.RaycastTarget = false;
        var header = Label(go.Transform, "Header", new Vector2(0f, 0.5f), new Vector2(120f, 0f), new Vector2(width - 230f, 40f), new Vector2(0f, 0.5f), 24, Palette.Ink, TextAlign.Left);
        var increase = Label(go.Transform, "Increase", new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(100f, 40f), new Vector2(1f, 0.5f), 26, Done, TextAlign.Right);
        var button = go.AddComponent(new UIButton());
        // Two adjusters of the same type recolour different images, one the step's face and the
        // other its level badge. Both must be in allAdjusters for the step to change as a whole
        // between buyable, level required and bought.
        return go.AddComponent(new GlobalUpgradeUIPart
        {
            icon = icon,
            levelText = level,
            header = header,
            increaseText = increase,
            button = button,
            allAdjusters =
            [
                go.AddComponent(new GlobalUpgradeUIPartColorAdjuster { colorElement = bg, canBeBoughtColor = Palette.Cream, levelRequiredColor = Rgba.FromHex("#D9D4C8"), boughtColor = Rgba.FromHex("#DCEFD3") }),
                levelBack.AddComponent(new GlobalUpgradeUIPartColorAdjuster { colorElement = levelBg, canBeBoughtColor = Xp, levelRequiredColor = Faded, boughtColor = Done }),
            ],
        });
    }

    /// <summary>
    /// Holds two pairs of alternatives: NonMaxed against Maxed, and within NonMaxed the cost button
    /// against the level hint. It is built showing NonMaxed with the cost button, and
    /// CurrentGlobalUpgradeUIPart is given all four to switch between.
    /// </summary>
    private static CurrentGlobalUpgradeUIPart BuildCurrentCard(Transform card, float width)
    {
        var go = UiBuild.Rect("Next", card, UiBuild.Bottom, new Vector2(0f, 20f), new Vector2(width - 40f, 190f), UiBuild.Bottom);
        UiBuild.Image(go, Palette.Wall, 20f).RaycastTarget = false;
        // Parented to the card rather than to NonMaxed, so the level line stays visible when every
        // upgrade is bought.
        var level = Label(go.Transform, "Level", UiBuild.Top, new Vector2(0f, -10f), new Vector2(400f, 36f), UiBuild.Top, 26, Palette.Ink, TextAlign.Center);
        var nonMaxed = UiBuild.Stretch("NonMaxed", go.Transform);
        var icon = UiBuild.Image(UiBuild.Rect("Icon", nonMaxed.Transform, new Vector2(0f, 0.5f), new Vector2(20f, 10f), new Vector2(64f), new Vector2(0f, 0.5f)), Palette.Ink);
        icon.RaycastTarget = false;
        var header = Label(nonMaxed.Transform, "Header", new Vector2(0f, 0.5f), new Vector2(100f, 30f), new Vector2(260f, 36f), new Vector2(0f, 0.5f), 26, Palette.Ink, TextAlign.Left);
        // Before, arrow and after share one line at 100 to 210, 210 to 240 and 244 to 354. The
        // cost button begins at 370, so longer values shrink instead of running under it.
        var before = Label(nonMaxed.Transform, "Before", new Vector2(0f, 0.5f), new Vector2(100f, -12f), new Vector2(110f, 36f), new Vector2(0f, 0.5f), 28, Palette.Ink.WithAlpha(0.7f), TextAlign.Left);
        var arrow = Label(nonMaxed.Transform, "Arrow", new Vector2(0f, 0.5f), new Vector2(210f, -12f), new Vector2(30f, 36f), new Vector2(0f, 0.5f), 28, Done, TextAlign.Center);
        arrow.Text = ">";
        var after = Label(nonMaxed.Transform, "After", new Vector2(0f, 0.5f), new Vector2(244f, -12f), new Vector2(110f, 36f), new Vector2(0f, 0.5f), 28, Done, TextAlign.Left);

        var buy = UiBuild.Rect("CostButton", nonMaxed.Transform, new Vector2(1f, 0.5f), new Vector2(-20f, -6f), new Vector2(190f, 70f), new Vector2(1f, 0.5f));
        var buyBg = UiBuild.Image(buy, Rgba.FromHex("#2C3E50"), 24f);
        var price = UiBuild.Text(UiBuild.Stretch("Text", buy.Transform, 4f), "", 30, PriceColors.Affordable);
        price.RaycastTarget = false;
        // The UIButton is added inside the initializer, which runs before the outer AddComponent
        // call, so it is already on the object when CostButton is attached.
        var cost = buy.AddComponent(new CostButton
        {
            button = buy.AddComponent(new UIButton()),
            buttonBg = buyBg,
            tmpText = price,
            clickAbleSprite = new UISprite(Rgba.FromHex("#2C3E50")),
            nonClickAbleSprite = new UISprite(Rgba.FromHex("#2C3E50").Scale(0.75f)),
        });
        buy.AddComponent(new ButtonAnimator());
        // Takes exactly the cost button's place and is drawn over it. Its raycasts are off, so the
        // button has to be hidden or disabled while the hint shows, or taps would pass through to
        // it.
        var hint = UiBuild.Rect("LevelHint", nonMaxed.Transform, new Vector2(1f, 0.5f), new Vector2(-20f, -6f), new Vector2(190f, 70f), new Vector2(1f, 0.5f));
        UiBuild.Image(hint, Faded, 24f).RaycastTarget = false;
        var hintText = Label(hint.Transform, "Text", UiBuild.Center, Vector2.Zero, new Vector2(180f, 60f), UiBuild.Center, 26, Palette.Cream, TextAlign.Center);
        hint.SetActive(false);
        // A sibling of NonMaxed over the same area, so the two must not be active together or
        // their texts would overlap.
        var maxed = UiBuild.Stretch("Maxed", go.Transform);
        Label(maxed.Transform, "Text", UiBuild.Center, new Vector2(0f, -10f), new Vector2(400f, 50f), UiBuild.Center, 30, Done, TextAlign.Center).Text = "Every upgrade bought";
        maxed.SetActive(false);
        return go.AddComponent(new CurrentGlobalUpgradeUIPart
        {
            icon = icon,
            levelText = level,
            header = header,
            nonUpgradedValue = before,
            upgradedValue = after,
            higherLevelReqText = hint,
            higherLevelReqLabel = hintText,
            costButton = cost,
            maxedGo = maxed,
            nonMaxedGo = nonMaxed,
        });
    }
}
