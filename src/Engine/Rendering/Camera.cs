using System.Numerics;

namespace Drovane.Engine;

/// <summary>The eye the world is drawn from. The renderer uses the active camera with the highest depth.</summary>
public sealed class Camera : RegisteredComponent<Camera>
{
    public float FieldOfView { get; set; } = 45f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 400f;
    public bool Orthographic { get; set; }
    public float OrthographicSize { get; set; } = 10f;
    public int Depth { get; set; }
    public Rgba Background { get; set; } = new(0.55f, 0.7f, 0.85f);

    /// <summary>The layers of the objects this camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>
    /// Drawn only into the UI images that show it (<see cref="UICameraImage"/>), never to the screen:
    /// such a camera is never <see cref="Main"/>.
    /// </summary>
    public bool RendersIntoUI { get; set; }

    /// <summary>Whether this camera draws objects of <paramref name="layer"/>.</summary>
    public bool Draws(int layer) => CullingMask.Contains(layer);

    /// <summary>The camera the world is drawn from, or null.</summary>
    public static Camera? Main
    {
        get
        {
            if (!World.HasCurrent) return null;
            Camera? best = null;
            var items = World.Current.Registries.Of<Camera>().Items;
            for (int i = 0; i < items.Count; i++)
                if (!items[i].RendersIntoUI && (best is null || items[i].Depth > best.Depth)) best = items[i];
            return best;
        }
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pos = Transform.Position;
            return Matrix4x4.CreateLookAtLeftHanded(pos, pos + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) => Orthographic
        ? Matrix4x4.CreateOrthographicLeftHanded(OrthographicSize * 2f * aspect, OrthographicSize * 2f, Near, Far)
        : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * Angles.Deg2Rad, aspect, Near, Far);

    /// <summary>
    /// Screen pixels (origin top left) of a world point, and its depth in front of the camera
    /// (negative when behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        float aspect = screenSize.Y <= 0 ? 1f : screenSize.X / screenSize.Y;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(aspect));
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(-1e6f, -1e6f, depth);
        float nx = clip.X / clip.W;
        float ny = clip.Y / clip.W;
        return new Vector3((nx * 0.5f + 0.5f) * screenSize.X, (1f - (ny * 0.5f + 0.5f)) * screenSize.Y, depth);
    }
}
