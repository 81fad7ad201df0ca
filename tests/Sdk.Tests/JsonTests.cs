/*
 * Tests reading JSON into loose dictionaries, lists and plain values, writing such values back as
 * text, and two converters for JSON held inside a string. Reading is checked both through the call
 * that returns a success flag with an error and through the one that returns just the value. The
 * converter tests go through Newtonsoft directly, using a small holder class whose attributes
 * select the converters.
 */
using Newtonsoft.Json;

namespace TalpexSdk.Tests;

public class JsonTests
{
    [Fact]
    public void An_object_reads_as_a_map_of_loose_values()
    {
        var value = Json.Deserialize("{\"name\": \"OnCmpCompleted\", \"n\": 3, \"x\": 2.5, \"ok\": true, \"none\": null, "
            + "\"when\": \"2026-12-29T10:00:00Z\", \"list\": [1, \"two\", {\"k\": []}], \"error\": {\"code\": -1}, \"big\": 123456789012345678901234567890}");

        var map = Assert.IsType<Dictionary<string, object?>>(value);
        Assert.Equal("OnCmpCompleted", map["name"]);
        // Whole numbers arrive as boxed long, so a caller that casts straight to int would fail.
        // This is why the expected value is 3L and not 3.
        Assert.Equal(3L, map["n"]);
        Assert.Equal(2.5, map["x"]);
        Assert.Equal(true, map["ok"]);
        Assert.Null(map["none"]);
        // Newtonsoft turns ISO date text into a DateTime by default; here it must stay the exact
        // string that was sent.
        Assert.Equal("2026-12-29T10:00:00Z", map["when"]);
        var list = Assert.IsType<List<object?>>(map["list"]);
        Assert.Equal(1L, list[0]);
        Assert.Equal("two", list[1]);
        Assert.IsType<List<object?>>(Assert.IsType<Dictionary<string, object?>>(list[2])["k"]);
        Assert.Equal(-1, Utils.GetIntFromDictionary(Utils.GetDictionaryFromDictionary(map, "error", null), "code", 0));
        // Thirty digits don't fit in a long, so the value falls back to double and loses precision
        // instead of failing.
        Assert.IsType<double>(map["big"]);
    }

    [Theory]
    [InlineData("[1, 2]", typeof(List<object?>))]
    [InlineData("\"text\"", typeof(string))]
    [InlineData("42", typeof(long))]
    [InlineData("-0.5", typeof(double))]
    [InlineData("false", typeof(bool))]
    [InlineData("  {}  ", typeof(Dictionary<string, object?>))]
    public void Any_json_value_reads(string json, Type type)
    {
        // The error text is passed as the assertion message, so a failing row shows the parser's
        // reason.
        Assert.True(Json.TryDeserialize(json, out var value, out var error), error);
        Assert.IsType(type, value);
    }

    /// <summary>
    /// Besides missing and cut-off text, the rows cover a complete value followed by more content,
    /// such as two objects in a row or one closing brace too many. The last row is well formed but
    /// nested 100 arrays deep, which must be refused as well.
    /// </summary>
    public static TheoryData<string?> Malformed => new()
    {
        null,
        "",
        "   ",
        "{",
        "[1, 2",
        "{\"a\": }",
        "{\"a\" 1}",
        "nul",
        "\"unterminated",
        "{} {}",
        "[1] x",
        "{\"a\": 1}}",
        new string('[', 100) + new string(']', 100),
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_document_gives_a_clear_failure_and_no_value(string? json)
    {
        Assert.False(Json.TryDeserialize(json, out var value, out var error));
        Assert.Null(value);
        Assert.False(string.IsNullOrEmpty(error));
        // The variant without a success flag must give null for the same input and not throw.
        Assert.Null(Json.Deserialize(json));
    }

    [Fact]
    public void Maps_lists_and_numbers_are_written_as_compact_json_that_reads_back()
    {
        var data = new Dictionary<string, object?>
        {
            ["isConsentFlowActive"] = true,
            ["ratio"] = 0.25,
            ["count"] = 3,
            ["kind"] = AdType.Rewarded,
            ["names"] = new List<object?> { "a", null },
            ["quote"] = "say \"hi\"\n",
            ["nested"] = new Dictionary<string, int> { ["x"] = 1 },
        };

        var text = Json.Serialize(data);

        // The exact text pins several rules at once: no spaces, keys in the order they were added,
        // enum values by name, nulls kept inside lists, and quotes and line breaks escaped.
        Assert.Equal("{\"isConsentFlowActive\":true,\"ratio\":0.25,\"count\":3,\"kind\":\"Rewarded\",\"names\":[\"a\",null],\"quote\":\"say \\\"hi\\\"\\n\",\"nested\":{\"x\":1}}", text);
        var back = Assert.IsType<Dictionary<string, object?>>(Json.Deserialize(text));
        Assert.Equal("say \"hi\"\n", back["quote"]);
        // The nested 1 was written from an int but reads back as a long, so a round trip keeps the
        // value and not the number type.
        Assert.Equal(1L, ((Dictionary<string, object?>)back["nested"]!)["x"]);
    }

    public sealed class Holder
    {
        // Named outright: the remote loader makes snake_case the process default, and this test must not depend on whether it ran first.
        [JsonProperty("premiumUsers"), JsonConverter(typeof(BasicConverter))] public List<string>? premiumUsers;
        /// <summary>
        /// The target is an int array although the converter is named for lists; it decodes the
        /// string's content to the type of the member.
        /// </summary>
        [JsonProperty("values"), JsonConverter(typeof(StringListConverter))] public int[]? values;
    }

    /// <summary>
    /// A count of -1 stands for a null list, which keeps it distinct from an empty list with count
    /// 0. Text that isn't JSON gives null and does not throw.
    /// </summary>
    [Theory]
    [InlineData("{\"premiumUsers\": \"[\\\"a\\\", \\\"b\\\"]\"}", 2)]
    [InlineData("{\"premiumUsers\": \"not json\"}", -1)]
    [InlineData("{\"premiumUsers\": null}", -1)]
    public void A_json_text_inside_a_string_reads_as_its_value_or_none(string json, int count)
    {
        var holder = JsonConvert.DeserializeObject<Holder>(json)!;
        Assert.Equal(count, holder.premiumUsers?.Count ?? -1);
    }

    [Fact]
    public void The_string_list_converter_requires_a_string()
    {
        Assert.Equal([1, 2], JsonConvert.DeserializeObject<Holder>("{\"values\": \"[1, 2]\"}")!.values!);
        // A real array in place of the string is an error for this converter. Only the start of
        // the message is compared, so whatever follows the token name may vary.
        var e = Assert.Throws<JsonSerializationException>(() => JsonConvert.DeserializeObject<Holder>("{\"values\": [1, 2]}"));
        Assert.StartsWith("Not an string of array: StartArray", e.Message);
    }
}
