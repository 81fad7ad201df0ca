using System.Numerics;

namespace Drovane.Engine;

/// <summary>A rectangle of screen pixels, origin top left.</summary>
public readonly record struct ScreenArea(float X, float Y, float Width, float Height)
{
    // Half a pixel: what rounding a canvas's scale may leave at an edge.
    public bool Fills(Vector2 screen) => X <= 0.5f && Y <= 0.5f && X + Width >= screen.X - 0.5f && Y + Height >= screen.Y - 0.5f;
}

/// <summary>
/// Where the screen-space canvases paint the screen opaque in a frame, rounded corners left out: nothing
/// drawn before them shows there. A canvas that paints all of it (a splash, a loading screen) is the
/// <see cref="Backdrop"/>: the world and every canvas under it are hidden.
/// </summary>
public sealed class ScreenCovers
{
    // An image more opaque than this paints its pixels with the full 8-bit alpha.
    private const float OpaqueAlpha = 254.5f / 255f;

    private readonly List<Canvas> _sorted = new();
    private CanvasPlacement _placement;

    /// <summary>The opaque rectangles, from the lowest canvas up.</summary>
    public List<ScreenArea> Areas { get; } = new();

    /// <summary>The topmost screen-space canvas that paints the whole screen opaque; null when the screen shows through somewhere.</summary>
    public Canvas? Backdrop { get; private set; }

    public void Collect(World world, Vector2 screen)
    {
        Areas.Clear();
        Backdrop = null;
        CanvasOrder.SortForDrawing(world.Registries.Of<Canvas>().Items, _sorted);
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (canvas.IsWorldSpace) continue;
            _placement = CanvasPlacement.OnScreen(canvas, screen);
            int before = Areas.Count;
            Collect(canvas.GameObject, canvas.GameObject);
            for (int a = before; a < Areas.Count; a++)
                if (Areas[a].Fills(screen)) Backdrop = canvas;
        }
        _sorted.Clear();
    }

    private void Collect(GameObject go, GameObject canvasObject)
    {
        if (!go.ActiveInHierarchy) return;
        // A nested canvas is collected in its own turn.
        if (go != canvasObject && go.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return;
        if (go.GetComponent<UIRect>() is { } rect && go.GetComponent<UIImage>() is { IsActiveAndEnabled: true } image
            && OpaqueArea(image, rect, _placement) is { } area) Areas.Add(area);
        // What a scroll view clips may not be drawn where it lies.
        if (go.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true }) return;
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].GameObject, canvasObject);
    }

    /// <summary>Where a plain image paints every pixel opaque: its rectangle, less enough to clear rounded corners.</summary>
    public static ScreenArea? OpaqueArea(UIImage image, UIRect rect, CanvasPlacement placement)
    {
        if (!string.IsNullOrEmpty(image.Icon) || image.Fill != FillMethod.None) return null;
        if (Math.Clamp(image.Color.A * rect.EffectiveAlpha, 0f, 1f) <= OpaqueAlpha) return null;
        var (min, max) = rect.CanvasRect(placement.CanvasSize);
        var topLeft = placement.ToScreen(new Vector2(min.X, max.Y));
        float k = placement.Scale, width = (max.X - min.X) * k, height = (max.Y - min.Y) * k;
        if (width <= 0f || height <= 0f) return null;
        // A corner's arc passes 0.29 of its radius in from both edges.
        float inset = image.CornerRadius > 0f ? 0.3f * MathF.Min(image.CornerRadius * k, 0.5f * MathF.Min(width, height)) : 0f;
        if (width <= 2f * inset || height <= 2f * inset) return null;
        return new ScreenArea(topLeft.X + inset, topLeft.Y + inset, width - 2f * inset, height - 2f * inset);
    }
}
