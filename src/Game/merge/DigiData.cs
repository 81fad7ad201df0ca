using System.Globalization;

namespace Drovane.Game.Merge;

/// <summary>
/// One number of the merge game. Held by reference: the places a number moves through share the object, and a
/// merge changes its value in place.
/// </summary>
public sealed class DigiData : IEquatable<DigiData>
{
    public DigiType digiType;
    public float value;

    public DigiData() { }

    public DigiData(DigiType digiType, float value)
    {
        this.digiType = digiType;
        this.value = value;
    }

    public DigiData Copy() => new(digiType, value);

    // Exact float comparison: two numbers are the same record only bit for bit (merging uses the tolerant compare).
    public bool Equals(DigiData? other) => other is not null && other.digiType == digiType && other.value == value;
    public override bool Equals(object? obj) => obj is DigiData d && Equals(d);
    public override int GetHashCode() => HashCode.Combine(typeof(DigiData), digiType, value);
    public static bool operator ==(DigiData? a, DigiData? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(DigiData? a, DigiData? b) => !(a == b);

    public override string ToString() => DigiRules.GetBallValueString(this);
}

/// <summary>The arithmetic of the numbers: merging, their text, and how a ball changes a chip. All in 32-bit floats.</summary>
public static class DigiRules
{
    public const float MultiplierStep = 0.1f;
    public const float MultiplierStart = 1.1f;
    public const float IncreaseStart = 1f;

    /// <summary>The value after one merge of two equal numbers.</summary>
    public static float GetMergedValue(DigiType type, float value, bool oldIncrement) => type switch
    {
        DigiType.Increase => oldIncrement ? value * 2f : value + 1f,
        DigiType.Multiplier => value + MultiplierStep,
        _ => value,
    };

    /// <summary>The value one merge earlier.</summary>
    public static float GetPrevMergedValue(DigiType type, float value, bool oldIncrement) => type switch
    {
        DigiType.Increase => oldIncrement ? value * 0.5f : value - 1f,
        DigiType.Multiplier => value - MultiplierStep,
        _ => value,
    };

    /// <summary>How many merges from the starting number make this value.</summary>
    public static int GetMergedCount(DigiType type, float value, bool oldIncrement)
    {
        float count = type switch
        {
            DigiType.Increase => oldIncrement ? (float)Math.Log2(value) : value - 1f,
            DigiType.Multiplier => (value - MultiplierStart) / MultiplierStep,
            _ => value,
        };
        return RoundToInt(count);
    }

    public static float GetDefaultValue(DigiType type) => type == DigiType.Multiplier ? MultiplierStart : IncreaseStart;

    /// <summary>
    /// Halves to the even neighbour, into an int: beyond the int range it saturates at the nearer end; positive
    /// infinity gives <see cref="int.MinValue"/> as the old conversion did, and NaN gives 0.
    /// </summary>
    public static int RoundToInt(float value)
    {
        if (float.IsNaN(value)) return 0;
        if (float.IsPositiveInfinity(value)) return int.MinValue;
        double r = Math.Round((double)value, MidpointRounding.ToEven);
        if (r >= int.MaxValue) return int.MaxValue;
        if (r <= int.MinValue) return int.MinValue;
        return (int)r;
    }

    /// <summary>"+" or "x" and the value with at most 7 significant digits (x2.799999, +3).</summary>
    public static string GetBallValueString(DigiData data) =>
        (data.digiType == DigiType.Increase ? "+" : "x") + data.value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>A chip's value after it meets a ball: "+" adds, "x" multiplies, rounded half to even.</summary>
    public static int GetHandledDigiValue(int money, DigiData ball) => ball.digiType switch
    {
        DigiType.Increase => RoundToInt(ball.value + money),
        DigiType.Multiplier => RoundToInt(ball.value * money),
        _ => money,
    };

    /// <summary>Approximately equal: within a millionth of the larger, or a few of the smallest floats near zero.</summary>
    public static bool AreMergeable(DigiData? a, DigiData? b)
    {
        if (a is null || b is null || a.digiType != b.digiType) return false;
        float x = a.value, y = b.value;
        return MathF.Abs(x - y) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(x), MathF.Abs(y)), float.Epsilon * 8f);
    }
}
