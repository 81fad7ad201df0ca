using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Player;

/// <summary>A carried item with no behaviour of its own (cups, folders).</summary>
public class StackableItem : Component
{
    /// <summary>The item is used up: destroyed, or back in its pool where it has one.</summary>
    public virtual void Discard() => GameObject.Destroy();
}

/// <summary>A last-in-first-out pile of world items.</summary>
public abstract class ItemStack<T> : Component where T : Component
{
    /// <summary>Adds the item when there is room; otherwise the caller keeps it.</summary>
    public abstract void TryAddItem(T item);

    /// <summary>The top item, or null when there is none.</summary>
    public abstract T? RemoveItem();
}

/// <summary>
/// A pile laid out on slot points, layer upon layer: item n goes to slot n mod s at layer n div s.
/// Items above the layer limit are parked, hidden, at the static point. Full and empty are flags
/// kept by adding, removing and <see cref="SetCapacity"/>, not recomputed on read.
/// </summary>
public class LayoutedStack<T> : ItemStack<T> where T : Component
{
    /// <summary>The items held; the last one is the top.</summary>
    public readonly List<T> readyItems = new();

    /// <summary>The slot points of one layer.</summary>
    public List<Transform> itemPositions = new();

    /// <summary>Where items above the layer limit wait, hidden; the stack itself when unset.</summary>
    public Transform? staticItemPosition;

    /// <summary>Height of one layer along the slot's up axis.</summary>
    public float itemYOffset = 0.2f;

    /// <summary>Never full, and deaf to <see cref="SetCapacity"/>.</summary>
    public bool hasUnlimitedCapacity;

    /// <summary>Where <see cref="ClearStack"/> returns items; without one notes go to their own pool and other items are destroyed.</summary>
    public ObjectPool<T>? pool;

    /// <summary>The count held, kept beside <see cref="readyItems"/>.</summary>
    public int currentCapacity1;

    private int _capacity = 10;
    private int _layerLimit = 999;

    /// <summary>The last item added went above the layer limit.</summary>
    protected bool _isMaxLimitReached;

    public event Action? onBeforeItemRemoved;
    public event Action? onItemRemoved;
    public event Action? onItemReceived;

    public bool IsEmpty { get; protected set; } = true;
    public bool IsFull { get; protected set; }
    public int BarCount => readyItems.Count;

    public override void TryAddItem(T item)
    {
        if (!IsFull) AddItem(item);
    }

    public void AddItemWithoutFullCheck(T item) => AddItem(item);

    public override T? RemoveItem()
    {
        if (IsEmpty) return null;
        onBeforeItemRemoved?.Invoke();
        currentCapacity1--;
        if (currentCapacity1 <= 0) IsEmpty = true;
        IsFull = false;
        if (readyItems.Count == 0) return null;

        var item = readyItems[^1];
        readyItems.RemoveAt(readyItems.Count - 1);
        if (!item.Exists()) return null;
        // An item taken while still flying in must not land here afterwards.
        item.Transform.KillTweens();
        item.GameObject.SetActive(true);
        item.Transform.SetParent(null, keepWorldPose: true);
        onItemRemoved?.Invoke();
        return item;
    }

    public virtual void PushItem(T item) => readyItems.Add(item);

    /// <summary>Puts the item at its slot at once.</summary>
    public virtual void HandleAnim(T item, Vector3 localMovePoint)
    {
        item.Transform.LocalPosition = localMovePoint;
        item.Transform.LocalRotation = Quaternion.Identity;
        OnItemReceived(item);
    }

    public virtual void OnItemReceived(T item)
    {
        if (_isMaxLimitReached) item.GameObject.SetActive(false);
        onItemReceived?.Invoke();
    }

    /// <summary>Items already held stay, even above the new capacity.</summary>
    public void SetCapacity(int capacity)
    {
        if (hasUnlimitedCapacity) return;
        _capacity = capacity;
        IsFull = currentCapacity1 >= capacity;
        IsEmpty = currentCapacity1 <= 0;
    }

    /// <summary>The number of visible layers; 0 parks every item.</summary>
    public void SetLayerLimit(int limit) => _layerLimit = limit;

    public int GetCapacity() => _capacity;

    public T? Peek() => readyItems.Count > 0 ? readyItems[^1] : null;

    /// <summary>Takes every item off and hands it back to the pool.</summary>
    public void ClearStack()
    {
        int count = readyItems.Count;
        for (int i = 0; i < count; i++)
        {
            var item = RemoveItem();
            if (item is null) continue;
            if (pool is not null) pool.Return(item);
            else if (item is WorldMoney note) WorldMoney.Release(note);
            else item.GameObject.Destroy();
        }
    }

    private void AddItem(T item)
    {
        currentCapacity1++;
        if (!hasUnlimitedCapacity && currentCapacity1 >= _capacity) IsFull = true;
        IsEmpty = false;

        int n = readyItems.Count;
        int slots = itemPositions.Count;
        var slot = slots > 0 ? itemPositions[n % slots] : Transform;
        int layer = slots > 0 ? n / slots : n;
        _isMaxLimitReached = layer >= _layerLimit;

        item.Transform.SetParent(_isMaxLimitReached ? staticItemPosition ?? Transform : slot, keepWorldPose: true);
        var target = _isMaxLimitReached ? Vector3.Zero : new Vector3(0f, itemYOffset * layer, 0f);
        HandleAnim(item, target);
        PushItem(item);
    }
}

/// <summary>A pile whose items jump to their slots.</summary>
public class AnimatedLayoutedStack<T> : LayoutedStack<T> where T : Component
{
    public const float JumpHeight = 2f;

    public float addDuration = 0.35f;
    protected bool _shouldSkipNextAnim;

    // Items still jumping to their slots, with whether each was parked; one landing callback serves them all.
    private readonly List<(T Item, bool Parked, TweenHandle Jump)> _inFlight = new();
    private Action? _onJumpCompleted;

    public override void HandleAnim(T item, Vector3 localMovePoint)
    {
        if (_shouldSkipNextAnim)
        {
            base.HandleAnim(item, localMovePoint);
            return;
        }
        var t = item.Transform;
        t.DoLocalRotate(Vector3.Zero, addDuration).SetEase(Ease.Linear);
        var jump = t.DoLocalJump(localMovePoint, JumpHeight, 1, addDuration).SetEase(Ease.Linear).OnComplete(_onJumpCompleted ??= OnJumpCompleted);
        // Later items may change the flag before this one lands; it lands as it was added.
        _inFlight.Add((item, _isMaxLimitReached, jump));
    }

    private void OnJumpCompleted()
    {
        for (int i = 0; i < _inFlight.Count; i++)
        {
            var (item, parked, jump) = _inFlight[i];
            if (jump.IsComplete)
            {
                _inFlight.RemoveAt(i);
                _isMaxLimitReached = parked;
                OnItemReceived(item);
                return;
            }
            // A jump killed on the way (the item was taken) never lands.
            if (!jump.IsActive) _inFlight.RemoveAt(i--);
        }
    }

    /// <summary>Places the item at once.</summary>
    public void TryAddItemWithoutAnim(T item)
    {
        if (!IsFull) AddItemWithoutAnim(item);
    }

    /// <summary>Places the item at once, full or not: items that were already held come back whole.</summary>
    public void AddItemWithoutAnim(T item)
    {
        _shouldSkipNextAnim = true;
        try
        {
            AddItemWithoutFullCheck(item);
        }
        finally
        {
            _shouldSkipNextAnim = false;
        }
    }
}

/// <summary>A sink: items shrink during the last quarter of their flight and are destroyed on landing.</summary>
public class DestroyingItemStack<T> : AnimatedLayoutedStack<T> where T : Component
{
    public override void HandleAnim(T item, Vector3 localMovePoint)
    {
        bool animated = !_shouldSkipNextAnim;
        base.HandleAnim(item, localMovePoint);
        if (animated && item.Exists())
            item.Transform.DoScale(0f, addDuration * 0.25f).SetDelay(addDuration * 0.75f).SetEase(Ease.InQuad);
    }

    /// <summary>Only the items in flight count against the capacity.</summary>
    public override void OnItemReceived(T item)
    {
        base.OnItemReceived(item);
        if (item is StackableItem used) used.Discard();
        else item.GameObject.Destroy();
        currentCapacity1 = 0;
        readyItems.Clear();
        IsEmpty = true;
        IsFull = false;
    }
}
