using System.Collections;
using Drovane.Engine;
using AuthorizationStatus = TalpexSdk.AuthorizationStatus;
using CmpService = TalpexSdk.CmpService;
using Talpex = TalpexSdk.Talpex;
using TalpexCallbacks = TalpexSdk.TalpexCallbacks;
using TalpexSdk.Platform;

namespace Drovane.Game.Rewards;

/// <summary>Whether session recording is on, and the analytics events (with a count each) that start it.</summary>
public record struct SmartLookRemoteData
{
    public const string StartCondition = "start";

    public bool isSmartLookActive;
    public Dictionary<string, int>? smartLookConditions;

    public static SmartLookRemoteData Default => new()
    {
        isSmartLookActive = false,
        smartLookConditions = new Dictionary<string, int> { [StartCondition] = 1 },
    };

    public static string? FindProblem(SmartLookRemoteData d) =>
        d.smartLookConditions is null ? "the recording conditions are missing" : null;
}

/// <summary>
/// Decides when session recording starts: at once when the conditions hold "start", or when one counted
/// analytics event reaches its count (counted across launches, saved 15 s of real time after a change, and at
/// once when the game loses focus or quits). Recording runs, and the recorder is set up and told the user id,
/// only while the player's consent allows tracking; a withdrawn consent stops it.
/// </summary>
public sealed class SmartLookManager : Component, IGameService, ISaveData, IRemoteSettable
{
    public static SmartLookManager? Instance => World.Service<SmartLookManager>();

    public const string RemoteKey = "smart_look_data";
    public const string SaveKey = "smart_look";
    public const string SaveFile = "smart_look";
    public const float SaveDelaySeconds = 15f;

    private SmartLookRemoteData _remoteRemoteData = SmartLookRemoteData.Default;
    private Dictionary<string, int> _data = new(StringComparer.Ordinal);
    private bool _hasRequestSent;
    private Routine? _saveRoutine;
    private bool _hasRecordingStarted;
    private bool _isRecorderSetUp;
    private bool _listensToConsent;

    /// <summary>The recording conditions have been read and counting runs (the feature is on).</summary>
    public bool isSmartLookInitialized;

    public string DataKey => SaveKey;
    public string RemoteDataKey => RemoteKey;

    /// <summary>The start condition was met in this run: counting has stopped.</summary>
    public static bool HasRecordingStarted => Instance is { } m && m._hasRecordingStarted;

    /// <summary>Whether the manager reports its recorder initialised (the feature is on).</summary>
    public static bool IsSmartLookInitialized => Instance is { isSmartLookInitialized: true };

    /// <summary>The saved counters, by analytics event name.</summary>
    public IReadOnlyDictionary<string, int> Counters => _data;

    public SmartLookRemoteData RemoteData => _remoteRemoteData;

    private static SessionRecordingSdk Recorder => SessionRecordingSdk.Current;

    private static bool ConsentAllows => CmpService.Instance.CanTrackAnalytics;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        LoadRemoteData();
    }

    protected override void OnFirstFrame()
    {
        if (!_remoteRemoteData.isSmartLookActive) return;
        LoadData();
        TalpexCallbacks.OnConsentResulted += OnConsentResulted;
        _listensToConsent = true;
        if (ConsentAllows) SetUpRecorder();
        ControlAllEvents();
        isSmartLookInitialized = true;
    }

    protected override void OnDestroyed() => StopListening();

    // Nothing counted may wait for a timer that a closed window never runs.
    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!hasFocus) SaveNowIfPending();
    }

    protected override void OnQuit()
    {
        SaveNowIfPending();
        StopListening();
    }

    public void LoadRemoteData() =>
        _remoteRemoteData = RemoteManager.TryGetRemoteObject<SmartLookRemoteData>(RemoteKey, out var remote, SmartLookRemoteData.FindProblem)
            ? remote
            : SmartLookRemoteData.Default;

    /// <summary>The saved counters, then a counter of 0 for every condition that has none (older names stay).</summary>
    public void LoadData()
    {
        var saves = World.Saves;
        if (saves.KeyExists(SaveKey, SaveFile) && saves.TryLoad<Dictionary<string, int>>(SaveKey, out var saved, SaveFile) && saved is not null)
            _data = new Dictionary<string, int>(saved, StringComparer.Ordinal);
        foreach (var name in Conditions.Keys) _data.TryAdd(name, 0);
    }

    /// <summary>Writes the counters 15 s of real time after the first request; later requests ride along.</summary>
    public void SaveData()
    {
        if (_hasRequestSent) return;
        _hasRequestSent = true;
        _saveRoutine = StartRoutine(SaveLater());
    }

    private IEnumerator SaveLater()
    {
        yield return Wait.RealSeconds(SaveDelaySeconds);
        _saveRoutine = null;
        _hasRequestSent = false;
        Write();
    }

    private void SaveNowIfPending()
    {
        if (!_hasRequestSent) return;
        StopRoutine(_saveRoutine);
        _saveRoutine = null;
        _hasRequestSent = false;
        Write();
    }

    private void Write() => World.Saves.Save(SaveKey, new Dictionary<string, int>(_data, StringComparer.Ordinal), SaveFile);

    private IReadOnlyDictionary<string, int> Conditions =>
        _remoteRemoteData.smartLookConditions ?? (IReadOnlyDictionary<string, int>)SmartLookRemoteData.Default.smartLookConditions!;

    /// <summary>Counts one analytics event; a name that is not counted is ignored and nothing is saved.</summary>
    public void OnEventProgressed(string eventName)
    {
        if (!isSmartLookInitialized || _hasRecordingStarted) return;
        if (!_data.TryGetValue(eventName, out int count) || !Conditions.TryGetValue(eventName, out int threshold)) return;
        _data[eventName] = ++count;
        if (count >= threshold) StartRecord();
        SaveData();
    }

    /// <summary>One custom event to the recorder, only while it is set up under the player's consent.</summary>
    public static void TrackCustomEvent(string eventName)
    {
        if (Instance is { _isRecorderSetUp: true } && ConsentAllows) Recorder.TrackEvent(eventName);
    }

    private void ControlAllEvents()
    {
        var conditions = Conditions;
        if (conditions.ContainsKey(SmartLookRemoteData.StartCondition))
        {
            StartRecord();
            return;
        }
        foreach (var (name, count) in _data)
        {
            if (conditions.TryGetValue(name, out int threshold) && count >= threshold)
            {
                StartRecord();
                return;
            }
        }
    }

    private void StartRecord()
    {
        _hasRecordingStarted = true;
        if (ConsentAllows && _isRecorderSetUp) Recorder.StartRecording();
    }

    private void SetUpRecorder()
    {
        if (_isRecorderSetUp) return;
        Recorder.SetupAndRegister(SessionRecordingSdk.ProjectKey, SessionRecordingSdk.FrameRate);
        Recorder.SetUserIdentifier(Talpex.TalpexId);
        _isRecorderSetUp = true;
    }

    private void OnConsentResulted(AuthorizationStatus status)
    {
        if (ConsentAllows)
        {
            SetUpRecorder();
            if (_hasRecordingStarted) Recorder.StartRecording();
        }
        else if (Recorder.IsRecording)
        {
            Recorder.StopRecording();
        }
    }

    private void StopListening()
    {
        if (!_listensToConsent) return;
        TalpexCallbacks.OnConsentResulted -= OnConsentResulted;
        _listensToConsent = false;
    }
}
