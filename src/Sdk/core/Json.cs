using System.Collections;
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;

namespace TalpexSdk;

/// <summary>
/// The small dictionary-based JSON reader and writer for loosely typed data (native events, plugin
/// settings): objects become string-keyed dictionaries, arrays lists, whole numbers longs, other numbers
/// doubles, and texts stay texts (never dates).
/// </summary>
public static class Json
{
    /// <summary>The value of the document, or null when it is empty or malformed (the failure is logged).</summary>
    public static object? Deserialize(string? json)
    {
        if (TryDeserialize(json, out var value, out var error)) return value;
        TalpexLogger.LogWarning("Unreadable JSON: " + error);
        return null;
    }

    /// <summary>Reads one JSON document; false with a short reason when it is empty, malformed or has anything after its value.</summary>
    public static bool TryDeserialize(string? json, out object? value, out string error)
    {
        value = null;
        error = "";
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "empty document";
            return false;
        }
        try
        {
            using var reader = new JsonTextReader(new StringReader(json))
            {
                DateParseHandling = DateParseHandling.None,
                FloatParseHandling = FloatParseHandling.Double,
                MaxDepth = 64,
            };
            if (!reader.Read())
            {
                error = "empty document";
                return false;
            }
            value = ReadValue(reader);
            if (reader.Read())
            {
                value = null;
                error = $"unexpected {reader.TokenType} after the value at line {reader.LineNumber}, position {reader.LinePosition}";
                return false;
            }
            return true;
        }
        catch (JsonReaderException e)
        {
            value = null;
            error = $"malformed at line {e.LineNumber}, position {e.LinePosition}";
            return false;
        }
    }

    private static object? ReadValue(JsonTextReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonToken.StartObject:
                var map = new Dictionary<string, object?>();
                while (Next(reader) != JsonToken.EndObject)
                {
                    if (reader.TokenType != JsonToken.PropertyName) throw Malformed(reader);
                    var name = (string)reader.Value!;
                    Next(reader);
                    map[name] = ReadValue(reader);
                }
                return map;
            case JsonToken.StartArray:
                var list = new List<object?>();
                while (Next(reader) != JsonToken.EndArray) list.Add(ReadValue(reader));
                return list;
            case JsonToken.Integer:
                return reader.Value is BigInteger big ? (object)(double)big : Convert.ToInt64(reader.Value, CultureInfo.InvariantCulture);
            case JsonToken.Float:
            case JsonToken.String:
            case JsonToken.Boolean:
                return reader.Value;
            case JsonToken.Null:
            case JsonToken.Undefined:
                return null;
            default:
                throw Malformed(reader);
        }
    }

    private static JsonToken Next(JsonTextReader reader)
    {
        do
        {
            if (!reader.Read()) throw Malformed(reader);
        }
        while (reader.TokenType == JsonToken.Comment);
        return reader.TokenType;
    }

    private static JsonReaderException Malformed(JsonTextReader reader) =>
        new($"Unexpected {reader.TokenType}", reader.Path, reader.LineNumber, reader.LinePosition, null);

    /// <summary>
    /// The value as compact JSON: dictionaries as objects (keys as text), other sequences as arrays,
    /// numbers in the invariant culture, enums and other values by their text.
    /// </summary>
    public static string Serialize(object? value)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { Formatting = Formatting.None })
            Write(writer, value, 0);
        return text.ToString();
    }

    private static void Write(JsonTextWriter writer, object? value, int depth)
    {
        if (depth > 64) throw new InvalidOperationException("JSON value nested too deep.");
        switch (value)
        {
            case null:
                writer.WriteNull();
                break;
            case string s:
                writer.WriteValue(s);
                break;
            case bool b:
                writer.WriteValue(b);
                break;
            case char c:
                writer.WriteValue(c.ToString());
                break;
            case Enum e:
                writer.WriteValue(e.ToString());
                break;
            case float f:
                writer.WriteValue(f);
                break;
            case double d:
                writer.WriteValue(d);
                break;
            case decimal m:
                writer.WriteValue(m);
                break;
            case sbyte or byte or short or ushort or int or uint or long:
                writer.WriteValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                writer.WriteValue(u);
                break;
            case IDictionary map:
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in map)
                {
                    writer.WritePropertyName(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? "");
                    Write(writer, entry.Value, depth + 1);
                }
                writer.WriteEndObject();
                break;
            case IEnumerable items:
                writer.WriteStartArray();
                foreach (var item in items) Write(writer, item, depth + 1);
                writer.WriteEndArray();
                break;
            default:
                writer.WriteValue(Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }
}

/// <summary>Conversions with exactly the given settings, without the process-wide JSON defaults mixed in.</summary>
internal static class JsonText
{
    public static string Write(JsonSerializer serializer, object? value)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text)) serializer.Serialize(writer, value);
        return text.ToString();
    }

    public static T? Read<T>(JsonSerializer serializer, string text)
    {
        using var reader = new JsonTextReader(new StringReader(text));
        var value = serializer.Deserialize<T>(reader);
        // A document with anything after its value is not one record.
        if (reader.Read()) throw new JsonReaderException($"Unexpected {reader.TokenType} after the value.", reader.Path, reader.LineNumber, reader.LinePosition, null);
        return value;
    }
}
