/*
 * Runs the sample screens on top of the SDK: a boot component that starts it and moves on to the
 * next scene, and the demo screen that drives its features. A Row turns its button's click into an
 * event carrying itself, and TalpexExample.OnClickRow picks the SDK call by comparing that row
 * with its fields. Both screens subscribe to the SDK's events before calling Talpex.Initialize, so
 * nothing raised during that call is missed. Log lines and rewarded-ad notices may come from other
 * threads, so they are queued and touch the UI only on the main thread.
 */
using System.Collections;
using System.Globalization;
using Drovane.Engine;
using Newtonsoft.Json;

namespace TalpexSdk.Samples;

/// <summary>The sample's remote-config record: the SDK's, with one key of its own.</summary>
public class ExampleRemoteConfig : RemoteConfigData
{
    /// <summary>
    /// Stays 1 when the JSON being read has no "background_music" key.
    /// </summary>
    [JsonProperty("background_music")] public int backgroundMusic { get; set; } = 1;
}

/// <summary>Holds the sample's remote values once the SDK is ready.</summary>
public static class TestGameManager
{
    /// <summary>
    /// A holder class gives the run's services one object to keep, so the getter and setter below
    /// reach the same value without a static field that would outlive the run.
    /// </summary>
    private sealed class Held
    {
        public ExampleRemoteConfig? Value;
    }

    /// <summary>The values of this run.</summary>
    public static ExampleRemoteConfig? RemoteConfigs
    {
        // Null until CheckRemoteConfigs stores a record, and also afterwards if the adapter
        // returned none.
        get => RunServices.Current.Get<Held>().Value;
        set => RunServices.Current.Get<Held>().Value = value;
    }
}

/// <summary>A row's label: the text on the row's own object.</summary>
public sealed class RowLabel : Component
{
    private UIText? _label;

    /// <summary>
    /// Looks only once, so the UIText must already be on the object when this component is added.
    /// Without one, Text reads null and SetText does nothing.
    /// </summary>
    protected override void OnCreate() => _label = GetComponent<UIText>();

    public string? Text => _label?.Text;

    public void SetText(string? text)
    {
        // A null text clears the label, so a value the SDK can't supply, such as a missing
        // advertising id, shows as an empty row.
        if (_label is not null) _label.Text = text ?? "";
    }
}

/// <summary>One row of the demo screen: its label, an optional text field and its button.</summary>
public sealed class Row : Component
{
    public RowLabel? rowLabel;
    /// <summary>
    /// Set only for the test bridge row; readers have to expect null.
    /// </summary>
    public UIInputField? inputField;
    public UIButton? button;

    /// <summary>
    /// Passes the row itself, so a single handler can serve all rows and tell them apart.
    /// </summary>
    public event Action<Row>? OnClick;

    /// <summary>How many listen to the row (one while the demo screen is open, none after).</summary>
    public int ListenerCount => OnClick?.GetInvocationList().Length ?? 0;

    public void Click() => OnClick?.Invoke(this);
}

/// <summary>A boot screen: starts the SDK and, once it is ready, replaces the loaded scenes with the next one.</summary>
public sealed class Splash : Component
{
    /// <summary>
    /// A build index, not a name: reordering the scenes in the build changes where the splash
    /// leads.
    /// </summary>
    public const int NextScene = 1;

    protected override void OnFirstFrame()
    {
        Subscribe(TalpexCallbacks.SdkInitializedEvent, OnTalpexInitialized);
        Talpex.Initialize();
    }

    public void OnTalpexInitialized()
    {
        // Done first, so a repeated ready event can't start the scene change twice.
        Unsubscribe(TalpexCallbacks.SdkInitializedEvent, OnTalpexInitialized);
        // A single-mode load: every loaded scene goes, then the next one comes.
        var loaded = new List<int>();
        // The indexes are copied before anything is unloaded, so unloading can't alter the
        // collection while it is being walked. Scenes with a negative build index are skipped,
        // because unloading goes by index, and they stay loaded.
        foreach (var scene in World.LoadedScenes) if (scene.BuildIndex >= 0) loaded.Add(scene.BuildIndex);
        foreach (int index in loaded) World.UnloadSceneAsync(index);
        World.LoadSceneAsync(NextScene);
    }
}

/// <summary>
/// The SDK demo screen: each row sends its "click" event and runs one SDK feature; a progress overlay covers
/// the screen while the SDK starts. What it subscribes to it leaves when the screen closes.
/// </summary>
public sealed class TalpexExample : Component
{
    public const string SceneName = "TalpexDemo";
    public const float HideDelay = 0.5f;
    private const string CmpTag = "CMP";

    /// <summary>
    /// Filled in by the scene builder. OnClickRow recognises a row by these references, so a field
    /// left null simply never matches a click.
    /// </summary>
    public Row? testBridge, consentStatus, idfa, alert, forceUpdate, privacyPopup, cmp, nakamaScene, bannerAd, loadInterAd,
        interAd, loadRwAd, rwAd, bannerHideAd, mRecAd, mRecHideAd, maxDebugger, appRating, offlineView;

    public Transform? logParent;
    public UIText? logText;
    public ScrollRect? logScroll;
    /// <summary>
    /// Touched only in Tick, which cuts it back to the newest LogLines entries. Other threads go
    /// through _incoming instead.
    /// </summary>
    public readonly List<string> logs = new();

    public GameObject? loadingContent;
    public UIImage? loadingImage;
    public UIText? loadingText;
    public UIButton? rewardButton;

    /// <summary>Lines kept in the on-screen log.</summary>
    public const int LogLines = 16;

    /// <summary>
    /// The rows this screen subscribed to, kept so that OnDestroyed can leave exactly those.
    /// </summary>
    private readonly List<Row> _rows = new();
    /// <summary>
    /// The handover from logging threads to Tick; take its lock for every access.
    /// </summary>
    private readonly Queue<string> _incoming = new();
    /// <summary>
    /// The adapter found in the first frame. Unsubscribing goes through this reference, so it
    /// reaches the same object even if Talpex offers another one later.
    /// </summary>
    private IApplovinMaxAdapter? _ads;
    private readonly Action _onInterstitialReady = static () => { };
    /// <summary>
    /// The handlers are made once in the constructor, so the same delegate is used each time one is
    /// added or removed.
    /// </summary>
    private readonly Action _onRewardedReady;
    private readonly Action<Row> _onClickRow;
    private readonly Action<Tag, float, float> _onProgress;
    private readonly Action _onReady;
    private readonly Action<LogLevel, string> _onLogWritten;
    private bool _logChanged;

    public TalpexExample()
    {
        _onRewardedReady = OnRewardedReady;
        _onClickRow = OnClickRow;
        _onProgress = OnLoadingProgress;
        _onReady = OnSdkInitialized;
        _onLogWritten = OnLogWritten;
    }

    /// <summary>
    /// Subscribes here and not in the first frame, so the lines written while the SDK starts are
    /// already caught.
    /// </summary>
    protected override void OnCreate() => Log.Written += _onLogWritten;

    protected override void OnFirstFrame()
    {
        World.Clock.TargetFrameRate = 60;
        if (loadingImage is not null) loadingImage.FillAmount = 0f;
        if (loadingText is not null) loadingText.Text = "";
        loadingContent?.SetActive(true);

        // Comes before Initialize, so the adapter knows which record type to use by the time
        // start-up begins.
        Talpex.FirebaseAdapter?.SetRemoteConfigClass(typeof(ExampleRemoteConfig));
        _ads = Talpex.ApplovinMaxAdapter;
        if (_ads is not null)
        {
            _ads.OnInterstitialAdReady += _onInterstitialReady;
            // The button takes the current state first, since an ad that is already loaded may not
            // be announced again; the event below covers one that becomes ready later.
            if (rewardButton is not null) rewardButton.Enabled = _ads.IsRewardedAdReady;
            _ads.OnRewardedAdReady += _onRewardedReady;
        }
        Subscribe(TalpexCallbacks.LoadingProgressEvent, _onProgress);
        Subscribe(TalpexCallbacks.SdkInitializedEvent, _onReady);
        Talpex.Initialize();

        // Searches the world for rows instead of listing the fields above, so a row added by the
        // builder is subscribed without a change here.
        World.FindAll(_rows);
        foreach (var row in _rows) row.OnClick += _onClickRow;

        // Shows the values as they are at this moment. The consent row is read again when it is
        // clicked; the advertising id is not.
        consentStatus?.rowLabel?.SetText(Talpex.GetConsentStatus());
        idfa?.rowLabel?.SetText(Talpex.GetAdvertisementId());
    }

    // The screen closes: nothing it subscribed to may reach it afterwards.
    protected override void OnDestroyed()
    {
        Log.Written -= _onLogWritten;
        if (_ads is not null)
        {
            _ads.OnInterstitialAdReady -= _onInterstitialReady;
            _ads.OnRewardedAdReady -= _onRewardedReady;
            _ads = null;
        }
        foreach (var row in _rows) row.OnClick -= _onClickRow;
        // Emptying the list drops the references to the closed screen's rows.
        _rows.Clear();
    }

    // May come on the ad service's own thread.
    private void OnRewardedReady() => MainThreadDispatcher.Instance.Enqueue(() =>
    {
        // The action runs later than the event, so the screen may have closed in between; the
        // pattern rejects both a missing and a destroyed button.
        if (rewardButton is { IsDestroyed: false }) rewardButton.Enabled = true;
    });

    public void OnLoadingProgress(Tag tag, float progress, float totalProgress)
    {
        // The bar follows the total over all adapters, while the text gives the share of the one
        // reporting.
        if (loadingImage is not null) loadingImage.FillAmount = totalProgress;
        if (loadingText is not null) loadingText.Text = ProgressText(tag, progress, totalProgress);
        TalpexLogger.Log(string.Format(CultureInfo.InvariantCulture, "adapter: {0}, progress: {1}, totalProgress: {2}", tag, progress, totalProgress));
    }

    /// <summary>
    /// The comparison allows an error of about one millionth, because a total added up in floats
    /// may miss 1 slightly: 0.9999999 counts as complete, 0.99999 does not. With progress 0.5 and
    /// total 0.25 the text is the tag followed by " is fetching... %50".
    /// </summary>
    public static string ProgressText(Tag tag, float progress, float totalProgress) =>
        MathF.Abs(totalProgress - 1f) <= 0.000001f * MathF.Max(1f, MathF.Abs(totalProgress))
            ? "COMPLETED!"
            : string.Format(CultureInfo.InvariantCulture, "{0} is fetching... %{1}", tag, progress * 100f);

    private void OnSdkInitialized()
    {
        TalpexLogger.Log("Done!");
        PrintInfo();
        CheckRemoteConfigs();
        // The ready event may arrive after the screen has closed. The log lines and the remote
        // record are still useful then, but a routine must not be started on a destroyed
        // component.
        if (!IsDestroyed) StartRoutine(HideAfterDelay());
    }

    // The ids are said to be there, never shown: the log may be read by anyone with the device.
    private static void PrintInfo()
    {
        TalpexLogger.Log("* Bundle ID: " + Talpex.BundleId);
        TalpexLogger.Log("* SDK Version: " + Talpex.GetSdkVersion());
        TalpexLogger.Log("* App Version: " + Talpex.GetAppVersion());
        TalpexLogger.Log("* App Build Number: " + Talpex.GetAppBuildNumber());
        TalpexLogger.Log("* IDFV: " + SocialTexts.Hidden(Talpex.VendorId));
        TalpexLogger.Log("* ClientId: " + SocialTexts.Hidden(Talpex.ClientId));
        TalpexLogger.Log("* TalpexId: " + SocialTexts.Hidden(Talpex.TalpexId));
        var consent = CmpService.Instance;
        TalpexLogger.Log(string.Format(CultureInfo.InvariantCulture, "* Has Supported CMP: {0}", consent.HasSupportedCmp));
        TalpexLogger.Log(string.Format(CultureInfo.InvariantCulture, "* IsGdpr: {0}", consent.IsGdpr));
        TalpexLogger.Log(string.Format(CultureInfo.InvariantCulture, "* CanShowAds: {0}", consent.CanShowAds));
        TalpexLogger.Log(string.Format(CultureInfo.InvariantCulture, "* CanShowPersonalizedAds: {0}", consent.CanShowPersonalizedAds));
    }

    private static void CheckRemoteConfigs()
    {
        // Without an adapter the held record is left as it was.
        if (Talpex.FirebaseAdapter is not { } firebase) return;
        // Relies on SetRemoteConfigClass having been given this same type in the first frame.
        TestGameManager.RemoteConfigs = firebase.GetRemoteConfigs<ExampleRemoteConfig>();
        if (TestGameManager.RemoteConfigs is { } record)
            TalpexLogger.Log(string.Format(CultureInfo.InvariantCulture, "interFreq: {0}", record.InterstitialFrequency));
    }

    private IEnumerator HideAfterDelay()
    {
        // Keeps the overlay up for half a second more, so the last status text can be read.
        yield return Wait.Seconds(HideDelay);
        Hide();
    }

    /// <summary>
    /// Only switches the overlay off, so calling it early or twice does no harm; the delayed call
    /// then finds it already hidden.
    /// </summary>
    public void Hide() => loadingContent?.SetActive(false);

    public void OnClickRow(Row row)
    {
        var label = row.rowLabel;
        // Sent for every row before its action runs, so rows with an empty branch below are
        // counted too. The message is the label as shown at the click: for the consent row that is
        // the status, not the caption "Consent:".
        Talpex.Event("click", -1, Params.New().Set("msg", label?.Text!).Map);
        // A row without an input field, or with no text in it, sends an empty string instead of
        // null.
        if (row == testBridge) Talpex.TestBridge(row.inputField?.Text ?? "");
        else if (row == consentStatus) row.rowLabel?.SetText(Talpex.GetConsentStatus());
        else if (row == idfa) { }
        else if (row == alert) Talpex.ShowPopup("Alert", "This is a native alert dialog!", "OK", null, null);
        else if (row == forceUpdate) Talpex.ShowPopup("Update Available", "You must update the game!", "Update", null, null);
        else if (row == privacyPopup) { }
        else if (row == cmp) CmpService.Instance.ShowCmp(OnConsentCompleted);
        else if (row == nakamaScene) LoadSocialDemo();
        else if (row == bannerAd) Talpex.ApplovinMaxAdapter?.ShowBannerAd();
        else if (row == loadInterAd) Talpex.ApplovinMaxAdapter?.LoadInterstitial();
        else if (row == interAd)
            Talpex.ApplovinMaxAdapter?.ShowInterstitialAd(ok => TalpexLogger.Log(string.Format(CultureInfo.InvariantCulture, "Interstitial ad result {0}", ok)),
                AdCategory.Upgrade, AdSource.InMeta, "run_speed_1");
        else if (row == loadRwAd) Talpex.ApplovinMaxAdapter?.LoadRewardedAd();
        else if (row == rwAd)
            Talpex.ApplovinMaxAdapter?.ShowRewardedAd(ok => TalpexLogger.Log(string.Format(CultureInfo.InvariantCulture, "Rewarded ad result {0}", ok)),
                AdCategory.Booster, AdSource.InLevel, "speed_factor_x2");
        else if (row == bannerHideAd) Talpex.ApplovinMaxAdapter?.HideBannerAd();
        else if (row == mRecAd) Talpex.ApplovinMaxAdapter?.ShowMRecAd();
        else if (row == mRecHideAd) Talpex.ApplovinMaxAdapter?.HideMRecAd();
        else if (row == maxDebugger) Talpex.ApplovinMaxAdapter?.ShowMediationDebugger();
        else if (row == appRating) AppRating.Instance.ShowRatingPopup();
        else if (row == offlineView) OfflinePlay.Show();
    }

    // Loaded over the demo, once: a second tap while it is open adds nothing.
    private void LoadSocialDemo()
    {
        int index = World.BuildIndexOf(NakamaExample.SceneName);
        // Three cases stop here: the build has no such scene, it is already open, or a load is
        // still running. The last needs its own check, because a scene that is still loading isn't
        // found among the loaded ones yet. Once the scene has been closed, the finished operation
        // no longer blocks a new load.
        if (index < 0 || World.GetLoadedScene(index) is not null || _socialLoad is { IsDone: false }) return;
        _socialLoad = World.LoadSceneAsync(index);
    }

    /// <summary>
    /// The latest load of the social demo, kept only to see whether it is still running; null
    /// before the first.
    /// </summary>
    private SceneOperation? _socialLoad;

    private static void OnConsentCompleted(CmpError? error)
    {
        // An error doesn't end the method: the consent state is still logged and passed on, since
        // earlier answers may apply even when the form failed.
        if (error is not null) TalpexLogger.LogError(error);
        // Read after the form has completed, so the lines below can be compared with those
        // PrintInfo wrote at start-up.
        var consent = CmpService.Instance;
        TalpexLogger.Log(string.Format(CultureInfo.InvariantCulture, "Has Supported CMP: {0}", consent.HasSupportedCmp), CmpTag);
        TalpexLogger.Log(string.Format(CultureInfo.InvariantCulture, "IsGdpr: {0}", consent.IsGdpr), CmpTag);
        TalpexLogger.Log(string.Format(CultureInfo.InvariantCulture, "CanShowAds: {0}", consent.CanShowAds), CmpTag);
        TalpexLogger.Log(string.Format(CultureInfo.InvariantCulture, "CanShowPersonalizedAds: {0}", consent.CanShowPersonalizedAds), CmpTag);
        TalpexLogger.Log(string.Format(CultureInfo.InvariantCulture, "CanTrackAnalytics: {0}", consent.CanTrackAnalytics), CmpTag);
        TalpexLogger.Log("Updating firebase user properties", CmpTag);
        // Comes last, once the player's answers are in, so that the properties are updated after
        // the consent change.
        Talpex.FirebaseAdapter?.UpdateUserProperties();
    }

    // The SDK's lines go to the on-screen log; they may be written on any thread.
    private void OnLogWritten(LogLevel level, string line)
    {
        // Leaves out what the engine or other code writes to the same log.
        if (!line.StartsWith(TalpexLogger.LogPrefix, StringComparison.Ordinal)) return;
        // A line of 110 characters is kept whole; one of 111 is cut to 110 and ends up as 113 with
        // the dots. Only the queue is touched here, as the label belongs to the main thread.
        lock (_incoming) _incoming.Enqueue(line.Length > 110 ? line[..110] + "..." : line);
    }

    protected override void Tick()
    {
        // The lock covers only the move into logs. Trimming and joining happen outside it, so a
        // logging thread doesn't wait for the text to be rebuilt.
        lock (_incoming)
        {
            if (_incoming.Count == 0 && !_logChanged) return;
            while (_incoming.Count > 0) logs.Add(_incoming.Dequeue());
        }
        // Drops the oldest lines first: with 16 kept and 5 new ones there are 21, so the first 5
        // go.
        if (logs.Count > LogLines) logs.RemoveRange(0, logs.Count - LogLines);
        _logChanged = false;
        if (logText is not null) logText.Text = string.Join("\n", logs);
    }
}
