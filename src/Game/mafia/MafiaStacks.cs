using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Mafia;

/// <summary>A stack that receives bills from the raid carrier (true) or gives bills to it (false).</summary>
public interface IHasItemFlow
{
    bool IsFlowingInside { get; set; }
}

/// <summary>
/// One of the mafia room's four bill piles, with its "%" label of the raid's target while a raid runs.
/// </summary>
public abstract class MafiaMoneyStack : Component, IHasItemFlow
{
    // The label texts 0 % to 100 %, made once: a label changes with every bill.
    private static readonly string[] PercentTexts = MakePercentTexts();

    public LayoutedStack<MafiaMoney> moneys = null!;
    public Collider? col;
    /// <summary>Where new bills for this stack appear.</summary>
    public Transform? workerStackPosition;
    public WorldLabel? percentageText;
    public bool isFlowingInside;
    public MafiaSpawner? mafiaSpawner;

    public virtual bool IsFlowingInside { get => isFlowingInside; set => isFlowingInside = value; }
    public abstract bool IsDirty { get; }

    public Transform WorkerStackPosition => workerStackPosition ?? Transform;

    protected override void OnCreate()
    {
        if (percentageText is { } label) label.GameObject.SetActive(false);
        moneys.onItemReceived += UpdatePercentage;
        moneys.onItemRemoved += UpdatePercentage;
    }

    protected override void OnActivate()
    {
        SubscribeWhileActive(MafiaSpawner.GameStarted, OnGameStarted);
        SubscribeWhileActive(MafiaSpawner.GameFinished, OnGameFinished);
    }

    private void OnGameStarted()
    {
        if (percentageText is { } label) label.GameObject.SetActive(true);
        UpdatePercentage();
    }

    private void OnGameFinished(bool won)
    {
        if (percentageText is { } label) label.GameObject.SetActive(false);
    }

    private void UpdatePercentage()
    {
        if (percentageText is not { } label) return;
        int target = (mafiaSpawner ?? MafiaSpawner.Instance)?.ExpectedMoneyCount ?? 0;
        label.Text = PercentTexts[Percent(moneys.BarCount, target)];
    }

    /// <summary>The share of the target held, floored, 0 to 100.</summary>
    public static int Percent(int count, int target) =>
        target <= 0 ? 100 : (int)Math.Clamp(Math.Floor(count * 100.0 / target), 0, 100);

    public Collider? GetCollider() => col;

    public void SetInteractAbility(bool state)
    {
        if (col.Exists()) col.Enabled = state;
    }

    /// <summary>Every bill back where bills come from.</summary>
    public void ClearStack() => MafiaBills.Clear(moneys);

    private static string[] MakePercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}

public sealed class MafiaDirtyMoneyStack : MafiaMoneyStack
{
    public override bool IsDirty => true;
}

public sealed class MafiaCleanMoneyStack : MafiaMoneyStack
{
    public override bool IsDirty => false;
}

/// <summary>
/// The raid carrier the player takes round the mafia room: while its trigger touches a stack it takes
/// or drops one bill per 0.1 s, and never mixes dirty and clean bills.
/// </summary>
public sealed class MafiaMoneyCarrier : Carrier, ITriggerStayHandler
{
    public AnimatedLayoutedStack<MafiaMoney> moneys = null!;
    public PitchingAudioHandler? audioHandler;
    public float lastActionTime = float.NegativeInfinity;
    private readonly DetailedItemAddRemoveDurationContainer _moneyCollectDurations = new()
    {
        addItemDuration = 0.1f, addItemInterval = 0.1f, removeItemDuration = 0.35f, removeItemInterval = 0.1f,
    };

    public int Count => moneys.BarCount;
    public bool IsEmpty => moneys.BarCount == 0;
    public MafiaMoney? Top => moneys.Peek();

    protected override void OnCreate() => moneys.addDuration = _moneyCollectDurations.addItemDuration;

    public override void SetCapacity(int capacity) => moneys.SetCapacity(capacity);

    public void ClearStack() => MafiaBills.Clear(moneys);

    public void OnTriggerStay(Collider other)
    {
        if (other.GameObject.GetComponent<IHasItemFlow>() is not { } flow) return;
        float now = World.Clock.Time;
        if (now < lastActionTime + _moneyCollectDurations.addItemDuration) return;
        if (!other.GameObject.TryGetComponentInParent<MafiaMoneyStack>(out var stack)) return;
        if (flow.IsFlowingInside) TryDrop(stack, now);
        else TryCollect(stack, now);
    }

    /// <summary>The top bill onto the stack when the stack has room and takes that kind.</summary>
    public bool TryDrop(MafiaMoneyStack stack, float now)
    {
        if (Top is not { } top || stack.moneys.IsFull || top.IsDirty != stack.IsDirty) return false;
        lastActionTime = now;
        if (moneys.RemoveItem() is not { } bill) return false;
        stack.moneys.TryAddItem(bill);
        Feedback(moneys.BarCount);
        return true;
    }

    /// <summary>The stack's top bill onto the carrier when it has room and holds no bill of the other kind.</summary>
    public bool TryCollect(MafiaMoneyStack stack, float now)
    {
        if (moneys.IsFull || stack.moneys.BarCount == 0) return false;
        if (Top is { } top && top.IsDirty != stack.IsDirty) return false;
        lastActionTime = now;
        if (stack.moneys.RemoveItem() is not { } bill) return false;
        moneys.TryAddItem(bill);
        Feedback(moneys.BarCount);
        return true;
    }

    private void Feedback(int count)
    {
        audioHandler?.PlayPopSound(count);
        HapticManager.GenerateHaptic(HapticType.LightImpact);
    }
}

/// <summary>The player's slot for the raid carrier, on the back; set while the player is in the mafia room.</summary>
public sealed class MafiaCarrierHandler : CarrierHandler<MafiaMoneyCarrier>
{
    public bool isInMafiaBuilding;

    /// <summary>The player's slot, added on first use: only the mafia room needs it.</summary>
    public static MafiaCarrierHandler? OfPlayer()
    {
        if (GlobalObjectManager.Player is not { } player || !player.Exists()) return null;
        if (player.GetComponent<MafiaCarrierHandler>() is { } own) return own;
        var back = new GameObject("MafiaCarrierSlot", player.Transform);
        back.Transform.LocalPosition = new Vector3(0f, 0.95f, -0.42f);
        return player.GameObject.AddComponent(new MafiaCarrierHandler { snappedCarrierParent = back.Transform });
    }
}

/// <summary>The bill pools of a mafia room, one per kind, made for the run under the raid controller.</summary>
public static class MafiaBills
{
    public static readonly Rgba DirtyColor = Rgba.FromHex("#7A6A3A");
    public static readonly Rgba CleanColor = Rgba.FromHex("#3CC46A");
    public static readonly Vector3 BillSize = new(0.34f, 0.05f, 0.18f);

    public static ObjectPool<MafiaDirtyMoney>? Dirty(Component owner) =>
        owner.World.Services.PoolOf(owner, static t => Make<MafiaDirtyMoney>(t, DirtyColor, CurrencyType.MafiaDirtyMoney), 0);

    public static ObjectPool<MafiaCleanMoney>? Clean(Component owner) =>
        owner.World.Services.PoolOf(owner, static t => Make<MafiaCleanMoney>(t, CleanColor, CurrencyType.MafiaCleanMoney), 0);

    public static T Make<T>(Transform parent, Rgba color, CurrencyType type) where T : MafiaMoney, new()
    {
        var go = new GameObject(typeof(T).Name, parent);
        ShapeRenderer.Add(go, ShapeKind.Cube, color, BillSize);
        return go.AddComponent(new T { currencyType = type });
    }

    /// <summary>A bill of the kind from its pool (a new one without), at the point, upright and full size.</summary>
    public static T Spawn<T>(ObjectPool<T>? pool, Transform at, Rgba color, CurrencyType type) where T : MafiaMoney, new()
    {
        var bill = pool is not null ? pool.Get(null) : Make<T>(at, color, type);
        var t = bill.Transform;
        t.SetParent(null, keepWorldPose: false);
        t.Position = at.Position;
        t.Rotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        return bill;
    }

    /// <summary>Takes every bill off the pile and back to its pool.</summary>
    public static void Clear(LayoutedStack<MafiaMoney> pile)
    {
        var spawner = MafiaSpawner.Instance;
        for (int n = pile.BarCount; n > 0; n--) Release(spawner, pile.RemoveItem());
    }

    /// <summary>Back to its own pool; destroyed when it has none.</summary>
    public static void Release(MafiaSpawner? spawner, MafiaMoney? bill)
    {
        if (!bill.Exists()) return;
        bill.Transform.KillTweens();
        switch (bill)
        {
            case MafiaDirtyMoney d when spawner.Exists() && Dirty(spawner) is { } dp: dp.Return(d); break;
            case MafiaCleanMoney c when spawner.Exists() && Clean(spawner) is { } cp: cp.Return(c); break;
            default: bill.GameObject.Destroy(); break;
        }
    }
}
