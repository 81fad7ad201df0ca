/*
 * Checks that a virtual camera's heading rotates its follow offset and its aim offset together
 * about the target. A scene with one brain, one target and one virtual camera is stepped a single
 * frame, then the camera's position and forward direction are compared with offsets worked out by
 * hand. With yaw 90 and the target at (3, 0, -2), the camera belongs at (-7, 5, -2), looking at
 * (5, 1, -2).
 */
using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class FollowYawTests
{
    // Offset (0, 5, -10) behind the target and aim (0, 1, 2) ahead of it, turned clockwise seen from above.
    [Theory]
    [InlineData(0f, 0f, 5f, -10f, 0f, 1f, 2f)]
    [InlineData(90f, -10f, 5f, 0f, 2f, 1f, 0f)]
    [InlineData(180f, 0f, 5f, 10f, 0f, 1f, -2f)]
    [InlineData(-90f, 10f, 5f, 0f, -2f, 1f, 0f)]
    public void The_heading_turns_both_offsets_so_the_camera_stays_behind_and_aims_ahead(
        float yaw, float px, float py, float pz, float ax, float ay, float az)
    {
        using var t = TestWorld.Create();
        var go = new GameObject("Main Camera");
        var camera = go.AddComponent(new Camera());
        // A zero blend is needed because the pose is checked after only one frame.
        go.AddComponent(new CameraBrain { DefaultBlend = 0f });
        var target = new GameObject("Player").Transform;
        target.Position = new Vector3(3f, 0f, -2f);
        new GameObject("Follow").AddComponent(new VirtualCamera
        {
            Follow = target, FollowOffset = new Vector3(0f, 5f, -10f),
            LookAt = target, TrackedObjectOffset = new Vector3(0f, 1f, 2f),
            FollowYaw = yaw,
        });

        t.StepFrames(1);

        var expected = target.Position + new Vector3(px, py, pz);
        Assert.True(Vector3.Distance(expected, camera.Transform.Position) < 1e-4f, $"camera at {camera.Transform.Position}");
        var aim = Vector3.Normalize(target.Position + new Vector3(ax, ay, az) - camera.Transform.Position);
        // The aim starts from the camera's actual position; a dot product above 0.99999 allows
        // about a quarter of a degree.
        Assert.True(Vector3.Dot(aim, camera.Transform.Forward) > 0.99999f);
    }
}
