/*
 * Tests the generic worker that carries items from a spawner machine to a receiver, using small
 * types of its own for each part. Kit lays out a floor with the machine on one side, the receiver
 * on the other and the worker resting between them. A test lets the machine produce, calls
 * StartLogic by hand and steps frames until a state or a number of delivered items is reached. The
 * brain goes round six states: search, walk and collect, then search, walk and drop. The worker's
 * stacker holds the load meanwhile, at most two items.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class StackerWorkerTests
{
    private const BuildingType SpawnerType = BuildingType.FolderMachine;

    private sealed class Machine : ItemSpawnerMachine<StackableItem>
    {
        protected override void OnZoneInteracted() { }
        protected override void OnZoneUnInteracted() { }
    }

    private sealed class Hands : CharacterAnimatorController, IHandHolderAnimator
    {
        /// <summary>
        /// The flag alone is kept; the key passed to SetHoldingHands plays no part here.
        /// </summary>
        public bool IsHandsOpened { get; set; }
        public void SetHoldingHands(bool state, int key) => IsHandsOpened = state;
    }

    private sealed class Stacker : ItemStacker<StackableItem>
    {
        /// <summary>
        /// Sets both waits directly, so the pace of collecting and dropping depends on no game
        /// settings.
        /// </summary>
        protected override void HandleCoolDowns()
        {
            collectCooldownWfs = StaticWaits.OneInTenSecond;
            dropCooldownWfs = StaticWaits.OneInTenSecond;
        }
    }

    private sealed class Receiver : Component, IItemReceiver<StackableItem>
    {
        /// <summary>
        /// Counts down with each item received. Tests also set it to zero to close the receiver in
        /// the middle of a walk.
        /// </summary>
        public int room = 10;
        public readonly List<StackableItem> received = new();
        public bool CanReceiveItem() => room > 0;
        /// <summary>
        /// Does not check the room itself: the caller has to ask CanReceiveItem first, or the count
        /// goes below zero.
        /// </summary>
        public void ReceiveItem(StackableItem item)
        {
            room--;
            received.Add(item);
        }
        public Transform GetReceivePointForWorker() => Transform;
    }

    private sealed class Porter : StackerWorker<StackableItem, Stacker>
    {
        public Brain brain = null!;

        public override void SetAttachmentRefs()
        {
            // Brain and stacker both work through their owner, so each is handed this worker once
            // the base class has set its own references.
            base.SetAttachmentRefs();
            brain.SetCharacterRef(this);
            stacker.SetCharacterRef(this);
        }
    }

    private sealed class Brain : StackerWorkerBrain<Receiver, Porter, StackableItem, Machine, Stacker>
    {
        public Receiver? receiver;
        public readonly List<StackerWorkerStates> entered = new();
        public override BuildingType ItemSpawnerBuildingType => SpawnerType;

        protected override System.Collections.IEnumerator GetJobEnumerator(StackerWorkerStates state)
        {
            // This method is not an iterator, so the state is noted as soon as its job is
            // requested and not when the job first advances. The list is thus the exact order in
            // which states were entered.
            entered.Add(state);
            return base.GetJobEnumerator(state);
        }

        public override bool TryGetCurrentTarget(out Receiver? target)
        {
            // A missing receiver and a full one look the same to the brain: no target and false.
            target = receiver is { } r && r.CanReceiveItem() ? r : null;
            return target is not null;
        }
    }

    /// <summary>A walkable floor with a machine behind a zone, a receiver and a worker of two items resting at the origin.</summary>
    private sealed class Kit : IDisposable
    {
        /// <summary>
        /// Machine and receiver lie five units away on opposite sides, so a worker back at rest
        /// cannot be mistaken for one standing at either.
        /// </summary>
        public static readonly Vector3 Rest = Vector3.Zero;
        public static readonly Vector3 MachineAt = new(5f, 0f, 0f);
        public static readonly Vector3 ReceiverAt = new(-5f, 0f, 0f);

        /// <summary>
        /// The worker can hold two items, so slots decides whether the machine can offer a full
        /// load. With registered false the machine still exists in the scene, but the building
        /// manager does not list it.
        /// </summary>
        public Kit(bool unlocked, bool registered = true, int slots = 3, int carried = 0)
        {
            W = new SceneWorld(("Bank", _ =>
            {
                var floor = new GameObject("Floor").AddComponent<NavSurface>();
                floor.Allocate(-10f, -10f, 10f, 10f);
                floor.AddWalkable(-10f, -10f, 10f, 10f);
                Zone = new GameObject("Zone").AddComponent(new DropZone { key = SpawnerType });
                var root = new GameObject("Machine", MachineAt);
                // With no add duration the items need no time to fly to their place. The worker's
                // own pile is set up the same way.
                var stack = new GameObject("Stack", root.Transform).AddComponent(new AnimatedLayoutedStack<StackableItem> { addDuration = 0f });
                for (int i = 0; i < slots; i++) stack.itemPositions.Add(new GameObject("Slot" + i, root.Transform).Transform);
                Machine = root.AddComponent(new Machine
                {
                    buildingType = SpawnerType,
                    dropZone = Zone,
                    stack = stack,
                    spawningItemTemplate = parent => new GameObject("Item", parent).AddComponent<StackableItem>(),
                });
                new GameObject("Buildings").AddComponent(new BuildingManager { bankBuildings = registered ? [Machine] : [], buildingOpeningRequestDatas = ZoneKit.Rules((SpawnerType, unlocked)) });
                Receiver = new GameObject("Receiver", ReceiverAt).AddComponent<Receiver>();
                RestPoint = new GameObject("RestPoint", Rest).Transform;
                // Comes last, because the worker's brain is given the receiver and the rest point
                // created above.
                Worker = CreateWorker(carried);
            }));
            W.Load(0);
        }

        private Porter CreateWorker(int carried)
        {
            var go = new GameObject("Worker", Rest);
            var model = new GameObject("Model", go.Transform);
            // A worker that already carries items already holds its hands out.
            var hands = model.AddComponent(new Hands { IsHandsOpened = carried > 0 });
            var pile = new GameObject("Pile", model.Transform).AddComponent(new AnimatedLayoutedStack<StackableItem> { addDuration = 0f });
            // This pile has no slot points to take a capacity from, so it is set by hand, and
            // before any held items are added.
            pile.SetCapacity(2);
            for (int i = 0; i < carried; i++) pile.TryAddItem(new GameObject("Held").AddComponent<StackableItem>());
            var movement = WorkerFactory.Movement(go, model);
            movement.SetSpeed(5f);
            var brain = go.AddComponent(new Brain { receiver = Receiver, restPoint = RestPoint });
            var stacker = go.AddComponent(new Stacker { stack = pile });
            // The worker is added after its parts, so movement, hands, stacker and brain all exist
            // when it receives them.
            return go.AddComponent(new Porter { characterMovement = movement, characterAnimatorController = hands, stacker = stacker, brain = brain });
        }

        public SceneWorld W { get; }
        public DropZone Zone { get; private set; } = null!;
        public Machine Machine { get; private set; } = null!;
        public Receiver Receiver { get; private set; } = null!;
        public Transform RestPoint { get; private set; } = null!;
        public Porter Worker { get; private set; } = null!;
        public Brain Brain => Worker.brain;
        /// <summary>
        /// Null as long as the logic has not started.
        /// </summary>
        public StackerWorkerStates? State => Brain.CurrentState;
        public bool IsMoving => Worker.characterMovement!.isMoving;

        public void Seconds(float s) => W.StepFrames((int)MathF.Round(s / TestGame.Frame));

        public bool RunUntil(Func<bool> condition, float seconds = 30f)
        {
            // Turns the time limit into frames. The condition is tested before each step and once
            // more at the end, so the result is false only if it never held at those moments.
            for (int i = 0; i < seconds / TestGame.Frame; i++)
            {
                if (condition()) return true;
                W.StepFrames(1);
            }
            return condition();
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void The_worker_collects_a_full_load_walks_it_to_the_receiver_and_starts_over_in_the_six_phases_order()
    {
        using var k = new Kit(unlocked: true);
        // At one item a second this fills the three slots, one more than the worker can take.
        k.Seconds(3.2f);
        k.Brain.StartLogic();
        // No frame has passed since the start: with items waiting, the first search ends at once.
        Assert.Equal(StackerWorkerStates.GoingToGetItems, k.State);
        // Both items delivered and the worker on its way again marks one full round. The third
        // item lets the second search succeed too.
        Assert.True(k.RunUntil(() => k.Receiver.received.Count == 2 && k.State == StackerWorkerStates.GoingToGetItems));
        Assert.Equal(
            [StackerWorkerStates.SearchingToCollect, StackerWorkerStates.GoingToGetItems, StackerWorkerStates.CollectingItems,
             StackerWorkerStates.SearchingToDrop, StackerWorkerStates.GoingToDropItems, StackerWorkerStates.DroppingItems,
             StackerWorkerStates.SearchingToCollect, StackerWorkerStates.GoingToGetItems],
            k.Brain.entered);
        // The receiver of the last delivery stays the current target while the next load is
        // fetched.
        Assert.Same(k.Receiver, k.Brain.currentTarget);
    }

    [Fact]
    public void A_machine_that_runs_empty_before_the_load_is_full_sends_the_worker_to_deliver_what_it_holds()
    {
        using var k = new Kit(unlocked: true, slots: 1);
        // Enough for the single slot to fill. The worker takes that item and stands before an
        // empty machine with half a load.
        k.Seconds(1.2f);
        k.Brain.StartLogic();
        Assert.True(k.RunUntil(() => k.Receiver.received.Count == 1));
        // Further states may follow the delivery, so just the first round is compared.
        Assert.Equal(
            [StackerWorkerStates.SearchingToCollect, StackerWorkerStates.GoingToGetItems, StackerWorkerStates.CollectingItems,
             StackerWorkerStates.SearchingToDrop, StackerWorkerStates.GoingToDropItems, StackerWorkerStates.DroppingItems],
            k.Brain.entered.Take(6));
    }

    [Fact]
    public void A_machine_with_items_behind_a_locked_zone_is_never_approached_and_the_resting_worker_turns_once()
    {
        using var k = new Kit(unlocked: false);
        // The item is made by hand, so the locked zone is the one thing that keeps the worker
        // away.
        k.Machine.TrySpawnItem();
        // Starts three units off and turned by 90 degrees, so both the walk back and the turn can
        // be seen.
        k.Worker.Transform.Position = new Vector3(0f, 0f, -3f);
        k.Worker.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        k.Brain.StartLogic();
        Assert.True(k.IsMoving);
        Assert.True(k.RunUntil(() => !k.IsMoving));
        k.Seconds(1.5f);
        Assert.Equal(StackerWorkerStates.SearchingToCollect, k.State);
        Assert.True(Vector3.Distance(k.Worker.Transform.Position, Kit.Rest) < 0.2f);
        // A dot product near 1 means the same rotation, here the unrotated one of the rest point.
        Assert.True(Quaternion.Dot(k.Worker.Transform.LocalRotation, Quaternion.Identity) > 0.9999f);

        // Once per search: turned away again, it stays so.
        k.Worker.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        k.Seconds(2f);
        // A quarter turn gives a dot product of about 0.71, so staying under 0.9 shows that the
        // worker was not turned back.
        Assert.True(Quaternion.Dot(k.Worker.Transform.LocalRotation, Quaternion.Identity) < 0.9f);
        Assert.True(k.Machine.HasItem);
    }

    [Fact]
    public void A_worker_that_holds_items_when_it_starts_delivers_them_first()
    {
        using var k = new Kit(unlocked: true, carried: 1);
        k.Brain.StartLogic();
        // One item of two is enough to skip collecting, although the machine is unlocked.
        Assert.Equal(StackerWorkerStates.GoingToDropItems, k.State);
        Assert.True(k.RunUntil(() => k.Receiver.received.Count == 1));
    }

    [Fact]
    public void Without_the_machine_in_the_bank_the_logic_does_not_start()
    {
        using var k = new Kit(unlocked: true, registered: false);
        // Started twice, to show that a failed attempt leaves nothing behind that lets the next
        // one through.
        k.Brain.StartLogic();
        k.Brain.StartLogic();
        Assert.False(k.Brain.IsLogicStarted);
        Assert.Null(k.State);
        k.Seconds(2f);
        Assert.False(k.IsMoving);
        Assert.Null(k.Brain.spawner);
    }

    [Fact]
    public void A_receiver_that_fills_while_the_worker_walks_to_it_sends_it_searching_with_its_items_kept()
    {
        using var k = new Kit(unlocked: true);
        k.Seconds(3.2f);
        k.Brain.StartLogic();
        Assert.True(k.RunUntil(() => k.State == StackerWorkerStates.GoingToDropItems));
        int room = k.Receiver.room;
        // Closes the receiver while the worker is already on its way.
        k.Receiver.room = 0;
        Assert.True(k.RunUntil(() => k.State == StackerWorkerStates.SearchingToDrop));
        // The worker gave up the walk but not its load.
        Assert.Equal(2, k.Worker.stacker.stack.BarCount);
        Assert.Empty(k.Receiver.received);
        Assert.True(k.RunUntil(() => !k.IsMoving));
        Assert.True(Vector3.Distance(k.Worker.Transform.Position, Kit.Rest) < 0.2f);

        // Nothing restarts the logic here: the running search finds the receiver open again and
        // delivers the two items kept.
        k.Receiver.room = room;
        Assert.True(k.RunUntil(() => k.Receiver.received.Count == 2));
    }

    [Fact]
    public void Emptied_at_the_receiver_with_the_machine_empty_the_worker_searches_to_collect_back_at_its_rest_point()
    {
        using var k = new Kit(unlocked: true, slots: 2);
        // Gives the machine two items, exactly one load.
        k.Seconds(2.2f);
        k.Brain.StartLogic();
        Assert.True(k.RunUntil(() => k.State == StackerWorkerStates.GoingToDropItems));
        // The machine is gone from here on: nothing more to take.
        k.Machine.GameObject.Destroy();
        Assert.True(k.RunUntil(() => k.Receiver.received.Count == 2));
        // The search begins before the worker is home, so standing still is required as well
        // before its position is compared.
        Assert.True(k.RunUntil(() => k.State == StackerWorkerStates.SearchingToCollect && !k.IsMoving));
        Assert.True(Vector3.Distance(k.Worker.Transform.Position, Kit.Rest) < 0.2f);
    }
}
