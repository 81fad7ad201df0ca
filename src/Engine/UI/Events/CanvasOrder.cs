using System.Numerics;

namespace Drovane.Engine;

/// <summary>The order canvases are drawn in, shared by the renderer and the raycaster.</summary>
public static class CanvasOrder
{
    /// <summary>
    /// Fills <paramref name="into"/> from the lowest sort order up (drawn first, so lies under the rest).
    /// Insertion sort after the last canvas of the same order: stable, so canvases with equal orders keep their
    /// registry order. Most canvases come in order already, so the place is checked at the end first.
    /// </summary>
    public static void SortForDrawing(IReadOnlyList<Canvas> canvases, List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int order = c.SortOrder;
            if (into.Count == 0 || into[^1].SortOrder <= order)
            {
                into.Add(c);
                continue;
            }
            int lo = 0, hi = into.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (into[mid].SortOrder <= order) lo = mid + 1; else hi = mid;
            }
            into.Insert(lo, c);
        }
    }

    /// <summary>Screen pixels (origin top left) to a canvas's units (origin bottom left, y up).</summary>
    public static Vector2 ScreenToCanvas(Canvas canvas, Vector2 screenPoint, Vector2 screen)
    {
        float k = canvas.ScaleFactor(screen);
        return new Vector2(screenPoint.X / k, (screen.Y - screenPoint.Y) / k);
    }
}
