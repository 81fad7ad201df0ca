/*
 * Runs a cash machine together with the customer manager, so that calling, queueing, paying and
 * being sent away are tested as one flow. A test makes a Kit, which loads a small bank scene and
 * sets the machine's upgrades, then calls Unlock to open the zone so that customers start to come.
 * Nothing moves until frames are stepped through Seconds or RunUntil, and each test then reads the
 * road, the pile and the customers. The Kit owns the scene world and has to be disposed.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class AtmSceneTests
{
    /// <summary>The first bank's floor with a customer manager (no walk-in roads) and one cash machine built by the scene builder.</summary>
    private sealed class Kit : IDisposable
    {
        public static readonly Vector3 At = new(4f, 0f, -4f);

        /// <summary>
        /// The scene callback fills the properties, so the upgrades can be applied to Atm only
        /// after the scene has loaded. The drop time is different: it goes into the bank settings
        /// before the machine is built.
        /// </summary>
        public Kit(int capacity = 6, float income = 4f, float fillSeconds = 0.5f, float dropSeconds = 0.4f)
        {
            W = new SceneWorld(("Bank", _ =>
            {
                BankSettingsKit.Add(atmDrop: dropSeconds);
                ZoneKit.Registry((BuildingType.Atm1, false));
                BankFloorBuilder.BuildWalkableArea(new GameObject("Floor").Transform, BankLayouts.Bank1);
                var roads = new GameObject("Roads");
                var handler = roads.AddComponent(new CustomerRoadsHandler
                {
                    spawnDot = Dot(roads.Transform, BankFloorPlan.Bank1.SpawnPoint),
                    endDot = Dot(roads.Transform, BankFloorPlan.Bank1.ExitPoint),
                });
                // Both ends of the spawn interval are one second, which leaves no randomness in
                // when customers are called. The limit of three is the queue length the tests
                // below count on.
                Manager = new GameObject("BankCustomerManager").AddComponent(new BankCustomerManager
                {
                    customerRoadsHandler = handler,
                    customerSettings = new CustomerSettings { atmMaxCustomerCount = 3, customerSpawnInterval = new FloatRange(1f, 1f) },
                });
                Zone = new GameObject("AtmDropZone").AddComponent(new DropZone { key = BuildingType.Atm1, isDefaultEnabled = true });
                // Built facing the entrance, as the first bank places its machines.
                Atm = AtmBuilder.Create(new GameObject("Buildings").Transform, BuildingType.Atm1, At, 180f, Zone, road: null);
            }));
            W.Load(0);
            W.StepFrames(1);
            Atm.HandleUpgrades(BuildingUpgradeType.Capacity, capacity);
            Atm.HandleUpgrades(BuildingUpgradeType.Income, income);
            Atm.HandleUpgrades(BuildingUpgradeType.Duration, fillSeconds);
        }

        public SceneWorld W { get; }
        public BankCustomerManager Manager { get; private set; } = null!;
        public DropZone Zone { get; private set; } = null!;
        public AtmBuilding Atm { get; private set; } = null!;
        /// <summary>
        /// The builder is handed a null road, so the tests read the road the machine holds once the
        /// scene is up.
        /// </summary>
        public CustomerRoad Road => Atm.road!;
        public LayoutedStack<WorldMoney> Pile => Atm.moneyStack!.moneys!;
        public List<AtmCustomer> Customers => Manager.Customers.OfType<AtmCustomer>().ToList();

        /// <summary>The machine's zone is paid and shows what it opens.</summary>
        public void Unlock()
        {
            ZoneKit.Pay(Zone, c => RunUntil(c));
            foreach (var o in Zone.openingSceneObjects) o.SetActive(true);
        }

        /// <summary>
        /// Rounds to the nearest whole number of frames, so a time of half a frame or less steps
        /// nothing.
        /// </summary>
        public void Seconds(float s) => W.StepFrames((int)MathF.Round(s / TestGame.Frame));

        /// <summary>
        /// Checks before each frame, so a condition that already holds costs no time, and once more
        /// after the last frame. A timeout returns false instead of throwing, so callers must
        /// assert the result.
        /// </summary>
        public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
        {
            for (int i = 0; i < (int)(maxSeconds / TestGame.Frame); i++)
            {
                if (condition()) return true;
                W.StepFrames(1);
            }
            return condition();
        }

        public void Dispose() => W.Dispose();

        private static CustomerRoadDot Dot(Transform parent, Vector3 at) => new GameObject("Dot", at, parent).AddComponent<CustomerRoadDot>();
    }

    /// <summary>
    /// Compares to three decimals, since the tint is the end of a timed change. Alpha is not
    /// compared.
    /// </summary>
    private static void AssertNear(Rgba expected, Rgba actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
    }

    /// <summary>
    /// Both halves are needed: the customer has left its line, and its present walk ends with its
    /// removal.
    /// </summary>
    private static bool IsLeaving(Customer c) => c.Movement!.destroyOnReach && c.customerLineController!.basicLine is null;

    [Fact]
    public void A_bought_machine_calls_its_own_customers_who_pay_onto_its_pile_until_the_full_machine_sends_them_away()
    {
        using var k = new Kit(capacity: 6, income: 4f);
        Assert.False(k.Atm.moneyStack!.GameObject.ActiveInHierarchy);
        k.Seconds(3f);
        Assert.Empty(k.Customers);

        k.Unlock();
        Assert.True(k.Atm.moneyStack.GameObject.ActiveInHierarchy);
        // No frame is stepped after Unlock, so the first customer must already have been called
        // when it returns.
        Assert.Single(k.Customers);
        Assert.True(k.RunUntil(() => k.Pile.BarCount == 4));
        // Customers of the machine are in the manager's Customers list but do not add to this
        // count.
        Assert.Equal(0, k.Manager.CurrentCustomerCount);
        Assert.Equal("<sprite name=Money>4", k.Atm.atmCircleFiller!.text!.Text);

        // The second customer fills the pile with two of its four notes and keeps its place, owing two.
        Assert.True(k.RunUntil(() => k.Atm.IsFull));
        Assert.Equal(6, k.Pile.BarCount);
        var payer = Assert.IsType<AtmCustomer>(k.Atm.firstDot!.customerInside);
        Assert.False(payer.AtmAnimator!.IsAngry);
        Assert.True(k.Atm.HasCustomer);
        Assert.All(k.Road.GetCustomers(), c => Assert.False(c.Movement!.isMoving));
        Assert.True(k.Atm.atmCircleFiller.warningSign!.ActiveSelf);
        Assert.False(k.Atm.atmCircleFiller.text.GameObject.ActiveSelf);

        k.Seconds(AtmBuilding.TintDuration + 0.05f);
        AssertNear(Colors.DisabledAtm, k.Atm.meshRenderer!.Tint);
        // With the wait above, the time since the pile filled is the clip length plus the leave
        // extra plus 0.05 seconds. The angry customers are gone by then, so a payer still standing
        // here is exempt from that timeout.
        k.Seconds(AtmCustomerFactory.AngryClipLength + AtmBuilding.AngryLeaveExtra - AtmBuilding.TintDuration);
        Assert.False(IsLeaving(payer));
        Assert.Equal(new Customer[] { payer }, k.Road.GetCustomers());

        // Nobody else comes while the pile stays full.
        k.Seconds(4f);
        Assert.Single(k.Road.GetCustomers());
        Assert.Equal(6, k.Pile.BarCount);

        // Two notes taken make room for what is owed: the customer pays up and walks out, the pile full again.
        k.Pile.RemoveItem();
        k.Pile.RemoveItem();
        // Four notes lie on the pile and two are still owed, which together make the capacity of
        // six, so the machine does not reopen.
        Assert.True(k.Atm.IsFull);
        Assert.True(k.RunUntil(() => IsLeaving(payer)));
        Assert.Equal(6, k.Pile.BarCount);
        Assert.True(k.Atm.IsFull);
        Assert.False(k.Atm.HasCustomer);

        k.Pile.RemoveItem();
        Assert.False(k.Atm.IsFull);
        Assert.Single(k.Road.GetCustomers());
        k.Seconds(AtmBuilding.TintDuration + 0.05f);
        AssertNear(Rgba.White, k.Atm.meshRenderer.Tint);
    }

    [Fact]
    public void Walking_customers_leave_at_once_when_the_machine_fills()
    {
        using var k = new Kit(capacity: 3, income: 3f);
        k.Unlock();
        // The third customer is still on its way when the first one fills the pile.
        Assert.True(k.RunUntil(() => k.Road.CurrentCapacity == 3));
        // Taken before the pile fills, because a walking customer is dropped from the road at that
        // moment and could not be found there later.
        var walking = k.Road.GetCustomers()[2];
        Assert.True(k.RunUntil(() => k.Atm.IsFull));
        Assert.True(walking.Movement!.isMoving);
        Assert.True(IsLeaving(walking));
        Assert.DoesNotContain(walking, k.Road.GetCustomers());
        // At the exit it goes back to the pool.
        Assert.True(k.RunUntil(() => !walking.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_pile_emptied_before_the_angry_customers_left_calls_again_at_the_not_full_check()
    {
        // A slow circle lets the whole queue stand before the first customer fills the pile.
        using var k = new Kit(capacity: 4, income: 4f, fillSeconds: 6f);
        k.Unlock();
        Assert.True(k.RunUntil(() => k.Atm.IsFull));
        // A copy is needed: the road's own list changes when these customers leave, and they are
        // compared with the later one.
        var angry = k.Road.GetCustomers().ToList();
        Assert.Equal(3, angry.Count);
        Assert.All(angry, c => Assert.True(((AtmCustomer)c).AtmAnimator!.IsAngry));

        k.Pile.ClearStack();
        Assert.False(k.Atm.IsFull);
        // The angry queue still holds every dot, so nobody can be called yet.
        Assert.Equal(angry, k.Road.GetCustomers());

        k.Seconds(AtmCustomerFactory.AngryClipLength + AtmBuilding.AngryLeaveExtra + 0.1f);
        Assert.All(angry, c => Assert.True(IsLeaving(c)));
        var called = Assert.Single(k.Road.GetCustomers());
        Assert.DoesNotContain(called, angry);
    }

    [Fact]
    public void Clearing_the_bank_stops_the_drop_and_the_machine_calls_again_on_the_restart()
    {
        // 200 notes over 20 seconds are about ten a second, so the drop is far from done when the
        // bank is cleared, and one that kept running would show within the five seconds waited
        // below.
        using var k = new Kit(capacity: 40, income: 200f, dropSeconds: 20f);
        k.Unlock();
        Assert.True(k.RunUntil(() => k.Pile.BarCount > 0));

        k.Manager.DestroyAllCustomer();
        int notes = k.Pile.BarCount;
        Assert.False(k.Atm.HasCustomer);
        Assert.Empty(k.Road.GetCustomers());
        Assert.False(k.Road.IsFull());
        k.Seconds(5f);
        Assert.Equal(notes, k.Pile.BarCount);
        Assert.Empty(k.Road.GetCustomers());

        k.Manager.SpawnCustomerAgain();
        Assert.Single(k.Road.GetCustomers());
        Assert.True(k.RunUntil(() => k.Pile.BarCount > notes));
    }
}
