/*
 * Tests how transforms turn angles into rotations, combine poses down a parent chain and keep the
 * hierarchy and scene roots in step. The transform tests open a TestWorld, build objects with
 * NewTransform and compare poses through Near or SameRotation, which absorb float error. The Euler
 * round-trip tests work on the Angles helpers alone and open no world.
 */
using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Judges the error of the three axes together. With Euler angles the unit is degrees, and 0
    /// and 360 count as far apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation, whichever of the two quaternions stands for it.</summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - Tolerance, $"expected {expected}, got {actual}");

    private static Transform NewTransform(string name, Transform? parent = null) => new GameObject(name, parent).Transform;

    [Fact]
    public void A_yaw_of_90_turns_forward_into_right()
    {
        using var w = TestWorld.Create();
        var t = NewTransform("T");
        t.EulerAngles = new Vector3(0, 90, 0);

        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Angles.Euler(0, 90, 0)));
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Assert.Equal(90f, Angles.YawOf(t.Forward), 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-30f, -45f, -60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(89f, 10f, 20f)]
    [InlineData(0f, 720f + 15f, 0f)]
    public void Euler_angles_round_trip_wrapped_into_0_to_360(float x, float y, float z)
    {
        // The result comes back wrapped, so the input must be wrapped too: -30 becomes 330 and 735
        // becomes 15.
        var expected = new Vector3(Angles.Wrap360(x), Angles.Wrap360(y), Angles.Wrap360(z));

        var back = Angles.ToEuler(Angles.Euler(x, y, z));

        Assert.True(Vector3.Distance(expected, back) < 1e-2f, $"expected {expected}, got {back}");
    }

    [Theory]
    [InlineData(90f, 30f, 0f)]
    [InlineData(90f, 30f, 20f)]
    [InlineData(-90f, 30f, 20f)]
    [InlineData(270f, 200f, 100f)]
    public void Euler_angles_at_straight_up_or_down_still_give_the_same_rotation(float x, float y, float z)
    {
        // With X at 90 or -90, yaw and roll turn about the same axis, so different angle triples
        // give one rotation. Only the rotations can be compared.
        var q = Angles.Euler(x, y, z);

        SameRotation(q, Angles.Euler(Angles.ToEuler(q)));
    }

    [Fact]
    public void World_pose_composes_the_parents()
    {
        using var w = TestWorld.Create();
        var parent = NewTransform("Parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = NewTransform("Child", parent);
        child.LocalPosition = new Vector3(0, 1, 1);
        child.LocalEulerAngles = new Vector3(0, 90, 0);

        // The local (0, 1, 1) is scaled to (0, 2, 2), turned by the yaw to (2, 2, 0), then moved
        // by (10, 0, 0).
        Near(new Vector3(12, 2, 0), child.Position);
        Near(new Vector3(0, 180, 0), child.EulerAngles);
        Near(-Vector3.UnitZ, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // The world offset (0, 0, -4) turns back to (4, 0, 0) and is halved by the scale.
        child.Position = new Vector3(10, 0, -4);
        Near(new Vector3(2, 0, 0), child.LocalPosition);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_unless_told_otherwise()
    {
        using var w = TestWorld.Create();
        var parent = NewTransform("Parent");
        parent.LocalPosition = new Vector3(10, -2, 5);
        parent.LocalEulerAngles = new Vector3(20, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = NewTransform("Child");
        child.Position = new Vector3(1, 2, 3);
        child.EulerAngles = new Vector3(0, 30, 10);
        var worldRotation = child.Rotation;

        child.SetParent(parent);
        Assert.Same(parent, child.Parent);
        Near(new Vector3(1, 2, 3), child.Position);
        SameRotation(worldRotation, child.Rotation);
        // Under a parent of scale 2 this needs a local scale of 0.5.
        Near(Vector3.One, child.LossyScale);

        // The parent is a root, so it moves by 1 in world space and the child follows by the same
        // amount.
        parent.LocalPosition += new Vector3(0, 1, 0);
        Near(new Vector3(1, 3, 3), child.Position);

        child.SetParent(null);
        Assert.Null(child.Parent);
        Near(new Vector3(1, 3, 3), child.Position);
        SameRotation(worldRotation, child.Rotation);

        var local = child.LocalPosition;
        // The local numbers stay as they are here, and the world pose changes instead.
        child.SetParent(parent, keepWorldPose: false);
        Near(local, child.LocalPosition);
    }

    [Fact]
    public void SetParent_keeps_the_hierarchy_and_scene_roots_consistent()
    {
        using var w = TestWorld.Create(_ => { });
        var scene = w.Load(0);
        var a = NewTransform("A");
        var b = NewTransform("B");

        b.SetParent(a);
        Assert.Equal(new[] { a.GameObject }, scene.Roots);
        Assert.Equal(new[] { b }, a.Children);
        // b is already under a, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));

        b.SetParent(null);
        Assert.Equal(new[] { a.GameObject, b.GameObject }, scene.Roots);
        Assert.Empty(a.Children);
    }
}
