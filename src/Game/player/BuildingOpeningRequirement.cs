using Drovane.Game.Bank;
using Drovane.Game.Foundation;

namespace Drovane.Game.Player;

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
}

/// <summary>One row of the local unlock rules.</summary>
public sealed class BuildingOpeningRequirementTypeMatcher
{
    public BuildingType buildingType;
    public BuildingOpeningRequirement buildingOpeningRequirement;
}

/// <summary>The local unlock rules of one bank's buildings.</summary>
public sealed class BuildingOpeningRequestDatas : Settings
{
    public List<BuildingOpeningRequirementTypeMatcher> buildingOpeningRequirements = new();
}
