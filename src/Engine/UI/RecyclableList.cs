using System.Numerics;

namespace Drovane.Engine;

/// <summary>What a <see cref="RecyclableList"/> shows: how many items, and what a cell shows for one of them.</summary>
public interface IRecyclableListSource
{
    int GetItemCount();

    /// <summary>The cell now shows the item at <paramref name="index"/>; it may have shown another before.</summary>
    void SetCell(Component cell, int index);
}

/// <summary>
/// A scrolling list that keeps only the cells in view: it makes as many cell objects as fit in its viewport
/// (plus one row), and as the content scrolls it moves the cells that left the view to the positions coming
/// into it and asks its source to bind them again. Items lie in rows of <see cref="Columns"/> cells from the
/// top, or in columns from the left when it scrolls sideways. It needs a <see cref="ScrollRect"/> on its
/// object, whose content it sizes; <see cref="CellFactory"/> is the template that makes one cell.
/// </summary>
[ExecutionOrder(LayoutOrder.ScrollViews + 10)]
public sealed class RecyclableList : Component
{
    private readonly List<Component> _cells = new();
    // The item each cell shows, -1 for none; parallel to _cells.
    private readonly List<int> _boundIndex = new();
    private ScrollRect? _scroll;
    private int _count;
    private int _first = -1;
    private int _last = -1;
    private bool _rebindAll;

    public IRecyclableListSource? DataSource { get; set; }

    /// <summary>Makes one cell under the given parent and returns its cell component.</summary>
    public Func<Transform, Component>? CellFactory { get; set; }

    /// <summary>One cell's size in canvas units.</summary>
    public Vector2 CellSize { get; set; } = new(400, 80);

    public Vector2 Spacing { get; set; } = new(8, 8);

    /// <summary>Cells side by side across the scrolling direction (a grid when more than one).</summary>
    public int Columns { get; set; } = 1;

    public int ItemCount => _count;

    /// <summary>Cell objects made so far: the most that were ever in view at once.</summary>
    public int CellCount => _cells.Count;

    /// <summary>Cells that show an item now.</summary>
    public int ActiveCellCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _boundIndex.Count; i++) if (_boundIndex[i] >= 0) n++;
            return n;
        }
    }

    /// <summary>The item the cell shows; -1 when it shows none.</summary>
    public int IndexOf(Component cell)
    {
        int at = _cells.IndexOf(cell);
        return at < 0 ? -1 : _boundIndex[at];
    }

    /// <summary>The cell that shows the item, or null when it is out of view.</summary>
    public Component? CellFor(int index)
    {
        for (int i = 0; i < _boundIndex.Count; i++) if (_boundIndex[i] == index) return _cells[i];
        return null;
    }

    /// <summary>The first and last items in view; (-1, -1) when none is.</summary>
    public (int First, int Last) VisibleRange => (_first, _last);

    private bool Vertical => _scroll?.Horizontal != true;

    private float Pitch => Vertical ? CellSize.Y + Spacing.Y : CellSize.X + Spacing.X;

    protected override void OnCreate() => _scroll = GetComponent<ScrollRect>();

    /// <summary>Asks the source for the count again and binds every cell in view anew.</summary>
    public void ReloadData()
    {
        _count = Math.Max(0, DataSource?.GetItemCount() ?? 0);
        _rebindAll = true;
        SizeContent();
        _scroll?.Clamp();
        Refresh();
    }

    /// <summary>Scrolls so that the item's row is at the top (or left) of the view.</summary>
    public void ScrollTo(int index)
    {
        if (_scroll?.Content is not { } content) return;
        int line = Math.Clamp(index, 0, Math.Max(0, _count - 1)) / Math.Max(1, Columns);
        float offset = line * Pitch;
        content.AnchoredPosition = Vertical ? new Vector2(content.AnchoredPosition.X, offset) : new Vector2(-offset, content.AnchoredPosition.Y);
        _scroll.Clamp();
        Refresh();
    }

    protected override void LateTick() => Refresh();

    private void SizeContent()
    {
        if (_scroll?.Content is not { } content) return;
        int lines = (_count + Math.Max(1, Columns) - 1) / Math.Max(1, Columns);
        float length = lines == 0 ? 0f : lines * Pitch - (Vertical ? Spacing.Y : Spacing.X);
        if (Vertical)
        {
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = new Vector2(0f, length);
        }
        else
        {
            content.AnchorMin = new Vector2(0f, 0f);
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 0.5f);
            content.SizeDelta = new Vector2(length, 0f);
        }
    }

    /// <summary>Binds the cells to the items in view now; nothing changes while the view stands still.</summary>
    public void Refresh()
    {
        if (_scroll?.Content is not { } content) return;
        var viewport = _scroll.Viewport ?? GetComponent<UIRect>();
        if (viewport is null) return;
        var canvasSize = LayoutSizes.CanvasSizeOf(viewport);
        var (vMin, vMax) = viewport.LocalRect(canvasSize);
        float viewLength = Vertical ? vMax.Y - vMin.Y : vMax.X - vMin.X;
        float offset = Vertical ? content.AnchoredPosition.Y : -content.AnchoredPosition.X;
        int columns = Math.Max(1, Columns);
        float pitch = Pitch;

        int first = -1, last = -1;
        if (_count > 0 && pitch > 0f && viewLength > 0f)
        {
            int firstLine = Math.Max(0, (int)MathF.Floor(offset / pitch));
            int lastLine = (int)MathF.Floor((offset + viewLength) / pitch);
            first = firstLine * columns;
            last = Math.Min(_count - 1, (lastLine + 1) * columns - 1);
            if (first > last) first = last = -1;
        }
        if (first == _first && last == _last && !_rebindAll) return;
        _first = first;
        _last = last;
        bool rebindAll = _rebindAll;
        _rebindAll = false;

        // Cells whose item left the view are free to take one coming into it.
        for (int i = 0; i < _cells.Count; i++)
        {
            int bound = _boundIndex[i];
            if (bound >= 0 && (bound < first || bound > last || rebindAll)) _boundIndex[i] = -1;
        }
        if (first < 0)
        {
            for (int i = 0; i < _cells.Count; i++) if (_cells[i].GameObject.ActiveSelf) _cells[i].GameObject.SetActive(false);
            return;
        }
        for (int index = first; index <= last; index++)
        {
            if (IndexOfBound(index) >= 0) continue;
            int cell = FreeCell(content.Transform);
            if (cell < 0) break;
            _boundIndex[cell] = index;
            Place(_cells[cell], index, columns, pitch);
            if (!_cells[cell].GameObject.ActiveSelf) _cells[cell].GameObject.SetActive(true);
            DataSource?.SetCell(_cells[cell], index);
        }
        for (int i = 0; i < _cells.Count; i++)
            if (_boundIndex[i] < 0 && _cells[i].GameObject.ActiveSelf) _cells[i].GameObject.SetActive(false);
    }

    private int IndexOfBound(int index)
    {
        for (int i = 0; i < _boundIndex.Count; i++) if (_boundIndex[i] == index) return i;
        return -1;
    }

    private int FreeCell(Transform content)
    {
        for (int i = 0; i < _boundIndex.Count; i++) if (_boundIndex[i] < 0) return i;
        if (CellFactory is null) return -1;
        var cell = CellFactory(content);
        if (cell.GetComponent<UIRect>() is null) cell.GameObject.AddComponent(new UIRect());
        _cells.Add(cell);
        _boundIndex.Add(-1);
        return _cells.Count - 1;
    }

    private void Place(Component cell, int index, int columns, float pitch)
    {
        var rect = cell.GetComponent<UIRect>()!;
        int line = index / columns, across = index % columns;
        rect.SizeDelta = CellSize;
        if (Vertical)
        {
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
            rect.AnchoredPosition = new Vector2(across * (CellSize.X + Spacing.X), -line * pitch);
        }
        else
        {
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0f, 1f);
            rect.AnchoredPosition = new Vector2(line * pitch, -across * (CellSize.Y + Spacing.Y));
        }
    }
}
