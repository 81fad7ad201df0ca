/*
 * Runs a checkout in a small scene of its own and checks when customers pay, how many notes land
 * on the pile and when a customer may leave. NewRig builds the scene and hands back a Rig, through
 * which a test adds customers, fills the pile and steps frames until a condition holds. The rig
 * listens to the checkout's paid event, so its Paid list shows who has finished paying and in
 * which order. Time moves only when a test steps frames.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class CheckoutTests
{
    internal sealed class Rig : IDisposable
    {
        public required SceneWorld W;
        public required CheckOut Checkout;
        public required LayoutedStack<WorldMoney> Pile;
        /// <summary>
        /// Filled by the checkout's onCustomerPaid event, which NewRig hooks up. A customer who has
        /// paid only part of the sum is not in it yet.
        /// </summary>
        public readonly List<IServable> Paid = new();

        public NotePayer NewCustomer()
        {
            var payer = new GameObject("Customer").AddComponent(new NotePayer());
            Checkout.OnCustomerReached(payer);
            return payer;
        }

        /// <summary>
        /// Puts notes straight on the pile without a customer. The result of TryAddItem is dropped,
        /// so callers pass a count that fits the capacity.
        /// </summary>
        public void Fill(int notes)
        {
            for (int i = 0; i < notes; i++) Pile.TryAddItem(new GameObject("Old").AddComponent(new WorldMoney()));
        }

        /// <summary>
        /// Tests the condition before each frame, so one that already holds costs no frames, and
        /// once more after the last frame.
        /// </summary>
        public bool RunUntil(Func<bool> condition, int maxFrames = 600)
        {
            for (int i = 0; i < maxFrames; i++)
            {
                if (condition()) return true;
                W.StepFrames(1);
            }
            return condition();
        }

        public void Dispose()
        {
            W.Dispose();
        }
    }

    internal static Rig NewRig(int capacity, int perCustomer, float fillSeconds = 0.5f, float dropSeconds = 0.5f)
    {
        // Both locals are set inside the scene's build callback, so they are usable only after
        // Load has run it.
        CheckOut checkout = null!;
        LayoutedStack<WorldMoney> pile = null!;
        var w = new SceneWorld(("Bank", _ =>
        {
            BankSettingsKit.Add(checkoutDrop: dropSeconds, checkoutNotes: (BuildingType.Checkout1, perCustomer));
            new GameObject("Customers").AddComponent(new BankCustomerManager());
            var root = new GameObject("Checkout");
            var ring = RingKit.NewRing(root.Transform);
            var stackGo = new GameObject("Stack", root.Transform);
            pile = stackGo.AddComponent(new LayoutedStack<WorldMoney>());
            var stack = stackGo.AddComponent(new MoneyStack { moneys = pile });
            var seat = new GameObject("Seat", root.Transform).AddComponent(new SnapZone());
            checkout = root.AddComponent(new CheckOut { buildingType = BuildingType.Checkout1, circleFiller = ring, moneyStack = stack, snapZone = seat });
        }));
        w.Load(0);
        w.StepFrames(1);
        // Capacity and fill time are set after the load and a first frame, so they replace
        // whatever the components set up while starting.
        pile.SetCapacity(capacity);
        checkout.circleFiller!.SetDuration(fillSeconds);
        var rig = new Rig { W = w, Checkout = checkout, Pile = pile };
        checkout.onCustomerPaid += rig.Paid.Add;
        return rig;
    }

    [Fact]
    public void A_customer_is_served_only_while_the_machine_is_worked()
    {
        using var rig = NewRig(capacity: 40, perCustomer: 10);
        var customer = rig.NewCustomer();
        rig.W.StepFrames(120);
        Assert.Equal(0, customer.Paid);
        Assert.Empty(rig.Paid);

        rig.Checkout.StartMachine();
        Assert.True(rig.RunUntil(() => rig.Paid.Count == 1));
        Assert.Equal(10, customer.Paid);
        Assert.Equal(10, rig.Pile.BarCount);
        Assert.False(rig.Checkout.HasCustomer);
    }

    /// <summary>
    /// The machine stops after 30 frames, about half of the one-second fill. The 240 frames that
    /// follow would be ample to finish it if the circle went on filling unworked.
    /// </summary>
    [Fact]
    public void Leaving_the_machine_mid_fill_keeps_the_customer_waiting()
    {
        using var rig = NewRig(capacity: 40, perCustomer: 10, fillSeconds: 1f);
        rig.Checkout.StartMachine();
        var customer = rig.NewCustomer();
        rig.W.StepFrames(30);
        rig.Checkout.StopMachine();
        rig.W.StepFrames(240);
        Assert.Equal(0, customer.Paid);
        Assert.True(rig.Checkout.HasCustomer);

        rig.Checkout.StartMachine();
        Assert.True(rig.RunUntil(() => rig.Paid.Count == 1));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void The_payment_comes_when_the_circle_has_filled(float seconds)
    {
        using var rig = NewRig(capacity: 40, perCustomer: 10, fillSeconds: seconds);
        rig.Checkout.StartMachine();
        var customer = rig.NewCustomer();
        float start = rig.W.World.Clock.Time;
        // Stops at the first note paid, not at the end of the payment, so the drop time stays out
        // of the measurement. For a fill of 0.5 s the accepted range is 0.45 to 0.85 s.
        Assert.True(rig.RunUntil(() => customer.Paid > 0));
        float took = rig.W.World.Clock.Time - start;
        // The fill, plus at most one poll interval.
        Assert.InRange(took, seconds - 0.05f, seconds + 0.35f);
    }

    /// <summary>
    /// In the second row 12 of 20 places are taken, so 8 of the 10 notes fit and the customer stays
    /// owing 2. In the third row exactly 10 fit, which fills the pile but leaves nothing owed, so
    /// the customer goes.
    /// </summary>
    [Theory]
    [InlineData(40, 0, 10, 10, false)]
    [InlineData(20, 12, 10, 8, true)]
    [InlineData(20, 10, 10, 10, false)]
    public void Notes_on_the_pile_are_capped_at_its_room(int capacity, int onPile, int perCustomer, int paid, bool stays)
    {
        using var rig = NewRig(capacity, perCustomer);
        rig.Fill(onPile);
        rig.Checkout.StartMachine();
        var customer = rig.NewCustomer();
        Assert.True(rig.RunUntil(() => customer.Paid == paid && !rig.Checkout.IsMoneyDropping));
        // A further 60 frames show that the amount has settled and no late note follows.
        rig.W.StepFrames(60);
        Assert.Equal(paid, customer.Paid);
        Assert.Equal(Math.Min(capacity, onPile + perCustomer), rig.Pile.BarCount);
        Assert.Equal(stays, rig.Checkout.HasCustomer);
    }

    [Fact]
    public void A_customer_who_filled_the_pile_pays_the_leftover_after_a_note_is_taken()
    {
        using var rig = NewRig(capacity: 20, perCustomer: 10);
        rig.Fill(15);
        rig.Checkout.StartMachine();
        var customer = rig.NewCustomer();
        Assert.True(rig.RunUntil(() => customer.Paid == 5));
        rig.W.StepFrames(120);
        Assert.Equal(5, customer.Paid);
        Assert.Equal(5, rig.Checkout.LeftoverAmount);
        Assert.True(rig.Checkout.HasCustomer);
        Assert.True(rig.Checkout.IsOrWillMax);
        // The key under which the checkout closes its snap zone while the pile is full, worked out
        // here from the instance id. It must be there when the pile is full and gone as soon as a
        // note is removed, before any frame is stepped.
        int fullKey = rig.Checkout.GameObject.InstanceId + 1;
        Assert.Contains(fullKey, rig.Checkout.snapZone!.closedKeys);

        // One note taken: room for one, so one more of the five is paid and four stay owed.
        rig.Pile.RemoveItem();
        Assert.DoesNotContain(fullKey, rig.Checkout.snapZone!.closedKeys);
        Assert.True(rig.RunUntil(() => customer.Paid == 6));
        rig.W.StepFrames(120);
        Assert.Equal(4, rig.Checkout.LeftoverAmount);
        Assert.True(rig.Checkout.HasCustomer);

        // Room for all that is owed: the customer pays up and leaves.
        for (int i = 0; i < 10; i++) rig.Pile.RemoveItem();
        Assert.True(rig.RunUntil(() => rig.Paid.Count == 1));
        Assert.Equal(10, customer.Paid);
        Assert.Null(rig.Checkout.LeftoverAmount);
    }

    [Fact]
    public void Clearing_the_customers_mid_payment_leaves_the_checkout_serving()
    {
        using var rig = NewRig(capacity: 20, perCustomer: 10);
        rig.Fill(15);
        rig.Checkout.StartMachine();
        var first = rig.NewCustomer();
        Assert.True(rig.RunUntil(() => first.Paid == 5));
        rig.W.StepFrames(30);

        // Goes through the manager, not the checkout, so this also checks that the clearing
        // reaches the checkout and drops the 5 notes still owed.
        BankCustomerManager.Instance!.DestroyAllCustomer();
        Assert.False(rig.Checkout.HasCustomer);
        Assert.Null(rig.Checkout.LeftoverAmount);
        for (int i = 0; i < 10; i++) rig.Pile.RemoveItem();

        var next = rig.NewCustomer();
        Assert.True(rig.RunUntil(() => rig.Paid.Count == 1));
        Assert.Same(next, rig.Paid[0]);
        // A full payment of its own, not the gone customer's leftover.
        Assert.Equal(10, next.Paid);
    }

    [Fact]
    public void Clearing_the_customers_while_the_pile_has_room_reopens_the_machine()
    {
        // One payment of 20 would fill the whole pile, so the checkout counts as about to be full
        // while the notes drop. Clearing the customers midway must undo that, or the next customer
        // would never be served.
        using var rig = NewRig(capacity: 20, perCustomer: 20);
        rig.Checkout.StartMachine();
        var first = rig.NewCustomer();
        Assert.True(rig.RunUntil(() => rig.Checkout.IsMoneyDropping));
        rig.Checkout.OnAllCustomersDestroyed();
        Assert.False(rig.Checkout.IsMaxed);
        Assert.False(rig.Checkout.IsOrWillMax);

        var next = rig.NewCustomer();
        Assert.True(rig.RunUntil(() => next.Paid > 0));
    }

    /// <summary>
    /// The percentage raises the income before rounding and the pet's notes come after it: 10
    /// raised by 25 % is 12.5, which rounds to 12, and 3 more make 15. Adding the pet first would
    /// give 15.5 and so 16.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 0f, 0, 12)]
    [InlineData(13.5f, 0f, 0, 14)]
    [InlineData(10f, 25f, 0, 12)]
    [InlineData(10f, 25f, 3, 15)]
    [InlineData(10f, 0f, 0, 10)]
    public void Notes_per_customer_round_halves_to_even_and_add_the_pet(float income, float percentage, int pet, int expected) =>
        Assert.Equal(expected, CheckOut.NotesPerCustomer(income, percentage, pet));
}
