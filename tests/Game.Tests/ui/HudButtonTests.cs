/*
 * Tests the HUD's buttons: the bottom buttons with their padlock and unlock show, their registry
 * and red dot, and the side buttons and drawer that slide in and out. Most tests build a bare
 * canvas world with only the parts they need, created in a callback, then advance it by seconds
 * and click at canvas positions. Tests about restarts and the real HUD layout start the full game
 * instead. Some state outlives a single button, namely the joystick lock, the saved unlock flag
 * and static events, so worlds are disposed and handlers removed when a test ends.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Scenes;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class HudButtonTests
{
    private sealed class TestBottomButton : BottomScreenButton
    {
        public int Clicks;
        /// <summary>
        /// Counts the clicks that got through the base class, which lets a test see whether the
        /// button really was pressable.
        /// </summary>
        protected override void HandleButtonClicked() => Clicks++;
    }

    private sealed class TestSideButton : SideButton
    {
        public int Clicks;
        protected override void HandleButtonClicked() => Clicks++;
    }

    private static AnimatedButton Pressable(GameObject go) => go.AddComponent(new AnimatedButton());

    /// <summary>A bottom button at (200, 40) with its padlock, and the UI manager's middle of the screen.</summary>
    private sealed class Bottom : IDisposable
    {
        public readonly UiWorld Ui;
        public TestBottomButton Button = null!;
        public UIManager Manager = null!;

        public Bottom(bool editorUnlocked = false, BottomScreenButtonType type = BottomScreenButtonType.Map)
        {
            Ui = new UiWorld(c =>
            {
                var middle = new GameObject("Middle", c);
                // The button's show reads the stretched middle rect and the list of blocking
                // contents from this manager, so it is set up before the button.
                Manager = new GameObject("UIManager").AddComponent(new UIManager
                {
                    loadingScreen = null!,
                    exampleRectTransform = middle.AddComponent(new UIRect()).Stretch(),
                    generalCanvas = c.GameObject.GetComponent<Canvas>(),
                });
                // A 100 by 100 button with its corner at (200, 40) has its centre at (250, 90),
                // the point clicked later on.
                var go = UiWorld.Rect("Button", c, 200f, 40f, 100f, 100f);
                var padlock = new GameObject("Padlock", go.Transform);
                padlock.AddComponent(new UIRect()).Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
                padlock.AddComponent(new UIImage());
                // The type, the flag and the padlock are set in the initializer, before the
                // component joins its object, because the locked state is already decided at
                // creation.
                Button = go.AddComponent(new TestBottomButton
                {
                    animatedButton = Pressable(go),
                    bottomScreenButtonType = type,
                    isUnLocked = editorUnlocked,
                    lockedObject = padlock,
                });
            });
        }

        public GameObject Padlock => Button.lockedObject!;
        /// <summary>
        /// The lock is held by the input manager, not by the button, and can therefore outlast the
        /// button that took it.
        /// </summary>
        public static bool JoystickLocked => InputManager.IsJoystickLocked;

        public void Dispose() => Ui.Dispose();
    }

    private static bool CarrierExists(World world)
    {
        var rects = new List<UIRect>();
        // Inactive objects are searched too, so a carrier that was merely hidden instead of
        // removed would still be found.
        world.FindAll(rects, includeInactive: true);
        return rects.Any(r => r.Name == BottomScreenButton.CarrierName);
    }

    // ---- the saved unlock flag -----------------------------------------------------------------------

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_saved_flag_the_set_up_value_decides_and_is_written_at_once(bool editorUnlocked)
    {
        using var b = new Bottom(editorUnlocked);
        Assert.Equal(editorUnlocked, b.Button.IsOpened);
        Assert.Equal(!editorUnlocked, b.Padlock.ActiveSelf);
        Assert.Equal(editorUnlocked, b.Button.animatedButton.IsEnabled);

        // Writes pending saves to disk so that the file can be read back here; the button itself
        // only hands its flag to the store.
        b.Ui.World.FlushStores();
        var file = Path.Combine(b.Ui.World.DataPath, "saves", BottomScreenButton.SaveFile + ".json");
        var saved = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(file));
        // The key carries the button type's name, so each type has its own flag in the shared
        // file.
        Assert.Equal(editorUnlocked, (bool)saved["is_Map_screen_button_unlocked"]!);
    }

    [Fact]
    public void A_button_unlocked_before_a_restart_opens_at_once_and_the_others_stay_locked()
    {
        var dir = TestGame.NewDataFolder();
        try
        {
            using (var game = TestGame.StartInBank(dir))
            {
                var handler = UIManager.Instance!.bottomScreenButtonsHandler!;
                handler.GetScreenButton(BottomScreenButtonType.Map)!.UnlockButton();
                game.StepFrames(5); // the flag is saved before the show, which is cut short by the quit
            }
            using (var game = TestGame.StartInBank(dir))
            {
                var handler = UIManager.Instance!.bottomScreenButtonsHandler!;
                var map = handler.GetScreenButton(BottomScreenButtonType.Map)!;
                // A saved unlock skips the show: the button is open and pressable at once, and the
                // joystick is not held.
                Assert.True(map.IsOpened && !map.IsShowing && map.animatedButton.IsEnabled);
                Assert.False(map.lockedObject!.ActiveSelf);
                Assert.False(InputManager.IsJoystickLocked);
                var stocks = handler.GetScreenButton(BottomScreenButtonType.Stocks)!;
                Assert.False(stocks.IsOpened);
                Assert.True(stocks.lockedObject!.ActiveSelf);
            }
        }
        finally
        {
            // An I/O error while cleaning up is ignored, so a file still in use cannot fail a test
            // that has passed.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // ---- the unlock show -----------------------------------------------------------------------------

    [Fact]
    public void The_unlock_show_holds_the_joystick_throws_the_padlock_away_and_leaves_the_button_open_and_pressable()
    {
        using var b = new Bottom();
        var rect = b.Button.GetComponent<UIRect>()!;
        // The place is noted before the show moves the button, to check that it returns to exactly
        // this spot.
        var home = rect.AnchoredPosition;
        b.Button.UnlockButton();
        // At 0.6 s the show is in its middle part: the button is enlarged at the screen centre,
        // half of 1280 by 720, but is not yet open or pressable.
        b.Ui.Seconds(0.6f);
        Assert.True(Bottom.JoystickLocked);
        Assert.True(b.Button.IsShowing);
        Assert.False(b.Button.IsOpened || b.Button.animatedButton.IsEnabled);
        Assert.Equal(BottomScreenButton.ShowScale, b.Button.Transform.LocalScale.X, 3);
        Assert.Equal(new Vector2(640f, 360f), rect.CanvasPivot()); // the middle of the screen

        b.Ui.Seconds(3f);
        Assert.False(Bottom.JoystickLocked);
        Assert.True(b.Button.IsOpened && b.Button.animatedButton.IsEnabled);
        Assert.Equal(home, rect.AnchoredPosition);
        Assert.Equal(Vector3.One, b.Button.Transform.LocalScale);
        Assert.False(b.Padlock.ActiveSelf);
        // The padlock is thrown under another parent during the show and must come back below its
        // button, or a later locking would have nothing in place to show.
        Assert.Same(b.Button.Transform, b.Padlock.Transform.Parent);
        Assert.False(CarrierExists(b.Ui.World));

        b.Button.UnlockButton(); // already unlocked: no second show
        Assert.False(b.Button.IsShowing);
        // Clicks the centre of the 100 by 100 button, which also proves that it is back at its old
        // place and scale.
        b.Ui.Click(250f, 90f);
        Assert.Equal(1, b.Button.Clicks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_show_cut_short_by_its_object_going_away_releases_the_joystick(bool destroy)
    {
        using var b = new Bottom();
        b.Button.UnlockButton();
        b.Ui.Seconds(0.6f);
        Assert.True(Bottom.JoystickLocked);

        if (destroy) b.Button.GameObject.Destroy();
        else b.Button.GameObject.SetActive(false);
        // Checked before any frame is stepped: the lock has to be released as the object goes
        // away, since nothing would be left running to do it afterwards.
        Assert.False(Bottom.JoystickLocked);
        // Running past the show's normal end makes sure that no leftover step of it takes the
        // joystick again.
        b.Ui.Seconds(3f);
        Assert.False(Bottom.JoystickLocked);
    }

    [Fact]
    public void The_show_waits_for_a_free_screen_then_for_its_delay()
    {
        using var b = new Bottom();
        // An open content in the manager's non-conflicting list keeps the show waiting, and the
        // joystick stays free meanwhile.
        var popup = new GameObject("Popup").AddComponent(new UIContent { IsOpened = true });
        b.Manager.nonConflictAbleContents.Add(popup);
        b.Button.SetUnlockingAnimDelay(1f);
        b.Button.UnlockButton();
        b.Ui.Seconds(2f);
        Assert.False(b.Button.IsShowing || Bottom.JoystickLocked);

        popup.IsOpened = false;
        b.Ui.Seconds(0.9f); // free from the next half-second test on, then a second's delay
        Assert.False(b.Button.IsShowing);
        // That makes 1.6 s since the popup closed, more than the longest possible wait of 0.5 s
        // for the next test plus the 1 s delay. The earlier check at 0.9 s came before the delay
        // alone could have ended.
        b.Ui.Seconds(0.7f);
        Assert.True(b.Button.IsShowing && Bottom.JoystickLocked);
    }

    [Fact]
    public void Locking_again_shows_the_padlock_at_home_and_closes_the_button()
    {
        using var b = new Bottom(editorUnlocked: true);
        // Shrinks the padlock to nothing and moves it off its place first; otherwise the checks on
        // scale and position would pass without any reset.
        b.Padlock.Transform.LocalScale = Vector3.Zero;
        b.Padlock.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(30f, 30f);
        b.Button.LockButtonWithoutAnim();
        Assert.True(b.Padlock.ActiveSelf);
        Assert.Equal(Vector3.One, b.Padlock.Transform.LocalScale);
        Assert.Equal(Vector2.Zero, b.Padlock.GetComponent<UIRect>()!.AnchoredPosition);
        Assert.False(b.Button.animatedButton.IsEnabled);
        // True is passed along as the fallback, so a false result can only come from a flag that
        // the locking stored.
        Assert.False(b.Ui.World.Saves.Load(b.Button.DataKey, true, BottomScreenButton.SaveFile));
    }

    // ---- registry and red dot ------------------------------------------------------------------------

    [Fact]
    public void The_handler_finds_buttons_by_type_and_class_and_keeps_the_first_of_a_type()
    {
        TestBottomButton map = null!, second = null!;
        BottomScreenButtonsHandler handler = null!;
        using var ui = new UiWorld(c =>
        {
            TestBottomButton Make(string name)
            {
                var go = UiWorld.Rect(name, c, 0f, 0f, 10f, 10f);
                // Both buttons carry the same type on purpose; the order in the handler's list
                // then decides that the first one is found.
                return go.AddComponent(new TestBottomButton { animatedButton = Pressable(go), bottomScreenButtonType = BottomScreenButtonType.Map });
            }
            map = Make("Map");
            second = Make("AnotherMap");
            handler = new GameObject("Handler").AddComponent(new BottomScreenButtonsHandler { screenButtons = [map, second] });
        });
        Assert.Same(map, handler.GetScreenButton(BottomScreenButtonType.Map));
        Assert.Same(map, handler.GetScreenButton<TestBottomButton>(BottomScreenButtonType.Map));
        // The type exists but the button is of another class, so the typed lookup gives null
        // instead of a failed cast. A type with no button gives null as well.
        Assert.Null(handler.GetScreenButton<FeatureScreenButton>(BottomScreenButtonType.Map));
        Assert.Null(handler.GetScreenButton(BottomScreenButtonType.Stocks));
    }

    /// <summary>
    /// Keys behave as a set, not as a counter: switching 1 on twice and off once leaves the dot
    /// hidden. Switching off a key that was not on changes nothing, and one remaining key is enough
    /// to keep the dot shown.
    /// </summary>
    [Theory]
    [InlineData("on 1", true)]
    [InlineData("on 1,on 2,off 1", true)]
    [InlineData("on 1,on 1,off 1", false)]
    [InlineData("off 3", false)]
    [InlineData("on 1,off 3", true)]
    public void The_red_dot_shows_while_any_callers_key_asks_for_it(string steps, bool shown)
    {
        RedDotHandler handler = null!;
        using var ui = new UiWorld(c =>
        {
            var dot = new GameObject("Dot", c, active: false);
            handler = new GameObject("Handler", c).AddComponent(new RedDotHandler { redDot = dot });
        });
        // The last character of a step is the key, so the cases are limited to keys of one digit.
        foreach (var step in steps.Split(','))
            handler.SetIndicator(step.StartsWith("on", StringComparison.Ordinal), int.Parse(step[^1..]));
        Assert.Equal(shown, handler.IsOpened);
        Assert.Equal(shown, handler.redDot!.ActiveSelf);
    }

    // ---- side buttons --------------------------------------------------------------------------------

    private static T NewSide<T>(Transform canvas, bool active = true) where T : SideButton, new()
    {
        var go = new GameObject(typeof(T).Name, canvas, active);
        // Anchored to the right edge with its pivot on its own left side, the button spans x 1172
        // to 1256 on a 1280 wide canvas when open at -108. Closed at +108 it starts at 1388, fully
        // off screen.
        var rect = go.AddComponent(new UIRect()).Anchor(new Vector2(1f, 0.5f), new Vector2(-108f, 0f), new Vector2(84f, 84f), new Vector2(0f, 0.5f));
        go.AddComponent(new UIImage());
        // The type parameter lets one helper build the different side buttons, with the rect and
        // the pressable part set before the component is added.
        return go.AddComponent(new T { animatedButton = Pressable(go), rectTrans = rect });
    }

    [Fact]
    public void A_side_button_closed_at_once_is_hidden_while_its_animated_close_leaves_it_active_off_screen()
    {
        TestSideButton button = null!;
        using var ui = new UiWorld(c => button = NewSide<TestSideButton>(c));
        Assert.True(button.IsOpened && button.GameObject.ActiveSelf && button.animatedButton.IsEnabled);

        int closed = 0;
        button.onCompletelyClosed += () => closed++;
        button.Close();
        ui.Seconds(0.5f);
        Assert.True(button.GameObject.ActiveSelf);
        // The animated close ends at the mirrored position, +108, and reports its end exactly
        // once. The object stays active, only off screen and not pressable.
        Assert.Equal((108f, 1), (button.rectTrans.AnchoredPosition.X, closed));
        Assert.False(button.animatedButton.IsEnabled);

        button.Open();
        ui.Seconds(0.2f);
        Assert.False(button.animatedButton.IsEnabled); // pressable only once the slide has ended
        ui.Seconds(0.3f);
        Assert.Equal(-108f, button.rectTrans.AnchoredPosition.X);
        Assert.True(button.animatedButton.IsEnabled);

        // Goes to the same closed position without a slide, but switches the object off too, which
        // the animated close does not do.
        button.CloseImmediately();
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal(108f, button.rectTrans.AnchoredPosition.X);
    }

    /// <summary>
    /// The button returns after the map only if it was shown before and the map was simply left. A
    /// button hidden before stays hidden, and buying a bank on the map drops the return even for
    /// one that was shown.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void The_speed_up_button_makes_way_for_the_map_and_comes_back_only_if_it_was_shown(bool shownBefore, bool bankBoughtMeanwhile, bool shownAfter)
    {
        MachineSpeedUpButton button = null!;
        using var ui = new UiWorld(c =>
        {
            button = NewSide<MachineSpeedUpButton>(c);
            SceneKit.Manager(SceneType.MapSelection, SceneType.Bank1);
            BankKit.AddTransition();
        }, SceneKit.EmptyScenes(SceneType.MapSelection, SceneType.Bank1));
        Assert.False(button.IsOpened || button.GameObject.ActiveSelf); // it starts hidden
        if (shownBefore) button.Open();
        ui.Seconds(0.5f);

        SceneKit.Load(SceneType.MapSelection, ui.RunUntil);
        // Half a second lets the slide finish, so the state and the position can be checked at
        // rest.
        ui.Seconds(0.5f);
        Assert.False(button.IsOpened);
        SceneKit.Load(SceneType.Bank1, ui.RunUntil); // another scene: ignored
        SceneKit.Unload(SceneType.Bank1, ui.RunUntil);
        // A purchase made on the map closes the map on its way to the new bank.
        if (bankBoughtMeanwhile) BankKit.BuyUntilBought(BankType.Bank2, ui.RunUntil);
        else SceneKit.Unload(SceneType.MapSelection, ui.RunUntil);
        ui.Seconds(0.5f);

        Assert.Equal(shownAfter, button.IsOpened);
        // Hidden or shown, the position must agree with the state: -108 when open, +108 when
        // closed.
        Assert.Equal(shownAfter ? -108f : 108f, button.rectTrans.AnchoredPosition.X);
    }

    [Fact]
    public void The_speed_up_button_reports_taps_and_shows_its_progress()
    {
        MachineSpeedUpButton button = null!;
        using var ui = new UiWorld(c =>
        {
            button = NewSide<MachineSpeedUpButton>(c);
            button.fillImage = new GameObject("Fill", button.Transform).AddComponent(new UIImage());
        });
        int taps = 0;
        // A named local function gives the finally block the same handler to remove; the event is
        // static and would otherwise go on calling into this test.
        void Tapped() => taps++;
        MachineSpeedUpButton.OnSpeedUpButtonTapped += Tapped;
        try
        {
            button.Open();
            ui.Seconds(0.5f);
            button.SetFill(0.4f);
            // The open button's left edge is at 1280 - 108 = 1172, and half its width of 84 puts
            // the click on its centre at 1214.
            ui.Click(1280f - 108f + 42f, 360f);
            Assert.Equal((1, 0.4f), (taps, button.fillImage!.FillAmount));
        }
        finally
        {
            MachineSpeedUpButton.OnSpeedUpButtonTapped -= Tapped;
        }
    }

    [Fact]
    public void The_map_close_button_opens_at_creation_and_hides_when_a_bank_is_to_be_bought()
    {
        MapCloseButton button = null!;
        using var ui = new UiWorld(c =>
        {
            button = NewSide<MapCloseButton>(c);
            BankKit.AddTransition();
        });
        Assert.True(button.IsOpened && button.GameObject.ActiveSelf);
        // Any purchase through the transition manager serves here, so the free one is used and no
        // money has to be earned first.
        Assert.True(BankTransitionManager.Instance!.BuyBankForFree(BankType.Bank2));
        ui.Seconds(0.5f);
        Assert.False(button.IsOpened);
        Assert.Equal(108f, button.rectTrans.AnchoredPosition.X);
    }

    /// <summary>
    /// The time is proportional to the distance still to go: 333 units take 0.35 s, half of that
    /// takes 0.175 s, and a drawer already at its closed place takes no time.
    /// </summary>
    [Theory]
    [InlineData(-333f, 0.35f)]
    [InlineData(-166.5f, 0.175f)]
    [InlineData(0f, 0f)]
    public void A_side_drawer_closes_in_the_time_of_the_distance_left(float from, float seconds)
    {
        AnchoredSideContent drawer = null!;
        using var ui = new UiWorld(c =>
        {
            var moving = new GameObject("Moving", c).AddComponent(new UIRect());
            var container = new GameObject("Container", c);
            drawer = new GameObject("Drawer", c).AddComponent(new AnchoredSideContent { movingObject = moving, container = container });
        });
        drawer.OpenImmediately();
        Assert.Equal(-333f, drawer.movingObject.AnchoredPosition.X);
        // Puts the drawer part of the way back, as if a slide had been interrupted, before the
        // close begins.
        drawer.movingObject.AnchoredPosition = new Vector2(from, 0f);
        int frames = -1;
        drawer.onCompletelyClosed += () => frames = ui.World.Clock.FrameCount;
        int start = ui.World.Clock.FrameCount;
        drawer.Close();
        ui.Seconds(0.6f);

        // At 60 frames a second the full distance takes 21 frames, so 20 to 23 are accepted; the
        // margin covers the frames on which the close starts and reports.
        Assert.InRange(frames - start, seconds * 60f - 1f, seconds * 60f + 2f);
        Assert.Equal(0f, drawer.movingObject.AnchoredPosition.X);
        Assert.False(drawer.container.ActiveSelf);
    }

    // ---- the HUD in the game -------------------------------------------------------------------------

    [Fact]
    public void The_HUD_starts_with_its_feature_buttons_locked_and_the_settings_button_opening_the_settings()
    {
        using var game = TestGame.StartInBank();
        var ui = UIManager.Instance!;
        var handler = ui.bottomScreenButtonsHandler!;
        // The global-upgrade screen is there from the start.
        var upgrades = handler.GetScreenButton(BottomScreenButtonType.GlobalUpgrade)!;
        Assert.True(upgrades.IsOpened);
        Assert.False(upgrades.lockedObject!.ActiveInHierarchy);
        // Walks the whole enum, so a newly added type has to have a button in the handler and,
        // unless it gets an exception below, must start locked.
        foreach (var type in Enum.GetValues<BottomScreenButtonType>())
        {
            if (type == BottomScreenButtonType.GlobalUpgrade) continue;
            var button = handler.GetScreenButton(type)!;
            // With the merge game switched on, the online-customer count lives on the side panel instead.
            if (type == BottomScreenButtonType.CallCenterCustomer)
            {
                Assert.False(button.GameObject.ActiveSelf);
                continue;
            }
            // The free rewards are there from the first minute.
            bool open = type == BottomScreenButtonType.FreeRewards;
            Assert.Equal(open, button.IsOpened);
            // Tests the padlock in the hierarchy, since it counts as visible only when its parents
            // are active as well.
            Assert.Equal(!open, button.lockedObject!.ActiveInHierarchy);
        }
        Assert.True(ui.generalCanvas!.SortOrder > 0);
        Assert.False(ui.machineSpeedUpButton!.GameObject.ActiveSelf);

        var dot = handler.GetScreenButton<IndicatableButton>(BottomScreenButtonType.GlobalUpgrade)!.redDotHandler;
        Assert.False(dot.redDot!.ActiveSelf);
        // Any number will do as the caller's key, here one of the test's own; the dot must then be
        // visible within the real HUD, parents included.
        dot.SetIndicator(true, 4242);
        Assert.True(dot.redDot.ActiveInHierarchy);

        Assert.False(ui.settingsPopup!.IsOpened);
        var settings = ui.generalCanvas.GameObject.GetComponentInChildren<SettingsButton>()!;
        var centre = settings.rectTrans.CanvasRect(new Vector2(1280f, 720f));
        // The centre is computed from the laid-out rect, so the test keeps working when the button
        // is moved on the HUD.
        var at = (centre.Min + centre.Max) / 2f;
        // The canvas rect and the pointer count y from opposite edges, so the value is flipped: a
        // centre at y 100 is pressed at 720 - 100 = 620.
        game.World.Input.SetPointer(new Vector2(at.X, 720f - at.Y), true);
        game.StepFrames(1);
        // The press and the release need a frame between them to be seen as a click. The thirty
        // frames that follow give the popup time to open completely, not just to begin.
        game.World.Input.SetPointer(new Vector2(at.X, 720f - at.Y), false);
        game.StepFrames(30);
        Assert.True(ui.settingsPopup.IsOpened && ui.settingsPopup.isCompletelyOpened);
    }
}
