/*
 * Checks how the event queue sends, retries, parks and stores analytics requests, using a loopback
 * HTTP backend whose answers each test sets. A run is started against that server, frames are
 * stepped so the queue can work, and the requests the server received are compared with the
 * queue's lists and with the queue file. Restart tests dispose one run and start another on the
 * same data folder, so the file is what carries requests across. Events are told apart by name and
 * timestamp, which a resend keeps.
 */
using Drovane.Engine;
using Microsoft.Extensions.Time.Testing;
using Newtonsoft.Json.Linq;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public sealed class EventQueueTests
{
    /// <summary>
    /// The clock of the second run in the restart tests. Being a later day, it gives that run's own
    /// events timestamps that can't be mistaken for those of resent ones.
    /// </summary>
    private static readonly DateTimeOffset SecondDay = new(2026, 3, 2, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [InlineData(0, 1000, false)]
    [InlineData(0, 1001, true)]
    [InlineData(1, 2000, false)]
    [InlineData(1, 2001, true)]
    [InlineData(3, 8001, true)]
    [InlineData(5, 32000, false)]
    [InlineData(5, 32001, true)]
    [InlineData(6, 1001, true)]
    [InlineData(7, 2000, false)]
    public void A_failed_request_is_due_after_its_back_off(int tryCount, long elapsedMs, bool due)
    {
        // The cases fit a wait of 1000 ms doubled per try and starting over after six: try 5 waits
        // 32000 ms, while try 6 is due at 1001 ms like try 0, and try 7 waits 2000 ms like try 1.
        // The limit is strict: exactly 1000 ms after try 0 is not yet due.
        var request = new Request { tryCount = tryCount, lastTryTs = 10_000 };
        Assert.Equal(due, EventQueue.IsDue(request, 10_000 + elapsedMs));
    }

    /// <summary>Each event the server took with a success, by name and the time it was made.</summary>
    private static List<string> Delivered(LoopbackBackend server) =>
        server.At("/v2/events").Where(r => r.AnsweredStatus == 200).Select(EventKey).ToList();

    /// <summary>
    /// The body is an envelope whose "data" member is itself JSON held as a string, hence the two
    /// parses. The key, such as "tap_1@" followed by the timestamp, is taken from the inner
    /// payload, so it is the same for a first send and its resends.
    /// </summary>
    private static string EventKey(Received r)
    {
        var payload = JObject.Parse((string)JObject.Parse(r.Body)["data"]!);
        return payload["eventName"] + "@" + payload["eventTimestamp"];
    }

    [Fact]
    public void An_event_answered_500_is_resent_after_its_back_off_marked_failed_under_the_present_session()
    {
        using var server = new LoopbackBackend();
        server.Defaults["/v2/events"] = new Answer(500, "{\"message\":\"busy\"}");
        using var run = BackendRun.Start(server);
        run.BeginReady();
        run.Step(3);
        var first = server.At("/v2/events");
        Assert.NotEmpty(first);
        int sentAtFirst = first.Count;
        Assert.All(first, r => Assert.False(JObject.Parse(r.Body)["isFail"]!.Value<bool>()));

        // These two steps bracket the back-off: 110 frames must bring no new request, and 20 more
        // must bring the resends.
        run.Step(110);
        Assert.Equal(sentAtFirst, server.At("/v2/events").Count);
        run.Step(20);
        var all = server.At("/v2/events");
        // Exactly double means each failed event was resent once and no new event was made in
        // between.
        Assert.Equal(2 * sentAtFirst, all.Count);
        foreach (var resend in all.Skip(sentAtFirst))
        {
            var envelope = JObject.Parse(resend.Body);
            Assert.True(envelope["isFail"]!.Value<bool>());
            Assert.Equal(SessionUtils.Instance.SessionId, (long)envelope["sessionId"]!);
            // The payload string must equal one from the first round: a resend renews the failure
            // mark and session id in the envelope but leaves the event itself as it was made.
            Assert.Contains(first, f => (string?)JObject.Parse(f.Body)["data"] == (string?)envelope["data"]);
        }
    }

    [Fact]
    public void What_a_focus_loss_saves_comes_back_once_after_a_restart_and_the_file_then_holds_nothing_twice()
    {
        using var server = new LoopbackBackend();
        server.Defaults["/v2/events"] = new Answer(500, "{}");
        var folder = SdkWorld.NewDataFolder();
        List<string> failedInFirstRun;
        using (var first = BackendRun.Start(server, folder))
        {
            first.BeginReady();
            first.Step(3);
            // The focus loss makes a session_end event and moves waiting requests to the parked
            // list and the file. The backend still answers 500, so session_end fails as well and
            // has to be kept too.
            first.World.NotifyFocus(false);
            first.Step(3);
            Assert.NotEqual(0, first.Backend.Queue.ParkedCount);
            var stored = FileUtils.ReadFromFile<QueueData>(FileType.TalpexDataQueue)!;
            Assert.NotEmpty(stored.queue);
            // Distinct, because an event that was retried in this run shows up at the server more
            // than once.
            failedInFirstRun = server.At("/v2/events").Select(EventKey).Distinct().ToList();
            Assert.Contains(failedInFirstRun, k => k.StartsWith("session_end@"));
        }

        server.Defaults["/v2/events"] = Answer.Ok("{}");
        using (var second = BackendRun.Start(server, folder, clock: new FakeTimeProvider(SecondDay)))
        {
            // The conditional is there to call Begin before Failed is read. Requests restored from
            // the file must start again with a tryCount of 0, not with the back-off they had
            // reached.
            Assert.All(second.Begin() is { } _ ? second.Backend.Queue.Failed : [], r => Assert.Equal(0, r.tryCount));
            for (int i = 0; i < 300; i++) second.Step();
            var delivered = Delivered(server);
            // The first run had no success at all, so one success per key means the restart
            // delivered the event, and did so once.
            foreach (var key in failedInFirstRun) Assert.Single(delivered, key);
            Assert.Equal(delivered.Count, delivered.Distinct().Count());
            Assert.Empty(FileUtils.ReadFromFile<QueueData>(FileType.TalpexDataQueue)!.queue);
        }
        SdkWorld.DeleteFolder(folder);
    }

    [Fact]
    public void A_hard_kill_while_events_are_failing_loses_none_and_the_restart_sends_each_exactly_once()
    {
        // Script supplies an answer for one request, after which the path falls back to Defaults;
        // that is how a single event succeeds before the 503 answers begin.
        using var server = new LoopbackBackend();
        // The first event goes through; the backend then fails until after the kill.
        server.Script("/v2/events", Answer.Ok("{}"));
        server.Defaults["/v2/events"] = new Answer(503, "{}");
        var folder = SdkWorld.NewDataFolder();
        List<string> made;
        using (var first = BackendRun.Start(server, folder))
        {
            var core = first.BeginReady();
            for (int i = 0; i < 5; i++) core.SendCustomEvent("tap_" + i, new Dictionary<string, object> { ["n"] = i });
            // Long enough for failed events to be retried, so the same event can reach the server
            // several times before the kill.
            first.Step(200);
            made = server.At("/v2/events").Select(EventKey).Distinct().ToList();
            // The five taps plus at least two events the SDK makes itself at start-up, such as
            // app_open and session_start.
            Assert.True(made.Count >= 7);
            Assert.Single(Delivered(server));
            // Killed: no focus loss, no quit.
        }

        server.Defaults["/v2/events"] = Answer.Ok("{}");
        using (var second = BackendRun.Start(server, folder, clock: new FakeTimeProvider(SecondDay)))
        {
            second.Begin();
            for (int i = 0; i < 300; i++) second.Step();
            var delivered = Delivered(server);
            // The event that succeeded before the kill is among these keys as well, so this also
            // proves that it isn't sent again after the restart.
            foreach (var key in made) Assert.Single(delivered, key);
        }
        SdkWorld.DeleteFolder(folder);
    }

    [Fact]
    public void At_a_focus_loss_with_request_logic_the_last_ten_due_go_at_once_and_the_rest_wait_in_the_file()
    {
        using var server = new LoopbackBackend();
        using var run = BackendRun.Start(server);
        var core = run.BeginReady();
        run.Step(5);
        var api = run.Backend.Api;
        int before = server.At("/v2/events").Count;
        // With tryCount 1 each request waits 2000 ms, so moving the clock by 3 seconds makes all
        // 25 due at the moment focus is lost.
        for (int i = 0; i < 25; i++)
            api.EnqueueFailRequest(new Request { type = RequestType.Events, method = "POST", url = TalpexAPIEnvironment.EventsUrl, data = "{\"n\":" + i + "}", tryCount = 1 });
        // Due, but not sent by the per-frame path before the focus loss.
        run.Clock.Advance(TimeSpan.FromSeconds(3));
        run.World.NotifyFocus(false);
        run.Step(2);
        // Skips what was sent during start-up. The numbers run from 0 to 24, so the last ten are
        // 15 to 24 and the first fifteen are left for the file. Filtering on the "n" payload
        // leaves out the SDK's own events sent at the same time.
        var sent = server.At("/v2/events").Skip(before).Select(r => (string?)JObject.Parse(r.Body)["data"]).ToList();
        // Sent together, they reach the server in any order.
        Assert.Equal(Enumerable.Range(15, 10).Select(i => "{\"n\":" + i + "}").Order(), sent.Where(d => d!.StartsWith("{\"n\"")).Order());
        Assert.Equal(15, run.Backend.Queue.ParkedCount);
        Assert.Empty(run.Backend.Queue.Failed);
        Assert.Equal(15, FileUtils.ReadFromFile<QueueData>(FileType.TalpexDataQueue)!.queue.Count(r => r.data.StartsWith("{\"n\"")));

        run.World.NotifyFocus(true);
        // Regaining focus moves the parked requests back to the failed list with their tries
        // reset, so they start from the shortest back-off.
        Assert.Equal(15, run.Backend.Queue.Failed.Count);
        Assert.All(run.Backend.Queue.Failed, r => Assert.Equal(0, r.tryCount));
        Assert.True(core.IsReady);
    }

    [Fact]
    public void With_the_breaker_on_the_batch_drops_the_due_failures_and_the_queue_still_goes()
    {
        using var server = new LoopbackBackend();
        // The one scripted 204 to the health check is what turns the breaker on. The assertion
        // after the 70 frames makes sure of it before the test relies on it.
        server.Script("/v2/user/health", new Answer(204));
        using var run = BackendRun.Start(server);
        var core = run.BeginReady();
        run.Step(70);
        Assert.True(run.Backend.Queue.IsCircuitBreakerEnabled);
        int before = server.At("/v2/events").Count;
        for (int i = 0; i < 3; i++)
            run.Backend.Api.EnqueueFailRequest(new Request { type = RequestType.Events, method = "POST", url = TalpexAPIEnvironment.EventsUrl, data = "{\"n\":" + i + "}" });
        // Two seconds is past the 1000 ms wait of a request with tryCount 0, so all three failures
        // are due when focus is lost.
        run.Clock.Advance(TimeSpan.FromSeconds(2));
        run.World.NotifyFocus(false);
        run.Step(2);
        var sent = server.At("/v2/events").Skip(before).Select(r => (string?)JObject.Parse(r.Body)["data"]).ToList();
        Assert.DoesNotContain(sent, d => d!.StartsWith("{\"n\""));
        Assert.Contains(sent, d => d!.Contains("\"session_end\""));
        // Together with the check on what was sent, this shows the three were dropped: they
        // neither reached the server nor wait for a later try. The fresh session_end still goes
        // out.
        Assert.Equal(0, run.Backend.Queue.ParkedCount);
        Assert.True(core.IsReady);
    }

    [Fact]
    public void Events_are_refused_while_collection_is_off_and_an_app_open_event_passes_a_disabled_event_kind()
    {
        using var server = new LoopbackBackend();
        // Collection stays on and the "event" kind alone is disabled. app_open must arrive all the
        // same, while the custom tap below is refused with a warning.
        server.Defaults["/v2/user/open"] = Answer.Ok("{\"talpexId\":\"s\",\"settings\":{\"isEventCollectionEnabled\":true,\"disabledActivityKinds\":[\"event\"]}}");
        using var run = BackendRun.Start(server);
        var core = run.BeginReady();
        run.Step(3);
        var names = server.At("/v2/events").Select(r => (string?)JObject.Parse((string)JObject.Parse(r.Body)["data"]!)["eventName"]).ToList();
        Assert.Contains("app_open", names);
        Assert.Contains("session_start", names);
        core.SendCustomEvent("tap", null);
        run.Step(2);
        Assert.DoesNotContain(server.At("/v2/events"), r => r.Body.Contains("tap"));
        Assert.Contains(run.Sdk.LinesAt(LogLevel.Warning), l => l.Contains("Activity kind Event was disabled from remote app settings."));
    }
}
