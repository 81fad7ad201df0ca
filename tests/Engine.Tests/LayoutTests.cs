/*
 * Checks where layout groups, size fitters and scroll views put their rectangles, using canvas
 * coordinates whose y grows upwards. Most expectations are compact strings of lower-left corners
 * or sizes, built from the bounds after layout has run. Some tests call the group's rebuild
 * directly to isolate its arithmetic, while the fitted list goes through a normal frame to prove
 * that nested layout settles in one pass. The scrolling tests share one viewport and check the
 * limits first, then drags, the wheel and hit testing.
 */
using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class LayoutTests
{
    /// <summary>
    /// Gives each object's name and lower-left corner, rounded to at most one decimal, so that a
    /// failure shows the whole arrangement in one string.
    /// </summary>
    private static string Mins(params GameObject[] objects) =>
        string.Join(" ", objects.Select(o => { var (min, _) = Ui.Bounds(o); return $"{o.Name}({min.X:0.#},{min.Y:0.#})"; }));

    private static string Sizes(params GameObject[] objects) =>
        string.Join(" ", objects.Select(o => { var (min, max) = Ui.Bounds(o); return $"{o.Name}({max.X - min.X:0.#}x{max.Y - min.Y:0.#})"; }));

    /// <summary>
    /// The group spans x 100 to 300 and y 100 to 400; padding of 10 left, 20 right, 5 top and 15
    /// bottom leaves 110 to 280 by 115 to 395. The active children need 20 + 4 + 30 + 4 + 10 = 68
    /// of the 280 height. Centring leaves 106 above them, so A's top is at 289 and its bottom at
    /// 269.
    /// </summary>
    [Theory]
    [InlineData(ChildAlignment.UpperLeft, "A(110,375) B(110,341) D(110,327)")]
    [InlineData(ChildAlignment.MiddleCenter, "A(170,269) B(145,235) D(180,221)")]
    [InlineData(ChildAlignment.LowerRight, "A(230,163) B(180,129) D(250,115)")]
    public void A_vertical_group_stacks_active_children_from_the_top_within_padding_and_spacing(ChildAlignment alignment, string expected)
    {
        using var t = TestWorld.Create();
        var canvas = Ui.Canvas("Canvas");
        var group = Ui.Rect("Group", canvas, 100, 100, 200, 300);
        var a = Ui.Rect("A", group, 0, 0, 50, 20);
        var b = Ui.Rect("B", group, 0, 0, 100, 30);
        // A centred pivot on one child shows that placement goes by the rectangle's edges and not
        // by its pivot.
        b.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        // Were the inactive child counted, its height and one more gap would take up 44.
        Ui.Rect("C", group, 0, 0, 40, 40).SetActive(false);
        var d = Ui.Rect("D", group, 0, 0, 30, 10);
        var layout = group.AddComponent(new VerticalLayoutGroup
        {
            Padding = new LayoutPadding(10, 20, 5, 15),
            Spacing = 4,
            ChildAlignment = alignment,
        });

        layout.Rebuild();

        Assert.Equal(expected, Mins(a, b, d));
        Assert.Equal("A(50x20) B(100x30) D(30x10)", Sizes(a, b, d));
    }

    /// <summary>
    /// Padding leaves 280 by 80. The row is 50 + 5 + 60 = 115 wide, so centring shifts it by 165 /
    /// 2 = 82.5 and A starts at 92.5. Vertically, each child is aligned by its own height: centred
    /// on y = 50, A starts at 40 and B at 30.
    /// </summary>
    [Theory]
    [InlineData(ChildAlignment.UpperLeft, "A(10,70) B(65,50)")]
    [InlineData(ChildAlignment.MiddleCenter, "A(92.5,40) B(147.5,30)")]
    [InlineData(ChildAlignment.LowerRight, "A(175,10) B(230,10)")]
    public void A_horizontal_group_lines_children_up_from_the_left(ChildAlignment alignment, string expected)
    {
        using var t = TestWorld.Create();
        var canvas = Ui.Canvas("Canvas");
        var group = Ui.Rect("Group", canvas, 0, 0, 300, 100);
        var a = Ui.Rect("A", group, 0, 0, 50, 20);
        var b = Ui.Rect("B", group, 0, 0, 60, 40);
        var layout = group.AddComponent(new HorizontalLayoutGroup { Padding = LayoutPadding.All(10), Spacing = 5, ChildAlignment = alignment });

        layout.Rebuild();

        Assert.Equal(expected, Mins(a, b));
    }

    /// <summary>
    /// In the vertical group a controlled width fills the 200 - 10 - 20 = 170 left by the padding,
    /// and a controlled height becomes A's preferred 10. In the horizontal group the roles swap:
    /// A's width becomes 30 and heights fill 100 - 20 = 80. B has no text and keeps its own size
    /// along the stack.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "A(50x50) B(100x30)")]
    [InlineData(true, true, false, "A(170x50) B(170x30)")]
    [InlineData(true, false, true, "A(50x10) B(100x30)")]
    [InlineData(true, true, true, "A(170x10) B(170x30)")]
    [InlineData(false, true, false, "A(30x50) B(100x30)")]
    [InlineData(false, false, true, "A(50x80) B(100x80)")]
    public void Controlled_child_sizes_follow_the_preferred_size_along_the_stack_and_fill_across_it(
        bool vertical, bool controlWidth, bool controlHeight, string expected)
    {
        using var t = TestWorld.Create();
        var canvas = Ui.Canvas("Canvas");
        var group = Ui.Rect("Group", canvas, 100, 100, vertical ? 200 : 300, vertical ? 300 : 100);
        var a = Ui.Rect("A", group, 0, 0, 50, 50, image: false);
        a.AddComponent(new UIText { Text = "abcde", FontSize = 10 }); // prefers 30x10 with the engine's estimate
        var b = Ui.Rect("B", group, 0, 0, 100, 30);
        LayoutGroup layout = vertical
            ? group.AddComponent(new VerticalLayoutGroup { Padding = new LayoutPadding(10, 20, 5, 15) })
            : group.AddComponent(new HorizontalLayoutGroup { Padding = LayoutPadding.All(10) });
        layout.ControlChildWidth = controlWidth;
        layout.ControlChildHeight = controlHeight;

        layout.Rebuild();

        Assert.Equal(expected, Sizes(a, b));
    }

    [Fact]
    public void A_fitted_group_takes_its_content_height_and_lays_out_the_groups_inside_it_in_the_same_frame()
    {
        using var t = TestWorld.Create();
        var canvas = Ui.Canvas("Canvas");
        // The starting height of 10 is too small for the children, so a correct result has to come
        // from the fitter.
        var list = Ui.Rect("List", canvas, 0, 0, 200, 10);
        list.AddComponent(new VerticalLayoutGroup { Padding = new LayoutPadding(0, 0, 5, 15), Spacing = 4 });
        list.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        var a = Ui.Rect("A", list, 0, 0, 50, 20);
        var b = Ui.Rect("B", list, 0, 0, 50, 30);
        var row = Ui.Rect("Row", list, 0, 0, 100, 40, image: false);
        row.AddComponent(new HorizontalLayoutGroup());
        var x1 = Ui.Rect("X1", row, 0, 0, 20, 40);
        var x2 = Ui.Rect("X2", row, 0, 0, 20, 10);
        var label = Ui.Rect("Label", canvas, 500, 500, 1, 1, image: false);
        label.AddComponent(new UIText { Text = "abcd", FontSize = 10 });
        label.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize, VerticalFit = FitMode.PreferredSize });

        t.StepFrames(1);

        // The list's height is 5 + 20 + 4 + 30 + 4 + 40 + 15 = 118. The label's width is four
        // characters at the estimated 6 each.
        Assert.Equal("List(200x118) Label(24x10)", Sizes(list, label));
        // These positions need the fitted height first: A is at 118 - 5 - 20 = 93, and the row
        // ends up at 15. The row's own children then hang from its top at 55, which puts the
        // 10-high X2 at 45.
        Assert.Equal("A(0,93) B(0,59) Row(0,15) X1(0,15) X2(20,45)", Mins(a, b, row, x1, x2));
    }

    /// <summary>A 200x100 viewport at (100,100) whose content hangs from its top-left corner.</summary>
    private static (ScrollRect Scroll, UIRect Content) ScrollView(float contentW, float contentH, bool horizontal)
    {
        var canvas = Ui.Canvas("Canvas");
        var view = Ui.Rect("View", canvas, 100, 100, 200, 100);
        var contentGo = new GameObject("Content", view.Transform);
        // Anchoring at the viewport's top-left corner makes an anchored position of zero the
        // unscrolled state; scrolling down raises y and scrolling right lowers x.
        var content = contentGo.AddComponent(new UIRect()).Anchor(new Vector2(0, 1), Vector2.Zero, new Vector2(contentW, contentH));
        Ui.Rect("Item", contentGo, 0, 0, contentW, 100); // along the content's bottom
        var scroll = view.AddComponent(new ScrollRect { Content = content, Vertical = !horizontal, Horizontal = horizontal });
        return (scroll, content);
    }

    /// <summary>
    /// The travel is the content's size minus the viewport's, and never less than zero. A 300-high
    /// content in the 100-high view moves from 0 to 200, and a 500-wide one in the 200-wide view
    /// from 0 to -300.
    /// </summary>
    [Theory]
    [InlineData(false, 200, 300, 0, 50, 0, 50)]
    [InlineData(false, 200, 300, 0, 250, 0, 200)] // the content's bottom reaches the viewport's
    [InlineData(false, 200, 300, 0, -30, 0, 0)] // its top cannot come below the viewport's
    [InlineData(false, 200, 60, 0, 20, 0, 0)] // shorter than the viewport: it stays at the top
    [InlineData(false, 200, 300, -80, 50, 0, 50)] // only the scrolling axis moves
    [InlineData(true, 500, 100, -100, 0, -100, 0)]
    [InlineData(true, 500, 100, -400, 20, -300, 0)]
    [InlineData(true, 500, 100, 50, 0, 0, 0)]
    [InlineData(true, 150, 100, -20, 0, 0, 0)]
    public void Scrolling_keeps_the_content_over_the_viewport(bool horizontal, float w, float h, float dx, float dy, float x, float y)
    {
        using var t = TestWorld.Create();
        var (scroll, content) = ScrollView(w, h, horizontal);

        scroll.ScrollBy(new Vector2(dx, dy));

        Assert.Equal(new Vector2(x, y), content.AnchoredPosition);
    }

    [Fact]
    public void Drags_and_the_wheel_scroll_the_content_until_dragging_is_locked_and_clipped_content_is_not_hit()
    {
        using var t = TestWorld.Create();
        var (scroll, content) = ScrollView(200, 300, horizontal: false);
        var input = t.World.Input;

        Ui.Pointer(t, 150, 150, held: true);
        // Six held moves of 10 must add up to exactly 60, so no part of the drag may be lost to a
        // start threshold.
        for (int y = 160; y <= 210; y += 10) Ui.Pointer(t, 150, y, held: true);
        Ui.Pointer(t, 150, 210, held: false);
        Assert.Equal(60f, content.AnchoredPosition.Y);

        scroll.DragLocked = true;
        Ui.Pointer(t, 150, 150, held: true);
        for (int y = 160; y <= 210; y += 10) Ui.Pointer(t, 150, y, held: true);
        Ui.Pointer(t, 150, 210, held: false);
        Assert.Equal(60f, content.AnchoredPosition.Y);

        // One unit of wheel moves the content by 60, from 60 to 120, although dragging is still
        // locked: the lock does not cover the wheel.
        input.ScrollDelta = -1f; // wheel down shows what lies below
        Ui.Pointer(t, 150, 150, held: false);
        Assert.Equal(120f, content.AnchoredPosition.Y);
        Ui.Pointer(t, 600, 150, held: false); // not over the view
        Assert.Equal(120f, content.AnchoredPosition.Y);
        // Cleared before the pointer returns to the view, so that the wheel cannot shift the item
        // whose position the hit checks rely on.
        input.ScrollDelta = 0f;

        // The item now sits at 20..120 on the canvas, across the viewport's bottom edge at 100.
        Ui.Pointer(t, 150, 110, held: false);
        Assert.Equal("Item", UIEvents.PointerHit?.Name);
        // This point is on the item but below the viewport's edge, so clipping must remove it from
        // hit testing too.
        Ui.Pointer(t, 150, 90, held: false);
        Assert.Null(UIEvents.PointerHit);
    }
}
