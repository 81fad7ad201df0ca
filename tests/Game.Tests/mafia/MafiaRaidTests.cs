/*
 * Plays timed raids from start to result and checks what a win or a loss leaves in the save and
 * the wallet. MafiaKit prepares a folder with the tutorial done, starts the game and waits for a
 * raid; bills are then put straight onto the clean stack to win, or nothing is delivered and the
 * timer runs out. MafiaRaidTests covers the winning bill and the timer, MafiaPrizeTests the
 * payment, including a game killed between winning and being paid.
 */
using Drovane.Engine;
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
        // Winning takes one bill more than the target, so a target of 3 puts 4 bills on the dirty
        // stack.
        Assert.Equal(4, Spawner.dirtyMoneyStack.moneys.BarCount);
        var results = new List<bool>();
        MafiaSpawner.OnGameFinished += results.Add;

        Deliver<MafiaCleanMoney>(Spawner.cleanMoneyStack, 3);
        // Three clean bills equal the target and the raid still runs; the fourth, arriving on a
        // full target, ends it.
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
        // Returns the clock seconds from the moment the camera is free until the raid ends. The
        // optional action runs inside that span, so whatever time it holds the timer for is added
        // to the result.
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
        // The popup stays open for two frames and three seconds, so the held raid should last
        // about 3 seconds longer than the free one. The range leaves room for frame steps and the
        // popup's opening and closing.
        Assert.InRange(held - free, 2.9f, 4.1f);
        Assert.Equal(0, Saved(game.World.Saves).currentVisitCount);
    }
}

public class MafiaPrizeTests
{
    [Fact]
    public void A_won_prize_is_paid_once_whenever_the_game_is_killed_during_the_cinematic()
    {
        var dir = Prepare(Quick(target: 2));
        MafiaSaveData? owedAt = null;
        string? owedCopy = null;
        // The set-up stops one bill short of winning: 2 bills for a target of 2. The act is the
        // single winning bill, so the states read from disk lie around that one change.
        KillPoints.EachLeavesBeforeOrAfter(dir, null,
            setUp: game =>
            {
                Assert.True(game.RunUntil(() => MafiaSpawner.Instance is { IsStarted: true }, 120));
                Assert.True(RunUntilRaid(game), "no raid");
                Deliver<MafiaCleanMoney>(Spawner.cleanMoneyStack, 2);
            },
            act: game => Deliver<MafiaCleanMoney>(Spawner.cleanMoneyStack, 1),
            read: folder =>
            {
                var saves = KillPoints.SavesOnDisk(folder);
                var saved = Saved(saves);
                if (saved.owedPrize > 0 && owedCopy is null) (owedAt, owedCopy) = (saved, folder);
                // What the next start hands the player: the wallet and what is still owed.
                return (Money: Wallet(saves) + saved.owedPrize, Visits: saved.currentVisitCount);
            },
            afterSeconds: 20f);
        Assert.NotNull(owedCopy);
        Assert.Equal(50, owedAt!.owedPrize);
        Assert.Equal(1, owedAt.currentVisitCount);

        // Killed while the prize was owed: the next start pays it, once.
        int before = Wallet(KillPoints.SavesOnDisk(owedCopy!));
        using (var game = Start(owedCopy!)) game.StepFrames(2);
        var after = KillPoints.SavesOnDisk(owedCopy!);
        Assert.Equal(before + 50, Wallet(after));
        Assert.Equal(0, Saved(after).owedPrize);
        // A second start from the same folder shows that the debt was cleared on disk along with
        // the payment; otherwise another 50 would arrive.
        using (var again = Start(owedCopy!)) again.StepFrames(2);
        Assert.Equal(before + 50, Wallet(KillPoints.SavesOnDisk(owedCopy!)));
    }

    [Fact]
    public void A_lost_raid_pays_nothing_and_the_next_won_raid_pays_its_prize_once()
    {
        using var game = Start(Prepare(Quick(target: 2, duration: 3)));
        Assert.True(RunUntilRaid(game));
        Assert.True(game.RunUntil(() => !Spawner.IsGameOngoing, 60 * 30));
        // The wallet is read after the loss and before the next raid, so the later comparison
        // measures the won prize alone.
        int money = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);
        Assert.True(RunUntilRaid(game, 60f), "no raid after the robbery");
        Deliver<MafiaCleanMoney>(Spawner.cleanMoneyStack, 3);
        Assert.False(Spawner.IsGameOngoing);
        Assert.True(game.RunUntil(() => CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money) > money, 60 * 30), "the prize never reached the wallet");
        // Five more seconds give a second payment time to show up before the exact amount is
        // checked.
        game.RunFor(5f);
        // The prize is 50, the first entry, and not 100: a lost raid does not advance the visit
        // count.
        Assert.Equal(money + 50, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Equal(1, Saved(game.World.Saves).currentVisitCount);
    }
}
