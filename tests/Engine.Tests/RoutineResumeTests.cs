/*
 * Checks that a finished routine can be set going again on the enumerator it already has, and when
 * that is refused. A test starts an iterator through a component's StartRoutine, which runs it to
 * its first yield within the call, then lets it park, stops it or deactivates its owner, and calls
 * TryResumeRoutine. The iterators write to captured lists and counters, which the assertions read
 * between frames. The last test covers ParkedRoutines, which reuses bodies that have reached
 * Wait.Park.
 */
using System.Collections;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

[Collection(RunsAlone.Name)]
public class RoutineResumeTests
{
    /// <summary>One run per resume: writes the run and the frame, waits a frame, writes again, parks.</summary>
    private sealed class Runs(World world)
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Counted ahead of the loop, so it stays at 1 for as long as resumes continue the same
        /// enumerator; a fresh body would raise it.
        /// </summary>
        public int Made;
        public int Run;

        public IEnumerator Body()
        {
            Made++;
            while (true)
            {
                int run = ++Run;
                Log.Add($"{run} begins at {world.Clock.FrameCount}");
                yield return null;
                Log.Add($"{run} ends at {world.Clock.FrameCount}");
                yield return Wait.Park;
            }
        }
    }

    [Fact]
    public void A_parked_routine_resumed_runs_its_next_run_at_once_on_the_same_body()
    {
        using var w = TestWorld.Create();
        var owner = w.Add("A");
        var runs = new Runs(w.World);

        var routine = owner.StartRoutine(runs.Body());
        Assert.Equal(["1 begins at 0"], runs.Log);
        // Frame 1 logs the end of run 1 and parks; frame 2 passes with the routine parked, which
        // is why run 2 begins at 2 and not at 1.
        w.StepFrames(2);
        Assert.True(routine.IsDone);
        Assert.True(routine.IsParked);

        Assert.True(owner.TryResumeRoutine(routine));
        Assert.False(routine.IsDone);
        Assert.False(routine.IsParked);
        Assert.Equal(["1 begins at 0", "1 ends at 1", "2 begins at 2"], runs.Log);
        w.StepFrames(1);
        Assert.Equal("2 ends at 3", runs.Log[^1]);
        Assert.Equal(1, runs.Made);
    }

    [Fact]
    public void A_resumed_routine_steps_after_the_routines_started_before_its_resume_as_a_new_one_would()
    {
        using var w = TestWorld.Create();
        var owner = w.Add("A");
        var order = new List<string>();
        IEnumerator Each(string name)
        {
            while (true)
            {
                yield return null;
                order.Add(name);
            }
        }
        IEnumerator ParkingOnce()
        {
            while (true)
            {
                yield return Wait.Park;
                while (true)
                {
                    yield return null;
                    order.Add("resumed");
                }
            }
        }

        var parked = owner.StartRoutine(ParkingOnce());
        owner.StartRoutine(Each("later"));
        // Resumed in the same frame, before its finished slot was dropped, and again after.
        Assert.True(owner.TryResumeRoutine(parked));
        w.StepFrames(1);
        // The parked routine was started first, yet its entry comes second: resuming gives it a
        // place behind the routine called later.
        Assert.Equal(["later", "resumed"], order);
        Assert.Equal(2, w.World.RoutineCount);
    }

    [Fact]
    public void A_routine_stopped_by_its_owners_deactivation_resumes_from_the_yield_it_stopped_in()
    {
        using var w = TestWorld.Create();
        var owner = w.Add("A");
        var runs = new Runs(w.World);
        var routine = owner.StartRoutine(runs.Body());

        owner.GameObject.SetActive(false);
        Assert.True(routine.IsDone);
        Assert.False(routine.IsParked);
        // Refused because the owner is inactive: the same call succeeds after reactivation.
        Assert.False(owner.TryResumeRoutine(routine));

        owner.GameObject.SetActive(true);
        Assert.True(owner.TryResumeRoutine(routine));
        // The body picks up after its yield return null inside the resume call, so the end is
        // logged at frame 0 with no frame stepped.
        Assert.Equal(["1 begins at 0", "1 ends at 0"], runs.Log);
    }

    /// <summary>
    /// Factories rather than routines, because the components exist only once the test has made its
    /// world. The third routine is parked and differs just in belonging to b while a is asked to
    /// resume it.
    /// </summary>
    public static TheoryData<string, Func<Component, Component, Routine>> Refusals => new()
    {
        { "still running", (a, _) => a.StartRoutine(Forever()) },
        { "its body ended", (a, _) => a.StartRoutine(Once()) },
        { "another owner's", (_, b) => Parked(b) },
    };

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    private static IEnumerator Once()
    {
        yield break;
    }

    private static Routine Parked(Component owner)
    {
        IEnumerator Body()
        {
            while (true) yield return Wait.Park;
        }
        return owner.StartRoutine(Body());
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_routine_is_not_resumed_when(string why, Func<Component, Component, Routine> make)
    {
        using var w = TestWorld.Create();
        var a = w.Add("A");
        var b = w.Add("B");
        var routine = make(a, b);
        int count = w.World.RoutineCount;
        Assert.False(a.TryResumeRoutine(routine), why);
        Assert.Equal(count, w.World.RoutineCount);
    }

    [Fact]
    public void A_routine_is_not_resumed_from_inside_its_own_step()
    {
        using var w = TestWorld.Create();
        var owner = w.Add("A");
        Routine? self = null;
        // Nullable so that the assertion also fails if the body never reaches the call:
        // Assert.False rejects null.
        bool? resumed = null;
        IEnumerator Body()
        {
            while (true)
            {
                // This yield lets StartRoutine return and assign self before the lines below use
                // it.
                yield return null;
                owner.StopRoutine(self);
                resumed = owner.TryResumeRoutine(self);
                yield return Wait.Park;
            }
        }
        self = owner.StartRoutine(Body());
        w.StepFrames(1);
        Assert.False(resumed);
        Assert.True(self.IsDone);
    }

    [Fact]
    public void Parked_routines_run_side_by_side_and_are_reused_once_parked_without_allocating()
    {
        using var w = TestWorld.Create();
        var owner = w.Add("A");
        var wait = new VariableSecondsWait();
        int made = 0, ended = 0;
        IEnumerator Timer()
        {
            made++;
            while (true)
            {
                yield return wait;
                ended++;
                yield return Wait.Park;
            }
        }
        var timers = new ParkedRoutines(owner, Timer);

        // The delay is read when a body yields the wait, so setting it before Run gives the first
        // timer 30 frames and the second 60 from one shared instance.
        wait.Of(0.5f);
        timers.Run();
        wait.Of(1f);
        timers.Run();
        Assert.Equal(2, made);
        w.StepFrames(31);
        Assert.Equal(1, ended);
        w.StepFrames(30);
        Assert.Equal(2, ended);

        // Warm: both parked, so runs take them again. (The test world's own hooks log, so only the runs are counted.)
        long allocated = 0;
        for (int i = 0; i < 20; i++)
        {
            wait.Of(0.25f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            timers.Run();
            timers.Run();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // A quarter second is 15 frames, so 16 leave both timers parked before the next round.
            w.StepFrames(16);
        }

        Assert.Equal(2, made);
        // Two cold runs plus 20 rounds of two: 2 + 40 = 42.
        Assert.Equal(42, ended);
        Assert.Equal(0, allocated);
    }
}
