/*
 * Simulates an install-attribution service by writing each report to a local log and answering
 * from a local file. InitSdk stores the config and, unless a first-session delay is asked for,
 * reports the attribution at once; otherwise EndFirstSessionDelay does so later. Both go through
 * Attribute, which reports once until Reattribute clears its flag. Log records and the attribution
 * file are handled on the caller's thread, while the answers to the game run on the thread pool.
 * Call InitSdk before EndFirstSessionDelay, because the report needs the config's handler.
 */
using Drovane.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TalpexSdk.Platform;

/// <summary>What the attribution service knows about how this install came.</summary>
public sealed class AttributionInfo
{
    /// <summary>
    /// Newtonsoft fills these fields by name from the attribution file, so renaming one cuts it off
    /// from existing files. Null means that the value is not known.
    /// </summary>
    public string? trackerToken;
    public string? trackerName;
    public string? network;
    public string? campaign;
    public string? adgroup;
    public string? creative;
    public string? clickLabel;
    public string? costType;
    public double? costAmount;
    public string? costCurrency;
    public string? fbInstallReferrer;
}

public enum AttributionEnvironment
{
    /// <summary>
    /// InitSdk logs the member's name, not its number, so a rename changes the log.
    /// </summary>
    Sandbox = 0,
    Production = 1,
}

public enum AttributionLogLevel
{
    Verbose = 0,
    Info = 1,
    Warn = 2,
    Error = 3,
    Suppress = 4,
}

/// <summary>The attribution service's start options.</summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel)
    {
        AppToken = appToken;
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    public string AppToken { get; }
    public AttributionEnvironment Environment { get; }
    public bool AllowSuppressLogLevel { get; }
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;
    public bool SendInBackground { get; set; }
    public bool CostDataInAttribution { get; set; }
    /// <summary>
    /// When true, InitSdk holds the attribution back until EndFirstSessionDelay is called.
    /// </summary>
    public bool FirstSessionDelay { get; set; }
    /// <summary>
    /// Runs on a thread-pool thread. It is looked up when the attribution is reported, so it can
    /// still be set on the config after InitSdk.
    /// </summary>
    public Action<AttributionInfo>? AttributionChanged { get; set; }
    public string? ExternalDeviceId { get; set; }
    public string? FbAppId { get; set; }
}

/// <summary>A partner data-sharing record: an overall switch (none here) and granular options per partner.</summary>
public sealed class ThirdPartySharing
{
    /// <summary>
    /// Null leaves the overall switch undecided and is logged as null, apart from true and false.
    /// </summary>
    public ThirdPartySharing(bool? isEnabled) => IsEnabled = isEnabled;

    public bool? IsEnabled { get; }
    public Dictionary<string, Dictionary<string, string>> Granular { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The partner's table is made on its first option. Setting the same partner and key again
    /// replaces the value.
    /// </summary>
    public void AddGranularOption(string partner, string key, string value)
    {
        if (!Granular.TryGetValue(partner, out var options)) Granular[partner] = options = new(StringComparer.Ordinal);
        options[key] = value;
    }
}

/// <summary>An ad revenue record for attribution.</summary>
public sealed class AttributionAdRevenue
{
    public AttributionAdRevenue(string source) => Source = source;

    public string Source { get; }
    public double Revenue { get; private set; }
    public string? Currency { get; private set; }
    public string? AdRevenueNetwork { get; set; }
    public string? AdRevenuePlacement { get; set; }
    public int? AdImpressionsCount { get; set; }
    public string? AdRevenueUnit { get; set; }
    /// <summary>
    /// A list, not a dictionary, so repeated keys and their order reach the log unchanged.
    /// </summary>
    public List<(string Key, string? Value)> CallbackParameters { get; } = new();

    /// <summary>
    /// Sets amount and currency together, so one cannot be changed without the other.
    /// </summary>
    public void SetRevenue(double revenue, string currency)
    {
        Revenue = revenue;
        Currency = currency;
    }

    public void AddCallbackParameter(string key, string? value) => CallbackParameters.Add((key, value));
}

/// <summary>
/// Desktop stand-in of the attribution service. Everything it is told is appended to "attribution.jsonl" in
/// the data folder. The install's attribution comes from an optional "attribution.json" there (organic
/// without one), delivered on a worker thread once the first-session delay has ended.
/// </summary>
public sealed class AttributionSdk
{
    /// <summary>
    /// Written by this class, while the file named below is only read.
    /// </summary>
    public const string LogFileName = "attribution.jsonl";
    public const string AttributionFileName = "attribution.json";


    private readonly World _world;
    private readonly JsonLinesLog _log;
    private readonly Dictionary<string, string> _globalParameters = new(StringComparer.Ordinal);
    private AttributionConfig? _config;
    /// <summary>
    /// Set by the first EndFirstSessionDelay call; later calls do nothing.
    /// </summary>
    private bool _delayEnded;
    /// <summary>
    /// True once a report has been queued, so starting again does not repeat it.
    /// </summary>
    private bool _attributed;

    private AttributionSdk(World world)
    {
        _world = world;
        _log = new JsonLinesLog(Path.Combine(world.DataPath, LogFileName));
    }

    /// <summary>The service of this run.</summary>
    public static AttributionSdk Current => World.Current.Services.GetOrAdd(static () => new AttributionSdk(World.Current));

    public bool IsStarted => _config is not null;
    public string? ExternalDeviceId { get; private set; }
    public IReadOnlyDictionary<string, string> GlobalCallbackParameters => _globalParameters;

    /// <summary>
    /// The table keeps the last value for a key, while the log gets a record for each call.
    /// </summary>
    public void AddGlobalCallbackParameter(string key, string value)
    {
        _globalParameters[key] = value;
        _log.Append(new JObject { ["type"] = "global_callback_parameter", ["key"] = key, ["value"] = value });
    }

    public void SetExternalDeviceIdInDelay(string id)
    {
        ExternalDeviceId = id;
        _log.Append(new JObject { ["type"] = "external_device_id", ["value"] = id });
    }

    public void InitSdk(AttributionConfig config)
    {
        _config = config;
        // An id in the config wins over one set earlier; a null or empty one leaves the earlier id
        // in place.
        if (!string.IsNullOrEmpty(config.ExternalDeviceId)) ExternalDeviceId = config.ExternalDeviceId;
        // Logs the config's own device id, which can be null even when ExternalDeviceId was set
        // before the start.
        _log.Append(new JObject
        {
            ["type"] = "start",
            ["environment"] = config.Environment.ToString(),
            ["log_level"] = config.LogLevel.ToString(),
            ["send_in_background"] = config.SendInBackground,
            ["cost_data"] = config.CostDataInAttribution,
            ["first_session_delay"] = config.FirstSessionDelay,
            ["external_device_id"] = config.ExternalDeviceId,
            ["fb_app_id"] = config.FbAppId,
        });
        if (!config.FirstSessionDelay) Attribute();
    }

    public void EndFirstSessionDelay()
    {
        if (_delayEnded) return;
        _delayEnded = true;
        _log.Append(new JObject { ["type"] = "end_first_session_delay" });
        Attribute();
    }

    public void TrackThirdPartySharing(ThirdPartySharing sharing) =>
        _log.Append(new JObject
        {
            ["type"] = "third_party_sharing",
            ["enabled"] = sharing.IsEnabled,
            ["granular"] = JObject.FromObject(sharing.Granular),
        });

    public void TrackEvent(string token) => _log.Append(new JObject { ["type"] = "event", ["token"] = token });

    public void TrackAdRevenue(AttributionAdRevenue revenue)
    {
        // Built as an array of key and value pairs, because a JSON object could not hold the same
        // key twice.
        var parameters = new JArray();
        foreach (var (key, value) in revenue.CallbackParameters) parameters.Add(new JObject { ["key"] = key, ["value"] = value });
        _log.Append(new JObject
        {
            ["type"] = "ad_revenue",
            ["source"] = revenue.Source,
            ["revenue"] = revenue.Revenue,
            ["currency"] = revenue.Currency,
            ["network"] = revenue.AdRevenueNetwork,
            ["placement"] = revenue.AdRevenuePlacement,
            ["impressions"] = revenue.AdImpressionsCount,
            ["unit"] = revenue.AdRevenueUnit,
            ["callback_parameters"] = parameters,
        });
    }

    /// <summary>The device's attribution id, answered on a worker thread.</summary>
    public void GetAdid(Action<string> answer)
    {
        // Worked out before queuing, so a device id set later does not affect this answer. Without
        // a device id, the data folder's path takes its place.
        var id = "desktop-" + Math.Abs((ExternalDeviceId ?? _world.DataPath).GetHashCode()).ToString(System.Globalization.CultureInfo.InvariantCulture);
        ThreadPool.QueueUserWorkItem(_ => answer(id));
    }

    /// <summary>Answers again with what the attribution file says now, as the service does when an install is re-attributed.</summary>
    public void Reattribute()
    {
        _attributed = false;
        Attribute();
    }

    private void Attribute()
    {
        // Without a config or handler the flag stays down, so a later call can still report.
        if (_attributed || _config?.AttributionChanged is not { } changed) return;
        _attributed = true;
        // Read here on the caller's thread, so the file's content at this moment is what the
        // handler gets, however late it runs.
        var info = ReadAttribution();
        ThreadPool.QueueUserWorkItem(_ => changed(info));
    }

    /// <summary>
    /// Returns a usable record for a missing, unreadable or malformed file, and for one holding
    /// only JSON null; these count as organic, and only read or parse errors log a warning.
    /// </summary>
    private AttributionInfo ReadAttribution()
    {
        var path = Path.Combine(_world.DataPath, AttributionFileName);
        try
        {
            if (File.Exists(path))
                return JsonConvert.DeserializeObject<AttributionInfo>(File.ReadAllText(path), JsonConventions.Create()) ?? Organic();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{AttributionFileName} is unreadable ({e.Message}); the install counts as organic.");
        }
        return Organic();
    }

    /// <summary>
    /// Makes a new object each time, because the fields can be changed by whoever receives it.
    /// </summary>
    private static AttributionInfo Organic() => new() { network = "Organic", trackerName = "Organic", trackerToken = "organic" };
}
