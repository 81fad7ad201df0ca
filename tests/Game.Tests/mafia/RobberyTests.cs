/*
 * Plays out what follows a lost raid: the piles are emptied, the glass breaks, customers leave and
 * return, money is taken and the helicopter leaves. Raids are given a few seconds and no clean
 * bills reach the target, so they end on the timer. The robbery is then followed step by step, run
 * with men or the vault missing, and, in the pipe test, passed through on the way to the next
 * raid. Saves marked as left mid-raid bring the raid at once.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using static Drovane.Game.Tests.Mafia.MafiaKit;

namespace Drovane.Game.Tests.Mafia;

public class RobberyTests
{
    /// <summary>A raid was running when the game was left: the next start brings one at once.</summary>
    private static MafiaSaveData Resuming => new() { playerLeftOngoingMafiaTask = true };

    /// <summary>
    /// Collects messages of level Error and above from the moment it is called. Log.Written is
    /// static, so the caller must run stop, or the handler goes on collecting after the test. The
    /// lock guards the list against messages logged from several threads.
    /// </summary>
    private static List<string> Problems(out Action stop)
    {
        var lines = new List<string>();
        void OnWritten(LogLevel level, string message)
        {
            if (level >= LogLevel.Error) lock (lines) lines.Add(message);
        }
        Log.Written += OnWritten;
        stop = () => Log.Written -= OnWritten;
        return lines;
    }

    [Fact]
    public void A_lost_raid_breaks_the_glass_scares_the_customers_off_grabs_the_vault_money_and_flies_off()
    {
        // A cooldown of 600 seconds keeps a second raid from starting while the robbery and the
        // glass are watched.
        using var game = Start(Prepare(Quick(duration: 2, cooldown: 600), save: Resuming, alsoBought: [BuildingType.TicketMachine1]));
        var fail = Spawner.mafiaFailSequence!;
        var glass = Spawner.glassShatter!;
        int finished = 0;
        MafiaFailSequence.OnSequenceFinished += () => finished++;
        Assert.True(RunUntilRaid(game));
        // Two bills in the laundry give its input pile something to lose, so the zero sum below
        // also proves that this pile is emptied.
        Deliver<MafiaDirtyMoney>(Laundry.inputStack, 2);
        Assert.True(game.RunUntil(() => !Spawner.IsGameOngoing, 60 * 30));
        Assert.True(fail.IsPlaying);
        // Every pile of the raid is emptied at once.
        Assert.Equal(0, Spawner.dirtyMoneyStack.moneys.BarCount + Laundry.inputStack.moneys.BarCount + RaidCarrier.Count);

        Assert.True(game.RunUntil(() => glass.IsShattered, 60 * 20), "the glass never broke");
        // Both waits below, the customers' return and the pane's repair, are measured from this
        // moment.
        float shot = game.World.Clock.Time;
        var customers = BankCustomerManager.Instance!;
        Assert.True(customers.CurrentCustomerCount > 0);
        Assert.True(game.RunUntil(() => customers.CurrentCustomerCount == 0, 60), "the customers stayed");
        Assert.True(game.RunUntil(() => fail.FakeMoneyCount > 0, 60 * 20), "no money was grabbed off the vault");
        Assert.True(game.RunUntil(() => customers.CurrentCustomerCount > 0, 60 * 15), "the customers never came back");
        // The customers may come back later than CustomersBackSeconds after the shot, but not
        // sooner.
        Assert.True(game.World.Clock.Time - shot >= MafiaFailSequence.CustomersBackSeconds);
        Assert.True(game.RunUntil(() => finished > 0, 60 * 30), "the robbery never finished");
        Assert.Equal(1, finished);
        Assert.Equal(0, fail.FakeMoneyCount);
        Assert.False(CameraManager.IsCameraLooking);
        Assert.Equal(MafiaFailSequence.EscapeHeight, Spawner.helicopter!.Position.Y, 2);
        Assert.All(Spawner.mafiaCharacters, c => Assert.False(c.GameObject.ActiveSelf));
        // The pane stands whole again a while after the shot.
        Assert.True(game.RunUntil(() => !glass.IsShattered, 60 * 25));
        Assert.InRange(game.World.Clock.Time - shot, glass.resetAfterSeconds - 0.1f, glass.resetAfterSeconds + 0.2f);
        Assert.Equal(0, Saved(game.World.Saves).currentVisitCount);
    }

    /// <summary>
    /// The first row leaves one man and keeps the vault; the second removes both the men and the
    /// vault.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_robbery_plays_with_whoever_is_there_even_without_a_vault(int men, bool vault)
    {
        using var game = Start(Prepare(Quick(duration: 2, cooldown: 600), save: Resuming));
        var problems = Problems(out var stop);
        try
        {
            int finished = 0;
            MafiaFailSequence.OnSequenceFinished += () => finished++;
            while (Spawner.mafiaCharacters.Count > men)
            {
                // The object is destroyed and its list entry removed together, from the end, so
                // the raid does not find a destroyed man in the list.
                Spawner.mafiaCharacters[^1].GameObject.Destroy();
                Spawner.mafiaCharacters.RemoveAt(Spawner.mafiaCharacters.Count - 1);
            }
            if (!vault) BuildingManager.Instance!.GetBuilding(BuildingType.Vault)!.GameObject.Destroy();
            Assert.True(RunUntilRaid(game), "no raid with so few men");
            Assert.True(game.RunUntil(() => finished > 0, 60 * 40), "the robbery never finished");
            Assert.True(Spawner.glassShatter!.IsShattered);
            // A robbery that finishes but logs errors on the way still fails, and the messages are
            // shown.
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            stop();
        }
    }

    [Fact]
    public void Bills_still_in_the_pipe_when_a_raid_ends_never_reach_the_next_raid()
    {
        using var game = Start(Prepare(Quick(target: 20, duration: 4, cooldown: 1)));
        // The pipe is expected to be active after three upgrades of the laundry, so they come
        // before the raid.
        for (int i = 0; i < 3; i++) BuildingUpgradeManager.MakeUpgrade(BuildingType.LaundryMachine, BuildingUpgradeType.BuyMachine);
        var pipe = Laundry.moneyPipe!;
        Assert.True(pipe.GameObject.ActiveInHierarchy);
        Assert.True(RunUntilRaid(game));
        Deliver<MafiaCleanMoney>(Laundry.outputStack, 5);
        // At least three bills must be in flight before the raid ends, or the check for an emptied
        // pipe would prove nothing.
        Assert.True(game.RunUntil(() => pipe.FlyingCount >= 3, 120));
        Assert.True(game.RunUntil(() => !Spawner.IsGameOngoing, 60 * 30));
        Assert.Equal(0, pipe.FlyingCount);
        Assert.True(RunUntilRaid(game, 90f), "no next raid");
        game.RunFor(8f);
        // Nothing is delivered in the second raid, so a bill on the clean stack could only have
        // come from the first.
        Assert.Equal(0, Spawner.cleanMoneyStack.moneys.BarCount);
    }
}
