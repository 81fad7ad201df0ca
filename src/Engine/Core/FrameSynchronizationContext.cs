using System.Runtime.CompilerServices;

namespace Drovane.Engine;

/// <summary>
/// The world's queue of continuations: work posted from any thread waits under a lock and runs on the main
/// thread when the next frame drains it, before the first-frame hooks and the ticks.
/// </summary>
public sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback Callback, object? State)> _posted = new();
    private readonly Queue<(SendOrPostCallback Callback, object? State)> _draining = new();
    private int _ownerThread = -1;
    private bool _closed;

    /// <summary>Continuations waiting for the next drain.</summary>
    public int Pending
    {
        get
        {
            lock (_posted) return _posted.Count;
        }
    }

    /// <summary>Whether the caller runs on the thread that steps the world.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _ownerThread);

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_posted)
        {
            // A continuation that comes after the world ended has nothing left to run on.
            if (_closed) return;
            _posted.Enqueue((d, state));
        }
    }

    /// <summary>Runs at once on the main thread; from another thread it waits for the next drain to run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null) throw new InvalidOperationException("A sent callback failed on the main thread.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void Enter() => Volatile.Write(ref _ownerThread, Environment.CurrentManagedThreadId);

    /// <summary>Runs what was posted before this drain began; what those post runs in the next drain.</summary>
    internal void Drain()
    {
        lock (_posted)
        {
            if (_posted.Count == 0) return;
            while (_posted.Count > 0) _draining.Enqueue(_posted.Dequeue());
        }
        while (_draining.Count > 0)
        {
            var (callback, state) = _draining.Dequeue();
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                Log.Exception(e, "An awaited continuation failed");
            }
        }
    }

    internal void Close()
    {
        lock (_posted)
        {
            _closed = true;
            _posted.Clear();
        }
    }
}

/// <summary>
/// Awaiting on the main thread: <c>await task.ResumeOnMainThread()</c> continues on the thread that steps the
/// current world, within a frame, whichever thread finished the task. Only the awaits that ask for it are
/// moved, so code that awaits without it keeps its own threads.
/// </summary>
public static class MainThread
{
    public static MainThreadAwaitable ResumeOnMainThread(this Task task) => new(task, World.HasCurrent ? World.Current.MainThreadContext : null);

    public static MainThreadAwaitable<T> ResumeOnMainThread<T>(this Task<T> task) => new(task, World.HasCurrent ? World.Current.MainThreadContext : null);

    internal static void Continue(Task task, FrameSynchronizationContext? context, Action continuation)
    {
        if (context is null)
        {
            task.ConfigureAwait(false).GetAwaiter().OnCompleted(continuation);
            return;
        }
        task.ConfigureAwait(false).GetAwaiter().OnCompleted(() => context.Post(static c => ((Action)c!)(), continuation));
    }
}

public readonly struct MainThreadAwaitable(Task task, FrameSynchronizationContext? context)
{
    public Awaiter GetAwaiter() => new(task, context);

    public readonly struct Awaiter(Task task, FrameSynchronizationContext? context) : INotifyCompletion
    {
        // Already done and already on the main thread: no frame to wait for.
        public bool IsCompleted => task.IsCompleted && (context is null || context.IsMainThread);
        public void OnCompleted(Action continuation) => MainThread.Continue(task, context, continuation);
        public void GetResult() => task.GetAwaiter().GetResult();
    }
}

public readonly struct MainThreadAwaitable<T>(Task<T> task, FrameSynchronizationContext? context)
{
    public Awaiter GetAwaiter() => new(task, context);

    public readonly struct Awaiter(Task<T> task, FrameSynchronizationContext? context) : INotifyCompletion
    {
        public bool IsCompleted => task.IsCompleted && (context is null || context.IsMainThread);
        public void OnCompleted(Action continuation) => MainThread.Continue(task, context, continuation);
        public T GetResult() => task.GetAwaiter().GetResult();
    }
}
