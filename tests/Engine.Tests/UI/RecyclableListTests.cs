/*
 * Drives a RecyclableList inside a ScrollRect and checks that a few reused cells stand in for many
 * records. MakeList builds the view, a data source that counts its SetCell calls, and a factory
 * for new cells. After that a test scrolls or edits the records, steps a frame so the list can
 * follow, and compares the visible range, the cells and the counters. Sizes are chosen so that one
 * row takes 70 units, 60 of cell and 10 of gap, and the expected numbers follow from that.
 */
using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests.UI;

public class RecyclableListTests
{
    private sealed class Cell : Component
    {
        public string Shows = "";
        public int Binds;
    }

    /// <summary>
    /// Items is the same list the test holds through the source, so a test can edit records in
    /// place. SetCellCalls counts repeated binds, while EverBound keeps each index once; together
    /// they tell a skipped record from a needless rebind.
    /// </summary>
    private sealed class Source(List<string> items) : IRecyclableListSource
    {
        public List<string> Items { get; } = items;
        public int SetCellCalls;
        public readonly HashSet<int> EverBound = new();

        public int GetItemCount() => Items.Count;

        public void SetCell(Component cell, int index)
        {
            SetCellCalls++;
            EverBound.Add(index);
            var c = (Cell)cell;
            c.Shows = Items[index];
            c.Binds++;
        }
    }

    // A 400 x 300 view of 60-unit cells with 10 between them: five rows are in view at most, partly.
    private static (RecyclableList List, ScrollRect Scroll, Source Source) MakeList(int count, int columns = 1)
    {
        var canvas = Ui.Canvas("Canvas");
        var view = Ui.Rect("View", canvas, 100, 100, 400, 300, image: false);
        var content = new GameObject("Content", view.Transform);
        var contentRect = content.AddComponent(new UIRect());
        var scroll = view.AddComponent(new ScrollRect { Content = contentRect });
        var source = new Source(Enumerable.Range(0, count).Select(i => "record " + i).ToList());
        // Four columns of 90 with three gaps of 10 take 390 of the 400 units across; a single
        // column takes the full width.
        var list = view.AddComponent(new RecyclableList
        {
            CellSize = new Vector2(columns == 1 ? 400 : 90, 60),
            Spacing = new Vector2(10, 10),
            Columns = columns,
            DataSource = source,
            CellFactory = parent =>
            {
                // The cell needs its own UIRect, because the position checks read it from the
                // cell's object.
                var go = new GameObject("Cell", parent);
                go.AddComponent(new UIRect());
                return go.AddComponent<Cell>();
            },
        });
        list.ReloadData();
        return (list, scroll, source);
    }

    /// <summary>
    /// Only for one column, where the index is also the row, and only for a list with records: an
    /// empty one reports (-1, -1), and the loop would then ask for record -1. The offset serves
    /// just the failure message.
    /// </summary>
    private static void AssertBoundCellsShowTheirRecords(RecyclableList list, Source source, float offset)
    {
        var (first, last) = list.VisibleRange;
        for (int index = first; index <= last; index++)
        {
            var cell = (Cell?)list.CellFor(index);
            Assert.True(cell is not null, $"no cell for record {index} at offset {offset}");
            Assert.Equal(source.Items[index], cell!.Shows);
            Assert.True(cell.GameObject.ActiveSelf);
            // The cell sits where its record lies in the content: rows of 70 from the top.
            var rect = cell.GetComponent<UIRect>()!;
            Assert.Equal(-index * 70f, rect.AnchoredPosition.Y, 3);
        }
    }

    [Fact]
    public void Ten_thousand_records_scrolled_from_top_to_bottom_keep_only_the_cells_in_view_and_bind_each_record_to_its_cell()
    {
        using var t = TestWorld.Create();
        var (list, scroll, source) = MakeList(10_000);
        t.StepFrames(1);
        // The fifth row starts at 280, inside the 300-unit view; the sixth would start at 350.
        Assert.Equal((0, 4), list.VisibleRange);

        // 300 units of view show at most five rows of 70, and a sixth while one is leaving.
        const int maxCells = 6;
        float offset = 0f;
        // The last row has no gap below it, so the content is 699,990 units high and the furthest
        // offset is 699,690.
        float end = 10_000 * 70f - 10f - 300f;
        while (offset < end)
        {
            // A step of 37 is about half a row, so no row can be jumped over and the view often
            // stops with rows cut at both edges. The local offset repeats the scroll's clamping at
            // the end, which also ends the loop.
            scroll.ScrollBy(new Vector2(0, 37f));
            offset = MathF.Min(offset + 37f, end);
            t.StepFrames(1);
            Assert.True(list.CellCount <= maxCells, $"{list.CellCount} cells at offset {offset}");
            AssertBoundCellsShowTheirRecords(list, source, offset);
        }

        Assert.Equal(9_999, list.VisibleRange.Last);
        // A set counts an index once, so 10,000 entries mean that no record was passed over on the
        // way down.
        Assert.Equal(10_000, source.EverBound.Count);
        // A cell left over from a row that was half in view waits, hidden, for the next one.
        Assert.Equal(list.VisibleRange.Last - list.VisibleRange.First + 1, list.ActiveCellCount);
        // Each record was bound as it came into view, not once per frame.
        Assert.InRange(source.SetCellCalls, 10_000, 10_000 + maxCells);
    }

    [Fact]
    public void A_list_that_stands_still_binds_nothing_and_scrolling_back_up_rebinds_the_cells_it_reuses()
    {
        using var t = TestWorld.Create();
        var (list, scroll, source) = MakeList(50);
        t.StepFrames(1);
        int calls = source.SetCellCalls;
        // The pointer and the scroll stay put for these 30 frames, so any rise in the count would
        // come from rebinding without a change.
        t.StepFrames(30);
        Assert.Equal(calls, source.SetCellCalls);

        // An offset of 1,400 puts row 20 at the top, and row 24, starting at 1,680, is the last
        // above the view's end at 1,700. None of the first rows remain in view, so coming back has
        // to bind their records anew.
        scroll.ScrollBy(new Vector2(0, 70f * 20));
        t.StepFrames(1);
        Assert.Equal((20, 24), list.VisibleRange);
        scroll.ScrollBy(new Vector2(0, -70f * 20));
        t.StepFrames(1);
        Assert.Equal((0, 4), list.VisibleRange);
        AssertBoundCellsShowTheirRecords(list, source, 0);
        Assert.True(list.CellCount <= 6);
    }

    [Fact]
    public void A_reload_asks_for_the_count_again_and_rebinds_the_cells_in_view_and_an_empty_list_shows_none()
    {
        using var t = TestWorld.Create();
        var (list, _, source) = MakeList(3);
        t.StepFrames(1);
        Assert.Equal(3, list.ActiveCellCount);

        source.Items[1] = "changed";
        source.Items.RemoveAt(2);
        // No frame is stepped before the checks below, so the reload itself must rebind the cells
        // and drop record 2.
        list.ReloadData();
        Assert.Equal("changed", ((Cell)list.CellFor(1)!).Shows);
        Assert.Null(list.CellFor(2));
        Assert.Equal(2, list.ActiveCellCount);

        source.Items.Clear();
        list.ReloadData();
        t.StepFrames(1);
        Assert.Equal(0, list.ActiveCellCount);
        Assert.Equal((-1, -1), list.VisibleRange);
    }

    [Fact]
    public void A_grid_fills_its_rows_across_and_keeps_a_row_of_cells_per_row_in_view()
    {
        using var t = TestWorld.Create();
        var (list, scroll, source) = MakeList(1_000, columns: 4);
        t.StepFrames(1);
        // Five rows in view times four columns gives 20 records, 0 to 19.
        Assert.Equal((0, 19), list.VisibleRange);
        var third = list.CellFor(2)!.GetComponent<UIRect>()!;
        // Index 2 is the third column of the first row: 2 * (90 + 10) = 200 across and 0 down.
        Assert.Equal(new Vector2(200, 0), third.AnchoredPosition);

        // Offset 7,020 cuts 20 units off row 100, which spans 7,000 to 7,060, so its first record,
        // 100 * 4 = 400, still leads the range. The limit of 24 cells below is six rows of four.
        scroll.ScrollBy(new Vector2(0, 70f * 100 + 20f));
        t.StepFrames(1);
        Assert.Equal(400, list.VisibleRange.First);
        Assert.True(list.CellCount <= 24);
        AssertGrid(list, source);
    }

    private static void AssertGrid(RecyclableList list, Source source)
    {
        var (first, last) = list.VisibleRange;
        for (int i = first; i <= last; i++) Assert.Equal(source.Items[i], ((Cell)list.CellFor(i)!).Shows);
    }
}
