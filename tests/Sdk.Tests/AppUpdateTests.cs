/*
 * Drives the update check through a full start-up: the loopback backend answers the open request
 * with app settings, frames are stepped by hand, and the dialogs that come up are read and
 * clicked. OpenAnswer builds those settings, Start hands them to the server before the run begins,
 * and RunUntilDialogOrReady steps to the first outcome. The restart tests pass one data folder to
 * several worlds in turn, each disposed before the next one starts.
 */
using Drovane.Engine;
using Microsoft.Extensions.Time.Testing;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

/// <summary>The update check inside the real start-up, on app settings answered by the loopback backend.</summary>
public sealed class AppUpdateTests
{
    // The app's own version on this machine; the cases are written relative to it.
    private static readonly string App = AppVersionOfThisRun();
    /// <summary>
    /// Keeps only the major number, which must be numeric, and sets the rest to zero: with an app
    /// version of 1.4.2, Up(2) gives 3.0.0.
    /// </summary>
    private static string Up(int majors) => $"{int.Parse(App.Split('.')[0]) + majors}.0.0";

    /// <summary>
    /// The plugin knows the version only inside a running world, so one is started just to ask and
    /// is disposed before the value reaches the caller.
    /// </summary>
    private static string AppVersionOfThisRun()
    {
        using var w = SdkWorld.Start();
        return w.StartCore().Plugin.GetAppVersion()!;
    }

    /// <summary>
    /// A null entry is left out, while withMap: false drops the whole map: soft 3.0.0 with a null
    /// hard gives "updates":{"soft":"3.0.0"}. The texts go in unescaped, so a quote or backslash in
    /// an argument would break the JSON.
    /// </summary>
    private static string OpenAnswer(string? soft, string? hard, string link = "https://store.example/app?id=1", int coolDown = 60,
        bool withMap = true)
    {
        string updates = !withMap ? "" :
            ",\"updates\":{" + string.Join(",", new[] { soft is null ? null : $"\"soft\":\"{soft}\"", hard is null ? null : $"\"hard\":\"{hard}\"" }
                .Where(e => e is not null)) + "}";
        return "{\"talpexId\":\"server-id-1\",\"countryCode\":\"DE\",\"settings\":{\"isEventCollectionEnabled\":true,"
               + $"\"appUpdate\":{{\"updateLink\":\"{link}\",\"softUpdateCoolDown\":{coolDown}{updates}}}}}}}";
    }

    private static List<TalpexDialogView> Dialogs(World world)
    {
        var views = new List<TalpexDialogView>();
        world.FindAll(views);
        return views;
    }

    /// <summary>Steps the start-up until it is ready or a dialog is up.</summary>
    private static TalpexDialogView? RunUntilDialogOrReady(BackendRun run, TalpexCore core, int maxFrames = 900)
    {
        // Null alone does not prove success, since it also comes back when the frames run out;
        // callers therefore check IsReady as well.
        for (int i = 0; i < maxFrames && !core.IsReady; i++)
        {
            run.Step();
            if (Dialogs(run.World).FirstOrDefault() is { } dialog) return dialog;
        }
        return Dialogs(run.World).FirstOrDefault();
    }

    private static BackendRun Start(LoopbackBackend server, string openAnswer, string? dataPath = null, FakeTimeProvider? clock = null)
    {
        server.Defaults["/v2/user/open"] = Answer.Ok(openAnswer);
        return BackendRun.Start(server, dataPath, clock: clock);
    }

    /// <summary>
    /// With an app version of 1.x the first row offers soft 3.0.0 and hard 2.0.0, and the higher
    /// one wins; in the third both are 2.0.0 and the tie goes to hard. In the last row soft wins,
    /// but its target equals the running version, so no popup comes.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?> Cases => new()
    {
        // name, soft, hard, the popup's second button (null: none, "-": no popup), the log line
        { "soft above hard: soft", Up(2), Up(1), "Later", null },
        { "hard above soft: hard", Up(1), Up(3), null, null },
        { "both equal: hard", Up(1), Up(1), null, null },
        { "both 0.0.0: none", "0.0.0", "0.0.0", "-", "App update no update for type of None" },
        { "soft entry only: none", Up(1), null, "-", "App update no update for type of None" },
        { "target is the app's own version", App, "0.0.1", "-", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_update_kind_follows_the_two_entries(string name, string? soft, string? hard, string? second, string? line)
    {
        using var server = new LoopbackBackend();
        using var run = Start(server, OpenAnswer(soft, hard));
        var core = run.Begin();
        var dialog = RunUntilDialogOrReady(run, core);

        // A missing popup could also mean that start-up got stuck, so readiness is checked first.
        // A null line skips the log check.
        if (second == "-")
        {
            Assert.True(core.IsReady, name);
            Assert.Null(dialog);
            if (line is not null) Assert.Contains(run.Sdk.LinesAt(LogLevel.Info), l => l.Contains(line));
            return;
        }
        Assert.NotNull(dialog);
        Assert.False(core.IsReady);
        Assert.Equal((AppUpdateRequestTexts.Title, AppUpdateRequestTexts.Description, AppUpdateRequestTexts.Update, second),
            (dialog!.Request.Title, dialog.Request.Message, dialog.Request.OkText, dialog.Request.CancelText));
    }

    [Fact]
    public void No_update_map_lets_start_up_go_on_with_its_log_line()
    {
        using var server = new LoopbackBackend();
        using var run = Start(server, OpenAnswer(null, null, withMap: false));
        var core = run.Begin();
        Assert.Null(RunUntilDialogOrReady(run, core));
        Assert.True(core.IsReady);
        Assert.Contains(run.Sdk.LinesAt(LogLevel.Info), l => l.Contains("App update no updates"));
    }

    [Fact]
    public void A_soft_update_put_off_is_stored_and_not_shown_again_within_its_cool_down_but_after_it()
    {
        using var server = new LoopbackBackend();
        var folder = SdkWorld.NewDataFolder();
        var start = new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
        try
        {
            using (var run = Start(server, OpenAnswer(Up(2), Up(1), coolDown: 60), folder, new FakeTimeProvider(start)))
            {
                var core = run.Begin();
                var popup = RunUntilDialogOrReady(run, core)!;
                run.Sdk.Click(popup.CancelButton!);
                for (int i = 0; i < 300 && !core.IsReady; i++) run.Step();
                Assert.True(core.IsReady);
                // The stored version is the running one, not the one offered, so a later start can
                // tell whether the app has changed since.
                Assert.Equal(App, AppUpdateModule.Instance.PersistData.LastAppVersionShowed);
            }
            using (var run = Start(server, OpenAnswer(Up(2), Up(1), coolDown: 60), folder, new FakeTimeProvider(start.AddMinutes(30))))
            {
                var core = run.Begin();
                Assert.Null(RunUntilDialogOrReady(run, core));
                Assert.True(core.IsReady);
            }
            // This is 61 minutes after the first run but only 31 after the second, so with a
            // cool-down of 60 the popup returns only if the silent second run did not renew the
            // stored time.
            using (var run = Start(server, OpenAnswer(Up(2), Up(1), coolDown: 60), folder, new FakeTimeProvider(start.AddMinutes(61))))
            {
                var core = run.Begin();
                Assert.NotNull(RunUntilDialogOrReady(run, core));
                Assert.False(core.IsReady);
            }
        }
        finally
        {
            SdkWorld.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// The second value is the address expected to be opened, null for none. A refused link changes
    /// nothing else: the notice and the way on are the same.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/app?id=1", "https://store.example/app?id=1")]
    [InlineData("http://store.example/a b", "http://store.example/a%20b")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("ftp://store.example/app", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("--help", null)]
    [InlineData("https://user:pw@store.example/", null)]
    [InlineData("", null)]
    public void A_hard_update_answered_update_opens_only_an_http_link_and_waits_behind_its_notice_until_the_player_goes_on(
        string link, string? opened)
    {
        using var server = new LoopbackBackend();
        using var run = Start(server, OpenAnswer(Up(1), Up(3), link));
        // Taken before the click and compared after it, so this must be the live list and not a
        // snapshot.
        var links = OpenedLinks.InThisRun;
        var core = run.Begin();
        var popup = RunUntilDialogOrReady(run, core)!;
        Assert.Null(popup.CancelButton);
        run.Sdk.Click(popup.OkButton!);
        Assert.Equal(opened is null ? [] : new[] { opened }, links);

        // The idle frames show that the notice stays up by itself. It has replaced the popup and
        // names the hard target: with an app version of 1.x it reads v4.0.0, not the soft 2.0.0.
        run.Step(120);
        var waiting = Assert.Single(Dialogs(run.World));
        Assert.Equal(AppUpdateRequestTexts.WaitingTitle, waiting.Request.Title);
        Assert.Equal($"You are about to update your game to v{Up(3)}\nPlease update & restart the game.", waiting.Request.Message);
        Assert.False(waiting.Request.Dismissible);
        Assert.False(core.IsReady);

        run.Sdk.Click(waiting.OkButton!);
        for (int i = 0; i < 300 && !core.IsReady; i++) run.Step();
        Assert.True(core.IsReady);
        // Going on opens nothing more.
        Assert.Equal(opened is null ? 0 : 1, links.Count);
    }

    [Fact]
    public void After_an_update_the_player_is_congratulated_once_then_the_check_runs_as_usual()
    {
        using var server = new LoopbackBackend();
        using var run = Start(server, OpenAnswer(Up(2), Up(1)));
        // Has to be stored before Begin so that start-up finds it. The version 0.0.1 differs from
        // the running one, which is what makes this start count as the first after an update.
        run.World.Prefs.SetString(TalpexPlayerPref.InjectKeyPrefix(AppUpdateModule.SaveKey),
            "{\"lastShownDate\":\"2026-01-01T10:00:00.0000000+00:00\",\"lastAppVersionShowed\":\"0.0.1\"}");
        var core = run.Begin();

        var congrats = RunUntilDialogOrReady(run, core)!;
        Assert.Equal((AppUpdateRequestTexts.CongratsTitle, AppUpdateRequestTexts.CongratsMessage, AppUpdateRequestTexts.Done, (string?)null),
            (congrats.Request.Title, congrats.Request.Message, congrats.Request.OkText, congrats.Request.CancelText));
        // The record is already cleared while the dialog is still open, so using up the
        // congratulation does not depend on the click.
        Assert.False(AppUpdateModule.Instance.PersistData.IsShowedBefore);
        run.Sdk.Click(congrats.OkButton!);

        run.Step(3);
        var update = Assert.Single(Dialogs(run.World));
        Assert.Equal(AppUpdateRequestTexts.Title, update.Request.Title);
    }

    [Fact]
    public void The_stored_time_reads_back_as_it_was_written_across_a_restart()
    {
        var folder = SdkWorld.NewDataFolder();
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 1, 12, 0, 0, 123, TimeSpan.Zero));
        try
        {
            string written;
            using (var w = SdkWorld.Start(folder, clock))
            {
                w.StartCore();
                AppUpdateModule.Instance.UpdateVersionSave();
                written = AppUpdateModule.Instance.PersistData.LastShownDate!;
            }
            // The second world has to read the record from the folder. MinValue as the fallback
            // turns a failed parse into a mismatch, and the clock must not have moved between the
            // two worlds.
            using (var w = SdkWorld.Start(folder, clock))
            {
                w.StartCore();
                var data = AppUpdateModule.Instance.PersistData;
                Assert.Equal(written, data.LastShownDate);
                Assert.Equal(clock.GetUtcNow(), data.LastShownDateTime(DateTimeOffset.MinValue));
            }
        }
        finally
        {
            SdkWorld.DeleteFolder(folder);
        }
    }

    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    public void An_unreadable_stored_time_counts_as_now(string text)
    {
        var data = new AppUpdateSaveData { LastAppVersionShowed = "1.0.0", LastShownDate = text };
        var now = new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
        Assert.Equal(now, data.LastShownDateTime(now));
    }
}
