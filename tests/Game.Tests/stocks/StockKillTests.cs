/*
 * Tests that an investment and a collection each reach the disk as one whole. Save prepares a
 * player folder and a clock, and KillPoints takes a set-up, the one action under test and Read,
 * which turns the saved files into a tuple that can be compared.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>A kill at any write of an investment or a collection leaves the wallet, the money and the stock as before or as after.</summary>
public class StockKillTests
{
    /// <summary>
    /// A missing save or record reads as WaitingToInvest with zero amounts, so a state that was
    /// never written still compares as a plain value.
    /// </summary>
    private static (int Money, StockState State, int Invested, int Returned) Read(string folder)
    {
        var saves = KillPoints.SavesOnDisk(folder);
        int money = saves.Load<Dictionary<CurrencyType, int>?>(CurrencyManager.SaveKey, null, CurrencyManager.SaveKey)?.GetValueOrDefault(CurrencyType.Money) ?? 0;
        saves.TryLoad<StockGeneralSaveData>(StockManager.SaveKey, out var stock, StockManager.SaveFile);
        var record = stock?.stockSaveDataMap.GetValueOrDefault(StockType.TipTop);
        return (money, record?.currentState ?? StockState.WaitingToInvest, stock?.stockWalletData.investmentAmount ?? 0, stock?.stockWalletData.returnAmount ?? 0);
    }

    private static (string Dir, Microsoft.Extensions.Time.Testing.FakeTimeProvider Clock) Save()
    {
        var dir = TestGame.NewDataFolder();
        MapKit.Player(dir, 5, 1000);
        return (dir, new Microsoft.Extensions.Time.Testing.FakeTimeProvider(StockKit.Noon));
    }

    [Fact]
    public void An_investment_pays_the_price_and_starts_the_wait_in_one_save()
    {
        var (dir, clock) = Save();
        // The offer belongs to the set-up, so only the writes of Invest are put to the test.
        KillPoints.EachLeavesBeforeOrAfter(dir, clock,
            setUp: _ => StockKit.Manager.Offer(StockType.TipTop),
            act: _ => Assert.True(StockKit.Manager.Invest(StockType.TipTop)),
            read: Read);
    }

    [Fact]
    public void A_collection_pays_the_outcome_and_frees_the_stock_in_one_save()
    {
        var (dir, clock) = Save();
        // Investing, waiting and finishing the wait are all done in the set-up, which leaves the
        // payout as the only action. Its check for more than 0 makes sure that something was
        // really collected.
        KillPoints.EachLeavesBeforeOrAfter(dir, clock,
            setUp: _ =>
            {
                StockKit.Manager.Offer(StockType.TipTop);
                StockKit.Manager.Invest(StockType.TipTop);
                clock.Advance(TimeSpan.FromHours(1));
                StockKit.Manager.FinishWaiting(StockType.TipTop);
            },
            act: _ => Assert.True(StockKit.Manager.Collect(StockType.TipTop) > 0),
            read: Read);
    }
}
