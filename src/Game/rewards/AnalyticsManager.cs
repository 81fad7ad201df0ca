using Drovane.Game.Bank;
using Drovane.Game.Foundation;
using Drovane.Game.Map;

namespace Drovane.Game.Rewards;

/// <summary>
/// The game's design events: five segments each. Until the analytics services are wired,
/// events are kept in order so that their senders can be followed.
/// </summary>
public enum BasicEventType
{
    Buy = 0,
    Skip = 1,
}

public static class AnalyticsManager
{
    private static readonly List<string[]> Sent = new();

    public static IReadOnlyList<string[]> SentEvents => Sent;

    public static void ClearSentEvents() => Sent.Clear();

    public static void SendBuildingUnlockEvent(BuildingType buildingType, IReadOnlyList<CurrencyGroup> price)
    {
        string currency = price.Count >= 2 ? "multiple" : price.Count == 1 ? price[0].currencyType.GetEnumMemberValue() : "null";
        Send(CurrentBank, buildingType.GetEnumMemberValue(), "unlock", currency, "buy");
    }

    public static void SendCoffeeEvent(bool isGiven) =>
        Send(CurrentBank, "coffee", "null", "null", isGiven ? "given" : "wanted");

    public static void SendGlobalUpgradeEvent(int level, CurrencyType currencyType) =>
        Send(CurrentBank, "lv" + level, "globalUpgrade", currencyType.GetEnumMemberValue(), "complete");

    /// <summary>A building upgrade bought; a hired worker has no level to report.</summary>
    public static void SendBuildingUpgradeEvent(BuildingType buildingType, BuildingUpgradeType upgradeType, int level, CurrencyType currencyType) =>
        Send(CurrentBank, buildingType.GetEnumMemberValue() + upgradeType.GetEnumMemberValue(), "upgrade", currencyType.GetEnumMemberValue(),
            upgradeType == BuildingUpgradeType.BuyWorker ? "noLv" : "lv" + level);

    public static void SendCrafterBuyRewardedEvent() => Send(CurrentBank, "crafter", "booster", "rwr", "buy");

    public static void SendLevelUpEvent(int level) =>
        Send("progress", string.Format("{0}{1}", "level", level), "null", "null", "complete");

    /// <summary>A main quest finished: its ordinal within its bank's section.</summary>
    public static void SendQuestEvent(int questOrdinal, BankType bank) =>
        Send(bank.GetEnumMemberValue(), "quest" + questOrdinal, "null", "null", "complete");

    /// <summary>The level-up rewards taken plainly (skip) or doubled by an ad (buy).</summary>
    public static void SendDoubleRewardBuyEvent(BasicEventType eventType) =>
        Send(CurrentBank, "levelUpReward", "double", "rewarded", eventType == BasicEventType.Buy ? "buy" : "skip");

    public static void SendBankBuyEvent(BankType bankType) =>
        Send(CurrentBank, bankType.GetEnumMemberValue(), "bank", "null", "buy");

    public static void SendFarmBuyEvent(FarmType farmType, CurrencyType currencyType) =>
        Send(CurrentBank, farmType.GetEnumMemberValue(), "farm", currencyType.GetEnumMemberValue(), "buy");

    public static void SendFarmUpgradeEvent(FarmType farmType, FarmUpgradeType upgradeType, int level, CurrencyType currencyType) =>
        Send(CurrentBank, farmType.GetEnumMemberValue() + upgradeType.GetEnumMemberValue(), "upgrade", currencyType.GetEnumMemberValue(), "lv" + level);

    public static void SendAutoFarmRewardedEvent() =>
        Send(CurrentBank, "autoFarm", "booster", "rwr", "buy");

    private static string CurrentBank => BankTransitionManager.GetCurrentBank().GetEnumMemberValue();

    private const int KeptEvents = 256;

    private static void Send(string s1, string s2, string s3, string s4, string s5)
    {
        if (Sent.Count == KeptEvents) Sent.RemoveAt(0);
        Sent.Add([s1, s2, s3, s4, s5]);
    }
}
