using System.Runtime.InteropServices;
using Newtonsoft.Json;

namespace TalpexSdk;

/// <summary>
/// What every request tells the backend about the device, the app and the user, taken from the core when
/// the payload is filled, so it describes them as they are when it is sent.
/// </summary>
public class BasePayload : IJson
{
    public const string SdkVersion = Talpex.SdkVersion;

    public string platform = TalpexCore.Platform;
    public bool sandbox;
    public string idfa = "";
    public string idfv = "";
    public string gpsAdId = "";
    public string androidId = "";
    public string talpexId = "";
    public string clientId = "";
    public string bundleId = "";
    public string appVersion = "";
    public string appBuildNumber = "";
    public string sdkVersion = "";
    public string engineVersion = "";
    public string deviceLang = "";
    public string deviceModel = "";
    public string deviceCpuArch = "";
    public string deviceOsVersion = "";
    public string deviceTimeZoneOffset = "";
    public string devicePushToken = "";
    public long firstInstallTime;
    public float realTimeSinceStartup;
    public bool isFirstOpen;

    [JsonIgnore] public bool DidFilled { get; private set; }

    public virtual string? ToJson() => TalpexData.WriteOrNull(this);

    public virtual void FillFields()
    {
        var core = TalpexCore.Instance;
        gpsAdId = core.AdvertisementId ?? "";
        androidId = core.VendorId;
        bundleId = DeviceFacts.BundleId;
        talpexId = core.TalpexId;
        clientId = core.ClientId;
        appBuildNumber = core.AppBuildNumber ?? "";
        appVersion = core.AppVersion ?? "";
        engineVersion = VersionCheckUtils.EngineVersion;
        sdkVersion = SdkVersion;
        deviceCpuArch = Utils.DeviceCpuArch;
        deviceLang = Utils.GetLanguageCode();
        deviceOsVersion = DeviceFacts.OsVersion;
        deviceModel = DeviceFacts.Model;
        devicePushToken = core.DevicePushToken;
        realTimeSinceStartup = Utils.RealTimeSinceStartup;
        firstInstallTime = core.FirstInstallTime;
        isFirstOpen = core.IsFirstOpen;
        try
        {
            deviceTimeZoneOffset = Utils.GetTimezoneOffset();
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, TalpexCore.SdkTag);
            deviceTimeZoneOffset = "";
        }
        DidFilled = true;
    }

    /// <summary>Renews what can change between creation and send.</summary>
    public virtual void Refresh()
    {
        var core = TalpexCore.Instance;
        gpsAdId = core.AdvertisementId ?? "";
        androidId = core.VendorId;
        talpexId = core.TalpexId;
        clientId = core.ClientId;
        deviceLang = Utils.GetLanguageCode();
        realTimeSinceStartup = Utils.RealTimeSinceStartup;
        isFirstOpen = core.IsFirstOpen;
    }
}

/// <summary>The desktop's answers to what a device reports about itself.</summary>
internal static class DeviceFacts
{
    public static string BundleId => System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "";
    public static string OsVersion => RuntimeInformation.OSDescription;
    public static string Model => RuntimeInformation.OSArchitecture + " desktop";
}

/// <summary>An analytics event: its order and time are taken once, when it is made.</summary>
public class EventPayload : BasePayload
{
    public string activityKind = "";
    public string eventName = "";
    public int eventOrder;
    public long eventTimestamp;
    public int level;
    public string levelName = "";
    public long levelTime;
    public double ltv;
    public Params? parameters;

    public EventPayload(string eventName, int level, string? levelName, long levelTime, Params? parameters)
        : this(TalpexSdk.ActivityKind.Event, eventName, level, levelName, levelTime, parameters)
    {
    }

    public EventPayload(ActivityKind activityKind, string eventName, int level, string? levelName, long levelTime, Params? parameters)
    {
        this.activityKind = activityKind.ToSnakeCaseString();
        this.eventName = eventName;
        this.level = level;
        this.levelName = levelName ?? "";
        this.levelTime = levelTime;
        this.parameters = parameters;
        // The bag's text is made now: what is set on it later does not reach this event.
        parameters?.ToJson();
        FillFields();
    }

    // For the reader only.
    protected EventPayload()
    {
    }

    public void Fill() => FillFields();

    public override void FillFields()
    {
        eventTimestamp = Utils.TimestampMicroseconds;
        var core = TalpexCore.Instance;
        eventOrder = core.EventOrder;
        core.EventOrder += 1;
        base.FillFields();
    }
}

/// <summary>The "diagnostic" events: frame rate and memory from the diagnostics tracker.</summary>
public sealed class DiagnosticPayload : EventPayload
{
    private DiagnosticPayload(string eventName, Params parameters)
        : base(TalpexSdk.ActivityKind.Event, eventName, -1, "", 0, parameters)
    {
    }

    public static DiagnosticPayload New(string eventName)
    {
        var d = DiagnosticUtils.Instance;
        var parameters = Params.New()
            .Set("fps", d.AverageFps)
            .Set("memory_total", d.SystemMemorySize)
            .Set("memory_usage", d.MemoryUsage)
            .Set("memory_usage_percentage", d.MemoryUsagePercentage);
        return new DiagnosticPayload(eventName, parameters);
    }
}

/// <summary>The app open and the user update: the ids with the consent status and the attribution data.</summary>
public sealed class UserPayload : BasePayload
{
    public string token = "";
    public string consentStatus = "";
    public UaData ua = new();

    public static UserPayload New()
    {
        var payload = new UserPayload();
        payload.FillFields();
        return payload;
    }

    public override void FillFields()
    {
        base.FillFields();
        var core = TalpexCore.Instance;
        consentStatus = core.ConsentStatus.ToString();
        ua = core.Ua.Copy();
    }

    public override void Refresh()
    {
        base.Refresh();
        consentStatus = TalpexCore.Instance.ConsentStatus.ToString();
    }
}

/// <summary>A session's span; no operation of the SDK builds one.</summary>
public sealed class SessionPayload : EventPayload
{
    public long startTime;
    public long endTime;

    [JsonIgnore] public long SessionId { get; }

    public SessionPayload(string eventName, long sessionId, long startTime, long endTime, Params? parameters)
        : base(TalpexSdk.ActivityKind.Session, eventName, -1, "", 0, parameters)
    {
        SessionId = sessionId == 0 ? Utils.TimestampMilliseconds : sessionId;
        this.startTime = startTime;
        this.endTime = endTime;
    }
}

/// <summary>A currency movement; no operation of the SDK builds one.</summary>
public sealed class TransactionPayload : EventPayload
{
    public string source = "";
    public long amount;
    public long remainAmount;

    public TransactionPayload(string eventName, string source, long amount, long remainAmount, Params? parameters)
        : base(eventName, -1, "", 0, parameters)
    {
        this.source = source;
        this.amount = amount;
        this.remainAmount = remainAmount;
    }
}

/// <summary>
/// An event's parameters. On the wire "values" is the map's JSON text inside a string, made when the bag
/// is written, beside the caller's free "customData".
/// </summary>
public sealed class Params : IJson
{
    public string values = "";
    public string customData = "";

    private readonly Dictionary<string, object> _map = new();

    public static Params New() => new();

    public IReadOnlyDictionary<string, object> Map => _map;

    public Params Set(string key, string value) => Put(key, value ?? "");
    public Params Set(string key, int value) => Put(key, value);
    public Params Set(string key, double value) => Put(key, value);
    public Params Set(string key, float value) => Put(key, value);
    public Params Set(string key, long value) => Put(key, value);
    public Params Set(string key, bool value) => Put(key, value);

    public Params Set(string customData)
    {
        this.customData = customData ?? "";
        return this;
    }

    private Params Put(string key, object value)
    {
        _map[key] = value;
        return this;
    }

    public string? ToJson()
    {
        try
        {
            values = Json.Serialize(_map);
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, TalpexCore.SdkTag);
            return null;
        }
        return TalpexData.WriteOrNull(this);
    }
}

/// <summary>Attribution data from the attribution adapter.</summary>
public sealed class UaData
{
    public string adId = "";
    public string network = "";
    public string adGroup = "";
    public string campaign = "";
    public string creative = "";
    public string clickLabel = "";
    public string trackerName = "";
    public string trackerToken = "";
    public string costType = "";
    public string costCurrency = "";
    public double? costAmount;
    public string fbInstallReferrer = "";

    public UaData Copy() => (UaData)MemberwiseClone();
}

/// <summary>The level the diagnostics tracker holds.</summary>
public sealed class LevelData
{
    public int level = -1;
    public string levelName = "";
    public long levelTime;
}
