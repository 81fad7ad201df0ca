using System.Numerics;

namespace Drovane.Engine;

/// <summary>
/// Where a canvas lands on the screen for one frame: the screen pixel (origin top left) of the
/// canvas origin (its bottom-left corner), the pixels per canvas unit, and the canvas's area in
/// canvas units. <see cref="Depth"/> is the world-space canvas's distance in front of the camera
/// (0 for a screen-space one); farther canvases are drawn first.
/// </summary>
public readonly record struct CanvasPlacement(Vector2 Origin, float Scale, Vector2 CanvasSize, float Depth)
{
    public Vector2 ToScreen(Vector2 canvasPoint) => new(Origin.X + canvasPoint.X * Scale, Origin.Y - canvasPoint.Y * Scale);

    public Vector2 ToCanvas(Vector2 screenPoint) => new((screenPoint.X - Origin.X) / Scale, (Origin.Y - screenPoint.Y) / Scale);

    /// <summary>A screen-space canvas: it covers the screen.</summary>
    public static CanvasPlacement OnScreen(Canvas canvas, Vector2 screen) =>
        new(new Vector2(0f, screen.Y), canvas.ScaleFactor(screen), canvas.CanvasSize(screen), 0f);

    /// <summary>
    /// A world-space canvas as <paramref name="camera"/> sees it: centred on the projection of the
    /// canvas object's position, its units as large as the perspective makes them at that depth.
    /// False when the canvas object is not in front of the near plane or the canvas has no size.
    /// </summary>
    public static bool TryInWorld(Canvas canvas, Camera camera, Vector2 screen, out CanvasPlacement placement)
    {
        placement = default;
        var projected = camera.WorldToScreenPoint(canvas.Transform.Position, screen);
        float depth = projected.Z;
        if (depth < camera.Near || screen.Y <= 0f) return false;

        float aspect = Camera.AspectOf(screen);
        float pixelsPerWorldUnit = camera.Orthographic
            ? screen.Y / (2f * camera.OrthographicHalfHeight(aspect))
            : screen.Y / (2f * depth * camera.TanHalfVerticalFov(aspect));
        var s = canvas.Transform.LossyScale;
        float scale = pixelsPerWorldUnit * canvas.WorldUnitsPerCanvasUnit * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        if (!(scale > 0f) || float.IsInfinity(scale)) return false;

        var size = canvas.ReferenceResolution;
        var origin = new Vector2(projected.X - size.X * 0.5f * scale, projected.Y + size.Y * 0.5f * scale);
        placement = new CanvasPlacement(origin, scale, size, depth);
        return true;
    }
}
