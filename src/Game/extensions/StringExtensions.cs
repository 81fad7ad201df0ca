using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Drovane.Game.Extensions;

/// <summary>
/// Amount formats and text helpers. Amounts shown to the player go through
/// <see cref="ToKiloFormat(int)"/>. Stateless.
/// </summary>
public static partial class StringExtensions
{
    private const string OneDecimal = "0.#";

    /// <summary>
    /// The compact amount: from 1,000,000 the millions, else from 10,000 the thousands, floored to two
    /// decimals and then shown with at most one ("0.#", current culture) followed by "M" or "K";
    /// below 10,000 (and for negative amounts) the plain integer. 12,345 shows as 12.3K, 999,999 as 1000K.
    /// </summary>
    public static string ToKiloFormat(this int n)
    {
        // n / 1,000 floored to two decimals is floor(n / 10) / 100: exact in integers (n is positive here).
        if (n >= 1_000_000) return (n / 10_000 / 100m).ToString(OneDecimal, CultureInfo.CurrentCulture) + "M";
        if (n >= 10_000) return (n / 10 / 100m).ToString(OneDecimal, CultureInfo.CurrentCulture) + "K";
        return n.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// The compact amount of a float: the thresholds, suffixes and flooring of <see cref="ToKiloFormat(int)"/>,
    /// the division and the flooring in single precision; below 10,000 the value itself with at most one decimal.
    /// </summary>
    public static string ToKiloFormat(this float n)
    {
        if (n >= 1_000_000f) return FloorTwoDecimals(n / 1_000_000f).ToString(OneDecimal, CultureInfo.CurrentCulture) + "M";
        if (n >= 10_000f) return FloorTwoDecimals(n / 1_000f).ToString(OneDecimal, CultureInfo.CurrentCulture) + "K";
        return n.ToString(OneDecimal, CultureInfo.CurrentCulture);
    }

    private static float FloorTwoDecimals(float v) => MathF.Floor(v * 100f) / 100f;

    [GeneratedRegex("<t1>|<t2>", RegexOptions.CultureInvariant)]
    private static partial Regex TValuePattern();

    /// <summary>Every "&lt;t1&gt;" replaced by <paramref name="t1"/> and every "&lt;t2&gt;" by <paramref name="t2"/>, in one pass.</summary>
    public static string ReplaceTValues(this string template, int t1, int t2)
    {
        ArgumentNullException.ThrowIfNull(template);
        string first = t1.ToString(CultureInfo.InvariantCulture);
        string second = t2.ToString(CultureInfo.InvariantCulture);
        return TValuePattern().Replace(template, m => m.Value == "<t1>" ? first : second);
    }

    /// <summary>
    /// The text up to and including the first occurrence of <paramref name="phrase"/> (ordinal, literal);
    /// the text unchanged when either is empty or the phrase does not occur.
    /// </summary>
    [return: NotNullIfNotNull(nameof(text))]
    public static string? TruncateAfterWord(this string? text, string? phrase)
    {
        if (string.IsNullOrEmpty(text) || string.IsNullOrEmpty(phrase)) return text;
        int at = text.IndexOf(phrase, StringComparison.Ordinal);
        return at < 0 ? text : text[..(at + phrase.Length)];
    }

    /// <summary>
    /// Whether version <paramref name="a"/> is greater than version <paramref name="b"/>: the integer parts
    /// are compared over at most the first three places both have; the first difference decides.
    /// Equal versions, a shorter matching prefix and differences after the third part are not bigger.
    /// </summary>
    public static bool IsBiggerSemantic(this string? a, string? b)
    {
        var left = a.ToVersionIntegerList();
        var right = b.ToVersionIntegerList();
        int shared = Math.Min(3, Math.Min(left.Count, right.Count));
        for (int i = 0; i < shared; i++)
        {
            if (left[i] != right[i]) return left[i] > right[i];
        }
        return false;
    }

    /// <summary>The dot-separated parts of the text that read as integers, in order; other parts are dropped.</summary>
    public static List<int> ToVersionIntegerList(this string? text)
    {
        var parts = new List<int>();
        if (string.IsNullOrEmpty(text)) return parts;
        foreach (var part in text.Split('.'))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) parts.Add(value);
        }
        return parts;
    }
}
