using Drovane.Engine;
using Newtonsoft.Json.Linq;

namespace TalpexSdk.Platform;

/// <summary>
/// Stand-in of the game-analytics service; initialising it twice is harmless. Design events and the ad
/// impressions it hears are appended to "game-analytics.jsonl" in the data folder.
/// </summary>
public static class GameAnalyticsSdk
{
    public const string LogFileName = "game-analytics.jsonl";

    private static JsonLinesLog? _log;
    private static World? _logWorld;
    private static AdMediationSdk? _subscribedTo;

    public static bool IsInitialized { get; private set; }

    public static void Initialize() => IsInitialized = true;

    /// <summary>One design event by its ":"-joined id; nothing before initialisation or for an empty id.</summary>
    public static void NewDesignEvent(string eventId)
    {
        if (!IsInitialized || string.IsNullOrEmpty(eventId)) return;
        Log?.Append(new JObject { ["type"] = "design", ["id"] = eventId });
    }

    /// <summary>Every ad impression the mediation service pays for reaches this service too, with its revenue.</summary>
    public static void SubscribeToMediationImpressions()
    {
        var sdk = AdMediationSdk.Instance;
        if (_subscribedTo == sdk) return;
        _subscribedTo = sdk;
        sdk.Interstitial.OnAdRevenuePaidEvent += OnImpression;
        sdk.Rewarded.OnAdRevenuePaidEvent += OnImpression;
        sdk.Banner.OnAdRevenuePaidEvent += OnImpression;
        sdk.MRec.OnAdRevenuePaidEvent += OnImpression;
    }

    // May come on the mediation service's thread; the record is safe to write from any thread.
    private static void OnImpression(string unit, AdInfo info) =>
        Log?.Append(new JObject
        {
            ["type"] = "impression",
            ["unit"] = unit,
            ["format"] = info.AdFormat,
            ["network"] = info.NetworkName,
            ["revenue"] = info.Revenue,
        });

    private static JsonLinesLog? Log
    {
        get
        {
            if (!World.HasCurrent) return null;
            var world = World.Current;
            if (_logWorld != world)
            {
                _logWorld = world;
                _log = new JsonLinesLog(Path.Combine(world.DataPath, LogFileName));
            }
            return _log;
        }
    }

    internal static void Reset()
    {
        IsInitialized = false;
        _subscribedTo = null;
    }
}
