/*
 * Checks when the engine steps a routine and what ends it. A test builds a TestWorld, starts an
 * iterator on a component, advances with StepFrames and compares recorded frame numbers or hook
 * events with the expected ones. Code before the first frame runs at frame 0, and the default step
 * is a sixtieth of a second, so one second is 60 frames. The tests go from plain null yields
 * through timed, end-of-frame, conditional and nested waits to failures and the life of the owner.
 */
using System.Collections;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Records before yielding, so the first entry is the frame in which the routine was started
    /// and the list grows by one for each later step.
    /// </summary>
    private static IEnumerator CountFrames(List<int> frames, World world)
    {
        while (true)
        {
            frames.Add(world.Clock.FrameCount);
            yield return null;
        }
    }

    [Fact]
    public void The_first_step_runs_inside_StartRoutine_and_null_resumes_once_a_frame()
    {
        using var w = TestWorld.Create();
        var rec = w.Add("A");
        var frames = new List<int>();

        var routine = rec.StartRoutine(CountFrames(frames, w.World));
        Assert.Equal(new[] { 0 }, frames);

        w.StepFrames(3);

        Assert.Equal(new[] { 0, 1, 2, 3 }, frames);
        Assert.False(routine.IsDone);
        Assert.Equal(1, w.World.RoutineCount);
    }

    [Fact]
    public void A_routine_started_during_a_tick_is_not_stepped_again_in_that_frame()
    {
        using var w = TestWorld.Create();
        var frames = new List<int>();
        var rec = w.Add("A");
        rec.During = hook =>
        {
            // StartRoutine adds the first entry before it returns, so the Count check keeps later
            // ticks from starting a second routine.
            if (hook == "Tick" && frames.Count == 0) rec.StartRoutine(CountFrames(frames, w.World));
        };

        w.StepFrames(3);

        Assert.Equal(new[] { 1, 2, 3 }, frames);
    }

    /// <summary>Frame at which a wait of one second, yielded before the first frame, resumes; 0 for never.</summary>
    [Theory]
    [InlineData(false, 1f, TestWorld.Frame, 60)]
    [InlineData(false, 0.5f, TestWorld.Frame, 120)]
    [InlineData(false, 2f, TestWorld.Frame, 30)]
    [InlineData(false, 0f, TestWorld.Frame, 0)]
    [InlineData(true, 1f, TestWorld.Frame, 60)]
    [InlineData(true, 0.5f, TestWorld.Frame, 60)]
    [InlineData(true, 0f, TestWorld.Frame, 60)]
    [InlineData(false, 1f, 1f, 3)] // a long hitch counts as at most a third of a second of game time
    [InlineData(true, 1f, 1f, 1)]
    public void Game_time_waits_follow_the_time_scale_and_real_time_waits_do_not(bool realTime, float timeScale, float dt, int expectedFrame)
    {
        using var w = TestWorld.Create();
        // The scale is held for the whole run. At 0.5 a frame brings 1/120 second of game time, so
        // a second takes 120 frames; with one-second frames the cap of a third gives 3 frames,
        // while real time needs 1.
        w.World.Clock.TimeScale = timeScale;
        var resumedAt = 0;
        IEnumerator WaitASecond()
        {
            yield return realTime ? Wait.RealSeconds(1f) : Wait.Seconds(1f);
            resumedAt = w.World.Clock.FrameCount;
        }
        w.Add("A").StartRoutine(WaitASecond());

        // Ten seconds at the default step, well past the latest expected frame of 120, so a
        // resumedAt still at 0 stands for a wait that did not end.
        w.StepFrames(600, dt);

        Assert.Equal(expectedFrame, resumedAt);
    }

    [Fact]
    public void A_game_time_wait_resumes_once_time_runs_again()
    {
        using var w = TestWorld.Create();
        var resumed = false;
        IEnumerator WaitHalfASecond()
        {
            yield return Wait.Seconds(0.5f);
            resumed = true;
        }
        w.Add("A").StartRoutine(WaitHalfASecond());
        // Half a second is 30 frames: 15 pass here, the 300 at scale 0 add nothing, and after the
        // pause 14 more make 29, one short. The time waited before the pause is kept.
        w.StepFrames(15);
        w.World.Clock.TimeScale = 0f;
        w.StepFrames(300);
        Assert.False(resumed);

        w.World.Clock.TimeScale = 1f;
        w.StepFrames(14);
        Assert.False(resumed);
        w.StepFrames(1);
        Assert.True(resumed);
    }

    [Fact]
    public void A_variable_wait_times_each_yield_by_the_seconds_set_just_before_it()
    {
        using var w = TestWorld.Create();
        var wait = new VariableSecondsWait();
        var resumedAt = new List<int>();
        IEnumerator Rounds(float[] seconds)
        {
            foreach (var s in seconds)
            {
                // Of sets the seconds and returns the wait, and the length is fixed as it is
                // yielded; the shared instance can then be set again for another routine.
                yield return wait.Of(s);
                resumedAt.Add(w.World.Clock.FrameCount);
            }
        }
        var owner = w.Add("A");
        owner.StartRoutine(Rounds([0.5f, 0.25f, 1f]));
        // A second routine resetting the same wait in between does not move the first one's wake-up.
        w.StepFrames(10);
        owner.StartRoutine(Rounds([2f]));

        w.StepFrames(300);

        // First routine: 30, then 30 + 15 = 45, then 45 + 60 = 105. The second starts at frame 10
        // and waits 120 frames, which gives 130.
        Assert.Equal(new[] { 30, 45, 105, 130 }, resumedAt);
    }

    [Fact]
    public void One_wait_instance_shared_by_routines_started_in_different_frames_times_each_from_its_own_yield()
    {
        using var w = TestWorld.Create();
        var shared = Wait.Seconds(0.5f);
        var owner = w.Add("A");
        var resumes = new List<(int Started, int Resumed)>();
        IEnumerator WaitShared()
        {
            int started = w.World.Clock.FrameCount;
            yield return shared;
            resumes.Add((started, w.World.Clock.FrameCount));
            started = w.World.Clock.FrameCount;
            yield return shared;
            resumes.Add((started, w.World.Clock.FrameCount));
        }

        for (int i = 0; i < 20; i++)
        {
            owner.StartRoutine(WaitShared());
            owner.StartRoutine(WaitShared());
            // Steps of 1, 2 and 3 frames in turn spread the starts, so waits from many different
            // frames overlap on the one instance.
            w.StepFrames(1 + i % 3);
        }
        w.StepFrames(120);

        // 20 rounds of two routines with two waits: 80. The count matters since Assert.All passes
        // on an empty list.
        Assert.Equal(80, resumes.Count);
        Assert.All(resumes, r => Assert.Equal(r.Started + 30, r.Resumed));
    }

    [Fact]
    public void End_of_frame_resumes_after_every_late_tick_once_a_frame()
    {
        using var w = TestWorld.Create();
        var a = w.Add<RecM1>("A");
        w.Add<RecP1>("B");
        IEnumerator EveryEndOfFrame()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                w.Events.Add("R.EndOfFrame");
            }
        }
        a.During = hook =>
        {
            if (hook == "FirstFrame") a.StartRoutine(EveryEndOfFrame());
        };
        w.Events.Clear();

        w.StepFrames(2);

        var oneFrame = new[] { "A.Tick", "B.Tick", "A.LateTick", "B.LateTick", "R.EndOfFrame" };
        // Yielding EndOfFrame again while being resumed at the end of a frame waits for the next
        // one, so the entry appears once per frame. The filter drops events with First in their
        // names, which would break the repetition.
        Assert.Equal(oneFrame.Concat(oneFrame), w.Events.Where(e => !e.Contains("First")));
    }

    [Fact]
    public void End_of_frame_yielded_between_frames_resumes_at_the_end_of_the_next_frame()
    {
        using var w = TestWorld.Create();
        var rec = w.Add("A");
        IEnumerator OnceAtEndOfFrame()
        {
            yield return Wait.EndOfFrame;
            w.Events.Add("R.EndOfFrame");
        }
        w.StepFrames(1);
        w.Events.Clear();

        rec.StartRoutine(OnceAtEndOfFrame());
        w.StepFrames(2);

        Assert.Equal(new[] { "A.Tick", "A.LateTick", "R.EndOfFrame", "A.Tick", "A.LateTick" }, w.Events);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void Until_and_While_resume_when_their_condition_settles(bool until, bool satisfiedAtStart)
    {
        using var w = TestWorld.Create();
        // Sets the flag so that the condition starts out as asked: with until false and
        // satisfiedAtStart true it is false, and While has nothing to wait for. The lambdas
        // capture the variable, so the flip further down reaches them.
        bool flag = until == satisfiedAtStart;
        bool resumed = false;
        IEnumerator WaitForFlag()
        {
            yield return until ? Wait.Until(() => flag) : Wait.While(() => flag);
            resumed = true;
        }

        w.Add("A").StartRoutine(WaitForFlag());
        if (satisfiedAtStart)
        {
            // A condition already met does not cost a frame: the body runs on inside StartRoutine.
            Assert.True(resumed);
            return;
        }
        w.StepFrames(3);
        Assert.False(resumed);

        flag = !flag;
        w.StepFrames(1);

        Assert.True(resumed);
    }

    [Fact]
    public void A_yielded_enumerator_runs_nested_and_its_end_continues_the_outer_one_at_once()
    {
        using var w = TestWorld.Create();
        var steps = new List<string>();
        IEnumerator Innermost()
        {
            steps.Add("innermost");
            yield return null;
            steps.Add("innermost.end");
        }
        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return Innermost();
            steps.Add("inner.end");
            yield return null;
            steps.Add("inner.after");
        }
        IEnumerator Outer()
        {
            steps.Add("outer");
            yield return Inner();
            steps.Add("outer.end");
        }

        var routine = w.Add("A").StartRoutine(Outer());
        // Entering nested enumerators costs no frame: one StartRoutine call goes down all three
        // levels to the first null.
        Assert.Equal(new[] { "outer", "inner", "innermost" }, steps);
        w.StepFrames(1);
        // One step ends Innermost and carries Inner on to its own null; in the next, the end of
        // Inner finishes Outer as well.
        Assert.Equal(new[] { "outer", "inner", "innermost", "innermost.end", "inner.end" }, steps);
        w.StepFrames(1);

        Assert.Equal(new[] { "outer", "inner", "innermost", "innermost.end", "inner.end", "inner.after", "outer.end" }, steps);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Yielding_a_routine_waits_until_that_routine_has_ended()
    {
        using var w = TestWorld.Create();
        var rec = w.Add("A");
        int childDoneAt = 0, parentResumedAt = 0;
        IEnumerator Child()
        {
            yield return Wait.Seconds(0.25f);
            childDoneAt = w.World.Clock.FrameCount;
        }
        IEnumerator Parent()
        {
            yield return rec.StartRoutine(Child());
            parentResumedAt = w.World.Clock.FrameCount;
        }

        rec.StartRoutine(Parent());
        w.StepFrames(60);

        Assert.Equal(15, childDoneAt);
        // A range, since the parent may be stepped before or after the child in the frame where
        // the child ends.
        Assert.InRange(parentResumedAt, childDoneAt, childDoneAt + 1);
    }

    [Fact]
    public void Yielding_a_scene_operation_waits_until_the_scene_is_loaded()
    {
        using var w = TestWorld.Create(_ => { }, t => t.Add("Loaded"));
        w.Load(0);
        var rec = w.Add("A");
        bool loadedWhenResumed = false;
        int resumedAt = 0;
        IEnumerator LoadNext()
        {
            var op = w.World.LoadSceneAsync(1)!;
            yield return op;
            loadedWhenResumed = op.Scene is { IsLoaded: true } && w.Events.Contains("Loaded.Create");
            resumedAt = w.World.Clock.FrameCount;
        }

        rec.StartRoutine(LoadNext());
        // Still the frame of the request, because the first step ran inside StartRoutine.
        int requestedAt = w.World.Clock.FrameCount;
        w.StepFrames(3);

        Assert.True(loadedWhenResumed);
        Assert.Equal(requestedAt + 1, resumedAt);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended_without_stopping_the_frame()
    {
        using var log = new LogCapture();
        using var w = TestWorld.Create();
        var rec = w.Add("A");
        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        var routine = rec.StartRoutine(Fails());
        w.StepFrames(2);

        Assert.True(routine.IsDone);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("routine broke"));
        // Two late ticks in two frames: the frame with the exception still ran to its end.
        Assert.Equal(2, w.Only("LateTick").Count);
    }

    /// <summary>
    /// Each row names a change, performs it and says whether a routine on C survives. Deactivation
    /// ends it, even when the parent is switched back on at once, whereas disabling the component
    /// leaves it running. P is C's parent; S is a separate object.
    /// </summary>
    public static TheoryData<string, Action<TestWorld>, bool> OwnerChanges => new()
    {
        { "object deactivated", w => w["C"].GameObject.SetActive(false), false },
        { "parent deactivated", w => w["P"].GameObject.SetActive(false), false },
        { "parent deactivated and reactivated", w => { w["P"].GameObject.SetActive(false); w["P"].GameObject.SetActive(true); }, false },
        { "component destroyed", w => w["C"].Destroy(), false },
        { "object destroyed", w => w["C"].GameObject.Destroy(), false },
        { "parent destroyed", w => w["P"].GameObject.Destroy(), false },
        { "scene unloaded", w => w.World.UnloadSceneAsync(0), false },
        { "component disabled", w => w["C"].Enabled = false, true },
        { "sibling object deactivated", w => w["S"].GameObject.SetActive(false), true },
    };

    [Theory]
    [MemberData(nameof(OwnerChanges))]
    public void Routines_end_with_their_owners_object_or_component(string change, Action<TestWorld> act, bool keepsRunning)
    {
        using var w = TestWorld.Create(t =>
        {
            var p = t.Add("P");
            t.Add("C", p);
            t.Add("S");
        });
        w.Load(0);
        var frames = new List<int>();
        var routine = w["C"].StartRoutine(CountFrames(frames, w.World));
        w.StepFrames(2);

        act(w);
        // Counted right after the change, so an ended routine may not add a single entry. This
        // holds for the scene unload too, although that completes only while frames are stepped.
        int before = frames.Count;
        w.StepFrames(3);

        Assert.True(keepsRunning == !routine.IsDone, change);
        Assert.Equal(keepsRunning ? before + 3 : before, frames.Count);
    }

    [Fact]
    public void A_routine_is_not_started_on_an_inactive_object()
    {
        using var log = new LogCapture();
        using var w = TestWorld.Create();
        var rec = w.Add("A", active: false);
        var frames = new List<int>();

        var routine = rec.StartRoutine(CountFrames(frames, w.World));
        w.StepFrames(2);

        // The caller gets a routine that is already done, not null, and its body was not run even
        // to the first yield.
        Assert.True(routine.IsDone);
        Assert.Empty(frames);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning);
    }
}
