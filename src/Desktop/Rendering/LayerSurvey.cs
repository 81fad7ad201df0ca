using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>What a group of interface elements draws this frame: how many parts, where, and a digest of all that shapes them.</summary>
internal struct LayerSurvey
{
    // Pixels round each part that its drawing may reach past its rectangle (bold text, outlines).
    private const float LayerMargin = 2f;

    // A group is kept as one picture when that is no larger than this many times its largest part: a panel
    // and what lies on it, not a row of buttons and the gaps between them.
    private const float LayerSpread = 1.5f;

    private int _parts;
    private float _largestPart;
    private bool _unkept;
    private bool _any;
    private float _minX, _minY, _maxX, _maxY;
    private LayerSignature _signature;
    private readonly CanvasPlacement _placement;

    private LayerSurvey(in CanvasPlacement placement)
    {
        _placement = placement;
        _signature = LayerSignature.Start();
    }

    /// <summary>
    /// The group can be kept as one picture when it is a panel with more on it and nothing in it is clipped,
    /// nested or live from a camera: then <paramref name="region"/> (whole pixels) is where the picture goes
    /// and <paramref name="signature"/> the digest it is kept under.
    /// </summary>
    public static bool TryKeep(GameObject go, in CanvasPlacement placement, Vector2 screen, out LayerSignature signature, out Rectangle region)
    {
        var survey = new LayerSurvey(placement);
        survey.Survey(go);
        signature = survey._signature;
        region = default;
        if (survey._unkept || !survey._any || survey._parts < 2) return false;
        region = LayerCache.RegionAround(survey._minX, survey._minY, survey._maxX, survey._maxY, LayerMargin, screen);
        return !(region.Width <= 0f || region.Height <= 0f || region.Width * region.Height > LayerSpread * survey._largestPart);
    }

    private void Grow(float x0, float y0, float x1, float y1)
    {
        if (!_any) (_minX, _minY, _maxX, _maxY, _any) = (x0, y0, x1, y1, true);
        _minX = MathF.Min(_minX, x0);
        _minY = MathF.Min(_minY, y0);
        _maxX = MathF.Max(_maxX, x1);
        _maxY = MathF.Max(_maxY, y1);
    }

    private void Survey(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        if (go.GetComponent<Canvas>() is { IsActiveAndEnabled: true } || go.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true }
            || go.GetComponent<UICameraImage>() is { IsActiveAndEnabled: true })
        {
            _unkept = true;
            return;
        }
        _signature.Mix((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(go));
        if (go.GetComponent<UIRect>() is { } rect) SurveyElement(go, rect);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count && !_unkept; i++) Survey(children[i].GameObject);
    }

    private void SurveyElement(GameObject go, UIRect rect)
    {
        var image = go.GetComponent<UIImage>();
        var text = go.GetComponent<UIText>();
        float alpha = rect.EffectiveAlpha;
        // What draws nothing takes no room in the picture.
        bool hasImage = image is { IsActiveAndEnabled: true } && Paint.ToColor(image.Color, alpha).A > 0;
        bool hasText = text is { IsActiveAndEnabled: true } && text.Text.Length > 0 && Paint.ToColor(text.Color, alpha).A > 0;
        if ((!hasImage && !hasText) || alpha <= 0f) return;
        var (min, max) = rect.CanvasRect(_placement.CanvasSize);
        var area = CanvasPass.ToScreen(_placement, min, max);
        if (area.Width <= 0f || area.Height <= 0f) return;
        _signature.Mix(alpha);
        _signature.Mix(area.X);
        _signature.Mix(area.Y);
        _signature.Mix(area.Width);
        _signature.Mix(area.Height);
        Grow(area.X, area.Y, area.X + area.Width, area.Y + area.Height);
        if (hasImage)
        {
            _parts++;
            _largestPart = MathF.Max(_largestPart, area.Width * area.Height);
            _signature.Mix(image!.Color);
            _signature.Mix(image.Icon);
            if (image.Picture is { } picture) _signature.Mix((ulong)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(picture));
            _signature.Mix((ulong)image.Fill);
            _signature.Mix(image.FillAmount);
            _signature.Mix(image.CornerRadius);
        }
        if (!hasText) return;
        _parts++;
        _signature.Mix(text!.Text);
        _signature.Mix(text.FontSize);
        _signature.Mix(text.Color);
        _signature.Mix((ulong)text.Align);
        _signature.Mix((ulong)((text.RichText ? 1 : 0) | (text.AutoSize ? 2 : 0)));
        _signature.Mix(text.MinFontSize);
        _signature.Mix(text.MaxFontSize);
        _signature.Mix((ulong)(text.SpriteAsset is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(text.SpriteAsset)));
        // Text may run past its rectangle: take in the whole block, however it is aligned.
        var (localMin, localMax) = rect.LocalRect(_placement.CanvasSize);
        var size = localMax - localMin;
        var layout = text.Layout(size);
        float zoom = size.Y > 0f ? (max.Y - min.Y) / size.Y : 1f;
        float k = _placement.Scale * zoom;
        float w = layout.Size.X * k, h = layout.Size.Y * k;
        float cx = area.X + area.Width * 0.5f, cy = area.Y + area.Height * 0.5f;
        Grow(MathF.Min(area.X + area.Width - w, cx - 0.5f * w), cy - 0.5f * h, MathF.Max(area.X + w, cx + 0.5f * w), cy + 0.5f * h);
    }
}
