/*
 * Starts the carrier worker once this building is unlocked and passes the building's upgrades on
 * to it. The first frame applies the saved capacity and speed through the base class, then starts
 * the worker if the building is unlocked, or else waits for its drop zone. Later upgrades go
 * through the same two apply methods.
 */
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>The staff room that hosts the carrier worker: once bought, the worker walks for good, as fast and as loaded as its upgrades allow.</summary>
public class WorkerBuilding : UpgradeAbleBuilding
{
    public CarrierWorker? carrierWorker;

    /// <summary>
    /// The zone that was subscribed to, kept so that unsubscribing reaches that same zone; null
    /// when no unlock is awaited.
    /// </summary>
    private DropZone? _waitedZone;

    protected override void OnFirstFrame()
    {
        // Runs InitUpgrades, so the worker has its load and speed before HandleWorker can start
        // it.
        base.OnFirstFrame();
        if (IsUnlocked)
        {
            HandleWorker();
            return;
        }
        if (!dropZone.Exists()) return;
        _waitedZone = dropZone;
        _waitedZone.onDropZoneUnlocked += OnZoneUnlocked;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_waitedZone is { } z) z.onDropZoneUnlocked -= OnZoneUnlocked;
        _waitedZone = null;
    }

    private void OnZoneUnlocked()
    {
        if (_waitedZone is { } z) z.onDropZoneUnlocked -= OnZoneUnlocked;
        _waitedZone = null;
        HandleWorker();
    }

    /// <summary>Shows the carrier worker and starts its job loop.</summary>
    public void HandleWorker()
    {
        // Without a worker there is nothing to start. Calling this again is harmless to the job
        // loop, since StartLogic returns if it has already begun.
        if (!carrierWorker.Exists()) return;
        carrierWorker.GameObject.SetActive(true);
        carrierWorker.carrierWorkerBrain.StartLogic();
    }

    public override void InitUpgrades()
    {
        ApplyCapacity(BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(buildingType, BuildingUpgradeType.WorkerCapacity));
        ApplySpeed(BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(buildingType, BuildingUpgradeType.WorkerMovementSpeed));
    }

    public override void HandleUpgrades(BuildingUpgradeType buildingUpgradeType, float value)
    {
        // Upgrade types other than these two change nothing on the worker.
        if (buildingUpgradeType == BuildingUpgradeType.WorkerCapacity) ApplyCapacity(value);
        else if (buildingUpgradeType == BuildingUpgradeType.WorkerMovementSpeed) ApplySpeed(value);
    }

    /// <summary>Capacities are truncated: 7.9 carries 7 notes.</summary>
    private void ApplyCapacity(float value)
    {
        if (carrierWorker.Exists() && carrierWorker.workerMoneyCarrier.Exists()) carrierWorker.workerMoneyCarrier.SetCapacity((int)value);
    }

    /// <summary>
    /// Unlike the capacity, the speed keeps its fraction.
    /// </summary>
    private void ApplySpeed(float value) => carrierWorker?.characterMovement?.SetSpeed(value);
}
