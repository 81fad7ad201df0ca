/*
 * Pins the exact results of the SDK's helpers for signing, versions, names, locales, loose JSON
 * values, enums, time and text. Most tests are tables with one input and its expected result per
 * row, and many include null, empty or unknown input, where the helper's fallback is the thing
 * checked. Tests that depend on the time start an SdkWorld on a fake clock, because the static
 * helpers read the clock of the current run; the others call the helper directly.
 */
using System.Runtime.Serialization;
using Microsoft.Extensions.Time.Testing;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public class UtilsTests
{
    // RFC 4231's HMAC-SHA256 test cases whose key and data are plain text (its others use bytes that are not UTF-8 text).
    public static TheoryData<string, string, string> Rfc4231 => new()
    {
        // Test case 1: key = 20 bytes of 0x0b, data = "Hi There".
        { new string('\x0b', 20), "Hi There", "b0344c61d8db38535ca8afceaf0bf12b881dc200c9833da726e9376c2e32cff7" },
        // Test case 2: key = "Jefe".
        { "Jefe", "what do ya want for nothing?", "5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843" },
        // Test case 5: key = 20 bytes of 0x0c; the RFC gives the first 128 bits.
        { new string('\x0c', 20), "Test With Truncation", "a3b6167473100ee06e0c796c2955552b" },
    };

    /// <summary>
    /// The prefix comparison is there for the truncated case, which supplies only 32 of the 64 hex
    /// digits; the length check covers the full size. GenerateHash takes the data first and the key
    /// second, the reverse of the table's order.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rfc4231))]
    public void The_request_signature_is_the_lower_case_hex_hmac_sha256(string key, string data, string expected)
    {
        var hash = Utils.GenerateHash(data, key);
        Assert.Equal(64, hash.Length);
        Assert.StartsWith(expected, hash, StringComparison.Ordinal);
    }

    /// <summary>
    /// LoopbackBackend hashes the raw body whatever its length, so even a GET without a body needs
    /// this signature to avoid a 401.
    /// </summary>
    [Fact]
    public void An_empty_body_is_signed_too()
    {
        // HMAC-SHA256 of "" under the key "key".
        Assert.Equal("5d5d139563c95b5967b9bd9a8c9b233a9dedb45072794cd232dc1b74832607d0", Utils.GenerateHash("", "key"));
    }

    /// <summary>
    /// Pieces compare as numbers, so 10 beats 9, and the first difference decides, as in 2 against
    /// 1.99.99. A missing piece and a piece that is no number both count as 0, which makes 1.2,
    /// 1.2.0 and 1.2.beta equal. A null or empty version also gives Equal, so that result does not
    /// prove that both versions are known.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0", VersionComparisonResult.Equal)]
    [InlineData("1.10", "1.9", VersionComparisonResult.Greater)]
    [InlineData("1.9", "1.10", VersionComparisonResult.Lesser)]
    [InlineData("1.2.beta", "1.2.0", VersionComparisonResult.Equal)]
    [InlineData("", "1.0", VersionComparisonResult.Equal)]
    [InlineData(null, "1.0", VersionComparisonResult.Equal)]
    [InlineData("2", "1.99.99", VersionComparisonResult.Greater)]
    [InlineData("1.0.1", "1.0", VersionComparisonResult.Greater)]
    [InlineData("0.9.1", "0.9.10", VersionComparisonResult.Lesser)]
    [InlineData(" 1.2", "1.2", VersionComparisonResult.Equal)]
    public void Versions_compare_piece_by_piece(string? a, string b, VersionComparisonResult expected) =>
        Assert.Equal(expected, VersionCheckUtils.CompareVersions(a, b));

    /// <summary>
    /// A run of capitals stays one word, so HTTPRequest is not split before its R. A digit gets an
    /// underscore of its own even after an existing one, which is why a_1 becomes a__1. Blanks and
    /// hyphens turn into underscores, and null stays null.
    /// </summary>
    [Theory]
    [InlineData("AdImpression", "ad_impression")]
    [InlineData("AttUpdate", "att_update")]
    [InlineData("level2Start", "level_2_start")]
    [InlineData("a_1", "a__1")]
    [InlineData("Session", "session")]
    [InlineData("HTTPRequest", "httprequest")]
    [InlineData("two words-here", "two_words_here")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void Names_convert_to_snake_case(string? text, string? expected) => Assert.Equal(expected, text.ToSnakeCase());

    /// <summary>
    /// Underscores and blanks separate words, and empty words vanish, so __a__b gives AB. The rest
    /// of each word is lower-cased, as USER OPEN shows.
    /// </summary>
    [Theory]
    [InlineData("user_open", "UserOpen")]
    [InlineData("USER OPEN", "UserOpen")]
    [InlineData("events", "Events")]
    [InlineData("__a__b", "AB")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void Names_convert_to_pascal_case(string? text, string? expected) => Assert.Equal(expected, text.ToPascalCase());

    /// <summary>
    /// Hours and minutes are added up by TimeSpan, so half past nine behind UTC needs both
    /// negative: -9 and -30 give -09:30:00, while -9 and 30 would give -08:30:00.
    /// </summary>
    [Theory]
    [InlineData(5, 30, "05:30:00")]
    [InlineData(-3, 0, "-03:00:00")]
    [InlineData(0, 0, "00:00:00")]
    [InlineData(-9, -30, "-09:30:00")]
    [InlineData(14, 0, "14:00:00")]
    public void The_time_zone_offset_is_written_with_a_sign_only_when_negative(int hours, int minutes, string expected)
    {
        var offset = new TimeSpan(hours, minutes, 0);
        Assert.Equal(expected, Utils.TimezoneOffsetText(offset));

        // The same offset is read a second time through the run's clock. The custom zone has no
        // daylight rules, so the date does not affect it, and 14 hours is the largest offset such
        // a zone accepts.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 29, 12, 0, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Test", offset, "Test", "Test"));
        using var sdk = SdkWorld.Start(clock: clock);
        Assert.Equal(expected, Utils.GetTimezoneOffset());
    }

    /// <summary>
    /// Some codes differ from those a .NET culture gives, such as iw for Hebrew, in for Indonesian
    /// and by for Belarusian, so culture names cannot replace the table. Languages without a code,
    /// both Chinese ones among them, and numbers cast to the enum fall back to en.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Afrikaans, "af")]
    [InlineData(SystemLanguage.Belarusian, "by")]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.Hebrew, "iw")]
    [InlineData(SystemLanguage.Indonesian, "in")]
    [InlineData(SystemLanguage.SerboCroatian, "sh")]
    [InlineData(SystemLanguage.Vietnamese, "vi")]
    [InlineData(SystemLanguage.ChineseSimplified, "en")]
    [InlineData(SystemLanguage.ChineseTraditional, "en")]
    [InlineData(SystemLanguage.Hindi, "en")]
    [InlineData(SystemLanguage.Unknown, "en")]
    [InlineData((SystemLanguage)44, "en")]
    [InlineData((SystemLanguage)(-1), "en")]
    public void Languages_give_their_two_letter_codes(SystemLanguage language, string code) =>
        Assert.Equal(code, Utils.GetLanguageCode(language));

    /// <summary>
    /// The language part decides, with either separator and with or without an encoding suffix.
    /// Chinese also needs the region: CN gives simplified and TW traditional. Unrecognised locales
    /// give Unknown, which GetLanguageCode in turn writes as en.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("he_IL", SystemLanguage.Hebrew)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW", SystemLanguage.ChineseTraditional)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void The_device_locale_names_its_language(string locale, SystemLanguage language) =>
        Assert.Equal(language, Utils.LanguageOf(locale));

    /// <summary>
    /// The 64-bit flag alone does not choose a name: n/a with true is still unsupported_identifier.
    /// </summary>
    [Theory]
    [InlineData("n/a", true, "unsupported_identifier")]
    [InlineData("Arm64", true, "ARM64")]
    [InlineData("armv7", false, "ARM")]
    [InlineData("X64", true, "x86_64")]
    [InlineData("X86", false, "x86")]
    public void The_processor_type_gives_its_architecture(string processor, bool is64, string expected) =>
        Assert.Equal(expected, Utils.CpuArch(processor, is64));

    /// <summary>
    /// A fraction is neither rounded nor cut, so 2.5 gives the default while 2.0 gives 2. Text is
    /// read as a number, with blanks around it ignored.
    /// </summary>
    public static TheoryData<object?, int> IntValues => new()
    {
        { 2.0, 2 },
        { 2.5, -1 },
        { "12", 12 },
        { 7L, 7 },
        { "x", -1 },
        { null, -1 },
        { " 3 ", 3 },
    };

    /// <summary>
    /// No input holds -1, so that result can only be the default. The null row has the key present
    /// with a null value, which counts as missing.
    /// </summary>
    [Theory]
    [MemberData(nameof(IntValues))]
    public void Whole_numbers_are_read_from_loose_values_else_the_default(object? value, int expected)
    {
        var map = new Dictionary<string, object?> { ["n"] = value };
        Assert.Equal(expected, Utils.GetIntFromDictionary(map, "n", -1));
    }

    /// <summary>
    /// A value of the wrong kind is treated like a missing one: the text t is no flag, and a list
    /// is no map. Numbers do convert to text, so ratio reads as 0.5 in both forms, and a null map
    /// gives the default instead of throwing.
    /// </summary>
    [Fact]
    public void Loose_maps_give_the_default_for_a_missing_map_key_or_kind()
    {
        var map = new Dictionary<string, object?> { ["flag"] = "TRUE", ["list"] = new List<object?> { 1L }, ["text"] = "t", ["ratio"] = 0.5 };
        Assert.True(Utils.GetBoolFromDictionary(map, "flag", false));
        Assert.False(Utils.GetBoolFromDictionary(map, "text", false));
        Assert.Single(Utils.GetListFromDictionary(map, "list", null)!);
        Assert.Null(Utils.GetDictionaryFromDictionary(map, "list", null));
        Assert.Equal("fallback", Utils.GetStringFromDictionary(null, "text", "fallback"));
        Assert.Equal("0.5", Utils.GetStringFromDictionary(map, "ratio", null));
        Assert.Equal(0.5f, Utils.GetFloatFromDictionary(map, "ratio", 0f));
        Assert.Equal(9L, Utils.GetLongFromDictionary(map, "missing", 9L));
    }

    /// <summary>
    /// Each named state has its own bit, so parsed names can be combined. None carries no data name
    /// on purpose of the null check in Enum_values_convert_by_data_name_and_by_name.
    /// </summary>
    [Flags]
    public enum Status
    {
        None = 0,
        [EnumMember(Value = "load")] Load = 1,
        [EnumMember(Value = "show")] Show = 2,
        [EnumMember(Value = "close")] Close = 4,
        [EnumMember(Value = "interstitial")] Interstitial = 8,
    }

    /// <summary>
    /// Parts are trimmed, matched in any case and joined by OR: load, show and close give 1 + 2 + 4
    /// = 7. An unknown part is skipped, leaving 1 + 4 = 5 in the second row. Null and empty text
    /// give None, the same result as the word None itself.
    /// </summary>
    [Theory]
    [InlineData("load | show |close", Status.Load | Status.Show | Status.Close)]
    [InlineData("load|nothing|close", Status.Load | Status.Close)]
    [InlineData("SHOW", Status.Show)]
    [InlineData("INTERSTITIAL", Status.Interstitial)]
    [InlineData("Load", Status.Load)]
    [InlineData("None", Status.None)]
    [InlineData("", Status.None)]
    [InlineData(null, Status.None)]
    public void Flags_are_read_by_their_data_names_in_any_case(string? text, Status expected) =>
        Assert.Equal(expected, EnumExtensions.Parse<Status>(text, "|"));

    [Fact]
    public void Enum_values_convert_by_data_name_and_by_name()
    {
        Assert.Equal("min_inter_for_rewarded", AdLogic.MinInterstitialForRewarded.GetEnumMemberValue());
        Assert.Null(Status.None.GetEnumMemberValue());
        // The method accepts an int at compile time, so the refusal of a value that is no enum
        // happens at run time.
        Assert.Throws<ArgumentException>(() => 5.GetEnumMemberValue());
        Assert.Equal(AdType.MRec, "mrec".ToEnum<AdType>(ignoreCase: true));
        // With case respected, mrec matches nothing, and the result is Banner, the first value,
        // rather than an exception.
        Assert.Equal(AdType.Banner, "mrec".ToEnum<AdType>(ignoreCase: false));
        Assert.Equal("talpex_sdk", Tag.TalpexSDK.ToSnakeCaseString());
        Assert.Equal("Mrec", AdType.MRec.ToPascalCaseString());
        Assert.Equal("TALPEXFIREBASE", Tag.TalpexFirebase.ToUpperString());
        Assert.Equal([AdType.Banner, AdType.Interstitial, AdType.Rewarded, AdType.MRec], EnumExtensions.Values<AdType>());
    }

    [Fact]
    public void DistinctBy_keeps_the_first_item_of_each_key_in_order()
    {
        var items = new[] { ("a", 1), ("b", 2), ("a", 3), ("c", 4), ("b", 5) };
        // Called through its class, which keeps it apart from LINQ's method of the same name.
        Assert.Equal([("a", 1), ("b", 2), ("c", 4)], ListExtensions.DistinctBy(items, i => i.Item1));
    }

    /// <summary>
    /// Amounts are cut to whole units: 45 days read as 1 month and 400 days as 1 year, with the
    /// remainder dropped. The unit's word stays plural even for 1.
    /// </summary>
    [Theory]
    [InlineData(30, "30 seconds ago")]
    [InlineData(60 * 5, "5 minutes ago")]
    [InlineData(3600 * 3, "3 hours ago")]
    [InlineData(86400 * 2, "2 days ago")]
    [InlineData(86400 * 45, "1 months ago")]
    [InlineData(86400 * 400, "1 years ago")]
    public void Times_ago_read_in_the_largest_unit_under_its_limit(int secondsAgo, string expected)
    {
        var now = new DateTimeOffset(2026, 12, 29, 12, 0, 0, TimeSpan.Zero);
        using var sdk = SdkWorld.Start(clock: new FakeTimeProvider(now));
        Assert.Equal(expected, Utils.ToTimeAgo(now.UtcDateTime.AddSeconds(-secondsAgo)));
    }

    [Fact]
    public void Time_stamps_and_dates_follow_the_run_clock()
    {
        // The 250 ms tell the units apart: they remain in the milliseconds and microseconds and
        // are dropped from the seconds.
        var now = new DateTimeOffset(2026, 12, 29, 12, 0, 0, 250, TimeSpan.Zero);
        using var sdk = SdkWorld.Start(clock: new FakeTimeProvider(now));
        Assert.Equal(now.ToUnixTimeMilliseconds(), Utils.TimestampMilliseconds);
        Assert.Equal(now.ToUnixTimeSeconds(), Utils.TimestampSeconds);
        Assert.Equal(now.ToUnixTimeMilliseconds() * 1000, Utils.TimestampMicroseconds);
        Assert.Equal(now.ToUnixTimeMilliseconds(), DateTimeExtensions.ToUnixTimeMilliseconds(now));
        // The binary text carries local time, so the round trip is compared with LocalDateTime and
        // not with UTC.
        Assert.Equal(now.LocalDateTime, Utils.ToDateTime(Utils.NowToBinaryString()));
        Assert.Equal(new DateTime(2026, 3, 4, 5, 6, 7), Utils.Parse("2026-03-04T05:06:07"));
        // Slashed dates are read month first, making this the 4th of March. Text that is no date
        // gives DateTime.MinValue below instead of throwing.
        Assert.Equal(new DateTime(2026, 3, 4), Utils.Parse("03/04/2026"));
        Assert.Equal(DateTime.MinValue, Utils.Parse(""));
        Assert.Equal(DateTime.MinValue, Utils.Parse("not a date"));
    }

    /// <summary>
    /// A blank must become %20 and not a plus sign, and a real plus becomes %2B, so the two stay
    /// distinct after decoding.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("x+y=1&z", "x%2By%3D1%26z")]
    [InlineData("Talpex ID: 01ABC\nIDFV", "Talpex%20ID%3A%2001ABC%0AIDFV")]
    public void Texts_are_escaped_for_urls_with_blanks_as_percent_20(string text, string expected) =>
        Assert.Equal(expected, Utils.ReplaceEscapeCharsForUrl(text));

    [Fact]
    public void Uuids_come_lower_case_or_upper_case()
    {
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", Utils.GenerateUuid());
        Assert.Matches("^[0-9A-F]{8}-[0-9A-F]{4}-[0-9A-F]{4}-[0-9A-F]{4}-[0-9A-F]{12}$", Utils.GenerateUuid(upper: true));
    }

    /// <summary>
    /// The only constructor takes the map, so PropsStringsToList has to build each item through it;
    /// changing its parameter would break the property list test.
    /// </summary>
    public sealed class Prop(Dictionary<string, object?> map)
    {
        public string Name { get; } = Utils.GetStringFromDictionary(map, "name", "")!;
    }

    /// <summary>
    /// Elements that are no objects, here 3 and null, are skipped and the order is kept. A single
    /// object, broken JSON and empty text all give an empty list, which joins to an empty string.
    /// </summary>
    [Theory]
    [InlineData("[{\"name\": \"a\"}, 3, {\"name\": \"b\"}, null]", "a,b")]
    [InlineData("{\"name\": \"a\"}", "")]
    [InlineData("[", "")]
    [InlineData("", "")]
    public void Property_lists_build_one_item_per_object(string json, string names) =>
        Assert.Equal(names, string.Join(",", Utils.PropsStringsToList<Prop>(json).Select(p => p.Name)));

    [Fact]
    public void Empty_values_are_refused_and_empty_sequences_told()
    {
        var e = Assert.Throws<ArgumentException>(() => Utils.ThrowIfEmptyOrNull(""));
        // ArgumentException appends the parameter's name to Message when it is given one, so this
        // exact text holds only while none is passed.
        Assert.Equal("Value is empty or null!", e.Message);
        Assert.True(Utils.IsNullOrEmpty(null));
        Assert.True(Utils.IsNullOrEmpty(Array.Empty<int>()));
        Assert.False(Utils.IsNullOrEmpty(new[] { 1 }));
    }
}
