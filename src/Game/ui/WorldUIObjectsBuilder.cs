using System.Numerics;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.UI;

/// <summary>
/// The 3D items shown inside screens, far below the bank on their own layer, and the camera that films
/// them into the screens' camera images.
/// </summary>
public static class WorldUIObjectsBuilder
{
    /// <summary>Out of every bank camera's reach; the layer keeps them out of the world's view as well.</summary>
    public static readonly Vector3 Origin = new(0f, -500f, 0f);

    public static WorldUIObjectsHandler Build(UIManager uiManager)
    {
        var root = new GameObject("WorldUIObjects");
        root.Transform.Position = Origin;

        var cameraGo = new GameObject("WorldUICamera", root.Transform);
        cameraGo.Transform.LocalPosition = new Vector3(0f, 2.2f, -6f);
        cameraGo.Transform.LookAt(Origin);
        cameraGo.AddComponent(new Camera
        {
            FieldOfView = 20f,
            Near = 1f,
            Far = 20f,
            RendersIntoUI = true,
            CullingMask = new LayerMask(1 << Layers.WorldUI),
            Background = new Rgba(0f, 0f, 0f, 0f),
        });
        cameraGo.SetActive(false);

        var handler = root.AddComponent(new WorldUIObjectsHandler { camera1 = cameraGo });
        handler.worldUIObjectMatcher.Add(Matcher(WorldUIObjectType.LoadingBar, LoadingBar(root.Transform).GameObject));
        uiManager.worldUIObjectsHandler = handler;
        return handler;
    }

    /// <summary>Where a screen shows the items: the camera's picture over the rectangle.</summary>
    public static UICameraImage View(GameObject rect, WorldUIObjectsHandler handler) =>
        rect.AddComponent(new UICameraImage { Camera = handler.camera1!.GetComponent<Camera>() });

    private static WorldUIObjectMatcher Matcher(WorldUIObjectType type, GameObject go) => new()
    {
        worldUIObjectType = type,
        worldUIObjectContainer = new WorldUIObjectContainer { go = go },
    };

    /// <summary>A dark track with a gold body that grows along it.</summary>
    private static LoadingBar LoadingBar(Transform parent)
    {
        var go = Part("LoadingBar", parent, Vector3.Zero);
        var full = new Vector3(4f, 0.4f, 0.4f);
        ShapeRenderer.Add(Part("Track", go.Transform, new Vector3(0f, 0f, 0.25f)), ShapeKind.Cube, Palette.BarTrack, new Vector3(4.5f, 0.75f, 0.3f));
        ShapeRenderer.Add(Part("Groove", go.Transform, new Vector3(0f, 0f, 0.08f)), ShapeKind.Cube, Palette.Ink, new Vector3(4.15f, 0.5f, 0.1f));
        var fill = ShapeRenderer.Add(Part("Fill", go.Transform, Vector3.Zero), ShapeKind.Cube, Palette.Gold, full);
        var bar = go.AddComponent(new LoadingBar { fill = fill, fullSize = full });
        go.SetActive(false);
        return bar;
    }

    private static GameObject Part(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name, parent) { Layer = Layers.WorldUI };
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
