/*
 * Checks the farm records kept by FarmManager: how a farm becomes available, is bought and climbs
 * its star tiers, and what is refused without charge. FarmWorld builds a scene with just a
 * CurrencyManager and a FarmManager over the tiny SmallMarket table, so prices and values can be
 * followed by hand. The managers are used through static calls, which act on the loaded world; a
 * test therefore holds that world in a using variable. The last test needs no world, as
 * FarmEarnings.EstimateFull works from its arguments alone.
 */
using Drovane.Engine;
using Drovane.Game.Map;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>The farm records: states, purchases and the star-tier ladders.</summary>
public sealed class FarmManagerTests
{
    private const FarmType Market = FarmType.Market;
    private const FarmUpgradeType Capacity = FarmUpgradeType.Capacity;
    private const FarmUpgradeType Income = FarmUpgradeType.Income;

    /// <summary>
    /// The value is the one reached by the step, not an amount added: over a default capacity of
    /// 100, a step of 200 gives 200.
    /// </summary>
    private static UpgradeCostValue Step(int price, float value) => new(new CurrencyGroup(CurrencyType.Money, price), value);

    /// <summary>Two tiers of one capacity and one income step each, over defaults of 100 and 10.</summary>
    private static FarmBuildingData SmallMarket() => new()
    {
        farmType = Market,
        unlockingCost = new CurrencyGroup(CurrencyType.Money, 50),
        requiredLevelToUnlock = 1,
        farmData = new FarmData
        {
            farmCostValuesContainer =
            [
                new() { farmUpgradeCostValueTypes = [new() { farmUpgradeType = Capacity, costValues = [Step(10, 200)] }, new() { farmUpgradeType = Income, costValues = [Step(20, 20)] }] },
                new() { farmUpgradeCostValueTypes = [new() { farmUpgradeType = Capacity, costValues = [Step(30, 300)] }, new() { farmUpgradeType = Income, costValues = [Step(40, 30)] }] },
            ],
            defaultValues = [new() { farmUpgradeType = Capacity, value = 100 }, new() { farmUpgradeType = Income, value = 10 }],
        },
    };

    /// <summary>
    /// The order matters: the callback writes into the save store before the scene loads, so the
    /// managers find an older save as they would at a real start. Money is earned after the load,
    /// when the CurrencyManager exists. The caller owns the returned world and disposes it.
    /// </summary>
    private static SceneWorld FarmWorld(int money, Action<SaveStore>? before = null)
    {
        var w = new SceneWorld(("Managers", _ =>
        {
            new GameObject("CurrencyManager").AddComponent(new CurrencyManager { currencyItemsList = CurrencyItems.Create() });
            new GameObject("FarmManager").AddComponent(new FarmManager { farmSettings = new FarmSettings { farmBuildingsData = [SmallMarket()] } });
        }));
        before?.Invoke(w.World.Saves);
        w.Load(0);
        CurrencyManager.EarnCurrency(CurrencyType.Money, money);
        return w;
    }

    [Fact]
    public void Only_a_configured_available_farm_can_be_bought_and_nothing_is_charged_otherwise()
    {
        using var w = FarmWorld(1000);

        // The restaurant has no entry in the table, so it reads as Locked and cannot be bought,
        // whatever the money.
        Assert.False(FarmManager.BuyFarm(FarmType.Restaurant));
        Assert.Equal(1000, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Equal(FarmState.Locked, FarmManager.GetFarmState(FarmType.Restaurant));

        Assert.True(FarmManager.BuyFarm(Market));
        Assert.False(FarmManager.BuyFarm(Market));
        // The price of 50 is taken once from 1000; a charge for the refused second purchase would
        // leave 900.
        Assert.Equal(950, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Equal(FarmState.Bought, FarmManager.GetFarmState(Market));
    }

    [Fact]
    public void A_farm_configured_after_the_first_save_gets_a_record_and_becomes_available()
    {
        // A save from before the market was in the table.
        using var w = FarmWorld(0, saves => saves.Save(FarmManager.SaveKey, new Dictionary<FarmType, FarmSaveData>
        {
            [FarmType.Restaurant] = new() { farmState = FarmState.Bought },
        }, FarmManager.SaveFile));

        // The market asks for level 1, so its new record goes straight to Available.
        Assert.Equal(FarmState.Available, FarmManager.GetFarmState(Market));
        // The saved restaurant stays bought although this table does not list it: adding missing
        // records must not drop the others.
        Assert.Equal(FarmState.Bought, FarmManager.GetFarmState(FarmType.Restaurant));
        Assert.Equal(0, FarmManager.GetCurrentLevelOfAnUpgrade(Market, Capacity));
    }

    /// <summary>
    /// The star level starts at 1 and rises when both ladders of a tier are at their top, which
    /// also sets the positions back to 0. After the last tier it still rises, to 3, but the
    /// positions stay at 1 and the farm is complete. Values never fall at a star: a capacity of 200
    /// remains 200 until the next capacity step.
    /// </summary>
    public static TheoryData<FarmUpgradeType[], int, int, int, float, float, bool> Climbs => new()
    {
        // steps bought, star level after, capacity and income positions, their values, complete
        { [], 1, 0, 0, 100f, 10f, false },
        { [Capacity], 1, 1, 0, 200f, 10f, false },
        // Both at the top of tier 1: a star, both back to position 0 at the values reached.
        { [Capacity, Income], 2, 0, 0, 200f, 20f, false },
        { [Capacity, Income, Income], 2, 0, 1, 200f, 30f, false },
        { [Capacity, Income, Income, Capacity], 3, 1, 1, 300f, 30f, true },
    };

    [Theory]
    [MemberData(nameof(Climbs))]
    public void Upgrades_climb_the_tiers_and_a_star_resets_the_positions_to_the_values_reached(
        FarmUpgradeType[] steps, int star, int capacityLevel, int incomeLevel, float capacity, float income, bool complete)
    {
        using var w = FarmWorld(10_000);
        Assert.True(FarmManager.BuyFarm(Market));
        // A refused step fails the test at once, so a wrong climb is not mistaken for a wrong end
        // value.
        foreach (var step in steps) Assert.True(FarmManager.Upgrade(Market, step));

        Assert.Equal(star, FarmManager.GetCurrentStarLevel(Market));
        Assert.Equal(capacityLevel, FarmManager.GetCurrentLevelOfAnUpgrade(Market, Capacity));
        Assert.Equal(incomeLevel, FarmManager.GetCurrentLevelOfAnUpgrade(Market, Income));
        Assert.Equal(capacity, FarmManager.GetCurrentValueOfAnUpgrade(Market, Capacity));
        Assert.Equal(income, FarmManager.GetCurrentValueOfAnUpgrade(Market, Income));
        Assert.Equal(complete, FarmManager.IsFarmCompleted(Market));
    }

    [Fact]
    public void An_upgrade_at_the_top_of_its_ladder_is_refused_and_charges_nothing()
    {
        using var w = FarmWorld(10_000);
        Assert.True(FarmManager.BuyFarm(Market));
        Assert.True(FarmManager.Upgrade(Market, Capacity));
        int money = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);

        // Tier 1 has a single capacity step. The next one belongs to tier 2 and opens once income
        // has reached its top as well.
        Assert.False(FarmManager.Upgrade(Market, Capacity));
        Assert.Equal(money, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Equal(1, FarmManager.GetCurrentLevelOfAnUpgrade(Market, Capacity));
        Assert.Equal(1, FarmManager.GetCurrentStarLevel(Market));

        // The first income step finishes tier 1, the second is already tier 2's; the capacity step
        // after them completes the farm.
        Assert.True(FarmManager.Upgrade(Market, Income));
        Assert.True(FarmManager.Upgrade(Market, Income));
        Assert.True(FarmManager.Upgrade(Market, Capacity));
        Assert.True(FarmManager.IsFarmCompleted(Market));
        // Read again because three more upgrades were paid: 10,000 less 50 for the farm and 10,
        // 20, 40 and 30 for the steps leaves 9,850.
        money = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);
        Assert.False(FarmManager.Upgrade(Market, Capacity));
        Assert.False(FarmManager.Upgrade(Market, Income));
        Assert.Equal(money, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
    }

    [Fact]
    public void An_upgrade_before_the_purchase_is_refused()
    {
        using var w = FarmWorld(10_000);
        // The market is available and the money would do, so the missing purchase is the reason
        // for the refusal.
        Assert.False(FarmManager.Upgrade(Market, Capacity));
        Assert.Equal(10_000, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
    }

    /// <summary>
    /// An empty store needs 600 / 40, or 15 minutes. A full one is full now, even at rate 0. A
    /// capacity of 0 gives never, although the store equals it, so that case must not fall under
    /// "already full".
    /// </summary>
    public static TheoryData<float, float, float, double?> Estimates => new()
    {
        // store, capacity, rate per minute, minutes until full (none: never)
        { 0f, 600f, 40f, 15 },
        { 300f, 600f, 0f, null },
        { 600f, 600f, 0f, 0 },
        { 0f, 0f, 40f, null },
    };

    [Theory]
    [MemberData(nameof(Estimates))]
    public void A_store_that_does_not_grow_is_never_expected_full(float store, float capacity, float rate, double? minutes)
    {
        var now = new DateTime(2026, 12, 29, 12, 0, 0, DateTimeKind.Utc);
        // DateTime.MaxValue stands for never, so a plain comparison with the present time does not
        // find such a store full.
        var expected = minutes is { } m ? now.AddMinutes(m) : DateTime.MaxValue;
        Assert.Equal(expected, FarmEarnings.EstimateFull(now, store, capacity, rate));
    }
}
