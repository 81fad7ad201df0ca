using Drovane.Game.Bank;

namespace Drovane.Game.Map;

/// <summary>A bank on the map only moves forward: unavailable, then available, then bought.</summary>
public enum BankState
{
    UnAvailable = 0,
    Available = 1,
    Bought = 2,
}

/// <summary>The saved states of the banks and the bank being played.</summary>
public struct BankTransitionSaveData
{
    public Dictionary<BankType, BankState> currentBankStates;
    public BankType currentBank;

    /// <summary>A bank whose price has been charged and whose purchase has not been completed yet.</summary>
    public BankType? bankPaidFor;

    public static BankTransitionSaveData CreateDefault() => new()
    {
        currentBankStates = new Dictionary<BankType, BankState>
        {
            [BankType.Bank1] = BankState.Bought,
            [BankType.Bank2] = BankState.UnAvailable,
            [BankType.Bank3] = BankState.UnAvailable,
            [BankType.Bank4] = BankState.UnAvailable,
        },
        currentBank = BankType.Bank1,
    };
}

/// <summary>One currency of a bank's price: a fixed value, or the wallet's capacity for it at the moment it is shown.</summary>
public struct CapacityConditionedCostGroup
{
    public CurrencyType currencyType;
    public bool useMaxCapacityAsValue;
    public int value;

    public readonly int CurrentValue => useMaxCapacityAsValue ? CurrencyManager.GetMaxCapacityAmount(currencyType) : value;
}

/// <summary>When a bank becomes available, what its buy button needs, and its price.</summary>
public struct BankOpeningData
{
    public int requiredLevelToBeAvailable;
    public int requiredCallCenterCustomerToBeAvailable;
    public List<CapacityConditionedCostGroup> capacityConditionedCostGroups;

    /// <summary>The price as it stands now, one group per currency in order.</summary>
    public readonly List<CurrencyGroup> CurrentPrice()
    {
        var price = new List<CurrencyGroup>();
        if (capacityConditionedCostGroups is null) return price;
        foreach (var group in capacityConditionedCostGroups) price.Add(new CurrencyGroup(group.currencyType, group.CurrentValue));
        return price;
    }
}

public struct BankOpeningDataMatcher
{
    public BankType bankType;
    public BankOpeningData bankOpeningData;
}

/// <summary>The local default opening rules and prices of the banks.</summary>
public sealed class LocalBankTransitionData : Settings
{
    public List<BankOpeningDataMatcher> bankOpeningDatas = new();

    public static LocalBankTransitionData LoadDefaults() => GameData.Load<LocalBankTransitionData>("bank_transition.json");

    /// <summary>What would break the opening list: a bank listed twice, an unknown bank or currency, a value out of range.</summary>
    public static string? FindProblem(List<BankOpeningDataMatcher> list)
    {
        if (list is null) return "the list is missing";
        var seen = new HashSet<BankType>();
        foreach (var entry in list)
        {
            string what = "bank " + entry.bankType;
            if ((RemoteRecordChecks.Known(entry.bankType, "a bank") ?? RemoteRecordChecks.Once(seen, entry.bankType, "bank")
                ?? RemoteRecordChecks.Level.Check(entry.bankOpeningData.requiredLevelToBeAvailable, what + "'s level")
                ?? RemoteRecordChecks.CountOrNone.Check(entry.bankOpeningData.requiredCallCenterCustomerToBeAvailable, what + "'s customers")
                ?? RemoteRecordChecks.Missing(entry.bankOpeningData.capacityConditionedCostGroups, what + "'s price")) is { } problem)
                return problem;
            foreach (var cost in entry.bankOpeningData.capacityConditionedCostGroups!)
            {
                if (RemoteRecordChecks.Known(cost.currencyType, what + "'s currency") is { } currency) return currency;
                if (!cost.useMaxCapacityAsValue && RemoteRecordChecks.Amount.Check(cost.value, what + "'s price") is { } amount) return amount;
            }
        }
        return null;
    }
}
