/*
 * Checks zooming at two levels and the camera of the map scene. The first tests drive a
 * CameraZoomer directly on a bare virtual camera, where body offset and field of view can be read
 * as plain numbers. The next runs a zoom as part of a look through CameraManager. The last enters,
 * leaves and re-enters the map, following the camera as control passes between the brain and the
 * pan and pinch component and as its position goes through the saves.
 */
using System.Numerics;
using Drovane.Engine;
using Drovane.Game.Player;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class CameraZoomTests
{
    private static readonly Vector3 Offset = new(0f, 10f, -10f);
    private const float Fov = 40f;

    /// <summary>
    /// The camera objects are made in the scene's build callback, so the two locals hold null until
    /// Load(0) has run. The caller owns the world and must dispose it.
    /// </summary>
    private static (SceneWorld W, CameraZoomer Zoomer, VirtualCamera Cam) Zoomer()
    {
        CameraZoomer zoomer = null!;
        VirtualCamera cam = null!;
        var w = new SceneWorld(("S", _ =>
        {
            var go = new GameObject("Camera");
            cam = go.AddComponent(new VirtualCamera { FollowOffset = Offset, FieldOfView = Fov });
            zoomer = go.AddComponent<CameraZoomer>();
        }));
        w.Load(0);
        return (w, zoomer, cam);
    }

    /// <summary>
    /// Y stands for the whole body offset here, as zooming scales the vector; the tests compare the
    /// full offset at the end.
    /// </summary>
    private static float Value(VirtualCamera cam, ZoomType type) => type == ZoomType.Body ? cam.FollowOffset.Y : cam.FieldOfView;

    [Theory]
    [InlineData(ZoomType.Body, 10f)]
    [InlineData(ZoomType.Fov, Fov)]
    public void Zooming_in_twice_scales_once_and_zooming_out_returns_to_the_value_of_the_first_zoom_in(ZoomType type, float start)
    {
        var (w, zoomer, cam) = Zoomer();
        using var _ = w;
        zoomer.Zoom(true, 0.35f, 0.5f, type);
        // Thirty frames are 0.5 s, enough for the 0.35 s zoom to finish.
        w.StepFrames(30);
        Assert.Equal(start * 0.5f, Value(cam, type), 3);

        zoomer.Zoom(true, 0.35f, 0.5f, type);
        w.StepFrames(30);
        // A second zoom in must not compound: a body height of 10 stays at 5 and does not drop to
        // 2.5.
        Assert.Equal(start * 0.5f, Value(cam, type), 3);

        zoomer.Zoom(false, 0.35f, 3f, type); // the multiplier plays no part on the way out
        w.StepFrames(30);
        // The way back leads to the value from before the first zoom in, 10 or 40. Had the second
        // call stored its own starting value, this would stop at half.
        Assert.Equal(start, Value(cam, type), 3);
        Assert.Equal((Offset, Fov), (cam.FollowOffset, cam.FieldOfView));
    }

    [Fact]
    public void Zooming_out_a_zoomer_never_zoomed_in_changes_nothing()
    {
        var (w, zoomer, cam) = Zoomer();
        using var _ = w;
        // Without an earlier zoom in there is no stored value to return to, so both kinds must
        // leave the camera as built.
        zoomer.Zoom(false);
        zoomer.Zoom(false, zoomType: ZoomType.Fov);
        w.StepFrames(30);
        Assert.Equal((Offset, Fov), (cam.FollowOffset, cam.FieldOfView));
    }

    [Fact]
    public void A_zooming_look_closes_in_on_its_target_and_its_camera_backs_out_again_on_the_way_back()
    {
        using var c = new CameraWorld();
        var framing = CameraManager.GetCameraDataForCurrentBank()!.bodyOffset;
        VirtualCamera? cam = null;
        Vector3 during = default;
        // The offset is sampled when the wait ends, with the zoom complete and the return not yet
        // begun. The camera is kept as well, since it must be inspected after the view has left
        // it.
        CameraManager.LookTarget(new LookData(c.Targets["A"]), 0.5f, 0.5f, zoom: true, zoomValue: 0.5f,
            onWaitFinished: () => (cam, during) = (c.Live, c.Live!.FollowOffset));
        c.RunUntilIdle();

        Assert.Equal(framing * 0.5f, during);
        Assert.Equal(framing, cam!.FollowOffset);
    }

    // ---- the map ------------------------------------------------------------------------------------

    [Fact]
    public void The_map_opens_at_the_settings_view_first_and_after_a_change_at_the_saved_position_on_the_next_entry()
    {
        using var c = new CameraWorld(SceneKit.Empty(SceneType.MapSelection));
        var view = GameManager.Instance!.allSettings.cameraSetting.defaultMapSelectionCamData;
        var brainStates = new List<bool>();
        void OnBrain(bool on) => brainStates.Add(on);
        // The brain's switching is announced by a static event, so the handler is removed in the
        // finally block below.
        CameraManager.OnBrainEnableSet += OnBrain;
        try
        {
            c.LoadScene(SceneType.MapSelection);
            var camera = c.Rig.mainCam!;
            var panPinch = c.Rig.cameraHandlerForSelection!.panPinchCamera!;
            Assert.Equal(view.position, camera.Transform.LocalPosition);
            Assert.True(Vector3.Distance(view.rotation, camera.Transform.LocalEulerAngles) < 1e-3f);
            Assert.True(camera.Orthographic);
            Assert.Equal(view.size, camera.OrthographicSize);
            // Pan and pinch and the brain take turns: with both enabled, the brain would go on
            // placing the camera the player is moving.
            Assert.True(panPinch.Enabled && !c.Brain.Enabled);
            c.W.StepFrames(3);
            Assert.Equal(view.position, camera.Transform.LocalPosition); // the brain no longer places it

            var moved = view.position + new Vector3(6f, 0f, -4f);
            c.Rig.cameraHandlerForSelection.ChangeDefaultMapSelectionPos(moved);
            c.UnloadScene(SceneType.MapSelection);
            Assert.False(panPinch.Enabled || camera.Orthographic);
            Assert.True(c.Brain.Enabled);
            // Exactly one switch off on entry and one switch on when leaving, with no repeats
            // between.
            Assert.Equal([false, true], brainStates);

            // The next run reads the saved position when it creates the handler.
            Assert.True(c.World.Saves.TryLoad<Vector3>("map_scene_cam_pos", out var saved));
            Assert.Equal(moved, saved);
            // Reloading the first scene builds the camera objects anew while the saves stay in the
            // same world, which stands for a restart of the game.
            c.W.Unload(0);
            c.W.Load(0);
            c.LoadScene(SceneType.MapSelection);
            Assert.Equal(moved, CameraManager.MainCamera!.Transform.LocalPosition);
        }
        finally { CameraManager.OnBrainEnableSet -= OnBrain; }
    }
}
