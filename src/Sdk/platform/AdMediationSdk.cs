/*
 * Simulates an ad service on the desktop, so game code can load, show and earn from ads. A load
 * request waits in a list until Tick finds it due; random draws then settle its outcome, and a
 * loaded full-screen ad stays in the ready table until Show uses it up. Show builds an
 * AdOverlayView, which counts down and reports rewards, clicks and closing back to AdMediationSdk.
 * Banners and MRECs are ViewAd strips that are switched on and off instead. Outcomes reach
 * subscribers through the event objects, on the thread that Deliver chooses. Set the key and
 * subscribe before calling InitializeSdk.
 */
using System.Globalization;
using System.Numerics;
using Drovane.Engine;
using Newtonsoft.Json;

namespace TalpexSdk.Platform;

/// <summary>What the mediation service tells about one ad: revenue in USD and where it came from.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string NetworkPlacement, string Placement,
    string CreativeIdentifier, double Revenue);

/// <summary>A mediation failure: a code, its name and a message.</summary>
public sealed record AdError(int Code, string CodeName, string Message)
{
    /// <summary>
    /// FinishLoad picks this when its second draw is at or above fillRate.
    /// </summary>
    public static readonly AdError NoFill = new(204, "NoFill", "No ad to show right now.");
    /// <summary>
    /// FinishLoad picks this when its first draw falls below loadFailureRate; the fill is then not
    /// drawn.
    /// </summary>
    public static readonly AdError NetworkError = new(-1000, "NetworkError", "The ad network could not be reached.");
    /// <summary>
    /// Sent when a loaded ad cannot go up, because another is on screen or the showFailureRate draw
    /// went against it. The loaded ad is used up all the same.
    /// </summary>
    public static readonly AdError DisplayFailed = new(-4205, "AdDisplayFailedError", "The ad could not be displayed.");
    /// <summary>
    /// Sent when Show finds no entry for the unit in the ready table, so a load has to finish
    /// first.
    /// </summary>
    public static readonly AdError NotReady = new(-24, "AdNotReady", "No ad is loaded for this unit.");
}

public readonly record struct AdReward(string Label, int Amount);

public enum AdViewPosition
{
    BottomCenter = 0,
}

/// <summary>The stand-in's switches; read from "ad-mediation.json" in the data folder.</summary>
public sealed class AdMediationOptions
{
    public const string FileName = "ad-mediation.json";

    /// <summary>The share of loads that find an ad (0 to 1); the rest fail with no fill.</summary>
    public float fillRate = 1f;

    /// <summary>The share of loads that fail with a network error, drawn before the fill.</summary>
    public float loadFailureRate;

    /// <summary>The share of shows that fail to display.</summary>
    public float showFailureRate;

    /// <summary>The share of rewarded ads the viewer leaves before the end: they close half-way without a reward.</summary>
    public float skipRate;

    /// <summary>Deliver the notifications on a worker thread, as a real mediation service may.</summary>
    public bool offThreadCallbacks;

    /// <summary>Real seconds a load takes.</summary>
    public float loadSeconds = 0.5f;

    /// <summary>Real seconds a full-screen ad runs before it can be closed (and a rewarded one pays).</summary>
    public float adSeconds = 5f;

    /// <summary>
    /// Paid per impression, so 0.012 makes 12 USD over 1,000 interstitials. MREC units are paid at
    /// bannerRevenue too, as NewInfo gives them no rate of their own.
    /// </summary>
    public double interstitialRevenue = 0.012;
    public double rewardedRevenue = 0.025;
    public double bannerRevenue = 0.0004;

    /// <summary>
    /// Falls back to the defaults instead of stopping the game: a missing file, a file holding only
    /// JSON null and one that cannot be read or parsed give a new options object. Only the
    /// unreadable case logs a warning.
    /// </summary>
    internal static AdMediationOptions Read(string dataPath)
    {
        var path = Path.Combine(dataPath, FileName);
        if (!File.Exists(path)) return new();
        try
        {
            return JsonConvert.DeserializeObject<AdMediationOptions>(File.ReadAllText(path), JsonConventions.Create()) ?? new();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{FileName} is unreadable ({e.Message}); the ad service runs with its defaults.");
            return new();
        }
    }
}

/// <summary>The notifications of one full-screen unit kind, each with the unit id.</summary>
public sealed class FullscreenAdEvents
{
    /// <summary>
    /// One object serves all units of its kind, so a handler has to check the unit id it is given.
    /// With offThreadCallbacks on, handlers run on a worker thread.
    /// </summary>
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdError>? OnAdLoadFailedEvent;
    public event Action<string, AdError, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    /// <summary>
    /// Raised through OnRewardEarned when the countdown ends, before the hidden event of the same
    /// ad. An ad that is skipped or left early is hidden without it.
    /// </summary>
    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;

    internal void Loaded(string unit, AdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);
    internal void LoadFailed(string unit, AdError error) => OnAdLoadFailedEvent?.Invoke(unit, error);
    internal void DisplayFailed(string unit, AdError error, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(unit, error, info);
    internal void Hidden(string unit, AdInfo info) => OnAdHiddenEvent?.Invoke(unit, info);
    internal void Clicked(string unit, AdInfo info) => OnAdClickedEvent?.Invoke(unit, info);
    internal void RevenuePaid(string unit, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);
    internal void ReceivedReward(string unit, AdReward reward, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(unit, reward, info);
}

/// <summary>The notifications of a banner or MREC unit.</summary>
public sealed class ViewAdEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdError>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    internal void Loaded(string unit, AdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);
    internal void LoadFailed(string unit, AdError error) => OnAdLoadFailedEvent?.Invoke(unit, error);
    internal void Clicked(string unit, AdInfo info) => OnAdClickedEvent?.Invoke(unit, info);
    internal void RevenuePaid(string unit, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);
}

/// <summary>
/// Desktop stand-in of the ad-mediation service. Full-screen ads are drawn as an overlay above everything,
/// counting down in real time (the game beneath is frozen), closed by a click; banner and MREC units are
/// strips at the bottom centre. Fill, failure and skip rates are drawn from the world's random source.
/// </summary>
public sealed class AdMediationSdk : Component, IRunService
{
    public const string ObjectName = "AdMediationSdk";
    private const string Network = "DesktopHouseAds";

    /// <summary>
    /// Loaded full-screen ads by unit id, at most one per unit. FinishLoad adds or replaces an
    /// entry and Show takes it out. The ad type is not part of the key, so one id must serve one
    /// kind of ad.
    /// </summary>
    private readonly Dictionary<string, AdInfo> _ready = new(StringComparer.Ordinal);
    /// <summary>
    /// Requests still waiting, at most one per unit; Due is a time on World.Clock.RealTime, not a
    /// remaining duration.
    /// </summary>
    private readonly List<(string Unit, AdType Type, float Due)> _loads = new();
    private readonly Dictionary<string, string> _extraParameters = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ViewAd> _views = new(StringComparer.Ordinal);
    private int _creative;
    /// <summary>
    /// Guards the replacement of _delivered, so two callers cannot chain on the same last task and
    /// lose their order.
    /// </summary>
    private readonly object _deliveryGate = new();
    /// <summary>
    /// The last queued notification. The next one is chained after it, which keeps worker-thread
    /// delivery in order.
    /// </summary>
    private Task _delivered = Task.CompletedTask;
    // A stream of its own, so that ads never shift the game's draws.
    private Rng _random = null!;

    /// <summary>The service of this run; made when there is none.</summary>
    public static AdMediationSdk Instance =>
        World.Current.Services.Find<AdMediationSdk>() ?? new GameObject(ObjectName).AddComponent<AdMediationSdk>();

    /// <summary>
    /// Pending loads, ready ads and event subscriptions live in this component, so losing it with a
    /// scene would lose them too.
    /// </summary>
    bool IRunService.KeepAcrossScenes => true;

    /// <summary>
    /// Read at each use, so a change counts from the next draw. A waiting load keeps its due time,
    /// and an overlay on screen keeps its duration.
    /// </summary>
    public AdMediationOptions Options { get; set; } = new();

    public FullscreenAdEvents Interstitial { get; } = new();
    public FullscreenAdEvents Rewarded { get; } = new();
    public ViewAdEvents Banner { get; } = new();
    public ViewAdEvents MRec { get; } = new();

    public event Action<bool>? OnSdkInitializedEvent;

    /// <summary>
    /// Written inside the delivered notification, just before the event, so a handler already sees
    /// the new value.
    /// </summary>
    public bool IsInitialized { get; private set; }
    public string SdkKey { get; private set; } = "";
    public string UserId { get; private set; } = "";
    public bool VerboseLogging { get; private set; }
    public bool CreativeDebugger { get; private set; }
    public IReadOnlyDictionary<string, string> ExtraParameters => _extraParameters;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdOverlayView? Showing { get; private set; }

    public bool IsMediationDebuggerShown { get; private set; }

    /// <summary>
    /// Replaces Options with the file's values, so options set by code must be set after this. The
    /// seed is the world's start seed XORed with a constant, which gives a different seed without
    /// taking a draw from the world's own source.
    /// </summary>
    protected override void OnCreate()
    {
        Options = AdMediationOptions.Read(World.DataPath);
        _random = new Rng(World.Random.StartSeed ^ 0x5EED);
    }

    /// <summary>
    /// Null becomes an empty string, so InitializeSdk can read the length without a null check.
    /// </summary>
    public void SetSdkKey(string key) => SdkKey = key ?? "";
    public void SetUserId(string id) => UserId = id ?? "";
    public void SetExtraParameter(string name, string value) => _extraParameters[name] = value;
    public void SetVerboseLogging(bool on) => VerboseLogging = on;
    public void SetCreativeDebuggerEnabled(bool on) => CreativeDebugger = on;
    public void ShowMediationDebugger() => IsMediationDebuggerShown = true;

    /// <summary>Starts the service; a key is all it needs. The outcome comes a frame later.</summary>
    public void InitializeSdk()
    {
        // Taken at the call, so a key set afterwards does not change this outcome. With
        // offThreadCallbacks off, the handlers run before this method returns.
        bool success = SdkKey.Length > 0;
        Deliver(() =>
        {
            IsInitialized = success;
            OnSdkInitializedEvent?.Invoke(success);
        });
    }

    // ---- full-screen units -------------------------------------------------------------------------

    public void LoadInterstitial(string unit) => Load(unit, AdType.Interstitial);
    public void LoadRewardedAd(string unit) => Load(unit, AdType.Rewarded);
    /// <summary>
    /// Readiness needs both a successful start and a finished load. Loads themselves are accepted
    /// before the start, so an ad can be waiting when IsInitialized turns true.
    /// </summary>
    public bool IsInterstitialReady(string unit) => IsInitialized && _ready.ContainsKey(unit);
    public bool IsRewardedAdReady(string unit) => IsInitialized && _ready.ContainsKey(unit);
    public void ShowInterstitial(string unit) => Show(unit, AdType.Interstitial);
    public void ShowRewardedAd(string unit) => Show(unit, AdType.Rewarded);

    /// <summary>
    /// Only queues the request; Tick finishes it. An empty unit id, or a unit that already has a
    /// request waiting, is ignored without a notification. For example, a request at real time 10
    /// with loadSeconds 0.5 is due at 10.5 and ends on the first tick at or after that.
    /// </summary>
    private void Load(string unit, AdType type)
    {
        if (string.IsNullOrEmpty(unit)) return;
        foreach (var pending in _loads)
            if (pending.Unit == unit) return;
        _loads.Add((unit, type, World.Clock.RealTime + Options.loadSeconds));
    }

    protected override void Tick()
    {
        if (_loads.Count == 0) return;
        float now = World.Clock.RealTime;
        // Runs backwards so that RemoveAt does not shift entries still to be visited. Among
        // requests due in the same tick, the latest added therefore finishes first.
        for (int i = _loads.Count - 1; i >= 0; i--)
        {
            var (unit, type, due) = _loads[i];
            if (due > now) continue;
            // Removed before finishing, because a handler may ask for the same unit again at once
            // and Load would ignore it as a duplicate. The new entry goes to the end of the list
            // and waits for a later tick.
            _loads.RemoveAt(i);
            FinishLoad(unit, type);
        }
    }

    private void FinishLoad(string unit, AdType type)
    {
        var random = _random;
        // Draws up to twice, and the second only if the first did not fail. With loadFailureRate
        // 0.1 and fillRate 0.8, a first draw of 0.05 is a network error; 0.5 followed by 0.85 is
        // no fill, and 0.5 followed by 0.3 loads.
        AdError? error = random.Value < Options.loadFailureRate ? AdError.NetworkError
            : random.Value >= Options.fillRate ? AdError.NoFill : null;
        var events = EventsOf(type);
        if (error is not null)
        {
            if (events is not null) Deliver(() => events.LoadFailed(unit, error));
            else if (ViewEventsOf(type) is { } view) Deliver(() => view.LoadFailed(unit, error));
            return;
        }
        var info = NewInfo(unit, type);
        if (events is not null)
        {
            // Stored before the notification, so a handler can show the ad straight away. Banner
            // and MREC loads are not stored, as their strips already exist.
            _ready[unit] = info;
            Deliver(() => events.Loaded(unit, info));
        }
        else if (ViewEventsOf(type) is { } view) Deliver(() => view.Loaded(unit, info));
    }

    /// <summary>
    /// Takes the ad out of the ready table first, so each load allows one attempt, even if the
    /// display then fails. Only full-screen types may be passed, because EventsOf returns null for
    /// the others.
    /// </summary>
    private void Show(string unit, AdType type)
    {
        var events = EventsOf(type)!;
        if (!_ready.Remove(unit, out var info))
        {
            // The failure event needs an AdInfo even though nothing was loaded, so one is made
            // here; it uses up a creative number.
            var none = NewInfo(unit, type);
            Deliver(() => events.DisplayFailed(unit, AdError.NotReady, none));
            return;
        }
        // An ad already on screen settles the matter without a draw, so the random stream does not
        // advance in that case.
        if (Showing is not null || _random.Value < Options.showFailureRate)
        {
            Deliver(() => events.DisplayFailed(unit, AdError.DisplayFailed, info));
            return;
        }
        // Drawn only for rewarded ads. With skipRate 0.2, a draw of 0.1 makes the viewer leave
        // half-way.
        bool leavesEarly = type == AdType.Rewarded && _random.Value < Options.skipRate;
        // Set before the revenue notification, so a handler that tries to show another ad finds
        // the screen taken.
        Showing = AdOverlayView.Build(TalpexUI.Instance.Canvas.Transform, this, unit, type, info, Options.adSeconds, leavesEarly);
        // The impression is paid as the ad appears.
        Deliver(() => events.RevenuePaid(unit, info));
    }

    internal void OnRewardEarned(AdOverlayView view) =>
        Deliver(() => Rewarded.ReceivedReward(view.Unit, new AdReward("reward", 1), view.Info));

    internal void OnOverlayClicked(AdOverlayView view)
    {
        var events = EventsOf(view.Type)!;
        Deliver(() => events.Clicked(view.Unit, view.Info));
    }

    /// <summary>
    /// Reached once per overlay, as Close guards against repeats. Showing is cleared before the
    /// hidden event, so a handler may show the next ad from inside it.
    /// </summary>
    internal void OnOverlayClosed(AdOverlayView view)
    {
        if (Showing == view) Showing = null;
        var events = EventsOf(view.Type)!;
        Deliver(() => events.Hidden(view.Unit, view.Info));
    }

    // ---- banner and MREC ---------------------------------------------------------------------------

    public void CreateBanner(string unit, AdViewPosition position) => CreateView(unit, AdType.Banner);
    /// <summary>
    /// Does nothing for a unit that was not created or is already destroyed.
    /// </summary>
    public void SetBannerExtraParameter(string unit, string name, string value) => ViewOf(unit)?.Extra(name, value);
    public void SetBannerBackgroundColor(string unit, Rgba color) => ViewOf(unit)?.Background(color);
    public void ShowBanner(string unit) => SetViewShown(unit, true);
    public void HideBanner(string unit) => SetViewShown(unit, false);
    public void DestroyBanner(string unit) => DestroyView(unit);

    public void CreateMRec(string unit, AdViewPosition position) => CreateView(unit, AdType.MRec);
    public void ShowMRec(string unit) => SetViewShown(unit, true);
    public void HideMRec(string unit) => SetViewShown(unit, false);
    public void DestroyMRec(string unit) => DestroyView(unit);

    /// <summary>The banner or MREC of the unit, if created.</summary>
    public ViewAd? ViewOf(string unit) => _views.TryGetValue(unit, out var v) ? v : null;

    /// <summary>
    /// A second create with the same id is ignored, even for the other kind, since banners and
    /// MRECs share one table. The strip starts hidden and its load is queued at once, but showing
    /// it does not wait for that load.
    /// </summary>
    private void CreateView(string unit, AdType type)
    {
        if (string.IsNullOrEmpty(unit) || _views.ContainsKey(unit)) return;
        _views[unit] = ViewAd.Build(TalpexUI.Instance.Canvas.Transform, unit, type);
        Load(unit, type);
    }

    /// <summary>
    /// Pays an impression only when the strip goes from hidden to shown. Show, show, hide, show
    /// therefore pays twice, each time with a new AdInfo.
    /// </summary>
    private void SetViewShown(string unit, bool shown)
    {
        if (ViewOf(unit) is not { } view) return;
        bool wasShown = view.IsShown;
        view.GameObject.SetActive(shown);
        if (!shown || wasShown) return;
        var info = NewInfo(unit, view.Type);
        var events = ViewEventsOf(view.Type)!;
        Deliver(() => events.RevenuePaid(unit, info));
    }

    /// <summary>
    /// Taking the unit out of the table lets the same id be created again.
    /// </summary>
    private void DestroyView(string unit)
    {
        if (!_views.Remove(unit, out var view)) return;
        view.GameObject.Destroy();
    }

    // ---- delivery ----------------------------------------------------------------------------------

    // Off the main thread, one after another in the order they happened: a reward never comes after its ad has closed.
    private void Deliver(Action notify)
    {
        // Handlers run on the caller's thread before Deliver returns, so callers finish their own
        // state changes first and an exception in a handler reaches them.
        if (!Options.offThreadCallbacks)
        {
            notify();
            return;
        }
        // TaskContinuationOptions.None runs the next notification even if the one before it threw.
        // TaskScheduler.Default puts the work on the thread pool, whatever scheduler the caller
        // runs under.
        lock (_deliveryGate) _delivered = _delivered.ContinueWith(_ => notify(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>
    /// Null marks a banner or MREC; FinishLoad uses that to tell the two families apart.
    /// </summary>
    private FullscreenAdEvents? EventsOf(AdType type) => type switch
    {
        AdType.Interstitial => Interstitial,
        AdType.Rewarded => Rewarded,
        _ => null,
    };

    private ViewAdEvents? ViewEventsOf(AdType type) => type switch
    {
        AdType.Banner => Banner,
        AdType.MRec => MRec,
        _ => null,
    };

    /// <summary>
    /// Each call takes a new creative number, starting at 1. A first interstitial gets format
    /// "INTER", placement "house-inter", creative "creative-1" and 0.012 USD by default.
    /// </summary>
    private AdInfo NewInfo(string unit, AdType type)
    {
        var o = Options;
        double revenue = type switch
        {
            AdType.Interstitial => o.interstitialRevenue,
            AdType.Rewarded => o.rewardedRevenue,
            _ => o.bannerRevenue,
        };
        string format = type switch
        {
            AdType.Interstitial => "INTER",
            AdType.Rewarded => "REWARDED",
            AdType.Banner => "BANNER",
            _ => "MREC",
        };
        var creative = "creative-" + (++_creative).ToString(CultureInfo.InvariantCulture);
        return new AdInfo(unit, format, Network, "house-" + format.ToLowerInvariant(), "", creative, revenue);
    }
}

/// <summary>
/// A full-screen ad on screen: it counts down in real time, then offers its close button; a rewarded ad
/// pays as its countdown ends and can be skipped (closed without a reward) before that.
/// </summary>
public sealed class AdOverlayView : Component
{
    private AdMediationSdk _sdk = null!;
    private float _remaining;
    private bool _leavesEarly;
    /// <summary>
    /// Seconds until the simulated viewer leaves, starting at half the ad's length; it counts only
    /// when _leavesEarly is set.
    /// </summary>
    private float _leaveAt;
    private UIText _countdown = null!;
    /// <summary>
    /// The second now on the label; -1 matches no real value, so the first tick writes the text.
    /// </summary>
    private int _shownSecond = -1;
    private bool _closed;

    public string Unit { get; private set; } = "";
    public AdType Type { get; private set; }
    public AdInfo Info { get; private set; } = null!;

    /// <summary>Closes the ad; shown once it has run (for a rewarded ad, after it paid).</summary>
    public UIButton CloseButton { get; private set; } = null!;

    /// <summary>Closes a rewarded ad before its end, without a reward; none on an interstitial.</summary>
    public UIButton? SkipButton { get; private set; }

    /// <summary>The ad's body; a press on it is a click on the ad.</summary>
    public UIButton Body { get; private set; } = null!;

    public bool HasRewarded { get; private set; }

    /// <summary>
    /// Counts down until the time is up, then pays the reward and swaps the buttons once. Unscaled
    /// time keeps the ad running while the game's clock is stopped.
    /// </summary>
    protected override void Tick()
    {
        if (_closed) return;
        float dt = World.Clock.UnscaledDeltaTime;
        _remaining -= dt;
        if (_leavesEarly)
        {
            _leaveAt -= dt;
            // Checked before the end of the countdown, so a long frame cannot pay a viewer who
            // leaves. With a 5 second ad, one 6 second frame brings both timers below zero, and
            // the ad closes without a reward.
            if (_leaveAt <= 0f)
            {
                Close();
                return;
            }
        }
        if (_remaining > 0f)
        {
            // The text changes once a second, not every frame.
            int second = (int)MathF.Ceiling(_remaining);
            if (second != _shownSecond)
            {
                _shownSecond = second;
                _countdown.Text = second.ToString(CultureInfo.InvariantCulture);
            }
            return;
        }
        // An active close button means the end has been handled, so later ticks stop here.
        if (CloseButton.GameObject.ActiveSelf) return;
        _countdown.Text = Type == AdType.Rewarded ? "Reward earned" : "";
        if (Type == AdType.Rewarded && !HasRewarded)
        {
            // Set before the call, because the handler may run inside it and must not find the
            // reward still open.
            HasRewarded = true;
            _sdk.OnRewardEarned(this);
        }
        if (SkipButton is not null) SkipButton.GameObject.SetActive(false);
        CloseButton.GameObject.SetActive(true);
    }

    /// <summary>
    /// Shared by the close button, the skip button and the early leave. The flag goes up before the
    /// notification, so a second press or a handler that comes back here cannot report the ad as
    /// closed twice.
    /// </summary>
    private void Close()
    {
        if (_closed) return;
        _closed = true;
        GameObject.Destroy();
        _sdk.OnOverlayClosed(this);
    }

    private static readonly Rgba Backdrop = new(0.05f, 0.06f, 0.12f, 0.96f);
    private static readonly Rgba Card = Rgba.FromHex("#F2C14E");
    private static readonly Rgba CardInk = Rgba.FromHex("#2B2D6E");

    internal static AdOverlayView Build(Transform canvas, AdMediationSdk sdk, string unit, AdType type, AdInfo info, float seconds, bool leavesEarly)
    {
        var center = new Vector2(0.5f, 0.5f);
        var root = TalpexUI.Stretch("AdOverlay", canvas);
        root.AddComponent(new UIImage { Color = Backdrop });
        // The timers and the ad's data are set as the component is created. Tick also needs
        // _countdown and CloseButton, so both must be filled in before its first run.
        var view = root.AddComponent(new AdOverlayView
        {
            _sdk = sdk, Unit = unit, Type = type, Info = info, _remaining = seconds, _leavesEarly = leavesEarly, _leaveAt = seconds * 0.5f,
        });

        var card = TalpexUI.Rect("Card", root.Transform, center, new Vector2(0, 20), new Vector2(640, 360));
        card.AddComponent(new UIImage { Color = Card, CornerRadius = 24 });
        view.Body = card.AddComponent<UIButton>();
        // A press on the card only reports a click; the ad stays open and the countdown goes on.
        view.Body.onClick += () => sdk.OnOverlayClicked(view);
        var title = TalpexUI.Rect("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(560, 70));
        TalpexUI.Text(title, type == AdType.Rewarded ? "REWARDED AD" : "AD", 54, CardInk);
        var line = TalpexUI.Rect("Line", card.Transform, center, new Vector2(0, -10), new Vector2(560, 40));
        TalpexUI.Text(line, type == AdType.Rewarded ? "Watch to the end to earn your reward" : "A word from our sponsors", 26, CardInk.WithAlpha(0.8f));
        var count = TalpexUI.Rect("Countdown", card.Transform, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(300, 60));
        view._countdown = TalpexUI.Text(count, MathF.Ceiling(seconds).ToString(CultureInfo.InvariantCulture), 44, CardInk);

        view.CloseButton = CornerButton(root.Transform, "Close", "X", new Vector2(-50, -50), new Vector2(72, 72));
        view.CloseButton.onClick += view.Close;
        // Stays hidden until Tick has seen the countdown end, which keeps the close after the
        // reward.
        view.CloseButton.GameObject.SetActive(false);
        if (type == AdType.Rewarded)
        {
            view.SkipButton = CornerButton(root.Transform, "Skip", "Skip", new Vector2(-90, -50), new Vector2(150, 64));
            view.SkipButton.onClick += view.Close;
        }
        return view;
    }

    private static UIButton CornerButton(Transform parent, string name, string text, Vector2 position, Vector2 size)
    {
        var go = TalpexUI.Rect(name + "Button", parent, new Vector2(1f, 1f), position, size);
        go.AddComponent(new UIImage { Color = TalpexUI.Paper, CornerRadius = 16 });
        var label = TalpexUI.Stretch("Label", go.Transform);
        TalpexUI.Text(label, text, 30, TalpexUI.InkText);
        return go.AddComponent<UIButton>();
    }
}

/// <summary>A banner or MREC strip at the bottom centre, hidden until shown.</summary>
public sealed class ViewAd : Component
{
    private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);
    private UIImage _back = null!;

    public string Unit { get; private set; } = "";
    public AdType Type { get; private set; }
    /// <summary>
    /// Read from the game object itself, so there is no second flag to keep in step; SetViewShown
    /// relies on it to spot the change to shown.
    /// </summary>
    public bool IsShown => GameObject.ActiveSelf;
    public IReadOnlyDictionary<string, string> Extras => _extras;
    public Rgba BackgroundColor => _back.Color;

    internal void Extra(string name, string value) => _extras[name] = value;
    internal void Background(Rgba color) => _back.Color = color;

    internal static ViewAd Build(Transform canvas, string unit, AdType type)
    {
        bool banner = type == AdType.Banner;
        var size = banner ? new Vector2(640, 90) : new Vector2(300, 250);
        // Created inactive, so the first show counts as a change and pays. If positions mark the
        // centre, a 90 high banner at 45 rests on the bottom edge, and a 250 high MREC at 215
        // starts at 90, just above it.
        var go = TalpexUI.Rect(banner ? "Banner" : "MRec", canvas, new Vector2(0.5f, 0f), new Vector2(0, banner ? 45 : 215), size, active: false);
        var back = go.AddComponent(new UIImage { Color = Rgba.White, RaycastTarget = false });
        // Twelve units smaller each way, which leaves a border of 6 where the background colour
        // shows: a 640 by 90 banner has a 628 by 78 face.
        var face = TalpexUI.Rect("Face", go.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size - new Vector2(12, 12));
        face.AddComponent(new UIImage { Color = Rgba.FromHex("#3E7CB1"), CornerRadius = 8, RaycastTarget = false });
        var label = TalpexUI.Stretch("Label", face.Transform);
        TalpexUI.Text(label, banner ? "Banner ad" : "MREC ad", 28, TalpexUI.Paper);
        var view = go.AddComponent(new ViewAd { Unit = unit, Type = type });
        view._back = back;
        return view;
    }
}
