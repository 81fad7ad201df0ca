/*
 * Gives the player a place to drop unwanted coffee cups. The first frame hides the can, then shows
 * it if the coffee machine is already unlocked, or otherwise waits for the machine's drop zone to
 * be unlocked. Entering and leaving the snap zone starts and stops the player's coffee stacker
 * dropping cups into this receiver, which adds them to its stack. Showing and hiding both go
 * through SetTrashCan, which scales the model and the zone together.
 */
using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>Takes the cups nobody needs; it stands once the bank's coffee machine is bought.</summary>
public sealed class TrashCan : CoffeeStackContainedBehaviour<DestroyingItemStack<WorldCoffee>>, IItemReceiver<WorldCoffee>
{
    public const int Capacity = 9999;
    public const float AnimDuration = 0.35f;

    /// <summary>Where the player stands to throw cups away.</summary>
    public SnapZone? snapZone;
    public Transform? model;

    /// <summary>
    /// The machine's drop zone while its unlock is still awaited, otherwise null. Both the unlock
    /// and the can's destruction unsubscribe through it, so no handler is left on the zone.
    /// </summary>
    private DropZone? _waitedZone;

    public bool IsShown { get; private set; }

    protected override void OnCreate() => stack.SetCapacity(Capacity);

    protected override void OnFirstFrame()
    {
        if (snapZone is { } zone)
        {
            zone.onZoneInteracted += OnZoneInteracted;
            zone.onZoneUnInteracted += OnZoneUnInteracted;
        }
        // Hidden before the machine is looked up, so the early return below leaves the can hidden.
        SetTrashCan(false, animate: false);
        if (BuildingManager.Instance is not { } registry
            || !registry.TryGetBuilding<CoffeeMachine>(BuildingType.CoffeeMachine, out var machine) || !machine.Exists()) return;
        if (machine.IsUnlocked) SetTrashCan(true, animate: true);
        else if (machine.dropZone is { } machineZone)
        {
            _waitedZone = machineZone;
            machineZone.onDropZoneUnlocked += OnMachineUnlocked;
        }
    }

    protected override void OnDestroyed()
    {
        if (snapZone is { } zone)
        {
            zone.onZoneInteracted -= OnZoneInteracted;
            zone.onZoneUnInteracted -= OnZoneUnInteracted;
        }
        if (_waitedZone is { } z) z.onDropZoneUnlocked -= OnMachineUnlocked;
        _waitedZone = null;
    }

    public bool CanReceiveItem() => !stack.IsFull;

    public void ReceiveItem(WorldCoffee item) => stack.TryAddItem(item);

    public Transform GetReceivePointForWorker() => Transform;

    private void OnMachineUnlocked()
    {
        if (_waitedZone is { } z) z.onDropZoneUnlocked -= OnMachineUnlocked;
        _waitedZone = null;
        SetTrashCan(true, animate: true);
    }

    private void OnZoneInteracted() => PlayerCoffeeStacker.OfPlayer()?.StartDropItemInteraction(this);

    private void OnZoneUnInteracted() => PlayerCoffeeStacker.OfPlayer()?.StopDropItemInteraction(this);

    /// <summary>Shows or hides the can and its zone together.</summary>
    public void SetTrashCan(bool state, bool animate)
    {
        IsShown = state;
        // Ends a tween still running from an earlier call under the same id; otherwise a show and
        // a hide could both drive the scale.
        Tween.Kill(InstanceId);
        var parts = new List<Transform>(2);
        if (model is not null) parts.Add(model);
        if (snapZone is not null) parts.Add(snapZone.Transform);
        if (!animate)
        {
            foreach (var part in parts) part.LocalScale = state ? System.Numerics.Vector3.One : System.Numerics.Vector3.Zero;
            OnEnd();
            return;
        }
        var sequence = Tween.Sequence().SetId(InstanceId).SetLink(GameObject);
        sequence.OnStart(() =>
        {
            // Growing parts must be active before they scale up; shrinking parts stay active until
            // OnEnd, so the shrink can be seen.
            if (!state) return;
            foreach (var part in parts) part.GameObject.SetActive(true);
        });
        foreach (var part in parts)
            sequence.Join(part.DoScale(state ? 1f : 0f, AnimDuration).SetEase(state ? Ease.OutBack : Ease.InBack));
        sequence.OnComplete(OnEnd);

        void OnEnd()
        {
            // Reached at once without animation, or when the sequence completes; hiding switches
            // the parts off here, after their scale has reached zero.
            if (state) return;
            foreach (var part in parts) part.GameObject.SetActive(false);
        }
    }
}
