using System.Globalization;
using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Extensions;

/// <summary>Value pairs, decimals, linear re-mapping, index clamping and two random pickers. Stateless.</summary>
public static class NumberExtensions
{
    /// <summary>
    /// <paramref name="value"/> rounded to two decimals (ties to even) and written in the invariant culture
    /// with as many decimals as the one of the two values that has more (at most 2): 1.5 next to 2.25 gives "1.50".
    /// </summary>
    public static string HandleDecimalDueValueString(this float value, float otherValue)
    {
        double shown = Math.Round((double)value, 2, MidpointRounding.ToEven);
        double other = Math.Round((double)otherValue, 2, MidpointRounding.ToEven);
        int decimals = Math.Min(2, Math.Max(DecimalDigitCount(shown), DecimalDigitCount(other)));
        string format = decimals == 0 ? "0" : "0." + new string('0', decimals);
        return shown.ToString(format, CultureInfo.InvariantCulture);
    }

    /// <summary>Digits after the point in the invariant text, trailing zeros removed (2.50 counts 1, 3 counts 0).</summary>
    private static int DecimalDigitCount(double value)
    {
        string text = value.ToString(CultureInfo.InvariantCulture);
        int point = text.IndexOf('.');
        if (point < 0) return 0;
        int end = text.IndexOfAny(['E', 'e'], point);
        string digits = end < 0 ? text[(point + 1)..] : text[(point + 1)..end];
        return digits.TrimEnd('0').Length;
    }

    /// <summary>
    /// <paramref name="v"/> rounded to one decimal (ties to even); a whole result as its integer text,
    /// any other with one decimal ("0.0", current culture).
    /// </summary>
    public static string ToFormattedString(this float v)
    {
        float rounded = MathF.Round(v * 10f, MidpointRounding.ToEven) / 10f;
        float whole = MathF.Round(rounded);
        if (Approximately(rounded, whole))
        {
            return MathF.Abs(whole) < 9e18f
                ? ((long)whole).ToString(CultureInfo.CurrentCulture)
                : whole.ToString("0", CultureInfo.CurrentCulture);
        }
        return rounded.ToString("0.0", CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// <paramref name="x"/> mapped linearly from [xMin, xMax] to [yMin, yMax], held inside the target range when
    /// <paramref name="clamp"/> is set; yMin when xMin and xMax are equal within a relative 1e-6 (no division).
    /// </summary>
    public static float ReMap(this float x, float xMin, float xMax, float yMin, float yMax, bool clamp = true)
    {
        if (Approximately(xMin, xMax)) return yMin;
        float y = (x - xMin) / (xMax - xMin) * (yMax - yMin) + yMin;
        return clamp ? ClampBetween(y, yMin, yMax) : y;
    }

    /// <summary>The integer form of <see cref="ReMap(float, float, float, float, float, bool)"/>: yMin when xMin = xMax.</summary>
    public static float ReMap(this int x, int xMin, int xMax, float yMin, float yMax, bool clamp = true)
    {
        if (xMin == xMax) return yMin;
        float y = (float)(((double)x - xMin) / ((double)xMax - xMin)) * (yMax - yMin) + yMin;
        return clamp ? ClampBetween(y, yMin, yMax) : y;
    }

    private static float ClampBetween(float y, float a, float b) => Math.Clamp(y, MathF.Min(a, b), MathF.Max(a, b));

    /// <summary>
    /// Where the projection of <paramref name="p"/> falls on the segment from <paramref name="a"/> to
    /// <paramref name="b"/>, as a fraction of it (0 at a, 1 at b), not clamped; 0 when a and b coincide.
    /// </summary>
    public static float GetNormalizedPositionBetween(this Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared == 0f) return 0f; // a point segment has no direction: 0, not NaN
        return Vector3.Dot(p - a, ab) / lengthSquared;
    }

    /// <summary>The index raised to 0, then lowered to count - 1 (so -1 for an empty or missing collection).</summary>
    public static int MakeSafetyForIndex<T>(this int index, IReadOnlyCollection<T>? collection)
    {
        int count = collection?.Count ?? 0;
        return Math.Min(Math.Max(index, 0), count - 1);
    }

    /// <summary>The pair's first or second number, each with probability one half; never a number between them.</summary>
    public static int GetRandomInt(this (int x, int y) pair) => World.Current.Random.Range(0, 2) == 0 ? pair.x : pair.y;

    /// <summary>A uniformly random float between the pair's two numbers, both ends included.</summary>
    public static float GetRandomFloat(this Vector2 pair) => World.Current.Random.Range(pair.X, pair.Y);

    /// <summary>Equality within a relative tolerance of 1e-6 (and a few float epsilons near zero).</summary>
    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
