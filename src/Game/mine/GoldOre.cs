using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Map;
using Drovane.Game.UI;

namespace Drovane.Game.Mine;

/// <summary>
/// A lump of ore popped from a rock. It hops to the floor, bobs and spins there until a collector
/// claims it, then flies to that collector and goes back to the pool. Ores live in one pool under
/// the wallet, which outlives every bank.
/// </summary>
public sealed class GoldOre : WorldCurrency, ICollectible, IPoolable
{
    public static readonly Rgba OreColor = Rgba.FromHex("#D4A017");
    public const float LandingRise = 0.15f;
    public const float BobHeight = 0.5f;
    public const float BobSeconds = 3f;
    public const float SpinSeconds = 10f;
    public const float ColliderRadius = 0.3f;

    public const int Prewarm = 40;

    /// <summary>The ores of one run's pool that are out.</summary>
    private sealed class Floor
    {
        public readonly List<GoldOre> Active = new(128);
        public ObjectPool<GoldOre>? Pool;
    }

    private static readonly Action<Bank.BankType> ReturnAllOnPurchase = ReturnAll;

    // The run's floor, made with the one listener that clears it on a bank purchase: it lives as long as the run.
    private static Floor FloorOf(RunServices run, World? world) => run.TryGet(out Floor floor) ? floor : NewFloor(run, world);

    // Apart, so the frames that find the floor allocate no closure.
    private static Floor NewFloor(RunServices run, World? world) => run.GetOrAdd(() =>
    {
        world?.Events.Add(BankTransitionManager.BankBought, ReturnAllOnPurchase);
        return new Floor();
    });

    private static Floor CurrentFloor => FloorOf(RunServices.Current, World.CurrentOrNull);

    /// <summary>The visible child that bobs and spins on the floor.</summary>
    public Transform model = null!;

    private Action? _onDrop;
    private Action? _onCollected;
    private Transform? _flightTarget;
    private Vector3 _flightStart;
    private float _flightTime;
    private float _flightDuration;
    private float _flightPower;
    private bool _flying;
    private bool _idle;
    private float _idleTime;
    private float _idleYaw;

    public bool CanTrack { get; set; }
    public bool CanCollect { get; set; }

    /// <summary>Ores handed out and not yet back.</summary>
    public static int ActiveCount
    {
        get
        {
            // The list belongs to the pool of this run's wallet.
            _ = Pool;
            return CurrentFloor.Active.Count;
        }
    }

    public static ObjectPool<GoldOre>? Pool
    {
        get
        {
            var owner = CurrencyManager.Instance;
            if (!owner.Exists()) return null;
            var run = owner.World.Services;
            // A busy mine's ores in flight and on the floor, so mining makes no new ones.
            var pool = run.PoolOf(owner, Make, Prewarm);
            var floor = FloorOf(run, owner.World);
            if (!ReferenceEquals(pool, floor.Pool))
            {
                floor.Pool = pool;
                floor.Active.Clear();
            }
            return pool;
        }
    }

    /// <summary>
    /// An ore from the pool (a new one without a wallet) at the holder's place. Ores stay under the wallet and
    /// move in world space: taking one from the pool under another parent would cost a new object every time.
    /// </summary>
    public static GoldOre Get(Transform holder)
    {
        var ore = Pool is { } pool ? pool.Get() : Make(holder);
        var t = ore.Transform;
        t.Position = holder.Position;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        return ore;
    }

    public static void Release(GoldOre? ore)
    {
        if (!ore.Exists()) return;
        if (Pool is { } pool) pool.Return(ore);
        else ore.GameObject.Destroy();
    }

    private static GoldOre Make(Transform holder)
    {
        var go = new GameObject("GoldOre", holder) { Layer = Layers.Collectible };
        var model = new GameObject("Model", go.Transform);
        ShapeRenderer.Add(model, ShapeKind.Sphere, OreColor, new Vector3(0.5f, 0.4f, 0.45f), new Vector3(0f, 0.2f, 0f));
        ShapeRenderer.Add(model, ShapeKind.Cube, Rgba.FromHex("#F5D76E"), new Vector3(0.22f, 0.22f, 0.22f), new Vector3(0.12f, 0.32f, 0.05f));
        go.AddComponent(new SphereCollider { Radius = ColliderRadius, Center = new Vector3(0f, 0.2f, 0f) });
        return go.AddComponent(new GoldOre { currencyType = CurrencyType.GoldOre, model = model.Transform });
    }

    protected override void OnCreate()
    {
        _onDrop = OnDrop;
        FloorOf(World.Services, World);
    }

    private void Track(bool active)
    {
        var list = FloorOf(World.Services, World).Active;
        if (active) { if (!list.Contains(this)) list.Add(this); }
        else list.Remove(this);
    }

    /// <summary>A bank purchase clears the floor of every ore.</summary>
    private static void ReturnAll(Bank.BankType bank)
    {
        var list = CurrentFloor.Active;
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) Release(list[i]);
    }

    /// <summary>One hop onto the floor at <paramref name="position"/>, given in the parent's space; claimable once it has settled.</summary>
    public void Jump(Vector3 position, float jumpPower, float duration)
    {
        var t = Transform;
        var parent = t.Parent;
        var local = position + new Vector3(0f, LandingRise, 0f);
        var world = parent is null ? local : parent.TransformPoint(local);
        t.DoJump(world, jumpPower, 1, duration).SetEase(Ease.Linear).SetLink(GameObject);
        t.DoScale(1f, duration).SetEase(Ease.OutQuad).SetLink(GameObject);
        t.DoLocalRotate(Vector3.Zero, 1.5f * duration).SetEase(Ease.OutQuad).SetLink(GameObject).OnComplete(_onDrop!);
    }

    private void OnDrop()
    {
        AnimateIdle();
        CanTrack = true;
    }

    /// <summary>Bobbing and spinning are worked out on the ore's own tick, so a floor full of ores holds no tweens.</summary>
    private void AnimateIdle()
    {
        _idle = true;
        _idleTime = 0f;
        _idleYaw = model.LocalEulerAngles.Y;
    }

    private void TickIdle()
    {
        _idleTime += World.Clock.DeltaTime;
        float cycle = _idleTime / BobSeconds;
        float phase = cycle - MathF.Floor(cycle);
        // Up in one bob, down in the next: in-out-quad each way.
        bool up = ((int)MathF.Floor(cycle) & 1) == 0;
        float t = up ? phase : 1f - phase;
        float eased = t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
        model.LocalPosition = new Vector3(0f, BobHeight * eased, 0f);
        float spin = _idleTime / SpinSeconds;
        model.LocalEulerAngles = new Vector3(0f, _idleYaw + 360f * (spin - MathF.Floor(spin)), 0f);
    }

    /// <summary>Claims the ore for a collector: only an ore lying on the floor can be claimed, and only once.</summary>
    public void StartTracking(Transform target, float duration, float jumpPower, Action? onCollected = null)
    {
        if (!CanTrack) return;
        CanTrack = false;
        CanCollect = true;
        _idle = false;
        model.KillTweens();
        model.DoLocalMove(Vector3.Zero, duration).SetLink(GameObject);
        Transform.KillTweens();
        Transform.DoScale(0.5f, duration).SetLink(GameObject);
        _onCollected = onCollected;
        _flightTarget = target;
        _flightStart = Transform.Position;
        _flightTime = 0f;
        _flightDuration = duration;
        _flightPower = jumpPower;
        _flying = true;
    }

    /// <summary>The flight follows its target every frame, so a walking collector still catches it.</summary>
    protected override void LateTick()
    {
        if (_idle) TickIdle();
        if (!_flying) return;
        _flightTime += World.Clock.DeltaTime;
        if (_flightTarget is null || !_flightTarget.GameObject.Exists())
        {
            EndFlight();
            return;
        }
        float t = _flightDuration <= 0f ? 1f : Math.Clamp(_flightTime / _flightDuration, 0f, 1f);
        Transform.Position = VectorExtensions.Parabola(_flightStart, _flightTarget.Position, _flightPower, t);
        if (t >= 1f) EndFlight();
    }

    private void EndFlight()
    {
        _flying = false;
        _flightTarget = null;
        var done = _onCollected;
        _onCollected = null;
        GetCollected();
        done?.Invoke();
    }

    public void GetCollected()
    {
        if (CanCollect) Release(this);
    }

    public void OnSpawn() => Track(true);

    public void OnDespawn()
    {
        CanTrack = false;
        CanCollect = false;
        _flying = false;
        _idle = false;
        _flightTarget = null;
        _onCollected = null;
        Transform.KillTweens();
        model.KillTweens();
        model.LocalPosition = Vector3.Zero;
        model.LocalRotation = Quaternion.Identity;
        Track(false);
    }
}

/// <summary>Scatters a hit's ores around the rock and shows how many it popped.</summary>
public sealed class OrePopper : Component
{
    public float popRadius = 5f;
    public Transform lootPopPosition = null!;
    public Transform circlePoint = null!;

    public void Pop(int count)
    {
        UIManager.Instance?.floaterTextCreator?.CreateIncomeText(lootPopPosition, CurrencyType.GoldOre, count);
        var loot = GameManager.Instance?.allSettings.lootPopSettings ?? new LootPopSettings();
        for (int i = 0; i < count; i++)
        {
            var ore = CreateOre();
            var landing = GetRandomPosition();
            var parent = ore.Transform.Parent;
            ore.Jump(parent is null ? landing : parent.InverseTransformPoint(landing), loot.jumpPower, loot.jumpDuration);
        }
    }

    public GoldOre CreateOre()
    {
        var ore = GoldOre.Get(lootPopPosition);
        var t = ore.Transform;
        t.LocalScale = new Vector3(0.3f);
        var rng = World.Random;
        t.LocalEulerAngles = new Vector3(rng.Range(0, 360), rng.Range(0, 360), rng.Range(0, 360));
        return ore;
    }

    /// <summary>A point of the floor within the scatter disc; the disc's centre when none is near.</summary>
    public Vector3 GetRandomPosition()
    {
        var r = World.Random.InsideUnitSphere;
        r.Y = 0f;
        var centre = circlePoint.Position;
        var candidate = centre + r * popRadius;
        if (NavSurface.Current is { } surface && surface.SamplePosition(candidate, out var hit, popRadius)) return hit;
        return centre;
    }
}
