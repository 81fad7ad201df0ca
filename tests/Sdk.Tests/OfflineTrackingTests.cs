/*
 * Drives session and play-time tracking with a fake clock and hand-sent focus changes.
 * StartOfflineReady gives each test a ready SDK on the offline backend; the test then advances the
 * clock, loses and regains focus, and reads MetadataTracker or SessionUtils.
 */
using Drovane.Engine;
using Microsoft.Extensions.Time.Testing;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

/// <summary>Without a backend address the session and play time are still tracked from focus and pause.</summary>
public sealed class OfflineTrackingTests
{
    private static (SdkWorld Sdk, FakeTimeProvider Clock) StartOfflineReady()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));
        var sdk = SdkWorld.Start(clock: clock, settingsJson: SdkWorld.DebugLog);
        AdapterLoader.Clear();
        Talpex.Initialize();
        // Stops after 120 frames at most, so a start-up that never becomes ready fails the assert
        // below instead of looping forever.
        for (int i = 0; i < 120 && !Talpex.IsReady; i++) sdk.StepFrames();
        Assert.True(Talpex.IsReady);
        Assert.IsType<OfflineBackend>(TalpexCore.Instance.Backend);
        return (sdk, clock);
    }

    [Fact]
    public void Play_time_reads_the_session_until_a_focus_loss_stores_it_then_the_stored_total()
    {
        var (sdk, clock) = StartOfflineReady();
        using var _ = sdk;
        clock.Advance(TimeSpan.FromSeconds(40));
        Assert.Equal(40, MetadataTracker.GetPlaytime(MetadataKind.Session));
        // Nothing has been stored yet, so the persistent kind answers with the session's 40
        // seconds and logs that it did.
        Assert.Equal(40, MetadataTracker.GetPlaytime(MetadataKind.Persistent));
        Assert.Contains(sdk.LinesAt(LogLevel.Info), l => l.Contains("Persistent playtime hasn't been saved before, returning session playtime"));

        // Losing focus stores the 40 seconds. The session then reads 40 + 5 = 45, without the 100
        // away, while the stored total lacks the last 5 because no further focus loss has added
        // them.
        sdk.World.NotifyFocus(false);
        clock.Advance(TimeSpan.FromSeconds(100));
        sdk.World.NotifyFocus(true);
        clock.Advance(TimeSpan.FromSeconds(5));

        // The time away counts for neither; the stored total is what the focus loss added.
        Assert.Equal(45, MetadataTracker.GetPlaytime(MetadataKind.Session));
        Assert.Equal(40, MetadataTracker.GetPlaytime(MetadataKind.Persistent));
    }

    [Fact]
    public void Offline_a_long_absence_starts_a_new_session()
    {
        var (sdk, clock) = StartOfflineReady();
        using var _ = sdk;
        var first = SessionUtils.Instance.SessionId;
        sdk.World.NotifyFocus(false);
        // The interval is read from the settings' defaults, so the test follows a change to them.
        // The extra second puts the absence clearly beyond the limit.
        clock.Advance(TimeSpan.FromSeconds(new AppSettings().focusInterval + 1));
        sdk.World.NotifyFocus(true);
        Assert.NotEqual(first, SessionUtils.Instance.SessionId);
    }
}
