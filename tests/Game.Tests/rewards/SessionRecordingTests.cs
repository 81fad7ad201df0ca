/*
 * Checks when the session recorder starts, stops and hears events, using a bank started on a data
 * folder with a prepared remote config and consent answer. SmartLookManager counts analytics
 * events by name, compares the counts with the thresholds from the config and saves them in the
 * folder. The tests read the recorder's log and the saved counts back from disk, so they see what
 * a quit or a kill leaves behind. Configure has to run before StartInBank, while a later consent
 * answer is taken up through ShowCmp.
 */
using Drovane.Engine;
using Drovane.Game.Rewards;
using Drovane.Game.Tests.Support;
using Newtonsoft.Json.Linq;
using TalpexSdk.Platform;

namespace Drovane.Game.Tests;

public sealed class SessionRecordingTests
{
    private const string Desk = "bank1_desk1_unlock_mny_buy";

    /// <summary>
    /// A null consent writes no consent file, which stands for a device without a consent platform;
    /// true and false both write one.
    /// </summary>
    private static void Configure(string dir, bool active, Dictionary<string, int> conditions, bool? consent)
    {
        TestGame.WriteRemoteConfig(dir, new Dictionary<string, object>
        {
            [SmartLookManager.RemoteKey] = new Dictionary<string, object> { ["is_smart_look_active"] = active, ["smart_look_conditions"] = conditions },
        });
        if (consent is { } allowed) WriteConsent(dir, allowed);
    }

    // The stand-in consent platform: present, with the player's analytics answer.
    private static void WriteConsent(string dir, bool analytics) =>
        File.WriteAllText(Path.Combine(dir, ConsentPlatformStandIn.FileName),
            "{\"consent_platform\": true, \"analytics\": " + (analytics ? "true" : "false") + ", \"ads\": true, \"personalized_ads\": false}");

    /// <summary>What the recorder was told, in order: "setup", "user_id", "start_recording", "event:NAME", ...</summary>
    private static List<string> RecorderLog(string dir)
    {
        var path = Path.Combine(dir, SessionRecordingSdk.LogFileName);
        // No log file means that the recorder was told nothing, not even "setup". The empty list
        // is what the refused and switched-off cases expect.
        if (!File.Exists(path)) return new List<string>();
        return File.ReadAllLines(path).Select(l => JObject.Parse(l)).Select(o =>
            (string)o["type"]! == "event" ? "event:" + (string)o["name"]! : (string)o["type"]!).ToList();
    }

    /// <summary>
    /// Opens a store of its own, so the answer is what lies on disk and not what the running game
    /// holds. Null means no save or no entry for that name, which is different from a saved 0.
    /// </summary>
    private static int? SavedCount(string dir, string name)
    {
        var store = new SaveStore(Path.Combine(dir, "saves"));
        return store.TryLoad<Dictionary<string, int>>(SmartLookManager.SaveKey, out var map, SmartLookManager.SaveFile) && map is not null
            && map.TryGetValue(name, out var n) ? n : null;
    }

    /// <summary>
    /// The event that reaches the threshold is logged after the start it causes: with a threshold
    /// of 2, the second desk event gives "start_recording" and then its own "event:" line. Events
    /// below the threshold, or with no condition of their own, still reach the recorder. With the
    /// feature off or consent refused, nothing does.
    /// </summary>
    public static TheoryData<string, bool, bool?, Dictionary<string, int>, int, string[]> StartRules => new()
    {
        // name, feature on, consent (null: no consent platform, as on a desktop), conditions, desk events sent, what the recorder heard
        { "start at once", true, null, new() { ["start"] = 1 }, 0, ["setup", "user_id", "start_recording"] },
        { "start at once, consent given", true, true, new() { ["start"] = 1 }, 0, ["setup", "user_id", "start_recording"] },
        { "start at once, consent refused", true, false, new() { ["start"] = 1 }, 1, [] },
        { "feature off", false, null, new() { ["start"] = 1 }, 2, [] },
        { "threshold 0 starts before any event", true, null, new() { [Desk] = 0 }, 0, ["setup", "user_id", "start_recording"] },
        { "one of two", true, null, new() { [Desk] = 2 }, 1, ["setup", "user_id", "event:" + Desk] },
        { "two of two", true, null, new() { [Desk] = 2 }, 2, ["setup", "user_id", "event:" + Desk, "start_recording", "event:" + Desk] },
        { "two of two, consent refused", true, false, new() { [Desk] = 2 }, 2, [] },
        { "another name is not counted", true, null, new() { ["bank1_vault_unlock_mny_buy"] = 1 }, 3, ["setup", "user_id", "event:" + Desk, "event:" + Desk, "event:" + Desk] },
    };

    [Theory]
    [MemberData(nameof(StartRules))]
    public void Recording_starts_by_its_rules_and_only_with_consent(string name, bool active, bool? consent, Dictionary<string, int> conditions, int events, string[] heard)
    {
        _ = name;
        var dir = TestGame.NewDataFolder();
        Configure(dir, active, conditions, consent);
        using (var game = TestGame.StartInBank(dir))
        {
            for (int i = 0; i < events; i++) AnalyticsManager.SendFbEvent(Desk);
            game.StepFrames(2);
            Assert.Equal(heard, RecorderLog(dir));
            // The user id goes to the recorder only with consent, and the recorder never hears it otherwise.
            Assert.Equal(heard.Contains("start_recording"), SessionRecordingSdk.Current.IsRecording);
        }
        // Deleted only after the game is disposed, because ending the game can still write counts
        // into the folder.
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_count_is_saved_15_s_of_real_time_after_it_changes_and_many_changes_make_one_write()
    {
        var dir = TestGame.NewDataFolder();
        Configure(dir, true, new() { [Desk] = 10 }, null);
        using (var game = TestGame.StartInBank(dir))
        {
            AnalyticsManager.SendFbEvent(Desk);
            game.RunFor(5f);
            AnalyticsManager.SendFbEvent(Desk);
            AnalyticsManager.SendFbEvent(Desk);
            // The first change starts the 15 seconds and later ones do not restart them. At 5 +
            // 9.5 = 14.5 nothing is saved, and at 15.5 all three events are. A wait restarted at 5
            // would end only at 20.
            game.RunFor(9.5f);
            Assert.Null(SavedCount(dir, Desk));
            game.RunFor(1f);
            Assert.Equal(3, SavedCount(dir, Desk));
            Assert.Equal(3, SmartLookManager.Instance!.Counters[Desk]);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_quit_inside_the_15_s_keeps_the_count_and_the_next_launch_starts_recording_on_the_next_event()
    {
        var dir = TestGame.NewDataFolder();
        Configure(dir, true, new() { [Desk] = 2 }, null);
        using (var game = TestGame.StartInBank(dir))
        {
            AnalyticsManager.SendFbEvent(Desk);
            game.RunFor(2f);
        }
        // Only 2 of the 15 seconds had passed, so it was the end of the game that wrote this
        // count.
        Assert.Equal(1, SavedCount(dir, Desk));
        using (var game = TestGame.StartInBank(dir))
        {
            // The loaded count is 1 of 2, so recording must wait for one more event.
            Assert.False(SessionRecordingSdk.Current.IsRecording);
            AnalyticsManager.SendFbEvent(Desk);
            game.StepFrames(1);
            Assert.True(SessionRecordingSdk.Current.IsRecording);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_kill_inside_the_15_s_loses_only_that_count_and_a_focus_loss_saves_it()
    {
        var dir = TestGame.NewDataFolder();
        var killed = TestGame.NewDataFolder();
        Configure(dir, true, new() { [Desk] = 5 }, null);
        using (var game = TestGame.StartInBank(dir))
        {
            AnalyticsManager.SendFbEvent(Desk);
            game.RunFor(2f);
            // What a kill leaves: the folder as it is on disk now.
            CopyFolder(dir, killed);
            // About 2 seconds after the event the timed save is still far off, so the count found
            // next comes from the focus loss.
            game.World.NotifyFocus(false);
            game.StepFrames(1);
            Assert.Equal(1, SavedCount(dir, Desk));
            game.World.NotifyFocus(true);
        }
        // The copy was taken before the focus loss, so it has no count for the event.
        Assert.Null(SavedCount(killed, Desk));
        Directory.Delete(dir, true);
        Directory.Delete(killed, true);
    }

    [Fact]
    public void Events_while_sending_is_locked_are_not_counted()
    {
        var dir = TestGame.NewDataFolder();
        Configure(dir, true, new() { [Desk] = 1 }, null);
        using (var game = TestGame.StartInBank(dir))
        {
            AnalyticsManager.IsEventSendingLocked = true;
            try
            {
                AnalyticsManager.SendFbEvent(Desk);
                // Longer than the 15 seconds of the timed save, so a count that was merely late
                // would show by now.
                game.RunFor(16f);
            }
            finally
            {
                // The lock is static and would silence events in later tests if it stayed on after
                // an exception.
                AnalyticsManager.IsEventSendingLocked = false;
            }
            Assert.Equal(0, SmartLookManager.Instance!.Counters[Desk]);
            Assert.False(SessionRecordingSdk.Current.IsRecording);
        }
        Directory.Delete(dir, true);
    }

    [Fact]
    public void A_withdrawn_consent_stops_the_recording_and_the_events_and_a_consent_given_later_starts_it()
    {
        var dir = TestGame.NewDataFolder();
        Configure(dir, true, new() { ["start"] = 1 }, consent: false);
        using (var game = TestGame.StartInBank(dir))
        {
            Assert.False(SessionRecordingSdk.Current.IsRecording);
            WriteConsent(dir, true);
            // ShowCmp is called after each rewritten answer so that the running game takes it up,
            // and a few frames pass before the result is checked.
            TalpexSdk.CmpService.Instance.ShowCmp(null);
            game.StepFrames(3);
            Assert.True(SessionRecordingSdk.Current.IsRecording);

            WriteConsent(dir, false);
            TalpexSdk.CmpService.Instance.ShowCmp(null);
            game.StepFrames(3);
            Assert.False(SessionRecordingSdk.Current.IsRecording);
            AnalyticsManager.SendFbEvent(Desk);
            game.StepFrames(1);
            // The desk event sent after the withdrawal leaves no line, and "setup" appears only
            // once, after consent was given.
            Assert.Equal(["setup", "user_id", "start_recording", "stop_recording"], RecorderLog(dir));
        }
        Directory.Delete(dir, true);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // The game is still running during the copy, so a file it holds open may raise an
            // IOException; that file is skipped and the rest are copied.
            try { File.Copy(file, target, overwrite: true); }
            catch (IOException) { }
        }
    }
}
