using Drovane.Engine;
using Drovane.Game.Rewards;

namespace Drovane.Game.Run;

/// <summary>
/// The one linear track of player-wide upgrades: entries are bought strictly in order, entry i needing
/// player level i + 2. Lives for the whole run; a bank purchase does not touch it.
/// </summary>
public sealed class GlobalUpgradesManager : Component, IGameService, ISaveData, IRemoteSettable
{
    public static GlobalUpgradesManager? Instance => World.Service<GlobalUpgradesManager>();

    public const string SaveKey = "global_upgrades";
    public const string RemoteKey = "global_upgrades";
    public const string MissingHeader = "N/A";
    public const string MissingIcon = "n_a";

    public GlobalUpgradesSettings globalUpgradesSettings = new();
    public GlobalUpgradesUIDatas globalUpgradesUIDatas = new();

    private Dictionary<GlobalUpgradeType, int> _currentUpgradeLevels = new();
    private readonly Dictionary<GlobalUpgradeType, float> _defaultGlobalUpgradeValuesMap = new();
    private readonly Dictionary<GlobalUpgradeType, List<UpgradeCostValue>> _upgrades = new();
    private readonly Dictionary<GlobalUpgradeType, GlobalUpgradesUIData> _upgradeUIDataMap = new();

    /// <summary>The number of track entries bought: also the index of the next one.</summary>
    public static int CurrentAllUpgradeLevels
    {
        get => RunServices.Current.Get<RunState>().Levels;
        private set => RunServices.Current.Get<RunState>().Levels = value;
    }

    private sealed class RunState
    {
        public int Levels;
    }

    /// <summary>(type, new value) after every purchase.</summary>
    public static event Action<GlobalUpgradeType, float>? OnUpgraded { add => Upgraded.Add(value); remove => Upgraded.Remove(value); }
    public static readonly EventSlot<Action<GlobalUpgradeType, float>> Upgraded = new(nameof(OnUpgraded));

    public string DataKey => SaveKey;
    public string RemoteDataKey => RemoteKey;

    private static List<GlobalUpgradeDataTypeMatcher> Track => Instance?.globalUpgradesSettings.globalUpgradesPerLevel ?? new();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        LoadRemoteData();
        LoadData();
        BuildTables();
    }

    public void LoadRemoteData()
    {
        if (RemoteManager.TryGetRemoteSoObject<GlobalUpgradesSettings>(RemoteKey, out var remote, GlobalUpgradesSettings.FindProblem) && remote is not null)
            globalUpgradesSettings = remote;
    }

    public void LoadData()
    {
        var saves = World.Saves;
        _currentUpgradeLevels = saves.KeyExists(SaveKey, SaveKey)
            ? saves.Load(SaveKey, new Dictionary<GlobalUpgradeType, int>(), SaveKey)
            : new Dictionary<GlobalUpgradeType, int>();
        foreach (var type in Enum.GetValues<GlobalUpgradeType>()) _currentUpgradeLevels.TryAdd(type, 0);
        // A type's level counts its entries bought: never below none, never past those the track has.
        var onTrack = new Dictionary<GlobalUpgradeType, int>();
        foreach (var entry in globalUpgradesSettings.globalUpgradesPerLevel)
            onTrack[entry.globalUpgradeType] = onTrack.GetValueOrDefault(entry.globalUpgradeType) + 1;
        foreach (var type in new List<GlobalUpgradeType>(_currentUpgradeLevels.Keys))
            _currentUpgradeLevels[type] = Math.Clamp(_currentUpgradeLevels[type], 0, onTrack.GetValueOrDefault(type));
        CurrentAllUpgradeLevels = _currentUpgradeLevels.Values.Sum();
    }

    public void SaveData() => World.Saves.Save(SaveKey, _currentUpgradeLevels, SaveKey);

    private void BuildTables()
    {
        _upgradeUIDataMap.Clear();
        foreach (var ui in globalUpgradesUIDatas.globalUpgradesUIDataTypeMatchers) _upgradeUIDataMap[ui.globalUpgradeType] = ui.globalUpgradesUIData;
        _defaultGlobalUpgradeValuesMap.Clear();
        foreach (var d in globalUpgradesSettings.globalUpgradeDefaultValueTypeMatchers) _defaultGlobalUpgradeValuesMap.Add(d.globalUpgradeType, d.defaultValue);
        _upgrades.Clear();
        foreach (var type in Enum.GetValues<GlobalUpgradeType>())
        {
            var ladder = new List<UpgradeCostValue>();
            if (_defaultGlobalUpgradeValuesMap.TryGetValue(type, out float value)) ladder.Add(new UpgradeCostValue(value));
            _upgrades[type] = ladder;
        }
        foreach (var entry in globalUpgradesSettings.globalUpgradesPerLevel) _upgrades[entry.globalUpgradeType].Add(entry.costValue);
    }

    public static float GetCurrentValueOfAnUpgrade(GlobalUpgradeType type) => GetCurrentUpgradeCostValue(type, 0)?.value ?? 0f;

    /// <summary>The ladder entry at the type's level plus <paramref name="levelOffset"/>, held at the top; null without a level or ladder.</summary>
    public static UpgradeCostValue? GetCurrentUpgradeCostValue(GlobalUpgradeType type, int levelOffset)
    {
        var m = Instance;
        if (m is null || !m._currentUpgradeLevels.TryGetValue(type, out int level)) return null;
        if (!m._upgrades.TryGetValue(type, out var ladder) || ladder.Count == 0) return null;
        return ladder[Math.Clamp(level + levelOffset, 0, ladder.Count - 1)];
    }

    public static CurrencyGroup? GetCostOfAnNextUpgrade(GlobalUpgradeType type) => GetCurrentUpgradeCostValue(type, 1)?.cost;

    /// <summary>The type of the next track entry; the last entry's once all are bought.</summary>
    public static GlobalUpgradeType GetCurrentGlobalUpgradeType()
    {
        var track = Track;
        return track.Count == 0 ? default : track[Math.Min(CurrentAllUpgradeLevels, track.Count - 1)].globalUpgradeType;
    }

    public static int GetRequiredLevelOfAnCurrentUpgrade() => CurrentAllUpgradeLevels + 2;

    public static bool NoUpgradeLeft => CurrentAllUpgradeLevels >= Track.Count;

    /// <summary>Buys the next track entry; the caller checks the level and pays. Past the end nothing happens.</summary>
    public static void MakeUpgrade()
    {
        if (NoUpgradeLeft) return;
        MakeUpgrade(Track[CurrentAllUpgradeLevels].globalUpgradeType);
    }

    public static void MakeUpgrade(GlobalUpgradeType type)
    {
        var m = Instance;
        if (m is null || !m._currentUpgradeLevels.ContainsKey(type)) return;
        var price = GetCurrentUpgradeCostValue(type, 1)?.cost;
        CurrentAllUpgradeLevels++;
        m._currentUpgradeLevels[type]++;
        Upgraded.Handlers?.Invoke(type, GetCurrentValueOfAnUpgrade(type));
        QuestManager.ProgressQuest(QuestType.MakeGlobalUpgrade, 1);
        m.SaveData();
        AnalyticsManager.SendGlobalUpgradeEvent(CurrentAllUpgradeLevels + 1, price?.currencyType ?? default);
    }

    public GlobalUpgradesUIData GetUpgradeUIData(GlobalUpgradeType type) =>
        _upgradeUIDataMap.TryGetValue(type, out var ui) ? ui : new GlobalUpgradesUIData { icon = MissingIcon, header = MissingHeader };

    /// <summary>The value before the track entry at <paramref name="trackIndex"/>: the nearest earlier entry of its type, else the type's default.</summary>
    public float GetOneLevelPastValueOfUpgrade(int trackIndex)
    {
        var track = globalUpgradesSettings.globalUpgradesPerLevel;
        var type = track[trackIndex].globalUpgradeType;
        for (int i = trackIndex - 1; i >= 0; i--)
            if (track[i].globalUpgradeType == type) return track[i].costValue.value;
        return _defaultGlobalUpgradeValuesMap.TryGetValue(type, out float value) ? value : 0f;
    }
}
