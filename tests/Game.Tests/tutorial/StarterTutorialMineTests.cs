/*
 * Checks the tutorial steps that play around the mine: the cart of gold bars, the rocks to break
 * and the search for the craft quest. StartAt saves a step into a folder whose mine is already
 * bought, starts the game on it and waits until the tutorial has begun. The tests then act through
 * carts, demolition notices, walking or clicks, and read the tutorial level and the arrow. These
 * are statics of the running game, so tests that use two games dispose the first, flushed to disk,
 * before starting the second on the same folder.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Mine;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Xunit;

namespace Drovane.Game.Tests;

public sealed class StarterTutorialMineTests
{
    /// <summary>
    /// The level has to be in the folder before MineKit.Start reads it. The extra 0.2 seconds carry
    /// the game past StartDelay, so the step is running when the caller gets the kit.
    /// </summary>
    private static MineKit StartAt(TutorialStepType step, string dir)
    {
        TestGame.SaveTutorialLevel(dir, (int)step);
        var kit = MineKit.Start(dir);
        kit.Game.RunFor(TutorialManager.StartDelay + 0.2f);
        return kit;
    }

    /// <summary>
    /// Loads the cart that stands at the crafter, lets half a second pass, then takes it out of the
    /// crafter's handler as it gives it to the remover's. A cart must be waiting at the crafter
    /// when this is called.
    /// </summary>
    private static void HandInCartWith(MineKit kit, int bars)
    {
        var crafter = MineKit.Crafter;
        var cart = crafter.PassedCarrier!;
        for (int i = 0; i < bars; i++) cart.bars.TryAddItem(GoldBars.Get(crafter.goldBarSpawnPos));
        kit.Game.RunFor(0.5f);
        MineKit.Mine.mineCarrierRemover!.carrierTransportingHandler.AddCarrier(crafter.crafterCarrierHandler.RemoveCarrier()!);
    }

    [Fact]
    public void The_shown_cart_pays_its_bars_up_to_the_vaults_capacity_and_ends_the_step()
    {
        using var kit = StartAt(TutorialStepType.ShowGoldBars, MineKit.PrepareMineBought());
        int capacity = CurrencyManager.GetMaxCapacityAmount(CurrencyType.GoldBar);
        // This leaves room for 3 bars while the cart brings 6. The wallet must stop exactly at
        // capacity, and the bars that don't fit must not keep the step from ending.
        CurrencyManager.EarnCurrency(CurrencyType.GoldBar, capacity - 3);
        HandInCartWith(kit, 6);
        Assert.True(kit.Game.RunUntil(() => TutorialManager.Instance!.currentTutorialLevel > (int)TutorialStepType.ShowGoldBars, maxFrames: 60 * 10));
        Assert.Equal(capacity, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldBar));
    }

    [Fact]
    public void Quitting_while_the_camera_shows_the_shelf_loses_no_bar()
    {
        var dir = MineKit.PrepareMineBought();
        using (var kit = StartAt(TutorialStepType.ShowGoldBars, dir))
        {
            HandInCartWith(kit, 4);
            // The ride is just over but the step is not, as the next check confirms: this is the
            // moment between the cart's arrival and the end of the camera's show.
            kit.Game.RunFor(MineCarrierRemover.RideSeconds + 0.1f);
            Assert.Equal((int)TutorialStepType.ShowGoldBars, TutorialManager.Instance!.currentTutorialLevel);
            kit.Game.World.FlushStores();
        }
        // The step will be shown again after the restart, yet the 4 bars are already in the
        // wallet. They must therefore be paid and saved on the cart's arrival, not at the step's
        // end.
        using var again = MineKit.Start(dir);
        Assert.Equal(4, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.GoldBar));
        Assert.Equal((int)TutorialStepType.ShowGoldBars, TutorialManager.Instance!.currentTutorialLevel);
    }

    [Fact]
    public void Breaking_rocks_points_at_the_nearest_rock_that_can_be_hit_and_ends_on_the_third_demolished()
    {
        using var kit = StartAt(TutorialStepType.BreakThreeNode, MineKit.PrepareMineBought());
        var arrow = TutorialManager.Arrow!;
        Assert.True(kit.Game.RunUntil(() => arrow.Target is not null, maxFrames: 30));
        var first = arrow.Target!.GameObject.GetComponent<GoldNode>()!;
        // The rock pointed at can no longer be hit, so within two frames the arrow has to choose
        // another one.
        first.CanTakeHit = false;
        kit.Game.StepFrames(2);
        Assert.NotSame(first.Transform, arrow.Target);
        // Two demolished rocks must leave the step where it is; the third one ends it. The notices
        // are sent directly, without any mining.
        for (int i = 0; i < 2; i++) MineManager.NotifyNodeDemolished();
        kit.Game.StepFrames(2);
        Assert.Equal((int)TutorialStepType.BreakThreeNode, TutorialManager.Instance!.currentTutorialLevel);
        MineManager.NotifyNodeDemolished();
        kit.Game.StepFrames(2);
        Assert.Equal((int)TutorialStepType.GoToCraftMachine, TutorialManager.Instance!.currentTutorialLevel);
    }

    [Fact]
    public void The_arrow_on_a_rock_comes_from_the_player_s_side_and_lies_over_no_other_rock()
    {
        using var kit = StartAt(TutorialStepType.BreakThreeNode, MineKit.PrepareMineBought());
        var game = kit.Game;
        var arrow = TutorialManager.Arrow!;
        Assert.True(game.RunUntil(() => arrow.Target is not null, maxFrames: 30));
        var target = arrow.Target!.GameObject.GetComponent<GoldNode>()!;
        // In the mine's doorway, a few steps south of the rocks.
        Assert.True(kit.WalkTo(target.Transform.Position + new System.Numerics.Vector3(0f, 0f, -4f)));
        // The player has to stand still, so that the arrow and the rocks are measured on a settled
        // view.
        kit.Stick.Release();
        game.RunFor(1f);
        Assert.Same(target.Transform, arrow.Target);
        Assert.True(arrow.IsFromPlayerSide);
        Assert.False(arrow.IsOffScreened);

        var screen = game.World.Input.ScreenSize;
        // CanvasRect answers in canvas units while Project answers in pixels, so the rectangle is
        // multiplied by the canvas scale before the two are compared.
        var rect = arrow.mainFollower;
        var canvas = rect.Canvas!;
        var (min, max) = rect.CanvasRect(canvas.CanvasSize(screen));
        float k = canvas.ScaleFactor(screen);
        (min, max) = (min * k, max * k);
        var camera = CameraManager.MainCamera!;
        foreach (var node in MineKit.Mine.nodes)
        {
            // The point tested is the rock's position raised by the same offset that the tutorial
            // has for gold nodes. The loop includes the target, so the arrow may not cover its own
            // rock either.
            var p = UIArrowOnboarding.Project(camera, node.Transform.Position + new System.Numerics.Vector3(0f, TutorialManager.YOffsetForGoldNode, 0f), screen);
            bool under = p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
            Assert.False(under, $"the arrow {min}-{max} lies over {(node == target ? "its own" : "another")} rock at {p}");
        }
    }

    [Fact]
    public void A_skipped_craft_quest_find_advances_the_tutorial_once_and_leaves_the_find_button_working()
    {
        using var kit = StartAt(TutorialStepType.FindCraftGoldBars, MineKit.PrepareMineBought());
        // The premise: on this save the craft quest isn't active, so the step has nothing to find
        // and must be skipped.
        Assert.False(QuestManager.Instance!.TryGetActiveMiniQuest(new QuestKey(QuestType.CraftGoldBar), out _));
        kit.Game.RunFor(2f);
        // Equality catches a step too many as well as none. The flag below must not stay set by
        // the skip, or the player's next press on a find button would be ignored.
        Assert.Equal((int)TutorialStepType.BreakThreeNode, TutorialManager.Instance!.currentTutorialLevel);
        Assert.False(QuestManager.Instance.questFindHandler.ignoreNextFindAction);
        Assert.NotNull(TutorialHelper.Instance?.mineRoadPathAnimator);
    }

    [Fact]
    public void Pressing_find_on_the_craft_quest_rides_the_mine_road_with_the_arrow_away_then_points_at_a_rock()
    {
        var dir = MineKit.PrepareMineBought();
        using (var before = TestGame.StartInBank(dir))
        {
            // The craft quest is the third main quest: the first two are over, as for a player who got there.
            QuestLists.Quests.ProgressNextMainQuest();
            QuestLists.Quests.ProgressNextMainQuest();
            before.World.FlushStores();
        }
        // The quest progress was saved by the first game; this start adds the tutorial step to the
        // same folder and continues from both.
        using var kit = StartAt(TutorialStepType.FindCraftGoldBars, dir);
        var game = kit.Game;
        Assert.True(QuestManager.Instance!.TryGetActiveMiniQuest(new QuestKey(QuestType.CraftGoldBar), out _));
        var arrow = TutorialManager.Arrow!;
        Assert.Same(Screens.Ui.questScreenButton!.button.Transform, arrow.Target);

        Screens.OpenQuestPanel(game);
        var row = Screens.Panel.GetQuestPart(new QuestKey(QuestType.CraftGoldBar))!;
        Assert.True(game.RunUntil(() => arrow.Target == row.findButton.Transform, maxFrames: 120));
        Screens.Click(game, row.findButton);
        Assert.True(game.RunUntil(() => CameraManager.IsCameraLooking, maxFrames: 120));
        // Closing the panel for the ride must not send the arrow back to the quest button under the bars.
        bool shownDuringRide = false;
        // The condition runs again as the frames pass, so it also serves as a probe: |= remembers
        // an arrow that opened for a single frame, which a check after the ride would miss.
        Assert.True(game.RunUntil(() =>
        {
            shownDuringRide |= arrow.IsOpened;
            return TutorialManager.Instance!.currentTutorialLevel == (int)TutorialStepType.BreakThreeNode;
        }, maxFrames: 60 * 30));
        Assert.False(shownDuringRide);
        game.RunFor(0.5f);
        // Checks that the new target carries a GoldNode; a target without one gives null and
        // fails.
        Assert.IsType<GoldNode>(arrow.Target!.GameObject.GetComponent<GoldNode>());
    }
}
