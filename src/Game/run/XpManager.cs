using Drovane.Engine;
using Drovane.Game.Rewards;

namespace Drovane.Game.Run;

/// <summary>One row of the level table: the XP needed to leave a level and the rewards for leaving it.</summary>
public sealed class LocalXpData
{
    public int xpToGet;
    public List<CurrencyGroup> rewardsWhenLevelUp = new();

    /// <summary>What would break the level table: no rows, a gap, a reward in an unknown currency, a need or a reward out of its range.</summary>
    public static string? FindProblem(List<LocalXpData> rows)
    {
        if (rows.Count == 0) return "the table has no levels";
        for (int i = 0; i < rows.Count; i++)
        {
            string what = "level " + (i + 1);
            var row = rows[i];
            if ((RemoteRecordChecks.Missing(row, what) ?? RemoteRecordChecks.Xp.Check(row.xpToGet, what + "'s xp_to_get")
                ?? RemoteRecordChecks.Missing(row.rewardsWhenLevelUp, what + "'s rewards")) is { } problem)
                return problem;
            foreach (var reward in row.rewardsWhenLevelUp)
                if ((RemoteRecordChecks.Missing(reward, what + "'s reward") ?? RemoteRecordChecks.Known(reward.currencyType, what + "'s reward")
                    ?? RemoteRecordChecks.Amount.Check(reward.value, what + "'s reward")) is { } rewardProblem)
                    return rewardProblem;
        }
        return null;
    }
}

/// <summary>The local level table.</summary>
public sealed class LocalXpList : Settings
{
    public List<LocalXpData> xpDatas = new();

    public static LocalXpList LoadDefaults() => GameData.Load<LocalXpList>("xp_table.json");
}

/// <summary>The player's saved level and XP.</summary>
public sealed class XpData
{
    public int level = 1;
    public int xp;
}

/// <summary>The player's level (from 1) and the XP collected towards the next one.</summary>
[ExecutionOrder(-334)]
public sealed class XpManager : Component, IGameService, ISaveData, IRemoteSettable
{
    public static XpManager? Instance => World.Service<XpManager>();

    public const string SaveKey = "xp";
    public const string RemoteKey = "xp_data";

    public LocalXpList xpDataPerLevel = new();
    public XpBucket XpBucket { get; } = new();

    private List<LocalXpData> _xpDatas = new();
    private XpData _currentXpData = new();
    private bool _isInit;

    /// <summary>XP was added; true when it now reaches the level's need.</summary>
    public static event Action<bool>? OnXpEarned { add => XpEarned.Add(value); remove => XpEarned.Remove(value); }
    public static readonly EventSlot<Action<bool>> XpEarned = new(nameof(OnXpEarned));

    /// <summary>One level was gained.</summary>
    public static event Action? OnLevelUpgraded { add => LevelUpgraded.Add(value); remove => LevelUpgraded.Remove(value); }
    public static readonly EventSlot<Action> LevelUpgraded = new(nameof(OnLevelUpgraded));

    public string DataKey => SaveKey;
    public string RemoteDataKey => RemoteKey;

    public static int CurrentLevel => Instance?._currentXpData.level ?? 1;
    public static int CurrentXp => Instance?._currentXpData.xp ?? 0;

    /// <summary>The current level's need; 0 past the table.</summary>
    public static int MaxXp
    {
        get
        {
            var m = Instance;
            if (m is null) return 0;
            int index = m._currentXpData.level - 1;
            return index >= 0 && index < m._xpDatas.Count ? m._xpDatas[index].xpToGet : 0;
        }
    }

    /// <summary>The XP that still counts: what the current level lacks plus every later level's need (0 past the table).</summary>
    public static int XpLeftInTable
    {
        get
        {
            var m = Instance;
            if (m is null) return 0;
            long left = 0;
            for (int index = m._currentXpData.level - 1; index < m._xpDatas.Count; index++)
                left += index == m._currentXpData.level - 1 ? Math.Max(0, m._xpDatas[index].xpToGet - m._currentXpData.xp) : m._xpDatas[index].xpToGet;
            return (int)Math.Min(int.MaxValue, left);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        LoadRemoteData();
        if (!_isInit)
        {
            LoadData();
            _isInit = true;
        }
    }

    protected override void OnFirstFrame() => XpBucket.EmptyBucket(this);

    public void LoadRemoteData() =>
        _xpDatas = RemoteManager.TryGetRemoteObject<List<LocalXpData>>(RemoteKey, out var remote, LocalXpData.FindProblem)
            ? remote
            : xpDataPerLevel.xpDatas;

    /// <summary>The saved level is held between 1 and just past the table, its XP between none and the level's need.</summary>
    public void LoadData()
    {
        _currentXpData = World.Saves.Load(SaveKey, new XpData(), SaveKey) ?? new XpData();
        _currentXpData.level = Math.Clamp(_currentXpData.level, 1, _xpDatas.Count + 1);
        _currentXpData.xp = _currentXpData.level - 1 < _xpDatas.Count ? Math.Clamp(_currentXpData.xp, 0, NeedOfCurrentLevel()) : 0;
    }

    public void SaveData() => World.Saves.Save(SaveKey, _currentXpData, SaveKey);

    public static void EarnXp(int xp) => Instance?.Earn(xp);

    /// <summary>One level up at once, as earning the level's XP would give; nothing past the table.</summary>
    public static void UpgradeLevel()
    {
        if (Instance is { _isInit: true } m) m.GainLevel();
    }

    /// <summary>Tells the listeners the XP changed, as an earning does; <paramref name="levelUpDue"/> as it would say.</summary>
    public static void RaiseXpEarned(bool levelUpDue) => XpEarned.Handlers?.Invoke(levelUpDue);

    private void Earn(int amount)
    {
        if (!_isInit) return;
        int count = _xpDatas.Count;
        if (_currentXpData.level > count) return;
        _currentXpData.xp += amount;
        XpEarned.In(World)?.Invoke(IsLevelUpDue());
        while (IsLevelUpDue())
        {
            if (!GainLevel()) break;
        }
        SaveData();
    }

    private int NeedOfCurrentLevel()
    {
        if (_xpDatas.Count == 0) return 0;
        int index = Math.Clamp(_currentXpData.level - 1, 0, _xpDatas.Count - 1);
        return _xpDatas[index].xpToGet;
    }

    // A row that needs no XP must not level forever: past the table nothing is due.
    private bool IsLevelUpDue() =>
        _currentXpData.level - 1 < _xpDatas.Count && _currentXpData.xp >= NeedOfCurrentLevel();

    private bool GainLevel()
    {
        int count = _xpDatas.Count;
        if (_currentXpData.level - 1 >= count) return false;
        AnalyticsManager.SendLevelUpEvent(_currentXpData.level);
        int need = NeedOfCurrentLevel();
        _currentXpData.xp = _currentXpData.xp > need ? _currentXpData.xp - need : 0;
        _currentXpData.level++;
        LevelUpgraded.In(World)?.Invoke();
        if (_currentXpData.level - 1 >= count) _currentXpData.xp = 0;
        SaveData();
        return true;
    }

    /// <summary>The rewards for reaching <paramref name="level"/>.</summary>
    public List<CurrencyGroup> GetLevelUpRewards(int level)
    {
        if (_xpDatas.Count == 0) return new List<CurrencyGroup>();
        int index = Math.Clamp(level - 2, 0, _xpDatas.Count - 1);
        return _xpDatas[index].rewardsWhenLevelUp;
    }
}

/// <summary>The XP of a claimed quest still flying to the level bar; granted at the next start if the game ends first.</summary>
public sealed class XpBucket : ISaveData
{
    public const string SaveKey = "quest_part_ui";
    private int _leftXpBucket;

    public string DataKey => SaveKey;
    public int Amount => _leftXpBucket;

    public void AddToBucket(int amount)
    {
        _leftXpBucket += amount;
        SaveData();
    }

    public void RemoveFromBucket(int amount)
    {
        _leftXpBucket = Math.Max(0, _leftXpBucket - amount);
        SaveData();
    }

    /// <summary>Grants, 3 s of real time from now, the XP left in the saved bucket. It stays saved until then, so a quit before that grants it at the next start.</summary>
    public void EmptyBucket(Component host)
    {
        LoadData();
        if (_leftXpBucket <= 0) return;
        int left = _leftXpBucket;
        CoroutineExecuter.InvokeDelayed(host, 3f, () =>
        {
            Log.Info(string.Format("QuestPartUI: There is {0} XP left in the bucket. Processing...", left));
            for (int i = 0; i < left; i++) XpManager.EarnXp(1);
            RemoveFromBucket(left);
        }, ignoreTimeScale: true);
    }

    public void SaveData() => World.Current.Saves.Save(SaveKey, _leftXpBucket);

    /// <summary>The saved bucket, held between none and the XP the level table can still take: each point is granted on its own.</summary>
    public void LoadData() => _leftXpBucket = Math.Clamp(World.Current.Saves.Load(SaveKey, 0), 0, XpManager.XpLeftInTable);
}
