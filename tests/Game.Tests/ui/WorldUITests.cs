/*
 * Checks the world-space UI on small hand-built scenes: glyph rows, the handler that shows one
 * wanted object at a time, floor spots handed out per key, and proximity culling. Private helpers
 * assemble each scene inside a SceneWorld, which a test creates first and keeps until it ends, as
 * the GameObjects are made without naming a world. The first three groups call the component and
 * read the result straight away. The culling group depends on trigger contacts and timers, so it
 * moves the view volume, steps frames and then looks at which objects are still active.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class WorldUITests
{
    /// <summary>
    /// The margin of 0.001 on either side lets the tests state rounded figures, such as 0.7143 for
    /// 1.5 / 2.1.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 1e-3f, expected + 1e-3f);

    // ---- world text -------------------------------------------------------------------------------

    /// <summary>A glyph as wide as its world-space canvas: 100 canvas units of 0.01 world units per world unit of width.</summary>
    private static Func<GameObject> Glyph(string name, float width = 1f) => () =>
    {
        // Runs anew for each call of the returned factory, so a character used twice in a text
        // gets two separate objects.
        var go = new GameObject(name);
        go.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, ReferenceResolution = new Vector2(100 * width, 100) });
        return go;
    };

    /// <summary>
    /// List order matters: the first entry is the fallback for unknown characters, and the first of
    /// two entries for one character wins.
    /// </summary>
    private static WorldTextFont Font(params (char C, Func<GameObject> Model)[] glyphs) =>
        new() { worldCharData = glyphs.Select(g => new WorldCharData { textChar = g.C, textModel = g.Model }).ToList() };

    private static WorldText Text(WorldTextFont font, float spacing, float size, float maxWidth)
    {
        // The label has a layer of its own because the layout test checks that the glyphs end up
        // on it too.
        var go = new GameObject("Label") { Layer = Layers.UI };
        return go.AddComponent(new WorldText { font = font, spacing = spacing, size = size, maxWidth = maxWidth });
    }

    /// <summary>
    /// ToList takes a snapshot, so a row read before SetText still holds the old glyphs afterwards.
    /// </summary>
    private static List<Transform> Row(WorldText text) => text.Transform.Children.ToList();

    /// <summary>
    /// With glyphs 1 wide and gaps of 0.1, "12" is 2.1 wide with centres at -0.55 and 0.55. A limit
    /// of 1.5 scales it by 1.5 / 2.1 = 0.7143, which brings the centres to 0.3929 either side. A
    /// limit of 0 means no fitting, so size 2 simply doubles 0.55 to 1.1. "121" is 3.2 wide, with
    /// centres 1.1 apart.
    /// </summary>
    [Theory]
    [InlineData("12", 1.5f, 1f, new[] { -0.3929f, 0.3929f }, 0.7143f)]   // 2.1 wide, fitted to 1.5
    [InlineData("12", 5f, 1f, new[] { -0.55f, 0.55f }, 1f)]             // fits: no change
    [InlineData("12", 0f, 2f, new[] { -1.1f, 1.1f }, 2f)]               // no limit: the size alone
    [InlineData("121", 0f, 1f, new[] { -1.1f, 0f, 1.1f }, 1f)]
    public void A_world_text_lays_its_glyphs_out_left_to_right_centred_and_fitted(string value, float maxWidth, float size, float[] xs, float scale)
    {
        using var w = new SceneWorld();
        var text = Text(Font(('1', Glyph("one")), ('2', Glyph("two"))), spacing: 0.1f, size: size, maxWidth: maxWidth);

        text.SetText(value);

        var row = Row(text);
        // Compares the whole sequence, so a missing or extra glyph fails here before the loop
        // indexes the row.
        Assert.Equal(value.Select(c => c == '1' ? "one" : "two"), row.Select(t => t.GameObject.Name));
        for (int i = 0; i < xs.Length; i++)
        {
            Near(xs[i], row[i].LocalPosition.X);
            Near(scale, row[i].LocalScale.X);
            // The glyph factories set no layer, so this value has to come from the label.
            Assert.Equal(Layers.UI, row[i].GameObject.Layer);
        }
    }

    /// <summary>
    /// In "1x?" the 'x' has no entry and borrows the first glyph, while '?' yields an object with
    /// no canvas. That leaves two glyphs of width 1, centred at -0.5 and 0.5.
    /// </summary>
    [Fact]
    public void Unknown_characters_take_the_first_glyph_and_glyphs_without_a_canvas_take_no_room()
    {
        using var w = new SceneWorld();
        // The canvas-less object is not in the finished row, so the factory records it here for
        // the last check.
        var bare = new List<GameObject>();
        var font = Font(('1', Glyph("one")), ('1', Glyph("second one")), ('?', () =>
        {
            var go = new GameObject("bare");
            bare.Add(go);
            return go;
        }));
        var text = Text(font, spacing: 0f, size: 1f, maxWidth: 0f);

        text.SetText("1x?");

        Assert.Equal(["one", "one"], Row(text).Select(t => t.GameObject.Name));
        Near(-0.5f, Row(text)[0].LocalPosition.X);
        Near(0.5f, Row(text)[1].LocalPosition.X);
        // Single also proves that the factory ran just once for the one '?'.
        Assert.True(bare.Single().IsDestroyed);
    }

    [Fact]
    public void Setting_a_text_replaces_the_row_and_an_empty_text_clears_it()
    {
        using var w = new SceneWorld();
        var text = Text(Font(('1', Glyph("one")), ('2', Glyph("two"))), spacing: 0f, size: 1f, maxWidth: 0f);
        text.SetText("1212");
        // Kept from before the next SetText, to check what becomes of the replaced glyphs.
        var first = Row(text);

        text.SetText("21");
        Assert.Equal(["two", "one"], Row(text).Select(t => t.GameObject.Name));
        // No frame is stepped after SetText, so the old glyphs must be destroyed within the call
        // itself.
        Assert.All(first, t => Assert.True(t.GameObject.IsDestroyed));

        text.SetText("");
        Assert.Equal(0, text.Transform.ChildCount);
        // Without a font, SetText must neither throw nor add glyphs; the row is already empty at
        // this point.
        text.font = null;
        text.SetText("12");
        Assert.Equal(0, text.Transform.ChildCount);
    }

    // ---- world UI objects -------------------------------------------------------------------------

    private sealed class Items
    {
        public readonly WorldUIObjectsHandler Handler;
        public readonly GameObject Backdrop;
        public readonly Dictionary<WorldUIObjectType, GameObject> Objects = new();

        public Items(params WorldUIObjectType[] types)
        {
            // Starts inactive, like the item objects below, so whatever is active later was
            // switched on by the handler.
            Backdrop = new GameObject("Backdrop", active: false);
            var handler = new WorldUIObjectsHandler { camera1 = Backdrop };
            foreach (var type in types)
            {
                var go = new GameObject(type.ToString(), active: false);
                go.AddComponent(new UIImage { Icon = $"world_{type}" });
                Objects[type] = go;
                handler.worldUIObjectMatcher.Add(new WorldUIObjectMatcher { worldUIObjectType = type, worldUIObjectContainer = new WorldUIObjectContainer { go = go } });
            }
            // The matchers and the backdrop are filled in before the component joins its object,
            // so they are in place from its first moment.
            Handler = new GameObject("WorldUIObjects").AddComponent(handler);
        }

        /// <summary>
        /// Joins the types whose object is active. Two objects shown at once would read "A,B" and
        /// fail a comparison with one name, and none gives an empty string. The backdrop is not
        /// counted, so tests check it separately.
        /// </summary>
        public string Visible => string.Join(",", Objects.Where(o => o.Value.ActiveSelf).Select(o => o.Key));
    }

    [Fact]
    public void The_item_wanted_last_shows_and_letting_it_go_shows_the_one_before()
    {
        using var w = new SceneWorld();
        var items = new Items(WorldUIObjectType.LoadingBar, WorldUIObjectType.MoneyInvestor);
        var h = items.Handler;

        h.SetWorldUIObject(WorldUIObjectType.LoadingBar, true);
        Assert.Equal("LoadingBar", items.Visible);
        Assert.True(items.Backdrop.ActiveSelf);

        h.SetWorldUIObject(WorldUIObjectType.MoneyInvestor, true);
        Assert.Equal("MoneyInvestor", items.Visible);
        // LoadingBar is hidden but still counted, which is what allows it to come back when
        // MoneyInvestor is let go.
        Assert.Equal(2, h.ActiveWorldObjectsCount);

        h.SetWorldUIObject(WorldUIObjectType.MoneyInvestor, false);
        Assert.Equal("LoadingBar", items.Visible);
        Assert.True(items.Backdrop.ActiveSelf);

        h.SetWorldUIObject(WorldUIObjectType.LoadingBar, false);
        Assert.Equal("", items.Visible);
        Assert.False(items.Backdrop.ActiveSelf);
        Assert.False(h.IsAnyActiveWorldObjects);
    }

    /// <summary>
    /// Wanted items act as a list ordered by request, with only the newest shown. Letting go of an
    /// older one shortens the list without changing the view, and asking for it again puts it at
    /// the end.
    /// </summary>
    [Fact]
    public void Letting_the_newest_of_three_go_shows_only_the_one_wanted_before_it()
    {
        using var w = new SceneWorld();
        var items = new Items(WorldUIObjectType.LoadingBar, WorldUIObjectType.MoneyInvestor, WorldUIObjectType.Magnet);
        var h = items.Handler;
        h.SetWorldUIObject(WorldUIObjectType.LoadingBar, true);
        h.SetWorldUIObject(WorldUIObjectType.MoneyInvestor, true);
        h.SetWorldUIObject(WorldUIObjectType.Magnet, true);

        h.SetWorldUIObject(WorldUIObjectType.Magnet, false);
        Assert.Equal("MoneyInvestor", items.Visible);

        h.SetWorldUIObject(WorldUIObjectType.LoadingBar, false); // not the one shown
        Assert.Equal("MoneyInvestor", items.Visible);

        h.SetWorldUIObject(WorldUIObjectType.LoadingBar, true); // wanted again: newest now
        h.SetWorldUIObject(WorldUIObjectType.LoadingBar, false);
        Assert.Equal("MoneyInvestor", items.Visible);
        // LoadingBar and Magnet have both been let go, so only MoneyInvestor is still counted.
        Assert.Equal(1, h.ActiveWorldObjectsCount);
    }

    [Fact]
    public void Closing_hides_the_wanted_items_but_keeps_them_wanted()
    {
        using var w = new SceneWorld();
        var items = new Items(WorldUIObjectType.LoadingBar, WorldUIObjectType.MoneyBag);
        var h = items.Handler;
        h.SetWorldUIObject(WorldUIObjectType.JetPack, true); // no object of its own: the backdrop alone
        Assert.True(items.Backdrop.ActiveSelf);
        Assert.Equal("", items.Visible);
        // Let go again so that JetPack does not add to the number of wanted items in the steps
        // below.
        h.SetWorldUIObject(WorldUIObjectType.JetPack, false);

        h.SetWorldUIObject(WorldUIObjectType.MoneyBag, true);
        // With a single wanted item the call changes nothing; it takes effect from two.
        h.CloseActiveWorldObjectsIfMany();
        Assert.Equal("MoneyBag", items.Visible);

        h.SetWorldUIObject(WorldUIObjectType.LoadingBar, true);
        h.CloseActiveWorldObjectsIfMany();
        Assert.Equal("", items.Visible);
        // Both items stay wanted although neither is visible, and the backdrop stays on with them.
        Assert.Equal(2, h.ActiveWorldObjectsCount);
        Assert.True(items.Backdrop.ActiveSelf);
    }

    // ---- floor spots ------------------------------------------------------------------------------

    private static WorldAvailablePointsHandler Spots(Vector3 player, params float[] xs)
    {
        // Nothing hands the player to the spots handler directly; this manager is the one object
        // here that refers to it.
        new GameObject("GlobalObjectManager").AddComponent(new GlobalObjectManager
        {
            player = new GameObject("Player", player).AddComponent(new Player.Player()),
        });
        var handler = new GameObject("Spots").AddComponent(new WorldAvailablePointsHandler());
        // The spots lie on the X axis and are named after their coordinate, so with the player on
        // that axis the distance is just the difference in X.
        foreach (float x in xs) handler.availablePoints.Add(new GameObject($"P{x}", new Vector3(x, 0, 0)).Transform);
        return handler;
    }

    private static string Name(Transform t) => t.GameObject.Name;

    [Fact]
    public void The_nearest_spot_not_under_the_player_goes_to_each_key_once()
    {
        using var w = new SceneWorld();
        // The order is deliberately not by distance. From the origin, P0.5 counts as underfoot and
        // is passed over while another spot is free, so the order is P2, P4, P6 and then P0.5.
        var h = Spots(Vector3.Zero, 6f, 0.5f, 2f, 4f);

        Assert.Equal("P2", Name(h.GetClosestPointToPlayer(1)));
        Assert.Equal("P4", Name(h.GetClosestPointToPlayer(2)));
        // The handler's own transform is the answer for "no spot", so callers get a usable
        // transform instead of null.
        Assert.Same(h.Transform, h.GetClosestPointToPlayer(1));   // one spot per key

        h.GivePoint(1);
        h.GivePoint(99);                                           // holds nothing: nothing happens
        // Key 1 gave P2 back, so it is the nearest free spot again and goes to a new key.
        Assert.Equal("P2", Name(h.GetClosestPointToPlayer(3)));
        Assert.Equal("P6", Name(h.GetClosestPointToPlayer(4)));
        Assert.Equal("P0.5", Name(h.GetClosestPointToPlayer(5)));  // only the one underfoot is left
        Assert.Same(h.Transform, h.GetClosestPointToPlayer(6));    // nothing free
    }

    [Fact]
    public void When_every_spot_is_under_the_player_the_farthest_is_taken()
    {
        using var w = new SceneWorld();
        // The distances from the player at X = 1 are 0.5, 0.2 and 1, so P2 goes first and P0.5
        // second.
        var h = Spots(new Vector3(1, 0, 0), 0.5f, 1.2f, 2f);

        Assert.Equal("P2", Name(h.GetClosestPointToPlayer(1)));
        Assert.Equal("P0.5", Name(h.GetClosestPointToPlayer(2)));
    }

    [Fact]
    public void Random_spots_are_handed_out_once_and_come_back_at_the_end()
    {
        using var w = new SceneWorld();
        var h = Spots(Vector3.Zero, 1f, 2f, 3f);

        // The order is random, so the checks below look at the three results as a set and not one
        // by one.
        var given = new[] { h.GetRandomPoint(1), h.GetRandomPoint(2), h.GetRandomPoint(3) };
        Assert.Equal(3, given.Distinct().Count());
        // Rules out the "no spot" answer, which would otherwise pass as one of three distinct
        // transforms.
        Assert.DoesNotContain(h.Transform, given);
        Assert.Same(h.Transform, h.GetRandomPoint(4));
        // Key 1 still holds its spot, so it is refused just as the new key 4 is.
        Assert.Same(h.Transform, h.GetRandomPoint(1));

        h.GivePoint(2);
        // Spots leave the list when handed out, so after one return it holds exactly the spot of
        // key 2.
        Assert.Equal([given[1]], h.availablePoints);
    }

    // ---- proximity culling ------------------------------------------------------------------------

    private sealed class Culling : IDisposable
    {
        public readonly SceneWorld W;
        /// <summary>
        /// This and the next two fields are set by Build while the scene loads inside the
        /// constructor, so tests can use them without a null check.
        /// </summary>
        public Transform Parent = null!;
        public GameObject Volume = null!;
        public DropZone Zone = null!;
        private readonly List<(string Name, Vector3 At, Action<Activatable>? Setup, bool DropZone)> _objects = new();
        /// <summary>
        /// Both dictionaries are keyed by the object's name, so names within one test must differ.
        /// They keep the references after an object is hidden or destroyed.
        /// </summary>
        public readonly Dictionary<string, Activatable> Wrappers = new();
        public readonly Dictionary<string, GameObject> Culled = new();

        /// <summary>
        /// The object list must be filled before Load, because loading the scene calls Build, which
        /// reads it. When the constructor returns, the scene is complete.
        /// </summary>
        public Culling(bool zoneUnlocked = false, params (string Name, Vector3 At, Action<Activatable>? Setup, bool DropZone)[] objects)
        {
            _objects.AddRange(objects);
            W = new SceneWorld(("Bank", _ => Build(zoneUnlocked)));
            W.Load(0);
        }

        private void Build(bool zoneUnlocked)
        {
            Parent = new GameObject("FrustumActivators").Transform;
            new GameObject("FrustumManager").AddComponent(new FrustumManager { activatorParent = Parent });
            Volume = new GameObject("ViewVolume");
            // Radius 3 here plus 0.5 on a wrapper means they touch when their centres are less
            // than 3.5 apart: X = 1 is in view from the origin, X = 20 is not.
            Volume.AddComponent(new SphereCollider { Radius = 3f, IsTrigger = true });
            // Qualified because the bare name would also match System.Activator.
            Volume.AddComponent<UI.Activator>();
            // The building is registered, locked or unlocked, before the zone that refers to it by
            // key is created.
            ZoneKit.Registry((Bank.BuildingType.Atm1, zoneUnlocked));
            Zone = new GameObject("DropZone").AddComponent(new DropZone { key = Bank.BuildingType.Atm1, isDefaultEnabled = true });
            foreach (var (name, at, setup, dropZone) in _objects)
            {
                var culled = new GameObject(name, at);
                // Not a child of the culled object, so hiding that object does not hide this one;
                // the wrapper has to switch it by itself.
                var extra = new GameObject($"{name}Extra");
                var wrapperGo = new GameObject($"{name}Wrapper", culled.Transform);
                var col = wrapperGo.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
                Activatable wrapper = dropZone ? new DropZoneActivatable { dropZone = Zone } : new Activatable();
                wrapper.activatingObject = culled;
                wrapper.additionalActivatingObjects.Add(extra);
                wrapper.col = col;
                // Runs before the component is added, so flags such as ignoreStartCheck are set
                // before it starts.
                setup?.Invoke(wrapper);
                Wrappers[name] = wrapperGo.AddComponent(wrapper);
                Culled[name] = culled;
            }
        }

        /// <summary>
        /// Counts 60 frames to the second and rounds up: 2.5 becomes 150 frames.
        /// </summary>
        public void Seconds(float s) => W.StepFrames((int)MathF.Ceiling(s * 60f));

        /// <summary>
        /// Needs both objects active, so it turns false as soon as either is off.
        /// </summary>
        public bool IsShown(string name) => Culled[name].ActiveSelf && Extra(name).ActiveSelf;

        public GameObject Extra(string name) => Wrappers[name].additionalActivatingObjects[0];

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void An_object_no_activator_reaches_is_switched_off_after_two_seconds_and_one_inside_stays_on()
    {
        using var c = new Culling(false, ("Near", new Vector3(1, 0, 0), null, false), ("Far", new Vector3(20, 0, 0), null, false));
        // Wrappers start as children of the object they cull and must be moved out, or they would
        // go inactive together with it.
        Assert.All(c.Wrappers.Values, a => Assert.Same(c.Parent, a.Transform.Parent));

        c.Seconds(1.9f);
        Assert.True(c.IsShown("Far"));
        // Brings the total to 2.2 seconds, just past the start check.
        c.Seconds(0.3f);
        Assert.False(c.Culled["Far"].ActiveSelf);
        Assert.False(c.Extra("Far").ActiveSelf);
        Assert.True(c.IsShown("Near"));

        c.Volume.Transform.Position = new Vector3(20, 0, 0);   // the view moves over
        // Once the start check is over, leaving the volume hides an object within a few frames
        // instead of two seconds.
        c.Seconds(0.1f);
        Assert.True(c.IsShown("Far"));
        Assert.False(c.IsShown("Near"));
    }

    [Fact]
    public void Without_the_start_check_an_object_stays_as_placed_until_an_activator_comes_and_goes()
    {
        using var c = new Culling(false, ("Far", new Vector3(20, 0, 0), a => a.ignoreStartCheck = true, false));
        // Three seconds is well past the point where the start check would have hidden the object.
        c.Seconds(3f);
        Assert.True(c.IsShown("Far"));

        c.Volume.Transform.Position = new Vector3(20, 0, 0);
        c.Seconds(0.1f);
        c.Volume.Transform.Position = Vector3.Zero;
        c.Seconds(0.1f);

        Assert.False(c.IsShown("Far"));
    }

    [Fact]
    public void With_the_deactivate_lock_an_object_is_switched_on_and_never_off()
    {
        using var c = new Culling(false, ("Near", new Vector3(1, 0, 0), a => a.deActivateLock = true, false));
        // Lets the start check pass with the object in view, so only the lock can keep it on
        // afterwards.
        c.Seconds(2.5f);

        c.Volume.Transform.Position = new Vector3(50, 0, 0);
        c.Seconds(0.5f);

        Assert.True(c.IsShown("Near"));
        Assert.True(c.Wrappers["Near"].isActivated);
    }

    [Fact]
    public void A_hidden_object_is_followed_once_a_second_even_after_a_start_spent_in_view()
    {
        using var c = new Culling(false, ("Near", new Vector3(1, 0, 0), null, false));
        c.Seconds(2.5f);
        c.Volume.Transform.Position = new Vector3(50, 0, 0);
        c.Seconds(0.1f);
        Assert.False(c.IsShown("Near"));

        // The new place is out of reach of the volume, now at X = 50, so the object stays hidden.
        // The wrapper carries the collider, so it has to catch up for later contacts to happen in
        // the right place.
        c.Culled["Near"].Transform.Position = new Vector3(1, 0, 8);
        c.Seconds(0.2f);
        // Only 0.2 seconds have gone by, so the wrapper is still at the old place; one more second
        // covers its next update.
        Assert.Equal(new Vector3(1, 0, 0), c.Wrappers["Near"].Transform.Position);
        c.Seconds(1f);
        Assert.Equal(new Vector3(1, 0, 8), c.Wrappers["Near"].Transform.Position);
    }

    [Fact]
    public void A_shown_object_is_followed_every_frame()
    {
        using var c = new Culling(false, ("Near", new Vector3(1, 0, 0), null, false));
        c.Seconds(2.5f);

        c.Culled["Near"].Transform.Position = new Vector3(1.5f, 0, 0);
        c.W.StepFrames(1);

        Assert.Equal(new Vector3(1.5f, 0, 0), c.Wrappers["Near"].Transform.Position);
    }

    [Theory]
    [InlineData("start check")]
    [InlineData("activate")]
    [InlineData("deactivate")]
    public void A_wrapper_whose_object_is_gone_destroys_itself_at_its_next_turn(string turn)
    {
        // For "deactivate" the object starts in view, so that moving the volume away is what
        // reaches the wrapper.
        bool far = turn != "deactivate";
        // The start check is off for the other two turns, so it cannot destroy the wrapper before
        // the contact under test does.
        using var c = new Culling(false, ("Obj", far ? new Vector3(20, 0, 0) : new Vector3(1, 0, 0), a => a.ignoreStartCheck = turn != "start check", false));
        // Long enough for contacts to register, but short of the two-second start check.
        c.Seconds(0.5f);
        var wrapper = c.Wrappers["Obj"];
        c.Culled["Obj"].Destroy();

        switch (turn)
        {
            case "start check": c.Seconds(2f); break;
            case "activate": c.Volume.Transform.Position = new Vector3(20, 0, 0); c.Seconds(0.1f); break;
            case "deactivate": c.Volume.Transform.Position = new Vector3(50, 0, 0); c.Seconds(0.1f); break;
        }

        Assert.True(wrapper.IsDestroyed);
        // The extra object is destroyed along with the wrapper only by the start check; the other
        // two turns leave it alone.
        Assert.Equal(turn == "start check", c.Extra("Obj").IsDestroyed);
    }

    [Fact]
    public void A_drop_zone_wrapper_goes_at_once_when_its_zone_is_already_bought_and_when_it_is_bought()
    {
        using (var bought = new Culling(true, ("Visual", new Vector3(1, 0, 0), null, true)))
        {
            // The zone was unlocked before the scene was built, so the wrapper is gone before the
            // test steps a frame.
            Assert.True(bought.Wrappers["Visual"].IsDestroyed);
        }

        using var c = new Culling(false, ("Visual", new Vector3(20, 0, 0), null, true));
        c.Seconds(2.5f);
        // The object is hidden but its wrapper lives on, which shows that the destruction below
        // comes from the payment.
        Assert.False(c.IsShown("Visual"));
        var wrapper = c.Wrappers["Visual"];
        Assert.False(wrapper.IsDestroyed);

        ZoneKit.Pay(c.Zone, c.W);

        Assert.True(wrapper.IsDestroyed);
    }
}
