using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>Small helpers for authoring screen-space UI in scene builders.</summary>
public static class UiBuild
{
    /// <summary>
    /// The least a screen canvas shows, in canvas units: the HUD is laid out to fit it, so a window narrower
    /// than this shape shrinks the UI to its width instead of cutting it.
    /// </summary>
    public static readonly Vector2 ScreenReference = new(1080f, 720f);

    public static GameObject Canvas(string name, int sortOrder, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent(new Canvas { SortOrder = sortOrder, ReferenceResolution = ScreenReference });
        return go;
    }

    public static GameObject Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent(new UIRect()).Anchor(anchor, position, size, pivot);
        return go;
    }

    public static GameObject Stretch(string name, Transform parent, float inset = 0f)
    {
        var go = new GameObject(name, parent);
        go.AddComponent(new UIRect()).Stretch(inset);
        return go;
    }

    public static UIImage Image(GameObject go, Rgba color, float cornerRadius = 0f) =>
        go.AddComponent(new UIImage { Color = color, CornerRadius = cornerRadius });

    public static UIText Text(GameObject go, string text, float size, Rgba color, TextAlign align = TextAlign.Center) =>
        go.AddComponent(new UIText { Text = text, FontSize = size, Color = color, Align = align });

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Top = new(0.5f, 1f);
}
