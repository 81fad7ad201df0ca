using Drovane.Game.Rewards;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>The buttons that pay only through a rewarded ad are offered only while one can play.</summary>
public class RewardedAdGateTests
{
    [Theory]
    // case, ad keys in the settings, the ad's button offered
    [InlineData("an ad is ready", true, true)]
    [InlineData("no ad network", false, false)]
    public void The_free_reward_s_ad_claim_shows_and_takes_a_click_only_while_an_ad_can_play(string @case, bool keys, bool offered)
    {
        var dir = TestGame.NewDataFolder();
        if (!keys) File.WriteAllText(Path.Combine(dir, TalpexSdk.TalpexSettings.FileName), "{\"logLevel\": \"Suppress\"}");
        using var game = TestGame.StartInBank(dir);
        game.RunFor(0.5f);
        game.World.FindFirst<TimeBasedRewardsScreenButton>()!.OnButtonClicked();
        game.RunFor(0.6f);
        var system = UIManager.Instance!.timeBasedRewardedSystem!;
        system.claimButton.OnButtonPressed();
        game.RunFor(0.6f);
        // Claimed: the next slot waits, and its ad claim stands where the claim was.
        Assert.Equal(TimeBasedRewardedStates.WaitingNextTimeBasedRewardDate, system.timeBasedRewardedState);
        var gate = system.claimNowButton.GetComponent<RewardedAdGate>()!;
        Assert.True(offered == gate.IsOffered, @case);
        Assert.Equal(offered ? 1f : 0f, gate.group.Alpha);

        int claimed = system.timeBasedRewardContainer.claimedRewardCount;
        Screens.Click(game, system.claimNowButton);
        game.StepFrames(10);
        Assert.True((system.timeBasedRewardContainer.claimedRewardCount > claimed) == offered, @case);
    }
}
