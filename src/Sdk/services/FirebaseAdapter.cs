/*
 * Runs the start of remote configuration and analytics as a chain of coroutines on the adapter's
 * host. OnInitialize starts Initialize, which checks the platform dependencies, sets the user
 * properties, pushes the defaults and starts Fetch. Fetch reports the final outcome through
 * Finish, while Initialize reports it only when the start breaks off earlier. The record in
 * _holder is shared by both: SetRemoteConfigClass must create it before the start for the app's
 * own defaults and values to be used. Failures are mostly logged and turned into an outcome rather
 * than thrown to the caller.
 */
using System.Collections;
using System.Globalization;
using Drovane.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TalpexSdk.Platform;

namespace TalpexSdk;

/// <summary>
/// Remote configuration and app analytics over the platform's remote-config service: it pushes the remote
/// defaults, fetches and activates the remote values, copies them into the registered record and reports
/// its outcome; afterwards it carries analytics events and keeps the push token.
/// </summary>
public sealed class FirebaseAdapter : BaseAdapter, IFirebaseAdapter
{
    public const string LogPrefix = "Firebase";
    public const string ObjectName = "TalpexFirebase";
    public const string Environment = "production";

    /// <summary>Real seconds a fetch may take before start-up goes on with the defaults.</summary>
    public const float FetchTimeoutSeconds = 10f;

    private const string PendingMessage = "Latest Fetch call still pending.";

    /// <summary>
    /// Null until SetRemoteConfigClass succeeds. Readers must allow for that: GetRemoteConfigs then
    /// returns null and CopyValues copies nothing.
    /// </summary>
    private IRemoteConfig? _holder;
    private AdapterHost? _host;
    private DependencyStatus _dependencyStatus = DependencyStatus.UnavailableOther;

    public override int Order => 0;
    public override bool WaitForInitialize => true;
    protected override string Tag => LogPrefix;
    protected override TalpexSdk.Tag ProgressTag => TalpexSdk.Tag.TalpexFirebase;

    /// <summary>
    /// Never null through this class's own writes: a missing id is stored as an empty string, which
    /// UpdateUserProperties takes as no id to send.
    /// </summary>
    public string UserId { get; set; } = "";
    public string AnalyticsInstanceId { get; set; } = "";

    private static RemoteConfigService Service => RemoteConfigService.Current;

    internal void AttachHost(AdapterHost host)
    {
        _host = host;
    }

    /// <summary>
    /// Coroutines and event subscriptions go through this host, so it is looked up again by name
    /// whenever the held one no longer exists.
    /// </summary>
    private AdapterHost Host => _host.Exists() ? _host! : (_host = AdapterHost.For(ObjectName));

    /// <summary>
    /// Builds a RemoteConfig closed over the given type by reflection, since the type is known only
    /// at run time. A null type or one not derived from RemoteConfigData throws inside the try, so
    /// the error is logged and the earlier record stays. Each successful call replaces the record
    /// with a new one.
    /// </summary>
    public void SetRemoteConfigClass(Type? classType)
    {
        TalpexLogger.Log(string.Format("SetRemoteConfigClass is called {0}", classType));
        try
        {
            if (classType is null) throw new ArgumentNullException(nameof(classType), "Provided class type cannot be null.");
            if (!typeof(RemoteConfigData).IsAssignableFrom(classType))
                throw new ArgumentException($"{classType} is not a remote-config record.", nameof(classType));
            _holder = (IRemoteConfig)Activator.CreateInstance(typeof(RemoteConfig<>).MakeGenericType(classType))!;
        }
        catch (Exception e)
        {
            TalpexLogger.LogError("SetRemoteConfigClass error: " + e.Message, Tag);
            TalpexLogger.LogException(e, Tag);
        }
    }

    /// <summary>
    /// Gives the live record, or null when none is registered or when it is not a T. Asking for the
    /// base RemoteConfigData also works, as every registered type derives from it.
    /// </summary>
    public T? GetRemoteConfigs<T>() where T : RemoteConfigData
    {
        try
        {
            return _holder?.Configs as T;
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, Tag);
            return (T?)Activator.CreateInstance(typeof(T));
        }
    }

    protected override void OnInitialize()
    {
        // Listening starts before the dependency check, so an id change during the wait is not
        // missed.
        Host.HearWhileActive(TalpexCallbacks.TalpexIdChangedEvent, OnTalpexIdChanged);
        ReportProgress(0.1f);
        Host.StartRoutine(Initialize());
    }

    private IEnumerator Initialize()
    {
        Task<DependencyStatus> check;
        // An exception thrown by the call itself becomes a faulted task, so both kinds of failure
        // are handled below. The wait stays outside the try because C# does not allow yield return
        // in a try block that has a catch.
        try { check = Service.CheckAndFixDependenciesAsync(); }
        catch (Exception e) { check = Task.FromException<DependencyStatus>(e); }
        while (!check.IsCompleted) yield return null;

        ReportProgress(0.3f);
        // Result is read only after success, as it would rethrow on a faulted task. A failed check
        // counts as UnavailableOther and ends the start just below.
        _dependencyStatus = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (_dependencyStatus != DependencyStatus.Available)
        {
            var message = string.Format("Could not resolve all Firebase dependencies: {0}", _dependencyStatus);
            TalpexLogger.LogAlways(message, TalpexLogType.Error, Tag);
            ReportProgress(1f);
            Finish(false, message);
            yield break;
        }
        ReportProgress(0.5f);

        // Errors in this block are only logged: user properties are not needed for remote
        // configuration, so the start carries on.
        try
        {
            TalpexLogger.Log("Firebase Init!", Tag);
            // Must come before UpdateUserProperties, which sends UserId only when it is not empty.
            UserId = Talpex.TalpexId ?? "";
            UpdateUserProperties();
            Host.StartRoutine(AskInstanceId());
        }
        catch (Exception e)
        {
            TalpexLogger.LogAlways(e.Message, TalpexLogType.Error, Tag);
        }

        try
        {
            ReportProgress(0.6f);
            // With no registered record, a plain RemoteConfigData supplies the defaults, so the
            // service gets a dictionary either way.
            var defaults = _holder?.ToDictionary() ?? new RemoteConfig<RemoteConfigData>().ToDictionary();
            var pushed = Service.SetDefaultsAsync(defaults);
            // Nothing waits for the push here; the routine only logs once it succeeds, and a
            // failed push leaves no such line.
            Host.StartRoutine(WhenDone(pushed, () => TalpexLogger.LogAlways("RemoteConfig configured and ready!", TalpexLogType.Info, Tag)));
            ReportProgress(0.8f);
            // Fetch runs as its own routine and calls Finish itself, so this block calls Finish
            // only in its catch.
            Host.StartRoutine(Fetch());
            Service.TokenReceived += OnTokenReceived;
            Service.MessageReceived += OnMessageReceived;
            TalpexLogger.LogAlways("Firebase is available", TalpexLogType.Info, Tag);
        }
        catch (Exception e)
        {
            TalpexLogger.LogAlways(e.Message, TalpexLogType.Error, Tag);
            ReportProgress(0.1f);
            Finish(false, e.Message);
        }
    }

    /// <summary>
    /// Polls once per frame and runs the action only on success; a faulted or cancelled task ends
    /// the routine silently.
    /// </summary>
    private static IEnumerator WhenDone(Task task, Action then)
    {
        while (!task.IsCompleted) yield return null;
        if (task.IsCompletedSuccessfully) then();
    }

    /// <summary>
    /// Waits for the fetch up to the time limit, then ends in one of four ways: timed out, success,
    /// failure or still pending. Each of them fills the record where it can, reports full progress
    /// and calls Finish once, in that order, so listeners to the outcome find the values already in
    /// place.
    /// </summary>
    private IEnumerator Fetch()
    {
        TalpexLogger.LogAlways("Fetching data...", TalpexLogType.Info, Tag);
        // How old cached values may be before the service fetches again; 12 hours applies when
        // there is no core instance to ask.
        double hours = TalpexCore.HasInstance ? TalpexCore.Instance.AppSettings.remoteConfigCacheExpireInHours : 12;
        Task fetch;
        try { fetch = Service.FetchAsync(TimeSpan.FromHours(hours)); }
        catch (Exception e) { fetch = Task.FromException(e); }
        ReportProgress(0.7f);

        var clock = Host.World.Clock;
        // The limit is measured from here. Started at 50, the loop runs while the clock is below
        // 60 and stops at 60, since 10 is not less than 10.
        float startedAt = clock.RealTime;
        while (!fetch.IsCompleted && clock.RealTime - startedAt < FetchTimeoutSeconds) yield return null;

        // Tests the task again rather than the clock, so a fetch that completes on the very frame
        // the limit is reached still counts as answered.
        if (!fetch.IsCompleted)
        {
            // A fetch that never answers must not hold the start for good: the defaults stand in.
            const string timedOut = "Fetch timed out";
            TalpexLogger.LogAlways(timedOut, TalpexLogType.Info, Tag);
            ApplyDefaults();
            ReportProgress(1f);
            Finish(false, timedOut);
            yield break;
        }

        // The task's own outcome is only logged; the service's LastFetchStatus chooses the path
        // below.
        if (fetch.IsCanceled) TalpexLogger.LogAlways("Fetch canceled.", TalpexLogType.Info, Tag);
        else if (fetch.IsFaulted) TalpexLogger.LogAlways("Fetch encountered an error.", TalpexLogType.Info, Tag);
        else TalpexLogger.LogAlways("Fetch completed successfully!", TalpexLogType.Info, Tag);

        var service = Service;
        switch (service.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                // Fetched values take effect only once activated, so the copy has to wait for this
                // task.
                var activate = service.ActivateAsync();
                while (!activate.IsCompleted) yield return null;
                TalpexLogger.LogAlways(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", service.FetchTime),
                    TalpexLogType.Info, Tag);
                CopyValues();
                ReportProgress(1f);
                Finish(true, "");
                break;
            case LastFetchStatus.Failure:
                ApplyDefaults();
                // Any other reason gives an empty message, which Finish passes on unchanged
                // because it replaces only null.
                string message = service.LastFetchFailureReason switch
                {
                    FetchFailureReason.Throttled => string.Format(CultureInfo.InvariantCulture, "Fetch throttled until {0}", service.ThrottledEndTime),
                    FetchFailureReason.Error => "Fetch failed for unknown reason",
                    _ => "",
                };
                TalpexLogger.LogAlways(message, TalpexLogType.Info, Tag);
                ReportProgress(1f);
                Finish(false, message);
                break;
            default:
                // Still pending when it answered: start-up goes on with the defaults rather than wait for good.
                TalpexLogger.Log(PendingMessage, Tag);
                ApplyDefaults();
                ReportProgress(1f);
                Finish(false, PendingMessage);
                break;
        }
    }

    /// <summary>
    /// Collects the active values by key and hands them to the record in one call. An exception
    /// falls back to the settings' defaults, so the caller need not handle it.
    /// </summary>
    private void CopyValues()
    {
        try
        {
            // Ordinal comparison keeps keys that differ only in case apart.
            var values = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var (key, text) in Service.GetAll()) values[key] = text;
            if (_holder is null) return;
            // Set runs first, so the premium-user list passed on next is read from the record
            // after the remote values went in.
            _holder.Set(values);
            RemoteDebugger.Instance.SetPremiumUsers(_holder.Configs.PremiumUsers);
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, Tag);
            ApplyDefaults();
        }
    }

    /// <summary>The settings' defaults text, read into the record; the tester check runs first, on the list held before.</summary>
    private void ApplyDefaults()
    {
        TalpexLogger.Log("Loading default config from TalpexSettings...");
        try
        {
            var text = TalpexSettings.Instance?.firebaseTextAsset;
            // Missing or empty text deserializes to null and is turned into an exception, which
            // the catch logs; the record then keeps the values it had.
            var defaults = JsonConvert.DeserializeObject<Dictionary<string, object?>>(text ?? "")
                ?? throw new JsonSerializationException("The remote-config defaults text is empty.");
            if (_holder is null) throw new InvalidOperationException("No remote-config record type is registered.");
            RemoteDebugger.Instance.SetPremiumUsers(_holder.Configs.PremiumUsers);
            // Nested objects and arrays arrive as JSON tokens and are stored as compact text, so
            // {"a": {"b": 1}} gives a the string {"b":1}. Plain strings and numbers stay as they
            // are. ToList takes a snapshot, so entries can be replaced during the loop.
            foreach (var (key, value) in defaults.ToList())
                if (value is JToken token) defaults[key] = token.ToString(Formatting.None);
            _holder.Set(defaults);
        }
        catch (Exception e)
        {
            TalpexLogger.LogError("Error loading default config: " + e.Message);
            TalpexLogger.LogException(e);
        }
    }

    /// <summary>
    /// A success always carries an empty message, whatever was passed in; a failure with a null
    /// message becomes "Unknown Reason".
    /// </summary>
    private void Finish(bool success, string? message)
    {
        if (success) TalpexLogger.Log("Everything ready", Tag);
        InvokeOnInitialized(success, success ? "" : message ?? "Unknown Reason");
    }

    /// <summary>
    /// Sends the current environment, version, user id and consent to the service. Consent is read
    /// at the time of the call, so a later change reaches the service only when this runs again.
    /// </summary>
    public void UpdateUserProperties()
    {
        var service = Service;
        SetUserProperty("environment", Environment);
        SetUserProperty("talpex_sdk_version", Talpex.SdkVersion);
        if (!string.IsNullOrEmpty(UserId))
        {
            service.SetUserId(UserId);
            service.SetCrashReportingUserId(UserId);
        }
        service.SetUserProperty("allow_personalized_ads", Consent.CanShowPersonalizedAds ? "true" : "false");
        // One answer drives all four consent entries, while the personalized-ads property above
        // follows its own consent check.
        bool granted = Consent.CanTrackAnalytics;
        service.SetConsent(new Dictionary<string, bool>
        {
            ["ad_personalization"] = granted,
            ["ad_storage"] = granted,
            ["ad_user_data"] = granted,
            ["analytics_storage"] = granted,
        });
        service.SetAnalyticsCollectionEnabled(true);
    }

    public void SetUserProperty(string key, string value) => Service.SetUserProperty(key, value);

    /// <summary>
    /// Runs beside the fetch, so a slow answer does not hold up the start. On failure
    /// AnalyticsInstanceId keeps its earlier value, which is empty at first.
    /// </summary>
    private IEnumerator AskInstanceId()
    {
        Task<string> ask;
        try { ask = Service.GetAnalyticsInstanceIdAsync(); }
        catch (Exception e) { ask = Task.FromException<string>(e); }
        while (!ask.IsCompleted) yield return null;
        if (ask.IsCompletedSuccessfully)
        {
            AnalyticsInstanceId = ask.Result;
            TalpexLogger.Log("AnalyticsInstanceId: " + TalpexLogger.Id(AnalyticsInstanceId), Tag);
        }
        else TalpexLogger.LogAlways("Cannot get Firebase Analytics Instance Id", TalpexLogType.Info, Tag);
    }

    /// <summary>
    /// Sends the event with typed parameters, or with none when the dictionary is null.
    /// </summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (parameters is null)
        {
            Service.LogEvent(eventName, null);
            TalpexLogger.Log("Event: " + eventName, Tag);
            return;
        }
        var list = new List<AnalyticsParameter>(parameters.Count);
        foreach (var (key, value) in parameters)
        {
            // Numbers are widened to double or long and booleans become the text "True" or
            // "False", so an int 3 is sent as the long 3. A null value or any other type matches
            // no case and is left out of both the event and the log line.
            switch (value)
            {
                case string s: list.Add(new(key, s)); break;
                case double d: list.Add(new(key, d)); break;
                case float f: list.Add(new(key, (double)f)); break;
                case long l: list.Add(new(key, l)); break;
                case int i: list.Add(new(key, (long)i)); break;
                case bool b: list.Add(new(key, b ? "True" : "False")); break;
            }
        }
        Service.LogEvent(eventName, list);
        TalpexLogger.Log("Event: " + eventName + " " + string.Join(", ", list.Select(p => p.Name + "=" + p.Value)), Tag);
    }

    /// <summary>
    /// Keeps UserId in step with the SDK's id and passes it to analytics and crash reporting. An
    /// empty id is stored locally but not sent. Exceptions are caught here, so they do not reach
    /// whoever raised the event.
    /// </summary>
    private void OnTalpexIdChanged(string oldId, string newId, string source)
    {
        try
        {
            UserId = newId ?? "";
            if (string.IsNullOrEmpty(newId)) return;
            Service.SetUserId(newId);
            Service.SetCrashReportingUserId(newId);
            TalpexLogger.Log("TalpexId changed from " + TalpexLogger.Id(oldId) + " to " + TalpexLogger.Id(newId) + " (source: " + source + ")", Tag);
            TalpexLogger.LogAlways("Updated Firebase user ID.", TalpexLogType.Info, Tag);
        }
        catch (Exception e)
        {
            TalpexLogger.LogError("Error updating Firebase user ID: " + e.Message, Tag);
            TalpexLogger.LogException(e, Tag);
        }
    }

    private void OnTokenReceived(string token)
    {
        // The token identifies the device: it is kept, never logged.
        TalpexLogger.LogAlways("Received a push registration token.", TalpexLogType.Info, Tag);
        // The token is stored only when a core instance exists; without one it is dropped.
        if (TalpexCore.HasInstance) TalpexCore.Instance.DevicePushToken = token;
    }

    private void OnMessageReceived(string from) => TalpexLogger.LogAlways("Received a new message from: " + TalpexLogger.Id(from), TalpexLogType.Info, Tag);
}

/// <summary>Registers the remote-config adapter before the first scene.</summary>
public static class FirebaseLoader
{
    /// <summary>Sets the process-wide JSON conventions and registers the adapter.</summary>
    public static void Load()
    {
        TalpexLogger.Log("FirebaseLoader Load");
        // Installed before the adapter is registered, so the conventions are in place by the time
        // it parses the defaults text.
        JsonConventions.InstallAsProcessDefault();
        var adapter = new FirebaseAdapter();
        // Attached before registration, so the adapter already has its host when it is started.
        adapter.AttachHost(AdapterHost.For(FirebaseAdapter.ObjectName));
        AdapterLoader.AddAdapter<IFirebaseAdapter>(adapter);
    }
}
