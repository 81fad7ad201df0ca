using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Map;
using Drovane.Game.Player;
using PlayerCharacter = Drovane.Game.Player.Player;

namespace Drovane.Game.Bank;

/// <summary>A slot that holds at most one cart of kind <typeparamref name="T"/>.</summary>
public abstract class CarrierHandler<T> : Component where T : Carrier
{
    /// <summary>Where a held cart is attached; the slot itself when unset.</summary>
    public Transform? snappedCarrierParent;
    public T? currentCarrier;

    public event Action<T>? onCarrierInserted;
    public event Action<T>? onCarrierRemoved;

    public bool HasCarrier => currentCarrier.Exists();

    /// <summary>Takes the cart when the slot is free; a held cart stays.</summary>
    public void AddCarrier(T carrier)
    {
        if (!HasCarrier) HandleAddingCarrier(carrier);
    }

    /// <summary>The held cart, out of the slot; none when empty. It stays where it is until its next slot takes it.</summary>
    public T? RemoveCarrier() => HasCarrier ? HandleRemovingCarrier() : null;

    protected virtual void HandleAddingCarrier(T carrier)
    {
        currentCarrier = carrier;
        var t = carrier.Transform;
        t.SetParent(snappedCarrierParent ?? Transform, keepWorldPose: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        onCarrierInserted?.Invoke(carrier);
    }

    protected virtual T HandleRemovingCarrier()
    {
        var carrier = currentCarrier!;
        currentCarrier = null;
        onCarrierRemoved?.Invoke(carrier);
        return carrier;
    }
}

/// <summary>The player's slot: it pushes carts of any kind in the carry pose.</summary>
public sealed class PlayerCarrierHandler : CarrierHandler<Carrier>, IPlayerAttachment, ICharacterSetter
{
    public float zOffsetWhenCarrierPicked = 0.6f;
    /// <summary>Moved forward while a cart is held.</summary>
    public List<Transform> applyingOffsetObjects = new();

    public PlayerCharacter? Player { get; set; }

    /// <summary>The slot of the game's player, when there is one.</summary>
    public static PlayerCarrierHandler? OfPlayer() => GlobalObjectManager.Player?.GetComponent<PlayerCarrierHandler>().OrNull();

    public void SetCharacterRef(Character character) => Player = character as PlayerCharacter;

    protected override void OnCreate() => Player ??= GetComponent<PlayerCharacter>();

    private PickAxe? _pickAxe;

    protected override void OnActivate()
    {
        SubscribeWhileActive(GameManager.RoomChanged, OnRoomChanged);
        SubscribeWhileActive(BankTransitionManager.BeforeBankBought, OnBeforeBankBought);
        _pickAxe = Player?.PlayerAnimatorController?.pickAxe;
        if (_pickAxe is { } tool) tool.onPickAxeSet += OnPickAxeSet;
    }

    protected override void OnDeactivate()
    {
        if (_pickAxe is { } tool) tool.onPickAxeSet -= OnPickAxeSet;
        _pickAxe = null;
    }

    /// <summary>Mining needs both hands: taking up the pickaxe gives a pushed mine cart back.</summary>
    private void OnPickAxeSet(bool state)
    {
        if (state) TryRemoveGoldCarrier();
    }

    protected override void HandleAddingCarrier(Carrier carrier)
    {
        base.HandleAddingCarrier(carrier);
        SetOffsets(new Vector3(0f, 0f, zOffsetWhenCarrierPicked));
        Player?.PlayerAnimatorController?.CarryObject(true);
    }

    protected override Carrier HandleRemovingCarrier()
    {
        SetOffsets(Vector3.Zero);
        Player?.PlayerAnimatorController?.CarryObject(false);
        return base.HandleRemovingCarrier();
    }

    /// <summary>A mine cart never leaves the mine room with the player: it goes back to the gold crafter's spot.</summary>
    public void TryRemoveGoldCarrier()
    {
        if (currentCarrier is not MineCarrier) return;
        var crafterSpot = Mine.MineManager.Instance?.goldCrafter?.crafterCarrierHandler ?? World.FindFirst<CrafterCarrierHandler>();
        if (crafterSpot is null) return;
        if (RemoveCarrier() is MineCarrier cart) crafterSpot.AddCarrier(cart);
    }

    /// <summary>
    /// Sends the held cart back to a free spot of its own kind (a mine cart to the crafter, a money cart to its
    /// parking spot), so the player's hands are free for another cart; false when it has nowhere to go.
    /// </summary>
    public bool TrySendHeldCarrierHome()
    {
        switch (currentCarrier)
        {
            case null:
                return true;
            case MineCarrier:
                TryRemoveGoldCarrier();
                break;
            case MoneyCarrier money when World.FindFirst<MoneyCarrierHandlerTwinner>()?.FreeSpot() is { } spot:
                if (RemoveCarrier() is not null) spot.AddCarrier(money);
                break;
        }
        return !HasCarrier;
    }

    private void OnRoomChanged(RoomType room) => TryRemoveGoldCarrier();

    private void OnBeforeBankBought(BankType bank) => TryRemoveGoldCarrier();

    private void SetOffsets(Vector3 local)
    {
        foreach (var t in applyingOffsetObjects)
            if (t.GameObject.Exists()) t.LocalPosition = local;
    }
}

/// <summary>
/// A spot where the player picks a cart up or parks one, once the spot's zone reports the player. A player
/// who holds a cart of another kind swaps: the held cart goes back to its own spot and the player takes this
/// one. A spot and a player that both hold a cart of this kind keep theirs.
/// </summary>
public abstract class PickUpCarrierHandler<T> : CarrierHandler<T> where T : Carrier
{
    public FillingZone? zone;

    protected override void OnCreate()
    {
        if (zone is { } z) z.onZoneInteracted += OnSnapZoneInteracted;
    }

    protected override void OnDestroyed()
    {
        if (zone is { } z) z.onZoneInteracted -= OnSnapZoneInteracted;
    }

    public void OnSnapZoneInteracted()
    {
        if (PlayerCarrierHandler.OfPlayer() is not { } player) return;
        if (HasCarrier)
        {
            if (player.currentCarrier is not null and not T) player.TrySendHeldCarrierHome();
            if (!player.HasCarrier && RemoveCarrier() is { } cart) player.AddCarrier(cart);
            return;
        }
        if (player.currentCarrier is T own && own.Exists() && player.RemoveCarrier() is not null) AddCarrier(own);
    }
}

/// <summary>A parking spot of a money cart.</summary>
public sealed class MoneyCarrierHandler : PickUpCarrierHandler<MoneyCarrier>
{
}

/// <summary>The gold crafter's spot, where its mine cart waits to be filled.</summary>
public sealed class CrafterCarrierHandler : PickUpCarrierHandler<MineCarrier>
{
    /// <summary>The crafter's own cart.</summary>
    public MineCarrier? passedCarrier;
}

/// <summary>
/// Mirrors two parking spots: a cart parked at one shows as a copy at the other, and taking either
/// destroys the other, so the cart can be taken once from either side.
/// </summary>
public sealed class MoneyCarrierHandlerTwinner : CarrierHandler<MoneyCarrier>
{
    public MoneyCarrierHandler? carrierHandler1;
    public MoneyCarrierHandler? carrierHandler2;
    /// <summary>Makes the copy's empty cart under the given parent.</summary>
    public Func<Transform, MoneyCarrier>? carrierTemplate;

    protected override void OnActivate()
    {
        if (carrierHandler1 is { } a) Subscribe(a, true);
        if (carrierHandler2 is { } b) Subscribe(b, true);
    }

    protected override void OnDeactivate()
    {
        if (carrierHandler1 is { } a) Subscribe(a, false);
        if (carrierHandler2 is { } b) Subscribe(b, false);
    }

    private void Subscribe(MoneyCarrierHandler spot, bool on)
    {
        if (on)
        {
            spot.onCarrierInserted += OnInserted;
            spot.onCarrierRemoved += OnRemoved;
        }
        else
        {
            spot.onCarrierInserted -= OnInserted;
            spot.onCarrierRemoved -= OnRemoved;
        }
    }

    /// <summary>A parking spot without a cart, the hall's first.</summary>
    public MoneyCarrierHandler? FreeSpot() =>
        carrierHandler1 is { HasCarrier: false } a ? a : carrierHandler2 is { HasCarrier: false } b ? b : null;

    private MoneyCarrierHandler? OtherSpotOf(MoneyCarrier carrier) =>
        carrierHandler1 is { } a && a.currentCarrier == carrier ? carrierHandler2
        : carrierHandler2 is { } b && b.currentCarrier == carrier ? carrierHandler1
        : null;

    private void OnInserted(MoneyCarrier carrier)
    {
        if (OtherSpotOf(carrier) is not { HasCarrier: false } other || carrierTemplate is null) return;
        var copy = carrierTemplate(other.snappedCarrierParent ?? other.Transform);
        for (int i = 0; i < carrier.moneys.BarCount; i++) copy.moneys.AddItemWithoutFullCheck(CustomerMoneyBag.NewNote(copy.Transform));
        other.AddCarrier(copy);
    }

    /// <summary>The spot that lost its cart has already cleared it, so the other spot is the one still holding one.</summary>
    private void OnRemoved(MoneyCarrier carrier)
    {
        MoneyCarrierHandler? other = carrierHandler1 is { HasCarrier: true } a ? a : carrierHandler2 is { HasCarrier: true } b ? b : null;
        if (other?.RemoveCarrier() is { } twin) twin.GameObject.Destroy();
    }
}
