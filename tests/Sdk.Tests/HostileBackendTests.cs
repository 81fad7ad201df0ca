/*
 * Runs the SDK against a loopback backend that sends malformed, oversized or late answers or
 * disappears during a run, and checks that start-up still reaches ready, that stored values are
 * within range, and that logs hold neither backend text nor ids. Most tests start a BackendRun,
 * call Begin or BeginReady, step frames and then inspect the core, the log lines, the server's
 * requests and the files on disk. The closing tests share a data folder between two runs, because
 * requests that weren't delivered travel in the queue file. One test feeds an answer straight to
 * the response builder, without a server.
 */
using Drovane.Engine;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json.Linq;
using TalpexSdk.Platform;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

/// <summary>The SDK against a backend that answers what no one should send, or that goes away mid-run.</summary>
public sealed class HostileBackendTests
{
    /// <summary>
    /// The version the SDK reports for this run. Update versions are built relative to it, so the
    /// tests hold whatever that version is.
    /// </summary>
    private static readonly string App = AppVersionOfThisRun();
    /// <summary>
    /// Gives a version some majors above the running one: with App at "1.4.2", Up(2) is "3.0.0". A
    /// positive argument therefore offers an update that is newer than the app.
    /// </summary>
    private static string Up(int majors) => $"{int.Parse(App.Split('.')[0]) + majors}.0.0";

    /// <summary>
    /// Starts a world just to ask the plugin for the version and disposes it at once, so no test
    /// inherits that world.
    /// </summary>
    private static string AppVersionOfThisRun()
    {
        using var w = SdkWorld.Start();
        return w.StartCore().Plugin.GetAppVersion()!;
    }

    /// <summary>
    /// A run of text that wouldn't turn up in a log by itself. Answers carry it where a bad value
    /// goes, and finding it in a log line shows that the value was repeated there.
    /// </summary>
    private const string Marker = "QQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQQ";

    /// <summary>
    /// Pastes the members into the settings object as they are, after a first valid member. They
    /// need no leading comma, and may be broken JSON on purpose.
    /// </summary>
    private static string Settings(string members) =>
        "{\"talpexId\":\"server-id-1\",\"countryCode\":\"DE\",\"settings\":{\"isEventCollectionEnabled\":true," + members + "}}";

    /// <summary>
    /// Offers a soft and a hard version, both newer than the app. The cool-down is inserted as raw
    /// JSON, so a caller can pass a number outside Int32 or, with its own quotes, a string.
    /// </summary>
    private static string SoftUpdate(string coolDown) =>
        Settings($"\"appUpdate\":{{\"updates\":{{\"soft\":\"{Up(2)}\",\"hard\":\"{Up(1)}\"}},\"softUpdateCoolDown\":{coolDown}}}");

    /// <summary>
    /// The last column separates two outcomes. With true, the document can be read and has a usable
    /// id, so bad settings are replaced one by one and the id is kept. With false, either the id
    /// itself is unfit or the whole answer is refused: 0500 and 0x20 are not valid JSON numbers,
    /// and the 1 MB body is turned down although it holds the same good id as other rows.
    /// </summary>
    public static TheoryData<string, string, bool> HostileOpenAnswers => new()
    {
        // what, the app-open answer, whether the backend's id is taken
        { "soft cool-down Int32.MinValue after an earlier prompt", SoftUpdate("-2147483648"), true },
        { "soft cool-down Int32.MaxValue", SoftUpdate("2147483647"), true },
        { "soft cool-down above Int32", SoftUpdate("2147483648"), true },
        { "soft cool-down 1e308", SoftUpdate("1e308"), true },
        { "soft cool-down as text", SoftUpdate("\"" + Marker + "\""), true },
        { "versions that are no versions", Settings("\"appUpdate\":{\"updates\":{\"soft\":\"99999999999999999999999.1\",\"hard\":\"1.0.<b>" + Marker + "\"}}"), true },
        { "a version of 100,000 characters", Settings("\"appUpdate\":{\"updates\":{\"soft\":\"" + new string('9', 100_000) + "\",\"hard\":\"1.0\"}}"), true },
        { "an unknown update kind", Settings("\"appUpdate\":{\"updates\":{\"beta\":\"" + Up(3) + "\",\"soft\":\"" + Up(2) + "\",\"hard\":\"" + Up(1) + "\"}}"), true },
        { "negative and huge focus intervals", Settings("\"focusInterval\":-2147483648,\"remoteConfigCacheExpireInHours\":-1e308"), true },
        { "wrong types everywhere in the settings", Settings("\"focusInterval\":\"" + Marker + "\",\"isDiagnosticsEnabled\":[1],\"disabledEventNames\":{\"a\":1},\"appUpdate\":7"), true },
        { "an id of 200 characters", "{\"talpexId\":\"" + new string('a', 200) + "\",\"settings\":{\"isEventCollectionEnabled\":true}}", false },
        { "an id with a line break and a quote", "{\"talpexId\":\"ab\\n\\\"c\",\"settings\":{\"isEventCollectionEnabled\":true}}", false },
        { "an id of 2 MB", "{\"talpexId\":\"" + new string('b', 2 * 1024 * 1024) + "\"}", false },
        { "a body of 1 MB", "{\"talpexId\":\"server-id-1\",\"padding\":\"" + new string(' ', 1024 * 1024) + "\"}", false },
        { "an id that is an object", "{\"talpexId\":{\"a\":1},\"settings\":\"on\",\"compliance\":[1]}", false },
        { "a truncated document", "{\"talpexId\":\"server-id-1\",\"settings\":{\"focusInterval\":3", false },
        { "a number with a leading zero", Settings("\"focusInterval\":0500"), false },
        { "hex", Settings("\"focusInterval\":0x20"), false },
        { "nesting 10,000 deep", "{\"talpexId\":\"server-id-1\",\"x\":" + new string('[', 10_000) + new string(']', 10_000) + "}", false },
        { "a country code of 10,000 characters", "{\"talpexId\":\"server-id-1\",\"countryCode\":\"" + new string('D', 10_000) + "\"}", true },
        { "an array", "[1,2,3]", false },
        { "a bare string", "\"" + Marker + "\"", false },
    };

    /// <summary>
    /// The order of the set-up matters. The run has to exist before the listener and the saved
    /// prompt record are put in place, and both must be there before Begin starts the SDK.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileOpenAnswers))]
    public void After_a_hostile_app_open_answer_start_up_reaches_ready(string what, string answer, bool idTaken)
    {
        using var server = new LoopbackBackend();
        server.Defaults["/v2/user/open"] = Answer.Ok(answer);
        bool initialized = false;
        // At the build's default level, as a player runs it.
        var settings = JObject.Parse(server.SettingsJson());
        settings.Remove("logLevel");
        using var run = BackendRun.Start(server, settingsJson: settings.ToString());
        // The run's listener: it goes with the run.
        TalpexCallbacks.OnSDKInitialized += () => initialized = true;
        // This device put a soft update off before: its cool-down is measured from then.
        TalpexPlayerPref.SaveData(AppUpdateModule.SaveKey, new AppUpdateSaveData
        {
            LastAppVersionShowed = App,
            LastShownDate = run.World.WallClock.GetLocalNow().AddMinutes(-5).ToString("o", System.Globalization.CultureInfo.InvariantCulture),
        });
        var core = run.Begin();
        // At most 1200 frames, so a start-up that gets stuck fails the assertions below instead of
        // looping without end.
        for (int i = 0; i < 60 * 20 && !initialized; i++)
        {
            run.Step();
            // A player answers an update prompt by putting it off.
            if (Dialogs(run.World).FirstOrDefault() is { } dialog) run.Sdk.Click(dialog.CancelButton ?? dialog.OkButton!);
        }

        // The row's description is the failure message, since the answers themselves can be
        // megabytes long.
        Assert.True(core.IsReady, what);
        Assert.True(initialized, what);
        // When the backend's id is refused, the device's own client id takes its place, so the id
        // is valid in both outcomes.
        Assert.Equal(idTaken ? "server-id-1" : core.ClientId, core.TalpexId);
        Assert.True(BackendValues.IsValidId(core.TalpexId));
        // The test asks for a usable range and not an exact value, because some rows send a bad
        // number and others send none.
        Assert.InRange(core.AppSettings.focusInterval, 1, 86_400);
        Assert.InRange(core.AppSettings.appUpdate.softUpdateCoolDown, 0, AppUpdate.MaxSoftUpdateCoolDown);
        Assert.InRange(core.CountryCode.Length, 0, OpenResponse.MaxCountryCodeLength);
        Assert.DoesNotContain(run.Sdk.Lines, l => l.Level == LogLevel.Exception);
        // The length limit catches what the marker can't: rows such as the version of 100,000
        // characters don't contain the marker, but would give a huge line if they were logged.
        Assert.DoesNotContain(run.Sdk.Lines, l => l.Message.Contains(Marker) || l.Message.Length > 4000);
        // What is stored for the next start is the checked record.
        var cached = FileUtils.ReadFromFile<OpenResponse>(FileType.OpenResponseCache)!;
        // Null is allowed here: an answer whose id was refused is stored without one.
        Assert.True(cached.talpexId is null || BackendValues.IsValidId(cached.talpexId));
    }

    [Fact]
    public void A_step_that_throws_is_logged_once_and_start_up_still_reaches_ready()
    {
        using var server = new LoopbackBackend();
        using var run = BackendRun.Start(server);
        var core = run.Begin();
        // Replaced after Begin but before any frame is stepped, so that start-up meets the wrapper
        // when it comes to the update check. The other calls still go to the real backend.
        core.Backend = new ThrowingUpdateCheck(core.Backend);
        for (int i = 0; i < 600 && !core.IsReady; i++) run.Step();
        Assert.True(core.IsReady);
        // The line must name the step and the exception type, and appear once: the failure ends
        // that step, and start-up goes on to ready without trying it again.
        Assert.Single(run.Sdk.LinesAt(LogLevel.Error), l => l.Contains("Start-up step \"update check\" failed (InvalidOperationException"));
    }

    /// <summary>The backend of the run, whose update check throws once it has begun.</summary>
    private sealed class ThrowingUpdateCheck(ITalpexBackend inner) : ITalpexBackend
    {
        public System.Collections.IEnumerator OpenApp(TalpexCore core) => inner.OpenApp(core);
        public void CheckHealth(TalpexCore core) => inner.CheckHealth(core);
        public void EnqueueEvent(ActivityKind kind, string name, IReadOnlyDictionary<string, object>? parameters) => inner.EnqueueEvent(kind, name, parameters);

        public System.Collections.IEnumerator CheckForUpdate(TalpexCore core)
        {
            // The throw comes on the second MoveNext, after the routine has given up a frame. That
            // tests a failure while the step is running, not one at the call that creates it.
            yield return null;
            throw new InvalidOperationException("the check broke");
        }
    }

    private static List<TalpexDialogView> Dialogs(World world)
    {
        var views = new List<TalpexDialogView>();
        world.FindAll(views);
        return views;
    }

    /// <summary>
    /// Each row spoils one setting: wrong type, outside Int32, negative, or an unknown or malformed
    /// update version. The key has no closing quote when it is searched for, so a warning may name
    /// a longer key that begins with it.
    /// </summary>
    public static TheoryData<string, string> OneBadMember => new()
    {
        // the member, as it appears in the settings, and the key its line names
        { "\"focusInterval\":\"often-" + Marker + "\"", "settings.focusInterval" },
        { "\"focusInterval\":2147483648", "settings.focusInterval" },
        { "\"focusInterval\":-5", "settings.focusInterval" },
        { "\"isDiagnosticsEnabled\":\"" + Marker + "\"", "settings.isDiagnosticsEnabled" },
        { "\"disabledEventNames\":\"" + Marker + "\"", "settings.disabledEventNames" },
        { "\"remoteConfigCacheExpireInHours\":-1", "settings.remoteConfigCacheExpireInHours" },
        { "\"appUpdate\":{\"softUpdateCoolDown\":-2147483648}", "settings.appUpdate.softUpdateCoolDown" },
        { "\"appUpdate\":{\"updates\":{\"soft\":\"2.0\",\"hard\":\"1.0\",\"beta\":\"3.0\"}}", "settings.appUpdate.updates" },
        { "\"appUpdate\":{\"updates\":{\"soft\":\"2.0\",\"hard\":\"1.0-" + Marker + "\"}}", "settings.appUpdate.updates.hard" },
    };

    /// <summary>
    /// The rule under test is that a bad member costs just itself. Valid members stand on both
    /// sides of it, and each must come through unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneBadMember))]
    public void One_bad_member_of_the_open_answer_takes_its_default_and_the_rest_stands(string member, string key)
    {
        using var w = SdkWorld.Start();
        // The bad member goes last in the settings, with "compliance" after it, so a reader that
        // gave up at the first error would lose the compliance data and fail.
        var body = "{\"talpexId\":\"server-id-1\",\"countryCode\":\"DE\",\"settings\":{\"isEventCollectionEnabled\":true,\"storeId\":\"bank\","
                   + "\"disabledActivityKinds\":[\"session\"]," + member + "},\"compliance\":{\"tos\":{\"isRequired\":true}}}";
        var response = TalpexAPI.BuildResponse<OpenResponse>(new WebResult(WebOutcome.Success, 200, body, ""));

        var answer = response.data!;
        Assert.Equal("server-id-1", answer.talpexId);
        Assert.Equal("DE", answer.countryCode);
        Assert.True(answer.settings.isEventCollectionEnabled);
        Assert.Equal("bank", answer.settings.storeId);
        Assert.True(answer.settings.HasDisabledActivityKind(ActivityKind.Session));
        Assert.True(answer.compliance.tos!.isRequired);
        // The same checks serve every row. A row that spoils a setting must end at its default,
        // and in the other rows that setting wasn't sent: a cache expiry of -1, for example, gives
        // 12, just as leaving it out does.
        Assert.InRange(answer.settings.focusInterval, 1, 86_400);
        Assert.False(answer.settings.isDiagnosticsEnabled);
        Assert.Empty(answer.settings.disabledEventNames);
        Assert.Equal(12, answer.settings.remoteConfigCacheExpireInHours);
        Assert.Equal(0, answer.settings.appUpdate.softUpdateCoolDown);
        // The updates map may be missing, since most rows send none. Where it is there, the valid
        // soft version must have outlived its bad neighbour.
        if (answer.settings.appUpdate.updates is { } updates) Assert.Equal("2.0", updates[AppUpdateType.Soft]);

        // Exactly one warning for the key: the bad value is reported, and reported once.
        var warned = Assert.Single(w.LinesAt(LogLevel.Warning), l => l.Contains("\"" + key));
        // Looks for the first 17 characters and not the whole marker, so that a value cut short
        // before being logged is caught too.
        Assert.DoesNotContain(Marker[..17], warned);
        Assert.DoesNotContain(w.Lines, l => l.Level == LogLevel.Exception);
    }

    [Fact]
    public async Task An_answer_above_the_size_cap_is_refused_unread_with_one_line()
    {
        using var server = new LoopbackBackend();
        // The name alone is as long as the cap, and the JSON around it adds 16 bytes, so the body
        // is just over the limit.
        server.Defaults["/v2/user/avatars"] = Answer.Ok("{\"avatars\":[\"" + new string('a', BackendHttp.MaxAnswerBytes) + "\"]}");
        using var run = BackendRun.Start(server);
        var core = run.BeginReady();
        var refused = Talpex.GetAvatars();
        StepUntilDone(run, refused);
        // Awaited only once done, so the test goes on on its own thread.
        Assert.Null(await refused);
        Assert.Single(run.Sdk.LinesAt(LogLevel.Warning), l => l.Contains("larger than " + BackendHttp.MaxAnswerBytes + " bytes; it is refused"));

        // Just under the cap is taken.
        server.Defaults["/v2/user/avatars"] = Answer.Ok("{\"avatars\":[\"" + new string('a', BackendHttp.MaxAnswerBytes - 20) + "\"]}");
        var taken = core.GetAvatars();
        StepUntilDone(run, taken);
        // With 20 characters fewer and the same 16 bytes around them, the body is 4 bytes under
        // the cap. The full length of the name shows that the answer wasn't cut.
        Assert.Equal(BackendHttp.MaxAnswerBytes - 20, Assert.Single((await taken)!.avatars).Length);
    }

    /// <summary>
    /// The request needs frames to finish, so awaiting it without stepping could wait for ever. A
    /// task that is faulted, cancelled or still pending after 600 frames fails the assertion.
    /// </summary>
    private static void StepUntilDone(BackendRun run, Task task)
    {
        for (int i = 0; i < 600 && !task.IsCompleted; i++) run.Step();
        Assert.True(task.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Unwraps the event from its envelope, where "data" is a string that holds JSON and so needs a
    /// second parse.
    /// </summary>
    private static JObject Payload(string envelope) => JObject.Parse((string)JObject.Parse(envelope)["data"]!);

    [Fact]
    public void A_normal_close_with_the_backend_gone_keeps_what_is_in_flight_and_the_next_start_delivers_it_unchanged()
    {
        var folder = SdkWorld.NewDataFolder();
        // Kept so that the second server can listen on the same port; otherwise the next run would
        // have another address to send to.
        int port;
        List<Request> stored;
        using (var server = new LoopbackBackend())
        {
            port = server.Port;
            using var first = BackendRun.Start(server, folder);
            var core = first.BeginReady();
            first.Step(3);
            // The backend disappears mid-run; the player taps, then closes the window (a focus loss, then the quit).
            server.Dispose();
            // Made after the server is gone, so none of these can be delivered in this run and the
            // queue file is their one way to the next.
            for (int i = 0; i < 3; i++) core.SendCustomEvent("tap_" + i, new Dictionary<string, object> { ["n"] = i });
            first.World.NotifyFocus(false);
            first.World.Quit();
            // Read after Quit, when the closing writes are done, and while this run's world is
            // still open, since FileUtils finds its folder through the running world.
            stored = FileUtils.ReadFromFile<QueueData>(FileType.TalpexDataQueue)!.queue;
        }
        var storedNames = stored.Select(r => (string)Payload(r.Body())["eventName"]!).ToList();
        Assert.Contains("session_end", storedNames);
        Assert.Contains("diagnostic", storedNames);
        foreach (var name in new[] { "tap_0", "tap_1", "tap_2" }) Assert.Contains(name, storedNames);

        // The backend is back at its address on the next start.
        using (var back = new LoopbackBackend(port))
        using (var second = BackendRun.Start(back, folder))
        {
            second.BeginReady();
            second.Step(300);
            var delivered = back.At("/v2/events").Where(r => r.AnsweredStatus == 200).Select(r => Payload(r.Body)).ToList();
            // Each stored request is checked, not just the three taps, so the SDK's own events
            // such as session_end have to arrive as well.
            foreach (var request in stored)
            {
                var sent = Payload(request.Body());
                // The same event, by its order and time: a backend can tell a resend from a new one.
                Assert.Contains(delivered, d => (string?)d["eventName"] == (string?)sent["eventName"]
                                                && (long)d["eventTimestamp"]! == (long)sent["eventTimestamp"]!
                                                && (int)d["eventOrder"]! == (int)sent["eventOrder"]!);
            }
            // Once delivered, the requests must also leave the file, or a third start would send
            // them again.
            Assert.Empty(FileUtils.ReadFromFile<QueueData>(FileType.TalpexDataQueue)!.queue);
        }
        SdkWorld.DeleteFolder(folder);
    }

    [Fact]
    public void A_normal_close_with_the_backend_up_waits_for_its_last_sends_and_the_next_start_sends_none_twice()
    {
        using var server = new LoopbackBackend();
        var folder = SdkWorld.NewDataFolder();
        using (var first = BackendRun.Start(server, folder))
        {
            var core = first.BeginReady();
            first.Step(3);
            for (int i = 0; i < 3; i++) core.SendCustomEvent("tap_" + i, new Dictionary<string, object> { ["n"] = i });
            first.World.NotifyFocus(false);
            first.World.Quit();
            // Empty straight after Quit: the close waited for the answers, so nothing counts as
            // undelivered. Had the requests been stored although they arrived, the next start
            // would send them twice.
            Assert.Empty(FileUtils.ReadFromFile<QueueData>(FileType.TalpexDataQueue)!.queue);
        }
        var closing = server.At("/v2/events").Select(r => (string)Payload(r.Body)["eventName"]!).ToList();
        Assert.Contains("session_end", closing);
        Assert.Contains("tap_2", closing);

        // The next start is the next day: its own events carry other times.
        using (var second = BackendRun.Start(server, folder, clock: new FakeTimeProvider(new DateTimeOffset(2026, 3, 2, 12, 0, 0, TimeSpan.Zero))))
        {
            second.BeginReady();
            second.Step(300);
            // The server's list covers both runs, so a repeated name and time would be an event of
            // the first run sent again by the second.
            var keys = server.At("/v2/events").Select(r => Payload(r.Body)).Select(p => p["eventName"] + "@" + p["eventTimestamp"]).ToList();
            Assert.Equal(keys.Count, keys.Distinct().Count());
        }
        SdkWorld.DeleteFolder(folder);
    }

    /// <summary>
    /// Members without the outer braces; the test below adds them so that it can parse the text and
    /// copy each pair into the run's settings.
    /// </summary>
    private const string AdapterKeys =
        "\"applovinMaxSdkKey\": \"key\", \"applovinMaxAndroidInterstitialAdUnitId\": \"inter\", \"applovinMaxAndroidRewardedAdUnitId\": \"rewarded\", "
        + "\"applovinMaxAndroidBannerAdUnitId\": \"banner\", \"applovinMaxAndroidMRecAdUnitId\": \"mrec\", \"adjustAndroidAppToken\": \"token\", "
        + "\"facebookAppId\": \"app\", \"facebookClientToken\": \"client\"";

    /// <summary>
    /// Suppress is set explicitly, and null leaves the level out of the settings so that the
    /// default applies. Both must keep ids, tokens and request bodies out of the log.
    /// </summary>
    [Theory]
    [InlineData("Suppress")]
    [InlineData(null)]
    public void With_every_adapter_started_the_release_and_default_levels_log_no_id_token_or_body(string? logLevel)
    {
        using var server = new LoopbackBackend();
        // The answer comes after the start-up wait: the adapters start on the client id and hear the late switch to the server's.
        server.Script("/v2/user/open", new Answer(200, LoopbackBackend.DefaultOpenAnswer, DelayMs: 1500));
        var settings = JObject.Parse(server.SettingsJson());
        settings.Remove("logLevel");
        if (logLevel is not null) settings["logLevel"] = logLevel;
        foreach (var (key, value) in JObject.Parse("{" + AdapterKeys + "}")) settings[key] = value;
        using var run = BackendRun.Start(server, settingsJson: settings.ToString());
        // The adapter list is static and outlives a test, so it is emptied before loading; the
        // checks on AdapterLoader.All then see the adapters of this run.
        AdapterLoader.Clear();
        ServiceStart.LoadAdapters();
        var core = run.Begin();
        for (int i = 0; i < 60 * 9 && !core.IsReady; i++) run.StepAhead();
        Assert.True(core.IsReady);
        string clientId = core.ClientId;
        run.Settle();
        run.Step(60 * 5);
        // Shows that the delayed answer has arrived and the id has changed from the client id to
        // the server's, so the log now covers that switch as well.
        Assert.Equal("server-id-1", core.TalpexId);
        Assert.All(AdapterLoader.All, a => Assert.True(a.IsFinishedInitialization, a.GetType().Name));
        // A change once every adapter runs: each one hears it and says so, without the id.
        core.UpdateTalpexId("server-id-2", updateFile: true);
        run.Step(2);
        // Makes sure the adapters did log something about the new id. Without this, the search for
        // ids below could pass just because nothing was written.
        foreach (var said in new[] { "Updated AppLovin MAX user ID", "Updated Adjust external device ID", "Updated Firebase user ID" })
            Assert.Contains(run.Sdk.Lines, l => l.Message.Contains(said));
        // An event and a user update each send a request, which gives the SDK bodies that it could
        // log.
        core.SendCustomEvent("tap", null);
        core.RequestUserUpdate();
        run.Step(5);

        // Empty values are filtered out because every string contains the empty string, which
        // would make the search below fail on the first line.
        var secrets = new[] { clientId, "server-id-1", "server-id-2", core.VendorId, core.DevicePushToken, PushMessaging.Token(run.World) }
            .Where(s => s.Length > 0).ToList();
        // Proves that the push token wasn't empty and filtered out, so the search really covers
        // it.
        Assert.Contains(core.DevicePushToken, secrets);
        foreach (var (_, message) in run.Sdk.Lines)
        {
            foreach (var secret in secrets) Assert.False(message.Contains(secret, StringComparison.Ordinal), message);
            // The quoted member name serves as the sign of a request body, which would show up in
            // a line even if it held none of the ids.
            Assert.DoesNotContain("\"platform\"", message);
        }
    }
}
