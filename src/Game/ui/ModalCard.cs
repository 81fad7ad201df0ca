/*
 * Builds the shared frame of a modal panel on a canvas of its own and returns the parts a caller
 * needs to fill, fade and close it. The canvas group sits on the root, so it covers the dimmed
 * backdrop and the card together. Creation order matters, since later siblings are drawn over
 * earlier ones.
 */
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>A full-screen panel's frame: a dimmed screen, a centred card with its shadow, a dark header with the title and a close button.</summary>
public sealed record ModalCard(GameObject Root, CanvasGroup Group, GameObject Content, GameObject Card, SmartButton CloseButton)
{
    /// <summary>
    /// Taken from the top of the card: a card 600 high leaves 520 below the header.
    /// </summary>
    public const float HeaderHeight = 80f;
    public static readonly Rgba CloseColor = Rgba.FromHex("#E8505B");

    public static ModalCard Build(string name, int sortOrder, Vector2 size, string title)
    {
        var canvas = UiBuild.Canvas(name + "Canvas", sortOrder);
        var root = UiBuild.Stretch(name, canvas.Transform);
        var group = root.AddComponent<CanvasGroup>();
        var content = UiBuild.Stretch("Content", root.Transform);
        UiBuild.Image(content, Rgba.Black.WithAlpha(0.6f));
        var card = UiBuild.Rect("Card", content.Transform, UiBuild.Center, Vector2.Zero, size);
        // Created before the face so that it lies beneath it, showing only where it is shifted 10
        // down.
        UiBuild.Image(UiBuild.Rect("Shadow", card.Transform, UiBuild.Center, new Vector2(0f, -10f), size), Palette.Shadow, 36f).RaycastTarget = false;
        UiBuild.Image(UiBuild.Stretch("Face", card.Transform), Palette.Cream, 36f);
        var head = UiBuild.Rect("Header", card.Transform, UiBuild.Top, Vector2.Zero, new Vector2(size.X, HeaderHeight), UiBuild.Top);
        UiBuild.Image(head, Palette.Night, 36f).RaycastTarget = false;
        // A square strip as high as the 36 corner radius fills the header's rounded lower corners,
        // leaving only the top ones round.
        UiBuild.Image(UiBuild.Rect("HeaderBase", head.Transform, UiBuild.Bottom, Vector2.Zero, new Vector2(size.X, 36f), UiBuild.Bottom), Palette.Night).RaycastTarget = false;
        UiBuild.Text(UiBuild.Stretch("Title", head.Transform), title, 38, Palette.Gold).RaycastTarget = false;
        var close = UiBuild.Rect("CloseButton", head.Transform, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(60f), new Vector2(1f, 0.5f));
        var closeBg = UiBuild.Image(close, CloseColor, 30f);
        UiBuild.Text(UiBuild.Stretch("Text", close.Transform), "<sprite name=close>", 36, Palette.Cream).RaycastTarget = false;
        // Both sprites share one colour, so the button's background looks the same whether it can
        // be clicked or not.
        var closeButton = close.AddComponent(new SmartButton
        {
            button = close.AddComponent(new UIButton()), buttonBg = closeBg, clickAbleSprite = new UISprite(CloseColor), nonClickAbleSprite = new UISprite(CloseColor),
        });
        return new ModalCard(root, group, content, card, closeButton);
    }
}
