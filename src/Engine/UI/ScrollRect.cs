using System.Numerics;

namespace Drovane.Engine;

/// <summary>
/// A scroll view: dragging or the mouse wheel over it moves <see cref="Content"/> inside the viewport,
/// kept within bounds (content smaller than the viewport stays at its top, or its left). The host clips
/// the drawing of the children to the viewport, and the raycast skips what is clipped away.
/// </summary>
[ExecutionOrder(LayoutOrder.ScrollViews)]
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UIRect? Content { get; set; }

    /// <summary>The visible window onto the content; the scroll view's own rectangle when null.</summary>
    public UIRect? Viewport { get; set; }

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>While set, drags do not scroll (the wheel still does).</summary>
    public bool DragLocked { get; set; }

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 60f;

    public bool IsDragging { get; private set; }

    private UIRect? ViewportRect => Viewport ?? GetComponent<UIRect>();

    /// <summary>The viewport in canvas units with every scale applied (what the host clips to).</summary>
    public (Vector2 Min, Vector2 Max) ViewportCanvasRect(Vector2 canvasSize) =>
        ViewportRect?.CanvasRect(canvasSize) ?? (Vector2.Zero, canvasSize);

    internal bool ViewportContains(Vector2 canvasPoint, Vector2 canvasSize)
    {
        var (min, max) = ViewportCanvasRect(canvasSize);
        return canvasPoint.X >= min.X && canvasPoint.X < max.X && canvasPoint.Y >= min.Y && canvasPoint.Y < max.Y;
    }

    public void OnBeginDrag(PointerEvent e) => IsDragging = !DragLocked;

    public void OnDrag(PointerEvent e)
    {
        if (DragLocked) IsDragging = false;
        if (!IsDragging) return;
        // Screen pixels (y down) to canvas units (y up): the content follows the pointer.
        var screen = World.Input.ScreenSize;
        float k = GameObject.GetComponentInParent<Canvas>()?.ScaleFactor(screen) ?? 1f;
        ScrollBy(new Vector2(e.Delta.X / k, -e.Delta.Y / k));
    }

    public void OnEndDrag(PointerEvent e) => IsDragging = false;

    protected override void Tick()
    {
        float wheel = World.Input.ScrollDelta;
        if (wheel == 0f) return;
        var hit = World.GetSystem<UIEventSystem>()?.PointerHit;
        if (hit is null || !hit.Transform.IsChildOf(Transform)) return;
        // Wheel up shows what lies above (or to the left).
        ScrollBy(Vertical ? new Vector2(0f, -wheel * WheelStep) : new Vector2(wheel * WheelStep, 0f));
    }

    protected override void LateTick() => Clamp();

    protected override void OnDeactivate() => IsDragging = false;

    /// <summary>Moves the content by <paramref name="offset"/> canvas units along the scrolling axes, then clamps.</summary>
    public void ScrollBy(Vector2 offset)
    {
        if (Content is null) return;
        Content.AnchoredPosition += new Vector2(Horizontal ? offset.X : 0f, Vertical ? offset.Y : 0f);
        Clamp();
    }

    /// <summary>Brings the content back within bounds on the scrolling axes.</summary>
    public void Clamp()
    {
        var viewport = ViewportRect;
        if (Content is null || viewport is null) return;
        var canvasSize = LayoutSizes.CanvasSizeOf(viewport);
        var (cMin, cMax) = Content.LocalRect(canvasSize);
        var (vMin, vMax) = viewport.LocalRect(canvasSize);
        var shift = new Vector2(
            Horizontal ? Shift(cMin.X, cMax.X, vMin.X, vMax.X, pinToMax: false) : 0f,
            Vertical ? Shift(cMin.Y, cMax.Y, vMin.Y, vMax.Y, pinToMax: true) : 0f);
        if (shift != Vector2.Zero) Content.AnchoredPosition += shift;
    }

    private static float Shift(float cMin, float cMax, float vMin, float vMax, bool pinToMax)
    {
        if (cMax - cMin <= vMax - vMin) return pinToMax ? vMax - cMax : vMin - cMin;
        if (cMax < vMax) return vMax - cMax;
        if (cMin > vMin) return vMin - cMin;
        return 0f;
    }
}
