using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.Run;

/// <summary>A component that owns a save key: it loads at creation and writes itself.</summary>
public interface ISaveData
{
    string DataKey { get; }
    void SaveData();
    void LoadData();
}

/// <summary>A save whose writes are deferred: one write 3 s of real time after the first request.</summary>
public interface ISaveDataThrottled : ISaveData
{
    IEnumerator SendRequest();
    bool HasRequestSent { get; set; }

    /// <summary>The routine of the last deferred write, kept to be resumed by the next.</summary>
    Routine? SaveRoutine { get; set; }
    RealSecondsWait SaveInterval { get; }
    void SaveDataImmediately();
}

/// <summary>A second, independent save contract for a component with two keys.</summary>
public interface ISaveData2
{
    string DataKey2 { get; }
    void SaveData2();
    void LoadData2();
}

/// <summary>A manager whose state is written 3 s of real time after the first change of a burst; it loads at creation.</summary>
public abstract class ThrottledSaveManager<T> : Component, IGameService, ISaveDataThrottled where T : ThrottledSaveManager<T>
{
    public abstract string DataKey { get; }
    public bool HasRequestSent { get; set; }
    public Routine? SaveRoutine { get; set; }
    public RealSecondsWait SaveInterval { get; } = DeferredSave.NewInterval();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        LoadData();
    }

    public void SaveData() => DeferredSave.Request((T)this);
    public IEnumerator SendRequest() => DeferredSave.Send((T)this);
    public abstract void SaveDataImmediately();
    public abstract void LoadData();
}

/// <summary>The deferred write shared by every <see cref="ISaveDataThrottled"/> component.</summary>
public static class DeferredSave
{
    public const float IntervalSeconds = 3f;

    public static RealSecondsWait NewInterval() => Wait.RealSeconds(IntervalSeconds);

    /// <summary>Starts the pending write unless one is already on its way; that one will carry this change too.</summary>
    public static void Request<T>(T owner) where T : Component, ISaveDataThrottled
    {
        if (owner.HasRequestSent) return;
        if (!owner.GameObject.ActiveInHierarchy)
        {
            // No routine can run on an inactive host: write now rather than never.
            owner.SaveDataImmediately();
            return;
        }
        owner.HasRequestSent = true;
        PendingSaves.Of(owner.World).Add(owner);
        // A write still waiting (its change went out with another save meanwhile) carries this one too.
        if (owner.SaveRoutine is { IsDone: false }) return;
        // The routine of the last write is resumed, so a change now and then allocates nothing.
        if (owner.SaveRoutine is { IsParked: true } kept && owner.TryResumeRoutine(kept)) return;
        owner.SaveRoutine = owner.StartRoutine(owner.SendRequest());
    }

    /// <summary>The routine of a pending write: one write per run, parked in between.</summary>
    public static IEnumerator Send<T>(T owner) where T : Component, ISaveDataThrottled
    {
        while (true)
        {
            yield return owner.SaveInterval;
            // Not sent any more: already written at quit.
            if (owner.HasRequestSent)
            {
                owner.HasRequestSent = false;
                PendingSaves.Of(owner.World).Remove(owner);
                owner.SaveDataImmediately();
            }
            yield return Wait.Park;
        }
    }

    /// <summary>Writes every pending deferred save of the world now.</summary>
    public static void FlushPending(World world) => PendingSaves.Of(world).Flush();
}

/// <summary>
/// Deferred saves still waiting. They go out with every write of the stores, so that the records one action
/// changes share a commit whichever of them waits, and when the game quits instead of being lost.
/// </summary>
internal sealed class PendingSaves : IEngineSystem
{
    private readonly HashSet<ISaveDataThrottled> _pending = new();

    public static PendingSaves Of(World world)
    {
        var system = world.GetSystem<PendingSaves>();
        if (system is null)
        {
            system = new PendingSaves();
            world.AddSystem(system);
        }
        return system;
    }

    public void Add(ISaveDataThrottled owner) => _pending.Add(owner);
    public void Remove(ISaveDataThrottled owner) => _pending.Remove(owner);

    public void Flush()
    {
        foreach (var owner in _pending.ToArray())
        {
            owner.HasRequestSent = false;
            owner.SaveDataImmediately();
        }
        _pending.Clear();
    }

    public void BeforeStoresWritten(World world)
    {
        if (_pending.Count > 0) Flush();
    }

    public void Quit(World world) => Flush();
}
