/*
 * Follows merge boosters from their tuning through activation, expiry, restart, ticket purchase
 * and offer popups. Two clocks matter: RunFor moves game time, and SettableClock is a wall clock
 * that only moves when a test advances it. A running booster ends by game time, while the time
 * left after a restart is worked out from the wall clock. Most checks go through Boosters, which
 * reads the manager of the game now running, so it needs an open game.
 */
using Drovane.Engine;
using Drovane.Game.Rewards;
using Drovane.Game.Tests.Support;
using SettableClock = Drovane.Game.Tests.FreeRewardTests.SettableClock;

namespace Drovane.Game.Tests.Merge;

public class DigiBoosterTests
{
    /// <summary>
    /// A fixed start keeps the saved end times independent of the day the tests run.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 12, 29, 10, 0, 0, TimeSpan.Zero);

    // Only the speed booster is named remotely, twice: the first entry wins, the other types keep their local tuning.
    private static Dictionary<string, object> SpeedFor60Seconds() => new()
    {
        [DigiBoosterManager.RemoteKey] = new List<object>
        {
            MergeKit.Booster("speed_mult", 60, 2f),
            MergeKit.Booster("speed_mult", 5, 9f),
        },
    };

    /// <summary>
    /// Read anew at each use, because a restarted game brings its own manager.
    /// </summary>
    private static DigiBoosterManager Boosters => DigiBoosterManager.Instance!;

    /// <summary>Plays <paramref name="seconds"/> with the wall clock moving along.</summary>
    private static void Play(TestGame game, SettableClock clock, float seconds)
    {
        // Works in whole seconds: 20 gives twenty turns, a fraction is rounded up, and zero or
        // less does nothing.
        for (int s = 0; s < seconds; s++)
        {
            // Game time goes first and the wall clock catches up after each second, so the two are
            // never more than a second apart.
            game.RunFor(1f);
            clock.Advance(TimeSpan.FromSeconds(1));
        }
    }

    [Fact]
    public void The_remote_list_fills_the_types_it_names_first_entry_winning_and_the_local_list_the_rest()
    {
        using var game = MergeKit.StartInMerge(TestGame.NewDataFolder(), remote: SpeedFor60Seconds());
        var local = LocalDigiBoosterDataList.LoadDefaults().digiBoosterDataTypeMatchers;
        // The second remote entry says 5 seconds and a value of 9; getting 60 and 2 shows that it
        // was passed over.
        Assert.Equal(60, Boosters.GetTotalBoosterDurationInSeconds(DigiBoosterType.SpeedMult));
        Assert.Equal(2f, Boosters.GetBoostedValue(DigiBoosterType.SpeedMult));
        // These two types are missing from the remote list, so their whole tuning must equal the
        // local defaults.
        foreach (var type in new[] { DigiBoosterType.EarnMoneyMult, DigiBoosterType.StartingMoneyMult })
            Assert.Equal(local.First(m => m.digiBoosterType == type).digiBoosterRemoteData, TryRemote(type));
        Assert.All(Enum.GetValues<DigiBoosterType>(), t => Assert.False(Boosters.GetIsBoosterActive(t)));
        // GetBoostedValue tells what the booster would give, 2 here, while GetBoosterValue tells
        // what applies now, which is 1 while it is off.
        Assert.Equal(1f, Boosters.GetBoosterValue(DigiBoosterType.SpeedMult));
    }

    /// <summary>
    /// Fails the test at once when a type has no tuning, instead of comparing against an empty
    /// value.
    /// </summary>
    private static DigiBoosterRemoteData TryRemote(DigiBoosterType type)
    {
        Assert.True(Boosters.TryGetBoosterLocalRemoteValues(type, out _, out var remote));
        return remote;
    }

    [Fact]
    public void Activation_raises_the_state_change_before_the_activation_and_the_dropper_takes_the_speed()
    {
        using var game = MergeKit.StartInMerge(TestGame.NewDataFolder(), remote: SpeedFor60Seconds());
        // Both events write into one list, so their order can be checked and not just their
        // arrival.
        var heard = new List<string>();
        DigiBoosterManager.OnBoosterStateChanged += (t, v) => heard.Add($"{t} {v}");
        DigiBoosterManager.OnBoosterActivated += t => heard.Add($"{t} on");
        var dropper = game.World.FindFirst<DigiMoneyDropper>()!;
        // The interval is read before activation as the baseline: a speed of 2 must halve it, and
        // ending the booster must bring it back.
        float interval = dropper.Values.DropCoolDown;

        Boosters.ActivateBooster(DigiBoosterType.SpeedMult);
        Assert.Equal(["SpeedMult 2", "SpeedMult on"], heard);
        Assert.Equal(interval / 2f, dropper.Values.DropCoolDown, 4);
        Assert.True(dropper.Values.ShouldPlayFx);
        Assert.Equal(2f, Boosters.GetBoosterValue(DigiBoosterType.SpeedMult));

        Boosters.DeActivateBooster(DigiBoosterType.SpeedMult);
        // Only the last entry is read: ending the booster reports the neutral value 1.
        Assert.Equal("SpeedMult 1", heard[^1]);
        Assert.Equal(interval, dropper.Values.DropCoolDown, 4);
        // Ended early, the end time stays where the activation set it.
        Assert.InRange(Boosters.GetBoosterEndDurationInSeconds(DigiBoosterType.SpeedMult), 59, 60);
    }

    /// <summary>
    /// A 60 s booster played for 20 s, the game closed and opened again with the wall clock moved by
    /// <paramref name="awaySeconds"/> (negative: set back). Set back, the remaining time is held to the booster's
    /// duration instead of growing with the clock.
    /// </summary>
    [Theory]
    [InlineData(600, -1)]
    [InlineData(10, 30)]
    [InlineData(-3600, 60)]
    [InlineData(-30, 60)]
    public void A_booster_resumes_after_a_restart_from_the_wall_clock_held_to_its_duration(int awaySeconds, int expectedLeft)
    {
        var dir = TestGame.NewDataFolder();
        // The same clock object serves both games, so the only time between them is what the test
        // adds.
        var clock = new SettableClock(Start);
        using (var game = MergeKit.StartInMerge(dir, clock, SpeedFor60Seconds()))
        {
            Boosters.ActivateBooster(DigiBoosterType.SpeedMult);
            Play(game, clock, 20);
            Assert.True(Boosters.GetIsBoosterActive(DigiBoosterType.SpeedMult));
        }
        // After 20 of 60 seconds, 40 are left. Ten seconds away leaves 30, and 600 away is past
        // the end. Setting the clock back by 30 would give 70, and by an hour 3640; both are held
        // to 60.
        clock.Advance(TimeSpan.FromSeconds(awaySeconds));

        using var again = MergeKit.StartInMerge(dir, clock, SpeedFor60Seconds());
        var dropper = again.World.FindFirst<DigiMoneyDropper>()!;
        // A negative expectation marks the case where the booster ran out while the game was
        // closed.
        if (expectedLeft < 0)
        {
            Assert.False(Boosters.GetIsBoosterActive(DigiBoosterType.SpeedMult));
            Assert.Equal(1f, Boosters.GetBoosterValue(DigiBoosterType.SpeedMult));
            Assert.False(dropper.Values.ShouldPlayFx);
            return;
        }
        Assert.True(Boosters.GetIsBoosterActive(DigiBoosterType.SpeedMult));
        Assert.True(dropper.Values.ShouldPlayFx);
        // One second of slack covers the frames spent while the game starts.
        Assert.InRange(Boosters.GetBoosterEndDurationInSeconds(DigiBoosterType.SpeedMult), expectedLeft - 1, expectedLeft);
        // The end runs in game time from here.
        Play(again, clock, expectedLeft - 2);
        // With 30 seconds expected, the booster must still run after 28 and be over after 31.
        Assert.True(Boosters.GetIsBoosterActive(DigiBoosterType.SpeedMult));
        Play(again, clock, 3);
        Assert.False(Boosters.GetIsBoosterActive(DigiBoosterType.SpeedMult));
        Assert.False(dropper.Values.ShouldPlayFx);
        // The end must reach the save too, or the next start could take the booster for a running
        // one.
        Assert.False(again.World.Saves.Load(DigiBoosterManager.SaveKey, new Dictionary<DigiBoosterType, DigiBoosterLocalData>())[DigiBoosterType.SpeedMult].isBoosterActive);
    }

    [Fact]
    public void A_clock_set_back_does_not_lengthen_the_booster_over_several_restarts()
    {
        var dir = TestGame.NewDataFolder();
        var clock = new SettableClock(Start);
        // The booster is started and the game closed at once, so about 60 seconds are left in the
        // save.
        using (var game = MergeKit.StartInMerge(dir, clock, SpeedFor60Seconds()))
            Boosters.ActivateBooster(DigiBoosterType.SpeedMult);
        clock.Advance(TimeSpan.FromHours(-1));
        using (var game = MergeKit.StartInMerge(dir, clock, SpeedFor60Seconds()))
            Play(game, clock, 40);
        using var last = MergeKit.StartInMerge(dir, clock, SpeedFor60Seconds());
        // The second game holds the time to 60 and plays 40, leaving 20. Had it kept the first end
        // time in the save, this start would work out 3660 − 40 = 3620 seconds and hold that to a
        // full 60 again.
        Assert.InRange(Boosters.GetBoosterEndDurationInSeconds(DigiBoosterType.SpeedMult), 19, 20);
    }

    [Fact]
    public void The_end_waits_in_game_time_and_stands_still_while_the_game_is_paused()
    {
        var clock = new SettableClock(Start);
        using var game = MergeKit.StartInMerge(TestGame.NewDataFolder(), clock, SpeedFor60Seconds());
        Boosters.ActivateBooster(DigiBoosterType.SpeedMult);
        // With the time scale at zero, Play still moves the wall clock 70 seconds, past the
        // booster's end, yet the booster must stay on.
        game.World.Clock.TimeScale = 0f;
        Play(game, clock, 70);
        Assert.True(Boosters.GetIsBoosterActive(DigiBoosterType.SpeedMult));
        game.World.Clock.TimeScale = 1f;
        // Now only game time moves, and 61 seconds of it are enough to end the booster without the
        // wall clock.
        game.RunFor(61f);
        Assert.False(Boosters.GetIsBoosterActive(DigiBoosterType.SpeedMult));
    }

    /// <summary>
    /// Single throws unless just one row is found for the type, so a missing or doubled row fails
    /// here.
    /// </summary>
    private static DigiRwrBoosterPart Row(TestGame game, DigiBoosterType type)
    {
        var rows = new List<DigiRwrBoosterPart>();
        game.World.FindAll(rows);
        return rows.Single(r => r.digiBoosterType == type);
    }

    /// <summary>
    /// The button is a toggle, so the drawer must be closed when this is called; the wait lets it
    /// finish opening.
    /// </summary>
    private static void OpenDrawer(TestGame game)
    {
        var panel = game.World.FindFirst<DigiBoosterPanel>()!;
        StockKit.Click(game, panel.toggleButton!);
        game.RunFor(0.6f);
        Assert.True(panel.IsOpened);
    }

    [Fact]
    public void Buying_a_booster_in_its_row_spends_the_tickets_and_starts_it_in_one_save()
    {
        var dir = TestGame.NewDataFolder();
        var clock = new SettableClock(Start);
        TestGame.WriteRemoteConfig(dir, MergeKit.OpensAtLevel(1));
        // The purchase is the only step in act; tickets and drawer are prepared in setUp, so their
        // writes are kept apart from those under test.
        int writes = KillPoints.EachLeavesBeforeOrAfter(dir, clock,
            setUp: game =>
            {
                MergeKit.ShowMerge(game);
                CurrencyManager.EarnCurrency(CurrencyType.Ticket, 10);
                OpenDrawer(game);
            },
            act: game => StockKit.Click(game, Row(game, DigiBoosterType.EarnMoneyMult).switchableButton.buyButton),
            read: folder =>
            {
                // The state is read from the files in the folder, since what counts is what a
                // closed game leaves behind.
                var saves = KillPoints.SavesOnDisk(folder);
                var boosters = saves.Load(DigiBoosterManager.SaveKey, new Dictionary<DigiBoosterType, DigiBoosterLocalData>());
                // A type with no saved entry counts as off, just as missing tickets count as zero
                // below.
                bool on = boosters.TryGetValue(DigiBoosterType.EarnMoneyMult, out var b) && b.isBoosterActive;
                int tickets = saves.Load(CurrencyManager.SaveKey, new Dictionary<CurrencyType, int>(), CurrencyManager.SaveKey).GetValueOrDefault(CurrencyType.Ticket);
                // Tickets and booster are returned as one pair, so tickets gone without a booster,
                // or a booster without payment, shows up as a state of its own.
                return (tickets, on);
            });
        // Without a single write there would have been no point to stop at, and the check would
        // have proved nothing.
        Assert.True(writes >= 1);
        using var again = MergeKit.StartInMerge(dir, clock);
        Assert.True(Boosters.GetIsBoosterActive(DigiBoosterType.EarnMoneyMult));
        OpenDrawer(again);
        var row = Row(again, DigiBoosterType.EarnMoneyMult);
        // While the booster runs, the row swaps its buy button for the countdown, so it cannot be
        // bought twice.
        Assert.False(row.switchableButton.GameObject.ActiveSelf);
        Assert.True(row.countDown.GameObject.ActiveSelf);
        Assert.Equal("x2 Money", row.boostedValueTextWithName.Text);
    }

    private static T Popup<T>(RewardedType type) where T : RewardedPopUp => UIManager.GetRewardedPopUp<T>(type)!;

    [Fact]
    public void A_booster_offer_opens_only_in_the_merge_scene_while_its_booster_is_off_and_closes_once_it_starts()
    {
        using var game = MergeKit.StartInMerge(TestGame.NewDataFolder(), remote: SpeedFor60Seconds());
        var popup = Popup<DigiSpeedBoosterRewardedPopup>(RewardedType.DigiBoosterSpeed);
        popup.OpenPopUp(RewardedPlaceType.Offer, false);
        game.RunFor(0.5f);
        Assert.True(popup.IsOpened);
        // Both numbers come from the first remote entry: a value of 2 and 60 seconds.
        Assert.Equal("x2 speed for 60 secs", popup.description.Text);

        // Bought from the drawer meanwhile: the offer goes.
        Boosters.ActivateBooster(DigiBoosterType.SpeedMult);
        game.RunFor(0.5f);
        Assert.False(popup.IsOpened);
        popup.OpenPopUp(RewardedPlaceType.Offer, false);
        game.RunFor(0.5f);
        // The second request is made while the booster runs, so it must be dropped rather than
        // shown.
        Assert.False(popup.IsOpened);

        var start = Popup<DigiStartingMoneyBoosterRewardedPopup>(RewardedType.DigiBoosterStartingMoney);
        start.OpenPopUp(RewardedPlaceType.Offer, false);
        game.RunFor(0.5f);
        Assert.True(start.IsOpened);
        Assert.Equal("$1", start.oldMoney!.Text);
        Assert.Equal("$3", start.newMoney!.Text);

        // Leaving the merge scene closes it at once.
        GameSceneManager.UnLoadScene(SceneType.DigiMerge);
        Assert.True(game.RunUntil(() => !GameSceneManager.IsSceneLoaded(SceneType.DigiMerge), maxFrames: 600));
        // No further time is run after the scene is gone, so the popup must already be closed by
        // then.
        Assert.False(start.IsOpened);
        start.OpenPopUp(RewardedPlaceType.Offer, false);
        game.RunFor(0.5f);
        Assert.False(start.IsOpened);
    }

    [Fact]
    public void The_reward_of_a_booster_offer_starts_its_booster()
    {
        using var game = MergeKit.StartInMerge(TestGame.NewDataFolder(), remote: SpeedFor60Seconds());
        // The tickets pay for the offer through its ticket button.
        CurrencyManager.EarnCurrency(CurrencyType.Ticket, 50);
        var popup = Popup<DigiEarnMoneyBoosterRewardedPopup>(RewardedType.DigiBoosterEarnMoney);
        popup.OpenPopUp(RewardedPlaceType.Offer, false);
        game.RunFor(0.6f);
        StockKit.Click(game, popup.ticketButton);
        game.RunFor(0.6f);
        Assert.True(Boosters.GetIsBoosterActive(DigiBoosterType.EarnMoneyMult));
        Assert.False(popup.IsOpened);
        Assert.Equal("x2", popup.worldText!.Text);
    }

    [Fact]
    public void A_merge_offer_waits_for_another_open_screen_but_not_for_a_camera_look()
    {
        var dir = TestGame.NewDataFolder();
        // The two sets are joined into one dictionary, which throws on a repeated key, so they
        // must not share one.
        var remote = new Dictionary<string, object>(MergeKit.OpensAtLevel(1).Concat(SpeedFor60Seconds()));
        TestGame.WriteRemoteConfig(dir, remote);
        using var game = TestGame.StartInBank(dir);
        // The look lasts 30 seconds, longer than the test plays, so the camera is still busy at
        // every check.
        CameraManager.LookTarget(new LookData(DropZoneKit.Building(Bank.BuildingType.Vault).Transform), waitDuration: 30f, blendDuration: 0.3f, lockInput: false);
        Assert.True(game.RunUntil(() => CameraManager.IsCameraLooking, maxFrames: 30));
        MergeKit.ShowMerge(game);
        // Checked again after the merge scene has opened; if the look had ended, the next opening
        // would prove nothing about it.
        Assert.True(CameraManager.IsCameraLooking);

        var speed = Popup<DigiSpeedBoosterRewardedPopup>(RewardedType.DigiBoosterSpeed);
        speed.OpenPopUp(RewardedPlaceType.Offer, false);
        game.RunFor(0.5f);
        Assert.True(speed.IsOpened);

        // Asked while the speed offer is open, the money offer waits for it to close.
        var earn = Popup<DigiEarnMoneyBoosterRewardedPopup>(RewardedType.DigiBoosterEarnMoney);
        earn.OpenPopUp(RewardedPlaceType.Offer, false);
        game.RunFor(0.5f);
        Assert.False(earn.IsOpened);
        speed.Close();
        // The money offer is not requested again: closing the speed offer must be enough to bring
        // it up.
        Assert.True(game.RunUntil(() => earn.IsOpened, maxFrames: 60));
        Assert.True(CameraManager.IsCameraLooking);

        // One still waiting when its booster is bought meanwhile does not open.
        speed.OpenPopUp(RewardedPlaceType.Offer, false);
        game.RunFor(0.5f);
        Assert.False(speed.IsOpened);
        // The speed offer is still waiting at this moment, so its condition has to be checked
        // again when its turn comes.
        Boosters.ActivateBooster(DigiBoosterType.SpeedMult);
        earn.Close();
        game.RunFor(1f);
        Assert.False(speed.IsOpened);
    }

    /// <summary>
    /// Returns the DigiMoney earned in 15 seconds by a fresh game with two fixed balls, so the
    /// booster is the only difference between two calls.
    /// </summary>
    private static int CashedIn(bool boosted)
    {
        // At 600 seconds the booster outlasts the 15 second run and covers all of it.
        var remote = new Dictionary<string, object> { [DigiBoosterManager.RemoteKey] = new List<object> { MergeKit.Booster("earn_money_mult", 600, 2f) } };
        using var game = MergeKit.StartInMerge(TestGame.NewDataFolder(), remote: remote);
        var row = DigiUIManager.Instance!.digiBallSlotsController;
        row.slots[0].AddDigi(new DigiData(DigiType.Increase, 2f));
        row.slots[1].AddDigi(new DigiData(DigiType.Multiplier, 1.5f));
        if (boosted) Boosters.ActivateBooster(DigiBoosterType.EarnMoneyMult);
        // Read after the balls are placed and the booster is on, so only money from the run is
        // counted.
        int before = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.DigiMoney);
        game.RunFor(15f);
        return CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.DigiMoney) - before;
    }

    [Fact]
    public void The_cash_in_booster_doubles_what_every_chip_pays_at_the_saw()
    {
        int plain = CashedIn(false);
        // Without this, a field that earned nothing would pass the doubling check as 2 × 0 = 0.
        Assert.True(plain > 0);
        // The field runs the same in both worlds; only the saw pays twice.
        Assert.Equal(2 * plain, CashedIn(true));
    }
}
