/*
 * Answers the SDK's social calls in memory from one JSON document, so leaderboards, tournaments
 * and notifications work without a network. Load reads the file, FromJson builds the whole state
 * from it, and only then is the adapter registered; OnInitialize later starts the timed pushes.
 * Public calls run through Answer, which turns a configured failure or a refusal into a failed
 * task and otherwise returns an already completed one. Leaderboards and tournaments share one
 * table of ranked records, which Page cuts into pages and Submit changes and ranks again. Changes
 * stay in the fields of this instance and are not written back to the file.
 */
using System.Globalization;
using Drovane.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace TalpexSdk.Platform;

/// <summary>
/// The desktop's game server: a game-server adapter that answers from <see cref="FileName"/> in the data folder
/// (the player, leaderboards with their records, tournaments, notifications, avatar pictures, and calls that
/// should fail). Joins and deletions last for the run; the file is only read. Without the file there is no
/// adapter, as on a build that ships none.
/// </summary>
public sealed class SocialServerStandIn : BaseAdapter, INakamaAdapter
{
    public const string FileName = "social-server.json";
    public const string LogPrefix = "Nakama";
    public const string FailureMessage = "The social server stand-in was told to fail this call.";

    private readonly List<Leaderboard> _leaderboards = new();
    /// <summary>
    /// Keyed by leaderboard or tournament id alike, so the two kinds share one set of ids: a
    /// tournament with a leaderboard's id would replace its records. Each list is kept best score
    /// first with ranks from 1, and whoever changes one must restore that order.
    /// </summary>
    private readonly Dictionary<string, List<LeaderboardRecord>> _records = new();
    private readonly List<Tournament> _tournaments = new();
    /// <summary>
    /// Ids of tournaments the player is in, filled from the file's "joined" flags and by
    /// JoinTournament; SubmitScoreToTournament requires membership.
    /// </summary>
    private readonly HashSet<string> _joined = new();
    private readonly List<Notification> _notifications = new();
    /// <summary>
    /// Names of calls that must fail, matched exactly and by case against the name each method
    /// passes to Answer, such as "fetch_user".
    /// </summary>
    private readonly HashSet<string> _failing = new();
    /// <summary>
    /// Sorted by AfterSeconds once FromJson is done; PushWhenDue relies on that order to wait only
    /// for the differences.
    /// </summary>
    private readonly List<(float AfterSeconds, Notification Notification)> _pushes = new();

    private SocialServerStandIn()
    {
    }

    public override int Order => 6;
    protected override string Tag => LogPrefix;
    protected override TalpexSdk.Tag ProgressTag => TalpexSdk.Tag.TalpexNakama;

    public event Action<Notification>? OnReceivedNotification;

    public User User { get; set; } = new();
    public string DefaultLeaderboardId { get; private set; } = "";
    public IReadOnlyList<string> Avatars { get; private set; } = [];
    public NakamaConfig StarterConfig { get; private set; } = new();

    /// <summary>Registers the stand-in when the data folder holds its file; an unreadable file registers nothing and says why.</summary>
    public static SocialServerStandIn? Load(string dataPath)
    {
        var path = Path.Combine(dataPath, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            // The document is parsed completely before the adapter is registered, so a bad file
            // leaves no half-built adapter behind. Wrong value types count as unreadable too: a
            // "record_count" of "many" raises a FormatException, which is caught below.
            var adapter = FromJson(File.ReadAllText(path));
            AdapterLoader.AddAdapter<INakamaAdapter>(adapter);
            return adapter;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidCastException)
        {
            Log.Warning($"{FileName} is unreadable ({e.Message}); no social service is configured.");
            return null;
        }
    }

    /// <summary>The stand-in that answers from this document.</summary>
    public static SocialServerStandIn FromJson(string json)
    {
        // A valid document of another kind, such as an array, raises a JsonException here, so Load
        // treats it like broken JSON.
        var root = Parse(json) as JObject ?? throw new JsonSerializationException("The document is not a JSON object.");
        var serializer = JsonSerializer.Create(Settings);
        var adapter = new SocialServerStandIn();
        if (root["user"] is JObject user) adapter.User = user.ToObject<User>(serializer) ?? new User();

        foreach (var board in Objects(root["leaderboards"]))
        {
            // "records" and "record_count" are instructions to this reader, not part of the
            // leaderboard, so they are taken out before the rest is converted. The token held here
            // stays usable after its removal from the board.
            var records = board["records"];
            int made = board.Value<int?>("record_count") ?? 0;
            board.Remove("records");
            board.Remove("record_count");
            var leaderboard = Read<Leaderboard>(board, serializer);
            // An entry without an id is skipped, because its records could not be stored or asked
            // for.
            if (string.IsNullOrEmpty(leaderboard.Id)) continue;
            adapter._leaderboards.Add(leaderboard);
            adapter._records[leaderboard.Id] = adapter.Ranked(records, made, serializer, leaderboard.Id);
        }
        foreach (var item in Objects(root["tournaments"]))
        {
            var records = item["records"];
            int made = item.Value<int?>("record_count") ?? 0;
            // The flag puts the player in the tournament directly, without the CanEnter check that
            // JoinTournament makes.
            bool joined = item.Value<bool?>("joined") ?? false;
            item.Remove("records");
            item.Remove("record_count");
            item.Remove("joined");
            var tournament = Read<Tournament>(item, serializer);
            if (string.IsNullOrEmpty(tournament.Id)) continue;
            adapter._tournaments.Add(tournament);
            adapter._records[tournament.Id] = adapter.Ranked(records, made, serializer, tournament.Id);
            if (joined) adapter._joined.Add(tournament.Id);
        }
        foreach (var item in Objects(root["notifications"])) adapter._notifications.Add(Read<Notification>(item, serializer));
        foreach (var item in Objects(root["push"]))
        {
            float after = item.Value<float?>("after_seconds") ?? 0f;
            item.Remove("after_seconds");
            adapter._pushes.Add((after, Read<Notification>(item, serializer)));
        }
        adapter._pushes.Sort((a, b) => a.AfterSeconds.CompareTo(b.AfterSeconds));
        // A missing "avatars" list gives an empty one, and a missing "fail" list means no call is
        // told to fail.
        adapter.Avatars = root["avatars"]?.ToObject<List<string>>(serializer) ?? [];
        foreach (var name in root["fail"]?.ToObject<List<string>>(serializer) ?? []) adapter._failing.Add(name);
        // The document's own choice comes first, then the first leaderboard kept, then empty text
        // when there are no leaderboards.
        adapter.DefaultLeaderboardId = root.Value<string>("default_leaderboard_id") ?? adapter._leaderboards.FirstOrDefault()?.Id ?? "";
        return adapter;
    }

    private static readonly JsonSerializerSettings Settings = CreateSettings();

    private static JsonSerializerSettings CreateSettings()
    {
        var settings = JsonConventions.Create();
        // Keeps text that looks like a date as the text it is; Newtonsoft.Json would otherwise
        // turn it into a date value and could change its form.
        settings.DateParseHandling = DateParseHandling.None;
        return settings;
    }

    private static JToken Parse(string json)
    {
        // The reader needs the same date setting as the serializer: the tree is built here first,
        // and a date converted at this point could not be restored to its exact text later.
        using var reader = new JsonTextReader(new StringReader(json)) { DateParseHandling = DateParseHandling.None };
        return JToken.ReadFrom(reader);
    }

    /// <summary>
    /// A missing value or one that is not an array gives no items, and elements that are not
    /// objects are skipped.
    /// </summary>
    private static IEnumerable<JObject> Objects(JToken? array) => array is JArray items ? items.OfType<JObject>().ToList() : [];

    // Metadata and content may be written in the file as objects; the records hold them as text.
    private static T Read<T>(JObject item, JsonSerializer serializer)
    {
        // Changes the item in place: {"a": 1} becomes the text {"a":1}, while a value already
        // written as text is left alone.
        foreach (var key in (string[])["metadata", "content"])
            if (item[key] is JObject inner) item[key] = inner.ToString(Formatting.None);
        return item.ToObject<T>(serializer)!;
    }

    // The records best score first, each with its rank; made-up players fill the board up to the count asked for.
    private List<LeaderboardRecord> Ranked(JToken? records, int made, JsonSerializer serializer, string boardId)
    {
        var list = new List<LeaderboardRecord>();
        foreach (var item in Objects(records)) list.Add(Read<LeaderboardRecord>(item, serializer));
        // The count asked for is the total, not an addition. With 2 records in the file and a
        // count of 5, players 3, 4 and 5 are made with scores 111, 74 and 37; a count of 2 or less
        // adds none.
        for (int i = list.Count; i < made; i++)
        {
            long score = (made - i) * 37L;
            list.Add(new LeaderboardRecord
            {
                OwnerId = "player-" + (i + 1).ToString(CultureInfo.InvariantCulture),
                Username = "player" + (i + 1).ToString(CultureInfo.InvariantCulture),
                Score = score.ToString(CultureInfo.InvariantCulture),
                Subscore = "0",
                Metadata = "{\"display_name\":\"Player " + (i + 1).ToString(CultureInfo.InvariantCulture) + "\"}",
            });
        }
        // Comparing b with a gives descending order. Only the score counts, and List.Sort promises
        // no order among equal scores.
        list.Sort((a, b) => ScoreOf(b).CompareTo(ScoreOf(a)));
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            r.Rank = (i + 1).ToString(CultureInfo.InvariantCulture);
            r.LeaderboardId = boardId;
            // Writing the record back keeps its rank even if the record is a value type, where r
            // would be only a copy. Equal scores still get different ranks, since the rank is the
            // position plus one.
            list[i] = r;
        }
        return list;
    }

    /// <summary>
    /// Scores are held as text; one that is missing, not a whole number or outside the range of a
    /// long ranks as 0.
    /// </summary>
    private static long ScoreOf(LeaderboardRecord r) =>
        long.TryParse(r.Score, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : 0;

    protected override void OnInitialize()
    {
        TalpexLogger.Log($"The social server stand-in answers from {FileName}.", Tag);
        // The routine is started only when there is something to push. It runs beside the
        // initialisation, which reports success without waiting for it.
        if (_pushes.Count > 0) AdapterHost.For(ObjectName).StartRoutine(PushWhenDue());
        ReportProgress(1f);
        InvokeOnInitialized(true, "");
    }

    public const string ObjectName = "TalpexSocialServer";

    // The file's pushes arrive their seconds (real time) after the start, as the server's would.
    private System.Collections.IEnumerator PushWhenDue()
    {
        float waited = 0f;
        foreach (var (after, notification) in _pushes)
        {
            // Waits only for the time not yet waited: pushes at 2, 2 and 5 seconds wait 2, then
            // not at all, then 3. A time of zero or below is delivered at once.
            if (after > waited) yield return Wait.RealSeconds(after - waited);
            waited = Math.Max(waited, after);
            Push(notification);
        }
    }

    /// <summary>Whether the SDK has started it with its game-server settings.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>
    /// Only keeps the settings and marks the start; the calls below answer from the document
    /// whatever the settings say.
    /// </summary>
    public void StartWith(NakamaConfig config)
    {
        StarterConfig = config;
        IsStarted = true;
    }

    /// <summary>
    /// Takes the first leaderboard, in document order, whose id contains the type's name in any
    /// case, and falls back to the default id when none does.
    /// </summary>
    public string GetLeaderboardIdBy(LeaderboardType type) =>
        _leaderboards.FirstOrDefault(b => b.Id is { } id && id.Contains(type.ToString(), StringComparison.OrdinalIgnoreCase))?.Id ?? DefaultLeaderboardId;

    /// <summary>Delivers a notification as the server's push would.</summary>
    public void Push(Notification notification) => OnReceivedNotification?.Invoke(notification);

    private Task<T> Answer<T>(string call, Func<T> answer)
    {
        // Checked before the answer runs, so a call told to fail changes nothing.
        if (_failing.Contains(call)) return Task.FromException<T>(new InvalidOperationException(FailureMessage + " (" + call + ")"));
        // A refusal ends the call with an error, as a server's answer would; it is never thrown at the caller.
        try
        {
            // The answer runs at once on the caller's thread. Refusals must be thrown as
            // InvalidOperationException, the type turned into a failed task below.
            return Task.FromResult(answer());
        }
        catch (InvalidOperationException e)
        {
            return Task.FromException<T>(e);
        }
    }

    public Task AuthenticateIfRequired() => Answer("authenticate", () => true);

    /// <summary>
    /// Hands out the adapter's own User object, so later changes by UpdateUser show in it as well.
    /// </summary>
    public Task<User> FetchUser() => Answer("fetch_user", () => User);

    /// <summary>
    /// The name, display name and avatar are overwritten even with null, so a caller changing one
    /// must pass the others again. Only null metadata leaves the old value in place.
    /// </summary>
    public Task UpdateUser(string? username, string? displayName, string? avatarUrl, Dictionary<string, object?>? metadata) =>
        Answer("update_user", () =>
        {
            User.Username = username;
            User.DisplayName = displayName;
            User.AvatarUrl = avatarUrl;
            if (metadata is not null) User.Metadata = Json.Serialize(metadata);
            return true;
        });

    public Task<bool> ConnectSocket() => Answer("connect_socket", () => true);

    /// <summary>
    /// The list is a copy, so adding to or removing from it does not affect the adapter; the
    /// leaderboards in it are shared.
    /// </summary>
    public Task<LeaderboardList> GetLeaderboards(bool byCountry) =>
        Answer("get_leaderboards", () => new LeaderboardList { Leaderboards = new List<Leaderboard>(_leaderboards) });

    public Task<LeaderboardRecordList> ListLeaderboardRecords(string leaderboardId, IReadOnlyList<string>? ownerIds, long? expiry, int limit, string? cursor, bool byCountry) =>
        Answer("list_leaderboard_records", () => ToLeaderboardPage(Page(leaderboardId, ownerIds, limit, cursor, aroundMe: false)));

    /// <summary>
    /// Passing no owner ids makes Page return the player's own record as the owner record.
    /// </summary>
    public Task<LeaderboardRecordList> ListLeaderboardRecordsAroundMe(string leaderboardId, long? expiry, int limit, string? cursor, bool byCountry) =>
        Answer("list_leaderboard_records_around_me", () => ToLeaderboardPage(Page(leaderboardId, null, limit, cursor, aroundMe: true)));

    public Task<LeaderboardRecord> SubmitScoreToLeaderboard(long score, long subScore, Dictionary<string, object?>? metadata) =>
        SubmitScoreToLeaderboard(DefaultLeaderboardId, score, subScore, metadata);

    public Task<LeaderboardRecord> SubmitScoreToLeaderboard(string leaderboardId, long score, long subScore, Dictionary<string, object?>? metadata) =>
        Answer("submit_score_to_leaderboard", () => Submit(leaderboardId, score, subScore, metadata));

    public Task<TournamentList> GetTournaments(long? startTime, long? endTime, bool byCountry) =>
        Answer("get_tournaments", () => new TournamentList { Tournaments = new List<Tournament>(_tournaments) });

    public Task<TournamentRecordList> ListTournamentRecords(string tournamentId, IReadOnlyList<string>? ownerIds, long? expiry, int limit, string? cursor, bool byCountry) =>
        Answer("list_tournament_records", () => ToTournamentPage(Page(tournamentId, ownerIds, limit, cursor, aroundMe: false)));

    public Task<TournamentRecordList> ListTournamentRecordsAroundMe(string tournamentId, long? expiry, int limit, string? cursor, bool byCountry) =>
        Answer("list_tournament_records_around_me", () => ToTournamentPage(Page(tournamentId, null, limit, cursor, aroundMe: true)));

    public Task<bool> JoinTournament(string tournamentId) => Answer("join_tournament", () =>
    {
        // An unknown tournament answers false rather than failing. A player already in stays in
        // and gets true even when CanEnter no longer holds.
        var tournament = _tournaments.FirstOrDefault(t => t.Id == tournamentId);
        if (tournament is null) return false;
        if (tournament.CanEnter) _joined.Add(tournamentId);
        return _joined.Contains(tournamentId);
    });

    public Task<LeaderboardRecord> SubmitScoreToTournament(string tournamentId, long score, long subScore, Dictionary<string, object?>? metadata) =>
        Answer("submit_score_to_tournament", () =>
        {
            if (!_joined.Contains(tournamentId)) throw new InvalidOperationException("The player has not joined the tournament " + tournamentId + ".");
            return Submit(tournamentId, score, subScore, metadata);
        });

    public Task<NotificationList> ListNotifications(int limit, string? cursor) => Answer("list_notifications", () =>
    {
        int start = ParseCursor(cursor);
        // The inner Math.Max keeps the upper bound from going below zero, which Math.Clamp would
        // reject with an exception. With 10 notifications and a limit of 4, cursor "4" gives 4
        // items and next "8"; cursor "8" gives the last 2 and no next. A start past the end gives
        // an empty page.
        int count = Math.Clamp(_notifications.Count - start, 0, Math.Max(0, limit));
        var page = _notifications.GetRange(Math.Min(start, _notifications.Count), count);
        string? next = start + count < _notifications.Count ? (start + count).ToString(CultureInfo.InvariantCulture) : null;
        return new NotificationList { Notifications = page, CacheableCursor = next };
    });

    /// <summary>
    /// True when at least one notification was removed; unknown ids are ignored.
    /// </summary>
    public Task<bool> DeleteNotifications(IReadOnlyList<string> notificationIds) => Answer("delete_notifications", () =>
        _notifications.RemoveAll(n => n.Id is { } id && notificationIds.Contains(id)) > 0);

    private readonly record struct RecordPage(List<LeaderboardRecord> Records, List<LeaderboardRecord> Owner, string? Next, string? Prev, int Total);

    private RecordPage Page(string boardId, IReadOnlyList<string>? ownerIds, int limit, string? cursor, bool aroundMe)
    {
        if (!_records.TryGetValue(boardId, out var all)) throw new InvalidOperationException("No leaderboard or tournament " + boardId + ".");
        // A limit of zero or less becomes 1, so a page holds at least one record unless the start
        // is at the end.
        limit = Math.Max(1, limit);
        int mine = all.FindIndex(r => r.OwnerId == User.Id);
        // A cursor wins over centring, so paging on from a centred page works. With 20 records,
        // the player at index 10 and a limit of 5, the page starts at 8 and holds indexes 8 to 12;
        // next is "13" and prev "3". A player without a record starts at the top.
        int start = !string.IsNullOrEmpty(cursor) ? ParseCursor(cursor)
            : aroundMe && mine >= 0 ? Math.Max(0, mine - limit / 2)
            : 0;
        // A cursor past the end is pulled back to the count, which gives an empty page instead of
        // an exception from GetRange.
        start = Math.Clamp(start, 0, all.Count);
        var records = all.GetRange(start, Math.Min(limit, all.Count - start));
        // Searched over the whole board, not just this page. Null owner ids mean the player; an
        // empty list means nobody.
        var owner = all.Where(r => r.OwnerId is { } id && (ownerIds?.Contains(id) ?? id == User.Id)).ToList();
        string? next = start + records.Count < all.Count ? (start + records.Count).ToString(CultureInfo.InvariantCulture) : null;
        string? prev = start > 0 ? Math.Max(0, start - limit).ToString(CultureInfo.InvariantCulture) : null;
        return new RecordPage(records, owner, next, prev, all.Count);
    }

    private static LeaderboardRecordList ToLeaderboardPage(RecordPage p) => new()
    {
        Records = p.Records, OwnerRecords = p.Owner, NextCursor = p.Next, PrevCursor = p.Prev,
        RankCount = p.Total.ToString(CultureInfo.InvariantCulture),
    };

    private static TournamentRecordList ToTournamentPage(RecordPage p) => new()
    {
        Records = p.Records, OwnerRecords = p.Owner, NextCursor = p.Next, PrevCursor = p.Prev,
        RankCount = p.Total.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Cursors are plain start positions written as text; missing, malformed or negative ones start
    /// from the beginning.
    /// </summary>
    private static int ParseCursor(string? cursor) =>
        int.TryParse(cursor, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : 0;

    // The player's best score stays; the board is ranked again.
    private LeaderboardRecord Submit(string boardId, long score, long subScore, Dictionary<string, object?>? metadata)
    {
        if (!_records.TryGetValue(boardId, out var all)) throw new InvalidOperationException("No leaderboard or tournament " + boardId + ".");
        int mine = all.FindIndex(r => r.OwnerId == User.Id);
        // The record carries the player as the record scope shows them now, with what the caller adds.
        var scope = new Dictionary<string, object?>(User.MetadataDict.GetValueOrDefault(MetadataType.LeaderboardRecord) ?? new())
        {
            ["avatar_url"] = User.AvatarUrl, ["country"] = User.Location, ["lang"] = User.Lang, ["display_name"] = User.DisplayName,
        };
        // Applied last, so the caller's metadata replaces a player field of the same name, such as
        // "country".
        if (metadata is not null) foreach (var (k, v) in metadata) scope[k] = v;
        var record = mine >= 0 ? all[mine] : new LeaderboardRecord { OwnerId = User.Id, Username = User.Username, LeaderboardId = boardId };
        // Only a strictly higher score replaces the old score and subscore. Submitting 400 over
        // 500 keeps 500, yet the metadata and the number of submissions below are still updated;
        // an equal score keeps the old subscore even if the new one is higher.
        if (mine < 0 || score > ScoreOf(record))
        {
            record.Score = score.ToString(CultureInfo.InvariantCulture);
            record.Subscore = subScore.ToString(CultureInfo.InvariantCulture);
        }
        record.Metadata = Json.Serialize(scope);
        record.NumScore++;
        // The old entry is removed before the updated one is added, so the player keeps a single
        // record. The index is still valid because the list has not changed since it was found.
        if (mine >= 0) all.RemoveAt(mine);
        all.Add(record);
        all.Sort((a, b) => ScoreOf(b).CompareTo(ScoreOf(a)));
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            r.Rank = (i + 1).ToString(CultureInfo.InvariantCulture);
            all[i] = r;
        }
        // Looked up again because sorting may have moved the record and its new rank was written
        // to the list's entry.
        return all[all.FindIndex(r => r.OwnerId == User.Id)];
    }
}
