/*
 * Holds the remote settings of the offers and the registry that connects offer kinds to their
 * sources. RewardedManager turns a price list, remote or local, into a map that GetTicketCost
 * reads when a popup sets its price. Handlers add themselves on creation and remove themselves on
 * destruction, and a popup looks one up when its offer is claimed. RewardedRemoteData gives each
 * handler its timings and per-bank gates, with defaults filled in by WithDefaultBanks. The static
 * events announce that a kind was registered, opened or claimed.
 */
using Drovane.Engine;
using Drovane.Game.Bank;

namespace Drovane.Game.Rewards;

/// <summary>The ticket price of one kind of offer.</summary>
public sealed class RewardedTicketCostMatcher
{
    public RewardedType rewardedType;
    public int costAmount;
}

/// <summary>The gates before a source first runs in a bank.</summary>
public sealed class RewardedFirstOpeningConditions
{
    /// <summary>
    /// None means no building gate: the handler then looks up no zone.
    /// </summary>
    public BuildingType buildingTypeToActivate = BuildingType.None;
    /// <summary>
    /// Applies to an entry that sets no level; the default entries built by Conditions set 0
    /// instead.
    /// </summary>
    public int levelToActivate = 1;
    public float firstSpawnDelay;
}

/// <summary>The remote timing record of one offer source.</summary>
public sealed class RewardedRemoteData
{
    /// <summary>
    /// When false, the handler stops in OnFirstFrame before it loads its flag, subscribes or starts
    /// anything.
    /// </summary>
    public bool isEnabled = true;
    /// <summary>
    /// A remote record that omits this or respawnInterval keeps 60, whereas BuiltIn uses 30 for
    /// both.
    /// </summary>
    public float stayDuration = 60f;
    public float respawnInterval = 60f;
    public float spawnDelay;

    [Newtonsoft.Json.JsonProperty("rewarded_first_opening_conditions_per_bank")]
    public Dictionary<BankType, RewardedFirstOpeningConditions>? rewardedFirstOpeningConditions;

    /// <summary>The record a source uses when its remote key is absent or unreadable.</summary>
    public static RewardedRemoteData BuiltIn() => new()
    {
        stayDuration = 30f,
        respawnInterval = 30f,
        rewardedFirstOpeningConditions = Conditions(5f),
    };

    /// <summary>A remote entry replaces its bank's default; banks it leaves out keep theirs.</summary>
    public RewardedRemoteData WithDefaultBanks()
    {
        // Starts from level 0 and no delay for the three banks, then lays the remote entries over
        // them. A record naming only Bank2 with level 5 leaves Bank1 and Bank3 at level 0. The
        // record itself is changed and returned, not a copy.
        var merged = Conditions(0f);
        if (rewardedFirstOpeningConditions is not null)
            foreach (var (bank, c) in rewardedFirstOpeningConditions) merged[bank] = c;
        rewardedFirstOpeningConditions = merged;
        return this;
    }

    /// <summary>
    /// Zero is accepted for all three durations; a returned text refuses the record, and the
    /// handler then falls back to BuiltIn.
    /// </summary>
    public static string? FindProblem(RewardedRemoteData d) =>
        d.stayDuration < 0f || d.respawnInterval < 0f || d.spawnDelay < 0f ? "negative duration" : null;

    /// <summary>
    /// Builds new entries on each call, so a merge can replace or change them without touching
    /// another record's defaults.
    /// </summary>
    private static Dictionary<BankType, RewardedFirstOpeningConditions> Conditions(float firstSpawnDelay) => new()
    {
        [BankType.Bank1] = new() { levelToActivate = 0, firstSpawnDelay = firstSpawnDelay },
        [BankType.Bank2] = new() { levelToActivate = 0, firstSpawnDelay = firstSpawnDelay },
        [BankType.Bank3] = new() { levelToActivate = 0, firstSpawnDelay = firstSpawnDelay },
    };
}

/// <summary>The registry of offer sources and the ticket price of each kind of offer.</summary>
public sealed class RewardedManager : Component, IGameService, IRemoteSettable
{
    public static RewardedManager? Instance => World.Service<RewardedManager>();

    public const string RemoteKey = "rewarded_ticket_costs";

    /// <summary>The local price list, used when the remote key is absent or unreadable.</summary>
    public List<RewardedTicketCostMatcher> rewardedTicketCostsLocalRemoteData = DefaultTicketCosts();

    private List<RewardedTicketCostMatcher> _rewardedTicketCosts = new();
    /// <summary>
    /// Derived from _rewardedTicketCosts and rebuilt with it in LoadRemoteData; prices are read
    /// from here, not from the list.
    /// </summary>
    private readonly Dictionary<RewardedType, int> _rewardedTicketCostMap = new();
    private readonly Dictionary<RewardedType, RewardedHandler> _rewardedHandlers = new();

    public static event Action<RewardedType>? OnRewardedClaimed { add => RewardedClaimed.Add(value); remove => RewardedClaimed.Remove(value); }
    public static readonly EventSlot<Action<RewardedType>> RewardedClaimed = new(nameof(OnRewardedClaimed));
    public static event Action<RewardedType>? OnRewardedOpened { add => RewardedOpened.Add(value); remove => RewardedOpened.Remove(value); }
    public static readonly EventSlot<Action<RewardedType>> RewardedOpened = new(nameof(OnRewardedOpened));
    public static event Action<RewardedType>? OnRewardedRegistered { add => RewardedRegistered.Add(value); remove => RewardedRegistered.Remove(value); }
    public static readonly EventSlot<Action<RewardedType>> RewardedRegistered = new(nameof(OnRewardedRegistered));

    public string RemoteDataKey => RemoteKey;

    public static List<RewardedTicketCostMatcher> DefaultTicketCosts() =>
    [
        new() { rewardedType = RewardedType.Investor, costAmount = 1 },
        new() { rewardedType = RewardedType.GoldCase, costAmount = 2 },
        new() { rewardedType = RewardedType.Magnet, costAmount = 1 },
        new() { rewardedType = RewardedType.MoneyBag, costAmount = 1 },
    ];

    protected override void OnCreate()
    {
        base.OnCreate();
        // The base call can leave this component destroyed, and such an instance must not go on to
        // load prices.
        if (IsDestroyed) return;
        LoadRemoteData();
    }

    public void LoadRemoteData()
    {
        _rewardedTicketCosts = RemoteManager.TryGetRemoteObject<List<RewardedTicketCostMatcher>>(RemoteKey, out var remote, FindProblem) && remote is not null
            ? remote
            : rewardedTicketCostsLocalRemoteData;
        // Without clearing, TryAdd would keep the old prices on a reload and report each of them
        // as a duplicate.
        _rewardedTicketCostMap.Clear();
        foreach (var m in _rewardedTicketCosts)
            // The local list may name a kind twice: its first price stands.
            if (!_rewardedTicketCostMap.TryAdd(m.rewardedType, m.costAmount))
                Log.Warning($"Ticket cost of {m.rewardedType} is listed twice; the first price stands.");
    }

    /// <summary>A remote price list that names a kind twice or asks a negative price is refused whole.</summary>
    public static string? FindProblem(List<RewardedTicketCostMatcher> list)
    {
        var seen = new HashSet<RewardedType>();
        foreach (var m in list)
        {
            // Checked first because the next tests read the entry's members.
            if (m is null) return "empty entry";
            if (!seen.Add(m.rewardedType)) return $"{m.rewardedType} listed twice";
            if (m.costAmount < 0) return $"{m.rewardedType} has a negative cost";
        }
        return null;
    }

    /// <summary>
    /// Falls back to 1 when there is no manager or the kind has no price. With the default list
    /// GoldCase costs 2, while Jetpack, which is not listed, costs 1.
    /// </summary>
    public static int GetTicketCost(RewardedType type) =>
        Instance is { } m && m._rewardedTicketCostMap.TryGetValue(type, out int cost) ? cost : 1;

    public void RegisterRewardedHandler(RewardedHandler handler)
    {
        // The first handler of a kind keeps the entry; a later one does not replace it.
        _rewardedHandlers.TryAdd(handler.RewardedType, handler);
        RewardedRegistered.In(World)?.Invoke(handler.RewardedType);
    }

    public void UnRegisterRewardedHandler(RewardedHandler handler)
    {
        // Compared by reference so that destroying a second handler of the same kind does not
        // remove the one that is registered.
        if (_rewardedHandlers.TryGetValue(handler.RewardedType, out var registered) && ReferenceEquals(registered, handler))
            _rewardedHandlers.Remove(handler.RewardedType);
    }

    public bool TryGetRewardedHandler(RewardedType type, out RewardedHandler? handler)
    {
        // An entry whose handler no longer exists counts as absent, so a true result comes with a
        // usable handler.
        if (_rewardedHandlers.TryGetValue(type, out var h) && h.Exists())
        {
            handler = h;
            return true;
        }
        handler = null;
        return false;
    }

    public static void RaiseRewardedClaimed(RewardedType type) => RewardedClaimed.Handlers?.Invoke(type);

    internal static void RaiseRewardedOpened(RewardedType type) => RewardedOpened.Handlers?.Invoke(type);
}
