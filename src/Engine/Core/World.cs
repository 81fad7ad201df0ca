namespace Drovane.Engine;

/// <summary>
/// The running game: scenes, components, clocks and the frame loop, and everything that lasts one run
/// (<see cref="Services"/>, <see cref="Events"/>). The current world belongs to the flow of control that made it
/// (its thread and what that thread starts or awaits), so two runs side by side never see each other; components
/// reach theirs through their object.
/// </summary>
public sealed class World : IDisposable
{
    private static readonly AsyncLocal<World?> CurrentInFlow = new();

    private readonly List<Component> _all = new();
    private readonly List<Component> _tickers = new();
    private readonly List<Component> _lateTickers = new();
    private readonly List<Component> _fixedTickers = new();
    private readonly List<Component> _pendingTickers = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<Scene> _loaded = new();
    private readonly Queue<SceneOperation> _pendingOps = new();
    private readonly List<IEngineSystem> _systems = new();
    private readonly Dictionary<int, SceneBuilder> _buildList = new();
    private long _sequence;
    // Tick lists hold components that were deactivated or destroyed.
    private bool _compactNeeded;
    // Destroyed components still in _all; it is swept once they are a fair share of it, not after every destroy.
    private int _destroyedInAll;
    private float _fixedAccumulator;
    private Scene? _building;

    /// <param name="randomSeed">Seed of <see cref="Random"/>; when null it is taken from the wall clock, so runs differ.</param>
    /// <param name="disk">Takes the stores' writes; the data folder's files when null.</param>
    public World(string dataPath, TimeProvider? wallClock = null, int? randomSeed = null, DataDisk? disk = null)
    {
        if (CurrentInFlow.Value is { IsDisposed: false })
            throw new InvalidOperationException("Another world is still running on this thread.");
        // Made before the world is current: a folder that cannot be made leaves no half-made world behind.
        Directory.CreateDirectory(dataPath);
        CurrentInFlow.Value = this;
        Log.EnsureFlowScope();
        Services = new RunServices(this);
        DataPath = dataPath;
        WallClock = wallClock ?? TimeProvider.System;
        // Before any store reads: a commit cut short by a kill is finished first.
        _commit = new StoreCommit(dataPath, disk);
        Random = new Rng(randomSeed ?? SeedFromClock(WallClock));
        Routines = new RoutineScheduler(this);
        Tweens = new Tweens();
        AddSystem(Tweens);
        AddSystem(new UIEventSystem());
        AddSystem(new PhysicsSystem());
        Persistent = new Scene("KeptAcrossScenes", -1) { IsLoaded = true };
        _loaded.Add(Persistent);
    }

    public static World Current => CurrentOrNull ?? throw new InvalidOperationException("No world is running.");
    public static bool HasCurrent => CurrentOrNull is not null;
    public static World? CurrentOrNull => CurrentInFlow.Value is { IsDisposed: false } w ? w : null;

    /// <summary>The current world's service <typeparamref name="T"/> (see <see cref="RunServices.Find{T}"/>); null without a world.</summary>
    public static T? Service<T>() where T : Component => CurrentOrNull?.Services.Find<T>();

    /// <summary>
    /// Makes this world current for the calling flow until the scope ends, for a world made on another flow
    /// (a test fixture's). Whatever was current comes back at the end.
    /// </summary>
    public Scope Enter()
    {
        var outer = CurrentInFlow.Value;
        CurrentInFlow.Value = this;
        return new Scope(outer);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly World? _outer;
        internal Scope(World? outer) => _outer = outer;
        public void Dispose() => CurrentInFlow.Value = _outer;
    }

    /// <summary>This world's tween service.</summary>
    public Tweens Tweens { get; }

    /// <summary>The run's services: scene-placed managers, plain objects made on first use, pools.</summary>
    public RunServices Services { get; }

    /// <summary>The handlers of the game's and the SDK's events for this run.</summary>
    public EventHub Events { get; } = new();

    public Clock Clock { get; } = new();
    public TimeProvider WallClock { get; }
    public InputState Input { get; } = new();

    /// <summary>Where calls awaited with <see cref="MainThread.ResumeOnMainThread(Task)"/> continue: within a later frame.</summary>
    public FrameSynchronizationContext MainThreadContext { get; } = new();

    /// <summary>This world's random source: every random draw of the game goes through it.</summary>
    public Rng Random { get; }

    private static int SeedFromClock(TimeProvider clock)
    {
        long ticks = clock.GetUtcNow().UtcTicks ^ clock.GetTimestamp();
        return (int)ticks ^ (int)(ticks >> 32);
    }
    public WorldRegistries Registries { get; } = new();

    /// <summary>Shapes drawn many times with one call (notes, gold bars).</summary>
    public InstancedDrawList Instanced { get; } = new();
    public string DataPath { get; }

    private SaveStore? _saves;
    private PreferenceStore? _prefs;
    private readonly StoreCommit _commit;
    private readonly List<FileWrite> _writes = new();

    /// <summary>The game's key-value save store, under the data folder.</summary>
    public SaveStore Saves => _saves ??= new SaveStore(Path.Combine(DataPath, "saves"), WallClock, UnsavedProgress, _commit);

    /// <summary>The preference store, under the data folder.</summary>
    public PreferenceStore Prefs => _prefs ??= new PreferenceStore(Path.Combine(DataPath, "prefs.json"), WallClock, UnsavedProgress, _commit);

    /// <summary>Whether the stores have failed to keep a change this run: one fact for both, told once.</summary>
    public UnsavedProgress UnsavedProgress { get; } = new();

    /// <summary>
    /// Writes every changed store now, all files in one commit (also done at the end of each frame that changed
    /// one, and at quit). The systems first put in what they still hold back. A write that failed waits for its
    /// next change, or for <paramref name="retryFailed"/> (the quit).
    /// </summary>
    public void FlushStores(bool retryFailed = false)
    {
        for (int si = 0; si < _systems.Count; si++) _systems[si].BeforeStoresWritten(this);
        _writes.Clear();
        _saves?.CollectWrites(_writes, retryFailed);
        _prefs?.CollectWrites(_writes, retryFailed);
        _commit.Run(_writes);
        _writes.Clear();
    }

    /// <summary>Holds objects that survive every scene change.</summary>
    public Scene Persistent { get; }

    /// <summary>Where objects created without a parent go, outside a scene build.</summary>
    public Scene? ActiveScene { get; set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public bool IsQuitting { get; private set; }
    public bool IsDisposed { get; private set; }
    public bool HasFocus { get; private set; } = true;
    internal RoutineScheduler Routines { get; }

    /// <summary>Components registered in any loaded scene (alive), for diagnostics and benchmarks.</summary>
    public int ComponentCount
    {
        get
        {
            SweepDestroyed();
            return _all.Count;
        }
    }
    public int RoutineCount => Routines.Count;

    internal Scene SceneForNewObjects => _building ?? ActiveScene ?? FirstBuildScene() ?? Persistent;

    private Scene? FirstBuildScene()
    {
        foreach (var s in _loaded) if (s.BuildIndex >= 0) return s;
        return null;
    }

    // ---- build list and scenes -------------------------------------------------------------

    public void SetBuildList(IReadOnlyList<SceneBuilder> builders)
    {
        _buildList.Clear();
        for (int i = 0; i < builders.Count; i++) _buildList[i] = builders[i];
    }

    public int BuildListCount => _buildList.Count;

    /// <summary>The build position of the scene with that name; -1 when the build list has none.</summary>
    public int BuildIndexOf(string sceneName)
    {
        foreach (var (index, builder) in _buildList) if (builder.Name == sceneName) return index;
        return -1;
    }

    public Scene? GetLoadedScene(int buildIndex)
    {
        foreach (var s in _loaded) if (s.BuildIndex == buildIndex) return s;
        return null;
    }

    /// <summary>Starts an additive load; it completes during a later frame. Null when the position is not in the build list.</summary>
    public SceneOperation? LoadSceneAsync(int buildIndex)
    {
        if (!_buildList.ContainsKey(buildIndex)) return null;
        var op = new SceneOperation(buildIndex, isLoad: true);
        _pendingOps.Enqueue(op);
        return op;
    }

    /// <summary>Starts an unload; null when no scene at that position is loaded.</summary>
    public SceneOperation? UnloadSceneAsync(int buildIndex)
    {
        var scene = GetLoadedScene(buildIndex);
        if (scene is null) return null;
        var op = new SceneOperation(buildIndex, isLoad: false) { Scene = scene };
        _pendingOps.Enqueue(op);
        return op;
    }

    /// <summary>Moves a root object into the scene that is never unloaded.</summary>
    public void KeepAcrossScenes(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent is not null) root = root.Parent;
        if (root.GameObject.Scene != Persistent) root.GameObject.MoveRootToScene(Persistent);
    }

    private void RunPendingSceneOps()
    {
        int n = _pendingOps.Count;
        for (int i = 0; i < n; i++)
        {
            var op = _pendingOps.Dequeue();
            if (op.IsLoad) LoadNow(op);
            else UnloadNow(op);
        }
    }

    private void LoadNow(SceneOperation op)
    {
        var builder = _buildList[op.BuildIndex];
        var scene = new Scene(builder.Name, op.BuildIndex);
        op.Scene = scene;
        _loaded.Add(scene);
        var outer = _building;
        _building = scene;
        try
        {
            builder.Build(scene);
        }
        finally
        {
            _building = outer;
        }
        scene.IsLoaded = true;
        op.Progress = 0.9f;

        // Every creation hook of the scene runs before any first-frame hook, in execution order.
        var components = new List<Component>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(components, includeInactive: true);
        components.Sort(CompareOrder);
        foreach (var c in components) Refresh(c);
        op.Complete();
    }

    private void UnloadNow(SceneOperation op)
    {
        var scene = op.Scene!;
        if (scene.IsLoaded)
        {
            var roots = scene.Roots.ToArray();
            foreach (var root in roots) Destroy(root);
            scene.IsLoaded = false;
            _loaded.Remove(scene);
            if (ActiveScene == scene) ActiveScene = null;
        }
        op.Complete();
    }

    // ---- components ---------------------------------------------------------------------------

    internal void Register(Component c)
    {
        c.Sequence = ++_sequence;
        _all.Add(c);
    }

    private static int CompareOrder(Component a, Component b)
    {
        int byOrder = a.Order.CompareTo(b.Order);
        return byOrder != 0 ? byOrder : a.Sequence.CompareTo(b.Sequence);
    }

    /// <summary>Brings a component's hooks in line with its object's state.</summary>
    internal void Refresh(Component c)
    {
        if (c.IsDestroyed) return;
        var go = c.GameObject;
        if (_building is not null && go.Scene == _building) return; // hooks run once the build is done
        bool objectActive = go.ActiveInHierarchy;
        if (objectActive && !c.Created)
        {
            if (c is IRunService service && !Services.Claim(c))
            {
                if (service.WarnOnDuplicate) Log.Warning($"Instance of {c.GetType().FullName} already exists, not creating {go.Name}");
                Destroy(go);
                return;
            }
            c.Created = true;
            if (c is IRunService { KeepAcrossScenes: true }) KeepAcrossScenes(go);
            Guard(c, static x => x.InvokeCreate(), "creation");
            if (c.IsDestroyed || !go.ActiveInHierarchy) return;
        }

        bool wanted = objectActive && c.Enabled && c.Created;
        if (wanted && !c.Active)
        {
            c.Active = true;
            if (!c.InTickList && (c.Hooks & (HookMask.Tick | HookMask.LateTick | HookMask.FixedTick)) != 0)
            {
                c.InTickList = true;
                _pendingTickers.Add(c);
            }
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
            Guard(c, static x => x.InvokeActivate(), "activation");
        }
        else if (!wanted && c.Active)
        {
            c.Active = false;
            _compactNeeded = true;
            Guard(c, static x => x.InvokeDeactivate(), "deactivation");
            c.DropSubscriptions(this, whileActiveOnly: true);
        }

        if (!go.ActiveInHierarchy) c.StopAllRoutines();
    }

    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed) return;
        var children = go.Transform.Children.ToArray();
        foreach (var child in children) Destroy(child.GameObject);
        var components = go.Components.ToArray();
        foreach (var c in components) DestroyComponentNow(c, detach: false);
        go.Transform.DetachForDestroy();
        go.IsDestroyed = true;
        _compactNeeded = true;
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        DestroyComponentNow(c, detach: true);
    }

    private void DestroyComponentNow(Component c, bool detach)
    {
        if (c.Active)
        {
            c.Active = false;
            Guard(c, static x => x.InvokeDeactivate(), "deactivation");
        }
        c.StopAllRoutines();
        if (c.Created) Guard(c, static x => x.InvokeDestroyed(), "destroy");
        c.DropSubscriptions(this, whileActiveOnly: false);
        c.IsDestroyed = true;
        if (detach) c.GameObject.RemoveComponent(c);
        _compactNeeded = true;
        _destroyedInAll++;
    }

    private static void Guard(Component c, Action<Component> hook, string what)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name}.{what} failed on {c.GameObject.Name}");
        }
    }

    /// <summary>The first active component of type T in any loaded scene (scenes being built included).</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var c in _all)
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && c.GameObject.Scene.IsLoadedOrBuilding(_building)) return t;
        return null;
    }

    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var c in _all)
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy)) results.Add(t);
    }

    /// <summary>Adds a system; one added during a frame joins the loop at its place in the order (by index, so safely).</summary>
    public void AddSystem(IEngineSystem system)
    {
        int at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order) at--;
        _systems.Insert(at, system);
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    // ---- the frame --------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/>.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (IsDisposed) return;
        MainThreadContext.Enter();
        Clock.Advance(realDeltaSeconds);
        Input.BeginFrame();
        RunPendingSceneOps();
        MergePendingTickers();
        MainThreadContext.Drain();
        MergePendingTickers();

        _fixedAccumulator += Clock.DeltaTime;
        int fixedSteps = 0;
        while (_fixedAccumulator >= Clock.FixedDeltaTime && fixedSteps < 5)
        {
            _fixedAccumulator -= Clock.FixedDeltaTime;
            fixedSteps++;
            for (int i = 0; i < _fixedTickers.Count; i++)
            {
                var c = _fixedTickers[i];
                if (c.Active && (c.Hooks & HookMask.FixedTick) != 0) Guard(c, static x => x.InvokeFixedTick(), "fixed tick");
            }
            for (int si = 0; si < _systems.Count; si++) _systems[si].FixedStep(this);
        }
        if (fixedSteps == 5) _fixedAccumulator = 0f;

        RunFirstFrameHooks();
        for (int si = 0; si < _systems.Count; si++) _systems[si].EarlyUpdate(this);

        for (int i = 0; i < _tickers.Count; i++)
        {
            var c = _tickers[i];
            if (c.Active && c.Started && (c.Hooks & HookMask.Tick) != 0) Guard(c, static x => x.InvokeTick(), "tick");
        }
        for (int si = 0; si < _systems.Count; si++) _systems[si].Update(this);
        Routines.RunMainPass();

        for (int i = 0; i < _lateTickers.Count; i++)
        {
            var c = _lateTickers[i];
            if (c.Active && c.Started && (c.Hooks & HookMask.LateTick) != 0) Guard(c, static x => x.InvokeLateTick(), "late tick");
        }
        for (int si = 0; si < _systems.Count; si++) _systems[si].LateUpdate(this);
        Routines.RunEndOfFramePass();
        Compact();
        if (_saves is { IsDirty: true } || _prefs is { IsDirty: true }) FlushStores();
    }

    private void MergePendingTickers()
    {
        if (_pendingTickers.Count == 0) return;
        foreach (var c in _pendingTickers)
        {
            if ((c.Hooks & HookMask.Tick) != 0) InsertSorted(_tickers, c);
            if ((c.Hooks & HookMask.LateTick) != 0) InsertSorted(_lateTickers, c);
            if ((c.Hooks & HookMask.FixedTick) != 0) InsertSorted(_fixedTickers, c);
        }
        _pendingTickers.Clear();
    }

    private static void InsertSorted(List<Component> list, Component c)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (CompareOrder(list[mid], c) <= 0) lo = mid + 1; else hi = mid;
        }
        list.Insert(lo, c);
    }

    private void RunFirstFrameHooks()
    {
        // Components activated by a first-frame hook get theirs in the same frame.
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            _startBatch.Sort(CompareOrder);
            foreach (var c in _startBatch)
            {
                c.StartQueued = false;
                if (c.IsDestroyed || c.Started) continue;
                if (!c.Active) continue; // queued again when it next activates
                c.Started = true;
                if ((c.Hooks & HookMask.FirstFrame) != 0) Guard(c, static x => x.InvokeFirstFrame(), "first frame");
            }
            MergePendingTickers();
        }
    }

    private void Compact()
    {
        Routines.Compact();
        if (_destroyedInAll >= 64 && _destroyedInAll * 8 >= _all.Count) SweepDestroyed();
        if (!_compactNeeded) return;
        _compactNeeded = false;
        RemoveInactive(_tickers);
        RemoveInactive(_lateTickers);
        RemoveInactive(_fixedTickers);
    }

    private void SweepDestroyed()
    {
        if (_destroyedInAll == 0) return;
        _all.RemoveAll(IsDead);
        _destroyedInAll = 0;
    }

    private static void RemoveInactive(List<Component> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c.Active && !c.IsDestroyed) list[w++] = c;
            else c.InTickList = false;
        }
        list.RemoveRange(w, list.Count - w);
    }

    private static readonly Predicate<Component> IsDead = c => c.IsDestroyed;

    // ---- application notices ---------------------------------------------------------------

    public void NotifyFocus(bool hasFocus)
    {
        HasFocus = hasFocus;
        foreach (var c in _all.ToArray())
            if (c.Created && !c.IsDestroyed) Guard(c, x => x.InvokeFocus(hasFocus), "focus");
    }

    /// <summary>The platform is short of memory; listeners may free or report.</summary>
    public event Action? LowMemory;

    public void NotifyLowMemory()
    {
        try { LowMemory?.Invoke(); }
        catch (Exception e) { Log.Error("A low-memory listener failed: " + e); }
    }

    public void NotifyPause(bool paused)
    {
        foreach (var c in _all.ToArray())
            if (c.Created && !c.IsDestroyed) Guard(c, x => x.InvokePause(paused), "pause");
    }

    /// <summary>The quit notice: every created component hears it once; then the world can be disposed.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var c in _all.ToArray())
        {
            if (!c.Created || c.IsDestroyed) continue;
            try { c.InvokeQuit(); }
            catch (Exception e) { Log.Exception(e, $"{c.GetType().Name}.quit failed"); }
        }
        for (int si = 0; si < _systems.Count; si++) _systems[si].Quit(this);
        FlushStores(retryFailed: true);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        Quit();
        foreach (var scene in _loaded.ToArray())
        {
            foreach (var root in scene.Roots.ToArray()) Destroy(root);
            scene.IsLoaded = false;
        }
        _loaded.Clear();
        FlushStores();
        MainThreadContext.Close();
        IsDisposed = true;
        if (CurrentInFlow.Value == this) CurrentInFlow.Value = null;
    }
}

internal static class SceneStateExtensions
{
    public static bool IsLoadedOrBuilding(this Scene scene, Scene? building) => scene.IsLoaded || scene == building;
}

/// <summary>An engine service stepped with the frame (tweens, physics, navigation).</summary>
public interface IEngineSystem
{
    int Order => 0;
    void FixedStep(World world) { }

    /// <summary>After the first-frame hooks, before any component tick (pointer events).</summary>
    void EarlyUpdate(World world) { }

    void Update(World world) { }
    void LateUpdate(World world) { }
    void Quit(World world) { }

    /// <summary>The stores are about to be written: whatever a system holds back for later goes in now, so it shares the commit.</summary>
    void BeforeStoresWritten(World world) { }
}
