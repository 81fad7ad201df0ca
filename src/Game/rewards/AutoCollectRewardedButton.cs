/*
 * Trades a rewarded ad for an auto-collect session and shows the session's progress. OnActivate
 * decides whether the offer is visible, takes the booster from FarmManager and subscribes to its
 * static events. A click shows the ad, and success starts the session with the configured duration
 * and interval. The booster's events then drive the display: Refresh switches between the offer
 * and running looks, and OnTimeLeft updates the countdown and fill.
 */
using Drovane.Engine;
using Drovane.Game.Rewards;
using Drovane.Game.UI;

namespace Drovane.Game.Rewards;

/// <summary>
/// Offers the auto-collect booster for a rewarded ad and counts its time down while it runs. It first shows
/// on its second activation after a farm was bought.
/// </summary>
public sealed class AutoCollectRewardedButton : Component, IRemoteSettable, ISaveData
{
    public const string RemoteKey = "auto_collect_rewarded_configs";
    public const string SaveKey = "AutoCollectRewardedButton";
    public const float ResizeSeconds = 0.3f;

    public AutoCollectRewarded? autoCollect;
    public SmartButton button = null!;
    public UIText label = null!;
    public bool isActive = true;
    public UIImage fillImage = null!;
    public UIText autoFarmDurationText = null!;
    public float watchAdsRectSize = 254f;
    public float claimedRectSize = 200f;
    public CanvasGroup claimedCanvasGroup = null!;
    public CanvasGroup watchAdsCanvasGroup = null!;
    public UIRect rectTransform = null!;
    /// <summary>What is shown and hidden with the offer.</summary>
    public GameObject body = null!;

    private float _duration = 300f;
    private float _interval = 10f;
    private bool _hasSkippedFirstOpen;
    private bool _listening;
    /// <summary>
    /// Kept so that a new Refresh can end the width animation still under way.
    /// </summary>
    private TweenHandle _resize;

    public string RemoteDataKey => RemoteKey;
    public string DataKey => SaveKey;
    public bool IsShown => body.ActiveSelf;

    protected override void OnCreate()
    {
        LoadRemoteData();
        LoadData();
        button.onButtonPressed += OnClick;
    }

    public void LoadRemoteData()
    {
        // A missing or rejected record leaves the values already held.
        if (!RemoteManager.TryGetRemoteObject<AutoCollectConfigs>(RemoteKey, out var configs, AutoCollectConfigs.FindProblem)) return;
        _duration = configs.defaultDurationSeconds;
        _interval = configs.defaultIntervalSeconds;
        isActive = configs.isSystemEnabled;
    }

    public void LoadData() => _hasSkippedFirstOpen = World.Saves.TryLoad<bool>(SaveKey, out var skipped) && skipped;

    public void SaveData() => World.Saves.Save(SaveKey, _hasSkippedFirstOpen);

    protected override void OnActivate()
    {
        // Returns before the first-open flag is touched, so activations without a farm do not use
        // up the skipped one.
        if (!FarmManager.HasAnyBoughtFarms() || !isActive)
        {
            body.SetActive(false);
            return;
        }
        if (!_hasSkippedFirstOpen)
        {
            body.SetActive(false);
            // Saved at once, so the skip is not repeated on a later launch.
            _hasSkippedFirstOpen = true;
            SaveData();
            return;
        }
        body.SetActive(true);
        autoCollect = FarmManager.Instance?.autoCollectRewarded;
        SubscribeWhileActive(AutoCollectRewarded.SessionStarted, OnSessionStarted);
        SubscribeWhileActive(AutoCollectRewarded.SessionStopped, Refresh);
        SubscribeWhileActive(AutoCollectRewarded.TimeLeftChanged, OnTimeLeft);
        _listening = true;
        Refresh();
        // Refresh has just emptied the fill, so a button activated in mid-session gets its
        // progress here without waiting for the next event.
        if (autoCollect is { IsRunning: true } running) OnTimeLeft(running.TimeLeftSeconds);
    }

    protected override void OnDeactivate()
    {
        if (!_listening) return;
        _listening = false;
    }

    private bool IsRunning => autoCollect is { IsRunning: true };

    private void Refresh()
    {
        bool running = IsRunning;
        button.SetButton(!running, InstanceId);
        label.Text = FormatTimeMin(autoCollect?.TimeLeftSeconds ?? 0f);
        fillImage.FillAmount = 0f;
        // Two animations writing the same width would fight, so the old one ends first and the new
        // one starts from the width reached.
        _resize.Kill();
        float from = rectTransform.SizeDelta.X;
        float to = running ? claimedRectSize : watchAdsRectSize;
        var rect = rectTransform;
        // Runs a fraction from 0 to 1 and blends the width with it: from 254 to 200, a fraction of
        // 0.5 gives 227.
        _resize = Tween.To(static () => 0f, t => rect.SizeDelta = rect.SizeDelta with { X = from + (to - from) * t }, 1f, ResizeSeconds)
            .SetEase(Ease.OutQuad).SetUpdate(true).SetLink(GameObject);
        claimedCanvasGroup.Alpha = running ? 1f : 0f;
        watchAdsCanvasGroup.Alpha = running ? 0f : 1f;
        autoFarmDurationText.Text = FormatTime(_duration);
    }

    private void OnSessionStarted(float duration)
    {
        // Must come before OnTimeLeft, since Refresh resets the fill and writes the label in the
        // other format.
        Refresh();
        OnTimeLeft(duration);
    }

    private void OnTimeLeft(float seconds)
    {
        // The booster reports a final zero after it has stopped running. That call is ignored
        // here, and the stop event restores the offer through Refresh.
        if (!IsRunning) return;
        label.Text = FormatTime(seconds);
        button.SetButton(false, InstanceId);
        // The share of time left: 75 s of 300 s fills a quarter. A zero duration gives an empty
        // fill instead of a division by zero.
        fillImage.FillAmount = _duration > 0f ? seconds / _duration : 0f;
    }

    public void OnClick()
    {
        if (IsRunning) return;
        AdsManager.ShowRewardedAd(success =>
        {
            // An ad that did not succeed starts no session and sends no event.
            if (!success) return;
            autoCollect?.StartRewardedAutoCollect(_duration, _interval);
            AnalyticsManager.SendAutoFarmRewardedEvent();
        });
    }

    private static (int Minutes, int Seconds) Split(float seconds)
    {
        // Rounds up, so 59.2 s reads as 1 minute 0 seconds and zero appears only when no time is
        // left; negative input counts as zero.
        int whole = (int)MathF.Ceiling(MathF.Max(0f, seconds));
        return (whole / 60, whole % 60);
    }

    /// <summary>
    /// Pads both parts to two digits, so 300 s gives 05:00.
    /// </summary>
    public static string FormatTime(float seconds)
    {
        var (m, s) = Split(seconds);
        return string.Format("{0:00}:{1:00}", m, s);
    }

    /// <summary>
    /// Leaves the minutes unpadded, so 65 s gives 1min 05 sec.
    /// </summary>
    public static string FormatTimeMin(float seconds)
    {
        var (m, s) = Split(seconds);
        return string.Format("{0:0}min {1:00} sec", m, s);
    }
}
