/*
 * Holds the helpers that press, tap and wait on the running game's screens, and the tests of the
 * quest card, quest panel, reward flight and Find button. A helper turns an element's position
 * into a pointer press, steps the game so the press is handled, and waits on the panel's state
 * before returning. Most tests start from the same small quest list, whose first main quest pays
 * 500. Opening comes before claiming: ClaimAll does nothing while the panel is closed.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

/// <summary>Real presses on the running game's screens.</summary>
internal static class Screens
{
    /// <summary>
    /// The view size used for both pointer positions and camera projections, so clicks and
    /// on-screen checks agree.
    /// </summary>
    public static readonly Vector2 Screen = new(1280f, 720f);

    /// <summary>
    /// Presses the centre of the element's rectangle. The canvas measures height from the bottom
    /// and the pointer from the top, so Y is flipped: a centre at (640, 100) is pressed at (640,
    /// 620).
    /// </summary>
    public static void Click(TestGame game, Component element)
    {
        var (min, max) = element.GetComponent<UIRect>()!.CanvasRect(Screen);
        var at = (min + max) / 2f;
        ClickAt(game, new Vector2(at.X, Screen.Y - at.Y));
    }

    public static void ClickAt(TestGame game, Vector2 screen)
    {
        // Press and release each get a frame of their own; set within one frame, the press would
        // be overwritten before the game read it.
        game.World.Input.SetPointer(screen, true);
        game.StepFrames(1);
        game.World.Input.SetPointer(screen, false);
        game.StepFrames(1);
    }

    /// <summary>
    /// Read from the current instance at each use and not kept, because a test may start a second
    /// game.
    /// </summary>
    public static UIManager Ui => UIManager.Instance!;
    public static QuestPanel Panel => Ui.questPanel!;
    public static LevelUpPanel LevelUp => Ui.levelUpPanel!;

    public static void OpenQuestPanel(TestGame game)
    {
        Click(game, Ui.questScreenButton!.container.GetComponent<UIRect>()!);
        // Opened alone is not enough, since callers use the rows at once; the wait also asks for
        // at least one row.
        Assert.True(game.RunUntil(() => Panel.IsOpened && Panel.Parts.Count > 0 && !Panel.IsCompletelyClosed, maxFrames: 60));
        // Half a second for the opening to settle before anything in the panel is clicked.
        game.RunFor(0.5f);
    }

    /// <summary>Clicks Complete on every completed, unclaimed row, top first.</summary>
    public static void ClaimAll(TestGame game)
    {
        // The first matching row is looked up again after each click, because a claimed row moves
        // to the bottom. The loop ends when no row is left to claim or the panel has closed.
        while (Panel.IsOpened && Panel.Parts.FirstOrDefault(p => p.currentProgressData is { isCompleted: true, isClaimed: false }) is { } row)
            Click(game, row.completeButton);
    }

    /// <summary>A tap on the empty left of the level-up panel.</summary>
    public static void TapLevelUp(TestGame game) => ClickAt(game, new Vector2(120f, 360f));

    /// <summary>
    /// Opens nothing itself: it waits until the panel is up and accepts a tap, as an earlier tap
    /// would not count.
    /// </summary>
    public static void OpenLevelUpAndWaitForTap(TestGame game)
    {
        Assert.True(game.RunUntil(() => LevelUp.IsOpened && LevelUp.IsTapUnlocked, maxFrames: 300));
    }

    public static int Money => CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);
}

public class QuestScreenTests
{
    private static readonly QuestKey Tickets = new(QuestType.EarnCurrency, CurrencyType: CurrencyType.Ticket);

    /// <summary>
    /// The first main quest pays 500 and has three small quests worth 1 XP each: earn 2 tickets,
    /// unlock Checkout2 and give a coffee. The second, ServeMafia, pays nothing, so money and XP in
    /// the tests come from the first.
    /// </summary>
    private static string RewardFolder() => QuestLists.Folder(
        QuestLists.MainQuest(500, QuestLists.Mini(QuestType.EarnCurrency, 2, xp: 1, currency: CurrencyType.Ticket),
            QuestLists.Mini(QuestType.Unlock, 1, xp: 1, building: BuildingType.Checkout2), QuestLists.Mini(QuestType.GiveCoffee, 1, xp: 1)),
        QuestLists.MainQuest(0, QuestLists.Mini(QuestType.ServeMafia, 1)));

    [Fact]
    public void The_panel_lists_completed_rows_first_and_a_claimed_row_moves_to_the_bottom_and_the_card_follows()
    {
        using var game = TestGame.StartInBank(RewardFolder());
        var card = Screens.Ui.questScreenButton!;
        Assert.Equal(QuestType.EarnCurrency, card.Shown!.questKey.QuestType);
        // One coffee is the whole target, so this completes the last of the three quests while the
        // others stay in progress.
        QuestManager.ProgressQuest(QuestType.GiveCoffee, 1);
        // A completed quest shows before any in progress, with its red dot.
        Assert.Equal(QuestType.GiveCoffee, card.Shown!.questKey.QuestType);
        Assert.True(card.redDot.IsOpened);

        Screens.OpenQuestPanel(game);
        // Coffee moves up from third place; the two unfinished rows keep their order from the
        // list.
        Assert.Equal([QuestType.GiveCoffee, QuestType.EarnCurrency, QuestType.Unlock], Screens.Panel.Parts.Select(p => p.currentProgressData!.questKey.QuestType));
        // Held as an object, so the checks after the click still follow this row once it has
        // moved.
        var coffee = Screens.Panel.Parts[0];
        Assert.False(coffee.findButton.GameObject.ActiveSelf);
        Assert.Equal(QuestPartUI.CompleteText, coffee.claimedButtonText.Text);
        Screens.Click(game, coffee.completeButton);

        Assert.True(coffee.currentProgressData!.isClaimed);
        Assert.Equal(QuestPartUI.ClaimedText, coffee.claimedButtonText.Text);
        // The last sibling index is the bottom of the list.
        Assert.Equal(coffee.Transform.Parent!.ChildCount - 1, coffee.Transform.SiblingIndex);
        Assert.Equal("(1/3)", Screens.Panel.remainingQuestText.Text);
        // Nothing completed is left unclaimed, so the dot goes and the card returns to the first
        // quest in progress.
        Assert.False(card.redDot.IsOpened);
        Assert.Equal(QuestType.EarnCurrency, card.Shown!.questKey.QuestType);
    }

    [Fact]
    public void The_main_reward_is_paid_once_even_when_the_game_quits_during_its_flight()
    {
        var dir = RewardFolder();
        using (var game = TestGame.StartInBank(dir))
        {
            // Tickets go through normal earning and the other two quests are reported directly;
            // together they complete the main quest.
            CurrencyManager.EarnCurrency(CurrencyType.Ticket, 2);
            QuestManager.ProgressQuest(QuestType.Unlock, 1, BuildingType.Checkout2);
            QuestManager.ProgressQuest(QuestType.GiveCoffee, 1);
            Screens.OpenQuestPanel(game);
            Screens.ClaimAll(game);
            // The last claim locks the panel while the reward flies: the card does not reopen it.
            Assert.True(Screens.Panel.IsRewardFlying);
            Assert.True(Screens.Panel.IsLocked);
            game.RunFor(0.3f);
            // Still in flight after 0.3 seconds: the money has not fully arrived when the block
            // ends and the game is shut down.
            Assert.True(Screens.Money < 500);
        }
        using (var game = TestGame.StartInBank(dir))
        {
            // Exactly one payment: a lost reward would leave less than 500, and a second one would
            // make 1000.
            Assert.Equal(500, Screens.Money);
            // Pressing the card and waiting four seconds gives a repeated payout the chance to
            // show itself; the balance must not move.
            Screens.Click(game, Screens.Ui.questScreenButton!.container.GetComponent<UIRect>()!);
            game.RunFor(4f);
            Assert.Equal(500, Screens.Money);
            Assert.Equal(1, QuestLists.Quests.currentMainQuestIndex);
            Assert.False(Screens.Panel.IsOpened);
        }
    }

    [Fact]
    public void Without_a_quit_the_reward_lands_the_panel_closes_by_itself_and_the_next_main_quest_starts()
    {
        using var game = TestGame.StartInBank(RewardFolder());
        CurrencyManager.EarnCurrency(CurrencyType.Ticket, 2);
        QuestManager.ProgressQuest(QuestType.Unlock, 1, BuildingType.Checkout2);
        QuestManager.ProgressQuest(QuestType.GiveCoffee, 1);
        MappedMainQuestData? started = null;
        void Started(MappedMainQuestData data) => started = data;
        // Subscribed before the claims, so the start of the next main quest cannot be missed.
        QuestManager.OnNewMainQuestStarted += Started;
        try
        {
            Screens.OpenQuestPanel(game);
            Screens.ClaimAll(game);
            // Closed by hand while the reward flies, the panel cannot be opened again until it has landed.
            Screens.Panel.Close();
            Assert.True(game.RunUntil(() => Screens.Panel.IsCompletelyClosed, maxFrames: 60));
            Screens.Click(game, Screens.Ui.questScreenButton!.container.GetComponent<UIRect>()!);
            Assert.False(Screens.Panel.IsOpened);
            // The next main quest starts only after the reward has landed, so this wait also
            // covers the rest of the flight.
            Assert.True(game.RunUntil(() => started is not null, maxFrames: 400));
        }
        finally
        {
            QuestManager.OnNewMainQuestStarted -= Started;
        }
        Assert.Equal(500, Screens.Money);
        Assert.False(Screens.Panel.IsLocked);
        Assert.Equal(QuestType.ServeMafia, started!.MiniQuests.Single().questKey.QuestType);
        // The XP of the three claims reached the bar.
        Assert.Equal(3, XpManager.CurrentXp);
        // The bucket is empty because its XP has moved on to the bar, 1 for each of the three
        // claims.
        Assert.Equal(0, XpManager.Instance!.XpBucket.Amount);
    }

    /// <summary>
    /// On the 1280 by 720 view this accepts X between 620 and 660 and Y between 240 and 480, the
    /// middle third of the height.
    /// </summary>
    private static bool InMiddle(Vector3 onScreen) =>
        MathF.Abs(onScreen.X - Screens.Screen.X / 2f) < 20f && MathF.Abs(onScreen.Y - Screens.Screen.Y / 2f) < Screens.Screen.Y / 6f;

    [Fact]
    public void Find_closes_the_panel_and_looks_at_the_target_unless_it_is_told_to_skip_once()
    {
        using var game = TestGame.StartInBank(RewardFolder());
        var finder = QuestLists.Quests.questFindHandler;
        Screens.OpenQuestPanel(game);
        var unlock = Screens.Panel.GetQuestPart(new QuestKey(QuestType.Unlock, BuildingType.Checkout2))!;
        Assert.Equal(QuestType.Unlock, unlock.currentProgressData!.questKey.QuestType);

        // Works once: the next press on Find leaves the panel open and clears the flag, so the
        // press after it acts normally.
        finder.ignoreNextFindAction = true;
        Screens.Click(game, unlock.findButton);
        Assert.True(Screens.Panel.IsOpened);
        Assert.False(finder.ignoreNextFindAction);

        var zone = BuildingManager.Instance!.GetBuilding(BuildingType.Checkout2)!.dropZone!.dropzoneAnimator!.Transform;
        // Taken before the look, to show that the zone only reaches the middle because the camera
        // moved.
        var before = CameraManager.MainCamera!.WorldToScreenPoint(zone.Position, Screens.Screen);
        Assert.False(InMiddle(before), $"the zone is already in the middle, at {before}");
        int blends = 0;
        void Blended() => blends++;
        QuestFindHandler.OnFindBlendFinished += Blended;
        try
        {
            Screens.Click(game, unlock.findButton);
            Assert.False(Screens.Panel.IsOpened);
            var target = zone;
            // The event marks the end of the blend, not of the look, so the camera is still on the
            // target when the position is measured.
            Assert.True(game.RunUntil(() => blends == 1, maxFrames: 200));
            Assert.True(CameraManager.IsCameraLooking);
            // Blended onto the zone: it sits in the middle of the view, across and in the middle third down.
            game.StepFrames(1);
            var onScreen = CameraManager.MainCamera!.WorldToScreenPoint(target.Position, Screens.Screen);
            Assert.True(InMiddle(onScreen), $"the zone is at {onScreen}");
            // The look ends without further input and gives the camera back.
            Assert.True(game.RunUntil(() => !CameraManager.IsCameraLooking, maxFrames: 400));
        }
        finally
        {
            QuestFindHandler.OnFindBlendFinished -= Blended;
        }
    }

    [Fact]
    public void Moving_the_stick_closes_the_quest_panel_and_a_press_inside_it_does_not()
    {
        using var game = TestGame.StartInBank(RewardFolder());
        Screens.OpenQuestPanel(game);
        // A press on plain text inside the panel, followed by five frames in which a wrong close
        // would show.
        Screens.Click(game, Screens.Panel.remainingMainQuestText);
        game.StepFrames(5);
        Assert.True(Screens.Panel.IsOpened);
        var stick = new ScriptedStick();
        // Put in place only after the press has been checked, so the close that follows can only
        // come from the movement.
        InputManager.Joystick = stick;
        stick.Direction = new Vector2(1f, 0f);
        game.StepFrames(3);
        Assert.False(Screens.Panel.IsOpened);
    }

    /// <summary>
    /// A stick the test steers by setting Direction. HasInput is derived from it, so the two cannot
    /// disagree.
    /// </summary>
    private sealed class ScriptedStick : IJoystick
    {
        public Vector2 Direction { get; set; }
        public bool HasInput => Direction != Vector2.Zero;
        public void Release() => Direction = Vector2.Zero;
        public void SetEnabled(bool enabled) { }
    }
}
