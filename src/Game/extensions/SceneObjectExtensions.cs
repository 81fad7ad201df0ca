using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Extensions;

public static class SceneObjectExtensions
{
    /// <summary>
    /// The component nearest to <paramref name="position"/>; missing and destroyed entries are skipped,
    /// the first of equally near ones wins; null for an empty set.
    /// </summary>
    public static T? FindClosest<T>(this IEnumerable<T?> components, Vector3 position) where T : Component
    {
        T? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (var c in components)
        {
            if (!c.Exists()) continue;
            float d = Vector3.DistanceSquared(c.Transform.Position, position);
            if (best is null || d < bestDistance)
            {
                best = c;
                bestDistance = d;
            }
        }
        return best;
    }
}
