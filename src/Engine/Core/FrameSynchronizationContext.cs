namespace Drovane.Engine;

/// <summary>
/// The world's synchronization context: current on the main thread while a frame runs, so an awaited call
/// started in a frame continues on the main thread, within a later frame, whichever thread finished it.
/// Work posted from any thread waits under a lock until the frame's drain.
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
        if (Environment.CurrentManagedThreadId == Volatile.Read(ref _ownerThread))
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
