/*
 * Exercises the bank vault end to end: which money and gold limits a level gives, how shelves and
 * labels show the balance, and what happens when the vault is full. Each test that needs a running
 * bank starts its own through TestGame, then changes balances or levels through CurrencyManager
 * and reads the outcome from the capacity handler, the vault or the reported quests. A test that
 * wants its own capacity table must write it into a data folder before starting the game on that
 * folder. The shelf tests build a small vault with known pile counts, so the expected numbers can
 * be worked out by hand.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class VaultTests
{
    /// <summary>
    /// Looked up again on every access, so after a restart inside one test it reads the handler of
    /// the game now running. The cast exposes CurrentLevel and fails at once if another handler
    /// type is installed.
    /// </summary>
    private static BankCapacityHandler Handler => (BankCapacityHandler)CurrencyManager.Instance!.bankCapacityHandler!;

    /// <summary>
    /// Returns a folder whose remote config holds only the given capacity table. The caller starts
    /// the game on it and deletes it afterwards. The parameter is a plain object so that arrays of
    /// anonymous types, or an empty array, can be passed as they are.
    /// </summary>
    private static string FolderWithTable(object containersPerBank)
    {
        var dir = TestGame.NewDataFolder();
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>
        {
            ["bank_capacities"] = new { containers_per_bank = containersPerBank },
        });
        return dir;
    }

    /// <summary>
    /// The upgrade value counts from one and the level from zero, with any fraction dropped: 3.9
    /// gives 3, then level 2. Results outside the list are pulled back to its ends, so 20 would be
    /// 19 but ends at 7, and 0 would be -1 but ends at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 600, 10)]
    [InlineData(3.9f, 2, 2400, 35)]
    [InlineData(8f, 7, 40000, 200)]
    [InlineData(20f, 7, 40000, 200)]
    [InlineData(0f, 0, 600, 10)]
    public void The_level_number_picks_the_local_table_entry_clamped_to_the_list(float value, int level, int money, int gold)
    {
        using var game = TestGame.StartInBank();
        CurrencyManager.Instance!.ChangeCapacity(value);
        Assert.Equal(level, Handler.CurrentLevel);
        Assert.Equal(money, CurrencyManager.GetMaxCapacityAmount(CurrencyType.Money));
        Assert.Equal(gold, CurrencyManager.GetMaxCapacityAmount(CurrencyType.GoldBar));
    }

    [Fact]
    public void The_level_follows_the_vault_upgrade_across_restarts_and_a_bank_purchase_deletes_it()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = TestGame.StartInBank(dir))
        {
            // Three upgrades from a fresh folder must store level 3. The -1 default cannot be
            // mistaken for a stored level, so a missing key fails the check.
            for (int i = 0; i < 3; i++) BuildingUpgradeManager.MakeUpgrade(BuildingType.Vault, BuildingUpgradeType.BankCapacity);
            Assert.Equal(3, game.World.Saves.Load(BankCapacityHandler.SaveKey, -1));
            game.StepFrames(1);
        }
        using (var game = TestGame.StartInBank(dir))
        {
            // Nothing is upgraded in this second run, so level 3 can only have come from the save
            // in the shared folder.
            Assert.Equal(3, Handler.CurrentLevel);
            Assert.Equal(4500, CurrencyManager.GetMaxCapacityAmount(CurrencyType.Money));
            BankKit.BuyUntilBought(game, BankType.Bank2);
            Assert.False(game.World.Saves.KeyExists(BankCapacityHandler.SaveKey));
            Assert.Equal(0, Handler.CurrentLevel);
        }
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_remote_table_replaces_the_local_one_and_a_level_beyond_it_is_clamped_and_saved_clamped()
    {
        // Three levels, so the highest valid index is 2. A value of 6 asks for level 5, which is
        // cut to 2, and the save must hold that 2 too; otherwise a later start would read a level
        // the table does not have.
        var dir = FolderWithTable(new[]
        {
            new { bank_type = "bank_1", bank_capacities = new[] { new { money_capacity = 5, gold_capacity = 1 }, new { money_capacity = 50, gold_capacity = 2 }, new { money_capacity = 500, gold_capacity = 3 } } },
        });
        using (var game = TestGame.StartInBank(dir))
        {
            Assert.Equal(5, CurrencyManager.GetMaxCapacityAmount(CurrencyType.Money));
            CurrencyManager.Instance!.ChangeCapacity(6);
            Assert.Equal(2, Handler.CurrentLevel);
            Assert.Equal(500, CurrencyManager.GetMaxCapacityAmount(CurrencyType.Money));
            Assert.Equal(2, game.World.Saves.Load(BankCapacityHandler.SaveKey, -1));
        }
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_bank_missing_from_the_table_uses_the_last_bank_and_an_empty_table_the_fallback()
    {
        // The game starts in the first bank, which this table leaves out. The two entries carry
        // different limits so the result shows which one was taken: 90 and 9 come from the last
        // entry, 70 and 7 would mean the first.
        var dir = FolderWithTable(new[]
        {
            new { bank_type = "bank_2", bank_capacities = new[] { new { money_capacity = 70, gold_capacity = 7 } } },
            new { bank_type = "bank_3", bank_capacities = new[] { new { money_capacity = 90, gold_capacity = 9 } } },
        });
        using (var game = TestGame.StartInBank(dir))
        {
            Assert.Equal(90, CurrencyManager.GetMaxCapacityAmount(CurrencyType.Money));
            Assert.Equal(9, CurrencyManager.GetMaxCapacityAmount(CurrencyType.GoldBar));
        }
        Directory.Delete(dir, recursive: true);

        // With no entry at all there is no last bank to borrow from, so the fixed limits of 10000
        // and 100 apply.
        dir = FolderWithTable(Array.Empty<object>());
        using (var game = TestGame.StartInBank(dir))
        {
            Assert.Equal(10000, CurrencyManager.GetMaxCapacityAmount(CurrencyType.Money));
            Assert.Equal(100, CurrencyManager.GetMaxCapacityAmount(CurrencyType.GoldBar));
        }
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The result is a pile index: amount divided by max, times the pile count, without the
    /// fraction. For 3 of 10 with 20 piles that is 6, and for 1 of 10000 it is 0.002, so 0. A full
    /// vault gives 20, one past the last index, and an empty one gives 0 just like a single coin,
    /// so callers must treat a zero balance separately.
    /// </summary>
    [Theory]
    [InlineData(1, 10000, 20, 0f)]
    [InlineData(500, 10000, 20, 1f)]
    [InlineData(10000, 10000, 20, 20f)]
    [InlineData(3, 10, 20, 6f)]
    [InlineData(0, 10, 20, 0f)]
    public void The_last_pile_shown_follows_the_share_of_the_capacity(int amount, int max, int piles, float last)
    {
        Assert.Equal(last, Vault.LastShownPile(amount, max, piles));
    }

    /// <summary>
    /// A hand-made vault with one default money group, a chosen number of groups waiting for
    /// upgrades, and a gold shelf of five piles.
    /// </summary>
    private sealed class VaultFixture
    {
        public readonly Vault Vault;
        public readonly GameObject MoneyLabel = new("MoneyFull");
        /// <summary>
        /// The first waiting group, held here because the vault takes groups out of its own list as
        /// upgrades reveal them. With no waiting groups it is an empty group rather than null.
        /// </summary>
        public readonly VaultShelfGroup Pending;

        public VaultFixture(int defaultPiles, int pendingGroups, int pilesPerPending)
        {
            var go = new GameObject("Vault");
            // Kept inactive until the shelves and label are assigned, so the vault never becomes
            // active half built.
            go.SetActive(false);
            var groups = new List<VaultShelfGroup>();
            for (int i = 0; i < pendingGroups; i++) groups.Add(Group(go, pilesPerPending));
            Pending = groups.Count > 0 ? groups[0] : new VaultShelfGroup();
            Vault = go.AddComponent(new Vault
            {
                goldShelf = Shelf(go, 5),
                defaultMoneyVaultShelfGroup = [Group(go, defaultPiles)],
                moneyVaultShelfGroupsPerUpgrade = groups,
                moneyMaxText = MoneyLabel,
            });
            go.SetActive(true);
        }

        private static VaultShelfGroup Group(GameObject parent, int piles) => new() { vaultSheves = [Shelf(parent, piles)] };

        /// <summary>
        /// Piles are added in index order, and that order decides which ones show first as the
        /// balance grows. The single opening object lets a test see whether the shelf has been
        /// revealed.
        /// </summary>
        private static VaultShelf Shelf(GameObject parent, int piles)
        {
            var go = new GameObject("Shelf", parent.Transform);
            var shelf = go.AddComponent<VaultShelf>();
            for (int i = 0; i < piles; i++) shelf.currencyModelsByOrder.Add(new GameObject("Pile" + i, go.Transform));
            shelf.openingObjects.Add(new GameObject("Opening", go.Transform));
            return shelf;
        }

        public int ShownMoneyPiles => Vault.MoneyModels.Count(p => p.ActiveSelf);
    }

    [Fact]
    public void Money_piles_follow_the_balance_and_the_full_label_shows_at_capacity()
    {
        // With a limit of 10000 and 20 default piles, each pile stands for 500, which gives the
        // round numbers below.
        var dir = FolderWithTable(new[] { new { bank_type = "bank_1", bank_capacities = new[] { new { money_capacity = 10000, gold_capacity = 100 } } } });
        using var game = TestGame.StartInBank(dir);
        // The starting balance is spent first so that the amounts earned later are also the
        // totals.
        CurrencyManager.SpendCurrency(CurrencyType.Money, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        var f = new VaultFixture(defaultPiles: 20, pendingGroups: 1, pilesPerPending: 4);
        game.StepFrames(1);
        Assert.Equal(0, f.ShownMoneyPiles);
        Assert.All(f.Pending.vaultSheves[0].openingObjects, o => Assert.False(o.ActiveSelf));

        CurrencyManager.EarnCurrency(CurrencyType.Money, 1);
        // One coin gives index 0, and piles up to and including that index are shown, hence one
        // pile. At 500 the index is 1, hence two. At 10000 it is 20, but only 20 piles exist.
        Assert.Equal(1, f.ShownMoneyPiles);
        Assert.True(f.Vault.MoneyModels[0].ActiveSelf);
        CurrencyManager.EarnCurrency(CurrencyType.Money, 499);
        Assert.Equal(2, f.ShownMoneyPiles);
        Assert.False(f.MoneyLabel.ActiveSelf);
        CurrencyManager.EarnCurrency(CurrencyType.Money, 9500);
        Assert.Equal(20, f.ShownMoneyPiles);
        Assert.True(f.MoneyLabel.ActiveSelf);
        CurrencyManager.SpendCurrency(CurrencyType.Money, 10000);
        Assert.Equal(0, f.ShownMoneyPiles);
        Assert.False(f.MoneyLabel.ActiveSelf);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Upgrades_reveal_one_pending_group_each_and_more_upgrades_than_groups_reveal_nothing_further()
    {
        using var game = TestGame.StartInBank();
        var f = new VaultFixture(defaultPiles: 3, pendingGroups: 2, pilesPerPending: 2);
        game.StepFrames(1);
        Assert.Equal(3, f.Vault.MoneyModels.Count);
        // Values 2 to 4 are three upgrades for two waiting groups: 3 default piles plus 2 times 2
        // make 7, and the third upgrade finds no group left. The capacity still rises with it, as
        // value 4 means level 3.
        for (int i = 2; i <= 4; i++) f.Vault.HandleUpgrades(BuildingUpgradeType.BankCapacity, i);
        Assert.Equal(7, f.Vault.MoneyModels.Count);
        Assert.Empty(f.Vault.moneyVaultShelfGroupsPerUpgrade);
        Assert.All(f.Pending.vaultSheves[0].openingObjects, o => Assert.True(o.ActiveSelf));
        Assert.Equal(3, Handler.CurrentLevel);
        Assert.Equal(4500, CurrencyManager.GetMaxCapacityAmount(CurrencyType.Money));
        // An upgrade of another type must leave the level alone, even with a value that would
        // otherwise change it.
        f.Vault.HandleUpgrades(BuildingUpgradeType.BuyWorker, 9);
        Assert.Equal(3, Handler.CurrentLevel);
    }

    [Fact]
    public void Filling_both_currencies_advances_the_quest_once_until_one_drops_below_capacity()
    {
        using var game = TestGame.StartInBank();
        // The bank scene's own vault does the counting.
        Assert.True(BuildingManager.Instance!.GetBuilding<Vault>(BuildingType.Vault) is { } vault && vault.GameObject.ActiveInHierarchy);
        int Fills() => QuestManager.ReceivedReports.Count(r => r.Key.QuestType == QuestType.FillTheVault);
        // Reports are held statically and starting the bank may already have added some, so
        // counting begins from an empty list.
        QuestManager.ClearReports();
        // Gold is filled first and must not report by itself; the single report comes when money
        // reaches its limit as well.
        CurrencyManager.EarnCurrency(CurrencyType.GoldBar, CurrencyManager.GetLeftAmount(CurrencyType.GoldBar));
        CurrencyManager.EarnCurrency(CurrencyType.Money, CurrencyManager.GetLeftAmount(CurrencyType.Money));
        Assert.Equal(1, Fills());
        CurrencyManager.EarnCurrency(CurrencyType.Money, 1);
        CurrencyManager.EarnCurrency(CurrencyType.GoldBar, 1);
        Assert.Equal(1, Fills());
        // Dropping below the limit in one currency is enough to arm the report again, so refilling
        // those 5 counts as a second fill.
        CurrencyManager.SpendCurrency(CurrencyType.Money, 5);
        CurrencyManager.EarnCurrency(CurrencyType.Money, 5);
        Assert.Equal(2, Fills());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_vault_is_shown_once_the_player_is_out_of_it(bool startInVault)
    {
        using var game = TestGame.StartInBank();
        var gun = ((PlayerMoneyTransporterHandler)GlobalObjectManager.Instance!.player!.moneyTransporterHandler!).moneyGun!;
        var vault = BuildingManager.Instance!.GetBuilding<Vault>(BuildingType.Vault)!;
        int shows = 0;
        void Showed() => shows++;
        // The event is static and would keep calling this handler after the test, so the finally
        // block removes it even when an assertion fails.
        BankCapacityController.OnMaxCapacityCamShowed += Showed;
        try
        {
            CurrencyManager.EarnCurrency(CurrencyType.Money, CurrencyManager.GetLeftAmount(CurrencyType.Money));
            if (startInVault)
            {
                // A vault set here marks the player as standing in it and dropping money. The
                // showing must wait as long as it is set and follow once it is cleared.
                gun.currentDroppingVault = vault;
                game.RunFor(15f);
                Assert.Equal(0, shows);
                gun.currentDroppingVault = null;
            }
            Assert.True(game.RunUntil(() => shows == 1, maxFrames: 60 * 15));
            game.StepFrames(1);
            var f = UIManager.Instance!.uiTextFeedBacker!;
            Assert.Contains(f.feedBackParent.GetComponentsInChildrenList<UIText>(), t => t.Text == BankCapacityController.VaultFullText);
        }
        finally
        {
            BankCapacityController.OnMaxCapacityCamShowed -= Showed;
        }
    }

    [Fact]
    public void Money_below_capacity_shows_no_full_vault()
    {
        using var game = TestGame.StartInBank();
        int shows = 0;
        void Showed() => shows++;
        BankCapacityController.OnMaxCapacityCamShowed += Showed;
        try
        {
            CurrencyManager.SpendCurrency(CurrencyType.Money, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
            // As long as the wait allowed for the full vault above, so seeing no showing here
            // means more than having stopped too early.
            game.RunFor(15f);
            Assert.Equal(0, shows);
        }
        finally
        {
            BankCapacityController.OnMaxCapacityCamShowed -= Showed;
        }
    }
}
