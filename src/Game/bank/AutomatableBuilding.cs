using Drovane.Engine;

namespace Drovane.Game.Bank;

/// <summary>A machine a hired worker can run alone.</summary>
public abstract class AutomatableBuilding : SnappedBuilding
{
    public GameObject? workerModel;
    public bool hasWorker;
    public AutomatableMachineWorkerAnimatorController? automatableMachineWorkerAnimatorController;

    public Transform? GetWorkerTrans() => workerModel?.Transform;

    /// <summary>Seconds of one service: the worker's duration less the global percentage, or the player's.</summary>
    public float GetServeDuration() => hasWorker
        ? BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(buildingType, BuildingUpgradeType.WorkerWorkDuration)
          * (1f - GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(GlobalUpgradeType.WorkerWorkDurationPercentage) / 100f)
        : GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(GlobalUpgradeType.PlayerWorkDuration);

    public override void InitUpgrades()
    {
        if (BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(buildingType, BuildingUpgradeType.BuyWorker) >= 1f) HandleWorker();
        SetCircleFillerDuration(GetServeDuration());
    }

    public override void HandleUpgrades(BuildingUpgradeType buildingUpgradeType, float value)
    {
        if (buildingUpgradeType == BuildingUpgradeType.WorkerWorkDuration) SetCircleFillerDuration(GetServeDuration());
        else if (buildingUpgradeType == BuildingUpgradeType.BuyWorker) HandleWorker();
    }

    /// <summary>The player let go of a seat the hired worker has taken over: the machine goes on with the worker.</summary>
    protected override void OnZoneUnInteracted()
    {
        base.OnZoneUnInteracted();
        if (hasWorker) StartMachine();
    }

    /// <summary>A player-wide upgrade that concerns the building.</summary>
    public virtual void HandleUpgrade(float value) => SetCircleFillerDuration(GetServeDuration());

    protected virtual void HandleWorker()
    {
        circleFiller?.SetFireFx(false);
        workerModel?.SetActive(true);
        hasWorker = true;
        StopMachine();
        StartMachine();
        // The seat is the worker's now.
        snapZone?.SetModel(false, GameObject.InstanceId);
        SetCircleFillerDuration(GetServeDuration());
    }
}
