/*
 * Checks the SDK's session times and average frame rate against a clock and frames that the tests
 * move themselves. Each test takes a started run from Start, drives SessionUtils or
 * DiagnosticUtils through their Instance, and compares the figures after each step. The run must
 * be disposed by the test, which the using declarations do.
 */
using Microsoft.Extensions.Time.Testing;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public sealed class TrackerTests
{
    /// <summary>
    /// StartCore steps one frame, so callers get the SDK as it stands after start-up.
    /// </summary>
    private static (SdkWorld Sdk, FakeTimeProvider Clock) Start()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var sdk = SdkWorld.Start(clock: clock);
        sdk.StartCore();
        return (sdk, clock);
    }

    /// <summary>
    /// The limit itself still belongs to the old session: 300 s away resumes it with the same id
    /// and an away time of 300, while 301 s ends it once and starts another whose away time is 0.
    /// </summary>
    [Theory]
    [InlineData(300, false)]
    [InlineData(301, true)]
    public void Coming_back_after_more_than_the_focus_interval_starts_a_new_session(int secondsAway, bool renewed)
    {
        var (sdk, clock) = Start();
        using var _ = sdk;
        int ended = 0;
        Action onEnded = () => ended++;
        TalpexCallbacks.OnSessionEnded += onEnded;
        try
        {
            var session = SessionUtils.Instance;
            session.StartSession();
            long firstId = session.SessionId;
            // These ten seconds are in focus and must not show up in UnfocusTime, which is 300 and
            // not 310 in the first case.
            clock.Advance(TimeSpan.FromSeconds(10));
            session.OnFocusChanged(false);
            clock.Advance(TimeSpan.FromSeconds(secondsAway));
            session.OnFocusChanged(true);
            Assert.Equal(renewed ? 1 : 0, ended);
            Assert.Equal(renewed, session.SessionId != firstId);
            Assert.Equal(renewed ? 0 : secondsAway, session.UnfocusTime);
            Assert.True(session.ContainsState(renewed ? SessionState.Started : SessionState.Resumed));
        }
        finally
        {
            // Removed even when an assertion fails, so the handler does not outlive this test.
            TalpexCallbacks.OnSessionEnded -= onEnded;
        }
    }

    [Fact]
    public void An_ad_shown_in_focus_counts_as_time_away_and_one_closed_in_the_background_waits_for_the_focus()
    {
        var (sdk, clock) = Start();
        using var _ = sdk;
        var session = SessionUtils.Instance;
        session.StartSession();
        session.PauseSession();
        clock.Advance(TimeSpan.FromSeconds(30));
        session.ResumeSession();
        Assert.Equal(30, session.UnfocusTime);

        // The ad closes while the app is in the background, so the resume adds nothing yet. The
        // return of focus adds the whole 20 + 5 s once: 30 + 25 = 55.
        session.PauseSession();
        session.OnFocusChanged(false);
        clock.Advance(TimeSpan.FromSeconds(20));
        session.ResumeSession();
        Assert.Equal(30, session.UnfocusTime);
        clock.Advance(TimeSpan.FromSeconds(5));
        session.OnFocusChanged(true);
        Assert.Equal(55, session.UnfocusTime);

        clock.Advance(TimeSpan.FromSeconds(45));
        // Total time is 30 + 20 + 5 + 45 = 100 s, and playtime is that less the 55 s away. Ending
        // the session clears the total but keeps the playtime.
        Assert.Equal(100, session.SessionTimeSeconds);
        Assert.Equal(45, session.PlaytimeSeconds);
        session.EndSession();
        Assert.Equal(0, session.SessionTimeSeconds);
        Assert.Equal(45, session.PlaytimeSeconds);
    }

    [Fact]
    public void Pauses_and_resumes_from_another_thread_leave_the_session_whole()
    {
        var (sdk, _) = Start();
        // With a single underscore as the variable's name, the discard in the reading loop below
        // would not compile.
        using var __ = sdk;
        var session = SessionUtils.Instance;
        session.StartSession();
        long id = session.SessionId;
        var adThread = new Thread(() =>
        {
            for (int i = 0; i < 20000; i++)
            {
                session.PauseSession();
                session.ResumeSession();
            }
        });
        adThread.Start();
        // The values read are dropped; the loop only keeps reading the state while the other
        // thread changes it.
        for (int i = 0; i < 20000; i++) _ = session.ContainsState(SessionState.Started) && session.SessionTimeSeconds >= 0;
        // Joining first makes the assertions see the state after the last resume.
        adThread.Join();
        Assert.Equal(id, session.SessionId);
        Assert.True(session.ContainsState(SessionState.Started));
        Assert.False(session.ContainsState(SessionState.Paused));
    }

    [Fact]
    public void The_frame_rate_is_averaged_over_60_s_of_game_time_and_a_stopped_clock_adds_no_sample()
    {
        var (sdk, _) = Start();
        using var __ = sdk;
        var diagnostics = DiagnosticUtils.Instance;
        diagnostics.Init(true);
        sdk.World.Clock.TimeScale = 0f;
        for (int i = 0; i < 600; i++)
        {
            sdk.StepFrames(1);
            diagnostics.LogData(10, 1);
        }
        Assert.Equal(0f, diagnostics.AverageFps);

        sdk.World.Clock.TimeScale = 1f;
        // 60 * 61 frames of 1/60 s make 61 s of game time, one second past the averaging period.
        for (int i = 0; i < 60 * 61; i++)
        {
            sdk.StepFrames(1);
            diagnostics.LogData(10, 1);
        }
        Assert.Equal(60f, diagnostics.AverageFps);
        Assert.True(float.IsFinite(diagnostics.AverageFps));
        // Memory figures are kept only while memory usage is tracked.
        Assert.Equal(0, diagnostics.MemoryUsage);
    }
}
