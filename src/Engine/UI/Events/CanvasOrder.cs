using System.Numerics;

namespace Drovane.Engine;

/// <summary>The order canvases are drawn in, shared by the renderer and the raycaster.</summary>
public static class CanvasOrder
{
    /// <summary>
    /// Fills <paramref name="into"/> from the lowest sort order up (drawn first, so lies under the rest).
    /// Insertion sort: stable, so canvases with equal orders keep their registry order.
    /// </summary>
    public static void SortForDrawing(IReadOnlyList<Canvas> canvases, List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int at = into.Count;
            while (at > 0 && into[at - 1].SortOrder > c.SortOrder) at--;
            into.Insert(at, c);
        }
    }

    /// <summary>Screen pixels (origin top left) to a canvas's units (origin bottom left, y up).</summary>
    public static Vector2 ScreenToCanvas(Canvas canvas, Vector2 screenPoint, Vector2 screen)
    {
        float k = canvas.ScaleFactor(screen);
        return new Vector2(screenPoint.X / k, (screen.Y - screenPoint.Y) / k);
    }
}
