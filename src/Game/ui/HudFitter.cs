using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>
/// Keeps the HUD's two crowded rows apart on every window shape: along the top, the currency bars between the
/// level bar and the settings button; along the bottom, the feature buttons to the right of the quest card. A row
/// that does not fit its room is shrunk to it and otherwise stays centred on the screen as far as its room allows.
/// It lays out again only when the window or the number of shown bars changes.
/// </summary>
public sealed class HudFitter : Component
{
    /// <summary>Canvas units kept between two neighbours and between a row and the window's edge.</summary>
    public const float Gap = 16f;
    public const float EdgeMargin = 24f;

    /// <summary>Canvas units the settings button takes from the right edge, its margin included.</summary>
    public float settingsReach = 108f;

    private Vector2 _laidOutFor = new(float.NaN);
    private int _laidOutBars = -1;
    private int _laidOutButtons = -1;

    protected override void LateTick()
    {
        var ui = UIManager.Instance;
        if (ui?.generalCanvas is not { } hud) return;
        var screen = World.Input.ScreenSize;
        int bars = CountActive(ui.defaultCurrencyBars.Count > 0 ? ui.defaultCurrencyBars[0].Transform.Parent : null);
        int buttons = CountActive(ui.bottomScreenButtonsHandler?.Transform);
        if (screen == _laidOutFor && bars == _laidOutBars && buttons == _laidOutButtons) return;
        _laidOutFor = screen;
        _laidOutBars = bars;
        _laidOutButtons = buttons;
        var size = hud.CanvasSize(screen);
        FitTop(ui, size);
        FitBottom(ui, size);
    }

    private static int CountActive(Transform? parent)
    {
        if (parent is null) return 0;
        // Indexed: the list's interface would box an enumerator each frame.
        var children = parent.Children;
        int n = 0;
        for (int i = 0; i < children.Count; i++) if (children[i].GameObject.ActiveSelf) n++;
        return n;
    }

    private void FitTop(UIManager ui, Vector2 canvas)
    {
        if (ui.defaultCurrencyBars.Count == 0 || ui.defaultCurrencyBars[0].Transform.Parent?.GameObject.GetComponent<UIRect>() is not { } strip) return;
        float left = ui.levelBar?.GetComponent<UIRect>() is { } level ? level.CanvasRect(canvas).Max.X + Gap : EdgeMargin;
        float right = canvas.X - settingsReach - Gap;
        // The bars are laid out in a row centred in the strip.
        float spacing = strip.GameObject.GetComponent<HorizontalLayoutGroup>()?.Spacing ?? 0f;
        float width = ActiveWidth(strip) + spacing * Math.Max(0, _laidOutBars - 1);
        Place(strip, width, 0f, left, right, canvas.X);
    }

    private void FitBottom(UIManager ui, Vector2 canvas)
    {
        if (ui.bottomScreenButtonsHandler?.GetComponent<UIRect>() is not { } row) return;
        float left = ui.questScreenButton?.GetComponent<UIRect>() is { } card ? card.LocalRect(canvas).Max.X + Gap : EdgeMargin;
        var (min, max) = ChildrenExtent(row);
        Place(row, max - min, (min + max) / 2f, left, canvas.X - EdgeMargin, canvas.X);
    }

    /// <summary>
    /// Scales <paramref name="rect"/> (pivoted at its middle, anchored at the canvas's middle) to fit its content of
    /// <paramref name="width"/>, whose middle lies <paramref name="centreOffset"/> from its pivot, into [left, right].
    /// </summary>
    private static void Place(UIRect rect, float width, float centreOffset, float left, float right, float canvasWidth)
    {
        float room = MathF.Max(1f, right - left);
        float s = width > room ? room / width : 1f;
        float half = width * s / 2f;
        float centre = Math.Clamp(canvasWidth / 2f, left + half, MathF.Max(left + half, right - half));
        rect.Transform.LocalScale = new Vector3(s, s, 1f);
        rect.AnchoredPosition = rect.AnchoredPosition with { X = centre - centreOffset * s - canvasWidth / 2f };
    }

    private static float ActiveWidth(UIRect parent)
    {
        float w = 0f;
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveSelf && children[i].GameObject.GetComponent<UIRect>() is { } r) w += r.SizeDelta.X;
        return w;
    }

    /// <summary>The span of the shown children's rectangles along x, from the parent's pivot, before any scale.</summary>
    private static (float Min, float Max) ChildrenExtent(UIRect parent)
    {
        float min = float.MaxValue, max = float.MinValue;
        var children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<UIRect>() is not { } r) continue;
            float x = r.AnchoredPosition.X - r.SizeDelta.X * r.Pivot.X + (r.AnchorMin.X - parent.Pivot.X) * parent.SizeDelta.X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x + r.SizeDelta.X);
        }
        return min > max ? (0f, 0f) : (min, max);
    }
}
