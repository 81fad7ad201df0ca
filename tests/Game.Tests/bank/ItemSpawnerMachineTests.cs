/*
 * Tests how ItemSpawnerMachine produces items, using a subclass that adds no behaviour of its own.
 * Each test builds a Kit, which registers the building as bought or not, wires a zone, a stack and
 * a spawn point to the machine, and loads that scene. The test then lets whole frames pass through
 * Seconds and compares the number of items on the stack with the time gone by. Timing is read
 * shortly before and after each full second, so a test never depends on the exact frame of an
 * item.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class ItemSpawnerMachineTests
{
    private sealed class CupMachine : ItemSpawnerMachine<StackableItem>
    {
        protected override void OnZoneInteracted() { }
        protected override void OnZoneUnInteracted() { }
    }

    /// <summary>A bought machine of <paramref name="slots"/> slot points with its pulsing part.</summary>
    private sealed class Kit : IDisposable
    {
        public Kit(int slots, bool bought = true)
        {
            W = new SceneWorld(("Bank", _ =>
            {
                ZoneKit.Registry((BuildingType.CoffeeMachine, bought));
                var zone = new GameObject("Zone").AddComponent(new DropZone { key = BuildingType.CoffeeMachine });
                var root = new GameObject("Machine");
                var stackGo = new GameObject("Stack", root.Transform);
                var stack = stackGo.AddComponent(new AnimatedLayoutedStack<StackableItem>());
                // No capacity is set on the stack: it follows from the number of slot points,
                // which the first test asserts.
                for (int i = 0; i < slots; i++)
                    stack.itemPositions.Add(new GameObject("Slot" + i, new Vector3(i * 0.3f, 1f, 0f), stackGo.Transform).Transform);
                Body = new GameObject("Body", root.Transform).Transform;
                Machine = root.AddComponent(new CupMachine
                {
                    dropZone = zone,
                    stack = stack,
                    spawnPoint = new GameObject("SpawnPoint", root.Transform).Transform,
                    animatingObject = Body,
                    spawningItemTemplate = parent => new GameObject("Cup", parent).AddComponent<StackableItem>(),
                });
            }));
            W.Load(0);
        }

        public SceneWorld W { get; }
        public CupMachine Machine { get; private set; } = null!;
        public Transform Body { get; private set; } = null!;
        public int Count => Machine.stack.BarCount;

        /// <summary>
        /// Rounds to the nearest whole frame, so a quotient that lands just under an integer does
        /// not lose a frame to truncation.
        /// </summary>
        public void Seconds(float s) => W.StepFrames((int)MathF.Round(s / TestGame.Frame));

        public void Dispose() => W.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void A_bought_machine_makes_one_item_a_second_until_its_slots_are_full(int slots)
    {
        using var k = new Kit(slots);
        Assert.Equal(slots, k.Machine.stack.GetCapacity());
        // Stops 0.1 s short of the first item. The one-second steps below then read at 1.9 s, 2.9
        // s and so on, well away from the moments when items appear.
        k.Seconds(0.9f);
        Assert.Equal(0, k.Count);
        for (int i = 1; i <= slots; i++)
        {
            k.Seconds(1f);
            Assert.Equal(i, k.Count);
        }
        k.Seconds(5f);
        Assert.Equal(slots, k.Count);
        Assert.False(k.Machine.IsSpawning);
    }

    [Fact]
    public void Items_taken_in_a_row_start_one_production_not_several()
    {
        using var k = new Kit(6);
        // Long enough to fill all six slots and let production stop, so the items taken next have
        // to start it again.
        k.Seconds(6.5f);
        for (int i = 0; i < 3; i++) k.Machine.DropItem();
        Assert.Equal(3, k.Count);
        Assert.True(k.Machine.IsSpawning);
        // Several routines would each add an item every second.
        k.Seconds(0.9f);
        Assert.Equal(3, k.Count);
        // Now 1.1 s after the taking, just past the end of a single production.
        k.Seconds(0.2f);
        Assert.Equal(4, k.Count);
        k.Seconds(1f);
        Assert.Equal(5, k.Count);
        k.Seconds(1f);
        Assert.Equal(6, k.Count);
        Assert.False(k.Machine.IsSpawning);
    }

    [Fact]
    public void Each_new_item_pulses_the_machine_out_and_back_to_its_size()
    {
        using var k = new Kit(2);
        k.Seconds(1f);
        Assert.Equal(1, k.Count);
        float peak = 1f;
        // The largest scale may fall between two frames, so the peak is collected over the whole
        // pulse and its lower bound is looser than PulseScale.
        for (int i = 0; i < 40; i++)
        {
            k.W.StepFrames(1);
            peak = MathF.Max(peak, k.Body.LocalScale.X);
        }
        Assert.InRange(peak, 1.12f, ItemSpawnerMachine<StackableItem>.PulseScale + 1e-4f);
        Assert.Equal(Vector3.One, k.Body.LocalScale);
    }

    [Theory]
    [InlineData(0.5f, true)]  // switched off before its first item
    [InlineData(2.5f, true)]  // with two items made
    [InlineData(2.5f, false)] // not bought
    public void A_machine_switched_off_and_on_again_goes_on_making_items_at_once(float before, bool bought)
    {
        using var k = new Kit(6, bought);
        k.Seconds(before);
        int made = k.Count;
        k.Machine.GameObject.SetActive(false);
        k.Seconds(3f);
        Assert.Equal(made, k.Count);

        k.Machine.GameObject.SetActive(true);
        // Read before any frame is stepped: production restarts during the activation itself.
        Assert.Equal(bought, k.Machine.IsSpawning);
        // The wait starts afresh. A machine switched off at 0.5 s does not owe just the other half
        // second, or an item would be here already.
        k.Seconds(0.9f);
        Assert.Equal(made, k.Count);
        k.Seconds(0.2f);
        Assert.Equal(bought ? made + 1 : 0, k.Count);
        k.Seconds(6f);
        Assert.Equal(bought ? 6 : 0, k.Count);
    }
}
