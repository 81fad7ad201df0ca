using System.Collections;
using Drovane.Engine;

namespace TalpexSdk;

/// <summary>When and where the store rating is asked for.</summary>
public readonly record struct AppRatingConfig(bool IsEnabled, bool IsTimeBased, long ShowDelayTime, string StoreId);

/// <summary>Whether the time-based prompt has fired on this install, and when (a binary local date as text).</summary>
public sealed class AppRatingSaveData
{
    public bool DidShown { get; set; }
    public string? LastShownDate { get; set; }
}

/// <summary>
/// Asks the player for a store rating through the in-app review service, falling back to the store page
/// when a review cannot be requested. The game decides when; in the time-based mode the module asks once
/// per install by itself, a set time of game play after its start.
/// </summary>
public class AppRating : BaseModule<AppRating>, IStarter<AppRatingConfig>
{
    public const string LogPrefix = "AppRating";
    public const string NotEnabledWarning = "App ratings is not enabled from config!";

    private string? _url;
    private TimeBasedAppRating? _timeBasedAppRating;
    private IReviewService? _reviewService;
    private ReviewInfo? _reviewInfo;

    public AppRatingConfig StarterConfig { get; private set; }

    public bool IsEnabled => StarterConfig.IsEnabled;

    /// <summary>The store page the fallback opens; none when the settings give no page template.</summary>
    public string? StoreUrl => _url;

    /// <summary>The time-based prompt, present only in that mode.</summary>
    public TimeBasedAppRating? TimeBased => _timeBasedAppRating;

    /// <summary>The store's review service; on the desktop its stand-in.</summary>
    public IReviewService ReviewService
    {
        get => _reviewService ??= new Platform.DesktopReviewService(() => _url);
        set => _reviewService = value;
    }

    public virtual void StartWith(AppRatingConfig config)
    {
        StarterConfig = config;
        TalpexLogger.Log($"Started, enabled: {config.IsEnabled}, time based: {config.IsTimeBased}", LogPrefix);
        if (config.IsTimeBased)
        {
            _timeBasedAppRating = new TimeBasedAppRating();
            _timeBasedAppRating.Initialize(config, this);
        }
        var id = string.IsNullOrEmpty(config.StoreId) ? TalpexCore.Instance.BundleId : config.StoreId;
        _url = StoreLink.PageFor(TalpexSettings.Instance?.storePageUrl, id);
    }

    public void ShowRatingPopup()
    {
        if (!IsEnabled)
        {
            TalpexLogger.LogWarning(NotEnabledWarning, LogPrefix);
            return;
        }
        StartRoutine(Review());
    }

    public void ShowNativePopup() => StartRoutine(Review());

    private IEnumerator Review()
    {
        var service = ReviewService;
        var request = service.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        if (request.Error != ReviewErrorCode.NoError || request.Result is null)
        {
            TalpexLogger.LogError("Google play request flow error: " + request.Error, LogPrefix);
            TalpexLogger.LogWarning("No-Opt, opening store url", LogPrefix);
            StoreLink.Open(_url);
            yield break;
        }
        _reviewInfo = request.Result;
        var launch = service.LaunchReviewFlow(_reviewInfo);
        while (!launch.IsDone) yield return null;
        _reviewInfo = null;
        if (launch.Error != ReviewErrorCode.NoError)
        {
            TalpexLogger.LogError("Google play launch flow error: " + launch.Error, LogPrefix);
            TalpexLogger.LogWarning("No-Opt, opening store url", LogPrefix);
        }
    }
}

/// <summary>The once-per-install prompt after a set time of unpaused game play.</summary>
public sealed class TimeBasedAppRating : ISave<AppRatingSaveData>
{
    public const string SaveKey = "app_rating";

    private AppRatingConfig _config;
    private AppRating _module = null!;
    private float _timer;
    private bool _didFired;

    public AppRatingSaveData PersistData { get; private set; } = new();

    public void Initialize(AppRatingConfig config, AppRating module)
    {
        _config = config;
        _module = module;
        if (!config.IsEnabled) return;
        LoadData();
        if (!PersistData.DidShown) module.StartRoutine(Tick());
    }

    public void LoadData() => PersistData = TalpexPlayerPref.LoadData<AppRatingSaveData>(SaveKey) ?? new AppRatingSaveData();

    public void SaveData()
    {
        if (PersistData is { } data) TalpexPlayerPref.SaveData(SaveKey, data);
    }

    // Game time: the timer stands still while the game is paused.
    private IEnumerator Tick()
    {
        while (!PersistData.DidShown)
        {
            _timer += World.Current.Clock.DeltaTime;
            if (_timer >= _config.ShowDelayTime && !_didFired)
            {
                _timer = 0f;
                _didFired = true;
                if (!_config.IsEnabled) TalpexLogger.Log(AppRating.NotEnabledWarning, AppRating.LogPrefix);
                else if (PersistData.DidShown) TalpexLogger.Log("App rating has been shown before!", AppRating.LogPrefix);
                else _module.ShowRatingPopup();
                PersistData.DidShown = true;
                PersistData.LastShownDate = Utils.NowToBinaryString();
                SaveData();
            }
            yield return null;
        }
    }
}
