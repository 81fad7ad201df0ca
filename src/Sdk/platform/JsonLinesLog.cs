using Drovane.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TalpexSdk.Platform;

/// <summary>A stand-in service's record of what it was told: one JSON object a line, appended, safe from any thread.</summary>
public sealed class JsonLinesLog
{
    private readonly object _gate = new();
    private bool _broken;

    public JsonLinesLog(string path) => Path = path;

    public string Path { get; }

    public void Append(JObject line)
    {
        var text = line.ToString(Formatting.None) + "\n";
        lock (_gate)
        {
            if (_broken) return;
            try
            {
                File.AppendAllText(Path, text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A record that cannot be written must not stop the service: it is told once and then skipped.
                _broken = true;
                Log.Info($"{System.IO.Path.GetFileName(Path)} cannot be written ({e.Message}); the service goes on without its record.");
            }
        }
    }

    /// <summary>Every line written so far, parsed; none when there is no file.</summary>
    public static List<JObject> ReadAll(string path)
    {
        var lines = new List<JObject>();
        if (!File.Exists(path)) return lines;
        foreach (var line in File.ReadAllLines(path))
            if (line.Length > 0) lines.Add(JObject.Parse(line));
        return lines;
    }
}
