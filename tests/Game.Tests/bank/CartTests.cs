/*
 * Tracks which slot holds a cart as it passes between the two money cart spots, the player and the
 * crafter's spot in the mine. The hall and vault spots are twins: a cart parked at one appears as
 * a copy at the other, and taking the copy destroys the original. Kit builds only a floor, a
 * player and the twins; the vault and swap tests need the real game. A handover starts by standing
 * on a spot or, where the walk does not matter, by calling OnSnapZoneInteracted directly.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;
using PlayerCharacter = Drovane.Game.Player.Player;

namespace Drovane.Game.Tests;

public class CartTests
{
    /// <summary>The first bank's two mirrored cart spots with their cart, and the player.</summary>
    private sealed class Kit : IDisposable
    {
        /// <summary>
        /// The player is created before the GlobalObjectManager that refers to it. One frame runs
        /// before the player is switched on, and another after it, so a test gets a player that is
        /// already live.
        /// </summary>
        public Kit()
        {
            W = new SceneWorld(("Bank", scene =>
            {
                BankFloorBuilder.BuildWalkableArea(new GameObject("Floor").Transform, BankLayouts.Bank1);
                Player = PlayerBuilder.CreatePlayer();
                new GameObject("GlobalObjectManager").AddComponent(new GlobalObjectManager { player = Player });
                Twinner = BankCarts.Build(BankFloorPlan.Bank1);
            }));
            W.Load(0);
            W.StepFrames(1);
            // The holder hides the player outside a bank scene; this floor stands in for one.
            Player.GameObject.SetActive(true);
            W.StepFrames(1);
        }

        public SceneWorld W { get; }
        public PlayerCharacter Player { get; private set; } = null!;
        public MoneyCarrierHandlerTwinner Twinner { get; private set; } = null!;
        public MoneyCarrierHandler Hall => Twinner.carrierHandler1!;
        public MoneyCarrierHandler VaultSide => Twinner.carrierHandler2!;
        public PlayerCarrierHandler Slot => Player.GetComponent<PlayerCarrierHandler>()!;
        /// <summary>
        /// Read from the animator, so it tells whether the pose followed the cart, not merely
        /// whether the slot is filled.
        /// </summary>
        public bool IsCarrying => Player.PlayerAnimatorController!.animator!.GetBool("IsCarrying");

        public bool RunUntil(Func<bool> condition, float maxSeconds = 5f) => W.RunUntil(condition, maxSeconds);

        public void Dispose() => W.Dispose();
    }

    private static MineCarrier MineCart()
    {
        var go = new GameObject("MineCart");
        // The bar stack is added to the same object first, since the initializer runs before the
        // outer AddComponent; the cart is attached with its bars in place.
        return go.AddComponent(new MineCarrier { bars = go.AddComponent(new AnimatedLayoutedStack<GoldBar>()) });
    }

    /// <summary>
    /// Skips the capacity check, so the cart ends up with exactly the number of notes asked for.
    /// </summary>
    private static void Load(MoneyCarrier cart, int notes)
    {
        for (int i = 0; i < notes; i++) cart.moneys.AddItemWithoutFullCheck(CustomerMoneyBag.NewNote(cart.Transform));
    }

    [Fact]
    public void Standing_on_a_spot_takes_its_cart_in_the_carry_pose_and_standing_on_the_other_parks_it_there_and_at_the_first()
    {
        using var kit = new Kit();
        var cart = kit.Hall.currentCarrier!;
        // At the start only the hall spot holds a cart; the vault side fills once a cart is
        // parked.
        Assert.False(kit.VaultSide.HasCarrier);
        kit.Player.Transform.Position = kit.Hall.Transform.Position;
        Assert.True(kit.RunUntil(() => kit.Slot.HasCarrier));
        Assert.Same(cart, kit.Slot.currentCarrier);
        Assert.False(kit.Hall.HasCarrier);
        Assert.True(kit.IsCarrying);

        // Loaded while the player holds the cart, so the 3 notes found on the hall's copy must
        // have been carried over when it was parked.
        Load(cart, 3);
        kit.Player.Transform.Position = kit.VaultSide.Transform.Position;
        Assert.True(kit.RunUntil(() => kit.VaultSide.HasCarrier));
        Assert.False(kit.Slot.HasCarrier);
        Assert.False(kit.IsCarrying);
        Assert.Same(cart, kit.VaultSide.currentCarrier);
        var copy = kit.Hall.currentCarrier!;
        Assert.NotSame(cart, copy);
        Assert.Equal(3, copy.moneys.BarCount);

        // Taking the copy destroys the parked original: the cart is taken once.
        kit.Hall.OnSnapZoneInteracted();
        Assert.Same(copy, kit.Slot.currentCarrier);
        Assert.False(kit.VaultSide.HasCarrier);
        // Destruction is checked after a frame has run, not straight after the call.
        kit.W.StepFrames(1);
        Assert.False(cart.Exists());
    }

    public enum Held { Nothing, MoneyCart, MineCart }

    /// <summary>A spot hands over or takes only when exactly one side holds a cart of its kind; nothing is ever left in no slot.</summary>
    [Theory]
    [InlineData(false, Held.MineCart)]
    [InlineData(true, Held.MineCart)]
    [InlineData(true, Held.MoneyCart)]
    public void A_cart_the_spot_cannot_take_stays_with_the_player(bool spotHolds, Held held)
    {
        // In the first case the spot is empty but the cart is of the wrong kind; in the other two
        // both sides hold a cart, once of a different kind and once of the same.
        using var kit = new Kit();
        if (!spotHolds) Destroy(kit.Hall.RemoveCarrier());
        // Null in the first case, so the later comparison also proves that the emptied spot stays
        // empty.
        var spotCart = kit.Hall.currentCarrier;
        Carrier playerCart = held == Held.MineCart ? MineCart() : BankCarts.CreateMoneyCart(kit.Player.Transform);
        kit.Slot.AddCarrier(playerCart);

        kit.Hall.OnSnapZoneInteracted();
        Assert.Same(playerCart, kit.Slot.currentCarrier);
        Assert.Same(spotCart, kit.Hall.currentCarrier);
        // The cart must still hang on the player's cart parent, not just be named in the slot.
        Assert.Same(kit.Slot.snappedCarrierParent, playerCart.Transform.Parent);
        Assert.True(kit.IsCarrying);
    }

    /// <summary>
    /// Null passes through, so a spot without a cart can be cleared the same way.
    /// </summary>
    private static void Destroy(Carrier? cart) => cart?.GameObject.Destroy();

    [Fact]
    public void The_money_cart_takes_notes_off_a_stack_and_pays_them_into_the_vault_but_not_beyond_its_capacity()
    {
        using var game = TestGame.StartInBank();
        var player = GlobalObjectManager.Instance!.player!;
        var slot = player.GetComponent<PlayerCarrierHandler>()!;
        var cart = (PlayerMoneyCarrier)BankCarts.CreateMoneyCart(player.Transform);
        slot.AddCarrier(cart);
        game.StepFrames(2);
        // Room for 20 takes the whole pile of 8, so an empty pile means 8 notes on the cart.
        cart.SetCapacity(20);
        var vault = BuildingManager.Instance!.GetBuilding<Vault>(BuildingType.Vault)!;
        DropZoneKit.SetMoney(0);

        var stackGo = new GameObject("Stack");
        stackGo.AddComponent(new BoxCollider { Size = Vector3.One });
        var pile = stackGo.AddComponent<LayoutedStack<WorldMoney>>();
        pile.SetCapacity(100);
        for (int i = 0; i < 8; i++) pile.TryAddItem(CustomerMoneyBag.NewNote(stackGo.Transform));
        stackGo.AddComponent(new MoneyStack { moneys = pile });
        // Moved onto the cart only when it is filled and complete, so the transfer starts from all
        // 8 notes.
        stackGo.Transform.Position = cart.Transform.Position;
        Assert.True(game.RunUntil(() => pile.IsEmpty, maxFrames: 300));
        Assert.Equal(8, cart.moneys.BarCount);
        // Picking up notes earns nothing yet; the wallet grows only when they go into the vault.
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));

        // A full wallet keeps the notes on the cart until there is room again.
        int capacity = CurrencyManager.GetMaxCapacityAmount(CurrencyType.Money);
        // The wallet is filled before the player reaches the vault, or notes would be paid in on
        // arrival.
        DropZoneKit.SetMoney(capacity);
        stackGo.Transform.Position = new Vector3(-8f, 0f, 8f);
        player.Transform.Position = vault.Transform.Position;
        game.RunFor(1f);
        Assert.Equal(8, cart.moneys.BarCount);

        DropZoneKit.SetMoney(0);
        Assert.True(game.RunUntil(() => cart.moneys.IsEmpty, maxFrames: 300));
        // The wallet was set to 0 just before, so the sum is exactly 8 notes' worth and none was
        // lost or paid twice during the wait.
        Assert.Equal(8 * EconomyManager.WorldMoneyValue, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
    }
}

/// <summary>In the real bank with its mine: a player pushing the money cart who steps on the crafter's cart spot swaps carts.</summary>
public class CartSwapTests
{
    [Fact]
    public void Stepping_on_the_mine_carts_spot_with_the_money_cart_sends_the_money_cart_back_to_its_spot_and_takes_the_mine_cart()
    {
        using var kit = MineKit.Start(MineKit.PrepareMineBought());
        var twinner = kit.Game.World.FindFirst<MoneyCarrierHandlerTwinner>()!;
        var slot = MineKit.Player.GetComponent<PlayerCarrierHandler>()!;
        var crafterSpot = MineKit.Crafter.crafterCarrierHandler;
        // Keeps the very cart that stands there, so the swap can be checked by identity and not
        // only by kind.
        var mineCart = Assert.IsType<MineCarrier>(crafterSpot.currentCarrier);

        Assert.True(kit.WalkTo(twinner.carrierHandler1!.Transform.Position));
        Assert.True(kit.Game.RunUntil(() => slot.currentCarrier is MoneyCarrier, maxFrames: 120));
        var moneyCart = (MoneyCarrier)slot.currentCarrier!;
        // One note marks the cart; finding it later shows that the cart went back with its load.
        moneyCart.moneys.AddItemWithoutFullCheck(CustomerMoneyBag.NewNote(moneyCart.Transform));

        Assert.True(kit.WalkTo(crafterSpot.Transform.Position));
        // Both sides hold a cart here, so the money cart has to leave the player's slot before the
        // mine cart can fill it.
        Assert.True(kit.Game.RunUntil(() => slot.currentCarrier == mineCart, maxFrames: 120), $"holds {slot.currentCarrier?.GameObject.Name}");
        Assert.False(crafterSpot.HasCarrier);
        // It returns to the hall spot it was taken from as the same object, and the twin spot gets
        // its copy as with any parked cart.
        Assert.Same(moneyCart, twinner.carrierHandler1!.currentCarrier);
        Assert.Equal(1, moneyCart.moneys.BarCount);
        Assert.True(twinner.carrierHandler2!.HasCarrier, "the vault side shows the parked cart too");
    }
}
