/*
 * Exercises the main-thread dispatcher through a test world whose frames advance when a test calls
 * StepFrames. Tests queue actions or routines, step frames, and check what ran, on which thread,
 * in what order and in which drain. Between steps nothing queued runs, so a test can look at the
 * state before and after a chosen frame. The cases cover queueing from other threads, from inside
 * a running action and from an earlier run, as well as actions that throw.
 */
using System.Collections;
using Drovane.Engine;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public class DispatcherTests
{
    /// <summary>
    /// Bounds the waits on real threads and tasks, so a deadlock shows up as a failed assertion or
    /// a timeout instead of a test run that hangs.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void Actions_queued_from_many_threads_all_run_on_the_main_thread_each_thread_in_its_own_order()
    {
        using var sdk = SdkWorld.Start();
        const int threads = 8, perThread = 500;
        int mainThread = Environment.CurrentManagedThreadId;
        // A plain list with no lock: it holds up because the queued actions should run one after
        // another on the main thread. Each entry also records the thread it ran on, which the test
        // checks.
        var ran = new List<(int Thread, int Index, int RanOn)>();
        // Holds the workers until all eight have arrived, so their queueing overlaps instead of
        // running one thread after another.
        using var go = new Barrier(threads);

        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            go.SignalAndWait();
            for (int i = 0; i < perThread; i++)
            {
                // The for variable is shared by all closures of the loop, so without this copy an
                // action that runs later would record whatever value i had reached by then.
                int index = i;
                sdk.Dispatcher.Enqueue(() => ran.Add((t, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        // Frames keep draining while the threads are still queueing.
        while (workers.Any(w => w.IsAlive)) sdk.StepFrames();
        // A worker can queue its last items after the loop's final drain and end before the loop
        // looks again; this step picks those up.
        sdk.StepFrames();

        Assert.Equal(threads * perThread, ran.Count);
        Assert.All(ran, r => Assert.Equal(mainThread, r.RanOn));
        // GroupBy keeps the order of the list inside each group, so comparing with 0 to 499 proves
        // both that nothing is missing and that each thread's order held.
        foreach (var byThread in ran.GroupBy(r => r.Thread))
            Assert.Equal(Enumerable.Range(0, perThread), byThread.Select(r => r.Index));
    }

    [Fact]
    public void An_action_that_waits_for_a_thread_that_queues_more_work_does_not_hang_the_frame()
    {
        using var sdk = SdkWorld.Start();
        bool helperQueued = false, followUpRan = false;

        sdk.Dispatcher.Enqueue(() =>
        {
            var helper = new Thread(() => sdk.Dispatcher.Enqueue(() => followUpRan = true));
            helper.Start();
            // Blocks the main thread in the middle of a drain. If Enqueue needed a lock that the
            // drain holds while running actions, Join would time out and leave this false.
            helperQueued = helper.Join(Patience);
        });
        sdk.StepFrames();

        Assert.True(helperQueued, "the helper thread could not queue while an action ran");
        Assert.False(followUpRan); // another thread's item waits for the next drain
        sdk.StepFrames();
        Assert.True(followUpRan);
    }

    [Fact]
    public void Work_queued_by_an_action_runs_in_the_same_drain_after_what_was_already_queued()
    {
        using var sdk = SdkWorld.Start();
        var order = new List<string>();
        sdk.Dispatcher.Enqueue(() =>
        {
            order.Add("first");
            sdk.Dispatcher.Enqueue(() =>
            {
                order.Add("queued by first");
                sdk.Dispatcher.Enqueue(() => order.Add("queued by that one"));
            });
        });
        sdk.Dispatcher.Enqueue(() => order.Add("second"));

        sdk.StepFrames();

        Assert.Equal(["first", "second", "queued by first", "queued by that one"], order);
    }

    [Fact]
    public void A_failing_action_is_reported_and_the_drain_goes_on()
    {
        using var sdk = SdkWorld.Start();
        bool after = false;
        sdk.Dispatcher.Enqueue(() => throw new InvalidOperationException("boom"));
        sdk.Dispatcher.Enqueue(() => after = true);

        sdk.StepFrames();

        Assert.True(after);
        Assert.Contains(sdk.LinesAt(LogLevel.Exception), l => l.Contains("boom"));
    }

    [Fact]
    public void A_queued_routine_starts_in_the_drain_and_goes_on_frame_by_frame()
    {
        using var sdk = SdkWorld.Start();
        var steps = new List<int>();
        IEnumerator Routine()
        {
            steps.Add(sdk.World.Clock.FrameCount);
            yield return null;
            steps.Add(sdk.World.Clock.FrameCount);
        }
        sdk.Dispatcher.Enqueue(Routine());

        sdk.StepFrames(3);

        Assert.Equal(2, steps.Count);
        // The code after the yield runs exactly one frame later; the third step shows that the
        // finished routine isn't run again.
        Assert.Equal(steps[0] + 1, steps[1]);
    }

    [Fact]
    public async Task EnqueueAsync_completes_once_the_action_has_run_or_fails_with_its_exception()
    {
        using var sdk = SdkWorld.Start();
        bool ran = false;
        var ok = sdk.Dispatcher.EnqueueAsync(() => ran = true);
        var failed = sdk.Dispatcher.EnqueueAsync(() => throw new FormatException("bad"));
        Assert.False(ok.IsCompleted);

        sdk.StepFrames();

        Assert.True(await ok.WaitAsync(Patience));
        Assert.True(ran);
        await Assert.ThrowsAsync<FormatException>(() => failed.WaitAsync(Patience));
    }

    [Fact]
    public void The_dispatcher_is_one_object_kept_across_scenes_and_a_new_run_drops_what_an_old_one_left()
    {
        bool stale = false;
        using (var first = SdkWorld.Start())
        {
            Assert.Same(first.Dispatcher, MainThreadDispatcher.Instance);
            Assert.Equal(MainThreadDispatcher.ObjectName, first.Dispatcher.Name);
            Assert.Same(first.World.Persistent, first.Dispatcher.GameObject.Scene);
            // Left in the queue on purpose: no frame is stepped before the first world is
            // disposed.
            first.Dispatcher.Enqueue(() => stale = true);
        }
        using var second = SdkWorld.Start();
        second.StepFrames(2);
        Assert.False(stale);
    }
}
