using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// Draws what the loaded scenes hold: the shapes from the main camera, the world labels and the
/// world-space canvases over them, then the screen-space canvases on top; nothing under a screen that
/// covers the whole window. Needs an open window.
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    private static readonly Rgba NoCameraBackground = new Camera().Background;

    private readonly InstancedPass _instanced;
    private readonly ShapePass _shapes;
    private readonly LabelPass _labels;
    private readonly CanvasPass _canvases;
    private readonly CameraImagePass _cameraImages;
    private readonly ScreenCovers _covers = new();

    public WorldRenderer()
    {
        var text = new TextPainter(Raylib.GetFontDefault());
        RichTextLayout.Measure = text.MeasureRun; // auto-size and layout measure with the font drawn
        _instanced = new InstancedPass(Stats);
        _shapes = new ShapePass(Stats);
        _labels = new LabelPass(text);
        _cameraImages = new CameraImagePass(_shapes);
        _canvases = new CanvasPass(text, _cameraImages);
    }

    /// <summary>The meshes submitted by the last <see cref="Draw"/>.</summary>
    public DrawStats Stats { get; } = new();

    /// <summary>
    /// Draws every shape as it comes, fully cut and blended, and every panel and label part by part: the
    /// reference the drawing is compared with.
    /// </summary>
    public bool Plain
    {
        get => _shapes.Plain;
        set => _shapes.Plain = _canvases.Plain = _labels.Plain = value;
    }

    /// <summary>Draws one frame; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world)
    {
        Stats.Reset();
        _shapes.BeginFrame();
        var screen = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var camera = Camera.Main;
        Raylib.ClearBackground(Paint.ToColor((camera?.Background ?? NoCameraBackground).WithAlpha(1f)));
        // The world under the interface's opaque panels is left out; under a screen that hides all of it
        // (the splash, the loading screen) none of it is drawn, nor the interface below that screen.
        _covers.Collect(world, screen);
        var backdrop = _covers.Backdrop;
        if (camera is not null && backdrop is null)
        {
            var view = SceneCamera.From(camera, screen);
            SceneCamera.Begin(camera, view, screen);
            var lights = world.Registries.Of<DirectionalLight>().Items;
            var light = lights.Count > 0 ? lights[0] : null;
            // Opaque like the shapes, so drawn before the shape pass ends with the see-through ones.
            if (!Plain) Rlgl.DisableColorBlend();
            _instanced.Draw(world, light);
            _shapes.Draw(world, camera, light, screen, _covers.Areas);
            Raylib.EndMode3D();
            _labels.Draw(world, camera, view, screen);
            _canvases.DrawInWorld(world, camera, screen);
        }
        _canvases.Draw(world, screen, backdrop);
    }

    public void Dispose()
    {
        _canvases.Dispose();
        _labels.Dispose();
        _cameraImages.Dispose();
        _instanced.Dispose();
        _shapes.Dispose();
    }
}
