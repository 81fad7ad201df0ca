using System.Numerics;

namespace Drovane.Engine;

/// <summary>
/// A seedable random source. Each world owns one (<see cref="World.Random"/>), so a run started with
/// the same seed and stepped the same way draws the same numbers. Safe to call from several threads
/// (calls are serialised).
/// </summary>
public sealed class Rng
{
    // 2^24 + 1 evenly spaced steps in [0, 1], each exactly representable as a float.
    private const int ValueSteps = 1 << 24;

    private readonly object _gate = new();
    private Random _random;

    /// <summary>A source that replays the sequence of <paramref name="seed"/>.</summary>
    public Rng(int seed)
    {
        _random = new Random(seed);
        StartSeed = seed;
    }

    /// <summary>The seed the source started from, or was last reseeded with.</summary>
    public int StartSeed { get; private set; }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Seed(int seed)
    {
        lock (_gate)
        {
            _random = new Random(seed);
            StartSeed = seed;
        }
    }

    /// <summary>A whole number in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); <paramref name="minInclusive"/> when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        lock (_gate) return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included (either order).</summary>
    public float Range(float min, float max)
    {
        float t = Value;
        float lo = MathF.Min(min, max);
        float hi = MathF.Max(min, max);
        if (t <= 0f) return min;
        if (t >= 1f) return max;
        return Math.Clamp(min + (max - min) * t, lo, hi);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value
    {
        get
        {
            int step;
            lock (_gate) step = _random.Next(0, ValueSteps + 1);
            return step / (float)ValueSteps;
        }
    }

    /// <summary>A point inside or on the sphere of radius 1, uniformly distributed by volume.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point inside or on the circle of radius 1, uniformly distributed by area.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
