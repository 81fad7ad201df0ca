/*
 * Builds the HUD and the settings popup in code, with sizes and positions in canvas units. Build
 * creates the HUD canvas, fills it through BuildBottomRow and SideButton, makes the popup on a
 * canvas of its own, and stores what other code needs on the UIManager. Pressable makes the body
 * shared by bottom and side buttons, while PopupButton makes the popup's. HudFitter, added last,
 * reads the canvas and the bottom row back from the UIManager to fit the rows to the window. The
 * two button classes at the end do nothing when clicked.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.UI;

/// <summary>
/// The HUD: the bottom row of feature buttons (locked at first), the side buttons at the screen's edges and
/// the settings popup, centred over a dimmed screen.
/// </summary>
public static class HudBuilder
{
    public const int SortOrder = 30;
    /// <summary>
    /// Must stay above SortOrder, so that the popup and its dimming cover the HUD.
    /// </summary>
    public const int PopupSortOrder = 50;

    internal const float BottomButtonSize = 112f;
    internal const float BottomSpacing = 18f;
    private const float SideButtonSize = 84f;
    private const float EdgeMargin = 24f;

    private static readonly Rgba Locked = Rgba.FromHex("#5B6573");
    private static readonly Rgba RedDot = Rgba.FromHex("#E8505B");
    private static readonly Rgba ToggleOn = Rgba.FromHex("#4CAF50");
    private static readonly Rgba ToggleOff = Rgba.FromHex("#C9C1B1");

    /// <summary>
    /// The order here is the order on screen, left to right. The row's width and each button's x
    /// follow from the length, so a new entry needs no layout change, only an arm in
    /// BuildBottomRow's switch if it has a component of its own.
    /// </summary>
    private static readonly (BottomScreenButtonType Type, string Label, string Icon, Rgba Color)[] BottomButtons =
    [
        (BottomScreenButtonType.GlobalUpgrade, "Upgrades", "upgrade", Rgba.FromHex("#43A047")),
        (BottomScreenButtonType.Map, "Map", "map", Rgba.FromHex("#3D8BD9")),
        (BottomScreenButtonType.Stocks, "Stocks", "stocks", Rgba.FromHex("#8E5BD0")),
        (BottomScreenButtonType.CallCenterCustomer, "Calls", "phone", Rgba.FromHex("#F08A24")),
        (BottomScreenButtonType.DigiMergeOpener, "Merge", "merge", Rgba.FromHex("#1FA89C")),
    ];

    /// <summary>
    /// Meant to run once per UIManager: each call makes new canvases and adds another
    /// PopupEscapeCloser and HudFitter. An exampleRectTransform that is already set is kept, while
    /// the other fields assigned here are overwritten.
    /// </summary>
    public static void Build(UIManager uiManager)
    {
        var hud = UiBuild.Canvas("HudCanvas", SortOrder);
        // HudFitter lays out nothing while this field is null.
        uiManager.generalCanvas = hud.GetComponent<Canvas>();
        // The middle of the screen, where unlocking buttons show themselves.
        uiManager.exampleRectTransform ??= UiBuild.Stretch("ScreenMiddle", hud.Transform).GetComponent<UIRect>();

        uiManager.bottomScreenButtonsHandler = BuildBottomRow(hud.Transform);

        SideButton<SettingsButton>("SettingsButton", hud.Transform, new Vector2(1f, 1f), -1, -EdgeMargin, "settings", Palette.Night);
        // Shown by the map scene, below the level bar that holds the top left corner.
        SideButton<MapCloseButton>("MapCloseButton", hud.Transform, new Vector2(0f, 1f), 1, -EdgeMargin - 80f, "close", Palette.Night, active: false);
        // The button's lower edge is 190 units up, clear of the bottom row, whose top is at 24 +
        // 112 + 8 = 144.
        var speedUp = SideButton<MachineSpeedUpButton>("MachineSpeedUpButton", hud.Transform, new Vector2(1f, 0f), -1, 190f, "speed", Rgba.FromHex("#F2A93B"));
        speedUp.fillImage = FillBar(speedUp.GameObject);
        uiManager.machineSpeedUpButton = speedUp;

        uiManager.callCenterCustomerUI = CallCenterHud.SidePanel(hud.Transform);
        uiManager.settingsPopup = BuildSettingsPopup();
        uiManager.GameObject.AddComponent<PopupEscapeCloser>();
        // Here 24 + 84 = 108, the distance from the right edge to the settings button's inner
        // side. HudFitter ends the currency bars a further gap before it, so this must follow
        // SideButton's layout.
        uiManager.GameObject.AddComponent(new HudFitter { settingsReach = EdgeMargin + SideButtonSize });
    }

    // ---- bottom row --------------------------------------------------------------------------------

    private static BottomScreenButtonsHandler BuildBottomRow(Transform hud)
    {
        int n = BottomButtons.Length;
        // Buttons plus the gaps between them: for five, 5 * 112 + 4 * 18 = 632.
        float width = n * BottomButtonSize + (n - 1) * BottomSpacing;
        // The 8 extra units of height make room for the shadow: a button raised by 4 spans 8 to
        // 120 in the row, and its shadow, 6 lower, spans 2 to 114. HudFitter later replaces the x
        // position and the scale, and counts on the row being anchored and pivoted at its middle.
        var row = UiBuild.Rect("BottomButtons", hud, UiBuild.Bottom, new Vector2(0f, EdgeMargin), new Vector2(width, BottomButtonSize + 8f), UiBuild.Bottom);
        var group = row.AddComponent<CanvasGroup>();
        row.AddComponent(new UIPartDisappearer { uiPartType = UIPartType.BottomButtons, canvasGroup = group });

        var buttons = new List<BottomScreenButton>();
        for (int i = 0; i < n; i++)
        {
            var (type, label, icon, color) = BottomButtons[i];
            // Centres the buttons on the row's middle, 130 units apart: with five, i = 0 gives
            // -260, i = 2 gives 0 and i = 4 gives 260. Dividing by 2f keeps the half step that an
            // even count needs.
            float x = (i - (n - 1) / 2f) * (BottomButtonSize + BottomSpacing);
            // The component type must be known at compile time, so each feature has its own arm.
            // Only the upgrades button starts unlocked.
            buttons.Add(type switch
            {
                BottomScreenButtonType.GlobalUpgrade => BottomButton<GlobalUpgradeScreenButton>(row.Transform, type, label, icon, color, x, unlocked: true),
                BottomScreenButtonType.Map => BottomButton<Map.MapSceneBottomScreenButton>(row.Transform, type, label, icon, color, x),
                BottomScreenButtonType.Stocks => BottomButton<Stocks.StockScreenButton>(row.Transform, type, label, icon, color, x),
                BottomScreenButtonType.DigiMergeOpener => BottomButton<Merge.DigiMergeOpenerButton>(row.Transform, type, label, icon, color, x),
                BottomScreenButtonType.CallCenterCustomer =>
                    CallCenterHud.CountButton(BottomButton<CallCenter.CallCenterBottomScreenButton>(row.Transform, type, label, icon, color, x)),
                // Otherwise the first button carries the row's red dot.
                _ when i == 0 => BottomButton<IndicatedFeatureScreenButton>(row.Transform, type, label, icon, color, x),
                _ => BottomButton<FeatureScreenButton>(row.Transform, type, label, icon, color, x),
            });
        }
        // The handler sits on the row itself, because HudFitter finds the buttons as the children
        // of the handler's transform. Another active child with a UIRect placed directly in the
        // row would be counted and measured as a button.
        return row.AddComponent(new BottomScreenButtonsHandler { screenButtons = buttons });
    }

    internal static T BottomButton<T>(Transform row, BottomScreenButtonType type, string label, string icon, Rgba color, float x, bool unlocked = false)
        where T : BottomScreenButton, new()
    {
        // The icon's raise of 12 is repeated in the padlock's pivot below (12 of its 64 units),
        // which puts the padlock's middle on the icon's. Change both together. The icon spans -15
        // to 39 and the label -49 to -23, so they don't touch.
        var (root, animated) = Pressable($"{type}Button", row, UiBuild.Center, new Vector2(x, 4f), new Vector2(BottomButtonSize), color, icon, iconSize: 54f, iconY: 12f);
        var caption = UiBuild.Rect("Label", root.Transform, UiBuild.Center, new Vector2(0f, -36f), new Vector2(BottomButtonSize - 8f, 26f));
        UiBuild.Text(caption, label, 20, Palette.Cream).RaycastTarget = false;

        // Pivoted low, so that at its home (the button's centre) it covers the icon.
        var padlock = UiBuild.Rect("Padlock", root.Transform, UiBuild.Center, Vector2.Zero, new Vector2(64f), new Vector2(0.5f, 0.5f - 12f / 64f));
        UiBuild.Image(padlock, Palette.Night.WithAlpha(0.8f), cornerRadius: 32f).RaycastTarget = false;
        var glyph = UiBuild.Rect("Glyph", padlock.Transform, UiBuild.Center, Vector2.Zero, new Vector2(40f));
        Glyph(glyph, "padlock", Palette.Gold);

        // The padlock is built for unlocked buttons too; the button gets both it and the flag. The
        // initializer fills the fields before the component is attached.
        var button = root.AddComponent(new T { animatedButton = animated, bottomScreenButtonType = type, lockedObject = padlock, isUnLocked = unlocked });
        // T is only known to be a BottomScreenButton, so the red dot depends on a run-time test.
        if (button is IndicatableButton indicatable)
        {
            // Centred 6 units in from the top right corner. The red disc of 22 inside the cream
            // one of 30 leaves a rim of 4.
            var dot = UiBuild.Rect("RedDot", root.Transform, new Vector2(1f, 1f), new Vector2(-6f, -6f), new Vector2(30f), UiBuild.Center);
            UiBuild.Image(dot, Palette.Cream, cornerRadius: 15f).RaycastTarget = false;
            UiBuild.Image(UiBuild.Rect("Dot", dot.Transform, UiBuild.Center, Vector2.Zero, new Vector2(22f)), RedDot, cornerRadius: 11f).RaycastTarget = false;
            // Hidden at first; the handler that holds the dot sits on the button, not on the dot.
            dot.SetActive(false);
            indicatable.redDotHandler = root.AddComponent(new RedDotHandler { redDot = dot });
        }
        return button;
    }

    // ---- side buttons ------------------------------------------------------------------------------

    /// <summary>
    /// A button at a screen edge: <paramref name="inward"/> is -1 at the right edge and +1 at the left, so that
    /// the mirrored x of its closed state lies just outside the screen.
    /// </summary>
    private static T SideButton<T>(string name, Transform hud, Vector2 anchor, int inward, float y, string icon, Rgba color, bool active = true)
        where T : SideButton, new()
    {
        // The pivot is the side facing the screen's middle. At the right edge x = -108 puts the
        // button's left side there and its right side 24 from the edge; at the left edge the same
        // holds mirrored. Taking the pivot's y from the anchor makes y count from that same top or
        // bottom edge.
        var pivot = new Vector2(inward < 0 ? 0f : 1f, anchor.Y);
        float x = inward * (EdgeMargin + SideButtonSize);
        var (root, animated) = Pressable(name, hud, anchor, new Vector2(x, y), new Vector2(SideButtonSize), color, icon, iconSize: 50f, iconY: 0f, pivot);
        // Comes before the component is added, so that a button built hidden is already inactive
        // when its component is attached.
        root.SetActive(active);
        return root.AddComponent(new T { animatedButton = animated, rectTrans = root.GetComponent<UIRect>()! });
    }

    /// <summary>
    /// Adds a thin progress bar, 84 - 24 = 60 units wide, near the button's lower edge. It starts
    /// empty, and the returned image is the part whose FillAmount shows progress.
    /// </summary>
    private static UIImage FillBar(GameObject button)
    {
        var track = UiBuild.Rect("Progress", button.Transform, UiBuild.Bottom, new Vector2(0f, 10f), new Vector2(SideButtonSize - 24f, 8f), UiBuild.Bottom);
        UiBuild.Image(track, Palette.BarTrack.WithAlpha(0.6f), cornerRadius: 4f).RaycastTarget = false;
        var fill = UiBuild.Image(UiBuild.Stretch("Fill", track.Transform), Palette.Cream, cornerRadius: 4f);
        fill.RaycastTarget = false;
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }

    /// <summary>
    /// A rounded button that shrinks while pressed: a clear root that takes the pointer, a shadow, a face
    /// (grey while the button is disabled) and an icon.
    /// </summary>
    private static (GameObject Root, AnimatedButton Button) Pressable(string name, Transform parent, Vector2 anchor, Vector2 position,
        Vector2 size, Rgba color, string icon, float iconSize, float iconY, Vector2? pivot = null)
    {
        var root = UiBuild.Rect(name, parent, anchor, position, size, pivot ?? UiBuild.Center);
        // The pointer needs an image to hit, and this invisible one covers the button's whole
        // rectangle. The images above it turn RaycastTarget off, so that presses land on the root,
        // where the button component is.
        UiBuild.Image(root, Rgba.Clear);
        // Follows the width, so both button sizes look alike: 112 gives about 27 and 84 about 20.
        float radius = size.X * 0.24f;
        // Built before the face and the icon, so that it lies beneath them.
        UiBuild.Image(UiBuild.Rect("Shadow", root.Transform, UiBuild.Center, new Vector2(0f, -6f), size), Palette.Shadow, radius).RaycastTarget = false;
        var face = UiBuild.Image(UiBuild.Stretch("Face", root.Transform), color, radius);
        face.RaycastTarget = false;
        Glyph(UiBuild.Rect("Icon", root.Transform, UiBuild.Center, new Vector2(0f, iconY), new Vector2(iconSize)), icon, Palette.Cream);
        // The unlocked sprite repeats the face's own colour, so that enabling the button brings
        // back the look it was built with.
        var animated = root.AddComponent(new AnimatedButton
        {
            imageToChangeSprite = face,
            unLockedSprite = new UISprite(color),
            lockedSprite = new UISprite(Locked),
        });
        return (root, animated);
    }

    private static UIImage Glyph(GameObject go, string icon, Rgba color)
    {
        var image = UiBuild.Image(go, color);
        image.Icon = icon;
        image.RaycastTarget = false;
        return image;
    }

    // ---- settings popup ----------------------------------------------------------------------------

    private static SettingsPopup BuildSettingsPopup()
    {
        var canvas = UiBuild.Canvas("PopupCanvas", PopupSortOrder);
        var root = UiBuild.Stretch("SettingsPopup", canvas.Transform);
        // On the root, so that it takes in both the dimming and the content.
        var group = root.AddComponent<CanvasGroup>();
        // Unlike the labels and icons, the dimming keeps taking the pointer.
        UiBuild.Image(UiBuild.Stretch("Dim", root.Transform), Rgba.Black.WithAlpha(0.6f));

        var content = UiBuild.Rect("Content", root.Transform, UiBuild.Center, Vector2.Zero, new Vector2(560f, 600f));
        UiBuild.Image(UiBuild.Rect("Shadow", content.Transform, UiBuild.Center, new Vector2(0f, -10f), new Vector2(560f, 600f)), Palette.Shadow, 36f);
        UiBuild.Image(UiBuild.Stretch("Panel", content.Transform), Palette.Cream, 36f);
        var header = UiBuild.Rect("Header", content.Transform, UiBuild.Top, Vector2.Zero, new Vector2(560f, 96f), UiBuild.Top);
        // The radius equals the panel's, so the upper corners coincide. The base strip below is 40
        // high, more than the radius of 36, and so covers the lower rounding completely.
        UiBuild.Image(header, Palette.Night, 36f);
        // Square lower corners: the header meets the panel in a straight line.
        UiBuild.Image(UiBuild.Rect("HeaderBase", header.Transform, UiBuild.Bottom, Vector2.Zero, new Vector2(560f, 40f), UiBuild.Bottom), Palette.Night);
        UiBuild.Text(UiBuild.Stretch("Title", header.Transform), "SETTINGS", 40, Palette.Gold).RaycastTarget = false;

        // Rows are 76 high and 90 apart, which leaves gaps of 14. The first one's top, at 168, is
        // 36 below the header, which ends at 300 - 96 = 204.
        var parts = new List<SettingsPart>
        {
            Row(content.Transform, SettingsType.Music, "Music", "music", 130f),
            Row(content.Transform, SettingsType.Sound, "Sound", "sound", 40f),
            Row(content.Transform, SettingsType.Haptic, "Haptics", "haptic", -50f),
        };

        var contact = PopupButton("ContactUsButton", content.Transform, new Vector2(0f, -160f), new Vector2(320f, 72f), Palette.Gold,
            "<sprite name=mail> CONTACT US", 30, Palette.Ink);
        // The content's corner is at (280, 300), so the button's centre is 18 inside it and its
        // edge reaches 34 - 18 = 16 past the panel.
        var close = PopupButton("CloseButton", content.Transform, new Vector2(262f, 282f), new Vector2(68f), Rgba.FromHex("#E8505B"),
            "<sprite name=close>", 40, Palette.Cream);

        var version = UiBuild.Rect("Version", content.Transform, UiBuild.Bottom, new Vector2(0f, 24f), new Vector2(400f, 30f), UiBuild.Bottom);
        // Built empty and handed to the popup, which holds the text object.
        var versionText = UiBuild.Text(version, "", 22, Palette.Ink.WithAlpha(0.6f));
        versionText.RaycastTarget = false;

        return root.AddComponent(new SettingsPopup
        {
            content = content,
            canvasGroup = group,
            actionDuration = 0.3f,
            settingsParts = parts,
            contactUsButton = contact,
            closeButton = close,
            versionText = versionText,
        });
    }

    private static SettingsPart Row(Transform content, SettingsType type, string label, string icon, float y)
    {
        var row = UiBuild.Rect($"{type}Row", content, UiBuild.Center, new Vector2(0f, y), new Vector2(460f, 76f));
        UiBuild.Image(row, Palette.Wall, 20f).RaycastTarget = false;
        var iconImage = Glyph(UiBuild.Rect("Icon", row.Transform, new Vector2(0f, 0.5f), new Vector2(46f, 0f), new Vector2(52f), UiBuild.Center), icon, Palette.Ink);
        var caption = UiBuild.Rect("Label", row.Transform, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(200f, 40f), new Vector2(0f, 0.5f));
        UiBuild.Text(caption, label, 30, Palette.Ink, TextAlign.Left).RaycastTarget = false;

        var track = UiBuild.Rect("Toggle", row.Transform, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(120f, 56f), new Vector2(1f, 0.5f));
        // The track keeps taking the pointer, since the toggle component sits on it; the fill and
        // the knob above it don't.
        UiBuild.Image(track, ToggleOff, 28f);
        var fill = UiBuild.Image(UiBuild.Stretch("Fill", track.Transform), ToggleOn, 28f);
        fill.RaycastTarget = false;
        fill.Fill = FillMethod.Horizontal;
        var knob = UiBuild.Rect("Knob", track.Transform, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(46f), UiBuild.Center);
        UiBuild.Image(knob, Rgba.White, 23f).RaycastTarget = false;
        // The knob's two positions are measured from the track's left edge and mirror each other:
        // with a width of 46 it keeps 7 units free at 30 (30 - 23) and at 90 (120 - 113). They
        // must change with the track's width.
        var toggle = track.AddComponent(new SettingsToggle
        {
            handleTrans = knob.GetComponent<UIRect>()!,
            enabledHandleTransPosX = 90f,
            disabledHandleTransPosX = 30f,
            fillImage = fill,
        });
        return row.AddComponent(new SettingsPart { settingsType = type, settingsToggle = toggle, icon = iconImage });
    }

    internal static SmartButton PopupButton(string name, Transform parent, Vector2 position, Vector2 size, Rgba color, string caption, float fontSize, Rgba textColor)
    {
        var go = UiBuild.Rect(name, parent, UiBuild.Center, position, size);
        // Half the shorter side rounds the ends fully: 320 by 72 gets 36, a pill, and 68 by 68
        // gets 34, a circle.
        var background = UiBuild.Image(go, color, MathF.Min(size.X, size.Y) / 2f);
        UiBuild.Text(UiBuild.Stretch("Text", go.Transform), caption, fontSize, textColor).RaycastTarget = false;
        // Created first because the SmartButton below keeps a reference to it.
        var button = go.AddComponent(new UIButton());
        go.AddComponent(new ButtonAnimator());
        return go.AddComponent(new SmartButton
        {
            button = button,
            buttonBg = background,
            clickAbleSprite = new UISprite(color),
            nonClickAbleSprite = new UISprite(color.Scale(0.75f)),
        });
    }
}

/// <summary>A bottom button whose screen comes with its feature; until then a press only animates.</summary>
public sealed class FeatureScreenButton : BottomScreenButton
{
    protected override void HandleButtonClicked() { }
}

/// <summary>A bottom button with a red dot whose feature is still to come: callers switch the dot by key.</summary>
public sealed class IndicatedFeatureScreenButton : IndicatableButton
{
    protected override void HandleButtonClicked() { }

    /// <summary>
    /// Works out nothing itself, so the dot keeps the state given to it through its RedDotHandler.
    /// </summary>
    protected override void HandleIndicator() { }
}
