/*
 * Checks how UIEvents turns pointer input into hits and notices: which element a raycast finds,
 * which handler hears a press, click, drag or hover, and how UIButton reacts. Tests lay out rects
 * on canvases, move the pointer with Ui.Pointer, and then read UIEvents.PointerHit or a log that
 * Probe components fill with entries such as "A.Down". Positions given to Ui.Pointer have y
 * pointing up, while events and filters see screen pixels with y pointing down. The pointer state
 * sits in the static UIEvents, so it is shared beyond a single test world.
 */
using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

[Collection(RunsAlone.Name)]
public class UIEventTests
{
    private static string Names(IEnumerable<GameObject> objects) => string.Join(",", objects.Select(o => o.Name));

    /// <summary>
    /// Compares the whole part after the dot, so asking for "Drag" does not also bring in
    /// "BeginDrag" or "EndDrag". The order of the log is kept, which lets tests check the sequence.
    /// </summary>
    private static string Only(List<string> log, params string[] kinds) =>
        string.Join(",", log.Where(e => kinds.Contains(e[(e.IndexOf('.') + 1)..])));

    /// <summary>
    /// The point (170, 170) lies in P, C1, C2 and High at once, so the result shows the complete
    /// order. Within the low canvas, children come before their parent and the later sibling C2
    /// before C1.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "High,C2,C1,P")]
    [InlineData(5, 0, "C2,C1,P,High")]
    [InlineData(3, 3, "High,C2,C1,P")] // equal orders: the canvas listed later is drawn on top
    public void Raycasts_go_from_the_top_canvas_down_and_within_one_from_the_element_drawn_last(int lowOrder, int highOrder, string expected)
    {
        using var t = TestWorld.Create();
        var low = Ui.Canvas("Low", lowOrder);
        var p = Ui.Rect("P", low, 0, 0, 400, 400);
        Ui.Rect("C1", p, 100, 100, 100, 100);
        Ui.Rect("C2", p, 150, 150, 100, 100);
        var high = Ui.Canvas("HighCanvas", highOrder);
        Ui.Rect("High", high, 160, 160, 20, 20);
        Ui.Rect("Elsewhere", high, 600, 600, 10, 10);

        var hits = new List<GameObject> { p }; // the list is cleared first
        UIEvents.RaycastAll(Ui.Screen(170, 170), hits);
        Assert.Equal(expected, Names(hits));

        Ui.Pointer(t, 170, 170, held: false);
        Assert.True(UIEvents.IsPointerOverUI);
        Assert.Same(hits[0], UIEvents.PointerHit);

        // This point misses all elements, including the small one at 600, so the hit from the
        // previous move must be cleared.
        Ui.Pointer(t, 900, 300, held: false);
        Assert.False(UIEvents.IsPointerOverUI);
        Assert.Null(UIEvents.PointerHit);
    }

    /// <summary>
    /// Box is 100 units wide but drawn at twice that, covering 100 to 300. The point (295, 295) is
    /// a hit only if the scale is applied, and 305 lies just past the scaled edge. Parent has no
    /// image, so it can't be hit itself.
    /// </summary>
    [Theory]
    [InlineData(110, 110, true)]
    [InlineData(295, 295, true)]
    [InlineData(95, 200, false)]
    [InlineData(200, 305, false)]
    [InlineData(305, 200, false)]
    public void A_hit_uses_the_rect_as_its_parents_scale_it(float x, float y, bool hit)
    {
        using var t = TestWorld.Create();
        var canvas = Ui.Canvas("Canvas");
        var parent = Ui.Rect("Parent", canvas, 100, 100, 100, 100, image: false);
        parent.Transform.LocalScale = new Vector3(2, 2, 1); // about its bottom-left pivot: covers 100..300
        Ui.Rect("Box", parent, 0, 0, 100, 100);

        Ui.Pointer(t, x, y, held: false);

        Assert.Equal(hit ? "Box" : null, UIEvents.PointerHit?.Name);
    }

    /// <summary>
    /// Back lies behind Front at the tested point, so a Front that can't be hit shows up as "Back"
    /// rather than as no hit. Front sits inside Group, which lets a CanvasGroup on the parent
    /// decide for it.
    /// </summary>
    [Theory]
    [InlineData("image", "Front")]
    [InlineData("image not a target", "Back")]
    [InlineData("image disabled", "Back")]
    [InlineData("text", "Front")]
    [InlineData("text not a target", "Back")]
    [InlineData("rect only", "Back")]
    [InlineData("inactive", "Back")]
    [InlineData("group blocks no raycasts", "Back")]
    [InlineData("group not interactable", "Front")]
    public void Only_active_raycast_targets_outside_non_blocking_groups_are_hit(string setup, string expected)
    {
        using var t = TestWorld.Create();
        var canvas = Ui.Canvas("Canvas");
        Ui.Rect("Back", canvas, 0, 0, 500, 500);
        var group = Ui.Rect("Group", canvas, 0, 0, 500, 500, image: false);
        var front = Ui.Rect("Front", group, 100, 100, 100, 100, image: false);
        switch (setup)
        {
            case "image": front.AddComponent(new UIImage()); break;
            case "image not a target": front.AddComponent(new UIImage { RaycastTarget = false }); break;
            case "image disabled": front.AddComponent(new UIImage()).Enabled = false; break;
            case "text": front.AddComponent(new UIText { Text = "Hi" }); break;
            case "text not a target": front.AddComponent(new UIText { Text = "Hi", RaycastTarget = false }); break;
            case "rect only": break;
            case "inactive": front.AddComponent(new UIImage()); front.SetActive(false); break;
            case "group blocks no raycasts": front.AddComponent(new UIImage()); group.AddComponent(new CanvasGroup { BlocksRaycasts = false }); break;
            // Interactable does not affect the raycast: Front is still found and still covers
            // Back.
            case "group not interactable": front.AddComponent(new UIImage()); group.AddComponent(new CanvasGroup { Interactable = false }); break;
        }

        Ui.Pointer(t, 150, 150, held: false);

        Assert.Equal(expected, UIEvents.PointerHit?.Name);
    }

    /// <summary>
    /// The two flags differ in what happens behind the panel. Without BlocksRaycasts the button is
    /// passed over and Back gets the press, whatever Interactable says. With it, a panel that is
    /// not interactable still stops the press, but nobody hears it.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Button.Down,Button.Up,Button.Click")]
    [InlineData(true, false, "")]
    [InlineData(false, true, "Back.Down,Back.Up,Back.Click")]
    [InlineData(false, false, "Back.Down,Back.Up,Back.Click")]
    public void A_group_that_blocks_no_raycasts_lets_the_press_through_and_one_not_interactable_swallows_it(
        bool blocksRaycasts, bool interactable, string expected)
    {
        using var t = TestWorld.Create();
        var log = new List<string>();
        var canvas = Ui.Canvas("Canvas");
        Ui.Rect("Back", canvas, 0, 0, 500, 500).AddComponent(new Probe { Log = log });
        var panel = Ui.Rect("Panel", canvas, 0, 0, 500, 500, image: false);
        panel.AddComponent(new CanvasGroup { BlocksRaycasts = blocksRaycasts, Interactable = interactable });
        Ui.Rect("Button", panel, 100, 100, 100, 100).AddComponent(new Probe { Log = log });

        Ui.Click(t, 150, 150);

        Assert.Equal(expected, Only(log, "Down", "Up", "Click"));
        // The hit names the button even in the case where the log stays empty.
        Assert.Equal(blocksRaycasts ? "Button" : "Back", UIEvents.PointerHit?.Name);
    }

    /// <summary>
    /// Accepts each point unless a test sets Accept, so a plain Filter runs the filter check
    /// without changing the hit.
    /// </summary>
    private sealed class Filter : Component, IRaycastFilter
    {
        public Func<Vector2, bool> Accept { get; init; } = _ => true;
        public bool IsRaycastLocationValid(Vector2 screenPoint) => Accept(screenPoint);
    }

    /// <summary>
    /// A height of 450 becomes screen y 720 - 450 = 270, which the filter refuses, while 150
    /// becomes 570 and passes. At x = 400 the pointer is past Front's right edge at 300, so once
    /// Back refuses there is nothing left to hit.
    /// </summary>
    [Theory]
    [InlineData("Front", 150, 150, "Front")]
    [InlineData("Front", 150, 450, "Back")]
    [InlineData("Holder", 150, 450, "Back")] // a filter on a parent counts too
    [InlineData("Back", 400, 450, null)]
    [InlineData("none", 150, 450, "Front")]
    public void A_raycast_filter_turns_a_hit_down_and_the_search_goes_on_behind(string filtered, float x, float y, string? expected)
    {
        using var t = TestWorld.Create();
        var canvas = Ui.Canvas("Canvas");
        var back = Ui.Rect("Back", canvas, 0, 0, 500, 500);
        var holder = Ui.Rect("Holder", canvas, 0, 0, 500, 500, image: false);
        var front = Ui.Rect("Front", holder, 0, 0, 300, 500);
        // Screen pixels have their origin at the top: the lower half of this 720-pixel screen is y > 360.
        var lowerHalf = new Filter { Accept = p => p.Y > 360f };
        var on = filtered switch { "Front" => front, "Holder" => holder, "Back" => back, _ => null };
        on?.AddComponent(lowerHalf);
        // It would refuse each point if it counted, so the rows that expect "Front" would fail.
        front.AddComponent(new Filter { Accept = _ => false }).Enabled = false; // a disabled filter does not count

        Ui.Pointer(t, x, y, held: false);

        Assert.Equal(expected, UIEvents.PointerHit?.Name);
    }

    /// <summary>
    /// A covers 0 to 100 with a text label over its middle, and B covers 200 to 300. Both probes
    /// write to the caller's log, and the caller has to dispose the world.
    /// </summary>
    private static TestWorld TwoTargets(List<string> log)
    {
        var t = TestWorld.Create();
        var canvas = Ui.Canvas("Canvas");
        var a = Ui.Rect("A", canvas, 0, 0, 100, 100);
        a.AddComponent(new Probe { Log = log });
        var label = Ui.Rect("ALabel", a, 25, 25, 50, 50, image: false);
        label.AddComponent(new UIText { Text = "A" });
        Ui.Rect("B", canvas, 200, 0, 100, 100).AddComponent(new Probe { Log = log });
        return t;
    }

    private static readonly Dictionary<string, Vector2> Spots = new()
    {
        ["A"] = new(10, 10),
        ["ALabel"] = new(50, 50),
        ["B"] = new(250, 50),
        ["Nothing"] = new(600, 600),
    };

    /// <summary>
    /// For a press on nothing, sliding onto A with the pointer still held must not start a press
    /// there, so A hears neither Down nor Up.
    /// </summary>
    [Theory]
    [InlineData("A", "A", "A.Down,A.Up,A.Click")]
    [InlineData("ALabel", "A", "A.Down,A.Up,A.Click")] // the label has no handler: its parent gets the notices
    [InlineData("A", "B", "A.Down,A.Up")] // the release goes to what took the press
    [InlineData("A", "Nothing", "A.Down,A.Up")]
    [InlineData("Nothing", "A", "")]
    public void A_click_needs_the_press_and_the_release_on_the_same_handler(string pressOn, string releaseOn, string expected)
    {
        var log = new List<string>();
        using var t = TwoTargets(log);
        var (p, r) = (Spots[pressOn], Spots[releaseOn]);

        Ui.Pointer(t, p.X, p.Y, held: true);
        // Moving while held comes as a frame of its own, so the release happens at a place the
        // pointer has already reached.
        Ui.Pointer(t, r.X, r.Y, held: true);
        Ui.Pointer(t, r.X, r.Y, held: false);

        Assert.Equal(expected, Only(log, "Down", "Up", "Click"));
    }

    /// <summary>
    /// Moving from A to its label and back stays with the same handler, so five stops give only two
    /// pairs of notices. The whole log is compared, so any extra notice would fail the test.
    /// </summary>
    [Fact]
    public void Enter_and_exit_follow_the_nearest_handler_not_each_element()
    {
        var log = new List<string>();
        using var t = TwoTargets(log);
        foreach (var spot in new[] { "A", "ALabel", "A", "B", "Nothing" })
            Ui.Pointer(t, Spots[spot].X, Spots[spot].Y, held: false);

        Assert.Equal("A.Enter,A.Exit,B.Enter,B.Exit", string.Join(",", log));
    }

    [Fact]
    public void A_finger_lifted_after_its_tap_still_clicks_then_leaves_nothing_under_the_pointer()
    {
        var log = new List<string>();
        using var t = TwoTargets(log);
        var a = Spots["A"];
        t.World.Input.SetPointer(Ui.Screen(a.X, a.Y), true);
        t.StepFrames(1);
        t.World.Input.SetPointer(Ui.Screen(a.X, a.Y), false);
        // The release and the lift reach the same frame. The click must still be delivered at the
        // last position, and the exit waits for the frame after.
        t.World.Input.LiftPointer();
        t.StepFrames(1);
        Assert.Equal("A.Enter,A.Down,A.Up,A.Click", string.Join(",", log));

        t.StepFrames(1);
        Assert.Equal("A.Enter,A.Down,A.Up,A.Click,A.Exit", string.Join(",", log));
        Assert.Null(UIEvents.PointerHit); // the last position is still over A, but no finger is there
        Assert.False(t.World.Input.PointerPresent);
    }

    /// <summary>
    /// The press is at x = 10: 14 is too near to start a drag, and 30 sends BeginDrag and the first
    /// Drag in one frame. A takes both the drag and the press, and the pointer is released over it,
    /// so it still gets its click, between Up and EndDrag.
    /// </summary>
    [Fact]
    public void A_drag_begins_past_the_threshold_follows_each_move_and_ends_after_the_release()
    {
        var log = new List<string>();
        using var t = TwoTargets(log);
        // This has to be A's probe; B has one too, but the pointer never goes near it here.
        var probe = t.World.FindFirst<Probe>()!;

        Ui.Pointer(t, 10, 10, held: true);
        Ui.Pointer(t, 14, 10, held: true); // under the threshold
        Ui.Pointer(t, 30, 10, held: true);
        Ui.Pointer(t, 30, 10, held: true); // no move, no drag notice
        Ui.Pointer(t, 30, 40, held: true);
        Ui.Pointer(t, 30, 40, held: false);

        Assert.Equal("A.Down,A.BeginDrag,A.Drag,A.Drag,A.Up,A.Click,A.EndDrag", Only(log, "Down", "Up", "Click", "BeginDrag", "Drag", "EndDrag"));
        // Notices and log entries are matched by index, which works because only A's probe writes
        // to the log in this test.
        var notices = probe.Notices.Where((_, i) => log[i] is "A.Drag").ToList();
        // The first notice is the Enter, which comes before there is a press position to report.
        Assert.All(probe.Notices.Skip(1), n => Assert.Equal(Ui.Screen(10, 10), n.PressPosition));
        // Delta runs from the previous frame's position, 30 - 14 = 16, not from the press at 10.
        Assert.Equal(new Vector2(16, 0), notices[0].Delta);
        Assert.Equal(new Vector2(0, -30), notices[1].Delta); // screen y points down
        Assert.Equal(Ui.Screen(30, 40), notices[1].Position);
    }

    /// <summary>
    /// Handles drags but no presses or clicks, so the button inside the list keeps the press while
    /// the list takes the drag.
    /// </summary>
    private sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public int Drags;
        public void OnBeginDrag(PointerEvent e) { }
        public void OnDrag(PointerEvent e) => Drags++;
        public void OnEndDrag(PointerEvent e) { }
    }

    /// <summary>
    /// A move of 5 stays under the threshold and remains a click; 40 starts a drag on the list.
    /// </summary>
    [Theory]
    [InlineData(5f, 1, 0)]
    [InlineData(40f, 0, 1)]
    public void A_drag_taken_by_a_parent_is_no_click_for_the_child(float move, int clicks, int drags)
    {
        using var t = TestWorld.Create();
        var canvas = Ui.Canvas("Canvas");
        var list = Ui.Rect("List", canvas, 0, 0, 400, 400);
        var dragger = list.AddComponent(new DragOnly());
        var button = Ui.Rect("Item", list, 0, 0, 400, 100).AddComponent(new UIButton());
        int clicked = 0;
        button.onClick += () => clicked++;

        Ui.Pointer(t, 50, 50, held: true);
        Ui.Pointer(t, 50 + move, 50, held: true);
        // Back at the start before the release, so the pointer is over the item in both cases and
        // only the drag can have cancelled the click.
        Ui.Pointer(t, 50, 50, held: true);
        Ui.Pointer(t, 50, 50, held: false);

        Assert.Equal(clicks, clicked);
        // Going out and back can send more than one Drag, so the count is cut down to whether
        // there was any.
        Assert.Equal(drags, dragger.Drags > 0 ? 1 : 0);
    }

    [Fact]
    public void Reset_ends_the_press_without_a_click_and_the_next_press_works()
    {
        var log = new List<string>();
        using var t = TwoTargets(log);

        Ui.Pointer(t, 10, 10, held: true);
        // The Up is sent by Reset itself, as no frame runs before the check.
        UIEvents.Reset();
        Assert.Equal("A.Down,A.Up", Only(log, "Down", "Up", "Click"));
        // The real release arrives after the press has ended, so it must bring neither a second Up
        // nor a click.
        Ui.Pointer(t, 10, 10, held: false);
        Assert.Equal("A.Down,A.Up", Only(log, "Down", "Up", "Click"));

        Ui.Click(t, 10, 10);
        Assert.Equal("A.Down,A.Up,A.Down,A.Up,A.Click", Only(log, "Down", "Up", "Click"));
    }

    /// <summary>
    /// A button that is not interactable must not even look pressed, so IsPressed is checked while
    /// the pointer is still held.
    /// </summary>
    [Theory]
    [InlineData(true, "down,up,click")]
    [InlineData(false, "")]
    public void A_button_clicks_and_forwards_only_while_interactable(bool interactable, string expected)
    {
        using var t = TestWorld.Create();
        var canvas = Ui.Canvas("Canvas");
        var button = Ui.Rect("Button", canvas, 0, 0, 100, 100).AddComponent(new UIButton { Interactable = interactable });
        var heard = new List<string>();
        button.onDown += _ => heard.Add("down");
        button.onUp += _ => heard.Add("up");
        button.onClick += () => heard.Add("click");

        Ui.Pointer(t, 50, 50, held: true);
        Assert.Equal(interactable, button.IsPressed);
        Ui.Pointer(t, 50, 50, held: false);

        Assert.Equal(expected, string.Join(",", heard));
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Leaving clears IsPressed but does not give up the press: coming back while held sets it
    /// again. The final release happens off the button, so no click follows.
    /// </summary>
    [Fact]
    public void A_button_is_pressed_only_while_the_pointer_stays_on_it_and_hears_it_leave()
    {
        using var t = TestWorld.Create();
        var canvas = Ui.Canvas("Canvas");
        var button = Ui.Rect("Button", canvas, 0, 0, 100, 100).AddComponent(new UIButton());
        int exits = 0, clicks = 0;
        button.onExit += _ => exits++;
        button.onClick += () => clicks++;

        Ui.Pointer(t, 50, 50, held: true);
        Assert.True(button.IsPressed);
        Ui.Pointer(t, 300, 50, held: true);
        Assert.False(button.IsPressed);
        Assert.Equal(1, exits);
        Ui.Pointer(t, 50, 50, held: true);
        Assert.True(button.IsPressed);
        Ui.Pointer(t, 300, 50, held: false);

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Sits on the panel behind the buttons and counts the drags that reach it; the empty enter and
    /// exit methods make the panel a hover handler as well.
    /// </summary>
    private sealed class DragCounter : Component, IDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public int Drags;
        public void OnDrag(PointerEvent e) => Drags++;
        public void OnPointerEnter(PointerEvent e) { }
        public void OnPointerExit(PointerEvent e) { }
    }

    [Fact]
    public void Hovering_and_dragging_over_a_canvas_allocate_nothing_per_frame()
    {
        using var t = TestWorld.Create();
        var canvas = Ui.Canvas("Canvas");
        var panel = Ui.Rect("Panel", canvas, 0, 0, 600, 600);
        panel.AddComponent(new CanvasGroup());
        panel.AddComponent(new Filter());
        // Items are 20 wide at steps of 25, so a pointer moving across passes over buttons and
        // over the bare panel between them, causing enters and exits.
        for (int i = 0; i < 20; i++) Ui.Rect($"Item{i}", panel, i * 25, 0, 20, 600).AddComponent(new UIButton());
        var counter = panel.AddComponent(new DragCounter());
        Ui.Canvas("Other", 3);

        Ui.Pointer(t, 10, 10, held: true);
        // Warm-up: one-time costs such as compiling methods and growing lists should fall here,
        // before the measurement starts.
        for (int i = 0; i < 30; i++) Ui.Pointer(t, 10 + i * 15, 10 + i, held: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Each frame moves the pointer by 7 across and 1 up, from x = 500 down to 87, so the drag
        // and hover work runs during the measurement.
        for (int i = 0; i < 60; i++) Ui.Pointer(t, 500 - i * 7, 40 + i, held: true);
        // Counts this thread's allocations only, so work on other threads does not add to the
        // figure.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Guards against an empty result: zero bytes would mean little if the drag had never
        // started. More than 60 drags also needs some from the warm-up.
        Assert.True(counter.Drags > 60);
        Assert.Equal(0, allocated);
    }
}
