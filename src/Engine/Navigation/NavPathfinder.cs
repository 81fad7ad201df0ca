/*
 * Finds a walking route over a NavSurface and gives it back as a short list of corner points.
 * FindPath snaps both ends onto walkable cells, answers at once when the straight line between
 * them is clear, and otherwise searches the grid and follows the parent links back from the end
 * cell. Line-of-sight tests then thin that chain of cells. The buffers are kept between calls, so
 * an instance can run only one search at a time.
 */
using System.Numerics;

namespace Drovane.Engine;

/// <summary>A* over a surface's cells (8 neighbours, no corner cutting), then straightened to its corners.</summary>
public sealed class NavPathfinder
{
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    /// <summary>
    /// A cell's cost, parent and closed flag count only while its stamp equals _run, which spares
    /// clearing the arrays for each search.
    /// </summary>
    private int[] _stamp = Array.Empty<int>();
    private bool[] _closed = Array.Empty<bool>();
    private int _run;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();

    private static readonly (int Dx, int Dz, float Cost)[] Neighbours =
    [
        (1, 0, 1f), (-1, 0, 1f), (0, 1, 1f), (0, -1, 1f),
        (1, 1, 1.41421356f), (1, -1, 1.41421356f), (-1, 1, 1.41421356f), (-1, -1, 1.41421356f),
    ];

    /// <summary>Fills <paramref name="corners"/> with the path from start to end (start and end included); false when no path exists.</summary>
    public bool FindPath(NavSurface surface, Vector3 start, Vector3 end, int areaMask, List<Vector3> corners)
    {
        // Emptied before any return, so a failed search leaves no corners behind.
        corners.Clear();
        if (!surface.SamplePosition(start, out var from, 2f, areaMask) || !surface.SamplePosition(end, out var to, 2f, areaMask))
            return false;
        if (surface.IsClearLine(from, to, areaMask))
        {
            corners.Add(from);
            corners.Add(to);
            return true;
        }

        int width = surface.Width, n = surface.Width * surface.Depth;
        if (_g.Length < n)
        {
            _g = new float[n];
            _parent = new int[n];
            _stamp = new int[n];
            _closed = new bool[n];
        }
        // Must come before the first Touch: it makes the previous search's entries stale.
        _run++;
        var (sx, sz) = surface.CellOf(from);
        var (ex, ez) = surface.CellOf(to);
        int startCell = sz * width + sx, endCell = ez * width + ex;
        _open.Clear();
        Touch(startCell, 0f, -1);
        _open.Enqueue(startCell, Heuristic(sx, sz, ex, ez));
        bool found = false;
        while (_open.TryDequeue(out int cell, out _))
        {
            // A cell is queued again when a cheaper way to it turns up; the costlier entry
            // surfaces later and is dropped here.
            if (_closed[cell]) continue;
            _closed[cell] = true;
            if (cell == endCell) { found = true; break; }
            int cx = cell % width, cz = cell / width;
            foreach (var (dx, dz, cost) in Neighbours)
            {
                int nx = cx + dx, nz = cz + dz;
                if (!surface.IsWalkable(nx, nz, areaMask)) continue;
                if (dx != 0 && dz != 0 && (!surface.IsWalkable(cx + dx, cz, areaMask) || !surface.IsWalkable(cx, cz + dz, areaMask))) continue;
                int next = nz * width + nx;
                float g = _g[cell] + cost;
                if (_stamp[next] == _run && (_closed[next] || g >= _g[next])) continue;
                Touch(next, g, cell);
                _open.Enqueue(next, g + Heuristic(nx, nz, ex, ez));
            }
        }
        if (!found) return false;

        _cells.Clear();
        // The start cell's parent is -1, which ends the walk back.
        for (int c = endCell; c != -1; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();
        // Keep only the corners that a straight walk cannot skip.
        corners.Add(from);
        var anchor = from;
        for (int i = 1; i < _cells.Count; i++)
        {
            var candidate = i == _cells.Count - 1 ? to : surface.CellCenter(_cells[i] % width, _cells[i] / width);
            // Once cell i is out of the anchor's sight, the centre of cell i - 1 becomes a corner
            // and the next anchor.
            if (!surface.IsClearLine(anchor, candidate, areaMask))
            {
                var previous = surface.CellCenter(_cells[i - 1] % width, _cells[i - 1] / width);
                corners.Add(previous);
                anchor = previous;
            }
        }
        corners.Add(to);
        return true;
    }

    private void Touch(int cell, float g, int parent)
    {
        if (_stamp[cell] != _run)
        {
            _stamp[cell] = _run;
            _closed[cell] = false;
        }
        _g[cell] = g;
        _parent[cell] = parent;
    }

    /// <summary>
    /// Cost in cells over open floor: 5 across and 2 along gives 5 + 0.41421356 * 2, about 5.83,
    /// which equals 2 diagonal and 3 straight steps. Obstacles can only lengthen that, so the
    /// estimate does not exceed the real cost.
    /// </summary>
    private static float Heuristic(int x, int z, int ex, int ez)
    {
        int dx = Math.Abs(x - ex), dz = Math.Abs(z - ez);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }
}
