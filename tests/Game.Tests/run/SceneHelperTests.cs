/*
 * Checks small scene helpers one at a time: switches that show objects by room, scene or another
 * object's state, filters that let touches through covering objects, click effects, building
 * models by upgrade level, the settings converter and a money cheat. Most tests build a
 * SceneWorld, whose scenes are filled by the given callbacks on Load, then act and read ActiveSelf
 * or the top raycast hit. The touch tests share Canvas, Rect and TopAt, which work in one
 * coordinate system, so positions in a test can be compared directly. GameSceneManager and the
 * other managers are used through statics, so a test that loads side scenes should also unload
 * them.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Bank;
using Drovane.Game.Map;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;
using Newtonsoft.Json;
using TalpexSdk.Platform;

namespace Drovane.Game.Tests;

public class SceneHelperTests
{
    // ---- switches by state ------------------------------------------------------------------------

    [Fact]
    public void Room_objects_show_only_in_their_room_and_catch_up_when_they_become_active_again()
    {
        // Assigned inside the scene callback, which fills them by the time Load returns; null!
        // only quiets the compiler until then.
        ObjectHandlerByRoom bank = null!, mine = null!;
        GameObject bankSign = null!, mineLamp = null!;
        using var w = new SceneWorld(("Bank", _ =>
        {
            new GameObject("GameManager").AddComponent(new GameManager());
            bankSign = new GameObject("BankSign");
            mineLamp = new GameObject("MineLamp");
            // The handler sits on its own object, apart from the container it switches. It
            // therefore stays active while the container is hidden and can show it again.
            bank = new GameObject("ByRoomBank").AddComponent(new ObjectHandlerByRoom { container = bankSign, roomTypeToActivate = RoomType.Bank });
            mine = new GameObject("ByRoomMine").AddComponent(new ObjectHandlerByRoom { container = mineLamp, roomTypeToActivate = RoomType.Mine });
        }));
        w.Load(0);
        Assert.True(bankSign.ActiveSelf);
        Assert.False(mineLamp.ActiveSelf);

        GameManager.ChangeRoomType(RoomType.Mine);
        Assert.False(bankSign.ActiveSelf);
        Assert.True(mineLamp.ActiveSelf);

        GameManager.ChangeRoomType(RoomType.Bank);
        Assert.True(bankSign.ActiveSelf);
        Assert.False(mineLamp.ActiveSelf);

        // Switches off the handler's object, not the lamp. The lamp is already off here, so the
        // next room change shows whether an inactive handler still reacts.
        mine.GameObject.SetActive(false);
        GameManager.ChangeRoomType(RoomType.Mine);
        Assert.False(mineLamp.ActiveSelf);   // not listening while inactive
        // No room change follows, so the lamp can only come on if the handler reads the current
        // room when it is activated.
        mine.GameObject.SetActive(true);
        Assert.True(mineLamp.ActiveSelf);
    }

    [Fact]
    public void Map_scene_objects_hide_while_the_map_is_set_and_come_back_when_it_is_unset()
    {
        using var w = SceneKit.World(SceneType.MapSelection, SceneType.Bank2);
        // Created after the world, outside the two scenes, so loading or unloading them does not
        // remove it.
        var hud = new GameObject("BankHud");
        hud.AddComponent<SetActiverDueMapScene>();

        // The callback steps the world until the condition holds, so the checks run after the load
        // has finished and need no fixed frame count.
        SceneKit.Load(SceneType.MapSelection, c => w.RunUntil(c));
        Assert.False(hud.ActiveSelf);
        // A bank scene coming and going while the map is still loaded must not bring the HUD back;
        // only unloading the map does.
        SceneKit.Load(SceneType.Bank2, c => w.RunUntil(c));
        SceneKit.Unload(SceneType.Bank2, c => w.RunUntil(c));
        Assert.False(hud.ActiveSelf);
        SceneKit.Unload(SceneType.MapSelection, c => w.RunUntil(c));
        Assert.True(hud.ActiveSelf);

        hud.Destroy();
        // Nothing is asserted after this: the test fails only if the load throws, as it could if a
        // handler were still called on the destroyed object.
        SceneKit.Load(SceneType.MapSelection, c => w.RunUntil(c));   // a destroyed one no longer listens
    }

    [Fact]
    public void Bank_scene_objects_show_while_a_bank_scene_is_loaded()
    {
        var objects = new List<GameObject>();
        using var w = new SceneWorld(
            ("Managers", _ =>
            {
                new GameObject("GameSceneManager").AddComponent(new GameSceneManager
                {
                    sceneContainers = [new(SceneType.Bank2, 1), new(SceneType.MapSelection, 2)],
                });
                // Both start inactive, so finding them active later proves the opener acted. They
                // must be in the list before the opener is created, because the spread copies the
                // list at that moment.
                objects.Add(new GameObject("BankLight", active: false));
                objects.Add(new GameObject("BankMusicBox", active: false));
                new GameObject("Opener").AddComponent(new NonGlobalSceneDependedObjectsOpener { objectsToOpen = [.. objects] });
            }),
            ("Bank2", _ => new GameObject("Floor")),
            ("Map", _ => new GameObject("Map")));
        w.Load(0);

        GameSceneManager.LoadScene(SceneType.Bank2);
        // LoadScene is not waited on here; the ten frames give it time to finish before the
        // objects are read.
        w.StepFrames(10);
        Assert.All(objects, o => Assert.True(o.ActiveSelf));

        // The map is no bank: its coming and going changes nothing.
        GameSceneManager.LoadScene(SceneType.MapSelection);
        w.StepFrames(10);
        GameSceneManager.UnLoadScene(SceneType.MapSelection);
        w.StepFrames(10);
        Assert.All(objects, o => Assert.True(o.ActiveSelf));

        // Bank2 is the only bank scene loaded, so its leaving closes the objects.
        GameSceneManager.UnLoadScene(SceneType.Bank2);
        w.StepFrames(10);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
        Assert.False(GameSceneManager.IsAnySideSceneOpened); // the scene statics outlive this world
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mirror_takes_the_mirrored_object_state_at_creation_and_follows_it(bool startsActive)
    {
        using var w = new SceneWorld();
        // The mirror is a root object outside Panel, so switching Panel off cannot reach it
        // directly. Any change in it has to come through the mirrored card.
        var parent = new GameObject("Panel");
        var mirrored = new GameObject("Card", parent.Transform, active: startsActive);
        var mirror = new GameObject("CardShadow");
        mirror.AddComponent(new SetActivityMirrorer { mirroringObject = mirrored });
        // Read with no frame stepped, so the state must already be taken over when the component
        // is added.
        Assert.Equal(startsActive, mirror.ActiveSelf);

        mirrored.SetActive(!startsActive);
        Assert.Equal(!startsActive, mirror.ActiveSelf);

        // Brings both cases to the same state before the parent is switched. The card's own flag
        // stays true from here on, so the mirror must follow activity in the hierarchy and not
        // ActiveSelf. It also has to come back on after being switched off, which means it keeps
        // following while inactive itself.
        mirrored.SetActive(true);
        parent.SetActive(false);   // the mirrored object goes inactive with its parent
        Assert.False(mirror.ActiveSelf);
        parent.SetActive(true);
        Assert.True(mirror.ActiveSelf);
    }

    [Fact]
    public void Authoring_helpers_are_gone_once_the_scene_is_created()
    {
        GameObject marker = null!, machine = null!;
        ShapeRenderer gizmo = null!, body = null!;
        using var w = new SceneWorld(("Bank", _ =>
        {
            marker = new GameObject("SpawnMarker");
            marker.AddComponent<DestroyOnCreate>();
            machine = new GameObject("Machine");
            // Two components of the same type on one object: the remover has to destroy the very
            // one it was given, not the first ShapeRenderer it finds.
            body = machine.AddComponent(new ShapeRenderer());
            gizmo = machine.AddComponent(new ShapeRenderer());
            machine.AddComponent(new EditorOnlyComponentRemover { component = gizmo });
        }));
        w.Load(0);

        // DestroyOnCreate takes the whole object, while the remover takes one component and leaves
        // the machine and its other renderer.
        Assert.True(marker.IsDestroyed);
        Assert.True(gizmo.IsDestroyed);
        Assert.False(body.IsDestroyed);
        Assert.False(machine.IsDestroyed);
    }

    // ---- touch filters ----------------------------------------------------------------------------

    private static GameObject Canvas(string name, int sortOrder)
    {
        // Where canvases overlap, the one with the higher sort order is drawn on top and is hit
        // first, which the touch tests rely on.
        var go = new GameObject(name);
        go.AddComponent(new Canvas { SortOrder = sortOrder });
        return go;
    }

    /// <summary>
    /// Places a square with its lower left corner at x, y, so 150, 150, 50 covers 150 to 200 on
    /// both axes. It returns the image because that is what takes touches and carries
    /// RaycastTarget.
    /// </summary>
    private static UIImage Rect(string name, GameObject parent, float x, float y, float size)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent(new UIRect()).Anchor(Vector2.Zero, new Vector2(x, y), new Vector2(size, size), Vector2.Zero);
        return go.AddComponent(new UIImage());
    }

    /// <summary>The top element under a point given in canvas units (the 1280 x 720 screen, one unit a pixel).</summary>
    private static string? TopAt(float x, float y)
    {
        // Canvas y counts from the bottom and pointer y from the top, hence 720 - y: a canvas y of
        // 160 is raycast at 560. The first hit is the topmost; no hit gives null.
        var hits = new List<GameObject>();
        UIEvents.RaycastAll(new Vector2(x, 720f - y), hits);
        return hits.Count == 0 ? null : hits[0].Name;
    }

    [Fact]
    public void A_highlighted_control_takes_touches_through_the_objects_drawn_over_it()
    {
        using var w = new SceneWorld();
        // The target's canvas lies below the HUD, so without the filter the cover, 100 to 300 on
        // both axes, wins over the target, 150 to 200. The point 160, 160 is in both, and 120, 120
        // only in the cover.
        var tutorial = Canvas("Tutorial", 0);
        var target = Rect("Target", tutorial, 150, 150, 50);
        var hud = Canvas("Hud", 10);
        var cover = Rect("Cover", hud, 100, 100, 200).GameObject;
        Rect("Other", hud, 400, 100, 100);
        var filter = new GameObject("Filter").AddComponent(new IgnoreObjectsTouchRaycaster
        {
            objectToInteract = target.GameObject,
            ignoringObjects = [cover],
        });

        Assert.Equal("Target", TopAt(160, 160));
        Assert.Equal("Cover", TopAt(120, 120));   // off the control: the cover as ever
        Assert.Equal("Other", TopAt(450, 150));

        // With the control hidden there is nothing to let touches through to, so the cover must
        // take them again even though the filter is still there.
        target.GameObject.SetActive(false);
        Assert.Equal("Cover", TopAt(160, 160));
        target.GameObject.SetActive(true);

        filter.Destroy();
        Assert.Equal("Cover", TopAt(160, 160));
        // Destroying the filter must also remove the TouchIgnoreFilter from the covering object,
        // or the cover would keep a leftover component.
        Assert.Empty(cover.Components.OfType<TouchIgnoreFilter>());
    }

    [Fact]
    public void A_highlighted_control_takes_touches_through_the_joystick_surface()
    {
        using var w = new SceneWorld();
        var tutorial = Canvas("Tutorial", 0);
        // Covers x 600 to 680 and y 300 to 380 under the joystick canvas, so 640, 340 lies on both
        // and 100, 100 only on the joystick.
        var target = Rect("Target", tutorial, 600, 300, 80);
        var stickCanvas = Canvas("JoystickCanvas", 5);
        var stick = Joystick.Create(stickCanvas.Transform);
        stick.GameObject.AddComponent(new JoystickAdapter { joystick = stick });
        new GameObject("Filter").AddComponent(new IgnoreJoystickTouchRaycaster { objectToInteract = target.GameObject });

        Assert.Equal("Target", TopAt(640, 340));
        Assert.Equal("Joystick", TopAt(100, 100));
    }

    /// <summary>The filter of the tests: the card it lets touches through is given at construction.</summary>
    private sealed class CardFilter : IgnoreObjectTouchRaycaster
    {
        public UIImage? card;
        protected override UIImage? GetIgnoringObjectWillSet() => card;
    }

    [Fact]
    public void While_the_pointer_is_on_both_the_card_lets_touches_through_and_leaving_the_overlap_is_told()
    {
        using var w = new SceneWorld();
        var stickCanvas = Canvas("Surface", 0);
        // The surface covers 0 to 400 and the card 300 to 500 on both axes, so they overlap from
        // 300 to 400. The three pointer positions are 350 for both, 450 for the card alone and 100
        // for the surface alone.
        var surface = Rect("TouchSurface", stickCanvas, 0, 0, 400);
        var hud = Canvas("Hud", 10);
        var card = Rect("QuestCard", hud, 300, 300, 200);
        var filter = surface.GameObject.AddComponent(new CardFilter { objectToInteract = surface, card = card });
        int exits = 0;
        filter.onPointerExit += () => exits++;

        // Moves the pointer without pressing and steps one frame, since the filter updates its
        // state from the pointer as frames run. It flips y just as TopAt does.
        void PointerAt(float x, float y)
        {
            w.World.Input.SetPointer(new Vector2(x, 720f - y), false);
            w.StepFrames(1);
        }

        // In the overlap the card stops being a raycast target, and that is why the surface below
        // becomes the top hit.
        PointerAt(350, 350);
        Assert.True(filter.isObjectsInSameRaycast);
        Assert.False(card.RaycastTarget);
        Assert.Equal("TouchSurface", TopAt(350, 350));

        PointerAt(450, 450);   // on the card only
        Assert.False(filter.isObjectsInSameRaycast);
        Assert.True(card.RaycastTarget);
        Assert.Equal(1, exits);
        Assert.Equal("QuestCard", TopAt(450, 450));

        // The overlap was already left in the step before, so going from the card alone to the
        // surface alone must not count as another exit.
        PointerAt(100, 100);
        Assert.Equal(1, exits);

        // With its card gone the filter refuses one raycast and disables itself, so the order of
        // the next three checks matters: the first TopAt call is what turns it off, and the second
        // then reaches the surface.
        card.GameObject.Destroy();
        Assert.Null(TopAt(100, 100));   // turned down once, then off
        Assert.False(filter.Enabled);
        Assert.Equal("TouchSurface", TopAt(100, 100));
    }

    // ---- feedback and models ----------------------------------------------------------------------

    [Fact]
    public void A_click_pops_the_currency_look_and_a_currency_without_one_pops_nothing()
    {
        using var w = new SceneWorld();
        var canvas = Canvas("Hud", 0);
        var fx = Rect("ClickFx", canvas, 0, 0, 50);
        // Hidden first, so that being active later can only come from PlayFx.
        fx.GameObject.SetActive(false);
        var gold = new Rgba(1f, 0.8f, 0.2f);
        var handler = new GameObject("Button").AddComponent(new UICurrencyClickParticleHandler
        {
            fx = fx,
            clickCurrencyFxDataMatchers = [new ClickCurrencyFxDataMatcher { currencyType = CurrencyType.Money, data = new ClickFxData { color = gold, texture = "coin" } }],
        });

        // Diamond has no entry in the matcher list, so nothing may be shown.
        handler.PlayFx(CurrencyType.Diamond);
        Assert.False(fx.GameObject.ActiveSelf);

        handler.PlayFx(CurrencyType.Money);
        Assert.True(fx.GameObject.ActiveSelf);
        Assert.Equal("coin", fx.Icon);
        Assert.Equal(gold, fx.Color);
        // Lets the pop grow close to full size, so the zero scale after the second press proves a
        // restart and not a pop that had not begun.
        w.StepFrames(9);
        Assert.True(fx.Transform.LocalScale.X > 0.9f);
        handler.PlayFx(CurrencyType.Money);   // a second press starts the pop over
        Assert.Equal(0f, fx.Transform.LocalScale.X);
        // Counted from the second press: by then the pop has run out and hides its object again.
        w.StepFrames(40);
        Assert.False(fx.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("PopFx", true)]
    [InlineData("Footstep", false)]
    public void An_animation_event_pops_the_effect_by_name(string handler, bool pops)
    {
        using var w = new SceneWorld();
        var fx = new GameObject("Dust", active: false);
        var popper = new GameObject("Stamp").AddComponent(new AnimationFxPopper { fx = fx });

        // Only the event name PopFx triggers the effect; another name must leave it inactive
        // without an error.
        popper.OnAnimationEvent(handler);

        Assert.Equal(pops, fx.ActiveSelf);
    }

    /// <summary>
    /// With 3 models over 10 levels the index rises every 10 / (3 - 1) = 5 levels: level 4 gives 0,
    /// 5 gives 1 and 10 gives 2. Level 14, beyond the ladder, stays at the last index, 2. A single
    /// model is always index 0, with no step to divide by.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 10, 0)]
    [InlineData(3, 4, 10, 0)]
    [InlineData(3, 5, 10, 1)]
    [InlineData(3, 9, 10, 1)]
    [InlineData(3, 10, 10, 2)]
    [InlineData(3, 14, 10, 2)]
    [InlineData(1, 0, 10, 0)]
    [InlineData(1, 10, 10, 0)]
    [InlineData(4, 2, 2, 2)]   // a ladder shorter than the models: one model per level
    public void The_models_split_the_ladder_evenly(int models, int level, int maxLevel, int shown)
    {
        Assert.Equal(shown, UpgradeableBuildingModelAdjuster.MeshIndex(models, level, maxLevel));
    }

    [Fact]
    public void A_building_shows_the_model_of_its_upgrade_level_as_it_is_upgraded()
    {
        RemoteConfigService.Reset();
        // Ten steps, where step i costs i * 10 money and has the value i. Checkout1 and Atm1 share
        // this one object, so only their levels tell them apart.
        var ladder = new BuildingUpgradeData
        {
            buildingUpgradeType = BuildingUpgradeType.Income,
            defaultValue = 1,
            costValues = Enumerable.Range(1, 10).Select(i => new UpgradeCostValue(new CurrencyGroup(CurrencyType.Money, i * 10), i)).ToList(),
        };
        var table = new BuildingUpgradesSettings
        {
            buildingUpgradeDataTypeMatchers =
            [
                new BankTypeBuildingTypesMatcher
                {
                    bankType = BankType.Bank1,
                    buildingUpgradeDataTypeMatchers = new BuildingUpgrades
                    {
                        buildingUpgradeDataTypeMatchers =
                        [
                            new BuildingUpgradeDataTypeMatcher { buildingType = BuildingType.Checkout1, buildingUpgradeDatas = [ladder] },
                            new BuildingUpgradeDataTypeMatcher { buildingType = BuildingType.Atm1, buildingUpgradeDatas = [ladder] },
                        ],
                    },
                },
            ],
        };
        var models = new List<GameObject>();
        using var w = new SceneWorld(("Bank", _ =>
        {
            new GameObject("GameManager").AddComponent(new GameManager { allSettings = new SettingsContainer { buildingUpgradesSettings = table } });
            // Has to match the bankType in the table above, or no ladder is found for the
            // buildings.
            new GameObject("BankTransitionManager").AddComponent(new BankTransitionManager { currentBank = BankType.Bank1 });
            new GameObject("BuildingUpgradeManager").AddComponent<BuildingUpgradeManager>();
            var checkout = new GameObject("Checkout");
            // The order of the models is the order of the indexes, so Model0 is the lowest level's
            // look.
            for (int i = 0; i < 3; i++) models.Add(new GameObject($"Model{i}", checkout.Transform));
            checkout.AddComponent(new UpgradeableBuildingModelAdjuster
            {
                meshes = [.. models],
                buildingType = BuildingType.Checkout1,
                buildingUpgradeType = BuildingUpgradeType.Income,
            });
        }));
        w.Load(0);
        // Joins the names of all active models, so an extra model left on shows up as a failure as
        // well.
        string Shown() => string.Join(",", models.Where(m => m.ActiveSelf).Select(m => m.Name));
        Assert.Equal("Model0", Shown());

        // Upgrades of another building must not change the checkout's model.
        for (int i = 0; i < 5; i++) BuildingUpgradeManager.MakeUpgrade(BuildingType.Atm1, BuildingUpgradeType.Income);
        Assert.Equal("Model0", Shown());
        // Level 5 of 10 with three models gives index 1, as in the rows of the previous test.
        for (int i = 0; i < 5; i++) BuildingUpgradeManager.MakeUpgrade(BuildingType.Checkout1, BuildingUpgradeType.Income);
        Assert.Equal("Model1", Shown());
    }

    // ---- shared helpers ---------------------------------------------------------------------------

    [Fact]
    public void The_settings_converter_makes_fresh_assets_of_settings_types_only()
    {
        var converter = new SoConverter<Settings>();

        // Each call must return a new object, so that settings read from JSON never share an
        // instance.
        var a = converter.Create(typeof(LootPopSettings));
        Assert.IsType<LootPopSettings>(a);
        Assert.NotSame(a, converter.Create(typeof(LootPopSettings)));
        Assert.Null(converter.Create(typeof(string)));
        Assert.Null(converter.Create(typeof(LocalRemoteData)));   // abstract: nothing to make

        // The type argument sets the limit: UISettings is refused by a converter made for
        // LootPopSettings, though both are settings classes.
        Assert.Null(new SoConverter<LootPopSettings>().Create(typeof(UISettings)));

        // An empty JSON object sets no member, so the value from the class's own initializer must
        // survive the converter.
        var read = JsonConvert.DeserializeObject<UISettings>("{}", new SoConverter<UISettings>());
        Assert.Equal(new UISettings().maxCurrencySendAmount, read!.maxCurrencySendAmount);
    }

    [Fact]
    public void The_economy_cheat_credits_fifty_money_a_press()
    {
        using var w = new SceneWorld(("Bank", _ =>
            new GameObject("CurrencyManager").AddComponent(new CurrencyManager { currencyItemsList = CurrencyItems.Create() })));
        w.Load(0);
        var cheat = new GameObject("Cheats").AddComponent<EconomyCheater>();
        // Compared as a difference, so the starting balance does not matter: two presses of 50 add
        // 100.
        int before = CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money);

        cheat.EarnFiftyMoney();
        cheat.EarnFiftyMoney();

        Assert.Equal(before + 100, CurrencyManager.GetCurrentCurrencyAmount(CurrencyType.Money));
    }
}
