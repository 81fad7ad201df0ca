using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>A partner that gives items to a stacker (a machine's output).</summary>
public interface IItemDropper<T> where T : Component
{
    /// <summary>The next item; it leaves the dropper.</summary>
    T DropItem();

    bool CanDropItem();
}

/// <summary>A partner that takes items from a stacker (a desk, a coffee-needing building, a trash can).</summary>
public interface IItemReceiver<T> where T : Component
{
    bool CanReceiveItem();
    void ReceiveItem(T item);

    /// <summary>Where a worker walks to hand items over.</summary>
    Transform GetReceivePointForWorker();
}

/// <summary>Asks the owner's animator for the holding-hands pose under the stacker's key.</summary>
public sealed class ItemStackerAnimatorController<T>(ItemStacker<T> itemStacker) where T : Component
{
    private readonly ItemStacker<T> _itemStacker = itemStacker;

    public void SetOpened(bool state) => _itemStacker.HandHolder?.SetHoldingHands(state, _itemStacker.InstanceId);
}

/// <summary>
/// Moves items one at a time between the character's own stack and any number of partners, each
/// with its own routine and cool-down. Items move only while the character's hands are held out.
/// </summary>
public abstract class ItemStacker<T> : Component, ICharacterAttachment, ICharacterSetter where T : Component
{
    public const float PileAnimDuration = 0.25f;

    /// <summary>The character's own stack.</summary>
    public AnimatedLayoutedStack<T> stack = null!;

    /// <summary>The visual parent of the carried pile, shown and hidden as a whole.</summary>
    public Transform? parentOfItems;

    protected GameSecondsWait? collectCooldownWfs;
    protected GameSecondsWait? dropCooldownWfs;
    protected ItemStackerAnimatorController<T> itemStackerAnimatorController = null!;

    private readonly HashSet<IItemDropper<T>> _isInCollectCdHashSet = new();
    private readonly HashSet<IItemReceiver<T>> _isInDropCdHashSet = new();
    private readonly Dictionary<IItemReceiver<T>, Routine?> _interactedItemReceivers = new();
    private readonly Dictionary<IItemDropper<T>, Routine?> _interactedItemDroppers = new();
    private bool _isParentObjAnimRunning;
    private Routine? _handleParentOfItemsAnimCor;

    /// <summary>The pile is shown and the hands pose requested.</summary>
    public bool IsEnabled { get; private set; }

    public virtual Character? Character { get; set; }

    public bool HasItem => !stack.IsEmpty;

    /// <summary>The owner's animator controller, when it can hold the hands out.</summary>
    public IHandHolderAnimator? HandHolder => Character?.characterAnimatorController as IHandHolderAnimator;

    private bool IsHandsOpened => HandHolder?.IsHandsOpened ?? false;

    public virtual void SetCharacterRef(Character character) => Character = character;

    protected override void OnCreate()
    {
        itemStackerAnimatorController = new ItemStackerAnimatorController<T>(this);
        HandleCoolDowns();
    }

    protected override void OnActivate() => SetEnabled(CanEnable());

    /// <summary>Deactivation ends every routine: partners, cool-downs and the pile animation are settled with them.</summary>
    protected override void OnDeactivate()
    {
        _interactedItemDroppers.Clear();
        _interactedItemReceivers.Clear();
        _isInCollectCdHashSet.Clear();
        _isInDropCdHashSet.Clear();
        if (!_isParentObjAnimRunning) return;
        Tween.Kill(InstanceId);
        _isParentObjAnimRunning = false;
        if (parentOfItems is null) return;
        parentOfItems.GameObject.SetActive(IsEnabled);
        parentOfItems.LocalScale = IsEnabled ? System.Numerics.Vector3.One : System.Numerics.Vector3.Zero;
    }

    /// <summary>Builds <see cref="collectCooldownWfs"/> and <see cref="dropCooldownWfs"/> from the subclass's settings.</summary>
    protected abstract void HandleCoolDowns();

    public virtual bool CanEnable() => !stack.IsEmpty;

    /// <summary>The player's stackers refuse while another tool is busy.</summary>
    public virtual bool CanHoldItem() => true;

    public virtual void SetEnabled(bool state)
    {
        if (state != IsEnabled) HandleEnabled(state);
    }

    public virtual void HandleObjects(bool state)
    {
        SetEnabled(state);
        itemStackerAnimatorController.SetOpened(state);
    }

    public virtual void HandleAddItem(IItemDropper<T> dropper) => stack.TryAddItem(dropper.DropItem());

    public virtual void HandleRemoveItem(IItemReceiver<T> receiver)
    {
        if (stack.RemoveItem() is { } item) receiver.ReceiveItem(item);
    }

    /// <summary>Registers the dropper and starts collecting from it; false when it is already registered.</summary>
    public bool StartCollectItemInteraction(IItemDropper<T> dropper) => Start(_interactedItemDroppers, dropper, collect: true);

    public void StopCollectItemInteraction(IItemDropper<T> dropper)
    {
        if (!_interactedItemDroppers.Remove(dropper, out var routine)) return;
        if (stack.IsEmpty) HandleObjects(false);
        StopRoutine(routine);
    }

    /// <summary>Registers the receiver and starts handing items to it; false when it is already registered.</summary>
    public bool StartDropItemInteraction(IItemReceiver<T> receiver) => Start(_interactedItemReceivers, receiver, collect: false);

    /// <summary>Stopping a receiver leaves the pile shown.</summary>
    public void StopDropItemInteraction(IItemReceiver<T> receiver)
    {
        if (_interactedItemReceivers.Remove(receiver, out var routine)) StopRoutine(routine);
    }

    protected virtual void HandleEnabled(bool state)
    {
        IsEnabled = state;
        itemStackerAnimatorController.SetOpened(state);
        Tween.Kill(InstanceId);
        StopRoutine(_handleParentOfItemsAnimCor);
        _handleParentOfItemsAnimCor = null;
        if (parentOfItems is null) return;
        if (stack.IsEmpty || !GameObject.ActiveInHierarchy)
        {
            parentOfItems.GameObject.SetActive(state);
            parentOfItems.LocalScale = state ? System.Numerics.Vector3.One : System.Numerics.Vector3.Zero;
            _isParentObjAnimRunning = false;
            return;
        }
        _handleParentOfItemsAnimCor = StartRoutine(AnimatePile(parentOfItems, state));
    }

    private bool Start<TPartner>(Dictionary<TPartner, Routine?> partners, TPartner partner, bool collect) where TPartner : notnull
    {
        if (partners.ContainsKey(partner) || !GameObject.ActiveInHierarchy) return false;
        // Registered before the routine's first step, which runs inside the start.
        partners.Add(partner, null);
        var exchange = FreeExchange(collect);
        exchange.Begin(partner as IItemDropper<T>, partner as IItemReceiver<T>);
        Routine started;
        if (exchange.Routine is { } kept && TryResumeRoutine(kept)) started = kept;
        else started = exchange.Routine = StartRoutine(exchange);
        exchange.Starting = false;
        if (partners.ContainsKey(partner)) partners[partner] = started;
        return true;
    }

    // The exchanges of past partners, kept: a new partner's exchange resumes one whose routine has ended.
    private readonly List<Exchange> _exchanges = new();

    private Exchange FreeExchange(bool collect)
    {
        foreach (var e in _exchanges)
            if (e.Collects == collect && !e.Starting && e.Routine is { CanResume: true }) return e;
        var made = new Exchange(this, collect);
        _exchanges.Add(made);
        return made;
    }

    /// <summary>
    /// One partner's exchange of items, as a routine body that begins afresh for each partner: resumed after it
    /// parked or after it was stopped, it starts on the partner it was last given.
    /// </summary>
    private sealed class Exchange(ItemStacker<T> owner, bool collects) : IEnumerator
    {
        private bool _fresh;

        public bool Collects { get; } = collects;
        public bool Starting;
        public Routine? Routine;
        public IItemDropper<T>? Dropper;
        public IItemReceiver<T>? Receiver;
        public object? Current { get; set; }

        public void Begin(IItemDropper<T>? dropper, IItemReceiver<T>? receiver)
        {
            Dropper = dropper;
            Receiver = receiver;
            Starting = true;
            _fresh = true;
        }

        public bool MoveNext()
        {
            bool fresh = _fresh;
            _fresh = false;
            Current = Collects ? owner.CollectItems(Dropper!, fresh) : owner.DropItems(Receiver!);
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private bool CanCollectItem(IItemDropper<T> dropper) =>
        !stack.IsFull && dropper.CanDropItem() && IsHandsOpened && !_isParentObjAnimRunning;

    private bool CanDropItem(IItemReceiver<T> receiver) =>
        !stack.IsEmpty && receiver.CanReceiveItem() && IsHandsOpened && !_isParentObjAnimRunning;

    /// <summary>One step of collecting from the dropper: what to wait for, or a park once it is no partner any more.</summary>
    private Wait CollectItems(IItemDropper<T> dropper, bool first)
    {
        if (first) HandleObjects(true);
        while (_interactedItemDroppers.ContainsKey(dropper))
        {
            if (!CanHoldItem() || !CanCollectItem(dropper) || _isInCollectCdHashSet.Contains(dropper)) return StaticWaits.EndOfFrame;
            HandleAddItem(dropper);
            _nextCollectCd = dropper;
            (_collectCds ??= new ParkedRoutines(this, CollectCoolDown)).Run();
        }
        return Wait.Park;
    }

    /// <summary>One step of handing items to the receiver: what to wait for, or a park once it is no partner any more.</summary>
    private Wait DropItems(IItemReceiver<T> receiver)
    {
        while (_interactedItemReceivers.ContainsKey(receiver))
        {
            if (!CanHoldItem() || !CanDropItem(receiver) || _isInDropCdHashSet.Contains(receiver)) return StaticWaits.EndOfFrame;
            HandleRemoveItem(receiver);
            if (stack.IsEmpty) HandleObjects(false);
            _nextDropCd = receiver;
            (_dropCds ??= new ParkedRoutines(this, DropCoolDown)).Run();
        }
        return Wait.Park;
    }

    // Cool-downs run side by side, one routine each, kept and resumed; a run takes its partner in its first step.
    private ParkedRoutines? _collectCds;
    private ParkedRoutines? _dropCds;
    private IItemDropper<T>? _nextCollectCd;
    private IItemReceiver<T>? _nextDropCd;

    private IEnumerator CollectCoolDown()
    {
        while (true)
        {
            var partner = _nextCollectCd!;
            _nextCollectCd = null;
            _isInCollectCdHashSet.Add(partner);
            yield return collectCooldownWfs;
            _isInCollectCdHashSet.Remove(partner);
            yield return Wait.Park;
        }
    }

    private IEnumerator DropCoolDown()
    {
        while (true)
        {
            var partner = _nextDropCd!;
            _nextDropCd = null;
            _isInDropCdHashSet.Add(partner);
            yield return dropCooldownWfs;
            _isInDropCdHashSet.Remove(partner);
            yield return Wait.Park;
        }
    }

    private IEnumerator AnimatePile(Transform pile, bool show)
    {
        _isParentObjAnimRunning = true;
        if (show)
        {
            while (!IsHandsOpened) yield return StaticWaits.EndOfFrame;
            pile.GameObject.SetActive(true);
        }
        pile.DoScale(show ? 1f : 0f, PileAnimDuration)
            .SetEase(show ? Ease.OutBack : Ease.InBack)
            .SetId(InstanceId)
            .SetLink(pile.GameObject)
            .OnComplete(() =>
            {
                _isParentObjAnimRunning = false;
                if (!show) pile.GameObject.SetActive(false);
            });
    }
}

/// <summary>
/// Beside the animator of a character that carries piles: reports to the object's
/// <see cref="IHandHolderAnimator"/> that the hands are held out once the holding-hands state
/// plays alone (its blend in is over), and that they are not once the state is left.
/// </summary>
public sealed class HoldingHandsAnimatorBehaviour : Component, IAnimatorStateListener
{
    public const string StateName = "HoldingHands";
    public static readonly int StateHash = Animator.NameToId(StateName);

    private bool _isEntered;
    private int _layer;

    void IAnimatorStateListener.OnStateEnter(int stateId, int layer)
    {
        if (stateId != StateHash) return;
        _isEntered = true;
        _layer = layer;
    }

    void IAnimatorStateListener.OnStateExit(int stateId, int layer)
    {
        if (stateId != StateHash) return;
        _isEntered = false;
        if (GetComponent<IHandHolderAnimator>() is { } holder) holder.IsHandsOpened = false;
    }

    /// <summary>After the animators have stepped this frame.</summary>
    protected override void LateTick()
    {
        if (!_isEntered) return;
        var animator = GetComponent<Animator>();
        if (animator is null || !animator.HasFullyEntered(StateHash, _layer)) return;
        if (GetComponent<IHandHolderAnimator>() is not { } holder) return;
        _isEntered = false;
        holder.IsHandsOpened = true;
    }
}
