using System.Numerics;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>Draws one icon filling <paramref name="area"/>, tinted.</summary>
internal delegate void GlyphPainter(Rectangle area, Color tint, TextPainter text);

/// <summary>
/// Procedural icons by name. A name without its own painter shows as a disc with the
/// name's first letter, so every icon is visible before it gets its drawing.
/// </summary>
internal static class IconGlyphs
{
    private static readonly Dictionary<string, GlyphPainter> ByName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["coin"] = Coin,
        [Drovane.Engine.Joystick.BackgroundIcon] = StickBase,
        [Drovane.Engine.Joystick.KnobIcon] = StickKnob,
    };

    public static void Draw(string name, Rectangle area, Color tint, TextPainter text)
    {
        if (ByName.TryGetValue(name, out var painter)) painter(area, tint, text);
        else Lettered(name, area, tint, text);
    }

    private static void Lettered(string name, Rectangle area, Color tint, TextPainter text)
    {
        var (centre, radius) = Disc(area);
        Raylib.DrawCircleV(centre, radius, tint);
        text.DrawCentred(char.ToUpperInvariant(name[0]), centre, radius * 1.1f, Ink(tint));
    }

    private static void Coin(Rectangle area, Color tint, TextPainter text)
    {
        var (centre, radius) = Disc(area);
        var rim = Ink(tint);
        Raylib.DrawCircleV(centre, radius, tint);
        Raylib.DrawRing(centre, radius * 0.72f, radius * 0.8f, 0f, 360f, 0, rim with { A = (byte)(tint.A / 2) });
        text.DrawCentred('$', centre, radius * 1.0f, rim);
    }

    /// <summary>The stick's well: a faint disc inside a rim.</summary>
    private static void StickBase(Rectangle area, Color tint, TextPainter text)
    {
        var (centre, radius) = Disc(area);
        Raylib.DrawCircleV(centre, radius, tint with { A = (byte)(tint.A / 3) });
        Raylib.DrawRing(centre, radius * 0.92f, radius, 0f, 360f, 48, tint);
    }

    private static void StickKnob(Rectangle area, Color tint, TextPainter text)
    {
        var (centre, radius) = Disc(area);
        Raylib.DrawCircleV(centre, radius, tint);
        Raylib.DrawRing(centre, radius * 0.5f, radius * 0.58f, 0f, 360f, 32, Ink(tint) with { A = (byte)(tint.A / 4) });
    }

    private static (Vector2 Centre, float Radius) Disc(Rectangle area) =>
        (new Vector2(area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f), MathF.Min(area.Width, area.Height) * 0.5f);

    /// <summary>Dark on light tints, white on dark ones.</summary>
    private static Color Ink(Color tint)
    {
        float luma = 0.299f * tint.R + 0.587f * tint.G + 0.114f * tint.B;
        return luma > 150f ? new Color((byte)35, (byte)30, (byte)40, tint.A) : new Color((byte)255, (byte)255, (byte)255, tint.A);
    }
}
