using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>World labels: text on a rounded plate at each label's projected position.</summary>
internal sealed class LabelPass
{
    private readonly TextPainter _text;
    private readonly LabelLayout _layout = new();

    public LabelPass(TextPainter text)
    {
        _text = text;
    }

    public void Draw(World world, Camera camera, Camera3D view, Vector2 screen)
    {
        var labels = world.Registries.Of<WorldLabel>().Items;
        float aspect = Camera.AspectOf(screen);
        var eye = camera.EyePosition(aspect);
        var target = SeeThroughTarget.First(world);
        _layout.Gather(world, screen);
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
            if (!_layout.TryPlace(at, block + 2f * pad, out var corner)) continue;
            var plate = new Rectangle(corner, block + 2f * pad);
            // A sign's text fades with the sign it is painted on.
            float alpha = label.GameObject.GetComponent<ShapeRenderer>() is { FadesWhenBlocking: true } board ? SeeThrough.AlphaOf(board, eye, target) : 1f;
            var background = Paint.ToColor(label.Background.WithAlpha(label.Background.A * alpha));
            if (background.A > 0) Raylib.DrawRectangleRounded(plate, 0.5f, 6, background);
            _text.DrawBlock(label.Text, size, plate, TextAlign.Center, Paint.ToColor(label.Color.WithAlpha(label.Color.A * alpha)));
        }
    }
}
