/*
 * Runs the core with a recording backend and compares the calls it received with the expected
 * text. Begin puts that backend in place after Talpex.Initialize but before a frame is stepped,
 * because start-up advances with the frames and must meet the recorder from its first step.
 * StepUntilReady then carries start-up through, after which tests use the facade, world
 * notifications or native messages and read the journal. The settings handed to the recorder
 * decide what the core does later, since they come back as the answer to the app open. Other tests
 * use the plain world, without the recorder.
 */
using System.Collections;
using Drovane.Engine;
using TalpexSdk.Platform;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

/// <summary>What the core does around and after its start-up: the connection wait, the per-frame work, the native messages and the facade.</summary>
public sealed class CoreServicesTests
{
    private const string Keys = "{\"appId\": \"app\", \"appSecret\": \"secret\"}";

    /// <summary>A backend that answers the app open with the settings given and records every call start-up and the core make.</summary>
    private sealed class JournalBackend(AppSettings? answer = null) : ITalpexBackend
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// Per-frame calls are counted instead of written to Calls, which keeps them out of the
        /// ordered lists the tests compare.
        /// </summary>
        public int QueueTicks { get; private set; }
        public int Samples { get; private set; }
        /// <summary>
        /// Handed back by CalculateCurrentLevelTime, so a test can set the duration that a level
        /// event should carry.
        /// </summary>
        public double LevelTime { get; set; }

        /// <summary>
        /// As an iterator it does nothing until it is advanced, then finishes in a single step.
        /// Without an answer the success flag and the settings are left untouched, which is how
        /// tests play a failed open.
        /// </summary>
        public IEnumerator OpenApp(TalpexCore core)
        {
            if (answer is not null)
            {
                core.OpenAnswer = new OpenResponse { settings = answer };
                core.IsOpenRequestSuccess = true;
            }
            // Cleared last and in both cases: the answer and the success flag are already in place
            // when the request stops counting as waiting.
            core.IsOpenRequestWaiting = false;
            yield break;
        }

        /// <summary>
        /// Leaves no trace, so health checks cannot upset the exact call lists.
        /// </summary>
        public void CheckHealth(TalpexCore core) { }

        /// <summary>
        /// The status "denied", for example, is written as "event AttUpdate set_consent_status
        /// {status=denied}".
        /// </summary>
        public void EnqueueEvent(ActivityKind kind, string name, IReadOnlyDictionary<string, object>? parameters) =>
            Calls.Add($"event {kind} {name} {Text(parameters)}");

        /// <summary>
        /// A missing level name is written as "-" and the custom data goes between quotes, so an
        /// empty one stays visible: "event Event bought_atm 3 - 0 {coins=5} ''".
        /// </summary>
        public void EnqueueEvent(ActivityKind kind, string name, int level, string? levelName, double levelTime,
            IReadOnlyDictionary<string, object>? parameters, string customData = "") =>
            Calls.Add($"event {kind} {name} {level} {levelName ?? "-"} {levelTime} {Text(parameters)} '{customData}'");

        /// <summary>
        /// Null and an empty dictionary both give "{}", so the journal does not tell them apart.
        /// </summary>
        private static string Text(IReadOnlyDictionary<string, object>? parameters) =>
            parameters is null ? "{}" : "{" + string.Join(",", parameters.Select(p => p.Key + "=" + p.Value)) + "}";

        public void SendDiagnosticEvent(string name) => Calls.Add("diagnostic " + name);
        public void ProcessQueue(TalpexCore core) => QueueTicks++;
        public void SampleDiagnostics(int memoryUsage, int memoryUsagePercentage) => Samples++;
        public void OnFocusChanged(TalpexCore core, bool hasFocus) => Calls.Add("focus " + hasFocus);
        public void OnPauseChanged(TalpexCore core, bool paused) => Calls.Add("pause " + paused);
        public void SetCurrentLevel(int level, string? levelName) => Calls.Add($"level {level} {levelName}");
        public double CalculateCurrentLevelTime() => LevelTime;
        public void EnqueueFailedRequest(string requestJson) => Calls.Add("failed " + requestJson);
        public void UserConsentAction(TalpexCore core, string action) => Calls.Add("consent action " + action);
        public void RequestUserUpdate() => Calls.Add("user update");
        public void RebuildQueue(TalpexCore core) => Calls.Add("rebuild queue");
        public void SetUtilities(TalpexCore core) => Calls.Add("set utilities");
        /// <summary>
        /// Writes one value from the settings it is given, which shows whether the settings of the
        /// open answer got this far.
        /// </summary>
        public void InitializeUtilities(TalpexCore core, AppSettings settings) => Calls.Add("initialize utilities " + settings.isDiagnosticsEnabled);
        public void HandleCompliance(TalpexCore core, OpenResponse answer) => Calls.Add("compliance");

        /// <summary>The update check ends once this is set.</summary>
        public bool UpdateChecked { get; set; } = true;

        /// <summary>
        /// Makes one entry on entering and another on leaving, so a test can see start-up held
        /// between the two. As UpdateChecked is true by default, the other tests pass through
        /// without waiting.
        /// </summary>
        public IEnumerator CheckForUpdate(TalpexCore core)
        {
            Calls.Add("update check");
            while (!UpdateChecked) yield return null;
            Calls.Add("update checked");
        }
    }

    private sealed class SwitchableNetwork : INetworkReachability
    {
        /// <summary>
        /// False until set, so a new instance is offline; it can be switched while the core is
        /// running.
        /// </summary>
        public bool IsInternetReachable { get; set; }
    }

    /// <summary>
    /// Adapter registrations are static, so those left by an earlier test are cleared before
    /// Initialize. No frame may be stepped before this returns, or start-up could begin with
    /// another backend.
    /// </summary>
    private static TalpexCore Begin(SdkWorld w, ITalpexBackend backend)
    {
        AdapterLoader.Clear();
        Talpex.Initialize();
        var core = TalpexCore.Instance;
        core.Backend = backend;
        return core;
    }

    private static void StepUntilReady(SdkWorld w)
    {
        // Stops at the first frame that finds the SDK ready, so counts read afterwards start from
        // there. The limit turns a start-up that hangs into a failed assertion instead of an
        // endless loop.
        for (int i = 0; i < 120 && !Talpex.IsReady; i++) w.StepFrames(1);
        Assert.True(Talpex.IsReady);
    }

    private static List<TalpexDialogView> Dialogs(SdkWorld w)
    {
        var views = new List<TalpexDialogView>();
        w.World.FindAll(views);
        return views;
    }

    /// <summary>
    /// Of the four combinations, the one left out is forced and offline, the only one that waits;
    /// the next test covers it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Without_a_forced_connection_or_online_start_up_does_not_wait_and_shows_no_popup(bool forced, bool online)
    {
        // The words are spelled out because bool.ToString gives "True", which is not valid JSON.
        using var w = SdkWorld.Start(settingsJson: "{\"useForcedInternetConnection\": " + (forced ? "true" : "false") + "}");
        var core = Begin(w, new JournalBackend());
        core.Reachability = new SwitchableNetwork { IsInternetReachable = online };

        w.StepFrames(10);

        Assert.True(Talpex.IsReady);
        Assert.Empty(Dialogs(w));
    }

    [Fact]
    public void Offline_with_a_forced_connection_start_up_waits_behind_the_popup_that_comes_back_until_the_device_is_online()
    {
        using var w = SdkWorld.Start(settingsJson: "{\"useForcedInternetConnection\": true, \"logLevel\": \"Debug\"}");
        var core = Begin(w, new JournalBackend());
        var network = new SwitchableNetwork { IsInternetReachable = false };
        core.Reachability = network;

        // Many frames pass on purpose: the wait must keep to a single popup and not open a new one
        // each frame.
        w.StepFrames(30);
        var popup = Assert.Single(Dialogs(w));
        Assert.Equal((OfflinePlay.Title, OfflinePlay.Description, OfflinePlay.OkButtonText), (popup.Request.Title, popup.Request.Message, popup.Request.OkText));
        Assert.Null(popup.CancelButton);
        Assert.False(Talpex.IsReady);

        // Pressing the button while still offline only tries again: the attempt is logged with its
        // number, and a new popup takes the place of the closed one.
        w.Click(popup.OkButton!);
        w.StepFrames(2);
        Assert.Contains(w.LinesAt(LogLevel.Warning), l => l.EndsWith("Call:1", StringComparison.Ordinal));
        var again = Assert.Single(Dialogs(w));
        Assert.False(Talpex.IsReady);

        // The switch alone is enough for start-up to go on; the popup still open does not have to
        // be answered first.
        network.IsInternetReachable = true;
        StepUntilReady(w);
        // Back online, the popup still open closes with its button and brings no other.
        w.Click(again.OkButton!);
        w.StepFrames(2);
        Assert.Empty(Dialogs(w));
    }

    [Fact]
    public void The_per_frame_work_and_the_focus_handling_start_only_once_the_sdk_is_ready()
    {
        using var w = SdkWorld.Start();
        var backend = new JournalBackend(new AppSettings { isDiagnosticsEnabled = true });
        var core = Begin(w, backend);
        // Sent before a frame has run, when the SDK is not ready. The final list holds only the
        // later three notifications, so these two must not be passed on.
        w.World.NotifyFocus(false);
        w.World.NotifyPause(true);
        Assert.Equal(0, backend.QueueTicks);

        StepUntilReady(w);
        // The frame that made the SDK ready may already have done some of this work, so the checks
        // compare against these values and not against zero.
        int queueAtReady = backend.QueueTicks, samplesAtReady = backend.Samples;
        w.StepFrames(5);
        w.World.NotifyFocus(false);
        w.World.NotifyFocus(true);
        w.World.NotifyPause(true);

        // Five frames add exactly five to each count, which means one queue pass and one sample
        // per frame.
        Assert.Equal(queueAtReady + 5, backend.QueueTicks);
        Assert.Equal(samplesAtReady + 5, backend.Samples);
        Assert.Equal(new[] { "focus False", "focus True", "pause True" }, backend.Calls.Where(c => c.StartsWith("focus") || c.StartsWith("pause")));
    }

    [Fact]
    public void Start_up_hands_the_trackers_and_compliance_their_turn_and_waits_for_the_update_check_before_it_is_ready()
    {
        using var w = SdkWorld.Start();
        var backend = new JournalBackend(new AppSettings { isDiagnosticsEnabled = true }) { UpdateChecked = false };
        int initialized = 0;
        void OnInitialized() => initialized++;
        // Attached before Initialize, so an event raised too early would be counted.
        TalpexCallbacks.OnSDKInitialized += OnInitialized;
        try
        {
            // The backend is chosen before the core's first frame, as the game's first frame does.
            AdapterLoader.Clear();
            Talpex.Initialize();
            TalpexCore.Instance.Backend = backend;
            // Far more frames than start-up needs, so it is the unfinished update check that keeps
            // it from being ready.
            w.StepFrames(120);

            // Events queued by start-up itself are filtered out; the remaining steps must match in
            // order. "True" at the end of the third shows that the trackers get the settings from
            // the open answer.
            Assert.Equal(new[] { "rebuild queue", "set utilities", "initialize utilities True", "compliance", "update check" },
                backend.Calls.Where(c => !c.StartsWith("event", StringComparison.Ordinal)));
            Assert.False(Talpex.IsReady);
            Assert.Equal(0, initialized);

            backend.UpdateChecked = true;
            w.StepFrames(3);
            Assert.True(Talpex.IsReady);
            Assert.Equal(1, initialized);
            Assert.Equal("update checked", backend.Calls.Last(c => !c.StartsWith("event", StringComparison.Ordinal)));
        }
        finally
        {
            TalpexCallbacks.OnSDKInitialized -= OnInitialized;
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Memory_is_sampled_only_with_diagnostics_on_and_low_memory_is_reported_only_with_the_memory_flag(bool diagnostics, bool memory)
    {
        using var w = SdkWorld.Start(settingsJson: Keys);
        var backend = new JournalBackend(new AppSettings { isEventCollectionEnabled = true, isDiagnosticsEnabled = diagnostics, isMemoryUsageEnabled = memory });
        Begin(w, backend);
        // Comes before the SDK is ready and must leave nothing behind: with the memory flag on,
        // the final count is 1 although low memory is notified twice.
        w.World.NotifyLowMemory();
        StepUntilReady(w);
        int samples = backend.Samples;
        w.StepFrames(3);
        w.World.NotifyLowMemory();

        // With diagnostics on, three frames add three samples to those seen at the moment of
        // readiness. With them off, the total has to be zero, start-up included.
        Assert.Equal(diagnostics ? samples + 3 : 0, backend.Samples);
        Assert.Equal(memory ? 1 : 0, backend.Calls.Count(c => c == "diagnostic diagnostic_low_memory"));
    }

    /// <summary>
    /// Status names are read in any case. A digit, an unknown word and empty text all end as
    /// NotDetermined and are still reported.
    /// </summary>
    [Theory]
    [InlineData("denied", AuthorizationStatus.Denied)]
    [InlineData("AUTHORIZED", AuthorizationStatus.Authorized)]
    [InlineData("Restricted", AuthorizationStatus.Restricted)]
    [InlineData("2", AuthorizationStatus.NotDetermined)]
    [InlineData("maybe", AuthorizationStatus.NotDetermined)]
    [InlineData("", AuthorizationStatus.NotDetermined)]
    public void A_consent_result_sets_the_status_reports_it_and_queues_the_user_update_for_the_next_drain(string text, AuthorizationStatus expected)
    {
        using var w = SdkWorld.Start(settingsJson: Keys);
        var backend = new JournalBackend(new AppSettings { isEventCollectionEnabled = true });
        var core = Begin(w, backend);
        StepUntilReady(w);
        var heard = new List<AuthorizationStatus>();
        void OnConsent(AuthorizationStatus s) => heard.Add(s);
        TalpexCallbacks.OnConsentResulted += OnConsent;
        try
        {
            // Status, callback and event are all settled within this call, but the user update is
            // only queued and goes out with the next frame.
            core.ReceiveNativeMessage("OnSetConsentResult", text);

            Assert.Equal(expected, core.ConsentStatus);
            Assert.Equal(new[] { expected }, heard);
            // The event carries the text as received, not the parsed status: "maybe" is sent as
            // status=maybe while the core holds NotDetermined.
            Assert.Contains($"event AttUpdate set_consent_status {{status={text}}}", backend.Calls);
            Assert.DoesNotContain("user update", backend.Calls);
            w.StepFrames(1);
            Assert.Single(backend.Calls, "user update");
        }
        finally
        {
            TalpexCallbacks.OnConsentResulted -= OnConsent;
        }
    }

    /// <summary>
    /// The referrer row becomes a level event without a level: level -1, no level name, time 0, no
    /// parameters, and the received text unchanged as custom data.
    /// </summary>
    [Theory]
    [InlineData("OnFailedRequest", "{\"url\":\"/events\"}", "failed {\"url\":\"/events\"}")]
    [InlineData("OnUserConsentAction", "TOS_ACCEPT", "consent action TOS_ACCEPT")]
    [InlineData("OnInstallReferrer", "{\"referrer\":\"utm_source=x\"}", "event Event android_referral -1 - 0 {} '{\"referrer\":\"utm_source=x\"}'")]
    public void A_native_message_reaches_the_backend_as_the_call_it_names(string message, string text, string expected)
    {
        using var w = SdkWorld.Start(settingsJson: Keys);
        var backend = new JournalBackend(new AppSettings { isEventCollectionEnabled = true });
        var core = Begin(w, backend);
        StepUntilReady(w);
        // Removes the calls made during start-up, so the one expected call can be compared as the
        // whole journal.
        backend.Calls.Clear();

        ((TalpexDesktopPlugin)core.Plugin).SendNativeMessage(message, text);
        // A message sent through the plugin waits for the next frame, unlike one given straight to
        // ReceiveNativeMessage.
        Assert.Empty(backend.Calls);
        w.StepFrames(1);

        Assert.Equal(new[] { expected }, backend.Calls);
    }

    [Theory]
    [InlineData("{\"isCmpDebugActive\": true}", true)]
    [InlineData("{\"isCmpDebugActive\": false}", false)]
    [InlineData(null, false)]
    public void The_plugin_takes_the_settings_at_initialisation_and_a_cmp_debug_build_counts_as_in_the_gdpr_region(string? settings, bool gdpr)
    {
        // The null row starts without settings and must give the same answer as the flag set to
        // false.
        using var w = SdkWorld.Start(settingsJson: settings);
        var core = w.StartCore();

        Assert.Equal(gdpr, core.IsGdpr());
        Assert.True(((TalpexDesktopPlugin)core.Plugin).IsConsentFlowActive);
    }

    [Fact]
    public void Level_and_game_events_carry_their_level_and_the_level_time_the_trackers_give()
    {
        using var w = SdkWorld.Start(settingsJson: Keys);
        var backend = new JournalBackend(new AppSettings { isEventCollectionEnabled = true });
        Begin(w, backend);
        StepUntilReady(w);
        backend.Calls.Clear();
        var parameters = new Dictionary<string, object> { ["coins"] = 5 };

        Talpex.LevelStarted(3, "vault");
        // Set after the start event and before the others. Success and failure then carry 12.5,
        // while bought_atm still carries 0, which shows that plain events do not take the level
        // time.
        backend.LevelTime = 12.5;
        Talpex.LevelSucceeded(3, "vault", parameters);
        Talpex.LevelFailed(4, "street");
        Talpex.Event("bought_atm", 3, parameters);
        Talpex.AdImpression("inter_shown");

        // LevelStarted is the only call here that also sets the current level, and it does so
        // before queueing its event. Calls without a level, such as the ad impression, are written
        // with -1.
        Assert.Equal(new[]
        {
            "level 3 vault", "event Event start 3 vault 0 {} ''", "event Event success 3 vault 12.5 {coins=5} ''",
            "event Event fail 4 street 12.5 {} ''", "event Event bought_atm 3 - 0 {coins=5} ''", "event AdImpression inter_shown -1 - 0 {} ''",
        }, backend.Calls);
    }

    [Fact]
    public void Events_are_refused_while_event_collection_is_off_as_it_is_without_an_answer()
    {
        using var w = SdkWorld.Start(settingsJson: Keys);
        // Given no settings, so the app open ends without an answer. The SDK still becomes ready,
        // but event collection stays off.
        var backend = new JournalBackend();
        Begin(w, backend);
        StepUntilReady(w);

        Talpex.LevelStarted(1, "bank");
        Talpex.Event("bought_atm", 1);

        Assert.DoesNotContain(backend.Calls, c => c.StartsWith("event", StringComparison.Ordinal));
    }

    /// <summary>
    /// Spaces, "&amp;", "?" and line breaks are percent-encoded so they cannot end the subject or
    /// add a field. Two encoded line breaks separate the body from the ids, even when the body is
    /// empty. Spaces around the address are trimmed. An empty address, one with a query part and
    /// one without an "@" are refused.
    /// </summary>
    [Theory]
    [InlineData("help@studio.example", "Hi & bye?", "Line one\nline two",
        "mailto:help@studio.example?subject=Hi%20%26%20bye%3F&body=Line%20one%0Aline%20two%0A%0AQuilvo%20ID%3A%20{id}%0AIDFV%3A%20{vendor}")]
    [InlineData("  help@studio.example ", "S", "", "mailto:help@studio.example?subject=S&body=%0A%0AQuilvo%20ID%3A%20{id}%0AIDFV%3A%20{vendor}")]
    [InlineData("", "S", "B", null)]
    [InlineData("help@studio.example?cc=all@x.example", "S", "B", null)]
    [InlineData("not-an-address", "S", "B", null)]
    public void The_support_view_mails_the_support_address_with_the_ids_below_the_body_and_everything_escaped(
        string address, string subject, string body, string? expected)
    {
        using var w = SdkWorld.Start(settingsJson: "{\"supportMail\": \"" + address + "\"}");
        var core = w.StartCore();
        bool sent = Talpex.ShowSupportView(subject, body);

        Assert.Equal(expected is not null, sent);
        // The ids are known only at run time, so the placeholders are filled in here, escaped in
        // the same way as the rest of the link.
        var want = expected?.Replace("{id}", Uri.EscapeDataString(core.TalpexId)).Replace("{vendor}", Uri.EscapeDataString(core.VendorId));
        // A refused address must leave the list of opened links empty, beyond returning false.
        Assert.Equal(want is null ? Array.Empty<string>() : new[] { want }, OpenedLinks.InThisRun);
    }

    [Fact]
    public void The_facade_reads_the_cores_values_and_answers_no_adapter_where_none_is_registered()
    {
        using var w = SdkWorld.Start();
        // Without this, an adapter registered by an earlier test could answer in place of null.
        AdapterLoader.Clear();

        Assert.Null(Talpex.ApplovinMaxAdapter);
        Assert.Null(Talpex.AdjustAdapter);
        Assert.Null(Talpex.FacebookAdapter);
        Assert.Null(Talpex.NakamaAdapter);
        Assert.Null(Talpex.FirebaseAdapter);
        Assert.Equal("android", Talpex.Platform);
        Assert.Equal("v0.9.1", Talpex.SdkVersionString);
        // Start-up has not been run here, so the facade answers with an empty country and event
        // collection off instead of failing.
        Assert.Equal("", Talpex.CountryCode);
        Assert.False(Talpex.AppSettings.isEventCollectionEnabled);
        Assert.False(string.IsNullOrEmpty(Talpex.BundleId));
    }
}
