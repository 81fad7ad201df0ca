/*
 * Runs the stock system in a started game: offer, investment, wait, skip, collection, remote
 * settings and the move to the next bank. StockKit.Start gives the game and the fake clock that
 * drives the waits, so time passes only when a test advances it. A round goes through Offer,
 * Invest, the wait, FinishWaiting and Collect in that order, and the tests compare money, wallet
 * and record along the way. Tests about restarts or saved data flush the stores before the game
 * closes and then read the same folder again.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class StockManagerTests
{
    [Fact]
    public void Invest_wait_and_collect_move_the_money_and_the_wallet_and_the_next_refresh_draws_a_new_offer()
    {
        var dir = TestGame.NewDataFolder();
        // The stock costs 100, waits 60 minutes and has 80 at both ends of its pair, so the draw
        // can only give 80 and the sums below are fixed.
        var (game, clock) = StockKit.Start(dir, level: 5, money: 1000, StockKit.OneStockRemote(StockType.TipTop, "red", 100, 60, (80, 80)));
        using (game)
        {
            var m = StockKit.Manager;
            var offer = m.Offer(StockType.TipTop);
            Assert.Equal((new IntPair(80, 80), 80, 100), (offer.possibleEarningAmounts, offer.selectedEarnAmount, offer.costAmount));
            Assert.True(m.Invest(StockType.TipTop));
            Assert.Equal(900, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
            Assert.False(m.IsAnyStockAbleToCollect());

            clock.Advance(TimeSpan.FromMinutes(60));
            Assert.True(m.IsAnyStockAbleToCollect());
            m.FinishWaiting(StockType.TipTop);
            Assert.Equal(80, m.Collect(StockType.TipTop));
            // 1000 - 100 + 80 = 980. The wallet adds up stakes and returns separately, and its
            // balance of 80 is the stake of 100 less the loss of 20.
            Assert.Equal(980, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
            var w = m.GetWallet();
            Assert.Equal((100, 80, 80), (w.investmentAmount, w.returnAmount, w.balanceAmount));
            // The record is no longer initialised after the collection, which is what lets the
            // next Offer draw again.
            Assert.False(m.LoadStockSaveData(StockType.TipTop).isInit);
        }
    }

    [Fact]
    public void A_yellow_stock_with_one_pair_pays_either_outcome_and_the_balance_rises_by_the_profit()
    {
        var seen = new HashSet<int>();
        var dir = TestGame.NewDataFolder();
        var (game, clock) = StockKit.Start(dir, 5, 100_000, StockKit.OneStockRemote(StockType.Fruit, "yellow", 100, 1, (100, 150)));
        using (game)
        {
            var m = StockKit.Manager;
            // The outcome is drawn at random, so one round proves little. If both were equally
            // likely, 40 rounds would miss one of them about once in 2^39 runs.
            for (int i = 0; i < 40; i++)
            {
                int before = m.GetWallet().balanceAmount;
                m.Offer(StockType.Fruit);
                m.Invest(StockType.Fruit);
                clock.Advance(TimeSpan.FromMinutes(1));
                m.FinishWaiting(StockType.Fruit);
                int paid = m.Collect(StockType.Fruit);
                seen.Add(paid);
                // The balance grows by the stake plus the profit: a payout of 150 adds 100 + 50,
                // and one of 100 adds 100 + 0.
                Assert.Equal(before + 100 + (paid - 100), m.GetWallet().balanceAmount);
            }
        }
        Assert.Equal([100, 150], seen.Order());
    }

    /// <summary>
    /// The minutes left are 60 less the move, held between 0 and 60: 61 later gives 0, and set back
    /// by 60 gives 60, not 120.
    /// </summary>
    public static TheoryData<string, int, double, bool> ClockMoves => new()
    {
        // case, minutes the clock moved while the game was closed, minutes left, collectable
        { "half the wait later", 30, 30, false },
        { "after the end", 61, 0, true },
        { "a day later", 24 * 60, 0, true },
        { "set back an hour", -60, 60, false },
        { "set back a week", -7 * 24 * 60, 60, false },
    };

    [Theory]
    [MemberData(nameof(ClockMoves))]
    public void A_restart_after_the_clock_moved_keeps_what_is_left_between_zero_and_the_full_wait(string @case, int minutes, double left, bool collectable)
    {
        var dir = TestGame.NewDataFolder();
        var (game, clock) = StockKit.Start(dir, 5, 1000, StockKit.OneStockRemote(StockType.TipTop, "green", 100, 60, (0, 130)));
        using (game)
        {
            StockKit.Manager.Offer(StockType.TipTop);
            Assert.True(StockKit.Manager.Invest(StockType.TipTop));
            // Puts the investment on the disk before this run closes, since the next run knows
            // only what the folder holds.
            game.World.FlushStores();
        }
        // A clock of its own for the next run: the device clock may have been set back.
        var moved = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(clock.GetUtcNow() + TimeSpan.FromMinutes(minutes));
        var (again, _) = StockKit.Start(dir, 5, 1000, clock: moved, firstRun: false);
        using (again)
        {
            var m = StockKit.Manager;
            var record = m.LoadStockSaveData(StockType.TipTop);
            Assert.Equal(StockState.Invested, record.currentState);
            // RemainingAt is given the moved clock's time, so the limits are applied when the
            // record is read against a clock that may lie before the investment.
            Assert.Equal(TimeSpan.FromMinutes(left), record.RemainingAt(moved.GetUtcNow()));
            Assert.True(collectable == m.IsAnyStockAbleToCollect(), @case);
            // The full wait stays at 60 wherever the clock went, and it is the upper limit for
            // what is left.
            Assert.Equal(TimeSpan.FromMinutes(60), record.FullDuration);
            // What is shown as left is what is waited.
            moved.Advance(TimeSpan.FromMinutes(left));
            Assert.True(m.IsAnyStockAbleToCollect(), @case);
        }
    }

    [Fact]
    public void Each_ad_skip_takes_a_quarter_of_the_full_wait_so_two_skips_halve_it_and_a_third_after_forty_minutes_ends_it()
    {
        var dir = TestGame.NewDataFolder();
        var (game, clock) = StockKit.Start(dir, 5, 1000, StockKit.OneStockRemote(StockType.TipTop, "green", 100, 60, (0, 130)));
        using (game)
        {
            var m = StockKit.Manager;
            m.Offer(StockType.TipTop);
            m.Invest(StockType.TipTop);
            // Each skip takes 15 of the 60 minutes, so two leave 30: after 29 the stock is not
            // ready, just past 30 it is.
            m.ApplySkip(StockType.TipTop);
            m.ApplySkip(StockType.TipTop);
            clock.Advance(TimeSpan.FromMinutes(29));
            Assert.False(m.IsAnyStockAbleToCollect());
            // The share is taken in single precision, a fraction of a millisecond short.
            clock.Advance(TimeSpan.FromMinutes(1) + TimeSpan.FromMilliseconds(1));
            Assert.True(m.IsAnyStockAbleToCollect());
            m.FinishWaiting(StockType.TipTop);
            m.Collect(StockType.TipTop);

            m.Offer(StockType.TipTop);
            m.Invest(StockType.TipTop);
            // In this round 40 minutes have passed and 20 are left. The first skip leaves 5, so
            // the stock is not ready yet, and the second goes past the end.
            clock.Advance(TimeSpan.FromMinutes(40));
            m.ApplySkip(StockType.TipTop);
            Assert.False(m.IsAnyStockAbleToCollect());
            m.ApplySkip(StockType.TipTop);
            Assert.True(m.IsAnyStockAbleToCollect());
        }
    }

    [Fact]
    public void Nothing_invested_is_never_collectable_though_every_record_carries_the_largest_end()
    {
        var (game, _) = StockKit.Start(TestGame.NewDataFolder(), 5, 1000);
        using (game)
        {
            // With nothing invested the end lies at the largest date there is, so no clock reading
            // can pass it.
            Assert.All(Enum.GetValues<StockType>(), t => Assert.Equal(DateTimeOffset.MaxValue, StockKit.Manager.LoadStockSaveData(t).collectEndTime));
            Assert.False(StockKit.Manager.IsAnyStockAbleToCollect());
        }
    }

    [Fact]
    public void A_remote_record_with_bad_members_keeps_the_local_value_of_each_with_one_log_line()
    {
        var lines = new List<string>();
        void Listen(LogLevel level, string message) => lines.Add(message);
        // The two levels and the single return amount are valid and must be taken over. The
        // percentage of 400, the cost of 0, the risk type and the unknown stock must not be, and
        // the duration is left out altogether, so it has to come from the local data.
        var remote = new Dictionary<string, object>
        {
            ["bank_1xstock"] = Newtonsoft.Json.Linq.JToken.Parse("""
                {"stock_system_available_level": 2, "stock_rewarded_time_skip_percentage": 400,
                 "stock_type_data_matchers": [
                   {"stock_type": "tip_top", "stock_data": {"required_level": 1, "cost_amount": 0, "risk_type": "purple", "single_return_amounts": [500]}},
                   {"stock_type": "nobody", "stock_data": {}}]}
                """),
        };
        var local = LocalStockSettings.LoadDefaults().banks[0].stockSettings;
        var localTipTop = local.stockTypeDataMatchers.Single(m => m.stockType == StockType.TipTop).stockData;
        // Joined before the start, because the remote settings are read while the game comes up.
        // The finally below leaves the static event again even when a check fails.
        Log.Written += Listen;
        try
        {
            var (game, _) = StockKit.Start(TestGame.NewDataFolder(), 5, 1000, remote);
            using (game)
            {
                var settings = StockKit.Manager.GetCurrentStockSettings()!;
                Assert.Equal(2, settings.stockSystemAvailableLevel);
                Assert.Equal(local.stockRewardedTimeSkipPercentage, settings.stockRewardedTimeSkipPercentage);
                var tipTop = StockKit.Manager.GetStockData(StockType.TipTop);
                Assert.Equal(1, tipTop.requiredLevel);
                Assert.Equal(localTipTop.costAmount, tipTop.costAmount);
                Assert.Equal(localTipTop.durationMinutes, tipTop.durationMinutes);
                Assert.Equal(localTipTop.riskType, tipTop.riskType);
                // A single amount becomes a pair with equal ends, so 500 is the only possible
                // payout.
                Assert.Equal([new IntPair(500, 500)], tipTop.returnAmounts!);
                // The other stocks stay as shipped.
                Assert.Equal(local.stockTypeDataMatchers.Count, settings.stockTypeDataMatchers.Count);
            }
        }
        finally { Log.Written -= Listen; }
        // The start may log other things, so only lines that name this config key count. There
        // must be just one, and it has to name the bad members together.
        var stockLines = lines.Where(l => l.Contains("bank_1xstock")).ToList();
        Assert.Single(stockLines);
        Assert.Contains("tip_top.cost_amount", stockLines[0]);
        Assert.Contains("stock_rewarded_time_skip_percentage", stockLines[0]);
    }

    [Fact]
    public void Buying_the_next_bank_wipes_the_records_and_the_wallet_keeps_the_first_sight_flags_and_locks_the_button_below_its_level()
    {
        const int price = 15000;
        var dir = TestGame.NewDataFolder();
        var remote = StockKit.OneStockRemote(StockType.TipTop, "green", 100, 60, (0, 130));
        // The player is at level 8 and the second bank asks for 9, so stocks must be locked again
        // after the move.
        remote["bank_2xstock"] = Newtonsoft.Json.Linq.JToken.Parse("""{"stock_system_available_level": 9}""");
        // The 1000 on top of the price covers the stake of 100 and still leaves 15900, enough for
        // the bank.
        var (game, _) = StockKit.Start(dir, 8, price + 1000, remote);
        using (game)
        {
            var m = StockKit.Manager;
            m.Offer(StockType.TipTop);
            Assert.True(m.Invest(StockType.TipTop));
            // Sets the first-sight flag by hand, so that the check after the move can tell a kept
            // flag from one that was never set.
            game.World.Prefs.SetInt(nameof(StockType.TipTop), 1);
            var button = UIManager.Instance!.bottomScreenButtonsHandler!.GetScreenButton(BottomScreenButtonType.Stocks)!;
            // Opened by hand so that the locked state found below can only come from the move.
            button.UnlockButtonWithoutAnim();

            CallCenterManager.IncreaseCustomerCount(3);
            Assert.True(BankTransitionManager.Instance!.BuyBank(BankType.Bank2));
            // BuyBank only starts the move, which then takes a number of frames, so the current
            // bank is awaited before anything is checked.
            Assert.True(game.RunUntil(() => BankTransitionManager.GetCurrentBank() == BankType.Bank2, maxFrames: 1200));
            game.StepFrames(2);

            Assert.All(Enum.GetValues<StockType>(), t => Assert.False(m.LoadStockSaveData(t).isInit));
            var w = m.GetWallet();
            Assert.Equal((0, 0, 0), (w.investmentAmount, w.returnAmount, w.balanceAmount));
            Assert.Equal(1, game.World.Prefs.GetInt(nameof(StockType.TipTop)));
            Assert.False(button.isUnLocked);
            Assert.False(StockManager.IsStockSystemAvailable);
            game.World.FlushStores();
        }
        // The wipe reached the disk.
        var saves = MapKit.Saves(dir);
        // Passes when there is no stock save at all or when its invested sum is 0. The stake of
        // 100 still on the disk would fail it.
        Assert.False(saves.TryLoad<StockGeneralSaveData>(StockManager.SaveKey, out var saved, StockManager.SaveFile) && saved.stockWalletData.investmentAmount != 0);
    }
}
