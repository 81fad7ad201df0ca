using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// UI canvases, each subtree depth-first so parents are drawn under their children; a scroll
/// view's children are clipped to its viewport. World-space canvases are drawn facing the camera,
/// the farthest first; screen-space ones from the lowest sort order up.
/// </summary>
internal sealed class CanvasPass : IDisposable
{
    private const int CornerSegments = 8;

    private readonly TextPainter _text;
    private readonly CameraImagePass _cameraImages;
    private World? _world;
    private readonly List<Canvas> _sorted = new();
    private readonly List<(Canvas Canvas, CanvasPlacement Placement)> _inWorld = new();
    private readonly List<Rectangle> _clips = new();
    private CanvasPlacement _placement;
    private readonly LayerCache _layers = new();
    private readonly PicturePass _pictures = new();
    private readonly Action _drawLayer;
    private bool _layering;
    private GameObject? _layerGroup, _layerCanvas;
    private Vector2 _screen;

    /// <summary>Draws shadows whole under the faces over them: the reference the drawing is compared with.</summary>
    public bool Plain { get; set; }

    public CanvasPass(TextPainter text, CameraImagePass cameraImages)
    {
        _text = text;
        _cameraImages = cameraImages;
        _drawLayer = DrawLayer;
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
        _screen = screen;
        for (int i = 0; i < _inWorld.Count; i++)
        {
            _placement = _inWorld[i].Placement;
            _layering = !Plain;
            Visit(_inWorld[i].Canvas.GameObject, _inWorld[i].Canvas.GameObject);
            _layering = false;
        }
        _inWorld.Clear();
    }

    /// <summary>The screen-space canvases, over everything else; from <paramref name="backdrop"/> up when one hides the rest.</summary>
    public void Draw(World world, Vector2 screen, Canvas? backdrop)
    {
        _world = world;
        _screen = screen;
        CanvasOrder.SortForDrawing(world.Registries.Of<Canvas>().Items, _sorted);
        bool hidden = backdrop is not null;
        for (int i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (canvas.IsWorldSpace) continue;
            if (hidden && canvas != backdrop) continue;
            hidden = false;
            _placement = CanvasPlacement.OnScreen(canvas, screen);
            _layering = !Plain;
            Visit(canvas.GameObject, canvas.GameObject);
            _layering = false;
        }
        _sorted.Clear();
        _layers.EndFrame();
    }

    public void Dispose() => _layers.Dispose();

    private void Visit(GameObject go, GameObject canvasObject)
    {
        if (!go.ActiveInHierarchy) return;
        // A nested canvas is drawn in its own turn.
        if (go != canvasObject && go.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return;
        if (_layering && go != canvasObject && _clips.Count == 0 && ShowAsLayer(go, canvasObject)) return;
        var rect = go.GetComponent<UIRect>();
        if (rect is not null) DrawElement(go, rect);
        var children = go.Transform.Children;
        if (children.Count == 0) return;
        bool clipped = go.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll && PushClip(scroll);
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, canvasObject);
        if (clipped) PopClip();
    }

    // Pixels round each part that its drawing may reach past its rectangle (bold text, outlines).
    private const float LayerMargin = 2f;

    /// <summary>What a group of elements draws this frame: how many parts, where, and a digest of all that shapes them.</summary>
    private struct LayerSurvey
    {
        public int Parts;
        public float LargestPart;
        public bool Unkept;
        public bool Any;
        public float MinX, MinY, MaxX, MaxY;
        public LayerSignature Signature;

        public void Grow(float x0, float y0, float x1, float y1)
        {
            if (!Any) (MinX, MinY, MaxX, MaxY, Any) = (x0, y0, x1, y1, true);
            MinX = MathF.Min(MinX, x0);
            MinY = MathF.Min(MinY, y0);
            MaxX = MathF.Max(MaxX, x1);
            MaxY = MathF.Max(MaxY, y1);
        }
    }

    // A group is kept as one picture when that is no larger than this many times its largest part: a panel
    // and what lies on it, not a row of buttons and the gaps between them.
    private const float LayerSpread = 1.5f;

    /// <summary>
    /// Shows the group as a kept picture when it is a panel with more on it and nothing in it is clipped,
    /// nested or live from a camera. False: draw its own element and try its children the same way.
    /// </summary>
    private bool ShowAsLayer(GameObject go, GameObject canvasObject)
    {
        var survey = new LayerSurvey { Signature = LayerSignature.Start() };
        Survey(go, ref survey);
        if (survey.Unkept || !survey.Any || survey.Parts < 2) return false;
        var region = LayerCache.RegionAround(survey.MinX, survey.MinY, survey.MaxX, survey.MaxY, LayerMargin, _screen);
        if (region.Width <= 0f || region.Height <= 0f || region.Width * region.Height > LayerSpread * survey.LargestPart) return false;
        _layerGroup = go;
        _layerCanvas = canvasObject;
        return _layers.TryShow(go, survey.Signature, region, _drawLayer);
    }

    private void DrawLayer()
    {
        _layering = false;
        Visit(_layerGroup!, _layerCanvas!);
        _layering = true;
    }

    private void Survey(GameObject go, ref LayerSurvey s)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<Canvas>() is { IsActiveAndEnabled: true } || go.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true }
            || go.GetComponent<UICameraImage>() is { IsActiveAndEnabled: true })
        {
            s.Unkept = true;
            return;
        }
        s.Signature.Mix((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(go));
        if (go.GetComponent<UIRect>() is { } rect) SurveyElement(go, rect, ref s);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count && !s.Unkept; i++) Survey(children[i].GameObject, ref s);
    }

    private void SurveyElement(GameObject go, UIRect rect, ref LayerSurvey s)
    {
        var image = go.GetComponent<UIImage>();
        var text = go.GetComponent<UIText>();
        float alpha = rect.EffectiveAlpha;
        // What draws nothing takes no room in the picture.
        bool hasImage = image is { IsActiveAndEnabled: true } && Paint.ToColor(image.Color, alpha).A > 0;
        bool hasText = text is { IsActiveAndEnabled: true } && text.Text.Length > 0 && Paint.ToColor(text.Color, alpha).A > 0;
        if ((!hasImage && !hasText) || alpha <= 0f) return;
        var (min, max) = rect.CanvasRect(_placement.CanvasSize);
        var area = ToScreen(min, max);
        if (area.Width <= 0f || area.Height <= 0f) return;
        s.Signature.Mix(alpha);
        s.Signature.Mix(area.X);
        s.Signature.Mix(area.Y);
        s.Signature.Mix(area.Width);
        s.Signature.Mix(area.Height);
        s.Grow(area.X, area.Y, area.X + area.Width, area.Y + area.Height);
        if (hasImage)
        {
            s.Parts++;
            s.LargestPart = MathF.Max(s.LargestPart, area.Width * area.Height);
            s.Signature.Mix(image!.Color);
            s.Signature.Mix(image.Icon);
            if (image.Picture is { } picture) s.Signature.Mix((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(picture));
            s.Signature.Mix((ulong)image.Fill);
            s.Signature.Mix(image.FillAmount);
            s.Signature.Mix(image.CornerRadius);
        }
        if (!hasText) return;
        s.Parts++;
        s.Signature.Mix(text!.Text);
        s.Signature.Mix(text.FontSize);
        s.Signature.Mix(text.Color);
        s.Signature.Mix((ulong)text.Align);
        s.Signature.Mix((ulong)((text.RichText ? 1 : 0) | (text.AutoSize ? 2 : 0)));
        s.Signature.Mix(text.MinFontSize);
        s.Signature.Mix(text.MaxFontSize);
        s.Signature.Mix((ulong)(text.SpriteAsset is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(text.SpriteAsset)));
        // Text may run past its rectangle: take in the whole block, however it is aligned.
        var (localMin, localMax) = rect.LocalRect(_placement.CanvasSize);
        var size = localMax - localMin;
        var layout = text.Layout(size);
        float zoom = size.Y > 0f ? (max.Y - min.Y) / size.Y : 1f;
        float k = _placement.Scale * zoom;
        float w = layout.Size.X * k, h = layout.Size.Y * k;
        float cx = area.X + area.Width * 0.5f, cy = area.Y + area.Height * 0.5f;
        s.Grow(MathF.Min(area.X + area.Width - w, cx - 0.5f * w), cy - 0.5f * h, MathF.Max(area.X + w, cx + 0.5f * w), cy + 0.5f * h);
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
        if (hasImage)
        {
            if (!Plain && FaceLift(go, image!, area) is { } lift) DrawBelowFace(image!, area, lift, alpha);
            else DrawImage(image!, area, alpha);
        }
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

    /// <summary>
    /// How far the image's next sibling, a face of the same rounded shape painted opaque over it, is lifted
    /// straight up from it, as a button's face stands over its shadow; null when it is not so covered.
    /// </summary>
    private float? FaceLift(GameObject go, UIImage image, Rectangle area)
    {
        if (!string.IsNullOrEmpty(image.Icon) || image.Fill != FillMethod.None || image.CornerRadius <= 0f) return null;
        var siblings = go.Transform.Parent?.Children;
        if (siblings is null) return null;
        int at = 0;
        while (at < siblings.Count && siblings[at] != go.Transform) at++;
        if (at + 1 >= siblings.Count) return null;
        var face = siblings[at + 1].GameObject;
        if (!face.ActiveInHierarchy || face.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return null;
        if (face.GetComponent<UIImage>() is not { IsActiveAndEnabled: true } faceImage || faceImage.CornerRadius != image.CornerRadius
            || face.GetComponent<UIRect>() is not { } faceRect || ScreenCovers.OpaqueArea(faceImage, faceRect, _placement) is null) return null;
        var (min, max) = faceRect.CanvasRect(_placement.CanvasSize);
        var over = ToScreen(min, max);
        float lift = area.Y - over.Y;
        if (over.X != area.X || over.Width != area.Width || over.Height != area.Height || lift < 0f) return null;
        return lift;
    }

    /// <summary>
    /// Of a rounded rectangle with a face of its shape lifted over it, only what shows below the face: its
    /// bottom corners and a band along its bottom as deep as the lift. Cut from the same corners and edges,
    /// so that it covers exactly the pixels the whole shape would there.
    /// </summary>
    private void DrawBelowFace(UIImage image, Rectangle area, float lift, float alpha)
    {
        var color = Paint.ToColor(image.Color, alpha);
        if (color.A == 0 || area.Width <= 0f || area.Height <= 0f) return;
        float roundness = Roundness(area, image.CornerRadius * _placement.Scale);
        // The corner radius as the rounded rectangle works it out.
        float r = (area.Width > area.Height ? area.Height * roundness : area.Width * roundness) / 2f;
        // One pixel more, under the face, so that no pixel falls between the two.
        float depth = lift + 1f;
        float bottom = area.Y + area.Height, right = area.X + area.Width, centreY = bottom - r;
        if (centreY - depth <= area.Y + r)
        {
            DrawRounded(area, image.CornerRadius * _placement.Scale, color);
            return;
        }
        Raylib.DrawRectangleRec(new Rectangle(area.X, centreY - depth, r, depth), color);
        Raylib.DrawRectangleRec(new Rectangle(right - r, centreY - depth, r, depth), color);
        Raylib.DrawRectangleRec(new Rectangle(area.X + r, bottom - depth, area.Width - 2f * r, depth), color);
        Raylib.DrawCircleSector(new Vector2(area.X + r, centreY), r, 90f, 180f, CornerSegments, color);
        Raylib.DrawCircleSector(new Vector2(right - r, centreY), r, 0f, 90f, CornerSegments, color);
    }

    private void DrawImage(UIImage image, Rectangle area, float alpha)
    {
        var color = Paint.ToColor(image.Color, alpha);
        if (color.A == 0 || area.Width <= 0f || area.Height <= 0f) return;
        if (image.Picture is { } picture)
        {
            _pictures.Draw(picture, area, color);
            return;
        }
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

    private static float Roundness(Rectangle area, float radius) => MathF.Min(1f, 2f * radius / MathF.Min(area.Width, area.Height));

    private static void DrawRounded(Rectangle area, float radius, Color color) =>
        Raylib.DrawRectangleRounded(area, Roundness(area, radius), CornerSegments, color);
}
