/*
 * Checks that the rewarded booster collects farm income on real time and takes no more than a
 * store holds. Both tests start the game in the bank from a saved market farm, on a clock the test
 * moves, and compare the booster's totals with the wallet. The first plays a session frame by
 * frame and listens to static events; the second sets the capacity through the remote config,
 * jumps the clock and calls CollectAll directly.
 */
using Drovane.Game.Map;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>The booster collects the bought farms from their saved stores, on real time, in any scene.</summary>
public sealed class AutoCollectTests
{
    [Fact]
    public void A_boost_collects_one_frame_after_it_starts_then_every_ten_seconds_for_five_minutes_in_the_bank()
    {
        var (dir, clock) = MapKit.MarketSave(4, 0, 0f);
        using var game = TestGame.StartInBank(dir, clock);
        var booster = FarmManager.Instance!.autoCollectRewarded!;
        var ticks = new List<double>();
        // Minus one marks a session still running, so a session that ends with a total of 0 also
        // stops the loop.
        int completed = -1;
        void Tick(int n) => ticks.Add(game.World.Clock.RealTimeAsDouble);
        void Done(int total) => completed = total;
        AutoCollectRewarded.OnCollectTickCompleted += Tick;
        AutoCollectRewarded.OnSessionCompleted += Done;
        try
        {
            // The booster reads the wall clock: it moves with the frames here.
            double start = game.World.Clock.RealTimeAsDouble;
            booster.StartRewardedAutoCollect();
            // Game time stands still from here on, so the ticks have to come from real time.
            game.World.Clock.TimeScale = 0f;
            for (int i = 0; i < 310 * 60 && completed < 0; i++)
            {
                clock.Advance(TimeSpan.FromSeconds(TestGame.Frame));
                game.StepFrames(1);
            }
            Assert.Equal(SceneType.Bank1, GameSceneManager.CurrentScene);
            Assert.Equal(30, ticks.Count);
            Assert.InRange(ticks[0] - start, 0.5 * TestGame.Frame, 1.5 * TestGame.Frame);
            // A tick falls on the first frame at or past its due time, so a gap may run one frame
            // over. Thirty ticks have 29 gaps, which puts the last near 290 s.
            for (int i = 1; i < ticks.Count; i++) Assert.InRange(ticks[i] - ticks[i - 1], 10.0 - 1e-3, 10.0 + TestGame.Frame + 1e-3);
            Assert.True(ticks[^1] - start <= 300.0);
        }
        finally
        {
            AutoCollectRewarded.OnCollectTickCompleted -= Tick;
            AutoCollectRewarded.OnSessionCompleted -= Done;
        }
        // 40 a minute until the last tick at 290 s, less the fraction left in the store.
        Assert.InRange(completed, 190, 194);
        Assert.Equal(completed, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.False(booster.IsRunning);
    }

    public static TheoryData<string, float, double, int> Jumps => new()
    {
        // case, market capacity, minutes the clock jumps, collected
        { "a day forward fills the store once", 600f, 24 * 60, 600 },
        { "capacity 0 holds nothing however far the clock jumps", 0f, 30 * 24 * 60, 0 },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_clock_jump_collects_no_more_than_the_store_holds(string @case, float capacity, double minutes, int collected)
    {
        var (dir, clock) = MapKit.MarketSave(4, 0, 0f);
        var market = Data.FarmSettingsFile.Market();
        market.farmData.defaultValues.Find(v => v.farmUpgradeType == FarmUpgradeType.Capacity)!.value = capacity;
        var record = Newtonsoft.Json.Linq.JToken.FromObject(market, Newtonsoft.Json.JsonSerializer.Create(Engine.JsonConventions.Create()));
        // The file has to be in the folder before the game starts; the check after the start
        // proves the capacity was taken over.
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { [FarmManager.RemoteKeyOf(FarmType.Market)] = record });
        using var game = TestGame.StartInBank(dir, clock);
        Assert.Equal(capacity, FarmManager.GetCurrentValueOfAnUpgrade(FarmType.Market, FarmUpgradeType.Capacity));

        // At 40 a minute a day would bring 57,600, so a result of 600 can only be the cap.
        clock.Advance(TimeSpan.FromMinutes(minutes));
        int n = FarmManager.Instance!.autoCollectRewarded!.CollectAll();

        Assert.True(collected == n, $"{@case}: {n}");
        Assert.Equal(collected, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
    }
}
