/*
 * Tests the tween engine: easing functions and curves, single tweens, loops, sequences, control by
 * id, target or link, and calls made from inside callbacks, with a check of the noise function at
 * the end. Tweens are created through static calls or transform and interface extensions, and they
 * advance only when the TestWorld steps its frames. Most timing checks therefore count frames of
 * Step seconds: two frames are half of a one-second tween. Box supplies a plain float to animate,
 * always with a linear ease unless a test replaces it, so its value reads directly as the share of
 * the time played.
 */
using System.Numerics;
using Drovane.Engine.Tests.Support;

namespace Drovane.Engine.Tests;

public class TweenTests
{
    // A step that is exact in binary, so times add up without drift.
    private const float Step = 0.25f;
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// The distance covers the three axes together, so a small error on each adds up against the
    /// one tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative stand for the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between the two, so a limit of 0.9999 lets rotations
    /// up to about 1.6 degrees apart pass.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - Tolerance, $"expected {expected}, got {actual}");

    /// <summary>A float a tween can read and write.</summary>
    private sealed class Box
    {
        public float Value;
        /// <summary>
        /// Counts calls of the setter, which shows whether a tween still writes even when the value
        /// it writes would not change.
        /// </summary>
        public int Writes;

        /// <summary>
        /// The getter supplies the start value, so a fresh box runs from 0 to the end value. The
        /// linear ease replaces the default one, and a later SetEase replaces it in turn.
        /// </summary>
        public TweenHandle To(float end, float duration) =>
            Tween.To(() => Value, v => { Value = v; Writes++; }, end, duration).SetEase(Ease.Linear);
    }

    // ---- eases and curves ----------------------------------------------------------------------

    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    /// <summary>
    /// The checks at 0, 1 and beyond use five decimals, but those just inside the ends use two,
    /// which leaves room for an ease that is steep there: a quarter circle has already risen to
    /// about 0.0014 at 1e-6.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_0_to_1_and_holds_outside(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f), 5);
        // No jump just inside either end.
        Assert.Equal(0f, Easing.Evaluate(ease, 1e-6f), 2);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f - 1e-6f), 2);
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic, Ease.InOutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart, Ease.InOutQuart)]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack)]
    [InlineData(Ease.InExpo, Ease.OutExpo, Ease.InOutExpo)]
    [InlineData(Ease.InCirc, Ease.OutCirc, Ease.InOutCirc)]
    public void Out_mirrors_in_and_in_out_is_in_then_out_at_double_speed(Ease inEase, Ease outEase, Ease inOut)
    {
        for (float t = 0.05f; t < 1f; t += 0.05f)
        {
            // Out is in turned half round: with a quadratic ease at t = 0.25, in(0.75) is 0.5625,
            // so out must be 0.4375.
            float mirrored = 1f - Easing.Evaluate(inEase, 1f - t);
            Assert.True(MathF.Abs(Easing.Evaluate(outEase, t) - mirrored) < 1e-3f, $"{outEase} at {t}");
            // The in-out back ease overshoots further than its halves would.
            if (inEase == Ease.InBack) continue;
            // The first half plays the in ease at double speed and half height, the second half
            // does the same with the out ease above 0.5. For the quadratic ease, t = 0.25 gives
            // 0.25 / 2 = 0.125 and t = 0.75 gives 0.5 + 0.75 / 2 = 0.875.
            float halves = t < 0.5f ? Easing.Evaluate(inEase, 2f * t) / 2f : 0.5f + Easing.Evaluate(outEase, 2f * t - 1f) / 2f;
            Assert.True(MathF.Abs(Easing.Evaluate(inOut, t) - halves) < 2e-3f, $"{inOut} at {t}");
        }
    }

    [Fact]
    public void Eases_have_their_shapes()
    {
        Assert.Equal(0.25f, Easing.Evaluate(Ease.InQuad, 0.5f), 5);
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f), 5);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Linear, 0.5f), 5);
        // A back ease leaves the 0 to 1 range on purpose: it dips below the start early on, or
        // passes the end before it settles. Code that takes an eased value must cope with both.
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
    }

    [Fact]
    public void A_curve_passes_its_keys_follows_their_tangents_and_holds_beyond_them()
    {
        // The keys are given latest first, so the curve has to order them by time itself. A key
        // made from time and value alone has a flat tangent.
        var smooth = new Curve(new CurveKey(1f, 1f), new CurveKey(0f, 0f));
        Assert.Equal(0f, smooth.Evaluate(-1f), 5);
        Assert.Equal(1f, smooth.Evaluate(2f), 5);
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 5);
        Assert.Equal(0.15625f, smooth.Evaluate(0.25f), 5); // flat tangents: 3t² − 2t³

        // The arguments are start time, start value, end time and end value, so the slope is 2 and
        // the value at 0.5 is 3. Flat tangents would give 2.625 there, so this also checks that
        // the tangents follow the line.
        var line = Curve.Linear(0f, 2f, 2f, 6f);
        Assert.Equal(3f, line.Evaluate(0.5f), 4);
        Assert.Equal(5f, line.Evaluate(1.5f), 4);
    }

    [Fact]
    public void A_curve_can_ease_a_tween()
    {
        using var w = TestWorld.Create();
        var box = new Box();
        // The curve already reaches 1 at half time, so two frames give the full 10. The linear
        // ease that Box.To had set would give 5.
        box.To(10f, 1f).SetEase(new Curve(new CurveKey(0f, 0f), new CurveKey(0.5f, 1f), new CurveKey(1f, 1f)));

        w.StepFrames(2, Step);

        Assert.Equal(10f, box.Value, 3);
    }

    // ---- playing -------------------------------------------------------------------------------

    [Fact]
    public void A_move_reads_its_start_when_its_delay_is_over_and_lands_exactly()
    {
        using var w = TestWorld.Create();
        var t = new GameObject("T").Transform;
        var tween = t.DoMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        w.StepFrames(1, Step);
        t.Position = new Vector3(0, 2, 0); // moved while the tween waits
        // One second has passed in all, of which the delay took 0.5. The move is half way from (0,
        // 2, 0), the place read when the delay ended, and not from the origin where the tween was
        // made.
        w.StepFrames(3, Step); // half way
        Near(new Vector3(2, 1, 0), t.Position);

        w.StepFrames(1, Step);
        // At 1.25 s the tween still has a quarter second to go; delay and duration together end at
        // 1.5 s.
        Assert.True(tween.IsActive);
        w.StepFrames(1, Step);
        Near(new Vector3(4, 0, 0), t.Position);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void New_tweens_take_the_default_ease_which_is_out_quad_and_settable()
    {
        using var w = TestWorld.Create();
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
        var first = new Box();
        Tween.To(() => first.Value, v => first.Value = v, 1f, 1f);
        // The default is taken when a tween is made. Changing it before the first frame leaves the
        // first tween on its old ease, so half way the two read 1 - 0.25 = 0.75 and 0.25.
        Tween.DefaultEase = Ease.InQuad;
        var second = new Box();
        Tween.To(() => second.Value, v => second.Value = v, 1f, 1f);

        w.StepFrames(2, Step);

        Assert.Equal(0.75f, first.Value, 4);
        Assert.Equal(0.25f, second.Value, 4);
    }

    [Fact]
    public void At_time_scale_0_game_time_tweens_and_calls_wait_while_real_time_ones_play()
    {
        using var w = TestWorld.Create();
        var game = new Box();
        var real = new Box();
        game.To(1f, 0.5f);
        real.To(1f, 0.5f).SetUpdate(true);
        int gameCalls = 0, realCalls = 0;
        Tween.DelayedCall(0.5f, () => gameCalls++);
        Tween.DelayedCall(0.5f, () => realCalls++, unscaled: true);
        // The frames still get the same step; only the scaled time derived from it stops. This
        // reaches the tweens and calls made above, so the scale is read while they play and not
        // when they are made.
        w.World.Clock.TimeScale = 0f;

        w.StepFrames(4, Step);

        Assert.Equal(0f, game.Value);
        Assert.Equal(1f, real.Value);
        Assert.Equal((0, 1), (gameCalls, realCalls));

        w.World.Clock.TimeScale = 1f;
        w.StepFrames(2, Step);
        Assert.Equal(1f, game.Value);
        // The real-time call stays at one, since a delayed call that has run does not run again.
        Assert.Equal((1, 1), (gameCalls, realCalls));
    }

    [Fact]
    public void Time_scale_of_a_tween_speeds_it_and_a_paused_tween_stands_still()
    {
        using var w = TestWorld.Create();
        var fast = new Box();
        var paused = new Box();
        // At double speed the one-second tween covers 0.5 in the first quarter second and is over
        // after two frames.
        var fastTween = fast.To(1f, 1f).SetTimeScale(2f);
        var pausedTween = paused.To(1f, 1f).Pause();

        w.StepFrames(1, Step);
        Assert.Equal(0.5f, fast.Value, 4);
        Assert.False(pausedTween.IsPlaying);
        w.StepFrames(1, Step);
        Assert.False(fastTween.IsActive);

        pausedTween.Play();
        // The two frames spent paused do not count, so value and elapsed time are both at 0.5
        // after two frames of play.
        w.StepFrames(2, Step);
        Assert.Equal(0.5f, paused.Value, 4);
        Assert.True(pausedTween.IsPlaying);
        Assert.Equal(0.5f, pausedTween.Elapsed, 4);
        Assert.Equal(1f, pausedTween.Duration);
    }

    [Fact]
    public void The_placeholder_waits_paused_writes_nothing_and_dies_once_played()
    {
        using var w = TestWorld.Create();
        int completions = 0;
        // Its duration is 0, so only the pause keeps it alive over the five frames. Once played it
        // completes like another tween, and the count of 1 also shows that it did not complete
        // while waiting.
        var placeholder = Tween.Placeholder().OnComplete(() => completions++);

        w.StepFrames(5, Step);
        Assert.True(placeholder.IsActive);
        Assert.False(placeholder.IsPlaying);
        Assert.Equal(0f, placeholder.Duration);

        placeholder.Play();
        w.StepFrames(1, Step);
        Assert.False(placeholder.IsActive);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// In a yoyo the odd cycles, counted from 0, run backwards: at 1.25 s the value is 1 - 0.25 =
    /// 0.75, and an even number of loops ends at 0. Incremental adds the finished cycles, so 2.5 s
    /// gives 2 + 0.5. A loop count of -1 never ends. Rows that play longer than their loops last
    /// check that the final value is held.
    /// </summary>
    public static TheoryData<LoopType, int, float, float> LoopCases => new()
    {
        // type, loops, seconds played, value (each cycle 0 → 1 over 1 s)
        { LoopType.Restart, 2, 1.5f, 0.5f },
        { LoopType.Restart, 2, 3f, 1f },
        { LoopType.Yoyo, 2, 1.25f, 0.75f },
        { LoopType.Yoyo, 2, 3f, 0f },
        { LoopType.Yoyo, 3, 3f, 1f },
        { LoopType.Incremental, 3, 2.5f, 2.5f },
        { LoopType.Incremental, 3, 4f, 3f },
        { LoopType.Restart, -1, 10.25f, 0.25f },
        { LoopType.Yoyo, -1, 11.25f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(LoopCases))]
    public void Loops_restart_go_back_and_forth_or_build_on_the_last_cycle(LoopType type, int loops, float seconds, float expected)
    {
        using var w = TestWorld.Create();
        var box = new Box();
        int steps = 0;
        var tween = box.To(1f, 1f).SetLoops(loops, type).OnStepComplete(() => steps++);

        // The seconds in the cases are multiples of Step, so the division is exact and the cast
        // drops nothing.
        w.StepFrames((int)(seconds / Step), Step);

        Assert.Equal(expected, box.Value, 4);
        int cycles = (int)seconds;
        // A cycle lasts one second, so the whole seconds are the finished cycles, capped at the
        // loop count: 4 s of three loops gives three steps.
        Assert.Equal(loops < 0 ? cycles : Math.Min(cycles, loops), steps);
        // The tween is already inactive in the frame that reaches its end, as in the case of three
        // loops played for exactly 3 s.
        Assert.Equal(loops < 0 || seconds < loops, tween.IsActive);
    }

    [Fact]
    public void Callbacks_come_in_order_and_kill_is_the_last()
    {
        using var w = TestWorld.Create();
        var log = new List<string>();
        var box = new Box();
        box.To(1f, 0.5f).SetLoops(2)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));

        // Two cycles of 0.5 s take four frames, and the last two frames must add nothing to the
        // log.
        w.StepFrames(6, Step);

        // There is one update for each of the four frames. In the second frame the step comes
        // before the update, while in the last one the update comes first and step, complete and
        // kill close the list.
        Assert.Equal(["start", "update", "step", "update", "update", "update", "step", "complete", "kill"], log);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_plays_on()
    {
        using var w = TestWorld.Create();
        using var logs = new LogCapture();
        var box = new Box();
        // The callback throws in each frame. The exception must not leave the world's step, or
        // StepFrames would fail the test before the checks below.
        var tween = box.To(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));

        w.StepFrames(2, Step);

        Assert.Equal(0.5f, box.Value, 4);
        Assert.True(tween.IsActive);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Exception && l.Message.Contains("boom"));
    }

    // ---- transforms and interface --------------------------------------------------------------

    [Fact]
    public void Rotations_go_the_shortest_way_or_through_every_given_degree()
    {
        using var w = TestWorld.Create();
        var shortest = new GameObject("S").Transform;
        var full = new GameObject("F").Transform;
        shortest.DoLocalRotate(new Vector3(0, 270, 0), 1f).SetEase(Ease.Linear);
        full.DoLocalRotate(new Vector3(0, 360, 0), 1f, RotateMode.FullAngles).SetEase(Ease.Linear);

        // Half way is where the two modes show. The turn to 270 goes backwards through -45, while
        // the full 360 passes 180; by the shortest way it would not move, as 360 is the pose it
        // starts from.
        w.StepFrames(2, Step);
        SameRotation(Angles.Euler(0, -45, 0), shortest.LocalRotation);
        SameRotation(Angles.Euler(0, 180, 0), full.LocalRotation);

        w.StepFrames(2, Step);
        SameRotation(Angles.Euler(0, 270, 0), shortest.LocalRotation);
        SameRotation(Quaternion.Identity, full.LocalRotation);
    }

    [Fact]
    public void A_jump_hops_its_height_and_lands_on_the_target_in_world_or_local_space()
    {
        using var w = TestWorld.Create();
        var parent = new GameObject("P", new Vector3(0, 0, 10)).Transform;
        var world = new GameObject("W").Transform;
        var local = new GameObject("L", parent).Transform;
        world.DoJump(new Vector3(4, 0, 0), 2f, 1, 1f).SetEase(Ease.Linear);
        local.DoLocalJump(new Vector3(4, 0, 0), 2f, 2, 1f).SetEase(Ease.Linear);

        // Half way through, the single hop is at its top, 2 above the line. The one with two hops
        // has just finished its first and is back at height 0.
        w.StepFrames(2, Step);
        Near(new Vector3(2, 2, 0), world.Position);
        Near(new Vector3(2, 0, 0), local.LocalPosition); // between its two hops

        w.StepFrames(2, Step);
        Near(new Vector3(4, 0, 0), world.Position);
        // The local target lies under a parent at z = 10, so the world position keeps that offset.
        Near(new Vector3(4, 0, 10), local.Position);
    }

    [Theory]
    [InlineData(PoseChannel.Position, false)]
    [InlineData(PoseChannel.Scale, false)]
    [InlineData(PoseChannel.Rotation, false)]
    [InlineData(PoseChannel.Position, true)]
    [InlineData(PoseChannel.Rotation, true)]
    public void Punches_and_shakes_move_the_pose_and_end_where_it_started(PoseChannel channel, bool shake)
    {
        using var w = TestWorld.Create();
        var t = new GameObject("T", new Vector3(1, 2, 3)).Transform;
        t.LocalRotation = Angles.Euler(0, 30, 0);
        t.LocalScale = new Vector3(2, 2, 2);
        var (position, rotation, scale) = (t.LocalPosition, t.LocalRotation, t.LocalScale);
        // Rotation strength is in degrees, where 1 would hardly show, so that channel gets 30.
        var strength = new Vector3(1, 1, 1) * (channel == PoseChannel.Rotation ? 30f : 1f);
        if (shake) t.DoShake(channel, strength, 1f, vibrato: 8);
        else t.DoPunch(channel, strength, 1f, vibrato: 6);

        float largest = 0f;
        for (int i = 0; i < 40; i++)
        {
            w.StepFrames(1, 1f / 40f);
            // Adds the deviation of the three channels so one limit serves each case. The rotation
            // part is tiny by nature and is scaled by 100: a turn of 10 degrees gives about 0.38.
            largest = MathF.Max(largest, Vector3.Distance(position, t.LocalPosition) + Vector3.Distance(scale, t.LocalScale)
                + (1f - MathF.Abs(Quaternion.Dot(rotation, t.LocalRotation))) * 100f);
        }
        // Forty float steps of 1/40 may add up to slightly less than 1, so one more frame makes
        // sure the tween has ended.
        w.StepFrames(1, Step);

        Assert.True(largest > 0.05f, $"the pose hardly moved ({largest})");
        // The three channels are checked whichever one was moved, so a tween that disturbs another
        // channel fails too.
        Near(position, t.LocalPosition);
        Near(scale, t.LocalScale);
        SameRotation(rotation, t.LocalRotation);
    }

    [Fact]
    public void Interface_tweens_fade_colour_fill_and_place()
    {
        using var w = TestWorld.Create();
        var go = new GameObject("UI");
        var group = go.AddComponent<CanvasGroup>();
        var image = go.AddComponent(new UIImage { Color = new Rgba(0, 0, 0, 1), FillAmount = 0f });
        var text = go.AddComponent(new UIText { Color = new Rgba(1, 1, 1, 1) });
        var rect = go.AddComponent<UIRect>();
        group.DoFade(0f, 1f).SetEase(Ease.Linear);
        image.DoColor(new Rgba(1, 0.5f, 0, 0), 1f).SetEase(Ease.Linear);
        text.DoFade(0.5f, 1f).SetEase(Ease.Linear);
        image.DoFillAmount(1f, 1f).SetEase(Ease.OutBack);
        rect.DoAnchoredPosition(new Vector2(100, -50), 1f).SetEase(Ease.Linear);

        w.StepFrames(2, Step);
        Assert.Equal(0.5f, group.Alpha, 4);
        // DoColor animates alpha along with the colour, from 1 to 0 here, whereas DoFade on the
        // text leaves red, green and blue alone.
        Assert.Equal(new Rgba(0.5f, 0.25f, 0, 0.5f), image.Color);
        Assert.Equal(new Rgba(1, 1, 1, 0.75f), text.Color);
        Assert.Equal(new Vector2(50, -25), rect.AnchoredPosition);

        // At 0.75 s the back ease is above 1, which would overfill the image.
        w.StepFrames(1, Step);
        Assert.Equal(1f, image.FillAmount); // the overshoot is held at a full fill
    }

    // ---- sequences -----------------------------------------------------------------------------

    [Fact]
    public void A_sequence_places_appended_joined_and_inserted_tweens_and_its_callbacks_in_time()
    {
        using var w = TestWorld.Create();
        var (a, b, c, d, e) = (new Box(), new Box(), new Box(), new Box(), new Box());
        var log = new List<string>();
        // Append places a tween at the current end, Join at the start of the one placed last, and
        // Insert at a given time. The Join after the Insert thus starts with d at 0.5, and its own
        // delay moves e to 0.75.
        var seq = Tween.Sequence()
            .Append(a.To(1f, 1f))               // 0 .. 1
            .Append(b.To(1f, 1f))               // 1 .. 2
            .Join(c.To(1f, 0.5f))               // 1 .. 1.5
            .Insert(0.5f, d.To(1f, 1f))         // 0.5 .. 1.5
            .Join(e.To(1f, 0.25f).SetDelay(0.25f)) // 0.75 .. 1
            .AppendInterval(0.5f)               // ends at 2.5
            .AppendCallback(() => log.Add("callback"))
            .PrependInterval(0.5f)              // everything 0.5 later; ends at 3
            .OnComplete(() => log.Add("complete"));
        Assert.Equal(3f, seq.Duration);

        float[] Values() => [a.Value, b.Value, c.Value, d.Value, e.Value];
        // The prepended interval holds everything back by 0.5, so one second in, a has played half
        // of its time and the others have not begun.
        w.StepFrames(4, Step); // 1.0
        Assert.Equal([0.5f, 0f, 0f, 0f, 0f], Values());
        w.StepFrames(1, Step); // 1.25
        Assert.Equal([0.75f, 0f, 0f, 0.25f, 0f], Values());
        w.StepFrames(1, Step); // 1.5
        Assert.Equal([1f, 0f, 0f, 0.5f, 1f], Values());
        w.StepFrames(2, Step); // 2.0
        Assert.Equal([1f, 0.5f, 1f, 1f, 1f], Values());
        w.StepFrames(3, Step); // 2.75
        // The callback sits at 2.5 and was moved to 3 by the prepended interval, so nothing may be
        // logged yet.
        Assert.Empty(log);
        Assert.True(seq.IsActive);
        w.StepFrames(1, Step); // 3.0
        // Both fall on the same moment, and the callback in the sequence runs before the sequence
        // reports its completion.
        Assert.Equal(["callback", "complete"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_looping_sequence_replays_from_its_start_or_plays_back_as_a_yoyo()
    {
        using var w = TestWorld.Create();
        var t = new GameObject("T").Transform;
        var yoyo = new GameObject("Y").Transform;
        int callbacks = 0;
        Tween.Sequence()
            .Append(t.DoLocalMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear))
            .Append(t.DoLocalMove(new Vector3(1, 1, 0), 1f).SetEase(Ease.Linear))
            .InsertCallback(0f, () => callbacks++)
            .SetLoops(2);
        var back = Tween.Sequence()
            .Append(yoyo.DoLocalMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear))
            .Append(yoyo.DoLocalMove(new Vector3(1, 1, 0), 1f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        w.StepFrames(10, Step); // 2.5: second cycle
        // The second cycle starts over from the origin, although the first one ended at (1, 1, 0).
        // The yoyo is half way back through its second child at this time.
        Near(new Vector3(0.5f, 0, 0), t.LocalPosition);
        Near(new Vector3(1, 0.5f, 0), yoyo.LocalPosition);
        // The callback at time 0 runs once in each cycle, the second of which has begun.
        Assert.Equal(2, callbacks);

        back.Complete(); // from half way through the second child straight back to the start
        Near(Vector3.Zero, yoyo.LocalPosition);
        w.StepFrames(6, Step);
        Near(new Vector3(1, 1, 0), t.LocalPosition);
    }

    [Fact]
    public void Only_a_sequence_that_has_not_started_takes_tweens_that_have_not_started()
    {
        using var w = TestWorld.Create();
        var started = new Box().To(1f, 1f);
        var running = Tween.Sequence().Append(new Box().To(1f, 1f));
        var owned = new Box().To(1f, 1f);
        var owner = Tween.Sequence().Append(owned);
        // This frame starts the first three. The sequence made after it has not started and can
        // still take children.
        w.StepFrames(1, Step);
        var fresh = Tween.Sequence();

        // A receiver that cannot take children, be it a plain tween or a running sequence, gives
        // InvalidOperationException. A child that cannot be taken gives ArgumentException: one
        // already started, one owned by another sequence, the sequence itself or an empty handle.
        Assert.Throws<InvalidOperationException>(() => new Box().To(1f, 1f).Append(Tween.Placeholder()));
        Assert.Throws<InvalidOperationException>(() => running.Append(Tween.Placeholder()));
        Assert.Throws<ArgumentException>(() => fresh.Append(started));
        Assert.Throws<ArgumentException>(() => fresh.Append(owned));
        Assert.Throws<ArgumentException>(() => fresh.Append(fresh));
        Assert.Throws<ArgumentException>(() => fresh.Append(default));
        // The refused calls must leave the tweens involved alive.
        Assert.True(owner.IsActive && running.IsActive && started.IsActive);
    }

    // ---- ids, targets, links -------------------------------------------------------------------

    [Fact]
    public void Kill_by_id_stops_where_it_is_and_complete_by_id_jumps_to_the_end()
    {
        using var w = TestWorld.Create();
        var (killed, completed, objectId, untouched) = (new Box(), new Box(), new Box(), new Box());
        var log = new List<string>();
        killed.To(1f, 1f).SetId(7).OnComplete(() => log.Add("killed completed")).OnKill(() => log.Add("killed"));
        // The delay of 5 s is far from over when the test completes this tween, so Complete has to
        // skip the wait as well as the play time.
        completed.To(1f, 1f).SetId(8).SetDelay(5f).OnComplete(() => log.Add("completed"));
        objectId.To(1f, 1f).SetId("fade");
        untouched.To(1f, 1f).SetId(9);
        w.StepFrames(2, Step);

        // The calls return how many tweens they reached, so killing the same id again gives 0.
        Assert.Equal(1, Tween.Kill(7));
        Assert.Equal(1, Tween.Complete(8));
        Assert.Equal(1, Tween.Kill((object)"fade"));
        Assert.Equal(0, Tween.Kill(7));
        w.StepFrames(2, Step);

        Assert.Equal(0.5f, killed.Value, 4);
        Assert.Equal(1f, completed.Value);
        Assert.Equal(0.5f, objectId.Value, 4);
        Assert.Equal(1f, untouched.Value);
        // A killed tween runs its kill callback but not its completion, so "killed completed" must
        // be missing.
        Assert.Equal(["killed", "completed"], log);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_targets_tweens()
    {
        using var w = TestWorld.Create();
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        a.DoMove(Vector3.One, 1f);
        a.DoScale(2f, 1f);
        var kept = b.DoMove(Vector3.One, 1f);

        // The kill comes before the first frame, so neither tween has written and the object keeps
        // its initial position and scale.
        Assert.Equal(2, Tween.KillTarget(a));
        w.StepFrames(2, Step);

        Assert.Equal(Vector3.Zero, a.Position);
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.True(kept.IsActive);
    }

    [Fact]
    public void Tweens_die_untouched_with_their_linked_object_or_their_destroyed_target()
    {
        using var w = TestWorld.Create();
        var owner = new GameObject("Owner");
        var target = new GameObject("Target").Transform;
        var image = new GameObject("Image").AddComponent<UIImage>();
        var box = new Box();
        int kills = 0;
        // The box tween writes through delegates and has no engine object as its target, so only
        // the link ties its life to the owner.
        var linked = box.To(1f, 1f).SetLink(owner).OnKill(() => kills++);
        var moved = target.DoMove(Vector3.One, 1f).OnKill(() => kills++);
        // This one is paused when its image is destroyed, so its death must not depend on its
        // being played.
        var faded = image.DoFade(0f, 1f).Pause().OnKill(() => kills++);
        w.StepFrames(1, Step);
        int writes = box.Writes;
        var where = target.LocalPosition;

        owner.Destroy();
        target.GameObject.Destroy();
        image.Destroy();
        w.StepFrames(2, Step);

        // The number of writes is compared rather than the value, so even a write of the same
        // value would be caught.
        Assert.Equal(writes, box.Writes);
        Assert.Equal(where, target.LocalPosition);
        Assert.Equal(1f, image.Color.A);
        Assert.False(linked.IsActive || moved.IsActive || faded.IsActive);
        Assert.Equal(3, kills);
    }

    [Fact]
    public void A_child_whose_target_is_destroyed_drops_out_and_its_sequence_plays_on()
    {
        using var w = TestWorld.Create();
        var gone = new GameObject("Gone").Transform;
        var box = new Box();
        // Both children start together. Losing one must neither stop the other nor change its
        // timing, so the box is still at half after two frames.
        var seq = Tween.Sequence().Append(gone.DoMove(Vector3.One, 1f)).Join(box.To(1f, 1f));
        w.StepFrames(1, Step);
        var where = gone.LocalPosition;

        gone.GameObject.Destroy();
        w.StepFrames(1, Step);

        Assert.Equal(where, gone.LocalPosition);
        Assert.Equal(0.5f, box.Value, 4);
        Assert.True(seq.IsActive);
    }

    // ---- from inside callbacks -----------------------------------------------------------------

    [Fact]
    public void A_tween_can_kill_or_complete_itself_from_its_own_callbacks()
    {
        using var w = TestWorld.Create();
        var (killer, completer) = (new Box(), new Box());
        var log = new List<string>();
        // The callbacks need the handles before the calls that make them have returned. The
        // lambdas capture the variables and not their values, so they see the real handles by the
        // time a frame runs.
        TweenHandle self = default, other = default;
        self = killer.To(1f, 1f).OnUpdate(() => { if (killer.Value >= 0.5f) self.Kill(); }).OnKill(() => log.Add("killed"));
        other = completer.To(1f, 1f).OnUpdate(() => other.Complete()).OnComplete(() => log.Add("completed"));

        w.StepFrames(4, Step);

        Assert.Equal(0.5f, killer.Value, 4);
        Assert.Equal(1f, completer.Value);
        // The second tween completes itself in the first frame, the first one is killed only on
        // reaching 0.5 in the second, so the log runs against the order of creation.
        Assert.Equal(["completed", "killed"], log);
    }

    [Fact]
    public void A_child_callback_can_kill_its_sequence_and_a_tween_made_in_a_callback_starts_next_frame()
    {
        using var w = TestWorld.Create();
        var (first, second, late) = (new Box(), new Box(), new Box());
        int kills = 0;
        var seq = Tween.Sequence().SetId("seq").OnKill(() => kills++);
        seq.Append(first.To(1f, 0.25f).OnComplete(() =>
            {
                // The first child ends in the first frame, and its callback kills the sequence
                // that is being stepped at that moment. The second child must then not play, even
                // with frame time left over.
                Tween.Kill("seq");
                late.To(1f, 0.5f);
            }))
            .Append(second.To(1f, 1f));

        w.StepFrames(1, Step);
        Assert.False(seq.IsActive);
        // A tween made while tweens are being stepped waits for the next frame; after that one it
        // has played 0.25 of its 0.5 s.
        Assert.Equal(0f, late.Value);
        w.StepFrames(1, Step);

        Assert.Equal(0f, second.Value);
        Assert.Equal(0.5f, late.Value, 4);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void A_stale_handle_never_reaches_the_tween_that_reuses_its_storage()
    {
        using var w = TestWorld.Create();
        var old = new Box().To(1f, 1f);
        old.Kill();
        w.StepFrames(1, Step); // the killed tween goes back to the pool
        var box = new Box();
        var fresh = box.To(1f, 1f);

        old.Kill();
        // If the stale handle reached the new tween, the kill would end it, and the delay of 10 s
        // would keep the box at 0.
        old.SetDelay(10f);
        w.StepFrames(2, Step);

        Assert.False(old.IsActive);
        Assert.True(fresh.IsActive);
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public void Tweens_step_after_the_component_ticks_of_the_frame()
    {
        using var w = TestWorld.Create();
        var t = new GameObject("T").Transform;
        var seen = t.GameObject.AddComponent(new Watcher());
        t.DoLocalMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear);

        w.StepFrames(2, Step);

        // Each tick saw the value of the frame before.
        Assert.Equal([0f, 0.25f], seen.Xs);
        // The second frame's tween step came after its tick, so the position is already one step
        // past the last value seen.
        Assert.Equal(0.5f, t.LocalPosition.X);
    }

    private sealed class Watcher : Component
    {
        public List<float> Xs { get; } = new();

        protected override void Tick() => Xs.Add(Transform.LocalPosition.X);
    }

    // ---- noise ---------------------------------------------------------------------------------

    [Fact]
    public void Perlin_noise_is_in_0_to_1_smooth_repeatable_and_one_half_on_whole_numbers()
    {
        // The extremes start swapped, so the first sample replaces both.
        float low = 1f, high = 0f;
        for (int i = 0; i < 4000; i++)
        {
            // The steps are not whole numbers, so the samples fall at varied places between the
            // grid points. X runs from -300 to about 392 and so covers negative and large inputs.
            float x = i * 0.173f - 300f, y = i * 0.071f + 5f;
            float n = Noise.Perlin(x, y);
            low = MathF.Min(low, n);
            high = MathF.Max(high, n);
            Assert.InRange(n, 0f, 1f);
            // A limit of 0.01 over a distance of 0.001 allows a slope of up to 10, enough for
            // smooth noise but not for a break between cells.
            Assert.True(MathF.Abs(Noise.Perlin(x + 1e-3f, y) - n) < 0.01f, $"jump at ({x}, {y})");
            Assert.Equal(n, Noise.Perlin(x, y));
        }
        Assert.True(high - low > 0.5f, $"too flat: {low}..{high}");
        Assert.Equal(0.5f, Noise.Perlin(3f, -7f), 5);
        // The noise repeats every 256 units. Floats near 256 are about 0.00003 apart, so 256.3
        // does not carry exactly the same fraction as 0.3 and only three decimals are compared.
        Assert.Equal(Noise.Perlin(0.3f, 0.6f), Noise.Perlin(256.3f, 0.6f), 3);
    }
}
