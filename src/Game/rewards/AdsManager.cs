using System.Collections;
using Drovane.Engine;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.UI;
using MainThreadDispatcher = TalpexSdk.MainThreadDispatcher;

namespace Drovane.Game.Rewards;

/// <summary>
/// The game's single door to ads: the interstitial loop with its first-interstitial gate, the rewarded entry
/// point every rewarded button uses, the pause around every full-screen ad and the banner switch.
/// </summary>
public sealed class AdsManager : Component, IGameService, IRemoteSettable, ISaveData
{
    public static AdsManager? Instance => World.Service<AdsManager>();

    public const string RemoteKey = "inter_values";
    public const string SaveKey = "is_first_inter_showed";
    public const int RewardedPauseKey = 5124125;
    public const int InterstitialPauseKey = 215124;
    public const string NotReadyText = "Ad is not ready!";
    public const string SkippedText = "Ad skipped, no reward";
    public const string BypassedText = "ad bypassed";

    /// <summary>The adapter the ads go through; the SDK's when the scene sets none.</summary>
    public IAdMediation? adMediation;

    // Debug switches of the debug panel; a release build never starts with them on.
    public bool byPassRewarded;
    public bool byPassInter;

    private bool _isApplovinReady;
    private bool _isInit;
    private bool _isRemoteInit;
    private InterValues _interValues = InterValues.Defaults();
    private Routine? _interCor;
    private IAdMediation? _subscribed;

    // The run's ad state: a new run (or a world beside this one) starts without a banner shown.
    private sealed class RunState
    {
        public bool FirstInterShowed;
        public bool BannerActive;
    }

    private static RunState Run => RunServices.Current.Get<RunState>();

    public static bool IsFirstInterShowed
    {
        get => Run.FirstInterShowed;
        private set => Run.FirstInterShowed = value;
    }

    public static bool isBannerCurrentlyActive
    {
        get => Run.BannerActive;
        private set => Run.BannerActive = value;
    }
    public static event Action? OnFirstInterShowed { add => FirstInterShowed.Add(value); remove => FirstInterShowed.Remove(value); }
    public static readonly EventSlot<Action> FirstInterShowed = new(nameof(OnFirstInterShowed));
    public static event Action? OnInterShowed { add => InterShowed.Add(value); remove => InterShowed.Remove(value); }
    public static readonly EventSlot<Action> InterShowed = new(nameof(OnInterShowed));

    public string RemoteDataKey => RemoteKey;
    public string DataKey => SaveKey;

    public bool CanShowInter => _isApplovinReady;

    /// <summary>
    /// A rewarded ad would play now: the network is up and has one loaded. Offers that are paid only with an ad
    /// hide their ad button while this is false. With no manager at all a rewarded call succeeds, so it reads true.
    /// </summary>
    public static bool CanShowRewarded => Instance is not { } m
        || m.byPassRewarded
        || (m._isApplovinReady && m.Mediation is { IsInitialized: true, IsRewardedAdReady: true });
    public InterValues Values => _interValues;

    private IAdMediation Mediation => adMediation ??= CreateDefaultMediation();

    /// <summary>The one place the adapter is chosen: the SDK's ad mediation, or none at all when the SDK has not registered it.</summary>
    private static IAdMediation CreateDefaultMediation() =>
        TalpexSdk.Talpex.ApplovinMaxAdapter is { } adapter ? new SdkAdMediation(adapter) : new NoAdMediation();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
#if !DEBUG
        byPassRewarded = false;
        byPassInter = false;
#endif
        LoadRemoteData();
        LoadData();
        _isInit = true;
        var mediation = Mediation;
        // An outcome reported before the manager existed is heard here, whatever its success.
        if (mediation.IsInitialized || mediation.IsFinishedInitialization) HandleFirstApplovinInit();
        else
        {
            _subscribed = mediation;
            mediation.OnInitialized += OnMediationInitialized;
        }
    }

    protected override void OnDestroyed()
    {
        if (_subscribed is not null) _subscribed.OnInitialized -= OnMediationInitialized;
        _subscribed = null;
        base.OnDestroyed();
    }

    private void OnMediationInitialized(bool success)
    {
        if (_subscribed is not null) _subscribed.OnInitialized -= OnMediationInitialized;
        _subscribed = null;
        // The outcome may come on the mediation's thread.
        MainThreadDispatcher.Instance.Enqueue(() => { if (!IsDestroyed) HandleFirstApplovinInit(); });
    }

    private void HandleFirstApplovinInit()
    {
        if (GameSceneManager.CurrentScene.IsPlayableScene())
        {
            _isApplovinReady = true;
            ResetInterSeq();
            return;
        }
        Unsubscribe(GameSceneManager.SceneLoaded, OnSceneLoadedForReadiness);
        Subscribe(GameSceneManager.SceneLoaded, OnSceneLoadedForReadiness);
    }

    private void OnSceneLoadedForReadiness(SceneType scene)
    {
        if (!scene.IsPlayableScene()) return;
        Unsubscribe(GameSceneManager.SceneLoaded, OnSceneLoadedForReadiness);
        HandleFirstApplovinInit();
    }

    public void LoadRemoteData()
    {
        _interValues = RemoteManager.TryGetRemoteObject<InterValues>(RemoteKey, out var remote) && remote is not null ? remote : InterValues.Defaults();
        _interValues.interFreqPerBankType ??= InterValues.DefaultFreqMap();
        _isRemoteInit = true;
    }

    public void LoadData() => IsFirstInterShowed = World.Saves.KeyExists(SaveKey) && World.Saves.Load(SaveKey, false);

    public void SaveData() => World.Saves.Save(SaveKey, IsFirstInterShowed);

    public void ResetInterSeq()
    {
        if (!GameObject.ActiveInHierarchy) return;
        this.ResetCoroutine(ref _interCor, HandleInter());
    }

    // ---- interstitial loop ---------------------------------------------------------------------------

    private IEnumerator HandleInter()
    {
        while (!_isInit || !_isApplovinReady) yield return StaticWaits.OneSecond;
        while (!IsInterScene(GameSceneManager.CurrentScene)) yield return StaticWaits.OneSecond;
        if (!IsFirstInterShowed)
        {
            bool wasClosed = GetFirstInterCondition();
            while (GetFirstInterCondition()) yield return StaticWaits.TwoSeconds;
            if (wasClosed) yield return StaticWaits.OneSecond;
        }
        float interval = InterRules.Interval(_interValues, GameSceneManager.CurrentScene, IsFirstInterShowed, BankTransitionManager.GetCurrentBank());
        yield return _interValues.useRealTimeForInterFreq ? Wait.RealSeconds(interval) : Wait.Seconds(interval);
        // An ad on screen holds the cycle: asking now would take the rewarded ad's completion away from it.
        while (IsInterBlocked()) yield return StaticWaits.OneSecond;
        ShowInterstitialAd(OnInterAdActionComplete);
    }

    private static bool IsInterScene(SceneType scene) => scene.IsPlayableScene() || scene == SceneType.DigiMerge;

    private static bool IsCameraLooking => CameraManager.IsCameraLooking && !GameSceneManager.IsAnySideSceneOpened;

    private bool IsInterBlocked() =>
        UIManager.IsAnyNonConflictAbleContentsOpened || IsCameraLooking || GameManager.IsScreenBlocked
        || Mediation.IsAnyAdShowing || GameManager.IsPausedBy(RewardedPauseKey) || GameManager.IsPausedBy(InterstitialPauseKey);

    private void OnInterAdActionComplete(bool success)
    {
        if (success)
        {
            if (!IsFirstInterShowed)
            {
                IsFirstInterShowed = true;
                SaveData();
                FirstInterShowed.In(World)?.Invoke();
            }
            InterShowed.In(World)?.Invoke();
        }
        ResetInterSeq();
    }

    /// <summary>True while the first interstitial of the install must still wait.</summary>
    public bool GetFirstInterCondition() => InterRules.IsFirstInterGateClosed(_interValues, CurrentGateState());

    private InterGateState CurrentGateState()
    {
        var buildings = BuildingManager.Instance;
        var required = _interValues.requiredBuildingToFirstInter;
        var building = buildings?.GetBuilding(required);
        return new InterGateState(
            IsInit: _isInit,
            IsRemoteInit: _isRemoteInit,
            IsAnyNonConflictContentOpen: UIManager.IsAnyNonConflictAbleContentsOpened,
            IsCameraLooking: CameraManager.IsCameraLooking,
            IsSideSceneOpen: GameSceneManager.IsAnySideSceneOpened,
            IsScreenBlocked: GameManager.IsScreenBlocked,
            IsTutorialDone: TutorialManager.IsTutorialDone,
            PlayerLevel: XpManager.CurrentLevel,
            IsPlayableSceneLoaded: GameSceneManager.IsAnyPlayableSceneLoaded(),
            HasBuildingManager: buildings is not null,
            HasRequiredBuilding: building is not null,
            IsRequiredBuildingUnlocked: building is { IsUnlocked: true });
    }

    // ---- requests ------------------------------------------------------------------------------------

    /// <summary>
    /// The rewarded entry point; <paramref name="onComplete"/> gets true when the reward is earned. A world
    /// without the ad policy (a screen or a building on its own) has no ad network: there the ad counts as watched.
    /// </summary>
    public static void ShowRewardedAd(Action<bool>? onComplete)
    {
        var m = Instance;
        if (m is null)
        {
            onComplete?.Invoke(true);
            return;
        }
        if (m.byPassRewarded)
        {
            Feedback(BypassedText);
            m.OnRewardedAdActionComplete(onComplete, true, wasShown: true);
            return;
        }
        if (m._isApplovinReady) ShowRewardedWithoutControls(onComplete);
        else m.OnRewardedAdActionComplete(onComplete, false, wasShown: false);
    }

    /// <summary>The ad with pause and hand-over, without the bypass and readiness checks.</summary>
    public static void ShowRewardedWithoutControls(Action<bool>? onComplete)
    {
        var m = Instance;
        if (m is null) { onComplete?.Invoke(false); return; }
        var mediation = m.Mediation;
        // A failed or missing adapter never pauses: nothing would come back to resume.
        if (!mediation.IsInitialized)
        {
            m.OnRewardedAdActionComplete(onComplete, false, wasShown: false);
            return;
        }
        bool wasReady = mediation.IsRewardedAdReady;
        GameManager.PauseGame(RewardedPauseKey);
        HapticManager.SetApplicationFocus(false);
        var handOver = new OnceHandOver(x =>
        {
            AudioSessionHandler.ResetAudio();
            GameManager.ResumeGame(RewardedPauseKey);
            HapticManager.SetApplicationFocus(true);
            if (!m.IsDestroyed) m.OnRewardedAdActionComplete(onComplete, x, wasReady);
            else onComplete?.Invoke(x);
        });
        try
        {
            mediation.ShowRewardedAd(handOver.Post);
        }
        catch (Exception e)
        {
            Log.Exception(e, "rewarded ad request");
            handOver.Post(false);
        }
    }

    private void OnRewardedAdActionComplete(Action<bool>? onComplete, bool x, bool wasShown)
    {
        if (x) ResetInterSeq();
        else Feedback(wasShown ? SkippedText : NotReadyText);
        onComplete?.Invoke(x);
    }

    public static void ShowInterstitialAd(Action<bool>? onComplete)
    {
        var m = Instance;
        if (m is null) { onComplete?.Invoke(false); return; }
        if (m.byPassInter)
        {
            Feedback(BypassedText);
            onComplete?.Invoke(true);
            return;
        }
        if (m.CanShowInter) ShowInterWithoutControls(x => onComplete?.Invoke(x));
        else onComplete?.Invoke(false);
    }

    public static void ShowInterWithoutControls(Action<bool>? onComplete)
    {
        var m = Instance;
        if (m is null) { onComplete?.Invoke(false); return; }
        var mediation = m.Mediation;
        if (!mediation.IsInitialized)
        {
            onComplete?.Invoke(false);
            return;
        }
        HapticManager.SetApplicationFocus(false);
        GameManager.PauseGame(InterstitialPauseKey);
        var handOver = new OnceHandOver(x =>
        {
            AudioSessionHandler.ResetAudio();
            GameManager.ResumeGame(InterstitialPauseKey);
            HapticManager.SetApplicationFocus(true);
            onComplete?.Invoke(x);
        });
        try
        {
            mediation.ShowInterstitialAd(handOver.Post);
        }
        catch (Exception e)
        {
            Log.Exception(e, "interstitial request");
            handOver.Post(false);
        }
    }

    public static void ShowBannerAd()
    {
        var m = Instance;
        if (m is null || !IsFirstInterShowed || isBannerCurrentlyActive || !m._isApplovinReady || !m.Mediation.IsInitialized) return;
        isBannerCurrentlyActive = true;
        m.Mediation.ShowBannerAd();
    }

    public static void HideBannerAd()
    {
        var m = Instance;
        if (m is null || !isBannerCurrentlyActive || !m.Mediation.IsInitialized) return;
        isBannerCurrentlyActive = false;
        m.Mediation.HideBannerAd();
    }

    private static void Feedback(string text) => UIManager.Instance?.uiTextFeedBacker?.ShowFeedback(text, null, 55f);

    /// <summary>
    /// Takes the adapter's result on any thread and runs the rest once, on the main thread at the
    /// dispatcher's next drain; a second result for the same request is dropped.
    /// </summary>
    private sealed class OnceHandOver(Action<bool> onMainThread)
    {
        private int _posted;

        public void Post(bool result)
        {
            if (Interlocked.Exchange(ref _posted, 1) == 1) return;
            MainThreadDispatcher.Instance.Enqueue(() => onMainThread(result));
        }
    }
}
