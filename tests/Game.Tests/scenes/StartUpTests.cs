/*
 * Follows a launch from the boot scene to the playable bank: the loading bar, the order of the
 * scene loads, the SDK splash and the hand-over between the screens that cover the world. Each
 * test starts a TestGame, steps it by frames or until a condition holds, and reads the static
 * managers or the SplashScreen found in the world. That screen comes with the boot scene, so a
 * test steps one frame or keeps looking before it uses it. SDK progress fills the bar up to 0.5,
 * and the game's own loading steps fill the rest.
 */
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;
using TalpexSdk;

namespace Drovane.Game.Tests;

public class StartUpTests
{
    /// <summary>
    /// Puts scene and SDK events in one list, so that their order across sources can be compared.
    /// Those events are static and can be joined at once, but the bar's event belongs to a screen
    /// that appears later, so Watch has to be called on each frame.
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
            // Without this return every frame would add the handler again, and each fill would be
            // recorded several times.
            if (_splash.Exists()) return;
            _splash = world.FindFirst<SplashScreen>();
            if (_splash is not null) _splash.FillChanged += Fills.Add;
        }

        private void Loaded(SceneType s) => Events.Add($"loaded {s}");
        private void Set(SceneType s, bool on) => Events.Add($"set {s} {on}");
        private void SdkReady() => Events.Add("sdk ready");

        public void Dispose()
        {
            // Static events outlive the game, so a handler left on them would keep recording
            // during later tests.
            GameSceneManager.OnSceneLoaded -= Loaded;
            GameSceneManager.OnSceneSet -= Set;
            TalpexCallbacks.OnSDKInitialized -= SdkReady;
        }
    }

    [Fact]
    public void Boot_steps_the_bar_loads_the_global_scenes_then_the_bank_and_removes_itself()
    {
        using var game = TestGame.Start();
        // Made before any frame is stepped, so the SDK's ready event is not missed.
        using var recorder = new StartUpRecorder();
        bool playableBeforeBank = false;
        Assert.True(game.RunUntil(() =>
        {
            recorder.Watch(game.World);
            // Looked at on every frame, because a playable scene reported too early would no
            // longer show once the bank is in.
            if (!recorder.Events.Contains("loaded Bank1") && GameSceneManager.IsAnyPlayableSceneLoaded()) playableBeforeBank = true;
            return game.IsBootFinished;
        }, maxFrames: 600));

        // The SDK may fill its own half to the end before the game takes over at half way.
        int ready = recorder.Fills.LastIndexOf(0.5f);
        Assert.True(ready >= 0, "the bar never reached half way");
        Assert.All(recorder.Fills.Take(ready), f => Assert.InRange(f, 0f, 0.5f));
        Assert.Equal(new[] { 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f }, recorder.Fills.Skip(ready));

        // The whole list is compared, so each scene must be loaded and then set before the next
        // one is loaded, and an extra or repeated event fails too.
        Assert.Equal(
            new[] { "sdk ready", "loaded GlobalObjects", "set GlobalObjects True", "loaded GlobalUIs", "set GlobalUIs True", "loaded Bank1", "set Bank1 True" },
            recorder.Events);
        Assert.False(playableBeforeBank);
        Assert.Equal(SceneType.Bank1, GameSceneManager.CurrentScene);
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
        // The canvas with the higher sort order is drawn on top, so this is what puts the splash
        // over the loading screen.
        Assert.True(TalpexUI.Instance.Canvas.SortOrder > loading.GameObject.GetComponentInParent<Canvas>()!.SortOrder);

        // The game loads behind the splash; its loading screen stays open all the while.
        bool loadingOpenUnderSplash = true;
        Assert.True(game.RunUntil(() =>
        {
            if (!TalpexUI.IsSplashShowing) return true;
            // Once false, &= keeps it false, so a single frame with the loading screen closed
            // fails the test.
            loadingOpenUnderSplash &= loading.IsOpened;
            return false;
        }, maxFrames: 600));
        float splashGoneAt = game.World.Clock.RealTime;
        // The clock is a sum of float frame times, so a tiny shortfall is allowed.
        Assert.True(splashGoneAt >= TalpexSplashView.DefaultMinShowDuration - 1e-4f, $"gone after {splashGoneAt} s");
        Assert.True(loadingOpenUnderSplash);
        Assert.Equal(1f, loading.Fill);
        // The boot scene is still loaded when the splash goes. Its unload is what the next wait is
        // for.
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
        // The fade has only just begun, so at least half the opacity is left. Raycasts are already
        // off, which lets input through to the bank under a bar that can still be seen.
        Assert.InRange(group.Alpha, 0.5f, 1f);
        Assert.Equal(1f, loading.Fill);
        Assert.False(group.BlocksRaycasts);

        // Rounds the fade up to whole frames and adds one for the removal: a fade of 0.25 s at 0.1
        // s a frame would give 3 + 1 = 4.
        game.StepFrames((int)MathF.Ceiling(loading.actionDuration / TestGame.Frame) + 1);
        Assert.True(loading.IsDestroyed);
        Assert.Null(game.World.FindFirst<SplashScreen>());
        Assert.Null(game.World.FindFirst<GameInitializer>());
    }

    [Fact]
    public void Nothing_under_the_splash_or_the_loading_screen_shows_and_the_bank_does_once_they_start_to_go()
    {
        using var game = TestGame.Start();
        var screen = new System.Numerics.Vector2(1280, 720);
        var covers = new ScreenCovers();
        int frames = 0, hidden = 0;
        Assert.True(game.RunUntil(() =>
        {
            if (game.IsBootFinished) return true;
            covers.Collect(game.World, screen);
            // The first frame is counted but not judged, and the frame that finishes the boot
            // returns before it is counted. So hidden reaches frames - 1 only if every frame
            // between had a backdrop.
            if (frames++ > 0 && covers.Backdrop is not null) hidden++;
            return false;
        }, maxFrames: 600));
        // From the first frame drawn to the first playable one, nothing of the bank loading under the splash is seen.
        Assert.Equal(frames - 1, hidden);
        covers.Collect(game.World, screen);
        Assert.Null(covers.Backdrop);

        // A scene change: the world is hidden once the loading screen has faded in, and seen again as it fades out.
        var loading = UIManager.Instance!.loadingScreen!;
        GameSceneManager.LoadScene(SceneType.MapSelection);
        game.StepFrames((int)MathF.Ceiling(loading.actionDuration / TestGame.Frame) + 1);
        covers.Collect(game.World, screen);
        // Checks that the loading screen's own canvas hides the world, since some other cover
        // would also give a backdrop.
        Assert.Same(loading.GameObject.GetComponentInParent<Canvas>(), covers.Backdrop);
        Assert.True(game.RunUntil(() => { covers.Collect(game.World, screen); return covers.Backdrop is null; }, maxFrames: 120));
        Assert.Equal(SceneType.MapSelection, GameSceneManager.CurrentScene);
    }

    // The first frames of a launch are the slow ones (the window opens, the scenes are built); game time takes
    // at most a third of a second of each, so a minimum counted in game time would keep the splash up too long.
    [Theory]
    [InlineData(new[] { 2.0f, 1.0f }, true)]
    [InlineData(new[] { 1f / 60f, 0.7f, 0.5f }, true)]
    [InlineData(new[] { 0.4f, 0.4f, 0.4f }, true)]
    [InlineData(new[] { 1f / 60f }, true)]
    [InlineData(new[] { 1f / 60f, 0.8f, 0.8f }, false)]
    public void The_splash_minimum_holds_on_the_wall_clock_and_the_bank_follows_at_once_when_the_first_frames_are_slow(float[] slowFrames, bool loadedBeforeMinimum)
    {
        using var game = TestGame.Start();
        var clock = game.World.Clock;
        float? loadedAt = null, splashGoneAt = null, playableAt = null, shownFrom = null;
        SplashScreen? bar = null;
        for (int frame = 0; frame < 600 && playableAt is null; frame++)
        {
            // The listed times are used for the first frames in turn, and every later frame has
            // the normal length.
            game.StepFrames(1, frame < slowFrames.Length ? slowFrames[frame] : TestGame.Frame);
            // Drawn after the frame it was shown in, the splash is on the screen from then.
            shownFrom ??= clock.RealTime;
            // The assignment inside the condition lets the handler be added just once, on the
            // frame the bar is first found. From then on the first fill of 1 sets loadedAt, and
            // ??= keeps later ones from moving it.
            if (bar is null && (bar = game.World.FindFirst<SplashScreen>()) is not null)
                bar.FillChanged += f => { if (f >= 1f) loadedAt ??= clock.RealTime; };
            if (splashGoneAt is null && !TalpexUI.IsSplashShowing) splashGoneAt = clock.RealTime;
            if (game.IsBootFinished) playableAt = clock.RealTime;
        }

        // The bank is the player's as soon as both the minimum is over and the bank is loaded.
        float mayGo = shownFrom!.Value + TalpexSplashView.DefaultMinShowDuration;
        Assert.NotNull(playableAt);
        // The later of the two moments decides: with mayGo at 2 s and the load done at 2.5 s, due
        // is 2.5 s.
        float due = MathF.Max(mayGo, loadedAt!.Value);
        // The splash is held to the minimum alone at its lower end, but the bank below may not be
        // playable before due. Both get 0.1 s after due for the frames of the hand-over.
        Assert.InRange(splashGoneAt!.Value, mayGo - 1e-4f, due + 0.1f);
        Assert.InRange(playableAt!.Value, due - 1e-4f, due + 0.1f);
        // Proves that the row's frame times really produced the order it is meant to test, loaded
        // before the minimum ended or after.
        Assert.Equal(loadedBeforeMinimum, loadedAt <= mayGo);
    }

    [Theory]
    [InlineData(BankType.Bank1, "Bank1")]
    [InlineData(BankType.Bank2, "Bank2")]
    [InlineData(BankType.Bank3, "Bank3")]
    [InlineData(BankType.Bank4, "Bank1")]
    public void The_current_bank_picks_the_bank_scene(BankType bank, string sceneName)
    {
        using var game = TestGame.StartInBank(bank);
        Assert.Contains(game.World.LoadedScenes, s => s.Name == sceneName);
        // Exactly one bank scene may be loaded. Bank4 shares the scene of Bank1, so it must not
        // bring in a second one.
        Assert.Single(game.World.LoadedScenes, s => s.Name.StartsWith("Bank", StringComparison.Ordinal));
    }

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
        // The last number, the total, sets the bar: it is held between 0 and 1 and then halved, so
        // 1.2 gives 0.5 and -0.3 gives 0. The 0.3 is the same in every row and has no effect on
        // the expected fill.
        TalpexCallbacks.InvokeEvent(CallbackType.OnLoadingProgress, (Tag.TalpexSDK, 0.3f, total));
        Assert.Equal(expectedFill, splash.Fill, 4);
    }

    [Fact]
    public void Sdk_progress_after_ready_no_longer_moves_the_bar()
    {
        using var game = TestGame.Start();
        SplashScreen? splash = null;
        Assert.True(game.RunUntil(() => (splash = game.World.FindFirst<SplashScreen>()) is not null && splash.Fill >= 0.5f));
        // A total of 0.2 would pull the bar back to 0.1 if it were still followed.
        TalpexCallbacks.InvokeEvent(CallbackType.OnLoadingProgress, (Tag.TalpexFirebase, 1f, 0.2f));
        Assert.True(splash!.Fill >= 0.5f);
    }
}
