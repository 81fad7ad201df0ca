/*
 * Tests the HTTP client against a loopback backend: signing, the request envelope, failures, the
 * list of failed requests, logging and the choice of backend by address. Requests take two ways.
 * RequestWithResponse and RequestAsync hand the result to the caller, while Request reports
 * nothing back and puts a failed send on the queue's Failed list. Both need frames to move on, so
 * a test starts a request, steps the run and then looks at what the server received. BeginReady
 * brings the start-up to its end first and so causes traffic of its own, which the tests have to
 * allow for.
 */
using Drovane.Engine;
using Newtonsoft.Json.Linq;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public sealed class BackendClientTests
{
    /// <summary>
    /// Starts the request as a routine and steps until a callback comes. Both callbacks raise the
    /// same counter, so the check for 1 fails when neither runs and when both run in the same
    /// frame. At least ten frames are tried, however slow the machine, before the time bound can
    /// end the loop.
    /// </summary>
    private static (Response<T>? Success, Response<T>? Fail) Send<T>(BackendRun run, TalpexCore core, Request request)
    {
        Response<T>? ok = null, failed = null;
        int calls = 0;
        core.StartRoutine(run.Backend.Api.RequestWithResponse<T>(request, r => { ok = r; calls++; }, r => { failed = r; calls++; }));
        // A loaded machine may hold the client's own completion back after its transfer ended: the bound is in wall time.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; calls == 0 && (i < 10 || waited.Elapsed < TimeSpan.FromSeconds(15)); i++) run.Step();
        Assert.Equal(1, calls);
        return (ok, failed);
    }

    /// <summary>
    /// Computes the expected signature independently of the client: HMAC-SHA256 keyed with the app
    /// secret, as 64 lower-case hex digits.
    /// </summary>
    private static string Hmac(string body) =>
        Convert.ToHexStringLower(System.Security.Cryptography.HMACSHA256.HashData(
            System.Text.Encoding.UTF8.GetBytes(LoopbackBackend.AppSecret), System.Text.Encoding.UTF8.GetBytes(body)));

    [Theory]
    [InlineData(RequestType.Health, "GET", "/v2/user/health")]
    [InlineData(RequestType.UserOpen, "POST", "/v2/user/open")]
    [InlineData(RequestType.UserAvatars, "POST", "/v2/user/avatars")]
    public void A_web_request_reaches_its_route_signed_over_its_exact_body(RequestType type, string method, string path)
    {
        using var server = new LoopbackBackend();
        using var run = BackendRun.Start(server);
        var core = run.BeginReady();
        var request = Request.New(type, type == RequestType.UserOpen ? new UserPayload() : new BasePayload(), method);
        // Start-up has already used the open route, so earlier requests are counted and skipped;
        // Single then shows that this request was sent just once.
        var before = server.At(path).Count;
        var (ok, _) = Send<AckResponse>(run, core, request);
        Assert.NotNull(ok);

        var got = server.At(path).Skip(before).Single();
        Assert.Equal(method, got.Method);
        Assert.True(got.SignatureValid);
        Assert.Equal("application/json", got.ContentType);
        Assert.Equal(LoopbackBackend.AppId, got.AppId);
        Assert.Matches("^[0-9a-f]{64}$", got.Authorization);
        Assert.True(got.HeaderNames.ToList().IndexOf("Authorization") < got.HeaderNames.ToList().IndexOf("App-Id"));
        // A GET goes out without an envelope, but it is signed all the same, over the empty body.
        if (method == "GET")
        {
            Assert.Equal("", got.Body);
            Assert.Equal(Hmac(""), got.Authorization);
            return;
        }
        var envelope = JObject.Parse(got.Body);
        // Compares the names in order, so a reordered envelope fails too. The payload is a JSON
        // string inside the envelope and needs a second parse.
        Assert.Equal(new[] { "isOffline", "isFail", "sessionId", "data" }, envelope.Properties().Select(p => p.Name));
        Assert.Equal(SessionUtils.Instance.SessionId, (long)envelope["sessionId"]!);
        var payload = JObject.Parse((string)envelope["data"]!);
        Assert.Equal(core.TalpexId, (string?)payload["talpexId"]);
        Assert.Equal(core.ClientId, (string?)payload["clientId"]);
    }

    [Fact]
    public void The_signature_changes_with_the_session_and_is_refused_under_a_wrong_secret()
    {
        using var server = new LoopbackBackend();
        // Only the client gets the wrong secret; the server keeps checking with its own. Begin is
        // used rather than BeginReady because the open request cannot succeed here.
        using var run = BackendRun.Start(server, settingsJson: server.SettingsJson(appSecret: "not-the-secret"));
        var core = run.Begin();
        run.Step(3);
        var opens = server.At("/v2/user/open");
        Assert.NotEmpty(opens);
        Assert.All(opens, o => Assert.False(o.SignatureValid));
        Assert.Equal(401, opens[0].AnsweredStatus);

        // The value covers the whole envelope: another session id alone changes it.
        var api = run.Backend.Api;
        // Signed directly, without sending. The two bodies differ only in the session id, 1
        // against 2.
        var request = new Request { method = "POST", data = "{}", sessionId = 1 };
        var first = api.Sign(request.Body());
        request.sessionId = 2;
        Assert.NotEqual(first, api.Sign(request.Body()));
        Assert.Matches("^[0-9a-f]{64}$", first);
        Assert.False(core.IsOpenRequestSuccess);
    }

    /// <summary>
    /// The columns are the name, the scripted answer, whether a connection error and whether a
    /// protocol error is expected, and the message. A readable answer with an error status is a
    /// protocol error and takes its message from the body, or from the status line when the body is
    /// not JSON. An empty message stands for any text that is not empty.
    /// </summary>
    public static TheoryData<string, Answer, bool, bool, string> Failures => new()
    {
        { "server error with a message", new Answer(500, "{\"message\":\"maintenance\"}"), false, true, "maintenance" },
        { "refused with a body that is not JSON", new Answer(401, "nope"), false, true, "HTTP/1.1 401 Unauthorized" },
        { "answer slower than the time-out", new Answer(200, "{}", DelayMs: 1500), true, false, "Request timeout" },
        { "answer cut short", new Answer(200, "{\"avatars\":[\"x\"]}", Cut: true), true, false, "" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_reaches_the_failure_callback_with_a_clear_message(string what, Answer answer, bool connection, bool protocol, string message)
    {
        using var server = new LoopbackBackend();
        // The short time-out of 400 ms makes the answer delayed by 1500 ms come too late, without
        // slowing down the other cases much.
        using var run = BackendRun.Start(server, timeout: TimeSpan.FromMilliseconds(400));
        var core = run.BeginReady();
        server.Script("/v2/user/avatars", answer);
        var (ok, failed) = Send<AvatarResponse>(run, core, Request.New(RequestType.UserAvatars, new BasePayload(), "POST"));
        Assert.True(ok is null, what);
        var f = failed!.Value;
        Assert.False(f.Success);
        Assert.Equal(connection, f.IsConnectionError);
        Assert.Equal(protocol, f.IsProtocolError);
        if (message.Length > 0) Assert.Equal(message, f.Message);
        else Assert.NotEmpty(f.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_unreachable_or_resetting_backend_gives_a_connection_error_to_the_awaiting_caller_without_throwing(bool resets)
    {
        using var resetting = new ResettingServer();
        // The stand-in takes its port first, so the closed one cannot be handed to it again.
        using var stand = new LoopbackBackend();
        int closedPort;
        // Starting a server and disposing it at once yields a port number on which nothing listens
        // any more.
        using (var gone = new LoopbackBackend()) closedPort = gone.Port;
        var root = resets ? resetting.Root : $"http://127.0.0.1:{closedPort}";
        using var run = BackendRun.Start(stand, settingsJson: stand.SettingsJson().Replace(stand.Root, root));
        var core = run.Begin();
        run.Step(2);
        var task = run.Backend.Api.RequestAsync<AvatarResponse>(Request.New(RequestType.UserAvatars, new BasePayload(), "POST"), core);
        for (int i = 0; i < 10 && !task.IsCompleted; i++) run.Step();
        // Completed successfully means that the task did not fault: the connection error has to
        // arrive as a value in the response.
        Assert.True(task.IsCompletedSuccessfully);
        var response = await task;
        Assert.True(response.IsConnectionError);
        Assert.False(response.Success);
        Assert.Null(response.data);
        Assert.NotEmpty(response.Message);
        // Shows that the client really connected and was reset, and was not merely turned away
        // like in the closed-port case.
        if (resets) Assert.True(resetting.Accepted > 0);
    }

    [Fact]
    public void A_successful_answer_that_cannot_be_read_still_succeeds_without_data()
    {
        using var server = new LoopbackBackend();
        using var run = BackendRun.Start(server);
        var core = run.BeginReady();
        server.Script("/v2/user/avatars", Answer.Ok("{not json"));
        var (ok, _) = Send<AvatarResponse>(run, core, Request.New(RequestType.UserAvatars, new BasePayload(), "POST"));
        // Success follows the status alone; a body that fails to parse only leaves data null, so
        // callers have to check both.
        Assert.True(ok!.Value.Success);
        Assert.Null(ok.Value.data);
    }

    [Fact]
    public void Native_sends_count_their_tries_and_a_report_with_a_status_marks_the_next_send_failed()
    {
        using var server = new LoopbackBackend();
        using var run = BackendRun.Start(server);
        var core = run.BeginReady();
        server.Script("/v2/user/update", new Answer(500, "{\"message\":\"later\"}"));
        var queue = run.Backend.Queue;
        var request = Request.New(RequestType.UserUpdate, UserPayload.New(), "PUT");
        // Sent without callbacks, so the failure shows up as an entry in the queue's Failed list,
        // with the status and a first try counted.
        core.StartRoutine(run.Backend.Api.Request(request));
        run.Step(3);

        var reported = Assert.Single(queue.Failed);
        Assert.Equal(500, reported.statusCode);
        Assert.Equal(1, reported.tryCount);
        Assert.Equal(RequestType.UserUpdate, reported.type);
        Assert.False(JObject.Parse(server.At("/v2/user/update")[0].Body)["isFail"]!.Value<bool>());

        // The queued object itself is sent again. Its recorded status of 500 turns isFail to true
        // in the new envelope, while the data stays the same and the count goes from 1 to 2.
        core.StartRoutine(run.Backend.Api.Request(reported));
        run.Step(3);
        var resent = server.At("/v2/user/update")[1];
        Assert.True(JObject.Parse(resent.Body)["isFail"]!.Value<bool>());
        Assert.Equal(reported.data, (string?)JObject.Parse(resent.Body)["data"]);
        Assert.Equal(2, reported.tryCount);

        // The web transport leaves the count alone.
        var web = Request.New(RequestType.Health, new BasePayload(), "GET");
        Send<HealthResponse>(run, core, web);
        Assert.Equal(0, web.tryCount);
    }

    [Fact]
    public void The_failed_list_takes_250_and_logs_what_it_turns_away()
    {
        using var server = new LoopbackBackend();
        using var run = BackendRun.Start(server);
        run.BeginReady();
        var api = run.Backend.Api;
        // Adds 252 requests numbered 0 to 251. The first 250 are kept, so the last entry is "249",
        // and 250 and 251 are turned away: new requests are dropped, not the oldest ones.
        for (int i = 0; i < TalpexAPI.MaxFailedCount + 2; i++)
            api.EnqueueFailRequest(new Request { type = RequestType.Events, method = "POST", url = "u", data = i.ToString() });
        Assert.Equal(TalpexAPI.MaxFailedCount, run.Backend.Queue.Failed.Count);
        Assert.Equal("249", run.Backend.Queue.Failed[^1].data);
        Assert.Contains(run.Sdk.LinesAt(LogLevel.Info), l => l.EndsWith("Failed queue size $250"));
        Assert.Contains(run.Sdk.LinesAt(LogLevel.Warning), l => l.Contains("2 request(s) dropped so far"));
    }

    [Fact]
    public void A_request_the_backend_refuses_for_good_is_dropped_after_its_tries_and_logged_once()
    {
        using var server = new LoopbackBackend();
        using var run = BackendRun.Start(server);
        var core = run.BeginReady();
        // Set as the default answer for the route, so the retries are refused as well as the first
        // send.
        server.Defaults["/v2/user/update"] = new Answer(403, "{\"message\":\"forbidden\"}");
        core.RequestUserUpdate();
        // Retried on the per-frame path after 2 s, then 4 s.
        for (int i = 0; i < 60 * 10; i++) run.Step();
        Assert.Equal(TalpexAPI.MaxRefusedTries, server.At("/v2/user/update").Count);
        Assert.Empty(run.Backend.Queue.Failed);
        Assert.Single(run.Sdk.LinesAt(LogLevel.Warning), l => l.Contains("refused with status 403"));
    }

    [Fact]
    public void The_secret_is_never_sent_nor_logged()
    {
        using var server = new LoopbackBackend();
        using var run = BackendRun.Start(server);
        var core = run.BeginReady();
        core.RequestUserUpdate();
        // The server puts the secret into its own error message, so the log check also covers text
        // that comes back from the backend.
        server.Script("/v2/user/health", new Answer(500, "{\"message\":\"" + LoopbackBackend.AppSecret + "\"}"));
        core.Backend.CheckHealth(core);
        run.Step(5);
        Assert.DoesNotContain(server.Received, r => r.Body.Contains(LoopbackBackend.AppSecret) || r.Authorization == LoopbackBackend.AppSecret);
        Assert.DoesNotContain(run.Sdk.Lines, l => l.Message.Contains(LoopbackBackend.AppSecret));
    }

    [Fact]
    public void At_the_release_log_level_no_body_answer_or_id_is_logged()
    {
        using var server = new LoopbackBackend();
        // Scripted before the run starts so that the first open request fails; its message must
        // then stay out of the log, and start-up must still become ready.
        server.Script("/v2/user/open", new Answer(500, "{\"message\":\"maintenance\"}"));
        using var run = BackendRun.Start(server, settingsJson: server.SettingsJson(logLevel: "Suppress"));
        var core = run.BeginReady();
        run.Step(130);
        core.RequestUserUpdate();
        core.SendCustomEvent("tap", null);
        run.Step(5);
        // Without traffic the log check below would pass for nothing, so the event is first shown
        // to have been sent.
        Assert.NotEmpty(server.At("/v2/events"));
        var lines = run.Sdk.Lines.Select(l => l.Message).ToList();
        Assert.DoesNotContain(lines, l => l.Contains(core.ClientId) || l.Contains("server-id-1") || l.Contains("\"platform\"") || l.Contains("maintenance"));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("ftp://backend.example", false)]
    [InlineData("not an address", false)]
    [InlineData("https://backend.example/", true)]
    [InlineData("http://127.0.0.1:9", true)]
    public void Start_up_talks_over_http_only_to_an_http_address(string root, bool http)
    {
        // The root goes into the JSON unescaped, so a case must not contain quotes or backslashes.
        var settings = "{\"appId\":\"a\",\"appSecret\":\"s\",\"useExplicitApiUrl\":true,\"explicitApiUrl\":\"" + root + "\"}";
        using var sdk = SdkWorld.Start(settingsJson: settings);
        var core = sdk.StartCore();
        Assert.Equal(http, core.Backend is HttpBackend);
        if (http) Assert.Equal(root.TrimEnd('/') + "/v2/user/open", TalpexAPIEnvironment.UrlOf(RequestType.UserOpen));
    }
}
