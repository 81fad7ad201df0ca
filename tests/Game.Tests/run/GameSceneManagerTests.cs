/*
 * Runs GameSceneManager through loads, unloads and bank changes in a small world of four scenes,
 * without the full game. The Fixture builds the managers, listens to the static scene events and
 * to the loading screen, and writes what it hears into one ordered list. A test calls a static
 * method, lets the frames run with Settle, then compares the list or the manager's state. The
 * fixture has to be disposed, because the static events outlive it.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class GameSceneManagerTests
{
    /// <summary>Managers with a loading screen at position 0; banks and the map after it.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly SceneWorld W;
        public readonly List<string> Events = new();
        /// <summary>
        /// Filled by BuildManagers while scene 0 loads, so its events can be hooked up only after
        /// W.Load(0).
        /// </summary>
        public LoadingScreen Loading = null!;

        public Fixture()
        {
            // The position in this list is the scene's index. The sceneContainers in BuildManagers
            // repeat the indexes 1 to 3, so both must change together.
            W = new SceneWorld(
                ("Managers", _ => BuildManagers()),
                ("Bank2", _ => new GameObject("Bank2Floor")),
                ("Bank3", _ => new GameObject("Bank3Floor")),
                ("MapSelection", _ => new GameObject("Map")));
            GameSceneManager.OnSceneLoaded += OnLoaded;
            GameSceneManager.OnSceneSet += OnSet;
            GameSceneManager.OnBeforeSceneUnLoaded += OnBeforeUnloaded;
            GameSceneManager.OnSceneUnLoaded += OnUnloaded;
            W.Load(0);
            Loading.onOpened += () => Events.Add("screen open");
            Loading.onCompletelyClosed += () => Events.Add("screen closed");
            Settle(); // the screen's closing at creation still runs out
            // Drops what was recorded during set-up, so a test starts with an empty list.
            Events.Clear();
        }

        private void BuildManagers()
        {
            new GameObject("GameSceneManager").AddComponent(new GameSceneManager
            {
                sceneContainers = [new(SceneType.Bank2, 1), new(SceneType.Bank3, 2), new(SceneType.MapSelection, 3)],
            });
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var screen = new GameObject("Loading", canvas.Transform);
            var group = screen.AddComponent<CanvasGroup>();
            var content = new GameObject("Content", screen.Transform);
            Loading = screen.AddComponent(new LoadingScreen { content = content, canvasGroup = group, actionDuration = 0.25f });
            new GameObject("UIManager").AddComponent(new UIManager { loadingScreen = Loading });
        }

        private void OnLoaded(SceneType s) => Events.Add($"loaded {s}");
        private void OnSet(SceneType s, bool on) => Events.Add($"set {s} {on}");
        private void OnBeforeUnloaded(SceneType s) => Events.Add($"before unload {s}");
        private void OnUnloaded(SceneType s) => Events.Add($"unloaded {s}");

        /// <summary>
        /// Has to outlast the longest change with its loading screen. A longer actionDuration may
        /// need more frames here.
        /// </summary>
        public void Settle() => W.StepFrames(120);

        /// <summary>
        /// Handlers left on the static events would go on recording the scenes of later tests into
        /// this list.
        /// </summary>
        public void Dispose()
        {
            GameSceneManager.OnSceneLoaded -= OnLoaded;
            GameSceneManager.OnSceneSet -= OnSet;
            GameSceneManager.OnBeforeSceneUnLoaded -= OnBeforeUnloaded;
            GameSceneManager.OnSceneUnLoaded -= OnUnloaded;
            W.Dispose();
        }
    }

    [Fact]
    public void The_map_over_a_bank_comes_and_goes_and_the_bank_is_current_again()
    {
        using var f = new Fixture();
        GameSceneManager.LoadScene(SceneType.Bank2);
        f.Settle();
        // A bank alone is no side scene; only the map opened over it counts as one.
        Assert.False(GameSceneManager.IsAnySideSceneOpened);

        GameSceneManager.LoadScene(SceneType.MapSelection);
        f.Settle();
        Assert.Equal(SceneType.MapSelection, GameSceneManager.CurrentScene);
        Assert.True(GameSceneManager.IsAnySideSceneOpened);

        GameSceneManager.UnLoadScene(SceneType.MapSelection);
        f.Settle();
        Assert.Equal(SceneType.Bank2, GameSceneManager.CurrentScene);
        Assert.False(GameSceneManager.IsAnySideSceneOpened);
        Assert.False(GameSceneManager.IsSceneLoaded(SceneType.MapSelection));
        Assert.True(GameSceneManager.IsAnyPlayableSceneLoaded());
        // Index 3 is the map. This asks the world itself, so the scene must really be gone and not
        // just struck from the manager's list.
        Assert.Null(f.W.World.GetLoadedScene(3));
    }

    [Fact]
    public void Changing_the_bank_from_the_map_unloads_both_under_one_loading_screen()
    {
        using var f = new Fixture();
        GameSceneManager.LoadScene(SceneType.Bank2);
        f.Settle();
        GameSceneManager.LoadScene(SceneType.MapSelection);
        f.Settle();
        f.Events.Clear();

        GameSceneManager.ChangeScene(SceneType.Bank3,
            onMiddle: () => f.Events.Add("middle"),
            onBeforeUnload: () => f.Events.Add("onBeforeUnload"),
            onBeforeLoad: () => f.Events.Add("onBeforeLoad"),
            onComplete: () => f.Events.Add("complete"));
        f.Settle();

        // The map goes before the bank it lies over, and onBeforeUnload fires for the bank only.
        // The screen's closing is left out here because its place relative to the last events is
        // not fixed; it is checked on its own below.
        Assert.Equal(new[]
        {
            "before unload MapSelection", "screen open", "unloaded MapSelection", "set MapSelection False",
            "before unload Bank2", "onBeforeUnload", "unloaded Bank2", "set Bank2 False",
            "middle", "onBeforeLoad", "loaded Bank3", "set Bank3 True", "complete",
        }, f.Events.Where(e => e != "screen closed"));
        // Two unloads and one load share a single opening and a single closing of the screen.
        Assert.Single(f.Events, "screen open");
        Assert.Single(f.Events, "screen closed");
        Assert.True(f.Events.IndexOf("screen closed") > f.Events.IndexOf("set Bank3 True"));
        Assert.Equal(SceneType.Bank3, GameSceneManager.CurrentScene);
        Assert.Equal(new[] { SceneType.Bank3 }, f.W.World.FindFirst<GameSceneManager>()!.LoadedScenes);
    }

    [Fact]
    public void The_loading_progress_counts_each_load_and_unload_of_a_change_and_restarts_with_the_next()
    {
        using var f = new Fixture();
        var manager = f.W.World.FindFirst<GameSceneManager>()!;
        GameSceneManager.LoadScene(SceneType.Bank2);
        f.Settle();
        GameSceneManager.LoadScene(SceneType.MapSelection);
        f.Settle();

        var seen = new List<float>();
        // Adds a value only when it differs from the last one, so 120 frames shrink to the steps
        // the progress went through.
        void Record() { if (seen.Count == 0 || seen[^1] != manager.LoadingProgress) seen.Add(manager.LoadingProgress); }
        GameSceneManager.ChangeScene(SceneType.Bank3);
        // Recording before the step catches the value that stands right after the call, which is
        // the expected 0.
        for (int i = 0; i < 120; i++) { Record(); f.W.StepFrames(1); }
        // The change has three operations: unload the map, unload Bank2, load Bank3. Each finished
        // one adds a third.
        Assert.Equal(new[] { 0f, 1f / 3f, 2f / 3f, 1f }, seen);

        seen.Clear();
        GameSceneManager.UnLoadScene(SceneType.Bank3);
        for (int i = 0; i < 120; i++) { Record(); f.W.StepFrames(1); }
        // A single unload is the whole change, so the progress goes from 0 to 1 with nothing
        // between. Without the restart the first value seen would be the 1 left by the previous
        // change.
        Assert.Equal(new[] { 0f, 1f }, seen); // a change starts from nothing at its call
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unmapped_scene_type_ends_silently(bool load)
    {
        using var f = new Fixture();
        var before = GameSceneManager.CurrentScene;
        // DigiMerge has no entry in the fixture's sceneContainers. Neither call may raise an event
        // or open the loading screen, which would leave a trace in Events.
        if (load) GameSceneManager.LoadScene(SceneType.DigiMerge);
        else GameSceneManager.UnLoadScene(SceneType.DigiMerge);
        f.Settle();
        Assert.Empty(f.Events);
        Assert.Equal(before, GameSceneManager.CurrentScene);
    }
}
