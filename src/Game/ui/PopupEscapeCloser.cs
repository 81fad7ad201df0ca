using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// Esc closes the open popup, slide-up panel (the quest list, a building's upgrades) or the global-upgrades
/// screen or the stock market drawn on top of the others, one per press; with none open it does nothing.
/// </summary>
public sealed class PopupEscapeCloser : Component
{
    private readonly List<UIContent> _contents = new();

    protected override void Tick()
    {
        if (!World.Input.WasPressed(Key.Escape)) return;
        _contents.Clear();
        World.FindAll(_contents);
        UIContent? top = null;
        foreach (var content in _contents)
            if (content.IsOpened && ClosesOnEscape(content) && (top is null || IsDrawnAbove(content, top))) top = content;
        _contents.Clear();
        top?.Close();
    }

    // The level-up screen is left out: it waits for its reward to be taken.
    private static bool ClosesOnEscape(UIContent content) => content is UIPopup or BottomShowPanel or GlobalUpgradesPanel or Stocks.StockPanel;

    /// <summary>Whether <paramref name="a"/> is drawn after <paramref name="b"/>: a higher canvas, or later in the same one.</summary>
    private bool IsDrawnAbove(Component a, Component b)
    {
        var ca = a.GameObject.GetComponentInParent<Canvas>();
        var cb = b.GameObject.GetComponentInParent<Canvas>();
        if (ca != cb)
        {
            int sa = ca?.SortOrder ?? int.MinValue, sb = cb?.SortOrder ?? int.MinValue;
            if (sa != sb) return sa > sb;
            // Canvases of one sort order are drawn in the order they were registered.
            var canvases = World.Registries.Of<Canvas>().Items;
            return IndexOf(canvases, ca) > IndexOf(canvases, cb);
        }
        return ComparePreOrder(a.Transform, b.Transform) > 0;
    }

    private static int IndexOf(IReadOnlyList<Canvas> canvases, Canvas? canvas)
    {
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i] == canvas) return i;
        return -1;
    }

    /// <summary>Depth-first order of two objects of one tree: a parent before its children, siblings by index.</summary>
    private static int ComparePreOrder(Transform a, Transform b)
    {
        if (a == b) return 0;
        if (a.IsChildOf(b)) return 1;
        if (b.IsChildOf(a)) return -1;
        // Climb to the children of the common ancestor, then compare their places.
        while (true)
        {
            var pa = a.Parent;
            for (var x = b; x is not null; x = x.Parent)
            {
                if (x.Parent == pa) return a.SiblingIndex.CompareTo(x.SiblingIndex);
            }
            if (pa is null) return 0;
            a = pa;
        }
    }
}
