using System.Numerics;

namespace Drovane.Engine;

/// <summary>
/// A walkable area on the floor plane, kept as a grid of cells, each with an area mask
/// (bit 0 = "Walkable"). One active surface is the world's navigation mesh.
/// </summary>
public sealed class NavSurface : RegisteredComponent<NavSurface>
{
    public const int WalkableArea = 1;
    public const int AllAreas = -1;

    private int[] _areas = Array.Empty<int>();
    private int _width;
    private int _depth;
    private float _minX;
    private float _minZ;
    private float _cell = 0.25f;
    private float _height;

    public float CellSize => _cell;
    public int Width => _width;
    public int Depth => _depth;
    public float FloorHeight => _height;

    /// <summary>The surface of the world, or null when no scene has one.</summary>
    public static NavSurface? Current
    {
        get
        {
            if (!World.HasCurrent) return null;
            var items = World.Current.Registries.Of<NavSurface>().Items;
            return items.Count > 0 ? items[^1] : null;
        }
    }

    /// <summary>Starts an empty grid over the given floor bounds.</summary>
    public void Allocate(float minX, float minZ, float maxX, float maxZ, float cellSize = 0.25f, float floorHeight = 0f)
    {
        _cell = cellSize;
        _minX = minX;
        _minZ = minZ;
        _height = floorHeight;
        _width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize));
        _depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));
        _areas = new int[_width * _depth];
    }

    /// <summary>Adds area bits to the walkable cells of a rectangle; walls and obstacles stay as they are.</summary>
    public void AddArea(float minX, float minZ, float maxX, float maxZ, int areaBits) =>
        ForCells(minX, minZ, maxX, maxZ, i =>
        {
            if (_areas[i] != 0) _areas[i] |= areaBits;
        });

    /// <summary>Marks a rectangle walkable with the given area bits (added to what is there).</summary>
    public void AddWalkable(float minX, float minZ, float maxX, float maxZ, int areaMask = WalkableArea) =>
        ForCells(minX, minZ, maxX, maxZ, i => _areas[i] |= areaMask);

    /// <summary>Marks a rectangle unwalkable.</summary>
    public void AddObstacle(float minX, float minZ, float maxX, float maxZ) =>
        ForCells(minX, minZ, maxX, maxZ, i => _areas[i] = 0);

    /// <summary>Marks a disc unwalkable (round props, machines).</summary>
    public void AddObstacle(Vector3 center, float radius)
    {
        ForCells(center.X - radius, center.Z - radius, center.X + radius, center.Z + radius, i =>
        {
            var c = CellCenter(i % _width, i / _width);
            if (Vector2.DistanceSquared(new Vector2(c.X, c.Z), new Vector2(center.X, center.Z)) <= radius * radius) _areas[i] = 0;
        });
    }

    private void ForCells(float minX, float minZ, float maxX, float maxZ, Action<int> apply)
    {
        int x0 = Math.Clamp((int)MathF.Floor((minX - _minX) / _cell + 0.001f), 0, _width);
        int z0 = Math.Clamp((int)MathF.Floor((minZ - _minZ) / _cell + 0.001f), 0, _depth);
        int x1 = Math.Clamp((int)MathF.Ceiling((maxX - _minX) / _cell - 0.001f), 0, _width);
        int z1 = Math.Clamp((int)MathF.Ceiling((maxZ - _minZ) / _cell - 0.001f), 0, _depth);
        for (int z = z0; z < z1; z++)
            for (int x = x0; x < x1; x++)
                apply(z * _width + x);
    }

    internal bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < _width && z < _depth;

    internal int AreaAt(int x, int z) => InGrid(x, z) ? _areas[z * _width + x] : 0;

    public bool IsWalkable(int x, int z, int areaMask) => (AreaAt(x, z) & areaMask) != 0;

    public (int X, int Z) CellOf(Vector3 p) =>
        ((int)MathF.Floor((p.X - _minX) / _cell), (int)MathF.Floor((p.Z - _minZ) / _cell));

    public Vector3 CellCenter(int x, int z) => new(_minX + (x + 0.5f) * _cell, _height, _minZ + (z + 0.5f) * _cell);

    public bool IsWalkable(Vector3 p, int areaMask = AllAreas)
    {
        var (x, z) = CellOf(p);
        return IsWalkable(x, z, areaMask);
    }

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/>, searched ring by ring.</summary>
    public bool SamplePosition(Vector3 source, out Vector3 hit, float maxDistance, int areaMask = AllAreas)
    {
        hit = source;
        var (cx, cz) = CellOf(source);
        if (IsWalkable(cx, cz, areaMask))
        {
            hit = source with { Y = _height };
            return true;
        }
        int rings = (int)MathF.Ceiling(maxDistance / _cell);
        float best = float.MaxValue;
        bool found = false;
        for (int r = 1; r <= rings && !found; r++)
        {
            for (int dz = -r; dz <= r; dz++)
            {
                for (int dx = -r; dx <= r; dx++)
                {
                    if (Math.Abs(dx) != r && Math.Abs(dz) != r) continue;
                    if (!IsWalkable(cx + dx, cz + dz, areaMask)) continue;
                    var c = ClosestPointInCell(cx + dx, cz + dz, source);
                    float d = Vector3.DistanceSquared(c, source with { Y = _height });
                    if (d < best && d <= maxDistance * maxDistance)
                    {
                        best = d;
                        hit = c;
                        found = true;
                    }
                }
            }
        }
        return found;
    }

    private Vector3 ClosestPointInCell(int x, int z, Vector3 p)
    {
        float minX = _minX + x * _cell, minZ = _minZ + z * _cell;
        // A hair inside the cell so the point reads as walkable.
        float e = _cell * 0.01f;
        return new Vector3(Math.Clamp(p.X, minX + e, minX + _cell - e), _height, Math.Clamp(p.Z, minZ + e, minZ + _cell - e));
    }

    /// <summary>Whether a straight walk from a to b stays on walkable cells.</summary>
    public bool IsClearLine(Vector3 a, Vector3 b, int areaMask)
    {
        float length = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (_cell * 0.5f)));
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector3.Lerp(a, b, i / (float)steps);
            var (x, z) = CellOf(p);
            if (!IsWalkable(x, z, areaMask)) return false;
        }
        return true;
    }
}
