/*
 * Feeds ores to the gold crafter of a running bank and checks the bars it makes, the cart they
 * land in and the vault that takes them. StartQuiet starts the game and switches the workers off,
 * Feed sends ores in, and RunFor moves game time on so that ores land and crafts finish. The
 * checks then read the crafter and its cart through MineKit, which needs a started game. Expected
 * times are built from the jump time of an ore and the craft clip's length divided by the speed. A
 * second class follows the cart while the player pushes it.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Mine;
using Drovane.Game.Tests.Support;
using Newtonsoft.Json.Linq;

namespace Drovane.Game.Tests;

/// <summary>The gold crafter in the real first bank, fed as the player and the workers feed it.</summary>
public class GoldCrafterTests
{
    /// <summary>
    /// Workers are switched off right after the start, so the ore in the crafter comes only from
    /// the test. The caller owns the returned kit and must dispose it.
    /// </summary>
    private static MineKit StartQuiet(string dir)
    {
        var kit = MineKit.Start(dir);
        var workers = new List<MineWorker>();
        kit.Game.World.FindAll(workers);
        foreach (var w in workers) w.GameObject.SetActive(false);
        return kit;
    }

    /// <summary>
    /// Prepares a new folder at each call; a test that restarts the same save must use the overload
    /// that takes the folder.
    /// </summary>
    private static MineKit StartQuiet(IReadOnlyDictionary<string, object>? remote = null) => StartQuiet(MineKit.PrepareMineBought(remote));

    /// <summary>
    /// The ores all set off in the same frame and count as inside only once OreJumpSeconds have
    /// passed.
    /// </summary>
    private static void Feed(GoldCrafter crafter, int ores)
    {
        for (int i = 0; i < ores; i++) crafter.AddOre(GoldOre.Get(crafter.Transform));
    }

    /// <summary>
    /// Looked up anew at each use, so it follows the crafter of the game running now.
    /// </summary>
    private static MineCarrier Cart => MineKit.Crafter.PassedCarrier!;

    [Theory]
    // ores per bar, ores fed, speed, cart capacity -> bars in the cart, a bar waiting, ores left
    [InlineData(3, 7, 1f, 10, 2, false, 1)]
    [InlineData(3, 7, 2f, 1, 1, true, 1)]
    [InlineData(5, 12, 1.5f, 10, 2, false, 2)]
    [InlineData(10, 30, 4f, 2, 2, true, 0)]
    [InlineData(4, 3, 1f, 10, 0, false, 3)]
    public void The_crafter_makes_a_bar_for_each_full_measure_of_ore_at_its_speed_while_its_cart_has_room(
        int oresPerBar, int fed, float speed, int capacity, int inCart, bool waiting, int left)
    {
        using var kit = StartQuiet();
        var crafter = MineKit.Crafter;
        // Upgrades are set before any ore is fed, so the whole run uses them. With 3 ores per bar,
        // 7 ores and a cart for one bar, two bars are made: the first fills the cart, the second
        // waits in the machine, and 7 - 6 = 1 ore is left.
        crafter.HandleUpgrades(BuildingUpgradeType.NeedingMaterialCount, oresPerBar);
        crafter.HandleUpgrades(BuildingUpgradeType.MachineSpeedMultiplier, speed);
        crafter.HandleUpgrades(BuildingUpgradeType.GoldCrafterCapacity, capacity);
        Feed(crafter, fed);
        int bars = inCart + (waiting ? 1 : 0);
        float perBar = Mine.MineRoomBuilder.CraftClipSeconds / speed;
        // All ores land after a second; each bar then takes the clip's length at the machine's speed.
        kit.Game.RunFor(GoldCrafter.OreJumpSeconds + bars * perBar - Math.Min(0.3f, perBar / 2f));
        // The run so far stopped short of the last bar's end by 0.3 seconds or half a bar's time,
        // whichever is less, so at least one bar must still be missing. Where no bar is due there
        // is nothing to compare.
        if (bars > 0) Assert.True(Cart.bars.BarCount + (crafter.HasWaitingBar ? 1 : 0) < bars, "crafted faster than the machine's speed allows");
        // Passes the end of the last bar with time to spare. Too little ore is left for another,
        // so the machine must now stand still.
        kit.Game.RunFor(perBar + 0.5f);
        Assert.Equal(inCart, Cart.bars.BarCount);
        Assert.Equal(waiting, crafter.HasWaitingBar);
        Assert.Equal(left, crafter.CurrentOreInside);
        Assert.False(crafter.IsCraftingNow);
    }

    [Fact]
    public void One_craft_makes_one_bar_although_the_animation_reports_its_end_twice()
    {
        using var kit = StartQuiet();
        var crafter = MineKit.Crafter;
        int need = crafter.RequiredOreToCraftBar;
        // Enough for two bars: the second craft starts in the frame the first one ends.
        Feed(crafter, 2 * need);
        float perBar = Mine.MineRoomBuilder.CraftClipSeconds / crafter.CurrentSpeedMultiplier;
        // Ends 0.3 seconds into the second craft. If the repeated end report counted, a second bar
        // would already lie in the cart.
        kit.Game.RunFor(GoldCrafter.OreJumpSeconds + perBar + 0.3f);
        Assert.Equal(1, Cart.bars.BarCount);
        // Ore leaves the count when a craft ends, not when it starts: the second craft is running,
        // yet its full measure still reads as inside.
        Assert.Equal(need, crafter.CurrentOreInside);
        Assert.True(crafter.IsCraftingNow);
        kit.Game.RunFor(perBar);
        Assert.Equal(2, Cart.bars.BarCount);
        Assert.Equal(0, crafter.CurrentOreInside);
    }

    [Fact]
    public void A_crafter_without_ladders_still_asks_ores_for_a_bar_and_runs_at_a_speed()
    {
        var dir = MineKit.PrepareMineBought(new Dictionary<string, object>
        {
            [BankKeys.BuildingUpgrades(BankType.Bank1, BuildingType.GoldCrafter)] = new JArray(),
        });
        using var kit = StartQuiet(dir);
        var crafter = MineKit.Crafter;
        Assert.Equal(GoldCrafter.DefaultOresPerBar, crafter.RequiredOreToCraftBar);
        Assert.Equal(GoldCrafter.DefaultSpeedMultiplier, crafter.CurrentSpeedMultiplier);
        Assert.Equal(GoldCrafter.DefaultCartCapacity, Cart.bars.GetCapacity());
        // No ore, no bar.
        kit.Game.RunFor(5f);
        Assert.Equal(0, Cart.bars.BarCount);
        // Exactly one default measure, so one bar comes out and the machine stops.
        Feed(crafter, GoldCrafter.DefaultOresPerBar);
        kit.Game.RunFor(GoldCrafter.OreJumpSeconds + Mine.MineRoomBuilder.CraftClipSeconds + 0.5f);
        Assert.Equal(1, Cart.bars.BarCount);
        Assert.False(crafter.IsCraftingNow);
    }

    [Fact]
    public void A_speed_of_zero_leaves_the_machine_at_its_default_speed_with_a_readable_countdown()
    {
        using var kit = StartQuiet();
        var crafter = MineKit.Crafter;
        // Dividing the clip's length by a speed of 0 would give an endless countdown, so the
        // crafter must not take this value over.
        crafter.HandleUpgrades(BuildingUpgradeType.MachineSpeedMultiplier, 0f);
        Feed(crafter, crafter.RequiredOreToCraftBar);
        kit.Game.RunFor(GoldCrafter.OreJumpSeconds + 0.2f);
        Assert.True(crafter.IsCraftingNow);
        // IsFinite rules out both infinity and NaN, which the panel could not show as a time.
        Assert.True(float.IsFinite(crafter.goldCrafterUIHandler!.Remaining) && crafter.goldCrafterUIHandler.Remaining > 0f);
        kit.Game.RunFor(Mine.MineRoomBuilder.CraftClipSeconds / GoldCrafter.DefaultSpeedMultiplier + 0.3f);
        Assert.Equal(1, Cart.bars.BarCount);
    }

    [Fact]
    public void A_speed_upgrade_during_a_craft_hastens_its_countdown_and_fill_at_once()
    {
        using var kit = StartQuiet();
        var crafter = MineKit.Crafter;
        crafter.HandleUpgrades(BuildingUpgradeType.MachineSpeedMultiplier, 1f);
        Feed(crafter, crafter.RequiredOreToCraftBar);
        // Half a second into the craft. The two measured spans use up about 1.5 more seconds of
        // the clip, so the clip must last beyond 2 seconds for the countdown not to run out.
        kit.Game.RunFor(GoldCrafter.OreJumpSeconds + 0.5f);
        var panel = crafter.goldCrafterUIHandler!;
        float before = panel.Remaining;
        kit.Game.RunFor(0.5f);
        float slow = before - panel.Remaining;
        crafter.HandleUpgrades(BuildingUpgradeType.MachineSpeedMultiplier, 2f);
        // Read again after the upgrade, so only the pace is compared and not any jump in the
        // value. Remaining falls by clip time, not clock time: at double speed the same half
        // second takes off twice as much.
        before = panel.Remaining;
        kit.Game.RunFor(0.5f);
        float fast = before - panel.Remaining;
        Assert.Equal(2f * slow, fast, 1);
    }

    [Theory]
    // wallet bars (vault holds 10), bars already in the cart -> bars the reward adds
    [InlineData(0, 0, 10)]
    [InlineData(6, 0, 4)]
    [InlineData(3, 5, 2)]
    [InlineData(10, 0, 0)]
    public void Rewarded_bars_fill_the_cart_only_as_far_as_the_cart_and_the_vault_have_room(int wallet, int inCart, int added)
    {
        using var kit = StartQuiet();
        var crafter = MineKit.Crafter;
        // The table rests on these two limits. Bars already in the cart use up room in the vault
        // too: with 3 in the wallet and 5 in the cart, the vault has room for 10 - 3 - 5 = 2, less
        // than the cart's own 5.
        Assert.Equal(10, CurrencyManager.GetMaxCapacityAmount(CurrencyType.GoldBar));
        Assert.Equal(10, Cart.bars.GetCapacity());
        CurrencyManager.EarnCurrency(CurrencyType.GoldBar, wallet);
        for (int i = 0; i < inCart; i++) Cart.bars.TryAddItem(GoldBars.Get(crafter.goldBarSpawnPos));
        kit.Game.RunFor(0.5f);
        var button = crafter.crafterRewardedButtonHandler!;
        // The offer is larger than either limit, so what stops the reward is room and not the size
        // of the offer.
        Assert.True(button.GetGoldAmount() > 10);
        button.OnButtonClicked();
        kit.Game.RunFor(1f);
        Assert.Equal(inCart + added, Cart.bars.BarCount);

        // Handed in, the cart's bars all fit the vault.
        MineKit.Mine.mineCarrierRemover!.carrierTransportingHandler.AddCarrier(crafter.crafterCarrierHandler.RemoveCarrier()!);
        kit.Game.RunFor(Bank.MineCarrierRemover.RideSeconds + 0.5f);
        Assert.True(CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldBar) <= 10);
    }

    [Theory]
    [InlineData(1, 25)]
    [InlineData(2, 50)]
    [InlineData(7, 50)]
    public void The_rewarded_button_offers_bars_by_the_players_level(int level, int bars)
    {
        using var kit = StartQuiet();
        var button = MineKit.Crafter.crafterRewardedButtonHandler!;
        while (XpManager.CurrentLevel < level) XpManager.EarnXp(Math.Max(1, XpManager.MaxXp - XpManager.CurrentXp));
        // The level was reached by earning the missing XP, at least 1 a round so that the loop
        // moves on. Levels past the last step keep its amount, as 7 does with the 50 of level 2.
        Assert.Equal(bars, button.GetGoldAmount());
        button.SetFree(true);
        Assert.DoesNotContain("Rewarded", button.Label);
        button.SetFree(false);
        Assert.Contains("<sprite name=Rewarded>", button.Label);
    }

    [Fact]
    public void Ores_inside_the_crafter_and_on_their_way_in_are_there_after_a_restart()
    {
        var dir = MineKit.PrepareMineBought();
        using (var kit = StartQuiet(dir))
        {
            var crafter = MineKit.Crafter;
            Feed(crafter, 4);
            kit.Game.RunFor(GoldCrafter.OreJumpSeconds + 0.2f);
            // Three more still in the air when the game closes.
            Feed(crafter, 3);
            // One frame is too short for the new ores to land, so the game closes with 4 inside
            // and 3 in the air.
            kit.Game.StepFrames(1);
            Assert.Equal(4, crafter.CurrentOreInside);
        }
        using (var again = StartQuiet(dir))
        {
            // Ores in flight are saved as if they had arrived: 4 + 3 = 7, read before any time
            // runs in the new game.
            Assert.Equal(7, MineKit.Crafter.CurrentOreInside);
        }
    }

    [Fact]
    public void With_the_vault_full_a_handed_in_cart_waits_behind_the_gate_and_goes_when_bars_are_spent()
    {
        using var kit = StartQuiet();
        var crafter = MineKit.Crafter;
        var remover = MineKit.Mine.mineCarrierRemover!;
        // Fills the vault to its limit of 10, so the one bar in the cart has nowhere to go.
        CurrencyManager.EarnCurrency(CurrencyType.GoldBar, 10);
        Cart.bars.TryAddItem(GoldBars.Get(crafter.goldBarSpawnPos));
        kit.Game.RunFor(0.5f);
        remover.carrierTransportingHandler.AddCarrier(crafter.crafterCarrierHandler.RemoveCarrier()!);
        kit.Game.RunFor(Bank.MineCarrierRemover.RideSeconds + 1f);
        Assert.Equal(10, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldBar));
        Assert.True(remover.carrierTransporterFullHandler!.IsChecking);
        Assert.False(crafter.crafterCarrierHandler.HasCarrier);

        CurrencyManager.SpendCurrency(CurrencyType.GoldBar, 3);
        // The waiting gate needs only a couple of frames to notice the new room.
        kit.Game.StepFrames(2);
        Assert.False(remover.carrierTransporterFullHandler.IsChecking);
        kit.Game.RunFor(Bank.MineCarrierRemover.RideSeconds + 0.2f);
        // 10 - 3 spent + 1 from the cart = 8, after which the crafter has a cart again.
        Assert.Equal(8, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldBar));
        Assert.True(crafter.crafterCarrierHandler.HasCarrier);
    }
}

public class MineCartTests
{
    [Theory]
    [InlineData("pickaxe")]
    [InlineData("room")]
    public void A_mine_cart_the_player_pushes_goes_back_to_the_crafter_when_the_pickaxe_comes_out_or_the_room_changes(string how)
    {
        using var kit = MineKit.Start(MineKit.PrepareMineBought());
        var crafter = MineKit.Crafter;
        var player = Bank.PlayerCarrierHandler.OfPlayer()!;
        // RemoveCarrier takes the cart from the crafter and hands it to the player, so one holder
        // has it at a time.
        player.AddCarrier(crafter.crafterCarrierHandler.RemoveCarrier()!);
        Assert.False(crafter.crafterCarrierHandler.HasCarrier);
        if (how == "pickaxe") MineKit.Player.PlayerAnimatorController!.pickAxe!.SetPickAxe(true);
        else
        {
            GameManager.ChangeRoomType(RoomType.Mine);
            GameManager.ChangeRoomType(RoomType.Bank);
        }
        Assert.False(player.HasCarrier);
        // The very same cart must come back, not a new one with the old one left behind.
        Assert.Same(crafter.PassedCarrier, crafter.crafterCarrierHandler.currentCarrier);
    }
}
