using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class NavigationTests
{
    /// <summary>A 20 x 20 floor with a wall across the middle (x from -10 to 6 at z = 0), open at its east end.</summary>
    private static TestWorld FloorWithWall(out NavSurface surface)
    {
        NavSurface? s = null;
        var w = TestWorld.Create(_ =>
        {
            var go = new GameObject("Floor");
            s = go.AddComponent<NavSurface>();
            s.Allocate(-10, -10, 10, 10, 0.25f);
            s.AddWalkable(-10, -10, 10, 10);
            s.AddObstacle(-10, -0.5f, 6, 0.5f);
        });
        w.Load(0);
        surface = s!;
        return w;
    }

    private static NavAgent Agent(Vector3 at, float speed = 4f)
    {
        var go = new GameObject("Agent");
        go.Transform.Position = at;
        return go.AddComponent(new NavAgent { Speed = speed });
    }

    [Fact]
    public void An_agent_walks_around_the_wall_and_stops_at_its_stopping_distance()
    {
        using var w = FloorWithWall(out _);
        var agent = Agent(new Vector3(-5, 0, -5));
        agent.StoppingDistance = 0.5f;
        agent.SetDestination(new Vector3(-5, 0, 5));
        Assert.True(agent.PathPending);
        w.StepFrames(1);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Contains(agent.Corners, c => c.X > 6f); // around the east end

        bool crossedWall = false;
        for (int i = 0; i < 60 * 10; i++)
        {
            w.StepFrames(1);
            var p = agent.Transform.Position;
            if (MathF.Abs(p.Z) < 0.5f && p.X < 6f) crossedWall = true;
        }
        Assert.False(crossedWall);
        Assert.InRange(agent.RemainingDistance, 0.45f, 0.55f);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void A_destination_walled_off_gives_no_path()
    {
        using var w = FloorWithWall(out var surface);
        surface.AddObstacle(6, -0.5f, 10, 0.5f); // close the gap
        var agent = Agent(new Vector3(-5, 0, -5));
        agent.SetDestination(new Vector3(-5, 0, 5));
        w.StepFrames(2);
        Assert.False(agent.HasPath);
        Assert.False(agent.PathComplete);
    }

    [Fact]
    public void A_relative_move_into_the_wall_slides_along_it()
    {
        using var w = FloorWithWall(out var surface);
        var agent = Agent(new Vector3(0, 0, -0.8f));
        agent.Move(new Vector3(1f, 0, 1f));
        var p = agent.Transform.Position;
        Assert.Equal(1f, p.X, 3);
        Assert.True(surface.IsWalkable(p));
        Assert.True(p.Z < -0.5f);
    }

    [Theory]
    [InlineData(0.2f, 1f)]   // mostly across the wall: the small part along it still moves
    [InlineData(1f, 0.2f)]   // mostly along it
    [InlineData(-1f, 1f)]
    public void A_relative_move_into_the_wall_keeps_the_part_along_it_frame_after_frame(float x, float z)
    {
        using var w = FloorWithWall(out var surface);
        var agent = Agent(new Vector3(-2f, 0, -0.8f));
        var step = Vector3.Normalize(new Vector3(x, 0f, z)) * 0.05f;
        for (int i = 0; i < 20; i++) agent.Move(step);
        var p = agent.Transform.Position;
        Assert.True(surface.IsWalkable(p));
        Assert.Equal(-2f + step.X * 20f, p.X, 3);
    }

    [Theory]
    [InlineData(5.85f, 1f)]    // just short of the wall's end: round it to the open side
    [InlineData(5.6f, 1f)]
    [InlineData(-2f, 0f)]      // head-on into the middle of the wall: it stops there
    public void Walking_head_on_into_the_end_of_a_wall_slips_round_it_instead_of_sticking(float x, float passes)
    {
        using var w = FloorWithWall(out var surface);
        var agent = Agent(new Vector3(x, 0, -1.2f));
        for (int i = 0; i < 80; i++) agent.Move(new Vector3(0f, 0f, 0.05f));
        var p = agent.Transform.Position;
        Assert.True(surface.IsWalkable(p));
        Assert.Equal(passes > 0f, p.Z > 0.5f);
        if (passes == 0f) Assert.Equal(x, p.X, 1);
    }

    [Fact]
    public void An_agent_caught_inside_a_body_that_appeared_under_it_steps_out_with_its_next_move()
    {
        using var w = FloorWithWall(out var surface);
        var agent = Agent(new Vector3(3f, 0, 3f));
        surface.AddObstacle(2.6f, 2.6f, 3.4f, 3.4f);
        // Whichever way the stick points, the walk goes on: first out of the body, then as asked.
        agent.Move(new Vector3(0f, 0f, 0.05f));
        agent.Move(new Vector3(0f, 0f, 0.05f));
        var p = agent.Transform.Position;
        Assert.True(surface.IsWalkable(p), $"still inside the body at {p}");
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(3f, 3f)) < 0.9f, $"thrown far off at {p}");
    }

    [Theory]
    [InlineData(0f, 0f, 1f, true)]     // on the wall: the nearest floor is half a metre away
    [InlineData(0f, 0f, 0.2f, false)]  // too far for that radius
    [InlineData(30f, 0f, 5f, false)]   // off the grid entirely
    [InlineData(3f, 5f, 0.1f, true)]   // already walkable
    public void Sampling_finds_the_nearest_walkable_point_within_the_distance(float x, float z, float max, bool found)
    {
        using var w = FloorWithWall(out var surface);
        bool ok = surface.SamplePosition(new Vector3(x, 0, z), out var hit, max);
        Assert.Equal(found, ok);
        if (ok) Assert.True(surface.IsWalkable(hit));
    }
}
