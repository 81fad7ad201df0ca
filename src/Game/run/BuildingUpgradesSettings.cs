using Drovane.Game.Bank;
using Newtonsoft.Json;

namespace Drovane.Game.Run;

/// <summary>One upgrade of one building: its value before any purchase and one step per further level.</summary>
public sealed class BuildingUpgradeData
{
    public BuildingUpgradeType buildingUpgradeType;
    public float defaultValue;
    public List<UpgradeCostValue> costValues = new();

    /// <summary>The range of a ladder's values, by what the building makes of them.</summary>
    public static RemoteRange ValueRange(BuildingUpgradeType type) => type switch
    {
        BuildingUpgradeType.BuyWorker or BuildingUpgradeType.BuyMachine => RemoteRecordChecks.CountOrNone,
        BuildingUpgradeType.WorkerWorkDuration or BuildingUpgradeType.Duration => RemoteRecordChecks.Duration,
        BuildingUpgradeType.SuccessRatePercentage => RemoteRecordChecks.Percentage,
        BuildingUpgradeType.WorkerMovementSpeed => RemoteRecordChecks.Speed,
        BuildingUpgradeType.MachineSpeed or BuildingUpgradeType.MachineSpeedMultiplier => RemoteRecordChecks.Multiplier,
        // A 1-based capacity level of the vault.
        BuildingUpgradeType.BankCapacity => RemoteRange.From(1, RemoteRecordChecks.Level.Max),
        BuildingUpgradeType.None or BuildingUpgradeType.VaultSecurity => RemoteRecordChecks.Unused,
        // Notes per customer, items carried or needed, energy in serves.
        _ => RemoteRecordChecks.Count,
    };

    /// <summary>What would break the ladders of one building built from these: a gap, an unknown type or currency, a type listed twice, a value or price out of its range.</summary>
    public static string? FindProblem(List<BuildingUpgradeData> datas)
    {
        var seen = new HashSet<BuildingUpgradeType>();
        for (int i = 0; i < datas.Count; i++)
        {
            string what = "upgrade " + i;
            var d = datas[i];
            if ((RemoteRecordChecks.Missing(d, what) ?? RemoteRecordChecks.Known(d.buildingUpgradeType, what)
                ?? RemoteRecordChecks.Once(seen, d.buildingUpgradeType, "upgrade type")
                ?? ValueRange(d.buildingUpgradeType).Check(d.defaultValue, what + "'s default_value")
                ?? RemoteRecordChecks.Missing(d.costValues, what + "'s steps")) is { } problem) return problem;
            for (int j = 0; j < d.costValues.Count; j++)
                if (RemoteRecordChecks.Step(d.costValues[j], ValueRange(d.buildingUpgradeType), $"{what} step {j}") is { } stepProblem) return stepProblem;
        }
        return null;
    }
}

/// <summary>All upgrades of one building.</summary>
public sealed class BuildingUpgradeDataTypeMatcher
{
    public BuildingType buildingType;
    public List<BuildingUpgradeData> buildingUpgradeDatas = new();
}

/// <summary>All upgradeable buildings of one bank.</summary>
public sealed class BuildingUpgrades
{
    public List<BuildingUpgradeDataTypeMatcher> buildingUpgradeDataTypeMatchers = new();
}

public sealed class BankTypeBuildingTypesMatcher
{
    public BankType bankType;

    [JsonProperty("building_upgrades")]
    public BuildingUpgrades buildingUpgradeDataTypeMatchers = new();
}

/// <summary>The local upgrade ladders, one entry per bank.</summary>
public sealed class BuildingUpgradesSettings : Settings
{
    [JsonProperty("bank_type_building_types_matcher")]
    public List<BankTypeBuildingTypesMatcher> buildingUpgradeDataTypeMatchers = new();

    public static BuildingUpgradesSettings LoadDefaults() => GameData.Load<BuildingUpgradesSettings>("building_upgrades.json");
}

/// <summary>A building's display name.</summary>
public sealed class BuildingUIData
{
    public BuildingType buildingType;
    public string name = "";
}

/// <summary>Title and icon of an upgrade row.</summary>
public sealed class BuildingUpgradeUIData
{
    public BuildingUpgradeType buildingUpgradeType;
    public string name = "";
    public string icon = "";
}

/// <summary>Display names of the buildings and titles of their upgrade rows.</summary>
public sealed class BuildingUpgradesUIDatas : Settings
{
    public List<BuildingUIData> buildingUIDatas = new();
    public List<BuildingUpgradeUIData> buildingUpgradeUIData = new();

    public static BuildingUpgradesUIDatas LoadDefaults() => GameData.Load<BuildingUpgradesUIDatas>("building_upgrades_ui.json");
}
