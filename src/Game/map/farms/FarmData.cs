
namespace Drovane.Game.Map;

public sealed class FarmUpgradeCostValueTypeMatcher
{
    public FarmUpgradeType farmUpgradeType;
    public List<UpgradeCostValue> costValues = new();
}

/// <summary>One star tier: a ladder per upgrade type, listed in the same order in every tier.</summary>
public sealed class FarmCostValuesContainer
{
    public List<FarmUpgradeCostValueTypeMatcher> farmUpgradeCostValueTypes = new();
}

/// <summary>The value of an upgrade before its first purchase.</summary>
public sealed class FarmSingleUpgradeValueContainer
{
    public FarmUpgradeType farmUpgradeType;
    public float value;
}

public sealed class FarmData
{
    public CurrencyType currencyToEarn = CurrencyType.Money;
    public List<FarmCostValuesContainer> farmCostValuesContainer = new();
    public List<FarmSingleUpgradeValueContainer> defaultValues = new();
}

/// <summary>A farm's configuration: what it earns, its ladders, price and requirements.</summary>
public sealed class FarmBuildingData
{
    public FarmType farmType;
    public FarmData farmData = new();
    public CurrencyGroup unlockingCost = new();
    public int requiredCallCenterCustomerCountToUnlock;
    public int requiredLevelToUnlock;

    /// <summary>What would break a farm: no tier, an unknown type or currency, a value out of range, a default for a type tier 0 lacks.</summary>
    public static string? FindProblem(FarmBuildingData? data)
    {
        if (data is null) return "the farm is missing";
        string what = "farm " + data.farmType;
        if ((RemoteRecordChecks.Known(data.farmType, "a farm") ?? RemoteRecordChecks.Missing(data.farmData, what + "'s data")
            ?? RemoteRecordChecks.Known(data.farmData!.currencyToEarn, what + "'s currency")
            ?? RemoteRecordChecks.Price(data.unlockingCost, what)
            ?? RemoteRecordChecks.CountOrNone.Check(data.requiredCallCenterCustomerCountToUnlock, what + "'s customers")
            ?? RemoteRecordChecks.Level.Check(data.requiredLevelToUnlock, what + "'s level")
            ?? RemoteRecordChecks.Missing(data.farmData.farmCostValuesContainer, what + "'s tiers")
            ?? RemoteRecordChecks.Missing(data.farmData.defaultValues, what + "'s defaults")) is { } problem)
            return problem;
        var tiers = data.farmData.farmCostValuesContainer;
        if (tiers.Count == 0) return what + " has no tier";
        for (int i = 0; i < tiers.Count; i++)
        {
            string tier = $"{what}'s tier {i + 1}";
            if (tiers[i]?.farmUpgradeCostValueTypes is not { } ladders) return tier + " is missing";
            var seen = new HashSet<FarmUpgradeType>();
            foreach (var ladder in ladders)
            {
                if ((RemoteRecordChecks.Missing(ladder, tier + "'s ladder") ?? RemoteRecordChecks.Known(ladder!.farmUpgradeType, tier + "'s upgrade")
                    ?? RemoteRecordChecks.Once(seen, ladder.farmUpgradeType, tier + "'s upgrade")
                    ?? RemoteRecordChecks.Missing(ladder.costValues, tier + "'s steps")) is { } ladderProblem)
                    return ladderProblem;
                foreach (var step in ladder.costValues)
                    if (RemoteRecordChecks.Step(step, FarmValue, tier + "'s step") is { } stepProblem) return stepProblem;
            }
        }
        foreach (var value in data.farmData.defaultValues)
        {
            if (value is null) return what + "'s default is missing";
            if (!tiers[0].farmUpgradeCostValueTypes.Exists(l => l.farmUpgradeType == value.farmUpgradeType))
                return $"{what}'s default names {value.farmUpgradeType}, which its first tier lacks";
            if (FarmValue.Check(value.value, what + "'s default") is { } valueProblem) return valueProblem;
        }
        return null;
    }

    /// <summary>A capacity in currency units or an income per minute.</summary>
    public static readonly RemoteRange FarmValue = RemoteRange.From(0, RemoteRecordChecks.MaxMoneyCapacity);
}

/// <summary>The local farm table.</summary>
public sealed class FarmSettings : Settings
{
    public List<FarmBuildingData> farmBuildingsData = new();

    public static FarmSettings LoadDefaults() => GameData.Load<FarmSettings>("farms.json");
}

/// <summary>A farm's configuration as the manager reads it: one ladder map per star tier, each ladder with its position 0.</summary>
public sealed class MappedFarmData
{
    public CurrencyType currencyToEarn;
    public CurrencyGroup unlockingCost = new();
    public int requiredLevelToUnlock;
    public int requiredCallCenterCustomerCountToUnlock;
    public List<Dictionary<FarmUpgradeType, List<UpgradeCostValue>>> farmData = new();
}

/// <summary>A farm's saved progress.</summary>
public sealed class FarmSaveData
{
    public int currentStarIndex;
    public FarmState farmState;
    public Dictionary<FarmUpgradeType, int> currentFarmUpgradeTypeIndex = new();
    public bool isCompleted;

    /// <summary>When the store is expected to be full, in UTC; the largest date when never.</summary>
    public DateTime estimatedCompleteTime = DateTime.MaxValue;
}

/// <summary>A farm's store as last written, and when (UTC).</summary>
public sealed class FarmEarningSaveData
{
    public float currentCurrencyAmount;
    public DateTime exitTime;
}

/// <summary>The arithmetic of a farm's store over time, shared by the map's farms and the booster.</summary>
public static class FarmEarnings
{
    /// <summary>
    /// The store after <paramref name="elapsed"/> of earning at <paramref name="ratePerMinute"/>: time never runs
    /// backwards, and no span counts beyond the time the store takes to fill, so no clock change adds more than
    /// a full store. Without room (capacity 0 or less) nothing is earned and nothing is kept.
    /// </summary>
    public static float Accrue(float store, float capacity, float ratePerMinute, TimeSpan elapsed)
    {
        if (capacity <= 0f) return 0f;
        store = Math.Clamp(store, 0f, capacity);
        if (ratePerMinute <= 0f || elapsed <= TimeSpan.Zero) return store;
        double fillMinutes = (capacity - store) / (double)ratePerMinute;
        double minutes = Math.Min(elapsed.TotalMinutes, fillMinutes);
        return (float)Math.Min(capacity, store + minutes * ratePerMinute);
    }

    /// <summary>
    /// A saved time as UTC: the save store hands times back in the machine's zone, and an unmarked one was
    /// written as UTC. The largest date stays the largest ("never").
    /// </summary>
    public static DateTime AsUtc(DateTime time)
    {
        if (time >= DateTime.MaxValue.AddDays(-2)) return DateTime.MaxValue;
        return time.Kind switch
        {
            DateTimeKind.Local => time.ToUniversalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(time, DateTimeKind.Utc),
            _ => time,
        };
    }

    /// <summary>When a store is expected to be full: now when it is, never when it does not grow.</summary>
    public static DateTime EstimateFull(DateTime now, float store, float capacity, float ratePerMinute)
    {
        if (capacity > 0f && store >= capacity) return now;
        if (ratePerMinute <= 0f || capacity <= 0f) return DateTime.MaxValue;
        double minutes = (capacity - store) / (double)ratePerMinute;
        return minutes >= (DateTime.MaxValue - now).TotalMinutes ? DateTime.MaxValue : now.AddMinutes(minutes);
    }
}
