using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Run;

/// <summary>A currency item that lies, flies or piles up in the world.</summary>
public class WorldCurrency : Component
{
    public CurrencyType currencyType;
}

/// <summary>
/// A world currency drawn by the instanced renderer while it is active. It joins the draw list one frame
/// after it is switched on and leaves it one frame after it is switched off; a change cancels the one
/// still pending. The pending changes wait on <see cref="GameManager"/>, which outlives the item.
/// </summary>
public class GPUInstancableWorldCurrency : WorldCurrency
{
    public const int SafetyFrameCount = 1;

    public InstancePrototype? instancingPrototype;

    internal PendingInstancing.Change pendingChange;
    internal int pendingDueFrame;
    internal bool isQueued;

    protected override void OnActivate() => Schedule(PendingInstancing.Change.Add);

    protected override void OnDeactivate() => Schedule(PendingInstancing.Change.Remove);

    private void Schedule(PendingInstancing.Change change)
    {
        if (instancingPrototype is null || PendingInstancing.Of(GameManager.Instance) is not { } pending) return;
        pendingChange = change;
        pendingDueFrame = World.Clock.FrameCount + SafetyFrameCount;
        pending.Enqueue(this);
    }

    protected override void OnDestroyed()
    {
        pendingChange = PendingInstancing.Change.None;
        // A note destroyed with its scene must not stay in the draw list.
        if (instancingPrototype is not null) World.Instanced.Remove(instancingPrototype, Transform);
    }

    internal void Apply()
    {
        var change = pendingChange;
        pendingChange = PendingInstancing.Change.None;
        if (instancingPrototype is null || IsDestroyed) return;
        if (change == PendingInstancing.Change.Add) World.Instanced.Add(instancingPrototype, Transform);
        else if (change == PendingInstancing.Change.Remove) World.Instanced.Remove(instancingPrototype, Transform);
    }
}

/// <summary>
/// The draw-list changes of world currency items that are still waiting for their frame, kept on the
/// game manager; one list for every item, so switching items on and off allocates nothing.
/// </summary>
public sealed class PendingInstancing : Component
{
    internal enum Change : byte { None, Add, Remove }

    private readonly List<GPUInstancableWorldCurrency> _queue = new(256);

    public int PendingCount => _queue.Count;

    /// <summary>The game manager's list, made on first use; none while there is no game manager.</summary>
    public static PendingInstancing? Of(GameManager? host)
    {
        if (!host.Exists()) return null;
        var run = host.World.Services;
        if (run.TryGet(out PendingInstancing known) && known.Exists() && ReferenceEquals(known.GameObject, host.GameObject)) return known;
        var list = host.GetComponent<PendingInstancing>() ?? host.GameObject.AddComponent(new PendingInstancing());
        run.Set(list);
        return list;
    }

    internal void Enqueue(GPUInstancableWorldCurrency item)
    {
        if (item.isQueued) return;
        item.isQueued = true;
        _queue.Add(item);
    }

    protected override void Tick()
    {
        int frame = World.Clock.FrameCount;
        int kept = 0;
        for (int i = 0; i < _queue.Count; i++)
        {
            var item = _queue[i];
            if (item.pendingChange != Change.None && item.pendingDueFrame > frame && item.Exists())
            {
                _queue[kept++] = item;
                continue;
            }
            item.isQueued = false;
            if (item.pendingChange != Change.None) item.Apply();
        }
        _queue.RemoveRange(kept, _queue.Count - kept);
    }
}

/// <summary>
/// The world bank note. Notes come from one pool parked under the wallet, which outlives every bank;
/// back in it a note flies no more and is full size again.
/// </summary>
public sealed class WorldMoney : GPUInstancableWorldCurrency, IPoolable
{
    public static readonly Rgba NoteColor = Rgba.FromHex("#4CAF50");

    /// <summary>How every note is drawn: all of them in one instanced call.</summary>
    public static readonly InstancePrototype NotePrototype = new("Note", ShapeKind.Cube, NoteColor, new Vector3(0.3f, 0.04f, 0.16f));

    private Action? _release;

    /// <summary>The notes not in use; none without a wallet (small scenes), where notes are made and destroyed.</summary>
    public static ObjectPool<WorldMoney>? Pool
    {
        get
        {
            var owner = CurrencyManager.Instance;
            return owner.Exists() ? owner.World.Services.PoolOf(owner, Make) : null;
        }
    }

    /// <summary>A note from the pool (a new one when it is empty) at the holder's origin, upright, full size.</summary>
    public static WorldMoney Get(Transform holder)
    {
        var note = Pool is { } pool ? pool.Get(holder) : Make(holder);
        var t = note.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        return note;
    }

    /// <summary>A note that has done its work goes back to the pool; without one it is destroyed.</summary>
    public static void Release(WorldMoney? note)
    {
        if (!note.Exists()) return;
        if (Pool is { } pool) pool.Return(note);
        else note.GameObject.Destroy();
    }

    /// <summary>Releases this note; made once, for the tweens that end a note's flight.</summary>
    public Action ReleaseAction => _release ??= () => Release(this);

    private static WorldMoney Make(Transform holder) =>
        new GameObject("Note", holder).AddComponent(new WorldMoney { currencyType = CurrencyType.Money, instancingPrototype = NotePrototype });

    public void OnSpawn() { }

    public void OnDespawn()
    {
        Transform.KillTweens();
        Transform.LocalScale = Vector3.One;
    }
}

/// <summary>The world gold bar.</summary>
public sealed class GoldBar : GPUInstancableWorldCurrency;

public class MafiaMoney : WorldCurrency
{
    public virtual bool IsDirty => false;
}

public sealed class MafiaDirtyMoney : MafiaMoney
{
    public override bool IsDirty => true;
}

public sealed class MafiaCleanMoney : MafiaMoney;
