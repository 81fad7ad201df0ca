using Drovane.Engine;
using System.Collections;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Newtonsoft.Json.Serialization;

namespace TalpexSdk;

/// <summary>The backend's addresses: the root address from the settings, then "/v2".</summary>
public static class TalpexAPIEnvironment
{
    public const string Version = "v2";

    // The addresses made for one root; a run's settings choose the root, so each run keeps its own.
    private sealed class Addresses
    {
        public string? Root;
        public Dictionary<RequestType, string> Urls = new();
    }

    /// <summary>The root address in force, without a trailing "/"; empty when none is set.</summary>
    public static string Root => (TalpexSettings.Instance?.ApiUrl ?? "").TrimEnd('/');

    public static string BaseUrl => Root + "/" + Version;
    public static string UserUrl => BaseUrl + "/user";
    public static string EventsUrl => BaseUrl + "/events";

    public static IReadOnlyDictionary<RequestType, string> RequestUrls
    {
        get
        {
            var root = Root;
            var made = RunServices.Current.Get<Addresses>();
            lock (made)
            {
                if (made.Root == root) return made.Urls;
                made.Root = root;
                made.Urls = new Dictionary<RequestType, string>
                {
                    [RequestType.Health] = UserUrl + "/health",
                    [RequestType.UserOpen] = UserUrl + "/open",
                    [RequestType.UserUpdate] = UserUrl + "/update",
                    [RequestType.Events] = EventsUrl,
                    [RequestType.UserAvatars] = UserUrl + "/avatars",
                };
                return made.Urls;
            }
        }
    }

    public static string UrlOf(RequestType type) => RequestUrls.TryGetValue(type, out var url) ? url : "";

    /// <summary>The endpoint an address names, by its path; Events when it names none.</summary>
    public static RequestType TypeOf(string url)
    {
        var path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url;
        foreach (var (type, address) in RequestUrls)
            if (Uri.TryCreate(address, UriKind.Absolute, out var known) && known.AbsolutePath == path) return type;
        return RequestType.Events;
    }
}

/// <summary>The outcome of one web request.</summary>
public struct Response<T>
{
    public T? data;
    public long ResponseCode;
    public bool IsConnectionError;
    public bool IsProtocolError;
    public bool Success;
    public string Message;
}

/// <summary>
/// The SDK's only client of its backend. It signs a request's body with the app secret and hands it to the
/// native transport (fire and forget; failures come back as reports) or sends it as a web request whose
/// answer is read and handed to one of two callbacks. It retries nothing itself.
/// </summary>
public sealed class TalpexAPI
{
    public const int MaxFailedCount = 250;

    /// <summary>Requests that get a 4xx other than these are refused for good after <see cref="MaxRefusedTries"/> sends.</summary>
    public const int MaxRefusedTries = 3;

    public const string Tag = "TalpexAPI";

    /// <summary>How answers are read: camelCase members, unknown members and nulls ignored.</summary>
    public static readonly JsonSerializerSettings SerializerSettings = new()
    {
        DateTimeZoneHandling = DateTimeZoneHandling.Local,
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        NullValueHandling = NullValueHandling.Ignore,
        ContractResolver = new CamelCasePropertyNamesContractResolver
        {
            NamingStrategy = new CamelCaseNamingStrategy { ProcessDictionaryKeys = false, OverrideSpecifiedNames = false },
        },
    };

    private readonly TalpexPlugin _plugin;
    private readonly List<Request> _failedQueue;
    private readonly BackendHttp _http;
    private int _droppedOverCap;

    public TalpexAPI(string appId, string appSecret, TalpexPlugin plugin, List<Request> failedQueue)
        : this(appId, appSecret, plugin, failedQueue, BackendHttp.Shared)
    {
    }

    internal TalpexAPI(string appId, string appSecret, TalpexPlugin plugin, List<Request> failedQueue, BackendHttp http)
    {
        AppId = appId;
        AppSecret = appSecret;
        _plugin = plugin;
        _failedQueue = failedQueue;
        _http = http;
    }

    public string AppId { get; }

    // Only ever the signature's key.
    private string AppSecret { get; }

    /// <summary>Raised after a request is handed to the native transport, with the request and its body.</summary>
    internal event Action<Request, string>? NativeSent;

    /// <summary>The Authorization value: HMAC-SHA256 of the exact body under the app secret, in lower-case hex.</summary>
    public string Sign(string body) => Utils.GenerateHash(body, AppSecret);

    /// <summary>Sends the request by the native transport; a failed attempt comes back later as "OnFailedRequest".</summary>
    public IEnumerator Request(Request req)
    {
        TalpexLogger.Log("Request url: " + req.url, Tag);
        req.tryCount += 1;
        req.lastTryTs = Utils.TimestampMilliseconds;
        req.isFail = req.statusCode > 0;
        req.Refresh();
        var body = req.Body();
        var auth = Sign(body);
        TalpexLogger.Log("Request " + req.method + ":" + req.url + " payload: " + TalpexLogger.Body(body), Tag);
        _plugin.NativeRequest(req.method, req.url, body, AppId, auth, req.tryCount);
        NativeSent?.Invoke(req, body);
        yield return null;
    }

    /// <summary>Sends the request as a web request and calls exactly one of the callbacks when the transfer ends.</summary>
    public IEnumerator RequestWithResponse<T>(Request req, Action<Response<T>> onSuccess, Action<Response<T>> onFail)
    {
        TalpexLogger.Log("Request url: " + req.url, Tag);
        req.Refresh();
        var body = req.Body();
        var auth = Sign(body);
        var path = PathOf(req.url);
        TalpexLogger.Log("Request " + req.method + ":" + path + " payload: " + TalpexLogger.Body(body), Tag);
        var transfer = _http.SendAsync(req.method, req.url, body, AppId, auth);
        while (!transfer.IsCompleted) yield return null;

        // SendAsync turns every failure into a result; a fault here is the machinery's own.
        var result = transfer.IsCompletedSuccessfully
            ? transfer.Result
            : WebResult.Failed(WebOutcome.DataProcessingError, 0, null, transfer.Exception?.GetBaseException().Message ?? "transfer failed");
        TalpexLogger.Log("Response url " + path + ": " + TalpexLogger.Body(result.Text), Tag);

        Response<T> response;
        try
        {
            response = BuildResponse<T>(result);
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, Tag);
            response = BuildResponse<T>(result, success: false, message: e.Message, readData: false);
        }

        switch (result.Outcome)
        {
            case WebOutcome.Success:
                onSuccess(response);
                break;
            case WebOutcome.ConnectionError:
                TalpexLogger.LogError("Request Error: " + result.Error + "\nUrl: " + req.url, Tag);
                onFail(response);
                break;
            case WebOutcome.ProtocolError:
                TalpexLogger.LogError("Protocol Error: " + result.Error + "\nUrl: " + req.url, Tag);
                onFail(response);
                break;
            default:
                // The answer came but could not be taken in: a failure like any other.
                if (result.Error == BackendHttp.OverCapError)
                    TalpexLogger.LogAlways($"The answer of {path} is larger than {BackendHttp.MaxAnswerBytes} bytes; it is refused.", TalpexLogType.Warning, Tag);
                TalpexLogger.LogError("Data Processing Error: " + result.Error + "\nUrl: " + req.url, Tag);
                onFail(response);
                break;
        }
    }

    /// <summary>The answer when it is there; a failed call returns normally with Success false.</summary>
    public Task<Response<T>> RequestAsync<T>(Request request, TalpexCore core)
    {
        var done = new TaskCompletionSource<Response<T>>(TaskCreationOptions.RunContinuationsAsynchronously);
        core.StartRoutine(RequestWithResponse<T>(request, r => done.TrySetResult(r), r => done.TrySetResult(r)));
        return done.Task;
    }

    internal static Response<T> BuildResponse<T>(WebResult result, bool? success = null, string? message = null, bool readData = true)
    {
        var response = new Response<T>
        {
            ResponseCode = result.StatusCode,
            IsConnectionError = result.Outcome == WebOutcome.ConnectionError,
            IsProtocolError = result.Outcome == WebOutcome.ProtocolError,
        };
        response.Success = success ?? (result.Outcome == WebOutcome.Success);
        if (!string.IsNullOrEmpty(message)) response.Message = message;
        else if (response.Success) response.Message = result.Error;
        else response.Message = ReadAnswer<AckResponse>(result.Text, logFailure: false) is { message: { } m } ? m : result.Error;
        if (!readData) return response;

        response.data = ReadAnswer<T>(result.Text, logFailure: true);
        if (response.data is AckResponse ack)
        {
            if (ack.status == 0) ack.status = response.ResponseCode;
            response.Success = ack.success;
            response.Message = ack.message ?? "";
        }
        return response;
    }

    /// <summary>
    /// The answer's record, member by member: a document that is not strict JSON is refused whole, while a
    /// member that does not convert keeps its default with one line naming it, and the rest of the record stands.
    /// </summary>
    private static T? ReadAnswer<T>(string? text, bool logFailure)
    {
        if (string.IsNullOrWhiteSpace(text)) return default;
        if (!StrictJson.IsDocument(text, out var where))
        {
            if (logFailure) TalpexLogger.LogAlways($"A backend answer is not well-formed JSON ({where}); it is refused whole.", TalpexLogType.Warning, Tag);
            return default;
        }
        try
        {
            var reader = JsonSerializer.Create(SerializerSettings);
            reader.Error += (_, e) =>
            {
                // The innermost member that failed takes its default; the record around it goes on.
                if (e.CurrentObject is null) return;
                e.ErrorContext.Handled = true;
                if (logFailure)
                    TalpexLogger.LogAlways($"Backend answer member \"{TalpexLogger.Prefix(e.ErrorContext.Path, 64)}\" does not convert; its default stands.",
                        TalpexLogType.Warning, Tag);
            };
            // Read from the parsed tree: a member skipped after an error then always ends where its value ends.
            using var textReader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = StrictJson.MaxDepth };
            var tree = JToken.ReadFrom(textReader, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Ignore });
            using var tokens = new JTokenReader(tree);
            return reader.Deserialize<T>(tokens);
        }
        catch (Exception e) when (e is JsonException or InvalidCastException or ArgumentException or FormatException or OverflowException)
        {
            if (logFailure) TalpexLogger.LogAlways($"A backend answer could not be read ({e.GetType().Name}); it is refused whole.", TalpexLogType.Warning, Tag);
            return default;
        }
    }

    /// <summary>A failure report of the native side: the request as JSON, its envelope in "data".</summary>
    public void EnqueueFailRequest(string reqJson)
    {
        Request req;
        try
        {
            req = TalpexSdk.Request.FromJson(reqJson);
        }
        catch (Exception e)
        {
            TalpexLogger.Log(e.Message, Tag);
            return;
        }
        EnqueueFailRequest(req);
    }

    public void EnqueueFailRequest(Request req)
    {
        try
        {
            if (IsRefusedForGood(req))
            {
                // Resending a request the backend rejects cannot help; say so once, without its body.
                TalpexLogger.LogAlways($"Request to {PathOf(req.url)} refused with status {req.statusCode} after {req.tryCount} tries; dropped.",
                    TalpexLogType.Warning, Tag);
                return;
            }
            if (_failedQueue.Count < MaxFailedCount)
            {
                _failedQueue.Add(req);
                HasNewFailures = true;
                TalpexLogger.Log("Failed request added to queue $" + req.url, Tag);
                return;
            }
            _droppedOverCap++;
            TalpexLogger.Log(string.Format("Failed queue size ${0}", _failedQueue.Count), Tag);
            TalpexLogger.LogAlways($"Failed-request list full ({MaxFailedCount}); {_droppedOverCap} request(s) dropped so far.",
                TalpexLogType.Warning, Tag);
        }
        catch (Exception e)
        {
            TalpexLogger.Log(e.Message, Tag);
        }
    }

    /// <summary>A failed request joined the list since the queue file was last written.</summary>
    internal bool HasNewFailures { get; set; }

    /// <summary>How many reports the full list has turned away this run.</summary>
    public int DroppedOverCap => _droppedOverCap;

    private static bool IsRefusedForGood(Request req) =>
        req.statusCode is >= 400 and < 500 and not 408 and not 429 && req.tryCount >= MaxRefusedTries;

    internal static string PathOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.PathAndQuery : url;
}
