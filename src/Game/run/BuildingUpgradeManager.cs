/*
 * Keeps a ladder of values and a bought level for each building and upgrade type, and answers
 * static queries about both. Creation picks the current bank's table, lets remote ladders replace
 * local ones, turns each ladder into a list indexed by level, and only then reads the saved levels
 * and clamps them to those lists. Queries go through the live instance and give a neutral answer
 * without one. A purchase raises one level, saves it, then tells listeners and quests.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;

namespace Drovane.Game.Run;

/// <summary>
/// The current bank's upgrade ladders, one per building and upgrade type, and how far each has been
/// bought. The levels belong to the bank being played: they are deleted when the next bank is bought.
/// </summary>
[ExecutionOrder(-333)]
public sealed class BuildingUpgradeManager : Component, IGameService, ISaveData, IRemoteSettable
{
    public static BuildingUpgradeManager? Instance => World.Service<BuildingUpgradeManager>();

    public const string SaveKey = "building_upgrades";

    public BuildingUpgradesUIDatas buildingUpgradesUIDatas = new();

    /// <summary>
    /// The list inside the loaded settings table, not a copy: replacing an entry's data here
    /// changes the settings too.
    /// </summary>
    private List<BuildingUpgradeDataTypeMatcher> _buildingUpgradesList = new();
    /// <summary>
    /// Index 0 of a ladder is the default value and index n the n-th purchase, so a level is used
    /// directly as the index.
    /// </summary>
    private readonly Dictionary<BuildingType, Dictionary<BuildingUpgradeType, List<UpgradeCostValue>>> _buildingUpgradeValues = new();
    private Dictionary<BuildingType, Dictionary<BuildingUpgradeType, int>> _currentBuildingUpgradeLevels = new();
    private readonly Dictionary<BuildingUpgradeType, BuildingUpgradeUIData> _buildingUpgradeUIMap = new();

    /// <summary>(building, upgrade type, new value) after every purchase.</summary>
    public static event Action<BuildingType, BuildingUpgradeType, float>? OnUpgraded { add => Upgraded.Add(value); remove => Upgraded.Remove(value); }
    public static readonly EventSlot<Action<BuildingType, BuildingUpgradeType, float>> Upgraded = new(nameof(OnUpgraded));

    public string DataKey => SaveKey;

    /// <summary>The ladders are read per building; this is the word that ends each key.</summary>
    public string RemoteDataKey => BankKeys.BuildingUpgradesWord;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        // The order matters: the ladders are built from the list chosen here, and LoadData clamps
        // against the ladders. Loading first would leave the levels without an upper bound.
        LoadRemoteData();
        BuildLadders();
        LoadData();
    }

    protected override void OnActivate() => SubscribeWhileActive(BankTransitionManager.BeforeBankBought, OnBeforeBankBought);

    public void LoadRemoteData()
    {
        var table = GameManager.Instance?.allSettings.buildingUpgradesSettings ?? new BuildingUpgradesSettings();
        var perBank = new Dictionary<BankType, List<BuildingUpgradeDataTypeMatcher>>();
        foreach (var bank in table.buildingUpgradeDataTypeMatchers)
            perBank.Add(bank.bankType, bank.buildingUpgradeDataTypeMatchers.buildingUpgradeDataTypeMatchers);

        var current = BankTransitionManager.GetCurrentBank();
        // A bank missing from the table plays with the first entry's ladders; an empty table gives
        // no upgrades.
        if (perBank.TryGetValue(current, out var list)) _buildingUpgradesList = list;
        else _buildingUpgradesList = table.buildingUpgradeDataTypeMatchers.Count > 0
            ? table.buildingUpgradeDataTypeMatchers[0].buildingUpgradeDataTypeMatchers.buildingUpgradeDataTypeMatchers
            : new List<BuildingUpgradeDataTypeMatcher>();

        // The remote ladder replaces the entry in the loaded table itself, so it holds for the whole run.
        foreach (var building in _buildingUpgradesList)
        {
            // The key names the current bank even when the first entry's list stands in for it.
            // The local ladder stays when the call returns false.
            if (RemoteManager.TryGetRemoteObject<List<BuildingUpgradeData>>(BankKeys.BuildingUpgrades(current, building.buildingType), out var remote,
                    BuildingUpgradeData.FindProblem))
                building.buildingUpgradeDatas = remote;
        }
    }

    /// <summary>
    /// Turns each upgrade into one list: a default of 10 with steps 12 and 15 becomes 10, 12, 15
    /// for levels 0 to 2. Add throws on a building or type listed twice.
    /// </summary>
    private void BuildLadders()
    {
        _buildingUpgradeValues.Clear();
        foreach (var building in _buildingUpgradesList)
        {
            var ladders = new Dictionary<BuildingUpgradeType, List<UpgradeCostValue>>();
            _buildingUpgradeValues.Add(building.buildingType, ladders);
            foreach (var data in building.buildingUpgradeDatas)
            {
                var ladder = new List<UpgradeCostValue> { new(data.defaultValue) };
                ladder.AddRange(data.costValues);
                ladders.Add(data.buildingUpgradeType, ladder);
            }
        }
        _buildingUpgradeUIMap.Clear();
        foreach (var ui in buildingUpgradesUIDatas.buildingUpgradeUIData) _buildingUpgradeUIMap.Add(ui.buildingUpgradeType, ui);
    }

    /// <summary>
    /// Starts from the saved levels, or from none, and adds the listed pairs that are missing at
    /// level 0; a saved level is left for ClampLevels to correct.
    /// </summary>
    public void LoadData()
    {
        var saves = World.Saves;
        _currentBuildingUpgradeLevels = saves.KeyExists(SaveKey, SaveKey)
            ? saves.Load(SaveKey, new Dictionary<BuildingType, Dictionary<BuildingUpgradeType, int>>(), SaveKey)
            : new Dictionary<BuildingType, Dictionary<BuildingUpgradeType, int>>();
        foreach (var building in _buildingUpgradesList)
        {
            if (!_currentBuildingUpgradeLevels.TryGetValue(building.buildingType, out var levels) || levels is null)
                _currentBuildingUpgradeLevels[building.buildingType] = levels = new Dictionary<BuildingUpgradeType, int>();
            foreach (var data in building.buildingUpgradeDatas) levels.TryAdd(data.buildingUpgradeType, 0);
        }
        ClampLevels();
    }

    // A saved level indexes its ladder: one below 0 or past the top step is read as the nearest end.
    private void ClampLevels()
    {
        foreach (var (building, levels) in _currentBuildingUpgradeLevels)
        {
            if (levels is null) continue;
            _buildingUpgradeValues.TryGetValue(building, out var ladders);
            foreach (var type in new List<BuildingUpgradeType>(levels.Keys))
            {
                // With 4 entries the top is 3, so a saved 7 becomes 3 and a saved -1 becomes 0. A
                // pair without a ladder is only held at 0 or above.
                int top = ladders is not null && ladders.TryGetValue(type, out var ladder) && ladder.Count > 0 ? ladder.Count - 1 : int.MaxValue;
                levels[type] = Math.Clamp(levels[type], 0, top);
            }
        }
    }

    public void SaveData() => World.Saves.Save(SaveKey, _currentBuildingUpgradeLevels, SaveKey);

    private void OnBeforeBankBought(BankType bank)
    {
        // Deleting first makes LoadData rebuild the levels at 0. Without the reload, the next
        // SaveData would write the old bank's levels back.
        World.Saves.DeleteAll(SaveKey);
        LoadData();
    }

    private bool TryGetLevel(BuildingType building, BuildingUpgradeType type, out int level)
    {
        level = 0;
        return _currentBuildingUpgradeLevels.TryGetValue(building, out var levels) && levels.TryGetValue(type, out level);
    }

    /// <summary>The current bank's ladder of a tracked building and type; null when either is untracked or the ladder is empty.</summary>
    private static List<UpgradeCostValue>? TrackedLadder(BuildingType building, BuildingUpgradeType type, out int level)
    {
        level = 0;
        var m = Instance;
        if (m is null || !m.TryGetLevel(building, type, out level)) return null;
        return m._buildingUpgradeValues.TryGetValue(building, out var ladders) && ladders.TryGetValue(type, out var ladder) && ladder.Count > 0
            ? ladder
            : null;
    }

    /// <summary>
    /// An untracked pair gives 0, which a caller cannot tell from a ladder value of 0.
    /// </summary>
    public static float GetCurrentValueOfAnUpgrade(BuildingType building, BuildingUpgradeType type)
    {
        var ladder = TrackedLadder(building, type, out int level);
        return ladder is null ? 0f : ladder[Math.Min(level, ladder.Count - 1)].value;
    }

    public static int GetCurrentLevelOfAnUpgrade(BuildingType building, BuildingUpgradeType type) =>
        Instance is { } m && m.TryGetLevel(building, type, out int level) ? level : 0;

    /// <summary>
    /// Counts the ladder's entries, default included: three steps give 4, while the highest level
    /// is 3. Without a ladder the answer is 1.
    /// </summary>
    public static int GetMaxLevelOfAnUpgrade(BuildingType building, BuildingUpgradeType type) =>
        Instance is { } m && m._buildingUpgradeValues.TryGetValue(building, out var ladders) && ladders.TryGetValue(type, out var ladder)
            ? ladder.Count
            : 1;

    /// <summary>
    /// An upgrade with no steps is at its top from level 0, as 0 + 1 &gt;= 1. An untracked pair is
    /// reported as not at the top.
    /// </summary>
    public static bool IsUpgradeMaxLevel(BuildingType building, BuildingUpgradeType type)
    {
        var ladder = TrackedLadder(building, type, out int level);
        return ladder is not null && level + 1 >= ladder.Count;
    }

    /// <summary>The step of the current level; past the top of the ladder, the top step.</summary>
    public static bool TryGetCostValuesOfAnCurrentUpgrade(BuildingType building, BuildingUpgradeType type, out UpgradeCostValue? costValue)
    {
        costValue = null;
        var ladder = TrackedLadder(building, type, out int level);
        if (ladder is null) return false;
        costValue = ladder[Math.Min(level, ladder.Count - 1)];
        return true;
    }

    /// <summary>
    /// With 3 entries, level 1 gives entry 2 and isMaxLevel false; level 2 gives entry 2 again with
    /// isMaxLevel true, so test the flag before using the cost.
    /// </summary>
    public static bool TryGetCostValuesOfAnNextUpgrade(BuildingType building, BuildingUpgradeType type, out UpgradeCostValue? costValue, out bool isMaxLevel)
    {
        costValue = null;
        isMaxLevel = false;
        var ladder = TrackedLadder(building, type, out int level);
        if (ladder is null) return false;
        int next = level + 1;
        isMaxLevel = next >= ladder.Count;
        costValue = ladder[Math.Min(next, ladder.Count - 1)];
        return true;
    }

    /// <summary>The price of the next level; null when untracked or at the top.</summary>
    public static CurrencyGroup? GetNextCostOfAnUpgrade(BuildingType building, BuildingUpgradeType type) =>
        TryGetCostValuesOfAnNextUpgrade(building, type, out var next, out bool isMax) && !isMax ? next!.cost : null;

    /// <summary>
    /// The keys are copied into a new list, so a caller can change it without touching the levels.
    /// Null means the building is untracked.
    /// </summary>
    public static List<BuildingUpgradeType>? GetUpgradeTypesForBuilding(BuildingType building) =>
        Instance is { } m && m._currentBuildingUpgradeLevels.TryGetValue(building, out var levels)
            ? new List<BuildingUpgradeType>(levels.Keys)
            : null;

    /// <summary>
    /// An unknown type gets a blank record whose own type field reads BuyWorker, the enum's zero
    /// value.
    /// </summary>
    public static BuildingUpgradeUIData GetUpgradeUIData(BuildingUpgradeType type) =>
        Instance is { } m && m._buildingUpgradeUIMap.TryGetValue(type, out var ui) ? ui : new BuildingUpgradeUIData();

    /// <summary>Buys one level. The caller pays and offers it only below the top; untracked pairs are ignored.</summary>
    public static void MakeUpgrade(BuildingType building, BuildingUpgradeType type)
    {
        var m = Instance;
        if (m is null || !m._currentBuildingUpgradeLevels.TryGetValue(building, out var levels) || !levels.ContainsKey(type)) return;
        // The level is raised and saved before anyone is told, so a listener that queries the
        // level or the next cost sees the new state.
        levels[type]++;
        m.SaveData();
        Upgraded.Handlers?.Invoke(building, type, GetCurrentValueOfAnUpgrade(building, type));
        QuestManager.ProgressQuest(QuestType.MakeBuildingUpgrade, 1, buildingType: building, buildingUpgradeType: type);
    }
}
