using System.Numerics;
using Drovane.Engine;

namespace Drovane.Desktop.Tests.Support;

/// <summary>Tests that make a world take turns: one world runs per process.</summary>
[CollectionDefinition(Name)]
public sealed class WorldCollection
{
    public const string Name = "world";
}

/// <summary>A world in a temporary folder, for scene objects to live in; disposing it ends the world and removes the folder.</summary>
internal sealed class WorldScope : IDisposable
{
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "drovane-desktop-tests", Guid.NewGuid().ToString("N"));

    public WorldScope() => World = new World(_dataPath, randomSeed: 1);

    public World World { get; }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(_dataPath, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Interface fixtures on a 1280x720 screen, where one canvas unit is one pixel; rects are placed by their bottom-left corner in their parent.</summary>
internal static class Ui
{
    public static readonly Vector2 Screen = new(1280, 720);

    public static GameObject Canvas()
    {
        var go = new GameObject("Canvas");
        go.AddComponent(new Canvas());
        return go;
    }

    public static GameObject Rect(string name, GameObject parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent(new UIRect()).Anchor(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);
        return go;
    }

    public static GameObject Image(string name, GameObject parent, float x, float y, float w, float h)
    {
        var go = Rect(name, parent, x, y, w, h);
        go.AddComponent(new UIImage());
        return go;
    }

    public static GameObject Label(string name, GameObject parent, float x, float y, float w, float h, string text)
    {
        var go = Rect(name, parent, x, y, w, h);
        go.AddComponent(new UIText { Text = text, FontSize = 20f });
        return go;
    }

    public static CanvasPlacement Placement(GameObject canvas) => CanvasPlacement.OnScreen(canvas.GetComponent<Canvas>()!, Screen);
}
