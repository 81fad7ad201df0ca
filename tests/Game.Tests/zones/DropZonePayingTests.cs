/*
 * Covers paying for a building by standing on its drop zone, from the split of a sum into thrown
 * items to the unlocking. Most tests start a bank through DropZoneKit, often with a changed price
 * for atm_1, fill the wallet, put the player on the zone and let time run. They then compare the
 * wallet, the saved progress and the count on the zone's sign, which must agree. Money leaves the
 * wallet item by item, and the unlock waits for the items to land, so the amount of time run
 * before a check matters.
 */
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class DropZonePayingTests
{
    /// <summary>
    /// The list fills as the game runs, in order of spending, and holds only what is spent after
    /// this call.
    /// </summary>
    private static List<int> RecordSpends(CurrencyType currency)
    {
        var spends = new List<int>();
        CurrencyManager.OnCurrencySpend += (c, v) => { if (c == currency) spends.Add(v); };
        return spends;
    }

    /// <summary>
    /// The sum is the smaller of price left and wallet, cut into up to thirty equal whole parts,
    /// and the last item carries the rest. For 1000 and 250 that is 250 / 30 = 8 each, and 250 - 29
    /// * 8 = 18 for the last. For 40 and 1000 it is 1 each and 40 - 29 = 11. An empty wallet gives
    /// no items.
    /// </summary>
    [Theory]
    [InlineData(1000, 250, 30, 8, 18)]
    [InlineData(12, 500, 12, 1, 1)]
    [InlineData(40, 1000, 30, 1, 11)]
    [InlineData(40, 1, 1, 1, 1)]
    [InlineData(40, 0, 0, 0, 0)]
    public void A_payment_is_split_into_at_most_thirty_items(int remaining, int wallet, int items, int per, int last)
    {
        var plan = ThrowPlan.For(remaining, wallet, 30, 1f);
        Assert.Equal((items, per), (plan.Items, plan.PerItem));
        if (items > 0) Assert.Equal(last, plan.Total - per * (items - 1));
        // The throws share one second, so thirty items are 1/30 second apart, while one item or
        // none needs no interval.
        Assert.Equal(items <= 1 ? 0f : 1f / items, plan.Interval, 5);
    }

    [Fact]
    public void Paying_part_of_a_price_throws_the_whole_wallet_through_the_wallet()
    {
        using var kit = DropZoneKit.Start(rules: new Dictionary<string, object> { ["atm_1"] = DropZoneKit.Rule(1000) });
        var zone = DropZoneKit.Zone(BuildingType.Atm1);
        DropZoneKit.SetMoney(250);
        kit.Game.StepFrames(1);
        var spends = RecordSpends(CurrencyType.Money);
        kit.StandOn(zone);
        kit.Game.RunFor(3f);

        // 29 * 8 + 18 = 250: the wallet is charged per item, not once for the whole sum.
        Assert.Equal(Enumerable.Repeat(8, 29).Append(18), spends);
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Equal(250, SaveManager.LoadDropZoneProgression(BuildingType.Atm1, CurrencyType.Money).currentCount);
        Assert.Equal(250, zone.dropZoneUI!.GetUiCurrentCount(CurrencyType.Money));
        Assert.False(zone.IsUnlocked);
        Assert.True(zone.GameObject.ActiveSelf);
        // Landed items go back to the pool, so fewer than thirty ever exist.
        Assert.InRange(kit.Player.GetComponent<CurrencyItemThrower>()!.PooledCount(CurrencyType.Money), 1, 29);
    }

    [Fact]
    public void The_zone_unlocks_only_when_the_last_item_has_landed()
    {
        using var kit = DropZoneKit.Start();
        var zone = DropZoneKit.Zone(BuildingType.Atm1);
        DropZoneKit.SetMoney(100);
        int unlocked = 0;
        // Starts as true, so the check below fails unless the handler has run and found no items
        // in the air.
        bool itemsInAirAtUnlock = true;
        zone.onDropZoneUnlocked += () => { unlocked++; itemsInAirAtUnlock = zone.ItemsInAirCount > 0; };
        kit.StandOn(zone);
        // The requirement counts as completed while items still fly. An unlock tied to completion
        // alone would come too early and fail the next check.
        Assert.True(kit.Game.RunUntil(() => zone.Controllers[CurrencyType.Money].IsCompleted, maxFrames: 240));
        Assert.Equal(0, unlocked);
        Assert.True(zone.ItemsInAirCount > 0);
        Assert.True(kit.Game.RunUntil(() => unlocked > 0, maxFrames: 120));
        Assert.False(itemsInAirAtUnlock);
        Assert.Equal(60, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.True(zone.HasDropLock(zone.GameObject.InstanceId + 2));
        // Time for a second unlock to show up, and for the building and the next zone to appear.
        kit.Game.RunFor(1.5f);
        Assert.Equal(1, unlocked);
        Assert.True(DropZoneKit.Building(BuildingType.Atm1).GameObject.ActiveSelf);
        Assert.True(DropZoneKit.Zone(BuildingType.TicketMachine2).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_moving_player_does_not_pay_and_moving_stops_the_stream()
    {
        using var kit = DropZoneKit.Start(rules: new Dictionary<string, object> { ["atm_1"] = DropZoneKit.Rule(1000) });
        var zone = DropZoneKit.Zone(BuildingType.Atm1);
        DropZoneKit.SetMoney(600);
        // The push is zero but input is reported, so it is the input, not a walk off the zone,
        // that holds the payment back.
        kit.Stick.Push(0f, 0f);
        kit.Stick.HasInput = true;
        kit.StandOn(zone);
        kit.Game.RunFor(1.5f);
        Assert.Equal(600, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));

        kit.Stick.HasInput = false;
        Assert.True(kit.Game.RunUntil(() => CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money) < 600, maxFrames: 120));
        // The 600 go out as thirty items of 20, so a short run leaves the stream unfinished.
        kit.Game.RunFor(0.2f);
        kit.Stick.HasInput = true;
        // The stick takes effect in a frame, so the remainder is read only after that step.
        kit.Game.StepFrames(1);
        int left = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);
        kit.Game.RunFor(2f);
        Assert.Equal(left, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.True(left > 0);
        Assert.Equal(600 - left, SaveManager.LoadDropZoneProgression(BuildingType.Atm1, CurrencyType.Money).currentCount);
        Assert.Equal(600 - left, zone.dropZoneUI!.GetUiCurrentCount(CurrencyType.Money));
    }

    [Fact]
    public void A_quit_mid_payment_loses_neither_money_nor_progress()
    {
        var dir = TestGame.NewDataFolder();
        using (var kit = DropZoneKit.Start(dir, new Dictionary<string, object> { ["atm_1"] = DropZoneKit.Rule(1000) }))
        {
            DropZoneKit.SetMoney(600);
            // Lets a deferred save already waiting from the start go out before the payment
            // begins.
            kit.Game.RunFor(3.5f);
            kit.StandOn(DropZoneKit.Zone(BuildingType.Atm1));
            // Leaves the game with over 200 paid and the stream still running.
            Assert.True(kit.Game.RunUntil(() => CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money) < 400, maxFrames: 240));
        }
        using (var kit = DropZoneKit.Start(dir, new Dictionary<string, object> { ["atm_1"] = DropZoneKit.Rule(1000) }))
        {
            int wallet = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);
            int paid = SaveManager.LoadDropZoneProgression(BuildingType.Atm1, CurrencyType.Money).currentCount;
            // The sum below would also hold if nothing had been paid or saved, so progress must be
            // above zero.
            Assert.True(paid > 0);
            Assert.Equal(600, wallet + paid);
        }
    }

    [Fact]
    public void A_rewarded_price_is_paid_by_an_ad()
    {
        using var kit = DropZoneKit.Start(rules: new Dictionary<string, object> { ["atm_1"] = DropZoneKit.Rule(1, currency: "rewarded") });
        var zone = DropZoneKit.Zone(BuildingType.Atm1);
        Assert.Equal("<size=0.7>FREE!\n<sprite name=Rewarded>", zone.dropZoneUI!.Lines[CurrencyType.Rewarded].text.Text);
        int unlocked = 0;
        zone.onDropZoneUnlocked += () => unlocked++;
        kit.StandOn(zone);
        Assert.True(kit.Game.RunUntil(() => unlocked > 0, maxFrames: 120));
        // The lock is still held at the moment of unlocking and must be gone 1.6 seconds later.
        Assert.True(zone.HasDropLock(zone.GameObject.InstanceId + 1));
        Assert.True(SaveManager.LoadDropZoneProgression(BuildingType.Atm1, CurrencyType.Rewarded).isRequirementCompleted);
        kit.Game.RunFor(1.6f);
        Assert.False(zone.HasDropLock(zone.GameObject.InstanceId + 1));
        Assert.Equal(1, unlocked);
    }

    /// <summary>
    /// A single line shortens thousands and joins icon and number with a no-break space. Two lines
    /// give the number in full above the icon. The number is price minus paid: 12500 - 500 = 12000,
    /// and 3 - 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Money, 12500, 0, true, "<sprite name=Money>\u00A012.5K")]
    [InlineData(CurrencyType.Money, 12500, 500, false, "12000\n<sprite name=Money>")]
    [InlineData(CurrencyType.GoldBar, 3, 1, true, "<sprite name=GoldBar>\u00A02")]
    public void Price_lines_show_what_is_left(CurrencyType currency, int full, int paid, bool singleLine, string text) =>
        Assert.Equal(text, DropZoneUIContainer.LineText(currency, full, paid, singleLine));

    [Fact]
    public void A_zone_of_two_currencies_opens_only_when_both_are_paid()
    {
        using var kit = DropZoneKit.Start(rules: new Dictionary<string, object> { ["atm_1"] = DropZoneKit.Price(("money", 40), ("gold_bar", 3)) });
        var zone = DropZoneKit.Zone(BuildingType.Atm1);
        DropZoneKit.SetMoney(100);
        kit.StandOn(zone);
        kit.Game.RunFor(2.5f);
        // The money part takes its 40 of 100 though no gold can be paid yet.
        Assert.Equal(60, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Equal(0, zone.dropZoneUI!.GetUiCurrentCount(CurrencyType.GoldBar));
        Assert.False(zone.IsUnlocked);

        kit.StepAway();
        kit.Game.RunFor(0.5f);
        CurrencyManager.EarnCurrency(CurrencyType.GoldBar, 5);
        kit.StandOn(zone);
        kit.Game.RunFor(2.5f);
        Assert.True(zone.IsUnlocked);
        // 5 - 3 = 2 bars are left, and the money stays at 60 because its finished part is not
        // charged again.
        Assert.Equal(2, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldBar));
        Assert.Equal(60, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
    }
}
