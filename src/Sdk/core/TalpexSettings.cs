using Drovane.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace TalpexSdk;

/// <summary>Which backend environment a build talks to.</summary>
public enum TalpexAPIType
{
    Dev = 0,
    Test = 1,
    Prod = 2,
}

/// <summary>
/// The SDK's local configuration. It is read once per run from "talpex-settings.json" in the data folder,
/// never from the repository; the environment variables TALPEX_API_URL, TALPEX_APP_ID and TALPEX_APP_SECRET
/// win over the file, so a run can be pointed at a backend without writing a secret to disk. Nothing here
/// writes the settings back, and the secret is never part of a log line or an exception text.
/// </summary>
public sealed class TalpexSettings
{
    public const string AssetName = "Settings";
    public const string FileName = "talpex-settings.json";
    public const string ApiUrlVariable = "TALPEX_API_URL";
    public const string AppIdVariable = "TALPEX_APP_ID";
    public const string AppSecretVariable = "TALPEX_APP_SECRET";

    /// <summary>A release build writes only the essential lines unless its settings ask for more.</summary>
#if DEBUG
    public const TalpexLogLevel DefaultLogLevel = TalpexLogLevel.Debug;
#else
    public const TalpexLogLevel DefaultLogLevel = TalpexLogLevel.Suppress;
#endif

    /// <summary>Talpex app id.</summary>
    public string appId = "";

    /// <summary>Talpex app secret: the key of the request signature.</summary>
    public string appSecret = "";

    public bool isConsentFlowActive = true;

    /// <summary>Forces user in EEA region(GDPR).</summary>
    public bool isCmpDebugActive;

    /// <summary>Logs activities or not (Debug,Suppress).</summary>
    public TalpexLogLevel logLevel = DefaultLogLevel;

    /// <summary>The file named the level itself: only then do Debug lines carry ids, tokens and bodies.</summary>
    [JsonIgnore] public bool IsLogLevelChosen { get; private set; }

    public string adjustAndroidAppToken = "";
    public string adjustIosAppToken = "";
    public string applovinMaxSdkKey = "";
    public string applovinMaxAndroidInterstitialAdUnitId = "";
    public string applovinMaxAndroidRewardedAdUnitId = "";
    public string applovinMaxAndroidBannerAdUnitId = "";
    public string applovinMaxAndroidMRecAdUnitId = "";
    public string applovinMaxIosInterstitialAdUnitId = "";
    public string applovinMaxIosRewardedAdUnitId = "";
    public string applovinMaxIosBannerAdUnitId = "";
    public string applovinMaxIosMRecAdUnitId = "";
    public string adNetworkAndroidAppId = "";
    public string adNetworkIosAppId = "";
    public bool isBannerBackgroundTransparent = true;
    public string facebookAppId = "";
    public string facebookClientToken = "";

    /// <summary>Remote config defaults in case remote fetch/parse fails (JSON text).</summary>
    public string? firebaseTextAsset;

    public bool useForcedInternetConnection;
    public TalpexAPIType apiType = TalpexAPIType.Prod;
    public bool useExplicitApiUrl;
    public string explicitApiUrl = "";
    public bool isDebug;

    /// <summary>The maker's support address, where the support view's mail goes.</summary>
    public string supportMail = "";

    public string SupportMail => Trim(supportMail);

    /// <summary>The store's web page of an app, with "{0}" where its store id goes.</summary>
    public string storePageUrl = "";

    public string AdjustAppToken => Trim(adjustAndroidAppToken);

    public string ApplovinMaxSdkKey
    {
        get => Trim(applovinMaxSdkKey);
        set => applovinMaxSdkKey = value;
    }

    public string ApplovinMaxInterstitialAdUnitId => Trim(applovinMaxAndroidInterstitialAdUnitId);
    public string ApplovinMaxRewardedAdUnitId => Trim(applovinMaxAndroidRewardedAdUnitId);
    public string ApplovinMaxMRecAdUnitId => Trim(applovinMaxAndroidMRecAdUnitId);
    public string ApplovinMaxBannerAdUnitId => Trim(applovinMaxAndroidBannerAdUnitId);

    public string FacebookAppId
    {
        get => Trim(facebookAppId);
        set => facebookAppId = value;
    }

    public string FacebookClientToken
    {
        get => Trim(facebookClientToken);
        set => facebookClientToken = value;
    }

    /// <summary>The backend's root address; empty when none is set, and the SDK then runs offline.</summary>
    public string ApiUrl => useExplicitApiUrl ? Trim(explicitApiUrl) : "";

    private static string Trim(string? value) => value?.Trim() ?? "";

    /// <summary>The switches the native plugin takes at initialisation; null when they cannot be written.</summary>
    public string? GetInternalJsonSettings()
    {
        try
        {
            return Json.Serialize(new Dictionary<string, object?>
            {
                ["isConsentFlowActive"] = isConsentFlowActive,
                ["isCmpDebug"] = isCmpDebugActive,
            });
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e);
            return null;
        }
    }

    // Keeps the secret out of any text made from the settings.
    public override string ToString() => $"TalpexSettings(appId set: {appId.Length > 0}, logLevel: {logLevel})";

    // ---- loading -----------------------------------------------------------------------------------

    // The run's settings as read; its lock is the lock of reading them.
    private sealed class Loaded
    {
        public TalpexSettings? Settings;
        public bool Loading;
    }

    /// <summary>The settings of this run, read on first use.</summary>
    public static TalpexSettings? Instance
    {
        get
        {
            var loaded = RunServices.Current.Get<Loaded>();
            lock (loaded)
            {
                if (loaded.Settings is not null) return loaded.Settings;
                // Reading logs, and the logger asks for the level: it has the default meanwhile.
                if (loaded.Loading) return null;
                loaded.Loading = true;
                try
                {
                    loaded.Settings = Load(World.CurrentOrNull?.DataPath);
                }
                catch (Exception e)
                {
                    loaded.Settings = null;
                    TalpexLogger.LogAlways("Error getting TalpexSettings: " + e.GetType().Name, TalpexLogType.Error);
                }
                finally
                {
                    loaded.Loading = false;
                }
                return loaded.Settings;
            }
        }
    }

    /// <summary>The logger's level: the settings' when they can be had, else the build's default.</summary>
    internal static TalpexLogLevel CurrentLogLevel => Instance?.logLevel ?? DefaultLogLevel;

    /// <summary>Ids, tokens and bodies may be written: the settings file itself asked for the Debug level.</summary>
    internal static bool ShowsDetails => Instance is { logLevel: TalpexLogLevel.Debug, IsLogLevelChosen: true };

    /// <summary>The secret of the settings already read, without reading them.</summary>
    internal static string? LoadedSecret => RunServices.Current.TryGet<Loaded>(out var loaded) ? Volatile.Read(ref loaded.Settings)?.appSecret : null;

    private static readonly JsonSerializerSettings FileSettings = new()
    {
        ContractResolver = new DefaultContractResolver(),
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
        Converters = { new StringEnumConverter() },
    };

    /// <summary>The file's settings (defaults when there is none or it cannot be read) under the environment's.</summary>
    private static TalpexSettings Load(string? dataPath)
    {
        var settings = dataPath is null ? null : ReadFile(Path.Combine(dataPath, FileName));
        settings ??= new TalpexSettings();
        settings.appId ??= "";
        settings.appSecret ??= "";
        settings.explicitApiUrl ??= "";

        if (Environment.GetEnvironmentVariable(ApiUrlVariable) is { Length: > 0 } url)
        {
            settings.useExplicitApiUrl = true;
            settings.explicitApiUrl = url;
        }
        if (Environment.GetEnvironmentVariable(AppIdVariable) is { Length: > 0 } id) settings.appId = id;
        if (Environment.GetEnvironmentVariable(AppSecretVariable) is { Length: > 0 } secret) settings.appSecret = secret;
        return settings;
    }

    private static TalpexSettings? ReadFile(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var token = JToken.Parse(File.ReadAllText(path));
            var settings = token.ToObject<TalpexSettings>(JsonSerializer.Create(FileSettings));
            if (settings is not null) settings.IsLogLevelChosen = token is JObject o && o.ContainsKey(nameof(logLevel));
            return settings;
        }
        catch (JsonException e)
        {
            // The reader's message may quote the file, and with it the secret: say only where it broke.
            var where = e is JsonReaderException r ? $" at line {r.LineNumber}, position {r.LinePosition}" : "";
            TalpexLogger.LogAlways($"{FileName} is unreadable{where}; the SDK runs with its default settings.", TalpexLogType.Error);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TalpexLogger.LogAlways($"{FileName} could not be read ({e.GetType().Name}); the SDK runs with its default settings.", TalpexLogType.Error);
            return null;
        }
    }
}
