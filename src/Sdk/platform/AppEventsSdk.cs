using Drovane.Engine;
using Newtonsoft.Json.Linq;

namespace TalpexSdk.Platform;

/// <summary>
/// Desktop stand-in of the social network's app-events service; what it is told is appended to
/// "app-events.jsonl" in the data folder.
/// </summary>
public sealed class AppEventsSdk
{
    public const string LogFileName = "app-events.jsonl";


    private readonly JsonLinesLog _log;

    private AppEventsSdk(World world) => _log = new JsonLinesLog(Path.Combine(world.DataPath, LogFileName));

    /// <summary>The service of this run.</summary>
    public static AppEventsSdk Current => World.Current.Services.GetOrAdd(static () => new AppEventsSdk(World.Current));

    public bool IsInitialized { get; private set; }
    public bool AdvertiserIdCollectionEnabled { get; private set; }
    public bool AdvertiserTrackingEnabled { get; private set; }

    /// <summary>Starts with an app id and client token; the completion runs at once, on the caller's thread.</summary>
    public void Init(string appId, string clientToken, Action onInitComplete)
    {
        IsInitialized = appId.Length > 0 && clientToken.Length > 0;
        _log.Append(new JObject { ["type"] = "init", ["success"] = IsInitialized, ["locale"] = "en_US" });
        onInitComplete();
    }

    public void ActivateApp()
    {
        if (IsInitialized) _log.Append(new JObject { ["type"] = "activate_app" });
    }

    public void SetAdvertiserIdCollectionEnabled(bool on)
    {
        AdvertiserIdCollectionEnabled = on;
        _log.Append(new JObject { ["type"] = "advertiser_id_collection", ["enabled"] = on });
    }

    public void SetAdvertiserTrackingEnabled(bool on)
    {
        AdvertiserTrackingEnabled = on;
        _log.Append(new JObject { ["type"] = "advertiser_tracking", ["enabled"] = on });
    }
}
