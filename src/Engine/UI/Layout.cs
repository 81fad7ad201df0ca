using System.Numerics;

namespace Drovane.Engine;

/// <summary>Where a layout group puts its children in the space they leave free.</summary>
public enum ChildAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Space kept free inside a layout group's rectangle, in canvas units.</summary>
public readonly record struct LayoutPadding(float Left, float Right, float Top, float Bottom)
{
    public static LayoutPadding All(float p) => new(p, p, p, p);
}

/// <summary>
/// Stacks the active direct children with a rectangle, from the top (vertical) or the left
/// (horizontal), after padding and with spacing between them. With control of a child dimension on,
/// the group sets it: along the stack to the child's preferred size, across it to the space inside
/// the padding. Children are placed by their top-left corner; their scale is ignored.
/// </summary>
[ExecutionOrder(LayoutOrder.Groups)]
public abstract class LayoutGroup : Component
{
    public float Spacing { get; set; }
    public LayoutPadding Padding { get; set; }
    public ChildAlignment ChildAlignment { get; set; } = ChildAlignment.UpperLeft;
    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }

    private protected abstract bool Vertical { get; }

    // A group inside another is laid out by the outer one, once its own size is known.
    protected override void LateTick()
    {
        if (Transform.Parent?.GameObject.GetComponent<LayoutGroup>() is not { IsActiveAndEnabled: true }) Rebuild();
    }

    /// <summary>Lays out the direct active children now (and the groups among them).</summary>
    public void Rebuild()
    {
        var rect = GetComponent<UIRect>();
        if (rect is null) return;
        var canvasSize = LayoutSizes.CanvasSizeOf(rect);
        var (min, max) = rect.LocalRect(canvasSize);
        var inner = max - min - new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
        var (alignX, alignY) = Fractions(ChildAlignment);

        float total = 0f;
        int count = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (!TryChild(children[i], out var child)) continue;
            var size = ChildSize(child, inner, canvasSize);
            total += Vertical ? size.Y : size.X;
            count++;
        }
        if (count == 0) return;
        total += Spacing * (count - 1);

        float along = Vertical ? Padding.Top + (inner.Y - total) * alignY : Padding.Left + (inner.X - total) * alignX;
        for (int i = 0; i < children.Count; i++)
        {
            if (!TryChild(children[i], out var child)) continue;
            var size = ChildSize(child, inner, canvasSize);
            var topLeft = Vertical
                ? new Vector2(Padding.Left + (inner.X - size.X) * alignX, along)
                : new Vector2(along, Padding.Top + (inner.Y - size.Y) * alignY);
            Place(child, topLeft, size);
            along += (Vertical ? size.Y : size.X) + Spacing;
            if (child.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } nested) nested.Rebuild();
        }
    }

    /// <summary>Padding plus the children's sizes as this group would set them, and the spacing between.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var rect = GetComponent<UIRect>();
            var canvasSize = rect is null ? World.Input.ScreenSize : LayoutSizes.CanvasSizeOf(rect);
            float along = 0f, across = 0f;
            int count = 0;
            var children = Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (!TryChild(children[i], out var child)) continue;
                var current = LayoutSizes.Current(child, canvasSize);
                var preferred = ControlChildWidth || ControlChildHeight ? LayoutSizes.Preferred(child, canvasSize) : current;
                var size = new Vector2(ControlChildWidth ? preferred.X : current.X, ControlChildHeight ? preferred.Y : current.Y);
                along += Vertical ? size.Y : size.X;
                across = MathF.Max(across, Vertical ? size.X : size.Y);
                count++;
            }
            if (count > 1) along += Spacing * (count - 1);
            var pad = new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
            return (Vertical ? new Vector2(across, along) : new Vector2(along, across)) + pad;
        }
    }

    private static bool TryChild(Transform t, out UIRect rect)
    {
        rect = null!;
        if (!t.GameObject.ActiveInHierarchy) return false;
        var r = t.GameObject.GetComponent<UIRect>();
        if (r is null) return false;
        rect = r;
        return true;
    }

    private Vector2 ChildSize(UIRect child, Vector2 inner, Vector2 canvasSize)
    {
        var size = LayoutSizes.Current(child, canvasSize);
        bool alongControlled = Vertical ? ControlChildHeight : ControlChildWidth;
        var preferred = alongControlled ? LayoutSizes.Preferred(child, canvasSize) : size;
        if (ControlChildWidth) size.X = Vertical ? inner.X : preferred.X;
        if (ControlChildHeight) size.Y = Vertical ? preferred.Y : inner.Y;
        return size;
    }

    /// <summary>Anchors the child to the parent's top left and puts its top-left corner at <paramref name="topLeft"/> (y down).</summary>
    private static void Place(UIRect child, Vector2 topLeft, Vector2 size)
    {
        var top = new Vector2(0f, 1f);
        child.AnchorMin = child.AnchorMax = top;
        child.SizeDelta = size;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(topLeft.X + size.X * pivot.X, -(topLeft.Y + size.Y * (1f - pivot.Y)));
    }

    /// <summary>The alignment as fractions of the free space: from the left, and from the top.</summary>
    private static (float X, float Y) Fractions(ChildAlignment a)
    {
        int i = (int)a;
        return ((i % 3) * 0.5f, (i / 3) * 0.5f);
    }
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    private protected override bool Vertical => true;
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private protected override bool Vertical => false;
}

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>Sizes its rectangle to its content: the layout group on it, else its text.</summary>
[ExecutionOrder(LayoutOrder.Fitters)]
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    protected override void LateTick() => Fit();

    public void Fit()
    {
        var rect = GetComponent<UIRect>();
        if (rect is null || (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained)) return;
        Vector2 preferred;
        if (GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group) preferred = group.PreferredSize;
        else if (GetComponent<UIText>() is { IsActiveAndEnabled: true } text) preferred = text.PreferredSize;
        else return;

        // The size is the anchors' span of the parent plus the size delta.
        var canvasSize = LayoutSizes.CanvasSizeOf(rect);
        var parentSize = canvasSize;
        if (rect.ParentRect is { } parent)
        {
            var (pMin, pMax) = parent.LocalRect(canvasSize);
            parentSize = pMax - pMin;
        }
        var span = parentSize * (rect.AnchorMax - rect.AnchorMin);
        var delta = rect.SizeDelta;
        if (HorizontalFit == FitMode.PreferredSize) delta.X = preferred.X - span.X;
        if (VerticalFit == FitMode.PreferredSize) delta.Y = preferred.Y - span.Y;
        rect.SizeDelta = delta;
    }
}

/// <summary>Late-tick order of the layout components: content sizes first, then stacks, then scroll bounds.</summary>
public static class LayoutOrder
{
    public const int Fitters = 1000;
    public const int Groups = 1010;
    public const int ScrollViews = 1020;
}

internal static class LayoutSizes
{
    public static Vector2 CanvasSizeOf(UIRect rect)
    {
        var screen = rect.World.Input.ScreenSize;
        return rect.Canvas?.CanvasSize(screen) ?? screen;
    }

    public static Vector2 Current(UIRect rect, Vector2 canvasSize)
    {
        var (min, max) = rect.LocalRect(canvasSize);
        return max - min;
    }

    /// <summary>A child's own layout group's or text's preferred size, else its current size.</summary>
    public static Vector2 Preferred(UIRect rect, Vector2 canvasSize)
    {
        if (rect.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } group) return group.PreferredSize;
        if (rect.GetComponent<UIText>() is { IsActiveAndEnabled: true } text) return text.PreferredSize;
        return Current(rect, canvasSize);
    }
}
