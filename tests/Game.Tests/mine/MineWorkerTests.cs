/*
 * Checks the mine's hired workers: the settings they take from remote values, the full loop from
 * rock to wallet without a player, their wait for the starter tutorial, and their carrying limit.
 * Each test starts its own game on a save with the crafter bought and finds the workers by
 * searching the world. Time moves only when a test runs frames, so the waits are in game seconds
 * and not real ones.
 */
using Drovane.Engine;
using Drovane.Game.Mine;
using Drovane.Game.Tests.Support;
using Newtonsoft.Json.Linq;
using Xunit.Abstractions;

namespace Drovane.Game.Tests;

[RunsLong]
public class MineWorkerTests(ITestOutputHelper output)
{
    [Theory]
    // remote record -> capacity, walking speed, seconds between swings
    [InlineData(null, MineWorkerConfigs.DefaultWorkerCapacity, MineWorkerConfigs.DefaultMovementSpeed, MineWorkerConfigs.DefaultWorkSpeed)]
    [InlineData("""{"work_speed": 1.25}""", MineWorkerConfigs.DefaultWorkerCapacity, MineWorkerConfigs.DefaultMovementSpeed, 1.25f)]
    [InlineData("""{"worker_capacity": 6, "movement_speed": 2.5}""", 6, 2.5f, MineWorkerConfigs.DefaultWorkSpeed)]
    [InlineData("""{"worker_capacity": 0}""", MineWorkerConfigs.DefaultWorkerCapacity, MineWorkerConfigs.DefaultMovementSpeed, MineWorkerConfigs.DefaultWorkSpeed)]
    public void Members_the_remote_record_leaves_out_take_the_same_defaults_as_a_missing_record(string? remote, int capacity, float speed, float swing)
    {
        // A null case writes no remote values at all, while the others store a parsed JSON object
        // under the manager's key. The zero capacity case expects the default too, so a member out
        // of range is treated like one left out.
        var values = remote is null ? null : new Dictionary<string, object> { [MineWorkerManager.RemoteKey] = JToken.Parse(remote) };
        using var kit = MineKit.Start(MineKit.PrepareMineBought(values));
        var config = MineWorkerManager.MineWorkerConfig;
        Assert.Equal((capacity, speed, swing), (config.workerCapacity, config.movementSpeed, config.workSpeed));
        var workers = new List<MineWorker>();
        kit.Game.World.FindAll(workers);
        Assert.Equal(2, workers.Count);
        // The right config is not enough: these checks show that its capacity and speed reached
        // the backpack and the navigation agent of both workers.
        Assert.All(workers, w =>
        {
            Assert.Equal(capacity, w.mineWorkerStack.maxCapacity);
            Assert.Equal(speed, w.MineWorkerMovement!.agent!.Speed);
        });
    }

    [Fact]
    public void With_nobody_at_the_controls_the_workers_bring_gold_bars_to_the_wallet()
    {
        var dir = MineKit.PrepareMineBought();
        using var kit = MineKit.Start(dir);
        var workers = new List<MineWorker>();
        kit.Game.World.FindAll(workers);
        var seen = new HashSet<MineWorkerStates>();
        // 60 * 60 * 10 is 36,000 frames, ten minutes of game time. The run stops at the first
        // check that finds a bar in the wallet.
        bool arrived = kit.Game.RunUntil(() =>
        {
            // States are sampled once per check, so one that begins and ends between two checks is
            // never seen.
            foreach (var w in workers) if (w.mineWorkerBrain.CurrentState is { } s) seen.Add(s);
            // Stopping at the first bar matters for the capacity check below: a cart paid out bar
            // by bar over several frames would leave only part of its load in the wallet here.
            return CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldBar) > 0;
        }, maxFrames: 60 * 60 * 10);
        output.WriteLine($"after {kit.Game.World.Clock.Time:0} s: {string.Join(", ", seen)}");
        Assert.True(arrived, $"no bar reached the wallet; crafter holds {MineKit.Crafter.CurrentOreInside} ores, cart {MineKit.Crafter.PassedCarrier!.bars.BarCount} bars");
        // A whole cart's worth, carried by a worker: every job of the loop ran (the search passes within a frame while a rock stands).
        Assert.Equal(MineKit.Crafter.PassedCarrier!.bars.GetCapacity(), CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldBar));
        Assert.Superset(Enum.GetValues<MineWorkerStates>().Where(s => s != MineWorkerStates.SearchTask).ToHashSet(), seen);
        // Ore dug by workers travels in their own backpacks and must not be added to the player's
        // bag.
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldOre));
    }

    [Fact]
    public void Before_the_starter_tutorial_is_done_the_workers_wait_and_then_start_within_five_seconds()
    {
        var dir = MineKit.PrepareMineBought();
        // A player still at the rock-breaking step, with nobody else breaking rocks for them.
        TestGame.SaveTutorialLevel(dir, (int)TutorialStepType.BreakThreeNode);
        using var kit = MineKit.Start(dir);
        var workers = new List<MineWorker>();
        kit.Game.World.FindAll(workers);
        // Twelve seconds is more than twice the five-second limit tested below, so a worker that
        // ignored the tutorial would have picked a rock by now.
        kit.Game.RunFor(12f);
        Assert.False(TutorialManager.IsTutorialDone);
        Assert.All(workers, w => Assert.Null(w.mineWorkerBrain.CurrentTargetGoldNode));
        var tutorial = TutorialManager.Instance!;
        while (!TutorialManager.IsTutorialDone) tutorial.TryStartNewTutorial();
        // The extra tenth of a second leaves room for a check that falls right at the five-second
        // mark.
        kit.Game.RunFor(5.1f);
        Assert.All(workers, w => Assert.NotNull(w.mineWorkerBrain.CurrentTargetGoldNode));
    }

    [Fact]
    public void A_worker_takes_at_most_its_capacity_and_leaves_other_ores_on_the_floor()
    {
        using var kit = MineKit.Start(MineKit.PrepareMineBought());
        var workers = new List<MineWorker>();
        kit.Game.World.FindAll(workers);
        var worker = workers[0];
        // The second worker is switched off so that it cannot pick up any of the ores the count
        // depends on.
        workers[1].GameObject.SetActive(false);
        var node = MineKit.Mine.nodes[0];
        int capacity = worker.mineWorkerStack.maxCapacity;
        // Two ores more than fit are made: a capacity of 6 would give 8 ores, with 6 taken and 2
        // left.
        for (int i = 0; i < capacity + 2; i++)
        {
            var ore = node.orePopper!.CreateOre();
            // The target is the point on the floor below the backpack, turned into the local space
            // of the ore's parent because the jump takes local coordinates.
            ore.Jump(ore.Transform.Parent!.InverseTransformPoint(worker.mineWorkerStack.backpackTransform.Position with { Y = 0f }), 1f, 0.1f);
        }
        kit.Game.RunFor(0.5f);
        // The pickup check is called directly, so the result does not hang on when the worker
        // would next look around by itself.
        worker.mineWorkerStack.CheckRange();
        Assert.Equal(capacity, worker.mineWorkerStack.collectedOreCount);
        kit.Game.RunFor(0.5f);
        Assert.Equal(WorkerBackpack.FullText, worker.workerBackpack.Text);
    }
}
