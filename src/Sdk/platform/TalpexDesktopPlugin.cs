using System.Globalization;
using System.Reflection;
using Drovane.Engine;

namespace TalpexSdk.Platform;

/// <summary>
/// What the native side sends back: a named message to the core's object, or an event through the
/// plugin's callback object. Posted from any thread, delivered on the main thread by <see cref="NativeMessagePump"/>.
/// </summary>
public readonly record struct NativeMessage(string Method, string Text, bool IsCallbackEvent);

/// <summary>The native side's outbox, drained once per frame on the main thread.</summary>
public sealed class NativeMessageQueue
{
    private readonly Queue<NativeMessage> _queue = new();

    public void Post(NativeMessage message)
    {
        lock (_queue) _queue.Enqueue(message);
    }

    public bool TryTake(out NativeMessage message)
    {
        lock (_queue) return _queue.TryDequeue(out message);
    }
}

/// <summary>
/// The desktop stand-in of the native plugin. It reads the app's version from the running program, the
/// locale from the environment, memory figures from the process, keeps the first install time in the SDK's
/// folder, and shows dialogs as in-window modals on the SDK overlay. It answers on the main thread, in the
/// frame after it is asked, like a native plugin whose answers are handed to the engine.
/// </summary>
public sealed class TalpexDesktopPlugin : TalpexPlugin
{
    public const string FirstInstallTimeFileName = "FirstInstallTime.dat";
    public const string ModeLine = "Talpex Desktop Mode";

    private const long BytesPerMegabyte = 1024 * 1024;

    private readonly string _folder;
    private readonly TimeProvider _clock;
    private readonly bool _limitAdTracking;
    private bool _initialized;
    private long _firstInstallTime;

    /// <param name="sdkFolder">The SDK's own folder under the data folder.</param>
    /// <param name="limitAdTracking">The device limits ad tracking: consent reads as denied.</param>
    public TalpexDesktopPlugin(string sdkFolder, TimeProvider clock, bool limitAdTracking = false)
    {
        _folder = sdkFolder;
        _clock = clock;
        _limitAdTracking = limitAdTracking;
    }

    public NativeMessageQueue Messages { get; } = new();

    public override bool HasController => _initialized;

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
                TalpexLogger.LogAlways("Could not keep the first install time: " + e.Message, level: LogLevel.Warning);
            }
            _initialized = true;
        }
        Messages.Post(new NativeMessage("onEvent", "{\"name\":\"" + PluginInitializedEvent + "\"}", IsCallbackEvent: true));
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
        // No consent form here: the completion still comes, so nothing waits for it.
        TalpexLogger.LogWarning("The consent form is not supported on the desktop.", "CMP");
        Messages.Post(new NativeMessage("onEvent",
            "{\"name\":\"" + CmpCompletedEvent + "\",\"error\":{\"code\":3,\"message\":\"No consent form on the desktop.\"}}",
            IsCallbackEvent: true));
    }

    public override bool HasSupportedCmp() => false;
    public override bool IsGdpr() => false;
    public override bool CanShowAds() => false;
    public override bool CanShowPersonalizedAds() => false;
    public override bool CanTrackAnalytics() => false;

    public override void NativeRequest(string method, string url, string body, string appId, string authToken, int tryCount)
    {
        if (!_initialized) return;
        TalpexLogger.Log(ModeLine + "\nNativeRequest");
    }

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
            Messages.Post(new NativeMessage("OnPopupResult", answer == PopupCallbackResult.Ok ? "ok" : "cancel", IsCallbackEvent: false)));

    protected override void AnswerUnshown(DialogRequest dialog) =>
        Messages.Post(new NativeMessage("OnPopupResult", "cancel", IsCallbackEvent: false));
}

/// <summary>Hands what the native side sent to the core, on the main thread, once per frame.</summary>
[ExecutionOrder(-1000)]
public sealed class NativeMessagePump : Component
{
    public TalpexCore core = null!;
    public NativeMessageQueue messages = null!;

    protected override void Tick()
    {
        while (messages.TryTake(out var message))
        {
            if (message.IsCallbackEvent)
            {
                TalpexLogger.Log("onEvent called with " + message.Text);
                core.Plugin.HandleBackgroundCallback(message.Text);
            }
            else core.ReceiveNativeMessage(message.Method, message.Text);
        }
    }
}
