/*
 * Plays the mine as a player would, from a save where the crafter is already bought, and follows
 * gold from rock to wallet. The single test runs in strict order: mined ore fills the bag,
 * standing at the crafter turns it into bars in the cart, and pushing the cart to the transport
 * point pays the bars out. Progress is read from the static currency totals, and each stage needs
 * what the one before left behind. The data folder is deleted at the end even when an assertion
 * fails.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Mine;
using Drovane.Game.Tests.Support;
using Xunit.Abstractions;

namespace Drovane.Game.Tests;

public class MinePlayTests(ITestOutputHelper output)
{
    [Fact]
    public void From_a_save_with_the_crafter_bought_the_stick_mines_crafts_and_brings_gold_bars_to_the_wallet()
    {
        var dir = MineKit.PrepareMineBought();
        try
        {
            using var kit = MineKit.Start(dir);
            var crafter = MineKit.Crafter;
            Assert.True(crafter.IsUnlocked);
            Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldBar));

            // Break rocks until the bag holds a bar's worth of ore.
            int need = crafter.RequiredOreToCraftBar;
            // Forty rounds is only a ceiling that stops an endless run; the assertion after the
            // loop decides whether enough ore was mined.
            for (int round = 0; round < 40 && CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldOre) < need; round++)
            {
                // With no rock ready, the round number picks one in turn. The wait below then ends
                // at once, and the extra second lets game time pass before the next look.
                var node = MineKit.Mine.nodes.FirstOrDefault(n => n.CanTakeHit) ?? MineKit.Mine.nodes[round % MineKit.Mine.nodes.Count];
                Assert.True(kit.WalkTo(MineKit.MiningSpot(node)), $"the player did not reach {node.Name}");
                kit.Game.RunUntil(() => !node.CanTakeHit || CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldOre) >= need, maxFrames: 60 * 8);
                kit.Game.RunFor(1f);
                output.WriteLine($"round {round}: {node.Name} stage {node.MeshIndex}, bag {CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldOre)}");
            }
            Assert.True(CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldOre) >= need, "the bag never filled");

            // Sit at the crafter until the bag is empty and a bar stands in the cart.
            var cart = crafter.crafterCarrierHandler.passedCarrier!;
            Assert.True(kit.WalkTo(crafter.snapZone!.Transform.Position));
            Assert.True(kit.Game.RunUntil(() => cart.bars.BarCount >= 1, maxFrames: 60 * 20),
                $"no bar: {crafter.CurrentOreInside} ores inside, bag {CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldOre)}");

            // Take the cart and push it to the transport point.
            Assert.True(kit.WalkTo(crafter.crafterCarrierHandler.zone!.Transform.Position));
            Assert.True(kit.Game.RunUntil(() => PlayerCarrierHandler.OfPlayer()!.currentCarrier == cart, maxFrames: 120), "the player did not take the cart");
            // The count is taken before the push, because the transport point empties the cart.
            // The wallet began at zero bars, so reaching this number means the full load was paid.
            int bars = cart.bars.BarCount;
            Assert.True(kit.WalkTo(MineKit.Mine.mineCarrierRemover!.carrierTransportingHandler.Transform.Position));
            Assert.True(kit.Game.RunUntil(() => CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldBar) >= bars, maxFrames: 60 * 5),
                "the cart's bars did not reach the wallet");
            Assert.True(kit.Game.RunUntil(() => crafter.crafterCarrierHandler.currentCarrier == cart, maxFrames: 30), "the cart did not come back to the crafter");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
