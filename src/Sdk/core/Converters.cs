using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

namespace TalpexSdk;

/// <summary>Reads a value that arrives as a JSON string holding JSON text; an unreadable one reads as none.</summary>
public sealed class BasicConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => true;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType == JsonToken.Null) return null;
        // The key, not the value: a value may be large or quote what should not be logged.
        var key = reader.Path;
        try
        {
            // Taken whole first, so that a value that fails to convert leaves the reader after it.
            if (reader.TokenType is JsonToken.StartObject or JsonToken.StartArray)
                return Newtonsoft.Json.Linq.JToken.ReadFrom(reader).ToObject(objectType, serializer);
            if (reader.TokenType == JsonToken.String && reader.Value is string text && StrictJson.IsDocument(text, out _))
                return JsonConvert.DeserializeObject(text, objectType);
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
        }
        TalpexLogger.LogAlways($"Remote value \"{TalpexLogger.Prefix(key, 64)}\" does not convert; its default stands.", TalpexLogType.Warning);
        return null;
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => serializer.Serialize(writer, value);
}

/// <summary>Reads a JSON string that holds a JSON array (or any JSON) into the target type.</summary>
public sealed class StringListConverter : JsonConverter
{
    public override bool CanConvert(Type objectType) => true;

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer)
    {
        if (reader.TokenType != JsonToken.String || reader.Value is null)
            throw new JsonSerializationException(string.Format(CultureInfo.InvariantCulture, "Not an string of array: {0} {1}", reader.TokenType, reader.Value));
        return JsonConvert.DeserializeObject((string)reader.Value, objectType);
    }

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer) => serializer.Serialize(writer, value);
}

/// <summary>ISO dates in a given format, read and written the same on every machine.</summary>
public sealed class DateConverter : IsoDateTimeConverter
{
    public DateConverter(string format)
    {
        DateTimeFormat = format;
        Culture = CultureInfo.InvariantCulture;
    }
}
