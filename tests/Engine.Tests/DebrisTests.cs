/*
 * Checks debris bodies under blasts: direction of throw, coming to rest, the speed cap and
 * repeatability. Each test places pieces in a fresh world, applies impulses, reads the velocity at
 * once and then steps frames to see where the pieces end up.
 */
using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class DebrisTests
{
    private static DebrisBody Piece(Vector3 at, float mass = 0.05f)
    {
        var go = new GameObject("Shard");
        go.Transform.Position = at;
        return go.AddComponent(new DebrisBody { mass = mass, drag = 0.05f, angularDrag = 0.05f });
    }

    [Fact]
    public void A_blast_throws_pieces_away_and_up_and_they_come_to_rest_on_the_floor()
    {
        using var t = TestWorld.Create();
        var left = Piece(new Vector3(-0.5f, 1f, 0f));
        var right = Piece(new Vector3(0.5f, 1f, 0f));
        var far = Piece(new Vector3(5f, 1f, 0f));
        // Left and right are 0.5 from the centre, well inside the 2.5 radius; far is 5 away,
        // outside it.
        foreach (var p in new[] { left, right, far }) p.AddExplosionImpulse(0.3f, new Vector3(0f, 1f, 0f), 2.5f, 0.2f);
        left.AddTorqueImpulse(new Vector3(0f, 0.1f, 0f));
        Assert.True(left.Velocity.X < 0f && right.Velocity.X > 0f);
        Assert.True(left.Velocity.Y > 0f);
        // Beyond the radius the blast does nothing.
        Assert.True(far.IsSleeping);

        t.StepFrames(10);
        Assert.True(left.Transform.Position.X < -0.6f && right.Transform.Position.X > 0.6f);
        t.StepFrames(60 * 6);
        foreach (var p in new[] { left, right })
        {
            Assert.True(p.IsSleeping);
            Assert.Equal(0f, p.Transform.Position.Y, 3);
        }
        // Compared exactly: a piece that stays asleep is not moved, not even by falling from its
        // height of 1.
        Assert.Equal(new Vector3(5f, 1f, 0f), far.Transform.Position);
    }

    /// <summary>
    /// Force over mass is 12,000 here and 1e12 in the next case, so both test the cap from far
    /// above it.
    /// </summary>
    [Theory]
    [InlineData(600f, 0.05f)]
    [InlineData(1e9f, 0.001f)]
    public void No_impulse_sends_a_piece_faster_than_the_cap(float force, float mass)
    {
        using var t = TestWorld.Create();
        var p = Piece(new Vector3(0.2f, 0f, 0f), mass);
        p.AddExplosionImpulse(force, Vector3.Zero, 2.5f, 0f);
        Assert.True(p.Velocity.Length() <= DebrisBody.MaxSpeed + 1e-3f);
        t.StepFrames(5);
        // An infinite or NaN velocity would spread into the position and show up here.
        Assert.True(float.IsFinite(p.Transform.Position.X));
    }

    [Fact]
    public void Two_runs_of_the_same_blast_end_in_the_same_place()
    {
        Vector3 Run()
        {
            using var t = TestWorld.Create();
            var p = Piece(new Vector3(0.3f, 1.2f, 0.1f));
            p.AddExplosionImpulse(0.3f, new Vector3(0f, 1f, 0f), 2.5f, 0.2f);
            p.AddTorqueImpulse(new Vector3(0.2f, 0.1f, 0f));
            t.StepFrames(90);
            return p.Transform.Position;
        }
        // Compared without tolerance, and each run has its own world, so any state carried over or
        // any randomness would show.
        Assert.Equal(Run(), Run());
    }
}
