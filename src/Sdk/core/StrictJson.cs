using System.Globalization;
using System.Text;
using System.Text.Json;

namespace TalpexSdk;

/// <summary>
/// Whether a text is one JSON document as the standard defines it: no comments, no trailing commas, no
/// leading zeros, octal or hex numbers, nothing after the value, and no deeper than 64 levels. The lenient
/// reader that converts records is only given text that passed here.
/// </summary>
public static class StrictJson
{
    public const int MaxDepth = 64;

    private static readonly JsonReaderOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = MaxDepth,
    };

    /// <summary>True for one well-formed document; otherwise false with where it broke (never the text itself).</summary>
    public static bool IsDocument(string text, out string where)
    {
        where = "";
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, Options);
        try
        {
            while (reader.Read())
            {
            }
            if (reader.BytesConsumed == 0)
            {
                where = "empty document";
                return false;
            }
            return true;
        }
        catch (JsonException e)
        {
            where = string.Format(CultureInfo.InvariantCulture, "line {0}, byte {1}", (e.LineNumber ?? 0) + 1, (e.BytePositionInLine ?? 0) + 1);
            return false;
        }
    }
}
