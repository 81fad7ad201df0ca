/*
 * Checks the overlay and how long its splash stays up. The splash has a minimum of 1.5 seconds of
 * real time: a hide asked for earlier is delayed until then, a later one works at once, and a new
 * show cancels a delayed hide. The tests step frames of chosen length and read the world's
 * real-time clock, because game time is capped on slow frames and would give a different figure.
 */
using Drovane.Engine;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public sealed class SplashViewTests
{
    private static TalpexSplashView ShownSplash(SdkWorld w)
    {
        var splash = TalpexUI.Instance.SplashView!;
        splash.Show();
        return splash;
    }

    /// <summary>Real seconds from now until the splash has gone, stepping frames of <paramref name="dt"/>.</summary>
    private static float RealSecondsUntilGone(SdkWorld w, float dt = SdkWorld.Frame, int maxFrames = 2000)
    {
        // The result is exact to one frame, as the splash is looked at between frames. The frame
        // limit turns a splash that stays up into a failed assertion instead of an endless loop.
        float start = w.World.Clock.RealTime;
        for (int i = 0; i < maxFrames && TalpexUI.IsSplashShowing; i++) w.StepFrames(1, dt);
        Assert.False(TalpexUI.IsSplashShowing);
        return w.World.Clock.RealTime - start;
    }

    [Fact]
    public void The_overlay_draws_above_everything_and_its_splash_covers_the_screen_once_shown()
    {
        using var w = SdkWorld.Start();
        var ui = TalpexUI.Instance;
        Assert.Equal(1000, ui.Canvas.SortOrder);
        Assert.False(TalpexUI.IsSplashShowing);
        ShownSplash(w);
        Assert.True(TalpexUI.IsSplashShowing);
        Assert.Same(ui, TalpexUI.Instance);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0f)]
    [InlineData(1.2f)]
    public void An_early_hide_keeps_the_splash_until_it_has_been_up_for_its_minimum(float hideAfter)
    {
        using var w = SdkWorld.Start();
        ShownSplash(w);
        float shownAt = w.World.Clock.RealTime;
        w.StepFrames((int)MathF.Round(hideAfter / SdkWorld.Frame));

        TalpexUI.HideSplash();
        w.StepFrames(1);
        Assert.True(TalpexUI.IsSplashShowing);
        RealSecondsUntilGone(w);

        float shown = w.World.Clock.RealTime - shownAt;
        // The lower slack covers float rounding; the upper one allows for the splash going away on
        // a frame boundary.
        Assert.InRange(shown, 1.5f - 1e-4f, 1.5f + 2 * SdkWorld.Frame);
        // The view is gone for good after the hide, so callers have to expect null here.
        Assert.Null(TalpexUI.Instance.SplashView);
    }

    [Fact]
    public void Slow_frames_never_shorten_the_splash_below_its_minimum_in_real_time()
    {
        using var w = SdkWorld.Start();
        ShownSplash(w);
        // Asked before the first frame, so the whole minimum is still ahead. In real time three
        // frames of 0.5 s fill it, while game time would have reached just 1 s.
        TalpexUI.HideSplash();
        // Hitches of half a second: game time takes a third of a second of each.
        Assert.True(RealSecondsUntilGone(w, dt: 0.5f) >= 1.5f);
    }

    // Game time takes at most a third of a second of a frame; the minimum is counted on the wall clock.
    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(0.9f, 1)]
    [InlineData(1.2f, 3)]
    public void Slow_first_frames_neither_shorten_nor_stretch_the_splash_on_the_wall_clock(float slow, int slowFrames)
    {
        using var w = SdkWorld.Start();
        ShownSplash(w);
        TalpexUI.HideSplash();
        // On the screen from its first frame.
        w.StepFrames(1, slow);
        float shownFrom = w.World.Clock.RealTime;
        w.StepFrames(slowFrames - 1, slow);
        // The clock is read before the helper steps on, since the left operand is evaluated first.
        // Swapping the two would count the remaining time twice.
        float gone = w.World.Clock.RealTime + RealSecondsUntilGone(w);
        // The slow frames may outlast the minimum by themselves: three of 1.2 s leave 2 x 1.2 =
        // 2.4 s after the first, so that is the limit. For two of 0.5 s it stays 1.5 s.
        Assert.InRange(gone - shownFrom, 1.5f - 1e-4f, MathF.Max(1.5f, (slowFrames - 1) * slow) + SdkWorld.Frame + 1e-4f);
    }

    [Fact]
    public void A_hide_after_the_minimum_takes_the_splash_away_at_once()
    {
        using var w = SdkWorld.Start();
        ShownSplash(w);
        w.StepFrames(8 * 60);
        TalpexUI.HideSplash();
        Assert.False(TalpexUI.IsSplashShowing);
    }

    [Fact]
    public void A_show_during_the_delayed_hide_keeps_the_splash_until_the_next_hide()
    {
        using var w = SdkWorld.Start();
        var splash = ShownSplash(w);
        w.StepFrames(30);
        TalpexUI.HideSplash();
        w.StepFrames(30);
        // Withdraws the pending hide. Without that, the splash would vanish during the frames that
        // follow.
        splash.Show();
        w.StepFrames(5 * 60);
        Assert.True(TalpexUI.IsSplashShowing);

        TalpexUI.HideSplash();
        // No frame is stepped in between: the minimum has long passed, so this hide acts at once.
        Assert.False(TalpexUI.IsSplashShowing);
    }

    [Fact]
    public void An_overlay_without_a_splash_lets_the_request_to_hide_pass()
    {
        using var w = SdkWorld.Start();
        // An overlay placed by hand under the expected name is taken as the instance, and it comes
        // without a splash view.
        var ui = new GameObject(TalpexUI.ObjectName).AddComponent<TalpexUI>();
        Assert.Same(ui, TalpexUI.Instance);
        Assert.Null(ui.SplashView);
        Assert.Equal(1000, ui.Canvas.SortOrder);
        TalpexUI.HideSplash();
        Assert.False(TalpexUI.IsSplashShowing);
    }
}
