/*
 * Runs a cash machine in a small scene to check how many notes a customer pays and how a full pile
 * stops the payment. NewAtm builds the machine, its ring and its money pile, then sets capacity,
 * income and duration through upgrades. The tests send in a customer, step enough frames for the
 * payment to play out, and compare the customer's count with the pile's.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Foundation;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class AtmTests
{
    private static (SceneWorld W, AtmBuilding Atm, LayoutedStack<WorldMoney> Pile) NewAtm(int capacity, float income)
    {
        // Both are assigned inside the scene's build callback, so they are valid only after
        // Load(0).
        AtmBuilding atm = null!;
        LayoutedStack<WorldMoney> pile = null!;
        var w = new SceneWorld(("Bank", _ =>
        {
            var root = new GameObject("Atm");
            var ring = RingKit.NewRing(root.Transform);
            var stackGo = new GameObject("Stack", root.Transform);
            pile = stackGo.AddComponent(new LayoutedStack<WorldMoney>());
            var stack = stackGo.AddComponent(new MoneyStack { moneys = pile });
            atm = root.AddComponent(new AtmBuilding { buildingType = BuildingType.Atm1, atmCircleFiller = ring, moneyStack = stack });
        }));
        w.Load(0);
        w.StepFrames(1);
        atm.HandleUpgrades(BuildingUpgradeType.Capacity, capacity);
        atm.HandleUpgrades(BuildingUpgradeType.Income, income);
        atm.HandleUpgrades(BuildingUpgradeType.Duration, 0.5f);
        return (w, atm, pile);
    }

    /// <summary>
    /// Halves round to the even number: 2.5 pays 2 notes while 3.5 pays 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(10f, 10)]
    public void A_customer_pays_the_rounded_income_without_the_player(float income, int notes)
    {
        var (w, atm, pile) = NewAtm(capacity: 40, income);
        // The world came out of a tuple, so this second variable is what disposes it when the test
        // ends.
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

    [Fact]
    public void A_full_pile_stops_the_drop_and_a_taken_note_ends_the_full_state()
    {
        // Ten notes are due but only six fit, so the customer stops at 6.
        var (w, atm, pile) = NewAtm(capacity: 6, income: 10f);
        using var _w = w;
        int full = 0;
        atm.onFull += () => full++;
        var customer = new GameObject("Customer").AddComponent(new NotePayer());
        atm.OnCustomerReached(customer);
        w.StepFrames(120);
        Assert.Equal(6, customer.Paid);
        Assert.True(atm.IsFull);
        Assert.Equal(1, full);

        var next = new GameObject("Next").AddComponent(new NotePayer());
        atm.OnCustomerReached(next);
        w.StepFrames(60);
        Assert.Equal(0, next.Paid);

        // Taking a single note, from 6 to 5, is enough to end the full state.
        pile.RemoveItem();
        Assert.False(atm.IsFull);
    }
}
