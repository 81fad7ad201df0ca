using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// The bank's free floor spots for rewarded pickups and the investor: one spot per caller key,
/// handed back with <see cref="GivePoint"/>. Asking with nothing free, or twice for one key,
/// gets the handler's own transform.
/// </summary>
public class WorldAvailablePointsHandler : Component
{
    /// <summary>Spots nearer the player than this are under its feet.</summary>
    public const float MinDistanceFromPlayer = 1.25f;

    public List<Transform> availablePoints = new();

    /// <summary>A spot by the vault, for the pickups that fly there.</summary>
    public Transform? vaultPosition;

    private readonly Dictionary<int, Transform> _givenPoints = new(4);

    /// <summary>The free spot nearest the player that is not under its feet (the farthest when all are).</summary>
    public Transform GetClosestPointToPlayer(int key)
    {
        if (!CanGive(key)) return Transform;
        // Without a player (a bank scene on its own) the spots are ordered from the handler.
        var from = GlobalObjectManager.Player?.Transform.Position ?? Transform.Position;
        const float tooNear = MinDistanceFromPlayer * MinDistanceFromPlayer;
        // Nearest first; of equally near spots the one listed first. Asked again and again, so no list is built.
        Transform? nearest = null, farthest = null;
        float nearestD = float.MaxValue, farthestD = float.MinValue;
        foreach (var p in availablePoints)
        {
            float d = Vector3.DistanceSquared(p.Position, from);
            if (d > tooNear && d < nearestD) (nearest, nearestD) = (p, d);
            if (d >= farthestD) (farthest, farthestD) = (p, d);
        }
        return Give(key, nearest ?? farthest!);
    }

    public Transform GetRandomPoint(int key)
    {
        if (!CanGive(key)) return Transform;
        return Give(key, availablePoints[World.Random.Range(0, availablePoints.Count)]);
    }

    /// <summary>Takes back the key's spot and puts it at the end of the free list.</summary>
    public void GivePoint(int key)
    {
        if (!_givenPoints.Remove(key, out var point)) return;
        availablePoints.Add(point);
    }

    private bool CanGive(int key) => availablePoints.Count > 0 && !_givenPoints.ContainsKey(key);

    private Transform Give(int key, Transform point)
    {
        availablePoints.Remove(point);
        _givenPoints[key] = point;
        return point;
    }
}
