/*
 * Exercises the ring filler and the countdown text by stepping a small scene frame by frame and
 * reading what they show. Two builders create the objects inside the scene callback and hand back
 * the world with the component under test; each test disposes that world through its using. Waits
 * are counted in frames at 60 per second, so 30 frames are half a second.
 */
using Drovane.Engine;
using Drovane.Game.Tests.Support;
using Drovane.Game.UI;

namespace Drovane.Game.Tests;

public class CircleFillerTests
{
    /// <summary>
    /// The scene callback assigns ring, so the scene has to be loaded before the tuple is built;
    /// the caller owns the returned world.
    /// </summary>
    private static (SceneWorld W, CircleFiller Ring) NewRing()
    {
        CircleFiller ring = null!;
        var w = new SceneWorld(("S", _ =>
        {
            var root = new GameObject("Ring");
            var fillParent = new GameObject("FillParent", root.Transform);
            var shake = new GameObject("Shake", fillParent.Transform);
            var image = shake.AddComponent(new UIImage { Fill = FillMethod.Radial360 });
            ring = root.AddComponent(new CircleFiller { fillParent = fillParent.Transform, shakeParent = shake.Transform, fillImage = image });
        }));
        w.Load(0);
        w.StepFrames(1);
        return (w, ring);
    }

    /// <summary>
    /// Expected time is duration divided by speed, with speed held at 0.1 or more: 2 / 0.5 gives 4
    /// s, while 0.05 gives 2 / 0.1 = 20 s instead of 40.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 2f)]
    [InlineData(2f, 0.5f, 4f)]
    [InlineData(2f, 0.1f, 20f)]   // the slowest speed ends with the tween itself
    [InlineData(2f, 0.05f, 20f)]  // never slower than 0.1
    public void A_fill_from_empty_lasts_duration_over_speed_and_reports_once(float duration, float speed, float expectedSeconds)
    {
        var (w, ring) = NewRing();
        using var _ = w;
        int finished = 0;
        float finishedAt = -1f;
        // The time is taken inside the callback because the clock runs on past the finish.
        ring.onFillFinished += () => { finished++; finishedAt = w.World.Clock.Time; };
        ring.SetDuration(duration);
        ring.SetFillSpeedMult(speed);
        ring.OpenCircle();
        w.StepFrames(30);
        float start = w.World.Clock.Time;
        ring.MakeFill();
        // The 30 extra frames leave room for a late finish and would expose a second report.
        w.StepFrames((int)(expectedSeconds * 60) + 30);

        Assert.Equal(1, finished);
        Assert.InRange(finishedAt - start, expectedSeconds - 0.05f, expectedSeconds + 0.05f);
        Assert.Equal(1f, ring.GetFillAmount());
    }

    [Fact]
    public void Opening_an_open_ring_or_closing_a_closed_one_changes_nothing()
    {
        var (w, ring) = NewRing();
        using var _ = w;
        Assert.False(ring.IsOpened);
        Assert.False(ring.CloseCircle().IsPlaying);
        ring.OpenCircle();
        w.StepFrames(30);
        ring.MakeFill();
        w.StepFrames(10);
        float fill = ring.GetFillAmount();
        Assert.False(ring.OpenCircle().IsPlaying);
        // No frame passes between the two reads, so a difference could only come from the second
        // OpenCircle.
        Assert.Equal(fill, ring.GetFillAmount(), 3);
        Assert.Equal(System.Numerics.Vector3.One, ring.fillParent.LocalScale);
    }

    [Fact]
    public void A_tap_adds_to_the_next_step_only_while_filling_and_closing_hides_the_ring()
    {
        var (w, ring) = NewRing();
        using var _ = w;
        ring.TapFillSpeed(0.5f); // no fill yet: ignored
        ring.SetDuration(10f);
        ring.OpenCircle();
        ring.MakeFill();
        w.StepFrames(2);
        float before = ring.GetFillAmount();
        ring.TapFillSpeed(0.25f);
        w.StepFrames(1);
        // The tap's 0.25 arrives together with one frame of normal filling, about 1 / 600 = 0.0017
        // at an even pace, hence the narrow margin above 0.25.
        Assert.InRange(ring.GetFillAmount() - before, 0.25f, 0.26f);

        ring.CloseCircle();
        w.StepFrames(30);
        Assert.False(ring.fillParent.GameObject.ActiveSelf);
    }

    private static (SceneWorld W, CountDown Count, UIText Text) NewCountDown()
    {
        CountDown count = null!;
        UIText text = null!;
        var w = new SceneWorld(("S", _ =>
        {
            var go = new GameObject("Count");
            text = go.AddComponent<UIText>();
            count = go.AddComponent(new CountDown { text = text });
        }));
        w.Load(0);
        return (w, count, text);
    }

    [Fact]
    public void A_countdown_shows_every_second_then_finishes()
    {
        var (w, count, text) = NewCountDown();
        using var _ = w;
        var shown = new List<string>();
        bool finished = false;
        count.onCountDownFinished += () => finished = true;
        count.Play(3);
        // Samples the text before each step and keeps it only when it differs from the last one.
        // The cap of 240 frames is 4 s, so a 3 s countdown that never finishes fails instead of
        // hanging.
        for (int i = 0; i < 240 && !finished; i++)
        {
            if (shown.Count == 0 || shown[^1] != text.Text) shown.Add(text.Text);
            w.StepFrames(1);
        }
        // The finishing step ends the loop before its text is sampled, so the last value is picked
        // up here.
        if (shown[^1] != text.Text) shown.Add(text.Text);
        Assert.True(finished);
        Assert.Equal(new[] { "00:03", "00:02", "00:01", "00:00" }, shown);
    }

    [Fact]
    public void A_paused_countdown_stands_still_and_goes_on_when_continued()
    {
        var (w, count, text) = NewCountDown();
        using var _ = w;
        count.format1 = false;
        count.Play(3);
        Assert.Equal("3", text.Text);
        w.StepFrames(80);
        // 80 frames use up 1.33 s and leave 1.67 s, which shows as 2: part seconds round up.
        Assert.Equal("2", text.Text);

        count.Pause();
        float remaining = count.Remaining;
        w.StepFrames(60);
        Assert.Equal(remaining, count.Remaining);
        count.Continue();
        // 130 frames are 2.17 s, more than the 1.67 s left at the pause.
        w.StepFrames(130);
        Assert.Equal("0", text.Text);
    }

    [Fact]
    public void Ten_minutes_start_at_ten_colon_zero()
    {
        var (w, count, text) = NewCountDown();
        using var _ = w;
        count.Play(600);
        Assert.Equal("10:00", text.Text);
    }
}
