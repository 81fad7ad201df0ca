using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>Screen points against UI rectangles, as the touch filters test them.</summary>
internal static class TouchAreas
{
    /// <summary>Whether the screen point (pixels, origin top left) lies in the element's rectangle on its screen-space canvas.</summary>
    public static bool Contains(UIRect? rect, Vector2 screenPoint)
    {
        if (rect is null || !rect.IsActiveAndEnabled) return false;
        var canvas = rect.Canvas;
        if (canvas is null || canvas.IsWorldSpace) return false;
        var screen = rect.World.Input.ScreenSize;
        var p = CanvasOrder.ScreenToCanvas(canvas, screenPoint, screen);
        var (min, max) = rect.CanvasRect(canvas.CanvasSize(screen));
        return p.X >= min.X && p.X < max.X && p.Y >= min.Y && p.Y < max.Y;
    }

    /// <summary>Whether a touch at the point would hit the element's own graphic.</summary>
    public static bool Hits(GameObject? element, Vector2 screenPoint)
    {
        if (!element.Exists() || !element.ActiveInHierarchy) return false;
        bool target = element.GetComponent<UIImage>() is { IsActiveAndEnabled: true, RaycastTarget: true }
            || element.GetComponent<UIText>() is { IsActiveAndEnabled: true, RaycastTarget: true };
        return target && Contains(element.GetComponent<UIRect>(), screenPoint);
    }
}

/// <summary>
/// The raycast filter a touch filter puts on each object it ignores: touches on that object (and
/// its children) are turned down, and go on to what lies behind, while its owner says so.
/// </summary>
public sealed class TouchIgnoreFilter : Component, IRaycastFilter
{
    public IgnoringTouchRaycaster? owner;

    public bool IsRaycastLocationValid(Vector2 screenPoint) =>
        owner is not { IsActiveAndEnabled: true } || !owner.IgnoresTouchAt(screenPoint);
}

/// <summary>
/// Lets a highlighted control (a tutorial's target) take touches that land on it through objects
/// drawn over it: while a touch is on <see cref="objectToInteract"/>, touches on the ignored objects
/// are turned down. The engine's filters judge the element they sit on, so this puts a
/// <see cref="TouchIgnoreFilter"/> on each ignored object at creation and takes them away when destroyed.
/// </summary>
public abstract class IgnoringTouchRaycaster : Component
{
    public GameObject? objectToInteract;

    private readonly List<TouchIgnoreFilter> _filters = new();

    internal bool IgnoresTouchAt(Vector2 screenPoint) => TouchAreas.Hits(objectToInteract, screenPoint);

    protected void Ignore(GameObject? ignored)
    {
        if (ignored.Exists()) _filters.Add(ignored.AddComponent(new TouchIgnoreFilter { owner = this }));
    }

    protected override void OnDestroyed()
    {
        foreach (var filter in _filters)
            if (filter.Exists()) filter.Destroy();
        _filters.Clear();
    }
}

/// <summary>Lets the highlighted control take touches through the joystick's touch surface.</summary>
public sealed class IgnoreJoystickTouchRaycaster : IgnoringTouchRaycaster
{
    private GameObject? _ignoringJoystickImage;

    protected override void OnCreate()
    {
        _ignoringJoystickImage = InputManager.Joystick is Component stick ? stick.GameObject : null;
        Ignore(_ignoringJoystickImage);
    }
}

/// <summary>Lets the highlighted control take touches through the listed objects.</summary>
public sealed class IgnoreObjectsTouchRaycaster : IgnoringTouchRaycaster
{
    public List<GameObject> ignoringObjects = new();

    protected override void OnCreate()
    {
        foreach (var go in ignoringObjects) Ignore(go);
    }
}

/// <summary>
/// Sits on (or above) <see cref="objectToInteract"/>: while the pointer lies on both it and the
/// ignored graphic, the ignored graphic stops catching touches, so this control gets them;
/// <see cref="onPointerExit"/> is raised when the pointer leaves that overlap. Checked on each
/// raycast that reaches this control and once a frame, so the next frame's raycast sees it.
/// When the ignored graphic is gone, the filter turns its control's touches down once and switches itself off.
/// </summary>
public abstract class IgnoreObjectTouchRaycaster : Component, IRaycastFilter
{
    public UIImage? objectToInteract;
    public bool isObjectsInSameRaycast;
    public event Action? onPointerExit;

    protected UIImage? _ignoringObject;

    /// <summary>The graphic that lets touches through while they are on both.</summary>
    protected abstract UIImage? GetIgnoringObjectWillSet();

    protected override void OnCreate() => _ignoringObject = GetIgnoringObjectWillSet();

    protected override void LateTick() => Check(World.Input.PointerPosition);

    public bool IsRaycastLocationValid(Vector2 screenPoint) => Check(screenPoint);

    private bool Check(Vector2 screenPoint)
    {
        if (!_ignoringObject.Exists())
        {
            Enabled = false;
            return false;
        }
        // A control that takes no touches (a switched-off stick's surface) lets nothing through.
        bool both = objectToInteract.Exists() && objectToInteract.RaycastTarget
            && TouchAreas.Contains(objectToInteract.GetComponent<UIRect>(), screenPoint)
            && TouchAreas.Contains(_ignoringObject.GetComponent<UIRect>(), screenPoint);
        _ignoringObject.RaycastTarget = !both;
        bool left = isObjectsInSameRaycast && !both;
        isObjectsInSameRaycast = both;
        if (left) onPointerExit?.Invoke();
        return true;
    }
}
