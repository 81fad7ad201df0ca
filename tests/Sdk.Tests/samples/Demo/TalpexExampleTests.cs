using Drovane.Engine;
using TalpexSdk.Platform;
using TalpexSdk.Samples;

namespace TalpexSdk.Tests.Samples.Demo;

public class TalpexExampleTests
{
    [Theory]
    [InlineData(Tag.TalpexSDK, 1f, 1f, "COMPLETED!")]
    [InlineData(Tag.TalpexSDK, 0.3f, 0.9999995f, "COMPLETED!")]
    [InlineData(Tag.TalpexFirebase, 0.5f, 0.4f, "TalpexFirebase is fetching... %50")]
    [InlineData(Tag.TalpexApplovinMax, 0.25f, 0.999f, "TalpexApplovinMax is fetching... %25")]
    public void The_overlay_says_completed_at_full_progress_within_a_millionth_and_otherwise_which_step_is_fetching(
        Tag tag, float progress, float total, string expected) =>
        Assert.Equal(expected, TalpexExample.ProgressText(tag, progress, total));

    [Fact]
    public void The_overlay_covers_the_start_up_with_its_progress_and_goes_half_a_second_after_the_sdk_is_ready()
    {
        using var run = DemoRun.Start();
        run.Step();
        var demo = run.Demo;
        Assert.True(demo.loadingContent!.ActiveSelf);
        run.StepUntilReady();
        Assert.True(demo.loadingContent.ActiveSelf);
        Assert.Contains(run.LinesAt(LogLevel.Info), l => l.EndsWith("adapter: TalpexFirebase, progress: 0.5, totalProgress: 0"));
        TalpexCallbacks.InvokeEvent(CallbackType.OnLoadingProgress, (Tag.TalpexSDK, 1f, 1f));
        Assert.Equal("COMPLETED!", demo.loadingText!.Text);
        Assert.Equal(1f, demo.loadingImage!.FillAmount);
        run.Step(20);
        Assert.True(demo.loadingContent.ActiveSelf);
        run.Step(15);
        Assert.False(demo.loadingContent.ActiveSelf);
        Assert.Contains(run.LinesAt(LogLevel.Info), l => l.EndsWith("interFreq: 80"));
        Assert.IsType<ExampleRemoteConfig>(TestGameManager.RemoteConfigs);
    }

    [Fact]
    public void The_ids_reach_the_log_only_as_there_or_not()
    {
        using var run = DemoRun.Start(socialServer: "{\"user\": {\"id\": \"secret-player-id\", \"username\": \"banker\"}}");
        run.StepUntilReady();
        run.Step(40);
        run.Click(run.Demo.nakamaScene!.button!);
        run.Step(3);

        // The SDK started the stand-in after its other adapters, with the remote record's game-server settings.
        Assert.True(run.Host.SocialServer!.IsInitialized);
        Assert.True(run.Host.SocialServer.IsStarted);

        var ids = new[] { Talpex.TalpexId, Talpex.ClientId, Talpex.VendorId, "secret-player-id" }.Where(id => !string.IsNullOrEmpty(id)).ToList();
        Assert.NotEmpty(ids);
        var lines = run.LinesAt(LogLevel.Info);
        Assert.Contains(lines, l => l.EndsWith("* TalpexId: (hidden)"));
        Assert.Contains(lines, l => l.EndsWith("Nakama user id: (hidden)"));
        foreach (var id in ids) Assert.DoesNotContain(lines, l => l.Contains(id) && (l.Contains("* ") || l.Contains("Nakama user id")));
    }

    [Theory]
    [InlineData("idfa")]
    [InlineData("privacyPopup")]
    [InlineData("loadRwAd")]
    [InlineData("alert")]
    public void A_row_sends_its_click_event_with_its_label_at_level_minus_one_before_its_action(string rowName)
    {
        using var run = DemoRun.Start();
        run.StepUntilReady();
        run.Step(40);
        var row = (Row)typeof(TalpexExample).GetField(rowName)!.GetValue(run.Demo)!;
        run.Journal.Events.Clear();
        int dialogs = run.World.FindAllCount<TalpexDialogView>();

        run.Click(row.button!);

        var click = Assert.Single(run.Journal.Events);
        Assert.Equal(("click", -1), (click.Name, click.Level));
        Assert.Equal(row.rowLabel!.Text, click.Parameters!["msg"]);
        int dialogsAfter = run.World.FindAllCount<TalpexDialogView>();
        Assert.Equal(rowName == "alert" ? dialogs + 1 : dialogs, dialogsAfter);
    }

    [Fact]
    public void The_load_rows_ask_the_ad_service_to_load_and_the_show_row_shows_the_ad_and_logs_its_result()
    {
        using var run = DemoRun.Start(DemoRun.AdSettings);
        run.StepUntilReady();
        run.Step(40);
        var demo = run.Demo;
        var ads = AdMediationSdk.Instance;
        run.Click(demo.loadInterAd!.button!);
        run.Click(demo.loadRwAd!.button!);
        Assert.Contains(run.LinesAt(LogLevel.Info), l => l.Contains("Interstitial") || l.Contains("interstitial"));
        run.Step(60);
        Assert.True(demo.rewardButton!.Enabled);

        run.Click(demo.interAd!.button!);
        Assert.NotNull(ads.Showing);
        // The stand-in's ad runs its countdown, then its close button ends it.
        run.Step(60 * 6);
        var close = run.World.FindAllList<UIButton>().FirstOrDefault(b => b.Name.Contains("Close", StringComparison.OrdinalIgnoreCase) && b.GameObject.ActiveInHierarchy);
        Assert.NotNull(close);
        run.Click(close!);
        run.Step(3);
        Assert.Contains(run.LinesAt(LogLevel.Info), l => l.Contains("Interstitial ad result True"));
    }

    [Fact]
    public void Without_an_ad_service_every_row_still_sends_its_click_event()
    {
        using var run = DemoRun.Start();
        run.StepUntilReady();
        run.Step(40);
        var demo = run.Demo;
        Row[] rows = [demo.bannerAd!, demo.interAd!, demo.rwAd!, demo.mRecAd!, demo.maxDebugger!, demo.loadInterAd!];
        run.Journal.Events.Clear();
        foreach (var row in rows) run.Click(row.button!);
        Assert.Equal(rows.Length, run.Journal.Events.Count(e => e.Name == "click"));
        Assert.Empty(run.LinesAt(LogLevel.Exception));
    }

    [Fact]
    public void The_social_row_loads_the_social_demo_over_the_demo_once_and_without_a_stand_in_file_it_says_no_service_is_configured()
    {
        using var run = DemoRun.Start();
        Assert.Null(run.Host.SocialServer);
        Assert.Null(Talpex.NakamaAdapter);
        run.StepUntilReady();
        run.Step(40);
        run.Click(run.Demo.nakamaScene!.button!);
        run.Click(run.Demo.nakamaScene.button!);
        run.Step(3);

        Assert.Single(run.World.LoadedScenes, s => s.Name == NakamaExample.SceneName);
        Assert.NotNull(run.World.FindFirst<TalpexExample>());
        var social = run.World.FindFirst<NakamaExample>()!;
        Assert.True(social.noServiceNotice!.ActiveSelf);
        Assert.Empty(run.LinesAt(LogLevel.Exception));
    }

    [Fact]
    public void Closing_the_demo_screen_removes_every_listener_it_added()
    {
        using var run = DemoRun.Start(DemoRun.AdSettings);
        run.StepUntilReady();
        run.Step(40);
        var rows = run.World.FindAllList<Row>();
        Assert.All(rows, r => Assert.Equal(1, r.ListenerCount));

        run.World.UnloadSceneAsync(SampleBuildList.DemoIndex);
        run.Step(2);
        Assert.All(rows, r => Assert.Equal(0, r.ListenerCount));
        int before = run.LinesAt(LogLevel.Info).Count(l => l.Contains("adapter: TalpexSDK, progress"));
        TalpexCallbacks.InvokeEvent(CallbackType.OnLoadingProgress, (Tag.TalpexSDK, 0.5f, 0.5f));
        TalpexCallbacks.InvokeEvent(CallbackType.OnSDKInitialized);
        Talpex.ApplovinMaxAdapter!.LoadRewardedAd();
        run.Step(90);
        Assert.Equal(before, run.LinesAt(LogLevel.Info).Count(l => l.Contains("adapter: TalpexSDK, progress")));
        Assert.Empty(run.LinesAt(LogLevel.Exception));
    }
}

internal static class WorldLists
{
    public static List<T> FindAllList<T>(this World world) where T : class
    {
        var list = new List<T>();
        world.FindAll(list);
        return list;
    }

    public static int FindAllCount<T>(this World world) where T : class => world.FindAllList<T>().Count;
}

public class SplashTests
{
    [Fact]
    public void The_splash_starts_the_sdk_and_once_it_is_ready_replaces_the_loaded_scenes_with_the_next_one_once()
    {
        using var w = Support.SdkWorld.Start(settingsJson: DemoRun.DebugSettings);
        int nextLoads = 0;
        w.World.SetBuildList([
            new DelegateSceneBuilder("Boot", _ => new GameObject("Splash").AddComponent<Splash>()),
            new DelegateSceneBuilder("Next", _ => { nextLoads++; new GameObject("Marker"); }),
        ]);
        TalpexCore.Instance.Backend = new EventJournal();
        w.World.LoadSceneAsync(0);
        for (int i = 0; i < 600 && !Talpex.IsReady; i++) w.StepFrames(1);
        Assert.True(Talpex.IsReady);
        w.StepFrames(2);

        Assert.Equal(["Next"], w.World.LoadedScenes.Where(s => s.BuildIndex >= 0).Select(s => s.Name));
        TalpexCallbacks.InvokeEvent(CallbackType.OnSDKInitialized);
        w.StepFrames(2);
        Assert.Equal(1, nextLoads);
    }
}
