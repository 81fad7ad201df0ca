/*
 * Covers buying a bank from the first install to a restart in the new one. MapKit writes a
 * player's level and money to a data folder, TestGame starts from it, and BankTransitionManager is
 * asked to buy, directly or through the map's button. A purchase takes the money at once, waits in
 * real time, then changes the scene, and the tests read state, wallet, scene and events along that
 * path. Handlers on the manager's static events are removed in finally blocks so they do not reach
 * later tests.
 */
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>Bank 2 opens at level 8, needs 3 online customers to be bought and costs 15,000.</summary>
public sealed class BankPurchaseTests
{
    /// <summary>
    /// Used to set wallets exactly: Price passes, Price - 1 is refused, and Price * 2 leaves Price
    /// after one purchase.
    /// </summary>
    private const int Price = 15000;

    [Fact]
    public void A_fresh_install_plays_the_first_bank_with_the_others_unavailable()
    {
        using var game = TestGame.StartInBank();
        Assert.Equal(BankType.Bank1, BankTransitionManager.GetCurrentBank());
        Assert.Equal(BankState.Bought, BankTransitionManager.GetBankState(BankType.Bank1));
        Assert.Equal(BankState.UnAvailable, BankTransitionManager.GetBankState(BankType.Bank2));
        Assert.Equal(BankState.UnAvailable, BankTransitionManager.GetBankState(BankType.Bank3));
    }

    /// <summary>
    /// One level below the threshold, the threshold itself, and a level far past it.
    /// </summary>
    public static TheoryData<int, BankState> Levels => new()
    {
        { 7, BankState.UnAvailable },
        { 8, BankState.Available },
        { 20, BankState.Available },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_reached_while_the_game_was_closed_makes_the_bank_available_once_the_bank_scene_is_in(int level, BankState expected)
    {
        var dir = TestGame.NewDataFolder();
        // The level is written before the game starts, so no level-up happens during play; the
        // bank has to be opened from the saved level alone.
        MapKit.Player(dir, level, money: 0);
        using var game = TestGame.StartInBank(dir);
        game.StepFrames(2);

        Assert.Equal(expected, BankTransitionManager.GetBankState(BankType.Bank2));
        var map = UIManager.Instance!.bottomScreenButtonsHandler!.GetScreenButton(UI.BottomScreenButtonType.Map)!;
        // The map button is unlocked in all three rows, also at level 7 where bank 2 is still
        // unavailable.
        Assert.True(map.isUnLocked);
        // The state must also be on disk. A folder without a saved record counts as UnAvailable,
        // so the level 7 row passes whether or not anything was written.
        Assert.Equal(expected, MapKit.Saves(dir).TryLoad<BankTransitionSaveData>(BankTransitionManager.SaveKey, out var saved)
            ? saved.currentBankStates[BankType.Bank2] : BankState.UnAvailable);
    }

    [Fact]
    public void Too_few_online_customers_leave_the_bank_available_but_unbought_until_they_come()
    {
        var dir = TestGame.NewDataFolder();
        // The wallet holds exactly the price and the level is high enough, which leaves the
        // missing customers as the reason for the refusal.
        MapKit.Player(dir, 8, money: Price);
        using var game = TestGame.StartInBank(dir);
        game.StepFrames(2);
        var manager = BankTransitionManager.Instance!;

        Assert.Equal(BankState.Available, BankTransitionManager.GetBankState(BankType.Bank2));
        Assert.False(manager.BuyBank(BankType.Bank2));
        Assert.Equal(Price, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));

        CallCenterManager.IncreaseCustomerCount(3);
        Assert.True(manager.BuyBank(BankType.Bank2));
        // The money is gone as soon as BuyBank returns true, before the wait and the scene change.
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
    }

    /// <summary>
    /// Each row spoils one condition and meets the others it can, so the refusal has a single
    /// cause. The last row has level and money to spare, but its bank has no scene to load.
    /// </summary>
    public static TheoryData<string, int, int, BankType> Refusals => new()
    {
        // case, level, money, bank asked for
        { "not yet available", 7, Price, BankType.Bank2 },
        { "short of the price", 8, Price - 1, BankType.Bank2 },
        { "already bought", 8, Price, BankType.Bank1 },
        { "a bank without a scene", 30, 10_000_000, BankType.Bank4 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_purchase_that_cannot_be_made_takes_nothing_and_changes_nothing(string @case, int level, int money, BankType bank)
    {
        var dir = TestGame.NewDataFolder();
        MapKit.Player(dir, level, money);
        using var game = TestGame.StartInBank(dir);
        game.StepFrames(2);
        // Twenty customers are well above the three needed for bank 2, so their number is not what
        // stops the purchase.
        CallCenterManager.IncreaseCustomerCount(20);
        var clicked = new List<BankType>();
        void Clicked(BankType b) => clicked.Add(b);
        BankTransitionManager.OnBuyBankClicked += Clicked;
        try
        {
            Assert.False(BankTransitionManager.Instance!.BuyBank(bank), @case);
            // Three seconds let a purchase begun by mistake show itself as a click event, a charge
            // or a scene change before the checks.
            game.RunFor(3f);
        }
        finally { BankTransitionManager.OnBuyBankClicked -= Clicked; }

        Assert.Empty(clicked);
        Assert.Equal(money, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Equal(BankType.Bank1, BankTransitionManager.GetCurrentBank());
        Assert.Equal(SceneType.Bank1, GameSceneManager.CurrentScene);
    }

    [Fact]
    public void The_purchase_runs_its_events_in_order_once_even_when_pressed_again_during_the_wait()
    {
        var dir = TestGame.NewDataFolder();
        // Money for two purchases, so a second charge would go through and be seen: 30,000 -
        // 15,000 must leave 15,000.
        MapKit.Player(dir, 8, money: Price * 2);
        using var game = TestGame.StartInBank(dir);
        game.StepFrames(2);
        CallCenterManager.IncreaseCustomerCount(3);
        var manager = BankTransitionManager.Instance!;
        var order = new List<string>();
        void Clicked(BankType b) => order.Add("clicked");
        void Before(BankType b) => order.Add("before");
        // Records whether the bank already counts as bought when the event is raised, so a
        // listener may rely on the state.
        void Bought(BankType b) => order.Add("bought:" + (MapKit.Saves(dir) is var _ && BankTransitionManager.GetBankState(b) == BankState.Bought));
        // Records the current scene, which shows that the event comes after the new bank has
        // become current.
        void Loaded(BankType b) => order.Add("loaded:" + GameSceneManager.CurrentScene);
        BankTransitionManager.OnBuyBankClicked += Clicked;
        BankTransitionManager.OnBeforeBankBought += Before;
        BankTransitionManager.OnBankBought += Bought;
        BankTransitionManager.OnNewBankLoaded += Loaded;
        try
        {
            // The wait before the scene change is real time: it passes while the game is paused.
            game.World.Clock.TimeScale = 0f;
            Assert.True(manager.BuyBank(BankType.Bank2));
            game.RunFor(0.5f);
            // The second press falls inside the wait and must be refused. It adds no events, as
            // the next line checks.
            Assert.False(manager.BuyBank(BankType.Bank2));
            Assert.Equal(["clicked", "before"], order);
            game.World.Clock.TimeScale = 1f;
            // Five entries are the whole sequence, so the wait ends with the loaded event.
            Assert.True(game.RunUntil(() => order.Count == 5, maxFrames: 1200));
        }
        finally
        {
            BankTransitionManager.OnBuyBankClicked -= Clicked;
            BankTransitionManager.OnBeforeBankBought -= Before;
            BankTransitionManager.OnBankBought -= Bought;
            BankTransitionManager.OnNewBankLoaded -= Loaded;
        }

        // One purchase raises OnBeforeBankBought twice: at the press, and again after the wait,
        // just before the bank is bought. Listeners must cope with both calls.
        Assert.Equal(["clicked", "before", "before", "bought:True", "loaded:Bank2"], order);
        Assert.Equal(Price, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
    }

    [Fact]
    public void From_a_save_with_enough_money_the_map_buys_bank_two_which_is_played_and_kept_after_a_restart()
    {
        var dir = TestGame.NewDataFolder();
        MapKit.Player(dir, 8, money: Price + 500);
        using (var game = TestGame.StartInBank(dir))
        {
            game.StepFrames(2);
            CallCenterManager.IncreaseCustomerCount(3);
            MapKit.OpenMap(game);
            var indicator = game.World.FindFirst<BankIndicator>()!;
            // The button is pressed by code, so the test first waits until a player could press it
            // too: the indicator open and the button enabled.
            Assert.True(game.RunUntil(() => indicator.IsOpened && indicator.buyButton.IsEnabled, maxFrames: 120));
            Assert.Equal(BankState.Available, BankTransitionManager.GetBankState(BankType.Bank2));

            indicator.buyButton.OnButtonPressed();
            // The map shows the bank as bought right after the press, while the scene change is
            // still to come.
            Assert.Equal(Scenes.MapSelectionScene.BoughtLookOf(BankType.Bank2), MapSceneManager.Instance!.banksHandler.GetBank(BankType.Bank2)!.CurrentLook);

            // The new scene alone is not the end of the purchase: the map must also be unloaded
            // and the manager's buying flag cleared before the results are read.
            Assert.True(game.RunUntil(() => GameSceneManager.CurrentScene == SceneType.Bank2 && !GameSceneManager.IsSceneLoaded(SceneType.MapSelection)
                && !BankTransitionManager.Instance!.IsBuyingBank, maxFrames: 1200));
            Assert.Equal(BankType.Bank2, BankTransitionManager.GetCurrentBank());
            Assert.Equal(500, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
            Assert.False(GameSceneManager.IsSceneLoaded(SceneType.Bank1));
            game.RunFor(2f);
        }

        // The first game is disposed by now, so the scene, the state and the current bank come
        // from what was saved in the folder.
        using var again = TestGame.StartInBank(dir);
        Assert.Equal(SceneType.Bank2, GameSceneManager.CurrentScene);
        Assert.Equal(BankState.Bought, BankTransitionManager.GetBankState(BankType.Bank2));
        Assert.Equal(BankType.Bank2, BankTransitionManager.GetCurrentBank());
    }
}
