using System.Numerics;

namespace Drovane.Engine;

/// <summary>The current world's UI event system, for game code.</summary>
public static class UIEvents
{
    private static UIEventSystem? System => World.HasCurrent ? World.Current.GetSystem<UIEventSystem>() : null;

    /// <summary>Whether this frame's raycast found a UI element under the pointer.</summary>
    public static bool IsPointerOverUI => System?.PointerHit is not null;

    /// <summary>This frame's element under the pointer.</summary>
    public static GameObject? PointerHit => System?.PointerHit;

    /// <summary>Every element under <paramref name="screenPoint"/> (screen pixels, origin top left), top first; the list is cleared first.</summary>
    public static void RaycastAll(Vector2 screenPoint, List<GameObject> results)
    {
        var system = System;
        if (system is null) results.Clear();
        else system.RaycastAll(World.Current, screenPoint, results);
    }

    /// <summary>Drops the press in progress: no click follows, its object hears the release.</summary>
    public static void Reset() => System?.Reset();
}
