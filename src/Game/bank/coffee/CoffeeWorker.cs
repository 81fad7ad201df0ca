using Drovane.Engine;
using Drovane.Game.Player;

namespace Drovane.Game.Bank;

/// <summary>A part of the coffee worker that is handed its worker.</summary>
public interface ICoffeeWorkerAttachment
{
    CoffeeWorker? CoffeeWorker { get; set; }
}

/// <summary>The worker that brings cups from the coffee machine to the nearest tired, staffed machine.</summary>
public class CoffeeWorker : StackerWorker<WorldCoffee, CoffeeWorkerCoffeeStacker>
{
    public const string RemoteKey = CoffeeWorkerHandler.RemoteKey;

    public CoffeeWorkerBrain coffeeWorkerBrain = null!;

    public CoffeeWorkerAnimatorController? CoffeeWorkerAnimatorController => characterAnimatorController as CoffeeWorkerAnimatorController;

    public string RemoteDataKey => RemoteKey;

    protected override void OnCreate()
    {
        base.OnCreate();
        LoadRemoteData();
    }

    public override void SetAttachmentRefs()
    {
        base.SetAttachmentRefs();
        if (coffeeWorkerBrain.Exists()) coffeeWorkerBrain.SetCharacterRef(this);
        if (stacker.Exists()) stacker.SetCharacterRef(this);
    }

    /// <summary>Its own read of the remote value: how many cups it carries and how fast it walks.</summary>
    public void LoadRemoteData()
    {
        var configs = RemoteManager.TryGetRemoteObject<CoffeeWorkerRemoteConfigs>(RemoteKey, out var remote, r => r.FindProblem()) && remote is not null
            ? remote
            : CoffeeWorkerRemoteConfigs.Defaults();
        if (stacker.Exists()) stacker.stack.SetCapacity(configs.stackCapacity);
        characterMovement?.SetSpeed(configs.movementSpeed);
    }
}

/// <summary>The coffee worker's cups, moved at the coffee system's intervals.</summary>
public class CoffeeWorkerCoffeeStacker : CoffeeStacker, ICoffeeWorkerAttachment
{
    public CoffeeWorker? CoffeeWorker { get; set; }

    public override void SetCharacterRef(Character character)
    {
        base.SetCharacterRef(character);
        CoffeeWorker = character as CoffeeWorker;
    }
}

/// <summary>The coffee worker's pose: hands held out while it carries cups; set going once the worker starts.</summary>
public class CoffeeWorkerAnimatorController : CharacterAnimatorController, IHandHolderAnimator, ICoffeeWorkerAttachment
{
    public static readonly int IsHoldingHandsId = Animator.NameToId("IsHoldingHands");
    public static readonly int IsInitId = Animator.NameToId("IsInit");

    public CoffeeWorker? CoffeeWorker { get; set; }

    /// <summary>True while the holding-hands state plays; cups move only then.</summary>
    public bool IsHandsOpened { get; set; }

    public override void SetCharacterRef(Character character) => CoffeeWorker = character as CoffeeWorker;

    public void SetHoldingHands(bool state, int key)
    {
        if (animator.Exists()) animator.SetBool(IsHoldingHandsId, state);
    }

    public void InitAnimator()
    {
        if (animator.Exists()) animator.SetBool(IsInitId, true);
    }
}

/// <summary>Carries cups from the coffee machine to the nearest tired, staffed machine that can take one.</summary>
public class CoffeeWorkerBrain : StackerWorkerBrain<IItemReceiver<WorldCoffee>, CoffeeWorker, WorldCoffee, CoffeeMachine, CoffeeWorkerCoffeeStacker>
{
    public override BuildingType ItemSpawnerBuildingType => BuildingType.CoffeeMachine;

    public override bool TryGetCurrentTarget(out IItemReceiver<WorldCoffee>? receiver)
    {
        receiver = null;
        if (CoffeeManager.Instance is not { } coffee || !coffee.TryGetClosestTiredCoffeeNeedingBuildingHandler(Transform.Position, out var handler)) return false;
        receiver = handler;
        return receiver is not null;
    }
}

/// <summary>The coffee worker's owner at its rest spot; the remote switch decides whether the bank has one.</summary>
public sealed class CoffeeWorkerHandler : SpecialWorkerHandler<CoffeeWorker, CoffeeWorkerRemoteConfigs>
{
    public const string RemoteKey = "coffee_worker_configs";

    public override string RemoteDataKey => RemoteKey;

    public override CoffeeWorkerRemoteConfigs GetDefaultRemoteData() => CoffeeWorkerRemoteConfigs.Defaults();

    public override void Init()
    {
        if (!worker.Exists()) return;
        worker.GameObject.SetActive(false);
        if (!workerRemoteConfigs.isSystemActive) return;
        worker.GameObject.SetActive(true);
        StartWorker();
    }

    public override void StartWorker()
    {
        if (!worker.Exists()) return;
        worker.coffeeWorkerBrain.SetRestPoint(Transform);
        worker.coffeeWorkerBrain.StartLogic();
        worker.CoffeeWorkerAnimatorController?.InitAnimator();
    }
}
