using Drovane.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TalpexSdk.Platform;

/// <summary>
/// Desktop stand-in of the remote-config service: the values of an optional
/// "remote-config.json" in the data folder (one member per key) over the defaults.
/// A value is kept as its text: strings as they are, anything else as its JSON.
/// </summary>
public sealed class RemoteConfigService
{
    public const string FileName = "remote-config.json";

    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);

    private static RemoteConfigService _current = new();
    private static World? _currentWorld;

    /// <summary>The service of this run: a new world starts with no remote values, whatever an earlier run fetched.</summary>
    public static RemoteConfigService Current
    {
        get
        {
            var world = World.HasCurrent ? World.Current : null;
            if (world != _currentWorld) Reset();
            return _current;
        }
    }

    public static void Reset()
    {
        _currentWorld = World.HasCurrent ? World.Current : null;
        _current = new RemoteConfigService();
    }

    public bool IsActivated { get; private set; }

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults)
    {
        foreach (var (k, v) in defaults) _defaults[k] = v;
        Rebuild();
    }

    /// <summary>Reads the file of remote values; a missing file means no remote values, an unreadable one is logged and ignored.</summary>
    public void Fetch(string dataPath)
    {
        _fetched = ReadFile(Path.Combine(dataPath, FileName));
    }

    public void Activate()
    {
        IsActivated = true;
        Rebuild();
    }

    /// <summary>The active value of a key as text; empty when the key is absent.</summary>
    public string GetValue(string key) => _active.TryGetValue(key, out var v) ? v : "";

    public IReadOnlyDictionary<string, string> GetAll() => _active;

    private void Rebuild()
    {
        _active = new Dictionary<string, string>(_defaults, StringComparer.Ordinal);
        if (!IsActivated) return;
        foreach (var (k, v) in _fetched) _active[k] = v;
    }

    internal static Dictionary<string, string> ReadFile(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        try
        {
            var root = JToken.Parse(File.ReadAllText(path));
            if (root is not JObject obj)
            {
                Log.Warning($"{FileName} is not a JSON object; local defaults are used.");
                return values;
            }
            foreach (var prop in obj.Properties())
                values[prop.Name] = prop.Value.Type == JTokenType.String ? (string)prop.Value! : prop.Value.ToString(Formatting.None);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} is unreadable ({e.Message}); local defaults are used.");
            values.Clear();
        }
        return values;
    }
}

/// <summary>Desktop stand-in of the push-messaging service: a token made once per install.</summary>
public static class PushMessaging
{
    private const string TokenKey = "push_token";

    public static Task<string> GetTokenAsync()
    {
        var prefs = World.Current.Prefs;
        var token = prefs.GetString(TokenKey);
        if (string.IsNullOrEmpty(token))
        {
            token = $"{Guid.NewGuid():N}:desktop";
            prefs.SetString(TokenKey, token);
        }
        return Task.FromResult(token);
    }
}
