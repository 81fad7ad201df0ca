using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Newtonsoft.Json.Linq;

namespace Drovane.Engine;

/// <summary>
/// Reads text that must be JSON as JSON defines it: no comments, trailing commas, single quotes, bare names,
/// NaN, octal, hex or leading zeros, nothing after the value, nothing cut short. Newtonsoft's reader takes
/// all of these, so the text goes through System.Text.Json's reader and the tree is built from its tokens.
/// </summary>
public static class StrictJsonTree
{
    public const int MaxDepth = 64;

    // Integers longer than this are kept as their text: no number type the game reads holds them,
    // and parsing thousands of digits costs time for nothing.
    private const int MaxIntegerDigits = 400;

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = MaxDepth,
    };

    /// <summary>
    /// The tree of <paramref name="utf8"/>, or false with what is wrong. Numbers too large for any number
    /// type stay as their text (a raw token), so they are written back as they were. With
    /// <paramref name="uniqueNames"/> an object naming a member twice is refused; otherwise the last one stands.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, out JToken? root, out string? error, bool uniqueNames = false)
    {
        root = null;
        error = null;
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, Options);
        var open = new Stack<JContainer>();
        string? name = null;
        try
        {
            while (reader.Read())
            {
                JToken value;
                switch (reader.TokenType)
                {
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        open.Pop();
                        continue;
                    case JsonTokenType.PropertyName:
                        name = reader.GetString()!;
                        continue;
                    case JsonTokenType.StartObject: value = new JObject(); break;
                    case JsonTokenType.StartArray: value = new JArray(); break;
                    case JsonTokenType.String: value = new JValue(reader.GetString()); break;
                    case JsonTokenType.Number: value = Number(ref reader); break;
                    case JsonTokenType.True: value = new JValue(true); break;
                    case JsonTokenType.False: value = new JValue(false); break;
                    default: value = JValue.CreateNull(); break;
                }
                if (open.Count == 0) root = value;
                else if (open.Peek() is JObject obj)
                {
                    if (uniqueNames && obj.ContainsKey(name!))
                    {
                        error = $"the member \"{Shorten(name!)}\" is named twice";
                        root = null;
                        return false;
                    }
                    obj[name!] = value;
                }
                else ((JArray)open.Peek()).Add(value);
                if (value is JContainer container) open.Push(container);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // A reader error says where, never what: it quotes one character at most.
            error = e.Message;
            root = null;
            return false;
        }
        if (root is null) error = "no value";
        return root is not null;
    }

    /// <summary>The tree of <paramref name="text"/>, as <see cref="TryParse(ReadOnlySpan{byte}, out JToken?, out string?, bool)"/>.</summary>
    public static bool TryParse(string text, out JToken? root, out string? error, bool uniqueNames = false)
    {
        int length = Encoding.UTF8.GetByteCount(text);
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, length));
        try
        {
            int written = Encoding.UTF8.GetBytes(text, buffer);
            return TryParse(buffer.AsSpan(0, written), out root, out error, uniqueNames);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// The members of a JSON object, each value as its text (a text value as it is, anything else as compact
    /// JSON). A value longer than <paramref name="maxValueLength"/> is never made into text: its name goes
    /// to <paramref name="oversized"/>. False, with what is wrong, when the whole is not a strict JSON object.
    /// </summary>
    public static bool TryParseMembers(ReadOnlySpan<byte> utf8, int maxValueLength, IDictionary<string, string> values, ICollection<string> oversized, out string? error)
    {
        error = null;
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        var reader = new Utf8JsonReader(utf8, Options);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                error = "not a JSON object";
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                reader.Read();
                if (ValueText(ref reader, utf8, maxValueLength) is { } text)
                {
                    values[name] = text;
                    oversized.Remove(name);
                }
                else
                {
                    values.Remove(name);
                    oversized.Add(name);
                }
            }
            // Past the object's end only white space may follow: anything else throws here.
            while (reader.Read()) { }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            error = e.Message;
            return false;
        }
        return true;
    }

    // A UTF-8 character is at most three bytes per UTF-16 unit: a value over three times the cap in bytes is
    // over the cap in text too, so it is refused without being read.
    private static string? ValueText(ref Utf8JsonReader reader, ReadOnlySpan<byte> utf8, int maxLength)
    {
        long maxBytes = 3L * maxLength;
        string text;
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                if (reader.ValueSpan.Length > maxBytes) return null;
                text = reader.GetString()!;
                break;
            case JsonTokenType.StartObject:
            case JsonTokenType.StartArray:
                int start = (int)reader.TokenStartIndex;
                reader.Skip();
                var slice = utf8[start..(int)reader.BytesConsumed];
                if (slice.Length > maxBytes) return null;
                // A record naming a member twice is passed on as written, for its reader to refuse.
                text = TryParse(slice, out var tree, out _, uniqueNames: true)
                    ? tree!.ToString(Newtonsoft.Json.Formatting.None)
                    : Encoding.UTF8.GetString(slice);
                break;
            case JsonTokenType.Number:
                text = Number(ref reader).ToString(Newtonsoft.Json.Formatting.None);
                break;
            case JsonTokenType.True: return "true";
            case JsonTokenType.False: return "false";
            default: return "null";
        }
        return text.Length > maxLength ? null : text;
    }

    private static JToken Number(ref Utf8JsonReader reader)
    {
        if (reader.TryGetInt64(out long whole)) return new JValue(whole);
        var span = reader.ValueSpan;
        if (span.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0)
        {
            if (span.Length <= MaxIntegerDigits)
            {
                Span<char> digits = stackalloc char[span.Length];
                for (int i = 0; i < span.Length; i++) digits[i] = (char)span[i];
                return new JValue(BigInteger.Parse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture));
            }
        }
        else if (reader.TryGetDouble(out double real) && double.IsFinite(real)) return new JValue(real);
        // Beyond every number type: kept as written, and read as out of range.
        return new JRaw(Encoding.UTF8.GetString(span));
    }

    /// <summary>A text cut to a short prefix for a log line.</summary>
    public static string Shorten(string text, int max = 32) =>
        text.Length <= max ? text : string.Concat(text.AsSpan(0, max), $"… ({text.Length:N0} characters)");

    /// <summary>What a value is, in a few words for a log line: never more than a short prefix of it.</summary>
    public static string Describe(JToken token) => token switch
    {
        JObject o => o.Count == 0 ? "{}" : $"an object of {o.Count} member(s)",
        JArray a => a.Count == 0 ? "[]" : $"a list of {a.Count} item(s)",
        JRaw raw => Shorten(raw.Value as string ?? "", 24),
        JValue { Type: JTokenType.String } s => "\"" + Shorten((string)s.Value!, 24) + "\"",
        JValue { Type: JTokenType.Null } => "null",
        JValue v => Shorten(Convert.ToString(v.Value, CultureInfo.InvariantCulture) ?? "", 24),
        _ => token.Type.ToString(),
    };
}
