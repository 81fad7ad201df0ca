namespace Drovane.Game.Rewards;

/// <summary>
/// What the game's ad policy needs of the ad-mediation adapter. Results may arrive on another thread;
/// the policy hands them to the main thread itself.
/// </summary>
public interface IAdMediation
{
    bool IsInitialized { get; }

    /// <summary>The adapter's start has ended, well or not.</summary>
    bool IsFinishedInitialization { get; }

    /// <summary>Raised once when the start ends, with its success.</summary>
    event Action<bool>? OnInitialized;

    bool IsRewardedAdReady { get; }
    bool IsAnyAdShowing { get; }

    void ShowRewardedAd(Action<bool> onComplete);
    void ShowInterstitialAd(Action<bool> onComplete);
    void ShowBannerAd();
    void HideBannerAd();
}

/// <summary>No ad network at all: its start is over and failed, so every ad answers "not ready" and nothing pauses.</summary>
public sealed class NoAdMediation : IAdMediation
{
    public bool IsInitialized => false;
    public bool IsFinishedInitialization => true;

    public event Action<bool>? OnInitialized
    {
        add => value?.Invoke(false);
        remove { }
    }

    public bool IsRewardedAdReady => false;
    public bool IsAnyAdShowing => false;

    public void ShowRewardedAd(Action<bool> onComplete) => onComplete(false);
    public void ShowInterstitialAd(Action<bool> onComplete) => onComplete(false);
    public void ShowBannerAd() { }
    public void HideBannerAd() { }
}
