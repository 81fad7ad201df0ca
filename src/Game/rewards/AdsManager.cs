namespace Drovane.Game.Rewards;

/// <summary>
/// The one entry point through which every feature shows a rewarded ad. The desktop has no ad network,
/// so until one is wired an ad counts as watched: the callback runs at once, on the calling (main) thread.
/// </summary>
public static class AdsManager
{
    public static void ShowRewardedAd(Action<bool> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        onCompleted(true);
    }
}
