using Drovane.Engine;
using Drovane.Game.Player;
using Drovane.Game.Rewards;
using Drovane.Game.UI;

namespace Drovane.Game.Bank;

/// <summary>A cup receiver with a stack of its own, into which cups land and vanish.</summary>
public abstract class CoffeeStackContainedBehaviour<T> : Component where T : LayoutedStack<WorldCoffee>
{
    public T stack = null!;
}

/// <summary>
/// The tiredness of one serving building: it counts the services of the hired worker and, after the
/// building's worker-energy count, makes the building tired until a cup of coffee reaches it. While
/// tired the circle is slower, glows and takes the tired fill sprite, and a bubble asks for coffee.
/// The player hands cups over by standing in the handler's trigger.
/// </summary>
public sealed class CoffeeNeedingBuildingHandler : CoffeeStackContainedBehaviour<DestroyingItemStack<WorldCoffee>>,
    IItemReceiver<WorldCoffee>, ITriggerStayHandler, ITriggerExitHandler
{
    public const string PlayerTag = "Player";

    private int _currentTirednessCount;
    private int _maxTirednessCount;
    private ServeBuilding? _serveBuilding;
    private ServeBuilding? _subscribedBuilding;
    private bool _interactionStarted;

    /// <summary>Shown while tired.</summary>
    public GameObject? tirednessFx;
    /// <summary>The bubble asking for coffee.</summary>
    public UIPopup? uiPopup;
    public string defaultCircleFillerBlueSprite = "ring_blue";
    public string coffeeNeedingCircleFillerBlueSprite = "ring_orange";
    /// <summary>Pops when a cup arrives.</summary>
    public GameObject? energizedFx;
    /// <summary>Where the coffee worker stands to hand a cup over.</summary>
    public Transform? workerDropCoffeePoint;

    public bool IsTired { get; private set; }
    public int CurrentTirednessCount => _currentTirednessCount;
    public int MaxTirednessCount => _maxTirednessCount;
    public ServeBuilding? ServeBuilding => _serveBuilding;

    /// <summary>Raised on every change of <see cref="IsTired"/>.</summary>
    public event Action<bool>? onTirednessChanged;

    /// <summary>Ties the handler and its building to each other.</summary>
    public void Init(ServeBuilding building)
    {
        _serveBuilding = building;
        building.coffeeNeedingBuildingHandler = this;
    }

    protected override void OnCreate() => stack.SetCapacity(1);

    protected override void OnFirstFrame()
    {
        tirednessFx?.SetActive(false);
        if (_serveBuilding is { } b)
            SetTirednessCount(BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(b.buildingType, BuildingUpgradeType.WorkerEnergy));
    }

    protected override void OnActivate()
    {
        stack.onItemReceived += OnCupLanded;
        SubscribeWhileActive(BuildingUpgradeManager.Upgraded, OnBuildingUpgraded);
        _subscribedBuilding = _serveBuilding;
        if (_subscribedBuilding is { } b) b.onServed += OnBuildingServed;
        SubscribeWhileActive(MafiaSpawner.GameFinished, OnRaidFinished);
        SubscribeWhileActive(MafiaFailSequence.SequenceFinished, OnRobberyFinished);
    }

    // A robbery takes the screen: a tired building's bubble waits until it is over.
    private void OnRaidFinished(bool won)
    {
        if (!won && IsTired && uiPopup.Exists()) uiPopup.Close();
    }

    private void OnRobberyFinished()
    {
        if (IsTired && uiPopup.Exists()) uiPopup.Open();
    }

    protected override void OnDeactivate()
    {
        stack.onItemReceived -= OnCupLanded;
        if (_subscribedBuilding is { } b) b.onServed -= OnBuildingServed;
        _subscribedBuilding = null;
        if (PlayerCoffeeStacker.OfPlayer() is { } stacker) stacker.StopDropItemInteraction(this);
        _interactionStarted = false;
    }

    /// <summary>The building's worker-energy value as a count of services, halves to even.</summary>
    public void SetTirednessCount(float value) => SetTirednessCount((int)MathF.Round(value, MidpointRounding.ToEven));

    public void SetTirednessCount(int maximum) => _maxTirednessCount = maximum;

    public bool IsTirednessReached() => _currentTirednessCount >= _maxTirednessCount;

    /// <summary>One service counted; reaching the maximum makes the building tired once.</summary>
    public void HandleTiredness()
    {
        _currentTirednessCount++;
        if (!IsTirednessReached() || IsTired) return;
        AnalyticsManager.SendCoffeeEvent(false);
        SetTired(true);
    }

    /// <summary>Tired at once, leaving the count as it is.</summary>
    public void MakeTired()
    {
        if (!IsTired) SetTired(true);
    }

    public bool CanReceiveItem() => IsTired && !stack.IsFull;

    public void ReceiveItem(WorldCoffee item)
    {
        QuestManager.ProgressQuest(QuestType.GiveCoffee, 1);
        stack.TryAddItem(item);
    }

    public Transform GetReceivePointForWorker() => workerDropCoffeePoint ?? Transform;

    /// <summary>Only the hired worker tires, and only once the bank's coffee machine is bought.</summary>
    private void OnBuildingServed()
    {
        if (_serveBuilding is { hasWorker: true } && CoffeeManager.Instance is { IsCoffeeSystemActive: true }) HandleTiredness();
    }

    private void OnBuildingUpgraded(BuildingType building, BuildingUpgradeType type, float value)
    {
        if (type == BuildingUpgradeType.WorkerEnergy && _serveBuilding is { } b && building == b.buildingType) SetTirednessCount(value);
    }

    private void OnCupLanded()
    {
        AnalyticsManager.SendCoffeeEvent(true);
        _currentTirednessCount = 0;
        FxPop.Play(energizedFx);
        SetTired(false);
    }

    private void SetTired(bool state)
    {
        IsTired = state;
        onTirednessChanged?.Invoke(state);
        tirednessFx?.SetActive(state);
        if (uiPopup.Exists())
        {
            if (state) uiPopup.Open();
            else uiPopup.Close();
        }
        if (_serveBuilding?.circleFiller is { } circle)
        {
            var sprite = state ? coffeeNeedingCircleFillerBlueSprite : defaultCircleFillerBlueSprite;
            if (circle.GetFillSprite() == circle.circleFillerColors.blueSprite) circle.ChangeFillSprite(sprite);
            circle.circleFillerColors.blueSprite = sprite;
        }
        ApplyToBuilding(state);
    }

    /// <summary>The tired building works at the slow speed, glows, slows its customer and shows its worker tired.</summary>
    private void ApplyToBuilding(bool tired)
    {
        if (_serveBuilding is not { } b) return;
        float speed = tired ? CoffeeManager.Datas.tirednessSlowWorkMultiplier : 1f;
        if (b.circleFiller is { } circle)
        {
            circle.SetFillSpeedMult(speed);
            circle.SetGlow(tired);
        }
        if (b.currentCustomer is Customer customer && customer.Exists()) customer.Animator?.SetBuildingAnimationSpeed(speed);
        if (b.automatableMachineWorkerAnimatorController.Exists()) b.automatableMachineWorkerAnimatorController.SetTired(tired);
    }

    public void OnTriggerStay(Collider other)
    {
        if (_interactionStarted || other.GameObject.Tag != PlayerTag) return;
        if (PlayerCoffeeStacker.OfPlayer() is { } stacker && stacker.StartDropItemInteraction(this)) _interactionStarted = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != PlayerTag) return;
        PlayerCoffeeStacker.OfPlayer()?.StopDropItemInteraction(this);
        _interactionStarted = false;
    }
}
