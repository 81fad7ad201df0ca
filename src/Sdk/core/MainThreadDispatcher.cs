using System.Collections;
using Drovane.Engine;

namespace TalpexSdk;

/// <summary>
/// Hands work that arrives on other threads to the main thread: queued from any thread, run once per frame
/// in queue order. Items run outside the queue's lock, so an item may wait for a thread that queues more
/// work; what an item queues runs in the same drain, what other threads queue meanwhile in the next one.
/// </summary>
public sealed class MainThreadDispatcher : Component, IRunService
{
    public const string ObjectName = "MainThreadDispatcher";

    /// <summary>The queue of the next drain; also the lock of every access to it.</summary>
    private readonly Queue<Action> _queue = new();

    private int _mainThreadId = -1;

    // The items of the drain that is running, on the main thread only.
    private readonly Queue<Action> _draining = new();
    private bool _isDraining;

    /// <summary>The dispatcher of this run; made when there is none.</summary>
    public static MainThreadDispatcher Instance =>
        World.Current.Services.Find<MainThreadDispatcher>() ?? new GameObject(ObjectName).AddComponent<MainThreadDispatcher>();

    /// <summary>Whether the caller runs on the thread that made the current run's dispatcher (the engine's main thread).</summary>
    public static bool IsMainThread =>
        World.CurrentOrNull?.Services is { } run && run.Has<MainThreadDispatcher>() && run.Find<MainThreadDispatcher>()?.OnOwnThread == true;

    private bool OnOwnThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    bool IRunService.KeepAcrossScenes => true;

    protected override void OnCreate() => Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>Queues the start of a routine on the dispatcher object.</summary>
    public void Enqueue(IEnumerator routine) => Add(() => StartRoutine(routine));

    /// <summary>Queues an action; it runs within the next drain, in queue order.</summary>
    public void Enqueue(Action action) => Enqueue(ActionWrapper(action));

    /// <summary>A task that completes with true once the action has run on the main thread, or fails with its exception.</summary>
    public Task<bool> EnqueueAsync(Action action)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() =>
        {
            try
            {
                action();
                done.TrySetResult(true);
            }
            catch (Exception e)
            {
                done.TrySetException(e);
            }
        });
        return done.Task;
    }

    private static IEnumerator ActionWrapper(Action action)
    {
        action();
        yield return null;
    }

    private void Add(Action item)
    {
        if (_isDraining && OnOwnThread)
        {
            _draining.Enqueue(item);
            return;
        }
        lock (_queue)
        {
            _queue.Enqueue(item);
            Volatile.Write(ref _queued, _queue.Count);
        }
    }

    // What the queue holds, read without its lock: most frames find it empty.
    private int _queued;

    protected override void Tick() => RunPending();

    /// <summary>Runs what is queued now, on the main thread; the frame does this once, a close once more before it ends.</summary>
    public void RunPending()
    {
        if (Volatile.Read(ref _queued) == 0 || !OnOwnThread || _isDraining) return;
        lock (_queue)
        {
            if (_queue.Count == 0) return;
            while (_queue.Count > 0) _draining.Enqueue(_queue.Dequeue());
            Volatile.Write(ref _queued, 0);
        }
        _isDraining = true;
        try
        {
            while (_draining.Count > 0)
            {
                var item = _draining.Dequeue();
                try
                {
                    item();
                }
                catch (Exception e)
                {
                    Drovane.Engine.Log.Exception(e, "Main-thread action failed");
                }
            }
        }
        finally
        {
            _isDraining = false;
        }
    }
}
