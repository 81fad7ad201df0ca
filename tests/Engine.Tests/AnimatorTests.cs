/*
 * Tests the animator state machine: conditions, triggers, exit times, blends, layers, clip events,
 * playback speed, rebinding and the refusal of bad controllers. Most tests build a controller with
 * Person or Steps, put it on an object through Make, set parameters and then step the world by Dt.
 * Parameters take effect in the step that follows, so the number of frames between a change and an
 * assertion is part of what is tested. Probe collects callbacks as text lines, which tests compare
 * whole or split by the @ that marks clip events. The last test replaces Probe with Counter,
 * because building strings would spoil its allocation count.
 */
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, and AudioTests belongs
/// to the same one.
/// </summary>
[Collection(RunsAlone.Name)]
public class AnimatorTests
{
    /// <summary>A step that floats hold exactly: a 0.5 s clip moves a quarter per frame.</summary>
    private const float Dt = 0.125f;

    /// <summary>
    /// A state that a Probe hears or State reads must be listed here, or the lookup in NameOf
    /// throws. This field has to stay above NameOf, since static initialisers run in textual order.
    /// </summary>
    private static readonly string[] StateNames = ["Idle", "Walk", "Carry", "Sit", "Work", "Stamp", "Hit", "Hands", "Act", "Done", "Throw"];
    private static readonly Dictionary<int, string> NameOf = StateNames.ToDictionary(Animator.NameToId);

    /// <summary>Records state changes and clip events of the animator on its object, with the frame.</summary>
    private sealed class Probe : Component, IAnimatorStateListener, IAnimationEventReceiver
    {
        public List<string> Lines { get; } = new();

        public void OnStateEnter(int stateId, int layer) => Lines.Add($"enter {NameOf[stateId]} {layer}");
        public void OnStateExit(int stateId, int layer) => Lines.Add($"exit {NameOf[stateId]} {layer}");
        /// <summary>
        /// The @ appears in clip event lines and in no state line, so tests use it to tell the two
        /// apart.
        /// </summary>
        public void OnAnimationEvent(string handler) => Lines.Add($"{handler}@{World.Clock.FrameCount}");
    }

    /// <summary>
    /// Idle, Walk (blended in over <paramref name="walkBlend"/>), Carry, Sit, Work with its Stamp
    /// one-shot, and a Hit one-shot reached from any state (over <paramref name="hitBlend"/>); the rest switch at once.
    /// </summary>
    private static AnimatorController Person(float walkBlend = 0f, bool withHands = false, float hitBlend = 0f)
    {
        var c = new AnimatorController("Person")
            .AddFloat("Speed").AddBool("IsCarrying").AddBool("Sitting").AddInteger("Task").AddTrigger("Hit").AddTrigger("Stamp");
        var l = c.AddLayer("Base");
        var idle = l.AddState("Idle", new AnimationClip("Idle", 1f));
        // The events are added latest first on purpose of order checks: they must still fire by
        // clip time, not in the order they were added.
        var walk = l.AddState("Walk", new AnimationClip("Walk", 0.5f).AddEvent(0.5f, "StepRight").AddEvent(0f, "StepLeft"));
        var carry = l.AddState("Carry", new AnimationClip("Carry", 0.5f));
        var sit = l.AddState("Sit", new AnimationClip("Sit", 1f));
        var work = l.AddState("Work", new AnimationClip("Work", 1f));
        var stamp = l.AddState("Stamp", new AnimationClip("Stamp", 0.5f, loop: false));
        var hit = l.AddState("Hit", new AnimationClip("Hit", 0.5f, loop: false));
        // Must come before the transition to Walk. With Speed 0.5 and IsCarrying true both hold,
        // and the first one added wins.
        l.AddTransition(idle, carry, 0f).When("Speed", ConditionMode.Greater, 0.1f).WhenTrue("IsCarrying");
        l.AddTransition(idle, walk, walkBlend).When("Speed", ConditionMode.Greater, 0.1f);
        l.AddTransition(walk, idle, 0f).When("Speed", ConditionMode.Less, 0.1f);
        l.AddTransition(carry, idle, 0f).When("Speed", ConditionMode.Less, 0.1f);
        l.AddTransition(idle, sit, 0f).WhenTrue("Sitting");
        l.AddTransition(sit, idle, 0f).WhenFalse("Sitting");
        l.AddTransition(idle, work, 0f).When("Task", ConditionMode.Equal, 2);
        l.AddTransition(work, idle, 0f).When("Task", ConditionMode.NotEqual, 2);
        // Only Work takes the Stamp trigger, which lets a test set it in Idle and watch it wait.
        l.AddTransition(work, stamp, 0f).WhenTrue("Stamp");
        l.AddTransition(stamp, work, 0f).AfterExitTime(1f);
        l.AddAnyStateTransition(hit, hitBlend).WhenTrue("Hit");
        l.AddTransition(hit, idle, 0f).AfterExitTime(1f);
        // Becomes layer 1, with no transitions of its own, so it adds a single enter line to the
        // log.
        if (withHands) c.AddLayer("Upper").AddState("Hands", new AnimationClip("Hands", 1f));
        return c;
    }

    /// <summary>
    /// The Probe may be added after the Animator and still hear the first state, because that enter
    /// is reported in the first step and not when the controller is assigned.
    /// </summary>
    private static Animator Make(AnimatorController controller, out Probe probe)
    {
        var go = new GameObject("Person");
        var animator = go.AddComponent(new Animator { Controller = controller });
        probe = go.AddComponent(new Probe());
        return animator;
    }

    /// <summary>After this, the blend from Idle into Walk has just started.</summary>
    private static Animator StartWalking(TestWorld t, float walkBlend, out Probe probe)
    {
        var a = Make(Person(walkBlend), out probe);
        t.StepFrames(1, Dt);
        a.SetFloat("Speed", 1f);
        t.StepFrames(1, Dt);
        return a;
    }

    private static string State(Animator a, int layer = 0) => NameOf[a.GetCurrentState(layer).NameHash];

    private static int Id(string name) => Animator.NameToId(name);

    /// <summary>Applies "Speed=0.5 IsCarrying=true", typed by the controller's parameters.</summary>
    private static void Set(Animator a, string assignments)
    {
        // Dropping empty entries lets an empty string set nothing, and absorbs the space left
        // after a semicolon when a test splits its frames.
        foreach (var pair in assignments.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = (pair[..pair.IndexOf('=')], pair[(pair.IndexOf('=') + 1)..]);
            // Single throws for a name the controller does not declare, so a typing error in test
            // data fails loudly. Triggers have no case here; tests set them with SetTrigger.
            switch (a.Controller!.Parameters.Single(p => p.Name == name).Kind)
            {
                // The invariant culture keeps 0.05 readable on machines that write decimals with a
                // comma.
                case AnimatorParameterKind.Float: a.SetFloat(name, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                case AnimatorParameterKind.Bool: a.SetBool(name, bool.Parse(value)); break;
                default: a.SetInteger(name, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            }
        }
    }

    [Theory]
    [InlineData("Speed=0.5", "Walk")]
    [InlineData("Speed=0.05", "Idle")]
    [InlineData("Speed=0.5 IsCarrying=true", "Carry")] // the first transition that holds wins
    [InlineData("IsCarrying=true", "Idle")] // every condition must hold
    [InlineData("Sitting=true", "Sit")]
    [InlineData("Task=2", "Work")]
    [InlineData("Task=3", "Idle")]
    [InlineData("Speed=0.5; Speed=0", "Idle")]
    [InlineData("Task=2; Task=1", "Idle")]
    [InlineData("Sitting=true; Speed=1", "Sit")] // Sit has no way out on Speed
    [InlineData("Speed=1; Sitting=true", "Walk")]
    public void Transitions_follow_their_conditions(string framesOfAssignments, string expected)
    {
        using var t = TestWorld.Create();
        var a = Make(Person(), out _);
        t.StepFrames(1, Dt);
        // Each part between semicolons is applied and then given one frame. "Speed=0.5; Speed=0"
        // goes to Walk in the first frame and back to Idle in the second.
        foreach (var frame in framesOfAssignments.Split(';'))
        {
            Set(a, frame);
            t.StepFrames(1, Dt);
        }
        Assert.Equal(expected, State(a));
    }

    /// <summary>
    /// GetBool also reads a trigger, which shows it pending before the step and consumed after it.
    /// The long run that follows proves that the spent trigger does not fire Hit a second time.
    /// </summary>
    [Fact]
    public void A_trigger_fires_one_transition_and_is_spent()
    {
        using var t = TestWorld.Create();
        var a = Make(Person(), out var probe);
        t.StepFrames(1, Dt);
        a.SetTrigger("Hit");
        Assert.True(a.GetBool("Hit"));
        t.StepFrames(1, Dt);
        Assert.Equal("Hit", State(a));
        Assert.False(a.GetBool("Hit"));

        t.StepFrames(12, Dt); // the 0.5 s one-shot ends and leaves for Idle
        Assert.Equal("Idle", State(a));
        Assert.Single(probe.Lines, "enter Hit 0");
    }

    /// <summary>
    /// A trigger that no transition of the current state uses stays set. Task 2 leads to Work in
    /// one frame, and Stamp follows only in the next, because the pending trigger is not used in
    /// the step that enters Work.
    /// </summary>
    [Theory]
    [InlineData(false, "Stamp")]
    [InlineData(true, "Work")]
    public void A_trigger_waits_for_a_state_that_takes_it_unless_reset(bool reset, string expected)
    {
        using var t = TestWorld.Create();
        var a = Make(Person(), out _);
        a.SetTrigger("Stamp"); // only Work leads on to Stamp
        t.StepFrames(3, Dt);
        Assert.Equal("Idle", State(a));
        Assert.True(a.GetBool("Stamp"));
        if (reset) a.ResetTrigger("Stamp");
        a.SetInteger("Task", 2);
        t.StepFrames(1, Dt);
        Assert.Equal("Work", State(a));
        t.StepFrames(1, Dt);
        Assert.Equal(expected, State(a));
    }

    /// <summary>
    /// The rows start from Idle, Walk, Sit and Work in turn; the empty row leaves the animator in
    /// Idle.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Speed=1")]
    [InlineData("Sitting=true")]
    [InlineData("Task=2")]
    public void An_any_state_transition_leaves_every_state(string setUp)
    {
        using var t = TestWorld.Create();
        var a = Make(Person(), out _);
        t.StepFrames(1, Dt);
        Set(a, setUp);
        t.StepFrames(1, Dt);
        a.SetTrigger("Hit");
        t.StepFrames(1, Dt);
        Assert.Equal("Hit", State(a));
    }

    /// <summary>
    /// Hit is entered in frame 2 at time 0 and gains 0.25 per frame, so it stands at 0.5 in frame
    /// 4. It reaches its end in frame 6 and moves to Idle, and the kept trigger starts it again in
    /// frame 7.
    /// </summary>
    [Fact]
    public void An_any_state_transition_does_not_restart_its_own_state()
    {
        using var t = TestWorld.Create();
        var a = Make(Person(), out var probe);
        t.StepFrames(1, Dt);
        a.SetTrigger("Hit");
        t.StepFrames(2, Dt);
        a.SetTrigger("Hit"); // while Hit plays: kept for later
        t.StepFrames(1, Dt);
        // A restart would have put the time back to 0, so 0.5 shows that the clip simply went on.
        Assert.Equal(0.5f, a.GetCurrentState(0).NormalizedTime);
        Assert.True(a.GetBool("Hit"));

        t.StepFrames(3, Dt); // Hit ends into Idle, and the kept trigger sends it straight back
        Assert.Equal("Hit", State(a));
        Assert.Equal(2, probe.Lines.Count(l => l == "enter Hit 0"));
    }

    /// <summary>
    /// The 0.5 s clip gains 0.25 of its length per frame from frame 1, so exit time 1 is reached in
    /// frame 4, 0.5 in frame 2 and 1.5 in frame 6. A goFrame of 0 means the transition has no
    /// condition besides its exit time.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0, 4)]
    [InlineData(0.5f, false, 0, 2)]
    [InlineData(1.5f, true, 0, 6)] // in loops of the clip
    [InlineData(0.5f, false, 5, 5)] // a condition that comes true later fires then
    [InlineData(1f, false, 1, 4)] // a condition true early waits for the exit time
    public void An_exit_time_holds_the_state_until_it_has_played_that_far(float exitTime, bool loop, int goFrame, int expectedFrame)
    {
        var c = new AnimatorController("Act").AddBool("Go");
        var l = c.AddLayer("Base");
        var act = l.AddState("Act", new AnimationClip("Act", 0.5f, loop));
        var done = l.AddState("Done", new AnimationClip("Done", 1f));
        var leave = l.AddTransition(act, done, 0f).AfterExitTime(exitTime);
        if (goFrame > 0) leave.WhenTrue("Go");

        using var t = TestWorld.Create();
        var a = Make(c, out _);
        int left = 0;
        // Stops at the first frame that shows Done. If the state is never left within ten frames,
        // left stays 0 and the assertion fails.
        for (int frame = 1; frame <= 10 && left == 0; frame++)
        {
            if (frame == goFrame) a.SetBool("Go", true);
            t.StepFrames(1, Dt);
            if (State(a) == "Done") left = frame;
        }
        Assert.Equal(expectedFrame, left);
    }

    /// <summary>
    /// Entering is reported when a blend starts and leaving when it ends. Interrupting the blend
    /// from Idle to Walk drops Idle at once; Walk goes either immediately, with no blend into Hit,
    /// or when that blend is over.
    /// </summary>
    [Theory]
    [InlineData(0f, "exit Idle 0, exit Walk 0, enter Hit 0")]
    [InlineData(0.25f, "exit Idle 0, enter Hit 0, exit Walk 0")] // Walk plays under the blend into Hit until it ends
    public void State_listeners_hear_enters_and_exits_in_order_with_their_layer(float hitBlend, string interruption)
    {
        using var t = TestWorld.Create();
        var a = Make(Person(walkBlend: 0.25f, withHands: true, hitBlend: hitBlend), out var probe);
        t.StepFrames(1, Dt);
        a.SetFloat("Speed", 1f);
        t.StepFrames(1, Dt); // the blend into Walk starts
        t.StepFrames(1, Dt);
        Assert.DoesNotContain("exit Idle 0", probe.Lines);
        t.StepFrames(1, Dt); // and ends
        // Play switches without a blend, so the exit of the old state and the enter of the new one
        // come as a pair.
        a.Play("Sit");
        a.Play("Idle");
        t.StepFrames(1, Dt); // Speed is still 1: back into Walk
        a.SetTrigger("Hit");
        // With a 0.25 s blend, the first frame starts it and the next two finish it, which is when
        // the exit of Walk is heard.
        t.StepFrames(3, Dt); // cuts the blend short

        Assert.Equal(
            [
                "enter Idle 0", "enter Hands 1",
                "enter Walk 0", "exit Idle 0",
                "exit Walk 0", "enter Sit 0",
                "exit Sit 0", "enter Idle 0",
                "enter Walk 0",
                .. interruption.Split(", "),
            ],
            probe.Lines.Where(l => !l.Contains('@')));
    }

    /// <summary>
    /// The 0.5 s blend needs four frames after the one that starts it. Walk's own condition to
    /// leave holds from the first of them, yet is acted on only in the fourth.
    /// </summary>
    [Fact]
    public void A_blend_runs_to_its_end_before_the_state_blended_into_may_leave()
    {
        using var t = TestWorld.Create();
        var a = StartWalking(t, 0.5f, out _);
        a.SetFloat("Speed", 0f); // Walk leads back to Idle on this
        t.StepFrames(3, Dt);
        Assert.Equal(("Walk", true), (State(a), a.IsInTransition(0)));
        t.StepFrames(1, Dt); // the blend ends, and Walk leaves in the same step
        Assert.Equal(("Idle", false), (State(a), a.IsInTransition(0)));
    }

    /// <summary>
    /// Weight grows by 0.125 / 0.5 = 0.25 a frame. At 1 the blend is over: the state counts as
    /// fully entered and the previous state reads 0.
    /// </summary>
    [Fact]
    public void A_state_is_fully_entered_only_once_its_blend_has_finished()
    {
        using var t = TestWorld.Create();
        var a = StartWalking(t, 0.5f, out _);
        var seen = new List<(bool InTransition, bool Entered, float Weight, int Previous)>();
        for (int i = 0; i < 5; i++)
        {
            // StartWalking has already run the frame with weight 0, so the first sample is taken
            // without a step.
            if (i > 0) t.StepFrames(1, Dt);
            var pose = a.CurrentPose;
            Assert.Equal(Id("Walk"), pose.State);
            seen.Add((a.IsInTransition(0), a.HasFullyEntered(Id("Walk")), pose.Weight, pose.PreviousState));
        }
        int idle = Id("Idle");
        Assert.Equal([(true, false, 0f, idle), (true, false, 0.25f, idle), (true, false, 0.5f, idle), (true, false, 0.75f, idle), (false, true, 1f, 0)], seen);
    }

    /// <summary>
    /// Only the upper layer blends: its weight is 0, 0.25 and 0.5 over the three frames, while the
    /// base layer keeps weight 1. CurrentPose is the pose of layer 0, and a layer index past the
    /// end gives a default pose instead of throwing.
    /// </summary>
    [Fact]
    public void Each_layer_reports_its_own_pose_and_blend()
    {
        using var t = TestWorld.Create();
        var c = new AnimatorController("Layers").AddBool("IsCarrying");
        c.AddLayer("Base").AddState("Idle", new AnimationClip("Idle", 1f));
        var upper = c.AddLayer("Upper");
        var hands = upper.AddState("Hands", new AnimationClip("Hands", 1f));
        var carry = upper.AddState("Carry", new AnimationClip("Carry", 1f));
        upper.AddTransition(hands, carry, 0.5f).WhenTrue("IsCarrying");
        var a = new GameObject("Person").AddComponent(new Animator { Controller = c });
        t.StepFrames(1, Dt);
        a.SetBool("IsCarrying", true);
        t.StepFrames(3, Dt); // the blend started in the first of these

        var pose = a.GetPose(1);
        Assert.Equal((Id("Carry"), 0.5f, Id("Hands")), (pose.State, pose.Weight, pose.PreviousState));
        Assert.Equal(a.CurrentPose, a.GetPose(0));
        Assert.Equal((Id("Idle"), 1f), (a.CurrentPose.State, a.CurrentPose.Weight));
        Assert.Equal(default, a.GetPose(2));
    }

    /// <summary>
    /// Hit has no blend here, so it is fully entered in the very step that cuts Walk off, and no
    /// transition is left running.
    /// </summary>
    [Fact]
    public void A_state_left_during_its_blend_is_never_fully_entered()
    {
        using var t = TestWorld.Create();
        var a = StartWalking(t, 0.5f, out _);
        t.StepFrames(1, Dt);
        Assert.False(a.HasFullyEntered(Id("Walk")));
        a.SetTrigger("Hit");
        t.StepFrames(1, Dt);
        Assert.False(a.HasFullyEntered(Id("Walk")));
        Assert.True(a.HasFullyEntered(Id("Hit")));
        Assert.False(a.IsInTransition(0));
    }

    /// <summary>
    /// Run is no clip of the controller and gives 0, as does any name on an animator without a
    /// controller.
    /// </summary>
    [Theory]
    [InlineData("Idle", 1f)]
    [InlineData("Walk", 0.5f)]
    [InlineData("Hit", 0.5f)]
    [InlineData("Run", 0f)]
    public void Clip_lengths_are_found_by_name(string clip, float expected)
    {
        using var t = TestWorld.Create();
        var a = Make(Person(), out _);
        Assert.Equal(expected, a.GetClipLength(clip));
        Assert.Equal(0f, new GameObject("Bare").AddComponent(new Animator()).GetClipLength(clip));
    }

    /// <summary>
    /// Two states with no transitions between them, so whichever one Play selects stays current for
    /// the whole test.
    /// </summary>
    private static AnimatorController Steps()
    {
        var c = new AnimatorController("Steps");
        var l = c.AddLayer("Base");
        l.AddState("Walk", new AnimationClip("Walk", 0.5f).AddEvent(0.5f, "StepRight").AddEvent(0f, "StepLeft"));
        l.AddState("Throw", new AnimationClip("Throw", 0.5f, loop: false).AddEvent(1f, "End").AddEvent(0.5f, "Release"));
        return c;
    }

    /// <summary>
    /// A step covers its start time but not its end time. Walk moves from 0 to 0.25 in frame 1,
    /// which fires the event at 0; the event at 0.5 fires in frame 3, which begins there, and the
    /// next loop's first event in frame 5.
    /// </summary>
    [Theory]
    [InlineData("Walk", "StepLeft@1 StepRight@3 StepLeft@5 StepRight@7 StepLeft@9 StepRight@11")]
    [InlineData("Throw", "Release@3 End@5")] // a one-shot fires its events once, however long it is held
    public void Clip_events_fire_once_per_loop_at_their_time(string state, string expected)
    {
        using var t = TestWorld.Create();
        var a = Make(Steps(), out var probe);
        a.Play(state);
        t.StepFrames(12, Dt);
        Assert.Equal(expected, string.Join(' ', probe.Lines.Where(l => l.Contains('@'))));
    }

    [Fact]
    public void A_long_step_fires_the_events_of_every_loop_it_crosses_in_order()
    {
        using var t = TestWorld.Create();
        var a = Make(Steps(), out var probe);
        a.Play("Walk");
        // Called directly, without a world step, so the frame count is still 0. The span from 0 up
        // to but not including 2 holds each event twice; the one at exactly 2 belongs to the next
        // step.
        a.Advance(1f); // two loops
        Assert.Equal(["StepLeft@0", "StepRight@0", "StepLeft@0", "StepRight@0"], probe.Lines.Where(l => l.Contains('@')));
    }

    /// <summary>
    /// Four steps make 0.5 s of unscaled time, and the 1 s Idle clip turns seconds straight into
    /// normalized time: 0.5 x time scale x speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 2f, 0f)]
    public void Playback_runs_on_game_time_times_the_animator_speed(float timeScale, float speed, float expected)
    {
        using var t = TestWorld.Create();
        var a = Make(Person(), out _);
        a.Speed = speed;
        t.World.Clock.TimeScale = timeScale;
        t.StepFrames(4, Dt);
        Assert.Equal(expected, a.GetCurrentState(0).NormalizedTime, 5);
    }

    /// <summary>
    /// A step of zero length covers no clip time, so even the event at 0 waits. It fires in frame
    /// 11, the first with time scale 1, and frames 11 to 14 complete the 0.5 s blend.
    /// </summary>
    [Fact]
    public void At_time_scale_0_a_blend_holds_and_no_event_fires()
    {
        using var t = TestWorld.Create();
        var a = Make(Person(walkBlend: 0.5f), out var probe);
        t.World.Clock.TimeScale = 0f;
        a.SetFloat("Speed", 1f);
        t.StepFrames(10, Dt);
        Assert.Equal("Walk", State(a)); // conditions still switch states
        Assert.True(a.IsInTransition(0));
        Assert.Equal(0f, a.CurrentPose.Weight);
        Assert.DoesNotContain(probe.Lines, l => l.Contains('@'));

        t.World.Clock.TimeScale = 1f;
        t.StepFrames(4, Dt);
        Assert.True(a.HasFullyEntered(Id("Walk")));
        Assert.Contains("StepLeft@11", probe.Lines);
    }

    /// <summary>
    /// Task is set to 7, which satisfies no way out of Idle, so Speed alone decides the state
    /// reached before the rebind.
    /// </summary>
    [Fact]
    public void Rebind_starts_over_with_default_values()
    {
        using var t = TestWorld.Create();
        var a = Make(Person(), out var probe);
        a.SetFloat("Speed", 1f);
        a.SetInteger("Task", 7);
        t.StepFrames(3, Dt);
        Assert.Equal("Walk", State(a));

        a.Rebind();
        Assert.Equal(("Idle", 0f, 0f, 0), (State(a), a.GetCurrentState(0).NormalizedTime, a.GetFloat("Speed"), a.GetInteger("Task")));
        // Discards the lines of the first run and any from Rebind itself, so the enter of Idle
        // must come from the next step.
        probe.Lines.Clear();
        t.StepFrames(1, Dt);
        Assert.Equal(["enter Idle 0"], probe.Lines);
    }

    /// <summary>
    /// Setting Nope twice warns once, and writing a bool to the float Speed gives the second
    /// warning. Neither value is stored, and reading the unknown name gives 0.
    /// </summary>
    [Fact]
    public void A_value_for_a_parameter_the_controller_lacks_is_dropped_with_one_warning()
    {
        using var t = TestWorld.Create();
        using var log = new LogCapture();
        var a = Make(Person(), out _);
        a.SetFloat("Nope", 3f);
        a.SetFloat("Nope", 4f);
        a.SetBool("Speed", true); // Speed is a float
        Assert.Equal(0f, a.GetFloat("Nope"));
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    /// <summary>
    /// These labels pick the switch case in the test below; a label that matches none falls to the
    /// default, which builds the two clips of one name.
    /// </summary>
    public static TheoryData<string> BrokenControllers => new(["unknown parameter", "bool compared", "trigger tested false", "empty layer", "two clips one name"]);

    [Theory]
    [MemberData(nameof(BrokenControllers))]
    public void A_broken_controller_is_refused_when_first_used(string fault)
    {
        var c = new AnimatorController("Broken").AddBool("Flag").AddTrigger("Go");
        var l = c.AddLayer("Base");
        var a = l.AddState("A", new AnimationClip("A", 1f));
        var b = l.AddState("B", new AnimationClip("B", 1f));
        // Every fault is accepted while the controller is being built; an exception from this
        // switch would fail the test, since only the assignment below is expected to throw.
        switch (fault)
        {
            case "unknown parameter": l.AddTransition(a, b, 0f).WhenTrue("Missing"); break;
            case "bool compared": l.AddTransition(a, b, 0f).When("Flag", ConditionMode.Greater, 0.5f); break;
            case "trigger tested false": l.AddTransition(a, b, 0f).WhenFalse("Go"); break;
            case "empty layer": c.AddLayer("Empty"); break;
            // The clip is called A like the first one but lasts 2 s, which would make a length
            // looked up by name ambiguous.
            default: l.AddState("C", new AnimationClip("A", 2f)); break;
        }
        using var t = TestWorld.Create();
        Assert.Throws<InvalidOperationException>(() => new Animator { Controller = c });
    }

    /// <summary>
    /// Assigning the controller to an animator freezes it, both its parameters and the layers
    /// reached through it.
    /// </summary>
    [Fact]
    public void A_controller_in_use_cannot_change()
    {
        using var t = TestWorld.Create();
        var c = Person();
        Make(c, out _);
        Assert.Throws<InvalidOperationException>(() => c.Layers[0].AddState("Late", new AnimationClip("Late", 1f)));
        Assert.Throws<InvalidOperationException>(() => c.AddFloat("Late"));
    }

    /// <summary>
    /// Counts callbacks without creating strings, so the listener adds nothing to the measured
    /// bytes.
    /// </summary>
    private sealed class Counter : Component, IAnimatorStateListener, IAnimationEventReceiver
    {
        public int Calls;

        public void OnStateEnter(int stateId, int layer) => Calls++;
        public void OnAnimationEvent(string handler) => Calls++;
    }

    [Fact]
    public void Running_states_blends_and_events_allocates_nothing_per_frame()
    {
        using var t = TestWorld.Create();
        var controller = Person(walkBlend: 0.25f);
        var counters = new List<Counter>();
        // ToList builds the twenty objects once. Left lazy, the query would create new ones in
        // each foreach and allocate in the measured loop.
        var animators = Enumerable.Range(0, 20).Select(_ =>
        {
            var go = new GameObject("Person");
            counters.Add(go.AddComponent(new Counter()));
            return go.AddComponent(new Animator { Controller = controller });
        }).ToList();
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Speed flips every 10 frames, or 1.25 s, long enough for the 0.25 s blend to
                // finish and for footsteps to fire.
                foreach (var a in animators) a.SetFloat("Speed", i % 20 < 10 ? 1f : 0f);
                if (i % 30 == 0) animators[0].SetTrigger("Hit");
                t.StepFrames(1, Dt);
            }
        }
        // A first full run gets one-time costs such as JIT compilation and growing buffers out of
        // the way before measuring.
        Run(120);
        // Summed before the byte count is read, so the cost of the query stays out of the
        // measurement.
        int calls = counters.Sum(c => c.Calls);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(counters.Sum(c => c.Calls) > calls + 100); // the callbacks did run
    }
}
