/*
 * Starts the bank on its own data folder, changes state or plants a damaged save, and checks what
 * a start makes of it. Disposing the game stands for quitting, so most tests close one using block
 * and open another on the same folder to play a restart. Expected amounts build on a fresh wallet,
 * which holds 9999 Rewarded and 0 Money. For the damaged-save tests, Reading turns live state into
 * the text form that the inline data uses, and Listen gathers log lines through a static event
 * that the caller must detach.
 */
using System.Net.Sockets;
using Drovane.Engine;
using Drovane.Engine.Tests.Support;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class PersistenceTests
{
    [Fact]
    public void Quitting_inside_a_deferred_save_window_still_writes_the_change()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = TestGame.StartInBank(dir))
        {
            CurrencyManager.EarnCurrency(CurrencyType.Money, 321);
            // With saveImmediately false the write is put off, so the 9 is on disk at the next
            // start only if disposing the game writes what is still pending.
            SaveManager.SaveDropZone(BuildingType.Atm1, CurrencyType.Money, new DropZoneProgression(false, 9), saveImmediately: false);
            game.RunFor(0.5f); // well inside the 3 s window
        }
        using (var game = TestGame.StartInBank(dir))
        {
            Assert.Equal(321, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
            Assert.Equal(9, SaveManager.LoadDropZoneProgression(BuildingType.Atm1, CurrencyType.Money).currentCount);
        }
    }

    [Fact]
    public void Wallet_level_upgrades_and_drop_zone_progress_survive_a_restart()
    {
        var dir = TestGame.NewDataFolder();
        GlobalUpgradeType globalType;
        float globalValue;
        using (var game = TestGame.StartInBank(dir))
        {
            BuildingUpgradeManager.MakeUpgrade(BuildingType.Checkout1, BuildingUpgradeType.Income);
            BuildingUpgradeManager.MakeUpgrade(BuildingType.Checkout1, BuildingUpgradeType.Income);
            // Read before the upgrade, because afterwards another type may be the current one, and
            // the value compared after the restart must belong to the type upgraded here.
            globalType = GlobalUpgradesManager.GetCurrentGlobalUpgradeType();
            GlobalUpgradesManager.MakeUpgrade();
            globalValue = GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(globalType);
            CurrencyManager.EarnCurrency(CurrencyType.Money, 1234);
            CurrencyManager.EarnCurrency(CurrencyType.Ticket, 5);
            // The fresh wallet's 9999 less 9 gives the 9990 expected after the restart.
            CurrencyManager.SpendCurrency(CurrencyType.Rewarded, 9);
            // MaxXp is read at level 1, so this fills that level exactly and carries 3 over: level
            // 2 with 3 xp.
            XpManager.EarnXp(XpManager.MaxXp + 3);
            SaveManager.SaveDropZone(BuildingType.Checkout1, CurrencyType.Money, new DropZoneProgression(true, 40), saveImmediately: false);
            // Four seconds outlast the 3 s window, so the deferred drop zone save falls due while
            // the game is still running.
            game.RunFor(4f);
        }
        int levelTwoMoney = 0;
        using (var game = TestGame.StartInBank(dir))
        {
            // The level-up rewards left unclaimed at quit are paid when the bank loads.
            game.RunFor(0.5f);
            // The payout is summed from the reward data rather than written as a number, so
            // retuning Money rewards does not break the test: a single reward of 100 would make
            // the expected amount 1334. Ticket or Rewarded payouts at level 2 would break the
            // fixed 5 and 9990 below.
            foreach (var reward in XpManager.Instance!.GetLevelUpRewards(2))
                if (reward.currencyType == CurrencyType.Money) levelTwoMoney += reward.value;
            Assert.Equal(1234 + levelTwoMoney, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
            Assert.Equal(5, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket));
            Assert.Equal(9990, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Rewarded));
            Assert.Equal((2, 3), (XpManager.CurrentLevel, XpManager.CurrentXp));
            var p = SaveManager.LoadDropZoneProgression(BuildingType.Checkout1, CurrencyType.Money);
            Assert.Equal((true, 40), (p.isRequirementCompleted, p.currentCount));
            Assert.Equal(2, BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(BuildingType.Checkout1, BuildingUpgradeType.Income));
            Assert.Equal(1, GlobalUpgradesManager.CurrentAllUpgradeLevels);
            Assert.Equal(globalValue, GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(globalType));
        }
    }

    [Fact]
    public void A_corrupt_wallet_file_starts_a_fresh_wallet_and_is_kept_aside()
    {
        var dir = TestGame.NewDataFolder();
        Directory.CreateDirectory(Path.Combine(dir, "saves"));
        // The text stops inside the object, so the file as a whole does not parse. The 12 is not
        // rescued: Money is expected to be 0.
        File.WriteAllText(Path.Combine(dir, "saves", "currencies.json"), "{\"currencies\": {\"money\": 12");
        using var game = TestGame.StartInBank(dir);
        Assert.Equal(9999, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Rewarded));
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Single(Directory.GetFiles(Path.Combine(dir, "saves"), "currencies.json.corrupt-*"));
    }

    /// <summary>
    /// Gives the live value behind a name from the expected text. Underscores are dropped and case
    /// is ignored, so "gold_bar" finds GoldBar. A name without a dot is tried as a currency first,
    /// then as level or xp; the rest is read as building and currency, so "atm_3.money" gives a
    /// text such as "True/0".
    /// </summary>
    private static string Reading(string what)
    {
        var parts = what.Split('.');
        if (Enum.TryParse<CurrencyType>(parts[0].Replace("_", ""), ignoreCase: true, out var currency) && parts.Length == 1)
            return CurrencyManager.GetCurrentCurrencyAmount(currency).ToString();
        return what switch
        {
            "level" => XpManager.CurrentLevel.ToString(),
            "xp" => XpManager.CurrentXp.ToString(),
            _ => Progression(parts),
        };

        static string Progression(string[] parts)
        {
            // The underscores are dropped from the building part alone, so the currency after the
            // dot has to be a one-word name such as money. An unknown name throws and fails the
            // test.
            var building = Enum.Parse<BuildingType>(parts[0].Replace("_", ""), ignoreCase: true);
            var p = SaveManager.LoadDropZoneProgression(building, Enum.Parse<CurrencyType>(parts[1], ignoreCase: true));
            return $"{p.isRequirementCompleted}/{p.currentCount}";
        }
    }

    /// <summary>
    /// Log.Written is static, so a handler left attached would go on collecting from later tests;
    /// callers run stop in a finally block. Both lambdas use the same local function and captured
    /// list, which is why the removal matches the handler that was added.
    /// </summary>
    private static List<(LogLevel Level, string Message)> Listen(out Action stop)
    {
        var lines = new List<(LogLevel, string)>();
        void OnWritten(LogLevel level, string message) => lines.Add((level, message));
        Log.Written += OnWritten;
        stop = () => Log.Written -= OnWritten;
        return lines;
    }

    /// <summary>
    /// Each row mixes bad entries with good ones. Text for a number, 1e400 and a list all give the
    /// default: 9999 for Rewarded, level 1, otherwise 0. The unknown "sapphire" does not keep the
    /// gold_bar after it from loading, and the 5 in place of atm_2's object leaves atm_3 intact.
    /// </summary>
    [Theory]
    [InlineData("currencies", "{\"currencies\": {\"money\": 96, \"rewarded\": \"abc\"}}", "money=96 rewarded=9999")]
    [InlineData("currencies", "{\"currencies\": {\"rewarded\": 1e400, \"money\": 96}}", "money=96 rewarded=9999")]
    [InlineData("currencies", "{\"currencies\": {\"money\": 96, \"ticket\": [5], \"sapphire\": 2, \"gold_bar\": 4, \"rewarded\": 12}}", "money=96 ticket=0 gold_bar=4 rewarded=12")]
    [InlineData("xp", "{\"xp\": {\"level\": \"abc\", \"xp\": 7}}", "level=1 xp=7")]
    [InlineData("xp", "{\"xp\": {\"level\": 2, \"xp\": 1e400}}", "level=2 xp=0")]
    [InlineData("drop_zones", "{\"drop_zones\": {\"atm_3\": {\"money\": {\"is_requirement_completed\": true, \"current_count\": \"x\"}, \"ticket\": {\"current_count\": 7}}, \"atm_2\": 5}}", "atm_3.money=True/0 atm_3.ticket=False/7")]
    public void A_bad_value_in_a_save_file_takes_its_default_and_the_rest_of_the_file_is_kept(string file, string content, string expected)
    {
        var dir = TestGame.NewDataFolder();
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "saves")).FullName, file + ".json"), content);
        using var game = TestGame.StartInBank(dir);
        // Rebuilds the expected line from the names left of each equals sign, with live values on
        // the right, so one comparison covers the row and a failure shows all its values.
        var actual = string.Join(' ', expected.Split(' ').Select(e => e.Split('=')[0]).Select(what => $"{what}={Reading(what)}"));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_wallet_file_with_a_bad_value_is_kept_aside_before_the_wallet_is_written_and_the_money_survives()
    {
        var dir = TestGame.NewDataFolder();
        var saves = Directory.CreateDirectory(Path.Combine(dir, "saves")).FullName;
        const string original = "{\"currencies\": {\"money\": 96, \"rewarded\": \"abc\"}}";
        File.WriteAllText(Path.Combine(saves, "currencies.json"), original);
        using (var game = TestGame.StartInBank(dir))
        {
            // Makes the wallet change so that it is written over the damaged file: the 96 that
            // loaded plus 4 is the 100 expected after the restart.
            CurrencyManager.EarnCurrency(CurrencyType.Money, 4);
            game.RunFor(4f);
        }
        // The copy must hold the planted text unchanged, bad value included, so it has to be taken
        // before the new wallet is written.
        Assert.Equal(original, File.ReadAllText(Assert.Single(Directory.GetFiles(saves, "currencies.json.corrupt-*"))));
        using (var game = TestGame.StartInBank(dir))
        {
            Assert.Equal(100, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
            Assert.Equal(9999, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Rewarded));
        }
        // Still one copy after the second start, because the rewritten wallet reads without
        // trouble and gives no cause for another.
        Assert.Single(Directory.GetFiles(saves, "currencies.json.corrupt-*"));
    }

    /// <summary>
    /// Both kinds put something at the wallet's path that exists but cannot be read as a file: a
    /// folder, or the entry that a bound Unix socket makes.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("socket")]
    public void An_unreadable_wallet_file_is_reported_once_kept_aside_and_the_game_plays_on(string kind)
    {
        var dir = TestGame.NewDataFolder();
        var path = Path.Combine(Directory.CreateDirectory(Path.Combine(dir, "saves")).FullName, "currencies.json");
        // Declared for the whole method so the socket stays bound through both games; a using on
        // null does nothing in the folder case.
        using var socket = kind == "socket" ? new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified) : null;
        if (socket is null) Directory.CreateDirectory(path);
        else socket.Bind(new UnixDomainSocketEndPoint(path));
        var lines = Listen(out var stop);
        try
        {
            using (var game = TestGame.StartInBank(dir))
            {
                Assert.Equal(9999, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Rewarded));
                CurrencyManager.EarnCurrency(CurrencyType.Money, 30);
                game.RunFor(4f);
            }
            using (var game = TestGame.StartInBank(dir))
                Assert.Equal(30, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        }
        finally { stop(); }
        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Exception);
        // Covers both starts and counts lines of any level, so even an information line that names
        // the file would fail this.
        Assert.Single(lines, l => l.Message.Contains("currencies.json"));
        // GetFileSystemEntries is needed here because the item kept aside may be a folder, which
        // GetFiles would not list.
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, "currencies.json.corrupt-*"));
    }

    [Fact]
    public void A_save_folder_that_is_a_file_is_reported_once_and_the_game_plays_on_to_its_quit()
    {
        var dir = TestGame.NewDataFolder();
        // A plain file under the folder's name means that no save can be written below it, so the
        // 30 earned later lives in memory alone.
        File.WriteAllText(Path.Combine(dir, "saves"), "in the way");
        var lines = Listen(out var stop);
        try
        {
            // Disposed at the end of the try block, before finally runs stop, so whatever quitting
            // logs is counted too.
            using var game = TestGame.StartInBank(dir);
            Assert.Equal(9999, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Rewarded));
            CurrencyManager.EarnCurrency(CurrencyType.Money, 30);
            game.RunFor(5f);
            Assert.Equal(30, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        }
        finally { stop(); }
        Assert.DoesNotContain(lines, l => l.Level == LogLevel.Exception);
        Assert.Single(lines, l => l.Level >= LogLevel.Warning);
    }
}
