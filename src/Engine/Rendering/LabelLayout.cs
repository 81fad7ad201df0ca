using System.Numerics;

namespace Drovane.Engine;

/// <summary>
/// Keeps world labels readable on the screen: each plate stays inside the window and off the HUD's
/// panels along the top and bottom edges, moved straight down from a top panel or up from a bottom one.
/// Plates placed in one frame do not cover each other nor what the world's own panels (prices, counters)
/// show: a plate that would is moved up or down to the nearest height where it covers none of them.
/// Gathered once a frame into fixed buffers.
/// </summary>
public sealed class LabelLayout
{
    public const int MaxPanels = 64;
    /// <summary>Pixels kept between a plate and the window's edge or a panel.</summary>
    public const float Margin = 4f;
    /// <summary>How close to the top or bottom edge a panel must reach to count as a HUD bar, as a share of the height.</summary>
    public const float EdgeBand = 0.1f;
    /// <summary>Taller panels are popups or dimmers, not bars.</summary>
    public const float MaxPanelHeight = 0.3f;

    /// <summary>Room for the plates of one frame and for what the world's panels show.</summary>
    public const int MaxPlates = 256;

    private readonly (Vector2 Min, Vector2 Max)[] _panels = new (Vector2, Vector2)[MaxPanels];
    private int _count;
    private readonly (Vector2 Min, Vector2 Max)[] _taken = new (Vector2, Vector2)[MaxPlates];
    private int _takenCount;
    private Vector2 _screen;

    /// <summary>Rectangles plates keep off: the world panels' contents, then the plates placed so far this frame.</summary>
    public int TakenCount => _takenCount;
    public (Vector2 Min, Vector2 Max) Taken(int i) => _taken[i];

    public int PanelCount => _count;
    public (Vector2 Min, Vector2 Max) Panel(int i) => _panels[i];

    /// <summary>Finds the visible HUD bars of the screen-space canvases, in screen pixels (origin top left).</summary>
    public void Gather(World world, Vector2 screen, Camera? camera = null)
    {
        _count = 0;
        _takenCount = 0;
        _screen = screen;
        var canvases = world.Registries.Of<Canvas>().Items;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            if (!canvas.IsWorldSpace) Visit(canvas.GameObject, canvas, CanvasPlacement.OnScreen(canvas, screen));
            else if (camera is not null && CanvasPlacement.TryInWorld(canvas, camera, screen, out var placement)) VisitWorld(canvas.GameObject, placement);
        }
    }

    // What a world panel shows: its plates and its written texts, each as drawn on the screen.
    private void VisitWorld(GameObject go, CanvasPlacement placement)
    {
        if (!go.ActiveInHierarchy || _takenCount == MaxPlates) return;
        bool shown = go.GetComponent<UIImage>() is { IsActiveAndEnabled: true } image && image.Color.A > 0.05f
            || go.GetComponent<UIText>() is { IsActiveAndEnabled: true } text && text.Text.Length > 0;
        if (shown && go.GetComponent<UIRect>() is { } rect && rect.EffectiveAlpha > 0.05f)
        {
            var (min, max) = rect.CanvasRect(placement.CanvasSize);
            var a = placement.ToScreen(min);
            var b = placement.ToScreen(max);
            var lo = Vector2.Min(a, b);
            var hi = Vector2.Max(a, b);
            if (hi.X - lo.X > 1f && hi.Y - lo.Y > 1f) _taken[_takenCount++] = (lo, hi);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) VisitWorld(children[i].GameObject, placement);
    }

    private void Visit(GameObject go, Canvas canvas, CanvasPlacement placement)
    {
        if (!go.ActiveInHierarchy || _count == MaxPanels) return;
        if (go.GetComponent<UIImage>() is { } image && image.Color.A > 0.05f && go.GetComponent<UIRect>() is { } rect && rect.EffectiveAlpha > 0.05f)
        {
            var (min, max) = rect.CanvasRect(placement.CanvasSize);
            var a = placement.ToScreen(min);
            var b = placement.ToScreen(max);
            var lo = Vector2.Min(a, b);
            var hi = Vector2.Max(a, b);
            float h = _screen.Y;
            bool bar = hi.Y - lo.Y < h * MaxPanelHeight && (lo.Y < h * EdgeBand || hi.Y > h * (1f - EdgeBand));
            if (bar) _panels[_count++] = (lo, hi);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject, canvas, placement);
    }

    /// <summary>
    /// The top-left corner for a plate of <paramref name="size"/> wanted centred on <paramref name="center"/>;
    /// false for a label whose point lies further off the window than half its plate, which is not drawn.
    /// </summary>
    /// <remarks>A plate that is not <paramref name="movable"/> (a sign painted on its board) stays put, and others keep off it.</remarks>
    public bool TryPlace(Vector2 center, Vector2 size, out Vector2 corner, bool movable = true)
    {
        corner = default;
        var half = size * 0.5f;
        if (center.X < -half.X || center.Y < -half.Y || center.X > _screen.X + half.X || center.Y > _screen.Y + half.Y) return false;
        corner = Place(center, size);
        if (movable) corner = AvoidTaken(corner, size);
        if (_takenCount < MaxPlates) _taken[_takenCount++] = (corner, corner + size);
        return true;
    }

    private static bool Overlaps(Vector2 at, Vector2 size, (Vector2 Min, Vector2 Max) r) =>
        at.X < r.Max.X && at.X + size.X > r.Min.X && at.Y < r.Max.Y && at.Y + size.Y > r.Min.Y;

    private bool OnPanel(Vector2 at, Vector2 size)
    {
        for (int i = 0; i < _count; i++) if (Overlaps(at, size, _panels[i])) return true;
        return false;
    }

    // Moved up or down to the nearest height where it covers nothing taken, inside the window and off the HUD's
    // bars: just above or just below one of the rectangles in its column. Left where it is when there is none.
    private Vector2 AvoidTaken(Vector2 at, Vector2 size)
    {
        if (IsFree(at, size)) return at;
        float best = float.NaN;
        for (int i = 0; i < _takenCount; i++)
        {
            var (lo, hi) = _taken[i];
            if (at.X >= hi.X || at.X + size.X <= lo.X) continue;
            Consider(lo.Y - size.Y - Margin);
            Consider(hi.Y + Margin);
        }
        return float.IsNaN(best) ? at : at with { Y = best };

        void Consider(float y)
        {
            if (!float.IsNaN(best) && MathF.Abs(y - at.Y) >= MathF.Abs(best - at.Y)) return;
            var c = at with { Y = y };
            if (y < Margin || y + size.Y > _screen.Y - Margin || OnPanel(c, size) || !IsFree(c, size)) return;
            best = y;
        }
    }

    private bool IsFree(Vector2 at, Vector2 size)
    {
        for (int i = 0; i < _takenCount; i++) if (Overlaps(at, size, _taken[i])) return false;
        return true;
    }

    /// <summary>The top-left corner for a plate of <paramref name="size"/> wanted centred on <paramref name="center"/>.</summary>
    public Vector2 Place(Vector2 center, Vector2 size)
    {
        var at = Clamp(center - size * 0.5f, size);
        // A plate pushed off one bar may land on another: a few rounds settle it.
        for (int round = 0; round < 3; round++)
        {
            bool moved = false;
            for (int i = 0; i < _count; i++)
            {
                var (lo, hi) = _panels[i];
                if (at.X + size.X <= lo.X || at.X >= hi.X || at.Y + size.Y <= lo.Y || at.Y >= hi.Y) continue;
                bool fromTop = lo.Y + hi.Y < _screen.Y;
                at.Y = fromTop ? hi.Y + Margin : lo.Y - size.Y - Margin;
                moved = true;
            }
            at = Clamp(at, size);
            if (!moved) break;
        }
        return at;
    }

    private Vector2 Clamp(Vector2 at, Vector2 size) => new(
        Math.Clamp(at.X, Margin, MathF.Max(Margin, _screen.X - size.X - Margin)),
        Math.Clamp(at.Y, Margin, MathF.Max(Margin, _screen.Y - size.Y - Margin)));
}
