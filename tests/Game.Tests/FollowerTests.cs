/*
 * Exercises per-frame components in small worlds: manually switched updates, target and lerp
 * followers, and the notifiers that pass animator state changes to listeners. Each test opens a
 * SceneWorld, builds its objects in code, steps a fixed number of frames and compares the outcome
 * with a value worked out by frame count. Small private components act as probes: one counts its
 * updates, one moves a target in its own tick, and one logs state reports with the frame they came
 * in. The frame is 1/60 s, so a changed frame length or update order shows up as wrong numbers
 * here.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class FollowerTests
{
    /// <summary>
    /// Both ends of the range count as equal, and the tolerance is absolute, so it does not grow
    /// with the expected value.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);

    /// <summary>An angle difference in degrees folded into [-180, 180).</summary>
    private static float Turn(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    private static void NearAngle(float expected, float actual, float tolerance = 1e-2f) => Near(0f, Turn(actual - expected), tolerance);

    // ---- manual update ----------------------------------------------------------------------------

    private sealed class Counter : ManualUpdateComponent
    {
        /// <summary>
        /// Goes up by one per run of the manual work, so a test can tell a skipped run from a
        /// doubled one.
        /// </summary>
        public int Frames;
        protected override void OnManuelUpdate() => Frames++;
    }

    [Fact]
    public void Manual_work_runs_once_a_frame_from_the_call_that_switches_it_on_until_switched_off()
    {
        using var w = new SceneWorld();
        var c = new GameObject("Zone").AddComponent<Counter>();

        // Switching on runs the work at once, within the call, so the count is 1 before a frame
        // has passed.
        c.SetUpdate(true);
        Assert.Equal(1, c.Frames);
        // Asking again while the work is already on must not run it a second time.
        c.SetUpdate(true);
        Assert.Equal(1, c.Frames);
        w.StepFrames(3);
        // One run from the switch-on plus three stepped frames.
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

        if (disableComponent) c.Enabled = false; else c.GameObject.SetActive(false);
        w.StepFrames(3);
        // One run from the switch-on and two from the frames before the stop; the three inactive
        // frames add nothing.
        Assert.Equal(3, c.Frames);
        Assert.False(c.IsWorking);

        // Becoming active again does not resume the work by itself: the count has to stay at 3
        // until SetUpdate is called.
        if (disableComponent) c.Enabled = true; else c.GameObject.SetActive(true);
        w.StepFrames(2);
        Assert.Equal(3, c.Frames);
        c.SetUpdate(true);
        w.StepFrames(2);
        // 3 from before, 1 from the new switch-on and 2 from the frames after it.
        Assert.Equal(6, c.Frames);
    }

    // ---- followers --------------------------------------------------------------------------------

    private sealed class Mover : Component
    {
        public Vector3 Step;
        /// <summary>
        /// Moves in the ordinary tick, so a follower that read the target before this ran would lag
        /// one step behind.
        /// </summary>
        protected override void Tick() => Transform.Position += Step;
    }

    [Fact]
    public void Target_followers_stand_on_the_target_after_it_moved_this_frame_and_keep_an_offset_in_its_space()
    {
        using var w = new SceneWorld();
        var target = new GameObject("Target");
        target.AddComponent(new Mover { Step = new Vector3(1, 0, 0) });
        target.Transform.EulerAngles = new Vector3(0, 90, 0);
        target.Transform.LocalScale = new Vector3(2, 2, 2);
        var plain = new GameObject("Plain").AddComponent(new TargetFollower { target = target.Transform });
        var offset = new GameObject("Offset").AddComponent(new OffsetedTargetFollower { target = target.Transform, offset = new Vector3(0, 0, 1) });

        w.StepFrames(2);

        // The target has moved two steps of 1 along x; a follower placed before the second move
        // would still be at 1.
        Assert.Equal(new Vector3(2, 0, 0), plain.Transform.Position);
        // The offset goes through the target's rotation and scale: (0, 0, 1) turned by 90 degrees
        // and doubled adds 2 to the target's x of 2, which makes 4.
        var o = offset.Transform.Position;
        Near(4f, o.X);   // the target's forward, scaled by 2, points along +x
        Near(0f, o.Z);

        // With its target destroyed, the follower keeps its last position, and stepping the world
        // must not throw.
        target.Destroy();
        w.StepFrames(1);
        Assert.Equal(new Vector3(2, 0, 0), plain.Transform.Position);
    }

    /// <summary>
    /// The gap is 10, and the share closed per frame is speed times frame time, at most the whole.
    /// At speed 6 the first frame covers 1 of 10 and the second 0.9 of the remaining 9. At speed
    /// 100 the product is about 1.67, and the expected 10 shows that it must not overshoot.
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
        var parent = new GameObject("Parent", new Vector3(0, 5, 0));
        // The parent sits at y = 5 and the target is given as a local point, so the follower must
        // close the gap in its parent's space.
        var local = new GameObject("Local", parent.Transform).AddComponent(new LocalLerpFollower { lerpSpeed = speed });
        local.SetLerpFollowerTarget(new Vector3(10, 0, 0));

        w.StepFrames(frames);

        Near(expected, world.Transform.Position.X);
        Near(expected, local.Transform.LocalPosition.X);
        // A follower that wrote the local target as a world position would pull y away from the
        // parent's 5.
        Near(5f, local.Transform.Position.Y);
    }

    // ---- animator relays --------------------------------------------------------------------------

    private sealed class StateLog : Component, IEnterStateAnimatorBehaviourListener, IExitStateAnimatorBehaviourListener
    {
        /// <summary>
        /// Keyed by the animator's id for each name, because listeners receive only the hash; a
        /// state outside these three would throw on lookup.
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
        // Half a second is 30 frames, long enough for a test to step in partway through the blend.
        layer.AddTransition(a, b, 0.5f).WhenTrue("Go");
        layer.AddAnyStateTransition(jump, 0f).WhenTrue("Jump");
        var go = new GameObject("Character");
        var animator = go.AddComponent(new Animator { Controller = c });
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

        // Go is set after frame 1 and the blend lasts 30 frames, so both reports come at frame 32,
        // with the exit before the enter. Reporting at the start of the blend would give a much
        // earlier number.
        Assert.Equal(["1:enter A", "32:exit A", "32:enter B"], log.Lines);
    }

    [Fact]
    public void A_state_left_during_its_entry_blend_is_never_reported_entered()
    {
        using var w = new SceneWorld();
        var (animator, log) = Animated();
        w.StepFrames(1);
        animator.SetBool("Go", true);
        // Ten frames into a blend of 30, so B is still coming in when the jump is triggered.
        w.StepFrames(10);

        animator.SetTrigger("Jump");
        w.StepFrames(5);

        // Eleven frames have run, and the jump has no blend, so everything lands in frame 12. B
        // gets an exit without an earlier enter, so a listener must not count on the two coming in
        // pairs.
        Assert.Equal(["1:enter A", "12:exit A", "12:exit B", "12:enter C"], log.Lines);
    }
}
