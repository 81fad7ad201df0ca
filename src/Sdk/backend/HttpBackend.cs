/*
 * Carries the SDK's server traffic over one TalpexAPI that the event queue builds and owns.
 * OpenApp runs as a routine: it repeats the open request until an answer handler sets the core's
 * success flag or the attempt limit brings in the client id. Events pass through Enqueue into the
 * queue, which ProcessQueue sends and mirrors to its file; the handshake, health, avatar and user
 * update calls use the API directly. Identity events raised during the handshake are held until
 * OnAppSettingsApplied. Handlers and routines share their state through the core's open-request
 * flags and OpenAnswer.
 */
using System.Collections;
using Drovane.Engine;

namespace TalpexSdk;

/// <summary>
/// The backend over HTTP: the app-open handshake, the health check and the event queue, on the signed
/// client. Start-up takes it when a backend root address is set.
/// </summary>
public sealed class HttpBackend : ITalpexBackend
{
    public const string Tag = "TalpexBackend";

    private static readonly GameSecondsWait OpenRetryWait = new(TalpexCore.OpenRetryDelaySeconds);

    private readonly TalpexCore _core;
    // Identity events wait for the app settings that decide whether they may be sent.
    private readonly List<(string Name, Params Parameters)> _heldIdentityEvents = new();
    /// <summary>
    /// Turns true in OnAppSettingsApplied and is not reset here. It decides whether an identity
    /// event is held or passed on at once, and whether an accepted answer's settings are applied
    /// immediately.
    /// </summary>
    private bool _settingsApplied;
    private TalpexComplianceHandler? _compliance;

    /// <summary>
    /// Without a given transport the shared one is used, and without configured settings a default
    /// TalpexSettings supplies the app id and secret.
    /// </summary>
    public HttpBackend(TalpexCore core, BackendHttp? http = null)
    {
        _core = core;
        var settings = TalpexSettings.Instance ?? new TalpexSettings();
        var transport = http ?? BackendHttp.Shared;
        // The queue receives a factory because the API needs the queue's own failure callback. Api
        // reads the instance back from the queue, so queued and direct calls go through the same
        // client.
        Queue = new EventQueue(core, failed => new TalpexAPI(settings.appId, settings.appSecret, core.Plugin, failed, transport));
    }

    /// <summary>The backend when the settings give a root address; else null, and the SDK runs offline.</summary>
    public static ITalpexBackend? ForSettings(TalpexCore core)
    {
        var root = TalpexAPIEnvironment.Root;
        // An empty root is the ordinary offline case and is not logged; a root that is present but
        // unusable is reported below.
        if (root.Length == 0) return null;
        // The address must be absolute as well as http or https: a bare path or an ftp address
        // also gives null.
        if (!Uri.TryCreate(root, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            TalpexLogger.LogAlways("The backend address is not an http(s) address; the SDK runs offline.", TalpexLogType.Warning, Tag);
            return null;
        }
        // Plain http on localhost passes without a warning. For another host the warning is logged
        // and the backend is still created.
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
            TalpexLogger.LogAlways("The backend address is plain http: requests are signed but not encrypted.", TalpexLogType.Warning, Tag);
        return new HttpBackend(core);
    }

    public EventQueue Queue { get; }
    public TalpexAPI Api => Queue.Api;

    /// <summary>The answer cache read at the start of the handshake.</summary>
    public OpenResponse? CachedAnswer { get; private set; }

    public int OpenAttempts { get; private set; }

    // ---- app open ---------------------------------------------------------------------------------

    public IEnumerator OpenApp(TalpexCore core)
    {
        // One payload object serves the whole handshake, while each attempt wraps it in a new
        // Request that takes the session id and JSON text of that moment.
        var payload = UserPayload.New();
        // Read before the first request because a 204 answer brings no record and OnOpenAnswer
        // then falls back on this one.
        CachedAnswer = ReadCache();
        OpenAttempts = 0;
        // Cleared so that a success left from an earlier handshake does not end this one after its
        // first attempt.
        core.IsOpenRequestSuccess = false;
        while (true)
        {
            // Tested before the counter rises, so the limit counts requests really sent. With a
            // limit of 3, attempts 1 to 3 go out and the fourth pass takes the fallback without
            // sending. The fallback also sets the success flag, so code waiting on the handshake
            // is released although no answer was accepted.
            if (OpenAttempts >= TalpexCore.OpenMaxSafetyRetryAttempts)
            {
                TalpexLogger.LogAlways("Maximum safety retry attempts reached, using clientId fallback", TalpexLogType.Error, Tag);
                core.UseClientIdForTalpexId();
                core.IsOpenRequestSuccess = true;
                core.IsOpenRequestWaiting = false;
                yield break;
            }
            OpenAttempts++;
            TalpexLogger.Log(string.Format("App open retry attempt #{0} (current TalpexId: {1})", OpenAttempts, TalpexLogger.Id(core.TalpexId)), Tag);
            core.IsOpenRequestWaiting = true;
            var request = Request.New(RequestType.UserOpen, payload, "POST");
            yield return Api.RequestWithResponse<OpenResponse>(request, OnOpenAnswer, OnOpenFailed);
            // The answer handlers report only through the core's flag. It is tested here to skip a
            // needless delay after success, and again after the delay in case it was set
            // meanwhile.
            if (core.IsOpenRequestSuccess) break;
            yield return OpenRetryWait;
            if (core.IsOpenRequestSuccess) break;
        }
        core.IsOpenRequestWaiting = false;
    }

    private static OpenResponse? ReadCache()
    {
        try
        {
            return FileUtils.ReadFromFile<OpenResponse>(FileType.OpenResponseCache);
        }
        catch (Exception e)
        {
            // A cache that can't be read counts as no cache: the handshake goes on and can still
            // succeed with a 200.
            TalpexLogger.LogException(e, Tag);
            return null;
        }
    }

    /// <summary>
    /// Accepting an answer means calling TakeAnswer, which sets the success flag. A path that
    /// doesn't reach it, such as a missing id or another status code, leaves the flag alone and
    /// OpenApp tries again.
    /// </summary>
    private void OnOpenAnswer(Response<OpenResponse> response)
    {
        var core = _core;
        if (response.ResponseCode == 204)
        {
            var cached = CachedAnswer;
            if (cached is null || string.IsNullOrEmpty(cached.talpexId))
                TalpexLogger.LogWarning("No cached response available, continuing retry...", Tag);
            else if (core.ShouldUseServerTalpexId(cached))
            {
                SendIdentityEvent("hashed_open_response", Params.New());
                TakeAnswer(cached);
                if (cached.talpexId != core.TalpexId)
                {
                    core.UpdateTalpexId(cached.talpexId!, updateFile: true);
                    TalpexLogger.Log("Using cached server TalpexId: " + TalpexLogger.Id(cached.talpexId), Tag);
                }
            }
            else
                TalpexLogger.LogWarning("Cached response has no valid TalpexId, continuing retry...", Tag);
        }
        else if (response.ResponseCode == 200)
        {
            var data = response.data;
            if (data is null || string.IsNullOrEmpty(data.talpexId))
            {
                TalpexLogger.LogWarning("Server response received but data is null or no TalpexId, continuing retry...", Tag);
            }
            else
            {
                TakeAnswer(data);
                if (core.ShouldUseServerTalpexId(data))
                {
                    // Read before UpdateTalpexId replaces it, since the event reports both ids and
                    // whether the old one was merely the client id.
                    var old = core.TalpexId;
                    bool wasClientId = old == core.ClientId;
                    core.UpdateTalpexId(data.talpexId!, updateFile: true);
                    TalpexLogger.Log("Server provided TalpexId: " + TalpexLogger.Id(data.talpexId), Tag);
                    SendIdentityEvent("talpex_id_updated_from_server", Params.New().Set("old_talpex_id", old)
                        .Set("new_talpex_id", data.talpexId!).Set("was_client_id_fallback", wasClientId));
                }
                else
                {
                    TalpexLogger.Log("Server TalpexId matches clientId: " + TalpexLogger.Id(data.talpexId), Tag);
                }
            }
        }
        if (core.IsOpenRequestSuccess) core.IsOpenRequestWaiting = false;
    }

    /// <summary>
    /// Sets the success flag that ends OpenApp's loop. Before start-up has applied its settings,
    /// the answer is only stored in OpenAnswer; afterwards an answer without settings applies a
    /// default AppSettings.
    /// </summary>
    private void TakeAnswer(OpenResponse answer)
    {
        _core.IsOpenRequestSuccess = true;
        _core.OpenAnswer = answer;
        // After start-up took its settings, a late answer's settings are the ones in force.
        if (_settingsApplied) _core.ApplyAppSettings(answer.settings ?? new AppSettings());
    }

    private void OnOpenFailed(Response<OpenResponse> response)
    {
        TalpexLogger.LogError("App open failed with message: " + response.Message, Tag);
        // The success flag stays untouched, so OpenApp waits its delay and makes the next attempt.
        _core.IsOpenRequestWaiting = false;
    }

    /// <summary>
    /// The arguments are not read: the call serves only as the signal that settings are in force.
    /// </summary>
    public void InitializeUtilities(TalpexCore core, AppSettings settings) => OnAppSettingsApplied();

    /// <summary>Start-up has put the open answer's settings in force: the identity events held so far meet them now.</summary>
    public void OnAppSettingsApplied()
    {
        // Set before the flush so that later identity events no longer stay in the list.
        _settingsApplied = true;
        FlushIdentityEvents();
    }

    internal void SendIdentityEvent(string name, Params parameters)
    {
        parameters.ToJson();
        // Even an event that may go at once passes through the list, so there is one path to the
        // filter.
        _heldIdentityEvents.Add((name, parameters));
        if (_settingsApplied) FlushIdentityEvents();
    }

    private void FlushIdentityEvents()
    {
        // The filter is asked now, under the settings in force, and a refused event is dropped by
        // the Clear below. The payload is also built now, so a held event's order number and
        // timestamp are those of the flush, not of the moment it was raised.
        foreach (var (name, parameters) in _heldIdentityEvents)
            if (_core.CanSendEvent(name, ActivityKind.Event)) Enqueue(ActivityKind.Event, name, -1, "", 0, parameters);
        _heldIdentityEvents.Clear();
    }

    // ---- queue and lifecycle ----------------------------------------------------------------------

    /// <summary>When the core starts and at every focus gain.</summary>
    public void RebuildQueue(TalpexCore core) => Queue.RebuildQueue();

    public void EnqueueFailedRequest(string requestJson) => Queue.EnqueueFailRequest(requestJson);

    /// <summary>Every frame once ready: due failed requests and the queue go out, and the file follows what is undelivered.</summary>
    public void ProcessQueue(TalpexCore core)
    {
        Queue.ProcessQueue(force: false, requestLogic: false);
        // Written after the pass so that the file reflects what the pass changed.
        Queue.WriteIfChanged();
    }

    public void SampleDiagnostics(int memoryUsage, int memoryUsagePercentage) =>
        DiagnosticUtils.Instance.LogData(memoryUsage, memoryUsagePercentage);

    public void SetCurrentLevel(int level, string? levelName) => DiagnosticUtils.Instance.SetCurrentLevel(level, levelName);

    /// <summary>Milliseconds since the current level started.</summary>
    public double CalculateCurrentLevelTime() => DiagnosticUtils.Instance.CalculateCurrentLevelTime();

    /// <summary>After the trackers heard it: a focus gain brings the saved requests back; a loss ends the session's reporting, flushes and saves.</summary>
    public void OnFocusChanged(TalpexCore core, bool hasFocus)
    {
        if (hasFocus)
        {
            Queue.RebuildQueue();
            return;
        }
        Queue.StopProcessing();
        // The closing events are raised before the forced pass so that it can include them, and
        // the save comes last to record what remains. The diagnostic event precedes the tracker's
        // Flush because its payload reads the tracker's figures while it is built. The duration is
        // rounded to hundredths: 83.4567 seconds becomes 83.46.
        core.SendActivityEvent(ActivityKind.Session, "session_end",
            new Dictionary<string, object> { ["duration"] = Math.Round(SessionUtils.Instance.SessionTimeSeconds, 2) });
        SendDiagnosticEvent("diagnostic");
        DiagnosticUtils.Instance.Flush();
        Queue.ProcessQueue(force: true, requestLogic: core.AppSettings.isRequestLogicEnabled);
        Queue.SaveQueue();
    }

    /// <summary>How long a close waits for the transfers begun at its focus loss.</summary>
    public static readonly TimeSpan QuitTransferWait = TimeSpan.FromSeconds(1);

    /// <summary>
    /// A close: the transfers begun at the focus loss get a moment to end, so that what the backend took is not
    /// sent again next start; whatever is still undelivered then stays in the queue file.
    /// </summary>
    public void OnQuit(TalpexCore core)
    {
        // Only the desktop plugin has transfers to settle here; with another plugin the close goes
        // straight to writing the file.
        if (core.Plugin is Platform.TalpexDesktopPlugin desktop) desktop.SettleTransfers(QuitTransferWait);
        Queue.WriteIfChanged(anyFrame: true);
    }

    /// <summary>Made on first use with the open answer of that moment.</summary>
    public TalpexComplianceHandler ComplianceHandler => _compliance ??= new TalpexComplianceHandler(_core.OpenAnswer);

    /// <summary>
    /// If this is the first use, the handler is created with the core's OpenAnswer and then given
    /// this answer.
    /// </summary>
    public void HandleCompliance(TalpexCore core, OpenResponse answer) => ComplianceHandler.OpenResponse = answer;

    public void ShowBlockedView(TalpexCore core) => ComplianceHandler.ShowBlockedPopupView();

    public void UserConsentAction(TalpexCore core, string action)
    {
        TalpexLogger.Log("OnUserConsentAction called with " + action, Tag);
        // Reading the property is enough to create the handler if there is none yet. Other actions
        // are only logged.
        if (action == "TOS_ACCEPT") _ = ComplianceHandler;
    }

    // ---- health -----------------------------------------------------------------------------------

    public void CheckHealth(TalpexCore core)
    {
        // The payload can stay unfilled because Request.Body gives an empty body for a GET.
        var request = Request.New(RequestType.Health, new BasePayload(), "GET");
        core.StartRoutine(Api.RequestWithResponse<HealthResponse>(request, OnHealthAnswer,
            r => TalpexLogger.LogError("Health check failed: " + r.ResponseCode + " " + r.Message, Tag)));
    }

    /// <summary>
    /// Only a delivered answer moves the circuit breaker: 200 switches it off, another status
    /// switches it on. The failure callback in CheckHealth just logs and leaves it as it was. A 200
    /// without a record keeps the previous Health.
    /// </summary>
    private void OnHealthAnswer(Response<HealthResponse> response)
    {
        if (response.ResponseCode == 200)
        {
            Queue.IsCircuitBreakerEnabled = false;
            if (response.data is { } health) _core.Health = health;
        }
        else
        {
            Queue.IsCircuitBreakerEnabled = true;
        }
    }

    // ---- events and user requests -----------------------------------------------------------------

    public void EnqueueEvent(ActivityKind kind, string name, IReadOnlyDictionary<string, object>? parameters) =>
        Enqueue(kind, name, -1, "", 0, ToParams(parameters));

    public void EnqueueEvent(ActivityKind kind, string name, int level, string? levelName, double levelTime,
        IReadOnlyDictionary<string, object>? parameters, string customData = "")
    {
        var bag = ToParams(parameters);
        // The one-argument Set fills the bag's customData field, not an entry in its map. A bag is
        // created when the caller gave text but no parameters.
        if (customData.Length > 0) bag = (bag ?? Params.New()).Set(customData);
        // The cast drops the fraction: a level time of 1234.9 is sent as 1234.
        Enqueue(kind, name, level, levelName, (long)levelTime, bag);
    }

    /// <summary>An event the filter accepted, with its level; its lifetime value is the one in force now.</summary>
    public void Enqueue(ActivityKind kind, string name, int level, string? levelName, long levelTime, Params? parameters)
    {
        // The constructor takes the next event order number and the timestamp, so build a payload
        // only for an event that will be queued. The lifetime value must be set before
        // Request.New, which turns the payload into JSON text straight away.
        var payload = new EventPayload(kind, name, level, levelName, levelTime, parameters)
        {
            ltv = MetadataTracker.GetLtv(MetadataKind.Persistent),
        };
        Queue.EnqueueRequest(Request.New(RequestType.Events, payload, "POST"));
    }

    public void SendDiagnosticEvent(string name)
    {
        // Asked before the payload is built, so a refused event uses up no order number.
        // DiagnosticPayload builds its own parameters, which is why this doesn't go through
        // Enqueue.
        if (!_core.CanSendEvent(name, ActivityKind.Event)) return;
        var payload = DiagnosticPayload.New(name);
        payload.ltv = MetadataTracker.GetLtv(MetadataKind.Persistent);
        Queue.EnqueueRequest(Request.New(RequestType.Events, payload, "POST"));
    }

    public void RequestUserUpdate() =>
        _core.StartRoutine(Api.Request(Request.New(RequestType.UserUpdate, UserPayload.New(), "PUT")));

    public async Task<AvatarResponse?> GetAvatars()
    {
        try
        {
            var payload = new BasePayload();
            // A plain BasePayload is not filled by its constructor, and Request.New serializes it
            // at once, so without this call that first text would hold only defaults.
            payload.FillFields();
            var response = await Api.RequestAsync<AvatarResponse>(Request.New(RequestType.UserAvatars, payload, "POST"), _core);
            // Callers meet two kinds of failure: an unsuccessful answer gives null, while an
            // exception is logged and thrown on to them.
            return response.Success ? response.data : null;
        }
        catch (Exception e)
        {
            TalpexLogger.LogAlways("Avatars request failed: " + e.Message, TalpexLogType.Error, Tag);
            throw;
        }
    }

    private static Params? ToParams(IReadOnlyDictionary<string, object>? parameters)
    {
        // Null stays null and the event has no bag, whereas an empty dictionary gives an empty
        // bag.
        if (parameters is null) return null;
        var bag = Params.New();
        foreach (var (key, value) in parameters)
        {
            // Each case picks the Set overload of its type, so numbers and booleans stay such in
            // the JSON: an int 3 is written as 3. A type not listed, such as decimal or a list, is
            // stored as text, so a decimal 3 becomes a JSON string.
            switch (value)
            {
                case string s: bag.Set(key, s); break;
                case int i: bag.Set(key, i); break;
                case long l: bag.Set(key, l); break;
                case float f: bag.Set(key, f); break;
                case double d: bag.Set(key, d); break;
                case bool b: bag.Set(key, b); break;
                default: bag.Set(key, Utils.InvariantCultureToString(value)); break;
            }
        }
        return bag;
    }
}
