/*
 * Checks that CanvasOrder.SortForDrawing fills a list with the canvases in stable ascending
 * SortOrder.
 */
using Drovane.Engine;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class CanvasOrderTests
{
    [Theory]
    [InlineData(new[] { 0, 0, 0 })]
    [InlineData(new[] { 5, 1, 3, 1, 5, 0 })]
    [InlineData(new[] { 3, 2, 1, 0 })]
    [InlineData(new[] { -5, 3, -1, 0, -5, 100 })]
    [InlineData(new[] { 1, 1, 0, 0, 2, 2, 1 })]
    public void Canvases_are_drawn_from_the_lowest_order_up_and_equal_orders_keep_their_registry_order(int[] orders)
    {
        using var t = TestWorld.Create(_ => { });
        var canvases = orders.Select((o, i) => new GameObject("c" + i).AddComponent(new Canvas { SortOrder = o })).ToList();
        var sorted = new List<Canvas>();

        CanvasOrder.SortForDrawing(canvases, sorted);

        // The index breaks ties, which spells out the stable order: 5, 1, 3, 1, 5, 0 must come out
        // as indices 5, 1, 3, 2, 0, 4.
        var expected = canvases.Select((c, i) => (c, i)).OrderBy(x => x.c.SortOrder).ThenBy(x => x.i).Select(x => x.c);
        Assert.Equal(expected, sorted);
    }
}
