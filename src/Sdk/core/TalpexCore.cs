using System.Collections;
using Drovane.Engine;

namespace TalpexSdk;

/// <summary>
/// The SDK's core object: it lives for the whole run, starts the SDK once and raises
/// <see cref="TalpexCallbacks.OnSDKInitialized"/> when its adapters have started.
/// </summary>
public sealed partial class TalpexCore : Component, IRunService
{
    public const string SdkTag = "TalpexSDK";
    public const string ObjectName = "Talpex";
    public const string Platform = "android";
    public const float OpenTimeout = 8.0f;
    public const int OpenRetryDelaySeconds = 2;
    public const int OpenMaxSafetyRetryAttempts = 1000;

    private const float HealthFirstCheckSeconds = 1f;
    private const string OfflineSessionEvent = "previous_offline_session";

    // The plugin initialises once per run, even when the core is made again.
    private sealed class PluginRun
    {
        public bool Initialized;
    }

    /// <summary>The run's core, made on first use; after the quit notice only the one already known, possibly none.</summary>
    public static TalpexCore Instance => World.Current.Services.FindOrCreate<TalpexCore>()!;

    public static bool HasInstance => World.CurrentOrNull?.Services.Has<TalpexCore>() == true;

    bool IRunService.KeepAcrossScenes => true;
    bool IRunService.WarnOnDuplicate => true;

    public bool IsReady { get; private set; }

    /// <summary>The SDK's own folder under the data folder.</summary>
    public const string DataFolderName = "Talpex";

    private TalpexIds? _ids;
    private string? _vendorId;
    private AppSettings? _appSettings;
    private ITalpexBackend? _backend;
    private INetworkReachability? _reachability;
    private string? _bundleId;

    private static string DataFolder => FileUtils.DataFolder;
    private TalpexIds Ids => _ids ??= new TalpexIds(World.WallClock);

    public string ClientId => Ids.ClientId;
    public string TalpexId => Ids.TalpexId(IsReady);
    public bool IsFirstOpen => _ids?.IsFirstOpen ?? false;

    /// <summary>Read once per run.</summary>
    public string VendorId => _vendorId ??= TalpexSdk.Platform.DeviceIdentity.ReadVendorId(DataFolder);

    /// <summary>The application identifier, read once.</summary>
    public string BundleId => _bundleId ??= ReadBundleId();

    public string? AdvertisementId { get; private set; }
    public string? AppVersion { get; private set; }
    public string? AppBuildNumber { get; private set; }
    public long FirstInstallTime { get; private set; }
    public AuthorizationStatus ConsentStatus { get; private set; }
    public string CountryCode { get; private set; } = "";

    /// <summary>The backend's settings in force; the default record until an answer set them.</summary>
    public AppSettings AppSettings
    {
        get => _appSettings ??= new AppSettings();
        private set => _appSettings = value;
    }

    /// <summary>The app-open answer in use; the default record until one came.</summary>
    public OpenResponse OpenAnswer { get; set; } = OpenResponse.New();

    public HealthResponse Health { get; set; } = new();

    public bool IsOpenRequestWaiting { get; set; }
    public bool IsOpenRequestSuccess { get; set; }

    /// <summary>The backend start-up talks to; without a backend address, one where nothing answers.</summary>
    public ITalpexBackend Backend
    {
        get => _backend ??= HttpBackend.ForSettings(this) ?? new OfflineBackend();
        set => _backend = value;
    }

    /// <summary>Whether the device can reach the internet; on the desktop, whether a network is up.</summary>
    public INetworkReachability Reachability
    {
        get => _reachability ??= new NetworkReachability();
        set => _reachability = value;
    }

    public void UseClientIdForTalpexId() => Ids.UseClientIdForTalpexId();

    private bool PluginInitialized => World.Services.Get<PluginRun>().Initialized;

    protected override void OnCreate()
    {
        GameObject.Name = ObjectName;
        MetadataTracker.Load();
        Subscribe(TalpexCallbacks.PluginInitializedEvent, OnPluginReady);
        if (PluginInitialized)
        {
            TalpexLogger.LogAlways("Talpex is already initialized", level: LogLevel.Warning);
            return;
        }
        Plugin.InitializePlugin("");
    }

    protected override void OnDestroyed()
    {
        World.LowMemory -= OnLowMemory;
    }

    protected override void OnFirstFrame()
    {
        Backend.RebuildQueue(this);
        World.LowMemory += OnLowMemory;
        ImageLoader.Instance.Initialize();
    }

    private void OnLowMemory()
    {
        if (IsReady && AppSettings.isMemoryUsageEnabled) SendDiagnosticEvent("diagnostic_low_memory");
    }

    protected override void Tick()
    {
        if (IsReady && AppSettings.isDiagnosticsEnabled)
            Backend.SampleDiagnostics(Plugin.GetMemoryUsage(), Plugin.GetMemoryUsagePercentage());
    }

    protected override void LateTick()
    {
        if (IsReady) Backend.ProcessQueue(this);
    }

    // The trackers hear focus and pause from the core, so sessions and play time count with or without a backend.
    protected override void OnFocusChanged(bool hasFocus)
    {
        if (!IsReady) return;
        foreach (var u in Utilities) u.OnFocusChanged(hasFocus);
        Backend.OnFocusChanged(this, hasFocus);
    }

    protected override void OnQuit()
    {
        if (IsReady)
        {
            try
            {
                Backend.OnQuit(this);
            }
            catch (Exception e)
            {
                TalpexLogger.LogAlways($"Keeping the event queue at the close failed ({e.GetType().Name}).", TalpexLogType.Error, SdkTag);
            }
        }
    }

    protected override void OnPauseChanged(bool paused)
    {
        if (!IsReady) return;
        foreach (var u in Utilities) u.OnPauseChanged(paused);
        Backend.OnPauseChanged(this, paused);
    }

    private static string ReadBundleId() =>
        (System.Reflection.Assembly.GetEntryAssembly() ?? typeof(TalpexCore).Assembly).GetName().Name ?? "";

    private void OnPluginReady()
    {
        Unsubscribe(TalpexCallbacks.PluginInitializedEvent, OnPluginReady);
        TalpexLogger.Log("Talpex native plugin initialized.");
        World.Services.Get<PluginRun>().Initialized = true;
        InitSdk();
    }

    private void InitSdk()
    {
        ReportProgress(Tag.TalpexSDK, 0f, 0f);
        _ = BundleId;
        _ = VendorId;
        AdvertisementId = Plugin.GetAdvertisementId();
        AppVersion = Plugin.GetAppVersion();
        AppBuildNumber = Plugin.GetAppBuildNumber();
        FirstInstallTime = Plugin.GetFirstInstallTime();
        ConsentStatus = ParseConsentStatus(Plugin.GetConsentStatus());
        Backend.SetUtilities(this);
        StartRoutine(StartUp());
    }

    private static void ReportProgress(Tag tag, float progress, float total) =>
        TalpexCallbacks.InvokeEvent(CallbackType.OnLoadingProgress, (tag, progress, total));

    // Every step runs guarded: a step that throws is logged once and start-up goes on, so the game is never held behind the SDK.
    private IEnumerator StartUp()
    {
        yield return null;

        if (TalpexSettings.Instance?.useForcedInternetConnection == true)
            yield return Guarded("connection wait", OfflinePlay.WaitUntilConnectionProvided());

        var clock = World.Clock;
        double openGameTime = clock.TimeAsDouble;
        double openRealTime = clock.RealTimeAsDouble;
        long openWallClock = Utils.TimestampMilliseconds;
        Step("app open", () =>
        {
            Health = new HealthResponse();
            StartRoutine(HealthTimer());
            TalpexLogger.Log($"TalpexId: {TalpexLogger.Id(Ids.TalpexId(IsReady))} ClientId: {TalpexLogger.Id(ClientId)} useClientIdForBackend: {Ids.ClientIdStandsIn}", SdkTag);
            OpenAnswer = OpenResponse.New();
            IsOpenRequestWaiting = true;
            IsOpenRequestSuccess = false;
            StartRoutine(Guarded("app open", Backend.OpenApp(this)));
            ReportProgress(Tag.TalpexSDK, 0.25f, 0f);
        });

        while (IsOpenRequestWaiting && clock.TimeAsDouble - openGameTime < OpenTimeout) yield return null;

        Step("splash", TalpexUI.HideSplash);
        Step("identity", () =>
        {
            CountryCode = OpenAnswer.countryCode ?? "";
            ReportProgress(Tag.TalpexSDK, 0.5f, 0f);
            HandleTalpexIdAssignment();
        });
        Step("app settings", () =>
        {
            AppSettings = OpenAnswer.settings ?? new AppSettings();
            InitUtilities();
            Backend.InitializeUtilities(this, AppSettings);
        });
        Step("session", () =>
        {
            SessionUtils.Instance.StartSession();
            SendActivityEvent(ActivityKind.Session, "session_start", null);
            var openParameters = new Dictionary<string, object>
            {
                ["use_client_id_for_backend"] = Ids.ClientIdStandsIn,
                ["client_id"] = ClientId,
                ["real_duration"] = (double)(Utils.TimestampMilliseconds - openWallClock),
                ["game_duration"] = (float)((clock.TimeAsDouble - openGameTime) * 1000.0),
                ["real_time_since_startup"] = (float)((clock.RealTimeAsDouble - openRealTime) * 1000.0),
                ["is_first_open"] = IsFirstOpen,
                ["first_install_time"] = FirstInstallTime,
            };
            if (IsFirstOpen) SendActivityEvent(ActivityKind.Install, "app_open", openParameters);
            else SendCustomEvent("app_open", openParameters);
        });

        SaveIdentity();

        TalpexLogger.Log($"TalpexId: {TalpexLogger.Id(Ids.TalpexId(IsReady))} ClientId: {TalpexLogger.Id(ClientId)}", SdkTag);
        Step("compliance", () => Backend.HandleCompliance(this, OpenAnswer));
        yield return Guarded("update check", Backend.CheckForUpdate(this));
        yield return Guarded("app update", AppUpdateModule.Instance.HandleUpdateAsync());
        bool blocked = false;
        Step("compliance", () => blocked = OpenAnswer.compliance?.IsBlocked == true);
        if (blocked)
        {
            TalpexLogger.Log("The user is blocked; start-up stops here.", SdkTag);
            Step("compliance", () => Backend.ShowBlockedView(this));
            yield break;
        }

        Step("offline session", SendPreviousOfflineSession);

        ReportProgress(Tag.TalpexSDK, 1f, 0f);
        IsReady = true;
        yield return Guarded("adapters", StartAdapters());
        TalpexCallbacks.InvokeEvent(CallbackType.OnSDKInitialized);
    }

    private static void Step(string name, Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            LogStepFailure(name, e);
        }
    }

    /// <summary>The routine and every routine it waits for, stepped here so that a throw anywhere in them ends only this step.</summary>
    private static IEnumerator Guarded(string name, IEnumerator body)
    {
        var stack = new Stack<IEnumerator>(4);
        stack.Push(body);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                LogStepFailure(name, e);
                yield break;
            }
            if (!more)
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }
            yield return top.Current;
        }
    }

    // The type and a short start of the message: a message may quote what the backend sent.
    private static void LogStepFailure(string name, Exception e) =>
        TalpexLogger.LogAlways($"Start-up step \"{name}\" failed ({e.GetType().Name}: {TalpexLogger.Prefix(e.Message, 80)}); start-up goes on.",
            TalpexLogType.Error, SdkTag);

    // Checks 1 s after start-up, then every default period of game time for the rest of the run.
    private IEnumerator HealthTimer()
    {
        yield return Wait.Seconds(HealthFirstCheckSeconds);
        float period = new HealthResponse().retryPeriod;
        while (true)
        {
            Backend.CheckHealth(this);
            yield return Wait.Seconds(period);
        }
    }

    private void SaveIdentity()
    {
        try
        {
            Ids.Save();
            FileUtils.SaveToFile(FileType.OpenResponseCache, OpenAnswer);
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, SdkTag);
        }
    }

    private void SendPreviousOfflineSession()
    {
        try
        {
            string path = FileUtils.GetPath(FileType.OfflineSession);
            string sessionId = File.Exists(path) ? File.ReadAllText(path) : "";
            if (sessionId.Length == 0) return;
            SendCustomEvent(OfflineSessionEvent, new Dictionary<string, object> { ["sessionId"] = sessionId });
            File.WriteAllText(path, "");
        }
        catch (IOException e)
        {
            TalpexLogger.LogException(e, SdkTag);
        }
    }

    public void SendCustomEvent(string name, IReadOnlyDictionary<string, object>? parameters) =>
        SendActivityEvent(ActivityKind.Event, name, parameters);

    public void SendCustomEvent(string name, int level, string? levelName, double levelTime, IReadOnlyDictionary<string, object>? parameters) =>
        SendActivityEvent(ActivityKind.Event, name, level, levelName, levelTime, parameters);

    public void SendActivityEvent(ActivityKind kind, string name, IReadOnlyDictionary<string, object>? parameters)
    {
        if (CanSendEvent(name, kind)) Backend.EnqueueEvent(kind, name, parameters);
    }

    public void SendActivityEvent(ActivityKind kind, string name, int level, string? levelName, double levelTime,
        IReadOnlyDictionary<string, object>? parameters, string customData = "")
    {
        if (CanSendEvent(name, kind)) Backend.EnqueueEvent(kind, name, level, levelName, levelTime, parameters, customData);
    }

    /// <summary>The backend filters diagnostic events itself, as it does those it reads back.</summary>
    public void SendDiagnosticEvent(string name) => Backend.SendDiagnosticEvent(name);

    /// <summary>The event filter: keys set, collection on, and neither the kind nor (without a kind) the name disabled.</summary>
    public bool CanSendEvent(string name, ActivityKind? kind = null)
    {
        var settings = TalpexSettings.Instance;
        if (settings is null || settings.appId.Length == 0 || settings.appSecret.Length == 0)
        {
            TalpexLogger.LogWarning("App id or app secret is not filled, make sure you enter keys to Talpex settings.", SdkTag);
            return false;
        }
        var app = AppSettings;
        if (!app.isEventCollectionEnabled)
        {
            TalpexLogger.LogWarning("Event collection was disabled from app settings.", SdkTag);
            return false;
        }
        if (kind is { } k)
        {
            if (k == ActivityKind.Event && name == "app_open") return true;
            if (app.disabledActivityKinds.Contains(k.ToSnakeCaseString()))
            {
                TalpexLogger.LogWarning("Activity kind " + k + " was disabled from remote app settings.", SdkTag);
                return false;
            }
            return true;
        }
        if (app.disabledEventNames.Contains(name))
        {
            TalpexLogger.LogWarning("Event " + name + " was disabled from remote app settings.", SdkTag);
            return false;
        }
        return true;
    }

    private IEnumerator StartAdapters()
    {
        var registered = AdapterLoader.All;
        if (registered.Count == 0)
        {
            TalpexLogger.LogAlways("There are no talpex adapters installed.");
            StartRoutine(StartModules(null));
            yield break;
        }

        // OrderBy is stable: adapters of equal order start as they registered.
        var adapters = registered.OrderBy(a => a.Order).ToList();
        int awaited = adapters.Count(a => a.WaitForInitialize);
        int succeeded = 0, failed = 0;
        float step = 0f, steps = adapters.Count;
        foreach (var adapter in adapters)
        {
            var current = adapter;
            try
            {
                current.Initialize(
                    (success, message) =>
                    {
                        if (success)
                        {
                            succeeded++;
                            AfterAdapterStarted(current);
                        }
                        else
                        {
                            failed++;
                            TalpexLogger.LogAlways($"Failed to initialize adapter: {current.GetType().Name} reason: {message}", level: LogLevel.Error);
                        }
                        step += 1f;
                    },
                    (tag, progress) => ReportProgress(tag, progress, step / steps));
            }
            catch (Exception e)
            {
                // An adapter that throws while starting has failed to start; the others still do.
                failed++;
                step += 1f;
                TalpexLogger.LogAlways($"Failed to initialize adapter: {current.GetType().Name} reason: {e.GetType().Name}", level: LogLevel.Error);
                continue;
            }
            if (current.WaitForInitialize)
                yield return Wait.Until(() => current.IsFinishedInitialization);
            yield return Wait.EndOfFrame;
        }

        yield return Wait.Until(() => succeeded >= awaited || failed > 0);
        if (failed == 0) TalpexLogger.LogAlways("All adapters initialized successfully.");
        else TalpexLogger.LogAlways("One or more adapters failed to initialize.", level: LogLevel.Warning);

        var record = RemoteRecord();
        StartRoutine(StartModules(record));
        StartServices(record);
    }
}
