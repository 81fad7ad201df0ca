/*
 * Builds the object that runs SmartLookManager, the three layouts of the update prompt and, where
 * DebugPanelGate allows it, the debug panel. Managers hangs its object under the transform it is
 * given, while Screens makes its own canvas and objects. Screens calls UpdatePopup once per layout
 * and hands the results to AppVersionChecker, each paired with its type. Nothing here decides
 * whether a prompt is shown: the code only makes the parts and wires them together.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Rewards;
using Drovane.Game.UI;

namespace Drovane.Game.Rewards;

/// <summary>The session-recording trigger, the update prompt and the debug panel: the managers and their screens.</summary>
public static class PromptsAndDebugBuilder
{
    /// <summary>Above the other popups: the update prompt comes before play matters.</summary>
    public const int UpdatePopupSortOrder = HudBuilder.PopupSortOrder + 5;

    private static readonly Rgba CloseRed = Rgba.FromHex("#E8505B");
    private static readonly Rgba UpdateGreen = Rgba.FromHex("#3FAE5A");

    public static void Managers(Transform managers)
    {
        new GameObject("SmartLookManager", managers).AddComponent<SmartLookManager>();
    }

    public static void Screens()
    {
        var canvas = UiBuild.Canvas("UpdatePopupCanvas", UpdatePopupSortOrder);
        var checker = new GameObject("AppVersionChecker").AddComponent<AppVersionChecker>();
        // The type is passed twice per entry, once to lay the popup out and once as its key. The
        // two must match, or the checker would hold one layout under another's type.
        checker.updatePopupContainers =
        [
            new(UpdatePopup(canvas.Transform, UpdatePopUpType.WithIcon), UpdatePopUpType.WithIcon),
            new(UpdatePopup(canvas.Transform, UpdatePopUpType.WithoutIcon), UpdatePopUpType.WithoutIcon),
            new(UpdatePopup(canvas.Transform, UpdatePopUpType.WithoutIconSideHeader), UpdatePopUpType.WithoutIconSideHeader),
        ];
        // Cheats never reach a player's build: nothing of the panel is made there.
        if (DebugPanelGate.IsAllowedHere) new GameObject("DebugPanel").AddComponent<DebugPanel>();
    }

    /// <summary>
    /// Two flags drive the layout: WithIcon adds the picture and makes the panel 600 high instead
    /// of 420, and WithoutIconSideHeader moves the title to the left. The DefaultPopup goes on
    /// last, when the parts it refers to exist.
    /// </summary>
    private static DefaultPopup UpdatePopup(Transform canvas, UpdatePopUpType type)
    {
        bool withIcon = type == UpdatePopUpType.WithIcon;
        bool sideHeader = type == UpdatePopUpType.WithoutIconSideHeader;
        var size = new Vector2(600f, withIcon ? 600f : 420f);
        var root = UiBuild.Stretch("UpdatePopup" + type, canvas);
        var group = root.AddComponent<CanvasGroup>();
        UiBuild.Image(UiBuild.Stretch("Dim", root.Transform), Rgba.Black.WithAlpha(0.6f));

        var content = UiBuild.Rect("Content", root.Transform, UiBuild.Center, Vector2.Zero, size);
        UiBuild.Image(UiBuild.Rect("Shadow", content.Transform, UiBuild.Center, new Vector2(0f, -10f), size), Palette.Shadow, 36f);
        UiBuild.Image(UiBuild.Stretch("Panel", content.Transform), Palette.Cream, 36f);
        var header = UiBuild.Rect("Header", content.Transform, UiBuild.Top, Vector2.Zero, new Vector2(size.X, 96f), UiBuild.Top);
        UiBuild.Image(header, Palette.Night, 36f);
        // This square strip, 40 high, covers the header's lower corners, which are rounded by 36,
        // so only the top corners look round.
        UiBuild.Image(UiBuild.Rect("HeaderBase", header.Transform, UiBuild.Bottom, Vector2.Zero, new Vector2(size.X, 40f), UiBuild.Bottom), Palette.Night);
        // The side title starts 36 from the left and is 440 wide, so it ends at 476, clear of the
        // close button, whose left edge is at 300 + 262 - 34 = 528.
        var titleRect = sideHeader
            ? UiBuild.Rect("Title", header.Transform, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(440f, 60f), new Vector2(0f, 0.5f))
            : UiBuild.Stretch("Title", header.Transform);
        var title = UiBuild.Text(titleRect, "NEW UPDATE!", 40, Palette.Gold, sideHeader ? TextAlign.Left : TextAlign.Center);
        title.RaycastTarget = false;
        // Remote texts are shown as written, markup and all.
        title.RichText = false;

        UIImage? icon = null;
        if (withIcon)
        {
            var frame = UiBuild.Rect("IconFrame", content.Transform, UiBuild.Top, new Vector2(0f, -116f), new Vector2(260f, 200f), UiBuild.Top);
            UiBuild.Image(frame, Palette.Wall, 18f).RaycastTarget = false;
            var iconGo = UiBuild.Rect("Icon", frame.Transform, UiBuild.Center, Vector2.Zero, new Vector2(240f, 180f));
            icon = UiBuild.Image(iconGo, Rgba.White);
            icon.Icon = "upgrade";
            icon.Color = Palette.Gold;
            icon.RaycastTarget = false;
        }

        // With an icon, the frame ends 316 below the panel's top, at y -16, so the text is centred
        // at -95 and spans -40 to -150. Without one it takes the middle.
        var textRect = UiBuild.Rect("Description", content.Transform, UiBuild.Center, new Vector2(0f, withIcon ? -95f : 0f), new Vector2(520f, 110f));
        var description = UiBuild.Text(textRect, "A new version of the game is ready. Update to get the newest banks and fixes.", 26, Palette.Ink);
        description.RaycastTarget = false;
        description.RichText = false;

        // The offset follows the panel's height to keep the same distance from the bottom edge: y
        // is -236 at height 600 and -146 at 420.
        var click = HudBuilder.PopupButton("UpdateButton", content.Transform, new Vector2(0f, -size.Y / 2f + 64f), new Vector2(300f, 72f), UpdateGreen,
            "UPDATE", 32, Palette.Cream);

        var closeGo = UiBuild.Rect("CloseButton", content.Transform, UiBuild.Center, new Vector2(size.X / 2f - 38f, size.Y / 2f - 38f), new Vector2(68f));
        var closeFace = UiBuild.Image(closeGo, CloseRed, 34f);
        UiBuild.Text(UiBuild.Stretch("Text", closeGo.Transform), "<sprite name=close>", 40, Palette.Cream).RaycastTarget = false;
        var close = closeGo.AddComponent(new AnimatedButton { imageToChangeSprite = closeFace, unLockedSprite = new UISprite(CloseRed), lockedSprite = new UISprite(CloseRed) });

        return root.AddComponent(new DefaultPopup
        {
            content = content,
            canvasGroup = group,
            actionDuration = 0.3f,
            closeButton = close,
            clickButton = click,
            title = title,
            description = description,
            icon = icon,
        });
    }
}
