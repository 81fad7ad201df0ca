using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Tests.Support;
using static Drovane.Game.Tests.Support.CallCenterKit;

namespace Drovane.Game.Tests;

/// <summary>The quests the list asks for advance from what the player does in the bank and on the map.</summary>
public class QuestReporterTests
{
    [Fact]
    public void Customers_served_at_the_cash_machine_complete_its_serve_quest()
    {
        var key = new QuestKey(QuestType.ServeCustomer, BuildingType.Atm1);
        var dir = QuestLists.Folder(QuestLists.MainQuest(10, QuestLists.Mini(QuestType.ServeCustomer, 3, building: BuildingType.Atm1)));
        using var game = TestGame.StartInBank(dir);
        var atm = Building<AtmBuilding>(BuildingType.Atm1);
        int paid = 0;
        atm.onAtmCustomerPaid += _ => paid++;
        Buy(game, atm);

        Assert.True(game.RunUntil(() => QuestLists.Active(key).isCompleted, maxFrames: 60 * 120), $"{QuestLists.Active(key).CurrentAmount} of 3 after {paid} paid");
        Assert.InRange(paid, 2, 3);
        // No other key counts them: the machine reports with its own building only.
        Assert.DoesNotContain(QuestManager.ReceivedReports, r => r.Key.QuestType == QuestType.ServeCustomer && r.Key.BuildingType != BuildingType.Atm1);
    }

    // The new desks report through the same call (their folders are walked to them in the folder tests).
    [Fact]
    public void Calls_at_a_desk_complete_the_calls_quest_which_names_no_building()
    {
        var key = new QuestKey(QuestType.MakeCalls);
        var quests = new Dictionary<string, object> { [QuestManager.RemoteKey] = QuestLists.Json(QuestLists.MainQuest(10, QuestLists.Mini(QuestType.MakeCalls, 3))) };
        using var game = StartWithBought(null, null, quests, BuildingType.CallDesk1);
        SitAt(Building<OldCallDesk>(BuildingType.CallDesk1), game);

        Assert.True(game.RunUntil(() => QuestLists.Active(key).isCompleted, maxFrames: 60 * 180), $"{QuestLists.Active(key).CurrentAmount} of 3 calls");
        Assert.True(Reported(QuestType.MakeCalls) >= 3);
        Assert.Equal(0, Reported(QuestType.MakeCalls, BuildingType.CallDesk1));
    }

    public static TheoryData<string, QuestType, FarmUpgradeType?, bool, int, int, bool> FarmCases => new()
    {
        // case, quest, its upgrade, market bought before, its income step, amount at the start, completed
        { "buy: not bought", QuestType.BuyFarm, null, false, 0, 0, false },
        { "buy: bought before", QuestType.BuyFarm, null, true, 0, 1, true },
        { "upgrade: bought, not upgraded", QuestType.UpgradeFarm, FarmUpgradeType.Income, true, 0, 0, false },
        { "upgrade: one step of two", QuestType.UpgradeFarm, FarmUpgradeType.Income, true, 1, 1, false },
        { "upgrade: past the target", QuestType.UpgradeFarm, FarmUpgradeType.Income, true, 3, 2, true },
    };

    [Theory]
    [MemberData(nameof(FarmCases))]
    public void A_farm_quest_starts_from_the_farms_saved_state(string @case, QuestType type, FarmUpgradeType? upgrade, bool bought, int income, int amount, bool completed)
    {
        var dir = QuestLists.Folder(QuestLists.MainQuest(10, QuestLists.Mini(type, 2, farm: FarmType.Market, farmUpgrade: upgrade)));
        if (bought) MapKit.MarketAt(dir, star: 0, capacity: 0, income: income);
        using var game = TestGame.StartInBank(dir);

        var quest = QuestLists.Active(new QuestKey(type, FarmType: FarmType.Market, FarmUpgradeType: upgrade));
        Assert.True(amount == quest.CurrentAmount, @case);
        Assert.True(completed == quest.isCompleted, @case);
    }
}
