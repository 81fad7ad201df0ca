/*
 * Checks how attribution answers become user updates, and what the adapters report and log when
 * they are initialized. Most tests go through Start, which puts an UpdateRecorder in place of the
 * backend, so no network is involved; the last one sends the update to a loopback backend and
 * reads it from the wire. The attribution answer is a JSON file in the world's data folder, so it
 * has to be written before the step that reads it. Updates arrive from worker threads by way of
 * the main thread, which is why the tests step frames while they wait.
 */
using System.Collections;
using Drovane.Engine;
using Newtonsoft.Json.Linq;
using TalpexSdk.Platform;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public sealed class AttributionTests
{
    /// <summary>A backend that records each user update with the attribution it carried.</summary>
    private sealed class UpdateRecorder : ITalpexBackend
    {
        public List<UaData> Updates { get; } = new();

        public IEnumerator OpenApp(TalpexCore core)
        {
            // Clearing the flag and ending at once completes the open request without an answer,
            // so the core has nothing to wait for.
            core.IsOpenRequestWaiting = false;
            yield break;
        }

        public void CheckHealth(TalpexCore core) { }

        public void EnqueueEvent(ActivityKind kind, string name, IReadOnlyDictionary<string, object>? parameters) { }

        public void RequestUserUpdate()
        {
            // The check sits inside the call because only here is the calling thread known. The
            // record is kept by reference, which lets a test compare it by identity with the
            // core's current one.
            Assert.True(MainThreadDispatcher.IsMainThread);
            Updates.Add(TalpexCore.Instance.Ua);
        }
    }

    /// <summary>
    /// AdapterLoader is static, so adapters of an earlier world are cleared before new ones are
    /// loaded. The recorder goes in after StartCore, once the core instance exists. The caller
    /// disposes the returned world.
    /// </summary>
    private static (SdkWorld W, UpdateRecorder Backend) Start(string settings)
    {
        var w = SdkWorld.Start(settingsJson: settings);
        AdapterLoader.Clear();
        ServiceStart.LoadAdapters();
        w.StartCore();
        var backend = new UpdateRecorder();
        TalpexCore.Instance.Backend = backend;
        return (w, backend);
    }

    private static bool WaitUntil(SdkWorld w, Func<bool> condition)
    {
        // Worker threads may be slow to come on a loaded machine: the bound is in wall time, not frames.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(1);
            w.StepFrames(1);
        }
        // Asked once more so that a condition met by the last step still counts; false means that
        // the time ran out.
        return condition();
    }

    /// <summary>
    /// An entry without a type compares as null and is left out.
    /// </summary>
    private static List<JObject> Lines(SdkWorld w, string file, string type) =>
        JsonLinesLog.ReadAll(Path.Combine(w.DataPath, file)).Where(l => (string?)l["type"] == type).ToList();

    [Fact]
    public void Each_attribution_answer_replaces_the_users_record_and_sends_a_user_update_from_the_main_thread()
    {
        var (w, backend) = Start("{\"adjustAndroidAppToken\": \"token\"}");
        using (w)
        {
            File.WriteAllText(Path.Combine(w.DataPath, AttributionSdk.AttributionFileName),
                "{\"network\": \"Video Net\", \"campaign\": \"spring\", \"adgroup\": \"g1\", \"tracker_token\": \"abc\"}");
            var outcomes = new List<bool>();
            var adjust = AdapterLoader.GetAdapter<IAdjustAdapter>()!;
            // Success has to be passed on to ServiceStart by hand here. The outcome is checked
            // right after the call, so the adapter must answer before Initialize returns, while
            // the update may take longer.
            adjust.Initialize((ok, _) =>
            {
                outcomes.Add(ok);
                if (ok) ServiceStart.OnAdapterSucceeded(adjust);
            }, null);
            Assert.Equal([true], outcomes);
            Assert.True(WaitUntil(w, () => backend.Updates.Count == 1));

            var first = backend.Updates[0];
            Assert.Equal("Video Net", first.network);
            Assert.Equal("spring", first.campaign);
            Assert.Equal("g1", first.adGroup);
            Assert.Equal("abc", first.trackerToken);
            // No cost data still gives a cost of 0.
            Assert.Equal(0d, first.costAmount);
            Assert.NotEqual("", first.adId);

            // Leaves out the campaign and adds a cost, so the second record differs from the first
            // in both. Reattribute makes the SDK read the file again.
            File.WriteAllText(Path.Combine(w.DataPath, AttributionSdk.AttributionFileName), "{\"network\": \"Search\", \"cost_amount\": 0.4}");
            AttributionSdk.Current.Reattribute();
            Assert.True(WaitUntil(w, () => backend.Updates.Count == 2));
            Assert.Equal("Search", TalpexCore.Instance.Ua.network);
            Assert.Equal(0.4, TalpexCore.Instance.Ua.costAmount);
            Assert.Same(backend.Updates[1], TalpexCore.Instance.Ua);
        }
    }

    [Fact]
    public void Without_a_consent_platform_the_adapters_take_the_consent_facades_answer_name_the_device_and_track()
    {
        var (w, _) = Start("{\"adjustAndroidAppToken\": \"token\", \"facebookAppId\": \"app\", \"facebookClientToken\": \"client\"}");
        using (w)
        {
            // The desktop has no consent platform: the facade allows tracking, and the adapters follow the facade, not the plugin.
            Assert.False(TalpexCore.Instance.Plugin.CanTrackAnalytics());
            Assert.True(CmpService.Instance.CanTrackAnalytics);
            // Only these two adapters are started; Assert.Single below then also shows that each
            // of them logged its start once.
            foreach (var adapter in AdapterLoader.All.Where(a => a is IAdjustAdapter or IFacebookAdapter))
                adapter.Initialize((ok, _) => { if (ok) ServiceStart.OnAdapterSucceeded(adapter); }, null);

            var start = Assert.Single(Lines(w, AttributionSdk.LogFileName, "start"));
            Assert.Equal(Talpex.TalpexId, (string?)start["external_device_id"]);
            Assert.Equal(Talpex.TalpexId, AttributionSdk.Current.ExternalDeviceId);
            var sharing = Assert.Single(Lines(w, AttributionSdk.LogFileName, "third_party_sharing"));
            // The values are strings, not numbers. With tracking allowed both ad flags are "1",
            // while eea stays "0".
            Assert.Equal("1", (string)sharing["granular"]!["google_dma"]!["ad_personalization"]!);
            Assert.Equal("1", (string)sharing["granular"]!["google_dma"]!["ad_user_data"]!);
            Assert.Equal("0", (string)sharing["granular"]!["google_dma"]!["eea"]!);
            Assert.Equal(Talpex.TalpexId, AttributionSdk.Current.GlobalCallbackParameters["talpex_id"]);

            var appEvents = AppEventsSdk.Current;
            Assert.True(appEvents.IsInitialized);
            Assert.Single(Lines(w, AppEventsSdk.LogFileName, "activate_app"));
        }
    }

    /// <summary>
    /// Each row leaves a key empty or missing; the third has an app id but no client token, and
    /// that fails just like an empty id.
    /// </summary>
    [Theory]
    [InlineData("{\"adjustAndroidAppToken\": \"\"}", typeof(IAdjustAdapter), "Please enter adjust app tokens on integration manager!")]
    [InlineData("{\"facebookAppId\": \"\"}", typeof(IFacebookAdapter), "Failed to Initialize the Facebook SDK")]
    [InlineData("{\"facebookAppId\": \"app\"}", typeof(IFacebookAdapter), "Failed to Initialize the Facebook SDK")]
    [InlineData("{\"applovinMaxSdkKey\": \"\"}", typeof(IApplovinMaxAdapter),
        "Please enter applovin max sdk key on integration manager! The adapter's object is being destroyed.")]
    public void An_adapter_without_its_keys_reports_why_it_failed(string settings, Type kind, string message)
    {
        var (w, _) = Start(settings);
        using (w)
        {
            var adapter = AdapterLoader.All.Single(kind.IsInstanceOfType);
            var outcomes = new List<(bool, string)>();
            adapter.Initialize((ok, m) => outcomes.Add((ok, m)), null);
            // No frame is stepped before this, so the failure must come inside Initialize, and
            // exactly once.
            Assert.Equal([(false, message)], outcomes);
        }
    }

    [Fact]
    public void An_attribution_answer_reaches_the_backend_as_a_user_update_carrying_it()
    {
        using var server = new LoopbackBackend();
        var settings = JObject.Parse(server.SettingsJson());
        settings["adjustAndroidAppToken"] = "token";
        using var run = BackendRun.Start(server, settingsJson: settings.ToString());
        File.WriteAllText(Path.Combine(run.Sdk.DataPath, AttributionSdk.AttributionFileName), "{\"network\": \"Video Net\", \"campaign\": \"spring\"}");
        // The answer file and the adapters must be in place before BeginReady, because here
        // start-up itself initializes the adapters.
        AdapterLoader.Clear();
        ServiceStart.LoadAdapters();
        run.BeginReady();

        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (server.At("/v2/user/update").Count == 0 && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            Thread.Sleep(1);
            run.Step();
        }
        var update = Assert.Single(server.At("/v2/user/update"));
        // The envelope carries its data as JSON text inside JSON, so it is parsed twice. The
        // answer had neither a cost nor an ad id: the cost goes out as 0 and the id is made up on
        // the device with the prefix "desktop-".
        var ua = JObject.Parse((string)JObject.Parse(update.Body)["data"]!)["ua"]!;
        Assert.Equal("Video Net", (string?)ua["network"]);
        Assert.Equal("spring", (string?)ua["campaign"]);
        Assert.Equal(0d, (double)ua["costAmount"]!);
        Assert.StartsWith("desktop-", (string?)ua["adId"]);
    }
}
