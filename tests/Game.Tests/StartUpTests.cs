/*
 * Follows the game from boot to a playable bank: the loading bar, the order of the scene loads,
 * the SDK splash on top and the fade at the end. The SDK's progress fills the lower half of the
 * bar, and the game's own steps fill the rest once the SDK is ready. Most tests start the real
 * boot and step until a condition holds, reading the loading screen and static scene state on the
 * way. Handlers on static events are taken off again when a test ends, since they would otherwise
 * outlive its game.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Foundation;
using Drovane.Game.Map;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;
using TalpexSdk;

namespace Drovane.Game.Tests;

public class StartUpTests
{
    /// <summary>
    /// Writes down what happens during a boot. Scene and SDK events share one list, so their order
    /// relative to each other can be checked; bar values are kept apart.
    /// </summary>
    private sealed class StartUpRecorder : IDisposable
    {
        public readonly List<float> Fills = new();
        public readonly List<string> Events = new();
        private SplashScreen? _splash;

        public StartUpRecorder()
        {
            GameSceneManager.OnSceneLoaded += Loaded;
            GameSceneManager.OnSceneSet += Set;
            TalpexCallbacks.OnSDKInitialized += SdkReady;
        }

        public void Watch(World world)
        {
            // Meant to be called again and again: the loading screen does not exist at first, and
            // once found it must not be subscribed twice, or each fill would be recorded double.
            if (_splash.Exists()) return;
            _splash = world.FindFirst<SplashScreen>();
            if (_splash is not null) _splash.FillChanged += Fills.Add;
        }

        private void Loaded(SceneType s) => Events.Add($"loaded {s}");
        private void Set(SceneType s, bool on) => Events.Add($"set {s} {on}");
        private void SdkReady() => Events.Add("sdk ready");

        /// <summary>
        /// The events are static, so without this the recorder would go on collecting from the
        /// games of later tests.
        /// </summary>
        public void Dispose()
        {
            GameSceneManager.OnSceneLoaded -= Loaded;
            GameSceneManager.OnSceneSet -= Set;
            TalpexCallbacks.OnSDKInitialized -= SdkReady;
        }
    }

    [Fact]
    public void Boot_steps_the_bar_loads_the_global_scenes_then_the_bank_and_removes_itself()
    {
        // Made before the game so that no early event is missed, and disposed after it, as using
        // declarations end in reverse order.
        using var recorder = new StartUpRecorder();
        using var game = TestGame.Start();
        bool playableBeforeBank = false;
        Assert.True(game.RunUntil(() =>
        {
            recorder.Watch(game.World);
            // Checked on each pass until the bank's load is recorded, since a playable scene
            // reported too early might show for only a moment.
            if (!recorder.Events.Contains("loaded Bank1") && GameSceneManager.IsAnyPlayableSceneLoaded()) playableBeforeBank = true;
            return game.IsBootFinished;
        }, maxFrames: 600));

        // The SDK may fill its own half to the end before the game takes over at half way.
        int ready = recorder.Fills.LastIndexOf(0.5f);
        // LastIndexOf gives -1 when the value never came, which would make the slices below
        // meaningless.
        Assert.True(ready >= 0, "the bar never reached half way");
        Assert.All(recorder.Fills.Take(ready), f => Assert.InRange(f, 0f, 0.5f));
        // From the last 0.5 on, the sequence must match in full: a skipped, repeated or extra step
        // fails.
        Assert.Equal(new[] { 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f }, recorder.Fills.Skip(ready));

        Assert.Equal(
            new[] { "sdk ready", "loaded GlobalObjects", "set GlobalObjects True", "loaded GlobalUIs", "set GlobalUIs True", "loaded Bank1", "set Bank1 True" },
            recorder.Events);
        Assert.False(playableBeforeBank);
        Assert.Equal(SceneType.Bank1, GameSceneManager.CurrentScene);
        // The scenes load one after another, so the global UI scene is the one set just before the
        // bank.
        Assert.Equal(SceneType.GlobalUIs, GameSceneManager.PreviousScene);
        Assert.True(GameSceneManager.Instance!.isUISceneLoaded);
        Assert.Null(game.World.FindFirst<GameInitializer>());
        Assert.IsType<DrovaneRemoteConfig>(Talpex.FirebaseAdapter!.GetRemoteConfigs<RemoteConfigData>());
    }

    [Fact]
    public void The_sdk_splash_covers_the_start_for_its_minimum_and_the_loading_screen_stays_until_it_has_gone()
    {
        using var game = TestGame.Start();
        game.StepFrames(1);
        var loading = game.World.FindFirst<SplashScreen>()!;
        Assert.True(TalpexUI.IsSplashShowing);
        // The higher sort order draws on top, so the splash hides the loading screen instead of
        // the other way round.
        Assert.True(TalpexUI.Instance.Canvas.SortOrder > loading.GameObject.GetComponentInParent<Canvas>()!.SortOrder);

        // The game loads behind the splash; its loading screen stays open all the while.
        bool loadingOpenUnderSplash = true;
        // The condition doubles as a probe: while the splash shows, it notes whether the loading
        // screen is open. The &= keeps a single closed frame from being forgotten.
        Assert.True(game.RunUntil(() =>
        {
            if (!TalpexUI.IsSplashShowing) return true;
            loadingOpenUnderSplash &= loading.IsOpened;
            return false;
        }, maxFrames: 600));
        float splashGoneAt = game.World.Clock.RealTime;
        // The small allowance covers rounding in a clock summed from frame times.
        Assert.True(splashGoneAt >= TalpexSplashView.DefaultMinShowDuration - 1e-4f, $"gone after {splashGoneAt} s");
        Assert.True(loadingOpenUnderSplash);
        Assert.Equal(1f, loading.Fill);
        // The boot scene is still loaded when the splash goes; boot finishes in the frames after
        // that.
        Assert.NotNull(game.World.GetLoadedScene(BuildList.BootIndex));

        Assert.True(game.RunUntil(() => game.IsBootFinished, maxFrames: 120));
        Assert.Null(TalpexUI.Instance.SplashView);
    }

    [Fact]
    public void The_bank_is_the_players_once_the_sdk_splash_has_gone_while_the_loading_screen_fades_out_over_it()
    {
        using var game = TestGame.Start();
        game.StepFrames(1);
        var loading = game.World.FindFirst<SplashScreen>()!;
        var group = loading.canvasGroup!;
        Assert.True(game.RunUntil(() => !TalpexUI.IsSplashShowing, maxFrames: 600));

        // One frame for the boot scene's unload; the bar is still up, now over the live bank.
        Assert.True(game.RunUntil(() => game.IsBootFinished, maxFrames: 2));
        Assert.False(loading.IsDestroyed);
        // At least half opaque, so the fade may have begun but the screen must still be plainly
        // visible.
        Assert.InRange(group.Alpha, 0.5f, 1f);
        Assert.Equal(1f, loading.Fill);
        // The fading screen already lets input through to the bank beneath it.
        Assert.False(group.BlocksRaycasts);

        // The fade time in whole frames, rounded up, plus one more for the removal.
        game.StepFrames((int)MathF.Ceiling(loading.actionDuration / TestGame.Frame) + 1);
        Assert.True(loading.IsDestroyed);
        Assert.Null(game.World.FindFirst<SplashScreen>());
        Assert.Null(game.World.FindFirst<GameInitializer>());
    }

    /// <summary>
    /// The fourth bank has no scene name of its own in this table: it is expected to load Bank1's
    /// scene.
    /// </summary>
    [Theory]
    [InlineData(BankType.Bank1, "Bank1")]
    [InlineData(BankType.Bank2, "Bank2")]
    [InlineData(BankType.Bank3, "Bank3")]
    [InlineData(BankType.Bank4, "Bank1")]
    public void The_current_bank_picks_the_bank_scene(BankType bank, string sceneName)
    {
        // Sets the bank as soon as the global UI scene is in. That is the last load before the
        // bank's, so the choice comes in time and the transition manager can be there to receive
        // it.
        void Choose(SceneType s)
        {
            if (s == SceneType.GlobalUIs) BankTransitionManager.Instance!.currentBank = bank;
        }
        GameSceneManager.OnSceneLoaded += Choose;
        try
        {
            using var game = TestGame.StartInBank();
            Assert.Contains(game.World.LoadedScenes, s => s.Name == sceneName);
            // Exactly one bank scene may be loaded, so a default bank left beside the chosen one
            // fails.
            Assert.Single(game.World.LoadedScenes, s => s.Name.StartsWith("Bank", StringComparison.Ordinal));
        }
        finally
        {
            GameSceneManager.OnSceneLoaded -= Choose;
        }
    }

    /// <summary>
    /// The fill is half the total, with the total held between 0 and 1: 0.5 gives 0.25, while 1.2
    /// stops at 0.5 and -0.3 at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 0.5f)]
    [InlineData(1.2f, 0.5f)]
    [InlineData(-0.3f, 0f)]
    public void Sdk_progress_fills_the_first_half_of_the_bar(float total, float expectedFill)
    {
        using var game = TestGame.Start();
        game.StepFrames(1); // the boot scene is in
        var splash = game.World.FindFirst<SplashScreen>()!;
        // The middle value stays at 0.3 in all cases, so only the total can account for the
        // different fills.
        TalpexCallbacks.InvokeEvent(CallbackType.OnLoadingProgress, (Tag.TalpexSDK, 0.3f, total));
        Assert.Equal(expectedFill, splash.Fill, 4);
    }

    [Fact]
    public void Sdk_progress_after_ready_no_longer_moves_the_bar()
    {
        using var game = TestGame.Start();
        SplashScreen? splash = null;
        // The search also stores the screen it finds for use below, and stops once the bar has
        // reached the game's half.
        Assert.True(game.RunUntil(() => (splash = game.World.FindFirst<SplashScreen>()) is not null && splash.Fill >= 0.5f));
        // While the SDK still drove the bar, a total of 0.2 would set it to 0.1, so a late report
        // that got through would show as a drop.
        TalpexCallbacks.InvokeEvent(CallbackType.OnLoadingProgress, (Tag.TalpexFirebase, 1f, 0.2f));
        Assert.True(splash!.Fill >= 0.5f);
    }
}
