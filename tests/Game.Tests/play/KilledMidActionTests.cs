/*
 * Tests that money and the record of why it moved never come apart on disk. Every kill test hands
 * a folder to KillPoints with three steps: setUp brings the game to the brink of the action, act
 * performs it, and read turns a folder copy into a tuple of the wallet and its matching record.
 * Pairing the two values is what exposes a half-written action, since a mixed pair matches neither
 * the state before nor the one after. The last test instead writes such a mixed state by hand and
 * checks that the next start repairs it.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;
using Xunit.Abstractions;

namespace Drovane.Game.Tests;

/// <summary>
/// A kill at any write of an action that moves value leaves the state before the action or the one after it:
/// each case copies the folder before every write the action makes and reads what a start finds in each copy.
/// </summary>
public class KilledMidActionTests(ITestOutputHelper output)
{
    /// <summary>
    /// A missing save and a currency absent from it both count as 0, so a folder copied before the
    /// wallet's first write can still be read.
    /// </summary>
    private static int Wallet(SaveStore saves, CurrencyType type = CurrencyType.Money) =>
        saves.Load<Dictionary<CurrencyType, int>?>(CurrencyManager.SaveKey, null, CurrencyManager.SaveKey)?.GetValueOrDefault(type) ?? 0;

    [Fact]
    public void Farm_collection_moves_the_store_into_the_wallet_whole()
    {
        var (dir, clock) = MapKit.MarketSave(4, 100, 300f);
        int writes = KillPoints.EachLeavesBeforeOrAfter(dir, clock,
            setUp: game =>
            {
                MapKit.OpenMap(game);
                // Game time stands still, so the store holds what was written.
                game.World.Clock.TimeScale = 0f;
                MapSceneManager.Instance!.farmPopUp.OpenPanel(FarmType.Market);
            },
            act: _ => MapSceneManager.Instance!.farmPopUp.farmPanelMoneyPart.collectButton.OnButtonPressed(),
            read: folder =>
            {
                var saves = KillPoints.SavesOnDisk(folder);
                saves.TryLoad<FarmEarningSaveData>(FarmType.Market.ToString(), out var store, FarmManager.SaveFile);
                // A missing store record reads as -1, which keeps it apart from a store that was
                // emptied to 0. Rounding stops tiny float differences from looking like a new
                // state.
                return (Money: Wallet(saves), Store: (int)MathF.Round(store?.currentCurrencyAmount ?? -1f));
            });
        output.WriteLine($"{writes} writes watched");
    }

    [Fact]
    public void Farm_upgrade_charges_exactly_when_it_climbs()
    {
        var (dir, clock) = MapKit.MarketSave(4, 50000, 0f);
        // The action asserts that the upgrade went through. A refused upgrade would leave the
        // state unchanged and the comparison would have nothing to find.
        KillPoints.EachLeavesBeforeOrAfter(dir, clock,
            setUp: game => MapKit.OpenMap(game),
            act: _ => Assert.True(FarmManager.Upgrade(FarmType.Market, FarmUpgradeType.Income), FarmManager.GetNextCurrentCostOfAnUpgrade(FarmType.Market, FarmUpgradeType.Income).value + " " + Screens.Money),
            read: folder =>
            {
                var saves = KillPoints.SavesOnDisk(folder);
                var farms = saves.Load<Dictionary<FarmType, FarmSaveData>?>(FarmManager.SaveKey, null, FarmManager.SaveFile);
                // Step is -1 when no farm data is saved. Since it is read with the wallet, money
                // gone without a higher step, or the reverse, shows up as a third state.
                return (Money: Wallet(saves), Step: farms?[FarmType.Market].currentFarmUpgradeTypeIndex[FarmUpgradeType.Income] ?? -1);
            });
    }

    [Fact]
    public void The_main_quest_reward_and_its_paid_mark_reach_the_disk_together()
    {
        var dir = QuestLists.Folder(
            QuestLists.MainQuest(500, QuestLists.Mini(QuestType.EarnCurrency, 2, xp: 1, currency: CurrencyType.Ticket), QuestLists.Mini(QuestType.GiveCoffee, 1, xp: 1)),
            QuestLists.MainQuest(0, QuestLists.Mini(QuestType.ServeMafia, 1)));
        KillPoints.EachLeavesBeforeOrAfter(dir, null,
            setUp: game =>
            {
                // These two calls complete both small quests of the first main quest: two tickets
                // earned and one coffee given.
                CurrencyManager.EarnCurrency(CurrencyType.Ticket, 2);
                QuestManager.ProgressQuest(QuestType.GiveCoffee, 1);
                Screens.OpenQuestPanel(game);
                // Every row but the last is claimed before the watch: the last claim pays the main reward.
                var rows = Screens.Panel.Parts.Where(p => p.currentProgressData is { isCompleted: true, isClaimed: false }).ToList();
                // The list was fixed by ToList before this click, and claiming its first row
                // leaves one finished row for the watched action.
                Screens.Click(game, rows[0].completeButton);
            },
            act: game =>
            {
                Screens.ClaimAll(game);
                // The reward must still be flying here, which shows that the claim set off the
                // main reward and that its animation has not ended.
                Assert.True(Screens.Panel.IsRewardFlying);
            },
            read: folder =>
            {
                var saves = KillPoints.SavesOnDisk(folder);
                var quests = saves.Load<QuestSaveData?>(QuestManager.SaveKey, null, QuestManager.SaveFile);
                // The reward counts as given in two cases: the paid mark is set, or the list has
                // already moved on to a later quest, where the mark may no longer be set.
                return (Money: Wallet(saves), Given: quests is { isRewardPaid: true } or { currentQuestIndex: > 0 });
            });
    }

    [Fact]
    public void A_free_reward_and_its_claim_reach_the_disk_together()
    {
        var clock = new FreeRewardTests.SettableClock(MapKit.Noon);
        KillPoints.EachLeavesBeforeOrAfter(TestGame.NewDataFolder(), clock,
            setUp: game => game.World.FindFirst<Rewards.TimeBasedRewardsScreenButton>()!.OnButtonClicked(),
            act: _ => UIManager.Instance!.timeBasedRewardedSystem!.claimButton.OnButtonPressed(),
            read: folder =>
            {
                var saves = KillPoints.SavesOnDisk(folder);
                var track = saves.Load<Newtonsoft.Json.Linq.JObject?>(Rewards.TimeBasedRewardedSystem.SaveKey, null);
                // Amounts of all currencies are joined into one string, so the test need not know
                // which one the reward pays. With no saved track or no count in it, Claimed is 0.
                return (Wallet: string.Join(",", Enum.GetValues<CurrencyType>().Select(t => Wallet(saves, t))), Claimed: (int?)track?["claimed_reward_count"] ?? 0);
            });
    }

    [Fact]
    public void A_level_up_reward_leaves_the_saved_rewards_as_it_reaches_the_wallet()
    {
        var dir = QuestLists.Folder(QuestLists.MainQuest(0, QuestLists.Mini(QuestType.EarnMoney, 100000)));
        KillPoints.EachLeavesBeforeOrAfter(dir, null,
            setUp: game =>
            {
                // The level-up happens during set-up and stops at the screen that waits for a tap,
                // so only the tap and what it writes are watched.
                XpManager.EarnXp(XpManager.MaxXp);
                Screens.OpenLevelUpAndWaitForTap(game);
            },
            act: game =>
            {
                Screens.TapLevelUp(game);
                Assert.False(Screens.LevelUp.IsOpened);
            },
            read: folder =>
            {
                var saves = KillPoints.SavesOnDisk(folder);
                // The saved rewards are added up across their groups, and a missing list counts as
                // 0. Money in the wallet while this sum is still above 0 would mean the reward
                // could be paid twice.
                var saved = saves.Load<List<CurrencyGroup>?>(LevelUpPanel.SaveKey, null)?.Sum(g => g.value) ?? 0;
                return (Money: Wallet(saves), Saved: saved);
            });
    }

    [Fact]
    public void A_bank_purchase_killed_halfway_is_completed_at_the_next_start_and_never_charged_twice()
    {
        const int price = 25000;
        var dir = TestGame.NewDataFolder();
        // The wallet starts at 25,500, which is 500 above the price.
        MapKit.Player(dir, 8, money: price + 500);
        KillPoints.EachLeavesBeforeOrAfter(dir, null,
            setUp: game =>
            {
                CallCenterManager.IncreaseCustomerCount(3);
                MapKit.OpenMap(game);
                var indicator = game.World.FindFirst<BankIndicator>()!;
                // The press has to wait until the indicator is open and its button enabled, up to
                // 120 frames or two seconds.
                Assert.True(game.RunUntil(() => indicator.IsOpened && indicator.buyButton.IsEnabled, maxFrames: 120));
            },
            act: game => game.World.FindFirst<BankIndicator>()!.buyButton.OnButtonPressed(),
            // What the player has once the game is back: a purchase paid for and cut short is finished by the start.
            read: folder =>
            {
                // Unlike the other cases, this one starts a game on the copy and does not just
                // read its saves, because the start itself completes an interrupted purchase.
                using var game = TestGame.StartInBank(folder);
                // The result is ignored on purpose: a copy with no purchase under way just uses up
                // the 30 frames. Without this wait, the next condition could hold before a resumed
                // purchase had begun, and the state would be read too early.
                game.RunUntil(() => BankTransitionManager.Instance!.IsBuyingBank, maxFrames: 30);
                Assert.True(game.RunUntil(() => !BankTransitionManager.Instance!.IsBuyingBank && GameSceneManager.CurrentScene.IsPlayableScene(), maxFrames: 1200));
                return (Money: Screens.Money, Bank2: BankTransitionManager.GetBankState(BankType.Bank2), Current: BankTransitionManager.GetCurrentBank());
            },
            afterSeconds: 10f);
    }

    /// <summary>
    /// The enum names are joined with an underscore, giving Bank1_TicketMachine1. The text must
    /// match the entry the tutorial saves in its top-up list.
    /// </summary>
    private static readonly string TicketMachineKey = BankType.Bank1 + "_" + BuildingType.TicketMachine1;

    [Fact]
    public void A_tutorial_top_up_and_its_record_reach_the_disk_together()
    {
        var dir = TestGame.NewDataFolder();
        TestGame.SaveTutorialLevel(dir, (int)TutorialStepType.UnlockFirstTicketMachine);
        // Nothing needs setting up, as the top-up comes by itself after loading. The watch
        // therefore runs from the start of the game with no settling time, or the writes could be
        // over before it began.
        KillPoints.EachLeavesBeforeOrAfter(dir, null,
            setUp: _ => { },
            // The step tops the wallet up a second after the bank loads.
            act: game => Assert.True(game.RunUntil(() => Screens.Money > 0, maxFrames: 180)),
            read: folder =>
            {
                var saves = KillPoints.SavesOnDisk(folder);
                // Comparing with true turns a missing list into false, the same as a list without
                // this building.
                var given = saves.Load<List<string>?>(TutorialManager.ToppedUpSaveKey, null)?.Contains(TicketMachineKey) == true;
                return (Money: Wallet(saves), Given: given);
            },
            settleSeconds: 0f, fromStart: true);
    }

    [Fact]
    public void A_top_up_recorded_but_missing_from_the_wallet_is_given_again_and_the_step_goes_on()
    {
        var dir = TestGame.NewDataFolder();
        TestGame.SaveTutorialLevel(dir, (int)TutorialStepType.UnlockFirstTicketMachine);
        var saves = MapKit.Saves(dir);
        // This builds the broken state by hand: the top-up is on record while the wallet holds 0.
        // The flush puts both on disk before the game starts from the folder.
        saves.Save(TutorialManager.ToppedUpSaveKey, new List<string> { TicketMachineKey });
        saves.Save(CurrencyManager.SaveKey, new Dictionary<CurrencyType, int> { [CurrencyType.Money] = 0 }, CurrencyManager.SaveKey);
        saves.Flush();

        using var game = TestGame.StartInBank(dir, tutorial: true);
        var zone = BuildingManager.Instance!.GetBuilding(BuildingType.TicketMachine1)!.dropZone!;
        // The expected amount comes from the zone's own rule. Single throws unless there is
        // exactly one money requirement, so a changed rule cannot quietly give a wrong price.
        int price = zone.Rule.dropZoneOpeningRequirements!.Single(r => r.currencyType == CurrencyType.Money).requestedCount;
        // The wallet began at 0, so it must come to exactly the price.
        Assert.True(game.RunUntil(() => Screens.Money == price, maxFrames: 180));
        Assert.Equal(TutorialStepType.UnlockFirstTicketMachine, TutorialManager.Instance!.CurrentStep);
        // Given again only while it is missing: a second start with the money in the wallet adds nothing.
        game.RunFor(DeferredSave.IntervalSeconds + 0.5f);
        // The first game has to end before another starts on the same folder. The using
        // declaration disposes it once more when the method ends.
        game.Dispose();
        using var again = TestGame.StartInBank(dir, tutorial: true);
        // Two seconds is longer than the one second the step waits before it tops up, so a second
        // gift would have arrived by now.
        again.RunFor(2f);
        Assert.Equal(price, Screens.Money);
    }
}
