using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;

namespace Drovane.Game.Run;

/// <summary>The current bank's buildings by type, their display names and their local unlock rules; fixed at creation.</summary>
public sealed class BuildingManager : Component, IGameService
{
    public static BuildingManager? Instance => World.Service<BuildingManager>();

    public List<BankBuilding> bankBuildings = new();
    public BuildingUpgradesUIDatas buildingUpgradesUIDatas = new();
    public BuildingOpeningRequestDatas buildingOpeningRequestDatas = new();

    private readonly Dictionary<BuildingType, BankBuilding> _bankBuildingTypeMap = new();
    private readonly Dictionary<BuildingType, string> _buildingUIDataMap = new();
    private readonly Dictionary<BuildingType, BuildingOpeningRequirement> _buildingOpeningRequirementMap = new();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        // A type listed twice is an authoring error: Add refuses it and the creation stops.
        foreach (var building in bankBuildings) _bankBuildingTypeMap.Add(building.buildingType, building);
        foreach (var ui in buildingUpgradesUIDatas.buildingUIDatas) _buildingUIDataMap.Add(ui.buildingType, ui.name);
        foreach (var rule in buildingOpeningRequestDatas.buildingOpeningRequirements)
            _buildingOpeningRequirementMap.Add(rule.buildingType, rule.buildingOpeningRequirement);
    }

    public BankBuilding? GetBuilding(BuildingType type) => _bankBuildingTypeMap.TryGetValue(type, out var b) ? b.OrNull() : null;

    public T? GetBuilding<T>(BuildingType type) where T : BankBuilding => GetBuilding(type) as T;

    /// <summary>True when the type is registered at all, even when its building is not a <typeparamref name="T"/>.</summary>
    public bool TryGetBuilding<T>(BuildingType type, out T? building) where T : BankBuilding
    {
        building = null;
        if (!_bankBuildingTypeMap.TryGetValue(type, out var b)) return false;
        building = b as T;
        return true;
    }

    /// <summary>The buildings of the type's family that are <typeparamref name="T"/>s, in scene-list order.</summary>
    public List<T> GetBuildings<T>(BuildingType type) where T : BankBuilding
    {
        var family = type.GetSimilarBuildingTypeList();
        var result = new List<T>();
        foreach (var b in bankBuildings)
            if (b is T t && t.Exists() && family.Contains(b.buildingType)) result.Add(t);
        return result;
    }

    public List<BankBuilding> GetBuildings(BuildingType type) => GetBuildings<BankBuilding>(type);

    public bool HasBuilding(BuildingType type) => _bankBuildingTypeMap.ContainsKey(type);

    public bool IsBuildingUnlocked(BuildingType type) => GetBuilding(type) is { } b && b.IsUnlocked;

    /// <summary>The display name; null when the type has none.</summary>
    public string? GetBuildingName(BuildingType type) => _buildingUIDataMap.TryGetValue(type, out var name) ? name : null;

    /// <summary>The local unlock rule; without one, three gold bars and no condition.</summary>
    public BuildingOpeningRequirement GetDropZoneOpeningRequirements(BuildingType type) =>
        _buildingOpeningRequirementMap.TryGetValue(type, out var rule) ? rule : DefaultRule();

    private static BuildingOpeningRequirement DefaultRule() => new()
    {
        isDefaultUnlocked = false,
        dropZoneOpeningRequirements = [new DropZoneOpeningRequirement(CurrencyType.GoldBar, 3)],
        requiredLevel = 0,
        requiredBuildingTypeToHasWorker = BuildingType.TicketMachine1,
        requiredBuildingToUnlockedBefore = BuildingType.TicketMachine1,
        requiredCallCenterCustomerCount = 0,
    };
}
