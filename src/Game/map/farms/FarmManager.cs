/*
 * Joins the configured farm tiers with the player's saved records and answers the screens'
 * questions from the two. On creation it takes in remote configuration, builds one price ladder
 * per tier and upgrade type, loads the save, then unlocks farms whose level is reached; the order
 * matters because each step reads what the earlier ones left. The saved star index picks the tier,
 * and the saved level of an upgrade is a position in that tier's ladder. The static lookups go
 * through Instance and fall back to plain defaults when the service, farm or record is missing.
 * BuyFarm and Upgrade check first, then charge, change the record, save it and raise the static
 * events.
 */
using Drovane.Engine;
using Drovane.Game.Rewards;

namespace Drovane.Game.Map;

/// <summary>
/// The farms' configuration and saved progress for the whole run: states, star tiers, upgrade positions,
/// completion and the expected full time; buying and upgrading.
/// </summary>
public sealed class FarmManager : Component, IGameService, ISaveData, IRemoteSettable
{
    /// <summary>
    /// Looked up in the world at every access and null when no such service is there, so the static
    /// members test it before use.
    /// </summary>
    public static FarmManager? Instance => World.Service<FarmManager>();

    /// <summary>
    /// SaveKey and SaveFile locate the stored progress: change either and LoadData no longer finds
    /// existing saves, so the farms start from fresh records.
    /// </summary>
    public const string SaveKey = "farm";
    public const string SaveFile = "farm";
    public const string RemoteKeyPrefix = "farm";

    public FarmSettings farmSettings = new();
    public AutoCollectRewarded? autoCollectRewarded;

    /// <summary>
    /// Built by Init and only read afterwards. The saved records below hold what the player
    /// changes; both are keyed by farm, and a farm needs an entry in both before it can be bought.
    /// </summary>
    private readonly Dictionary<FarmType, MappedFarmData> _farmDatas = new();
    private Dictionary<FarmType, FarmSaveData> _farmSaveDatas = new();

    /// <summary>
    /// Each event forwards to the EventSlot under it, so plain += handlers and components using
    /// SubscribeWhileActive end up in the same list. One upgrade step can raise several:
    /// FarmFinished, then StarLevelChanged, then Upgraded.
    /// </summary>
    public static event Action<FarmType, FarmUpgradeType>? OnUpgraded { add => Upgraded.Add(value); remove => Upgraded.Remove(value); }
    public static readonly EventSlot<Action<FarmType, FarmUpgradeType>> Upgraded = new(nameof(OnUpgraded));
    public static event Action<FarmType>? OnStarLevelChanged { add => StarLevelChanged.Add(value); remove => StarLevelChanged.Remove(value); }
    public static readonly EventSlot<Action<FarmType>> StarLevelChanged = new(nameof(OnStarLevelChanged));
    public static event Action<FarmType>? OnFarmValueCollected { add => FarmValueCollected.Add(value); remove => FarmValueCollected.Remove(value); }
    public static readonly EventSlot<Action<FarmType>> FarmValueCollected = new(nameof(OnFarmValueCollected));
    public static event Action<FarmType>? OnFarmBought { add => FarmBought.Add(value); remove => FarmBought.Remove(value); }
    public static readonly EventSlot<Action<FarmType>> FarmBought = new(nameof(OnFarmBought));
    public static event Action<FarmType>? OnFarmMadeAvailable { add => FarmMadeAvailable.Add(value); remove => FarmMadeAvailable.Remove(value); }
    public static readonly EventSlot<Action<FarmType>> FarmMadeAvailable = new(nameof(OnFarmMadeAvailable));
    public static event Action<FarmType>? OnFarmFinished { add => FarmFinished.Add(value); remove => FarmFinished.Remove(value); }
    public static readonly EventSlot<Action<FarmType>> FarmFinished = new(nameof(OnFarmFinished));

    public string DataKey => SaveKey;
    public string RemoteDataKey => RemoteKeyPrefix;

    /// <summary>The remote key of one farm's configuration: "farm", "x" and its data name.</summary>
    public static string RemoteKeyOf(FarmType farm) => RemoteKeyPrefix + "x" + farm.GetEnumMemberValue();

    /// <summary>UTC now, from the world's wall clock.</summary>
    public static DateTime UtcNow => World.Current.WallClock.GetUtcNow().UtcDateTime;

    protected override void OnCreate()
    {
        base.OnCreate();
        // A component already destroyed by the end of the base call must not go on, since the
        // steps below can unlock farms and write the save.
        if (IsDestroyed) return;
        LoadRemoteData();
        Init();
        LoadData();
        HandleFarmStates();
    }

    /// <summary>
    /// Reaching a new XP level can satisfy a locked farm's required level, so the locked farms are
    /// checked again each time.
    /// </summary>
    protected override void OnActivate() => SubscribeWhileActive(XpManager.LevelUpgraded, HandleFarmStates);

    public void LoadRemoteData()
    {
        // Remote data can replace a farm that is already in the list but cannot add one. The type
        // check keeps an entry meant for another farm out of this slot, which would otherwise
        // leave this farm without configuration. Runs before Init, which copies from this list.
        var list = farmSettings.farmBuildingsData;
        for (int i = 0; i < list.Count; i++)
            if (RemoteManager.TryGetRemoteObject<FarmBuildingData>(RemoteKeyOf(list[i].farmType), out var remote, FarmBuildingData.FindProblem)
                && remote.farmType == list[i].farmType)
                list[i] = remote;
    }

    private void Init()
    {
        // Cleared first so that a repeated run leaves no farm that has since gone from the
        // settings. If the settings list a farm twice, the later entry wins.
        _farmDatas.Clear();
        foreach (var building in farmSettings.farmBuildingsData)
        {
            var mapped = new MappedFarmData
            {
                currencyToEarn = building.farmData.currencyToEarn,
                unlockingCost = building.unlockingCost,
                requiredLevelToUnlock = building.requiredLevelToUnlock,
                requiredCallCenterCustomerCountToUnlock = building.requiredCallCenterCustomerCountToUnlock,
            };
            var tiers = building.farmData.farmCostValuesContainer;
            for (int i = 0; i < tiers.Count; i++)
            {
                var map = new Dictionary<FarmUpgradeType, List<UpgradeCostValue>>();
                var ladders = tiers[i].farmUpgradeCostValueTypes;
                for (int j = 0; j < ladders.Count; j++)
                {
                    // A copy, because the inserts would otherwise grow the configured lists and a
                    // second Init would add the carried entries again. The previous tier's ladder
                    // is matched by position j, not by type, so the tiers must list their upgrade
                    // types in the same order.
                    var ladder = new List<UpgradeCostValue>(ladders[j].costValues);
                    // A tier starts from the value the previous one reached.
                    if (i > 0 && j < tiers[i - 1].farmUpgradeCostValueTypes.Count && tiers[i - 1].farmUpgradeCostValueTypes[j].costValues is { Count: > 0 } previous)
                        ladder.Insert(0, previous[^1]);
                    map[ladders[j].farmUpgradeType] = ladder;
                }
                mapped.farmData.Add(map);
            }
            // The first tier has no predecessor, so its ladders open with the default value at
            // cost 0. With a default of 5 and configured values 8 and 12 the ladder is 5, 8, 12:
            // level 0 reads 5 and the top level is 2. A second tier of 15 and 20 becomes 12, 15,
            // 20. Defaults for types the first tier lacks are skipped.
            if (mapped.farmData.Count > 0)
                foreach (var value in building.farmData.defaultValues)
                    if (mapped.farmData[0].TryGetValue(value.farmUpgradeType, out var first))
                        first.Insert(0, new UpgradeCostValue(new CurrencyGroup(building.farmData.currencyToEarn, 0), value.value));
            _farmDatas[building.farmType] = mapped;
        }
    }

    public void LoadData()
    {
        // A failed load or a stored null gives an empty dictionary, which the loop at the end
        // fills with a fresh record for each configured farm. Records of farms that are no longer
        // configured are kept.
        _farmSaveDatas = World.Saves.TryLoad<Dictionary<FarmType, FarmSaveData>>(SaveKey, out var saved, SaveFile) && saved is not null
            ? saved
            : new Dictionary<FarmType, FarmSaveData>();
        foreach (var record in _farmSaveDatas.Values)
            if (record is not null) record.estimatedCompleteTime = FarmEarnings.AsUtc(record.estimatedCompleteTime);
        // A farm configured after the first save gets its fresh record too.
        foreach (var (farm, data) in _farmDatas)
            if (!_farmSaveDatas.TryGetValue(farm, out var record) || record is null)
                _farmSaveDatas[farm] = FreshRecord(data);
    }

    private static FarmSaveData FreshRecord(MappedFarmData data)
    {
        var record = new FarmSaveData();
        // The types come from the first tier. Upgrade refuses a type without an entry here, so
        // these keys decide what can be upgraded.
        if (data.farmData.Count > 0)
            foreach (var type in data.farmData[0].Keys) record.currentFarmUpgradeTypeIndex[type] = 0;
        return record;
    }

    public void SaveData() => World.Saves.Save(SaveKey, _farmSaveDatas, SaveFile);

    private void HandleFarmStates()
    {
        // Moves farms from Locked to Available only, so bought ones are left alone.
        // MakeFarmAvailable changes a field of the record and not the dictionary, which keeps this
        // enumeration valid.
        foreach (var (farm, record) in _farmSaveDatas)
            if (record.farmState == FarmState.Locked && _farmDatas.TryGetValue(farm, out var data) && XpManager.CurrentLevel >= data.requiredLevelToUnlock)
                MakeFarmAvailable(farm);
    }

    // ---- lookups -----------------------------------------------------------------------------------

    private static FarmSaveData? Record(FarmType farm) =>
        Instance is { } m && m._farmSaveDatas.TryGetValue(farm, out var record) ? record : null;

    private static MappedFarmData? Data(FarmType farm) =>
        Instance is { } m && m._farmDatas.TryGetValue(farm, out var data) ? data : null;

    public static bool IsConfigured(FarmType farm) => Data(farm) is not null;
    /// <summary>
    /// A farm without a record reads as Locked, so screens can ask before the service exists.
    /// </summary>
    public static FarmState GetFarmState(FarmType farm) => Record(farm)?.farmState ?? FarmState.Locked;
    public static bool GetIsBought(FarmType farm) => GetFarmState(farm) == FarmState.Bought;

    public static bool HasAnyBoughtFarms()
    {
        if (Instance is not { } m) return false;
        foreach (var record in m._farmSaveDatas.Values)
            if (record.farmState == FarmState.Bought) return true;
        return false;
    }

    public static bool IsFarmCompleted(FarmType farm) => Record(farm)?.isCompleted ?? false;
    public static bool IsCompleted(FarmType farm) => IsFarmCompleted(farm);
    public static CurrencyType GetCurrencyTypeOfAnFarm(FarmType farm) => Data(farm)?.currencyToEarn ?? CurrencyType.Money;
    public static CurrencyGroup? GetCostOfAnBuyFarm(FarmType farm) => Data(farm)?.unlockingCost;
    public static int GetRequiredCustomerCountOfAnFarm(FarmType farm) => Data(farm)?.requiredCallCenterCustomerCountToUnlock ?? 0;
    public static int GetRequiredLevelOfAnFarm(FarmType farm) => Data(farm)?.requiredLevelToUnlock ?? 0;

    /// <summary>
    /// Counts within the current tier: the level goes back to 0 when a star is gained, short of the
    /// last.
    /// </summary>
    public static int GetCurrentLevelOfAnUpgrade(FarmType farm, FarmUpgradeType type) =>
        Record(farm) is { } record && record.currentFarmUpgradeTypeIndex.TryGetValue(type, out int level) ? level : 0;

    private static List<UpgradeCostValue>? Ladder(FarmType farm, FarmUpgradeType type, int starIndex)
    {
        // The star index is clamped because a finished farm's index lies one past its last tier:
        // with three tiers, index 3 still reads tier 2. An empty ladder is returned as null, so
        // callers may index the result without checking its length.
        if (Data(farm) is not { farmData.Count: > 0 } data) return null;
        int tier = Math.Clamp(starIndex, 0, data.farmData.Count - 1);
        return data.farmData[tier].TryGetValue(type, out var ladder) && ladder.Count > 0 ? ladder : null;
    }

    private static List<UpgradeCostValue>? CurrentLadder(FarmType farm, FarmUpgradeType type) =>
        Ladder(farm, type, Record(farm)?.currentStarIndex ?? 0);

    /// <summary>
    /// Entry 0 is the value the tier starts from, not a step to buy, so a ladder of three entries
    /// has a top level of 2.
    /// </summary>
    public static int GetMaxLevelOfAnUpgrade(FarmType farm, FarmUpgradeType type) => CurrentLadder(farm, type) is { } l ? l.Count - 1 : 0;

    /// <summary>
    /// A type without a ladder has level 0 and top level 0, so it counts as being at the top and
    /// Upgrade turns it down.
    /// </summary>
    public static bool IsUpgradeAtTop(FarmType farm, FarmUpgradeType type) =>
        IsFarmCompleted(farm) || GetCurrentLevelOfAnUpgrade(farm, type) >= GetMaxLevelOfAnUpgrade(farm, type);

    /// <summary>
    /// The delta is relative to the current level: 0 gives the value in force, 1 the next step with
    /// its price.
    /// </summary>
    public static UpgradeCostValue GetCostValueOfAnSpecificUpgrade(FarmType farm, FarmUpgradeType type, int delta) =>
        GetCostValueOfAnUpgrade(farm, type, Record(farm)?.currentStarIndex ?? 0, GetCurrentLevelOfAnUpgrade(farm, type) + delta);

    public static UpgradeCostValue GetCostValueOfAnUpgrade(FarmType farm, FarmUpgradeType type, int starIndex, int upgradeIndex)
    {
        if (Ladder(farm, type, starIndex) is not { } ladder) return new UpgradeCostValue();
        // Clamping makes a request past the end return the last entry, so at the top the "next"
        // value equals the current one.
        return ladder[Math.Clamp(upgradeIndex, 0, ladder.Count - 1)];
    }

    public static float GetCurrentValueOfAnUpgrade(FarmType farm, FarmUpgradeType type) => GetCostValueOfAnSpecificUpgrade(farm, type, 0).value;
    public static float GetNextValueOfAnUpgrade(FarmType farm, FarmUpgradeType type) => GetCostValueOfAnSpecificUpgrade(farm, type, 1).value;
    public static CurrencyGroup GetNextCurrentCostOfAnUpgrade(FarmType farm, FarmUpgradeType type) => GetCostValueOfAnSpecificUpgrade(farm, type, 1).cost;

    public static int GetSumCurrentUpgradeLevelOfFarm(FarmType farm)
    {
        if (Record(farm) is not { } record) return 0;
        int sum = 0;
        foreach (var level in record.currentFarmUpgradeTypeIndex.Values) sum += level;
        return sum;
    }

    public static int GetSumMaxUpgradeLevelOfFarm(FarmType farm)
    {
        if (Data(farm) is not { farmData.Count: > 0 } data) return 0;
        int tier = Math.Clamp(Record(farm)?.currentStarIndex ?? 0, 0, data.farmData.Count - 1);
        int sum = 0;
        // The lower bound of 0 keeps an empty ladder from taking one off the sum.
        foreach (var ladder in data.farmData[tier].Values) sum += Math.Max(0, ladder.Count - 1);
        return sum;
    }

    public static int GetTotalLevelOfFarmUpgrade(FarmType farm, FarmUpgradeType type)
    {
        // Gives -1 for a farm without tiers. Otherwise the level in the current tier is added to
        // the ladder lengths of the earlier ones, less one once a star is gained. With a first
        // ladder of 5, 8, 12, level 1 at star index 1 gives 1 + 3 - 1 = 3: two steps in the first
        // tier and one in the second.
        if (Data(farm) is not { farmData.Count: > 0 } data) return -1;
        int star = Record(farm)?.currentStarIndex ?? 0;
        int tier = Math.Clamp(star, 0, data.farmData.Count - 1);
        int total = GetCurrentLevelOfAnUpgrade(farm, type);
        for (int i = 0; i < tier; i++)
            if (data.farmData[i].TryGetValue(type, out var ladder)) total += ladder.Count;
        return star > 0 ? total - 1 : total;
    }

    public static int GetMaxStarLevel(FarmType farm) => Data(farm)?.farmData.Count ?? 3;
    public static int GetCurrentStarLevel(FarmType farm) => (Record(farm)?.currentStarIndex ?? 0) + 1;
    /// <summary>
    /// Without a record the date lies at the end of time, so such a farm does not read as already
    /// full.
    /// </summary>
    public static DateTime GetEstimatedFarmCompleteDate(FarmType farm) => Record(farm)?.estimatedCompleteTime ?? DateTime.MaxValue;

    public static void SetEstimatedFarmCompleteDate(FarmType farm, DateTime date)
    {
        if (Instance is not { } m || Record(farm) is not { } record) return;
        record.estimatedCompleteTime = date;
        m.SaveData();
    }

    // ---- changes -----------------------------------------------------------------------------------

    public static void MakeFarmAvailable(FarmType farm)
    {
        // Sets the state whatever it was before, so callers must check for Locked first, as
        // HandleFarmStates does. Handlers run after the change and can read the new state.
        if (Instance is not { } m || Record(farm) is not { } record) return;
        record.farmState = FarmState.Available;
        FarmMadeAvailable.Handlers?.Invoke(farm);
        m.SaveData();
    }

    /// <summary>Why the farm cannot be bought now; null when it can.</summary>
    public static string? FindPurchaseProblem(FarmType farm)
    {
        // The checks run from the farm itself to the player's means, and the first that fails is
        // the one reported. BuyFarm relies on null meaning that both the record and the
        // configuration exist.
        if (Record(farm) is not { } record || Data(farm) is not { } data) return $"farm {farm} has no record";
        if (record.farmState != FarmState.Available) return $"farm {farm} is {record.farmState}";
        if (CallCenterManager.CustomerCount < data.requiredCallCenterCustomerCountToUnlock) return $"farm {farm} needs more online customers";
        if (!CurrencyManager.HasCurrency(data.unlockingCost)) return $"farm {farm} needs {data.unlockingCost.value} {data.unlockingCost.currencyType}";
        return null;
    }

    /// <summary>Charges the price and marks the farm bought; refused, with nothing charged, unless it can be bought.</summary>
    public static bool BuyFarm(FarmType farm)
    {
        if (Instance is not { } m) return false;
        if (FindPurchaseProblem(farm) is { } problem)
        {
            Log.Warning("The farm purchase was refused: " + problem + ".");
            return false;
        }
        // The null-forgiving reads here and below rest on FindPurchaseProblem, which has just
        // found both the data and the record, and enough currency for this price.
        var price = Data(farm)!.unlockingCost;
        CurrencyManager.SpendCurrency(price);
        AnalyticsManager.SendFarmBuyEvent(farm, price.currencyType);
        QuestManager.ProgressQuest(QuestType.BuyFarm, 1, farmType: farm);
        // Earning starts from an empty store, now.
        Farm.WriteEarnings(farm, 0f, UtcNow);
        FarmBought.Handlers?.Invoke(farm);
        Record(farm)!.farmState = FarmState.Bought;
        m.SaveData();
        return true;
    }

    /// <summary>Charges the next step's price and climbs one step; refused below the farm's purchase, at the top, or when short.</summary>
    public static bool Upgrade(FarmType farm, FarmUpgradeType type)
    {
        // The key test also protects the increment below, which would throw for a type missing
        // from the record.
        if (Instance is not { } m || Record(farm) is not { } record || !record.currentFarmUpgradeTypeIndex.ContainsKey(type)) return false;
        if (record.farmState != FarmState.Bought || IsUpgradeAtTop(farm, type)) return false;
        // Read before the level moves: the price is that of level + 1, so after the increment it
        // would be the price of the step after.
        var price = GetNextCurrentCostOfAnUpgrade(farm, type);
        if (!CurrencyManager.HasCurrency(price)) return false;
        CurrencyManager.SpendCurrency(price);
        record.currentFarmUpgradeTypeIndex[type]++;
        QuestManager.ProgressQuest(QuestType.UpgradeFarm, 1, farmType: farm, farmUpgradeType: type);
        // Runs before the save and the Upgraded event, so a gained star is stored together with
        // the step that earned it, and listeners redraw from the new tier.
        m.ControlAndHandleStarLevel(farm, record);
        m.SaveData();
        Upgraded.Handlers?.Invoke(farm, type);
        AnalyticsManager.SendFarmUpgradeEvent(farm, type, GetTotalLevelOfFarmUpgrade(farm, type), price.currencyType);
        return true;
    }

    private void ControlAndHandleStarLevel(FarmType farm, FarmSaveData record)
    {
        // A star needs every ladder of the tier at its top. With top levels 2 and 3, the sum has
        // to reach 5.
        if (GetSumCurrentUpgradeLevelOfFarm(farm) < GetSumMaxUpgradeLevelOfFarm(farm)) return;
        // After the last tier the index equals the number of tiers; the tier lookups clamp it back
        // into range.
        record.currentStarIndex++;
        if (record.currentStarIndex < GetMaxStarLevel(farm))
        {
            // The keys are copied so that the loop does not write to the dictionary it is walking.
            // Starting again at 0 loses no value, because entry 0 of the new ladder is the last
            // value of the previous tier.
            foreach (var type in record.currentFarmUpgradeTypeIndex.Keys.ToArray()) record.currentFarmUpgradeTypeIndex[type] = 0;
        }
        else
        {
            // The levels stay where they are on the last tier, and isCompleted is what makes
            // IsUpgradeAtTop refuse further steps. It is set before the event, so handlers already
            // see a finished farm.
            record.isCompleted = true;
            FarmFinished.In(World)?.Invoke(farm);
        }
        StarLevelChanged.In(World)?.Invoke(farm);
    }

    internal static void RaiseFarmValueCollected(FarmType farm) => FarmValueCollected.Handlers?.Invoke(farm);
}
