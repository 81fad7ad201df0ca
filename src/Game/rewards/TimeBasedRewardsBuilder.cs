/*
 * Builds the free-reward screen and hooks it into the UI. Build makes the screen first, because
 * the bottom-row button needs it, and registers the screen and its system with the UIManager
 * before adding the button. BuildScreen lays out the panel from back to front, calls Slot for each
 * reward card, and passes the finished pieces to a TimeBasedRewardedSystem and then to the
 * TimeBasedRewardsScreen that holds it. Only layout and starting state are decided here.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Rewards;
using Drovane.Game.UI;
using Transform = Drovane.Engine.Transform;

namespace Drovane.Game.Rewards;

/// <summary>The free-reward screen with its five slots, and its button at the right end of the bottom row.</summary>
public static class TimeBasedRewardsBuilder
{
    private static readonly Rgba Card = Rgba.FromHex("#FFFFFF");
    private static readonly Rgba ClaimGreen = Rgba.FromHex("#43A047");
    private static readonly Rgba ButtonTeal = Rgba.FromHex("#1FA89C");

    /// <summary>
    /// Needs uiManager.bottomScreenButtonsHandler to be set already. Each call adds another screen
    /// and another button, so call it once per UIManager.
    /// </summary>
    public static void Build(UIManager uiManager)
    {
        var screen = BuildScreen();
        uiManager.nonConflictAbleContents.Add(screen);
        uiManager.timeBasedRewardedSystem = screen.system;

        var handler = uiManager.bottomScreenButtonsHandler!;
        var row = handler.Transform;
        // At the right end of the row: the quest card holds the lower left.
        float x = (handler.screenButtons.Count + 1) / 2f * (HudBuilder.BottomButtonSize + HudBuilder.BottomSpacing);
        // x was taken before the new button joins the list. In a row centred on zero it lies one
        // pitch past the last button: three buttons stand at -1, 0 and 1 pitches, and (3 + 1) / 2
        // gives 2.
        var button = HudBuilder.BottomButton<TimeBasedRewardsScreenButton>(row, BottomScreenButtonType.FreeRewards, "Free", "coin", ButtonTeal, x);
        button.isUnLocked = true;
        button.screen = screen;
        handler.screenButtons.Add(button);
    }

    private static TimeBasedRewardsScreen BuildScreen()
    {
        var canvas = UiBuild.Canvas("FreeRewardsCanvas", HudBuilder.PopupSortOrder);
        var root = UiBuild.Stretch("TimeBasedRewardsScreen", canvas.Transform);
        var group = root.AddComponent<CanvasGroup>();
        UiBuild.Image(UiBuild.Stretch("Dim", root.Transform), Rgba.Black.WithAlpha(0.6f));
        var size = new Vector2(900f, 540f);
        var content = UiBuild.Rect("Content", root.Transform, UiBuild.Center, Vector2.Zero, size);
        // Same size as the panel but 10 units lower, and made before it, so only a strip along the
        // bottom edge shows.
        UiBuild.Image(UiBuild.Rect("Shadow", content.Transform, UiBuild.Center, new Vector2(0f, -10f), size), Palette.Shadow, 36f);
        UiBuild.Image(UiBuild.Stretch("Panel", content.Transform), Palette.Cream, 36f);
        var header = UiBuild.Rect("Header", content.Transform, UiBuild.Top, Vector2.Zero, new Vector2(size.X, 88f), UiBuild.Top);
        UiBuild.Image(header, Palette.Night, 36f);
        // A square-cornered strip over the header's lower 36 units hides its rounded bottom
        // corners, leaving a straight edge against the panel.
        UiBuild.Image(UiBuild.Rect("HeaderBase", header.Transform, UiBuild.Bottom, Vector2.Zero, new Vector2(size.X, 36f), UiBuild.Bottom), Palette.Night);
        UiBuild.Text(UiBuild.Stretch("Title", header.Transform), "FREE REWARDS", 40, Palette.Gold).RaycastTarget = false;

        var slots = new List<TimeBaseReward>();
        var markers = new List<GameObject>();
        const float step = 160f;
        // Slot centres run -320, -160, 0, 160, 320. The 140-wide cards leave gaps of 20. The i - 2
        // centres exactly five slots, so another SlotCount needs a new offset here, in the markers
        // and in the bar width.
        for (int i = 0; i < TimeBasedRewardedSystem.SlotCount; i++)
            slots.Add(Slot(content.Transform, i, new Vector2((i - 2) * step, 70f)));

        // Four steps make 640 units, so the bar runs from the centre of the first slot to the
        // centre of the last.
        var track = UiBuild.Rect("Bar", content.Transform, UiBuild.Center, new Vector2(0f, -60f), new Vector2(4 * step, 18f));
        UiBuild.Image(track, Palette.BarTrack.WithAlpha(0.35f), 9f).RaycastTarget = false;
        var fill = UiBuild.Image(UiBuild.Stretch("Fill", track.Transform), ClaimGreen, 9f);
        fill.RaycastTarget = false;
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        for (int i = 0; i < TimeBasedRewardedSystem.SlotCount; i++)
        {
            // Marker i sits below slot i, at i / 4 of the bar's length, so the middle one matches
            // a fill of 0.5. Markers start hidden and keep slot order in the list.
            var dot = UiBuild.Rect($"Marker{i}", content.Transform, UiBuild.Center, new Vector2((i - 2) * step, -60f), new Vector2(34f));
            UiBuild.Image(dot, ClaimGreen, 17f).RaycastTarget = false;
            dot.SetActive(false);
            markers.Add(dot);
        }

        var timerParent = UiBuild.Rect("Timer", content.Transform, UiBuild.Center, new Vector2(0f, -120f), new Vector2(420f, 50f));
        var timerText = UiBuild.Text(timerParent, "", 36, Palette.Ink);
        timerText.RaycastTarget = false;

        // Both claim buttons share one position and would overlap if shown together; choosing
        // between them is left to the system that receives them.
        var claim = HudBuilder.PopupButton("ClaimButton", content.Transform, new Vector2(0f, -195f), new Vector2(280f, 80f), ClaimGreen, "CLAIM", 36, Palette.Cream);
        var claimNow = HudBuilder.PopupButton("ClaimNowButton", content.Transform, new Vector2(0f, -195f), new Vector2(320f, 80f), RewardedPopupsBuilder.AdBlue,
            "<sprite name=Rewarded> CLAIM NOW", 32, Palette.Cream);
        // The argument is evaluated first, so the CanvasGroup is on the button and assigned before
        // the gate is attached.
        claimNow.GameObject.AddComponent(new RewardedAdGate { group = claimNow.GameObject.AddComponent<CanvasGroup>() });
        // Centred at (410, 226): 44 below the panel's top, which is the middle of the 88-high
        // header, with its right edge 9 units inside the panel.
        var close = HudBuilder.PopupButton("CloseButton", content.Transform, new Vector2(size.X / 2f - 40f, size.Y / 2f - 44f), new Vector2(62f), Rgba.FromHex("#E8505B"),
            "<sprite name=close>", 38, Palette.Cream);

        // The initializer fills the references before the component is attached. timeBaseRewards
        // and rewardPoints run in the same order, so one index means the same reward in both.
        var system = root.AddComponent(new TimeBasedRewardedSystem
        {
            timeBaseRewards = slots,
            claimButton = claim,
            claimNowButton = claimNow,
            timerTextParent = timerParent,
            timerText = timerText,
            fillBar = fill,
            rewardPoints = markers,
            systemActiveTargets = [content],
            timeBasedRewardConfigs = TimeBasedRewardConfigs.LoadDefaults(),
        });
        return root.AddComponent(new TimeBasedRewardsScreen
        {
            content = content,
            canvasGroup = group,
            actionDuration = 0.3f,
            system = system,
            closeButton = close,
        });
    }

    /// <summary>
    /// index counts from zero, while the object name and the label count from one: index 0 becomes
    /// Slot1 and #1.
    /// </summary>
    private static TimeBaseReward Slot(Transform parent, int index, Vector2 at)
    {
        var go = UiBuild.Rect($"Slot{index + 1}", parent, UiBuild.Center, at, new Vector2(140f, 170f));
        // A clear root takes the presses; the highlight frame rings the card from behind it.
        UiBuild.Image(go, Rgba.Clear);
        // The negative inset carries the frame 8 units past the card on each side, 156 by 186
        // around 140 by 170, so a ring stays visible.
        var frame = UiBuild.Image(UiBuild.Stretch("Frame", go.Transform, -8f), TimeBaseReward.ClaimableFrame, 28f);
        frame.RaycastTarget = false;
        var background = UiBuild.Image(UiBuild.Stretch("Card", go.Transform), Card, 22f);
        background.RaycastTarget = false;
        UiBuild.Text(UiBuild.Rect("Day", go.Transform, UiBuild.Top, new Vector2(0f, -8f), new Vector2(130f, 30f), UiBuild.Top), $"#{index + 1}", 24, Palette.Ink.WithAlpha(0.6f))
            .RaycastTarget = false;
        var icon = UiBuild.Image(UiBuild.Rect("Icon", go.Transform, UiBuild.Center, new Vector2(0f, 10f), new Vector2(70f)), Rgba.White);
        icon.RaycastTarget = false;
        var amount = UiBuild.Text(UiBuild.Rect("Amount", go.Transform, UiBuild.Bottom, new Vector2(0f, 12f), new Vector2(130f, 40f), UiBuild.Bottom), "", 32, Palette.Ink);
        amount.RaycastTarget = false;
        // Made last so that it covers the icon and amount; its text is a child, so one SetActive
        // switches both.
        var overlay = UiBuild.Stretch("Claimed", go.Transform);
        UiBuild.Image(overlay, Palette.Night.WithAlpha(0.7f), 22f).RaycastTarget = false;
        UiBuild.Text(UiBuild.Stretch("Check", overlay.Transform), "TAKEN", 30, Palette.Cream).RaycastTarget = false;
        overlay.SetActive(false);

        var button = go.AddComponent(new UIButton());
        go.AddComponent(new ButtonAnimator());
        // The card image doubles as the button's background, with a darker shade of the same
        // colour for when it can't be pressed.
        var smart = go.AddComponent(new SmartButton { button = button, buttonBg = background, clickAbleSprite = new UISprite(Card), nonClickAbleSprite = new UISprite(Card.Scale(0.85f)) });
        return go.AddComponent(new TimeBaseReward
        {
            prizeSprite = icon,
            rewardAmount = amount,
            frameColorImage = frame,
            alreadyClaimedOverlay = overlay,
            claimButton = smart,
        });
    }
}
