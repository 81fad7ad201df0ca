/*
 * Plays rewarded offers from their arrival to their payout: money bags, a gold case, a magnet and
 * an investor who walks in. Most tests start a bank, wait for a handler to bring its pickup, put
 * the player on the zone or open the popup directly, and press a button. They then compare wallet
 * amounts, analytics strings and the handler's state. Amounts sit behind static managers, so a
 * test reads the amount before the purchase and checks the difference. Two tests start no bank and
 * check the ticket prices and the reward per level alone.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Rewards;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class RewardedOfferTests
{
    private static MoneyBagRewardedPopUp BagPopup => UIManager.GetRewardedPopUp<MoneyBagRewardedPopUp>(RewardedType.MoneyBag)!;

    /// <summary>
    /// Returns a running bank with a money bag out and its zone on, after waiting at most 60 * 20 =
    /// 1200 frames. Sent events are cleared before the start, so the bag's own show event is
    /// counted from zero. The caller owns the game and has to dispose it.
    /// </summary>
    private static TestGame StartWithBagOut(out MoneyBagRewardedHandler handler)
    {
        AnalyticsManager.ClearSentEvents();
        var dir = TestGame.NewDataFolder();
        // No investor: its visit would withdraw the bag.
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { ["money_investor_values"] = new Dictionary<string, object> { ["is_enabled"] = false } });
        var game = TestGame.StartInBank(dir);
        var bag = game.World.FindFirst<MoneyBagRewardedHandler>()!;
        // Both conditions are awaited because callers put the player on the zone straight away.
        Assert.True(game.RunUntil(() => bag.IsRewardedActive && bag.CurrentPickup!.zone.IsOn, maxFrames: 60 * 20), "no money bag came");
        handler = bag;
        return game;
    }

    /// <summary>
    /// Puts the player on the zone in one move and waits at most 600 frames for the popup to be
    /// completely open. The failure text carries the zone's fill, the camera look and both
    /// positions, so a timeout shows which stage was not reached.
    /// </summary>
    private static void StandOn(TestGame game, RewardedWorldObject pickup)
    {
        GlobalObjectManager.Player!.Transform.Position = pickup.zone.Transform.Position;
        bool opened = game.RunUntil(() => BagPopup.isCompletelyOpened, maxFrames: 600);
        Assert.True(opened, $"the popup did not open: interacted {pickup.zone.isInteracted} fill {pickup.zone.FillAmount} looking {Player.CameraManager.IsCameraLooking} open {BagPopup.IsOpened} at {pickup.zone.Transform.Position} player {GlobalObjectManager.Player!.Transform.Position}");
    }

    /// <summary>
    /// Compares whole strings, so a wrong place or payment counts as 0. The parts are bank, offer
    /// kind, place, payment and action: a ticket purchase ends in "tkt:buy", an ad purchase in
    /// "rwr:buy", and a show or a skip has "null" as its payment.
    /// </summary>
    private static int Count(string ga) => AnalyticsManager.SentGaEvents.Count(e => e == ga);

    [Fact]
    public void Standing_on_a_money_bag_opens_its_popup_and_tickets_pay_the_reward_into_the_wallet()
    {
        using var game = StartWithBagOut(out var handler);
        var pickup = handler.CurrentPickup!;
        Assert.Equal(1, Count("bank1:moneyBag:offer:null:show"));
        // The popup made at start closed itself without a skip.
        Assert.Equal(0, Count("bank1:moneyBag:offer:null:skip"));
        StandOn(game, pickup);
        Assert.Equal("+100<sprite name=Money>", BagPopup.description.Text);

        // Earning 1 minus the current amount leaves exactly one ticket whatever was held before:
        // with 0 it adds 1, with 5 it adds -4. A purchase for one ticket must then end at 0.
        CurrencyManager.EarnCurrency(CurrencyType.Ticket, 1 - CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket));
        int money = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);
        game.StepFrames(1);
        BagPopup.ticketButton.OnButtonPressed();
        // The ticket is taken and the zone goes off within the press itself, with no frame in
        // between. The money is compared only after the popup has closed.
        Assert.Equal(0, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket));
        Assert.False(pickup.zone.IsOn);
        Assert.True(game.RunUntil(() => BagPopup.isCompletelyClosed, maxFrames: 300));
        Assert.Equal(money + 100, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Equal(1, Count("bank1:moneyBag:offer:tkt:buy"));
        Assert.Equal(0, Count("bank1:moneyBag:offer:null:skip"));
        // Stepping off, the bag goes once the popup has closed.
        GlobalObjectManager.Player!.Transform.Position += new Vector3(4f, 0f, 0f);
        Assert.True(game.RunUntil(() => !pickup.IsOpened && !pickup.IsHiding, maxFrames: 120));
    }

    /// <summary>
    /// The columns are whether the ad was watched, how many buy events follow and how much money is
    /// paid. An unwatched ad must leave the popup open with its ad button enabled, so the player
    /// can try again.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 100)]
    [InlineData(false, 0, 0)]
    public void The_ad_button_buys_only_when_the_ad_was_watched(bool watched, int buys, int paid)
    {
        using var game = StartWithBagOut(out var handler);
        var ads = new FakeAdMediation { Answer = watched };
        // The fake has to be in place before the button is pressed, because its answer decides
        // which branch the claim takes.
        AdsManager.Instance!.adMediation = ads;
        StandOn(game, handler.CurrentPickup!);
        int money = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);
        BagPopup.adButton.OnButtonPressed();
        game.RunFor(3f);
        Assert.Equal(buys, Count("bank1:moneyBag:offer:rwr:buy"));
        Assert.Equal(money + paid, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Equal(!watched, BagPopup.IsOpened);
        // Checked for both answers, since a pause left on after the ad would stop the game even
        // when nothing was bought.
        Assert.False(GameManager.IsPaused);
        if (!watched) Assert.True(BagPopup.adButton.IsEnabled);
    }

    [Fact]
    public void Closing_without_a_claim_sends_a_skip_with_the_place_of_that_opening()
    {
        AnalyticsManager.ClearSentEvents();
        using var game = TestGame.StartInBank();
        // The popup is opened directly with the Booster place, and both events must carry it. A
        // skip that fell back to "offer" would not match the whole string and would count as 0.
        BagPopup.OpenPopUp(RewardedPlaceType.Booster, sendShowEvent: true);
        game.RunFor(0.5f);
        BagPopup.closeButton.OnButtonPressed();
        game.RunFor(0.5f);
        Assert.Equal(1, Count("bank1:moneyBag:booster:null:show"));
        Assert.Equal(1, Count("bank1:moneyBag:booster:null:skip"));
    }

    [Fact]
    public void Money_at_capacity_withdraws_the_bag_closes_its_popup_and_sells_nothing()
    {
        using var game = StartWithBagOut(out var handler);
        var pickup = handler.CurrentPickup!;
        StandOn(game, pickup);
        // With tickets in hand, a lack of them cannot be what disables the ticket button below.
        CurrencyManager.EarnCurrency(CurrencyType.Ticket, 5);
        int tickets = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket);
        // GetLeftAmount is the room still free, so earning just that much brings the wallet to its
        // cap.
        CurrencyManager.EarnCurrency(CurrencyType.Money, CurrencyManager.GetLeftAmount(CurrencyType.Money));
        Assert.True(CurrencyManager.IsMaxed(CurrencyType.Money));
        game.StepFrames(1);
        Assert.False(BagPopup.ticketButton.IsEnabled);
        Assert.False(BagPopup.adButton.IsEnabled);

        // The bag and its popup get a little over a second to go, while the buttons above must be
        // off after one frame. The unchanged ticket count then shows that this closing sold
        // nothing.
        game.RunFor(1.1f);
        Assert.False(BagPopup.IsOpened);
        Assert.Equal(tickets, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Ticket));
        Assert.True(game.RunUntil(() => !pickup.IsOpened && !pickup.IsHiding, maxFrames: 120));
        // No new bag while the wallet is full.
        game.RunFor(40f);
        Assert.False(handler.IsRewardedActive);
    }

    [Fact]
    public void A_kind_listed_twice_keeps_its_first_price_the_rest_is_read_and_an_unlisted_kind_costs_one_ticket()
    {
        // One scene with only the manager is enough, because the prices come from its own list.
        // The scene must be loaded before the static GetTicketCost is asked. GoldCase is listed
        // with 3 and then 7, and the first entry has to win.
        using var world = new SceneWorld(("Managers", _ =>
            new GameObject("RewardedManager").AddComponent(new RewardedManager
            {
                rewardedTicketCostsLocalRemoteData =
                [
                    new() { rewardedType = RewardedType.GoldCase, costAmount = 3 },
                    new() { rewardedType = RewardedType.GoldCase, costAmount = 7 },
                    new() { rewardedType = RewardedType.Magnet, costAmount = 4 },
                ],
            })));
        world.Load(0);
        Assert.Equal(3, RewardedManager.GetTicketCost(RewardedType.GoldCase));
        // The list is read on past the repeat.
        Assert.Equal(4, RewardedManager.GetTicketCost(RewardedType.Magnet));
        Assert.Equal(1, RewardedManager.GetTicketCost(RewardedType.MoneyBag));
    }

    /// <summary>
    /// Levels count from 1: level 1 takes the first entry, 100, and level 3 the third, 300. Level
    /// 10 is past the end and stays at the last entry, 300. An empty list gives 100 whatever the
    /// level.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 200, 300 }, 1, 100)]
    [InlineData(new[] { 100, 200, 300 }, 3, 300)]
    [InlineData(new[] { 100, 200, 300 }, 10, 300)]
    [InlineData(new int[0], 4, 100)]
    public void The_reward_follows_the_level_and_stops_at_the_list_end(int[] list, int level, int reward)
    {
        var table = new Dictionary<Bank.BankType, List<int>> { [Bank.BankType.Bank1] = [.. list] };
        Assert.Equal(reward, BasicCurrencyRewardedPopUp.RewardFor(table, Bank.BankType.Bank1, level));
        // Bank2 is missing from the table, which must give the same 100 as an empty list instead
        // of failing on the lookup.
        Assert.Equal(100, BasicCurrencyRewardedPopUp.RewardFor(table, Bank.BankType.Bank2, level));
    }
}

public class RewardedPickupCameraTests
{
    /// <summary>
    /// Both games run on the same data folder, so the second one knows what the first has shown.
    /// The looks are switched on both times, so the setting cannot be the reason why the second bag
    /// comes without one.
    /// </summary>
    [Fact]
    public void The_camera_shows_a_pickup_kind_once_in_the_whole_game()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = TestGame.StartInBank(dir, rewardedLooks: true))
        {
            var bag = game.World.FindFirst<MoneyBagRewardedHandler>()!;
            bool looked = false;
            Assert.True(game.RunUntil(() =>
            {
                // Gathered on each pass of the wait, because a look can be over by the time the
                // bag is active. Asking for a current pickup as well leaves out looks made before
                // there is a bag.
                looked |= Player.CameraManager.IsCameraLooking && bag.CurrentPickup is not null;
                return bag.IsRewardedActive;
            }, maxFrames: 60 * 20));
            Assert.True(looked);
            Assert.True(bag.IsRewardedEverShowedWithCam);
            // The looks let go once the pickups are out.
            Assert.True(game.RunUntil(() => !Player.CameraManager.IsCameraLooking, maxFrames: 60 * 15));
        }
        using (var game = TestGame.StartInBank(dir, rewardedLooks: true))
        {
            var bag = game.World.FindFirst<MoneyBagRewardedHandler>()!;
            bool looked = false;
            Assert.True(game.RunUntil(() =>
            {
                looked |= Player.CameraManager.IsCameraLooking && bag.CurrentPickup is not null;
                return bag.IsRewardedActive;
            }, maxFrames: 60 * 90));
            Assert.False(looked);
        }
    }
}

public class GoldCaseAtVaultTests
{
    [Fact]
    public void The_vault_calls_a_gold_case_only_after_one_came_in_this_bank_and_not_while_gold_is_full()
    {
        using var game = TestGame.StartInBank();
        var gold = game.World.FindFirst<GoldCaseRewardedHandler>()!;
        var vault = BankManager.Instance!.worldAvailablePointsHandler!.vaultPosition!;
        Assert.False(gold.isFirstRewardedShowed);
        // No gold case has come yet, so this call must be ignored: two frames later the pickup
        // point is still not the vault.
        gold.ShowRewardedManually(vault);
        game.StepFrames(2);
        Assert.NotSame(vault, gold.PickupPoint);

        Assert.True(game.RunUntil(() => gold.IsRewardedActive, maxFrames: 60 * 20));
        // The same call works now that a first case has come, and the case has to be active at the
        // vault within 120 frames.
        gold.ShowRewardedManually(vault);
        Assert.True(game.RunUntil(() => gold.IsRewardedActive && gold.PickupPoint == vault, maxFrames: 120));

        // Out of its stay, it goes, and the next comes after the pause at a floor spot.
        game.RunFor(31f);
        Assert.False(gold.IsRewardedActive);
        // A first case has been shown by now, so that rule cannot be what turns the next call
        // down; full gold has to be enough.
        CurrencyManager.EarnCurrency(CurrencyType.GoldBar, CurrencyManager.GetLeftAmount(CurrencyType.GoldBar));
        gold.ShowRewardedManually(vault);
        game.RunFor(2f);
        Assert.False(gold.IsRewardedActive);
    }
}

public class MagnetPayoutTests
{
    [Fact]
    public void A_claimed_magnet_empties_the_money_stacks_and_the_vault_pays_their_notes_as_money()
    {
        using var game = TestGame.StartInBank();
        var stack = BankManager.GetAllMoneyStacks()[0];
        // The notes are placed by hand, so the payout below has a known count of 8 and does not
        // depend on customers.
        for (int i = 0; i < 8; i++) stack.moneys!.TryAddItem(Bank.CustomerMoneyBag.NewNote(stack.Transform));
        Assert.Equal(8, BankManager.GetStackedMoneyCount());
        var popup = UIManager.GetRewardedPopUp<MagnetRewardedPopup>(RewardedType.Magnet)!;
        popup.OpenPopUp(RewardedPlaceType.Offer, sendShowEvent: false);
        Assert.True(game.RunUntil(() => popup.isCompletelyOpened, maxFrames: 120));
        CurrencyManager.EarnCurrency(CurrencyType.Ticket, 1);
        int money = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);

        popup.ticketButton.OnButtonPressed();
        // The stacks are emptied within the press, but the notes are paid later at the vault. That
        // is why the count is checked at once and the money only after ten seconds.
        Assert.Equal(0, BankManager.GetStackedMoneyCount());
        game.RunFor(10f);
        // Each note pays WorldMoneyValue, so a value of 10, for example, would add 8 * 10 = 80.
        Assert.Equal(money + 8 * EconomyManager.WorldMoneyValue, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.False(Player.CameraManager.IsCameraLooking);
    }
}

public class MoneyInvestorTests
{
    [Fact]
    public void The_investor_walks_in_throws_the_case_and_its_ring_sells_money_while_no_money_bag_comes()
    {
        AnalyticsManager.ClearSentEvents();
        using var game = TestGame.StartInBank();
        var handler = game.World.FindFirst<MoneyInvestorHandler>()!;
        var bag = game.World.FindFirst<MoneyBagRewardedHandler>()!;
        // The pattern also fails on null, so the wait simply goes on while there is no investor
        // yet.
        Assert.True(game.RunUntil(() => handler.currentInvestor is { IsVisiting: true }, maxFrames: 60 * 10));
        var investor = handler.currentInvestor!;
        // Read as soon as the visit begins, so the distance checked later shows that the investor
        // walked before the ring opened.
        var spawn = investor.Transform.Position;
        Assert.True(game.RunUntil(() => handler.IsRewardedActive && investor.moneyInvestorZoneHandler.zone.IsOn, maxFrames: 60 * 20), "the ring did not open");
        Assert.True(System.Numerics.Vector3.Distance(spawn, investor.Transform.Position) > 1f);
        Assert.Contains("bank1:investor:offer:null:show", AnalyticsManager.SentGaEvents);
        // True means that the bag handler is holding its next bag back while the investor's ring
        // is open.
        Assert.True(bag.GetWaitingCondition());

        var popup = UIManager.GetRewardedPopUp<MoneyInvestorRewardedPopup>(RewardedType.Investor)!;
        GlobalObjectManager.Player!.Transform.Position = investor.moneyInvestorZoneHandler.zone.Transform.Position;
        Assert.True(game.RunUntil(() => popup.isCompletelyOpened, maxFrames: 600));
        CurrencyManager.EarnCurrency(CurrencyType.Ticket, 1);
        int money = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);
        popup.ticketButton.OnButtonPressed();
        // The ring goes off with the press, so the zone under the player cannot sell a second time
        // while the payment is on its way.
        Assert.False(investor.moneyInvestorZoneHandler.zone.IsOn);
        game.RunFor(4f);
        Assert.Equal(money + 100, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.False(handler.IsRewardedActive);
        // The sale ends IsRewardedActive, but IsVisiting lasts until the investor has walked out,
        // so the two are checked at different moments.
        Assert.True(game.RunUntil(() => !investor.IsVisiting, maxFrames: 60 * 30), "the investor did not leave");
    }

    [Fact]
    public void A_money_bag_out_when_the_investor_opens_its_ring_goes_within_a_second()
    {
        var dir = TestGame.NewDataFolder();
        // The investor comes well after the bag.
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>
        {
            ["money_investor_values"] = new Dictionary<string, object>
            {
                ["rewarded_first_opening_conditions_per_bank"] = new Dictionary<string, object> { ["bank_1"] = new Dictionary<string, object> { ["first_spawn_delay"] = 12 } },
            },
        });
        using var game = TestGame.StartInBank(dir);
        var handler = game.World.FindFirst<MoneyInvestorHandler>()!;
        var bag = game.World.FindFirst<MoneyBagRewardedHandler>()!;
        Assert.True(game.RunUntil(() => bag.IsRewardedActive, maxFrames: 60 * 12), "no bag came first");
        Assert.True(game.RunUntil(() => handler.IsRewardedActive, maxFrames: 60 * 30), "no investor came");
        // The bag has one second to go, and the extra 0.05 keeps the check from falling right on
        // that limit.
        game.RunFor(1.05f);
        Assert.False(bag.IsRewardedActive);
    }

    [Fact]
    public void An_investor_called_back_before_it_reached_the_exit_comes_in_and_opens_its_ring_again()
    {
        var dir = TestGame.NewDataFolder();
        // A stay of 1 and a pause of 0.5 make the next visit due while the investor is still
        // walking to the exit, which is the overlap this test needs.
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>
        {
            ["money_investor_values"] = new Dictionary<string, object> { ["stay_duration"] = 1, ["respawn_interval"] = 0.5 },
        });
        using var game = TestGame.StartInBank(dir);
        var handler = game.World.FindFirst<MoneyInvestorHandler>()!;
        Assert.True(game.RunUntil(() => handler.IsRewardedActive, maxFrames: 60 * 20), "no first visit");
        Assert.True(game.RunUntil(() => !handler.IsRewardedActive, maxFrames: 60 * 5));
        var investor = handler.currentInvestor!;
        // The next visit starts while it is still on its way out: it never gets there.
        bool left = false;
        Assert.True(game.RunUntil(() =>
        {
            // Sampled on each pass, because IsVisiting could turn false and true again before the
            // ring opens, and a single check at the end would miss it.
            left |= !investor.IsVisiting;
            return handler.IsRewardedActive;
        }, maxFrames: 60 * 20), "the second visit never opened its ring");
        Assert.False(left);
        Assert.True(investor.IsVisiting);
    }

    [Fact]
    public void The_first_look_holds_on_the_investor_until_its_case_lands_then_gives_the_stick_back()
    {
        using var game = TestGame.StartInBank(rewardedLooks: true);
        var handler = game.World.FindFirst<MoneyInvestorHandler>()!;
        // IsInFloor is already true while the case is in the air, so here it marks the throw. The
        // landing itself is awaited below through IsZoneOpen.
        Assert.True(game.RunUntil(() => Player.CameraManager.IsCameraLooking && handler.currentInvestor is { moneyCase.IsInFloor: true }, maxFrames: 60 * 40),
            "no look at the investor");
        var investor = handler.currentInvestor!;
        var caseAnimator = investor.moneyCase.moneyInvestorCaseAnimatorController;
        Assert.True(Run.InputManager.IsJoystickLocked);

        // The ring opens when the landed state is entered, with the case lying on its spot and the look still on.
        Assert.True(game.RunUntil(() => investor.IsZoneOpen, maxFrames: 60 * 2), "the case did not land");
        Assert.True(caseAnimator.animator.HasFullyEntered(Animator.NameToId(MoneyInvestorCaseAnimatorController.InFloorState)));
        Assert.Equal(caseAnimator.floorSpot.Position, investor.moneyCase.Transform.Position);
        // The case has to share the investor's parent; as a child of the investor it would move
        // along when he walks away.
        Assert.Same(investor.Transform.Parent, investor.moneyCase.Transform.Parent);
        Assert.True(Player.CameraManager.IsCameraLooking);

        Assert.True(game.RunUntil(() => !Player.CameraManager.IsCameraLooking, maxFrames: 60 * 4), "the look never ended");
        Assert.False(Run.InputManager.IsJoystickLocked);
        Assert.True(handler.IsRewardedEverShowedWithCam);
    }

    /// <summary>
    /// Covers two ways to miss the landing: IsInFloor is set back to false during the throw, or the
    /// animator has no landing behaviour at all. In both, the look has to end within 60 * 8 = 480
    /// frames and unlock the stick, while the visit goes on and no ring opens.
    /// </summary>
    [Theory]
    [InlineData("caught in the air")]
    [InlineData("no landing behaviour")]
    public void The_first_look_at_the_investor_ends_and_gives_the_stick_back_even_when_the_case_never_lands(string how)
    {
        using var game = TestGame.StartInBank(rewardedLooks: true);
        var handler = game.World.FindFirst<MoneyInvestorHandler>()!;
        if (how == "no landing behaviour")
        {
            var caseAnimator = game.World.FindFirst<MoneyInvestorCaseAnimatorController>()!;
            // Swapped before the wait for the investor, so that the throw already plays on the
            // controller without a landing.
            caseAnimator.animator.Controller = BankRewardedBuilder.CreateCaseAnimator(landing: null);
        }
        // The look starts once the investor stands at its spot; the case is in the air right after the blend.
        Assert.True(game.RunUntil(() => Player.CameraManager.IsCameraLooking && handler.currentInvestor is { moneyCase.IsInFloor: true }, maxFrames: 60 * 40),
            "no look at the investor");
        Assert.True(Run.InputManager.IsJoystickLocked);
        // The case is caught back before it lands: it never reaches the floor.
        if (how == "caught in the air") handler.currentInvestor!.moneyCase.SetIsInFloor(false);
        Assert.True(game.RunUntil(() => !Player.CameraManager.IsCameraLooking, maxFrames: 60 * 8), "the look never ended");
        Assert.False(Run.InputManager.IsJoystickLocked);
        Assert.True(handler.currentInvestor!.IsVisiting);
        Assert.False(handler.IsRewardedActive);
    }
}
