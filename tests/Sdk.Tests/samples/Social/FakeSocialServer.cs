/*
 * Plays the game server, so that the demo's lists and profile can be tested without a network. The
 * task-returning methods go through Answer, which records the call text and returns a completed
 * task, either with the answer or failed. Tests fill the lists and Failing first, and read Calls
 * and Updated afterwards.
 */
namespace TalpexSdk.Tests.Samples.Social;

/// <summary>A game-server adapter for tests: answers from its lists, records every call, fails the calls named in <see cref="Failing"/>.</summary>
internal sealed class FakeSocialServer : BaseAdapter, INakamaAdapter
{
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Entries must equal the whole call text, arguments included: "around_me weekly 100 next"
    /// fails that page and no other.
    /// </summary>
    public HashSet<string> Failing { get; } = new();
    public List<Leaderboard> Leaderboards { get; } = new();
    public List<Tournament> Tournaments { get; } = new();
    public List<LeaderboardRecord> Records { get; } = new();
    public List<Notification> Notifications { get; } = new();
    public Func<string, bool> JoinAnswer { get; set; } = _ => true;
    /// <summary>
    /// Stays null until an update succeeds; a failing update leaves the earlier value in place.
    /// </summary>
    public (string? Username, string? DisplayName, string? Avatar)? Updated { get; private set; }

    protected override string Tag => "Fake";
    /// <summary>
    /// The type is qualified because a plain Tag in this expression would mean the string property
    /// above.
    /// </summary>
    protected override TalpexSdk.Tag ProgressTag => TalpexSdk.Tag.TalpexNakama;
    protected override void OnInitialize() => InvokeOnInitialized(true, "");

    public event Action<Notification>? OnReceivedNotification;

    public void Push(Notification n) => OnReceivedNotification?.Invoke(n);

    /// <summary>
    /// An event without listeners is null, which counts as 0.
    /// </summary>
    public int NotificationListeners => OnReceivedNotification?.GetInvocationList().Length ?? 0;

    /// <summary>
    /// FetchUser hands out this same instance, so a change the demo makes to its user shows here
    /// without an update call.
    /// </summary>
    public User User { get; set; } = new("u-1", "banker", "device-1", "en", "DE", "UTC") { DisplayName = "The Banker" };
    public string DefaultLeaderboardId => "global";
    public NakamaConfig StarterConfig { get; private set; } = new();
    public void StartWith(NakamaConfig config) => StarterConfig = config;
    public string GetLeaderboardIdBy(LeaderboardType type) => DefaultLeaderboardId;

    /// <summary>
    /// The call is recorded before the failure check, so failed calls count too. The answer runs on
    /// success alone, which keeps side effects such as setting Updated out of failed calls.
    /// </summary>
    private Task<T> Answer<T>(string call, Func<T> answer)
    {
        Calls.Add(call);
        return Failing.Contains(call) ? Task.FromException<T>(new InvalidOperationException(call + " failed")) : Task.FromResult(answer());
    }

    public Task AuthenticateIfRequired() => Answer("authenticate", () => 0);
    public Task<User> FetchUser() => Answer("fetch_user", () => User);

    public Task UpdateUser(string? username, string? displayName, string? avatarUrl, Dictionary<string, object?>? metadata) =>
        Answer("update_user", () => Updated = (username, displayName, avatarUrl));

    public Task<bool> ConnectSocket() => Answer("connect", () => true);
    /// <summary>
    /// ToList copies, so a test that later changes Leaderboards does not alter a page already
    /// handed out.
    /// </summary>
    public Task<LeaderboardList> GetLeaderboards(bool byCountry) => Answer("get_leaderboards", () => new LeaderboardList { Leaderboards = Leaderboards.ToList() });

    public Task<LeaderboardRecordList> ListLeaderboardRecords(string leaderboardId, IReadOnlyList<string>? ownerIds, long? expiry, int limit, string? cursor, bool byCountry) =>
        Answer("list_records", () => new LeaderboardRecordList { Records = Records.ToList() });

    /// <summary>
    /// A null cursor is written as "-", so a first page reads "around_me global 100 -". The answer
    /// gives "next" as the following cursor, which turns up in the next call text if the caller
    /// goes on from there.
    /// </summary>
    public Task<LeaderboardRecordList> ListLeaderboardRecordsAroundMe(string leaderboardId, long? expiry, int limit, string? cursor, bool byCountry) =>
        Answer($"around_me {leaderboardId} {limit} {cursor ?? "-"}", () => new LeaderboardRecordList { Records = Records.ToList(), NextCursor = "next" });

    public Task<LeaderboardRecord> SubmitScoreToLeaderboard(long score, long subScore, Dictionary<string, object?>? metadata) =>
        SubmitScoreToLeaderboard(DefaultLeaderboardId, score, subScore, metadata);

    /// <summary>
    /// The metadata is part of the call text as JSON, so one string comparison covers everything
    /// that was sent.
    /// </summary>
    public Task<LeaderboardRecord> SubmitScoreToLeaderboard(string leaderboardId, long score, long subScore, Dictionary<string, object?>? metadata) =>
        Answer($"submit {leaderboardId} {score} {subScore} {Json.Serialize(metadata)}", () => new LeaderboardRecord());

    public Task<TournamentList> GetTournaments(long? startTime, long? endTime, bool byCountry) =>
        Answer("get_tournaments", () => new TournamentList { Tournaments = Tournaments.ToList() });

    public Task<TournamentRecordList> ListTournamentRecords(string tournamentId, IReadOnlyList<string>? ownerIds, long? expiry, int limit, string? cursor, bool byCountry) =>
        Answer("list_tournament_records", () => new TournamentRecordList());

    public Task<TournamentRecordList> ListTournamentRecordsAroundMe(string tournamentId, long? expiry, int limit, string? cursor, bool byCountry) =>
        Answer($"tournament_around_me {tournamentId}", () => new TournamentRecordList { Records = Records.ToList() });

    public Task<bool> JoinTournament(string tournamentId) => Answer("join " + tournamentId, () => JoinAnswer(tournamentId));

    public Task<LeaderboardRecord> SubmitScoreToTournament(string tournamentId, long score, long subScore, Dictionary<string, object?>? metadata) =>
        Answer($"submit_tournament {tournamentId} {score}", () => new LeaderboardRecord());

    public Task<NotificationList> ListNotifications(int limit, string? cursor) =>
        Answer($"list_notifications {limit} {cursor ?? "-"}", () => new NotificationList { Notifications = Notifications.ToList() });

    /// <summary>
    /// Several ids make one call: two would be recorded as "delete n-0,n-1".
    /// </summary>
    public Task<bool> DeleteNotifications(IReadOnlyList<string> notificationIds) =>
        Answer("delete " + string.Join(",", notificationIds), () => true);
}
