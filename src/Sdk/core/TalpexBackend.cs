using System.Collections;

namespace TalpexSdk;

/// <summary>What the core's start-up asks of the backend. Each call ends the way start-up waits on it.</summary>
public interface ITalpexBackend
{
    /// <summary>
    /// The app-open handshake: sets the core's open answer when one comes, and clears
    /// <see cref="TalpexCore.IsOpenRequestWaiting"/> once an attempt has ended, in an answer or an error.
    /// </summary>
    IEnumerator OpenApp(TalpexCore core);

    /// <summary>One health check; the core repeats it on its own timer.</summary>
    void CheckHealth(TalpexCore core);

    /// <summary>Takes an event the filter accepted.</summary>
    void EnqueueEvent(ActivityKind kind, string name, IReadOnlyDictionary<string, object>? parameters);

    /// <summary>Takes an event of a level the filter accepted; level -1 is none. The custom data is free text the bag carries.</summary>
    void EnqueueEvent(ActivityKind kind, string name, int level, string? levelName, double levelTime,
        IReadOnlyDictionary<string, object>? parameters, string customData = "") => EnqueueEvent(kind, name, parameters);

    /// <summary>A diagnostic event: the backend puts it through the event filter and queues it.</summary>
    void SendDiagnosticEvent(string name) { }

    /// <summary>When the core starts and at every focus gain: the failed requests come back from the queue file.</summary>
    void RebuildQueue(TalpexCore core) { }

    /// <summary>Once the plugin is up: the session and diagnostics trackers are made.</summary>
    void SetUtilities(TalpexCore core) { }

    /// <summary>Once the app settings are in force: the trackers take their switches from them.</summary>
    void InitializeUtilities(TalpexCore core, AppSettings settings) { }

    /// <summary>The answer's compliance records, handed over before the update check.</summary>
    void HandleCompliance(TalpexCore core, OpenResponse answer) { }

    /// <summary>Start-up stops for a required block: its view is shown.</summary>
    void ShowBlockedView(TalpexCore core) { }

    /// <summary>The app-update check; start-up waits until it ends, and a required update never ends.</summary>
    IEnumerator CheckForUpdate(TalpexCore core)
    {
        yield break;
    }

    /// <summary>Every frame once ready, after the other updates: due requests are sent.</summary>
    void ProcessQueue(TalpexCore core) { }

    /// <summary>Every frame once ready, while the app settings enable diagnostics.</summary>
    void SampleDiagnostics(int memoryUsage, int memoryUsagePercentage) { }

    /// <summary>Focus lost or gained once ready: the session's reporting ends or the queue comes back.</summary>
    void OnFocusChanged(TalpexCore core, bool hasFocus) { }

    void OnPauseChanged(TalpexCore core, bool paused) { }

    /// <summary>The app closes: what is still undelivered is kept for the next start.</summary>
    void OnQuit(TalpexCore core) { }

    /// <summary>The level a level event belongs to starts now.</summary>
    void SetCurrentLevel(int level, string? levelName) { }

    /// <summary>Seconds since the current level started.</summary>
    double CalculateCurrentLevelTime() => 0;

    /// <summary>"OnFailedRequest": a request the native side could not send, as its JSON record.</summary>
    void EnqueueFailedRequest(string requestJson) { }

    /// <summary>"OnUserConsentAction": the player acted on the consent form ("TOS_ACCEPT").</summary>
    void UserConsentAction(TalpexCore core, string action) { }

    /// <summary>The user record is sent again, with the consent and ids as they are now.</summary>
    void RequestUserUpdate() { }
}

/// <summary>No backend address: nothing answers, so an app-open attempt ends at once as a connection error would.</summary>
public sealed class OfflineBackend : ITalpexBackend
{
    public IEnumerator OpenApp(TalpexCore core)
    {
        TalpexLogger.Log("No backend address set; the SDK runs offline.", TalpexCore.SdkTag);
        core.IsOpenRequestWaiting = false;
        yield break;
    }

    public void CheckHealth(TalpexCore core)
    {
    }

    public void EnqueueEvent(ActivityKind kind, string name, IReadOnlyDictionary<string, object>? parameters)
    {
    }
}
