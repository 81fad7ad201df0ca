using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>
/// A special worker's remote switch and pace. The kinds give the members their local defaults when
/// they are made, so a remote value that leaves a member out keeps that member's default rather than
/// freezing the worker; only the switch must be given to be on.
/// </summary>
public class SpecialWorkerRemoteConfigs
{
    public bool isSystemActive;
    public int stackCapacity;
    public float movementSpeed;

    /// <summary>A worker that carries nothing or cannot walk would stall its job.</summary>
    public virtual string? FindProblem() =>
        RemoteRecordChecks.Count.Check(stackCapacity, "stack_capacity") ?? RemoteRecordChecks.Speed.Check(movementSpeed, "movement_speed");
}

public sealed class CoffeeWorkerRemoteConfigs : SpecialWorkerRemoteConfigs
{
    public const int DefaultStackCapacity = 2;
    public const float DefaultMovementSpeed = 3f;

    public CoffeeWorkerRemoteConfigs()
    {
        stackCapacity = DefaultStackCapacity;
        movementSpeed = DefaultMovementSpeed;
    }

    /// <summary>The record in force when no remote value can be read.</summary>
    public static CoffeeWorkerRemoteConfigs Defaults() => new() { isSystemActive = true };
}

public sealed class OfficeWorkerRemoteConfigs : SpecialWorkerRemoteConfigs
{
    public const int DefaultStackCapacity = 5;
    public const float DefaultMovementSpeed = 3f;

    public BasicItemAddRemoveDurationContainer stackDurations = DefaultStackDurations();

    public OfficeWorkerRemoteConfigs()
    {
        stackCapacity = DefaultStackCapacity;
        movementSpeed = DefaultMovementSpeed;
    }

    public override string? FindProblem() =>
        base.FindProblem() ?? RemoteRecordChecks.Missing(stackDurations, "stack_durations")
        ?? RemoteRecordChecks.Duration.Check(stackDurations.addItemInterval, "stack_durations' add_item_interval")
        ?? RemoteRecordChecks.Duration.Check(stackDurations.addItemDuration, "stack_durations' add_item_duration")
        ?? RemoteRecordChecks.Duration.Check(stackDurations.removeItemInterval, "stack_durations' remove_item_interval");

    public static BasicItemAddRemoveDurationContainer DefaultStackDurations() =>
        new() { addItemInterval = 0.1f, removeItemInterval = 0.1f, addItemDuration = 0.35f };

    public static OfficeWorkerRemoteConfigs Defaults() => new() { isSystemActive = true };
}

/// <summary>
/// Owns a special worker from its rest spot: reads the kind's remote value when created, and a
/// moment after the scene's first frame decides whether the worker exists in this run and starts it.
/// </summary>
public abstract class SpecialWorkerHandler<TWorker, TRemote> : Component, IRemoteSettable
    where TWorker : Worker
    where TRemote : SpecialWorkerRemoteConfigs
{
    public const float InitDelay = 0.15f;

    public TRemote workerRemoteConfigs = null!;
    public TWorker? worker;
    /// <summary>Beside the worker's spot.</summary>
    public Transform? zone;

    protected override void OnCreate() => LoadRemoteData();

    protected override void OnFirstFrame() => CoroutineExecuter.InvokeDelayed(this, InitDelay, Init);

    public virtual void LoadRemoteData() =>
        workerRemoteConfigs = RemoteManager.TryGetRemoteObject<TRemote>(RemoteDataKey, out var remote, r => r.FindProblem()) && remote is not null
            ? remote
            : GetDefaultRemoteData();

    public abstract string RemoteDataKey { get; }

    /// <summary>Rests the worker at this spot and starts it.</summary>
    public abstract void StartWorker();

    /// <summary>The kind's decision, once per scene load.</summary>
    public abstract void Init();

    public abstract TRemote GetDefaultRemoteData();
}
