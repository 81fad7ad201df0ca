using System.Numerics;

namespace Drovane.Engine;

/// <summary>
/// One pointer notice. Positions are in screen pixels, origin top left; <see cref="Hit"/> is the
/// element under the pointer this frame (null over no UI).
/// </summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition, GameObject? Hit);

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Sent to the object that took the press, wherever the pointer is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Sent when the press and the release land on the same handler.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEvent e);
}

public interface IPointerExitHandler
{
    void OnPointerExit(PointerEvent e);
}

public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEvent e);
}

public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

public interface IEndDragHandler
{
    void OnEndDrag(PointerEvent e);
}

/// <summary>
/// Narrows where an element can be hit (round buttons, touch zones). A component with it on the
/// hit element or any parent can turn the hit down; the raycast then goes on to what lies behind.
/// </summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
