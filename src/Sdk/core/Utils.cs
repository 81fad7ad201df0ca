/*
 * Gathers stateless helpers for the SDK: wall-clock times, device facts for the backend, hashing,
 * typed reads from loosely typed JSON maps, and version comparison. Time flows through one Clock
 * property, which takes the current World's wall clock when there is one, so most helpers also
 * work before a World exists; pausing and resuming need a World. The language path runs from the
 * process locale through LanguageOf to a SystemLanguage value, whose number then picks a backend
 * code. The map getters share TryGet and InvariantCultureToString, so a missing, null or
 * unreadable value ends in the caller's default instead of an exception.
 */
using System.Collections;
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Drovane.Engine;
using Newtonsoft.Json;

namespace TalpexSdk;

/// <summary>System languages, numbered as the device reports them.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// The numbers are indexes into Utils.LanguageCodes, so a value added, removed or moved here
    /// needs the same change in that table; both now have 44 entries, 0 to 43.
    /// </summary>
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7,
    Danish = 8, Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15,
    Greek = 16, Hebrew = 17, Hungarian = 18, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22,
    Korean = 23, Latvian = 24, Lithuanian = 25, Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29,
    Russian = 30, SerboCroatian = 31, Slovak = 32, Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36,
    Turkish = 37, Ukrainian = 38, Vietnamese = 39, ChineseSimplified = 40, ChineseTraditional = 41, Hindi = 42,
    Unknown = 43,
}

/// <summary>The SDK's time, device, hashing and loose-map helpers.</summary>
public static class Utils
{
    // Indexed by SystemLanguage; the backend expects these codes as they stand.
    private static readonly string[] LanguageCodes =
    [
        "af", "ar", "eu", "by", "bg", "ca", "zh", "cs", "da", "nl", "en", "et", "fo", "fi", "fr", "de", "el", "iw",
        "hu", "is", "in", "it", "ja", "ko", "lv", "lt", "no", "pl", "pt", "ro", "ru", "sh", "sk", "sl", "es", "sv",
        "th", "tr", "uk", "vi", "en", "en", "en", "en",
    ];

    /// <summary>
    /// Looked up on each use and not stored, so the helpers follow a World that is created or
    /// replaced later.
    /// </summary>
    private static TimeProvider Clock => World.HasCurrent ? World.Current.WallClock : TimeProvider.System;

    // ---- time ------------------------------------------------------------------------------------

    public static long TimestampMilliseconds => Clock.GetUtcNow().ToUnixTimeMilliseconds();
    /// <summary>
    /// Whole seconds, with the fraction dropped: 1999 ms past the epoch reads as 1.
    /// </summary>
    public static long TimestampSeconds => Clock.GetUtcNow().ToUnixTimeSeconds();
    public static long TimestampMicroseconds => Clock.GetUtcNow().ToUnixTimeMicroseconds();

    /// <summary>
    /// Comes from the World's engine clock, not the wall clock, so it reads 0 while there is no
    /// World.
    /// </summary>
    public static float RealTimeSinceStartup => World.HasCurrent ? World.Current.Clock.RealTime : 0f;

    /// <summary>
    /// ToBinary keeps the Local kind with the ticks, so ToDateTime gives back the same instant,
    /// shown in the local time of the machine that reads it.
    /// </summary>
    public static string NowToBinaryString() => Clock.GetLocalNow().LocalDateTime.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Expects the text NowToBinaryString writes; null or anything that is not a long throws,
    /// unlike Parse, which falls back to the earliest date.
    /// </summary>
    public static DateTime ToDateTime(string binary) => DateTime.FromBinary(long.Parse(binary, CultureInfo.InvariantCulture));

    /// <summary>
    /// The double divisor keeps the fraction: 1500 ms gives 1.5, where a whole-number division
    /// would give 1.
    /// </summary>
    public static double ToSeconds(long milliseconds) => milliseconds / 1000d;
    public static double ToMinutes(long milliseconds) => milliseconds / 60000d;

    /// <summary>The date in the text, read the same on every machine; the earliest date for an empty or unreadable text.</summary>
    public static DateTime Parse(string? text) =>
        !string.IsNullOrEmpty(text) && DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
            ? date
            : DateTime.MinValue;

    /// <summary>
    /// The date must be in UTC: subtracting DateTime values ignores their kind, so a local time
    /// would shift the result by the zone's offset.
    /// </summary>
    public static string ToTimeAgo(DateTime date)
    {
        var span = Clock.GetUtcNow().UtcDateTime - date;
        // Seconds, Minutes, Hours and Days are components of the span, not totals; they can stand
        // for the whole here because each test has ruled out the next larger unit. 90 seconds
        // fails this test and reads "1 minutes ago". A future date gives a negative span and also
        // lands here.
        if (span.TotalSeconds < 60) return string.Format(CultureInfo.InvariantCulture, "{0} seconds ago", span.Seconds);
        if (span.TotalMinutes < 60) return string.Format(CultureInfo.InvariantCulture, "{0} minutes ago", span.Minutes);
        if (span.TotalHours < 24) return string.Format(CultureInfo.InvariantCulture, "{0} hours ago", span.Hours);
        if (span.TotalDays < 30) return string.Format(CultureInfo.InvariantCulture, "{0} days ago", span.Days);
        // Months are 30 days and years 365, both cut to whole numbers: 59 days gives 1 month, 364
        // days gives 12 months, 365 days gives 1 year.
        if (span.TotalDays < 365) return string.Format(CultureInfo.InvariantCulture, "{0} months ago", (int)(span.TotalDays / 30));
        return string.Format(CultureInfo.InvariantCulture, "{0} years ago", (int)(span.TotalDays / 365));
    }

    // ---- device and identity ---------------------------------------------------------------------

    public static string GetLanguageCode(SystemLanguage language)
    {
        // An enum variable can hold a number that has no name, so the range is checked before
        // indexing; 99 gives "en".
        int index = (int)language;
        return index >= 0 && index < LanguageCodes.Length ? LanguageCodes[index] : "en";
    }

    /// <summary>The code of the device's language.</summary>
    public static string GetLanguageCode() => GetLanguageCode(DeviceLanguage());

    /// <summary>The device's language from the locale the process runs under (LANG and its kin on the desktop).</summary>
    public static SystemLanguage DeviceLanguage()
    {
        // LC_ALL wins over LANG, and an empty variable counts as unset. The culture name is the
        // last resort; for the invariant culture it is empty, which LanguageOf turns into Unknown.
        var locale = Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all
            : Environment.GetEnvironmentVariable("LANG") is { Length: > 0 } lang ? lang
            : CultureInfo.CurrentUICulture.Name;
        return LanguageOf(locale);
    }

    /// <summary>The language of a locale name such as "de_DE.UTF-8" or "pt-BR"; Unknown when it names none.</summary>
    public static SystemLanguage LanguageOf(string? locale)
    {
        // The locale "C" has a single character and stops here, before the two-character slice
        // below could throw.
        if (string.IsNullOrEmpty(locale) || locale.Length < 2) return SystemLanguage.Unknown;
        var code = locale[..2].ToLowerInvariant();
        if (code == "zh")
        {
            // Script and region sit after the language code, so the whole name is searched:
            // "zh_TW.UTF-8" and "zh-Hant" are Traditional, "zh_CN" and a bare "zh" Simplified.
            var rest = locale.ToUpperInvariant();
            return rest.Contains("TW") || rest.Contains("HK") || rest.Contains("HANT") ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        }
        // Locales name these languages by codes the table spells otherwise ("by", "iw", "in",
        // "no"), so the search below would miss them.
        if (code == "be") return SystemLanguage.Belarusian;
        if (code == "he") return SystemLanguage.Hebrew;
        if (code == "id") return SystemLanguage.Indonesian;
        if (code == "nb" || code == "nn") return SystemLanguage.Norwegian;
        // Stops before ChineseSimplified because the entries from there on are "en" and identify
        // no language of their own. Hindi lies in that range, hence its separate test after the
        // loop.
        for (int i = 0; i < (int)SystemLanguage.ChineseSimplified; i++)
            if (LanguageCodes[i] == code) return (SystemLanguage)i;
        return code == "hi" ? SystemLanguage.Hindi : SystemLanguage.Unknown;
    }

    public static string DeviceCpuArch => CpuArch(RuntimeInformation.ProcessArchitecture.ToString(), Environment.Is64BitProcess);

    /// <summary>The architecture text for a processor type as the device names it.</summary>
    public static string CpuArch(string processorType, bool is64BitProcess)
    {
        // The exact text "n/a" is tested first, as it would otherwise fall through to the x86
        // names. "Arm64" in a 64-bit process gives "ARM64"; a name without "ARM" gives "x86_64" or
        // "x86" by the process width alone.
        if (processorType == "n/a") return "unsupported_identifier";
        if (processorType.Contains("ARM", StringComparison.OrdinalIgnoreCase)) return is64BitProcess ? "ARM64" : "ARM";
        return is64BitProcess ? "x86_64" : "x86";
    }

    public static string GetTimezone() => Clock.LocalTimeZone.DisplayName;

    /// <summary>The local zone's offset from UTC now, as "05:30:00" ("-" only when negative).</summary>
    public static string GetTimezoneOffset() => TimezoneOffsetText(Clock.LocalTimeZone.GetUtcOffset(Clock.GetUtcNow()));

    /// <summary>
    /// The constant format does not vary with culture: minus three and a half hours gives
    /// "-03:30:00".
    /// </summary>
    public static string TimezoneOffsetText(TimeSpan offset) => offset.ToString("c", CultureInfo.InvariantCulture);

    /// <summary>HMAC-SHA256 of the UTF-8 data keyed with the UTF-8 secret, as 64 lower-case hex digits.</summary>
    public static string GenerateHash(string data, string secretKey)
    {
        var hash = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secretKey), Encoding.UTF8.GetBytes(data));
        return Convert.ToHexStringLower(hash);
    }

    public static string GenerateUuid(bool upper = false)
    {
        var text = Guid.NewGuid().ToString("D");
        return upper ? text.ToUpperInvariant() : text;
    }

    /// <summary>The text escaped for a URL, blanks as "%20".</summary>
    public static string ReplaceEscapeCharsForUrl(string url) => WebUtility.UrlEncode(url).Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>
    /// Stops scaled game time only; code that counts in real time, such as the splash's minimum
    /// duration, runs on.
    /// </summary>
    public static void PauseGame() => World.Current.Clock.TimeScale = 0f;
    /// <summary>
    /// Sets the scale to 1 whatever it was before the pause, so a game running at 0.5 has to
    /// restore that itself.
    /// </summary>
    public static void ResumeGame() => World.Current.Clock.TimeScale = 1f;

    // ---- loose maps ------------------------------------------------------------------------------

    private static bool TryGet(IDictionary<string, object?>? map, string key, out object value)
    {
        // A key present with a null value counts as missing, so callers see their default for a
        // JSON null too.
        if (map is not null && map.TryGetValue(key, out var v) && v is not null)
        {
            value = v;
            return true;
        }
        // Null despite the non-null type: callers must test the returned bool before they touch
        // the value.
        value = null!;
        return false;
    }

    public static string? GetStringFromDictionary(IDictionary<string, object?>? map, string key, string? defaultValue) =>
        TryGet(map, key, out var v) ? InvariantCultureToString(v) : defaultValue;

    /// <summary>
    /// Hands out the nested map itself, not a copy, so changes to it show in the outer map. The
    /// type must match exactly; a Newtonsoft JObject gives the default.
    /// </summary>
    public static Dictionary<string, object?>? GetDictionaryFromDictionary(IDictionary<string, object?>? map, string key, Dictionary<string, object?>? defaultValue) =>
        TryGet(map, key, out var v) && v is Dictionary<string, object?> d ? d : defaultValue;

    public static List<object?>? GetListFromDictionary(IDictionary<string, object?>? map, string key, List<object?>? defaultValue) =>
        TryGet(map, key, out var v) && v is List<object?> l ? l : defaultValue;

    /// <summary>
    /// Accepts true and false in any letter case, as a bool or as text; a number such as 1 does not
    /// parse and gives the default.
    /// </summary>
    public static bool GetBoolFromDictionary(IDictionary<string, object?>? map, string key, bool defaultValue) =>
        TryGet(map, key, out var v) && bool.TryParse(InvariantCultureToString(v), out var b) ? b : defaultValue;

    /// <summary>
    /// Going through text lets a boxed long, a double or a string all be read. 3.0 becomes "3" and
    /// parses; 2.5 and 5000000000 do not fit an int and give the default.
    /// </summary>
    public static int GetIntFromDictionary(IDictionary<string, object?>? map, string key, int defaultValue) =>
        TryGet(map, key, out var v) && int.TryParse(InvariantCultureToString(v), NumberStyles.Any, CultureInfo.InvariantCulture, out var n) ? n : defaultValue;

    public static long GetLongFromDictionary(IDictionary<string, object?>? map, string key, long defaultValue) =>
        TryGet(map, key, out var v) && long.TryParse(InvariantCultureToString(v), NumberStyles.Any, CultureInfo.InvariantCulture, out var n) ? n : defaultValue;

    /// <summary>
    /// A number too large for a float parses as infinity, so it does not fall back to the default
    /// as an oversized int does.
    /// </summary>
    public static float GetFloatFromDictionary(IDictionary<string, object?>? map, string key, float defaultValue) =>
        TryGet(map, key, out var v) && float.TryParse(InvariantCultureToString(v), NumberStyles.Any, CultureInfo.InvariantCulture, out var n) ? n : defaultValue;

    public static double GetDoubleFromDictionary(IDictionary<string, object?>? map, string key, double defaultValue) =>
        TryGet(map, key, out var v) && double.TryParse(InvariantCultureToString(v), NumberStyles.Any, CultureInfo.InvariantCulture, out var n) ? n : defaultValue;

    /// <summary>
    /// The fixed culture matters for the getters above: 1.5 must become "1.5" and not "1,5", since
    /// they parse with the invariant culture.
    /// </summary>
    public static string InvariantCultureToString(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    // ---- others ----------------------------------------------------------------------------------

    public static void ThrowIfEmptyOrNull(string? value)
    {
        // Blank text passes; null and empty throw the same ArgumentException.
        if (string.IsNullOrEmpty(value)) throw new ArgumentException("Value is empty or null!");
    }

    public static bool IsNullOrEmpty(IEnumerable? sequence)
    {
        if (sequence is null) return true;
        var e = sequence.GetEnumerator();
        try
        {
            // Takes one step at most, so a long sequence is not walked, but a lazy one does run up
            // to its first element. The enumerator is disposed afterwards if it can be.
            return !e.MoveNext();
        }
        finally
        {
            (e as IDisposable)?.Dispose();
        }
    }

    /// <summary>One T per object of the JSON array, built from that object's map; other elements are skipped.</summary>
    public static List<T> PropsStringsToList<T>(string? json)
    {
        var result = new List<T>();
        if (string.IsNullOrEmpty(json) || Json.Deserialize(json) is not List<object?> items) return result;
        // T needs a public constructor that accepts the map as its one argument; without it
        // CreateInstance throws and the whole call fails, not just that element.
        foreach (var item in items)
            if (item is Dictionary<string, object?> map) result.Add((T)Activator.CreateInstance(typeof(T), map)!);
        return result;
    }

    /// <summary>The data as a string-keyed map, through the process-wide JSON defaults.</summary>
    public static Dictionary<string, object>? ToDictionary<T>(T data) =>
        JsonConvert.DeserializeObject<Dictionary<string, object>>(JsonConvert.SerializeObject(data));

    /// <summary>
    /// Copies by way of JSON text, so the map's keys must match T's JSON member names, and the
    /// result shares no objects with the map.
    /// </summary>
    public static T? ToObject<T>(IDictionary<string, object> map) =>
        JsonConvert.DeserializeObject<T>(JsonConvert.SerializeObject(map));
}

/// <summary>Version texts compared piece by piece.</summary>
public enum VersionComparisonResult
{
    /// <summary>
    /// The values follow the sign convention of CompareTo, so a cast to int can serve as a sort
    /// result.
    /// </summary>
    Lesser = -1,
    Equal = 0,
    Greater = 1,
}

public static class VersionCheckUtils
{
    /// <summary>The engine's name and version, as every backend payload carries it.</summary>
    public static readonly string EngineVersion =
        "Drovane " + (typeof(World).Assembly.GetName().Version?.ToString() ?? "0.0.0.0");

    public static void PrepareVersions() { }

    /// <summary>a against b, piece by piece at the dots; a piece that is not a number counts 0, and so does a missing one.</summary>
    public static VersionComparisonResult CompareVersions(string? a, string? b)
    {
        // An unknown version ranks neither above nor below another, so a caller testing for Lesser
        // or Greater does nothing when one is missing.
        if (string.IsNullOrEmpty(a) || string.IsNullOrEmpty(b)) return VersionComparisonResult.Equal;
        var left = a.Split('.');
        var right = b.Split('.');
        // Runs to the longer of the two, which makes "1.2" equal to "1.2.0" and less than "1.2.1".
        int length = Math.Max(left.Length, right.Length);
        for (int i = 0; i < length; i++)
        {
            int x = i < left.Length ? Piece(left[i]) : 0;
            int y = i < right.Length ? Piece(right[i]) : 0;
            // The first differing piece decides, compared as numbers: "1.10" is Greater than
            // "1.9", where a text comparison would say the opposite.
            if (x < y) return VersionComparisonResult.Lesser;
            if (x > y) return VersionComparisonResult.Greater;
        }
        return VersionComparisonResult.Equal;
    }

    /// <summary>
    /// The whole piece must be a number: "3-beta" counts 0, not 3, so "1.3-beta" is Lesser than
    /// "1.3".
    /// </summary>
    private static int Piece(string text) =>
        int.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var n) ? n : 0;
}

/// <summary>A failure type for operations a platform does not offer.</summary>
public sealed class PlatformNotSupportedException : Exception
{
}
