using Drovane.Engine;

namespace Drovane.Game.Merge;

/// <summary>What a slot that must be bought asks of its row: whether its purchase can be recorded, and recording it.</summary>
public interface IDigiSlotPurchases
{
    bool CanRecord(int index);
    void OnSlotBought(int index);
}

/// <summary>
/// A slot that is bought before it holds anything: priced in a currency (shown white or red as the wallet
/// changes) or free for a rewarded ad. Pressing it buys it.
/// </summary>
public abstract class DigiPurchasableSlot<T> : DigiSlot<T>, IPurchaseableDigiSlot, IPointerClickHandler where T : Digi
{
    public UIText costText = null!;
    public GameObject buyGo = null!;
    public GameObject? boughtGo;
    private CurrencyGroup? _cost;
    private bool _listens;

    /// <summary>The row that records the purchase; set by the row before the slot is priced.</summary>
    public IDigiSlotPurchases? purchases;

    public bool IsBought { get; private set; }
    public CurrencyGroup? Cost => _cost;

    /// <summary>The price text of a slot bought with a rewarded ad.</summary>
    protected abstract string FreeText { get; }

    /// <summary>The analytics line of a completed purchase.</summary>
    protected abstract void SendBoughtEvent(CurrencyType currency);

    public void InitCost(CurrencyGroup cost)
    {
        _cost = cost;
        HandleUI();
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
        HandleUI();
    }

    private void StopListening()
    {
        if (!_listens) return;
        _listens = false;
        Unsubscribe(CurrencyManager.CurrencyChanged, OnCurrencyChanged);
    }

    private void OnCurrencyChanged(CurrencyType _) => HandleUI();

    public bool HasCurrency => _cost is { } c && (c.currencyType == CurrencyType.Rewarded || CurrencyManager.HasCurrency(c));

    private bool CanRecord => purchases?.CanRecord(index) ?? false;

    /// <summary>A slot whose purchase the row cannot record is never sold.</summary>
    public bool CanBuy() => !IsBought && CanRecord && HasCurrency;

    public void HandleUI()
    {
        buyGo.SetActive(!IsBought);
        boughtGo?.SetActive(IsBought);
        if (IsBought || _cost is not { } c) return;
        if (!CanRecord) costText.Text = "<color=red>-";
        else if (c.currencyType == CurrencyType.Rewarded) costText.Text = FreeText;
        else costText.Text = $"<color={(CurrencyManager.HasCurrency(c) ? "white" : "red")}><sprite name={c.currencyType}>{c.value}";
    }

    public void OnPointerClick(PointerEvent e) => OnBuyButtonClicked();

    public void OnBuyButtonClicked()
    {
        if (!CanBuy() || _cost is not { } c) return;
        if (c.currencyType == CurrencyType.Rewarded)
        {
            AdsManager.ShowRewardedAd(success => { if (success && this.Exists() && CanBuy()) OnLocalBought(c); });
            return;
        }
        CurrencyManager.SpendCurrency(c);
        OnLocalBought(c);
    }

    private void OnLocalBought(CurrencyGroup cost)
    {
        SendBoughtEvent(cost.currencyType);
        purchases?.OnSlotBought(index);
        HandleBought();
    }

    public void HandleBought()
    {
        StopListening();
        IsBought = true;
        HandleUI();
    }

    // An unbought slot neither takes, gives up nor merges a number.
    public override bool CanAddDigi() => !IsOccupied && IsBought;
    public override bool CanRemoveDigi() => IsOccupied && IsBought;
    public override bool CanSwitchDigis() => IsOccupied && IsBought;
    public override bool CanBeMerged(DigiData data) => IsBought && base.CanBeMerged(data);
}

/// <summary>
/// A row of slots bought one by one: which are bought is saved under the same key text as the row's remote
/// prices, and only a slot the configuration lists can be recorded.
/// </summary>
public abstract class DigiPurchasableSlotsController<T, S> : DigiSlotController<T, S>, ISaveData, IRemoteSettable, IDigiSlotPurchases
    where T : Digi where S : DigiPurchasableSlot<T>
{
    protected Dictionary<int, bool> _digiSlotsIsBoughtMap = new();

    public abstract string RemoteDataKey { get; }
    public string DataKey => RemoteDataKey;
    public IReadOnlyDictionary<int, bool> BoughtMap => _digiSlotsIsBoughtMap;

    public override void Init()
    {
        LoadRemoteData();
        LoadData();
        OnBeforeCostInit();
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            slot.index = i;
            slot.purchases = this;
            OnSlotJoined(slot);
            if (IsPreUnlocked(i) || (_digiSlotsIsBoughtMap.TryGetValue(i, out var bought) && bought)) slot.HandleBought();
            else slot.InitCost(GetSlotCost(i));
        }
        base.Init();
    }

    public abstract void LoadRemoteData();
    public abstract CurrencyGroup GetSlotCost(int index);
    public abstract bool IsPreUnlocked(int index);

    /// <summary>How many slots the configuration lists: those are the ones a purchase can be recorded for.</summary>
    protected abstract int ListedSlotCount { get; }

    protected virtual void OnBeforeCostInit() { }
    protected virtual void OnSlotJoined(S slot) { }

    public void LoadData()
    {
        if (World.Saves.TryLoad<Dictionary<int, bool>>(RemoteDataKey, out var saved) && saved is not null) _digiSlotsIsBoughtMap = saved;
        HandleFetchingLocalFromRemote();
    }

    protected virtual void HandleFetchingLocalFromRemote()
    {
        for (int i = 0; i < ListedSlotCount; i++) _digiSlotsIsBoughtMap.TryAdd(i, false);
    }

    public void SaveData() => World.Saves.Save(RemoteDataKey, _digiSlotsIsBoughtMap);

    public bool CanRecord(int index) => _digiSlotsIsBoughtMap.ContainsKey(index);

    public void OnSlotBought(int index)
    {
        if (CanRecord(index)) HandleOnSlotBought(index);
    }

    protected virtual void HandleOnSlotBought(int index)
    {
        _digiSlotsIsBoughtMap[index] = true;
        SaveData();
    }
}
