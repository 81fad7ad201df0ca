/*
 * Runs one theory over save files whose numbers lie out of range. Each row of BadSaves gives a
 * save file, its text, what to probe and the reading expected. The test writes the file into a
 * data folder, starts the game on it, steps two frames and compares the text that Probe builds
 * from the managers and drop zones. It then requires that nothing was logged at Error or above.
 * The file has to be written before the start, because reading it during the start is what is
 * being tested.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>Saved levels, counts and balances are read into their ranges: the game starts whole, sound values beside them are kept.</summary>
public class SavedRangeTests
{
    /// <summary>
    /// Expected texts follow the format Probe builds, so a change to one must be made in the other.
    /// In the first row income -1 reads as level 0 with value 5, while the sound duration level 2
    /// beside it stays at 2 with value 2.4. In the second, 999 reads as level 7 with value 16. Such
    /// values depend on the game's balance data, so retuning it means updating rows here.
    /// </summary>
    public static TheoryData<string, string, string, string> BadSaves => new()
    {
        // file, its text, what is probed, what it reads after the start
        { "building_upgrades", "{\"building_upgrades\": {\"checkout_1\": {\"income\": -1, \"worker_work_duration\": 2}}}", "checkout", "income 0=5 duration 2=2.4" },
        { "building_upgrades", "{\"building_upgrades\": {\"checkout_1\": {\"income\": 999}}}", "checkout", "income 7=16 duration 0=3" },
        { "building_upgrades", "{\"building_upgrades\": {\"vault\": {\"bank_capacity\": -3}}}", "vault", "0 600" },
        { "building_upgrades", "{\"building_upgrades\": {\"vault\": {\"bank_capacity\": 50}}}", "vault", "7 40000" },
        { "global_upgrades", "{\"global_upgrades\": {\"player_money_capacity\": -3, \"player_work_duration\": 1}}", "global", "1 next=GlobalMoneyIncomePercentage capacity=30 work=1.8" },
        { "global_upgrades", "{\"global_upgrades\": {\"player_money_capacity\": 1000}}", "global", "5 next=WorkerWorkDurationPercentage capacity=100 work=2" },
        { "xp", "{\"xp\": {\"level\": -4, \"xp\": -10}}", "xp", "1 0" },
        { "xp", "{\"xp\": {\"level\": 2, \"xp\": -10}}", "xp", "2 0" },
        { "xp", "{\"xp\": {\"level\": 1, \"xp\": 2000000000}}", "xp", "1 10" },
        { "xp", "{\"xp\": {\"level\": 100000, \"xp\": 5}}", "xp", "past the table 0" },
        { "drop_zones", "{\"drop_zones\": {\"atm_1\": {\"money\": {\"is_requirement_completed\": false, \"current_count\": -40}}}}", "cash machine", "owes 40, locked" },
        { "drop_zones", "{\"drop_zones\": {\"atm_1\": {\"money\": {\"is_requirement_completed\": false, \"current_count\": 5000}}}}", "cash machine", "owes 0, bought" },
        { "drop_zones", "{\"drop_zones\": {\"checkout_2\": {\"money\": {\"is_requirement_completed\": false, \"current_count\": 5000}}}}", "second checkout", "bought" },
        { "currencies", "{\"currencies\": {\"money\": -5, \"ticket\": 7}}", "wallet", "0 7" },
        { "game", "{\"quest_part_ui\": 2000000000}", "bucket", "the table's rest" },
        { "game", "{\"quest_part_ui\": -3}", "bucket", "0" },
        { "game", "{\"quest_part_ui\": 4}", "bucket", "4" },
        { "money_piles", "{\"money_piles\": {\"bank_1xcheckout_1\": 2000000000}}", "pile", "10000" },
        { "money_piles", "{\"money_piles\": {\"bank_1xcheckout_1\": -7}}", "pile", "0" },
    };

    /// <summary>
    /// Only the matching arm runs. A level one beyond the XP table becomes words, and so does a
    /// bucket equal to XpLeftInTable, which keeps those rows independent of the table's length. An
    /// unknown name throws, so a mistyped row fails as such and not as a wrong reading.
    /// </summary>
    private static string Probe(string what) => what switch
    {
        "checkout" => $"income {Level(BuildingType.Checkout1, BuildingUpgradeType.Income)} duration {Level(BuildingType.Checkout1, BuildingUpgradeType.WorkerWorkDuration)}",
        "vault" => $"{BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(BuildingType.Vault, BuildingUpgradeType.BankCapacity)} {CurrencyManager.GetMaxCapacityAmount(CurrencyType.Money)}",
        "global" => $"{GlobalUpgradesManager.CurrentAllUpgradeLevels} next={GlobalUpgradesManager.GetCurrentGlobalUpgradeType()}"
            + $" capacity={GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(GlobalUpgradeType.PlayerMoneyCapacity)}"
            + $" work={GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(GlobalUpgradeType.PlayerWorkDuration)}",
        "xp" => (XpManager.CurrentLevel == XpManager.Instance!.xpDataPerLevel.xpDatas.Count + 1 ? "past the table" : XpManager.CurrentLevel.ToString())
            + $" {XpManager.CurrentXp}",
        "cash machine" => $"owes {DropZoneKit.Zone(BuildingType.Atm1).Controllers[CurrencyType.Money].Remaining}, "
            + (DropZoneKit.Zone(BuildingType.Atm1).IsUnlocked ? "bought" : "locked"),
        "second checkout" => DropZoneKit.Zone(BuildingType.Checkout2).IsUnlocked ? "bought" : "locked",
        "wallet" => $"{CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money)} {CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket)}",
        // Each point in the bucket is granted on its own: more than the table can take would only stall the start.
        // A pile puts back one pooled note per saved note: a count no pile can hold is not a save.
        "pile" => MoneyPileSaveManager.LoadCount(MoneyPileSaveManager.KeyOf(BankType.Bank1, BuildingType.Checkout1)).ToString(),
        "bucket" => XpManager.Instance!.XpBucket.Amount is var left && left == XpManager.XpLeftInTable ? "the table's rest" : left.ToString(),
        _ => throw new ArgumentOutOfRangeException(nameof(what)),
    };

    /// <summary>
    /// Joins level and value, as in 7=16, so a row checks both the level in range and the value
    /// looked up for it.
    /// </summary>
    private static string Level(BuildingType building, BuildingUpgradeType type) =>
        $"{BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(building, type)}={BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(building, type)}";

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void A_saved_number_out_of_its_range_is_read_as_the_nearest_sound_one(string file, string text, string what, string expected)
    {
        var dir = TestGame.NewDataFolder();
        // WriteAllText does not create folders, so the saves folder has to exist first.
        Directory.CreateDirectory(Path.Combine(dir, "saves"));
        File.WriteAllText(Path.Combine(dir, "saves", file + ".json"), text);

        var errors = new List<string>();
        void Listen(LogLevel level, string message)
        {
            if (level >= LogLevel.Error) errors.Add(message);
        }
        // Subscribed before the start, so errors logged while the saves are read are caught.
        // Log.Written is static: without the removal in the finally block the listener would stay
        // on during later tests.
        Log.Written += Listen;
        try
        {
            // Disposed at the end of the try block, while the listener is still on, so errors
            // logged during shutdown count too.
            using var game = TestGame.StartInBank(dir);
            game.StepFrames(2);
            Assert.Equal(expected, Probe(what));
        }
        finally
        {
            Log.Written -= Listen;
        }
        // Reached only when the probe matched. Listen drops everything below Error, so a warning
        // about a corrected number is allowed.
        Assert.Empty(errors);
    }
}
