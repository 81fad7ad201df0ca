using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.UI;

namespace Drovane.Game.Player;

/// <summary>A character's pile of coffee cups, moved at the coffee system's intervals.</summary>
public class CoffeeStacker : ItemStacker<WorldCoffee>
{
    protected override void HandleCoolDowns()
    {
        var datas = CoffeeManager.Datas;
        collectCooldownWfs = Wait.Seconds(datas.coffeeCollectInterval);
        dropCooldownWfs = Wait.Seconds(datas.coffeeDropInterval);
    }
}

/// <summary>
/// The player's cups: shown only in the bank room and while the player is not working a machine; the
/// money gun is put away while cups are shown. Its capacity is the player-wide coffee capacity.
/// </summary>
public sealed class PlayerCoffeeStacker : CoffeeStacker, IPlayerAttachment, IGlobalUpgradeable
{
    public PitchingAudioHandler? pitchingAudioHandler;

    private ZoneInteractor? _zoneInteractor;
    private PlayerDropZoneRangeController? _dropZoneRangeController;

    public Player? Player { get; set; }

    /// <summary>The stacker of the game's player, when there is one.</summary>
    public static PlayerCoffeeStacker? OfPlayer() => GlobalObjectManager.Player?.GetComponent<PlayerCoffeeStacker>().OrNull();

    /// <summary>How many cups a capacity value allows: halves to even, at least one.</summary>
    public static int CapacityOf(float value) => Math.Max(1, (int)MathF.Round(value, MidpointRounding.ToEven));

    public override void SetCharacterRef(Character character)
    {
        base.SetCharacterRef(character);
        Player = character as Player;
    }

    protected override void OnCreate()
    {
        // The player hands itself only to the attachments it knows; this one sits on its object.
        if (Character is null && GetComponent<Player>() is { } player) SetCharacterRef(player);
        _zoneInteractor = GetComponent<ZoneInteractor>();
        _dropZoneRangeController = GetComponent<PlayerDropZoneRangeController>();
        if (_dropZoneRangeController is { } range) range.isCarryingCoffee ??= () => HasItem;
        base.OnCreate();
    }

    protected override void OnFirstFrame() => HandleUpgrade(GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(GlobalUpgradeType.PlayerCoffeeCapacity));

    protected override void OnActivate()
    {
        SubscribeWhileActive(GameManager.RoomChanged, OnRoomChanged);
        if (_zoneInteractor is { } z) z.onPlayerInteractedWithSnappedBuilding += OnSnappedBuildingChanged;
        SubscribeWhileActive(GlobalUpgradesManager.Upgraded, OnUpgraded);
        base.OnActivate();
    }

    protected override void OnDeactivate()
    {
        if (_zoneInteractor is { } z) z.onPlayerInteractedWithSnappedBuilding -= OnSnappedBuildingChanged;
        base.OnDeactivate();
    }

    public override bool CanEnable() =>
        base.CanEnable()
        && _zoneInteractor is not { isPlayerInteractedWithSnappedBuilding: true }
        && (GameManager.Instance?.currentRoomType ?? RoomType.Bank) == RoomType.Bank;

    protected override void HandleEnabled(bool state)
    {
        base.HandleEnabled(state);
        Player?.moneyTransporterHandler?.SetTransporter(!state, InstanceId);
    }

    public override bool CanHoldItem() =>
        base.CanHoldItem()
        && Player?.moneyTransporterHandler is not { IsInteracting: true }
        && _dropZoneRangeController is not { IsInteracting: true };

    public override void HandleAddItem(IItemDropper<WorldCoffee> dropper)
    {
        base.HandleAddItem(dropper);
        Feedback();
    }

    public override void HandleRemoveItem(IItemReceiver<WorldCoffee> receiver)
    {
        base.HandleRemoveItem(receiver);
        if (receiver is CoffeeNeedingBuildingHandler) CoffeeManager.NotifyCoffeeServed();
        Feedback();
    }

    public void OnUpgraded(GlobalUpgradeType type, float value)
    {
        if (type == GlobalUpgradeType.PlayerCoffeeCapacity) HandleUpgrade(value);
    }

    public void HandleUpgrade(float value)
    {
        int capacity = CapacityOf(value);
        stack.SetCapacity(capacity);
        pitchingAudioHandler?.SetMaxMappedValue(capacity);
    }

    private void OnRoomChanged(RoomType room) => SetEnabled(CanEnable());

    private void OnSnappedBuildingChanged(bool working) => SetEnabled(CanEnable());

    private void Feedback()
    {
        HapticManager.GenerateHaptic(HapticType.LightImpact);
        pitchingAudioHandler?.PlayPopSound(stack.BarCount);
    }
}
