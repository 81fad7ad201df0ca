/*
 * Exercises the workers at two levels: the generic job loop on its own, and the money carrier in a
 * bank scene. The loop tests use a brain that only records its states, so order, chaining and
 * killing can be checked without movement or items. The carrier tests follow notes from a pile
 * onto the worker, into the wallet at the vault and back to the pool, either by starting the
 * worker's brain or by calling its carrier directly. The shared helpers build piles and a worker
 * with fixed timings, because the expected counts depend on them.
 */
using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class WorkerJobLoopTests
{
    /// <summary>A brain whose jobs note their state at entry and either pass on at once or after half a second.</summary>
    private sealed class RecordingBrain : WorkerBrain<StackerWorkerStates, Component, Component>
    {
        /// <summary>
        /// Filled when a job's body takes its first step, while Passes is filled only after the
        /// wait. A job killed while waiting therefore appears here but not in Passes.
        /// </summary>
        public readonly List<StackerWorkerStates> Entered = new();
        public readonly List<StackerWorkerStates> Passes = new();
        /// <summary>
        /// States listed here skip the wait, so their job calls StartNextJob while the StartJob
        /// call that launched them is still running.
        /// </summary>
        public HashSet<StackerWorkerStates> PassAtOnce = new();

        /// <summary>
        /// The recorded jobs never touch a character, so there is nothing to keep.
        /// </summary>
        public override void SetCharacterRef(Character character) { }
        protected override void HandleStartLogic() => StartJob(StackerWorkerStates.SearchingToCollect);

        protected override IEnumerator GetJobEnumerator(StackerWorkerStates state)
        {
            Entered.Add(state);
            if (!PassAtOnce.Contains(state))
            {
                yield return StaticWaits.HalfSecond;
                Passes.Add(state);
            }
            // Called from inside the job that is ending, so the next job starts before this
            // enumerator has finished.
            StartNextJob();
        }
    }

    /// <summary>
    /// The brain is created by the scene's build callback, which runs during Load, so it can be
    /// returned only after that call. The caller owns the world and must dispose it.
    /// </summary>
    private static (SceneWorld World, RecordingBrain Brain) Start()
    {
        RecordingBrain? brain = null;
        var world = new SceneWorld(("Jobs", _ => brain = new GameObject("Brain").AddComponent<RecordingBrain>()));
        world.Load(0);
        return (world, brain!);
    }

    [Fact]
    public void The_six_jobs_follow_each_other_in_order_and_dropping_wraps_to_searching_to_collect()
    {
        var (world, brain) = Start();
        using var _ = world;
        brain.StartLogic();
        // The second start must be ignored; if it restarted the loop, the first state would be
        // recorded twice.
        brain.StartLogic();
        Assert.Equal([StackerWorkerStates.SearchingToCollect], brain.Entered);
        // Six passes of half a second need about three seconds, so this is time for more than one
        // round. Only the first seven entries are compared: the six jobs and the wrap back to the
        // first.
        world.StepFrames((int)(6.2f / TestGame.Frame));
        Assert.Equal(
            [StackerWorkerStates.SearchingToCollect, StackerWorkerStates.GoingToGetItems, StackerWorkerStates.CollectingItems,
             StackerWorkerStates.SearchingToDrop, StackerWorkerStates.GoingToDropItems, StackerWorkerStates.DroppingItems,
             StackerWorkerStates.SearchingToCollect],
            brain.Entered.Take(7));
        Assert.Equal(brain.Entered[^1], brain.CurrentState);
    }

    [Fact]
    public void A_started_job_takes_its_first_step_at_once_so_jobs_chain_inside_one_call_and_the_last_one_is_the_one_killed()
    {
        var (world, brain) = Start();
        using var _ = world;
        // Without a current job there is no state to advance from, so this call must do nothing.
        brain.StartNextJob();
        Assert.Empty(brain.Entered);
        Assert.Null(brain.CurrentState);

        // Three states pass at once and the fourth waits, so one StartJob call enters four jobs
        // nested in each other. When the outer calls return, they must not put their own earlier
        // state or job back over the innermost one.
        brain.PassAtOnce = [StackerWorkerStates.SearchingToCollect, StackerWorkerStates.GoingToGetItems, StackerWorkerStates.CollectingItems];
        brain.StartJob(StackerWorkerStates.SearchingToCollect);
        Assert.Equal(
            [StackerWorkerStates.SearchingToCollect, StackerWorkerStates.GoingToGetItems, StackerWorkerStates.CollectingItems, StackerWorkerStates.SearchingToDrop],
            brain.Entered);
        Assert.Equal(StackerWorkerStates.SearchingToDrop, brain.CurrentState);

        // The chained job is the running one: killing it leaves nothing to make a pass.
        brain.KillCurrentJob();
        Assert.Null(brain.CurrentState);
        // Gives a job that survived the kill time to finish its wait and record a pass. Entered
        // staying at 4 shows that no further job was started either.
        world.StepFrames(90);
        Assert.Empty(brain.Passes);
        Assert.Equal(4, brain.Entered.Count);
    }
}

/// <summary>
/// Covers the carrier's choice of pile, its trips to the vault, the timing of single notes, the
/// reuse of notes through the pool, and how the staff room starts and upgrades its worker.
/// </summary>
public class CarrierWorkerTests
{
    private const float Interval = 0.1f;
    // A clear corner of the hall: no pile, cart spot or queue of the scene within reach of the test's piles.
    private static readonly Vector3 Floor = new(-5f, 0f, 6.5f);

    /// <summary>
    /// Builds a note directly instead of taking it from the pool. Tests about reuse call
    /// CustomerMoneyBag.NewNote instead.
    /// </summary>
    private static WorldMoney Note() => new GameObject("Note").AddComponent(new WorldMoney { currencyType = CurrencyType.Money });

    /// <summary>
    /// The capacity is set before filling because the result of TryAddItem is ignored here, so a
    /// refused note would only show up later as a wrong count. The last call gives the pile a place
    /// for a worker to stand.
    /// </summary>
    private static MoneyStack Stack(Vector3 at, int notes)
    {
        var go = new GameObject("TestPile");
        go.Transform.Position = at;
        var pile = go.AddComponent<LayoutedStack<WorldMoney>>();
        pile.SetCapacity(100);
        for (int i = 0; i < notes; i++) pile.TryAddItem(Note());
        var stack = go.AddComponent(new MoneyStack { moneys = pile });
        WorkerFactory.EnsureWorkerStackPosition(stack);
        return stack;
    }

    /// <summary>A carrier on the hall floor that only knows the given piles, with fixed timings and pace.</summary>
    private static CarrierWorker Carrier(TestGame game, int capacity, params MoneyStack[] stacks)
    {
        // The bank's own carriers would share the piles with the one under test.
        var staff = new List<CarrierWorker>();
        game.World.FindAll(staff);
        foreach (var other in staff) other.GameObject.SetActive(false);
        var workers = WorkerManager.Instance!;
        // The scene's own piles are dropped from the manager's list, leaving the brain only the
        // piles passed in. With none passed, the carrier has nothing to search for and is driven
        // by hand.
        workers.checkoutMoneyStacks.Clear();
        workers.checkoutMoneyStacks.AddRange(stacks);
        workers.vault ??= BuildingManager.Instance!.GetBuilding<Vault>(BuildingType.Vault);
        // The resting place is moved to the same spot where the worker is created, and IsResting
        // measures against that spot.
        workers.carrierWorkerPos!.Position = Floor;
        var worker = WorkerFactory.CreateCarrierWorker(null, Floor);
        worker.GameObject.SetActive(true);
        // One note per 0.1 seconds in both directions, so the number of notes moved follows from
        // the time that has passed.
        worker.workerMoneyCarrier.moneyCollectDurations = new DetailedItemAddRemoveDurationContainer
        {
            addItemInterval = Interval, removeItemInterval = Interval, removeItemDuration = 0.2f,
        };
        worker.workerMoneyCarrier.SetCapacity(capacity);
        worker.characterMovement!.SetSpeed(12f);
        game.StepFrames(2);
        return worker;
    }

    private static int Money => CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);
    private static int Carried(CarrierWorker w) => w.workerMoneyCarrier.moneys.BarCount;
    /// <summary>
    /// A missing Movement does not match the pattern and counts as not resting. The distance check
    /// keeps a worker that has merely paused at a pile or at the vault from passing.
    /// </summary>
    private static bool IsResting(CarrierWorker w) => w.Movement is { isMoving: false } && Vector3.Distance(w.Transform.Position, Floor) < 0.3f;

    [Fact]
    public void The_carrier_empties_the_fullest_pile_first_and_pays_every_note_into_the_wallet()
    {
        using var game = TestGame.StartInBank();
        DropZoneKit.SetMoney(0);
        var small = Stack(Floor + new Vector3(-2f, 0f, 2f), 3);
        var big = Stack(Floor + new Vector3(2f, 0f, 2f), 6);
        var worker = Carrier(game, 20, small, big);
        worker.carrierWorkerBrain.StartLogic();
        // The search runs its first step inside StartLogic, so the target and the next state are
        // already set without stepping a frame. The pile of 6 must win over the pile of 3 although
        // it is listed second.
        Assert.Same(big, worker.carrierWorkerBrain.TargetedStack);
        Assert.Equal(CarrierWorkerStates.GoingToGetItems, worker.carrierWorkerBrain.CurrentState);

        var vault = WorkerManager.Instance!.vault!;
        // Heights are flattened so that only the distance across the floor counts. A vault without
        // a worker position is measured from its own transform.
        var vaultStand = (vault.workerStackPosition ?? vault.Transform).Position with { Y = 0f };
        float nearestToVault = float.MaxValue;
        Assert.True(game.RunUntil(() =>
        {
            // The closest approach is gathered while waiting, because by the end the worker may
            // have moved on. It proves that the money was paid at the vault and not from afar.
            nearestToVault = MathF.Min(nearestToVault, Vector3.Distance(worker.Transform.Position with { Y = 0f }, vaultStand));
            return Money == 9 * EconomyManager.WorldMoneyValue;
        }, maxFrames: 60 * 40));
        Assert.True(nearestToVault < 0.5f, $"came within {nearestToVault} of the vault");
        Assert.Equal(0, small.NoteCount + big.NoteCount);
        Assert.Equal(0, Carried(worker));
        Assert.True(game.RunUntil(() => IsResting(worker), maxFrames: 60 * 20));
        Assert.Equal(CarrierWorkerStates.SearchingToCollect, worker.carrierWorkerBrain.CurrentState);
    }

    [Fact]
    public void Paying_stops_at_the_vault_capacity_and_resumes_once_there_is_room()
    {
        using var game = TestGame.StartInBank();
        int value = EconomyManager.WorldMoneyValue;
        int max = CurrencyManager.GetMaxCapacityAmount(CurrencyType.Money);
        // Leaves room for exactly three notes, so a worker with a load of 10 must stop with 7
        // still in hand.
        DropZoneKit.SetMoney(max - 3 * value);
        var stack = Stack(Floor + new Vector3(0f, 0f, 2f), 20);
        var worker = Carrier(game, 10, stack);
        worker.carrierWorkerBrain.StartLogic();

        // Three notes fill the vault; with seven carried the worker first tops up its load, then waits full at its spot.
        Assert.True(game.RunUntil(() => CurrencyManager.IsMaxed(CurrencyType.Money), maxFrames: 60 * 40));
        Assert.Equal(max, Money);
        Assert.Equal(7, Carried(worker));
        // The pile held 20 and the first load took 10. Topping up from 7 to 10 takes 3 more, which
        // leaves the 7 checked below.
        Assert.True(game.RunUntil(() => IsResting(worker) && Carried(worker) == 10, maxFrames: 60 * 40));
        Assert.Equal(CarrierWorkerStates.SearchingToDrop, worker.carrierWorkerBrain.CurrentState);
        Assert.Equal(7, stack.NoteCount);
        game.RunFor(3f);
        Assert.Equal(max, Money);
        Assert.Equal(10, Carried(worker));

        // Makes room for four notes, so the load falls from 10 to 6 and the vault is full again.
        // The worker has to notice the room by itself, as nothing restarts it.
        CurrencyManager.SpendCurrency(CurrencyType.Money, 4 * value);
        Assert.True(game.RunUntil(() => Carried(worker) == 6, maxFrames: 60 * 40));
        Assert.Equal(max, Money);
    }

    [Fact]
    public void Notes_move_one_per_interval_of_accumulated_time_and_each_paid_note_is_credited_as_it_leaves()
    {
        using var game = TestGame.StartInBank();
        DropZoneKit.SetMoney(0);
        var stack = Stack(Floor, 10);
        // No piles are given and the brain is never started, so only the direct calls below move
        // notes.
        var worker = Carrier(game, 50);
        var carrier = worker.workerMoneyCarrier;

        carrier.StartCollecting(stack);
        // One frame of 0.25 seconds holds two intervals of 0.1 and leaves 0.05 on the timer. The
        // next 0.05 completes the third interval, so a long frame loses no notes and no time.
        game.StepFrames(1, 0.25f);
        Assert.Equal(2, Carried(worker));
        Assert.Equal(0.05f, carrier.PickItemTimer, 3);
        game.StepFrames(1, 0.05f);
        Assert.Equal(3, Carried(worker));

        // Stopping drops the leftover time.
        game.StepFrames(1, 0.05f);
        carrier.StopCollecting();
        carrier.StartCollecting(stack);
        // The 0.05 from before the stop is gone, so this frame only brings the timer to 0.05 and
        // no fourth note moves. Had it been kept, the two halves would have made a full interval.
        game.StepFrames(1, 0.05f);
        Assert.Equal(3, Carried(worker));
        carrier.StopCollecting();

        carrier.StartDropping();
        // The top note is the next to leave, so it is fetched before the step in order to follow
        // it afterwards.
        var top = carrier.moneys.Peek()!;
        // Slightly more than one interval, so rounding cannot leave the timer just short, yet far
        // less than two. The wallet is credited in this same step, while the note is still on its
        // way.
        game.StepFrames(1, Interval + 0.001f);
        Assert.Equal(2, Carried(worker));
        Assert.Equal(EconomyManager.WorldMoneyValue, Money);
        Assert.True(top.Exists());
        Assert.Null(top.Transform.Parent);
        game.RunFor(1f);
        // Back in the pool: switched off and full size for its next use.
        Assert.True(top.Exists());
        Assert.False(top.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, top.Transform.LocalScale);
    }

    /// <summary>
    /// Counts how often this note's transform is in the list of drawn instances, so a note
    /// registered twice gives 2. If nothing is listed for the note prototype, the answer is 0.
    /// </summary>
    private static int Drawn(TestGame game, WorldMoney note) =>
        game.World.Instanced.Instances.TryGetValue(WorldMoney.NotePrototype, out var list) ? list.Count(t => t == note.Transform) : 0;

    [Fact]
    public void A_note_paid_into_the_vault_goes_back_to_the_pool_and_comes_out_again_clean()
    {
        using var game = TestGame.StartInBank();
        DropZoneKit.SetMoney(0);
        var stack = Stack(Floor, 0);
        var note = CustomerMoneyBag.NewNote(stack.Transform);
        stack.moneys!.TryAddItem(note);
        var worker = Carrier(game, 50, stack);
        var carrier = worker.workerMoneyCarrier;
        Assert.Equal(1, Drawn(game, note));

        carrier.StartCollecting(stack);
        Assert.True(game.RunUntil(() => Carried(worker) == 1));
        carrier.StopCollecting();
        carrier.StartDropping();
        Assert.True(game.RunUntil(() => !note.GameObject.ActiveSelf));
        Assert.Equal(EconomyManager.WorldMoneyValue, Money);
        // Removal from the drawn list lags behind the release, so the check waits out the safety
        // frames before expecting 0.
        game.StepFrames(GPUInstancableWorldCurrency.SafetyFrameCount);
        Assert.Equal(0, Drawn(game, note));
        Assert.Same(CurrencyManager.Instance!.Transform, note.Transform.Parent);
        Assert.Equal(Vector3.One, note.Transform.LocalScale);
        // Killing the tweens reports none, so no leftover animation can move or shrink the note
        // after it is handed out again.
        Assert.Equal(0, note.Transform.KillTweens());

        var hand = new GameObject("Hand").Transform;
        // A place away from the pile, so a position kept from the note's earlier use would be
        // noticed.
        hand.Position = new Vector3(3f, 1f, 3f);
        var again = CustomerMoneyBag.NewNote(hand);
        Assert.Same(note, again);
        Assert.True(again.GameObject.ActiveInHierarchy);
        Assert.Same(hand, again.Transform.Parent);
        Assert.Equal(hand.Position, again.Transform.Position);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.Equal(0, Drawn(game, again));
        game.StepFrames(GPUInstancableWorldCurrency.SafetyFrameCount);
        Assert.Equal(1, Drawn(game, again));
    }

    /// <summary>Released, then taken again after 0 to 2 frames: drawn once from a frame after it is taken, never twice.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_note_taken_again_soon_after_it_was_released_is_drawn_exactly_once(int framesInPool)
    {
        using var game = TestGame.StartInBank();
        var hand = new GameObject("Hand").Transform;
        var note = CustomerMoneyBag.NewNote(hand);
        game.StepFrames(2);
        Assert.Equal(1, Drawn(game, note));

        WorldMoney.Release(note);
        game.StepFrames(framesInPool);
        // Until the safety frames have passed, a released note is still listed from its earlier
        // use. Taking it again in that time must reuse or replace the entry, not add a second one.
        Assert.Equal(framesInPool >= GPUInstancableWorldCurrency.SafetyFrameCount ? 0 : 1, Drawn(game, note));
        Assert.Same(note, CustomerMoneyBag.NewNote(hand));
        // Checked after every single frame, since a gap or a double entry might last for just one.
        for (int i = 0; i < 3; i++)
        {
            game.StepFrames(1);
            Assert.Equal(1, Drawn(game, note));
        }
    }

    [Fact]
    public void The_staff_room_bought_during_play_shows_its_carrier_and_starts_it_once()
    {
        CarrierWorker? worker = null;
        DropZone? zone = null;
        using var world = new SceneWorld(("Bank", _ =>
        {
            // Registers the building as not yet bought, so the carrier must stay hidden and idle
            // until the zone is paid. The zone and the worker are created before the building
            // because it takes both as fields.
            ZoneKit.Registry((BuildingType.WorkerBuilding, false));
            zone = new GameObject("Zone").AddComponent(new DropZone { key = BuildingType.WorkerBuilding, isDefaultEnabled = true });
            worker = WorkerFactory.CreateCarrierWorker(null, Floor);
            new GameObject("Staff").AddComponent(new WorkerBuilding { buildingType = BuildingType.WorkerBuilding, dropZone = zone, carrierWorker = worker });
        }));
        world.Load(0);
        world.StepFrames(30);
        Assert.False(worker!.GameObject.ActiveSelf);
        Assert.Null(worker.carrierWorkerBrain.CurrentState);

        ZoneKit.Pay(zone!, world);
        Assert.True(worker.GameObject.ActiveSelf);
        Assert.Equal(CarrierWorkerStates.SearchingToCollect, worker.carrierWorkerBrain.CurrentState);
        Assert.True(((CarrierWorkerAnimatorController)worker.characterAnimatorController!).animator!.GetBool(CarrierWorkerAnimatorController.IsCarryingId));
    }

    /// <summary>
    /// A capacity of 7.9 becomes 7, while a speed of 3.5 is used unchanged. The third case is a
    /// type this building does not handle, so both starting values must remain.
    /// </summary>
    [Theory]
    [InlineData(BuildingUpgradeType.WorkerCapacity, 7.9f, 7, 2f)]
    [InlineData(BuildingUpgradeType.WorkerMovementSpeed, 3.5f, 4, 3.5f)]
    [InlineData(BuildingUpgradeType.Capacity, 20f, 4, 2f)]
    public void The_worker_building_gives_its_carrier_truncated_capacity_and_its_speed(BuildingUpgradeType type, float value, int capacity, float speed)
    {
        using var game = TestGame.StartInBank();
        var worker = WorkerFactory.CreateCarrierWorker(null, Floor);
        var building = new GameObject("Staff").AddComponent(new WorkerBuilding { buildingType = BuildingType.WorkerBuilding, carrierWorker = worker });
        // The starting values 4 and 2 differ from the upgraded ones, so each case also shows that
        // the other property was left alone.
        worker.workerMoneyCarrier.SetCapacity(4);
        worker.characterMovement!.SetSpeed(2f);
        building.HandleUpgrades(type, value);
        Assert.Equal(capacity, worker.workerMoneyCarrier.moneys.GetCapacity());
        Assert.Equal(speed, worker.characterMovement.moveSpeed);
    }
}
