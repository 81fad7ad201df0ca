using System.Numerics;

namespace Drovane.Engine;

public enum CanvasRenderMode
{
    /// <summary>Covers the screen, above the world.</summary>
    ScreenSpace,

    /// <summary>A panel at the canvas object's place in the world, facing the camera, under every screen-space canvas.</summary>
    WorldSpace,
}

/// <summary>
/// A layer of UI; higher sort orders draw on top. On the screen, canvas units scale with the
/// window so that the reference resolution fits it (see <see cref="ScaleFactor"/>). In the world, the canvas is a panel of
/// <see cref="ReferenceResolution"/> canvas units centred on its object, each unit
/// <see cref="WorldUnitsPerCanvasUnit"/> world units across (times the object's scale), drawn
/// facing the camera; <see cref="CanvasPlacement"/> says where it lands on the screen.
/// </summary>
public sealed class Canvas : RegisteredComponent<Canvas>
{
    public int SortOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public CanvasRenderMode RenderMode { get; set; }
    public float WorldUnitsPerCanvasUnit { get; set; } = 0.01f;

    public bool IsWorldSpace => RenderMode == CanvasRenderMode.WorldSpace;

    /// <summary>
    /// Screen pixels per canvas unit of a screen-space canvas: the reference resolution always fits, by the
    /// height on a screen wider than it and by the width on a narrower one.
    /// </summary>
    public float ScaleFactor(Vector2 screen)
    {
        if (screen.X <= 0f || screen.Y <= 0f) return 1f;
        return MathF.Min(screen.Y / ReferenceResolution.Y, screen.X / ReferenceResolution.X);
    }

    /// <summary>The canvas's area in canvas units (origin bottom left, y up): the whole screen, or the world panel.</summary>
    public Vector2 CanvasSize(Vector2 screen)
    {
        if (IsWorldSpace) return ReferenceResolution;
        float k = ScaleFactor(screen);
        return new Vector2(screen.X / k, screen.Y / k);
    }
}

/// <summary>Fades and gates a UI subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>
/// Where a UI element sits in its parent's rectangle. Canvas space has its origin at the
/// bottom left with y up; anchors and pivot are fractions of the parent's and own size.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public UIRect? ParentRect => Transform.Parent?.GameObject.GetComponent<UIRect>();

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>Stretches over the whole parent.</summary>
    public UIRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    public UIRect Anchor(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? anchor;
        return this;
    }

    /// <summary>The element's rectangle in canvas units, before any scale.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect(Vector2 canvasSize)
    {
        Vector2 pMin, pMax;
        var parent = ParentRect;
        if (parent is null) { pMin = Vector2.Zero; pMax = canvasSize; }
        else (pMin, pMax) = parent.LocalRect(canvasSize);
        var pSize = pMax - pMin;
        var aMin = pMin + pSize * AnchorMin;
        var aMax = pMin + pSize * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotPos = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        var min = pivotPos - size * Pivot;
        return (min, min + size);
    }

    public Vector2 PivotPoint(Vector2 canvasSize)
    {
        var (min, max) = LocalRect(canvasSize);
        return min + (max - min) * Pivot;
    }

    /// <summary>Maps a point of this element's unscaled space through its own and its parents' scales.</summary>
    public Vector2 MapToCanvas(Vector2 p, Vector2 canvasSize)
    {
        for (var r = this; r is not null; r = r.ParentRect)
        {
            var s = r.Transform.LocalScale;
            var pivot = r.PivotPoint(canvasSize);
            p = pivot + (p - pivot) * new Vector2(s.X, s.Y);
        }
        return p;
    }

    /// <summary>The element's rectangle in canvas units with every scale applied.</summary>
    public (Vector2 Min, Vector2 Max) CanvasRect(Vector2 canvasSize)
    {
        var (min, max) = LocalRect(canvasSize);
        var a = MapToCanvas(min, canvasSize);
        var b = MapToCanvas(max, canvasSize);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Alpha after every canvas group above.</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = 1f;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var g = t.GameObject.GetComponent<CanvasGroup>();
                if (g is not null) a *= g.Alpha;
            }
            return a;
        }
    }
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A coloured rectangle, optionally showing a named icon, optionally filled partway.</summary>
public sealed class UIImage : Component
{
    public Rgba Color { get; set; } = Rgba.White;
    public string? Icon { get; set; }

    /// <summary>A picture made at run time, drawn over the whole rectangle in place of the colour and icon.</summary>
    public Picture? Picture { get; set; }
    public FillMethod Fill { get; set; }
    public float FillAmount { get; set; } = 1f;
    public float CornerRadius { get; set; }
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>
/// Shows what a camera that renders into the UI sees, stretched over the element's rectangle: 3D things
/// inside a screen. The camera's background shows where nothing is drawn (clear for a see-through one).
/// </summary>
public sealed class UICameraImage : Component
{
    public Camera? Camera { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// Text in its rectangle, with markup (see <see cref="RichTextLayout"/>) unless <see cref="RichText"/> is off.
/// With <see cref="AutoSize"/> the size is the largest whole size from <see cref="MaxFontSize"/> down to
/// <see cref="MinFontSize"/> at which the text fits the rectangle.
/// </summary>
public sealed class UIText : Component
{
    private readonly RichTextLayout _layout = new();
    private string? _parsedText;
    private float _parsedSize;
    private bool _parsedRich;
    private IReadOnlyList<string>? _parsedSprites;
    private TextMeasure? _laidOutWith;
    private float _laidOutScale = float.NaN;
    private Vector2 _laidOutRect = new(float.NaN, float.NaN);
    private float _laidOutMin = float.NaN;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool RaycastTarget { get; set; } = true;
    public bool RichText { get; set; } = true;
    public bool AutoSize { get; set; }
    public float MinFontSize { get; set; } = 10f;
    public float MaxFontSize { get; set; } = 72f;

    /// <summary>The icon names that &lt;sprite=N&gt; picks from; assign a new list to change it.</summary>
    public IReadOnlyList<string>? SpriteAsset { get; set; }

    /// <summary>The size at which <see cref="Text"/> is drawn in a rectangle of <paramref name="rectSize"/> canvas units.</summary>
    public float ResolvedFontSize(Vector2 rectSize) => Layout(rectSize).FontSize;

    /// <summary>The text's size at <see cref="FontSize"/>, unconstrained, in canvas units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var layout = Parsed(AutoSize ? AutoSizeRange().Max : FontSize);
            LayOut(layout, 1f, new Vector2(float.NaN, float.NaN));
            return layout.Size;
        }
    }

    /// <summary>The runs measured for a rectangle of <paramref name="rectSize"/>; kept until the text, its settings or the size change.</summary>
    public RichTextLayout Layout(Vector2 rectSize)
    {
        if (!AutoSize)
        {
            LayOut(Parsed(FontSize), 1f, new Vector2(float.NaN, float.NaN));
            return _layout;
        }
        var (min, max) = AutoSizeRange();
        var layout = Parsed(max);
        if (_laidOutWith == RichTextLayout.Measure && _laidOutRect == rectSize && _laidOutMin == min) return layout;
        _laidOutMin = min;

        // The largest whole size that fits: sizes grow the block, so halve the range.
        float lo = min, hi = max;
        if (!Fits(layout, hi, rectSize))
        {
            while (hi - lo > 1f)
            {
                float mid = MathF.Floor((lo + hi) * 0.5f);
                if (Fits(layout, mid, rectSize)) lo = mid; else hi = mid;
            }
            hi = lo;
        }
        LayOut(layout, hi / max, rectSize);
        return layout;
    }

    private (float Min, float Max) AutoSizeRange()
    {
        float max = MathF.Floor(MathF.Max(MaxFontSize, MinFontSize));
        return (MathF.Min(MathF.Ceiling(MinFontSize), max), max);
    }

    private bool Fits(RichTextLayout layout, float size, Vector2 rectSize)
    {
        var block = LayOut(layout, size / layout.BaseSize, rectSize);
        const float slack = 0.001f;
        return block.X <= rectSize.X + slack && block.Y <= rectSize.Y + slack;
    }

    private Vector2 LayOut(RichTextLayout layout, float scale, Vector2 rectSize)
    {
        var measure = RichTextLayout.Measure;
        if (_laidOutWith != measure || _laidOutScale != scale)
        {
            layout.Layout(scale, measure);
            _laidOutWith = measure;
            _laidOutScale = scale;
        }
        _laidOutRect = rectSize;
        return layout.Size;
    }

    private RichTextLayout Parsed(float baseSize)
    {
        if (!ReferenceEquals(_parsedText, Text) || _parsedSize != baseSize || _parsedRich != RichText
            || !ReferenceEquals(_parsedSprites, SpriteAsset))
        {
            _layout.Parse(Text, baseSize, RichText, SpriteAsset);
            _parsedText = Text;
            _parsedSize = baseSize;
            _parsedRich = RichText;
            _parsedSprites = SpriteAsset;
            _laidOutWith = null;
            _laidOutRect = new Vector2(float.NaN, float.NaN);
        }
        return _layout;
    }
}
