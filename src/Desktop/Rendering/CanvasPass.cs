using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// Screen-space UI: canvases from the lowest sort order up, each subtree depth-first so
/// parents are drawn under their children.
/// </summary>
internal sealed class CanvasPass
{
    private const int CornerSegments = 8;

    private readonly TextPainter _text;
    private readonly List<Canvas> _sorted = new();
    private Vector2 _screen;
    private Vector2 _canvasSize;
    private float _scale;

    public CanvasPass(TextPainter text)
    {
        _text = text;
    }

    public void Draw(World world, Vector2 screen)
    {
        SortCanvases(world.Registries.Of<Canvas>().Items);
        _screen = screen;
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            _canvasSize = canvas.CanvasSize(screen);
            _scale = canvas.ScaleFactor(screen);
            Visit(canvas.GameObject, canvas.GameObject);
        }
        _sorted.Clear();
    }

    /// <summary>Insertion sort: stable, so canvases with equal orders keep their registry order.</summary>
    private void SortCanvases(IReadOnlyList<Canvas> canvases)
    {
        _sorted.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortOrder > c.SortOrder) at--;
            _sorted.Insert(at, c);
        }
    }

    private void Visit(GameObject go, GameObject canvasObject)
    {
        if (!go.ActiveInHierarchy) return;
        // A nested canvas is drawn in its own turn.
        if (go != canvasObject && go.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return;
        var rect = go.GetComponent<UIRect>();
        if (rect is not null) DrawElement(go, rect);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, canvasObject);
    }

    private void DrawElement(GameObject go, UIRect rect)
    {
        var image = go.GetComponent<UIImage>();
        var text = go.GetComponent<UIText>();
        bool hasImage = image is { IsActiveAndEnabled: true };
        bool hasText = text is { IsActiveAndEnabled: true } && text.Text.Length > 0;
        if (!hasImage && !hasText) return;

        var (min, max) = rect.CanvasRect(_canvasSize);
        var area = new Rectangle(min.X * _scale, _screen.Y - max.Y * _scale, (max.X - min.X) * _scale, (max.Y - min.Y) * _scale);
        float alpha = rect.EffectiveAlpha;
        if (alpha <= 0f) return;
        if (hasImage) DrawImage(image!, area, alpha);
        if (hasText) _text.DrawBlock(text!.Text, text.FontSize * _scale, area, text.Align, Paint.ToColor(text.Color, alpha));
    }

    private void DrawImage(UIImage image, Rectangle area, float alpha)
    {
        var color = Paint.ToColor(image.Color, alpha);
        if (color.A == 0 || area.Width <= 0f || area.Height <= 0f) return;
        float fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (image.Fill == FillMethod.Radial360)
        {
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
        if (image.CornerRadius > 0f) DrawRounded(area, image.CornerRadius * _scale, color);
        else Raylib.DrawRectangleRec(area, color);
    }

    private static void DrawRounded(Rectangle area, float radius, Color color)
    {
        float roundness = MathF.Min(1f, 2f * radius / MathF.Min(area.Width, area.Height));
        Raylib.DrawRectangleRounded(area, roundness, CornerSegments, color);
    }
}
