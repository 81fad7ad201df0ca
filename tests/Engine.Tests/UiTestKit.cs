using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

/// <summary>
/// UI fixtures on the default 1280x720 screen, where one canvas unit is one pixel. Rects are placed
/// by their bottom-left corner in canvas units; pointers are given in the same units and turned
/// into screen pixels (origin top left).
/// </summary>
internal static class Ui
{
    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent(new Canvas { SortOrder = sortOrder });
        return go;
    }

    public static GameObject Rect(string name, GameObject parent, float x, float y, float w, float h, bool image = true)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent(new UIRect()).Anchor(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        if (image) go.AddComponent(new UIImage());
        return go;
    }

    public static Vector2 Screen(float x, float y) => new(x, 720f - y);

    /// <summary>Moves the pointer (canvas units) with the button held or not, and runs one frame.</summary>
    public static void Pointer(TestWorld t, float x, float y, bool held)
    {
        t.World.Input.SetPointer(Screen(x, y), held);
        t.StepFrames(1);
    }

    public static void Click(TestWorld t, float x, float y)
    {
        Pointer(t, x, y, true);
        Pointer(t, x, y, false);
    }

    public static (Vector2 Min, Vector2 Max) Bounds(GameObject go) =>
        go.GetComponent<UIRect>()!.CanvasRect(new Vector2(1280, 720));
}

/// <summary>Writes "Name.Event" for every pointer notice it gets.</summary>
internal sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Log { get; init; } = new();
    public List<PointerEvent> Notices { get; } = new();

    private void Note(string what, PointerEvent e)
    {
        Log.Add($"{Name}.{what}");
        Notices.Add(e);
    }

    public void OnPointerDown(PointerEvent e) => Note("Down", e);
    public void OnPointerUp(PointerEvent e) => Note("Up", e);
    public void OnPointerClick(PointerEvent e) => Note("Click", e);
    public void OnPointerEnter(PointerEvent e) => Note("Enter", e);
    public void OnPointerExit(PointerEvent e) => Note("Exit", e);
    public void OnBeginDrag(PointerEvent e) => Note("BeginDrag", e);
    public void OnDrag(PointerEvent e) => Note("Drag", e);
    public void OnEndDrag(PointerEvent e) => Note("EndDrag", e);
}
