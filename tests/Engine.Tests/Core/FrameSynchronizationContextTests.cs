/*
 * Checks how an await that asks for the main thread gets back to it, and what becomes of callbacks
 * posted to a world's context. The Awaiter component starts its await in its first frame and
 * records the result, thread and frame once it continues. A test completes the task before or
 * after that frame, and posted work then runs when the next frame is stepped.
 */
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests.Core;

public class FrameSynchronizationContextTests
{
    private sealed class Awaiter : Component
    {
        // Continuations run inside SetResult, so the hand-over to the main thread is posted before the worker ends.
        public TaskCompletionSource<int> Pending = new();
        /// <summary>
        /// The tests read -1 as "has not continued yet".
        /// </summary>
        public int ContinuedOnThread = -1;
        public int ContinuedInFrame = -1;
        public int Result;

        protected override void OnFirstFrame() => _ = Run();

        private async Task Run()
        {
            Result = await Pending.Task.ResumeOnMainThread();
            ContinuedOnThread = Environment.CurrentManagedThreadId;
            ContinuedInFrame = World.Clock.FrameCount;
        }
    }

    [Fact]
    public void A_call_awaited_in_a_frame_and_finished_on_another_thread_continues_on_the_main_thread_in_a_later_frame()
    {
        using var t = TestWorld.Create();
        int main = Environment.CurrentManagedThreadId;
        var awaiter = new GameObject("A").AddComponent<Awaiter>();
        t.StepFrames(1);

        var worker = new Thread(() => awaiter.Pending.SetResult(42));
        worker.Start();
        // Once joined, the worker has run SetResult and the post it triggers, so the pending count
        // of 1 below does not depend on timing.
        worker.Join();
        Assert.Equal(-1, awaiter.ContinuedOnThread);
        Assert.Equal(1, t.World.MainThreadContext.Pending);
        int frame = t.World.Clock.FrameCount;
        t.StepFrames(1);

        Assert.Equal(42, awaiter.Result);
        Assert.Equal(main, awaiter.ContinuedOnThread);
        Assert.Equal(frame + 1, awaiter.ContinuedInFrame);
        // Awaits that do not ask for the main thread keep their own threads.
        Assert.NotSame(t.World.MainThreadContext, SynchronizationContext.Current);
    }

    [Fact]
    public void A_call_already_done_on_the_main_thread_continues_at_once()
    {
        using var t = TestWorld.Create();
        var awaiter = new GameObject("A").AddComponent<Awaiter>();
        // The task is complete before the first frame awaits it, so the continuation runs within
        // frame 1 rather than frame 2.
        awaiter.Pending.SetResult(7);
        t.StepFrames(1);
        Assert.Equal(7, awaiter.Result);
        Assert.Equal(1, awaiter.ContinuedInFrame);
    }

    [Fact]
    public void A_failing_continuation_is_logged_and_the_frame_goes_on_and_one_that_comes_after_the_world_ended_is_dropped()
    {
        using var log = new LogCapture();
        // Disposed by hand below, because the last step posts after the world has ended.
        var t = TestWorld.Create();
        var context = t.World.MainThreadContext;
        int ran = 0;
        // Queued ahead of the counting callback, so ran reaching 1 proves the exception did not
        // stop the rest of the queue.
        context.Post(_ => throw new InvalidOperationException("boom"), null);
        context.Post(_ => ran++, null);
        t.StepFrames(1);
        Assert.Equal(1, ran);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("boom"));

        t.Dispose();
        context.Post(_ => ran++, null);
        Assert.Equal(0, context.Pending);
        Assert.Equal(1, ran);
    }
}
