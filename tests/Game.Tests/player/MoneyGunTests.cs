/*
 * Checks the money gun's capacity, the timing of its notes, its payments into a vault and the keys
 * that keep it hidden. Gun builds a free-standing gun that is already locked, so a test can lay a
 * stack or vault over it and step a few frames before releasing HoldKey. RunUntilOpen then waits
 * for the lid, and from there notes move at the chosen intervals. The last two tests use the gun
 * the player carries and the bank's own vault instead. Wallet amounts live in the static
 * CurrencyManager, so tests that check exact amounts first bring the wallet to a known level.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class MoneyGunTests
{
    /// <summary>
    /// Gun locks the new tool under this key, and tests release it with the same key when their
    /// scene is ready.
    /// </summary>
    private const int HoldKey = 99;
    /// <summary>
    /// Gun, stack and vault all stand here, so their unit-sized colliders overlap without anyone
    /// having to walk.
    /// </summary>
    private static readonly Vector3 Spot = new(200f, 0f, 200f);

    /// <summary>
    /// The ties show the rounding: 25 plus 10% is 27.5 and becomes 28, 35 plus 10% is 38.5 and
    /// becomes 38, and 30 plus 5% is 31.5 and becomes 32. Plain rounding up would give 39 in the
    /// second row.
    /// </summary>
    [Theory]
    [InlineData(25, 10, 28)]
    [InlineData(35, 10, 38)]
    [InlineData(20, 0, 20)]
    [InlineData(30, 5, 32)]
    [InlineData(50, 100, 100)]
    public void The_bag_capacity_grows_by_the_extra_percentage_rounded_half_to_even(int baseCapacity, int extra, int capacity)
    {
        Assert.Equal(capacity, MoneyGun.Capacity(baseCapacity, extra));
    }

    [Fact]
    public void The_remote_percentage_applies_to_the_bag_over_the_player_upgrade()
    {
        var dir = TestGame.NewDataFolder();
        // Written before the game starts on this folder, so the percentage is there when the
        // configuration is read.
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { ["money_gun_configs"] = new { increase_capacity_percentage = 50 } });
        // The block disposes the game before its data folder is deleted below.
        using (var game = TestGame.StartInBank(dir))
        {
            var gun = Gun(game);
            // The expected capacity starts from the player's current upgrade value. The check that
            // it is above zero matters, since 50% on top of zero would prove nothing.
            int b = (int)GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(GlobalUpgradeType.PlayerMoneyCapacity);
            Assert.True(b > 0);
            Assert.Equal(MoneyGun.Capacity(b, 50), gun.moneys.GetCapacity());
        }
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Returns a gun that is hidden and locked under HoldKey. The trigger collider lets it notice
    /// what stands at Spot, and the intervals set how many seconds pass between two notes.
    /// </summary>
    private static MoneyGun Gun(TestGame game, float addInterval = 0.1f, float removeInterval = 0.1f)
    {
        var go = new GameObject("Gun");
        go.Transform.Position = Spot;
        go.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1f, 1f, 1f) });
        var model = new GameObject("Model", go.Transform);
        var lid = new GameObject("Lid", model.Transform);
        var bag = go.AddComponent<MoneyGunStack>();
        var gun = go.AddComponent(new MoneyGun
        {
            model = model,
            moneys = bag,
            moneyTransporterAnimatorController = go.AddComponent(new MoneyGunAnimatorController { lid = lid.Transform }),
            isActiveTransporter = true,
        });
        // Assigned once AddComponent has returned, so these intervals stand over anything set
        // while the component was being added.
        gun.moneyCollectDurations = new DetailedItemAddRemoveDurationContainer { addItemInterval = addInterval, removeItemInterval = removeInterval };
        // Locked before the first frame is stepped, so the gun cannot start working while the test
        // is still laying out its scene.
        gun.SetTransporter(false, HoldKey);
        game.StepFrames(2);
        return gun;
    }

    /// <summary>Shown and with its lid open (or needing none, in the vault): notes may move from the next frame.</summary>
    private static void RunUntilOpen(TestGame game, MoneyGun gun) =>
        Assert.True(game.RunUntil(() => gun.IsShown && gun.moneyTransporterAnimatorController.isCompletelyOpened, maxFrames: 120));

    private static WorldMoney Note() => new GameObject("Note").AddComponent(new WorldMoney { currencyType = CurrencyType.Money });

    private static MoneyStack Stack(int notes)
    {
        var go = new GameObject("MoneyStack");
        go.Transform.Position = Spot;
        go.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        var pile = go.AddComponent<LayoutedStack<WorldMoney>>();
        pile.SetCapacity(100);
        for (int i = 0; i < notes; i++) pile.TryAddItem(Note());
        return go.AddComponent(new MoneyStack { moneys = pile });
    }

    private static Vault VaultAtSpot()
    {
        var go = new GameObject("Vault");
        go.Transform.Position = Spot;
        go.AddComponent(new BoxCollider { Size = new Vector3(1f, 1f, 1f) });
        return go.AddComponent<Vault>();
    }

    /// <summary>
    /// Puts notes straight into the bag, without a stack or any waiting. Set the capacity first:
    /// the result of TryAddItem is dropped, so a refused note would go unnoticed.
    /// </summary>
    private static void FillBag(MoneyGun gun, int notes)
    {
        for (int i = 0; i < notes; i++) gun.moneys.TryAddItem(Note());
    }

    /// <summary>
    /// True only if a feedback text on screen matches exactly. The count is checked first, so texts
    /// left under the parent do not count when none is active.
    /// </summary>
    private static bool Shows(string text)
    {
        var f = UIManager.Instance!.uiTextFeedBacker!;
        return f.DynamicCount > 0 && f.dynamicTextParent.GameObject.GetComponentsInChildrenList<UIText>().Any(t => t.Text == text);
    }

    [Fact]
    public void One_long_frame_takes_a_whole_number_of_intervals_and_keeps_the_rest_for_later()
    {
        using var game = TestGame.StartInBank();
        var gun = Gun(game);
        var stack = Stack(10);
        gun.moneys.SetCapacity(50);
        // Gun and stack already overlap here, yet the lock must keep every note in place.
        game.StepFrames(3);
        Assert.Equal(0, gun.moneys.BarCount);
        gun.SetTransporter(true, HoldKey);
        RunUntilOpen(game, gun);
        Assert.Equal(0, gun.moneys.BarCount);
        // At 0.1 s per note, 0.25 s pays for two notes and leaves 0.05 s over.
        game.StepFrames(1, 0.25f);
        Assert.Equal(2, gun.moneys.BarCount);
        Assert.Equal(8, stack.NoteCount);
        Assert.True(gun.IsInteracting);
        // The 0.05 s left over and this 0.05 s make up one more interval, so the third note moves.
        // If the rest were thrown away, the count would stay at 2.
        game.StepFrames(1, 0.05f);
        Assert.Equal(3, gun.moneys.BarCount);
    }

    [Fact]
    public void A_bag_one_short_of_full_takes_one_note_and_then_asks_to_be_emptied()
    {
        using var game = TestGame.StartInBank();
        var gun = Gun(game);
        gun.moneys.SetCapacity(5);
        FillBag(gun, 4);
        var stack = Stack(10);
        game.StepFrames(3);
        gun.SetTransporter(true, HoldKey);
        RunUntilOpen(game, gun);
        // One second would be enough for about ten notes, so only the single free place can hold
        // the count to one.
        game.RunFor(1f);
        Assert.Equal(5, gun.moneys.BarCount);
        Assert.Equal(9, stack.NoteCount);
        Assert.True(Shows(PlayerMoneyTransporter<MoneyGunStack, MoneyGunAnimatorController>.BagFullText));
        Assert.False(gun.IsInteracting);
    }

    [Fact]
    public void Paying_credits_each_note_at_the_bank_note_value_and_stops_at_capacity()
    {
        using var game = TestGame.StartInBank();
        var gun = Gun(game);
        gun.moneys.SetCapacity(100);
        FillBag(gun, 30);
        var vault = VaultAtSpot();
        game.StepFrames(3);
        Assert.Same(vault, gun.currentDroppingVault);
        Assert.True(gun.IsInVault);
        int max = CurrencyManager.GetMaxCapacityAmount(CurrencyType.Money);
        int value = EconomyManager.WorldMoneyValue;
        CurrencyManager.SpendCurrency(CurrencyType.Money, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        // Leaves room for exactly one unit of money, so the first note already fills the wallet.
        CurrencyManager.EarnCurrency(CurrencyType.Money, max - 1);
        int credited = 0;
        void Earned(CurrencyType t, int a) { if (t == CurrencyType.Money) credited += a; }
        // Subscribed after the wallet has been prepared, so that the amount earned above is not
        // counted as a payment.
        CurrencyManager.OnCurrencyEarned += Earned;
        try
        {
            gun.SetTransporter(true, HoldKey);
            RunUntilOpen(game, gun);
            game.RunFor(1f);
        }
        finally
        {
            // The event is static and would keep calling this handler in later tests, so it is
            // removed even if waiting for the lid fails.
            CurrencyManager.OnCurrencyEarned -= Earned;
        }
        Assert.Equal(29, gun.moneys.BarCount);
        Assert.Equal(value, credited);
        // A note is credited whole even when only one unit fits, so the balance may pass the
        // maximum by value - 1. The full wallet then stops the next note, leaving 29 of 30 in the
        // bag.
        Assert.Equal(max - 1 + value, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.True(Shows(PlayerMoneyTransporter<MoneyGunStack, MoneyGunAnimatorController>.VaultFullText));

        // Room again in the wallet: paying resumes and the text goes.
        CurrencyManager.SpendCurrency(CurrencyType.Money, 10 * value);
        // The wallet now stands at max - 1 - 9 * value, so ten more notes fill it again. Three
        // seconds cover those ten intervals and let the last notes land.
        game.RunFor(3f);
        Assert.True(CurrencyManager.IsMaxed(CurrencyType.Money));
        Assert.True(gun.moneys.BarCount < 29);
        Assert.Equal(0, gun.FlyingNotes);
    }

    [Fact]
    public void Paying_empties_the_bag_into_a_vault_with_room_then_the_tool_closes_once_every_note_landed()
    {
        using var game = TestGame.StartInBank();
        var gun = Gun(game);
        gun.moneys.SetCapacity(100);
        FillBag(gun, 6);
        _ = VaultAtSpot();
        // An empty wallet makes the final balance equal to what the six notes brought in.
        CurrencyManager.SpendCurrency(CurrencyType.Money, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        game.StepFrames(3);
        gun.SetTransporter(true, HoldKey);
        RunUntilOpen(game, gun);
        // Six notes at 0.1 s each need about 0.6 s. The money is credited as each note leaves the
        // bag, so the full sum is there while notes are still flying and keep the gun busy.
        game.RunFor(0.7f);
        Assert.True(gun.moneys.IsEmpty);
        Assert.Equal(6 * EconomyManager.WorldMoneyValue, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.True(gun.IsInteracting);
        Assert.True(gun.FlyingNotes > 0);
        game.RunFor(2f);
        Assert.Equal(0, gun.FlyingNotes);
        Assert.False(gun.IsInteracting);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void After_a_bank_purchase_the_gun_shows_again_unless_something_carried_still_holds_it(bool carrying, bool shown)
    {
        using var game = TestGame.StartInBank();
        var gun = Gun(game);
        gun.SetTransporter(true, HoldKey);
        int carryKey = 12345;
        // A separate key stands for something carried. The gun shows only when no key holds it, so
        // this one must outlast the purchase.
        if (carrying) gun.SetTransporter(false, carryKey);
        // Nothing in the test releases this key, so the first row passes only if the purchase or
        // the switching off and on drops it.
        gun.SetTransporter(false, gun.InstanceId);
        BankKit.BuyUntilBought(game, BankType.Bank2);
        gun.GameObject.SetActive(false);
        gun.GameObject.SetActive(true);
        game.RunFor(1f);
        Assert.Equal(shown, gun.IsActive);
        Assert.Equal(shown, gun.IsShown);
        Assert.Equal(carrying, gun.HoldsKey(carryKey));
    }

    [Fact]
    public void The_player_carries_the_gun_and_the_first_bank_has_its_vault_in_the_vault_room()
    {
        using var game = TestGame.StartInBank();
        var handler = Assert.IsType<PlayerMoneyTransporterHandler>(GlobalObjectManager.Instance!.player!.moneyTransporterHandler);
        Assert.True(handler.moneyGun!.isActiveTransporter);
        Assert.Same(GlobalObjectManager.Instance.player, handler.moneyGun.Player);
        var vault = BuildingManager.Instance!.GetBuilding<Vault>(BuildingType.Vault)!;
        Assert.InRange(vault.Transform.Position.X, 10f, 18f);
        Assert.InRange(vault.Transform.Position.Z, 0f, 10f);
        // Single throws unless exactly one vault is registered among the bank's buildings, so a
        // duplicate fails here too.
        Assert.Same(vault, BuildingManager.Instance.bankBuildings.Single(b => b.buildingType == BuildingType.Vault));
    }

    [Fact]
    public void The_players_gun_takes_notes_from_a_stack_it_walks_into_and_pays_them_into_the_first_banks_vault()
    {
        using var game = TestGame.StartInBank();
        var player = GlobalObjectManager.Instance!.player!;
        var gun = ((PlayerMoneyTransporterHandler)player.moneyTransporterHandler!).moneyGun!;
        var vault = BuildingManager.Instance!.GetBuilding<Vault>(BuildingType.Vault)!;
        Assert.True(vault.GameObject.ActiveInHierarchy);
        CurrencyManager.SpendCurrency(CurrencyType.Money, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        var stack = Stack(8);
        // The stack is brought to the player, so the test does not depend on steering or on the
        // room's layout.
        stack.Transform.Position = player.Transform.Position;
        Assert.True(game.RunUntil(() => stack.NoteCount == 0, maxFrames: 300));
        Assert.Equal(8, gun.moneys.BarCount);
        // Collecting only fills the bag; the wallet stays empty until the notes are paid into a
        // vault.
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));

        // Taken away before the player moves, so that only the vault is in reach during the
        // payment.
        stack.Transform.Position = Spot;
        player.Transform.Position = vault.Transform.Position;
        Assert.True(game.RunUntil(() => gun.moneys.IsEmpty, maxFrames: 300));
        Assert.True(gun.IsInVault);
        Assert.Equal(8 * EconomyManager.WorldMoneyValue, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
    }
}
