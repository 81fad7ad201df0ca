/*
 * Tests the global upgrades panel at two levels. The first theories call static helpers with plain
 * numbers: the gain text, the fill amount and the place of the level line. The remaining tests
 * start a game, open the panel through its bottom button, and check step states, the purchase from
 * the card and the scroll positions. The panel lists its parts from the highest step down, so the
 * first step to buy is the last part.
 */
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class GlobalUpgradesPanelTests
{
    /// <summary>
    /// Capacity shows its gain relative to the old value, (15 - 10) / 10 = 50%, and work duration
    /// its relative drop, (2 - 1.8) / 2 = 10%. Income and the types that are percentages already
    /// show the plain difference. Fractions are cut off, not rounded: 7.5 shows as 7 and 1.5 as 1.
    /// </summary>
    [Theory]
    [InlineData(GlobalUpgradeType.PlayerMoneyCapacity, 10f, 15f, "+50%")]
    [InlineData(GlobalUpgradeType.MineHitIncome, 1f, 2f, "+1")]
    [InlineData(GlobalUpgradeType.PlayerWorkDuration, 2f, 1.8f, "+10%")]
    [InlineData(GlobalUpgradeType.GlobalMoneyIncomePercentage, 0f, 10f, "+10%")]
    [InlineData(GlobalUpgradeType.WorkerWorkDurationPercentage, 5f, 12.5f, "+7%")]
    // A ratio over nothing: the plain gain, not a percentage of zero.
    [InlineData(GlobalUpgradeType.PlayerMoneyCapacity, 0f, 30f, "+30")]
    [InlineData(GlobalUpgradeType.PlayerWorkDuration, 0f, 1.5f, "+1")]
    public void A_step_shows_its_gain_as_a_whole_number(GlobalUpgradeType type, float previous, float value, string shown) =>
        Assert.Equal(shown, GlobalUpgradeUIPart.IncreaseText(previous, value, type));

    [Theory]
    [InlineData(0, 1, 0f)]
    [InlineData(1, 1, 1f)]
    [InlineData(0, 4, 0f)]
    [InlineData(3, 4, 1f)]
    [InlineData(4, 4, 1f)]
    public void The_fill_reaches_a_steps_centre_per_step_bought_also_on_a_track_of_one(int bought, int steps, float amount)
    {
        // Steps 64 high, 10 apart: the fill runs from the lowest centre to the highest.
        float height = steps * 64f + (steps - 1) * 10f - 64f;
        // Four steps give a height of 4 x 64 + 3 x 10 - 64 = 222, but a single step gives 0, so at
        // least one step's height is passed.
        Assert.Equal(amount, GlobalUpgradeFillHandler.FillAmount(bought, steps, MathF.Max(height, 64f), 64f), 3);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 4)]
    [InlineData(3, 4)]
    public void The_level_line_has_a_place_on_any_track_shorter_than_the_level(int level, int steps)
    {
        // The track height is 74 per step less the last gap, 286 for four steps. A level up to the
        // step count gets a finite place; one beyond it gets null, meaning no line.
        var y = GlobalUpgradeSeparatorHandler.Position(level, steps, steps * 74f - 10f, 64f, 5f);
        Assert.True(y is { } at && float.IsFinite(at) && at <= 5f && at >= -(steps * 74f), $"{y}");
        Assert.Null(GlobalUpgradeSeparatorHandler.Position(steps + 1, steps, steps * 74f - 10f, 64f, 5f));
    }

    private static GlobalUpgradesPanel Panel => UIManager.Instance!.globalUpgradesPanel!;
    private static BottomScreenButton Button => UIManager.Instance!.bottomScreenButtonsHandler!.GetScreenButton(BottomScreenButtonType.GlobalUpgrade)!;
    private static bool RedDot => ((IndicatableButton)Button).redDotHandler.IsOpened;

    [Fact]
    public void At_level_one_the_first_step_waits_for_level_two_and_once_reached_and_paid_it_is_bought_from_the_card()
    {
        using var game = TestGame.StartInBank();
        var track = GlobalUpgradesManager.Instance!.globalUpgradesSettings.globalUpgradesPerLevel;
        int n = track.Count;
        var price = track[0].costValue.cost;
        CurrencyManager.EarnCurrency(price);
        game.StepFrames(1);
        // The exact price is in the wallet, so the dot stays off only because the level is
        // missing.
        Assert.False(RedDot);

        Screens.Click(game, Button);
        Assert.True(game.RunUntil(() => Panel.IsOpened, maxFrames: 30));
        var card = Panel.currentGlobalUpgradeUIPart;
        Assert.Equal(n, Panel.Parts.Count);
        Assert.Equal(0, Panel.Parts[^1].index);
        Assert.Equal(GlobalUpgradeUIPartState.LevelRequired, Panel.Parts[^1].State);
        // While the level is missing, the card shows the level text in place of the cost button.
        Assert.True(card.higherLevelReqText.ActiveSelf);
        Assert.False(card.costButton.GameObject.ActiveSelf);
        Assert.Equal("2", card.levelText.Text);

        XpManager.EarnXp(XpManager.MaxXp);
        game.StepFrames(1);
        // The level-up panel opens over the screen; its rewards are taken first.
        Screens.OpenLevelUpAndWaitForTap(game);
        Screens.TapLevelUp(game);
        game.RunFor(4f);
        Assert.Equal(GlobalUpgradeUIPartState.CanBeBought, Panel.Parts[^1].State);
        Assert.Equal(GlobalUpgradeUIPartState.LevelRequired, Panel.Parts[^2].State);
        Assert.True(card.costButton.GameObject.ActiveSelf);
        Assert.True(RedDot);

        // The balance is read after the level-up rewards have had four seconds to arrive, so the
        // change across the click is the price alone.
        int money = CurrencyManager.GetCurrentCurrencyAmount(price.currencyType);
        Screens.Click(game, card.costButton);
        Assert.Equal(1, GlobalUpgradesManager.CurrentAllUpgradeLevels);
        Assert.Equal(money - price.value, CurrencyManager.GetCurrentCurrencyAmount(price.currencyType));
        Assert.Equal(GlobalUpgradeUIPartState.Bought, Panel.Parts[^1].State);
        // After the purchase the card moves on to step index 1, which needs level 3, and the red
        // dot goes out for the same reason.
        Assert.Equal((1, "3"), (card.index, card.levelText.Text));
        Assert.True(card.higherLevelReqText.ActiveSelf);
        Assert.False(RedDot);
        Assert.Contains(QuestManager.ReceivedReports, r => r.Key == new QuestKey(QuestType.MakeGlobalUpgrade));
    }

    [Fact]
    public void The_lowest_four_steps_share_the_bottom_scroll_position()
    {
        using var game = TestGame.StartInBank();
        Screens.Click(game, Button);
        Assert.True(game.RunUntil(() => Panel.IsOpened, maxFrames: 30));
        float bottom = Panel.ScrollPosition(0);
        // Positions go by step index, with 0 the lowest. Steps 0 to 3 give the same value, step 4
        // scrolls further up, and an index past the end is held at 0, the top.
        Assert.Equal([bottom, bottom, bottom, bottom], Enumerable.Range(0, 4).Select(Panel.ScrollPosition));
        Assert.True(Panel.ScrollPosition(4) < bottom);
        Assert.Equal(0f, Panel.ScrollPosition(Panel.Parts.Count + 5));
    }
}
