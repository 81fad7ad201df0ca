using Drovane.Engine;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.UI;

namespace Drovane.Game.Bank;

/// <summary>The building at which a customer pays; notes land on its money stack.</summary>
public class CheckOut : ServeBuilding, IRemoteSettable, INoteDropTarget
{
    public const string RemoteKey = "checkout_money_stack_data";

    public MoneyStack? moneyStack;

    private CheckoutMoneyStackData _checkoutMoneyStackData = new();
    private int _moneyCountPerCustomer = 10;
    private bool _willMaxed;
    private int? _overridedAddAmount;
    private bool _isMoneyDropping;
    private readonly NoteDrop _noteDrop;
    private LayoutedStack<WorldMoney>? _subscribedPile;

    public CheckOut() => _noteDrop = new NoteDrop(this, this);

    public string RemoteDataKey => RemoteKey;

    /// <summary>Snap-zone close key while the pile is full or about to be.</summary>
    private int FullPileKey => GameObject.InstanceId + 1;

    public int MoneyCountPerCustomer => _moneyCountPerCustomer;
    /// <summary>Notes still owed by the customer at the machine once the pile has room.</summary>
    public int? LeftoverAmount => _overridedAddAmount;
    public bool IsMoneyDropping => _isMoneyDropping;

    public int GetLeftAmount() => moneyStack?.moneys is { } m ? m.GetCapacity() - m.BarCount : 0;
    public bool IsMaxed => GetLeftAmount() <= 0;
    public bool IsOrWillMax => IsMaxed || _willMaxed;

    protected override void OnCreate()
    {
        base.OnCreate();
        LoadRemoteData();
        if (moneyStack?.moneys is { } m)
        {
            m.SetCapacity(_checkoutMoneyStackData.checkoutMoneyCapacity);
            m.SetLayerLimit(_checkoutMoneyStackData.maxMoneyStackLayerCount);
        }
        SetMoneyIncome();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // A pile that comes back full closes the seat as a full pile does in play, until a note is taken.
        if (moneyStack?.RestoreAndKeep(buildingType) > 0 && IsMaxed)
        {
            _willMaxed = true;
            snapZone?.SetModel(false, FullPileKey);
            circleFiller?.CloseCircle();
        }
        CallIdleCustomersWhenOpened(CustomerRoadType.Checkout);
    }

    public void LoadRemoteData() =>
        _checkoutMoneyStackData = RemoteManager.TryGetRemoteObject<CheckoutMoneyStackData>(RemoteKey, out var remote, CheckoutMoneyStackData.FindProblem)
            ? remote
            : GameManager.Instance?.allSettings.otherSettings.checkoutMoneyStackData ?? new CheckoutMoneyStackData();

    protected override void OnActivate()
    {
        base.OnActivate();
        _subscribedPile = moneyStack?.moneys;
        if (_subscribedPile is { } p) p.onBeforeItemRemoved += OnItemRemoved;
        SubscribeWhileActive(PetPurchaseListener.PetPurchased, SetMoneyIncome);
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (_subscribedPile is { } p) p.onBeforeItemRemoved -= OnItemRemoved;
        _subscribedPile = null;
    }

    /// <summary>Building income times the global bonus, halves to even, plus the pet's flat notes.</summary>
    public static int NotesPerCustomer(float income, float globalIncomePercentage, int petBonus) =>
        (int)MathF.Round(income * (1f + globalIncomePercentage / 100f), MidpointRounding.ToEven) + petBonus;

    public override void InitUpgrades()
    {
        base.InitUpgrades();
        SetMoneyIncome();
    }

    public override void HandleUpgrades(BuildingUpgradeType buildingUpgradeType, float value)
    {
        base.HandleUpgrades(buildingUpgradeType, value);
        if (buildingUpgradeType == BuildingUpgradeType.Income) SetMoneyIncome();
    }

    public override void HandleUpgrade(float value)
    {
        base.HandleUpgrade(value);
        SetMoneyIncome();
    }

    protected override bool GetNonAcceptableGlobalUpgradeCondition(GlobalUpgradeType type) =>
        type != GlobalUpgradeType.GlobalMoneyIncomePercentage && base.GetNonAcceptableGlobalUpgradeCondition(type);

    public void SetMoneyIncome() =>
        _moneyCountPerCustomer = NotesPerCustomer(
            BuildingUpgradeManager.GetCurrentValueOfAnUpgrade(buildingType, BuildingUpgradeType.Income),
            GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(GlobalUpgradeType.GlobalMoneyIncomePercentage),
            PurchasedPet.GetTotalIncomePercentageBonus());

    public override bool CanServe() =>
        GetLeftAmount() > 0 && !_willMaxed && isMachineStarted && currentCustomer is not null && !_isMoneyDropping;

    public override void OpenCircleIfCustomerCloseEnough()
    {
        if (IsOrWillMax) circleFiller?.CloseCircle();
        else base.OpenCircleIfCustomerCloseEnough();
    }

    public override void CloseCircleIfCustomerFarAway()
    {
        if (IsOrWillMax) circleFiller?.CloseCircle();
        else base.CloseCircleIfCustomerFarAway();
    }

    protected override void OnFillFinished()
    {
        KillServeTweens();
        int amount = _overridedAddAmount ?? _moneyCountPerCustomer;
        int room = GetLeftAmount();
        if (amount >= room)
        {
            _willMaxed = true;
            snapZone?.SetModel(false, FullPileKey);
            int left = amount - room;
            _overridedAddAmount = left > 0 ? left : null;
            amount = room;
            KillServeTweens();
            circleFiller?.CloseCircle();
        }
        else
        {
            // All that is owed fits.
            _overridedAddAmount = null;
        }
        if (currentCustomer is { } customer && moneyStack?.moneys is { } pile)
        {
            _isMoneyDropping = true;
            _noteDrop.Start(customer, pile, amount, BankManager.BuildingMoneyDropDurationsContainer.checkoutTotalMoneyDropDuration);
        }
        if (!hasWorker) SoundManager.Instance?.PlaySound(SoundType.CustomerServedCheckout);
    }

    void INoteDropTarget.DropNote(IServable customer) => AddOneNote();

    void INoteDropTarget.OnWaitingForRoom() { }

    void INoteDropTarget.OnDropFinished(IServable customer)
    {
        if (_overridedAddAmount is null)
        {
            HandleFillFinished();
            return;
        }
        // The customer stays and owes the leftover.
        _isMoneyDropping = false;
        // A note taken during the drop has reopened the seat already, so nothing else calls the customer back.
        if (!_willMaxed && currentCustomer is { } c) OnCustomerReached(c);
    }

    private void AddOneNote()
    {
        if (currentCustomer is { } c && moneyStack?.moneys is { } pile) pile.TryAddItem(c.GetOneMoney());
    }

    protected override void HandleCustomer()
    {
        base.HandleCustomer();
        _isMoneyDropping = false;
    }

    /// <summary>The paid customer walks out, and an idle customer waiting for a checkout is called in.</summary>
    protected override void TransferCustomer(IServable customer)
    {
        if (customer is Customer c) BankCustomerManager.Instance?.RemoveCustomer(c);
        onCustomerPaid?.Invoke(customer);
    }

    /// <summary>Raised when a paid customer is sent out of the bank.</summary>
    public event Action<IServable>? onCustomerPaid;

    private void OnItemRemoved()
    {
        if (!_willMaxed) return;
        snapZone?.SetModel(true, FullPileKey);
        _willMaxed = false;
        if (currentCustomer is { } c && IsMaxed) OnCustomerReached(c);
    }

    /// <summary>Raised before every customer of the bank is destroyed.</summary>
    public override void OnAllCustomersDestroyed()
    {
        KillServeTweens();
        _noteDrop.Stop();
        _isMoneyDropping = false;
        currentCustomer = null;
        // The leftover was owed by a customer who is gone; a pile that is not full must not keep the seat closed.
        _overridedAddAmount = null;
        if (_willMaxed && !IsMaxed)
        {
            _willMaxed = false;
            snapZone?.SetModel(true, FullPileKey);
        }
    }
}
