/*
 * Runs the game from a fresh data folder and checks the map button, the switch between bank and
 * map, and the offer for a new bank. A test first writes the player's level, clock or farm record
 * into the folder, because the game takes them up at start, and then calls TestGame.StartInBank.
 * Time passes through StepFrames, RunFor and RunUntil, where a true result means that the
 * condition held before the frame limit ran out. The running game is reached through static
 * managers, so a test that needs a second run disposes the first before starting it.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

/// <summary>The Map button, the map's views of the banks, and the pan to a bank that has just become available.</summary>
public sealed class MapSceneTests
{
    /// <summary>
    /// Looked up afresh on each use, so it follows whichever game is running: after a restart it
    /// finds the new game's button. It needs a started game, as a missing UI manager or button
    /// handler throws here.
    /// </summary>
    private static MapSceneBottomScreenButton MapButton =>
        UIManager.Instance!.bottomScreenButtonsHandler!.GetScreenButton<MapSceneBottomScreenButton>(BottomScreenButtonType.Map)!;

    /// <summary>
    /// Sits on both sides of the unlock level of 3: level 2 is the last locked one, level 3 the
    /// first unlocked one, and 9 shows that it stays unlocked further up.
    /// </summary>
    public static TheoryData<int, bool> StartLevels => new() { { 1, false }, { 2, false }, { 3, true }, { 9, true } };

    [Theory]
    [MemberData(nameof(StartLevels))]
    public void The_map_button_is_unlocked_at_start_from_its_level_on(int level, bool unlocked)
    {
        var dir = TestGame.NewDataFolder();
        MapKit.Player(dir, level, money: 0);
        using var game = TestGame.StartInBank(dir);
        game.StepFrames(2);
        Assert.Equal(unlocked, MapButton.isUnLocked);
        Assert.Equal(3, MapButton.UnlockLevel);
    }

    [Fact]
    public void Reaching_the_level_in_play_unlocks_the_button_with_its_show_and_keeps_it_unlocked()
    {
        var dir = TestGame.NewDataFolder();
        MapKit.Player(dir, 2, money: 0);
        using (var game = TestGame.StartInBank(dir))
        {
            game.StepFrames(2);
            Assert.False(MapButton.isUnLocked);
            // Earning the whole MaxXp in one call lifts the player by exactly one level, from 2 to
            // 3, which is the button's unlock level.
            XpManager.EarnXp(XpManager.MaxXp);
            Assert.Equal(3, XpManager.CurrentLevel);
            // The level-up panel takes the unlock over and shows it once the player has closed it.
            Screens.OpenLevelUpAndWaitForTap(game);
            Assert.False(MapButton.isUnLocked);
            Screens.TapLevelUp(game);
            // The three waits fix the order: the unlock comes first, then the show starts, then it
            // ends with the button left open.
            Assert.True(game.RunUntil(() => MapButton.isUnLocked, maxFrames: 300));
            Assert.True(game.RunUntil(() => MapButton.IsShowing, maxFrames: 300));
            Assert.True(game.RunUntil(() => !MapButton.IsShowing && MapButton.IsOpened, maxFrames: 600));
        }
        // The first game has been disposed by now, so an unlocked button here can only come from
        // what that run left in the data folder.
        using var again = TestGame.StartInBank(dir);
        again.StepFrames(2);
        Assert.True(MapButton.isUnLocked);
    }

    [Fact]
    public void While_the_map_is_shown_the_banks_own_hud_and_sounds_are_off_and_come_back_when_it_closes()
    {
        var dir = TestGame.NewDataFolder();
        MapKit.Player(dir, 4, money: 0);
        using var game = TestGame.StartInBank(dir);
        var bankSounds = GameMixer.VolumeKey(AudioGroupType.PlayableScene);
        var regions = new List<(UIPartType, bool)>();
        // Keeps the calls made under the bank's own key, so other UI changes during the test do
        // not disturb the exact list compared at the end.
        void Part(UIPartType part, bool shown, int key) { if (key == GlobalMapSceneManager.BankUIKey) regions.Add((part, shown)); }
        // The event is static and outlives this game, hence the removal in the finally block; a
        // handler left behind would go on recording in later tests.
        UIManager.OnUIPartSet += Part;
        try
        {
            MapKit.OpenMap(game);
            Assert.True(game.World.FindFirst<MapCloseButton>() is { IsOpened: true });
            var camera = CameraManager.MainCamera!;
            Assert.True(camera.Orthographic);
            // Together with the orthographic check this shows that the one main camera was moved
            // to the map, not just switched to another projection.
            Assert.True(camera.Transform.Position.Z > 400f);
            Assert.True(SoundManager.Instance!.audioMixer!.GetFloat(bankSounds, out float muted));
            Assert.Equal(AudioMixer.SilentDb, muted);

            MapSceneManager.Instance!.mapCloseButton!.OnButtonClicked();
            // Waits for both the unloading of the map and the return of Bank1 as current scene,
            // since the checks below read the state after the whole switch.
            Assert.True(game.RunUntil(() => !GameSceneManager.IsSceneLoaded(SceneType.MapSelection) && GameSceneManager.CurrentScene == SceneType.Bank1, maxFrames: 600));
            Assert.False(camera.Orthographic);
            Assert.True(SoundManager.Instance!.audioMixer!.GetFloat(bankSounds, out float back));
            // The mixer works in decibels, so 0 is full, unchanged volume and not silence.
            Assert.Equal(0f, back);
        }
        finally { UIManager.OnUIPartSet -= Part; }
        // Compares the whole list, so a second hide, a missing show or the reverse order fails.
        Assert.Equal([(UIPartType.BankSpecificUI, false), (UIPartType.BankSpecificUI, true)], regions);
    }

    [Fact]
    public void A_bank_reached_in_play_spotlights_the_map_button_and_the_map_pans_to_it_and_opens_its_offer()
    {
        var dir = TestGame.NewDataFolder();
        MapKit.Player(dir, 7, money: 0);
        using var game = TestGame.StartInBank(dir);
        game.StepFrames(2);
        var mover = CameraManager.Instance!.bankTransitionCameraMover!;
        Assert.Equal(BankState.UnAvailable, BankTransitionManager.GetBankState(BankType.Bank2));

        // Level 7 is one short of what bank 2 needs, so this single level-up is what turns it from
        // UnAvailable to Available.
        XpManager.EarnXp(XpManager.MaxXp);

        Assert.Equal(BankState.Available, BankTransitionManager.GetBankState(BankType.Bank2));
        // The pan is already pending while the player is still in the bank; it runs its course
        // once the map is open.
        Assert.True(mover.move);
        // The spotlight waits for the level-up panel to close.
        Screens.OpenLevelUpAndWaitForTap(game);
        Assert.Null(UIManager.Instance!.uiObjectSpotLighter!.SpotlightObject);
        Screens.TapLevelUp(game);
        Assert.True(game.RunUntil(() => UIManager.Instance!.uiObjectSpotLighter!.SpotlightObject == MapButton.GameObject, maxFrames: 300));

        MapKit.OpenMap(game);
        var indicator = game.World.FindFirst<BankIndicator>()!;
        // The offer stays closed as long as the camera is on its way and is open when the pan has
        // ended.
        Assert.False(indicator.IsOpened);
        var target = mover.GetBankTypePos(BankType.Bank2);
        Assert.True(game.RunUntil(() => !mover.move, maxFrames: 120));
        Assert.True(Vector3.Distance(target, CameraManager.MainCamera!.Transform.Position) < 0.01f);
        Assert.True(indicator.IsOpened);
        // The end of the pan is also stored as the map camera's position. With nothing stored,
        // Load would hand back the zero vector.
        Assert.Equal(target, game.World.Saves.Load(CameraHandlerForSelection.MapSceneCamPosKey, Vector3.Zero));
    }

    [Fact]
    public void A_real_press_on_the_spotlit_map_button_opens_the_map_and_pans_to_the_new_bank()
    {
        var dir = TestGame.NewDataFolder();
        MapKit.Player(dir, 7, money: 0);
        using var game = TestGame.StartInBank(dir);
        game.StepFrames(2);
        var mover = CameraManager.Instance!.bankTransitionCameraMover!;
        XpManager.EarnXp(XpManager.MaxXp);
        Screens.OpenLevelUpAndWaitForTap(game);
        Screens.TapLevelUp(game);
        var lighter = UIManager.Instance!.uiObjectSpotLighter!;
        // Waiting for the button to be lit is not enough: the press needs the copy to exist as
        // well.
        Assert.True(game.RunUntil(() => lighter.SpotlightObject == MapButton.GameObject && lighter.CopyObject is not null, maxFrames: 300));
        game.RunFor(0.5f);

        // The darkness covers the HUD; the press lands on the copy drawn over the button.
        Screens.Click(game, MapButton);

        Assert.True(game.RunUntil(() => GameSceneManager.CurrentScene == SceneType.MapSelection && GameSceneManager.IsSceneLoaded(SceneType.MapSelection), maxFrames: 600));
        // Opening the map also has to clear the spotlight, both its open state and the copy of the
        // button.
        Assert.True(game.RunUntil(() => !lighter.IsOpened && lighter.CopyObject is null, maxFrames: 120));
        var target = mover.GetBankTypePos(BankType.Bank2);
        Assert.True(game.RunUntil(() => !mover.move, maxFrames: 240));
        Assert.True(Vector3.Distance(target, CameraManager.MainCamera!.Transform.Position) < 0.01f);
    }

    /// <summary>
    /// At 40 a minute a store of 590 lacks 10 to a capacity of 600 and is full after 15 seconds,
    /// well inside the minute that passes below. At 0 it stays at 590 however long the wait.
    /// </summary>
    public static TheoryData<float, bool> Rates => new() { { 40f, true }, { 0f, false } };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_red_dot_shows_once_a_bought_farm_is_expected_full_and_never_for_one_that_does_not_grow(float rate, bool dot)
    {
        var dir = TestGame.NewDataFolder();
        var clock = MapKit.ClockAt(MapKit.Noon);
        MapKit.Player(dir, 4, money: 0);
        MapKit.BoughtMarket(dir, 590f, MapKit.Noon.UtcDateTime);
        var market = Data.FarmSettingsFile.Market();
        // Changes the starting income in an otherwise complete market record, so the capacity and
        // the costs stay those of the settings file.
        market.farmData.defaultValues.Find(v => v.farmUpgradeType == FarmUpgradeType.Income)!.value = rate;
        // Written with the engine's own JSON conventions, so that the record has the form the
        // engine uses.
        var record = Newtonsoft.Json.Linq.JToken.FromObject(market, Newtonsoft.Json.JsonSerializer.Create(Engine.JsonConventions.Create()));
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object> { [FarmManager.RemoteKeyOf(FarmType.Market)] = record });
        using var game = TestGame.StartInBank(dir, clock);
        // The map is visited and closed again before time passes. The dot must therefore appear in
        // the bank, from the expected time, without an open map to watch the store.
        MapKit.OpenMap(game);
        MapSceneManager.Instance!.mapCloseButton!.OnButtonClicked();
        Assert.True(game.RunUntil(() => !GameSceneManager.IsSceneLoaded(SceneType.MapSelection), maxFrames: 600));
        Assert.False(MapButton.redDotHandler.IsOpened);

        // The wall clock jumps and the frames follow separately: the minute fills the store, and
        // the six seconds of play let the button take notice.
        clock.Advance(TimeSpan.FromMinutes(1));
        game.RunFor(6f);

        Assert.Equal(dot, MapButton.redDotHandler.IsOpened);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(720, 1280)]
    [InlineData(2000, 1381)]
    public void A_bank_that_became_available_while_the_game_was_closed_shows_its_whole_offer_inside_the_window(int width, int height)
    {
        var dir = TestGame.NewDataFolder();
        // Level 8 reached in an earlier run: nothing pans to the bank at this opening.
        MapKit.Player(dir, 8, money: 0);
        using var game = TestGame.StartInBank(dir);
        var screen = new Vector2(width, height);
        // The size is set before the map opens, so the camera and the offer are placed for this
        // window from the start.
        game.World.Input.ScreenSize = screen;
        MapKit.OpenMap(game);
        var indicator = game.World.FindFirst<BankIndicator>()!;
        Assert.True(game.RunUntil(() => indicator.IsOpened, maxFrames: 120));
        game.RunFor(1f);

        var rect = indicator.content.GetComponent<UIRect>()!;
        var canvas = rect.Canvas!;
        // CanvasRect answers in canvas units, while the window is measured in pixels, so both
        // corners are multiplied by the scale factor. At a factor of 0.5, a canvas x of 1000 lies
        // at pixel 500.
        var (min, max) = rect.CanvasRect(canvas.CanvasSize(screen));
        float k = canvas.ScaleFactor(screen);
        (min, max) = (min * k, max * k);
        Assert.True(min.X >= 0f && min.Y >= 0f && max.X <= width && max.Y <= height, $"the offer {min}-{max} leaves the {width}x{height} window");
    }
}
