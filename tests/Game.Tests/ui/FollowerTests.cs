/*
 * Covers components that do their work frame by frame: manually switched updates, target and lerp
 * followers, camera lookers, the camera rotator and the animator state relays. Each test opens a
 * small scene world first, then creates its objects, steps a known number of frames and reads
 * transforms, counters or a log. Most expected numbers follow from a step of 1/60 s. The camera
 * tests share two helpers, one making a bare main camera and one a full camera service with a
 * virtual camera, and the rotator tests add a player walking through a trigger zone.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class FollowerTests
{
    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);

    /// <summary>An angle difference in degrees folded into [-180, 180).</summary>
    private static float Turn(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    /// <summary>
    /// Compares the folded difference with 0, so headings a whole turn apart count as equal: 350
    /// expected and -10 found differ by -360, which folds to 0. The 540 added in the fold keeps the
    /// remainder from going negative.
    /// </summary>
    private static void NearAngle(float expected, float actual, float tolerance = 1e-2f) => Near(0f, Turn(actual - expected), tolerance);

    // ---- manual update ----------------------------------------------------------------------------

    private sealed class Counter : ManualUpdateComponent
    {
        public int Frames;
        /// <summary>
        /// One count per run of the manual work, so the counter tells runs made by the switching
        /// call from runs made by stepped frames.
        /// </summary>
        protected override void OnManuelUpdate() => Frames++;
    }

    [Fact]
    public void Manual_work_runs_once_a_frame_from_the_call_that_switches_it_on_until_switched_off()
    {
        using var w = new SceneWorld();
        var c = new GameObject("Zone").AddComponent<Counter>();

        // Switching on runs the work at once, before any frame is stepped. Switching on again
        // while it is already on adds nothing, so after three frames the count is 1 + 3 = 4.
        c.SetUpdate(true);
        Assert.Equal(1, c.Frames);
        c.SetUpdate(true);
        Assert.Equal(1, c.Frames);
        w.StepFrames(3);
        Assert.Equal(4, c.Frames);

        c.SetUpdate(false);
        w.StepFrames(3);
        Assert.Equal(4, c.Frames);
        Assert.False(c.IsWorking);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Becoming_inactive_stops_manual_work_and_it_can_be_switched_on_again(bool disableComponent)
    {
        using var w = new SceneWorld();
        var c = new GameObject("Zone").AddComponent<Counter>();
        c.SetUpdate(true);
        w.StepFrames(2);

        // Both ways of becoming inactive must end the manual work for good, not just suspend it:
        // the count stays at 1 + 2 = 3.
        if (disableComponent) c.Enabled = false; else c.GameObject.SetActive(false);
        w.StepFrames(3);
        Assert.Equal(3, c.Frames);
        Assert.False(c.IsWorking);

        // Being active again is not enough to resume; the work waits for a new switch-on, which
        // then adds its immediate run and two frames, 3 + 1 + 2 = 6.
        if (disableComponent) c.Enabled = true; else c.GameObject.SetActive(true);
        w.StepFrames(2);
        Assert.Equal(3, c.Frames);
        c.SetUpdate(true);
        w.StepFrames(2);
        Assert.Equal(6, c.Frames);
    }

    // ---- followers --------------------------------------------------------------------------------

    private sealed class Mover : Component
    {
        public Vector3 Step;
        /// <summary>
        /// Moves in the ordinary tick, so a follower that read the target before this ran would
        /// trail by one step.
        /// </summary>
        protected override void Tick() => Transform.Position += Step;
    }

    [Fact]
    public void Target_followers_stand_on_the_target_after_it_moved_this_frame_and_keep_an_offset_in_its_space()
    {
        using var w = new SceneWorld();
        var target = new GameObject("Target");
        target.AddComponent(new Mover { Step = new Vector3(1, 0, 0) });
        // A yaw of 90 turns the local +z axis onto world +x, so an offset that ignored the
        // target's rotation would show up in Z instead.
        target.Transform.EulerAngles = new Vector3(0, 90, 0);
        target.Transform.LocalScale = new Vector3(2, 2, 2);
        var plain = new GameObject("Plain").AddComponent(new TargetFollower { target = target.Transform });
        var offset = new GameObject("Offset").AddComponent(new OffsetedTargetFollower { target = target.Transform, offset = new Vector3(0, 0, 1) });

        w.StepFrames(2);

        // Two frames of one unit each put the target at x 2. A follower lagging by a frame would
        // still be at 1.
        Assert.Equal(new Vector3(2, 0, 0), plain.Transform.Position);
        // The expected x is the target's 2 plus the offset of 1 doubled by the scale, 2 + 2 = 4.
        var o = offset.Transform.Position;
        Near(4f, o.X);   // the target's forward, scaled by 2, points along +x
        Near(0f, o.Z);

        // Once its target is destroyed the follower stays where it last stood, and the frame still
        // has to run without an error.
        target.Destroy();
        w.StepFrames(1);
        Assert.Equal(new Vector3(2, 0, 0), plain.Transform.Position);
    }

    /// <summary>
    /// Each frame closes speed x frame time of the remaining gap, with the share capped at 1. At
    /// speed 6 the first frame goes from 0 to 1 and the second adds a tenth of the remaining 9,
    /// giving 1.9; at speed 100 the share of 1.67 is capped and the follower arrives without
    /// overshooting.
    /// </summary>
    [Theory]
    [InlineData(6f, 1, 1f)]       // 6 x 1/60 = a tenth of the way per frame
    [InlineData(6f, 2, 1.9f)]
    [InlineData(100f, 1, 10f)]    // the default speed is there in one frame
    [InlineData(0f, 5, 0f)]
    public void Lerp_followers_close_a_share_of_the_gap_each_frame(float speed, int frames, float expected)
    {
        using var w = new SceneWorld();
        var target = new GameObject("Target", new Vector3(10, 0, 0));
        var world = new GameObject("World").AddComponent(new LerpFollower { lerpSpeed = speed });
        world.SetLerpFollowerTarget(target.Transform);
        // The raised parent tells local from world space: the local follower heads for (10, 0, 0)
        // inside the parent and so must stay at world height 5.
        var parent = new GameObject("Parent", new Vector3(0, 5, 0));
        var local = new GameObject("Local", parent.Transform).AddComponent(new LocalLerpFollower { lerpSpeed = speed });
        local.SetLerpFollowerTarget(new Vector3(10, 0, 0));

        w.StepFrames(frames);

        Near(expected, world.Transform.Position.X);
        Near(expected, local.Transform.LocalPosition.X);
        Near(5f, local.Transform.Position.Y);
    }

    // ---- camera lookers ---------------------------------------------------------------------------

    private static Camera MainCamera(Vector3 euler)
    {
        var go = new GameObject("Main Camera");
        // The heading is set before any looker is created, since lookers take it as they come into
        // being.
        go.Transform.EulerAngles = euler;
        return go.AddComponent(new Camera());
    }

    /// <summary>The camera service over one fixed main view: the main camera with its brain, and the main virtual camera.</summary>
    private static VirtualCamera CameraService()
    {
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent(new Camera());
        // A default blend of 0 lets a turned view show on the next stepped frame instead of easing
        // in over several.
        var brain = go.AddComponent(new CameraBrain { DefaultBlend = 0f });
        var view = new GameObject("Main View").AddComponent(new VirtualCamera { Priority = CameraManager.EnabledPriority });
        // Created last, as it is handed the camera, the brain and the view built above.
        new GameObject("CameraManager").AddComponent(new CameraManager
        {
            mainCam = camera,
            brain = brain,
            mainVCamera = view,
            cacheTarget = new GameObject("LookPoint").Transform,
        });
        return view;
    }

    [Theory]
    [InlineData(45f, 30f, 10f)]
    [InlineData(60f, 200f, 0f)]
    [InlineData(-20f, 90f, 350f)]
    public void Camera_lookers_take_the_camera_heading_and_roll_and_stay_level(float pitch, float yaw, float roll)
    {
        using var w = new SceneWorld();
        MainCamera(new Vector3(pitch, yaw, roll));

        var lookers = new CameraLooker[]
        {
            new GameObject("Label").AddComponent<CameraLooker>(),
            new GameObject("Once").AddComponent<CameraLookerOnce>(),
        };

        // No frame has been stepped, so both kinds must have turned during their creation. Pitch
        // is dropped while yaw and roll are kept.
        foreach (var looker in lookers)
        {
            var e = looker.Transform.EulerAngles;
            NearAngle(0f, e.X);
            NearAngle(yaw, e.Y);
            NearAngle(roll, e.Z);
        }
    }

    [Fact]
    public void A_camera_looker_turns_again_when_the_camera_turns_while_it_is_active()
    {
        using var w = new SceneWorld();
        var camera = MainCamera(new Vector3(45, 30, 0));
        var looker = new GameObject("Label").AddComponent<CameraLooker>();
        var idle = new GameObject("Idle").AddComponent<CameraLooker>();
        // It is disabled only after it has taken the first heading, so it should still show 30
        // when the camera has moved on.
        idle.Enabled = false;

        camera.Transform.EulerAngles = new Vector3(45, 120, 0);
        // Turning the transform alone tells the lookers nothing; this call passes the news on, and
        // only the enabled one acts on it.
        CameraManager.OnCamRotateChanged();

        NearAngle(120f, looker.Transform.EulerAngles.Y);
        NearAngle(30f, idle.Transform.EulerAngles.Y);
    }

    [Fact]
    public void A_constant_camera_looker_follows_every_camera_update()
    {
        using var w = new SceneWorld();
        var view = CameraService();
        view.Transform.EulerAngles = new Vector3(40, 70, 0);
        var looker = new GameObject("Label").AddComponent<ConstantCameraLooker>();

        w.StepFrames(1);
        NearAngle(0f, looker.Transform.EulerAngles.X);
        NearAngle(70f, looker.Transform.EulerAngles.Y);

        // Nothing is announced here, unlike for the plain looker: one stepped frame has to be
        // enough for the constant one to pick up the new heading.
        view.Transform.EulerAngles = new Vector3(40, 150, 0);
        w.StepFrames(1);
        NearAngle(150f, looker.Transform.EulerAngles.Y);
    }

    // ---- camera rotator ---------------------------------------------------------------------------

    private sealed class Walk : IDisposable
    {
        /// <summary>
        /// As a field initializer this runs before the constructor body, so the world exists by the
        /// time the camera service and the zone are created.
        /// </summary>
        public readonly SceneWorld W = new();
        public readonly CameraRotator Rotator;
        public readonly GameObject Player;

        /// <summary>A zone from z 3 (view heading 0) to z 7 (heading 90); the player starts at z 0.</summary>
        public Walk(bool oneWay)
        {
            CameraService();
            var zone = new GameObject("Rotator", new Vector3(0, 0, 5));
            // Four deep and centred on z 5, the trigger spans z 3 to 7, exactly from the back
            // arrow to the front one.
            zone.AddComponent(new BoxCollider { Size = new Vector3(4, 2, 4), IsTrigger = true });
            var back = new GameObject("Back", new Vector3(0, 0, 3));
            var front = new GameObject("Front", new Vector3(0, 0, 7));
            front.Transform.EulerAngles = new Vector3(0, 90, 0);
            var marker = zone.AddComponent(new ShapeRenderer());
            Rotator = zone.AddComponent(new CameraRotator { backArrow = back.Transform, frontArrow = front.Transform, model = marker, oneWay = oneWay });
            Player = new GameObject("Player") { Tag = "Player" };
            Player.AddComponent(new SphereCollider { Radius = 0.3f });
            // One frame runs with the player still at z 0, outside the zone, so each walk begins
            // with an entry from the back.
            W.StepFrames(1);
        }

        /// <summary>
        /// Read from the camera follower's rotation, so it shows where the view really is,
        /// including any smoothing still under way.
        /// </summary>
        public float Yaw => Angles.ToEuler(CameraManager.GetCameraFollowerRotation()).Y;

        /// <summary>Walks to z in half a second, then stands a second and a half for the view to settle.</summary>
        public void To(float z)
        {
            var from = Player.Transform.Position.Z;
            for (int i = 1; i <= 30; i++)
            {
                // Moves in thirty equal parts and ends exactly on z, so the trigger sees the
                // player pass through instead of jumping across.
                Player.Transform.Position = new Vector3(0, 0, from + (z - from) * i / 30f);
                W.StepFrames(1);
            }
            W.StepFrames(90);
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Crossing_a_camera_rotator_blends_the_view_between_its_arrows_both_ways()
    {
        using var walk = new Walk(oneWay: false);
        // The arrows and the marker only serve to set the zone up, so they are expected to be
        // hidden once it runs.
        Assert.False(walk.Rotator.backArrow.GameObject.ActiveSelf);
        Assert.False(walk.Rotator.model!.Enabled);

        // The heading follows the share of the way between the arrows: at z 5 it is 2/4 of 90 =
        // 45, and at z 3.4 it is 0.4/4 of 90 = 9.
        walk.To(5f);
        NearAngle(45f, walk.Yaw, 0.5f);
        walk.To(3.4f);
        NearAngle(9f, walk.Yaw, 0.5f);
        walk.To(8.5f);           // past the front arrow: the front's heading
        NearAngle(90f, walk.Yaw, 0.5f);
        walk.To(12f);            // far enough past it to be let go

        // With the player outside, a heading set from elsewhere has to hold. A rotator still in
        // charge would pull the view back towards 90 during these thirty frames.
        CameraManager.RotateCameraInstantly(new Vector3(0, 10, 0));
        walk.W.StepFrames(30);
        NearAngle(10f, walk.Yaw, 0.01f);
    }

    [Fact]
    public void A_one_way_rotator_leaves_the_view_when_walked_back_and_turns_it_further_forward()
    {
        using var walk = new Walk(oneWay: true);

        walk.To(5f);
        float reached = walk.Yaw;
        // The two-way heading at z 5 would be 45, but in one-way mode the smoothing stops along
        // with the player, so the view may come to rest short of it. The value reached is
        // therefore kept as the base for the next checks.
        Assert.InRange(reached, 5f, 45f);   // it turns only while the player gets further in
        walk.To(3.4f);
        NearAngle(reached, walk.Yaw, 0.01f);
        walk.To(4.6f);                       // forward again, but not past where it turned last
        NearAngle(reached, walk.Yaw, 0.01f);
        walk.To(6.2f);
        // At z 6.2 the full heading is 3.2/4 of 90 = 72, which is the upper limit; at least 5
        // degrees more than before proves that turning has resumed.
        Assert.InRange(walk.Yaw, reached + 5f, 72f);

        // Switching to two-way inside the zone takes effect at once, so walking back from 6.2 to 5
        // now turns the view down to 45.
        walk.Rotator.SetOneWay(false);
        walk.To(5f);
        NearAngle(45f, walk.Yaw, 0.5f);
    }

    // ---- animator relays --------------------------------------------------------------------------

    private sealed class StateLog : Component, IEnterStateAnimatorBehaviourListener, IExitStateAnimatorBehaviourListener
    {
        /// <summary>
        /// Maps each state's name hash back to its letter, because the listeners receive only the
        /// hash.
        /// </summary>
        public static readonly Dictionary<int, string> Names = new[] { "A", "B", "C" }.ToDictionary(Animator.NameToId);
        public List<string> Lines { get; } = new();

        public void OnStateEnter(int shortNameHash) => Lines.Add($"{World.Clock.FrameCount}:enter {Names[shortNameHash]}");
        public void OnStateExit(int shortNameHash) => Lines.Add($"{World.Clock.FrameCount}:exit {Names[shortNameHash]}");
    }

    /// <summary>A, blended into B over half a second when "Go" is set; C from any state at once on "Jump".</summary>
    private static (Animator Animator, StateLog Log) Animated()
    {
        var c = new AnimatorController("Relay").AddBool("Go").AddTrigger("Jump");
        var layer = c.AddLayer("Base");
        var a = layer.AddState("A", new AnimationClip("A", 1f));
        var b = layer.AddState("B", new AnimationClip("B", 1f));
        var jump = layer.AddState("C", new AnimationClip("C", 1f));
        layer.AddTransition(a, b, 0.5f).WhenTrue("Go");
        layer.AddAnyStateTransition(jump, 0f).WhenTrue("Jump");
        var go = new GameObject("Character");
        var animator = go.AddComponent(new Animator { Controller = c });
        // The notifiers and the log sit on the animator's own object, where the reports are
        // expected to arrive.
        go.AddComponent<AnimatorStateEnterNotifier>();
        go.AddComponent<AnimatorStateExitNotifier>();
        return (animator, go.AddComponent<StateLog>());
    }

    [Fact]
    public void A_state_is_reported_entered_once_its_blend_is_over_and_left_when_the_blend_out_ends()
    {
        using var w = new SceneWorld();
        var (animator, log) = Animated();
        w.StepFrames(1);

        animator.SetBool("Go", true);
        w.StepFrames(40);

        // The half-second blend takes thirty frames. "Go" is set after frame 1, so the blend ends
        // on frame 32, where the exit of A is reported before the entry of B.
        Assert.Equal(["1:enter A", "32:exit A", "32:enter B"], log.Lines);
    }

    [Fact]
    public void A_state_left_during_its_entry_blend_is_never_reported_entered()
    {
        using var w = new SceneWorld();
        var (animator, log) = Animated();
        w.StepFrames(1);
        animator.SetBool("Go", true);
        w.StepFrames(10);

        animator.SetTrigger("Jump");
        w.StepFrames(5);

        // Frame 11 is still inside the blend when "Jump" is set, and the cut to C on frame 12 ends
        // both A and B. B gets an exit without an earlier enter, so a listener must not count on
        // the two coming in pairs.
        Assert.Equal(["1:enter A", "12:exit A", "12:exit B", "12:enter C"], log.Lines);
    }
}
