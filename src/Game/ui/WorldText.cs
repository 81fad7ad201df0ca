using System.Numerics;
using Drovane.Engine;

namespace Drovane.Game.UI;

/// <summary>One character of a world font and the template of its glyph.</summary>
public sealed class WorldCharData
{
    public char textChar;

    /// <summary>Makes the glyph: an object with a world-space canvas, as wide as the canvas.</summary>
    public Func<GameObject>? textModel;
}

/// <summary>The glyph templates of a world text, by character.</summary>
public sealed class WorldTextFont : Settings
{
    public List<WorldCharData> worldCharData = new();

    private readonly Dictionary<char, Func<GameObject>> _woldCharMap = new();
    private Func<GameObject>? _firstTemplate;

    /// <summary>The template of <paramref name="c"/>, else the font's first one; null for an empty font.</summary>
    public Func<GameObject>? GetWorldObjectOfAnChar(char c)
    {
        if (_woldCharMap.Count == 0) SaveFont();
        return _woldCharMap.TryGetValue(c, out var template) ? template : _firstTemplate;
    }

    /// <summary>Builds the map again from the list; the first template of a character wins.</summary>
    public void SaveFont()
    {
        _woldCharMap.Clear();
        _firstTemplate = null;
        foreach (var data in worldCharData)
        {
            if (data.textModel is null || !_woldCharMap.TryAdd(data.textChar, data.textModel)) continue;
            _firstTemplate ??= data.textModel;
        }
    }
}

/// <summary>
/// A string as a row of glyph objects, its children, scaled down to fit <see cref="maxWidth"/>.
/// The row runs along the object's local x axis, centred on it, the first character at the lowest
/// x, so it reads left to right to a camera looking along the object's forward axis. A glyph is
/// as wide as its world-space canvas (canvas width times world units per canvas unit); a glyph
/// without one takes no room and is dropped.
/// </summary>
public sealed class WorldText : Component
{
    public string text = "";
    public WorldTextFont? font;

    /// <summary>Gap between glyphs, in world units before the fit.</summary>
    public float spacing;

    /// <summary>The widest the row may be in world units; 0 or less means no limit.</summary>
    public float maxWidth = 1f;

    /// <summary>The row's scale before the fit.</summary>
    public float size = 1f;

    private readonly List<GameObject> _glyphs = new();
    private readonly List<float> _widths = new();

    public void SetText(string value)
    {
        text = value;
        HandleWorldText();
    }

    /// <summary>Rebuilds the row from the current fields.</summary>
    public void HandleWorldText()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).GameObject.Destroy();
        _glyphs.Clear();
        _widths.Clear();
        if (string.IsNullOrEmpty(text) || font is null) return;

        foreach (char c in text)
        {
            var template = font.GetWorldObjectOfAnChar(c);
            if (template is null) continue;
            var glyph = template();
            glyph.Transform.SetParent(Transform, keepWorldPose: false);
            glyph.Layer = GameObject.Layer;
            glyph.Transform.LocalPosition = Vector3.Zero;
            var canvas = glyph.GetComponent<Canvas>();
            if (canvas is null)
            {
                glyph.Destroy();
                continue;
            }
            _glyphs.Add(glyph);
            _widths.Add(canvas.ReferenceResolution.X * canvas.WorldUnitsPerCanvasUnit);
        }
        if (_glyphs.Count == 0) return;

        float total = spacing * (_glyphs.Count - 1);
        foreach (float w in _widths) total += w;
        float scale = size;
        if (maxWidth > 0f && size * total > maxWidth) scale = maxWidth / total;

        float x = -total * scale / 2f;
        for (int i = 0; i < _glyphs.Count; i++)
        {
            var t = _glyphs[i].Transform;
            t.LocalPosition = new Vector3(x + _widths[i] * scale / 2f, 0f, 0f);
            t.LocalScale = new Vector3(scale);
            x += scale * (_widths[i] + spacing);
        }
    }
}
