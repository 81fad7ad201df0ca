using System.Numerics;

namespace Drovane.Engine;

/// <summary>
/// Walks its object over the world's navigation surface: to a destination along a path of
/// corners, or by relative moves that slide along the walkable edge.
/// </summary>
public sealed class NavAgent : Component
{
    // Its search buffers are reused by every agent stepped on the thread (worlds on other threads have their own).
    [ThreadStatic] private static NavPathfinder? _pathfinder;

    private readonly List<Vector3> _corners = new();
    private int _nextCorner;
    private Vector3 _destination;
    private bool _hasPath;
    private bool _pathRequested;

    public float Speed { get; set; } = 3.5f;
    public float AngularSpeed { get; set; } = 720f;
    public float StoppingDistance { get; set; }
    public int AreaMask { get; set; } = NavSurface.AllAreas;
    public bool UpdateRotation { get; set; } = true;
    public bool UpdatePosition { get; set; } = true;
    public bool IsStopped { get; set; }

    /// <summary>The path is asked for but not worked out yet (it is, on the agent's next tick).</summary>
    public bool PathPending => _pathRequested;

    public bool HasPath => _hasPath;

    /// <summary>False when the last destination could not be reached.</summary>
    public bool PathComplete { get; private set; } = true;

    public Vector3 Destination => _destination;
    public Vector3 Velocity { get; private set; }
    public IReadOnlyList<Vector3> Corners => _corners;

    /// <summary>Along the path from here to the end; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            float d = 0f;
            var p = Transform.Position;
            for (int i = _nextCorner; i < _corners.Count; i++)
            {
                d += Flat(_corners[i] - p).Length();
                p = _corners[i];
            }
            return d;
        }
    }

    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        _pathRequested = true;
        IsStopped = false;
        return NavSurface.Current is not null;
    }

    /// <summary>Clears the path: the agent stands.</summary>
    public void ResetPath()
    {
        _corners.Clear();
        _hasPath = false;
        _pathRequested = false;
        Velocity = Vector3.Zero;
    }

    public void Stop()
    {
        IsStopped = true;
        Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent on the surface at (the walkable point nearest) <paramref name="position"/>.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        var surface = NavSurface.Current;
        if (surface is not null && surface.SamplePosition(position, out var hit, 3f, AreaMask)) position = hit;
        Transform.Position = position;
        return surface is not null;
    }

    /// <summary>Moves by an offset, sliding along walkable edges; used by steering from input.</summary>
    public void Move(Vector3 offset)
    {
        var surface = NavSurface.Current;
        var from = Transform.Position;
        var to = from + new Vector3(offset.X, 0f, offset.Z);
        if (surface is null)
        {
            Transform.Position = to;
            return;
        }
        // Caught inside a cell that was walled off under it: step back onto the floor first, or every move would be refused.
        if (!surface.IsWalkable(from, AreaMask) && surface.SamplePosition(from, out var onFloor, surface.CellSize * 4f, AreaMask))
        {
            from = onFloor with { Y = from.Y };
            to = from + new Vector3(offset.X, 0f, offset.Z);
        }
        if (!surface.IsWalkable(to, AreaMask))
        {
            // Slide: keep the part of the move along the wall, the larger one first where both stay on the floor.
            var alongX = from + new Vector3(offset.X, 0f, 0f);
            var alongZ = from + new Vector3(0f, 0f, offset.Z);
            bool xFirst = MathF.Abs(offset.X) >= MathF.Abs(offset.Z);
            var first = xFirst ? alongX : alongZ;
            var second = xFirst ? alongZ : alongX;
            const float Still = 1e-5f;
            float firstPart = MathF.Abs(xFirst ? offset.X : offset.Z), secondPart = MathF.Abs(xFirst ? offset.Z : offset.X);
            if (firstPart > Still && surface.IsWalkable(first, AreaMask)) to = first;
            else if (secondPart > Still && surface.IsWalkable(second, AreaMask)) to = second;
            else to = RoundTheCorner(surface, from, offset);
        }
        Transform.Position = to;
    }

    /// <summary>How far aside a blocked walker looks for the end of what blocks it.</summary>
    public const float CornerReach = 0.8f;

    /// <summary>Head-on into the end of a wall or a post: step aside towards the way past it rather than stick.</summary>
    private Vector3 RoundTheCorner(NavSurface surface, Vector3 from, Vector3 offset)
    {
        var flat = new Vector3(offset.X, 0f, offset.Z);
        float length = flat.Length();
        if (length < 1e-6f) return from;
        var side = new Vector3(flat.Z, 0f, -flat.X) / length;
        float step = surface.CellSize * 0.5f;
        for (float aside = step; aside <= CornerReach + 1e-4f; aside += step)
        {
            for (int sign = 1; sign >= -1; sign -= 2)
            {
                var beside = from + side * (aside * sign);
                if (!surface.IsWalkable(beside + flat, AreaMask) || !surface.IsClearLine(from, beside, AreaMask)) continue;
                return from + side * (MathF.Min(length, aside) * sign);
            }
        }
        return from;
    }

    /// <summary>Computes a path without walking it.</summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, int areaMask, List<Vector3> corners)
    {
        var surface = NavSurface.Current;
        return surface is not null && (_pathfinder ??= new NavPathfinder()).FindPath(surface, from, to, areaMask, corners);
    }

    protected override void Tick()
    {
        if (_pathRequested) BuildPath();
        if (!_hasPath || IsStopped)
        {
            Velocity = Vector3.Zero;
            return;
        }

        float dt = World.Clock.DeltaTime;
        if (dt <= 0f)
        {
            Velocity = Vector3.Zero;
            return;
        }

        float remaining = RemainingDistance;
        if (remaining <= Math.Max(StoppingDistance, 0.001f))
        {
            Velocity = Vector3.Zero;
            return;
        }

        float budget = Math.Min(Speed * dt, remaining - StoppingDistance);
        var position = Transform.Position;
        var start = position;
        while (budget > 0f && _nextCorner < _corners.Count)
        {
            var target = _corners[_nextCorner] with { Y = position.Y };
            var step = target - position;
            float length = step.Length();
            if (length <= budget)
            {
                position = target;
                budget -= length;
                _nextCorner++;
            }
            else
            {
                position += step / length * budget;
                budget = 0f;
            }
        }
        Velocity = (position - start) / dt;
        if (UpdatePosition) Transform.Position = position;
        if (UpdateRotation && Velocity.LengthSquared() > 1e-6f) TurnTowards(Velocity, dt);
    }

    private void TurnTowards(Vector3 direction, float dt)
    {
        var wanted = Angles.LookRotation(Flat(direction));
        float maxRadians = AngularSpeed * Angles.Deg2Rad * dt;
        var current = Transform.Rotation;
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(current, wanted)), 0f, 1f));
        Transform.Rotation = angle <= maxRadians || angle < 1e-4f ? wanted : Quaternion.Slerp(current, wanted, maxRadians / angle);
    }

    private void BuildPath()
    {
        _pathRequested = false;
        _hasPath = CalculatePath(Transform.Position, _destination, AreaMask, _corners);
        PathComplete = _hasPath;
        _nextCorner = _hasPath ? 1 : 0;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
