using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.CallCenter;

/// <summary>
/// A desk of the call center. Whatever is bought or upgraded at one desk is copied to its twin of the
/// other call-center kind, so the progress holds when the remote switch changes the kind between runs.
/// </summary>
public abstract class CallDesk : AutomatableBuilding
{
    public bool isWorking;
    public ParticleSystem? successFx;
    public bool shouldSkipNextHandleUpgradeListen;

    /// <summary>Tag of the desk's call loop.</summary>
    protected int LoopId => GameObject.InstanceId;

    public CallDeskAutomatableMachineWorkerAnimatorController? CallDeskWorkerAnimator =>
        automatableMachineWorkerAnimatorController as CallDeskAutomatableMachineWorkerAnimatorController;

    public virtual BuildingAnimationType GetAnimationType() => BuildingAnimationType.CallDesk;

    /// <summary>The twin's upgrade that stands for this desk's.</summary>
    public static BuildingUpgradeType TwinUpgradeOf(BuildingUpgradeType type) => type switch
    {
        BuildingUpgradeType.SuccessRatePercentage => BuildingUpgradeType.FolderCapacity,
        BuildingUpgradeType.FolderCapacity => BuildingUpgradeType.SuccessRatePercentage,
        _ => type,
    };

    private CallDesk? Twin =>
        buildingType.GetMirroredBuilding() is var twin && twin != buildingType ? BuildingManager.Instance?.GetBuilding<CallDesk>(twin) : null;

    protected override void OnUnlocked()
    {
        base.OnUnlocked();
        var twinType = buildingType.GetMirroredBuilding();
        QuestManager.ProgressQuest(QuestType.Unlock, 1, twinType);
        if (Twin?.dropZone is not { } zone) return;
        zone.Init();
        zone.CompleteAllReqs();
    }

    public override void OnUpgraded(BuildingType building, BuildingUpgradeType type, float value)
    {
        if (shouldSkipNextHandleUpgradeListen)
        {
            shouldSkipNextHandleUpgradeListen = false;
            return;
        }
        base.OnUpgraded(building, type, value);
    }

    /// <summary>Copies one upgrade step to the twin, which does not copy it back.</summary>
    public void NotifyOtherCallDeskAboutUpgrade(BuildingUpgradeType twinType)
    {
        if (Twin is not { } twin) return;
        twin.shouldSkipNextHandleUpgradeListen = true;
        BuildingUpgradeManager.MakeUpgrade(twin.buildingType, twinType);
    }

    public void SetCallProgress(bool state) => CallCenterManager.Instance?.SetActiveCallState(buildingType, state);

    private Action? _openWhenReady;

    /// <summary>Opens the ring; a ring that has not set itself up yet (which closes it) is opened again once it has.</summary>
    protected TweenHandle OpenRing()
    {
        if (circleFiller is not { } c) return TweenExtensions.GetNullTween();
        if (!c.initializer.IsInitialized) c.initializer.OnInitialized += _openWhenReady ??= OpenRingIfWorking;
        return c.OpenCircle();
    }

    private void OpenRingIfWorking()
    {
        if (isWorking) circleFiller?.OpenCircle();
    }

    public const float BurstSeconds = 0.25f;

    /// <summary>A short puff of the effect.</summary>
    public static void PlayBurst(ParticleSystem? fx)
    {
        if (!fx.Exists()) return;
        fx.Play();
        Tween.DelayedCall(BurstSeconds, fx.Stop);
    }
}

/// <summary>A desk of the old call center: one circle per call, each call succeeding by its chance.</summary>
public sealed class OldCallDesk : CallDesk
{
    public const int DefaultWorkerSuccessRate = 25;

    /// <summary>While set every call here succeeds.</summary>
    public bool successNextCustomer;
    public ParticleSystem? failFx;
    private int _workerSuccessRate = DefaultWorkerSuccessRate;

    public int WorkerSuccessRate => _workerSuccessRate;

    /// <summary>The chance of the next call: the worker's when hired, else the player's.</summary>
    public int CurrentSuccessRate => hasWorker
        ? _workerSuccessRate
        : CallCenterManager.Configs.oldCallCenterConfigs?.playerCallSuccessRate ?? 0;

    public override void InitUpgrades()
    {
        base.InitUpgrades();
        _workerSuccessRate = SuccessRateOfLadder();
    }

    /// <summary>The desk's success-rate step; a desk without that ladder keeps the default chance rather than failing every call.</summary>
    private int SuccessRateOfLadder() =>
        BuildingUpgradeManager.GetUpgradeTypesForBuilding(buildingType) is { } types && types.Contains(BuildingUpgradeType.SuccessRatePercentage)
            ? (int)BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(buildingType, BuildingUpgradeType.SuccessRatePercentage)
            : DefaultWorkerSuccessRate;

    public override void HandleUpgrades(BuildingUpgradeType buildingUpgradeType, float value)
    {
        base.HandleUpgrades(buildingUpgradeType, value);
        if (buildingUpgradeType == BuildingUpgradeType.SuccessRatePercentage) _workerSuccessRate = (int)value;
        NotifyOtherCallDeskAboutUpgrade(TwinUpgradeOf(buildingUpgradeType));
    }

    public void HandleSuccessRate(float value) => _workerSuccessRate = (int)value;

    private Action? _makeFill;

    private void MakeFill() => circleFiller?.MakeFill().SetId(LoopId);

    public override void StartMachine()
    {
        if (isWorking) return;
        isWorking = true;
        SetCallProgress(true);
        Tween.Kill(LoopId);
        if (circleFiller is not null)
            Tween.Sequence().SetId(LoopId).SetLink(GameObject).Append(OpenRing()).AppendCallback(_makeFill ??= MakeFill);
        if (hasWorker && CallDeskWorkerAnimator is { } worker)
        {
            worker.SetCalling(true);
            worker.CallAndLock();
        }
        if (hasWorker) automatableMachineWorkerAnimatorController?.SetBuildingAnimationType(GetAnimationType());
        else GlobalObjectManager.Player?.characterAnimatorController?.SetBuildingAnimationType(GetAnimationType());
    }

    /// <summary>The desk's draw of one call against <paramref name="chance"/> percent.</summary>
    public static bool DrawCall(int chance, World world) => world.Random.Range(0, 100) < chance;

    protected override void OnFillFinished()
    {
        bool success = successNextCustomer || DrawCall(CurrentSuccessRate, World);
        if (circleFiller is { } c) c.fillCompleteSprite = success ? c.circleFillerColors.greenSprite : c.circleFillerColors.redSprite;
        QuestManager.ProgressQuest(QuestType.MakeCalls, 1);
        if (success) CallCenterManager.IncreaseCustomerCount(1);
        FireFx(success);
        Tween.Kill(LoopId);
        if (circleFiller is { } filler)
            Tween.Sequence().SetId(LoopId).SetLink(GameObject).Append(filler.ResetFillAfterShake()).AppendCallback(_makeFill ??= MakeFill);
        if (hasWorker) return;
        HapticManager.GenerateHaptic(success ? HapticType.Success : HapticType.Failure);
        SoundManager.Instance?.PlaySound(success ? SoundType.CallSuccess : SoundType.CallFail);
    }

    public void FireFx(bool success)
    {
        PlayBurst(success ? successFx : failFx);
    }

    public override void StopMachine()
    {
        if (!isWorking || hasWorker) return;
        isWorking = false;
        Tween.Kill(LoopId);
        circleFiller?.CloseCircle();
        SetCallProgress(false);
        GlobalObjectManager.Player?.characterAnimatorController?.SetBuildingAnimationType(BuildingAnimationType.None);
    }

    protected override void OnZoneInteracted()
    {
        GlobalObjectManager.Player?.playerSpecificModelHandler?.SetSpecificObject(SpecificPlayerObjectType.Phone, true);
        base.OnZoneInteracted();
    }

    protected override void OnZoneUnInteracted()
    {
        GlobalObjectManager.Player?.playerSpecificModelHandler?.SetSpecificObject(SpecificPlayerObjectType.Phone, false);
        base.OnZoneUnInteracted();
    }
}

/// <summary>The pose of a worker hired at a call desk: calling, and once locked, calling for good.</summary>
public class CallDeskAutomatableMachineWorkerAnimatorController : AutomatableMachineWorkerAnimatorController
{
    public static readonly int IsCallingId = Animator.NameToId("IsCalling");

    private bool _isCallingLocked;

    public virtual void SetCalling(bool state)
    {
        if (_isCallingLocked) return;
        if (animator.Exists()) animator.SetBool(IsCallingId, state);
    }

    public void CallAndLock()
    {
        SetCalling(true);
        _isCallingLocked = true;
    }
}
