using Drovane.Engine;

namespace Drovane.Game.Merge;

/// <summary>A slot that is bought before it holds anything.</summary>
public interface IPurchaseableDigiSlot
{
    void InitCost(CurrencyGroup cost);
    void HandleBought();
    bool CanBuy();
}

/// <summary>A ball slot: bought once, then holds a ball that the chips bounce off.</summary>
public sealed class DigiBallSlot : DigiSlot<DigiBall>, IPurchaseableDigiSlot, IPointerClickHandler
{
    public const string File = "digi_ball_slot_data";
    public const string FreeText = "<size=25>FREE!</size>\n<sprite name=Rewarded>";

    public UIText costText = null!;
    public GameObject buyGo = null!;
    public GameObject? boughtGo;
    public DigiBallSlotsController controller = null!;
    private CurrencyGroup? _cost;
    private bool _listens;

    public bool IsBought { get; private set; }
    public CurrencyGroup? Cost => _cost;
    public override string FolderPath => File;

    public override bool CanAddDigi() => !IsOccupied && IsBought && !DigiMergeTutorial.IsBallSlotsLocked;
    public override bool CanRemoveDigi() => IsOccupied && IsBought && !DigiMergeTutorial.IsBallSlotsLocked;
    public override bool CanSwitchDigis() => IsOccupied && IsBought && !DigiMergeTutorial.IsBallSlotsLocked;
    public override bool CanBeMerged(DigiData data) => IsBought && !DigiMergeTutorial.IsBallSlotsLocked && base.CanBeMerged(data);

    public override void HandleAddDigi(DigiData data)
    {
        controller.RaiseSlotPlaced(this);
        base.HandleAddDigi(data);
    }

    public void InitCost(CurrencyGroup cost)
    {
        _cost = cost;
        UpdateLook();
        digiInside.GameObject.SetActive(false);
        ListenToWallet();
    }

    // At most one listener, and only while the slot is shown and priced in a currency.
    private void ListenToWallet()
    {
        if (_listens || IsBought || !GameObject.ActiveInHierarchy || _cost is not { } c || c.currencyType == CurrencyType.Rewarded) return;
        _listens = true;
        SubscribeWhileActive(CurrencyManager.CurrencyChanged, OnCurrencyChanged);
    }

    protected override void OnDeactivate() => _listens = false;

    protected override void OnActivate()
    {
        base.OnActivate();
        ListenToWallet();
        UpdateLook();
    }

    private void StopListening()
    {
        if (!_listens) return;
        _listens = false;
        Unsubscribe(CurrencyManager.CurrencyChanged, OnCurrencyChanged);
    }

    private void OnCurrencyChanged(CurrencyType _) => UpdateLook();

    public bool IsAffordable => _cost is { } c && (c.currencyType == CurrencyType.Rewarded || CurrencyManager.HasCurrency(c));

    /// <summary>A slot whose purchase the row cannot record is never sold.</summary>
    public bool CanBuy() => !IsBought && controller.CanRecord(index) && IsAffordable;

    private void UpdateLook()
    {
        buyGo.SetActive(!IsBought);
        boughtGo?.SetActive(IsBought);
        if (IsBought || _cost is not { } c) return;
        if (!controller.CanRecord(index)) costText.Text = "<color=red>-";
        else if (c.currencyType == CurrencyType.Rewarded) costText.Text = FreeText;
        else costText.Text = $"<color={(CurrencyManager.HasCurrency(c) ? "white" : "red")}><sprite name={c.currencyType}>{c.value}";
    }

    public void OnPointerClick(PointerEvent e) => TryBuy();

    public void TryBuy()
    {
        if (!CanBuy() || _cost is not { } c) return;
        if (c.currencyType == CurrencyType.Rewarded)
        {
            AdsManager.ShowRewardedAd(success => { if (success && this.Exists() && CanBuy()) CompletePurchase(c); });
            return;
        }
        CurrencyManager.SpendCurrency(c);
        CompletePurchase(c);
    }

    private void CompletePurchase(CurrencyGroup cost)
    {
        AnalyticsManager.SendBuyDigiBallSlotEvent(index, cost.currencyType);
        controller.OnSlotBought(index);
        HandleBought();
    }

    public void HandleBought()
    {
        StopListening();
        IsBought = true;
        UpdateLook();
    }
}

/// <summary>The ball row: which slots are bought (saved under the same key text as its remote prices) and what the next costs.</summary>
public sealed class DigiBallSlotsController : DigiSlotController<DigiBall, DigiBallSlot>, ISaveData, IRemoteSettable
{
    public const string Key = "digi_ball_values";
    public const int UnlistedPrice = 50;

    private static readonly EventSlot<Action<int>> SlotBought = new(nameof(OnSlotBoughtEvent));

    public DigiBallCostData localDigiBallCostList = new();
    private List<DigiBallCostContainer> _costsContainers = new();
    private readonly Dictionary<CurrencyType, List<int>> _costsPerBuyForEachCurrencyType = new();
    private Dictionary<int, bool> _digiSlotsIsBoughtMap = new();

    public event Action<DigiBall>? OnDigiSlotPlaced;
    public event Action<int>? OnDigiSlotPlacedIndex;
    public static event Action<int>? OnSlotBoughtEvent { add => SlotBought.Add(value); remove => SlotBought.Remove(value); }

    public string DataKey => Key;
    public string RemoteDataKey => Key;
    public IReadOnlyDictionary<int, bool> BoughtMap => _digiSlotsIsBoughtMap;

    public override void Init()
    {
        LoadRemoteData();
        LoadData();
        foreach (var list in _costsPerBuyForEachCurrencyType.Values) list.Sort();
        for (int i = 0; i < slots.Count; i++)
        {
            slots[i].index = i;
            slots[i].controller = this;
            if (IsPreUnlocked(i) || (_digiSlotsIsBoughtMap.TryGetValue(i, out var bought) && bought)) slots[i].HandleBought();
            else slots[i].InitCost(GetSlotCost(i));
        }
        base.Init();
    }

    public void LoadRemoteData()
    {
        var data = RemoteManager.TryGetRemoteObject<DigiBallCostData>(Key, out var remote, DigiBallCostData.FindProblem) && remote is not null
            ? remote
            : localDigiBallCostList;
        _costsContainers = data.costsContainers;
        _costsPerBuyForEachCurrencyType.Clear();
        foreach (var m in data.costsPerBuyForEachCurrencyType)
            _costsPerBuyForEachCurrencyType.TryAdd(m.currencyType, new List<int>(m.intList));
    }

    public void LoadData()
    {
        if (World.Saves.TryLoad<Dictionary<int, bool>>(Key, out var saved) && saved is not null) _digiSlotsIsBoughtMap = saved;
        for (int i = 0; i < _costsContainers.Count; i++) _digiSlotsIsBoughtMap.TryAdd(i, false);
    }

    public void SaveData() => World.Saves.Save(Key, _digiSlotsIsBoughtMap);

    /// <summary>Only a slot with its own container can be bought and recorded.</summary>
    public bool CanRecord(int index) => _digiSlotsIsBoughtMap.ContainsKey(index);

    private DigiBallCostContainer ContainerOf(int index) =>
        _costsContainers[Math.Clamp(index, 0, _costsContainers.Count - 1)];

    public bool IsPreUnlocked(int index) => _costsContainers.Count > 0 && ContainerOf(index).isPreUnlocked;

    public CurrencyGroup GetSlotCost(int index) =>
        GetBallCost(_costsContainers.Count > 0 ? ContainerOf(index).currencyType : CurrencyType.DigiMoney);

    /// <summary>The price of the next purchase in <paramref name="currency"/>: every unbought slot of it shows the same.</summary>
    public CurrencyGroup GetBallCost(CurrencyType currency)
    {
        if (currency == CurrencyType.Rewarded) return new CurrencyGroup(CurrencyType.Rewarded, 1);
        if (!_costsPerBuyForEachCurrencyType.TryGetValue(currency, out var prices) || prices.Count == 0) return new CurrencyGroup(currency, UnlistedPrice);
        int n = 0;
        foreach (var (i, bought) in _digiSlotsIsBoughtMap)
            if (bought && i < _costsContainers.Count && _costsContainers[i].currencyType == currency) n++;
        return new CurrencyGroup(currency, prices[Math.Min(n, prices.Count - 1)]);
    }

    public void OnSlotBought(int index)
    {
        if (!_digiSlotsIsBoughtMap.ContainsKey(index)) return;
        _digiSlotsIsBoughtMap[index] = true;
        SaveData();
        var currency = ContainerOf(index).currencyType;
        if (currency != CurrencyType.Rewarded && _costsPerBuyForEachCurrencyType.ContainsKey(currency))
        {
            var price = GetBallCost(currency);
            for (int i = 0; i < slots.Count; i++)
                if (i != index && !slots[i].IsBought && ContainerOf(i).currencyType == currency) slots[i].InitCost(price);
        }
        SlotBought.Handlers?.Invoke(index);
    }

    internal void RaiseSlotPlaced(DigiBallSlot slot)
    {
        OnDigiSlotPlaced?.Invoke(slot.digiInside);
        OnDigiSlotPlacedIndex?.Invoke(slot.index);
    }
}
