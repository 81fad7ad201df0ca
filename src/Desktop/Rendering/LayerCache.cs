using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>A digest of everything that shapes a picture: equal digests, equal pictures.</summary>
internal struct LayerSignature
{
    public ulong Value;

    public static LayerSignature Start() => new() { Value = 0xCBF29CE484222325UL };

    public void Mix(ulong value) => Value = (Value ^ value) * 0x100000001B3UL + 0x9E3779B97F4A7C15UL;
    public void Mix(float value) => Mix((ulong)BitConverter.SingleToUInt32Bits(value));
    public void Mix(string? text) => Mix((ulong)(uint)(text?.GetHashCode() ?? 0));
    public void Mix(Color c) => Mix((ulong)c.R | (ulong)c.G << 8 | (ulong)c.B << 16 | (ulong)c.A << 24);

    public void Mix(Rgba c)
    {
        Mix(c.R);
        Mix(c.G);
        Mix(c.B);
        Mix(c.A);
    }

    public void Mix(Rectangle r)
    {
        Mix(r.X);
        Mix(r.Y);
        Mix(r.Width);
        Mix(r.Height);
    }
}

/// <summary>
/// Pictures of interface groups that stay the same from frame to frame, each kept in a texture of its
/// own and put on the screen as one rectangle: a button's face, its icon, padlock and label cost one
/// layer of pixels instead of several. A group is drawn straight while it changes; once a frame finds it
/// as the last one did, its picture is taken and shown until it changes again.
/// </summary>
internal sealed class LayerCache(ILayerPictures? pictures = null) : IDisposable
{
    // A picture not shown for this many frames is let go.
    public const int KeepFrames = 120;

    private readonly ILayerPictures _pictures = pictures ?? GpuLayerPictures.Instance;

    private sealed class Layer
    {
        public RenderTexture2D Target;
        public bool HasTarget;
        public bool Taken;
        public ulong Signature;
        public Rectangle Region;
        public int LastFrame;
    }

    private readonly Dictionary<GameObject, Layer> _layers = new();
    private readonly List<GameObject> _stale = new();
    private int _frame;

    /// <summary>
    /// Shows the group's picture when <paramref name="signature"/> and <paramref name="region"/> (whole
    /// pixels) match the last frame's, taking it first with <paramref name="draw"/> if need be. False when
    /// the group changed: draw it straight this frame.
    /// </summary>
    public bool TryShow(GameObject group, LayerSignature signature, Rectangle region, Action draw)
    {
        if (!_layers.TryGetValue(group, out var layer))
        {
            layer = new Layer();
            _layers.Add(group, layer);
        }
        layer.LastFrame = _frame;
        if (layer.Signature != signature.Value || !Same(layer.Region, region))
        {
            layer.Signature = signature.Value;
            layer.Region = region;
            layer.Taken = false;
            return false;
        }
        if (!layer.Taken)
        {
            Take(layer, draw);
            layer.Taken = true;
        }
        _pictures.Show(layer.Target, layer.Region);
        return true;
    }

    /// <summary>Whole pixels round <paramref name="area"/> grown by <paramref name="margin"/>, within the screen.</summary>
    public static Rectangle RegionAround(float x0, float y0, float x1, float y1, float margin, Vector2 screen)
    {
        float left = MathF.Max(0f, MathF.Floor(x0 - margin)), top = MathF.Max(0f, MathF.Floor(y0 - margin));
        float right = MathF.Min(screen.X, MathF.Ceiling(x1 + margin)), bottom = MathF.Min(screen.Y, MathF.Ceiling(y1 + margin));
        return new Rectangle(left, top, MathF.Max(0f, right - left), MathF.Max(0f, bottom - top));
    }

    private static bool Same(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private void Take(Layer layer, Action draw)
    {
        int width = (int)layer.Region.Width, height = (int)layer.Region.Height;
        if (layer.HasTarget && (layer.Target.Texture.Width != width || layer.Target.Texture.Height != height))
        {
            _pictures.Unload(layer.Target);
            layer.HasTarget = false;
        }
        if (!layer.HasTarget)
        {
            layer.Target = _pictures.Load(width, height);
            layer.HasTarget = true;
        }
        _pictures.Take(layer.Target, layer.Region, draw);
    }

    /// <summary>Lets go of the pictures of groups no longer drawn; call once a frame.</summary>
    public void EndFrame()
    {
        _frame++;
        foreach (var (group, layer) in _layers)
            if (_frame - layer.LastFrame > KeepFrames) _stale.Add(group);
        for (int i = 0; i < _stale.Count; i++)
        {
            var layer = _layers[_stale[i]];
            if (layer.HasTarget) _pictures.Unload(layer.Target);
            _layers.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var layer in _layers.Values)
            if (layer.HasTarget) _pictures.Unload(layer.Target);
        _layers.Clear();
    }
}

/// <summary>Where <see cref="LayerCache"/> keeps its pictures and how it draws them.</summary>
internal interface ILayerPictures
{
    RenderTexture2D Load(int width, int height);
    void Unload(RenderTexture2D target);

    /// <summary>Draws into <paramref name="target"/> what <paramref name="draw"/> draws on the screen over <paramref name="region"/>.</summary>
    void Take(RenderTexture2D target, Rectangle region, Action draw);

    /// <summary>Lays the picture over the screen at <paramref name="region"/>.</summary>
    void Show(RenderTexture2D target, Rectangle region);
}

/// <summary>Render textures on the window's GPU.</summary>
internal sealed class GpuLayerPictures : ILayerPictures
{
    public static readonly GpuLayerPictures Instance = new();

    // GL blend factors and equation.
    private const int One = 1;
    private const int SrcAlpha = 0x0302;
    private const int OneMinusSrcAlpha = 0x0303;
    private const int FuncAdd = 0x8006;

    private static readonly Color Clear = new(0, 0, 0, 0);

    public RenderTexture2D Load(int width, int height) => Raylib.LoadRenderTexture(width, height);

    public void Unload(RenderTexture2D target) => Raylib.UnloadRenderTexture(target);

    /// <summary>
    /// Premultiplied: colour blends as on the screen, coverage adds up, so that laying the texture over
    /// the screen gives what drawing the group there would.
    /// </summary>
    public void Take(RenderTexture2D target, Rectangle region, Action draw)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Clear);
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Translatef(-region.X, -region.Y, 0f);
        draw();
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    public void Show(RenderTexture2D target, Rectangle region)
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom row first.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0f, 0f, region.Width, -region.Height), new Vector2(region.X, region.Y), Color.White);
        Raylib.EndBlendMode();
    }
}
