/*
 * Tests the ad adapter from loading and showing to the completion callback, and what it reports to
 * analytics, attribution and the lifetime counters. AdRun.Start brings up an SDK world with all
 * adapters running, and the tests then step frames, click the buttons of the ad on screen and read
 * the JSON line logs back. A small JSON text sets load time, ad length and failure rates, and some
 * tests change the fill rate while running to make later loads fail or succeed. Many services are
 * static, so a run has to be disposed before another one starts.
 */
using Drovane.Engine;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json.Linq;
using TalpexSdk.Platform;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

/// <summary>The ad adapter over the stand-in mediation service, with the analytics and attribution adapters it reports to.</summary>
public sealed class AdMediationTests
{
    /// <summary>
    /// The members of a JSON object without the braces, which each caller adds. The ad unit ids
    /// come back in assertions, for example as the unit name in events and as the key for finding
    /// the banner's view.
    /// </summary>
    private const string Keys =
        "\"applovinMaxSdkKey\": \"key\", \"applovinMaxAndroidInterstitialAdUnitId\": \"inter\", \"applovinMaxAndroidRewardedAdUnitId\": \"rewarded\", "
        + "\"applovinMaxAndroidBannerAdUnitId\": \"banner\", \"applovinMaxAndroidMRecAdUnitId\": \"mrec\", \"adjustAndroidAppToken\": \"token\"";

    /// <summary>A started SDK whose adapters are initialised, the ad adapter started with <see cref="AdConfig"/>.</summary>
    private sealed class AdRun : IDisposable
    {
        public required SdkWorld W { get; init; }
        public required ApplovinMaxAdapter Ads { get; init; }
        public AdMediationSdk Sdk => AdMediationSdk.Instance;

        /// <summary>The wall clock, when the run was given one: it moves with the frames stepped.</summary>
        public FakeTimeProvider? Clock { get; init; }

        /// <summary>
        /// The order matters. The mediation file is written before the adapters are loaded,
        /// adapters left from an earlier run are cleared, and the ad adapter is initialised last
        /// because it reports to the others. Analytics gets its consent flag once Firebase has
        /// finished, within at most 120 frames, and only then is the ad adapter started with its
        /// configuration.
        /// </summary>
        public static AdRun Start(AdConfig? config = null, string mediation = "{\"load_seconds\": 0, \"ad_seconds\": 2}", bool analytics = true,
            FakeTimeProvider? clock = null)
        {
            var w = SdkWorld.Start(settingsJson: "{" + Keys + "}", clock: clock);
            File.WriteAllText(Path.Combine(w.DataPath, AdMediationOptions.FileName), mediation);
            AdapterLoader.Clear();
            ServiceStart.LoadAdapters();
            w.StartCore();
            foreach (var adapter in AdapterLoader.All.Where(a => a is not IApplovinMaxAdapter)) adapter.Initialize(null, null);
            for (int i = 0; i < 120 && !Talpex.FirebaseAdapter!.IsFinishedInitialization; i++) w.StepFrames(1);
            Analytics.Instance.StartWith(new AnalyticsConfig(analytics));
            var ads = (ApplovinMaxAdapter)AdapterLoader.GetAdapter<IApplovinMaxAdapter>()!;
            ads.Initialize(null, null);
            ads.StartWith(config ?? Logged());
            return new AdRun { W = w, Ads = ads, Clock = clock };
        }

        /// <summary>
        /// Moves the fake clock, if there is one, by the length of a frame before stepping it, so
        /// wall time and frame time stay together. It returns false on a timeout instead of
        /// throwing, which lets a caller pass a condition that is never true just to let time go
        /// by.
        /// </summary>
        public bool StepUntil(Func<bool> condition, int maxFrames = 600)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition()) return true;
                Clock?.Advance(TimeSpan.FromSeconds(SdkWorld.Frame));
                W.StepFrames(1);
            }
            // Checked once more so that a change made by the last frame still counts.
            return condition();
        }

        /// <summary>Steps until the condition holds, also giving notification threads time to deliver.</summary>
        public bool WaitUntil(Func<bool> condition)
        {
            // Worker threads may be slow to come on a loaded machine: the bound is in wall time, not frames.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!condition() && waited.Elapsed < TimeSpan.FromSeconds(20))
            {
                // The sleep gives worker threads real time to queue their notifications, and the
                // frame after it lets the main thread take them up.
                Thread.Sleep(1);
                W.StepFrames(1);
            }
            return condition();
        }

        /// <summary>
        /// Reads the whole log again on each call, in the order written. It matches by prefix, so
        /// asking for "ad_interstitial_load" also returns "ad_interstitial_load_fail"; callers that
        /// need one event have to compare the full name as well.
        /// </summary>
        public List<JObject> AppAnalytics(string prefix = "ad_") =>
            JsonLinesLog.ReadAll(Path.Combine(W.DataPath, RemoteConfigService.AnalyticsLogFileName))
                .Where(l => (string?)l["type"] == "event" && ((string?)l["name"])!.StartsWith(prefix, StringComparison.Ordinal)).ToList();

        public List<JObject> Attribution(string type) =>
            JsonLinesLog.ReadAll(Path.Combine(W.DataPath, AttributionSdk.LogFileName)).Where(l => (string?)l["type"] == type).ToList();

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Switches status events on first and applies the caller's changes after that, so a test can
    /// override anything before the configuration is built.
    /// </summary>
    private static AdConfig Logged(Action<RemoteConfigData>? tune = null)
    {
        var record = new RemoteConfigData { IsAdCallbackLogsEnabled = true };
        tune?.Invoke(record);
        return AdConfig.From(record);
    }

    /// <summary>
    /// The values added to the end of each status event. They are compared as a sequence, so their
    /// order is part of what is tested.
    /// </summary>
    private static readonly string[] ContextKeys =
    [
        "tpx_ltv", "tpx_session_ltv", "tpx_ltv_ad", "tpx_total_inter_watch_count", "tpx_session_inter_watch_count",
        "tpx_total_inter_watch_count_for_rewarded", "tpx_total_rewarded_watch_count", "tpx_session_rewarded_watch_count",
        "tpx_total_session_count", "tpx_daily_session_count", "tpx_total_playtime", "tpx_session_playtime",
    ];

    [Fact]
    public void Load_failures_retry_on_a_doubling_delay_capped_at_64_seconds_and_a_success_starts_it_again()
    {
        using var run = AdRun.Start(mediation: "{\"load_seconds\": 0, \"fill_rate\": 0, \"ad_seconds\": 1}");
        var failures = new List<float>();
        run.Sdk.Interstitial.OnAdLoadFailedEvent += (_, _) => failures.Add(run.W.World.Clock.Time);
        // Eight failures give seven gaps that add up to 190 seconds, which is why the bound is
        // 200.
        Assert.True(run.StepUntil(() => failures.Count == 8, maxFrames: 60 * 200));
        var gaps = failures.Zip(failures.Skip(1), (a, b) => b - a).ToList();
        float[] expected = [2, 4, 8, 16, 32, 64, 64];
        Assert.Equal(expected.Length, gaps.Count);
        // A gap may run up to three frames over, since a retry can start only on a frame, but it
        // may never be shorter than the delay.
        for (int i = 0; i < expected.Length; i++) Assert.InRange(gaps[i], expected[i], expected[i] + 3 * SdkWorld.Frame);

        // A success resets the count: the next failure waits 2 s again.
        run.Sdk.Options.fillRate = 1;
        // The retry already waiting can be up to 64 seconds away, so the bound has to be longer
        // than that.
        Assert.True(run.StepUntil(() => run.Ads.IsInterstitialAdReady, maxFrames: 60 * 70));
        // The ad that is ready stays ready. Only the load that follows its closing will fail, and
        // that starts a new series of failures.
        run.Sdk.Options.fillRate = 0;
        var done = new List<bool>();
        run.Ads.ShowInterstitialAd(done.Add);
        Assert.True(run.StepUntil(() => run.Sdk.Showing?.CloseButton.GameObject.ActiveSelf == true));
        int before = failures.Count;
        run.W.Click(run.Sdk.Showing!.CloseButton);
        // Two failures are needed to measure one gap: the load right after the close fails at
        // once, and its first retry fails about two seconds later. Without the reset the gap would
        // be 64 seconds.
        Assert.True(run.StepUntil(() => failures.Count == before + 2, maxFrames: 60 * 10));
        Assert.InRange(failures[^1] - failures[^2], 2f, 2f + 3 * SdkWorld.Frame);
        Assert.Equal([true], done);
    }

    public enum Ending { WatchedAndClosed, Skipped, DisplayFailed }

    [Theory]
    [InlineData(AdType.Rewarded, Ending.WatchedAndClosed, true)]
    [InlineData(AdType.Rewarded, Ending.Skipped, false)]
    [InlineData(AdType.Rewarded, Ending.DisplayFailed, false)]
    [InlineData(AdType.Interstitial, Ending.WatchedAndClosed, true)]
    [InlineData(AdType.Interstitial, Ending.DisplayFailed, false)]
    public void A_shown_ad_completes_exactly_once_and_the_next_one_loads(AdType type, Ending ending, bool completed)
    {
        // A rate of 1 makes each attempt to show fail, while loading still works.
        var failing = ending == Ending.DisplayFailed ? ", \"show_failure_rate\": 1" : "";
        using var run = AdRun.Start(mediation: "{\"load_seconds\": 0, \"ad_seconds\": 2" + failing + "}");
        bool rewarded = type == AdType.Rewarded;
        Assert.True(run.StepUntil(() => rewarded ? run.Ads.IsRewardedAdReady : run.Ads.IsInterstitialAdReady));

        // Collects each answer in a list, so a second call of the callback would be caught as well
        // as a wrong value.
        var done = new List<bool>();
        if (rewarded) run.Ads.ShowRewardedAd(done.Add, AdCategory.Booster, AdSource.InMeta, "magnet");
        else run.Ads.ShowInterstitialAd(done.Add);
        // Clicked before the two seconds are over, so the reward has not been earned yet.
        if (ending == Ending.Skipped) run.W.Click(run.Sdk.Showing!.SkipButton!);
        if (ending == Ending.WatchedAndClosed)
        {
            Assert.True(run.StepUntil(() => run.Sdk.Showing!.CloseButton.GameObject.ActiveSelf));
            run.W.Click(run.Sdk.Showing!.CloseButton);
        }
        run.W.StepFrames(2);

        Assert.Equal([completed], done);
        Assert.Null(run.Sdk.Showing);
        Assert.False(run.Ads.IsAnyAdShowing);
        // Another ad has to load after a failure or a skip too, not only after one that was
        // watched.
        Assert.True(run.StepUntil(() => rewarded ? run.Ads.IsRewardedAdReady : run.Ads.IsInterstitialAdReady));
        // The persistent counter rises only for a completed ad, so a skip or a failed display
        // leaves it at zero.
        Assert.Equal(completed ? 1 : 0, rewarded
            ? MetadataTracker.GetRewardedWatchedCount(MetadataKind.Persistent)
            : MetadataTracker.GetInterstitialWatchedCount(MetadataKind.Persistent));
    }

    [Theory]
    [InlineData(AdType.Rewarded, false)]
    [InlineData(AdType.Interstitial, false)]
    [InlineData(AdType.Rewarded, true)]
    [InlineData(AdType.Interstitial, true)]
    public void An_ad_on_screen_pauses_the_session_and_its_time_reaches_the_unfocus_time_once_it_is_closed_or_fails(AdType type, bool fails)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var failing = fails ? ", \"show_failure_rate\": 1" : "";
        using var run = AdRun.Start(mediation: "{\"load_seconds\": 0, \"ad_seconds\": 2" + failing + "}", clock: clock);
        bool rewarded = type == AdType.Rewarded;
        // Waits for the SDK as well as for the ad, because the session has to be running before it
        // can be paused.
        Assert.True(run.StepUntil(() => Talpex.IsReady && (rewarded ? run.Ads.IsRewardedAdReady : run.Ads.IsInterstitialAdReady)));
        var session = SessionUtils.Instance;
        Assert.True(session.State.HasFlag(SessionState.Started));
        double before = session.UnfocusTime;
        var shownAt = clock.GetUtcNow();

        var done = new List<bool>();
        if (rewarded) run.Ads.ShowRewardedAd(done.Add);
        else run.Ads.ShowInterstitialAd(done.Add);
        if (!fails)
        {
            // The pause has to be in force as soon as the show call returns, before any frame is
            // stepped.
            Assert.True(session.State.HasFlag(SessionState.Paused));
            Assert.True(run.StepUntil(() => run.Sdk.Showing!.CloseButton.GameObject.ActiveSelf));
            // The player looks at the finished ad a while longer before closing it: that counts as ad time too.
            run.StepUntil(() => false, maxFrames: 60);
            run.W.Click(run.Sdk.Showing!.CloseButton);
        }
        run.StepUntil(() => done.Count > 0, maxFrames: 10);
        // Covers the two seconds of the ad plus the extra second before the click, about three
        // seconds in all, so the 2.5 below confirms that the wait after the ad was included.
        double onScreen = (clock.GetUtcNow() - shownAt).TotalSeconds;

        Assert.Equal([!fails], done);
        Assert.False(session.State.HasFlag(SessionState.Paused));
        // An ad that could not be shown may add almost nothing. One that was shown must add its
        // time on screen, at most 0.2 seconds less and practically nothing more.
        if (fails) Assert.InRange(session.UnfocusTime - before, 0, 0.2);
        else Assert.InRange(session.UnfocusTime - before, onScreen - 0.2, onScreen + 0.001);
        if (!fails) Assert.True(onScreen > 2.5);
        // Back in the game, time counts as play again.
        double afterClose = session.UnfocusTime;
        // Two seconds of play follow, and the unfocus time must not move at all, which proves that
        // the pause was ended and not merely measured.
        run.StepUntil(() => false, maxFrames: 120);
        Assert.Equal(afterClose, session.UnfocusTime);
    }

    [Fact]
    public void Showing_before_the_service_has_started_answers_false_at_once_instead_of_throwing()
    {
        using var w = SdkWorld.Start(settingsJson: "{" + Keys + "}");
        AdapterLoader.Clear();
        // The adapters are only loaded here, neither initialised nor started, so there is no
        // service to pass a request to.
        ServiceStart.LoadAdapters();
        var ads = AdapterLoader.GetAdapter<IApplovinMaxAdapter>()!;
        var done = new List<bool>();
        ads.ShowRewardedAd(done.Add);
        ads.ShowInterstitialAd(done.Add);
        // Both answers are there without a frame being stepped, so a caller waiting on the
        // callback is not left hanging.
        Assert.Equal([false, false], done);
        Assert.False(ads.IsAnyAdShowing);
    }

    [Fact]
    public void A_rewarded_ad_on_screen_keeps_its_completion_and_holds_the_timed_interstitial_back()
    {
        var config = Logged(r =>
        {
            r.IsInterstitialTimeBased = true;
            // One second is shorter than the ad, so a timer that kept running would come due while
            // the rewarded ad is still on screen.
            r.InterstitialFrequency = 1;
        });
        using var run = AdRun.Start(config, "{\"load_seconds\": 0, \"ad_seconds\": 2}");
        Assert.True(run.StepUntil(() => run.Ads.IsRewardedAdReady && run.Ads.IsInterstitialAdReady));
        // Let the timer start from nothing: the timed interstitial must not come first.
        run.Ads.PauseInterstitialTimer();

        var rewardedDone = new List<bool>();
        var interDone = new List<bool>();
        run.Ads.ShowRewardedAd(rewardedDone.Add);
        run.Ads.ResumeInterstitialTimer();
        // A second request during an ad is refused through its own callback and must leave the
        // callback of the running ad alone.
        run.Ads.ShowInterstitialAd(interDone.Add);
        Assert.Equal([false], interDone);

        // The reward comes after 2 s; the overlay stays up until closed, and no interstitial starts meanwhile.
        run.W.StepFrames(60 * 4);
        Assert.Equal([true], rewardedDone);
        Assert.Equal(AdType.Rewarded, run.Sdk.Showing!.Type);
        run.W.Click(run.Sdk.Showing.CloseButton);
        Assert.Null(run.Sdk.Showing);
        // Closing after the reward must not answer a second time.
        Assert.Equal([true], rewardedDone);

        // Once it has gone the timer starts again from nothing.
        run.W.StepFrames(30);
        // Half a second is less than the frequency of one second, so an interstitial at this point
        // would mean that the timer had kept the time spent behind the ad.
        Assert.Null(run.Sdk.Showing);
        Assert.True(run.StepUntil(() => run.Sdk.Showing is { Type: AdType.Interstitial }, maxFrames: 60 * 3));
        // The timer must hold back quietly while another ad is up, without logging failed
        // attempts.
        Assert.Empty(run.AppAnalytics("ad_interstitial_show_fail"));
    }

    [Fact]
    public void Notifications_from_another_thread_reach_the_caller_on_the_main_thread()
    {
        using var run = AdRun.Start(mediation: "{\"load_seconds\": 0, \"ad_seconds\": 1, \"off_thread_callbacks\": true}");
        // The test runs on the main thread, so this is the id that each callback has to report.
        int main = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        run.Ads.OnRewardedAdReady += () => threads.Add(Environment.CurrentManagedThreadId);
        Assert.True(run.WaitUntil(() => run.Ads.IsInitialized && run.Ads.IsRewardedAdReady));

        var done = new List<bool>();
        run.Ads.ShowRewardedAd(ok =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            done.Add(ok);
        });
        Assert.True(run.WaitUntil(() => run.Sdk.Showing?.CloseButton.GameObject.ActiveSelf == true));
        run.W.Click(run.Sdk.Showing!.CloseButton);
        // The three entries are the ready notification, the completion and the ready notification
        // for the following ad. Waiting for the lifetime value as well makes sure that the paid
        // notification has come across too.
        Assert.True(run.WaitUntil(() => done.Count == 1 && threads.Count >= 3 && MetadataTracker.GetLtv(MetadataKind.Persistent) > 0));

        Assert.Equal([true], done);
        Assert.All(threads, t => Assert.Equal(main, t));
    }

    [Fact]
    public void Status_events_carry_their_parameters_then_the_context_keys_in_order()
    {
        using var run = AdRun.Start();
        Assert.True(run.StepUntil(() => run.Ads.IsInterstitialAdReady));
        run.Ads.ShowInterstitialAd(null, AdCategory.Booster, AdSource.InMeta, "magnet");
        Assert.True(run.StepUntil(() => run.Sdk.Showing?.CloseButton.GameObject.ActiveSelf == true));
        run.W.Click(run.Sdk.Showing!.CloseButton);
        run.W.StepFrames(2);

        // The second load belongs to the ad that is fetched as soon as the first one closes.
        var events = run.AppAnalytics("ad_interstitial");
        Assert.Equal(["ad_interstitial_load", "ad_interstitial_show", "ad_interstitial_close", "ad_interstitial_load"],
            events.Select(e => (string)e["name"]!));
        var show = (JObject)events[1]["parameters"]!;
        // The SDK's own parameters come first, then the details of the ad, then the context keys.
        // Comparing the whole list also catches an extra or a missing name.
        Assert.Equal(
            ((string[])["tpx_ad_status", "tpx_ad_revenue", "tpx_ad_duration", "tpx_ad_id", "tpx_ad_source", "tpx_ad_category", "tpx_ad_item",
                "ad_platform", "ad_source", "ad_unit_name", "ad_format", "ad_placement", "ad_network_placement", "ad_creative_id"]).Concat(ContextKeys),
            show.Properties().Select(p => p.Name));
        Assert.Equal("show", (string)show["tpx_ad_status"]!);
        Assert.Equal("in_meta", (string)show["tpx_ad_source"]!);
        Assert.Equal("booster", (string)show["tpx_ad_category"]!);
        Assert.Equal("magnet", (string)show["tpx_ad_item"]!);
        Assert.Equal("AppLovin", (string)show["ad_platform"]!);
        Assert.Equal("inter", (string)show["ad_unit_name"]!);

        var load = (JObject)events[0]["parameters"]!;
        Assert.Equal("load", (string)load["tpx_ad_status"]!);
        // A loaded ad has no source yet, because the source is given only when the ad is shown,
        // and its duration is zero.
        Assert.Null(load["tpx_ad_source"]);
        Assert.Equal(0d, (double)load["tpx_ad_duration"]!);
        var close = (JObject)events[2]["parameters"]!;
        Assert.Equal("success", (string)close["tpx_ad_status"]!);
        // The watch count and the lifetime value already include this ad, so the counters have to
        // be updated before the close event is built. The 0.012 is what this one interstitial
        // paid.
        Assert.Equal(1L, (long)close["tpx_total_inter_watch_count"]!);
        Assert.Equal(0.012, (double)close["tpx_ltv"]!, 6);
    }

    /// <summary>
    /// The rows switch off the callback logs and the analytics consent in turn, since the revenue
    /// has to arrive either way.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_paid_impression_reaches_lifetime_value_attribution_and_app_analytics(bool logsEnabled, bool analyticsEnabled)
    {
        using var run = AdRun.Start(logsEnabled ? Logged() : AdConfig.From(new RemoteConfigData()), analytics: analyticsEnabled);
        Assert.True(run.StepUntil(() => run.Ads.IsRewardedAdReady));
        run.Ads.ShowRewardedAd(null, AdCategory.Income, AdSource.Other, "bag");
        // Only two frames into a two-second ad: the impression is paid when the ad is shown and
        // does not wait for it to be watched.
        run.W.StepFrames(2);

        // The figures since install: the session's start with the SDK's own may reset the session's.
        Assert.Equal(0.025, MetadataTracker.GetLtv(MetadataKind.Persistent), 9);
        Assert.Equal(0.025, MetadataTracker.GetRevenue(RevenueType.Ad, MetadataKind.Persistent), 9);

        var revenue = Assert.Single(run.Attribution("ad_revenue"));
        Assert.Equal("applovin_max_sdk", (string)revenue["source"]!);
        Assert.Equal(0.025, (double)revenue["revenue"]!, 9);
        Assert.Equal("USD", (string)revenue["currency"]!);
        Assert.Equal("DesktopHouseAds", (string)revenue["network"]!);
        Assert.Equal("rewarded", (string)revenue["unit"]!);
        // The list holds seven ad parameters at 0 to 6, the twelve context keys at 7 to 18 and the
        // SDK's id at the end, twenty in all. The indexes below rely on that layout.
        var callback = ((JArray)revenue["callback_parameters"]!).Select(p => ((string)p["key"]!, (string?)p["value"])).ToList();
        Assert.Equal(
            ((string[])["ad_format", "network_placement", "creative_id", "tpx_ad_id", "tpx_ad_source", "tpx_ad_category", "tpx_ad_item"])
                .Concat(ContextKeys).Append("talpex_id"),
            callback.Select(p => p.Item1));
        Assert.Equal("REWARDED", callback[0].Item2);
        Assert.Null(callback[3].Item2);
        Assert.Equal("other", callback[4].Item2);
        Assert.Equal("income", callback[5].Item2);
        Assert.Equal("bag", callback[6].Item2);
        // The context keys are sent by name but without values here, unlike in the status events.
        Assert.All(callback.Skip(7).Take(ContextKeys.Length), p => Assert.Null(p.Item2));
        Assert.Equal(Talpex.TalpexId, callback[^1].Item2);

        // Single also proves that the impression is neither lost when a switch is off nor logged
        // twice.
        var impression = Assert.Single(run.AppAnalytics("ad_impression"));
        var parameters = (JObject)impression["parameters"]!;
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "currency", "value"], parameters.Properties().Select(p => p.Name));
        Assert.Equal(0.025, (double)parameters["value"]!, 9);

        // Status events need both switches; revenue needs neither.
        Assert.Equal(logsEnabled && analyticsEnabled, run.AppAnalytics("ad_rewarded_show").Count == 1);
    }

    /// <summary>
    /// Both endings log the same four events in the same order, and only the status of the close
    /// event tells a rewarded view from an abandoned one.
    /// </summary>
    [Theory]
    [InlineData(false, "success")]
    [InlineData(true, "skip")]
    public void A_rewarded_ad_closes_with_success_after_its_reward_and_with_skip_without_it(bool skip, string status)
    {
        using var run = AdRun.Start();
        Assert.True(run.StepUntil(() => run.Ads.IsRewardedAdReady));
        run.Ads.ShowRewardedAd(null);
        if (skip) run.W.Click(run.Sdk.Showing!.SkipButton!);
        else
        {
            Assert.True(run.StepUntil(() => run.Sdk.Showing!.CloseButton.GameObject.ActiveSelf));
            run.W.Click(run.Sdk.Showing!.CloseButton);
        }
        run.W.StepFrames(2);

        var events = run.AppAnalytics("ad_rewarded");
        Assert.Equal(["ad_rewarded_load", "ad_rewarded_show", "ad_rewarded_close", "ad_rewarded_load"], events.Select(e => (string)e["name"]!));
        Assert.Equal(status, (string)events[2]["parameters"]!["tpx_ad_status"]!);
    }

    [Fact]
    public void A_load_failure_after_a_success_carries_its_error_and_the_next_success_none()
    {
        // The flags limit logging to these two events, so the show and the close do not appear in
        // the log.
        using var run = AdRun.Start(Logged(r => r.AdCallbackLogFlags = "load|load_fail"));
        Assert.True(run.StepUntil(() => run.Ads.IsInterstitialAdReady));
        // Set while an interstitial is ready. That one can still be shown, and it is the load
        // after its close that fails.
        run.Sdk.Options.fillRate = 0;
        run.Ads.ShowInterstitialAd(null);
        Assert.True(run.StepUntil(() => run.Sdk.Showing?.CloseButton.GameObject.ActiveSelf == true));
        run.W.Click(run.Sdk.Showing!.CloseButton);
        Assert.True(run.StepUntil(() => run.AppAnalytics("ad_interstitial_load_fail").Count == 1));
        run.Sdk.Options.fillRate = 1;
        // The prefix also matches the failures, so the full name is compared again. The second
        // success comes from the two-second retry, which the five seconds allow for.
        Assert.True(run.StepUntil(() => run.AppAnalytics("ad_interstitial_load").Count(e => (string)e["name"]! == "ad_interstitial_load") == 2, 60 * 5));

        var failed = (JObject)run.AppAnalytics("ad_interstitial_load_fail")[0]["parameters"]!;
        Assert.Equal(AdError.NoFill.Code, (int)failed["tpx_ad_error_code"]!);
        Assert.Equal(AdError.NoFill.Message, (string)failed["tpx_ad_error_message"]!);
        // Takes the load after the failure. The error of the failed attempt must not be carried
        // over into it.
        var loaded = (JObject)run.AppAnalytics("ad_interstitial_load").Last(e => (string)e["name"]! == "ad_interstitial_load")["parameters"]!;
        Assert.Null(loaded["tpx_ad_error_code"]);
        Assert.Null(loaded["tpx_ad_error_message"]);
    }

    [Fact]
    public void While_too_few_interstitials_were_seen_a_rewarded_request_is_served_with_one()
    {
        var config = Logged(r =>
        {
            r.IsAdLogicEnabled = true;
            r.AdLogicMinInterstitialForRewarded = 2;
            r.AdLogicFlags = "min_inter_for_rewarded";
        });
        using var run = AdRun.Start(config, "{\"load_seconds\": 0, \"ad_seconds\": 1}");
        Assert.True(run.StepUntil(() => run.Ads.IsRewardedAdReady && run.Ads.IsInterstitialAdReady));

        var results = new List<bool>();
        var shown = new List<AdType>();
        // Each round asks for a rewarded ad. With a minimum of two, the first two requests are
        // answered with interstitials, and only the third finds the count reached and shows a
        // rewarded one.
        for (int i = 0; i < 3; i++)
        {
            run.Ads.ShowRewardedAd(results.Add);
            // A round in which nothing appears is passed over, and the comparison of the shown
            // types after the loop then fails.
            if (run.Sdk.Showing is not { } view) continue;
            shown.Add(view.Type);
            Assert.True(run.StepUntil(() => run.Sdk.Showing!.CloseButton.GameObject.ActiveSelf));
            run.W.Click(run.Sdk.Showing!.CloseButton);
            Assert.True(run.StepUntil(() => run.Ads.IsRewardedAdReady && run.Ads.IsInterstitialAdReady));
        }
        Assert.Equal([AdType.Interstitial, AdType.Interstitial, AdType.Rewarded], shown);
        // The caller still gets true for a request served with an interstitial, so the player has
        // the reward in all three rounds.
        Assert.Equal([true, true, true], results);
        Assert.Equal(2, MetadataTracker.GetInterstitialWatchCountForRewarded(MetadataKind.Persistent));
        // One event is logged for each replaced request, and none for the third.
        Assert.Equal(2, run.AppAnalytics(ApplovinMaxAdapter.MinInterstitialForRewarded).Count);
    }

    [Fact]
    public void The_rule_holds_with_no_interstitial_ready_and_the_request_fails_though_a_rewarded_one_is()
    {
        var config = Logged(r =>
        {
            r.IsAdLogicEnabled = true;
            r.AdLogicFlags = "min_inter_for_rewarded";
        });
        using var run = AdRun.Start(config, "{\"load_seconds\": 0, \"ad_seconds\": 1}");
        Assert.True(run.StepUntil(() => run.Ads.IsRewardedAdReady && run.Ads.IsInterstitialAdReady));
        // No further load can succeed, so the interstitial shown next is not replaced, while the
        // rewarded ad loaded earlier stays ready.
        run.Sdk.Options.fillRate = 0;
        // Spend the ready interstitial so that none is left.
        run.Ads.ShowInterstitialAd(null);
        Assert.True(run.StepUntil(() => run.Sdk.Showing!.CloseButton.GameObject.ActiveSelf));
        run.W.Click(run.Sdk.Showing!.CloseButton);
        run.W.StepFrames(2);
        Assert.False(run.Ads.IsInterstitialAdReady);
        Assert.True(run.Ads.IsRewardedAdReady);

        var results = new List<bool>();
        run.Ads.ShowRewardedAd(results.Add);
        // The request fails at once. It does not fall back on the rewarded ad, since that would
        // let a player get round the minimum.
        Assert.Equal([false], results);
        Assert.Null(run.Sdk.Showing);
        var logic = Assert.Single(run.AppAnalytics(ApplovinMaxAdapter.MinInterstitialForRewarded));
        // The rule is logged even though nothing was shown, with the id of the interstitial that
        // is current but not ready.
        Assert.Equal(run.Ads.CurrentInterstitial!.Id, (long)logic["parameters"]!["tpx_ad_id"]!);
    }

    [Fact]
    public void With_no_interstitial_ready_the_timer_asks_for_one_after_its_frequency_then_every_10_seconds()
    {
        var config = Logged(r =>
        {
            r.IsInterstitialTimeBased = true;
            r.InterstitialFrequency = 80;
            // Without this a load at the start would fail, and its retries would fill the list
            // before the timer came due.
            r.IsLoadAdsOnStart = false;
        });
        using var run = AdRun.Start(config, "{\"load_seconds\": 0, \"fill_rate\": 0}");
        var asked = new List<float>();
        // With no load time and no fill, each request fails straight away, so the time of a
        // failure is the time of the request.
        run.Sdk.Interstitial.OnAdLoadFailedEvent += (_, _) => asked.Add(run.W.World.Clock.Time);
        run.W.StepFrames(60 * 79);
        Assert.Empty(asked);
        // Runs on to 111 seconds, which takes in the timer's requests at 80, 90 and 100. Retries
        // are in the same list, so the later two are looked for by time and not by position.
        run.W.StepFrames(60 * 32);
        // The timer's own asks come 10 s apart; the retries of the failed loads come in between.
        Assert.InRange(asked[0], 80f, 80.2f);
        Assert.Contains(asked, t => t is >= 90f and < 90.2f);
        Assert.Contains(asked, t => t is >= 100f and < 100.2f);
    }

    [Fact]
    public void The_banner_is_a_strip_at_the_bottom_shown_and_hidden_on_request()
    {
        using var run = AdRun.Start();
        Assert.True(run.StepUntil(() => run.Ads.IsInitialized));
        var banner = run.Sdk.ViewOf("banner")!;
        // The banner's view already exists once the service is initialised, but it stays hidden
        // until it is asked for.
        Assert.False(banner.IsShown);
        Assert.Equal("true", banner.Extras["adaptive_banner"]);
        Assert.Equal(new Rgba(0, 0, 0, 0), banner.BackgroundColor);
        run.Ads.ShowBannerAd();
        Assert.True(banner.IsShown);
        Assert.Equal(AdUnitStatus.Showing, run.Ads.BannerStatus);
        run.W.StepFrames(2);
        // Showing the banner counts as one paid impression, so even this small amount has to reach
        // the lifetime value.
        Assert.Equal(0.0004, MetadataTracker.GetLtv(MetadataKind.Persistent), 9);
        run.Ads.HideBannerAd();
        Assert.False(banner.IsShown);
        Assert.Equal(AdUnitStatus.Hidden, run.Ads.BannerStatus);
        // The other display format has a unit id in the settings too, but showing and hiding the
        // banner must not bring it up.
        Assert.Equal(AdUnitStatus.Destroyed, run.Ads.MRecStatus);
    }

    [Fact]
    public void The_game_analytics_service_hears_every_paid_impression_once_subscribed()
    {
        using var run = AdRun.Start();
        GameAnalyticsSdk.Initialize();
        GameAnalyticsSdk.SubscribeToMediationImpressions();
        // Subscribing twice on purpose: each impression must still be written only once.
        GameAnalyticsSdk.SubscribeToMediationImpressions();
        GameAnalyticsSdk.NewDesignEvent("bank1:atm1:unlock:mny:buy");
        Assert.True(run.StepUntil(() => run.Ads.IsInterstitialAdReady));
        run.Ads.ShowInterstitialAd(null);
        run.Ads.ShowBannerAd();

        // Read without stepping a frame after the two ads are shown, so the impressions have to be
        // written during the show calls themselves, in that order and after the design event.
        var lines = JsonLinesLog.ReadAll(Path.Combine(run.W.DataPath, GameAnalyticsSdk.LogFileName));
        Assert.Equal(["design", "impression", "impression"], lines.Select(l => (string)l["type"]!));
        Assert.Equal("bank1:atm1:unlock:mny:buy", (string)lines[0]["id"]!);
        Assert.Equal(["INTER", "BANNER"], lines.Skip(1).Select(l => (string)l["format"]!));
        Assert.Equal(0.012, (double)lines[1]["revenue"]!, 9);
    }
}
