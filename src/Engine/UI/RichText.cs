using System.Globalization;
using System.Numerics;

namespace Drovane.Engine;

public enum TextRunKind : byte
{
    Text,
    Icon,
}

/// <summary>
/// A stretch of one style: text (<see cref="Start"/> and <see cref="Length"/> index the source) or an
/// inline icon by name. <see cref="Size"/> is in canvas units at the parse's base size; a null colour
/// is the text's own.
/// </summary>
public readonly record struct TextRun(TextRunKind Kind, int Start, int Length, float Size, Rgba? Color, bool Bold, string? Icon);

/// <summary>A line's runs; width and height are those of the last <see cref="RichTextLayout.Layout"/>.</summary>
public readonly record struct TextLine(int FirstRun, int RunCount, float Width, float Height);

/// <summary>The width of one run of plain text at <paramref name="size"/>, in the same units as the size.</summary>
public delegate float TextMeasure(ReadOnlySpan<char> text, float size);

/// <summary>
/// Text with markup split into styled runs and lines, then measured. Tags: &lt;color=#RRGGBB&gt;,
/// &lt;color=#RRGGBBAA&gt; or &lt;color=red&gt; … &lt;/color&gt;; &lt;size=N&gt; or &lt;size=N%&gt; … &lt;/size&gt;;
/// &lt;b&gt; … &lt;/b&gt;; &lt;sprite name=X&gt; and &lt;sprite=N&gt; (an index into a list of icon names).
/// A line break is "\n", or a backslash and 'n' as typed in data. Anything that is not one of these
/// tags, closing tags with nothing open included, stays as text.
/// </summary>
public sealed class RichTextLayout
{
    /// <summary>Space between lines, as a fraction of the upper line's height.</summary>
    public const float LineGap = 0.2f;

    /// <summary>Measures plain text; the host puts its font's measure here. Until then, a fixed-pitch estimate.</summary>
    public static TextMeasure Measure { get; set; } = EstimateWidth;

    public static float EstimateWidth(ReadOnlySpan<char> text, float size) => text.Length * size * 0.6f;

    private static readonly Dictionary<string, Rgba> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Rgba.White,
        ["black"] = Rgba.Black,
        ["red"] = Rgba.FromHex("#FF0000"),
        ["green"] = Rgba.FromHex("#00FF00"),
        ["blue"] = Rgba.FromHex("#0000FF"),
        ["yellow"] = Rgba.FromHex("#FFFF00"),
        ["orange"] = Rgba.FromHex("#FFA500"),
        ["purple"] = Rgba.FromHex("#A020F0"),
        ["grey"] = Rgba.FromHex("#808080"),
        ["gray"] = Rgba.FromHex("#808080"),
    };

    private static readonly Dictionary<string, Rgba>.AlternateLookup<ReadOnlySpan<char>> ColorByName =
        NamedColors.GetAlternateLookup<ReadOnlySpan<char>>();

    private readonly List<TextRun> _runs = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<float> _widths = new();
    private readonly List<float> _lineSizes = new();
    private readonly List<Rgba> _colorStack = new();
    private readonly List<float> _sizeStack = new();
    private int _boldDepth;
    private int _pendingStart;
    private int _lineFirstRun;
    private float _baseSize;

    public string Source { get; private set; } = "";
    public IReadOnlyList<TextRun> Runs => _runs;
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>The size the runs were parsed at: the base of <see cref="TextRun.Size"/>.</summary>
    public float BaseSize => _baseSize;

    /// <summary>The base size times the last layout's scale.</summary>
    public float FontSize { get; private set; }

    /// <summary>The last layout's scale of every run size.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The widest line and the whole block's height, from the last layout.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>A run's width from the last layout (an icon is as wide as its line is tall).</summary>
    public float RunWidth(int run) => _widths[run];

    private Rgba? CurrentColor => _colorStack.Count > 0 ? _colorStack[^1] : null;
    private float CurrentSize => _sizeStack.Count > 0 ? _sizeStack[^1] : _baseSize;

    /// <summary>Splits <paramref name="text"/> into runs and lines; without <paramref name="rich"/> only line breaks count.</summary>
    public void Parse(string text, float baseSize, bool rich = true, IReadOnlyList<string>? sprites = null)
    {
        Source = text;
        _baseSize = baseSize;
        FontSize = baseSize;
        Scale = 1f;
        _runs.Clear();
        _lines.Clear();
        _widths.Clear();
        _lineSizes.Clear();
        _colorStack.Clear();
        _sizeStack.Clear();
        _boldDepth = 0;
        _pendingStart = -1;
        _lineFirstRun = 0;

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n' || (c == '\\' && i + 1 < text.Length && text[i + 1] == 'n'))
            {
                FlushText(i);
                EndLine();
                i += c == '\n' ? 1 : 2;
                continue;
            }
            if (c == '\r')
            {
                FlushText(i);
                i++;
                continue;
            }
            if (rich && c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text, i, close, sprites))
                {
                    i = close + 1;
                    continue;
                }
            }
            if (_pendingStart < 0) _pendingStart = i;
            i++;
        }
        FlushText(text.Length);
        EndLine();
    }

    private void FlushText(int end)
    {
        if (_pendingStart < 0) return;
        _runs.Add(new TextRun(TextRunKind.Text, _pendingStart, end - _pendingStart, CurrentSize, CurrentColor, _boldDepth > 0, null));
        _pendingStart = -1;
    }

    private void EndLine()
    {
        float height = 0f;
        for (int r = _lineFirstRun; r < _runs.Count; r++) height = MathF.Max(height, _runs[r].Size);
        if (height <= 0f) height = CurrentSize; // an empty line keeps the size in effect
        _lines.Add(new TextLine(_lineFirstRun, _runs.Count - _lineFirstRun, 0f, height));
        _lineSizes.Add(height);
        _lineFirstRun = _runs.Count;
    }

    /// <summary>Applies the tag between <paramref name="open"/> and <paramref name="close"/>; false leaves it as text.</summary>
    private bool TryTag(string text, int open, int close, IReadOnlyList<string>? sprites)
    {
        var tag = text.AsSpan(open + 1, close - open - 1);
        if (tag.IsEmpty || tag.Contains('<')) return false;

        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            FlushText(open);
            _boldDepth++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (_boldDepth == 0) return false;
            FlushText(open);
            _boldDepth--;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) return Pop(_colorStack, open);
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) return Pop(_sizeStack, open);

        if (TryValue(tag, "color=", out var value))
        {
            if (!TryColor(value, out var color)) return false;
            FlushText(open);
            _colorStack.Add(color);
            return true;
        }
        if (TryValue(tag, "size=", out value))
        {
            if (!TrySize(value, out float size)) return false;
            FlushText(open);
            _sizeStack.Add(size);
            return true;
        }
        if (TryValue(tag, "sprite=", out value))
        {
            if (sprites is null || !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int index)
                || index >= sprites.Count || string.IsNullOrEmpty(sprites[index])) return false;
            AddIcon(sprites[index], open, close);
            return true;
        }
        if (TryValue(tag, "sprite name=", out value))
        {
            if (value.IsEmpty) return false;
            AddIcon(value.ToString(), open, close);
            return true;
        }
        return false;
    }

    private bool Pop<T>(List<T> stack, int open)
    {
        if (stack.Count == 0) return false;
        FlushText(open);
        stack.RemoveAt(stack.Count - 1);
        return true;
    }

    private void AddIcon(string name, int open, int close)
    {
        FlushText(open);
        _runs.Add(new TextRun(TextRunKind.Icon, open, close + 1 - open, CurrentSize, CurrentColor, _boldDepth > 0, name));
    }

    /// <summary>The value after <paramref name="prefix"/>, without quotes around it.</summary>
    private static bool TryValue(ReadOnlySpan<char> tag, string prefix, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!tag.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return false;
        value = tag[prefix.Length..];
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        return true;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Rgba color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8)
                || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits)) return false;
            if (hex.Length == 6) bits = (bits << 8) | 0xFF;
            color = Rgba.FromBytes((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
            return true;
        }
        return ColorByName.TryGetValue(value, out color);
    }

    private bool TrySize(ReadOnlySpan<char> value, out float size)
    {
        bool percent = value.Length > 0 && value[^1] == '%';
        if (percent) value = value[..^1];
        if (!float.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out size) || size <= 0f) return false;
        if (percent) size = _baseSize * size / 100f;
        return true;
    }

    /// <summary>Measures every run at its size times <paramref name="scale"/>; returns the block's size.</summary>
    public Vector2 Layout(float scale, TextMeasure? measure = null)
    {
        measure ??= Measure;
        Scale = scale;
        FontSize = _baseSize * scale;
        _widths.Clear();
        float width = 0f, height = 0f;
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float lineHeight = _lineSizes[l] * scale;

            float lineWidth = 0f;
            for (int r = line.FirstRun; r < line.FirstRun + line.RunCount; r++)
            {
                var run = _runs[r];
                float w = run.Kind == TextRunKind.Icon
                    ? lineHeight
                    : measure(Source.AsSpan(run.Start, run.Length), run.Size * scale);
                _widths.Add(w);
                lineWidth += w;
            }
            _lines[l] = line with { Width = lineWidth, Height = lineHeight };
            width = MathF.Max(width, lineWidth);
            height += lineHeight;
            if (l < _lines.Count - 1) height += lineHeight * LineGap;
        }
        Size = new Vector2(width, height);
        return Size;
    }
}
