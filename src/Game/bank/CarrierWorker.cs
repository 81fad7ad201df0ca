using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>A part of a carrier worker that is handed its worker.</summary>
public interface ICarrierWorkerAttachment
{
    CarrierWorker? CarrierWorker { get; set; }
}

/// <summary>The worker that carries bank notes from the checkouts' piles into the vault.</summary>
public class CarrierWorker : Worker
{
    public CarrierWorkerBrain carrierWorkerBrain = null!;
    public WorkerMoneyCarrier workerMoneyCarrier = null!;

    public WorkerMovement? Movement => characterMovement as WorkerMovement;

    public override void SetAttachmentRefs()
    {
        base.SetAttachmentRefs();
        if (carrierWorkerBrain.Exists()) carrierWorkerBrain.SetCharacterRef(this);
        if (workerMoneyCarrier.Exists()) workerMoneyCarrier.SetCharacterRef(this);
    }
}

/// <summary>The carrier's pose: it walks with its arms held out for good once it works.</summary>
public class CarrierWorkerAnimatorController : CharacterAnimatorController, ICarrierWorkerAttachment
{
    public static readonly int IsCarryingId = Animator.NameToId("IsCarrying");

    public CarrierWorker? CarrierWorker { get; set; }

    public override void SetCharacterRef(Character character) => CarrierWorker = character as CarrierWorker;

    public void CarryObject(bool state)
    {
        if (animator.Exists()) animator.SetBool(IsCarryingId, state);
    }
}

/// <summary>
/// Drives a carrier worker between the fullest checkout pile and the vault, one job at a time,
/// polling every half second (a quarter while paying in). While the wallet's money is at capacity it
/// keeps its notes and waits at its rest point.
/// </summary>
public class CarrierWorkerBrain : Component, ICharacterSetter, ICarrierWorkerAttachment
{
    private MoneyStack? _currentTargetedStack;
    private bool _isLogicStarted;
    private WorkerJobs<CarrierWorkerStates>? _jobs;

    private WorkerJobs<CarrierWorkerStates> Jobs => _jobs ??= new WorkerJobs<CarrierWorkerStates>(this, GetJobEnumerator);

    public virtual void SetCharacterRef(Character character) => CarrierWorker = character as CarrierWorker;

    public virtual CarrierWorker? CarrierWorker { get; set; }

    /// <summary>Where the worker waits while there is nothing to carry or no room in the vault.</summary>
    public virtual Vector3 GetRestPoint() => WorkerManager.Instance?.carrierWorkerPos is { } p ? p.Position : Transform.Position;

    public CarrierWorkerStates? CurrentState => _jobs?.CurrentState;
    public MoneyStack? TargetedStack => _currentTargetedStack;

    public void StartLogic()
    {
        if (_isLogicStarted) return;
        _isLogicStarted = true;
        InitCarrier();
        StartJob(CarrierWorkerStates.SearchingToCollect);
    }

    public void InitCarrier() => (CarrierWorker?.characterAnimatorController as CarrierWorkerAnimatorController)?.CarryObject(true);

    public void StartJob(CarrierWorkerStates state) => Jobs.StartJob(state);
    public void StartNextJob() => Jobs.StartNextJob();
    public void KillCurrentJob() => Jobs.KillCurrentJob();

    /// <summary>The routine body of the state's job: a parked one, which begins its next run where it parked, or a fresh one.</summary>
    public IEnumerator GetJobEnumerator(CarrierWorkerStates state) => Jobs.ParkedBody(state) ?? NewJob(state);

    private IEnumerator NewJob(CarrierWorkerStates state) => state switch
    {
        CarrierWorkerStates.SearchingToCollect => SearchToCollect(),
        CarrierWorkerStates.GoingToGetItems => GoToGetItems(),
        CarrierWorkerStates.CollectingItems => CollectItems(),
        CarrierWorkerStates.SearchingToDrop => SearchToDrop(),
        CarrierWorkerStates.GoingToDropItems => GoToDropItems(),
        _ => DropItems(),
    };

    private WorkerMovement? Movement => CarrierWorker?.Movement;
    private WorkerMoneyCarrier? MoneyCarrier => CarrierWorker?.workerMoneyCarrier;
    private bool IsMoving => Movement is { isMoving: true };
    private bool IsCarriedFull => MoneyCarrier?.moneys is { IsFull: true };
    private bool IsCarriedEmpty => MoneyCarrier?.moneys is not { IsEmpty: false };
    private bool IsTargetEmpty => !_currentTargetedStack.Exists() || _currentTargetedStack.NoteCount == 0;

    /// <summary>No vault to pay into counts as no room, so the worker keeps its notes and waits.</summary>
    private static bool IsMoneyFull => CurrencyManager.IsMaxed(CurrencyType.Money) || !WorkerManager.Instance.Exists() || !WorkerManager.Instance.vault.Exists();

    private void WalkTo(Vector3 point) => Movement?.Move(point);

    // Each job is an endless loop that parks after its run, so the brain keeps one routine per job.

    private IEnumerator SearchToCollect()
    {
        while (true)
        {
            if (!WorkerManager.TryGetAvailableCheckoutMoneyStacks(out _)) WalkTo(GetRestPoint());
            while (true)
            {
                if (WorkerManager.TryGetAvailableCheckoutMoneyStacks(out var stack) && stack is not null)
                {
                    _currentTargetedStack = stack;
                    WalkTo((stack.workerStackPosition ?? stack.Transform).Position);
                    StartNextJob();
                    break;
                }
                yield return StaticWaits.HalfSecond;
            }
            yield return Wait.Park;
        }
    }

    private IEnumerator GoToGetItems()
    {
        while (true)
        {
            while (IsMoving && !IsTargetEmpty) yield return StaticWaits.HalfSecond;
            // Still on the way: the walk lost its point, so search again; arrived: go on.
            if (IsMoving) StartJob(CarrierWorkerStates.SearchingToCollect);
            else StartNextJob();
            yield return Wait.Park;
        }
    }

    private IEnumerator CollectItems()
    {
        while (true)
        {
            MoneyCarrier?.StartCollecting(_currentTargetedStack);
            while (true)
            {
                if (IsCarriedFull)
                {
                    MoneyCarrier?.StopCollecting();
                    StartNextJob();
                    break;
                }
                if (IsTargetEmpty)
                {
                    MoneyCarrier?.StopCollecting();
                    StartJob(IsCarriedEmpty ? CarrierWorkerStates.SearchingToCollect : CarrierWorkerStates.SearchingToDrop);
                    break;
                }
                yield return StaticWaits.HalfSecond;
            }
            yield return Wait.Park;
        }
    }

    private IEnumerator SearchToDrop()
    {
        while (true)
        {
            if (IsMoneyFull) WalkTo(GetRestPoint());
            while (IsMoneyFull) yield return StaticWaits.HalfSecond;
            var vault = WorkerManager.Instance!.vault!;
            WalkTo((vault.workerStackPosition ?? vault.Transform).Position);
            StartNextJob();
            yield return Wait.Park;
        }
    }

    private IEnumerator GoToDropItems()
    {
        while (true)
        {
            while (IsMoving && !IsMoneyFull) yield return StaticWaits.HalfSecond;
            // Still on the way: the walk lost its point, so search again; arrived: go on.
            if (IsMoving) StartJob(CarrierWorkerStates.SearchingToDrop);
            else StartNextJob();
            yield return Wait.Park;
        }
    }

    private IEnumerator DropItems()
    {
        while (true)
        {
            MoneyCarrier?.StartDropping();
            while (!IsCarriedEmpty)
            {
                if (IsMoneyFull)
                {
                    MoneyCarrier?.StopDropping();
                    StartJob(IsCarriedFull ? CarrierWorkerStates.SearchingToDrop : CarrierWorkerStates.SearchingToCollect);
                    goto done;
                }
                yield return StaticWaits.QuarterSecond;
            }
            MoneyCarrier?.StopDropping();
            StartNextJob();
        done:
            yield return Wait.Park;
        }
    }
}

/// <summary>
/// The carrier worker's load of notes. Notes move by accumulated time, each frame: one per interval,
/// several in a long frame, the leftover kept for the next. Each note paid into the vault is credited
/// at once, then rises and shrinks away.
/// </summary>
public class WorkerMoneyCarrier : MoneyCarrier, ICarrierWorkerAttachment, ICharacterSetter
{
    public const float PaidNoteHeight = 2f;
    public const float PaidNoteShrinkDuration = 0.35f;

    private float _pickItemTimer;
    private float _removeItemTimer;
    private MoneyStack? _collectTargetStack;
    private bool _isCollecting;
    private bool _isDropping;

    public virtual CarrierWorker? CarrierWorker { get; set; }

    public bool IsCollecting => _isCollecting;
    public bool IsDropping => _isDropping;
    public float PickItemTimer => _pickItemTimer;

    protected override void InitDurations()
    {
        base.InitDurations();
        moneyCollectDurations = GetDurations();
    }

    public virtual void SetCharacterRef(Character character) => CarrierWorker = character as CarrierWorker;

    /// <summary>The timing record this carrier uses.</summary>
    public virtual DetailedItemAddRemoveDurationContainer GetDurations() =>
        GameManager.Instance?.allSettings.otherSettings.carriersDurationContainer.workerMoneyCollectDurations ?? moneyCollectDurations;

    public void StartCollecting(MoneyStack? stack)
    {
        _collectTargetStack = stack;
        _isCollecting = true;
    }

    public void StopCollecting()
    {
        _collectTargetStack = null;
        _isCollecting = false;
        _pickItemTimer = 0f;
    }

    public void StartDropping() => _isDropping = true;

    public void StopDropping()
    {
        _isDropping = false;
        _removeItemTimer = 0f;
    }

    protected override void Tick()
    {
        float dt = World.Clock.DeltaTime;
        HandleCollecting(dt);
        HandleDropping(dt);
    }

    private bool CanCollect => _isCollecting && _collectTargetStack.Exists() && !moneys.IsFull && _collectTargetStack.NoteCount > 0;
    private bool CanDrop => _isDropping && !moneys.IsEmpty && !CurrencyManager.IsMaxed(CurrencyType.Money);

    private void HandleCollecting(float dt)
    {
        if (!CanCollect) return;
        float interval = moneyCollectDurations.addItemInterval;
        _pickItemTimer += dt;
        int n = (int)MathF.Floor(_pickItemTimer / interval);
        for (int i = 0; i < n && CanCollect; i++)
        {
            if (_collectTargetStack!.moneys!.RemoveItem() is { } note) moneys.TryAddItem(note);
            _pickItemTimer -= interval;
        }
    }

    private void HandleDropping(float dt)
    {
        if (!CanDrop) return;
        float interval = moneyCollectDurations.removeItemInterval;
        _removeItemTimer += dt;
        int n = (int)MathF.Floor(_removeItemTimer / interval);
        for (int i = 0; i < n && CanDrop; i++)
        {
            var note = moneys.RemoveItem();
            _removeItemTimer -= interval;
            if (note is null) continue;
            CurrencyManager.EarnCurrency(CurrencyType.Money, EconomyManager.WorldMoneyValue);
            AnimatePaidNote(note);
        }
    }

    private void AnimatePaidNote(WorldMoney note)
    {
        var t = note.Transform;
        var up = t.Position with { Y = PaidNoteHeight };
        Tween.Sequence()
            .Append(t.DoMove(up, moneyCollectDurations.removeItemDuration))
            .Append(t.DoScale(0f, PaidNoteShrinkDuration).SetEase(Ease.InBack))
            .SetLink(note.GameObject)
            .OnComplete(note.ReleaseAction);
    }
}
