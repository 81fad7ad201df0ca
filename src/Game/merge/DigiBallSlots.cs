/*
 * Sells the slots of the ball row and prices each purchase by how many slots of the same currency
 * are already bought. The controller takes the slot entries and price lists from remote data or
 * the local fallback, sorts the prices before costs are set, and hands itself to each slot that
 * joins. A slot reports a placed ball through that reference. A purchase makes the controller
 * reprice the remaining slots and then announce the bought index.
 */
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
public sealed class DigiBallSlot : DigiPurchasableSlot<DigiBall>
{
    public const string File = "digi_ball_slot_data";
    public const string Free = "<size=25>FREE!</size>\n<sprite name=Rewarded>";

    public DigiBallSlotsController controller = null!;

    public override string FolderPath => File;
    protected override string FreeText => Free;

    public override bool CanAddDigi() => !IsOccupied && IsBought && !DigiMergeTutorial.IsBallSlotsLocked;
    public override bool CanRemoveDigi() => IsOccupied && IsBought && !DigiMergeTutorial.IsBallSlotsLocked;
    public override bool CanSwitchDigis() => IsOccupied && IsBought && !DigiMergeTutorial.IsBallSlotsLocked;
    public override bool CanBeMerged(DigiData data) => IsBought && !DigiMergeTutorial.IsBallSlotsLocked && base.CanBeMerged(data);

    public override void HandleAddDigi(DigiData data)
    {
        controller.RaiseSlotPlaced(this);
        base.HandleAddDigi(data);
    }

    protected override void SendBoughtEvent(CurrencyType currency) => AnalyticsManager.SendBuyDigiBallSlotEvent(index, currency);

    /// <summary>
    /// Lets other code buy the slot along the same path as a press of its button.
    /// </summary>
    public void TryBuy() => OnBuyButtonClicked();
}

/// <summary>The ball row: which slots are bought (saved under the same key text as its remote prices) and what the next costs.</summary>
public sealed class DigiBallSlotsController : DigiPurchasableSlotsController<DigiBall, DigiBallSlot>
{
    public const string Key = "digi_ball_values";
    public const int UnlistedPrice = 50;

    private static readonly EventSlot<Action<int>> SlotBought = new(nameof(OnSlotBoughtEvent));

    public DigiBallCostData localDigiBallCostList = new();
    private List<DigiBallCostContainer> _costsContainers = new();
    private readonly Dictionary<CurrencyType, List<int>> _costsPerBuyForEachCurrencyType = new();

    public event Action<DigiBall>? OnDigiSlotPlaced;
    public event Action<int>? OnDigiSlotPlacedIndex;
    public static event Action<int>? OnSlotBoughtEvent { add => SlotBought.Add(value); remove => SlotBought.Remove(value); }

    public override string RemoteDataKey => Key;
    protected override int ListedSlotCount => _costsContainers.Count;

    public override void LoadRemoteData()
    {
        var data = RemoteManager.TryGetRemoteObject<DigiBallCostData>(Key, out var remote, DigiBallCostData.FindProblem) && remote is not null
            ? remote
            : localDigiBallCostList;
        // The containers are shared with the loaded data, while each price list is copied, so the
        // later sort leaves the source lists in their own order. If a currency is listed twice,
        // TryAdd keeps the first entry.
        _costsContainers = data.costsContainers;
        _costsPerBuyForEachCurrencyType.Clear();
        foreach (var m in data.costsPerBuyForEachCurrencyType)
            _costsPerBuyForEachCurrencyType.TryAdd(m.currencyType, new List<int>(m.intList));
    }

    protected override void OnBeforeCostInit()
    {
        // GetBallCost uses the number of bought slots as an index, so ascending order makes the
        // cheapest price come first.
        foreach (var list in _costsPerBuyForEachCurrencyType.Values) list.Sort();
    }

    /// <summary>
    /// HandleAddDigi calls the controller without a null check, so the reference must be set before
    /// a ball is added.
    /// </summary>
    protected override void OnSlotJoined(DigiBallSlot slot) => slot.controller = this;

    /// <summary>
    /// An index past the list takes the last container. The list must not be empty, because
    /// Math.Clamp throws when its upper bound is -1.
    /// </summary>
    private DigiBallCostContainer ContainerOf(int index) =>
        _costsContainers[Math.Clamp(index, 0, _costsContainers.Count - 1)];

    public override bool IsPreUnlocked(int index) => _costsContainers.Count > 0 && ContainerOf(index).isPreUnlocked;

    public override CurrencyGroup GetSlotCost(int index) =>
        GetBallCost(_costsContainers.Count > 0 ? ContainerOf(index).currencyType : CurrencyType.DigiMoney);

    /// <summary>The price of the next purchase in <paramref name="currency"/>: every unbought slot of it shows the same.</summary>
    public CurrencyGroup GetBallCost(CurrencyType currency)
    {
        if (currency == CurrencyType.Rewarded) return new CurrencyGroup(CurrencyType.Rewarded, 1);
        if (!_costsPerBuyForEachCurrencyType.TryGetValue(currency, out var prices) || prices.Count == 0) return new CurrencyGroup(currency, UnlistedPrice);
        // With sorted prices 100, 200, 400 and two bought slots of this currency, n is 2 and the
        // price is 400; a third purchase leaves it at 400, because the index stops at the last
        // entry.
        int n = 0;
        foreach (var (i, bought) in _digiSlotsIsBoughtMap)
            if (bought && i < _costsContainers.Count && _costsContainers[i].currencyType == currency) n++;
        return new CurrencyGroup(currency, prices[Math.Min(n, prices.Count - 1)]);
    }

    protected override void HandleOnSlotBought(int index)
    {
        base.HandleOnSlotBought(index);
        var currency = ContainerOf(index).currencyType;
        // A rewarded or unlisted price does not depend on the count, so those slots need no new
        // label.
        if (currency != CurrencyType.Rewarded && _costsPerBuyForEachCurrencyType.ContainsKey(currency))
        {
            var price = GetBallCost(currency);
            for (int i = 0; i < slots.Count; i++)
                if (i != index && !slots[i].IsBought && ContainerOf(i).currencyType == currency) slots[i].InitCost(price);
        }
        // Raised last, so listeners find the other slots already repriced.
        SlotBought.Handlers?.Invoke(index);
    }

    internal void RaiseSlotPlaced(DigiBallSlot slot)
    {
        OnDigiSlotPlaced?.Invoke(slot.digiInside);
        OnDigiSlotPlacedIndex?.Invoke(slot.index);
    }
}
