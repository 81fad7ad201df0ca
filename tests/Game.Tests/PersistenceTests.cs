/*
 * Checks that progress reaches disk and comes back in a later run. The restart tests play one game
 * in a data folder, dispose it to quit, then start a second game on the same folder and read the
 * values through the same static managers. The first game has to be disposed before the second
 * starts, which the using blocks ensure. The last test puts a damaged file in the folder before
 * the only start.
 */
using Drovane.Game.Bank;
using Drovane.Game.Foundation;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class PersistenceTests
{
    [Fact]
    public void Quitting_inside_a_deferred_save_window_still_writes_the_change()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = TestGame.StartInBank(dir))
        {
            CurrencyManager.EarnCurrency(CurrencyType.Money, 321);
            // With saveImmediately off, the write is left to the deferred window, so at this point
            // the change need not be on disk yet.
            SaveManager.SaveDropZone(BuildingType.Atm1, CurrencyType.Money, new DropZoneProgression(false, 9), saveImmediately: false);
            game.RunFor(0.5f); // well inside the 3 s window
        }
        // The first game ended with its window still open, so these values are only here if
        // quitting wrote the pending changes.
        using (var game = TestGame.StartInBank(dir))
        {
            Assert.Equal(321, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
            Assert.Equal(9, SaveManager.LoadDropZoneProgression(BuildingType.Atm1, CurrencyType.Money).currentCount);
        }
    }

    [Fact]
    public void Wallet_level_upgrades_and_drop_zone_progress_survive_a_restart()
    {
        var dir = TestGame.NewDataFolder();
        GlobalUpgradeType globalType;
        float globalValue;
        using (var game = TestGame.StartInBank(dir))
        {
            // Two upgrades from a fresh building, read back as level 2 after the restart.
            BuildingUpgradeManager.MakeUpgrade(BuildingType.Checkout1, BuildingUpgradeType.Income);
            BuildingUpgradeManager.MakeUpgrade(BuildingType.Checkout1, BuildingUpgradeType.Income);
            // Read before the upgrade, because making it may move the current type on to another
            // one; the value is later compared for this same type.
            globalType = GlobalUpgradesManager.GetCurrentGlobalUpgradeType();
            GlobalUpgradesManager.MakeUpgrade();
            globalValue = GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(globalType);
            CurrencyManager.EarnCurrency(CurrencyType.Money, 1234);
            CurrencyManager.EarnCurrency(CurrencyType.Ticket, 5);
            // A fresh wallet holds 9999 of this currency, so spending 9 leaves the 9990 checked
            // below.
            CurrencyManager.SpendCurrency(CurrencyType.Rewarded, 9);
            // Fills the first level and carries 3 over, which gives level 2 with 3 xp.
            XpManager.EarnXp(XpManager.MaxXp + 3);
            SaveManager.SaveDropZone(BuildingType.Checkout1, CurrencyType.Money, new DropZoneProgression(true, 40), saveImmediately: false);
            // Longer than the 3 s save window, so here the deferred write comes due while the game
            // is still running.
            game.RunFor(4f);
        }
        using (var game = TestGame.StartInBank(dir))
        {
            Assert.Equal(1234, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
            Assert.Equal(5, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket));
            Assert.Equal(9990, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Rewarded));
            Assert.Equal((2, 3), (XpManager.CurrentLevel, XpManager.CurrentXp));
            var p = SaveManager.LoadDropZoneProgression(BuildingType.Checkout1, CurrencyType.Money);
            Assert.Equal((true, 40), (p.isRequirementCompleted, p.currentCount));
            Assert.Equal(2, BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(BuildingType.Checkout1, BuildingUpgradeType.Income));
            Assert.Equal(1, GlobalUpgradesManager.CurrentAllUpgradeLevels);
            Assert.Equal(globalValue, GlobalUpgradesManager.GetCurrentValueOfAnUpgrade(globalType));
        }
    }

    [Fact]
    public void A_corrupt_wallet_file_starts_a_fresh_wallet_and_is_kept_aside()
    {
        var dir = TestGame.NewDataFolder();
        Directory.CreateDirectory(Path.Combine(dir, "saves"));
        // The JSON breaks off after a number, so it cannot be parsed. It has to be in place before
        // the game starts and loads its wallet.
        File.WriteAllText(Path.Combine(dir, "saves", "currencies.json"), "{\"currencies\": {\"money\": 12");
        using var game = TestGame.StartInBank(dir);
        Assert.Equal(9999, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Rewarded));
        // The 12 in the broken file must not be salvaged: money starts at zero.
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        // Exactly one copy is set aside, with a suffix after the original name.
        Assert.Single(Directory.GetFiles(Path.Combine(dir, "saves"), "currencies.json.corrupt-*"));
    }
}
