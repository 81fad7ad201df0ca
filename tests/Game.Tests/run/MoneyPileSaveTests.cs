/*
 * Checks that the notes lying on checkout and ATM piles survive a restart, and when they must not.
 * Most tests run the game twice on one folder: the first run fills or empties a pile and its
 * disposal acts as the quit, the second reads what came back. PileOf finds the pile of a building
 * and Put lays notes on it without animation. The constructor prepares a bank with its buildings
 * bought, since a pile needs its building.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Hosting;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class MoneyPileSaveTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so no two of them share a
    /// folder.
    /// </summary>
    private readonly string _dir = TestGame.NewDataFolder();

    // Every building of the first bank bought, as a player who has played a while has them.
    public MoneyPileSaveTests() => BusyBank.Prepare(_dir);

    public void Dispose()
    {
        // A file that is still held must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The two kinds of building keep their pile in separate fields of their own. A building of
    /// another kind throws instead of giving a null pile.
    /// </summary>
    private static LayoutedStack<WorldMoney> PileOf(BuildingType type)
    {
        var building = BuildingManager.Instance!.bankBuildings.Single(b => b.buildingType == type);
        var stack = building switch
        {
            CheckOut c => c.moneyStack,
            AtmBuilding a => a.moneyStack,
            _ => throw new ArgumentException($"{type} has no money pile"),
        };
        return stack!.moneys!;
    }

    private static T Building<T>(BuildingType type) where T : BankBuilding =>
        (T)BuildingManager.Instance!.bankBuildings.Single(b => b.buildingType == type);

    // As the busy bank fills its piles: the game's own notes, placed at once.
    private static void Put(LayoutedStack<WorldMoney> pile, int notes)
    {
        // Stops early at a full pile, so fewer notes than asked for may be placed.
        for (int i = 0; i < notes && !pile.IsFull; i++) ((AnimatedLayoutedStack<WorldMoney>)pile).TryAddItemWithoutAnim(WorldMoney.Get(pile.Transform));
    }

    /// <summary>
    /// Marks "as many as fit". Attribute values must be constants, while the capacity is known only
    /// once the game runs.
    /// </summary>
    private const int Full = -1;

    [Theory]
    [InlineData(BuildingType.Checkout1, 7)]
    [InlineData(BuildingType.Checkout1, Full)]
    [InlineData(BuildingType.Atm1, 28)]
    [InlineData(BuildingType.Atm1, Full)]
    public void The_notes_on_a_pile_are_there_again_after_a_restart(BuildingType type, int notes)
    {
        int count;
        int money, xp, looks;
        using (var game = TestGame.StartInBank(_dir))
        {
            var pile = PileOf(type);
            // Emptied first, so the count depends on Put alone.
            pile.ClearStack();
            Put(pile, notes == Full ? pile.GetCapacity() : notes);
            count = pile.BarCount;
            Assert.Equal(notes == Full, pile.IsFull);
            // Inside the deferred save's window: the quit writes it.
            game.StepFrames(2);
            Assert.Equal(count, pile.BarCount);
            money = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);
            xp = XpManager.CurrentXp;
            looks = game.World.Prefs.GetInt(SaveKeys.AtmFullShowCount);
        }
        using (var game = TestGame.StartInBank(_dir))
        {
            var pile = PileOf(type);
            Assert.Equal(count, pile.BarCount);
            Assert.Equal(notes == Full, pile.IsFull);
            // The count alone could come from a saved number; this asks that the restored notes
            // are live objects.
            Assert.All(pile.readyItems, n => Assert.True(n.Exists()));
            // Notes put back are no payment.
            Assert.Equal(money, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
            Assert.Equal(xp, XpManager.CurrentXp);
            if (type == BuildingType.Atm1)
            {
                var atm = Building<AtmBuilding>(type);
                Assert.Equal(notes == Full, atm.IsFull);
                // A machine that comes back full is full, with no first-full look.
                Assert.Equal(looks, game.World.Prefs.GetInt(SaveKeys.AtmFullShowCount));
            }
            else
            {
                var checkout = Building<CheckOut>(type);
                Assert.Equal(notes == Full, checkout.IsOrWillMax);
                // A full checkout closes its seat, and this must hold after loading as well as in
                // play.
                Assert.Equal(notes == Full, checkout.snapZone!.IsClosed);
                if (notes == Full)
                {
                    // Taking a note reopens the seat, as it does for a pile filled in play.
                    WorldMoney.Release(pile.RemoveItem());
                    Assert.False(checkout.IsOrWillMax);
                    Assert.False(checkout.snapZone.IsClosed);
                }
            }
        }
    }

    [Fact]
    public void A_pile_whose_capacity_was_lowered_since_comes_back_whole_and_full()
    {
        using (var game = TestGame.StartInBank(_dir))
        {
            var pile = PileOf(BuildingType.Checkout1);
            pile.ClearStack();
            // Twelve notes are laid under the default capacity, and the limit is lowered to 5 only
            // between the two runs.
            Put(pile, 12);
            game.StepFrames(1);
        }
        TestGame.WriteRemoteConfig(_dir, new Dictionary<string, object>
        {
            [CheckOut.RemoteKey] = new { checkout_money_capacity = 5, max_money_stack_layer_count = 5 },
        });
        using (var game = TestGame.StartInBank(_dir))
        {
            var pile = PileOf(BuildingType.Checkout1);
            // Nothing is trimmed: 12 notes lie on a pile made for 5. The full state therefore has
            // to hold above the capacity too, not just at it.
            Assert.Equal((12, 5), (pile.BarCount, pile.GetCapacity()));
            Assert.True(Building<CheckOut>(BuildingType.Checkout1).IsOrWillMax);
        }
    }

    [Fact]
    public void Notes_taken_from_a_pile_stay_taken_after_a_restart()
    {
        using (var game = TestGame.StartInBank(_dir))
        {
            var pile = PileOf(BuildingType.Atm1);
            pile.ClearStack();
            Put(pile, 12);
            // Long enough for the deferred save to store 12. The removals that follow must then
            // replace that number at the quit, leaving 12 - 5 = 7.
            game.RunFor(4f);
            for (int i = 0; i < 5; i++) WorldMoney.Release(pile.RemoveItem());
            game.StepFrames(1);
        }
        using (var game = TestGame.StartInBank(_dir))
            Assert.Equal(7, PileOf(BuildingType.Atm1).BarCount);
    }

    [Fact]
    public void A_bank_purchase_starts_the_piles_over()
    {
        using (var game = TestGame.StartInBank(_dir))
        {
            var pile = PileOf(BuildingType.Checkout1);
            pile.ClearStack();
            Put(pile, 9);
            // Lets the 9 notes reach the save before the purchase, so there is something to be
            // cleared.
            game.RunFor(4f);
            BankKit.BuyUntilBought(game, BankType.Bank2);
            // The old bank's piles change as it goes: none of that is kept.
            WorldMoney.Release(pile.RemoveItem());
            game.RunFor(4f);
            // The note taken after the purchase changed the old pile once more, and the wait gave
            // a deferred save its chance; the old bank must still have no count.
            Assert.Equal(0, MoneyPileSaveManager.LoadCount(MoneyPileSaveManager.KeyOf(BankType.Bank1, BuildingType.Checkout1)));
        }
        // Reads the save from disk after the game has closed, because the quit writes too and
        // could bring old counts back. A missing entry and an empty table both mean that no pile
        // was kept.
        var store = new SaveStore(Path.Combine(_dir, "saves"));
        var saved = store.Load<Dictionary<string, int>?>(MoneyPileSaveManager.SaveKey, null, MoneyPileSaveManager.SaveKey);
        Assert.True(saved is null || saved.Count == 0, $"{saved?.Count} piles kept");
    }
}
