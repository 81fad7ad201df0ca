/*
 * Runs the real bank against different remote values and checks whether the coffee worker handler
 * brings its worker to life, and with what capacity and speed. Each case writes its remote value
 * into a fresh data folder before the game starts on it, then builds the worker and handler by
 * hand and steps time forward. The folder is deleted only after the game has been disposed.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class CoffeeWorkerTests
{
    private static readonly System.Numerics.Vector3 Spot = new(8f, 0f, 8f);

    /// <summary>
    /// A record that omits is_system_active counts as off, while no record at all counts as on.
    /// Capacity and speed are compared only for a shown worker, so the last two rows' numbers go
    /// unchecked.
    /// </summary>
    [Theory]
    [InlineData(null, true, 2, 3f)]
    [InlineData("""{"is_system_active": true}""", true, 2, 3f)]
    [InlineData("""{"is_system_active": true, "stack_capacity": 4, "movement_speed": 5}""", true, 4, 5f)]
    [InlineData("""{"stack_capacity": 4}""", false, 4, 3f)]
    [InlineData("""{"is_system_active": false}""", false, 2, 3f)]
    public void The_handler_shows_and_starts_the_worker_shortly_after_the_first_frame_when_the_remote_switch_is_on(
        string? remote, bool shown, int capacity, float speed)
    {
        var dir = TestGame.NewDataFolder();
        if (remote is not null)
            TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { [CoffeeWorkerHandler.RemoteKey] = Newtonsoft.Json.Linq.JToken.Parse(remote) });
        using (var game = TestGame.StartInBank(dir))
        {
            var worker = WorkerFactory.CreateCoffeeWorker(null, Spot);
            var handler = new GameObject("CoffeeWorkerHandler", Spot).AddComponent(new CoffeeWorkerHandler { worker = worker });
            game.RunFor(0.1f);
            // Still hidden after 0.1 s and decided after 0.2 s, so the handler's delay has to end
            // between these two checks.
            Assert.False(worker.GameObject.ActiveSelf);
            game.RunFor(0.1f);
            Assert.Equal(shown, worker.GameObject.ActiveSelf);
            if (shown)
            {
                Assert.Same(handler.Transform, worker.coffeeWorkerBrain.restPoint);
                Assert.Equal(capacity, worker.stacker.stack.GetCapacity());
                Assert.Equal(speed, worker.characterMovement!.moveSpeed);
                Assert.True(worker.CoffeeWorkerAnimatorController!.animator!.GetBool(CoffeeWorkerAnimatorController.IsInitId));
            }
        }
        Directory.Delete(dir, recursive: true);
    }
}
