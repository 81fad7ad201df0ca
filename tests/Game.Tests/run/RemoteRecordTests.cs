/*
 * Feeds faulty remote records to the game's readers and compares the outcome with a start that had
 * no remote record. MalformedRecords pairs a remote key with a JSON text; the theory writes the
 * pair into a new data folder, starts the bank while listening to the log, then has Probe turn the
 * state behind that key into one string. LocalAnswer supplies the string of a start without the
 * record and keeps it in LocalAnswers. Records read later in play skip the bank start:
 * LaterReaders calls RemoteManager directly on defaults set in memory. A key added to
 * MalformedRecords needs its own arm in Probe, which throws on unknown keys.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Newtonsoft.Json;

namespace Drovane.Game.Tests;

/// <summary>A malformed remote record is turned away whole, with one log line, and its reader builds from the local table.</summary>
[RunsLong]
public class RemoteRecordTests
{
    /// <summary>
    /// Both keys are constants so that Probe can use them as switch patterns beside the RemoteKey
    /// constants of the readers.
    /// </summary>
    private const string Ladder = "bank_1xcheckout_1xbuilding_upgrades";
    private const string AtmZone = "bank_1xatm_1";

    /// <summary>
    /// The arguments go into the JSON as they are, so a text must bring its own quotes while a
    /// number needs none. Step(99, 1) gives {"cost": {"currency_type": 99, "value": 10}, "value":
    /// 1}, and "\"money\"" in place of 99 gives a currency written by name. The price stays at 10,
    /// which leaves the currency and the step's value as the parts a row can spoil.
    /// </summary>
    private static string Step(object price, object value) => $"{{\"cost\": {{\"currency_type\": {price}, \"value\": 10}}, \"value\": {value}}}";

    /// <summary>
    /// Each row is a remote key and the text stored under it. Some rows break the shape of a
    /// record, others hold numbers that parse but are refused for their size or sign, and both
    /// kinds must end the same way: one log line and local values. Keys repeat across rows, so the
    /// local answer is worked out per key and not per row.
    /// </summary>
    public static TheoryData<string, string> MalformedRecords => new()
    {
        // global track: a type given two defaults, an unknown type, a gap, an unknown currency, a negative price
        { GlobalUpgradesManager.RemoteKey, "{\"global_upgrade_default_value_type_matchers\": [{\"global_upgrade_type\": \"mine_hit_income\", \"default_value\": 1}, {\"global_upgrade_type\": \"mine_hit_income\", \"default_value\": 2}]}" },
        { GlobalUpgradesManager.RemoteKey, $"{{\"global_upgrades_per_level\": [{{\"global_upgrade_type\": 42, \"cost_value\": {Step("\"money\"", 1)}}}]}}" },
        { GlobalUpgradesManager.RemoteKey, "{\"global_upgrades_per_level\": [null]}" },
        { GlobalUpgradesManager.RemoteKey, $"{{\"global_upgrades_per_level\": [{{\"global_upgrade_type\": \"mine_hit_income\", \"cost_value\": {Step(99, 1)}}}]}}" },
        { GlobalUpgradesManager.RemoteKey, "{\"global_upgrades_per_level\": [{\"global_upgrade_type\": \"mine_hit_income\", \"cost_value\": {\"cost\": {\"currency_type\": \"money\", \"value\": -5}, \"value\": 1}}]}" },
        // a building's ladders: a type listed twice, an unknown type, a gap in the steps
        { Ladder, "[{\"building_upgrade_type\": \"income\", \"default_value\": 1}, {\"building_upgrade_type\": \"income\", \"default_value\": 2}]" },
        { Ladder, "[{\"building_upgrade_type\": 77, \"default_value\": 1}]" },
        { Ladder, "[{\"building_upgrade_type\": \"income\", \"default_value\": 1, \"cost_values\": [null]}]" },
        // level table: no levels, a gap, a reward in an unknown currency
        { XpManager.RemoteKey, "[]" },
        { XpManager.RemoteKey, "[{\"xp_to_get\": 10}, null]" },
        { XpManager.RemoteKey, "[{\"xp_to_get\": 10, \"rewards_when_level_up\": [{\"currency_type\": 55, \"value\": 3}]}]" },
        // note values, vault capacities, customers, the player's pace
        { EconomyManager.RemoteKey, "{\"economy_data_bank_type_matchers\": [{\"bank_type\": \"bank_1\", \"bank_economy_data\": {\"world_money_value\": 2}}, {\"bank_type\": \"bank_1\", \"bank_economy_data\": {\"world_money_value\": 3}}]}" },
        { EconomyManager.RemoteKey, "{\"economy_data_bank_type_matchers\": [{\"bank_type\": \"bank_1\", \"bank_economy_data\": {\"world_money_value\": 0}}]}" },
        { BankCapacityHandler.RemoteKey, "{\"containers_per_bank\": [{\"bank_type\": \"bank_1\", \"bank_capacities\": [{\"money_capacity\": 50}]}, {\"bank_type\": \"bank_1\", \"bank_capacities\": [{\"money_capacity\": 60}]}]}" },
        { BankCapacityHandler.RemoteKey, "{\"containers_per_bank\": [{\"bank_type\": 9, \"bank_capacities\": [{\"money_capacity\": 50}]}]}" },
        { BankCapacityHandler.RemoteKey, "{\"containers_per_bank\": [{\"bank_type\": \"bank_1\", \"bank_capacities\": [{\"money_capacity\": 0}]}]}" },
        { "bank_1xcustomer_settings", "{\"max_customer_count\": 0}" },
        { PlayerMovement.RemoteKey, "0" },
        { CheckOut.RemoteKey, "{\"checkout_money_capacity\": 0}" },
        { MoneyGun.RemoteKey, "{\"increase_capacity_percentage\": -100}" },
        { CoffeeManager.RemoteKey, "{\"tiredness_slow_work_multiplier\": 0}" },
        // a drop zone's price: one currency twice, an unknown currency, no price list
        { AtmZone, "{\"drop_zone_opening_requirements\": [{\"currency_type\": \"money\", \"requested_count\": 1}, {\"currency_type\": \"money\", \"requested_count\": 2}]}" },
        { AtmZone, "{\"drop_zone_opening_requirements\": [{\"currency_type\": 12, \"requested_count\": 1}]}" },
        { AtmZone, "{\"required_level\": 1}" },        // numbers that read cleanly but lie outside their ranges
        { PlayerMovement.RemoteKey, "-5" },
        { PlayerMovement.RemoteKey, "1000" },
        { PlayerMovement.RemoteKey, "NaN" },
        { AtmZone, "{\"drop_zone_opening_requirements\": [{\"currency_type\": \"money\", \"requested_count\": -40}]}" },
        { AtmZone, "{\"drop_zone_opening_requirements\": [{\"currency_type\": \"money\", \"requested_count\": 0}]}" },
        { AtmZone, "{\"drop_zone_opening_requirements\": [{\"currency_type\": \"money\", \"requested_count\": 40}], \"required_level\": -1}" },
        { EconomyManager.RemoteKey, "{\"economy_data_bank_type_matchers\": [{\"bank_type\": \"bank_1\", \"bank_economy_data\": {\"world_money_value\": 2147483647}}]}" },
        { CheckOut.RemoteKey, "{\"checkout_money_capacity\": -5}" },
        { CheckOut.RemoteKey, "{\"max_money_stack_layer_count\": 100000}" },
        { BankCapacityHandler.RemoteKey, "{\"containers_per_bank\": [{\"bank_type\": \"bank_1\", \"bank_capacities\": [{\"money_capacity\": 2147483647}]}]}" },
        { "bank_1xcustomer_settings", "{\"max_customer_count\": -1}" },
        { "bank_1xcustomer_settings", "{\"ticket_machine_max_customer_count\": 0}" },
        { "bank_1xcustomer_settings", "{\"customer_spawn_interval\": {\"x\": 0, \"y\": 6}}" },
        { BankManager.RemoteKey, "{\"checkout_total_money_drop_duration\": 1e9, \"atm_total_money_drop_duration\": 0.8, \"private_bank_total_money_drop_duration\": 1.5}" },
        { MoneyGun.RemoteKey, "{\"increase_capacity_percentage\": -1000}" },
        { MoneyGun.RemoteKey, "{\"increase_capacity_percentage\": -50}" },
        { CoffeeManager.RemoteKey, "{\"coffee_drop_interval\": 0}" },
        { XpManager.RemoteKey, "[{\"xp_to_get\": -10}]" },
        { XpManager.RemoteKey, "[{\"xp_to_get\": 10, \"rewards_when_level_up\": [{\"currency_type\": \"money\", \"value\": -400}]}]" },
        { Ladder, "[{\"building_upgrade_type\": \"income\", \"default_value\": -1}]" },
        { Ladder, $"[{{\"building_upgrade_type\": \"worker_work_duration\", \"default_value\": 3, \"cost_values\": [{Step("\"money\"", 0)}]}}]" },
        { Ladder, "[{\"building_upgrade_type\": \"income\", \"default_value\": 5, \"cost_values\": [{\"cost\": {\"currency_type\": \"money\", \"value\": 0}, \"value\": 6}]}]" },
        { GlobalUpgradesManager.RemoteKey, $"{{\"global_upgrades_per_level\": [{{\"global_upgrade_type\": \"player_money_capacity\", \"cost_value\": {Step("\"money\"", -30)}}}]}}" },
        { GlobalUpgradesManager.RemoteKey, "{\"global_upgrade_default_value_type_matchers\": [{\"global_upgrade_type\": \"worker_work_duration_percentage\", \"default_value\": 100}]}" },
    };

    /// <summary>What each record's reader answers once the game has started: the same with the malformed record as with none.</summary>
    private static string Probe(TestGame game, string key) => key switch
    {
        GlobalUpgradesManager.RemoteKey => string.Join(" ", Enum.GetValues<GlobalUpgradeType>().Select(t =>
                $"{t}={GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(t)}/{GlobalUpgradesManager.GetCostOfAnNextUpgrade(t)}"))
            + $" next={GlobalUpgradesManager.GetCurrentGlobalUpgradeType()} done={GlobalUpgradesManager.NoUpgradeLeft}"
            + $" past={GlobalUpgradesManager.Instance!.GetOneLevelPastValueOfUpgrade(0)}",
        Ladder => string.Join(" ", Enum.GetValues<BuildingType>().Select(b => $"{b}:" + string.Join(",",
            (BuildingUpgradeManager.GetUpgradeTypesForBuilding(b) ?? []).Select(u =>
                $"{u}={BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(b, u)}/{BuildingUpgradeManager.GetMaxLevelOfAnUpgrade(b, u)}/{BuildingUpgradeManager.GetNextCostOfAnUpgrade(b, u)}")))),
        XpManager.RemoteKey => $"{XpManager.MaxXp} " + string.Join(",", Enumerable.Range(2, 40).Select(l => string.Join("+", XpManager.Instance!.GetLevelUpRewards(l)))),
        EconomyManager.RemoteKey => EconomyManager.WorldMoneyValue.ToString(),
        BankCapacityHandler.RemoteKey => $"{CurrencyManager.GetMaxCapacityAmount(CurrencyType.Money)}/{CurrencyManager.GetMaxCapacityAmount(CurrencyType.GoldBar)}",
        "bank_1xcustomer_settings" => JsonConvert.SerializeObject(BankCustomerManager.CurrentSettings, JsonConventions.Create()),
        PlayerMovement.RemoteKey => GlobalObjectManager.Instance!.player!.PlayerMovement!.BaseSpeed.ToString(),
        CheckOut.RemoteKey => BuildingManager.Instance!.GetBuilding<CheckOut>(BuildingType.Checkout1)!.moneyStack!.moneys!.GetCapacity().ToString(),
        MoneyGun.RemoteKey => string.Join(",", All<MoneyGun>(game).Select(g => g.GetCapacity())),
        CoffeeManager.RemoteKey => JsonConvert.SerializeObject(CoffeeManager.Datas, JsonConventions.Create()),
        BankManager.RemoteKey => JsonConvert.SerializeObject(BankManager.BuildingMoneyDropDurationsContainer, JsonConventions.Create()),
        AtmZone => string.Join(",", All<DropZone>(game).Where(z => z.key == BuildingType.Atm1).Select(z =>
            string.Join("+", z.Rule.dropZoneOpeningRequirements.Select(r => $"{r.currencyType}:{r.requestedCount}")) + "|" + string.Join("+", z.Controllers.Keys))),
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    /// <summary>
    /// Inactive objects are included, so a money gun or drop zone that is switched off at the start
    /// still shows up in the probed text.
    /// </summary>
    private static List<T> All<T>(TestGame game) where T : class
    {
        var found = new List<T>();
        game.World.FindAll(found, includeInactive: true);
        return found;
    }

    /// <summary>
    /// Maps a remote key to Probe's text from a start without that record. It is static because
    /// xUnit builds a new test class instance for each row, and a plain dictionary is enough
    /// because xUnit runs the tests of one class one after another.
    /// </summary>
    private static readonly Dictionary<string, string> LocalAnswers = new();

    /// <summary>
    /// Starts a game only for the first request of a key. The player speed key, for example, is
    /// asked for by four rows of MalformedRecords and by the fact on sound neighbours, yet costs
    /// one extra start.
    /// </summary>
    private static string LocalAnswer(string key)
    {
        if (!LocalAnswers.TryGetValue(key, out var answer))
        {
            // The using is scoped to this block, so the local game is disposed before the caller
            // starts its own.
            using var game = TestGame.StartInBank();
            // The same two frames as in the tests below, so that both texts are taken at the same
            // point of a run.
            game.StepFrames(2);
            LocalAnswers[key] = answer = Probe(game, key);
        }
        return answer;
    }

    [Theory]
    [MemberData(nameof(MalformedRecords))]
    public void A_malformed_record_is_rejected_whole_with_one_line_and_the_local_table_stands(string key, string json)
    {
        // Asked for before the listener is attached, because on a key's first use this starts a
        // whole game, and warnings from that start would otherwise be counted against the record
        // under test.
        string local = LocalAnswer(key);
        var dir = TestGame.NewDataFolder();
        // The record goes in as a string, so its JSON is escaped inside the outer JSON: a row with
        // the text 0 is written as "0" under its key. This lets a row hold text such as NaN
        // without making the file around it unreadable.
        File.WriteAllText(Path.Combine(dir, TalpexSdk.Platform.RemoteConfigService.FileName),
            JsonConvert.SerializeObject(new Dictionary<string, string> { [key] = json }));

        var lines = new List<string>();
        void Listen(LogLevel level, string message)
        {
            // Lines below Warning are left out, since an ordinary start may write them.
            if (level >= LogLevel.Warning) lines.Add(message);
        }
        // Attached before the start, because the bank reads its records while it is starting.
        Log.Written += Listen;
        // Declared outside the try so that the game outlives the finally. The listener is then
        // gone before Probe runs and before the game is disposed, and only lines from the start
        // and the two frames are counted.
        TestGame game;
        try
        {
            game = TestGame.StartInBank(dir);
            game.StepFrames(2);
        }
        finally
        {
            Log.Written -= Listen;
        }
        using (game)
        {
            // Exactly one line is allowed: none means the record was dropped silently or accepted,
            // and two mean it was reported again or something else in the start complained.
            var line = Assert.Single(lines);
            // The quotes are part of the match, so a longer key that merely contains this one does
            // not pass.
            Assert.Contains($"\"{key}\"", line);
            // Probe's text covers the values built from the record, not just the spoiled one. A
            // reader that kept the good half of a record and dropped the rest would show up here
            // as a difference.
            Assert.Equal(local, Probe(game, key));
        }
    }

    /// <summary>
    /// Puts two records in one file to show that refusal works per key: the speed of 1000 is turned
    /// down and the local speed stands, while the checkout capacity of 25 beside it is applied.
    /// </summary>
    [Fact]
    public void A_record_out_of_its_range_takes_the_local_value_and_a_sound_record_beside_it_is_kept()
    {
        string localSpeed = LocalAnswer(PlayerMovement.RemoteKey);
        var dir = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>
        {
            [PlayerMovement.RemoteKey] = 1000f,
            [CheckOut.RemoteKey] = new Dictionary<string, object> { ["checkout_money_capacity"] = 25 },
        });
        using var game = TestGame.StartInBank(dir);
        game.StepFrames(2);
        Assert.Equal(localSpeed, Probe(game, PlayerMovement.RemoteKey));
        // Probe reads the capacity from the first checkout's money stack, so this shows that the
        // value reached the building and was not merely parsed.
        Assert.Equal("25", Probe(game, CheckOut.RemoteKey));
    }

    /// <summary>
    /// The record type differs from row to row, so each row brings a delegate that fixes the type
    /// argument and the check, and one test body can serve them all. The delegate takes the key,
    /// discards the object and returns whether the read was accepted. The check is either an
    /// instance method called through a lambda or a static method passed directly; a problem it
    /// finds makes the read return false.
    /// </summary>
    public static TheoryData<string, Func<string, bool>> LaterReaders => new()
    {
        { "{\"stack_capacity\": 0}", k => RemoteManager.TryGetRemoteObject<CoffeeWorkerRemoteConfigs>(k, out _, r => r.FindProblem()) },
        { "{\"movement_speed\": -1}", k => RemoteManager.TryGetRemoteObject<OfficeWorkerRemoteConfigs>(k, out _, r => r.FindProblem()) },
        { "{\"capacity\": 0}", k => RemoteManager.TryGetRemoteObject<SuperCarrierWorkerValues>(k, out _, SuperCarrierWorkerValues.FindProblem) },
        { "{\"movement_speed\": NaN}", k => RemoteManager.TryGetRemoteObject<SuperCarrierWorkerValues>(k, out _, SuperCarrierWorkerValues.FindProblem) },
        { "{\"max_speed_up_multiplier\": Infinity}", k => RemoteManager.TryGetRemoteObject<SpeedUpButtonValues>(k, out _, SpeedUpButtonValues.FindProblem) },
        { "{\"checkout_total_money_drop_duration\": NaN}", k => RemoteManager.TryGetRemoteObject<BuildingMoneyDropDurationsContainer>(k, out _, BuildingMoneyDropDurationsContainer.FindProblem) },
        { "{\"show_max_bank_capacity_cooldown\": NaN}", k => RemoteManager.TryGetRemoteObject<BankCapacityControllerData>(k, out _, BankCapacityControllerData.FindProblem) },        { "{\"movement_speed\": 1000}", k => RemoteManager.TryGetRemoteObject<CoffeeWorkerRemoteConfigs>(k, out _, r => r.FindProblem()) },
        { "{\"stack_durations\": {\"add_item_interval\": 0, \"add_item_duration\": 0.35, \"remove_item_interval\": 0.1}}", k => RemoteManager.TryGetRemoteObject<OfficeWorkerRemoteConfigs>(k, out _, r => r.FindProblem()) },
        { "{\"capacity\": 100000}", k => RemoteManager.TryGetRemoteObject<SuperCarrierWorkerValues>(k, out _, SuperCarrierWorkerValues.FindProblem) },
        { "{\"speed_up_button_decreasing_start_delay\": -1}", k => RemoteManager.TryGetRemoteObject<SpeedUpButtonValues>(k, out _, SpeedUpButtonValues.FindProblem) },
        { "{\"increase_multiplier_per_tap\": 0}", k => RemoteManager.TryGetRemoteObject<SpeedUpButtonValues>(k, out _, SpeedUpButtonValues.FindProblem) },
        { "{\"atm_total_money_drop_duration\": 1e9}", k => RemoteManager.TryGetRemoteObject<BuildingMoneyDropDurationsContainer>(k, out _, BuildingMoneyDropDurationsContainer.FindProblem) },
        { "{\"show_max_bank_capacity_cooldown\": 0}", k => RemoteManager.TryGetRemoteObject<BankCapacityControllerData>(k, out _, BankCapacityControllerData.FindProblem) },
    };

    /// <summary>Records read by workers and buildings that come later in play, through the same read and check as theirs.</summary>
    [Theory]
    [MemberData(nameof(LaterReaders))]
    public void Records_of_later_readers_are_checked_the_same_way(string json, Func<string, bool> read)
    {
        // Drops the service held by the current run, so that the next use of Current starts with
        // no values but the ones set here. No game is started and no file is written.
        RunServices.Current.Remove<TalpexSdk.Platform.RemoteConfigService>();
        TalpexSdk.Platform.RemoteConfigService.Current.SetDefaults(new Dictionary<string, string> { ["record"] = json });
        var lines = new List<string>();
        // No level filter here, unlike the bank test: a line of any level counts towards the
        // single one expected.
        void Listen(LogLevel level, string message) => lines.Add(message);
        Log.Written += Listen;
        try
        {
            // Inside the try, so that a failed assertion still detaches the listener and removes
            // the service with its test record.
            Assert.False(read("record"));
        }
        finally
        {
            Log.Written -= Listen;
            RunServices.Current.Remove<TalpexSdk.Platform.RemoteConfigService>();
        }
        Assert.Contains("\"record\"", Assert.Single(lines));
    }

    /// <summary>
    /// The record names one member only. The check sees the object with its defaults already filled
    /// in, so the default stack capacity and movement speed must themselves lie within the ranges
    /// that FindProblem accepts.
    /// </summary>
    [Fact]
    public void A_sound_record_is_taken_and_workers_keep_local_defaults_for_members_it_leaves_out()
    {
        RunServices.Current.Remove<TalpexSdk.Platform.RemoteConfigService>();
        TalpexSdk.Platform.RemoteConfigService.Current.SetDefaults(new Dictionary<string, string> { ["record"] = "{\"is_system_active\": true}" });
        Assert.True(RemoteManager.TryGetRemoteObject<CoffeeWorkerRemoteConfigs>("record", out var configs, r => r.FindProblem()));
        // Compared with the constants and not with literal numbers, so retuning a default does not
        // break the test.
        Assert.Equal((true, CoffeeWorkerRemoteConfigs.DefaultStackCapacity, CoffeeWorkerRemoteConfigs.DefaultMovementSpeed),
            (configs.isSystemActive, configs.stackCapacity, configs.movementSpeed));
        RunServices.Current.Remove<TalpexSdk.Platform.RemoteConfigService>();
    }
}
