/*
 * Plays the call-center tutorial from its arrow through the first customer to the press on the
 * count's button, for both the old and the new kind of call center. Most tests switch the
 * number-merge game off, which puts the count on a bottom button, while the last one leaves it on,
 * which moves the count to a side panel. Tests about resuming run several games in turn on one
 * data folder, flushing the stores before each is disposed so that the next one reads the
 * progress.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;
using static Drovane.Game.Tests.Support.CallCenterKit;

namespace Drovane.Game.Tests;

/// <summary>The call-center tutorial: from the first desk to the first online customer, then the count's button.</summary>
public class CallCenterTutorialTests
{
    /// <summary>
    /// A success rate of 100 takes chance out of the calls, so the frame limits below depend on
    /// timing alone.
    /// </summary>
    private const string SureCalls = """{"old_call_center_configs": {"player_call_success_rate": 100}}""";

    /// <summary>
    /// Searches inactive objects too, because the tutorial of the kind that isn't running may be
    /// switched off. Single also fails if a scene holds two of the same type.
    /// </summary>
    private static T Tutorial<T>(TestGame game) where T : CallCenterTutorial
    {
        var all = new List<T>();
        game.World.FindAll(all, includeInactive: true);
        return Assert.Single(all);
    }

    /// <summary>The gaps between neighbouring shown bottom buttons, left to right.</summary>
    private static List<float> BottomRowSpacing()
    {
        // Sorts the x positions of the shown buttons and pairs each with the next. Buttons at 0,
        // 120 and 240 give gaps of 120 and 120, but a hole left by a hidden middle button would
        // give a single 240 beside the usual gaps. Rounding to two decimals hides float noise.
        var xs = UIManager.Instance!.bottomScreenButtonsHandler!.screenButtons
            .Where(b => b.GameObject.ActiveSelf).Select(b => b.GetComponent<UIRect>()!.AnchoredPosition.X).Order().ToList();
        return xs.Zip(xs.Skip(1), (a, b) => MathF.Round(b - a, 2)).ToList();
    }

    private static bool Saved(TestGame game) => game.World.Saves.Load(SaveKeys.IsCallCenterTutorialCompleted, false);

    private static bool FeedbackShows(string text) =>
        UIManager.Instance!.uiTextFeedBacker!.feedBackParent.GetComponentsInChildrenList<UIText>().Any(t => t.Text == text);

    // The bottom button carries the count while the number-merge game is switched off.
    private static Dictionary<string, object> MergeOff() => MergeKit.SwitchedOff();

    [Fact]
    public void The_arrow_leads_to_the_first_desks_seat_until_a_call_succeeds_then_the_button_shows_the_count_and_waits_for_a_press()
    {
        using var game = StartWithBought(SureCalls, null, MergeOff(), BuildingType.CallDesk1);
        var tutorial = Tutorial<OldCallCenterTutorial>(game);
        var desk = Building<OldCallDesk>(BuildingType.CallDesk1);
        var arrow = tutorial.uiArrowOnboarding!;
        var button = CallCenterBottomScreenButton.Find()!;
        Assert.True(tutorial.IsRunning);
        Assert.False(Tutorial<NewCallCenterTutorial>(game).IsRunning);
        Assert.True(arrow.IsShown);
        Assert.Same(desk.snapZone!.Transform, arrow.Target);
        Assert.False(button.isUnLocked);
        Assert.True(button.GameObject.ActiveSelf);
        // The count is shown in one place at a time, so with the bottom button in use the side
        // panel stays hidden.
        Assert.False(UIManager.Instance!.callCenterCustomerUI!.GameObject.ActiveSelf);

        // Sitting down hides the arrow, but 0.6 s is too short to win a customer, as the zero
        // count below confirms. The step is therefore unfinished and the arrow comes back when the
        // player stands up.
        SitAt(desk, game);
        game.RunFor(0.6f);
        Assert.False(arrow.IsShown);
        StandUp(game);
        game.RunFor(0.6f);
        Assert.True(arrow.IsShown);
        Assert.Equal(0, CallCenterManager.CustomerCount);

        SitAt(desk, game);
        Assert.True(game.RunUntil(() => CallCenterManager.CustomerCount > 0, maxFrames: 60 * 5));
        Assert.True(game.RunUntil(() => button.IsShowing, maxFrames: 60 * 2));
        Assert.False(arrow.IsShown);
        Assert.True(button.isUnLocked);
        // The button's showing has to run to its end before the press. By then the spotlight is
        // open, and the tutorial stays unfinished and unsaved until the button is clicked.
        Assert.True(game.RunUntil(() => !button.IsShowing, maxFrames: 60 * 5));
        Assert.True(UIManager.Instance!.uiObjectSpotLighter!.IsOpened);
        // It waits for the player's press.
        game.RunFor(3f);
        Assert.True(tutorial.IsRunning);
        Assert.False(Saved(game));

        button.OnButtonClicked();
        // Compared with the live count rather than a fixed 1, because the player has not stood up
        // and further calls may have succeeded.
        Assert.True(FeedbackShows("You reached " + CallCenterManager.CustomerCount.ToKiloFormat() + " \nonline customers."));
        Assert.True(game.RunUntil(() => !tutorial.IsRunning, maxFrames: 60 * 3));
        Assert.True(tutorial.IsTutorialCompleted);
        Assert.True(Saved(game));
        Assert.Equal(CallCenterManager.CustomerCount.ToKiloFormat(), button.customerCountText!.Text);
    }

    [Fact]
    public void A_tutorial_left_before_its_end_starts_again_in_the_next_run_at_the_step_it_had_reached()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = StartWithBought(SureCalls, dir, MergeOff(), BuildingType.CallDesk1))
        {
            Assert.True(Tutorial<OldCallCenterTutorial>(game).IsRunning);
            game.World.FlushStores();
        }
        // Plain Start is enough from here on, since the desk bought in the first run comes back
        // from the data folder.
        using (var game = Start(SureCalls, dir, MergeOff()))
        {
            var tutorial = Tutorial<OldCallCenterTutorial>(game);
            Assert.True(tutorial.IsRunning);
            Assert.True(tutorial.uiArrowOnboarding!.IsShown);
            // The first customer is made, and the game is left before the button is shown.
            CallCenterManager.IncreaseCustomerCount(1);
            game.RunFor(0.1f);
            Assert.False(Saved(game));
            game.World.FlushStores();
        }
        using (var game = Start(SureCalls, dir, MergeOff()))
        {
            var tutorial = Tutorial<OldCallCenterTutorial>(game);
            var button = CallCenterBottomScreenButton.Find()!;
            Assert.True(tutorial.IsRunning);
            // The guidance is over at once: no arrow, straight to the button.
            Assert.False(tutorial.uiArrowOnboarding!.IsShown);
            Assert.True(game.RunUntil(() => button.IsShowing, maxFrames: 60 * 2));
            Assert.True(game.RunUntil(() => !button.IsShowing, maxFrames: 60 * 5));
            button.OnButtonClicked();
            Assert.True(game.RunUntil(() => tutorial.IsTutorialCompleted, maxFrames: 60 * 3));
        }
        using (var game = Start(SureCalls, dir, MergeOff()))
        {
            Assert.False(Tutorial<OldCallCenterTutorial>(game).IsRunning);
            var button = CallCenterBottomScreenButton.Find()!;
            Assert.True(button.isUnLocked);
            Assert.True(button.IsOpened);
            // The only customer was added by hand and nobody sat at a desk in any of these runs,
            // so the number is exactly 1.
            Assert.Equal("1", button.customerCountText!.Text);
        }
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void Completing_the_tutorial_from_outside_unlocks_the_button_at_once_and_ends_both_kinds()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = StartWithBought(null, dir, MergeOff(), BuildingType.CallDesk1))
        {
            // No frame runs before the checks, so completing has to unlock and open the button
            // within the call, skipping the showing that the normal path plays.
            Tutorial<OldCallCenterTutorial>(game).CompleteTutorial();
            var button = CallCenterBottomScreenButton.Find()!;
            Assert.True(button.isUnLocked);
            Assert.True(button.IsOpened);
            Assert.False(button.IsShowing);
            game.World.FlushStores();
        }
        // The second run switches to the new kind. Its tutorial counts as completed although only
        // the old one was, so both must read the same saved state.
        using (var game = Start(CallCenterKit.NewCallCenter, dir, MergeOff()))
        {
            var tutorial = Tutorial<NewCallCenterTutorial>(game);
            Assert.True(tutorial.IsTutorialCompleted);
            Assert.False(tutorial.IsRunning);
        }
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_new_kinds_arrow_points_at_the_folder_machines_zone_only_while_the_player_can_pay_it_then_at_the_machine()
    {
        using var game = StartWithBought(CallCenterKit.NewCallCenter, null, NoOfficeWorker(), BuildingType.NewCallDesk1);
        var tutorial = Tutorial<NewCallCenterTutorial>(game);
        var machine = Building<FolderMachine>(BuildingType.FolderMachine);
        var arrow = tutorial.uiArrowOnboarding!;
        Assert.True(tutorial.IsRunning);
        game.RunFor(1.2f);
        Assert.False(arrow.IsShown);
        // Before this the player can't pay for the machine and the arrow stays hidden. The balance
        // alone changes here, so it is what makes the arrow appear, and the wait gives the
        // tutorial time to notice.
        CurrencyManager.EarnCurrency(CurrencyType.Money, 100_000);
        game.RunFor(1.2f);
        Assert.True(arrow.IsShown);
        Buy(game, machine);
        game.RunFor(1.2f);
        Assert.True(arrow.IsShown);
        // Once the machine is bought, the target must be the place where the player uses it, not
        // the zone where it was paid for.
        Assert.Same(machine.snapZone!.Transform, arrow.Target);
    }

    [Fact]
    public void With_the_number_merge_game_open_the_side_panel_is_shown_the_first_time_and_follows_the_calls_from_then_on()
    {
        var dir = TestGame.NewDataFolder();
        // Has to be written before the first game starts, because the game reads the merge state
        // from this folder.
        MergeKit.SaveActivated(dir);
        using (var game = StartWithBought(SureCalls, dir, null, BuildingType.CallDesk1))
        {
            var panel = UIManager.Instance!.callCenterCustomerUI!;
            var tutorial = Tutorial<OldCallCenterTutorial>(game);
            // The count has one place: the bottom row closes up around the hidden button.
            Assert.False(CallCenterBottomScreenButton.Find()!.GameObject.ActiveSelf);
            // A single distinct gap means the buttons are evenly spaced. A hole where the hidden
            // button sits would add a second, wider value.
            Assert.Single(BottomRowSpacing().Distinct());
            Assert.False(panel.IsOpened);
            Assert.False(panel.CanOpen());
            SitAt(Building<OldCallDesk>(BuildingType.CallDesk1), game);
            // The arrow may have turned green while the player was sitting down, so that is
            // checked first, and frames are run only if it hasn't.
            Assert.True(panel.greenArrow!.ActiveSelf || game.RunUntil(() => panel.greenArrow.ActiveSelf, maxFrames: 60));
            Assert.True(game.RunUntil(() => panel.IsOpened, maxFrames: 60 * 5));
            Assert.True(panel.isButtonEverOpened);
            // The opening is checked in the save as well as on the panel, since the next run has
            // only the save to go by.
            Assert.True(game.World.Saves.Load(SaveKeys.IsCallCenterUIEverOpened, false));
            Assert.True(game.RunUntil(() => tutorial.IsTutorialCompleted, maxFrames: 60 * 6));
            game.RunFor(0.5f);
            Assert.Equal(CallCenterManager.CustomerCount.ToKiloFormat(), panel.customerCountText!.Text);
            StandUp(game);
            Assert.True(game.RunUntil(() => panel.whiteArrow!.ActiveSelf && !panel.greenArrow.ActiveSelf, maxFrames: 60));
            game.World.FlushStores();
        }
        using (var game = Start(SureCalls, dir))
        {
            var panel = UIManager.Instance!.callCenterCustomerUI!;
            // Open straight after the start with nobody at a desk, unlike the first run, where
            // CanOpen was false until a call had succeeded.
            Assert.True(panel.IsOpened);
            CallCenterManager.IncreaseCustomerCount(1000);
            // No frame runs after the increase, so the panel must update its text from within that
            // call.
            Assert.Equal(CallCenterManager.CustomerCount.ToKiloFormat(), panel.customerCountText!.Text);
        }
        Directory.Delete(dir, recursive: true);
    }
}
