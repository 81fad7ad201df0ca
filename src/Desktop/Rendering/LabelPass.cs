using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// World labels: text on a rounded plate at each label's projected position. A plate that stays put is
/// kept as a picture and shown in one layer of pixels.
/// </summary>
internal sealed class LabelPass : IDisposable
{
    // Pixels round the plate its text may reach past it.
    private const float PlateMargin = 2f;

    private readonly TextPainter _text;
    private readonly LabelLayout _layout = new();
    private readonly LayerCache _layers = new();
    private readonly Action _drawPlate;
    private Rectangle _plate;
    private Color _background, _ink;
    private string _words = "";
    private float _size;

    /// <summary>Draws every plate part by part: the reference the drawing is compared with.</summary>
    public bool Plain { get; set; }

    public LabelPass(TextPainter text)
    {
        _text = text;
        _drawPlate = DrawPlate;
    }

    public void Draw(World world, Camera camera, Camera3D view, Vector2 screen)
    {
        var labels = world.Registries.Of<WorldLabel>().Items;
        float aspect = Camera.AspectOf(screen);
        var eye = camera.EyePosition(aspect);
        var target = SeeThroughTarget.First(world);
        _layout.Gather(world, screen, camera);
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (label.Text.Length == 0) continue;
            var world3 = label.WorldPosition;
            if (camera.DepthOf(world3, aspect) < camera.Near) continue;
            var at = Raylib.GetWorldToScreenEx(Space.ToRaylib(world3), view, (int)screen.X, (int)screen.Y);

            float size = label.FontSize;
            var block = _text.MeasureBlock(label.Text, size);
            var pad = new Vector2(size * 0.45f, size * 0.25f);
            // A sign without a plate is painted on its board: it does not move off what it names.
            if (!_layout.TryPlace(at, block + 2f * pad, out var corner, movable: label.Background.A > 0f)) continue;
            var plate = new Rectangle(corner, block + 2f * pad);
            // A sign's text fades with the sign it is painted on.
            float alpha = label.GameObject.GetComponent<ShapeRenderer>() is { FadesWhenBlocking: true } board ? SeeThrough.AlphaOf(board, eye, target) : 1f;
            (_plate, _words, _size) = (plate, label.Text, size);
            _background = Paint.ToColor(label.Background.WithAlpha(label.Background.A * alpha));
            _ink = Paint.ToColor(label.Color.WithAlpha(label.Color.A * alpha));
            var signature = LayerSignature.Start();
            signature.Mix(plate);
            signature.Mix(_background);
            signature.Mix(_ink);
            signature.Mix(size);
            signature.Mix(label.Text);
            var region = LayerCache.RegionAround(plate.X, plate.Y, plate.X + plate.Width, plate.Y + plate.Height, PlateMargin, screen);
            if (Plain || region.Width <= 0f || region.Height <= 0f || !_layers.TryShow(label.GameObject, signature, region, _drawPlate)) DrawPlate();
        }
        _layers.EndFrame();
    }

    private void DrawPlate()
    {
        if (_background.A > 0) Raylib.DrawRectangleRounded(_plate, 0.5f, 6, _background);
        _text.DrawBlock(_words, _size, _plate, TextAlign.Center, _ink);
    }

    public void Dispose() => _layers.Dispose();
}
