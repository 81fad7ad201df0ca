/*
 * Plays the starter tutorial in a running game and checks its arrow, its resuming after a restart,
 * its skipping of steps that can't be done and a complete playthrough. StartAt writes a step into
 * a data folder, starts the bank on it and puts in a scripted stick. Tests then wait with RunUntil
 * for the arrow to reach its target and act from there. The tutorial, arrow, player and managers
 * are statics of the running game, so games follow one another and are flushed or left to save
 * before a restart reads their folder. Pixels, ExpectedTarget and TakeOneNote carry the shared
 * measuring and acting.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Hosting;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Xunit;
using Xunit.Abstractions;

namespace Drovane.Game.Tests;

[RunsLong]
public sealed class StarterTutorialTests(ITestOutputHelper output)
{
    /// <summary>
    /// The level must be saved before the game starts, because the start reads it. The FakeStick
    /// replaces the joystick afterwards, so the player stays put unless a test moves it. With
    /// buyPassedZones false, the save claims steps whose zones were not bought.
    /// </summary>
    private static TestGame StartAt(TutorialStepType step, string? dir = null, bool buyPassedZones = true)
    {
        dir ??= TestGame.NewDataFolder();
        TestGame.SaveTutorialLevel(dir, (int)step, buyPassedZones);
        var game = TestGame.StartInBank(dir, tutorial: true);
        InputManager.Joystick = new FakeStick();
        return game;
    }

    /// <summary>
    /// These look the objects up on each use and hold no copy, so after a restart or a bank load
    /// within a test the same names give the new game's objects. A building missing from the loaded
    /// bank comes out as null despite the "!" and fails at its first use.
    /// </summary>
    private static TutorialManager Tutorial => TutorialManager.Instance!;
    private static UIArrowOnboarding Arrow => TutorialManager.Arrow!;
    private static T Building<T>(BuildingType type) where T : BankBuilding => BuildingManager.Instance!.GetBuilding<T>(type)!;

    // ---- the arrow ---------------------------------------------------------------------------------

    [Theory]
    // Margins shrink with the window: on 1280x720 the top band is 150 px and the bottom one 84.375 px.
    [InlineData(640f, 360f, false)]
    [InlineData(640f, 571f, true)]
    [InlineData(640f, 569f, false)]
    [InlineData(640f, 84f, true)]
    [InlineData(640f, 85f, false)]
    [InlineData(-1f, 360f, true)]
    [InlineData(1281f, 360f, true)]
    [InlineData(1280f, 360f, false)]
    public void The_off_screen_test_uses_margins_scaled_to_the_window(float x, float y, bool off) =>
        Assert.Equal(off, UIArrowOnboarding.IsOffScreen(new Vector3(x, y, 5f), new Vector2(1280f, 720f)));

    [Fact]
    public void A_point_behind_the_camera_projects_mirrored_so_the_arrow_turns_toward_it()
    {
        using var game = TestGame.StartInBank();
        var cam = CameraManager.MainCamera!;
        var screen = game.World.Input.ScreenSize;
        // Both points lie 3 units to the camera's right, one 10 units ahead and one 10 units
        // behind, so they differ in depth alone.
        var ahead = cam.Transform.Position + cam.Transform.Forward * 10f + cam.Transform.Right * 3f;
        var behind = cam.Transform.Position - cam.Transform.Forward * 10f + cam.Transform.Right * 3f;
        var front = UIArrowOnboarding.Project(cam, ahead, screen);
        var back = UIArrowOnboarding.Project(cam, behind, screen);
        var raw = cam.WorldToScreenPoint(behind, screen);
        Assert.True(front.Z > 0f);
        Assert.True(back.Z > 0f);
        // A raw point at (500, 300) on a screen 720 high has to become (-500, -420), since -(720 -
        // 300) = -420. A point behind that would have landed inside the window thus falls outside
        // it and counts as off screen. Z is made positive, so the result reads like that of a
        // point in front.
        Assert.Equal(-raw.X, back.X, 2);
        Assert.Equal(-(screen.Y - raw.Y), back.Y, 2);
    }

    [Fact]
    public void A_bob_started_again_mid_swing_eases_back_to_rest_instead_of_jumping()
    {
        using var game = StartAt(TutorialStepType.FirstTicketMachineServe);
        Assert.True(game.RunUntil(() => Arrow.IsOpened, maxFrames: 180));
        // Deep in a swing: the arrow sits well below its rest.
        float swing = 0f;
        // The condition stores the offset as it tests it, so swing keeps the value from the very
        // frame that passed 5.
        Assert.True(game.RunUntil(() => (swing = Arrow.animatingObject.AnchoredPosition.Length()) > 5f, maxFrames: 240), $"{swing}");
        // Stopped and started with no frame between, which is the case where a restart from the
        // rest position would show as a jump.
        Arrow.SetScaleObject(false);
        Arrow.SetScaleObject(true);
        game.StepFrames(1);
        // One frame later the arrow must still be near where it was: with a swing of 6, between
        // 4.8 and 6.3.
        Assert.InRange(Arrow.animatingObject.AnchoredPosition.Length(), swing * 0.8f, swing * 1.05f);
        // One frame of the reset has been used up already, so this runs the rest of it. By then
        // the same swing of 6 must have shrunk to 0.9 or less.
        game.RunFor(UIArrowOnboarding.BobResetSeconds - TestGame.Frame);
        Assert.InRange(Arrow.animatingObject.AnchoredPosition.Length(), 0f, swing * 0.15f);
    }

    [Fact]
    public void The_arrow_swings_to_the_player_for_a_target_off_screen_and_reparents_only_when_that_flips()
    {
        using var game = StartAt(TutorialStepType.FirstTicketMachineServe);
        var zone = Building<ServeBuilding>(BuildingType.TicketMachine1).snapZone!.Transform;
        Assert.True(game.RunUntil(() => Arrow.Target == zone, maxFrames: 180));
        game.RunFor(0.6f);
        Assert.False(Arrow.IsOffScreened);
        // On screen the arrow hangs under the follower of the target, and off screen under the
        // follower of the player. A heading of 0 is up, so 180 points down at the zone.
        Assert.Same(Arrow.targetFollower.Transform, Arrow.mainFollower.Transform.Parent);
        Assert.Equal(180f, Arrow.Heading, 1);

        var far = new GameObject("FarAway");
        // 60 units to the side of the player puts the target well outside the view.
        far.Transform.Position = GlobalObjectManager.Player!.Transform.Position + new Vector3(60f, 0f, 0f);
        Arrow.SetTarget(far.Transform, 0f);
        // The parent is compared with that of the frame before, so a change back and forth would
        // count twice. One change is due for the switch to the player; more would mean that the
        // arrow flickers at the border.
        int flips = 0;
        var parent = Arrow.mainFollower.Transform.Parent;
        for (int i = 0; i < 90; i++)
        {
            game.StepFrames(1);
            if (Arrow.mainFollower.Transform.Parent != parent) flips++;
            parent = Arrow.mainFollower.Transform.Parent;
        }
        Assert.True(Arrow.IsOffScreened);
        Assert.Same(Arrow.playerFollower.Transform, parent);
        Assert.True(flips <= 1, $"{flips} re-parentings while the target stayed off screen");
        // The target lies along +x in the world; on screen it is to the right, so the heading turns clockwise from up.
        Assert.InRange(Arrow.Heading, -135f, -45f);
        Assert.Equal(UIArrowOnboarding.OffScreenScale, Arrow.mainFollower.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void A_screen_target_never_counts_as_off_screen_and_the_arrow_hides_while_the_player_stands_at_a_world_target()
    {
        using var game = StartAt(TutorialStepType.FirstTicketMachineServe);
        var zone = Building<ServeBuilding>(BuildingType.TicketMachine1).snapZone!.Transform;
        Assert.True(game.RunUntil(() => Arrow.Target == zone, maxFrames: 180));
        var button = UIManager.Instance!.questScreenButton!.button.Transform;
        // The target is now a button of the screen and not a place in the world, so the off-screen
        // rule and the player's distance no longer apply.
        Arrow.SetTarget(button, TutorialManager.YOffsetForScreenQuestButton);
        game.RunFor(0.7f);
        Assert.True(Arrow.IsTargetUI);
        Assert.False(Arrow.IsOffScreened);
        Assert.Same(Arrow.targetFollower.Transform, Arrow.mainFollower.Transform.Parent);

        Arrow.SetTarget(zone, 0f);
        // The player is set right on the world target, at distance zero, which must hide the
        // arrow.
        GlobalObjectManager.Player!.Transform.Position = zone.Position;
        Assert.True(game.RunUntil(() => Arrow.IsCompletelyClosed(), maxFrames: 60));
        // Hidden is not closed: IsOpened tells that the tutorial still has the arrow in use, while
        // IsCompletelyClosed tells that nothing of it shows. Code that waits for a visible arrow
        // has to ask both.
        Assert.True(Arrow.IsOpened);
    }

    /// <summary>A screen element's rectangle in pixels, origin bottom left.</summary>
    private static (Vector2 Min, Vector2 Max) Pixels(Transform element, Vector2 screen)
    {
        // The element needs a UIRect inside a canvas. Its rectangle comes in canvas units and is
        // scaled to pixels: at a scale of 0.5, (100, 200) to (300, 260) becomes (50, 100) to (150,
        // 130).
        var rect = element.GameObject.GetComponent<UIRect>()!;
        var canvas = rect.Canvas!;
        var (min, max) = rect.CanvasRect(canvas.CanvasSize(screen));
        float k = canvas.ScaleFactor(screen);
        return (min * k, max * k);
    }

    [Fact]
    public void At_the_vault_security_step_the_arrow_points_at_the_Security_row_not_the_row_above_it()
    {
        using var game = StartAt(TutorialStepType.UpgradeVaultSecurity);
        CurrencyManager.EarnCurrency(CurrencyType.Money, 5000);
        var panel = UIManager.Instance!.buildingUpgradePanel!;
        panel.OpenPanel(BuildingType.Vault);
        // Both rows are fetched, because the test has to show which of two neighbours is meant and
        // not just that the arrow is near the list.
        Assert.True(panel.TryGetBuildingUpgradeUIPart(BuildingType.Vault, BuildingUpgradeType.VaultSecurity, out var security));
        Assert.True(panel.TryGetBuildingUpgradeUIPart(BuildingType.Vault, BuildingUpgradeType.BankCapacity, out var capacity));
        var button = security!.switchableButton.Transform;
        Assert.True(game.RunUntil(() => Arrow.Target == button && !Arrow.IsCompletelyClosed(), maxFrames: 120));
        // A second for the panel and the arrow to settle before their positions are measured.
        game.RunFor(1f);

        var screen = game.World.Input.ScreenSize;
        var row = Pixels(security.Transform, screen);
        var above = Pixels(capacity!.Transform, screen);
        var target = Pixels(button, screen);
        var tip = Arrow.TargetScreenPoint;
        // A row of a list is pointed at from its left, level with it: the row above is never the one aimed at.
        Assert.True(Arrow.IsFromSide);
        // With 0 as up and clockwise negative, -90 points to the right, which fits an arrow that
        // stands to the left of the button.
        Assert.Equal(-90f, Arrow.Heading, 1);
        // Y grows upward from the bottom of the window, so the row above begins at a larger Y and
        // the tip has to stay below that row's lower edge.
        Assert.InRange(tip.Y, row.Min.Y, row.Max.Y);
        Assert.True(tip.Y < above.Min.Y, $"tip {tip.Y} reaches the row above ({above.Min.Y})");
        // The tip stops short of the button: at most two TipGaps to the left of its left edge and
        // never beyond it.
        Assert.InRange(tip.X, target.Min.X - 2f * UIArrowOnboarding.TipGap, target.Min.X);
    }

    [Fact]
    public void Over_a_screen_element_alone_the_arrow_tip_stays_within_a_small_gap_of_its_top_edge()
    {
        using var game = StartAt(TutorialStepType.FirstTicketMachineServe);
        var zone = Building<ServeBuilding>(BuildingType.TicketMachine1).snapZone!.Transform;
        Assert.True(game.RunUntil(() => Arrow.Target == zone, maxFrames: 180));
        var button = UIManager.Instance!.questScreenButton!.button.Transform;
        // A caller's offset larger than the element's half height is held to its top edge.
        Arrow.SetTarget(button, 200f);
        game.RunFor(0.7f);
        var screen = game.World.Input.ScreenSize;
        var rect = Pixels(button, screen);
        // TipGap is in canvas units, so it is scaled to pixels to match the rectangle; the extra
        // half pixel allows for rounding.
        float k = Arrow.canvas.ScaleFactor(screen);
        Assert.False(Arrow.IsFromSide);
        Assert.Equal(180f, Arrow.Heading, 1);
        Assert.InRange(Arrow.TargetScreenPoint.Y, rect.Max.Y, rect.Max.Y + UIArrowOnboarding.TipGap * k + 0.5f);
    }

    [Theory]
    // distance from the serve spot's centre (its circle is 0.6 in radius; a player close enough to touch it is
    // seated on it), the arrow hidden
    [InlineData(1f, false)]
    [InlineData(0.9f, false)]
    [InlineData(0.7f, true)]
    [InlineData(0.4f, true)]
    [InlineData(0f, true)]
    public void The_arrow_on_a_serve_spot_stays_until_the_player_is_inside_the_spot(float distance, bool hidden)
    {
        using var game = StartAt(TutorialStepType.FirstTicketMachineServe);
        var zone = Building<ServeBuilding>(BuildingType.TicketMachine1).snapZone!;
        Assert.True(game.RunUntil(() => Arrow.Target == zone.Transform, maxFrames: 180));
        game.RunFor(0.5f);
        // Guards the premise of the cases: the spot is smaller than the general hiding distance,
        // so what hides the arrow here has to be the spot itself and not that distance.
        Assert.True(zone.zoneRadius < UIArrowOnboarding.DistanceToHide);
        var player = GlobalObjectManager.Player!;
        // Moved along x alone, so the case's number is the distance from the spot's centre at this
        // moment.
        player.Transform.Position = zone.Transform.Position + new Vector3(distance, 0f, 0f);
        game.RunFor(0.6f);
        // The first flag tells that the player's distance is what hides the arrow, the second that
        // the hiding has finished. Both must agree with the case.
        Assert.Equal(hidden, Arrow.IsDistanceControlling);
        Assert.Equal(hidden, Arrow.IsCompletelyClosed());
    }

    [Fact]
    public void Off_screen_the_arrow_stands_at_the_window_s_edge_on_the_way_to_its_target()
    {
        using var game = StartAt(TutorialStepType.FirstTicketMachineServe);
        var zone = Building<ServeBuilding>(BuildingType.TicketMachine1).snapZone!.Transform;
        Assert.True(game.RunUntil(() => Arrow.Target == zone, maxFrames: 180));
        var far = new GameObject("FarAway");
        far.Transform.Position = GlobalObjectManager.Player!.Transform.Position + new Vector3(60f, 0f, 0f);
        Arrow.SetTarget(far.Transform, 0f);
        game.RunFor(1f);
        Assert.True(Arrow.IsOffScreened);

        var screen = game.World.Input.ScreenSize;
        var (min, max) = Pixels(Arrow.mainFollower.Transform, screen);
        var middle = (min + max) / 2f;
        float k = Arrow.canvas.ScaleFactor(screen);
        // The rectangle as a whole has to fit in the window, so an arrow that is cut off at the
        // edge fails even when its middle is inside.
        Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= screen.X && max.Y <= screen.Y, $"{min}-{max} leaves the window");
        // Far along its way: within the margin (and a little) of one edge, not beside the player mid-screen.
        float nearest = MathF.Min(MathF.Min(middle.X, screen.X - middle.X), MathF.Min(middle.Y, screen.Y - middle.Y));
        Assert.True(nearest <= (UIArrowOnboarding.TopEdgeMargin + 1f) * k, $"the arrow stands {nearest} px from the nearest edge");
        // It points from the player toward the target.
        var way = new Vector2(Arrow.TargetScreenPoint.X, Arrow.TargetScreenPoint.Y) - middle;
        // Atan2 measures from the right, the arrow's heading from up, hence the 90 taken off. A
        // target straight to the right gives 0 - 90 = -90, and one straight up gives 90 - 90 = 0.
        float heading = MathF.Atan2(way.Y, way.X) * Angles.Rad2Deg - 90f;
        // The arrow is turned from the player toward the target while this angle is taken from the
        // arrow's own middle, so the two may differ by up to 20 degrees.
        Assert.InRange(AngleBetween(heading, Arrow.Heading), 0f, 20f);
    }

    /// <summary>
    /// Gives the smaller angle between two headings, from 0 to 180, whatever turn they are written
    /// in. For 350 and 10 the difference is 340, so the answer is 20; for -270 and 90 it is a full
    /// turn, so the answer is 0.
    /// </summary>
    private static float AngleBetween(float a, float b)
    {
        float d = MathF.Abs((a - b) % 360f);
        return d > 180f ? 360f - d : d;
    }

    // ---- resuming ----------------------------------------------------------------------------------

    public static TheoryData<TutorialStepType> WaitingSteps =>
    [
        TutorialStepType.FirstTicketMachineServe,
        TutorialStepType.FirstCheckoutServe,
        TutorialStepType.CollectMoneys,
        TutorialStepType.DropMoneys,
    ];

    /// <summary>
    /// Finds where the arrow should point from the objects of the running game, so it has to be
    /// called again after a restart or a bank load. For money and vault a special point is used
    /// where there is one, else the object's own transform. A step added to WaitingSteps needs an
    /// arm here, or it throws.
    /// </summary>
    private static Transform ExpectedTarget(TutorialStepType step) => step switch
    {
        TutorialStepType.FirstTicketMachineServe => Building<ServeBuilding>(BuildingType.TicketMachine1).snapZone!.Transform,
        TutorialStepType.FirstCheckoutServe => Building<ServeBuilding>(BuildingType.Checkout1).snapZone!.Transform,
        TutorialStepType.CollectMoneys => Building<CheckOut>(BuildingType.Checkout1).moneyStack!.moneys!.staticItemPosition ?? Building<CheckOut>(BuildingType.Checkout1).moneyStack!.moneys!.Transform,
        TutorialStepType.DropMoneys => Building<Vault>(BuildingType.Vault).lookPoint ?? Building<Vault>(BuildingType.Vault).Transform,
        _ => throw new ArgumentOutOfRangeException(nameof(step)),
    };

    [Theory]
    [MemberData(nameof(WaitingSteps))]
    public void A_restart_in_the_middle_of_a_step_resumes_at_that_step_with_its_arrow(TutorialStepType step)
    {
        var dir = TestGame.NewDataFolder();
        using (var first = StartAt(step, dir))
        {
            Assert.True(first.RunUntil(() => Arrow.Target == ExpectedTarget(step), maxFrames: 180));
            // Forces the save, since what the next game knows comes from the folder alone.
            first.World.FlushStores();
        }
        // Started directly and not through StartAt, which would write the step into the folder
        // again and so hide a step lost by the save.
        using var game = TestGame.StartInBank(dir, tutorial: true);
        Assert.Equal((int)step, Tutorial.currentTutorialLevel);
        Assert.True(game.RunUntil(() => Arrow.Target == ExpectedTarget(step), maxFrames: 180));
        // Two more seconds show that the step waits for the player and doesn't complete itself
        // once resumed.
        game.RunFor(2f);
        Assert.Equal((int)step, Tutorial.currentTutorialLevel);
        Assert.False(TutorialManager.IsTutorialDone);
    }

    // ---- steps that could wait for ever or advance twice ------------------------------------------

    [Fact]
    public void An_unknown_list_entry_is_skipped_with_a_log_line()
    {
        var lines = new List<string>();
        void Listen(LogLevel level, string message)
        {
            // Other warnings may be written while the game runs; the prefix keeps those of the
            // tutorial.
            if (level == LogLevel.Warning && message.StartsWith("[TutorialManager]")) lines.Add(message);
        }
        // Log.Written is static and outlives the game, so the finally block must take the listener
        // off, or it would go on collecting during later tests.
        Log.Written += Listen;
        try
        {
            using var game = StartAt(TutorialStepType.FirstTicketMachineServe);
            game.RunFor(1.5f);
            var tutorial = Tutorial;
            // The running step is stopped first, so that it can't advance the level while the list
            // under it is replaced.
            tutorial.StopCurrentTutorial();
            tutorial.tutorialList.tutorialList = [(TutorialStepType)99, TutorialStepType.FirstTicketMachineServe];
            // Starting a new step moves to the next index, so -1 leads to index 0. The entry 99
            // there is skipped and index 1 is started, which gives the level of 1 checked below.
            // The level is thus a place in the list, not the step's number.
            tutorial.currentTutorialLevel = -1;
            tutorial.TryStartNewTutorial();
            Assert.Equal(1, tutorial.currentTutorialLevel);
            Assert.Single(lines);
            Assert.Contains("99", lines[0]);
        }
        finally { Log.Written -= Listen; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stopped_step_leaves_no_handler_that_advances_the_tutorial(bool skipThen)
    {
        using var game = StartAt(TutorialStepType.CollectMoneys);
        // Held before the stop, so the note is taken from the same stack that the step was
        // listening to.
        var notes = Building<CheckOut>(BuildingType.Checkout1).moneyStack!.moneys!;
        Assert.True(game.RunUntil(() => Arrow.Target == ExpectedTarget(TutorialStepType.CollectMoneys), maxFrames: 180));
        Tutorial.StopCurrentTutorial();
        // The debug panel's skip goes on to the next step; a plain stop stays.
        if (skipThen) Tutorial.TryStartNewTutorial();
        // Taking a note is what completes CollectMoneys when it runs, so a handler left behind
        // would react to it.
        TakeOneNote(game, notes);
        // A plain stop stays at the step and a skip stands one further. A leftover handler would
        // add one more to either.
        Assert.Equal((int)TutorialStepType.CollectMoneys + (skipThen ? 1 : 0), Tutorial.currentTutorialLevel);
        Assert.False(Arrow.IsOpened && Arrow.Target == ExpectedTarget(TutorialStepType.CollectMoneys));
    }

    [Fact]
    public void A_step_stopped_by_a_bank_load_leaves_no_handler_so_one_note_into_the_vault_advances_one_step()
    {
        using var game = StartAt(TutorialStepType.DropMoneys);
        Assert.True(game.RunUntil(() => Arrow.Target == ExpectedTarget(TutorialStepType.DropMoneys), maxFrames: 180));
        // A bank load stops the step and starts it afresh; the player and the money tool stay.
        PlayerKit.GoToBank(game, BankType.Bank1);
        // Waits for the step's second start. The target is looked up again, because the vault now
        // belongs to the newly loaded bank.
        Assert.True(game.RunUntil(() => Arrow.Target == ExpectedTarget(TutorialStepType.DropMoneys), maxFrames: 180));
        var tool = (PlayerMoneyTransporterHandler)GlobalObjectManager.Player!.moneyTransporterHandler!;
        // The money tool came through the load with the player. Had the first run of the step left
        // its handler there, this one note would be counted twice and the level would rise by two.
        TakeOneNote(game, tool.moneyGun!.moneys);
        Assert.Equal((int)TutorialStepType.DropMoneys + 1, Tutorial.currentTutorialLevel);
    }

    /// <summary>
    /// Puts one note on a stack and takes it off again, which reports a removal and leaves the
    /// stack's other contents as they were. The two frames after each action give the game time to
    /// react before the caller checks.
    /// </summary>
    private static void TakeOneNote<T>(TestGame game, T stack) where T : LayoutedStack<WorldMoney>
    {
        var note = WorldMoney.Get(stack.Transform);
        // An animated stack gets the note without its animation, so the note is in place at once
        // and can be removed two frames later.
        if (stack is AnimatedLayoutedStack<WorldMoney> animated) animated.AddItemWithoutAnim(note);
        else stack.TryAddItem(note);
        game.StepFrames(2);
        Assert.NotNull(stack.RemoveItem());
        game.StepFrames(2);
    }

    [Fact]
    public void A_step_whose_zone_is_already_bought_completes_instead_of_waiting()
    {
        // Bought, but the game quit before the step's end was saved.
        var dir = TestGame.NewDataFolder();
        // Saving the level after this step first buys the checkout as a passed zone. StartAt then
        // sets the level back by one in the same folder, which gives a bought zone with its step
        // still to do.
        TestGame.SaveTutorialLevel(dir, (int)TutorialStepType.UnlockFirstCheckout + 1);
        using var game = StartAt(TutorialStepType.UnlockFirstCheckout, dir);
        // Confirms the premise; with the checkout still locked the step would be right to wait.
        Assert.True(Building<CheckOut>(BuildingType.Checkout1).IsUnlocked);
        Assert.True(game.RunUntil(() => Tutorial.currentTutorialLevel > (int)TutorialStepType.UnlockFirstCheckout, maxFrames: 180));
    }

    [Fact]
    public void The_vault_security_step_waits_for_level_five_on_the_game_s_ladder()
    {
        using var game = StartAt(TutorialStepType.UpgradeVaultSecurity);
        // The ladder reaches 5, so the goal can be met and the step must not be skipped. It then
        // has to stay for two seconds, because nobody has bought the upgrades.
        Assert.True(BuildingUpgradeManager.GetMaxLevelOfAnUpgrade(BuildingType.Vault, BuildingUpgradeType.VaultSecurity) >= 5);
        game.RunFor(2f);
        Assert.Equal((int)TutorialStepType.UpgradeVaultSecurity, Tutorial.currentTutorialLevel);
    }

    [Fact]
    public void An_upgrade_step_whose_ladder_is_too_short_is_skipped()
    {
        var dir = TestGame.NewDataFolder();
        // The configuration must be in the folder before the start. This ladder has two upgrades,
        // to the values 1 and 2, so level 5 can't be reached and a step waiting for it would never
        // end.
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>
        {
            ["bank_1xvaultxbuilding_upgrades"] = new object[]
            {
                new Dictionary<string, object>
                {
                    ["building_upgrade_type"] = "vault_security",
                    ["default_value"] = 0,
                    ["cost_values"] = new object[]
                    {
                        new Dictionary<string, object> { ["cost"] = new Dictionary<string, object> { ["currency_type"] = "money", ["value"] = 10 }, ["value"] = 1 },
                        new Dictionary<string, object> { ["cost"] = new Dictionary<string, object> { ["currency_type"] = "money", ["value"] = 20 }, ["value"] = 2 },
                    },
                },
            },
        });
        using var game = StartAt(TutorialStepType.UpgradeVaultSecurity, dir);
        // Checks that the short ladder was really loaded; without it a skip for some other reason
        // would pass unnoticed.
        Assert.True(BuildingUpgradeManager.GetMaxLevelOfAnUpgrade(BuildingType.Vault, BuildingUpgradeType.VaultSecurity) < 5);
        Assert.True(game.RunUntil(() => Tutorial.currentTutorialLevel > (int)TutorialStepType.UpgradeVaultSecurity, maxFrames: 240));
    }

    [Fact]
    public void The_wallet_is_topped_up_for_a_passed_unlock_step_once_and_again_only_when_it_no_longer_holds_it()
    {
        var dir = TestGame.NewDataFolder();
        // Makes the checkout a locked zone that asks for 60 money and no level, so the size of the
        // top-up is known.
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>
        {
            ["bank_1xcheckout_1"] = new Dictionary<string, object>
            {
                ["is_default_unlocked"] = false,
                ["drop_zone_opening_requirements"] = new object[] { new Dictionary<string, object> { ["currency_type"] = "money", ["requested_count"] = 60 } },
                ["required_level"] = 0,
            },
        });
        // The saved level is past the checkout's unlock step, but its zone was not bought. That is
        // the gap which the top-up has to fill with the zone's price.
        using (var game = StartAt(TutorialStepType.CollectMoneys, dir, buyPassedZones: false))
        {
            game.RunFor(0.5f);
            Assert.False(Building<CheckOut>(BuildingType.Checkout1).IsUnlocked);
            Assert.Equal(60, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
            // Empties the wallet with the zone still locked, then saves that state for the next
            // start.
            CurrencyManager.SpendCurrency(CurrencyType.Money, 60);
            game.RunFor(0.5f);
            game.World.FlushStores();
        }
        // Spent elsewhere, the top-up is missing while the zone still asks for it: given again, or the player is stuck.
        using (var game = TestGame.StartInBank(dir, tutorial: true))
        {
            game.RunFor(0.5f);
            Assert.Equal(60, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
            // Here the save is left to the game's own interval and no flush is asked for, so the
            // top-up must reach the disk that way.
            game.RunFor(DeferredSave.IntervalSeconds + 0.5f);
        }
        using (var game = TestGame.StartInBank(dir, tutorial: true))
        {
            game.RunFor(0.5f);
            // The wallet still holds what the zone asks for, so nothing is added; a top-up at
            // every start would show 120.
            Assert.Equal(60, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
        }
    }

    // ---- playing by the arrow ----------------------------------------------------------------------

    [Fact]
    public void A_new_player_who_follows_the_arrow_alone_plays_the_whole_tutorial_to_its_end_and_a_quit_mid_step_resumes_that_step()
    {
        using var game = TestGame.StartInBank(tutorial: true);
        // The first zone's camera look holds the stick; the scripted stick takes over once it is given back.
        float time = 0f;
        // The condition also counts the time, one frame per check, so the waiting before the
        // scripted stick takes over is part of the reported seconds.
        Assert.True(game.RunUntil(() =>
        {
            time += TestGame.Frame;
            return Arrow.IsOpened && !InputManager.IsJoystickLocked;
        }, maxFrames: 600));
        var stick = new FakeStick();
        InputManager.Joystick = stick;
        // WalkTo answers false while there is still way to go, and Direction then holds the push
        // for the stick. On true the stick is released.
        var walker = new PathWalker();
        var player = GlobalObjectManager.Player!;
        Assert.False(TutorialManager.IsTutorialDone);
        float? firstVaultDrop = null, firstPurchase = null;
        // The ??= keeps the moment of the first spending and ignores later ones. It reads the
        // running time from the loop.
        void Spent(CurrencyType type, int amount) => firstPurchase ??= time;
        CurrencyManager.OnCurrencySpend += Spent;
        // Holds the time at which a step was first seen. It serves the report, the half-second
        // rule for saving and the final check that no step was missing.
        var reached = new Dictionary<TutorialStepType, float>();
        // Half a second into every step the game is saved aside, as a player quitting there would leave it.
        var quits = new List<(TutorialStepType Step, bool Arrow, string Folder)>();
        // Counts frames until the next press. Level-up card and buttons share it, and it runs down
        // while one of them is being handled. After a press it takes 45 such frames before the
        // next one.
        int pressCooldown = 0;
        try
        {
            // The frame limit ends a playthrough that is stuck; the assertion after the loop then
            // names the step.
            for (int frame = 0; frame < 60 * 1800 && !TutorialManager.IsTutorialDone; frame++)
            {
                if (Tutorial.CurrentStep is { } step)
                {
                    reached.TryAdd(step, time);
                    // Half a second after the step was first seen, and once per step. A step that
                    // ends sooner is never copied.
                    if (time - reached[step] >= 0.5f && quits.All(q => q.Step != step))
                    {
                        // The stores are flushed before the copy, so the folder holds this very
                        // moment and not an older save. The game itself then plays on in its own
                        // folder.
                        game.World.FlushStores();
                        var folder = TestGame.NewDataFolder();
                        CopyFolder(game.DataDirectory, folder);
                        quits.Add((step, Arrow.IsOpened, folder));
                    }
                }
                var target = Arrow.IsOpened ? Arrow.Target : null;
                // Asked first, because the card lies over whatever the arrow points at and a press
                // on that would not get through.
                if (Screens.LevelUp.IsOpened)
                {
                    // A level reached opens its card over everything: a player taps it away.
                    stick.Release();
                    if (--pressCooldown <= 0)
                    {
                        Screens.TapLevelUp(game);
                        pressCooldown = 45;
                    }
                }
                else if (target is not null && Arrow.IsTargetUI)
                {
                    // A button: press it, then give the screen time to answer.
                    stick.Release();
                    // The counter goes down even while the button is inactive, so a button that
                    // appears late is pressed as soon as it can be.
                    if (--pressCooldown <= 0 && target.GameObject.ActiveInHierarchy)
                    {
                        Screens.Click(game, target.GameObject.GetComponent<UIRect>()!);
                        pressCooldown = 45;
                    }
                }
                else if (target is not null && !walker.WalkTo(player.Transform.Position, target.Position))
                    stick.Push(walker.Direction.X, walker.Direction.Y);
                else
                    stick.Release();
                // The stick is set before the frame runs, so the player walks by the decision just
                // taken. One frame per turn lets the loop answer at once when the arrow changes.
                game.StepFrames(1);
                time += TestGame.Frame;
                if (firstVaultDrop is null && Tutorial.currentTutorialLevel > (int)TutorialStepType.DropMoneys) firstVaultDrop = time;
            }
        }
        finally
        {
            // CurrencyManager's event is static, so the handler has to go even when the loop
            // throws.
            CurrencyManager.OnCurrencySpend -= Spent;
        }
        // Written before the assertions, so the times are there to read when the playthrough
        // fails.
        foreach (var (step, at) in reached) output.WriteLine($"{at,6:F1} s  {step}");
        output.WriteLine($"Reached {Tutorial.CurrentStep?.ToString() ?? "the end"} after {time:F1} s; the first notes reached the vault after {firstVaultDrop:F1} s, the first purchase after {firstPurchase:F1} s.");
        Assert.True(TutorialManager.IsTutorialDone, $"stuck at {Tutorial.CurrentStep}");
        // Every step was played, none skipped for want of what it teaches.
        Assert.Equal(Enum.GetValues<TutorialStepType>(), reached.Keys.Order());
        Assert.True(BuildingUpgradeManager.GetCurrentLevelOfAnUpgrade(BuildingType.Vault, BuildingUpgradeType.VaultSecurity) >= 5);
        Assert.True(Screens.Ui.questScreenButton!.GameObject.ActiveInHierarchy);
        // The resumed games below use the same statics, so this one has to be gone before they
        // start.
        game.Dispose();

        // Steps shorter than half a second leave no copy, so fewer copies than steps are expected;
        // the floor keeps the loop below from passing on a handful.
        Assert.True(quits.Count >= 15, $"only {quits.Count} steps lasted half a second");
        foreach (var (step, arrowShown, folder) in quits)
        {
            using var again = TestGame.StartInBank(folder, tutorial: true);
            Assert.Equal((int)step, Tutorial.currentTutorialLevel);
            // The step starts again from its first line: its arrow, or its camera look, comes back.
            bool resumed = again.RunUntil(() => arrowShown ? Arrow.IsOpened : Arrow.IsOpened || CameraManager.IsCameraLooking, maxFrames: 60 * 4);
            // The checkout's first customer comes only once the player serves one at the ticket machine: the step
            // waits for it with the checkout bought, as it was bought in the step before.
            if (step == TutorialStepType.CustomerArrivesToFirstCheckout)
                resumed |= BuildingManager.Instance!.GetBuilding(BuildingType.Checkout1)?.dropZone is { IsUnlocked: true };
            // A step may also have completed itself by now, for example because its condition was
            // met before the quit, and that counts as resumed.
            Assert.True(resumed || Tutorial.currentTutorialLevel > (int)step, $"{step} did not resume: arrow then {arrowShown}, q={QuestManager.Instance!.currentMainQuestIndex} minis={string.Join(",", QuestManager.Instance.GetActiveMainQuests().MiniQuests.Select(m => $"{m.questKey.QuestType}:{m.isCompleted}/{m.isClaimed}"))} panel={Screens.Panel.IsOpened} rewardflying={Screens.Panel.IsRewardFlying}");
            // One step of progress without the player is allowed; two would mean that the restart
            // runs through steps the player has not done.
            Assert.True(Tutorial.currentTutorialLevel <= (int)step + 1, $"{step} ran on to {Tutorial.CurrentStep} by itself");
        }
    }

    private static void CopyFolder(string from, string to) => WatchedDisk.CopyFolder(from, to);
}
