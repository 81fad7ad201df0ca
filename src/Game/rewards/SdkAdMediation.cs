using TalpexSdk;

namespace Drovane.Game.Rewards;

/// <summary>
/// The ad policy's adapter over the SDK's ad-mediation adapter. A start that failed (no keys) or never came
/// leaves it uninitialised: the policy then answers "not ready" and pauses nothing.
/// </summary>
public sealed class SdkAdMediation : IAdMediation
{
    private readonly IApplovinMaxAdapter _adapter;
    private Action<bool>? _onInitialized;
    private bool _hasOutcome;
    private bool _outcome;

    public SdkAdMediation(IApplovinMaxAdapter adapter)
    {
        _adapter = adapter;
        // The adapter replays an outcome it reported before this subscribed.
        _adapter.OnInitialized += OnAdapterInitialized;
    }

    public bool IsInitialized => _adapter.IsInitialized;
    public bool IsFinishedInitialization => _adapter.IsFinishedInitialization;

    /// <summary>Raised once with the start's success; a handler added after the outcome hears it at once.</summary>
    public event Action<bool>? OnInitialized
    {
        add
        {
            if (value is null) return;
            if (_hasOutcome) value(_outcome);
            else _onInitialized += value;
        }
        remove => _onInitialized -= value;
    }

    public bool IsRewardedAdReady => _adapter.IsRewardedAdReady;
    public bool IsAnyAdShowing => _adapter.IsAnyAdShowing;

    public void ShowRewardedAd(Action<bool> onComplete) => _adapter.ShowRewardedAd(onComplete);
    public void ShowInterstitialAd(Action<bool> onComplete) => _adapter.ShowInterstitialAd(onComplete);
    public void ShowBannerAd() => _adapter.ShowBannerAd();
    public void HideBannerAd() => _adapter.HideBannerAd();

    private void OnAdapterInitialized(bool success, string message)
    {
        _adapter.OnInitialized -= OnAdapterInitialized;
        _outcome = success;
        _hasOutcome = true;
        var handlers = _onInitialized;
        _onInitialized = null;
        handlers?.Invoke(success);
    }
}
