/*
 * Draws icons straight to the screen with raylib shape calls, keeping nothing between calls. A
 * painter wraps its area in a Frame, which turns frame units into pixels, then lays down filled
 * shapes through Tri, Poly, Stroke and Box or through raylib itself. Later shapes cover earlier
 * ones, so details in the Contrast colour must come after the body they sit on. The public
 * painters share the GlyphPainter signature, text parameter included, so that IconGlyphs can hold
 * them in its table by name.
 */
using System.Numerics;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// The HUD's and the settings popup's icons, drawn in the tint on a square frame: every point is given in
/// frame units, -1 to 1 from the centre, with y down as on the screen.
/// </summary>
internal static class HudGlyphs
{
    /// <summary>
    /// The largest centred square of the area: a 40 by 20 area at the origin gives centre (20, 10)
    /// and R 10, so P(1, 0) is (30, 10) and the sides stay empty.
    /// </summary>
    private readonly struct Frame(Rectangle area)
    {
        public readonly Vector2 Centre = new(area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f);
        public readonly float R = MathF.Min(area.Width, area.Height) * 0.5f;

        /// <summary>
        /// P places a point and adds the centre; L only scales, for widths and radii. Passing a
        /// position through L would lose the centre.
        /// </summary>
        public Vector2 P(float u, float v) => Centre + new Vector2(u, v) * R;
        public float L(float units) => units * R;
    }

    /// <summary>Dark on light tints, white on dark ones: details drawn over the icon's own body.</summary>
    private static Color Contrast(Color tint)
    {
        // Weighted brightness from 0 to 255: a white tint gives 255 and gets the dark colour, pure
        // red gives about 76 and gets white. The tint's alpha is kept so that details fade with
        // the icon.
        float luma = 0.299f * tint.R + 0.587f * tint.G + 0.114f * tint.B;
        return luma > 150f ? new Color((byte)35, (byte)30, (byte)40, tint.A) : new Color((byte)255, (byte)255, (byte)255, tint.A);
    }

    /// <summary>raylib fills only counter-clockwise triangles (as seen on screen); any order goes here.</summary>
    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y down, a positive cross product means clockwise on screen: (0,0), (1,0), (0,1)
        // gives 1, so b and c are swapped.
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// A fan from the first point, n points giving n - 2 triangles. The points must go round a
    /// convex outline in order; fewer than three draw nothing.
    /// </summary>
    private static void Poly(Color color, params ReadOnlySpan<Vector2> points)
    {
        for (int i = 1; i < points.Length - 1; i++) Tri(points[0], points[i], points[i + 1], color);
    }

    /// <summary>A thick line with round ends.</summary>
    private static void Stroke(Frame f, float u0, float v0, float u1, float v1, float width, Color color)
    {
        var a = f.P(u0, v0);
        var b = f.P(u1, v1);
        Raylib.DrawLineEx(a, b, f.L(width), color);
        // The end discs reach half a width past both points, which also fills the corner where two
        // strokes share an end.
        Raylib.DrawCircleV(a, f.L(width) * 0.5f, color);
        Raylib.DrawCircleV(b, f.L(width) * 0.5f, color);
    }

    /// <summary>
    /// Takes the top-left corner, then the bottom-right; swapped corners would give a negative
    /// size. Roundness runs from 0 (square corners) to 1.
    /// </summary>
    private static void Box(Frame f, float u0, float v0, float u1, float v1, float roundness, Color color) =>
        Raylib.DrawRectangleRounded(new Rectangle(f.P(u0, v0), f.L(u1 - u0), f.L(v1 - v0)), roundness, 6, color);

    public static void Settings(Rectangle area, Color tint, TextPainter text)
    {
        var f = new Frame(area);
        // Eight teeth turned about the centre, on a ring.
        for (int i = 0; i < 8; i++)
        {
            var tooth = new Rectangle(f.Centre.X, f.Centre.Y, f.L(0.36f), f.L(0.4f));
            // The origin is the pivot, laid on the frame's centre, so a tooth spans 0.55 to 0.95
            // from it and its inner end is buried in the ring, whose outer radius is 0.72.
            Raylib.DrawRectanglePro(tooth, new Vector2(tooth.Width / 2f, f.L(0.95f)), i * 45f, tint);
        }
        Raylib.DrawRing(f.Centre, f.L(0.3f), f.L(0.72f), 0f, 360f, 32, tint);
    }

    public static void Map(Rectangle area, Color tint, TextPainter text)
    {
        var f = new Frame(area);
        // The darker middle panel makes the sheet look folded; only the colour is scaled, the
        // alpha stays.
        var shade = tint with { R = (byte)(tint.R * 0.78f), G = (byte)(tint.G * 0.78f), B = (byte)(tint.B * 0.78f) };
        Poly(tint, f.P(-0.9f, -0.6f), f.P(-0.3f, -0.8f), f.P(-0.3f, 0.8f), f.P(-0.9f, 0.6f));
        Poly(shade, f.P(-0.3f, -0.8f), f.P(0.3f, -0.6f), f.P(0.3f, 0.8f), f.P(-0.3f, 0.6f));
        Poly(tint, f.P(0.3f, -0.6f), f.P(0.9f, -0.8f), f.P(0.9f, 0.6f), f.P(0.3f, 0.8f));
        Raylib.DrawCircleV(f.P(0.05f, -0.15f), f.L(0.26f), Contrast(tint));
        // The pin's point. Its base corners lie just inside the disc above, 0.22 to either side
        // where the disc is about 0.225 wide, so no step shows.
        Tri(f.P(-0.17f, -0.02f), f.P(0.27f, -0.02f), f.P(0.05f, 0.35f), Contrast(tint));
        Raylib.DrawCircleV(f.P(0.05f, -0.15f), f.L(0.1f), tint);
    }

    public static void Upgrade(Rectangle area, Color tint, TextPainter text)
    {
        var f = new Frame(area);
        Poly(tint, f.P(0f, -0.95f), f.P(0.75f, -0.1f), f.P(-0.75f, -0.1f));
        // The shaft starts at -0.2, above the head's base at -0.1, so the two overlap without a
        // seam.
        Box(f, -0.3f, -0.2f, 0.3f, 0.55f, 0.2f, tint);
        Box(f, -0.55f, 0.68f, 0.55f, 0.92f, 0.8f, tint);
    }

    /// <summary>The upgrade arrow upside down: a fall.</summary>
    public static void ArrowDown(Rectangle area, Color tint, TextPainter text)
    {
        var f = new Frame(area);
        // Upgrade's numbers with v negated; the boxes also swap their v values to keep the top
        // first. A change to one arrow needs the same change in the other.
        Poly(tint, f.P(0f, 0.95f), f.P(-0.75f, 0.1f), f.P(0.75f, 0.1f));
        Box(f, -0.3f, -0.55f, 0.3f, 0.2f, 0.2f, tint);
        Box(f, -0.55f, -0.92f, 0.55f, -0.68f, 0.8f, tint);
    }

    public static void Padlock(Rectangle area, Color tint, TextPainter text)
    {
        var f = new Frame(area);
        // raylib's angles run clockwise on screen from the right, so 180 to 360 is the upper half:
        // the shackle's bow.
        Raylib.DrawRing(f.P(0f, -0.22f), f.L(0.36f), f.L(0.54f), 180f, 360f, 24, tint);
        // The legs are as wide as the ring is thick (0.54 - 0.36 = 0.18) and run down to 0.06,
        // into the body that starts at 0.
        Raylib.DrawRectangleV(f.P(-0.54f, -0.24f), new Vector2(f.L(0.18f), f.L(0.3f)), tint);
        Raylib.DrawRectangleV(f.P(0.36f, -0.24f), new Vector2(f.L(0.18f), f.L(0.3f)), tint);
        Box(f, -0.75f, 0f, 0.75f, 0.95f, 0.3f, tint);
        var hole = Contrast(tint);
        Raylib.DrawCircleV(f.P(0f, 0.38f), f.L(0.15f), hole);
        Box(f, -0.06f, 0.4f, 0.06f, 0.72f, 0.5f, hole);
    }

    public static void Stocks(Rectangle area, Color tint, TextPainter text)
    {
        var f = new Frame(area);
        Box(f, -0.85f, 0.25f, -0.45f, 0.9f, 0.3f, tint);
        Box(f, -0.2f, -0.05f, 0.2f, 0.9f, 0.3f, tint);
        Box(f, 0.45f, -0.4f, 0.85f, 0.9f, 0.3f, tint);
        Stroke(f, -0.85f, -0.1f, -0.25f, -0.5f, 0.14f, tint);
        Stroke(f, -0.25f, -0.5f, 0.1f, -0.3f, 0.14f, tint);
        Stroke(f, 0.1f, -0.3f, 0.6f, -0.8f, 0.14f, tint);
        // The last stroke ends at (0.6, -0.8), just inside the head's back edge, so line and
        // arrowhead join.
        Poly(tint, f.P(0.9f, -0.95f), f.P(0.85f, -0.5f), f.P(0.45f, -0.9f));
    }

    public static void Phone(Rectangle area, Color tint, TextPainter text)
    {
        var f = new Frame(area);
        // A handset seen from the side: an arc between an earpiece and a mouthpiece.
        Raylib.DrawRing(f.P(0.25f, -0.25f), f.L(0.62f), f.L(0.9f), 90f, 180f, 24, tint);
        // The discs sit on the arc's two ends, which lie left of and below its centre (180 and 90
        // degrees).
        Raylib.DrawCircleV(f.P(-0.52f, -0.2f), f.L(0.26f), tint);
        Raylib.DrawCircleV(f.P(0.2f, 0.52f), f.L(0.26f), tint);
        // Two sound waves in the upper right quarter; the outer one stops 10 degrees short at both
        // ends.
        Raylib.DrawRing(f.P(0.3f, -0.3f), f.L(0.3f), f.L(0.42f), 270f, 360f, 12, tint);
        Raylib.DrawRing(f.P(0.3f, -0.3f), f.L(0.58f), f.L(0.7f), 280f, 350f, 12, tint);
    }

    public static void Merge(Rectangle area, Color tint, TextPainter text)
    {
        var f = new Frame(area);
        Stroke(f, -0.7f, 0.8f, -0.7f, 0.35f, 0.24f, tint);
        Stroke(f, 0.7f, 0.8f, 0.7f, 0.35f, 0.24f, tint);
        Stroke(f, -0.7f, 0.35f, 0f, -0.2f, 0.24f, tint);
        Stroke(f, 0.7f, 0.35f, 0f, -0.2f, 0.24f, tint);
        // Both branches meet at (0, -0.2), and the stem runs on to -0.5, past the head's base at
        // -0.45, so its round end is hidden.
        Stroke(f, 0f, -0.2f, 0f, -0.5f, 0.24f, tint);
        Poly(tint, f.P(0f, -0.98f), f.P(0.42f, -0.45f), f.P(-0.42f, -0.45f));
    }

    /// <summary>A chest: a lid over a body, with a clasp between them.</summary>
    public static void Inventory(Rectangle area, Color tint, TextPainter text)
    {
        var f = new Frame(area);
        Box(f, -0.85f, -0.7f, 0.85f, -0.12f, 0.4f, tint);
        Box(f, -0.85f, 0f, 0.85f, 0.8f, 0.2f, tint);
        // Drawn last, as it bridges the gap between lid and body, from -0.12 to 0.
        Box(f, -0.16f, -0.3f, 0.16f, 0.22f, 0.4f, Contrast(tint));
    }

    public static void Speed(Rectangle area, Color tint, TextPainter text)
    {
        var f = new Frame(area);
        // Each shift places one chevron, from shift - 0.2 to its point at shift + 0.3.
        foreach (float shift in (ReadOnlySpan<float>)[-0.45f, 0.25f])
        {
            Stroke(f, shift - 0.2f, -0.6f, shift + 0.3f, 0f, 0.26f, tint);
            Stroke(f, shift + 0.3f, 0f, shift - 0.2f, 0.6f, 0.26f, tint);
        }
    }

    public static void Close(Rectangle area, Color tint, TextPainter text)
    {
        var f = new Frame(area);
        Stroke(f, -0.55f, -0.55f, 0.55f, 0.55f, 0.26f, tint);
        Stroke(f, -0.55f, 0.55f, 0.55f, -0.55f, 0.26f, tint);
    }

    /// <summary>A pointing hand, the index finger up; its tip is at the top of the area.</summary>
    public static void Hand(Rectangle area, Color tint, TextPainter text)
    {
        var f = new Frame(area);
        var ink = Contrast(tint);
        Box(f, -0.42f, -0.22f, 0.58f, 0.9f, 0.55f, tint);
        // The round end adds 0.17 above -0.82, which brings the fingertip to -0.99, at the frame's
        // top and left of its centre.
        Stroke(f, -0.2f, -0.82f, -0.2f, 0f, 0.34f, tint);
        Stroke(f, -0.62f, 0.05f, -0.38f, 0.42f, 0.28f, tint);
        Stroke(f, 0.12f, -0.08f, 0.12f, 0.1f, 0.06f, ink);
        Stroke(f, 0.36f, -0.06f, 0.36f, 0.12f, 0.06f, ink);
    }

    public static void Music(Rectangle area, Color tint, TextPainter text)
    {
        var f = new Frame(area);
        // DrawEllipse takes a whole-pixel centre, so the note heads are cut to integers while the
        // stems keep their fractions.
        Raylib.DrawEllipse((int)f.P(-0.45f, 0.6f).X, (int)f.P(-0.45f, 0.6f).Y, f.L(0.3f), f.L(0.23f), tint);
        Raylib.DrawEllipse((int)f.P(0.5f, 0.45f).X, (int)f.P(0.5f, 0.45f).Y, f.L(0.3f), f.L(0.23f), tint);
        Box(f, -0.28f, -0.7f, -0.14f, 0.6f, 0f, tint);
        Box(f, 0.66f, -0.85f, 0.8f, 0.45f, 0f, tint);
        Poly(tint, f.P(-0.28f, -0.7f), f.P(0.8f, -0.95f), f.P(0.8f, -0.62f), f.P(-0.28f, -0.37f));
    }

    public static void Sound(Rectangle area, Color tint, TextPainter text)
    {
        var f = new Frame(area);
        Box(f, -0.9f, -0.3f, -0.45f, 0.3f, 0.2f, tint);
        Poly(tint, f.P(-0.55f, -0.3f), f.P(0.05f, -0.8f), f.P(0.05f, 0.8f), f.P(-0.55f, 0.3f));
        // Angles either side of 0 open the waves to the right, out of the cone's mouth.
        Raylib.DrawRing(f.P(0.05f, 0f), f.L(0.3f), f.L(0.44f), -50f, 50f, 12, tint);
        Raylib.DrawRing(f.P(0.05f, 0f), f.L(0.6f), f.L(0.74f), -55f, 55f, 16, tint);
    }

    public static void Haptic(Rectangle area, Color tint, TextPainter text)
    {
        var f = new Frame(area);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(f.P(-0.34f, -0.8f), f.L(0.68f), f.L(1.6f)), 0.25f, 6, f.L(0.14f), tint);
        Box(f, -0.1f, 0.52f, 0.1f, 0.62f, 0.5f, tint);
        // The sign mirrors the shake marks; the outer ones are shorter.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Stroke(f, side * 0.6f, -0.35f, side * 0.6f, 0.35f, 0.12f, tint);
            Stroke(f, side * 0.85f, -0.2f, side * 0.85f, 0.2f, 0.12f, tint);
        }
    }

    public static void Mail(Rectangle area, Color tint, TextPainter text)
    {
        var f = new Frame(area);
        Box(f, -0.9f, -0.6f, 0.9f, 0.6f, 0.2f, tint);
        var fold = Contrast(tint);
        Raylib.DrawLineEx(f.P(-0.8f, -0.48f), f.P(0f, 0.12f), f.L(0.12f), fold);
        Raylib.DrawLineEx(f.P(0.8f, -0.48f), f.P(0f, 0.12f), f.L(0.12f), fold);
    }
}
