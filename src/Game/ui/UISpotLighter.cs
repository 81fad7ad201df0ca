using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// Darkens the whole screen except a rectangular hole over one element and blocks touches
/// outside the hole. The overlay is four dark rectangles around the hole; four touch blockers
/// cover the same areas.
/// </summary>
public sealed class UISpotLighter : Component
{
    public const float FadeDuration = 0.35f;
    public static readonly Rgba ShownColor = new(0f, 0f, 0f, 0.95f);

    /// <summary>The overlay: active only while shown or fading.</summary>
    public GameObject container = null!;

    /// <summary>The overlay's dark rectangles, in the order left, right, top, bottom.</summary>
    public List<UIImage> overlayParts = new();

    public bool isOpened;
    public UIRect leftArea = null!;
    public UIRect rightArea = null!;
    public UIRect topArea = null!;
    public UIRect bottomArea = null!;

    /// <summary>The hole in normalised screen coordinates: lower-left x and y, upper-right x and y.</summary>
    public Vector4 MaskRect { get; private set; }

    public Rgba OverlayColor { get; private set; }

    protected override void OnCreate() => ChangeSpotlightColor(Rgba.Clear);

    public void SetSpotLight(bool state, UIRect? rect)
    {
        if (state == isOpened) return;
        isOpened = state;
        foreach (var area in Areas) area.GameObject.SetActive(state);
        Tween.Kill(InstanceId);
        if (state)
        {
            if (rect.Exists()) CutHole(rect);
            FadeTo(ShownColor).OnStart(() => container.SetActive(true));
        }
        else FadeTo(Rgba.Clear).OnComplete(() => container.SetActive(false));
    }

    public void ChangeSpotlightColor(Rgba color)
    {
        OverlayColor = color;
        foreach (var part in overlayParts) part.Color = color;
    }

    private TweenHandle FadeTo(Rgba to)
    {
        var from = OverlayColor;
        return Tween.To(() => 0f, t => ChangeSpotlightColor(Rgba.Lerp(from, to, t)), 1f, FadeDuration)
            .SetEase(Ease.Linear).SetId(InstanceId).SetLink(GameObject);
    }

    private UIRect[] Areas => [leftArea, rightArea, topArea, bottomArea];

    private void CutHole(UIRect rect)
    {
        var canvasSize = UIFlyer.CanvasSizeOf(rect);
        var (min, max) = rect.CanvasRect(canvasSize);
        float x0 = min.X / canvasSize.X, y0 = min.Y / canvasSize.Y;
        float x1 = max.X / canvasSize.X, y1 = max.Y / canvasSize.Y;
        MaskRect = new Vector4(x0, y0, x1, y1);
        (Vector2 Min, Vector2 Max)[] spans =
        [
            (new(0f, 0f), new(x0, 1f)),
            (new(x1, 0f), new(1f, 1f)),
            (new(x0, y1), new(x1, 1f)),
            (new(x0, 0f), new(x1, y0)),
        ];
        var areas = Areas;
        for (int i = 0; i < spans.Length; i++)
        {
            Span(areas[i], spans[i]);
            if (i < overlayParts.Count && overlayParts[i].GetComponent<UIRect>() is { } part) Span(part, spans[i]);
        }
    }

    private static void Span(UIRect rect, (Vector2 Min, Vector2 Max) span)
    {
        rect.AnchorMin = span.Min;
        rect.AnchorMax = span.Max;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
