using Drovane.Game.Bank;
using Drovane.Game.Features;
using Drovane.Game.Foundation;
using Drovane.Game.Map;

namespace Drovane.Game.Progression;

/// <summary>A quest type and the optional parts that make a quest's key.</summary>
public readonly record struct QuestKey(
    QuestType QuestType,
    BuildingType? BuildingType = null,
    BuildingUpgradeType? BuildingUpgradeType = null,
    FarmType? FarmType = null,
    FarmUpgradeType? FarmUpgradeType = null,
    StockType? StockType = null,
    BankType? BankType = null,
    CurrencyType? CurrencyType = null);

/// <summary>
/// The quest engine's entry point for gameplay reports. Until the quests themselves are in
/// place it keeps the reports it is given, so that the reporters can be followed.
/// </summary>
public sealed class QuestManager : Singleton<QuestManager>
{
    private const int KeptReports = 256;
    private static readonly List<(QuestKey Key, int Amount)> Reports = new();

    /// <summary>The latest reports of this run, oldest first.</summary>
    public static IReadOnlyList<(QuestKey Key, int Amount)> ReceivedReports => Reports;

    public static void ProgressQuest(QuestType questType, int amount,
        BuildingType? buildingType = null, BuildingUpgradeType? buildingUpgradeType = null,
        FarmType? farmType = null, FarmUpgradeType? farmUpgradeType = null, StockType? stockType = null,
        BankType? bankType = null, CurrencyType? currencyType = null)
    {
        if (Reports.Count == KeptReports) Reports.RemoveAt(0);
        Reports.Add((new QuestKey(questType, buildingType, buildingUpgradeType, farmType, farmUpgradeType, stockType, bankType, currencyType), amount));
    }

    /// <summary>A new run starts with no reports.</summary>
    public static void ClearReports() => Reports.Clear();
}
