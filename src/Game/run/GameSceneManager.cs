/*
 * Runs the game's scene changes as coroutines that map a scene type to its build index, start the
 * engine operation and then raise the events. LoadScene, UnLoadScene and ChangeScene start these
 * on the Instance with the loading screen, while LoadSceneCor can also be awaited directly without
 * it. The current and previous scene live in per-run state, and _loadedScenes lists the finished
 * loads. A change announces its number of steps first, and RunStep counts them for
 * LoadingProgress.
 */
using System.Collections;
using Drovane.Engine;
using Drovane.Game.UI;

namespace Drovane.Game.Run;

/// <summary>
/// Loads, unloads and exchanges the game's additive scenes by type, with the loading screen
/// around a transition when asked, and tells the game about each change.
/// </summary>
[ExecutionOrder(-335)]
public sealed class GameSceneManager : Component, IGameService
{
    public static GameSceneManager? Instance => World.Service<GameSceneManager>();

    public List<SceneContainer> sceneContainers = new();
    public bool isUISceneLoaded;

    /// <summary>
    /// Build index by scene type, filled once by TryToInit. Loading or unloading a type that is not
    /// in here ends at once, with no callback or event.
    /// </summary>
    private readonly Dictionary<SceneType, int> _sceneMap = new();
    /// <summary>
    /// Changes only once an operation has finished: a scene still loading is not in here, and one
    /// still unloading is.
    /// </summary>
    private readonly HashSet<SceneType> _loadedScenes = new();
    private bool _isInit;

    // The loads and unloads of the change the loading screen covers: how many, how many done, the running one.
    private int _steps = 1;
    /// <summary>
    /// Equal to _steps at first, so LoadingProgress reads 1 before any change has begun.
    /// </summary>
    private int _stepsDone = 1;
    private SceneOperation? _runningStep;

    private sealed class RunState
    {
        public SceneType Current;
        public SceneType Previous;
    }

    private static RunState Run => RunServices.Current.Get<RunState>();

    public static SceneType CurrentScene
    {
        get => Run.Current;
        private set => Run.Current = value;
    }

    public static SceneType PreviousScene
    {
        get => Run.Previous;
        private set => Run.Previous = value;
    }

    public static event Action<SceneType>? OnSceneLoaded { add => SceneLoaded.Add(value); remove => SceneLoaded.Remove(value); }
    public static readonly EventSlot<Action<SceneType>> SceneLoaded = new(nameof(OnSceneLoaded));
    public static event Action<SceneType, bool>? OnSceneSet { add => SceneSet.Add(value); remove => SceneSet.Remove(value); }
    public static readonly EventSlot<Action<SceneType, bool>> SceneSet = new(nameof(OnSceneSet));
    public static event Action<SceneType>? OnBeforeSceneUnLoaded { add => BeforeSceneUnLoaded.Add(value); remove => BeforeSceneUnLoaded.Remove(value); }
    public static readonly EventSlot<Action<SceneType>> BeforeSceneUnLoaded = new(nameof(OnBeforeSceneUnLoaded));
    public static event Action<SceneType>? OnSceneUnLoaded { add => SceneUnLoaded.Add(value); remove => SceneUnLoaded.Remove(value); }
    public static readonly EventSlot<Action<SceneType>> SceneUnLoaded = new(nameof(OnSceneUnLoaded));

    public static bool IsAnySideSceneOpened => CurrentScene.IsSideScene();

    public IReadOnlyCollection<SceneType> LoadedScenes => _loadedScenes;

    /// <summary>How far the scene change behind the loading screen has got, 0 to 1; 1 when none runs.</summary>
    public float LoadingProgress
    {
        get
        {
            // Adds the running operation's fraction to the finished steps: one of three done and
            // the next at 0.5 gives 1.5 / 3 = 0.5.
            float done = _stepsDone + (_runningStep?.Progress ?? 0f);
            return Math.Clamp(done / _steps, 0f, 1f);
        }
    }

    /// <summary>
    /// The count must stay above zero because LoadingProgress divides by it.
    /// </summary>
    private void BeginSteps(int steps)
    {
        _steps = steps;
        _stepsDone = 0;
        _runningStep = null;
    }

    private IEnumerator RunStep(SceneOperation op)
    {
        _runningStep = op;
        yield return op;
        _runningStep = null;
        _stepsDone++;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        // Scene statics belong to this run.
        CurrentScene = SceneType.None;
        PreviousScene = SceneType.None;
        TryToInit();
    }

    public void TryToInit()
    {
        // Start-up calls this as well as OnCreate; without the guard a second pass would throw in
        // Add on the first repeated type.
        if (_isInit) return;
        _isInit = true;
        foreach (var c in sceneContainers) _sceneMap.Add(c.sceneType, c.sceneIndex);
    }

    public static void LoadScene(SceneType sceneType, Action? onBeforeLoad = null)
    {
        var m = Instance;
        m?.StartRoutine(m.LoadSceneCor(sceneType, showLoadingScreen: true, loadingScreenAlreadyOpened: false, onBeforeLoad));
    }

    public static void UnLoadScene(SceneType sceneType, Action? onBeforeUnload = null)
    {
        var m = Instance;
        m?.StartRoutine(m.UnloadSceneCor(sceneType, showLoadingScreen: true, closeLoadingScreen: true, onBeforeUnload));
    }

    /// <summary>
    /// The callbacks run in the order onBeforeUnload, onMiddle, onBeforeLoad, onComplete, with the
    /// loading screen opened before the first of them.
    /// </summary>
    public static void ChangeScene(SceneType newScene, Action? onMiddle = null, Action? onBeforeUnload = null,
        Action? onBeforeLoad = null, Action? onComplete = null)
    {
        var m = Instance;
        m?.StartRoutine(m.ChangeSceneCor(newScene, onMiddle, onBeforeUnload, onBeforeLoad, onComplete));
    }

    public static bool IsSceneLoaded(SceneType sceneType) => Instance?._loadedScenes.Contains(sceneType) ?? false;

    public static bool IsAnyPlayableSceneLoaded()
    {
        var m = Instance;
        if (m is null) return false;
        foreach (var s in m._loadedScenes) if (s.IsPlayableScene()) return true;
        return false;
    }

    private static LoadingScreen? LoadingScreen => UIManager.Instance?.loadingScreen.OrNull();

    /// <summary>
    /// Zero without a loading screen, so the waits around a transition add no set delay.
    /// </summary>
    private static float LoadingScreenDuration => LoadingScreen?.actionDuration ?? 0f;

    /// <summary>Loads a scene additively; start-up awaits this directly, without the loading screen.</summary>
    public IEnumerator LoadSceneCor(SceneType sceneType, bool showLoadingScreen, bool loadingScreenAlreadyOpened, Action? onBeforeLoad)
    {
        if (!_sceneMap.TryGetValue(sceneType, out int index)) yield break;

        if (showLoadingScreen && !loadingScreenAlreadyOpened)
        {
            BeginSteps(1);
            LoadingScreen?.Open();
            yield return Wait.Seconds(LoadingScreenDuration);
        }

        // The history is one scene deep: opening MapSelection over a bank makes the bank the
        // previous scene, which is where unloading the map returns to.
        PreviousScene = CurrentScene;
        CurrentScene = sceneType;
        onBeforeLoad?.Invoke();
        yield return StaticWaits.EndOfFrame;

        var op = World.LoadSceneAsync(index);
        if (op is null) yield break;
        yield return RunStep(op);

        // Recorded before the events, so a handler asking IsSceneLoaded for this scene gets true.
        _loadedScenes.Add(sceneType);
        SceneLoaded.In(World)?.Invoke(sceneType);
        SceneSet.In(World)?.Invoke(sceneType, true);

        if (showLoadingScreen)
        {
            LoadingScreen?.Close();
            yield return Wait.Seconds(LoadingScreenDuration);
        }
    }

    public IEnumerator UnloadSceneCor(SceneType sceneType, bool showLoadingScreen, bool closeLoadingScreen, Action? onBeforeUnload)
    {
        if (!_sceneMap.TryGetValue(sceneType, out int index)) yield break;

        // Raised ahead of the loading screen and the unload, while the scene's objects are still
        // there for handlers to use.
        BeforeSceneUnLoaded.In(World)?.Invoke(sceneType);
        if (showLoadingScreen)
        {
            // Inside a change of scene the change counts the steps.
            if (closeLoadingScreen) BeginSteps(1);
            LoadingScreen?.Open();
            yield return Wait.Seconds(LoadingScreenDuration);
        }

        onBeforeUnload?.Invoke();
        yield return StaticWaits.EndOfFrame;

        var op = World.UnloadSceneAsync(index);
        if (op is null) yield break;
        // Switched before the unload is awaited, so code running meanwhile already sees the scene
        // returned to. PreviousScene is left alone, and both then name the same scene.
        CurrentScene = PreviousScene;
        yield return RunStep(op);

        _loadedScenes.Remove(sceneType);
        SceneUnLoaded.In(World)?.Invoke(sceneType);
        SceneSet.In(World)?.Invoke(sceneType, false);

        // Inside a change the screen stays up here, and the load that follows closes it.
        if (showLoadingScreen && closeLoadingScreen)
        {
            LoadingScreen?.Close();
            yield return Wait.Seconds(LoadingScreenDuration);
        }
    }

    private IEnumerator ChangeSceneCor(SceneType newScene, Action? onMiddle, Action? onBeforeUnload, Action? onBeforeLoad, Action? onComplete)
    {
        // The map lies over another scene, so leaving it takes three steps: unload the map, unload
        // the scene beneath, load the new one. With the map over scene A and B chosen, the current
        // scene goes from the map to A and then B, with A as previous.
        if (CurrentScene == SceneType.MapSelection)
        {
            BeginSteps(3);
            var underMap = PreviousScene;
            yield return UnloadSceneCor(SceneType.MapSelection, showLoadingScreen: true, closeLoadingScreen: false, onBeforeUnload: null);
            // The caller's onBeforeUnload is kept for this unload, not the map's. The loading
            // screen is already open, so it is not asked for again.
            yield return UnloadSceneCor(underMap, showLoadingScreen: false, closeLoadingScreen: false, onBeforeUnload);
        }
        else
        {
            BeginSteps(2);
            yield return UnloadSceneCor(CurrentScene, showLoadingScreen: true, closeLoadingScreen: false, onBeforeUnload);
        }

        yield return StaticWaits.EndOfFrame;
        onMiddle?.Invoke();
        yield return StaticWaits.EndOfFrame;
        // Passing the screen as already opened skips the opening wait and BeginSteps(1), which
        // would reset the count of this change; the load still closes the screen at its end.
        yield return LoadSceneCor(newScene, showLoadingScreen: true, loadingScreenAlreadyOpened: true, onBeforeLoad);
        onComplete?.Invoke();
    }
}
