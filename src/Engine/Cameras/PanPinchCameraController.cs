using System.Numerics;

namespace Drovane.Engine;

/// <summary>
/// Moves the camera on its object over a map: dragging the pointer pans so the ground point grabbed
/// stays under it, the wheel zooms an orthographic camera. Local x and z stay within the bounds and
/// the size within its limits. Switch the brain off while this runs.
/// </summary>
public sealed class PanPinchCameraController : Component
{
    private bool _dragging;
    private Vector2 _lastPointer;

    /// <summary>Least local x (X) and z (Y) of the camera.</summary>
    public Vector2 BoundsMin { get; set; } = new(-50f, -50f);

    public Vector2 BoundsMax { get; set; } = new(50f, 50f);
    public float MinSize { get; set; } = 4f;
    public float MaxSize { get; set; } = 30f;

    /// <summary>Share of the size one wheel notch takes off (or adds).</summary>
    public float ZoomStep { get; set; } = 0.1f;

    /// <summary>Height of the ground plane that pans are measured on.</summary>
    public float GroundHeight { get; set; }

    protected override void OnDeactivate() => _dragging = false;

    protected override void LateTick()
    {
        var camera = GetComponent<Camera>();
        if (camera is null) return;
        var input = World.Input;

        if (input.ScrollDelta != 0f && camera.Orthographic)
            camera.OrthographicSize = Math.Clamp(camera.OrthographicSize * (1f - ZoomStep * input.ScrollDelta), MinSize, MaxSize);

        if (input.PointerDown) _dragging = true;
        else if (_dragging && input.PointerHeld
                 && GroundPoint(camera, _lastPointer, input.ScreenSize) is Vector3 grabbed
                 && GroundPoint(camera, input.PointerPosition, input.ScreenSize) is Vector3 under)
            Transform.Position += grabbed - under;
        if (!input.PointerHeld) _dragging = false;
        _lastPointer = input.PointerPosition;

        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(
            Math.Clamp(p.X, BoundsMin.X, BoundsMax.X), p.Y, Math.Clamp(p.Z, BoundsMin.Y, BoundsMax.Y));
    }

    /// <summary>Where the ray through a screen pixel meets the ground plane; null when it misses.</summary>
    private Vector3? GroundPoint(Camera camera, Vector2 pixel, Vector2 screen)
    {
        if (screen.X <= 0f || screen.Y <= 0f) return null;
        var t = camera.Transform;
        float aspect = screen.X / screen.Y;
        float nx = pixel.X / screen.X * 2f - 1f;
        float ny = 1f - pixel.Y / screen.Y * 2f;
        Vector3 origin, direction;
        if (camera.Orthographic)
        {
            float h = camera.OrthographicHalfHeight(aspect);
            origin = t.Position + t.Right * (nx * h * aspect) + t.Up * (ny * h);
            direction = t.Forward;
        }
        else
        {
            float h = camera.TanHalfVerticalFov(aspect);
            origin = camera.EyePosition(aspect);
            direction = t.Forward + t.Right * (nx * h * aspect) + t.Up * (ny * h);
        }
        if (MathF.Abs(direction.Y) < 1e-5f) return null;
        float along = (GroundHeight - origin.Y) / direction.Y;
        return along > 0f ? origin + direction * along : null;
    }
}
