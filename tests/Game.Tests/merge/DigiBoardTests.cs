/*
 * Tests two parts of the merge board in small hand-built worlds, without starting the whole game.
 * One test swaps numbers between two places and makes one of them refuse. The other builds a row
 * of five ball slots and follows their prices as purchases are recorded. A world must be entered
 * before any object is made, and the components are wired by hand because no scene does it.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests.Merge;

public class DigiBoardTests
{
    /// <summary>A place that takes nothing back once emptied: the refusal a swap must survive.</summary>
    private sealed class RefusingPlace : DigiPlace<DigiNumber>
    {
        /// <summary>
        /// Read at every CanAddDigi call, so a test can turn the refusal on and off between swaps.
        /// </summary>
        public bool refuse;
        /// <summary>
        /// When not refusing, the base rule still decides.
        /// </summary>
        public override bool CanAddDigi() => !refuse && base.CanAddDigi();
    }

    /// <summary>
    /// Puts the number and its text on one object under the given parent, and sets the text field
    /// directly.
    /// </summary>
    private static DigiNumber View(Transform parent)
    {
        var go = new GameObject("View", parent);
        var text = go.AddComponent(new UIText());
        return go.AddComponent(new DigiNumber { text = text });
    }

    [Fact]
    public void A_swap_refused_half_way_leaves_both_numbers_where_they_were()
    {
        using var w = new SceneWorld(("s", _ => { }));
        using var _ = w.World.Enter();
        w.Load(0);
        var a = new GameObject("A").AddComponent(new RefusingPlace());
        a.digiInside = View(a.Transform);
        var b = new GameObject("B").AddComponent(new RefusingPlace());
        b.digiInside = View(b.Transform);
        // The two numbers differ in type and value and are later compared by reference, so a copy
        // or a mix-up would fail.
        var one = new DigiData(DigiType.Increase, 1f);
        var two = new DigiData(DigiType.Multiplier, 1.2f);
        a.AddDigi(one);
        b.AddDigi(two);

        b.refuse = true;
        // Place B refuses the incoming number after the swap has begun, so both numbers must be
        // put back before false is returned.
        Assert.False(a.SwitchDigis(b));
        Assert.Same(one, a.Shown);
        Assert.Same(two, b.Shown);
        // Occupancy is checked as well as the shown number, since a failed swap could restore one
        // without the other.
        Assert.True(a.IsOccupied && b.IsOccupied);

        b.refuse = false;
        Assert.True(a.SwitchDigis(b));
        Assert.Same(two, a.Shown);
        Assert.Same(one, b.Shown);
    }

    private static (DigiBallSlotsController Row, List<DigiBallSlot> Slots) Row(World world, DigiBallCostData data)
    {
        var root = new GameObject("Row");
        var slots = new List<DigiBallSlot>();
        for (int i = 0; i < 5; i++)
        {
            var go = new GameObject("Slot", root.Transform);
            var ball = new GameObject("Ball", go.Transform).AddComponent(new DigiBall { text = new GameObject("T", go.Transform).AddComponent(new UIText()) });
            slots.Add(go.AddComponent(new DigiBallSlot
            {
                digiInside = ball,
                costText = new GameObject("Cost", go.Transform).AddComponent(new UIText()),
                buyGo = new GameObject("Buy", go.Transform),
            }));
        }
        // The controller is added last, when its five slots and their prices are already complete.
        var row = root.AddComponent(new DigiBallSlotsController { slots = slots, localDigiBallCostList = data });
        return (row, slots);
    }

    [Fact]
    public void Ball_slots_are_priced_by_the_next_purchase_in_their_currency_and_a_slot_without_a_container_is_not_sold()
    {
        // There are four containers for five slots, and a second DigiMoney price list whose single
        // price of 1 must not be used.
        var data = new DigiBallCostData
        {
            costsContainers =
            [
                new() { isPreUnlocked = true, currencyType = CurrencyType.DigiMoney },
                new() { currencyType = CurrencyType.DigiMoney },
                new() { currencyType = CurrencyType.DigiMoney },
                new() { currencyType = CurrencyType.Rewarded },
            ],
            costsPerBuyForEachCurrencyType =
            [
                new() { currencyType = CurrencyType.DigiMoney, intList = [100, 50, 200] },
                new() { currencyType = CurrencyType.DigiMoney, intList = [1] },
            ],
        };
        using var w = new SceneWorld(("s", _ => Row(World.Current, data)));
        using var _ = w.World.Enter();
        w.Load(0);
        var slots = new List<DigiBallSlot>();
        // The test uses positions in this list as row numbers, so it depends on the slots being
        // found in the order they were made.
        World.Current.FindAll(slots, includeInactive: true);
        Assert.True(slots[0].IsBought);
        // Prices are expected to rise although the list reads 100, 50, 200: the first purchase
        // costs 50 and the second 100. The pre-unlocked slot does not count as a purchase, and all
        // unsold slots of the currency show the same price.
        Assert.Equal(50, slots[1].Cost!.value);
        Assert.Equal(50, slots[2].Cost!.value);
        Assert.Equal(CurrencyType.Rewarded, slots[3].Cost!.currencyType);
        Assert.Contains("FREE!", slots[3].costText.Text);

        var row = slots[0].GameObject.GetComponentInParent<DigiBallSlotsController>()!;
        row.OnSlotBought(1);
        slots[1].HandleBought();
        Assert.Equal(100, slots[2].Cost!.value);
        row.OnSlotBought(3);
        // The slot recorded just before belongs to another currency, so the DigiMoney price stays
        // at 100.
        Assert.Equal(100, slots[2].Cost!.value);

        // The fifth slot has no container: it takes the last one's look but can never be bought or recorded.
        Assert.False(row.CanRecord(4));
        Assert.False(slots[4].CanBuy());
        row.OnSlotBought(4);
        // Recording a purchase for a slot without a container must leave no entry behind.
        Assert.False(row.BoughtMap.ContainsKey(4));
    }
}
