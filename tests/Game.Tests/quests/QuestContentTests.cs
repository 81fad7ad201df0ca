using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Mine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>
/// The game's own quest list, walked bank by bank: every quest can be done in the bank it belongs to, and the XP a
/// bank's quests pay reaches the level the next bank asks for.
/// </summary>
public class QuestContentTests
{
    /// <summary>
    /// Rooms not built yet, with the quests that wait for them. Once a room is built its quests get a reporter and the
    /// room leaves this list: the test below fails while a built room is still on it.
    /// </summary>
    private static readonly (string Room, Func<bool> IsBuilt, Func<QuestKey, bool> Waits)[] WaitingRooms =
    [
    ];

    private static readonly Dictionary<BankType, HashSet<BuildingType>> BuiltPerBank = new();

    private static bool GameType(string name) => typeof(QuestManager).Assembly.GetTypes().Any(t => t.Name == name);

    private static bool BuiltInSomeBank(BuildingType type) => BuiltPerBank.Count > 0 && BuiltPerBank.Values.Any(b => b.Contains(type));

    /// <summary>Each bank's quests, with the XP the quests of the main quests before theirs have paid since the game began.</summary>
    private static List<List<(MiniQuestData Quest, int XpBefore)>> Sections()
    {
        var sections = new List<List<(MiniQuestData, int)>> { new() };
        int xp = 0;
        foreach (var main in LocalQuestList.LoadDefaults().quests)
        {
            var minis = main.miniQuests.Select(m => new MiniQuestData(m.questKey.ConvertToQuestKey(), m.value, m.expEarnCount, m.headerText ?? "")).ToList();
            foreach (var mini in minis) sections[^1].Add((mini, xp));
            xp += minis.Sum(m => m.expEarnCount);
            if (minis.Any(m => m.questKey.QuestType == QuestType.BuyBank)) sections.Add(new());
        }
        if (sections[^1].Count == 0) sections.RemoveAt(sections.Count - 1);
        return sections;
    }

    /// <summary>The level reached with <paramref name="xp"/> collected from the start.</summary>
    private static int LevelAt(int xp)
    {
        int level = 1;
        foreach (var row in LocalXpList.LoadDefaults().xpDatas)
        {
            if (xp < row.xpToGet) break;
            xp -= row.xpToGet;
            level++;
        }
        return level;
    }

    /// <summary>Starts the game in <paramref name="bank"/>, as a player who bought it.</summary>
    private static TestGame StartIn(BankType bank)
    {
        var game = TestGame.StartInBank(bank);
        game.StepFrames(2);
        Assert.Equal(bank, BankTransitionManager.GetCurrentBank());
        return game;
    }

    /// <summary>What keeps the quest from being done in the bank being played; null when the game reports it there.</summary>
    private static string? Problem(MiniQuestData quest, int xpBefore, BankType bank)
    {
        var key = quest.questKey;
        var buildings = BuildingManager.Instance!;
        BankBuilding? Building() => key.BuildingType is { } type ? buildings.GetBuilding(type) : null;
        bool HasDesk() => Enumerable.Range((int)BuildingType.CallDesk1, 4).Concat(Enumerable.Range((int)BuildingType.NewCallDesk1, 4))
            .Any(t => buildings.GetBuilding((BuildingType)t) is not null);
        switch (key.QuestType)
        {
            case QuestType.Unlock:
                if (Building() is not { dropZone: { } zone }) return $"{key.BuildingType} has no zone to buy in {bank}";
                // The quests before it have to lift the player to the level its zone asks for.
                return zone.Rule.requiredLevel <= LevelAt(xpBefore) ? null : $"{key.BuildingType} asks for level {zone.Rule.requiredLevel}; the quests before pay up to level {LevelAt(xpBefore)}";
            case QuestType.ServeCustomer:
                return Building() is ServeBuilding or AtmBuilding ? null : $"{key.BuildingType} serves nobody in {bank}";
            case QuestType.MakeBuildingUpgrade:
                if (Building() is not UpgradeAbleBuilding { UpgradePopupZone: not null }) return $"{key.BuildingType} has no upgrade zone in {bank}";
                return BuildingUpgradeManager.GetMaxLevelOfAnUpgrade(key.BuildingType!.Value, key.BuildingUpgradeType!.Value) >= quest.value
                    ? null : $"{key.BuildingUpgradeType} of {key.BuildingType} stops short of level {quest.value} in {bank}";
            case QuestType.MakeCalls:
            case QuestType.GetClients:
                return HasDesk() ? null : $"{bank} has no call desk";
            case QuestType.ServeMafia:
            case QuestType.GetOffTheEscalator:
                return MafiaSpawner.Instance is not null && buildings.GetBuilding(BuildingType.Escalator) is EscalatorBuilding ? null : $"{bank} has no mafia room";
            case QuestType.CraftGoldBar:
                return MineManager.Instance?.goldCrafter is not null ? null : $"{bank} has no gold crafter";
            case QuestType.GiveCoffee:
                return buildings.GetBuilding(BuildingType.CoffeeMachine) is CoffeeMachine ? null : $"{bank} has no coffee machine";
            case QuestType.EarnMoney:
            case QuestType.FillTheVault:
                return buildings.GetBuilding(BuildingType.Vault) is Vault ? null : $"{bank} has no vault";
            case QuestType.MakeGlobalUpgrade:
                return GlobalUpgradesManager.Instance!.globalUpgradesSettings.globalUpgradesPerLevel.Count + 1 >= quest.value ? null : $"the global upgrades stop short of level {quest.value}";
            case QuestType.BuyFarm:
            case QuestType.UpgradeFarm:
            case QuestType.EarnCurrencyFromFarm:
                return key.FarmType is { } farm && FarmManager.IsConfigured(farm) ? null : $"{key.FarmType} is not a farm of the map";
            case QuestType.BuyBank:
                return key.BankType == bank + 1 && key.BankType!.Value.HasOwnScene() ? null : $"{bank} asks for {key.BankType}, which is not the next bank to play";
            case QuestType.BuyStock:
            case QuestType.EarnMoneyFromStocks:
            case QuestType.EarnMoneyFromSpecificStock:
                return Drovane.Game.Stocks.StockManager.Instance?.GetStockData(key.StockType ?? Drovane.Game.Stocks.StockType.TipTop).costAmount > 0 ? null : $"{bank} has no stock market";
            case QuestType.EarnCurrency when key.CurrencyType is CurrencyType.Money or CurrencyType.GoldBar or CurrencyType.Ticket:
                return null;
            // The merge game's saw pays DigiMoney in every bank, once its opener is unlocked.
            case QuestType.EarnCurrency when key.CurrencyType is CurrencyType.DigiMoney:
                return null;
            default:
                return WaitingRooms.FirstOrDefault(r => r.Waits(key)) is { Room: { } room } ? $"waits for the {room}, which is not built" : $"nothing in the game reports {key.QuestType}";
        }
    }

    public static TheoryData<BankType> Banks => new() { BankType.Bank1, BankType.Bank2, BankType.Bank3 };

    [Theory]
    [MemberData(nameof(Banks))]
    public void Every_quest_of_a_banks_section_is_reported_by_something_that_bank_holds(BankType bank)
    {
        var section = Sections()[(int)bank];
        using var game = StartIn(bank);
        BuiltPerBank[bank] = BuildingManager.Instance!.bankBuildings.Select(b => b.buildingType).ToHashSet();

        var problems = section.Select(q => Problem(q.Quest, q.XpBefore, bank) is { } p ? $"\"{q.Quest.headerText}\": {p}" : null).OfType<string>().ToList();
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void The_quests_of_each_bank_pay_the_xp_for_the_level_the_next_bank_asks_for_and_the_last_bank_asks_for_none()
    {
        var sections = Sections();
        var levels = LocalXpList.LoadDefaults().xpDatas;
        var opening = LocalBankTransitionData.LoadDefaults().bankOpeningDatas;
        // One section per bank that has a scene, the last one without a bank to buy.
        Assert.Equal(3, sections.Count);
        Assert.DoesNotContain(sections[^1], q => q.Quest.questKey.QuestType == QuestType.BuyBank);
        int earned = 0;
        for (int i = 0; i < sections.Count - 1; i++)
        {
            var next = BankType.Bank1 + i + 1;
            // The bank is bought before its own quest pays.
            earned += sections[i].Where(q => q.Quest.questKey.QuestType != QuestType.BuyBank).Sum(q => q.Quest.expEarnCount);
            int level = opening.Single(o => o.bankType == next).bankOpeningData.requiredLevelToBeAvailable;
            int needed = levels.Take(level - 1).Sum(l => l.xpToGet);
            Assert.True(earned >= needed, $"{next} asks for level {level} ({needed} XP); the quests before it pay {earned}");
            earned += sections[i].Where(q => q.Quest.questKey.QuestType == QuestType.BuyBank).Sum(q => q.Quest.expEarnCount);
        }
    }

    [Fact]
    public void A_room_still_listed_as_waiting_for_its_quests_is_not_built_in_any_bank()
    {
        foreach (var bank in new[] { BankType.Bank1, BankType.Bank2, BankType.Bank3 })
            if (!BuiltPerBank.ContainsKey(bank))
            {
                using var game = StartIn(bank);
                BuiltPerBank[bank] = BuildingManager.Instance!.bankBuildings.Select(b => b.buildingType).ToHashSet();
            }
        foreach (var (room, isBuilt, _) in WaitingRooms)
            Assert.False(isBuilt(), $"the {room} is built: report its quests and take it off the waiting list");
    }
}
