using System.Numerics;

namespace Drovane.Engine;

/// <summary>
/// Finds the UI element under the pointer each frame, before the component ticks, and sends the
/// pointer notices. Screen-space canvases are searched from the top (highest sort order) down and,
/// within one, from the element drawn last; a notice goes to the nearest object up the parent chain
/// that handles it, unless a canvas group on or above that object is not interactable.
/// </summary>
public sealed class UIEventSystem : IEngineSystem
{
    private readonly List<Canvas> _canvases = new();

    // The raycast walk's inputs and outputs, kept in fields so the recursion passes nothing.
    private Vector2 _screenPoint;
    private Vector2 _canvasPoint;
    private Vector2 _canvasSize;
    private List<GameObject>? _results;
    private GameObject? _first;

    private GameObject? _hover;
    private GameObject? _downTarget;
    private GameObject? _upTarget;
    private GameObject? _clickTarget;
    private GameObject? _dragTarget;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;
    private bool _pressing;
    private bool _dragging;

    /// <summary>How far, in screen pixels, the pointer moves from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The element under the pointer this frame (null when the pointer is over no UI).</summary>
    public GameObject? PointerHit { get; private set; }

    public bool IsPressing => _pressing;
    public bool IsDragging => _dragging;

    public void EarlyUpdate(World world)
    {
        var input = world.Input;
        var position = input.PointerPosition;
        var delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _lastPosition = position;
        _hasLastPosition = true;

        // Without a pointer (a touch screen between touches, a host with none) there is nothing to hit; a press
        // still being released is searched for its click.
        var hit = input.PointerPresent || _pressing || input.PointerDown ? Raycast(world, position) : null;
        PointerHit = hit;
        var e = new PointerEvent(position, delta, _pressing ? _pressPosition : position, hit);

        var hover = FindTarget(hit, HandlerKind.Hover);
        if (hover != _hover)
        {
            var old = _hover;
            _hover = hover;
            Send(old, HandlerKind.Exit, e);
            Send(hover, HandlerKind.Enter, e);
        }

        if (input.PointerDown) BeginPress(hit, e with { PressPosition = position });
        if (!_pressing) return;
        e = e with { PressPosition = _pressPosition };

        if (!_dragging && _dragTarget is not null && Vector2.Distance(position, _pressPosition) >= DragThreshold)
        {
            _dragging = true;
            // A drag taken by another object (a list being scrolled) is no click.
            if (_clickTarget != _dragTarget) _clickTarget = null;
            Send(_dragTarget, HandlerKind.BeginDrag, e);
        }
        if (_dragging && delta != Vector2.Zero) Send(_dragTarget, HandlerKind.Drag, e);

        if (input.PointerUp || !input.PointerHeld)
        {
            bool click = _clickTarget is not null && FindTarget(hit, HandlerKind.Click) == _clickTarget;
            var up = _upTarget;
            var clicked = click ? _clickTarget : null;
            var dragged = _dragging ? _dragTarget : null;
            ClearPress();
            Send(up, HandlerKind.Up, e);
            Send(clicked, HandlerKind.Click, e);
            Send(dragged, HandlerKind.EndDrag, e);
        }
    }

    private void BeginPress(GameObject? hit, PointerEvent e)
    {
        _pressing = true;
        _dragging = false;
        _pressPosition = e.Position;
        _downTarget = FindTarget(hit, HandlerKind.Down);
        _upTarget = FindTarget(hit, HandlerKind.Up);
        _clickTarget = FindTarget(hit, HandlerKind.Click);
        _dragTarget = FindTarget(hit, HandlerKind.AnyDrag);
        Send(_downTarget, HandlerKind.Down, e);
    }

    private void ClearPress()
    {
        _pressing = _dragging = false;
        _downTarget = _upTarget = _clickTarget = _dragTarget = null;
    }

    /// <summary>Ends the press in progress without a click: its object hears the release and the drag's end.</summary>
    public void Reset()
    {
        if (!_pressing) return;
        var e = new PointerEvent(_lastPosition, Vector2.Zero, _pressPosition, PointerHit);
        var up = _upTarget;
        var dragged = _dragging ? _dragTarget : null;
        ClearPress();
        Send(up, HandlerKind.Up, e);
        Send(dragged, HandlerKind.EndDrag, e);
    }

    // ---- raycasts -------------------------------------------------------------------------------

    /// <summary>The topmost element under <paramref name="screenPoint"/>, or null.</summary>
    public GameObject? Raycast(World world, Vector2 screenPoint)
    {
        _results = null;
        _first = null;
        Walk(world, screenPoint);
        var first = _first;
        _first = null;
        return first;
    }

    /// <summary>Every element under <paramref name="screenPoint"/>, top first, into <paramref name="results"/> (cleared first).</summary>
    public void RaycastAll(World world, Vector2 screenPoint, List<GameObject> results)
    {
        results.Clear();
        _results = results;
        _first = null;
        try
        {
            Walk(world, screenPoint);
        }
        finally
        {
            _results = null;
            _first = null;
        }
    }

    private void Walk(World world, Vector2 screenPoint)
    {
        var screen = world.Input.ScreenSize;
        CanvasOrder.SortForDrawing(world.Registries.Of<Canvas>().Items, _canvases);
        _screenPoint = screenPoint;
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            // World-space canvases show state over machines; they take no pointer.
            if (canvas.IsWorldSpace || !AncestorsLetRaycastsThrough(canvas.Transform.Parent)) continue;
            _canvasSize = canvas.CanvasSize(screen);
            _canvasPoint = CanvasOrder.ScreenToCanvas(canvas, screenPoint, screen);
            if (Visit(canvas.GameObject, canvas.GameObject)) break;
        }
        _canvases.Clear();
    }

    private static bool AncestorsLetRaycastsThrough(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, BlocksRaycasts: false }) return false;
        return true;
    }

    /// <summary>The subtree in reverse draw order: children last to first, then the object. True once the search may stop.</summary>
    private bool Visit(GameObject go, GameObject canvasObject)
    {
        if (!go.ActiveInHierarchy) return false;
        // A nested canvas is searched in its own turn, as it is drawn in its own.
        if (go != canvasObject && go.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return false;
        if (go.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, BlocksRaycasts: false }) return false;

        var scroll = go.GetComponent<ScrollRect>();
        // What a scroll view clips away cannot be hit.
        if (scroll is not { IsActiveAndEnabled: true } || scroll.ViewportContains(_canvasPoint, _canvasSize))
        {
            var children = go.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--)
                if (Visit(children[i].GameObject, canvasObject)) return true;
        }

        if (!IsHit(go)) return false;
        if (_results is null)
        {
            _first = go;
            return true;
        }
        _results.Add(go);
        return false;
    }

    private bool IsHit(GameObject go)
    {
        var rect = go.GetComponent<UIRect>();
        if (rect is null || !rect.IsActiveAndEnabled) return false;
        bool target = go.GetComponent<UIImage>() is { IsActiveAndEnabled: true, RaycastTarget: true }
            || go.GetComponent<UIText>() is { IsActiveAndEnabled: true, RaycastTarget: true };
        if (!target) return false;
        var (min, max) = rect.CanvasRect(_canvasSize);
        var p = _canvasPoint;
        if (p.X < min.X || p.X >= max.X || p.Y < min.Y || p.Y >= max.Y) return false;
        return PassesFilters(go, _screenPoint);
    }

    private static bool PassesFilters(GameObject go, Vector2 screenPoint)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IRaycastFilter filter && components[i].IsActiveAndEnabled
                    && !filter.IsRaycastLocationValid(screenPoint)) return false;
            }
        }
        return true;
    }

    // ---- dispatch --------------------------------------------------------------------------------

    private enum HandlerKind
    {
        Down,
        Up,
        Click,
        Enter,
        Exit,
        BeginDrag,
        Drag,
        EndDrag,
        Hover,
        AnyDrag,
    }

    private static bool Handles(Component c, HandlerKind kind) => kind switch
    {
        HandlerKind.Down => c is IPointerDownHandler,
        HandlerKind.Up => c is IPointerUpHandler,
        HandlerKind.Click => c is IPointerClickHandler,
        HandlerKind.Enter => c is IPointerEnterHandler,
        HandlerKind.Exit => c is IPointerExitHandler,
        HandlerKind.BeginDrag => c is IBeginDragHandler,
        HandlerKind.Drag => c is IDragHandler,
        HandlerKind.EndDrag => c is IEndDragHandler,
        HandlerKind.Hover => c is IPointerEnterHandler or IPointerExitHandler,
        HandlerKind.AnyDrag => c is IBeginDragHandler or IDragHandler or IEndDragHandler,
        _ => false,
    };

    private static bool HasHandler(GameObject go, HandlerKind kind)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i].IsActiveAndEnabled && Handles(components[i], kind)) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="hit"/> up that handles <paramref name="kind"/>; null when none or when it is not interactable.</summary>
    private static GameObject? FindTarget(GameObject? hit, HandlerKind kind)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler(t.GameObject, kind)) return IsInteractable(t) ? t.GameObject : null;
        }
        return null;
    }

    private static bool IsInteractable(Transform? t)
    {
        for (; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false }) return false;
        return true;
    }

    private static void Send(GameObject? target, HandlerKind kind, PointerEvent e)
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || !Handles(c, kind)) continue;
            try
            {
                Call(c, kind, e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{c.GetType().Name}.{kind} failed on {target.Name}");
            }
            // A handler may have switched the object off or destroyed it.
            if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        }
    }

    private static void Call(Component c, HandlerKind kind, PointerEvent e)
    {
        switch (kind)
        {
            case HandlerKind.Down: ((IPointerDownHandler)c).OnPointerDown(e); break;
            case HandlerKind.Up: ((IPointerUpHandler)c).OnPointerUp(e); break;
            case HandlerKind.Click: ((IPointerClickHandler)c).OnPointerClick(e); break;
            case HandlerKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(e); break;
            case HandlerKind.Exit: ((IPointerExitHandler)c).OnPointerExit(e); break;
            case HandlerKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(e); break;
            case HandlerKind.Drag: ((IDragHandler)c).OnDrag(e); break;
            case HandlerKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(e); break;
        }
    }
}
