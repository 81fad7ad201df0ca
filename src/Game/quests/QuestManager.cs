/*
 * Runs the player through an ordered list of main quests and keeps the progress of the active one.
 * Creation loads the list, then the save, and finds the active index; each playable scene load
 * then builds the live mini quests from the list, the save record and the current game state.
 * Static reports reach the live mini quest with the equal key, and each change is copied to the
 * save record and flagged for writing. ProgressNextMainQuest moves the index on and builds the
 * next set. The live map and the save record describe the same main quest and must change
 * together.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Rewards;

namespace Drovane.Game.Quests;

/// <summary>
/// The quest engine: one ordered list of main quests, one of them active. Gameplay reports events with an exact
/// key; the matching mini quest of the active main quest advances. Progress is kept in the file "quests" and
/// written at most once per frame, and at quit.
/// </summary>
[ExecutionOrder(-330)]
public sealed class QuestManager : Component, IGameService, IRemoteSettable, ISaveData
{
    /// <summary>
    /// Null while no manager is registered; the static methods below then do nothing, or answer
    /// false.
    /// </summary>
    public static QuestManager? Instance => World.Service<QuestManager>();

    public const string SaveKey = "quests";
    public const string SaveFile = "quests";
    public const string RemoteKey = "quests";

    /// <summary>
    /// The most reports kept at a time; ProgressQuest drops the oldest to make room.
    /// </summary>
    private const int KeptReports = 256;
    /// <summary>
    /// Gives the report list a type of its own, so that it can be fetched from the current run's
    /// services. The list therefore belongs to the run and not to a manager.
    /// </summary>
    private sealed class RunReports
    {
        public readonly List<(QuestKey Key, int Amount)> List = new();
    }

    private static List<(QuestKey Key, int Amount)> Reports => RunServices.Current.Get<RunReports>().List;

    public LocalQuestList localQuestList = new();
    public QuestIconKeyData questIconKeyData = new();
    public readonly List<MainQuestData> quests = new();
    /// <summary>
    /// Position in quests; a value at or past its count means that all main quests are done. The
    /// save record holds a copy, which must be updated with it.
    /// </summary>
    public int currentMainQuestIndex;
    /// <summary>
    /// Set by RunCreationSteps, and needed before any active main quest can be built.
    /// </summary>
    public QuestIconHandler questIconHandler = null!;
    public QuestFindHandler questFindHandler = new();

    /// <summary>
    /// Never null: an empty map stands in before the first build and after the last quest, so
    /// lookups need no check.
    /// </summary>
    private MappedMainQuestData _currentMappedMainQuestData = Empty();
    private QuestSaveData _questSaveData = new();
    /// <summary>
    /// Number of main quests in each bank's section, the one that buys the next bank included.
    /// </summary>
    private readonly Dictionary<BankType, int> _totalQuestCountPerBank = new();
    /// <summary>
    /// For each section, the list index of the main quest that ends it. The key is the bank the
    /// section is played in, not the one being bought.
    /// </summary>
    private readonly Dictionary<BankType, int> _buyBankQuestIndexes = new();
    /// <summary>
    /// Reports for these keys are dropped while they are here, not held back for later. The set is
    /// not part of the save record.
    /// </summary>
    private readonly HashSet<QuestKey> _frozenQuestProgressions = new();
    /// <summary>
    /// Until this is set, Progress ignores reports, though ProgressQuest still records them.
    /// </summary>
    private bool _isInit;
    private bool _hasCreationRun;
    private bool _isSaveDirty;

    /// <summary>Raised each time the active main quest is built.</summary>
    public static event Action<MappedMainQuestData>? OnNewMainQuestStarted { add => NewMainQuestStarted.Add(value); remove => NewMainQuestStarted.Remove(value); }
    public static readonly EventSlot<Action<MappedMainQuestData>> NewMainQuestStarted = new(nameof(OnNewMainQuestStarted));

    /// <summary>The latest reports of this run, oldest first, whether or not they advanced a quest.</summary>
    public static IReadOnlyList<(QuestKey Key, int Amount)> ReceivedReports => Reports;

    /// <summary>A new run starts with no reports.</summary>
    public static void ClearReports() => Reports.Clear();

    public string DataKey => SaveKey;
    public string RemoteDataKey => RemoteKey;

    /// <summary>Progress is accepted: a playable scene has loaded.</summary>
    public bool IsInit => _isInit;

    private static MappedMainQuestData Empty() => new(new Dictionary<QuestKey, MiniQuestProgressData>(), new CurrencyGroup());

    protected override void OnCreate()
    {
        base.OnCreate();
        // Nothing is loaded if the base step has left this component destroyed.
        if (IsDestroyed) return;
        RunCreationSteps();
    }

    protected override void OnActivate() => SubscribeWhileActive(GameSceneManager.SceneLoaded, OnSceneLoaded);

    private void RunCreationSteps()
    {
        // Creation, a scene load and InitQuests all call this; only the first call loads anything.
        if (_hasCreationRun) return;
        _hasCreationRun = true;
        // The order matters: LoadData matches the saved progress against the list, and
        // InitTotalQuestCount divides that same list into bank sections, so the list comes first.
        LoadRemoteData();
        questIconHandler = new QuestIconHandler(questIconKeyData);
        questIconHandler.Init();
        LoadData();
        InitTotalQuestCount();
    }

    private void OnSceneLoaded(SceneType scene)
    {
        if (!scene.IsPlayableScene()) return;
        RunCreationSteps();
        _isInit = true;
        // Runs on every playable scene, so the live mini quests are made anew each time and their
        // progress comes back from the save record in memory.
        HandleCurrentQuestData();
    }

    // ---- list and save ------------------------------------------------------------------------------

    public void LoadRemoteData()
    {
        // FindProblem is handed over as the check on the remote list; when no usable list comes
        // back, the local one serves.
        var source = RemoteManager.TryGetRemoteObject<List<SerializableMainQuestData>>(RemoteKey, out var remote, LocalQuestList.FindProblem)
            ? remote
            : localQuestList.quests;
        // Emptied first, so loading again replaces the list instead of adding to it.
        quests.Clear();
        foreach (var main in source)
        {
            var minis = new List<MiniQuestData>(main.miniQuests.Count);
            // The conversion drops parts the quest type does not use. Without it a leftover enum
            // value would make the key differ from every report.
            foreach (var m in main.miniQuests) minis.Add(new MiniQuestData(m.questKey.ConvertToQuestKey(), m.value, m.expEarnCount, m.headerText ?? ""));
            quests.Add(new MainQuestData(minis, main.reward));
        }
    }

    /// <summary>
    /// The saved record, read entry by entry: an entry that does not read is dropped alone. When the list has changed
    /// since the save, the active main quest is found again by its mini quests, so their progress is kept.
    /// </summary>
    public void LoadData()
    {
        _questSaveData = ReadSave(World.Saves);
        // Needs both the list and the record. The result is written back into the record, so a
        // moved index is the one saved next.
        currentMainQuestIndex = ResolveIndex(_questSaveData);
        _questSaveData.currentQuestIndex = currentMainQuestIndex;
    }

    private static QuestSaveData ReadSave(SaveStore saves)
    {
        var record = new QuestSaveData();
        // The store reads member by member: a member that does not read keeps its default and the rest stands.
        if (!saves.KeyExists(SaveKey, SaveFile) || !saves.TryLoad<QuestSaveData>(SaveKey, out var saved, SaveFile) || saved is null) return record;
        // The index is used to address the list, so a negative one is raised to 0. One past the
        // end is kept and means done.
        record.currentQuestIndex = Math.Max(0, saved.currentQuestIndex);
        record.isRewardPaid = saved.isRewardPaid;
        // A null map stays null: it means that no progress is held for the active main quest,
        // which later decides whether the paid mark is kept.
        if (saved.questProgressions is null) return record;
        record.questProgressions = new Dictionary<string, MiniQuestProgressSaveData>();
        foreach (var (text, entry) in saved.questProgressions)
        {
            // Two texts of one key: the first stands.
            if (QuestKey.TryFromUniqueString(text, out var key) && record.questProgressions.TryAdd(key.ToUniqueString(), entry)) continue;
            Log.Warning($"[QuestManager] The saved progress of \"{StrictJsonTree.Shorten(text, 40)}\" names no quest, or one named before; it is left out.");
            saves.NoteDropped(SaveKey, SaveFile);
        }
        return record;
    }

    /// <summary>
    /// Exact matches win over partial ones, then more shared mini quests, then the smaller distance
    /// from the saved index. With progress for two keys saved at index 3 and a main quest since
    /// inserted in front, index 3 shares none, index 4 shares both, and 4 is returned.
    /// </summary>
    private int ResolveIndex(QuestSaveData save)
    {
        int saved = save.currentQuestIndex;
        // Without saved mini quests there is nothing to recognize the main quest by, so the index
        // is taken as it stands.
        if (save.questProgressions is not { Count: > 0 } progress) return saved;
        int best = saved, bestShared = saved < quests.Count ? Shared(quests[saved], progress) : 0;
        // The usual case of an unchanged list: the saved main quest holds exactly the saved keys
        // and the search is skipped.
        if (saved < quests.Count && bestShared == progress.Count && bestShared == quests[saved].miniQuests.Count) return saved;
        for (int i = 0; i < quests.Count; i++)
        {
            int shared = Shared(quests[i], progress);
            bool exact = shared == progress.Count && shared == quests[i].miniQuests.Count;
            // Worked out on each pass because best and bestShared move during the search.
            bool bestExact = best < quests.Count && bestShared == progress.Count && bestShared == quests[best].miniQuests.Count;
            // With the saved index 5, and indexes 2 and 6 sharing one key each while 5 shares
            // none, 2 is taken first and 6 replaces it, being 1 away instead of 3. At equal
            // distance the lower index stays.
            if (exact && !bestExact || (exact == bestExact && (shared > bestShared || shared == bestShared && shared > 0 && Math.Abs(i - saved) < Math.Abs(best - saved))))
            {
                best = i;
                bestShared = shared;
            }
        }
        // No main quest shares a key with the save, so the index is all that is left to go by.
        if (bestShared == 0) return saved;
        if (best != saved) Log.Info($"[QuestManager] The quest list has changed: the saved main quest {saved} is now {best}.");
        return best;
    }

    /// <summary>
    /// Compares by key text, the form the save uses; targets and XP may have changed without
    /// breaking the match.
    /// </summary>
    private static int Shared(MainQuestData main, Dictionary<string, MiniQuestProgressSaveData> progress)
    {
        int n = 0;
        foreach (var m in main.miniQuests)
            if (progress.ContainsKey(m.questKey.ToUniqueString())) n++;
        return n;
    }

    /// <summary>Asks for the record to be written at the end of this frame; several changes in one frame write once.</summary>
    public void SaveData() => _isSaveDirty = true;

    private void WriteSave()
    {
        _isSaveDirty = false;
        World.Saves.Save(SaveKey, _questSaveData, SaveFile);
    }

    protected override void LateTick()
    {
        // Late in the frame, so that the reports and claims made before it share one write.
        if (_isSaveDirty) WriteSave();
    }

    protected override void OnQuit()
    {
        base.OnQuit();
        // Catches a change made after the last LateTick, which would otherwise be lost.
        if (_isSaveDirty) WriteSave();
    }

    private void InitTotalQuestCount()
    {
        // Every main quest counts toward the current section until one with a BuyBank mini quest
        // closes it. With five main quests and the purchase at index 2, Bank1 gets 3 and end index
        // 2, and Bank2 gets the other 2.
        _totalQuestCountPerBank.Clear();
        _buyBankQuestIndexes.Clear();
        var bank = BankType.Bank1;
        for (int i = 0; i < quests.Count; i++)
        {
            _totalQuestCountPerBank[bank] = _totalQuestCountPerBank.GetValueOrDefault(bank) + 1;
            if (!quests[i].miniQuests.Exists(m => m.questKey.QuestType == QuestType.BuyBank)) continue;
            _buyBankQuestIndexes.TryAdd(bank, i);
            bank++;
        }
    }

    // ---- the active main quest ----------------------------------------------------------------------

    private void HandleCurrentQuestData()
    {
        // Reset before the check, so that a finished list leaves an empty map rather than the last
        // quest's.
        _currentMappedMainQuestData = Empty();
        if (IsQuestsDone()) return;
        var main = quests[currentMainQuestIndex];
        var map = _currentMappedMainQuestData.currentMiniQuestValues;
        var saved = _questSaveData.questProgressions;
        foreach (var mini in main.miniQuests)
        {
            // The map holds one entry per key, so the first of two equal mini quests stands and
            // the later one is left out.
            if (map.ContainsKey(mini.questKey)) continue;
            var type = mini.questKey.QuestType;
            // Unlock, BuyFarm and BuyBank happen once and their starting amount is 0 or 1, so
            // their target is 1 whatever the list says.
            var data = new MiniQuestProgressData
            {
                questKey = mini.questKey,
                maxAmount = type is QuestType.Unlock or QuestType.BuyFarm or QuestType.BuyBank ? 1 : mini.value,
                headerText = mini.headerText,
                expToEarn = mini.expEarnCount,
                sprite = questIconHandler.GetSprite(mini.questKey),
            };
            if (saved is not null && saved.TryGetValue(mini.questKey.ToUniqueString(), out var record))
            {
                // The amount goes first, because setting it is ignored once the quest is
                // completed. The saved flags then overrule the computed one: a quest completed at
                // 10 stays completed if the target is now 20.
                data.SetCurrentAmount(record.currentAmount);
                data.isCompleted = record.isCompleted;
                data.isClaimed = record.isClaimed;
            }
            // The game's current state replaces the saved amount rather than adding to it. A mini
            // quest already completed ignores this, so it cannot fall back.
            if (PreCompletion(mini.questKey) is { } amount) data.SetCurrentAmount(amount);
            map.Add(mini.questKey, data);
        }
        _currentMappedMainQuestData = new MappedMainQuestData(map, main.reward);
        // Listeners get the finished map here, before the save record is rebuilt from it.
        NewMainQuestStarted.In(World)?.Invoke(_currentMappedMainQuestData);
        // Read before Init clears it. The mark is kept only while progress is held, meaning the
        // same main quest is being rebuilt; after a move to the next one the progress is null and
        // the mark starts false.
        bool rewardPaid = _questSaveData.isRewardPaid && _questSaveData.HasQuestProgressionSave();
        _questSaveData.Init(currentMainQuestIndex, _currentMappedMainQuestData);
        _questSaveData.isRewardPaid = rewardPaid;
        SaveData();
    }

    /// <summary>The amount a mini quest starts from when its main quest begins; null for no change.</summary>
    private static int? PreCompletion(QuestKey key)
    {
        // Null and 0 differ: null leaves the restored amount alone, while 0 overwrites it unless
        // the quest is completed.
        switch (key.QuestType)
        {
            case QuestType.Unlock:
                return key.BuildingType is { } b && BuildingManager.Instance is { } buildings && buildings.IsBuildingUnlocked(b) ? 1 : 0;
            // Progress is the upgrade's present level, so levels bought before the quest began
            // count too. A key lacking either part changes nothing.
            case QuestType.MakeBuildingUpgrade:
                return key.BuildingType is { } building && key.BuildingUpgradeType is { } upgrade
                    ? BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(building, upgrade)
                    : null;
            case QuestType.MakeGlobalUpgrade:
                return GlobalUpgradesManager.CurrentAllUpgradeLevels + 1;
            case QuestType.BuyFarm:
                // A farm bought before its quest came completes it.
                return key.FarmType is { } farm && FarmManager.GetIsBought(farm) ? 1 : 0;
            case QuestType.UpgradeFarm:
                // Counted across star tiers: a tier's ladder starts again from its first step.
                return key.FarmType is { } upgraded && key.FarmUpgradeType is { } farmUpgrade
                    ? Math.Max(0, FarmManager.GetTotalLevelOfFarmUpgrade(upgraded, farmUpgrade))
                    : 0;
            // While Bank3 is played, Bank1 to Bank3 give 1 and Bank4 gives 0.
            case QuestType.BuyBank:
                // Banks are bought in order: the one played and every one before it are bought.
                return key.BankType is { } bank ? (bank <= BankTransitionManager.GetCurrentBank() ? 1 : 0) : null;
            // Both currencies must be at their maximum. Otherwise null keeps whatever progress was
            // restored.
            case QuestType.FillTheVault:
                return CurrencyManager.IsMaxed(CurrencyType.Money) && CurrencyManager.IsMaxed(CurrencyType.GoldBar) ? 1 : null;
            default:
                return null;
        }
    }

    // ---- reports ------------------------------------------------------------------------------------

    /// <summary>Reports an event; callers pass exactly the parts the type uses.</summary>
    public static void ProgressQuest(QuestType questType, int amount = 1,
        BuildingType? buildingType = null, BuildingUpgradeType? buildingUpgradeType = null,
        FarmType? farmType = null, FarmUpgradeType? farmUpgradeType = null, StockType? stockType = null,
        BankType? bankType = null, CurrencyType? currencyType = null)
    {
        var key = new QuestKey(questType, buildingType, buildingUpgradeType, farmType, farmUpgradeType, stockType, bankType, currencyType);
        // Makes room before adding, so the list never exceeds 256. The report is recorded even
        // when there is no manager or no matching quest.
        if (Reports.Count == KeptReports) Reports.RemoveAt(0);
        Reports.Add((key, amount));
        Instance?.Progress(key, amount);
    }

    private void Progress(QuestKey key, int amount)
    {
        if (!_isInit) return;
        // The key must be equal in every part: a report naming a building does not advance a quest
        // that names none.
        if (!_currentMappedMainQuestData.currentMiniQuestValues.TryGetValue(key, out var data) || data.isCompleted) return;
        if (_frozenQuestProgressions.Contains(key)) return;
        // Added as long so that a large sum cannot wrap to a negative amount: 2,147,483,000 plus
        // 1,000 becomes int.MaxValue, which SetCurrentAmount then holds at the target.
        data.SetCurrentAmount((int)Math.Min(int.MaxValue, (long)data.CurrentAmount + amount));
        _questSaveData.TryUpdateMiniQuestProgressSave(data);
        SaveData();
    }

    public bool TryGetActiveMiniQuest(QuestKey key, out MiniQuestProgressData? data) =>
        _currentMappedMainQuestData.currentMiniQuestValues.TryGetValue(key, out data);

    /// <summary>
    /// Looks only one main quest ahead; on the last one, or when all are done, the answer is false.
    /// </summary>
    public bool HasThisQuestOnNextQuests(QuestKey key)
    {
        int next = currentMainQuestIndex + 1;
        return next < quests.Count && quests[next].miniQuests.Exists(m => m.questKey == key);
    }

    public static void FreezeSpecificQuestProgressions(QuestKey key) => Instance?._frozenQuestProgressions.Add(key);
    public static void UnFreezeSpecificQuestProgressions(QuestKey key) => Instance?._frozenQuestProgressions.Remove(key);
    public static bool IsFrozen(QuestKey key) => Instance?._frozenQuestProgressions.Contains(key) ?? false;

    /// <summary>
    /// Called by MiniQuestProgressData.Claim after it has set isClaimed, so the copy taken here
    /// includes the claim.
    /// </summary>
    public void OnMiniQuestClaimed(MiniQuestProgressData data)
    {
        _questSaveData.TryUpdateMiniQuestProgressSave(data);
        SaveData();
    }

    /// <summary>
    /// Marks the active main reward as paid, before it flies: a quit or restart during the flight does not pay it again.
    /// False when it already was.
    /// </summary>
    public bool TryMarkMainRewardPaid()
    {
        // The mark is set on the first call, so of several calls for one main quest a single one
        // returns true, and its caller may pay.
        if (IsQuestsDone() || _questSaveData.isRewardPaid) return false;
        _questSaveData.isRewardPaid = true;
        SaveData();
        return true;
    }

    public bool IsMainRewardPaid => _questSaveData.isRewardPaid;

    public void ProgressNextMainQuest()
    {
        if (IsQuestsDone()) return;
        // Sent before the index moves, since both values are worked out from the main quest just
        // finished. The 1 added counts that quest itself.
        AnalyticsManager.SendQuestEvent(GetCompletedQuestCountForCurrentBank() + 1, GetBankTypeForCurrentMainQuest());
        currentMainQuestIndex++;
        // Cleared before the rebuild, or a key that also occurs in the next main quest would
        // inherit the old amount and claim.
        _questSaveData.ClearQuestProgressSave();
        _questSaveData.isRewardPaid = false;
        _questSaveData.currentQuestIndex = currentMainQuestIndex;
        SaveData();
        // After the last main quest this leaves the empty map and raises no event.
        HandleCurrentQuestData();
    }

    /// <summary>
    /// The object is replaced at every rebuild, so a caller that keeps it across a scene load or
    /// quest change holds old data.
    /// </summary>
    public MappedMainQuestData GetActiveMainQuests() => _currentMappedMainQuestData;
    public bool IsQuestsDone() => currentMainQuestIndex >= quests.Count;
    public int MaxMainQuestCount() => quests.Count;

    // ---- bank sections ------------------------------------------------------------------------------

    public BankType GetBankTypeForCurrentMainQuest()
    {
        var current = BankTransitionManager.GetCurrentBank();
        // A completed BuyBank means the bank played is taken to be the new one already, while this
        // main quest still belongs to the one before. With Bank2 current, the answer is Bank1; the
        // number never goes below 0.
        foreach (var m in _currentMappedMainQuestData.MiniQuests)
            if (m.questKey.QuestType == QuestType.BuyBank && m.isCompleted)
                return (BankType)Math.Clamp((int)current - 1, 0, 999);
        return current;
    }

    public int GetCompletedQuestCountForCurrentBank()
    {
        // Finds the last purchase before the active index, with -1 when there is none. With
        // purchases at 2 and 5, index 4 gives 4 - 2 - 1 = 1 done. Index 2 itself gives 2, since
        // the purchase belongs to the section it closes.
        int m = -1;
        foreach (int index in _buyBankQuestIndexes.Values)
            if (index < currentMainQuestIndex && index > m) m = index;
        return currentMainQuestIndex - m - 1;
    }

    public int GetTotalQuestCountForCurrentBank() => _totalQuestCountPerBank.GetValueOrDefault(GetBankTypeForCurrentMainQuest());

    // ---- debug operations ---------------------------------------------------------------------------

    public void InitQuests()
    {
        // Does what a playable scene load does without waiting for one; creation steps that have
        // already run are not repeated.
        RunCreationSteps();
        _isInit = true;
        HandleCurrentQuestData();
    }

    public void CompleteActiveQuests()
    {
        if (IsQuestsDone()) return;
        foreach (var m in _currentMappedMainQuestData.MiniQuests)
        {
            // Mini quests completed earlier ignore this call. Nothing is claimed here, so the XP
            // is still to be collected.
            m.SetCurrentAmount(m.maxAmount);
            _questSaveData.TryUpdateMiniQuestProgressSave(m);
        }
        SaveData();
    }

    public void ClaimActiveQuests()
    {
        if (IsQuestsDone()) return;
        foreach (var m in _currentMappedMainQuestData.MiniQuests)
        {
            m.SetCurrentAmount(m.maxAmount);
            // XP goes only to mini quests not yet claimed, so a second call grants none. The main
            // quest's own reward is not paid here.
            if (!m.isClaimed) XpManager.EarnXp(m.expToEarn);
            m.isClaimed = true;
        }
    }

    public void SkipQuestTillBankBuy(BankType bank)
    {
        // Each pass moves the index on by one, so the loop ends at the main quest that buys this
        // bank, left unclaimed, or at the end of the list if none lies ahead.
        while (!IsQuestsDone() && !HoldsBuyBank(bank))
        {
            ClaimActiveQuests();
            ProgressNextMainQuest();
        }
    }

    private bool HoldsBuyBank(BankType bank)
    {
        foreach (var m in _currentMappedMainQuestData.MiniQuests)
            if (m.questKey.QuestType == QuestType.BuyBank && m.questKey.BankType == bank) return true;
        return false;
    }
}
