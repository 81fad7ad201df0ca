/*
 * Follows the first raid, which is untimed and guided by the tutorial, under odd tuning, with the
 * system switched off and after being left unfinished. Prepare is called with tutorialDone false,
 * so the completed flag is not saved and the game treats the raid as the first. The main test
 * walks the bills along their whole route, dirty stack to laundry to clean stack, then wins the
 * raid and waits for a timed one.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using static Drovane.Game.Tests.Mafia.MafiaKit;

namespace Drovane.Game.Tests.Mafia;

public class MafiaTutorialTests
{
    /// <summary>
    /// The first value names the case in failure messages, the second is the JSON stored as the
    /// raid's tuning. A raid duration of 0 makes MafiaConfigs refuse the record, while a laundry
    /// capacity of 5 is accepted and has to be played with.
    /// </summary>
    public static TheoryData<string, string> HostileConfigs => new()
    {
        { "none", "{}" },
        { "empty arrays", """{"target_money_on_each_visit": [], "prize_money_on_each_visit": [], "mafia_task_durations": []}""" },
        { "zero durations", """{"mafia_task_durations": [0], "laundry_cleaning_duration": 0, "mafia_task_cooldown": 0, "pipe_travel_time": 0, "pipe_entrance_interval": 0}""" },
        { "zero times, no raid time", """{"laundry_cleaning_duration": 0, "mafia_task_cooldown": 0, "pipe_travel_time": 0}""" },
        { "negative durations", """{"mafia_task_durations": [-5, 30], "laundry_cleaning_duration": -1, "mafia_task_cooldown": -3}""" },
        { "capacity 5", """{"laundry_stack_capacity": 5}""" },
        { "capacity 5, tiny target", """{"laundry_stack_capacity": 5, "target_money_on_each_visit": [1]}""" },
    };

    [Theory]
    [MemberData(nameof(HostileConfigs))]
    public void The_first_raid_is_guided_to_the_end_whatever_the_tuning_and_the_next_raid_comes(string name, string configs)
    {
        using var game = Start(Prepare(Newtonsoft.Json.Linq.JObject.Parse(configs), tutorialDone: false));
        var tutorial = Spawner.mafiaTutorial!;
        Assert.True(RunUntilRaid(game, 40f), $"{name}: the first raid never started");
        Assert.False(Spawner.IsTimedRaid);
        Assert.True(tutorial.IsRunning);

        // Carried from the dirty stack to the laundry, cleaned fast, carried on to the clean stack.
        Work(game, Spawner.dirtyMoneyStack, most: 10);
        Assert.True(game.RunUntil(() => Laundry.IsFast, 60));
        Work(game, Laundry.inputStack);
        Assert.True(game.RunUntil(() => Laundry.outputStack.moneys.BarCount > 0, 600), $"{name}: nothing came out of the laundry");
        // The laundry gets another second to put out more bills, so the carrier does not leave
        // with just the first one.
        game.RunFor(1f);
        Work(game, Laundry.outputStack);
        Work(game, Spawner.cleanMoneyStack);
        Assert.True(game.RunUntil(() => tutorial.IsTutorialCompleted, 600), $"{name}: the tutorial did not complete");
        Assert.True(game.World.Saves.Load(SaveKeys.IsMafiaTutorialCompleted, false));
        Assert.False(Laundry.IsFast);

        // The untimed raid goes on until won (a target of one is won by the guided bills); the timed ones follow.
        if (Spawner.ExpectedMoneyCount > 1) Assert.True(Spawner.IsGameOngoing);
        // Target + 1 bills are enough to win from an empty stack, so the bills already carried
        // there need not be counted.
        if (Spawner.IsGameOngoing) Deliver<MafiaCleanMoney>(Spawner.cleanMoneyStack, Spawner.ExpectedMoneyCount + 1);
        Assert.False(Spawner.IsGameOngoing);
        Assert.True(RunUntilRaid(game, 90f), $"{name}: no timed raid came after the first");
        Assert.True(Spawner.IsTimedRaid);
    }

    [Fact]
    public void A_raid_system_switched_off_remotely_sends_no_raid_and_no_guide()
    {
        using var game = Start(Prepare(new Dictionary<string, object> { ["is_system_active"] = false }, tutorialDone: false));
        // The guided test expects its first raid within 40 seconds, so the same span without one
        // shows that none is coming.
        game.RunFor(40f);
        Assert.False(Spawner.IsGameOngoing);
        Assert.False(Spawner.IsEntrancePlaying);
        Assert.False(Spawner.mafiaTutorial!.IsRunning);
    }

    [Fact]
    public void A_first_raid_left_unfinished_comes_back_with_the_short_entrance_and_the_guide()
    {
        // With null tuning and no other remote values, Prepare writes no remote config, so this
        // runs on the game's own defaults.
        using var game = Start(Prepare(null, tutorialDone: false, save: new MafiaSaveData { playerLeftOngoingMafiaTask = true }));
        game.StepFrames(30);
        Assert.True(Spawner.IsEntrancePlaying);
        // The entrance is playing while the camera stays with the player; that is how the short
        // entrance is told apart here.
        Assert.False(Player.CameraManager.IsCameraLooking);
        Assert.True(RunUntilRaid(game, 15f));
        Assert.False(Spawner.IsTimedRaid);
        Assert.True(Spawner.mafiaTutorial!.IsRunning);
    }
}
