using System.Collections;
using System.Globalization;
using Drovane.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TalpexSdk.Platform;

/// <summary>The service's availability on the device.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailableOther = 4,
}

public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

public enum FetchFailureReason
{
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}

/// <summary>How the stand-in's fetch behaves; read from "remote-config-service.json" in the data folder.</summary>
public enum FetchMode
{
    [System.Runtime.Serialization.EnumMember(Value = "ok")] Ok = 0,
    [System.Runtime.Serialization.EnumMember(Value = "fail")] Fail = 1,
    [System.Runtime.Serialization.EnumMember(Value = "throttle")] Throttle = 2,
    [System.Runtime.Serialization.EnumMember(Value = "slow")] Slow = 3,
    [System.Runtime.Serialization.EnumMember(Value = "pending")] Pending = 4,
    [System.Runtime.Serialization.EnumMember(Value = "unavailable")] Unavailable = 5,
    [System.Runtime.Serialization.EnumMember(Value = "hang")] Hang = 6,
}

/// <summary>The stand-in's switches.</summary>
public sealed class RemoteConfigServiceOptions
{
    public const string FileName = "remote-config-service.json";

    /// <summary>What the fetch does.</summary>
    public FetchMode fetch = FetchMode.Ok;

    /// <summary>Real seconds a slow fetch takes.</summary>
    public float slowSeconds = 3f;

    /// <summary>Seconds a throttled fetch says to wait.</summary>
    public float throttleSeconds = 3600f;

    internal static RemoteConfigServiceOptions Read(string? dataPath)
    {
        if (dataPath is null) return new();
        var path = Path.Combine(dataPath, FileName);
        if (!File.Exists(path)) return new();
        try
        {
            return JsonConvert.DeserializeObject<RemoteConfigServiceOptions>(File.ReadAllText(path), JsonConventions.Create()) ?? new();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} is unreadable ({e.Message}); the remote-config service fetches normally.");
            return new();
        }
    }
}

/// <summary>One typed analytics event parameter.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value);

/// <summary>
/// Desktop stand-in of the remote-config service and the analytics, crash-reporting and push services that
/// come with it. Remote values are the members of an optional "remote-config.json" in the data folder (a
/// value is kept as its text: strings as they are, anything else as its JSON) over the pushed defaults.
/// Analytics calls are appended as JSON lines to "app-analytics.jsonl" in the data folder.
/// </summary>
public sealed class RemoteConfigService
{
    public const string FileName = "remote-config.json";

    /// <summary>A remote value longer than this (1 MiB of text) is refused whole, before it is parsed.</summary>
    public const int MaxValueLength = 1 << 20;

    /// <summary>A remote-values file larger than this (64 MiB) is not read.</summary>
    public const long MaxFileBytes = 64L << 20;
    public const string AnalyticsLogFileName = "app-analytics.jsonl";

    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private readonly JsonLinesLog? _analyticsLog;

    private RemoteConfigService(World? world)
    {
        _world = world;
        if (world is not null) _analyticsLog = new JsonLinesLog(Path.Combine(world.DataPath, AnalyticsLogFileName));
    }

    private readonly World? _world;

    /// <summary>The service of this run: a new world starts with no remote values, whatever an earlier run fetched.</summary>
    public static RemoteConfigService Current => RunServices.Current.GetOrAdd(static () => new RemoteConfigService(World.CurrentOrNull));

    public bool IsActivated { get; private set; }
    public LastFetchStatus LastFetchStatus { get; private set; } = LastFetchStatus.Success;
    public FetchFailureReason LastFetchFailureReason { get; private set; } = FetchFailureReason.Invalid;
    public DateTime ThrottledEndTime { get; private set; }
    public DateTime FetchTime { get; private set; }

    // ---- remote config -----------------------------------------------------------------------------

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.FromResult(Options.fetch == FetchMode.Unavailable ? DependencyStatus.UnavailableOther : DependencyStatus.Available);

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults)
    {
        foreach (var (k, v) in defaults) _defaults[k] = v;
        Rebuild();
    }

    public Task SetDefaultsAsync(IDictionary<string, object?> defaults)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in defaults)
            if (ToText(v) is { } text) texts[k] = text;
        SetDefaults(texts);
        return Task.CompletedTask;
    }

    /// <summary>Reads the file of remote values now; a missing file means no remote values, an unreadable one is logged and ignored.</summary>
    public void Fetch(string dataPath)
    {
        _fetched = ReadFile(Path.Combine(dataPath, FileName));
        LastFetchStatus = LastFetchStatus.Success;
        FetchTime = Now;
    }

    /// <summary>
    /// Fetches as the switches say. The cache expiry is accepted for the service's sake; the stand-in fetches
    /// once per run, so there is nothing cached to serve.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var options = Options;
        var dataPath = _world?.DataPath;
        switch (options.fetch)
        {
            case FetchMode.Fail:
                LastFetchStatus = LastFetchStatus.Failure;
                LastFetchFailureReason = FetchFailureReason.Error;
                return Task.FromException(new IOException("The remote-config service could not be reached."));
            case FetchMode.Throttle:
                LastFetchStatus = LastFetchStatus.Failure;
                LastFetchFailureReason = FetchFailureReason.Throttled;
                ThrottledEndTime = Now.AddSeconds(options.throttleSeconds);
                return Task.FromException(new IOException("Fetch throttled."));
            case FetchMode.Pending:
                LastFetchStatus = LastFetchStatus.Pending;
                return Task.CompletedTask;
            case FetchMode.Hang:
                LastFetchStatus = LastFetchStatus.Pending;
                return new TaskCompletionSource().Task;
            case FetchMode.Slow when _world is not null:
                LastFetchStatus = LastFetchStatus.Pending;
                var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                MainThreadDispatcher.Instance.Enqueue(FetchLater(options.slowSeconds, dataPath, done));
                return done.Task;
            default:
                if (dataPath is not null) Fetch(dataPath);
                return Task.CompletedTask;
        }
    }

    private IEnumerator FetchLater(float seconds, string? dataPath, TaskCompletionSource done)
    {
        yield return Wait.RealSeconds(seconds);
        if (dataPath is not null) Fetch(dataPath);
        done.TrySetResult();
    }

    public Task<bool> ActivateAsync()
    {
        Activate();
        return Task.FromResult(true);
    }

    public void Activate()
    {
        IsActivated = true;
        Rebuild();
    }

    /// <summary>The active value of a key as text; empty when the key is absent.</summary>
    public string GetValue(string key) => _active.TryGetValue(key, out var v) ? v : "";

    /// <summary>Every active key (the pushed defaults and the activated values) with its text.</summary>
    public IReadOnlyDictionary<string, string> GetAll() => _active;

    private void Rebuild()
    {
        _active = new Dictionary<string, string>(_defaults, StringComparer.Ordinal);
        if (!IsActivated) return;
        foreach (var (k, v) in _fetched) _active[k] = v;
    }

    private RemoteConfigServiceOptions Options => RemoteConfigServiceOptions.Read(_world?.DataPath);

    private DateTime Now => (_world?.WallClock ?? TimeProvider.System).GetLocalNow().DateTime;

    internal static string? ToText(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f when value is not Enum => f.ToString(null, CultureInfo.InvariantCulture),
        JToken t => t.ToString(Formatting.None),
        _ => JsonConvert.SerializeObject(value),
    };

    internal static Dictionary<string, string> ReadFile(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return values;
            if (info.Length > MaxFileBytes)
            {
                Log.Warning($"{FileName} holds {info.Length:N0} bytes, over the cap of {MaxFileBytes:N0}; local defaults are used.");
                return values;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} is unreadable ({e.Message}); local defaults are used.");
            return values;
        }
        var oversized = new List<string>();
        if (!StrictJsonTree.TryParseMembers(bytes, MaxValueLength, values, oversized, out var error))
        {
            Log.Warning($"{FileName} is unreadable ({error}); local defaults are used.");
            values.Clear();
            return values;
        }
        foreach (var key in oversized)
            Log.Warning($"Remote value \"{StrictJsonTree.Shorten(key, 40)}\" in {FileName} is over the cap of {MaxValueLength:N0} characters; it is refused and its local default stays.");
        return values;
    }

    // ---- analytics, crash reporting ----------------------------------------------------------------

    public string? UserId { get; private set; }
    public string? CrashReportingUserId { get; private set; }
    public bool IsCollectionEnabled { get; private set; }
    public IReadOnlyDictionary<string, string> UserProperties => _userProperties;
    public IReadOnlyDictionary<string, bool> Consent => _consent;

    private readonly Dictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _consent = new(StringComparer.Ordinal);
    private string? _instanceId;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter>? parameters)
    {
        var line = new JObject { ["type"] = "event", ["name"] = name };
        if (parameters is not null)
        {
            var p = new JObject();
            foreach (var (key, value) in parameters) p[key] = JToken.FromObject(value);
            line["parameters"] = p;
        }
        _analyticsLog?.Append(line);
    }

    public void SetUserId(string id)
    {
        UserId = id;
        _analyticsLog?.Append(new JObject { ["type"] = "user_id", ["value"] = id });
    }

    public void SetCrashReportingUserId(string id) => CrashReportingUserId = id;

    public void SetUserProperty(string key, string value)
    {
        _userProperties[key] = value;
        _analyticsLog?.Append(new JObject { ["type"] = "user_property", ["name"] = key, ["value"] = value });
    }

    /// <summary>The four consent grants, by name ("ad_personalization", "ad_storage", "ad_user_data", "analytics_storage").</summary>
    public void SetConsent(IReadOnlyDictionary<string, bool> grants)
    {
        foreach (var (k, v) in grants) _consent[k] = v;
        var line = new JObject { ["type"] = "consent" };
        foreach (var (k, v) in grants) line[k] = v;
        _analyticsLog?.Append(line);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => IsCollectionEnabled = enabled;

    /// <summary>The install's analytics id, made once per install.</summary>
    public Task<string> GetAnalyticsInstanceIdAsync()
    {
        if (_instanceId is null && _world is not null)
        {
            const string key = "analytics_instance_id";
            _instanceId = _world.Prefs.GetString(key);
            if (string.IsNullOrEmpty(_instanceId))
            {
                _instanceId = Guid.NewGuid().ToString("N");
                _world.Prefs.SetString(key, _instanceId);
            }
        }
        return _instanceId is null ? Task.FromException<string>(new InvalidOperationException("No install to name.")) : Task.FromResult(_instanceId);
    }

    // ---- push messaging ----------------------------------------------------------------------------

    private Action<string>? _tokenReceived;

    /// <summary>The device's registration token, given to each subscriber on the main thread (a frame later).</summary>
    public event Action<string>? TokenReceived
    {
        add
        {
            if (value is null) return;
            _tokenReceived += value;
            if (_world is null) return;
            MainThreadDispatcher.Instance.Enqueue(() =>
            {
                if (_tokenReceived is not null && ((Delegate)_tokenReceived).GetInvocationList().Contains(value))
                    value(PushMessaging.Token(_world));
            });
        }
        remove => _tokenReceived -= value;
    }

    /// <summary>(sender); the desktop receives no messages.</summary>
    public event Action<string>? MessageReceived;

    internal void RaiseMessage(string from) => MessageReceived?.Invoke(from);
}

/// <summary>Desktop stand-in of the push-messaging service: a token made once per install.</summary>
public static class PushMessaging
{
    private const string TokenKey = "push_token";

    public static Task<string> GetTokenAsync() => Task.FromResult(Token(World.Current));

    internal static string Token(World world)
    {
        var prefs = world.Prefs;
        var token = prefs.GetString(TokenKey);
        if (string.IsNullOrEmpty(token))
        {
            token = $"{Guid.NewGuid():N}:desktop";
            prefs.SetString(TokenKey, token);
        }
        return token;
    }
}
