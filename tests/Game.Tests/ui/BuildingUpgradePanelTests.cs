/*
 * Runs the building upgrade panel, the upgrade pads and their price labels inside a started game,
 * and checks what they show, what the wallet holds and where the camera looks. Apart from the pure
 * formatting check, each test starts a bank through PlayerKit.StartInBank, acts on the panel or
 * the player, and advances simulated time itself. Frames have to be stepped before an animation, a
 * camera blend or a pad's effect can be read. Panel, wallet, camera and upgrade levels are reached
 * through static managers, so the helpers work only once a game is running.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class BuildingUpgradePanelTests
{
    /// <summary>
    /// Looked up again on each use instead of being cached, so it follows the UIManager of the game
    /// the current test started. With no UIManager or no panel it fails on a null reference.
    /// </summary>
    private static BuildingUpgradePanel Panel => UIManager.Instance!.buildingUpgradePanel!;

    /// <summary>
    /// IsOpened turns true within the OpenPanel call itself, while the 0.6 seconds let the opening
    /// animation finish. Call it only when no camera look is running, because a look holds the
    /// opening back and the assertion would then fail.
    /// </summary>
    private static void OpenFully(TestGame game, BuildingType building)
    {
        Panel.OpenPanel(building);
        Assert.True(Panel.IsOpened);
        game.RunFor(0.6f);
    }

    /// <summary>
    /// Throws with the upgrade's name when the row is missing, so a test stops at the lookup and
    /// not at a later null. The panel must be open, since its rows are removed on closing.
    /// </summary>
    private static BuildingUpgradeUIPart Row(BuildingType building, BuildingUpgradeType upgrade) =>
        Panel.TryGetBuildingUpgradeUIPart(building, upgrade, out var row) ? row! : throw new InvalidOperationException($"no {upgrade} row");

    /// <summary>
    /// Reads the same maxContainer that a maxed row shows, so true means either that the row waits
    /// for something, such as a worker, or that it has no level left.
    /// </summary>
    private static bool Covered(BuildingUpgradeType upgrade) => Row(BuildingType.TicketMachine1, upgrade).maxContainer.ActiveSelf;

    private static UIPartHandler BottomButtons() => UIManager.Instance!.bottomScreenButtonsHandler!.GetComponent<UIPartDisappearer>()!;

    [Fact]
    public void A_ticket_machine_without_a_worker_covers_its_worker_rows_until_one_is_hired_while_the_panel_stays_open()
    {
        var (game, _, _) = PlayerKit.StartInBank();
        // A deconstructed tuple cannot itself be declared with using, so this second name is what
        // disposes the game when the test ends, also after a failed assertion.
        using var _game = game;
        OpenFully(game, BuildingType.TicketMachine1);

        Assert.Equal("Ticket Machine", Panel.header!.Text);
        // The order counts here: with nothing bought yet, the hiring row stands first.
        Assert.Equal(
            [BuildingUpgradeType.BuyWorker, BuildingUpgradeType.WorkerWorkDuration, BuildingUpgradeType.WorkerEnergy],
            Panel.Parts.Select(p => p.buildingUpgradeType));
        var speed = Row(BuildingType.TicketMachine1, BuildingUpgradeType.WorkerWorkDuration);
        // At level 0 the row shows the present duration and the one a purchase would give, so a
        // faster worker means a falling number: 3.0s goes to 2.7s.
        Assert.Equal(("Worker Speed", "LV 0", "3.0s", "2.7s"), (speed.title.Text, speed.level.Text, speed.value.Text, speed.nextValue.Text));
        Assert.Equal((false, true, true), (Covered(BuildingUpgradeType.BuyWorker), Covered(BuildingUpgradeType.WorkerWorkDuration), Covered(BuildingUpgradeType.WorkerEnergy)));

        DropZoneKit.SetMoney(1000);
        // Calls the handler directly, so neither pointer position nor hit testing plays a part in
        // the purchase.
        Row(BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker).switchableButton.buyButton.OnButtonPressed();

        Assert.True(Panel.IsOpened);
        // Hiring costs 150, so 1000 leaves 850.
        Assert.Equal(850, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        // The cover has to go on the panel that is already open; the test does not reopen it to
        // get fresh rows.
        Assert.False(Covered(BuildingUpgradeType.WorkerWorkDuration));
        // Energy stays covered: this bank has no coffee yet.
        Assert.True(Covered(BuildingUpgradeType.WorkerEnergy));
    }

    [Fact]
    public void Buying_the_last_level_shows_MAX_centres_the_value_pops_nothing_and_sends_the_row_last()
    {
        var (game, _, _) = PlayerKit.StartInBank();
        using var _game = game;
        // Set before opening and large enough for both purchases, so no row is short of money
        // during the test.
        DropZoneKit.SetMoney(5000);
        OpenFully(game, BuildingType.TicketMachine1);

        var speed = Row(BuildingType.TicketMachine1, BuildingUpgradeType.WorkerWorkDuration);
        speed.switchableButton.buyButton.OnButtonPressed();
        // The old next value becomes the current one: 2.7s moves to the left and 2.4s takes its
        // place.
        Assert.Equal(("LV 1", "2.7s", "2.4s"), (speed.level.Text, speed.value.Text, speed.nextValue.Text));
        // A purchase that leaves further levels plays the click particles. This is the counterpart
        // of the maxed row below, where they must stay inactive.
        Assert.True(speed.uiCurrencyClickParticleHandler!.fx!.GameObject.ActiveSelf);

        var hire = Row(BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker);
        game.RunFor(0.5f);
        hire.switchableButton.buyButton.OnButtonPressed();

        // Hiring has a single level, so one purchase takes the row from LV 0 straight to its
        // maximum.
        Assert.True(hire.IsMax);
        Assert.Equal(("MAX", "LV 1", "1"), (hire.switchableButton.buyButton.text.Text, hire.level.Text, hire.value.Text));
        // With no further level there is nothing to point at, so the next value and the arrow are
        // both hidden.
        Assert.False(hire.nextValue.GameObject.ActiveSelf || hire.arrowGo!.ActiveSelf);
        var valueRect = hire.value.GetComponent<UIRect>()!;
        // A centred pivot, a zero X offset and centred text are needed together; if one were
        // missing, the lone value would sit off the middle of its row.
        Assert.Equal((new Vector2(0.5f, 0.5f), 0f, TextAlign.Center), (valueRect.Pivot, valueRect.AnchoredPosition.X, hire.value.Align));
        Assert.False(hire.uiCurrencyClickParticleHandler!.fx!.GameObject.ActiveSelf);
        Assert.True(hire.maxContainer.ActiveSelf);
        // The last sibling index is ChildCount - 1, so the row has moved to the end of the list
        // while the panel stays open.
        Assert.Equal(hire.Transform.Parent!.ChildCount - 1, hire.Transform.SiblingIndex);

        // Opened again, the maxed row comes last in the list too.
        Panel.Close();
        game.RunFor(0.6f);
        // Closing empties the list, so rows fetched earlier, such as hire, no longer stand for the
        // panel's content. The checks after reopening read Panel.Parts anew.
        Assert.Empty(Panel.Parts);
        OpenFully(game, BuildingType.TicketMachine1);
        Assert.Equal(BuildingUpgradeType.BuyWorker, Panel.Parts[^1].buildingUpgradeType);
        Assert.True(Panel.Parts[^1].IsMax);
    }

    /// <summary>
    /// Both numbers of a pair share the decimals that the more demanding one needs, up to two here:
    /// 1.5 beside 1.75 prints as 1.50, 2 beside 3 as 2, and 3.14159 as 3.14. The worker speed row
    /// above shows the one-decimal case, 3.0s beside 2.7s. Only the duration type adds the s.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.75f, BuildingUpgradeType.Income, "1.50")]
    [InlineData(1.75f, 1.5f, BuildingUpgradeType.Income, "1.75")]
    [InlineData(2f, 3f, BuildingUpgradeType.Income, "2")]
    [InlineData(3f, 2f, BuildingUpgradeType.Capacity, "3")]
    [InlineData(3.14159f, 2f, BuildingUpgradeType.Income, "3.14")]
    [InlineData(1.5f, 1.75f, BuildingUpgradeType.WorkerWorkDuration, "1.50s")]
    [InlineData(2f, 3f, BuildingUpgradeType.WorkerWorkDuration, "2s")]
    public void Values_print_with_the_decimals_the_pair_needs_and_durations_in_seconds(float shown, float other, BuildingUpgradeType upgrade, string expected) =>
        Assert.Equal(expected, BuildingUpgradeUIPart.FormatValue(shown, other, upgrade));

    [Fact]
    public void Moving_the_joystick_closes_the_open_panel_and_brings_the_bottom_buttons_and_the_camera_back()
    {
        var (game, _, stick) = PlayerKit.StartInBank();
        using var _game = game;
        var machine = DropZoneKit.Building(BuildingType.TicketMachine1);
        OpenFully(game, BuildingType.TicketMachine1);
        Assert.False(BottomButtons().IsShown);
        // While the panel is open the active virtual camera follows the building's look point,
        // which gives the later check that the look has ended its meaning.
        Assert.Equal(machine.lookPoint, CameraManager.Instance!.brain!.ActiveVirtualCamera?.Follow);

        stick.Push(0f, 1f);
        // Two frames are enough for IsOpened to drop, because closing is decided at once and only
        // its animation takes time.
        game.StepFrames(2);
        Assert.False(Panel.IsOpened);
        stick.Release();
        // Long enough for the closing animation and the camera's return to end before the final
        // state is read.
        game.RunFor(1.5f);

        // Stricter than IsOpened being false: by now the rows are gone and the container is
        // inactive as well.
        Assert.True(Panel.IsCompletelyClosed);
        Assert.Empty(Panel.Parts);
        Assert.False(Panel.container.GameObject.ActiveSelf);
        Assert.True(BottomButtons().IsShown);
        Assert.False(CameraManager.IsCameraLooking);
    }

    [Theory]
    [InlineData(BuildingType.TicketMachine1, 0.5f)]
    [InlineData(BuildingType.Vault, 1.5f)]
    public void The_camera_frames_the_building_with_its_zoom_while_the_panel_is_open(BuildingType building, float zoom)
    {
        var (game, _, _) = PlayerKit.StartInBank();
        using var _game = game;
        var target = DropZoneKit.Building(building);
        // A vault is framed from its own wide look point; the other building uses the ordinary
        // one.
        var point = target is Vault vault ? vault.wideLookPoint : target.lookPoint;
        // The expected offset is the bank's own body offset times the zoom, so 0.5 brings the
        // camera to half the usual distance and 1.5 moves it half as far out again.
        var framing = CameraManager.GetCameraDataForCurrentBank()!.bodyOffset;
        OpenFully(game, building);
        game.RunFor(0.5f);

        var live = CameraManager.Instance!.brain!.ActiveVirtualCamera!;
        Assert.Equal(point, live.Follow);
        // Compared by distance with a small tolerance, since a blended offset need not match to
        // the last bit.
        Assert.True(Vector3.Distance(framing * zoom, live.FollowOffset) < 1e-3f, $"offset {live.FollowOffset}, expected {framing * zoom}");
    }

    [Fact]
    public void Standing_on_a_ticket_machines_upgrade_pad_opens_its_panel_where_a_worker_is_hired_and_leaving_closes_it()
    {
        var (game, player, _) = PlayerKit.StartInBank();
        using var _game = game;
        var machine = (TicketBuilding)DropZoneKit.Building(BuildingType.TicketMachine1);
        var pad = machine.upgradePopupZone!;
        Assert.True(pad.GameObject.ActiveInHierarchy);
        Assert.False(machine.hasWorker || machine.workerModel!.ActiveInHierarchy);

        player.Transform.Position = pad.Transform.Position;
        // The panel does not open on contact: the pad has to fill while the player stands on it,
        // hence the allowance of 180 frames.
        Assert.True(game.RunUntil(() => Panel.IsOpened, maxFrames: 180));
        Assert.Equal(BuildingType.TicketMachine1, Panel.CurrentBuildingType);
        game.RunFor(0.6f);

        DropZoneKit.SetMoney(300);
        Row(BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker).switchableButton.buyButton.OnButtonPressed();
        // One frame lets the hired worker's state and model show up in the scene before they are
        // read.
        game.StepFrames(1);
        Assert.True(machine.hasWorker);
        Assert.True(machine.workerModel!.ActiveInHierarchy);
        Assert.Equal(150, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));

        player.Transform.Position = new Vector3(0f, 0f, -5f);
        // Moving the player off the pad is enough to close the panel, with no joystick input, and
        // it has to happen within 30 frames.
        Assert.True(game.RunUntil(() => !Panel.IsOpened, maxFrames: 30));
    }

    /// <summary>
    /// With 0 frames the map is requested before the pad has seen the player for a single frame;
    /// with 10 the pad has begun to fill but must not have opened the panel yet.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void The_map_opened_while_the_player_stands_on_an_upgrade_pad_shows_no_panel_over_it(int framesOnThePad)
    {
        // The save is written into a fresh folder before the game starts, because the game reads
        // its player from the folder it is started on.
        var dir = TestGame.NewDataFolder();
        // A level that has the map button.
        MapKit.Player(dir, level: 5, money: 0);
        var (game, player, _) = PlayerKit.StartInBank(dir);
        using var _game = game;
        var pad = ((TicketBuilding)DropZoneKit.Building(BuildingType.TicketMachine1)).upgradePopupZone!;
        player.Transform.Position = pad.Transform.Position;
        game.StepFrames(framesOnThePad);
        Assert.False(Panel.IsOpened);

        // The pad fills while the map loads, the player still on it.
        MapKit.OpenMap(game);
        game.RunFor(2f);
        Assert.Equal(SceneType.MapSelection, GameSceneManager.CurrentScene);
        // A waiting opening counts as a failure too, since it could still put the panel over the
        // map later.
        Assert.False(Panel.IsOpened || Panel.IsWaitingToOpen);
        Assert.False(Panel.container.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Starts a short camera look at the vault and returns only once it is really running. Without
    /// that wait, an OpenPanel call right after it might not be held back. Input stays unlocked.
    /// </summary>
    private static void StartLook(TestGame game)
    {
        CameraManager.LookTarget(new LookData(DropZoneKit.Building(BuildingType.Vault).Transform), waitDuration: 0.5f, blendDuration: 0.3f, lockInput: false);
        Assert.True(game.RunUntil(() => CameraManager.IsCameraLooking, maxFrames: 30));
    }

    [Fact]
    public void An_opening_held_back_by_a_camera_look_opens_for_its_building_once_the_look_is_over()
    {
        var (game, _, _) = PlayerKit.StartInBank();
        using var _game = game;
        StartLook(game);
        Panel.OpenPanel(BuildingType.TicketMachine1);
        // The request is kept rather than refused: no second OpenPanel call follows, yet the panel
        // has to open by itself below.
        Assert.False(Panel.IsOpened);

        Assert.True(game.RunUntil(() => Panel.IsOpened, maxFrames: 300));
        game.RunFor(0.6f);
        // Checked again after the animation, so an opening that is undone straight away does not
        // pass.
        Assert.True(Panel.IsOpened);
        Assert.Equal(BuildingType.TicketMachine1, Panel.CurrentBuildingType);
        Assert.Equal(3, Panel.Parts.Count);
    }

    [Fact]
    public void Leaving_the_upgrade_pad_before_a_held_back_opening_drops_it()
    {
        var (game, _, _) = PlayerKit.StartInBank();
        using var _game = game;
        var machine = (TicketBuilding)DropZoneKit.Building(BuildingType.TicketMachine1);
        StartLook(game);
        // The pad's enter and leave handlers are called directly during the look, so both fall
        // before the moment the held opening could take place.
        machine.OnUpgradeZoneInteracted();
        machine.OnUpgradeZoneUnInteracted();
        Assert.True(game.RunUntil(() => !CameraManager.IsCameraLooking, maxFrames: 300));
        // Half a second past the end of the look gives an opening that was wrongly kept the time
        // to appear.
        game.RunFor(0.5f);
        Assert.False(Panel.IsOpened);
        Assert.Null(Panel.CurrentBuildingType);
    }

    [Fact]
    public void A_purchase_that_finds_nothing_to_apply_gives_the_price_back()
    {
        var (game, _, _) = PlayerKit.StartInBank();
        using var _game = game;
        OpenFully(game, BuildingType.TicketMachine1);
        DropZoneKit.SetMoney(1000);
        var row = Row(BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker);
        // A row whose building has no such ladder (any more): the upgrade manager ignores it.
        row.buildingType = BuildingType.CoffeeMachine;
        // Earlier reports are cleared so that the last assertion sees only what this press
        // produces.
        Drovane.Game.Quests.QuestManager.ClearReports();
        row.switchableButton.buyButton.OnButtonPressed();

        // Price taken and price returned must cancel out, so the balance is exactly the one set
        // above.
        Assert.Equal(1000, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        Assert.Equal(0, BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker));
        // Quest progress must not count a purchase that changed no building.
        Assert.DoesNotContain(Drovane.Game.Quests.QuestManager.ReceivedReports,
            r => r.Key.QuestType == Drovane.Game.Quests.QuestType.MakeBuildingUpgrade);
    }

    [Fact]
    public void The_quest_card_stays_in_sight_lifted_over_the_open_panel_and_comes_down_when_it_closes()
    {
        var (game, _, _) = PlayerKit.StartInBank();
        using var _game = game;
        var card = UIManager.Instance!.questScreenButton!.container.GetComponent<UIRect>()!;
        // Measured before the panel opens, so that lift and return are both judged against the
        // card's own resting height.
        float home = card.AnchoredPosition.Y;
        OpenFully(game, BuildingType.TicketMachine1);
        Assert.Equal(home + QuestScreenButton.LiftedY, card.AnchoredPosition.Y, 1);
        Assert.True(UIManager.Instance.questScreenButton.container.ActiveInHierarchy);
        Panel.Close();
        game.RunFor(0.6f);
        Assert.Equal(home, card.AnchoredPosition.Y, 1);
    }

    // ---- prices and the ad side --------------------------------------------------------------------

    [Theory]
    // money, price line, missing line
    [InlineData(108, "<sprite name=Money>150", "need <sprite name=Money>42")]
    [InlineData(150, "<sprite name=Money>150", "")]
    [InlineData(0, "<sprite name=Money>150", "need <sprite name=Money>150")]
    public void An_upgrade_pad_shows_its_cheapest_price_and_what_the_wallet_lacks_of_it(int money, string price, string missing)
    {
        var (game, _, _) = PlayerKit.StartInBank();
        using var _game = game;
        var building = BuildingManager.Instance!.GetBuilding<UpgradeAbleBuilding>(BuildingType.TicketMachine1)!;
        // Inactive children are included, so the label is found even while it is hidden.
        var label = building.upgradePopupZone!.GameObject.GetComponentInChildren<UpgradeZonePrice>(includeInactive: true)!;
        DropZoneKit.SetMoney(money);
        // Far from the pad the price alone shows; near it, what is missing too.
        GlobalObjectManager.Player!.Transform.Position = label.Transform.Position + new System.Numerics.Vector3(UpgradeZonePrice.NearDistance + 3f, 0f, 0f);
        game.StepFrames(2);
        // Far away the missing line stays empty even for a wallet that is short.
        Assert.Equal((price, ""), (label.price.Text, label.missing.Text));
        GlobalObjectManager.Player!.Transform.Position = label.Transform.Position + new System.Numerics.Vector3(1.5f, 0f, 0f);
        game.StepFrames(2);

        Assert.Equal(BuildingUpgradeType.BuyWorker, label.Shown!.Value.Upgrade);
        // Near the pad the shortfall is price minus money: with 108 of 150 it reads 42, with 150
        // it is empty.
        Assert.Equal((price, missing), (label.price.Text, label.missing.Text));
        Assert.Equal(PriceColors.For(money >= 150), label.price.Color);
        Assert.True(label.price.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Once_hired_the_pad_advertises_the_next_cheapest_upgrade()
    {
        var (game, _, _) = PlayerKit.StartInBank();
        using var _game = game;
        var building = BuildingManager.Instance!.GetBuilding<UpgradeAbleBuilding>(BuildingType.TicketMachine1)!;
        var label = building.upgradePopupZone!.GameObject.GetComponentInChildren<UpgradeZonePrice>(includeInactive: true)!;
        DropZoneKit.SetMoney(1000);
        // Raises the level through the manager, without panel or button, so the label has to
        // notice the change by itself on the next frame.
        BuildingUpgradeManager.MakeUpgrade(BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker);
        game.StepFrames(1);
        Assert.Equal(BuildingUpgradeType.WorkerWorkDuration, label.Shown!.Value.Upgrade);
        // The cost is read from the manager instead of being written out, so the check still holds
        // when the balance of prices changes.
        var cost = BuildingUpgradeManager.GetNextCostOfAnUpgrade(BuildingType.TicketMachine1, BuildingUpgradeType.WorkerWorkDuration)!;
        Assert.Equal($"<sprite name=Money>{cost.value}", label.price.Text);
    }

    [Theory]
    // case, ad keys in the settings, an ad side is offered
    [InlineData("an ad is ready", true, true)]
    [InlineData("no ad network", false, false)]
    public void A_row_the_player_cannot_pay_offers_the_ad_only_when_one_can_play_and_keeps_its_price_in_sight(string @case, bool keys, bool offered)
    {
        var dir = TestGame.NewDataFolder();
        // Settings without ad keys stand for a game with no ad network. They must be in the folder
        // before the game starts on it.
        if (!keys) File.WriteAllText(Path.Combine(dir, TalpexSdk.TalpexSettings.FileName), "{\"logLevel\": \"Suppress\"}");
        var (game, _, _) = PlayerKit.StartInBank(dir);
        using var _game = game;
        game.RunFor(0.5f);
        DropZoneKit.SetMoney(108);
        OpenFully(game, BuildingType.TicketMachine1);
        var button = Row(BuildingType.TicketMachine1, BuildingUpgradeType.BuyWorker).switchableButton;
        // The next change of the wallet is when an unaffordable row turns to its ad.
        CurrencyManager.EarnCurrency(CurrencyType.Money, 1);
        game.RunFor(0.6f);

        // Written as a comparison inside Assert.True so that the failing case's name can be given
        // as the message.
        Assert.True(offered == button.IsAdShown, @case);
        Assert.True(offered == button.IsMainButtonRewarded, @case);
        Assert.True(offered == button.rewardedButton.GameObject.ActiveInHierarchy, @case);
        Assert.Equal("<sprite name=Money>150", button.buyButton.text.Text);
        Assert.Equal(PriceColors.Short, button.buyButton.text.Color);
        Assert.True(button.buyButton.text.GameObject.ActiveInHierarchy, @case);
        // The price keeps at least half the slot.
        var slot = button.parentTrans!.Width();
        // Slot width minus the right inset is the width left to the buy side. The half unit
        // absorbs rounding.
        Assert.True(slot - button.buyButton.GetComponent<UIRect>()!.RightInset() >= slot / 2f - 0.5f, @case);
    }
}
