/*
 * Follows consent from a request for the form to its answer, and the start-up notices that belong
 * to it. A callback given to CmpService.ShowCmp is answered by an OnCmpCompleted event, which
 * arrives at the core as an OnForwardEvent message, sent either by a test or by the desktop plugin
 * some frames later. The desktop can also act as a consent platform, driven by a JSON file in the
 * data folder that has to be in place before the world starts. The blocking notice and the
 * accepted terms are run against a loopback server, where the requests received can be counted.
 */
using Drovane.Engine;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public sealed class ConsentTests
{
    private static List<TalpexDialogView> Dialogs(World world)
    {
        var views = new List<TalpexDialogView>();
        world.FindAll(views);
        return views;
    }

    /// <summary>
    /// Takes the route of a message from the native side and is handled within the call, so callers
    /// can check the outcome without stepping a frame.
    /// </summary>
    private static void Complete(TalpexCore core, string json) => core.ReceiveNativeMessage("OnForwardEvent", json);

    [Fact]
    public void Without_a_supported_consent_platform_ads_and_tracking_are_allowed_and_gdpr_is_the_plugins_answer()
    {
        // With this flag the plugin reports the GDPR region as true, so the last comparison cannot
        // be met by a plain default of false.
        using var w = SdkWorld.Start(settingsJson: "{\"isCmpDebugActive\": true}");
        w.StartCore();
        var cmp = CmpService.Instance;
        Assert.False(cmp.HasSupportedCmp);
        Assert.Equal((true, true, true), (cmp.CanShowAds, cmp.CanShowPersonalizedAds, cmp.CanTrackAnalytics));
        Assert.Equal(TalpexCore.Instance.Plugin.IsGdpr(), cmp.IsGdpr);
    }

    /// <summary>
    /// Success is a null error, which is what both a missing error and one that is not an object
    /// give. Any error object, even an empty one, counts as a failure. Code 2 reads as
    /// FormUnavailable, while 5, a text or no code at all become Unspecified. A missing or
    /// non-numeric cmpCode becomes -1, and missing messages become empty.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"OnCmpCompleted\"}", null)]
    [InlineData("{\"name\":\"OnCmpCompleted\",\"error\":\"text\"}", null)]
    [InlineData("{\"name\":\"OnCmpCompleted\",\"error\":{\"code\":2,\"message\":\"m\",\"cmpCode\":7,\"cmpMessage\":\"cm\"}}",
        "Code: FormUnavailable, Message: m, CmpCode: 7, CmpMessage: cm")]
    [InlineData("{\"name\":\"OnCmpCompleted\",\"error\":{\"code\":5}}", "Code: Unspecified, Message: , CmpCode: -1, CmpMessage: ")]
    [InlineData("{\"name\":\"OnCmpCompleted\",\"error\":{\"code\":\"x\",\"cmpCode\":\"y\"}}", "Code: Unspecified, Message: , CmpCode: -1, CmpMessage: ")]
    [InlineData("{\"name\":\"OnCmpCompleted\",\"error\":{}}", "Code: Unspecified, Message: , CmpCode: -1, CmpMessage: ")]
    public void A_completion_reaches_the_callback_as_success_or_as_the_error_it_carries(string json, string? error)
    {
        using var w = SdkWorld.Start();
        var core = w.StartCore();
        var heard = new List<string?>();
        // The desktop plugin's own answer comes on a later frame; no frame is stepped here.
        CmpService.Instance.ShowCmp(e => heard.Add(e?.ToString()));
        Complete(core, json);
        // Comparing the whole list checks the number of calls too: a success must leave exactly
        // one null, not an empty list.
        Assert.Equal(new[] { error }, heard);
    }

    [Fact]
    public void Two_requests_before_a_completion_call_only_the_second_and_only_once()
    {
        using var w = SdkWorld.Start();
        var core = w.StartCore();
        var heard = new List<string>();
        CmpService.Instance.ShowCmp(_ => heard.Add("first"));
        // The service holds one waiting callback, and this request takes the place of the first,
        // which is then never called.
        CmpService.Instance.ShowCmp(_ => heard.Add("second"));
        Complete(core, "{\"name\":\"OnCmpCompleted\"}");
        // The first completion used up the callback, so this one finds none to call.
        Complete(core, "{\"name\":\"OnCmpCompleted\"}");
        Assert.Equal(new[] { "second" }, heard);
    }

    [Fact]
    public void A_completion_nobody_asked_for_is_ignored()
    {
        using var w = SdkWorld.Start();
        var core = w.StartCore();
        // Tried once directly on the service and once as a native event. Neither has a request
        // waiting, and an error carried by the second must not be logged as a fault.
        CmpService.Instance.NotifyCompletedIfNeeded(null);
        Complete(core, "{\"name\":\"OnCmpCompleted\",\"error\":{\"code\":1}}");
        Assert.Empty(w.LinesAt(LogLevel.Error));
    }

    [Fact]
    public void On_the_desktop_the_form_completes_as_not_required_through_the_native_event()
    {
        using var w = SdkWorld.Start();
        w.StartCore();
        CmpError? heard = null;
        // Counted as well as stored, because a repeated completion would overwrite heard with an
        // equal value and go unnoticed.
        int calls = 0;
        CmpService.Instance.ShowCmp(e => { heard = e; calls++; });
        // No completion is sent by hand; the plugin's own answer arrives while these frames run.
        w.StepFrames(3);
        Assert.Equal(1, calls);
        Assert.Equal(CmpError.ErrorCode.FormNotRequired, heard!.Code);
    }

    [Fact]
    public void A_required_block_stops_start_up_behind_its_notice_which_cannot_be_dismissed()
    {
        using var server = new LoopbackBackend();
        // The open answer itself is good and carries settings; it is the required block under
        // compliance that holds start-up back.
        server.Defaults["/v2/user/open"] = Answer.Ok("{\"talpexId\":\"b\",\"settings\":{\"isEventCollectionEnabled\":true},"
                                                  + "\"compliance\":{\"blocked\":{\"isRequired\":true,\"title\":\"Blocked\",\"content\":\"Not here.\"}}}");
        using var run = BackendRun.Start(server);
        var core = run.Begin();
        run.Step(120);
        var notice = Assert.Single(Dialogs(run.World));
        Assert.Equal(("Blocked", "Not here."), (notice.Request.Title, notice.Request.Message));
        // With no button and no backdrop to press, nothing on the notice can give an answer that
        // would let start-up go on.
        Assert.Null(notice.OkButton);
        Assert.Null(notice.CancelButton);
        Assert.Null(notice.Backdrop);
        Assert.False(core.IsReady);
    }

    [Fact]
    public void Accepting_the_terms_logs_the_action_and_sends_nothing()
    {
        using var server = new LoopbackBackend();
        using var run = BackendRun.Start(server);
        var core = run.BeginReady();
        // Lets requests left over from start-up go out before the count is taken, so they are not
        // mistaken for a result of the action.
        run.Step(200);
        // Health checks are left out of both counts, since one that happens to fall between them
        // would change the total.
        int before = server.Received.Count(r => r.Path != "/v2/user/health");
        core.ReceiveNativeMessage("OnUserConsentAction", "TOS_ACCEPT");
        // Gives a request the time to arrive; comparing straight after the message would pass even
        // if one were on its way.
        run.Step(200);
        Assert.Contains(run.Sdk.LinesAt(LogLevel.Debug), l => l.Contains("OnUserConsentAction called with TOS_ACCEPT"));
        Assert.Equal(before, server.Received.Count(r => r.Path != "/v2/user/health"));
        Assert.NotNull(run.Backend.ComplianceHandler);
    }

    /// <summary>
    /// The analytics answer counts only when consent_platform is the JSON value true. If it is
    /// false, the string "yes", or the file is absent or unreadable, there is no platform and
    /// tracking stays allowed, even where the file says analytics is false.
    /// </summary>
    [Theory]
    [InlineData(null, false, true)]
    [InlineData("{\"consent_platform\": true, \"analytics\": false}", true, false)]
    [InlineData("{\"consent_platform\": true, \"analytics\": true}", true, true)]
    [InlineData("{\"consent_platform\": false, \"analytics\": false}", false, true)]
    [InlineData("{\"consent_platform\": \"yes\", \"analytics\": false}", false, true)]
    [InlineData("not json", false, true)]
    public void The_desktop_consent_platform_stands_in_from_its_file_and_an_unreadable_one_is_none(string? file, bool platform, bool tracking)
    {
        var dir = SdkWorld.NewDataFolder();
        // Written before the world starts, so that start-up already finds it. The null row writes
        // nothing and covers a missing file.
        if (file is not null) File.WriteAllText(Path.Combine(dir, Platform.ConsentPlatformStandIn.FileName), file);
        using var w = SdkWorld.Start(dir);
        w.StartCore();
        Assert.Equal((platform, tracking), (CmpService.Instance.HasSupportedCmp, CmpService.Instance.CanTrackAnalytics));
    }

    [Fact]
    public void The_stand_in_form_reads_the_answers_again_and_reports_them_as_a_consent_result()
    {
        var dir = SdkWorld.NewDataFolder();
        var path = Path.Combine(dir, Platform.ConsentPlatformStandIn.FileName);
        File.WriteAllText(path, "{\"consent_platform\": true, \"analytics\": true}");
        using var w = SdkWorld.Start(dir);
        w.StartCore();
        var heard = new List<AuthorizationStatus>();
        // A local function can be removed by name: both conversions to a delegate share the same
        // target and method, so they compare equal.
        void Heard(AuthorizationStatus s) => heard.Add(s);
        TalpexCallbacks.OnConsentResulted += Heard;
        try
        {
            // Start-up saw analytics as true. Changing the file only now means that a Denied
            // result must come from a second read when the form is shown.
            File.WriteAllText(path, "{\"consent_platform\": true, \"analytics\": false}");
            // Starts as a real error, so finding null later proves that the callback ran and
            // reported success.
            CmpError? error = new();
            CmpService.Instance.ShowCmp(e => error = e);
            w.StepFrames(3);
            Assert.Null(error);
            Assert.Equal(new[] { AuthorizationStatus.Denied }, heard);
            Assert.False(CmpService.Instance.CanTrackAnalytics);
        }
        finally
        {
            TalpexCallbacks.OnConsentResulted -= Heard;
        }
    }
}
