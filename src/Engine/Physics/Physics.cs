using System.Numerics;

namespace Drovane.Engine;

/// <summary>
/// Overlap queries against the current world's colliders, as their transforms place them at the
/// moment of the call. Results fill the caller's array from the start; the count never exceeds its length.
/// </summary>
public static class Physics
{
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, LayerMask mask, bool includeTriggers = true) =>
        Query(ColliderShape.Sphere(center, radius), results, mask, includeTriggers);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, LayerMask mask,
        bool includeTriggers = true) =>
        Query(ColliderShape.Box(center, orientation, halfExtents), results, mask, includeTriggers);

    private static int Query(in ColliderShape shape, Collider[] results, LayerMask mask, bool includeTriggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!World.HasCurrent) return 0;
        var system = World.Current.GetSystem<PhysicsSystem>();
        return system is null ? 0 : system.Overlap(shape, results, mask, includeTriggers);
    }
}
