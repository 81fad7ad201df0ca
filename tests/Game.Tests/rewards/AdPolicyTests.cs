/*
 * Checks when ads may be shown and what a request does to the running game. The first class feeds
 * values and a state record straight into InterRules, so it needs no game. The second starts a
 * bank, puts a controllable ad adapter into AdsManager and steps frames, because an adapter's
 * outcome reaches the caller only on a later frame. Requests go through static methods on
 * AdsManager and pauses are read from GameManager, so the adapter must be in place before a
 * request and the game is disposed after each test.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Rewards;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class InterstitialGateTests
{
    /// <summary>
    /// Baseline in which nothing closes the gate. Each row below changes only the fields it is
    /// about, so a wrong answer points at that condition. PlayerLevel 5 is above the level of 3
    /// that the gate test requires.
    /// </summary>
    private static readonly InterGateState Open = new(
        IsInit: true, IsRemoteInit: true, IsAnyNonConflictContentOpen: false, IsCameraLooking: false, IsSideSceneOpen: false,
        IsScreenBlocked: false, IsTutorialDone: true, PlayerLevel: 5, IsPlayableSceneLoaded: true, HasBuildingManager: true,
        HasRequiredBuilding: true, IsRequiredBuildingUnlocked: true);

    /// <summary>
    /// The last value is whether the gate is expected to be closed. Two conditions depend on
    /// others: a camera look closes it only while no side scene is open, and a locked building
    /// closes it only if a bank scene is loaded, a building manager exists and that bank has the
    /// building. Without those, a locked building could hold the ad back forever.
    /// </summary>
    public static TheoryData<string, InterGateState, bool> GateCases => new()
    {
        { "all open", Open, false },
        { "not created", Open with { IsInit = false }, true },
        { "remote not read", Open with { IsRemoteInit = false }, true },
        { "a popup is open", Open with { IsAnyNonConflictContentOpen = true }, true },
        { "camera look in the bank", Open with { IsCameraLooking = true }, true },
        { "camera look on the map", Open with { IsCameraLooking = true, IsSideSceneOpen = true }, false },
        { "screen blocked", Open with { IsScreenBlocked = true }, true },
        { "tutorial not done", Open with { IsTutorialDone = false }, true },
        { "level below the gate", Open with { PlayerLevel = 2 }, true },
        { "building still locked", Open with { IsRequiredBuildingUnlocked = false }, true },
        { "building locked, no bank loaded", Open with { IsRequiredBuildingUnlocked = false, IsPlayableSceneLoaded = false }, false },
        { "building missing from this bank", Open with { HasRequiredBuilding = false, IsRequiredBuildingUnlocked = false }, false },
        { "no building manager", Open with { HasBuildingManager = false, IsRequiredBuildingUnlocked = false }, false },
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void The_first_interstitial_waits_while_anything_closes_its_gate(string why, InterGateState state, bool closed)
    {
        var values = InterValues.Defaults();
        // All three requirements have to be switched on here, because the default values ask for
        // none of them and the tutorial, level and building rows would then find the gate open.
        values.requiredFinishTutorialToFirstInter = true;
        values.requiredLevelToFirstInter = 3;
        values.requiredBuildingToFirstInter = BuildingType.Atm1;
        Assert.True(closed == InterRules.IsFirstInterGateClosed(values, state), why);
    }

    /// <summary>
    /// Tutorial, level and building all fail their conditions at once, yet the gate stays open
    /// because the defaults set no requirement.
    /// </summary>
    [Fact]
    public void Without_gates_set_only_the_screen_holds_the_first_interstitial()
    {
        var values = InterValues.Defaults();
        Assert.False(InterRules.IsFirstInterGateClosed(values, Open with { IsTutorialDone = false, PlayerLevel = 0, IsRequiredBuildingUnlocked = false }));
    }

    /// <summary>
    /// Until the first interstitial has been shown the wait is 200 seconds, afterwards it is the
    /// bank's 120. The merge scene gives 90 in both phases, whichever bank is passed along.
    /// </summary>
    [Theory]
    [InlineData(SceneType.Bank1, false, BankType.Bank1, 200f)]
    [InlineData(SceneType.Bank1, true, BankType.Bank1, 120f)]
    [InlineData(SceneType.Bank3, true, BankType.Bank3, 120f)]
    [InlineData(SceneType.DigiMerge, false, BankType.Bank1, 90f)]
    [InlineData(SceneType.DigiMerge, true, BankType.Bank2, 90f)]
    public void The_default_interval_is_the_first_delay_then_the_bank_frequency_and_the_merge_scene_its_own(
        SceneType scene, bool firstShown, BankType bank, float seconds) =>
        Assert.Equal(seconds, InterRules.Interval(InterValues.Defaults(), scene, firstShown, bank));

    /// <summary>
    /// The map lists bank_2 before bank_1 so that the fallback can be told apart from the lowest
    /// bank: Bank3 is missing and gets 45, not 30. An empty map has no first value and ends at 120.
    /// </summary>
    [Theory]
    [InlineData("{\"bank_2\": 45, \"bank_1\": 30}", BankType.Bank1, 30)]
    [InlineData("{\"bank_2\": 45, \"bank_1\": 30}", BankType.Bank3, 45)]
    [InlineData("{}", BankType.Bank1, 120)]
    public void A_bank_missing_from_the_remote_map_takes_the_first_value_read(string map, BankType bank, int seconds)
    {
        var values = Newtonsoft.Json.JsonConvert.DeserializeObject<InterValues>("{\"inter_freq_per_bank_type\": " + map + "}", JsonConventions.Create())!;
        Assert.Equal(seconds, InterRules.GetInterFreq(values, bank));
    }
}

[RunsLong]
public class AdPolicyTests
{
    /// <summary>
    /// The adapter is swapped in after the start, since AdsManager.Instance has to exist first. The
    /// caller owns the returned game and must dispose it, which each test does through a using
    /// variable.
    /// </summary>
    private static (TestGame Game, FakeAdMediation Ads) StartWithAds()
    {
        var game = TestGame.StartInBank();
        var ads = new FakeAdMediation();
        AdsManager.Instance!.adMediation = ads;
        return (game, ads);
    }

    /// <summary>
    /// Takes a snapshot of the texts now under the feedback parent, so call it after the frames in
    /// which the message should appear.
    /// </summary>
    private static List<string> Feedbacks() =>
        UIManager.Instance!.uiTextFeedBacker!.feedBackParent.GetComponentsInChildrenList<UIText>().Select(t => t.Text).ToList();

    [Theory]
    [InlineData(true, null)]
    [InlineData(false, AdsManager.SkippedText)]
    public void A_rewarded_ad_pauses_until_its_result_reaches_the_main_thread_and_then_resumes(bool watched, string? feedback)
    {
        var (game, ads) = StartWithAds();
        using var _ = game;
        bool? result = null;
        AdsManager.ShowRewardedAd(x => result = x);
        Assert.True(GameManager.IsPausedBy(AdsManager.RewardedPauseKey));
        Assert.Equal(0f, game.World.Clock.TimeScale);
        // Frames still advance at time scale 0. Thirty of them without an outcome show that the
        // pause waits for the adapter and does not end by itself.
        game.StepFrames(30);
        Assert.Null(result);

        ads.Finish(watched);
        // Finish has already reported the outcome, but the callback must not run inside that call.
        // It is handed over during the frames stepped next.
        Assert.Null(result);
        game.StepFrames(2);
        Assert.Equal(watched, result);
        Assert.False(GameManager.IsPaused);
        Assert.Equal(1f, game.World.Clock.TimeScale);
        if (feedback is null) Assert.DoesNotContain(AdsManager.NotReadyText, Feedbacks());
        else Assert.Contains(feedback, Feedbacks());
    }

    [Fact]
    public void An_ad_that_is_not_loaded_reads_as_not_ready_and_the_game_still_resumes()
    {
        var (game, ads) = StartWithAds();
        using var _ = game;
        ads.IsRewardedAdReady = false;
        // With Answer set, the outcome arrives without a call to Finish.
        ads.Answer = false;
        bool? result = null;
        AdsManager.ShowRewardedAd(x => result = x);
        game.StepFrames(2);
        // Assert.False on a nullable also fails for null, so this proves that the callback ran as
        // well as that it got false.
        Assert.False(result);
        Assert.False(GameManager.IsPaused);
        Assert.Contains(AdsManager.NotReadyText, Feedbacks());
    }

    [Fact]
    public void An_adapter_that_throws_on_the_request_leaves_the_game_running()
    {
        var (game, _) = StartWithAds();
        using var __ = game;
        AdsManager.Instance!.adMediation = new ThrowingAds();
        bool? result = null;
        AdsManager.ShowRewardedAd(x => result = x);
        // The interstitial path is tried too, with no callback, so neither the exception nor the
        // null may escape or leave a pause behind.
        AdsManager.ShowInterWithoutControls(null);
        game.StepFrames(2);
        Assert.False(result);
        Assert.False(GameManager.IsPaused);
    }

    /// <summary>
    /// No frame is stepped between the requests and the checks, so both callbacks have to be
    /// answered inside the calls themselves.
    /// </summary>
    [Fact]
    public void A_failed_adapter_answers_at_once_without_pausing_or_asking_it()
    {
        var (game, ads) = StartWithAds();
        using var _ = game;
        ads.IsInitialized = false;
        bool? rewarded = null, inter = null;
        AdsManager.ShowRewardedAd(x => rewarded = x);
        AdsManager.ShowInterstitialAd(x => inter = x);
        Assert.False(rewarded);
        Assert.False(inter);
        Assert.False(GameManager.IsPaused);
        Assert.Equal(0, ads.RewardedAsked + ads.InterstitialsAsked);
        Assert.Contains(AdsManager.NotReadyText, Feedbacks());
    }

    [Fact]
    public void The_first_interstitial_comes_after_its_delay_and_the_next_after_the_bank_frequency()
    {
        var (game, ads) = StartWithAds();
        using var _ = game;
        ads.Answer = true;
        // Restarts the wait so the times below count from here. The first ad is due at 200 s: none
        // at 199, one at 201. The next is due 120 s later, near 320: still one at 319, two at 322.
        AdsManager.Instance!.ResetInterSeq();
        game.RunFor(199f);
        Assert.Equal(0, ads.InterstitialsAsked);
        game.RunFor(2f);
        Assert.Equal(1, ads.InterstitialsAsked);
        Assert.True(AdsManager.IsFirstInterShowed);
        game.RunFor(118f);
        Assert.Equal(1, ads.InterstitialsAsked);
        game.RunFor(3f);
        Assert.Equal(2, ads.InterstitialsAsked);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_watched_rewarded_ad_restarts_the_interval_and_game_time_stops_while_paused(bool realTime, int asked)
    {
        var (game, ads) = StartWithAds();
        using var _ = game;
        ads.Answer = true;
        var manager = AdsManager.Instance!;
        // Both values are set before the reset so that the new wait runs with them.
        manager.Values.useRealTimeForInterFreq = realTime;
        manager.Values.firstInterDelay = 120;
        manager.ResetInterSeq();
        game.RunFor(100f);
        AdsManager.ShowRewardedAd(null);
        game.StepFrames(2);
        // 100 s into the interval a watched ad starts it again; a pause then holds game time but not real time.
        GameManager.PauseGame(77);
        game.RunFor(60f);
        GameManager.ResumeGame(77);
        game.RunFor(55f);
        // Since the watched ad, 60 s paused and 55 s running have passed: 115 s of real time or 55
        // s of game time, both short of 120. Had the ad not restarted the interval, its first 100
        // s would count too and real time would be over the limit.
        Assert.Equal(0, ads.InterstitialsAsked);
        game.RunFor(10f);
        // Ten seconds more make 125 s of real time, which is enough, but only 65 s of game time.
        Assert.Equal(asked, ads.InterstitialsAsked);
        // In game time the pause is made up afterwards.
        game.RunFor(60f);
        // Game time has now reached 125 s and asks once. In real time the second interstitial is
        // not due yet, so the count is one in both cases.
        Assert.Equal(1, ads.InterstitialsAsked);
    }

    [Fact]
    public void The_loop_holds_its_interstitial_while_a_rewarded_ad_is_on_screen_so_the_reward_still_arrives()
    {
        var game = TestGame.StartInBank();
        using var _ = game;
        TestGame.WriteRemoteConfig(game.DataDirectory, new Dictionary<string, object>());
        var ads = new FakeAdMediation();
        var manager = AdsManager.Instance!;
        manager.adMediation = ads;
        // Real time keeps counting through the pause of a rewarded ad. The 200 s delay therefore
        // runs out 50 s into the ad below, and only the loop's own check can hold the interstitial
        // back.
        manager.Values.useRealTimeForInterFreq = true;
        manager.ResetInterSeq();
        game.RunFor(150f);
        bool? result = null;
        AdsManager.ShowRewardedAd(x => result = x);
        game.RunFor(100f);
        Assert.Equal(0, ads.InterstitialsAsked);
        ads.Finish(true);
        game.StepFrames(2);
        Assert.True(result);
        Assert.False(GameManager.IsPaused);
    }

    [Fact]
    public void An_adapter_whose_start_failed_before_the_manager_was_made_never_pauses_a_request()
    {
        using var world = new SceneWorld(("Managers", _ =>
        {
            new GameObject("GameManager").AddComponent<GameManager>();
        }));
        world.Load(0);
        var late = new FakeAdMediation { IsInitialized = false, IsFinishedInitialization = false };
        // The failure is reported while no manager exists to listen for it, so the manager has to
        // learn it from the adapter's state and not from the event.
        late.ReportInitialized(false);
        new GameObject("AdsManager").AddComponent(new AdsManager { adMediation = late });
        world.StepFrames(2);
        bool? result = null;
        AdsManager.ShowRewardedAd(x => result = x);
        Assert.False(result);
        Assert.False(GameManager.IsPaused);
        Assert.Equal(0, late.RewardedAsked);
    }

    [Fact]
    public void An_outcome_reported_before_the_manager_was_made_is_still_heard()
    {
        using var game = TestGame.StartInBank();
        AdsManager.Instance!.GameObject.Destroy();
        // The destroyed manager gets a frame to go away before its replacement is made, so that
        // the new one can become the Instance.
        game.StepFrames(1);
        var failed = new FakeAdMediation();
        failed.ReportInitialized(false);
        var manager = new GameObject("AdsManager").AddComponent(new AdsManager { adMediation = failed });
        game.StepFrames(2);
        Assert.Same(manager, AdsManager.Instance);
        // A failed start still counts as a finished one: the manager is free to take requests and
        // answers them with false at once.
        Assert.True(manager.CanShowInter);
        bool? result = null;
        AdsManager.ShowInterstitialAd(x => result = x);
        Assert.False(result);
        Assert.False(GameManager.IsPaused);
    }

    /// <summary>
    /// Claims to be initialized and ready so that requests really reach it, then throws before the
    /// callback is used. Its event drops subscribers and is never raised.
    /// </summary>
    private sealed class ThrowingAds : IAdMediation
    {
        public bool IsInitialized => true;
        public bool IsFinishedInitialization => true;
        public event Action<bool>? OnInitialized { add { } remove { } }
        public bool IsRewardedAdReady => true;
        public bool IsAnyAdShowing => false;
        public void ShowRewardedAd(Action<bool> onComplete) => throw new InvalidOperationException("no network");
        public void ShowInterstitialAd(Action<bool> onComplete) => throw new InvalidOperationException("no network");
        public void ShowBannerAd() { }
        public void HideBannerAd() { }
    }
}
