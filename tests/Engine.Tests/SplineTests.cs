/*
 * Checks SplinePath, a curve through given points read by a fraction of its length, and
 * SplineAnimator, which moves an object along one over a duration. The path tests sample
 * PositionAt and TangentAt and compare within tolerances. The animator tests get a world and an
 * animator from Rider, call Play or Restart, step frames of a sixtieth of a second and read the
 * time, position and completion count.
 */
using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class SplineTests
{
    /// <summary>
    /// Spans of 10, 2, about 18 and about 9 with a sharp turn back, so a curve walked evenly per
    /// span instead of per length would fail the equal-step test.
    /// </summary>
    private static readonly Vector3[] Bend =
    [
        new(0f, 0f, 0f), new(10f, 0f, 0f), new(10f, 0f, 2f), new(-5f, 0f, 12f), new(-5f, 4f, 20f),
    ];

    /// <summary>
    /// Searches 4001 samples. The path is roughly 40 long, so they lie about 0.01 apart, fine
    /// enough for the limit of 0.02 in the test below.
    /// </summary>
    private static float Closest(SplinePath path, Vector3 point)
    {
        float best = float.MaxValue;
        for (int i = 0; i <= 4000; i++) best = MathF.Min(best, Vector3.Distance(path.PositionAt(i / 4000f), point));
        return best;
    }

    [Fact]
    public void The_curve_starts_and_ends_on_its_end_points_and_passes_through_every_point()
    {
        var path = new SplinePath(Bend);
        Assert.Equal(Bend[0], path.PositionAt(0f));
        Assert.True(Vector3.Distance(Bend[^1], path.PositionAt(1f)) < 1e-4f);
        foreach (var p in Bend) Assert.True(Closest(path, p) < 0.02f, $"misses {p}");
        Assert.Equal(path.PositionAt(0f), path.PositionAt(-1f));
        Assert.Equal(path.PositionAt(1f), path.PositionAt(2f));
    }

    [Fact]
    public void Equal_steps_of_the_fraction_cover_equal_lengths()
    {
        var path = new SplinePath(Bend);
        const int steps = 50;
        float total = 0f;
        var distances = new float[steps];
        for (int i = 0; i < steps; i++)
        {
            // A straight chord, never longer than the curve between its ends, so the sum falls a
            // little short of Length and needs a tolerance.
            distances[i] = Vector3.Distance(path.PositionAt(i / (float)steps), path.PositionAt((i + 1) / (float)steps));
            total += distances[i];
        }
        Assert.True(MathF.Abs(total - path.Length) < 0.05f * path.Length);
        foreach (var d in distances) Assert.True(MathF.Abs(d - path.Length / steps) < 0.04f * path.Length / steps, $"step of {d}");
    }

    [Fact]
    public void A_straight_path_is_a_line_walked_evenly_with_its_direction_as_tangent()
    {
        var path = new SplinePath([new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 12f)]);
        Assert.Equal(3, path.Points.Count); // the repeated point counts once
        Assert.Equal(12f, path.Length, 3);
        // A quarter of 12 is 3, before the middle point at 4; the uneven spans of 4 and 8 do not
        // shift it.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 3f), path.PositionAt(0.25f)) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 9f), path.PositionAt(0.75f)) < 0.01f);
        foreach (float f in new[] { 0f, 0.3f, 1f }) Assert.True(Vector3.Dot(Vector3.UnitZ, path.TangentAt(f)) > 0.9999f);
    }

    [Fact]
    public void The_tangent_follows_the_turns_of_the_curve()
    {
        var path = new SplinePath([new Vector3(0f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f)]);
        Assert.True(Vector3.Dot(Vector3.UnitX, path.TangentAt(0.02f)) > 0.95f);
        Assert.True(Vector3.Dot(Vector3.UnitZ, path.TangentAt(0.98f)) > 0.95f);
        // Both legs are 10 long, so by symmetry the halfway point is the corner, where the tangent
        // leans to both axes.
        var corner = path.TangentAt(0.5f);
        Assert.True(corner.X > 0.3f && corner.Z > 0.3f, $"tangent at the corner {corner}");
        Assert.Equal(1f, corner.Length(), 4);
    }

    /// <summary>
    /// Straight path of 10 along z, so position z is ten times the normalized time. The caller owns
    /// the world and disposes it.
    /// </summary>
    private static (TestWorld T, SplineAnimator Animator) Rider(float duration)
    {
        var t = TestWorld.Create();
        var animator = new GameObject("Rider").AddComponent(new SplineAnimator
        {
            Path = new SplinePath([new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 10f)]),
            Duration = duration,
            OrientToPath = true,
        });
        return (t, animator);
    }

    [Fact]
    public void Playing_carries_the_object_over_the_duration_then_stops_at_the_end_and_reports_once()
    {
        var (t, animator) = Rider(1f);
        using var _ = t;
        int completed = 0;
        animator.Completed += () => completed++;
        t.StepFrames(5);
        Assert.Equal(0f, animator.NormalizedTime); // still until played

        animator.Play();
        t.StepFrames(30);
        Assert.True(animator.IsPlaying);
        Assert.Equal(0.5f, animator.NormalizedTime, 2);
        Assert.Equal(5f, animator.Transform.Position.Z, 1);
        Assert.True(Vector3.Dot(Vector3.UnitZ, animator.Transform.Forward) > 0.9999f);

        // 70 frames in all against the 60 needed; the ten left over would show a second report or
        // movement past the end.
        t.StepFrames(40);
        Assert.False(animator.IsPlaying);
        Assert.Equal(1, completed);
        Assert.Equal(10f, animator.Transform.Position.Z, 3);
    }

    [Fact]
    public void Restart_puts_the_object_back_at_the_start_stopped_and_play_runs_the_whole_path_again()
    {
        var (t, animator) = Rider(0.5f);
        using var _ = t;
        int completed = 0;
        animator.Completed += () => completed++;
        animator.Play();
        t.StepFrames(15);
        // Half way through the 30 frames; Restart must not count as a completion, which the total
        // of 2 at the end confirms.
        animator.Restart();
        Assert.False(animator.IsPlaying);
        Assert.Equal(Vector3.Zero, animator.Transform.Position);
        t.StepFrames(5);
        Assert.Equal(Vector3.Zero, animator.Transform.Position);

        animator.Play();
        t.StepFrames(40);
        animator.Play(); // from the end: starts over
        Assert.Equal(0f, animator.NormalizedTime);
        t.StepFrames(40);
        Assert.Equal(2, completed);
    }
}
