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

    // What one run set up: a new world starts uninitialised and subscribed to nothing.
    private sealed class Run
    {
        public volatile bool Initialized;
        public AdMediationSdk? SubscribedTo;
        public JsonLinesLog? Log;
    }

    private static Run? ThisRun => World.CurrentOrNull?.Services.Get<Run>();

    public static bool IsInitialized => ThisRun?.Initialized == true;

    public static void Initialize()
    {
        if (ThisRun is { } run) run.Initialized = true;
    }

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
        var run = ThisRun!;
        if (run.SubscribedTo == sdk) return;
        run.SubscribedTo = sdk;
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
            if (World.CurrentOrNull is not { } world) return null;
            var run = world.Services.Get<Run>();
            lock (run) return run.Log ??= new JsonLinesLog(Path.Combine(world.DataPath, LogFileName));
        }
    }
}
