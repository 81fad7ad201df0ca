using System.Globalization;
using Drovane.Engine;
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
        try
        {
            var text = reader.Value?.ToString();
            return text is null ? null : JsonConvert.DeserializeObject(text, objectType);
        }
        catch (Exception e)
        {
            Log.Exception(e, "BasicConverter");
            return null;
        }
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
