/*
 * Checks the two upgrade systems: ladders bought per building, and one global track bought in a
 * fixed order. The small example tables run in a SceneWorld that holds just the managers needed,
 * built by LadderWorld and TrackWorld, which put remote values and saves in place before the scene
 * loads. Tests of restarts, bank purchases and shipped data boot a full game through TestGame,
 * passing the same data folder again to stand for a relaunch. The managers are reached through
 * static members, so a world or game has to be running before any of them is asked.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Rewards;
using Drovane.Game.Tests.Support;
using Newtonsoft.Json;
using TalpexSdk.Platform;

namespace Drovane.Game.Tests;

public class UpgradeTests
{
    /// <summary>
    /// The building and upgrade type that most ladder tests buy; Buy uses them when no others are
    /// given.
    /// </summary>
    private const BuildingType Desk = BuildingType.Checkout1;
    private const BuildingUpgradeType Income = BuildingUpgradeType.Income;

    /// <summary>
    /// Builds a ladder from a starting value and its paid steps. With no steps the ladder keeps its
    /// default value and has nothing to sell.
    /// </summary>
    private static BuildingUpgradeData Ladder(BuildingUpgradeType type, float defaultValue, params (int Price, float Value)[] steps) => new()
    {
        buildingUpgradeType = type,
        defaultValue = defaultValue,
        costValues = steps.Select(s => new UpgradeCostValue(new CurrencyGroup(CurrencyType.Money, s.Price), s.Value)).ToList(),
    };

    /// <summary>
    /// Wraps the ladders in the nested form the settings use: bank, then building, then a list of
    /// ladders. It holds a single bank, which is what lets a test ask for a bank that the table
    /// lacks.
    /// </summary>
    private static BuildingUpgradesSettings Table(BankType bank, params (BuildingType Building, BuildingUpgradeData[] Datas)[] buildings) => new()
    {
        buildingUpgradeDataTypeMatchers =
        [
            new BankTypeBuildingTypesMatcher
            {
                bankType = bank,
                buildingUpgradeDataTypeMatchers = new BuildingUpgrades
                {
                    buildingUpgradeDataTypeMatchers = buildings
                        .Select(b => new BuildingUpgradeDataTypeMatcher { buildingType = b.Building, buildingUpgradeDatas = b.Datas.ToList() })
                        .ToList(),
                },
            },
        ],
    };

    /// <summary>The checkout's income ladder of the examples: 5, then 7 for 100, then 10 for 300.</summary>
    private static BuildingUpgradesSettings ExampleTable() =>
        Table(BankType.Bank1, (Desk, [Ladder(Income, 5, (100, 7), (300, 10)), Ladder(BuildingUpgradeType.WorkerEnergy, 12)]));

    /// <summary>A bank scene with only the game state, the current bank and the upgrade manager, over the given remote values.</summary>
    private static SceneWorld LadderWorld(BuildingUpgradesSettings table, BankType bank = BankType.Bank1, Dictionary<string, string>? remote = null)
    {
        // The callback builds the scene's objects when the scene is loaded, not here. That leaves
        // room to set the remote defaults first, so the upgrade manager finds them when it starts.
        var w = new SceneWorld(("Bank", _ =>
        {
            new GameObject("GameManager").AddComponent(new GameManager { allSettings = new SettingsContainer { buildingUpgradesSettings = table } });
            new GameObject("BankTransitionManager").AddComponent(new BankTransitionManager { currentBank = bank });
            new GameObject("BuildingUpgradeManager").AddComponent<BuildingUpgradeManager>();
        }));
        if (remote is not null) RemoteConfigService.Current.SetDefaults(remote);
        w.Load(0);
        return w;
    }

    /// <summary>
    /// Buys one level per pass. No money is earned beforehand and LadderWorld has no wallet, yet
    /// the levels rise, so MakeUpgrade itself does not ask for payment; a caller has to charge the
    /// price.
    /// </summary>
    private static void Buy(int times, BuildingType building = Desk, BuildingUpgradeType type = Income)
    {
        for (int i = 0; i < times; i++) BuildingUpgradeManager.MakeUpgrade(building, type);
    }

    /// <summary>What <see cref="BuildingUpgradeManager.OnUpgraded"/> announced while <paramref name="act"/> ran.</summary>
    private static List<(BuildingType, BuildingUpgradeType, float)> Announced(Action act)
    {
        // The handler is removed in a finally block, so an act that throws does not leave it
        // subscribed.
        var raised = new List<(BuildingType, BuildingUpgradeType, float)>();
        void Record(BuildingType b, BuildingUpgradeType u, float v) => raised.Add((b, u, v));
        BuildingUpgradeManager.OnUpgraded += Record;
        try
        {
            act();
        }
        finally
        {
            BuildingUpgradeManager.OnUpgraded -= Record;
        }
        return raised;
    }

    /// <summary>
    /// The level equals the number of purchases and picks the value: level 0 reads the default 5,
    /// level 1 the first step's 7, level 2 the second step's 10. The next price is that of the step
    /// after the current level, so at level 1 it is 300, and at the top there is none.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, 100, 7f)]
    [InlineData(1, 7f, 300, 10f)]
    [InlineData(2, 10f, null, 10f)]
    [InlineData(3, 10f, null, 10f)] // past the top the value holds
    public void A_ladder_gives_its_value_and_next_price_per_level(int purchases, float value, int? nextPrice, float nextValue)
    {
        using var w = LadderWorld(ExampleTable());
        Buy(purchases);

        // The level goes on counting past the top: three purchases read as level 3 although the
        // last step was reached at 2.
        Assert.Equal(purchases, BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(Desk, Income));
        Assert.Equal(value, BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(Desk, Income));
        // The maximum counts the default as a level of its own, so two steps give 3. The top is
        // therefore reached at level 2, one below this number.
        Assert.Equal(3, BuildingUpgradeManager.GetMaxLevelOfAnUpgrade(Desk, Income));
        Assert.Equal(nextPrice is null, BuildingUpgradeManager.IsUpgradeMaxLevel(Desk, Income));
        Assert.Equal(nextPrice, BuildingUpgradeManager.GetNextCostOfAnUpgrade(Desk, Income)?.value);

        // At level 0 there is no bought step, yet the call succeeds and hands back the default
        // value in the same form as a step.
        Assert.True(BuildingUpgradeManager.TryGetCostValuesOfAnCurrentUpgrade(Desk, Income, out var current));
        Assert.Equal(value, current!.value);
        // At the top this still returns true and gives the top step again, with isMax set. A
        // caller has to look at isMax, not at the return value, to know that nothing is left to
        // buy.
        Assert.True(BuildingUpgradeManager.TryGetCostValuesOfAnNextUpgrade(Desk, Income, out var next, out bool isMax));
        Assert.Equal(nextPrice is null, isMax);
        Assert.Equal(nextValue, next!.value);
    }

    /// <summary>
    /// With no steps the maximum is 0 + 1 = 1 and level 0 is already the top, so the value stays at
    /// 12 and no price is offered.
    /// </summary>
    [Fact]
    public void A_ladder_without_steps_is_at_its_top_from_the_start()
    {
        using var w = LadderWorld(ExampleTable());
        const BuildingUpgradeType energy = BuildingUpgradeType.WorkerEnergy;

        Assert.Equal(1, BuildingUpgradeManager.GetMaxLevelOfAnUpgrade(Desk, energy));
        Assert.True(BuildingUpgradeManager.IsUpgradeMaxLevel(Desk, energy));
        Assert.Equal(12f, BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(Desk, energy));
        Assert.Null(BuildingUpgradeManager.GetNextCostOfAnUpgrade(Desk, energy));
        // The types come back in the order in which the table lists them.
        Assert.Equal([Income, energy], BuildingUpgradeManager.GetUpgradeTypesForBuilding(Desk));
    }

    /// <summary>
    /// A pair without a ladder reads as value 0, level 0 and maximum 1. It is told apart from a
    /// ladder without steps, which also has maximum 1, by IsUpgradeMaxLevel being false and by both
    /// TryGet calls failing.
    /// </summary>
    [Theory]
    [InlineData(BuildingType.Checkout2, BuildingUpgradeType.Income)]   // building without ladders
    [InlineData(BuildingType.Checkout1, BuildingUpgradeType.Capacity)] // type the building does not have
    public void Untracked_pairs_answer_neutrally_and_cannot_be_bought(BuildingType building, BuildingUpgradeType type)
    {
        using var w = LadderWorld(ExampleTable());
        // Earlier reports are cleared so that the empty list below speaks only of the refused
        // purchase.
        QuestManager.ClearReports();

        Assert.Empty(Announced(() => BuildingUpgradeManager.MakeUpgrade(building, type)));
        Assert.Empty(QuestManager.ReceivedReports);
        // The refused purchase must not create a save entry either. The one constant is passed
        // both as the key and as the name of the save it lives in.
        Assert.False(w.World.Saves.KeyExists(BuildingUpgradeManager.SaveKey, BuildingUpgradeManager.SaveKey));
        Assert.Equal(0f, BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(building, type));
        Assert.Equal(0, BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(building, type));
        Assert.Equal(1, BuildingUpgradeManager.GetMaxLevelOfAnUpgrade(building, type));
        Assert.False(BuildingUpgradeManager.IsUpgradeMaxLevel(building, type));
        Assert.Null(BuildingUpgradeManager.GetNextCostOfAnUpgrade(building, type));
        Assert.False(BuildingUpgradeManager.TryGetCostValuesOfAnNextUpgrade(building, type, out _, out bool isMax));
        Assert.False(isMax);
        Assert.False(BuildingUpgradeManager.TryGetCostValuesOfAnCurrentUpgrade(building, type, out _));
    }

    /// <summary>
    /// One purchase has three effects that are checked without stepping a frame: the event carries
    /// the new value 7 and not the level, the quest gets a count of 1, and the save already holds
    /// the level.
    /// </summary>
    [Fact]
    public void A_purchase_announces_the_new_value_reports_the_quest_and_saves_at_once()
    {
        using var w = LadderWorld(ExampleTable());
        QuestManager.ClearReports();

        Assert.Equal([(Desk, Income, 7f)], Announced(() => Buy(1)));
        Assert.Equal([(new QuestKey(QuestType.MakeBuildingUpgrade, Desk, Income), 1)], QuestManager.ReceivedReports);
        // Levels are stored as building, then type, then number of purchases. Changing that shape
        // would make existing saves unreadable to this load.
        var saved = w.World.Saves.Load<Dictionary<BuildingType, Dictionary<BuildingUpgradeType, int>>?>(
            BuildingUpgradeManager.SaveKey, null, BuildingUpgradeManager.SaveKey);
        Assert.Equal(1, saved![Desk][Income]);
    }

    [Fact]
    public void A_bank_missing_from_the_table_uses_the_first_banks_list_under_its_own_remote_keys()
    {
        // The same JSON settings are used for writing as the game's data uses, so the property and
        // enum names match what the manager reads.
        var remoteLadder = JsonConvert.SerializeObject(new[] { Ladder(Income, 50, (1000, 70)) }, JsonConventions.Create());
        // The table holds only Bank1 while the current bank is Bank3. The Bank1 key carries an
        // empty list as a decoy: reading it would not give the 50 and 1000 expected below, which
        // exist only under the Bank3 key.
        using var w = LadderWorld(ExampleTable(), BankType.Bank3, new Dictionary<string, string>
        {
            ["bank_3xcheckout_1xbuilding_upgrades"] = remoteLadder,
            ["bank_1xcheckout_1xbuilding_upgrades"] = "[]",
        });

        Assert.Equal(50f, BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(Desk, Income));
        Assert.Equal(1000, BuildingUpgradeManager.GetNextCostOfAnUpgrade(Desk, Income)!.value);
        // The remote list replaces the building's whole list instead of being merged into it, so
        // the worker energy ladder of the local table is gone.
        Assert.Equal([Income], BuildingUpgradeManager.GetUpgradeTypesForBuilding(Desk));
    }

    /// <summary>
    /// Four ways for the text to be unusable: no JSON at all, an object where a list is expected, a
    /// list with a null ladder, and a ladder with a null step. The last two parse as JSON, so
    /// parsing without an error is not enough to accept a ladder.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"building_upgrade_type\": \"income\"}")]
    [InlineData("[null]")]
    [InlineData("[{\"building_upgrade_type\": \"income\", \"default_value\": 1, \"cost_values\": [null]}]")]
    public void An_unreadable_remote_ladder_keeps_the_local_one(string remote)
    {
        using var w = LadderWorld(ExampleTable(), remote: new() { ["bank_1xcheckout_1xbuilding_upgrades"] = remote });

        Assert.Equal(5f, BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(Desk, Income));
        Assert.Equal(100, BuildingUpgradeManager.GetNextCostOfAnUpgrade(Desk, Income)!.value);
    }

    /// <summary>
    /// Saved levels are plain purchase counts, so a changed ladder gives them a new meaning on the
    /// next launch. Two purchases still read 10 here, but the level is no longer the top because
    /// the remote ladder adds a third step for 900.
    /// </summary>
    [Fact]
    public void Levels_survive_a_restart_and_a_remote_ladder_that_gains_a_type_starts_it_at_zero()
    {
        var dir = TestGame.NewDataFolder();
        // The first game has to be disposed before the second one starts on the same folder.
        using (var first = TestGame.StartInBank(dir))
        {
            Buy(2);
            first.StepFrames(1);
        }

        var remote = new[]
        {
            Ladder(Income, 5, (100, 7), (300, 10), (900, 14)),
            Ladder(BuildingUpgradeType.Capacity, 20, (500, 30)),
        };
        // The remote values are written into the data folder between the two launches, so the
        // second game finds them while it boots.
        File.WriteAllText(Path.Combine(dir, RemoteConfigService.FileName),
            JsonConvert.SerializeObject(new Dictionary<string, object> { ["bank_1xcheckout_1xbuilding_upgrades"] = remote }, JsonConventions.Create()));

        using var second = TestGame.StartInBank(dir);
        Assert.Equal(2, BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(Desk, Income));
        Assert.Equal(10f, BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(Desk, Income));
        Assert.Equal(900, BuildingUpgradeManager.GetNextCostOfAnUpgrade(Desk, Income)!.value);
        Assert.Equal(0, BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(Desk, BuildingUpgradeType.Capacity));
        Assert.Equal(20f, BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(Desk, BuildingUpgradeType.Capacity));
        // Types of the saved building that the remote ladder dropped stay listed, reading 0.
        Assert.Contains(BuildingUpgradeType.BuyWorker, BuildingUpgradeManager.GetUpgradeTypesForBuilding(Desk)!);
        Assert.Equal(0f, BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(Desk, BuildingUpgradeType.BuyWorker));
    }

    /// <summary>
    /// Levels belong to the bank they were bought in. The purchase of the next bank drops them in
    /// memory and on disk, and raises no OnUpgraded, so a listener that shows upgrade values does
    /// not hear of the reset.
    /// </summary>
    [Fact]
    public void Buying_the_next_bank_deletes_the_levels_without_announcing_them()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = TestGame.StartInBank(dir))
        {
            Buy(2);
            game.StepFrames(1);
            // Makes sure that there is a file to delete; without this the later check for its
            // absence would prove nothing.
            Assert.True(game.World.Saves.FileExists(BuildingUpgradeManager.SaveKey));

            Assert.Empty(Announced(() => Assert.True(BankTransitionManager.Instance!.BuyBankForFree(BankType.Bank2))));
            game.StepFrames(1);

            Assert.False(game.World.Saves.FileExists(BuildingUpgradeManager.SaveKey));
            Assert.Equal(0, BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(Desk, Income));
            // The value falls back to 5, the first bank's opening income, and not to the 8 with
            // which the second bank's ladder starts.
            Assert.Equal(5f, BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(Desk, Income));
        }

        // A further launch shows that the old levels were not written back when the game closed.
        using var again = TestGame.StartInBank(dir);
        Assert.Equal(0, BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(Desk, Income));
    }

    // ---- the shipped ladders ----------------------------------------------------------------------

    private static readonly BuildingType[] EveryBankBuilds =
    [
        BuildingType.TicketMachine1, BuildingType.TicketMachine2, BuildingType.Checkout1, BuildingType.Checkout2,
        BuildingType.Checkout3, BuildingType.Checkout4, BuildingType.Atm1, BuildingType.Atm2, BuildingType.Atm3,
        BuildingType.WorkerBuilding, BuildingType.Vault, BuildingType.CoffeeMachine, BuildingType.CallDesk1,
        BuildingType.CallDesk2, BuildingType.CallDesk3, BuildingType.CallDesk4, BuildingType.NewCallDesk1,
        BuildingType.NewCallDesk2, BuildingType.NewCallDesk3, BuildingType.NewCallDesk4, BuildingType.FolderMachine,
        BuildingType.PrivateBank, BuildingType.GoldCrafter, BuildingType.Escalator, BuildingType.LaundryMachine,
    ];

    /// <summary>
    /// Reads the shipped table as building to ladders. Single throws if the bank is missing or
    /// listed twice, and ToDictionary throws if a building appears twice, so those mistakes in the
    /// data fail the tests that call this.
    /// </summary>
    private static Dictionary<BuildingType, List<BuildingUpgradeData>> ShippedLadders(BankType bank) =>
        BuildingUpgradesSettings.LoadDefaults().buildingUpgradeDataTypeMatchers
            .Single(b => b.bankType == bank).buildingUpgradeDataTypeMatchers.buildingUpgradeDataTypeMatchers
            .ToDictionary(b => b.buildingType, b => b.buildingUpgradeDatas);

    /// <summary>
    /// Guards the balance of the shipped data, so an edit to the tables that breaks these bounds
    /// fails here. The message in where names the ladder with a wrong number of levels.
    /// </summary>
    [Theory]
    [InlineData(BankType.Bank1)]
    [InlineData(BankType.Bank2)]
    [InlineData(BankType.Bank3)]
    public void Every_shipped_ladder_has_a_few_levels_with_prices_growing_by_a_third_to_three_fifths(BankType bank)
    {
        var ladders = ShippedLadders(bank);
        // The first argument is the larger set: each building of EveryBankBuilds needs an entry in
        // the bank, while the bank may have further buildings.
        Assert.Subset(ladders.Keys.ToHashSet(), EveryBankBuilds.ToHashSet());
        foreach (var (building, datas) in ladders)
        {
            // Lookups elsewhere pick a ladder by its type, so a type may occur only once per
            // building.
            Assert.Equal(datas.Count, datas.Select(d => d.buildingUpgradeType).Distinct().Count());
            foreach (var data in datas)
            {
                string where = $"{bank} {building} {data.buildingUpgradeType}";
                var prices = data.costValues.Select(c => c.cost.value).ToList();
                Assert.All(data.costValues, c => Assert.Equal(CurrencyType.Money, c.cost.currencyType));
                // Hiring a worker or buying a machine has one to three steps; other ladders have
                // five to ten.
                bool isHire = data.buildingUpgradeType is BuildingUpgradeType.BuyWorker or BuildingUpgradeType.BuyMachine;
                Assert.True(isHire ? prices.Count is >= 1 and <= 3 : prices.Count is >= 5 and <= 10, $"{where}: {prices.Count} levels");
                // Each price is compared with the one before it, so a ladder with one step has
                // nothing to check. The cast matters because whole-number division would turn 150
                // / 100 into 1. After a price of 100 the next may be 135 to 160.
                for (int i = 1; i < prices.Count; i++)
                    Assert.InRange(prices[i] / (double)prices[i - 1], 1.35, 1.6);
            }
        }
    }

    /// <summary>
    /// Prices must match exactly and in number: 100, 150 in the first bank means 500, 750 in the
    /// second and 2500, 3750 in the third. The walk goes over the first bank's ladders, so a
    /// building or type found only in a later bank is not compared.
    /// </summary>
    [Fact]
    public void The_shipped_banks_cost_five_and_twenty_five_times_the_first()
    {
        var first = ShippedLadders(BankType.Bank1);
        foreach (var (bank, factor) in new[] { (BankType.Bank2, 5), (BankType.Bank3, 25) })
        {
            var later = ShippedLadders(bank);
            foreach (var (building, datas) in first)
                foreach (var data in datas)
                {
                    var match = later[building].Single(d => d.buildingUpgradeType == data.buildingUpgradeType);
                    Assert.Equal(data.costValues.Select(c => c.cost.value * factor), match.costValues.Select(c => c.cost.value));
                }
        }
        // The first purchases of the first bank cost a few hundred.
        Assert.InRange(first.Values.SelectMany(d => d).Min(d => d.costValues.Count > 0 ? d.costValues[0].cost.value : int.MaxValue), 100, 500);
    }

    /// <summary>
    /// The vault's value is a level number and not an amount. It starts at 1 and grows by one with
    /// each step, so five steps carry the values 2, 3, 4, 5 and 6.
    /// </summary>
    [Theory]
    [InlineData(BankType.Bank1)]
    [InlineData(BankType.Bank3)]
    public void The_vault_ladder_counts_capacity_levels_from_one(BankType bank)
    {
        var vault = ShippedLadders(bank)[BuildingType.Vault].Single(d => d.buildingUpgradeType == BuildingUpgradeType.BankCapacity);
        Assert.Equal(1f, vault.defaultValue);
        Assert.Equal(Enumerable.Range(2, vault.costValues.Count).Select(i => (float)i), vault.costValues.Select(c => c.value));
    }

    /// <summary>
    /// Shows that a booted game picks the ladders of its current bank: the opening income is 5 in
    /// the first and 8 in the second.
    /// </summary>
    [Theory]
    [InlineData(BankType.Bank1, 5f)]
    [InlineData(BankType.Bank2, 8f)]
    public void The_bank_scene_reads_its_own_ladders(BankType bank, float firstIncome)
    {
        using var game = TestGame.StartInBank(bank);
        Assert.Equal(firstIncome, BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(Desk, Income));
        // For a building without ladders the list of types is null and not empty. XRay1 has none
        // in the first bank but has some in the second.
        Assert.Equal(bank != BankType.Bank1, BuildingUpgradeManager.GetUpgradeTypesForBuilding(BuildingType.XRay1) is not null);
        Assert.Equal("Income", BuildingUpgradeManager.GetUpgradeUIData(Income).name);
    }

    // ---- global upgrades --------------------------------------------------------------------------

    private const GlobalUpgradeType Bonus = GlobalUpgradeType.GlobalMoneyIncomePercentage;
    private const GlobalUpgradeType Gun = GlobalUpgradeType.PlayerMoneyCapacity;

    /// <summary>
    /// The value is the total the type has once the entry is bought, not an amount to add: after
    /// the income entries 10 and 20 the bonus reads 20, not 30.
    /// </summary>
    private static GlobalUpgradeDataTypeMatcher Entry(GlobalUpgradeType type, int price, float value) => new()
    {
        globalUpgradeType = type,
        costValue = new UpgradeCostValue(new CurrencyGroup(CurrencyType.Money, price), value),
    };

    /// <summary>The track of the examples: income +10 (500), money capacity 30 (800), income +20 (2000); defaults 0 and 20.</summary>
    private static GlobalUpgradesSettings ExampleTrack() => new()
    {
        globalUpgradeDefaultValueTypeMatchers =
        [
            new() { globalUpgradeType = Bonus, defaultValue = 0 },
            new() { globalUpgradeType = Gun, defaultValue = 20 },
        ],
        globalUpgradesPerLevel = [Entry(Bonus, 500, 10), Entry(Gun, 800, 30), Entry(Bonus, 2000, 20)],
    };

    /// <summary>
    /// Remote values and the save must be in place before Load, because that is when the scene and
    /// its manager are built. Passing saved stands for a player who returns with those purchases.
    /// </summary>
    private static SceneWorld TrackWorld(GlobalUpgradesSettings track, Dictionary<string, string>? remote = null, Dictionary<GlobalUpgradeType, int>? saved = null)
    {
        var w = new SceneWorld(("Globals", _ => new GameObject("GlobalUpgradesManager").AddComponent(new GlobalUpgradesManager { globalUpgradesSettings = track })));
        if (remote is not null) RemoteConfigService.Current.SetDefaults(remote);
        if (saved is not null) w.World.Saves.Save(GlobalUpgradesManager.SaveKey, saved, GlobalUpgradesManager.SaveKey);
        w.Load(0);
        return w;
    }

    /// <summary>
    /// The number of purchases over all types is the position in the track. The required level is
    /// that position plus 2, so the first entry needs level 2, the second 3 and the third 4.
    /// </summary>
    [Fact]
    public void The_track_is_bought_in_order_each_entry_one_level_later()
    {
        using var w = TrackWorld(ExampleTrack());
        AnalyticsManager.ClearSentEvents();
        QuestManager.ClearReports();

        Assert.Equal(Bonus, GlobalUpgradesManager.GetCurrentGlobalUpgradeType());
        Assert.Equal(2, GlobalUpgradesManager.GetRequiredLevelOfAnCurrentUpgrade());
        Assert.Equal(500, GlobalUpgradesManager.GetCostOfAnNextUpgrade(Bonus)!.value);
        Assert.Equal(0f, GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(Bonus));

        GlobalUpgradesManager.MakeUpgrade();
        Assert.Equal(10f, GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(Bonus));
        Assert.Equal(Gun, GlobalUpgradesManager.GetCurrentGlobalUpgradeType());
        Assert.Equal(3, GlobalUpgradesManager.GetRequiredLevelOfAnCurrentUpgrade());
        Assert.Equal(800, GlobalUpgradesManager.GetCostOfAnNextUpgrade(Gun)!.value);
        // Single also checks that one purchase sent one event. The level in it is the one the
        // bought entry required, not that of the entry now on offer.
        Assert.Equal(["bank1", "lv2", "globalUpgrade", "mny", "complete"], AnalyticsManager.SentEvents.Single());

        GlobalUpgradesManager.MakeUpgrade();
        GlobalUpgradesManager.MakeUpgrade();
        Assert.Equal(20f, GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(Bonus));
        Assert.Equal(30f, GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(Gun));
        Assert.True(GlobalUpgradesManager.NoUpgradeLeft);
        // Past the end there is no next entry, and the type answered is that of the last one.
        // NoUpgradeLeft has to be asked to tell the two cases apart.
        Assert.Equal(Bonus, GlobalUpgradesManager.GetCurrentGlobalUpgradeType());
        Assert.Equal(["lv2", "lv3", "lv4"], AnalyticsManager.SentEvents.Select(e => e[1]));
        Assert.Equal(3, QuestManager.ReceivedReports.Count(r => r.Key.QuestType == QuestType.MakeGlobalUpgrade));

        // The save keeps a count per type, here 2 and 1, whose sum of 3 gives back the position in
        // the track.
        var saved = w.World.Saves.Load<Dictionary<GlobalUpgradeType, int>?>(GlobalUpgradesManager.SaveKey, null, GlobalUpgradesManager.SaveKey);
        Assert.Equal(2, saved![Bonus]);
        Assert.Equal(1, saved[Gun]);
    }

    /// <summary>
    /// Unlike a building ladder, whose level counts on past its top, the track stops: a fourth
    /// purchase raises no event and the total stays at 3.
    /// </summary>
    [Fact]
    public void Buying_past_the_end_of_the_track_does_nothing()
    {
        using var w = TrackWorld(ExampleTrack());
        for (int i = 0; i < 3; i++) GlobalUpgradesManager.MakeUpgrade();
        int raised = 0;
        void Count(GlobalUpgradeType t, float v) => raised++;
        GlobalUpgradesManager.OnUpgraded += Count;
        try
        {
            GlobalUpgradesManager.MakeUpgrade();
        }
        finally
        {
            GlobalUpgradesManager.OnUpgraded -= Count;
        }

        Assert.Equal(0, raised);
        Assert.Equal(3, GlobalUpgradesManager.CurrentAllUpgradeLevels);
        Assert.Equal(20f, GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(Bonus));
    }

    /// <summary>
    /// The search goes back from the entry to the nearest earlier one of its type and falls back on
    /// the type's default. Entry 2 skips the capacity entry at 1 and finds the income entry at 0,
    /// giving 10; entries 0 and 1 have none before them.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]  // the income default
    [InlineData(1, 20f)] // the capacity default
    [InlineData(2, 10f)] // the earlier income entry
    public void The_value_before_a_track_entry_is_the_last_one_of_its_type(int index, float expected)
    {
        using var w = TrackWorld(ExampleTrack());
        Assert.Equal(expected, GlobalUpgradesManager.Instance!.GetOneLevelPastValueOfUpgrade(index));
    }

    /// <summary>
    /// The save has no count for the capacity type, which is read as 0. The total is then 1, so the
    /// track goes on at its second entry, which is of that type.
    /// </summary>
    [Fact]
    public void A_save_from_before_a_type_existed_reads_it_at_its_default_and_continues_the_track()
    {
        using var w = TrackWorld(ExampleTrack(), saved: new() { [Bonus] = 1 });

        Assert.Equal(1, GlobalUpgradesManager.CurrentAllUpgradeLevels);
        Assert.Equal(20f, GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(Gun));
        Assert.Equal(Gun, GlobalUpgradesManager.GetCurrentGlobalUpgradeType());
        // This small world sets up no display data, and the header reads as N/A instead of the
        // call failing.
        Assert.Equal("N/A", GlobalUpgradesManager.Instance!.GetUpgradeUIData(Gun).header);
    }

    /// <summary>
    /// A readable remote track replaces the local one as a whole, so its only entry, at 50, is what
    /// is on offer. The unreadable text is valid JSON with a null entry, and the local track with
    /// its first price of 500 stays in use.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_remote_track_replaces_the_local_one_only_when_readable(bool readable)
    {
        var remoteTrack = ExampleTrack();
        remoteTrack.globalUpgradesPerLevel = [Entry(Gun, 50, 99)];
        string text = readable ? JsonConvert.SerializeObject(remoteTrack, JsonConventions.Create()) : "{\"global_upgrades_per_level\": [null]}";
        using var w = TrackWorld(ExampleTrack(), remote: new() { [GlobalUpgradesManager.RemoteKey] = text });

        Assert.Equal(readable ? Gun : Bonus, GlobalUpgradesManager.GetCurrentGlobalUpgradeType());
        Assert.Equal(readable ? 50 : 500, GlobalUpgradesManager.GetCostOfAnNextUpgrade(GlobalUpgradesManager.GetCurrentGlobalUpgradeType())!.value);
    }

    /// <summary>
    /// Copying and fetching must be each other's reverse. The text uses the data names of the
    /// types, not the C# ones, and is spread over several lines.
    /// </summary>
    [Fact]
    public void The_track_copies_as_json_with_data_names_and_fetches_back_or_stays_on_bad_text()
    {
        var track = ExampleTrack();
        track.CopyJson();
        string json = track.CopiedJson!;
        Assert.Contains("\"global_money_income_percentage\"", json);
        Assert.Contains("\n", json);

        // Starts from a blank object, so what is compared below can only have come from the text.
        var other = new GlobalUpgradesSettings();
        other.FetchFromJson(json);
        Assert.Equal(track.globalUpgradesPerLevel.Select(e => (e.globalUpgradeType, e.costValue.cost.value, e.costValue.value)),
            other.globalUpgradesPerLevel.Select(e => (e.globalUpgradeType, e.costValue.cost.value, e.costValue.value)));
        Assert.Equal(2, other.globalUpgradeDefaultValueTypeMatchers.Count);

        // A failed fetch leaves the entries read before untouched instead of clearing them.
        other.FetchFromJson("{ not json");
        Assert.Equal(3, other.globalUpgradesPerLevel.Count);
    }

    /// <summary>
    /// Every track entry must be reachable by a player level. A track of 10 entries asks for levels
    /// 2 to 11, so the xp table needs at least 10 rows.
    /// </summary>
    [Fact]
    public void The_shipped_track_fits_the_level_table_and_survives_restarts_and_bank_purchases()
    {
        var track = GlobalUpgradesSettings.LoadDefaults();
        int topLevel = LocalXpList.LoadDefaults().xpDatas.Count + 1;
        var typesWithDefaults = track.globalUpgradeDefaultValueTypeMatchers.Select(d => d.globalUpgradeType).ToHashSet();
        // Without a default a type would have no value to read before its first purchase.
        Assert.All(track.globalUpgradesPerLevel, e => Assert.Contains(e.globalUpgradeType, typesWithDefaults));

        var dir = TestGame.NewDataFolder();
        using (var game = TestGame.StartInBank(dir))
        {
            Assert.Equal("Income Bonus", GlobalUpgradesManager.Instance!.GetUpgradeUIData(Bonus).header);
            for (int i = 0; i < track.globalUpgradesPerLevel.Count; i++)
            {
                // With i purchases made, entry i is on offer and asks for level i + 2.
                Assert.Equal(i + 2, GlobalUpgradesManager.GetRequiredLevelOfAnCurrentUpgrade());
                Assert.InRange(GlobalUpgradesManager.GetRequiredLevelOfAnCurrentUpgrade(), 2, topLevel);
                Assert.Equal(track.globalUpgradesPerLevel[i].globalUpgradeType, GlobalUpgradesManager.GetCurrentGlobalUpgradeType());
                GlobalUpgradesManager.MakeUpgrade();
            }
            Assert.True(GlobalUpgradesManager.NoUpgradeLeft);
            // Building levels are deleted when the next bank is bought; global upgrades must
            // outlast it, which the second launch checks.
            BankKit.BuyUntilBought(game, BankType.Bank2);
            game.StepFrames(1);
        }

        using var again = TestGame.StartInBank(dir);
        Assert.Equal(track.globalUpgradesPerLevel.Count, GlobalUpgradesManager.CurrentAllUpgradeLevels);
        // With the whole track bought, the capacity is the value of its last entry of that type,
        // wherever in the track that entry stands.
        var lastMoneyCapacity = track.globalUpgradesPerLevel.Last(e => e.globalUpgradeType == Gun).costValue.value;
        Assert.Equal(lastMoneyCapacity, GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(Gun));
    }
}
