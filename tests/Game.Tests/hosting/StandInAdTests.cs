using Drovane.Game.Bank;
using Drovane.Game.Rewards;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;
using Drovane.Engine;
using TalpexSdk;
using TalpexSdk.Platform;

namespace Drovane.Game.Tests;

/// <summary>The ad policy over the SDK's ad mediation and its desktop stand-in: an overlay the player watches, leaves, or never gets.</summary>
public sealed class StandInAdTests
{
    /// <summary>
    /// Both files must be in the folder before the start. Without keys, the settings file is
    /// written with a log level alone, which makes the adapter's start fail.
    /// </summary>
    private static TestGame StartWith(string mediation, bool withKeys = true)
    {
        var dir = TestGame.NewDataFolder();
        TestGame.WriteAdMediationOptions(dir, mediation);
        if (!withKeys) File.WriteAllText(Path.Combine(dir, TalpexSettings.FileName), "{\"logLevel\": \"Suppress\"}");
        return TestGame.StartInBank(dir);
    }

    /// <summary>
    /// Reads the texts now under the feedback parent, so a message is found only while its object
    /// is still there.
    /// </summary>
    private static List<string> Feedbacks() =>
        UIManager.Instance!.uiTextFeedBacker!.feedBackParent.GetComponentsInChildrenList<UIText>().Select(t => t.Text).ToList();

    [Fact]
    public void The_double_level_up_reward_is_paid_only_once_the_stand_in_ad_has_run_and_is_closed_by_a_click()
    {
        using var game = StartWith("\"load_seconds\": 0, \"ad_seconds\": 2");
        // Even with a load time of zero the ad needs some frames to become ready, so the test
        // polls for up to 120.
        Assert.True(game.RunUntil(() => Talpex.ApplovinMaxAdapter!.IsRewardedAdReady, maxFrames: 120));
        XpManager.EarnXp(XpManager.MaxXp);
        Screens.OpenLevelUpAndWaitForTap(game);
        Screens.Click(game, Screens.LevelUp.rwrButton);

        Assert.NotNull(game.ShowingAd);
        Assert.True(GameManager.IsPausedBy(AdsManager.RewardedPauseKey));
        // At 1.5 of the ad's 2 seconds the overlay must still be up and the money still zero,
        // which rules out paying at the start.
        game.RunFor(1.5f);
        Assert.NotNull(game.ShowingAd);
        Assert.Equal(0, Screens.Money);

        // The offer doubles the reward, so the exact sum is twice the level's money. A second
        // payment within those frames would overshoot it.
        Assert.True(game.RunUntil(() => Screens.Money == 2 * LevelUpTests.LevelTwoMoney, maxFrames: 400));
        Assert.True(game.RunUntil(() => game.ShowingAd is null, maxFrames: 10));
        Assert.False(GameManager.IsPaused);
        Assert.DoesNotContain(AdsManager.NotReadyText, Feedbacks());
    }

    [Fact]
    public void A_skipped_stand_in_ad_pays_nothing_says_so_and_resumes()
    {
        using var game = StartWith("\"load_seconds\": 0, \"ad_seconds\": 5");
        // Stops the harness from seeing the ad through, so that the test can press skip itself.
        game.WatchAdsToEnd = false;
        Assert.True(game.RunUntil(() => Talpex.ApplovinMaxAdapter!.IsRewardedAdReady, maxFrames: 120));
        // Three states: null while no answer has come, false for no reward, true for a reward
        // earned.
        bool? result = null;
        AdsManager.ShowRewardedAd(x => result = x);
        // Half a second into a five-second ad, no answer may have come yet.
        game.StepFrames(30);
        var ad = game.ShowingAd;
        Assert.NotNull(ad);
        Assert.Null(result);

        Screens.Click(game, ad!.SkipButton!);
        Assert.True(game.RunUntil(() => result is not null, maxFrames: 10));
        Assert.False(result);
        Assert.Null(game.ShowingAd);
        Assert.False(GameManager.IsPaused);
        // Checked beside the pause flag, because a clock left slowed or stopped would freeze the
        // game even with no pause listed.
        Assert.Equal(1f, game.World.Clock.TimeScale);
        Assert.Contains(AdsManager.SkippedText, Feedbacks());
        Assert.DoesNotContain(AdsManager.NotReadyText, Feedbacks());
    }

    [Fact]
    public void A_manager_made_after_the_adapter_started_hears_the_start_and_its_rewarded_ad_plays()
    {
        using var game = StartWith("\"load_seconds\": 0, \"ad_seconds\": 0");
        Assert.True(game.RunUntil(() => Talpex.ApplovinMaxAdapter!.IsRewardedAdReady, maxFrames: 120));
        // The adapter has already started by now, so the new manager can't catch that moment and
        // must learn of it afterwards. The frame in between lets the old manager go first.
        AdsManager.Instance!.GameObject.Destroy();
        game.StepFrames(1);
        var manager = new GameObject("AdsManager").AddComponent<AdsManager>();
        game.StepFrames(2);
        Assert.True(manager.CanShowInter);
        bool? result = null;
        AdsManager.ShowRewardedAd(x => result = x);
        Assert.NotNull(game.ShowingAd);
        Assert.True(game.RunUntil(() => result is not null, maxFrames: 30));
        Assert.True(result);
        Assert.False(GameManager.IsPaused);
    }

    public static TheoryData<string, string, bool, bool> NotReadyCases => new()
    {
        // case, stand-in switches, settings with keys, pauses for the adapter's answer
        { "no keys: the adapter's start fails", "\"load_seconds\": 0", false, false },
        { "no fill: started, nothing loaded", "\"load_seconds\": 0, \"fill_rate\": 0", true, true },
    };

    [Fact]
    public void A_fresh_data_folder_gets_the_stand_in_ad_keys_and_a_rewarded_ad_loads_while_an_edited_file_is_kept()
    {
        var dir = TestGame.NewDataFolder();
        var settings = Path.Combine(dir, TalpexSettings.FileName);
        // The first host is closed at the end of this block, which frees the folder for the second
        // start below.
        using (var host = Hosting.GameHost.Start(new Hosting.GameHostOptions(dir) { RandomSeed = TestGame.RandomSeed, StandInAds = true }))
        {
            Assert.True(File.Exists(settings));
            bool ready = false;
            // Waits at most 1200 frames, twenty seconds at 60 a second, and stops as soon as an ad
            // is ready.
            for (int i = 0; i < 60 * 20 && !ready; i++)
            {
                host.Step(TestGame.Frame);
                ready = Talpex.ApplovinMaxAdapter is { IsRewardedAdReady: true };
            }
            Assert.True(ready, "no rewarded ad loaded on a fresh folder");
        }

        // Ads turned off by the player stay off.
        File.WriteAllText(settings, "{\"logLevel\": \"Suppress\"}");
        using var game = TestGame.StartInBank(dir);
        game.RunFor(1f);
        // The whole text is compared, so adding keys to the player's file would fail even if its
        // own setting stayed.
        Assert.Equal("{\"logLevel\": \"Suppress\"}", File.ReadAllText(settings));
        Assert.False(Talpex.ApplovinMaxAdapter is { IsRewardedAdReady: true });
    }

    [Theory]
    [MemberData(nameof(NotReadyCases))]
    public void Without_an_ad_the_offer_answers_not_ready_shows_nothing_and_the_game_runs_on(string @case, string mediation, bool withKeys, bool pauses)
    {
        using var game = StartWith(mediation, withKeys);
        game.RunFor(1f);
        // Not ready has two forms: no adapter at all, or an adapter with no ad loaded.
        Assert.True(Talpex.ApplovinMaxAdapter is null || !Talpex.ApplovinMaxAdapter.IsRewardedAdReady, @case);
        bool? result = null;
        AdsManager.ShowRewardedAd(x => result = x);
        // Asked before another frame is stepped. With no fill the game is paused until the adapter
        // answers, while without keys it isn't paused at all.
        Assert.True(pauses == GameManager.IsPausedBy(AdsManager.RewardedPauseKey), @case);

        Assert.True(game.RunUntil(() => result is not null, maxFrames: 5), @case);
        Assert.False(result);
        Assert.Null(game.ShowingAd);
        Assert.False(GameManager.IsPaused, @case);
        Assert.Contains(AdsManager.NotReadyText, Feedbacks());
        // The interstitial loop asks the same failed adapter and comes back without freezing the game.
        game.RunFor(5f);
        Assert.False(GameManager.IsPaused, @case);
    }
}

/// <summary>The design events leave the game through the game-analytics and the app-analytics services.</summary>
public sealed class DesignEventDeliveryTests
{
    [Fact]
    public void Each_event_reaches_both_services_in_its_own_form_and_nothing_leaves_while_locked()
    {
        using var game = TestGame.StartInBank();
        var ga = Path.Combine(game.DataDirectory, GameAnalyticsSdk.LogFileName);
        var fb = Path.Combine(game.DataDirectory, RemoteConfigService.AnalyticsLogFileName);
        // Starting the bank may already have logged events, so the counts taken here let the later
        // checks skip them.
        int gaBefore = DesignIds(ga).Count, fbBefore = EventNames(fb).Count;

        AnalyticsManager.SendCoffeeEvent(true);
        // The level-up event is sent under the lock and must be missing from both logs. The lock
        // is static, so the finally block opens it again for whatever runs next.
        AnalyticsManager.IsEventSendingLocked = true;
        try
        {
            AnalyticsManager.SendLevelUpEvent(3);
        }
        finally
        {
            AnalyticsManager.IsEventSendingLocked = false;
        }
        // A price in two currencies is reported as "multiple" in place of a currency name.
        AnalyticsManager.SendBuildingUnlockEvent(BuildingType.Atm2, [new CurrencyGroup(CurrencyType.Money, 5), new CurrencyGroup(CurrencyType.GoldBar, 1)]);

        // The same events in two forms: parts joined by colons for one service and by underscores
        // for the other.
        Assert.Equal(["bank1:coffee:null:null:given", "bank1:atm2:unlock:multiple:buy"], DesignIds(ga).Skip(gaBefore));
        Assert.Equal(["bank1_coffee_null_null_given", "bank1_atm2_unlock_multiple_buy"], EventNames(fb).Skip(fbBefore));
    }

    /// <summary>
    /// A log not yet written counts as empty, and lines of other types are passed over.
    /// </summary>
    private static List<string> DesignIds(string path) =>
        !File.Exists(path) ? [] : JsonLinesLog.ReadAll(path).Where(l => (string?)l["type"] == "design").Select(l => (string)l["id"]!).ToList();

    private static List<string> EventNames(string path) =>
        !File.Exists(path) ? [] : JsonLinesLog.ReadAll(path).Where(l => (string?)l["type"] == "event").Select(l => (string)l["name"]!).ToList();
}
