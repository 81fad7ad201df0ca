using System.Numerics;

namespace Drovane.Engine;

public enum ShapeKind
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
    Capsule,
}

/// <summary>
/// A flat-shaded primitive. Unit shapes are centred on the origin and one unit across;
/// <see cref="Size"/> stretches the shape before the object's own transform.
/// </summary>
public sealed class ShapeRenderer : RegisteredComponent<ShapeRenderer>
{
    public ShapeKind Shape { get; set; } = ShapeKind.Cube;
    public Rgba Color { get; set; } = Rgba.White;
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Offset { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    /// <summary>Drawn see-through while it stands between the camera and the <see cref="SeeThroughTarget"/>.</summary>
    public bool FadesWhenBlocking { get; set; }

    /// <summary>
    /// Faces of a box that the object's other shapes always cover, like a wall's top under its cap: left
    /// out while all of them are drawn opaque.
    /// </summary>
    public BoxFaces HiddenFaces { get; set; }

    public Matrix4x4 ShapeMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(Offset) * Transform.WorldMatrix;

    public static ShapeRenderer Add(GameObject go, ShapeKind shape, Rgba color, Vector3 size, Vector3 offset = default)
    {
        var r = go.AddComponent(new ShapeRenderer { Shape = shape, Color = color, Size = size, Offset = offset });
        return r;
    }

    /// <summary>A shape that fades while it hides the camera's target: walls, arches, counters, trees.</summary>
    public static ShapeRenderer AddFading(GameObject go, ShapeKind shape, Rgba color, Vector3 size, Vector3 offset = default)
    {
        var r = Add(go, shape, color, size, offset);
        r.FadesWhenBlocking = true;
        return r;
    }
}

/// <summary>The scene's sun and ambient light; the renderer uses the first active one.</summary>
public sealed class DirectionalLight : RegisteredComponent<DirectionalLight>
{
    public Rgba Color { get; set; } = Rgba.White;
    public float Intensity { get; set; } = 1f;
    public Rgba Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);

    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;
}

/// <summary>A text in the world that always faces the camera.</summary>
public sealed class WorldLabel : RegisteredComponent<WorldLabel>
{
    public string Text { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
    public Rgba Background { get; set; } = new(0, 0, 0, 0.45f);
    public float FontSize { get; set; } = 18f;
    public Vector3 Offset { get; set; }

    public Vector3 WorldPosition => Transform.Position + Offset;
}
