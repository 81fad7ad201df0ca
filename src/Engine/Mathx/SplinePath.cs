using System.Numerics;

namespace Drovane.Engine;

/// <summary>
/// A smooth curve through a list of points (centripetal Catmull-Rom, which neither overshoots into
/// loops nor cusps where points bunch up), walked by fraction of its length so that equal steps
/// of the fraction cover equal distances.
/// </summary>
public sealed class SplinePath
{
    private const int SamplesPerSegment = 24;
    private const float MinKnotStep = 1e-4f;

    private readonly Vector3[] _points;

    // Curve parameter (segment index plus the fraction within it) and length covered, per sample.
    private readonly float[] _sampleParams;
    private readonly float[] _sampleLengths;

    public SplinePath(IEnumerable<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var distinct = new List<Vector3>();
        foreach (var p in points)
            if (distinct.Count == 0 || Vector3.DistanceSquared(distinct[^1], p) > 1e-10f) distinct.Add(p);
        if (distinct.Count == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        _points = distinct.ToArray();

        int segments = Math.Max(_points.Length - 1, 0);
        int samples = segments * SamplesPerSegment + 1;
        _sampleParams = new float[samples];
        _sampleLengths = new float[samples];
        var previous = _points[0];
        for (int i = 1; i < samples; i++)
        {
            float u = (float)i / SamplesPerSegment;
            var p = PointAtParameter(u);
            _sampleParams[i] = u;
            _sampleLengths[i] = _sampleLengths[i - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
        Length = _sampleLengths[^1];
    }

    /// <summary>The points the curve passes through, in order (repeated neighbours dropped).</summary>
    public IReadOnlyList<Vector3> Points => _points;

    /// <summary>Length along the curve, in world units.</summary>
    public float Length { get; }

    /// <summary>The point at <paramref name="fraction"/> of the length (held to 0..1).</summary>
    public Vector3 PositionAt(float fraction) => PointAtParameter(ParameterAt(fraction));

    /// <summary>The unit direction of travel at <paramref name="fraction"/>; zero for a path of one point.</summary>
    public Vector3 TangentAt(float fraction)
    {
        if (_points.Length < 2) return Vector3.Zero;
        const float h = 1e-3f;
        float u = ParameterAt(fraction);
        float max = _points.Length - 1;
        var d = PointAtParameter(MathF.Min(u + h, max)) - PointAtParameter(MathF.Max(u - h, 0f));
        return d.LengthSquared() < 1e-14f ? Vector3.Normalize(_points[^1] - _points[0]) : Vector3.Normalize(d);
    }

    private float ParameterAt(float fraction)
    {
        if (_points.Length < 2) return 0f;
        float s = Math.Clamp(fraction, 0f, 1f) * Length;
        int hi = Array.BinarySearch(_sampleLengths, s);
        if (hi >= 0) return _sampleParams[hi];
        hi = ~hi;
        if (hi >= _sampleLengths.Length) return _sampleParams[^1];
        int lo = hi - 1;
        float span = _sampleLengths[hi] - _sampleLengths[lo];
        float k = span <= 0f ? 0f : (s - _sampleLengths[lo]) / span;
        return _sampleParams[lo] + (_sampleParams[hi] - _sampleParams[lo]) * k;
    }

    /// <summary>The curve at parameter <paramref name="u"/>: segment floor(u), from point floor(u) to the next.</summary>
    private Vector3 PointAtParameter(float u)
    {
        int n = _points.Length;
        if (n == 1) return _points[0];
        int segment = Math.Clamp((int)MathF.Floor(u), 0, n - 2);
        float local = Math.Clamp(u - segment, 0f, 1f);
        var p1 = _points[segment];
        var p2 = _points[segment + 1];
        // Mirrored stand-ins beyond the ends make the curve leave and arrive along its end chords.
        var p0 = segment > 0 ? _points[segment - 1] : 2f * p1 - p2;
        var p3 = segment + 2 < n ? _points[segment + 2] : 2f * p2 - p1;
        return CentripetalCatmullRom(p0, p1, p2, p3, local);
    }

    private static Vector3 CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float local)
    {
        float t0 = 0f;
        float t1 = t0 + KnotStep(p0, p1);
        float t2 = t1 + KnotStep(p1, p2);
        float t3 = t2 + KnotStep(p2, p3);
        float t = t1 + (t2 - t1) * local;
        var a1 = Blend(p0, p1, t0, t1, t);
        var a2 = Blend(p1, p2, t1, t2, t);
        var a3 = Blend(p2, p3, t2, t3, t);
        var b1 = Blend(a1, a2, t0, t2, t);
        var b2 = Blend(a2, a3, t1, t3, t);
        return Blend(b1, b2, t1, t2, t);
    }

    private static float KnotStep(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), MinKnotStep);

    private static Vector3 Blend(Vector3 a, Vector3 b, float ta, float tb, float t) =>
        (tb - t) / (tb - ta) * a + (t - ta) / (tb - ta) * b;
}
