/*
 * Tests the counters for sessions, ad views, revenue and play time, which the tracker keeps in a
 * persistent record and, for most of them, in a record of the current session. A test starts a
 * simulated world, calls Load on the static tracker, then raises session callbacks or calls the
 * increment methods. Results are read through the tracker's getters and, where saving matters,
 * from the stored record itself. Tests that depend on the date supply a fake clock, and the
 * restart test runs two worlds after each other on one data folder.
 */
using Drovane.Engine;
using Microsoft.Extensions.Time.Testing;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public class MetadataTrackerTests
{
    /// <summary>
    /// Sets the local zone to UTC as well, so that date checks don't depend on the zone of the
    /// machine running the tests.
    /// </summary>
    private static FakeTimeProvider ClockAt(int year, int month, int day, int hour)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(year, month, day, hour, 0, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        return clock;
    }

    /// <summary>
    /// Raises a full start and end pair through the callbacks. The tests call Load beforehand, and
    /// the tracker counts the session from these events without being called directly.
    /// </summary>
    private static void Session()
    {
        TalpexCallbacks.InvokeEvent(CallbackType.OnSessionStarted);
        TalpexCallbacks.InvokeEvent(CallbackType.OnSessionEnded);
    }

    /// <summary>
    /// Reads the record back from the preferences and not from the tracker's memory, so it only
    /// shows what was really saved.
    /// </summary>
    private static MetadataSaveData Stored(SdkWorld sdk) =>
        TalpexPlayerPref.LoadData<MetadataSaveData>(MetadataTracker.SaveKey)!;

    [Fact]
    public void Sessions_count_per_install_and_per_local_day_across_a_date_change_and_a_restart()
    {
        // Both worlds share this folder, which is what makes the second one a restart of the same
        // install. The test owns it and deletes it in the finally block, even when an assertion
        // fails.
        var dir = SdkWorld.NewDataFolder();
        var clock = ClockAt(2026, 12, 29, 22);
        try
        {
            // The inner block disposes the first world before the second one starts on the same
            // folder.
            using (var sdk = SdkWorld.Start(dir, clock))
            {
                MetadataTracker.Load();
                Session();
                Assert.Equal((1, 1), (MetadataTracker.GetSessionCount(MetadataKind.Persistent), MetadataTracker.GetDailySessionCount(MetadataKind.Persistent)));
                // From 22:00 to 23:00 is still the same day, so both counts rise to 2.
                clock.Advance(TimeSpan.FromHours(1));
                Session();
                Assert.Equal((2, 2), (MetadataTracker.GetSessionCount(MetadataKind.Persistent), MetadataTracker.GetDailySessionCount(MetadataKind.Persistent)));

                clock.Advance(TimeSpan.FromHours(2)); // past midnight
                Session();
                // The clock now stands at 01:00 on the 30th: the install count goes on to 3, while
                // the daily count starts again at 1.
                Assert.Equal((3, 1), (MetadataTracker.GetSessionCount(MetadataKind.Persistent), MetadataTracker.GetDailySessionCount(MetadataKind.Persistent)));
                Assert.Equal("20261230", Stored(sdk).lastDailySessionRecordedDate);
            }

            using (SdkWorld.Start(dir, clock))
            {
                MetadataTracker.Load();
                // Only a start is raised, so the session is still open when its own count is read
                // below.
                TalpexCallbacks.InvokeEvent(CallbackType.OnSessionStarted);
                Assert.Equal(4, MetadataTracker.GetSessionCount(MetadataKind.Persistent));
                // The date hasn't changed since the first world, so the daily count continues from
                // the stored 1 to 2. Had the restart reset it, this would be 1.
                Assert.Equal(2, MetadataTracker.GetDailySessionCount(MetadataKind.Persistent));
                Assert.Equal(1, MetadataTracker.GetSessionCount(MetadataKind.Session));
            }
        }
        finally
        {
            SdkWorld.DeleteFolder(dir);
        }
    }

    [Fact]
    public void The_daily_count_follows_the_local_date_not_the_utc_one()
    {
        // 23:30 UTC is already the next day three hours east.
        var clock = ClockAt(2026, 12, 29, 23);
        // At 23:00 UTC on the 29th this zone reads 02:00 on the 30th. A custom zone avoids relying
        // on the zone data installed on the machine.
        clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("East3", TimeSpan.FromHours(3), "East3", "East3"));
        using var sdk = SdkWorld.Start(clock: clock);
        MetadataTracker.Load();
        Session();
        Assert.Equal("20261230", Stored(sdk).lastDailySessionRecordedDate);
    }

    [Fact]
    public void Revenue_and_ad_views_count_in_both_records_and_a_session_end_clears_only_the_session_one()
    {
        using var sdk = SdkWorld.Start();
        MetadataTracker.Load();
        TalpexCallbacks.InvokeEvent(CallbackType.OnSessionStarted);
        MetadataTracker.IncrementLtv(0.25, RevenueType.Ad, shouldSave: true);
        // Not saved by this call, yet it counts in memory at once and reaches the store with the
        // next call that saves, which is the last increment below.
        MetadataTracker.IncrementLtv(0.5, RevenueType.Ad, shouldSave: false);
        MetadataTracker.IncrementAdWatchCount(AdType.Rewarded, null, shouldSave: false);
        MetadataTracker.IncrementAdWatchCount(AdType.Interstitial, AdLogic.MinInterstitialForRewarded, shouldSave: false);
        // Three interstitials are counted, but only the one shown under MinInterstitialForRewarded
        // also raises the separate count for rewarded. Another logic, or null, leaves that one
        // alone.
        MetadataTracker.IncrementAdWatchCount(AdType.Interstitial, AdLogic.RevenueComparison, shouldSave: false);
        MetadataTracker.IncrementAdWatchCount(AdType.Interstitial, null, shouldSave: true);

        foreach (var kind in new[] { MetadataKind.Persistent, MetadataKind.Session })
        {
            // 0.25 and 0.5 are exact in binary, so their sum can be compared with 0.75 without a
            // tolerance.
            Assert.Equal(0.75, MetadataTracker.GetLtv(kind));
            Assert.Equal(0.75, MetadataTracker.GetRevenue(RevenueType.Ad, kind));
            Assert.Equal(1, MetadataTracker.GetRewardedWatchedCount(kind));
            Assert.Equal(3, MetadataTracker.GetInterstitialWatchedCount(kind));
            Assert.Equal(1, MetadataTracker.GetInterstitialWatchCountForRewarded(kind));
        }
        var stored = Stored(sdk);
        Assert.Equal((0.75, 0.75, 3, 1, 1), (stored.adRevenue, stored.lifetimeRevenue, stored.interstitialWatchCount, stored.interstitialWatchCountForRewarded, stored.rewardedWatchCount));

        // The stored record was checked before this point; ending the session must empty the
        // session record and leave the persistent one as it was.
        TalpexCallbacks.InvokeEvent(CallbackType.OnSessionEnded);
        Assert.Equal(0, MetadataTracker.GetLtv(MetadataKind.Session));
        Assert.Equal(0.75, MetadataTracker.GetLtv(MetadataKind.Persistent));
    }

    /// <summary>
    /// Banner and MRec are real ad types that have no counter here, while 9 is a cast number. All
    /// three take the same path: one warning and no change.
    /// </summary>
    [Theory]
    [InlineData(AdType.Banner)]
    [InlineData(AdType.MRec)]
    [InlineData((AdType)9)]
    public void An_ad_kind_that_is_not_counted_is_logged_and_ignored(AdType type)
    {
        using var sdk = SdkWorld.Start();
        MetadataTracker.Load();
        MetadataTracker.IncrementAdWatchCount(type, AdLogic.MinInterstitialForRewarded, shouldSave: true);
        Assert.Equal(0, MetadataTracker.GetInterstitialWatchedCount(MetadataKind.Persistent) + MetadataTracker.GetRewardedWatchedCount(MetadataKind.Persistent));
        Assert.Single(sdk.LinesAt(LogLevel.Warning), l => l.StartsWith("[TalpexSDK]<TalpexMetadata> Unknown ad type", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_revenue_type_is_logged_and_ignored()
    {
        using var sdk = SdkWorld.Start();
        MetadataTracker.Load();
        MetadataTracker.IncrementLtv(1.0, (RevenueType)3, shouldSave: true);
        Assert.Equal(0, MetadataTracker.GetRevenue((RevenueType)3, MetadataKind.Persistent));
        Assert.Equal(0, MetadataTracker.GetLtv(MetadataKind.Persistent));
        // The two warnings are the total for the increment and the reads above, so a change in how
        // often any of them warns shows up here.
        Assert.Equal(2, sdk.LinesAt(LogLevel.Warning).Count(l => l.Contains("Unknown revenue type")));
    }

    [Fact]
    public void Ad_views_counted_on_other_threads_all_count_and_their_saves_reach_the_store_on_the_main_thread()
    {
        using var sdk = SdkWorld.Start();
        MetadataTracker.Load();
        TalpexCallbacks.InvokeEvent(CallbackType.OnSessionStarted);
        const int threads = 6, perThread = 300;
        // Even-numbered threads count rewarded ads and odd ones interstitials. ToList creates the
        // threads once; without it, each later pass over the query would build new threads that
        // were never started.
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++)
                MetadataTracker.IncrementAdWatchCount(t % 2 == 0 ? AdType.Rewarded : AdType.Interstitial, AdLogic.MinInterstitialForRewarded, shouldSave: true);
        })).ToList();
        workers.ForEach(w => w.Start());
        // The main thread keeps stepping and counting sessions meanwhile.
        while (workers.Any(w => w.IsAlive))
        {
            // Stepping while the workers run lets their saves be carried out on this thread, mixed
            // with the play time saves made here.
            sdk.StepFrames();
            MetadataTracker.IncrementPlaytime(1, shouldSave: true);
        }
        // One more step after the last worker has ended, for saves requested since the previous
        // step. Without it the stored record could lag behind the counts in memory.
        sdk.StepFrames();

        // Three of the six threads times 300 calls gives 900 for each ad type.
        int half = threads / 2 * perThread;
        Assert.Equal(half, MetadataTracker.GetRewardedWatchedCount(MetadataKind.Persistent));
        Assert.Equal(half, MetadataTracker.GetInterstitialWatchedCount(MetadataKind.Session));
        var stored = Stored(sdk);
        // The count for rewarded is also 900 and not 1800: the rewarded views passed the same
        // logic value but must not raise it.
        Assert.Equal((half, half, half), (stored.rewardedWatchCount, stored.interstitialWatchCount, stored.interstitialWatchCountForRewarded));
        Assert.Empty(sdk.LinesAt(LogLevel.Error));
    }

    [Fact]
    public void Play_time_adds_up_in_the_stored_record_only()
    {
        using var sdk = SdkWorld.Start();
        MetadataTracker.Load();
        MetadataTracker.IncrementPlaytime(30, shouldSave: false);
        MetadataTracker.IncrementPlaytime(45, shouldSave: true);
        // 30 seconds were added without saving and 45 with it. The stored 75 shows that a save
        // writes the whole running total and not just the latest amount.
        Assert.Equal(75, Stored(sdk).playtime);
    }

    [Fact]
    public void An_unreadable_stored_record_counts_as_missing()
    {
        using var sdk = SdkWorld.Start(clock: ClockAt(2026, 12, 29, 10));
        // Written under the prefixed key before Load, so the tracker finds it as its own record.
        // The text has no closing brace, and its count is a word where a number belongs.
        sdk.World.Prefs.SetString(TalpexPlayerPref.InjectKeyPrefix(MetadataTracker.SaveKey), "{\"sessionCount\": \"lots\"");
        MetadataTracker.Load();
        Session();
        // Counting starts from zero, so the first session gives 1, and the bad record causes no
        // exception.
        Assert.Equal(1, MetadataTracker.GetSessionCount(MetadataKind.Persistent));
    }
}
