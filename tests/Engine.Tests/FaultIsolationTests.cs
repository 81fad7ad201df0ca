/*
 * Checks that an exception in one component's hook is logged and leaves the others' hooks
 * untouched. LiveThrough plays the same life with and without a fault in B, and the test compares
 * what A and C heard; a second test does the same for a fixed tick with a plain frame count.
 */
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class FaultIsolationTests
{
    /// <summary>A whole life for three components, B in the middle of the order; returns what A and C heard.</summary>
    private static List<string> LiveThrough(string? failingHook, LogCapture log)
    {
        using var w = TestWorld.Create(t =>
        {
            t.Add<RecM1>("A");
            t.Add("B").Throws = failingHook;
            t.Add<RecP1>("C");
        });
        w.Load(0);
        w.StepFrames(2);
        w.World.NotifyFocus(false);
        w.World.NotifyPause(true);
        w.World.Quit();
        w.World.UnloadSceneAsync(0);
        // The unload above is not awaited; this frame gives it time to finish before the events
        // are read.
        w.StepFrames(1);

        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Exception && !l.Message.Contains($"B fails in {failingHook}"));
        // B's own events are left out, since its fault may change them; the order of the rest is
        // kept.
        return w.Events.Where(e => !e.StartsWith("B.")).ToList();
    }

    [Theory]
    [MemberData(nameof(Hooks.All), MemberType = typeof(Hooks))]
    public void A_hook_that_throws_is_logged_and_the_other_components_carry_on(string hook)
    {
        List<string> clean, withFault;
        using (var log = new LogCapture()) clean = LiveThrough(null, log);
        using (var log = new LogCapture())
        {
            withFault = LiveThrough(hook, log);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains($"B fails in {hook}"));
        }

        // Compares order as well as content, so a skipped, repeated or moved hook fails.
        Assert.Equal(clean, withFault);
        // Guards against an empty proof: the scenario must really reach this hook in C, which
        // comes after B.
        Assert.Contains($"C.{hook}", withFault);
    }

    private sealed class FailsInFixedTick : Component
    {
        protected override void FixedTick() => throw new InvalidOperationException("fixed tick broke");
    }

    [Fact]
    public void A_fixed_tick_that_throws_is_logged_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        using var w = TestWorld.Create();
        new GameObject("Fails").AddComponent<FailsInFixedTick>();
        w.Add("After");

        w.StepFrames(3, dt: 0.02f);

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("fixed tick broke"));
        // One LateTick for each of the three frames shows that no frame was cut short by the
        // throw.
        Assert.Equal(3, w.Only("LateTick").Count);
    }
}
