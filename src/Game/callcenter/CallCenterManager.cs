using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Drovane.Game.CallCenter;

/// <summary>Settings of the old call desks.</summary>
public sealed class OldCallCenterConfigs
{
    /// <summary>Chance in percent that a call made by the player succeeds.</summary>
    public int playerCallSuccessRate;
}

/// <summary>Settings of the new call desks and their folders.</summary>
public sealed class NewCallCenterConfigs
{
    public BasicItemAddRemoveDurationContainer? playerFolderDurations;
    /// <summary>Papers in every folder the machine makes; each paper is one call.</summary>
    public int paperCountPerFolder;
}

/// <summary>Which call center runs in this run, and the settings of both.</summary>
public sealed class CallCenterConfigs
{
    public bool isNewCallCenterActive;
    public OldCallCenterConfigs? oldCallCenterConfigs;
    public NewCallCenterConfigs? newCallCenterConfigs;

    /// <summary>A deep copy, so a remote value laid over it leaves the local table untouched.</summary>
    public CallCenterConfigs Clone() => JsonConvert.DeserializeObject<CallCenterConfigs>(JsonConvert.SerializeObject(this)) ?? new CallCenterConfigs();

    /// <summary>
    /// The record a remote value makes over <paramref name="local"/>: every member the remote value gives
    /// replaces the local one, every member it leaves out keeps the local one, nested records included.
    /// </summary>
    public static CallCenterConfigs Over(CallCenterConfigs local, JObject remote)
    {
        var merged = local.Clone();
        using (var reader = remote.CreateReader())
            JsonSerializer.CreateDefault().Populate(reader, merged);
        return merged;
    }

    public static readonly RemoteRange SuccessRate = RemoteRange.From(0, 100);

    public string? FindProblem()
    {
        if (RemoteRecordChecks.Missing(oldCallCenterConfigs, "old_call_center_configs") is { } noOld) return noOld;
        if (RemoteRecordChecks.Missing(newCallCenterConfigs, "new_call_center_configs") is { } noNew) return noNew;
        var d = newCallCenterConfigs!.playerFolderDurations;
        return SuccessRate.Check(oldCallCenterConfigs!.playerCallSuccessRate, "player_call_success_rate")
            ?? RemoteRecordChecks.CountOrNone.Check(newCallCenterConfigs.paperCountPerFolder, "paper_count_per_folder")
            ?? RemoteRecordChecks.Missing(d, "player_folder_durations")
            ?? RemoteRecordChecks.Duration.Check(d!.addItemInterval, "player_folder_durations' add_item_interval")
            ?? RemoteRecordChecks.Duration.Check(d.addItemDuration, "player_folder_durations' add_item_duration")
            ?? RemoteRecordChecks.Duration.Check(d.removeItemInterval, "player_folder_durations' remove_item_interval");
    }
}

/// <summary>
/// The call center's manager: the online-customer count (a threshold other features compare with, never
/// spent, back to 0 when a bank is bought), the settings of both call-center kinds and the desks that are
/// calling right now.
/// </summary>
[ExecutionOrder(-334)]
public sealed class CallCenterManager : Component, IGameService, ISaveData, IRemoteSettable
{
    public static CallCenterManager? Instance => World.Service<CallCenterManager>();

    public const float SaveThrottleSeconds = 3f;

    private int _customerCount;
    public CallCenterConfigs callCenterConfigs = new();
    public NoFolderCameraShowHandler? noFolderCameraShowHandler;
    private readonly HashSet<BuildingType> _activeCalls = new();

    /// <summary>Raised after every increase and after the reset.</summary>
    public static event Action? OnCallCenterCustomerCountIncreased { add => CallCenterCustomerCountIncreased.Add(value); remove => CallCenterCustomerCountIncreased.Remove(value); }
    public static readonly EventSlot<Action> CallCenterCustomerCountIncreased = new(nameof(OnCallCenterCustomerCountIncreased));
    public static event Action<bool>? OnIsAnyActiveCallingHappensStateChanged { add => IsAnyActiveCallingHappensStateChanged.Add(value); remove => IsAnyActiveCallingHappensStateChanged.Remove(value); }
    public static readonly EventSlot<Action<bool>> IsAnyActiveCallingHappensStateChanged = new(nameof(OnIsAnyActiveCallingHappensStateChanged));

    public static int CustomerCount => Instance?._customerCount ?? 0;

    public static CallCenterConfigs Configs => Instance?.callCenterConfigs ?? LocalConfigs();

    public static bool IsNewCallCenterActive => Configs.isNewCallCenterActive;

    public bool IsAnyActiveCallingHappensRn => _activeCalls.Count > 0;

    public string DataKey => SaveKeys.CallCenterCustomerCount;
    public string RemoteDataKey => RemoteKeys.CallCenterConfigs;

    private Action? _save;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (Instance != this) return;
        LoadRemoteData();
        LoadData();
    }

    protected override void OnActivate() => SubscribeWhileActive(BankTransitionManager.BankBought, OnBankBought);

    /// <summary>The shipped record of the settings, or a playable one when there are no settings.</summary>
    public static CallCenterConfigs LocalConfigs() =>
        GameManager.Instance?.allSettings.otherSettings.callCenterConfigs ?? OtherSettings.DefaultCallCenterConfigs();

    public void LoadRemoteData()
    {
        var local = LocalConfigs();
        callCenterConfigs = RemoteManager.TryGetRemoteObject<JObject>(RemoteDataKey, out var remote, r => CallCenterConfigs.Over(local, r).FindProblem())
            ? CallCenterConfigs.Over(local, remote)
            : local.Clone();
    }

    public void LoadData()
    {
        var saves = World.Saves;
        _customerCount = saves.KeyExists(DataKey) ? saves.Load(DataKey, 0) : 0;
    }

    public void SaveData() => World.Saves.Save(DataKey, _customerCount);

    public static void IncreaseCustomerCount(int increaseAmount)
    {
        QuestManager.ProgressQuest(QuestType.GetClients, increaseAmount);
        if (Instance is not { } m) return;
        m._customerCount += increaseAmount;
        CallCenterCustomerCountIncreased.Handlers?.Invoke();
        Throttle.MakeThrottle(m._save ??= m.SaveData, SaveThrottleSeconds);
    }

    public void SetActiveCallState(BuildingType type, bool state)
    {
        bool before = IsAnyActiveCallingHappensRn;
        if (state) _activeCalls.Add(type);
        else _activeCalls.Remove(type);
        if (IsAnyActiveCallingHappensRn != before) IsAnyActiveCallingHappensStateChanged.In(World)?.Invoke(IsAnyActiveCallingHappensRn);
    }

    private void OnBankBought(BankType bank)
    {
        _customerCount = 0;
        CallCenterCustomerCountIncreased.In(World)?.Invoke();
        SaveData();
        _activeCalls.Clear();
        IsAnyActiveCallingHappensStateChanged.In(World)?.Invoke(IsAnyActiveCallingHappensRn);
    }
}

/// <summary>Shows its objects exactly when its call-center kind runs; decided once, when the scene is set up.</summary>
[ExecutionOrder(-1)]
public class CallCenterSetActivityHandler : Component
{
    public List<GameObject> objectsToHandle = new();

    public virtual bool GetCondition() => CallCenterManager.IsNewCallCenterActive;

    protected override void OnCreate() => HandleObjects();

    public void HandleObjects()
    {
        bool state = GetCondition();
        foreach (var o in objectsToHandle) if (o.Exists()) o.SetActive(state);
    }

    public void MakeTrue()
    {
        foreach (var o in objectsToHandle) if (o.Exists()) o.SetActive(true);
    }

    public void MakeFalse()
    {
        foreach (var o in objectsToHandle) if (o.Exists()) o.SetActive(false);
    }
}

/// <summary>The objects of the new call center.</summary>
public sealed class NewCallCenterSetActivityHandler : CallCenterSetActivityHandler;

/// <summary>The objects of the old call center.</summary>
public sealed class OldCallCenterSetActivityHandler : CallCenterSetActivityHandler
{
    public override bool GetCondition() => !base.GetCondition();
}
