using Drovane.Game.Bank;

namespace Drovane.Game.Zones;

/// <summary>One currency of a building's price.</summary>
public struct DropZoneOpeningRequirement
{
    public CurrencyType currencyType;
    public int requestedCount;

    public DropZoneOpeningRequirement(CurrencyType currencyType, int requestedCount)
    {
        this.currencyType = currencyType;
        this.requestedCount = requestedCount;
    }
}

/// <summary>
/// A building's unlock rule: its price and the conditions that must hold before it can be paid.
/// Handed out by value; its price list is shared, so readers do not change it.
/// </summary>
public struct BuildingOpeningRequirement
{
    public bool isDefaultUnlocked;
    public List<DropZoneOpeningRequirement> dropZoneOpeningRequirements;
    public int requiredLevel;
    public bool hasRequiredBuildingToHasWorker;
    public BuildingType requiredBuildingTypeToHasWorker;
    public bool hasRequiredBuildingToUnlockedBefore;
    public BuildingType requiredBuildingToUnlockedBefore;
    public bool hasRequiredTutorialStep;
    public bool hasRequiredCallCenterCustomerCount;
    public int requiredCallCenterCustomerCount;

    /// <summary>What would break a drop zone built from this rule: no price, a currency unknown or listed twice, an unknown required building, a number out of its range.</summary>
    public static string? FindProblem(BuildingOpeningRequirement r)
    {
        if ((RemoteRecordChecks.Missing(r.dropZoneOpeningRequirements, "drop_zone_opening_requirements")
            ?? RemoteRecordChecks.Level.Check(r.requiredLevel, "required_level")
            ?? RemoteRecordChecks.CountOrNone.Check(r.requiredCallCenterCustomerCount, "required_call_center_customer_count")
            ?? (r.hasRequiredBuildingToHasWorker ? RemoteRecordChecks.Known(r.requiredBuildingTypeToHasWorker, "required_building_type_to_has_worker") : null)
            ?? (r.hasRequiredBuildingToUnlockedBefore ? RemoteRecordChecks.Known(r.requiredBuildingToUnlockedBefore, "required_building_to_unlocked_before") : null)) is { } problem) return problem;
        var seen = new HashSet<CurrencyType>();
        foreach (var req in r.dropZoneOpeningRequirements)
            if ((RemoteRecordChecks.Known(req.currencyType, "a price") ?? RemoteRecordChecks.Once(seen, req.currencyType, "currency")
                ?? RemoteRecordChecks.Amount.Check(req.requestedCount, req.currencyType + "'s requested_count")) is { } priceProblem)
                return priceProblem;
        return null;
    }
}

/// <summary>One row of the local unlock rules.</summary>
public sealed class BuildingOpeningRequirementTypeMatcher
{
    public BuildingType buildingType;
    public BuildingOpeningRequirement buildingOpeningRequirement;

    /// <summary>The row's rule as indented JSON, for editing.</summary>
    public string CopyJson()
    {
        Normalise();
        return JsonExtensions.CopyJson(buildingOpeningRequirement);
    }

    /// <summary>Reads the rule back; unreadable text leaves the row unchanged.</summary>
    public void FetchFromJson(string json)
    {
        if (!JsonExtensions.FetchFromJson<BuildingOpeningRequirement>(json, out var rule)) return;
        buildingOpeningRequirement = rule;
        Normalise();
    }

    /// <summary>Fields whose flag is off carry no value.</summary>
    public void Normalise()
    {
        ref var r = ref buildingOpeningRequirement;
        r.dropZoneOpeningRequirements ??= new List<DropZoneOpeningRequirement>();
        if (!r.hasRequiredBuildingToHasWorker) r.requiredBuildingTypeToHasWorker = BuildingType.None;
        if (!r.hasRequiredBuildingToUnlockedBefore) r.requiredBuildingToUnlockedBefore = BuildingType.None;
        if (!r.hasRequiredCallCenterCustomerCount) r.requiredCallCenterCustomerCount = 0;
    }
}

/// <summary>The local unlock rules of one bank's buildings.</summary>
public sealed class BuildingOpeningRequestDatas : Settings
{
    public List<BuildingOpeningRequirementTypeMatcher> buildingOpeningRequirements = new();
}
