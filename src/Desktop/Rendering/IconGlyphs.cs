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

    private static (Vector2 Centre, float Radius) Disc(Rectangle area) =>
        (new Vector2(area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f), MathF.Min(area.Width, area.Height) * 0.5f);

    /// <summary>Dark on light tints, white on dark ones.</summary>
    private static Color Ink(Color tint)
    {
        float luma = 0.299f * tint.R + 0.587f * tint.G + 0.114f * tint.B;
        return luma > 150f ? new Color((byte)35, (byte)30, (byte)40, tint.A) : new Color((byte)255, (byte)255, (byte)255, tint.A);
    }
}
