/*
 * Tests the cash machine's own rules on a bare machine without a road or a customer manager:
 * rounding of the income, holding the drop on a full pile, the label, and the camera look at a
 * full machine. Tests hand customers straight to OnCustomerReached, step frames, and compare what
 * the customer paid with what lies on the pile. NewAtm serves the tests without a camera, while
 * the look tests build the same machine inside a CameraWorld. In both cases the scene has to be
 * loaded before the upgrades are applied.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class AtmTests
{
    /// <summary>
    /// The machine is created inside the scene callback, so it can be upgraded and its pile read
    /// only after Load. The caller owns the returned world and must dispose it, which the tests do
    /// through the _w variable.
    /// </summary>
    internal static (SceneWorld W, AtmBuilding Atm, LayoutedStack<WorldMoney> Pile) NewAtm(int capacity, float income, float dropSeconds = 0f)
    {
        AtmBuilding atm = null!;
        var w = new SceneWorld(("Bank", _ =>
        {
            BankSettingsKit.Add(atmDrop: dropSeconds);
            atm = BuildAtm();
        }));
        w.Load(0);
        w.StepFrames(1);
        Upgrade(atm, capacity, income);
        return (w, atm, atm.moneyStack!.moneys!);
    }

    /// <summary>A bare machine: its circle, a pile with a trigger, no model and no road.</summary>
    private static AtmBuilding BuildAtm()
    {
        var root = new GameObject("Atm");
        var ring = RingKit.NewRing<AtmCircleFiller>(root.Transform);
        ring.text = new GameObject("Text", root.Transform).AddComponent<UIText>();
        ring.warningSign = new GameObject("Warning", root.Transform);
        var stackGo = new GameObject("Stack", root.Transform);
        var pile = stackGo.AddComponent(new LayoutedStack<WorldMoney>());
        // The look tests read this collider to tell whether the pile is open to the player.
        var col = stackGo.AddComponent(new BoxCollider { IsTrigger = true });
        var stack = stackGo.AddComponent(new MoneyStack { moneys = pile, col = col });
        // Added last, so that its circle and money stack are complete when it joins the object.
        return root.AddComponent(new AtmBuilding { buildingType = BuildingType.Atm1, atmCircleFiller = ring, moneyStack = stack });
    }

    private static void Upgrade(AtmBuilding atm, int capacity, float income)
    {
        atm.HandleUpgrades(BuildingUpgradeType.Capacity, capacity);
        atm.HandleUpgrades(BuildingUpgradeType.Income, income);
        atm.HandleUpgrades(BuildingUpgradeType.Duration, 0.5f);
    }

    /// <summary>
    /// Halves round to the even number: 2.5 pays 2 and 3.5 pays 4, where plain rounding up would
    /// pay 3 and 4. An income of zero must still report the customer as paid, once.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)] // nothing owed: the customer leaves at once
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(10f, 10)]
    public void A_customer_pays_the_rounded_income_without_the_player(float income, int notes)
    {
        var (w, atm, pile) = NewAtm(capacity: 40, income);
        using var _w = w;
        var paid = new List<IServable>();
        atm.onAtmCustomerPaid += paid.Add;
        var customer = new GameObject("Customer").AddComponent(new NotePayer());
        atm.OnCustomerReached(customer);
        w.StepFrames(120);
        Assert.Equal(notes, customer.Paid);
        Assert.Equal(notes, pile.BarCount);
        Assert.Single(paid);
        Assert.False(atm.HasCustomer);
    }

    /// <summary>
    /// With capacity 6 and income 10 the customer pays 6 and owes 4. One note taken lets it pay a
    /// seventh, leaving 3 owed on a full pile. Four more taken leave 2 notes, the last 3 land, and
    /// the pile ends at 5, below capacity.
    /// </summary>
    [Fact]
    public void A_full_pile_holds_the_drop_and_the_full_state_ends_once_the_owed_notes_have_room()
    {
        var (w, atm, pile) = NewAtm(capacity: 6, income: 10f);
        using var _w = w;
        int full = 0;
        atm.onFull += () => full++;
        var paid = new List<IServable>();
        atm.onAtmCustomerPaid += paid.Add;
        var customer = new GameObject("Customer").AddComponent(new NotePayer());
        atm.OnCustomerReached(customer);
        w.StepFrames(120);
        Assert.Equal(6, customer.Paid);
        Assert.True(atm.IsFull);
        Assert.Equal(1, full);

        var next = new GameObject("Next").AddComponent(new NotePayer());
        // The first customer still owes four notes here, so the newcomer must not pay anything
        // into the pile.
        atm.OnCustomerReached(next);
        w.StepFrames(60);
        Assert.Equal(0, next.Paid);

        // The room a taken note makes goes to the customer still owing: the machine stays full.
        pile.RemoveItem();
        Assert.True(atm.IsFull);
        w.StepFrames(60);
        Assert.Equal(7, customer.Paid);
        Assert.True(atm.IsFull);
        // Filling up again while the machine is still in its full state must not raise onFull a
        // second time.
        Assert.Equal(1, full);

        for (int i = 0; i < 4; i++) pile.RemoveItem();
        w.StepFrames(60);
        Assert.Equal(10, customer.Paid);
        Assert.Same(customer, Assert.Single(paid));
        Assert.Equal(5, pile.BarCount);
        Assert.False(atm.IsFull);
    }

    /// <summary>
    /// Twelve notes in 0.05 seconds are about 0.004 seconds a note. Whatever the duration,
    /// splitting the drop into frames must neither lose a note nor add one.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)] // shorter than a frame per note: several notes a frame
    [InlineData(0.5f)]
    public void Every_drop_duration_pays_exactly_the_income(float total)
    {
        var (w, atm, pile) = NewAtm(capacity: 40, income: 12f, dropSeconds: total);
        using var _w = w;
        var customer = new GameObject("Customer").AddComponent(new NotePayer());
        atm.OnCustomerReached(customer);
        w.StepFrames(120);
        Assert.Equal(12, customer.Paid);
        Assert.Equal(12, pile.BarCount);
        Assert.False(atm.HasCustomer);
    }

    [Fact]
    public void The_label_shows_the_pile_count_and_a_warning_sign_while_full()
    {
        var (w, atm, pile) = NewAtm(capacity: 6, income: 4f);
        using var _w = w;
        var ring = atm.atmCircleFiller!;
        atm.OnCustomerReached(new GameObject("First").AddComponent(new NotePayer()));
        w.StepFrames(120);
        Assert.Equal("<sprite name=Money>4", ring.text!.Text);
        Assert.True(ring.text.GameObject.ActiveSelf);
        Assert.False(ring.warningSign!.ActiveSelf);

        atm.OnCustomerReached(new GameObject("Second").AddComponent(new NotePayer()));
        w.StepFrames(120);
        Assert.True(ring.warningSign.ActiveSelf);
        Assert.False(ring.text.GameObject.ActiveSelf);

        // The second customer filled the pile with two of its four notes and still owes two. Even
        // so, the sign goes and the count returns within this call, without a frame passing.
        pile.RemoveItem();
        Assert.Equal("<sprite name=Money>5", ring.text.Text);
        Assert.False(ring.warningSign.ActiveSelf);
    }

    /// <summary>
    /// The number of looks shown is kept in the preferences and stops at two: nothing saved becomes
    /// 1, 1 becomes 2, and 2 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(null, true, 1)]
    [InlineData(1, true, 2)]
    [InlineData(2, false, 2)] // the third full of the installation: no look
    public void The_first_two_fulls_are_shown_by_the_camera_with_the_pile_closed_meanwhile(int? shownBefore, bool looks, int shownAfter)
    {
        AtmBuilding atm = null!;
        using var c = new CameraWorld(("Bank", _ => atm = BuildAtm()));
        // Written before the scene loads, so the machine finds the count as an earlier run would
        // have left it.
        if (shownBefore is int n) c.World.Prefs.SetInt(SaveKeys.AtmFullShowCount, n);
        c.W.Load(1);
        c.W.StepFrames(1);
        Upgrade(atm, capacity: 3, income: 3f);
        var col = atm.moneyStack!.GetCollider()!;
        var pile = atm.moneyStack.moneys!;

        atm.OnCustomerReached(new GameObject("Customer").AddComponent(new NotePayer()));
        Assert.True(c.RunUntil(() => pile.IsFull));
        // The look is counted as soon as the pile is full, before the camera has shown it.
        Assert.Equal(shownAfter, c.World.Prefs.GetInt(SaveKeys.AtmFullShowCount));
        if (!looks)
        {
            Assert.True(atm.IsFull);
            Assert.True(col.Enabled);
            Assert.False(CameraManager.IsCameraLooking);
            return;
        }
        // Nobody takes notes while the camera shows the full machine.
        Assert.False(col.Enabled);
        // The pile is full but the machine's full state waits for the camera. The order is:
        // collider off, camera arrives and the state turns full, camera done and collider on
        // again.
        Assert.False(atm.IsFull);
        Assert.True(c.RunUntil(() => atm.IsFull));
        Assert.True(CameraManager.IsCameraLooking);
        Assert.False(col.Enabled);
        c.RunUntilIdle();
        Assert.True(col.Enabled);
        Assert.True(atm.IsFull);
    }

    [Fact]
    public void A_full_look_dropped_before_it_was_shown_still_leaves_the_machine_full_and_its_pile_open()
    {
        AtmBuilding atm = null!;
        using var c = new CameraWorld(("Bank", _ => atm = BuildAtm()));
        c.W.Load(1);
        c.W.StepFrames(1);
        Upgrade(atm, capacity: 3, income: 3f);
        var pile = atm.moneyStack!.moneys!;
        atm.OnCustomerReached(new GameObject("Customer").AddComponent(new NotePayer()));
        Assert.True(c.RunUntil(() => pile.IsFull));
        Assert.False(atm.IsFull);

        // A new LookData on the same transform is enough to name the waiting look. The checks
        // follow without a frame, so the cancel itself must set the full state and reopen the
        // pile.
        CameraManager.CancelCameraLook(new LookData(atm.Transform));
        Assert.True(atm.IsFull);
        Assert.True(atm.moneyStack.GetCollider()!.Enabled);
        c.RunUntilIdle();
        Assert.True(atm.IsFull);
    }
}
