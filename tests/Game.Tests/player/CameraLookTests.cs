/*
 * Exercises the camera through the static CameraManager, first on the following view and then on
 * the queue of looks. Most tests build a CameraWorld, ask for looks in a chosen order, run frames
 * until a condition or until the camera is idle, and then compare the recorded events with the
 * expected order. A look passes through start, shown, waited and end, and the tests tell a played
 * look from a dropped one by which of these it reached. The joystick lock and the live virtual
 * camera are checked beside the events, because a look that ends must also give both back.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

/// <summary>
/// Each recorded event reads as name, stage and a part after '@'; Of filters by stage and gives
/// names, while FrameOf gives the frame of one stage of one look.
/// </summary>
public class CameraLookTests
{
    // ---- framing -------------------------------------------------------------------------------------

    [Fact]
    public void In_the_bank_the_camera_frames_the_player_from_behind_and_the_framing_turns_with_the_view()
    {
        using var game = TestGame.StartInBank();
        var player = GlobalObjectManager.Player!.Transform;
        var framing = CameraManager.GetCameraDataForBankType(BankType.Bank1)!;
        var camera = CameraManager.MainCamera!.Transform;
        game.StepFrames(2);
        Assert.True(Vector3.Distance(player.Position + framing.bodyOffset, camera.Position) < 1e-3f, $"camera at {camera.Position}");

        int turns = 0;
        void Turned() => turns++;
        // The event is static and would outlive this test's world, so the handler is taken off in
        // a finally block even when the rotation throws.
        CameraManager.OnCameraRotate += Turned;
        try { CameraManager.RotateCameraInstantly(new Vector3(0f, 90f, 0f)); }
        finally { CameraManager.OnCameraRotate -= Turned; }
        game.StepFrames(1);

        // A quarter turn clockwise: what was behind (-z) is now to the left (-x).
        var b = framing.bodyOffset;
        Assert.Equal(1, turns);
        // A yaw of 90 degrees maps (x, y, z) to (z, y, -x), so an offset of (0, 10, -10) would
        // become (-10, 10, 0).
        Assert.True(Vector3.Distance(player.Position + new Vector3(b.Z, b.Y, -b.X), camera.Position) < 1e-3f, $"camera at {camera.Position}");
        Assert.Equal(90f, camera.EulerAngles.Y, 2);
        var a = framing.aimOffset;
        var aim = Vector3.Normalize(player.Position + new Vector3(a.Z, a.Y, -a.X) - camera.Position);
        // A dot product above 0.9999 keeps the view within about 0.8 degrees of the turned aim
        // point.
        Assert.True(Vector3.Dot(aim, camera.Forward) > 0.9999f);
    }

    // ---- the queue -----------------------------------------------------------------------------------

    [Fact]
    public void Looks_asked_in_one_frame_play_in_order_on_their_targets_with_the_joystick_locked_then_the_view_returns()
    {
        using var c = new CameraWorld();
        var seen = new List<string>();
        // No frame runs between the three requests, so the order can come only from the queue.
        // Each callback captures its own name and target.
        foreach (var name in new[] { "A", "B", "C" })
        {
            var target = c.Targets[name];
            CameraManager.LookTarget(new LookData(target), 0.5f, 0.5f,
                onBlendFinished: () => seen.Add($"{name} live:{c.Live?.Follow == target} locked:{CameraWorld.Locked}"),
                onComplete: () => seen.Add($"{name} end"));
        }
        c.RunUntilIdle();

        // Each end precedes the next look's blend, and the lock is still held at every arrival, so
        // a look finishes completely before its successor is on screen.
        Assert.Equal(["A live:True locked:True", "A end", "B live:True locked:True", "B end", "C live:True locked:True", "C end"], seen);
        Assert.False(CameraWorld.Locked);
        Assert.Equal(c.Rig.mainVCamera.Transform.Position, c.Rig.mainCam!.Transform.Position);
    }

    [Fact]
    public void With_a_look_queued_the_view_travels_straight_on_and_only_the_last_waits_for_its_return()
    {
        using var c = new CameraWorld();
        c.Look("A", blend: 0.5f);
        c.Look("B", blend: 0.5f);
        c.RunUntilIdle();

        // Equal frames prove that nothing is spent on a trip back to the main camera between A and
        // B.
        Assert.Equal(c.FrameOf("A", "end"), c.FrameOf("B", "start"));
        int returnFrames = c.FrameOf("B", "end") - c.FrameOf("B", "waited");
        // The return blend of 0.5 s takes 30 frames at 60 frames a second; the range leaves two
        // frames for the steps around it.
        Assert.InRange(returnFrames, 30, 32);
    }

    [Theory]
    [InlineData(false)] // while A is on screen
    [InlineData(true)]  // while A waits for the popup to close
    public void A_look_asked_first_runs_right_after_the_current_one_which_keeps_its_place(bool aWaits)
    {
        using var c = new CameraWorld();
        if (aWaits) c.Popup.Open();
        c.Look("A");
        c.Look("B");
        // Five frames make A the current look in both cases, on screen or held by the popup. C
        // therefore goes ahead of B but not ahead of A.
        c.W.StepFrames(5);
        c.Look("C", subscribeAsFirst: true);
        c.Popup.Close();
        c.RunUntilIdle();

        Assert.Equal(["A", "C", "B"], c.Of("shown"));
        Assert.Equal(["A", "C", "B"], c.Of("end"));
    }

    [Fact]
    public void Cancelling_a_queued_look_drops_only_that_one_and_reports_its_end_at_once()
    {
        using var c = new CameraWorld();
        // The one-second wait keeps A on screen while B is cancelled behind it.
        c.Look("A", wait: 1f);
        c.Look("B");
        c.Look("C");
        Assert.True(c.RunUntil(() => c.Of("shown").Count == 1));

        // A newly made LookData finds the queued look, so a request is matched by its target and
        // the caller need not keep the object it asked with.
        CameraManager.CancelCameraLook(new LookData(c.Targets["B"]));
        Assert.Equal(["B"], c.Of("end"));
        Assert.Equal(c.Targets["A"], c.Live?.Follow);

        c.RunUntilIdle();
        Assert.Equal(["A", "C"], c.Of("shown"));
        // B's end comes first because cancelling reports it during the call, while A is still
        // showing.
        Assert.Equal(["B", "A", "C"], c.Of("end"));
    }

    // ---- ending early --------------------------------------------------------------------------------

    [Theory]
    [InlineData("cancel", false)]
    [InlineData("stop", false)]
    [InlineData("destroy", false)]
    [InlineData("cancel", true)]
    [InlineData("stop", true)]
    [InlineData("destroy", true)]
    public void A_look_ended_early_reports_its_end_once_hands_over_to_the_next_and_leaves_no_lock(string how, bool ownCamera)
    {
        using var c = new CameraWorld();
        VirtualCamera? own = null;
        LookData data;
        if (ownCamera)
        {
            // A look may bring its own camera instead of a target. This one starts inactive, so
            // the last check can tell whether the look switched it off again.
            own = new GameObject("OwnCamera", new Vector3(30f, 10f, 0f), active: false).AddComponent(new VirtualCamera { Priority = 0 });
            data = new LookData(own);
        }
        else data = new LookData(c.Targets["A"]);
        // A wait of 30 s is far longer than the time allowed below, so B can appear only if A is
        // really cut short.
        c.Look("A", wait: 30f, data: data);
        c.Look("B");
        Assert.True(c.RunUntil(() => c.Of("shown").Count == 1));
        Assert.True(CameraWorld.Locked);

        switch (how)
        {
            case "cancel": CameraManager.CancelCameraLook(ownCamera ? data : new LookData(c.Targets["A"])); break;
            case "stop": CameraManager.StopCurrentLooking(); break;
            // Destroying the object makes no call to CameraManager, which has to notice the loss
            // by itself; the other two cases tell it directly.
            default: (own?.GameObject ?? c.Targets["A"].GameObject).Destroy(); break;
        }
        Assert.True(c.RunUntil(() => c.Of("shown").Count == 2, maxSeconds: 2.2f), "the target check stops a look within 2 s");
        Assert.Equal(["A"], c.Of("end"));
        Assert.Equal(c.Targets["B"], c.Live?.Follow);

        c.RunUntilIdle();
        // The list is compared again after everything has played, which catches a second end for A
        // reported late.
        Assert.Equal(["A", "B"], c.Of("end"));
        Assert.False(CameraWorld.Locked);
        // The camera does not exist in the target cases and is gone after "destroy", so this
        // applies where it outlived its look.
        if (own.Exists()) Assert.False(own.GameObject.ActiveSelf);
    }

    [Fact]
    public void Buying_a_bank_during_a_look_drops_every_look_and_cuts_back_to_the_unturned_main_camera()
    {
        using var c = new CameraWorld(BankKit.Transition);
        c.W.Load(1);
        // The view is turned beforehand so that the identity rotation and zero yaw checked after
        // the purchase show a real reset.
        CameraManager.RotateCameraInstantly(new Vector3(0f, 90f, 0f));
        c.Look("A", wait: 30f);
        c.Look("B");
        Assert.True(c.RunUntil(() => c.Of("shown").Count == 1));

        BankKit.BuyUntilBought(BankType.Bank2, until => c.RunUntil(until));
        Assert.Equal(["A", "B"], c.Of("end"));
        Assert.False(CameraManager.IsCameraLooking || CameraWorld.Locked);
        Assert.Equal(Quaternion.Identity, CameraManager.GetCameraFollowerRotation());
        Assert.Equal(0f, c.Rig.mainVCamera.FollowYaw);

        c.W.StepFrames(1);
        Assert.Same(c.Rig.mainVCamera, c.Live);
        // Being live without a blend one frame later is what makes this a cut and not a journey
        // back.
        Assert.False(c.Brain.IsBlending);
        c.Seconds(0.12f);
        // The brain's blend time is a shared setting, so the cut must not leave later looks with a
        // changed duration.
        Assert.Equal(CameraManager.DefaultBlendDuration, c.Brain.DefaultBlend);
        c.Seconds(3f);
        // Three more seconds without a second "shown" prove that B was dropped and not merely
        // postponed.
        Assert.Single(c.Of("shown"));
    }

    // ---- waiting for the screen ----------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // passes the popup by
    public void A_look_asked_while_a_popup_is_open_waits_for_it_to_close_and_a_quarter_second_more(bool byPassPopUpControl)
    {
        using var c = new CameraWorld();
        c.Popup.Open();
        c.Look("A", byPassPopUpControl: byPassPopUpControl);
        c.Seconds(1f);
        // Comparing with the flag covers both cases: a look that passes the popup by has started
        // and locked within the second, the other has done neither.
        Assert.Equal(byPassPopUpControl, c.Of("start").Count == 1);
        Assert.Equal(byPassPopUpControl, CameraWorld.Locked);
        if (byPassPopUpControl) return;

        c.Popup.Close();
        c.Seconds(0.2f);
        // At 0.2 s the quarter second is not over; the further 0.1 s brings it to 0.3 s, past the
        // limit.
        Assert.Empty(c.Of("start"));
        c.Seconds(0.1f);
        Assert.Single(c.Of("start"));
        Assert.True(CameraWorld.Locked);
    }

    [Fact]
    public void A_look_still_waiting_for_the_screen_can_be_cancelled_and_the_next_one_takes_its_turn()
    {
        using var c = new CameraWorld();
        c.Popup.Open();
        c.Look("A");
        c.Look("B");
        c.Seconds(0.5f);

        CameraManager.CancelCameraLook(new LookData(c.Targets["A"]));
        // A reports an end though it never started, so a caller waiting for completion is not left
        // hanging.
        Assert.Equal(["A"], c.Of("end"));
        // The popup stays open for another second, so B inherits the wait and does not slip
        // through when A leaves.
        c.Seconds(1f);
        c.Popup.Close();
        c.RunUntilIdle();

        Assert.Equal(["B"], c.Of("start"));
        Assert.Equal(["A", "B"], c.Of("end"));
        Assert.False(CameraWorld.Locked);
    }

    // ---- locks and the debug switch ------------------------------------------------------------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_joystick_is_locked_during_a_look_only_when_the_look_asks_for_it(bool lockInput)
    {
        using var c = new CameraWorld();
        bool lockedMeanwhile = false;
        // The condition is polled during the look, which makes it a place to sample the lock;
        // returning true lets the look finish at once.
        c.Look("A", lockInput: lockInput, until: () =>
        {
            lockedMeanwhile = CameraWorld.Locked;
            return true;
        });
        c.RunUntilIdle();
        Assert.Equal(lockInput, lockedMeanwhile);
        Assert.False(CameraWorld.Locked);
    }

    [Fact]
    public void With_looks_bypassed_the_callbacks_run_in_order_without_moving_or_locking_anything()
    {
        using var c = new CameraWorld();
        c.Rig.byPassCameraLooks = true;
        bool ready = false;
        c.Look("A", wait: 5f, until: () => ready);
        // Both events are there before any frame has run, so a bypassed look calls back inside the
        // request itself. The part from '@' on is cut off.
        Assert.Equal(["A start", "A shown"], c.Events.Select(e => e[..e.IndexOf('@')]));
        c.Seconds(0.5f);
        // After half a second the look is still held, by the until condition alone. Once that
        // turns true the rest follows within one frame, long before the 5 s wait could have
        // passed.
        Assert.Equal(2, c.Events.Count);

        ready = true;
        c.W.StepFrames(1);
        Assert.Equal(["A start", "A shown", "A waited", "A end"], c.Events.Select(e => e[..e.IndexOf('@')]));
        Assert.False(CameraManager.IsCameraLooking || CameraWorld.Locked);
        Assert.Same(c.Rig.mainVCamera, c.Live);
    }
}
