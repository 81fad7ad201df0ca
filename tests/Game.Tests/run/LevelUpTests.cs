/*
 * Follows level-up rewards from the XP that triggers them to the money that arrives, including
 * quits and bank loads at awkward moments. A test earns a full level of XP, waits through Screens
 * until the panel accepts a tap, taps, and then reads the balance. Rewards are saved until paid,
 * so the restart tests use one data folder for several launches. Main concerns are that a reward
 * is paid exactly once and that it does not advance the quest for earned money.
 */
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

/// <summary>The default table: reaching level 2 pays 400 money; level 3 pays 900 money and 3 tickets.</summary>
public class LevelUpTests
{
    /// <summary>
    /// These amounts mirror the default table. The first test compares them with it, so a changed
    /// table shows up there and not only as puzzling failures further down.
    /// </summary>
    internal const int LevelTwoMoney = 400;
    private const int LevelThreeMoney = 900;
    private static readonly QuestKey EarnMoney = new(QuestType.EarnMoney);

    /// <summary>
    /// The goal of 100000 lies far above any reward here, so the quest stays active and its
    /// CurrentAmount can be read after the payment.
    /// </summary>
    private static string EarnMoneyFolder() => QuestLists.Folder(QuestLists.MainQuest(0, QuestLists.Mini(QuestType.EarnMoney, 100000)));

    [Fact]
    public void The_table_pays_what_these_tests_expect() 
    {
        using var game = TestGame.StartInBank();
        var xp = XpManager.Instance!;
        Assert.Equal([(CurrencyType.Money, LevelTwoMoney)], xp.GetLevelUpRewards(2).Select(r => (r.currencyType, r.value)));
        Assert.Equal([(CurrencyType.Money, LevelThreeMoney), (CurrencyType.Ticket, 3)], xp.GetLevelUpRewards(3).Select(r => (r.currencyType, r.value)));
    }

    [Fact]
    public void A_level_up_opens_the_panel_and_a_tap_counts_only_after_the_delay_then_pays_without_counting_as_earned_money()
    {
        using var game = TestGame.StartInBank(EarnMoneyFolder());
        // A new game has no XP yet, so earning MaxXp completes exactly one level.
        XpManager.EarnXp(XpManager.MaxXp);
        Assert.True(game.RunUntil(() => Screens.LevelUp.IsOpened, maxFrames: 30));
        Assert.Equal("2", Screens.LevelUp.levelText.Text);
        Assert.Equal(LevelTwoMoney.ToKiloFormat(), Screens.LevelUp.Rewards.Single().text.Text);
        game.RunFor(0.5f);
        // Half a second after opening is still inside the delay, so this tap must leave the panel
        // open.
        Screens.TapLevelUp(game);
        Assert.True(Screens.LevelUp.IsOpened);

        Screens.OpenLevelUpAndWaitForTap(game);
        Screens.TapLevelUp(game);
        Assert.False(Screens.LevelUp.IsOpened);
        // The money flies in over many frames, so the balance is awaited and not read right after
        // the tap.
        Assert.True(game.RunUntil(() => Screens.Money == LevelTwoMoney, maxFrames: 400));
        game.StepFrames(2);
        // The reward reached the balance but not the quest. The checks below show that the quest
        // is no longer frozen: 5 money earned the ordinary way counts as 5.
        Assert.Equal(0, QuestLists.Active(EarnMoney).CurrentAmount);
        Assert.False(QuestManager.IsFrozen(EarnMoney));
        Assert.Empty(Screens.LevelUp.SavedRewards);
        CurrencyManager.EarnCurrency(CurrencyType.Money, 5);
        Assert.Equal(5, QuestLists.Active(EarnMoney).CurrentAmount);
    }

    [Fact]
    public void The_watched_ad_pays_every_reward_twice()
    {
        using var game = TestGame.StartInBank();
        XpManager.EarnXp(XpManager.MaxXp);
        Screens.OpenLevelUpAndWaitForTap(game);
        Screens.Click(game, Screens.LevelUp.rwrButton);
        // The screen closes once the ad has answered.
        Assert.True(game.RunUntil(() => !Screens.LevelUp.IsOpened, maxFrames: 30));
        Assert.True(game.RunUntil(() => Screens.Money == 2 * LevelTwoMoney, maxFrames: 400));
        // Reaching 800 is not enough: another second shows that no further payment follows.
        game.RunFor(1f);
        Assert.Equal(2 * LevelTwoMoney, Screens.Money);
    }

    [Fact]
    public void Rewards_of_a_level_left_on_screen_by_the_next_level_up_are_paid_with_it()
    {
        using var game = TestGame.StartInBank();
        XpManager.EarnXp(XpManager.MaxXp);
        Assert.True(game.RunUntil(() => Screens.LevelUp.IsOpened, maxFrames: 30));
        // MaxXp is read again here, so it is now the need of level 2 and lifts the player to level
        // 3.
        XpManager.EarnXp(XpManager.MaxXp);
        Screens.OpenLevelUpAndWaitForTap(game);
        Assert.Equal("3", Screens.LevelUp.levelText.Text);
        Screens.TapLevelUp(game);
        game.RunFor(5f);
        // 400 from level 2 and 900 from level 3 give 1300; the 3 tickets come from level 3 alone.
        Assert.Equal(LevelTwoMoney + LevelThreeMoney, Screens.Money);
        Assert.Equal(3, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket));
    }

    [Fact]
    public void Quitting_while_the_rewards_fly_pays_them_once()
    {
        var dir = EarnMoneyFolder();
        using (var game = TestGame.StartInBank(dir))
        {
            XpManager.EarnXp(XpManager.MaxXp);
            Screens.OpenLevelUpAndWaitForTap(game);
            Screens.TapLevelUp(game);
            game.RunFor(0.3f);
            // Proves that the quit falls in the middle of the flight. If the full sum had already
            // arrived, the restart below would test nothing.
            Assert.True(Screens.Money < LevelTwoMoney);
        }
        using (var game = TestGame.StartInBank(dir))
        {
            game.RunFor(1f);
            Assert.Equal(LevelTwoMoney, Screens.Money);
            Assert.Equal(0, QuestLists.Active(EarnMoney).CurrentAmount);
        }
    }

    [Fact]
    public void Quitting_before_the_tap_pays_the_saved_rewards_once_the_bank_has_loaded_and_not_as_earned_money()
    {
        var dir = EarnMoneyFolder();
        using (var game = TestGame.StartInBank(dir))
        {
            XpManager.EarnXp(XpManager.MaxXp);
            Screens.OpenLevelUpAndWaitForTap(game);
        }
        using (var game = TestGame.StartInBank(dir))
        {
            game.RunFor(1f);
            Assert.Equal(LevelTwoMoney, Screens.Money);
            Assert.False(Screens.LevelUp.IsOpened);
            Assert.Equal(0, QuestLists.Active(EarnMoney).CurrentAmount);
        }
        // A third launch shows that the saved rewards were used up by the second; otherwise the
        // balance would grow to 800.
        using (var game = TestGame.StartInBank(dir))
        {
            game.RunFor(1f);
            Assert.Equal(LevelTwoMoney, Screens.Money);
        }
    }

    [Fact]
    public void A_bank_load_while_the_rewards_fly_pays_them_once()
    {
        using var game = TestGame.StartInBank();
        XpManager.EarnXp(XpManager.MaxXp);
        Screens.OpenLevelUpAndWaitForTap(game);
        Screens.TapLevelUp(game);
        bool loaded = false;
        // The bank changes right after the tap, while the rewards are under way. Neither losing
        // them with the old scene nor paying them again on load is allowed.
        GameSceneManager.ChangeScene(SceneType.Bank2, onComplete: () => loaded = true);
        Assert.True(game.RunUntil(() => loaded, maxFrames: 600));
        game.RunFor(5f);
        Assert.Equal(LevelTwoMoney, Screens.Money);
    }

    [Fact]
    public void A_bank_load_while_the_panel_shows_its_rewards_leaves_them_to_the_tap()
    {
        using var game = TestGame.StartInBank();
        XpManager.EarnXp(XpManager.MaxXp);
        Screens.OpenLevelUpAndWaitForTap(game);
        bool loaded = false;
        GameSceneManager.ChangeScene(SceneType.Bank2, onComplete: () => loaded = true);
        Assert.True(game.RunUntil(() => loaded, maxFrames: 600));
        game.RunFor(1f);
        // Loading a bank pays saved rewards after a restart, but not while the panel still offers
        // them. Paying here would make the later tap a second payment.
        Assert.Equal(0, Screens.Money);
        Screens.OpenLevelUpAndWaitForTap(game);
        Screens.TapLevelUp(game);
        game.RunFor(5f);
        Assert.Equal(LevelTwoMoney, Screens.Money);
    }

    [Fact]
    public void The_level_bar_fills_to_the_end_on_a_level_up_then_shows_the_new_level_from_empty()
    {
        using var game = TestGame.StartInBank();
        var bar = Screens.Ui.levelBar!;
        int need = XpManager.MaxXp;
        // One point short of the level, so the bar is almost full and the next single point
        // triggers the level-up.
        XpManager.EarnXp(need - 1);
        game.RunFor(1f);
        Assert.Equal($"{need - 1}/{need}", bar.xpText.Text);
        Assert.Equal((need - 1f) / need, bar.fill.FillAmount, 3);
        XpManager.EarnXp(1);
        game.StepFrames(1);
        // The level has already risen, but the label keeps the old number until the bar has run to
        // its end.
        Assert.Equal("1", bar.levelText.Text);
        game.RunFor(1f);
        Assert.Equal("2", bar.levelText.Text);
        // MaxXp is read anew because the need now belongs to level 2.
        Assert.Equal($"0/{XpManager.MaxXp}", bar.xpText.Text);
        Assert.Equal(0f, bar.fill.FillAmount, 3);
    }

    [Fact]
    public void A_map_spotlight_asked_for_while_the_panel_is_open_is_shown_once_when_it_closes()
    {
        using var game = TestGame.StartInBank();
        var closes = 0;
        Screens.LevelUp.onPanelClosed += () => closes++;
        XpManager.EarnXp(XpManager.MaxXp);
        Screens.OpenLevelUpAndWaitForTap(game);
        // The level-up's own reset of the panel counts as a close, with its requests left for later.
        closes = 0;
        // Asks for the spotlight while the panel covers the screen. The request is carried out at
        // closing and then cleared, as the checks below show.
        Screens.LevelUp.spotlightMapButton = true;
        Screens.TapLevelUp(game);
        Assert.True(game.RunUntil(() => closes == 1, maxFrames: 120));
        var lighter = Screens.Ui.uiObjectSpotLighter!;
        var map = Screens.Ui.bottomScreenButtonsHandler!.GetScreenButton(BottomScreenButtonType.Map)!.GameObject;
        Assert.True(lighter.IsOpened);
        Assert.Same(map, lighter.SpotlightObject);
        Assert.False(Screens.LevelUp.spotlightMapButton);

        lighter.SetSpotLight(false, null);
        // Gives the first rewards time to land before the next level-up begins.
        game.RunFor(5f);
        XpManager.EarnXp(XpManager.MaxXp);
        Screens.OpenLevelUpAndWaitForTap(game);
        closes = 0;
        Screens.TapLevelUp(game);
        Assert.True(game.RunUntil(() => closes == 1, maxFrames: 120));
        // No new request was made, so a second close must not light the button again.
        Assert.False(lighter.IsOpened);
    }
}
