/*
 * Tests how CameraBrain picks the live virtual camera, eases the view to it and reports its
 * updates, and how PanPinchCameraController moves a map camera from input. Each test creates a
 * TestWorld first, builds its objects, and then changes priorities, positions or input and steps
 * frames before it reads the real Camera. Blend times are counted in frames of Dt, and the frame
 * that picks up a change still shows the old view.
 */
using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

[Collection(RunsAlone.Name)]
public class CameraBrainTests
{
    /// <summary>
    /// 0.125 is exact in binary, so eight steps add up to exactly 1 second. The frame of a change
    /// counts as time 0, so five steps, that frame included, stand 4 * 0.125 = 0.5 seconds into a
    /// blend.
    /// </summary>
    private const float Dt = 0.125f;

    private static CameraBrain Brain(float defaultBlend, out Camera camera)
    {
        var go = new GameObject("Main Camera");
        camera = go.AddComponent(new Camera());
        return go.AddComponent(new CameraBrain { DefaultBlend = defaultBlend });
    }

    /// <summary>A fixed camera at x on the floor line, with its own lens width.</summary>
    private static VirtualCamera Fixed(string name, float x, int priority, float fov = 45f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0f, 0f);
        return go.AddComponent(new VirtualCamera { Priority = priority, FieldOfView = fov });
    }

    /// <summary>A at x 0 live (priority 11, lens 40), B at x 10 hidden (lens 60), after the first frame.</summary>
    private static CameraBrain TwoCameras(TestWorld t, float blend, out Camera camera, out VirtualCamera a, out VirtualCamera b)
    {
        var brain = Brain(blend, out camera);
        a = Fixed("A", 0f, 11, fov: 40f);
        b = Fixed("B", 10f, 0, fov: 60f);
        // Makes A live before the caller changes anything, so a later change is a switch from A
        // and not a first pick. Raising B to 11 only ties with A, and B wins because its priority
        // was set last.
        t.StepFrames(1, Dt);
        return brain;
    }

    /// <summary>
    /// Changes apply from left to right, and the order matters because a tie goes to the priority
    /// set last: "A=5 A=11" lifts A over an equal B. An empty string changes nothing, and an entry
    /// without '=' throws.
    /// </summary>
    private static void Apply(Dictionary<string, VirtualCamera> cams, string changes)
    {
        foreach (var change in changes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = (change[..change.IndexOf('=')], change[(change.IndexOf('=') + 1)..]);
            if (value == "off") cams[name].Enabled = false;
            else cams[name].Priority = int.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    [Theory]
    [InlineData("A=10 B=11 C=0", "", "B")]
    [InlineData("A=11 B=11", "", "B")] // equal priorities: the one activated last
    [InlineData("A=11 B=11", "A=5 A=11", "A")] // or given its priority last
    [InlineData("A=11 B=11", "B=0", "A")]
    [InlineData("A=0 B=0", "", "B")] // hidden cameras still count when nothing else is live
    [InlineData("A=5 B=11", "B=off", "A")]
    [InlineData("A=5 B=11 C=8", "B=off C=off", "A")]
    public void The_highest_priority_camera_is_live_and_a_blend_of_0_cuts_to_it(string created, string later, string expected)
    {
        using var t = TestWorld.Create();
        var brain = Brain(0f, out var camera);
        var cams = new Dictionary<string, VirtualCamera>();
        float x = 0f;
        foreach (var entry in created.Split(' '))
        {
            var name = entry[..entry.IndexOf('=')];
            // The cameras stand at x 10, 20 and 30, so the position check below can tell them
            // apart.
            cams[name] = Fixed(name, x += 10f, 0);
        }
        Apply(cams, created);
        t.StepFrames(1, Dt);
        // The step before this made the first choice live, so these changes test a switch in a
        // running brain.
        Apply(cams, later);
        t.StepFrames(1, Dt);
        Assert.Same(cams[expected], brain.ActiveVirtualCamera);
        Assert.Equal(cams[expected].Transform.Position, camera.Transform.Position);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_change_of_camera_eases_over_the_default_blend(float blend)
    {
        using var t = TestWorld.Create();
        var brain = TwoCameras(t, blend, out var camera, out _, out var b);
        b.Priority = 11;
        // Gives 4, 8 or 16 frames. The loop takes one step more, because index 0 is the start of
        // the blend and index frames its end.
        int frames = (int)(blend / Dt);
        var xs = new List<float>();
        var fovs = new List<float>();
        for (int i = 0; i <= frames; i++)
        {
            t.StepFrames(1, Dt);
            xs.Add(camera.Transform.Position.X);
            fovs.Add(camera.FieldOfView);
            if (i < frames) Assert.True(brain.IsBlending);
        }

        Assert.Equal((0f, 40f), (xs[0], fovs[0])); // the frame of the change still shows the old view
        Assert.Equal(5f, xs[frames / 2], 4); // half way at half time
        Assert.Equal(50f, fovs[frames / 2], 4);
        // A linear blend would stand at 2.5 after a quarter of the time, so the upper limit of
        // 2.49 fails it.
        Assert.InRange(xs[frames / 4], 0.01f, 2.49f); // slow at the start
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second > p.First));
        Assert.Equal(10f, xs[^1]);
        Assert.False(brain.IsBlending);
        Assert.Equal(60f, camera.FieldOfView);
        Assert.Same(b, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void An_override_sets_the_time_of_its_own_change_only()
    {
        using var t = TestWorld.Create();
        var brain = TwoCameras(t, 1f, out var camera, out var a, out var b);
        // The null leaves open which camera is being left, so the change from A to B matches. The
        // change back to A does not, and takes the default blend.
        brain.BlendOverrides.Add(new CameraBlendOverride(null, b, 0f));
        b.Priority = 11;
        t.StepFrames(1, Dt);
        Assert.Equal(10f, camera.Transform.Position.X); // into B: cut
        b.Priority = 0;
        t.StepFrames(5, Dt);
        Assert.Equal(5f, camera.Transform.Position.X, 4); // back to A: the default second
        Assert.Same(a, brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Hiding_the_camera_blended_to_turns_back_from_where_the_view_is()
    {
        using var t = TestWorld.Create();
        var brain = TwoCameras(t, 1f, out var camera, out var a, out var b);
        b.Priority = 11;
        t.StepFrames(5, Dt);
        Assert.Equal(5f, camera.Transform.Position.X, 4);

        // The new blend starts from the view at x 5, not from B at 10, and takes a whole second
        // again: time 0 on the first step, half way after four more, done after eight more.
        b.Priority = 0;
        t.StepFrames(1, Dt);
        Assert.Equal(5f, camera.Transform.Position.X, 4); // no jump
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        t.StepFrames(4, Dt);
        Assert.Equal(2.5f, camera.Transform.Position.X, 4); // a full blend from 5 back to 0
        t.StepFrames(4, Dt);
        Assert.Equal(0f, camera.Transform.Position.X);
        Assert.False(brain.IsBlending);
    }

    [Fact]
    public void The_updated_event_comes_once_a_frame_after_the_pose_is_set()
    {
        using var t = TestWorld.Create();
        var brain = Brain(1f, out var camera);
        var cam = Fixed("A", 0f, 11);
        var seen = new List<float>();
        // Reads the position while the event runs, so an event raised before the pose was set
        // would record the x of the frame before.
        brain.OnCameraUpdated += b => seen.Add(camera.Transform.Position.X);
        for (int i = 1; i <= 4; i++)
        {
            cam.Transform.Position = new Vector3(i, 0f, 0f);
            t.StepFrames(1, Dt);
        }
        Assert.Equal([1f, 2f, 3f, 4f], seen);

        brain.Enabled = false;
        cam.Transform.Position = new Vector3(9f, 0f, 0f);
        t.StepFrames(3, Dt);
        Assert.Equal(4, seen.Count);
        Assert.Equal(4f, camera.Transform.Position.X);

        brain.Enabled = true;
        // Updates at once, without a frame step. The single new entry also shows that switching
        // the brain on raised no event of its own.
        brain.ManualUpdate();
        Assert.Equal([1f, 2f, 3f, 4f, 9f], seen);
    }

    [Fact]
    public void A_brain_switched_back_on_cuts_to_the_live_camera()
    {
        using var t = TestWorld.Create();
        // The long blend makes a wrong start visible: easing in from (40, 30, 0) would leave the
        // next frame near that point instead of on A at the origin.
        var brain = Brain(2f, out var camera);
        Fixed("A", 0f, 11);
        t.StepFrames(1, Dt);
        brain.Enabled = false;
        camera.Transform.Position = new Vector3(40f, 30f, 0f); // placed by hand, as on the map
        t.StepFrames(2, Dt);
        brain.Enabled = true;
        t.StepFrames(1, Dt);
        Assert.Equal(Vector3.Zero, camera.Transform.Position);
        Assert.False(brain.IsBlending);
    }

    [Theory]
    [InlineData(0f, 5f, -10f, 0f, 1f, 0f)]
    [InlineData(3f, 2f, 0f, 0f, 0f, 0f)]
    [InlineData(-4f, 8f, -4f, 1f, 0.5f, 2f)]
    public void A_follow_camera_stands_at_its_offset_and_aims_at_the_tracked_point(float ox, float oy, float oz, float ax, float ay, float az)
    {
        using var t = TestWorld.Create();
        Brain(1f, out var camera);
        var target = new GameObject("Player").Transform;
        target.Position = new Vector3(2f, 0f, 3f);
        var offset = new Vector3(ox, oy, oz);
        var aim = new Vector3(ax, ay, az);
        new GameObject("Follow").AddComponent(new VirtualCamera { Follow = target, FollowOffset = offset, LookAt = target, TrackedObjectOffset = aim });

        for (int i = 0; i < 3; i++)
        {
            target.Position += new Vector3(1f, 0f, 0.5f);
            t.StepFrames(1, Dt);
            // The camera must use the target's position from this same step, without lag. In the
            // first case the target moves from (2, 0, 3) to (3, 0, 3.5), so the camera stands at
            // (3, 5, -6.5) and looks along (0, -4, 10).
            Assert.Equal(target.Position + offset, camera.Transform.Position);
            var wanted = Vector3.Normalize(target.Position + aim - camera.Transform.Position);
            Assert.True(Vector3.Dot(wanted, camera.Transform.Forward) > 0.99999f);
        }
    }

    [Fact]
    public void Follow_damping_trails_the_target_but_a_camera_coming_live_starts_on_it()
    {
        using var t = TestWorld.Create();
        var brain = Brain(0f, out var camera);
        var target = new GameObject("Player").Transform;
        Fixed("Main", -20f, 11);
        var follow = new GameObject("Follow").AddComponent(new VirtualCamera { Priority = 0, Follow = target, FollowOffset = new Vector3(0f, 5f, 0f), FollowDamping = 0.5f });
        t.StepFrames(1, Dt);
        // The target moves while the follow camera is hidden. If damping ran on from the old
        // place, the cut below would show an x short of 10.
        target.Position = new Vector3(10f, 0f, 0f);
        follow.Priority = 11;
        t.StepFrames(1, Dt);
        Assert.Equal(new Vector3(10f, 5f, 0f), camera.Transform.Position);

        target.Position = new Vector3(20f, 0f, 0f);
        t.StepFrames(1, Dt);
        // Neither stuck at 10 nor already at 20. The 60 steps after it last 7.5 seconds, 15 times
        // the damping value, which is enough to settle to three decimals.
        Assert.InRange(camera.Transform.Position.X, 10.5f, 19.5f);
        t.StepFrames(60, Dt);
        Assert.Equal(20f, camera.Transform.Position.X, 3);
        Assert.Same(follow, brain.ActiveVirtualCamera);
    }

    [Theory]
    [InlineData(false, 1f, 5f)]
    [InlineData(false, 0f, 0f)] // game time stands still
    [InlineData(true, 0f, 5f)] // real time does not
    [InlineData(true, 1f, 5f)]
    public void Blends_run_in_game_time_or_real_time(bool realTime, float timeScale, float expectedX)
    {
        using var t = TestWorld.Create();
        var brain = TwoCameras(t, 1f, out var camera, out _, out var b);
        brain.BlendInRealTime = realTime;
        // At scale 0 game time gains nothing over the five steps, so a game time blend stays at
        // its start and shows A at x 0, while a real time one reaches half way.
        t.World.Clock.TimeScale = timeScale;
        b.Priority = 11;
        t.StepFrames(5, Dt);
        Assert.Equal(expectedX, camera.Transform.Position.X, 4);
    }

    [Fact]
    public void Blending_between_moving_cameras_allocates_nothing_per_frame()
    {
        using var t = TestWorld.Create();
        var brain = Brain(0.5f, out _);
        var target = new GameObject("Player").Transform;
        new GameObject("A").AddComponent(new VirtualCamera { Follow = target, FollowOffset = new Vector3(0, 5, -8), LookAt = target, FollowDamping = 0.2f });
        var b = Fixed("B", 10f, 0);
        int updates = 0;
        brain.OnCameraUpdated += _ => updates++;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                target.Position += new Vector3(0.1f, 0f, 0f);
                // The priority flips every 6 frames and a 0.5 second blend lasts 4, so the
                // measured run has room for blends that finish as well as for settled frames.
                b.Priority = i % 12 < 6 ? 11 : 0;
                t.StepFrames(1, Dt);
            }
        }
        // A warm-up run, so that one-time costs such as JIT compilation fall before the first
        // reading.
        Run(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two runs of 60 updates show that the brain worked in each frame, so the zero above does
        // not come from an idle one.
        Assert.Equal(120, updates);
    }
}

public class PanPinchCameraControllerTests
{
    /// <summary>An orthographic camera 20 up looking straight down, 720 px high: 1 px is 1/36 of a unit.</summary>
    private static Camera Map()
    {
        var go = new GameObject("Map Camera");
        go.Transform.Position = new Vector3(0f, 20f, 0f);
        // Pitched by 90 degrees the camera looks along -y with world +z up the screen, so the
        // second component of the bounds limits z, here from -5 to 3.
        go.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var camera = go.AddComponent(new Camera { Orthographic = true, OrthographicSize = 10f });
        go.AddComponent(new PanPinchCameraController { BoundsMin = new Vector2(-5f, -5f), BoundsMax = new Vector2(5f, 3f), MinSize = 5f, MaxSize = 15f });
        return camera;
    }

    [Theory]
    [InlineData(-72f, 0f, 2f, 0f)] // the ground moves with the pointer: dragging left moves the view right
    [InlineData(0f, -36f, 0f, -1f)] // dragging up the screen moves the view down the map
    [InlineData(-720f, 0f, 5f, 0f)] // held at the bounds
    [InlineData(0f, 720f, 0f, 3f)]
    public void Dragging_pans_the_grabbed_ground_along_within_the_bounds(float dx, float dy, float x, float z)
    {
        using var t = TestWorld.Create();
        var camera = Map();
        var input = t.World.Input;
        var start = new Vector2(640f, 360f);
        // The press needs a frame of its own to fix the grabbed point before the pointer moves.
        // Then -72 px / 36 gives 2 units to the right, while -720 px would give 20 and stops at 5.
        // The release must not move the view.
        input.SetPointer(start, true);
        t.StepFrames(1);
        input.SetPointer(start + new Vector2(dx, dy), true);
        t.StepFrames(1);
        input.SetPointer(start + new Vector2(dx, dy), false);
        t.StepFrames(1);
        Assert.Equal(x, camera.Transform.Position.X, 3);
        Assert.Equal(z, camera.Transform.Position.Z, 3);
        Assert.Equal(20f, camera.Transform.Position.Y, 3);
    }

    /// <summary>
    /// From size 10, one notch forward takes off 1 and two back add 2. Twenty either way would
    /// leave the range, so the size stops at 5 or 15.
    /// </summary>
    [Theory]
    [InlineData(1f, 9f)]
    [InlineData(-2f, 12f)]
    [InlineData(20f, 5f)]
    [InlineData(-20f, 15f)]
    public void The_wheel_zooms_within_the_size_limits(float notches, float expected)
    {
        using var t = TestWorld.Create();
        var camera = Map();
        t.World.Input.ScrollDelta = notches;
        t.StepFrames(1);
        Assert.Equal(expected, camera.OrthographicSize, 4);
    }
}
