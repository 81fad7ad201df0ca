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

    private static AppEventsSdk? _current;
    private static World? _currentWorld;

    private readonly JsonLinesLog _log;

    private AppEventsSdk(World world) => _log = new JsonLinesLog(Path.Combine(world.DataPath, LogFileName));

    public static AppEventsSdk Current
    {
        get
        {
            var world = World.Current;
            if (_current is null || _currentWorld != world)
            {
                _current = new AppEventsSdk(world);
                _currentWorld = world;
            }
            return _current;
        }
    }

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
