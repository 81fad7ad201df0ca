using Drovane.Engine;
using Newtonsoft.Json;

namespace Drovane.Game.Merge;

/// <summary>The price of one inventory slot, or that it is owned from the start.</summary>
public sealed class DigiInventoryNumberCostData
{
    public bool isPreUnlocked;
    public CurrencyGroup cost = new();
}

/// <summary>The inventory's local price list, one entry per slot in slot order (read where the remote list is absent).</summary>
public sealed class LocalInventoryNumberSlotsCostList
{
    public const string File = "digi_inventory_slots.json";

    [JsonProperty("digi_inventory_number_costs")] public List<DigiInventoryNumberCostData> digiInventoryNumberCosts = new();

    public static LocalInventoryNumberSlotsCostList LoadDefaults() => GameData.Load<LocalInventoryNumberSlotsCostList>(File);

    public static string? FindProblem(List<DigiInventoryNumberCostData> list)
    {
        if (list is null || list.Count == 0) return "the inventory slots are missing";
        foreach (var entry in list)
            if (entry?.cost is null || entry.cost.value < 0) return "an inventory slot's price is missing or negative";
        return null;
    }
}

/// <summary>An inventory slot: bought once, then keeps a spare number beside the board.</summary>
public sealed class DigiInventoryNumberSlot : DigiPurchasableSlot<DigiNumber>
{
    public const string File = "digi_inventory_number_slot_data";
    public const string Free = "<color=white><size=25>FREE!</size>\n<sprite name=Rewarded>";

    public override string FolderPath => File;
    protected override string FreeText => Free;

    /// <summary>Whether a carried number may be dropped here.</summary>
    public bool GetDigiBallSlotInteractCondition() => IsBought;

    protected override void SendBoughtEvent(CurrencyType currency) => AnalyticsManager.SendBuyInventoryDigiSlotEvent(index, currency);
}

/// <summary>The inventory's slots: their prices, and which are bought (saved under the same key text as the remote list).</summary>
public sealed class DigiInventoryNumberSlotsController : DigiPurchasableSlotsController<DigiNumber, DigiInventoryNumberSlot>
{
    public const string Key = "digi_inventory_number_slot_values";

    public LocalInventoryNumberSlotsCostList localInventoryNumberSlotsCostList = new();
    private List<DigiInventoryNumberCostData> _costs = new();

    public override string RemoteDataKey => Key;
    protected override int ListedSlotCount => _costs.Count;

    public override void LoadRemoteData() =>
        _costs = RemoteManager.TryGetRemoteObject<List<DigiInventoryNumberCostData>>(Key, out var remote, LocalInventoryNumberSlotsCostList.FindProblem) && remote is not null
            ? remote
            : localInventoryNumberSlotsCostList.digiInventoryNumberCosts;

    private DigiInventoryNumberCostData? EntryOf(int index) =>
        _costs.Count == 0 ? null : _costs[Math.Clamp(index, 0, _costs.Count - 1)];

    public override CurrencyGroup GetSlotCost(int index) =>
        EntryOf(index)?.cost is { } c ? new CurrencyGroup(c.currencyType, c.value) : new CurrencyGroup(CurrencyType.DigiMoney, 0);

    public override bool IsPreUnlocked(int index) => EntryOf(index)?.isPreUnlocked ?? false;
}

/// <summary>
/// Shows the inventory over the merge scene. While it is open the number board and the carried number are drawn
/// above it, so that numbers move between the two.
/// </summary>
public sealed class DigiNumberInventoryPopup : UIPopup
{
    /// <summary>How far above the popup the board is drawn; the carried number goes one further, over the board.</summary>
    public const int BoardAbove = 2;

    public Canvas canvas = null!;
    public DigiNumberSlotsController board = null!;
    public DigiBallCarrier carrier = null!;
    private Canvas? _numberControllerCanvas;
    private Canvas? _carrierCanvas;
    private int _oldBallCarrierSortingOrder;

    public bool IsBoardRaised => _numberControllerCanvas.Exists();

    protected override void HandleCreation()
    {
        if (UIManager.Instance is { } ui && !ui.nonConflictAbleContents.Contains(this)) ui.nonConflictAbleContents.Add(this);
        base.HandleCreation();
    }

    protected override void OnDestroyed() => UIManager.Instance?.nonConflictAbleContents.Remove(this);

    public override void HandleOpening()
    {
        LowerBoard();
        var under = board.Transform.Parent?.GameObject.GetComponentInParent<Canvas>();
        _numberControllerCanvas = board.GameObject.AddComponent(new Canvas
        {
            SortOrder = canvas.SortOrder + BoardAbove,
            ReferenceResolution = under?.ReferenceResolution ?? UiBuild.ScreenReference,
        });
        _carrierCanvas = carrier.GameObject.GetComponentInParent<Canvas>();
        if (_carrierCanvas is not null)
        {
            _oldBallCarrierSortingOrder = _carrierCanvas.SortOrder;
            _carrierCanvas.SortOrder = canvas.SortOrder + BoardAbove + 1;
        }
        base.HandleOpening();
    }

    public override void OnCompletelyClosed()
    {
        LowerBoard();
        base.OnCompletelyClosed();
    }

    private void LowerBoard()
    {
        if (_numberControllerCanvas.Exists()) _numberControllerCanvas!.Destroy();
        _numberControllerCanvas = null;
        if (_carrierCanvas.Exists()) _carrierCanvas!.SortOrder = _oldBallCarrierSortingOrder;
        _carrierCanvas = null;
    }
}

/// <summary>The merge scene's side button that opens the inventory; its icon shows whether it is held down.</summary>
public sealed class DigiInventoryButton : SideButton
{
    public UIImage icon = null!;
    public UISprite nonPressedSprite;
    public UISprite pressedSprite;

    protected override void OnActivate() => animatedButton.onDownedStateChanged1 += OnDownedStateChanged;
    protected override void OnDeactivate() => animatedButton.onDownedStateChanged1 -= OnDownedStateChanged;

    private void OnDownedStateChanged(bool downed) => (downed ? pressedSprite : nonPressedSprite).ApplyTo(icon);

    protected override void HandleButtonClicked() => DigiUIManager.Instance?.digiNumberInventoryPopup?.Open();
}
