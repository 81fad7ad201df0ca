/*
 * Tests the free reward track: five slots claimed one after another with a wait between them, then
 * a long wait until the track starts again. Track opens the rewards screen in a running bank and
 * drives it by pressing its buttons, while SettableClock supplies the wall time the waits are
 * measured on. Frames don't move that clock, so a test passes time with Pass, which moves the
 * clock and then runs frames for the system to notice. The last class checks the guide that leads
 * the player to the screen after a certain building is bought.
 */
using Drovane.Engine;
using Drovane.Game.Rewards;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class FreeRewardTests
{
    /// <summary>A wall clock the test sets, backwards too, in any time zone.</summary>
    public sealed class SettableClock(DateTimeOffset utcNow) : TimeProvider
    {
        private TimeZoneInfo _zone = TimeZoneInfo.Utc;

        public DateTimeOffset UtcNow { get; set; } = utcNow;

        /// <summary>
        /// The base class works out local time from this value and LocalTimeZone, so changing
        /// either one moves the local clock. Its timestamps stay on the system's own timer.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => UtcNow;
        public override TimeZoneInfo LocalTimeZone => _zone;

        public void Advance(TimeSpan span) => UtcNow += span;
        public void SetLocalTimeZone(TimeZoneInfo zone) => _zone = zone;
    }

    /// <summary>
    /// A fixed start, so that every run sees the same times.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 3, 14, 9, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// One game with the rewards screen already open. Disposing it ends the game but leaves the
    /// clock and folder alone, so a test can pass both to a new Track to play a restart.
    /// </summary>
    private sealed class Track : IDisposable
    {
        public readonly SettableClock Clock;
        public readonly TestGame Game;

        public Track(string? dataDirectory = null, SettableClock? clock = null)
        {
            Clock = clock ?? new SettableClock(Start);
            Game = TestGame.StartInBank(dataDirectory, Clock);
            // Opens the screen the way the player does; tests that need it closed have to close it
            // themselves.
            Button.OnButtonClicked();
            Game.RunFor(0.5f);
        }

        public TimeBasedRewardedSystem System => UIManager.Instance!.timeBasedRewardedSystem!;
        public TimeBasedRewardsScreenButton Button => Game.World.FindFirst<TimeBasedRewardsScreenButton>()!;
        public TimeBasedRewardsScreen Screen => Game.World.FindFirst<TimeBasedRewardsScreen>()!;

        /// <summary>
        /// Only the span counts towards a wait: the 0.6 s of frames afterwards lets the system
        /// react but leaves the wall clock where it is.
        /// </summary>
        public void Pass(TimeSpan span)
        {
            Clock.Advance(span);
            Game.RunFor(0.6f);
        }

        /// <summary>
        /// Presses the button without checking that a slot is free, so the caller must have passed
        /// enough time.
        /// </summary>
        public void ClaimFree()
        {
            System.claimButton.OnButtonPressed();
            Game.RunFor(0.6f);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_first_slot_is_free_at_once_and_the_next_one_interval_later()
    {
        using var t = new Track();
        Assert.Equal(TimeBasedRewardedStates.Available, t.System.timeBasedRewardedState);
        Assert.Equal(DailyRewardState.Claimable, t.System.timeBaseRewards[0].currentRewardState);
        int money = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);

        t.ClaimFree();
        t.Game.RunFor(2f);
        Assert.Equal(money + 100, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Equal(TimeBasedRewardedStates.WaitingNextTimeBasedRewardDate, t.System.timeBasedRewardedState);
        Assert.Equal(DailyRewardState.WillBeClaimed, t.System.timeBaseRewards[1].currentRewardState);
        // The interval is 360 s. Half a second in, 359.5 s are left and the timer shows 05m 59s;
        // after 354 s more the total is 354.5 and the slot still waits; the last 6 s make 360.5
        // and free it.
        t.Pass(TimeSpan.FromSeconds(0.5));
        Assert.Equal("05m 59s", t.System.timerText.Text);

        t.Pass(TimeSpan.FromSeconds(354));
        Assert.Equal(TimeBasedRewardedStates.WaitingNextTimeBasedRewardDate, t.System.timeBasedRewardedState);
        t.Pass(TimeSpan.FromSeconds(6));
        Assert.Equal(TimeBasedRewardedStates.Available, t.System.timeBasedRewardedState);
        Assert.Equal(DailyRewardState.Claimable, t.System.timeBaseRewards[1].currentRewardState);
    }

    /// <summary>
    /// Each change is applied right after a claim. The zones alter local time only, so a wait
    /// counted in local time would see 14 hours go by at once and free the slot.
    /// </summary>
    public static TheoryData<string, Action<SettableClock>> ClockChanges => new()
    {
        { "clock set back a day", c => c.UtcNow = c.UtcNow.AddDays(-1) },
        { "time zone moved 14 hours ahead", c => c.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Far East", TimeSpan.FromHours(14), "Far East", "Far East")) },
        { "time zone moved 12 hours behind", c => c.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("Far West", TimeSpan.FromHours(-12), "Far West", "Far West")) },
    };

    [Theory]
    [MemberData(nameof(ClockChanges))]
    public void Changing_the_clock_or_the_time_zone_gives_nothing_early(string what, Action<SettableClock> change)
    {
        using var t = new Track();
        t.ClaimFree();
        change(t.Clock);
        // Sixty seconds are well short of the 360 s wait, so the second slot must still be closed
        // in every case.
        t.Pass(TimeSpan.FromSeconds(60));
        Assert.True(!t.System.IsAvailableToClaim, what);
        Assert.Equal(DailyRewardState.WillBeClaimed, t.System.timeBaseRewards[1].currentRewardState);
    }

    [Fact]
    public void The_wait_survives_a_restart_and_a_long_absence_lights_the_red_dot()
    {
        var dir = TestGame.NewDataFolder();
        var clock = new SettableClock(Start);
        // The claim has to be in the folder by the time this Track is disposed, because the next
        // one starts from it.
        using (var t = new Track(dir, clock)) t.ClaimFree();
        using (var t = new Track(dir, clock))
        {
            Assert.Equal(1, t.System.timeBasedRewardContainer.claimedRewardCount);
            Assert.False(t.System.IsAvailableToClaim);
        }
        // The clock moves while no game is running, so the wait has to be worked out from a saved
        // time and not from frames.
        clock.Advance(TimeSpan.FromHours(3));
        using (var t = new Track(dir, clock))
        {
            // Track opened the screen on start; it is closed here so that the dot is checked on
            // the button behind it.
            t.Screen.Close();
            t.Game.RunFor(1.5f);
            Assert.True(t.System.IsAvailableToClaim);
            Assert.True(t.Button.redDotHandler.IsOpened);
        }
    }

    [Fact]
    public void After_the_fifth_claim_the_track_waits_for_its_refresh_and_then_starts_again()
    {
        using var t = new Track();
        for (int i = 0; i < 5; i++)
        {
            // The first slot is free at once, so only the later four need the 360 s wait.
            if (i > 0) t.Pass(TimeSpan.FromSeconds(360));
            t.ClaimFree();
        }
        var s = t.System;
        t.Pass(TimeSpan.FromSeconds(0.5));
        Assert.Equal(TimeBasedRewardedStates.WaitingNextRefreshDate, s.timeBasedRewardedState);
        Assert.All(s.rewardPoints, p => Assert.True(p.ActiveSelf));
        Assert.False(s.claimButton.GameObject.ActiveSelf);
        Assert.False(s.claimNowButton.GameObject.ActiveSelf);
        // Half a second of the twelve hours is gone, which leaves 11:59:59.5.
        Assert.StartsWith("11h 59m", s.timerText.Text);
        Assert.All(s.timeBaseRewards, r => Assert.Equal(DailyRewardState.AlreadyTaken, r.currentRewardState));

        t.Pass(TimeSpan.FromHours(12));
        Assert.Equal(TimeBasedRewardedStates.Available, s.timeBasedRewardedState);
        // The count keeps its 5 when the track starts again, though slot 0 is claimable. Don't use
        // it directly as a slot index.
        Assert.Equal(5, s.timeBasedRewardContainer.claimedRewardCount);
        Assert.Equal(DailyRewardState.Claimable, s.timeBaseRewards[0].currentRewardState);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Claim_now_takes_the_waiting_slot_only_when_the_ad_was_watched(bool watched, int claims)
    {
        using var t = new Track();
        t.ClaimFree();
        // The fake answers for the ad, so both outcomes can be played without a real one. It is
        // set before the button is pressed.
        AdsManager.Instance!.adMediation = new FakeAdMediation { Answer = watched };
        // A waiting slot pressed on its own gives nothing.
        t.System.timeBaseRewards[1].claimButton.OnButtonPressed();
        t.Game.RunFor(0.5f);
        Assert.Equal(1, t.System.timeBasedRewardContainer.claimedRewardCount);

        t.System.claimNowButton.OnButtonPressed();
        t.Game.RunFor(0.5f);
        // One claim is already made, so the count stays at 1 without the ad and becomes 2 with it.
        // The pause must be gone either way.
        Assert.Equal(1 + claims, t.System.timeBasedRewardContainer.claimedRewardCount);
        Assert.False(GameManager.IsPaused);
    }

    [Fact]
    public void A_remote_track_with_a_bank_without_prizes_is_refused_and_a_short_list_repeats_its_last_prize()
    {
        var dir = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>
        {
            [TimeBasedRewardedSystem.RemoteKey] = "{\"is_system_active\": true, \"bank_prizes\": [{\"bank_type\": \"bank_1\", \"prizes\": []}]}",
        });
        using (var t = new Track(dir))
        {
            // The local track stands: its fifth prize in the first bank is three tickets.
            Assert.Equal(3, t.System.timeBaseRewards[4].RewardCurrencyGroup.value);
            t.ClaimFree();
            Assert.Equal(1, t.System.timeBasedRewardContainer.claimedRewardCount);
        }

        var dir2 = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir2, new Dictionary<string, object>
        {
            [TimeBasedRewardedSystem.RemoteKey] = "{\"is_system_active\": true, \"bank_prizes\": [{\"bank_type\": \"bank_1\", \"prizes\": ["
                + "{\"currency_type\": \"money\", \"value\": 10}, {\"currency_type\": \"money\", \"value\": 20}, {\"currency_type\": \"ticket\", \"value\": 3}]}]}",
        });
        using var t2 = new Track(dir2);
        // Three prizes fill five slots, so slots four and five both repeat the three tickets. The
        // local fifth prize is three tickets too, which is why the second and fourth slots are
        // checked as well.
        Assert.Equal(3, t2.System.timeBaseRewards[3].RewardCurrencyGroup.value);
        Assert.Equal(CurrencyType.Ticket, t2.System.timeBaseRewards[4].RewardCurrencyGroup.currencyType);
        Assert.Equal("+20", t2.System.timeBaseRewards[1].rewardAmount.Text);
    }
}

public class FreeRewardGuideTests
{
    [Fact]
    public void Buying_the_named_building_spotlights_the_free_button_until_its_copy_is_pressed_which_opens_the_screen()
    {
        var dir = TestGame.NewDataFolder();
        // Names the first ATM as the building that starts the guide, two seconds after it is
        // bought, and sets the rule for its drop zone. Both must be written before the game
        // starts.
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>
        {
            [TimeBasedRewardedSystem.RemoteKey] = new Dictionary<string, object>
            {
                ["is_system_active"] = true, ["tutorial_building"] = "atm_1", ["tutorial_invoke_delay"] = 2,
            },
            ["bank_1xatm_1"] = DropZoneKit.Rule(100),
        });
        using var kit = DropZoneKit.Start(dir);
        var game = kit.Game;
        var guide = game.World.FindFirst<TimeBasedOfferTutorial>()!;
        var zone = DropZoneKit.Zone(Bank.BuildingType.Atm1);
        DropZoneKit.SetMoney(300);
        kit.StandOn(zone);
        Assert.True(game.RunUntil(() => zone.IsUnlocked, maxFrames: 600), "the machine was not bought");
        // Still inside the two-second delay, so the guide must not show yet.
        game.RunFor(1.5f);
        Assert.False(guide.IsGuiding);
        // The guide may also wait for other things to clear, so it gets up to 1200 frames, and the
        // message prints the states that could hold it back.
        Assert.True(game.RunUntil(() => guide.IsGuiding, maxFrames: 60 * 20),
            $"unlocked {zone.IsUnlocked} looking {Player.CameraManager.IsCameraLooking} open {UIManager.IsAnyNonConflictAbleContentsOpened} blocked {GameManager.IsScreenBlocked} available {UIManager.Instance!.timeBasedRewardedSystem!.IsAvailableToClaim}");
        var spotlight = UIManager.Instance!.uiObjectSpotLighter!;
        Assert.True(spotlight.IsOpened);

        game.RunFor(0.5f);
        var rect = spotlight.CopyObject!.GetComponent<UIRect>()!;
        var (min, max) = rect.CanvasRect(new System.Numerics.Vector2(1280f, 720f));
        var at = (min + max) / 2f;
        // The canvas and the pointer count height from opposite edges, so Y is flipped: a centre
        // at 100 on the 720 high canvas is pressed at 620. The press lasts one frame and the
        // release completes it.
        game.World.Input.SetPointer(new System.Numerics.Vector2(at.X, 720f - at.Y), true);
        game.StepFrames(1);
        game.World.Input.SetPointer(new System.Numerics.Vector2(at.X, 720f - at.Y), false);
        game.StepFrames(30);
        Assert.False(guide.IsGuiding);
        Assert.False(spotlight.IsOpened);
        Assert.True(game.World.FindFirst<TimeBasedRewardsScreen>()!.IsOpened);
    }
}
