using Drovane.Engine;
using Drovane.Game.Foundation;
using Drovane.Game.Mafia;
using Drovane.Game.Tests.Support;
using static Drovane.Game.Tests.Mafia.MafiaKit;

namespace Drovane.Game.Tests.Mafia;

public class MafiaRaidTests
{
    [Fact]
    public void A_timed_raid_is_won_by_the_bill_that_arrives_when_the_target_is_already_there()
    {
        using var game = Start(Prepare(Quick(target: 3)));
        Assert.True(RunUntilRaid(game), "no raid after the cooldown");
        Assert.True(Spawner.IsTimedRaid);
        Assert.Equal(4, Spawner.dirtyMoneyStack.moneys.BarCount);
        var results = new List<bool>();
        MafiaSpawner.OnGameFinished += results.Add;

        Deliver<MafiaCleanMoney>(Spawner.cleanMoneyStack, 3);
        Assert.True(Spawner.IsGameOngoing);
        Deliver<MafiaCleanMoney>(Spawner.cleanMoneyStack, 1);

        Assert.False(Spawner.IsGameOngoing);
        Assert.Equal([true], results);
        game.StepFrames(2);
        var saved = Saved(game.World.Saves);
        Assert.Equal(1, saved.currentVisitCount);
        Assert.False(saved.playerLeftOngoingMafiaTask);
        // The next visit asks for the next entry.
        Assert.Equal(4, Spawner.ExpectedMoneyCount);
    }

    [Fact]
    public void A_timed_raid_runs_out_on_the_timer_and_a_screen_holds_the_timer_meanwhile()
    {
        using var game = Start(Prepare(Quick(duration: 6)));
        float Lasting(Action? during)
        {
            Assert.True(RunUntilRaid(game, 40f), "no raid came");
            // The glance at the mafia holds the timer; count from when it is free.
            Assert.True(game.RunUntil(() => !Player.CameraManager.IsCameraLooking, 600));
            float start = game.World.Clock.Time;
            during?.Invoke();
            Assert.True(game.RunUntil(() => !Spawner.IsGameOngoing, 60 * 40), "the raid never ended");
            return game.World.Clock.Time - start;
        }
        var lost = new List<bool>();
        MafiaSpawner.OnGameFinished += lost.Add;
        float free = Lasting(null);
        // Let the robbery and the cooldown play out before the next raid.
        float held = Lasting(() =>
        {
            var popup = UIManager.Instance!.nonConflictAbleContents[0];
            popup.Open();
            game.StepFrames(2);
            Assert.True(MafiaTimer.IsHeld);
            game.RunFor(3f);
            popup.Close();
        });
        Assert.Equal([false, false], lost);
        Assert.InRange(held - free, 2.9f, 4.1f);
        Assert.Equal(0, Saved(game.World.Saves).currentVisitCount);
    }
}
