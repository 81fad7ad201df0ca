using System.Globalization;
using System.Reflection;
using Drovane.Engine;

namespace TalpexSdk.Platform;

/// <summary>
/// The desktop stand-in of the native plugin. It reads the app's version from the running program, the
/// locale from the environment, memory figures from the process, keeps the first install time in the SDK's
/// folder, and shows dialogs as in-window modals on the SDK overlay. It answers on the main thread, in the
/// frame after it is asked, like a native plugin whose answers are handed to the engine.
/// </summary>
public sealed class TalpexDesktopPlugin : TalpexPlugin
{
    public static string FirstInstallTimeFileName => FileUtils.FileNames[FileType.FirstInstallTime];
    public const string ModeLine = "Talpex Desktop Mode";

    private const long BytesPerMegabyte = 1024 * 1024;

    private readonly string _folder;
    private readonly TimeProvider _clock;
    private readonly bool _limitAdTracking;
    private readonly MainThreadDispatcher _mainThread;
    private readonly Action<string, string> _sendMessage;
    private bool _initialized;
    private long _firstInstallTime;

    /// <param name="sdkFolder">The SDK's own folder under the data folder.</param>
    /// <param name="mainThread">Where the native side's messages and events are handed to the engine.</param>
    /// <param name="sendMessage">The named messages' receiver: the core's object, with the message's name and text.</param>
    /// <param name="limitAdTracking">The device limits ad tracking: consent reads as denied.</param>
    public TalpexDesktopPlugin(string sdkFolder, TimeProvider clock, MainThreadDispatcher mainThread, Action<string, string> sendMessage,
        bool limitAdTracking = false)
    {
        _folder = sdkFolder;
        _clock = clock;
        _mainThread = mainThread;
        _sendMessage = sendMessage;
        _limitAdTracking = limitAdTracking;
        _consent = new ConsentPlatformStandIn(Path.GetDirectoryName(Path.GetFullPath(sdkFolder)) ?? sdkFolder);
    }

    private readonly ConsentPlatformStandIn _consent;

    /// <summary>The native side sends a named message to the core's object; from any thread, it arrives on the main thread.</summary>
    public void SendNativeMessage(string method, string text) => _mainThread.Enqueue(() => _sendMessage(method, text));

    // The native side calls the plugin's callback object, handed to the main thread like its messages.
    private void CallBack(string json) => _mainThread.Enqueue(() =>
    {
        TalpexLogger.Log("onEvent called with " + TalpexLogger.Body(json));
        HandleBackgroundCallback(json);
    });

    public override bool HasController => _initialized;

    /// <summary>The settings handed over at initialisation: the consent flow runs at start.</summary>
    public bool IsConsentFlowActive { get; private set; }

    /// <summary>The settings handed over at initialisation: the player is taken to be in the GDPR region.</summary>
    public bool IsCmpDebug { get; private set; }

    // The settings JSON the native side is given; unreadable or absent, both switches stay off.
    private void TakeSettings(string? json)
    {
        if (json is null || !Json.TryDeserialize(json, out var value, out _) || value is not Dictionary<string, object?> data) return;
        IsConsentFlowActive = data.TryGetValue("isConsentFlowActive", out var flow) && flow is true;
        IsCmpDebug = data.TryGetValue("isCmpDebug", out var debug) && debug is true;
    }

    public override void InitializePlugin(string unused)
    {
        if (!_initialized)
        {
            try
            {
                _firstInstallTime = KeepFirstInstallTime();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // This run still has its time; the next one tries to keep it again.
                _firstInstallTime = _clock.GetUtcNow().ToUnixTimeMilliseconds();
                TalpexLogger.LogWarning("Could not keep the first install time: " + e.Message);
            }
            TakeSettings(TalpexSettings.Instance?.GetInternalJsonSettings());
            _initialized = true;
        }
        CallBack("{\"name\":\"" + TalpexCallbacks.PluginInitialized + "\"}");
    }

    // The first run writes the time; a later run reads it back. An unreadable file is kept aside and written anew.
    private long KeepFirstInstallTime()
    {
        Directory.CreateDirectory(_folder);
        var path = DataFiles.Resolve(_folder, FirstInstallTimeFileName);
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path).Trim();
            if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var kept) && kept > 0) return kept;
            DataFiles.MoveAside(path, "not a first install time", _clock);
        }
        long now = _clock.GetUtcNow().ToUnixTimeMilliseconds();
        DataFiles.WriteAtomic(path, now.ToString(CultureInfo.InvariantCulture));
        return now;
    }

    public override string? TestBridge(string text)
    {
        if (!_initialized) return null;
        var line = ModeLine + "\nTestBridge\n" + text;
        TalpexLogger.Log(line);
        return line;
    }

    public override string? GetAppVersion()
    {
        if (!_initialized) return null;
        var v = AppAssemblyVersion;
        return $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }

    public override string? GetAppBuildNumber() =>
        _initialized ? Math.Max(0, AppAssemblyVersion.Revision).ToString(CultureInfo.InvariantCulture) : null;

    private static Version AppAssemblyVersion =>
        (Assembly.GetEntryAssembly() ?? typeof(TalpexDesktopPlugin).Assembly).GetName().Version ?? new Version(1, 0, 0, 0);

    public override string? GetLocale() => _initialized ? LanguageCode(SystemLocale()) : null;

    // The language of messages, in the order the C library reads the variables.
    private static string? SystemLocale()
    {
        foreach (var name in LocaleVariables)
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrWhiteSpace(value)) return value;
        }
        return null;
    }

    private static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The two- or three-letter language of a locale name such as "de_DE.UTF-8"; "en" when it names none.</summary>
    internal static string LanguageCode(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "en";
        var s = locale.Trim();
        int end = s.IndexOfAny(['_', '-', '.', '@']);
        if (end >= 0) s = s[..end];
        if (s.Length is < 2 or > 3) return "en";
        foreach (var c in s)
            if (!char.IsAsciiLetter(c)) return "en";
        return s.ToLowerInvariant();
    }

    public override string GetConsentStatus() => _limitAdTracking ? "Denied" : "Authorized";

    // The desktop has no advertising id.
    public override string? GetAdvertisementId() => null;

    public override void ShowCmp()
    {
        if (!_initialized) return;
        if (_consent.IsPresent)
        {
            // The stand-in form takes the player's answers from its file again and reports them like a native form.
            _consent.Read();
            CallBack("{\"name\":\"" + TalpexCallbacks.CmpCompleted + "\"}");
            SendNativeMessage("OnSetConsentResult", _consent.CanTrackAnalytics ? "Authorized" : "Denied");
            return;
        }
        // No consent form here: the completion still comes, so nothing waits for it.
        TalpexLogger.LogWarning("The consent form is not supported on the desktop.", "CMP");
        CallBack("{\"name\":\"" + TalpexCallbacks.CmpCompleted + "\",\"error\":{\"code\":3,\"message\":\"No consent form on the desktop.\"}}");
    }

    public override bool HasSupportedCmp() => _consent.IsPresent;
    public override bool IsGdpr() => _initialized && IsCmpDebug;
    public override bool CanShowAds() => _consent.IsPresent && _consent.CanShowAds;
    public override bool CanShowPersonalizedAds() => _consent.IsPresent && _consent.CanShowPersonalizedAds;
    public override bool CanTrackAnalytics() => _consent.IsPresent && _consent.CanTrackAnalytics;

    public override void NativeRequest(string method, string url, string body, string appId, string authToken, int tryCount)
    {
        if (!_initialized) return;
        var transfer = NativeHttpTransport.Send(Http, method, url, body, appId, authToken, tryCount, SendNativeMessage,
            delivered => _mainThread.Enqueue(() => RequestDelivered?.Invoke(delivered)));
        lock (_transfers) _transfers.Add(transfer);
        transfer.ContinueWith(t => { lock (_transfers) _transfers.Remove(t); }, TaskScheduler.Default);
    }

    private readonly HashSet<Task> _transfers = new();

    /// <summary>
    /// At a close: waits, at most the given time, for the transfers still running, then hands their reports
    /// (delivered or failed) over at once on this, the main thread. True when none was left running.
    /// </summary>
    public bool SettleTransfers(TimeSpan timeout)
    {
        Task[] running;
        lock (_transfers) running = _transfers.ToArray();
        bool settled = true;
        try
        {
            if (running.Length > 0) settled = Task.WaitAll(running, timeout);
        }
        catch (AggregateException)
        {
            // A failed transfer has sent its failure report; nothing more to wait for.
        }
        _mainThread.RunPending();
        return settled;
    }

    /// <summary>A native request the backend took, by the body it sent; on the main thread.</summary>
    public event Action<string>? RequestDelivered;

    /// <summary>The HTTP side of the native requests.</summary>
    public BackendHttp Http { get; set; } = BackendHttp.Shared;

    /// <summary>The process's resident memory in megabytes.</summary>
    public override int GetMemoryUsage() => _initialized ? (int)(Environment.WorkingSet / BytesPerMegabyte) : 1;

    /// <summary>The process's resident memory as a whole percentage of the memory the machine makes available to it.</summary>
    public override int GetMemoryUsagePercentage()
    {
        if (!_initialized) return 1;
        long total = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return total > 0 ? (int)Math.Clamp(Environment.WorkingSet * 100 / total, 0, 100) : 0;
    }

    public override long GetFirstInstallTime() => _initialized ? _firstInstallTime : 0;

    protected override void ShowNativeDialog(DialogRequest dialog) =>
        TalpexUI.Instance.ShowDialog(dialog, answer =>
            SendNativeMessage("OnPopupResult", answer == PopupCallbackResult.Ok ? "ok" : "cancel"));

    protected override void AnswerUnshown(DialogRequest dialog) =>
        SendNativeMessage("OnPopupResult", "cancel");
}
