using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// Interface rectangles placed by where they are drawn: a rectangle's place on the screen is its pivot on the
/// canvas (canvas units, every parent's scale applied), and its edges are offsets from its anchors.
/// </summary>
internal static class UIRectPlacement
{
    public static Vector2 CanvasSizeOf(UIRect rect)
    {
        var screen = rect.World.Input.ScreenSize;
        return rect.Canvas?.CanvasSize(screen) ?? screen;
    }

    /// <summary>Where the rectangle's pivot is drawn on its canvas.</summary>
    public static Vector2 CanvasPivot(this UIRect rect)
    {
        var size = CanvasSizeOf(rect);
        return rect.MapToCanvas(rect.PivotPoint(size), size);
    }

    /// <summary>The anchored position at which the rectangle's pivot is drawn at <paramref name="canvasPoint"/>.</summary>
    public static Vector2 AnchoredPositionFor(this UIRect rect, Vector2 canvasPoint)
    {
        // The anchored position moves in the parents' space, which their scales stretch on the canvas.
        var stretch = Vector2.One;
        for (var p = rect.ParentRect; p is not null; p = p.ParentRect)
            stretch *= new Vector2(p.Transform.LocalScale.X, p.Transform.LocalScale.Y);
        var shift = canvasPoint - rect.CanvasPivot();
        return rect.AnchoredPosition + new Vector2(Divide(shift.X, stretch.X), Divide(shift.Y, stretch.Y));
    }

    /// <summary>The width of the rectangle as laid out in its parent, before any scale.</summary>
    public static float Width(this UIRect rect)
    {
        var (min, max) = rect.LocalRect(CanvasSizeOf(rect));
        return max.X - min.X;
    }

    /// <summary>The left edge's distance from the left anchor.</summary>
    public static float LeftOffset(this UIRect rect) => rect.AnchoredPosition.X - rect.SizeDelta.X * rect.Pivot.X;

    /// <summary>The right edge's distance inside the right anchor.</summary>
    public static float RightInset(this UIRect rect) => -(rect.AnchoredPosition.X + rect.SizeDelta.X * (1f - rect.Pivot.X));

    public static void SetLeftOffset(this UIRect rect, float left) => SetEdges(rect, left, -rect.RightInset());

    public static void SetRightInset(this UIRect rect, float inset) => SetEdges(rect, rect.LeftOffset(), -inset);

    /// <summary>Top and bottom edges on their anchors.</summary>
    public static void ClearVerticalOffsets(this UIRect rect)
    {
        rect.SizeDelta = rect.SizeDelta with { Y = 0f };
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = 0f };
    }

    private static void SetEdges(UIRect rect, float left, float right)
    {
        float width = right - left;
        rect.SizeDelta = rect.SizeDelta with { X = width };
        rect.AnchoredPosition = rect.AnchoredPosition with { X = left + width * rect.Pivot.X };
    }

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
