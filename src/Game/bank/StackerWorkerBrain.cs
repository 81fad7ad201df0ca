using System.Collections;
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>
/// Carries stackable items from the bank's item spawner machine to receivers, one job at a time,
/// polling every half second (a quarter while handing over). With nothing to do the worker walks to
/// its rest point and turns once to face its spot's way.
/// </summary>
public abstract class StackerWorkerBrain<TReceiver, TWorker, TItem, TSpawner, TStacker> : WorkerBrain<StackerWorkerStates, TReceiver, TItem>
    where TReceiver : class, IItemReceiver<TItem>
    where TWorker : StackerWorker<TItem, TStacker>
    where TItem : Component
    where TSpawner : ItemSpawnerMachine<TItem>
    where TStacker : ItemStacker<TItem>
{
    public const float TurnDuration = 0.2f;

    public TWorker? Worker;
    public TSpawner? spawner;

    private bool _isTurned;

    /// <summary>The building type the spawner is registered under.</summary>
    public abstract BuildingType ItemSpawnerBuildingType { get; }

    /// <summary>The receiver to drop at, or false when none can take an item now.</summary>
    public abstract bool TryGetCurrentTarget(out TReceiver? receiver);

    public override void SetCharacterRef(Character character) => Worker = character as TWorker;

    /// <summary>Starts only once the bank has the spawner; until then a later call can still start it.</summary>
    public override void StartLogic()
    {
        if (BuildingManager.Instance is not { } registry || !registry.TryGetBuilding(ItemSpawnerBuildingType, out TSpawner? found)) return;
        spawner = found;
        base.StartLogic();
    }

    protected override void HandleStartLogic() =>
        StartJob(Worker is { stacker.HasItem: true } ? StackerWorkerStates.SearchingToDrop : StackerWorkerStates.SearchingToCollect);

    // A parked job begins its next run where it parked; otherwise one is made.
    protected override IEnumerator GetJobEnumerator(StackerWorkerStates state) => ParkedJob(state) ?? NewJob(state);

    private IEnumerator NewJob(StackerWorkerStates state) => state switch
    {
        StackerWorkerStates.SearchingToCollect => SearchToCollect(),
        StackerWorkerStates.GoingToGetItems => GoToGetItems(),
        StackerWorkerStates.CollectingItems => CollectItems(),
        StackerWorkerStates.SearchingToDrop => SearchToDrop(),
        StackerWorkerStates.GoingToDropItems => GoToDropItems(),
        _ => DropItems(),
    };

    private CharacterMovement? Movement => Worker?.characterMovement;
    private TStacker? Stacker => Worker?.stacker;
    private bool IsMoving => Movement is { isMoving: true };

    /// <summary>Bought and holding an item.</summary>
    private bool IsSpawnerAvailable => spawner.Exists() && spawner.IsUnlocked && spawner.HasItem;
    private bool IsTargetReceiving => currentTarget is { } t && (t is not Component c || c.Exists()) && t.CanReceiveItem();

    private void WalkTo(Vector3 point) => Movement?.Move(point);
    private void WalkToRest() => WalkTo(restPoint is { } p ? p.Position : Transform.Position);

    /// <summary>Once per search, after the worker has stood still: face the spot's way.</summary>
    private void TurnOnceStanding()
    {
        if (_isTurned || IsMoving) return;
        _isTurned = true;
        Transform.DoLocalRotate(Vector3.Zero, TurnDuration).SetLink(GameObject);
    }

    // Each job is an endless loop that parks after its run, so the brain keeps one routine per job.

    private IEnumerator SearchToCollect()
    {
        while (true)
        {
            if (!IsSpawnerAvailable) WalkToRest();
            _isTurned = false;
            while (true)
            {
                if (IsSpawnerAvailable)
                {
                    WalkTo((spawner!.snapZone is { } zone ? zone.Transform : spawner.Transform).Position);
                    StartNextJob();
                    break;
                }
                TurnOnceStanding();
                yield return StaticWaits.HalfSecond;
            }
            yield return Wait.Park;
        }
    }

    private IEnumerator GoToGetItems()
    {
        while (true)
        {
            while (IsMoving)
            {
                if (!spawner.Exists() || !spawner.HasItem)
                {
                    StartJob(StackerWorkerStates.SearchingToCollect);
                    goto done;
                }
                yield return StaticWaits.HalfSecond;
            }
            StartNextJob();
        done:
            yield return Wait.Park;
        }
    }

    private IEnumerator CollectItems()
    {
        while (true)
        {
            var dropper = spawner!;
            Stacker?.StartCollectItemInteraction(dropper);
            while (true)
            {
                if (Stacker is not { } stacker || stacker.stack.IsFull)
                {
                    Stacker?.StopCollectItemInteraction(dropper);
                    StartNextJob();
                    break;
                }
                if (!dropper.Exists() || !dropper.HasItem)
                {
                    stacker.StopCollectItemInteraction(dropper);
                    StartJob(stacker.HasItem ? StackerWorkerStates.SearchingToDrop : StackerWorkerStates.SearchingToCollect);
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
            if (!TryGetCurrentTarget(out currentTarget)) WalkToRest();
            _isTurned = false;
            while (true)
            {
                if (TryGetCurrentTarget(out currentTarget) && currentTarget is not null)
                {
                    WalkTo(currentTarget.GetReceivePointForWorker().Position);
                    StartNextJob();
                    break;
                }
                TurnOnceStanding();
                yield return StaticWaits.HalfSecond;
            }
            yield return Wait.Park;
        }
    }

    private IEnumerator GoToDropItems()
    {
        while (true)
        {
            while (IsMoving)
            {
                if (!IsTargetReceiving)
                {
                    StartJob(StackerWorkerStates.SearchingToDrop);
                    goto done;
                }
                yield return StaticWaits.HalfSecond;
            }
            StartNextJob();
        done:
            yield return Wait.Park;
        }
    }

    private IEnumerator DropItems()
    {
        while (true)
        {
            var target = currentTarget;
            if (target is not null) Stacker?.StartDropItemInteraction(target);
            while (Stacker is { HasItem: true } stacker)
            {
                if (!IsTargetReceiving)
                {
                    if (target is not null) stacker.StopDropItemInteraction(target);
                    StartJob(StackerWorkerStates.SearchingToDrop);
                    goto done;
                }
                yield return StaticWaits.QuarterSecond;
            }
            if (target is not null) Stacker?.StopDropItemInteraction(target);
            StartNextJob();
        done:
            yield return Wait.Park;
        }
    }
}
