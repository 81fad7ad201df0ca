using Drovane.Engine;

namespace Drovane.Game.Merge;

/// <summary>One upgrade track as configured: its level-0 value and the price and value of each further level.</summary>
public sealed class DigiUpgradeData
{
    public DigiUpgradeType digiUpgradeType;
    public float defaultValue;
    public List<UpgradeCostValue> costValues = new();
}

/// <summary>The shipped upgrade tracks, in force while no remote list reads.</summary>
public sealed class LocalDigiUpgradesList
{
    public const string File = "digi_upgrades.json";

    public List<DigiUpgradeData> digiUpgrades = new();

    public static LocalDigiUpgradesList LoadDefaults() => GameData.Load<LocalDigiUpgradesList>(File);

    /// <summary>The tracks as indented JSON, also on the clipboard.</summary>
    public string CopyJson() => this.CopyJson<LocalDigiUpgradesList>();

    /// <summary>Takes the tracks from <paramref name="json"/>; a text that does not read leaves none.</summary>
    public void FetchFromJson(string? json) =>
        digiUpgrades = json.FetchFromJson<LocalDigiUpgradesList>(out var read) && read?.digiUpgrades is { } tracks ? tracks : new();
}

/// <summary>Takes the upgrade values: the dropper implements it.</summary>
public interface IDigiUpgradeable
{
    void InitUpgradeValues();
    void OnUpgraded(DigiUpgradeType type, float value);
}

/// <summary>
/// The dropper's three upgrade tracks: the levels bought, saved after each upgrade, and the values and prices they
/// give. A saved level past the end of a (shorter) track reads the track's last step and counts as the top.
/// </summary>
public sealed class DigiUpgradeManager : Component, IRunService, ISaveData, IRemoteSettable
{
    public const string SaveKey = "digi_upgrade_data";
    public const string SaveFile = "digi_upgrade_data";
    public const string RemoteKey = "digi_upgrade_values";

    public static readonly EventSlot<Action<DigiUpgradeType, float>> Upgraded = new(nameof(OnUpgraded));

    public LocalDigiUpgradesList? localDigiUpgradesList;

    private List<DigiUpgradeData> _digiUpgradeList = new();
    private readonly Dictionary<DigiUpgradeType, List<UpgradeCostValue>> _upgradesMap = new();
    private Dictionary<DigiUpgradeType, int> _currentUpgradeLevelsMap = new();

    public static DigiUpgradeManager? Instance => World.Service<DigiUpgradeManager>();

    public string DataKey => SaveKey;
    public string RemoteDataKey => RemoteKey;

    /// <summary>Raised after each upgrade with the new level's value.</summary>
    public static event Action<DigiUpgradeType, float>? OnUpgraded { add => Upgraded.Add(value); remove => Upgraded.Remove(value); }

    protected override void OnCreate()
    {
        LoadRemoteData();
        Init();
        LoadData();
    }

    public static string? FindProblem(List<DigiUpgradeData> list)
    {
        var seen = new HashSet<DigiUpgradeType>();
        foreach (var track in list)
        {
            if (track?.costValues is null) return "an upgrade track has no steps";
            if (!seen.Add(track.digiUpgradeType)) return $"two tracks for {track.digiUpgradeType}";
            // An interval or a speed of 0 would stop the dropper.
            if (RemoteRange.Above(0, 1_000_000).Check(track.defaultValue, "an upgrade's default value") is { } p) return p;
            foreach (var step in track.costValues)
            {
                if (step?.cost is null) return "an upgrade step has no price";
                var problem = RemoteRange.Above(0, 1_000_000).Check(step.value, "an upgrade step's value")
                    ?? RemoteRange.From(0, int.MaxValue).Check(step.cost.value, "an upgrade step's price");
                if (problem is not null) return problem;
            }
        }
        return null;
    }

    public void LoadRemoteData()
    {
        localDigiUpgradesList ??= LocalDigiUpgradesList.LoadDefaults();
        _digiUpgradeList = RemoteManager.TryGetRemoteObject<List<DigiUpgradeData>>(RemoteKey, out var remote, FindProblem) && remote is not null
            ? remote
            : localDigiUpgradesList.digiUpgrades;
    }

    public void Init()
    {
        _upgradesMap.Clear();
        foreach (var track in _digiUpgradeList)
        {
            var steps = new List<UpgradeCostValue>(track.costValues.Count + 1) { new(new CurrencyGroup(), track.defaultValue) };
            steps.AddRange(track.costValues);
            _upgradesMap.TryAdd(track.digiUpgradeType, steps);
        }
    }

    public void LoadData()
    {
        _currentUpgradeLevelsMap = World.Saves.TryLoad<Dictionary<DigiUpgradeType, int>>(SaveKey, out var saved, SaveFile) && saved is not null
            ? saved
            : new Dictionary<DigiUpgradeType, int>();
        foreach (var track in _digiUpgradeList) _currentUpgradeLevelsMap.TryAdd(track.digiUpgradeType, 0);
    }

    public void SaveData() => World.Saves.Save(SaveKey, _currentUpgradeLevelsMap, SaveFile);

    /// <summary>Buys the next level; nothing at the top, or for a type without a track or level.</summary>
    public static void MakeUpgrade(DigiUpgradeType type)
    {
        if (Instance is not { } m || !m._currentUpgradeLevelsMap.TryGetValue(type, out int level) || !HasData(type) || IsUpgradeMaxLevel(type)) return;
        m._currentUpgradeLevelsMap[type] = level + 1;
        m.SaveData();
        Upgraded.In(m.World)?.Invoke(type, GetCurrentValueOfAnUpgrade(type));
    }

    public static int GetCurrentLevelOfAnUpgrade(DigiUpgradeType type) =>
        Instance is { } m && m._currentUpgradeLevelsMap.TryGetValue(type, out int level) ? level : 0;

    private static List<UpgradeCostValue>? Track(DigiUpgradeType type) =>
        Instance is { } m && m._upgradesMap.TryGetValue(type, out var steps) ? steps : null;

    /// <summary>The level clamped to the track; -1 for a type without a level or track.</summary>
    private static int ReadLevel(DigiUpgradeType type)
    {
        if (Instance is not { } m || !m._currentUpgradeLevelsMap.TryGetValue(type, out int level) || Track(type) is not { } steps) return -1;
        return Math.Clamp(level, 0, steps.Count - 1);
    }

    public static float GetCurrentValueOfAnUpgrade(DigiUpgradeType type) =>
        TryGetCostValuesOfAnCurrentUpgrade(type, out var step) ? step.value : 0f;

    public static float GetNextValueOfAnUpgrade(DigiUpgradeType type) =>
        TryGetCostValuesOfAnNextUpgrade(type, out var step) ? step.value : 0f;

    public static CurrencyGroup GetNextCostOfAnUpgrade(DigiUpgradeType type) =>
        TryGetCostValuesOfAnNextUpgrade(type, out var step) ? step.cost : new CurrencyGroup();

    public static float GetDefaultValueOfAnUpgrade(DigiUpgradeType type) =>
        TryGetCostValuesOfAnSpecificLevelUpgrade(type, 0, out var step) ? step.value : 0f;

    /// <summary>The number of steps (levels plus one); 1 for a type without a track.</summary>
    public static int GetMaxLevelOfAnUpgrade(DigiUpgradeType type) => Track(type)?.Count ?? 1;

    public static bool IsUpgradeMaxLevel(DigiUpgradeType type) =>
        Instance is { } m && m._currentUpgradeLevelsMap.TryGetValue(type, out int level) && Track(type) is { } steps && level >= steps.Count - 1;

    public static bool HasData(DigiUpgradeType type) =>
        Instance is { } m && m._currentUpgradeLevelsMap.ContainsKey(type) && Track(type) is not null;

    public static bool TryGetCostValuesOfAnSpecificLevelUpgrade(DigiUpgradeType type, int level, out UpgradeCostValue step)
    {
        step = null!;
        if (Track(type) is not { } steps || level < 0 || level >= steps.Count) return false;
        step = steps[level];
        return true;
    }

    public static bool TryGetCostValuesOfAnCurrentUpgrade(DigiUpgradeType type, out UpgradeCostValue step)
    {
        step = null!;
        int level = ReadLevel(type);
        return level >= 0 && TryGetCostValuesOfAnSpecificLevelUpgrade(type, level, out step);
    }

    public static bool TryGetCostValuesOfAnNextUpgrade(DigiUpgradeType type, out UpgradeCostValue step)
    {
        step = null!;
        int level = ReadLevel(type);
        return level >= 0 && TryGetCostValuesOfAnSpecificLevelUpgrade(type, level + 1, out step);
    }
}
