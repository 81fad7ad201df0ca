/*
 * Runs one offer source from creation to its repeating sequence. It registers with RewardedManager
 * in OnCreate, then OnFirstFrame reads the remote record and the current bank's gates. Closed
 * gates are waited for separately: OnLevelUpgraded and OnGateUnlocked each end their own wait and
 * meet in CheckGates, so the gate that opens last calls StartSeq. Subclasses supply the sequence
 * in StartRewardSeq, and ResetSeq restarts it. Two flags live in World.Prefs: the first-show flag
 * per bank, the camera flag per DataKey alone.
 */
using System.Collections;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;

namespace Drovane.Game.Rewards;

/// <summary>
/// A source that makes one kind of offer appear in the bank from time to time, once the bank's level and
/// building gates are open.
/// </summary>
public abstract class RewardedHandler : Component, IRemoteSettable, ISaveData
{
    public const string CameraFlagPrefix = "is_rewarded_ever_showed_with_cam";

    public RewardedRemoteData rewardedRemoteData = RewardedRemoteData.BuiltIn();
    protected RewardedFirstOpeningConditions _firstOpeningConditions = new();

    /// <summary>Invoked by the popup when a reward of this kind is claimed.</summary>
    public event Action? onRewardGained;

    public bool isFirstRewardedShowed;

    protected Routine? _controlCor;
    protected Routine? _appearanceCor;
    private DropZone? _gateZone;

    public abstract string RemoteDataKey { get; }
    public abstract string DataKey { get; }
    public abstract RewardedType RewardedType { get; }
    public abstract bool IsRewardedActive { get; }

    /// <summary>
    /// The argument is true from StartSeq and false from ResetSeq; it is not the saved
    /// isFirstRewardedShowed flag.
    /// </summary>
    protected abstract IEnumerator StartRewardSeq(bool isFirstShow);

    /// <summary>True while the offer must not appear.</summary>
    public abstract bool GetWaitingCondition();

    /// <summary>
    /// The key's presence is the flag: setting true writes it, setting false deletes it, and an
    /// unchanged value leaves the prefs untouched.
    /// </summary>
    public bool IsRewardedEverShowedWithCam
    {
        get => World.Prefs.HasKey(CameraFlagKey);
        set
        {
            if (value == IsRewardedEverShowedWithCam) return;
            if (value) World.Prefs.SetInt(CameraFlagKey, 1);
            else World.Prefs.DeleteKey(CameraFlagKey);
        }
    }

    private string CameraFlagKey => _cameraFlagKey ??= CameraFlagPrefix + DataKey;
    private string? _cameraFlagKey;

    /// <summary>The first-show flag's key in the current bank: <see cref="DataKey"/> then the bank's enum name.</summary>
    public static string FirstShowKey(string dataKey, Bank.BankType bank) => dataKey + bank;

    /// <summary>
    /// Built once from the bank that is current at first use, then kept, so this handler goes on
    /// reading and writing that bank's flag.
    /// </summary>
    private string BankDataKey => _bankDataKey ??= FirstShowKey(DataKey, BankTransitionManager.GetCurrentBank());
    private string? _bankDataKey;

    internal void InvokeRewardGained() => onRewardGained?.Invoke();

    protected override void OnCreate() => RewardedManager.Instance?.RegisterRewardedHandler(this);

    protected override void OnDestroyed()
    {
        RewardedManager.Instance?.UnRegisterRewardedHandler(this);
        // Runs even when a disabled record made OnFirstFrame return before SubEvents, so overrides
        // must cope with never having subscribed.
        UnSubEvents();
        if (_gateZone is not null) _gateZone.onDropZoneUnlocked -= OnGateUnlocked;
    }

    protected override void OnFirstFrame()
    {
        LoadRemoteData();
        if (!rewardedRemoteData.isEnabled) return;
        var bank = BankTransitionManager.GetCurrentBank();
        // A bank without an entry gets level 0 here, because the class's own default of 1 would
        // add a level gate.
        _firstOpeningConditions = rewardedRemoteData.rewardedFirstOpeningConditions?.GetValueOrDefault(bank)
            ?? new RewardedFirstOpeningConditions { levelToActivate = 0 };
        LoadData();
        SubEvents();
        if (XpManager.CurrentLevel < _firstOpeningConditions.levelToActivate) Subscribe(XpManager.LevelUpgraded, OnLevelUpgraded);
        if (GateZone() is { IsUnlocked: false } zone)
        {
            // Remembered so that the unlock handler can be removed from this same zone later, by
            // OnGateUnlocked or OnDestroyed.
            _gateZone = zone;
            zone.onDropZoneUnlocked += OnGateUnlocked;
            return;
        }
        if (XpManager.CurrentLevel >= _firstOpeningConditions.levelToActivate) StartSeq();
    }

    /// <summary>The named building's drop zone; a building this bank does not have gates nothing.</summary>
    private DropZone? GateZone()
    {
        var type = _firstOpeningConditions.buildingTypeToActivate;
        if (type == BuildingType.None) return null;
        var building = BuildingManager.Instance?.GetBuilding(type);
        return building?.dropZone.OrNull();
    }

    private void OnLevelUpgraded()
    {
        if (XpManager.CurrentLevel < _firstOpeningConditions.levelToActivate) return;
        Unsubscribe(XpManager.LevelUpgraded, OnLevelUpgraded);
        CheckGates();
    }

    private void OnGateUnlocked()
    {
        if (_gateZone is not null) _gateZone.onDropZoneUnlocked -= OnGateUnlocked;
        _gateZone = null;
        CheckGates();
    }

    /// <summary>
    /// Both gates are read afresh. With level 3 required, a building unlocked at level 2 starts
    /// nothing; the later rise to level 3 does.
    /// </summary>
    private void CheckGates()
    {
        if (GateZone() is { IsUnlocked: false }) return;
        if (XpManager.CurrentLevel >= _firstOpeningConditions.levelToActivate) StartSeq();
    }

    public void StartSeq() => _appearanceCor = StartRoutine(StartRewardSeq(true));

    public void ResetSeq()
    {
        // The running routines must end first, or two sequences would drive the same offer.
        StopRoutines();
        _appearanceCor = StartRoutine(StartRewardSeq(false));
    }

    public virtual void StopRoutines()
    {
        StopRoutine(_controlCor);
        StopRoutine(_appearanceCor);
        _controlCor = null;
        _appearanceCor = null;
    }

    public void OnRewardedShowed() => RewardedManager.RaiseRewardedOpened(RewardedType);

    public float GetFirstSpawnDelay() =>
        rewardedRemoteData.rewardedFirstOpeningConditions?.GetValueOrDefault(BankTransitionManager.GetCurrentBank())?.firstSpawnDelay ?? 0f;

    /// <summary>
    /// An accepted remote record is completed for the banks it omits; a missing or refused one is
    /// replaced whole by BuiltIn.
    /// </summary>
    public virtual void LoadRemoteData() =>
        rewardedRemoteData = RemoteManager.TryGetRemoteObject<RewardedRemoteData>(RemoteDataKey, out var remote, RewardedRemoteData.FindProblem) && remote is not null
            ? remote.WithDefaultBanks()
            : RewardedRemoteData.BuiltIn();

    public virtual void LoadData() => isFirstRewardedShowed = World.Prefs.HasKey(BankDataKey) && World.Prefs.GetInt(BankDataKey) == 1;

    public virtual void SaveData()
    {
        World.Prefs.SetInt(BankDataKey, isFirstRewardedShowed ? 1 : 0);
        World.Prefs.Save();
    }

    protected virtual void SubEvents() { }

    protected virtual void UnSubEvents() { }
}
