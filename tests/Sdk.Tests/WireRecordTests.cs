using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TalpexSdk.Tests.Support;

namespace TalpexSdk.Tests;

public sealed class WireRecordTests
{
    private static readonly string[] BaseMembers =
    {
        "platform", "sandbox", "idfa", "idfv", "gpsAdId", "androidId", "talpexId", "clientId", "bundleId", "appVersion",
        "appBuildNumber", "sdkVersion", "engineVersion", "deviceLang", "deviceModel", "deviceCpuArch", "deviceOsVersion",
        "deviceTimeZoneOffset", "devicePushToken", "firstInstallTime", "realTimeSinceStartup", "isFirstOpen",
    };

    private static readonly string[] EventMembers =
        { "activityKind", "eventName", "eventOrder", "eventTimestamp", "level", "levelName", "levelTime", "ltv", "parameters" };

    private static readonly string[] UserMembers = { "token", "consentStatus", "ua" };

    // The members of the object in the order written, each with its JSON token type.
    private static List<(string Name, JTokenType Type)> Members(string json)
    {
        var result = new List<(string, JTokenType)>();
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
        var root = JObject.Load(reader);
        foreach (var p in root.Properties()) result.Add((p.Name, p.Value.Type));
        return result;
    }

    public static TheoryData<string, object, string> ExactRecords => new()
    {
        {
            "envelope", new TalpexData(1700000000123, "{\"a\":1}", isOffline: false, isFail: true),
            "{\"isOffline\":false,\"isFail\":true,\"sessionId\":1700000000123,\"data\":\"{\\\"a\\\":1}\"}"
        },
        {
            "envelope with nothing set", new TalpexData(),
            "{\"isOffline\":false,\"isFail\":false,\"sessionId\":0,\"data\":\"\"}"
        },
        {
            "request: type as its number, in-memory members left out",
            new Request { type = RequestType.UserAvatars, method = "POST", url = "http://h/v2/user/avatars", tryCount = 2, statusCode = 500,
                isOffline = true, isFail = true, lastTryTs = 5, sessionId = 6, data = "{}", EventName = "x", ActivityKind = "event" },
            "{\"type\":5,\"method\":\"POST\",\"url\":\"http://h/v2/user/avatars\",\"tryCount\":2,\"statusCode\":500,\"isOffline\":true,"
            + "\"isFail\":true,\"lastTryTs\":5,\"sessionId\":6,\"data\":\"{}\"}"
        },
        {
            "request whose texts were left absent", new Request { method = null!, url = null!, data = null! },
            "{\"type\":0,\"method\":\"\",\"url\":\"\",\"tryCount\":0,\"statusCode\":0,\"isOffline\":false,\"isFail\":false,\"lastTryTs\":0,\"sessionId\":0,\"data\":\"\"}"
        },
        {
            "attribution without a cost: the optional amount left out", new UaData { network = "Organic" },
            "{\"adId\":\"\",\"network\":\"Organic\",\"adGroup\":\"\",\"campaign\":\"\",\"creative\":\"\",\"clickLabel\":\"\",\"trackerName\":\"\","
            + "\"trackerToken\":\"\",\"costType\":\"\",\"costCurrency\":\"\",\"fbInstallReferrer\":\"\"}"
        },
        {
            "attribution with a cost", new UaData { costAmount = 0.25 },
            "{\"adId\":\"\",\"network\":\"\",\"adGroup\":\"\",\"campaign\":\"\",\"creative\":\"\",\"clickLabel\":\"\",\"trackerName\":\"\","
            + "\"trackerToken\":\"\",\"costType\":\"\",\"costCurrency\":\"\",\"costAmount\":0.25,\"fbInstallReferrer\":\"\"}"
        },
        {
            "queue file", new QueueData { queue = { new Request { type = RequestType.Events, method = "POST", data = "d" } } },
            "{\"queue\":[{\"type\":3,\"method\":\"POST\",\"url\":\"\",\"tryCount\":0,\"statusCode\":0,\"isOffline\":false,\"isFail\":false,"
            + "\"lastTryTs\":0,\"sessionId\":0,\"data\":\"d\"}]}"
        },
    };

    [Theory]
    [MemberData(nameof(ExactRecords))]
    public void Records_are_written_byte_for_byte(string what, object record, string expected)
    {
        Assert.True(expected == RecordJson.Write(record), what + ":\n" + RecordJson.Write(record));
    }

    [Fact]
    public void A_parameter_bag_carries_its_map_as_json_text_inside_a_string()
    {
        var bag = Params.New().Set("level", 3).Set("name", "a \"b\"").Set("ok", true).Set("ratio", 1.5).Set("big", 1L << 40).Set("f", 0.5f).Set("raw");
        Assert.Equal("{\"values\":\"{\\\"level\\\":3,\\\"name\\\":\\\"a \\\\\\\"b\\\\\\\"\\\",\\\"ok\\\":true,\\\"ratio\\\":1.5,\\\"big\\\":1099511627776,\\\"f\\\":0.5}\","
                     + "\"customData\":\"raw\"}", bag.ToJson());
        Assert.Equal("{\"values\":\"{}\",\"customData\":\"\"}", Params.New().ToJson());
    }

    [Fact]
    public void Event_and_user_payloads_write_every_member_in_order_with_its_type()
    {
        using var sdk = SdkWorld.Start();
        sdk.StartCore();
        var withoutParameters = new EventPayload(ActivityKind.AdImpression, "impression", -1, null, 0, null);
        var members = Members(withoutParameters.ToJson()!);
        Assert.Equal(BaseMembers.Concat(EventMembers), members.Select(m => m.Name));
        var types = members.ToDictionary(m => m.Name, m => m.Type);
        Assert.All(new[] { "sandbox", "isFirstOpen" }, n => Assert.Equal(JTokenType.Boolean, types[n]));
        Assert.All(new[] { "firstInstallTime", "eventOrder", "eventTimestamp", "level", "levelTime" }, n => Assert.Equal(JTokenType.Integer, types[n]));
        Assert.All(new[] { "realTimeSinceStartup", "ltv" }, n => Assert.Equal(JTokenType.Float, types[n]));
        Assert.Equal(JTokenType.Object, types["parameters"]);

        var json = JObject.Parse(withoutParameters.ToJson()!);
        Assert.Equal("android", (string?)json["platform"]);
        Assert.Equal("0.9.1", (string?)json["sdkVersion"]);
        Assert.Equal("ad_impression", (string?)json["activityKind"]);
        Assert.Equal("", (string?)json["levelName"]);
        Assert.Equal("{\"values\":\"\",\"customData\":\"\"}", json["parameters"]!.ToString(Formatting.None));

        var user = UserPayload.New();
        var userMembers = Members(user.ToJson()!);
        Assert.Equal(BaseMembers.Concat(UserMembers), userMembers.Select(m => m.Name));
        Assert.Equal(JTokenType.Object, userMembers.Last().Type);
    }

    [Fact]
    public void Events_take_consecutive_orders_when_made_and_keep_them_through_a_refresh()
    {
        using var sdk = SdkWorld.Start();
        var core = sdk.StartCore();
        var bag = Params.New().Set("a", 1);
        var first = new EventPayload("first", 0, "", 0, bag);
        var second = new EventPayload("second", 0, "", 0, null);
        bag.Set("late", 2);
        second.Refresh();
        first.Refresh();
        Assert.Equal(first.eventOrder + 1, second.eventOrder);
        Assert.Equal(second.eventOrder + 1, core.EventOrder);
        // What was set on the bag after the event was made does not reach it.
        Assert.Equal("{\"a\":1}", (string?)JObject.Parse(first.ToJson()!)["parameters"]!["values"]);
    }

    [Fact]
    public void A_user_payload_made_before_the_attribution_came_has_empty_texts_and_the_next_one_carries_it()
    {
        using var sdk = SdkWorld.Start();
        var core = sdk.StartCore();
        var before = UserPayload.New();
        core.Ua = new UaData { network = "Network A", campaign = "spring" };
        var after = UserPayload.New();
        before.Refresh();
        Assert.Equal("", (string?)JObject.Parse(before.ToJson()!)["ua"]!["network"]);
        Assert.Equal("Network A", (string?)JObject.Parse(after.ToJson()!)["ua"]!["network"]);
        Assert.Equal(core.ConsentStatus.ToString(), after.consentStatus);
    }

    [Fact]
    public void A_reported_request_is_unwrapped_and_a_refresh_takes_the_present_session_into_the_body()
    {
        using var sdk = SdkWorld.Start();
        sdk.StartCore();
        var envelope = new TalpexData(111, "{\"eventName\":\"x\"}", false, false).ToJson()!;
        var report = RecordJson.Write(new Request { type = RequestType.Events, method = "POST", url = "u", tryCount = 1, statusCode = 500, data = envelope });
        var back = Request.FromJson(report);
        Assert.Equal("{\"eventName\":\"x\"}", back.data);
        Assert.True(back.lastTryTs > 0);
        Assert.Null(back.Data);

        SessionUtils.Instance.StartSession();
        back.Refresh();
        var body = JObject.Parse(back.Body());
        Assert.Equal(SessionUtils.Instance.SessionId, (long)body["sessionId"]!);
        Assert.Equal("{\"eventName\":\"x\"}", (string?)body["data"]);
        Assert.Equal("", new Request { method = "GET", data = "x" }.Body());
    }

    [Theory]
    [InlineData("{\"talpexId\":\"t\",\"surprise\":{\"x\":1},\"countryCode\":null}", "t", "")]
    [InlineData("{\"countryCode\":\"TR\"}", null, "TR")]
    public void Open_answers_ignore_unknown_members_and_nulls(string body, string? id, string country)
    {
        var response = TalpexAPI.BuildResponse<OpenResponse>(new WebResult(WebOutcome.Success, 200, body, ""));
        Assert.True(response.Success);
        Assert.Equal(id, response.data!.talpexId);
        Assert.Equal(country, response.data.countryCode);
        // No settings in the answer: the defaults, with event collection off.
        Assert.False(response.data.settings.isEventCollectionEnabled);
        Assert.Equal(300, response.data.settings.focusInterval);
    }

    [Fact]
    public void App_settings_read_the_update_kinds_by_their_json_names_and_kinds_by_snake_case()
    {
        var body = "{\"talpexId\":\"t\",\"settings\":{\"appUpdate\":{\"updates\":{\"soft\":\"1.2.0\"},\"updateLink\":\"https://s\"},"
                   + "\"disabledActivityKinds\":[\"ad_impression\"],\"disabledEventNames\":[\"Start\"]}}";
        var settings = TalpexAPI.BuildResponse<OpenResponse>(new WebResult(WebOutcome.Success, 200, body, "")).data!.settings;
        Assert.Equal("1.2.0", settings.appUpdate.updates![AppUpdateType.Soft]);
        Assert.Single(settings.appUpdate.updates);
        Assert.True(settings.HasDisabledActivityKind(ActivityKind.AdImpression));
        Assert.False(settings.HasDisabledActivityKind("AdImpression"));
        Assert.True(settings.HasDisabledEventName("Start"));
        Assert.False(settings.HasDisabledEventName("start"));
    }

    public static TheoryData<string, WebResult, bool, string> ResponseRules => new()
    {
        { "protocol error with a message", new WebResult(WebOutcome.ProtocolError, 500, "{\"message\":\"down for maintenance\"}", "HTTP/1.1 500 Internal Server Error"), false, "down for maintenance" },
        { "protocol error with a body that is not JSON", new WebResult(WebOutcome.ProtocolError, 502, "<html>bad gateway</html>", "HTTP/1.1 502 Bad Gateway"), false, "HTTP/1.1 502 Bad Gateway" },
        { "connection error", new WebResult(WebOutcome.ConnectionError, 0, null, "Connection refused"), false, "Connection refused" },
        { "success with a body that is not JSON", new WebResult(WebOutcome.Success, 200, "not json", ""), true, "" },
        { "success without a body", new WebResult(WebOutcome.Success, 204, "", ""), true, "" },
    };

    [Theory]
    [MemberData(nameof(ResponseRules))]
    public void A_response_takes_its_success_and_message_by_the_answer_rule(string what, WebResult result, bool success, string message)
    {
        var response = TalpexAPI.BuildResponse<HealthResponse>(result);
        Assert.True(success == response.Success, what);
        Assert.Equal(message, response.Message);
        // Only a JSON object can be read as the answer's record.
        Assert.Equal(result.Text?.StartsWith('{') == true, response.data is not null);
        Assert.Equal(result.StatusCode, response.ResponseCode);
        Assert.Equal(result.Outcome == WebOutcome.ConnectionError, response.IsConnectionError);
        Assert.Equal(result.Outcome == WebOutcome.ProtocolError, response.IsProtocolError);
    }

    [Fact]
    public void An_acknowledgement_answer_decides_success_and_message_and_takes_the_status()
    {
        var response = TalpexAPI.BuildResponse<AckResponse>(new WebResult(WebOutcome.Success, 200, "{\"success\":false,\"message\":\"quota\"}", ""));
        Assert.False(response.Success);
        Assert.Equal("quota", response.Message);
        Assert.Equal(200, response.data!.status);
    }
}
