using Drovane.Engine;

namespace TalpexSdk;

/// <summary>The SDK's static facade.</summary>
public static partial class Talpex
{
    public const string SdkTag = "TalpexSDK";
    public const string SdkVersion = "0.9.1";

    /// <summary>Begins the SDK's start-up and returns at once; progress and readiness come through <see cref="TalpexCallbacks"/>.</summary>
    public static void Initialize()
    {
        _ = TalpexCore.Instance;
        TalpexLogger.Log("TalpexCore start initializing.");
    }

    public static bool IsReady => TalpexCore.HasInstance && TalpexCore.Instance.IsReady;

    /// <summary>The SDK user id; asked before the SDK is ready it warns and answers what it has, maybe nothing.</summary>
    public static string TalpexId
    {
        get
        {
            var core = TalpexCore.Instance;
            if (!core.IsReady) WarnNotReady(nameof(TalpexId));
            return core.TalpexId;
        }
    }

    /// <summary>The id made on this install's first run.</summary>
    public static string ClientId
    {
        get
        {
            var core = TalpexCore.Instance;
            if (!core.IsReady) WarnNotReady(nameof(ClientId));
            return core.ClientId;
        }
    }

    /// <summary>The device's vendor id.</summary>
    public static string VendorId => TalpexCore.Instance.VendorId;

    /// <summary>The push service's token for this device; empty until the push service gives one.</summary>
    public static string DevicePushToken => TalpexCore.Instance.DevicePushToken;

    /// <summary>The avatar list from the backend; none without a backend or when the answer reports failure.</summary>
    public static Task<AvatarResponse?> GetAvatars() => TalpexCore.Instance.GetAvatars();

    private static void WarnNotReady(string member) => TalpexLogger.LogAlways(
        "Talpex id is not ready yet!\nYou should listen `TalpexCallbacks.OnSDKInitialized` event before using " + member,
        TalpexLogType.Warning);

    public static IFirebaseAdapter? FirebaseAdapter => AdapterLoader.GetAdapter<IFirebaseAdapter>();
    public static IApplovinMaxAdapter? ApplovinMaxAdapter => AdapterLoader.GetAdapter<IApplovinMaxAdapter>();
    public static IAdjustAdapter? AdjustAdapter => AdapterLoader.GetAdapter<IAdjustAdapter>();
    public static IFacebookAdapter? FacebookAdapter => AdapterLoader.GetAdapter<IFacebookAdapter>();
    public static INakamaAdapter? NakamaAdapter => AdapterLoader.GetAdapter<INakamaAdapter>();

    public const string SdkVersionString = "v" + SdkVersion;
    public static string Platform => TalpexCore.Platform;

    /// <summary>The application identifier.</summary>
    public static string BundleId => TalpexCore.Instance.BundleId;

    public static bool IsFirstOpen => TalpexCore.Instance.IsFirstOpen;

    /// <summary>The country the backend placed the player in; "" until it answered.</summary>
    public static string CountryCode => TalpexCore.Instance.CountryCode;

    /// <summary>The backend's settings in force; the default record until an answer set them.</summary>
    public static AppSettings AppSettings => TalpexCore.Instance.AppSettings;

    public static TalpexSettings? Settings => TalpexSettings.Instance;

    /// <summary>
    /// Opens a mail to the support address with the subject and, below the body, the player's and the
    /// device's ids. Every part is escaped, so no text adds recipients or link parameters.
    /// </summary>
    public static bool ShowSupportView(string subject, string body)
    {
        var address = Settings?.SupportMail ?? "";
        int at = address.IndexOf('@');
        if (at <= 0 || at == address.Length - 1 || address.IndexOfAny(MailBreakers) >= 0)
        {
            TalpexLogger.LogAlways("The support mail address is not set, or is not a plain address.", TalpexLogType.Warning);
            return false;
        }
        var fullBody = body + "\n\nQuilvo ID: " + TalpexId + "\nIDFV: " + VendorId;
        var link = "mailto:" + Utils.ReplaceEscapeCharsForUrl(address[..at]) + "@" + Utils.ReplaceEscapeCharsForUrl(address[(at + 1)..])
                   + "?subject=" + Utils.ReplaceEscapeCharsForUrl(subject ?? "") + "&body=" + Utils.ReplaceEscapeCharsForUrl(fullBody);
        return UrlOpener.OpenUrl(link);
    }

    private static readonly char[] MailBreakers = ['?', '&', '#', ',', ';', ' ', '\n', '\r', '<', '>', '/', '\\', ':'];

    /// <summary>The player began a level; its time counts from now.</summary>
    public static void LevelStarted(int level, string? levelName, IReadOnlyDictionary<string, object>? parameters = null)
    {
        var core = TalpexCore.Instance;
        core.Backend.SetCurrentLevel(level, levelName);
        core.SendCustomEvent("start", level, levelName, 0, parameters);
    }

    public static void LevelSucceeded(int level, string? levelName, IReadOnlyDictionary<string, object>? parameters = null) =>
        LevelEnded("success", level, levelName, parameters);

    public static void LevelFailed(int level, string? levelName, IReadOnlyDictionary<string, object>? parameters = null) =>
        LevelEnded("fail", level, levelName, parameters);

    private static void LevelEnded(string status, int level, string? levelName, IReadOnlyDictionary<string, object>? parameters)
    {
        var core = TalpexCore.Instance;
        core.SendCustomEvent(status, level, levelName, core.Backend.CalculateCurrentLevelTime(), parameters);
    }

    /// <summary>A custom event of the game's, refused while event collection is off.</summary>
    public static void Event(string name, int level, IReadOnlyDictionary<string, object>? parameters = null) =>
        TalpexCore.Instance.SendCustomEvent(name, level, null, 0, parameters);

    public static void AdImpression(string name, IReadOnlyDictionary<string, object>? parameters = null) =>
        TalpexCore.Instance.SendActivityEvent(ActivityKind.AdImpression, name, -1, null, 0, parameters);
}

/// <summary>What the SDK does before the first scene loads.</summary>
public static class TalpexBootstrap
{
    public static void BeforeFirstScene()
    {
        FileUtils.CreateDataFolder();
        _ = MainThreadDispatcher.Instance;
        TalpexLogger.Log("MainThreadDispatcher has been created");
        ServiceStart.LoadAdapters();
        TalpexUI.Instance.SplashView?.Show();
    }
}
