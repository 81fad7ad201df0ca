/*
 * Checks when CoroutineExecuter runs its delayed and after-frame callbacks. Each test builds a
 * one-object scene, starts calls on its Host component, steps frames by hand and looks at how
 * often or at which frame the callback ran. Sixty frames make one second, and the two extra frames
 * keep the check clear of the exact due time.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;

namespace Drovane.Game.Tests;

public class CoroutineExecuterTests
{
    /// <summary>
    /// Has no behaviour of its own; it only gives the executer a component to run on.
    /// </summary>
    private sealed class Host : Component;

    [Theory]
    [InlineData(true, 3.0f, true)]   // real time goes on while paused
    [InlineData(false, 3.0f, false)] // game time stands still
    public void A_delayed_call_while_paused(bool ignoreTimeScale, float pausedSeconds, bool ranWhilePaused)
    {
        using var w = new SceneWorld(("S", _ => new GameObject("Host").AddComponent<Host>()));
        var host = (Host)w.Load(0).Roots[0].Components[0];
        int runs = 0;
        w.World.Clock.TimeScale = 0f;
        CoroutineExecuter.InvokeDelayed(host, 3f, () => runs++, ignoreTimeScale);
        w.StepFrames((int)(pausedSeconds * 60) + 2);
        Assert.Equal(ranWhilePaused ? 1 : 0, runs);

        w.World.Clock.TimeScale = 1f;
        // Three seconds of running time let the held-back call come due, and show that the one
        // already run does not run again.
        w.StepFrames(3 * 60 + 2);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_deactivated_host_never_runs_its_delayed_call_nor_its_after_frame_call()
    {
        using var w = new SceneWorld(("S", _ => new GameObject("Host").AddComponent<Host>()));
        var host = (Host)w.Load(0).Roots[0].Components[0];
        int runs = 0;
        CoroutineExecuter.InvokeDelayed(host, 1f, () => runs++);
        CoroutineExecuter.InvokeAfterFrame(host, () => runs++);
        host.GameObject.SetActive(false);
        w.StepFrames(90);
        // Switching the host back on must not revive the calls that were dropped.
        host.GameObject.SetActive(true);
        w.StepFrames(90);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void An_after_frame_call_runs_at_the_end_of_this_frame()
    {
        using var w = new SceneWorld(("S", _ => new GameObject("Host").AddComponent<Host>()));
        var host = (Host)w.Load(0).Roots[0].Components[0];
        int ranAtFrame = -1;
        CoroutineExecuter.InvokeAfterFrame(host, () => ranAtFrame = w.World.Clock.FrameCount);
        // No frame has been stepped since the request, so the next frame's number is called + 1. A
        // result of -1 would mean that the callback never ran.
        int called = w.World.Clock.FrameCount;
        w.StepFrames(2);
        Assert.Equal(called + 1, ranAtFrame);
    }
}
