using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>The super carrier's load and speed. A member the remote value leaves out keeps its local default.</summary>
public sealed class SuperCarrierWorkerValues
{
    public const int DefaultCapacity = 50;
    public const float DefaultMovementSpeed = 10f;

    public int capacity = DefaultCapacity;
    public float movementSpeed = DefaultMovementSpeed;

    /// <summary>A carrier that carries nothing or cannot walk would stall.</summary>
    public static string? FindProblem(SuperCarrierWorkerValues v) =>
        RemoteRecordChecks.Count.Check(v.capacity, "capacity") ?? RemoteRecordChecks.Speed.Check(v.movementSpeed, "movement_speed");
}

/// <summary>A second carrier worker, loaded and paced by the remote values rather than the worker building's upgrades.</summary>
public class SuperCarrierWorker : CarrierWorker
{
}

/// <summary>The super carrier rests at its own spot.</summary>
public class SuperCarrierWorkerBrain : CarrierWorkerBrain
{
    public override Vector3 GetRestPoint() => WorkerManager.Instance?.superCarrierWorkerPos is { } p ? p.Position : Transform.Position;
}

/// <summary>The super carrier moves notes at its own pace.</summary>
public class SuperWorkerMoneyCarrier : WorkerMoneyCarrier
{
    public override DetailedItemAddRemoveDurationContainer GetDurations() =>
        GameManager.Instance?.allSettings.otherSettings.carriersDurationContainer.superWorkerMoneyCollectDurations ?? moneyCollectDurations;
}

/// <summary>Starts the super carrier worker at the bank scene's first frame, with its remote load and speed.</summary>
public sealed class SuperCarrierWorkerHandler : Component, IRemoteSettable
{
    public const string RemoteKey = "super_carrier_worker_values";

    public SuperCarrierWorker? superCarrierWorker;

    public string RemoteDataKey => RemoteKey;

    public SuperCarrierWorkerValues Values { get; private set; } = new();

    protected override void OnFirstFrame()
    {
        LoadRemoteData();
        HandleSuperCarrierWorker();
    }

    public void LoadRemoteData()
    {
        Values = RemoteManager.TryGetRemoteObject<SuperCarrierWorkerValues>(RemoteKey, out var remote, SuperCarrierWorkerValues.FindProblem) ? remote : new SuperCarrierWorkerValues();
        if (!superCarrierWorker.Exists()) return;
        superCarrierWorker.characterMovement?.SetSpeed(Values.movementSpeed);
        if (superCarrierWorker.workerMoneyCarrier.Exists()) superCarrierWorker.workerMoneyCarrier.SetCapacity(Values.capacity);
    }

    public void HandleSuperCarrierWorker()
    {
        if (!superCarrierWorker.Exists()) return;
        superCarrierWorker.GameObject.SetActive(true);
        superCarrierWorker.carrierWorkerBrain.StartLogic();
    }
}
