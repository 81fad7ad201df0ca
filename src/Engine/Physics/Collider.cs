using System.Numerics;

namespace Drovane.Engine;

/// <summary>Told, once, that another collider has begun to overlap one of this object's colliders.</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Told at every later fixed step while the overlap lasts.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

/// <summary>Told, once, that the overlap has ended, or that one of the two colliders was disabled or destroyed.</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}

/// <summary>
/// A volume in the world for trigger notices and overlap queries, on its object's layer.
/// Overlaps are noticed at each fixed step while a trigger collider meets any other collider of
/// another object; components on either object that implement the trigger handlers hear of them.
/// </summary>
public abstract class Collider : Component
{
    private protected Collider() { }

    /// <summary>A trigger reports what it overlaps; two colliders that are not triggers ignore each other.</summary>
    public bool IsTrigger { get; set; }

    // Kept by the physics system: which registration of this collider a contact belongs to.
    internal int Serial;
    internal bool Registered;

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>The volume as the object's transform places it now.</summary>
    internal abstract void WorldShape(out ColliderShape shape);

    protected sealed override void OnActivate() => World.GetSystem<PhysicsSystem>()?.Add(this);

    protected sealed override void OnDeactivate() => World.GetSystem<PhysicsSystem>()?.Remove(this);

    /// <summary>The world images of the local unit axes (rows of the world matrix: rotation times scale).</summary>
    private protected static void Axes(in Matrix4x4 m, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        x = new Vector3(m.M11, m.M12, m.M13);
        y = new Vector3(m.M21, m.M22, m.M23);
        z = new Vector3(m.M31, m.M32, m.M33);
    }
}

/// <summary>A box in the object's local space: it moves, turns and scales with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal override void WorldShape(out ColliderShape shape)
    {
        var m = Transform.WorldMatrix;
        Axes(m, out var x, out var y, out var z);
        float sx = x.Length(), sy = y.Length(), sz = z.Length();
        var half = Vector3.Abs(Size) * 0.5f;
        shape = ColliderShape.Box(Vector3.Transform(Center, m),
            Unit(x, sx, Vector3.UnitX), Unit(y, sy, Vector3.UnitY), Unit(z, sz, Vector3.UnitZ),
            new Vector3(half.X * sx, half.Y * sy, half.Z * sz));
    }

    private static Vector3 Unit(Vector3 axis, float length, Vector3 fallback) => length > 1e-12f ? axis / length : fallback;
}

/// <summary>A sphere at a local centre; its radius grows with the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    internal override void WorldShape(out ColliderShape shape)
    {
        var m = Transform.WorldMatrix;
        Axes(m, out var x, out var y, out var z);
        float scale = MathF.Max(x.Length(), MathF.Max(y.Length(), z.Length()));
        shape = ColliderShape.Sphere(Vector3.Transform(Center, m), MathF.Abs(Radius) * scale);
    }
}
