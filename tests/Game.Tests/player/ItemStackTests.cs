/*
 * Tests stacks of items and the stacker that moves items between a character and its partners. A
 * stack decides where an item goes, by slot and layer, and whether it is full; the variants add a
 * flight to the slot or destroy the item on landing. The stacker waits until the character's hands
 * are open, then takes from droppers and gives to receivers, one item per cool-down and partner.
 * Small fakes stand for the partners and the hands, so the tests can count items and open the
 * hands at a chosen frame.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;
using PlayerCharacter = Drovane.Game.Player.Player;

namespace Drovane.Game.Tests;

public class ItemStackTests
{
    private sealed class Cup : StackableItem;

    /// <summary>An animator controller whose hands the test holds out.</summary>
    private sealed class Hands : CharacterAnimatorController, IHandHolderAnimator
    {
        public readonly HashSet<int> Requests = new();
        /// <summary>
        /// Set by the test itself, whereas the player's own animator derives it from the blended
        /// pose, which the last test covers.
        /// </summary>
        public bool IsHandsOpened { get; set; }

        public void SetHoldingHands(bool state, int key)
        {
            if (state) Requests.Add(key);
            else Requests.Remove(key);
        }
    }

    /// <summary>
    /// Makes a new item per request and counts it. Left bounds the supply and is endless in
    /// practice unless a test lowers it.
    /// </summary>
    private sealed class Machine(Func<Cup> make) : IItemDropper<Cup>
    {
        public int Given;
        public int Left = int.MaxValue;

        public Cup DropItem()
        {
            Given++;
            Left--;
            return make();
        }

        public bool CanDropItem() => Left > 0;
    }

    /// <summary>
    /// Accepts without limit. GetReceivePointForWorker gives null, so this fake does not suit a
    /// test that walks a worker to the desk.
    /// </summary>
    private sealed class Desk : IItemReceiver<Cup>
    {
        public readonly List<Cup> Taken = new();
        public bool CanReceiveItem() => true;
        public void ReceiveItem(Cup item) => Taken.Add(item);
        public Transform GetReceivePointForWorker() => null!;
    }

    /// <summary>
    /// Takes both waits from one field. Cooldown is set in the object initializer, before the
    /// component is added, so HandleCoolDowns finds the test's value.
    /// </summary>
    private sealed class CupStacker : ItemStacker<Cup>
    {
        public float Cooldown = 0.5f;

        protected override void HandleCoolDowns()
        {
            collectCooldownWfs = Wait.Seconds(Cooldown);
            dropCooldownWfs = Wait.Seconds(Cooldown);
        }
    }

    /// <summary>
    /// The scene is empty and the tests that use it never load it: they create objects directly
    /// once the world exists, so it has to be made first.
    /// </summary>
    private static SceneWorld World() => new(("Stacks", _ => { }));

    /// <summary>
    /// Starts away from the slots and the parked point, so a zero local position later proves that
    /// the stack moved it.
    /// </summary>
    private static Cup NewCup(string name = "Cup") => new GameObject(name, new Vector3(5f, 0f, 5f)).AddComponent<Cup>();

    /// <summary>
    /// Slot i stands at x = i and the parked point 3 above the stack. The default capacity is roomy
    /// enough for tests that do not care about it.
    /// </summary>
    private static TStack Stack<TStack>(int slots, int capacity = 10) where TStack : LayoutedStack<Cup>, new()
    {
        var go = new GameObject("Stack");
        var stack = go.AddComponent<TStack>();
        for (int i = 0; i < slots; i++) stack.itemPositions.Add(new GameObject($"Slot{i}", new Vector3(i, 0f, 0f), go.Transform).Transform);
        stack.staticItemPosition = new GameObject("Parked", new Vector3(0f, 3f, 0f), go.Transform).Transform;
        stack.SetCapacity(capacity);
        return stack;
    }

    /// <summary>
    /// Builds a worker whose one-slot stack hangs under a pile object. The stacker shows and hides
    /// that pile, so stack and items must be its children. The hands start closed.
    /// </summary>
    private static (CupStacker Stacker, Hands Hands) Stacker(int capacity, float cooldown = 0.5f)
    {
        var go = new GameObject("Worker");
        var hands = go.AddComponent<Hands>();
        var character = go.AddComponent(new Character { characterAnimatorController = hands });
        var pile = new GameObject("Pile", go.Transform);
        var stack = Stack<AnimatedLayoutedStack<Cup>>(1, capacity);
        stack.Transform.SetParent(pile.Transform);
        var stacker = go.AddComponent(new CupStacker { stack = stack, parentOfItems = pile.Transform, Cooldown = cooldown });
        stacker.SetCharacterRef(character);
        return (stacker, hands);
    }

    /// <summary>A stacker with its hands held out, registered with a machine.</summary>
    private static (CupStacker Stacker, Hands Hands, Machine Machine) Collecting(int capacity, float cooldown, int left = int.MaxValue)
    {
        var (stacker, hands) = Stacker(capacity, cooldown);
        hands.IsHandsOpened = true;
        var machine = new Machine(() => NewCup()) { Left = left };
        // As the hands are open already, the first item moves during this call, and Given is 1
        // before any frame has run.
        stacker.StartCollectItemInteraction(machine);
        return (stacker, hands, machine);
    }

    /// <summary>
    /// With 4 slots, item 9 goes to slot 9 mod 4 = 1 on layer 9 div 4 = 2, at a height of 2 x 0.2 =
    /// 0.4. With 1 slot and a limit of 2, item 2 would need layer 2, so it is parked; slot -1 in
    /// the data stands for that. A limit of 0 parks even the first item.
    /// </summary>
    [Theory]
    [InlineData(4, 999, 0, 0, 0f, true)]
    [InlineData(4, 999, 3, 3, 0f, true)]
    [InlineData(4, 999, 4, 0, 0.2f, true)]
    [InlineData(4, 999, 9, 1, 0.4f, true)]
    [InlineData(1, 2, 1, 0, 0.2f, true)]
    [InlineData(1, 2, 2, -1, 0f, false)]
    [InlineData(3, 0, 0, -1, 0f, false)]
    public void Item_n_goes_to_slot_n_mod_s_at_layer_n_div_s_and_above_the_limit_is_parked_hidden(
        int slots, int layerLimit, int n, int slot, float height, bool visible)
    {
        using var w = World();
        var stack = Stack<LayoutedStack<Cup>>(slots, capacity: 100);
        stack.SetLayerLimit(layerLimit);
        Cup item = null!;
        // Numbering starts at 0, so n + 1 items are added and the variable ends on item n.
        for (int i = 0; i <= n; i++) stack.TryAddItem(item = NewCup());

        var parent = slot < 0 ? stack.staticItemPosition : stack.itemPositions[slot];
        Assert.Same(parent, item.Transform.Parent);
        Assert.Equal(new Vector3(0f, height, 0f), item.Transform.LocalPosition);
        Assert.Equal(visible, item.GameObject.ActiveSelf);
        // Parked items count as well: the layer limit changes what is seen, not what is held.
        Assert.Equal(n + 1, stack.BarCount);
    }

    [Fact]
    public void A_full_stack_refuses_more_and_a_lower_capacity_keeps_what_it_holds()
    {
        using var w = World();
        var stack = Stack<LayoutedStack<Cup>>(2, capacity: 3);
        for (int i = 0; i < 3; i++) stack.TryAddItem(NewCup());
        Assert.True(stack.IsFull);
        var refused = NewCup();
        stack.TryAddItem(refused);
        Assert.Equal(3, stack.BarCount);
        // A refused item is left untouched, so the caller still has it to place elsewhere.
        Assert.Null(refused.Transform.Parent);

        stack.SetCapacity(10);
        Assert.False(stack.IsFull);
        stack.TryAddItem(NewCup());
        stack.TryAddItem(NewCup());
        stack.SetCapacity(2);
        // Five items against a capacity of 2: being full means at or above the limit, and lowering
        // the limit throws nothing away.
        Assert.True(stack.IsFull);
        Assert.Equal(5, stack.BarCount);

        // This way in skips the limit, so the count rises to 6 although the stack is full.
        stack.AddItemWithoutFullCheck(NewCup());
        Assert.Equal(6, stack.BarCount);

        var unlimited = Stack<LayoutedStack<Cup>>(1, capacity: 1);
        unlimited.hasUnlimitedCapacity = true;
        unlimited.SetCapacity(1);
        for (int i = 0; i < 4; i++) unlimited.TryAddItem(NewCup());
        Assert.False(unlimited.IsFull);
        Assert.Equal(4, unlimited.BarCount);
    }

    [Fact]
    public void Items_leave_last_in_first_out_where_they_stood_and_the_last_one_empties_the_stack()
    {
        using var w = World();
        var stack = Stack<LayoutedStack<Cup>>(2);
        // Moving the stack to x = 10 separates world from local positions for the check on the
        // removed item.
        stack.Transform.Position = new Vector3(10f, 0f, 0f);
        var cups = new[] { NewCup("a"), NewCup("b"), NewCup("c") };
        foreach (var cup in cups) stack.TryAddItem(cup);
        int before = 0, after = 0;
        stack.onBeforeItemRemoved += () => before++;
        stack.onItemRemoved += () => after++;

        Assert.Same(cups[2], stack.Peek());
        var top = stack.RemoveItem()!;
        Assert.Same(cups[2], top);
        Assert.Null(top.Transform.Parent);
        // The third item was number 2 of a stack with 2 slots: slot 0, layer 1, height 0.2.
        // Leaving the parent must keep that world position, or the item would jump when taken.
        Assert.Equal(new Vector3(10f, 0.2f, 0f), top.Transform.Position);
        Assert.Same(cups[1], stack.RemoveItem());
        Assert.False(stack.IsEmpty);
        Assert.Same(cups[0], stack.RemoveItem());
        Assert.True(stack.IsEmpty);
        Assert.Equal((3, 3), (before, after));

        Assert.Null(stack.RemoveItem());
        Assert.Null(stack.Peek());
        // Taking from an empty stack returns null and raises neither event, so listeners count
        // real removals.
        Assert.Equal((3, 3), (before, after));
    }

    [Fact]
    public void An_item_destroyed_behind_the_stacks_back_yields_nothing_but_still_counts_down()
    {
        using var w = World();
        var stack = Stack<LayoutedStack<Cup>>(1);
        var cup = NewCup();
        stack.TryAddItem(cup);
        int removed = 0;
        stack.onItemRemoved += () => removed++;
        cup.GameObject.Destroy();

        Assert.Null(stack.RemoveItem());
        Assert.True(stack.IsEmpty);
        // The dead entry is used up by the call, but no removal is announced, as there is no item
        // to hand over.
        Assert.Equal(0, removed);
    }

    [Fact]
    public void Clearing_hands_every_item_back_to_the_pool()
    {
        using var w = World();
        var stack = Stack<LayoutedStack<Cup>>(2);
        var pool = new ObjectPool<Cup>(new GameObject("Pool").Transform, parent => new GameObject("Cup", parent).AddComponent<Cup>());
        stack.pool = pool;
        for (int i = 0; i < 3; i++) stack.TryAddItem(pool.Get());

        stack.ClearStack();
        Assert.True(stack.IsEmpty);
        Assert.Equal(0, stack.BarCount);
        // All three items came from the pool, so a free count of 3 shows that none was lost or
        // destroyed.
        Assert.Equal(3, pool.FreeCount);
    }

    [Fact]
    public void Animated_items_jump_to_their_slot_and_each_lands_shown_or_hidden_as_it_was_added()
    {
        using var w = World();
        var stack = Stack<AnimatedLayoutedStack<Cup>>(1);
        // One slot and one layer leave room for a single visible item; the second is parked and
        // must end up hidden.
        stack.SetLayerLimit(1);
        int received = 0;
        stack.onItemReceived += () => received++;
        var shown = NewCup();
        var parked = NewCup();
        stack.TryAddItem(shown);
        stack.TryAddItem(parked);
        w.StepFrames(5);
        Assert.Equal(0, received);
        Assert.True(shown.Transform.LocalPosition.Y > 0.5f, "the item arcs on its way");

        w.StepFrames(20);
        // The event comes on landing, not on adding: none after 5 frames, both after 25.
        Assert.Equal(2, received);
        Assert.True(Vector3.Distance(Vector3.Zero, shown.Transform.LocalPosition) < 1e-3f);
        Assert.True(shown.GameObject.ActiveSelf);
        Assert.False(parked.GameObject.ActiveSelf);

        var placed = NewCup();
        stack.SetLayerLimit(999);
        stack.TryAddItemWithoutAnim(placed);
        // Placing without animation counts as received at once, with no frame in between.
        Assert.Equal(3, received);
        // As item 2 on a single slot it lies on layer 2, at 0.4. The item parked before it still
        // takes up its number.
        Assert.Equal(new Vector3(0f, 0.4f, 0f), placed.Transform.LocalPosition);
    }

    [Fact]
    public void An_item_taken_while_flying_in_does_not_land_in_the_stack_it_left()
    {
        using var w = World();
        var stack = Stack<AnimatedLayoutedStack<Cup>>(1);
        int received = 0;
        stack.onItemReceived += () => received++;
        var cup = NewCup();
        stack.TryAddItem(cup);
        w.StepFrames(3);
        var taken = stack.RemoveItem()!;
        // The place is noted after the removal, so an animation that went on running would show as
        // a difference below.
        var where = taken.Transform.Position;

        w.StepFrames(30);
        Assert.Equal(0, received);
        Assert.Equal(where, taken.Transform.Position);
    }

    [Fact]
    public void A_sink_shrinks_its_items_and_destroys_them_on_landing()
    {
        using var w = World();
        var sink = Stack<DestroyingItemStack<Cup>>(1, capacity: 2);
        var first = NewCup();
        sink.TryAddItem(first);
        sink.TryAddItem(NewCup());
        // Items still in flight take up capacity, which stops more being sent than the sink can
        // hold.
        Assert.True(sink.IsFull);
        w.StepFrames(14); // the shrinking starts after three quarters of the flight
        Assert.Equal(Vector3.One, first.Transform.LocalScale);

        w.StepFrames(14);
        Assert.True(first.IsDestroyed);
        Assert.True(sink.IsEmpty);
        Assert.False(sink.IsFull);
        // Landing destroys the item and also takes it off the count, so the sink makes room
        // without anyone removing items.
        Assert.Equal(0, sink.BarCount);
    }

    [Fact]
    public void Nothing_moves_until_the_hands_are_held_out_and_then_the_first_item_moves_that_frame()
    {
        using var w = World();
        var (stacker, hands) = Stacker(capacity: 5);
        var machine = new Machine(() => NewCup());

        Assert.True(stacker.StartCollectItemInteraction(machine));
        // The stacker asks under its own instance id, so other users of the hands can hold and
        // release them independently.
        Assert.Contains(stacker.InstanceId, hands.Requests);
        Assert.True(stacker.IsEnabled);
        w.StepFrames(30);
        // Registering succeeds and the stacker is enabled, yet nothing is taken while the hands
        // are closed.
        Assert.Equal(0, machine.Given);

        hands.IsHandsOpened = true;
        w.StepFrames(1);
        Assert.Equal(1, machine.Given);
    }

    [Fact]
    public void Collecting_stops_at_capacity_and_resumes_when_the_stack_has_room()
    {
        using var w = World();
        var (stacker, _, machine) = Collecting(capacity: 3, cooldown: 0.1f);

        w.StepFrames(120);
        // At 6 frames per cool-down, 120 frames would allow far more than 3 items, so capacity is
        // what stopped the machine.
        Assert.Equal(3, machine.Given);
        Assert.True(stacker.stack.IsFull);

        var desk = new Desk();
        stacker.StartDropItemInteraction(desk);
        // One frame is shorter than the cool-down, so exactly one item leaves before dropping is
        // stopped.
        w.StepFrames(1);
        stacker.StopDropItemInteraction(desk);
        Assert.Single(desk.Taken);
        w.StepFrames(30);
        // The machine was never registered again: collecting was paused by the full stack and goes
        // on when a place is free.
        Assert.Equal(4, machine.Given);
        Assert.Equal(3, stacker.stack.BarCount);
    }

    [Fact]
    public void Each_partner_gives_at_most_one_item_per_cool_down_and_partners_run_side_by_side()
    {
        using var w = World();
        var (stacker, hands) = Stacker(capacity: 100, cooldown: 0.5f);
        hands.IsHandsOpened = true;
        var a = new Machine(() => NewCup("a"));
        var b = new Machine(() => NewCup("b"));
        stacker.StartCollectItemInteraction(a);
        w.StepFrames(15);
        stacker.StartCollectItemInteraction(b);
        // False reports that this partner is already being served; a second loop for it would
        // break the cool-down.
        Assert.False(stacker.StartCollectItemInteraction(a));

        w.StepFrames(20); // 35 frames: a gave at 0, b at 15; a's second waits for frame 30
        Assert.Equal((2, 1), (a.Given, b.Given));
        w.StepFrames(60); // 95 frames
        // By frame 95 a has given at about 0, 30, 60 and 90, and b at about 15, 45 and 75. Each
        // cool-down runs from its own partner's last item.
        Assert.Equal((4, 3), (a.Given, b.Given));
    }

    [Fact]
    public void Dropping_the_last_item_hides_the_pile_and_releases_the_hands()
    {
        using var w = World();
        var (stacker, hands, machine) = Collecting(capacity: 5, cooldown: 0.1f, left: 2);
        w.StepFrames(30);
        stacker.StopCollectItemInteraction(machine);
        // Collecting has stopped but two items are still carried, so the stacker must stay enabled
        // and keep the hands out.
        Assert.True(stacker.IsEnabled);

        var desk = new Desk();
        stacker.StartDropItemInteraction(desk);
        w.StepFrames(30);
        Assert.Equal(2, desk.Taken.Count);
        // Dropping was not stopped by a call. The empty stack alone switches the stacker off,
        // gives up the hands and hides the pile.
        Assert.False(stacker.IsEnabled);
        Assert.Empty(hands.Requests);
        Assert.False(stacker.parentOfItems!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_stacker_switched_off_during_a_cool_down_serves_the_partner_again_once_back()
    {
        using var w = World();
        var (stacker, _, machine) = Collecting(capacity: 10, cooldown: 0.5f);
        Assert.Equal(1, machine.Given);

        stacker.GameObject.SetActive(false);
        w.StepFrames(60);
        stacker.GameObject.SetActive(true);
        // True means that the partner was no longer registered: switching off ended the
        // interaction, and with it the cool-down that had been cut short.
        Assert.True(stacker.StartCollectItemInteraction(machine));
        w.StepFrames(1);
        Assert.Equal(2, machine.Given);
    }

    [Fact]
    public void The_players_animator_reports_the_hands_held_out_once_the_holding_pose_has_blended_in()
    {
        PlayerCharacter player = null!;
        using var w = new SceneWorld(("Player", _ => player = PlayerBuilder.CreatePlayer()));
        w.Load(0);
        w.StepFrames(1);
        var controller = player.PlayerAnimatorController!;
        var go = player.GameObject;
        var pile = new GameObject("Pile", go.Transform);
        var stack = Stack<AnimatedLayoutedStack<Cup>>(1);
        stack.Transform.SetParent(pile.Transform);
        var stacker = go.AddComponent(new CupStacker { stack = stack, parentOfItems = pile.Transform });
        stacker.SetCharacterRef(player);
        var machine = new Machine(() => NewCup());

        stacker.StartCollectItemInteraction(machine);
        // The request reaches the animator in the same call, but items wait for the blended pose,
        // as the next checks show.
        Assert.True(controller.animator!.GetBool("IsHoldingHands"));
        w.StepFrames(3); // blending into the pose
        Assert.False(controller.IsHandsOpened);
        Assert.Equal(0, machine.Given);
        w.StepFrames(20);
        Assert.True(controller.IsHandsOpened);
        // The hands opened somewhere within 23 frames, and the default cool-down lasts 30, so one
        // item is the most that can have moved.
        Assert.Equal(1, machine.Given);

        // The hands are let go only when nothing is carried and no partner is left, so the stack
        // is emptied before collecting stops.
        stacker.stack.ClearStack();
        stacker.StopCollectItemInteraction(machine);
        w.StepFrames(20);
        Assert.False(controller.animator.GetBool("IsHoldingHands"));
        Assert.False(controller.IsHandsOpened);
    }
}
