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

/// <summary>The desktop without an ad network: started at once, and every ad counts as watched the moment it is asked.</summary>
public sealed class InstantAdMediation : IAdMediation
{
    public bool IsInitialized => true;
    public bool IsFinishedInitialization => true;

    public event Action<bool>? OnInitialized { add { } remove { } }

    public bool IsRewardedAdReady => true;
    public bool IsAnyAdShowing => false;

    public void ShowRewardedAd(Action<bool> onComplete) => onComplete(true);
    public void ShowInterstitialAd(Action<bool> onComplete) => onComplete(true);
    public void ShowBannerAd() { }
    public void HideBannerAd() { }
}
