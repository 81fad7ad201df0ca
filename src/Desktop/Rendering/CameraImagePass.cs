using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>
/// Draws what a camera that renders into the UI sees into a texture of the image's size on the screen,
/// then lays the texture over the image's rectangle. One texture per camera, made again when the size changes.
/// </summary>
internal sealed class CameraImagePass : IDisposable
{
    private readonly ShapePass _shapes;
    private readonly Dictionary<Camera, RenderTexture2D> _targets = new();
    private readonly List<Camera> _gone = new();

    public CameraImagePass(ShapePass shapes)
    {
        _shapes = shapes;
    }

    /// <summary>Call while drawing the screen's 2D layer; the 2D state is the same afterwards.</summary>
    public void Draw(World world, UICameraImage image, Rectangle area, float alpha)
    {
        var camera = image.Camera;
        if (camera is null || !camera.IsActiveAndEnabled) return;
        int width = (int)MathF.Ceiling(area.Width), height = (int)MathF.Ceiling(area.Height);
        if (width <= 0 || height <= 0) return;

        var target = Target(camera, width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Paint.ToColor(camera.Background));
        var lights = world.Registries.Of<DirectionalLight>().Items;
        var size = new Vector2(width, height);
        SceneCamera.Begin(camera, SceneCamera.From(camera, size), size);
        _shapes.Draw(world, camera, lights.Count > 0 ? lights[0] : null, size);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        // Render textures are stored bottom up.
        var source = new Rectangle(0f, 0f, width, -height);
        Raylib.DrawTexturePro(target.Texture, source, area, Vector2.Zero, 0f, Paint.ToColor(image.Color, alpha));
    }

    private RenderTexture2D Target(Camera camera, int width, int height)
    {
        if (_targets.TryGetValue(camera, out var target))
        {
            if (target.Texture.Width == width && target.Texture.Height == height) return target;
            Raylib.UnloadRenderTexture(target);
        }
        ForgetDestroyedCameras();
        target = Raylib.LoadRenderTexture(width, height);
        _targets[camera] = target;
        return target;
    }

    private void ForgetDestroyedCameras()
    {
        foreach (var (camera, target) in _targets)
        {
            if (camera.Exists()) continue;
            Raylib.UnloadRenderTexture(target);
            _gone.Add(camera);
        }
        foreach (var camera in _gone) _targets.Remove(camera);
        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values) Raylib.UnloadRenderTexture(target);
        _targets.Clear();
    }
}
