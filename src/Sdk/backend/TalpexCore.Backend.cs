namespace TalpexSdk;

/// <summary>What the core holds for its backend requests, and the id settlement of start-up.</summary>
public sealed partial class TalpexCore
{
    private UaData _ua = new();

    /// <summary>Attribution data; written by the attribution adapter, read by every user payload.</summary>
    public UaData Ua
    {
        get => _ua;
        set => _ua = value ?? new UaData();
    }

    /// <summary>The running event counter: each event payload takes it and moves it on.</summary>
    public int EventOrder { get; set; }

    /// <summary>The push token once the push service gives one.</summary>
    public string DevicePushToken { get; set; } = "";

    /// <summary>The client id stands in for an SDK user id the backend never gave.</summary>
    public bool UseClientIdForBackend => Ids.ClientIdStandsIn;

    public void UpdateTalpexId(string newId, bool updateFile) => Ids.UpdateTalpexId(newId, updateFile);

    public bool IsTalpexIdPermanentlyAssigned() => Ids.IsTalpexIdPermanentlyAssigned();

    public bool IsCurrentTalpexIdFromClientId() => TalpexId == ClientId;

    public bool ShouldUseServerTalpexId(OpenResponse? answer) =>
        answer is not null && !string.IsNullOrEmpty(answer.talpexId) && answer.talpexId != ClientId;

    public bool IsTalpexIdFromRemote => !string.IsNullOrEmpty(OpenAnswer.talpexId);

    /// <summary>Sends a user update at once, by the native transport.</summary>
    public void RequestUserUpdate() => Backend.RequestUserUpdate();

    /// <summary>The avatar list from the backend; none without a backend.</summary>
    public Task<AvatarResponse?> GetAvatars() =>
        Backend is HttpBackend http ? http.GetAvatars() : Task.FromResult<AvatarResponse?>(null);

    /// <summary>An answer that came after start-up took its settings: its settings are the ones in force now.</summary>
    internal void ApplyAppSettings(AppSettings settings)
    {
        AppSettings = settings;
        InitUtilities();
    }

    /// <summary>The session tracker then the diagnostics tracker, in the order they hear focus and pause.</summary>
    internal static IUtility[] Utilities => [SessionUtils.Instance, DiagnosticUtils.Instance];

    /// <summary>The trackers take the settings in force: the session tracker unless sessions are disabled, diagnostics by their switches.</summary>
    internal void InitUtilities()
    {
        var app = AppSettings;
        SessionUtils.Instance.Init(!app.HasDisabledActivityKind(ActivityKind.Session));
        DiagnosticUtils.Instance.IsMemoryUsageEnabled = app.isMemoryUsageEnabled;
        DiagnosticUtils.Instance.Init(app.isDiagnosticsEnabled);
    }

    /// <summary>The id settlement once the app-open wait is over.</summary>
    internal void HandleTalpexIdAssignment()
    {
        var current = Ids.TalpexId(isReady: false);
        var remote = OpenAnswer.talpexId ?? "";
        TalpexLogger.Log("=== TalpexId Assignment Debug ===\nCurrent TalpexId: " + TalpexLogger.Id(current) + "\nClientId: " + TalpexLogger.Id(ClientId)
                         + "\nIsTalpexIdFromRemote: " + IsTalpexIdFromRemote + "\nServer TalpexId: " + TalpexLogger.Id(remote)
                         + "\nIsTalpexIdPermanentlyAssigned: " + IsTalpexIdPermanentlyAssigned()
                         + "\nIsCurrentTalpexIdFromClientId: " + (current == ClientId), SdkTag);
        if (remote.Length == 0)
        {
            if (IsTalpexIdPermanentlyAssigned())
            {
                TalpexLogger.Log("Keeping stored TalpexId: " + TalpexLogger.Id(current), SdkTag);
                SendIdentityEvent("talpex_id_using_existing", Params.New().Set("talpex_id", current).Set("source", "persistent_storage"));
            }
            else if (current.Length == 0)
            {
                UseClientIdForTalpexId();
                TalpexLogger.Log("ClientId stands in as TalpexId: " + TalpexLogger.Id(ClientId), SdkTag);
                SendIdentityEvent("talpex_id_using_client_id_fallback", Params.New().Set("client_id", ClientId).Set("reason", "no_server_response"));
            }
            else
            {
                TalpexLogger.Log("Keeping current TalpexId: " + TalpexLogger.Id(current), SdkTag);
            }
        }
        else if (remote != current)
        {
            var old = current;
            UpdateTalpexId(remote, updateFile: true);
            TalpexLogger.Log("TalpexId switched from " + TalpexLogger.Id(old) + " to " + TalpexLogger.Id(remote), SdkTag);
            SendIdentityEvent("talpex_id_assigned_from_server", Params.New().Set("talpex_id", remote).Set("old_talpex_id", old)
                .Set("was_client_id", old == ClientId).Set("source", "server_response"));
        }
        else
        {
            TalpexLogger.Log("TalpexId already the server's: " + TalpexLogger.Id(current), SdkTag);
        }
        TalpexLogger.Log("=== Final TalpexId: " + TalpexLogger.Id(Ids.TalpexId(isReady: false)) + " ===", SdkTag);
    }

    private void SendIdentityEvent(string name, Params parameters)
    {
        if (Backend is HttpBackend http) http.SendIdentityEvent(name, parameters);
        else SendCustomEvent(name, parameters.Map);
    }
}
