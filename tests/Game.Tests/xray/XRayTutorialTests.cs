/*
 * Runs the X-ray lesson inside a whole game started in the second bank and checks it from outside.
 * A test starts the game, finds the lesson through the current player's world, then steps frames
 * until the lesson, the camera and the joystick lock reach the expected state. The lesson passes
 * through a camera look with the input locked, then an arrow at the machine's seat, then
 * completion by a scan. Tests about restarting open a second game on the same data folder, and
 * flush the stores before the first one closes.
 */
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class XRayTutorialTests
{
    /// <summary>
    /// Searched for anew at each call, so after a restart it returns the lesson of the game now
    /// running, not of the closed one.
    /// </summary>
    private static XRayTutorial Tutorial() => GlobalObjectManager.Player!.World.FindFirst<XRayTutorial>()!;

    /// <summary>
    /// Both conditions are needed, since the camera may look somewhere without the lesson. The
    /// limit is 2400 frames, 40 seconds at 60 frames a second.
    /// </summary>
    private static void WaitForFirstLook(TestGame game, XRayTutorial tutorial)
    {
        Assert.True(game.RunUntil(() => tutorial.IsRunning && CameraManager.IsCameraLooking, maxFrames: 60 * 40));
    }

    [Fact]
    public void The_lesson_looks_at_the_first_customer_points_at_the_seat_and_ends_after_a_scan_for_good()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = XRayKit.StartInSecondBank(dir, BuildingType.XRay1))
        {
            var tutorial = Tutorial();
            var machine = XRayKit.Machine();
            Assert.True(tutorial.IsRunning);
            WaitForFirstLook(game, tutorial);
            Assert.True(InputManager.IsJoystickLocked);
            Assert.True(game.RunUntil(() => tutorial.uiArrowOnboarding!.IsShown, maxFrames: 60 * 20));
            Assert.False(InputManager.IsJoystickLocked);
            Assert.Same(machine.snapZone!.Transform, tutorial.uiArrowOnboarding!.Target);

            XRayKit.SitAt(machine, game);
            Assert.True(game.RunUntil(() => tutorial.IsTutorialCompleted, maxFrames: 60 * 20));
            Assert.False(tutorial.uiArrowOnboarding.IsShown);
            game.World.FlushStores();
        }
        // No machine is named here, so what this run knows of the lesson comes from the folder
        // alone.
        using (var again = XRayKit.StartInSecondBank(dir))
        {
            Assert.True(Tutorial().IsTutorialCompleted);
            Assert.False(Tutorial().IsRunning);
        }
    }

    [Fact]
    public void Sitting_hides_the_arrow_and_standing_up_shows_it_again_until_the_first_scan()
    {
        using var game = XRayKit.StartInSecondBank(bought: BuildingType.XRay1);
        var tutorial = Tutorial();
        var machine = XRayKit.Machine();
        var arrow = tutorial.uiArrowOnboarding!;
        Assert.True(game.RunUntil(() => arrow.IsShown, maxFrames: 60 * 60));
        // Off the scan's ring: the player sits while the front customer is still on the way, then stands up.
        machine.circleFiller!.SetDuration(30f);
        // The filler's 30 seconds far outlast the two half-second runs below, so no scan can
        // complete the lesson in between.
        XRayKit.SitAt(machine, game);
        game.RunFor(0.5f);
        Assert.True(arrow.IsDistanceControlLocked);
        Assert.False(arrow.IsScaleObjectShown);
        XRayKit.StandUp(machine, game);
        game.RunFor(0.5f);
        Assert.False(arrow.IsDistanceControlLocked);
        Assert.True(arrow.IsScaleObjectShown);
        Assert.False(tutorial.IsTutorialCompleted);
    }

    [Fact]
    public void Quitting_before_the_end_runs_the_lesson_again_from_the_start_in_the_next_run()
    {
        var dir = TestGame.NewDataFolder();
        using (var game = XRayKit.StartInSecondBank(dir, BuildingType.XRay1))
        {
            WaitForFirstLook(game, Tutorial());
            // Writes out the state in mid-lesson, so the next run proves that a half-seen lesson
            // is not stored as completed.
            game.World.FlushStores();
        }
        using (var again = XRayKit.StartInSecondBank(dir))
        {
            var tutorial = Tutorial();
            Assert.False(tutorial.IsTutorialCompleted);
            Assert.True(tutorial.IsRunning);
            WaitForFirstLook(again, tutorial);
        }
    }

    [Fact]
    public void The_first_look_gives_the_input_back_when_its_customer_is_cleared_away()
    {
        using var game = XRayKit.StartInSecondBank(bought: BuildingType.XRay1);
        var tutorial = Tutorial();
        WaitForFirstLook(game, tutorial);
        // Cleared before reaching the machine.
        BankCustomerManager.Instance!.DestroyAllCustomer();
        Assert.False(XRayKit.Machine().HasCustomer);
        // The longest the look may last: the hold, a blend in and a blend out, the wait, and one
        // second of slack.
        float bound = XRayTutorial.MaxHoldSeconds + 2 * XRayTutorial.LookBlend + XRayTutorial.LookWait + 1f;
        Assert.True(game.RunUntil(() => !InputManager.IsJoystickLocked && !CameraManager.IsCameraLooking, maxFrames: (int)(60 * bound)));
    }

    [Fact]
    public void Buying_the_machine_during_play_starts_the_lesson()
    {
        using var game = XRayKit.StartInSecondBank();
        var tutorial = Tutorial();
        Assert.False(tutorial.IsRunning);
        CallCenterKit.Buy(game, XRayKit.Machine());
        game.StepFrames(2);
        Assert.True(tutorial.IsRunning);
    }
}
