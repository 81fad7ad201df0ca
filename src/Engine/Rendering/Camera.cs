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

    /// <summary>
    /// The screen shape (width over height) the view is framed for, or 0 for none. On a narrower screen the
    /// view opens up vertically so that the framed width stays in sight; a wider one shows more at the sides.
    /// <see cref="FieldOfView"/> and <see cref="OrthographicSize"/> are the framed shape's.
    /// </summary>
    public float FramingAspect { get; set; }

    /// <summary>
    /// How far in front of the camera the framed subject stands, or 0 when unknown. On a perspective screen
    /// wider than <see cref="FramingAspect"/> the view keeps the framed shape's width of field (a wider lens
    /// smears the sides) and the eye steps back along its view so the framed height at this distance stays in sight.
    /// </summary>
    public float FramingDistance { get; set; }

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

    public Matrix4x4 ViewMatrix(float aspect)
    {
        var eye = EyePosition(aspect);
        return Matrix4x4.CreateLookAtLeftHanded(eye, eye + Transform.Forward, Transform.Up);
    }

    public static float AspectOf(Vector2 screen) => screen.Y <= 0f || screen.X <= 0f ? 1f : screen.X / screen.Y;

    /// <summary>How much taller than framed the view is on a screen of <paramref name="aspect"/>.</summary>
    private float Opening(float aspect) => FramingAspect > 0f && aspect > 0f && aspect < FramingAspect ? FramingAspect / aspect : 1f;

    /// <summary>How much wider than framed a perspective screen of <paramref name="aspect"/> is, where the eye steps back; else 1.</summary>
    private float Widening(float aspect) =>
        !Orthographic && FramingAspect > 0f && FramingDistance > 0f && aspect > FramingAspect ? aspect / FramingAspect : 1f;

    /// <summary>
    /// Where the view is drawn from on a screen of <paramref name="aspect"/>: the camera's position, or behind it
    /// along its view on a screen wider than framed. Projection, picking and sight lines all start here.
    /// </summary>
    public Vector3 EyePosition(float aspect) => Transform.Position - Transform.Forward * (FramingDistance * (Widening(aspect) - 1f));

    /// <summary>Distance of a world point in front of the eye on a screen of <paramref name="aspect"/>; negative behind it.</summary>
    public float DepthOf(Vector3 world, float aspect) => Vector3.Dot(world - EyePosition(aspect), Transform.Forward);

    /// <summary>Tangent of half the vertical field of view on a screen of <paramref name="aspect"/>.</summary>
    public float TanHalfVerticalFov(float aspect) => MathF.Tan(FieldOfView * 0.5f * Angles.Deg2Rad) * Opening(aspect) / Widening(aspect);

    /// <summary>The vertical field of view, in degrees, on a screen of <paramref name="aspect"/>.</summary>
    public float VerticalFieldOfView(float aspect) => 2f * MathF.Atan(TanHalfVerticalFov(aspect)) * Angles.Rad2Deg;

    /// <summary>Half the height an orthographic view shows on a screen of <paramref name="aspect"/>.</summary>
    public float OrthographicHalfHeight(float aspect) => OrthographicSize * Opening(aspect);

    public Matrix4x4 ProjectionMatrix(float aspect) => Orthographic
        ? Matrix4x4.CreateOrthographicLeftHanded(OrthographicHalfHeight(aspect) * 2f * aspect, OrthographicHalfHeight(aspect) * 2f, Near, Far)
        : Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(VerticalFieldOfView(aspect) * Angles.Deg2Rad, aspect, Near, Far);

    /// <summary>
    /// Screen pixels (origin top left) of a world point, and its depth in front of the eye
    /// (negative when behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        float aspect = AspectOf(screenSize);
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix(aspect) * ProjectionMatrix(aspect));
        float depth = DepthOf(world, aspect);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(-1e6f, -1e6f, depth);
        float nx = clip.X / clip.W;
        float ny = clip.Y / clip.W;
        return new Vector3((nx * 0.5f + 0.5f) * screenSize.X, (1f - (ny * 0.5f + 0.5f)) * screenSize.Y, depth);
    }
}
