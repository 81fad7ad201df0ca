/*
 * Runs interstitial, rewarded, banner and MREC ads over the AppLovin MAX service, from start-up to
 * revenue reports. ApplovinMaxLoader attaches a scene host and registers the adapter; OnInitialize
 * checks the key, StartWith configures and starts the service, and OnSdkInitialized subscribes the
 * enabled units and may start their first loads. A full-screen show stores the caller's completion
 * in one shared slot and raises the showing flags; later notifications clear them, answer the
 * caller and, once the ad is gone, load the next. Notifications pass through OnMain or the
 * dispatcher, so they change this state on the main thread.
 */
using System.Collections;
using System.Globalization;
using Drovane.Engine;
using TalpexSdk.Platform;

namespace TalpexSdk;

/// <summary>The ad-mediation adapter: four ad units, one completion slot for the full-screen ad on screen.</summary>
public interface IApplovinMaxAdapter : IAdapter, IStarter<AdConfig>
{
    event Action? OnInterstitialAdReady;
    event Action? OnRewardedAdReady;
    bool IsInterstitialAdReady { get; }
    bool IsRewardedAdReady { get; }
    bool IsPauseInterstitial { get; set; }
    bool IsAnyAdShowing { get; }
    bool IsInterstitialShowing { get; }
    bool IsRewardedShowing { get; }
    void LoadInterstitial();
    void LoadRewardedAd();
    /// <summary>
    /// The completion gets true once a shown interstitial is closed, and false when it is refused
    /// or fails to display.
    /// </summary>
    void ShowInterstitialAd(Action<bool>? onComplete, AdCategory? category = null, AdSource? source = null, string? item = null);
    /// <summary>
    /// The completion gets true when the reward arrives, which can be while the ad is still on
    /// screen. When an ad-logic rule serves the request with an interstitial, closing that
    /// interstitial gives true as well.
    /// </summary>
    void ShowRewardedAd(Action<bool>? onComplete, AdCategory? category = null, AdSource? source = null, string? item = null);
    void LoadBannerAd();
    void ShowBannerAd();
    void HideBannerAd();
    void DestroyBannerAd();
    void LoadMRecAd();
    void ShowMRecAd();
    void HideMRecAd();
    void DestroyMRecAd();
    void PauseInterstitialTimer();
    void ResumeInterstitialTimer();
    void ShowMediationDebugger();
}

/// <summary>One rule that may serve a rewarded request with an interstitial.</summary>
public sealed class AdLogicValidator
{
    public readonly AdLogic logic;
    private readonly Func<bool>? _validator;
    private readonly Action<AdLogic>? _eventTracker;

    public AdLogicValidator(AdLogic logic, Func<bool>? validator, Action<AdLogic>? eventTracker)
    {
        this.logic = logic;
        _validator = validator;
        _eventTracker = eventTracker;
    }

    /// <summary>
    /// A rule without a validator does not pass.
    /// </summary>
    public bool Validate() => _validator?.Invoke() ?? false;

    public void TrackEvent() => _eventTracker?.Invoke(logic);
}

/// <summary>
/// The SDK's ad component over the ad-mediation service: loads with a back-off retry, shows interstitial and
/// rewarded ads with one completion, an optional timed interstitial, the ad logic, banner and MREC, and
/// reports status events, revenue and watch counts. Every notification of the service is handled on the
/// main thread, whichever thread delivered it.
/// </summary>
public sealed class ApplovinMaxAdapter : BaseAdapter, IApplovinMaxAdapter
{
    public const string LogPrefix = "AppLovinMax";
    public const string ObjectName = "TalpexApplovinMax";
    public const string MinInterstitialForRewarded = "ad_min_inter_for_rewarded";
    public const string RevenueComparison = "ad_revenue_comparison";
    public const string NotInitializedMessage = "AppLovinMax is not initialized, it cannot show the ad right now!";
    private const string MissingKeyMessage = "Please enter applovin max sdk key on integration manager!";

    private string _interstitialAdUnitId = "";
    private string _rewardedAdUnitId = "";
    private string _bannerAdUnitId = "";
    private string _mRecAdUnitId = "";

    private bool _isShowingInterstitial;
    private bool _isShowingRewarded;
    /// <summary>
    /// Tells OnRewardedHidden whether the ad paid before it closed. Cleared at each rewarded show
    /// and again after the close.
    /// </summary>
    private bool _hasRewarded;
    // A rewarded ad stays on screen after it paid, until it is closed.
    private bool _rewardedOnScreen;
    /// <summary>
    /// Load failures in a row, the input of RetryDelay; a successful load sets it back to 0.
    /// </summary>
    private int _interstitialRetryAttempt;
    private int _rewardedRetryAttempt;
    /// <summary>
    /// Seconds counted by Tick towards the next timed interstitial.
    /// </summary>
    private float _interstitialFreqTimer;
    /// <summary>
    /// The pending answer for the full-screen ad on screen, taken out by Complete. Null means that
    /// nobody waits, as with the timed interstitial or after a reward was already answered.
    /// </summary>
    private Action<bool>? _adCompletionCallback;
    private InterstitialAd? _interstitialAd;
    private RewardedAd? _rewardedAd;
    /// <summary>
    /// Null when ad logic is off, and then ShowRewardedAd goes straight to the rewarded ad.
    /// StartWith fills it in the order in which the rules are tried.
    /// </summary>
    private List<AdLogicValidator>? _adLogicValidators;
    private AdapterHost? _host;
    private bool _started;
    // Taken on the main thread, so that no notification thread ever looks the dispatcher up.
    private MainThreadDispatcher? _dispatcher;

    public override int Order => 2;
    protected override string Tag => LogPrefix;
    protected override TalpexSdk.Tag ProgressTag => TalpexSdk.Tag.TalpexApplovinMax;

    public AdConfig StarterConfig { get; private set; }
    public event Action? OnInterstitialAdReady;
    public event Action? OnRewardedAdReady;
    public bool IsPauseInterstitial { get; set; }
    /// <summary>
    /// Follows the set-up, show, hide and destroy calls of this class, not the service's
    /// notifications: a loaded banner still reads Loading until ShowBannerAd. MRecStatus works the
    /// same way.
    /// </summary>
    public AdUnitStatus BannerStatus { get; private set; } = AdUnitStatus.Loading;
    public AdUnitStatus MRecStatus { get; private set; } = AdUnitStatus.Loading;

    /// <summary>
    /// IsInitialized comes first so that the service is not asked about a unit before start-up has
    /// succeeded.
    /// </summary>
    public bool IsInterstitialAdReady => IsInitialized && Sdk.IsInterstitialReady(_interstitialAdUnitId);
    public bool IsRewardedAdReady => IsInitialized && Sdk.IsRewardedAdReady(_rewardedAdUnitId);
    /// <summary>
    /// Turns false as soon as a reward is paid, although that ad still covers the screen. Checks
    /// made before a new show therefore read _rewardedOnScreen as well.
    /// </summary>
    public bool IsAnyAdShowing => _isShowingInterstitial || _isShowingRewarded;
    public bool IsInterstitialShowing => _isShowingInterstitial;
    public bool IsRewardedShowing => _isShowingRewarded;

    /// <summary>The records of the last loaded ads; none before the first load.</summary>
    public InterstitialAd? CurrentInterstitial => _interstitialAd;
    public RewardedAd? CurrentRewarded => _rewardedAd;

    private static AdMediationSdk Sdk => AdMediationSdk.Instance;

    private AdapterHost Host => _host.Exists() ? _host! : (_host = AdapterHost.For(ObjectName));

    internal void AttachHost(AdapterHost host)
    {
        _host = host;
        // This is what connects the host's frame call to Tick. It is an assignment, so it replaces
        // a handler set before.
        host.onTick = Tick;
        var settings = TalpexSettings.Instance;
        // Missing settings give empty ids, which VerifyConditions later refuses, so such a unit is
        // not shown.
        _interstitialAdUnitId = settings?.ApplovinMaxInterstitialAdUnitId ?? "";
        _rewardedAdUnitId = settings?.ApplovinMaxRewardedAdUnitId ?? "";
        _bannerAdUnitId = settings?.ApplovinMaxBannerAdUnitId ?? "";
        _mRecAdUnitId = settings?.ApplovinMaxMRecAdUnitId ?? "";
    }

    protected override void OnInitialize()
    {
        Host.HearWhileActive(TalpexCallbacks.TalpexIdChangedEvent, OnTalpexIdChanged);
        // With a key present nothing more happens here, and the result stays open until StartWith
        // has run and OnSdkInitialized reports it.
        if (string.IsNullOrEmpty(TalpexSettings.Instance?.ApplovinMaxSdkKey))
        {
            TalpexLogger.LogWarning(MissingKeyMessage, Tag);
            InvokeOnInitialized(false, MissingKeyMessage + " The adapter's object is being destroyed.");
            // Must come before the destroy: the Host getter finds or makes another object by name
            // once the attached one no longer exists.
            Host.StopHearing(TalpexCallbacks.TalpexIdChangedEvent, OnTalpexIdChanged);
            if (_host.Exists()) _host!.GameObject.Destroy();
        }
    }

    public void StartWith(AdConfig config)
    {
        // A second call changes nothing, not even the config. Without this the initialization
        // handler would be subscribed twice and the rules built again.
        if (_started) return;
        // After an initialization that finished in failure and left no host there is nothing to
        // start; OnInitialize destroys the host when the key is missing. _started is still false
        // at this point.
        if (IsFinishedInitialization && !IsInitialized && !_host.Exists()) return;
        _started = true;
        _dispatcher = MainThreadDispatcher.Instance;
        StarterConfig = config;
        if (config.IsAdLogicEnabled)
        {
            TalpexLogger.Log("Ad logic is setting up...", Tag);
            _adLogicValidators = new List<AdLogicValidator>();
            foreach (var logic in Enum.GetValues<AdLogic>())
            {
                // None must be excluded by name: its value is zero, and (flags & 0) == 0 would let
                // it through for any config. Another rule is kept when all its bits are set in
                // AdLogicFlags. Enum.GetValues returns values in ascending order, so that is also
                // the order in which ShowRewardedAd tries them.
                if (logic == AdLogic.None || (config.AdLogicFlags & logic) != logic) continue;
                var l = logic;
                _adLogicValidators.Add(new AdLogicValidator(l, () => ValidateAdLogic(l), TrackAdLogicEvent));
            }
        }
        TalpexLogger.Log(string.Format("StartWith AdConfig:{0}", config), Tag);

        var sdk = Sdk;
        sdk.SetVerboseLogging(false);
        sdk.SetCreativeDebuggerEnabled(false);
        // Subscribed before InitializeSdk, so the result cannot arrive unheard. The key, user id
        // and extra parameters are also handed over before that call.
        sdk.OnSdkInitializedEvent += OnSdkInitialized;
        sdk.SetSdkKey(TalpexSettings.Instance?.ApplovinMaxSdkKey ?? "");
        // Without a core instance the id is empty for now. OnTalpexIdChanged sends a changed id
        // once the adapter is initialized.
        var id = TalpexCore.HasInstance ? TalpexCore.Instance.TalpexId : "";
        sdk.SetUserId(id);
        sdk.SetExtraParameter("talpex_id", id);
        sdk.SetExtraParameter("talpex_sdk_version", Talpex.SdkVersion);
        ReportProgress(0.1f);
        sdk.InitializeSdk();
    }

    private void OnSdkInitialized(bool success) => OnMain(() =>
    {
        // Removed at the first result, so that a later notification does not subscribe the unit
        // handlers again and double the loads and reports.
        Sdk.OnSdkInitializedEvent -= OnSdkInitialized;
        TalpexLogger.Log(string.Format("IsSuccessfullyInitialized: {0}", success ? "True" : "False"), Tag);
        // Set before the units are set up, because a load started there may notify listeners that
        // at once ask IsInterstitialAdReady or call a show method, and both read this flag.
        IsInitialized = success;
        SetUpInterstitial();
        SetUpRewarded();
        SetUpBanner();
        SetUpMRec();
        if (success) InvokeOnInitialized(true, "");
        else InvokeOnInitialized(false, "AppLovin MAX Sdk could not be initialized!");
        ReportProgress(1f);
    });

    // ---- unit set-up -------------------------------------------------------------------------------

    private void SetUpInterstitial()
    {
        if (!StarterConfig.IsInterstitialAdsEnabled)
        {
            TalpexLogger.LogAlways("Interstitial ad is disabled", TalpexLogType.Info, Tag);
            return;
        }
        var e = Sdk.Interstitial;
        // These lambdas cannot be unsubscribed one by one and stay for the run. The banner uses
        // named methods instead, because DestroyBannerAd has to take them off again.
        e.OnAdLoadedEvent += (_, info) => OnMain(() => OnInterstitialLoaded(info));
        e.OnAdLoadFailedEvent += (_, error) => OnMain(() => OnInterstitialLoadFailed(error));
        e.OnAdDisplayFailedEvent += (_, error, _) => OnMain(() => OnInterstitialDisplayFailed(error));
        e.OnAdHiddenEvent += (unit, info) => OnMain(() => OnInterstitialHidden(unit, info));
        // Revenue does not pass through OnMain: OnRevenuePaid queues it even when it is delivered
        // on the main thread. ReportRevenue therefore works with the ad record that is current
        // when the queue is drained.
        e.OnAdRevenuePaidEvent += (unit, info) => OnRevenuePaid(unit, info, AdType.Interstitial);
        if (StarterConfig.IsLoadAdsOnStart) LoadInterstitial();
    }

    private void SetUpRewarded()
    {
        if (!StarterConfig.IsRewardedAdsEnabled)
        {
            TalpexLogger.LogAlways("Rewarded ad is disabled", TalpexLogType.Info, Tag);
            return;
        }
        var e = Sdk.Rewarded;
        e.OnAdLoadedEvent += (_, info) => OnMain(() => OnRewardedLoaded(info));
        e.OnAdLoadFailedEvent += (_, error) => OnMain(() => OnRewardedLoadFailed(error));
        e.OnAdDisplayFailedEvent += (_, error, _) => OnMain(() => OnRewardedDisplayFailed(error));
        e.OnAdClickedEvent += (_, _) => OnMain(() => TalpexLogger.Log("Rewarded ad clicked", Tag));
        e.OnAdHiddenEvent += (_, info) => OnMain(() => OnRewardedHidden(info));
        e.OnAdReceivedRewardEvent += (_, _, _) => OnMain(OnRewardReceived);
        e.OnAdRevenuePaidEvent += (unit, info) => OnRevenuePaid(unit, info, AdType.Rewarded);
        if (StarterConfig.IsLoadAdsOnStart) LoadRewardedAd();
    }

    private void SetUpBanner()
    {
        if (!StarterConfig.IsBannerAdsEnabled || StarterConfig.IsAdsOff)
        {
            // A unit that is switched off reads Destroyed from the start instead of staying at
            // Loading.
            BannerStatus = AdUnitStatus.Destroyed;
            TalpexLogger.LogAlways("Banner ad is disabled", TalpexLogType.Info, Tag);
            return;
        }
        var e = Sdk.Banner;
        e.OnAdLoadedEvent += OnBannerLoaded;
        e.OnAdLoadFailedEvent += OnBannerLoadFailed;
        e.OnAdClickedEvent += OnBannerClicked;
        e.OnAdRevenuePaidEvent += OnBannerRevenuePaid;
        if (StarterConfig.IsLoadAdsOnStart) LoadBannerAd();
    }

    private void SetUpMRec()
    {
        if (!StarterConfig.IsMRecAdsEnabled || StarterConfig.IsAdsOff)
        {
            MRecStatus = AdUnitStatus.Destroyed;
            TalpexLogger.LogAlways("MRec ad is disabled", TalpexLogType.Info, Tag);
            return;
        }
        var e = Sdk.MRec;
        e.OnAdLoadedEvent += (_, _) => OnMain(() => TalpexLogger.Log("MRec ad loaded", Tag));
        e.OnAdLoadFailedEvent += (_, error) => OnMain(() => TalpexLogger.Log("MRec ad failed to load with error code: " + error.CodeName, Tag));
        e.OnAdClickedEvent += (_, _) => OnMain(() => TalpexLogger.Log("MRec ad clicked", Tag));
        e.OnAdRevenuePaidEvent += (unit, info) =>
        {
            TalpexLogger.Log("MRec ad revenue paid", Tag);
            // Called outside OnMain, since OnRevenuePaid does its own queueing.
            OnRevenuePaid(unit, info, AdType.MRec);
        };
        if (StarterConfig.IsLoadAdsOnStart) LoadMRecAd();
    }

    private static bool VerifyConditions(bool enabled, params string?[] unitIds)
    {
        // True when the unit is enabled and none of the ids is null or empty. An enabled unit
        // whose id was left blank in the settings is refused here like a disabled one.
        if (!enabled) return false;
        foreach (var id in unitIds)
            if (string.IsNullOrEmpty(id)) return false;
        return true;
    }

    // ---- loading -----------------------------------------------------------------------------------

    public void LoadInterstitial()
    {
        // Does nothing, without a message, when interstitials are off or the id is blank. The
        // conditions are read at each call, so a delayed retry goes through them again.
        if (VerifyConditions(StarterConfig.IsInterstitialAdsEnabled, _interstitialAdUnitId) && !StarterConfig.IsAdsOff)
            Sdk.LoadInterstitial(_interstitialAdUnitId);
    }

    public void LoadRewardedAd() => Sdk.LoadRewardedAd(_rewardedAdUnitId);

    private void OnInterstitialLoaded(AdInfo info)
    {
        TalpexLogger.Log("Interstitial loaded", Tag);
        // Ends the run of failures: after waits of 2, 4 and 8 seconds, the next failure starts
        // again at 2.
        _interstitialRetryAttempt = 0;
        // Each load gets a new record with its own id. Category, source, item and ad logic are
        // written into it at show time, so they cannot carry over from the ad shown before.
        _interstitialAd = AdExtensions.New<InterstitialAd>();
        _interstitialAd.SetAdImpression(new AdImpression(_interstitialAd.Id, AdType.Interstitial, info));
        if (ContainsAdStatus(AdStatus.Load)) _interstitialAd.Loaded();
        // Raised last, when the record and its impression are in place, so that a listener may
        // show the ad directly from this event.
        OnInterstitialAdReady?.Invoke();
    }

    private void OnRewardedLoaded(AdInfo info)
    {
        TalpexLogger.Log("Rewarded ad loaded", Tag);
        // The rewarded unit keeps its own failure count, so a failing interstitial does not
        // lengthen the wait here.
        _rewardedRetryAttempt = 0;
        _rewardedAd = AdExtensions.New<RewardedAd>();
        _rewardedAd.SetAdImpression(new AdImpression(_rewardedAd.Id, AdType.Rewarded, info));
        if (ContainsAdStatus(AdStatus.Load)) _rewardedAd.Loaded();
        OnRewardedAdReady?.Invoke();
    }

    /// <summary>Seconds before the next try after <paramref name="attempt"/> failures in a row: 2, 4, 8 … 64, then 64.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2, Math.Min(6, attempt));

    private void OnInterstitialLoadFailed(AdError error)
    {
        _interstitialRetryAttempt++;
        // The failure is counted before the delay is taken, so the first one waits 2^1 = 2 seconds
        // and not 2^0 = 1. From the sixth on the wait stays at 2^6 = 64.
        float delay = RetryDelay(_interstitialRetryAttempt);
        TalpexLogger.Log("Interstitial failed to load with error code: " + error.CodeName, Tag);
        if (ContainsAdStatus(AdStatus.LoadFail)) _interstitialAd.LoadFailed(error);
        // The wait runs as a routine on the host, so the notification handler returns at once.
        Host.StartRoutine(After(delay, LoadInterstitial));
    }

    private void OnRewardedLoadFailed(AdError error)
    {
        _rewardedRetryAttempt++;
        float delay = RetryDelay(_rewardedRetryAttempt);
        TalpexLogger.Log("Rewarded ad failed to load with error code: " + error.CodeName, Tag);
        if (ContainsAdStatus(AdStatus.LoadFail)) _rewardedAd.LoadFailed(error);
        Host.StartRoutine(After(delay, LoadRewardedAd));
    }

    // Game time: the retry waits while the game is frozen.
    private static IEnumerator After(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }

    // ---- status gate -------------------------------------------------------------------------------

    public bool ContainsAdStatus(params AdStatus[] statuses)
    {
        // With logging off or no status given the answer is a silent false; the warning below is
        // kept for statuses that the config leaves out.
        if (!StarterConfig.IsAdCallbackLogsEnabled || statuses.Length == 0) return false;
        AdStatus all = AdStatus.None;
        foreach (var s in statuses) all |= s;
        // One allowed status is enough: asking for Load and Show with only Show in the flags gives
        // true. The result decides about status reports alone, so callers keep flags, completions
        // and loads outside the condition.
        if ((all & StarterConfig.AdCallbackLogFlags) != 0) return true;
        TalpexLogger.LogWarning("Ad statuses " + string.Join(", ", statuses) + " are not allowed to be logged.", Tag);
        return false;
    }

    // ---- interstitial ------------------------------------------------------------------------------

    public void ShowInterstitialAd(Action<bool>? onComplete, AdCategory? category = null, AdSource? source = null, string? item = null) =>
        ShowInterstitial(AdLogic.None, onComplete, category, source, item, byLogic: false);

    private void ShowInterstitialByLogic(AdLogic logic, Action<bool>? onComplete, AdCategory? category, AdSource? source, string? item)
    {
        // None means that no rule chose the interstitial, so the request is answered with false
        // instead of being shown as an ordinary one.
        if (logic == AdLogic.None)
        {
            onComplete?.Invoke(false);
            return;
        }
        ShowInterstitial(logic, onComplete, category, source, item, byLogic: true);
    }

    /// <summary>
    /// Answers onComplete with false at once on each path that shows nothing, or stores it until
    /// the ad is hidden or fails to display. byLogic skips the check for an ad on screen, because
    /// ShowRewardedAd has made that check before it picks a rule. A new return path must answer the
    /// caller too.
    /// </summary>
    private void ShowInterstitial(AdLogic logic, Action<bool>? onComplete, AdCategory? category, AdSource? source, string? item, bool byLogic)
    {
        if (!IsInitialized)
        {
            // A show before start-up finished answers at once instead of leaving the caller waiting or throwing.
            TalpexLogger.LogAlways(NotInitializedMessage, TalpexLogType.Error, Tag);
            onComplete?.Invoke(false);
            return;
        }
        if (!byLogic && (IsAnyAdShowing || _rewardedOnScreen))
        {
            // The ad on screen keeps its completion; this request is simply not served.
            onComplete?.Invoke(false);
            return;
        }
        if (!StarterConfig.IsAdsOff && VerifyConditions(StarterConfig.IsInterstitialAdsEnabled, _interstitialAdUnitId))
        {
            // An ad that is not ready gives false below and starts no load; loads come from
            // set-up, retries, closed ads and the timer.
            if (IsInterstitialAdReady)
            {
                _adCompletionCallback = null;
                if (_interstitialAd is not null)
                {
                    // Written before the show, because the status reports, OnInterstitialHidden
                    // and ReportRevenue read these values from the record.
                    _interstitialAd.SetCategory(category).SetSource(source).SetItem(item);
                    _interstitialAd.SetAdLogic(logic);
                }
                // The flag and the completion are set before the service is called. If the service
                // reports a display failure straight away, the handler then finds both and clears
                // them; set afterwards, they would stay and block later shows.
                _isShowingInterstitial = true;
                _adCompletionCallback = onComplete;
                TalpexLogger.Log("Interstitial displayed " + _interstitialAdUnitId, Tag);
                // Ad time is not play time: the session is paused until the ad is hidden or fails to show.
                SessionUtils.Instance.PauseSession();
                if (ContainsAdStatus(AdStatus.Show)) _interstitialAd.Showed();
                Sdk.ShowInterstitial(_interstitialAdUnitId);
                return;
            }
        }
        onComplete?.Invoke(false);
    }

    private void OnInterstitialDisplayFailed(AdError error)
    {
        TalpexLogger.Log("Interstitial failed to display with error code: " + error.CodeName, Tag);
        SessionUtils.Instance.ResumeSession();
        if (ContainsAdStatus(AdStatus.ShowFail)) _interstitialAd.ShowFailed(error);
        // Cleared before Complete, so that a caller who asks for another ad inside its completion
        // is not refused because of the one that just failed.
        _isShowingInterstitial = false;
        Complete(false);
        LoadInterstitial();
    }

    private void OnInterstitialHidden(string unit, AdInfo info)
    {
        TalpexLogger.Log("Interstitial hidden " + unit, Tag);
        SessionUtils.Instance.ResumeSession();
        // The record's ad logic tells the tracker whether this interstitial stood in for a
        // rewarded ad, the count that ValidateMinInterstitialCountForRewarded checks. Without a
        // record it counts as None.
        MetadataTracker.IncrementAdWatchCount(AdType.Interstitial, _interstitialAd?.AdLogic ?? AdLogic.None, shouldSave: true);
        if (_interstitialAd is not null)
        {
            // The impression is rebuilt from the data delivered with the close and keeps the
            // record's id.
            _interstitialAd.SetAdImpression(new AdImpression(_interstitialAd.Id, AdType.Interstitial, info));
            if (ContainsAdStatus(AdStatus.Close)) _interstitialAd.Closed();
        }
        // As after a display failure, the flag goes down before the caller is answered.
        _isShowingInterstitial = false;
        Complete(true);
        LoadInterstitial();
    }

    private void Complete(bool result)
    {
        // The slot is emptied before the callback runs. The callback may start another show that
        // stores its own completion, which clearing afterwards would wipe out. A second Complete
        // for the same ad finds null and does nothing.
        var callback = _adCompletionCallback;
        _adCompletionCallback = null;
        callback?.Invoke(result);
    }

    // ---- rewarded ----------------------------------------------------------------------------------

    public void ShowRewardedAd(Action<bool>? onComplete, AdCategory? category = null, AdSource? source = null, string? item = null)
    {
        if (!IsInitialized)
        {
            TalpexLogger.LogAlways(NotInitializedMessage, TalpexLogType.Error, Tag);
            onComplete?.Invoke(false);
            return;
        }
        // IsAdsOff is not asked here: rewarded ads stay available when ads are off, while
        // interstitials and the banner and MREC shows are stopped. An ad still on screen keeps its
        // own completion, and the new request gets false.
        if (!VerifyConditions(StarterConfig.IsRewardedAdsEnabled, _rewardedAdUnitId) || IsAnyAdShowing || _rewardedOnScreen)
        {
            onComplete?.Invoke(false);
            return;
        }
        if (_adLogicValidators is not null)
        {
            // The first rule that passes settles the request. Its event is tracked before the
            // show, and if the interstitial is not ready the caller gets false; the rewarded ad is
            // not tried afterwards.
            foreach (var validator in _adLogicValidators)
            {
                if (!validator.Validate()) continue;
                validator.TrackEvent();
                ShowInterstitialByLogic(validator.logic, onComplete, category, source, item);
                return;
            }
        }
        if (!IsRewardedAdReady)
        {
            onComplete?.Invoke(false);
            return;
        }
        _rewardedAd?.SetCategory(category).SetSource(source).SetItem(item);
        // From here on the state is set before the service is called, for the same reason as in
        // ShowInterstitial: a notification may come back during the call.
        _adCompletionCallback = onComplete;
        _isShowingRewarded = true;
        _rewardedOnScreen = true;
        TalpexLogger.Log("Rewarded ad displayed", Tag);
        SessionUtils.Instance.PauseSession();
        // Reset for this ad, so that closing it without a reward counts as skipped whatever the
        // last one did.
        _hasRewarded = false;
        if (ContainsAdStatus(AdStatus.Show)) _rewardedAd.Showed();
        Sdk.ShowRewardedAd(_rewardedAdUnitId);
    }

    private void OnRewardedDisplayFailed(AdError error)
    {
        TalpexLogger.Log("Rewarded ad failed to display with error code: " + error.CodeName, Tag);
        // The pause made in ShowRewardedAd is undone here, since no close notification is relied
        // on after a failed display.
        SessionUtils.Instance.ResumeSession();
        if (ContainsAdStatus(AdStatus.ShowFail)) _rewardedAd.ShowFailed(error);
        _isShowingRewarded = false;
        _rewardedOnScreen = false;
        Complete(false);
        LoadRewardedAd();
    }

    private void OnRewardReceived()
    {
        TalpexLogger.Log("Rewarded ad received reward", Tag);
        _hasRewarded = true;
        MetadataTracker.IncrementAdWatchCount(AdType.Rewarded, null, shouldSave: true);
        if (ContainsAdStatus(AdStatus.Success)) _rewardedAd.Closed();
        // The ad counts as paid but not as gone. _rewardedOnScreen stays true and the session
        // stays paused until OnRewardedHidden, so a show requested from the completion below is
        // refused.
        _isShowingRewarded = false;
        Complete(true);
    }

    private void OnRewardedHidden(AdInfo info)
    {
        TalpexLogger.Log("Rewarded ad dismissed", Tag);
        SessionUtils.Instance.ResumeSession();
        if (_rewardedAd is not null) _rewardedAd.SetAdImpression(new AdImpression(_rewardedAd.Id, AdType.Rewarded, info));
        // A reward that came earlier rules out the skipped report.
        if (!_hasRewarded && ContainsAdStatus(AdStatus.Skip)) _rewardedAd.Skipped();
        _isShowingRewarded = false;
        _rewardedOnScreen = false;
        // After a reward this does nothing: OnRewardReceived has already answered true and emptied
        // the slot, and no other show could fill it while _rewardedOnScreen was true. Without a
        // reward the caller gets its false here.
        Complete(false);
        _hasRewarded = false;
        LoadRewardedAd();
    }

    // ---- ad logic ----------------------------------------------------------------------------------

    public bool ValidateAdLogic(AdLogic logic)
    {
        if (!StarterConfig.IsAdLogicEnabled)
        {
            TalpexLogger.LogWarning(string.Format("Ad logic {0} is not validated.", logic), Tag);
            return false;
        }
        switch (logic)
        {
            case AdLogic.None:
                return false;
            case AdLogic.MinInterstitialForRewarded:
                return ValidateMinInterstitialCountForRewarded();
            case AdLogic.RevenueComparison:
                // The rule would serve an interstitial, and those are not shown when ads are off.
                if (StarterConfig.IsAdsOff) return false;
                // Compares the revenue of the last loaded records; a missing value counts as 0. An
                // interstitial at 0.02 passes against a rewarded ad at 0.02 or 0.01, but not
                // against one at 0.03.
                decimal inter = (decimal)(_interstitialAd?.AdImpression?.Revenue ?? 0);
                decimal reward = (decimal)(_rewardedAd?.AdImpression?.Revenue ?? 0);
                bool greaterOrEqual = inter >= reward;
                TalpexLogger.Log(string.Concat("RewardedToInterstitial\n",
                    string.Format(CultureInfo.InvariantCulture, "interRevenue: {0}\n", inter),
                    string.Format(CultureInfo.InvariantCulture, "rewardRevenue: {0}\n", reward),
                    string.Format("isGreaterOrEqual: {0}", greaterOrEqual ? "True" : "False")), Tag);
                return greaterOrEqual;
            default:
                // Reached by a value without a case above. A new AdLogic member whose flag is on
                // becomes a rule in StartWith and would throw here from ShowRewardedAd, so it
                // needs a case here and a name in TrackAdLogicEvent.
                throw new ArgumentOutOfRangeException(nameof(logic), logic, null);
        }
    }

    /// <summary>
    /// Passes while the count is below the limit: with a limit of 3 the counts 0, 1 and 2 pass and
    /// 3 does not. A limit of 0 switches the rule off in effect.
    /// </summary>
    public bool ValidateMinInterstitialCountForRewarded() =>
        !StarterConfig.IsAdsOff
        && MetadataTracker.GetInterstitialWatchCountForRewarded(MetadataKind.Persistent) < StarterConfig.AdLogicMinInterstitialForRewarded;

    /// <summary>
    /// A rule other than MinInterstitialForRewarded is reported under the revenue comparison name.
    /// The ad id is that of the interstitial about to be used, or 0 when none has loaded yet.
    /// Analytics drops the event when it is not enabled.
    /// </summary>
    private void TrackAdLogicEvent(AdLogic logic) =>
        Analytics.Instance.TrackEvent(logic == AdLogic.MinInterstitialForRewarded ? MinInterstitialForRewarded : RevenueComparison,
            new Dictionary<string, object?> { [Analytics.Params.AdId] = _interstitialAd?.Id ?? 0L });

    // ---- time-based interstitial -------------------------------------------------------------------

    private void Tick()
    {
        if (!IsInitialized || StarterConfig.IsAdsOff || !StarterConfig.IsInterstitialTimeBased) return;
        // A pause keeps the seconds counted so far, so the timer goes on from there after
        // ResumeInterstitialTimer.
        if (IsPauseInterstitial) return;
        // No timed interstitial while any full-screen ad is up, a rewarded one included.
        if (IsAnyAdShowing || _rewardedOnScreen)
        {
            // An ad on screen starts the interval again, so a full one passes after it is gone.
            _interstitialFreqTimer = 0f;
            return;
        }
        // Adds the frame's length; the interstitial becomes due in the first frame that takes the
        // sum above the configured frequency.
        _interstitialFreqTimer += Host.World.Clock.DeltaTime;
        if (_interstitialFreqTimer <= StarterConfig.InterstitialFrequency) return;
        if (IsInterstitialAdReady)
        {
            // Set to 0 before the show, so the next frame starts a new interval even when the show
            // is refused.
            _interstitialFreqTimer = 0f;
            ShowInterstitialAd(null);
            return;
        }
        LoadInterstitial();
        // Spaces out the attempts when the ad is not ready. With a frequency of 30 the timer
        // passes 30, a load is requested and the timer goes back to 20, so the next attempt comes
        // about 10 seconds later.
        if (_interstitialFreqTimer >= 10f) _interstitialFreqTimer = StarterConfig.InterstitialFrequency - 10f;
    }

    public void PauseInterstitialTimer() => IsPauseInterstitial = true;
    public void ResumeInterstitialTimer() => IsPauseInterstitial = false;

    // ---- revenue -----------------------------------------------------------------------------------

    private void OnRevenuePaid(string unit, AdInfo info, AdType type) =>
        Dispatcher.Enqueue(() => ReportRevenue(unit, info, type));

    /// <summary>
    /// Runs from the dispatcher's queue. An exception is logged with the adapter's tag and goes no
    /// further, so a failed report does not disturb other queued work.
    /// </summary>
    private void ReportRevenue(string unit, AdInfo info, AdType type)
    {
        TalpexLogger.LogAlways(string.Format("Revenue paid ${0} ad unit {1}", type, unit));
        try
        {
            // Must come before TrackAdRevenue: Analytics reads the lifetime value from the tracker
            // when it adds the context, and the figures should include this payment.
            MetadataTracker.IncrementLtv(info.Revenue, RevenueType.Ad, shouldSave: true);
            // Banner and MREC have no record here, so their impression is built from the
            // notification with id 0, and source, category and item are null.
            Ad? record = type switch
            {
                AdType.Interstitial => _interstitialAd,
                AdType.Rewarded => _rewardedAd,
                _ => null,
            };
            var impression = record?.AdImpression ?? new AdImpression(record?.Id ?? 0, type, info);
            // Replaces the impression's earlier extras. Analytics extends this same map, as it is
            // not empty, so the impression logged below carries the context too.
            impression.ExtraParams = new Dictionary<string, object?>
            {
                ["ad_format"] = impression.Format,
                ["network_placement"] = info.NetworkPlacement,
                ["creative_id"] = info.CreativeIdentifier,
                [Analytics.Params.AdId] = impression.Id,
                [Analytics.Params.AdSource] = record?.GetSourceString(),
                [Analytics.Params.AdCategory] = record?.GetCategoryString(),
                [Analytics.Params.AdItem] = record?.Item,
            };
            Analytics.Instance.TrackAdRevenue(impression);
            TalpexLogger.Log(string.Format("Ad Impression {0}", impression), Tag);
            // A status report needs a record, so banner and MREC revenue ends with the analytics
            // report above.
            if (record is not null && ContainsAdStatus(AdStatus.Impression))
            {
                if (record is InterstitialAd i) i.RevenueImpression();
                else if (record is RewardedAd r) r.RevenueImpression();
            }
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, Tag);
        }
    }

    // ---- banner and MREC ---------------------------------------------------------------------------

    public void LoadBannerAd()
    {
        if (!StarterConfig.IsBannerAdsEnabled) return;
        var sdk = Sdk;
        sdk.CreateBanner(_bannerAdUnitId, AdViewPosition.BottomCenter);
        // The banner is created first, then given its adaptive setting and background by the same
        // unit id. It is not shown until ShowBannerAd is called.
        sdk.SetBannerExtraParameter(_bannerAdUnitId, "adaptive_banner", "true");
        // Missing settings count as transparent. The background is then fully clear, otherwise
        // opaque white.
        bool transparent = TalpexSettings.Instance?.isBannerBackgroundTransparent ?? true;
        sdk.SetBannerBackgroundColor(_bannerAdUnitId, transparent ? new Rgba(0, 0, 0, 0) : new Rgba(1, 1, 1, 1));
    }

    public void ShowBannerAd()
    {
        // Asked first because it logs an error before start-up has finished; a blank id or a
        // disabled unit is refused silently on the next line.
        if (!CanShowView()) return;
        if (!VerifyConditions(StarterConfig.IsBannerAdsEnabled, _bannerAdUnitId)) return;
        Sdk.ShowBanner(_bannerAdUnitId);
        BannerStatus = AdUnitStatus.Showing;
    }

    public void HideBannerAd()
    {
        if (!CanShowView()) return;
        if (!VerifyConditions(StarterConfig.IsBannerAdsEnabled, _bannerAdUnitId)) return;
        Sdk.HideBanner(_bannerAdUnitId);
        BannerStatus = AdUnitStatus.Hidden;
    }

    public void DestroyBannerAd()
    {
        // CanShowView is not asked, so a banner can still be removed when ads are off.
        if (!VerifyConditions(StarterConfig.IsBannerAdsEnabled, _bannerAdUnitId)) return;
        var e = Sdk.Banner;
        // Removal works because SetUpBanner subscribed these same named methods; a handler added
        // there has to be taken off here too.
        e.OnAdLoadedEvent -= OnBannerLoaded;
        e.OnAdLoadFailedEvent -= OnBannerLoadFailed;
        e.OnAdClickedEvent -= OnBannerClicked;
        e.OnAdRevenuePaidEvent -= OnBannerRevenuePaid;
        Sdk.DestroyBanner(_bannerAdUnitId);
        BannerStatus = AdUnitStatus.Destroyed;
    }

    public void LoadMRecAd()
    {
        // A disabled MREC is marked Destroyed, as in SetUpMRec, so its status does not stay at
        // Loading when a caller asks for it directly.
        if (StarterConfig.IsMRecAdsEnabled && !StarterConfig.IsAdsOff)
        {
            Sdk.CreateMRec(_mRecAdUnitId, AdViewPosition.BottomCenter);
            return;
        }
        MRecStatus = AdUnitStatus.Destroyed;
        TalpexLogger.LogAlways("MREC ad is disabled", TalpexLogType.Info, Tag);
    }

    public void ShowMRecAd()
    {
        if (!CanShowView()) return;
        if (!VerifyConditions(StarterConfig.IsMRecAdsEnabled, _mRecAdUnitId)) return;
        Sdk.ShowMRec(_mRecAdUnitId);
        MRecStatus = AdUnitStatus.Showing;
    }

    public void HideMRecAd()
    {
        if (!CanShowView()) return;
        if (!VerifyConditions(StarterConfig.IsMRecAdsEnabled, _mRecAdUnitId)) return;
        Sdk.HideMRec(_mRecAdUnitId);
        MRecStatus = AdUnitStatus.Hidden;
    }

    public void DestroyMRecAd()
    {
        if (!VerifyConditions(StarterConfig.IsMRecAdsEnabled, _mRecAdUnitId)) return;
        Sdk.DestroyMRec(_mRecAdUnitId);
        MRecStatus = AdUnitStatus.Destroyed;
    }

    /// <summary>
    /// Shared check of the banner and MREC show and hide calls. Before initialization it logs an
    /// error; with ads off it answers false without a message.
    /// </summary>
    private bool CanShowView()
    {
        if (!IsInitialized)
        {
            TalpexLogger.LogAlways(NotInitializedMessage, TalpexLogType.Error, Tag);
            return false;
        }
        return !StarterConfig.IsAdsOff;
    }

    private void OnBannerLoaded(string unit, AdInfo info) => OnMain(() => TalpexLogger.Log("Banner ad loaded", Tag));
    private void OnBannerLoadFailed(string unit, AdError error) => OnMain(() => TalpexLogger.Log("Banner ad failed to load with error code: " + error.CodeName, Tag));
    private void OnBannerClicked(string unit, AdInfo info) => OnMain(() => TalpexLogger.Log("Banner ad clicked", Tag));
    private void OnBannerRevenuePaid(string unit, AdInfo info) => OnRevenuePaid(unit, info, AdType.Banner);

    public void ShowMediationDebugger() => Sdk.ShowMediationDebugger();

    // ---- user id -----------------------------------------------------------------------------------

    private void OnTalpexIdChanged(string oldId, string newId, string source)
    {
        TalpexLogger.Log("TalpexId changed from " + TalpexLogger.Id(oldId) + " to " + TalpexLogger.Id(newId) + " (source: " + source + ")", Tag);
        if (!IsInitialized)
        {
            TalpexLogger.Log("AppLovin MAX not initialized yet, user ID will be set during initialization", Tag);
            return;
        }
        try
        {
            // The user id and the "talpex_id" parameter hold the same value, first set in
            // StartWith, so they are updated together.
            Sdk.SetUserId(newId);
            Sdk.SetExtraParameter("talpex_id", newId);
            TalpexLogger.LogAlways("Updated AppLovin MAX user ID.", TalpexLogType.Info, Tag);
        }
        catch (Exception e)
        {
            TalpexLogger.LogError("Error updating AppLovin MAX user ID: " + e.Message, Tag);
            TalpexLogger.LogException(e, Tag);
        }
    }

    /// <summary>Runs a notification's handling on the main thread: at once when delivered there, else at the next drain.</summary>
    private void OnMain(Action handle)
    {
        if (MainThreadDispatcher.IsMainThread) handle();
        else Dispatcher.Enqueue(handle);
    }

    /// <summary>
    /// The field is set by StartWith before it subscribes to the service, so its notifications use
    /// the stored dispatcher; the lookup serves calls made earlier.
    /// </summary>
    private MainThreadDispatcher Dispatcher => _dispatcher ?? MainThreadDispatcher.Instance;
}

/// <summary>Registers the ad-mediation adapter before the first scene.</summary>
public static class ApplovinMaxLoader
{
    public static void Load()
    {
        TalpexLogger.Log("ApplovinMaxLoader Load");
        var adapter = new ApplovinMaxAdapter();
        // Attached before registration, so the ad unit ids and the frame call are set when
        // AdapterLoader receives the adapter.
        adapter.AttachHost(AdapterHost.For(ApplovinMaxAdapter.ObjectName));
        AdapterLoader.AddAdapter<IApplovinMaxAdapter>(adapter);
    }
}
