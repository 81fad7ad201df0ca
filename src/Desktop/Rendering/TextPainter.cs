using System.Numerics;
using System.Text;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// Multi-line text in the default font, laid out line by line so each line can be aligned, and
/// the engine's styled runs with inline icons. Text goes to raylib through one reused UTF-8
/// buffer, so drawing allocates nothing.
/// </summary>
internal sealed unsafe class TextPainter
{
    /// <summary>Space between lines, as a fraction of the font size.</summary>
    private const float LineGap = RichTextLayout.LineGap;

    private readonly Font _font;
    private byte[] _utf8 = new byte[256];

    public TextPainter(Font font)
    {
        _font = font;
    }

    private static float Spacing(float size) => size / 10f;

    /// <summary>Width of the widest line and height of the whole block, in pixels.</summary>
    public Vector2 MeasureBlock(string text, float size)
    {
        float width = 0f;
        int lines = 0;
        for (int start = 0; start <= text.Length; lines++)
        {
            var line = NextLine(text, ref start);
            width = MathF.Max(width, MeasureLine(line, size));
        }
        return new Vector2(width, BlockHeight(lines, size));
    }

    /// <summary>Draws the block centred vertically in <paramref name="area"/>, each line aligned horizontally.</summary>
    public void DrawBlock(string text, float size, Rectangle area, TextAlign align, Color color)
    {
        if (text.Length == 0 || size <= 0f || color.A == 0) return;
        int lines = CountLines(text);
        float y = area.Y + (area.Height - BlockHeight(lines, size)) * 0.5f;
        for (int start = 0; start <= text.Length;)
        {
            var line = NextLine(text, ref start);
            if (!line.IsEmpty)
            {
                float width = MeasureLine(line, size);
                float x = align switch
                {
                    TextAlign.Left => area.X,
                    TextAlign.Right => area.X + area.Width - width,
                    _ => area.X + (area.Width - width) * 0.5f,
                };
                DrawLine(line, new Vector2(x, y), size, color);
            }
            y += size * (1f + LineGap);
        }
    }

    /// <summary>
    /// A run's width at <paramref name="size"/>, in the units of the size; the engine lays rich text
    /// out with it. The trailing letter gap keeps runs drawn side by side apart as one line would be.
    /// </summary>
    public float MeasureRun(ReadOnlySpan<char> run, float size) => run.IsEmpty ? 0f : MeasureLine(run, size) + Spacing(size);

    /// <summary>
    /// Draws laid-out runs centred vertically in <paramref name="area"/>, each line aligned; runs sit on
    /// their line's bottom, icons fill the line's height. Bold is drawn twice, a pixel apart.
    /// </summary>
    public void DrawRuns(RichTextLayout layout, Rectangle area, float pixelsPerUnit, TextAlign align, Rgba textColor, float alpha)
    {
        var baseColor = Paint.ToColor(textColor, alpha);
        if (baseColor.A == 0) return;
        float k = pixelsPerUnit;
        float y = area.Y + (area.Height - layout.Size.Y * k) * 0.5f;
        var lines = layout.Lines;
        var runs = layout.Runs;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float height = line.Height * k;
            float width = line.Width * k;
            float x = align switch
            {
                TextAlign.Left => area.X,
                TextAlign.Right => area.X + area.Width - width,
                _ => area.X + (area.Width - width) * 0.5f,
            };
            for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = runs[r];
                var color = run.Color is { } tag ? Paint.ToColor(tag, alpha * textColor.A) : baseColor;
                if (run.Kind == TextRunKind.Icon) IconGlyphs.Draw(run.Icon!, new Rectangle(x, y, height, height), color, this);
                else
                {
                    float size = run.Size * layout.Scale * k;
                    var span = layout.Source.AsSpan(run.Start, run.Length);
                    var at = new Vector2(x, y + height - size);
                    DrawLine(span, at, size, color);
                    if (run.Bold) DrawLine(span, at + new Vector2(MathF.Max(1f, size / 20f), 0f), size, color);
                }
                x += layout.RunWidth(r) * k;
            }
            y += height * (1f + LineGap);
        }
    }

    /// <summary>One character centred on <paramref name="centre"/>.</summary>
    public void DrawCentred(char c, Vector2 centre, float size, Color color)
    {
        var line = new ReadOnlySpan<char>(in c);
        float width = MeasureLine(line, size);
        DrawLine(line, centre - new Vector2(width, size) * 0.5f, size, color);
    }

    private static float BlockHeight(int lines, float size) => lines * size + (lines - 1) * size * LineGap;

    private static int CountLines(string text)
    {
        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        return lines;
    }

    /// <summary>The line starting at <paramref name="start"/>; moves it past the line break (past the end after the last line).</summary>
    private static ReadOnlySpan<char> NextLine(string text, ref int start)
    {
        int end = text.IndexOf('\n', start);
        if (end < 0) end = text.Length;
        var line = text.AsSpan(start, end - start);
        start = end + 1;
        return line.Length > 0 && line[^1] == '\r' ? line[..^1] : line;
    }

    private float MeasureLine(ReadOnlySpan<char> line, float size)
    {
        if (line.IsEmpty) return 0f;
        fixed (byte* p = Encode(line)) return Raylib.MeasureTextEx(_font, (sbyte*)p, size, Spacing(size)).X;
    }

    private void DrawLine(ReadOnlySpan<char> line, Vector2 position, float size, Color color)
    {
        // Whole pixels keep the pixel font crisp.
        var at = new Vector2(MathF.Round(position.X), MathF.Round(position.Y));
        fixed (byte* p = Encode(line)) Raylib.DrawTextEx(_font, (sbyte*)p, at, size, Spacing(size), color);
    }

    /// <summary>The line as null-terminated UTF-8 in the shared buffer.</summary>
    private byte[] Encode(ReadOnlySpan<char> line)
    {
        int max = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(line, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }
}
