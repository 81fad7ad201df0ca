using Drovane.Engine;
using Newtonsoft.Json;

namespace Drovane.Game.Run;

/// <summary>The value of a global upgrade before any purchase.</summary>
public sealed class GlobalUpgradeDefaultValueTypeMatcher
{
    public GlobalUpgradeType globalUpgradeType;
    public float defaultValue;
}

/// <summary>One entry of the global track: the type, its price and the value it gives.</summary>
public sealed class GlobalUpgradeDataTypeMatcher
{
    public GlobalUpgradeType globalUpgradeType;
    public UpgradeCostValue costValue = new();
}

/// <summary>The global upgrade track in purchase order, with the default value of each type.</summary>
public sealed class GlobalUpgradesSettings : Settings, IJsonable
{
    public List<GlobalUpgradeDefaultValueTypeMatcher> globalUpgradeDefaultValueTypeMatchers = new();
    public List<GlobalUpgradeDataTypeMatcher> globalUpgradesPerLevel = new();

    /// <summary>The text of the last <see cref="CopyJson"/>.</summary>
    [JsonIgnore]
    public string? CopiedJson { get; private set; }

    public static GlobalUpgradesSettings LoadDefaults() => GameData.Load<GlobalUpgradesSettings>("global_upgrades.json");

    /// <summary>The range of a type's values, by what its readers make of them.</summary>
    public static RemoteRange ValueRange(GlobalUpgradeType type) => type switch
    {
        GlobalUpgradeType.GlobalMoneyIncomePercentage => RemoteRecordChecks.BonusPercentage,
        GlobalUpgradeType.PlayerWorkDuration => RemoteRecordChecks.Duration,
        // Taken off the workers' durations: a whole 100 % would leave them no time at all.
        GlobalUpgradeType.WorkerWorkDurationPercentage => RemoteRange.From(0, 90),
        GlobalUpgradeType.Deleted => RemoteRecordChecks.Unused,
        // The mine's yield per hit and the player's capacities.
        _ => RemoteRecordChecks.Count,
    };

    /// <summary>What would break the manager built from this record: a gap, an unknown type or currency, a type given two defaults, a value or price out of its range.</summary>
    public static string? FindProblem(GlobalUpgradesSettings s)
    {
        if (s.globalUpgradeDefaultValueTypeMatchers is not { } defaults || s.globalUpgradesPerLevel is not { } track)
            return "a list is missing";
        var seen = new HashSet<GlobalUpgradeType>();
        for (int i = 0; i < defaults.Count; i++)
        {
            string what = "default " + i;
            var d = defaults[i];
            if ((RemoteRecordChecks.Missing(d, what) ?? RemoteRecordChecks.Known(d.globalUpgradeType, what)
                ?? ValueRange(d.globalUpgradeType).Check(d.defaultValue, what + "'s default_value")
                ?? RemoteRecordChecks.Once(seen, d.globalUpgradeType, "the default of")) is { } problem) return problem;
        }
        for (int i = 0; i < track.Count; i++)
        {
            string what = "track entry " + i;
            var e = track[i];
            if ((RemoteRecordChecks.Missing(e, what) ?? RemoteRecordChecks.Known(e.globalUpgradeType, what)
                ?? RemoteRecordChecks.Step(e.costValue, ValueRange(e.globalUpgradeType), what)) is { } problem) return problem;
        }
        return null;
    }

    /// <summary>Writes the asset as indented JSON for editing; without a clipboard service the text is kept in <see cref="CopiedJson"/>.</summary>
    public void CopyJson()
    {
        CopiedJson = JsonExtensions.CopyJson(this);
        Log.Info("Global upgrades JSON copied.");
    }

    /// <summary>Replaces both lists with those of <paramref name="json"/>; unreadable text leaves the asset unchanged.</summary>
    public void FetchFromJson(string json)
    {
        if (!JsonExtensions.FetchFromJson<GlobalUpgradesSettings>(json, out var parsed) || parsed is null) return;
        globalUpgradeDefaultValueTypeMatchers = parsed.globalUpgradeDefaultValueTypeMatchers;
        globalUpgradesPerLevel = parsed.globalUpgradesPerLevel;
    }
}

/// <summary>Icon and header of a global upgrade.</summary>
public sealed class GlobalUpgradesUIData
{
    public string icon = "";
    public string header = "";
}

public sealed class GlobalUpgradesUIDataTypeMatcher
{
    public GlobalUpgradeType globalUpgradeType;
    public GlobalUpgradesUIData globalUpgradesUIData = new();
}

public sealed class GlobalUpgradesUIDatas : Settings
{
    public List<GlobalUpgradesUIDataTypeMatcher> globalUpgradesUIDataTypeMatchers = new();

    public static GlobalUpgradesUIDatas LoadDefaults() => GameData.Load<GlobalUpgradesUIDatas>("global_upgrades_ui.json");
}

/// <summary>A component that applies a global upgrade: told of every purchase, then handed the value.</summary>
public interface IGlobalUpgradeable
{
    void OnUpgraded(GlobalUpgradeType globalUpgradeType, float value);
    void HandleUpgrade(float value);
}
