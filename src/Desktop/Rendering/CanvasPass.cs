using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// UI canvases, each subtree depth-first so parents are drawn under their children; a scroll
/// view's children are clipped to its viewport. World-space canvases are drawn facing the camera,
/// the farthest first; screen-space ones from the lowest sort order up.
/// </summary>
internal sealed class CanvasPass
{
    private const int CornerSegments = 8;

    private readonly TextPainter _text;
    private readonly CameraImagePass _cameraImages;
    private World? _world;
    private readonly List<Canvas> _sorted = new();
    private readonly List<(Canvas Canvas, CanvasPlacement Placement)> _inWorld = new();
    private readonly List<Rectangle> _clips = new();
    private CanvasPlacement _placement;

    public CanvasPass(TextPainter text, CameraImagePass cameraImages)
    {
        _text = text;
        _cameraImages = cameraImages;
    }

    /// <summary>The world-space canvases in front of the camera; call after the world and its labels.</summary>
    public void DrawInWorld(World world, Camera camera, Vector2 screen)
    {
        _world = world;
        var canvases = world.Registries.Of<Canvas>().Items;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsWorldSpace || !CanvasPlacement.TryInWorld(canvas, camera, screen, out var placement)) continue;
            int at = _inWorld.Count;
            while (at > 0 && _inWorld[at - 1].Placement.Depth < placement.Depth) at--;
            _inWorld.Insert(at, (canvas, placement));
        }
        for (int i = 0; i < _inWorld.Count; i++)
        {
            _placement = _inWorld[i].Placement;
            Visit(_inWorld[i].Canvas.GameObject, _inWorld[i].Canvas.GameObject);
        }
        _inWorld.Clear();
    }

    /// <summary>The screen-space canvases, over everything else.</summary>
    public void Draw(World world, Vector2 screen)
    {
        _world = world;
        CanvasOrder.SortForDrawing(world.Registries.Of<Canvas>().Items, _sorted);
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (canvas.IsWorldSpace) continue;
            _placement = CanvasPlacement.OnScreen(canvas, screen);
            Visit(canvas.GameObject, canvas.GameObject);
        }
        _sorted.Clear();
    }

    private void Visit(GameObject go, GameObject canvasObject)
    {
        if (!go.ActiveInHierarchy) return;
        // A nested canvas is drawn in its own turn.
        if (go != canvasObject && go.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return;
        var rect = go.GetComponent<UIRect>();
        if (rect is not null) DrawElement(go, rect);
        var children = go.Transform.Children;
        if (children.Count == 0) return;
        bool clipped = go.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll && PushClip(scroll);
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, canvasObject);
        if (clipped) PopClip();
    }

    /// <summary>Clips to the viewport, within any clip already in force; false when nothing is clipped.</summary>
    private bool PushClip(ScrollRect scroll)
    {
        var (min, max) = scroll.ViewportCanvasRect(_placement.CanvasSize);
        var clip = ToScreen(min, max);
        if (_clips.Count > 0) clip = Intersect(clip, _clips[^1]);
        _clips.Add(clip);
        Scissor(clip);
        return true;
    }

    private void PopClip()
    {
        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count > 0) Scissor(_clips[^1]);
        else Raylib.EndScissorMode();
    }

    private static void Scissor(Rectangle r) =>
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float right = MathF.Min(a.X + a.Width, b.X + b.Width), bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, MathF.Max(0f, right - x), MathF.Max(0f, bottom - y));
    }

    /// <summary>A canvas rectangle (origin bottom left) in screen pixels (origin top left).</summary>
    private Rectangle ToScreen(Vector2 min, Vector2 max)
    {
        var topLeft = _placement.ToScreen(new Vector2(min.X, max.Y));
        float k = _placement.Scale;
        return new Rectangle(topLeft.X, topLeft.Y, (max.X - min.X) * k, (max.Y - min.Y) * k);
    }

    private void DrawElement(GameObject go, UIRect rect)
    {
        var image = go.GetComponent<UIImage>();
        var text = go.GetComponent<UIText>();
        var view = go.GetComponent<UICameraImage>();
        bool hasImage = image is { IsActiveAndEnabled: true };
        bool hasText = text is { IsActiveAndEnabled: true } && text.Text.Length > 0;
        bool hasView = view is { IsActiveAndEnabled: true };
        if (!hasImage && !hasText && !hasView) return;

        var (min, max) = rect.CanvasRect(_placement.CanvasSize);
        var area = ToScreen(min, max);
        float alpha = rect.EffectiveAlpha;
        if (alpha <= 0f) return;
        if (hasImage) DrawImage(image!, area, alpha);
        if (hasView) _cameraImages.Draw(_world!, view!, area, alpha);
        if (hasText) DrawText(text!, rect, max.Y - min.Y, area, alpha);
    }

    /// <summary>Lays the text out in the unscaled rectangle, then draws it as large as the element's scales make it.</summary>
    private void DrawText(UIText text, UIRect rect, float scaledHeight, Rectangle area, float alpha)
    {
        var (min, max) = rect.LocalRect(_placement.CanvasSize);
        var size = max - min;
        var layout = text.Layout(size);
        float zoom = size.Y > 0f ? scaledHeight / size.Y : 1f;
        _text.DrawRuns(layout, area, _placement.Scale * zoom, text.Align, text.Color, alpha);
    }

    private void DrawImage(UIImage image, Rectangle area, float alpha)
    {
        var color = Paint.ToColor(image.Color, alpha);
        if (color.A == 0 || area.Width <= 0f || area.Height <= 0f) return;
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (image.Fill == FillMethod.Radial360)
        {
            // Progress rings name their colour by sprite: blue while filling, green when done, and so on.
            if (RingColor(image.Icon) is { } ring) color = Paint.ToColor(ring, alpha);
            if (fill <= 0f) return;
            // From 12 o'clock, clockwise: screen y points down, so angles grow clockwise.
            var centre = new Vector2(area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f);
            float radius = MathF.Min(area.Width, area.Height) * 0.5f;
            Raylib.DrawCircleSector(centre, radius, -90f, -90f + 360f * fill, 0, color);
            return;
        }
        if (!string.IsNullOrEmpty(image.Icon))
        {
            IconGlyphs.Draw(image.Icon, area, color, _text);
            return;
        }

        if (image.Fill == FillMethod.Horizontal) area.Width *= fill;
        else if (image.Fill == FillMethod.Vertical)
        {
            area.Y += area.Height * (1f - fill);
            area.Height *= fill;
        }
        if (area.Width <= 0f || area.Height <= 0f) return;
        if (image.CornerRadius > 0f) DrawRounded(area, image.CornerRadius * _placement.Scale, color);
        else Raylib.DrawRectangleRec(area, color);
    }

    private static readonly Rgba RingBlue = Rgba.FromHex("#3498DB");
    private static readonly Rgba RingGreen = Rgba.FromHex("#2ECC71");
    private static readonly Rgba RingRed = Rgba.FromHex("#E74C3C");
    private static readonly Rgba RingOrange = Rgba.FromHex("#F39C12");

    private static Rgba? RingColor(string? icon) => icon switch
    {
        "ring_blue" => RingBlue,
        "ring_green" => RingGreen,
        "ring_red" => RingRed,
        "ring_orange" => RingOrange,
        _ => null,
    };

    private static void DrawRounded(Rectangle area, float radius, Color color)
    {
        float roundness = MathF.Min(1f, 2f * radius / MathF.Min(area.Width, area.Height));
        Raylib.DrawRectangleRounded(area, roundness, CornerSegments, color);
    }
}
