/*
 * Runs a bank with the rating prompt switched on and counts how often a review is requested. Each
 * test prepares a data folder or uses a fresh one, starts the game, puts a counting service into
 * AppRating and then lets time pass. The service is installed only after the start, so the
 * prompt's delay has to leave room for that.
 */
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.Rewards;
using Drovane.Game.Tests.Support;
using TalpexSdk;

namespace Drovane.Game.Tests;

/// <summary>The store rating is asked for once per install, after the configured bank and building are reached.</summary>
public sealed class AppRatingPromptTests
{
    /// <summary>
    /// Completes both operations before returning them, so the prompt never waits on a store, and
    /// counts only the request step.
    /// </summary>
    private sealed class CountingReview : IReviewService
    {
        public int Requests { get; private set; }

        public ReviewOperation<ReviewInfo> RequestReviewFlow()
        {
            Requests++;
            var op = new ReviewOperation<ReviewInfo>();
            op.Complete(ReviewErrorCode.NoError, new ReviewInfo());
            return op;
        }

        public ReviewOperation<ReviewInfo> LaunchReviewFlow(ReviewInfo info)
        {
            var op = new ReviewOperation<ReviewInfo>();
            op.Complete(ReviewErrorCode.NoError);
            return op;
        }
    }

    private static CountingReview Watch()
    {
        var review = new CountingReview();
        AppRating.Instance.ReviewService = review;
        return review;
    }

    /// <summary>
    /// Writes the building as paid in full. The flush must come before the game starts, or the game
    /// would load a folder without it.
    /// </summary>
    private static void SaveBought(string dir, BuildingType type)
    {
        var saves = MapKit.Saves(dir);
        saves.Save(SaveManager.SaveKey, new Dictionary<BuildingType, Dictionary<CurrencyType, DropZoneProgression>>
        {
            [type] = new() { [CurrencyType.Money] = new(true, int.MaxValue) },
        }, SaveManager.SaveKey);
        saves.Flush();
    }

    [Fact]
    public void With_the_second_ticket_machine_bought_the_rating_is_asked_three_seconds_in_and_never_on_a_later_launch()
    {
        var dir = TestGame.NewDataFolder();
        SaveBought(dir, BuildingType.TicketMachine2);
        using (var game = TestGame.StartInBank(dir, ratingPrompt: true))
        {
            var review = Watch();
            Assert.True(game.RunUntil(() => review.Requests > 0, maxFrames: 60 * 6));
            // Read from the folder while the game still runs, so the flag must be stored when the
            // rating is asked for and not at shutdown.
            Assert.True(MapKit.Saves(dir).TryLoad<bool>(AppRatingController.SaveKey, out var flag) && flag);
        }
        // Same folder, new counter: only the saved flag can keep this launch silent for as long as
        // the first was given.
        using (var again = TestGame.StartInBank(dir, ratingPrompt: true))
        {
            var review = Watch();
            again.RunFor(6f);
            Assert.Equal(0, review.Requests);
        }
    }

    [Fact]
    public void Without_the_building_nothing_is_asked()
    {
        using var game = TestGame.StartInBank(ratingPrompt: true);
        var review = Watch();
        game.RunFor(6f);
        Assert.Equal(0, review.Requests);
        Assert.False(World().Saves.KeyExists(AppRatingController.SaveKey));
    }

    [Fact]
    public void A_player_in_an_earlier_bank_is_asked_once_the_required_bank_has_loaded()
    {
        var dir = TestGame.NewDataFolder();
        MapKit.Player(dir, level: 30, money: 10_000_000);
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>
        {
            [AppRatingController.RemoteKey] = new Dictionary<string, object>
            {
                ["is_enabled"] = true,
                ["required_bank_and_building_type"] = new Dictionary<string, object> { ["bank_type"] = "bank_2", ["building_type"] = "none" },
                ["delay_before_show"] = 1,
                ["session_count_before_show"] = 1,
            },
        });
        using var game = TestGame.StartInBank(dir, ratingPrompt: true);
        var review = Watch();
        // Three seconds exceed the configured delay of 1, so only the missing bank holds the
        // prompt back.
        game.RunFor(3f);
        Assert.Equal(0, review.Requests);

        CallCenterManager.IncreaseCustomerCount(1000);
        bool loaded = false;
        void OnLoaded(BankType bank) => loaded |= bank == BankType.Bank2;
        // Subscribed before the purchase so the load cannot be missed, and removed in the finally
        // block because the event is static.
        BankTransitionManager.OnNewBankLoaded += OnLoaded;
        try
        {
            Assert.True(BankTransitionManager.Instance!.BuyBank(BankType.Bank2));
            Assert.True(game.RunUntil(() => loaded, maxFrames: 60 * 20));
        }
        finally { BankTransitionManager.OnNewBankLoaded -= OnLoaded; }
        // The delay starts after the load, so nothing may be asked at this moment.
        Assert.Equal(0, review.Requests);
        Assert.True(game.RunUntil(() => review.Requests > 0, maxFrames: 60 * 3));
    }

    private static Drovane.Engine.World World() => Drovane.Engine.World.Current;
}
