/*
 * Builds the widgets of the sample scenes in code, from one shared palette. Canvas makes a root
 * object, Box and Stretch hang a placed or parent-filling object under an existing transform, and
 * Fill and Label put an image or a text on an object the caller already has. Text, Button, Field
 * and List combine these steps. Nothing is remembered between calls, so callers attach click
 * handlers and data to the component they get back.
 */
using System.Numerics;
using Drovane.Engine;

namespace TalpexSdk.Samples;

/// <summary>The widgets the sample scenes are made of.</summary>
internal static class SampleUI
{
    public static readonly Rgba Ground = Rgba.FromHex("#EEF0F7");
    public static readonly Rgba Card = Rgba.FromHex("#FFFFFF");
    public static readonly Rgba Ink = Rgba.FromHex("#1E2033");
    public static readonly Rgba Muted = Rgba.FromHex("#5C6080");
    public static readonly Rgba Indigo = Rgba.FromHex("#2B2D6E");
    public static readonly Rgba Mint = Rgba.FromHex("#5FE0B7");
    public static readonly Rgba Mist = Rgba.FromHex("#DCDEEC");
    public static readonly Rgba Coral = Rgba.FromHex("#F2727F");
    public static readonly Rgba Amber = Rgba.FromHex("#F5B944");

    /// <summary>
    /// Anchor fractions run from 0 to 1 with y pointing up, which puts the top left at (0, 1).
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static GameObject Canvas(string name, int sortOrder)
    {
        var root = new GameObject(name);
        root.AddComponent(new Canvas { SortOrder = sortOrder, RenderMode = CanvasRenderMode.ScreenSpace });
        root.AddComponent(new UIRect()).Stretch();
        return root;
    }

    public static GameObject Stretch(string name, Transform parent, float inset = 0f, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        go.AddComponent(new UIRect()).Stretch(inset);
        return go;
    }

    /// <summary>A rectangle placed by its top-left corner from the parent's top left (y down).</summary>
    public static GameObject Box(string name, Transform parent, float x, float y, float width, float height, bool active = true)
    {
        var go = new GameObject(name, parent, active);
        // Callers measure y downward but positions grow upward, hence the sign change: x 20, y 30
        // becomes (20, -30).
        go.AddComponent(new UIRect()).Anchor(TopLeft, new Vector2(x, -y), new Vector2(width, height), TopLeft);
        return go;
    }

    public static UIImage Fill(GameObject go, Rgba color, float corner = 0f, bool raycast = true) =>
        go.AddComponent(new UIImage { Color = color, CornerRadius = corner, RaycastTarget = raycast });

    /// <summary>
    /// The size is also the maximum, so auto-sizing can only shrink a long text: size 18 ranges
    /// from 18 down to 10. Pass at least 10, or the minimum exceeds the maximum. The text is no
    /// raycast target, which leaves the pointer to the face of a button beneath it.
    /// </summary>
    public static UIText Label(GameObject go, string text, float size, Rgba color, TextAlign align = TextAlign.Left) =>
        go.AddComponent(new UIText
        {
            Text = text, FontSize = size, MaxFontSize = size, MinFontSize = 10, AutoSize = true, Color = color, Align = align,
            RaycastTarget = false, RichText = false,
        });

    public static UIText Text(Transform parent, string name, float x, float y, float width, float height, string text, float size, Rgba color,
        TextAlign align = TextAlign.Left) => Label(Box(name, parent, x, y, width, height), text, size, color, align);

    public static UIButton Button(Transform parent, string name, float x, float y, float width, float height, string text, Rgba face, Rgba ink,
        float size = 20f)
    {
        var go = Box(name, parent, x, y, width, height);
        Fill(go, face, 10f);
        Label(Stretch("Label", go.Transform, 4f), text, size, ink, TextAlign.Center);
        return go.AddComponent<UIButton>();
    }

    public static UIInputField Field(Transform parent, string name, float x, float y, float width, float height, string placeholder)
    {
        var go = Box(name, parent, x, y, width, height);
        Fill(go, Ground, 8f);
        // The text object comes first because the input field needs it as its TextComponent.
        var text = Label(Stretch("Text", go.Transform, 8f), "", 18, Ink);
        return go.AddComponent(new UIInputField { TextComponent = text, Placeholder = placeholder });
    }

    /// <summary>A scrolling list in the rectangle, clipped to it.</summary>
    public static RecyclableList List(Transform parent, float x, float y, float width, float height, Vector2 cellSize, int columns,
        Func<Transform, Component> cell)
    {
        var view = Box("List", parent, x, y, width, height);
        var content = new GameObject("Content", view.Transform);
        var contentRect = content.AddComponent(new UIRect());
        // One wheel step is one row: the cell height plus the 8 of spacing set below, so cells 100
        // high scroll by 108. Change both together.
        view.AddComponent(new ScrollRect { Content = contentRect, Vertical = true, WheelStep = cellSize.Y + 8f });
        // The viewport takes the pointer, so a drag between the cells scrolls too.
        Fill(view, new Rgba(0f, 0f, 0f, 0f));
        // The data source is not set here; ScrollDataSource looks for this component among its
        // children and assigns itself.
        return view.AddComponent(new RecyclableList { CellSize = cellSize, Columns = columns, Spacing = new Vector2(8f, 8f), CellFactory = cell });
    }
}
