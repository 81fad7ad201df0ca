/*
 * Checks the wallet behind CurrencyManager: starting balances, the rules for earning and spending,
 * capacities, delayed saving and the move of diamonds into tickets at launch. Each test boots a
 * full game, since the static calls act on the running one. Handlers on the wallet's events are
 * removed again in finally blocks, and quest reports are cleared before the calls whose reports
 * are checked.
 */
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class WalletTests
{
    /// <summary>
    /// Stands in for the vault with fixed limits. SetCapacity only records the value in Level, so a
    /// capacity change made by the game cannot shift the limits a test relies on.
    /// </summary>
    private sealed class Capacity(int money, int bars) : ICurrencyCapacitySource
    {
        public int MoneyCapacity => money;
        public int GoldBarCapacity => bars;
        public float Level;
        public void SetCapacity(float value) => Level = value;
    }

    [Fact]
    public void A_fresh_wallet_holds_9999_rewarded_and_zero_of_every_other_currency()
    {
        using var game = TestGame.StartInBank();
        Assert.Equal(9999, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Rewarded));
        foreach (var type in Enum.GetValues<CurrencyType>().Where(t => t != CurrencyType.Rewarded))
            Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(type));
    }

    /// <summary>
    /// Both handlers write into one list, which fixes their order: earned comes before changed. The
    /// refused -50 leaves no event, no balance and no quest report.
    /// </summary>
    [Fact]
    public void Earning_refuses_a_negative_amount_and_raises_earned_then_changed_then_reports_quests()
    {
        using var game = TestGame.StartInBank();
        var events = new List<string>();
        void Earned(CurrencyType t, int a) => events.Add($"earned {t} {a}");
        void Changed(CurrencyType t) => events.Add($"changed {t}");
        CurrencyManager.OnCurrencyEarned += Earned;
        CurrencyManager.OnCurrencyChanged += Changed;
        try
        {
            QuestManager.ClearReports();
            CurrencyManager.EarnCurrency(CurrencyType.Money, -50);
            CurrencyManager.EarnCurrency(CurrencyType.Ticket, 3);
        }
        finally
        {
            CurrencyManager.OnCurrencyEarned -= Earned;
            CurrencyManager.OnCurrencyChanged -= Changed;
        }
        Assert.Equal(new[] { "earned Ticket 3", "changed Ticket" }, events);
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Equal(new[]
        {
            (new QuestKey(QuestType.EarnCurrency, CurrencyType: CurrencyType.Ticket), 3),
        }, QuestManager.ReceivedReports);
    }

    /// <summary>
    /// The sign of a spend is dropped, so -2 takes 2 and leaves 3. Spending 10 then empties the
    /// wallet, but the event still carries the full 10 and not the 3 taken, which makes 2 + 10 =
    /// 12.
    /// </summary>
    [Fact]
    public void Spending_raises_spend_reports_no_quest_and_never_goes_below_zero()
    {
        using var game = TestGame.StartInBank();
        CurrencyManager.EarnCurrency(CurrencyType.Ticket, 5);
        QuestManager.ClearReports();
        int spent = 0;
        void Spend(CurrencyType t, int a) => spent += a;
        CurrencyManager.OnCurrencySpend += Spend;
        try
        {
            CurrencyManager.SpendCurrency(CurrencyType.Ticket, -2);
            CurrencyManager.SpendCurrency(CurrencyType.Ticket, 10);
        }
        finally { CurrencyManager.OnCurrencySpend -= Spend; }
        Assert.Equal(12, spent);
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket));
        Assert.Empty(QuestManager.ReceivedReports);
    }

    /// <summary>
    /// A plain int sum of int.MaxValue - 5 and 10 would wrap to a negative number; the balance
    /// stops at int.MaxValue instead.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, int.MinValue)] // refused, not thrown
    public void Earning_past_the_largest_balance_stops_there_and_the_largest_spend_leaves_nothing(int start, int earned)
    {
        using var game = TestGame.StartInBank();
        var amounts = new List<int>();
        void Earned(CurrencyType t, int a) => amounts.Add(a);
        CurrencyManager.OnCurrencyEarned += Earned;
        try
        {
            CurrencyManager.EarnCurrency(CurrencyType.Ticket, start);
            CurrencyManager.EarnCurrency(CurrencyType.Ticket, earned);
        }
        finally { CurrencyManager.OnCurrencyEarned -= Earned; }
        Assert.Equal(int.MaxValue, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket));
        Assert.All(amounts, a => Assert.True(a >= 0));

        // int.MinValue has no positive counterpart in an int, so dropping its sign needs care. The
        // spend must still empty even the fullest wallet.
        CurrencyManager.SpendCurrency(CurrencyType.Ticket, int.MinValue);
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket));
    }

    /// <summary>
    /// Tickets and diamonds report a capacity of 999999 but are not held to it: 5,000,000 tickets
    /// are kept, do not count as maxed and have 0 left, not a negative number. For 10 diamonds
    /// 999989 are left.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Money, 100, 100, true, 0)]
    [InlineData(CurrencyType.Money, 40, 100, false, 60)]
    [InlineData(CurrencyType.GoldBar, 7, 7, true, 0)]
    [InlineData(CurrencyType.GoldOre, 3, 3, true, 0)]
    [InlineData(CurrencyType.Ticket, 5_000_000, 999999, false, 0)]
    [InlineData(CurrencyType.Diamond, 10, 999999, false, 999989)]
    public void Capacities_bound_only_ore_bars_and_money(CurrencyType type, int balance, int capacity, bool maxed, int left)
    {
        using var game = TestGame.StartInBank();
        var wallet = CurrencyManager.Instance!;
        // The limits have to be set before the earning below, which is measured against them.
        wallet.bankCapacityHandler = new Capacity(money: 100, bars: 7);
        wallet.ChangeGoldOreCapacity(3);
        CurrencyManager.EarnCurrency(type, balance);
        Assert.Equal(capacity, CurrencyManager.GetMaxCapacityAmount(type));
        Assert.Equal(maxed, CurrencyManager.IsMaxed(type));
        Assert.Equal(left, CurrencyManager.GetLeftAmount(type));
        Assert.Equal(left < 1, CurrencyManager.WillExceedCapacity(type, 1));
    }

    /// <summary>
    /// The first earning starts the delay and later ones do not restart it. The burst takes 10 x 5
    /// = 50 frames, and the write is due around frame 180. A delay restarted by the last earning,
    /// at frame 45, would end near 225 and miss the range.
    /// </summary>
    [Fact]
    public void A_burst_of_earnings_is_written_once_three_real_seconds_after_the_first_even_while_paused()
    {
        using var game = TestGame.StartInBank();
        var file = Path.Combine(game.DataDirectory, "saves", "currencies.json");
        // Removes a file left by the boot, so that the first one seen is the write under test.
        if (File.Exists(file)) File.Delete(file);
        GameManager.PauseGame(1);
        int writes = 0;
        DateTime lastWrite = default;
        for (int i = 0; i < 10; i++)
        {
            CurrencyManager.EarnCurrency(CurrencyType.Money, 1);
            game.StepFrames(5);
        }
        for (int frame = 0; frame < 240; frame++)
        {
            game.StepFrames(1);
            // A new write is recognised by its changed time stamp. One made during the burst would
            // be noticed at frame 0, counted as 50, and fail the range check.
            if (File.Exists(file) && File.GetLastWriteTimeUtc(file) != lastWrite)
            {
                writes++;
                lastWrite = File.GetLastWriteTimeUtc(file);
                Assert.InRange(frame + 50, 175, 185); // 3 s after the first earning
            }
        }
        Assert.Equal(1, writes);
        Assert.Contains("\"money\":10", File.ReadAllText(file).Replace(" ", ""));
    }

    /// <summary>
    /// The first launch leaves 7 diamonds and 2 tickets, the second turns them into 9 tickets, and
    /// the third finds no diamonds. No frame is stepped before the first game closes, so closing it
    /// must save without waiting out the delay.
    /// </summary>
    [Fact]
    public void Diamonds_become_tickets_at_the_next_launch_and_the_launch_after_has_none_to_move()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = TestGame.StartInBank(dir))
        {
            CurrencyManager.EarnCurrency(CurrencyType.Diamond, 7);
            CurrencyManager.EarnCurrency(CurrencyType.Ticket, 2);
        }
        using (var game = TestGame.StartInBank(dir))
        {
            Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Diamond));
            Assert.Equal(9, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket));
        }
        var lines = new List<string>();
        void Listen(Drovane.Engine.LogLevel _, string m) => lines.Add(m);
        // The line is logged during start-up, so the listener has to be in place before the game
        // boots.
        Drovane.Engine.Log.Written += Listen;
        try { using var game = TestGame.StartInBank(dir); }
        finally { Drovane.Engine.Log.Written -= Listen; }
        Assert.Contains("No Diamonds to migrate.", lines);
    }
}
