/*
 * Hands lists of rewarded offers to the offer queue of a running bank and checks which popups
 * open, in what order, and how many offers still wait. Both tests stop the world clock first, then
 * move on by stepping frames and, where needed, closing the open popup. Popups are looked up by
 * kind through UIManager, so PopupOf can be used only once a game has started.
 */
using Drovane.Engine;
using Drovane.Game.Rewards;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class RewardedOfferQueueTests
{
    private static RewardedPopUp PopupOf(RewardedType type) => UIManager.GetRewardedPopUp<RewardedPopUp>(type)!;

    private static void CloseAndWait(TestGame game, RewardedPopUp popup)
    {
        popup.Close();
        Assert.True(game.RunUntil(() => popup.isCompletelyClosed, maxFrames: 120));
    }

    [Fact]
    public void Queued_offers_open_one_after_another_and_a_kind_without_a_popup_is_passed_over_with_a_warning()
    {
        var warnings = new List<string>();
        void Listen(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }
        using var game = TestGame.StartInBank();
        // The bank's own pickups stay away: only the queue opens popups here.
        game.World.Clock.TimeScale = 0f;
        var queue = RewardedOfferManager.Instance!;
        var bag = PopupOf(RewardedType.MoneyBag);
        var goldCase = PopupOf(RewardedType.GoldCase);
        Log.Written += Listen;
        try
        {
            queue.ShowOffers([RewardedType.MoneyBag, RewardedType.Jetpack, RewardedType.CrafterButton, RewardedType.GoldCase], RewardedPlaceType.Offer);
            Assert.True(bag.IsOpened);
            Assert.False(goldCase.IsOpened);
            // Four offers went in and the first is already open, so 3 wait. The two kinds without
            // a popup count until their turn comes.
            Assert.Equal(3, queue.WaitingCount);
            game.StepFrames(30);
            Assert.False(goldCase.IsOpened);

            CloseAndWait(game, bag);
            // Two frames are enough to pass over Jetpack and CrafterButton and open the gold case,
            // which leaves 0 waiting.
            game.StepFrames(2);
            Assert.True(goldCase.IsOpened);
            Assert.Equal(0, queue.WaitingCount);
            CloseAndWait(game, goldCase);
            game.StepFrames(2);
            Assert.False(queue.IsShowing);
        }
        finally
        {
            // Log.Written is static, so a listener left on after a failed assertion would go on
            // collecting messages from later tests.
            Log.Written -= Listen;
        }
        Assert.Equal(2, warnings.Count(w => w.Contains("has no popup")));
        Assert.Contains(warnings, w => w.Contains(nameof(RewardedType.Jetpack)));
    }

    [Fact]
    public void An_offer_whose_popup_refuses_to_open_lets_the_next_one_through()
    {
        using var game = TestGame.StartInBank();
        game.World.Clock.TimeScale = 0f;
        var queue = RewardedOfferManager.Instance!;
        // The add-number popup opens only in the merge scene with a number set: here it refuses.
        queue.ShowOffers([RewardedType.AddDigiNumber, RewardedType.MoneyBag], RewardedPlaceType.MergeDigi);
        game.StepFrames(2);
        Assert.False(PopupOf(RewardedType.AddDigiNumber).IsOpened);
        Assert.True(PopupOf(RewardedType.MoneyBag).IsOpened);
        Assert.Equal(RewardedPlaceType.MergeDigi, PopupOf(RewardedType.MoneyBag).CurrentPlaceType);
    }
}
