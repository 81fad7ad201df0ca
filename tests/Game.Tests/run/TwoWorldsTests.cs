/*
 * Runs two games at once on separate threads, plays only the first, and checks that the second
 * shows none of it. Play does the work for one side and returns its findings in a Seen record,
 * while the test thread starts both sides, joins them and then asserts. The only thing the sides
 * share on purpose is a two-party Barrier, so both must make the same number of Sync calls in
 * matching order.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class TwoWorldsTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private const int Frames = 60;
    private const int Paid = 1234;

    /// <summary>
    /// Carries one side's readings out of its thread, so that the two sides can be compared after
    /// both have ended.
    /// </summary>
    private sealed record Seen(float Walked, int MoneyBefore, int MoneyAfter, int Demolitions, int Earnings, bool NoteIsOwn, bool NoteCameBack, object Pool);

    /// <summary>
    /// Two games, each booted on its own thread and stepped there frame for frame beside the other. Only the first
    /// is played: its stick is held, it is paid, and a rock is demolished in it.
    /// </summary>
    [Fact]
    public void Two_games_stepped_side_by_side_on_two_threads_keep_their_input_money_events_and_pools_apart()
    {
        using var barrier = new Barrier(2);
        var seen = new Seen?[2];
        var failures = new Exception?[2];
        var threads = new Thread[2];
        for (int side = 0; side < 2; side++)
        {
            // A for loop has one variable for all its passes, so the lambda needs this copy;
            // otherwise both threads could read a later value of side.
            int s = side;
            threads[s] = new Thread(() =>
            {
                try { seen[s] = Play(played: s == 0, barrier); }
                catch (Exception e)
                {
                    // An exception that escaped the thread would end the test process, so it is
                    // kept for the test thread. Leaving the barrier lets the other side run on
                    // alone instead of waiting out Patience.
                    failures[s] = e;
                    barrier.RemoveParticipant();
                }
            });
        }
        // Nothing of the test's own flow goes along: each thread starts with no world.
        using (ExecutionContext.SuppressFlow())
            foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        // Checked first because a side that failed leaves its seen entry null.
        Assert.All(failures, f => Assert.Null(f));
        var (played, idle) = (seen[0]!, seen[1]!);

        Assert.True(played.Walked > 3f, $"the held stick walked its player {played.Walked}");
        Assert.Equal(0f, idle.Walked, 3);

        Assert.Equal(played.MoneyBefore + Paid, played.MoneyAfter);
        Assert.Equal(idle.MoneyBefore, idle.MoneyAfter);

        Assert.Equal(1, played.Demolitions);
        Assert.Equal(0, idle.Demolitions);
        Assert.True(played.Earnings >= 1);
        Assert.Equal(0, idle.Earnings);

        Assert.True(played.NoteIsOwn && idle.NoteIsOwn);
        Assert.True(played.NoteCameBack && idle.NoteCameBack);
        Assert.NotSame(played.Pool, idle.Pool);
    }

    private static Seen Play(bool played, Barrier barrier)
    {
        Assert.False(World.HasCurrent);
        // The games boot one after the other (the SDK's start-up is still one per process), then step side by side.
        if (!played) Sync(barrier);
        var (game, player, _) = PlayerKit.StartInBank();
        using var __ = game;
        if (played) Sync(barrier);
        Sync(barrier);
        var stick = new FakeStick();
        InputManager.Joystick = stick;
        int demolitions = 0, earnings = 0;
        MineManager.OnNodeDemolished += () => demolitions++;
        CurrencyManager.OnCurrencyEarned += (_, _) => earnings++;
        // Both sides are subscribed before either one earns or demolishes, so an event leaking
        // across would be counted.
        Sync(barrier);

        var start = player.Transform.Position;
        int moneyBefore = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);
        var pool = WorldMoney.Pool!;
        var note = WorldMoney.Get(player.Transform);
        bool noteIsOwn = note.World == game.World && note.Transform.Parent == player.Transform;
        if (played)
        {
            stick.Push(1f, 0f);
            CurrencyManager.EarnCurrency(CurrencyType.Money, Paid);
            MineManager.NotifyNodeDemolished();
        }
        for (int i = 0; i < Frames; i++)
        {
            game.StepFrames(1);
            Sync(barrier);
        }
        stick.Release();
        WorldMoney.Release(note);
        bool noteCameBack = !note.GameObject.ActiveSelf && note.Transform.Parent == CurrencyManager.Instance!.Transform;
        // Height is left out, so a player settling onto the floor does not count as walking.
        float walked = Vector3.Distance(new Vector3(start.X, 0f, start.Z), new Vector3(player.Transform.Position.X, 0f, player.Transform.Position.Z));
        return new Seen(walked, moneyBefore, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money), demolitions, earnings, noteIsOwn, noteCameBack, pool);
    }

    private static void Sync(Barrier barrier)
    {
        // SignalAndWait returns false on a timeout, which is turned into an exception here so that
        // a stalled partner fails the test.
        if (!barrier.SignalAndWait(Patience)) throw new TimeoutException("The other world stopped stepping.");
    }
}
