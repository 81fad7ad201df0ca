/*
 * Tests the settings of two special workers and the fallback for values that a remote config
 * leaves out. The super carrier is checked in a running game: its handler applies the values and
 * switches the worker on at the first frame. The office worker's record is checked by parsing JSON
 * directly, without a game.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;
using Newtonsoft.Json;

namespace Drovane.Game.Tests;

public class SuperCarrierWorkerTests
{
    /// <summary>
    /// Where the carrier is created. Its rest point is taken from WorkerManager instead, as the
    /// second test shows.
    /// </summary>
    private static readonly System.Numerics.Vector3 Spot = new(15f, 0f, -6f);

    [Theory]
    [InlineData(null, 50, 10f)]
    [InlineData("""{"capacity": 20}""", 20, 10f)]
    [InlineData("""{"movement_speed": 4}""", 50, 4f)]
    [InlineData("""{"capacity": 0, "movement_speed": 0}""", 50, 10f)] // a carrier that cannot carry or walk is turned away
    [InlineData("""{"capacity": "many"}""", 50, 10f)]
    public void The_super_carrier_starts_at_the_first_frame_with_remote_values_and_a_local_default_for_each_member_left_out(
        string? remote, int capacity, float speed)
    {
        var dir = TestGame.NewDataFolder();
        // The config is written before the game starts in this folder. With no remote value
        // nothing is written, and the local defaults apply.
        if (remote is not null)
            TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { [SuperCarrierWorkerHandler.RemoteKey] = Newtonsoft.Json.Linq.JToken.Parse(remote) });
        // The game is closed at the end of this block, before its data folder is deleted.
        using (var game = TestGame.StartInBank(dir))
        {
            var worker = WorkerFactory.CreateSuperCarrierWorker(null, Spot);
            new GameObject("Handler").AddComponent(new SuperCarrierWorkerHandler { superCarrierWorker = worker });
            // The worker stays off until the first frame, so it does not start working before its
            // capacity and speed are set.
            Assert.False(worker.GameObject.ActiveSelf);
            game.StepFrames(1);
            Assert.True(worker.GameObject.ActiveSelf);
            Assert.NotNull(worker.carrierWorkerBrain.CurrentState);
            Assert.Equal(capacity, worker.workerMoneyCarrier.moneys.GetCapacity());
            Assert.Equal(speed, worker.characterMovement!.moveSpeed);
            // Its own timings, not the carrier worker's.
            var durations = GameManager.Instance!.allSettings.otherSettings.carriersDurationContainer;
            Assert.Same(durations.superWorkerMoneyCollectDurations, worker.workerMoneyCarrier.moneyCollectDurations);
            // Guards against both settings being one shared object, in which case the check above
            // would prove nothing.
            Assert.NotSame(durations.workerMoneyCollectDurations, worker.workerMoneyCarrier.moneyCollectDurations);
        }
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_super_carrier_rests_at_its_own_spot()
    {
        using var game = TestGame.StartInBank();
        var workers = WorkerManager.Instance!;
        var worker = WorkerFactory.CreateSuperCarrierWorker(null, Spot);
        Assert.Equal(workers.superCarrierWorkerPos!.Position, worker.carrierWorkerBrain.GetRestPoint());
        Assert.NotEqual(workers.carrierWorkerPos!.Position, worker.carrierWorkerBrain.GetRestPoint());
    }
}

public class SpecialWorkerRecordTests
{
    /// <summary>
    /// The switch is the exception: left out, as in the second row, it is false. A partial
    /// stack_durations changes just the members it names, here 0.3 for the add interval, and an
    /// explicit null keeps the default durations instead of clearing them.
    /// </summary>
    [Theory]
    [InlineData("""{"is_system_active": true}""", true, 5, 3f, 0.1f, 0.1f, 0.35f)]
    [InlineData("""{"stack_capacity": 8, "stack_durations": {"add_item_interval": 0.3}}""", false, 8, 3f, 0.3f, 0.1f, 0.35f)]
    [InlineData("""{"is_system_active": true, "movement_speed": 2, "stack_durations": null}""", true, 5, 2f, 0.1f, 0.1f, 0.35f)]
    public void A_partial_office_worker_value_keeps_the_local_default_of_every_member_it_leaves_out_but_the_switch(
        string json, bool active, int capacity, float speed, float addInterval, float removeInterval, float addDuration)
    {
        var parsed = JsonConvert.DeserializeObject<OfficeWorkerRemoteConfigs>(json, JsonConventions.Create())!;
        Assert.Equal(active, parsed.isSystemActive);
        Assert.Equal(capacity, parsed.stackCapacity);
        Assert.Equal(speed, parsed.movementSpeed);
        Assert.Equal(addInterval, parsed.stackDurations.addItemInterval);
        Assert.Equal(removeInterval, parsed.stackDurations.removeItemInterval);
        Assert.Equal(addDuration, parsed.stackDurations.addItemDuration);
    }
}
