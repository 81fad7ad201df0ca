using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>A part of the office worker that is handed its worker.</summary>
public interface IOfficeWorkerAttachment
{
    OfficeWorker? OfficeWorker { get; set; }
}

/// <summary>The worker that carries folders from the folder machine to the new call desk with the fewest folders.</summary>
public class OfficeWorker : StackerWorker<WorldFolder, OfficeWorkerFolderStacker>
{
    public const string RemoteKey = OfficeWorkerHandler.RemoteKey;

    public OfficeWorkerBrain officeWorkerBrain = null!;

    public OfficeWorkerAnimatorController? OfficeWorkerAnimatorController => characterAnimatorController as OfficeWorkerAnimatorController;

    public string RemoteDataKey => RemoteKey;

    protected override void OnCreate()
    {
        base.OnCreate();
        LoadRemoteData();
    }

    public override void SetAttachmentRefs()
    {
        base.SetAttachmentRefs();
        if (officeWorkerBrain.Exists()) officeWorkerBrain.SetCharacterRef(this);
        if (stacker.Exists()) stacker.SetCharacterRef(this);
    }

    /// <summary>Its own read of the remote value: how fast it walks.</summary>
    public void LoadRemoteData()
    {
        float speed = RemoteManager.TryGetRemoteObject<OfficeWorkerRemoteConfigs>(RemoteKey, out var remote, r => r.FindProblem()) && remote is not null
            ? remote.movementSpeed
            : OfficeWorkerRemoteConfigs.DefaultMovementSpeed;
        characterMovement?.SetSpeed(speed);
    }
}

/// <summary>The office worker's folders, moved at its own remote timings and carried up to its own capacity.</summary>
public class OfficeWorkerFolderStacker : FolderStacker, IOfficeWorkerAttachment, IRemoteSettable
{
    public OfficeWorker? OfficeWorker { get; set; }
    private BasicItemAddRemoveDurationContainer _basicItemAddRemoveDurationContainer = OfficeWorkerRemoteConfigs.DefaultStackDurations();
    private int _capacity = OfficeWorkerRemoteConfigs.DefaultStackCapacity;

    public string RemoteDataKey => OfficeWorkerHandler.RemoteKey;
    public int Capacity => _capacity;
    public BasicItemAddRemoveDurationContainer Durations => _basicItemAddRemoveDurationContainer;

    protected override void OnCreate()
    {
        // The timings must be known before the cool-downs are made from them.
        LoadRemoteData();
        base.OnCreate();
        HandleCapacity();
    }

    public void LoadRemoteData()
    {
        if (RemoteManager.TryGetRemoteObject<OfficeWorkerRemoteConfigs>(RemoteDataKey, out var remote, r => r.FindProblem()) && remote is not null)
        {
            _basicItemAddRemoveDurationContainer = remote.stackDurations;
            _capacity = remote.stackCapacity;
        }
        else
        {
            _basicItemAddRemoveDurationContainer = OfficeWorkerRemoteConfigs.DefaultStackDurations();
            _capacity = OfficeWorkerRemoteConfigs.DefaultStackCapacity;
        }
    }

    protected override void HandleCoolDowns()
    {
        var d = _basicItemAddRemoveDurationContainer;
        collectCooldownWfs = Wait.Seconds(d.addItemInterval);
        dropCooldownWfs = Wait.Seconds(d.removeItemInterval);
        stack.addDuration = d.addItemDuration;
    }

    public void HandleCapacity() => stack.SetCapacity(_capacity);

    public override void SetCharacterRef(Character character)
    {
        base.SetCharacterRef(character);
        OfficeWorker = character as OfficeWorker;
    }
}

/// <summary>The office worker's pose: hands held out while it carries folders; set going once the worker starts.</summary>
public class OfficeWorkerAnimatorController : CharacterAnimatorController, IHandHolderAnimator, IOfficeWorkerAttachment
{
    public static readonly int IsHoldingHandsId = Animator.NameToId("IsHoldingHands");
    public static readonly int IsInitId = Animator.NameToId("IsInit");

    public OfficeWorker? OfficeWorker { get; set; }

    public bool IsHandsOpened { get; set; }

    public override void SetCharacterRef(Character character)
    {
        base.SetCharacterRef(character);
        OfficeWorker = character as OfficeWorker;
    }

    public void SetHoldingHands(bool state, int key)
    {
        if (animator.Exists()) animator.SetBool(IsHoldingHandsId, state);
    }

    public void InitAnimator()
    {
        if (animator.Exists()) animator.SetBool(IsInitId, true);
    }
}

/// <summary>Carries folders from the folder machine to the unlocked new desk with the fewest folders, the first registered on a tie.</summary>
public class OfficeWorkerBrain : StackerWorkerBrain<IItemReceiver<WorldFolder>, OfficeWorker, WorldFolder, FolderMachine, OfficeWorkerFolderStacker>
{
    public override BuildingType ItemSpawnerBuildingType => BuildingType.FolderMachine;

    private readonly List<NewCallDesk> _desks = new();

    public override bool TryGetCurrentTarget(out IItemReceiver<WorldFolder>? receiver)
    {
        receiver = null;
        if (BuildingManager.Instance is not { } registry) return false;
        NewCallDesk? best = null;
        // Polled twice a second: a reused list, the first registered kept on a tie.
        _desks.Clear();
        for (var type = BuildingType.NewCallDesk1; type <= BuildingType.NewCallDesk4; type++)
            if (registry.GetBuilding<NewCallDesk>(type) is { } desk) _desks.Add(desk);
        foreach (var desk in _desks)
            if (desk.CanReceiveItem() && (best is null || desk.FolderCount < best.FolderCount)) best = desk;
        receiver = best;
        return best is not null;
    }
}

/// <summary>The office worker's owner at its rest spot: the bank has one only while the new call center runs and the remote switch is on.</summary>
public sealed class OfficeWorkerHandler : SpecialWorkerHandler<OfficeWorker, OfficeWorkerRemoteConfigs>
{
    public const string RemoteKey = "office_worker_configs";

    public override string RemoteDataKey => RemoteKey;

    public override OfficeWorkerRemoteConfigs GetDefaultRemoteData() => OfficeWorkerRemoteConfigs.Defaults();

    public override void Init()
    {
        if (!worker.Exists()) return;
        worker.GameObject.SetActive(false);
        if (!CallCenterManager.IsNewCallCenterActive || !workerRemoteConfigs.isSystemActive) return;
        worker.GameObject.SetActive(true);
        if (zone is { } spot) worker.Transform.Position = spot.Position;
        StartWorker();
    }

    public override void StartWorker()
    {
        if (!worker.Exists()) return;
        worker.officeWorkerBrain.SetRestPoint(Transform);
        worker.officeWorkerBrain.StartLogic();
        worker.OfficeWorkerAnimatorController?.InitAnimator();
    }
}
