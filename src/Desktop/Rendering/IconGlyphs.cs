/*
 * Maps icon names to painters and draws the chosen one at once with raylib shapes. Draw is the way
 * in: it looks the name up, ignoring case, and falls back to a lettered disc. Some painters live
 * in HudGlyphs, the rest are here and come in two kinds: discs and stars take their colour from
 * the tint, while the currency icons pass fixed colours through Own, which uses only the tint's
 * alpha. The currency painters first cut the area to a square, then place points by fractions of
 * it with At. Shapes are painted back to front, so the order of calls inside a painter matters.
 */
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
    /// <summary>
    /// Holds only delegates, so the colour fields initialised further down are not read until
    /// something is drawn. Keys differing only in case are the same entry, and with this
    /// initialiser a repeated key replaces the earlier painter without an error.
    /// </summary>
    private static readonly Dictionary<string, GlyphPainter> ByName = new(StringComparer.OrdinalIgnoreCase)
    {
        ["settings"] = HudGlyphs.Settings,
        ["map"] = HudGlyphs.Map,
        ["upgrade"] = HudGlyphs.Upgrade,
        ["arrow_down"] = HudGlyphs.ArrowDown,
        ["padlock"] = HudGlyphs.Padlock,
        ["stocks"] = HudGlyphs.Stocks,
        ["phone"] = HudGlyphs.Phone,
        ["merge"] = HudGlyphs.Merge,
        ["inventory"] = HudGlyphs.Inventory,
        ["speed"] = HudGlyphs.Speed,
        ["close"] = HudGlyphs.Close,
        ["hand"] = HudGlyphs.Hand,
        ["music"] = HudGlyphs.Music,
        ["sound"] = HudGlyphs.Sound,
        ["haptic"] = HudGlyphs.Haptic,
        ["mail"] = HudGlyphs.Mail,
        ["coin"] = Coin,
        ["star"] = Star,
        [Drovane.Engine.Joystick.BackgroundIcon] = StickBase,
        [Drovane.Engine.Joystick.KnobIcon] = StickKnob,
        ["Money"] = Money,
        ["GoldBar"] = GoldBar,
        ["Ticket"] = Ticket,
        ["GoldOre"] = GoldOre,
        ["Diamond"] = Diamond,
        ["Rewarded"] = Rewarded,
        ["MafiaDirtyMoney"] = MafiaDirtyMoney,
        ["MafiaCleanMoney"] = MafiaCleanMoney,
        ["DigiMoney"] = DigiMoney,
    };

    public static void Draw(string name, Rectangle area, Color tint, TextPainter text)
    {
        if (ByName.TryGetValue(name, out var painter)) painter(area, tint, text);
        else Lettered(name, area, tint, text);
    }

    /// <summary>
    /// The name must have at least one character, as its first becomes the label.
    /// </summary>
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
        // Zero segments lets raylib choose a count that suits the radius. The ring is at half the
        // tint's alpha, so it reads as a soft groove beside the full-strength sign.
        Raylib.DrawRing(centre, radius * 0.72f, radius * 0.8f, 0f, 360f, 0, rim with { A = (byte)(tint.A / 2) });
        text.DrawCentred('$', centre, radius * 1.0f, rim);
    }

    /// <summary>A five-pointed star, point up, in the tint.</summary>
    private static void Star(Rectangle area, Color tint, TextPainter text)
    {
        var (centre, radius) = Disc(area);
        Span<Vector2> rim = stackalloc Vector2[10];
        // Ten rim points 36 degrees apart, starting straight up at -90: even ones are tips at the
        // full radius, odd ones the notches at 0.45 of it. Point 0 is (0, -radius) from the
        // centre.
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            rim[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // Ten triangles fan out from the centre, since the outline is not convex; the remainder
        // joins point 9 back to point 0.
        for (int i = 0; i < 10; i++) Triangle(centre, rim[i], rim[(i + 1) % 10], tint);
    }

    /// <summary>The stick's well: a faint disc inside a rim.</summary>
    private static void StickBase(Rectangle area, Color tint, TextPainter text)
    {
        var (centre, radius) = Disc(area);
        // A third of the tint's alpha, 255 giving 85, so that the scene shows through the well
        // while the rim stays at full tint.
        Raylib.DrawCircleV(centre, radius, tint with { A = (byte)(tint.A / 3) });
        Raylib.DrawRing(centre, radius * 0.92f, radius, 0f, 360f, 48, tint);
    }

    private static void StickKnob(Rectangle area, Color tint, TextPainter text)
    {
        var (centre, radius) = Disc(area);
        Raylib.DrawCircleV(centre, radius, tint);
        Raylib.DrawRing(centre, radius * 0.5f, radius * 0.58f, 0f, 360f, 32, Ink(tint) with { A = (byte)(tint.A / 4) });
    }

    // Currency icons keep their own colours wherever they are drawn (inline in red price texts too);
    // the tint only fades them.
    private static readonly Color MoneyGreen = new(76, 175, 80, 255);
    private static readonly Color Gold = new(242, 193, 78, 255);
    private static readonly Color TicketRed = new(232, 80, 91, 255);
    private static readonly Color OreGold = new(214, 150, 40, 255);
    private static readonly Color DiamondCyan = new(91, 209, 240, 255);
    private static readonly Color RewardedPurple = new(155, 89, 208, 255);
    private static readonly Color DirtyOlive = new(125, 118, 58, 255);
    private static readonly Color CleanTeal = new(38, 198, 176, 255);
    private static readonly Color DigiBlue = new(61, 123, 245, 255);
    private static readonly Color Paper = new(255, 246, 229, 255);

    /// <summary>
    /// Multiplies the two alphas and ignores the tint's red, green and blue: a colour at 170 under
    /// a tint at 128 ends at 85. The product is worked out as an int, so it cannot overflow a byte
    /// before the division.
    /// </summary>
    private static Color Own(Color colour, Color tint) => colour with { A = (byte)(colour.A * tint.A / 255) };

    /// <summary>
    /// Below 1 darkens, above 1 lightens, and alpha is kept. The clamp matters when lightening:
    /// Gold's red, 242 * 1.25 = 302.5, stops at 255 instead of leaving the byte's range.
    /// </summary>
    private static Color Shade(Color c, float k) =>
        new((byte)Math.Clamp(c.R * k, 0f, 255f), (byte)Math.Clamp(c.G * k, 0f, 255f), (byte)Math.Clamp(c.B * k, 0f, 255f), c.A);

    /// <summary>
    /// Fractions run from 0 to 1 from the top-left corner, unlike the -1 to 1 from the centre used
    /// in HudGlyphs, so coordinates cannot be copied between the two.
    /// </summary>
    private static Vector2 At(Rectangle a, float u, float v) => new(a.X + a.Width * u, a.Y + a.Height * v);

    private static float Side(Rectangle a) => MathF.Min(a.Width, a.Height);

    /// <summary>The largest centred square in the area: icons keep their shape in any rectangle.</summary>
    private static Rectangle Square(Rectangle a)
    {
        // A 40 by 20 area at the origin becomes a 20 by 20 square at (10, 0).
        float s = Side(a);
        return new Rectangle(a.X + (a.Width - s) * 0.5f, a.Y + (a.Height - s) * 0.5f, s, s);
    }

    /// <summary>raylib fills only counter-clockwise triangles (as seen on screen); any order goes here.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // y grows downward, so a positive cross product is a clockwise triangle, and swapping two
        // corners turns it round.
        if (cross > 0f) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// Split along the a to c diagonal, so the corners must follow the outline in order, in either
    /// direction, and the shape must be convex.
    /// </summary>
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>A bank note: a landscape card with an inner frame and a medallion.</summary>
    private static void Note(Rectangle area, Color body, Color tint, TextPainter text, char mark)
    {
        var a = Square(area);
        var card = new Rectangle(a.X + a.Width * 0.04f, a.Y + a.Height * 0.22f, a.Width * 0.92f, a.Height * 0.56f);
        var colour = Own(body, tint);
        var dark = Own(Shade(body, 0.6f), tint);
        Raylib.DrawRectangleRounded(card, 0.2f, 6, dark);
        // The inset is a fixed 1.5 pixels, not a share of the size, so the dark card beneath shows
        // as an edge of the same width on large and small icons.
        var face = new Rectangle(card.X + 1.5f, card.Y + 1.5f, card.Width - 3f, card.Height - 3f);
        Raylib.DrawRectangleRounded(face, 0.2f, 6, colour);
        var frame = new Rectangle(card.X + card.Width * 0.08f, card.Y + card.Height * 0.14f, card.Width * 0.84f, card.Height * 0.72f);
        // At least one pixel thick, or the frame would fade out on small inline icons.
        Raylib.DrawRectangleRoundedLinesEx(frame, 0.2f, 6, MathF.Max(1f, Side(a) * 0.03f), Own(Shade(body, 1.35f), tint));
        var centre = At(a, 0.5f, 0.5f);
        Raylib.DrawCircleV(centre, card.Height * 0.32f, Own(Shade(body, 1.3f), tint));
        text.DrawCentred(mark, centre, card.Height * 0.5f, dark);
    }

    private static void Money(Rectangle area, Color tint, TextPainter text) => Note(area, MoneyGreen, tint, text, '$');

    /// <summary>Grey-olive, stained: money still to be laundered.</summary>
    private static void MafiaDirtyMoney(Rectangle area, Color tint, TextPainter text)
    {
        Note(area, DirtyOlive, tint, text, '$');
        var a = Square(area);
        // The stain's own alpha of 170 lets the note show through; Own multiplies it with the
        // tint's, so the stains fade along with the note.
        var stain = Own(new Color(60, 48, 30, 170), tint);
        Raylib.DrawCircleV(At(a, 0.22f, 0.36f), Side(a) * 0.08f, stain);
        Raylib.DrawCircleV(At(a, 0.76f, 0.64f), Side(a) * 0.1f, stain);
        Raylib.DrawCircleV(At(a, 0.84f, 0.34f), Side(a) * 0.05f, stain);
    }

    /// <summary>Bright teal with a sparkle: laundered money.</summary>
    private static void MafiaCleanMoney(Rectangle area, Color tint, TextPainter text)
    {
        Note(area, CleanTeal, tint, text, '$');
        var a = Square(area);
        var c = At(a, 0.84f, 0.24f);
        // r is the reach of the sparkle's rays and w half their thickness in the middle.
        float r = Side(a) * 0.16f, w = r * 0.28f;
        var white = Own(Color.White, tint);
        // Two thin diamonds, one upright and one lying down, cross at c to make a four-pointed
        // star.
        Quad(c + new Vector2(0, -r), c + new Vector2(w, 0), c + new Vector2(0, r), c + new Vector2(-w, 0), white);
        Quad(c + new Vector2(-r, 0), c + new Vector2(0, -w), c + new Vector2(r, 0), c + new Vector2(0, w), white);
    }

    /// <summary>An ingot seen from the front: a trapezoid with a lit top edge.</summary>
    private static void GoldBar(Rectangle area, Color tint, TextPainter text)
    {
        var a = Square(area);
        var dark = Own(Shade(Gold, 0.62f), tint);
        Quad(At(a, 0.02f, 0.8f), At(a, 0.98f, 0.8f), At(a, 0.8f, 0.26f), At(a, 0.2f, 0.26f), dark);
        // Slightly smaller than the dark trapezoid under it, which is left showing as a rim.
        Quad(At(a, 0.08f, 0.76f), At(a, 0.92f, 0.76f), At(a, 0.76f, 0.3f), At(a, 0.24f, 0.3f), Own(Gold, tint));
        // The lit band shares the face's top edge at 0.3 and narrows to 0.4, like a bevel.
        Quad(At(a, 0.24f, 0.3f), At(a, 0.76f, 0.3f), At(a, 0.72f, 0.4f), At(a, 0.28f, 0.4f), Own(Shade(Gold, 1.25f), tint));
        Raylib.DrawLineEx(At(a, 0.3f, 0.62f), At(a, 0.7f, 0.62f), MathF.Max(1f, Side(a) * 0.04f), dark);
    }

    /// <summary>A raw nugget: a lumpy cluster of gold with a dark rim.</summary>
    private static void GoldOre(Rectangle area, Color tint, TextPainter text)
    {
        var a = Square(area);
        float s = Side(a);
        ReadOnlySpan<(float U, float V, float R)> lumps = [(0.5f, 0.6f, 0.3f), (0.3f, 0.52f, 0.19f), (0.7f, 0.46f, 0.2f), (0.46f, 0.34f, 0.19f)];
        var rim = Own(Shade(OreGold, 0.55f), tint);
        // The rims go down in a pass of their own before the gold. In a single pass a later lump's
        // rim would cut across the lumps already drawn; this way only the outline of the whole
        // cluster stays dark.
        foreach (var (u, v, r) in lumps) Raylib.DrawCircleV(At(a, u, v), s * r + 1.5f, rim);
        foreach (var (u, v, r) in lumps) Raylib.DrawCircleV(At(a, u, v), s * r, Own(OreGold, tint));
        var glint = Own(Shade(OreGold, 1.45f), tint);
        Raylib.DrawCircleV(At(a, 0.4f, 0.32f), s * 0.06f, glint);
        Raylib.DrawCircleV(At(a, 0.66f, 0.44f), s * 0.045f, glint);
    }

    /// <summary>A paper ticket with side notches and a dashed tear line.</summary>
    private static void Ticket(Rectangle area, Color tint, TextPainter text)
    {
        var a = Square(area);
        float s = Side(a);
        var card = new Rectangle(a.X + s * 0.06f, a.Y + s * 0.26f, s * 0.88f, s * 0.48f);
        Raylib.DrawRectangleRounded(card, 0.15f, 6, Own(TicketRed, tint));
        // Notches as dark half-discs inside the card: the background under an icon is unknown.
        var notch = Own(Shade(TicketRed, 0.55f), tint);
        // The sectors are centred on the card's side edges, at 0.06 and 0.94 of the square. -90 to
        // 90 is the right half of a disc and 90 to 270 the left half, so both notches bite inward.
        Raylib.DrawCircleSector(At(a, 0.06f, 0.5f), s * 0.08f, -90f, 90f, 12, notch);
        Raylib.DrawCircleSector(At(a, 0.94f, 0.5f), s * 0.08f, 90f, 270f, 12, notch);
        var paper = Own(Paper, tint);
        float thick = MathF.Max(1f, s * 0.035f);
        for (int i = 0; i < 4; i++)
        {
            // Dashes start at 0.3, 0.415, 0.53 and 0.645, each 0.06 long. The last ends at 0.705,
            // inside the card, which spans 0.26 to 0.74.
            float v = 0.3f + i * 0.115f;
            Raylib.DrawLineEx(At(a, 0.34f, v), At(a, 0.34f, v + 0.06f), thick, paper);
        }
        Star(At(a, 0.64f, 0.5f), s * 0.13f, paper);
    }

    /// <summary>A five-pointed star, point up.</summary>
    private static void Star(Vector2 centre, float radius, Color color)
    {
        for (int i = 0; i < 5; i++)
        {
            // Tips are 72 degrees apart (0.4 of pi), the first straight up. The notches lie 36
            // degrees to either side at 0.4 of the radius, so one tip's right notch is the next
            // tip's left.
            float tip = MathF.PI * (-0.5f + 0.4f * i);
            var outer = centre + radius * new Vector2(MathF.Cos(tip), MathF.Sin(tip));
            var left = centre + radius * 0.4f * new Vector2(MathF.Cos(tip - 0.2f * MathF.PI), MathF.Sin(tip - 0.2f * MathF.PI));
            var right = centre + radius * 0.4f * new Vector2(MathF.Cos(tip + 0.2f * MathF.PI), MathF.Sin(tip + 0.2f * MathF.PI));
            Triangle(outer, left, right, color);
            // The triangle above fills the point and this one the wedge behind it; the five wedges
            // together close the middle of the star.
            Triangle(centre, left, right, color);
        }
    }

    /// <summary>A cut gem: a crown over a pointed pavilion, with facet lines.</summary>
    private static void Diamond(Rectangle area, Color tint, TextPainter text)
    {
        var a = Square(area);
        var body = Own(DiamondCyan, tint);
        var light = Own(Shade(DiamondCyan, 1.4f), tint);
        var dark = Own(Shade(DiamondCyan, 0.6f), tint);
        // The crown's lower edge, 0.1 to 0.9 at height 0.38, is also the top of the pavilion
        // triangle, so the two parts meet without a gap.
        Quad(At(a, 0.1f, 0.38f), At(a, 0.9f, 0.38f), At(a, 0.7f, 0.16f), At(a, 0.3f, 0.16f), light);
        Triangle(At(a, 0.1f, 0.38f), At(a, 0.9f, 0.38f), At(a, 0.5f, 0.9f), body);
        float thick = MathF.Max(1f, Side(a) * 0.025f);
        // The facet lines come after both fills. They follow the girdle, then run from it to the
        // bottom point and up to the crown's top corners, meeting the girdle at 0.36 and 0.64.
        Raylib.DrawLineEx(At(a, 0.1f, 0.38f), At(a, 0.9f, 0.38f), thick, dark);
        Raylib.DrawLineEx(At(a, 0.36f, 0.38f), At(a, 0.5f, 0.9f), thick, dark);
        Raylib.DrawLineEx(At(a, 0.64f, 0.38f), At(a, 0.5f, 0.9f), thick, dark);
        Raylib.DrawLineEx(At(a, 0.3f, 0.16f), At(a, 0.36f, 0.38f), thick, dark);
        Raylib.DrawLineEx(At(a, 0.7f, 0.16f), At(a, 0.64f, 0.38f), thick, dark);
    }

    /// <summary>A screen with a play mark: what watching a rewarded ad pays in.</summary>
    private static void Rewarded(Rectangle area, Color tint, TextPainter text)
    {
        var a = Square(area);
        float s = Side(a);
        Raylib.DrawRectangleRounded(new Rectangle(a.X + s * 0.08f, a.Y + s * 0.18f, s * 0.84f, s * 0.64f), 0.3f, 8, Own(RewardedPurple, tint));
        // The corners average about 0.49 across, so the mark looks centred although its box, 0.4
        // to 0.68, lies to the right.
        Triangle(At(a, 0.4f, 0.34f), At(a, 0.4f, 0.66f), At(a, 0.68f, 0.5f), Own(Color.White, tint));
    }

    /// <summary>A hexagonal chip with a plus: the number-merge game's money.</summary>
    private static void DigiMoney(Rectangle area, Color tint, TextPainter text)
    {
        var a = Square(area);
        float s = Side(a);
        var centre = At(a, 0.5f, 0.5f);
        Raylib.DrawPoly(centre, 6, s * 0.47f, 0f, Own(Shade(DigiBlue, 0.6f), tint));
        // Same centre and rotation as the darker hexagon beneath, which shows as a rim 0.05 of the
        // side wide, measured at the corners.
        Raylib.DrawPoly(centre, 6, s * 0.42f, 0f, Own(DigiBlue, tint));
        Raylib.DrawPolyLinesEx(centre, 6, s * 0.31f, 0f, MathF.Max(1f, s * 0.035f), Own(Shade(DigiBlue, 1.5f), tint));
        // The arm is measured from the centre, so the plus spans twice that, 0.32 of the side. The
        // minimum thickness keeps it legible at small sizes.
        float arm = s * 0.16f, thick = MathF.Max(1.5f, s * 0.07f);
        var white = Own(Color.White, tint);
        Raylib.DrawLineEx(centre - new Vector2(arm, 0f), centre + new Vector2(arm, 0f), thick, white);
        Raylib.DrawLineEx(centre - new Vector2(0f, arm), centre + new Vector2(0f, arm), thick, white);
    }

    /// <summary>
    /// The largest circle centred in the area: 40 by 20 at the origin gives centre (20, 10) and
    /// radius 10.
    /// </summary>
    private static (Vector2 Centre, float Radius) Disc(Rectangle area) =>
        (new Vector2(area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f), MathF.Min(area.Width, area.Height) * 0.5f);

    /// <summary>Dark on light tints, white on dark ones.</summary>
    private static Color Ink(Color tint)
    {
        // The same weights, threshold and colours as Contrast in HudGlyphs; change both together,
        // or icons under one tint would get different inks.
        float luma = 0.299f * tint.R + 0.587f * tint.G + 0.114f * tint.B;
        return luma > 150f ? new Color((byte)35, (byte)30, (byte)40, tint.A) : new Color((byte)255, (byte)255, (byte)255, tint.A);
    }
}
