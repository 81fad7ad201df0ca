/*
 * Checks that a camera framed for 16:9 agrees with itself on screens of other shapes. World points
 * are projected through WorldToScreenPoint, and the pixels are compared with where a world canvas
 * is placed and where a drag leaves the ground. A last test covers the framing distance, which the
 * brain derives from the live virtual camera. Each test creates its TestWorld before making game
 * objects, and steps frames by hand so that components react.
 */
using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

/// <summary>A camera framed for 16:9 on screens of other shapes: what it draws, places and picks agree.</summary>
public class WideScreenCameraTests
{
    public static TheoryData<int, int> Screens => new() { { 1280, 720 }, { 480, 640 }, { 1280, 400 }, { 2560, 720 } };

    /// <summary>10 up and 10 back from the origin, looking down at it at 45 degrees, framed for 16:9 on the origin.</summary>
    private static Camera Framed()
    {
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(0f, 10f, -10f);
        go.Transform.LookAt(Vector3.Zero);
        // The framing distance is the camera's distance to the origin: sqrt(10² + 10²) =
        // sqrt(200), about 14.14.
        return go.AddComponent(new Camera { FieldOfView = 45f, FramingAspect = 16f / 9f, FramingDistance = MathF.Sqrt(200f) });
    }

    private static Vector2 Pixel(Camera camera, Vector3 world, Vector2 screen)
    {
        var p = camera.WorldToScreenPoint(world, screen);
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_world_canvas_is_as_large_as_the_view_draws_a_world_unit_where_it_stands(int width, int height)
    {
        using var t = TestWorld.Create();
        var camera = Framed();
        var screen = new Vector2(width, height);
        foreach (var at in new[] { new Vector3(0f, 0f, 0f), new Vector3(3f, 1f, -4f), new Vector3(-2f, 0f, 6f) })
        {
            var go = new GameObject("Panel");
            go.Transform.Position = at;
            var canvas = go.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, ReferenceResolution = new Vector2(200, 100), WorldUnitsPerCanvasUnit = 0.01f });

            Assert.True(CanvasPlacement.TryInWorld(canvas, camera, screen, out var placed));

            // Half a unit to each side along the camera's right keeps both ends at the same depth,
            // so their pixel distance is the size of one world unit at that point, without
            // foreshortening.
            var right = camera.Transform.Right * 0.5f;
            float unit = Vector2.Distance(Pixel(camera, at - right, screen), Pixel(camera, at + right, screen));
            // Scale is pixels per canvas unit; dividing by 0.01 world units per canvas unit gives
            // pixels per world unit.
            Assert.InRange(placed.Scale / 0.01f, unit * 0.999f, unit * 1.001f);
            // (100, 50) is the middle of the 200 by 100 reference resolution.
            var centre = placed.ToScreen(new Vector2(100, 50));
            Assert.True(Vector2.Distance(centre, Pixel(camera, at, screen)) < 0.01f, $"the canvas at {at} is centred on {centre}");
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Dragging_a_perspective_view_keeps_the_grabbed_ground_under_the_pointer(int width, int height)
    {
        using var t = TestWorld.Create();
        var camera = Framed();
        camera.GameObject.AddComponent(new PanPinchCameraController { BoundsMin = new Vector2(-50f, -50f), BoundsMax = new Vector2(50f, 50f) });
        var screen = new Vector2(width, height);
        var input = t.World.Input;
        input.ScreenSize = screen;
        var grabbed = new Vector3(2f, 0f, 1f);
        var start = Pixel(camera, grabbed, screen);
        // The drag covers a tenth of the screen each way, so on 480x640 it moves by (-48, 64)
        // pixels.
        var end = start + new Vector2(-0.1f * width, 0.1f * height);

        // Press, move and release each get their own frame, so the press is seen at the start
        // point before the pointer moves.
        input.SetPointer(start, true);
        t.StepFrames(1);
        input.SetPointer(end, true);
        t.StepFrames(1);
        input.SetPointer(end, false);
        t.StepFrames(1);

        var now = Pixel(camera, grabbed, screen);
        Assert.True(Vector2.Distance(now, end) < 0.5f, $"the grabbed ground is drawn at {now}, the pointer let go at {end}");
    }

    [Fact]
    public void The_brain_frames_what_the_live_camera_aims_at()
    {
        using var t = TestWorld.Create();
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent(new Camera { FramingAspect = 16f / 9f });
        go.AddComponent(new CameraBrain { DefaultBlend = 0f });
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(4f, 0f, 0f);
        var follow = new GameObject("Follow").AddComponent(new VirtualCamera { Priority = 11, Follow = target, FollowOffset = new Vector3(0f, 6f, -8f), LookAt = target });
        t.StepFrames(1);
        // The camera sits at offset (0, 6, -8) from its aim: sqrt(36 + 64) = 10.
        Assert.Equal(10f, camera.FramingDistance, 4);

        // Raising the aim by 6 puts it level with the camera, which leaves only the 8 units along
        // Z.
        follow.TrackedObjectOffset = new Vector3(0f, 6f, 0f);
        t.StepFrames(1);
        Assert.Equal(8f, camera.FramingDistance, 4);
    }
}
