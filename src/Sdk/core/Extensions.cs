/*
 * Stateless helpers that the rest of the SDK calls to turn names, times, enum values and sequences
 * into other forms. Enum values reach text by two routes: the name declared in an EnumMember
 * attribute, read by reflection, or the member's own name passed through the string case
 * converters. Text becomes an enum value again by either kind of name, and text that matches
 * nothing yields the enum's default instead of an error. Casing and comparison are invariant or
 * ordinal, so results do not vary with the machine's culture.
 */
using System.Globalization;
using System.Reflection;
using System.Runtime.Serialization;
using System.Text;

namespace TalpexSdk;

public static class StringExtensions
{
    /// <summary>Blanks and underscores split words and are dropped; each word's first character upper-cased, the rest lower-cased.</summary>
    public static string? ToPascalCase(this string? text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var result = new StringBuilder(text.Length);
        bool wordStart = true;
        foreach (var c in text)
        {
            if (c == ' ' || c == '_')
            {
                wordStart = true;
                continue;
            }
            // Capitals do not start a word, so AD_IMPRESSION gives AdImpression but AdImpression
            // gives Adimpression.
            result.Append(wordStart ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c));
            wordStart = false;
        }
        return result.ToString();
    }

    /// <summary>AdImpression to ad_impression, level2Start to level_2_start; blanks and "-" become "_".</summary>
    public static string? ToSnakeCase(this string? text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var result = new StringBuilder(text.Length + 8);
        result.Append(char.ToLowerInvariant(text[0]));
        for (int i = 1; i < text.Length; i++)
        {
            // The previous character comes from the source text, not the result, so underscores
            // added here do not influence later splits.
            char c = text[i], p = text[i - 1];
            if (char.IsWhiteSpace(c) || c == '-')
            {
                result.Append('_');
                continue;
            }
            // A run of capitals stays one word: HTTPServer gives httpserver. In level2Start the 2
            // splits after a letter and the S after a digit.
            bool split = (char.IsUpper(c) && p != '_' && !char.IsUpper(p))
                || (char.IsDigit(c) && (char.IsLetter(p) || p == '_'))
                || (char.IsLetter(c) && char.IsDigit(p));
            if (split) result.Append('_');
            result.Append(char.ToLowerInvariant(c));
        }
        return result.ToString();
    }
}

public static class DateTimeExtensions
{
    public static readonly DateTimeOffset UnixEpoch = new(1970, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Subtraction compares instants, so the date's own offset does not matter: 01:00 at +01:00 on
    /// 1 January 1970 gives 0. Division drops the fraction toward zero.
    /// </summary>
    public static long ToUnixTimeMilliseconds(DateTimeOffset date) => (date - UnixEpoch).Ticks / TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// A tick is 100 nanoseconds, so ten make a microsecond.
    /// </summary>
    public static long ToUnixTimeMicroseconds(this DateTimeOffset date) => (date - UnixEpoch).Ticks / 10;
}

/// <summary>Enum helpers by data name (the member's JSON name) and by case-converted name; never by the machine's culture.</summary>
public static class EnumExtensions
{
    /// <summary>The data name the value's member declares; null when it declares none.</summary>
    public static string? GetEnumMemberValue<T>(this T value) where T : struct
    {
        if (!typeof(T).IsEnum) throw new ArgumentException("T must be an enumerated type");
        try
        {
            // A combination of flags or an undefined number has no field of that name, so the
            // lookup finds null and so does the caller.
            return DataName(typeof(T).GetField(value.ToString()!, BindingFlags.Public | BindingFlags.Static));
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e);
            return value.ToString();
        }
    }

    private static string? DataName(FieldInfo? field) => field?.GetCustomAttribute<EnumMemberAttribute>()?.Value;

    /// <summary>The values whose data names are among the delimited parts (trimmed, any case), combined; unknown parts skipped.</summary>
    public static T Parse<T>(string? text, string delimiter) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(text)) return default;
        ulong bits = 0;
        var fields = typeof(T).GetFields(BindingFlags.Public | BindingFlags.Static);
        foreach (var raw in text.Split(delimiter))
        {
            var part = raw.Trim();
            foreach (var field in fields)
                if (DataName(field) is { } name && string.Equals(name, part, StringComparison.OrdinalIgnoreCase))
                    bits |= Convert.ToUInt64(field.GetValue(null), CultureInfo.InvariantCulture);
        }
        return (T)Enum.ToObject(typeof(T), bits);
    }

    /// <summary>
    /// Matches the members' own names, not their data names. Numeric text is not accepted as a
    /// value, and an unknown name cannot be told from the default member.
    /// </summary>
    public static T ToEnum<T>(this string? text, bool ignoreCase) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(text)) return default;
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, text, ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
                return Enum.Parse<T>(name);
        return default;
    }

    public static string ToPascalCaseString<T>(this T value) where T : struct, Enum => value.ToString().ToPascalCase()!;
    public static string ToSnakeCaseString<T>(this T value) where T : struct, Enum => value.ToString().ToSnakeCase()!;
    public static string ToUpperString<T>(this T value) where T : struct, Enum => value.ToString().ToUpperInvariant();

    public static IEnumerable<T> Values<T>() where T : struct, Enum => Enum.GetValues<T>();
}

public static class ListExtensions
{
    /// <summary>For each key, the first item that has it, in the order of the keys' first appearance.</summary>
    public static IEnumerable<TItem> DistinctBy<TItem, TKey>(this IEnumerable<TItem> items, Func<TItem, TKey> keySelector)
    {
        // The set is created when enumeration starts, so each pass over the result runs the source
        // and the key selector afresh.
        var seen = new HashSet<TKey>();
        foreach (var item in items)
            if (seen.Add(keySelector(item))) yield return item;
    }
}
