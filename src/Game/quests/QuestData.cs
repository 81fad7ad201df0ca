using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Newtonsoft.Json;

namespace Drovane.Game.Quests;

/// <summary>One mini quest of the list: its key, target, XP on claim and title.</summary>
public readonly record struct MiniQuestData(QuestKey questKey, int value, int expEarnCount, string headerText);

/// <summary>One main quest of the list: its mini quests in order and the reward paid when all are claimed.</summary>
public sealed record MainQuestData(List<MiniQuestData> miniQuests, CurrencyGroup reward);

/// <summary>A quest key as the list's JSON writes it: every part a plain enum, 0 when missing.</summary>
public sealed class SerializableQuestKey
{
    public QuestType questType;
    public BuildingType buildingType;
    public BuildingUpgradeType buildingUpgradeType;
    public FarmType farmType;
    public FarmUpgradeType farmUpgradeType;
    public StockType stockType;
    public BankType bankType;
    public CurrencyType currencyType;

    /// <summary>The key with only the parts its type uses; whatever else the JSON holds is dropped.</summary>
    public QuestKey ConvertToQuestKey() => new(questType,
        questType.HasBuildingType() ? buildingType : null,
        questType.HasBuildingUpgradeType() ? buildingUpgradeType : null,
        questType.HasFarmType() ? farmType : null,
        questType.HasFarmUpgradeType() ? farmUpgradeType : null,
        questType.HasStockType() ? stockType : null,
        questType.HasBankType() ? bankType : null,
        questType.HasCurrencyType() ? currencyType : null);
}

public sealed class SerializableMiniQuestData
{
    public SerializableQuestKey questKey = new();
    public int value;
    public int expEarnCount;
    public string headerText = "";
}

public sealed class SerializableMainQuestData
{
    public List<SerializableMiniQuestData> miniQuests = new();
    public CurrencyGroup reward = new();
}

/// <summary>The local quest list, used when the remote one is absent or unreadable.</summary>
public sealed class LocalQuestList : Settings, IJsonable
{
    public List<SerializableMainQuestData> quests = new();

    [JsonIgnore]
    public string? CopiedJson { get; private set; }

    public static LocalQuestList LoadDefaults() => GameData.Load<LocalQuestList>("quests.json");

    /// <summary>What would break the engine built from a list: a gap, an unknown type or part, a target or XP out of range.</summary>
    public static string? FindProblem(List<SerializableMainQuestData> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            string what = "main quest " + i;
            var main = list[i];
            if ((RemoteRecordChecks.Missing(main, what) ?? RemoteRecordChecks.Missing(main.miniQuests, what + "'s mini_quests")
                ?? RemoteRecordChecks.Missing(main.reward, what + "'s reward")) is { } problem) return problem;
            if ((RemoteRecordChecks.Known(main.reward.currencyType, what + "'s reward")
                ?? RemoteRecordChecks.Xp.Check(main.reward.value, what + "'s reward")) is { } rewardProblem) return rewardProblem;
            if (main.miniQuests.Count == 0) return what + " has no mini quests";
            for (int j = 0; j < main.miniQuests.Count; j++)
            {
                string mini = what + "'s mini quest " + j;
                var m = main.miniQuests[j];
                if ((RemoteRecordChecks.Missing(m, mini) ?? RemoteRecordChecks.Missing(m.questKey, mini + "'s quest_key")) is { } missing) return missing;
                var k = m.questKey;
                if ((RemoteRecordChecks.Known(k.questType, mini) ?? RemoteRecordChecks.Known(k.buildingType, mini)
                    ?? RemoteRecordChecks.Known(k.buildingUpgradeType, mini) ?? RemoteRecordChecks.Known(k.farmType, mini)
                    ?? RemoteRecordChecks.Known(k.farmUpgradeType, mini) ?? RemoteRecordChecks.Known(k.stockType, mini)
                    ?? RemoteRecordChecks.Known(k.bankType, mini) ?? RemoteRecordChecks.Known(k.currencyType, mini)) is { } unknown) return unknown;
                if (m.value < 1) return mini + "'s value must be at least 1";
                if (m.expEarnCount < 0) return mini + "'s exp_earn_count must not be negative";
            }
        }
        return null;
    }

    public void CopyJson()
    {
        CopiedJson = JsonExtensions.CopyJson(quests);
        Log.Info("Quest list JSON copied.");
    }

    /// <summary>Replaces the list with the parsed text; unreadable text leaves it unchanged.</summary>
    public void FetchFromJson(string json)
    {
        if (JsonExtensions.FetchFromJson<List<SerializableMainQuestData>>(json, out var parsed) && parsed is not null) quests = parsed;
    }
}

/// <summary>The live state of one mini quest of the active main quest, shared with the screens and tutorials.</summary>
public sealed class MiniQuestProgressData
{
    private int _currentAmount;
    public QuestKey questKey;
    public int maxAmount;
    public bool isCompleted;
    public bool isClaimed;
    public string headerText = "";
    public int expToEarn;
    public string? sprite;

    public event Action? onQuestProgressed;
    public event Action? onQuestClaimed;

    private string? _uniqueString;

    /// <summary>The key's text, kept: the save record is updated on every accepted report.</summary>
    public string UniqueString => _uniqueString ??= questKey.ToUniqueString();

    public int CurrentAmount
    {
        get => _currentAmount;
        set => SetCurrentAmount(value);
    }

    /// <summary>Ignored once completed; otherwise held at the target, completing at it.</summary>
    public void SetCurrentAmount(int value)
    {
        if (isCompleted) return;
        _currentAmount = Math.Min(value, maxAmount);
        isCompleted = value >= maxAmount;
        onQuestProgressed?.Invoke();
    }

    /// <summary>Marks it claimed and saves; the XP is the caller's to grant.</summary>
    public void Claim()
    {
        isClaimed = true;
        onQuestProgressed?.Invoke();
        onQuestClaimed?.Invoke();
        QuestManager.Instance?.OnMiniQuestClaimed(this);
    }

    public void HandleIsCompleted() => isCompleted = _currentAmount >= maxAmount;
}

/// <summary>The active main quest: its mini quests in list order and its reward.</summary>
public sealed record MappedMainQuestData(Dictionary<QuestKey, MiniQuestProgressData> currentMiniQuestValues, CurrencyGroup reward)
{
    /// <summary>The mini quests in list order (insertion order of the dictionary, which never loses an entry).</summary>
    public IEnumerable<MiniQuestProgressData> MiniQuests => currentMiniQuestValues.Values;
}

/// <summary>The saved state of one mini quest.</summary>
public sealed class MiniQuestProgressSaveData
{
    public int currentAmount;
    public bool isCompleted;
    public bool isClaimed;

    public MiniQuestProgressSaveData() { }

    public MiniQuestProgressSaveData(MiniQuestProgressData data) => UpdateData(data);

    public void UpdateData(MiniQuestProgressData data)
    {
        currentAmount = data.CurrentAmount;
        isCompleted = data.isCompleted;
        isClaimed = data.isClaimed;
    }
}

/// <summary>The saved quest state: the active main quest's index and its mini quests by key text.</summary>
public sealed class QuestSaveData
{
    public int currentQuestIndex;
    public Dictionary<string, MiniQuestProgressSaveData>? questProgressions;
    /// <summary>The main reward of this main quest has been handed to its flight: it is never paid again.</summary>
    public bool isRewardPaid;

    public void Init(int index, MappedMainQuestData data)
    {
        currentQuestIndex = index;
        isRewardPaid = false;
        questProgressions = new Dictionary<string, MiniQuestProgressSaveData>();
        foreach (var progress in data.currentMiniQuestValues.Values) questProgressions[progress.UniqueString] = new MiniQuestProgressSaveData(progress);
    }

    public bool TryUpdateMiniQuestProgressSave(MiniQuestProgressData data)
    {
        if (questProgressions is null || !questProgressions.TryGetValue(data.UniqueString, out var record)) return false;
        record.UpdateData(data);
        return true;
    }

    public void ClearQuestProgressSave() => questProgressions = null;

    public bool HasQuestProgressionSave() => questProgressions is not null;
}
