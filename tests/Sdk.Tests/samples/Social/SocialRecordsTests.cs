/*
 * Checks the social data types by themselves: how records, leaderboards, users and notifications
 * derive values from their metadata or content text, and how a tournament's end is worked out. No
 * scene or server is involved. Tests that parse metadata or content start a world first, whose log
 * shows how bad text is reported. Bad text gives empty or unchanged maps, not exceptions.
 */
using Newtonsoft.Json;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests.Samples.Social;

public class SocialRecordsTests
{
    private const string Debug = "{\"logLevel\": \"Debug\"}";

    private static int NotObjectLines(SdkWorld w) => w.LinesAt(Drovane.Engine.LogLevel.Info).Count(l => l.Contains("is not a JSON object"));

    /// <summary>
    /// Any valid JSON other than an object counts as bad, like the array and the plain string here,
    /// and so does cut-off text. A number in a text field is turned into text: 7 reads as "7".
    /// </summary>
    [Theory]
    [InlineData("{\"display_name\":\"Ann\"}", "Ann", null, null, null, 0)]
    [InlineData("{\"avatar_url\":\"https://a.example/1.png\",\"country\":\"DE\",\"lang\":\"de\",\"display_name\":\"Ann\"}", "Ann", "https://a.example/1.png", "DE", "de", 0)]
    [InlineData("{\"display_name\":7}", "7", null, null, null, 0)]
    [InlineData("[\"display_name\", \"Ann\"]", null, null, null, null, 1)]
    [InlineData("{\"display_name\": ", null, null, null, null, 1)]
    [InlineData("\"just text\"", null, null, null, null, 1)]
    public void A_record_takes_its_display_fields_from_its_metadata_and_bad_metadata_reads_as_an_empty_map_with_one_log_line(
        string metadata, string? name, string? avatar, string? country, string? lang, int logLines)
    {
        using var w = SdkWorld.Start(settingsJson: Debug);
        var record = new LeaderboardRecord { Metadata = metadata };

        Assert.Equal((name, avatar, country, lang), (record.DisplayName, record.AvatarUrl, record.Country, record.Lang));
        Assert.NotNull(record.MetadataDict);
        if (logLines > 0) Assert.Empty(record.MetadataDict!);
        // Four fields and the map have been read by now, yet bad metadata gives one line, so it is
        // not reported again for each read.
        Assert.Equal(logLines, NotObjectLines(w));
    }

    [Fact]
    public void An_empty_metadata_text_changes_nothing_and_a_record_without_metadata_shows_no_display_fields()
    {
        using var w = SdkWorld.Start(settingsJson: Debug);
        var record = new LeaderboardRecord { Metadata = "{\"display_name\":\"Ann\"}" };
        // Assigning an empty text is ignored and does not clear, so "Ann" stays.
        record.Metadata = "";
        Assert.Equal("Ann", record.DisplayName);
        Assert.Null(new LeaderboardRecord().DisplayName);

        // A copy fills only its own cache.
        var bare = new LeaderboardRecord { MetadataDict = new() { ["country"] = "FR" } };
        var copy = bare;
        Assert.Equal("FR", copy.Country);
        // Both values share one map. The copy has already read "FR" and keeps it, while the first
        // value has not read the country yet and so picks up "IT".
        bare.MetadataDict["country"] = "IT";
        Assert.Equal("IT", bare.Country);
        Assert.Equal("FR", copy.Country);
    }

    /// <summary>
    /// Values that are not texts come out as their JSON form: true as "true", a nested object as
    /// {"a":1}. Empty text and a non-object give null for both.
    /// </summary>
    [Theory]
    [InlineData("{\"title\":\"Vault\",\"description\":\"Most banked\"}", "Vault", "Most banked")]
    [InlineData("{\"title\":5}", "5", null)]
    [InlineData("{\"title\":true,\"description\":{\"a\":1}}", "true", "{\"a\":1}")]
    [InlineData("", null, null)]
    [InlineData("[1]", null, null)]
    public void A_leaderboard_reads_its_title_and_description_from_its_metadata(string metadata, string? title, string? description)
    {
        using var w = SdkWorld.Start(settingsJson: Debug);
        var board = new Leaderboard { Metadata = metadata };
        Assert.Equal(title, board.GetTitle());
        Assert.Equal(description, board.GetDescription());
    }

    /// <summary>
    /// The end is start plus duration in UTC. In the second row, 02:00 at +02:00 is midnight UTC,
    /// and 3,600 seconds later it is 01:00. The third row runs over the year's end to 01:00,
    /// although its end time says 23:30.
    /// </summary>
    public static TheoryData<string?, int, string?, DateTime> EndDates => new()
    {
        { "2026-03-01T00:00:00Z", 86_400, "2030-01-01T00:00:00Z", new DateTime(2026, 3, 2, 0, 0, 0, DateTimeKind.Utc) },
        { "2026-03-01T02:00:00+02:00", 3_600, null, new DateTime(2026, 3, 1, 1, 0, 0, DateTimeKind.Utc) },
        { "2026-12-31T23:00:00Z", 7_200, "2026-12-31T23:30:00Z", new DateTime(2027, 1, 1, 1, 0, 0, DateTimeKind.Utc) },
        { "2026-03-01T10:00:00Z", 0, "", new DateTime(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc) },
    };

    [Theory]
    [MemberData(nameof(EndDates))]
    public void A_tournament_ends_its_duration_after_its_start_whatever_its_end_time_says(string? start, int duration, string? endTime, DateTime end)
    {
        var tournament = new Tournament { StartTime = start, Duration = duration, EndTime = endTime };
        Assert.Equal(end, tournament.EndDateUtc);
        // Comparing two DateTime values ignores their kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Utc, tournament.EndDateUtc.Kind);
    }

    [Fact]
    public void A_missing_date_reads_as_the_earliest_date_rather_than_failing()
    {
        // The tolerance of 14 hours leaves room for the earliest date being shifted by a time
        // zone.
        Assert.Equal(DateTime.MinValue.Ticks, new Leaderboard().CreateDateUtc.Ticks, TimeSpan.FromHours(14).Ticks);
        Assert.Equal(new Tournament().StartDateUtc.AddSeconds(30), new Tournament { Duration = 30 }.EndDateUtc);
    }

    [Fact]
    public void A_new_user_holds_lang_for_the_account_and_the_four_record_keys_for_each_record_scope()
    {
        using var w = SdkWorld.Start(settingsJson: Debug);
        var user = new User("u-1", "banker", "device-1", "de", "DE", "Europe/Berlin");

        Assert.Equal(["device-1"], user.Devices!);
        Assert.Equal(new Dictionary<string, object?> { ["lang"] = "de" }, user.MetadataDict[MetadataType.Account]);
        // Fields the user has not set are present as empty texts, not left out.
        var scope = new Dictionary<string, object?> { ["avatar_url"] = "", ["country"] = "DE", ["lang"] = "de", ["display_name"] = "" };
        Assert.Equal(scope, user.MetadataDict[MetadataType.LeaderboardRecord]);
        Assert.Equal(scope, user.MetadataDict[MetadataType.TournamentRecord]);
        // The three scopes exist even for a user made without arguments.
        Assert.Equal(3, new User().MetadataDict.Count);
    }

    [Fact]
    public void User_metadata_gives_every_scope_its_own_copy_with_the_users_fields_and_bad_metadata_leaves_the_maps_as_they_were()
    {
        using var w = SdkWorld.Start(settingsJson: Debug);
        var user = new User("u-1", "banker", "device-1", "en", "DE", "UTC") { DisplayName = "The Banker" };
        user.Metadata = "{\"frame\":3}";

        // JSON integers are read as long, so the expected value has to be 3L; a boxed int would
        // not be equal. The account scope gets the language but none of the other user fields.
        Assert.Equal(new Dictionary<string, object?> { ["frame"] = 3L, ["lang"] = "en" }, user.MetadataDict[MetadataType.Account]);
        var record = new Dictionary<string, object?> { ["frame"] = 3L, ["lang"] = "en", ["avatar_url"] = "", ["country"] = "DE", ["display_name"] = "The Banker" };
        Assert.Equal(record, user.MetadataDict[MetadataType.LeaderboardRecord]);
        Assert.Equal(record, user.MetadataDict[MetadataType.TournamentRecord]);
        // Separate maps keep a change to one scope from showing up in the other.
        Assert.NotSame(user.MetadataDict[MetadataType.LeaderboardRecord], user.MetadataDict[MetadataType.TournamentRecord]);

        // The inner maps are copied as well; otherwise a change made in place would alter both
        // sides and the comparison could not notice it.
        var before = user.MetadataDict.ToDictionary(p => p.Key, p => new Dictionary<string, object?>(p.Value));
        user.Metadata = "not json";
        Assert.Equal(before, user.MetadataDict.ToDictionary(p => p.Key, p => p.Value));
        var lines = w.LinesAt(Drovane.Engine.LogLevel.Info);
        Assert.Single(lines, l => l.Contains("User metadata is not a JSON object"));
        // The closing line is written even after bad text.
        Assert.EndsWith("Setting user metadata dictionary finished.", lines.Last(l => l.Contains("Setting user metadata")));

        // Passing null empties the scope and keeps its entry, so looking it up still works.
        user.SetMetadataBy(MetadataType.Account, null);
        Assert.Empty(user.MetadataDict[MetadataType.Account]);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("{\"prize\":250}", null)]
    [InlineData("{\"bundle_id\":\"com.studio.bank\"}", "com.studio.bank")]
    [InlineData("oops", null)]
    public void A_notification_gives_its_bundle_id_from_its_content(string? content, string? bundleId)
    {
        using var w = SdkWorld.Start(settingsJson: Debug);
        Assert.Equal(bundleId, new Notification { Content = content }.BundleId);
    }

    [Fact]
    public void A_notification_converts_its_code_as_a_number_and_leaves_its_derived_members_out()
    {
        var settings = Drovane.Engine.JsonConventions.Create();
        var json = JsonConvert.SerializeObject(new Notification { Id = "n", Code = NotificationCode.EarnedReward, Content = "{\"bundle_id\":\"b\"}" }, settings);

        Assert.Contains("\"code\":2", json);
        Assert.DoesNotContain("content_dict", json);
        // The content is JSON inside a JSON text, so its own bundle_id appears with escaped
        // quotes. Removing those leaves bundle_id:b, and a match would then have to come from a
        // real property.
        Assert.DoesNotContain("bundle_id\":", json.Replace("\\\"", ""));
        var back = JsonConvert.DeserializeObject<Notification>(json, settings);
        Assert.Equal(NotificationCode.EarnedReward, back.Code);
        // The bundle id was not written out, so it is derived anew from the content that was.
        Assert.Equal("b", back.BundleId);
    }
}
