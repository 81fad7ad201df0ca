/*
 * Checks that a component can add an engine system from FixedTick while the world is stepping, and
 * that the system is updated from then on.
 */
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class SystemAddedDuringFrameTests
{
    private sealed class Late : IEngineSystem
    {
        public int Updates;
        public void Update(World world) => Updates++;
    }

    private sealed class Adder : Component
    {
        public Late? Added;

        protected override void FixedTick()
        {
            if (Added is not null) return;
            Added = new Late();
            World.AddSystem(Added);
        }
    }

    [Fact]
    public void A_system_added_inside_the_frame_does_not_break_the_loop_and_runs_from_then_on()
    {
        using var w = TestWorld.Create(_ => new GameObject("A").AddComponent<Adder>());
        var scene = w.Load(0);
        var adder = (Adder)scene.Roots[0].Components[0];
        w.StepFrames(3);
        Assert.NotNull(adder.Added);
        // Load steps one frame and three follow, so a first update in the adding frame or in the
        // next one passes.
        Assert.InRange(adder.Added!.Updates, 3, 4);
    }
}
