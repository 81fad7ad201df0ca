/*
 * Feeds remote configuration documents through the Firebase adapter and checks the typed record
 * and raw values that come out. Start writes the document and the fetch switches into the world's
 * data folder, registers GameRecord, initialises the adapter and steps frames until it has
 * finished; tests then read the record through GetRemoteConfigs. The cases cover failed fetches,
 * values that do not convert or lie out of range, and records nested as JSON text. Some tests
 * bypass the fetch and use RemoteConfig, RemoteConfigService or RemoteDebugger directly.
 */
using Drovane.Engine;
using TalpexSdk.Platform;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public sealed class RemoteConfigTests
{
    /// <summary>
    /// Adds nothing to its base. Having a type of its own lets a test tell that the registered
    /// class was created and not RemoteConfigData itself.
    /// </summary>
    private sealed class GameRecord : RemoteConfigData
    {
    }

    /// <summary>A run with the adapter registered for <see cref="GameRecord"/>, started and stepped until it reported.</summary>
    private static (SdkWorld World, FirebaseAdapter Adapter, List<(bool Ok, string Message)> Outcomes) Start(
        string? remote, string? service = null, string? defaultsText = null)
    {
        // The defaults are a JSON document held as a string inside the settings JSON; building it
        // with JObject takes care of the inner quotes.
        var settings = defaultsText is null ? null : new Newtonsoft.Json.Linq.JObject { ["firebaseTextAsset"] = defaultsText }.ToString();
        var w = SdkWorld.Start(settingsJson: settings);
        // Both files must be in place before the adapter initialises. A null argument leaves its
        // file out, which is a different case from an empty one.
        if (remote is not null) File.WriteAllText(Path.Combine(w.DataPath, RemoteConfigService.FileName), remote);
        if (service is not null) File.WriteAllText(Path.Combine(w.DataPath, RemoteConfigServiceOptions.FileName), service);
        AdapterLoader.Clear();
        FirebaseLoader.Load();
        w.StartCore();
        var adapter = (FirebaseAdapter)Talpex.FirebaseAdapter!;
        // Registered before Initialize, so that the defaults and the fetched values go into a
        // GameRecord.
        adapter.SetRemoteConfigClass(typeof(GameRecord));
        var outcomes = new List<(bool, string)>();
        adapter.Initialize((ok, message) => outcomes.Add((ok, message)), null);
        // Up to 900 frames, 15 seconds at 60 a second, which gives the "hang" case time to reach
        // the adapter's own timeout.
        for (int i = 0; i < 60 * 15 && !adapter.IsFinishedInitialization; i++) w.StepFrames(1);
        // The caller takes over the world and has to dispose it.
        return (w, adapter, outcomes);
    }

    /// <summary>
    /// The three numbers show where a value came from: 90 is the remote file, 70 the defaults text
    /// and 80 the record's constructor. A failed fetch falls back to 70, but when the dependencies
    /// cannot be resolved the defaults text is not applied either, which leaves 80.
    /// </summary>
    public static TheoryData<string, bool, string, int> FetchPaths => new()
    {
        // service switches, outcome, message, "inter_freq" the record then holds (the file says 90, the defaults text 70)
        { "{}", true, "", 90 },
        { "{\"fetch\": \"slow\", \"slow_seconds\": 2}", true, "", 90 },
        { "{\"fetch\": \"fail\"}", false, "Fetch failed for unknown reason", 70 },
        { "{\"fetch\": \"pending\"}", false, "Latest Fetch call still pending.", 70 },
        { "{\"fetch\": \"hang\"}", false, "Fetch timed out", 70 },
        { "{\"fetch\": \"unavailable\"}", false, "Could not resolve all Firebase dependencies: UnavailableOther", 80 },
    };

    [Theory]
    [MemberData(nameof(FetchPaths))]
    public void Every_fetch_path_finishes_once_and_leaves_the_record_with_the_values_it_should(string service, bool ok, string message, int frequency)
    {
        var (w, adapter, outcomes) = Start("{\"inter_freq\": 90}", service, defaultsText: "{\"inter_freq\": \"70\"}");
        using (w)
        {
            // Comparing the whole list also proves that the callback came exactly once.
            Assert.Equal([(ok, message)], outcomes);
            Assert.Equal(ok, adapter.IsInitialized);
            Assert.Equal(frequency, adapter.GetRemoteConfigs<RemoteConfigData>()!.InterstitialFrequency);
            // The game's own reads see the fetched values only when the fetch succeeded.
            Assert.Equal(ok, RemoteConfigService.Current.GetValue("inter_freq") == "90");
        }
    }

    [Fact]
    public void A_throttled_fetch_says_until_when_and_falls_back_to_the_defaults_text()
    {
        // The two sources set different keys. IsAdsOff staying false shows the remote file was not
        // used, and IsMRecEnabled being true shows the defaults text was, since that flag is
        // otherwise off.
        var (w, adapter, outcomes) = Start("{\"ads_off\": true}", "{\"fetch\": \"throttle\"}", defaultsText: "{\"mrec_enabled\": \"true\"}");
        using (w)
        {
            var (ok, message) = Assert.Single(outcomes);
            Assert.False(ok);
            // The message goes on with a time, so only its beginning is compared.
            Assert.StartsWith("Fetch throttled until ", message);
            var record = adapter.GetRemoteConfigs<RemoteConfigData>()!;
            Assert.False(record.IsAdsOff);
            Assert.True(record.IsMRecEnabled);
        }
    }

    /// <summary>
    /// The number 99999999999 does not fit a 32-bit integer and falls back like the text "often".
    /// The last two rows are not a usable object at all, so each key takes its default, yet the
    /// fetch still counts as successful.
    /// </summary>
    [Theory]
    // A value that does not convert falls back to its own default; the other fetched values stand.
    [InlineData("{\"inter_freq\": \"often\", \"ads_off\": true, \"ad_logic_min_inter_for_rewarded\": 9}", 80, true, 9)]
    [InlineData("{\"inter_freq\": [1, 2], \"ads_off\": \"yes\", \"ad_logic_min_inter_for_rewarded\": 9}", 80, false, 9)]
    [InlineData("{\"inter_freq\": 99999999999, \"ads_off\": true, \"ad_logic_min_inter_for_rewarded\": {\"a\": 1}}", 80, true, 5)]
    [InlineData("{\"premium_users\": \"{not json\", \"inter_freq\": 90}", 90, false, 5)]
    [InlineData("[1, 2, 3]", 80, false, 5)]
    [InlineData("{\"inter_freq\": 90", 80, false, 5)]
    public void Malformed_partial_and_hostile_documents_fall_back_key_by_key(string remote, int frequency, bool adsOff, int minInter)
    {
        var (w, adapter, outcomes) = Start(remote);
        using (w)
        {
            Assert.Equal([(true, "")], outcomes);
            var record = adapter.GetRemoteConfigs<RemoteConfigData>()!;
            Assert.Equal(frequency, record.InterstitialFrequency);
            Assert.Equal(adsOff, record.IsAdsOff);
            Assert.Equal(minInter, record.AdLogicMinInterstitialForRewarded);
            // No row mentions these two keys, so their defaults must survive whatever is wrong
            // with the neighbours.
            Assert.True(record.IsBannerEnabled);
            Assert.Equal(RemoteConfigData.DefaultAdLogicFlags, record.AdLogicFlags);
        }
    }

    /// <summary>
    /// The rows mark the edges of the accepted range: inter_freq stands at 10 and 3600 but falls
    /// back to 80 at 9 and 3601. For app_rating_duration, 3 stands, while 0 and 86401 give 120.
    /// </summary>
    [Theory]
    // the document, the key its line names, and what the record then holds: inter_freq, app_rating_duration, ad_logic_min_inter_for_rewarded
    [InlineData("{\"inter_freq\": 0, \"ads_off\": true}", "inter_freq", 80, 120, 5)]
    [InlineData("{\"inter_freq\": -5, \"ads_off\": true}", "inter_freq", 80, 120, 5)]
    [InlineData("{\"inter_freq\": 9, \"ads_off\": true}", "inter_freq", 80, 120, 5)]
    [InlineData("{\"inter_freq\": 3601, \"ads_off\": true}", "inter_freq", 80, 120, 5)]
    [InlineData("{\"app_rating_duration\": 0, \"inter_freq\": 10, \"ads_off\": true}", "app_rating_duration", 10, 120, 5)]
    [InlineData("{\"app_rating_duration\": -1, \"inter_freq\": 3600, \"ads_off\": true}", "app_rating_duration", 3600, 120, 5)]
    [InlineData("{\"app_rating_duration\": 86401, \"ads_off\": true}", "app_rating_duration", 80, 120, 5)]
    [InlineData("{\"ad_logic_min_inter_for_rewarded\": -1, \"app_rating_duration\": 3, \"ads_off\": true}", "ad_logic_min_inter_for_rewarded", 80, 3, 5)]
    public void The_sdks_own_numbers_out_of_range_take_their_default_with_one_line_and_the_rest_stands(string remote, string key, int frequency,
        long ratingDuration, int minInter)
    {
        var (w, adapter, _) = Start(remote);
        using (w)
        {
            var record = adapter.GetRemoteConfigs<RemoteConfigData>()!;
            Assert.Equal((frequency, ratingDuration, minInter), (record.InterstitialFrequency, record.AppRatingDuration, record.AdLogicMinInterstitialForRewarded));
            // Each row sets ads_off to true, so this shows that one rejected number does not
            // discard the rest of the document.
            Assert.True(record.IsAdsOff);
            Assert.Single(w.LinesAt(LogLevel.Warning), l => l.Contains("Remote value \"" + key + "\"") && l.Contains("outside"));
        }
    }

    /// <summary>
    /// The long runs of Q mark the content of an unreadable value, so that the test can look for it
    /// in the log.
    /// </summary>
    [Theory]
    [InlineData("{\"premium_users\": \"{not json\", \"inter_freq\": 90}", "premium_users")]
    [InlineData("{\"premium_users\": 5, \"inter_freq\": 90}", "premium_users")]
    [InlineData("{\"premium_users\": [1, 2], \"inter_freq\": 90}", "premium_users")]
    [InlineData("{\"premium_users\": \"[\\\"QQQQQQQQQQQQQQQQQQQQQQQQQQQQ\\\"]\", \"inter_freq\": 90}", "premium_users")]
    [InlineData("{\"premium_users\": \"0500\", \"inter_freq\": 90}", "premium_users")]
    [InlineData("{\"nakama\": true, \"inter_freq\": 90}", "nakama")]
    [InlineData("{\"nakama\": \"{\\\"port\\\": \\\"QQQQQQQQQQQQQQQQQQQQQQQQQQQQ\\\"}\", \"inter_freq\": 90}", "nakama")]
    public void An_unreadable_sdk_record_value_is_one_plain_line_naming_its_key(string remote, string key)
    {
        var (w, adapter, _) = Start(remote);
        using (w)
        {
            var record = adapter.GetRemoteConfigs<RemoteConfigData>()!;
            Assert.Equal(90, record.InterstitialFrequency);
            // An unreadable nested record is null, not an empty object, so code reading it has to
            // allow for null.
            Assert.Null(key == "nakama" ? record.NakamaConfig : record.PremiumUsers);
            Assert.Single(w.LinesAt(LogLevel.Warning), l => l.Contains("Remote value \"" + key + "\" does not convert"));
            // The warning names the key but must not repeat the value. The searched run of Qs is
            // shorter than the one sent, so a long excerpt would be caught as well.
            Assert.DoesNotContain(w.Lines, l => l.Level == LogLevel.Exception || l.Message.Contains("QQQQQQQQQQQQQQQQQ"));
        }
    }

    /// <summary>
    /// The record is accepted both as JSON text inside a string and as a plain nested object. Text
    /// that does not parse leaves NakamaConfig null, and the host then reads as null.
    /// </summary>
    [Theory]
    [InlineData("{\"nakama\": \"{\\\"enabled\\\": true, \\\"scheme\\\": \\\"https\\\", \\\"host\\\": \\\"game.example\\\", \\\"port\\\": 7350}\"}", "game.example")]
    [InlineData("{\"nakama\": {\"enabled\": true, \"host\": \"game.example\", \"port\": 7350}}", "game.example")]
    [InlineData("{\"nakama\": \"not json\"}", null)]
    public void The_game_server_record_arrives_as_json_text_and_an_unreadable_one_is_absent(string remote, string? host)
    {
        var (w, adapter, _) = Start(remote);
        using (w) Assert.Equal(host, adapter.GetRemoteConfigs<RemoteConfigData>()!.NakamaConfig?.host);
    }

    [Fact]
    public void A_key_left_out_of_a_later_copy_takes_its_constructor_default_again()
    {
        var holder = new RemoteConfig<GameRecord>();
        holder.Set(new Dictionary<string, object?> { ["inter_freq"] = "90", ["banner_enabled"] = "false" });
        Assert.Equal(90, holder.Configs.InterstitialFrequency);
        // Set does not build on the previous copy: inter_freq is missing this time, so it returns
        // to 80 instead of staying at 90. The banner flag is false only because it is sent again.
        holder.Set(new Dictionary<string, object?> { ["banner_enabled"] = "false" });
        Assert.Equal(80, holder.Configs.InterstitialFrequency);
        Assert.False(holder.Configs.IsBannerEnabled);
        Assert.IsType<GameRecord>(holder.Configs);
    }

    [Fact]
    public void The_defaults_pushed_to_the_service_are_the_registered_records_and_leave_structured_keys_out()
    {
        // With no remote file, what the service holds are the defaults pushed from the record.
        // They are strings, with booleans in lower case.
        var (w, _, _) = Start(remote: null);
        using (w)
        {
            var all = RemoteConfigService.Current.GetAll();
            Assert.Equal("80", all["inter_freq"]);
            Assert.Equal("true", all["banner_enabled"]);
            Assert.Equal("false", all["mrec_enabled"]);
            Assert.Equal(RemoteConfigData.DefaultAdCallbackLogFlags, all["ad_callback_log_flags"]);
            Assert.False(all.ContainsKey("premium_users"));
        }
    }

    [Theory]
    [InlineData("{\"premium_users\": \"{\\\"alice\\\": \\\"device-1\\\"}\"}", false)]
    [InlineData("{}", false)]
    public void A_remote_tester_list_never_makes_the_desktop_a_tester_device(string remote, bool expected)
    {
        var (w, adapter, _) = Start(remote);
        using (w)
        {
            // Shows that the list did arrive and was read, so the false below is not merely the
            // result of a missing list.
            if (remote.Contains("alice")) Assert.Equal("device-1", adapter.GetRemoteConfigs<RemoteConfigData>()!.PremiumUsers!["alice"]);
            Assert.Equal(expected, RemoteDebugger.Instance.IsPremiumUser);
        }
    }

    [Fact]
    public void The_tester_flag_is_the_builds_own_setting()
    {
        // No adapter is initialised and nothing is fetched, so the flag can come only from the
        // isDebug setting.
        using var w = SdkWorld.Start(settingsJson: "{\"isDebug\": true}");
        AdapterLoader.Clear();
        FirebaseLoader.Load();
        Assert.True(RemoteDebugger.Instance.IsPremiumUser);
    }

    /// <summary>
    /// "true" parses as a JSON boolean. "oops" and the empty text do not, so the call returns false
    /// and the out value is the type's default.
    /// </summary>
    [Theory]
    [InlineData("true", true, true)]
    [InlineData("oops", false, false)]
    [InlineData("", false, false)]
    public void A_single_remote_value_reads_as_json_or_gives_the_default(string text, bool found, bool value)
    {
        using var w = SdkWorld.Start();
        // The value is planted as a service default, so it can be read without a fetch.
        RemoteConfigService.Current.SetDefaults(new Dictionary<string, string> { ["flag"] = text });
        Assert.Equal(found, RemoteHandler.TryGetRemoteObject("flag", out bool read));
        Assert.Equal(value, read);
    }
}
