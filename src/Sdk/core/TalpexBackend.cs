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
