using Drovane.Engine;
using Newtonsoft.Json;

namespace Drovane.Game.Extensions;

/// <summary>
/// JSON helpers of the settings records' copy and fetch commands, under the process-wide
/// conventions (<see cref="JsonConventions"/>: snake_case names, enums by their data names).
/// </summary>
public static class JsonExtensions
{
    /// <summary>
    /// Where <see cref="CopyJson{T}"/> puts its text: the platform's system clipboard, set by the host.
    /// Without one the text is only returned.
    /// </summary>
    public static Action<string>? ClipboardWriter
    {
        get => RunServices.Current.Get<Clipboard>().Writer;
        set => RunServices.Current.Get<Clipboard>().Writer = value;
    }

    // The host's clipboard belongs to its run: a world beside it (a test) has its own or none.
    private sealed class Clipboard
    {
        public Action<string>? Writer;
    }

    /// <summary>
    /// The value as indented JSON (enum values as their data names, the process-wide conventions), put on
    /// the system clipboard; the text is also returned.
    /// </summary>
    public static string CopyJson<T>(this T value)
    {
        string json = JsonConvert.SerializeObject(value, JsonConventions.Create(indented: true));
        ClipboardWriter?.Invoke(json);
        return json;
    }

    /// <summary>
    /// Reads <paramref name="json"/> under the same conventions. False, with the type's default, when the
    /// text cannot be read or yields nothing; nothing is reported.
    /// </summary>
    public static bool FetchFromJson<T>(this string? json, out T? value)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            value = JsonConvert.DeserializeObject<T>(json, JsonConventions.Create());
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidCastException or FormatException or OverflowException)
        {
            value = default;
            return false;
        }
        return value is not null;
    }
}
