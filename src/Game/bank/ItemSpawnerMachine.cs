using System.Collections;
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>
/// A building that, once bought, makes one item a second onto its own stack until the stack is full, and
/// starts again whenever an item is taken. Stackers take the items through the dropper contract.
/// </summary>
public abstract class ItemSpawnerMachine<T> : BankBuilding, IItemDropper<T> where T : Component
{
    public const float PulseScale = 1.15f;
    public const float PulseDuration = 0.25f;

    /// <summary>Makes one new item under the given parent.</summary>
    public Func<Transform, T>? spawningItemTemplate;
    public Zone? snapZone;
    public Transform? spawnPoint;
    /// <summary>The part of the model that pulses at each new item.</summary>
    public Transform? animatingObject;
    public AnimatedLayoutedStack<T> stack = null!;

    protected bool _isSpawningCorRunning;
    private AnimatedLayoutedStack<T>? _subscribedStack;

    public bool HasItem => !stack.IsEmpty;
    public bool IsSpawning => _isSpawningCorRunning;

    protected override void OnCreate()
    {
        base.OnCreate();
        HandleCapacityForItemCount();
    }

    protected override void OnFirstFrame()
    {
        if (snapZone is not { } zone) return;
        zone.onZoneInteracted += OnZoneInteracted;
        zone.onZoneUnInteracted += OnZoneUnInteracted;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (snapZone is not { } zone) return;
        zone.onZoneInteracted -= OnZoneInteracted;
        zone.onZoneUnInteracted -= OnZoneUnInteracted;
    }

    protected override void OnActivate()
    {
        _subscribedStack = stack;
        _subscribedStack.onItemRemoved += OnItemTaken;
        // Production stopped with the deactivation; a bought machine picks it up again without waiting for a taken item.
        if (IsUnlocked) StartLogic();
    }

    protected override void OnDeactivate()
    {
        if (_subscribedStack is { } s) s.onItemRemoved -= OnItemTaken;
        _subscribedStack = null;
        // Routines end with the deactivation.
        _isSpawningCorRunning = false;
    }

    protected override void OnUnlocked()
    {
        base.OnUnlocked();
        StartLogic();
    }

    protected override void IfUnlocked() => StartLogic();

    public virtual T DropItem() => stack.RemoveItem()!;

    public virtual bool CanDropItem() => !stack.IsEmpty;

    /// <summary>As many items as the stack has slot points.</summary>
    public virtual void HandleCapacityForItemCount() => stack.SetCapacity(stack.itemPositions.Count);

    public void StartLogic()
    {
        if (_isSpawningCorRunning || !GameObject.ActiveInHierarchy) return;
        // The routine of the last filling is resumed, so refilling allocates nothing.
        if (_spawning is { IsParked: true } kept && TryResumeRoutine(kept)) return;
        _spawning = StartRoutine(SpawnItems());
    }

    private Routine? _spawning;

    public void TrySpawnItem()
    {
        if (stack.IsFull || spawningItemTemplate is null) return;
        var parent = spawnPoint ?? Transform;
        var item = spawningItemTemplate(parent);
        item.Transform.SetParent(parent, keepWorldPose: false);
        item.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        item.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        stack.TryAddItem(item);
        Pulse();
    }

    protected abstract void OnZoneInteracted();
    protected abstract void OnZoneUnInteracted();

    private void OnItemTaken() => StartLogic();

    // One filling per run, parked in between.
    private IEnumerator SpawnItems()
    {
        while (true)
        {
            _isSpawningCorRunning = true;
            while (!stack.IsFull)
            {
                yield return StaticWaits.OneSecond;
                TrySpawnItem();
            }
            _isSpawningCorRunning = false;
            yield return Wait.Park;
        }
    }

    private Transform? _pulsed;
    private Action? _resetPulsed;

    private void Pulse()
    {
        if (animatingObject is not { } target) return;
        // The last pulse's kill resets the object it pulsed, before this one takes its place.
        target.KillTweens();
        _pulsed = target;
        _resetPulsed ??= ResetPulsedScale;
        target.DoScale(PulseScale, PulseDuration).SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo).SetLink(target.GameObject)
            .OnKill(_resetPulsed).OnComplete(_resetPulsed);
    }

    private void ResetPulsedScale()
    {
        if (_pulsed is { } target && target.GameObject.Exists()) target.LocalScale = System.Numerics.Vector3.One;
    }
}
