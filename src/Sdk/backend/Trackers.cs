/*
 * Measures play for the backend's events: one tracker times the session, the other averages the
 * frame rate and holds memory and level figures. The core sets both up from its settings;
 * TalpexLifecycle then passes on focus and pause changes and feeds LogData from its per-frame
 * tick. On a focus loss the session tracker notes the moment, and on the return ResumeSession
 * charges the gap as time away and, when it is too long, replaces the session. The lifecycle sends
 * its session-end and diagnostic events before calling Flush, which empties the frame-rate window.
 * Session state sits behind one lock; the diagnostics tracker has none.
 */
using Drovane.Engine;

namespace TalpexSdk;

/// <summary>What hears the app's pause and focus changes.</summary>
public interface IApplicationLifeCycle
{
    void OnPauseChanged(bool paused);
    void OnFocusChanged(bool hasFocus);
}

/// <summary>A tracker the core feeds once it is ready.</summary>
public interface IUtility : IApplicationLifeCycle
{
    bool IsEnabled { get; set; }
    void Init(bool isEnabled);
}

/// <summary>
/// The flags combine while a session runs: Started with Paused is 3, and resuming turns that into
/// Started with Resumed, 5. Starting and ending assign the whole value, so both drop whatever flags
/// were set before.
/// </summary>
[Flags]
public enum SessionState
{
    None = 0,
    Started = 1,
    Paused = 2,
    Resumed = 4,
    Background = 8,
    Ended = 16,
}

/// <summary>
/// The current session: its id (its start in Unix milliseconds), the time spent away or paused, and the
/// play time. A long absence ends the session and starts a new one. The ad adapter pauses and resumes it
/// from its own thread, so every change holds the tracker's lock.
/// </summary>
public sealed class SessionUtils : IUtility
{
    public const string LogPrefix = "Session";

    /// <summary>The run's tracker: a new world starts with a fresh one.</summary>
    public static SessionUtils Instance => RunServices.Current.Get<SessionUtils>();

    private readonly object _gate = new();
    private SessionState _state;
    private long _sessionId;
    private double _unfocusTime;
    /// <summary>
    /// Survives the start of the next session; PlaytimeRaw compares it with _sessionId to tell an
    /// ended session from one that never ran.
    /// </summary>
    private long _endTimestamp;
    private long _lastFocusTimestamp;
    private long _pauseStartTime;

    public bool IsEnabled { get; set; } = true;

    public SessionState State { get { lock (_gate) return _state; } }
    public long SessionId { get { lock (_gate) return _sessionId; } }
    public double UnfocusTime { get { lock (_gate) return _unfocusTime; } }

    public void Init(bool isEnabled) => IsEnabled = isEnabled;

    private static long Now => Utils.TimestampMilliseconds;

    public void StartSession()
    {
        lock (_gate)
        {
            if ((_state & SessionState.Started) != 0)
            {
                TalpexLogger.LogWarning("session is already started!", LogPrefix);
                return;
            }
            StartLocked();
        }
        // Raised after the lock is released, so handlers do not run while holding it and block the
        // ad adapter's thread.
        TalpexCallbacks.InvokeEvent(CallbackType.OnSessionStarted);
    }

    private void StartLocked()
    {
        long now = Now;
        _sessionId = now;
        _unfocusTime = 0;
        _lastFocusTimestamp = now;
        _state = SessionState.Started;
    }

    public void EndSession()
    {
        lock (_gate)
        {
            if ((_state & SessionState.Started) == 0)
            {
                TalpexLogger.Log("session cannot be ended because it's is not started yet!", LogPrefix);
                return;
            }
            _endTimestamp = Now;
            _state = SessionState.Ended;
        }
        TalpexCallbacks.InvokeEvent(CallbackType.OnSessionEnded);
    }

    public void PauseSession()
    {
        lock (_gate)
        {
            // A second pause is ignored, so _pauseStartTime keeps the first moment and the whole
            // pause is counted.
            if ((_state & SessionState.Started) == 0 || (_state & SessionState.Paused) != 0) return;
            _state |= SessionState.Paused;
            _pauseStartTime = Now;
        }
    }

    public void ResumeSession()
    {
        // The decision is made under the lock, but the start or renewal runs after it, because
        // StartSession and EndSession raise callbacks.
        bool start = false, renew = false;
        lock (_gate)
        {
            if ((_state & SessionState.Started) == 0)
            {
                start = true;
            }
            else
            {
                // While the app is in the background nothing is charged here: the flags change,
                // and the focus return charges the gap instead.
                if ((_state & SessionState.Background) == 0)
                {
                    long now = Now;
                    if ((_state & SessionState.Paused) != 0)
                    {
                        // A pause is charged from its own start and does not renew the session,
                        // however long it lasted.
                        double paused = (now - _pauseStartTime) / 1000d;
                        if (paused > 0) _unfocusTime += paused;
                    }
                    else
                    {
                        double gap = (now - _lastFocusTimestamp) / 1000d;
                        // The gap is charged even when the session is about to be renewed:
                        // EndSession stamps the present moment, so without this the ended
                        // session's play time would include the absence.
                        if (gap > 0) _unfocusTime += gap;
                        // Strictly greater, in seconds: with an interval of 30, a gap of 30.0
                        // keeps the session and 30.1 replaces it.
                        renew = gap > FocusInterval;
                    }
                }
                if (!renew)
                {
                    _state &= ~(SessionState.Paused | SessionState.Resumed);
                    _state |= SessionState.Resumed;
                }
            }
        }
        if (start)
        {
            StartSession();
        }
        else if (renew)
        {
            EndSession();
            StartSession();
        }
    }

    /// <summary>
    /// Read afresh at each use, so settings applied later count at once; without a core the default
    /// of AppSettings applies.
    /// </summary>
    private static int FocusInterval => TalpexCore.HasInstance ? TalpexCore.Instance.AppSettings.focusInterval : new AppSettings().focusInterval;

    public void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus)
        {
            // Background must be cleared before ResumeSession, which would otherwise skip the time
            // away and the renewal check.
            lock (_gate) _state &= ~SessionState.Background;
            ResumeSession();
            return;
        }
        lock (_gate) _state |= SessionState.Background;
        MetadataTracker.IncrementPlaytime(PlaytimeSeconds, shouldSave: true);
        lock (_gate) _lastFocusTimestamp = Now;
    }

    public void OnPauseChanged(bool paused)
    {
    }

    public void Log(string key)
    {
    }

    /// <summary>
    /// True when at least one of the given states is set, not all of them. The state is read once,
    /// so each comparison sees the same moment; None matches nothing.
    /// </summary>
    public bool ContainsState(params SessionState[]? states)
    {
        if (states is null || states.Length == 0) return false;
        var state = State;
        foreach (var s in states)
            if ((state & s) != 0) return true;
        return false;
    }

    /// <summary>
    /// Wall time since the start, with pauses and absences included; zero unless a session is
    /// running.
    /// </summary>
    private long SessionTimeMilliseconds
    {
        get
        {
            lock (_gate)
            {
                if ((_state & SessionState.Started) == 0) return 0;
                return _sessionId < _endTimestamp ? _endTimestamp - _sessionId : Now - _sessionId;
            }
        }
    }

    /// <summary>
    /// Time since the start less the time away, still readable after the session ends: 600 s with
    /// 45.5 s away gives 554.5. It is zero before the first session and never negative.
    /// </summary>
    private double PlaytimeRaw
    {
        get
        {
            lock (_gate)
            {
                bool started = (_state & SessionState.Started) != 0;
                if (!started && _sessionId >= _endTimestamp) return 0;
                long end = started ? Now : _endTimestamp;
                double seconds = (end - _sessionId) / 1000d - _unfocusTime;
                return seconds < 0 ? 0 : seconds;
            }
        }
    }

    private static double Round(double value) => Math.Round(value, 2, MidpointRounding.ToEven);

    public double SessionTimeSeconds => Round(Utils.ToSeconds(SessionTimeMilliseconds));
    public double SessionTimeMinutes => Round(Utils.ToMinutes(SessionTimeMilliseconds));
    public double PlaytimeSeconds => Round(PlaytimeRaw);
    public double PlaytimeMinutes => Round(PlaytimeSeconds / 60d);
}

/// <summary>The running frame-rate average, the memory figures and the current level for the "diagnostic" event.</summary>
public sealed class DiagnosticUtils : IUtility
{
    public const string LogPrefix = "Diagnostic";

    /// <summary>The run's tracker: a new world starts with a fresh one.</summary>
    public static DiagnosticUtils Instance => RunServices.Current.Get<DiagnosticUtils>();
    public const int FpsBufferSize = 60;
    public const float UpdateInterval = 60.0f;

    /// <summary>
    /// A ring of the latest samples; _fpsSum tracks their total so that the average needs no loop.
    /// </summary>
    private readonly float[] _fpsBuffer = new float[FpsBufferSize];
    private int _bufferIndex;
    private float _fpsSum;
    private int _validSamples;
    private float _lastUpdated;

    public LevelData CurrentLevel { get; private set; } = new();
    public float AverageFps { get; private set; }
    public int MemoryUsage { get; private set; }
    public int MemoryUsagePercentage { get; private set; }
    public int CurrentLevelLog { get; private set; }
    public bool IsEnabled { get; set; }
    public bool IsMemoryUsageEnabled { get; set; }

    /// <summary>The machine's memory in megabytes.</summary>
    public int SystemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public void Init(bool isEnabled) => IsEnabled = isEnabled;

    private bool Enabled()
    {
        if (IsEnabled) return true;
        TalpexLogger.LogWarning("is not enabled!", LogPrefix);
        return false;
    }

    public void LogData(int memoryUsage, int memoryUsagePercentage)
    {
        if (IsMemoryUsageEnabled)
        {
            MemoryUsage = memoryUsage;
            MemoryUsagePercentage = memoryUsagePercentage;
        }
        var clock = World.Current.Clock;
        // A stopped clock gives no frame rate, not an infinite one.
        if (clock.DeltaTime > 0f)
        {
            float sample = 1f / clock.DeltaTime;
            if (_validSamples < FpsBufferSize)
            {
                _validSamples++;
                _fpsSum += sample;
            }
            else
            {
                // Once the ring is full, the slot about to be overwritten holds the oldest sample,
                // so it must leave the sum before the write below. With sixty samples of 50 the
                // sum is 3000; a new 30 makes it 2980, and the average 49.67 is reported as 50.
                _fpsSum += sample - _fpsBuffer[_bufferIndex];
            }
            _fpsBuffer[_bufferIndex] = sample;
            _bufferIndex = (_bufferIndex + 1) % FpsBufferSize;
        }
        float now = clock.Time;
        if (now - _lastUpdated < UpdateInterval) return;
        // Moved on before the finite check, so an unusable average leaves AverageFps as it was and
        // waits a full interval for the next try.
        _lastUpdated = now;
        float average = _validSamples == 0 ? 0f : _fpsSum / _validSamples;
        if (!float.IsFinite(average)) return;
        LogFps(MathF.Round(average, MidpointRounding.ToEven));
        LogCurrentLevel();
    }

    private void LogFps(float value)
    {
        AverageFps = value;
        TalpexLogger.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Average FPS: {0}", value), LogPrefix);
    }

    /// <summary>
    /// A snapshot taken with each average, so it can lag behind CurrentLevel until the next
    /// interval.
    /// </summary>
    private void LogCurrentLevel() => CurrentLevelLog = CurrentLevel.level;

    /// <summary>
    /// Restarts the averaging window. AverageFps, the memory figures and CurrentLevel stay, as does
    /// _lastUpdated, so the next average comes on schedule from the samples gathered since.
    /// </summary>
    public void Flush()
    {
        if (!Enabled()) return;
        Array.Clear(_fpsBuffer);
        _bufferIndex = 0;
        _fpsSum = 0;
        _validSamples = 0;
        CurrentLevelLog = 0;
    }

    /// <summary>
    /// Stamps the level's start in Unix milliseconds, from which CalculateCurrentLevelTime gets the
    /// elapsed time. While the tracker is off the call only logs a warning and the previous level
    /// stays.
    /// </summary>
    public void SetCurrentLevel(int level, string? levelName)
    {
        if (!Enabled()) return;
        CurrentLevel = new LevelData { level = level, levelName = levelName ?? "", levelTime = Utils.TimestampMilliseconds };
    }

    public long CalculateCurrentLevelTime()
    {
        if (!Enabled()) return 0;
        return Utils.TimestampMilliseconds - CurrentLevel.levelTime;
    }

    // The flush that follows a focus loss already says when the tracker is off.
    public void OnFocusChanged(bool hasFocus)
    {
    }

    public void OnPauseChanged(bool paused)
    {
    }
}
