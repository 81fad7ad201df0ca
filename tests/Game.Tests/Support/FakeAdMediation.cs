using Drovane.Game.Rewards;

namespace Drovane.Game.Tests.Support;

/// <summary>An ad adapter whose answers the test gives: at once, later, or from another thread.</summary>
public sealed class FakeAdMediation : IAdMediation
{
    public bool IsInitialized { get; set; } = true;
    public bool IsFinishedInitialization { get; set; } = true;
    public bool IsRewardedAdReady { get; set; } = true;
    public bool IsAnyAdShowing => _pending is not null;

    /// <summary>When set, every ad answers this at once; when null, the ad stays on screen until <see cref="Finish"/>.</summary>
    public bool? Answer { get; set; }

    public int RewardedAsked { get; private set; }
    public int InterstitialsAsked { get; private set; }

    private Action<bool>? _pending;

    public event Action<bool>? OnInitialized;

    public void ReportInitialized(bool success)
    {
        IsInitialized = success;
        IsFinishedInitialization = true;
        OnInitialized?.Invoke(success);
    }

    public void ShowRewardedAd(Action<bool> onComplete)
    {
        RewardedAsked++;
        Show(onComplete);
    }

    public void ShowInterstitialAd(Action<bool> onComplete)
    {
        InterstitialsAsked++;
        Show(onComplete);
    }

    private void Show(Action<bool> onComplete)
    {
        if (Answer is { } a) onComplete(a);
        else _pending = onComplete;
    }

    /// <summary>Ends the ad on screen with <paramref name="result"/>, on another thread as a real network may.</summary>
    public void Finish(bool result, bool offMainThread = true)
    {
        var pending = _pending ?? throw new InvalidOperationException("No ad is showing.");
        _pending = null;
        if (offMainThread) Task.Run(() => pending(result)).Wait();
        else pending(result);
    }

    public void ShowBannerAd() { }
    public void HideBannerAd() { }
}
