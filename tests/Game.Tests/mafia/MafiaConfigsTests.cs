/*
 * Checks the raid's tuning as plain data and then in a running game. MafiaConfigs is asked for
 * target, prize and duration by visit number, and FindProblem is asked whether a record read from
 * JSON can be played. The two facts below start a game through MafiaKit: one plants an unreadable
 * save before the start, the other reads the percentage label while bills leave the dirty stack.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using static Drovane.Game.Tests.Mafia.MafiaKit;

namespace Drovane.Game.Tests.Mafia;

public class MafiaConfigsTests
{
    /// <summary>
    /// Visits 4 and 9 expect the same numbers, so the last entry repeats once the list has run out,
    /// and visit -3 reads the first entry.
    /// </summary>
    public static TheoryData<int, int, int, int> Visits => new()
    {
        // visit, target, prize, seconds
        { 0, 100, 50, 30 },
        { 4, 500, 250, 90 },
        { 9, 500, 250, 90 },
        { -3, 100, 50, 30 },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void Each_visit_reads_its_entry_and_later_visits_keep_the_last(int visit, int target, int prize, int seconds)
    {
        var c = new MafiaConfigs();
        Assert.Equal((target, prize, seconds), (c.Target(visit), c.Prize(visit), c.Duration(visit)));
        // Empty or missing arrays read the local defaults, never an index of -1.
        var empty = new MafiaConfigs { targetMoneyOnEachVisit = [], prizeMoneyOnEachVisit = null, mafiaTaskDurationsInSeconds = [] };
        // The row's numbers must come out again here, so the local defaults equal the values a new
        // MafiaConfigs starts with.
        Assert.Equal((target, prize, seconds), (empty.Target(visit), empty.Prize(visit), empty.Duration(visit)));
    }

    [Theory]
    [InlineData("""{"mafia_task_durations": [0]}""", false)]
    [InlineData("""{"mafia_task_cooldown": -1}""", false)]
    [InlineData("""{"laundry_stack_capacity": 0}""", false)]
    [InlineData("""{"target_money_on_each_visit": [10, 0]}""", false)]
    [InlineData("""{"prize_money_on_each_visit": [-5]}""", false)]
    [InlineData("""{"pipe_travel_time": -0.5}""", false)]
    [InlineData("""{"target_money_on_each_visit": [], "laundry_stack_capacity": 5, "mafia_task_cooldown": 0}""", true)]
    public void A_record_the_raid_cannot_be_played_with_is_refused_whole(string json, bool accepted)
    {
        var c = Newtonsoft.Json.JsonConvert.DeserializeObject<MafiaConfigs>(json, JsonConventions.Create())!;
        // FindProblem returns null for a playable record. One bad value is enough for a refusal:
        // [10, 0] fails on its second entry. Empty lists and a cooldown of 0 pass.
        Assert.Equal(accepted, MafiaConfigs.FindProblem(c) is null);
    }

    [Fact]
    public void An_unreadable_saved_record_starts_the_raids_over_and_is_saved_again()
    {
        var dir = Prepare(Quick());
        var saves = new SaveStore(Path.Combine(dir, "saves"));
        saves.Save(SaveKeys.MafiaSpawnerDataKey, "not a record");
        // The flush puts the bad text on disk before the game starts from the same folder and
        // tries to read it as MafiaSaveData.
        saves.Flush();
        using var game = Start(dir);
        Assert.Equal(0, Spawner.VisitCount);
        game.StepFrames(2);
        Assert.NotNull(game.World.Saves.Load<MafiaSaveData?>(SaveKeys.MafiaSpawnerDataKey, null));
    }

    [Fact]
    public void A_percentage_label_reads_the_share_of_the_target_floored_and_capped()
    {
        Assert.Equal(100, MafiaMoneyStack.Percent(101, 100));
        Assert.Equal(99, MafiaMoneyStack.Percent(99, 100));
        Assert.Equal(0, MafiaMoneyStack.Percent(0, 100));
        Assert.Equal(33, MafiaMoneyStack.Percent(1, 3));

        using var game = Start(Prepare(Quick(target: 3)));
        Assert.True(RunUntilRaid(game));
        var label = Spawner.dirtyMoneyStack.percentageText!;
        Assert.True(label.GameObject.ActiveSelf);
        // The raid lays out target + 1 = 4 bills, so 4 of 3 would be 133% and is capped at 100%.
        Assert.Equal("100%", label.Text);
        Spawner.mafiaMoneyCarrier.TryCollect(Spawner.dirtyMoneyStack, game.World.Clock.Time);
        Spawner.mafiaMoneyCarrier.TryCollect(Spawner.dirtyMoneyStack, game.World.Clock.Time);
        // Two bills taken leave 2 of 3, which is 66.67% and is floored to 66.
        Assert.Equal("66%", label.Text);
    }
}
