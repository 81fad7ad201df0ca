using Drovane.Engine;
using Drovane.Game.Bank;

namespace Drovane.Game.Mine;

/// <summary>Something a pickaxe can hit.</summary>
public interface IHittable
{
    bool CanTakeHit { get; set; }
    void TakeHit();
}

/// <summary>Something a collector can claim and fly to itself.</summary>
public interface ITrackable
{
    bool CanTrack { get; set; }
    void StartTracking(Transform target, float duration, float jumpPower, Action? onCollected = null);
}

/// <summary>A trackable that goes back where it came from once its flight ends.</summary>
public interface ICollectible : ITrackable
{
    bool CanCollect { get; set; }
    void GetCollected();
}

/// <summary>
/// The mine room of one bank: its rocks, the crafter and the cart transport. Workers reserve rocks
/// here so that two of them do not crowd one while another stands free.
/// </summary>
public sealed class MineManager : Component, IGameService, IGlobalUpgradeable, IRemoteSettable
{
    public static MineManager? Instance => World.Service<MineManager>();

    public const string RemoteKey = "mine_node_respawn_duration";

    public GoldCrafter? goldCrafter;
    public MineCarrierRemover? mineCarrierRemover;
    public List<GoldNode> nodes = new();

    /// <summary>Ores popped per hit.</summary>
    public int orePopCount = 1;

    private readonly HashSet<GoldNode> _occupiedNodes = new(8);

    private static readonly EventSlot<Action> NodeDemolished = new(nameof(OnNodeDemolished));

    public static event Action? OnNodeDemolished
    {
        add => NodeDemolished.Add(value);
        remove => NodeDemolished.Remove(value);
    }

    private sealed class RunState
    {
        public float RespawnSeconds = 10f;
    }

    /// <summary>Seconds a node waits after its last hit before it grows back.</summary>
    public static float mineNodeRespawnDuration
    {
        get => RunServices.Current.Get<RunState>().RespawnSeconds;
        private set => RunServices.Current.Get<RunState>().RespawnSeconds = value;
    }

    public string RemoteDataKey => RemoteKey;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        LoadRemoteData();
    }

    public void LoadRemoteData()
    {
        float local = GameManager.Instance?.allSettings.otherSettings.mineNodeRespawnDuration ?? 10f;
        // A negative wait would regrow a rock before it fell.
        mineNodeRespawnDuration = RemoteManager.TryGetRemoteObject<int>(RemoteKey, out int seconds) && seconds >= 0 ? seconds : local;
    }

    protected override void OnFirstFrame() =>
        HandleUpgrade(GlobalUpgradesManager.GetCurrentUpgradeCostValue(GlobalUpgradeType.MineHitIncome, 0)?.value ?? 0f);

    protected override void OnActivate() => SubscribeWhileActive(GlobalUpgradesManager.Upgraded, OnUpgraded);

    public void OnUpgraded(GlobalUpgradeType globalUpgradeType, float value)
    {
        if (globalUpgradeType == GlobalUpgradeType.MineHitIncome) HandleUpgrade(value);
    }

    /// <summary>A hit always pops at least one ore: a missing or zero upgrade value must not make mining worthless.</summary>
    public void HandleUpgrade(float value) => orePopCount = Math.Max(1, (int)value);

    public List<GoldNode> GetNodes() => nodes;

    /// <summary>The first hittable node no worker holds; when every hittable one is held, the first of them.</summary>
    public bool TryGetTargetNode(out GoldNode? node)
    {
        node = null;
        GoldNode? firstHittable = null;
        foreach (var n in nodes)
        {
            if (!n.Exists() || !n.CanTakeHit) continue;
            firstHittable ??= n;
            if (_occupiedNodes.Contains(n)) continue;
            node = n;
            break;
        }
        node ??= firstHittable;
        if (node is null) return false;
        _occupiedNodes.Add(node);
        return true;
    }

    public void ReturnOccupiedNode(GoldNode? node)
    {
        if (node is not null) _occupiedNodes.Remove(node);
    }

    public static void NotifyNodeDemolished() => NodeDemolished.Handlers?.Invoke();
}
