namespace Drovane.Game.Rewards;

/// <summary>Where claimed rewards are announced.</summary>
public static class RewardedManager
{
    public static event Action<RewardedType>? OnRewardedClaimed;

    public static void RaiseRewardedClaimed(RewardedType type) => OnRewardedClaimed?.Invoke(type);
}
