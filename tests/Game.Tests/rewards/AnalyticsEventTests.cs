/*
 * Checks the event names that AnalyticsManager builds and the channels it sends them on. A sender
 * joins five segments with colons for one channel and with underscores, cut to 40 characters, for
 * the other, and both results are kept in static lists that the tests read back. Those lists and
 * the sending lock outlive a test, so a test clears the lists before sending and releases the lock
 * in a finally block. The attribution event takes another path: it needs a running game and is
 * read back from a log file in its data folder.
 */
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Merge;
using Drovane.Game.Rewards;

namespace Drovane.Game.Tests;

public class AnalyticsEventTests
{
    // Without a bank transition manager the current bank is the first.
    public static TheoryData<string, Action, string> Senders => new()
    {
        { "unlock, one price", () => AnalyticsManager.SendBuildingUnlockEvent(BuildingType.Checkout1, [new CurrencyGroup(CurrencyType.Money, 5)]), "bank1:desk1:unlock:mny:buy" },
        { "unlock, two prices", () => AnalyticsManager.SendBuildingUnlockEvent(BuildingType.Atm2, [new CurrencyGroup(CurrencyType.Money, 5), new CurrencyGroup(CurrencyType.GoldBar, 1)]), "bank1:atm2:unlock:multiple:buy" },
        { "unlock, no price", () => AnalyticsManager.SendBuildingUnlockEvent(BuildingType.Vault, []), "bank1:vault:unlock:goldOre:buy" },
        { "farm buy", () => AnalyticsManager.SendFarmBuyEvent(FarmType.Restaurant, CurrencyType.Money), "map:b1Restoran:unlock:mny:buy" },
        { "bank buy", () => AnalyticsManager.SendBankBuyEvent(BankType.Bank2), "map:bank2:unlock:both:buy" },
        { "mafia", () => AnalyticsManager.SendMafiaEvent(BasicEventType.Start), "bank1:laundry:mafia:null:start" },
        { "coffee given", () => AnalyticsManager.SendCoffeeEvent(true), "bank1:coffee:null:null:given" },
        { "coffee wanted", () => AnalyticsManager.SendCoffeeEvent(false), "bank1:coffee:null:null:wanted" },
        { "level up", () => AnalyticsManager.SendLevelUpEvent(3), "progress:level3:null:null:complete" },
        { "building upgrade", () => AnalyticsManager.SendBuildingUpgradeEvent(BuildingType.Checkout1, BuildingUpgradeType.WorkerWorkDuration, 4, CurrencyType.Rewarded), "bank1:desk1Speed:upgrade:rwr:lv4" },
        { "worker hired", () => AnalyticsManager.SendBuildingUpgradeEvent(BuildingType.NewCallDesk1, BuildingUpgradeType.BuyWorker, 9, CurrencyType.Money), "bank1:call1Worker:upgrade:mny:noLv" },
        { "farm upgrade", () => AnalyticsManager.SendFarmUpgradeEvent(FarmType.Market, FarmUpgradeType.Income, 2, CurrencyType.Money), "map:b1MarketIncome:farmUp:mny:lv2" },
        { "global upgrade", () => AnalyticsManager.SendGlobalUpgradeEvent(7, CurrencyType.Ticket), "bank1:lv7:globalUpgrade:tkt:complete" },
        { "quest", () => AnalyticsManager.SendQuestEvent(12, BankType.Bank3), "bank3:quest12:null:null:complete" },
        { "invest", () => AnalyticsManager.SendInvestStockEvent(StockType.Fruit, CurrencyType.Money), "bank1:stock2:stockMarket:mny:invested" },
        { "collect", () => AnalyticsManager.SendCollectStockEvent(StockType.Chabel, CurrencyType.Money), "bank1:stock5:stockMarket:mny:collected" },
        { "vip", () => AnalyticsManager.SendPrivateBankEvent(BasicEventType.Taken), "bank1:vipRoom:customer:null:taken" },
        { "stock booster shown", () => AnalyticsManager.SendStockRewardedEvent(StockType.TipTop, BasicEventType.Show), "bank1:stock1:booster:null:show" },
        { "stock booster bought", () => AnalyticsManager.SendStockRewardedEvent(StockType.TipTop, BasicEventType.Buy), "bank1:stock1:booster:rwr:buy" },
        { "vip time", () => AnalyticsManager.SendPrivateRoomBuyRewardedEvent(), "bank1:vipTime:booster:rwr:buy" },
        { "crafter", () => AnalyticsManager.SendCrafterBuyRewardedEvent(), "bank1:crafter:booster:rwr:buy" },
        { "double reward bought", () => AnalyticsManager.SendDoubleRewardBuyEvent(BasicEventType.Buy), "bank1:doubleReward:booster:rwr:buy" },
        { "double reward skipped", () => AnalyticsManager.SendDoubleRewardBuyEvent(BasicEventType.Skip), "bank1:doubleReward:booster:null:skip" },
        { "free time reward", () => AnalyticsManager.SendTimeBasedRewardEvent(false, 0), "bank1:timeReward1:booster:free:buy" },
        { "ad time reward", () => AnalyticsManager.SendTimeBasedRewardEvent(true, 4), "bank1:timeReward5:booster:rwr:buy" },
        { "ball slot", () => AnalyticsManager.SendBuyDigiBallSlotEvent(2, CurrencyType.DigiMoney), "bank1:digiSlot2:unlock:dmny:buy" },
        { "digi upgrade", () => AnalyticsManager.SendDigiUpgradeEvent(DigiUpgradeType.DropInterval, CurrencyType.DigiMoney, 3), "bank1:digiTime:upgrade:dmny:lv3" },
        { "digi booster", () => AnalyticsManager.SendDigiBoosterEvent(DigiBoosterType.EarnMoneyMult, CurrencyType.Rewarded), "bank1:digixMoney:booster:rwr:buy" },
        { "digi adder", () => AnalyticsManager.SendAddDigiRewardedEvent(CurrencyType.Ticket, DigiType.Multiplier), "bank1:digiMultiplier:booster:tkt:buy" },
        { "digi number", () => AnalyticsManager.SendAddDigiNumberEvent(CurrencyType.DigiMoney, 6), "bank1:digi:addNumber:dmny:lv6" },
        { "digi available", () => AnalyticsManager.SendDigiSystemMadeAvailableEvent(), "bank1:digi:unlock:null:noLv" },
        { "digi box", () => AnalyticsManager.SendBuyInventoryDigiSlotEvent(1, CurrencyType.DigiMoney), "bank1:digiBox1:unlock:dmny:buy" },
        { "rewarded without currency", () => AnalyticsManager.SendRewardedEvent(RewardedType.GoldCase, BasicEventType.Show, null, RewardedPlaceType.Offer), "bank1:goldPile:offer:null:show" },
        { "rewarded with tickets", () => AnalyticsManager.SendRewardedEvent(RewardedType.AddDigiNumber, BasicEventType.Buy, CurrencyType.Ticket, RewardedPlaceType.MergeDigi), "bank1:digiNewNumber:digiNewMrg:tkt:buy" },
        { "auto farm", () => AnalyticsManager.SendAutoFarmRewardedEvent(), "bank1:autoFarm:booster:rwr:buy" },
    };

    /// <summary>
    /// Some rows of the table pin rules that are easy to break. A single price gives its own short
    /// name, several give multiple and none gives goldOre. Time rewards count from 0 but are named
    /// from 1, so index 4 becomes timeReward5, while ball slot 2 stays digiSlot2. Hiring a worker
    /// reports noLv even though level 9 is passed, and a missing currency is written as null.
    /// </summary>
    [Theory]
    [MemberData(nameof(Senders))]
    public void Each_sender_writes_its_five_segments_on_both_channels(string what, Action send, string ga)
    {
        // The lists are static and may still hold events from an earlier test, which would spoil
        // the count and the look at index 0.
        AnalyticsManager.ClearSentEvents();
        send();
        // The row's name is the failure message, since the delegate itself would not tell which
        // sender was wrong.
        Assert.True(AnalyticsManager.SentGaEvents.Count == 1, what);
        Assert.Equal(ga, AnalyticsManager.SentGaEvents[0]);
        var fb = ga.Replace(':', '_');
        // The expected name follows the same cut as the sender. The longest rows have 38
        // characters, so none is shortened here and the cut itself is proved by the next test.
        Assert.Equal(fb.Length > 40 ? fb[..40] : fb, AnalyticsManager.SentFbEvents[0]);
    }

    [Fact]
    public void A_long_app_analytics_name_is_cut_to_40_characters_and_the_game_analytics_id_is_not()
    {
        string[] segments = ["bank1", "digiNewNumberdigiNewNumber", "digiAddClick", "rwr", "complete"];
        Assert.Equal("bank1:digiNewNumberdigiNewNumber:digiAddClick:rwr:complete", AnalyticsManager.BuildEventSegmentGa(segments));
        // The first two segments and their separators take 33 characters, which leaves 7 for
        // digiAdd. Click and the last two segments are lost, while the colon form keeps all 58
        // characters.
        Assert.Equal("bank1_digiNewNumberdigiNewNumber_digiAdd", AnalyticsManager.BuildEventSegmentFb(segments));
    }

    [Fact]
    public void While_sending_is_locked_nothing_leaves_and_nothing_is_queued()
    {
        AnalyticsManager.ClearSentEvents();
        // The lock is static, so the finally block must release it even when a send throws.
        // Otherwise later tests would send nothing.
        AnalyticsManager.IsEventSendingLocked = true;
        try
        {
            AnalyticsManager.SendCoffeeEvent(true);
            // A raw name bypasses the segment builders, so this shows that the lock covers that
            // way in as well.
            AnalyticsManager.SendEvent("raw");
        }
        finally
        {
            AnalyticsManager.IsEventSendingLocked = false;
        }
        // Sent after the lock is released. If the locked events had been queued instead of
        // dropped, they would show up in the list beside this one.
        AnalyticsManager.SendLevelUpEvent(2);
        Assert.Equal(["progress:level2:null:null:complete"], AnalyticsManager.SentGaEvents);
    }

    /// <summary>
    /// Old and new call desks share the texts call1 to call4 by number, so reports do not tell the
    /// two kinds apart. A number cast to the enum that has no text gives none and does not throw.
    /// </summary>
    [Theory]
    [InlineData(BuildingType.CallDesk1, "call1")]
    [InlineData(BuildingType.NewCallDesk4, "call4")]
    [InlineData((BuildingType)99, "none")]
    public void Building_texts_share_between_old_and_new_desks_and_unknown_values_fall_back(BuildingType type, string text) =>
        Assert.Equal(text, type.ConvertToEventString());

    /// <summary>
    /// Bank4 gets the same text as an unknown value, so code that reads these names cannot
    /// recognise it.
    /// </summary>
    [Theory]
    [InlineData(BankType.Bank4, "none")]
    [InlineData(BankType.Bank2, "bank2")]
    public void The_fourth_bank_has_no_text_of_its_own(BankType bank, string text) => Assert.Equal(text, bank.ConvertToEventString());

    /// <summary>
    /// The first part keeps its case and each later part gets a capital. A doubled underscore adds
    /// nothing, so a__b becomes aB, and an empty text stays empty.
    /// </summary>
    [Theory]
    [InlineData("digi_new_number", "digiNewNumber")]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData("a__b", "aB")]
    public void Snake_case_turns_camel_case(string snake, string camel) => Assert.Equal(camel, AnalyticExtensions.ConvertToCamelCase(snake));

    [Fact]
    public void An_attribution_event_reaches_the_attribution_service_by_its_token_unless_sending_is_locked()
    {
        // The attribution log is written to the game's data folder, so this test needs a started
        // game, unlike the others.
        using var game = Support.TestGame.StartInBank();
        AnalyticsManager.IsEventSendingLocked = true;
        try
        {
            AnalyticsManager.SendAdjustEvent("locked1");
        }
        finally
        {
            AnalyticsManager.IsEventSendingLocked = false;
        }
        AnalyticsManager.SendAdjustEvent("abc123");
        // The file is read here, after both sends. Each line is one JSON object, and lines of
        // other types are filtered out so that only event tokens are compared. The locked token
        // must be absent, not merely late.
        var log = File.ReadAllLines(Path.Combine(game.DataDirectory, TalpexSdk.Platform.AttributionSdk.LogFileName))
            .Select(Newtonsoft.Json.Linq.JObject.Parse).Where(o => (string?)o["type"] == "event").Select(o => (string?)o["token"]);
        Assert.Equal(["abc123"], log);
    }
}
