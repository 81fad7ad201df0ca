/*
 * Tests the old call desks in a running game, with either the player or a hired worker making the
 * calls. A test buys or preloads a desk, seats the player or hires a worker, and steps frames
 * until enough calls are reported. MakeCalls counts every call, while GetClients and CustomerCount
 * count the successful ones, so comparing them shows the success rate. Chance is tested with
 * ranges wide enough for random draws and with exact numbers where the outcome is certain. Tests
 * that span two runs share a data folder and flush the stores before the first game ends.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using static Drovane.Game.Tests.Support.CallCenterKit;

namespace Drovane.Game.Tests;

/// <summary>The old call desks: calls drawn against their chance, workers, and the copies to their twins.</summary>
[RunsLong]
public class OldCallDeskTests
{
    /// <summary>The player's chance, how many calls; the fewest and most customers they may make.</summary>
    [Theory]
    [InlineData(0, 20, 0, 0)]
    [InlineData(100, 20, 20, 20)]
    [InlineData(50, 40, 12, 28)]
    [InlineData(10, 40, 1, 10)]
    public void Each_call_the_player_makes_succeeds_by_the_players_chance_and_counts_as_a_call_either_way(int rate, int calls, int fewest, int most)
    {
        // The raw string needs three braces around an inserted value, so the JSON braces can stand
        // as they are. Of the five closing braces, three end the insertion and two close the
        // objects.
        using var game = StartWithBought($$$"""{"old_call_center_configs": {"player_call_success_rate": {{{rate}}}}}""", BuildingType.CallDesk1);
        var desk = Building<OldCallDesk>(BuildingType.CallDesk1);
        SitAt(desk, game);
        Assert.True(GlobalObjectManager.Player!.playerSpecificModelHandler!.phone!.ActiveSelf);
        // The limit grows with the number of calls, 160 frames for each, so 20 calls may take up
        // to 3200 frames.
        Assert.True(game.RunUntil(() => Reported(QuestType.MakeCalls) >= calls, maxFrames: calls * 160));
        int made = CallCenterManager.CustomerCount;
        // At 50 percent, 40 calls average 20 customers and 12 to 28 are accepted; at 10 percent
        // they average 4 and 1 to 10 are accepted.
        Assert.InRange(made, fewest, most);
        Assert.Equal(made, Reported(QuestType.GetClients));
        var colors = desk.circleFiller!.circleFillerColors;
        // The ring's final sprite shows the result of the last call, which is known beforehand
        // only when the chance is 0 or 100.
        if (rate == 0) Assert.Equal(colors.redSprite, desk.circleFiller.fillCompleteSprite);
        if (rate == 100) Assert.Equal(colors.greenSprite, desk.circleFiller.fillCompleteSprite);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(49, 0)]
    [InlineData(50, 50)]
    [InlineData(100, 100)]
    [InlineData(150, 100)]
    public void The_draw_is_a_whole_number_below_one_hundred_that_succeeds_below_the_chance(int chance, int percentExpected)
    {
        using var game = Start();
        int wins = 0;
        for (int i = 0; i < 1000; i++) if (OldCallDesk.DrawCall(chance, game.World)) wins++;
        // At 0 or below and at 100 or above the result is certain, so exactly 0 or 1000 wins are
        // required. A chance of 49 passes the first half of the condition but not the second, so
        // it is checked against 430 to 550 wins.
        if (percentExpected is 0 or 100 && chance is <= 0 or >= 100) Assert.Equal(percentExpected * 10, wins);
        else Assert.InRange(wins, chance * 10 - 60, chance * 10 + 60);
    }

    [Fact]
    public void A_desk_marked_to_succeed_makes_a_customer_of_every_call_whatever_the_chance()
    {
        using var game = StartWithBought("""{"old_call_center_configs": {"player_call_success_rate": 0}}""", BuildingType.CallDesk1);
        var desk = Building<OldCallDesk>(BuildingType.CallDesk1);
        // With a configured chance of 0, any customer must come from this flag. It holds for all
        // the calls made here, not just for the first one.
        desk.successNextCustomer = true;
        SitAt(desk, game);
        Assert.True(game.RunUntil(() => Reported(QuestType.MakeCalls) >= 3, maxFrames: 600));
        Assert.Equal(Reported(QuestType.MakeCalls), CallCenterManager.CustomerCount);
    }

    [Fact]
    public void Standing_up_ends_the_call_and_a_hired_worker_keeps_the_desk_calling_for_good()
    {
        using var game = StartWithBought(null, BuildingType.CallDesk1);
        var desk = Building<OldCallDesk>(BuildingType.CallDesk1);
        var player = GlobalObjectManager.Player!;
        SitAt(desk, game);
        Assert.True(CallCenterManager.Instance!.IsAnyActiveCallingHappensRn);
        // The animator keeps the building animation as a float parameter, so the enum value is
        // cast before the comparison.
        Assert.Equal((float)BuildingAnimationType.CallDesk, player.PlayerAnimatorController!.animator!.GetFloat("BuildingAnimationType"));
        StandUp(game);
        Assert.False(desk.isWorking);
        Assert.False(CallCenterManager.Instance.IsAnyActiveCallingHappensRn);
        Assert.False(desk.circleFiller!.IsOpened);
        Assert.False(player.playerSpecificModelHandler!.phone!.ActiveSelf);
        Assert.Equal((float)BuildingAnimationType.None, player.PlayerAnimatorController.animator.GetFloat("BuildingAnimationType"));

        Hire(BuildingType.CallDesk1);
        // Hiring sets the desk working at once, with nobody sitting at it.
        Assert.True(desk.isWorking);
        // The same stop that ends the player's work must have no effect on a desk with a worker.
        desk.StopMachine();
        Assert.True(desk.isWorking);
        Assert.True(desk.CallDeskWorkerAnimator!.animator!.GetBool("IsCalling"));
        game.RunFor(30f);
        Assert.True(Reported(QuestType.MakeCalls) >= 5);
    }

    [Fact]
    public void A_hired_worker_calls_by_the_desks_success_rate_ladder_from_the_start_of_the_next_run()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = Start(dir: dir))
        {
            var desk = Building<OldCallDesk>(BuildingType.CallDesk1);
            // The desk is bought before the worker is hired, and the upgrade comes last, so that
            // the rate checked below is one step up the ladder.
            Buy(game, desk);
            Hire(BuildingType.CallDesk1);
            BuildingUpgradeManager.MakeUpgrade(BuildingType.CallDesk1, BuildingUpgradeType.SuccessRatePercentage);
            Assert.Equal((int)BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(BuildingType.CallDesk1, BuildingUpgradeType.SuccessRatePercentage), desk.WorkerSuccessRate);
            // Writes the purchase, the worker and the upgrade out, since the second game knows of
            // them only through the data folder.
            game.World.FlushStores();
        }
        using (var game = Start(dir: dir))
        {
            var desk = Building<OldCallDesk>(BuildingType.CallDesk1);
            Assert.True(desk.hasWorker);
            Assert.True(desk.isWorking);
            Assert.Equal((int)BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(BuildingType.CallDesk1, BuildingUpgradeType.SuccessRatePercentage), desk.WorkerSuccessRate);
            // With a worker at the desk, the rate in force is the worker's and not the player's.
            Assert.Equal(desk.WorkerSuccessRate, desk.CurrentSuccessRate);
            // The ring sets itself up closed at its first frame; the working desk shows it all the same.
            game.RunFor(0.5f);
            Assert.True(desk.circleFiller!.IsOpened);
        }
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_desk_without_a_success_rate_ladder_gives_its_worker_the_default_chance_so_not_every_call_fails()
    {
        // The ladder offers only the worker and the work duration. Leaving out the success rate is
        // the point of the test.
        const string ladder = """[{"building_upgrade_type": "buy_worker", "default_value": 0, "cost_values": [{"cost": {"currency_type": "money", "value": 250}, "value": 1}]}, {"building_upgrade_type": "worker_work_duration", "default_value": 1}]""";
        var remote = new Dictionary<string, object> { ["bank_1xcall_desk_1xbuilding_upgrades"] = Newtonsoft.Json.Linq.JToken.Parse(ladder) };
        using var game = Start(more: remote);
        // Makes sure that the remote ladder is in use; otherwise the check of the default rate
        // would prove nothing.
        Assert.DoesNotContain(BuildingUpgradeType.SuccessRatePercentage, BuildingUpgradeManager.GetUpgradeTypesForBuilding(BuildingType.CallDesk1)!);
        var desk = Building<OldCallDesk>(BuildingType.CallDesk1);
        Assert.Equal(OldCallDesk.DefaultWorkerSuccessRate, desk.WorkerSuccessRate);
        Buy(game, desk);
        Hire(BuildingType.CallDesk1);
        Assert.True(game.RunUntil(() => Reported(QuestType.MakeCalls) >= 40, maxFrames: 60 * 60));
        // Out of some forty calls, 3 to 20 customers leave room for chance, while the lower end
        // rules out a rate of zero.
        Assert.InRange(CallCenterManager.CustomerCount, 3, 20);
    }

    [Fact]
    public void Buying_a_desk_buys_its_twin_and_its_upgrades_go_to_the_twin_once_without_coming_back()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = Start(dir: dir))
        {
            var desk = Building<OldCallDesk>(BuildingType.CallDesk1);
            // Clears earlier reports, so that the two unlock counts below come from this purchase
            // alone.
            QuestManager.ClearReports();
            Buy(game, desk);
            Assert.Equal(1, Reported(QuestType.Unlock, BuildingType.CallDesk1));
            Assert.Equal(1, Reported(QuestType.Unlock, BuildingType.NewCallDesk1));
            Assert.True(SaveManager.LoadDropZoneProgression(BuildingType.NewCallDesk1, CurrencyType.Money).isRequirementCompleted);

            // Both levels are noted before the upgrade, because the two desks use different types:
            // a success rate step on the old desk becomes a folder capacity step on its twin.
            int capacity = BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(BuildingType.NewCallDesk1, BuildingUpgradeType.FolderCapacity);
            int rate = BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(BuildingType.CallDesk1, BuildingUpgradeType.SuccessRatePercentage);
            BuildingUpgradeManager.MakeUpgrade(BuildingType.CallDesk1, BuildingUpgradeType.SuccessRatePercentage);
            // Exactly one step up. If the twin passed the upgrade back, this level would rise
            // twice.
            Assert.Equal(rate + 1, BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(BuildingType.CallDesk1, BuildingUpgradeType.SuccessRatePercentage));
            Assert.Equal(capacity + 1, BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(BuildingType.NewCallDesk1, BuildingUpgradeType.FolderCapacity));
            BuildingUpgradeManager.MakeUpgrade(BuildingType.CallDesk1, BuildingUpgradeType.BuyWorker);
            Assert.Equal(1, BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(BuildingType.NewCallDesk1, BuildingUpgradeType.BuyWorker));
            Assert.Equal(1, BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(BuildingType.CallDesk1, BuildingUpgradeType.BuyWorker));
            game.World.FlushStores();
        }
        // Started with the new call center, on the same data folder. The twin has to come up
        // unlocked and with a worker, though neither was bought on it directly.
        using (var game = Start(CallCenterKit.NewCallCenter, dir: dir))
        {
            var twin = Building<NewCallDesk>(BuildingType.NewCallDesk1);
            Assert.True(twin.IsUnlocked);
            Assert.True(twin.hasWorker);
        }
        Directory.Delete(dir, recursive: true);
    }
}
