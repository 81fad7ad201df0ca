using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>A walking worker of the bank floor, moved by a navigation agent and driven by a brain.</summary>
public class Worker : Character
{
}

/// <summary>A worker that carries stackable items in its own stacker.</summary>
public abstract class StackerWorker<TItem, TStacker> : Worker
    where TItem : Component
    where TStacker : ItemStacker<TItem>
{
    public TStacker stacker = null!;
}

/// <summary>A part of a worker that is handed its worker.</summary>
public interface IWorkerAttachment
{
    Worker? Worker { get; set; }
}

/// <summary>The job states of the carrier brain, taken in order and wrapping.</summary>
public enum CarrierWorkerStates
{
    SearchingToCollect = 0,
    GoingToGetItems = 1,
    CollectingItems = 2,
    SearchingToDrop = 3,
    GoingToDropItems = 4,
    DroppingItems = 5,
}

/// <summary>The job states of the stacker brains, taken in order and wrapping.</summary>
public enum StackerWorkerStates
{
    SearchingToCollect = 0,
    GoingToGetItems = 1,
    CollectingItems = 2,
    SearchingToDrop = 3,
    GoingToDropItems = 4,
    DroppingItems = 5,
}

/// <summary>
/// Walks a worker with its navigation agent. <see cref="CharacterMovement.isMoving"/> reads true from
/// <see cref="Move"/> until the agent arrives, which is checked at the end of every frame.
/// </summary>
public class WorkerMovement : CharacterMovement, IWorkerAttachment
{
    /// <summary>How far inside the stopping distance still counts as arrived, for float rounding of the path.</summary>
    public const float ArrivalTolerance = 0.01f;

    public NavAgent? agent;
    private Routine? _destinationCheckCor;

    public Worker? Worker { get; set; }

    public override void Move(Vector3 destination)
    {
        Stop();
        isMoving = true;
        Worker?.characterAnimatorController?.SetSpeed(1f);
        if (agent.Exists()) agent.SetDestination(destination);
        // The check of the last walk is resumed, so walking allocates nothing.
        _checkResumed = true;
        if (TryResumeRoutine(_destinationCheckCor)) return;
        _checkResumed = false;
        _destinationCheckCor = StartRoutine(DestinationCheck());
    }

    public override void Stop()
    {
        this.StopCoroutineSafely(_destinationCheckCor);
        isMoving = false;
        if (agent.Exists())
        {
            agent.Stop();
            agent.ResetPath();
        }
        Worker?.characterAnimatorController?.SetSpeed(0f);
    }

    public override void HandleSpeed()
    {
        if (agent.Exists()) agent.Speed = moveSpeed;
    }

    public override void SetCharacterRef(Character character) => Worker = character as Worker;

    private bool _checkResumed;

    /// <summary>One walk's check; stopped with the walk, and resumed by the next, when it waits for the end of the frame first.</summary>
    private IEnumerator DestinationCheck()
    {
        while (true)
        {
            yield return StaticWaits.EndOfFrame;
            if (_checkResumed)
            {
                _checkResumed = false;
                continue;
            }
            if (agent.Exists() && !IsDestinationReached(agent)) continue;
            Stop();
        }
    }

    /// <summary>No path pending, within the stopping distance, and standing or on a complete path.</summary>
    public static bool IsDestinationReached(NavAgent agent) =>
        !agent.PathPending
        && agent.RemainingDistance <= agent.StoppingDistance + ArrivalTolerance
        && (agent.Velocity == Vector3.Zero || agent.PathComplete);
}

/// <summary>
/// Runs one job routine at a time on its host and passes from state to state in declaration order,
/// wrapping from the last to the first. A started job runs its first step inside the call that starts
/// it, so a job may end by starting its successor and several jobs can follow each other at once.
/// A job whose body is an endless loop that parks (<see cref="Wait.Park"/>) after each run can be handed out
/// again (<see cref="ParkedBody"/>): its routine is resumed, so passing from job to job allocates nothing.
/// </summary>
public sealed class WorkerJobs<TState> where TState : struct, Enum
{
    private static readonly TState[] States = Enum.GetValues<TState>();

    private readonly Component _host;
    private readonly Func<TState, IEnumerator> _jobOf;
    // Two routines a state: a job can come round again while its last run still steps (a chain of jobs in one frame).
    private readonly Routine?[] _kept = new Routine?[States.Length * 2];
    private Routine? _currentWork;
    private int _startCount;

    public WorkerJobs(Component host, Func<TState, IEnumerator> jobOf)
    {
        _host = host;
        _jobOf = jobOf;
    }

    /// <summary>The body of a parked routine of the state's job, to be handed out again (which resumes it); null when none is parked.</summary>
    public IEnumerator? ParkedBody(TState state)
    {
        int i = Array.IndexOf(States, state) * 2;
        if (_kept[i] is { IsParked: true } a) return a.Body;
        return _kept[i + 1] is { IsParked: true } b ? b.Body : null;
    }

    private Routine StartRoutineOf(TState state)
    {
        int i = Array.IndexOf(States, state) * 2;
        var body = _jobOf(state);
        for (int k = i; k < i + 2; k++)
            if (_kept[k] is { IsParked: true } kept && ReferenceEquals(kept.Body, body) && _host.TryResumeRoutine(kept)) return kept;
        // A new body takes the place of one that is neither running nor stepping.
        int slot = _kept[i] is { IsDone: true, IsStepping: false } or null ? i : i + 1;
        return _kept[slot] = _host.StartRoutine(body);
    }

    /// <summary>Empty before the first job and while none runs.</summary>
    public TState? CurrentState { get; private set; }

    public void StartJob(TState state)
    {
        KillCurrentJob();
        CurrentState = state;
        _host.StopCoroutineSafely(_currentWork);
        int start = ++_startCount;
        var routine = StartRoutineOf(state);
        // A job that started its successor in its first step has already stored the successor's handle.
        if (start == _startCount) _currentWork = routine;
    }

    public void StartNextJob()
    {
        if (CurrentState is not { } current) return;
        int i = Array.IndexOf(States, current);
        StartJob(States[(i + 1) % States.Length]);
    }

    public void KillCurrentJob()
    {
        if (CurrentState is null) return;
        _host.StopCoroutineSafely(_currentWork);
        _currentWork = null;
        CurrentState = null;
    }
}

/// <summary>
/// The brain of a worker: idle until its logic starts, then one job at a time through the states of
/// <typeparamref name="TState"/>, from searching something to collect to dropping it, and over again.
/// </summary>
public abstract class WorkerBrain<TState, TTarget, TItem> : Component, ICharacterSetter
    where TState : struct, Enum
    where TTarget : class
{
    /// <summary>Where the worker waits while it has nothing to do.</summary>
    public Transform? restPoint;

    /// <summary>The receiver chosen for the drop phases.</summary>
    public TTarget? currentTarget;

    protected bool _isLogicStarted;
    private WorkerJobs<TState>? _jobs;

    private WorkerJobs<TState> Jobs => _jobs ??= new WorkerJobs<TState>(this, GetJobEnumerator);

    /// <summary>The body of a parked run of the state's job, which begins its next run where it parked; null when there is none.</summary>
    protected IEnumerator? ParkedJob(TState state) => Jobs.ParkedBody(state);

    public TState? CurrentState => _jobs?.CurrentState;
    public bool IsLogicStarted => _isLogicStarted;

    public abstract void SetCharacterRef(Character character);

    public virtual void StartLogic()
    {
        if (_isLogicStarted) return;
        _isLogicStarted = true;
        HandleStartLogic();
    }

    protected abstract void HandleStartLogic();

    /// <summary>The routine body of the state's job: a parked one (<see cref="ParkedJob"/>) or a fresh one.</summary>
    protected abstract IEnumerator GetJobEnumerator(TState state);

    public void SetRestPoint(Transform transform) => restPoint = transform;
    public void StartJob(TState state) => Jobs.StartJob(state);
    public void StartNextJob() => Jobs.StartNextJob();
    public void KillCurrentJob() => Jobs.KillCurrentJob();
}

/// <summary>The animator of a worker seated at an automatable building; it slumps while the building is tired.</summary>
public class AutomatableMachineWorkerAnimatorController : CharacterAnimatorController
{
    public static readonly int IsTiredId = Animator.NameToId("IsTired");

    public void SetTired(bool state)
    {
        if (animator.Exists()) animator.SetBool(IsTiredId, state);
    }
}
