using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.Bank;

/// <summary>The tuning of tiredness and of carrying coffee.</summary>
public sealed class CoffeeRemoteDatas
{
    /// <summary>The tired building's circle speed.</summary>
    public float tirednessSlowWorkMultiplier = 0.5f;
    /// <summary>Seconds between two cups handed over.</summary>
    public float coffeeDropInterval = 0.35f;
    /// <summary>Seconds between two cups taken from the machine.</summary>
    public float coffeeCollectInterval = 0.2f;

    /// <summary>A tired building that works at no speed never finishes.</summary>
    public static string? FindProblem(CoffeeRemoteDatas d) =>
        RemoteRecordChecks.Multiplier.Check(d.tirednessSlowWorkMultiplier, "tiredness_slow_work_multiplier")
        ?? RemoteRecordChecks.Duration.Check(d.coffeeDropInterval, "coffee_drop_interval")
        ?? RemoteRecordChecks.Duration.Check(d.coffeeCollectInterval, "coffee_collect_interval");
}

/// <summary>
/// The bank's coffee system: on once the coffee machine is bought; it finds the staffed serving buildings
/// that want a cup and remembers, on the device, that the first cup has been served.
/// </summary>
public sealed class CoffeeManager : Component, IGameService, IRemoteSettable, ISaveData
{
    public static CoffeeManager? Instance => World.Service<CoffeeManager>();

    public const string RemoteKey = "coffee_system";
    public const string SaveKey = "is_first_coffee_served";

    /// <summary>The serving families whose workers tire, in the order that breaks ties in distance.</summary>
    public static readonly BuildingType[] CoffeeNeedingFamilies = [BuildingType.TicketMachine1, BuildingType.Checkout1, BuildingType.XRay1];
    private static readonly List<BuildingType>[] FamilyMembers = Array.ConvertAll(CoffeeNeedingFamilies, f => f.GetSimilarBuildingTypeList());

    private readonly List<ServeBuilding> _candidates = new();
    private readonly List<float> _distances = new();

    public CoffeeRemoteDatas coffeeRemoteDatas = new();

    private sealed class RunState
    {
        public bool FirstCoffeeServed;
    }

    /// <summary>Loaded with the run's save; a bank scene may come and go, the answer stays for the run.</summary>
    public static bool IsFirstCoffeeServed
    {
        get => RunServices.Current.Get<RunState>().FirstCoffeeServed;
        private set => RunServices.Current.Get<RunState>().FirstCoffeeServed = value;
    }

    public static event Action? OnFirstCoffeeServed { add => FirstCoffeeServed.Add(value); remove => FirstCoffeeServed.Remove(value); }
    public static readonly EventSlot<Action> FirstCoffeeServed = new(nameof(OnFirstCoffeeServed));

    public string RemoteDataKey => RemoteKey;
    public string DataKey => SaveKey;

    /// <summary>The tuning of the live manager; the player's stacker, made before any bank scene, reads the remote itself.</summary>
    public static CoffeeRemoteDatas Datas => Instance?.coffeeRemoteDatas ?? ReadRemote();

    /// <summary>The bank has a coffee machine and it has been bought.</summary>
    public bool IsCoffeeSystemActive =>
        BuildingManager.Instance is { } registry
        && registry.TryGetBuilding<CoffeeMachine>(BuildingType.CoffeeMachine, out var machine)
        && machine.Exists() && machine.IsUnlocked;

    protected override void OnCreate()
    {
        LoadRemoteData();
        LoadData();
        base.OnCreate();
    }

    public void LoadRemoteData() => coffeeRemoteDatas = ReadRemote();

    /// <summary>The remote record, or the defaults when it is absent or unreadable.</summary>
    public static CoffeeRemoteDatas ReadRemote() =>
        RemoteManager.TryGetRemoteObject<CoffeeRemoteDatas>(RemoteKey, out var remote, CoffeeRemoteDatas.FindProblem) ? remote : new CoffeeRemoteDatas();

    public void LoadData() => IsFirstCoffeeServed = World.Saves.TryLoad<bool>(SaveKey, out var served) && served;

    public void SaveData() => World.Saves.Save(SaveKey, IsFirstCoffeeServed);

    /// <summary>A cup reached a building; the first one ever is saved at once and announced.</summary>
    public static void NotifyCoffeeServed()
    {
        if (IsFirstCoffeeServed) return;
        IsFirstCoffeeServed = true;
        if (World.HasCurrent) World.Current.Saves.Save(SaveKey, true);
        FirstCoffeeServed.Handlers?.Invoke();
    }

    /// <summary>The closest staffed serving building that can take a cup now.</summary>
    public bool TryGetClosestTiredCoffeeNeedingBuilding(Vector3 point, out ServeBuilding? building)
    {
        foreach (var candidate in GetCandidates(point))
        {
            if (candidate.coffeeNeedingBuildingHandler is not { } handler || !handler.CanReceiveItem()) continue;
            building = candidate;
            return true;
        }
        building = null;
        return false;
    }

    /// <summary>As <see cref="TryGetClosestTiredCoffeeNeedingBuilding"/>, or else the closest staffed serving building.</summary>
    public bool TryGetClosestTiredCoffeeNeedingBuildingOrAny(Vector3 point, out ServeBuilding? building)
    {
        if (TryGetClosestTiredCoffeeNeedingBuilding(point, out building)) return true;
        building = GetCandidates(point).FirstOrDefault();
        return building is not null;
    }

    /// <summary>The handler of the building <see cref="TryGetClosestTiredCoffeeNeedingBuilding"/> finds.</summary>
    public bool TryGetClosestTiredCoffeeNeedingBuildingHandler(Vector3 point, out CoffeeNeedingBuildingHandler? handler)
    {
        handler = TryGetClosestTiredCoffeeNeedingBuilding(point, out var building) ? building!.coffeeNeedingBuildingHandler : null;
        return handler is not null;
    }

    /// <summary>
    /// The bought, staffed serving buildings, nearest first; equal distances keep the family order.
    /// Workers ask every few frames, so the list is reused: the next call overwrites it.
    /// </summary>
    public List<ServeBuilding> GetCandidates(Vector3 point)
    {
        _candidates.Clear();
        _distances.Clear();
        if (BuildingManager.Instance is not { } registry) return _candidates;
        foreach (var family in FamilyMembers)
            foreach (var building in registry.bankBuildings)
                if (building is ServeBuilding serving && serving.Exists() && family.Contains(building.buildingType)
                    && serving.IsUnlocked && serving.hasWorker)
                    InsertByDistance(serving, Vector3.Distance(point, serving.Transform.Position));
        return _candidates;
    }

    // After every candidate as near or nearer: the family order stands between equal distances.
    private void InsertByDistance(ServeBuilding building, float distance)
    {
        int at = _distances.Count;
        while (at > 0 && _distances[at - 1] > distance) at--;
        _candidates.Insert(at, building);
        _distances.Insert(at, distance);
    }
}
