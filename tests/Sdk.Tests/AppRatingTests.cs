/*
 * Exercises the rating prompt from start-up to its visible results: dialogs, opened links, log
 * lines and the saved record. Tests go through StartRating, which completes the normal start-up
 * before applying their own configuration, except the last one, which lets remote settings
 * configure the module. They then step frames, because the prompt and the review steps are
 * observed only after frames have run. FailingReview replaces the review service where an error
 * has to be forced.
 */
using Drovane.Engine;
using TalpexSdk.Platform;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public sealed class AppRatingTests
{
    private const string Settings = "{\"storePageUrl\":\"https://store.example/apps/{0}\", \"logLevel\": \"Debug\"}";

    private static List<string> Opened => OpenedLinks.InThisRun;

    /// <summary>
    /// Searches the world afresh on each call, so a dialog that has been closed since the last call
    /// is no longer in the result.
    /// </summary>
    private static List<TalpexDialogView> Dialogs(SdkWorld w)
    {
        var views = new List<TalpexDialogView>();
        w.World.FindAll(views);
        return views;
    }

    /// <summary>
    /// Waits for at most 120 steps until the SDK is ready, then lets a few more frames pass so the
    /// start-up's own module start is over. Only then is the test's configuration applied; done
    /// earlier, the start-up could overwrite it. The IsEnabled check makes a failed start-up show
    /// here and not as a missing dialog later.
    /// </summary>
    private static AppRating StartRating(SdkWorld w, AppRatingConfig config)
    {
        // The start-up's own module start comes first, with the default remote record, as in the game.
        AdapterLoader.Clear();
        Talpex.Initialize();
        for (int i = 0; i < 120 && !Talpex.IsReady; i++) w.StepFrames();
        w.StepFrames(5);
        var rating = AppRating.Instance;
        Assert.True(rating.IsEnabled);
        rating.StartWith(config);
        return rating;
    }

    /// <summary>
    /// Matches on the title, so another dialog on screen does not count as the review prompt.
    /// </summary>
    private static bool ReviewShown(SdkWorld w) => Dialogs(w).Any(d => d.Request.Title == DesktopReviewService.Title);

    /// <summary>A review service whose steps fail as told.</summary>
    private sealed class FailingReview(ReviewErrorCode request, ReviewErrorCode launch) : IReviewService
    {
        /// <summary>
        /// Tells a request that failed before launching (0) from a flow that went on to the launch
        /// (1).
        /// </summary>
        public int Launches;

        public ReviewOperation<ReviewInfo> RequestReviewFlow()
        {
            // The operation is already complete when it is returned, and it carries a ReviewInfo
            // only on success; a failed request hands back null.
            var op = new ReviewOperation<ReviewInfo>();
            op.Complete(request, request == ReviewErrorCode.NoError ? new ReviewInfo() : null);
            return op;
        }

        public ReviewOperation<ReviewInfo> LaunchReviewFlow(ReviewInfo info)
        {
            Launches++;
            var op = new ReviewOperation<ReviewInfo>();
            op.Complete(launch);
            return op;
        }
    }

    [Theory]
    // enabled, seconds paused first, seconds played, shown
    [InlineData(true, 0, 119, false)]
    [InlineData(true, 0, 121, true)]
    [InlineData(true, 300, 119, false)]
    [InlineData(true, 300, 121, true)]
    [InlineData(false, 0, 300, false)]
    public void The_time_based_prompt_comes_after_its_delay_of_unpaused_game_time(bool enabled, int pausedSeconds, int playedSeconds, bool shown)
    {
        using var w = SdkWorld.Start(settingsJson: Settings);
        StartRating(w, new AppRatingConfig(enabled, IsTimeBased: true, ShowDelayTime: 120, StoreId: "bank"));
        // With a time scale of 0 the frames still run but game time stands still. Four frames of
        // 0.25 make one second, so the row with 300 paused and 119 played seconds steps 1676
        // frames and still stays below the delay of 120.
        w.World.Clock.TimeScale = 0f;
        w.StepFrames(pausedSeconds * 4, 0.25f);
        w.World.Clock.TimeScale = 1f;
        w.StepFrames(playedSeconds * 4, 0.25f);

        Assert.Equal(shown, ReviewShown(w));
        // A missing record counts as not shown, which is what the rows without a prompt expect.
        Assert.Equal(shown, TalpexPlayerPref.LoadData<AppRatingSaveData>(TimeBasedAppRating.SaveKey)?.DidShown ?? false);
    }

    [Fact]
    public void The_time_based_prompt_fires_once_per_install_also_across_a_restart()
    {
        // Both worlds share this folder, so what the first one saves is there for the second. The
        // first is disposed before the second starts, and the folder is deleted even when an
        // assertion fails.
        var folder = SdkWorld.NewDataFolder();
        var config = new AppRatingConfig(true, true, 120, "bank");
        try
        {
            using (var w = SdkWorld.Start(folder, settingsJson: Settings))
            {
                StartRating(w, config);
                // 484 frames of 0.25 are 121 seconds, one past the delay.
                w.StepFrames(121 * 4, 0.25f);
                var dialog = Assert.Single(Dialogs(w));
                w.Click(dialog.CancelButton!);
                // Another 400 seconds would cover the delay three more times, so a timer that
                // restarted after the dismissal would show up here.
                w.StepFrames(400 * 4, 0.25f);
                Assert.Empty(Dialogs(w));
                var stored = TalpexPlayerPref.LoadData<AppRatingSaveData>(TimeBasedAppRating.SaveKey)!;
                Assert.True(stored.DidShown);
                // Only the dates are compared, taken from the world's own clock, so the time of
                // day doesn't matter.
                Assert.Equal(w.World.WallClock.GetLocalNow().LocalDateTime.Date, Utils.ToDateTime(stored.LastShownDate!).Date);
            }
            using (var w = SdkWorld.Start(folder, settingsJson: Settings))
            {
                StartRating(w, config);
                w.StepFrames(300 * 4, 0.25f);
                Assert.Empty(Dialogs(w));
            }
        }
        finally
        {
            SdkWorld.DeleteFolder(folder);
        }
    }

    [Fact]
    public void Disabled_the_rating_only_warns_and_nothing_is_stored()
    {
        using var w = SdkWorld.Start(settingsJson: Settings);
        var rating = StartRating(w, new AppRatingConfig(false, true, 120, "bank"));
        // The direct call must be refused as well: it leaves a warning, but no dialog, saved
        // record or opened link.
        rating.ShowRatingPopup();
        w.StepFrames(3);
        Assert.Empty(Dialogs(w));
        Assert.Contains(w.LinesAt(LogLevel.Warning), l => l.Contains(AppRating.NotEnabledWarning));
        Assert.False(TalpexPlayerPref.HasKey(TimeBasedAppRating.SaveKey));
        Assert.Empty(Opened);
    }

    [Theory]
    [InlineData(true, "https://store.example/apps/bank")]
    [InlineData(false, null)]
    public void The_review_stand_in_asks_in_a_dialog_and_rate_opens_the_store_page(bool rate, string? opened)
    {
        using var w = SdkWorld.Start(settingsJson: Settings);
        var rating = StartRating(w, new AppRatingConfig(true, false, 120, "bank"));
        rating.ShowRatingPopup();
        w.StepFrames(3);
        var dialog = Assert.Single(Dialogs(w));
        Assert.Equal((DesktopReviewService.RateText, DesktopReviewService.NotNowText), (dialog.Request.OkText, dialog.Request.CancelText));
        w.Click(rate ? dialog.OkButton! : dialog.CancelButton!);
        w.StepFrames(2);
        // Declining closes the dialog just as rating does, but opens no link.
        Assert.Equal(opened is null ? [] : new[] { opened }, Opened);
        Assert.Empty(Dialogs(w));
    }

    [Theory]
    // request error, launch error, the store page opened, launched, the error line
    [InlineData(ReviewErrorCode.ServiceUnavailable, ReviewErrorCode.NoError, true, false, "Google play request flow error: ServiceUnavailable")]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.ErrorLaunchingFlow, false, true, "Google play launch flow error: ErrorLaunchingFlow")]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.NoError, false, true, null)]
    public void A_failed_review_request_falls_back_to_the_store_page_and_a_failed_launch_is_only_logged(
        ReviewErrorCode request, ReviewErrorCode launch, bool storeOpened, bool launched, string? error)
    {
        using var w = SdkWorld.Start(settingsJson: Settings);
        var rating = StartRating(w, new AppRatingConfig(true, false, 120, "bank"));
        var service = new FailingReview(request, launch);
        // Set after StartRating and before the popup is requested, so that this request already
        // runs against the failing service.
        rating.ReviewService = service;
        rating.ShowRatingPopup();
        w.StepFrames(3);

        // A failed request never reaches the launch and opens the store page instead. Once the
        // launch has been tried, its failure leaves the store page closed.
        Assert.Equal(storeOpened ? new[] { "https://store.example/apps/bank" } : [], Opened);
        Assert.Equal(launched ? 1 : 0, service.Launches);
        var errors = w.LinesAt(LogLevel.Error);
        if (error is null) Assert.DoesNotContain(errors, l => l.Contains("flow error"));
        else
        {
            Assert.Contains(errors, l => l.Contains(error));
            // This warning is expected after either failure, so it alone doesn't show that a page
            // was opened; Opened does.
            Assert.Contains(w.LinesAt(LogLevel.Warning), l => l.Contains("No-Opt, opening store url"));
        }
    }

    /// <summary>
    /// The id is escaped as data: in "a&amp;b c/d" the slash becomes %2F, so the id stays one path
    /// segment and cannot alter the rest of the address.
    /// </summary>
    [Theory]
    [InlineData("bank", "https://store.example/apps/bank")]
    [InlineData("a&b c/d", "https://store.example/apps/a%26b%20c%2Fd")]
    public void The_store_page_carries_the_store_id_escaped(string storeId, string url)
    {
        using var w = SdkWorld.Start(settingsJson: Settings);
        Assert.Equal(url, StartRating(w, new AppRatingConfig(true, false, 120, storeId)).StoreUrl);
    }

    [Fact]
    public void An_empty_store_id_builds_the_store_page_from_the_app_identifier()
    {
        using var w = SdkWorld.Start(settingsJson: Settings);
        var rating = StartRating(w, new AppRatingConfig(true, false, 120, ""));
        Assert.Equal("https://store.example/apps/" + Uri.EscapeDataString(TalpexCore.Instance.BundleId), rating.StoreUrl);
    }

    /// <summary>
    /// The rows cover other schemes, an address with no scheme at all, and an https address that
    /// carries a user name and password. All must be refused, on both routes that lead to the store
    /// page.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert('{0}')")]
    [InlineData("file:///etc/{0}")]
    [InlineData("ftp://store.example/{0}")]
    [InlineData("mailto:rate@store.example?subject={0}")]
    [InlineData("//store.example/{0}")]
    [InlineData("https://user:pw@store.example/{0}")]
    public void The_rating_fallback_refuses_a_store_page_that_is_not_plain_http_s(string template)
    {
        // Building the settings through JObject escapes the template as JSON requires, whatever
        // characters a row contains.
        var settings = new Newtonsoft.Json.Linq.JObject { ["storePageUrl"] = template, ["logLevel"] = "Debug" }.ToString();
        using var w = SdkWorld.Start(settingsJson: settings);
        var rating = StartRating(w, new AppRatingConfig(true, false, 120, "bank"));
        rating.ReviewService = new FailingReview(ReviewErrorCode.ServiceUnavailable, ReviewErrorCode.NoError);
        rating.ShowRatingPopup();
        w.StepFrames(3);
        Assert.Empty(Opened);
        Assert.Contains(w.LinesAt(LogLevel.Warning), l => l.Contains("Only http(s) store links are opened."));
        // The desktop's own review dialog: its Rate button opens nothing either.
        rating.ReviewService = new DesktopReviewService(() => rating.StoreUrl);
        // The second route: here the user's click on the Rate button asks for the page, not a
        // failed request.
        rating.ShowRatingPopup();
        w.StepFrames(3);
        w.Click(Assert.Single(Dialogs(w)).OkButton!);
        w.StepFrames(2);
        Assert.Empty(Opened);
    }

    [Fact]
    public void Without_a_page_template_the_fallback_opens_nothing()
    {
        // Started without settings, so there is no template to fill and StoreUrl is null even
        // though a store id is given.
        using var w = SdkWorld.Start();
        var rating = StartRating(w, new AppRatingConfig(true, false, 120, "bank"));
        rating.ReviewService = new FailingReview(ReviewErrorCode.ServiceUnavailable, ReviewErrorCode.NoError);
        rating.ShowRatingPopup();
        w.StepFrames(3);
        Assert.Null(rating.StoreUrl);
        Assert.Empty(Opened);
    }

    [Fact]
    public void The_remote_switches_reach_the_module_through_the_start_up_and_the_time_based_prompt_follows_them()
    {
        using var w = SdkWorld.Start(settingsJson: Settings);
        // The file needs the world's data path, so it is written after the world exists, yet
        // before Initialize so the start-up can pick it up.
        File.WriteAllText(Path.Combine(w.DataPath, RemoteConfigService.FileName), "{\"app_rating_time_based\": true, \"app_rating_duration\": 3}");
        AdapterLoader.Clear();
        FirebaseLoader.Load();
        Talpex.Initialize();
        ((FirebaseAdapter)Talpex.FirebaseAdapter!).SetRemoteConfigClass(typeof(RemoteConfigData));
        // TimeBased stays null until the time-based prompt has been set up, so the loop ends
        // there, or gives up after 900 steps.
        for (int i = 0; i < 60 * 15 && AppRating.Instance.TimeBased is null; i++) w.StepFrames();
        Assert.Equal(new AppRatingConfig(true, true, 3, ""), AppRating.Instance.StarterConfig);

        // Counted at 60 frames a second, the two waits end at about 2 and 4 seconds, on either
        // side of the remote delay of 3.
        w.StepFrames(60 * 2);
        Assert.False(ReviewShown(w));
        w.StepFrames(60 * 2);
        Assert.True(ReviewShown(w));
    }
}
