/*
 * Tests how CanvasPlacement turns a canvas into a scale, a depth and a mapping between canvas and
 * screen points, for world canvases seen by a camera and for screen canvases, and that pointer
 * raycasts skip world canvases. Eye and Panel build the camera and the canvas once a TestWorld
 * exists, and the expected pixels follow from the 1280 by 720 Screen with its centre at (640,
 * 360).
 */
using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class CanvasPlacementTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>A camera at the origin looking along +z; with a 90 degree view a world unit at depth d is 360 / d pixels.</summary>
    private static Camera Eye(bool orthographic = false)
    {
        var go = new GameObject("Eye");
        return go.AddComponent(new Camera { FieldOfView = 90f, Orthographic = orthographic, OrthographicSize = 5f });
    }

    /// <summary>
    /// The panel is 200 by 100 canvas units, so its centre is the canvas point (100, 50), and at
    /// 0.01 it measures 2 by 1 world units.
    /// </summary>
    private static Canvas Panel(Vector3 at, float unitsPerCanvasUnit = 0.01f, float objectScale = 1f)
    {
        var go = new GameObject("Panel");
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(objectScale);
        return go.AddComponent(new Canvas
        {
            RenderMode = CanvasRenderMode.WorldSpace,
            ReferenceResolution = new Vector2(200, 100),
            WorldUnitsPerCanvasUnit = unitsPerCanvasUnit,
        });
    }

    /// <summary>
    /// Projection goes through float trigonometry and division, so results are compared within 0.01
    /// and not exactly.
    /// </summary>
    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.01f, expected + 0.01f);

    /// <summary>
    /// The scale is 360 / depth * units per canvas unit * object scale. The last case gives 360 /
    /// 10 * 0.01 * 3 = 1.08.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.01f, 1f, 0.36f)]
    [InlineData(5f, 0.01f, 1f, 0.72f)]     // half as far, twice as large
    [InlineData(20f, 0.01f, 1f, 0.18f)]
    [InlineData(10f, 0.02f, 1f, 0.72f)]
    [InlineData(10f, 0.01f, 3f, 1.08f)]    // the canvas object's scale counts too
    public void A_world_canvas_is_centred_on_its_projected_position_and_sized_by_its_depth(float depth, float unitsPerCanvasUnit, float objectScale, float pixelsPerUnit)
    {
        using var t = TestWorld.Create();
        var eye = Eye();
        var panel = Panel(new Vector3(0, 0, depth), unitsPerCanvasUnit, objectScale);

        Assert.True(CanvasPlacement.TryInWorld(panel, eye, Screen, out var p));

        Near(pixelsPerUnit, p.Scale);
        Near(depth, p.Depth);
        Assert.Equal(new Vector2(200, 100), p.CanvasSize);
        var centre = p.ToScreen(new Vector2(100, 50));
        Near(640f, centre.X);
        Near(360f, centre.Y);
        var bottomLeft = p.ToScreen(Vector2.Zero);
        Near(640f - 100f * pixelsPerUnit, bottomLeft.X);
        Near(360f + 50f * pixelsPerUnit, bottomLeft.Y); // canvas y is up, screen y is down
    }

    /// <summary>
    /// At depth 10 a world unit is 36 pixels, so x 2 lands at 640 + 72 = 712, and y 1 lands at 360
    /// - 36 = 324, higher on the screen.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 712f, 360f)]
    [InlineData(-2f, 1f, 568f, 324f)]
    public void Off_axis_positions_project_where_the_camera_sees_them(float x, float y, float screenX, float screenY)
    {
        using var t = TestWorld.Create();
        var eye = Eye();
        var panel = Panel(new Vector3(x, y, 10f));

        Assert.True(CanvasPlacement.TryInWorld(panel, eye, Screen, out var p));

        var centre = p.ToScreen(new Vector2(100, 50));
        Near(screenX, centre.X);
        Near(screenY, centre.Y);
    }

    [Theory]
    [InlineData(-5f)]
    [InlineData(0f)]
    [InlineData(0.05f)]   // in front of the eye but before the near plane
    public void A_world_canvas_behind_the_camera_or_before_its_near_plane_is_not_placed(float depth)
    {
        using var t = TestWorld.Create();
        var eye = Eye();

        Assert.False(CanvasPlacement.TryInWorld(Panel(new Vector3(0, 0, depth)), eye, Screen, out _));
    }

    [Fact]
    public void A_turned_camera_places_by_its_own_forward()
    {
        using var t = TestWorld.Create();
        var eye = Eye();
        eye.Transform.EulerAngles = new Vector3(0, 90, 0); // now looking along +x

        // After the turn the panel on +z lies beside the camera at depth 0, so a placement that
        // went by world z would wrongly accept it.
        Assert.False(CanvasPlacement.TryInWorld(Panel(new Vector3(0, 0, 10)), eye, Screen, out _));
        Assert.True(CanvasPlacement.TryInWorld(Panel(new Vector3(10, 0, 0)), eye, Screen, out var p));
        Near(0.36f, p.Scale);
    }

    /// <summary>
    /// Without perspective the depth must drop out of the scale, so both cases expect the same
    /// number.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(50f)]
    public void An_orthographic_camera_sizes_world_canvases_the_same_at_every_depth(float depth)
    {
        using var t = TestWorld.Create();
        var eye = Eye(orthographic: true);

        Assert.True(CanvasPlacement.TryInWorld(Panel(new Vector3(0, 0, depth)), eye, Screen, out var p));

        Near(0.72f, p.Scale); // 720 pixels over 10 world units, 0.01 units per canvas unit
    }

    [Fact]
    public void Screen_and_canvas_points_map_back_and_forth()
    {
        using var t = TestWorld.Create();
        var eye = Eye();
        var screenCanvas = new GameObject("Hud").AddComponent(new Canvas());
        Assert.True(CanvasPlacement.TryInWorld(Panel(new Vector3(1, -1, 7)), eye, Screen, out var inWorld));
        var onScreen = CanvasPlacement.OnScreen(screenCanvas, new Vector2(1920, 1080));

        foreach (var placement in new[] { inWorld, onScreen })
        {
            // Unequal coordinates away from the centre make a swapped axis or a missed y flip show
            // up. On the screen canvas the point goes to (37 * 1.5, 1080 - 81 * 1.5) = (55.5,
            // 958.5) and back.
            var canvasPoint = new Vector2(37, 81);
            var back = placement.ToCanvas(placement.ToScreen(canvasPoint));
            Near(canvasPoint.X, back.X);
            Near(canvasPoint.Y, back.Y);
        }
        Assert.Equal(new Vector2(1280, 720), onScreen.CanvasSize);
        Near(1.5f, onScreen.Scale);
        // The canvas origin is the bottom left corner, which in screen coordinates with y down is
        // the full height.
        Assert.Equal(new Vector2(0, 1080), onScreen.ToScreen(Vector2.Zero));
    }

    [Fact]
    public void Pointer_raycasts_pass_through_world_canvases()
    {
        using var t = TestWorld.Create();
        var panel = Panel(new Vector3(0, 0, 10));
        // With the image stretched over a canvas of this size, the pointer at (640, 360) is over
        // its middle in both modes, so only the render mode can decide the hit.
        panel.ReferenceResolution = new Vector2(1280, 720);
        var image = new GameObject("Ring", panel.Transform);
        image.AddComponent(new UIRect()).Stretch();
        image.AddComponent(new UIImage());
        var hits = new List<GameObject>();

        UIEvents.RaycastAll(new Vector2(640, 360), hits);
        Assert.Empty(hits);

        // No frame is stepped after the switch, so the raycast has to go by the mode the canvas
        // has at the time of the call.
        panel.RenderMode = CanvasRenderMode.ScreenSpace;
        UIEvents.RaycastAll(new Vector2(640, 360), hits);
        Assert.Equal(["Ring"], hits.Select(h => h.Name));
    }
}
