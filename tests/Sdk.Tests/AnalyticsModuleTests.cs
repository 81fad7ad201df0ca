/*
 * Checks which events the analytics module writes and with which parameters, switched on and off.
 * Start brings up a world and gives the shared Analytics.Instance its configuration, the test
 * tracks something, and Events reads the world's log file back. The assertions therefore see the
 * stored JSON, including its key order and value types.
 */
using Newtonsoft.Json.Linq;
using TalpexSdk.Platform;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public sealed class AnalyticsModuleTests
{
    /// <summary>
    /// Order matters: names are compared as a sequence, and Parameters drops the first entry with
    /// Skip(1), so "tpx_ltv" has to stay first.
    /// </summary>
    private static readonly string[] ContextKeys =
    [
        "tpx_ltv", "tpx_session_ltv", "tpx_ltv_ad", "tpx_total_inter_watch_count", "tpx_session_inter_watch_count",
        "tpx_total_inter_watch_count_for_rewarded", "tpx_total_rewarded_watch_count", "tpx_session_rewarded_watch_count",
        "tpx_total_session_count", "tpx_daily_session_count", "tpx_total_playtime", "tpx_session_playtime",
    ];

    private static SdkWorld Start(bool enabled)
    {
        // The adapters are cleared and loaded again before the core starts, so those registered by
        // an earlier test don't carry over.
        var w = SdkWorld.Start();
        AdapterLoader.Clear();
        ServiceStart.LoadAdapters();
        w.StartCore();
        Analytics.Instance.StartWith(new AnalyticsConfig(enabled));
        return w;
    }

    private static List<JObject> Events(SdkWorld w) =>
        JsonLinesLog.ReadAll(Path.Combine(w.DataPath, RemoteConfigService.AnalyticsLogFileName)).Where(l => (string?)l["type"] == "event").ToList();

    /// <summary>
    /// In the last row the event brings its own "tpx_ltv", which keeps its second place and is not
    /// repeated among the context keys. The plain object and the null are left out.
    /// </summary>
    public static TheoryData<Dictionary<string, object?>?, string[]> Parameters => new()
    {
        { null, ContextKeys },
        { new Dictionary<string, object?>(), ContextKeys },
        { new Dictionary<string, object?> { ["level"] = 3L, ["tpx_ltv"] = 99d, ["skipped"] = new object(), ["none"] = null, ["on"] = true },
            new[] { "level", "tpx_ltv", "on" }.Concat(ContextKeys.Skip(1)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Parameters))]
    public void An_event_goes_out_with_the_context_keys_after_its_own_and_the_contexts_values_win(Dictionary<string, object?>? parameters, string[] names)
    {
        using var w = Start(enabled: true);
        Analytics.Instance.TrackEvent("custom", parameters);
        var sent = (JObject)Assert.Single(Events(w))["parameters"]!;
        Assert.Equal(names, sent.Properties().Select(p => p.Name));
        if (parameters is { Count: > 0 })
        {
            // The 99 passed in gives way to the context's 0, and the boolean is stored as the text
            // "True".
            Assert.Equal(0d, (double)sent["tpx_ltv"]!);
            Assert.Equal("True", (string)sent["on"]!);
        }
    }

    [Fact]
    public void A_disabled_module_drops_events_but_still_reports_revenue()
    {
        using var w = Start(enabled: false);
        Analytics.Instance.TrackEvent("custom", null);
        Assert.Empty(Events(w));
        Analytics.Instance.TrackAdRevenue(new AdImpression(1, AdType.Banner, new AdInfo("banner", "BANNER", "Net", "np", "", "c1", 0.5)));
        var impression = Assert.Single(Events(w));
        Assert.Equal("ad_impression", (string)impression["name"]!);
        Assert.Equal(0.5, (double)impression["parameters"]!["value"]!);
    }
}
