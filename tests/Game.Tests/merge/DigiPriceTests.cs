/*
 * Checks the arithmetic behind the merge scene against literal results, without opening a scene:
 * step prices, hit pitch, dropper pace and the draw of a number's kind. The price tests go through
 * one helper, which sorts the steps before PriceOf reads them, so a test may list them in any
 * order.
 */
namespace Drovane.Game.Tests.Merge;

public class DigiPriceTests
{
    private static BuyDigiData Ladder(int baseValue, params (int Until, int Amount)[] steps)
    {
        var data = new BuyDigiData { costCurrencyType = CurrencyType.DigiMoney, costBaseValue = baseValue };
        foreach (var (until, amount) in steps) data.buyDigiNumberContainers.Add(new BuyDigiNumberIncreaseContainer { increaseUntil = until, increaseAmount = amount });
        DigiPrices.SortSteps(data);
        return data;
    }

    /// <summary>
    /// Sorted, the ladder adds 2 per number up to 5, then 5: count 7 costs 10 + 5×2 + 2×5 = 30.
    /// Past 10 the last amount goes on, so 12 costs 55.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(3, 16)]
    [InlineData(5, 20)]
    [InlineData(7, 30)]
    [InlineData(12, 55)]
    public void The_step_price_follows_the_count_through_each_step_and_past_the_last(int count, int price) =>
        Assert.Equal(price, DigiPrices.PriceOf(Ladder(10, (10, 5), (5, 2)), count));

    [Fact]
    public void A_ladder_that_would_pass_the_int_range_stays_at_its_largest_price()
    {
        var ladder = Ladder(int.MaxValue - 10, (1, 1_000_000));
        Assert.Equal(int.MaxValue, DigiPrices.PriceOf(ladder, 5_000));
        Assert.True(DigiPrices.PriceOf(ladder, int.MaxValue) > 0);
    }

    [Fact]
    public void Without_steps_every_number_costs_the_base() => Assert.Equal(7, DigiPrices.PriceOf(Ladder(7), 40));

    /// <summary>
    /// The rise spreads over the 29 gaps from hit 1 to hit 30: hit 15 gives 1 + 0.3 × 14/29.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    [InlineData(15, 1.1448276f)]
    [InlineData(30, 1.3f)]
    [InlineData(45, 1.3f)]
    public void Quick_hits_raise_the_pitch_from_1_to_its_top_over_a_run(int n, float pitch) =>
        Assert.Equal(pitch, DigiSoundManager.CentrePitch(n, 30, 1.3f), 4);

    /// <summary>
    /// A speed booster of 2 halves the interval 3 to 1.5. A zero interval or zero booster lands on
    /// a bound, and the amount stays at least 1 even from 0 × 0.
    /// </summary>
    [Theory]
    // start, interval, speed, starting-money booster, speed booster -> amount, cool-down, force, effect
    [InlineData(1f, 3f, 1f, 1f, 2f, 1, 1.5f, 2f, true)]
    [InlineData(1f, 3f, 1f, 1f, 1.1f, 1, 2.7272727f, 1.1f, false)]
    [InlineData(2f, 1.5f, 1f, 1.5f, 1f, 3, 1.5f, 1f, false)]
    [InlineData(1f, 0f, 1f, 1f, 1f, 1, DigiDropperValues.MinCoolDown, 1f, false)]
    [InlineData(1f, 1.5f, 1f, 1f, 0f, 1, DigiDropperValues.MaxCoolDown, DigiDropperValues.MinForce, false)]
    [InlineData(0f, 1.5f, 1f, 0f, 1f, 1, 1.5f, 1f, false)]
    public void The_dropper_pace_follows_upgrades_and_boosters_within_bounds(float start, float interval, float speed, float startMult, float speedMult,
        int amount, float coolDown, float force, bool fx)
    {
        var v = DigiDropperValues.From(start, interval, speed, startMult, speedMult);
        Assert.Equal(amount, v.DroppingAmount);
        Assert.Equal(coolDown, v.DropCoolDown, 4);
        Assert.Equal(force, v.FireForce, 4);
        Assert.Equal(fx, v.ShouldPlayFx);
    }

    [Fact]
    public void The_kind_draw_gives_about_three_plus_in_four_for_a_50_entry_and_a_given_kind_always_wins()
    {
        var rng = new Drovane.Engine.Rng(7);
        var configs = new DigiMergeConfigs { digiTypePopPercentages = [new DigiTypePercentageMatcher { digiType = DigiType.Increase, percentage = 50 }] };
        int plus = 0;
        for (int i = 0; i < 20_000; i++) if (DigiMergeManager.GetRandomDigiData(rng, configs).digiType == DigiType.Increase) plus++;
        // 151/202 equals 1/2 + 1/2 × 50/101, about 0.7475. Over 20,000 draws the standard
        // deviation is near 0.003, so a margin of 0.02 does not hang on this seed.
        Assert.InRange(plus / 20_000f, 151f / 202f - 0.02f, 151f / 202f + 0.02f);
        var x = DigiMergeManager.GetRandomDigiData(rng, configs, isIncrement: false);
        Assert.Equal(new DigiData(DigiType.Multiplier, 1.1f), x);
    }
}
