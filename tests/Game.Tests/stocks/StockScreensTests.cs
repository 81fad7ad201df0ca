/*
 * Runs the stock market's screens in a started game and compares what a player would read there
 * with expected texts, colours and states. Tests that need a game get it from StockKit.Start with
 * a data folder, a level and an amount of money, then open the panel and read its UI parts
 * directly. The managers, the panel and the money are reached through statics, so a game is
 * disposed by its using block before another one starts. Game time moves when a test runs frames;
 * the investment's end is reached by advancing the clock that Start returns.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class StockScreensTests
{
    /// <summary>
    /// Red and Yellow colour the first outcome by the risk and the second one green. The last case
    /// has equal outcomes at Green risk and expects one amount without "or"; it also pins the short
    /// form, 12500 as $12.5K.
    /// </summary>
    [Theory]
    [InlineData(StockRiskType.Red, 50, 300, "<color=red>$50</color> or <color=green>$300</color>")]
    [InlineData(StockRiskType.Yellow, 100, 150, "<color=yellow>$100</color> or <color=green>$150</color>")]
    [InlineData(StockRiskType.Green, 12500, 12500, "<color=green>$12.5K</color>")]
    public void A_rows_return_text_shows_the_outcomes_in_the_risks_colours(StockRiskType risk, int x, int y, string expected) =>
        Assert.Equal(expected, StockUIPart.ReturnText(risk, new IntPair(x, y)));

    /// <summary>
    /// The percentage is the difference over what was put in: 150 - 200 = -50, and -50 / 200 =
    /// -25%. With nothing invested there is no base to divide by, and the strip must still read +0%
    /// and count as a gain.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "$0", "+$0", "+0%", false)]
    [InlineData(200, 150, "$150", "-$50", "-25%", true)]
    [InlineData(100, 130, "$130", "+$30", "+30%", false)]
    public void The_wallet_strip_shows_the_balance_and_the_gain_or_loss_against_what_was_put_in(int invested, int balance, string shown, string earned, string percent, bool loss)
    {
        var (game, _) = StockKit.Start(TestGame.NewDataFolder(), 5, 1000);
        using (game)
        {
            var w = StockKit.Manager.GetWallet();
            w.investmentAmount = invested;
            w.balanceAmount = balance;
            StockKit.OpenPanel(game);
            var strip = StockKit.Panel.stockWalletUIPart!;
            // The amounts were written straight onto the wallet object, so the test asks for the
            // redraw itself and doesn't depend on an event being raised.
            strip.OnWalletUpdated();
            Assert.Equal((shown, earned, percent), (strip.balanceText.Text, strip.earnedValue.Text, strip.earnedValuePercentage.Text));
            var color = loss ? StockWalletUIPart.LossColor : StockWalletUIPart.GainColor;
            Assert.All(new[] { strip.earnedValue.Color, strip.earnedValuePercentage.Color, strip.earnedArrow.Color, strip.percentageArrow.Color }, c => Assert.Equal(color, c));
            // A loss turns the arrow upside down, half a turn about Z, and a gain leaves it
            // upright; the comparison is to two decimals.
            Assert.Equal(loss ? 180f : 0f, strip.earnedArrow.Transform.LocalEulerAngles.Z, 2);
        }
    }

    [Fact]
    public void An_unaffordable_offer_shows_its_price_in_red_on_a_grey_disabled_button_until_the_money_comes()
    {
        // The offer costs 1500 and the player starts with 1000, so it is 500 short.
        var (game, _) = StockKit.Start(TestGame.NewDataFolder(), 5, 1000, StockKit.OneStockRemote(StockType.TipTop, "green", 1500, 10, (0, 1600)));
        using (game)
        {
            StockKit.OpenPanel(game);
            var button = StockKit.Row(StockType.TipTop).stockButton;
            Assert.Equal("<color=red>$1500</color>", button.costText.Text);
            Assert.Equal(StockButton.GreySprite.Color, button.bg.Color);
            Assert.False(button.IsClickable);

            // 1000 + 500 meets the price exactly, so having just enough counts as affordable. The
            // panel stays open and isn't refreshed by the test: the button has to follow the
            // change of money by itself.
            CurrencyManager.EarnCurrency(CurrencyType.Money, 500);
            Assert.Equal("$1500", button.costText.Text);
            Assert.Equal(StockButton.OrangeSprite.Color, button.bg.Color);
            Assert.True(button.IsClickable);
        }
    }

    [Fact]
    public void A_row_below_its_level_shows_only_the_lock_and_draws_no_offer_nor_sends_its_first_sight()
    {
        var (game, _) = StockKit.Start(TestGame.NewDataFolder(), 5, 1000);
        using (game)
        {
            StockKit.OpenPanel(game);
            // The shipped first bank opens its fourth stock at level 6.
            var row = StockKit.Row(StockType.Merciles);
            // The player is at level 5, one short of this row.
            Assert.True(row.unAvailableGo.ActiveSelf);
            Assert.Equal("6", row.reachLevelText.Text);
            // isInit still false means that no offer was drawn for the locked row. The missing
            // key, named after the stock, means that its first sight was not recorded either.
            Assert.False(StockKit.Manager.LoadStockSaveData(StockType.Merciles).isInit);
            Assert.False(game.World.Prefs.HasKey(nameof(StockType.Merciles)));
            // An open row is the control: the same opening of the panel does write its key, so the
            // missing key above is due to the lock.
            var open = StockKit.Row(StockType.TipTop);
            Assert.False(open.unAvailableGo.ActiveSelf);
            Assert.Equal(1, game.World.Prefs.GetInt(nameof(StockType.TipTop)));
        }
    }

    [Fact]
    public void A_player_invests_watches_the_countdown_and_on_opening_after_the_end_collects_with_the_hud_dot_lit_meanwhile()
    {
        // The offer costs 100, lasts 2 minutes and pays 130, so the money goes 1000, then 900,
        // then 1030.
        var (game, clock) = StockKit.Start(TestGame.NewDataFolder(), 5, 1000, StockKit.OneStockRemote(StockType.TipTop, "green", 100, 2, (0, 130)));
        using (game)
        {
            var hud = UIManager.Instance!.bottomScreenButtonsHandler!.GetScreenButton<StockScreenButton>(BottomScreenButtonType.Stocks)!;
            StockKit.OpenPanel(game);
            var row = StockKit.Row(StockType.TipTop);
            Assert.Equal("2 min", row.durationText.Text);
            StockKit.Click(game, row.stockButton);
            Assert.Equal(900, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
            Assert.True(row.countDownFillCounterParent.ActiveSelf);
            Assert.True(row.stockButton.rewardedContainer.ActiveSelf);
            // Two minutes are 120 seconds and about 2 have run, so some 118 remain; the range
            // leaves room for the frames that the click takes.
            game.RunFor(2f);
            Assert.InRange(row.countDown.Remaining, 116f, 119f);

            // With the panel closed, the end of the investment has to be noticed by the HUD
            // button's own check.
            StockKit.Click(game, StockKit.Panel.closeButton!);
            game.RunFor(0.5f);
            // Three minutes outlast the two-minute term. The frames run after the jump are a
            // little longer than CheckSeconds, so a periodic check falls among them.
            clock.Advance(TimeSpan.FromMinutes(3));
            game.RunFor(StockScreenButton.CheckSeconds + 0.5f);
            Assert.True(hud.redDotHandler.IsOpened);

            StockKit.OpenPanel(game);
            Assert.Equal("Done!", row.durationText.Text);
            Assert.Equal("COLLECT", row.stockButton.headerText.Text);
            Assert.Equal("$130", row.stockButton.costText.Text);
            Assert.Equal(StockButton.GreenSprite.Color, row.stockButton.bg.Color);
            StockKit.Click(game, row.stockButton);
            Assert.Equal(1030, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
            // The next offer is drawn at once.
            Assert.Equal(StockState.WaitingToInvest, row.GetStockSaveData()!.currentState);
            Assert.True(row.GetStockSaveData()!.isInit);

            // The dot must go out after collecting, or it would keep calling the player to a
            // market with nothing to collect.
            StockKit.Click(game, StockKit.Panel.closeButton!);
            game.RunFor(0.5f);
            Assert.False(hud.redDotHandler.IsOpened);
        }
    }

    [Fact]
    public void Below_the_markets_level_the_hud_button_says_so_and_the_level_up_that_reaches_it_unlocks_it_for_good()
    {
        var dir = TestGame.NewDataFolder();
        // Level 2 is one below the market's level, so a single UpgradeLevel reaches it.
        var (game, _) = StockKit.Start(dir, 2, 1000);
        using (game)
        {
            var hud = UIManager.Instance!.bottomScreenButtonsHandler!.GetScreenButton<StockScreenButton>(BottomScreenButtonType.Stocks)!;
            Assert.False(hud.isUnLocked);
            Assert.False(StockTutorialHandler.IsStockTutorialDone);
            XpManager.UpgradeLevel();
            game.RunFor(0.5f);
            Assert.True(StockTutorialHandler.IsStockTutorialDone);
            // Either state will do here: the level-up panel is set to spotlight the button, or the
            // button is unlocked already.
            Assert.True(UIManager.Instance.levelUpPanel!.spotlightStockButton || hud.isUnLocked);
            // The second game reads the same folder, so the unlock has to be on disk before this
            // one is disposed.
            game.World.FlushStores();
        }
        var (again, _) = StockKit.Start(dir, 3, 1000, firstRun: false);
        using (again)
        {
            Assert.True(StockTutorialHandler.IsStockTutorialDone);
        }
    }

    [Fact]
    public void The_level_up_that_opens_the_market_spotlights_its_button_and_a_press_on_it_opens_the_panel()
    {
        // The merge game opens at the same level: its own unlock show would come first and hold the spotlight.
        var mergeOff = new Dictionary<string, object> { [Drovane.Game.Merge.GlobalDigiManager.RemoteKey] = new { is_system_active = false, level_to_reach = 3, quest_index_to_reach = 1 } };
        var (game, _) = StockKit.Start(TestGame.NewDataFolder(), 2, 1000, mergeOff);
        using (game)
        {
            var ui = UIManager.Instance!;
            XpManager.UpgradeLevel();
            // The order matters: the card must open, then accept taps, and closing it is what lets
            // the spotlight come. The frame limits make a show that stalls fail the test and not
            // hang it.
            Assert.True(game.RunUntil(() => ui.levelUpPanel!.IsOpened, maxFrames: 300));
            Assert.True(game.RunUntil(() => ui.levelUpPanel!.IsTapUnlocked, maxFrames: 600));
            ui.levelUpPanel!.Close();
            Assert.True(game.RunUntil(() => ui.uiObjectSpotLighter!.IsOpened, maxFrames: 600));
            game.StepFrames(2);
            var hudB = ui.bottomScreenButtonsHandler!.GetScreenButton(BottomScreenButtonType.Stocks)!;
            // Where the button stands: the copy is drawn over it.
            StockKit.Click(game, hudB);
            game.RunFor(0.5f);
            // One press has to do both: dismiss the spotlight and act as a normal press on the HUD
            // button.
            Assert.False(ui.uiObjectSpotLighter!.IsOpened);
            Assert.True(StockKit.Panel.IsOpened);
        }
    }
}
