using System.Numerics;

namespace Drovane.Engine;

/// <summary>A rectangle on the ground plane: x across, z forward.</summary>
public readonly record struct GroundRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public float Area => Width * Depth;
    public bool IsEmpty => MaxX <= MinX || MaxZ <= MinZ;

    public GroundRect Intersect(GroundRect o) =>
        new(MathF.Max(MinX, o.MinX), MathF.Max(MinZ, o.MinZ), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxZ, o.MaxZ));

    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
}

/// <summary>A line of sight: where it starts and which way it goes.</summary>
public readonly record struct SightLine(Vector3 From, Vector3 Direction);

/// <summary>
/// The parts of a flat slab (a floor, a road) that opaque boxes standing on it hide from a perspective
/// eye: the rest of its top cut into rectangles, and the sides hidden whole. A renderer that draws only
/// the rest fills fewer pixels for the same picture: what it leaves out lies behind or under a box that
/// is drawn anyway.
/// Buffers are kept between frames.
/// </summary>
public sealed class FloorOcclusion
{
    /// <summary>A slab is cut into no more pieces than this.</summary>
    public const int MaxPieces = 64;

    // Pieces reach this far past their cut, so neighbours overlap and no pixel falls between them.
    public const float Overlap = 0.02f;

    // A rasterizer that shades in 4x4 blocks pays about this many fragments per pixel of edge between
    // two pieces (both shade the blocks along it).
    private const float FragmentsPerSeamPixel = 4f;

    private readonly List<(Vector3 Min, Vector3 Max)> _occluders = new();
    private readonly List<(SightLine A, SightLine B, SightLine C, SightLine D)> _covers = new();
    private List<GroundRect> _pieces = new();
    private List<GroundRect> _next = new();
    private readonly List<GroundRect> _holes = new();

    // Where on the ground each occluder can hide anything from the eye they were worked out for: a quick
    // test that leaves most boxes out of most slabs.
    private readonly List<GroundRect> _reach = new();
    private Vector3 _reachEye = new(float.NaN);

    // How far below a box's foot its reach is worked out; a slab lower still may lose a little it could hide.
    private const float ReachDepth = 1f;

    public void ClearOccluders()
    {
        _occluders.Clear();
        _covers.Clear();
        _reachEye = new Vector3(float.NaN);
    }

    /// <summary>An opaque box (world bounds) that hides what lies behind it this frame.</summary>
    public void AddOccluder(Vector3 min, Vector3 max)
    {
        _occluders.Add((min, max));
        _reachEye = new Vector3(float.NaN);
    }

    /// <summary>
    /// Something opaque painted over the whole view after the world, such as a panel of the screen's
    /// interface: the sight lines through its four corners, in order round it. Nothing seen through it shows.
    /// </summary>
    public void AddCover(SightLine a, SightLine b, SightLine c, SightLine d) => _covers.Add((a, b, c, d));

    /// <summary>
    /// A rectangle on the plane y = <paramref name="top"/> seen only through the cover: inside the four-sided
    /// patch its sight lines meet the plane in. Empty when a sight line misses the plane.
    /// </summary>
    public static GroundRect UnderCover(SightLine a, SightLine b, SightLine c, SightLine d, float top)
    {
        Span<Vector2> quad = stackalloc Vector2[4];
        if (!OnPlane(a, top, out quad[0]) || !OnPlane(b, top, out quad[1]) || !OnPlane(c, top, out quad[2]) || !OnPlane(d, top, out quad[3]))
            return default;
        // The middle two of each axis: the patch is near enough a rectangle that this fits inside it, and is checked.
        Span<float> xs = [quad[0].X, quad[1].X, quad[2].X, quad[3].X];
        Span<float> zs = [quad[0].Y, quad[1].Y, quad[2].Y, quad[3].Y];
        xs.Sort();
        zs.Sort();
        var rect = new GroundRect(xs[1], zs[1], xs[2], zs[2]);
        if (rect.IsEmpty) return default;
        return Inside(quad, rect.MinX, rect.MinZ) && Inside(quad, rect.MaxX, rect.MinZ)
            && Inside(quad, rect.MaxX, rect.MaxZ) && Inside(quad, rect.MinX, rect.MaxZ) ? rect : default;
    }

    private static bool OnPlane(SightLine line, float top, out Vector2 point)
    {
        point = default;
        if (line.Direction.Y >= -1e-6f) return false;
        float t = (top - line.From.Y) / line.Direction.Y;
        if (t < 0f) return false;
        var p = line.From + t * line.Direction;
        point = new Vector2(p.X, p.Z);
        return true;
    }

    /// <summary>Whether the point lies inside the convex quadrilateral, whichever way round it winds.</summary>
    private static bool Inside(ReadOnlySpan<Vector2> quad, float x, float z)
    {
        int sign = 0;
        for (int i = 0; i < 4; i++)
        {
            var p = quad[i];
            var q = quad[(i + 1) % 4];
            float cross = (q.X - p.X) * (z - p.Y) - (q.Y - p.Y) * (x - p.X);
            int s = cross > 0f ? 1 : cross < 0f ? -1 : 0;
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    private List<GroundRect> ReachFrom(Vector3 eye)
    {
        if (_reachEye == eye) return _reach;
        _reach.Clear();
        for (int i = 0; i < _occluders.Count; i++)
        {
            var (min, max) = _occluders[i];
            float plane = min.Y - ReachDepth;
            if (max.Y >= eye.Y || plane >= eye.Y)
            {
                _reach.Add(default);
                continue;
            }
            float h = eye.Y - plane;
            float near = h / (eye.Y - min.Y), far = h / (eye.Y - max.Y);
            var (_, x) = Spans(min.X, max.X, eye.X, near, far);
            var (_, z) = Spans(min.Z, max.Z, eye.Z, near, far);
            _reach.Add(new GroundRect(MathF.Min(x.Lo, min.X), MathF.Min(z.Lo, min.Z), MathF.Max(x.Hi, max.X), MathF.Max(z.Hi, max.Z)));
        }
        _reachEye = eye;
        return _reach;
    }

    private static bool Reaches(GroundRect reach, GroundRect area) =>
        reach.MinX <= area.MaxX + SideSlack && reach.MaxX >= area.MinX - SideSlack && reach.MinZ <= area.MaxZ + SideSlack && reach.MaxZ >= area.MinZ - SideSlack;

    /// <summary>
    /// The world bounds of the unit box (one unit across about the origin) that <paramref name="m"/>
    /// places, when the box stays axis-aligned: each axis maps onto one world axis.
    /// </summary>
    public static bool TryAxisAligned(in Matrix4x4 m, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        if (!OneAxis(m.M11, m.M12, m.M13) || !OneAxis(m.M21, m.M22, m.M23) || !OneAxis(m.M31, m.M32, m.M33)) return false;
        var half = 0.5f * new Vector3(
            MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31),
            MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32),
            MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
        var centre = m.Translation;
        min = centre - half;
        max = centre + half;
        return true;
    }

    /// <summary>
    /// The largest box inside the unit cylinder (radius 0.5 about the y axis, one unit high, centred)
    /// that <paramref name="m"/> places, when the cylinder stays upright and axis-aligned: it hides no more
    /// than the cylinder does.
    /// </summary>
    public static bool TryInsideUprightCylinder(in Matrix4x4 m, out Vector3 min, out Vector3 max)
    {
        if (!TryAxisAligned(m, out min, out max) || MathF.Abs(m.M22) < MathF.Abs(m.M21) || MathF.Abs(m.M22) < MathF.Abs(m.M23)) return false;
        var centre = 0.5f * (min + max);
        var half = 0.5f * (max - min) * new Vector3(InscribedSquare, 1f, InscribedSquare);
        min = centre - half;
        max = centre + half;
        return true;
    }

    // Half the side of the square inside a circle, over the circle's radius.
    private const float InscribedSquare = 0.70710677f;

    private static bool OneAxis(float a, float b, float c)
    {
        float x = MathF.Abs(a), y = MathF.Abs(b), z = MathF.Abs(c);
        float big = MathF.Max(x, MathF.Max(y, z));
        const float Eps = 1e-5f;
        return big > 0f && (x <= Eps * big ? 1 : 0) + (y <= Eps * big ? 1 : 0) + (z <= Eps * big ? 1 : 0) == 2;
    }

    /// <summary>
    /// Cuts the top of the slab (<paramref name="top"/> its height, <paramref name="area"/> its extent) into
    /// rectangles that leave out what the occluders hide from <paramref name="eye"/> and what lies under the covers. A hole is only cut where
    /// the pixels it saves outweigh the seams it adds, at <paramref name="pixelsPerUnit"/> on the slab.
    /// </summary>
    /// <returns>False when nothing worth leaving out is hidden: draw the slab whole.</returns>
    public bool Cut(GroundRect area, float top, Vector3 eye, float pixelsPerUnit, List<GroundRect> pieces)
    {
        pieces.Clear();
        if (area.IsEmpty || eye.Y <= top || pixelsPerUnit <= 0f) return false;
        _holes.Clear();
        var reach = ReachFrom(eye);
        for (int i = 0; i < _occluders.Count; i++)
        {
            if (!Reaches(reach[i], area)) continue;
            var hole = Hidden(_occluders[i].Min, _occluders[i].Max, top, eye).Intersect(area);
            if (!hole.IsEmpty) _holes.Add(hole);
        }
        for (int i = 0; i < _covers.Count; i++)
        {
            var (a, b, c, d) = _covers[i];
            var hole = UnderCover(a, b, c, d, top).Intersect(area);
            if (!hole.IsEmpty) _holes.Add(hole);
        }
        if (_holes.Count == 0) return false;
        _holes.Sort(static (a, b) => b.Area.CompareTo(a.Area));

        _pieces.Clear();
        _pieces.Add(area);
        bool cut = false;
        for (int h = 0; h < _holes.Count; h++)
        {
            var hole = _holes[h];
            Subtract(_pieces, hole, _next);
            if (_next.Count > MaxPieces) continue;
            float saved = Area(_pieces) - Area(_next);
            float seams = Seams(_next) - Seams(_pieces);
            if (saved * pixelsPerUnit <= FragmentsPerSeamPixel * seams) continue;
            (_pieces, _next) = (_next, _pieces);
            cut = true;
        }
        if (!cut) return false;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            pieces.Add(new GroundRect(p.MinX - Overlap, p.MinZ - Overlap, p.MaxX + Overlap, p.MaxZ + Overlap).Intersect(area));
        }
        return true;
    }

    /// <summary>
    /// The upright sides of the slab between <paramref name="min"/> and <paramref name="max"/> that the occluders
    /// hide all of from <paramref name="eye"/>. Each occluder standing on the slab hides a stretch of a side whose
    /// four corners it hides, and so does a box right against a side on the side it faces, such as the next
    /// room's floor (the sight line passes through it just before); together the stretches must cover the side.
    /// </summary>
    public BoxFaces HiddenSides(Vector3 min, Vector3 max, Vector3 eye)
    {
        if (eye.Y <= max.Y) return BoxFaces.None;
        for (int side = 0; side < SideCount; side++) _sideSpans[side].Clear();
        Span<GroundRect> uppers = stackalloc GroundRect[Kinds];
        Span<GroundRect> lowers = stackalloc GroundRect[Kinds];
        var area = new GroundRect(min.X - SideSlack, min.Z - SideSlack, max.X + SideSlack, max.Z + SideSlack);
        var reach = ReachFrom(eye);
        for (int i = 0; i < _occluders.Count; i++)
        {
            var (lo, hi) = _occluders[i];
            // A box against a side lies within the slab's outline grown by nothing, so it passes too.
            if (!Reaches(reach[i], area)) continue;
            for (int side = 0; side < SideCount; side++) AddAgainst(side, min, max, lo, hi, eye);
            if (!Candidates(lo, hi, max.Y, eye, uppers) || !Touches(uppers, area) || !Candidates(lo, hi, min.Y, eye, lowers)) continue;
            for (int side = 0; side < SideCount; side++)
                for (int k = 0; k < Kinds; k++) AddSpan(side, min, max, uppers[k], lowers[k]);
        }
        var hidden = BoxFaces.None;
        for (int side = 0; side < SideCount; side++)
        {
            var (from, to) = Extent(side, min, max);
            if (Covers(_sideSpans[side], from, to)) hidden |= SideFaces[side];
        }
        return hidden;
    }

    private const int SideCount = 4;
    private const float SideSlack = 1e-3f;
    private static readonly BoxFaces[] SideFaces = [BoxFaces.Right, BoxFaces.Left, BoxFaces.Front, BoxFaces.Back];
    private readonly List<(float Lo, float Hi)>[] _sideSpans = [new(), new(), new(), new()];

    // Sides 0 and 1 are the lines x = max.X and x = min.X, running along z; 2 and 3 are z = max.Z and z = min.Z.
    private static bool AlongZ(int side) => side < 2;
    private static float At(int side, Vector3 min, Vector3 max) => side switch { 0 => max.X, 1 => min.X, 2 => max.Z, _ => min.Z };
    private static int Outward(int side) => side % 2 == 0 ? 1 : -1;
    private static (float From, float To) Extent(int side, Vector3 min, Vector3 max) => AlongZ(side) ? (min.Z, max.Z) : (min.X, max.X);

    private static bool Touches(Span<GroundRect> rects, GroundRect area)
    {
        for (int k = 0; k < rects.Length; k++)
            if (!rects[k].IsEmpty && !rects[k].Intersect(area).IsEmpty) return true;
        return false;
    }

    /// <summary>A box right against the side, on the side it faces, from the slab's bottom to its top.</summary>
    private void AddAgainst(int side, Vector3 min, Vector3 max, Vector3 lo, Vector3 hi, Vector3 eye)
    {
        const float Eps = 1e-4f;
        bool alongZ = AlongZ(side);
        float at = At(side, min, max), eyeAt = alongZ ? eye.X : eye.Z;
        int outward = Outward(side);
        if (outward > 0 ? eyeAt <= at : eyeAt >= at) return;
        float a = alongZ ? lo.X : lo.Z, b = alongZ ? hi.X : hi.Z;
        bool against = outward > 0 ? a <= at + Eps && b > at + Eps : b >= at - Eps && a < at - Eps;
        if (!against || lo.Y > min.Y + Eps || hi.Y < max.Y - Eps) return;
        var (from, to) = Extent(side, min, max);
        float start = alongZ ? lo.Z : lo.X, end = alongZ ? hi.Z : hi.X;
        if (end > from && start < to) _sideSpans[side].Add((start, end));
    }

    /// <summary>The stretch of the side both rectangles hold, if any: its top edge in one, its bottom edge in the other.</summary>
    private void AddSpan(int side, Vector3 min, Vector3 max, GroundRect upper, GroundRect lower)
    {
        if (upper.IsEmpty || lower.IsEmpty) return;
        bool alongZ = AlongZ(side);
        float at = At(side, min, max);
        var (lo, hi) = alongZ
            ? (MathF.Max(upper.MinZ, lower.MinZ), MathF.Min(upper.MaxZ, lower.MaxZ))
            : (MathF.Max(upper.MinX, lower.MinX), MathF.Min(upper.MaxX, lower.MaxX));
        bool crosses = alongZ
            ? at >= MathF.Max(upper.MinX, lower.MinX) && at <= MathF.Min(upper.MaxX, lower.MaxX)
            : at >= MathF.Max(upper.MinZ, lower.MinZ) && at <= MathF.Min(upper.MaxZ, lower.MaxZ);
        var (from, to) = Extent(side, min, max);
        if (crosses && lo < hi && hi > from && lo < to) _sideSpans[side].Add((lo, hi));
    }

    private static bool Covers(List<(float Lo, float Hi)> spans, float from, float to)
    {
        if (spans.Count == 0) return false;
        spans.Sort(static (a, b) => a.Lo.CompareTo(b.Lo));
        float reached = from;
        for (int i = 0; i < spans.Count && reached < to; i++)
        {
            if (spans[i].Lo > reached) return false;
            reached = MathF.Max(reached, spans[i].Hi);
        }
        return reached >= to;
    }

    /// <summary>
    /// A rectangle on the plane y = <paramref name="top"/> every point of which the box hides from the eye;
    /// empty when the box does not stand wholly above the plane and below the eye.
    /// </summary>
    public static GroundRect Hidden(Vector3 min, Vector3 max, float top, Vector3 eye)
    {
        Span<GroundRect> rects = stackalloc GroundRect[Kinds];
        if (!Candidates(min, max, top, eye, rects)) return default;
        var best = default(GroundRect);
        float area = 0f;
        // The two that span the box's whole height are the larger ones.
        for (int k = 0; k < 2; k++)
            if (!rects[k].IsEmpty && rects[k].Area > area) (best, area) = (rects[k], rects[k].Area);
        return best;
    }

    private const int Kinds = 4;

    /// <summary>
    /// Rectangles on the plane y = <paramref name="top"/> every point of which the box hides from the eye
    /// (some may be empty); false when the box does not stand wholly above the plane and below the eye.
    /// </summary>
    private static bool Candidates(Vector3 min, Vector3 max, float top, Vector3 eye, Span<GroundRect> rects)
    {
        const float Eps = 1e-4f;
        if (min.Y < top - Eps || max.Y >= eye.Y - Eps) return false;
        // Seen from the eye, the box's level slice at height y lies on the plane scaled about the point
        // under the eye by 1/s, s = (eye.y - y) / (eye.y - top). Points inside the slice's image for some
        // y between the box's bottom and top are hidden. Along one axis take the span every slice covers,
        // along the other the span some slice covers: every point of that rectangle is then inside the
        // image of one slice. The images of the bottom and the top slice are hidden whole too.
        float h = eye.Y - top;
        float near = h / (eye.Y - MathF.Max(min.Y, top)), far = h / (eye.Y - max.Y);
        var (xAll, xAny) = Spans(min.X, max.X, eye.X, near, far);
        var (zAll, zAny) = Spans(min.Z, max.Z, eye.Z, near, far);
        rects[0] = new GroundRect(xAll.Lo, zAny.Lo, xAll.Hi, zAny.Hi);
        rects[1] = new GroundRect(xAny.Lo, zAll.Lo, xAny.Hi, zAll.Hi);
        rects[2] = Slice(min, max, eye, near);
        rects[3] = Slice(min, max, eye, far);
        return true;
    }

    private static GroundRect Slice(Vector3 min, Vector3 max, Vector3 eye, float k) =>
        new(eye.X + (min.X - eye.X) * k, eye.Z + (min.Z - eye.Z) * k, eye.X + (max.X - eye.X) * k, eye.Z + (max.Z - eye.Z) * k);

    /// <param name="near">1/s of the lowest slice.</param>
    /// <param name="far">1/s of the highest slice.</param>
    private static ((float Lo, float Hi) All, (float Lo, float Hi) Any) Spans(float lo, float hi, float eye, float near, float far)
    {
        float lo1 = eye + (lo - eye) * near, lo2 = eye + (lo - eye) * far;
        float hi1 = eye + (hi - eye) * near, hi2 = eye + (hi - eye) * far;
        return ((MathF.Max(lo1, lo2), MathF.Min(hi1, hi2)), (MathF.Min(lo1, lo2), MathF.Max(hi1, hi2)));
    }

    /// <summary>Each piece less the hole: whole strips before and behind it, then what is left either side.</summary>
    private static void Subtract(List<GroundRect> pieces, GroundRect hole, List<GroundRect> into)
    {
        into.Clear();
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var o = p.Intersect(hole);
            if (o.IsEmpty)
            {
                into.Add(p);
                continue;
            }
            // Cut along the piece's longer side first: the seams come out shorter.
            if (p.Width >= p.Depth)
            {
                if (p.MinX < o.MinX) into.Add(p with { MaxX = o.MinX });
                if (o.MaxX < p.MaxX) into.Add(p with { MinX = o.MaxX });
                if (p.MinZ < o.MinZ) into.Add(new GroundRect(o.MinX, p.MinZ, o.MaxX, o.MinZ));
                if (o.MaxZ < p.MaxZ) into.Add(new GroundRect(o.MinX, o.MaxZ, o.MaxX, p.MaxZ));
            }
            else
            {
                if (p.MinZ < o.MinZ) into.Add(p with { MaxZ = o.MinZ });
                if (o.MaxZ < p.MaxZ) into.Add(p with { MinZ = o.MaxZ });
                if (p.MinX < o.MinX) into.Add(new GroundRect(p.MinX, o.MinZ, o.MinX, o.MaxZ));
                if (o.MaxX < p.MaxX) into.Add(new GroundRect(o.MaxX, o.MinZ, p.MaxX, o.MaxZ));
            }
        }
    }

    private static float Area(List<GroundRect> pieces)
    {
        float sum = 0f;
        for (int i = 0; i < pieces.Count; i++) sum += pieces[i].Area;
        return sum;
    }

    /// <summary>
    /// What the pieces' edges cost beyond the slab's own outline, in units: their edges (shared ones are
    /// shaded from both sides) and each piece's diagonal, where its two triangles meet.
    /// </summary>
    private static float Seams(List<GroundRect> pieces)
    {
        float sum = 0f;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            sum += p.Width + p.Depth + MathF.Sqrt(p.Width * p.Width + p.Depth * p.Depth);
        }
        return sum;
    }
}
