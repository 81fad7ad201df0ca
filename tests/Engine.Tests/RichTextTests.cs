/*
 * Tests rich text parsing, line layout and automatic font sizing. Parsing tests turn the resulting
 * layout into a compact string through Describe and compare that with the expected one. Sizing
 * tests replace real font metrics with simple fixed widths per character, so each expected number
 * can be worked out by hand.
 */
using System.Numerics;

namespace Drovane.Engine.Tests;

public class RichTextTests
{
    /// <summary>
    /// Position matters: &lt;sprite=1&gt; means Gem, and &lt;sprite=2&gt; is past the end and stays
    /// text. Names are not checked against this list, as the Money row shows.
    /// </summary>
    private static readonly string[] Sprites = ["Coin", "Gem"];

    /// <summary>
    /// Rounds instead of truncating, so a channel parsed from a byte comes back as that byte: 80
    /// becomes 128 / 255 and prints as 80 again.
    /// </summary>
    private static string Hex(Rgba c) =>
        "#" + string.Concat(new[] { c.R, c.G, c.B, c.A }.Select(v => ((int)MathF.Round(v * 255)).ToString("X2")));

    /// <summary>Lines split by " / ", runs by "|": 'text'@size, [icon]@size, then a colour and "b" when bold.</summary>
    private static string Describe(RichTextLayout layout)
    {
        var lines = layout.Lines.Select(line =>
        {
            if (line.RunCount == 0) return "-";
            return string.Join("|", Enumerable.Range(line.FirstRun, line.RunCount).Select(i =>
            {
                // Runs of all lines sit in one flat list, and a line only holds its first index
                // and its count. Text is cut from the layout's own Source, which the run offsets
                // refer to.
                var r = layout.Runs[i];
                var body = r.Kind == TextRunKind.Icon ? $"[{r.Icon}]" : $"'{layout.Source.Substring(r.Start, r.Length)}'";
                return $"{body}@{r.Size}{(r.Color is { } c ? Hex(c) : "")}{(r.Bold ? "b" : "")}";
            }));
        });
        return string.Join(" / ", lines);
    }

    private static string Parse(string text, bool rich = true)
    {
        var layout = new RichTextLayout();
        layout.Parse(text, 20f, rich, Sprites);
        return Describe(layout);
    }

    [Theory]
    [InlineData("plain", "'plain'@20")]
    [InlineData("a<color=#FF0000>b</color>c", "'a'@20|'b'@20#FF0000FF|'c'@20")]
    [InlineData("<color=#00FF0080>x</color>", "'x'@20#00FF0080")]
    [InlineData("<COLOR=Red>x</Color>", "'x'@20#FF0000FF")]
    [InlineData("<size=30>a<color=blue>b</color>c</size>d", "'a'@30|'b'@30#0000FFFF|'c'@30|'d'@20")]
    [InlineData("<color=red>a<color=#00FF00>b</color>c</color>", "'a'@20#FF0000FF|'b'@20#00FF00FF|'c'@20#FF0000FF")]
    [InlineData("<size=150%>x</size>y", "'x'@30|'y'@20")]
    [InlineData("<b>x</b>y", "'x'@20b|'y'@20")]
    [InlineData("<i>x</i>", "'<i>x</i>'@20")]
    [InlineData("</color>x</b>", "'</color>x</b>'@20")]
    [InlineData("<color=#GG0000>x", "'<color=#GG0000>x'@20")]
    [InlineData("<color=#FF00>x", "'<color=#FF00>x'@20")]
    [InlineData("<color=teal>x", "'<color=teal>x'@20")]
    [InlineData("<size=-3>x<size=big>", "'<size=-3>x<size=big>'@20")]
    [InlineData("a < b <b>c</b>", "'a < b '@20|'c'@20b")]
    [InlineData("<sprite name=Money> 5", "[Money]@20|' 5'@20")]
    [InlineData("<sprite name=\"Gem\">", "[Gem]@20")]
    [InlineData("<sprite=1>x", "[Gem]@20|'x'@20")]
    [InlineData("<sprite=2>", "'<sprite=2>'@20")]
    [InlineData("<sprite name=>", "'<sprite name=>'@20")]
    [InlineData("<size=40><color=#FFFF00><sprite=0></color></size>", "[Coin]@40#FFFF00FF")]
    [InlineData("a\nb", "'a'@20 / 'b'@20")]
    [InlineData("a\\nb", "'a'@20 / 'b'@20")]
    [InlineData("a\r\n\nb<size=30>", "'a'@20 / - / 'b'@20")]
    [InlineData("<color=red>a\nb</color>", "'a'@20#FF0000FF / 'b'@20#FF0000FF")]
    public void Markup_becomes_styled_runs_and_anything_else_stays_text(string text, string expected) =>
        Assert.Equal(expected, Parse(text));

    [Fact]
    public void Without_rich_text_only_line_breaks_count() =>
        Assert.Equal("'<b>x</b>'@20 / 'y'@20", Parse("<b>x</b>\ny", rich: false));

    /// <summary>
    /// Stands in for a font: half the size per character, so "ab" at 20 is 20 wide.
    /// </summary>
    private static float HalfEm(ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;

    [Theory]
    [InlineData(1f, 60f, 82f)]
    [InlineData(0.5f, 30f, 41f)]
    public void Lines_are_as_tall_as_their_largest_run_and_icons_as_wide_as_their_line_is_tall(float scale, float width, float height)
    {
        var layout = new RichTextLayout();
        layout.Parse("ab<size=40>cd</size>\n<sprite name=X>\n<size=10>", 20f);

        // At scale 1 the width is 20 for "ab" plus 40 for "cd", and the height is 40 + 8 + 20 + 4
        // + 10 = 82. Scale 0.5 halves both.
        var size = layout.Layout(scale, HalfEm);

        // 'ab' at 20 and 'cd' at 40 (line height 40), the icon's line at 20, an empty line at the size in
        // effect (10), with a gap of 0.2 of a line's height under each line but the last.
        Assert.Equal(new Vector2(width, height), size);
        Assert.Equal(new[] { 20f * scale, 40f * scale, 20f * scale }, Enumerable.Range(0, 3).Select(layout.RunWidth));
        Assert.Equal(new[] { 40f * scale, 20f * scale, 10f * scale }, layout.Lines.Select(l => l.Height));
        Assert.Equal(20f * scale, layout.FontSize);
    }

    // The engine's estimate until a host sets a font: 0.6 of the size per character.
    [Theory]
    [InlineData("abcdefghij", 120f, 50f, 20f)]
    [InlineData("abcdefghij", 125f, 50f, 20f)]
    [InlineData("abcdefghij", 1000f, 30f, 30f)]
    [InlineData("abcdefghij", 1000f, 1000f, 72f)]
    [InlineData("abcdefghij", 10f, 10f, 12f)] // nothing fits: the smallest size
    [InlineData("abcde\nabcde", 1000f, 44f, 20f)] // two lines and the gap: 2.2 sizes tall
    [InlineData("<size=200%>abcde</size>", 120f, 100f, 20f)] // size tags grow with the fitted size
    public void Auto_size_picks_the_largest_whole_size_that_fits(string text, float w, float h, float expected)
    {
        // Ten characters are 6 sizes wide, so width 120 gives 20, and 125 gives 20.8, which drops
        // to 20 because only whole sizes count. With room to spare, the height decides or the
        // maximum of 72 does.
        var label = new UIText { Text = text, AutoSize = true, MinFontSize = 12, MaxFontSize = 72 };

        Assert.Equal(expected, label.ResolvedFontSize(new Vector2(w, h)));
        var block = label.Layout(new Vector2(w, h)).Size;
        // At the minimum size the text may overflow the rect, so the fit is required only above
        // it. The 0.01 absorbs rounding.
        Assert.True(expected == 12f || (block.X <= w + 0.01f && block.Y <= h + 0.01f));
    }

    [Fact]
    public void Auto_size_fits_again_when_the_text_or_the_rect_changes()
    {
        var label = new UIText { Text = "abcde", AutoSize = true, MinFontSize = 8, MaxFontSize = 100 };
        Assert.Equal(40f, label.ResolvedFontSize(new Vector2(120, 500)));

        // A size fitted earlier must not outlive a change of text or rect: five characters are 3
        // sizes wide, giving 120 / 3 = 40, and ten give 120 / 6 = 20, then 240 / 6 = 40.
        label.Text = "abcdefghij";
        Assert.Equal(20f, label.ResolvedFontSize(new Vector2(120, 500)));
        Assert.Equal(40f, label.ResolvedFontSize(new Vector2(240, 500)));

        // With fitting off, the rect no longer matters and FontSize is used as set, even below
        // MinFontSize or above what would fit: ten characters at 10 are 60 wide and one line is 10
        // tall.
        label.AutoSize = false;
        label.FontSize = 10f;
        Assert.Equal(10f, label.ResolvedFontSize(new Vector2(240, 500)));
        Assert.Equal(60f, label.PreferredSize.X, 3);
        Assert.Equal(10f, label.PreferredSize.Y, 3);
    }
}
