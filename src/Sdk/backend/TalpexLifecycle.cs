using Drovane.Engine;

namespace TalpexSdk;

/// <summary>
/// The core's per-frame work and its answers to focus and pause, once the SDK is ready: memory samples for
/// the diagnostics tracker, the event queue's sends, and at a focus loss the session's end, the flush and
/// the save. It lives on the core's object.
/// </summary>
public sealed class TalpexLifecycle : Component
{
    private TalpexCore? _core;

    private TalpexCore Core => _core ??= GameObject.GetComponent<TalpexCore>()!;

    private IUtility[] Utilities => [SessionUtils.Instance, DiagnosticUtils.Instance];

    protected override void LateTick()
    {
        var core = Core;
        var backend = core.Backend as HttpBackend;
        if (core.IsReady)
        {
            if (core.AppSettings.isDiagnosticsEnabled)
                DiagnosticUtils.Instance.LogData(core.Plugin.GetMemoryUsage(), core.Plugin.GetMemoryUsagePercentage());
            backend?.Queue.ProcessQueue(force: false, requestLogic: false);
        }
        backend?.Queue.WriteIfChanged();
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (!Core.IsReady) return;
        foreach (var u in Utilities) u.OnPauseChanged(paused);
    }

    protected override void OnFocusChanged(bool hasFocus)
    {
        var core = Core;
        if (!core.IsReady) return;
        foreach (var u in Utilities) u.OnFocusChanged(hasFocus);
        var backend = core.Backend as HttpBackend;
        if (hasFocus)
        {
            backend?.Queue.RebuildQueue();
            return;
        }
        backend?.Queue.StopProcessing();
        core.SendActivityEvent(ActivityKind.Session, "session_end",
            new Dictionary<string, object> { ["duration"] = Math.Round(SessionUtils.Instance.SessionTimeSeconds, 2) });
        backend?.SendDiagnosticEvent("diagnostic");
        DiagnosticUtils.Instance.Flush();
        if (backend is null) return;
        backend.Queue.ProcessQueue(force: true, requestLogic: core.AppSettings.isRequestLogicEnabled);
        backend.Queue.SaveQueue();
    }

    /// <summary>The engine's low-memory notice: a diagnostic event when memory usage is tracked.</summary>
    public void OnLowMemory()
    {
        var core = Core;
        if (core.IsReady && core.AppSettings.isMemoryUsageEnabled) (core.Backend as HttpBackend)?.SendDiagnosticEvent("diagnostic_low_memory");
    }
}
