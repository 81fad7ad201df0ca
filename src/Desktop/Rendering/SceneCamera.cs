/*
 * Turns the engine camera into raylib's and opens 3D drawing with it. From builds the view, which
 * Begin then takes together with the same camera and screen size, so both work from one aspect
 * ratio. The caller closes the mode with EndMode3D.
 */
using System.Numerics;
using Drovane.Engine;
using Raylib_cs;

namespace Drovane.Desktop.Rendering;

/// <summary>The engine camera as the renderer's camera, for one frame.</summary>
internal static class SceneCamera
{
    public static Camera3D From(Camera camera, Vector2 screen)
    {
        float aspect = Camera.AspectOf(screen);
        var t = camera.Transform;
        var position = Space.ToRaylib(camera.EyePosition(aspect));
        // Raylib reads FovY as the full visible height in orthographic mode, hence the doubled
        // half height.
        return new Camera3D
        {
            Position = position,
            Target = position + Space.ToRaylib(t.Forward),
            Up = Space.ToRaylib(t.Up),
            FovY = camera.Orthographic ? camera.OrthographicHalfHeight(aspect) * 2f : camera.VerticalFieldOfView(aspect),
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>Begins 3D drawing with the camera's own clip planes (raylib's fixed ones waste depth precision).</summary>
    public static void Begin(Camera camera, Camera3D view, Vector2 screen)
    {
        Raylib.BeginMode3D(view);
        float aspect = Camera.AspectOf(screen);
        double near = camera.Near;
        double far = camera.Far;
        // Half the near plane's height: near 0.1 with a tangent of 0.5 gives 0.05.
        double top = camera.Orthographic
            ? camera.OrthographicHalfHeight(aspect)
            : near * camera.TanHalfVerticalFov(aspect);
        double right = top * aspect;
        // Must follow BeginMode3D, which loads its own projection; the view matrix it set stays.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        if (camera.Orthographic) Rlgl.Ortho(-right, right, -top, top, near, far);
        else Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }
}
