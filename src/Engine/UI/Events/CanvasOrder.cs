using System.Numerics;

namespace Drovane.Engine;

/// <summary>The order canvases are drawn in, shared by the renderer and the raycaster.</summary>
public static class CanvasOrder
{
    // Sort keys: the order above, the registry position below, so equal orders keep their registry order.
    [ThreadStatic] private static long[]? _keys;

    /// <summary>
    /// Fills <paramref name="into"/> from the lowest sort order up (drawn first, so lies under the rest);
    /// canvases with equal orders keep their registry order.
    /// </summary>
    public static void SortForDrawing(IReadOnlyList<Canvas> canvases, List<Canvas> into)
    {
        into.Clear();
        int n = canvases.Count;
        var keys = _keys is { } k && k.Length >= n ? k : _keys = new long[Math.Max(n, 64) * 2];
        bool inOrder = true;
        for (int i = 0; i < n; i++)
        {
            keys[i] = ((long)canvases[i].SortOrder << 32) | (uint)i;
            if (i > 0 && keys[i] < keys[i - 1]) inOrder = false;
        }
        if (!inOrder) Array.Sort(keys, 0, n);
        for (int i = 0; i < n; i++) into.Add(canvases[(int)(keys[i] & 0xFFFFFFFF)]);
    }

    /// <summary>Screen pixels (origin top left) to a canvas's units (origin bottom left, y up).</summary>
    public static Vector2 ScreenToCanvas(Canvas canvas, Vector2 screenPoint, Vector2 screen)
    {
        float k = canvas.ScaleFactor(screen);
        return new Vector2(screenPoint.X / k, (screen.Y - screenPoint.Y) / k);
    }
}
