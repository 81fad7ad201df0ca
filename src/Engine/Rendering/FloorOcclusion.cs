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

/// <summary>
/// The parts of a flat slab (a floor, a road) that opaque boxes standing on it hide from a perspective
/// eye, and the rest of its top cut into rectangles. A renderer that draws only the rest fills fewer
/// pixels for the same picture: what it leaves out lies behind or under a box that is drawn anyway.
/// Buffers are kept between frames.
/// </summary>
public sealed class FloorOcclusion
{
    /// <summary>A slab is cut into no more pieces than this.</summary>
    public const int MaxPieces = 24;

    // Pieces reach this far past their cut, so neighbours overlap and no pixel falls between them.
    public const float Overlap = 0.02f;

    // A rasterizer that shades in 4x4 blocks pays about this many fragments per pixel of edge between
    // two pieces (both shade the blocks along it).
    private const float FragmentsPerSeamPixel = 4f;

    private readonly List<(Vector3 Min, Vector3 Max)> _occluders = new();
    private List<GroundRect> _pieces = new();
    private List<GroundRect> _next = new();
    private readonly List<GroundRect> _holes = new();
    private readonly List<(float Lo, float Hi)> _spans = new();

    public int OccluderCount => _occluders.Count;
    public static System.IO.TextWriter? Debug;

    public void ClearOccluders() => _occluders.Clear();

    /// <summary>An opaque box (world bounds) that hides what lies behind it this frame.</summary>
    public void AddOccluder(Vector3 min, Vector3 max) => _occluders.Add((min, max));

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

    private static bool OneAxis(float a, float b, float c)
    {
        float x = MathF.Abs(a), y = MathF.Abs(b), z = MathF.Abs(c);
        float big = MathF.Max(x, MathF.Max(y, z));
        const float Eps = 1e-5f;
        return big > 0f && (x <= Eps * big ? 1 : 0) + (y <= Eps * big ? 1 : 0) + (z <= Eps * big ? 1 : 0) == 2;
    }

    /// <summary>
    /// Cuts the top of the slab (<paramref name="top"/> its height, <paramref name="area"/> its extent) into
    /// rectangles that leave out what the occluders hide from <paramref name="eye"/>. A hole is only cut where
    /// the pixels it saves outweigh the seams it adds, at <paramref name="pixelsPerUnit"/> on the slab.
    /// </summary>
    /// <returns>False when nothing worth leaving out is hidden: draw the slab whole.</returns>
    public bool Cut(GroundRect area, float top, Vector3 eye, float pixelsPerUnit, List<GroundRect> pieces)
    {
        pieces.Clear();
        if (area.IsEmpty || eye.Y <= top || pixelsPerUnit <= 0f) return false;
        _holes.Clear();
        for (int i = 0; i < _occluders.Count; i++)
        {
            var hole = Hidden(_occluders[i].Min, _occluders[i].Max, top, eye).Intersect(area);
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
            if (Debug is not null) Debug.WriteLine($"area {area} hole {hole} saved {saved:0.00} seams {seams:0.0} ppu {pixelsPerUnit:0.0} -> {(saved * pixelsPerUnit > FragmentsPerSeamPixel * seams && _next.Count <= MaxPieces)}");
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
    /// Whether the occluders hide all of an upright side of the slab: the face over the line x = <paramref name="at"/>
    /// (<paramref name="alongZ"/>) or z = <paramref name="at"/>, from <paramref name="from"/> to <paramref name="to"/>
    /// along it, between heights <paramref name="bottom"/> and <paramref name="top"/>. Each occluder standing on the
    /// slab hides a stretch of it whose four corners it hides, and so does a box right against it on the side
    /// it faces (<paramref name="outward"/>: +1 or -1 along the axis); together the stretches must cover the side.
    /// </summary>
    public bool HidesSide(bool alongZ, float at, int outward, float from, float to, float bottom, float top, Vector3 eye)
    {
        if (eye.Y <= top) return false;
        _spans.Clear();
        const float Eps = 1e-4f;
        // A box right against the side, on the side it faces, such as the next room's floor: the sight line
        // to the side passes through the box just before it.
        float eyeAt = alongZ ? eye.X : eye.Z;
        bool facesEye = outward > 0 ? eyeAt > at : eyeAt < at;
        for (int i = 0; i < _occluders.Count && facesEye; i++)
        {
            var (min, max) = _occluders[i];
            float lo = alongZ ? min.X : min.Z, hi = alongZ ? max.X : max.Z;
            bool against = outward > 0 ? lo <= at + Eps && hi > at + Eps : hi >= at - Eps && lo < at - Eps;
            if (!against || min.Y > bottom + Eps || max.Y < top - Eps) continue;
            float a = alongZ ? min.Z : min.X, b = alongZ ? max.Z : max.X;
            if (b > from && a < to) _spans.Add((a, b));
        }
        Span<GroundRect> uppers = stackalloc GroundRect[Kinds];
        Span<GroundRect> lowers = stackalloc GroundRect[Kinds];
        for (int i = 0; i < _occluders.Count; i++)
        {
            var (min, max) = _occluders[i];
            if (!Candidates(min, max, top, eye, uppers) || !Candidates(min, max, bottom, eye, lowers)) continue;
            for (int k = 0; k < Kinds; k++) AddSpan(alongZ, at, from, to, uppers[k], lowers[k]);
        }
        if (_spans.Count == 0) return false;
        _spans.Sort(static (a, b) => a.Lo.CompareTo(b.Lo));
        float reached = from;
        for (int i = 0; i < _spans.Count && reached < to; i++)
        {
            if (_spans[i].Lo > reached) return false;
            reached = MathF.Max(reached, _spans[i].Hi);
        }
        return reached >= to;
    }

    /// <summary>The stretch of the side's line both rectangles hold, if any.</summary>
    private void AddSpan(bool alongZ, float at, float from, float to, GroundRect upper, GroundRect lower)
    {
            if (upper.IsEmpty || lower.IsEmpty) return;
            var (lo, hi) = alongZ
                ? (MathF.Max(upper.MinZ, lower.MinZ), MathF.Min(upper.MaxZ, lower.MaxZ))
                : (MathF.Max(upper.MinX, lower.MinX), MathF.Min(upper.MaxX, lower.MaxX));
            bool crosses = alongZ
                ? at >= MathF.Max(upper.MinX, lower.MinX) && at <= MathF.Min(upper.MaxX, lower.MaxX)
                : at >= MathF.Max(upper.MinZ, lower.MinZ) && at <= MathF.Min(upper.MaxZ, lower.MaxZ);
            if (crosses && lo < hi && hi > from && lo < to) _spans.Add((lo, hi));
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
